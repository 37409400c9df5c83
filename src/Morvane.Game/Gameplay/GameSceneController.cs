using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The HUD controller of the "Gameplay" scene: the mission outcome flags and the per-frame end check, the
/// zoom slider and tagging, pause / resume / home / replay / next, the thermal and indicator aids, medikits
/// and shields with their video offers, and the innocent-kill failure.
/// </summary>
public sealed class GameSceneController : Behaviour
{
    public const string GrenadeKey = "TotalBomb";
    /// <summary>0 until the first hunting shot; the first-play hints show while it is 0.</summary>
    public const string FirstTimeKey = "FirstTime";
    public const string MainMenuScene = "MainMenu";

    // ---- outcome ----
    public bool isLevelFailed;
    public bool isLevelComplete;
    /// <summary>The end panel has been opened.</summary>
    public bool IsEnd;
    public GameObject? missionEnd;
    public Camera? missionEndCam;

    // ---- HUD ----
    public GameObject? PauseDia;
    /// <summary>The whole in-mission HUD; its parent is the HUD canvas.</summary>
    public GameObject? UIHud;
    /// <summary>Root of the player body whose rotation the level sets.</summary>
    public Transform? comandoMain;
    public GameObject? leftBtn, rightBtn;
    public GameObject? RewardedVedioDia, ShieldVedioDia;
    /// <summary>Shield effect shown while a shield is active.</summary>
    public GameObject? Shield;
    /// <summary>Aid buttons; child 0 of each is its "on" picture.</summary>
    public GameObject? indicator, thermal;
    /// <summary>Remaining shield; the shield ends when it reaches 0.</summary>
    public Slider? shieldSlider;
    public Text? medikitText, shieldText;
    /// <summary>While true the player takes no damage.</summary>
    public bool isShieldActive;

    // ---- zoom ----
    /// <summary>Value = zoomed field of view; maximum is the unzoomed end, minimum the strongest zoom.</summary>
    public Slider? fovSlider;
    public Text? SliderText;
    /// <summary>First-play hints: use the slider, fire now, and the fire button.</summary>
    public GameObject? sliderText, fireText, fireBtn;
    /// <summary>The tagged-target marker.</summary>
    public GameObject? taggedObject;

    int totalShield, totalMediKits;
    bool tempIndicator, tempThermal;
    bool isStartButtonPressed;
    float temp;
    bool zoom;
    bool tempZoom;
    bool warnedRange;
    Coroutine? tagging;

    static readonly StaticSlot<bool> canQuillShoot = new();

    /// <summary>True while a target is tagged; the first-play shot waits for it.</summary>
    public static bool CanQuillShoot { get => canQuillShoot.Value; set => canQuillShoot.Value = value; }

    /// <summary>The zoom step shown by the read-out (0 unzoomed to 6 at the strongest zoom).</summary>
    public float ZoomStep => temp;
    public int TotalMediKits => totalMediKits;
    public int TotalShields => totalShield;
    public bool IndicatorOn => tempIndicator;
    public bool ThermalOn => tempThermal;
    public bool ObjectiveStartPressed => isStartButtonPressed;

    static GameController Hub => GameController.Instance;

    /// <summary>The first hunting shot has not been taken yet.</summary>
    public static bool IsFirstPlay => Prefs.GetInt(FirstTimeKey) == 0;

    protected override void Awake() => Hub.GS_Controller = this;

    protected override void Start()
    {
        var ads = AdsManager.Instance;
        if (ads != null)
        {
            if (UIHud != null && UIHud.transform.parent != null) ads.SetCanvas(UIHud.transform.parent.gameObject);
            ads.ShowBanner();
        }
        if (UIHud != null) UIHud.SetActive(false);
        // The pause dialog and the offers are dialogs of the modal stack: Escape closes them, and time stands still behind them.
        if (PauseDia != null) Dialog(PauseDia, ResumeFromBack, pauses: true);
        var medikitOffer = RewardedVedioDia;
        if (medikitOffer != null) Dialog(medikitOffer, () => CloseOffer(medikitOffer), pauses: true);
        var shieldOffer = ShieldVedioDia;
        if (shieldOffer != null) Dialog(shieldOffer, () => CloseOffer(shieldOffer), pauses: true);
        totalMediKits = KitStock.Count(InventoryType.Health);
        totalShield = KitStock.Count(InventoryType.Shield);
        ShowCounts();
        if (indicator != null) indicator.SetActive(Prefs.GetInt(StatsManager.IndicatorKey) == 1);
        if (thermal != null) thermal.SetActive(Prefs.GetInt(StatsManager.ThermalKey) == 1);
        if (sliderText != null) sliderText.SetActive(IsFirstPlay);
        if (fireText != null) fireText.SetActive(false);
        var hub = Hub;
        hub.isMissionEnd = false;
        // The hub outlives the scene: a replayed mission must wait for its own hand-over again.
        hub.isMissionStart = false;
        hub.huntFailure = HuntFailure.None;
        IsEnd = false;
        CanQuillShoot = false;
    }

