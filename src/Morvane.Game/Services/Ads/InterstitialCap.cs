using Morvane.Engine;

namespace Morvane;

/// <summary>
/// How often an interstitial may come, as ad mediation caps it: none before the player's first won hunt, then
/// at most one per <see cref="IntervalSeconds"/> of play. Play is counted on the game's unscaled clock while it
/// runs and kept in the preference store, so quitting and starting again does not open the cap.
/// </summary>
public sealed class InterstitialCap
{
    /// <summary>Seconds of play, all sessions together.</summary>
    public const string PlayClockKey = "Ads_PlayClock";
    /// <summary>The play clock at the last interstitial, or at the first won hunt before any came.</summary>
    public const string AnchorKey = "Ads_InterstitialAnchor";
    /// <summary>The clock is written this often (and at every interstitial and quit), not every frame.</summary>
    public const float SaveEverySeconds = 10f;
    /// <summary>A longer frame is a stall (a suspended machine, a dragged window), not play.</summary>
    public const float LongestFrameSeconds = 1f;

    readonly Func<bool> wonBefore;
    double clock, savedAt;
    double? anchor;
    bool loaded;

    /// <param name="intervalSeconds">Least play between two interstitials; 0 lifts that part of the cap.</param>
    /// <param name="afterFirstWin">Hold every interstitial back until a hunt has been won.</param>
    /// <param name="wonBefore">Whether the player won a hunt before the cap kept its own record (an older save).</param>
    public InterstitialCap(float intervalSeconds, bool afterFirstWin, Func<bool>? wonBefore = null)
    {
        IntervalSeconds = float.IsFinite(intervalSeconds) && intervalSeconds > 0f ? intervalSeconds : 0f;
        AfterFirstWin = afterFirstWin;
        this.wonBefore = wonBefore ?? (() => Prefs.GetInt(StatsManager.MatchWinKey) >= 1);
    }

    public float IntervalSeconds { get; }
    public bool AfterFirstWin { get; }

    /// <summary>Seconds of play so far, all sessions together.</summary>
    public double PlayClock { get { Load(); return clock; } }

    /// <summary>Counts a frame of play.</summary>
    public void Tick(float unscaledSeconds)
    {
        Load();
        if (!float.IsFinite(unscaledSeconds) || unscaledSeconds <= 0f) return;
        clock += Math.Min(unscaledSeconds, LongestFrameSeconds);
        if (clock - savedAt >= SaveEverySeconds) Save();
    }

    /// <summary>Whether an interstitial may come now.</summary>
    public bool Allows()
    {
        Load();
        if (anchor is not { } a)
        {
            if (!AfterFirstWin) return true;
            if (!wonBefore()) return false;
            // A win from before the cap kept its record: the interval runs from now.
            SetAnchor();
            return IntervalSeconds <= 0f;
        }
        return clock - a >= IntervalSeconds - 1e-3;
    }

    /// <summary>A hunt was won; the first win starts the interval, so its own end panel stays free.</summary>
    public void HuntWon()
    {
        Load();
        if (anchor == null) SetAnchor();
    }

    /// <summary>An interstitial came: the next one waits a whole interval.</summary>
    public void Shown()
    {
        Load();
        SetAnchor();
    }

    /// <summary>Writes the clock now (the game is quitting).</summary>
    public void Save()
    {
        Load();
        savedAt = clock;
        Prefs.SetFloat(PlayClockKey, (float)clock);
    }

    void SetAnchor()
    {
        anchor = clock;
        Prefs.SetFloat(AnchorKey, (float)clock);
        Save();
    }

    // A damaged value (not a number, negative, or an anchor ahead of the clock) is reported and replaced by
    // the safe reading: the clock from 0 or the anchor at the clock, so the next interstitial waits an interval.
    void Load()
    {
        if (loaded) return;
        loaded = true;
        if (Prefs.HasKey(PlayClockKey))
        {
            float c = Prefs.GetFloat(PlayClockKey);
            if (float.IsFinite(c) && c >= 0f) clock = c;
            else Log.Warning($"Ads: the stored play clock ({c}) is not a time; counting from 0.");
        }
        savedAt = clock;
        if (!Prefs.HasKey(AnchorKey)) return;
        float a = Prefs.GetFloat(AnchorKey);
        if (float.IsFinite(a) && a >= 0f && a <= clock + 1e-3) anchor = a;
        else
        {
            Log.Warning($"Ads: the stored time of the last interstitial ({a}) lies outside the play clock ({clock:0}); the next one waits a full interval.");
            anchor = clock;
            Prefs.SetFloat(AnchorKey, (float)clock);
        }
    }
}
