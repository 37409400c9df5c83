using Morvane.Engine;
using Morvane.Tests.Backend;
using Morvane.Tests.Services;

namespace Morvane.Tests.Menu;

/// <summary>An ad service that records what the menu asks of it and answers rewarded videos as the test says.</summary>
public sealed class RecordingAds : IAdService
{
    /// <summary>How the next rewarded video ends: watched, closed early, none to show, or held until <see cref="FinishVideo"/>.</summary>
    public enum Video { Watched, ClosedEarly, None, Held }

    public Video NextVideo = Video.Watched;
    public readonly List<string> Interstitials = [];
    public int BannerShown, BannerHidden, VideosShown;

    public bool IsInitialised { get; private set; }
    public void Init(string appKey, AdUnits units) => IsInitialised = true;
    public void ValidateIntegration() { }
    public void LoadBanner(BannerSize size, BannerPosition position) { }
    public void DisplayBanner() => BannerShown++;
    public void HideBanner() => BannerHidden++;
    public void DestroyBanner() { }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() => true;
    public void ShowInterstitial(string placement) => Interstitials.Add(placement);
    public bool IsRewardedVideoAvailable() => NextVideo != Video.None;

    public void ShowRewardedVideo(string placement)
    {
        VideosShown++;
        heldPlacement = placement;
        if (NextVideo == Video.Held) return;
        FinishVideo(NextVideo == Video.Watched);
    }

    string heldPlacement = "";

    /// <summary>Ends the video being shown, watched to the end or closed early.</summary>
    public void FinishVideo(bool watched)
    {
        if (watched) RewardedVideoRewarded?.Invoke(new AdPlacement(heldPlacement, "Cash", 100));
        RewardedVideoClosed?.Invoke();
    }

#pragma warning disable CS0067 // the menu never needs these notices raised
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdError>? RewardedVideoShowFailed;
#pragma warning restore CS0067
    public event Action? RewardedVideoClosed;
    public event Action<AdPlacement>? RewardedVideoRewarded;
}

/// <summary>An audio output that remembers the name of every clip started on it.</summary>
internal sealed class RecordingAudio : HeadlessAudioBackend
{
    public readonly List<string> Played = [];

    public override int Play(AudioClip clip, in AudioVoiceParams p, float startTime)
    {
        Played.Add(clip.name);
        return base.Play(clip, p, startTime);
    }
}

/// <summary>
/// The real "MainMenu" scene in a fresh world: the data services of the start scene, recorded ads and sounds,
/// an instant local backend, and stand-ins for "Gameplay" and the environment scene that only leave a marker.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const string GameplayMarker = "Gameplay marker";
    public const string EnvironmentMarker = "Environment marker";

    public GameTestWorld T { get; }
    public RecordingAds Ads { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public LocalBackendService Backend { get; }
    public JsonLinesAnalytics Events { get; }

    public MainMenuController Menu => MainMenuController.Instance!;
    public StatsManager Stats => StatsManager.Instance!;
    public AdsManager AdsManager => Morvane.AdsManager.Instance!;

    MenuFixture(GameTestWorld t, LocalBackendService backend, JsonLinesAnalytics events)
    {
        T = t;
        Backend = backend;
        Events = events;
    }

    /// <summary>Sets up a menu; <paramref name="before"/> runs before the scene loads (stored progress). Steps the first frames.</summary>
    public static MenuFixture Open(Action? before = null, MemoryPreferenceStore? prefs = null, int frames = 3)
    {
        var t = new GameTestWorld(prefs: prefs);
        t.UseAds();
        var events = t.UseAnalytics();
        var backend = t.UseBackend();
        var f = new MenuFixture(t, backend, events);
        t.World.Services.Set<IAdService>(f.Ads);
        t.World.Services.Set<IAudioBackend>(f.Audio);
        t.World.Scenes.Register("Gameplay", 2, _ => new GameObject(GameplayMarker));
        t.World.Scenes.Register("Environment", 3, _ => new GameObject(EnvironmentMarker));
        MainMenuScene.Register(t.World);
        // The environments' own ground is the world's to test; the menu needs only a view behind it.
        MainMenuScene.PlainViews = true;
        before?.Invoke();
        t.AddDataServices();
        t.Add<AdsManager>("Ads");
        SceneManager.LoadScene(MainMenuScene.SceneName);
        t.Frames(frames);
        return f;
    }

    public void Frames(int n) => T.Frames(n);
    public void Seconds(float s) => T.Seconds(s);
    public bool RunUntil(Func<bool> condition, float maxSeconds = 5f) => T.RunUntil(condition, maxSeconds);

    /// <summary>The names of the registered pages whose objects are active.</summary>
    public MainMenuController.ScreenName[] Showing()
        => [.. Menu.screens.Where(s => s._Object != null && s._Object.activeSelf).Select(s => s.Name)];

    public GameObject Page(MainMenuController.ScreenName name) => Menu.GetScreen(name)!._Object!;

    public bool TopBarShown => Menu.topBar != null && Menu.topBar.activeSelf;

    public static bool InGameplay => GameObject.Find(GameplayMarker) != null;

    /// <summary>Gives the rifle room on the main page: the panels that lie over its place are put away.</summary>
    public void ClearRifleSpot()
    {
        Seconds(0.6f);
        for (int i = 0; i < 8 && Menu.RifleBehindPanel; i++)
        {
            foreach (var img in Page(MainMenuController.ScreenName.Main).GetComponentsInChildren<Image>())
            {
                var r = img.rectTransform.GetScreenRect();
                if (r.width * r.height < 0.5f * Screen.width * Screen.height && Menu.RifleScreenRect.Overlaps(r)) img.enabled = false;
            }
            Seconds(0.6f);
        }
        Assert.False(Menu.RifleBehindPanel, $"the rifle at {Menu.RifleScreenRect} is still behind {Menu.BehindWhat}");
    }

    public void Dispose() => T.Dispose();
}
