/*
 * Edits the game's options in place, with the static Settings class as the shared state. OnEnable
 * draws the controls from it through Redraw and reopens the last tab; the handlers write each
 * change back and, where it should show or sound at once, also apply it. OnDisable gathers the
 * sliders again and calls Settings.OnUpdate, so a session ends properly only when the object is
 * deactivated. Key binding runs over several frames: OnKeyButton sets waitingFor, Update looks for
 * a key, OnKeyPressed binds it. The language picker and layout editor take the place of
 * settingPanel while this object stays in charge.
 */
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The settings screen, the same in the menu and over a paused hunt: tabs for the general, control, graphics,
/// audio, window and key options, the language picker and the HUD layout editor. Every change applies at once;
/// the values are written when the screen closes. A dialog of the modal stack: Escape backs out of the editor
/// or a key being bound first, then closes the screen.
/// </summary>
public sealed class SettingsUI : Behaviour, ILanguagePickerHost
{
    public const string TabGeneral = "general", TabControls = "controls", TabGraphics = "graphics", TabAudio = "audio", TabWindow = "window", TabKeys = "keys", TabComfort = "comfort";
    public static readonly string[] Tabs = [TabGeneral, TabControls, TabGraphics, TabAudio, TabWindow, TabKeys];

    /// <summary>
    /// Parallel lists: the button at an index opens the page at the same index. There may be fewer
    /// buttons than pages. screenIndex outlives a closing, so the screen reopens on the tab last
    /// used.
    /// </summary>
    public List<GameObject> screens = [];
    public List<Button> screenButtons = [];
    public int screenIndex;

    public Slider? xSensitivity, ySensitivity;
    public Text? xSensitivityValue, ySensitivityValue;
    public GameObject? BloodFX;
    public Text? languageButton;
    /// <summary>
    /// The picker's settingsScreen must point at this object. Otherwise its Close only hides the
    /// picker, OnLanguageExit is not called and settingPanel stays hidden.
    /// </summary>
    public SelectLanguage? languagePanel;

    /// <summary>
    /// Toggle objects also act as identities: ReadOn compares references to find the option that
    /// belongs to each.
    /// </summary>
    public GameObject? autoFire, aimAssist, desktopAim;
    public GameObject? settingPanel;
    public CustomUIRef? customUIRef;

    public Slider? graphicsQuality;
    public Text? graphicsQualityValue;
    public GameObject? shadow, vSync, antiAnalysing;
    public Text? antiAliasingNote;

    public GameObject? music, sound;
    public Slider? musicVolume, soundVolume;
    public Text? musicVolumeValue, soundVolumeValue;

    public GameObject? fullScreen;
    public Text? resolutionValue, windowNote;

    public readonly Dictionary<KeyAction, Text> keyLabels = [];
    public Text? keyMessage;
    /// <summary>The action waiting for its new key, or null.</summary>
    public KeyAction? waitingFor;

    /// <summary>What closing does: the menu goes back to its main page, the hunt hides the screen.</summary>
    public Action? onClose;

    /// <summary>
    /// True while OnEnable selects the tab, so that ScreenButtonClick makes no click sound when the
    /// player has pressed no tab.
    /// </summary>
    bool opening;

    static string T(string term) => Localization.Get(term);

    // Over a hunt the game's time stands still behind the screen; the menu keeps moving.
    protected override void Awake() => ModalDialog.On(gameObject, OnBack, pauses: MainMenuController.Instance == null);

    protected override void OnEnable()
    {
        opening = true;
        if (settingPanel != null) settingPanel.SetActive(true);
        if (customUIRef != null) customUIRef.gameObject.SetActive(false);
        if (languagePanel != null) languagePanel.gameObject.SetActive(false);
        // A wait left over from the last showing is dropped here; otherwise Update would bind the
        // first key pressed on the reopened screen.
        waitingFor = null;
        if (keyMessage != null) keyMessage.text = T("settings.keys.hint");
        Redraw();
        ScreenButtonClick(screenIndex);
        opening = false;
    }

    /// <summary>Takes the sliders' values, stores every setting and applies them.</summary>
    protected override void OnDisable()
    {
        // A slider that is not set leaves its option alone. OnUpdate comes last because it must
        // see the values taken here.
        if (xSensitivity != null) Settings.xSensitivity = xSensitivity.value;
        if (ySensitivity != null) Settings.ySensitivity = ySensitivity.value;
        if (graphicsQuality != null) Settings.graphicsQuality = (int)graphicsQuality.value;
        if (musicVolume != null) Settings.musicVolume = musicVolume.value;
        if (soundVolume != null) Settings.soundVolume = soundVolume.value;
        Settings.OnUpdate();
    }

