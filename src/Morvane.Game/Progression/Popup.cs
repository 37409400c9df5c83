using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The shared pop-up service: the random pack offer, the weapon-skin offer and the random upgrade offer that
/// follows it, the item card after a grant, the level reward waiting at the menu, and the connection notices.
/// Every pop-up sits over the current screen (the ad service's canvas, which the menu makes its own) and is
/// removed when closed. Made on first use; one per world.
/// </summary>
public sealed class Popup : PersistentSingleton<Popup>
{
    public const string PurchasePackKey = "HasPurchasePackPrefs";
    public const string OfferPackKey = "HasOfferPack";
    /// <summary>Picks of an owned pack in a row before the random pack offer gives up.</summary>
    public const int PackRetries = 5;

    public static Popup? Instance => Live;

    public bool IsRandomUpgrade, IsRandomPack;
    public int randomUpgradeCount, randomPackCount;
    GameObject? serverConnecting;

    /// <summary>The pop-ups open now, oldest first.</summary>
    public readonly List<GameObject> open = [];

    public static Popup Ensure() => Live ?? new GameObject("Popup").AddComponent<Popup>();

    protected override void Awake()
    {
        if (!Claim()) return;
    }

    static Transform Parent()
    {
        var ads = AdsManager.Instance;
        if (ads?.canvasObj is { } c && c) return c.transform;
        if (ads != null) return ads.OwnCanvas.transform;
        return Canvas.Create("PopupCanvas", 900).transform;
    }

    static Game? Catalogue => XmlInventory.Instance?.game;

    // ---- random pack ----

    /// <summary>
    /// A random pack not owned yet, offered with its picture and price. The very first call only notes that
    /// offers may come and shows nothing. Returns the pop-up, or null.
    /// </summary>
    public PurchasePackOffer? ShowPurchasePack()
    {
        if (!Prefs.HasKey(PurchasePackKey))
        {
            Prefs.SetInt(PurchasePackKey, 0);
            return null;
        }
        var packs = Catalogue?.Purchases;
        if (packs == null || packs.Count == 0) return null;
        return ShowPurchasePack(Rand.Range(0, packs.Count));
    }

    /// <summary>The pack at <paramref name="index"/> when it is not owned; otherwise up to five more random picks.</summary>
    public PurchasePackOffer? ShowPurchasePack(int index)
    {
        var packs = Catalogue?.Purchases;
        if (packs == null || packs.Count == 0) return null;
        while (true)
        {
            if (index >= 0 && index < packs.Count && !packs[index].IsPurchased)
            {
                randomPackCount = 0;
                return PurchasePackOffer.Build(Parent(), this, packs[index], index);
            }
            if (randomPackCount >= PackRetries) return null;
            randomPackCount++;
            index = Rand.Range(0, packs.Count);
        }
    }

    // ---- skin offer, then the upgrade offer ----

    /// <summary>A skin offer for a random rifle; its close brings the upgrade offer. The first call only sets the key.</summary>
    public OfferPack? ShowOfferPack()
    {
        if (!Prefs.HasKey(OfferPackKey))
        {
            Prefs.SetInt(OfferPackKey, 0);
            return null;
        }
        IsRandomPack = true;
        var offer = ShowOfferPack(Rand.Range(1, 7));
        if (offer == null) IsRandomPack = false;
        return offer;
    }

    /// <summary>The skin offer for the rifle of that type; null when the catalogue has none.</summary>
    public OfferPack? ShowOfferPack(int type)
    {
        var weapon = XmlInventory.Instance?.GetCurrentWeapon((InventoryType)type);
        if (weapon == null || weapon.Skins.Count == 0) return null;
        return OfferPack.Build(Parent(), this, weapon);
    }

    /// <summary>The skin offer closed: the random upgrade offer follows when the offer was a random one.</summary>
    public void OfferPackAction(bool value)
    {
        _ = value;
        if (!IsRandomPack) return;
        IsRandomPack = false;
        ShowUpgrade();
    }

    /// <summary>An upgrade offer on a random rifle and track (clip, damage or range).</summary>
    public InventoryUpgrade? ShowUpgrade()
    {
        IsRandomUpgrade = true;
        var offer = ShowUpgrade(Rand.Range(1, 7), (UpgradeType)Rand.Range(1, 4));
        if (offer == null) IsRandomUpgrade = false;
        return offer;
    }

    /// <summary>The offer of the next level of a rifle's track (or, for Skin, one of its late skins); null when there is nothing to offer.</summary>
    public InventoryUpgrade? ShowUpgrade(int type, UpgradeType upgradeType)
    {
        var weapon = XmlInventory.Instance?.GetCurrentWeapon((InventoryType)type);
        if (weapon == null) return null;
        var offer = InventoryUpgrade.Offer(weapon, upgradeType);
        return offer == null ? null : InventoryUpgrade.Build(Parent(), this, weapon, offer.Value);
    }

    /// <summary>An upgrade offer ended. Taken (true), the chain ends; refused, one more random offer may follow, once.</summary>
    public void UpgradeAction(bool action)
    {
        if (action)
        {
            randomUpgradeCount = 0;
            IsRandomUpgrade = false;
            return;
        }
        if (IsRandomUpgrade && randomUpgradeCount <= 0)
        {
            IsRandomUpgrade = false;
            randomUpgradeCount++;
            ShowUpgrade();
        }
    }

    // ---- item card and notices ----

    /// <summary>The item card: what was just granted, with its picture.</summary>
    public GameObject ShowClaimInventory(string name, Sprite? icon)
        => Notice("ClaimInventory", "progress.card.title", name, icon, ArtPalette.Amber, verbatim: true);

