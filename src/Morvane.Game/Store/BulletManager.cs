/*
 * Lets the player browse bullet skins, preview them on a spinning 3D bullet, and buy or equip
 * them; the tile and panel layout here also serves the gears page. BulletScreen.Build creates the
 * page, wires a BulletManager to it and hangs the hidden bullet under the camera. A tile click
 * runs OnItemClick, which records currentIndex, moves the mark through SelectItem and refreshes
 * panel and bullet through SetItem. Buying and equipping go through StoreRules, and the page moves
 * its selection after a Done result. SetItems clears the marks, so OnItemClick has to follow it.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>One tile of the bullet or gear screens: selection mark, lock, icon and (bullets) a level badge.</summary>
public sealed class ShopTile : Behaviour
{
    /// <summary>
    /// The references are optional and are tested for null before use. Tiles built without a badge,
    /// as on the gears page, leave badge and badgeText null.
    /// </summary>
    public GameObject? mark, lockMark, badge;
    public Image? icon;
    public Text? badgeText, label;
}

/// <summary>
/// The bullet-skin screen: a bullet turning in front of the player wearing the skin on show, the skins as tiles,
/// and buy (gold), equip, or a video for cash before buying.
/// </summary>
public sealed class BulletManager : Behaviour
{
    public List<ShopTile> itemButtons = [];
    public Button? buyButton, SelectButton, SelectedButton, freeButton;
    /// <summary>
    /// Cash shows the price of the skin on show, while cashText and GoldText show the player's
    /// balances.
    /// </summary>
    public Text? requiredLevel, Cash, Title, cashText, GoldText, message;
    public GameObject? priceGroup;
    public BulletDetail? bulletModel;
    public float RotateSpeed = 2f;

    public Bullet? currentItem;
    public List<Bullet> currentList = [];
    /// <summary>
    /// selectedIndex is the equipped skin, currentIndex the one on show. With skin 2 equipped and
    /// skin 5 clicked, the panel offers SELECT if 5 is owned, or BUY and FREE if it is not.
    /// </summary>
    public int selectedIndex, currentIndex;

    public Action? openCurrencyStore;
    /// <summary>
    /// Whoever supplies this must call the inner callback with whether the video was watched,
    /// because OnFreeBuyClick does its crediting and buying there.
    /// </summary>
    public Action<Action<bool>>? showVideo;

    protected override void Start()
    {
        // Both handlers are defaults: ??= keeps one that was assigned before Start.
        openCurrencyStore ??= () => MainMenuController.Instance?.OpenScreen(MainMenuController.ScreenName.Pack);
        // Without an ads manager the callback gets false at once, so FREE still leads to a
        // purchase attempt, just without the bonus.
        showVideo ??= done => { if (AdsManager.Instance is { } ads) ads.ShowRewardedVideo(done); else done(false); };
        // A missing inventory gives an empty list; SetItems then hides the tiles and OnItemClick
        // stops at its range check.
        currentList = XmlInventory.Instance?.game.Bullets ?? [];
        // Comes before the equipped index is read, so selectedIndex picks up any change this call
        // makes.
        StoreRules.KeepEquippedOwned(null);
        selectedIndex = StoreRules.EquippedBullet;
        SetItems(currentList);
        OnItemClick(selectedIndex);
        Balances();
    }

    protected override void OnEnable()
    {
        Balances();
        // The parent is the stand from BuildBullet, which is created inactive; switching it shows
        // or hides the bullet and its rifling together.
        if (bulletModel != null && bulletModel.transform.parent is { } p) p.gameObject.SetActive(true);
        // Skipped until Start has filled the list. On a later opening the equipped index is read
        // again but currentIndex is kept, so the player returns to the skin last looked at.
        if (currentList.Count > 0) { selectedIndex = StoreRules.EquippedBullet; SetItems(currentList); OnItemClick(currentIndex); }
    }

    protected override void OnDisable()
    {
        if (bulletModel != null && bulletModel.transform.parent is { } p) p.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (bulletModel == null) return;
        var t = bulletModel.transform;
        // Multiplying on the right turns the bullet about its own Z axis, whatever the tilt of the
        // stand. With deltaTime, RotateSpeed is in degrees per second: at the 40 set by Build a
        // full turn takes 9 seconds.
        t.localRotation *= MathX.FromEuler(0f, 0f, RotateSpeed * Time.deltaTime);
    }

    void Balances()
    {
        if (cashText != null) cashText.text = UiKit.FormatAmount(PlayerProfileManager.instance?.silverEarned ?? 0);
        if (GoldText != null) GoldText.text = UiKit.FormatAmount(StoreWallet.Gold);
    }

    /// <summary>
    /// Gives each list entry the tile with the same index and hides the tiles left over: with 10
    /// tiles and 8 skins, tiles 8 and 9 go off. Entries past the last tile are not drawn.
    /// </summary>
    public void SetItems(List<Bullet> list)
    {
        for (int a = 0; a < itemButtons.Count; a++)
        {
            var tile = itemButtons[a];
            bool has = a < list.Count;
            tile.gameObject.SetActive(has);
            if (!has) continue;
            var b = list[a];
            if (tile.mark != null) tile.mark.SetActive(false);
            Locks(tile, b.IsPurchased, b.ReqLevel);
            if (tile.icon != null) StoreArt.Put(tile.icon, StoreArt.BulletIcon(a, b));
            if (tile.label != null) tile.label.text = StoreStrings.Name("bullet", b.Name);
        }
    }

    /// <summary>
    /// Lock and level badge appear together on an unowned tile and go away together once it is
    /// owned.
    /// </summary>
    static void Locks(ShopTile tile, bool owned, int level)
    {
        if (tile.lockMark != null) tile.lockMark.SetActive(!owned);
        if (tile.badge != null) tile.badge.SetActive(!owned);
        if (tile.badgeText != null) tile.badgeText.text = StoreStrings.Format("bullets.level", level);
    }

    /// <summary>
    /// Serves tile clicks and also the redraw after buying or equipping. An index outside the list
    /// is ignored and the previous choice stays, which protects SetItem, since that reads the list
    /// without a check of its own.
    /// </summary>
    public void OnItemClick(int index)
    {
        if (index < 0 || index >= currentList.Count) return;
        currentIndex = index;
        currentItem = currentList[index];
        SelectItem(index, currentItem.IsPurchased);
        SetItem(index);
    }

    public void SelectItem(int index, bool isPurchased)
    {
        // Visits the tiles in use and not just the chosen one, so the old mark goes off as the new
        // one comes on. Ending at the shorter of the two lists keeps both lookups in range.
        for (int i = 0; i < itemButtons.Count && i < currentList.Count; i++)
        {
            var tile = itemButtons[i];
            if (tile.mark != null) tile.mark.SetActive(i == index);
            if (i == index) Locks(tile, isPurchased, currentList[i].ReqLevel);
        }
    }

    public void SetItem(int index)
    {
        var b = currentList[index];
        SetSkin(index);
        bool owned = b.IsPurchased;
        // Two tests pick the buttons: unowned shows BUY and FREE, owned but not equipped shows
        // SELECT, owned and equipped shows EQUIPPED. This relies on selectedIndex being up to date
        // before the call.
        Show(buyButton, !owned);
        Show(freeButton, !owned);
        Show(SelectButton, owned && index != selectedIndex);
        Show(SelectedButton, owned && index == selectedIndex);
        if (requiredLevel != null)
        {
            requiredLevel.text = StoreStrings.Format("bullets.requires", b.ReqLevel);
            requiredLevel.gameObject.SetActive(!owned);
        }
        if (priceGroup != null) priceGroup.SetActive(!owned);
        // A negative price is displayed as 0.
        if (Cash != null) Cash.text = UiKit.FormatAmount(Math.Max(0, b.Price));
        if (Title != null) Title.text = StoreStrings.Name("bullet", b.Name);
        MainMenuController.RaiseClickSound();
    }

    /// <summary>
    /// Does nothing when the page was built without a camera, because there is no bullet then.
    /// </summary>
    public void SetSkin(int index) => bulletModel?.ApplySkin(index);

    public void OnBuyItem()
    {
        // Results other than ShortBalance and Done change nothing on the page and just play the
        // click.
        var outcome = StoreRules.BuyBullet(currentIndex);
        if (outcome == StoreOutcome.ShortBalance)
        {
            Say("store.short.gold");
            openCurrencyStore?.Invoke();
        }
        else if (outcome == StoreOutcome.Done)
        {
            // Has to be set before OnItemClick, because SetItem compares against it: the bought
            // skin then shows EQUIPPED instead of SELECT.
            selectedIndex = currentIndex;
            SetItems(currentList);
            OnItemClick(currentIndex);
            Balances();
        }
        MainMenuController.RaiseClickSound();
    }

    public void OnSelectItem()
    {
        if (StoreRules.EquipBullet(currentIndex) == StoreOutcome.Done) SelectSkin(currentIndex);
        MainMenuController.RaiseClickSound();
    }

    /// <summary>
    /// Changes the display alone; OnSelectItem has already had StoreRules equip the skin when it
    /// calls this.
    /// </summary>
    public void SelectSkin(int index)
    {
        selectedIndex = index;
        OnItemClick(index);
    }

    public void OnSelectedItem() => MainMenuController.RaiseClickSound();

    public void OnFreeBuyClick()
    {
        AdsManager.Instance?.SetEvent("Itm_Vd_Clk");
        showVideo?.Invoke(watched =>
        {
            // The video can end after this page is destroyed; the test on the object then drops
            // the callback before it credits or buys anything.
            if (!this) return;
            if (watched)
            {
                StoreWallet.AddCash(StoreRules.BulletVideoBonus);
                AdsManager.Instance?.SetEvent("Itm_Vd_Rwd");
            }
            // Runs whether or not the video was watched. currentIndex is read at this point, so
            // the purchase is for the skin on show when the video ends, not when it began.
            OnBuyItem();
        });
    }

    void Say(string term)
    {
        var text = StoreStrings.Get(term);
        if (message != null) { message.text = text; message.gameObject.SetActive(true); }
        MainMenuController.Instance?.ShowMessageText(text);
    }

    static void Show(Component? c, bool on) { if (c != null) c.gameObject.SetActive(on); }
}

/// <summary>The shared layout of the bullet and gear screens: header, tile grid on the left, detail panel on the right.</summary>
public static class ShopScreen
{
    /// <summary>
    /// Anchors are fractions of the parent with Y pointing up, so offsets from a top anchor use
    /// negative Y to go down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Right = new(1f, 0.5f), Left = new(0f, 0.5f), Bottom = new(0.5f, 0f),
        TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), Centre = new(0.5f, 0.5f);

    public static RectTransform Header(Transform pages, string name, string title, string term, string icon, Action onBack, string backHandler)
    {
        StoreStrings.EnsureLoaded();
        var page = MenuKit.Stretched(name, pages);
        // Hidden from the start and returned that way, so callers can fill the page before it is
        // seen.
        page.gameObject.SetActive(false);
        var shade = MenuKit.Rect("Shade", page, Left, new Vector2(560f, 720f), Vector2.Zero, new Vector2(0f, 0.5f));
        UiKit.Veil(shade, "Veil", new Color(0.02f, 0.03f, 0.04f, 0.35f), new Color(0.02f, 0.03f, 0.04f, 0.05f));
        MenuKit.IconButton(MenuKit.Rect("Back", page, TopLeft, new Vector2(56f, 56f), new Vector2(32f, -18f)), "Back", MenuLook.Secondary, onBack, backHandler);
        MenuKit.Image(MenuKit.Rect("TitleIcon", page, TopLeft, new Vector2(40f, 40f), new Vector2(104f, -26f)), MenuKit.Icon(icon, 96, ArtPalette.Amber));
        MenuKit.Label(MenuKit.Rect("Title", page, TopLeft, new Vector2(420f, 56f), new Vector2(156f, -18f)), title, 34, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: term);
        MenuKit.Panel(MenuKit.Rect("TitleRule", page, TopLeft, new Vector2(72f, 4f), new Vector2(158f, -76f)), ArtPalette.Amber, 2f);
        return page;
    }

    /// <summary>A grid of tiles: <paramref name="columns"/> wide, from the top left of <paramref name="area"/>.</summary>
    public static List<ShopTile> Tiles(RectTransform area, int count, int columns, Vector2 size, bool badge, Action<int> onClick, string handler)
    {
        var list = new List<ShopTile>();
        for (int i = 0; i < count; i++)
        {
            // Lays the tiles out row by row with a gap of 10. Tile 7 in 5 columns of 96 by 104 is
            // column 2, row 1, placed at (212, -114). columns must not be 0.
            int c = i % columns, r = i / columns;
            var slot = MenuKit.Rect("Slot" + i, area, TopLeft, size, new Vector2(c * (size.X + 10f), -r * (size.Y + 10f)));
            var rt = MenuKit.Stretched("Tile", slot);
            var tile = rt.gameObject.AddComponent<ShopTile>();
            var bg = MenuKit.Panel(rt, StoreScreen.TileFill, 14f, blocks: true, MenuKit.Edge);
            var mark = MenuKit.Panel(MenuKit.Stretched("Mark", rt), ArtPalette.Amber.WithAlpha(0.22f), 14f, edge: ArtPalette.Amber);
            // The mark covers the whole tile, so it must not catch the pointer or a marked tile
            // could not be pressed.
            mark.raycastTarget = false;
            tile.mark = mark.gameObject;
            tile.icon = MenuKit.Image(MenuKit.Rect("Icon", rt, Centre, new Vector2(size.X - 22f, size.Y - 34f), new Vector2(0f, 8f)), null);
            tile.label = MenuKit.Label(MenuKit.Rect("Name", rt, Bottom, new Vector2(size.X - 8f, 24f), new Vector2(0f, 2f)), "", 12, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            tile.label.resizeTextForBestFit = true;
            tile.label.resizeTextMinSize = 9;
            tile.label.resizeTextMaxSize = 12;
            var lockRt = MenuKit.Rect("Lock", rt, TopRight, new Vector2(22f, 22f), new Vector2(-4f, -4f), new Vector2(1f, 1f));
            MenuKit.Image(lockRt, MenuKit.Icon("Lock", 64, ArtPalette.AmberLight));
            tile.lockMark = lockRt.gameObject;
            if (badge)
            {
                var b = MenuKit.Rect("Badge", rt, TopLeft, new Vector2(46f, 20f), new Vector2(4f, -4f));
                MenuKit.Panel(b, ArtPalette.Amber, 10f);
                tile.badgeText = MenuKit.Label(b, "Text", "", 11, MenuKit.Ink, TextAnchor.MiddleCenter, bold: true);
                tile.badgeText.shadow = false;
                tile.badge = b.gameObject;
            }
            // A for loop has one variable for all its passes; without this copy each tile would
            // report count instead of its own index.
            int k = i;
            UiKit.Pressable(rt, bg, 0.95f, () => onClick(k), handler);
            list.Add(tile);
        }
        return list;
    }

    /// <summary>The right-hand panel: title, required level, price with its coin, and the four buttons.</summary>
    public static RectTransform Detail(RectTransform page, out Text title, out Text level, out Text price, out GameObject priceGroup, Sprite? coin)
    {
        var panel = MenuKit.Rect("Detail", page, Right, new Vector2(400f, 330f), new Vector2(-24f, -60f), new Vector2(1f, 0.5f));
        MenuKit.Panel(panel, MenuKit.PanelDeep, 22f, blocks: true, MenuKit.Edge);
        MenuKit.Panel(MenuKit.Rect("Stripe", panel, TopLeft, new Vector2(6f, 44f), new Vector2(0f, -22f)), ArtPalette.Amber, 3f);
        title = MenuKit.Label(MenuKit.Rect("Name", panel, TopLeft, new Vector2(360f, 44f), new Vector2(22f, -20f)), "", 28, ArtPalette.Amber, TextAnchor.MiddleLeft, bold: true);
        level = MenuKit.Label(MenuKit.Rect("Level", panel, TopLeft, new Vector2(360f, 26f), new Vector2(22f, -66f)), "", 16, ArtPalette.CoolLight, TextAnchor.MiddleLeft, bold: true);
        var row = MenuKit.Rect("Price", panel, TopLeft, new Vector2(356f, 48f), new Vector2(22f, -102f));
        MenuKit.Panel(row, MenuKit.PanelLift, 14f);
        MenuKit.Image(MenuKit.Rect("Coin", row, Left, new Vector2(38f, 38f), new Vector2(12f, 0f)), coin);
        price = MenuKit.Label(MenuKit.Rect("Value", row, Left, new Vector2(280f, 48f), new Vector2(60f, 0f)), "0", 28, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        // Hiding the row takes the coin and the backing away together with the number.
        priceGroup = row.gameObject;
        return panel;
    }

    /// <summary>
    /// The default width fills the 400 wide panel between margins of 22. Two buttons of 173 with a
    /// gap of 10 fill the same span: 22 to 195 and 205 to 378.
    /// </summary>
    public static Button Action(RectTransform panel, string name, string label, string term, MenuLook look, Action click, string handler, Vector2 at, string icon, float width = 356f)
    {
        var b = MenuKit.Button(MenuKit.Rect(name, panel, BottomLeft, new Vector2(width, 60f), at, new Vector2(0f, 0f)), label, look, click, handler, icon, term, 20);
        StoreEntries.FitLabel(b, 12);
        return b;
    }
}

/// <summary>Builds the bullet-skin page and its turning bullet in front of the menu camera.</summary>
public static class BulletScreen
{
    public static GameObject Build(Transform pages, Transform? camera)
    {
        var page = ShopScreen.Header(pages, "BulletSkin", "BULLET SKINS", "bullets.title", "Ammo",
            () => { MainMenuController.RaiseClickSound(); MainMenuController.Instance?.OnBackToMainMenu(); }, nameof(MainMenuController.OnBackToMainMenu));
        var holder = new GameObject("Bullets", page.transform);
        // The manager's object stays inactive until its references are wired, and is switched on
        // as the last step.
        holder.SetActive(false);
        var m = holder.AddComponent<BulletManager>();
        m.RotateSpeed = 40f;

        var grid = MenuKit.Rect("Grid", page, new Vector2(0f, 1f), new Vector2(520f, 420f), new Vector2(24f, -110f));
        m.itemButtons = ShopScreen.Tiles(grid, 10, 5, new Vector2(96f, 104f), badge: true, m.OnItemClick, nameof(BulletManager.OnItemClick));
        var panel = ShopScreen.Detail(page, out var title, out var level, out var price, out var group, StoreArt.Gold);
        m.Title = title; m.requiredLevel = level; m.Cash = price; m.priceGroup = group;
        m.buyButton = ShopScreen.Action(panel, "Buy", "BUY", "store.buy", MenuLook.Primary, m.OnBuyItem, nameof(BulletManager.OnBuyItem), new Vector2(22f, 92f), "Store", 173f);
        m.freeButton = ShopScreen.Action(panel, "Free", "FREE", "store.free", MenuLook.Info, m.OnFreeBuyClick, nameof(BulletManager.OnFreeBuyClick), new Vector2(205f, 92f), "Video", 173f);
        // SELECT and EQUIPPED occupy the same spot, which works because SetItem never shows both.
        m.SelectButton = ShopScreen.Action(panel, "Select", "SELECT", "store.select", MenuLook.Primary, m.OnSelectItem, nameof(BulletManager.OnSelectItem), new Vector2(22f, 22f), "Target");
        m.SelectedButton = ShopScreen.Action(panel, "Selected", "EQUIPPED", "store.equipped", MenuLook.Secondary, m.OnSelectedItem, nameof(BulletManager.OnSelectedItem), new Vector2(22f, 22f), "Check");
        var msg = MenuKit.Rect("Message", page, new Vector2(0.5f, 0f), new Vector2(700f, 28f), new Vector2(0f, 30f));
        m.message = MenuKit.Label(msg, "", 17, ArtPalette.AmberLight, TextAnchor.MiddleCenter, bold: true);
        m.message.gameObject.SetActive(false);

        if (camera != null) m.bulletModel = BuildBullet(camera);
        holder.SetActive(true);
        return page.gameObject;
    }

    static BulletDetail BuildBullet(Transform camera)
    {
        // Nose up and to the right, large and close, right of the tiles.
        var stand = new GameObject("BulletStand", camera);
        stand.transform.localPosition = new Vector3(0.06f, 0.04f, 0.5f);
        // The tilt lives on the stand and the spin on the child, so Update can turn the bullet
        // without disturbing the pose.
        stand.transform.localRotation = MathX.FromEuler(-28f, 90f, 0f);
        stand.transform.localScale = new Vector3(2.6f);
        var core = new GameObject("Bullet", stand.transform);
        var filter = core.AddComponent<MeshFilter>();
        var r = core.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Color.white, ShaderKind.Unlit, "StoreBullet");
        var skin = core.AddComponent<BulletSkinModel>();
        skin.filter = filter;
        skin.meshRenderer = r;
        var lands = new GameObject("Rifling", core.transform);
        lands.AddComponent<MeshFilter>().sharedMesh = BulletSkinModel.Rifling();
        // Shares the bullet's material, so a change to that material shows on the rifling as well.
        lands.AddComponent<MeshRenderer>().sharedMaterial = r.sharedMaterial;
        var detail = core.AddComponent<BulletDetail>();
        detail.model = skin;
        detail.keepPreview = true;
        stand.SetActive(false);
        return detail;
    }
}