    /// <summary>Draws every control from the settings without changing any.</summary>
    public void Redraw()
    {
        Set(xSensitivity, xSensitivityValue, Settings.xSensitivity);
        Set(ySensitivity, ySensitivityValue, Settings.ySensitivity);
        if (languageButton != null) languageButton.text = SelectLanguage.NativeNames.TryGetValue(Settings.language, out var n) ? n : Settings.language;
        // Passing false only draws: no option is flipped, no click sounds and Settings.Apply is
        // not called.
        OnBloodFX(false);
        OnAutoFire(false);
        OnAimAssist(false);
        OnDesktopAim(false);
        if (graphicsQuality != null) graphicsQuality.SetValueWithoutNotify(Settings.graphicsQuality);
        if (graphicsQualityValue != null) graphicsQualityValue.text = QualityLabel(Settings.graphicsQuality);
        OnShadow(false);
        OnVSync(false);
        OnAntiAnalysing(false);
        Set(musicVolume, musicVolumeValue, Settings.musicVolume, percent: true);
        Set(soundVolume, soundVolumeValue, Settings.soundVolume, percent: true);
        OnMusic(false);
        OnSound(false);
        OnFullScreen(false);
        DrawResolution();
        DrawKeys();
    }

    static void Set(Slider? s, Text? label, float v, bool percent = false)
    {
        // Set without notifying, so that drawing does not run the slider's change listeners as if
        // the player had moved it.
        s?.SetValueWithoutNotify(v);
        // The label reads the value back from the slider, so both show the same number; without a
        // slider it shows v itself.
        if (label != null) label.text = ValueText(s?.value ?? v, percent);
    }

    /// <summary>
    /// Percent values are rounded to whole numbers: 0.456 gives 45.6 and reads "46%". Others keep
    /// two decimals, so 1.5 reads "1.50", with a dot in every language.
    /// </summary>
    static string ValueText(float v, bool percent) =>
        percent ? ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%" : v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>"SIMPLE" below 1, "GOOD" below 2, "HD" below 3, "ULTRA HD" from 3 (in the player's language).</summary>
    public static string QualityLabel(float value) => T("settings.quality." + (value < 1f ? 0 : value < 2f ? 1 : value < 3f ? 2 : 3));

    // ---- tabs ----

    public void ScreenButtonClick(int index)
    {
        // An index outside the list changes nothing, so the current tab and any key wait stay as
        // they are.
        if (index < 0 || index >= screens.Count) return;
        screenIndex = index;
        for (int i = 0; i < screens.Count; i++)
        {
            bool on = i == index;
            screens[i].SetActive(on);
            if (i < screenButtons.Count && screenButtons[i].targetGraphic is Image img)
                img.color = on ? MenuKit.Amber.WithAlpha(0.95f) : new Color(1f, 1f, 1f, 0.05f);
            if (i < screenButtons.Count && screenButtons[i].GetComponentInChildren<Text>() is { } label)
                label.color = on ? MenuKit.Ink : MenuKit.Text.WithAlpha(0.75f);
        }
        // A key wait ends with the tab change, or a key pressed on another page would still be
        // bound.
        if (waitingFor != null) CancelKey();
        if (!opening) Click();
    }

    // ---- toggles: true flips the option, false only draws it ----

    public void OnBloodFX(bool flip) => Toggle(BloodFX, flip, () => Settings.bloodFX = !Settings.bloodFX);
    /// <summary>
    /// Like the blood option, these three only change the field in Settings. The graphics, sound
    /// and window toggles below also pass the change on at once.
    /// </summary>
    public void OnAutoFire(bool flip) => Toggle(autoFire, flip, () => Settings.autoFire = !Settings.autoFire);
    public void OnAimAssist(bool flip) => Toggle(aimAssist, flip, () => Settings.aimAssist = !Settings.aimAssist);
    public void OnDesktopAim(bool flip) => Toggle(desktopAim, flip, () => Settings.desktopAim = !Settings.desktopAim);

