/*
 * Builds the first scene in code when the scene system calls back, not when it is registered.
 * Registration only stores the build callback and starts painting pictures and flags in the
 * background. A build then runs in a fixed order: missing services, extra service builders, then
 * the canvas with its panels. The panel builders hand their objects and texts to one LoginUI,
 * whose methods the buttons call, and all but the picker and the store notice are hidden at the
 * end. Small helpers at the bottom place rectangles and tie texts to their string keys.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The start scene (build index 0): the long-lived services of the run (settings and flags, statistics,
/// hunting profile, catalogue, sound, ads, backend) when they are not alive yet, then the start screen over
/// a painted dusk valley: the "MORVANE" wordmark, the sign-in panel with its spinner and bar, the welcome
/// line, the first-hunt entry, the one-time language picker, and the panel that explains a damaged game file.
/// </summary>
public static class StartScene
{
    public const string SceneName = "Start";
    public const int BuildIndex = 0;
    public const int CanvasSortingOrder = 10;

    /// <summary>
    /// Held per world, while the painted flags further down are a plain static shared by the whole
    /// process.
    /// </summary>
    static readonly StaticSlot<List<Action>> serviceBuilders = new(() => []);

    /// <summary>More long-lived services to create with the start scene (this world's list), run after the built-in ones.</summary>
    public static List<Action> ServiceBuilders => serviceBuilders.Value;

    /// <summary>Registers the scene and starts painting its pictures, which are then ready when it first loads.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(SceneName, BuildIndex, Build);
        // The result is dropped, so registration returns without waiting for the painting.
        _ = StartArt.Prewarm();
        // Paints the flags on a pool thread ahead of need. If a build asks for them first, the
        // Lazy makes one thread paint and the other wait, so they are not painted twice.
        _ = Task.Run(() => _ = Flags());
    }

    /// <summary>
    /// Runs on each load of the scene, so whatever it calls must cope with services that already
    /// exist. The services come before the screen because the settings they load are in place by
    /// the time the labels are made.
    /// </summary>
    static void Build(Scene scene)
    {
        EnsureServices();
        // Iterates over a copy, so a builder may add to the list without breaking the loop; what
        // it adds runs at the next build. No alive check is made here, so each builder has to make
        // its own.
        foreach (var b in ServiceBuilders.ToArray()) b();
        BuildScreen();
    }

    // ------------------------------------------------------------------ services

    /// <summary>Creates each long-lived service that is not alive yet; each keeps itself across scene loads.</summary>
    public static void EnsureServices()
    {
        // The global holder loads the player's settings, which everything after it reads.
        if (!Generic.isCreated && Generic.Instance == null)
        {
            // Built inactive so the flags are in place when it wakes, inside a scene build or not.
            var holder = new GameObject("Generic");
            holder.SetActive(false);
            // The spread makes a new collection for the holder, so adding or removing entries
            // there leaves the cached array alone. The sprites themselves are shared.
            holder.AddComponent<Generic>().flags = [.. Flags()];
            holder.SetActive(true);
        }
        // Here and below, a null instance is the only test: a service that has none at the next
        // build is created again.
        if (StatsManager.Instance == null) new GameObject("StatsManager").AddComponent<StatsManager>();
        if (PlayerProfileManager.instance == null) new GameObject("PlayerProfileManager").AddComponent<PlayerProfileManager>();
        // A game file that fails to load leaves no catalogue; the start screen then shows why.
        if (XmlInventory.Instance == null) new GameObject("XmlInventory").AddComponent<XmlInventory>();
        if (SoundController.Instance == null) SoundController.Create();
        if (AdsManager.Instance == null) new GameObject("AdsManager").AddComponent<AdsManager>();
        if (BackendHandler.Instance == null) new GameObject("BackendHandler").AddComponent<BackendHandler>();
        // Called with no check here, so Ensure itself has to bear repeated calls.
        Achievements.AchievementsManager.Ensure();
    }

    /// <summary>
    /// The default Lazy mode lets one thread run the factory and keeps its outcome. A painting
    /// error is kept too, and thrown again at each later read of the value.
    /// </summary>
    static readonly Lazy<Sprite[]> flags = new(() =>
        [.. FlagPainter.Codes.Select(code => new Sprite(FlagPainter.Paint(code), name: code))]);

    /// <summary>Every painted country flag, each named by its lower-case code (painted once per process).</summary>
    public static IReadOnlyList<Sprite> Flags() => flags.Value;

    // ------------------------------------------------------------------ the screen

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Creation order is drawing order, since later siblings lie over earlier ones: the backdrop
    /// goes first and the store notice last.
    /// </summary>
    static void BuildScreen()
    {
        var canvas = Canvas.Create("StartCanvas", CanvasSortingOrder);
        var root = canvas.rectTransform;

        BuildBackdrop(root);

        // Heights are measured from the screen centre: the logo covers 70 to 230 above it, and the
        // tagline, 30 high at 56, covers 41 to 71, right beneath.
        var logo = Rect("Logo", root, Centre, new Vector2(640f, 160f), new Vector2(0f, 150f));
        var logoImage = logo.gameObject.AddComponent<RawImage>();
        logoImage.texture = StartArt.Logo;
        // Pictures that are only decoration do not take pointer hits, so presses reach the
        // controls.
        logoImage.raycastTarget = false;
        var tagline = Rect("Tagline", root, Centre, new Vector2(760f, 30f), new Vector2(0f, 56f));
        Label(tagline, "tagline", 20, ArtPalette.AmberLight.WithAlpha(0.9f), TextAnchor.MiddleCenter, bold: true);

        var version = Rect("Version", root, new Vector2(1f, 0f), new Vector2(240f, 24f), new Vector2(-18f, 12f), new Vector2(1f, 0f));
        string v = World.Current.Services.Get<IApplication>()?.version ?? "";
        // Has to come before the lookup of "ship.version" on the next line.
        MenuStrings.EnsureLoaded();
        // An empty version gives an empty label, even when a format line exists. With version 1.2
        // and a line "Version {0}" the label reads "Version 1.2"; with no such line it is the bare
        // "1.2".
        string label = v.Length == 0 ? "" : Localization.TryGet("ship.version", out var f) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, f, v) : v;
        Plain(version, label, 14, ArtPalette.TextDim.WithAlpha(0.8f), TextAnchor.LowerRight);

        var screen = Rect("LoginUI", root, Centre, Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        // Added before the panels are built, because the tutorial and error builders bind their
        // buttons to this instance's methods.
        var login = screen.gameObject.AddComponent<LoginUI>();
        login.loadingObject = BuildLoading(screen);
        login.successObject = BuildWelcome(screen, out var user);
        login.loginUser = user;
        login.tutorialObject = BuildTutorial(screen, login);
        login.errorObject = BuildError(screen, login, out var errorText);
        login.errorText = errorText;
        login.LanguageObject = SelectLanguage.Create(screen).gameObject;
        login.storeNotice = StoreNotice.Build(screen);

        // The panels are built active and hidden only now. The language picker and the store
        // notice are left as their own builders set them.
        login.loadingObject.SetActive(false);
        login.successObject.SetActive(false);
        login.tutorialObject.SetActive(false);
        login.errorObject.SetActive(false);
    }

    static void BuildBackdrop(RectTransform root)
    {
        var back = Rect("Backdrop", root, Centre, Vector2.Zero, Vector2.Zero);
        back.Stretch();
        var drift = back.gameObject.AddComponent<StartBackdrop>();
        (string Name, Texture2D Tex, float Sway)[] layers =
        [
            ("Sky", StartArt.Sky, 6f),
            ("Ridge", StartArt.Ridge, 14f),
            ("Meadow", StartArt.Meadow, 26f),
        ];
        // The layers go from far to near: each is drawn over the one before and sways more, 6, 14,
        // then 26.
        foreach (var (name, tex, sway) in layers)
        {
            // Each layer is a little larger than the screen, so its sway never shows an edge.
            var holder = Rect(name, back, Centre, Vector2.Zero, Vector2.Zero);
            // Negative insets push the edges outwards, 40 at each side and 24 at top and bottom.
            // The largest sway, 26, stays within the 40, so widen the margin if you raise it
            // beyond that.
            holder.Stretch(-40f, -40f, -24f, -24f);
            var img = Rect("Image", holder, Centre, Vector2.Zero, Vector2.Zero);
            img.Stretch();
            var raw = img.gameObject.AddComponent<RawImage>();
            raw.texture = tex;
            raw.raycastTarget = false;
            // Both lists grow together, so an image and its sway share an index. The inner image
            // is handed over, not the holder that carries the margin.
            drift.layers.Add(img);
            drift.amplitudes.Add(sway);
        }
        // Created after the layers so that it darkens them all, yet inside the backdrop and so
        // behind the logo and panels.
        var vignette = Rect("Vignette", back, Centre, Vector2.Zero, Vector2.Zero);
        vignette.Stretch();
        var v = vignette.gameObject.AddComponent<RawImage>();
        v.texture = StartArt.Vignette;
        v.raycastTarget = false;
    }

    /// <summary>
    /// Offsets run down from the panel's top: spinner 0 to 44, label 54 to 88, bar 104 to 110, all
    /// within its height of 130.
    /// </summary>
    static GameObject BuildLoading(RectTransform screen)
    {
        // Spinner, label and bar stacked on the centre line, so a longer label in another language stays centred.
        var panel = Rect("Loading", screen, new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 96f), new Vector2(0.5f, 0f));
        var spin = Rect("Spinner", panel, new Vector2(0.5f, 1f), new Vector2(44f, 44f), Vector2.Zero, new Vector2(0.5f, 1f));
        var spinImage = spin.gameObject.AddComponent<RawImage>();
        spinImage.raycastTarget = false;
        var spinner = spin.gameObject.AddComponent<StartSpinner>();
        spinner.image = spinImage;
        spinner.frames = [.. StartArt.Spinner];

        var label = Rect("Label", panel, new Vector2(0.5f, 1f), new Vector2(420f, 34f), new Vector2(0f, -54f), new Vector2(0.5f, 1f));
        var text = Label(label, "signingIn", 22, ArtPalette.Glyph, TextAnchor.MiddleCenter, bold: true);
        text.shadow = true;
        text.shadowColor = Color.black.WithAlpha(0.5f);
        text.shadowDistance = new Vector2(0f, -2f);

        var track = Rect("Bar", panel, new Vector2(0.5f, 1f), new Vector2(320f, 6f), new Vector2(0f, -104f), new Vector2(0.5f, 1f));
        UiKit.Panel(track, new Color(1f, 1f, 1f, 0.12f), 3f);
        // Clips the segment to the track, so it can slide past either end without being seen
        // outside.
        track.gameObject.AddComponent<RectMask2D>();
        var seg = Rect("Segment", track, new Vector2(0f, 0.5f), new Vector2(90f, 6f), Vector2.Zero, new Vector2(0f, 0.5f));
        UiKit.Panel(seg, ArtPalette.Amber, 3f);
        var bar = track.gameObject.AddComponent<StartProgressBar>();
        bar.segment = seg;
        // Must equal the width given to the track's rectangle above; change both together.
        bar.trackWidth = 320f;
        return panel.gameObject;
    }

    static GameObject BuildWelcome(RectTransform screen, out Text user)
    {
        var panel = Rect("Success", screen, Centre, new Vector2(900f, 170f), new Vector2(0f, -150f));
        var caption = Rect("Caption", panel, new Vector2(0.5f, 1f), new Vector2(900f, 34f), new Vector2(0f, -10f), new Vector2(0.5f, 1f));
        Label(caption, "welcome", 24, ArtPalette.Amber, TextAnchor.MiddleCenter, bold: true);
        var name = Rect("LoginUser", panel, new Vector2(0.5f, 1f), new Vector2(900f, 74f), new Vector2(0f, -46f), new Vector2(0.5f, 1f));
        // Starts empty and goes back through the out parameter for LoginUI to fill. It is no
        // StartStrings line, so it gets no key.
        user = Plain(name, "", 58, ArtPalette.Glyph, TextAnchor.MiddleCenter, bold: true);
        user.shadow = true;
        user.shadowColor = Color.black.WithAlpha(0.6f);
        user.shadowDistance = new Vector2(0f, -3f);
        // A long name shrinks from 58 down to 28 to fit the 900 width.
        user.resizeTextForBestFit = true;
        user.resizeTextMinSize = 28;
        user.resizeTextMaxSize = 58;
        var rule = Rect("Rule", panel, new Vector2(0.5f, 1f), new Vector2(220f, 3f), new Vector2(0f, -132f), new Vector2(0.5f, 1f));
        UiKit.Panel(rule, ArtPalette.Amber.WithAlpha(0.8f), 1.5f);
        return panel.gameObject;
    }

    /// <summary>
    /// The button is 60 high and 26 above the bottom of a 250 high card, so it covers 164 to 224
    /// from the top, clear of the body text that ends at 140.
    /// </summary>
    static GameObject BuildTutorial(RectTransform screen, LoginUI login)
    {
        var card = OverlayKit.Card(screen, "Tutorial", new Vector2(640f, 250f));
        var c = card.rectTransform;
        c.anchoredPosition = new Vector2(0f, -128f);
        var title = Rect("Title", c, new Vector2(0.5f, 1f), new Vector2(580f, 40f), new Vector2(0f, -22f), new Vector2(0.5f, 1f));
        Label(title, "tutorial.title", 28, ArtPalette.Amber, TextAnchor.MiddleCenter, bold: true);
        var body = Rect("Body", c, new Vector2(0.5f, 1f), new Vector2(560f, 70f), new Vector2(0f, -70f), new Vector2(0.5f, 1f));
        Label(body, "tutorial.body", 19, ArtPalette.Glyph.WithAlpha(0.9f), TextAnchor.UpperCenter);
        var play = OverlayKit.Button(c, "Play", StartStrings.Get("tutorial.play"), new Vector2(300f, 60f), primary: true, login.OnLoadingGame);
        var pr = (RectTransform)play.transform;
        pr.Place(new Vector2(0.5f, 0f), new Vector2(300f, 60f), new Vector2(0f, 26f), new Vector2(0.5f, 0f));
        // The button got its text when it was created; this also stores the key on its label.
        Keyed(play, "tutorial.play");
        // Under the button: above it the line would cover the card's story.
        play.gameObject.AddComponent<TutorialPrompt>().side = PromptSide.Below;
        return card.gameObject;
    }

    static GameObject BuildError(RectTransform screen, LoginUI login, out Text message)
    {
        var card = OverlayKit.Card(screen, "GameDataError", new Vector2(780f, 300f));
        card.outlineColor = ArtPalette.Danger.WithAlpha(0.8f);
        var c = card.rectTransform;
        c.anchoredPosition = new Vector2(0f, -128f);
        var title = Rect("Title", c, new Vector2(0.5f, 1f), new Vector2(720f, 40f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        Label(title, "error.title", 28, ArtPalette.DangerLight, TextAnchor.MiddleCenter, bold: true);
        var msg = Rect("Message", c, new Vector2(0.5f, 1f), new Vector2(720f, 84f), new Vector2(0f, -68f), new Vector2(0.5f, 1f));
        UiKit.Panel(msg, new Color(0f, 0f, 0f, 0.35f), 10f);
        var msgText = Rect("Text", msg, Centre, Vector2.Zero, Vector2.Zero);
        // Leaves 692 by 64 for the text inside the 720 by 84 box; a long message shrinks from 17
        // to 11 to fit.
        msgText.Stretch(14f, 14f, 10f, 10f);
        message = Plain(msgText, "", 17, ArtPalette.Glyph, TextAnchor.MiddleLeft);
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 11;
        message.resizeTextMaxSize = 17;
        var safe = Rect("Safe", c, new Vector2(0.5f, 1f), new Vector2(720f, 46f), new Vector2(0f, -162f), new Vector2(0.5f, 1f));
        Label(safe, "error.safe", 17, ArtPalette.TextDim, TextAnchor.UpperCenter);
        var retry = OverlayKit.Button(c, "Retry", StartStrings.Get("error.retry"), new Vector2(240f, 56f), primary: true, login.OnRetry);
        Keyed(retry, "error.retry");
        ((RectTransform)retry.transform).Place(new Vector2(0.5f, 0f), new Vector2(240f, 56f), new Vector2(130f, 22f), new Vector2(0.5f, 0f));
        // The two buttons are 240 wide and centred at 130 either side of the middle, Quit on the
        // left, which leaves a gap of 20 between them.
        var quit = OverlayKit.Button(c, "Quit", StartStrings.Get("error.quit"), new Vector2(240f, 56f), primary: false, login.OnQuit);
        Keyed(quit, "error.quit");
        ((RectTransform)quit.transform).Place(new Vector2(0.5f, 0f), new Vector2(240f, 56f), new Vector2(-130f, 22f), new Vector2(0.5f, 0f));
        return card.gameObject;
    }

    // ------------------------------------------------------------------ helpers

    // The start screen places by centre unless told otherwise.
    static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
        => UiKit.Rect(name, parent, anchor, size, position, pivot ?? Centre);

    /// <summary>A label whose line comes from <see cref="StartStrings"/> under <paramref name="key"/>.</summary>
    static Text Label(RectTransform rt, string key, int size, Color color, TextAnchor align, bool bold = false)
    {
        var t = Plain(rt, StartStrings.Get(key), size, color, align, bold);
        // Sits on the same object as the text, so the key stays with the label it belongs to.
        rt.gameObject.AddComponent<StartLabel>().key = key;
        return t;
    }

    static void Keyed(Button b, string key)
    {
        // A button without a label is passed over. Each call adds another StartLabel, so call this
        // once per button.
        if (UiKit.LabelOf(b) is { } t) t.gameObject.AddComponent<StartLabel>().key = key;
    }

    /// <summary>
    /// Gives the text the shared overlay look and no key; use it for text that is not a
    /// StartStrings line.
    /// </summary>
    static Text Plain(RectTransform rt, string text, int size, Color color, TextAnchor align, bool bold = false)
        => UiKit.Label(rt, text, size, color, OverlayKit.Look, align, bold);
}
