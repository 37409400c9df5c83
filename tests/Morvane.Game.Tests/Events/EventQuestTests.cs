/*
 * Tests the rules behind the events page without opening it. Quests are judged from integer
 * counters in the preferences, so a test stages progress by writing a key and reads the outcome
 * from Judge or JudgeAll. The gold claim has a fixed order: it is offered at level 2, claimed, and
 * then moved on to the skin hint when the page is left. The countdown is worked out from a stored
 * start time and the world's clock, which the tests move by hand.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Events;

/// <summary>The event quests judged from the stored counters, the gold hint's steps and the countdown.</summary>
public class EventQuestTests
{
    /// <summary>
    /// Using the enum value as an index relies on Quests being in EventIndex order; the fresh-store
    /// test checks that order through JudgeAll.
    /// </summary>
    static EventQuestState State(EventIndex q) => EventsManger.Judge(EventsManger.Quests[(int)q]);

    [Fact]
    public void A_fresh_store_completes_no_quest_and_every_bar_reads_empty()
    {
        using var t = new GameTestWorld();
        Prefs.SetInt(PlayerProfile.LevelKey, 1);
        var all = EventsManger.JudgeAll();
        Assert.Equal(Enum.GetValues<EventIndex>(), all.Select(s => s.Quest.Index));
        Assert.All(all, s => Assert.False(s.IsCompleted));
        // The level quest shows the level reached so far; every counter quest is empty.
        Assert.All(all.Skip(1), s => Assert.Equal(0f, s.Fill));
        Assert.False(EventsManger.IsUnlocked);
    }

    /// <summary>
    /// Several quests share a counter but differ in goal: Upgrade_Card finishes Event3 at 1, Event5
    /// at 2 and Event9 at 3. The progress shown is held between 0 and the goal, so "common" at 9
    /// shows 5 and at -4 shows 0. Event1 goes by the level and accepts it from either of two keys.
    /// </summary>
    public static TheoryData<EventIndex, string, int, int, bool> Counters => new()
    {
        // quest, counter key, stored value, progress shown, complete
        { EventIndex.Event1, "this_Level", 1, 1, false },
        { EventIndex.Event1, "this_Level", 2, 2, true },
        { EventIndex.Event1, "Current_Level", 2, 2, true },
        { EventIndex.Event2, "Hunt_Card", 1, 1, true },
        { EventIndex.Event3, "Upgrade_Card", 1, 1, true },
        { EventIndex.Event4, "common", 3, 3, false },
        { EventIndex.Event4, "common", 5, 5, true },
        { EventIndex.Event4, "common", 9, 5, true },
        { EventIndex.Event4, "common", -4, 0, false },
        { EventIndex.Event5, "Upgrade_Card", 1, 1, false },
        { EventIndex.Event5, "Upgrade_Card", 2, 2, true },
        { EventIndex.Event6, "Unlock_epic", 1, 1, true },
        { EventIndex.Event7, "Epic_upgrade", 1, 1, true },
        { EventIndex.Event8, "epic", 1, 1, true },
        { EventIndex.Event9, "Upgrade_Card", 2, 2, false },
        { EventIndex.Event9, "Upgrade_Card", 3, 3, true },
        // Passing the goal keeps the quest done (counters only grow).
        { EventIndex.Event9, "Upgrade_Card", 4, 3, true },
        { EventIndex.Event10, "Unlock_epic", 2, 1, true },
        { EventIndex.Event11, "Epic_upgrade", 1, 1, true },
        { EventIndex.Event12, "epic", 1, 1, false },
        { EventIndex.Event12, "epic", 2, 2, true },
        { EventIndex.Event12, "epic", 3, 2, true },
    };

    /// <summary>
    /// The closing check leaves out quests that read the same counter, which may rightly finish
    /// too, and Event1, which is judged from the level keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counters))]
    public void Each_quest_is_judged_from_its_counter(EventIndex quest, string key, int value, int progress, bool complete)
    {
        using var t = new GameTestWorld();
        Prefs.SetInt(key, value);
        var s = State(quest);
        Assert.Equal((progress, complete), (s.Progress, s.IsCompleted));
        Assert.InRange(s.Fill, 0f, 1f);
        // A counter moves only the quests that read it.
        Assert.All(EventsManger.JudgeAll().Where(o => o.Quest.CounterKey != key && o.Quest.Index != EventIndex.Event1), o => Assert.False(o.IsCompleted));
    }

    [Fact]
    public void The_gold_is_paid_once_and_leaving_then_moves_the_hint_to_the_bullet_skins()
    {
        using var t = new GameTestWorld();
        var profile = t.AddProfile();
        Prefs.SetInt(PlayerProfile.LevelKey, 1);
        int gold = profile.goldEarned;
        // At level 1 there is nothing to claim, and leaving the page moves no hint.
        Assert.False(EventsManger.Claim());
        Assert.False(EventsManger.OnPageLeft());

        Prefs.SetInt(PlayerProfile.LevelKey, 2);
        Assert.True(EventsManger.ClaimOffered);
        // Marking the claim as shown pays nothing and does not close the offer, so the first Claim
        // still succeeds. The second returns false, which keeps the payment at one ClaimGold.
        EventsManger.MarkClaimShown();
        Assert.Equal(1, Prefs.GetInt(EventsManger.OnceClaimKey));
        Assert.True(EventsManger.Claim());
        Assert.False(EventsManger.Claim());
        Assert.Equal(gold + EventsManger.ClaimGold, profile.goldEarned);
        Assert.Equal(EventsManger.HintGoldClaimed, EventsManger.HintStep);

        // Leaving advances the hint only from the claimed step, so leaving a second time returns
        // false and pays nothing.
        Assert.True(EventsManger.OnPageLeft());
        Assert.Equal(EventsManger.HintSkinShown, EventsManger.HintStep);
        Assert.False(EventsManger.OnPageLeft());
        Assert.Equal(gold + EventsManger.ClaimGold, profile.goldEarned);
    }

    [Fact]
    public void A_claim_left_untaken_is_offered_again_next_time()
    {
        using var t = new GameTestWorld();
        Prefs.SetInt(PlayerProfile.LevelKey, 2);
        // Having been shown is not the same as having been claimed: leaving now must not advance
        // the hint, or the offer would be lost.
        EventsManger.MarkClaimShown();
        Assert.False(EventsManger.OnPageLeft());
        Assert.True(EventsManger.ClaimOffered);
    }

    /// <summary>
    /// The text is 86399 minus the whole seconds elapsed in the current day: 61 leaves 86338, or
    /// 23:58:58. The fraction is dropped from the elapsed time first, so 0.5 still reads 23:59:59.
    /// At 86410 seconds the second day is 10 seconds old, which leaves 86389, or 23:59:49.
    /// </summary>
    public static TheoryData<double, string> Countdown => new()
    {
        { 0, "23:59:59" },
        { 0.5, "23:59:59" },
        { 61, "23:58:58" },
        { 3600 * 5 + 60 * 30 + 15, "18:29:44" },
        { 86399, "00:00:00" },
        // The countdown runs through each day and starts over.
        { 86400 + 10, "23:59:49" },
        // A clock set back before the start reads as just started.
        { -7200, "23:59:59" },
    };

    [Theory]
    [MemberData(nameof(Countdown))]
    public void The_countdown_reads_from_the_stored_start(double secondsLater, string shown)
    {
        using var t = new GameTestWorld();
        var start = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        t.SetClock(start);
        // Null means the timer has not been started, so the elapsed value can be unwrapped below
        // only because StartTimer ran first.
        Assert.Null(EventsManger.Elapsed());
        Assert.True(EventsManger.StartTimer());
        t.AdvanceClock(TimeSpan.FromSeconds(secondsLater));
        Assert.Equal(shown, EventsManger.CountdownText(EventsManger.Elapsed()!.Value));
    }

    [Fact]
    public void A_second_start_keeps_the_shared_start_time()
    {
        using var t = new GameTestWorld();
        t.SetClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local));
        EventsManger.StartTimer();
        string first = Prefs.GetString(EventsManger.StartTimeKey, "");
        t.AdvanceClock(TimeSpan.FromHours(3));
        // The three-hour gap would show in the stored text if the second call had overwritten it.
        Assert.False(EventsManger.StartTimer());
        Assert.Equal(first, Prefs.GetString(EventsManger.StartTimeKey, ""));
    }

    [Fact]
    public void An_unreadable_start_time_is_repaired_once_with_a_log_line()
    {
        using var t = new GameTestWorld();
        var now = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        t.SetClock(now);
        // Setting the started flag by hand makes Elapsed go on to read the bad text instead of
        // returning null.
        Prefs.SetInt(EventsManger.TimerStartKey, 1);
        Prefs.SetString(EventsManger.StartTimeKey, "not a date");
        Assert.Equal(TimeSpan.Zero, EventsManger.Elapsed());
        // Two minutes later the answer is two minutes rather than zero, so the replacement start
        // was stored. The single log line shows that the second read found it readable.
        t.AdvanceClock(TimeSpan.FromMinutes(2));
        Assert.Equal(TimeSpan.FromMinutes(2), EventsManger.Elapsed());
        Assert.Single(t.Log.Messages, m => m.Contains("StartTime", StringComparison.Ordinal));
    }

    [Fact]
    public void The_action_camera_notices_reach_their_subscribers()
    {
        using var t = new GameTestWorld();
        int started = 0, ended = 0;
        void S() => started++;
        void E() => ended++;
        EventsManger.StartActionCamera += S;
        EventsManger.EndActionCamera += E;
        EventsManger.OnActionCameraStarted();
        EventsManger.OnActionCameraEnded();
        // With S removed, the second start notice no longer reaches it and its count stays at 1.
        EventsManger.StartActionCamera -= S;
        EventsManger.OnActionCameraStarted();
        Assert.Equal((1, 1), (started, ended));
    }
}
