/*
 * Opens the pop-up offers over a running menu and checks what each one shows, sells and leaves
 * behind. Every test starts its own menu through Menu(); the pop-up tests take the service from
 * Popup.Ensure and press panels by calling their click handlers or through UiQuery. What an offer
 * shows depends on preference keys and on ownership in XmlInventory.Instance, so ownership and
 * cash are arranged before the offer is requested. Where a test checks that a closed panel is
 * gone, it usually runs a few frames first.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Progression;

/// <summary>The three offers of the pop-up service, the item card and the notices.</summary>
public class OfferTests
{
    /// <summary>
    /// The menu runs for half a second before a test touches it. The caller owns the returned
    /// fixture and disposes it with using.
    /// </summary>
    static MenuFixture Menu()
    {
        var f = MenuFixture.Open();
        f.Seconds(0.5f);
        return f;
    }

    [Fact]
    public void The_first_call_of_each_random_offer_only_marks_its_key_and_later_calls_show_offers()
    {
        using var f = Menu();
        var popup = Popup.Ensure();
        // The key has to be absent here: whichever call comes first spends itself on setting the
        // key and returns null. An earlier random offer in this menu would shift the whole
        // sequence by one.
        Assert.False(Prefs.HasKey(Popup.PurchasePackKey));
        Assert.Null(popup.ShowPurchasePack());
        Assert.True(Prefs.HasKey(Popup.PurchasePackKey));
        Assert.NotNull(popup.ShowPurchasePack());

        // The skin offer keeps a key of its own, so the two pack calls above do not count as its
        // first call. IsRandomPack turns true only with the call that really opens an offer.
        Assert.Null(popup.ShowOfferPack());
        Assert.True(Prefs.HasKey(Popup.OfferPackKey));
        Assert.False(popup.IsRandomPack);
        Assert.NotNull(popup.ShowOfferPack());
        Assert.True(popup.IsRandomPack);
    }

    [Fact]
    public void The_random_pack_skips_owned_packs_and_gives_up_after_five_owned_picks()
    {
        using var f = Menu();
        var popup = Popup.Ensure();
        var packs = XmlInventory.Instance!.game.Purchases;
        // With pack 7 the only one not owned, a call can end in just two ways: an offer for index
        // 7, or null after too many owned picks.
        foreach (var p in packs) p.IsPurchased = true;
        var left = packs[7];
        left.IsPurchased = false;
        // Asked for an owned pack, it picks again at random; the picks may all land on owned ones.
        var offer = popup.ShowPurchasePack(0);
        if (offer != null) Assert.Equal(7, offer.index);
        // The picks are random, so both endings are accepted, but null counts only if the retry
        // counter reached its limit. This keeps the test stable without a fixed seed.
        Assert.True(offer != null || popup.randomPackCount == Popup.PackRetries);

        left.IsPurchased = true;
        // The call above may have left the counter at its limit, so it is cleared to make the next
        // failure count from zero.
        popup.randomPackCount = 0;
        Assert.Null(popup.ShowPurchasePack(3));
        Assert.Equal(Popup.PackRetries, popup.randomPackCount);
        // A run of failures is only ended by a success.
        Assert.Null(popup.ShowPurchasePack(3));
        // Pack 7 is asked for by its index and is free again, so no random pick is needed. The
        // offer opens although the counter stands at its limit, and opening it sets the counter
        // back to 0.
        left.IsPurchased = false;
        Assert.NotNull(popup.ShowPurchasePack(7));
        Assert.Equal(0, popup.randomPackCount);
    }

    [Fact]
    public void Leaving_the_pack_screen_brings_the_skin_offer_once_a_visit_after_the_first_leave()
    {
        using var f = Menu();
        int Offers() => SceneObject.FindObjectsOfType<OfferPack>().Count;
        // One round trip through the handlers for opening and leaving the pack screen, with 0.4
        // seconds after each so that the page change and any offer it brings can happen before the
        // count is read.
        void VisitPacks()
        {
            f.Menu.OnPurchasePackButtonClick();
            f.Seconds(0.4f);
            PackUI.Instance!.OnBack();
            f.Seconds(0.4f);
        }
        VisitPacks();
        Assert.Equal(0, Offers());
        VisitPacks();
        Assert.Equal(1, Offers());
        // Closing a random skin offer can bring an upgrade offer in its place, so that one is
        // closed too if present. Otherwise it would still be open during the third visit.
        SceneObject.FindObjectOfType<OfferPack>()!.OnCloseButtonClick();
        SceneObject.FindObjectOfType<InventoryUpgrade>()?.OnUpgradeCloseClick();
        f.Frames(2);
        // The third leave happens in the same menu, where the offer has already been shown, so the
        // count stays at 0.
        VisitPacks();
        Assert.Equal(0, Offers());
    }

    [Fact]
    public void The_pack_offer_opens_the_pack_screen_on_its_pack()
    {
        using var f = Menu();
        // A pack named by index opens on the very first call, unlike the random form, which would
        // only set its key.
        var offer = Popup.Ensure().ShowPurchasePack(4)!;
        f.Frames(2);
        Assert.True(UiQuery.TapByHandler(nameof(PurchasePackOffer.OnPurchaseButtonClick)));
        f.Seconds(0.5f);
        Assert.Equal([MainMenuController.ScreenName.Pack], f.Showing());
        Assert.Equal(4, PackUI.purchaseIndex);
        Assert.Same(XmlInventory.Instance!.game.Purchases[4], PackUI.Instance!.selectedPack);
        // Either ending is accepted for the offer, destroyed or merely hidden; what matters is
        // that it no longer covers the pack screen.
        Assert.True(offer.IsDestroyed || !offer.gameObject.activeInHierarchy);
    }

    // Weapon type offered: a rifle of the catalogue, or none (types 6 and up hold none).
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(7, false)]
    [InlineData(26, false)]
    public void An_offer_for_a_rifle_type_the_catalogue_lacks_shows_nothing(int type, bool shown)
    {
        using var f = Menu();
        var popup = Popup.Ensure();
        Assert.Equal(shown, popup.ShowOfferPack(type) != null);
        Assert.Equal(shown && type < 6, popup.ShowUpgrade(type, UpgradeType.Damage) != null);
    }

    [Fact]
    public void The_skin_offer_shows_the_last_skin_buys_it_for_its_cash_and_short_of_cash_opens_the_currency_store()
    {
        using var f = Menu();
        var popup = Popup.Ensure();
        // Offer type 0 and InventoryType.Sniper_1 must lead to the same rifle, since the offered
        // skin is compared by reference with this rifle's list.
        var rifle = XmlInventory.Instance!.GetCurrentWeapon(InventoryType.Sniper_1)!;
        var offer = popup.ShowOfferPack(0)!;
        Assert.Same(rifle.Skins[^1], offer.skin);
        Assert.True(offer.buyButton!.activeSelf);
        int price = rifle.Skins[^1].DiscountCash;

        // One unit below the price is the closest case that must be refused: the skin stays
        // unowned, the cash is untouched and the currency store opens instead.
        f.Stats.Cash = price - 1;
        offer.OnBuyButtonClick();
        Assert.False(rifle.Skins[^1].IsPurchased);
        Assert.True(f.Menu.cashStore!.activeSelf);
        Assert.Equal(price - 1, f.Stats.Cash);
        f.Menu.cashStore.SetActive(false);

        offer = popup.ShowOfferPack(0)!;
        // An index beyond the skin list leaves the selection on the last skin, while index 1 moves
        // it.
        offer.OnSkinButtonClick(99);
        Assert.Same(rifle.Skins[^1], offer.skin);
        offer.OnSkinButtonClick(1);
        Assert.Same(rifle.Skins[1], offer.skin);
        f.Stats.Cash = price + 5000;
        // The cost is taken from the skin now selected, not from the last one that set price. The
        // 5000 on top leaves a remainder to check: price + 5000 - cost.
        int cost = rifle.Skins[1].DiscountCash;
        offer.OnBuyButtonClick();
        Assert.True(rifle.Skins[1].IsPurchased);
        Assert.Equal(price + 5000 - cost, f.Stats.Cash);
        // The item card shows what was bought.
        Assert.Contains(popup.open, p => p.name == "ClaimInventory");
    }

    [Fact]
    public void Closing_the_random_skin_offer_brings_one_upgrade_offer_and_closing_that_ends_the_chain()
    {
        using var f = Menu();
        var popup = Popup.Ensure();
        // The result is dropped on purpose: this first call only sets the key, and the next one
        // opens the offer.
        popup.ShowOfferPack();
        var skin = popup.ShowOfferPack()!;
        skin.OnCloseButtonClick();
        // Closing hands over from one random offer to the next: the pack flag falls, an upgrade
        // offer opens and the upgrade flag rises. That offer must not be for a skin, since a skin
        // was just turned down.
        Assert.False(popup.IsRandomPack);
        var upgrade = SceneObject.FindObjectOfType<InventoryUpgrade>();
        Assert.NotNull(upgrade);
        Assert.True(popup.IsRandomUpgrade);
        Assert.NotEqual(UpgradeType.Skin, upgrade.currentUpgrade!.Value.type);
        upgrade.OnUpgradeCloseClick();
        f.Frames(2);
        Assert.False(popup.IsRandomUpgrade);
        Assert.Null(SceneObject.FindObjectOfType<InventoryUpgrade>());
        // A skin offer opened by hand (not at random) closes on its own.
        popup.ShowOfferPack(2)!.OnCloseButtonClick();
        f.Frames(2);
        Assert.Null(SceneObject.FindObjectOfType<InventoryUpgrade>());
    }

    [Fact]
    public void The_upgrade_offer_sells_the_next_level_for_the_tracks_price_and_nothing_at_the_top()
    {
        using var f = Menu();
        var popup = Popup.Ensure();
        var rifle = XmlInventory.Instance!.GetCurrentWeapon(InventoryType.Sniper_2)!;
        var offer = popup.ShowUpgrade(1, UpgradeType.Range)!;
        // The price is read before buying, while the track still stands at the level being left.
        // Cash is then set to exactly that sum, so the purchase must succeed with nothing to spare
        // and end at 0.
        int price = rifle.Range.Cash;
        Assert.Equal(price, offer.currentUpgrade!.Value.price);
        f.Stats.Cash = price;
        offer.OnUpgradeCashClick();
        Assert.Equal((1, 0), (rifle.Range.Index, f.Stats.Cash));

        // The last index of Values is the top of the track. No next level exists there, so the
        // request returns null.
        rifle.Range.Index = rifle.Range.Values.Count - 1;
        Assert.Null(popup.ShowUpgrade(1, UpgradeType.Range));
        // A skin upgrade offers the late skin, while it is not owned.
        var skin = InventoryUpgrade.Offer(rifle, UpgradeType.Skin)!.Value.skin!;
        // The late skin is number 10 by index, or the last one in a shorter list: 6 skins give
        // index 5, 15 skins give index 10.
        Assert.Same(rifle.Skins[Math.Min(rifle.Skins.Count - 1, 10)], skin);
        skin.IsPurchased = true;
        Assert.Null(InventoryUpgrade.Offer(rifle, UpgradeType.Skin));
    }

    [Fact]
    public void The_connection_notices_show_and_the_spinner_is_made_once()
    {
        using var f = Menu();
        var popup = Popup.Ensure();
        popup.ServerConnecting(true);
        Assert.True(popup.IsConnecting);
        // The repeated call must reuse the spinner. The search includes inactive objects so that a
        // hidden duplicate would be counted as well.
        popup.ServerConnecting(true);
        Assert.Single(SceneObject.FindObjectsOfType<Transform>(includeInactive: true), t => t.gameObject.name == "ServerConnecting");
        // The notice replaces the spinner: showing it ends the connecting state without a call to
        // ServerConnecting(false).
        var notice = popup.ShowNoInternet();
        Assert.False(popup.IsConnecting);
        Assert.True(notice.activeInHierarchy);
        Assert.True(ModalStack.Current.Back());
        f.Frames(2);
        Assert.True(notice.IsDestroyed || !notice.activeInHierarchy);
    }
}
