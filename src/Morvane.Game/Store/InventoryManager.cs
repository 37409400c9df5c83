/*
 * Runs the store screen, where the player looks over rifles and kits, buys rifles, upgrades and
 * skins, and earns discounts by watching videos. InventoryManager holds the state: Awake binds
 * catalogue items to tiles that already exist, a click picks a tile, and a redraw method fills the
 * detail panel, the model and the buttons from it. The field currentUpgradeType tells which view
 * is open, and the shared buy, select, discount and back handlers branch on it. StoreRules decides
 * each purchase and returns an outcome, which is reported before the view is redrawn. The discount
 * panel sends its video result back through the manager's static Instance, while the claim card is
 * filled from the current rifle.
 */
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>A weapon tile of the store's rifle bar.</summary>
public sealed class imItem : Behaviour
{
    public Text? Name;
    public Image? Icon;
    /// <summary>A kit tile's count line ("MEDIKITS :" and the count) and its bar.</summary>
    public Text? UpgradeName, UpgradeCount;
    public Image? UpgradeFiller;
    /// <summary>The tile's highlight; its first child in the scene's form.</summary>
    public GameObject? highlight;
    public GameObject? lockMark;
    /// <summary>
    /// The catalogue item bound to this tile, or null for a spare tile. The store's searches skip
    /// tiles where it is null.
    /// </summary>
    public Item? xml;

    /// <summary>
    /// Null when the tile holds another kind of item, so callers test these two casts to route a
    /// click or to leave early.
    /// </summary>
    public Weapon? weapon => xml as Weapon;
    public Kit? kit => xml as Kit;

    /// <summary>
    /// Redraws the tile from its item. With no item it returns at once and keeps the old texts,
    /// which do not show because Bind switches such a tile off.
    /// </summary>
    public void UpdateData()
    {
        if (xml == null) return;
        gameObject.name = xml.Name;
        if (xml is Kit k)
        {
            if (Name != null) Name.text = StoreGroups.KitName(k);
            if (Icon != null) StoreArt.Put(Icon, StoreGroups.KitPicture(k));
            // A negative count is shown as zero, which also keeps the bar's division sound.
            // Against the bar's constant of 10, holding 0 gives an empty bar, 10 gives one half
            // and 30 gives three quarters.
            int held = Math.Max(0, KitStock.Count(k.ivType));
            if (UpgradeName != null) UpgradeName.text = StoreGroups.KitCountName(k) + " :";
            if (UpgradeCount != null) UpgradeCount.text = held.ToString(CultureInfo.InvariantCulture);
            // The item card's measure: the bar fills towards a full bag without ever quite getting there.
            if (UpgradeFiller != null) UpgradeFiller.fillAmount = held / (held + 10f);
            if (lockMark != null) lockMark.SetActive(false);
            return;
        }
        if (Name != null) Name.text = xml.Name;
        // The picture follows the skin the rifle wears, so the tile has to be updated again after
        // a skin change.
        if (Icon != null) StoreArt.Put(Icon, xml is Weapon w ? StoreArt.RifleIcon(w, w.SkinIndex) : null);
        if (lockMark != null) lockMark.SetActive(xml is Weapon ww && !ww.IsPurchased);
    }
}

/// <summary>A skin tile of the skin bar.</summary>
public sealed class imUpgrade : Behaviour
{
    public Text? Name;
    public Image? Icon;
    public GameObject? selector, locked;
    /// <summary>
    /// Position of this tile's skin in the rifle's Skins list.
    /// </summary>
    public int Index;

    /// <summary>
    /// Fills the tile and switches it on. The skin bar hides its tiles before filling them, so a
    /// tile that gets no data stays hidden.
    /// </summary>
    public void SetData(string name, Sprite? icon, bool purchased, int index)
    {
        if (Name != null) Name.text = name;
        if (Icon != null) StoreArt.Put(Icon, icon);
        if (locked != null) locked.SetActive(!purchased);
        Index = index;
        gameObject.SetActive(true);
    }
}

/// <summary>One tab of the store's bottom bar: the tiles of one <see cref="UIGroup"/> and the bar that holds them.</summary>
public sealed class Group
{
    public string Name = "";
    public UIGroup Type;
    /// <summary>Reuse the tile at <see cref="tempIndex"/> instead of one tile per item.</summary>
    public bool IsAdded;
    public List<imItem> Items = [];
    public int tempIndex;
    public GameObject? bar;
}

/// <summary>A group tab: which group it opens.</summary>
public sealed class imButton : Behaviour
{
    public UIGroup group;
}

/// <summary>One upgrade-track button: its highlight, level bar and level read-out.</summary>
public sealed class TrackButton : Behaviour
{
    public GameObject? highlight;
    public Image? levelFill;
    public Text? levelText;
}

/// <summary>One stat row of the detail panel: name, value, bar, and the lighter bar of the next level.</summary>
public sealed class StatRow : Behaviour
{
    public Text? title, value;
    public Image? fill, next;
}

/// <summary>
/// The weapon store: the rifles on the turntable, buying, selecting for the hunt, the four upgrade tracks, the
/// skins, the video discount and the claim view. Each refused purchase says why where the player pressed.
/// </summary>
public sealed class InventoryManager : Behaviour
{
    static readonly StaticSlot<InventoryManager?> instance = new();
    /// <summary>
    /// Set in Awake and cleared in OnDestroy. The discount panel reaches the store through it, so
    /// it can be null when no store is alive.
    /// </summary>
    public static InventoryManager? Instance { get => instance.Value; private set => instance.Value = value; }

