using Morvane.Engine;

namespace Morvane.Tests.Services;

/// <summary>What the service tests add to a test world: instant local ads, analytics in a temporary file.</summary>
internal static class ServiceSetup
{
    public static readonly LocalAdSettings InstantAds = new()
    {
        LoadSeconds = 0f,
        RewardedSeconds = 0f,
        InterstitialSeconds = 0f,
        InterstitialCloseAfterSeconds = 0f,
        FailNoticeSeconds = 0f,
        RewardName = "Coins",
        RewardAmount = 5,
        // Uncapped, so a test sees the interstitial it asks for; the cap has its own tests.
        InterstitialIntervalSeconds = 0f,
        InterstitialAfterFirstWin = false,
    };

    /// <summary>Registers service settings with these local ad settings and a quick reload after a failed load.</summary>
    public static ServiceSettings UseAds(this GameTestWorld w, LocalAdSettings? local = null, float reloadDelay = 0.5f)
    {
        var s = new ServiceSettings
        {
            Ads = new AdSettings { Local = local ?? InstantAds, ReloadDelaySeconds = reloadDelay, TestAppKey = "0badc0de" },
            Reachability = new ReachabilitySettings { Address = "" },
        };
        w.World.Services.Set(s);
        return s;
    }

    /// <summary>Both analytics services write to a file in a fresh temporary folder.</summary>
    public static JsonLinesAnalytics UseAnalytics(this GameTestWorld w, string? folder = null)
    {
        folder ??= Directory.CreateTempSubdirectory("morvane-analytics-").FullName;
        var a = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"));
        Analytics.Use(a);
        return a;
    }

    /// <summary>A started ad manager over instant local ads (by default), with analytics in a temporary file.</summary>
    public static AdsManager AddAds(this GameTestWorld w, LocalAdSettings? local = null)
    {
        if (w.World.Services.Get<ServiceSettings>() == null) w.UseAds(local);
        if (w.World.Services.Get<IAnalyticsService>() == null) w.UseAnalytics();
        var ads = w.Add<AdsManager>("Ads");
        w.Frames(2);
        return ads;
    }

    public static IReadOnlyList<string> Lines(this JsonLinesAnalytics a)
        => File.Exists(a.FilePath) ? File.ReadAllLines(a.FilePath) : [];
}
