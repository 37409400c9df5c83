using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The game's one door to advertising and simple analytics: banners, interstitials at named moments,
/// rewarded videos with a result, scene loads behind the loading overlay, and gold-to-silver conversion.
/// One instance lives for the whole run; a copy in a later scene removes itself.
/// </summary>
public sealed class AdsManager : PersistentSingleton<AdsManager>
{
    public const string CanvasName = "AdsCanvas";
    /// <summary>Above every screen of the game: an ad or a loading overlay covers everything.</summary>
    public const int CanvasSortingOrder = 1000;
    public const int SilverPerGold = 100;
    public static readonly TimeSpan AnalyticsVisitTimeout = TimeSpan.FromMinutes(30);

    public static AdsManager? Instance => Live;

    public bool testMode;
    /// <summary>Only enables debug lines.</summary>
    public bool testFacebook;
    public BannerPosition mainBannerPosition = BannerPosition.Bottom;
    /// <summary>Parent of loading overlays; the main menu sets its own object. When unset or gone, the manager's own canvas.</summary>
    public GameObject? canvasObj;
    /// <summary>Template of the loading overlay; the built-in look when unset.</summary>
    public Loading? loading;
    public GameObject? NoCashPop;
    public GameObject? SilverPurchasePop;

    public RewardVideoResults _rewardVideoResults;
    public RewardType _rewardType;
    public int _rewardValue;
    public string _Status = "";
    bool analyticsStarted;

    /// <summary>Raised with the service's placement whenever a rewarded video paid out.</summary>
    public event Action<AdPlacement>? onRewardedVideoCallBack;

    IAdService? service;
    Canvas? ownCanvas;
    AdPresenter? presenter;
    RewardedVideoRequest? pendingRequest;
    bool subscribed;
    Coroutine? reload;
    Action<AdPlacement>? typedRewardDone;

    public bool IsAnalyticsStarted => analyticsStarted;
    public IAdService Service => service ??= CreateService();
    public AdPresenter? Presenter => presenter;
    /// <summary>The manager's own persistent canvas (ads and, by default, loading overlays).</summary>
    public Canvas OwnCanvas => ownCanvas ??= CreateCanvas();

    static ServiceSettings Config => ServiceSettings.Current;

    // ---- life cycle ----

    protected override void Awake()
    {
        // A second manager would start the service again and answer every reward twice.
        if (!Claim()) return;
    }

    protected override void OnEnable()
    {
        if (Instance != this) return;
        Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    // The frequency cap counts play on the unscaled clock, paused or not.
    protected override void Update()
    {
        if (Instance == this) Cap?.Tick(Time.unscaledDeltaTime);
    }

    protected override void OnApplicationQuit() => Cap?.Save();

    InterstitialCap? Cap => (service as LocalAdService)?.Cap;

    protected override void OnDestroy()
    {
        Cap?.Save();
        Unsubscribe();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        var cfg = Config.Ads;
        bool test = testMode || cfg.TestMode;
        var key = test ? cfg.TestAppKey : cfg.AppKey;
        if (test && !LocalAdService.IsTestKeyForm(key)) Log.Warning("Ads: test mode is on but the test key (Ads.TestAppKey) is not 8 hexadecimal digits.");
        Service.Init(key, AdUnits.Banner | AdUnits.Interstitial | AdUnits.RewardedVideo);
        Service.ValidateIntegration();
        Service.LoadBanner(BannerSize.Standard, mainBannerPosition);
        Service.LoadInterstitial();
        StartAnalytics();
    }

    void StartAnalytics()
    {
        Log.Debug("Enabling data collection.");
        var a = Analytics.Events;
        a.SetAnalyticsCollectionEnabled(true);
        a.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, "Google");
        a.SetSessionTimeoutDuration(AnalyticsVisitTimeout);
        analyticsStarted = true;
        a.LogEvent(AnalyticsNames.EventLogin);
    }