    protected override void Update()
    {
        if (shieldSlider != null && shieldSlider.value <= 0f)
        {
            isShieldActive = false;
            if (Shield != null) Shield.SetActive(false);
        }
        // A championship match plays rounds to its own end page: kills and falls there are rounds.
        if ((isLevelFailed || isLevelComplete) && !IsEnd && LevelManager.IsChampionship
            && FindObjectOfType<IChampionshipMatch>() is { } match && match.TakeOutcome(isLevelFailed))
        {
            isLevelFailed = false;
            isLevelComplete = false;
        }
        if ((isLevelFailed || isLevelComplete) && !IsEnd)
        {
            Hub.isMissionEnd = true;
            IsEnd = true;
            StatsManager.Instance?.CountHuntPlayed();
            if (missionEnd != null) missionEnd.SetActive(true);
        }
    }

    void ShowCounts()
    {
        if (medikitText != null) medikitText.text = totalMediKits.ToString(CultureInfo.InvariantCulture);
        if (shieldText != null) shieldText.text = totalShield.ToString(CultureInfo.InvariantCulture);
    }

    // ---- zoom slider and tagging ----

    /// <summary>Applies the slider: weapon zoom field of view, zoom input, zoom step read-out, zoom sound, first-play hint.</summary>
    public void ZoomFOVSlider()
    {
        if (fovSlider == null) return;
        float value = fovSlider.value, max = fovSlider.maxValue, min = fovSlider.minValue;
        ApplyZoomFieldOfView(value);
        var input = Hub.inputContol;
        if (max - min <= 0f)
        {
            // No range to divide by: treat every position as unzoomed rather than show NaN.
            if (!warnedRange) Log.Warning($"Zoom slider range {min}..{max} is empty; the zoom stays off.");
            warnedRange = true;
            temp = 0f;
            if (input != null) input.zoomHold = false;
        }
        else
        {
            temp = (value - max) / ((max - min) / -6f);
            if (input != null) input.zoomHold = temp > 0f;
            temp = MathF.Round(temp, MidpointRounding.ToEven);
        }
        if (SliderText != null)
        {
            float full = KitUtil.Live(Hub.setZoomXValueInstance)?.zoomXValue ?? min;
            SliderText.text = ZoomReadout(input?.zoomHold ?? temp > 0f, value, max, full);
        }
        var sound = fovSlider.GetComponent<AudioSource>();
        if (sound != null && sound.clip != null && !sound.isPlaying) sound.Play();
        if (IsFirstPlay && !zoom)
        {
            if (sliderText != null) sliderText.SetActive(false);
            if (fireText != null) fireText.SetActive(true);
            if (fireBtn != null) fireBtn.SetActive(true);
            zoom = true;
        }
    }

