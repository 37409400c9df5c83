using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The "MainMenu" scene's one controller: owns the pages and shows one at a time, keeps the top bar with the
/// balances, plays each page's sounds, runs the rate-us countdown and the currency animations, and starts a
/// mission behind the loading page.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    /// <summary>The menu's pages. Stored as 32-bit integers; the values never change.</summary>
    public enum ScreenName
    {
        Exit = 0,
        Menu = 1,
        Main = 2,
        Mission = 3,
        Inventory = 4,
        Settings = 5,
        Leaderboard = 6,
        Stats = 7,
        Lootbox = 8,
        Pack = 9,
        DailyBonus = 10,
        Loading = 11,
        Gears = 12,
        Thermal = 13,
        Indicator = 14,
        BulletSkin = 15,
        LevelProgress = 16,
        Championship = 17,
    }

    /// <summary>One registered page: its root object, whether the top bar shows with it, and its sounds.</summary>
    [Serializable]
    public sealed class Screen
    {
        public string _Name = "";
        public ScreenName Name;
        public GameObject? _Object;
        public bool hasTopBar = true;
        /// <summary>Kept for the scene; nothing reads it.</summary>
        public bool hasPlayer;
        public AudioClip? Click;
        public AudioClip? Move;
        public AudioClip? Show;
        /// <summary>Builds the page the first time it is opened (<see cref="_Object"/> is null until then).</summary>
        public Func<GameObject>? build;

        public Screen() { }

        public Screen(ScreenName name, GameObject? page, bool hasTopBar = true)
        {
            Name = name;
            _Name = name.ToString();
            _Object = page;
            this.hasTopBar = hasTopBar;
        }
    }

    public const string RateUsCounterKey = "RateUsCounter";
    public const int RateUsCounterDefault = 2;
    public const string ChampionshipsKey = "championships";
    public const string CurrentLevelKey = "Current_Level";
    public const string EventsOpenKey = "events_open";
    public const string GoldTutorialKey = "gold_tutorial";
    public const string UpdatePackKey = "update_pack";
    /// <summary>Last chosen hunting environment (the card screen writes it).</summary>
    public const string EnvironmentKey = "Env";

    /// <summary>Cash price of a thermal or indicator aid.</summary>
    public const int AidPrice = 5000;
    /// <summary>What the add animation pays after a rewarded video.</summary>
    public const int VideoReward = 100;
    public const float PageDelay = 0.1f;
    public const float AidPageDelay = 0.05f;
    public const float MessageSeconds = 4f;
    /// <summary>Where the flying reward lands: the cash balance of the top bar, in its layer's units.</summary>
    public static readonly Vector3 CurrencyTarget = new(500f, 323f, 0f);

    static readonly StaticSlot<MainMenuController?> instance = new();
    static readonly StaticSlot<Action?> clickSound = new();

    /// <summary>The controller; found in the loaded scenes when none has registered itself yet.</summary>
    public static MainMenuController? Instance
    {
        get
        {
            var i = instance.Value;
            if (i is not null && !i.IsDestroyed) return i;
            i = FindObjectOfType<MainMenuController>();
            instance.Value = i;
            return i;
        }
    }

    /// <summary>Raised by any menu component to play the current page's click sound.</summary>
    public static event Action? ClickSound { add => clickSound.Value += value; remove => clickSound.Value -= value; }

    /// <summary>Raises <see cref="ClickSound"/> (C# lets only the declaring class raise an event).</summary>
    public static void RaiseClickSound() => clickSound.Value?.Invoke();

    // ---- scene data ----

    public List<Screen> screens = [];
    /// <summary>The page made visible last (run time).</summary>
    public Screen? currentScreen;
    public GameObject? topBar;
    /// <summary>The top bar's cash balance (statistics store).</summary>
    public Text? totalDollarsText;
    public Text? totalGoldText;
    /// <summary>The top bar's silver balance (hunting profile).</summary>
    public Text? totalSilverText;
    public Text? MessageText;
    /// <summary>The pill behind <see cref="MessageText"/>, shown and hidden with it.</summary>
    public GameObject? messageBox;
    public GameObject? RateUsPop;
    public InputField? inputField;
    public InputField? inputField_2;
    public GameObject? eventsBtn;
    public GameObject? championshipBtn;
    public GameObject? championshipPanel;
    public GameObject? TimePanel;
    public GameObject? Player_Pos;
    public GameObject? rewardPage;
    /// <summary>One backdrop per hunting environment.</summary>
    public GameObject[] Environment = [];
    public Image? playerFlag;
    public Text? playerName;
    public Text? playerRank;
    /// <summary>Menu buttons whose first child marks the selected one.</summary>
    public List<GameObject> menuButtons = [];
    public GameObject? cashStore;
    /// <summary>The 3D rifle behind the main page.</summary>
    public GameObject? FpsWeapon;
    public ParticleSystem? spendCurrenyParticles;
    public Transform? currencyParent;
    public GameObject? currencyToAdObj;
    public Text? campaignTitle;
    public Text? campaignRegion;
    public Text? campaignEnergy;
    public Text? campaignRatio;
    public Image? campaignProgress;
    /// <summary>The loading page's component; found by type when a mission starts.</summary>
    public GameLoading? gameLoading;

    AudioSource? audioSource;
    bool clickSubscribed;
    bool readoutsSubscribed;
    Action? cashHandler, goldHandler;
    Action<int>? levelHandler;
    // The rank follows the board: it arrives after sign-in and again once this run's experience is posted.
    Action? boardHandler;
    BackendHandler? boardSource;
    Action? introHandler;
    Coroutine? hideMessage;
    Vector3? currencyHome;
    AidKind armedAid;
    bool armedAidWasOwned;

    enum AidKind { None, Thermal, Indicator }

    static StatsManager? Stats => StatsManager.Instance;
    static PlayerProfileManager? Profile => PlayerProfileManager.instance;
    static AdsManager? Ads => AdsManager.Instance;

    /// <summary>The page of that name, or null when none is registered.</summary>
    public Screen? GetScreen(ScreenName name) => screens.Find(s => s != null && s.Name == name);

    // ---- life cycle ----

    protected override void Awake()
    {
        instance.Value = this;
        Time.timeScale = 1f;
        audioSource = GetComponent<AudioSource>();
        ShowPlayerName();

        int level = Profile?.playerLevel ?? Prefs.GetInt(PlayerProfile.LevelKey, 1);
        if (level > 1) OnLevelRaised(level);

        cashHandler = UpdateGameCash;
        goldHandler = UpdateGameGold;
        MenuReadouts.CashChanged += cashHandler;
        MenuReadouts.GoldChanged += goldHandler;
        readoutsSubscribed = true;
        levelHandler = OnLevelRaised;
        PlayerProfileManager.LevelRaised += levelHandler;
        // Only listen for the introduction when there is a panel to show: the profile stores "shown" for a listener.
        if (championshipPanel != null)
        {
            introHandler = ShowChampionshipIntro;
            PlayerProfileManager.ChampionshipIntro += introHandler;
        }

        UpdateGameCash();
        UpdateGameGold();
        Ads?.ShowBanner();
    }

    Action? languageHandler;

    protected override void OnEnable()
    {
        // The card's flag follows the language; the holder may not have heard of the change yet.
        languageHandler ??= () =>
        {
            Generic.Instance?.FollowLanguage(Localization.CurrentLanguage);
            SetInfo();
            // Built from two terms, so no single label's term can follow the change for it.
            LabelCampaign();
        };
        Localization.LanguageChanged += languageHandler;
        RateUsCountdown();
        if (!clickSubscribed)
        {
            ClickSound += PlayClickSound;
            clickSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (languageHandler != null) Localization.LanguageChanged -= languageHandler;
        if (clickSubscribed) ClickSound -= PlayClickSound;
        clickSubscribed = false;
    }

    protected override void OnDestroy()
    {
        if (readoutsSubscribed)
        {
            MenuReadouts.CashChanged -= cashHandler;
            MenuReadouts.GoldChanged -= goldHandler;
            readoutsSubscribed = false;
        }
        if (levelHandler != null) PlayerProfileManager.LevelRaised -= levelHandler;
        if (boardSource != null && boardHandler != null) boardSource.LeaderboardUpdated -= boardHandler;
        if (introHandler != null) PlayerProfileManager.ChampionshipIntro -= introHandler;
        levelHandler = null;
        introHandler = null;
        Tweens.Kill(this);
        if (instance.Value == this) instance.Value = null;
    }

    protected override void Start() => StartCoroutine(FirstFrame());

    IEnumerator FirstFrame()
    {
        boardSource = BackendHandler.Instance;
        if (boardSource != null)
        {
            boardHandler = SetInfo;
            boardSource.LeaderboardUpdated += boardHandler;
        }
        SetInfo();
        Env(Prefs.GetInt(EnvironmentKey));
        Ads?.SetCanvas(gameObject);
        UpdateGameCash();
        SetMain();
        OpenScreen(ScreenName.Main);
        SoundController.Instance?.PlayMusic(SoundType.MainMenu);
        yield return new WaitForSeconds(0.1f);

        Stats?.PostBackendLevelXp();
        yield return new WaitForSeconds(0.2f);

        var stats = Stats;
        var popup = Popup.Ensure();
        popup.SetLevelReward();
        if (stats != null && !stats.DailyBonus) popup.ShowLevelReward();
        if (stats != null && stats.TutorialID == 8) XmlInventory.Instance?.PurchaseLevelCheck();
        yield return new WaitForSeconds(1f);
    }

    /// <summary>Counts the showings of the menu down to the rate-us pop-up.</summary>
    void RateUsCountdown()
    {
        int left = Prefs.GetInt(RateUsCounterKey, RateUsCounterDefault) - 1;
        Prefs.SetInt(RateUsCounterKey, left);
        Log.Debug("RateUs" + left.ToString(CultureInfo.InvariantCulture));
        if (left > 0) return;
        // Without a store page to rate on, RATE NOW would do nothing: the question is not asked.
        if (RateUsPop != null && MenuLinks.Current.StorePage.Length > 0) RateUsPop.SetActive(true);
        int next = Rand.Range(2, 4);
        Prefs.SetInt(RateUsCounterKey, next);
        Log.Debug("RateUsNew" + next.ToString(CultureInfo.InvariantCulture));
    }

    void OnLevelRaised(int level)
    {
        if (level <= 1) return;
        if (eventsBtn != null) eventsBtn.SetActive(true);
        if (Prefs.GetInt(ChampionshipsKey) == 0) Prefs.SetInt(ChampionshipsKey, 1);
        if (championshipBtn != null) championshipBtn.SetActive(true);
        var profile = Profile;
        int first = profile?.FirtTimeChampion ?? Prefs.GetInt(PlayerProfileManager.FirstChampionKey);
        // Without the panel nothing is shown, so the introduction is kept for a menu that has it.
        if (first == 0 && championshipPanel != null && introHandler == null)
        {
            ShowChampionshipIntro();
            Prefs.SetInt(PlayerProfileManager.FirstChampionKey, 1);
        }
    }

    void ShowChampionshipIntro()
    {
        if (championshipPanel != null) championshipPanel.SetActive(true);
        if (TimePanel != null) TimePanel.SetActive(true);
        if (Player_Pos != null) Player_Pos.SetActive(true);
    }

    // ---- pages ----

    /// <summary>
    /// Shows exactly the page of that name and hides every other; the top bar follows the page. The shown page's
    /// show sound plays. A name with no page hides them all and keeps the previous page as current.
    /// </summary>
    public void OpenScreen(ScreenName name)
    {
        foreach (var s in screens)
        {
            if (s is { _Object: null, build: { } make } && s.Name == name) BuildPage(s, make);
            if (s?._Object == null) continue;
            s._Object.SetActive(s.Name == name);
            if (s._Object.activeSelf)
            {
                currentScreen = s;
                TopBar(s.hasTopBar);
            }
        }
        PlayShowSound();
    }

    /// <summary>A page built on first open: its components wake once it is whole, as in a scene build.</summary>
    static void BuildPage(Screen s, Func<GameObject> make)
    {
        s.build = null;
        using (World.Current.DeferWaking()) s._Object = make();
    }

    public void TopBar(bool show)
    {
        if (topBar != null) topBar.SetActive(show);
    }

    public void PlayShowSound() => Play(currentScreen?.Show);
    public void PlayClickSound() => Play(currentScreen?.Click);
    public void PlayMoveSound() => Play(currentScreen?.Move);

    void Play(AudioClip? clip)
    {
        if (clip == null) return;
        audioSource ??= GetComponent<AudioSource>();
        audioSource?.PlayOneShot(clip);
    }

    /// <summary>Opens a page after <paramref name="delay"/> real seconds, so the click sound starts first.</summary>
    void OpenLater(ScreenName name, float delay)
    {
        Tweens.DelayedCall(delay, () =>
        {
            if (this) OpenScreen(name);
        }).SetTarget(this);
    }

    void Click() => RaiseClickSound();

    bool rifleWanted = true;

    void ShowWeapon(bool show)
    {
        rifleWanted = show;
        ShowRifleIfUncovered();
    }

    /// <summary>
    /// The rifle stands in the 3D view, behind every panel: it shows only on the main page with no dialog over
    /// it, or it would float behind a page's or a dialog's see-through card.
    /// </summary>
    public bool RifleUncovered => rifleWanted && currentScreen is { Name: ScreenName.Main, _Object.activeSelf: true } && ModalStack.Current.Count == 0
        && !RifleBehindPanel;

    /// <summary>A panel of the main page lies over the rifle's place on the screen (the page has grown into its gap).</summary>
    public bool RifleBehindPanel { get; private set; }

    readonly List<Image> mainPanels = [];
    Camera? rifleCamera;
    Screen? panelCheckScreen;
    float nextPanelCheck, nextPanelList;

    // Twice a second: the main page's panels come and go (offers, badges) and the window changes size.
    void CheckRifleBehindPanel()
    {
        // At once when the page changes, so the rifle never shows for a moment behind a panel.
        if (Time.unscaledTime < nextPanelCheck && currentScreen == panelCheckScreen) return;
        nextPanelCheck = Time.unscaledTime + 0.5f;
        panelCheckScreen = currentScreen;
        var page = GetScreen(ScreenName.Main)?._Object;
        var rifle = FpsWeapon != null ? FpsWeapon.GetComponentInChildren<MeshFilter>(includeInactive: true) : null;
        var mesh = rifle != null ? rifle.sharedMesh : null;
        rifleCamera ??= FpsWeapon != null ? FpsWeapon.transform.parent?.gameObject.GetComponent<Camera>() : null;
        var cam = rifleCamera;
        if (page == null || rifle == null || mesh == null || cam == null)
        {
            RifleBehindPanel = false;
            return;
        }
        if (Time.unscaledTime >= nextPanelList)
        {
            nextPanelList = Time.unscaledTime + 5f;
            mainPanels.Clear();
            mainPanels.AddRange(page.GetComponentsInChildren<Image>(includeInactive: true));
        }
        // Measured at the stand's rest, so the answer does not follow the swing; the padding below holds it.
        var stand = FpsWeapon!.transform;
        var swung = stand.localRotation;
        if (stand.gameObject.GetComponent<MenuTurntable>()?.Rest is { } rest) stand.localRotation = rest;
        var b = mesh.bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + new Vector3((i & 1) == 0 ? -b.extents.X : b.extents.X, (i & 2) == 0 ? -b.extents.Y : b.extents.Y, (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
            var p = cam.WorldToScreenPoint(rifle.transform.TransformPoint(corner));
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        stand.localRotation = swung;
        // Room for the stand's swing, so the rifle does not blink at a panel's edge.
        float padX = (x1 - x0) * 0.1f, padY = Engine.Screen.height * 0.04f;
        var shown = new RectF(x0 - padX, y0 - padY, x1 - x0 + 2f * padX, y1 - y0 + 2f * padY);
        float screenArea = Engine.Screen.width * (float)Engine.Screen.height;
        bool behind = false;
        BehindWhat = "";
        foreach (var img in mainPanels)
        {
            if (img == null || !img.isActiveAndEnabled || img.color.a < 0.05f) continue;
            var r = img.rectTransform.GetScreenRect();
            // A veil over the whole page is no panel.
            if (r.width * r.height > 0.5f * screenArea) continue;
            if (r.Overlaps(shown)) { behind = true; BehindWhat = img.gameObject.name; break; }
        }
        if (behind != RifleBehindPanel) Log.Info(behind ? $"Menu: the rifle steps aside for \"{BehindWhat}\" over {shown}." : "Menu: the rifle is clear of the panels.");
        RifleBehindPanel = behind;
        RifleScreenRect = shown;
    }

    /// <summary>Where the rifle (with room for its swing) was last seen on the screen, in window pixels.</summary>
    public RectF RifleScreenRect { get; private set; }
    /// <summary>The panel the rifle was last found behind (for the checks that report it).</summary>
    public string BehindWhat { get; private set; } = "";

    void ShowRifleIfUncovered()
    {
        bool show = RifleUncovered;
        if (FpsWeapon != null && FpsWeapon.activeSelf != show) FpsWeapon.SetActive(show);
    }

    // Pages and dialogs come and go from many places (other screens' buttons, the tutorial, ads); the rule is
    // checked once a frame rather than at each of them.
    protected override void LateUpdate()
    {
        CheckRifleBehindPanel();
        ShowRifleIfUncovered();
        FitRifleToWindow();
    }

    Vector3 rifleDesigned;
    float rifleFittedAspect;

    /// <summary>
    /// How far the rifle stands back for a window of <paramref name="aspect"/>: the panels scale with the
    /// window's width below 16:9, the 3D view with its height, so a narrower window would show the rifle larger
    /// than the gap between the panels; standing it back by the ratio keeps its share of the screen.
    /// </summary>
    public static float RifleDistanceFactor(float aspect) => aspect > 0.1f ? MathF.Max(1f, 16f / 9f / aspect) : 1f;

    /// <summary>
    /// The menu's panels are laid out on 1280x720 units; the canvas follows whichever side of the window is
    /// shorter in that shape, so the units never shrink below it and corner panels never meet (a 4:3 window
    /// blended both sides and pushed the wallet onto the player card).
    /// </summary>
    public static float CanvasMatchFor(float aspect) => aspect < 16f / 9f ? 0f : 1f;

    Canvas? menuCanvas;

    void FitCanvasToWindow(float aspect)
    {
        menuCanvas ??= GetComponent<Canvas>();
        if (menuCanvas != null) menuCanvas.matchWidthOrHeight = CanvasMatchFor(aspect);
    }

    void FitRifleToWindow()
    {
        if (FpsWeapon == null || Engine.Screen.height <= 0) return;
        float aspect = Engine.Screen.width / (float)Engine.Screen.height;
        if (rifleFittedAspect == 0f) rifleDesigned = FpsWeapon.transform.localPosition;
        if (aspect == rifleFittedAspect) return;
        rifleFittedAspect = aspect;
        FitCanvasToWindow(aspect);
        // Scaling the whole offset keeps the rifle on the same point of the screen while it stands back.
        FpsWeapon.transform.localPosition = rifleDesigned * RifleDistanceFactor(aspect);
    }

    /// <summary>Shows only the backdrop of environment <paramref name="id"/>; an id with none hides them all.</summary>
    public void Env(int id)
    {
        for (int i = 0; i < Environment.Length; i++)
            if (Environment[i] != null) Environment[i].SetActive(i == id);
    }

    // ---- labels ----

    /// <summary>Writes the cash (statistics store) and silver (hunting profile) balances.</summary>
    public void UpdateGameCash()
    {
        ShowBalance(totalDollarsText, Stats?.Cash ?? Prefs.GetInt(StatsManager.CashKey));
        ShowBalance(totalSilverText, Profile?.silverEarned ?? Prefs.GetInt(PlayerProfile.SilverKey));
    }

    /// <summary>Writes the hunting profile's gold balance.</summary>
    public void UpdateGameGold() => ShowBalance(totalGoldText, Profile?.goldEarned ?? Prefs.GetInt(PlayerProfile.GoldKey));

    static void ShowBalance(Text? label, int value)
    {
        if (label == null) return;
        var counter = label.GetComponent<BalanceCounter>();
        if (counter != null) counter.Show(value);
        else label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows a transient message for four seconds. A newer message restarts the time, so it never vanishes early
    /// because an older one was due.
    /// </summary>
    public void ShowMessageText(string text)
    {
        if (MessageText == null) return;
        MessageText.text = text ?? "";
        MessageText.gameObject.SetActive(true);
        if (messageBox != null) messageBox.SetActive(true);
        if (hideMessage != null) StopCoroutine(hideMessage);
        hideMessage = StartCoroutine(HideMessageLater());
    }

    IEnumerator HideMessageLater()
    {
        yield return new WaitForSecondsRealtime(MessageSeconds);
        hideMessage = null;
        if (MessageText != null) MessageText.gameObject.SetActive(false);
        if (messageBox != null) messageBox.SetActive(false);
    }

    /// <summary>The campaign panel of the main page: title, region, progress and the decorative energy.</summary>
    public void SetMain()
    {
        LabelCampaign();
        var catalogue = XmlInventory.Instance;
        float fill = catalogue?.TotalMissionProgress ?? 0f;
        if (campaignProgress != null) campaignProgress.fillAmount = fill;
        if (campaignRatio != null) campaignRatio.text = (fill * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (campaignEnergy != null) campaignEnergy.text = Rand.Range(5, 9).ToString(CultureInfo.InvariantCulture) + "/10";
    }

    /// <summary>The campaign's title and region in the language in use (the mission's name sits in its word order).</summary>
    void LabelCampaign()
    {
        int n = Stats?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        var missions = XmlInventory.Instance?.game.Missions;
        Mission? m = missions is { Count: > 0 } ? missions[DataGuard.Index(n, missions.Count, "Current mission")] : null;
        if (campaignTitle != null) campaignTitle.text = m == null ? "" : ContentText.Format("truth.campaign.title", "{0} MISSION", ContentText.Mission(m));
        if (campaignRegion != null) campaignRegion.text = "  " + ContentText.Format("truth.campaign.region", "REGION {0}", n + 1);
    }

    /// <summary>The player card: world rank, flag and name.</summary>
    public void SetInfo()
    {
        // A neutral mark until the board answers: any number before it would be a guess.
        if (playerRank != null) playerRank.text = StatsManager.RankText(Stats);
        if (playerFlag != null)
        {
            var flag = Generic.Instance?.localPlayer?.Flag ?? Stats?.Flag;
            playerFlag.sprite = flag;
            playerFlag.color = flag != null ? Color.white : Color.clear;
        }
        ShowPlayerName();
    }

    public void ShowPlayerName()
    {
        if (playerName == null) return;
        var name = PlayerName.Get();
        playerName.text = string.IsNullOrWhiteSpace(name) ? MenuStrings.Get("menu.player.unnamed") : name;
    }

    // ---- player name ----

    /// <summary>Longest name the card shows without crowding.</summary>
    public const int NameLimit = 16;

    public void SetName() => TakeName(inputField);
    public void SetName_2() => TakeName(inputField_2);

    void TakeName(InputField? field)
    {
        if (field == null) return;
        var text = field.text ?? "";
        Log.Debug("Text field: " + text);
        var name = text.Trim();
        // An empty name would leave the card blank and the leaderboard row unnamed; the old name stays.
        if (name.Length == 0)
        {
            ShowMessageText(MenuStrings.Get("menu.name.empty"));
            return;
        }
        if (name.Length > NameLimit) name = name[..NameLimit];
        PlayerName.Set(name);
        ShowPlayerName();
        // The account's display name, and with it the leaderboard, follows the new name.
        BackendHandler.Instance?.TakeUpName();
    }

    // ---- button handlers ----

    public void OnExitButtonClicked()
    {
        Ads?.OnExitScreen();
        Ads?.SetCustomEvent("Exit");
        Click();
        OpenLater(ScreenName.Exit, PageDelay);
    }

    public void OnLootsButtonClick()
    {
        Click();
        OpenLater(ScreenName.Lootbox, PageDelay);
    }

    public void OnPlayButtonClick() => OnLoadingButtonClick();

    /// <summary>Starts the mission as stored: the loading page at once, then "Gameplay" loads behind it.</summary>
    public void OnLoadingButtonClick()
    {
        ShowLoadingPage();
        HuntStart.Begin(HuntStart.FromStored(), HuntOrigin.Menu);
    }

    /// <summary>The loading page over the menu and the "Play" event, before a hunt starts behind it.</summary>
    public void ShowLoadingPage()
    {
        OpenScreen(ScreenName.Loading);
        Ads?.SetCustomEvent("Play");
    }

    readonly List<IHuntHold> huntHolds = [];

    /// <summary>Keeps HUNT on the main page while <paramref name="hold"/> says so (until released).</summary>
    public void HoldHunt(IHuntHold hold)
    {
        if (!huntHolds.Contains(hold)) huntHolds.Add(hold);
    }

    public void ReleaseHunt(IHuntHold hold) => huntHolds.Remove(hold);

    /// <summary>A hold keeps HUNT on the main page now.</summary>
    public bool HuntHeld => huntHolds.Exists(h => h.HoldsHunt);

    public void OnMissionClick()
    {
        Ads?.HideBanner();
        if (HuntHeld) return;
        OpenLater(ScreenName.Mission, PageDelay);
        Ads?.SetCustomEvent("MS");
    }

    public void OnPurchasePackButtonClick()
    {
        Click();
        OpenLater(ScreenName.Pack, PageDelay);
    }

    public void OnBulletButtonClick()
    {
        Click();
        if (Prefs.GetInt(GoldTutorialKey) == 2) Prefs.SetInt(GoldTutorialKey, 3);
        ShowWeapon(false);
        OpenLater(ScreenName.BulletSkin, PageDelay);
    }

    public void OnLevelProgressButtonClick()
    {
        Click();
        OpenLater(ScreenName.LevelProgress, PageDelay);
    }

    public void OnGearsButtonClick()
    {
        Click();
        OpenLater(ScreenName.Gears, PageDelay);
    }

    public void OnThermalButtonClick()
    {
        Click();
        ArmAid(AidKind.Thermal);
        OpenLater(ScreenName.Thermal, AidPageDelay);
    }

    public void OnIndicatorButtonClick()
    {
        Click();
        ArmAid(AidKind.Indicator);
        OpenLater(ScreenName.Indicator, AidPageDelay);
    }

    public void OnDailyBonusButtonClick()
    {
        Click();
        OpenLater(ScreenName.DailyBonus, PageDelay);
    }

    public void OnInventoryButtonClick()
    {
        Click();
        ShowWeapon(false);
        OpenScreen(ScreenName.Inventory);
        Ads?.SetCustomEvent("IV");
        Ads?.HideBanner();
    }

    public void OnMenuClick()
    {
        if (Prefs.GetInt(UpdatePackKey) != 1 && (MainUIScript.Instance?.packButton ?? MissionCards.instance?.packButton) is { } pack) pack.SetActive(false);
        Ads?.SetCustomEvent("Menu");
        Click();
        OpenLater(ScreenName.Menu, PageDelay);
    }

    public void OnMainClick()
    {
        ShowWeapon(true);
        OpenLater(ScreenName.Main, PageDelay);
    }

    /// <summary>The back and close buttons of the other pages.</summary>
    public void OnBackToMainMenu() => OnMainClick();

    public void OnClaimClick() => OpenLater(ScreenName.Main, PageDelay);

    public void OnStoreButtonClick()
    {
        if (cashStore != null) cashStore.SetActive(true);
        Click();
        ShowWeapon(false);
    }

    public void OnLeaderboardButtonClick()
    {
        Click();
        ShowWeapon(false);
        OpenLater(ScreenName.Leaderboard, PageDelay);
    }

    public void OnSettingsButtonClick()
    {
        Ads?.OnSettingsScreen();
        OpenLater(ScreenName.Settings, PageDelay);
    }

    public void OnStatsButtonClick() => OpenLater(ScreenName.Stats, PageDelay);

    public void OnWorldRankButtonClick()
    {
        Prefs.SetInt(ChampionshipsKey, 1);
        ShowWeapon(false);
        Ads?.HideBanner();
        OpenLater(ScreenName.Leaderboard, PageDelay);
    }

    public void OnChampionshipButton() => OpenScreen(ScreenName.Championship);

    /// <summary>Marks menu button <paramref name="index"/> as the selected one.</summary>
    public void OnMenuButtonClick(int index)
    {
        for (int i = 0; i < menuButtons.Count; i++)
        {
            var b = menuButtons[i];
            if (b == null || b.transform.childCount == 0) continue;
            b.transform.GetChild(0).gameObject.SetActive(i == index);
        }
    }

    public void OnRateUsButtonClick() => MenuLinks.OpenStorePage();
    public void OnMoreGameButtonClick() => MenuLinks.OpenPublisherPage();

    public void OnGameQuit()
    {
        if (World.Current.Services.Get<IApplication>() != null) Application.Quit();
        else Log.Warning("MainMenu: this host cannot quit from the menu; close the window instead.");
    }

    public void watchVideoOnClick() => Click();
    public void SetCurrentMission(int mission) => Click();
    public void TweenStart() => PlayMoveSound();

    /// <summary>Opens the achievements screen over the main page.</summary>
    public void OnAchievementsButtonClick()
    {
        Click();
        Achievements.AchievementsUI.Open();
    }

    /// <summary>Opens the events page over the main page (it shows its own lock below the required level).</summary>
    public void OnEventsButtonClick()
    {
        Click();
        EventsPage.Open();
    }

    public void OnGameModeClick() { }
    public void OnKitsInventory() { }
    public void WatchVideoForGrenades() { }
    public void CommingSoon() { }

    // ---- the aid pages ----

    // The button arms the aid at once; leaving the page without paying disarms it again, so nobody keeps an aid they did not buy.
    void ArmAid(AidKind kind)
    {
        var stats = Stats;
        if (stats == null) return;
        armedAid = kind;
        armedAidWasOwned = kind == AidKind.Thermal ? stats.Thermal : stats.Indicator;
        if (kind == AidKind.Thermal) stats.Thermal = true;
        else stats.Indicator = true;
    }

    void DisarmAid()
    {
        var stats = Stats;
        if (stats != null && armedAid != AidKind.None && !armedAidWasOwned)
        {
            if (armedAid == AidKind.Thermal) stats.Thermal = false;
            else stats.Indicator = false;
        }
        armedAid = AidKind.None;
    }

    /// <summary>True when the aid of the page shown now was owned before its button was pressed.</summary>
    public bool AidAlreadyOwned => armedAid != AidKind.None && armedAidWasOwned;

    /// <summary>
    /// Buys the aid of the open page for the coming mission and starts it: for cash (5000, refused with a
    /// message when the balance is short) or for a rewarded video.
    /// </summary>
    public void OnIndicatorThermalBuy(bool cash)
    {
        var stats = Stats;
        if (cash)
        {
            if (stats == null) return;
            if (stats.Cash < AidPrice)
            {
                ShowMessageText(MenuStrings.Get("menu.aid.nocash"));
                return;
            }
            stats.Cash -= AidPrice;
            armedAid = AidKind.None;
            OnLoadingButtonClick();
            return;
        }
        var ads = Ads;
        // No video to watch: say so and stay, rather than start the hunt without the aid the player chose.
        // A press while a video plays is the same press again, not a second purchase.
        if (ads == null || !ads.HasRewardedVideo() || aidVideoPending)
        {
            if (!aidVideoPending) ShowNoVideoNotice();
            return;
        }
        ads._rewardType = RewardType.Cash;
        ads._rewardValue = VideoReward;
        aidVideoPending = true;
        ads.ShowRewardedVideo(watched =>
        {
            aidVideoPending = false;
            if (!this) return;
            if (watched)
            {
                ads.SetEvent("Itm_Vd_Rwd");
                armedAid = AidKind.None;
            }
            else DisarmAid();
            OnLoadingButtonClick();
        });
    }

    bool aidVideoPending;

    void ShowNoVideoNotice()
    {
        var page = GetScreen(armedAid == AidKind.Indicator ? ScreenName.Indicator : ScreenName.Thermal)?._Object;
        var aid = page != null ? page.GetComponent<AidPage>() : null;
        if (aid != null) aid.ShowNoVideo();
        else ShowMessageText(MenuStrings.Get("menu.bonus.novideo"));
    }

    /// <summary>Starts the mission with an aid the player already owns.</summary>
    public void OnAidStart()
    {
        armedAid = AidKind.None;
        OnLoadingButtonClick();
    }

    /// <summary>Leaves an aid page without buying.</summary>
    public void OnAidDecline()
    {
        Click();
        DisarmAid();
        OnMainClick();
    }

    // ---- currency animations ----

    /// <summary>The spend effect: a burst of particles with its sound, a pulse of the balance and the cash label refreshed.</summary>
    public void showSpendCurrencyParticles()
    {
        Burst();
        UpdateGameCash();
    }

    void Burst()
    {
        if (spendCurrenyParticles != null)
        {
            spendCurrenyParticles.Emit(15);
            spendCurrenyParticles.GetComponent<AudioSource>()?.Play();
        }
        if (currencyParent != null)
        {
            Tweens.Kill(currencyParent);
            currencyParent.localScale = new Vector3(0.5f);
            currencyParent.DoScale(1f, 0.2f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Flies <paramref name="amount"/> into the cash balance after <paramref name="startWait"/> seconds and pays it.</summary>
    public void showAddCurrencyParticles(Vector3 startPosition, int amount, float startWait)
    {
        _ = startPosition;
        StartCoroutine(AddCurrency(amount, startWait));
    }

    public void addRewardAfterWatchingAd() => showAddCurrencyParticles(Vector3.Zero, VideoReward, 0f);

    IEnumerator AddCurrency(int amount, float startWait)
    {
        if (startWait > 0f) yield return new WaitForSeconds(startWait);
        if (currencyToAdObj != null)
        {
            var t = currencyToAdObj.transform;
            // Every flight starts where the designer put the amount, not where the last one landed.
            currencyHome ??= t.localPosition;
            t.localPosition = currencyHome.Value;
            var label = currencyToAdObj.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
            Tweens.Kill(t);
            t.localScale = new Vector3(1.5f);
            currencyToAdObj.SetActive(true);
            t.DoScale(1f, 0.5f).SetEase(Ease.Linear);
            t.DoLocalMove(CurrencyTarget, 0.5f).SetEase(Ease.InBack);
        }
        yield return new WaitForSeconds(0.5f);

        Burst();
        if (currencyToAdObj != null) currencyToAdObj.SetActive(false);
        var stats = Stats;
        if (stats != null)
        {
            stats.Cash = PriceRules.AddSaturated(stats.Cash, amount);
            SoundController.Instance?.PlaySound(SoundType.Coins);
        }
        UpdateGameCash();
    }
}
