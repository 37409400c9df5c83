/*
 * Checks what the end of a hunt pays, stores, shows and reports, for a win, a loss and a level
 * without an animal. Start loads a kill-shot scene with known rewards, Kill or a direct flag on
 * the level or HUD ends the hunt, and RunResult waits until the payment and the count-ups are
 * over. Tests take the player's totals before the hunt ends and compare them afterwards, so that
 * order matters. Analytics, standings and the hunt loader are replaced by recorders, which lets
 * the tests see calls that leave no trace on screen.
 */
using Morvane.Engine;
using Morvane.Tests.KillCam;
using Morvane.Tests.Services;

namespace Morvane.Tests.Objectives;

/// <summary>Both analytics services, remembered in memory.</summary>
sealed class CaptureAnalytics : IAnalyticsService, IProgressionAnalytics
{
    /// <summary>
    /// Names are kept in the order they arrive; the parameters of an event are dropped.
    /// </summary>
    public readonly List<string> Events = [];
    public readonly List<(ProgressionStatus, string)> Progressions = [];
    /// <summary>
    /// Reports collection as on, so code that asks first still sends its events.
    /// </summary>
    public bool CollectionEnabled => true;
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void SetUserProperty(string name, string value) { }
    public void SetSessionTimeoutDuration(TimeSpan timeout) { }
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => Events.Add(name);
    public void AddProgressionEvent(ProgressionStatus status, string progression) => Progressions.Add((status, progression));

    /// <summary>
    /// Registers one recorder under both interfaces, so a test reads events and progressions from
    /// the same object. It has to run before the code under test looks the services up.
    /// </summary>
    public static CaptureAnalytics Use(GameTestWorld w)
    {
        var a = new CaptureAnalytics();
        w.World.Services.Set<IAnalyticsService>(a);
        w.World.Services.Set<IProgressionAnalytics>(a);
        return a;
    }
}

/// <summary>Records what the end of a hunt asks of the championship standings.</summary>
public sealed class FakeStandings : Behaviour, IChampionshipStandings
{
    /// <summary>
    /// Calls go into one list, because the championship test compares their order as well as their
    /// number.
    /// </summary>
    public readonly List<string> Calls = [];
    public void StartThis() => Calls.Add("StartThis");
    /// <summary>
    /// The invariant culture keeps the decimal point, so 12.5 is recorded as 12.5 on a machine that
    /// writes a comma.
    /// </summary>
    public void PlayerValueSet(float points) => Calls.Add("PlayerValueSet " + points.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void AddRandomPoints() => Calls.Add("AddRandomPoints");
    public void SortRankings() => Calls.Add("SortRankings");
}

public class MissionEndTests
{
    /// <summary>
    /// Holds one running hunt. End, Stats, Profile and Card are looked up at each read, so they can
    /// be used once the scene has loaded; Ads stays null unless the test asked for ads.
    /// </summary>
    sealed class Hunt : IDisposable
    {
        public KillShotScene S = null!;
        public CaptureAnalytics Analytics = null!;
        public AdsManager? Ads;
        public MissionEnd End => S.Flow.MissionEnd;
        public StatsManager Stats => StatsManager.Instance!;
        public PlayerProfileManager Profile => PlayerProfileManager.instance!;
        public NewAnimal Card => XmlInventory.Instance!.Cards[0];
        public void Dispose() => S.Dispose();
    }

    /// <summary>A hunt whose level pays <paramref name="levelCash"/> and whose animal pays <paramref name="silver"/> and <paramref name="points"/>.</summary>
    static Hunt Start(int levelCash = 200, int levelXps = 80, int silver = 50, float points = 12f, bool ads = false,
        LocalAdSettings? adSettings = null, Action<GameTestWorld>? before = null)
    {
        var h = new Hunt();
        // This callback runs inside Load, before h.S is assigned, so it works through w and the
        // inventory and not through h.S.
        h.S = KillShotScene.Load(distance: 30f, before: w =>
        {
            h.Analytics = CaptureAnalytics.Use(w);
            if (ads) h.Ads = w.AddAds(adSettings);
            // The inventory is edited in place before the hunt begins, so the payment reads these
            // numbers.
            var level = XmlInventory.Instance!.game.Missions[0].Levels[0];
            level.Cash = levelCash;
            level.Xps = levelXps;
            var card = XmlInventory.Instance.Cards[0];
            card.silverEarned = silver;
            card.pointsEarned = points;
            // The test's own set-up comes last and can override anything above.
            before?.Invoke(w);
        });
        return h;
    }

