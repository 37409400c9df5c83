/*
 * Drives the currency store, the rifle carousel and the loot page through their own handlers and
 * checks balances, stock and what is shown. Most tests open a whole menu with MenuFixture, press
 * something, let game time pass and then read the result; the carousel and the reward text need
 * only a bare GameTestWorld. Saved values are seeded in the callback given to MenuFixture.Open, so
 * they are in place before the menu reads them. Waits are game time stepped by the fixture, and
 * they matter because dialogs, box openings and page changes finish some frames after the press.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Progression;

/// <summary>The currency store's tiles, the rifle carousel and the loot page.</summary>
public class StoreAndLootTests
{
    /// <summary>
    /// The rows pin where the format changes: 1 is padded to 01, 100 and 80000 stay plain without a
    /// thousands separator, and 1,000,000 turns into words.
    /// </summary>
    [Theory]
    [InlineData(1, "01")]
    [InlineData(100, "100")]
    [InlineData(80000, "80000")]
    [InlineData(1_000_000, "1 MILLION")]
    public void A_tile_writes_its_reward_with_two_digits_or_as_a_million(int reward, string text)
    {
        using var w = new GameTestWorld();
        Assert.Equal(text, InAppItem.RewardText(reward));
    }

    /// <summary>
    /// A test-side choice of tile, mapped to InAppStore.Type inside the test. The outcome of the
    /// video and the answer to the purchase are separate columns, so a Cash row ignores the video
    /// and a Video or Gold row ignores accept.
    /// </summary>
    public enum Tile { Video, Cash, Gold }

    // Tile pressed; how its video or purchase ends; cash and gold it adds.
    [Theory]
    [InlineData(Tile.Video, RecordingAds.Video.Watched, true, 100, 0)]
    [InlineData(Tile.Video, RecordingAds.Video.ClosedEarly, true, 0, 0)]
    [InlineData(Tile.Video, RecordingAds.Video.None, true, 0, 0)]
    [InlineData(Tile.Gold, RecordingAds.Video.Watched, true, 0, 1)]
    [InlineData(Tile.Gold, RecordingAds.Video.ClosedEarly, true, 0, 0)]
    [InlineData(Tile.Cash, RecordingAds.Video.None, true, 5000, 0)]
    [InlineData(Tile.Cash, RecordingAds.Video.None, false, 0, 0)]
    public void A_tile_pays_only_for_a_watched_video_or_a_completed_purchase(Tile tile, RecordingAds.Video video, bool accept, int cash, int gold)
    {
        using var f = MenuFixture.Open();
        f.Seconds(0.5f);
        f.Menu.OnStoreButtonClick();
        f.Frames(2);
        var store = f.Menu.cashStore!.GetComponent<InAppStore>()!;
        // The switch binds tighter than the comparison, so the type is matched first and the
        // reward test is added only for Cash. That picks the 5000 tile, whose reward and price the
        // rest of the test expects.
        var item = store.items.First(i => i.myData!.typeOfReward == tile switch
        {
            Tile.Video => InAppStore.Type.Video,
            Tile.Gold => InAppStore.Type.Gold,
            _ => InAppStore.Type.Cash,
        } && (tile != Tile.Cash || i.myData.reward == 5000));
        // The video's outcome has to be set before Buy, which is what asks for the video.
        f.Ads.NextVideo = video;
        // Gold goes to the hunting profile's balance, the one the top bar shows.
        int c = f.Stats.Cash, g = PlayerProfileManager.instance!.goldEarned;
        item.Buy();
        f.Seconds(0.3f);
        if (tile == Tile.Cash)
        {
            // Only the Cash tile goes through the purchase dialog, which needs the wait above to
            // open. The Gold tile is paid for with a watched video, so no dialog is looked for
            // there.
            var dialog = PurchaseService.Local!.OpenDialog!;
            Assert.Equal("$ 0.99", dialog.priceText!.text);
            if (accept) dialog.OnConfirmPurchase();
            else dialog.OnDeclinePurchase();
        }
        f.Seconds(0.3f);
        // Both balances are compared as one pair, so a tile that pays into the wrong one fails
        // too. A confirmed Cash tile must give (c + 5000, g) and a declined one (c, g).
        Assert.Equal((c + cash, g + gold), (f.Stats.Cash, PlayerProfileManager.instance.goldEarned));
    }

    [Fact]
    public void With_three_rifles_next_from_the_last_keeps_the_display_and_holds_the_index_at_the_end()
    {
        using var w = new GameTestWorld();
        var root = new GameObject("Carousel");
        var sc = root.AddComponent<StoreController>();
        // Three entries make 2 the last index. They are assigned before the first frame runs, so
        // the carousel has its rifles by the time it starts up.
        sc.gunsDetail = [.. Enumerable.Range(0, 3).Select(i => new GunsDetail
        {
            gunObj = new GameObject("Gun" + i, root.transform),
            gunDetail = new GameObject("Detail" + i, root.transform),
            button = new GameObject("Dot" + i, root.transform).AddComponent<Image>(),
        })];
        w.Frames(1);
        Assert.Equal((0, 0), (StoreController.index, sc.Shown));
        // The lower end holds just like the upper one: Previous from 0 stays at 0 and does not
        // wrap round to 2.
        sc.Previous();
        Assert.Equal((0, 0), (StoreController.index, sc.Shown));
        sc.Next();
        sc.Next();
        // The static index and the instance's Shown are checked together, because a press past the
        // end must leave both alone rather than move one without the other.
        Assert.Equal((2, 2), (StoreController.index, sc.Shown));
        sc.Next();
        Assert.Equal((2, 2), (StoreController.index, sc.Shown));
        // Despite their names, selectedSprite and originalSprite are compared with the dot's
        // colour, not with a picture.
        Assert.Equal(sc.selectedSprite, sc.gunsDetail[2].button!.color);
        Assert.Equal(sc.originalSprite, sc.gunsDetail[0].button!.color);
        sc.Previous();
        Assert.Equal((1, 1), (StoreController.index, sc.Shown));
        // After moving 0, 1, 2, 2, 1 just one detail panel may be active, so each move has to hide
        // the panel it leaves.
        Assert.Single(sc.gunsDetail, d => d.gunDetail!.activeSelf);
    }

    // The statistics store keeps a gold figure of its own that nothing spends; the page shows the one the top bar shows.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(999, 250)]
    [InlineData(0, 12345)]
    public void The_loot_pages_balances_are_the_ones_the_top_bar_shows(int statsGold, int profileGold)
    {
        // The two gold keys get different figures in all rows but the first, so a page reading the
        // statistics store would show 10 instead of 0, or 999 instead of 250.
        using var f = MenuFixture.Open(() => { Prefs.SetInt(StatsManager.GoldKey, statsGold); Prefs.SetInt(PlayerProfile.GoldKey, profileGold); });
        f.Seconds(0.5f);
        f.Menu.OpenScreen(Page.Lootbox);
        f.Seconds(1.5f);
        var page = f.Page(Page.Lootbox).GetComponent<LootsStore>()!;
        Assert.Equal(UiKit.FormatAmount(profileGold), page.GoldText!.text);
        // The top bar groups thousands; the figures are what must agree.
        static string Digits(string s) => s.Replace(",", "", StringComparison.Ordinal);
        // With 12345 gold, a bar reading 12,345 and a page reading 12345 both reduce to the same
        // digits.
        Assert.Equal(Digits(f.Menu.totalGoldText!.text), Digits(page.GoldText.text));
        Assert.Equal(Digits(f.Menu.totalDollarsText!.text), Digits(page.cashText!.text));

        // Gold earned while away shows on the next visit.
        f.Menu.OpenScreen(Page.Main);
        f.Frames(2);
        // The gold is added while the main page is up, and the page object fetched earlier is read
        // again afterwards. Its text must therefore be refreshed on each visit: 12345 has to
        // become 12352.
        PlayerProfileManager.instance!.UpdateGold(7);
        f.Menu.OpenScreen(Page.Lootbox);
        f.Seconds(1.5f);
        Assert.Equal(UiKit.FormatAmount(profileGold + 7), page.GoldText.text);
    }

    public static TheoryData<int> LootDays()
    {
        var d = new TheoryData<int>();
        // Rows come from DailyLoot.Days itself, so a day added there is tested without touching
        // this list.
        for (int i = 0; i < DailyLoot.Days.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(LootDays))]
    public void Every_day_tile_shows_the_picture_of_its_first_item(int day)
    {
        using var f = MenuFixture.Open();
        f.Menu.OpenScreen(Page.Lootbox);
        f.Seconds(0.5f);
        // DaysList and DailyLoot.Days share one index: tile 0 belongs to day 0, and so on.
        var tile = f.Page(Page.Lootbox).GetComponent<LootsStore>()!.DaysList[day];
        Assert.NotNull(tile.Icon!.sprite);
        // A sprite can be assigned and still be invisible, so the icon's alpha is checked as well.
        Assert.NotEqual(0f, tile.Icon.color.a);
        // This compares references, so ItemPicture has to hand out the same sprite object for an
        // item on repeated calls.
        Assert.Same(LootsStore.ItemPicture(DailyLoot.Days[day].types[0]), tile.Icon.sprite);
    }

    [Fact]
    public void The_loot_page_opens_the_days_box_marks_the_day_and_returns_to_camp_where_a_pack_offer_may_wait()
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(Popup.PurchasePackKey, 0));
        f.Seconds(0.5f);
        // Tapping by handler name goes through the button, so the test also fails if no button
        // that can be tapped is bound to the method.
        Assert.True(UiQuery.TapByHandler(nameof(MainMenuController.OnLootsButtonClick)));
        f.Seconds(0.5f);
        Assert.Equal([Page.Lootbox], f.Showing());
        var page = f.Page(Page.Lootbox).GetComponent<LootsStore>()!;
        Assert.True(page.OpenButton!.activeSelf);
        // The stock is counted first so that the check is on the gain of one and not on the
        // starting number.
        int medikits = KitStock.Count(InventoryType.Health);

        Assert.True(UiQuery.TapByHandler(nameof(LootsStore.Open)));
        f.Frames(2);
        Assert.True(page.IsCollecting);
        // A second press while the box opens is ignored.
        page.Open();
        f.Seconds(1.5f);
        // Two presses were made, yet the day has moved by one and one medikit was added, which
        // shows that the second press had no effect.
        Assert.Equal(1, DailyLoot.DayIndex);
        Assert.Equal(medikits + 1, KitStock.Count(InventoryType.Health));
        Assert.True(page.DaysList[0].collect!.activeSelf);
        Assert.False(page.OpenButton.activeSelf);
        Assert.NotEqual("", page.timer!.text);
        f.Seconds(2f);
        // Nothing is pressed here: the page goes back to the main page by itself once the box has
        // been collected.
        Assert.Equal([Page.Main], f.Showing());
        Assert.Contains(Popup.Instance!.open, p => p.name == "PurchasePack" && p.activeInHierarchy);
        // The box waits its 24 hours; the page offers no second opening.
        f.Menu.OpenScreen(Page.Lootbox);
        f.Frames(2);
        Assert.False(page.OpenButton.activeSelf);
        // Open is called directly because its button is hidden. The method has to refuse by
        // itself, without relying on the button's state.
        page.Open();
        f.Seconds(3f);
        Assert.Equal(1, DailyLoot.DayIndex);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_box_bought_before_its_day_opens_at_once_and_only_when_the_purchase_completes(bool accept, bool opened)
    {
        using var f = MenuFixture.Open();
        f.Seconds(0.5f);
        // Opening the free box first moves DayIndex to 1 and leaves none waiting, which is the
        // state in which the page offers Buy instead of Open.
        DailyLoot.Open(f.Stats, XmlInventory.Instance);
        f.Menu.OpenScreen(Page.Lootbox);
        f.Seconds(0.5f);
        var page = f.Page(Page.Lootbox).GetComponent<LootsStore>()!;
        Assert.False(page.OpenButton!.activeSelf);
        Assert.True(page.BuyButton!.activeSelf);
        Assert.True(UiQuery.TapByHandler(nameof(LootsStore.Buy)));
        f.Seconds(0.3f);
        var dialog = PurchaseService.Local!.OpenDialog!;
        Assert.Equal(LootsStore.BuyPrice, dialog.priceText!.text);
        if (accept) dialog.OnConfirmPurchase();
        else dialog.OnDeclinePurchase();
        f.Seconds(2f);
        // A completed purchase opens the box without a press on Open, taking the index from 1 to
        // 2. A declined one leaves it at 1.
        Assert.Equal(opened ? 2 : 1, DailyLoot.DayIndex);
        // Refresh returning false means that no free box is waiting, whichever way the purchase
        // ended.
        Assert.False(DailyLoot.Refresh(f.Stats));
    }

    [Fact]
    public void The_main_pages_loot_button_counts_down_and_reads_open_while_a_box_waits()
    {
        using var f = MenuFixture.Open();
        f.Seconds(0.6f);
        var label = f.Page(Page.Main).GetComponentInChildren<LootTime>()!;
        Assert.Equal("OPEN!", label.timeText!.text);
        DailyLoot.Open(f.Stats, XmlInventory.Instance);
        f.Seconds(0.6f);
        // Just after an opening the countdown may still read 24:00:00 or already 23:59:59, so both
        // hours are accepted.
        Assert.Matches(@"^2[34]:\d\d:\d\d$", label.timeText.text);
        Assert.Equal([Page.Main], f.Showing());
        // A clock set back years before the opening: still no box, and the label reads one day at most.
        f.T.SetClock(StoredDate.Now.AddYears(-3));
        f.Seconds(0.6f);
        // Counted plainly, the time left would be three years and a day, so the label has to be
        // capped at 24 hours.
        Assert.Equal("24:00:00", label.timeText.text);
        Assert.False(DailyLoot.Refresh(f.Stats));
    }
}
