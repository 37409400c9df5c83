/*
 * Builds the main menu entirely in code, as a callback that the scene system runs for the menu
 * scene. It first makes sure that the services and texts exist, then creates the canvas with its
 * controller, the camera with the 3D backdrop, the pages and finally the overlays. Pages go into
 * the controller's screen list, either finished and hidden or as a build callback for later, and
 * the list is then sorted by page number. The builders return little: they share state by writing
 * labels, bars and objects into fields of the controller or of a page script, which fill them at
 * run time. The order of calls therefore matters, because later steps read fields and look up
 * objects that earlier steps set.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The "MainMenu" scene (build index 1): the controller on the menu canvas with every page registered, the
/// main page, the top bar with the balances, the pop-ups, and behind it all the 3D view of the current hunting
/// environment with the rifle on its stand. Laid out for a 16:9 window in 1280×720 reference units.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "MainMenu";
    public const int BuildIndex = 1;
    public const int CanvasSortingOrder = 0;
    /// <summary>The environments with a backdrop of their own.</summary>
    public const int EnvironmentCount = 4;

    /// <summary>
    /// Anchor points as fractions of the parent, x to the right and y upwards, so (0, 1) is the top
    /// left corner. MenuKit.Rect takes one of them with a size and an offset, which is why offsets
    /// from a top anchor have a negative y and offsets from a right anchor a negative x.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Which pages keep the top bar with the balances in view.</summary>
    public static bool HasTopBar(MainMenuController.ScreenName page) => page switch
    {
        MainMenuController.ScreenName.Exit or MainMenuController.ScreenName.Settings or MainMenuController.ScreenName.Leaderboard
            or MainMenuController.ScreenName.Stats or MainMenuController.ScreenName.Loading or MainMenuController.ScreenName.LevelProgress
            or MainMenuController.ScreenName.Championship => false,
        _ => true,
    };

    /// <summary>Pages whose content comes later: a titled page with a line of its own, and no entry button yet.</summary>
    static readonly (MainMenuController.ScreenName page, string title, string icon, string color)[] LaterPages =
    [
    ];

    /// <summary>
    /// Passes Build on as a callback instead of calling it here, so its signature has to stay the
    /// one that the scene list expects.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, BuildIndex, Build);

    /// <summary>
    /// Looked up again on each use, so a button callback reaches the controller that exists at the
    /// moment of the click, and does nothing through ?. when there is none.
    /// </summary>
    static MainMenuController? Menu => MainMenuController.Instance;

    static void Build(Scene scene)
    {
        // The callback signature demands the scene, but the objects below are created without
        // being handed it.
        _ = scene;
        // Comes before anything else because the builders read these services: BuildWorld, for
        // one, takes the current weapon from StatsManager, and with no instance it would fall back
        // to the first rifle.
        EnsureServices();
        // The texts are loaded before the first label that names a term is built.
        MenuStrings.EnsureLoaded();

        var canvas = Canvas.Create("MainMenuCanvas", CanvasSortingOrder);
        var root = canvas.rectTransform;
        var go = canvas.gameObject;
        // The audio source is already on the object when the controller is added, and with
        // playOnAwake off it makes no sound until something plays it.
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var c = go.AddComponent<MainMenuController>();
        go.AddComponent<MainMenuTutorial>();

        // Has to run before the card screen's section further down, which looks up the camera made
        // here by its name.
        BuildWorld(c);

        // One parent for the pages, created before the top bar, the effects and the pop-ups, so
        // those come after it among the root's children. A page built on first opening is put
        // under this parent too and leaves that order as it is.
        var pages = MenuKit.Stretched("Pages", root);
        // Kept in a variable because the card screen, built further down, still has to give its
        // pack button to the script on this page.
        var main = BuildMain(c, pages);
        Register(c, MainMenuController.ScreenName.Main, main, null, SoundType.Swish);
        // Built at once although it starts hidden: BuildLodge also fills c.inputField_2, which
        // would stay unset until the first visit if the page were built late.
        Register(c, MainMenuController.ScreenName.Menu, BuildLodge(c, pages), SoundType.Swish, SoundType.Swish);
        // Pages nobody sees at the start are built the first time they open, so the menu's first frame waits
        // only for what it shows.
        Later(c, MainMenuController.ScreenName.Leaderboard, () => LeaderboardUI.Build(pages).gameObject, SoundType.Swish, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.DailyBonus, () => BuildDailyBonus(pages), SoundType.PopUp, SoundType.Swish);
        // The thermal and the indicator page come from the same builder, and the flag alone
        // decides which of the two is made.
        Register(c, MainMenuController.ScreenName.Thermal, AidPage.Build(pages, thermal: true).gameObject, SoundType.PopUp, SoundType.Swish);
        Register(c, MainMenuController.ScreenName.Indicator, AidPage.Build(pages, thermal: false).gameObject, SoundType.PopUp, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.Exit, () => BuildExit(c, pages), SoundType.PopUp, SoundType.Swish);
        // Built at once because BuildLoading also sets c.gameLoading; through Later that field
        // would be null until the page had been opened. It is registered with neither a show nor a
        // move sound.
        Register(c, MainMenuController.ScreenName.Loading, BuildLoading(c, pages), null, null);
        // The callback raises the click sound itself before it goes back to the main page. Like
        // the other late builders it captures its arguments now and runs when the page is first
        // opened.
        Later(c, MainMenuController.ScreenName.Stats, () => ProfilePages.BuildStats(pages, () => { MainMenuController.RaiseClickSound(); Menu?.OnBackToMainMenu(); }), SoundType.Swish, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.Settings, () => SettingsPage.Create(pages, () => Menu?.OnBackToMainMenu()).gameObject, SoundType.Swish, SoundType.Swish);
        // The card screen: hunting grounds and animal cards, where a hunt is chosen and started.
        var mission = MenuKit.Stretched("Mission", pages);
        // Hidden before it is filled, so the card screen's components are added under an inactive
        // parent. Register hides the page again later, but by then they would already have been
        // added to an active one.
        mission.gameObject.SetActive(false);
        var cards = MissionCards.BuildPage(mission);
        // Links two pages: the main page's script needs the pack button that lives on the card
        // screen. This is a reason to build the card screen here and not through Later, since the
        // button must exist now.
        if (main.GetComponent<MainUIScript>() is { } mainUi) mainUi.packButton = cards.packButton;
        // Wired only when the card screen has an upgrade card that carries the script. The first
        // callback gives the XP of the card being shown, or 0 when there is none. The second
        // clicks the current card again, but only if a card position is set: 0 or more passes the
        // pattern, while -1 does nothing.
        if (cards.upgradeCard?.GetComponent<UpgradeCard>() is { } upgrade)
            upgrade.XpsPanel = ProgressPages.BuildCardXpPanel(mission, () => upgrade.card?.currentXP ?? 0,
                () => { if (MissionCards.instance is { CurrentCardPosition: >= 0 } mc) mc.CardClick(mc.CurrentCardPosition); });
        Register(c, MainMenuController.ScreenName.Mission, mission.gameObject, SoundType.Swish, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.Pack, () => ProgressPages.BuildPack(pages), SoundType.Swish, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.Lootbox, () => ProgressPages.BuildLootbox(pages), SoundType.PopUp, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.LevelProgress, () => ProgressPages.BuildLevelProgress(pages), SoundType.Swish, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.Championship, () => ChampionshipMenu.BuildPage(pages), SoundType.Swish, SoundType.Swish);
        // Found by the name that BuildWorld gave it, so the two strings must stay equal; with no
        // match the builders get null. The three callbacks below capture this one reference and
        // still use it when they run later.
        var menuCamera = GameObject.Find("Main Camera")?.transform;
        Later(c, MainMenuController.ScreenName.Inventory, () => StoreScreen.Build(pages, menuCamera), SoundType.Swish, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.BulletSkin, () => BulletScreen.Build(pages, menuCamera), SoundType.Swish, SoundType.Swish);
        Later(c, MainMenuController.ScreenName.Gears, () => GearsScreen.Build(pages, menuCamera), SoundType.Swish, SoundType.Swish);
        foreach (var (page, title, icon, color) in LaterPages)
            Register(c, page, BuildLater(pages, page, title, icon, Color.Hex(color)), SoundType.Swish, SoundType.Swish);
        // Puts the screens in the order of their enum numbers, whatever order they were registered
        // in. It belongs after the last registration, since Register appends and a page added
        // later would stay at the end, out of order.
        c.screens.Sort((a, b) => ((int)a.Name).CompareTo((int)b.Name));

        // From here on the parts hang on the canvas root and not on the pages' parent, so hiding a
        // page does not hide them along with it.
        c.cashStore = ProgressPages.BuildCashStore(root);
        BuildTopBar(c, root);
        BuildEffects(c, root);
        BuildMessage(c, root);
        BuildRateUs(c, root);
        var names = BuildNameEntry(c, root);

        // Added last because it needs finished pop-ups: BuildRateUs must have set c.RateUsPop, or
        // the lookup below would fail on null, and BuildNameEntry must have returned its script.
        var keys = go.AddComponent<MenuKeys>();
        keys.menu = c;
        keys.rateUs = c.RateUsPop!.GetComponent<RateUsPopup>();
        keys.nameEntry = names;
    }

    /// <summary>A page the controller builds the first time it opens it.</summary>
    static void Later(MainMenuController c, MainMenuController.ScreenName name, Func<GameObject> build, SoundType? show, SoundType? move)
    {
        // The entry goes in without a page object, so Register has nothing to hide, but its sounds
        // and its top bar setting are fixed now.
        Register(c, name, null, show, move);
        // Register has just appended the entry, so it is the last one in the list. This holds only
        // while nothing is sorted or added between the two lines.
        c.screens[^1].build = build;
    }

    /// <summary>
    /// Adds one page to the controller's list together with its sounds. The page may be null, which
    /// is how Later reserves a place for a page that does not exist yet.
    /// </summary>
    static void Register(MainMenuController c, MainMenuController.ScreenName name, GameObject? page, SoundType? show, SoundType? move)
    {
        // A finished page starts hidden, the main page included, so none of them shows until it is
        // switched on. For a late page ?. skips the call.
        page?.SetActive(false);
        // HasTopBar is asked once, at registration; a page that its switch does not name gets the
        // bar. Each page has the click sound, while Show and Move stay null when no sound is
        // given, as for Loading. The player flag is true for Main alone.
        c.screens.Add(new MainMenuController.Screen(name, page, HasTopBar(name))
        {
            Click = GameSounds.Clip(SoundType.Click),
            Show = show is { } s ? GameSounds.Clip(s) : null,
            Move = move is { } m ? GameSounds.Clip(m) : null,
            hasPlayer = name == MainMenuController.ScreenName.Main,
        });
    }

    /// <summary>The persistent services a menu reads, for a "MainMenu" started on its own (tools, tests, --scene).</summary>
    static void EnsureServices()
    {
        // Each service is created only when no instance is there yet, so one that an earlier scene
        // left behind is kept along with its state.
        if (StatsManager.Instance == null) new GameObject("StatsManager").AddComponent<StatsManager>();
        if (PlayerProfileManager.instance == null) new GameObject("PlayerProfileManager").AddComponent<PlayerProfileManager>();
        // Skipped as well when an earlier load has already recorded a failure, so opening the menu
        // again does not repeat a load that failed.
        if (XmlInventory.Instance == null && XmlInventory.LoadFailure == null)
        {
            // A broken catalogue throws GameDataException while the component is being added.
            // Catching it here lets the rest of the menu be built; any other exception still stops
            // the build.
            try { new GameObject("XmlInventory").AddComponent<XmlInventory>(); }
            catch (GameDataException) { /* reported by the catalogue; the menu shows what it can */ }
        }
        if (SoundController.Instance == null) SoundController.Create();
        if (!Generic.isCreated)
        {
            var holder = new GameObject("Generic");
            // The holder is inactive while Generic is added and its flags are filled, and it is
            // switched on only once the list is complete. Without this the component would be
            // active with an empty flag list.
            holder.SetActive(false);
            var g = holder.AddComponent<Generic>();
            // The flags are added in the order of FlagPainter.Codes, so changing the order of the
            // codes changes the order of this list as well.
            foreach (var code in FlagPainter.Codes) g.flags.Add(MenuKit.Flag(code));
            holder.SetActive(true);
        }
        if (AdsManager.Instance == null) new GameObject("AdsManager").AddComponent<AdsManager>();
        if (BackendHandler.Instance == null)
        {
            // Signed in here only when the menu starts on its own; the start screen signs in otherwise.
            new GameObject("BackendHandler").AddComponent<BackendHandler>();
            // Put off by 0.05 seconds instead of being called in the middle of the build. The
            // instance is looked up afresh when the call runs, so nothing happens if the handler
            // is gone by then.
            Tweens.DelayedCall(0.05f, () => BackendHandler.Instance?.OnDeviceIdLogin());
        }
    }

    // ------------------------------------------------------------------ 3D view

    /// <summary>Builds the plain menu scenery instead of the environments' own ground (tests, where only the menu matters).</summary>
    public static bool PlainViews
    {
        // BuildWorld copies this value into each view as it creates it, so it has to be set before
        // the scene is built; a later change does not reach views that already exist.
        get => plainViews.Value;
        set => plainViews.Value = value;
    }

    static readonly StaticSlot<bool> plainViews = new();

    /// <summary>
    /// Creates the camera first, since the views, the rifle stand and the currency burst all refer
    /// to it or hang on it.
    /// </summary>
    static void BuildWorld(MainMenuController c)
    {
        // Build finds the camera again by this exact name and hands it to the late store, bullet
        // and gear screens.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = MenuScenery.CameraPosition;
        // The look direction is target minus position, so moving either point in MenuScenery keeps
        // the camera aimed at the target.
        camGo.transform.rotation = MathX.LookRotation(MenuScenery.CameraTarget - MenuScenery.CameraPosition, Vector3.UnitY);
        var cam = camGo.AddComponent<Camera>();
        // Set before ViewportPoint is called further down, which works out the burst's position
        // from this angle. Changing the angle moves that point too, so that it stays over the cash
        // balance.
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1200f;
        camGo.AddComponent<AudioListener>();

        // One view per environment, each built the first time it is shown (the controller shows the chosen one).
        var views = new GameObject("Backdrops");
        // The index in this array is the environment's id: View2 sits at index 2 and has
        // environmentId 2. Code that shows an environment by its number relies on the two staying
        // equal.
        c.Environment = new GameObject[EnvironmentCount];
        for (int i = 0; i < EnvironmentCount; i++)
        {
            var v = new GameObject("View" + i, views.transform);
            // Hidden before MenuView is added, so the id, camera and plain flag are all in place
            // by the time a view is first switched on.
            v.SetActive(false);
            var mv = v.AddComponent<MenuView>();
            mv.environmentId = i;
            mv.view = cam;
            mv.plain = PlainViews;
            c.Environment[i] = v;
        }

        // The rifle on its stand, between the campaign panel and the card.
        var stand = new GameObject("FpsWeapon", camGo.transform);
        stand.transform.localPosition = new Vector3(-0.13f, -0.59f, 2.6f);
        stand.transform.localRotation = MathX.FromEuler(-3f, -78f, 6f);
        stand.AddComponent<MenuTurntable>();
        // The rifle is a child of the stand and is shifted by 0.45 along its own z, so any turn of
        // the stand swings it around the stand's origin and not around that of the mesh.
        var rifle = new GameObject("Rifle", stand.transform);
        rifle.transform.localPosition = new Vector3(0f, 0f, -0.45f);
        // A missing StatsManager counts as weapon 0, and an id outside the list is pulled to its
        // nearest end: with 5 styles, 7 becomes 4 and -1 becomes 0. The list must hold at least
        // one style, because with none the upper limit would be -1 and Math.Clamp would throw.
        int weapon = Math.Clamp(StatsManager.Instance?.CurrentWeaponId ?? 0, 0, RifleModels.Styles.Count - 1);
        rifle.AddComponent<MeshFilter>().sharedMesh = RifleModels.BuildMesh(RifleModels.Styles[weapon]);
        rifle.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Lit, "MenuRifle");
        // The controller gets the stand and not the rifle, so showing or hiding this object
        // affects both.
        c.FpsWeapon = stand;

        // Spent or earned currency bursts from the cash balance at the top right.
        var burst = new GameObject("SpendParticles", camGo.transform);
        // The viewport point matches the middle of the cash balance in the 1280 by 720 layout: 140
        // units from the right is 1140 / 1280, about 0.89, and 37 from the top is 683 / 720, about
        // 0.95. If the balance moves in BuildTopBar, these numbers have to follow.
        burst.transform.localPosition = ViewportPoint(cam, new Vector2(0.89f, 0.95f), 3f);
        burst.transform.localRotation = MathX.FromEuler(-90f, 0f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        // With no start on wake, no loop and an emission rate of 0, the system gives off nothing
        // by itself; particles appear only when other code asks for them.
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.startColor = ArtPalette.Gold;
        // The end colour has alpha 0, so a particle fades out over its 0.6 seconds while it
        // shrinks to 0.4 of its size, from 0.05 to 0.02.
        ps.endColor = ArtPalette.AmberLight.WithAlpha(0f);
        ps.startSize = 0.05f;
        ps.endSizeMultiplier = 0.4f;
        ps.startLifetime = 0.6f;
        ps.startSpeed = 1.2f;
        ps.coneAngle = 70f;
        ps.gravityModifier = 0.35f;
        ps.maxParticles = 64;
        ps.additive = true;
        var coin = burst.AddComponent<AudioSource>();
        coin.playOnAwake = false;
        coin.clip = GameSounds.Clip(SoundType.Coins);
        c.spendCurrenyParticles = ps;
    }

    /// <summary>A point in the camera's own space that lands on a viewport point at a depth (16:9 view).</summary>
    static Vector3 ViewportPoint(Camera cam, Vector2 viewport, float depth)
    {
        // Half the height of the view at the given depth, from half the vertical angle. For 50
        // degrees and depth 3 that is tan(25°) × 3, about 1.40.
        float h = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad) * depth;
        // Half the width follows from the height by the 16:9 ratio: 1.40 becomes about 2.49.
        float w = h * 16f / 9f;
        // Turns the 0 to 1 range of the viewport into -1 to 1 around the centre, then scales it by
        // the half sizes. The burst's (0.89, 0.95) gives 0.78 × 2.49 and 0.9 × 1.40, so about
        // (1.94, 1.26, 3), while (0.5, 0.5) lies straight ahead.
        return new Vector3((viewport.X * 2f - 1f) * w, (viewport.Y * 2f - 1f) * h, depth);
    }

    // ------------------------------------------------------------------ main page

    static GameObject BuildMain(MainMenuController c, RectTransform pages)
    {
        var page = MenuKit.Stretched("Main", pages);
        // Added before the parts of the page, because BuildPlay looks this script up on the page
        // and BuildCard is handed it to fill.
        var ui = page.gameObject.AddComponent<MainUIScript>();

        BuildPlayerCard(c, page);
        BuildCampaign(c, page);
        BuildPlay(c, page);
        BuildNavigation(c, page);
        BuildCard(ui, page);
        // The progress, championship and store classes each add their own entries to the page,
        // after the layout that is built here.
        ProgressPages.BuildMainEntries(c, page);
        ChampionshipMenu.AddEntries(c, page);
        StoreEntries.Build(c, page);
        return page.gameObject;
    }

    static void BuildPlayerCard(MainMenuController c, RectTransform page)
    {
        var card = MenuKit.Rect("PlayerCard", page, TopLeft, new Vector2(470f, 96f), new Vector2(24f, -14f));
        MenuKit.Panel(card, MenuKit.PanelFill, 20f, blocks: true, MenuKit.Edge);

        var flagFrame = MenuKit.Rect("FlagFrame", card, Left, new Vector2(80f, 56f), new Vector2(16f, 0f));
        MenuKit.Panel(flagFrame, new Color(1f, 1f, 1f, 0.12f), 8f);
        // 72 by 48 in the middle of a frame of 80 by 56 leaves an even border of 4 units. If you
        // change one size, change the other with it.
        var flag = MenuKit.Rect("Flag", flagFrame, Centre, new Vector2(72f, 48f), Vector2.Zero);
        // Starts without a picture; the image goes to the controller, which can then put the
        // player's flag in it.
        c.playerFlag = MenuKit.Image(flag, null, preserveAspect: false);

        // The name is a button: it opens the name pop-up.
        var nameRt = MenuKit.Rect("PlayerName", card, TopLeft, new Vector2(250f, 44f), new Vector2(110f, -10f));
        // An almost invisible panel, there to take the clicks: it makes the whole 250 by 44 area
        // the button, and not just the letters of the name.
        var nameBg = MenuKit.Panel(nameRt, new Color(1f, 1f, 1f, 0.001f), 10f, blocks: true);
        var nameButton = nameRt.gameObject.AddComponent<Button>();
        nameButton.targetGraphic = nameBg;
        // OpenNameEntry is what runs; the string only goes along as the listener's name and does
        // not select a method.
        nameButton.onClick.AddListener(OpenNameEntry, "OnNameClick");
        c.playerName = MenuKit.Label(nameRt, "Name", "", 28, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        c.playerName.resizeTextForBestFit = true;
        c.playerName.resizeTextMinSize = 18;
        c.playerName.resizeTextMaxSize = 28;

        var levelRow = MenuKit.Rect("Level", card, BottomLeft, new Vector2(250f, 30f), new Vector2(110f, 12f));
        // Room for the longest word of the four languages ("STUFE 12", "NIVEL 12"), kept on one line.
        var lvl = MenuKit.Label(MenuKit.Rect("Value", levelRow, Left, new Vector2(96f, 30f), Vector2.Zero), "", 18, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        lvl.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The bar starts at 100, just past the 96 units of the level text, and its 150 units end
        // exactly at the row's width of 250. A longer level text would run into it, since that
        // label may overflow.
        var track = MenuKit.Rect("XpBar", levelRow, Left, new Vector2(150f, 10f), new Vector2(100f, 0f));
        var fill = MenuKit.Bar(track, MenuKit.Amber);
        var xp = levelRow.gameObject.AddComponent<PlayerLevelStrip>();
        xp.levelText = lvl;
        xp.xpFill = fill;

        var rank = MenuKit.Rect("Rank", card, Right, new Vector2(96f, 72f), new Vector2(-12f, 0f));
        MenuKit.Panel(rank, new Color(0.08f, 0.3f, 0.44f, 0.9f), 14f);
        MenuKit.Label(MenuKit.Rect("Caption", rank, Top, new Vector2(90f, 24f), new Vector2(0f, -4f)), "RANK", 14, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true, term: "menu.rank");
        // Shows the unknown rank until other code writes a real one through c.playerRank.
        c.playerRank = MenuKit.Label(MenuKit.Rect("Value", rank, Bottom, new Vector2(90f, 44f), new Vector2(0f, 4f)), StatsManager.UnknownRank, 30, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        c.playerRank.resizeTextForBestFit = true;
        c.playerRank.resizeTextMinSize = 16;
        c.playerRank.resizeTextMaxSize = 30;
    }

    /// <summary>
    /// The pop-up is searched for at the moment of the click because it does not exist yet when the
    /// player card is built; Build creates it after the pages.
    /// </summary>
    static void OpenNameEntry()
    {
        MainMenuController.RaiseClickSound();
        var entry = Object<NameEntry>();
        if (entry != null) entry.gameObject.SetActive(true);
    }

    /// <summary>
    /// Includes inactive objects because the pop-ups and pages sought here are hidden at first, and
    /// a search among active ones alone would miss them. Gives null when there is no such object,
    /// so callers have to check.
    /// </summary>
    static T? Object<T>() where T : class => SceneObject.FindObjectOfType<T>(includeInactive: true);

    static void BuildCampaign(MainMenuController c, RectTransform page)
    {
        var panel = MenuKit.Rect("Campaign", page, Left, new Vector2(470f, 282f), new Vector2(24f, 36f));
        MenuKit.Panel(panel, MenuKit.PanelFill, 22f, blocks: true, MenuKit.Edge);
        var stripe = MenuKit.Rect("Stripe", panel, TopLeft, new Vector2(6f, 60f), new Vector2(0f, -26f));
        MenuKit.Panel(stripe, MenuKit.Amber, 3f);

        MenuKit.Label(MenuKit.Rect("Caption", panel, TopLeft, new Vector2(420f, 24f), new Vector2(26f, -18f)), "CAMPAIGN", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.campaign");
        // The title, region, energy and progress labels get no real content here. The controller
        // receives references to them, so setting these fields matters as much as the layout does.
        c.campaignTitle = MenuKit.Label(MenuKit.Rect("Title", panel, TopLeft, new Vector2(430f, 46f), new Vector2(24f, -40f)), "", 34, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        c.campaignTitle.resizeTextForBestFit = true;
        c.campaignTitle.resizeTextMinSize = 20;
        c.campaignTitle.resizeTextMaxSize = 34;
        c.campaignRegion = MenuKit.Label(MenuKit.Rect("Region", panel, TopLeft, new Vector2(300f, 28f), new Vector2(20f, -86f)), "", 20, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);

        var level = MenuKit.Rect("Level", panel, TopLeft, new Vector2(430f, 74f), new Vector2(26f, -120f));
        // This component holds the labels for the level's name and objective. The loading page
        // uses it too, but there with a title only.
        var info = level.gameObject.AddComponent<CampaignLevelText>();
        info.title = MenuKit.Label(MenuKit.Rect("Name", level, TopLeft, new Vector2(430f, 28f), Vector2.Zero), "", 22, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        info.objective = MenuKit.Label(MenuKit.Rect("Objective", level, TopLeft, new Vector2(430f, 46f), new Vector2(0f, -28f)), "", 16, MenuKit.TextDim, TextAnchor.UpperLeft);

        var progress = MenuKit.Rect("Progress", panel, BottomLeft, new Vector2(330f, 12f), new Vector2(26f, 34f));
        c.campaignProgress = MenuKit.Bar(progress, MenuKit.Amber);
        // Starts at 364, which leaves 8 units after the bar that begins at 26 and is 330 long.
        // Widening the bar means moving this label too.
        c.campaignRatio = MenuKit.Label(MenuKit.Rect("Ratio", panel, BottomLeft, new Vector2(70f, 28f), new Vector2(364f, 26f)), "0%", 20, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        MenuKit.Label(MenuKit.Rect("ProgressCaption", panel, BottomLeft, new Vector2(200f, 20f), new Vector2(26f, 50f)), "PROGRESS", 13, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.progress");

        var energy = MenuKit.Rect("Energy", panel, TopRight, new Vector2(110f, 30f), new Vector2(-18f, -88f));
        MenuKit.Panel(energy, new Color(1f, 1f, 1f, 0.07f), 15f);
        var bolt = MenuKit.Rect("Icon", energy, Left, new Vector2(22f, 22f), new Vector2(8f, 0f));
        MenuKit.Image(bolt, MenuKit.Icon("Fire", 64, MenuKit.Amber));
        c.campaignEnergy = MenuKit.Label(MenuKit.Rect("Value", energy, Right, new Vector2(72f, 30f), new Vector2(-10f, 0f)), "", 18, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
    }

    static void BuildPlay(MainMenuController c, RectTransform page)
    {
        // The hunt starts on the card screen, where the ground and the animal are chosen.
        var play = MenuKit.Rect("Play", page, BottomLeft, new Vector2(270f, 96f), new Vector2(24f, 96f));
        // The click is passed as a method together with its name; nameof keeps that name correct
        // when the method is renamed.
        MenuKit.Button(play, "HUNT", MenuLook.Primary, c.OnMissionClick, nameof(MainMenuController.OnMissionClick), "Play", "menu.hunt", 36);
        var glow = play.gameObject.AddComponent<Breathe>();
        glow.amount = 0.025f;

        // A card pack waiting to be opened: a ribbon on the hunt button (the card screen holds the pack itself).
        var pack = MenuKit.Rect("PackParticles", play, TopRight, new Vector2(150f, 34f), new Vector2(14f, 16f));
        MenuKit.Panel(pack, ArtPalette.Epic, 17f, edge: Color.white.WithAlpha(0.6f));
        var gift = MenuKit.Rect("Icon", pack, Left, new Vector2(26f, 26f), new Vector2(10f, 0f));
        MenuKit.Image(gift, MenuKit.Icon("Gift", 64, Color.white));
        MenuKit.Label(MenuKit.Rect("Label", pack, Right, new Vector2(108f, 30f), new Vector2(-8f, 0f)), "NEW PACK", 15, Color.white, TextAnchor.MiddleCenter, bold: true, term: "menu.pack.ready");
        pack.gameObject.AddComponent<Breathe>().amount = 0.06f;
        // Hidden at the start, with the reference given to the main page's script below, so that
        // the script can switch the ribbon on.
        pack.gameObject.SetActive(false);
        var ui = page.GetComponent<MainUIScript>();
        if (ui != null) ui.PackParticles = pack.gameObject;

        // The row leaves gaps of 12 units: the hunt button ends at 24 + 270 = 294 and this one
        // starts at 306, ends at 394, and the next starts at 406. A wider button shifts everything
        // to its right.
        AidButton(page, "ThermalButton", new Vector2(306f, 96f), "Thermal", Color.Hex("#FF7A3D"), "THERMAL", "menu.aid.thermal.short",
            c.OnThermalButtonClick, nameof(MainMenuController.OnThermalButtonClick));
        AidButton(page, "IndicatorButton", new Vector2(406f, 96f), "Indicator", ArtPalette.Cool, "INDICATOR", "menu.aid.indicator.short",
            c.OnIndicatorButtonClick, nameof(MainMenuController.OnIndicatorButtonClick));

        // The story campaigns start straight from here: their levels need no card. Side by side, words only.
        var story = MenuKit.Rect("StoryButton", page, BottomRight, new Vector2(152f, 66f), new Vector2(-182f, 94f));
        MenuKit.Button(story, "POACHER WAR", MenuLook.Secondary, StoryMissions.StartPoacherWar, nameof(StoryMissions.StartPoacherWar), null, "story.menu.poacherwar", 16);
        var coast = MenuKit.Rect("IronCoastButton", page, BottomRight, new Vector2(152f, 66f), new Vector2(-24f, 94f));
        MenuKit.Button(coast, "IRON COAST", MenuLook.Secondary, StoryMissions.StartIronCoast, nameof(StoryMissions.StartIronCoast), null, "story.menu.ironcoast", 16);
    }

    /// <summary>
    /// Shared by the two aid buttons, which differ in place, icon, colour, text and action. Name,
    /// icon, label, term and handler are all strings, so arguments in the wrong order would still
    /// compile.
    /// </summary>
    static void AidButton(RectTransform page, string name, Vector2 at, string icon, Color accent, string label, string term, Action onClick, string handler)
    {
        var rt = MenuKit.Rect(name, page, BottomLeft, new Vector2(88f, 96f), at);
        var img = MenuKit.Panel(rt, new Color(0.06f, 0.08f, 0.105f, 0.86f), 18f, blocks: true, accent.WithAlpha(0.55f));
        var b = rt.gameObject.AddComponent<Button>();
        // The panel behind the icon is the button's graphic, so the whole tile can be pressed, and
        // 0.92 lets its width of 88 shrink to about 81 while it is held.
        b.targetGraphic = img;
        b.pressedScale = 0.92f;
        b.onClick.AddListener(onClick, handler);
        var ic = MenuKit.Rect("Icon", rt, Top, new Vector2(44f, 44f), new Vector2(0f, -12f));
        MenuKit.Image(ic, MenuKit.Icon(icon, 96, accent));
        MenuKit.Label(MenuKit.Rect("Label", rt, Bottom, new Vector2(84f, 26f), new Vector2(0f, 10f)), label, 12, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: term);
    }

    static void BuildNavigation(MainMenuController c, RectTransform page)
    {
        var column = MenuKit.Rect("Navigation", page, Right, new Vector2(310f, 260f), new Vector2(-24f, 30f));
        // The order here is the order on the screen, from top to bottom. Each entry holds both the
        // action and its handler name, and the two have to be kept in step by hand.
        var items = new (string name, string label, string term, string icon, Color accent, Action click, string handler)[]
        {
            ("LeaderboardButton", "LEADERBOARD", "menu.nav.leaderboard", "Leaderboard", ArtPalette.Cool, c.OnLeaderboardButtonClick, nameof(MainMenuController.OnLeaderboardButtonClick)),
            ("DailyBonusButton", "DAILY BONUS", "menu.nav.bonus", "Gift", ArtPalette.Amber, c.OnDailyBonusButtonClick, nameof(MainMenuController.OnDailyBonusButtonClick)),
            ("LodgeButton", "HUNTER'S LODGE", "menu.nav.lodge", "Profile", ArtPalette.Silver, c.OnMenuClick, nameof(MainMenuController.OnMenuClick)),
            ("AchievementsButton", "ACHIEVEMENTS", "ach.title", "Trophy", ArtPalette.Gold, c.OnAchievementsButtonClick, nameof(MainMenuController.OnAchievementsButtonClick)),
            ("EventsButton", "EVENTS", "events.nav", "Star", ArtPalette.Cool, c.OnEventsButtonClick, nameof(MainMenuController.OnEventsButtonClick)),
        };
        // Tile i starts 72 × i below the top of the column, 66 for the tile and 6 for the gap. The
        // fifth therefore starts at 288 and ends at 354.
        for (int i = 0; i < items.Length; i++)
        {
            var (name, label, term, icon, accent, click, handler) = items[i];
            // Five tiles, with room under them for the story button once the events tile shows (level 2).
            var rt = MenuKit.Rect(name, column, Top, new Vector2(310f, 66f), new Vector2(0f, -i * 72f));
            MenuKit.Tile(rt, label, icon, accent, click, handler, term);
        }

        var exit = MenuKit.Rect("ExitButton", page, BottomRight, new Vector2(60f, 60f), new Vector2(-24f, 22f));
        MenuKit.IconButton(exit, "Exit", MenuLook.Secondary, c.OnExitButtonClicked, nameof(MainMenuController.OnExitButtonClicked));
        // The exit button covers 24 to 84 units from the right edge, so 96 leaves a gap of 12
        // between the two.
        var settings = MenuKit.Rect("SettingsButton", page, BottomRight, new Vector2(60f, 60f), new Vector2(-96f, 22f));
        MenuKit.IconButton(settings, "Settings", MenuLook.Secondary, c.OnSettingsButtonClick, nameof(MainMenuController.OnSettingsButtonClick));
    }

    static void BuildCard(MainUIScript ui, RectTransform page)
    {
        var frame = MenuKit.Rect("MainCardFrame", page, Centre, new Vector2(186f, 248f), new Vector2(128f, 92f));
        // The tilt is on the frame, so the picture, the name and the caption turn together as one
        // card.
        frame.localRotation = MathX.FromEuler(0f, 0f, -3f);
        var pic = MenuKit.Rect("MainCard", frame, Centre, new Vector2(186f, 248f), Vector2.Zero);
        ui.MainCard = MenuKit.Image(pic, null, preserveAspect: true);
        // The card's own name plate carries the animal's name.
        var label = MenuKit.Rect("Name", frame, Bottom, new Vector2(150f, 30f), new Vector2(0f, 14f));
        ui.MainCardName = MenuKit.Label(label, "Text", "", 15, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        ui.MainCardName.resizeTextForBestFit = true;
        ui.MainCardName.resizeTextMinSize = 10;
        ui.MainCardName.resizeTextMaxSize = 15;
        var cap = MenuKit.Rect("Caption", frame, Top, new Vector2(150f, 26f), new Vector2(0f, 24f));
        MenuKit.Panel(cap, ArtPalette.Amber, 13f);
        MenuKit.Label(cap, "Text", "NEXT TARGET", 13, MenuKit.Ink, TextAnchor.MiddleCenter, bold: true, term: "menu.card.next").shadow = false;
        // Stored as a function because the card to show is not known yet; the script passes the
        // card when it wants the picture.
        ui.cardPicture = card =>
        {
            // Uses the first environment in the card's list, or 0 when the list is empty. With
            // animalName "Deer", first environment 2 and rarity value 1, the path is
            // "Cards/Deer/2/1". The numbers are written with the invariant culture, so the path
            // does not depend on the player's language settings.
            int env = card.Environments.Count > 0 ? card.Environments[0] : 0;
            return MenuKit.Picture("Cards/" + card.animalName + "/" + env.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + ((int)card.thisCard.rarity).ToString(System.Globalization.CultureInfo.InvariantCulture));
        };
    }

    // ------------------------------------------------------------------ top bar

    static void BuildTopBar(MainMenuController c, RectTransform root)
    {
        var bar = MenuKit.Rect("TopBar", root, Top, new Vector2(1280f, 74f), Vector2.Zero);
        // These three lines replace the fixed width given above: the anchors run from the left to
        // the right edge at the top, and a width of 0 in sizeDelta then means exactly as wide as
        // the parent. The height stays at 74.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.sizeDelta = new Vector2(0f, 74f);
        c.topBar = bar.gameObject;
        // The cash balance sits where the flying reward lands (the controller's target, from the canvas centre).
        c.totalSilverText = Pill(bar, "Silver", new Vector2(-540f, -37f), "Items/Silver", ArtPalette.Silver);
        // The balances are 200 units apart and 184 wide, which leaves 16 between them.
        c.totalGoldText = Pill(bar, "Gold", new Vector2(-340f, -37f), "Items/Gold", ArtPalette.Gold);
        c.totalDollarsText = Pill(bar, "Cash", new Vector2(-140f, -37f), "Items/Cash", ArtPalette.Cash);
        // Climbs one level from the value label to its pill, so currencyParent is the cash pill as
        // a whole. Another layer between the label and the pill would change which object this is.
        c.currencyParent = c.totalDollarsText.transform.parent;
    }

    static Text Pill(RectTransform bar, string name, Vector2 at, string picture, Color accent)
    {
        // The last argument makes the pill's centre its pivot, so the position is that of its
        // middle, measured from the top right corner of the bar. The -37 that callers pass is half
        // the bar's height of 74, which centres the pill vertically.
        var pill = MenuKit.Rect(name, bar, TopRight, new Vector2(184f, 46f), at, Centre);
        MenuKit.Panel(pill, MenuKit.PanelDeep, 23f, blocks: true, accent.WithAlpha(0.45f));
        // Larger than the pill's height of 46 and moved 12 units past its left end, so the picture
        // stands out over the rim.
        var ic = MenuKit.Rect("Icon", pill, Left, new Vector2(54f, 54f), new Vector2(-12f, 0f));
        MenuKit.Image(ic, MenuKit.Picture(picture));
        var value = MenuKit.Label(MenuKit.Rect("Value", pill, Right, new Vector2(124f, 40f), new Vector2(-18f, 0f)), "0", 24, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        value.resizeTextForBestFit = true;
        value.resizeTextMinSize = 14;
        value.resizeTextMaxSize = 24;
        value.gameObject.AddComponent<BalanceCounter>();
        return value;
    }

    // ------------------------------------------------------------------ effects, message, pop-ups

    static void BuildEffects(MainMenuController c, RectTransform root)
    {
        var layer = MenuKit.Stretched("CurrencyFX", root);
        // The badge for a reward is a single object that stays hidden and is handed to the
        // controller. Its "+0" is only a starting text.
        var fly = MenuKit.Rect("CurrencyToAdd", layer, Centre, new Vector2(220f, 84f), new Vector2(0f, -30f));
        MenuKit.Panel(fly, ArtPalette.Mix(ArtPalette.Cash, ArtPalette.CashDark, 0.45f), 42f, edge: ArtPalette.AmberLight.WithAlpha(0.8f));
        var ic = MenuKit.Rect("Icon", fly, Left, new Vector2(76f, 76f), new Vector2(-8f, 0f));
        MenuKit.Image(ic, MenuKit.Picture("Items/Cash"));
        MenuKit.Label(MenuKit.Rect("Amount", fly, Right, new Vector2(140f, 70f), new Vector2(-16f, 0f)), "+0", 40, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        fly.gameObject.SetActive(false);
        c.currencyToAdObj = fly.gameObject;
    }

    static void BuildMessage(MainMenuController c, RectTransform root)
    {
        var box = MenuKit.Rect("Message", root, Bottom, new Vector2(640f, 54f), new Vector2(0f, 88f));
        MenuKit.Panel(box, MenuKit.PanelDeep, 27f, edge: MenuKit.Amber.WithAlpha(0.6f));
        c.MessageText = MenuKit.Label(box, "Text", "", 22, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        // The controller gets the box as well as the text, because the box is what is hidden here
        // and must be switched on for a message to be seen.
        c.messageBox = box.gameObject;
        box.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes the common frame of a pop-up: a dark layer over the whole canvas, with a card in its
    /// middle. The layer is returned still active, so each caller has to hide it once its content
    /// is in place.
    /// </summary>
    static RectTransform Dialog(RectTransform root, string name, Vector2 size, out RectTransform card)
    {
        var layer = MenuKit.Stretched(name, root);
        // The layer takes the clicks, so the page behind cannot be used while a pop-up is open.
        // The with expression changes the alpha of a copy and leaves the shared colour alone.
        MenuKit.Panel(layer, MenuKit.Veil with { a = 0.66f }, 0f, blocks: true);
        card = MenuKit.Rect("Card", layer, Centre, size, Vector2.Zero);
        // Opaque: the page and the rifle behind never show through a pop-up's text.
        MenuKit.Panel(card, MenuKit.PanelDeep with { a = 1f }, 24f, blocks: true, MenuKit.Amber.WithAlpha(0.5f));
        // Sits on the card and not on the layer, so it belongs to the card alone and not to the
        // veil behind it.
        card.gameObject.AddComponent<PageMotion>();
        return layer;
    }

    static void BuildRateUs(MainMenuController c, RectTransform root)
    {
        var layer = Dialog(root, "RateUsPop", new Vector2(560f, 340f), out var card);
        var pop = layer.gameObject.AddComponent<RateUsPopup>();
        for (int i = 0; i < 5; i++)
        {
            // i - 2 centres the row of five: the offsets are -120, -60, 0, 60 and 120, with 8
            // units between stars 52 wide.
            var star = MenuKit.Rect("Star" + i, card, Top, new Vector2(52f, 52f), new Vector2((i - 2) * 60f, -28f));
            MenuKit.Image(star, MenuKit.Icon("Star", 96, ArtPalette.Gold));
        }
        MenuKit.Label(MenuKit.Rect("Title", card, Top, new Vector2(500f, 44f), new Vector2(0f, -96f)), "ENJOYING THE HUNT?", 30, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "menu.rate.title");
        // No text is given in the code, so the words depend on the term alone; without an entry
        // for it there is nothing to fall back on.
        MenuKit.Label(MenuKit.Rect("Text", card, Top, new Vector2(480f, 60f), new Vector2(0f, -144f)), "", 20, MenuKit.TextDim, TextAnchor.UpperCenter, term: "menu.rate.text");
        var later = MenuKit.Rect("Later", card, Bottom, new Vector2(220f, 64f), new Vector2(-120f, 30f));
        MenuKit.Button(later, "LATER", MenuLook.Secondary, pop.OnLater, nameof(RateUsPopup.OnLater), null, "menu.later");
        var rate = MenuKit.Rect("Rate", card, Bottom, new Vector2(220f, 64f), new Vector2(120f, 30f));
        MenuKit.Button(rate, "RATE NOW", MenuLook.Primary, pop.OnRate, nameof(RateUsPopup.OnRate), "Star", "menu.rate.now");
        // Hidden only after its buttons are wired. The layer then goes to the controller, and
        // Build reads it from there to connect the keys.
        layer.gameObject.SetActive(false);
        c.RateUsPop = layer.gameObject;
    }

    /// <summary>
    /// Builds the name pop-up and returns its script, which Build needs for the key handling. The
    /// end of editing does not save by itself: the listener also checks that Return or the keypad's
    /// Enter went down in that frame, so simply leaving the field keeps the old name.
    /// </summary>
    static NameEntry BuildNameEntry(MainMenuController c, RectTransform root)
    {
        var layer = Dialog(root, "NameEntry", new Vector2(560f, 300f), out var card);
        var entry = layer.gameObject.AddComponent<NameEntry>();
        MenuKit.Label(MenuKit.Rect("Title", card, Top, new Vector2(500f, 44f), new Vector2(0f, -26f)), "YOUR HUNTER NAME", 28, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "menu.name.title");
        var field = Field(MenuKit.Rect("Field", card, Centre, new Vector2(460f, 64f), new Vector2(0f, 10f)), "menu.name.placeholder");
        // The pop-up's script and the controller share this one field, so a text written by either
        // is seen by both.
        entry.field = field;
        c.inputField = field;
        var cancel = MenuKit.Rect("Cancel", card, Bottom, new Vector2(200f, 62f), new Vector2(-115f, 28f));
        MenuKit.Button(cancel, "CANCEL", MenuLook.Secondary, entry.OnCancel, nameof(NameEntry.OnCancel), null, "menu.cancel");
        var save = MenuKit.Rect("Save", card, Bottom, new Vector2(200f, 62f), new Vector2(115f, 28f));
        MenuKit.Button(save, "SAVE", MenuLook.Primary, entry.OnSave, nameof(NameEntry.OnSave), "Check", "menu.save");
        // Enter in the field saves, as a player expects.
        field.onEndEdit.AddListener(_ => { if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) entry.OnSave(); }, nameof(NameEntry.OnSave));
        layer.gameObject.SetActive(false);
        return entry;
    }

    /// <summary>A one-line text field with a placeholder, limited to the length the player card shows.</summary>
    static InputField Field(RectTransform rt, string placeholderTerm) => MenuKit.Field(rt, placeholderTerm, MainMenuController.NameLimit);

    // ------------------------------------------------------------------ pages

    static GameObject BuildLodge(MainMenuController c, RectTransform pages)
    {
        // The back action looks the lodge script up when it is clicked, because the script is
        // added only after the page has been created with this action.
        var (page, body) = MenuKit.Page(pages, "Menu", "HUNTER'S LODGE", "menu.lodge.title", "Profile", ArtPalette.Silver,
            () => Object<LodgePage>()?.OnBack(), nameof(LodgePage.OnBack), new Vector2(1120f, 520f));
        var lodge = page.gameObject.AddComponent<LodgePage>();

        // Left: who the hunter is.
        var id = MenuKit.Rect("Hunter", body, Left, new Vector2(420f, 476f), new Vector2(22f, 0f));
        MenuKit.Panel(id, new Color(1f, 1f, 1f, 0.05f), 20f);
        MenuKit.Label(MenuKit.Rect("NameCaption", id, TopLeft, new Vector2(380f, 24f), new Vector2(22f, -20f)), "HUNTER NAME", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.lodge.name");
        var field = Field(MenuKit.Rect("NameField", id, TopLeft, new Vector2(226f, 58f), new Vector2(20f, -48f)), "menu.name.placeholder");
        // Shared by the lodge script and the controller, like the field in the pop-up, but under
        // inputField_2: the two name fields are separate and have to be kept equal by other code.
        lodge.nameField = field;
        c.inputField_2 = field;
        // Wide enough for "SPEICHERN" and "ENREGISTRER" on one line.
        var save = MenuKit.Rect("SaveName", id, TopRight, new Vector2(144f, 58f), new Vector2(-20f, -48f));
        MenuKit.Button(save, "SAVE", MenuLook.Primary, lodge.OnSaveName, nameof(LodgePage.OnSaveName), null, "menu.save", 18);

        MenuKit.Label(MenuKit.Rect("LevelCaption", id, TopLeft, new Vector2(200f, 24f), new Vector2(22f, -140f)), "HUNTING LEVEL", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.lodge.level");
        lodge.levelText = MenuKit.Label(MenuKit.Rect("Level", id, TopLeft, new Vector2(120f, 70f), new Vector2(20f, -164f)), "1", 60, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        var track = MenuKit.Rect("XpBar", id, TopLeft, new Vector2(376f, 14f), new Vector2(22f, -250f));
        lodge.xpFill = MenuKit.Bar(track, MenuKit.Amber);
        lodge.xpText = MenuKit.Label(MenuKit.Rect("Xp", id, TopRight, new Vector2(220f, 26f), new Vector2(-22f, -218f)), "", 18, MenuKit.Text, TextAnchor.MiddleRight, bold: true);

        MenuKit.Label(MenuKit.Rect("RankCaption", id, BottomLeft, new Vector2(200f, 24f), new Vector2(22f, 118f)), "WORLD RANK", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.lodge.rank");
        lodge.rankText = MenuKit.Label(MenuKit.Rect("Rank", id, BottomLeft, new Vector2(200f, 64f), new Vector2(20f, 50f)), "#0", 48, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);
        var board = MenuKit.Rect("Board", id, BottomRight, new Vector2(170f, 56f), new Vector2(-20f, 56f));
        MenuKit.Button(board, "BOARD", MenuLook.Info, c.OnWorldRankButtonClick, nameof(MainMenuController.OnWorldRankButtonClick), "Leaderboard", "menu.lodge.board", 18);

        // Right: the record and the links.
        var rec = MenuKit.Rect("Record", body, Right, new Vector2(632f, 476f), new Vector2(-22f, 0f));
        MenuKit.Label(MenuKit.Rect("Caption", rec, TopLeft, new Vector2(600f, 28f), new Vector2(4f, -6f)), "HUNTING RECORD", 18, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.lodge.record");
        var stats = MenuKit.Rect("Statistics", rec, TopRight, new Vector2(220f, 40f), new Vector2(0f, 0f), TopRight);
        MenuKit.Button(stats, "STATISTICS", MenuLook.Info, c.OnStatsButtonClick, nameof(MainMenuController.OnStatsButtonClick), "Info", "profile.lodge.stats", 16);
        // The statistics button takes the 220 units at the right edge, so -232 leaves a gap of 12.
        var journal = MenuKit.Rect("Journal", rec, TopRight, new Vector2(200f, 40f), new Vector2(-232f, 0f), TopRight);
        MenuKit.Button(journal, "JOURNAL", MenuLook.Info, () => JournalPage.Open(), nameof(JournalPage.OnTab), "Trophy", "journal.lodge.open", 16);
        // Three tiles of 204 at 0, 214 and 428 leave gaps of 10 and end exactly at the column's
        // width of 632. A fourth tile would need narrower ones.
        lodge.killsText = Stat(rec, "Kills", new Vector2(0f, -44f), "Target", ArtPalette.Amber, "menu.lodge.kills", "KILLS");
        lodge.headshotsText = Stat(rec, "Headshots", new Vector2(214f, -44f), "Fire", ArtPalette.Danger, "menu.lodge.headshots", "HEAD SHOTS");
        lodge.huntsText = Stat(rec, "Hunts", new Vector2(428f, -44f), "Replay", ArtPalette.Cool, "menu.lodge.hunts", "HUNTS");

        // The tiles end 44 + 250 = 294 below the top, and this panel takes the lowest 170 of 476,
        // so 12 units stay free. The panel and its two buttons are also given to the lodge script
        // as objects, each on its own.
        var links = MenuKit.Rect("Links", rec, BottomLeft, new Vector2(632f, 170f), Vector2.Zero);
        MenuKit.Panel(links, new Color(1f, 1f, 1f, 0.04f), 20f);
        MenuKit.Label(MenuKit.Rect("Text", links, TopLeft, new Vector2(590f, 56f), new Vector2(22f, -16f)), "", 19, MenuKit.Text, TextAnchor.UpperLeft, term: "menu.lodge.links");
        var rate = MenuKit.Rect("RateUs", links, BottomLeft, new Vector2(280f, 64f), new Vector2(22f, 22f));
        MenuKit.Button(rate, "RATE US", MenuLook.Primary, lodge.OnRate, nameof(LodgePage.OnRate), "Star", "menu.rate.us", 22);
        var more = MenuKit.Rect("MoreGames", links, BottomRight, new Vector2(280f, 64f), new Vector2(-22f, 22f));
        MenuKit.Button(more, "MORE GAMES", MenuLook.Secondary, lodge.OnMoreGames, nameof(LodgePage.OnMoreGames), "Next", "menu.moregames", 22);
        (lodge.links, lodge.rateButton, lodge.moreGamesButton) = (links.gameObject, rate.gameObject, more.gameObject);
        return page.gameObject;
    }

    /// <summary>
    /// Returns the label of the number so that the caller can store it; the caption stays as built.
    /// The term comes before the caption and both are strings, so swapping them would still
    /// compile.
    /// </summary>
    static Text Stat(RectTransform parent, string name, Vector2 at, string icon, Color accent, string term, string caption)
    {
        var tile = MenuKit.Rect(name, parent, TopLeft, new Vector2(204f, 250f), at);
        MenuKit.Panel(tile, new Color(1f, 1f, 1f, 0.05f), 20f, edge: accent.WithAlpha(0.35f));
        var ic = MenuKit.Rect("Icon", tile, Top, new Vector2(64f, 64f), new Vector2(0f, -28f));
        MenuKit.Image(ic, MenuKit.Icon(icon, 96, accent));
        var value = MenuKit.Label(MenuKit.Rect("Value", tile, Centre, new Vector2(190f, 70f), new Vector2(0f, -20f)), "0", 54, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        MenuKit.Label(MenuKit.Rect("Caption", tile, Bottom, new Vector2(190f, 30f), new Vector2(0f, 22f)), caption, 16, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: term);
        return value;
    }

    static GameObject BuildDailyBonus(RectTransform pages)
    {
        // As in the lodge, the back action finds its script at the click, since the script is
        // added after the page.
        var (page, body) = MenuKit.Page(pages, "DailyBonus", "DAILY BONUS", "menu.bonus.title", "Gift", ArtPalette.Amber,
            () => Object<DailyBonusPage>()?.OnBack(), nameof(DailyBonusPage.OnBack), new Vector2(900f, 540f));
        var bonus = page.gameObject.AddComponent<DailyBonusPage>();

        var reward = MenuKit.Rect("Reward", body, TopLeft, new Vector2(360f, 316f), new Vector2(22f, -10f));
        MenuKit.Panel(reward, new Color(0.06f, 0.2f, 0.12f, 0.8f), 22f, edge: ArtPalette.Cash.WithAlpha(0.4f));
        // The burst and the cash picture share the centre (0, 30), and the burst is created first,
        // so it comes before the cash among the children. Move both together.
        var burst = MenuKit.Rect("Burst", reward, Centre, new Vector2(260f, 260f), new Vector2(0f, 30f));
        MenuKit.Image(burst, MenuKit.Picture("UI/Burst"), ArtPalette.AmberLight.WithAlpha(0.5f));
        burst.gameObject.AddComponent<Spin>();
        var cash = MenuKit.Rect("Cash", reward, Centre, new Vector2(150f, 150f), new Vector2(0f, 30f));
        MenuKit.Image(cash, MenuKit.Picture("Items/Cash"));
        cash.gameObject.AddComponent<Breathe>().amount = 0.05f;
        // "+100" is a starting text; the label goes to the page's script, which can write the
        // actual amount.
        bonus.amountText = MenuKit.Label(MenuKit.Rect("Amount", reward, Bottom, new Vector2(320f, 70f), new Vector2(0f, 10f)), "+100", 54, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);

        var right = MenuKit.Rect("Offer", body, TopRight, new Vector2(470f, 316f), new Vector2(-22f, -10f));
        MenuKit.Label(MenuKit.Rect("Title", right, TopLeft, new Vector2(460f, 50f), new Vector2(0f, -20f)), "FREE CASH", 38, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true, term: "menu.bonus.headline");
        MenuKit.Label(MenuKit.Rect("Text", right, TopLeft, new Vector2(450f, 130f), new Vector2(0f, -86f)), "", 22, MenuKit.Text, TextAnchor.UpperLeft, term: "menu.bonus.text");
        var watch = MenuKit.Rect("Watch", right, BottomLeft, new Vector2(300f, 80f), new Vector2(0f, 16f));
        // The script keeps the button itself, not just its click, so it can change the button's
        // state later.
        bonus.watchButton = MenuKit.Button(watch, "WATCH VIDEO", MenuLook.Info, bonus.OnWatch, nameof(DailyBonusPage.OnWatch), "Video", "menu.bonus.watch", 24);
        // Takes the bottom of the body: 10 + 190 = 200 units, while the panels above end 326 from
        // the top, so 14 of the 540 remain between them.
        LootBoard.Build(page.gameObject, MenuKit.Rect("Loot", body, Bottom, new Vector2(856f, 190f), new Vector2(0f, 10f)));
        return page.gameObject;
    }

    /// <summary>
    /// Laid out like a pop-up, but placed under the pages and opened as a screen of the controller,
    /// so the controller shows and hides it and the page is returned without being hidden here.
    /// </summary>
    static GameObject BuildExit(MainMenuController c, RectTransform pages)
    {
        var page = MenuKit.Stretched("Exit", pages);
        MenuKit.Panel(page, MenuKit.Veil with { a = 0.7f }, 0f, blocks: true);
        var card = MenuKit.Rect("Card", page, Centre, new Vector2(580f, 330f), Vector2.Zero);
        MenuKit.Panel(card, MenuKit.PanelDeep, 24f, blocks: true, ArtPalette.Danger.WithAlpha(0.55f));
        card.gameObject.AddComponent<PageMotion>();
        var ic = MenuKit.Rect("Icon", card, Top, new Vector2(70f, 70f), new Vector2(0f, -26f));
        MenuKit.Image(ic, MenuKit.Icon("Exit", 128, ArtPalette.DangerLight));
        MenuKit.Label(MenuKit.Rect("Title", card, Top, new Vector2(520f, 46f), new Vector2(0f, -104f)), "LEAVE THE HUNT?", 32, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "menu.exit.title");
        MenuKit.Label(MenuKit.Rect("Text", card, Top, new Vector2(500f, 40f), new Vector2(0f, -152f)), "", 20, MenuKit.TextDim, TextAnchor.MiddleCenter, term: "menu.exit.text");
        var stay = MenuKit.Rect("Stay", card, Bottom, new Vector2(230f, 66f), new Vector2(-125f, 30f));
        // Staying raises the click sound here and then opens the main page through the current
        // controller, while quitting hands the click straight to the controller's own method.
        MenuKit.Button(stay, "STAY", MenuLook.Secondary, () => { MainMenuController.RaiseClickSound(); Menu?.OnMainClick(); }, nameof(MainMenuController.OnMainClick), "Back", "menu.exit.stay");
        var quit = MenuKit.Rect("Quit", card, Bottom, new Vector2(230f, 66f), new Vector2(125f, 30f));
        MenuKit.Button(quit, "QUIT", MenuLook.Danger, c.OnGameQuit, nameof(MainMenuController.OnGameQuit), "Exit", "menu.exit.quit");
        return page.gameObject;
    }

    static GameObject BuildLoading(MainMenuController c, RectTransform pages)
    {
        var page = UiKit.Veil(pages, "Loading", new Color(0.02f, 0.03f, 0.04f, 0.55f), new Color(0.02f, 0.03f, 0.04f, 0.92f));
        var loading = page.gameObject.AddComponent<GameLoading>();
        var card = MenuKit.Rect("Card", page, Bottom, new Vector2(760f, 190f), new Vector2(0f, 110f));
        MenuKit.Panel(card, MenuKit.PanelDeep, 22f, edge: MenuKit.Amber.WithAlpha(0.5f));
        card.gameObject.AddComponent<PageMotion>();
        MenuKit.Label(MenuKit.Rect("Caption", card, TopLeft, new Vector2(500f, 28f), new Vector2(30f, -22f)), "PREPARING THE HUNT", 18, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true, term: "menu.loading.title");
        var line = MenuKit.Rect("Mission", card, TopLeft, new Vector2(560f, 44f), new Vector2(28f, -50f));
        // Only the title is set, unlike on the campaign panel, so the objective stays empty and
        // CampaignLevelText has to work without it.
        line.gameObject.AddComponent<CampaignLevelText>().title = MenuKit.Label(line, "", 32, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        var track = MenuKit.Rect("Bar", card, BottomLeft, new Vector2(600f, 16f), new Vector2(30f, 42f));
        // The bar and the percentage go to the loading script, and the script itself goes to the
        // controller below. Both links are needed for the progress to be seen.
        loading.loadingFiller = MenuKit.Bar(track, MenuKit.Amber);
        loading.loadingValue = MenuKit.Label(MenuKit.Rect("Value", card, BottomRight, new Vector2(100f, 40f), new Vector2(-28f, 30f)), "00%", 28, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        MenuKit.Label(MenuKit.Rect("Hint", card, BottomLeft, new Vector2(700f, 24f), new Vector2(30f, 10f)), "", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, term: "menu.loading.hint");
        c.gameLoading = loading;
        return page.gameObject;
    }

    static GameObject BuildLater(RectTransform pages, MainMenuController.ScreenName name, string title, string icon, Color accent)
    {
        // Makes the text keys from the enum name: Championship would give "menu.page.championship"
        // for the title and the same with ".text" for the body. Renaming an enum value therefore
        // changes the keys it needs. The invariant lower case keeps them the same under each
        // system language.
        string key = name.ToString().ToLowerInvariant();
        var (page, body) = MenuKit.Page(pages, name.ToString(), title, "menu.page." + key, icon, accent,
            () => { MainMenuController.RaiseClickSound(); Menu?.OnBackToMainMenu(); }, nameof(MainMenuController.OnBackToMainMenu), new Vector2(760f, 330f));
        var glyph = MenuKit.Rect("Glyph", body, Top, new Vector2(120f, 120f), new Vector2(0f, -36f));
        MenuKit.Image(glyph, MenuKit.Icon(icon, 128, accent.WithAlpha(0.85f)));
        glyph.gameObject.AddComponent<Breathe>().amount = 0.04f;
        MenuKit.Label(MenuKit.Rect("Text", body, Top, new Vector2(680f, 80f), new Vector2(0f, -178f)), "", 24, MenuKit.Text, TextAnchor.UpperCenter, term: "menu.page." + key + ".text");
        var back = MenuKit.Rect("Return", body, Bottom, new Vector2(260f, 64f), new Vector2(0f, 26f));
        // Does the same as the back action in the page's header, so the two have to be changed
        // together.
        MenuKit.Button(back, "BACK TO CAMP", MenuLook.Secondary, () => { MainMenuController.RaiseClickSound(); Menu?.OnBackToMainMenu(); },
            nameof(MainMenuController.OnBackToMainMenu), "Home", "menu.backtocamp", 20);
        return page.gameObject;
    }
}
