/*
 * Drives the weapon store through the menu's own buttons and checks what the player would see and
 * pay. OpenStore starts a MenuFixture, seeds preferences in its callback and taps through from the
 * main page; the tests then press controls by handler name or label, run frames so the UI can
 * react, and read InventoryManager, the wallet, the catalogue and the list of showing screens. The
 * store and the rifles are reached through static instances, so OpenStore has to come first in
 * each test.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Store;

/// <summary>The weapon store in the real menu scene, pressed through the UI as a player presses it.</summary>
public class StoreScreenTests
{
    /// <summary>
    /// The seeding goes in as a callback so that the fixture can apply it as part of opening the
    /// menu. The result owns the running scene, and the caller must dispose it.
    /// </summary>
    static MenuFixture OpenStore(int gold = 0, int cash = 0)
    {
        var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(PlayerProfile.GoldKey, gold);
            Prefs.SetInt(StatsManager.CashKey, cash);
            Prefs.SetInt("RateUsCounter", 50);
        });
        Assert.True(UiQuery.TapByHandler(nameof(MainMenuController.OnInventoryButtonClick)), "no store button on the main page");
        f.Frames(3);
        Assert.Contains(MainMenuController.ScreenName.Inventory, f.Showing());
        return f;
    }

    /// <summary>
    /// Read from Instance at each use, since every test opens its own menu and a stored reference
    /// would point at an earlier one.
    /// </summary>
    static InventoryManager Store => InventoryManager.Instance!;

    /// <summary>
    /// Fails with the label in the message when nothing matches, then runs three frames so the
    /// press has taken effect before the caller looks.
    /// </summary>
    static void Tap(MenuFixture f, string label)
    {
        Assert.True(UiQuery.TapByLabel(label), $"nothing to press reads '{label}'");
        f.Frames(3);
    }

    /// <summary>
    /// The player owns the starter rifle shown first but not the Kodiak, so pressing its tile must
    /// swap the upgrade button for the buy button as well as change title and model.
    /// </summary>
    [Fact]
    public void Pressing_a_rifle_tile_shows_that_rifle_on_the_table_and_in_the_panel()
    {
        using var f = OpenStore();
        Assert.Equal("Field Ranger", Store.title!.text);
        Tap(f, "Kodiak .50");
        Assert.Equal("Kodiak .50", Store.title!.text);
        // Models on the table are named after their InventoryType, which ties the displayed object
        // to the pressed tile.
        Assert.Equal(InventoryType.Sniper_6.ToString(), Store.storeModel!.currentModel!.name);
        Assert.True(Store.ivBuyButton!.gameObject.activeInHierarchy);
        Assert.False(Store.upgradeButton!.gameObject.activeInHierarchy);
    }
}

/// <summary>The weapon store's money paths through its buttons: what a short balance, a video and the claim view do.</summary>
public class StoreScreenFlowTests
{
    /// <summary>
    /// The before callback runs after the standard keys are set, so it can add to them or override
    /// them for one test.
    /// </summary>
    static MenuFixture OpenStore(int gold = 0, int cash = 0, Action? before = null)
    {
        var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(PlayerProfile.GoldKey, gold);
            Prefs.SetInt(StatsManager.CashKey, cash);
            Prefs.SetInt("RateUsCounter", 50);
            before?.Invoke();
        });
        Assert.True(UiQuery.TapByHandler(nameof(MainMenuController.OnInventoryButtonClick)));
        f.Frames(3);
        return f;
    }

    static InventoryManager Store => InventoryManager.Instance!;
    static Weapon Rifle(int i) => XmlInventory.Instance!.game.Weapons[i];

    /// <summary>
    /// Tries the handler name first and falls back to the label only when that finds nothing; the
    /// short-circuit keeps one call from pressing two controls.
    /// </summary>
    static void Press(MenuFixture f, string handlerOrLabel)
    {
        Assert.True(UiQuery.TapByHandler(handlerOrLabel) || UiQuery.TapByLabel(handlerOrLabel), $"nothing to press for '{handlerOrLabel}'");
        f.Frames(3);
    }

    /// <summary>
    /// The rifle costs 40 gold and the skin 4000 cash, so each has a row one unit short and a row
    /// with the exact price, which ends at zero.
    /// </summary>
    [Theory]
    // gold, cash, what is pressed after opening the carbine -> currency store opened, gold after, cash after
    [InlineData(39, 0, "rifle", true, 39, 0)]
    [InlineData(40, 0, "rifle", false, 0, 0)]
    [InlineData(24, 0, "zoom", true, 24, 0)]
    [InlineData(0, 3999, "skin", true, 0, 3999)]
    [InlineData(0, 4000, "skin", false, 0, 0)]
    public void A_short_balance_opens_the_currency_store_and_takes_nothing(int gold, int cash, string what, bool opensStore, int goldAfter, int cashAfter)
    {
        // Upgrades and skins are tried on a rifle already owned, while the rifle row needs it
        // unowned. The key must be written before loading, hence the callback.
        using var f = OpenStore(gold, cash, () => { if (what != "rifle") Prefs.SetInt("Timberline CarbineSniper_2", 1); });
        Press(f, "Timberline Carbine");
        switch (what)
        {
            case "rifle": Press(f, nameof(InventoryManager.OnItemBuy)); break;
            case "zoom": Press(f, nameof(InventoryManager.OnUpgradeButtonClick)); Press(f, nameof(InventoryManager.OnBuyButtonClick)); break;
            default: Press(f, nameof(InventoryManager.OnSkinButtonClick)); Press(f, "Marsh Reed Camo"); Press(f, nameof(InventoryManager.OnBuyButtonClick)); break;
        }
        f.Seconds(0.3f);
        Assert.Equal(goldAfter, StoreWallet.Gold);
        Assert.Equal(cashAfter, StoreWallet.Cash);
        Assert.Equal(opensStore, f.Showing().Contains(MainMenuController.ScreenName.Pack));
        // The && binds tighter than the ||, so success means the claim view is shown or, for the
        // rifle row, that the rifle is now owned. When the currency store opens, both must be
        // false.
        Assert.Equal(!opensStore, Store.ClaimShown || what == "rifle" && Rifle(1).IsPurchased);
        if (opensStore)
        {
            // A refused purchase must grant nothing, whichever of the three items was tried.
            Assert.Equal(0, Rifle(1).Zoom.Index);
            Assert.False(Rifle(1).Skins[1].IsPurchased);
            Assert.True(Store.message!.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// The full price is 90 gold. One step of 5 % is 4.5, but the price drops by a whole 4, so a
    /// watched video leaves 86 and the other two cases leave 90.
    /// </summary>
    [Theory]
    [InlineData(RecordingAds.Video.Watched, 1)]
    [InlineData(RecordingAds.Video.ClosedEarly, 0)]
    [InlineData(RecordingAds.Video.None, 0)]
    public void A_discount_step_comes_only_from_a_video_watched_to_the_end(RecordingAds.Video video, int steps)
    {
        using var f = OpenStore();
        Press(f, "Ridgeback .300");
        Press(f, nameof(InventoryManager.OnDiscountButtonClick));
        Assert.True(Store.discountPanel!.gameObject.activeSelf);
        Assert.Equal("5%", UiKit.LabelOf(Store.discountPanel.buttons[0])!.text);
        // Set before the click, because the click is what asks for the video and receives this
        // result.
        f.Ads.NextVideo = video;
        Store.discountPanel.buttons[0].onClick.Invoke();
        f.Seconds(0.5f);
        Assert.Equal(steps, Rifle(2).DiscountID);
        Assert.Equal(90 - steps * 4, Rifle(2).Cash);
        Assert.Equal(0, StoreWallet.Gold);
        // After one step the next button in the row has to become pressable, so that the player
        // can go on.
        if (steps == 1) Assert.True(Store.discountPanel.buttons[1].interactable);
    }

    /// <summary>
    /// Twenty saved steps make the clip track free. Opening the upgrade bar must not buy it, since
    /// another track is on show; the purchase happens once the clip track itself is pressed, and it
    /// resets the steps.
    /// </summary>
    [Fact]
    public void A_track_discounted_to_nothing_is_bought_when_shown_and_its_steps_start_again()
    {
        using var f = OpenStore(before: () => Prefs.SetInt("0Clip_UpgradeDiscountID", 20));
        Press(f, nameof(InventoryManager.OnUpgradeButtonClick));
        Assert.Equal(0, Rifle(0).ClipSize.Index);
        Assert.True(UiQuery.TapByName("TrackClip"));
        f.Frames(3);
        Assert.Equal(1, Rifle(0).ClipSize.Index);
        Assert.Equal(0, Rifle(0).ClipSize.DiscountID);
        Assert.True(Store.ClaimShown);
    }

    /// <summary>
    /// Level 4 is the last one. With 999 gold in hand, a missing buy button cannot be put down to a
    /// short balance.
    /// </summary>
    [Fact]
    public void At_the_top_level_the_buy_and_discount_buttons_are_gone()
    {
        using var f = OpenStore(gold: 999, before: () => Prefs.SetInt("0Damage_UpgradeUpgrade", 4));
        Press(f, nameof(InventoryManager.OnUpgradeButtonClick));
        Assert.True(UiQuery.TapByName("TrackDamage"));
        f.Frames(3);
        Assert.False(Store.buyButton!.gameObject.activeInHierarchy);
        Assert.False(Store.discountButton!.gameObject.activeInHierarchy);
        Assert.False(Store.freeBuyButton!.gameObject.activeInHierarchy);
        Assert.Equal(999, StoreWallet.Gold);
    }

    /// <summary>
    /// Escape works in two stages: the first press closes the bar and restores the worn skin on the
    /// model, the second leaves the store for the main page.
    /// </summary>
    [Fact]
    public void Escape_steps_back_from_a_bar_to_the_rifle_and_the_preview_back_to_the_worn_skin()
    {
        using var f = OpenStore();
        Press(f, nameof(InventoryManager.OnSkinButtonClick));
        Press(f, "Snowfield White");
        var skin = Store.storeModel!.currentModel!.GetComponent<WeaponSkin>()!;
        // The model wears the previewed skin 2 while the rifle's own SkinIndex stays 0, so
        // previewing alone changes nothing the player owns.
        Assert.Equal(2, skin.skinIndex);
        Assert.Equal(0, Rifle(0).SkinIndex);
        Escape(f); f.Frames(2);
        Assert.Equal(UpgradeType.None, Store.currentUpgradeType);
        Assert.Equal(0, skin.skinIndex);
        Assert.Contains(MainMenuController.ScreenName.Inventory, f.Showing());
        Escape(f);
        f.Seconds(0.4f);
        Assert.Contains(MainMenuController.ScreenName.Main, f.Showing());
        Assert.False(Store.storeModel.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// A watched video adds 2500 cash, and the buy follows whatever the video's outcome. With 4000
    /// in hand the skin is therefore bought even though the video was closed early.
    /// </summary>
    [Theory]
    // video, cash before -> skin bought, cash after, currency store opened
    [InlineData(RecordingAds.Video.Watched, 2000, true, 500, false)]     // 2000 + 2500 pays the 4000 skin
    [InlineData(RecordingAds.Video.ClosedEarly, 2000, false, 2000, true)] // no bonus; the buy is still tried
    [InlineData(RecordingAds.Video.ClosedEarly, 4000, true, 0, false)]
    public void The_free_button_pays_cash_for_a_watched_video_and_then_tries_the_buy(RecordingAds.Video video, int cash, bool bought, int cashAfter, bool store)
    {
        using var f = OpenStore(cash: cash, before: () => Prefs.SetInt("Timberline CarbineSniper_2", 1));
        Press(f, "Timberline Carbine");
        Press(f, nameof(InventoryManager.OnSkinButtonClick));
        Press(f, "Marsh Reed Camo");
        f.Ads.NextVideo = video;
        Press(f, nameof(InventoryManager.OnFreeBuyClick));
        f.Seconds(0.3f);
        Assert.Equal(bought, Rifle(1).Skins[1].IsPurchased);
        // Buying a skin also equips it, so the worn index moves to 1 exactly when the purchase
        // succeeds.
        Assert.Equal(bought ? 1 : 0, Rifle(1).SkinIndex);
        Assert.Equal(cashAfter, StoreWallet.Cash);
        Assert.Equal(store, f.Showing().Contains(MainMenuController.ScreenName.Pack));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    static void Escape(MenuFixture f)
    {
        InputFeed.KeyDown(KeyCode.Escape);
        f.Frames(1);
        InputFeed.KeyUp(KeyCode.Escape);
        f.Frames(1);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 3)]
    public void The_skin_bar_opens_on_the_worn_skin_or_the_second_during_the_skin_tutorial(int tutorial, int opened)
    {
        // Skin 3 is saved as both worn and owned. With tutorial value 0 the bar opens on it; with
        // value 2 the bar opens on position 1 even though skin 3 is worn.
        using var f = OpenStore(before: () => { Prefs.SetInt(StatsManager.TutorialIDKey, tutorial); Prefs.SetInt("Field RangerSkinIndex", 3); Prefs.SetInt("skin_0_3", 1); });
        Press(f, nameof(InventoryManager.OnSkinButtonClick));
        Assert.Equal(opened, Store.currentIndex);
    }
}