    /// <summary>
    /// Type of the rifle last viewed, not of the one chosen for the hunt, which StoreRules tracks.
    /// The rifle tab uses it to return to the same tile, and its initial value decides which rifle
    /// is looked for first.
    /// </summary>
    public InventoryType ivSelected = InventoryType.Sniper_1;
    public UIGroup defaultGroup = UIGroup.Weapon;

    public StoreModel? storeModel;
    /// <summary>The rifle tiles (the Weapon group's).</summary>
    public List<imItem> tiles = [];
    /// <summary>The tabs over the bottom bar, in <see cref="UIGroup"/> order: rifles, kits.</summary>
    public List<Group> groups = [];
    public UiTabs? groupTabs;
    /// <summary>The kit view's parts: the kit's picture where the turntable stands, its line of text, GET MORE.</summary>
    public Image? kitPicture;
    public Text? kitText;
    public Button? kitMoreButton;
    /// <summary>The drag surface that turns the rifle; away while a kit is on show.</summary>
    public GameObject? turntable;
    /// <summary>
    /// The kit tile last on show. It is kept apart from currentButton, so visiting the kits does
    /// not lose the player's place among the rifles.
    /// </summary>
    public imItem? currentKit;
    public Button? buyButton, discountButton, upgradeButton, skinButton, equipedButton, ivBuyButton, ivPurchaseButton,
        ivDiscountButton, ivSelectButton, ivPlayButton, freeBuyButton;
    public Text? title, subtitle, selectPrice, ivPrice, claimTitle, message;
    public Image? priceIcon, ivPriceIcon;
    public GameObject? itemsBar, upgradesBar, skinsBar, detailPanel, claimPanel, pricePanel, ivPricePanel;
    public List<StatRow> stats = [];
    public List<imUpgrade> skinsList = [];
    public List<TrackButton> upgradeList = [];
    public ivDiscount? discountPanel;
    public Button? claimButton;
    public ClaimInventory? claimCard;

    /// <summary>
    /// The rifle tile on show. Kit views leave it alone, and most redraws of the rifle view start
    /// from it.
    /// </summary>
    public imItem? currentButton;
    public Weapon? currentWeapon;
    /// <summary>
    /// Doubles as the view state: None means the rifle or kit view, Skin the skin bar, and a track
    /// value the upgrade bar. Buying, selecting, discounts, closing the claim and going back all
    /// branch on it, so a new view must set it.
    /// </summary>
    public UpgradeType currentUpgradeType = UpgradeType.Damage;
    public ivUpgrade? currentUpgrade;
    public Skin? currentSkin;
    /// <summary>
    /// Index of the skin being previewed, which may differ from the worn one in the rifle's
    /// SkinIndex.
    /// </summary>
    public int currentIndex;
    /// <summary>
    /// The track the model was last told about, so that pressing the same track again does not
    /// notify it twice. SetWeapon resets it to -1, which matches no track.
    /// </summary>
    public int tempId = -1;

    /// <summary>The currency store the short balance opens; the menu's own by default (tests put a spy here).</summary>
    public Action? openCurrencyStore;
    /// <summary>The rewarded video: answers true only for a video watched to the end.</summary>
    public Action<Action<bool>>? showVideo;

    static MainMenuController? Menu => MainMenuController.Instance;

    protected override void Awake()
    {
        Instance = this;
        currentUpgradeType = UpgradeType.Damage;
        defaultGroup = UIGroup.Weapon;
        // Filled in only when still null, so a hook assigned before Awake is kept.
        openCurrencyStore ??= () => Menu?.OpenScreen(MainMenuController.ScreenName.Pack);
        // With no ads manager the callback is answered false at once, so the caller still gets its
        // reply.
        showVideo ??= done => { if (AdsManager.Instance is { } ads) ads.ShowRewardedVideo(done); else done(false); };
        ShowItems();
    }

    protected override void OnDestroy()
    {
        // A newer store may already have taken the slot, and an older one being destroyed must not
        // clear it.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Reopening lands on the rifle view of the last rifle, whichever bar or kit was open before,
    /// because ShowCurrentItem leads to SetWeapon and that resets the view state.
    /// </summary>
    protected override void OnEnable()
    {
        if (message != null) message.gameObject.SetActive(false);
        if (storeModel != null) storeModel.gameObject.SetActive(true);
        if (currentButton != null) ShowCurrentItem(currentButton);
    }

    protected override void OnDisable()
    {
        if (storeModel != null) storeModel.gameObject.SetActive(false);
        // Closed through CloseClaim instead of merely hidden, since that also restores the top bar
        // and the detail panel and ends the claim state on the model.
        if (claimPanel != null && claimPanel.activeSelf) CloseClaim();
        if (discountPanel != null) discountPanel.gameObject.SetActive(false);
    }

    // ---- the rifle bar ----

    public void ShowItems()
    {
        // Without a loaded inventory both lists are empty, so the tiles are switched off and no
        // item is opened.
        var game = XmlInventory.Instance?.game;
        Bind(tiles, game?.Weapons ?? []);
        if (Find(UIGroup.Kit) is { } kits)
        {
            var list = new List<Item>();
            foreach (var k in game?.Kits ?? [])
            {
                if (k.GroupId == (int)UIGroup.Kit) list.Add(k);
                else Log.Warning($"Store: kit \"{k.Name}\" names group {k.GroupId}, which has no tab; it is not shown.");
            }
            Bind(kits.Items, list);
        }
        // Comes after the binding, because opening a tab searches the tiles for one that has an
        // item.
        OnButtonClick((int)defaultGroup);
    }

    /// <summary>
    /// Pairs tile i with item i. With five tiles and three items the last two tiles are hidden;
    /// with three tiles and five items the last two items get no tile, so the scene must supply
    /// enough of them.
    /// </summary>
    static void Bind<T>(List<imItem> tiles, List<T> items) where T : Item
    {
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            // Assigned before the visibility check and UpdateData below, since both read it.
            tile.xml = i < items.Count ? items[i] : null;
            tile.transform.localScale = System.Numerics.Vector3.One;
            tile.gameObject.SetActive(tile.xml != null);
            tile.UpdateData();
        }
    }

