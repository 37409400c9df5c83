/*
 * Drives the ad manager with short scripts of steps and records, for each ask, whether a
 * full-screen ad came up. Run.Step turns a word into an ask, a counted win, a restart or a stretch
 * of play, and the marks gathered in Seen are compared with the expected string. The preference
 * store is what links one world to the next: a restart throws the world away and hands its store
 * to a new one. Prefs works on the current world, so a world must exist before stored values are
 * set or read.
 */
using System.Globalization;
using Morvane.Engine;

namespace Morvane.Tests.Services;

/// <summary>The interstitial frequency cap through the real ad manager, local service and overlay.</summary>
public class InterstitialCapTests
{
    sealed class Run : IDisposable
    {
        readonly LocalAdSettings settings;
        /// <summary>
        /// Replaced by the restart step, so read it through the Run each time instead of keeping a
        /// copy.
        /// </summary>
        public GameTestWorld T;
        public AdsManager Ads = null!;
        public readonly List<char> Seen = [];

        public Run(float interval, bool afterFirstWin, MemoryPreferenceStore? prefs = null)
        {
            // Only the two cap values differ from the instant ads. All durations stay at zero, so
            // a missing ad comes from the cap and not from a load or close delay.
            settings = ServiceSetup.InstantAds with { InterstitialIntervalSeconds = interval, InterstitialAfterFirstWin = afterFirstWin };
            T = new GameTestWorld(prefs: prefs);
            Start();
        }

        /// <summary>
        /// The settings go in before the manager is added, because AddAds registers the uncapped
        /// defaults when it finds none.
        /// </summary>
        void Start()
        {
            T.UseAds(settings);
            Ads = T.AddAds();
        }

        public void Step(string step)
        {
            switch (step)
            {
                case "ask": Ask(Ads.OnGamePause); break;
                // A won hunt, as the mission end reports it: the win is counted, then the panel asks.
                case "win":
                    Prefs.SetInt(StatsManager.MatchWinKey, Prefs.GetInt(StatsManager.MatchWinKey) + 1);
                    Ask(Ads.OnGameComplete);
                    break;
                // A win stored by an older version, before the cap kept its record.
                case "won": Prefs.SetInt(StatsManager.MatchWinKey, 1); break;
                case "restart":
                    // The store is taken before the world is disposed. Everything else is rebuilt,
                    // so the cap can only know what it wrote there.
                    var store = T.Prefs;
                    T.Dispose();
                    T = new GameTestWorld(prefs: store);
                    Start();
                    break;
                default:
                    // "playN": N seconds of play on the unscaled clock, paused or not.
                    Time.timeScale = 0f;
                    // Drops the four letters of "play" and parses the rest, so "play179" runs 179
                    // seconds. Any word not matched above lands here too.
                    T.World.Run(float.Parse(step[4..], CultureInfo.InvariantCulture), 0.25f);
                    Time.timeScale = 1f;
                    break;
            }
        }

        void Ask(Action placement)
        {
            placement();
            var p = Ads.Presenter!;
            // The mark must be taken before the close, which ends the showing and frees the
            // presenter for the next ask.
            Seen.Add(p.IsShowingFullScreen ? '+' : '-');
            if (p.IsShowingFullScreen) p.Close();
            // The next one loads after the close.
            T.Frames(2);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// With 180 seconds, "win play181 ask ask play100 win play81 ask" gives "-+--+": the first win
    /// only starts the wait, 181 seconds later an ad comes, the ask right after it is refused, the
    /// win at 100 seconds is too early, and at 181 seconds since the ad the next one comes.
    /// </summary>
    [Theory]
    // interval, none before the first win, steps, one mark per ask or win: + an interstitial came, - none
    [InlineData(180f, true, "ask play600 ask", "--")]
    [InlineData(180f, true, "win", "-")]
    [InlineData(180f, true, "win play179 ask play2 ask", "--+")]
    [InlineData(180f, true, "win play181 ask ask play100 win play81 ask", "-+--+")]
    [InlineData(180f, true, "win play100 restart play79 ask play2 ask", "--+")]
    [InlineData(180f, true, "won ask play181 ask", "-+")]
    [InlineData(30f, true, "win play31 ask ask", "-+-")]
    [InlineData(180f, false, "ask play10 ask play171 ask", "+-+")]
    [InlineData(0f, false, "ask ask", "++")]
    [InlineData(0f, true, "ask win ask", "-++")]
    public void Interstitials_wait_for_the_first_win_then_come_at_most_once_per_interval_of_play(float interval, bool afterFirstWin, string steps, string expected)
    {
        using var run = new Run(interval, afterFirstWin);
        foreach (var step in steps.Split(' ')) run.Step(step);
        Assert.Equal(expected, new string([.. run.Seen]));
    }

    [Fact]
    public void The_play_clock_is_kept_through_a_restart()
    {
        using var run = new Run(180f, true);
        run.Step("play100");
        run.Step("restart");
        var cap = ((LocalAdService)run.Ads.Service).Cap!;
        // The range leaves room around 100 for the start-up frames of both worlds and for play not
        // yet stored at the restart.
        Assert.InRange(cap.PlayClock, 99.5, 101);
    }

    /// <summary>
    /// The pairs are a clock that is no number, a negative clock, and an anchor 4900 seconds ahead
    /// of the clock, which if believed would hold back ads for far longer than one interval.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 50f)]
    [InlineData(-20f, 0f)]
    [InlineData(100f, 5000f)]
    public void A_damaged_stored_clock_is_reported_and_the_next_interstitial_waits_one_interval(float clock, float anchor)
    {
        var store = new MemoryPreferenceStore();
        // This world exists only so that Prefs writes into the store; it is closed before Run
        // opens its own on the same store.
        using (var first = new GameTestWorld(prefs: store))
        {
            Prefs.SetInt(StatsManager.MatchWinKey, 2);
            Prefs.SetFloat(InterstitialCap.PlayClockKey, clock);
            Prefs.SetFloat(InterstitialCap.AnchorKey, anchor);
        }
        using var run = new Run(180f, true, store);
        run.Step("ask");
        run.Step("play181");
        run.Step("ask");
        Assert.Equal("-+", new string([.. run.Seen]));
        Assert.Contains(run.T.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Ads: the stored", StringComparison.Ordinal));
        // Repairing the clock must leave the win count alone.
        Assert.Equal(2, Prefs.GetInt(StatsManager.MatchWinKey));
    }
}
