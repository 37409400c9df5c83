/*
 * Checks the contract of the purchase service: a request opens one confirmation and its callback
 * receives one outcome. The tests pass a list's Add method as the callback, so a missing or
 * repeated answer shows in the list. The local store is reached through PurchaseService.Local in a
 * running menu, while a world can register its own IPurchaseService, which PurchaseService.Current
 * then returns.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Progression;

/// <summary>The local store: it asks, answers each request once, and grants nothing it did not complete.</summary>
public class PurchaseServiceTests
{
    /// <summary>
    /// Four ways for the dialog to end: its two buttons, the back action of the modal stack, and
    /// its object being switched off from outside. The last two press no button, yet must still
    /// count as a refusal.
    /// </summary>
    public enum Close { Accept, Decline, Escape, Hidden }

    // How the confirmation ends; whether the store is set to fail; the one answer expected.
    [Theory]
    [InlineData(Close.Accept, false, PurchaseOutcome.Bought)]
    [InlineData(Close.Accept, true, PurchaseOutcome.Failed)]
    [InlineData(Close.Decline, false, PurchaseOutcome.Declined)]
    [InlineData(Close.Decline, true, PurchaseOutcome.Declined)]
    [InlineData(Close.Escape, false, PurchaseOutcome.Declined)]
    [InlineData(Close.Hidden, false, PurchaseOutcome.Declined)]
    public void Each_request_is_answered_once_by_how_the_confirmation_ends(Close close, bool fail, PurchaseOutcome expected)
    {
        using var f = MenuFixture.Open();
        var store = PurchaseService.Local!;
        // The setting matters only once the player accepts; a declined request answers Declined
        // whether or not the store would have failed.
        store.FailPurchases = fail;
        var answers = new List<PurchaseOutcome>();
        store.Buy(new PurchaseRequest("sku_test", "Test", "$ 1.99"), answers.Add);
        f.Frames(2);
        var dialog = store.OpenDialog!;
        Assert.True(store.IsBusy);
        Assert.True(ModalStack.Current.Contains(dialog.gameObject));
        // Opening the dialog is no answer: the store is busy and the callback stays silent until
        // the confirmation ends.
        Assert.Empty(answers);
        switch (close)
        {
            case Close.Accept: dialog.OnConfirmPurchase(); break;
            case Close.Decline: dialog.OnDeclinePurchase(); break;
            case Close.Escape: Assert.True(ModalStack.Current.Back()); break;
            case Close.Hidden: dialog.gameObject.SetActive(false); break;
        }
        f.Frames(2);
        Assert.Equal([expected], answers);
        Assert.False(store.IsBusy);
        Assert.Null(store.OpenDialog);
        // Pressing again on a closed confirmation answers nothing more.
        dialog.OnConfirmPurchase();
        Assert.Single(answers);
    }

    [Fact]
    public void A_request_while_another_is_open_fails_at_once_and_leaves_the_first_open()
    {
        using var f = MenuFixture.Open();
        var store = PurchaseService.Local!;
        var first = new List<PurchaseOutcome>();
        var second = new List<PurchaseOutcome>();
        store.Buy(new PurchaseRequest("a", "A", "$ 1"), first.Add);
        store.Buy(new PurchaseRequest("b", "B", "$ 2"), second.Add);
        // No frame runs between the two requests, so the refusal of the second must arrive inside
        // its own Buy call. The dialog still shows product A afterwards, and its confirmation
        // answers only the first.
        Assert.Equal([PurchaseOutcome.Failed], second);
        Assert.Empty(first);
        Assert.Equal("A", store.OpenDialog!.productText!.text);
        store.OpenDialog.OnConfirmPurchase();
        Assert.Equal([PurchaseOutcome.Bought], first);
    }

    [Fact]
    public void A_world_with_its_own_purchase_service_uses_it()
    {
        using var w = new GameTestWorld();
        var mine = new AlwaysFails();
        w.World.Services.Set<IPurchaseService>(mine);
        Assert.Same(mine, PurchaseService.Current);
        // Local is null because the registered service is not the local store, so code that uses
        // Local has to allow for that.
        Assert.Null(PurchaseService.Local);
    }

    /// <summary>
    /// Answers within the Buy call itself and never reports being busy, the shortest behaviour the
    /// interface permits.
    /// </summary>
    sealed class AlwaysFails : IPurchaseService
    {
        public bool IsBusy => false;
        public void Buy(PurchaseRequest request, Action<PurchaseOutcome> done) => done(PurchaseOutcome.Failed);
    }
}
