/*
 * Builds the whole card screen in code and hands its labels, images, buttons and panels to the
 * MissionCards component. BuildPage is the entry: it creates the component on the switched-off
 * page, adds the environment buttons, the slot grid, the detail column and the overlay panels,
 * then restores the page's former state. The rest of MissionCards finds much of this by child
 * index, so the order in which children are added to an environment button or a slot is part of
 * the contract. BuildSlot and BuildNotice leave their objects hidden, to be shown when a card or
 * an event calls for them.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

public sealed partial class MissionCards
{
    /// <summary>
    /// These points serve as anchors, and where passed a second time as the last argument, as the
    /// pivot too. Y grows upward, so offsets from a top anchor are negative.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 BottomLeft = new(0f, 0f);

    public const int GridColumns = 5;
    /// <summary>
    /// Grid and slots share this size: five columns of 128 plus a gap of 10 make the grid 690 wide.
    /// </summary>
    public static readonly Vector2 SlotSize = new(128f, 196f);

    /// <summary>
    /// Builds the card screen inside <paramref name="pageRoot"/> (the menu's Mission page): environments on the
    /// left, the chosen environment's card slots in the middle, the card's detail on the right, and the upgrade,
    /// no-silver, guide and card-pack panels over it. The screen component sits on the page root.
    /// </summary>
    public static MissionCards BuildPage(RectTransform pageRoot)
    {
        // Adds a component and children to the page on each call, so it is meant to run once per
        // page root.
        ArgumentNullException.ThrowIfNull(pageRoot);
        var go = pageRoot.gameObject;
        // Remembered so that a page that was hidden before the build is still hidden after it.
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        var mc = go.AddComponent<MissionCards>();
        // Comes before BuildUpgradePanel further down, whose panel relies on the calculator.
        EnsureCalculator();
        // Set here because the button loop and the slot count below need the list. It stays empty
        // when the hunting content cannot be loaded; the column then has no buttons.
        mc.Environments = DefaultEnvironments();
        // The menu's backdrops put their own sky up when shown; the screen sets none over them.
        mc.materials = [];

        var (page, body) = MenuKit.Page(pageRoot, "Cards", "HUNTING GROUNDS", "menu.page.mission", "Target", Color.Hex("#4CC76A"),
            () => { RaiseClick(); MainMenuController.Instance?.OnBackToMainMenu(); }, nameof(MainMenuController.OnBackToMainMenu),
            new Vector2(1220f, 600f), new Vector2(0f, -44f));
        // Only the body is built on; the outer page is not needed again.
        _ = page;

        // Environments.
        var envColumn = MenuKit.Rect("Environments", body, TopLeft, new Vector2(230f, 560f), new Vector2(20f, -20f), TopLeft);
        for (int i = 0; i < mc.Environments.Count; i++)
        {
            // A copy for the click handler. The loop has one shared i, so handlers capturing it
            // would all see its final value: with four environments each button would ask for
            // environment 4, which does not exist.
            int id = i;
            var env = mc.Environments[i];
            // A step of 136 is the button's height of 126 plus a gap of 10. The column of 560
            // holds four: the fourth starts at 408 and ends at 534, while a fifth would end at
            // 670.
            var rt = MenuKit.Rect("Env" + i.ToString(CultureInfo.InvariantCulture), envColumn, TopLeft, new Vector2(230f, 126f), new Vector2(0f, -i * 136f), TopLeft);
            var bg = MenuKit.Panel(rt, MenuKit.PanelDeep, 14f, blocks: true, MenuKit.Edge);
            var b = MenuKit.Pressable(rt, bg, () => { RaiseClick(); mc.OnEnvironmentClick(id); }, nameof(OnEnvironmentClick));
            var pal = EnvironmentPalette.ForEnvironment(i);
            var pic = MenuKit.Panel(MenuKit.Rect("Picture", rt, Centre, new Vector2(214f, 110f), Vector2.Zero), Color.white, 10f);
            pic.useGradient = true;
            pic.gradientTop = pal.SkyTop;
            pic.gradientBottom = pal.Near;
            // A snow or prairie sky is nearly white: a shade over the picture keeps the light labels readable.
            MenuKit.Panel(MenuKit.Stretched("Shade", pic.rectTransform), new Color(0.02f, 0.03f, 0.04f, 0.42f), 10f);
            MenuKit.Label(MenuKit.Rect("Name", rt, TopLeft, new Vector2(200f, 56f), new Vector2(14f, -6f), TopLeft),
                ContentText.EnvironmentName(i, env.Name).ToUpperInvariant(), 20, MenuKit.Text, TextAnchor.UpperLeft, bold: true);
            // An open ground says so; a closed one says when it opens on its lock, so nothing shows behind it.
            MenuKit.Label(MenuKit.Rect("Level", rt, BottomLeft, new Vector2(200f, 30f), new Vector2(14f, 8f), BottomLeft),
                ContentText.Get("truth.cards.open", "OPEN"), 16, MenuKit.Text);
            // Has to be the fourth child, after Picture, Name and Level: RefreshLocks reaches it
            // as LockChild (3) and the Level label as the child just before it. A new child added
            // above this line would shift both.
            var lockRt = MenuKit.Rect("Lock", rt, Centre, new Vector2(230f, 126f), Vector2.Zero);
            // Near-opaque, so the ground's name does not show through behind the lock's own text.
            MenuKit.Panel(lockRt, new Color(0.02f, 0.025f, 0.03f, 0.96f), 14f);
            MenuKit.Image(MenuKit.Rect("Icon", lockRt, Centre, new Vector2(40f, 40f), new Vector2(0f, 6f)), MenuKit.Icon("Lock", 96, MenuKit.Text));
            MenuKit.Label(MenuKit.Rect("Text", lockRt, Bottom, new Vector2(220f, 28f), new Vector2(0f, 10f)),
                ContentText.Format("truth.cards.opens", "OPENS AT LEVEL {0}", env.UnlockLevel), 15, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            // Must follow the lock as the fifth child (MarkChild, 4). At 232 by 128 it stands one
            // unit outside the button on each side; OnEnvironmentClick shows it on the chosen
            // environment only.
            var mark = MenuKit.Panel(MenuKit.Rect("Mark", rt, Centre, new Vector2(232f, 128f), Vector2.Zero), Color.clear, 15f, edge: MenuKit.Amber);
            mark.outlineWidth = 3f;
            mark.gameObject.SetActive(false);
            // RefreshLocks skips an environment without a button, so this link is what makes
            // locking and marking work.
            env.UIButton = b;
        }

        // Card slots: as many as the fullest environment needs (more are added on the first frame if the catalogue has more).
        var grid = MenuKit.Rect("Slots", body, TopLeft, new Vector2(GridColumns * (SlotSize.X + 10f), 560f), new Vector2(270f, -20f), TopLeft);
        // Assigned before EnsureSlots, which returns without adding anything while viewContainer
        // is unset.
        mc.viewContainer = grid;
        // A first count from the hunting content. BuildOnce calls EnsureSlots again with the count
        // taken from the catalogue, which adds only what is still lacking.
        mc.EnsureSlots(ContentSlotCount(mc.Environments.Count));

        // Detail.
        var detail = MenuKit.Rect("Detail", body, new Vector2(1f, 1f), new Vector2(250f, 560f), new Vector2(-20f, -20f), new Vector2(1f, 1f));
        MenuKit.Panel(detail, MenuKit.PanelDeep, 16f, edge: MenuKit.Edge);
        mc.title = MenuKit.Label(MenuKit.Rect("Title", detail, Top, new Vector2(230f, 36f), new Vector2(0f, -10f)), "", 22, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        var iconRt = MenuKit.Rect("Icon", detail, Top, new Vector2(150f, 200f), new Vector2(0f, -50f));
        mc.Icon = MenuKit.Image(iconRt, null);
        // Adds a child named PlateName to the picture; ShowPlateName looks it up by that name
        // whenever SetCurrentCard changes the card.
        CardPictures.AddPlateName(mc.Icon, 15);
        // Same size and place as the picture and added after it, so it covers the card exactly.
        // SetCurrentCard shows it for a card that is not unlocked and hides it otherwise.
        var veil = MenuKit.Rect("LockVeil", detail, Top, new Vector2(150f, 200f), new Vector2(0f, -50f));
        MenuKit.Panel(veil, MenuKit.Veil, 10f);
        MenuKit.Image(MenuKit.Rect("Lock", veil, Centre, new Vector2(48f, 48f), new Vector2(0f, 20f)), MenuKit.Icon("Lock", 96, MenuKit.Text));
        mc.unlocklvlText = MenuKit.Label(MenuKit.Rect("Text", veil, Bottom, new Vector2(146f, 44f), new Vector2(0f, 42f)), "", 14, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        mc.transImg = veil.gameObject;
        mc.weight = MenuKit.Label(MenuKit.Rect("Weight", detail, Top, new Vector2(230f, 28f), new Vector2(0f, -256f)), "", 18, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        mc.description = MenuKit.Label(MenuKit.Rect("Description", detail, Top, new Vector2(226f, 110f), new Vector2(0f, -288f)), "", 15, MenuKit.TextDim, TextAnchor.UpperCenter);
        var up = MenuKit.Rect("Upgrade", detail, Bottom, new Vector2(220f, 56f), new Vector2(0f, 84f));
        MenuKit.Button(up, ContentText.Get("truth.cards.upgrade", "UPGRADE"), MenuLook.Info, () => { RaiseClick(); mc.OnUpgradeClick(); }, nameof(OnUpgradeClick), "Upgrade", fontSize: 20);
        // Kept as the object, not the button: SetUpgradeInteractable fetches the Button component
        // from it, so the component must sit on this same object.
        mc.upgrade = up.gameObject;
        var playRt = MenuKit.Rect("Play", detail, Bottom, new Vector2(220f, 60f), new Vector2(0f, 16f));
        mc.play = MenuKit.Button(playRt, MenuStrings.Get("menu.hunt"), MenuLook.Primary, () => { RaiseClick(); mc.OnPlay2(); }, nameof(OnPlay2), "Target", fontSize: 22);

        // Pack button, shown while a pack waits.
        var packBtn = MenuKit.Rect("PackButton", body, Bottom, new Vector2(260f, 60f), new Vector2(-5f, 24f));
        // Created on the page root after the page's body, so the panels placed in it lie over the
        // environments, slots and detail.
        var overlays = MenuKit.Stretched("Overlays", pageRoot);
        var packPanel = PackManager.BuildPanel(overlays);
        mc.packPanel = packPanel;
        MenuKit.Button(packBtn, ContentText.Get("truth.cards.pack", "CARD PACK"), MenuLook.Primary, () => { RaiseClick(); mc.OpenPack(); }, nameof(OpenPack), "Gift", fontSize: 18);
        packBtn.gameObject.AddComponent<Breathe>().amount = 0.05f;
        mc.packButton = packBtn.gameObject;
        // Hidden until RefreshPackButton, called from OnEnable, finds the stored pack flag at 1.
        packBtn.gameObject.SetActive(false);

        var upgrade = BuildUpgradePanel(overlays, out var noCash);
        mc.upgradeCard = upgrade.gameObject;
        mc.guidePanel = BuildNotice(overlays, "Guide", "truth.cards.guide");
        // BuildUpgradePanel has already given this notice to the upgrade panel, so the screen
        // keeps no reference of its own.
        _ = noCash;

        // Last on purpose: OnEnable reads guidePanel and packButton, so they have to be assigned
        // before the page becomes active.
        go.SetActive(wasActive);
        return mc;
    }

    static void RaiseClick() => MainMenuController.RaiseClickSound();

    /// <summary>The card calculator the upgrade panel needs; persistent, so a later copy removes itself.</summary>
    static void EnsureCalculator()
    {
        // An existing calculator is reused, so building the screen again adds no second one.
        if (AnimalObjectTest.instance != null) return;
        var holder = new GameObject("AnimalObjectTest");
        // Switched off while the component is added, so UseShippedFactors has run before the
        // object becomes active.
        holder.SetActive(false);
        holder.AddComponent<AnimalObjectTest>().UseShippedFactors();
        holder.SetActive(true);
    }

    /// <summary>
    /// Counts, for each environment index from 0, the cards that name it, and returns the largest
    /// count. With 7, 12 and 9 cards in three environments the answer is 12. It is at least 1,
    /// which is also the result when the content fails to load.
    /// </summary>
    static int ContentSlotCount(int environments)
    {
        int most = 1;
        try
        {
            var cards = HuntingContent.Current.Cards;
            for (int e = 0; e < environments; e++) most = Math.Max(most, cards.Count(c => c.environments.Contains(e)));
        }
        catch (GameDataException) { /* reported where the content is loaded */ }
        return most;
    }

    /// <summary>Adds slots to the grid until it holds <paramref name="count"/>.</summary>
    void EnsureSlots(int count)
    {
        // Also leaves when the container is not a RectTransform, since slots can only be laid out
        // in one.
        if (viewContainer is not RectTransform grid) return;
        // Starting at the present child count makes repeated calls harmless: with 10 slots and a
        // count of 12 it builds slots 10 and 11, and with a smaller count it does nothing. This
        // takes every child of the grid to be a slot.
        for (int i = grid.childCount; i < count; i++)
        {
            // Fills row by row. Slot 7 gets column 2 and row 1, so it lies at x = 2 * 138 = 276
            // and y = -208.
            int col = i % GridColumns, row = i / GridColumns;
            BuildSlot(grid, i, new Vector2(col * (SlotSize.X + 10f), -row * (SlotSize.Y + 12f)));
        }
    }

    /// <summary>
    /// Creates one empty slot; RefreshSlots later fills in the card, renames the object after the
    /// animal and sets the click listener. The five direct children must keep the order of the
    /// constants SlotName to SlotFrame, because all later access goes by those indices.
    /// </summary>
    static void BuildSlot(RectTransform grid, int i, Vector2 at)
    {
        var s = MenuKit.Rect("Slot" + i.ToString(CultureInfo.InvariantCulture), grid, TopLeft, SlotSize, at, TopLeft);
        var bg = MenuKit.Panel(s, MenuKit.PanelDeep, 12f, blocks: true, MenuKit.Edge);
        // The slot's listener follows the card it shows (MissionCards).
        MenuKit.Pressable(s, bg);
        // 0 name, 1 progress (fill with ready mark, text), 2 icon, 3 level, 4 frame.
        // The name shows on the card's own plate (below); this label keeps it for the slot's readers, out of sight,
        // where under the card it collided with the progress bar.
        MenuKit.Label(MenuKit.Rect("Name", s, Top, new Vector2(120f, 24f), new Vector2(0f, -158f)), "", 13, MenuKit.Text, TextAnchor.MiddleCenter, bold: true).gameObject.SetActive(false);
        // ShowProgress expects the fill as child 0 and the text as child 1 of this group. The
        // bar's background belongs to the group itself and takes no index.
        var group = MenuKit.Rect("Progress", s, Bottom, new Vector2(112f, 16f), new Vector2(0f, 8f));
        MenuKit.Panel(group, new Color(1f, 1f, 1f, 0.10f), 8f);
        var fill = MenuKit.Panel(MenuKit.Stretched("Fill", group), ProgressColor, 8f);
        // Makes fillAmount decide how much of the bar is drawn, growing from the left: 3 of 12
        // cards gives 0.25, or 28 of the 112 units.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)OriginHorizontal.Left;
        // A child of the fill, where ShowProgress and RefreshMarks look for it as child 0, yet
        // raised 160 units so that it appears near the top of the 196 high slot instead of on the
        // bar.
        var ready = MenuKit.Rect("Ready", fill.rectTransform, new Vector2(1f, 0.5f), new Vector2(26f, 26f), new Vector2(-4f, 160f));
        MenuKit.Image(ready, MenuKit.Icon("Upgrade", 64, FullGreen));
        ready.gameObject.SetActive(false);
        MenuKit.Label(MenuKit.Stretched("Text", group), "", 11, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        CardPictures.AddPlateName(MenuKit.Image(MenuKit.Rect("Icon", s, Top, new Vector2(100f, 134f), new Vector2(0f, -22f)), null), 10);
        MenuKit.Label(MenuKit.Rect("Level", s, TopLeft, new Vector2(80f, 18f), new Vector2(10f, -3f), TopLeft), "", 12, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        // Added last so that it is child 4 and lies over the rest. RefreshMarks shows it on the
        // selected slot, and only if that card is unlocked.
        var frame = MenuKit.Panel(MenuKit.Stretched("Frame", s), Color.clear, 12f, edge: MenuKit.Amber);
        frame.outlineWidth = 3f;
        frame.gameObject.SetActive(false);
        // A slot without a card stays out of sight; RefreshSlots switches on those the current
        // environment needs.
        s.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the upgrade dialog and the two notices it can raise, and fills in the UpgradeCard
    /// component's fields. OnUpgradeClick opens the dialog by activating the returned component's
    /// object.
    /// </summary>
    static UpgradeCard BuildUpgradePanel(RectTransform parent, out GameObject noCash)
    {
        var root = MenuKit.Stretched("UpgradePanel", parent);
        // Hidden before UpgradeCard is added, so the component is not active while its fields are
        // still empty.
        root.gameObject.SetActive(false);
        MenuKit.Panel(root, MenuKit.Veil, 0f, blocks: true);
        var box = MenuKit.Rect("Box", root, Centre, new Vector2(560f, 400f), Vector2.Zero);
        MenuKit.Panel(box, MenuKit.PanelDeep, 22f, blocks: true, MenuKit.Edge);
        var u = root.gameObject.AddComponent<UpgradeCard>();
        u.Name = MenuKit.Label(MenuKit.Rect("Name", box, Top, new Vector2(520f, 40f), new Vector2(0f, -16f)), "", 26, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        u.Icon = MenuKit.Image(MenuKit.Rect("Icon", box, TopLeft, new Vector2(150f, 200f), new Vector2(30f, -66f), TopLeft), null);
        CardPictures.AddPlateName(u.Icon, 15);
        u.Level = MenuKit.Label(MenuKit.Rect("Level", box, TopLeft, new Vector2(300f, 30f), new Vector2(210f, -70f), TopLeft), "", 20, MenuKit.Amber, bold: true);
        u.weight = MenuKit.Label(MenuKit.Rect("Weight", box, TopLeft, new Vector2(300f, 30f), new Vector2(210f, -110f), TopLeft), "", 18, MenuKit.Text);
        u.xpReward = MenuKit.Label(MenuKit.Rect("Xp", box, TopLeft, new Vector2(300f, 30f), new Vector2(210f, -146f), TopLeft), "", 18, MenuKit.Text);
        var track = MenuKit.Rect("Progress", box, TopLeft, new Vector2(300f, 22f), new Vector2(210f, -196f), TopLeft);
        u.Progress = MenuKit.Bar(track, ProgressColor);
        // Stretched over the same track and added after the bar, so the numbers stay readable on
        // top of it.
        u.progressText = MenuKit.Label(MenuKit.Stretched("Text", track), "", 14, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        MenuKit.Image(MenuKit.Rect("SilverIcon", box, TopLeft, new Vector2(34f, 34f), new Vector2(210f, -230f), TopLeft), MenuKit.Picture("Items/Silver"));
        u.Price = MenuKit.Label(MenuKit.Rect("Price", box, TopLeft, new Vector2(260f, 34f), new Vector2(254f, -230f), TopLeft), "", 22, MenuKit.Text, bold: true);
        MenuKit.Button(MenuKit.Rect("Upgrade", box, Bottom, new Vector2(240f, 60f), new Vector2(-130f, 24f)), ContentText.Get("truth.cards.upgrade", "UPGRADE"), MenuLook.Primary,
            () => { RaiseClick(); u.OnUpgrade(); }, nameof(UpgradeCard.OnUpgrade), "Upgrade", fontSize: 22);
        MenuKit.Button(MenuKit.Rect("Close", box, Bottom, new Vector2(200f, 60f), new Vector2(130f, 24f)), ContentText.Get("truth.cards.close", "CLOSE"), MenuLook.Secondary,
            () => { RaiseClick(); u.OnExit(); }, nameof(UpgradeCard.OnExit), fontSize: 20);
        // A dialog of the modal stack: Escape is its close button.
        ModalDialog.On(root.gameObject, () => { RaiseClick(); u.OnExit(); });

        // The notices are siblings of the upgrade panel, not children: they lie over it because
        // they are added later, and closing the panel does not hide them.
        noCash = BuildNotice(parent, "NoSilver", "truth.cards.nosilver");
        u.NoCashPanel = noCash;
        u.UpgradeCardNew = BuildNotice(parent, "Upgraded", "truth.cards.upgraded");
        return u;
    }

    /// <summary>A centred message with one button that closes it; starts hidden. Its texts are the terms
    /// <paramref name="terms"/>.title, .text and .ok.</summary>
    internal static GameObject BuildNotice(RectTransform parent, string name, string terms)
    {
        // For "truth.cards.guide" the terms are truth.cards.guide.title, .text and .ok. Heading
        // and text fall back to nothing, the button to "OK".
        string heading = ContentText.Get(terms + ".title", ""), text = ContentText.Get(terms + ".text", ""), button = ContentText.Get(terms + ".ok", "OK");
        var root = MenuKit.Stretched(name, parent);
        MenuKit.Panel(root, MenuKit.Veil, 0f, blocks: true);
        var box = MenuKit.Rect("Box", root, Centre, new Vector2(520f, 260f), Vector2.Zero);
        MenuKit.Panel(box, MenuKit.PanelDeep, 22f, blocks: true, MenuKit.Edge);
        MenuKit.Label(MenuKit.Rect("Heading", box, Top, new Vector2(480f, 44f), new Vector2(0f, -18f)), heading, 26, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        MenuKit.Label(MenuKit.Rect("Text", box, Top, new Vector2(470f, 100f), new Vector2(0f, -70f)), text, 18, MenuKit.Text, TextAnchor.UpperCenter);
        // The button and the dialog's Escape action share this object, so both close the notice in
        // the same way.
        var go = root.gameObject;
        MenuKit.Button(MenuKit.Rect("Ok", box, Bottom, new Vector2(200f, 56f), new Vector2(0f, 20f)), button, MenuLook.Primary,
            () => { RaiseClick(); go.SetActive(false); }, "Close" + name, fontSize: 20);
        // A dialog of the modal stack: Escape is its one button.
        ModalDialog.On(go, () => { RaiseClick(); go.SetActive(false); });
        // Hidden only after the dialog is set up; whoever needs the notice activates the returned
        // object.
        go.SetActive(false);
        return go;
    }
}