    public GameObject ShowClaimInventory(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Sprite? icon = item switch
        {
            Weapon w => w.SkinIcon,
            Kit k => k.Icon,
            _ => null,
        };
        return ShowClaimInventory(item.Name, icon);
    }

    public GameObject ShowClaimInventory(Sprite? icon, InventoryType type)
    {
        var item = XmlInventory.Instance?.GetCurrentItem(type);
        return ShowClaimInventory(item?.Name ?? "", icon);
    }

    public GameObject ShowClaimInventory(UpgradeType upgradeType, InventoryType type)
    {
        var item = XmlInventory.Instance?.GetCurrentItem(type);
        var name = (item?.Name ?? "") + " · " + ProgressStrings.Get("progress.track." + upgradeType.ToString().ToLowerInvariant());
        return ShowClaimInventory(name, MenuKit.Picture("Items/" + upgradeType.ToString()));
    }

    /// <summary>The no-connection notice; the connecting spinner goes.</summary>
    public GameObject ShowNoInternet()
    {
        ServerConnecting(false);
        return Notice("NoInternet", "progress.offline.title", ProgressStrings.Get("progress.offline.text"), MenuKit.Icon("Close", 96, ArtPalette.DangerLight), ArtPalette.Danger, verbatim: false);
    }

    /// <summary>Shows (made once) or hides the connecting spinner.</summary>
    public void ServerConnecting(bool active)
    {
        if (!active)
        {
            if (serverConnecting != null) serverConnecting.SetActive(false);
            return;
        }
        if (serverConnecting == null || serverConnecting.IsDestroyed) serverConnecting = BuildConnecting(Parent());
        serverConnecting.SetActive(true);
        serverConnecting.transform.SetAsLastSibling();
    }

    public bool IsConnecting => serverConnecting != null && serverConnecting.activeInHierarchy;

    // ---- the level reward waiting at the menu ----

    /// <summary>Starts the rank record for a save that has none.</summary>
    public void SetLevelReward()
    {
        if (StatsManager.Instance is { } stats) RankReward.Begin(stats);
    }

    /// <summary>A rank reached away from a mission end (a pack, an achievement) and not yet paid.</summary>
    public bool CheckLevelReward() => StatsManager.Instance is { } stats && RankReward.Pending(stats);

    /// <summary>Pays a waiting rank's reward and shows it; null when none waits.</summary>
    public GameObject? ShowLevelReward()
    {
        var stats = StatsManager.Instance;
        if (stats == null) return null;
        RankReward.Begin(stats);
        if (!RankReward.Pending(stats)) return null;
        int rank = stats.Level;
        var (cash, gold) = RankReward.Pay(stats);
        if (cash <= 0 && gold <= 0) return null;
        string text = ProgressStrings.Format("progress.levelreward.text", Whole(cash), Whole(gold));
        var root = Notice("LevelReward", "progress.levelreward.title", RankReward.RankText(rank) + "\n" + text, MenuKit.Icon("Star", 96, ArtPalette.Gold), ArtPalette.Gold, verbatim: false);
        SoundController.Instance?.PlaySound(SoundType.Achievements);
        return root;
    }

    // ---- building ----

    internal void Opened(GameObject root)
    {
        open.RemoveAll(p => p == null || p.IsDestroyed);
        open.Add(root);
    }

    /// <summary>Closes a pop-up for good.</summary>
    internal void Close(GameObject? root)
    {
        if (root == null) return;
        open.Remove(root);
        root.SetActive(false);
        Destroy(root);
    }

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    GameObject Notice(string name, string titleTerm, string text, Sprite? icon, Color accent, bool verbatim)
    {
        ProgressStrings.EnsureLoaded();
        GameObject? root = null;
        var (r, card, title) = UiKit.Popup(Parent(), name, new Vector2(520f, 360f), ProgressStrings.Get(titleTerm), MenuKit.Look, () => Close(root), nameof(Close));
        root = r;
        Localize(title, titleTerm);
        card.GetComponent<Image>()!.outlineColor = accent.WithAlpha(0.6f);
        MenuKit.Image(MenuKit.Rect("Icon", card, Top, new Vector2(120f, 120f), new Vector2(0f, -72f)), icon);
        var body = MenuKit.Label(MenuKit.Rect("Text", card, Top, new Vector2(460f, 70f), new Vector2(0f, -196f)), text, 22, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        if (verbatim) VerbatimText.Mark(body);
        MenuKit.Button(MenuKit.Rect("Ok", card, Bottom, new Vector2(220f, 60f), new Vector2(0f, 24f)), "OK", MenuLook.Primary, () => { MainMenuController.RaiseClickSound(); Close(root); }, "OnNoticeOk", "Check", "progress.ok");
        Opened(root);
        return root;
    }

    static GameObject BuildConnecting(Transform parent)
    {
        var (root, card) = UiKit.Dialog(parent, "ServerConnecting", new Vector2(360f, 150f), MenuKit.Look, () => { });
        var spin = MenuKit.Rect("Spinner", card, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(30f, 0f));
        MenuKit.Image(spin, MenuKit.Picture("UI/Spinner/0"));
        spin.gameObject.AddComponent<Spin>();
        var t = MenuKit.Label(MenuKit.Rect("Text", card, new Vector2(1f, 0.5f), new Vector2(230f, 60f), new Vector2(-20f, 0f)), "", 24, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        Localize(t, "progress.connecting");
        root.SetActive(false);
        return root;
    }

    internal static Text Localize(Text t, string term)
    {
        ProgressStrings.EnsureLoaded();
        t.text = ProgressStrings.Get(term);
        if (t.GetComponent<LocalizedText>() is { } l) l.term = term;
        else t.gameObject.AddComponent<LocalizedText>().term = term;
        return t;
    }

    static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
}