    Group? Find(UIGroup type) => groups.Find(g => g.Type == type);

    /// <summary>The group tab at <paramref name="btnID"/>: rifles press the rifle last on show, kits the kit last on show.</summary>
    public void OnButtonClick(int btnID)
    {
        if (btnID == (int)UIGroup.Kit && Find(UIGroup.Kit) is { } kits)
        {
            // The remembered kit counts only while its tile still has an item; otherwise the first
            // filled kit tile is opened. With no kits the press does nothing.
            var kit = currentKit != null && currentKit.xml != null ? currentKit : kits.Items.Find(t => t.xml != null);
            if (kit != null) ShowKit(kit);
            return;
        }
        if (btnID != (int)UIGroup.Weapon) return;
        imItem? press = null;
        // The loop does not stop at a match, so the last tile of that type wins. If none matches,
        // the first filled tile is used.
        foreach (var t in tiles)
            if (t.xml != null && t.xml.ivType == ivSelected) press = t;
        press ??= tiles.Find(t => t.xml != null);
        if (press != null) ShowCurrentItem(press);
    }

    /// <summary>A group tab pressed: the click, then the group.</summary>
    public void OnGroupClick(int btnID)
    {
        MainMenuController.RaiseClickSound();
        OnButtonClick(btnID);
    }

    public void OnItemClick(imItem item)
    {
        MainMenuController.RaiseClickSound();
        if (item.kit != null) ShowKit(item);
        else ShowCurrentItem(item);
    }

    /// <summary>
    /// A kit on show: its picture where the rifle turns, how many the player holds and what it does; kits come
    /// from packs and the daily loot, so GET MORE opens the packs.
    /// </summary>
    public void ShowKit(imItem tile)
    {
        if (tile.kit is not { } k) return;
        // The old highlight goes off before the new one comes on. In the reverse order, pressing
        // the tile already on show would leave it unlit.
        if (currentKit != null && currentKit.highlight != null) currentKit.highlight.SetActive(false);
        currentKit = tile;
        if (tile.highlight != null) tile.highlight.SetActive(true);
        tile.UpdateData();
        // Marks the view as a top-level one, so the back button leaves for the menu instead of
        // returning to a bar.
        currentUpgradeType = UpgradeType.None;
        ShowGroup(UIGroup.Kit);
        if (storeModel != null) storeModel.gameObject.SetActive(false);
        Show(turntable, false);
        if (kitPicture != null)
        {
            StoreArt.Put(kitPicture, StoreGroups.KitPicture(k));
            kitPicture.gameObject.SetActive(true);
        }
        if (title != null) title.text = StoreGroups.KitName(k);
        if (subtitle != null) subtitle.text = StoreGroups.Held(Math.Max(0, KitStock.Count(k.ivType)));
        if (kitText != null)
        {
            kitText.text = StoreGroups.KitText(k);
            kitText.gameObject.SetActive(true);
        }
        // ShowGroup brings these rows back when a rifle is next shown.
        foreach (var r in stats) r.gameObject.SetActive(false);
        // Puts away the controls that belong to rifles. The panels are passed as their transforms
        // because the array holds components, and a missing panel becomes null, which Show
        // ignores.
        foreach (var b in new Component?[] { ivBuyButton, ivDiscountButton, ivPricePanel?.transform, ivPurchaseButton, ivSelectButton, buyButton, discountButton,
                     pricePanel?.transform, freeBuyButton, upgradeButton, skinButton, ivPlayButton, equipedButton })
            Show(b, false);
        Show(kitMoreButton, true);
    }

    /// <summary>GET MORE on a kit: the packs page, where kits are sold.</summary>
    public void OnKitMoreClick()
    {
        MainMenuController.RaiseClickSound();
        Menu?.OpenScreen(MainMenuController.ScreenName.Pack);
    }

    /// <summary>The group's bar shown and its tab marked; the other groups' bars and the kit view's parts put away.</summary>
    void ShowGroup(UIGroup type)
    {
        // Runs at the start of both the kit view and the rifle view, so switching between them
        // clears what the other left behind.
        foreach (var g in groups)
            if (g.bar != null) g.bar.SetActive(g.Type == type);
        // With no groups set up, itemsBar serves as the only bar and shows for rifles.
        if (groups.Count == 0) Show(itemsBar, type == UIGroup.Weapon);
        Show(upgradesBar, false); Show(skinsBar, false);
        ShowTabs(true);
        groupTabs?.Show(groups.FindIndex(g => g.Type == type));
        // ShowKit puts up the kit parts itself after this call. The lines below undo them for the
        // rifle view.
        if (type == UIGroup.Kit) return;
        if (kitPicture != null) kitPicture.gameObject.SetActive(false);
        if (kitText != null) kitText.gameObject.SetActive(false);
        Show(kitMoreButton, false);
        foreach (var r in stats) r.gameObject.SetActive(true);
        Show(turntable, true);
        // The model is switched on only while the store itself is active, so a redraw of a closed
        // store does not make the rifle appear.
        if (storeModel != null && gameObject.activeInHierarchy) storeModel.gameObject.SetActive(true);
    }

