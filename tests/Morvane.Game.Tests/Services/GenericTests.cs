/*
 * Checks the Generic holder, which keeps the local player, the chosen flag, the game type with its
 * level number, and the internet check. Most tests build it through Holder with a list of flag
 * codes and then read its state at once. The holder is a singleton that applies the stored
 * settings when created, so Prefs and services must be prepared before it.
 */
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class GenericTests
{
    static Sprite Flag(string code) => new(new Texture2D(4, 3), name: code);

    /// <summary>
    /// The flags are handed over while the object is inactive, because the starting flag is picked
    /// from them when the holder wakes.
    /// </summary>
    static Generic Holder(params string[] codes)
        => GameTestWorld.AddInactive<Generic>("Generic", g => g.flags = [.. codes.Select(Flag)]);

    [Theory]
    [InlineData(new[] { "de", "us", "fr" }, 1, "us")]
    [InlineData(new[] { "de", "fr" }, 0, "de")]
    public void A_fresh_install_shows_the_us_flag_when_there_is_one_otherwise_the_first(string[] codes, int index, string shown)
    {
        using var w = new GameTestWorld();
        var g = Holder(codes);
        Assert.Equal(index, g.PlayerFlagIndex);
        Assert.Equal(shown, g.localPlayer!.Flag!.name);
        Assert.Equal("Guest", g.localPlayer.Name);
        Assert.Equal(NetworkTeam.CounterTerrorist, g.localPlayer.Team);
        // StatsManager gets its flag through this static hook, which must give the same one as the
        // local player.
        Assert.Equal(shown, StatsManager.FlagSource!()!.name);
    }

    /// <summary>
    /// Index 1 is the us flag of a fresh start, so the last two rows show that an unknown or empty
    /// code changes nothing.
    /// </summary>
    [Theory]
    [InlineData(" FR ", 2)]
    [InlineData("fr", 2)]
    [InlineData("xx", 1)]
    [InlineData("", 1)]
    public void SetFlagIndex_matches_the_trimmed_lower_case_code_and_ignores_unknown_codes(string code, int expected)
    {
        using var w = new GameTestWorld();
        var g = Holder("de", "us", "fr");
        g.SetFlagIndex(code);
        Assert.Equal(expected, g.PlayerFlagIndex);
        Assert.Equal(g.flags[expected], g.localPlayer!.Flag);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_flag_index_outside_the_list_is_refused(int index)
    {
        using var w = new GameTestWorld();
        var g = Holder("de", "us", "fr");
        // A refused index is logged and leaves the player's flag as it was: 3 is one past the end
        // of three flags.
        g.PlayerFlagIndex = index;
        Assert.Equal(1, g.PlayerFlagIndex);
        Assert.Equal("us", g.localPlayer!.Flag!.name);
        Assert.True(w.Log.Contains("flag index"));
    }

    /// <summary>
    /// Sniper levels start at 1, the others at 0. Mission and BattleRoyal share one key, so a level
    /// stored in one is read in the other.
    /// </summary>
    [Theory]
    [InlineData(GameType.Sniper, 1, "SniperLevel")]
    [InlineData(GameType.Mission, 0, "MissionLevel")]
    [InlineData(GameType.BattleRoyal, 0, "MissionLevel")]
    public void LevelNo_reads_and_writes_the_key_of_the_game_type(GameType type, int fresh, string key)
    {
        using var w = new GameTestWorld();
        var g = Holder("us");
        g.gameType = type;
        Assert.Equal(fresh, g.LevelNo);
        g.LevelNo = 7;
        Assert.Equal(7, w.Prefs.GetInt(key));
        Assert.Equal(7, g.LevelNo);
    }

    [Fact]
    public void Creating_the_holder_loads_and_applies_the_settings()
    {
        using var w = new GameTestWorld();
        // Stored before the holder exists, since creating it is what loads the settings and passes
        // them on to sound and quality.
        w.Prefs.SetFloat("MorvanesoundVolume", 0.8f);
        w.Prefs.SetInt("MorvanegraphicsQuality", 1);
        Holder("us");
        Assert.Equal(0.8f, Settings.soundVolume);
        Assert.Equal(0.8f, AudioListener.volume);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void A_later_holder_destroys_its_object_and_the_first_survives_scene_loads()
    {
        using var w = new GameTestWorld();
        var scenes = w.World.Scenes;
        scenes.Register("Start", 0, _ => new GameObject("Generic").AddComponent<Generic>().flags = [Flag("us")]);
        scenes.Register("Menu", 1, _ => new GameObject("Generic copy").AddComponent<Generic>());
        SceneManager.LoadScene("Start");
        var first = Generic.Instance;
        Assert.True(Generic.isCreated);

        SceneManager.LoadScene("Menu");
        // A frame lets the copy's destruction take effect before it is looked for.
        w.Frames(1);
        Assert.Same(first, Generic.Instance);
        Assert.Null(GameObject.Find("Generic copy"));
        Assert.Single(SceneObject.FindObjectsOfType<Generic>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InternetConnection_reports_the_answer_of_the_check_on_a_later_frame(bool reachable)
    {
        using var w = new GameTestWorld();
        var probe = new StubReachability(w.World, reachable);
        w.World.Services.Set<IReachability>(probe);
        var g = Holder("us");
        bool? answer = null;
        g.InternetConnection(ok => answer = ok);
        // The answer must not come within the call, so callers have to be ready to wait for it.
        Assert.Null(answer);
        Assert.True(w.RunUntil(() => answer.HasValue, 1f));
        Assert.Equal(reachable, answer);
        // One request makes one check; waiting for the answer must not start more.
        Assert.Equal(1, probe.Checks);
    }

    [Fact]
    public void Without_a_valid_address_the_check_answers_false_with_a_message()
    {
        using var w = new GameTestWorld();
        w.UseAds();
        var g = Holder("us");
        bool? answer = null;
        g.InternetConnection(ok => answer = ok);
        // Waiting for a value first tells a real false from a callback that never ran.
        Assert.True(w.RunUntil(() => answer.HasValue, 1f));
        Assert.False(answer);
        Assert.True(w.Log.Contains("Reachability.Address"));
    }
}
