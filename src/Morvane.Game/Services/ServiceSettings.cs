using System.Text.Json;
using System.Text.Json.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Keys, addresses and timings of the outside services, read from Content/settings/appsettings.json.
/// A world uses the instance registered in its services (tests register their own); otherwise the file
/// beside the game is read once per world. A missing or damaged file gives the built-in defaults and a
/// message; the file itself is never rewritten.
/// </summary>
public sealed class ServiceSettings
{
    public const string RelativePath = "Content/settings/appsettings.json";

    public AdSettings Ads { get; init; } = new();
    public AnalyticsSettings Analytics { get; init; } = new();
    public ReachabilitySettings Reachability { get; init; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The settings of the current world.</summary>
    public static ServiceSettings Current
    {
        get
        {
            var services = World.Current.Services;
            var s = services.Get<ServiceSettings>();
            if (s != null) return s;
            s = LoadFile(Path.Combine(AppContext.BaseDirectory, RelativePath));
            services.Set(s);
            return s;
        }
    }

    /// <summary>Reads a settings file; problems are logged and give the defaults.</summary>
    public static ServiceSettings LoadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Service settings '{path}' cannot be read ({e.Message}); using the built-in defaults.");
            return new ServiceSettings();
        }
        return Parse(text, path);
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in messages.</summary>
    public static ServiceSettings Parse(string json, string source = "settings")
    {
        try
        {
            var s = JsonSerializer.Deserialize<ServiceSettings>(json, Options);
            if (s == null)
            {
                Log.Warning($"Service settings '{source}' are empty; using the built-in defaults.");
                return new ServiceSettings();
            }
            return s.Checked(source);
        }
        catch (JsonException e)
        {
            Log.Warning($"Service settings '{source}' are not valid JSON (line {e.LineNumber + 1}: {e.Message}); using the built-in defaults.");
            return new ServiceSettings();
        }
    }

    // Absurd timings are reported and replaced, so a typo cannot hang an overlay or spin a retry loop.
    ServiceSettings Checked(string source)
    {
        var l = Ads.Local;
        var fixedLocal = l with
        {
            LoadSeconds = Seconds(l.LoadSeconds, 1f, "Ads.Local.LoadSeconds"),
            RewardedSeconds = Seconds(l.RewardedSeconds, 6f, "Ads.Local.RewardedSeconds"),
            InterstitialSeconds = Seconds(l.InterstitialSeconds, 5f, "Ads.Local.InterstitialSeconds"),
            InterstitialCloseAfterSeconds = Seconds(l.InterstitialCloseAfterSeconds, 2f, "Ads.Local.InterstitialCloseAfterSeconds"),
            FailNoticeSeconds = Seconds(l.FailNoticeSeconds, 1.5f, "Ads.Local.FailNoticeSeconds"),
            RewardedFailChance = Chance(l.RewardedFailChance, "Ads.Local.RewardedFailChance"),
            RewardAmount = l.RewardAmount < 0 ? Report(l.RewardAmount, 1, "Ads.Local.RewardAmount") : l.RewardAmount,
            InterstitialIntervalSeconds = float.IsFinite(l.InterstitialIntervalSeconds) && l.InterstitialIntervalSeconds is >= 0f and <= 86400f
                ? l.InterstitialIntervalSeconds : Report(l.InterstitialIntervalSeconds, 180f, "Ads.Local.InterstitialIntervalSeconds"),
        };
        var ads = Ads with
        {
            Local = fixedLocal,
            ReloadDelaySeconds = Seconds(Ads.ReloadDelaySeconds, 10f, "Ads.ReloadDelaySeconds"),
        };
        var reach = Reachability with
        {
            TimeoutSeconds = Reachability.TimeoutSeconds is > 0f and <= 120f ? Reachability.TimeoutSeconds : Report(Reachability.TimeoutSeconds, 5f, "Reachability.TimeoutSeconds"),
        };
        return new ServiceSettings { Ads = ads, Analytics = Analytics, Reachability = reach };

        float Seconds(float v, float fallback, string what) => float.IsFinite(v) && v >= 0f && v <= 600f ? v : Report(v, fallback, what);
        float Chance(float v, string what) => float.IsFinite(v) && v >= 0f && v <= 1f ? v : Report(v, Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f), what);
        T Report<T>(T v, T fallback, string what)
        {
            Log.Warning($"Service settings '{source}': {what} = {v} is out of range; using {fallback}.");
            return fallback;
        }
    }
}

/// <summary>The ad mediation service: which one, its keys, and the local stand-in's behaviour.</summary>
public sealed record AdSettings
{
    /// <summary>"local" is the only service on this machine.</summary>
    public string Service { get; init; } = "local";
    public string AppKey { get; init; } = "";
    /// <summary>The service's test key (8 hexadecimal digits), used in test mode.</summary>
    public string TestAppKey { get; init; } = "";
    public bool TestMode { get; init; }
    /// <summary>Wait after an interstitial load failed before asking again (no fill must not become a busy loop).</summary>
    public float ReloadDelaySeconds { get; init; } = 10f;
    public string RewardedPlacement { get; init; } = "DefaultRewardedVideo";
    public LocalAdSettings Local { get; init; } = new();
}

/// <summary>How the local ad service behaves: availability and timings in real seconds.</summary>
public sealed record LocalAdSettings
{
    public bool BannerAvailable { get; init; } = true;
    public bool InterstitialAvailable { get; init; } = true;
    public bool RewardedAvailable { get; init; } = true;
    /// <summary>Share of rewarded videos that fail to play, 0 to 1.</summary>
    public float RewardedFailChance { get; init; }
    /// <summary>Time an ad takes to load; 0 answers on the next frame.</summary>
    public float LoadSeconds { get; init; } = 1f;
    /// <summary>Length of a rewarded video; 0 ends it on the next frame.</summary>
    public float RewardedSeconds { get; init; } = 6f;
    /// <summary>An interstitial closes by itself after this long (0: only its close button closes it).</summary>
    public float InterstitialSeconds { get; init; } = 5f;
    /// <summary>The interstitial's close button appears after this long.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 2f;
    /// <summary>How long a failed video shows its notice before it reports the failure.</summary>
    public float FailNoticeSeconds { get; init; } = 1.5f;
    public string RewardName { get; init; } = "Reward";
    public int RewardAmount { get; init; } = 1;
    /// <summary>Frequency cap: least seconds of play (unscaled, all sessions together) between two interstitials; 0 lifts it.</summary>
    public float InterstitialIntervalSeconds { get; init; } = 180f;
    /// <summary>Frequency cap: no interstitial before the player's first won hunt.</summary>
    public bool InterstitialAfterFirstWin { get; init; } = true;
}

public sealed record AnalyticsSettings
{
    public bool Enabled { get; init; } = true;
    /// <summary>File in the data folder the events are appended to, one JSON object per line.</summary>
    public string FileName { get; init; } = "analytics.jsonl";
}

public sealed record ReachabilitySettings
{
    /// <summary>A small, always reachable public page; empty means no check can succeed.</summary>
    public string Address { get; init; } = "";
    public float TimeoutSeconds { get; init; } = 5f;
}
