/*
 * Simulates an ad provider with timers and flags: a load sets a loading flag and asks the
 * presenter to call back after the configured delay, and the callback marks the ad ready if the
 * settings make it available. A show checks readiness, spends the loaded ad and hands the
 * presenter callbacks that raise the events. Banners and interstitials load on request, after Init
 * has started their unit; rewarded videos load from Init and again after a show. The optional
 * InterstitialCap is asked before an interstitial and told when one is shown.
 */
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The ad service on this machine: banners, interstitials and rewarded videos are the game's own
/// overlays (<see cref="AdPresenter"/>). Availability, load times, video length and the share of
/// videos that fail come from <see cref="LocalAdSettings"/>, so a test can make them instant or absent.
/// Notices are raised on the main loop; loads, shows and their failures answer on a later frame.
/// </summary>
public sealed class LocalAdService : IAdService
{
    readonly LocalAdSettings settings;
    readonly AdPresenter presenter;
    readonly string rewardedPlacementDefault;
    readonly InterstitialCap? cap;
    /// <summary>
    /// The loading flags keep a second request from starting a parallel load. Wanted is separate
    /// from loaded, so a hide during a load takes effect when the banner arrives.
    /// </summary>
    bool bannerLoaded, bannerLoading, bannerWanted = true;
    BannerPosition bannerPosition = BannerPosition.Bottom;
    bool interstitialReady, interstitialLoading;
    bool rewardedReady, rewardedLoading;
    AdUnits units;

    /// <param name="cap">How often interstitials may come; without one, whenever one is loaded.</param>
    public LocalAdService(LocalAdSettings settings, AdPresenter presenter, string rewardedPlacement = "DefaultRewardedVideo", InterstitialCap? cap = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(presenter);
        this.settings = settings;
        this.presenter = presenter;
        this.cap = cap;
        rewardedPlacementDefault = string.IsNullOrWhiteSpace(rewardedPlacement) ? "DefaultRewardedVideo" : rewardedPlacement;
    }

    public bool IsInitialised { get; private set; }
    public AdPresenter Presenter => presenter;
    public InterstitialCap? Cap => cap;
    /// <summary>Whether the application key had the test key's form (8 hexadecimal digits).</summary>
    public bool LooksLikeTestKey { get; private set; }

    /// <summary>
    /// Calling this again replaces the started units instead of adding to them; they are stored
    /// before the rewarded load begins.
    /// </summary>
    public void Init(string appKey, AdUnits units)
    {
        this.units = units;
        IsInitialised = true;
        LooksLikeTestKey = IsTestKeyForm(appKey);
        // Keys are never logged; only whether one was given.
        if (string.IsNullOrWhiteSpace(appKey)) Log.Debug("Ads: started without an application key (the local service needs none).");
        if ((units & AdUnits.RewardedVideo) != 0) LoadRewarded();
    }

    /// <summary>True for exactly 8 hexadecimal digits.</summary>
    public static bool IsTestKeyForm(string? key)
    {
        if (key is not { Length: 8 }) return false;
        foreach (var c in key) if (!Uri.IsHexDigit(c)) return false;
        return true;
    }

    public void ValidateIntegration()
        => Log.Debug($"Ads: local service, units {units}; banner {(settings.BannerAvailable ? "on" : "off")}, interstitial {(settings.InterstitialAvailable ? "on" : "off")}, rewarded video {(settings.RewardedAvailable ? "on" : "off")}.");

