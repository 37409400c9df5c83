using System.Diagnostics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// The executable's main loop: one world for the process, stepped once per drawn frame (the engine runs the
/// fixed physics steps inside), drawn by the scene renderer, shut down cleanly when the window closes.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The scene the demo registers under.</summary>
    public const string DemoScene = "Demo";
    /// <summary>Frames a headless run takes when no --frames is given.</summary>
    public const int DefaultHeadlessFrames = 600;
    /// <summary>The smallest window every screen is laid out for; the command line refuses less and the window keeps it.</summary>
    public const int MinimumWidth = 960, MinimumHeight = 540;

    readonly DesktopOptions options;
    World? world;
    GpuCache? cache;
    SceneRenderer? renderer;
    UiRenderer? ui;
    DesktopInput? input;
    RaylibAudio? audio;
    bool windowOpen;
    bool disposed;

    public World World => world ?? throw new InvalidOperationException("The host has not started.");
    public RenderStats LastStats => renderer?.lastStats ?? default;
    public double MillisecondsToFirstFrame { get; private set; } = -1;
    public int FramesRun { get; private set; }
    /// <summary>Where the last frame's time went.</summary>
    public FrameTimings Timings { get; private set; }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    /// <summary>Called after each drawn frame (the benchmark measures here).</summary>
    public Action<DesktopHost>? AfterFrame;
    internal SceneRenderer? Renderer => renderer;

    readonly Action<World>? register;
    readonly Func<World, DesktopOptions, IScriptedPlay?>? scripts;

    /// <param name="options">The command line.</param>
    /// <param name="register">Runs on the new world before the first scene loads: the game adds its scenes here.</param>
    /// <param name="scripts">Makes the scripted-play runner for the options (null when no script was asked for); it may take over the frame loop's input and end the run.</param>
    public DesktopHost(DesktopOptions options, Action<World>? register = null, Func<World, DesktopOptions, IScriptedPlay?>? scripts = null)
    {
        this.options = options;
        this.register = register;
        this.scripts = scripts;
    }

    public int Run()
    {
        try
        {
            CreateWorld();
            return options.Headless ? RunHeadless() : RunWindowed();
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"Morvane: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Morvane: {e.Message}");
            return 1;
        }
    }

    // The demo without --data-dir runs in memory so it never touches a player's progress.
    bool Persistent => options.DataDir != null || !options.Demo;

    SqlitePreferenceStore? earlyStore;
    string? earlyFolder;
    LaterLog? earlyLog;

    /// <summary>
    /// Starts opening the player's preference store on a worker, before the world exists: its open and integrity
    /// check then run beside the runtime's own start. What it reports waits for the world's log and reaches it
    /// in order; the world takes the store over when it is made.
    /// </summary>
    public void OpenStoreEarly()
    {
        if (!Persistent || earlyStore != null || world != null) return;
        try
        {
            var folder = DataFolder.Resolve(options.DataDir);
            earlyLog = new LaterLog();
            var hub = new LogHub();
            hub.AddSink(earlyLog);
            earlyStore = SqlitePreferenceStore.InFolder(folder, hub, openOnWorker: true);
            earlyFolder = folder;
        }
        catch (IOException)
        {
            // The world's own set-up meets the same folder and reports what is wrong with it.
        }
    }

    void CreateWorld()
    {
        bool persistent = Persistent;
        world = World.Create(new WorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            // The console carries only warnings and errors (on stderr); the game log file in the data folder has every line.
            LogSinks = [new ConsoleLogSink(LogLevel.Warning)],
        });
        StartupStages.Mark("world");
        if (persistent)
        {
            var folder = DataFolder.Resolve(options.DataDir);
            var early = folder == earlyFolder ? earlyStore : null;
            // A store opened for another folder (the environment changed in between) is closed, not used.
            if (early == null) earlyStore?.Dispose();
            earlyStore = null;
            Platform.InstallDefaults(world, new PlatformOptions
            {
                DataPath = folder,
                ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
                Version = AppVersion.Current,
                // The store's open and check run while the game boots; the first read waits for them.
                OpenPreferencesOnWorker = true,
                PreferenceStore = early,
            });
            if (early != null) earlyLog!.Attach(world.Log);
            StartupStages.Mark("platform (log, device id)");
        }
        int w = options.Width ?? 1280, h = options.Height ?? 720;
        Screen.SetWindowSize(w, h, options.Fullscreen ?? false);
        world.Scenes.Register(DemoScene, 1000, DemoWorld.Build);
    }

    /// <summary>The game's registration (art, strings, scenes): what the world needs before its first scene.</summary>
    void Boot() => register?.Invoke(world!);

    void LoadFirstScene()
    {
        string? scene = options.Demo ? DemoScene : options.Scene;
        // Without a choice: the game's first scene (build index 0) when the game registered scenes, else the demo.
        scene ??= HasGameScenes() ? null : DemoScene;
        if (scene == null) { SceneManager.LoadScene(0); return; }
        if (!world!.Scenes.IsRegistered(scene))
            throw new UsageException($"--scene: no scene named '{scene}' (known: {string.Join(", ", world.Scenes.RegisteredNames)})");
        SceneManager.LoadScene(scene);
    }

    bool HasGameScenes()
    {
        foreach (var n in world!.Scenes.RegisteredNames) if (n != DemoScene) return true;
        return false;
    }

    /// <summary>True once the game asked to quit (Application.Quit); the run then ends after this frame with its code.</summary>
    bool QuitAsked(ref int exit)
    {
        if (world!.Services.Get<IApplication>() is not { QuitRequested: true } app) return false;
        exit = app.ExitCode;
        return true;
    }

    int RunHeadless()
    {
        Boot();
        StartupStages.Mark("game boot");
        var script = scripts?.Invoke(world!, options);
        script?.Prime();
        LoadFirstScene();
        // A script ends the run itself; the cap only stops one that never finishes (ten minutes of frames).
        int frames = options.Frames > 0 ? options.Frames : script != null ? 36000 : DefaultHeadlessFrames;
        float dt = options.FixedDt ?? 1f / 60f;
        int exit = 0;
        for (int i = 0; i < frames; i++)
        {
            script?.BeforeFrame();
            world!.Step(dt);
            FramesRun++;
            if (script is { Finished: true }) { exit = script.ExitCode; break; }
            if (QuitAsked(ref exit)) break;
        }
        if (script is { Finished: false } && !QuitAsked(ref exit)) exit = script.Unfinished();
        world!.Shutdown();
        return exit;
    }

    /// <summary>The player's stored window choices; the command line wins over them.</summary>
    readonly record struct WindowChoice(bool VSync, int Samples, int Width, int Height, bool FullScreen);

    WindowChoice ReadWindowChoice()
    {
        var q = QualitySettings.State;
        var stored = Settings.StoredWindow(world!.Prefs);
        bool vSync = options.FixedDt == null && (world.Prefs.HasKey(Settings.Key(nameof(Settings.vSync))) ? stored.vSync : q.vSyncCount > 0);
        int samples = world.Prefs.HasKey(Settings.Key(nameof(Settings.antiAnalysing))) ? stored.samples : q.antiAliasing;
        // A stored size under the minimum (an old or damaged save) opens at the minimum instead.
        int w = options.Width ?? (stored.size.width > 0 ? Math.Max(stored.size.width, MinimumWidth) : 1280);
        int h = options.Height ?? (stored.size.height > 0 ? Math.Max(stored.size.height, MinimumHeight) : 720);
        return new WindowChoice(vSync, samples, w, h, options.Fullscreen ?? stored.fullScreen);
    }

    /// <summary>
    /// Boots the game on a worker while this thread opens the window and the renderers, which touch no world:
    /// from here until <see cref="JoinBoot"/> only the worker uses the world. It reads the stored window choices
    /// first (they wait for the preference store) and hands them over.
    /// </summary>
    Task StartBoot(out Task<WindowChoice> choice)
    {
        var handOver = new TaskCompletionSource<WindowChoice>(TaskCreationOptions.RunContinuationsAsynchronously);
        choice = handOver.Task;
        return Task.Run(() =>
        {
            try { handOver.SetResult(ReadWindowChoice()); }
            catch (Exception e)
            {
                handOver.SetException(e);
                throw;
            }
            long t0 = Stopwatch.GetTimestamp();
            Boot();
            bootMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        });
    }

    double bootMs;

    /// <summary>Waits for the boot; its failure is thrown here, on the main thread, as if it had run here.</summary>
    static void JoinBoot(Task boot) => boot.GetAwaiter().GetResult();

    static void WaitQuietly(Task boot)
    {
        try { boot.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { /* the failure on this thread is the news */ }
    }

    int RunWindowed()
    {
        var boot = StartBoot(out var choice);
        WindowChoice c;
        try { c = choice.GetAwaiter().GetResult(); }
        catch
        {
            // The boot stopped before it began; its own failure is the one to report.
            JoinBoot(boot);
            throw;
        }
        bool vSync;
        int samples;
        try
        {
            StartupStages.Mark("window settings (wait for the preference store)");
            vSync = c.VSync;
            samples = c.Samples;
            var flags = ConfigFlags.ResizableWindow;
            if (vSync) flags |= ConfigFlags.VSyncHint;
            if (samples >= 2) flags |= ConfigFlags.Msaa4xHint;
            // Raylib prints to stdout; only its errors are worth a line there (the game logs its own warnings).
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(c.Width, c.Height, "Morvane");
            StartupStages.Mark("window");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Morvane: the window could not be opened (no display?). Use --headless to run without one.");
                WaitQuietly(boot);
                world!.Shutdown();
                return 1;
            }
            windowOpen = true;
            AppIcon.ApplyToWindow();
            Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (c.FullScreen) Raylib.ToggleFullscreen();
            if (!vSync && options.FixedDt == null) Raylib.SetTargetFPS(RaylibDisplay.UnsyncedFrameCap);
            cache = new GpuCache();
            renderer = new SceneRenderer(cache);
            renderer.Init();
            StartupStages.Mark("scene renderer");
            ui = new UiRenderer(cache);
            ui.Init();
            StartupStages.Mark("ui renderer");
        }
        catch
        {
            // The world is the boot's until it ends, also on the way out.
            WaitQuietly(boot);
            throw;
        }
        JoinBoot(boot);
        StartupStages.Mark("wait for the game boot");
        StartupStages.Note("game boot (worker)", bootMs);
        world!.Services.Set<IDisplay>(new RaylibDisplay(samples >= 2 ? Settings.AntiAliasingSamples : 0, vSync, options.FixedDt != null));
        ui.AttachTo(world!);
        input = new DesktopInput();
        audio = RaylibAudio.TryStart(world!);
        StartupStages.Mark("audio");

        var script = scripts?.Invoke(world!, options);
        script?.Prime();
        LoadFirstScene();
        StartupStages.Mark("first scene");
        int exit = 0;
        bool shot = false;
        var frameClock = Stopwatch.StartNew();
        var runClock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose())
        {
            float dt = options.FixedDt ?? (float)frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();
            if (FramesRun == 0 && options.FixedDt == null) dt = 1f / 60f;
            ApplyWindowRequests();
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            Screen.SetWindowSize(sw, sh, Raylib.IsWindowFullscreen(), 96f * Raylib.GetWindowScaleDPI().X);
            long t0 = Stopwatch.GetTimestamp();
            input.Poll(world!, sh);
            script?.BeforeFrame();
            world!.Step(dt);
            audio?.Pump();
            long t1 = Stopwatch.GetTimestamp();
            if (FramesRun == 0) StartupStages.Mark("first step");

            bool last = options.Frames > 0 && FramesRun + 1 >= options.Frames;
            Raylib.BeginDrawing();
            renderer.time = Time.unscaledTime;
            renderer.Render(sw, sh);
            Rlgl.DrawRenderBatchActive();
            foreach (var still in FrameStills.Take(world)) Still(still);
            long t2 = Stopwatch.GetTimestamp();
            if ((renderer.skip & RenderSkip.Ui) == 0) ui.Render(sw, sh);
            Rlgl.DrawRenderBatchActive();
            long t3 = Stopwatch.GetTimestamp();
            if (last && options.ScreenshotPath != null) { Capture(options.ScreenshotPath); shot = true; }
            if (script?.WantsScreenshot is { } path) Capture(path);
            Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            Timings = new FrameTimings(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3));
            cache.EndFrame();
            FramesRun++;
            if (MillisecondsToFirstFrame < 0)
            {
                StartupStages.Mark("first draw");
                if (world!.Prefs is SqlitePreferenceStore store)
                {
                    StartupStages.Note("preference store open (worker)", store.OpenMilliseconds);
                    StartupStages.Note("wait for the preference store", store.MillisecondsWaitedForOpen);
                }
                MillisecondsToFirstFrame = SinceProcessStartMs();
                StartupStages.Report(world!.Log, MillisecondsToFirstFrame);
            }
            AfterFrame?.Invoke(this);
            if (script is { Finished: true }) { exit = script.ExitCode; break; }
            if (QuitAsked(ref exit)) break;
            if (last) break;
        }
        if (options.ScreenshotPath != null && !shot)
        {
            Raylib.BeginDrawing();
            renderer.Render(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui.Render(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Capture(options.ScreenshotPath);
            Raylib.EndDrawing();
        }
        if (options.Frames > 0 && FramesRun > 0)
        {
            var st = renderer.lastStats;
            Console.WriteLine(FormattableString.Invariant(
                $"frames={FramesRun} avg_frame_ms={runClock.Elapsed.TotalMilliseconds / FramesRun:F2} triangles={st.triangles} draw_calls={st.drawCalls} first_frame_ms={MillisecondsToFirstFrame:F0}"));
        }
        world!.Shutdown();
        return exit;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStartMs() => StartupStages.SinceProcessStartMs();

    void ApplyWindowRequests()
    {
        var s = Screen.State;
        if (s.pendingResolution is not { } r) return;
        s.pendingResolution = null;
        if (r.fullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (!r.fullScreen) Raylib.SetWindowSize(r.width, r.height);
    }

    /// <summary>Saves the 3D view drawn so far, scaled down to the width asked (the interface is not drawn yet).</summary>
    static void Still(FrameStills.Request r)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(r.Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            int w = Math.Min(r.Width, img.Width);
            int h = Math.Max(1, (int)((long)img.Height * w / Math.Max(1, img.Width)));
            Raylib.ImageResize(ref img, w, h);
            bool ok = Raylib.ExportImage(img, r.Path);
            Raylib.UnloadImage(img);
            if (!ok) Log.Warning($"A picture of the moment could not be written to {r.Path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A picture of the moment could not be written to {r.Path}: {e.Message}");
        }
    }

    /// <summary>Saves the frame being drawn (call before EndDrawing).</summary>
    static void Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (!ok) Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        earlyStore?.Dispose(); // opened, never handed to a world
        world?.Dispose();
        audio?.Dispose();
        ui?.Dispose();
        renderer?.Dispose();
        cache?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}

/// <summary>Holds log lines until the world's log exists, then passes them and every later one on to it.</summary>
sealed class LaterLog : ILogSink
{
    readonly List<(LogLevel Level, string Message)> held = [];
    readonly Lock gate = new();
    LogHub? target;

    public void Write(LogLevel level, string message)
    {
        LogHub? to;
        lock (gate)
        {
            to = target;
            if (to == null) { held.Add((level, message)); return; }
        }
        to.Write(level, message);
    }

    public void Attach(LogHub to)
    {
        List<(LogLevel, string)> lines;
        lock (gate)
        {
            target = to;
            lines = [.. held];
            held.Clear();
        }
        foreach (var (level, message) in lines) to.Write(level, message);
    }

    public void Dispose() { }
}

/// <summary>Milliseconds of one frame: input and world step, 3D drawing, UI drawing, and the buffer swap (which waits for the GPU).</summary>
public readonly record struct FrameTimings(double StepMs, double SceneMs, double UiMs, double PresentMs);

/// <summary>A command-line value that turned out wrong once the world was up (an unknown scene name).</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the host needs from a scripted-play runner (built elsewhere).</summary>
public interface IScriptedPlay
{
    /// <summary>Feeds the script's next actions before the world steps.</summary>
    void BeforeFrame();
    /// <summary>Runs the commands due before the first frame; called once, before the first scene loads.</summary>
    void Prime();
    bool Finished { get; }
    int ExitCode { get; }
    /// <summary>Called when the run ends before the script did; returns the exit code.</summary>
    int Unfinished() => 1;
    /// <summary>A path when the script asks for a screenshot of this frame (read once).</summary>
    string? WantsScreenshot { get; }
}
