using System.Diagnostics;

namespace Morvane.Engine;

/// <summary>Opens web addresses in the player's browser.</summary>
public interface IBrowser
{
    /// <summary>False when the address was refused or the browser could not be started.</summary>
    bool Open(string url);
}

/// <summary>Which addresses may be handed to a browser: absolute http and https, without user names or passwords.</summary>
public static class BrowserAddress
{
    public const int MaxLength = 8192;

    public static bool TryCheck(string? url, out Uri uri, out string refusal)
    {
        uri = null!;
        refusal = "";
        if (string.IsNullOrWhiteSpace(url)) { refusal = "the address is empty"; return false; }
        if (url.Length > MaxLength) { refusal = $"the address is longer than {MaxLength} characters"; return false; }
        foreach (var ch in url)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) { refusal = "the address holds spaces or control characters"; return false; }
            // Invisible format characters (direction overrides, zero-width marks) make an address read as another.
            if (char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format) { refusal = "the address holds invisible formatting characters"; return false; }
        }
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) { refusal = "the address is malformed"; return false; }
            if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            {
                refusal = $"only http and https addresses are opened, not '{parsed.Scheme}'";
                return false;
            }
            if (parsed.Host.Length == 0) { refusal = "the address has no host"; return false; }
            if (parsed.UserInfo.Length > 0) { refusal = "the address carries a user name or password"; return false; }
            _ = parsed.AbsoluteUri; // what is handed on must be producible too
            uri = parsed;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The parser has thrown on odd input where it should have said no; a check never throws.
            refusal = $"the address cannot be parsed ({e.GetType().Name})";
            uri = null!;
            return false;
        }
    }
}

/// <summary>
/// The desktop's browser through xdg-open. The address is one separate argument and no shell is
/// involved, so nothing in it can run as a command. Refusals are logged without the address itself.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    readonly LogHub? log;
    readonly Func<ProcessStartInfo, bool> launch;

    public SystemBrowser(LogHub? log = null) : this(log, Launch) { }

    internal SystemBrowser(LogHub? log, Func<ProcessStartInfo, bool> launch)
    {
        this.log = log;
        this.launch = launch;
    }

    public bool Open(string url)
    {
        if (!BrowserAddress.TryCheck(url, out var uri, out var refusal))
        {
            Report(LogLevel.Warning, $"Refused to open an address in the browser: {refusal}.");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (launch(psi)) return true;
            Report(LogLevel.Warning, "The browser could not be started.");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Report(LogLevel.Warning, $"The browser could not be started ({e.Message}).");
            return false;
        }
    }

    static bool Launch(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        if (p == null) return false;
        // Disposed once it exits, so the child is reaped and never lingers.
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) => p.Dispose();
        return true;
    }

    void Report(LogLevel level, string message)
    {
        if (log != null) log.Write(level, message);
        else if (World.CurrentOrNull is { } w) w.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Remembers the addresses it was asked to open (same rules as the real one); for tests and headless runs.</summary>
public sealed class RecordingBrowser : IBrowser
{
    readonly List<string> opened = [];
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!BrowserAddress.TryCheck(url, out var uri, out var refusal))
        {
            Log.Warning($"Refused to open an address in the browser: {refusal}.");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        return true;
    }
}
