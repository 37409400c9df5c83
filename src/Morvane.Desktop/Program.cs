using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupStages.Begin();
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Morvane: {parsed.Error}");
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Morvane {AppVersion.Current}");
            return 0;
        }
        if (options.ExportIconsDir != null) return ExportIcons(options.ExportIconsDir);

        // The log tail joins first, so it holds the game's boot lines too.
        using var host = new DesktopHost(options, static world =>
        {
            CrashHandling.AttachTo(world);
            GameBoot.Install(world);
        }, static (world, o) => o.CrashTest ? new CrashTestPlay() : ScriptedPlay.FromOptions(world, o));
        // The player's store opens and checks itself on a worker from the first moment; the window waits for it.
        host.OpenStoreEarly();
        // Content readers, painters and the drawing library warm up on workers while the store and window open.
        BootWarmup.Start();
        CrashHandling.Begin(options, args);
        // Sounds are synthesised on a worker while the window opens.
        _ = GameSounds.Prewarm();
        if (!options.Headless)
        {
            // The noise texture and the UI faces are made in memory on workers; the renderers only upload them.
            DetailNoise.Prepare();
            Fonts.Prepare();
        }
        StartupStages.Mark("warm-ups started");
        try
        {
            return host.Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World? world = null;
            try { world = host.World; }
            catch (InvalidOperationException) { /* it failed before the world was up */ }
            bool window = !options.Headless && Raylib.IsWindowReady();
            // A run someone watches waits for the player; a timed or scripted one only shows the screen.
            bool watched = options.Frames == 0 && options.ScriptPath == null;
            return CrashHandling.Report(e, world, window, waitForPlayer: watched);
        }
    }

    static int ExportIcons(string folder)
    {
        try
        {
            foreach (var path in AppIcon.Export(folder)) Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Morvane: the icons could not be written to {folder}: {e.Message}");
            return 1;
        }
    }
}
