namespace Morvane.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }

/// <summary>The running program as the game sees it; the host reads the quit request after each frame.</summary>
public interface IApplication
{
    RuntimePlatform platform { get; }
    /// <summary>The data folder, without a trailing separator.</summary>
    string persistentDataPath { get; }
    string version { get; }
    bool isFocused { get; }
    int targetFrameRate { get; set; }
    bool QuitRequested { get; }
    int ExitCode { get; }
    /// <summary>Asks the host to end the program after the current frame.</summary>
    void Quit(int exitCode = 0);
}

/// <summary>The default application service: a flag and a few facts the host fills in.</summary>
public sealed class HostApplication : IApplication
{
    readonly LogHub? log;

    public HostApplication(string persistentDataPath, string version, LogHub? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(persistentDataPath);
        this.persistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistentDataPath));
        this.version = version ?? "";
        this.log = log;
    }

    public RuntimePlatform platform { get; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public string persistentDataPath { get; }
    public string version { get; }
    public bool isFocused { get; private set; } = true;
    /// <summary>-1: the host's own pacing.</summary>
    public int targetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Raised once, on the first quit request.</summary>
    public event Action? quitRequested;

    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return; // the first request decides the exit code
        QuitRequested = true;
        ExitCode = exitCode;
        log?.Info("Application quit requested.");
        quitRequested?.Invoke();
    }

    /// <summary>The host reports window focus changes here.</summary>
    public void SetFocused(bool focused) => isFocused = focused;
}

/// <summary>Static view of the current world's application services, as game code reads them.</summary>
public static class Application
{
    static ServiceRegistry S => World.Current.Services;
    static IApplication App => S.Require<IApplication>();

    public static void Quit() => App.Quit();
    public static void Quit(int exitCode) => App.Quit(exitCode);
    /// <summary>Opens an http or https address in the player's browser; anything else is refused and logged.</summary>
    public static void OpenURL(string url) => S.Require<IBrowser>().Open(url);
    public static string persistentDataPath => App.persistentDataPath;
    public static NetworkReachability internetReachability => S.Require<IReachability>().internetReachability;
    /// <summary>True while a world runs and is not shutting down.</summary>
    public static bool isPlaying => World.CurrentOrNull is { IsShuttingDown: false };
    public static bool isFocused => App.isFocused;
    public static RuntimePlatform platform => App.platform;
    public static string version => App.version;
    public static int targetFrameRate { get => App.targetFrameRate; set => App.targetFrameRate = value; }
}
