/*
 * Builds and drives three popup cards: a pack offer, a skin offer for one rifle, and an upgrade
 * offer for one rifle. Each static Build lays out its card, adds the component, stores the Popup
 * that owns it, fills the fields and calls owner.Opened last, on a finished card. Clicks then work
 * on what the component holds and close the card through that owner. The pack card takes no money
 * and only leads to the pack screen, while the other two subtract from StatsManager's Cash and
 * change the skin or track directly. Leaving the skin card reports to OfferPackAction, and the
 * upgrade card reports to UpgradeAction on every way out.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>The random pack offer: the pack's picture and price; its button opens the pack screen on it.</summary>
public sealed class PurchasePackOffer : Behaviour
{
    public Text? Price;
    public Image? Icon;
    /// <summary>
    /// Position handed to the pack screen. The card's picture and price come from the pack given to
    /// Build, so pack and index must name the same pack there.
    /// </summary>
    public int index;
    Popup? owner;

    public void OnPurchaseButtonClick()
    {
        // Set before the screen is opened, so the choice is already in place when the screen's own
        // code runs.
        PackUI.purchaseIndex = index;
        MainMenuController.Instance?.OnPurchasePackButtonClick();
        owner?.Close(gameObject);
    }

    public void OnCloseButtonClick()
    {
        MainMenuController.RaiseClickSound();
        owner?.Close(gameObject);
    }

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    internal static PurchasePackOffer Build(Transform parent, Popup owner, Purchase pack, int index)
    {
        ProgressStrings.EnsureLoaded();
        // Declared before the popup exists because the close callback needs it, while the
        // component can only be added once UiKit.Popup has returned the root. The lambda captures
        // the variable, not its value, so a later click sees the component assigned below.
        PurchasePackOffer? o = null;
        var (root, card, title) = UiKit.Popup(parent, "PurchasePack", new Vector2(560f, 470f), "", MenuKit.Look, () => o?.OnCloseButtonClick(), nameof(OnCloseButtonClick));
        Popup.Localize(title, "progress.offer.pack.title");
        o = root.AddComponent<PurchasePackOffer>();
        o.owner = owner;
        o.index = index;
        o.Icon = MenuKit.Image(MenuKit.Rect("Icon", card, Top, new Vector2(300f, 200f), new Vector2(0f, -72f)), pack.LargeIcon ?? pack.Icon);
        var name = MenuKit.Label(MenuKit.Rect("Name", card, Top, new Vector2(500f, 36f), new Vector2(0f, -278f)), ProgressStrings.PackName(pack), 26, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        _ = name;
        MenuKit.Label(MenuKit.Rect("Save", card, Top, new Vector2(500f, 28f), new Vector2(0f, -314f)), ProgressStrings.Format("progress.pack.save", pack.Off), 18, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true);
        o.Price = MenuKit.Label(MenuKit.Rect("Price", card, Bottom, new Vector2(160f, 60f), new Vector2(-150f, 24f)), "$" + pack.DollarPrice, 30, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        MenuKit.Button(MenuKit.Rect("View", card, Bottom, new Vector2(260f, 62f), new Vector2(90f, 24f)), "VIEW PACK", MenuLook.Primary, o.OnPurchaseButtonClick, nameof(OnPurchaseButtonClick), "Store", "progress.offer.pack.view");
        owner.Opened(root);
        return o;
    }
}

/// <summary>
/// The skin offer for one rifle: a button per skin, the chosen skin's picture, name and price. A skin not owned
/// is bought for its cash price (short of cash, the currency store opens); closing brings the upgrade offer
/// when the offer came at random.
/// </summary>
public sealed class OfferPack : Behaviour
{
    public Text? gunName, skinName, price;
    public GameObject? buyButton, selectedButton;
    public Image? gunIcon, skinIcon;
    public readonly List<Button> skinButtons = [];
    public Weapon? weapon;
    public Skin? skin;
    Popup? owner;

    /// <summary>
    /// Position of the shown skin in the rifle's list, or -1 when no rifle or skin is set or the
    /// skin is not in that list.
    /// </summary>
    public int SkinPosition => weapon == null || skin == null ? -1 : weapon.Skins.IndexOf(skin);

    /// <summary>
    /// Points the card at a rifle and starts on its last skin, so the rifle must have at least one.
    /// The weapon is stored first because SetSkin looks the skin's position up in it. Buttons
    /// beyond the skin count are hidden: with four skins, buttons 0 to 3 stay.
    /// </summary>
    public void Show(Weapon w)
    {
        weapon = w;
        if (gunName != null) gunName.text = w.Name;
        for (int i = 0; i < skinButtons.Count; i++)
        {
            bool has = i < w.Skins.Count;
            skinButtons[i].gameObject.SetActive(has);
            // The last Image under the button is taken as its picture, because Build adds the Icon
            // child after the background panel. Another Image added after that one would receive
            // the skin's picture instead.
            if (has && skinButtons[i].GetComponentsInChildren<Image>(includeInactive: true).LastOrDefault() is { } img) img.ShowSprite(w.Skins[i].Icon);
        }
        SetSkin(w.Skins[^1]);
    }

    /// <summary>
    /// Shows a skin without buying or equipping it. The buy button and the owned plate occupy the
    /// same spot on the card, so ownership switches one on and the other off.
    /// </summary>
    void SetSkin(Skin s)
    {
        skin = s;
        if (skinName != null) skinName.text = s.Name;
        bool owned = s.IsPurchased;
        if (buyButton != null) buyButton.SetActive(!owned);
        if (selectedButton != null) selectedButton.SetActive(owned);
        // The same DiscountCash that OnBuyButtonClick charges; the two must stay in step.
        if (price != null) price.text = owned ? "" : UiKit.FormatAmount(s.DiscountCash);
        // A position of -1 matches no button, so every frame then gets the plain edge colour.
        int at = weapon?.Skins.IndexOf(s) ?? -1;
        for (int i = 0; i < skinButtons.Count; i++)
            if (skinButtons[i].targetGraphic is Image frame) frame.outlineColor = i == at ? ArtPalette.Amber : MenuKit.Edge;
        if (gunIcon != null) gunIcon.ShowSprite(s.Icon);
        if (skinIcon != null) skinIcon.ShowSprite(s.Icon);
    }

    public void OnSkinButtonClick(int index)
    {
        if (weapon == null || weapon.Skins.Count == 0) return;
        MainMenuController.RaiseClickSound();
        // Clamped into the list: with four skins, index 9 selects position 3 and index -1 selects
        // position 0.
        SetSkin(weapon.Skins[Math.Clamp(index, 0, weapon.Skins.Count - 1)]);
    }

    /// <summary>Buys the shown skin for its cash; short of cash the currency store opens and nothing is bought.</summary>
    public void OnBuyButtonClick()
    {
        var stats = StatsManager.Instance;
        if (weapon == null || skin == null || stats == null || skin.IsPurchased) return;
        MainMenuController.RaiseClickSound();
        int cost = skin.DiscountCash;
        // Cash equal to the cost is enough and leaves zero. When short, the card closes before the
        // store opens, and OfferPackAction is not called on this path.
        if (stats.Cash < cost)
        {
            owner?.Close(gameObject);
            MainMenuController.Instance?.OnStoreButtonClick();
            return;
        }
        stats.Cash -= cost;
        skin.IsPurchased = true;
        // The bought skin also becomes the rifle's current index, so buying here selects it as
        // well.
        weapon.SkinIndex = weapon.Skins.IndexOf(skin);
        owner?.Close(gameObject);
        owner?.ShowClaimInventory(skin.Name, skin.Icon);
    }

    public void OnCloseButtonClick()
    {
        MainMenuController.RaiseClickSound();
        // Both calls go to the same popup, and the card is closed before OfferPackAction can bring
        // up a following offer.
        var o = owner;
        o?.Close(gameObject);
        o?.OfferPackAction(false);
    }

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    internal static OfferPack Build(Transform parent, Popup owner, Weapon w)
    {
        ProgressStrings.EnsureLoaded();
        OfferPack? o = null;
        var (root, card, title) = UiKit.Popup(parent, "OfferPack", new Vector2(640f, 500f), "", MenuKit.Look, () => o?.OnCloseButtonClick(), nameof(OnCloseButtonClick));
        Popup.Localize(title, "progress.offer.skin.title");
        o = root.AddComponent<OfferPack>();
        o.owner = owner;
        o.gunName = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Gun", card, Top, new Vector2(560f, 32f), new Vector2(0f, -64f)), "", 22, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true));
        o.gunIcon = MenuKit.Image(MenuKit.Rect("GunIcon", card, Top, new Vector2(360f, 180f), new Vector2(0f, -96f)), null);
        // One Image serves both fields, so SetSkin draws the same picture into it twice.
        o.skinIcon = o.gunIcon;
        o.skinName = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Skin", card, Top, new Vector2(560f, 34f), new Vector2(0f, -280f)), "", 26, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true));
        int n = Math.Min(w.Skins.Count, 6);
        for (int i = 0; i < n; i++)
        {
            // A copy per pass, because the lambda would otherwise share the loop variable and read
            // its final value. With six skins every button would then pass 6, which the clamp
            // turns into the last skin.
            int at = i;
            // Centres the row on the card with 86 units between buttons, which leaves a gap of 10
            // between widths of 76. Four buttons sit at -129, -43, 43 and 129; a single one sits
            // at 0.
            var b = MenuKit.Rect("Skin" + i.ToString(CultureInfo.InvariantCulture), card, Top, new Vector2(76f, 56f), new Vector2((i - (n - 1) / 2f) * 86f, -322f));
            var bg = MenuKit.Panel(b, new Color(1f, 1f, 1f, 0.07f), 12f, blocks: true, MenuKit.Edge);
            var btn = UiKit.Pressable(b, bg, 0.92f, () => o.OnSkinButtonClick(at), nameof(OnSkinButtonClick));
            MenuKit.Image(MenuKit.Rect("Icon", b, new Vector2(0.5f, 0.5f), new Vector2(70f, 40f), Vector2.Zero), null);
            o.skinButtons.Add(btn);
        }
        MenuKit.Image(MenuKit.Rect("Coin", card, Bottom, new Vector2(48f, 48f), new Vector2(-238f, 30f)), MenuKit.Picture("Items/Cash"));
        o.price = MenuKit.Label(MenuKit.Rect("Price", card, Bottom, new Vector2(160f, 60f), new Vector2(-130f, 24f)), "", 30, ArtPalette.Cash, TextAnchor.MiddleLeft, bold: true);
        var buy = MenuKit.Rect("Buy", card, Bottom, new Vector2(240f, 62f), new Vector2(100f, 24f));
        MenuKit.Button(buy, "BUY", MenuLook.Primary, o.OnBuyButtonClick, nameof(OnBuyButtonClick), "Store", "progress.buy.cash");
        o.buyButton = buy.gameObject;
        var owned = MenuKit.Rect("Owned", card, Bottom, new Vector2(240f, 62f), new Vector2(100f, 24f));
        MenuKit.Panel(owned, new Color(1f, 1f, 1f, 0.06f), 18f, edge: ArtPalette.CoolLight.WithAlpha(0.5f));
        MenuKit.Label(owned, "Label", "", 22, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true, term: "progress.owned");
        o.selectedButton = owned.gameObject;
        // Comes after all the fields and buttons are assigned, since Show and SetSkin skip
        // whatever is still null.
        o.Show(w);
        owner.Opened(root);
        return o;
    }
}

/// <summary>What an upgrade offer sells: the next level of a track, or a late skin, at its cash price.</summary>
public readonly record struct UpgradeOffer(UpgradeType type, ivUpgrade? track, Skin? skin, int price);

/// <summary>
/// The upgrade offer: one rifle's next level on one track (from its value now to the next) or one of its late
/// skins, for cash. Either button ends the offer chain.
/// </summary>
public sealed class InventoryUpgrade : Behaviour
{
    /// <summary>
    /// Must hold a Weapon for a purchase to go through; with anything else the buy button only
    /// closes the card and ends the chain.
    /// </summary>
    public Item? currentItem;
    /// <summary>
    /// Carries the price read when the offer was made. The card shows that price and the purchase
    /// charges it, without asking the track or skin again.
    /// </summary>
    public UpgradeOffer? currentUpgrade;
    public Text? Name, Type, addValues, upgradeCash;
    public Image? icon;
    Popup? owner;

    /// <summary>
    /// What can be offered on this rifle: a track's next level while one is left, or for Skin the skin at
    /// position min(skins − 1, 10) when the rifle has two or more and that one is not owned. Null for nothing.
    /// </summary>
    public static UpgradeOffer? Offer(Weapon w, UpgradeType type)
    {
        if (type == UpgradeType.Skin)
        {
            if (w.Skins.Count < 2) return null;
            // Five skins give position 4, the last one; fourteen give position 10. If that skin is
            // owned the answer is null, and no other position is tried.
            var s = w.Skins[Math.Min(w.Skins.Count - 1, 10)];
            return s.IsPurchased ? null : new UpgradeOffer(type, null, s, s.DiscountCash);
        }
        var track = w.GetUpgrade(type);
        if (track == null || !track.IsUpgradRequired) return null;
        return new UpgradeOffer(type, track, null, track.Cash);
    }

    /// <summary>Buys the offer for cash; short of cash the currency store opens and nothing is bought. Ends the chain.</summary>
    public void OnUpgradeCashClick()
    {
        var stats = StatsManager.Instance;
        var o = owner;
        MainMenuController.RaiseClickSound();
        if (stats != null && currentUpgrade is { } offer && currentItem is Weapon w)
        {
            if (stats.Cash >= offer.price)
            {
                stats.Cash -= offer.price;
                // Offer fills either skin or track, so one branch applies. A bought skin becomes
                // owned but the rifle's SkinIndex stays as it was, unlike in OfferPack.
                if (offer.skin != null) offer.skin.IsPurchased = true;
                else if (offer.track != null) offer.track.Index += 1;
                o?.Close(gameObject);
                // The argument is true after a purchase, when cash is short and on refusal alike,
                // so it does not tell whether anything was sold.
                o?.UpgradeAction(true);
                if (offer.skin != null) o?.ShowClaimInventory(offer.skin.Name, offer.skin.Icon);
                else o?.ShowClaimInventory(offer.type, w.ivType);
                return;
            }
            o?.Close(gameObject);
            o?.UpgradeAction(true);
            // Opened last, once the card is gone and the chain has been ended.
            MainMenuController.Instance?.OnStoreButtonClick();
            return;
        }
        // Reached without player stats, an offer or a rifle: nothing is charged, but the card
        // still closes and the chain still ends.
        o?.Close(gameObject);
        o?.UpgradeAction(true);
    }

    /// <summary>No thanks: the offer ends, and so does the chain.</summary>
    public void OnUpgradeCloseClick()
    {
        MainMenuController.RaiseClickSound();
        var o = owner;
        o?.Close(gameObject);
        o?.UpgradeAction(true);
    }

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// The offer must have been made for this same rifle: the name shown comes from w, while the
    /// picture, values and price come from the offer.
    /// </summary>
    internal static InventoryUpgrade Build(Transform parent, Popup owner, Weapon w, UpgradeOffer offer)
    {
        ProgressStrings.EnsureLoaded();
        InventoryUpgrade? u = null;
        var (root, card, title) = UiKit.Popup(parent, "InventoryUpgrade", new Vector2(600f, 440f), "", MenuKit.Look, () => u?.OnUpgradeCloseClick(), nameof(OnUpgradeCloseClick));
        Popup.Localize(title, "progress.offer.upgrade.title");
        u = root.AddComponent<InventoryUpgrade>();
        u.owner = owner;
        u.currentItem = w;
        u.currentUpgrade = offer;
        u.Name = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", card, Top, new Vector2(540f, 32f), new Vector2(0f, -66f)), w.Name, 24, MenuKit.Text, TextAnchor.MiddleCenter, bold: true));
        // A track's picture is found by the enum member's name, so renaming a member of
        // UpgradeType changes the path looked up here, and the text key below too.
        var sprite = offer.skin != null ? offer.skin.Icon : MenuKit.Picture("Items/" + offer.type.ToString());
        u.icon = MenuKit.Image(MenuKit.Rect("Icon", card, Top, new Vector2(offer.skin != null ? 300f : 130f, 130f), new Vector2(0f, -104f)), sprite);
        u.Type = MenuKit.Label(MenuKit.Rect("Type", card, Top, new Vector2(540f, 34f), new Vector2(0f, -244f)), "", 26, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        if (offer.skin != null) u.Type.text = offer.skin.Name;
        else Popup.Localize(u.Type, "progress.track." + offer.type.ToString().ToLowerInvariant());
        if (offer.skin != null) VerbatimText.Mark(u.Type);
        // A track going from 40 to 45 reads "40  >  45"; a skin offer leaves the line empty. Both
        // numbers are read once, while the card is built.
        string values = offer.track != null
            ? offer.track.Value.ToString(CultureInfo.InvariantCulture) + "  >  " + offer.track.Next.ToString(CultureInfo.InvariantCulture)
            : "";
        u.addValues = MenuKit.Label(MenuKit.Rect("Values", card, Top, new Vector2(540f, 34f), new Vector2(0f, -282f)), values, 24, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        MenuKit.Image(MenuKit.Rect("Coin", card, Bottom, new Vector2(44f, 44f), new Vector2(-258f, 32f)), MenuKit.Picture("Items/Cash"));
        u.upgradeCash = MenuKit.Label(MenuKit.Rect("Price", card, Bottom, new Vector2(120f, 60f), new Vector2(-170f, 24f)), UiKit.FormatAmount(offer.price), 28, ArtPalette.Cash, TextAnchor.MiddleLeft, bold: true);
        MenuKit.Button(MenuKit.Rect("Later", card, Bottom, new Vector2(170f, 60f), new Vector2(-10f, 24f)), "NO THANKS", MenuLook.Secondary, u.OnUpgradeCloseClick, nameof(OnUpgradeCloseClick), null, "progress.nothanks", 18);
        MenuKit.Button(MenuKit.Rect("Buy", card, Bottom, new Vector2(170f, 60f), new Vector2(180f, 24f)), "BUY", MenuLook.Primary, u.OnUpgradeCashClick, nameof(OnUpgradeCashClick), "Upgrade", "progress.buy.cash", 20);
        owner.Opened(root);
        return u;
    }
}