    /// <summary>
    /// A single group needs no tabs, so they appear only from two groups up, even when asked for.
    /// </summary>
    void ShowTabs(bool on) { if (groupTabs != null) groupTabs.gameObject.SetActive(on && groups.Count > 1); }

    /// <summary>
    /// Makes a rifle tile the current one and redraws the rifle view. It is also the usual way to
    /// refresh after a purchase, by passing currentButton again.
    /// </summary>
    public void ShowCurrentItem(imItem temp)
    {
        if (currentButton != null && currentButton.highlight != null) currentButton.highlight.SetActive(false);
        currentButton = temp;
        if (temp.highlight != null) temp.highlight.SetActive(true);
        // Null when the tile holds no rifle; SetWeapon then returns early and leaves the panel as
        // it was.
        currentWeapon = temp.weapon;
        if (currentWeapon != null) ivSelected = currentWeapon.ivType;
        SetWeapon();
    }

    /// <summary>
    /// Draws the rifle view from currentWeapon and closes any upgrade or skin state. It does
    /// nothing without a rifle.
    /// </summary>
    public void SetWeapon()
    {
        var w = currentWeapon;
        if (w == null) return;
        ShowGroup(UIGroup.Weapon);
        FillStats(showNext: false);
        currentUpgradeType = UpgradeType.None;
        tempId = -1;
        if (ivPrice != null) ivPrice.text = Amount(w.Cash);
        if (storeModel != null)
        {
            // The model must be set before the skin calls below, because ModelSkin looks the skin
            // component up on the model now on show.
            storeModel.SetModel((int)w.ivType);
            ModelSkin()?.Default();
            storeModel.Current?.OnSkin();
        }
        if (title != null) title.text = w.Name;
        if (subtitle != null) subtitle.text = StoreStrings.Name("skin", w.SelectedSkin?.Name ?? "");
        // Refreshes the whole bar, as a purchase or a change of skin can alter a tile's lock or
        // picture.
        foreach (var t in tiles) t.UpdateData();
        ButtonActive(false, true);
    }

    /// <summary>
    /// Looked up afresh on each call because the model changes with the rifle; null when there is
    /// no model or it has no skin component.
    /// </summary>
    WeaponSkin? ModelSkin() => storeModel?.currentModel?.GetComponent<WeaponSkin>();

    void FillStats(bool showNext)
    {
        var w = currentWeapon;
        if (w == null) return;
        // Row i of the panel takes entry i of both arrays, so the two must keep the same order as
        // the rows in the scene. Extra rows are left untouched.
        ivUpgrade[] rows = [w.Damage, w.Range, w.Zoom, w.ClipSize];
        string[] terms = ["store.stat.damage", "store.stat.range", "store.stat.zoom", "store.stat.clip"];
        for (int i = 0; i < stats.Count && i < rows.Length; i++)
        {
            var r = stats[i];
            var t = rows[i];
            if (r.title != null) r.title.text = StoreStrings.Get(terms[i]);
            if (r.value != null) r.value.text = t.Value.ToString("00", CultureInfo.InvariantCulture);
            // Bars are measured against the track's last value: 30 out of 120 fills a quarter, and
            // a next value of 60 draws the lighter bar to one half. The floor of 1 prevents a
            // division by zero.
            float last = MathF.Max(1f, t.Last);
            if (r.fill != null) r.fill.fillAmount = Math.Clamp(t.Value / last, 0f, 1f);
            if (r.next != null)
            {
                r.next.fillAmount = Math.Clamp(t.Next / last, 0f, 1f);
                r.next.gameObject.SetActive(showNext);
            }
        }
    }

    /// <summary>Which buttons show, from whether the rifle is owned and what the view offers.</summary>
    public void ButtonActive(bool purchase, bool isUpgrade)
    {
        // The rifle view passes (false, true), a track or skin that can be bought (true, false),
        // and one with nothing left to buy (false, false). For an owned rifle on a finished track
        // the last case leaves the equipped button, labelled as maxed.
        var w = currentWeapon;
        bool owned = w != null && w.IsPurchased;
        bool selected = w != null && StoreRules.IsSelected(w);
        // These three depend on ownership alone, so a rifle not yet owned keeps its own price and
        // buy button on the skin bar too.
        Show(ivBuyButton, !owned);
        Show(ivDiscountButton, !owned);
        Show(ivPricePanel, !owned);
        Show(ivPurchaseButton, false);
        Show(ivSelectButton, owned && !selected && isUpgrade);
        Show(buyButton, purchase && owned);
        Show(discountButton, purchase && owned);
        Show(pricePanel, purchase && owned);
        // Reads the buy button's state as just set above, so the video offer appears only beside a
        // buy button that is on.
        if (buyButton == null || !buyButton.gameObject.activeSelf) Show(freeBuyButton, false);
        else Show(freeBuyButton, true);
        Show(upgradeButton, isUpgrade && owned);
        Show(skinButton, isUpgrade);
        Show(ivPlayButton, isUpgrade && owned);
        // In the rifle view this needs the rifle to be the selected one; on a bar it is enough
        // that nothing is left to buy.
        Show(equipedButton, owned && !purchase && (selected || !isUpgrade));
        if (equipedButton != null && UiKit.LabelOf(equipedButton) is { } label)
            label.text = StoreStrings.Get(isUpgrade ? "store.equipped" : currentUpgradeType == UpgradeType.Skin ? "store.equipped" : "store.maxed");
    }

