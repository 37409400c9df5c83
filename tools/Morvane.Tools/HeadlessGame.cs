using Morvane.Engine;

namespace Morvane.Tools;

/// <summary>
/// The real game in this process without a window: the desktop defaults over a data folder (SQLite store,
/// log file, device identifier), the game's boot and its first scene, stepped at a fixed frame time.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float Dt = 1f / 60f;
    public World World { get; }
    public FaultSink Faults { get; } = new();
    public string DataFolder { get; }
    public long Frames { get; private set; }

    public HeadlessGame(string dataFolder, int seed, bool logToFile = true, string? contentRoot = null)
    {
        contentRoot ??= Path.Combine(AppContext.BaseDirectory, "Content");
        DataFolder = Engine.DataFolder.Resolve(dataFolder);
        World = World.Create(new WorldOptions { Seed = seed, LogSinks = [Faults] });
        Platform.InstallDefaults(World, new PlatformOptions
        {
            DataPath = DataFolder,
            ContentRoot = contentRoot,
            UseSystemBrowser = false,
            LogToFile = logToFile,
        });
        Screen.SetWindowSize(1280, 720, false);
        GameContent.Root = contentRoot;
        GameBoot.Install(World);
        SceneManager.LoadScene(0);
    }

    public void Step()
    {
        World.Step(Dt);
        Frames++;
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}

/// <summary>Keeps what a long run must report: exceptions that escaped game code, and the last lines for context.</summary>
public sealed class FaultSink : ILogSink
{
    readonly Queue<string> recent = new();
    public List<string> Exceptions { get; } = [];
    public List<string> Errors { get; } = [];
    public IEnumerable<string> Recent => recent;

    public void Write(LogLevel level, string message)
    {
        recent.Enqueue($"[{level}] {message}");
        while (recent.Count > 40) recent.Dequeue();
        if (level < LogLevel.Error) return;
        // An exception the frame survived is logged with its stack; that is a fault all the same.
        if (message.Contains("   at ", StringComparison.Ordinal)) Exceptions.Add(message);
        else if (Errors.Count < 200) Errors.Add(message);
    }

    public void Dispose() { }
}