    /// <summary>
    /// Ends the hunt with a single blow. The rewards are put on the hub first, so that they are
    /// there when the death is handled. With the default values the cash is 200 for the level + 50
    /// silver + 150 here = 400.
    /// </summary>
    static void Kill(Hunt h, int rewardCash = 150, int rewardXps = 5)
    {
        h.S.Hub.rewardCash = rewardCash;
        h.S.Hub.rewardXps = rewardXps;
        h.S.Animal.TakeDamage(500f, null, null, InventoryType.None);
    }

    /// <summary>
    /// Waits up to five seconds for the payment, then 2.2 more, because the count-ups last two
    /// seconds and the labels hold their final values after that.
    /// </summary>
    static void RunResult(Hunt h)
    {
        Assert.True(h.S.T.RunUntil(() => h.End.RewardPaid, 5f), "the result was never paid");
        h.S.T.Seconds(2.2f);
    }

    [Fact]
    public void A_success_pays_level_cash_silver_and_kill_rewards_and_stores_the_progress()
    {
        using var h = Start(ads: true);
        var stats = h.Stats;
        int cash = stats.Cash, silver = h.Profile.silverEarned, wins = stats.MatchWin, level = stats.CurrentLevelNo, tutorial = stats.TutorialID;
        // Set after the other totals are saved and before the kill, ten short of the 100 that the
        // first rank needs.
        stats.Xps = 90;
        Kill(h);
        h.S.T.Frames(4);
        Assert.True(h.End.gameObject.activeSelf);
        // Nothing shows before the start delay, and the continue button waits for the payment.
        Assert.False(h.End.detail!.activeSelf);
        RunResult(h);

        // The new rank's screen follows the count and pays its own reward on top.
        Assert.True(h.End.levelUp!.activeSelf);
        // The 400 is 200 + 50 + 150; the rank's reward is a separate sum, which is why the log
        // message below names 400 alone.
        Assert.Equal(cash + 400 + RankReward.CashFor(1), stats.Cash);
        // Returns from the rank screen to the details, whose labels and visibility are checked
        // below.
        h.End.BackFromLevelUp();
        Assert.Contains("Level_Reward_400", h.S.T.Log.Messages);
        Assert.Equal(silver + 50, h.Profile.silverEarned);
        Assert.Equal((wins + 1, level + 1, tutorial + 1), (stats.MatchWin, stats.CurrentLevelNo, stats.TutorialID));
        // The won hunt counts toward the achievements of won hunts.
        Assert.Contains(Morvane.Achievements.AchievementsManager.Instance!.Items, i => i.type == Morvane.Achievements.Type.Survive && i.values.current == 1);
        // 90 + the level's 80 + the deer card's 20 + the body zone's 5 crosses the 100 of level 0: one level up, the rest carried.
        Assert.Equal((1, 95), (stats.Level, stats.Xps));

        Assert.Equal(MissionEnd.SuccessTitle, h.End.title!.text);
        Assert.Equal("Track the whitetail buck and drop it with one clean shot.", h.End.objctive!.text);
        Assert.Equal("50", h.End.headshotBonus!.text);
        Assert.Equal("12", h.End.totalReward!.text);
        Assert.Equal("400", h.End.cashReward!.text);
        Assert.Equal((MissionEnd.ContinueLabel, MissionEnd.HintTitle, MissionEnd.HintDetail), (h.End.butttonText!.text, h.End.hintTitle!.text, h.End.hintDetail!.text));
        Assert.True(h.End.butttonText.transform.parent!.gameObject.activeSelf);
        Assert.Equal(SelectionState.Normal, h.S.Flow.ContinueButton.currentSelectionState);
        Assert.True(h.End.detail.activeSelf);
        Assert.False(h.S.Hud.UIHud!.activeSelf);
        Assert.True(h.S.Flow.EndCamera.isActiveAndEnabled);
        Assert.Same(h.Card, h.End.HuntedAnimal);
        Assert.Contains("LV_00_Win", h.Analytics.Events);
        Assert.Contains((ProgressionStatus.Complete, "00"), h.Analytics.Progressions);
        Assert.Equal("Interstitial", h.Ads!.Presenter!.CurrentMode);
    }