    public void OnItemBuy()
    {
        MainMenuController.RaiseClickSound();
        // The gold flag only picks the wording of a short-balance message; the payment itself
        // happens inside StoreRules.
        Report(StoreRules.BuyWeapon(currentWeapon), gold: true);
        // Redraws whatever the outcome, so after a purchase the lock, price and buttons follow the
        // new ownership.
        if (currentButton != null) ShowCurrentItem(currentButton);
    }

    public void OnSelectButtonClick()
    {
        MainMenuController.RaiseClickSound();
        StoreRules.Select(currentWeapon);
        // Redrawn so that the select button gives way to the equipped mark.
        ButtonActive(false, true);
    }

    public void OnNextButtonClick() => Step(+1);
    public void OnPrevButtonClick() => Step(-1);

    void Step(int by)
    {
        // Steps through the visible rifle tiles only; kits are not part of the round.
        var shown = tiles.FindAll(t => t.xml != null && t.gameObject.activeSelf);
        if (shown.Count == 0) return;
        int i = currentButton != null ? shown.IndexOf(currentButton) : -1;
        // The remainder of a negative number is negative in C#, hence the second addition. With
        // four tiles, stepping back from 0 gives -1, then 3; stepping on from 3 gives 4, then 0.
        int next = ((i + by) % shown.Count + shown.Count) % shown.Count;
        OnItemClick(shown[next]);
    }

    // ---- upgrade bar ----

    public void OnUpgradeButtonClick()
    {
        MainMenuController.RaiseClickSound();
        // Only an owned rifle can be upgraded, so the press has no effect on any other.
        if (currentWeapon == null || !currentWeapon.IsPurchased) return;
        Show(itemsBar, false); Show(upgradesBar, true); Show(skinsBar, false);
        ShowTabs(false);
        FillStats(showNext: true);
        currentUpgradeType = UpgradeType.Zoom;
        currentButton?.UpdateData();
        // The bar opens on the zoom track, and this call sets the highlights, price and buttons
        // for it.
        OnUpgradeClick((int)UpgradeType.Zoom);
        AdsManager.Instance?.SetCustomEvent("UpG");
    }

    public void OnUpgradeClick(int id)
    {
        var w = currentWeapon;
        // Rejects ids outside the tracks, relying on Range being the highest track value in the
        // enum.
        if (w == null || id < 0 || id > (int)UpgradeType.Range) return;
        for (int i = 0; i < upgradeList.Count; i++)
        {
            var b = upgradeList[i];
            // Button i stands for the track with enum value i, so upgradeList must follow the
            // enum's order. A button with no track keeps its old texts.
            var t = w.GetUpgrade((UpgradeType)i);
            if (b.highlight != null) b.highlight.SetActive(i == id);
            if (t == null) continue;
            int n = Math.Max(1, t.Values.Count);
            // Index counts from zero: index 2 of five values reads as level 3 of 5 and fills the
            // bar to 0.6. The floor of 1 above covers an empty list.
            if (b.levelFill != null) b.levelFill.fillAmount = (t.Index + 1) / (float)n;
            if (b.levelText != null) b.levelText.text = StoreStrings.Format("store.level", t.Index + 1, n);
        }
        currentUpgradeType = (UpgradeType)id;
        // The model reacts only to a change of track. Redraws after a purchase or discount pass
        // the same id and skip this.
        if (id != tempId)
        {
            storeModel?.OnUpgrade(currentUpgradeType);
            tempId = id;
        }
        currentUpgrade = w.GetUpgrade(currentUpgradeType);
        if (currentUpgrade == null) return;
        FillStats(showNext: true);
        if (selectPrice != null) selectPrice.text = Amount(currentUpgrade.Cash);
        if (priceIcon != null) StoreArt.Put(priceIcon, StoreArt.Gold);
        if (title != null) title.text = w.Name;
        if (subtitle != null) subtitle.text = StoreStrings.Format("store.tracklevel", StoreStrings.Get(TrackTerm(currentUpgradeType)), currentUpgrade.Index + 1, Math.Max(1, currentUpgrade.Values.Count));
        // A level discounted to nothing is taken without a press.
        if (currentUpgrade.Cash <= 0 && currentUpgrade.IsUpgradRequired)
        {
            // On success UpgradeBuy calls this method again after a short delay, which then sets
            // the buttons. If the following level is free as well, it is taken the same way, until
            // no upgrade is required.
            UpgradeBuy();
            return;
        }
        ButtonActive(currentUpgrade.IsUpgradRequired, false);
    }

    /// <summary>
    /// Gives the text key of a track's name; values other than the three named ones, including None
    /// and Skin, fall to the range key.
    /// </summary>
    public static string TrackTerm(UpgradeType t) => t switch
    {
        UpgradeType.Zoom => "store.stat.zoom",
        UpgradeType.Clip => "store.stat.clip",
        UpgradeType.Damage => "store.stat.damage",
        _ => "store.stat.range",
    };

