/*
 * Pins down how the player's statistics are read from and written to the preferences: defaults,
 * levelling, counters, stamps, rank, and the selected mission and gun. Most tests add a
 * StatsManager to a fresh GameTestWorld, and some write a key directly to bypass what the property
 * setter would do. The rank and posting tests register a FakeBackend as the IStatsBackend service
 * after the store exists, so the store has to look it up when it is needed. The experience tests
 * share one table, in which a level requires 100 plus 124 times its number.
 */
using Morvane.Engine;

namespace Morvane.Tests.Data;

public class StatsManagerTests
{
    [Fact]
    public void A_new_player_reads_the_documented_defaults()
    {
        using var w = new GameTestWorld();
        w.SetClock(new DateTime(2025, 3, 1, 9, 30, 0, DateTimeKind.Local));
        var s = w.AddStats();
        Assert.Equal(10, s.Gold);
        Assert.Equal(0, s.Cash);
        Assert.Equal(0, s.Level);
        Assert.Equal(0, s.Xps);
        Assert.Equal(1, s.NextWeaponId);
        Assert.True(s.DailyBonus);
        Assert.Equal("DEFUALT", s.Clan);
        Assert.Equal("", s.Name);
        Assert.False(s.Thermal);
        // With no stamp stored the time reads as now. DateTime equality compares ticks and ignores
        // the kind, so the local clock value matches this one.
        Assert.Equal(new DateTime(2025, 3, 1, 9, 30, 0), s.DailyBonusTime);
        // Reading a default must not store it, so the preferences are still empty after the reads
        // above.
        Assert.Empty(w.Prefs.Snapshot());
    }