    IAdService CreateService()
    {
        var registered = World.Current.Services.Get<IAdService>();
        if (registered != null) return registered;
        var cfg = Config.Ads;
        if (!string.Equals(cfg.Service, "local", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"Ads: the service \"{cfg.Service}\" is not available on this machine; the local one is used.");
        presenter = OwnCanvas.GetComponentInChildren<AdPresenter>(includeInactive: true) ?? CreatePresenter();
        var local = new LocalAdService(cfg.Local, presenter, cfg.RewardedPlacement,
            new InterstitialCap(cfg.Local.InterstitialIntervalSeconds, cfg.Local.InterstitialAfterFirstWin));
        presenter.bannerClicked = local.OnBannerClicked;
        return local;
    }

    Canvas CreateCanvas()
    {
        var c = Canvas.Create(CanvasName, CanvasSortingOrder, transform);
        return c;
    }

    AdPresenter CreatePresenter()
    {
        var rt = OverlayKit.Rect("AdPresenter", OwnCanvas.transform);
        rt.Stretch();
        return rt.gameObject.AddComponent<AdPresenter>();
    }

    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        var s = Service;
        s.BannerLoaded += NoEffect;
        s.BannerLoadFailed += NoEffect;
        s.BannerClicked += NoEffect;
        s.BannerScreenPresented += NoEffect;
        s.BannerScreenDismissed += NoEffect;
        s.BannerLeftApplication += NoEffect;
        s.InterstitialReady += NoEffect;
        s.InterstitialOpened += NoEffect;
        s.InterstitialShowSucceeded += NoEffect;
        s.InterstitialClicked += NoEffect;
        s.InterstitialLoadFailed += OnInterstitialLoadFailed;
        s.InterstitialShowFailed += OnInterstitialShowFailed;
        s.InterstitialClosed += OnInterstitialClosed;
        s.RewardedVideoOpened += NoEffect;
        s.RewardedVideoAvailabilityChanged += NoEffect;
        s.RewardedVideoStarted += NoEffect;
        s.RewardedVideoEnded += NoEffect;
        s.RewardedVideoClosed += OnRewardedVideoClosed;
        s.RewardedVideoShowFailed += OnRewardedVideoShowFailed;
        s.RewardedVideoRewarded += OnRewardedVideoRewarded;
    }

    void Unsubscribe()
    {
        if (!subscribed || service == null) return;
        subscribed = false;
        var s = service;
        s.BannerLoaded -= NoEffect;
        s.BannerLoadFailed -= NoEffect;
        s.BannerClicked -= NoEffect;
        s.BannerScreenPresented -= NoEffect;
        s.BannerScreenDismissed -= NoEffect;
        s.BannerLeftApplication -= NoEffect;
        s.InterstitialReady -= NoEffect;
        s.InterstitialOpened -= NoEffect;
        s.InterstitialShowSucceeded -= NoEffect;
        s.InterstitialClicked -= NoEffect;
        s.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        s.InterstitialShowFailed -= OnInterstitialShowFailed;
        s.InterstitialClosed -= OnInterstitialClosed;
        s.RewardedVideoOpened -= NoEffect;
        s.RewardedVideoAvailabilityChanged -= NoEffect;
        s.RewardedVideoStarted -= NoEffect;
        s.RewardedVideoEnded -= NoEffect;
        s.RewardedVideoClosed -= OnRewardedVideoClosed;
        s.RewardedVideoShowFailed -= OnRewardedVideoShowFailed;
        s.RewardedVideoRewarded -= OnRewardedVideoRewarded;
    }

    void NoEffect() { if (testFacebook) Log.Debug("Ads: notice."); }
    void NoEffect(bool value) => NoEffect();
    void NoEffect(AdError error) { if (testFacebook) Log.Debug($"Ads: {error.description}"); }

    // ---- interstitial notices: every failure or close loads the next one ----

