/*
 * Builds the settings screen in code. Create makes a hidden root with a SettingsUI on it, adds a
 * tab button and an empty panel for each TabIcons entry, then has one Build method fill each
 * panel. These methods stack controls with the Row, Toggle, Slider, ValueButton and Note helpers,
 * attach handlers of SettingsUI or ComfortPanel, and store the parts those classes work with in
 * their fields. Controls get ranges and handlers here but not their current values. AddPauseButton
 * reuses Create over the HUD, and LayoutDrag moves the layout editor's buttons within limits
 * worked out by Keep.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>Builds the settings screen from the menu kit: a page with a tab column and one panel per tab, the language picker and the layout editor.</summary>
public static class SettingsPage
{
    public const string TableName = "settings";
    /// <summary>
    /// Used twice in Create: as the term handed to BuiltInStrings.Ensure and as the term of the
    /// page itself, so a new value has to suit both.
    /// </summary>
    public const string ProbeTerm = "settings.title";

    /// <summary>
    /// Anchors are fractions of the parent, with x to the right and y upwards. Y = 1 is therefore
    /// the top edge, and offsets that go down from it are negative.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// RowStep less RowHeight leaves a gap of 12 between rows. Raising the height to 70 or more
    /// would make neighbours touch or overlap.
    /// </summary>
    const float RowHeight = 58f, RowStep = 70f, ContentWidth = 760f;

    /// <summary>
    /// The position in this list is a tab's identity: TabAudio is entry 3, so its panel is
    /// screens[3] and its button calls ScreenButtonClick(3). A new or moved entry needs the Build
    /// calls in Create changed to match. The tab string also names the objects and ends the term
    /// "settings.tab.".
    /// </summary>
    static readonly (string tab, string icon)[] TabIcons =
    [
        (SettingsUI.TabGeneral, "Settings"), (SettingsUI.TabControls, "Fire"), (SettingsUI.TabGraphics, "Thermal"),
        (SettingsUI.TabAudio, "SoundOn"), (SettingsUI.TabWindow, "ZoomOut"), (SettingsUI.TabKeys, "Info"),
        (SettingsUI.TabComfort, "Profile"),
    ];

    /// <summary>Builds the screen, hidden, under <paramref name="parent"/> (a full-screen layer); <paramref name="onClose"/> is what closing does.</summary>
    public static SettingsUI Create(Transform parent, Action? onClose = null)
    {
        // Both calls come before the first control is made, because the labels and buttons below
        // are given string terms.
        BuiltInStrings.Ensure(TableName, ProbeTerm);
        MenuStrings.EnsureLoaded();
        var root = MenuKit.Stretched("Settings", parent);
        // Hidden before SettingsUI is added, so the component's fields are filled while its object
        // is inactive. Whoever calls Create has to activate the result.
        root.gameObject.SetActive(false);
        var ui = root.gameObject.AddComponent<SettingsUI>();
        ui.onClose = onClose;

        var (page, body) = MenuKit.Page(root, "SettingsPanel", "SETTINGS", ProbeTerm, "Settings", ArtPalette.Silver,
            ui.OnExitButton, nameof(SettingsUI.OnExitButton), new Vector2(1060f, 580f), new Vector2(0f, -30f));
        ui.settingPanel = page.gameObject;

        var tabs = MenuKit.Rect("Tabs", body, TopLeft, new Vector2(220f, 520f), new Vector2(20f, -24f));
        var content = MenuKit.Rect("Content", body, TopLeft, new Vector2(ContentWidth, 540f), new Vector2(270f, -20f));
        var divider = MenuKit.Rect("Divider", body, TopLeft, new Vector2(2f, 520f), new Vector2(256f, -30f));
        MenuKit.Rule(divider, MenuKit.Edge);
        // Buttons and panels are added in the same pass, which keeps screenButtons and screens the
        // same length and in the same order.
        for (int i = 0; i < TabIcons.Length; i++)
        {
            var (tab, icon) = TabIcons[i];
            // A step of 74 with a height of 62 leaves 12 between tabs. The seventh sits at -6 * 74
            // = -444, so the column of 520 has no room for an eighth at this step.
            var rt = MenuKit.Rect("Tab" + tab, tabs, Top, new Vector2(220f, 62f), new Vector2(0f, -i * 74f));
            // A for loop has a single i that its lambdas would share. Without this copy each tab
            // would pass the final i, 7, when pressed.
            int index = i;
            var b = MenuKit.Button(rt, tab.ToUpperInvariant(), MenuLook.Secondary, () => ui.ScreenButtonClick(index), "ScreenButtonClick(" + i + ")", icon, "settings.tab." + tab, 19);
            ui.screenButtons.Add(b);
            var panel = MenuKit.Stretched("Screen" + tab, content);
            ui.screens.Add(panel.gameObject);
        }

        // The indices follow TabIcons. General and Controls also get the root, because the
        // language picker and the layout editor are laid over the whole page rather than inside a
        // tab's panel. Comfort gets no ui, since it has a component of its own.
        BuildGeneral(ui, ui.screens[0].GetComponent<RectTransform>()!, root);
        BuildControls(ui, ui.screens[1].GetComponent<RectTransform>()!, root);
        BuildGraphics(ui, ui.screens[2].GetComponent<RectTransform>()!);
        BuildAudio(ui, ui.screens[3].GetComponent<RectTransform>()!);
        BuildWindow(ui, ui.screens[4].GetComponent<RectTransform>()!);
        BuildKeys(ui, ui.screens[5].GetComponent<RectTransform>()!);
        BuildComfort(ui.screens[6].GetComponent<RectTransform>()!);

        var done = MenuKit.Rect("Done", body, new Vector2(1f, 0f), new Vector2(200f, 58f), new Vector2(-24f, 22f), new Vector2(1f, 0f));
        // Runs the same handler as the page's own exit button, so both ways out behave alike.
        MenuKit.Button(done, "DONE", MenuLook.Primary, ui.OnExitButton, nameof(SettingsUI.OnExitButton), "Check", "settings.close", 22);
        return ui;
    }

    /// <summary>
    /// The pause dialog's way in: a round button at the top right of its card. The screen itself is built on
    /// the first press, over the HUD, and closing it returns to the pause dialog.
    /// </summary>
    public static Button AddPauseButton(RectTransform card, RectTransform hud)
    {
        ArgumentNullException.ThrowIfNull(card);
        // The HUD is first used when the button is pressed. Checking it here makes a null fail at
        // the call that passed it, not later in the middle of a hunt.
        ArgumentNullException.ThrowIfNull(hud);
        var b = UiKit.IconButton(card, "SettingsButton", "Settings", 56f, HudLook.Theme, UiRole.Secondary);
        b.rectTransform.Place(new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-18f, -18f));
        // Captured by the press handler, so it outlives this method and holds the one screen that
        // belongs to this button.
        SettingsUI? screen = null;
        // Over the hunt a deeper veil than in the menu, so the pause dialog behind does not show through.
        b.onClick.AddListener(() =>
        {
            SoundController.Instance?.PlaySound(SoundType.Click);
            if (screen == null)
            {
                screen = Create(hud);
                // Added only in the branch that builds the screen, otherwise each press would add
                // another veil. The with expression changes a copy, so MenuKit.Veil keeps its own
                // alpha.
                MenuKit.Panel(screen.GetComponent<RectTransform>()!, MenuKit.Veil with { a = 0.8f }, 0f, blocks: true);
            }
            // Repeated on each press, since the HUD may have gained children after the screen was
            // built and those would come later in the order.
            screen.transform.SetAsLastSibling();
            screen.gameObject.SetActive(true);
        }, "OnSettingsButton");
        return b;
    }

    // ---- rows ----

    static RectTransform Row(RectTransform panel, int index, string term)
    {
        // Rows are placed by index alone: row 0 at -12, row 3 at -12 - 3 * 70 = -222. Two controls
        // given the same index would lie on top of each other.
        var row = MenuKit.Rect("Row" + term, panel, Top, new Vector2(ContentWidth, RowHeight), new Vector2(0f, -12f - index * RowStep));
        MenuKit.Panel(row, new Color(1f, 1f, 1f, 0.035f), 14f);
        var label = MenuKit.Rect("Label", row, Left, new Vector2(380f, RowHeight), new Vector2(22f, 0f));
        MenuKit.Label(label, term, 22, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: term);
        return row;
    }

    /// <summary>An on/off switch: child 0 shows while the option is on, child 1 while it is off.</summary>
    static GameObject Toggle(RectTransform panel, int index, string term, Action<bool> handler, string handlerName)
    {
        var row = Row(panel, index, term);
        var rt = MenuKit.Rect("Toggle", row, Right, new Vector2(150f, 44f), new Vector2(-16f, 0f));
        // An almost invisible panel covers the whole 150 by 44 area and takes the press, whichever
        // of the two pictures is showing.
        var hit = MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.001f), 22f, blocks: true);
        // On has to be created before Off, because the switch is read by child order. Any other
        // child made under rt ahead of them would shift both.
        var on = MenuKit.Stretched("On", rt);
        var onImg = MenuKit.Panel(on, MenuKit.Amber, 22f);
        onImg.useGradient = true;
        onImg.gradientTop = ArtPalette.AmberLight;
        onImg.gradientBottom = ArtPalette.Amber;
        MenuKit.Label(on, "Label", "ON", 20, MenuKit.Ink, TextAnchor.MiddleCenter, bold: true, term: "settings.on").shadow = false;
        var off = MenuKit.Stretched("Off", rt);
        MenuKit.Panel(off, new Color(0.08f, 0.1f, 0.13f, 0.9f), 22f, edge: MenuKit.Edge);
        MenuKit.Label(off, "Label", "OFF", 20, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "settings.off");
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.pressedScale = 0.95f;
        // The press passes true in either state, so the argument does not tell the handler which
        // state is wanted.
        b.onClick.AddListener(() => handler(true), handlerName);
        return rt.gameObject;
    }

    /// <summary>
    /// Makes a row with a slider and a label for its value. It returns the slider and hands the
    /// label out separately; the label shows "0" until other code writes to it.
    /// </summary>
    static Slider Slider(RectTransform panel, int index, string term, float min, float max, bool whole, Action changed, string handlerName, out Text value)
    {
        var row = Row(panel, index, term);
        var rt = MenuKit.Rect("Slider", row, Right, new Vector2(250f, 40f), new Vector2(-120f, 0f));
        // The pressable area is 250 by 40 while the visible track is only 230 by 10, which makes
        // the slider easier to hit and leaves 10 free at each end for the handle.
        var hit = MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.001f), 0f, blocks: true);
        var track = MenuKit.Rect("Track", rt, Centre, new Vector2(230f, 10f), Vector2.Zero);
        MenuKit.Panel(track, new Color(1f, 1f, 1f, 0.14f), 5f);
        var fill = MenuKit.Stretched("Fill", track);
        MenuKit.Panel(fill, MenuKit.Amber, 5f);
        // Anchored to the track's left end but with its pivot in the centre, so the middle of the
        // handle marks the value and half of its 28 reaches past the track at either end.
        var handle = MenuKit.Rect("Handle", track, Left, new Vector2(28f, 28f), Vector2.Zero, Centre);
        var knob = MenuKit.Panel(handle, ArtPalette.AmberLight, 14f, edge: ArtPalette.AmberDark);
        var s = rt.gameObject.AddComponent<Slider>();
        s.targetGraphic = knob;
        s.fillRect = fill;
        s.handleRect = handle;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        // Attached after the range and whole-number mode are set, so setting them cannot call the
        // handler while the caller's slider field is still unassigned. The new value is dropped
        // here, so changed has to read it from the slider.
        s.onValueChanged.AddListener(_ => changed(), handlerName);
        _ = hit;
        var v = MenuKit.Rect("Value", row, Right, new Vector2(104f, RowHeight), new Vector2(-12f, 0f));
        value = MenuKit.Label(v, "0", 21, MenuKit.Amber, TextAnchor.MiddleRight, bold: true);
        return s;
    }

    static Text ValueButton(RectTransform row, string name, Vector2 size, Vector2 at, Action onClick, string handler)
    {
        var rt = MenuKit.Rect(name, row, Right, size, at);
        var b = MenuKit.Button(rt, "", MenuLook.Secondary, onClick, handler, fontSize: 20);
        // The search includes inactive objects because the whole screen is still hidden while it
        // is built. The caller keeps this label to write the current value on the button.
        return b.GetComponentInChildren<Text>(includeInactive: true)!;
    }

    /// <summary>
    /// Uses the same formula as Row, so a note takes an index of its own after the last row: index
    /// 4 puts it at -12 - 4 * 70 = -292. It starts empty and the caller keeps the label.
    /// </summary>
    static Text Note(RectTransform panel, int index)
    {
        var rt = MenuKit.Rect("Note", panel, Top, new Vector2(ContentWidth - 40f, 40f), new Vector2(0f, -12f - index * RowStep));
        return MenuKit.Label(rt, "", 17, MenuKit.TextDim, TextAnchor.MiddleLeft);
    }

    // ---- tabs ----

    static void BuildGeneral(SettingsUI ui, RectTransform p, RectTransform root)
    {
        // The lower limit of 0.1 keeps the slider from reaching zero, where aiming along that axis
        // would stop.
        ui.xSensitivity = Slider(p, 0, "settings.xsensitivity", 0.1f, 3f, false, ui.OnValueChangeXSensitivity, nameof(SettingsUI.OnValueChangeXSensitivity), out ui.xSensitivityValue);
        ui.ySensitivity = Slider(p, 1, "settings.ysensitivity", 0.1f, 3f, false, ui.OnValueChangeYSensitivity, nameof(SettingsUI.OnValueChangeYSensitivity), out ui.ySensitivityValue);
        ui.BloodFX = Toggle(p, 2, "settings.blood", ui.OnBloodFX, nameof(SettingsUI.OnBloodFX));
        var lang = Row(p, 3, "settings.language");
        ui.languageButton = ValueButton(lang, "LanguageButton", new Vector2(220f, 46f), new Vector2(-16f, 0f), ui.OnLanguageButton, nameof(SettingsUI.OnLanguageButton));
        // A language is named in its own tongue, whatever the one in use.
        VerbatimText.Mark(ui.languageButton);

        // Made under the root after the page, so it can cover it. The picker and the settings
        // screen each keep a reference to the other.
        var picker = SelectLanguage.Create(root, "LanguagePanel");
        picker.settingsScreen = ui;
        ui.languagePanel = picker;
    }

    static void BuildControls(SettingsUI ui, RectTransform p, RectTransform root)
    {
        ui.autoFire = Toggle(p, 0, "settings.autofire", ui.OnAutoFire, nameof(SettingsUI.OnAutoFire));
        ui.aimAssist = Toggle(p, 1, "settings.aimassist", ui.OnAimAssist, nameof(SettingsUI.OnAimAssist));
        ui.desktopAim = Toggle(p, 2, "settings.desktopaim", ui.OnDesktopAim, nameof(SettingsUI.OnDesktopAim));
        var layout = Row(p, 3, "settings.layout");
        var open = MenuKit.Rect("LayoutButton", layout, Right, new Vector2(180f, 46f), new Vector2(-16f, 0f));
        MenuKit.Button(open, "EDIT", MenuLook.Info, ui.OnCustomUI, nameof(SettingsUI.OnCustomUI), "Upgrade", "settings.layout.open", 19);
        // The editor is built along with the tab but hidden. OnCustomUI gets at it through this
        // field.
        ui.customUIRef = BuildLayoutEditor(ui, root);
    }

    static void BuildGraphics(SettingsUI ui, RectTransform p)
    {
        // Whole steps from 0 up to and including MaxGraphicsQuality, so there is one more choice
        // than that number.
        ui.graphicsQuality = Slider(p, 0, "settings.quality", 0f, Settings.MaxGraphicsQuality, true, ui.OnValueChangeGraphicsQuality, nameof(SettingsUI.OnValueChangeGraphicsQuality), out ui.graphicsQualityValue);
        ui.graphicsQualityValue.fontSize = 18;
        ui.shadow = Toggle(p, 1, "settings.shadows", ui.OnShadow, nameof(SettingsUI.OnShadow));
        ui.vSync = Toggle(p, 2, "settings.vsync", ui.OnVSync, nameof(SettingsUI.OnVSync));
        ui.antiAnalysing = Toggle(p, 3, "settings.antialiasing", ui.OnAntiAnalysing, nameof(SettingsUI.OnAntiAnalysing));
        ui.antiAliasingNote = Note(p, 4);
    }

    static void BuildAudio(SettingsUI ui, RectTransform p)
    {
        ui.music = Toggle(p, 0, "settings.music", ui.OnMusic, nameof(SettingsUI.OnMusic));
        // Volumes are fractions from 0 to 1 and move smoothly. Each has a switch of its own in the
        // row above, separate from the slider.
        ui.musicVolume = Slider(p, 1, "settings.musicvolume", 0f, 1f, false, ui.OnValueChangeMusicVolume, nameof(SettingsUI.OnValueChangeMusicVolume), out ui.musicVolumeValue);
        ui.sound = Toggle(p, 2, "settings.sound", ui.OnSound, nameof(SettingsUI.OnSound));
        ui.soundVolume = Slider(p, 3, "settings.soundvolume", 0f, 1f, false, ui.OnValueChangeSoundVolume, nameof(SettingsUI.OnValueChangeSoundVolume), out ui.soundVolumeValue);
    }

    static void BuildWindow(SettingsUI ui, RectTransform p)
    {
        ui.fullScreen = Toggle(p, 0, "settings.fullscreen", ui.OnFullScreen, nameof(SettingsUI.OnFullScreen));
        var res = Row(p, 1, "settings.resolution");
        // The x offsets count from the row's right edge: Larger at -16, the value at -70, Smaller
        // at -236. The two buttons share one handler and differ only in the step, -1 or 1.
        var prev = MenuKit.Rect("Smaller", res, Right, new Vector2(46f, 46f), new Vector2(-236f, 0f));
        MenuKit.IconButton(prev, "MoveLeft", MenuLook.Secondary, () => ui.OnResolution(-1), "OnResolution(-1)");
        var value = MenuKit.Rect("ResolutionValue", res, Right, new Vector2(160f, RowHeight), new Vector2(-70f, 0f));
        ui.resolutionValue = MenuKit.Label(value, "", 21, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        var next = MenuKit.Rect("Larger", res, Right, new Vector2(46f, 46f), new Vector2(-16f, 0f));
        MenuKit.IconButton(next, "MoveRight", MenuLook.Secondary, () => ui.OnResolution(1), "OnResolution(1)");
        ui.windowNote = Note(p, 2);
    }

    static void BuildKeys(SettingsUI ui, RectTransform p)
    {
        // One row per enum value, in order of value. A new KeyAction gets its row without changes
        // here, but it needs a "settings.action." term and pushes the message and reset button
        // down. With ten actions the reset button would start at -12 - 520 = -532 in a content
        // area 540 high.
        var actions = Enum.GetValues<KeyAction>();
        const float step = 52f;
        for (int i = 0; i < actions.Length; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own action.
            var action = actions[i];
            var row = MenuKit.Rect("Key" + action, p, Top, new Vector2(ContentWidth, 46f), new Vector2(0f, -8f - i * step));
            MenuKit.Panel(row, new Color(1f, 1f, 1f, 0.035f), 12f);
            var label = MenuKit.Rect("Label", row, Left, new Vector2(420f, 46f), new Vector2(22f, 0f));
            MenuKit.Label(label, action.ToString(), 20, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: "settings.action." + action);
            var key = MenuKit.Rect("KeyButton", row, Right, new Vector2(220f, 38f), new Vector2(-12f, 0f));
            var b = MenuKit.Button(key, "", MenuLook.Secondary, () => ui.OnKeyButton(action), "OnKeyButton(" + action + ")", fontSize: 18);
            ui.keyLabels[action] = b.GetComponentInChildren<Text>(includeInactive: true)!;
        }
        // Shares the line below the last key with the reset button. The message is 450 wide around
        // -155 and spans -380 to 70; the button is 280 wide around 228 and spans 88 to 368, which
        // leaves 18 between them.
        var msg = MenuKit.Rect("KeyMessage", p, Top, new Vector2(ContentWidth - 310f, 56f), new Vector2(-155f, -8f - actions.Length * step));
        ui.keyMessage = MenuKit.Label(msg, "", 17, MenuKit.TextDim, TextAnchor.MiddleLeft);
        // A long message shrinks from 17 to no less than 13 to fit its box, instead of running
        // into the reset button.
        ui.keyMessage.resizeTextForBestFit = true;
        ui.keyMessage.resizeTextMinSize = 13;
        ui.keyMessage.resizeTextMaxSize = 17;
        var reset = MenuKit.Rect("KeysDefault", p, Top, new Vector2(280f, 46f), new Vector2(228f, -12f - actions.Length * step));
        MenuKit.Button(reset, "DEFAULT KEYS", MenuLook.Secondary, ui.OnKeysDefault, nameof(SettingsUI.OnKeysDefault), "Replay", "settings.keys.reset", 15);
    }

    static void BuildComfort(RectTransform p)
    {
        // The component sits on the tab's panel and owns these controls, so SettingsUI holds no
        // fields for them.
        var c = p.gameObject.AddComponent<ComfortPanel>();
        var palette = Row(p, 0, "comfort.palette");
        c.paletteText = ValueButton(palette, "Palette", new Vector2(260f, 44f), new Vector2(-16f, 0f), c.OnPalette, nameof(ComfortPanel.OnPalette));
        // Three swatches beside the name: the marker, the tag and the thermal colour of the palette.
        for (int i = 0; i < 3; i++)
        {
            // Placed from right to left, at -290, -324 and -358. That is why i = 0 is the thermal
            // swatch: read from the left, the order is marker, tag, thermal.
            var sw = MenuKit.Rect("Swatch" + i, palette, Right, new Vector2(26f, 26f), new Vector2(-290f - i * 34f, 0f));
            var img = MenuKit.Panel(sw, Color.white, 13f, edge: Color.black.WithAlpha(0.6f));
            if (i == 0) c.swatchThermal = img; else if (i == 1) c.swatchTag = img; else c.swatchMarker = img;
        }
        // The slider works in whole percent while the Comfort limits are factors, so a factor of 1
        // stands at 100. The handler has to convert back. The text scale below does the same.
        c.uiScale = Slider(p, 1, "comfort.uiscale", Comfort.MinUiScale * 100f, Comfort.MaxUiScale * 100f, true, c.OnUiScale, nameof(ComfortPanel.OnUiScale), out c.uiScaleValue);
        c.textScale = Slider(p, 2, "comfort.textscale", Comfort.MinTextScale * 100f, Comfort.MaxTextScale * 100f, true, c.OnTextScale, nameof(ComfortPanel.OnTextScale), out c.textScaleValue);
        c.calm = Toggle(p, 3, "comfort.calm", c.OnCalm, nameof(ComfortPanel.OnCalm));
        var cam = Row(p, 4, "comfort.killcam");
        c.killcamText = ValueButton(cam, "BulletCamera", new Vector2(260f, 44f), new Vector2(-16f, 0f), c.OnBulletCamera, nameof(ComfortPanel.OnBulletCamera));
        c.subtitles = Toggle(p, 5, "comfort.subtitles", c.OnSubtitles, nameof(ComfortPanel.OnSubtitles));
    }

    // ---- layout editor ----

    /// <summary>A full-screen stand-in of the hunt's HUD whose movable buttons the player drags.</summary>
    static CustomUIRef BuildLayoutEditor(SettingsUI ui, RectTransform root)
    {
        var editor = UiKit.Veil(root, "LayoutEditor", new Color(0.1f, 0.16f, 0.12f, 0.92f), new Color(0.05f, 0.08f, 0.06f, 0.96f));
        // The crosshair shows where the buttons sit against the view.
        var cross = MenuKit.Rect("Crosshair", editor, Centre, new Vector2(64f, 64f), Vector2.Zero);
        MenuKit.Image(cross, MenuKit.Icon("Fire", 96, MenuKit.Text.WithAlpha(0.4f)));

        var bar = MenuKit.Rect("Toolbar", editor, Top, new Vector2(700f, 138f), new Vector2(0f, -90f));
        MenuKit.Panel(bar, MenuKit.PanelDeep, 20f, blocks: true, MenuKit.Edge);
        MenuKit.Label(MenuKit.Rect("Title", bar, Top, new Vector2(620f, 34f), new Vector2(0f, -8f)), "HUD LAYOUT", 24, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "settings.layout.title");
        MenuKit.Label(MenuKit.Rect("Hint", bar, Top, new Vector2(620f, 26f), new Vector2(0f, -40f)), "", 16, MenuKit.TextDim, TextAnchor.MiddleCenter, term: "settings.layout.hint");
        // The three buttons are 210 wide and centred at -222, 0 and 222, which leaves 12 between
        // them and 23 to each end of the 700 wide bar.
        var save = MenuKit.Rect("Save", bar, Bottom, new Vector2(210f, 50f), new Vector2(222f, 12f));
        MenuKit.Button(save, "SAVE", MenuLook.Primary, ui.OnCustomUISave, nameof(SettingsUI.OnCustomUISave), "Check", "settings.layout.save", 15);
        var reset = MenuKit.Rect("Default", bar, Bottom, new Vector2(210f, 50f), new Vector2(0f, 12f));
        MenuKit.Button(reset, "DEFAULT", MenuLook.Secondary, ui.OnCustomUIDefault, nameof(SettingsUI.OnCustomUIDefault), "Replay", "settings.layout.default", 15);
        var cancel = MenuKit.Rect("Cancel", bar, Bottom, new Vector2(210f, 50f), new Vector2(-222f, 12f));
        MenuKit.Button(cancel, "CANCEL", MenuLook.Secondary, ui.OnCustomUIExit, nameof(SettingsUI.OnCustomUIExit), "Close", "settings.layout.exit", 15);

        var set = editor.gameObject.AddComponent<CustomUIRef>();
        set.follow = false;
        foreach (var shape in CustomUI.Shapes)
        {
            var b = UiKit.IconButton(editor, shape.objectName, shape.icon, shape.size, HudLook.Theme, shape.primary ? UiRole.Primary : UiRole.Secondary);
            // The button starts where CustomUI.GetPosition puts its type at the time the editor is
            // built. Keep relies on the pivot being at the anchor, so a button placed in another
            // way would get wrong limits.
            b.rectTransform.Place(shape.anchor, new Vector2(shape.size, shape.size), CustomUI.GetPosition(shape.type));
            b.gameObject.AddComponent<LayoutDrag>();
            // Pairs the type with the very rect that LayoutDrag moves, so a position read through
            // this list is the one the player dragged to.
            set.elements.Add(new CustomUI.Element { Name = shape.objectName, type = shape.type, Rect = b.rectTransform });
        }
        editor.gameObject.SetActive(false);
        return set;
    }
}

/// <summary>Lets the player drag a button of the layout editor; it stays whole inside the screen.</summary>
public sealed class LayoutDrag : Behaviour, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Offset from the pressed point to the button's anchored position, in the parent's
    /// coordinates. It is set when a drag begins and added to the pointer on each move, so the
    /// button does not jump to the pointer.
    /// </summary>
    Vector2 grab;

    /// <summary>
    /// Without this, small moves would be swallowed until the pointer had travelled the threshold
    /// distance, which makes fine placement hard.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData e)
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        // From where the press was, not where the drag began: the first move is not lost.
        if (parent.ScreenToLocalPoint(e.pressPosition, out var p)) grab = rt.anchoredPosition - p;
    }

    public void OnDrag(PointerEventData e)
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        if (!parent.ScreenToLocalPoint(e.position, out var p)) return;
        // Worked out from the pointer's position and not summed from moves. With the button at
        // (100, 50) and the press at (90, 40), grab is (10, 10), and a pointer at (190, 40) gives
        // (200, 50). Past the edge the button stops, and it meets the pointer at the same spot on
        // the way back. Passing anchorMin and sizeDelta is right only while both anchors are the
        // same point.
        rt.anchoredPosition = Keep(p + grab, rt.anchorMin, rt.sizeDelta, parent.rect.size);
    }

    /// <summary>The anchored position nearest <paramref name="at"/> that keeps a rect of <paramref name="size"/> (pivot at its anchor) inside the parent.</summary>
    public static Vector2 Keep(Vector2 at, Vector2 anchor, Vector2 size, Vector2 parent)
    {
        // With the pivot at the anchor, the rect's left edge is anchor * (parent - size) + x from the parent's left.
        float minX = -anchor.X * (parent.X - size.X), maxX = (1f - anchor.X) * (parent.X - size.X);
        // For a height of 100 in a parent of 1080, anchor 0 allows 0 to 980, anchor 0.5 allows
        // -490 to 490, and anchor 1 allows -980 to 0.
        float minY = -anchor.Y * (parent.Y - size.Y), maxY = (1f - anchor.Y) * (parent.Y - size.Y);
        // A rect larger than its parent turns the limits round, and Math.Clamp throws when min is
        // above max, so they are sorted first. Size 100 in a parent of 80 at anchor 0.5 gives 10
        // and -10, used as -10 to 10, and the rect then keeps covering the parent.
        return new Vector2(Math.Clamp(at.X, Math.Min(minX, maxX), Math.Max(minX, maxX)), Math.Clamp(at.Y, Math.Min(minY, maxY), Math.Max(minY, maxY)));
    }
}
