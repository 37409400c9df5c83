using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>
/// Keeps the latest log lines in memory, so a crash report can carry what led up to the crash even when the
/// log file is missing or could not be written.
/// </summary>
public sealed class LogTail : ILogSink
{
    public const int DefaultCapacity = 200;

    readonly Queue<string> lines = new();
    readonly Lock gate = new();
    readonly Func<DateTime> clock;

    public int Capacity { get; }

    public LogTail(int capacity = DefaultCapacity, Func<DateTime>? utcClock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
        clock = utcClock ?? (static () => DateTime.UtcNow);
    }

    /// <summary>The kept lines, oldest first; a message of several lines counts as several.</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return [.. lines]; } }

    public void Write(LogLevel level, string message)
    {
        var head = clock().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + level switch
        {
            LogLevel.Debug => " [debug] ", LogLevel.Info => " [info] ", LogLevel.Warning => " [warn] ", _ => " [error] ",
        };
        lock (gate)
        {
            foreach (var line in (message ?? "").Split('\n'))
            {
                lines.Enqueue(head + line.TrimEnd('\r'));
                if (lines.Count > Capacity) lines.Dequeue();
            }
        }
    }

    public void Dispose() { }
}

/// <summary>
/// The file a player attaches when reporting a problem: when, which build, the exception and the log tail,
/// with anything that looks like a password, token, key or e-mail address taken out. It is written readable
/// by the player alone, and a marker beside it lets the next start mention it once.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that ended in a crash.</summary>
    public const int ExitCode = 70;
    public const string FilePrefix = "crash-";
    /// <summary>Names the newest report until the next start has mentioned it.</summary>
    public const string PendingFileName = "crash-pending";
    const string Removed = "[removed]";

    /// <summary>The report's text; every part that comes from outside the program is scrubbed.</summary>
    public static string Compose(Exception error, IReadOnlyList<string> logTail, DateTime utcNow, string version, IReadOnlyList<string>? args = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(logTail);
        var sb = new StringBuilder();
        sb.AppendLine("Morvane crash report");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Time (UTC): {utcNow.ToUniversalTime():yyyy-MM-dd HH:mm:ss}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Version: {version}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        if (args is { Count: > 0 }) sb.AppendLine(CultureInfo.InvariantCulture, $"Options: {Scrub(string.Join(' ', args))}");
        sb.AppendLine();
        sb.AppendLine("Error:");
        sb.AppendLine(Scrub(error.ToString()));
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Last {logTail.Count} log lines (oldest first):");
        foreach (var line in logTail) sb.AppendLine(Scrub(line));
        return sb.ToString();
    }

    /// <summary>
    /// Writes <paramref name="text"/> to crash-YYYYMMDD-HHMMSS.txt in <paramref name="folder"/> (a suffix when that
    /// name is taken), readable by the owner only, and marks it for the next start. Returns its full path.
    /// </summary>
    public static string Write(string folder, string text, DateTime utcNow)
    {
        Directory.CreateDirectory(folder);
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var path = Path.GetFullPath(Path.Combine(folder, FilePrefix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".txt"));
            try
            {
                WritePrivate(path, text, FileMode.CreateNew);
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
                continue;
            }
            try { WritePrivate(Path.Combine(folder, PendingFileName), Path.GetFileName(path), FileMode.Create); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the report itself is what matters */ }
            return path;
        }
    }

    static void WritePrivate(string path, string text, FileMode mode)
    {
        var o = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var s = new FileStream(path, o);
        using var w = new StreamWriter(s, new UTF8Encoding(false));
        w.Write(text);
    }

    /// <summary>
    /// The report the last run left and no start has mentioned yet, or null. Taking it clears the mark, so it
    /// is mentioned once.
    /// </summary>
    public static string? TakePending(string folder)
    {
        var marker = Path.Combine(folder, PendingFileName);
        string name;
        try
        {
            if (!File.Exists(marker)) return null;
            name = File.ReadAllText(marker).Trim();
            File.Delete(marker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Only a report's own name counts: the marker is a file anyone could edit.
        if (name.Length == 0 || name != Path.GetFileName(name) || !name.StartsWith(FilePrefix, StringComparison.Ordinal)) return null;
        var path = Path.GetFullPath(Path.Combine(folder, name));
        return File.Exists(path) ? path : null;
    }

    // Ordered: whole blocks first, then pairs, then anything that is a secret on its own.
    static readonly (Regex Pattern, string Replacement)[] Scrubbers =
    [
        (new(@"-----BEGIN [A-Z ]*PRIVATE KEY-----[\s\S]*?(?:-----END [A-Z ]*PRIVATE KEY-----|$)", RegexOptions.CultureInvariant),
            "[private key removed]"),
        (new(@"(?i)\b(bearer|basic)\s+[A-Za-z0-9._~+/=-]{6,}", RegexOptions.CultureInvariant), "$1 " + Removed),
        (new(@"(?i)\b([a-z][a-z0-9+.-]*://)[^/\s:@]+:[^/\s@]+@", RegexOptions.CultureInvariant), "$1" + Removed + "@"),
        (new("""(?i)(["']?)([\w.-]*(?:password|passwd|passphrase|pwd|secret|token|api[_-]?key|access[_-]?key|private[_-]?key|credential|authorization|cookie|session[_-]?id|signature)[\w.-]*)\1(\s*[:=]\s*)("[^"]*"|'[^']*'|[^\s"'&;,)]+)""",
            RegexOptions.CultureInvariant), "$1$2$1$3" + Removed),
        (new(@"[A-Za-z0-9._%+-]+@[A-Za-z0-9.-]+\.[A-Za-z]{2,}", RegexOptions.CultureInvariant), "[e-mail removed]"),
        (new(@"\beyJ[A-Za-z0-9_-]+\.[A-Za-z0-9_-]+\.[A-Za-z0-9_-]+", RegexOptions.CultureInvariant), Removed),
        (new(@"\bAKIA[0-9A-Z]{16}\b", RegexOptions.CultureInvariant), Removed),
        // A long run of letters and digits mixed is a key or token whatever it is called.
        (new(@"(?<![\w+/-])(?=[A-Za-z0-9+_-]*[0-9])(?=[A-Za-z0-9+_-]*[A-Za-z])[A-Za-z0-9+_-]{32,}={0,2}(?![\w+/-])", RegexOptions.CultureInvariant), Removed),
    ];

    /// <summary>The text with passwords, tokens, keys and e-mail addresses replaced.</summary>
    public static string Scrub(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var (pattern, replacement) in Scrubbers) text = pattern.Replace(text, replacement);
        return text;
    }
}
