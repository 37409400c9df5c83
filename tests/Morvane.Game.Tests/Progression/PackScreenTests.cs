/*
 * Plays the pack screen through a running menu, from choosing a pack to the store's answer.
 * OpenPacks starts the menu, sets the static PackUI.purchaseIndex and enters the page; Tap presses
 * a control by the name of its handler and lets time pass. A purchase goes from PackUI to the
 * local PurchaseService, whose open dialog decides whether the pack is granted. The banner is
 * tested beside it because pressing it leads to the same screen, and the scroll rule is checked as
 * plain arithmetic.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Progression;

/// <summary>The pack screen played with the pointer: choosing, buying through the store's confirmation, the currency store.</summary>
public class PackScreenTests
{
    /// <summary>
    /// Fails at once, naming the handler, if no control can be pressed for it, so a hidden button
    /// is not mistaken for a later fault. The 0.4 seconds let the screen react before the caller
    /// looks.
    /// </summary>
    static void Tap(MenuFixture f, string handler)
    {
        Assert.True(UiQuery.TapByHandler(handler), "nothing to press for " + handler);
        f.Seconds(0.4f);
    }

    static MenuFixture OpenPacks(int index = 0)
    {
        var f = MenuFixture.Open();
        f.Seconds(0.5f);
        // The index has to be in place before the page opens, since the page opens on it. It is
        // static, so it is written every time, even for 0, instead of relying on what it held
        // before.
        PackUI.purchaseIndex = index;
        Tap(f, nameof(MainMenuController.OnPurchasePackButtonClick));
        Assert.Equal([Page.Pack], f.Showing());
        return f;
    }

    public enum Answer { Accept, Decline, StoreFails }

    [Theory]
    [InlineData(Answer.Accept, true)]
    [InlineData(Answer.Decline, false)]
    [InlineData(Answer.StoreFails, false)]
    public void A_pack_is_granted_only_when_the_purchase_completes(Answer answer, bool granted)
    {
        using var f = OpenPacks();
        var pack = XmlInventory.Instance!.game.Purchases[0];
        var face = XmlInventory.Instance.game.Gears.Faces[1];
        int cash = f.Stats.Cash, xps = f.Stats.Xps, level = f.Stats.Level;
        // The store is told to fail before the press, yet the dialog still opens: the failure
        // shows only after the player confirms.
        if (answer == Answer.StoreFails) PurchaseService.Local!.FailPurchases = true;

        Tap(f, nameof(PackUI.OnPurchaseButtonClick));
        var dialog = PurchaseService.Local!.OpenDialog;
        Assert.NotNull(dialog);
        Assert.Equal("$ 0.99", dialog.priceText!.text);
        // Nothing moves while the player is asked.
        Assert.Equal((cash, false), (f.Stats.Cash, pack.IsPurchased));
        // The StoreFails row confirms as well. Only Decline takes the other button, so the two
        // refusals reach the screen by different ways.
        Tap(f, answer == Answer.Decline ? nameof(PurchaseDialog.OnDeclinePurchase) : nameof(PurchaseDialog.OnConfirmPurchase));

        Assert.Null(PurchaseService.Local.OpenDialog);
        Assert.Equal(granted, pack.IsPurchased);
        Assert.Equal(granted, face.IsPurchased);
        Assert.Equal(granted ? cash + 3000 : cash, f.Stats.Cash);
        // The granted pair (1, 50) is where 150 experience lands from rank 0, as the first rank
        // costs 100. In the refused rows both values must equal those noted before the press.
        Assert.Equal(granted ? (1, 50) : (level, xps), (f.Stats.Level, f.Stats.Xps));
        // A bought pack moves the screen on to the next; a refused one stays.
        Assert.Equal(granted ? 1 : 0, PackUI.purchaseIndex);
        if (!granted) Assert.True(f.Menu.messageBox!.activeSelf);
    }

    [Fact]
    public void A_second_press_while_the_store_asks_opens_nothing_more_and_an_owned_pack_offers_no_purchase()
    {
        using var f = OpenPacks();
        var ui = PackUI.Instance!;
        ui.OnPurchaseButtonClick();
        var dialog = PurchaseService.Local!.OpenDialog;
        // The handler is called directly with no frame in between, so the open dialog alone must
        // stop the second request.
        ui.OnPurchaseButtonClick();
        Assert.Same(dialog, PurchaseService.Local.OpenDialog);
        dialog!.OnConfirmPurchase();
        int cash = f.Stats.Cash;
        // The completed purchase has moved the screen on to the next pack, so the bought one has
        // to be chosen again before its owned state can be seen.
        ui.OnButtonClick(0);
        f.Frames(2);
        Assert.False(ui.buyButton!.activeSelf);
        Assert.True(ui.ownedMark!.activeSelf);
        // The button is hidden by now, but the handler is called anyway: it must itself refuse an
        // owned pack, without a dialog or a charge.
        ui.OnPurchaseButtonClick();
        Assert.Null(PurchaseService.Local.OpenDialog);
        Assert.Equal(cash, f.Stats.Cash);
    }

    [Fact]
    public void Get_cash_opens_the_currency_store_over_the_pack_screen_and_back_closes_it()
    {
        using var f = OpenPacks();
        // Straight after a cancelled purchase, as a player who found the pack too dear.
        Tap(f, nameof(PackUI.OnPurchaseButtonClick));
        Tap(f, nameof(PurchaseDialog.OnDeclinePurchase));
        Tap(f, nameof(PackUI.OnCashStoreClick));
        Assert.True(f.Menu.cashStore!.activeInHierarchy);
        // The currency store lies over the page and is not a page itself, so the list of showing
        // screens still holds only the pack screen. Going back then closes the store and leaves
        // the page.
        Assert.Equal([Page.Pack], f.Showing());
        Assert.True(ModalStack.Current.Back());
        f.Frames(2);
        Assert.False(f.Menu.cashStore.activeSelf);
        Assert.Equal([Page.Pack], f.Showing());
    }

    [Fact]
    public void The_banner_rotates_the_packs_not_owned_drops_a_bought_one_and_hides_with_none_left()
    {
        // The starter pack and the deep magazine (packs 0 and 3 of the game file) were bought before.
        var owned = new[] { 0, 3 };
        // The two keys are written in the callback given to Open, so the packs are already owned
        // when the banner builds its list.
        using var f = MenuFixture.Open(() => { Prefs.SetInt("pack_starter", 1); Prefs.SetInt("pack_deep_magazine", 1); });
        f.Seconds(0.5f);
        var banner = DiscountOffer.Instance!;
        var packs = XmlInventory.Instance!.game.Purchases;
        Assert.Equal(packs.Count - owned.Length, banner.itemsList.Count);
        Assert.DoesNotContain(banner.itemsList, i => owned.Contains(i.index));
        var seen = new HashSet<int>();
        // Each round checks that exactly one item is active, notes its pack and waits one hold.
        // Forty rounds leave ample time for a change; at least four different packs must turn up,
        // in no fixed order.
        for (int k = 0; k < 40; k++)
        {
            Assert.Single(banner.itemsList, i => i.gameObject.activeSelf);
            seen.Add(banner.currentItem!.index);
            f.Seconds(DiscountOffer.Hold);
        }
        Assert.True(seen.Count > 3, "the banner shows one pack only");

        // Pressing it opens the pack screen on its pack.
        var shown = banner.currentItem!;
        shown.Buy();
        f.Seconds(0.5f);
        Assert.Equal([Page.Pack], f.Showing());
        Assert.Same(packs[shown.index], PackUI.Instance!.selectedPack);

        // ToList settles which packs to visit before the loop changes the ownership that the
        // filter reads. The banner is told about each pack after it is marked as owned, and hides
        // once its list is empty.
        foreach (var p in packs.Where(p => !p.IsPurchased).ToList())
        {
            p.IsPurchased = true;
            banner.PurchasedItem(p);
        }
        Assert.Empty(banner.itemsList);
        Assert.False(banner.gameObject.activeSelf);
    }

    // Pack chosen, packs in the list, where the list scrolls (0 top, 1 end).
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(2, 10, 0f)]
    [InlineData(3, 10, 0.4f)]
    [InlineData(5, 10, 0.6f)]
    [InlineData(7, 10, 0.8f)]
    [InlineData(8, 10, 1f)]
    [InlineData(9, 10, 1f)]
    [InlineData(4, 5, 1f)]
    public void The_list_scrolls_to_keep_the_chosen_pack_in_view(int index, int count, float share)
        => Assert.Equal(share, PackUI.ScrollShare(index, count), 3);

    [Fact]
    public void The_arrows_step_through_the_packs_and_stop_at_both_ends()
    {
        using var f = OpenPacks();
        var ui = PackUI.Instance!;
        int last = XmlInventory.Instance!.game.Purchases.Count - 1;
        ui.LeftRightButton(false);
        Assert.Equal(0, PackUI.purchaseIndex);
        // Three more presses than there are steps, so the last ones arrive at the end of the list
        // and must leave the index there.
        for (int i = 0; i < last + 3; i++) ui.LeftRightButton(true);
        Assert.Equal(last, PackUI.purchaseIndex);
        Assert.Same(XmlInventory.Instance.game.Purchases[last], ui.selectedPack);
        Assert.True(ui.packButtons[last].Selected);
        // Counting the selected buttons shows that each step also cleared the highlight of the
        // pack it left.
        Assert.Equal(1, ui.packButtons.Count(b => b.Selected));
    }
}
