/*
 * Builds and runs the page that offers one aid before a hunt; the same class serves both aids, and
 * a flag passed to Build picks the texts, picture and accent. Build creates the whole hierarchy,
 * stores the references OnEnable needs and returns the page switched off. Switching it on runs
 * OnEnable, which chooses between the offer cards and the ready panel and writes price and
 * balance. The buttons hold no purchase logic: they forward to MainMenuController, looked up at
 * each press, so a press without a controller does nothing.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The thermal and indicator pages shown before a mission: the aid for the coming hunt for 5000 cash or a
/// rewarded video, either of which starts the hunt. An aid the player owns already just starts it. With no video
/// ready, WATCH shows <see cref="noVideo"/> and the page stays: the hunt never starts without the aid asked for.
/// </summary>
public sealed class AidPage : Behaviour
{
    /// <summary>
    /// OnEnable gives offers and ready opposite states, so one of the two shows at a time; they
    /// occupy the same area.
    /// </summary>
    public GameObject? offers;
    public GameObject? ready;
    /// <summary>
    /// The label inside the Buy button, which Build finds by path; it stays null when the path does
    /// not match, and OnEnable then skips the price.
    /// </summary>
    public Text? priceText;
    public Text? balanceText;
    /// <summary>The "no video" notice, a dialog of the modal stack.</summary>
    public GameObject? noVideo;

    /// <summary>
    /// Only the notice is switched on. The page under it keeps its state, so cash and decline are
    /// still there once the notice is closed.
    /// </summary>
    public void ShowNoVideo()
    {
        if (noVideo != null) noVideo.SetActive(true);
    }

    /// <summary>
    /// Build passes this method to the notice by name, without a delegate, so no direct call to it
    /// appears in this class.
    /// </summary>
    public void OnNoVideoClose()
    {
        MainMenuController.RaiseClickSound();
        if (noVideo != null) noVideo.SetActive(false);
    }

    /// <summary>
    /// Ownership and balance are read once per activation; a change made while the page is open
    /// shows only after it is switched off and on again.
    /// </summary>
    protected override void OnEnable()
    {
        var c = MainMenuController.Instance;
        // Without a controller the aid counts as not owned, so the offers are shown.
        bool owned = c != null && c.AidAlreadyOwned;
        if (offers != null) offers.SetActive(!owned);
        if (ready != null) ready.SetActive(owned);
        // A missing stats manager counts as a balance of 0. The colour test below includes
        // equality: at a price of 5000, a balance of 5000 gets the normal colour and 4999 the red
        // one.
        int cash = StatsManager.Instance?.Cash ?? 0;
        if (priceText != null)
        {
            priceText.text = MainMenuController.AidPrice.ToString(CultureInfo.InvariantCulture);
            // Red when the balance cannot pay: the button still explains why it refuses.
            priceText.color = cash >= MainMenuController.AidPrice ? ArtPalette.Ink : ArtPalette.DangerDark;
        }
        if (balanceText != null) balanceText.text = MenuStrings.Format("menu.aid.balance", cash.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The flag picks the payment: true spends cash, false asks for the rewarded video.
    /// </summary>
    public void OnBuyCash() => MainMenuController.Instance?.OnIndicatorThermalBuy(true);
    public void OnBuyVideo() => MainMenuController.Instance?.OnIndicatorThermalBuy(false);
    public void OnStart() => MainMenuController.Instance?.OnAidStart();
    public void OnDecline() => MainMenuController.Instance?.OnAidDecline();

    // ---- the page's look ----

    public static AidPage Build(Transform parent, bool thermal)
    {
        // Becomes part of the string terms, such as "menu.aid.thermal.title" and
        // "menu.aid.thermal.text", so the tables need the same set of terms for both keys.
        string key = thermal ? "thermal" : "indicator";
        var accent = thermal ? Color.Hex("#FF7A3D") : ArtPalette.Cool;
        // The page component does not exist yet here, so the back action calls the controller
        // directly and only borrows the name of OnDecline.
        var (page, body) = MenuKit.Page(parent, thermal ? "Thermal" : "Indicator", thermal ? "THERMAL VISION" : "TARGET INDICATOR",
            "menu.aid." + key + ".title", thermal ? "Thermal" : "Indicator", accent,
            () => MainMenuController.Instance?.OnAidDecline(), nameof(OnDecline), new Vector2(980f, 480f));
        var aid = page.gameObject.AddComponent<AidPage>();

        // Left: the aid itself.
        var show = MenuKit.Rect("Aid", body, new Vector2(0f, 0.5f), new Vector2(360f, 436f), new Vector2(22f, 0f), new Vector2(0f, 0.5f));
        MenuKit.Panel(show, ArtPalette.Mix(new Color(0.04f, 0.05f, 0.07f, 0.85f), accent.WithAlpha(0.85f), 0.12f), 20f, edge: accent.WithAlpha(0.45f));
        var pic = MenuKit.Rect("Picture", show, new Vector2(0.5f, 1f), new Vector2(200f, 200f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        MenuKit.Image(pic, MenuKit.Picture("Items/" + (thermal ? "Thermal" : "Indicator")));
        MenuKit.Label(MenuKit.Rect("Text", show, new Vector2(0.5f, 0f), new Vector2(310f, 170f), new Vector2(0f, 24f), new Vector2(0.5f, 0f)),
            "", 20, MenuKit.Text, TextAnchor.UpperCenter, term: "menu.aid." + key + ".text");

        // Right: the two ways to get it, or the start when it is owned.
        var right = MenuKit.Rect("Right", body, new Vector2(1f, 0.5f), new Vector2(560f, 436f), new Vector2(-22f, 0f), new Vector2(1f, 0.5f));
        MenuKit.Label(MenuKit.Rect("Heading", right, new Vector2(0.5f, 1f), new Vector2(540f, 40f), new Vector2(0f, -8f), new Vector2(0.5f, 1f)),
            "FOR YOUR NEXT HUNT", 20, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.aid.heading");

        // Same size and offset as the Ready panel below, so the two would overlap if both were
        // active.
        var offers = MenuKit.Rect("Offers", right, new Vector2(0.5f, 0.5f), new Vector2(560f, 360f), new Vector2(0f, -20f));
        aid.offers = offers.gameObject;
        // The cards sit 90 above and 90 below the centre. At 160 high each, that leaves a gap of
        // 20 and fills 340 of the 360 available.
        var cash = Offer(offers, "Cash", new Vector2(0f, 90f), MenuKit.Picture("Items/Cash"), ArtPalette.Cash, "menu.aid.cash");
        var buy = MenuKit.Rect("Buy", cash, new Vector2(1f, 0.5f), new Vector2(210f, 70f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        MenuKit.Button(buy, "", MenuLook.Primary, aid.OnBuyCash, nameof(OnBuyCash), "Store");
        // The caption is built empty because OnEnable writes the price. The path depends on how
        // MenuKit.Button names its children: if those names change, the price disappears without
        // an error.
        aid.priceText = buy.Find("Row/Label")?.gameObject.GetComponent<Text>();
        if (aid.priceText != null) aid.priceText.fontSize = 28;
        aid.balanceText = MenuKit.Label(MenuKit.Rect("Balance", cash, new Vector2(0f, 0f), new Vector2(300f, 30f), new Vector2(124f, 14f), new Vector2(0f, 0f)),
            "", 16, MenuKit.TextDim, TextAnchor.MiddleLeft);

        var video = Offer(offers, "Video", new Vector2(0f, -90f), MenuKit.Icon("Video", 128, ArtPalette.CoolLight), ArtPalette.Cool, "menu.aid.video");
        var watch = MenuKit.Rect("Watch", video, new Vector2(1f, 0.5f), new Vector2(210f, 70f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        MenuKit.Button(watch, "WATCH", MenuLook.Info, aid.OnBuyVideo, nameof(OnBuyVideo), "Play", "menu.aid.watch");

        var ready = MenuKit.Rect("Ready", right, new Vector2(0.5f, 0.5f), new Vector2(560f, 360f), new Vector2(0f, -20f));
        aid.ready = ready.gameObject;
        var check = MenuKit.Rect("Check", ready, new Vector2(0.5f, 1f), new Vector2(96f, 96f), new Vector2(0f, -30f), new Vector2(0.5f, 1f));
        MenuKit.Image(check, MenuKit.Icon("Check", 128, ArtPalette.Success));
        MenuKit.Label(MenuKit.Rect("Text", ready, new Vector2(0.5f, 0.5f), new Vector2(520f, 80f), new Vector2(0f, 10f)),
            "", 24, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "menu.aid.owned");
        var go = MenuKit.Rect("Start", ready, new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(0f, 30f), new Vector2(0.5f, 0f));
        MenuKit.Button(go, "HUNT", MenuLook.Primary, aid.OnStart, nameof(OnStart), "Play", "menu.hunt", 30);
        // OnEnable makes the real choice at each activation; this is only the state before the
        // first one.
        ready.gameObject.SetActive(false);

        aid.noVideo = MenuKit.Notice(page, "NoVideo", "notice.novideo.title", "notice.novideo.text", nameof(OnNoVideoClose));

        // Done last, when the references are set: opening the page later then triggers OnEnable,
        // which fills the texts left empty here.
        page.gameObject.SetActive(false);
        return aid;
    }

    /// <summary>
    /// Lays out the part both offers share, picture and text on the left, and returns the card so
    /// the caller can put its own button on the right. The picture ends at 24 + 84 = 108 and the
    /// text starts at 124.
    /// </summary>
    static RectTransform Offer(RectTransform parent, string name, Vector2 at, Sprite? picture, Color accent, string term)
    {
        var card = MenuKit.Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(540f, 160f), at);
        MenuKit.Panel(card, new Color(1f, 1f, 1f, 0.05f), 18f, edge: accent.WithAlpha(0.45f));
        var pic = MenuKit.Rect("Picture", card, new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(24f, 8f), new Vector2(0f, 0.5f));
        MenuKit.Image(pic, picture);
        MenuKit.Label(MenuKit.Rect("Text", card, new Vector2(0f, 0.5f), new Vector2(200f, 90f), new Vector2(124f, 10f), new Vector2(0f, 0.5f)),
            "", 22, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: term);
        return card;
    }
}
