using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>How a shown rewarded video ended.</summary>
public enum AdOutcome { Watched, ClosedEarly }

/// <summary>
/// Shows the local ad service's ads as overlays of the game: a banner strip, and full-screen cards for
/// interstitials, rewarded videos (with a big countdown and a close button that forfeits the reward)
/// and failed videos. Runs on real time, so ads play while the game is paused. Each overlay is hidden
/// before its outcome is reported, so a failing listener can never leave it on screen.
/// </summary>
public sealed class AdPresenter : Behaviour
{
    public const float FadeSeconds = 0.2f;

    enum Mode { None, Interstitial, Rewarded, Failure }

    struct Timer
    {
        public float at;
        public int frame;
        public Action action;
    }

    readonly List<Timer> timers = [];
    Mode mode;
    float elapsed, length, closeAfter;
    int shownFrame;
    Action? onInterstitialClosed, onInterstitialClicked, onFailureDone;
    Action<AdOutcome>? onVideoFinished;

    // Built on first use.
    RectTransform? banner;
    CanvasGroup? bannerGroup;
    Text? bannerTitle, bannerLine;
    Action? languageHandler;
    RectTransform? screen;
    CanvasGroup? screenGroup;
    Image? card, ring;
    Text? sponsored, title, body, countdown, countdownCaption;
    Image? progress, progressTrack;
    Button? closeButton;

    /// <summary>Called when the banner is tapped.</summary>
    public Action? bannerClicked;

