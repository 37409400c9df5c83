using Morvane.Engine;

namespace Morvane;

/// <summary>How a purchase for real money ended. Only <see cref="Bought"/> grants anything.</summary>
public enum PurchaseOutcome { Bought, Declined, Failed }

/// <summary>What the player is asked to pay for: the store's product id, its name and its price text.</summary>
public sealed record PurchaseRequest(string sku, string title, string price);

/// <summary>
/// The store that takes real money. It answers each request once, on the main loop; a request made while
/// another is open fails at once, so a double press can never pay twice.
/// </summary>
public interface IPurchaseService
{
    bool IsBusy { get; }
    void Buy(PurchaseRequest request, Action<PurchaseOutcome> done);
}

/// <summary>The world's purchase service: the one registered in its services, else the local one.</summary>
public static class PurchaseService
{
    public static IPurchaseService Current
    {
        get
        {
            var services = World.Current.Services;
            var s = services.Get<IPurchaseService>();
            if (s != null) return s;
            var local = new LocalPurchaseService();
            services.Set<IPurchaseService>(local);
            return local;
        }
    }

    /// <summary>The local service of this world when that is the one in use (tests switch it to fail).</summary>
    public static LocalPurchaseService? Local => Current as LocalPurchaseService;
}

/// <summary>
/// The store on this machine: an in-game confirmation names the product and its price, and the player accepts
/// or declines. With <see cref="FailPurchases"/> an accepted purchase fails as a store error would, so the
/// failure path is playable and testable. Nothing is charged: the price is only shown.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    /// <summary>Accepted purchases fail (the store's error) instead of going through.</summary>
    public bool FailPurchases { get; set; }

    PurchaseDialog? dialog;
    Action<PurchaseOutcome>? pending;

    public bool IsBusy => pending != null;

    /// <summary>The confirmation now on screen, or null.</summary>
    public PurchaseDialog? OpenDialog => pending != null && dialog != null && dialog.gameObject.activeInHierarchy ? dialog : null;

    public void Buy(PurchaseRequest request, Action<PurchaseOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(done);
        if (pending != null)
        {
            Log.Warning($"Purchase \"{request.sku}\" asked while another is open; it is refused.");
            done(PurchaseOutcome.Failed);
            return;
        }
        if (dialog == null || dialog.IsDestroyed) dialog = PurchaseDialog.Build(Parent());
        pending = done;
        dialog.Show(request, Answer);
    }

    void Answer(bool accepted)
    {
        var done = pending;
        pending = null;
        var outcome = !accepted ? PurchaseOutcome.Declined : FailPurchases ? PurchaseOutcome.Failed : PurchaseOutcome.Bought;
        Log.Info("Purchase: " + outcome.ToString());
        done?.Invoke(outcome);
    }

    // Over every screen, on the ad service's persistent canvas when there is one.
    static Transform Parent()
    {
        var ads = AdsManager.Instance;
        if (ads != null) return ads.OwnCanvas.transform;
        return Canvas.Create("PurchaseCanvas", AdsManager.CanvasSortingOrder + 10).transform;
    }
}
