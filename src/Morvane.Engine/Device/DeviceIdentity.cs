using System.Globalization;
using System.Text;

namespace Morvane.Engine;

/// <summary>A stable identifier of this installation; the backend's device login uses it.</summary>
public interface IDeviceIdentity
{
    string deviceUniqueIdentifier { get; }
}

/// <summary>
/// A random identifier made once and kept in "device-id" in the data folder. A damaged file is moved
/// aside and replaced. The identifier signs the player in, so it is never written to the log.
/// </summary>
public sealed class FileDeviceIdentity : IDeviceIdentity
{
    public const string FileName = "device-id";
    const int MaxFileBytes = 1024;

    readonly LogHub? log;
    readonly Lock gate = new();
    string? id;

    public string FilePath { get; }

    public FileDeviceIdentity(string dataFolder, LogHub? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        FilePath = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        this.log = log;
    }

    /// <summary>Read (or made) on first use.</summary>
    public string deviceUniqueIdentifier
    {
        get
        {
            lock (gate) return id ??= ReadOrCreate();
        }
    }

    string ReadOrCreate()
    {
        string? damage;
        try
        {
            var existing = TryRead(out damage);
            if (existing != null) return existing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (permissions, a busy disk): don't replace an identifier that may be fine.
            Report(LogLevel.Error, $"The device identifier file '{FilePath}' cannot be read ({e.Message}); a temporary identifier is used this session.");
            return NewId();
        }

        if (damage != null)
        {
            try
            {
                var aside = MoveAside();
                Report(LogLevel.Warning, $"The device identifier file '{FilePath}' was damaged ({damage}); moved it to '{aside}' and made a new identifier.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(LogLevel.Error, $"The device identifier file '{FilePath}' was damaged ({damage}) and cannot be moved aside ({e.Message}); a temporary identifier is used this session.");
                return NewId();
            }
        }
        return Create();
    }

    /// <summary>The stored identifier, or null with the reason it is unusable (null reason: there is no file).</summary>
    string? TryRead(out string? damage)
    {
        damage = null;
        if (Directory.Exists(FilePath)) { damage = "it is a folder"; return null; }
        var info = new FileInfo(FilePath);
        if (!info.Exists) return null;
        if (info.Length > MaxFileBytes) { damage = $"{info.Length} bytes"; return null; }
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(FilePath)).Trim();
        // Kept exactly as stored, whatever GUID spelling it has: a changed text would be another device.
        if (!Guid.TryParse(text, out var g)) { damage = text.Length == 0 ? "empty" : "not an identifier"; return null; }
        if (g == Guid.Empty) { damage = "the empty identifier"; return null; }
        return text;
    }

    string Create()
    {
        var fresh = NewId();
        var tmp = $"{FilePath}.{Environment.ProcessId}.tmp";
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(FilePath)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var s = new FileStream(tmp, options))
            {
                s.Write(Encoding.ASCII.GetBytes(fresh + "\n"));
                s.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(tmp, FilePath, overwrite: false);
                return fresh;
            }
            catch (IOException) when (File.Exists(FilePath))
            {
                // Another copy of the game made one first: use that.
                File.Delete(tmp);
                return TryRead(out _) ?? fresh;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            Report(LogLevel.Error, $"The device identifier cannot be stored in '{FilePath}' ({e.Message}); a temporary identifier is used this session.");
            return fresh;
        }
    }

    string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{FilePath}.damaged-{stamp}-{n}";
        if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
        else File.Move(FilePath, target);
        return target;
    }

    static string NewId() => Guid.NewGuid().ToString("N");

    void Report(LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else if (World.CurrentOrNull is { } w) w.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Static view of the current world's device facts.</summary>
public static class SystemInfo
{
    public static string deviceUniqueIdentifier => World.Current.Services.Require<IDeviceIdentity>().deviceUniqueIdentifier;
}
