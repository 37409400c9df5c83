using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The pack screen: the catalogue's packs in a list, the chosen one's picture, contents and price. Buying goes
/// through the purchase service; only a completed purchase grants the pack, which is then owned and skipped.
/// </summary>
public sealed class PackUI : Behaviour
{
    static readonly StaticSlot<int> purchaseIndexSlot = new();

    /// <summary>The pack to select when the screen opens; the offers and the banner set it first.</summary>
    public static int purchaseIndex { get => purchaseIndexSlot.Value; set => purchaseIndexSlot.Value = value; }

    static readonly StaticSlot<PackUI?> instanceSlot = new();

    public static PackUI? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public readonly List<PackButton> packButtons = [];
    public readonly List<PackItem> packItems = [];
    public PackButton? selectedButton;
    public Purchase? selectedPack;
    public Image? Icon;
    public Text? packName, packSave, packDollarPrice, status;
    public GameObject? buyButton, ownedMark;
    public UiScrollList? scrollbar;
    /// <summary>Makes one list button (the scene's layout).</summary>
    public Func<UiScrollList, Purchase, int, PackButton>? makeButton;

    List<Purchase> PurchasePacks => XmlInventory.Instance?.game.Purchases ?? [];

    protected override void OnEnable()
    {
        Instance = this;
        if (packButtons.Count == 0) Build();
        OnButtonClick(purchaseIndex);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void Build()
    {
        if (scrollbar == null || makeButton == null) return;
        var packs = PurchasePacks;
        for (int i = 0; i < packs.Count; i++) packButtons.Add(makeButton(scrollbar, packs[i], i));
    }

    public void OnButtonClick(int index)
    {
        var packs = PurchasePacks;
        if (packs.Count == 0) return;
        index = Math.Clamp(index, 0, packs.Count - 1);
        purchaseIndex = index;
        if (selectedButton != null) selectedButton.Select(false);
        selectedButton = index < packButtons.Count ? packButtons[index] : null;
        selectedButton?.Select(true);
        selectedPack = packs[index];
        ShowPack(selectedPack);
        if (scrollbar != null) scrollbar.offset = ScrollShare(index, packs.Count) * scrollbar.maxOffset;
        MainMenuController.RaiseClickSound();
    }

    void ShowPack(Purchase pack)
    {
        if (Icon != null) Icon.ShowSprite(pack.LargeIcon ?? pack.Icon);
        if (packName != null) packName.text = ProgressStrings.PackName(pack);
        if (packSave != null) packSave.text = ProgressStrings.Format("progress.pack.save", pack.Off);
        if (packDollarPrice != null) packDollarPrice.text = "$" + pack.DollarPrice;
        bool owned = pack.IsPurchased;
        if (buyButton != null) buyButton.SetActive(!owned);
        if (ownedMark != null) ownedMark.SetActive(owned);
        var game = XmlInventory.Instance?.game;
        for (int i = 0; i < packItems.Count; i++)
        {
            var slot = packItems[i];
            bool has = i < pack.Items.Count && game != null;
            slot.gameObject.SetActive(has);
            if (!has) continue;
            var (icon, caption) = Describe(PackItemCode.Parse(pack.Items[i]), game!);
            slot.Set(icon, caption);
        }
        foreach (var b in packButtons) b.Refresh();
    }

    /// <summary>The picture and caption of an item code: a skin's own icon, a track's, cash, experience, a gear's.</summary>
    public static (Sprite? icon, string caption) Describe(PackItemCode code, Game game)
    {
        switch (code.Kind)
        {
            case PackItemKind.WeaponSkin:
            {
                var w = game.WeaponAt(code.Weapon);
                var s = w != null && code.Number >= 0 && code.Number < w.Skins.Count ? w.Skins[code.Number] : null;
                return (s?.Icon, s?.Name ?? "");
            }
            case PackItemKind.WeaponUpgrade:
            {
                var w = game.WeaponAt(code.Weapon);
                return (MenuKit.Picture("Items/" + code.Upgrade.ToString()), (w?.Name ?? "") + "\n" + ProgressStrings.Get("progress.track." + code.Upgrade.ToString().ToLowerInvariant()) + " +1");
            }
            case PackItemKind.Cash: return (MenuKit.Picture("Items/Cash"), "+" + UiKit.FormatAmount(code.Number));
            case PackItemKind.Xps: return (MenuKit.Picture("Items/Xps"), ProgressStrings.Format("progress.xp", UiKit.FormatAmount(code.Number)));
            case PackItemKind.Face or PackItemKind.Mask or PackItemKind.Helmet:
            {
                var list = game.GearList(code.Kind);
                var g = list != null && code.Number >= 0 && code.Number < list.Count ? list[code.Number] : null;
                return (g?.Icon ?? (g != null ? MenuKit.Picture(g.IconPath) : null), g?.Name ?? "");
            }
            default: return (null, "");
        }
    }

    /// <summary>Where the list scrolls for a pack: the top for the first three, the end for the last two, else (index + 1) ÷ count.</summary>
    public static float ScrollShare(int index, int count)
    {
        if (index < 3 || count <= 0) return 0f;
        return index + 2 < count ? (index + 1) / (float)count : 1f;
    }

    public void LeftRightButton(bool right)
    {
        int count = PurchasePacks.Count;
        if (count == 0) return;
        purchaseIndex = Math.Clamp(purchaseIndex + (right ? 1 : -1), 0, count - 1);
        OnButtonClick(purchaseIndex);
    }

    public void OnLeftButton() => LeftRightButton(false);
    public void OnRightButton() => LeftRightButton(true);

    /// <summary>Asks the purchase service for the chosen pack; a completed purchase grants it and moves to the next pack.</summary>
    public void OnPurchaseButtonClick()
    {
        MainMenuController.RaiseClickSound();
        AdsManager.Instance?.SetEvent("Offer_Buy_Clk");
        var pack = selectedPack;
        if (pack == null || pack.IsPurchased) return;
        var service = PurchaseService.Current;
        if (service.IsBusy) return;
        service.Buy(new PurchaseRequest(pack.SKU, ProgressStrings.PackName(pack), "$ " + pack.DollarPrice), outcome => Bought(pack, outcome));
    }

    void Bought(Purchase pack, PurchaseOutcome outcome)
    {
        var menu = MainMenuController.Instance;
        if (outcome != PurchaseOutcome.Bought)
        {
            menu?.ShowMessageText(ProgressStrings.Get(outcome == PurchaseOutcome.Declined ? "progress.buy.declined" : "progress.buy.failed"));
            return;
        }
        var game = XmlInventory.Instance?.game;
        var stats = StatsManager.Instance;
        if (game == null || stats == null) return;
        if (!PackGrant.Grant(pack, game, stats)) return;
        SoundController.Instance?.PlaySound(SoundType.Coins);
        Popup.Ensure().ShowClaimInventory(ProgressStrings.PackName(pack), pack.LargeIcon ?? pack.Icon);
        DiscountOffer.Instance?.PurchasedItem(pack);
        if (this && gameObject.activeInHierarchy) LeftRightButton(true);
    }

    /// <summary>The currency store over this screen.</summary>
    public void OnCashStoreClick() => MainMenuController.Instance?.OnStoreButtonClick();

    /// <summary>The rifle carousel over this screen.</summary>
    public void OnRiflesClick()
    {
        MainMenuController.RaiseClickSound();
        if (carousel != null) carousel.SetActive(true);
    }

    public GameObject? carousel;

    bool offered;

    /// <summary>Back to camp; the skin offer may wait there, once per visit to the menu.</summary>
    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnBackToMainMenu();
        if (!offered) offered = Popup.Ensure().ShowOfferPack() != null;
    }
}

/// <summary>One pack of the list: its name, price and saving; grows and shows its highlight while chosen.</summary>
public sealed class PackButton : Behaviour
{
    public Text? Name, Price, Save;
    public Image? Icon;
    public GameObject? selector, ownedMark;
    public int Index;
    public Purchase? pack;
    public bool Selected { get; private set; }

    public void Select(bool on)
    {
        Selected = on;
        if (selector != null) selector.SetActive(on);
        transform.DoScale(on ? 1.04f : 1f, 0.35f);
    }

    public void Refresh()
    {
        if (ownedMark != null && pack != null) ownedMark.SetActive(pack.IsPurchased);
    }
}

/// <summary>One slot of the chosen pack's contents.</summary>
public sealed class PackItem : Behaviour
{
    public Image? Icon;
    public Text? Name;

    public void Set(Sprite? icon, string caption)
    {
        if (Icon != null) Icon.ShowSprite(icon);
        if (Name != null) Name.text = caption;
    }
}