    /// <summary>The read-out's text: "X" and the magnification with one decimal ("X1.0" unzoomed).</summary>
    public static string ZoomReadout(bool zoomed, float fieldOfView, float topFieldOfView, float fullZoomFieldOfView) =>
        "X" + Magnification(zoomed, fieldOfView, topFieldOfView, fullZoomFieldOfView).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The magnification the read-out shows: 1 at the slider's top, the scope's own level (the store's "x4") at its
    /// full zoom, and evenly in between on a log scale, so each notch adds the same feel of zoom and a bought level
    /// reads the number the store sold.
    /// </summary>
    public static float Magnification(bool zoomed, float fieldOfView, float topFieldOfView, float fullZoomFieldOfView)
    {
        if (!zoomed || !float.IsFinite(fieldOfView) || fieldOfView <= 0f) return 1f;
        float level = Weapon.ZoomFovAtOne / fullZoomFieldOfView;
        float span = MathF.Log(topFieldOfView / fullZoomFieldOfView);
        float m = span > 0f && float.IsFinite(span) && level > 1f
            ? MathF.Pow(level, MathF.Log(topFieldOfView / fieldOfView) / span)
            : Weapon.ZoomFovAtOne / fieldOfView;
        return float.IsFinite(m) ? MathF.Max(1f, m) : 1f;
    }

    /// <summary>Slider back to its unzoomed end (step 0, zoom input off).</summary>
    public void ZoomOff()
    {
        if (fovSlider == null) return;
        fovSlider.SetValueWithoutNotify(fovSlider.maxValue);
        ZoomFOVSlider();
    }

    /// <summary>Shows or hides the tag marker; a tag pulls the zoom in until the slider reaches its minimum.</summary>
    public void ShowTagging(bool value)
    {
        if (taggedObject != null) taggedObject.SetActive(value);
        tempZoom = value;
        CanQuillShoot = value;
        if (tagging != null) { StopCoroutine(tagging); tagging = null; }
        if (value) tagging = StartCoroutine(TagZoom());
    }

    IEnumerator TagZoom()
    {
        // Only while the player holds the zoom: a tag kept over scenery must not creep the view in after the release.
        while (tempZoom && fovSlider != null && fovSlider.value != fovSlider.minValue && KitUtil.Live(Hub.inputContol) is { zoomHold: true })
        {
            fovSlider.SetValueWithoutNotify(fovSlider.value - 1.5f * Time.deltaTime);
            ZoomFOVSlider();
            yield return null;
        }
        tagging = null;
    }

    // ---- buttons ----

    /// <summary>The HUD's named buttons, each playing the click first.</summary>
    public void ButtonPress(string buttonName)
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        var ads = AdsManager.Instance;
        switch (buttonName)
        {
            case "Home":
            case "Replay":
                // Off the modal stack first, so nothing holds the time while the menu loads.
                if (PauseDia != null) PauseDia.SetActive(false);
                Time.timeScale = 1f;
                LoadScene(MainMenuScene);
                break;
            case "Pause":
                // A pause nobody can see would only freeze the game: not while the HUD is away (briefing, fly-over).
                if (!CanPause) break;
                // The dialog holds the time through the modal stack while it is shown.
                Dialog(PauseDia!, ResumeFromBack, pauses: true);
                PauseDia!.SetActive(true);
                ads?.OnGamePause();
                break;
            case "Resume":
                if (PauseDia != null) PauseDia.SetActive(false);
                break;
            case "Next":
                ads?.OnHomeButton();
                HuntStart.Begin(HuntStart.FromStored(), HuntOrigin.NextLevel);
                break;
            case "ObjectiveDialogue":
                isStartButtonPressed = true;
                break;
        }
    }

    /// <summary>The pause dialog can be shown and seen: the mission runs and the HUD it lives in is on screen.</summary>
    public bool CanPause
    {
        get
        {
            if (IsEnd || PauseDia == null) return false;
            var parent = PauseDia.transform.parent;
            return parent == null || parent.gameObject.activeInHierarchy;
        }
    }

    /// <summary>The pause dialog is shown (on the modal stack).</summary>
    public bool IsPaused => PauseDia != null && PauseDia.activeInHierarchy;

    void ResumeFromBack() => ButtonPress("Resume");

    static void Dialog(GameObject root, Action back, bool pauses) => ModalDialog.On(root, back, pauses);

    /// <summary>Back to the menu, without the click or the time-scale reset.</summary>
    public void Replay() => LoadScene(MainMenuScene);

    /// <summary>Loads through the ad facade's loading overlay when it is up; a scene that was never registered is reported and nothing changes.</summary>
    static void LoadScene(string sceneName)
    {
        if (!World.Current.Scenes.IsRegistered(sceneName))
        {
            Log.Warning($"Scene '{sceneName}' is not part of this build; staying in the mission.");
            return;
        }
        var ads = AdsManager.Instance;
        if (ads != null) ads.LoadScene(sceneName);
        else SceneManager.LoadScene(sceneName);
    }

    // ---- aids ----

