/*
 * Runs the gears page, where faces, masks and helmets are tried on a 3D bust before being bought
 * or equipped. GearsScreen.Build lays out the page with the shared ShopScreen parts and hangs the
 * bust from GearBust.Build under the camera. OnMenuClick opens a tab: it loads that tab's list and
 * points EventSelect and EventSet at it. A tile click then goes through OnItemClick and SetItem to
 * EventSet, which has CharacterCustomization swap one mesh on the bust. Equipping goes through
 * EventSelect to StoreRules, so a preview alone changes nothing that is owned or worn. GearBust
 * builds the meshes from simple shapes, and CharacterCustomization caches them by group and id.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The gears screen: faces, masks and helmets in three tabs, previewed on a hunter's bust; bought with cash,
/// owned for free by price 0 or by player level, equipped one per tab.
/// </summary>
public sealed class GearsManager : Behaviour
{
    public List<ShopTile> itemButtons = [];
    /// <summary>
    /// The position in this list is the tab number, and child 0 of each button must be its
    /// highlight, because OnMenuClick switches that child.
    /// </summary>
    public List<Button> menuButtons = [];
    public Button? buyButton, SelectButton, SelectedButton;
    /// <summary>
    /// Cash is the price label of the item on show, not the player's balance.
    /// </summary>
    public Text? requiredLevel, Cash, Title, message;
    public GameObject? priceGroup;
    public CharacterCustomization? character;

    public Gears? gears;
    public grItem? currentItem;
    public List<grItem> currentList = [];
    /// <summary>
    /// Both count within the open tab: selectedIndex is the item worn there, currentIndex the one
    /// being looked at.
    /// </summary>
    public int selectedIndex, currentIndex;
    /// <summary>
    /// -1 means no tab is open; otherwise 0 to 2, cast to GearTab where the rules need it.
    /// </summary>
    public int tab = -1;
    /// <summary>
    /// Both are bound to the open tab by OnMenuClick: EventSelect equips an item, EventSet just
    /// shows it on the bust. They are null while no tab is open.
    /// </summary>
    public Action<int>? EventSelect, EventSet;

    public Action? openCurrencyStore;

    protected override void Start()
    {
        openCurrencyStore ??= () => MainMenuController.Instance?.OpenScreen(MainMenuController.ScreenName.Pack);
        gears = XmlInventory.Instance?.game.Gears;
        OnMenuClick(0);
    }

    protected override void OnEnable()
    {
        if (character != null) character.gameObject.SetActive(true);
        // Before Start the tab is still -1 and nothing happens. On a later opening the same tab is
        // loaded afresh, which drops an unbought preview and returns to the worn item.
        if (tab >= 0) OnMenuClick(tab);
    }

    protected override void OnDisable()
    {
        if (character != null) character.gameObject.SetActive(false);
    }

    public void OnMenuClick(int index)
    {
        for (int i = 0; i < menuButtons.Count; i++)
            if (menuButtons[i].transform.childCount > 0) menuButtons[i].transform.GetChild(0).gameObject.SetActive(i == index);
        // The bust goes back to what is worn in the tab being left.
        if (tab >= 0 && EventSet != null) EventSet(StoreRules.EquippedGear((GearTab)tab));
        // Cleared after the bust has been restored through the old EventSet and before the range
        // check, so an invalid index leaves no handler of the previous tab behind.
        EventSelect = null;
        EventSet = null;
        // The bounds match the three tabs that GearsScreen.Build creates.
        if (index < 0 || index > 2)
        {
            tab = -1;
            currentList = [];
            MainMenuController.RaiseClickSound();
            return;
        }
        tab = index;
        var t = (GearTab)index;
        currentList = StoreRules.GearList(t);
        selectedIndex = StoreRules.EquippedGear(t);
        // The handlers capture t, not the tab field, so each stays tied to the tab it was made
        // for.
        EventSelect = n => Select(t, n);
        // Without a bust the call is skipped, and the page still works as a plain list.
        EventSet = n => character?.Preview(t, n);
        StoreRules.KeepEquippedOwned(t);
        SetItems(currentList);
        OnItemClick(selectedIndex);
        MainMenuController.RaiseClickSound();
    }

    /// <summary>
    /// A refusal from the rules leaves the worn item and the buttons as they were. selectedIndex
    /// changes before OnItemClick because SetItem chooses between SELECT and EQUIPPED by it.
    /// </summary>
    void Select(GearTab t, int n)
    {
        if (StoreRules.EquipGear(t, n) != StoreOutcome.Done) return;
        selectedIndex = n;
        OnItemClick(n);
    }

    /// <summary>
    /// Shows one tile per entry and hides the others; with 8 tiles and 7 items the last tile goes
    /// off. Marks are cleared, so OnItemClick has to come next to set one.
    /// </summary>
    public void SetItems(List<grItem> list)
    {
        for (int a = 0; a < itemButtons.Count; a++)
        {
            var tile = itemButtons[a];
            bool has = a < list.Count;
            tile.gameObject.SetActive(has);
            if (!has) continue;
            if (tile.mark != null) tile.mark.SetActive(false);
            if (tile.lockMark != null) tile.lockMark.SetActive(!list[a].IsPurchased);
            if (tile.icon != null) StoreArt.Put(tile.icon, StoreArt.GearIcon(list[a]));
            if (tile.label != null) tile.label.text = StoreStrings.Name("gear", list[a].Name);
        }
    }

    public void OnItemClick(int index)
    {
        // Ignores an index outside the list, so SetItem is not reached with one from here.
        if (index < 0 || index >= currentList.Count) return;
        currentIndex = index;
        currentItem = currentList[index];
        SelectItem(index, currentItem.IsPurchased);
        SetItem(index);
    }

    public void SelectItem(int index, bool isPurchased)
    {
        // Passes over the tiles in use so the previous mark is removed, but refreshes the lock of
        // the chosen one alone.
        for (int i = 0; i < itemButtons.Count && i < currentList.Count; i++)
        {
            var tile = itemButtons[i];
            if (tile.mark != null) tile.mark.SetActive(i == index);
            if (i == index && tile.lockMark != null) tile.lockMark.SetActive(!isPurchased);
        }
    }

    public void SetItem(int index)
    {
        // Puts the item on the bust whether or not it is owned, so the player can try it before
        // paying.
        EventSet?.Invoke(index);
        var g = currentList[index];
        bool owned = g.IsPurchased;
        // Exactly one of the three buttons fits each case: BUY for unowned, SELECT for owned but
        // not worn, EQUIPPED for worn. That is why Build can put them in the same place.
        Show(buyButton, !owned);
        Show(SelectButton, owned && index != selectedIndex);
        Show(SelectedButton, owned && index == selectedIndex);
        if (requiredLevel != null)
        {
            requiredLevel.text = StoreStrings.Format("bullets.requires", g.ReqLevel);
            requiredLevel.gameObject.SetActive(!owned);
        }
        if (priceGroup != null) priceGroup.SetActive(!owned);
        if (Cash != null) Cash.text = UiKit.FormatAmount(Math.Max(0, g.Price));
        if (Title != null) Title.text = StoreStrings.Name("gear", g.Name);
        MainMenuController.RaiseClickSound();
    }

    public void OnBuyItem()
    {
        // Without an open tab there is no valid GearTab to buy from.
        if (tab < 0) return;
        var outcome = StoreRules.BuyGear((GearTab)tab, currentIndex);
        // Too little cash brings up the message and then the currency store; on Done the item
        // becomes the selected one at once, and other results leave the page alone.
        if (outcome == StoreOutcome.ShortBalance)
        {
            var text = StoreStrings.Get("store.short.cash");
            if (message != null) { message.text = text; message.gameObject.SetActive(true); }
            MainMenuController.Instance?.ShowMessageText(text);
            openCurrencyStore?.Invoke();
        }
        else if (outcome == StoreOutcome.Done)
        {
            selectedIndex = currentIndex;
            // Redraws the locks first and the choice second, because SetItems wipes the mark that
            // OnItemClick sets.
            SetItems(currentList);
            OnItemClick(currentIndex);
        }
        MainMenuController.RaiseClickSound();
    }

    public void OnSelectItem()
    {
        EventSelect?.Invoke(currentIndex);
        MainMenuController.RaiseClickSound();
    }

    public void OnSelectedItem() => MainMenuController.RaiseClickSound();

    static void Show(Component? c, bool on) { if (c != null) c.gameObject.SetActive(on); }
}

/// <summary>
/// Dresses the hunter's bust: a face (skin, hair, beard), a mask over the lower face or head, and headwear,
/// each on its own attach point and rebuilt when it changes. Shows the equipped gear when it first appears.
/// </summary>
public sealed class CharacterCustomization : Behaviour
{
    public MeshFilter? face, mask, helmet;
    /// <summary>
    /// What the bust shows now, which during a preview can differ from what is equipped.
    /// </summary>
    public int faceId, maskId, helmetId;

    /// <summary>
    /// Keyed by part (0 face, 1 mask, 2 helmet) and id, and nothing here removes an entry. Busts
    /// with the same id share the mesh, so a cached mesh must not be edited in place.
    /// </summary>
    static readonly StaticSlot<Dictionary<(int, int), Mesh>> cache = new(static () => []);

    protected override void Start()
    {
        faceId = StoreRules.EquippedGear(GearTab.Faces);
        maskId = StoreRules.EquippedGear(GearTab.Masks);
        helmetId = StoreRules.EquippedGear(GearTab.Helmets);
        Refresh();
    }

    public void OnFace(int index) { faceId = index; Refresh(); }
    public void OnMasks(int index) { maskId = index; Refresh(); }
    public void OnHelmets(int index) { helmetId = index; Refresh(); }

    /// <summary>
    /// Changes one part and leaves the other two, so a mask is tried on together with the face and
    /// helmet already showing.
    /// </summary>
    public void Preview(GearTab tab, int index)
    {
        switch (tab)
        {
            case GearTab.Faces: OnFace(index); break;
            case GearTab.Masks: OnMasks(index); break;
            default: OnHelmets(index); break;
        }
    }

    void Refresh()
    {
        // All three parts are assigned on each change; those with an unchanged id come straight
        // from the cache. A missing attach point is skipped.
        if (face != null) face.sharedMesh = Get(0, faceId, () => GearBust.Face(faceId));
        if (mask != null) mask.sharedMesh = Get(1, maskId, () => GearBust.Mask(maskId));
        if (helmet != null) helmet.sharedMesh = Get(2, helmetId, () => GearBust.Helmet(helmetId));
    }

    static Mesh Get(int group, int id, Func<Mesh> build)
    {
        var c = cache.Value;
        // build runs only on a miss and before Get returns, so its lambda reads the same id that
        // forms the key.
        if (!c.TryGetValue((group, id), out var m)) c[(group, id)] = m = build();
        return m;
    }
}

/// <summary>
/// The hunter's bust for the gears screen, in head-sized units (the head's radius about 0.1): shoulders and
/// jacket, neck, head with ears and nose; a face picks skin, hair and beard from the gear art, masks and
/// helmets are shells around the head.
/// </summary>
public static class GearBust
{
    /// <summary>
    /// Centre of the head; masks, helmets and facial features are placed relative to it. Y points
    /// up and +Z is where the face looks.
    /// </summary>
    static readonly Vector3 Head = new(0f, 0.17f, 0f);
    /// <summary>
    /// Out-of-range ids fall back to the nearest end of the table: -1 gives the first face.
    /// </summary>
    static GearPainter.Face FaceOf(int id) => GearPainter.Faces[Math.Clamp(id, 0, GearPainter.Faces.Length - 1)];

    public static Mesh Face(int id)
    {
        // One table entry supplies skin, hair, beard, jacket and extras, and the shapes are
        // gathered into a single mesh.
        var f = FaceOf(id);
        var k = new MeshShapes();
        var jacket = f.Jacket;
        var dark = ArtPalette.Darken(jacket, 0.35f);
        // Shoulders and chest in the jacket, a collar, the neck.
        k.Ellipsoid(new Vector3(0f, -0.07f, 0f), new Vector3(0.26f, 0.11f, 0.14f), 20, 10, jacket);
        k.Ellipsoid(new Vector3(0f, -0.15f, 0.01f), new Vector3(0.22f, 0.1f, 0.13f), 16, 8, dark);
        k.Tube(new Vector3(0f, 0.0f, 0f), new Vector3(0f, 0.1f, 0f), 0.052f, 0.048f, 14, f.Skin, f.Skin);
        k.Tube(new Vector3(0f, 0.0f, 0f), new Vector3(0f, 0.045f, 0f), 0.075f, 0.06f, 14, dark, dark);
        // Head, ears, nose, eyes, brows.
        var skin = f.Skin;
        bool longHair = f.Hair == GearPainter.Hair.Long;
        // The head is one ellipsoid coloured by direction u, with Y towards the crown and Z
        // towards the face. Hair and beard are therefore paint here, and neither adds volume.
        k.Ellipsoid(Head, new Vector3(0.085f, 0.105f, 0.095f), Quaternion.Identity, 20, 14, u =>
        {
            // Hair on the top and back (down to the neck when long) unless bald; a beard on the jaw.
            bool hair = f.Hair != GearPainter.Hair.Bald && (u.Y > 0.42f || (u.Z < -0.25f && u.Y > (longHair ? -0.75f : -0.15f)));
            // Leaves the crown bare: with Hair.Sides a point at Y 0.8 is skin and one at 0.5 is
            // hair. It must precede the plain hair return below.
            if (hair && f.Hair == GearPainter.Hair.Sides && u.Y > 0.7f) return skin;
            if (hair && f.Hair == GearPainter.Hair.Shaved) return ArtPalette.Mix(skin, f.HairColor, 0.45f);
            if (hair) return f.HairColor;
            // Cannot collide with hair: the beard needs Y below -0.28 and Z above -0.1, while hair
            // that low needs Z below -0.25.
            bool beard = f.Beard != GearPainter.Beard.None && u.Y < -0.28f && u.Z > -0.1f;
            if (beard) return f.Beard == GearPainter.Beard.Stubble ? ArtPalette.Mix(skin, f.HairColor, 0.4f) : f.HairColor;
            return skin;
        });
        // Ears are centred on the side of the head, whose half-width is also 0.085, so they sit
        // half sunk and reach out to about 0.099.
        k.Ellipsoid(Head + new Vector3(0.085f, 0f, 0f), new Vector3(0.014f, 0.026f, 0.018f), 8, 6, ArtPalette.Darken(skin, 0.1f));
        k.Ellipsoid(Head + new Vector3(-0.085f, 0f, 0f), new Vector3(0.014f, 0.026f, 0.018f), 8, 6, ArtPalette.Darken(skin, 0.1f));
        // The base at Z 0.09 lies just inside the head's 0.095, so no gap shows behind the nose.
        k.Cone(Head + new Vector3(0f, -0.005f, 0.09f), Head + new Vector3(0f, -0.02f, 0.118f), 0.016f, 8, skin, ArtPalette.Darken(skin, 0.06f));
        var eye = Color.Hex("#1b1f24");
        k.Ellipsoid(Head + new Vector3(0.032f, 0.018f, 0.084f), new Vector3(0.011f, 0.008f, 0.006f), 8, 6, eye);
        // The patch takes the place of this eye instead of lying over it.
        if (f.EyePatch) k.Box(Head + new Vector3(-0.032f, 0.018f, 0.088f), new Vector3(0.03f, 0.024f, 0.006f), Quaternion.Identity, eye);
        else k.Ellipsoid(Head + new Vector3(-0.032f, 0.018f, 0.084f), new Vector3(0.011f, 0.008f, 0.006f), 8, 6, eye);
        var brow = ArtPalette.Darken(f.HairColor, 0.1f);
        k.Box(Head + new Vector3(0.032f, 0.036f, 0.086f), new Vector3(0.026f, 0.006f, 0.006f), Quaternion.Identity, brow);
        k.Box(Head + new Vector3(-0.032f, 0.036f, 0.086f), new Vector3(0.026f, 0.006f, 0.006f), Quaternion.Identity, brow);
        // Fuller beards get real volume under the chin. The head ends 0.105 below its centre, a
        // full beard reaches 0.125 and a long one 0.155.
        if (f.Beard is GearPainter.Beard.Full or GearPainter.Beard.Long)
            k.Ellipsoid(Head + new Vector3(0f, -0.085f, 0.045f), new Vector3(0.06f, f.Beard == GearPainter.Beard.Long ? 0.07f : 0.04f, 0.045f), 12, 8, f.HairColor);
        if (f.Scar) k.Box(Head + new Vector3(0.05f, 0.0f, 0.078f), new Vector3(0.004f, 0.05f, 0.004f), MathX.FromEuler(0f, 0f, 20f), Color.Hex("#a8574a"));
        if (f.Earring) k.Ellipsoid(Head + new Vector3(0.09f, -0.03f, 0.005f), new Vector3(0.006f), 6, 4, ArtPalette.Gold);
        k.Box(Head + new Vector3(0f, -0.055f, 0.088f), new Vector3(0.03f, 0.005f, 0.005f), Quaternion.Identity, ArtPalette.Darken(skin, 0.3f));
        return k.Build("Bust face " + id);
    }

    public static Mesh Mask(int id)
    {
        var k = new MeshShapes();
        var lower = Head + new Vector3(0f, -0.045f, 0.012f);
        // Id 0 matches no case, so no shapes are added and the mask mesh has nothing to show.
        switch (Math.Clamp(id, 0, GearPainter.Masks.Length - 1))
        {
            case 1: // camouflage paint: stripes across the face
                foreach (var (y, c) in new[] { (0.0f, "#2E3A20"), (-0.03f, "#4f5c32"), (0.03f, "#1e2615") })
                    k.Box(Head + new Vector3(0f, y, 0.089f), new Vector3(0.12f, 0.012f, 0.004f), MathX.FromEuler(0f, 0f, 8f), Color.Hex(c));
                break;
            case 2: // a veil of leaves over the lower face
                for (int i = 0; i < 14; i++)
                {
                    // Angles in radians from straight ahead: 14 leaves run from -1.1 to 1.11,
                    // about 63 degrees to each side. The remainder by 3 spreads them over three
                    // heights.
                    float a = -1.1f + i * 0.17f;
                    var at = Head + new Vector3(MathF.Sin(a) * 0.095f, -0.05f - (i % 3) * 0.02f, MathF.Cos(a) * 0.095f);
                    k.Ellipsoid(at, new Vector3(0.022f, 0.012f, 0.006f), Quaternion.CreateFromYawPitchRoll(a, 0.3f * (i % 2), 0f), 6, 4, _ => Color.Hex(i % 2 == 0 ? "#4f6b2e" : "#6b7d3a"));
                }
                break;
            case 3: // balaclava: a close knit hood with an eye slit
                // The slit is painted on the closed hood, where Y is between 0.03 and 0.31 on the
                // front. Its skin tone is fixed and does not follow the chosen face.
                k.Ellipsoid(Head, new Vector3(0.092f, 0.112f, 0.102f), Quaternion.Identity, 20, 14, u => MathF.Abs(u.Y - 0.17f) < 0.14f && u.Z > 0.55f ? Color.Hex("#c48d68") : Color.Hex("#25282c"));
                // The hood covers the face's own eyes, so a second pair is set further forward, at
                // Z 0.1 instead of 0.084.
                k.Ellipsoid(Head + new Vector3(0.032f, 0.018f, 0.1f), new Vector3(0.011f, 0.008f, 0.004f), 8, 6, Color.Hex("#1b1f24"));
                k.Ellipsoid(Head + new Vector3(-0.032f, 0.018f, 0.1f), new Vector3(0.011f, 0.008f, 0.004f), 8, 6, Color.Hex("#1b1f24"));
                break;
            case 4: // ghillie hood: shaggy strips over head and shoulders
                // Shifted back by 0.03, so its front ends near Z 0.07 and the face, at 0.095,
                // stays uncovered.
                k.Ellipsoid(Head + new Vector3(0f, 0.03f, -0.03f), new Vector3(0.1f, 0.112f, 0.1f), Quaternion.Identity, 18, 12, u => u.Y > 0.5f ? Color.Hex("#6b7335") : Color.Hex("#55602f"));
                for (int i = 0; i < 18; i++)
                {
                    // 18 strips stand 20 degrees apart in a ring and flare from 0.09 at the top to
                    // 0.13 at the hem.
                    float a = i * MathF.Tau / 18f;
                    k.Blade(Head + new Vector3(MathF.Sin(a) * 0.09f, 0.06f, MathF.Cos(a) * 0.09f - 0.01f), Head + new Vector3(MathF.Sin(a) * 0.13f, -0.06f, MathF.Cos(a) * 0.12f - 0.01f), 0.02f, Color.Hex("#3d4a24"), Color.Hex("#7a7d3e"));
                }
                break;
            case 5: // snow wrap: a white scarf round the lower face
                // Both ends are left open, so the scarf is a band around the head and not a closed
                // drum.
                k.Tube(lower + new Vector3(0f, -0.045f, -0.01f), lower + new Vector3(0f, 0.03f, -0.01f), 0.1f, 0.094f, 18, Color.Hex("#e8edf0"), Color.Hex("#cfd8de"), capA: false, capB: false);
                break;
            case 6: // skull gaiter: a dark tube with a painted jaw
                k.Tube(lower + new Vector3(0f, -0.045f, -0.01f), lower + new Vector3(0f, 0.03f, -0.01f), 0.098f, 0.092f, 18, Color.Hex("#1c1d20"), Color.Hex("#1c1d20"));
                // Five teeth, 0.014 apart and centred on the face, from X -0.028 to 0.028.
                for (int i = -2; i <= 2; i++)
                    k.Box(lower + new Vector3(i * 0.014f, 0.0f, 0.086f), new Vector3(0.009f, 0.02f, 0.004f), Quaternion.Identity, Color.Hex("#e9e4d6"));
                break;
        }
        return k.Build("Bust mask " + id);
    }

    public static Mesh Helmet(int id)
    {
        var k = new MeshShapes();
        var top = Head + new Vector3(0f, 0.07f, -0.008f);
        // As with masks, id 0 adds nothing and leaves the head bare.
        switch (Math.Clamp(id, 0, GearPainter.Helmets.Length - 1))
        {
            case 1: // trucker cap with a bill
                // The pale front panel is the part with Z above 0.3 in the upper half; the rest of
                // the shell is blue.
                k.Ellipsoid(top, new Vector3(0.094f, 0.058f, 0.102f), Quaternion.Identity, 18, 10, u => u.Z > 0.3f && u.Y > 0f ? Color.Hex("#e9e4d6") : Color.Hex("#2f5b8a"));
                k.Box(top + new Vector3(0f, -0.03f, 0.11f), new Vector3(0.12f, 0.01f, 0.08f), MathX.FromEuler(-8f, 0f, 0f), Color.Hex("#2f5b8a"));
                break;
            case 2: // blaze beanie with a fold
                k.Ellipsoid(top + new Vector3(0f, 0.01f, 0f), new Vector3(0.094f, 0.07f, 0.102f), Quaternion.Identity, 18, 10, _ => Color.Hex("#ff7a1a"));
                k.Tube(top + new Vector3(0f, -0.045f, 0f), top + new Vector3(0f, -0.02f, 0f), 0.092f, 0.094f, 20, Color.Hex("#d24e00"), Color.Hex("#d24e00"));
                break;
            case 3: // bush hat with a wide brim
                k.Tube(top + new Vector3(0f, -0.035f, 0f), top + new Vector3(0f, -0.028f, 0f), 0.17f, 0.16f, 24, Color.Hex("#8a7a50"), Color.Hex("#9c8a5c"), capA: true, capB: true);
                k.Tube(top + new Vector3(0f, -0.03f, 0f), top + new Vector3(0f, 0.045f, 0f), 0.092f, 0.08f, 20, Color.Hex("#9c8a5c"), Color.Hex("#a89668"), capB: true);
                // The hat band is slightly wider than the crown it circles, 0.094 against at most
                // 0.092, so it shows on the outside.
                k.Tube(top + new Vector3(0f, -0.022f, 0f), top + new Vector3(0f, -0.008f, 0f), 0.094f, 0.094f, 20, Color.Hex("#4a3b22"), Color.Hex("#4a3b22"));
                break;
            case 4: // fur trapper hat with flaps
                k.Ellipsoid(top + new Vector3(0f, 0.01f, 0f), new Vector3(0.102f, 0.075f, 0.108f), Quaternion.Identity, 18, 10, _ => Color.Hex("#7a5a36"));
                // The flaps reach about 0.113 to each side, enough to enclose the ears at 0.099.
                k.Ellipsoid(Head + new Vector3(0.088f, -0.01f, 0f), new Vector3(0.025f, 0.06f, 0.05f), 10, 8, Color.Hex("#c9b48e"));
                k.Ellipsoid(Head + new Vector3(-0.088f, -0.01f, 0f), new Vector3(0.025f, 0.06f, 0.05f), 10, 8, Color.Hex("#c9b48e"));
                k.Tube(top + new Vector3(0f, -0.045f, 0.005f), top + new Vector3(0f, -0.015f, 0.005f), 0.106f, 0.105f, 20, Color.Hex("#c9b48e"), Color.Hex("#c9b48e"));
                break;
            case 5: // tactical helmet
            case 6: // night vision rig on the helmet
                // Cases 5 and 6 share this shell and the side pads; the goggles are added
                // afterwards for the higher id.
                k.Ellipsoid(top + new Vector3(0f, 0.0f, -0.01f), new Vector3(0.108f, 0.085f, 0.115f), Quaternion.Identity, 20, 12, u => u.Y > 0.6f ? Color.Hex("#56603f") : Color.Hex("#4a5238"));
                k.Box(Head + new Vector3(0.1f, 0.0f, 0.0f), new Vector3(0.012f, 0.03f, 0.05f), Quaternion.Identity, Color.Hex("#2c3221"));
                k.Box(Head + new Vector3(-0.1f, 0.0f, 0.0f), new Vector3(0.012f, 0.03f, 0.05f), Quaternion.Identity, Color.Hex("#2c3221"));
                // Tests the id as passed in, not the clamped one, so a larger id that was clamped
                // to 6 still gets its goggles.
                if (id >= 6)
                {
                    k.Box(top + new Vector3(0f, 0.045f, 0.11f), new Vector3(0.03f, 0.03f, 0.03f), Quaternion.Identity, Color.Hex("#1c1d20"));
                    k.Tube(top + new Vector3(0.022f, 0.0f, 0.12f), top + new Vector3(0.022f, 0.0f, 0.17f), 0.016f, 0.018f, 12, Color.Hex("#1c1d20"), Color.Hex("#1c1d20"), capB: true);
                    k.Tube(top + new Vector3(-0.022f, 0.0f, 0.12f), top + new Vector3(-0.022f, 0.0f, 0.17f), 0.016f, 0.018f, 12, Color.Hex("#1c1d20"), Color.Hex("#1c1d20"), capB: true);
                    // The lenses are centred just past the tube ends at Z 0.17, so the green shows
                    // in front of the dark caps.
                    k.Ellipsoid(top + new Vector3(0.022f, 0.0f, 0.171f), new Vector3(0.013f, 0.013f, 0.003f), 10, 6, Color.Hex("#3fd17a"));
                    k.Ellipsoid(top + new Vector3(-0.022f, 0.0f, 0.171f), new Vector3(0.013f, 0.013f, 0.003f), 10, 6, Color.Hex("#3fd17a"));
                }
                break;
        }
        return k.Build("Bust helmet " + id);
    }

    /// <summary>The bust in front of the camera, turned a little towards the detail panel, with its three attach points.</summary>
    public static CharacterCustomization Build(Transform camera)
    {
        var root = new GameObject("GearBust", camera);
        root.transform.localPosition = new Vector3(0.04f, -0.1f, 1.0f);
        // 180 degrees turns the face towards the camera, and the other 20 give the sideways turn.
        root.transform.localRotation = MathX.FromEuler(0f, 200f, 0f);
        root.transform.localScale = new Vector3(1.1f);
        var c = root.AddComponent<CharacterCustomization>();
        var material = new Material(Color.white, ShaderKind.Lit, "GearBust");
        // The three parts hang on the root without offsets of their own, so meshes built around
        // the same head position line up. They share one material.
        MeshFilter Point(string name)
        {
            var go = new GameObject(name, root.transform);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            return go.AddComponent<MeshFilter>();
        }
        c.face = Point("Face");
        c.mask = Point("Mask");
        c.helmet = Point("Helmet");
        root.AddComponent<BustSway>();
        // Stays hidden until GearsManager.OnEnable switches it on with the page.
        root.SetActive(false);
        return c;
    }
}

/// <summary>A slow look left and right, so the bust reads as a figure and not a picture.</summary>
public sealed class BustSway : Behaviour
{
    Quaternion rest;
    bool has;

    protected override void Update()
    {
        // The resting pose is taken on the first update, after Build has placed the bust, and the
        // flag keeps a swayed pose from replacing it later.
        if (!has) { rest = transform.localRotation; has = true; }
        // Computed from the resting pose each time, so no error builds up. It swings 18 degrees
        // each way in about 10.5 seconds, and unscaled time keeps it moving when game time is
        // stopped.
        transform.localRotation = rest * MathX.FromEuler(0f, MathF.Sin(Time.unscaledTime * 0.6f) * 18f, 0f);
    }
}

/// <summary>Builds the gears page: tabs, the tiles, the detail panel and the bust.</summary>
public static class GearsScreen
{
    public static GameObject Build(Transform pages, Transform? camera)
    {
        var page = ShopScreen.Header(pages, "Gears", "GEAR", "gears.title", "Shield",
            () => { MainMenuController.RaiseClickSound(); MainMenuController.Instance?.OnBackToMainMenu(); }, nameof(MainMenuController.OnBackToMainMenu));
        var holder = new GameObject("GearsScreen", page.transform);
        // Kept inactive while the references below are filled in, then switched on at the end.
        holder.SetActive(false);
        var m = holder.AddComponent<GearsManager>();

        string[] tabs = ["FACES", "MASKS", "HELMETS"];
        string[] terms = ["gears.faces", "gears.masks", "gears.helmets"];
        for (int i = 0; i < 3; i++)
        {
            var rt = MenuKit.Rect("Tab" + i, page, new Vector2(0f, 1f), new Vector2(166f, 50f), new Vector2(24f + i * 176f, -100f));
            // Each button needs its own copy of the index; the shared loop variable would be 3 by
            // the time of a click.
            int k = i;
            var b = MenuKit.Button(rt, tabs[i], MenuLook.Secondary, () => m.OnMenuClick(k), nameof(GearsManager.OnMenuClick), null, terms[i], 18);
            var hl = MenuKit.Panel(MenuKit.Stretched("Highlight", rt), ArtPalette.Amber.WithAlpha(0.25f), 16f, edge: ArtPalette.Amber);
            hl.raycastTarget = false;
            // Has to be the first child, because OnMenuClick finds the highlight as child 0.
            hl.transform.SetAsFirstSibling();
            hl.gameObject.SetActive(false);
            m.menuButtons.Add(b);
        }
        var grid = MenuKit.Rect("Grid", page, new Vector2(0f, 1f), new Vector2(520f, 400f), new Vector2(24f, -164f));
        // Two rows of four: 4 tiles of 122 and 3 gaps of 10 make 518, which fits the 520 wide
        // grid.
        m.itemButtons = ShopScreen.Tiles(grid, 8, 4, new Vector2(122f, 120f), badge: false, m.OnItemClick, nameof(GearsManager.OnItemClick));
        var panel = ShopScreen.Detail(page, out var title, out var level, out var price, out var group, StoreArt.Cash);
        m.Title = title; m.requiredLevel = level; m.Cash = price; m.priceGroup = group;
        m.buyButton = ShopScreen.Action(panel, "Buy", "BUY", "store.buy", MenuLook.Primary, m.OnBuyItem, nameof(GearsManager.OnBuyItem), new Vector2(22f, 22f), "Store");
        m.SelectButton = ShopScreen.Action(panel, "Select", "SELECT", "store.select", MenuLook.Primary, m.OnSelectItem, nameof(GearsManager.OnSelectItem), new Vector2(22f, 22f), "Target");
        m.SelectedButton = ShopScreen.Action(panel, "Selected", "EQUIPPED", "store.equipped", MenuLook.Secondary, m.OnSelectedItem, nameof(GearsManager.OnSelectedItem), new Vector2(22f, 22f), "Check");
        var msg = MenuKit.Rect("Message", page, new Vector2(0.5f, 0f), new Vector2(700f, 28f), new Vector2(0f, 30f));
        m.message = MenuKit.Label(msg, "", 17, ArtPalette.AmberLight, TextAnchor.MiddleCenter, bold: true);
        m.message.gameObject.SetActive(false);
        // Without a camera there is no bust, and the manager's null checks let the page run
        // without previews.
        if (camera != null) m.character = GearBust.Build(camera);
        holder.SetActive(true);
        return page.gameObject;
    }
}
