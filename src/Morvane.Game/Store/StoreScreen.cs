/*
 * Builds the store page once, as a tree of objects under the given parent, and returns it switched
 * off. Build creates the page and its InventoryManager, then runs one method per region; these
 * share no state but the manager, whose fields and lists they fill with the parts to be updated
 * later, while presses go back to its On... methods. The order matters: the detail panel and the
 * rifle bar must exist before the groups, which reuse both, and the upgrade and skin bars before
 * their back handling is set. The manager sits on an inactive child and is woken by a small host
 * component when the page is first shown, so it finds its references in place.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Lays out the weapon store for 1280×720 reference units: the turntable on the left with a drag surface over
/// it, the detail panel (name, stats, price, buttons) on the right, and along the bottom the rifle bar, the
/// upgrade bar or the skin bar. The claim view and the discount panel lie over it.
/// </summary>
public static class StoreScreen
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards: (0, 1) is the top left corner.
    /// Offsets from a top anchor are therefore negative to go down, and those from a right anchor
    /// negative to go left.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f),
        BottomRight = new(1f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f), Bottom = new(0.5f, 0f), Top = new(0.5f, 1f);

    static readonly Color Accent = ArtPalette.Amber;
    /// <summary>Light enough behind the dark rifle and bullet pictures.</summary>
    public static readonly Color TileFill = new(0.62f, 0.67f, 0.72f, 0.30f);

    /// <summary>
    /// Makes the page under pages and hands it back inactive, so the caller decides when it is
    /// shown. A null camera gives a page without the turntable model: the manager's storeModel is
    /// then left unset and the rest of the store is still built.
    /// </summary>
    public static GameObject Build(Transform pages, Transform? camera)
    {
        // Comes first because the labels below are given "store." terms as they are made.
        StoreStrings.EnsureLoaded();
        var page = MenuKit.Stretched("Inventory", pages);
        // Switched off before any component is added. With the page active, the host's Awake could
        // run as soon as it is added, before the "Store" child exists and before the manager has
        // its references.
        page.gameObject.SetActive(false);
        // A soft shade on the right only, so the backdrop and the rifle stay bright.
        var shade = MenuKit.Rect("Shade", page, Right, new Vector2(520f, 720f), Vector2.Zero, new Vector2(1f, 0.5f));
        UiKit.Veil(shade, "Veil", new Color(0.02f, 0.03f, 0.04f, 0.05f), new Color(0.02f, 0.03f, 0.04f, 0.35f));

        // The surface starts at y 150, just above the bottom bars, which end at 18 + 128 = 146, so
        // a drag on the rifle and a press on a tile do not compete for the same place.
        var drag = MenuKit.Rect("Turntable", page, BottomLeft, new Vector2(800f, 470f), new Vector2(0f, 150f), new Vector2(0f, 0f));
        // Fully transparent yet still hit by the pointer: the picture exists only so that
        // UIBaseRotation on the same object receives drags. Without a raycast target there would
        // be nothing to grab.
        var dragImage = MenuKit.Panel(drag, Color.clear, 0f, blocks: true);
        dragImage.raycastTarget = true;
        var rotation = drag.gameObject.AddComponent<UIBaseRotation>();
        var hint = MenuKit.Rect("DragHint", drag, Bottom, new Vector2(300f, 26f), new Vector2(0f, 6f));
        MenuKit.Label(hint, "DRAG TO TURN", 14, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "store.drag");

        var store = page.gameObject.AddComponent<InventoryManagerHost>();
        _ = store;
        // From here on m is where every builder leaves its parts. It is still asleep, so its
        // fields can be set in any order until the page is shown.
        var m = NewManager(page.gameObject);
        m.turntable = drag.gameObject;

        // Header: back, icon, title.
        MenuKit.IconButton(MenuKit.Rect("Back", page, TopLeft, new Vector2(56f, 56f), new Vector2(32f, -18f)), "Back", MenuLook.Secondary, m.OnExitClick, nameof(InventoryManager.OnExitClick));
        MenuKit.Image(MenuKit.Rect("TitleIcon", page, TopLeft, new Vector2(40f, 40f), new Vector2(104f, -26f)), MenuKit.Icon("Store", 96, Accent));
        MenuKit.Label(MenuKit.Rect("Title", page, TopLeft, new Vector2(420f, 56f), new Vector2(156f, -18f)), "WEAPON STORE", 34, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: "store.title");
        MenuKit.Panel(MenuKit.Rect("TitleRule", page, TopLeft, new Vector2(72f, 4f), new Vector2(158f, -76f)), Accent, 2f);

        BuildDetail(m, page);
        BuildRifleBar(m, page);
        // Needs both calls above: it places the kit text and button inside the detail panel, and
        // registers the rifle tiles and their bar as the first group.
        BuildGroups(m, page, panel: m.detailPanel!.GetComponent<RectTransform>()!);
        BuildUpgradeBar(m, page);
        BuildSkinBar(m, page);
        BuildClaim(m, page);
        // The dialog works through its own ivDiscount component and never sees the manager while
        // being built, so it is returned and stored here. Coming last, it is also later among the
        // page's children than the bars and the claim view.
        m.discountPanel = BuildDiscount(page);

        if (camera != null)
        {
            // The model is built under the camera and not under the page, so showing or hiding the
            // page does not do the same for it. It starts hidden and has to be switched
            // separately. The drag component made earlier is linked here, which is how a drag on
            // the page reaches the model.
            m.storeModel = StoreTurntable.Build(camera);
            m.storeModel.baseRotation = rotation;
            m.storeModel.gameObject.SetActive(false);
        }
        // Escape steps back like the back button: from a bar to the rifles, from the rifles to the menu.
        ModalDialog.On(m.upgradesBar!, m.OnExitClick);
        ModalDialog.On(m.skinsBar!, m.OnExitClick);
        return page.gameObject;
    }

    // The manager wakes when the page is built, after its references are set.
    static InventoryManager NewManager(GameObject page)
    {
        // The holder goes inactive before AddComponent, so the manager's Awake waits. Adding the
        // component first would wake it with every reference still null, if the page above it were
        // active.
        var holder = new GameObject("Store", page.transform);
        holder.SetActive(false);
        return holder.AddComponent<InventoryManager>();
    }

    /// <summary>Wakes the store's manager with the page: its references are set by then.</summary>
    sealed class InventoryManagerHost : Behaviour
    {
        /// <summary>
        /// Runs when the page is first activated. Switching the holder on here lets the manager's
        /// own Awake follow, after Build has filled it.
        /// </summary>
        protected override void Awake()
        {
            // Found by name, so this text must match the one given to the holder in NewManager. If
            // they differ, the null check skips the activation and the manager stays asleep
            // without an error.
            var holder = transform.Find("Store");
            if (holder != null) holder.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Fills the right-hand panel from top to bottom: name, four stat rows, the price, then the
    /// buttons at the foot. Texts start empty or with a dummy value, since what they show depends
    /// on the selected item.
    /// </summary>
    static void BuildDetail(InventoryManager m, RectTransform page)
    {
        var panel = MenuKit.Rect("Detail", page, Right, new Vector2(440f, 520f), new Vector2(-24f, -30f), new Vector2(1f, 0.5f));
        MenuKit.Panel(panel, MenuKit.PanelDeep, 22f, blocks: true, MenuKit.Edge);
        m.detailPanel = panel.gameObject;
        MenuKit.Panel(MenuKit.Rect("Stripe", panel, TopLeft, new Vector2(6f, 58f), new Vector2(0f, -22f)), Accent, 3f);
        // Rifle names are the makers' names in every language.
        m.title = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", panel, TopLeft, new Vector2(400f, 44f), new Vector2(24f, -18f)), "", 30, Accent, TextAnchor.MiddleLeft, bold: true));
        m.subtitle = MenuKit.Label(MenuKit.Rect("Sub", panel, TopLeft, new Vector2(400f, 26f), new Vector2(24f, -60f)), "", 17, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);

        for (int i = 0; i < 4; i++)
        {
            // Rows are 42 apart and 34 high, so their tops lie at -104, -146, -188 and -230. The
            // last ends at -264, clear of the price row at -280; a fifth row at -272 would run
            // into it.
            var row = MenuKit.Rect("Stat" + i, panel, TopLeft, new Vector2(392f, 34f), new Vector2(24f, -104f - i * 42f));
            var r = row.gameObject.AddComponent<StatRow>();
            r.title = MenuKit.Label(MenuKit.Rect("Label", row, Left, new Vector2(120f, 34f), Vector2.Zero), "", 16, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true);
            var track = MenuKit.Rect("Bar", row, Left, new Vector2(200f, 12f), new Vector2(124f, 0f));
            // Two fills share one track: the pale one is made first and the solid one is laid over
            // it, so a higher next value shows as a pale stretch beyond the current one. Swapping
            // the two would hide the current value's end.
            r.next = MenuKit.Bar(track, ArtPalette.AmberLight.WithAlpha(0.35f));
            r.fill = UiKit.Panel(UiKit.Stretched("Now", track), Accent, 6f);
            // A horizontal filled image is cut off by its fill amount, so the bar's length can
            // change without resizing the rectangle.
            r.fill.type = ImageType.Filled;
            r.fill.fillMethod = FillMethod.Horizontal;
            r.value = MenuKit.Label(MenuKit.Rect("Value", row, Right, new Vector2(56f, 34f), Vector2.Zero), "00", 22, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
            m.stats.Add(r);
        }

        // Price of the rifle (not owned) or of the level or skin on show.
        m.ivPricePanel = PriceRow(panel, "RiflePrice", out m.ivPrice, out m.ivPriceIcon, StoreArt.Gold);
        // Serves upgrade levels, which StoreRules charges in gold, and skins, which it charges in
        // cash. Gold is therefore only the starting picture, and the icon is kept on the manager
        // along with the text.
        m.pricePanel = PriceRow(panel, "Price", out m.selectPrice, out m.priceIcon, StoreArt.Gold);

        // A grid of two rows and two columns: 62 high with the upper row at 88 fills the height
        // exactly (88 + 62 = 150), and two widths of 196 leave 8 between them in 400. Several
        // buttons share a slot on purpose, such as BuyRifle, Buy, Select and Equipped at the upper
        // left, so only one per slot may be visible at a time. The wide FreeBuy button takes the
        // whole lower row, over both Upgrade and Skins.
        var buttons = MenuKit.Rect("Buttons", panel, Bottom, new Vector2(400f, 150f), new Vector2(0f, 18f));
        Vector2 wide = new(196f, 62f), big = new(400f, 62f);
        var top = new Vector2(0f, 88f);
        m.ivBuyButton = Btn(buttons, "BuyRifle", "BUY", "store.buy", MenuLook.Primary, m.OnItemBuy, nameof(InventoryManager.OnItemBuy), BottomLeft, wide, top, "Store");
        m.ivDiscountButton = Btn(buttons, "RifleDiscount", "DISCOUNT", "store.discount", MenuLook.Info, m.OnDiscountButtonClick, nameof(InventoryManager.OnDiscountButtonClick), BottomRight, wide, top, "Video");
        m.buyButton = Btn(buttons, "Buy", "BUY", "store.buy", MenuLook.Primary, m.OnBuyButtonClick, nameof(InventoryManager.OnBuyButtonClick), BottomLeft, wide, top, "Upgrade");
        m.discountButton = Btn(buttons, "Discount", "DISCOUNT", "store.discount", MenuLook.Info, m.OnDiscountButtonClick, nameof(InventoryManager.OnDiscountButtonClick), BottomRight, wide, top, "Video");
        m.ivSelectButton = Btn(buttons, "Select", "SELECT", "store.select", MenuLook.Primary, m.OnSelectClick, nameof(InventoryManager.OnSelectClick), BottomLeft, wide, top, "Target");
        m.equipedButton = Btn(buttons, "Equipped", "EQUIPPED", "store.equipped", MenuLook.Secondary, m.OnEquipedButtonClick, nameof(InventoryManager.OnEquipedButtonClick), BottomLeft, wide, top, "Check");
        m.ivPlayButton = Btn(buttons, "Play", "HUNT", "store.hunt", MenuLook.Primary, m.OnNextClick, nameof(InventoryManager.OnNextClick), BottomRight, wide, top, "Play");
        m.upgradeButton = Btn(buttons, "UpgradeButton", "UPGRADE", "store.upgrade", MenuLook.Secondary, m.OnUpgradeButtonClick, nameof(InventoryManager.OnUpgradeButtonClick), BottomLeft, wide, Vector2.Zero, "Upgrade");
        m.skinButton = Btn(buttons, "SkinButton", "SKINS", "store.skins", MenuLook.Secondary, m.OnSkinButtonClick, nameof(InventoryManager.OnSkinButtonClick), BottomRight, wide, Vector2.Zero, "Star");
        m.freeBuyButton = Btn(buttons, "FreeBuy", "FREE", "store.free", MenuLook.Info, m.OnFreeBuyClick, nameof(InventoryManager.OnFreeBuyClick), BottomLeft, big, Vector2.Zero, "Video");
        m.ivPurchaseButton = Btn(buttons, "Purchase", "BUY", "store.buy", MenuLook.Primary, () => { }, "OnPurchase", BottomLeft, wide, Vector2.Zero, null);
        m.ivPurchaseButton.gameObject.SetActive(false);

        // Belongs to the page, not to the panel, and is moved 240 left of centre so that it reads
        // over the rifle side. At y 154 it sits 8 above the bars' top edge.
        var msg = MenuKit.Rect("Message", page, Bottom, new Vector2(600f, 28f), new Vector2(-240f, 154f));
        m.message = MenuKit.Label(msg, "", 17, ArtPalette.AmberLight, TextAnchor.MiddleCenter, bold: true);
        m.message.gameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the row itself so that it can be shown or hidden as a whole, and hands out the text
    /// and icon that change. Both rows made with it lie at the same place, so showing the two
    /// together would overprint them.
    /// </summary>
    static GameObject PriceRow(RectTransform panel, string name, out Text? price, out Image? icon, Sprite? coin)
    {
        var row = MenuKit.Rect(name, panel, TopLeft, new Vector2(392f, 48f), new Vector2(24f, -280f));
        MenuKit.Panel(row, MenuKit.PanelLift, 14f);
        icon = MenuKit.Image(MenuKit.Rect("Coin", row, Left, new Vector2(38f, 38f), new Vector2(12f, 0f)), coin);
        price = MenuKit.Label(MenuKit.Rect("Value", row, Left, new Vector2(300f, 48f), new Vector2(60f, 0f)), "0", 28, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        return row.gameObject;
    }

    /// <summary>
    /// The anchor is passed a second time as the pivot, so the button's own corner sits on the
    /// matching corner of the parent and the offset reads as a plain margin. The handler's name
    /// travels beside the delegate as text; use nameof for it, so a renamed method keeps both in
    /// step.
    /// </summary>
    static Button Btn(RectTransform parent, string name, string label, string term, MenuLook look, Action click, string handler, Vector2 anchor, Vector2 size, Vector2 at, string? icon)
    {
        var b = MenuKit.Button(MenuKit.Rect(name, parent, anchor, size, at, anchor), label, look, click, handler, icon, term, 20);
        // Translated labels can be much longer than the English ones, so each is fitted to its
        // button after it is made.
        StoreEntries.FitLabel(b, 12);
        return b;
    }

    /// <summary>
    /// The common frame of the rifle, kit, upgrade and skin bars. All four occupy the same
    /// rectangle and replace one another, which is why the builders switch off every bar but the
    /// rifles.
    /// </summary>
    static RectTransform Bar(RectTransform page, string name)
    {
        var bar = MenuKit.Rect(name, page, BottomLeft, new Vector2(800f, 128f), new Vector2(24f, 18f), new Vector2(0f, 0f));
        MenuKit.Panel(bar, MenuKit.PanelFill, 20f, blocks: true, MenuKit.Edge);
        return bar;
    }

    /// <summary>
    /// Makes six tiles, 112 wide and 118 apart, without picture or name. They are slots to be
    /// refilled and not tied to particular rifles; Prev and Next go to the manager, which also
    /// holds the tiles in left-to-right order.
    /// </summary>
    static void BuildRifleBar(InventoryManager m, RectTransform page)
    {
        var bar = Bar(page, "Rifles");
        m.itemsBar = bar.gameObject;
        MenuKit.IconButton(MenuKit.Rect("Prev", bar, Left, new Vector2(40f, 40f), new Vector2(8f, 0f)), "Back", MenuLook.Secondary, m.OnPrevButtonClick, nameof(InventoryManager.OnPrevButtonClick));
        var next = MenuKit.Rect("Next", bar, Right, new Vector2(40f, 40f), new Vector2(-8f, 0f), new Vector2(1f, 0.5f));
        MenuKit.IconButton(next, "Back", MenuLook.Secondary, m.OnNextButtonClick, nameof(InventoryManager.OnNextButtonClick));
        // The same "Back" arrow serves both ends; a half turn about z makes this one point
        // forwards.
        next.localRotation = MathX.FromEuler(0f, 0f, 180f);
        for (int i = 0; i < 6; i++)
        {
            var rt = MenuKit.Rect("Tile" + i, bar, Left, new Vector2(112f, 110f), new Vector2(56f + i * 118f, 0f));
            var tile = rt.gameObject.AddComponent<imItem>();
            var bg = MenuKit.Panel(rt, TileFill, 14f, blocks: true, MenuKit.Edge);
            var hl = MenuKit.Panel(MenuKit.Stretched("Highlight", rt), Accent.WithAlpha(0.22f), 14f, edge: Accent);
            // The highlight covers the whole tile and would otherwise take the press meant for the
            // background beneath it.
            hl.raycastTarget = false;
            tile.highlight = hl.gameObject;
            hl.gameObject.SetActive(false);
            tile.Icon = MenuKit.Image(MenuKit.Rect("Icon", rt, Top, new Vector2(104f, 52f), new Vector2(0f, -10f)), null);
            tile.Name = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", rt, Bottom, new Vector2(106f, 40f), new Vector2(0f, 6f)), "", 13, MenuKit.Text, TextAnchor.MiddleCenter, bold: true));
            tile.Name.resizeTextForBestFit = true;
            tile.Name.resizeTextMinSize = 10;
            tile.Name.resizeTextMaxSize = 13;
            var lockRt = MenuKit.Rect("Lock", rt, TopRight, new Vector2(24f, 24f), new Vector2(-4f, -4f), new Vector2(1f, 1f));
            MenuKit.Image(lockRt, MenuKit.Icon("Lock", 64, ArtPalette.AmberLight));
            tile.lockMark = lockRt.gameObject;
            var t = tile;
            // The tile passes itself and not its position, so the kit tiles can use the same
            // handler and it does not matter which entry a slot currently shows.
            UiKit.Pressable(rt, bg, 0.95f, () => m.OnItemClick(t), nameof(InventoryManager.OnItemClick));
            m.tiles.Add(tile);
        }
    }

    /// <summary>The group tabs over the bottom bar (rifles, kits), the kit tiles, and the kit view's picture, text and GET MORE.</summary>
    static void BuildGroups(InventoryManager m, RectTransform page, RectTransform panel)
    {
        // Must come before the tab labels are asked for further down.
        StoreGroups.EnsureLoaded();
        // The order of m.groups is the order of the tabs: rifles at 0, kits at 1. The rifle group
        // gets the tiles and bar already made, so BuildRifleBar has to have run.
        m.groups.Add(new Group { Name = "Rifles", Type = UIGroup.Weapon, Items = m.tiles, bar = m.itemsBar });
        var bar = Bar(page, "Kits");
        var kits = new Group { Name = "Kits", Type = UIGroup.Kit, bar = bar.gameObject };
        for (int i = 0; i < 4; i++)
        {
            var rt = MenuKit.Rect("Kit" + i, bar, Left, new Vector2(184f, 110f), new Vector2(12f + i * 194f, 0f));
            var tile = rt.gameObject.AddComponent<imItem>();
            var bg = MenuKit.Panel(rt, TileFill, 14f, blocks: true, MenuKit.Edge);
            var hl = MenuKit.Panel(MenuKit.Stretched("Highlight", rt), Accent.WithAlpha(0.22f), 14f, edge: Accent);
            hl.raycastTarget = false;
            tile.highlight = hl.gameObject;
            hl.gameObject.SetActive(false);
            tile.Icon = MenuKit.Image(MenuKit.Rect("Icon", rt, TopLeft, new Vector2(56f, 56f), new Vector2(10f, -10f)), null);
            tile.Name = MenuKit.Label(MenuKit.Rect("Name", rt, TopLeft, new Vector2(106f, 56f), new Vector2(72f, -10f)), "", 15, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
            tile.Name.resizeTextForBestFit = true;
            tile.Name.resizeTextMinSize = 10;
            tile.Name.resizeTextMaxSize = 15;
            tile.UpgradeName = MenuKit.Label(MenuKit.Rect("CountName", rt, BottomLeft, new Vector2(120f, 24f), new Vector2(12f, 24f)), "", 12, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true);
            tile.UpgradeName.resizeTextForBestFit = true;
            tile.UpgradeName.resizeTextMinSize = 8;
            tile.UpgradeName.resizeTextMaxSize = 12;
            tile.UpgradeCount = MenuKit.Label(MenuKit.Rect("Count", rt, BottomRight, new Vector2(48f, 24f), new Vector2(-12f, 24f), BottomRight), "0", 18, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
            var track = MenuKit.Rect("Bar", rt, Bottom, new Vector2(160f, 8f), new Vector2(0f, 12f));
            MenuKit.Bar(track, MenuKit.PanelLift);
            // Laid over the dim bar made just before it, which is the empty track. This fill is
            // the part that shows how full the kit's count is.
            tile.UpgradeFiller = UiKit.Panel(UiKit.Stretched("Fill", track), Accent, 4f);
            tile.UpgradeFiller.type = ImageType.Filled;
            tile.UpgradeFiller.fillMethod = FillMethod.Horizontal;
            var t = tile;
            UiKit.Pressable(rt, bg, 0.95f, () => m.OnItemClick(t), nameof(InventoryManager.OnItemClick));
            kits.Items.Add(tile);
        }
        bar.gameObject.SetActive(false);
        m.groups.Add(kits);

        var tabs = MenuKit.Rect("Groups", page, BottomLeft, new Vector2(300f, 44f), new Vector2(24f, 154f));
        m.groupTabs = UiKit.Tabs(tabs, StoreGroups.TabLabels(), MenuKit.Look, m.OnGroupClick, nameof(InventoryManager.OnGroupClick));
        // Tabs and groups are matched by position. StoreGroups.TabLabels must not give more labels
        // than there are groups, two here, or m.groups[i] is out of range. The imButton added to
        // each tab records which group it stands for.
        for (int i = 0; i < m.groupTabs.buttons.Count; i++)
        {
            m.groupTabs.buttons[i].gameObject.AddComponent<imButton>().group = m.groups[i].Type;
            StoreEntries.FitLabel(m.groupTabs.buttons[i], 12);
        }

        var picture = MenuKit.Rect("KitPicture", page, BottomLeft, new Vector2(320f, 320f), new Vector2(240f, 220f));
        m.kitPicture = MenuKit.Image(picture, null);
        picture.gameObject.SetActive(false);
        // Starts at -104 like the first stat row and ends at -274, above the price row, so it
        // takes the stat rows' place in the kit view. Text and stats must not be visible together.
        m.kitText = MenuKit.Label(MenuKit.Rect("KitText", panel, TopLeft, new Vector2(392f, 170f), new Vector2(24f, -104f)), "", 19, MenuKit.Text, TextAnchor.UpperLeft);
        m.kitText.gameObject.SetActive(false);
        // Looks up the button area made by BuildDetail by its name. If that name changes, the cast
        // yields null and the button goes to the panel's own bottom left corner, outside the grid.
        var buttons = panel.Find("Buttons") as RectTransform ?? panel;
        m.kitMoreButton = Btn(buttons, "KitMore", "GET MORE", "store.kit.more", MenuLook.Primary, m.OnKitMoreClick, nameof(InventoryManager.OnKitMoreClick), BottomLeft, new Vector2(400f, 62f), Vector2.Zero, "Store");
        m.kitMoreButton.gameObject.SetActive(false);
    }

    static void BuildUpgradeBar(InventoryManager m, RectTransform page)
    {
        var bar = Bar(page, "Upgrades");
        m.upgradesBar = bar.gameObject;
        // Both arrays run parallel to the first four values of UpgradeType: position i picks the
        // icon and label, is cast to the enum for the term and the object's name, and is passed to
        // OnUpgradeClick. Reordering the enum or one array alone would put a wrong caption on a
        // track.
        string[] icons = ["ZoomIn", "Ammo", "Fire", "Target"];
        string[] labels = ["ZOOM", "CLIP SIZE", "DAMAGE", "RANGE"];
        for (int i = 0; i < 4; i++)
        {
            var rt = MenuKit.Rect("Track" + i, bar, Left, new Vector2(184f, 110f), new Vector2(12f + i * 194f, 0f));
            var b = rt.gameObject.AddComponent<TrackButton>();
            var bg = MenuKit.Panel(rt, MenuKit.PanelLift, 14f, blocks: true, MenuKit.Edge);
            var hl = MenuKit.Panel(MenuKit.Stretched("Highlight", rt), Accent.WithAlpha(0.22f), 14f, edge: Accent);
            hl.raycastTarget = false;
            b.highlight = hl.gameObject;
            MenuKit.Image(MenuKit.Rect("Icon", rt, TopLeft, new Vector2(36f, 36f), new Vector2(12f, -12f)), MenuKit.Icon(icons[i], 96, Accent));
            MenuKit.Label(MenuKit.Rect("Name", rt, TopLeft, new Vector2(130f, 36f), new Vector2(54f, -12f)), labels[i], 16, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: InventoryManager.TrackTerm((UpgradeType)i));
            b.levelFill = MenuKit.Bar(MenuKit.Rect("Level", rt, BottomLeft, new Vector2(160f, 10f), new Vector2(12f, 40f)), Accent);
            b.levelText = MenuKit.Label(MenuKit.Rect("LevelText", rt, BottomLeft, new Vector2(160f, 26f), new Vector2(12f, 8f)), "", 14, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true);
            // A for loop has a single i shared by all its lambdas, so without this copy every
            // button would report 4, the value after the last round.
            int id = i;
            // Raises the click sound here before calling the manager, as the skin tiles do; the
            // rifle and kit tiles leave this call out.
            UiKit.Pressable(rt, bg, 0.96f, () => { MainMenuController.RaiseClickSound(); m.OnUpgradeClick(id); }, nameof(InventoryManager.OnUpgradeClick));
            rt.gameObject.name = "Track" + (UpgradeType)i;
            m.upgradeList.Add(b);
        }
        bar.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes six skin slots, 124 wide and 130 apart. Unlike the rifle bar it has no arrows, so
    /// these six are all the positions the bar itself offers.
    /// </summary>
    static void BuildSkinBar(InventoryManager m, RectTransform page)
    {
        var bar = Bar(page, "Skins");
        m.skinsBar = bar.gameObject;
        for (int i = 0; i < 6; i++)
        {
            var rt = MenuKit.Rect("Skin" + i, bar, Left, new Vector2(124f, 110f), new Vector2(12f + i * 130f, 0f));
            var tile = rt.gameObject.AddComponent<imUpgrade>();
            var bg = MenuKit.Panel(rt, TileFill, 14f, blocks: true, MenuKit.Edge);
            var sel = MenuKit.Panel(MenuKit.Stretched("Selector", rt), Accent.WithAlpha(0.22f), 14f, edge: Accent);
            sel.raycastTarget = false;
            tile.selector = sel.gameObject;
            tile.Icon = MenuKit.Image(MenuKit.Rect("Icon", rt, Top, new Vector2(112f, 56f), new Vector2(0f, -8f)), null);
            tile.Name = MenuKit.Label(MenuKit.Rect("Name", rt, Bottom, new Vector2(116f, 40f), new Vector2(0f, 4f)), "", 13, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            tile.Name.resizeTextForBestFit = true;
            tile.Name.resizeTextMinSize = 10;
            tile.Name.resizeTextMaxSize = 13;
            var lockRt = MenuKit.Rect("Lock", rt, TopRight, new Vector2(24f, 24f), new Vector2(-4f, -4f), new Vector2(1f, 1f));
            MenuKit.Image(lockRt, MenuKit.Icon("Lock", 64, ArtPalette.AmberLight));
            tile.locked = lockRt.gameObject;
            // Copied for the same reason as in the upgrade bar: the shared i would read 6 for
            // every tile. The handler receives the tile's position, 0 to 5.
            int k = i;
            UiKit.Pressable(rt, bg, 0.95f, () => { MainMenuController.RaiseClickSound(); m.OnSkinClick(k); }, nameof(InventoryManager.OnSkinClick));
            // Each slot starts hidden, because the number of skins differs from rifle to rifle and
            // a slot without a skin should not show.
            rt.gameObject.SetActive(false);
            m.skinsList.Add(tile);
        }
        bar.gameObject.SetActive(false);
    }

    /// <summary>
    /// The card shown after a purchase, laid over the bottom of the page. Its stat rows go to the
    /// ClaimInventory on the same object, while the title, button and panel go to the manager.
    /// </summary>
    static void BuildClaim(InventoryManager m, RectTransform page)
    {
        var claim = MenuKit.Rect("Claim", page, Bottom, new Vector2(680f, 236f), new Vector2(0f, 22f));
        MenuKit.Panel(claim, MenuKit.PanelDeep, 24f, blocks: true, Accent.WithAlpha(0.7f));
        claim.gameObject.AddComponent<PageMotion>();
        m.claimPanel = claim.gameObject;
        // Raised by 20, half its height of 40, so the ribbon straddles the card's top edge.
        var ribbon = MenuKit.Rect("Ribbon", claim, Top, new Vector2(260f, 40f), new Vector2(0f, 20f));
        MenuKit.Panel(ribbon, Accent, 20f);
        MenuKit.Label(ribbon, "Text", "PURCHASED!", 20, MenuKit.Ink, TextAnchor.MiddleCenter, bold: true, term: "store.claim.title").shadow = false;
        m.claimTitle = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", claim, TopLeft, new Vector2(380f, 40f), new Vector2(28f, -30f)), "", 28, Accent, TextAnchor.MiddleLeft, bold: true));
        var card = claim.gameObject.AddComponent<ClaimInventory>();
        card.Icon = MenuKit.Image(MenuKit.Rect("Icon", claim, TopRight, new Vector2(220f, 100f), new Vector2(-24f, -34f), new Vector2(1f, 1f)), null);
        for (int i = 0; i < 4; i++)
        {
            var row = MenuKit.Rect("Row" + i, claim, TopLeft, new Vector2(380f, 26f), new Vector2(28f, -78f - i * 30f));
            // The same row type as in the detail panel, but with no pale second bar: next stays
            // unset here, so code that fills a StatRow must allow for it being null.
            var r = row.gameObject.AddComponent<StatRow>();
            r.title = MenuKit.Label(MenuKit.Rect("Label", row, Left, new Vector2(120f, 26f), Vector2.Zero), "", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true);
            r.fill = MenuKit.Bar(MenuKit.Rect("Bar", row, Left, new Vector2(190f, 10f), new Vector2(124f, 0f)), Accent);
            r.value = MenuKit.Label(MenuKit.Rect("Value", row, Right, new Vector2(56f, 26f), Vector2.Zero), "", 18, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
            card.upgradeList.Add(r);
        }
        m.claimCard = card;
        m.claimButton = MenuKit.Button(MenuKit.Rect("ClaimButton", claim, BottomRight, new Vector2(220f, 62f), new Vector2(-24f, 22f), new Vector2(1f, 0f)),
            "CLAIM", MenuLook.Primary, () => { }, "OnClaimButton", "Check", "store.claim.ok", 22);
        // Escape does whatever the claim button does. The button is looked up and its onClick
        // invoked at that moment, so listeners added after the build are run too.
        ModalDialog.On(claim.gameObject, () => m.claimButton?.onClick.Invoke());
        claim.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the dialog and returns its ivDiscount, with the buttons and price text already handed
    /// over. The root stays hidden until the panel is opened.
    /// </summary>
    static ivDiscount BuildDiscount(RectTransform page)
    {
        var (root, card) = UiKit.Dialog(page, "Discount", new Vector2(560f, 330f), MenuKit.Look);
        var d = root.AddComponent<ivDiscount>();
        // Makes Escape leave the dialog by the same method as the Close button, so both ways out
        // run the same steps.
        if (root.GetComponent<ModalDialog>() is { } modal) modal.onBack = d.OnBackButton;
        MenuKit.Image(MenuKit.Rect("Icon", card, TopLeft, new Vector2(48f, 48f), new Vector2(24f, -22f)), MenuKit.Icon("Video", 96, ArtPalette.CoolLight));
        MenuKit.Label(MenuKit.Rect("Title", card, TopLeft, new Vector2(440f, 48f), new Vector2(86f, -22f)), "VIDEO DISCOUNT", 28, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: "store.discount.title");
        MenuKit.Label(MenuKit.Rect("Text", card, TopLeft, new Vector2(510f, 30f), new Vector2(26f, -78f)), "", 17, MenuKit.TextDim, TextAnchor.MiddleLeft, term: "store.discount.text");
        // Three steps side by side, at -165, 0 and 165 from the centre, listed from left to right.
        // They share one handler without an index, and "5%" is only the starting label.
        // StoreRules.DiscountLadder matches this row: 4 steps taken with 3 buttons gives button 4
        // % 3 = 1, the middle one, and a first step of 4 / 3 + 1 = 2. Its second figure divides by
        // a fixed 3, so another number of buttons needs a change there as well.
        for (int j = 0; j < 3; j++)
        {
            var b = MenuKit.Button(MenuKit.Rect("Step" + j, card, Top, new Vector2(150f, 72f), new Vector2(-165f + j * 165f, -124f)), "5%", MenuLook.Info, d.OnButtonClick, nameof(ivDiscount.OnButtonClick), "Video", null, 26);
            d.buttons.Add(b);
        }
        MenuKit.Label(MenuKit.Rect("PriceCaption", card, BottomLeft, new Vector2(200f, 24f), new Vector2(28f, 70f)), "PRICE NOW", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "store.discount.price");
        d.totalCash = MenuKit.Label(MenuKit.Rect("Price", card, BottomLeft, new Vector2(240f, 44f), new Vector2(28f, 24f)), "0", 32, ArtPalette.AmberLight, TextAnchor.MiddleLeft, bold: true);
        MenuKit.Button(MenuKit.Rect("Close", card, BottomRight, new Vector2(180f, 58f), new Vector2(-24f, 22f), new Vector2(1f, 0f)), "CLOSE", MenuLook.Secondary, d.OnBackButton, nameof(ivDiscount.OnBackButton), "Back", "store.discount.close", 20);
        root.SetActive(false);
        return d;
    }
}
