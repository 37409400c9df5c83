using Morvane.Engine;

namespace Morvane.Tools;

/// <summary>
/// Plays the game loop as a steady player would: start, menu, card screen, hunt (aim, zoom, one shot), the
/// end panel, CONTINUE into the next hunt, and every other hunt HOME from the pause dialog back to the menu.
/// Whatever pop-up stands in the way (interstitial, rate-us, tutorial hints, level-up) is closed. It works
/// on what is visible, so it keeps playing whatever the save holds.
/// </summary>
public sealed class Hunter
{
    const string HuntScript = """
        hunt-until 60 control
        aim-at target
        press name:ZoomButton
        wheel 10
        wait 0.8
        aim-at target
        key Space
        hunt-until 40 end
        release name:ZoomButton
        """;
    const string HomeScript = """
        hunt-until 60 control
        wait 1
        tap name:PauseButton
        wait 0.5
        """;

    static readonly string[] Dismiss = ["Close", "GOT IT", "LATER", "OK", "NO THANKS", "RESUME", "CLAIM", "CONTINUE", "START HUNT", "HOME", "TRY AGAIN"];
    /// <summary>A snippet still running after this many frames is given up (a dialog that paused the game, say).</summary>
    public const int SnippetFrames = 60 * 150;
    int snippetFrames;

    readonly World world;
    readonly UiScriptHost host;
    ScriptRunner? snippet;
    int cooldown;
    bool huntPending;
    int huntsSinceMenu;

    /// <summary>Hunts played to their end panel.</summary>
    public int Hunts { get; private set; }
    /// <summary>Times the main menu was reached.</summary>
    public int MenuVisits { get; private set; }
    /// <summary>Frames since the bot last found something to do; a large number is a soft-lock.</summary>
    public int IdleFrames { get; private set; }
    /// <summary>Play-script snippets that failed (an animal that escaped is not one; a missing control is).</summary>
    public List<string> SnippetFailures { get; } = [];
    public string Stage { get; private set; } = "start";
    /// <summary>What the bot did last (for a soft-lock report).</summary>
    public string LastAction { get; private set; } = "";
    /// <summary>Frames since the last hunt ended or the menu was reached: progress of the loop.</summary>
    public long FramesWithoutProgress { get; private set; }

    public Hunter(World world)
    {
        this.world = world;
        host = new UiScriptHost(world);
        world.Scenes.sceneLoaded += (scene, _) =>
        {
            if (scene.name == GameplayScene.SceneName) { huntPending = true; Stage = "hunt"; }
            if (scene.name == LoginUI.MainMenuSceneName) { MenuVisits++; huntsSinceMenu = 0; Stage = "menu"; FramesWithoutProgress = 0; }
        };
    }

    /// <summary>Acts before a frame; call once per frame.</summary>
    public void BeforeFrame()
    {
        FramesWithoutProgress++;
        if (snippet != null)
        {
            if (++snippetFrames > SnippetFrames)
            {
                SnippetFailures.Add($"{Stage}: still running after {SnippetFrames / 60} s");
                snippet = null;
                Stage = "stuck";
                return;
            }
            if (snippet.Tick() == ScriptStatus.Running) { IdleFrames = 0; return; }
            if (snippet.Status == ScriptStatus.Failed) SnippetFailures.Add($"{Stage}: {snippet.Failure}");
            else if (Stage == "hunting") { Hunts++; huntsSinceMenu++; Stage = "end"; FramesWithoutProgress = 0; }
            snippet = null;
            cooldown = 20;
        }
        if (cooldown-- > 0) return;
        cooldown = 10;
        if (Act()) IdleFrames = 0;
        else IdleFrames += 10;
    }

    bool Act()
    {
        if (huntPending && GameController.Instance != null)
        {
            huntPending = false;
            // Every other hunt ends from the pause dialog, so the loop comes back through the menu.
            bool home = huntsSinceMenu >= 1;
            Stage = home ? "pausing" : "hunting";
            snippet = new ScriptRunner(world, host, home ? HomeScript : HuntScript);
            snippetFrames = 0;
            LastAction = Stage;
            return true;
        }
        if (Stage == "pausing" && Tap("HOME")) { Stage = "leaving"; return true; }
        foreach (var label in Dismiss)
        {
            // CONTINUE on the end panel starts the next hunt; on the language picker there is none.
            if (label == "HOME" && Stage != "leaving") continue;
            if (label == "RESUME" && Stage is "pausing" or "leaving") continue;
            if (Tap(label)) return true;
        }
        if (UiQuery.FindByHandler("OnSet") is { } set && UiQuery.Tap(set)) { LastAction = "language"; return true; } // the one-time language picker
        if (UiQuery.FindByLabel("LEADERBOARD") != null && Tap("HUNT")) { Stage = "cards"; return true; }
        if (UiQuery.FindByHandler("OnPlay2") is { } play && UiQuery.Tap(play)) { Stage = "loading"; return true; }
        // A menu page or dialog off the loop (packs, loot, the level road, a purchase): Escape goes back, as a player would.
        if (SceneManager.GetActiveScene().name == LoginUI.MainMenuSceneName && !world.Scenes.IsLoading)
        {
            snippet = new ScriptRunner(world, host, "key Escape");
            snippetFrames = 0;
            LastAction = "back";
            return true;
        }
        return false;
    }

    bool Tap(string label)
    {
        if (UiQuery.FindByLabel(label) is not { } go || !UiQuery.Tap(go)) return false;
        LastAction = $"tap \"{label}\" ({go.name})";
        return true;
    }
}