    void UpgradeBuy()
    {
        var w = currentWeapon;
        // Kept in a local because the player may have moved to another track by the time the
        // delayed call runs.
        var type = currentUpgradeType;
        var outcome = StoreRules.BuyUpgrade(w, type);
        Report(outcome, gold: true);
        if (outcome != StoreOutcome.Done || w == null) return;
        var track = w.GetUpgrade(type)!;
        OnShowClaim();
        // Read after the purchase, so the model is later given the level just reached.
        int level = track.Index;
        Tweens.DelayedCall(0.35f, () =>
        {
            // The store may have been destroyed during the delay.
            if (!this) return;
            storeModel?.OnUpgrade(type, level);
            // The bar is redrawn only if the same track is still open; otherwise this would pull
            // the player back to the old one.
            if (currentUpgradeType == type) OnUpgradeClick((int)type);
        }).SetTarget(this);
        FillStats(showNext: true);
    }

    // ---- skin bar ----

    public void OnSkinButtonClick()
    {
        MainMenuController.RaiseClickSound();
        // Ownership is not checked, so skins can be previewed on a rifle the player has yet to
        // buy.
        var w = currentWeapon;
        if (w == null) return;
        currentUpgradeType = UpgradeType.Skin;
        Show(itemsBar, false); Show(upgradesBar, false); Show(skinsBar, true);
        ShowTabs(false);
        // Hides tiles left from a rifle with more skins; SetData switches on the ones in use.
        foreach (var t in skinsList) t.gameObject.SetActive(false);
        for (int k = 0; k < w.Skins.Count && k < skinsList.Count; k++)
        {
            // Serves here as the loop's working variable. OnSkinClick below sets it to the skin
            // really opened.
            currentSkin = w.Skins[k];
            skinsList[k].SetData(StoreStrings.Name("skin", currentSkin.Name), StoreArt.RifleIcon(w, k), currentSkin.IsPurchased, k);
        }
        // Opens on the worn skin, except at tutorial step 2, where the second skin is opened if
        // the rifle has one.
        int open = (StatsManager.Instance?.TutorialID ?? 0) == 2 && w.Skins.Count > 1 ? 1 : w.SkinIndex;
        // Recorded so that a later press on a track counts as a change and reaches the model.
        tempId = (int)UpgradeType.Skin;
        storeModel?.OnUpgrade(UpgradeType.Skin);
        OnSkinClick(open);
        AdsManager.Instance?.SetCustomEvent("SKN");
    }

    public void OnSkinClick(int index)
    {
        var w = currentWeapon;
        if (w == null || index < 0 || index >= w.Skins.Count) return;
        for (int i = 0; i < skinsList.Count; i++)
            if (skinsList[i].selector != null) skinsList[i].selector!.SetActive(i == index);
        // Index and skin are set together before the redraw, which uses both; buying, equipping
        // and discounts later go by the index.
        currentIndex = index;
        currentSkin = w.Skins[index];
        OnCurrentSkin();
    }

    /// <summary>
    /// Redraws the skin view from currentSkin and currentIndex without equipping anything. It runs
    /// after a click, a purchase, an equip and a discount step.
    /// </summary>
    public void OnCurrentSkin()
    {
        var w = currentWeapon;
        var skin = currentSkin;
        if (w == null || skin == null) return;
        if (title != null) title.text = StoreStrings.Name("skin", skin.Name);
        if (subtitle != null) subtitle.text = w.Name;
        bool owned = skin.IsPurchased;
        // An owned skin makes its rifle owned too. This comes before ButtonActive, which chooses
        // the buttons by the rifle's ownership.
        if (owned && !w.IsPurchased) w.IsPurchased = true;
        ButtonActive(!owned, false);
        // Overrides what ButtonActive just chose: here equipped and select refer to the worn skin,
        // not to the rifle picked for the hunt. The order of these calls therefore matters.
        Show(equipedButton, owned && w.SkinIndex == currentIndex);
        Show(ivSelectButton, owned && w.SkinIndex != currentIndex);
        if (!owned && selectPrice != null) selectPrice.text = Amount(skin.DiscountCash);
        if (priceIcon != null) StoreArt.Put(priceIcon, StoreArt.Cash);
        // Puts the skin on the model as a preview; the rifle's SkinIndex is not changed here.
        ModelSkin()?.Set(currentIndex);
        // A rifle may have more skins than there are tiles, so the index is checked before the
        // lock is touched.
        if (currentIndex < skinsList.Count && skinsList[currentIndex].locked != null) skinsList[currentIndex].locked!.SetActive(!owned);
    }

    void SkinBuy()
    {
        var w = currentWeapon;
        var outcome = StoreRules.BuySkin(w, currentIndex);
        Report(outcome, gold: false);
        if (outcome != StoreOutcome.Done) return;
        // Redrawn before the claim view covers it, because CloseClaim brings the skin bar back
        // without refreshing it.
        OnSkinClick(currentIndex);
        OnShowClaim();
    }

    /// <summary>The select button on the skin bar wears an owned skin; on the rifle view it picks the rifle.</summary>
    public void OnSelectClick()
    {
        if (currentUpgradeType == UpgradeType.Skin)
        {
            MainMenuController.RaiseClickSound();
            StoreRules.EquipSkin(currentWeapon, currentIndex);
            // Redraws so that the select button is replaced by the equipped mark once the worn
            // index equals the previewed one.
            OnSkinClick(currentIndex);
            return;
        }
        OnSelectButtonClick();
    }

    /// <summary>
    /// One buy button serves both bars, and the view state decides whether a skin or a track level
    /// is bought.
    /// </summary>
    public void OnBuyButtonClick()
    {
        MainMenuController.RaiseClickSound();
        if (currentUpgradeType == UpgradeType.Skin) SkinBuy();
        else UpgradeBuy();
    }

