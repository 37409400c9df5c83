/*
 * Checks the points championship, in which ChampionshipScript keeps the ranking and the pack's
 * animals while TimerScript takes a season from running to over, through the claim to waiting, and
 * on to the next season. Most tests start through the Season helper, move the world's clock, call
 * Tick and then compare the phase, the label and the stored preferences. Tick must run after a
 * clock change, since it returns the phase for the new time and the label is read after it. Both
 * scripts work on the same preferences, so a restart is tested by handing one world's store to
 * another.
 */
using Morvane.Engine;

namespace Morvane.Tests.Championship;

/// <summary>The points championship: the ranking, the pack's animals, the timer's phases, the prize and the clock cases.</summary>
public class PointsChampionshipTests
{
    static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Local);

    /// <summary>A player past level 2 with championships open and the persistent pair on one object.</summary>
    static (ChampionshipScript standings, TimerScript timer) Season(GameTestWorld t, Action<TimerScript>? setUp = null)
    {
        // The clock and the open-championships preference must be set before the object becomes
        // active, because start-up reads them.
        t.SetClock(Start);
        Prefs.SetInt(ChampionshipScript.ChampionshipsKey, 1);
        var go = new GameObject("Championships");
        // The object stays inactive while both components are added and setUp replaces the events,
        // so start-up first runs with the test's own events in place.
        go.SetActive(false);
        var standings = go.AddComponent<ChampionshipScript>();
        var timer = go.AddComponent<TimerScript>();
        setUp?.Invoke(timer);
        go.SetActive(true);
        t.Frames(1);
        // OnShown is what starts the season, so its time counts from this call and not from the
        // creation of the timer.
        timer.OnShown();
        return (standings, timer);
    }

    static TimerScript.MyEvents Minutes(float length, float waitMinutes = 5)
        => new() { eventType = TimerScript.EventType.Minutes, minutes = length, waitType = TimerScript.EventTypeWaitTime.Minutes, minutesWait = waitMinutes };

    /// <summary>
    /// In the third row b and c tie at 9 and keep their order ahead of a with 5, giving b, c, a; an
    /// unstable sort could swap them.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 10, 30, 20 }, new[] { "b", "c", "a" })]
    [InlineData(new float[] { 10, 10, 10 }, new[] { "a", "b", "c" })]
    [InlineData(new float[] { 5, 9, 9 }, new[] { "b", "c", "a" })]
    [InlineData(new float[] { 9, 5, 9 }, new[] { "a", "c", "b" })]
    public void The_ranking_puts_the_most_points_first_and_ties_keep_their_order(float[] points, string[] order)
    {
        using var t = new GameTestWorld();
        var s = t.Add<ChampionshipScript>();
        s.r_Slots = [.. points.Select((p, i) => new ChampionshipScript.RankingSlots { playerName = ((char)('a' + i)).ToString(), playerPoints = p })];
        s.SortRankings();
        Assert.Equal(order, s.r_Slots.Select(r => r.playerName));
    }

    [Fact]
    public void The_current_pack_marks_its_animals_and_a_new_season_resets_the_table()
    {
        using var t = new GameTestWorld();
        var (s, _) = Season(t);
        Assert.All(s.c_Packs[0].cards, id => Assert.Equal(1, Prefs.GetInt("championAnimal" + id)));
        Assert.Contains(t.Log.Messages, m => m.StartsWith("Champion Animal: ", StringComparison.Ordinal));
        Assert.True(s.isChampionShip);

        Prefs.SetFloat("championPoints", 900f);
        s.PlayerValueSet(900f);
        // Rivals are given random points first so that the reset below has something to undo.
        s.AddRandomPoints();
        s.DisableAnimals();
        Assert.All(s.c_Packs[0].cards, id => Assert.Equal(0, Prefs.GetInt("championAnimal" + id)));
        Assert.Equal(0f, Prefs.GetFloat("championPoints"));
        var rivals = s.r_Slots.Where(r => !r.isPlayer).Select(r => r.playerPoints).ToArray();
        // The first rival restarts at 240 and each one after it 20 lower: 260 - 20 x 1 = 240, 260
        // - 20 x 2 = 220.
        Assert.Equal(Enumerable.Range(1, rivals.Length).Select(i => 260f - 20f * i), rivals);
        // A second season starts the rivals from the same base, not 200 lower per rival again.
        s.DisableAnimals();
        Assert.Equal(240f, s.r_Slots[0].playerPoints);
        Assert.True(s.r_Slots[^1].isPlayer);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(23)]
    public void A_championship_kill_as_the_mission_end_reports_it_moves_the_player_and_every_rival_a_little(int seed)
    {
        using var t = new GameTestWorld(seed);
        t.AddCatalogue();
        var (s, _) = Season(t);
        IChampionshipStandings standings = s;
        // Points are kept by name because the sort below can move a rival to another slot.
        var before = s.r_Slots.Where(r => !r.isPlayer).ToDictionary(r => r.playerName, r => r.playerPoints);
        float mean = s.PackCards().Average(c => c.pointsEarned);
        Assert.Equal(3, s.PackCards().Count);

        // The calls go through the interface in the order a mission end makes them; sorting comes
        // last because both calls before it change points.
        standings.StartThis();
        standings.PlayerValueSet(250f);
        standings.AddRandomPoints();
        standings.SortRankings();

        Assert.Equal(250f, s.PlayerSlot.playerPoints);
        // A rival gains between nothing and the rounded average of the points that the pack's
        // three cards earn.
        Assert.All(s.r_Slots.Where(r => !r.isPlayer), r => Assert.InRange(r.playerPoints - before[r.playerName], 0f, MathF.Round(mean)));
        Assert.Equal(s.r_Slots.OrderByDescending(r => r.playerPoints).Select(r => r.playerPoints), s.r_Slots.Select(r => r.playerPoints));
    }

    [Fact]
    public void Closed_championships_mark_no_animal()
    {
        using var t = new GameTestWorld();
        var s = t.Add<ChampionshipScript>();
        Prefs.SetInt(ChampionshipScript.ChampionshipsKey, 0);
        s.StartThis();
        Assert.False(s.isChampionShip);
        // The check is that no key was written at all, which is stricter than finding a stored 0.
        Assert.All(s.c_Packs[0].cards, id => Assert.False(Prefs.HasKey("championAnimal" + id)));
    }

    [Fact]
    public void The_rivals_points_and_the_pack_survive_a_restart()
    {
        using var t = new GameTestWorld(3);
        var (s, _) = Season(t);
        s.AddRandomPoints();
        s.AddRandomPoints();
        s.SortRankings();
        var table = s.r_Slots.Where(r => !r.isPlayer).Select(r => (r.playerName, r.playerPoints)).ToArray();

        // The second world shares the store but has another random seed, 8 instead of 3, so equal
        // tables must come from saved values and not from repeated draws. The comparison covers
        // the order as well as the points.
        using var again = new GameTestWorld(8, t.Prefs);
        var (s2, _) = Season(again);
        Assert.Equal(table, s2.r_Slots.Where(r => !r.isPlayer).Select(r => (r.playerName, r.playerPoints)));
    }

    /// <summary>
    /// The label shows one second less than the time left: at the start 600 - 1 = 599 seconds, or
    /// 00:09:59. At 599 seconds it reads 00:00:00 while still running, and at 600 the season is
    /// over and the label is empty.
    /// </summary>
    public static TheoryData<int, TimerScript.Phase, string> MinuteSeason => new()
    {
        // seconds after the start of a 10-minute championship, phase, label
        { 0, TimerScript.Phase.Running, "00:09:59" },
        { 1, TimerScript.Phase.Running, "00:09:58" },
        { 9 * 60 + 59, TimerScript.Phase.Running, "00:00:00" },
        { 10 * 60, TimerScript.Phase.Over, "" },
        { 3 * 3600, TimerScript.Phase.Over, "" },
    };

    [Theory]
    [MemberData(nameof(MinuteSeason))]
    public void A_minute_long_championship_counts_down_and_ends_after_its_whole_minutes(int seconds, TimerScript.Phase phase, string label)
    {
        using var t = new GameTestWorld();
        var (_, timer) = Season(t, tm => tm.events = [Minutes(10)]);
        t.AdvanceClock(TimeSpan.FromSeconds(seconds));
        Assert.Equal(phase, timer.Tick());
        Assert.Equal(label, timer.TimeText);
        // The end of a season closes the championships by storing 0, which the claim and wait
        // later turn back to 1.
        Assert.Equal(phase == TimerScript.Phase.Over ? 0 : 1, Prefs.GetInt("championships"));
    }

    /// <summary>
    /// Three days are 259200 seconds; less 3661 elapsed and the one second of the label, 255538
    /// remain, or 70:58:58. Hours go past 24 instead of rolling over into days.
    /// </summary>
    public static TheoryData<TimerScript.EventType, float, int, string> LongSeasons => new()
    {
        { TimerScript.EventType.Days, 3, 0, "71:59:59" },
        { TimerScript.EventType.Days, 3, 3600 + 61, "70:58:58" },
        { TimerScript.EventType.Hours, 2, 0, "01:59:59" },
        { TimerScript.EventType.Hours, 2, 7199, "00:00:00" },
    };

    [Theory]
    [MemberData(nameof(LongSeasons))]
    public void Day_and_hour_championships_show_hours_minutes_and_seconds(TimerScript.EventType type, float length, int seconds, string label)
    {
        using var t = new GameTestWorld();
        // Days and hours both get the length, so a right label shows that eventType decides which
        // one counts.
        var ev = new TimerScript.MyEvents { eventType = type, days = length, hours = length };
        var (_, timer) = Season(t, tm => tm.events = [ev]);
        t.AdvanceClock(TimeSpan.FromSeconds(seconds));
        Assert.Equal(TimerScript.Phase.Running, timer.Tick());
        Assert.Equal(label, timer.TimeText);
    }

    /// <summary>
    /// Places count from 0, so place 0 is the winner with 5000 silver, and from place 5 on nothing
    /// is paid.
    /// </summary>
    [Theory]
    [InlineData(0, 5000)]
    [InlineData(2, 2000)]
    [InlineData(4, 500)]
    [InlineData(5, 0)]
    [InlineData(12, 0)]
    public void The_ended_season_pays_the_players_place_once_and_the_next_pack_follows_the_wait(int place, int silver)
    {
        using var t = new GameTestWorld();
        var (s, timer) = Season(t, tm => tm.events = [Minutes(10, waitMinutes: 30), Minutes(20)]);
        var rivals = s.r_Slots.Where(r => !r.isPlayer).ToList();
        // Points that put the player at the wanted place.
        float points = place == 0 ? 99999f : place >= rivals.Count ? -1f : (rivals[place - 1].playerPoints + rivals[place].playerPoints) / 2f;
        Prefs.SetFloat("championPoints", points);
        int before = Prefs.GetInt(PlayerProfile.SilverKey);

        Assert.Equal(0, timer.ClaimReward());           // still running: nothing to claim
        t.AdvanceClock(TimeSpan.FromMinutes(10));
        Assert.Equal(TimerScript.Phase.Over, timer.Tick());
        Assert.Equal(place, s.PlayerPlace);
        Assert.Equal(silver, timer.ClaimReward());
        // The first claim moves the timer on to its wait, so a repeated claim returns 0 and leaves
        // the silver unchanged.
        Assert.Equal(0, timer.ClaimReward());
        Assert.Equal(before + silver, Prefs.GetInt(PlayerProfile.SilverKey));
        Assert.Equal(TimerScript.Phase.Waiting, timer.Current);

        // The clock set back during the wait neither ends it nor pays again.
        t.AdvanceClock(TimeSpan.FromHours(-5));
        Assert.Equal(TimerScript.Phase.Waiting, timer.Tick());
        Assert.Equal("00:29:59", timer.TimeText);
        // The five hours undo the step back and the other 30 minutes are the whole wait, so the
        // clock stands exactly at its end and the next season starts.
        t.AdvanceClock(TimeSpan.FromHours(5) + TimeSpan.FromMinutes(30));
        Assert.Equal(TimerScript.Phase.Running, timer.Tick());
        Assert.Equal(0, timer.ClaimReward());
        Assert.Equal(before + silver, Prefs.GetInt(PlayerProfile.SilverKey));

        Assert.Equal(1, Prefs.GetInt("championIndex"));
        Assert.Equal(1, Prefs.GetInt("CurrentEvent"));
        Assert.Equal(1, Prefs.GetInt("championships"));
        Assert.Equal("00:19:59", timer.TimeText);
        Assert.All(s.c_Packs[1].cards, id => Assert.Equal(1, Prefs.GetInt("championAnimal" + id)));
        // Animals that belong to both packs are left out, since they must stay marked for the new
        // season.
        Assert.All(s.c_Packs[0].cards.Except(s.c_Packs[1].cards), id => Assert.Equal(0, Prefs.GetInt("championAnimal" + id)));
        Assert.Equal(0f, Prefs.GetFloat("championPoints"));
    }

    [Fact]
    public void After_the_last_pack_and_event_the_timer_stays_on_the_last_ones()
    {
        using var t = new GameTestWorld();
        var (s, timer) = Season(t, tm => tm.events = [Minutes(1, waitMinutes: 1), Minutes(2)]);
        for (int season = 0; season < 7; season++)
        {
            // Three minutes outlast both event lengths, 1 and 2 minutes, so the season is over
            // whichever event is running.
            t.AdvanceClock(TimeSpan.FromMinutes(3));
            Assert.Equal(TimerScript.Phase.Over, timer.Tick());
            timer.ClaimReward();
            t.AdvanceClock(TimeSpan.FromMinutes(1));
            Assert.Equal(TimerScript.Phase.Running, timer.Tick());
        }
        // Pack and event indexes stop separately: the event stays at 1, the last of two, while the
        // pack index goes on to the end of its own list.
        Assert.Equal(s.c_Packs.Count - 1, Prefs.GetInt("championIndex"));
        Assert.Equal(1, Prefs.GetInt("CurrentEvent"));
        Assert.Same(timer.events[1], timer.CurrentEvent);
    }

    /// <summary>
    /// The last text has the shape of a date but its month, day and hour are out of range, so it
    /// tests the parsed values as well as the format.
    /// </summary>
    public static TheoryData<string> BadStarts => new() { "", "not a date", "2026-13-45T99:00:00" };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void An_unreadable_start_restarts_the_timer_once_with_a_log_line(string text)
    {
        using var t = new GameTestWorld();
        var (_, timer) = Season(t, tm => tm.events = [Minutes(10)]);
        Prefs.SetString("StartTime", text);
        t.AdvanceClock(TimeSpan.FromMinutes(3));
        Assert.Equal(TimerScript.Phase.Running, timer.Tick());
        // A full ten minutes are shown again; had the old start been kept, three minutes in would
        // read 00:06:59.
        Assert.Equal("00:09:59", timer.TimeText);
        Assert.Single(t.Log.Messages, m => m.Contains("\"StartTime\" could not be read", StringComparison.Ordinal));
        t.AdvanceClock(TimeSpan.FromMinutes(1));
        Assert.Equal(TimerScript.Phase.Running, timer.Tick());
        // The count goes on from the restart, which shows that a readable start was stored and
        // that the next Tick did not reset it again.
        Assert.Equal("00:08:59", timer.TimeText);
    }

    [Fact]
    public void A_stored_pack_index_past_the_last_pack_is_clamped_and_stored()
    {
        using var t = new GameTestWorld();
        // The index is stored before start-up because that is when it is clamped; the corrected
        // value must also be written back, not just held in memory.
        Prefs.SetInt("championIndex", 40);
        var (s, _) = Season(t);
        Assert.Equal(s.c_Packs.Count - 1, s.championShipIndex);
        Assert.Equal(s.c_Packs.Count - 1, Prefs.GetInt("championIndex"));
    }

    [Fact]
    public void Below_level_2_opening_the_ranking_starts_no_championship()
    {
        using var t = new GameTestWorld();
        t.SetClock(Start);
        var timer = t.Add<TimerScript>();
        // Championships were not opened in the preferences here, so showing the ranking must leave
        // the timer off, and even 30 days later there is no season to end or claim.
        timer.OnShown();
        t.AdvanceClock(TimeSpan.FromDays(30));
        Assert.Equal(TimerScript.Phase.Off, timer.Tick());
        Assert.Equal(0, timer.ClaimReward());
        Assert.Equal(0, Prefs.GetInt("TimerStart"));
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.SilverKey));
    }

    [Fact]
    public void The_events_start_button_and_the_first_showing_share_one_start()
    {
        using var t = new GameTestWorld();
        t.SetClock(Start);
        Prefs.SetInt("championships", 1);
        var timer = t.Add<TimerScript>();
        timer.events = [Minutes(10)];
        Assert.True(EventsManger.StartTimer());
        t.AdvanceClock(TimeSpan.FromMinutes(4));
        // The season counts from the events page's start, not from the later first showing.
        timer.OnShown();
        // Four of the ten minutes have passed: 600 - 240 - 1 = 359 seconds, or 00:05:59. A second
        // start in OnShown would show 00:09:59.
        Assert.Equal("00:05:59", timer.TimeText);
    }
}
