/*
 * Opens the bullet-skin and gear screens from the real menu and checks what they show, what a
 * purchase costs and what the player wears afterwards. Open stores the balances and the level
 * first and then presses the menu's own entry button, so the screens read their values as in a
 * normal run. The tests pick items through the managers or by label, then compare the manager's
 * buttons and preview model with StatsManager and StoreWallet.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Store;

/// <summary>The bullet-skin and gear screens in the real menu.</summary>
public class ShopScreenTests
{
    /// <summary>
    /// The values are stored inside the callback so that they are in place for the menu's start.
    /// What a caller does not name is 0: no money and the lowest level.
    /// </summary>
    static MenuFixture Open(string handler, int gold = 0, int cash = 0, int level = 0)
    {
        var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(PlayerProfile.GoldKey, gold);
            Prefs.SetInt(StatsManager.CashKey, cash);
            Prefs.SetInt(StatsManager.LevelKey, level);
            Prefs.SetInt("RateUsCounter", 50);
        });
        Assert.True(UiQuery.TapByHandler(handler), "no entry button " + handler);
        f.Seconds(0.4f);
        return f;
    }

    /// <summary>
    /// Looked up anew at each use, so it works only after Open has brought the screen up.
    /// </summary>
    static BulletManager Bullets => SceneObject.FindObjectOfType<BulletManager>()!;
    static GearsManager Gears => SceneObject.FindObjectOfType<GearsManager>()!;

    [Theory]
    // player level, skin shown -> lock and badge shown, price shown
    [InlineData(0, 1, true)]
    [InlineData(3, 1, false)]   // reached by level: owned
    [InlineData(8, 7, true)]
    public void A_bullet_skin_reached_by_level_shows_no_lock_badge_or_price(int level, int skin, bool locked)
    {
        using var f = Open(nameof(MainMenuController.OnBulletButtonClick), level: level);
        Bullets.OnItemClick(skin);
        f.Frames(2);
        // The list is in skin order, so the skin number is also the tile's index.
        var tile = Bullets.itemButtons[skin];
        Assert.Equal(locked, tile.lockMark!.activeSelf);
        Assert.Equal(locked, tile.badge!.activeSelf);
        Assert.Equal(locked, Bullets.priceGroup!.activeSelf);
        // An owned skin offers either the button to select it or the mark that it is selected,
        // depending on what is equipped.
        Assert.Equal(!locked, Bullets.SelectButton!.gameObject.activeSelf || Bullets.SelectedButton!.gameObject.activeSelf);
        Assert.Equal(locked, Bullets.buyButton!.gameObject.activeSelf);
        // The model shows the skin that was pressed even while it is locked, so a player can look
        // before buying.
        Assert.Equal(skin, Bullets.bulletModel!.GetComponent<BulletSkinModel>()!.SkinId);
    }

    /// <summary>
    /// The skin costs 25 gold: 25 leaves 0, while 24 is one short, stays untouched and opens the
    /// store.
    /// </summary>
    [Theory]
    // gold -> bought and equipped, currency store opened
    [InlineData(25, true, false)]
    [InlineData(24, false, true)]
    public void Buying_a_bullet_skin_equips_it_and_a_short_balance_opens_the_currency_store(int gold, bool bought, bool store)
    {
        using var f = Open(nameof(MainMenuController.OnBulletButtonClick), gold: gold);
        // A known start value, so the last check can show that buying a bullet skin does not write
        // the face slot.
        StatsManager.Instance!.FaceId = 0;
        Assert.True(UiQuery.TapByLabel("Red Tracer"));
        f.Frames(3);
        Assert.True(UiQuery.TapByHandler(nameof(BulletManager.OnBuyItem)));
        f.Seconds(0.3f);
        Assert.Equal(bought ? 4 : 0, StatsManager.Instance.BulletSkinId);
        Assert.Equal(bought ? 0 : gold, StoreWallet.Gold);
        Assert.Equal(store, f.Showing().Contains(MainMenuController.ScreenName.Pack));
        Assert.Equal(0, StatsManager.Instance.FaceId);
    }

    [Fact]
    public void Leaving_a_gear_tab_returns_the_bust_to_what_that_tab_wears()
    {
        using var f = Open(nameof(MainMenuController.OnGearsButtonClick), cash: 100);
        var bust = Gears.character!;
        Assert.Equal(0, Gears.tab);
        Gears.OnItemClick(4);
        // Pressing an item puts it on the bust as a preview, without a purchase.
        Assert.Equal(4, bust.faceId);
        Gears.OnMenuClick(2);
        // Nothing was bought on the first tab, so the bust goes back to face 0.
        Assert.Equal(0, bust.faceId);
        Gears.OnItemClick(6);
        Assert.Equal(6, bust.helmetId);
        Gears.OnMenuClick(3);
        Assert.Equal(0, bust.helmetId);
        Assert.Empty(Gears.currentList);
        // This tab has no items, so there is nothing to buy: the call must not fail and the cash
        // must stay at 100.
        Gears.OnBuyItem();
        Assert.Equal(100, StoreWallet.Cash);
    }

    [Fact]
    public void Buying_a_gear_pays_cash_and_equips_only_that_tab()
    {
        using var f = Open(nameof(MainMenuController.OnGearsButtonClick), cash: 2000);
        Gears.OnMenuClick(1);
        Gears.OnItemClick(1);
        Gears.OnBuyItem();
        // The mask costs 1200, which leaves 800 of the 2000.
        Assert.Equal(800, StoreWallet.Cash);
        Assert.Equal(1, StatsManager.Instance!.MaskId);
        Assert.Equal(0, StatsManager.Instance.FaceId);
        Assert.True(Gears.SelectedButton!.gameObject.activeSelf);
        Assert.Equal(1, Gears.character!.maskId);
    }
}
