/*
 * Builds the championship interface in code and hands the live parts of it to the components that
 * drive it. BuildPage computes the bracket's heights, has Column turn them into team chips stored
 * in ChampionshipUI's lists, then lets BuildMatchPanel fill that component's remaining fields.
 * AddEntries does the same for the main page, passing the buttons, introduction and events hint to
 * MainMenuController and MainUIScript. Both entry points first make sure the services and strings
 * exist, and AddEntries also puts the campaign mission back. The class keeps no changing state:
 * that lives in Prefs, the services and the objects built here.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The championships' part of the "MainMenu" scene: the persistent models, the bracket page (the menu's
/// <c>Championship</c> page), and on the main page the two championship buttons, the one-time introduction
/// shown on reaching level 2, and the events button's one-time hint.
/// </summary>
public static class ChampionshipMenu
{
    /// <summary>
    /// These are anchor points as fractions of the parent, with y growing upwards. An offset from a
    /// top anchor is therefore negative to go down, which is why the bracket's heights are
    /// negative.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The bracket and the points championship with its timer, created once and kept across scenes.</summary>
    public static void EnsureServices()
    {
        // The bracket comes first because ChampionshipScript asks Championship.Instance for the
        // player's name when it wakes. Without it the name falls back to PlayerName.Get().
        if (Championship.Instance == null) new GameObject("Championship").AddComponent<Championship>();
        if (ChampionshipScript.instance == null)
        {
            var go = new GameObject("ChampionshipScript");
            go.AddComponent<ChampionshipScript>();
            // The timer shares the object and the null check with ChampionshipScript, so a second
            // call adds neither a second championship nor a second timer.
            go.AddComponent<TimerScript>();
        }
    }

    /// <summary>
    /// The picture's path is built from the animal's name, its first environment and its rarity as
    /// a number: name "Elk", environments [2, 5] and rarity 1 give "Cards/Elk/2/1". The result may
    /// be null, so callers need to cope with a card without a picture.
    /// </summary>
    public static Sprite? CardPicture(NewAnimal card)
    {
        // A card with no environments uses folder 0 instead of failing on the empty list.
        int env = card.Environments.Count > 0 ? card.Environments[0] : 0;
        return MenuKit.Picture("Cards/" + card.animalName + "/" + env.ToString(CultureInfo.InvariantCulture) + "/" + ((int)card.thisCard.rarity).ToString(CultureInfo.InvariantCulture));
    }

    static Color Gold => ArtPalette.Gold;

    /// <summary>The mission the player had chosen before a match, put back when the menu returns.</summary>
    public const string MissionBeforeKey = Championship.commonString + "Mission";

    /// <summary>
    /// A match is only ever started from the bracket: back in the menu the stored mission returns to the one
    /// chosen before it, so the campaign panel and the card screen's HUNT are the campaign's again.
    /// </summary>
    public static void RestoreMission()
    {
        // Any other mission is the campaign's own choice and is left alone, so calling this on
        // every return to the menu does no harm.
        if (Prefs.GetInt(StatsManager.CurrentMissionNoKey) != StatsManager.ChampionshipMission) return;
        // A negative stored value becomes 0, so the menu never receives a mission below the first
        // index.
        int before = Math.Max(0, Prefs.GetInt(MissionBeforeKey));
        // If the remembered mission is the championship's own, restoring it would leave the match
        // selected, so mission 0 is used instead.
        if (before == StatsManager.ChampionshipMission) before = 0;
        // A running StatsManager gets the value through its property, so the live object and the
        // menu agree. With none running, the preference checked at the top of this method is
        // written directly.
        if (StatsManager.Instance is { } stats) stats.CurrentMissionNo = before;
        else Prefs.SetInt(StatsManager.CurrentMissionNoKey, before);
        Log.Info($"Championship: back in the menu, mission {before} is chosen again.");
    }

    // ---- the bracket page ----

    // Sized so the whole first round stays clear of the banner at the bottom of the menu.
    const float Chip = 19f, ChipGap = 2f, PairStep = 42f, ColumnWidth = 180f, ColumnStep = 196f, FirstChipTop = -38f;

    /// <summary>Builds the bracket page under the menu's pages (hidden; the menu shows it).</summary>
    public static GameObject BuildPage(RectTransform pages)
    {
        EnsureServices();
        ChampStrings.EnsureLoaded();
        // The back action plays the click first and tolerates a missing controller, in which case
        // the page simply stays open.
        var (page, body) = MenuKit.Page(pages, "Championship", "CHAMPIONSHIP", "champ.page.title", "Trophy", Gold,
            () => { MainMenuController.RaiseClickSound(); MainMenuController.Instance?.OnBackToMainMenu(); }, nameof(MainMenuController.OnBackToMainMenu),
            new Vector2(1240f, 610f), new Vector2(0f, -38f));
        // The component must exist before the columns and the match panel are built, since they
        // fill its lists and fields as they go.
        var ui = page.gameObject.AddComponent<ChampionshipUI>();
        ui.tbdFlag = MenuKit.Icon("Info", 64, Color.white);

        // Five columns of pairings; each later entrant sits level with the pairing it came from.
        var centres1 = new float[24];
        // Heights are chip centres measured down from the top of the body. Entry 0 is -38 - 9.5 =
        // -47.5, entry 1 is one chip and gap lower at -68.5, and entry 2 starts the next pair at
        // -89.5. PairStep (42) is exactly two chips with their gaps, so the 24 chips are evenly
        // spaced, and the last centre is -530.5. Changing Chip or ChipGap alone would break that
        // spacing.
        for (int i = 0; i < 24; i++) centres1[i] = FirstChipTop - (i / 2) * PairStep - (i % 2) * (Chip + ChipGap) - Chip / 2f;
        var centres2 = new float[12];
        // Entry j takes the midpoint of first-round entries 2j and 2j + 1: the first is (-47.5 -
        // 68.5) / 2 = -58. The list order therefore decides which pairing a chip appears to come
        // from.
        for (int j = 0; j < 12; j++) centres2[j] = (centres1[2 * j] + centres1[2 * j + 1]) / 2f;
        var centres3 = new float[6];
        // The same halving again: the first centre is (-58 - 100) / 2 = -79 and the spacing
        // doubles to 84.
        for (int l = 0; l < 6; l++) centres3[l] = (centres2[2 * l] + centres2[2 * l + 1]) / 2f;
        var matches3 = new float[3];
        // These are the midpoints of the three third-round pairings, -121, -289 and -457. They are
        // not drawn themselves but place the play-off pairs.
        for (int k = 0; k < 3; k++) matches3[k] = (centres3[2 * k] + centres3[2 * k + 1]) / 2f;
        var centresPlayOff = new float[6];
        for (int k = 0; k < 3; k++)
        {
            // Six entrants follow three pairings here, so the column does not halve. Each midpoint
            // gets two chips, half a chip pitch (10.5) above and below it: -121 gives -110.5 and
            // -131.5.
            centresPlayOff[2 * k] = matches3[k] + (Chip + ChipGap) / 2f;
            centresPlayOff[2 * k + 1] = matches3[k] - (Chip + ChipGap) / 2f;
        }
        // The middle of the whole first round, (-47.5 - 530.5) / 2 = -289, so the final pair sits
        // at -278.5 and -299.5.
        float middle = (centres1[0] + centres1[23]) / 2f;
        var centresFinal = new[] { middle + (Chip + ChipGap) / 2f, middle - (Chip + ChipGap) / 2f };

        Column(body, 0, "champ.round.1", centres1, ui.Round1Teams, ui);
        Column(body, 1, "champ.round.2", centres2, ui.Round2Teams, ui);
        Column(body, 2, "champ.round.3", centres3, ui.Round3Teams, ui);
        // The play-off's header stays; its pairings appear once their entrants are known.
        var playOffHead = MenuKit.Rect("HeadPlayOff", body, TopLeft, new Vector2(ColumnWidth, 24f), new Vector2(16f + 3 * ColumnStep, -12f), TopLeft);
        MenuKit.Label(playOffHead, "", 14, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true, term: "champ.round.4");
        // The group starts at the body's top edge, so the heights computed for the body are still
        // right inside it. Only x moves into the group's own position.
        var playOff = MenuKit.Rect("PlayOff", body, TopLeft, new Vector2(ColumnWidth, 606f), new Vector2(16f + 3 * ColumnStep, 0f), TopLeft);
        // With x given as 0 the chips are not shifted a second time. The column number then only
        // goes into their names, which may repeat the first round's because the parent differs.
        Column(playOff, 0, null, centresPlayOff, ui.PlayOffTeams, ui, x: 0f);
        ui.playOffObject = playOff.gameObject;
        // Column 4 leaves the slot at index 3 to the play-off and starts at x = 800.
        Column(body, 4, "champ.round.5", centresFinal, ui.FinalTeams, ui);

        BuildMatchPanel(body, ui);
        return page.gameObject;
    }

    /// <summary>
    /// Draws one column and appends a Team per height, so the list's order matches the heights. The
    /// heights must run downwards and come in pairs, as every odd entry is joined to the one before
    /// it. A null term leaves out the header, and x replaces the position worked out from the
    /// column number.
    /// </summary>
    static void Column(RectTransform parent, int column, string? term, float[] centres, List<ChampionshipUI.Team> teams, ChampionshipUI ui, float? x = null)
    {
        _ = ui;
        float left = x ?? 16f + column * ColumnStep;
        if (term != null)
        {
            // The header spans -12 to -36, just above the first chip's top at -38.
            var head = MenuKit.Rect("Head" + column.ToString(CultureInfo.InvariantCulture), parent, TopLeft, new Vector2(ColumnWidth, 24f), new Vector2(left, -12f), TopLeft);
            MenuKit.Label(head, "", 14, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true, term: term);
        }
        for (int i = 0; i < centres.Length; i++)
        {
            // The pivot is on the left edge at half height, so the y passed in is the chip's
            // centre and not its top.
            var rt = MenuKit.Rect("Team" + column.ToString(CultureInfo.InvariantCulture) + "_" + i.ToString(CultureInfo.InvariantCulture), parent, TopLeft,
                new Vector2(ColumnWidth, Chip), new Vector2(left, centres[i]), new Vector2(0f, 0.5f));
            var t = new ChampionshipUI.Team { plate = MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.07f), 6f, edge: MenuKit.Edge) };
            t.flag = MenuKit.Image(MenuKit.Rect("Flag", rt, new Vector2(0f, 0.5f), new Vector2(24f, 16f), new Vector2(5f, 0f), new Vector2(0f, 0.5f)), null, preserveAspect: false);
            // The flag ends at 29 and the name starts at 34, so subtracting 38 from the width
            // leaves 4 free on the right. A long name shrinks from size 12 down to 9 to stay
            // inside.
            t.label = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", rt, new Vector2(0f, 0.5f), new Vector2(ColumnWidth - 38f, Chip), new Vector2(34f, 0f), new Vector2(0f, 0.5f)), "", 12, MenuKit.Text, TextAnchor.MiddleLeft, bold: true));
            t.label.resizeTextForBestFit = true;
            t.label.resizeTextMinSize = 9;
            t.label.resizeTextMaxSize = 12;
            teams.Add(t);
            // A bar joins the two entrants of a pairing.
            if (i % 2 == 1)
            {
                // Upper minus lower is positive because heights fall down the list. In the first
                // round -47.5 and -68.5 give a bar 21 high centred on -58, level with the
                // second-round chip. It fits in the 16 left between columns: 3 of space, then 3 of
                // bar.
                float top = centres[i - 1], bottom = centres[i];
                var bar = MenuKit.Rect("Join" + i.ToString(CultureInfo.InvariantCulture), parent, TopLeft, new Vector2(3f, top - bottom), new Vector2(left + ColumnWidth + 3f, (top + bottom) / 2f), new Vector2(0f, 0.5f));
                MenuKit.Panel(bar, Gold.WithAlpha(0.35f), 1.5f);
            }
        }
    }

    /// <summary>
    /// Lays out the panel beside the bracket and gives ChampionshipUI the objects to fill and
    /// switch. The match details stay active, while the counter, the play button and the wait view
    /// start hidden.
    /// </summary>
    static void BuildMatchPanel(RectTransform body, ChampionshipUI ui)
    {
        var panel = MenuKit.Rect("Match", body, TopRight, new Vector2(236f, 578f), new Vector2(-14f, -14f), TopRight);
        MenuKit.Panel(panel, new Color(1f, 1f, 1f, 0.05f), 18f, edge: Gold.WithAlpha(0.45f));
        MenuKit.Label(MenuKit.Rect("Caption", panel, Top, new Vector2(220f, 26f), new Vector2(0f, -14f)), "", 15, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "champ.match.caption");

        // The match: who plays whom for what.
        var game = MenuKit.Rect("Game", panel, Top, new Vector2(236f, 330f), new Vector2(0f, -44f));
        // Labels without a term, like this one, start empty and receive their text through the
        // field kept in the component.
        ui.roundName = MenuKit.Label(MenuKit.Rect("Round", game, Top, new Vector2(220f, 34f), Vector2.Zero), "", 26, Gold, TextAnchor.MiddleCenter, bold: true);
        var you = MenuKit.Rect("YouFlag", game, Top, new Vector2(60f, 40f), new Vector2(0f, -46f));
        // The player's flag is read once while building and no field is kept for it, unlike the
        // rival's, which starts empty and changes with the match.
        MenuKit.Image(you, ChampionshipUI.FlagOf(Championship.PlayerId), preserveAspect: false);
        ui.playerName = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("You", game, Top, new Vector2(220f, 28f), new Vector2(0f, -90f)), "", 19, MenuKit.Text, TextAnchor.MiddleCenter, bold: true));
        MenuKit.Label(MenuKit.Rect("Vs", game, Top, new Vector2(220f, 30f), new Vector2(0f, -120f)), "", 20, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true, term: "champ.match.vs");
        ui.enemyFlag = MenuKit.Image(MenuKit.Rect("RivalFlag", game, Top, new Vector2(60f, 40f), new Vector2(0f, -154f)), null, preserveAspect: false);
        ui.enemyName = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Rival", game, Top, new Vector2(220f, 28f), new Vector2(0f, -198f)), "", 19, MenuKit.Text, TextAnchor.MiddleCenter, bold: true));
        ui.enemyName.resizeTextForBestFit = true;
        ui.enemyName.resizeTextMinSize = 12;
        ui.enemyName.resizeTextMaxSize = 19;
        MenuKit.Label(MenuKit.Rect("PrizeCaption", game, Top, new Vector2(220f, 22f), new Vector2(0f, -240f)), "", 14, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "champ.match.prize");
        ui.matchCashReward = MenuKit.Label(MenuKit.Rect("Cash", game, Top, new Vector2(220f, 28f), new Vector2(0f, -262f)), "", 20, ArtPalette.Cash, TextAnchor.MiddleCenter, bold: true);
        ui.matchXpsReward = MenuKit.Label(MenuKit.Rect("Xps", game, Top, new Vector2(220f, 28f), new Vector2(0f, -290f)), "", 20, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true);

        // The short intro before PLAY appears.
        var counter = MenuKit.Rect("Counter", panel, Bottom, new Vector2(210f, 70f), new Vector2(0f, 30f));
        MenuKit.Panel(counter, Gold.WithAlpha(0.15f), 16f);
        MenuKit.Label(counter, "Text", "", 22, Gold, TextAnchor.MiddleCenter, bold: true, term: "champ.match.ready");
        counter.gameObject.AddComponent<Breathe>().amount = 0.05f;
        ui.counter = counter.gameObject;
        var play = MenuKit.Rect("Play", panel, Bottom, new Vector2(210f, 76f), new Vector2(0f, 28f));
        MenuKit.Button(play, "PLAY", MenuLook.Primary, ui.OnPlayButton, nameof(ChampionshipUI.OnPlayButton), "Play", "champ.match.play", 28);
        ui.startObj = play.gameObject;

        // Or the wait for the next match.
        var wait = MenuKit.Rect("Wait", panel, Top, new Vector2(236f, 520f), new Vector2(0f, -44f));
        MenuKit.Panel(wait, MenuKit.PanelDeep with { a = 0.98f }, 18f);
        MenuKit.Image(MenuKit.Rect("Icon", wait, Top, new Vector2(90f, 90f), new Vector2(0f, -40f)), MenuKit.Icon("Trophy", 128, Gold.WithAlpha(0.8f)));
        ui.waitText = MenuKit.Label(MenuKit.Rect("Text", wait, Top, new Vector2(210f, 120f), new Vector2(0f, -150f)), "", 19, MenuKit.Text, TextAnchor.UpperCenter, bold: true);
        ui.waitText.horizontalOverflow = HorizontalWrapMode.Wrap;
        ui.waitTimer = MenuKit.Label(MenuKit.Rect("Timer", wait, Top, new Vector2(220f, 44f), new Vector2(0f, -280f)), "", 30, Gold, TextAnchor.MiddleCenter, bold: true);
        ui.waitObj = wait.gameObject;
        // Hiding comes after the component holds its references, so it can still reach these
        // objects while they are inactive.
        wait.gameObject.SetActive(false);
        counter.gameObject.SetActive(false);
        play.gameObject.SetActive(false);
    }

    // ---- the main page ----

    /// <summary>
    /// Adds the championship buttons to the main page (shown from level 2) with the one-time introduction, and
    /// wires the events button and its one-time hint to the menu.
    /// </summary>
    public static void AddEntries(MainMenuController c, RectTransform page)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(page);
        EnsureServices();
        RestoreMission();
        // The strings must be loaded before BuildIntro, which formats its text immediately.
        ChampStrings.EnsureLoaded();
        // The holder is 310 wide for two cards of 152, one against each side, with 6 between them.
        var entries = MenuKit.Rect("Championships", page, TopRight, new Vector2(310f, 108f), new Vector2(-24f, -84f), TopRight);
        BuildBracketButton(MenuKit.Rect("ChampionshipButton", entries, TopLeft, new Vector2(152f, 108f), Vector2.Zero, TopLeft));
        var ranking = BuildRankingButton(MenuKit.Rect("RankingButton", entries, TopRight, new Vector2(152f, 108f), Vector2.Zero, TopRight));
        // The controller receives only the holder, so both cards appear and disappear together.
        entries.gameObject.SetActive(false);
        c.championshipBtn = entries.gameObject;

        var (intro, time, place) = BuildIntro(page);
        c.championshipPanel = intro;
        c.TimePanel = time;
        c.Player_Pos = place;
        _ = ranking;

        // The button is looked up by its path under the page, so renaming Navigation or
        // EventsButton ends in the warning below and leaves the events fields unset.
        if (page.Find("Navigation/EventsButton") is { } events)
        {
            var ui = page.GetComponent<MainUIScript>();
            events.gameObject.SetActive(false);
            c.eventsBtn = events.gameObject;
            // The hint is a child of the events button and so can only be seen while the button
            // is. The positive offsets push it slightly past the button's top right corner.
            var hint = MenuKit.Rect("EventsHint", events, TopRight, new Vector2(78f, 26f), new Vector2(8f, 10f), TopRight);
            MenuKit.Panel(hint, ArtPalette.Danger, 13f, edge: Color.white.WithAlpha(0.6f));
            MenuKit.Label(hint, "Text", "", 14, Color.white, TextAnchor.MiddleCenter, bold: true, term: "champ.events.hint");
            hint.gameObject.AddComponent<Breathe>().amount = 0.08f;
            hint.gameObject.SetActive(false);
            // The page may have no MainUIScript. The controller still has the button then, but the
            // hint is handed to nobody and stays hidden.
            if (ui != null)
            {
                ui.eventBtn = events.gameObject;
                ui.nextPanel = hint.gameObject;
            }
        }
        else Log.Warning("ChampionshipMenu: the main page has no events button to wire.");
    }

    /// <summary>
    /// Gives a rect the shared card look and makes it pressable. The panel blocks pointer input so
    /// that clicks land on the card and not on what lies behind it.
    /// </summary>
    static RectTransform Card(RectTransform rt, Color accent, Action onClick, string handler)
    {
        var img = MenuKit.Panel(rt, new Color(0.06f, 0.08f, 0.105f, 0.88f), 18f, blocks: true, accent.WithAlpha(0.6f));
        UiKit.Pressable(rt, img, 0.94f, onClick, handler);
        return rt;
    }

    static ChampionshipButton BuildBracketButton(RectTransform rt)
    {
        // The component is added before Card because its OnClick is the handler Card wires up.
        var b = rt.gameObject.AddComponent<ChampionshipButton>();
        Card(rt, Gold, b.OnClick, nameof(ChampionshipButton.OnClick));
        // Fetched only after Card has made the rect pressable.
        b.myButton = rt.GetComponent<Button>();
        // Each state icon is put in the same top left corner and left active, so the three overlap
        // until the component shows just one.
        GameObject State(string name, string icon, Color color)
        {
            var s = MenuKit.Rect(name, rt, TopLeft, new Vector2(34f, 34f), new Vector2(10f, -10f), TopLeft);
            MenuKit.Image(s, MenuKit.Icon(icon, 96, color));
            return s.gameObject;
        }
        b.locked = State("Locked", "Lock", MenuKit.TextDim);
        b.match = State("Match", "Trophy", Gold);
        b.champ = State("Champ", "Trophy", ArtPalette.Silver);
        var title = MenuKit.Label(MenuKit.Rect("Title", rt, TopLeft, new Vector2(100f, 34f), new Vector2(48f, -10f), TopLeft), "", 11, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: "champ.button.title");
        // One line in every language ("MEISTERSCHAFT", "CLASIFICACIÓN").
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The description ends at -78, exactly where the timer begins, so it wraps and shrinks
        // down to size 8 instead of running into it.
        b.description = MenuKit.Label(MenuKit.Rect("Description", rt, TopLeft, new Vector2(140f, 32f), new Vector2(6f, -46f), TopLeft), "", 12, Gold, TextAnchor.MiddleCenter, bold: true);
        b.description.horizontalOverflow = HorizontalWrapMode.Wrap;
        b.description.resizeTextForBestFit = true;
        b.description.resizeTextMinSize = 8;
        b.description.resizeTextMaxSize = 12;
        b.timer = MenuKit.Label(MenuKit.Rect("Timer", rt, TopLeft, new Vector2(140f, 26f), new Vector2(6f, -78f), TopLeft), "", 17, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        return b;
    }

    static RankingButton BuildRankingButton(RectTransform rt)
    {
        // The same component type also drives the introduction's readout, so a change to
        // RankingButton affects both places.
        var b = rt.gameObject.AddComponent<RankingButton>();
        Card(rt, ArtPalette.Cool, b.OnClick, nameof(RankingButton.OnClick));
        MenuKit.Image(MenuKit.Rect("Icon", rt, TopLeft, new Vector2(34f, 34f), new Vector2(10f, -10f), TopLeft), MenuKit.Icon("Leaderboard", 96, ArtPalette.CoolLight));
        var title = MenuKit.Label(MenuKit.Rect("Title", rt, TopLeft, new Vector2(100f, 34f), new Vector2(48f, -10f), TopLeft), "", 11, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: "champ.rank.card");
        // One line in every language ("MEISTERSCHAFT", "CLASIFICACIÓN").
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        b.place = MenuKit.Label(MenuKit.Rect("Place", rt, TopLeft, new Vector2(140f, 34f), new Vector2(6f, -44f), TopLeft), "", 26, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true);
        b.timer = MenuKit.Label(MenuKit.Rect("Timer", rt, TopLeft, new Vector2(140f, 26f), new Vector2(6f, -78f), TopLeft), "", 15, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        b.timer.resizeTextForBestFit = true;
        b.timer.resizeTextMinSize = 9;
        b.timer.resizeTextMaxSize = 15;
        return b;
    }

    /// <summary>The introduction shown once on reaching level 2, with the season's countdown and the player's place.</summary>
    static (GameObject panel, GameObject time, GameObject place) BuildIntro(RectTransform page)
    {
        var layer = MenuKit.Stretched("ChampionshipIntro", page);
        MenuKit.Panel(layer, MenuKit.Veil with { a = 0.72f }, 0f, blocks: true);
        var card = MenuKit.Rect("Card", layer, Centre, new Vector2(640f, 420f), Vector2.Zero);
        MenuKit.Panel(card, MenuKit.PanelDeep with { a = 1f }, 24f, blocks: true, Gold.WithAlpha(0.6f));
        card.gameObject.AddComponent<PageMotion>();
        // Closing only hides the layer, so the controller's reference stays valid. The modal
        // dialog and the OK button share this one way out.
        void Close()
        {
            MainMenuController.RaiseClickSound();
            layer.gameObject.SetActive(false);
        }
        ModalDialog.On(layer.gameObject, Close);
        MenuKit.Image(MenuKit.Rect("Trophy", card, Top, new Vector2(70f, 70f), new Vector2(0f, -18f)), MenuKit.Icon("Trophy", 128, Gold));
        MenuKit.Label(MenuKit.Rect("Title", card, Top, new Vector2(600f, 44f), new Vector2(0f, -92f)), "", 28, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "champ.intro.title");
        var text = MenuKit.Label(MenuKit.Rect("Text", card, Top, new Vector2(560f, 80f), new Vector2(0f, -140f)), "", 18, MenuKit.TextDim, TextAnchor.UpperCenter);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // This text takes an argument, so it is formatted once here instead of being given to the
        // label as a term.
        text.text = ChampStrings.Format("champ.intro.text", "5");

        // The two boxes are 270 wide and centred 142 to either side, which leaves 14 between them.
        var time = MenuKit.Rect("TimePanel", card, Top, new Vector2(270f, 74f), new Vector2(-142f, -230f));
        MenuKit.Panel(time, new Color(1f, 1f, 1f, 0.06f), 14f);
        MenuKit.Label(MenuKit.Rect("Caption", time, Top, new Vector2(260f, 22f), new Vector2(0f, -6f)), "", 13, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "champ.intro.time");
        var timeValue = MenuKit.Label(MenuKit.Rect("Value", time, Bottom, new Vector2(260f, 40f), new Vector2(0f, 6f)), "", 26, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        var place = MenuKit.Rect("Player_Pos", card, Top, new Vector2(270f, 74f), new Vector2(142f, -230f));
        MenuKit.Panel(place, new Color(1f, 1f, 1f, 0.06f), 14f);
        MenuKit.Label(MenuKit.Rect("Caption", place, Top, new Vector2(260f, 22f), new Vector2(0f, -6f)), "", 13, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "champ.intro.place");
        var placeValue = MenuKit.Label(MenuKit.Rect("Value", place, Bottom, new Vector2(260f, 40f), new Vector2(0f, 6f)), "", 26, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true);
        // A RankingButton is used here purely as a display: it gets the place and timer labels but
        // no card and no click handler.
        var readout = layer.gameObject.AddComponent<RankingButton>();
        readout.place = placeValue;
        readout.timer = timeValue;

        var ok = MenuKit.Rect("Ok", card, Bottom, new Vector2(260f, 64f), new Vector2(0f, 26f));
        MenuKit.Button(ok, "LET'S HUNT", MenuLook.Primary, Close, "OnIntroClose", "Next", "champ.intro.ok", 22);
        // Both boxes are hidden separately from the layer, so showing the introduction alone does
        // not reveal them. Each has to be activated as well.
        time.gameObject.SetActive(false);
        place.gameObject.SetActive(false);
        layer.gameObject.SetActive(false);
        // All three have the same type, so swapping the time and the place would still compile.
        // AddEntries relies on this order.
        return (layer.gameObject, time.gameObject, place.gameObject);
    }
}