    public bool IsShowingFullScreen => mode != Mode.None;
    public bool IsBannerVisible => banner != null && banner.gameObject.activeSelf;
    /// <summary>The banner is shown but stands aside (faded out, not pressable) while a dialog of the game is open.</summary>
    public bool IsBannerCovered => bannerGroup != null && bannerGroup.alpha < 0.5f;
    public string CurrentMode => mode.ToString();
    /// <summary>The big countdown number of a rewarded video, as shown.</summary>
    public string CountdownText => mode == Mode.Rewarded && countdown != null && countdown.gameObject.activeInHierarchy ? countdown.text : "";
    public bool CloseButtonVisible => closeButton != null && closeButton.gameObject.activeInHierarchy;
    public Button? CloseButton => closeButton;
    public string TitleText => title?.text ?? "";
    public float Progress => progress?.fillAmount ?? 0f;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time; 0 means on the next frame.</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        timers.Add(new Timer { at = Time.unscaledTime + Math.Max(0f, seconds), frame = Time.frameCount, action = action });
    }

    // ---- banner ----

    public void ShowBanner(BannerPosition position)
    {
        BuildBanner();
        bool top = position == BannerPosition.Top;
        banner!.Place(new Vector2(0.5f, top ? 1f : 0f), new Vector2(560f, 62f), new Vector2(0f, top ? -8f : 8f));
        banner.gameObject.SetActive(true);
    }

    public void HideBanner()
    {
        if (banner != null) banner.gameObject.SetActive(false);
    }

    // The banner's canvas lies above every screen, so over a dialog (settings, achievements, a notice) it would
    // sit on the dialog's card and take the presses meant for it. It stands aside while one is open.
    void KeepBannerOffDialogs()
    {
        if (bannerGroup == null || banner == null || !banner.gameObject.activeSelf) return;
        var stack = ModalStack.Current;
        int own = screen != null && stack.Contains(screen.gameObject) ? 1 : 0;
        bool covered = stack.Count > own;
        bannerGroup.alpha = covered ? 0f : 1f;
        bannerGroup.blocksRaycasts = !covered;
        bannerGroup.interactable = !covered;
    }

    // ---- full-screen ads ----

    public void ShowInterstitial(string placement, float seconds, float closeAfterSeconds, Action onOpened, Action onClicked, Action onClosed)
    {
        Open(Mode.Interstitial, seconds);
        closeAfter = closeAfterSeconds;
        onInterstitialClosed = onClosed;
        onInterstitialClicked = onClicked;
        sponsored!.text = ServiceStrings.Get("ad.sponsored");
        title!.text = ServiceStrings.Get("ad.interstitial.title");
        body!.text = ServiceStrings.Get("ad.interstitial.body");
        Ring(null, null);
        progressTrack!.gameObject.SetActive(seconds > 0f);
        closeButton!.gameObject.SetActive(false);
        Log.Debug($"Ads: interstitial shown at \"{placement}\".");
        onOpened();
        Refresh();
    }

    public void ShowRewardedVideo(float seconds, Action onOpened, Action<AdOutcome> onFinished)
    {
        Open(Mode.Rewarded, seconds);
        onVideoFinished = onFinished;
        sponsored!.text = ServiceStrings.Get("ad.sponsored");
        title!.text = ServiceStrings.Get("ad.video.title");
        body!.text = ServiceStrings.Get("ad.video.body");
        Ring(ArtPalette.Amber, ServiceStrings.Get("ad.reward.in"));
        progressTrack!.gameObject.SetActive(true);
        closeButton!.gameObject.SetActive(true);
        OverlayKit.SetLabel(closeButton, ServiceStrings.Get("ad.close.noreward"));
        onOpened();
        Refresh();
    }

    public void ShowVideoFailure(float seconds, Action onDone)
    {
        Open(Mode.Failure, seconds);
        onFailureDone = onDone;
        sponsored!.text = "";
        title!.text = ServiceStrings.Get("ad.failed.title");
        body!.text = ServiceStrings.Get("ad.failed.body");
        Ring(ArtPalette.Danger, null);
        countdown!.text = "!";
        progressTrack!.gameObject.SetActive(false);
        closeButton!.gameObject.SetActive(true);
        OverlayKit.SetLabel(closeButton, ServiceStrings.Get("ad.close"));
    }

    // The ring holds the countdown (amber) or the failure mark (red); an interstitial has none and its text runs wider.
    void Ring(Color? color, string? caption)
    {
        ring!.gameObject.SetActive(color != null);
        body!.rectTransform.Stretch(32f, color != null ? 250f : 32f, 130f, 0f);
        title!.rectTransform.Stretch(32f, color != null ? 250f : 32f, 62f, 0f);
        if (color is not { } c) return;
        ring.outlineColor = c;
        countdown!.color = c;
        countdownCaption!.gameObject.SetActive(caption != null);
        countdownCaption.text = caption ?? "";
    }

    /// <summary>The close button: ends a rewarded video early (no reward), closes an interstitial once it may be closed, dismisses a failure notice.</summary>
    public void Close()
    {
        switch (mode)
        {
            case Mode.Rewarded: FinishVideo(AdOutcome.ClosedEarly); break;
            case Mode.Interstitial: FinishInterstitial(); break;
            case Mode.Failure: FinishFailure(); break;
        }
    }

    /// <summary>Escape: what the close button does, once it is shown and may be pressed; before that nothing.</summary>
    public void Back()
    {
        if (closeButton != null && closeButton.gameObject.activeInHierarchy && closeButton.interactable) Close();
    }

    void Open(Mode m, float seconds)
    {
        if (mode != Mode.None) throw new InvalidOperationException($"An ad is already on screen ({mode}).");
        BuildScreen();
        mode = m;
        length = Math.Max(0f, seconds);
        elapsed = 0f;
        shownFrame = Time.frameCount;
        screenGroup!.alpha = 0f;
        screen!.gameObject.SetActive(true);
        screen.SetAsLastSibling();
        // Above a loading overlay on the same canvas, so its close button stays reachable.
        transform.SetAsLastSibling();
    }

    void Hide()
    {
        mode = Mode.None;
        if (screen != null) screen.gameObject.SetActive(false);
    }

    void FinishVideo(AdOutcome outcome)
    {
        var done = onVideoFinished;
        onVideoFinished = null;
        Hide();
        done?.Invoke(outcome);
    }

    void FinishInterstitial()
    {
        var done = onInterstitialClosed;
        onInterstitialClosed = null;
        onInterstitialClicked = null;
        Hide();
        done?.Invoke();
    }

    void FinishFailure()
    {
        var done = onFailureDone;
        onFailureDone = null;
        Hide();
        done?.Invoke();
    }

    protected override void Update()
    {
        RunTimers();
        KeepBannerOffDialogs();
        if (mode == Mode.None) return;
        // The frame it opened on does not count: its time had mostly passed before the ad appeared.
        if (Time.frameCount != shownFrame) elapsed += Time.unscaledDeltaTime;
        if (screenGroup != null) screenGroup.alpha = Math.Min(1f, elapsed / FadeSeconds);
        // Frame times add up with rounding; a hair short of the end is the end.
        bool over = elapsed >= length - 1e-4f;
        switch (mode)
        {
            case Mode.Rewarded when over: FinishVideo(AdOutcome.Watched); break;
            case Mode.Interstitial when length > 0f && over: FinishInterstitial(); break;
            case Mode.Failure when over: FinishFailure(); break;
            default: Refresh(); break;
        }
    }

    void Refresh()
    {
        float left = Math.Max(0f, length - elapsed);
        switch (mode)
        {
            case Mode.Rewarded:
                countdown!.text = ((int)MathF.Ceiling(left - 1e-4f)).ToString(CultureInfo.InvariantCulture);
                progress!.fillAmount = length <= 0 ? 1f : elapsed / length;
                break;
            case Mode.Interstitial:
                progress!.fillAmount = length <= 0 ? 0f : elapsed / length;
                bool closable = elapsed >= closeAfter;
                closeButton!.gameObject.SetActive(true);
                closeButton.interactable = closable;
                OverlayKit.SetLabel(closeButton, closable
                    ? ServiceStrings.Get("ad.close")
                    : ServiceStrings.Format("ad.close.in", (int)MathF.Ceiling(closeAfter - elapsed - 1e-4f)));
                break;
        }
    }

    void RunTimers()
    {
        // One due timer at a time, removed before it runs: a failing one cannot stop the others.
        float now = Time.unscaledTime;
        int frame = Time.frameCount;
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.frame >= frame || t.at > now) continue;
            timers.RemoveAt(i);
            i--;
            t.action();
        }
    }

    // ---- building ----

    void BuildBanner()
    {
        if (banner != null) return;
        var img = OverlayKit.Panel(transform, "Banner", OverlayKit.CardBody, new Vector2(560f, 62f), 12f, blocks: true);
        img.outlineColor = ArtPalette.Amber.WithAlpha(0.45f);
        img.outlineWidth = 1.5f;
        banner = img.rectTransform;
        UiKit.Pressable(banner, img, 0.95f, () => bannerClicked?.Invoke(), "BannerClicked");
        bannerGroup = banner.gameObject.AddComponent<CanvasGroup>();

        var tag = OverlayKit.Panel(banner, "AdTag", ArtPalette.Amber, null, 8f);
        tag.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        tag.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        tag.rectTransform.pivot = new Vector2(0f, 0.5f);
        tag.rectTransform.sizeDelta = new Vector2(44f, 28f);
        tag.rectTransform.anchoredPosition = new Vector2(14f, 0f);
        OverlayKit.Label(tag.transform, "Text", "AD", 16, ArtPalette.Ink, TextAnchor.MiddleCenter, bold: true);

        bannerTitle = OverlayKit.Label(banner, "Title", "", 20, ArtPalette.Amber, TextAnchor.MiddleLeft, bold: true);
        bannerTitle.rectTransform.Stretch(72f, 0f, 0f, 0f);
        bannerLine = OverlayKit.Label(banner, "Text", "", 18, ArtPalette.Glyph, TextAnchor.MiddleLeft);
        bannerLine.rectTransform.Stretch(190f, 12f, 0f, 0f);
        LabelBanner();
        banner.gameObject.SetActive(false);
        // The banner stays up across screens, so a language chosen while it shows must reach it too.
        languageHandler = LabelBanner;
        Localization.LanguageChanged += languageHandler;
    }

    // The language in use, not the settings' copy: the picker switches the tables before it stores its choice.
    void LabelBanner()
    {
        var language = Localization.HasLanguage(Localization.CurrentLanguage) ? Localization.CurrentLanguage : Settings.language;
        if (bannerTitle != null) bannerTitle.text = ServiceStrings.Get("ad.banner.title", language);
        if (bannerLine != null) bannerLine.text = ServiceStrings.Get("ad.banner.text", language);
    }

    protected override void OnDestroy()
    {
        if (languageHandler != null) Localization.LanguageChanged -= languageHandler;
        languageHandler = null;
    }

    void BuildScreen()
    {
        if (screen != null) return;
        var backdrop = OverlayKit.Panel(transform, "AdScreen", OverlayKit.AdBackdrop, null, 0f, blocks: true);
        screen = backdrop.rectTransform;
        screenGroup = screen.gameObject.AddComponent<CanvasGroup>();
        // On the modal stack while shown: Escape reaches the ad before anything behind it. It does not pause the
        // game itself; a pause dialog or an offer behind it already holds the time.
        ModalDialog.On(screen.gameObject, Back);

        card = OverlayKit.Card(screen, "Card", new Vector2(760f, 440f));
        var c = card.rectTransform;

        sponsored = OverlayKit.Label(c, "Sponsored", "", 16, ArtPalette.TextDim, TextAnchor.UpperLeft, bold: true);
        sponsored.rectTransform.Stretch(32f, 32f, 26f, 0f);

        title = OverlayKit.Label(c, "Title", "", 40, ArtPalette.Glyph, TextAnchor.UpperLeft, bold: true);
        title.rectTransform.Stretch(32f, 250f, 62f, 0f);

        body = OverlayKit.Label(c, "Body", "", 24, ArtPalette.TextDim, TextAnchor.UpperLeft);
        body.rectTransform.Stretch(32f, 250f, 130f, 0f);

        // The countdown sits in an amber ring on the right, big enough to read across the room.
        ring = OverlayKit.Panel(c, "CountdownRing", new Color(1f, 1f, 1f, 0.04f), null, 95f);
        ring.outlineColor = ArtPalette.Amber;
        ring.outlineWidth = 4f;
        var rr = ring.rectTransform;
        rr.anchorMin = rr.anchorMax = new Vector2(1f, 0.5f);
        rr.pivot = new Vector2(1f, 0.5f);
        rr.sizeDelta = new Vector2(190f, 190f);
        rr.anchoredPosition = new Vector2(-36f, 20f);
        countdownCaption = OverlayKit.Label(rr, "Caption", "", 16, ArtPalette.AmberLight, TextAnchor.UpperCenter, bold: true);
        countdownCaption.rectTransform.Stretch(22f, 22f, 36f, 130f);
        countdownCaption.horizontalOverflow = HorizontalWrapMode.Overflow;
        countdownCaption.resizeTextForBestFit = true;
        countdownCaption.resizeTextMinSize = 10;
        countdownCaption.resizeTextMaxSize = 16;
        countdown = OverlayKit.Label(rr, "Countdown", "", 96, ArtPalette.Amber, TextAnchor.MiddleCenter, bold: true);
        countdown.rectTransform.Stretch(0f, 0f, 24f, 0f);

        progress = OverlayKit.Bar(c, "Progress", new Vector2(696f, 10f), out var track);
        progressTrack = track;
        var pr = track.rectTransform;
        pr.anchorMin = pr.anchorMax = new Vector2(0.5f, 0f);
        pr.pivot = new Vector2(0.5f, 0f);
        pr.anchoredPosition = new Vector2(0f, 28f);

        closeButton = OverlayKit.Button(c, "Close", ServiceStrings.Get("ad.close"), new Vector2(380f, 56f), primary: false, Close);
        var cr = closeButton.rectTransform;
        cr.anchorMin = cr.anchorMax = new Vector2(0f, 0f);
        cr.pivot = new Vector2(0f, 0f);
        cr.anchoredPosition = new Vector2(32f, 56f);

        // Tapping the ad itself counts as a click on an interstitial.
        var tap = UiKit.Pressable(card.rectTransform, card, 1f, () => { if (mode == Mode.Interstitial) onInterstitialClicked?.Invoke(); }, "AdClicked");
        tap.transition = SelectableTransition.None;

        screen.gameObject.SetActive(false);
    }
}
