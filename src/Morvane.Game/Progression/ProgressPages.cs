/*
 * Lays out the menu's progression screens in code and wires each one to the component that runs
 * it. A Build method makes the rectangles, adds a controller such as PackUI, LootsStore or
 * LevelProgress, and stores the labels, images and objects in the controller's fields; the
 * controller fills in texts and pictures and answers the clicks later. Rows and tiles whose number
 * is not known here are handed over as builder methods (PackRow, RoadRow, DiscountTile), which the
 * controller calls with its own data. The class holds no state beyond its anchor constants, so
 * calling a Build method again makes a second, separate screen. The rifle carousel, the currency
 * store and the experience banner are returned switched off and must be activated to be seen.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The menu's progression screens, built on the menu kit: the pack screen with the rifle carousel, the currency
/// store, the loot box page, the level road, and the main page's entries (the buttons, the loot countdown and
/// the discount banner).
/// </summary>
public static class ProgressPages
{
    /// <summary>
    /// Anchor points as fractions of the parent, with x growing to the right and y growing upward.
    /// An offset that moves a child inward from the top or the right edge is therefore negative:
    /// (24, -118) from TopLeft lies 24 to the right and 118 down.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Uses the invariant culture, so object names built from an index, such as "Tile3", come out
    /// the same under any language setting.
    /// </summary>
    static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// White at the given opacity: a low value lightens whatever lies behind the panel instead of
    /// giving it a colour of its own.
    /// </summary>
    static Color Tint(float a) => new(1f, 1f, 1f, a);

    // ------------------------------------------------------------------ main page entries

    /// <summary>The packs, loot and level road buttons under the player card, and the discount banner at the right.</summary>
    public static void BuildMainEntries(MainMenuController c, RectTransform page)
    {
        // Comes before the first "progress." term is used below, so the texts are there when the
        // tiles ask for them.
        ProgressStrings.EnsureLoaded();
        // The last three of the six tiles under the player's card, after the store's.
        var row = MenuKit.Rect("ProgressEntries", page, TopLeft, new Vector2(3 * MenuKit.EntryTileStep, 56f), new Vector2(24f + 3 * MenuKit.EntryTileStep, -118f));
        Entry(row, "PackButton", 0, "PACKS", "progress.entry.packs", "Store", ArtPalette.Epic, c.OnPurchasePackButtonClick, nameof(MainMenuController.OnPurchasePackButtonClick));
        // The loot tile's rectangle is kept because the badge and the LootTime component hang on
        // it; the other two entries need nothing more after they are made.
        var loot = Entry(row, "LootButton", 1, "LOOT", "progress.entry.loot", "Gift", ArtPalette.Amber, c.OnLootsButtonClick, nameof(MainMenuController.OnLootsButtonClick));
        // The box's countdown (or OPEN!) as a badge on the tile's corner.
        var badge = MenuKit.Rect("TimeBadge", loot, TopRight, new Vector2(64f, 16f), new Vector2(6f, 6f));
        // The badge's offset is positive on both axes from the top right corner, so it sticks out
        // 6 units past the tile instead of lying inside it.
        MenuKit.Panel(badge, ArtPalette.Ink.WithAlpha(0.92f), 8f, edge: ArtPalette.Amber.WithAlpha(0.7f));
        var timeText = MenuKit.Label(MenuKit.Stretched("Time", badge), "", 10, ArtPalette.AmberLight, TextAnchor.MiddleCenter, bold: true);
        var lt = loot.gameObject.AddComponent<LootTime>();
        lt.timeText = timeText;
        Entry(row, "LevelRoadButton", 2, "LEVEL ROAD", "progress.entry.road", "Upgrade", ArtPalette.Cash, c.OnLevelProgressButtonClick, nameof(MainMenuController.OnLevelProgressButtonClick));

        // Upright in the gap between the campaign panel and the next-target card, clear of the rifle below.
        var banner = MenuKit.Rect("DiscountOffer", page, TopLeft, new Vector2(166f, 214f), new Vector2(506f, -186f));
        var offer = banner.gameObject.AddComponent<DiscountOffer>();
        var mask = MenuKit.Stretched("Items", banner);
        // Clips the offer tiles to the banner's rectangle. A tile has the banner's own size, 166
        // by 214, so one at rest fills the window exactly and one moved sideways is cut at the
        // edge instead of covering the page.
        mask.gameObject.AddComponent<RectMask2D>();
        offer.canvasParent = mask;
        // Despite the field's name this is a method, not an object: DiscountOffer gets a builder
        // that makes one tile from a parent, a pack and an index.
        offer.discountItemPrefab = DiscountTile;
    }

    /// <summary>
    /// Places one tile at slot i, counted from 0 at the row's left end, and returns its rectangle
    /// so that the caller can attach more to it. The row is three steps wide, which gives room for
    /// slots 0 to 2.
    /// </summary>
    static RectTransform Entry(RectTransform row, string name, int i, string label, string term, string icon, Color accent, Action click, string handler)
    {
        var rt = MenuKit.Rect(name, row, Left, MenuKit.EntryTileSize, new Vector2(i * MenuKit.EntryTileStep, 0f));
        MenuKit.EntryTile(rt, label, term, icon, accent, click, handler);
        return rt;
    }

    /// <summary>
    /// Makes one banner tile for a pack. Texts and picture are read once, here, so a later change
    /// to the pack's saving or name does not reach a tile already made.
    /// </summary>
    static DiscountItem DiscountTile(RectTransform parent, Purchase pack, int index)
    {
        var rt = MenuKit.Rect("Discount" + Whole(index), parent, Centre, new Vector2(166f, 214f), Vector2.Zero);
        var bg = MenuKit.Panel(rt, new Color(0.2f, 0.08f, 0.3f, 0.92f), 18f, blocks: true, ArtPalette.Epic.WithAlpha(0.8f));
        var item = rt.gameObject.AddComponent<DiscountItem>();
        // The index and the pack are set before the press handler is attached, so the tile knows
        // which pack it stands for by the time Buy can run.
        item.index = index;
        item.pack = pack;
        UiKit.Pressable(rt, bg, 0.96f, item.Buy, nameof(DiscountItem.Buy));
        // The small icon is preferred and the large one is the fallback. The pack screen's big
        // picture chooses the other way round (PackUI.ShowPack).
        item.icon = MenuKit.Image(MenuKit.Rect("Icon", rt, Top, new Vector2(130f, 92f), new Vector2(0f, -10f)), pack.Icon ?? pack.LargeIcon);
        item.title = MenuKit.Label(MenuKit.Rect("Title", rt, Top, new Vector2(156f, 40f), new Vector2(0f, -108f)), ProgressStrings.Format("progress.discount.off", pack.Off), 28, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        var name = MenuKit.Label(MenuKit.Rect("Name", rt, Top, new Vector2(156f, 50f), new Vector2(0f, -150f)), ProgressStrings.PackName(pack), 16, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        // A long pack name wraps first and then shrinks, from size 16 down to 11, to stay within
        // its 156 by 50 box.
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 11;
        name.resizeTextMaxSize = 16;
        return item;
    }

    // ------------------------------------------------------------------ pack screen

    public static GameObject BuildPack(RectTransform pages)
    {
        ProgressStrings.EnsureLoaded();
        // Declared before the page because the back handler must be passed in while the page is
        // being made, when the component cannot exist yet. The handler captures the variable, not
        // its value, so a click finds the component assigned below. The other screens here use the
        // same pattern.
        PackUI? ui = null;
        var (page, body) = MenuKit.Page(pages, "Pack", "PACKS & OFFERS", "progress.pack.title", "Store", ArtPalette.Epic,
            () => ui?.OnBack(), nameof(PackUI.OnBack), new Vector2(1180f, 520f), new Vector2(0f, -10f));
        // The fields are still empty at this point. Should the component be enabled already here,
        // PackUI.Build returns without making rows, because scrollbar and makeButton are null;
        // packButtons then stays empty and the next OnEnable tries again. Once any row exists,
        // OnEnable does not build the list a second time.
        ui = page.gameObject.AddComponent<PackUI>();

        var listArea = MenuKit.Rect("List", body, TopLeft, new Vector2(340f, 484f), new Vector2(20f, -18f));
        MenuKit.Panel(listArea, Tint(0.04f), 16f);
        // The list and the row builder below belong together: PackUI.Build makes no rows while
        // either of them is null.
        ui.scrollbar = UiKit.ScrollList(listArea, 8f);
        ui.makeButton = PackRow;

        var show = MenuKit.Rect("Shown", body, TopLeft, new Vector2(790f, 484f), new Vector2(372f, -18f));
        var art = MenuKit.Rect("Icon", show, TopLeft, new Vector2(330f, 220f), Vector2.Zero);
        MenuKit.Panel(art, Tint(0.05f), 18f, edge: ArtPalette.Epic.WithAlpha(0.5f));
        // Made without a picture, and the labels below without text: PackUI.ShowPack fills them
        // each time a pack is selected.
        ui.Icon = MenuKit.Image(MenuKit.Rect("Picture", art, Centre, new Vector2(310f, 206f), Vector2.Zero), null);
        ui.packName = MenuKit.Label(MenuKit.Rect("Name", show, TopLeft, new Vector2(440f, 48f), new Vector2(350f, -4f)), "", 36, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        ui.packName.resizeTextForBestFit = true;
        ui.packName.resizeTextMinSize = 20;
        ui.packName.resizeTextMaxSize = 36;
        ui.packSave = MenuKit.Label(MenuKit.Rect("Save", show, TopLeft, new Vector2(440f, 30f), new Vector2(352f, -56f)), "", 20, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);
        ui.packDollarPrice = MenuKit.Label(MenuKit.Rect("Price", show, TopLeft, new Vector2(200f, 60f), new Vector2(352f, -96f)), "", 46, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        // The buy button and the owned mark share one place and size. PackUI.ShowPack turns one on
        // and the other off according to pack.IsPurchased, so a change to one rectangle should be
        // made to the other as well.
        var buy = MenuKit.Rect("BuyPack", show, TopLeft, new Vector2(230f, 66f), new Vector2(352f, -156f));
        MenuKit.Button(buy, "BUY", MenuLook.Primary, ui.OnPurchaseButtonClick, nameof(PackUI.OnPurchaseButtonClick), "Store", "progress.buy", 26);
        ui.buyButton = buy.gameObject;
        var owned = MenuKit.Rect("Owned", show, TopLeft, new Vector2(230f, 66f), new Vector2(352f, -156f));
        MenuKit.Panel(owned, Tint(0.06f), 18f, edge: ArtPalette.CoolLight.WithAlpha(0.6f));
        MenuKit.Image(MenuKit.Rect("Icon", owned, Left, new Vector2(30f, 30f), new Vector2(18f, 0f)), MenuKit.Icon("Check", 64, ArtPalette.CoolLight));
        MenuKit.Label(MenuKit.Rect("Label", owned, Right, new Vector2(170f, 50f), new Vector2(-10f, 0f)), "OWNED", 22, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true, term: "progress.owned");
        ui.ownedMark = owned.gameObject;

        MenuKit.Label(MenuKit.Rect("ContentsCaption", show, TopLeft, new Vector2(400f, 26f), new Vector2(2f, -236f)), "IN THIS PACK", 16, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "progress.pack.contents");
        // Six fixed slots, 122 wide at steps of 130, so the last one ends at 5 × 130 + 122 = 772
        // inside the 790 of the area. ShowPack fills as many as the pack has items and hides the
        // rest; items past the sixth are not pictured.
        for (int i = 0; i < 6; i++)
        {
            var slot = MenuKit.Rect("Item" + Whole(i), show, TopLeft, new Vector2(122f, 164f), new Vector2(i * 130f, -266f));
            MenuKit.Panel(slot, Tint(0.05f), 14f, edge: MenuKit.Edge);
            var it = slot.gameObject.AddComponent<PackItem>();
            // Icon and Name are the two fields PackItem.Set writes. Both start empty, since the
            // contents depend on the selected pack.
            it.Icon = MenuKit.Image(MenuKit.Rect("Icon", slot, Top, new Vector2(100f, 90f), new Vector2(0f, -10f)), null);
            it.Name = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", slot, Bottom, new Vector2(114f, 56f), new Vector2(0f, 6f)), "", 14, MenuKit.Text, TextAnchor.MiddleCenter, bold: true));
            it.Name.resizeTextForBestFit = true;
            it.Name.resizeTextMinSize = 9;
            it.Name.resizeTextMaxSize = 14;
            // The order of adding is the order on the screen: ShowPack puts pack.Items[i] into
            // packItems[i], so the slots must be added from left to right.
            ui.packItems.Add(it);
        }

        // Both arrows go through PackUI.LeftRightButton, which clamps the index: at the first pack
        // Previous selects the first again, and at the last pack Next selects the last again.
        MenuKit.IconButton(MenuKit.Rect("Previous", show, BottomLeft, new Vector2(60f, 60f), new Vector2(0f, 6f)), "MoveLeft", MenuLook.Secondary, ui.OnLeftButton, nameof(PackUI.OnLeftButton));
        MenuKit.IconButton(MenuKit.Rect("Next", show, BottomLeft, new Vector2(60f, 60f), new Vector2(72f, 6f)), "MoveRight", MenuLook.Secondary, ui.OnRightButton, nameof(PackUI.OnRightButton));
        // Measured from the right edge: the cash button takes the last 210 units, so the offset of
        // -220 leaves a gap of 10 between the two. Widening the cash button means moving this one.
        MenuKit.Button(MenuKit.Rect("Rifles", show, BottomRight, new Vector2(200f, 60f), new Vector2(-220f, 6f)), "RIFLES", MenuLook.Secondary, ui.OnRiflesClick, nameof(PackUI.OnRiflesClick), "Target", "progress.rifles", 20);
        MenuKit.Button(MenuKit.Rect("GetCash", show, BottomRight, new Vector2(210f, 60f), new Vector2(0f, 6f)), "GET CASH", MenuLook.Info, ui.OnCashStoreClick, nameof(PackUI.OnCashStoreClick), "Plus", "progress.getcash", 20);

        // The carousel hangs on the page and not on the body, as it is a pop-up over the whole
        // screen. PackUI.OnRiflesClick activates the object stored here.
        ui.carousel = BuildCarousel(page);
        return page.gameObject;
    }

    /// <summary>
    /// Makes the list row of one pack. PackUI.Build calls it through makeButton, once per pack in
    /// catalogue order. The index must be the pack's place in that list, because OnButtonClick uses
    /// the same number to look up both the pack and its button.
    /// </summary>
    static PackButton PackRow(UiScrollList list, Purchase pack, int index)
    {
        var rt = list.AddRow("Pack" + Whole(index), 78f);
        PackButton? pb = null;
        var bg = MenuKit.Panel(rt, Tint(0.06f), 14f, blocks: true, MenuKit.Edge);
        pb = rt.gameObject.AddComponent<PackButton>();
        pb.Index = index;
        pb.pack = pack;
        // While PackUI.Build runs, Instance is the screen being built, since OnEnable sets it
        // first. It is captured as a fallback: a click asks for the current Instance and uses this
        // one only when there is none.
        var ui = PackUI.Instance;
        UiKit.Pressable(rt, bg, 0.97f, () => (PackUI.Instance ?? ui)?.OnButtonClick(pb.Index), nameof(PackUI.OnButtonClick));
        var sel = MenuKit.Stretched("Selector", rt);
        MenuKit.Panel(sel, ArtPalette.Epic.WithAlpha(0.22f), 14f, edge: ArtPalette.Amber);
        // The highlight starts hidden and is switched by PackButton.Select. OnEnable selects a
        // pack right after building the rows, so one row is lit when the screen opens.
        sel.gameObject.SetActive(false);
        pb.selector = sel.gameObject;
        pb.Icon = MenuKit.Image(MenuKit.Rect("Icon", rt, Left, new Vector2(86f, 64f), new Vector2(8f, 0f)), pack.Icon ?? pack.LargeIcon);
        pb.Name = MenuKit.Label(MenuKit.Rect("Name", rt, TopLeft, new Vector2(200f, 30f), new Vector2(102f, -8f)), ProgressStrings.PackName(pack), 18, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        // The name has a fixed width of 200 beside the icon, so a long one shrinks from 18 down to
        // 11 instead of running under the owned mark at the right.
        pb.Name.resizeTextForBestFit = true;
        pb.Name.resizeTextMinSize = 11;
        pb.Name.resizeTextMaxSize = 18;
        pb.Price = MenuKit.Label(MenuKit.Rect("Price", rt, BottomLeft, new Vector2(90f, 28f), new Vector2(102f, 8f)), "$ " + pack.DollarPrice, 17, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        pb.Save = MenuKit.Label(MenuKit.Rect("Save", rt, BottomLeft, new Vector2(126f, 28f), new Vector2(188f, 8f)), ProgressStrings.Format("progress.pack.save", pack.Off), 14, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);
        pb.Save.resizeTextForBestFit = true;
        pb.Save.resizeTextMinSize = 10;
        pb.Save.resizeTextMaxSize = 14;
        var mark = MenuKit.Rect("Owned", rt, Right, new Vector2(26f, 26f), new Vector2(-10f, 0f));
        MenuKit.Image(mark, MenuKit.Icon("Check", 64, ArtPalette.CoolLight));
        pb.ownedMark = mark.gameObject;
        // Sets the owned mark for the first time. It has to come after pack and ownedMark are
        // assigned, because Refresh does nothing while either is null. Later changes arrive
        // through PackUI.ShowPack, which refreshes all rows, so a pack just bought gets its mark
        // at the next selection.
        pb.Refresh();
        return pb;
    }

    /// <summary>
    /// Builds the rifle pop-up: for each weapon a picture, a block with its name and three bars,
    /// and a dot to pick it. The pictures all lie in one rectangle and the detail blocks in
    /// another, so they would cover one another if several were shown together. The weapons are
    /// taken from the catalogue once, here.
    /// </summary>
    static GameObject BuildCarousel(RectTransform page)
    {
        StoreController? sc = null;
        var (root, card, title) = UiKit.Popup(page, "Rifles", new Vector2(760f, 500f), "", MenuKit.Look, () => sc?.OnClose(), nameof(StoreController.OnClose));
        Popup.Localize(title, "progress.rifles.title");
        sc = root.AddComponent<StoreController>();
        // Without an inventory the list is empty, and the pop-up is built with its title and
        // arrows but no rifles.
        var weapons = XmlInventory.Instance?.game.Weapons ?? [];
        // The bars compare the rifles with one another, so each statistic is measured against the
        // largest Last value in the catalogue. Starting at 1 keeps the divisions below away from
        // zero, even with no weapons or with tracks that hold only zeros.
        float maxDamage = 1f, maxZoom = 1f, maxClip = 1f;
        foreach (var w in weapons)
        {
            maxDamage = Math.Max(maxDamage, w.Damage.Last);
            maxZoom = Math.Max(maxZoom, w.Zoom.Last);
            maxClip = Math.Max(maxClip, w.ClipSize.Last);
        }
        var details = new List<GunsDetail>();
        for (int i = 0; i < weapons.Count; i++)
        {
            // Declared inside the loop, so each refresh handler below keeps its own weapon.
            var w = weapons[i];
            var d = new GunsDetail();
            var pic = MenuKit.Rect("Gun" + Whole(i), card, Top, new Vector2(440f, 200f), new Vector2(0f, -70f));
            // The picture is the first skin's, not the one being worn; a weapon without skins gets
            // an image with no sprite.
            MenuKit.Image(pic, w.Skins.Count > 0 ? w.Skins[0].Icon : null);
            d.gunObj = pic.gameObject;
            var info = MenuKit.Rect("Detail" + Whole(i), card, Top, new Vector2(560f, 150f), new Vector2(0f, -276f));
            d.title = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", info, Top, new Vector2(560f, 34f), Vector2.Zero), w.Name, 26, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true));
            // The field is called fireRateSlider but shows damage: its label, its term and the
            // refresh below all use the Damage track. The three bars start empty and get their
            // values when refresh runs.
            d.fireRateSlider = Stat(info, "Damage", -44f, "progress.track.damage", 0f);
            d.zoomXSlider = Stat(info, "Zoom", -78f, "progress.track.zoom", 0f);
            d.ammoSlider = Stat(info, "Clip", -112f, "progress.track.clip", 0f);
            // Read on each showing: an upgrade bought meanwhile shows.
            d.refresh = () =>
            {
                // The share of the best rifle's last level. With a maxDamage of 80, a current
                // Damage of 60 fills the bar to 0.75. The clamp holds the result between 0 and 1
                // should a current value exceed the maximum worked out at build time.
                d.fireRateSlider.fillAmount = Math.Clamp(w.Damage.Value / maxDamage, 0f, 1f);
                d.zoomXSlider.fillAmount = Math.Clamp(w.Zoom.Value / maxZoom, 0f, 1f);
                d.ammoSlider.fillAmount = Math.Clamp(w.ClipSize.Value / maxClip, 0f, 1f);
            };
            d.gunDetail = info.gameObject;
            // Centres the row of dots, 28 apart. Three weapons give offsets of -28, 0 and 28; four
            // give -42, -14, 14 and 42. Dividing by 2f matters: a whole-number division would
            // shift an even count to one side by half a step.
            var dot = MenuKit.Rect("Dot" + Whole(i), card, Bottom, new Vector2(18f, 18f), new Vector2((i - (weapons.Count - 1) / 2f) * 28f, 34f));
            // A copy for the click handler. A for loop has one variable for all its rounds, so a
            // handler using i itself would see its final value, weapons.Count, which is past the
            // last rifle.
            int at = i;
            d.button = MenuKit.Panel(dot, Color.white, 9f, blocks: true);
            // The shared index is written before GunSelect is called, so both hold the same rifle
            // when the selection runs.
            UiKit.Pressable(dot, d.button, 0.9f, () => { StoreController.index = at; sc.GunSelect(at); }, nameof(StoreController.GunSelect));
            details.Add(d);
        }
        // The details were added in catalogue order, so entry n belongs to weapon n, which is the
        // number the dots pass on.
        sc.gunsDetail = [.. details];
        // These two fields are called sprites but hold colours: amber for the selected state and
        // faint white for the other.
        sc.selectedSprite = ArtPalette.Amber;
        sc.originalSprite = Tint(0.3f);
        MenuKit.IconButton(MenuKit.Rect("Previous", card, Left, new Vector2(60f, 60f), new Vector2(20f, 40f)), "MoveLeft", MenuLook.Secondary, sc.Previous, nameof(StoreController.Previous));
        MenuKit.IconButton(MenuKit.Rect("Next", card, Right, new Vector2(60f, 60f), new Vector2(-20f, 40f)), "MoveRight", MenuLook.Secondary, sc.Next, nameof(StoreController.Next));
        // Switched off last, when the fields have been filled; PackUI.OnRiflesClick switches it
        // on.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes one labelled bar at height y below the top of the block and returns only the bar,
    /// whose fillAmount the caller changes later. The starting share is clamped to the range 0 to
    /// 1.
    /// </summary>
    static Image Stat(RectTransform info, string name, float y, string term, float share)
    {
        var row = MenuKit.Rect(name, info, Top, new Vector2(480f, 26f), new Vector2(0f, y));
        var t = MenuKit.Label(MenuKit.Rect("Label", row, Left, new Vector2(160f, 26f), Vector2.Zero), "", 16, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true);
        Popup.Localize(t, term);
        return MenuKit.Bar(MenuKit.Rect("Bar", row, Right, new Vector2(310f, 10f), Vector2.Zero), MenuKit.Amber, Math.Clamp(share, 0f, 1f));
    }

    // ------------------------------------------------------------------ currency store

    /// <summary>The currency store overlay, hidden, over <paramref name="root"/> (the menu canvas).</summary>
    public static GameObject BuildCashStore(RectTransform root)
    {
        ProgressStrings.EnsureLoaded();
        InAppStore? store = null;
        var (layer, card, title) = UiKit.Popup(root, "InAppStore", new Vector2(1000f, 470f), "", MenuKit.Look, () => store?.OnExitButtonClick(), nameof(InAppStore.OnExitButtonClick));
        Popup.Localize(title, "progress.store.title");
        store = layer.AddComponent<InAppStore>();
        // The store's tiles come from this list alone; the loop makes one for each entry, in its
        // order.
        var tiles = InAppStore.Tiles;
        // Centres the row on the card. Six tiles would start at -(5 × 162) / 2 = -405 and take 6 ×
        // 150 + 5 × 12 = 960 of the card's 1000; a seventh would need 1122, so the width or the
        // gap must shrink before the list grows that far.
        float w = 150f, gap = 12f, start = -((tiles.Count - 1) * (w + gap)) / 2f;
        for (int i = 0; i < tiles.Count; i++)
        {
            var d = tiles[i];
            var rt = MenuKit.Rect("Tile" + Whole(i), card, Centre, new Vector2(w, 300f), new Vector2(start + i * (w + gap), -20f));
            // Cash and gold have colours of their own and any other type falls to the cool one.
            // The choices below are not split the same way: picture and caption separate gold from
            // the rest, while the video mark and the price plate separate cash from the rest. A
            // new type would thus look like cash with a video mark.
            var accent = d.typeOfReward == InAppStore.Type.Cash ? ArtPalette.Cash : d.typeOfReward == InAppStore.Type.Gold ? ArtPalette.Gold : ArtPalette.Cool;
            var bg = MenuKit.Panel(rt, Tint(0.06f), 18f, blocks: true, accent.WithAlpha(0.6f));
            var item = rt.gameObject.AddComponent<InAppItem>();
            // The data is set before the press handler is attached and before SetValue is called,
            // so the item has its entry by the time either can use it.
            item.myData = d;
            UiKit.Pressable(rt, bg, 0.95f, item.Buy, nameof(InAppItem.Buy));
            string picture = d.typeOfReward == InAppStore.Type.Gold ? "Items/Gold" : "Items/Cash";
            MenuKit.Image(MenuKit.Rect("Icon", rt, Top, new Vector2(110f, 110f), new Vector2(0f, -20f)), MenuKit.Picture(picture));
            if (d.typeOfReward != InAppStore.Type.Cash)
                MenuKit.Image(MenuKit.Rect("Video", rt, TopRight, new Vector2(34f, 34f), new Vector2(-8f, -8f)), MenuKit.Icon("Video", 64, ArtPalette.CoolLight));
            item.rewardText = MenuKit.Label(MenuKit.Rect("Reward", rt, Top, new Vector2(w - 10f, 40f), new Vector2(0f, -140f)), "", 26, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            item.rewardText.resizeTextForBestFit = true;
            item.rewardText.resizeTextMinSize = 14;
            item.rewardText.resizeTextMaxSize = 26;
            var caption = MenuKit.Label(MenuKit.Rect("Caption", rt, Top, new Vector2(w - 10f, 24f), new Vector2(0f, -180f)), "", 15, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true);
            Popup.Localize(caption, d.typeOfReward == InAppStore.Type.Gold ? "progress.store.gold" : "progress.store.cashcaption");
            var price = MenuKit.Rect("Price", rt, Bottom, new Vector2(w - 20f, 50f), new Vector2(0f, 12f));
            MenuKit.Panel(price, d.typeOfReward == InAppStore.Type.Cash ? ArtPalette.Amber : ArtPalette.Cool.WithAlpha(0.9f), 14f);
            // Cash tiles have a bright amber plate and so take dark ink; the others keep the
            // normal light text.
            item.priceText = MenuKit.Label(price, "Text", "", 20, d.typeOfReward == InAppStore.Type.Cash ? ArtPalette.Ink : MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            item.priceText.shadow = false;
            // Called only after the data and both labels are in place; a label added to the item
            // later on belongs above this line.
            item.SetValue();
            store.items.Add(item);
        }
        // The store is returned hidden, with its tiles already made, so opening it is only a
        // matter of activating the layer.
        layer.SetActive(false);
        return layer;
    }

    // ------------------------------------------------------------------ loot box page

    public static GameObject BuildLootbox(RectTransform pages)
    {
        ProgressStrings.EnsureLoaded();
        LootsStore? store = null;
        var (page, body) = MenuKit.Page(pages, "Lootbox", "DAILY LOOT", "progress.loot.title", "Gift", ArtPalette.Amber,
            () => store?.OnBack(), nameof(LootsStore.OnBack), new Vector2(1120f, 524f), new Vector2(0f, -10f));
        store = page.gameObject.AddComponent<LootsStore>();

        var box = MenuKit.Rect("Box", body, TopLeft, new Vector2(360f, 300f), new Vector2(24f, -20f));
        MenuKit.Panel(box, new Color(0.2f, 0.14f, 0.04f, 0.6f), 22f, edge: ArtPalette.Amber.WithAlpha(0.4f));
        var burst = MenuKit.Rect("Burst", box, Centre, new Vector2(280f, 280f), Vector2.Zero);
        MenuKit.Image(burst, MenuKit.Picture("UI/Burst"), ArtPalette.AmberLight.WithAlpha(0.45f));
        burst.gameObject.AddComponent<Spin>();
        var pic = MenuKit.Rect("LootBox", box, Centre, new Vector2(190f, 190f), Vector2.Zero);
        MenuKit.Image(pic, MenuKit.Picture("Items/LootBox"));
        pic.gameObject.AddComponent<Breathe>().amount = 0.05f;
        // The store gets the picture's object and not the frame around it, so moving or hiding the
        // box leaves the frame and the turning burst alone.
        store.lootsBox = pic.gameObject;

        var right = MenuKit.Rect("State", body, TopLeft, new Vector2(700f, 300f), new Vector2(404f, -20f));
        var hint = MenuKit.Label(MenuKit.Rect("NextTimeHint", right, TopLeft, new Vector2(680f, 34f), new Vector2(0f, -10f)), "", 22, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        store.NextTimeHint = hint;
        store.timer = MenuKit.Label(MenuKit.Rect("Timer", right, TopLeft, new Vector2(680f, 70f), new Vector2(0f, -46f)), "", 56, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        MenuKit.Label(MenuKit.Rect("Text", right, TopLeft, new Vector2(680f, 60f), new Vector2(0f, -120f)), "", 19, MenuKit.Text, TextAnchor.UpperLeft, term: "progress.loot.text");
        // The free button and the paid one below have the same rectangle. They are stored
        // separately in OpenButton and BuyButton, and only one should be active at a time or they
        // overlap.
        var open = MenuKit.Rect("Open", right, BottomLeft, new Vector2(280f, 76f), new Vector2(0f, 12f));
        MenuKit.Button(open, "OPEN", MenuLook.Primary, store.Open, nameof(LootsStore.Open), "Gift", "loot.box.open", 30);
        open.gameObject.AddComponent<Breathe>().amount = 0.03f;
        store.OpenButton = open.gameObject;
        var buy = MenuKit.Rect("OpenNow", right, BottomLeft, new Vector2(280f, 76f), new Vector2(0f, 12f));
        var buyButton = MenuKit.Button(buy, "OPEN NOW", MenuLook.Info, store.Buy, nameof(LootsStore.Buy), "Store", "progress.loot.buy", 24);
        // A child of the paid button, raised 26 units over its top edge: the price stands above
        // the button and disappears together with it.
        MenuKit.Label(MenuKit.Rect("Price", buy, Top, new Vector2(280f, 24f), new Vector2(0f, 26f)), LootsStore.BuyPrice, 18, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true);
        _ = buyButton;
        store.BuyButton = buy.gameObject;
        var bal = MenuKit.Rect("Balances", right, BottomRight, new Vector2(300f, 76f), new Vector2(0f, 12f));
        // Each call makes a plate 140 wide; at 0 and 150 they leave a gap of 10 and end at 290,
        // inside the row's 300.
        store.cashText = Balance(bal, "Cash", 0f, "Items/Cash");
        store.GoldText = Balance(bal, "Gold", 150f, "Items/Gold");

        // The reward tiles: the day's items pop up here while the box opens.
        var rewards = MenuKit.Rect("Rewards", box, Bottom, new Vector2(350f, 104f), new Vector2(0f, 10f));
        // Three tiles are made in advance and start hidden. They are 110 wide at steps of 118 from
        // 2, so the last ends at 2 × 118 + 2 + 110 = 348 inside the 350 of the row; a fourth would
        // not fit.
        for (int i = 0; i < 3; i++)
        {
            var t = Tile(rewards, "Reward" + Whole(i), new Vector2(i * 118f + 2f, 0f), new Vector2(110f, 104f));
            // Replaces the faint frame that Tile gives with a nearly solid one, since these tiles
            // lie over the box's picture. The with expression changes only the opacity of the
            // copy.
            t.frame!.color = MenuKit.PanelDeep with { a = 0.95f };
            t.gameObject.SetActive(false);
            store.FeatureList.Add(t);
        }

        var days = MenuKit.Rect("Days", body, BottomLeft, new Vector2(1072f, 150f), new Vector2(24f, 16f));
        // One tile per entry of DailyLoot.Days, 143 wide at steps of 153. Seven days end at 6 ×
        // 153 + 143 = 1061 inside the 1072 of the row; an eighth would run past it.
        for (int i = 0; i < DailyLoot.Days.Count; i++)
        {
            var day = DailyLoot.Days[i];
            var t = Tile(days, "Day" + Whole(i), new Vector2(i * 153f, 0f), new Vector2(143f, 150f));
            // The index counts from 0, like DailyLoot.Days, while the title below is given i + 1,
            // so entry 0 is titled as day 1.
            t.MyIndex = i;
            // The handler needs a copy for the same reason as the carousel's dots: the loop
            // variable has moved on by the time of a click.
            int at = i;
            UiKit.Pressable((RectTransform)t.transform, t.frame!, 0.96f, () => store.ClickItems(at), nameof(LootsStore.ClickItems));
            // Only the first reward of the day is pictured, even when the day has several; a day
            // without rewards gets no picture.
            t.ShowDetail(LootsItem.DayTitle(i + 1), day.types.Count > 0 ? LootsStore.ItemPicture(day.types[0]) : null);
            // DaysList keeps the order of DailyLoot.Days, so the position passed to ClickItems
            // finds the same day in both.
            store.DaysList.Add(t);
        }
        return page.gameObject;
    }

    /// <summary>
    /// Returns only the number's label, because that is the part that changes. It reads "0" until
    /// the store writes the real balance.
    /// </summary>
    static Text Balance(RectTransform parent, string name, float x, string picture)
    {
        var rt = MenuKit.Rect(name, parent, Left, new Vector2(140f, 48f), new Vector2(x, 0f));
        MenuKit.Panel(rt, MenuKit.PanelDeep, 24f);
        MenuKit.Image(MenuKit.Rect("Icon", rt, Left, new Vector2(44f, 44f), new Vector2(-6f, 0f)), MenuKit.Picture(picture));
        return MenuKit.Label(MenuKit.Rect("Value", rt, Right, new Vector2(90f, 40f), new Vector2(-12f, 0f)), "0", 20, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// Makes the tile shared by the day row and the reward row. Icon and title are sized from the
    /// tile: 8 above the icon, its height of size.Y - 50, and 36 for the title with its margin
    /// leave 6 units free at any height. A day tile of 143 by 150 gets an icon of 103 by 100, a
    /// reward tile of 110 by 104 one of 70 by 54.
    /// </summary>
    static LootsItem Tile(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var rt = MenuKit.Rect(name, parent, TopLeft, size, at);
        var frame = MenuKit.Panel(rt, Tint(0.06f), 16f, blocks: true, MenuKit.Edge);
        var t = rt.gameObject.AddComponent<LootsItem>();
        t.frame = frame;
        t.Icon = MenuKit.Image(MenuKit.Rect("Icon", rt, Top, new Vector2(size.X - 40f, size.Y - 50f), new Vector2(0f, -8f)), null);
        t.Title = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Title", rt, Bottom, new Vector2(size.X - 8f, 30f), new Vector2(0f, 6f)), "", 16, MenuKit.Text, TextAnchor.MiddleCenter, bold: true));
        var done = MenuKit.Rect("Collected", rt, TopRight, new Vector2(30f, 30f), new Vector2(-6f, -6f));
        MenuKit.Panel(done, ArtPalette.Cash, 15f);
        MenuKit.Image(MenuKit.Rect("Check", done, Centre, new Vector2(20f, 20f), Vector2.Zero), MenuKit.Icon("Check", 64, Color.white));
        // The check mark starts hidden, so a new tile reads as not collected until collect is
        // activated.
        done.gameObject.SetActive(false);
        t.collect = done.gameObject;
        return t;
    }

    // ------------------------------------------------------------------ card experience

    /// <summary>The experience banner shown after a card upgrade, hidden, over <paramref name="parent"/>.</summary>
    public static GameObject BuildCardXpPanel(RectTransform parent, Func<int> cardXp, Action refreshMarks)
    {
        // The caller passes two functions and not values: cardXp can be asked for the figure at
        // the time of showing, which is not known when the banner is built, and refreshMarks lets
        // the banner act on its caller's marks without knowing that screen.
        var rt = MenuKit.Rect("XpsPanel", parent, Top, new Vector2(300f, 80f), new Vector2(0f, -110f));
        MenuKit.Panel(rt, MenuKit.PanelDeep with { a = 0.96f }, 40f, edge: ArtPalette.Amber.WithAlpha(0.7f));
        MenuKit.Image(MenuKit.Rect("Icon", rt, Left, new Vector2(64f, 64f), new Vector2(14f, 0f)), MenuKit.Picture("Items/Xps"));
        var p = rt.gameObject.AddComponent<XpsPanelNew>();
        p.ExperienceText = MenuKit.Label(MenuKit.Rect("Experience", rt, Right, new Vector2(200f, 60f), new Vector2(-18f, 0f)), "", 34, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        p.cardXp = cardXp;
        p.refreshMarks = refreshMarks;
        // Hidden only after both functions and the label are set, so the banner is complete when
        // it is first activated.
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    // ------------------------------------------------------------------ level road

    public static GameObject BuildLevelProgress(RectTransform pages)
    {
        ProgressStrings.EnsureLoaded();
        LevelProgress? road = null;
        var (page, body) = MenuKit.Page(pages, "LevelProgress", "LEVEL ROAD", "progress.road.title", "Upgrade", ArtPalette.Cash,
            () => road?.OnCloseClick(), nameof(LevelProgress.OnCloseClick), new Vector2(1120f, 524f), new Vector2(0f, -10f));
        road = page.gameObject.AddComponent<LevelProgress>();

        // The hunting profile's experience, as on the main page's card.
        var xp = MenuKit.Rect("XPs", body, TopLeft, new Vector2(340f, 488f), new Vector2(20f, -18f));
        MenuKit.Panel(xp, Tint(0.05f), 18f, edge: MenuKit.Edge);
        // XPs sits on the left panel and is separate from LevelProgress, which runs the page; the
        // labels and bars below belong to it.
        var panel = xp.gameObject.AddComponent<XPs>();
        MenuKit.Label(MenuKit.Rect("Caption", xp, Top, new Vector2(300f, 26f), new Vector2(0f, -20f)), "HUNTING LEVEL", 16, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "menu.lodge.level");
        var ring = MenuKit.Rect("Badge", xp, Top, new Vector2(150f, 150f), new Vector2(0f, -56f));
        // A corner radius of 75, half of the side, turns the square into a circle; a change of
        // size has to change both.
        MenuKit.Panel(ring, new Color(0.1f, 0.3f, 0.16f, 0.9f), 75f, edge: ArtPalette.Cash);
        panel.noText = MenuKit.Label(ring, "Level", "1", 72, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        panel.LevelText = MenuKit.Label(MenuKit.Rect("LevelText", xp, Top, new Vector2(300f, 32f), new Vector2(0f, -214f)), "", 22, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        panel.progressFiller = MenuKit.Bar(MenuKit.Rect("Bar", xp, Top, new Vector2(280f, 14f), new Vector2(0f, -262f)), ArtPalette.Cash);
        panel.xpsCout = MenuKit.Label(MenuKit.Rect("Count", xp, Top, new Vector2(300f, 28f), new Vector2(0f, -284f)), "", 18, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        var up = MenuKit.Rect("Levelup", xp, Top, new Vector2(220f, 40f), new Vector2(0f, -330f));
        MenuKit.Panel(up, ArtPalette.Amber, 20f);
        MenuKit.Label(up, "Text", "LEVEL UP!", 20, ArtPalette.Ink, TextAnchor.MiddleCenter, bold: true, term: "truth.hud.levelup").shadow = false;
        // The plate is made visible first and hidden here; XPs holds the object and can bring it
        // out when a level is gained.
        up.gameObject.SetActive(false);
        panel.Levelup = up.gameObject;
        MenuKit.Label(MenuKit.Rect("RankCaption", xp, Bottom, new Vector2(300f, 26f), new Vector2(0f, 130f)), "PLAYER RANK", 16, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "progress.road.rank");
        panel.rankText = MenuKit.Label(MenuKit.Rect("Rank", xp, Bottom, new Vector2(300f, 60f), new Vector2(0f, 66f)), "", 40, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true);
        // The player's rank is a second progress line, apart from the hunting level above it, and
        // has its own small row.
        panel.rankRow = Row(MenuKit.Rect("RankRow", xp, Bottom, new Vector2(300f, 40f), new Vector2(0f, 22f)));

        // The main area: the next skin to aim for.
        var main = MenuKit.Rect("Main", body, TopLeft, new Vector2(720f, 150f), new Vector2(380f, -20f));
        MenuKit.Panel(main, new Color(0.06f, 0.2f, 0.12f, 0.8f), 18f, edge: ArtPalette.Cash.WithAlpha(0.5f));
        // Icon, title, bars and level plate of the next skin are children of this object, so
        // switching it off hides them as one.
        road.mainArea = main.gameObject;
        road.mainIcon = MenuKit.Image(MenuKit.Rect("Icon", main, Left, new Vector2(240f, 120f), new Vector2(12f, 0f)), null);
        MenuKit.Label(MenuKit.Rect("Caption", main, TopLeft, new Vector2(300f, 24f), new Vector2(270f, -14f)), "NEXT SKIN", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "progress.road.next");
        road.mainTitle = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Title", main, TopLeft, new Vector2(430f, 40f), new Vector2(270f, -38f)), "", 30, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true));
        road.mainBar = MenuKit.Bar(MenuKit.Rect("Bar", main, BottomLeft, new Vector2(330f, 14f), new Vector2(270f, 34f)), ArtPalette.Cash);
        // The bar ends at 270 + 330 = 600 and this label takes 610 to 720, the full width of the
        // area. A wider bar would run under the text.
        road.mainProgress = MenuKit.Label(MenuKit.Rect("Progress", main, BottomLeft, new Vector2(110f, 30f), new Vector2(610f, 26f)), "", 20, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        var lvl = MenuKit.Rect("Level", main, TopRight, new Vector2(130f, 44f), new Vector2(-14f, -14f));
        MenuKit.Panel(lvl, MenuKit.PanelDeep, 12f, edge: ArtPalette.Cash.WithAlpha(0.6f));
        road.mainLevel = MenuKit.Label(lvl, "Text", "", 24, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);

        MenuKit.Label(MenuKit.Rect("RowsCaption", body, TopLeft, new Vector2(600f, 26f), new Vector2(382f, -182f)), "STILL WAITING FOR YOUR LEVEL", 16, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "progress.road.waiting");
        // Only the area is made here, unlike on the pack screen, where the scroll list is made at
        // once. RoadRow needs a list from its caller, so one has to be created in this area before
        // makeRow is called.
        road.listArea = MenuKit.Rect("List", body, TopLeft, new Vector2(720f, 298f), new Vector2(380f, -208f));
        road.makeRow = RoadRow;
        return page.gameObject;
    }

    /// <summary>
    /// Turns a rectangle into a title, a bar and a count. The parts fit a width of 300: the title
    /// takes 0 to 110, the bar 110 to 230 and the count 240 to 300. A narrower rectangle makes them
    /// overlap.
    /// </summary>
    static ProgressUI Row(RectTransform rt)
    {
        var p = rt.gameObject.AddComponent<ProgressUI>();
        p.title = MenuKit.Label(MenuKit.Rect("Title", rt, Left, new Vector2(110f, 30f), Vector2.Zero), "", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true);
        p.filler = MenuKit.Bar(MenuKit.Rect("Bar", rt, Centre, new Vector2(120f, 10f), new Vector2(20f, 0f)), ArtPalette.CoolLight);
        p.count = MenuKit.Label(MenuKit.Rect("Count", rt, Right, new Vector2(60f, 30f), Vector2.Zero), "", 15, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        return p;
    }

    /// <summary>
    /// Makes the row of one entry still ahead on the road. e.level is the level it needs and level
    /// the one it is measured against; both are read once, so a row has to be made again to show a
    /// new level.
    /// </summary>
    static GameObject RoadRow(UiScrollList list, RoadEntry e, int level)
    {
        var rt = list.AddRow(Whole(e.level), 74f);
        // Sets the object's name to the bare level number, for example "12", whatever AddRow made
        // of the name it was given. Two entries for the same level share a name, so it does not
        // identify a row.
        rt.gameObject.name = Whole(e.level);
        MenuKit.Panel(rt, Tint(0.05f), 14f, edge: MenuKit.Edge);
        // An entry with a rotation gets a box of 120 by 62, the others a square of 62. Even the
        // wide one ends at 130, before the name at 150.
        var icon = MenuKit.Rect("Icon", rt, Left, new Vector2(e.rotation != 0f ? 120f : 62f, 62f), new Vector2(10f, 0f));
        MenuKit.Image(icon, e.icon);
        icon.localRotation = MathX.FromEuler(0f, 0f, e.rotation);
        var name = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", rt, TopLeft, new Vector2(330f, 30f), new Vector2(150f, -8f)), e.name, 19, MenuKit.Text, TextAnchor.MiddleLeft, bold: true));
        _ = name;
        var bar = MenuKit.Rect("Progress", rt, BottomLeft, new Vector2(330f, 26f), new Vector2(150f, 8f));
        var fill = MenuKit.Bar(MenuKit.Rect("Bar", bar, Left, new Vector2(240f, 10f), Vector2.Zero), ArtPalette.Cash);
        // Emptied first so that the bar grows from nothing to its share over the animation, quick
        // at the start and slowing towards the end. The count beside it shows its final text at
        // once.
        fill.fillAmount = 0f;
        fill.DoFillAmount(LevelProgress.Share(level, e.level), 0.6f).SetEase(Ease.OutCubic);
        MenuKit.Label(MenuKit.Rect("Count", bar, Right, new Vector2(80f, 26f), Vector2.Zero), LevelProgress.Ratio(level, e.level), 15, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        var need = MenuKit.Rect("Level", rt, Right, new Vector2(150f, 50f), new Vector2(-12f, 0f));
        MenuKit.Panel(need, MenuKit.PanelDeep, 12f, edge: ArtPalette.Cash.WithAlpha(0.5f));
        var t = MenuKit.Label(need, "Text", "", 18, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        t.text = LevelProgress.LevelText(e.level);
        return rt.gameObject;
    }
}
