/*
 * Advances a ScriptRunner frame by frame and turns its result into console text, an exit code and
 * screenshot requests. FromOptions builds the player, or returns null when no script is named.
 * Prime makes a first tick, BeforeFrame makes the later ones, and both let Report announce the end
 * once. The callback given to UiScriptHost fills pendingShot, which WantsScreenshot hands over and
 * clears.
 */
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>Plays a script file against the host's world: exit 0 when it completes, 1 when an expectation fails.</summary>
public sealed class ScriptedPlay : IScriptedPlay
{
    readonly ScriptRunner runner;
    readonly bool headless;
    string? pendingShot;
    bool skipNext;
    bool reported;

    public ScriptedPlay(World world, string scriptText, bool headless)
    {
        this.headless = headless;
        var host = new UiScriptHost(world, path =>
        {
            // Leaves pendingShot empty when headless, since a request that is not collected would
            // keep Finished false.
            if (this.headless) world.Log.Info($"script: screenshot {path} skipped (headless)");
            else pendingShot = path;
        });
        runner = new ScriptRunner(world, host, scriptText);
    }

    /// <summary>Reads the file named by --script; a missing or malformed file is a usage error (exit 2).</summary>
    public static IScriptedPlay? FromOptions(World world, DesktopOptions options)
    {
        if (options.ScriptPath == null) return null;
        string text;
        try { text = File.ReadAllText(options.ScriptPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--script: cannot read {options.ScriptPath}: {e.Message}");
        }
        try { return new ScriptedPlay(world, text, options.Headless); }
        catch (ScriptException e) { throw new UsageException($"--script {options.ScriptPath}: {e.Message}"); }
    }

    public void Prime()
    {
        runner.Tick();
        skipNext = true;
        Report();
    }

    public void BeforeFrame()
    {
        // Prime has already ticked for this frame; ticking again would move the script on twice
        // before it.
        if (skipNext) { skipNext = false; return; }
        runner.Tick();
        Report();
    }

    void Report()
    {
        if (reported || runner.Status == ScriptStatus.Running) return;
        reported = true;
        if (runner.Status == ScriptStatus.Failed) Console.Error.WriteLine($"Morvane: {runner.Failure}");
        else Console.WriteLine("script completed");
    }

    /// <summary>
    /// A script can end on a screenshot request, so the run stays open until WantsScreenshot has
    /// been read.
    /// </summary>
    public bool Finished => runner.Status != ScriptStatus.Running && pendingShot == null;
    public int ExitCode => runner.Status == ScriptStatus.Failed ? 1 : 0;
    /// <summary>Why the script failed, with its line; null while it has not.</summary>
    public string? Failure => runner.Failure;

    public int Unfinished()
    {
        Console.Error.WriteLine("Morvane: the run ended before the script finished");
        return 1;
    }

    public string? WantsScreenshot
    {
        get
        {
            // The getter empties the slot, so a caller must keep the value it reads.
            var p = pendingShot;
            pendingShot = null;
            return p;
        }
    }
}