    public void OnFreeBuyClick()
    {
        MainMenuController.RaiseClickSound();
        AdsManager.Instance?.SetEvent("Itm_Vd_Clk");
        showVideo?.Invoke(watched =>
        {
            // The video can end after the store has been destroyed.
            if (!this) return;
            if (watched)
            {
                StoreWallet.AddCash(StoreRules.WeaponVideoBonus);
                AdsManager.Instance?.SetEvent("Itm_Vd_Rwd");
            }
            OnBuyButtonClick();
        });
    }

    // ---- discounts ----

    public void OnDiscountButtonClick()
    {
        MainMenuController.RaiseClickSound();
        var w = currentWeapon;
        if (w == null || discountPanel == null) return;
        // The view state and skin index together name what is on show: the rifle, a skin or a
        // track level.
        var (steps, price) = StoreRules.DiscountOf(w, currentUpgradeType, currentIndex);
        discountPanel.Show(steps, price);
    }

    /// <summary>The discount panel's video came back: one more step off what is on show, watched to the end only.</summary>
    public void OnDiscountResult(bool watched)
    {
        var w = currentWeapon;
        if (w == null) return;
        var outcome = StoreRules.AddDiscountStep(w, currentUpgradeType, currentIndex, watched);
        // A video closed early gets a message; other outcomes short of Done end quietly with the
        // panel unchanged.
        if (outcome == StoreOutcome.Cancelled) { Say("store.video.closed"); return; }
        if (outcome != StoreOutcome.Done) return;
        OnDiscountSuccess();
    }

    public void OnDiscountSuccess()
    {
        var w = currentWeapon;
        if (w == null) return;
        // The redraw comes before the discount is read again, because on a track it may itself
        // take a level whose price has dropped to nothing.
        switch (currentUpgradeType)
        {
            case UpgradeType.Skin: OnCurrentSkin(); break;
            case UpgradeType.None: SetWeapon(); break;
            default: OnUpgradeClick((int)currentUpgradeType); break;
        }
        var (steps, price) = StoreRules.DiscountOf(w, currentUpgradeType, currentIndex);
        // Decides whether the panel closes. A rifle or skin is finished once owned, while a track
        // is finished when no discount steps remain on it.
        bool done = currentUpgradeType switch
        {
            UpgradeType.Skin => currentSkin?.IsPurchased ?? true,
            UpgradeType.None => w.IsPurchased,
            _ => steps == 0,
        };
        if (done) discountPanel?.gameObject.SetActive(false);
        else discountPanel?.Show(steps, price);
    }

    public void OnEquipedButtonClick() => MainMenuController.RaiseClickSound();

    // ---- claim view ----

    public void OnShowClaim()
    {
        // Covers the store with the claim card. It leaves currentUpgradeType alone, since
        // CloseClaim uses it to find the bar to bring back.
        var w = currentWeapon;
        if (w == null) return;
        Menu?.TopBar(false);
        storeModel?.Current?.OnClaim(true);
        Show(claimPanel, true);
        Show(detailPanel, false);
        Show(itemsBar, false); Show(upgradesBar, false); Show(skinsBar, false);
        ShowTabs(false);
        if (claimTitle != null) claimTitle.text = w.Name;
        claimCard?.Show(w);
        if (claimButton != null)
        {
            // Cleared first because this runs for each claim; otherwise the second claim would
            // call CloseClaim twice on one press.
            claimButton.onClick.RemoveAllListeners();
            claimButton.onClick.AddListener(CloseClaim);
        }
        AdsManager.Instance?.SetCustomEvent("CLM");
    }

    void CloseClaim()
    {
        Show(claimPanel, false);
        Show(detailPanel, true);
        storeModel?.Current?.OnClaim(false);
        MainMenuController.RaiseClickSound();
        Menu?.TopBar(true);
        // Only one of the three bars returns, matching the view the purchase was made from.
        Show(itemsBar, currentUpgradeType == UpgradeType.None);
        Show(upgradesBar, currentUpgradeType is UpgradeType.Zoom or UpgradeType.Clip or UpgradeType.Damage or UpgradeType.Range);
        Show(skinsBar, currentUpgradeType == UpgradeType.Skin);
        ShowTabs(currentUpgradeType == UpgradeType.None);
    }

    public bool ClaimShown => claimPanel != null && claimPanel.activeSelf;

    // ---- leaving ----

    /// <summary>Back: from a bar to the rifle view (the preview back on the equipped skin), from the rifle view to the menu.</summary>
    public void OnExitClick()
    {
        MainMenuController.RaiseClickSound();
        // Back closes the topmost layer first: the claim, then the discount panel, then an open
        // bar, and last the store itself.
        if (ClaimShown) { CloseClaim(); return; }
        if (discountPanel != null && discountPanel.gameObject.activeSelf) { discountPanel.OnBackButton(); return; }
        if (currentUpgradeType == UpgradeType.None)
        {
            Menu?.OnBackToMainMenu();
            return;
        }
        if (currentUpgradeType == UpgradeType.Skin) ModelSkin()?.Default();
        if (currentButton != null) ShowCurrentItem(currentButton);
    }

    /// <summary>Play: the hunting cards, with the selected rifle.</summary>
    public void OnNextClick()
    {
        MainMenuController.RaiseClickSound();
        if (Generic.Instance is { } g) g.gameType = GameType.Mission;
        Menu?.OnMissionClick();
    }

    // ---- messages ----