    /// <summary>Indicators on; the button then stays off-limits, so they stay on for the mission.</summary>
    public void OnIndicatorButton()
    {
        tempIndicator = !tempIndicator;
        ShowOnPicture(indicator, tempIndicator);
        var button = indicator != null ? indicator.GetComponent<Button>() : null;
        if (button != null) button.interactable = !tempIndicator;
        GameController.RaiseIndicator(tempIndicator);
    }

    /// <summary>Thermal view on or off.</summary>
    public void OnThermalButton()
    {
        tempThermal = !tempThermal;
        ShowOnPicture(thermal, tempThermal);
        GameController.RaiseThermal(tempThermal);
    }

    static void ShowOnPicture(GameObject? button, bool on)
    {
        if (button != null && button.transform.childCount > 0) button.transform.GetChild(0).gameObject.SetActive(on);
    }

    // ---- consumables ----

    /// <summary>Restores the player to 100 hit points (when at 100 or less) and uses a medikit; with none, offers a video.</summary>
    public void MediKitUse()
    {
        if (totalMediKits <= 0)
        {
            RewardedVedioPopUp();
            return;
        }
        HealPlayer();
        KitStock.Set(InventoryType.Health, totalMediKits - 1);
        totalMediKits = KitStock.Count(InventoryType.Health);
        ShowCounts();
    }

    /// <summary>Raises the shield and uses one; with none, offers a video.</summary>
    public void ShieldUse()
    {
        if (totalShield <= 0)
        {
            ShieldVedioPopUp();
            return;
        }
        if (Shield != null) Shield.SetActive(true);
        isShieldActive = true;
        KitStock.Set(InventoryType.Shield, totalShield - 1);
        totalShield = KitStock.Count(InventoryType.Shield);
        ShowCounts();
    }

    bool Decided => isLevelFailed || isLevelComplete;

    public void RewardedVedioPopUp() => OpenOffer(RewardedVedioDia);
    public void RewardedVedioPopUpcancel() => CloseOffer(RewardedVedioDia);
    public void ShieldVedioPopUp() => OpenOffer(ShieldVedioDia);
    public void ShieldVedioPopUpcancel() => CloseOffer(ShieldVedioDia);

    // An offer holds the time through the modal stack while it is shown; Escape is its cancel.
    void OpenOffer(GameObject? offer)
    {
        if (Decided || offer == null) return;
        Dialog(offer, () => CloseOffer(offer), pauses: true);
        offer.SetActive(true);
    }

    static void CloseOffer(GameObject? offer)
    {
        if (offer != null) offer.SetActive(false);
    }

    /// <summary>The medikit offer's play button: one medikit for a video watched to the end.</summary>
    public void WatchMediKitVideo() => WatchVideo(RewardedVedioDia, () => { KitStock.Add(InventoryType.Health, 1); totalMediKits = KitStock.Count(InventoryType.Health); });

    /// <summary>The shield offer's play button: one shield for a video watched to the end.</summary>
    public void WatchShieldVideo() => WatchVideo(ShieldVedioDia, () => { KitStock.Add(InventoryType.Shield, 1); totalShield = KitStock.Count(InventoryType.Shield); });

    void WatchVideo(GameObject? offer, Action grant)
    {
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            CloseOffer(offer);
            return;
        }
        // The offer stays (and holds the time) behind the video; the answer closes it.
        ads.ShowRewardedVideo(watched =>
        {
            if (watched) grant();
            ShowCounts();
            CloseOffer(offer);
        });
    }

    // ---- civilians ----

    /// <summary>An innocent was killed: the mission fails 3 s later, and firing is unblocked 1 s after that.</summary>
    public void innoscentKillLevelFailed() => StartCoroutine(InnocentKilled());

    IEnumerator InnocentKilled()
    {
        yield return new WaitForSeconds(3f);
        isLevelFailed = true;
        yield return new WaitForSeconds(1f);
        var input = Hub.inputContol;
        if (input != null) input.isCanShootForSurviver = false;
        Log.Debug("calling innoscent killing finction");
    }

    // ---- the first-person kit, through its seams ----

    static void ApplyZoomFieldOfView(float fieldOfView)
    {
        IZoomWeapon? weapon = KitUtil.Live(Hub.weaponBehave);
        if (weapon != null) weapon.ZoomFieldOfView = fieldOfView;
    }

    static void HealPlayer() => KitUtil.Live(Hub.playerBody)?.Heal();
}
