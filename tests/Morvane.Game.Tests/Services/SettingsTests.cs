/*
 * Checks the player's settings through their whole cycle: loaded from the store by OnStart,
 * changed as plain static values, saved by OnUpdate and pushed to the engine by Apply. Every test
 * world starts with its own initial values, so a fresh world over the same store stands for the
 * next run of the game. Damaged stored values must give usable settings, and where the store is
 * checked after such a load it is unchanged.
 */
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class SettingsTests
{
    /// <summary>
    /// Lets the theory name a setting in its data, which cannot hold a static member itself. An
    /// unknown name throws, so a misspelt row fails instead of comparing nothing.
    /// </summary>
    static object Read(string name) => name switch
    {
        "xSensitivity" => Settings.xSensitivity,
        "ySensitivity" => Settings.ySensitivity,
        "language" => Settings.language,
        "bloodFX" => Settings.bloodFX,
        "autoFire" => Settings.autoFire,
        "aimAssist" => Settings.aimAssist,
        "desktopAim" => Settings.desktopAim,
        "graphicsQuality" => Settings.graphicsQuality,
        "shadow" => Settings.shadow,
        "vSync" => Settings.vSync,
        "antiAnalysing" => Settings.antiAnalysing,
        "music" => Settings.music,
        "sound" => Settings.sound,
        "musicVolume" => Settings.musicVolume,
        "soundVolume" => Settings.soundVolume,
        _ => throw new ArgumentException(name),
    };

    // value, before any load, after loading a fresh install
    public static TheoryData<string, object, object> Defaults => new()
    {
        { "xSensitivity", 1f, 1f },
        { "ySensitivity", 1f, 1f },
        { "language", "English", "English" },
        { "bloodFX", false, false },
        { "autoFire", true, false },
        { "aimAssist", false, true },
        { "desktopAim", true, true },
        { "graphicsQuality", 0, 0 },
        { "shadow", false, false },
        { "vSync", false, false },
        { "antiAnalysing", false, false },
        { "music", true, true },
        { "sound", true, true },
        { "musicVolume", 0.5f, 0.5f },
        { "soundVolume", 0.5f, 0.4f },
    };

    /// <summary>
    /// The initial and the loaded value are separate rules and differ for three settings: autoFire
    /// goes from true to false, aimAssist from false to true, and soundVolume from 0.5 to 0.4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_install_loads_the_loading_defaults_not_the_initial_values(string name, object initial, object loaded)
    {
        using var w = new GameTestWorld();
        Assert.Equal(initial, Read(name));
        Settings.OnStart();
        Assert.Equal(loaded, Read(name));
        // Loading only reads; the defaults are not written until something saves.
        Assert.Empty(w.Prefs.Snapshot());
    }

    [Fact]
    public void Saved_values_come_back_in_the_next_run_under_their_keys()
    {
        var store = new MemoryPreferenceStore();
        using (var w = new GameTestWorld(prefs: store))
        {
            // Loads first, as a real run does, so that the values below replace loaded ones. Each
            // is chosen to differ from its loading default, otherwise a value that was never saved
            // would pass unnoticed.
            Settings.OnStart();
            Settings.xSensitivity = 2.5f;
            Settings.ySensitivity = 0.25f;
            Settings.language = "German";
            Settings.bloodFX = true;
            Settings.autoFire = true;
            Settings.aimAssist = false;
            Settings.desktopAim = false;
            Settings.graphicsQuality = 3;
            Settings.shadow = true;
            Settings.vSync = true;
            Settings.antiAnalysing = true;
            Settings.music = false;
            Settings.sound = false;
            Settings.musicVolume = 0.2f;
            Settings.soundVolume = 0.9f;
            // Until this call the changes live only in the static values, and nothing has reached
            // the store.
            Settings.OnUpdate();
        }
        var snap = store.Snapshot();
        // Switches are stored as the integers 1 and 0, while levels, numbers and names keep their
        // own types.
        Assert.Equal(PrefValue.Of(1), snap["Morvaneshadow"]);
        Assert.Equal(PrefValue.Of(0), snap["MorvaneaimAssist"]);
        Assert.Equal(PrefValue.Of(0), snap["MorvanedesktopAim"]);
        Assert.Equal(PrefValue.Of(3), snap["MorvanegraphicsQuality"]);
        Assert.Equal(PrefValue.Of("German"), snap["Morvanelanguage"]);
        Assert.Equal(PrefValue.Of(0.9f), snap["MorvanesoundVolume"]);
        // Counts all keys of the save, not just the fifteen values set above; the key bindings are
        // saved in the same call. Adding a saved key changes this number.
        Assert.Equal(25, snap.Count);

        // A second world over the same store begins from the initial values, so whatever matches
        // below must have come from the store.
        using var again = new GameTestWorld(prefs: store);
        Settings.OnStart();
        Assert.Equal(2.5f, Settings.xSensitivity);
        Assert.Equal(0.25f, Settings.ySensitivity);
        Assert.Equal("German", Settings.language);
        Assert.True(Settings.bloodFX);
        Assert.True(Settings.autoFire);
        Assert.False(Settings.aimAssist);
        Assert.False(Settings.desktopAim);
        Assert.Equal(3, Settings.graphicsQuality);
        Assert.True(Settings.shadow);
        Assert.True(Settings.vSync);
        Assert.True(Settings.antiAnalysing);
        Assert.False(Settings.music);
        Assert.False(Settings.sound);
        Assert.Equal(0.2f, Settings.musicVolume);
        Assert.Equal(0.9f, Settings.soundVolume);
    }

    /// <summary>
    /// Unlike the usual rule that any non-zero number is true, 2 and -1 both read as off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_switch_is_on_only_at_exactly_one(int stored, bool expected)
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("MorvanebloodFX", stored);
        w.Prefs.SetInt("Morvanemusic", stored);
        Settings.OnStart();
        Assert.Equal(expected, Settings.bloodFX);
        Assert.Equal(expected, Settings.music);
    }

    [Fact]
    public void EventUpdate_is_raised_after_every_save_and_only_in_its_own_world()
    {
        using var w = new GameTestWorld();
        int calls = 0;
        bool savedFirst = false;
        // Looks in the store while the event is being raised, since after OnUpdate has returned
        // the key would be there whichever came first.
        void Handler()
        {
            calls++;
            savedFirst = w.Prefs.HasKey("MorvanesoundVolume");
        }
        Settings.EventUpdate += Handler;
        Settings.OnUpdate();
        Settings.OnUpdate();
        Assert.Equal(2, calls);
        Assert.True(savedFirst);

        // Loading does not raise the event, so the count stays at two.
        Settings.OnStart();
        Assert.Equal(2, calls);

        using (new GameTestWorld()) Settings.OnUpdate();
        // The inner world had become the current one. Entering the first again makes the
        // unsubscribe and the last save below act on the world that holds the handler.
        w.World.Enter();
        Assert.Equal(2, calls);

        Settings.EventUpdate -= Handler;
        Settings.OnUpdate();
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// The first row turns shadows on at level 0 and the third turns them off at level 2, so the
    /// player's switch has to win over the preset of the level. That is why Apply must set the
    /// level before the switches.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, ShadowQuality, int, int> Graphics => new()
    {
        // quality, shadow, vSync, anti-aliasing -> shadows, vSync count, multisampling
        { 0, true, false, false, ShadowQuality.All, 0, 0 },
        { 0, false, true, true, ShadowQuality.Disable, 1, Settings.AntiAliasingSamples },
        { 2, false, false, false, ShadowQuality.Disable, 0, 0 },
        { 3, true, true, false, ShadowQuality.All, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Graphics))]
    public void Apply_sets_the_level_then_the_players_own_switches(int quality, bool shadow, bool vSync, bool aa, ShadowQuality shadows, int vSyncCount, int samples)
    {
        using var w = new GameTestWorld();
        Settings.graphicsQuality = quality;
        Settings.shadow = shadow;
        Settings.vSync = vSync;
        Settings.antiAnalysing = aa;
        // The assignments above only change the stored choices; the engine's quality values follow
        // when Apply runs.
        Settings.Apply();
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        Assert.Equal(shadows, QualitySettings.shadows);
        Assert.Equal(vSyncCount, QualitySettings.vSyncCount);
        Assert.Equal(samples, QualitySettings.antiAliasing);
        // Shadows that are on must reach somewhere, even at a level whose preset draws none.
        if (shadow) Assert.True(QualitySettings.shadowDistance > 0f);
    }

    [Fact]
    public void Apply_sets_the_master_volume_and_pauses_all_audio_while_sound_is_off()
    {
        using var w = new GameTestWorld();
        Settings.soundVolume = 0.3f;
        Settings.sound = false;
        Settings.Apply();
        // Switching sound off pauses the listener and leaves the volume at 0.3, so switching it on
        // again needs no remembered level.
        Assert.Equal(0.3f, AudioListener.volume);
        Assert.True(AudioListener.pause);

        Settings.sound = true;
        Settings.Apply();
        Assert.False(AudioListener.pause);
    }

    /// <summary>
    /// Numbers that are not finite give the loading default, so NaN becomes 0.4 and infinity
    /// becomes 1. Finite ones move to the nearest limit, so a volume of 7 becomes 1 and -2 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("MorvanesoundVolume", float.NaN, 0.4f)]
    [InlineData("MorvanesoundVolume", 7f, 1f)]
    [InlineData("MorvanemusicVolume", -2f, 0f)]
    [InlineData("MorvanexSensitivity", float.PositiveInfinity, 1f)]
    public void A_damaged_stored_number_is_reported_and_replaced_but_left_in_the_store(string key, float stored, float expected)
    {
        using var w = new GameTestWorld();
        w.Prefs.SetFloat(key, stored);
        Settings.OnStart();
        float actual = key switch
        {
            "MorvanesoundVolume" => Settings.soundVolume,
            "MorvanemusicVolume" => Settings.musicVolume,
            _ => Settings.xSensitivity,
        };
        Assert.Equal(expected, actual);
        Assert.True(w.Log.Contains(key));
        // The store keeps the damaged value after loading. This holds for the NaN case too,
        // because the assertion compares with Equals, where NaN equals itself, and not with the ==
        // operator.
        Assert.Equal(stored, w.Prefs.GetFloat(key));
    }

    /// <summary>
    /// Levels run from 0 to 3, so 9 comes down to 3 and -4 goes up to 0.
    /// </summary>
    [Theory]
    [InlineData(9, 3)]
    [InlineData(-4, 0)]
    public void A_quality_level_out_of_range_is_clamped_with_a_message(int stored, int expected)
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("MorvanegraphicsQuality", stored);
        Settings.OnStart();
        Assert.Equal(expected, Settings.graphicsQuality);
        // No Apply is called here: OnStart itself passes the clamped level on to the engine.
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.True(w.Log.Contains("MorvanegraphicsQuality"));
    }

    /// <summary>
    /// Covers both directions, text where a number belongs and a number where text belongs. Neither
    /// is converted.
    /// </summary>
    [Fact]
    public void A_value_stored_with_the_wrong_type_reads_as_its_default()
    {
        using var w = new GameTestWorld();
        w.Prefs.SetString("MorvanesoundVolume", "loud");
        w.Prefs.SetFloat("Morvanelanguage", 3f);
        Settings.OnStart();
        Assert.Equal(0.4f, Settings.soundVolume);
        Assert.Equal("English", Settings.language);
    }
}
