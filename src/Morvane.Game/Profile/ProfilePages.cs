/*
 * Builds the widget trees of three menu screens in code and hands each finished widget to the
 * screen's component: PlayerStatsUI, EditProfile or FriendInviteUI. BuildStats returns a page
 * whose two buttons call OpenEditor and OpenFriends; those pass BuildEditor and BuildFriends to
 * MenuKit.OpenOverMenu as factories. The builders do layout and wiring only, so text, sprites and
 * numbers set here are starting values. Private helpers make the repeated pieces and return the
 * widget that the builder has to store. No screen is remembered here: the static fields are layout
 * anchors and one colour.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The looks of the statistics page (a menu page), and of the profile editor and the friend page (layers over
/// the menu, each on the modal stack so Escape leaves it).
/// </summary>
public static class ProfilePages
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so offsets from a top edge are
    /// negative. A child at TopLeft with (18, -12) lies 18 right of and 12 below the corner.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);
    /// <summary>
    /// White at 5 percent opacity lightens whatever panel lies below it, so one value serves on
    /// cards of different colours.
    /// </summary>
    static readonly Color Tile = new(1f, 1f, 1f, 0.05f);

    /// <summary>
    /// Labels are made through here so that the string table is requested before a term is used.
    /// That also covers rows built by viewPrefab after the page builder has returned. Pass either a
    /// term for translated text or a literal text; with neither, the label starts empty.
    /// </summary>
    static Text Label(RectTransform rt, int size, Color color, TextAnchor align, string? term = null, bool bold = true, string text = "")
    {
        ProfileStrings.EnsureLoaded();
        return MenuKit.Label(rt, text, size, color, align, bold, term);
    }

    // ------------------------------------------------------------------ statistics

    /// <summary>The statistics page, hidden; Back returns to the main page.</summary>
    public static GameObject BuildStats(RectTransform pages, Action onBack)
    {
        // MenuKit.Page receives its title term directly and not through Label, so the table has to
        // be requested before that call.
        ProfileStrings.EnsureLoaded();
        var (page, body) = MenuKit.Page(pages, "Stats", "STATISTICS", "profile.stats.title", "Info", ArtPalette.Cool,
            onBack, nameof(MainMenuController.OnBackToMainMenu), new Vector2(1120f, 520f));
        // The component is added before its widgets exist, so its widget fields are filled one by
        // one as the lines below create them.
        var ui = page.gameObject.AddComponent<PlayerStatsUI>();

        // Left: the hunter's card.
        var card = MenuKit.Rect("Hunter", body, new Vector2(0f, 0.5f), new Vector2(340f, 480f), new Vector2(22f, 0f), new Vector2(0f, 0.5f));
        MenuKit.Panel(card, new Color(0.07f, 0.2f, 0.29f, 0.8f), 20f);
        // The card starts on face 0. ProfileFaces.Portrait returns null for an index outside the
        // list, so an empty catalogue leaves the image without a sprite.
        ui.avatar = MenuKit.Image(MenuKit.Rect("Avatar", card, Top, new Vector2(132f, 132f), new Vector2(0f, -18f)), ProfileFaces.Portrait(0));
        ui.name = Label(MenuKit.Rect("Name", card, Top, new Vector2(310f, 38f), new Vector2(0f, -158f)), 28, MenuKit.Text, TextAnchor.MiddleCenter);
        ui.clan = Label(MenuKit.Rect("Clan", card, Top, new Vector2(310f, 24f), new Vector2(0f, -192f)), 16, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: false);
        ui.flag = MenuKit.Image(MenuKit.Rect("Flag", card, Top, new Vector2(48f, 32f), new Vector2(-58f, -232f)), null);
        ui.rank = Label(MenuKit.Rect("Rank", card, Top, new Vector2(110f, 36f), new Vector2(30f, -230f)), 28, ArtPalette.CoolLight, TextAnchor.MiddleLeft);
        Label(MenuKit.Rect("RankCaption", card, Top, new Vector2(110f, 18f), new Vector2(30f, -262f)), 13, MenuKit.TextDim, TextAnchor.MiddleLeft, "profile.stats.rank");
        Label(MenuKit.Rect("LevelCaption", card, TopLeft, new Vector2(150f, 20f), new Vector2(24f, -300f)), 14, MenuKit.TextDim, TextAnchor.MiddleLeft, "profile.stats.level");
        ui.level = Label(MenuKit.Rect("Level", card, TopRight, new Vector2(120f, 30f), new Vector2(-24f, -296f), TopRight), 24, MenuKit.Amber, TextAnchor.MiddleRight);
        ui.levelFiller = MenuKit.Bar(MenuKit.Rect("LevelBar", card, Top, new Vector2(292f, 12f), new Vector2(0f, -334f)), MenuKit.Amber);
        var edit = MenuKit.Rect("EditProfile", card, Bottom, new Vector2(292f, 54f), new Vector2(0f, 80f));
        // The press runs OpenEditor; the nameof argument only passes a method name as text, which
        // the compiler keeps in step with renames.
        MenuKit.Button(edit, "EDIT PROFILE", MenuLook.Primary, () => OpenEditor(), nameof(EditProfile.SetName), "Profile", "profile.stats.edit", 20);
        var friends = MenuKit.Rect("Friends", card, Bottom, new Vector2(292f, 54f), new Vector2(0f, 18f));
        MenuKit.Button(friends, "FRIENDS", MenuLook.Secondary, () => OpenFriends(), nameof(FriendInviteUI.ListFriends), "Leaderboard", "profile.stats.friends", 20);

        // Right: the record.
        var rec = MenuKit.Rect("Record", body, new Vector2(1f, 0.5f), new Vector2(714f, 480f), new Vector2(-22f, 0f), new Vector2(1f, 0.5f));
        // The record is 480 high. Two blocks of 164 with a gap of 12 put the second at -176 and
        // end at 340, which leaves 20 above the bottom row of 120. A taller block needs all of
        // these numbers changed together.
        var kd = Block(rec, "Kills", new Vector2(0f, 0f), "profile.stats.kd");
        // The three figures stand 170 apart (18, 188, 358) and are 160 wide, so neighbours keep a
        // gap of 10.
        ui.kill = Number(kd, "Kill", new Vector2(18f, -44f), "profile.stats.kills", ArtPalette.Amber);
        ui.death = Number(kd, "Death", new Vector2(188f, -44f), "profile.stats.deaths", ArtPalette.Danger);
        ui.headshot = Number(kd, "Headshot", new Vector2(358f, -44f), "profile.stats.headshots", ArtPalette.CoolLight);
        (ui.kdrFiller, ui.killRatio, ui.deathRatio) = Share(kd, ArtPalette.Amber, ArtPalette.Danger);

        var wl = Block(rec, "Matches", new Vector2(0f, -176f), "profile.stats.matches");
        ui.matchPlay = Number(wl, "Played", new Vector2(18f, -44f), "profile.stats.played", MenuKit.Text);
        ui.matchWin = Number(wl, "Won", new Vector2(188f, -44f), "profile.stats.won", ArtPalette.Cash);
        ui.matchLose = Number(wl, "Lost", new Vector2(358f, -44f), "profile.stats.lost", ArtPalette.Danger);
        (ui.wlrFiller, ui.matchWinRatio, ui.matchLoseRatio) = Share(wl, ArtPalette.Cash, ArtPalette.Danger);

        // Purse and rifles along the bottom.
        var purse = MenuKit.Rect("Purse", rec, BottomLeft, new Vector2(250f, 120f), Vector2.Zero, BottomLeft);
        MenuKit.Panel(purse, Tile, 18f);
        ui.cashtext = Coin(purse, "Cash", ArtPalette.Cash, -16f);
        ui.GoldText = Coin(purse, "Gold", ArtPalette.Gold, -66f);
        // The bottom row fills the 714 width exactly: the purse ends at 250, the first rifle spans
        // 266 to 486 and the second 494 to 714.
        ui.currentWeapon = Rifle(rec, "CurrentWeapon", new Vector2(266f, 0f), "profile.stats.rifle", false);
        ui.nextWeapon = Rifle(rec, "NextWeapon", new Vector2(494f, 0f), "profile.stats.nextrifle", true);

        // The page is hidden only after everything is wired, and the caller has to activate the
        // returned object to show it.
        page.gameObject.SetActive(false);
        return page.gameObject;
    }

    /// <summary>
    /// Makes a captioned tile and returns it as the parent for Number and Share. The offset runs
    /// from the record's top left corner to the tile's own top left corner.
    /// </summary>
    static RectTransform Block(RectTransform parent, string name, Vector2 at, string term)
    {
        var b = MenuKit.Rect(name, parent, TopLeft, new Vector2(714f, 164f), at, TopLeft);
        MenuKit.Panel(b, Tile, 18f);
        Label(MenuKit.Rect("Caption", b, TopLeft, new Vector2(400f, 24f), new Vector2(18f, -12f), TopLeft), 15, MenuKit.TextDim, TextAnchor.MiddleLeft, term);
        return b;
    }

    /// <summary>
    /// Returns the large figure, not its caption, because only the figure changes later. With the
    /// figure at -44 the caption starts 50 lower at -94 and ends at -114, just above the
    /// percentages, whose top is at -122 in a block 164 high.
    /// </summary>
    static Text Number(RectTransform block, string name, Vector2 at, string term, Color color)
    {
        var v = Label(MenuKit.Rect(name, block, TopLeft, new Vector2(160f, 50f), at, TopLeft), 42, color, TextAnchor.MiddleLeft, text: "0");
        Label(MenuKit.Rect(name + "Caption", block, TopLeft, new Vector2(160f, 20f), at + new Vector2(0f, -50f), TopLeft), 13, MenuKit.TextDim, TextAnchor.MiddleLeft, term);
        return v;
    }

    /// <summary>The bar with the first side's share filled, and the two percentages at its ends.</summary>
    static (Image fill, Text first, Text second) Share(RectTransform block, Color first, Color second)
    {
        // The track is painted in the second side's colour and the fill in the first side's, so
        // the part left uncovered reads as the second share and needs no bar of its own.
        var track = MenuKit.Rect("ShareBar", block, BottomLeft, new Vector2(520f, 14f), new Vector2(18f, 20f), BottomLeft);
        MenuKit.Panel(track, second.WithAlpha(0.55f), 7f);
        // The bar and both texts start at an even split, so they agree with each other before any
        // figures arrive.
        var fill = MenuKit.Bar(track, first, 0.5f);
        // Both percentages stand to the right of the bar: in a block 714 wide the bar ends at 538
        // and this label begins at 558.
        var a = Label(MenuKit.Rect("FirstShare", block, BottomRight, new Vector2(70f, 30f), new Vector2(-86f, 12f), BottomRight), 22, first, TextAnchor.MiddleRight, text: "50%");
        var b = Label(MenuKit.Rect("SecondShare", block, BottomRight, new Vector2(70f, 30f), new Vector2(-14f, 12f), BottomRight), 22, second, TextAnchor.MiddleRight, text: "50%");
        return (fill, a, b);
    }

    /// <summary>
    /// The name is used twice, as the object's name and as the picture path, so "Cash" loads
    /// "Items/Cash". Renaming a row therefore changes which picture is looked up.
    /// </summary>
    static Text Coin(RectTransform purse, string name, Color color, float y)
    {
        var row = MenuKit.Rect(name, purse, TopLeft, new Vector2(226f, 40f), new Vector2(12f, y), TopLeft);
        var t = UiKit.Currency(row, MenuKit.Picture("Items/" + name), 0, MenuKit.Look, 24);
        t.color = color;
        return t;
    }

    /// <summary>
    /// Builds one rifle tile, with the icon and name left empty for the StatsWeapon component. The
    /// next flag is the only thing that tells the component which of the two tiles it drives.
    /// </summary>
    static StatsWeapon Rifle(RectTransform parent, string name, Vector2 at, string term, bool next)
    {
        var tile = MenuKit.Rect(name, parent, BottomLeft, new Vector2(220f, 120f), at, BottomLeft);
        MenuKit.Panel(tile, Tile, 18f);
        var w = tile.gameObject.AddComponent<StatsWeapon>();
        w.IsNext = next;
        Label(MenuKit.Rect("Caption", tile, TopLeft, new Vector2(200f, 18f), new Vector2(12f, -8f), TopLeft), 12, MenuKit.TextDim, TextAnchor.MiddleLeft, term);
        w.weaponIcon = MenuKit.Image(MenuKit.Rect("Icon", tile, Centre, new Vector2(190f, 56f), new Vector2(0f, -2f)), null);
        w.weaponName = Label(MenuKit.Rect("Name", tile, Bottom, new Vector2(200f, 24f), new Vector2(0f, 8f)), 16, MenuKit.Text, TextAnchor.MiddleCenter);
        return w;
    }

    // ------------------------------------------------------------------ profile editor

    /// <summary>Shows the profile editor over the menu, building it there the first time.</summary>
    public static EditProfile? OpenEditor()
    {
        // The result can be null, so callers that go on to use the editor have to check it.
        return MenuKit.OpenOverMenu(BuildEditor);
    }

    /// <summary>
    /// Builds the editor under root and returns its component. The Back button, the Continue button
    /// and the modal entry are all given the same ui.OnBack, so work to be done on leaving belongs
    /// in that one method.
    /// </summary>
    public static EditProfile BuildEditor(RectTransform root)
    {
        ProfileStrings.EnsureLoaded();
        var (layer, card) = MenuKit.Overlay(root, "EditProfile", new Vector2(980f, 560f), ArtPalette.Amber);
        var ui = layer.gameObject.AddComponent<EditProfile>();
        // Leaving hides the layer and does not destroy it, so the widgets and the references held
        // by the component stay valid for the next opening.
        ui.onLeave = () => layer.gameObject.SetActive(false);
        ModalDialog.On(layer.gameObject, ui.OnBack);

        MenuKit.IconButton(MenuKit.Rect("Back", card, TopLeft, new Vector2(52f, 52f), new Vector2(22f, -18f), TopLeft), "Back", MenuLook.Secondary, ui.OnBack, nameof(EditProfile.OnBack));
        Label(MenuKit.Rect("Title", card, TopLeft, new Vector2(600f, 52f), new Vector2(92f, -18f), TopLeft), 32, MenuKit.Text, TextAnchor.MiddleLeft, "profile.edit.title");

        // Left: the dressed hunter.
        var stage = MenuKit.Rect("Character", card, new Vector2(0f, 0.5f), new Vector2(330f, 440f), new Vector2(26f, -30f), new Vector2(0f, 0.5f));
        MenuKit.Panel(stage, new Color(0.07f, 0.2f, 0.29f, 0.6f), 20f);
        var look = stage.gameObject.AddComponent<FacePortraits>();
        // The large portraits are stacked on one spot, so they are alternatives to each other.
        // Their order in look.Faces is the face index and has to stay so.
        for (int i = 0; i < ProfileFaces.Count; i++)
        {
            var big = MenuKit.Rect("Face" + i, stage, Top, new Vector2(260f, 260f), new Vector2(0f, -24f));
            // Painted at 320 for a 260 wide picture, while the buttons below use the default 160.
            // The size is part of the sprite's cache key, so the two do not replace each other.
            MenuKit.Image(big, ProfileFaces.Portrait(i, 320));
            look.Faces.Add(big.gameObject);
        }
        ui.portraits = look;
        ui.faceName = Label(MenuKit.Rect("FaceName", stage, Bottom, new Vector2(300f, 34f), new Vector2(0f, 74f)), 24, MenuKit.Amber, TextAnchor.MiddleCenter);
        Label(MenuKit.Rect("Hint", stage, Bottom, new Vector2(300f, 56f), new Vector2(0f, 14f)), 15, MenuKit.TextDim, TextAnchor.MiddleCenter, "profile.edit.facehint", bold: false);

        // Right: faces and the name.
        var right = MenuKit.Rect("Choices", card, new Vector2(1f, 0.5f), new Vector2(580f, 440f), new Vector2(-26f, -30f), new Vector2(1f, 0.5f));
        Label(MenuKit.Rect("FacesCaption", right, TopLeft, new Vector2(400f, 24f), new Vector2(0f, 0f), TopLeft), 15, MenuKit.TextDim, TextAnchor.MiddleLeft, "profile.edit.faces");
        // Both frames must exist before the loop, because each button takes unSelectedFace as its
        // starting image.
        ui.selectedFace = Frame(true);
        ui.unSelectedFace = Frame(false);
        for (int i = 0; i < ProfileFaces.Count; i++)
        {
            // A for loop has one shared variable, so the press handler needs its own copy. Without
            // it each button would call SetFace with the final value of i, which is the face
            // count.
            int index = i;
            // Four faces to a row, filled left to right: face 5 is column 1 of row 1, at (146,
            // -174). Two rows fit; a third would start at -314 and run into the name caption,
            // whose top is at -324.
            var at = new Vector2((i % 4) * 146f, -34f - (i / 4) * 140f);
            var rt = MenuKit.Rect("FaceButton" + i, right, TopLeft, new Vector2(128f, 128f), at, TopLeft);
            var frame = MenuKit.Image(rt, ui.unSelectedFace);
            var b = UiKit.Pressable(rt, frame, 0.95f, () => ui.SetFace(index), nameof(EditProfile.SetFace));
            MenuKit.Image(MenuKit.Rect("Portrait", rt, Centre, new Vector2(108f, 108f), Vector2.Zero), ProfileFaces.Portrait(i));
            var lockMark = MenuKit.Rect("Lock", rt, BottomRight, new Vector2(40f, 40f), new Vector2(-4f, 4f), BottomRight);
            MenuKit.Panel(lockMark, MenuKit.PanelDeep with { a = 0.92f }, 20f);
            MenuKit.Image(MenuKit.Rect("Icon", lockMark, Centre, new Vector2(26f, 26f), Vector2.Zero), MenuKit.Icon("Lock", 64, MenuKit.TextDim));
            // The lock and the button are added once per pass, so ui.locks and ui.Faces stay
            // parallel and index i means face i in both. Each face gets a lock here whether owned
            // or not.
            ui.locks.Add(lockMark.gameObject);
            ui.Faces.Add(b);
        }

        Label(MenuKit.Rect("NameCaption", right, BottomLeft, new Vector2(400f, 24f), new Vector2(0f, 92f), BottomLeft), 15, MenuKit.TextDim, TextAnchor.MiddleLeft, "profile.edit.name");
        // The length limit comes from MainMenuController, so a name typed here is held to the same
        // constant.
        var field = MenuKit.Field(MenuKit.Rect("NameField", right, BottomLeft, new Vector2(330f, 60f), new Vector2(0f, 22f), BottomLeft), "menu.name.placeholder", MainMenuController.NameLimit);
        ui.NameField = field;
        // The hint and the Continue button below have the same anchor, size and offset, so they
        // cover each other. Both are handed to the component, as nameHover and ContinueButton, so
        // that it can switch between them.
        var hover = MenuKit.Rect("NameHint", right, BottomRight, new Vector2(230f, 60f), new Vector2(0f, 22f), BottomRight);
        MenuKit.Panel(hover, ArtPalette.Amber.WithAlpha(0.1f), 16f, edge: ArtPalette.Amber.WithAlpha(0.4f));
        Label(MenuKit.Stretched("Text", hover), 15, ArtPalette.AmberLight, TextAnchor.MiddleCenter, "profile.edit.namehint", bold: false);
        ui.nameHover = hover.gameObject;
        var go = MenuKit.Rect("Continue", right, BottomRight, new Vector2(230f, 60f), new Vector2(0f, 22f), BottomRight);
        MenuKit.Button(go, "CONTINUE", MenuLook.Primary, ui.OnBack, nameof(EditProfile.OnBack), "Check", "profile.edit.continue", 20);
        ui.ContinueButton = go.gameObject;
        return ui;
    }

    /// <summary>The ring around a face button: amber when chosen, a faint rim otherwise.</summary>
    static Sprite? Frame(bool selected) => UiKit.Painted("FaceFrame:" + selected, selected ? "FaceSelected" : "FaceUnselected", () =>
    {
        // This body runs only when the sprite has to be painted. The canvas is disposed when the
        // lambda ends, so the texture must be taken from it before then.
        using var c = new Canvas2D(128, 128);
        // Radius 62 around the centre at 64 keeps the disc 2 pixels inside the 128 pixel canvas,
        // so its edge is not cut off.
        c.FillCircle(64, 64, 62, selected ? ArtPalette.Amber.WithAlpha(0.25f) : new Color(1f, 1f, 1f, 0.05f));
        c.StrokeCircle(64, 64, 60, selected ? 6f : 2f, selected ? ArtPalette.Amber : new Color(1f, 1f, 1f, 0.2f));
        return c.ToTexture(selected ? "FaceSelected" : "FaceUnselected");
    });

    // ------------------------------------------------------------------ friends

    /// <summary>Shows the friend page over the menu, building it there the first time.</summary>
    public static FriendInviteUI? OpenFriends()
    {
        // The list is loaded on each opening, before the page is shown; placed in BuildFriends it
        // would run only when the page is built.
        FriendList.Load();
        return MenuKit.OpenOverMenu(BuildFriends);
    }

    /// <summary>
    /// Follows the same pattern as BuildEditor: overlay, component, leave handler, modal entry,
    /// then widgets. It creates no friend rows itself but gives the component two containers and a
    /// factory to fill them.
    /// </summary>
    public static FriendInviteUI BuildFriends(RectTransform root)
    {
        ProfileStrings.EnsureLoaded();
        var (layer, card) = MenuKit.Overlay(root, "Friends", new Vector2(1000f, 580f), ArtPalette.Cool);
        var ui = layer.gameObject.AddComponent<FriendInviteUI>();
        ui.onLeave = () => layer.gameObject.SetActive(false);
        ModalDialog.On(layer.gameObject, ui.OnBack);

        MenuKit.IconButton(MenuKit.Rect("Back", card, TopLeft, new Vector2(52f, 52f), new Vector2(22f, -18f), TopLeft), "Back", MenuLook.Secondary, ui.OnBack, nameof(FriendInviteUI.OnBack));
        Label(MenuKit.Rect("Title", card, TopLeft, new Vector2(500f, 52f), new Vector2(92f, -18f), TopLeft), 32, MenuKit.Text, TextAnchor.MiddleLeft, "profile.friends.title");
        // Where the invitation would take them: the game mode and who is hosting.
        var host = MenuKit.Rect("Host", card, TopRight, new Vector2(380f, 56f), new Vector2(-26f, -16f), TopRight);
        ui.matchName = Label(MenuKit.Rect("Match", host, TopRight, new Vector2(380f, 26f), Vector2.Zero, TopRight), 18, MenuKit.Amber, TextAnchor.MiddleRight);
        ui.serverName = Label(MenuKit.Rect("Server", host, BottomRight, new Vector2(380f, 24f), Vector2.Zero, BottomRight), 15, MenuKit.TextDim, TextAnchor.MiddleRight, bold: false);

        // The columns are 460 wide on a card of 1000: 26 to 486 and 514 to 974, which gives equal
        // margins of 26 and a gap of 28.
        var friends = Column(card, "FriendList", new Vector2(26f, -90f), "profile.friends.list", out var friendRows);
        var invited = Column(card, "InvitedList", new Vector2(514f, -90f), "profile.friends.invited", out var invitedRows);
        ui.viewContainter = friendRows;
        ui.viewContainterInvited = invitedRows;
        // Each call builds a new row under the parent it is given, so the same factory serves both
        // lists. Capturing ui ties the row's buttons to this page.
        ui.viewPrefab = parent => Row(parent, ui);

        // The note hangs on the column and not on its rows, so the layout group does not treat it
        // as a list entry and it does not scroll.
        var empty = MenuKit.Rect("Empty", friends, Centre, new Vector2(420f, 120f), new Vector2(0f, -10f));
        Label(MenuKit.Stretched("Text", empty), 18, MenuKit.TextDim, TextAnchor.MiddleCenter, "profile.friends.empty", bold: false);
        ui.emptyNote = empty.gameObject;

        // This is a plain notice without a press handler, in spite of the name btnPlay. It
        // occupies the same rectangle as the invite button below, so the two are alternatives.
        var play = MenuKit.Rect("Play", card, BottomRight, new Vector2(300f, 56f), new Vector2(-26f, 22f), BottomRight);
        MenuKit.Panel(play, Tile, 16f);
        Label(MenuKit.Stretched("Text", play), 16, MenuKit.TextDim, TextAnchor.MiddleCenter, "profile.friends.nobody", bold: false);
        ui.btnPlay = play.gameObject;
        var send = MenuKit.Rect("Invite", card, BottomRight, new Vector2(300f, 56f), new Vector2(-26f, 22f), BottomRight);
        MenuKit.Button(send, "SEND INVITES", MenuLook.Primary, ui.OnInviteClick, nameof(FriendInviteUI.OnInviteClick), "Next", "profile.friends.send", 20);
        ui.btnInvite = send.gameObject;
        return ui;
    }

    /// <summary>
    /// Returns the column itself, for things laid over the list such as the empty note, and gives
    /// the scrolling content through rows, where entries belong.
    /// </summary>
    static RectTransform Column(RectTransform card, string name, Vector2 at, string term, out RectTransform rows)
    {
        var col = MenuKit.Rect(name, card, TopLeft, new Vector2(460f, 390f), at, TopLeft);
        MenuKit.Panel(col, Tile, 18f);
        Label(MenuKit.Rect("Caption", col, TopLeft, new Vector2(400f, 24f), new Vector2(16f, -12f), TopLeft), 15, MenuKit.TextDim, TextAnchor.MiddleLeft, term);
        var view = MenuKit.Rect("View", col, TopLeft, new Vector2(440f, 340f), new Vector2(10f, -44f), TopLeft);
        var list = UiKit.ScrollList(view, 8f);
        // The list is expected to have its content already; a null here would fail at the
        // AddComponent call below.
        rows = list.content!;
        // Rows reorder (online ones first), so the list lays them out by their order, not by AddRow.
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8f;
        // Rows are stretched to the width of the list, so the 440 set in Row is only their
        // starting width.
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        // The content grows with its rows, which gives the scroll range. Five rows need 5 * 54 + 4
        // * 8 = 302 and fit the view of 340; six need 364 and have to scroll.
        rows.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return col;
    }

    /// <summary>
    /// Builds one friend entry that holds no data yet. It comes back inactive, so the caller
    /// assigns the friend and then activates the row.
    /// </summary>
    static FriendInviteButton Row(Transform parent, FriendInviteUI page)
    {
        var rt = MenuKit.Rect("Friend", parent, TopLeft, new Vector2(440f, 54f), Vector2.Zero, TopLeft);
        // The row height of 54 is stated twice, as the rectangle's size and as the layout's
        // preferred height; change both together.
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = 54f;
        MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.06f), 14f);
        var row = rt.gameObject.AddComponent<FriendInviteButton>();
        row.page = page;
        MenuKit.Image(MenuKit.Rect("Avatar", rt, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(10f, 0f), new Vector2(0f, 0.5f)), MenuKit.Icon("Profile", 64, MenuKit.TextDim));
        row.Name = Label(MenuKit.Rect("Name", rt, new Vector2(0f, 0.5f), new Vector2(200f, 30f), new Vector2(60f, 6f), new Vector2(0f, 0.5f)), 20, MenuKit.Text, TextAnchor.MiddleLeft);
        row.Status = Label(MenuKit.Rect("Status", rt, new Vector2(0f, 0.5f), new Vector2(200f, 18f), new Vector2(60f, -14f), new Vector2(0f, 0.5f)), 12, MenuKit.TextDim, TextAnchor.MiddleLeft);
        var online = MenuKit.Rect("Online", rt, new Vector2(1f, 0.5f), new Vector2(14f, 14f), new Vector2(-150f, 0f), new Vector2(1f, 0.5f));
        MenuKit.Panel(online, FriendInviteButton.OnlineColor, 7f);
        row.Online = online.gameObject;
        // The dot starts hidden, so a row claims nobody is online until its status is known.
        row.Online.SetActive(false);
        // Invite adds the friend to the invited list; the mark shows once it is there.
        var add = MenuKit.Rect("Add", rt, new Vector2(1f, 0.5f), new Vector2(120f, 40f), new Vector2(-8f, 0f), new Vector2(1f, 0.5f));
        // myData is read at the press and not when the row is built, so the button acts on the
        // friend the row holds at that moment. A row without data ignores the press.
        MenuKit.Button(add, "INVITE", MenuLook.Info, () => { if (row.myData is { } d) page.OnInviteAdd(d); }, nameof(FriendInviteUI.OnInviteAdd), null, "profile.friends.invite", 16);
        // The add button, this mark and the cancel button share one rectangle. The mark and cancel
        // start hidden, so a new row offers only the invitation.
        var mark = MenuKit.Rect("Invite", rt, new Vector2(1f, 0.5f), new Vector2(120f, 40f), new Vector2(-8f, 0f), new Vector2(1f, 0.5f));
        MenuKit.Panel(mark, ArtPalette.Cash.WithAlpha(0.25f), 12f);
        Label(MenuKit.Stretched("Text", mark), 15, ArtPalette.Cash, TextAnchor.MiddleCenter, "profile.friends.invitedmark");
        row.Invite = mark.gameObject;
        row.Invite.SetActive(false);
        var cancel = MenuKit.Rect("Cancel", rt, new Vector2(1f, 0.5f), new Vector2(120f, 40f), new Vector2(-8f, 0f), new Vector2(1f, 0.5f));
        MenuKit.Button(cancel, "CANCEL", MenuLook.Danger, () => { if (row.myData is { } d) page.OnInviteCancel(d); }, nameof(FriendInviteUI.OnInviteCancel), null, "profile.friends.cancel", 16);
        row.Cancel = cancel.gameObject;
        row.Cancel.SetActive(false);
        rt.gameObject.SetActive(false);
        return row;
    }
}
