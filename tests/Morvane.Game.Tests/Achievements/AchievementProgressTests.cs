/*
 * Feeds kills, headshots and hunt wins to AchievementsManager and checks the counters, completion
 * flags, banner, reward and save file that result. Manager() builds one that saves into a
 * temporary folder; the tests then report through the static methods or UpdateAchievements and
 * read the progress with Counts. Expected arrays and Items indexes follow the order of the shipped
 * catalogue, so reordering its entries breaks them. AchievementHuntTests goes the long way, from a
 * shot in a played hunt to the same counters.
 */
using Morvane.Achievements;
using Morvane.AI;
using Morvane.Engine;
using AchType = Morvane.Achievements.Type;

namespace Morvane.Tests.Achievements;

/// <summary>Reports by type move the right counter, complete it with the banner, and pay the reward once.</summary>
public sealed class AchievementProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own world and an empty folder.
    /// </summary>
    readonly GameTestWorld t = new();
    readonly string folder = Directory.CreateTempSubdirectory("morvane-ach-").FullName;

    public void Dispose()
    {
        t.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The folder is set in the setup callback because saved progress is already loaded when
    /// AddInactive returns, as the restart test shows. Without data the manager keeps the shipped
    /// catalogue of nine entries.
    /// </summary>
    AchievementsManager Manager(AchievementsData? data = null) => GameTestWorld.AddInactive<AchievementsManager>("Achievements", m =>
    {
        m.folder = folder;
        if (data != null) m.data = data;
    });

    static int[] Counts(AchievementsManager m) => [.. m.Items.Select(i => i.values.current)];

    // What each way the game reports does to the shipped catalogue: the counters after one report.
    public static TheoryData<string, int[], string?> Reports => new()
    {
        { "kill with a rifle", [1, 0, 0, 1, 0, 0, 0, 0, 0], "First Blood" },
        { "kill with a knife", [1, 0, 0, 0, 0, 0, 0, 0, 0], "First Blood" },
        { "kill by a shot that names no weapon", [1, 0, 0, 1, 0, 0, 0, 0, 0], "First Blood" },
        { "headshot", [0, 1, 0, 0, 0, 0, 0, 0, 0], "Clean Shot" },
        { "hunt won", [0, 0, 1, 0, 0, 0, 1, 0, 0], "First Trophy" },
        { "type nothing counts", [0, 0, 0, 0, 0, 0, 0, 0, 0], null },
    };

    /// <summary>
    /// A new row in Reports needs its own case here: a name without one falls to the default arm
    /// and reports BombPlant, which no shipped entry counts.
    /// </summary>
    static void Report(string what)
    {
        switch (what)
        {
            case "kill with a rifle": AchievementsManager.ReportKill(InventoryType.Sniper_4); break;
            case "kill with a knife": AchievementsManager.ReportKill(InventoryType.Knife); break;
            case "kill by a shot that names no weapon": AchievementsManager.ReportKill(InventoryType.None); break;
            case "headshot": AchievementsManager.ReportHeadShot(); break;
            case "hunt won": AchievementsManager.ReportHuntWon(); break;
            default: AchievementsManager.Ensure().UpdateAchievements(AchType.BombPlant, 1); break;
        }
    }

    /// <summary>
    /// One report can move two counters and still complete one entry: a rifle kill moves indexes 0
    /// and 3, but only First Blood, at index 0, reaches its goal with a single kill.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_report_moves_its_type_and_a_reached_goal_unlocks_with_the_banner(string what, int[] counts, string? unlocked)
    {
        var m = Manager();
        Report(what);
        t.Frames(2);
        Assert.Equal(counts, Counts(m));
        // An expected null accepts both a missing banner and one that shows nothing.
        Assert.Equal(unlocked, m.Banner?.Showing);
        Assert.Equal(unlocked == null ? 0 : 1, m.CompletedCount);
        var done = m.Items.Where(i => i.values.isCompleted).Select(i => i.Title).ToList();
        Assert.Equal(unlocked == null ? [] : [unlocked], done);
        // A report that changes nothing writes nothing.
        Assert.Equal(unlocked != null, File.Exists(m.FilePath));
    }

    static AchievementsData Two(AchType type, int firstGoal, int secondGoal) => new()
    {
        gameAchievements =
        [
            new ItemData { Title = "A", type = type, max = firstGoal, localizeID = "t0" },
            new ItemData { Title = "B", type = type, max = secondGoal, localizeID = "t1" },
        ],
    };

    /// <summary>
    /// A report goes whole to the first entry of its type that is not completed. With goals 2 and
    /// 4, Survive reports of 2, 2, 2 fill A, then bring B to 2 and to 4. A single report of 5
    /// leaves A at 5 and B at 0, because the excess is not passed on. Zero and negative reports
    /// change nothing.
    /// </summary>
    [Theory]
    // type, reports, counters after them, completed entries
    [InlineData(AchType.EnemyKill, new[] { 1, 1 }, new[] { 2, 0 }, new[] { "A" })]
    [InlineData(AchType.HeadShot, new[] { 1, 1, 1 }, new[] { 2, 1 }, new[] { "A" })]
    [InlineData(AchType.KillWithSniper, new[] { 5 }, new[] { 5, 0 }, new[] { "A" })]
    [InlineData(AchType.Survive, new[] { 2, 2, 2 }, new[] { 2, 4 }, new[] { "A", "B" })]
    [InlineData(AchType.Tutorial, new[] { 2, 9 }, new[] { 2, 9 }, new[] { "A", "B" })]
    [InlineData(AchType.Survive, new[] { 0, -3 }, new[] { 0, 0 }, new string[0])]
    public void Only_the_first_open_entry_of_a_type_counts_and_an_overshoot_stays(AchType type, int[] reports, int[] after, string[] completed)
    {
        var m = Manager(Two(type, 2, 4));
        foreach (var r in reports) m.UpdateAchievements(type, r);
        Assert.Equal(after, Counts(m));
        Assert.Equal(completed, m.Items.Where(i => i.values.isCompleted).Select(i => i.Title));
    }

    /// <summary>
    /// The text pads to two digits but neither cuts nor caps, so 12 of 10 reads "12 / 10", while
    /// the fill stops at 1.
    /// </summary>
    [Theory]
    [InlineData(7, 10, "07 / 10", 0.7f)]
    [InlineData(0, 1, "00 / 01", 0f)]
    [InlineData(12, 10, "12 / 10", 1f)]
    [InlineData(123, 100, "123 / 100", 1f)]
    public void A_row_counts_with_two_digits_and_fills_to_the_goal(int current, int max, string text, float fill)
    {
        var d = new ItemData { max = max, values = new ItemValue(current, current >= max, false) };
        Assert.Equal(text, AchievementItem.CountText(d.values, d.max));
        Assert.Equal(fill, d.Fill, 3);
    }

    [Fact]
    public void A_reward_is_paid_once_and_only_for_a_reached_goal()
    {
        t.AddStats();
        var m = Manager();
        var first = m.Items[0];
        // Entry 4 is not moved by a kill, so it stays short of its goal and Collect has to refuse
        // it.
        var open = m.Items[4];
        // Taken before the kill, so the later sum also shows that the report itself adds no XP.
        int xps = StatsManager.Instance!.TotalXps;

        Assert.False(m.Collect(first));
        AchievementsManager.ReportKill(InventoryType.Sniper_1);
        m.ShowStartDetail(null);
        Assert.Equal((1, 0), (m.CompletedCount, m.CollectedCount));

        Assert.True(m.Collect(first));
        Assert.False(m.Collect(first));
        Assert.False(m.Collect(open));
        Assert.Equal(xps + first.valueOfReward, StatsManager.Instance.TotalXps);
        // CompletedCount falls back to 0 because it counts reached goals whose reward still waits;
        // collecting moves the entry over to CollectedCount.
        Assert.Equal((0, 1), (m.CompletedCount, m.CollectedCount));
        Assert.True(first.values.isRewadCollect);

        // The collected mark is saved: a later start does not offer the reward again.
        var saved = AchievementsSaveFile.Load(m.FilePath!).Values!;
        Assert.True(saved[0].isRewadCollect);
    }

    [Fact]
    public void Progress_survives_a_restart_through_the_save_file()
    {
        var m = Manager();
        AchievementsManager.ReportKill(InventoryType.Sniper_1);
        AchievementsManager.ReportKill(InventoryType.Sniper_1);
        AchievementsManager.ReportHeadShot();
        var before = Counts(m);
        Assert.Contains("not Exist", t.Log.Messages);

        using var again = new GameTestWorld();
        var m2 = GameTestWorld.AddInactive<AchievementsManager>("Achievements", x => x.folder = folder);
        // Contains compares whole messages here, so "not Exist" from a manager that found no file
        // would not pass.
        Assert.Contains("Exist", again.Log.Messages);
        Assert.Equal(before, Counts(m2));
        Assert.True(m2.Items[0].values.isCompleted);
        m2.ShowStartDetail(null);
        Assert.Equal(2, m2.CompletedCount);
    }

    /// <summary>
    /// Setting ValueList checks the flags against each goal. Entry 0 has 0 of 1, so both its flags
    /// are dropped; entry 1 has 3, past its goal of 1, and keeps them.
    /// </summary>
    [Fact]
    public void A_file_cannot_mark_an_unreached_goal_completed_or_collected()
    {
        var m = Manager();
        m.ValueList = [new ItemValue(0, true, true), new ItemValue(3, true, true)];
        Assert.False(m.Items[0].values.isCompleted);
        Assert.False(m.Items[0].values.isRewadCollect);
        Assert.True(m.Items[1].values.isCompleted);
        Assert.True(m.Items[1].values.isRewadCollect);
        // Entries without a record keep the catalogue's own progress.
        Assert.All(m.Items.Skip(2), i => Assert.Equal(0, i.values.current));
    }

    /// <summary>
    /// Both zones call SetReward, but only the one whose currentPart is Head reports. No kill
    /// counter moves, since paying a zone's reward is not a kill.
    /// </summary>
    [Fact]
    public void A_head_zone_that_pays_its_reward_counts_a_headshot()
    {
        t.AddStats();
        var m = Manager();
        var zone = t.Add<DamageManager>("Head");
        zone.currentPart = BodyPart.Head;
        zone.SetReward();
        var body = t.Add<DamageManager>("Body");
        body.currentPart = BodyPart.Body;
        body.SetReward();
        Assert.Equal([0, 1, 0, 0, 0, 0, 0, 0, 0], Counts(m));
    }
}