    void OnInterstitialLoadFailed(AdError error)
    {
        // No fill answers at once; asking again at once would spin, so wait a little first.
        if (reload != null && reload.isRunning) return;
        reload = StartCoroutine(ReloadLater(Config.Ads.ReloadDelaySeconds));
    }

    IEnumerator ReloadLater(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        reload = null;
        Service.LoadInterstitial();
    }

    void OnInterstitialShowFailed(AdError error) => Service.LoadInterstitial();
    void OnInterstitialClosed() => Service.LoadInterstitial();

    // ---- rewarded notices ----

    void OnRewardedVideoRewarded(AdPlacement placement)
    {
        _rewardVideoResults = RewardVideoResults.Completed;
        RaiseReward(placement);
        var request = pendingRequest;
        pendingRequest = null;
        if (request != null) Guarded(() => request.Answer(true));
    }

    void OnRewardedVideoClosed()
    {
        var request = pendingRequest;
        pendingRequest = null;
        if (request == null || request.answered) return;
        _rewardVideoResults = RewardVideoResults.Skipped;
        request.Answer(false);
    }

    void OnRewardedVideoShowFailed(AdError error)
    {
        var request = pendingRequest;
        pendingRequest = null;
        _rewardVideoResults = RewardVideoResults.Failed;
        request?.Answer(false);
    }

