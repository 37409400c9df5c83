/*
 * Starts the desktop host in this process once per play script and expects exit code 0. Both tests
 * make a unique temporary data folder, hand it to Run and delete it afterwards; Run builds the
 * command line, parses it and plays the script to its end.
 */
using Morvane.Desktop;

namespace Morvane.Desktop.Tests;

/// <summary>The QA play scripts in tests/scripts, played headless against the real game from a fresh data folder.</summary>
public sealed class ScriptedFlowTests
{
    // Found from this source file, so it works whatever folder the binaries are built into.
    static string ScriptsFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "..", "scripts");

    /// <summary>
    /// The second value is the scene to start in. Null leaves the --scene option out, so the game
    /// opens where it normally does.
    /// </summary>
    [Theory]
    [InlineData("hunt.mvs", "Gameplay")]
    [InlineData("killshot.mvs", "Gameplay")]
    [InlineData("guidance.mvs", "Gameplay")]
    [InlineData("keys.mvs", "Gameplay")]
    [InlineData("person-hunt.mvs", "Gameplay")]
    [InlineData("journal.mvs", "Gameplay")]
    [InlineData("story-convoy.mvs", "Gameplay")]
    [InlineData("story-escape.mvs", "Gameplay")]
    [InlineData("story-death.mvs", "Gameplay")]
    [InlineData("story-mill.mvs", "Gameplay")]
    [InlineData("story-buyer.mvs", "Gameplay")]
    [InlineData("story-pines.mvs", "Gameplay")]
    [InlineData("story-bridge.mvs", "Gameplay")]
    [InlineData("story-camp.mvs", "Gameplay")]
    [InlineData("story-patrol.mvs", "Gameplay")]
    [InlineData("story-drum.mvs", "Gameplay")]
    [InlineData("story-knife.mvs", "Gameplay")]
    [InlineData("story-ride.mvs", "Gameplay")]
    [InlineData("story-car.mvs", "Gameplay")]
    [InlineData("coast-ferry.mvs", "Gameplay")]
    [InlineData("coast-innocent.mvs", "Gameplay")]
    [InlineData("coast-ferry-late.mvs", "Gameplay")]
    [InlineData("coast-patrol.mvs", "Gameplay")]
    [InlineData("coast-chopper.mvs", "Gameplay")]
    [InlineData("newcomer.mvs", null)]
    [InlineData("returning-player.mvs", null)]
    [InlineData("cards.mvs", null)]
    [InlineData("loop.mvs", null)]
    [InlineData("achievement.mvs", null)]
    [InlineData("tutorial.mvs", null)]
    [InlineData("loot.mvs", null)]
    [InlineData("profile.mvs", null)]
    [InlineData("progress.mvs", null)]
    [InlineData("store.mvs", null)]
    [InlineData("championship.mvs", null)]
    [InlineData("points-championship.mvs", null)]
    public void Script_completes_headless(string script, string? scene)
    {
        var data = Path.Combine(Path.GetTempPath(), "morvane-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            Run(script, scene, data);
        }
        finally
        {
            // A file still in use, or a folder that was not created, raises an IOException, which
            // is ignored so that cleanup cannot hide the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Scripts that play one after another on the same data folder, each a fresh start of the game.</summary>
    [Theory]
    [InlineData("settings.mvs", "settings-restart.mvs")]
    public void Scripts_complete_one_after_another_on_one_data_folder(string first, string second)
    {
        var data = Path.Combine(Path.GetTempPath(), "morvane-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            Run(first, null, data);
            // Must come second and use the same folder: it starts from what the first script
            // saved. The first host is already disposed when Run returns.
            Run(second, null, data);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static void Run(string script, string? scene, string data)
    {
        // A fixed seed and a fixed step of about 1/60 s keep the runs repeatable, so a script's
        // timing does not depend on the machine's speed.
        var args = new List<string> { "--headless", "--data-dir", data, "--seed", "5", "--fixed-dt", "0.0166667", "--script", Path.Combine(ScriptsFolder(), script) };
        if (scene != null) args.AddRange(["--scene", scene]);
        var parsed = CommandLine.Parse([.. args]);
        // Checked before Options is used, so a bad argument fails with the parser's message.
        Assert.True(parsed.Ok, parsed.Error);
        // Disposed on leaving Run, before the callers delete the data folder.
        using var host = new DesktopHost(parsed.Options!, GameBoot.Install, ScriptedPlay.FromOptions);
        Assert.Equal(0, host.Run());
    }
}