/// <summary>The kill in a real hunt reaches the counters through the hit rules and the animal's death.</summary>
public class AchievementHuntTests
{
    [Fact]
    public void A_shot_that_brings_down_the_deer_unlocks_first_blood_during_play()
    {
        using var f = new Hunt.HuntFixture();
        f.AddTemplate(1);
        f.Spawns((new System.Numerics.Vector3(0, 0, 40), Hunt.HuntFixture.Waypoint(new(0, 0, 60))));
        f.Begin();
        f.W.Seconds(0.5f);
        f.Shoot(Hunt.HuntFixture.BodyOf(f.First));
        f.W.Frames(2);
        var m = AchievementsManager.Instance!;
        // Same counters as the rifle row in Reports; the headshot counter stays 0 because the shot
        // is aimed at the body.
        Assert.Equal([1, 0, 0, 1, 0, 0, 0, 0, 0], m.Items.Select(i => i.values.current));
        Assert.True(m.Items[0].values.isCompleted);
        Assert.Equal("First Blood", m.Banner?.Showing);
        // The banner leaves on its own, paused game or not.
        Time.timeScale = 0f;
        // Covers sliding in, holding and sliding out, plus a 0.2 second margin. Game time stands
        // still at scale 0, so the banner has to run on unscaled time to be gone by then.
        f.W.Seconds(UnlockBanner.SlideSeconds * 2f + UnlockBanner.HoldSeconds + 0.2f);
        Assert.Null(m.Banner!.Showing);
    }
}