    void Report(StoreOutcome outcome, bool gold)
    {
        // Only two outcomes speak up here; Done and the rest pass silently, so callers must check
        // the outcome themselves.
        switch (outcome)
        {
            case StoreOutcome.ShortBalance:
                Say(gold ? "store.short.gold" : "store.short.cash");
                openCurrencyStore?.Invoke();
                break;
            case StoreOutcome.AtTop: Say("store.top"); break;
        }
    }

    static readonly WaitForSecondsRealtime MessageTime = new(4f);
    /// <summary>
    /// The running hide timer, or null when no message is waiting to be hidden.
    /// </summary>
    Coroutine? hideMessage;

    void Say(string term)
    {
        var text = StoreStrings.Get(term);
        if (message != null)
        {
            message.text = text;
            message.gameObject.SetActive(true);
            // Stops the earlier timer so that each message gets its full time. Without this, a
            // message shown three seconds after another would vanish after one.
            if (hideMessage != null) StopCoroutine(hideMessage);
            hideMessage = StartCoroutine(HideMessage());
        }
        // The menu gets the text as well, even when the store has no message field of its own.
        Menu?.ShowMessageText(text);
        Log.Info("Store: " + text);
    }

    System.Collections.IEnumerator HideMessage()
    {
        yield return MessageTime;
        // Cleared so that the next message does not try to stop a timer that has already ended.
        hideMessage = null;
        if (message != null) message.gameObject.SetActive(false);
    }

    /// <summary>
    /// Negative prices are shown as zero.
    /// </summary>
    static string Amount(int v) => UiKit.FormatAmount(Math.Max(0, v));

    /// <summary>
    /// Scene references are optional, and these two overloads let callers skip the null check for
    /// each one.
    /// </summary>
    static void Show(Component? c, bool on) { if (c != null) c.gameObject.SetActive(on); }
    static void Show(GameObject? g, bool on) { if (g != null) g.SetActive(on); }
}

/// <summary>The discount panel: a ladder of video buttons of which one can be pressed, and the price now.</summary>
public sealed class ivDiscount : Behaviour
{
    public List<Button> buttons = [];
    public Text? totalCash;
    public int buttonId;
    public int discountFactor;

    /// <summary>
    /// Redraws the whole ladder for the given number of steps taken and the current price. It is
    /// called both to open the panel and to refresh it after a video.
    /// </summary>
    public void Show(int tempId, int cash)
    {
        if (totalCash != null) totalCash.text = UiKit.FormatAmount(Math.Max(0, cash));
        gameObject.SetActive(true);
        (buttonId, discountFactor) = StoreRules.DiscountLadder(tempId, buttons.Count);
        for (int j = 0; j < buttons.Count; j++)
        {
            var b = buttons[j];
            // Only the button at the ladder's current position can be pressed; the others are
            // drawn smaller.
            b.interactable = j == buttonId;
            // Each step is worth five percent, and discountFactor shifts the ladder's start. With
            // a factor of 1 the buttons read 5%, 10%, 15%; with 3 they begin at 15%.
            if (UiKit.LabelOf(b) is { } label) label.text = (5 * (j + discountFactor)).ToString(CultureInfo.InvariantCulture) + "%";
            b.transform.localScale = new System.Numerics.Vector3(j == buttonId ? 1f : 0.85f);
        }
    }

    public void OnButtonClick()
    {
        MainMenuController.RaiseClickSound();
        AdsManager.Instance?.SetEvent("Disc_Vd_Clk");
        var store = InventoryManager.Instance;
        if (store?.showVideo == null) return;
        // The store is checked again when the video ends, as it may be gone by then. The result
        // goes to the store, which applies the step and then refreshes or closes this panel.
        store.showVideo(watched => { if (store) store.OnDiscountResult(watched); });
    }

    public void OnBackButton()
    {
        MainMenuController.RaiseClickSound();
        gameObject.SetActive(false);
    }
}

/// <summary>The item card of the claim view: the rifle's name, picture and its four stats filling up.</summary>
public sealed class ClaimInventory : Behaviour
{
    public Text? Title;
    public Image? Icon;
    public List<StatRow> upgradeList = [];

    public void Show(Weapon w)
    {
        if (Title != null) Title.text = w.Name;
        if (Icon != null) StoreArt.Put(Icon, StoreArt.RifleIcon(w, w.SkinIndex));
        // The order here is damage, clip, zoom, range, unlike the detail panel's, so this card's
        // rows must be laid out to match.
        ivUpgrade[] rows = [w.Damage, w.ClipSize, w.Zoom, w.Range];
        string[] terms = ["store.stat.damage", "store.stat.clip", "store.stat.zoom", "store.stat.range"];
        for (int i = 0; i < upgradeList.Count && i < rows.Length; i++)
        {
            var r = upgradeList[i];
            if (r.title != null) r.title.text = StoreStrings.Get(terms[i]);
            if (r.value != null) r.value.text = rows[i].Value.ToString("00", CultureInfo.InvariantCulture);
            if (r.fill != null)
            {
                // Measured against the next level's value, not the last one as in the detail
                // panel: 30 with a next value of 40 fills three quarters.
                float target = Math.Clamp(rows[i].Value / MathF.Max(1f, rows[i].Next), 0f, 1f);
                // Emptied first so that the bar grows from nothing on each claim, even when the
                // card was used before.
                r.fill.fillAmount = 0f;
                // Held in a local so that both tween callbacks keep working on this same image.
                var fill = r.fill;
                Tweens.To(() => fill.fillAmount, v => fill.fillAmount = v, target, 0.6f).SetEase(Ease.OutCubic).SetTarget(fill);
            }
        }
    }
}
