/*
 * Checks the championship component against a clock that the tests set and move themselves. A
 * match is closed with OnMatchEnd, and the next one becomes playable only after the clock has
 * moved on and OpenWhenDue has returned true. Results and the match stamp live in the preference
 * store, so damaged entries and restarts are arranged by writing or sharing that store before the
 * component is added. Rounds count from 1, matches and entrants from 0, the player is entrant 0,
 * and a winner of -1 means undecided.
 */
using Morvane.Engine;

namespace Morvane.Tests.Championship;

/// <summary>The knockout bracket: the draw, the player's path through every round, losses, damaged entries and the day between matches.</summary>
public class BracketTests
{
    /// <summary>
    /// A fixed start keeps the day rules independent of the machine's real date and time.
    /// </summary>
    static readonly DateTime Day0 = new(2026, 3, 2, 18, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The clock is set before the component is added, so it already starts on the test's time.
    /// </summary>
    static Morvane.Championship Bracket(GameTestWorld t)
    {
        t.SetClock(Day0);
        return t.Add<Morvane.Championship>();
    }

    /// <summary>
    /// Goes through the rounds in playing order and adds the single final at the end, so one
    /// assertion can cover the whole bracket.
    /// </summary>
    static IEnumerable<Morvane.Championship.Match> AllMatches(Morvane.Championship c)
        => c.FirstRound.Concat(c.SecondRound).Concat(c.ThirdRound).Concat(c.PlayOff).Append(c.FinalMatch);

    /// <summary>Plays the player's match and, a day later, opens the next.</summary>
    static void PlayDay(GameTestWorld t, Morvane.Championship c, bool win)
    {
        c.OnMatchEnd(win);
        // The extra second is needed: at exactly 24 hours the next match is still closed.
        t.AdvanceClock(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        Assert.True(c.OpenWhenDue());
    }

    [Fact]
    public void A_fresh_bracket_pairs_the_player_with_entrant_1_and_draws_nothing()
    {
        using var t = new GameTestWorld();
        var c = Bracket(t);
        Assert.Equal((1, 0), (c.Round, c.MatchNo));
        Assert.Equal((0, 1), (c.currentMatch!.FirstId, c.currentMatch.SecondId));
        // Twelve matches hold the 24 entrants in plain order, match k pairing 2k with 2k + 1. The
        // first opponent is therefore not random.
        Assert.Equal(Enumerable.Range(0, 24), c.FirstRound.SelectMany(m => new[] { m.FirstId, m.SecondId }));
        Assert.All(AllMatches(c), m => Assert.Equal(-1, m.WinerId));
        // Building the bracket must not write results, otherwise a mere visit to the screen would
        // already decide matches.
        Assert.DoesNotContain(t.Prefs.Snapshot().Keys, k => k.StartsWith(Morvane.Championship.WinnerKey, StringComparison.Ordinal));
        Assert.True(c.CanPlay);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Winning_every_day_walks_the_player_through_all_rounds_to_the_title(int seed)
    {
        // The seeds change which rivals win their matches, but not the player's own path.
        using var t = new GameTestWorld(seed);
        var c = Bracket(t);
        var rounds = new List<(int round, int match)>();
        int cash = Prefs.GetInt(StatsManager.CashKey);
        int paid = 0;
        while (c.currentMatch is { } m)
        {
            rounds.Add((c.Round, c.MatchNo));
            int opponent = m.SecondId;
            // The player is in the first place of each match on this path, so the opponent is read
            // from SecondId and must be one of entrants 1 to 23.
            Assert.InRange(opponent, 1, 23);
            // The reward is read before OnMatchEnd, because recording the result moves the player
            // on to another match.
            paid += c.getCurrentMatchCash;
            Assert.NotNull(c.OnMatchEnd(true));
            // Every pairing decided so far was played by its winner, and every round past the player's is drawn.
            Assert.All(AllMatches(c).Where(x => x.WinerId >= 0), x => Assert.True(x.Has(x.WinerId)));
            // Twelve first-round winners make six pairs. The second round must be there right
            // after the player's first win, so the rivals' matches were drawn in the same step.
            Assert.True(c.IsWon || c.SecondRound.Count == 6);
            if (c.IsWon) break;
            t.AdvanceClock(TimeSpan.FromHours(25));
            Assert.True(c.OpenWhenDue());
        }
        // Round 4 takes the player through two matches, 0 and 1, and round 5 is the final, so the
        // title needs six wins.
        Assert.Equal([(1, 0), (2, 0), (3, 0), (4, 0), (4, 1), (5, 0)], rounds);
        Assert.True(c.IsWon);
        Assert.Null(c.currentMatch);
        Assert.All(c.FirstRound, m => Assert.NotEqual(-1, m.WinerId));
        Assert.All(c.SecondRound, m => Assert.NotEqual(-1, m.WinerId));
        Assert.All(c.ThirdRound, m => Assert.NotEqual(-1, m.WinerId));
        // The second round pairs the first round's winners in order.
        for (int k = 0; k < 6; k++)
            Assert.Equal((c.FirstRound[2 * k].WinerId, c.FirstRound[2 * k + 1].WinerId), (c.SecondRound[k].FirstId, c.SecondRound[k].SecondId));
        // The cash gained equals the sum of the rewards announced before each match.
        Assert.Equal(cash + paid, Prefs.GetInt(StatsManager.CashKey));
        // The champion rests a day, then a fresh bracket opens.
        Assert.False(c.IsChampionship);
        t.AdvanceClock(TimeSpan.FromHours(25));
        Assert.True(c.OpenWhenDue());
        // The new bracket starts from the beginning, with entrant 1 as the opponent again.
        Assert.Equal((1, 0, 1), (c.Round, c.MatchNo, c.currentMatch!.SecondId));
    }

    [Fact]
    public void The_draws_follow_the_world_seed_and_are_rebuilt_from_the_store()
    {
        using var a = new GameTestWorld(5);
        var ca = Bracket(a);
        ca.OnMatchEnd(true);
        var first = ca.FirstRound.Select(m => m.WinerId).ToArray();

        // A restart on the same store rebuilds the same bracket without drawing again.
        using var again = new GameTestWorld(99, a.Prefs);
        // This world has seed 99 instead of 5, so equal winners must come from the store and not
        // from a repeated draw.
        var cb = Bracket(again);
        Assert.Equal(first, cb.FirstRound.Select(m => m.WinerId));
        Assert.Equal((2, 0), (cb.Round, cb.MatchNo));
        // The second-round opponent is the winner of first-round match 1, played between entrants
        // 2 and 3.
        Assert.Equal(first[1], cb.currentMatch!.SecondId);
        // The restart does not shorten the wait: the clock stands at the time of the match, so
        // none is open yet.
        Assert.False(cb.HasMatch);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_loss_deletes_every_result_and_the_next_bracket_is_fresh(int lossInMatch)
    {
        using var t = new GameTestWorld();
        var c = Bracket(t);
        // With lossInMatch 1 the loop does not run and the first match is lost; with 4 three days
        // are won first and the loss falls in round 4.
        for (int i = 1; i < lossInMatch; i++) PlayDay(t, c, win: true);
        // A leftover result for round 6, beyond the player's path. The deletion has to go by the
        // key prefix and not by the matches that were played.
        Prefs.SetString(Morvane.Championship.WinnerKeyOf(6, 11), "6_11_3");
        Assert.Null(c.OnMatchEnd(false));
        Assert.False(c.IsChampionship);
        Assert.False(c.HasMatch);
        Assert.DoesNotContain(t.Prefs.Snapshot().Keys, k => k.StartsWith(Morvane.Championship.WinnerKey, StringComparison.Ordinal));
        // Losing also costs a day: the results are gone at once, but the fresh bracket waits for
        // the clock.
        Assert.False(c.OpenWhenDue());
        t.AdvanceClock(TimeSpan.FromHours(24.01));
        Assert.True(c.OpenWhenDue());
        Assert.True(c.IsChampionship);
        Assert.Equal((1, 0, 1), (c.Round, c.MatchNo, c.currentMatch!.SecondId));
    }

    [Fact]
    public void A_match_recorded_twice_counts_and_pays_once()
    {
        using var t = new GameTestWorld();
        t.AddStats();
        var c = Bracket(t);
        int cash = StatsManager.Instance!.Cash;
        Assert.NotNull(c.OnMatchEnd(true));
        // The first result closes the match, so neither a repeated win nor a contradicting loss is
        // accepted before the next one opens.
        Assert.Null(c.OnMatchEnd(true));
        Assert.Null(c.OnMatchEnd(false));
        Assert.Equal(cash + c.matchRewards[1].Cash, StatsManager.Instance.Cash);
        Assert.True(c.IsChampionship);
        // The stored text is round, match and winner: round 1, match 0, won by entrant 0. The
        // later loss has not overwritten it.
        Assert.Equal("1_0_0", Prefs.GetString(Morvane.Championship.WinnerKeyOf(1, 0)));
    }

    /// <summary>
    /// A result must repeat the round and match of its key and name an entrant of that pairing.
    /// Thus "2_0_0" fails under key 1_0 because of its round, and "1_0_99" because there is no
    /// entrant 99.
    /// </summary>
    public static TheoryData<string, string, bool> Damaged => new()
    {
        // key (round_match), stored text, whether it is an int (a wrong type)
        { "1_0", "rubbish", false },
        { "1_0", "1_0_99", false },
        { "1_0", "1_0_-7", false },
        { "1_0", "2_0_0", false },
        { "1_0", "1_0_7", false },      // 7 did not play 0 against 1
        { "1_3", "1_3_2", false },      // 2 did not play 6 against 7
        { "1_0", "", true },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_result_is_removed_with_a_log_line_and_the_match_is_open_again(string at, string text, bool asInt)
    {
        using var t = new GameTestWorld();
        string key = Morvane.Championship.WinnerKey + at;
        // The damage is written before the component is added, since the stored results are read
        // as it starts.
        if (asInt) Prefs.SetInt(key, 3);
        else Prefs.SetString(key, text);
        var c = Bracket(t);
        Assert.False(Prefs.HasKey(key));
        Assert.Contains(t.Log.Messages, m => m.Contains(key, StringComparison.Ordinal) && m.Contains("removed", StringComparison.Ordinal));
        // at[2..] cuts off the round and the underscore, so "1_3" gives match 3.
        Assert.Equal(-1, c.FirstRound[int.Parse(at[2..], System.Globalization.CultureInfo.InvariantCulture)].WinerId);
        Assert.Equal((1, 0), (c.Round, c.MatchNo));
    }

    /// <summary>
    /// The limit is strict: 24 hours exactly stays closed and 24.001 opens. Negative rows put the
    /// clock before the match, which must not count as time passed.
    /// </summary>
    public static TheoryData<double, bool> Days => new()
    {
        // hours of the clock after the match ended, whether the next match opens
        { 1, false },
        { 23.999, false },
        { 24, false },
        { 24.001, true },
        { 72, true },
        { -3, false },        // clock set back before the match
        { -48, false },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_next_match_opens_only_after_a_full_day_on_the_clock(double hours, bool opens)
    {
        using var t = new GameTestWorld();
        var c = Bracket(t);
        c.OnMatchEnd(true);
        t.AdvanceClock(TimeSpan.FromHours(hours));
        Assert.Equal(opens, c.OpenWhenDue());
        Assert.Equal(opens, c.CanPlay);
    }

    [Fact]
    public void Setting_the_clock_back_after_a_match_never_opens_a_second_one_that_day()
    {
        using var t = new GameTestWorld();
        var c = Bracket(t);
        c.OnMatchEnd(true);
        t.AdvanceClock(TimeSpan.FromHours(-30));
        Assert.False(c.OpenWhenDue());
        // The clock is now 30 hours before the match. The negative time counts as none, so the
        // countdown shows the full day and not more.
        Assert.Equal("23 : 59 : 59", Morvane.Championship.CountdownText(c.SinceMatch()));
        // Back to real time: still the same day as the match.
        t.AdvanceClock(TimeSpan.FromHours(30 + 20));
        Assert.False(c.OpenWhenDue());
        t.AdvanceClock(TimeSpan.FromHours(4.1));
        Assert.True(c.OpenWhenDue());
        // A due match is opened once; the second call finds nothing left to open.
        Assert.False(c.OpenWhenDue());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("yesterday-ish")]
    [InlineData("")]
    public void A_missing_or_unreadable_match_stamp_starts_the_day_once_and_it_still_ends(string? stamp)
    {
        using var t = new GameTestWorld();
        t.SetClock(Day0);
        // 0 says that no match is open, so the component needs the stamp to know when the day
        // ends.
        Prefs.SetInt(Morvane.Championship.HasMatchKey, 0);
        if (stamp != null) Prefs.SetString(Morvane.Championship.MatchTimeKey, stamp);
        var c = t.Add<Morvane.Championship>();
        // Without a usable stamp the day starts now. If each call started it again, the wait would
        // never end, so the checks at 12 and 24.5 hours are made on the same component.
        Assert.False(c.OpenWhenDue());
        t.AdvanceClock(TimeSpan.FromHours(12));
        Assert.False(c.OpenWhenDue());
        t.AdvanceClock(TimeSpan.FromHours(12.5));
        Assert.True(c.OpenWhenDue());
        // A missing stamp is normal and leaves no log line. An unreadable one is reported exactly
        // once, although OpenWhenDue is called three times.
        Assert.Equal(stamp is null ? 0 : 1, t.Log.Messages.Count(m => m.Contains("\"ChampionPlayerTime\" could not be read", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The text is 23:59:59 less the time passed: 1:30:15 leaves 22:29:44. It is held at both ends,
    /// so more than a day stays at zero and a negative time shows the full day.
    /// </summary>
    public static TheoryData<int, string> Countdowns => new()
    {
        { 0, "23 : 59 : 59" },
        { 1 * 3600 + 30 * 60 + 15, "22 : 29 : 44" },
        { 24 * 3600 - 1, "00 : 00 : 00" },
        { 24 * 3600, "00 : 00 : 00" },
        { 30 * 3600, "00 : 00 : 00" },
        { -60, "23 : 59 : 59" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void The_day_countdown_reads_down_from_23_59_59(int seconds, string text)
        => Assert.Equal(text, Morvane.Championship.CountdownText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Rival_names_come_from_the_store_else_the_defaults_and_the_player_is_the_login_name()
    {
        using var t = new GameTestWorld();
        t.AddStats().Name = "Arden";
        var c = Bracket(t);
        c.SetName(4, "Kit Carver");
        Assert.Equal("Arden", c.GetName(0));
        Assert.Equal("Kit Carver", c.GetName(4));
        Assert.Equal(c.RandomNames[5], c.GetName(5));
        // Valid entrants are 0 to 23, so the indexes on either side of that range give an empty
        // name instead of an exception.
        Assert.Equal("", c.GetName(24));
        Assert.Equal("", c.GetName(-1));
        // In a fresh bracket the opponent is entrant 1, whose name was not set and so comes from
        // the defaults.
        Assert.Equal(c.RandomNames[1], c.EnemyName);
        Assert.Equal(25, c.RandomNames.Length);
        Assert.Equal(c.RandomNames.Length, c.RandomNames.Distinct().Count());
    }
}
