/*
 * Asks the player to accept or decline one purchase and hands the result to a callback as true or
 * false. Build makes the card once and leaves it hidden; LocalPurchaseService keeps it and calls
 * Show for each request. The buttons, the dialog's cancel action and OnDisable all end in Close,
 * which uses up the stored callback, so each Show is answered at most once.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>The local store's confirmation: the product, its price, BUY and CANCEL. Escape cancels.</summary>
public sealed class PurchaseDialog : Behaviour
{
    public Text? productText, priceText;
    Action<bool>? answer;

    /// <summary>
    /// Overwrites a callback still waiting without calling it, so the caller must not show a second
    /// request before the first is answered; LocalPurchaseService refuses one while its own is
    /// pending.
    /// </summary>
    public void Show(PurchaseRequest request, Action<bool> onAnswer)
    {
        answer = onAnswer;
        if (productText != null) productText.text = request.title;
        if (priceText != null) priceText.text = request.price;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
    }

    public void OnConfirmPurchase() => Close(true);

    public void OnDeclinePurchase() => Close(false);

    // A dialog closed any other way (a scene change) declines, so the asker always hears back.
    protected override void OnDisable()
    {
        if (answer != null) Close(false);
    }

    void Close(bool accepted)
    {
        // The field is emptied before the dialog is hidden, because hiding it runs OnDisable,
        // which would otherwise call Close(false) and turn an accepted purchase into a declined
        // one.
        var a = answer;
        answer = null;
        if (a == null) return;
        MainMenuController.RaiseClickSound();
        if (gameObject.activeSelf) gameObject.SetActive(false);
        a(accepted);
    }

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    internal static PurchaseDialog Build(Transform parent)
    {
        ProgressStrings.EnsureLoaded();
        // Declared ahead of the component because the cancel lambda captures the variable; it
        // stays null until AddComponent assigns it.
        PurchaseDialog? d = null;
        var (root, card) = UiKit.Dialog(parent, "PurchaseDialog", new Vector2(560f, 350f), MenuKit.Look, () => d?.OnDeclinePurchase());
        d = root.AddComponent<PurchaseDialog>();
        MenuKit.Image(MenuKit.Rect("Icon", card, Top, new Vector2(64f, 64f), new Vector2(0f, -22f)), MenuKit.Icon("Store", 96, ArtPalette.Amber));
        MenuKit.Label(MenuKit.Rect("Title", card, Top, new Vector2(500f, 40f), new Vector2(0f, -92f)), "CONFIRM PURCHASE", 28, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "progress.buy.title");
        d.productText = MenuKit.Label(MenuKit.Rect("Product", card, Top, new Vector2(500f, 34f), new Vector2(0f, -136f)), "", 24, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        d.productText.gameObject.AddComponent<VerbatimText>();
        d.priceText = MenuKit.Label(MenuKit.Rect("Price", card, Top, new Vector2(500f, 40f), new Vector2(0f, -172f)), "", 30, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        MenuKit.Label(MenuKit.Rect("Note", card, Bottom, new Vector2(500f, 24f), new Vector2(0f, 98f)), "", 15, MenuKit.TextDim, TextAnchor.MiddleCenter, term: "progress.buy.note");
        MenuKit.Button(MenuKit.Rect("Cancel", card, Bottom, new Vector2(220f, 62f), new Vector2(-120f, 26f)), "CANCEL", MenuLook.Secondary, d.OnDeclinePurchase, nameof(OnDeclinePurchase), null, "menu.cancel");
        MenuKit.Button(MenuKit.Rect("Buy", card, Bottom, new Vector2(220f, 62f), new Vector2(120f, 26f)), "BUY", MenuLook.Primary, d.OnConfirmPurchase, nameof(OnConfirmPurchase), "Check", "progress.buy.confirm");
        root.SetActive(false);
        return d;
    }
}