    [Fact]
    public void A_failure_shows_the_missed_hunt_after_two_seconds_and_writes_nothing()
    {
        using var h = Start();
        var stats = h.Stats;
        // One tuple holds every total a win would touch, so a single comparison at the end shows
        // that none of them moved.
        var before = (stats.Cash, stats.Xps, stats.Level, stats.MatchWin, stats.CurrentLevelNo, stats.TutorialID, h.Profile.silverEarned, Prefs.GetFloat(MissionEnd.ChampionPointsKey));
        h.S.Level.EnemyEscaped();
        h.S.T.Frames(2);
        Assert.True(h.End.gameObject.activeSelf);
        Assert.Contains("Mission Failed", h.S.T.Log.Messages);
        // With the two frames before, this stops just short of two seconds; the 0.4 seconds below
        // pass that mark.
        h.S.T.Seconds(1.8f);
        Assert.False(h.End.MissHunt!.activeSelf);
        h.S.T.Seconds(0.4f);
        Assert.True(h.End.MissHunt.activeSelf);
        // Leaves enough time for a payment to turn up if the loss had started one.
        h.S.T.Seconds(3f);
        Assert.False(h.End.detail!.activeSelf);
        Assert.False(h.End.RewardPaid);
        Assert.Equal(before, (stats.Cash, stats.Xps, stats.Level, stats.MatchWin, stats.CurrentLevelNo, stats.TutorialID, h.Profile.silverEarned, Prefs.GetFloat(MissionEnd.ChampionPointsKey)));
        // The loss itself is reported (MissionFailureReportTests); nothing of a win is.
        Assert.DoesNotContain(h.Analytics.Progressions, p => p.Item1 == ProgressionStatus.Complete);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    public void Championship_points_are_added_only_when_championships_are_on_and_the_animal_counts(int championships, int animal, bool added)
    {
        FakeStandings? standings = null;
        using var h = Start(points: 12.5f, before: _ =>
        {
            // The switches and the starting 100 points are stored before the hunt loads, so its
            // end finds them in place.
            Prefs.SetInt(MissionEnd.ChampionshipsKey, championships);
            Prefs.SetInt(MissionEnd.ChampionAnimalKey + "1", animal);
            Prefs.SetFloat(MissionEnd.ChampionPointsKey, 100f);
            var go = new GameObject("Standings");
            // The object is made before the hunt's scene loads and would go with the old scene
            // without this.
            SceneObject.DontDestroyOnLoad(go);
            standings = go.AddComponent<FakeStandings>();
        });
        Kill(h);
        RunResult(h);
        // With both switches on, 100 + 12.5 = 112.5; in the other three rows the stored 100 stays.
        Assert.Equal(added ? 112.5f : 100f, Prefs.GetFloat(MissionEnd.ChampionPointsKey));
        if (added) Assert.Equal(112.5f, h.Profile.totalPoints);
        // The first arm wins whenever championships are off, so row (0, 1) expects no calls. Row
        // (1, 0) expects the standings to be started and nothing more, and (1, 1) expects the full
        // sequence in this order.
        string[] expected = (championships, added) switch
        {
            (0, _) => [],
            (_, false) => ["StartThis"],
            _ => ["StartThis", "PlayerValueSet 112.5", "AddRandomPoints", "SortRankings"],
        };
        Assert.Equal(expected, standings!.Calls);
    }

    public enum Video { Watched, Fails, NoneAvailable, ClosedEarly }

    [Theory]
    [InlineData(Video.Watched, 12, "24")]
    [InlineData(Video.Fails, 0, "12")]
    [InlineData(Video.NoneAvailable, 0, "12")]
    [InlineData(Video.ClosedEarly, 0, "12")]
    public void The_double_reward_pays_the_points_again_only_for_a_watched_video(Video video, int paid, string shown)
    {
        // Each outcome changes one setting of the instant ads. Closing early needs a 30 second
        // video, so that it is still running when the test closes it after one second.
        var settings = video switch
        {
            Video.Fails => ServiceSetup.InstantAds with { RewardedFailChance = 1f },
            Video.NoneAvailable => ServiceSetup.InstantAds with { RewardedAvailable = false },
            Video.ClosedEarly => ServiceSetup.InstantAds with { RewardedSeconds = 30f },
            _ => ServiceSetup.InstantAds,
        };
        using var h = Start(points: 12f, ads: true, adSettings: settings);
        Kill(h);
        RunResult(h);
        // Read after the hunt has been paid, so the difference below comes from the double reward
        // alone.
        int cash = h.Stats.Cash;
        // The mission-complete interstitial is up first; the player closes it.
        h.Ads!.Presenter!.Close();
        h.S.T.Frames(2);
        h.End.OnDoubleReward();
        h.S.T.Seconds(1f);
        if (video == Video.ClosedEarly) h.Ads!.Presenter!.Close();
        h.S.T.Seconds(0.5f);
        // The 12 points are paid out as cash, and the label goes from 12 to 24; without a watched
        // video both stay as they were.
        Assert.Equal(cash + paid, h.Stats.Cash);
        Assert.Equal(shown, h.End.totalReward!.text);
        bool doubled = paid > 0;
        // The button locks and loses its marker after a payment, but stays open for another try
        // when the video brought nothing.
        Assert.Equal(!doubled, h.End.doubleReward!.interactable);
        Assert.Equal(!doubled, h.End.doubleReward.transform.Find("Attention")!.gameObject.activeSelf);
        // A second press after the payment changes nothing.
        h.End.OnDoubleReward();
        h.S.T.Seconds(0.5f);
        Assert.Equal(cash + paid, h.Stats.Cash);
    }

    [Fact]
    public void A_mission_without_a_hunted_animal_pays_its_own_rewards_and_shows_no_animal_lines()
    {
        using var h = Start(levelCash: 300, silver: 50);
        // A story level: its target was no animal, so nothing of the hunt's card applies.
        var animal = h.S.Animal;
        // The animal leaves both the set-up's list and the scene, so the mission end has no animal
        // to find.
        h.S.M.SetUp.AnimalSpwaned.Clear();
        SceneObject.DestroyImmediate(animal.gameObject);
        var stats = h.Stats;
        int cash = stats.Cash, silver = h.Profile.silverEarned;
        h.S.Hub.rewardCash = 100;
        // Raises the win directly, since there is no animal left whose death could do it.
        h.S.Hud.isLevelComplete = true;
        RunResult(h);
        Assert.Null(h.End.HuntedAnimal);
        // 80 experience stays under the first rank's 100: no level-up screen, no rank reward.
        Assert.False(h.End.levelUp!.activeSelf);
        // 300 for the level + 100 on the hub = 400. The card's 50 silver is in neither this sum
        // nor the silver total.
        Assert.Equal(cash + 400, stats.Cash);
        Assert.Equal(silver, h.Profile.silverEarned);
        Assert.All(h.End.animalLines, l => Assert.False(l.activeSelf));
        // Without an animal there are no points to show, so this label carries the cash and its
        // caption says so.
        Assert.Equal("400", h.End.totalReward!.text);
        Assert.Equal("CASH", h.End.totalRewardCaption!.text);
        Assert.Equal("", h.End.objctiveReward!.text);
        // Without an animal the level speaks for itself: its own objective and experience.
        Assert.Equal(XmlInventory.Instance!.game.Missions[0].Levels[0].Message, h.End.objctive!.text);
        Assert.Equal(80, h.End.XpPaid);
    }

    [Fact]
    public void Continue_replays_the_same_card()
    {
        using var h = Start();
        Prefs.SetInt(LevelManager.SelectedAnimalKey, 0);
        // Kept so that a different HUD object afterwards proves the scene was really loaded again.
        var oldHud = h.S.Hud;
        Kill(h);
        RunResult(h);
        // A rank gained by the kill puts its screen in front of the details, so it is closed
        // before continuing.
        if (h.End.levelUp!.activeSelf) h.End.BackFromLevelUp();
        h.S.Flow.ContinueButton.Press();
        Assert.Contains("On Continue btn", h.S.T.Log.Messages);
        Assert.False(h.End.gameObject.activeSelf);
        h.S.T.Frames(3);
        var hud = GameController.Instance.GS_Controller;
        Assert.NotNull(hud);
        Assert.NotSame(oldHud, hud);
        Assert.Equal(0, Prefs.GetInt(LevelManager.SelectedAnimalKey));
        Assert.False(hud!.IsEnd);
    }

    [Fact]
    public void Continue_goes_through_the_one_hunt_start()
    {
        using var h = Start();
        int replays = 0;
        // Swapped in after Start, so the loading of this hunt is not counted.
        h.S.T.World.Services.Set<IHuntLoader>(new CountingHuntLoader(() => replays++));
        Kill(h);
        RunResult(h);
        var hud = h.S.Hud;
        h.End.OnContinue();
        h.S.T.Frames(3);
        Assert.Equal(1, replays);
        // The counting loader loads nothing, so the same HUD shows that continuing has no second
        // way to start a hunt.
        Assert.Same(hud, GameController.Instance.GS_Controller);
    }

    [Fact]
    public void A_count_up_lasts_two_seconds_in_two_digits_and_starts_over_after()
    {
        using var h = Start();
        var label = h.End.cashReward!;
        int calls = 0;
        var seen = new List<string>();
        // IsCounter advances the label by one step per call and returns true once it is done. The
        // final 400 is therefore not in the collected list and is checked separately.
        while (!h.End.IsCounter(label, 400))
        {
            calls++;
            seen.Add(label.text);
            h.S.T.Frames(1);
            Assert.True(calls < 200, "the count never ended");
        }
        // Two seconds at about 60 frames a second give some 120 calls. The first step is 400 / 120
        // = 3.33, shown as 03.
        Assert.InRange(calls, 118, 121);
        Assert.Equal("03", seen[0]);
        Assert.Equal("400", label.text);
        // Comparing the values with their sorted copy proves that the count does not run
        // backwards.
        Assert.Equal(seen.Select(int.Parse).Order(), seen.Select(int.Parse));
        Assert.All(seen, t => Assert.True(t.Length >= 2));
        h.S.T.Frames(1);
        // Finishing resets the counter, so a new target begins near zero: 7 / 120 is about 0.06
        // and shows as 00, not as a jump to 7.
        Assert.False(h.End.IsCounter(label, 7));
        Assert.Equal("00", label.text);
    }

    [Fact]
    public void The_level_up_screen_is_the_second_screen_and_its_claim_returns_to_the_details()
    {
        using var h = Start();
        Kill(h);
        RunResult(h);
        // Chosen by name, so the test does not depend on whether the kill brought a new rank.
        h.End.SetScreen(MissionFlowScene.LevelUpScreen);
        Assert.True(h.End.levelUp!.activeSelf);
        Assert.False(h.End.detail!.activeSelf);
        h.End.BackFromLevelUp();
        Assert.False(h.End.levelUp.activeSelf);
        Assert.True(h.End.detail.activeSelf);
        // An empty name matches neither screen and leaves both closed.
        h.End.SetScreen("");
        Assert.False(h.End.levelUp.activeSelf || h.End.detail.activeSelf);
    }
}

/// <summary>Counts hunt starts instead of loading.</summary>
sealed class CountingHuntLoader(Action started) : IHuntLoader
{
    /// <summary>
    /// Returns without loading, so the current scene and its HUD stay in place.
    /// </summary>
    public void Load(HuntRequest request, HuntOrigin origin) => started();
}