    [Theory]
    [InlineData(0, 0, 250, 1, 150)]   // one level, the rest below the next requirement
    [InlineData(0, 0, 400, 1, 300)]   // at most one level per write: 300 is already above 224
    [InlineData(0, 0, 99, 0, 99)]
    [InlineData(0, 0, 100, 1, 0)]     // exactly the requirement levels up
    [InlineData(2, 10, 348, 3, 0)]
    public void Writing_Xps_gains_at_most_one_level(int level, int xps, int write, int expectLevel, int expectXps)
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        s.Level = level;
        // The key is set directly because the Xps setter could itself level up. The later write
        // replaces this value rather than adding to it: at level 2 with 10 stored, writing 348
        // ends at 0, not 10.
        w.Prefs.SetInt(StatsManager.XpsKey, xps);
        s.Xps = write;
        Assert.Equal(expectLevel, s.Level);
        Assert.Equal(expectXps, s.Xps);
    }

    [Fact]
    public void A_large_reward_keeps_levelling_on_later_writes()
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        s.Xps = 400;
        // Adding zero still runs the setter. The first write turned 400 into level 1 with 300
        // left; this one takes 224 from the 300, giving level 2 with 76.
        s.Xps += 0;
        Assert.Equal(2, s.Level);
        Assert.Equal(76, s.Xps);
    }

    /// <summary>
    /// The total is the cost of the levels already passed plus the current experience: level 2 with
    /// 10 is 100 + 224 + 10 = 334. The requirement of the current level itself is not included.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 10, 334)]
    [InlineData(5, 0, 100 + 224 + 348 + 472 + 596)]
    public void TotalXps_adds_the_requirements_of_every_level_below(int level, int xps, int total)
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        s.Level = level;
        w.Prefs.SetInt(StatsManager.XpsKey, xps);
        Assert.Equal(total, s.TotalXps);
        Assert.Equal(StatsManager.RequiredXps(level), s.RequiredXp);
    }

    /// <summary>
    /// The rows from 0 up fit 100 + 124 x level. Below zero the result is 0, not the -24 that
    /// formula would give.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 100)]
    [InlineData(1, 224)]
    [InlineData(2, 348)]
    public void RequiredXps_follows_the_level_table(int level, int required) => Assert.Equal(required, StatsManager.RequiredXps(level));

    /// <summary>
    /// The match is on the exact number, not on 3 and above, as the row for 4 shows.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void Only_mission_three_is_the_championship(int mission, bool championship)
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        s.CurrentMissionNo = mission;
        Assert.Equal(championship, s.IsChampionship);
    }

    [Fact]
    public void Counters_store_the_total_and_flags_count_only_at_exactly_one()
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        // The setter stores the value it is given, so the caller does the adding.
        for (int i = 0; i < 3; i++) s.MatchWin = s.MatchWin + 1;
        Assert.Equal(3, w.Prefs.GetInt("MatchWin"));
        w.Prefs.SetInt("GameThermal", 2);
        Assert.False(s.Thermal);
        s.Indicator = true;
        Assert.Equal(1, w.Prefs.GetInt("GameIndicator"));
    }

    [Fact]
    public void Writing_the_daily_bonus_stamps_the_time_in_a_culture_free_form()
    {
        using var w = new GameTestWorld();
        var now = new DateTime(2025, 7, 14, 18, 5, 9, DateTimeKind.Local);
        w.SetClock(now);
        var s = w.AddStats();
        s.DailyBonus = false;
        Assert.False(s.DailyBonus);
        // The fallback of 1 proves the 0 was stored, since a missing key would read as 1.
        Assert.Equal(0, w.Prefs.GetInt("DailyLootBonus", 1));
        Assert.Equal(StoredDate.Format(now), w.Prefs.GetString("DailyBonusTime"));
        // A missing stamp would read as now, so the clock is moved to show that the time comes
        // from the write.
        w.AdvanceClock(TimeSpan.FromHours(5));
        Assert.Equal(now, s.DailyBonusTime);
    }

    [Fact]
    public void An_unreadable_bonus_time_reads_as_now_and_is_logged()
    {
        using var w = new GameTestWorld();
        var now = new DateTime(2025, 1, 2, 3, 4, 5);
        w.SetClock(now);
        var s = w.AddStats();
        w.Prefs.SetString("DailyBonusTime", "32/13/2024 25:61");
        Assert.Equal(now, s.DailyBonusTime);
        Assert.True(w.Log.Contains("DailyBonusTime"));
        // Reading substitutes the current time but leaves the bad text in place, so a later read
        // would give the time of that read.
        Assert.Equal("32/13/2024 25:61", w.Prefs.GetString("DailyBonusTime"));
    }

    [Fact]
    public void Writing_cash_and_gold_tells_the_menu_read_outs()
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        // One write raises exactly one notice for its own currency. The gold ends at 15 because a
        // new player starts with 10.
        int cash = 0, gold = 0;
        MenuReadouts.CashChanged += () => cash++;
        MenuReadouts.GoldChanged += () => gold++;
        s.Cash += 500;
        s.Gold += 5;
        Assert.Equal((1, 1), (cash, gold));
        Assert.Equal(500, s.Cash);
        Assert.Equal(15, s.Gold);
    }

    /// <summary>
    /// The order of Board is the ranking. SetStats only records what was posted and leaves userXps
    /// alone, so a test sees just the store's own side of the exchange.
    /// </summary>
    sealed class FakeBackend : IStatsBackend
    {
        public int userXps { get; set; }
        public string userID { get; set; } = "";
        public List<(string Name, string BackendId)> Board { get; } = [];
        public IEnumerable<(string Name, string BackendId)> TotalXpLeaderboard => Board;
        public List<int> Posted { get; } = [];
        public void SetStats(int xps) => Posted.Add(xps);
    }

    /// <summary>
    /// Ranks are positions counted from one, so id-4 at index 4 ranks 5. An id that matches no
    /// entry does not end the search: "nobody" still finds Player 2 by name. With no match the rank
    /// is the number of entries plus 2.
    /// </summary>
    public static TheoryData<int, string, string, int> RankCases => new()
    {
        { 10, "", "", 12 },               // not listed: entries + 2
        { 0, "", "", 2 },                 // empty board
        { 10, "id-4", "", 5 },            // by backend id
        { 10, "", "Player 7", 8 },        // by display name when signed out
        { 10, "nobody", "Player 2", 3 },
    };

    [Theory]
    [MemberData(nameof(RankCases))]
    public void Rank_is_the_first_matching_leaderboard_position(int entries, string id, string name, int rank)
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        var b = new FakeBackend { userID = id };
        for (int i = 0; i < entries; i++) b.Board.Add(($"Player {i}", $"id-{i}"));
        w.World.Services.Set<IStatsBackend>(b);
        s.Name = name;
        Assert.Equal(rank, s.Rank);
    }

    [Fact]
    public void Nameless_entries_do_not_match_a_signed_out_player_without_a_name()
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        var b = new FakeBackend();
        b.Board.Add(("", ""));
        b.Board.Add(("Somebody", "x"));
        w.World.Services.Set<IStatsBackend>(b);
        // Two entries without a match give 2 + 2 = 4; had the first entry matched, the rank would
        // be 1.
        Assert.Equal(4, s.Rank);
    }

    [Fact]
    public void Without_a_backend_the_rank_is_two_and_posting_does_nothing()
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        s.Xps = 50;
        // No service is registered here, so posting has to return without throwing and leave the
        // experience as it was.
        s.PostBackendLevelXp();
        Assert.Equal(2, s.Rank);
        Assert.Equal(50, s.Xps);
    }

    /// <summary>
    /// The comparison is between totals. Level 1 with 50 is 100 + 50 = 150, which is 350 short of
    /// 500. Writing 50 + 350 = 400 spends 224 on level 2 and leaves 176, a total of 500 again, and
    /// that total is posted. In the second row 150 is already above 100, so it is posted unchanged.
    /// </summary>
    [Theory]
    [InlineData(500, 1, 50, 2, 176)]   // backend ahead: local raised by the gap (one level per write), then posted
    [InlineData(100, 1, 50, 1, 50)]    // backend behind: only posted
    public void Posting_level_experience_catches_up_with_the_backend(int remote, int level, int xps, int expectLevel, int expectXps)
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        s.Level = level;
        w.Prefs.SetInt(StatsManager.XpsKey, xps);
        var b = new FakeBackend { userXps = remote };
        w.World.Services.Set<IStatsBackend>(b);
        s.PostBackendLevelXp();
        Assert.Equal(expectLevel, s.Level);
        Assert.Equal(expectXps, s.Xps);
        Assert.Equal([s.TotalXps], b.Posted);
    }

    /// <summary>
    /// The first store has to outlive the scene that made it, and loading Start again creates
    /// another one that must give way. A frame is run before counting so that the removal can take
    /// effect.
    /// </summary>
    [Fact]
    public void A_second_statistics_store_removes_itself_and_the_first_survives_scene_loads()
    {
        using var w = new GameTestWorld();
        w.World.Scenes.Register("Start", 0, _ => new GameObject("Stats").AddComponent<StatsManager>());
        w.World.Scenes.Register("MainMenu", 1, _ => { });
        SceneManager.LoadScene("Start");
        var first = StatsManager.Instance;
        Assert.NotNull(first);
        SceneManager.LoadScene("MainMenu");
        SceneManager.LoadScene("Start");
        w.Frames(1);
        Assert.Same(first, StatsManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<StatsManager>());
    }

    [Fact]
    public void Mission_and_gun_indices_outside_the_catalogue_fall_back_instead_of_crashing()
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        var inv = w.AddCatalogue();
        s.CurrentMissionNo = 9;
        s.currentGunIndex = 42;
        // The values are put on the last mission and the last gun, so reading back 2 and 3 shows
        // that 9 and 42 resolve to the last entries. The negative indices below resolve to the
        // first ones.
        inv.game.Missions[^1].CurrentLevelNo = 2;
        inv.game.Weapons[^1].Zoom.Index = 3;
        Assert.Equal(2, s.CurrentLevelNo);
        Assert.Equal(3, s.CurrentScopeId);
        s.CurrentMissionNo = -1;
        s.currentGunIndex = -5;
        Assert.Same(inv.game.Missions[0], s.CurrentMission);
        Assert.Same(inv.game.Weapons[0], s.CurrentGun);
        Assert.True(w.Log.Contains("Current mission"));
        Assert.True(w.Log.Contains("Current gun"));
    }

    [Fact]
    public void The_current_level_is_kept_per_mission()
    {
        using var w = new GameTestWorld();
        var s = w.AddStats();
        var inv = w.AddCatalogue();
        s.CurrentMissionNo = 1;
        s.CurrentLevelNo = 4;
        s.CurrentMissionNo = 2;
        Assert.Equal(0, s.CurrentLevelNo);
        // The key is built from the mission's name, so level 4 stays with mission 1 while mission
        // 2, not yet written, reads 0.
        Assert.Equal(4, w.Prefs.GetInt("CurrentLevel" + inv.game.Missions[1].Name));
    }
}
