namespace Morvane;

public enum BannerPosition { Top, Bottom }

public enum BannerSize { Standard }

[Flags]
public enum AdUnits { None = 0, Banner = 1, Interstitial = 2, RewardedVideo = 4 }

/// <summary>What the service reports with a reward: the placement and its reward.</summary>
public sealed record AdPlacement(string placementName, string rewardName, int rewardAmount);

public sealed record AdError(int code, string description)
{
    public const int NoFill = 509;
    public const int ShowFailed = 520;
    public const int NotReady = 521;
    public const int NotInitialised = 508;
}

/// <summary>
/// The ad mediation service. Notices come on the main loop. For a rewarded video the order is:
/// opened, started, then either ended, rewarded, closed (watched to the end), or closed alone (closed early),
/// or show failed alone (could not play). Only a video watched to the end is rewarded.
/// </summary>
public interface IAdService
{
    bool IsInitialised { get; }
    void Init(string appKey, AdUnits units);
    void ValidateIntegration();

    void LoadBanner(BannerSize size, BannerPosition position);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placement);

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placement);

    event Action? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;
    event Action? BannerClicked;
    event Action? BannerScreenPresented;
    event Action? BannerScreenDismissed;
    event Action? BannerLeftApplication;

    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action? InterstitialOpened;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialClosed;

    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    event Action<AdError>? RewardedVideoShowFailed;
    event Action<AdPlacement>? RewardedVideoRewarded;
}