    public void OnShadow(bool flip)
    {
        // The flip comes before Settings.Apply, which would otherwise run with the old value.
        // Redraw passes false and so applies nothing.
        Toggle(shadow, flip, () => Settings.shadow = !Settings.shadow);
        if (flip) Settings.Apply();
    }

    public void OnVSync(bool flip)
    {
        Toggle(vSync, flip, () => Settings.vSync = !Settings.vSync);
        if (flip) Settings.Apply();
    }

    public void OnAntiAnalysing(bool flip)
    {
        Toggle(antiAnalysing, flip, () => Settings.antiAnalysing = !Settings.antiAnalysing);
        if (flip) Settings.Apply();
        // Read after Apply and on plain drawing too, so the note follows the display's current
        // state. With no display service the pattern fails and the note is empty.
        if (antiAliasingNote != null)
            antiAliasingNote.text = World.Current.Services.Get<IDisplay>() is { antiAliasingPending: true } ? T("settings.antialiasing.restart") : "";
    }

    public void OnMusic(bool flip)
    {
        Toggle(music, flip, () => Settings.music = !Settings.music);
        if (flip) SoundController.Instance?.Settings_EventUpdate();
    }

    public void OnSound(bool flip)
    {
        Toggle(sound, flip, () => Settings.sound = !Settings.sound);
        // Runs on drawing as well, so opening the screen brings the listener in line with the
        // option: sound off means pause is true.
        AudioListener.pause = !Settings.sound;
    }

    public void OnFullScreen(bool flip)
    {
        Toggle(fullScreen, flip, () => Settings.fullScreen = !Settings.fullScreen);
        if (flip) Settings.ApplyWindow();
        if (windowNote != null) windowNote.text = World.Current.Services.Get<IDisplay>() == null ? T("settings.window.none") : "";
    }

    /// <summary>
    /// Flips, reads the option back, draws, then clicks. Child 0 is the "on" look and child 1 the
    /// "off" look; with fewer than two children the option still changes but nothing is redrawn. A
    /// new toggle needs its own branch in ReadOn, or it is drawn as off.
    /// </summary>
    void Toggle(GameObject? toggle, bool flip, Action change)
    {
        if (flip) change();
        // For a null toggle the result has no meaning, as null equals the first unset field in
        // ReadOn; the check below keeps it from being used.
        bool on = ReadOn(toggle);
        if (toggle != null && toggle.transform.childCount >= 2)
        {
            toggle.transform.GetChild(0).gameObject.SetActive(on);
            toggle.transform.GetChild(1).gameObject.SetActive(!on);
        }
        if (flip) Click();
    }

    // The toggle's own option, read after the change.
    bool ReadOn(GameObject? toggle) =>
        toggle == BloodFX ? Settings.bloodFX : toggle == autoFire ? Settings.autoFire : toggle == aimAssist ? Settings.aimAssist
        : toggle == desktopAim ? Settings.desktopAim : toggle == shadow ? Settings.shadow : toggle == vSync ? Settings.vSync
        : toggle == antiAnalysing ? Settings.antiAnalysing : toggle == music ? Settings.music : toggle == sound ? Settings.sound
        : toggle == fullScreen && Settings.fullScreen;

    // ---- sliders ----

    public void OnValueChangeXSensitivity()
    {
        // Only the field and the label follow the slider while it moves; storing waits for
        // OnDisable.
        if (xSensitivity == null) return;
        Settings.xSensitivity = xSensitivity.value;
        if (xSensitivityValue != null) xSensitivityValue.text = ValueText(xSensitivity.value, false);
    }

    public void OnValueChangeYSensitivity()
    {
        if (ySensitivity == null) return;
        Settings.ySensitivity = ySensitivity.value;
        if (ySensitivityValue != null) ySensitivityValue.text = ValueText(ySensitivity.value, false);
    }

    public void OnValueChangeGraphicsQuality()
    {
        if (graphicsQuality == null) return;
        // The cast cuts the fraction off: 1.5 is kept as 1, and QualityLabel(1.5) gives "GOOD",
        // the same step as for 1.
        Settings.graphicsQuality = (int)graphicsQuality.value;
        if (graphicsQualityValue != null) graphicsQualityValue.text = QualityLabel(graphicsQuality.value);
        Settings.Apply();
    }

    public void OnValueChangeMusicVolume()
    {
        if (musicVolume == null) return;
        Settings.musicVolume = musicVolume.value;
        if (musicVolumeValue != null) musicVolumeValue.text = ValueText(musicVolume.value, true);
        SoundController.Instance?.Settings_EventUpdate();
    }

