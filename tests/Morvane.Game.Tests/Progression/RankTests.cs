/*
 * Follows player progress from a rank reached to what the interface shows and pays for it. The
 * reward tests rest on RankReward.PaidKey, the last rank already paid: the gap between it and the
 * level is what a panel or the next menu pays. The level road tests compare LevelProgress.Entries
 * with the catalogue, first as data and then as an opened page. The remaining tests cover the
 * experience panels and the animated progress row, where world time has to be stepped before a
 * result can be read.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Progression;

/// <summary>The rank reward of the level-up panel and of the menu's first frame, the experience panel and the level road.</summary>
public class RankTests
{
    /// <summary>
    /// Builds a panel by hand. The object is switched off before the component is added, so nothing
    /// runs on enabling until all the references are set. It is returned inactive; the caller
    /// activates it once the level and the paid record are ready, since activation is what pays.
    /// </summary>
    static LevelUp Panel()
    {
        var go = new GameObject("LevelUp");
        go.SetActive(false);
        var p = go.AddComponent<LevelUp>();
        var texts = new Text[6];
        for (int i = 0; i < texts.Length; i++) texts[i] = new GameObject("T" + i, go.transform).AddComponent<Text>();
        (p.upText, p.cashText, p.goldText, p.xpsText, p.lessLVlText, p.CurrentLvlText) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
        p.claim = new GameObject("Claim", go.transform).AddComponent<Button>();
        p.doubleReward = new GameObject("Double", go.transform).AddComponent<Button>();
        return p;
    }

    // Rank reached; texts of the panel; cash and gold paid.
    [Theory]
    [InlineData(1, "RANK 1", "RANK 0", 50, 5)]
    [InlineData(4, "RANK 4", "RANK 3", 200, 20)]
    [InlineData(12, "RANK 12", "RANK 11", 600, 60)]
    public void A_new_rank_reads_RANK_and_pays_fifty_cash_and_five_gold_a_rank_once(int rank, string up, string less, int cash, int gold)
    {
        using var w = new GameTestWorld();
        w.AddDataServices();
        var stats = StatsManager.Instance!;
        // Setting the record one rank below the new level leaves exactly one rank to pay. For rank
        // 4 the record is 3, and the payment is 4 × 50 = 200 cash and 4 × 5 = 20 gold.
        Prefs.SetInt(RankReward.PaidKey, rank - 1);
        stats.Level = rank;
        stats.Xps = 7;
        // Cash and gold are noted before the panel is shown, because showing it already pays the
        // reward.
        int c = stats.Cash, g = PlayerProfileManager.instance!.goldEarned;
        var p = Panel();
        p.gameObject.SetActive(true);
        Assert.Equal((up, up, less, "7"), (p.upText!.text, p.CurrentLvlText!.text, p.lessLVlText!.text, p.xpsText!.text));
        Assert.Equal((cash.ToString(), gold.ToString()), (p.cashText!.text, p.goldText!.text));
        Assert.Equal((c + cash, g + gold), (stats.Cash, PlayerProfileManager.instance.goldEarned));
        // Shown again, the same rank pays nothing more.
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        Assert.Equal((c + cash, g + gold), (stats.Cash, PlayerProfileManager.instance.goldEarned));
        Assert.False(p.doubleReward!.interactable);
    }

    [Theory]
    [InlineData(RecordingAds.Video.Watched, 400)]
    [InlineData(RecordingAds.Video.ClosedEarly, 200)]
    [InlineData(RecordingAds.Video.None, 200)]
    public void The_double_reward_pays_the_rank_cash_again_only_after_a_watched_video(RecordingAds.Video video, int shown)
    {
        using var f = MenuFixture.Open();
        var stats = f.Stats;
        // Record 3 and level 4 leave rank 4 to pay, worth 200 cash. A watched video adds the same
        // 200 again, giving the 400 in the first row; the other rows stay at 200.
        Prefs.SetInt(RankReward.PaidKey, 3);
        stats.Level = 4;
        int before = stats.Cash;
        var p = Panel();
        p.gameObject.SetActive(true);
        // The outcome of the video must be chosen before the press that asks for it. The half
        // second afterwards lets the answer come back to the panel.
        f.Ads.NextVideo = video;
        p.OnDoubleReward();
        f.Seconds(0.5f);
        Assert.Equal(shown.ToString(), p.cashText!.text);
        Assert.Equal(before + shown, stats.Cash);
        // A second press pays nothing more.
        p.OnDoubleReward();
        f.Seconds(0.5f);
        // An upper bound that suits all three rows: 200 for the rank and at most one further 200
        // for the doubling, however often the button is pressed.
        Assert.True(stats.Cash <= before + 400);
        Assert.Equal(video == RecordingAds.Video.Watched, p.Doubled);
    }

    [Fact]
    public void A_rank_reached_in_the_menu_waits_for_the_next_menu_and_is_paid_there_once()
    {
        // One preference store is handed to all three menus and acts as the save that outlives
        // each of them.
        var prefs = new MemoryPreferenceStore();
        using (var first = MenuFixture.Open(() => Prefs.SetInt(StatsManager.DailyBonusKey, 0), prefs))
        {
            first.Seconds(1f);
            // A save without a record starts it at its rank: old ranks are not paid again.
            Assert.Equal(0, Prefs.GetInt(RankReward.PaidKey));
            // Exactly the 100 experience of the first level, so rank 1 is reached with nothing
            // left over while this menu is still open.
            PackGrant.AddExperience(first.Stats, 100);
            Assert.Equal(1, first.Stats.Level);
        }
        // Read from the store after the first menu has been disposed, so the comparison starts
        // from the saved cash and not from a live value.
        int cash = prefs.GetInt(StatsManager.CashKey);
        using (var second = MenuFixture.Open(null, prefs))
        {
            second.Seconds(1f);
            Assert.Contains(Popup.Instance!.open, p => p.name == "LevelReward" && p.activeInHierarchy);
            Assert.Equal(cash + 50, second.Stats.Cash);
            // The reward was paid when this menu opened, so asking again finds nothing due and
            // returns false.
            Assert.False(Popup.Instance.CheckLevelReward());
        }
        using var third = MenuFixture.Open(null, prefs);
        third.Seconds(1f);
        Assert.DoesNotContain(Popup.Instance!.open, p => p.name == "LevelReward");
        Assert.Equal(cash + 50, third.Stats.Cash);
    }

    [Fact]
    public void The_level_road_puts_the_first_skin_not_owned_on_top_and_lists_the_rest_by_level()
    {
        using var w = new GameTestWorld();
        var game = w.AddDataServices().game;
        var (main, rows) = LevelProgress.Entries(game, 0);
        var firstNotOwned = game.Weapons.SelectMany(x => x.Skins).First(s => !s.IsPurchased);
        Assert.Equal(firstNotOwned.Name, main!.name);
        // Skin rows are tilted by 17, whereas the gear and bullet rows in the next test have
        // rotation 0.
        Assert.Equal(17f, rows.First(r => game.Weapons.SelectMany(x => x.Skins).Any(s => s.Name == r.name)).rotation);
        Assert.Equal(rows.Select(r => r.level).Order(), rows.Select(r => r.level));
        // The skin on top must not appear a second time among the rows.
        Assert.DoesNotContain(rows, r => r.name == main.name);
    }

    [Fact]
    public void With_every_skin_owned_the_road_lists_only_gears_and_bullets_still_above_the_level()
    {
        using var w = new GameTestWorld();
        var game = w.AddDataServices().game;
        foreach (var s in game.Weapons.SelectMany(x => x.Skins)) s.IsPurchased = true;
        // The level is set on the manager as well as passed to Entries, because gear ownership
        // depends on the player's level and the expected list below is built from it.
        StatsManager.Instance!.Level = 8;
        var (main, rows) = LevelProgress.Entries(game, 8);
        Assert.Null(main);
        var gears = game.Gears.Faces.Concat(game.Gears.Masks).Concat(game.Gears.Helmets).ToList();
        var waiting = gears.Where(g => !g.IsPurchased).Select(g => g.Name).Concat(game.Bullets.Where(b => !b.IsPurchased).Select(b => b.Name));
        // Both sides are sorted by name, so only the set of names is compared here and not the
        // order of the rows.
        Assert.Equal(waiting.Order(), rows.Select(r => r.name).Order());
        // A gear at or below the level reads as owned and waits for nothing.
        Assert.DoesNotContain(rows, r => r.level <= 8);
        Assert.All(rows, r => Assert.Equal(0f, r.rotation));
    }

    [Fact]
    public void The_level_road_page_fills_its_main_area_and_rows_and_follows_a_purchase()
    {
        using var f = MenuFixture.Open();
        f.Menu.OpenScreen(MainMenuController.ScreenName.LevelProgress);
        f.Seconds(1f);
        var road = f.Page(MainMenuController.ScreenName.LevelProgress).GetComponent<LevelProgress>()!;
        Assert.True(road.IsMainSkinSet);
        int rows = road.levelOrder.Count;
        Assert.True(rows > 0);
        Assert.Equal("0/" + road.Main!.level, road.mainProgress!.text);
        var skin = XmlInventory.Instance!.game.Weapons.SelectMany(x => x.Skins).First(s => s.Name == road.Main.name);
        skin.IsPurchased = true;
        // The page is left and opened again because the change of ownership is picked up on
        // opening.
        f.Menu.OpenScreen(MainMenuController.ScreenName.Main);
        f.Menu.OpenScreen(MainMenuController.ScreenName.LevelProgress);
        f.Frames(2);
        Assert.NotEqual(skin.Name, road.Main!.name);
        // Only one row disappears: the next unowned skin moves from the list to the main area,
        // taking the place of the one just bought.
        Assert.Equal(rows - 1, road.levelOrder.Count);
    }

    [Fact]
    public void The_experience_panel_reads_the_hunting_level_and_shows_a_level_up_once()
    {
        using var f = MenuFixture.Open();
        // A level reached while the menu is up (a card upgrade): the main page has already been shown.
        Prefs.SetInt(PlayerProfileManager.LevelUpNoticeKey, 1);
        f.Menu.OpenScreen(MainMenuController.ScreenName.LevelProgress);
        var xps = f.Page(MainMenuController.ScreenName.LevelProgress).GetComponentInChildren<XPs>(includeInactive: true)!;
        f.Frames(2);
        var profile = PlayerProfileManager.instance!;
        int need = profile.playerProfile!.GetRequiredXP(profile.playerLevel);
        Assert.Equal($"XP's : {profile.playerXP} / {need}", xps.xpsCout!.text);
        Assert.True(xps.Levelup!.activeSelf);
        // Showing the level-up clears the static notice, which is why the second opening of the
        // page finds nothing to show.
        Assert.Equal(0, XPs.MLevelup);
        f.Menu.OpenScreen(MainMenuController.ScreenName.Main);
        f.Menu.OpenScreen(MainMenuController.ScreenName.LevelProgress);
        f.Frames(1);
        Assert.False(xps.Levelup.activeSelf);
    }

    [Fact]
    public void A_card_upgrade_is_followed_by_the_experience_it_gave_and_the_banner_hides_by_itself()
    {
        // The save is written before the menu starts, so the card is read with these values. The
        // 1000 silver covers the stored requirement of 400.
        using var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(XmlInventory.FirstTimeKey, 1);
            Prefs.SetInt("animalLevel_1", 3);
            Prefs.SetInt("animalXP_1", 60);
            Prefs.SetInt("animalSilverReq_1", 400);
            Prefs.SetInt("animalCurrentCards_1", 2);
            Prefs.SetInt(PlayerProfile.SilverKey, 1000);
        });
        f.Menu.OpenScreen(MainMenuController.ScreenName.Mission);
        f.Seconds(0.5f);
        var cards = MissionCards.instance!;
        cards.CardClick(0);
        cards.OnUpgradeClick();
        var upgrade = cards.upgradeCard!.GetComponent<UpgradeCard>()!;
        Assert.Equal(UpgradeCard.Outcome.Upgraded, upgrade.TryUpgrade());
        var panel = upgrade.XpsPanel!.GetComponent<XpsPanelNew>()!;
        // The experience panel waits for the celebration to end, so it must still be hidden
        // straight after the upgrade.
        Assert.False(panel.gameObject.activeSelf);
        // Both waits use the durations held by the components plus a 0.2 second margin, so the
        // test still fits if those durations are changed.
        f.Seconds(upgrade.celebrationSeconds + 0.2f);
        Assert.False(upgrade.UpgradeCardNew!.activeSelf);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal("+90 XP", panel.ExperienceText!.text);
        f.Seconds(panel.showSeconds + 0.2f);
        Assert.False(panel.gameObject.activeSelf);
    }

    // Frame time of the run; the row must reach its value after one second of it, whatever the rate.
    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    [InlineData(0.37f)]
    public void An_animated_progress_row_reaches_its_value_after_one_second_of_frame_time(float dt)
    {
        using var w = new GameTestWorld();
        var go = new GameObject("Row");
        var p = go.AddComponent<ProgressUI>();
        p.filler = new GameObject("Fill", go.transform).AddComponent<Image>();
        p.count = new GameObject("Count", go.transform).AddComponent<Text>();
        p.title = new GameObject("Title", go.transform).AddComponent<Text>();
        // One step before Show puts the world at the frame time under test before the animation
        // begins.
        w.World.Step(dt);
        p.Show(30f, 40f, "RANK XP");
        Assert.Equal("RANK XP", p.title.text);
        float last = -1f;
        float t = 0f;
        // The loop stops before a full second, so the value must still be rising and below 0.75.
        // With dt = 0.37 it takes two steps and ends at 0.74 seconds.
        while (t < 0.99f - dt)
        {
            w.World.Step(dt);
            t += dt;
            Assert.True(p.Shown >= last);
            Assert.True(p.Shown < 0.75f);
            last = p.Shown;
        }
        // The loop ends no earlier than 0.99 - dt, so three more steps reach at least 0.99 + 2dt.
        // Even at 1/144 that is about 1.004 seconds, past the end of the animation.
        for (int i = 0; i < 3; i++) w.World.Step(dt);
        // 30 of 40 is 0.75, which the text shows as 75%.
        Assert.Equal(0.75f, p.Shown, 3);
        Assert.Equal("75%", p.count.text);
        // Without animation it is set at once, and a full scale of zero reads empty.
        p.Show(5f, 0f);
        Assert.Equal((0f, "00"), (p.Shown, p.count.text));
    }
}
