/*
 * Shows the hunt journal over the main menu as two tabs, a trophy wall and a filterable log. Build
 * creates the whole page once, hidden, and activating it runs OnEnable, which hides the menu
 * behind it, loads the hunts and fills both tabs. Filters then work on that loaded list without
 * going back to the database. Pressing a row opens the debrief card beside the page, and leaving
 * deactivates the page, so that OnDisable hides the wall and restores the menu.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The lodge's journal: the trophy room (each species taken, mounted on a plaque on the wall with its count and
/// bests) and the hunt log (every hunt, filtered by ground and species; a row opens its debrief).
/// </summary>
public sealed class JournalPage : Behaviour
{
    /// <summary>
    /// SlotViewport lays the wall out as two rows of four, so a different number needs new
    /// positions there.
    /// </summary>
    public const int WallSlots = 8;
    /// <summary>The log shows the latest hunts; older ones stay in the journal.</summary>
    public const int MaxRows = 200;

    /// <summary>
    /// Build fills these widgets and the ones below. The methods test them for null, so the page
    /// also works when only some are present.
    /// </summary>
    public GameObject? trophyTab, logTab, emptyTrophies, emptyLog;
    public Text? groundFilter, speciesFilter, longest;
    /// <summary>
    /// Slot i shows trophy i, and the wall mounts species in the same order, so plate and mount
    /// match by index.
    /// </summary>
    public readonly List<TrophySlot> slots = [];
    /// <summary>
    /// A pool that only grows: rows are reused when the filters change, and surplus ones are hidden
    /// rather than destroyed.
    /// </summary>
    public readonly List<JournalRow> rows = [];
    public TrophyWall? wall;
    public RectTransform? rowParent;
    public Action? onLeave;

    /// <summary>-1 for every ground or species; else the id shown.</summary>
    public int ground = -1, species = -1;
    /// <summary>
    /// A snapshot taken in OnEnable, newest first and at most 500 hunts by the default of Entries.
    /// Hunts added later appear when the page is next enabled.
    /// </summary>
    List<HuntEntry> entries = [];

    static HuntJournal? Journal => JournalKeeper.Journal;

    /// <summary>
    /// Holds only what this page switched off itself, so closing it does not reveal something that
    /// was hidden before.
    /// </summary>
    readonly List<GameObject> covered = [];

    protected override void OnEnable()
    {
        // The room is the whole screen: the menu's page and top bar step aside while it is open.
        covered.Clear();
        // The pages container and the top bar are each noted only if active at this moment. If the
        // top bar was already hidden, it stays out of the list and remains hidden after closing.
        if (MainMenuController.Instance is { } menu)
            foreach (var go in new[] { menu.transform.Find("Pages")?.gameObject, menu.topBar })
                if (go != null && go.activeSelf)
                {
                    go.SetActive(false);
                    covered.Add(go);
                }
        // Must come before the two Show calls, which both read this list. Without a journal it is
        // empty, and both tabs show their empty notice.
        entries = Journal?.Entries() ?? [];
        ShowTrophies();
        ShowLog();
    }

    protected override void OnDisable()
    {
        // The wall is built without the page's layer as parent, so it has to be hidden explicitly
        // here.
        wall?.Hide();
        // A covered object may have been destroyed while the page was open, hence the null test.
        foreach (var go in covered) if (go != null) go.SetActive(true);
        covered.Clear();
    }

    public void OnTab(int index)
    {
        // The indexes follow the order of the labels given to UiKit.Tabs in Build: 0 is the trophy
        // room, 1 the log.
        trophyTab?.SetActive(index == 0);
        logTab?.SetActive(index == 1);
        if (index == 0) wall?.Show();
        else wall?.Hide();
    }

    void ShowTrophies()
    {
        var trophies = JournalRecords.Trophies(entries);
        emptyTrophies?.SetActive(trophies.Count == 0);
        // With three trophies, slots 0 to 2 are filled and slots 3 to 7 receive null, which hides
        // them.
        for (int i = 0; i < slots.Count; i++) slots[i].Show(i < trophies.Count ? trophies[i] : null);
        // Capped at the slot count so that no mount lacks a name plate.
        wall?.Mount([.. trophies.Take(WallSlots).Select(t => t.AnimalId)]);
        // The page may be reopened with the log tab still selected; the wall then stays hidden
        // until OnTab brings it up.
        if (trophyTab != null && trophyTab.activeSelf) wall?.Show();
    }

    public void ShowLog()
    {
        // A negative filter lets all hunts through. Ground 2 with species -1 keeps each hunt on
        // ground 2, whatever the animal.
        var shown = entries.Where(e => (ground < 0 || e.Ground == ground) && (species < 0 || e.AnimalId == species)).ToList();
        emptyLog?.SetActive(shown.Count == 0);
        // Builds only the rows still missing. If 30 hunts match, 30 rows are made; if a filter
        // then leaves 5, none are built and the loop below hides the other 25. Past MaxRows no
        // more are added, so the later matches, which are the older hunts, are not shown.
        while (rowParent != null && rows.Count < Math.Min(shown.Count, MaxRows))
        {
            var rt = MenuKit.Rect("Row" + rows.Count.ToString(CultureInfo.InvariantCulture), rowParent, TopLeft, new Vector2(1160f, 52f), Vector2.Zero, TopLeft);
            rt.gameObject.AddComponent<LayoutElement>().preferredHeight = 52f;
            rows.Add(JournalRow.Build(rt, this));
        }
        for (int i = 0; i < rows.Count; i++) rows[i].Show(i < shown.Count ? shown[i] : null);
        if (groundFilter != null) groundFilter.text = ground < 0 ? JournalStrings.Get("journal.filter.allgrounds") : GroundName(ground);
        // The species name is taken from the first loaded hunt with that id, since the filter
        // itself holds only the number.
        if (speciesFilter != null)
            speciesFilter.text = species < 0 ? JournalStrings.Get("journal.filter.allspecies")
                : entries.FirstOrDefault(e => e.AnimalId == species) is { } e ? AnimalName(e) : "";
        if (longest != null)
        {
            // Searches all loaded hunts and not just the filtered ones, so the line stays the same
            // while filters change. Lost hunts do not count, and on equal distances the newer hunt
            // wins because the sort is stable.
            var best = entries.Where(e => e.Won).OrderByDescending(e => e.Distance).FirstOrDefault();
            longest.text = best == null ? "" : JournalStrings.Format("journal.log.longest", DebriefCard.Meters(best.Distance), AnimalName(best));
        }
    }

    /// <summary>Steps a filter through "all" and every value the journal holds, in order.</summary>
    public static int Next(int current, IEnumerable<int> values)
    {
        var list = values.Distinct().Order().ToList();
        if (list.Count == 0) return -1;
        int at = list.IndexOf(current);
        // For the values 3, 1, 3 the list is 1, 3, and repeated presses give -1, 1, 3, -1. A
        // current value no longer in the list restarts at the first one, and so does -1, as it is
        // not found either.
        return at < 0 ? list[0] : at + 1 < list.Count ? list[at + 1] : -1;
    }

    public void OnGroundFilter()
    {
        MainMenuController.RaiseClickSound();
        // Negative ids are dropped because -1 already means "all"; as a step of its own it would
        // look like a reset in mid-cycle.
        ground = Next(ground, entries.Select(e => e.Ground).Where(g => g >= 0));
        ShowLog();
    }

    public void OnSpeciesFilter()
    {
        MainMenuController.RaiseClickSound();
        // Hunts without an animal carry -1 and so can be seen only while the species filter is
        // off.
        species = Next(species, entries.Select(e => e.AnimalId).Where(a => a >= 0));
        ShowLog();
    }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        // Build sets this to deactivate the layer, which leads to OnDisable and the return of the
        // menu.
        onLeave?.Invoke();
    }

    public static string GroundName(int id) => ContentText.EnvironmentName(id, MenuScenery.LookOf(id).Name);

    public static string AnimalName(HuntEntry e) => ContentText.Get(ContentText.AnimalTerm(e.AnimalId, "name"), e.Animal);

    // ---- opening ----

    public static JournalPage? Open()
    {
        return MenuKit.OpenOverMenu(Build);
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Top = new(0.5f, 1f);

    public static JournalPage Build(RectTransform root)
    {
        // Needed before the tab labels below, which fetch their texts at once.
        JournalStrings.EnsureLoaded();
        var layer = MenuKit.Stretched("Journal", root);
        // Deactivated before the component is added, because OnEnable uses the slots, wall and
        // labels that are filled in only further down.
        layer.gameObject.SetActive(false);
        var ui = layer.gameObject.AddComponent<JournalPage>();
        ui.onLeave = () => layer.gameObject.SetActive(false);
        ModalDialog.On(layer.gameObject, ui.OnBack);
        // Takes every press, but stays clear so the wall behind shows.
        MenuKit.Panel(layer, new Color(0f, 0f, 0f, 0.01f), 0f, blocks: true);

        var head = MenuKit.Rect("Header", layer, Top, new Vector2(1200f, 64f), new Vector2(0f, -14f));
        MenuKit.Panel(head, MenuKit.PanelDeep, 20f);
        MenuKit.IconButton(MenuKit.Rect("Back", head, new Vector2(0f, 0.5f), new Vector2(50f, 50f), new Vector2(8f, 0f), new Vector2(0f, 0.5f)), "Back", MenuLook.Secondary, ui.OnBack, nameof(OnBack));
        MenuKit.Label(MenuKit.Rect("Title", head, new Vector2(0f, 0.5f), new Vector2(420f, 50f), new Vector2(70f, 0f), new Vector2(0f, 0.5f)), "", 30, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: "journal.title");
        var tabs = MenuKit.Rect("Tabs", head, new Vector2(1f, 0.5f), new Vector2(520f, 48f), new Vector2(-10f, 0f), new Vector2(1f, 0.5f));
        // The tab texts are passed as finished strings, unlike the title, which is given a term.
        UiKit.Tabs(tabs, [JournalStrings.Get("journal.tab.trophies"), JournalStrings.Get("journal.tab.log")], MenuKit.Look, ui.OnTab, nameof(OnTab));

        // The trophy room: the wall is 3D, behind the page; the page adds a name plate under each mount.
        var trophies = MenuKit.Stretched("TrophyRoom", layer);
        ui.trophyTab = trophies.gameObject;
        // Added in index order, which is what ties each plate to its place on the wall.
        for (int i = 0; i < WallSlots; i++) ui.slots.Add(TrophySlot.Build(trophies, i));
        var none = MenuKit.Rect("Empty", trophies, Centre, new Vector2(620f, 120f), new Vector2(0f, -10f));
        MenuKit.Panel(none, MenuKit.PanelDeep, 20f);
        MenuKit.Label(MenuKit.Stretched("Text", none), "", 22, MenuKit.Text, TextAnchor.MiddleCenter, term: "journal.trophies.empty");
        ui.emptyTrophies = none.gameObject;

        // The log.
        var log = MenuKit.Rect("Log", layer, Centre, new Vector2(1200f, 560f), new Vector2(0f, -40f));
        MenuKit.Panel(log, MenuKit.PanelDeep with { a = 0.96f }, 22f, blocks: true, ArtPalette.Amber.WithAlpha(0.35f));
        ui.logTab = log.gameObject;
        var g = MenuKit.Rect("GroundFilter", log, TopLeft, new Vector2(300f, 48f), new Vector2(20f, -16f), TopLeft);
        ui.groundFilter = UiKit.LabelOf(MenuKit.Button(g, "", MenuLook.Secondary, ui.OnGroundFilter, nameof(OnGroundFilter), null, null, 18));
        var s = MenuKit.Rect("SpeciesFilter", log, TopLeft, new Vector2(300f, 48f), new Vector2(334f, -16f), TopLeft);
        ui.speciesFilter = UiKit.LabelOf(MenuKit.Button(s, "", MenuLook.Secondary, ui.OnSpeciesFilter, nameof(OnSpeciesFilter), null, null, 18));
        ui.longest = MenuKit.Label(MenuKit.Rect("Longest", log, TopRight, new Vector2(520f, 48f), new Vector2(-22f, -16f), TopRight), "", 18, ArtPalette.Gold, TextAnchor.MiddleRight, bold: true);
        var view = MenuKit.Rect("Rows", log, TopLeft, new Vector2(1160f, 470f), new Vector2(20f, -76f), TopLeft);
        var list = UiKit.ScrollList(view, 6f);
        // ShowLog creates no rows until this is set.
        ui.rowParent = list.content;
        // Hidden rows drop out of the layout, so the list is as long as what the filters show.
        var layout = list.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6f;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        list.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var empty = MenuKit.Rect("Empty", log, Centre, new Vector2(700f, 80f), new Vector2(0f, -20f));
        MenuKit.Label(MenuKit.Stretched("Text", empty), "", 20, MenuKit.TextDim, TextAnchor.MiddleCenter, term: "journal.log.empty");
        ui.emptyLog = empty.gameObject;
        // Leaves the trophy room as the active tab, so the first ShowTrophies finds it active and
        // shows the wall.
        log.gameObject.SetActive(false);

        ui.wall = TrophyWall.Build();
        return ui;
    }

    /// <summary>Where slot <paramref name="i"/> of the wall sits on screen, in viewport units (0..1, origin bottom left).</summary>
    public static Vector2 SlotViewport(int i) => new(0.14f + (i % 4) * 0.24f, i < 4 ? 0.62f : 0.27f);
}

/// <summary>The name plate under one mounted trophy: species, count, best weight and longest shot.</summary>
public sealed class TrophySlot : Behaviour
{
    public Text? title, detail;

    public void Show(Trophy? t)
    {
        // Set before the early return, so that null hides a slot which showed a trophy earlier.
        gameObject.SetActive(t != null);
        if (t == null) return;
        if (title != null) title.text = ContentText.Get(ContentText.AnimalTerm(t.AnimalId, "name"), t.Animal).ToUpperInvariant();
        if (detail != null)
            detail.text = JournalStrings.Format("journal.trophy.detail", t.Count.ToString(CultureInfo.InvariantCulture),
                t.BestWeight.ToString("0.#", CultureInfo.InvariantCulture), DebriefCard.Meters(t.LongestShot));
    }

    public static TrophySlot Build(RectTransform parent, int i)
    {
        // Column is i % 4 and row is i / 4 in effect: slot 5 has column 1, so x = 0.14 + 0.24 =
        // 0.38, and as it is not below 4 it takes the lower row at y = 0.27. The plate is then
        // offset 92 units down from that point.
        var at = JournalPage.SlotViewport(i);
        var rt = MenuKit.Rect("Slot" + i.ToString(CultureInfo.InvariantCulture), parent, at, new Vector2(250f, 58f), new Vector2(0f, -92f));
        MenuKit.Panel(rt, new Color(0.16f, 0.1f, 0.05f, 0.92f), 10f, edge: ArtPalette.Gold.WithAlpha(0.55f));
        var slot = rt.gameObject.AddComponent<TrophySlot>();
        slot.title = MenuKit.Label(MenuKit.Rect("Title", rt, new Vector2(0.5f, 1f), new Vector2(240f, 28f), new Vector2(0f, -4f)), "", 17, ArtPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        slot.detail = MenuKit.Label(MenuKit.Rect("Detail", rt, new Vector2(0.5f, 0f), new Vector2(240f, 22f), new Vector2(0f, 5f)), "", 13, ArtPalette.AmberLight, TextAnchor.MiddleCenter);
        // Stays hidden until Show receives a trophy, so unused places have no empty plate.
        rt.gameObject.SetActive(false);
        return slot;
    }
}

/// <summary>One hunt of the log: when, what, where, how far, how it ended; pressing it opens its debrief.</summary>
public sealed class JournalRow : Behaviour
{
    public Text? when, animal, place, shot, outcome;
    /// <summary>
    /// The hunt shown at present. Rows are reused, so OnOpen must read it at the press and not keep
    /// one from the time of building.
    /// </summary>
    public HuntEntry? entry;
    public JournalPage? page;

    public void Show(HuntEntry? e)
    {
        entry = e;
        gameObject.SetActive(e != null);
        if (e == null) return;
        // Entries returns UTC, so the time is converted here to the player's zone; the fixed
        // culture keeps the digits and separators the same everywhere.
        if (when != null) when.text = e.At.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        if (animal != null) animal.text = JournalPage.AnimalName(e);
        if (place != null) place.text = JournalPage.GroundName(e.Ground);
        // DecidingShot may return a miss when nothing hit, so the pattern also demands a hit;
        // otherwise the text is cleared, which matters because the row may have shown another hunt
        // before.
        if (shot != null) shot.text = e.DecidingShot is { Hit: true } s ? DebriefCard.Meters(s.Distance) + " · " + DebriefCard.Wound(s) : "";
        if (outcome != null)
        {
            outcome.text = JournalStrings.Get(e.Won ? "journal.log.won" : "journal.log.lost");
            outcome.color = e.Won ? ArtPalette.Cash : ArtPalette.DangerLight;
        }
    }

    public void OnOpen()
    {
        if (entry == null || page == null) return;
        // The card is placed beside the page, not inside it, so the page must have a parent.
        var root = (RectTransform)page.transform.parent!;
        // The search includes inactive objects, so a card that was closed earlier is found again
        // instead of a second one being built.
        var card = root.GetComponentInChildren<DebriefCard>(includeInactive: true) ?? DebriefCard.Build(root);
        // Later siblings are drawn on top, and the card may be older than other children of the
        // root.
        card.transform.SetAsLastSibling();
        MainMenuController.RaiseClickSound();
        card.gameObject.SetActive(true);
        // The empty list means no broken records are handed over: JournalKeeper holds those for
        // the last finished hunt only, not for older ones from the log.
        card.Show(entry, []);
    }

    public static JournalRow Build(RectTransform rt, JournalPage page)
    {
        var bg = MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.05f), 12f, blocks: true);
        var row = rt.gameObject.AddComponent<JournalRow>();
        row.page = page;
        UiKit.Pressable(rt, bg, 0.99f, row.OnOpen, nameof(OnOpen));
        var left = new Vector2(0f, 0.5f);
        row.when = MenuKit.Label(MenuKit.Rect("When", rt, left, new Vector2(190f, 40f), new Vector2(16f, 0f), left), "", 16, MenuKit.TextDim, TextAnchor.MiddleLeft);
        row.animal = MenuKit.Label(MenuKit.Rect("Animal", rt, left, new Vector2(230f, 40f), new Vector2(210f, 0f), left), "", 19, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        row.place = MenuKit.Label(MenuKit.Rect("Ground", rt, left, new Vector2(250f, 40f), new Vector2(450f, 0f), left), "", 16, MenuKit.TextDim, TextAnchor.MiddleLeft);
        row.shot = MenuKit.Label(MenuKit.Rect("Shot", rt, left, new Vector2(300f, 40f), new Vector2(710f, 0f), left), "", 16, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        row.outcome = MenuKit.Label(MenuKit.Rect("Outcome", rt, new Vector2(1f, 0.5f), new Vector2(120f, 40f), new Vector2(-16f, 0f), new Vector2(1f, 0.5f)), "", 16, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        // ShowLog activates the row through Show once it has a hunt for it; until then it takes no
        // room in the list.
        rt.gameObject.SetActive(false);
        return row;
    }
}
