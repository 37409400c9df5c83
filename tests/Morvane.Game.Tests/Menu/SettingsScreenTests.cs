/*
 * Works the settings screen through its handlers and sliders, then reads the static Settings, the
 * widgets, the driven systems and the preference store. Screen builds the page and Open also
 * activates it; both load Settings first, because the page draws from those values. Persistence
 * tests run two worlds over one MemoryPreferenceStore: the first changes a value and closes the
 * screen, the second loads and compares. Display tests register a RecordingDisplay, and without
 * one the screen behaves as if there were no window.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.FirstPerson;

namespace Morvane.Tests.Menu;

/// <summary>
/// The settings screen: opening draws and changes nothing, each switch and slider changes its setting at once
/// and reaches what it drives (audio, the look, the host's display), closing writes every value so the next
/// run reads it back, and Escape backs out one step at a time.
/// </summary>
public class SettingsScreenTests
{
    /// <summary>
    /// The display goes into the services before Settings.OnStart, so whatever is sent to it while
    /// loading or drawing is recorded too. Returns the page without activating it, for tests that
    /// compare the state before and after opening.
    /// </summary>
    static SettingsUI Screen(GameTestWorld w, RecordingDisplay? display = null)
    {
        if (display != null) w.World.Services.Set<IDisplay>(display);
        Settings.OnStart();
        var canvas = Canvas.Create("Canvas");
        var ui = SettingsPage.Create(canvas.transform);
        w.Frames(1);
        return ui;
    }

    static SettingsUI Open(GameTestWorld w, RecordingDisplay? display = null)
    {
        var ui = Screen(w, display);
        ui.gameObject.SetActive(true);
        w.Frames(1);
        return ui;
    }

    /// <summary>
    /// Child 0 is the picture for on and child 1 the one for off. Both are checked, so a toggle
    /// showing both at once, or neither, does not pass as on.
    /// </summary>
    static bool Shows(GameObject? toggle) => toggle!.transform.GetChild(0).gameObject.activeSelf && !toggle.transform.GetChild(1).gameObject.activeSelf;

    /// <summary>
    /// Each name needs an arm in Switch and must be the setting's own name, because the store key
    /// is made from it with Settings.Key(name).
    /// </summary>
    public static TheoryData<string> Switches => new() { "bloodFX", "autoFire", "aimAssist", "desktopAim", "shadow", "vSync", "antiAnalysing", "music", "sound", "fullScreen" };

    /// <summary>
    /// Gives the three things a test needs for a named switch: the handler to call, the toggle to
    /// look at and a reader. The reader is a function, so it returns the value at the time of the
    /// call and can be used before and after a change. An unknown name throws.
    /// </summary>
    static (Action<SettingsUI, bool> handler, Func<SettingsUI, GameObject?> toggle, Func<bool> read) Switch(string name) => name switch
    {
        "bloodFX" => ((u, f) => u.OnBloodFX(f), u => u.BloodFX, () => Settings.bloodFX),
        "autoFire" => ((u, f) => u.OnAutoFire(f), u => u.autoFire, () => Settings.autoFire),
        "aimAssist" => ((u, f) => u.OnAimAssist(f), u => u.aimAssist, () => Settings.aimAssist),
        "desktopAim" => ((u, f) => u.OnDesktopAim(f), u => u.desktopAim, () => Settings.desktopAim),
        "shadow" => ((u, f) => u.OnShadow(f), u => u.shadow, () => Settings.shadow),
        "vSync" => ((u, f) => u.OnVSync(f), u => u.vSync, () => Settings.vSync),
        "antiAnalysing" => ((u, f) => u.OnAntiAnalysing(f), u => u.antiAnalysing, () => Settings.antiAnalysing),
        "music" => ((u, f) => u.OnMusic(f), u => u.music, () => Settings.music),
        "sound" => ((u, f) => u.OnSound(f), u => u.sound, () => Settings.sound),
        "fullScreen" => ((u, f) => u.OnFullScreen(f), u => u.fullScreen, () => Settings.fullScreen),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_flips_its_setting_draws_it_and_comes_back_after_closing_and_a_restart(string name)
    {
        var store = new MemoryPreferenceStore();
        // Declared outside the first world so that the second can compare against it.
        bool flipped;
        using (var w = new GameTestWorld(prefs: store))
        {
            var ui = Open(w);
            var (handler, toggle, read) = Switch(name);
            bool before = read();
            // Drawing only: false never changes the option.
            handler(ui, false);
            Assert.Equal(before, read());
            Assert.Equal(before, Shows(toggle(ui)));

            // True means flip, not switch on: a setting that starts on goes off.
            handler(ui, true);
            flipped = read();
            Assert.NotEqual(before, flipped);
            Assert.Equal(flipped, Shows(toggle(ui)));
            ui.OnExitButton();
            w.Frames(1);
            Assert.False(ui.gameObject.activeSelf);
            // The default of -1 tells a key that was never written from a stored 0.
            Assert.Equal(flipped ? 1 : 0, store.GetInt(Settings.Key(name), -1));
        }
        // A new world over the same store plays the next run, and OnStart fills the static
        // settings from it.
        using (new GameTestWorld(prefs: store))
        {
            Settings.OnStart();
            Assert.Equal(flipped, Switch(name).read());
        }
    }

    [Fact]
    public void Opening_the_screen_changes_no_setting_and_writes_what_was_loaded()
    {
        var store = new MemoryPreferenceStore();
        using var w = new GameTestWorld(prefs: store);
        var ui = Screen(w);
        // Taken before the screen is activated, since drawing the toggles and sliders runs through
        // the same controls that change settings.
        var before = Snapshot();
        ui.gameObject.SetActive(true);
        w.Frames(2);
        Assert.Equal(before, Snapshot());
        Assert.Equal(1f, ui.xSensitivity!.value);
        Assert.Equal("1.00", ui.xSensitivityValue!.text);
        // Volumes are kept as fractions and shown as whole percent, so 40% stands for 0.4.
        Assert.Equal("40%", ui.soundVolumeValue!.text);
        Assert.Equal("English", ui.languageButton!.text);

        // One string of values makes a single comparison, and a failure prints the setting that
        // moved. The horizontal sensitivity is checked through its slider and label instead.
        static string Snapshot() => string.Join(",", Settings.bloodFX, Settings.autoFire, Settings.aimAssist, Settings.desktopAim, Settings.shadow,
            Settings.vSync, Settings.antiAnalysing, Settings.music, Settings.sound, Settings.musicVolume, Settings.soundVolume, Settings.graphicsQuality);
    }

    /// <summary>
    /// The first four values are stored as they are, while graphicsQuality is a level number held
    /// in a float. A new name needs its own arm in both switches of the test below, or it falls
    /// through to graphicsQuality.
    /// </summary>
    public static TheoryData<string, float> Sliders => new()
    {
        { "xSensitivity", 2.25f },
        { "ySensitivity", 0.4f },
        { "musicVolume", 0.15f },
        { "soundVolume", 0.8f },
        { "graphicsQuality", 1f },
    };

    [Theory]
    [MemberData(nameof(Sliders))]
    public void A_slider_sets_its_setting_reaches_what_it_drives_and_is_stored_on_close(string name, float value)
    {
        var store = new MemoryPreferenceStore();
        using (var w = new GameTestWorld(prefs: store))
        {
            // Created before the screen opens, so that the volume sliders have sources to act on.
            var sounds = SoundController.Create();
            var ui = Open(w);
            var slider = name switch
            {
                "xSensitivity" => ui.xSensitivity,
                "ySensitivity" => ui.ySensitivity,
                "musicVolume" => ui.musicVolume,
                "soundVolume" => ui.soundVolume,
                _ => ui.graphicsQuality,
            };
            // Setting the value is enough: the slider passes the change on, and no handler is
            // called by hand.
            slider!.value = value;
            switch (name)
            {
                case "xSensitivity": Assert.Equal(value, Settings.xSensitivity); break;
                case "ySensitivity": Assert.Equal(value, Settings.ySensitivity); break;
                case "musicVolume":
                    Assert.Equal(value, sounds.musicSource!.volume);
                    Assert.Equal("15%", ui.musicVolumeValue!.text);
                    break;
                case "soundVolume":
                    // The sound volume goes to two places, the global listener and the
                    // controller's own sound source.
                    Assert.Equal(value, AudioListener.volume);
                    Assert.Equal(value, sounds.soundSource!.volume);
                    break;
                default:
                    // The setting keeps the float, and the engine gets its whole part as the
                    // quality level.
                    Assert.Equal((int)value, QualitySettings.GetQualityLevel());
                    Assert.Equal("GOOD", ui.graphicsQualityValue!.text);
                    break;
            }
            // Deactivating the page is what stores the values, so they are kept even when the exit
            // button is not used.
            ui.gameObject.SetActive(false);
        }
        using (new GameTestWorld(prefs: store))
        {
            Settings.OnStart();
            float back = name switch
            {
                "xSensitivity" => Settings.xSensitivity,
                "ySensitivity" => Settings.ySensitivity,
                "musicVolume" => Settings.musicVolume,
                "soundVolume" => Settings.soundVolume,
                _ => Settings.graphicsQuality,
            };
            // Compared exactly, so a value must come back from the store without rounding.
            Assert.Equal(value, back);
        }
    }

    [Theory]
    [InlineData(0f, "SIMPLE")]
    [InlineData(0.99f, "SIMPLE")]
    [InlineData(1f, "GOOD")]
    [InlineData(2.5f, "HD")]
    [InlineData(3f, "ULTRA HD")]
    public void The_quality_label_names_the_level_band(float value, string label)
    {
        using var w = new GameTestWorld();
        _ = Screen(w);
        // The whole part picks the band: 0.99 is still level 0, and 2.5 is level 2, which reads
        // HD.
        Assert.Equal(label, SettingsUI.QualityLabel(value));
    }

    [Fact]
    public void The_screen_slider_sets_the_look_speed_of_the_hunt()
    {
        using var f = new KitFixture();
        f.Begin();
        f.W.Seconds(1f);
        var ui = Open(f.W);
        ui.xSensitivity!.value = 2f;
        // Closed before the mouse moves, so the speed measured is the one the hunt uses after
        // leaving the settings.
        ui.gameObject.SetActive(false);
        f.W.Frames(1);
        var look = f.Rig.Look;
        // Degrees turned per pixel depend on the field of view and the screen height, so the
        // factor is taken from the live camera rather than written as a number.
        float k = SmoothMouseLook.DegreesPerPixel(f.Rig.ViewCamera.fieldOfView, Engine.Screen.height);
        float before = look.rotationX;
        for (int i = 0; i < 10; i++)
        {
            look.setMouseData(new Vector2(2f, 0f));
            f.W.Frames(1);
        }
        // Two frames without new input let the last movement reach rotationX before it is read.
        f.W.Frames(2);
        // Ten pushes of 2 pixels make 20 pixels. Times k degrees per pixel and the sensitivity of
        // 2, that is 40k degrees, compared to three decimals.
        Assert.Equal(20f * k * 2f, look.rotationX - before, 3);
    }

    [Theory]
    // the switch, then what the host's display holds: vertical sync, samples asked, a restart pending
    [InlineData("vSync", true, 0, false)]
    [InlineData("antiAnalysing", false, Settings.AntiAliasingSamples, true)]
    public void Vertical_sync_and_anti_aliasing_reach_the_hosts_display(string name, bool vSync, int samples, bool pending)
    {
        using var w = new GameTestWorld();
        var display = new RecordingDisplay();
        var ui = Open(w, display);
        // Both settings start off, so one flip turns the named one on. The other column of the row
        // shows that its neighbour did not move.
        Switch(name).handler(ui, true);
        Assert.Equal(vSync, display.vSync);
        Assert.Equal(samples, display.requestedAntiAliasing);
        Assert.Equal(pending, display.antiAliasingPending);
        // The window can only take new samples when it opens again, and the screen says so.
        Assert.Equal(pending, ui.antiAliasingNote!.text.Length > 0);
    }

    [Fact]
    public void Window_mode_and_size_are_asked_of_the_host_at_once_and_stored()
    {
        var store = new MemoryPreferenceStore();
        using (var w = new GameTestWorld(prefs: store))
        {
            var display = new RecordingDisplay();
            var ui = Open(w, display);
            // With a display registered there is nothing to explain, so the note is empty.
            Assert.Equal("", ui.windowNote!.text);
            // The argument is a step through the list of sizes, not an index: one step up from the
            // starting size gives 1366 by 768.
            ui.OnResolution(1);
            Assert.Equal(new Resolution(1366, 768), display.size);
            // Changing the size leaves the window mode alone.
            Assert.False(display.fullScreen);
            ui.OnFullScreen(true);
            Assert.True(display.fullScreen);
            ui.OnResolution(-1);
            ui.OnResolution(-1);
            ui.OnResolution(-1);
            ui.OnResolution(-1);
            // The list ends at its smallest size rather than wrapping.
            Assert.Equal(RecordingDisplay.CommonSizes[0], Settings.resolution);
            ui.gameObject.SetActive(false);
        }
        using (var w = new GameTestWorld(prefs: store))
        {
            // StoredWindow reads the preferences directly. Settings.OnStart has not been called in
            // this world, so the window's mode and size can be known before the settings are
            // loaded.
            var stored = Settings.StoredWindow(w.Prefs);
            Assert.True(stored.fullScreen);
            Assert.Equal(RecordingDisplay.CommonSizes[0], stored.size);
        }
    }

    [Fact]
    public void Without_a_window_the_window_tab_says_the_choice_waits_for_one()
    {
        using var w = new GameTestWorld();
        // No display is given, so there is no window to change. The setting is still taken, and
        // the note tells the player that it waits.
        var ui = Open(w);
        ui.OnFullScreen(true);
        Assert.True(Settings.fullScreen);
        Assert.Equal(Localization.Get("settings.window.none"), ui.windowNote!.text);
    }

    [Fact]
    public void The_language_picker_opens_from_the_screen_and_returns_to_it_with_the_new_language()
    {
        using var w = new GameTestWorld();
        var ui = Open(w);
        ui.OnLanguageButton();
        Assert.False(ui.settingPanel!.activeSelf);
        Assert.True(ui.languagePanel!.gameObject.activeSelf);
        ui.languagePanel.OnSelect("German");
        // OnSet closes the picker through its host, and here that is the settings screen, which
        // brings its own panel back.
        ui.languagePanel.OnSet();
        w.Frames(1);
        Assert.True(ui.settingPanel.activeSelf);
        Assert.False(ui.languagePanel.gameObject.activeSelf);
        // The button shows the language's name in that language, while Settings keeps the English
        // name as its key.
        Assert.Equal("Deutsch", ui.languageButton!.text);
        Assert.Equal("German", Settings.language);
        Assert.Equal("EINSTELLUNGEN", Localization.Get(SettingsPage.ProbeTerm));
    }

    [Fact]
    public void Escape_backs_out_of_a_key_being_bound_then_the_layout_editor_then_closes_the_screen()
    {
        var store = new MemoryPreferenceStore();
        using var w = new GameTestWorld(prefs: store);
        bool closed = false;
        Settings.OnStart();
        var canvas = Canvas.Create("Canvas");
        // The callback replaces a parent screen, so the flag tells whether the page itself was
        // asked to close.
        var ui = SettingsPage.Create(canvas.transform, () => { closed = true; });
        ui.gameObject.SetActive(true);
        w.Frames(1);

        ui.OnKeyButton(KeyAction.Reload);
        Escape(w);
        // The first Escape cancels the waiting action. It must neither become the key for Reload,
        // which keeps R, nor reach the step that closes the screen.
        Assert.Null(ui.waitingFor);
        Assert.Equal(KeyCode.R, KeyBindings.Get(KeyAction.Reload));
        Assert.False(closed);

        ui.OnCustomUI();
        Assert.True(ui.customUIRef!.gameObject.activeSelf);
        // One press undoes one step: the editor goes, the settings panel returns and the screen
        // stays open.
        Escape(w);
        Assert.False(ui.customUIRef.gameObject.activeSelf);
        Assert.True(ui.settingPanel!.activeSelf);
        Assert.False(closed);

        Escape(w);
        Assert.True(closed);

        // Down and up each get a frame, so every call is one complete press and the next call
        // starts a new one.
        static void Escape(GameTestWorld w)
        {
            InputFeed.KeyDown(KeyCode.Escape);
            w.Frames(1);
            InputFeed.KeyUp(KeyCode.Escape);
            w.Frames(1);
        }
    }

    [Fact]
    public void A_key_pressed_while_an_action_waits_becomes_its_key_and_a_clash_is_shown()
    {
        using var w = new GameTestWorld();
        var ui = Open(w);
        ui.OnKeyButton(KeyAction.Reload);
        // While the action waits, its label shows the prompt in place of a key name.
        Assert.Equal(Localization.Get("settings.keys.wait"), ui.keyLabels[KeyAction.Reload].text);
        InputFeed.KeyDown(KeyCode.T);
        w.Frames(1);
        InputFeed.KeyUp(KeyCode.T);
        w.Frames(1);
        // Taking a key ends the waiting, so later key presses no longer bind anything.
        Assert.Null(ui.waitingFor);
        Assert.Equal("T", ui.keyLabels[KeyAction.Reload].text);
        // Thermal held T: it took Reload's old key, and the message names both.
        Assert.Equal("R", ui.keyLabels[KeyAction.Thermal].text);
        Assert.Contains("Thermal view", ui.keyMessage!.text, StringComparison.Ordinal);
        // The comparison is case-sensitive, so the small r in Thermal view cannot stand in for the
        // key's capital R.
        Assert.Contains("R", ui.keyMessage.text, StringComparison.Ordinal);
    }
}