    public void OnValueChangeSoundVolume()
    {
        if (soundVolume == null) return;
        Settings.soundVolume = soundVolume.value;
        if (soundVolumeValue != null) soundVolumeValue.text = ValueText(soundVolume.value, true);
        // The listener gets a value held between 0 and 1, while the setting and label keep the
        // slider's own: 1.2 reads "120%" but plays at 1.
        AudioListener.volume = Math.Clamp(soundVolume.value, 0f, 1f);
        SoundController.Instance?.Settings_EventUpdate();
    }

    // ---- window ----

    IReadOnlyList<Resolution> Sizes => World.Current.Services.Get<IDisplay>()?.resolutions ?? RecordingDisplay.CommonSizes;

    /// <summary>The next (+1) or previous (-1) window size of the list, applied at once.</summary>
    public void OnResolution(int step)
    {
        var sizes = Sizes;
        if (sizes.Count == 0) return;
        // When the setting holds no usable window size, stepping starts from the size the screen
        // has now.
        var now = Settings.IsWindowSize(Settings.resolution) ? Settings.resolution : new Resolution(Screen.width, Screen.height);
        int at = -1;
        for (int i = 0; i < sizes.Count; i++) if (sizes[i] == now) at = i;
        if (at < 0)
        {
            // A size outside the list (a dragged window): step to the nearest listed one in that direction.
            at = step > 0 ? -1 : sizes.Count;
            // Compares pixel counts and relies on the list running from small to large. With
            // 1280×720, 1600×900 and 1920×1080, a 1400×800 window has 1,120,000 pixels, so only
            // the first is no larger. Stepping up sets at to 0 and lands on 1600×900; stepping
            // down sets it to 1 and lands on 1280×720.
            for (int i = 0; i < sizes.Count; i++) if (sizes[i].width * sizes[i].height <= now.width * now.height) at = step > 0 ? i : i + 1;
        }
        // The clamp stops at the ends instead of wrapping: from index 2 of three sizes, +1 gives 3
        // and is held at 2.
        Settings.resolution = sizes[Math.Clamp(at + step, 0, sizes.Count - 1)];
        Settings.ApplyWindow();
        DrawResolution();
        Click();
    }

    void DrawResolution()
    {
        if (resolutionValue == null) return;
        var r = Settings.IsWindowSize(Settings.resolution) ? Settings.resolution : new Resolution(Screen.width, Screen.height);
        resolutionValue.text = r.width.ToString(CultureInfo.InvariantCulture) + " × " + r.height.ToString(CultureInfo.InvariantCulture);
    }

    // ---- keys ----

    /// <summary>The name of a key as the player reads it.</summary>
    public static string KeyName(KeyCode key) => Localization.TryGet("settings.key." + key, out var s) ? s : key.ToString();

    /// <summary>
    /// The term is built from the enum member's name, so renaming a KeyAction member also changes
    /// the label it looks up.
    /// </summary>
    public static string ActionName(KeyAction action) => T("settings.action." + action);

    /// <summary>Waits for the next key press, which becomes the action's key.</summary>
    public void OnKeyButton(KeyAction action)
    {
        waitingFor = action;
        // Redrawing first gives an action that was waiting before its key name back; done after
        // the next line, it would wipe out the wait text.
        DrawKeys();
        if (keyLabels.TryGetValue(action, out var l)) l.text = T("settings.keys.wait");
        Click();
    }

    /// <summary>Binds the waiting action to <paramref name="key"/> and says what happened, a swap or a refusal included.</summary>
    public void OnKeyPressed(KeyCode key)
    {
        if (waitingFor is not { } action) return;
        waitingFor = null;
        var result = KeyBindings.Bind(action, key);
        if (keyMessage != null)
        {
            // The swapped message reads result.other without a check, so Bind must name the other
            // action whenever it reports a swap.
            keyMessage.text = result.outcome switch
            {
                BindOutcome.Swapped => Localization.Format("settings.keys.swapped", KeyName(key), ActionName(result.other!.Value), KeyName(result.otherKey)),
                BindOutcome.Refused => Localization.Format("settings.keys.refused", KeyName(key)),
                _ => Localization.Format("settings.keys.bound", ActionName(action), KeyName(key)),
            };
            keyMessage.color = result.outcome == BindOutcome.Bound ? MenuKit.TextDim : MenuKit.Amber;
        }
        // All labels are redrawn because a swap changes two of them, and a refusal must still
        // replace the wait text with the old key.
        DrawKeys();
        Click();
    }