    // Every subscriber gets the reward; one that throws is reported and does not stop the others.
    void RaiseReward(AdPlacement placement)
    {
        var handlers = onRewardedVideoCallBack;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            var h = (Action<AdPlacement>)d;
            Guarded(() => h(placement));
        }
    }

    static void Guarded(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Debug("Reward not given");
            Log.Warning($"A reward subscriber failed: {e}");
        }
    }

    // ---- scene loading ----

    /// <summary>Loads behind a new overlay; returns it, its operation already started.</summary>
    public Loading LoadScene(string sceneName)
    {
        var overlay = CreateLoading();
        overlay.LoadNextLevel(sceneName);
        return overlay;
    }

    public void LoadScene(int sceneIndex)
    {
        var overlay = CreateLoading();
        overlay.LoadNextLevel(sceneIndex);
    }

    Loading CreateLoading()
    {
        loading ??= Loading.CreateTemplate();
        // Our own canvas outlives the scene switch: under a scene's canvas the overlay would go with the old scene before the new one is up.
        var overlay = Instantiate(loading, OwnCanvas.transform, false);
        overlay.transform.SetAsLastSibling();
        return overlay;
    }

    public void SetCanvas(GameObject? obj) => canvasObj = obj;
    public GameObject? GetCanvas() => canvasObj;

    // ---- banners ----

    public void ShowBanner()
    {
        Service.LoadBanner(BannerSize.Standard, mainBannerPosition);
        Service.DisplayBanner();
    }

    public void ShowBannerTop()
    {
        Service.LoadBanner(BannerSize.Standard, BannerPosition.Top);
        Service.DisplayBanner();
    }

    public void ShowBannerBottom()
    {
        Service.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        Service.DisplayBanner();
    }

    public void HideBanner() => Service.HideBanner();
    public void DestroyBanner() => Service.DestroyBanner();

    // ---- interstitials ----

    public void ShowIntersitialAd(string placement)
    {
        if (Service.IsInterstitialReady()) Service.ShowInterstitial(placement);
        else Log.Debug($"Ads: no interstitial at \"{placement}\" (none loaded, one on screen, or held back by the frequency cap).");
    }

    public void OnLoading() => ShowIntersitialAd("Level_Start");
    public void OnHomeButton() => ShowIntersitialAd("Main_Menu");
    public void OnGamePause() => ShowIntersitialAd("Pause");
    public void OnGameFail() => ShowIntersitialAd("Game_Over");
    /// <summary>A won hunt: counted by the frequency cap first, so the very first win's panel gets no interstitial.</summary>
    public void OnGameComplete()
    {
        (Service as LocalAdService)?.Cap?.HuntWon();
        ShowIntersitialAd("Level_Complete");
    }
    public void OnExitScreen() => ShowIntersitialAd("Quit");
    public void OnSettingsScreen() => ShowIntersitialAd("Settings");
    public void OnNextButton() => ShowIntersitialAd("Next_Level");
    public void OnReplayButton() => ShowIntersitialAd("Replay");
    public void OnMoreGames() => ShowIntersitialAd("More_Games");

    // ---- rewarded videos ----

    public bool HasRewardedVideo() => Service.IsRewardedVideoAvailable();

    /// <summary>
    /// Shows a rewarded video; <paramref name="callback"/> gets true once, and only when the video was
    /// watched to the end. No video available, a video closed early or one that fails to play give false.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var request = new RewardedVideoRequest(callback);
        if (pendingRequest != null || !Service.IsRewardedVideoAvailable())
        {
            request.Answer(false);
            return;
        }
        pendingRequest = request;
        Service.ShowRewardedVideo(Config.Ads.RewardedPlacement);
    }

    /// <summary>Shows a video for a reward its caller grants; only when one is available.</summary>
    public void ShowRewardedVideo(RewardType rewardType, int amount)
    {
        if (!Service.IsRewardedVideoAvailable()) return;
        _rewardType = rewardType;
        _rewardValue = amount;
        var s = Service;
        // One listener at a time: one left over from a video closed early is replaced, not stacked.
        if (typedRewardDone != null) s.RewardedVideoRewarded -= typedRewardDone;
        Action<AdPlacement>? done = null;
        done = _ =>
        {
            _rewardVideoResults = RewardVideoResults.Completed;
            s.RewardedVideoRewarded -= done;
            if (typedRewardDone == done) typedRewardDone = null;
        };
        typedRewardDone = done;
        s.RewardedVideoRewarded += done;
        s.ShowRewardedVideo(Config.Ads.RewardedPlacement);
    }

    /// <summary>Shows a video when one is available; the reward arrives through <see cref="onRewardedVideoCallBack"/>.</summary>
    public void ShowRewardedAd()
    {
        if (Service.IsRewardedVideoAvailable()) Service.ShowRewardedVideo(Config.Ads.RewardedPlacement);
    }

    // ---- events ----

    /// <summary>Composes "LV_" + mission + level + "_" + name into <see cref="_Status"/> and the log; nothing is sent.</summary>
    public void SetCustomEvent(string name)
    {
        var stats = StatsManager.Instance;
        int mission = stats?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        int level = stats?.CurrentLevelNo ?? 0;
        _Status = "LV_" + mission.ToString(CultureInfo.InvariantCulture) + level.ToString(CultureInfo.InvariantCulture) + "_" + name;
        Log.Debug(_Status);
    }

    public void SetEvent(string name) => Analytics.Events.LogEvent(name);

    public void SetEventWithParam(string screenName, string eventName, int value)
        => Analytics.Events.LogEvent(screenName, new Dictionary<string, object>(StringComparer.Ordinal) { [eventName] = value });

    // ---- currency ----

    /// <summary>Turns gold into silver at 100 silver a gold; not enough gold shows the no-cash pop-up and changes nothing.</summary>
    public void ConvertToSilver(int gold)
    {
        var profile = PlayerProfileManager.instance;
        if (profile == null)
        {
            Log.Warning("Ads: no hunting profile to convert gold in.");
            return;
        }
        if (gold <= 0)
        {
            Log.Warning($"Ads: cannot convert {gold} gold.");
            return;
        }
        if (profile.goldEarned < gold)
        {
            Log.Debug("Not Enough Gold To Convert");
            if (NoCashPop != null) NoCashPop.SetActive(true);
            return;
        }
        profile.UpdateSilver(profile.ConvertToSilver(gold));
        profile.UpdateGold(-gold);
        if (SilverPurchasePop != null) SilverPurchasePop.SetActive(true);
    }
}