    // ---- banner ----

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        // Stored before any early return: a load already under way reads this field when it
        // finishes, so the latest requested position wins.
        bannerPosition = position;
        if (!Ready(AdUnits.Banner, e => BannerLoadFailed?.Invoke(e))) return;
        if (bannerLoaded)
        {
            if (bannerWanted) presenter.ShowBanner(bannerPosition);
            presenter.After(0f, () => BannerLoaded?.Invoke());
            return;
        }
        if (bannerLoading) return;
        bannerLoading = true;
        presenter.After(settings.LoadSeconds, () =>
        {
            bannerLoading = false;
            if (!settings.BannerAvailable)
            {
                BannerLoadFailed?.Invoke(new AdError(AdError.NoFill, "No banner to show."));
                return;
            }
            bannerLoaded = true;
            // A banner hidden during the load stays hidden, yet BannerLoaded is still raised;
            // DisplayBanner can then show it without another load.
            if (bannerWanted) presenter.ShowBanner(bannerPosition);
            BannerLoaded?.Invoke();
        });
    }

    public void DisplayBanner()
    {
        bannerWanted = true;
        if (bannerLoaded) presenter.ShowBanner(bannerPosition);
    }

    public void HideBanner()
    {
        bannerWanted = false;
        presenter.HideBanner();
    }

    public void DestroyBanner()
    {
        bannerLoaded = false;
        // Back to the starting value, so the next LoadBanner shows its banner without a
        // DisplayBanner call, even after a hide.
        bannerWanted = true;
        presenter.HideBanner();
    }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        if (!Ready(AdUnits.Interstitial, e => InterstitialLoadFailed?.Invoke(e))) return;
        if (interstitialReady || interstitialLoading) return;
        interstitialLoading = true;
        presenter.After(settings.LoadSeconds, () =>
        {
            interstitialLoading = false;
            if (!settings.InterstitialAvailable)
            {
                InterstitialLoadFailed?.Invoke(new AdError(AdError.NoFill, "No interstitial to show."));
                return;
            }
            interstitialReady = true;
            InterstitialReady?.Invoke();
        });
    }

    /// <summary>Loaded, nothing else on screen, and the frequency cap allows one.</summary>
    public bool IsInterstitialReady() => interstitialReady && !presenter.IsShowingFullScreen && (cap?.Allows() ?? true);

    public void ShowInterstitial(string placement)
    {
        // This question can change the cap: for a player who won before the cap kept a record, the
        // first Allows call sets the anchor and answers false unless the interval is 0. The cap
        // comes last in the && chain, so it is asked just when an interstitial is loaded and the
        // screen is free. A refusal keeps the loaded interstitial for a later try.
        if (!IsInterstitialReady())
        {
            presenter.After(0f, () => InterstitialShowFailed?.Invoke(new AdError(AdError.NotReady, "No interstitial is ready.")));
            return;
        }
        // Spent before the presenter runs, and nothing here loads a successor: LoadInterstitial
        // must be called again. Shown moves the cap's anchor to the current play clock, so with an
        // interval of 120 and a clock of 300 the next may come at about 420.
        interstitialReady = false;
        cap?.Shown();
        presenter.ShowInterstitial(placement ?? "", settings.InterstitialSeconds, settings.InterstitialCloseAfterSeconds,
            onOpened: () => { InterstitialOpened?.Invoke(); InterstitialShowSucceeded?.Invoke(); },
            onClicked: () => InterstitialClicked?.Invoke(),
            onClosed: () => InterstitialClosed?.Invoke());
    }

    // ---- rewarded video ----

    public bool IsRewardedVideoAvailable() => rewardedReady && !presenter.IsShowingFullScreen;

    public void ShowRewardedVideo(string placement)
    {
        var name = string.IsNullOrWhiteSpace(placement) ? rewardedPlacementDefault : placement;
        if (!rewardedReady || presenter.IsShowingFullScreen)
        {
            presenter.After(0f, () => RewardedVideoShowFailed?.Invoke(new AdError(AdError.NotReady, "No rewarded video is available.")));
            return;
        }
        SetRewardedReady(false);
        // The comparison with 0 short-circuits, so no number is drawn from the world's random
        // source when failures are switched off.
        bool fails = settings.RewardedFailChance > 0f && World.Current.Random.Chance(settings.RewardedFailChance);
        if (fails)
        {
            // This path raises neither opened nor closed; after the notice, listeners get the
            // failure event instead.
            presenter.ShowVideoFailure(settings.FailNoticeSeconds, () =>
            {
                // The next video loads first, so a failing listener cannot leave the player without videos.
                LoadRewarded();
                RewardedVideoShowFailed?.Invoke(new AdError(AdError.ShowFailed, "The video could not be played."));
            });
            return;
        }
        presenter.ShowRewardedVideo(settings.RewardedSeconds,
            onOpened: () => { RewardedVideoOpened?.Invoke(); RewardedVideoStarted?.Invoke(); },
            onFinished: outcome =>
            {
                LoadRewarded();
                // A watched video raises ended, rewarded, then closed; any other outcome raises
                // closed alone, so a listener must not take closed as a sign of a reward.
                if (outcome == AdOutcome.Watched)
                {
                    RewardedVideoEnded?.Invoke();
                    RewardedVideoRewarded?.Invoke(new AdPlacement(name, settings.RewardName, settings.RewardAmount));
                }
                RewardedVideoClosed?.Invoke();
            });
    }

    void LoadRewarded()
    {
        // Unlike the other loads, this one raises no failure event when videos are unavailable;
        // availability just stays false. The setting is read again after the delay, since it may
        // have changed meanwhile.
        if (rewardedReady || rewardedLoading || !settings.RewardedAvailable) return;
        rewardedLoading = true;
        presenter.After(settings.LoadSeconds, () =>
        {
            rewardedLoading = false;
            if (settings.RewardedAvailable) SetRewardedReady(true);
        });
    }

    void SetRewardedReady(bool ready)
    {
        if (rewardedReady == ready) return;
        rewardedReady = ready;
        RewardedVideoAvailabilityChanged?.Invoke(ready);
    }

    /// <summary>
    /// Gate for banner and interstitial loads. If Init got RewardedVideo alone, the mask for Banner
    /// gives 0 and the failure event follows on a later frame. The fail delegates look up the event
    /// when they run, so a listener added right after the call still hears it.
    /// </summary>
    bool Ready(AdUnits unit, Action<AdError> fail)
    {
        if (IsInitialised && (units & unit) != 0) return true;
        presenter.After(0f, () => fail(new AdError(AdError.NotInitialised, $"The {unit} unit was not started.")));
        return false;
    }

    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    /// <summary>The local banner never sends the player out of the game, so this is never raised.</summary>
    public event Action? BannerLeftApplication { add { } remove { } }
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoRewarded;

    /// <summary>The banner was tapped: the local service has nowhere to send the player, so it only reports it.</summary>
    internal void OnBannerClicked()
    {
        // Presented and dismissed follow at once, so a listener that pauses on the first gets its
        // counterpart without waiting.
        BannerClicked?.Invoke();
        BannerScreenPresented?.Invoke();
        BannerScreenDismissed?.Invoke();
    }
}