    public void OnKeysDefault()
    {
        KeyBindings.ResetDefaults();
        waitingFor = null;
        if (keyMessage != null) keyMessage.text = T("settings.keys.hint");
        DrawKeys();
        Click();
    }

    /// <summary>
    /// Ends the wait without touching the binding. It makes no sound itself; callers click where
    /// they need to.
    /// </summary>
    void CancelKey()
    {
        waitingFor = null;
        if (keyMessage != null) keyMessage.text = T("settings.keys.hint");
        DrawKeys();
    }

    void DrawKeys()
    {
        foreach (var (action, label) in keyLabels) label.text = KeyName(KeyBindings.Get(action));
    }

    protected override void Update()
    {
        if (waitingFor == null) return;
        // A click anywhere else gives up waiting; Escape reached the modal stack first and did the same.
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1))
        {
            CancelKey();
            return;
        }
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // Escape is left out because it cancels. The >= test drops Mouse0 and all higher
            // values, so it depends on the numbering of KeyCode. Values come in ascending order,
            // so of two keys pressed in one frame the lower one is bound.
            if (key is KeyCode.None or KeyCode.Escape || key >= KeyCode.Mouse0 || !Input.GetKeyDown(key)) continue;
            OnKeyPressed(key);
            return;
        }
    }

    // ---- language ----

    public void OnLanguageButton()
    {
        if (settingPanel != null) settingPanel.SetActive(false);
        if (languagePanel != null) languagePanel.gameObject.SetActive(true);
        Click();
    }

    /// <summary>
    /// The picker calls this after both confirming and backing out. Redraw is needed because a new
    /// language changes the key names, the quality label and the language button.
    /// </summary>
    public void OnLanguageExit()
    {
        if (languagePanel != null) languagePanel.gameObject.SetActive(false);
        if (settingPanel != null) settingPanel.SetActive(true);
        Redraw();
        if (keyMessage != null && waitingFor == null) keyMessage.text = T("settings.keys.hint");
    }

    // ---- HUD layout editor ----

    public void OnCustomUI()
    {
        if (settingPanel != null) settingPanel.SetActive(false);
        if (customUIRef != null) customUIRef.gameObject.SetActive(true);
        Click();
    }

    public void OnCustomUISave()
    {
        // The editor's SaveCurrent runs before CustomUI.CurrentSave, and RaiseChanged follows
        // both, so its handlers run after the saving. The click comes from OnCustomUIExit.
        if (customUIRef != null) customUIRef.SaveCurrent();
        CustomUI.CurrentSave();
        CustomUI.RaiseChanged();
        OnCustomUIExit();
    }

    public void OnCustomUIDefault()
    {
        // The reset comes before OnSetCustomPosition, which refreshes the editor; the editor stays
        // open.
        CustomUI.ResetDefault();
        CustomUI.RaiseChanged();
        customUIRef?.OnSetCustomPosition();
        Click();
    }

    /// <summary>
    /// Leaves without calling any save; OnCustomUISave does its saving first and then comes through
    /// here.
    /// </summary>
    public void OnCustomUIExit()
    {
        if (customUIRef != null) customUIRef.gameObject.SetActive(false);
        if (settingPanel != null) settingPanel.SetActive(true);
        Click();
    }

    // ---- closing ----

    /// <summary>Escape: first out of a key being bound or the layout editor, then the screen closes.</summary>
    public void OnBack()
    {
        // Each press undoes one layer only, so Escape during a key wait leaves the screen open.
        if (waitingFor != null) { CancelKey(); return; }
        if (customUIRef != null && customUIRef.gameObject.activeSelf) { OnCustomUIExit(); return; }
        OnExitButton();
    }

    public void OnExitButton()
    {
        Click();
        // A handler set here takes over hiding the screen. It must deactivate this object, since
        // the settings are stored in OnDisable.
        if (onClose != null) onClose();
        else gameObject.SetActive(false);
    }

    static void Click()
    {
        MainMenuController.RaiseClickSound();
        // Over a hunt there is no menu controller, so the click is played directly; in the menu
        // RaiseClickSound is the only call.
        if (MainMenuController.Instance == null) SoundController.Instance?.PlaySound(SoundType.Click);
    }
}
