/*
 * Draws the events dialog from stored state: Build lays out the parts once, and each time the page
 * is enabled Refresh judges the quests through EventsManger and writes the results into the rows.
 * The page keeps no progress of its own; quest counts, the hint step and the countdown's start all
 * live in Prefs behind EventsManger. Between refreshes only the countdown is redrawn, once per
 * update. The start and claim buttons change the stored state first and then adjust the parts they
 * affect. Disabling the page is itself a step, since it can move the hint on after a claim.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The events page, a dialog over the main menu: the twelve quests with their bars, the event countdown and the
/// first steps of the gold and bullet-skin hint. Below the required level it only says how to open it.
/// </summary>
public sealed class EventsPage : Behaviour
{
    /// <summary>One quest's row.</summary>
    public sealed class Row
    {
        public GameObject? root;
        public Text? name;
        public Text? task;
        public Image? fill;
        public Text? counter;
        public GameObject? done;
    }

    /// <summary>
    /// Matched to EventsManger.Quests by position, so rows must be added in that list's order;
    /// Build does this.
    /// </summary>
    public readonly List<Row> rows = [];
    public GameObject? questsRoot;
    public GameObject? lockedRoot;
    public Text? timerText;
    public GameObject? timerRoot;
    public GameObject? ok;
    public GameObject? claim;
    public GameObject? claimPop;

    protected override void Awake() => ModalDialog.On(gameObject, OnBack);

    /// <summary>
    /// Counters may have grown while the page was hidden, so the quests are judged again each time
    /// it is shown.
    /// </summary>
    protected override void OnEnable() => Refresh();

    /// <summary>Judges every quest from the stored counters and shows the result.</summary>
    public void Refresh()
    {
        bool open = EventsManger.IsUnlocked;
        lockedRoot?.SetActive(!open);
        questsRoot?.SetActive(open);
        Log.Debug("Epic card: " + Prefs.GetInt(AnimalAI.EpicKillsKey).ToString(CultureInfo.InvariantCulture));
        var states = EventsManger.JudgeAll();
        // Stops at the shorter list, so a page whose rows are not built yet shows nothing instead
        // of failing.
        for (int i = 0; i < rows.Count && i < states.Count; i++) Show(rows[i], states[i]);
        // The first quest's goal is LevelRequired, the same level that opens the page, so what
        // ClaimOffered adds here is that the hint is still at its first step, with the gold not
        // yet taken.
        bool offer = open && EventsManger.ClaimOffered;
        claimPop?.SetActive(offer);
        claim?.SetActive(offer);
        if (offer) EventsManger.MarkClaimShown();
        UpdateTimer();
    }

    static void Show(Row r, EventQuestState s)
    {
        if (r.name != null) r.name.text = EventStrings.Get(s.Quest.NameTerm);
        if (r.task != null) r.task.text = EventStrings.Get(s.Quest.TaskTerm);
        // Progress is already held between 0 and the goal, so the bar stays within 0 to 1: 3 of 5
        // gives 0.6.
        if (r.fill != null) r.fill.fillAmount = s.Fill;
        if (r.counter != null)
            r.counter.text = s.Progress.ToString(CultureInfo.InvariantCulture) + " / " + s.Quest.Goal.ToString(CultureInfo.InvariantCulture);
        r.done?.SetActive(s.IsCompleted);
    }

    protected override void Update() => UpdateTimer();

    /// <summary>
    /// Leaves one of three states: locked shows neither part, unlocked without a countdown shows
    /// the start button, and a running countdown shows the time.
    /// </summary>
    void UpdateTimer()
    {
        bool open = EventsManger.IsUnlocked;
        var elapsed = open ? EventsManger.Elapsed() : null;
        timerRoot?.SetActive(elapsed != null);
        ok?.SetActive(open && elapsed == null);
        // One hour, two minutes and three seconds after the start this reads 22:57:56. At 24 hours
        // it wraps to 23:59:59, and the start button stays hidden because the stored running flag
        // is still set.
        if (elapsed is { } e && timerText != null) timerText.text = EventsManger.CountdownText(e);
    }

    public void OnOk()
    {
        MainMenuController.RaiseClickSound();
        EventsManger.StartTimer();
        // Swaps the button for the countdown at once. StartTimer leaves a running countdown alone,
        // so its result needs no check.
        UpdateTimer();
    }

    public void OnClaim()
    {
        MainMenuController.RaiseClickSound();
        // A refused claim stops here, so a second press neither pays nor repeats the message.
        // After a successful one the offer is hidden by hand, because Refresh does not run again
        // until the page is next enabled.
        if (!EventsManger.Claim()) return;
        claim?.SetActive(false);
        claimPop?.SetActive(false);
        MainMenuController.Instance?.ShowMessageText(EventStrings.Get("events.claimed"));
    }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        // Deactivating the page runs OnDisable, which is where the hint moves on.
        gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // OnPageLeft is true only when the gold was claimed and the hint has not moved since, so
        // the bullet-skin message appears on the first leave after the claim and not on later
        // ones.
        if (EventsManger.OnPageLeft()) MainMenuController.Instance?.ShowMessageText(EventStrings.Get("events.skin.hint"));
    }

    // ---- opening ----

    /// <summary>Shows the page over the main menu, building it there the first time.</summary>
    public static EventsPage? Open()
    {
        return MenuKit.OpenOverMenu(Build);
    }

    // ---- building ----

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    /// <summary>
    /// Two columns of 505 with a gap of 20 (RowGap times 2.5) fill the 1030 width of the list
    /// exactly; a wider row or gap would overrun it.
    /// </summary>
    static readonly Vector2 RowSize = new(505f, 66f);
    const float RowGap = 8f;
    /// <summary>
    /// Six rows at a pitch of 74 take 436 of the list's 470 height. More than twelve quests would
    /// start a third column outside the card.
    /// </summary>
    const int PerColumn = 6;

    /// <summary>Builds the page, hidden, over <paramref name="root"/> (a canvas).</summary>
    public static EventsPage Build(RectTransform root)
    {
        EventStrings.EnsureLoaded();
        var (layer, card) = MenuKit.Overlay(root, "Events", new Vector2(1080f, 630f), ArtPalette.Cool, new Vector2(0f, 8f));
        card.gameObject.AddComponent<PageMotion>();
        // Created before the parts because the buttons are bound to its methods.
        var ui = layer.gameObject.AddComponent<EventsPage>();

        MenuKit.OverlayHeader(card, "Star", ArtPalette.CoolLight, "events.title", ui.OnBack, nameof(OnBack), 32);

        // The countdown, or the button that starts it.
        var timer = MenuKit.Rect("Timer", card, TopRight, new Vector2(300f, 60f), new Vector2(-26f, -14f), TopRight);
        MenuKit.Label(MenuKit.Rect("Caption", timer, TopRight, new Vector2(300f, 20f), Vector2.Zero, TopRight), "", 14, MenuKit.TextDim, TextAnchor.MiddleRight, bold: true, term: "events.timer.caption");
        ui.timerText = MenuKit.Label(MenuKit.Rect("Time", timer, TopRight, new Vector2(300f, 38f), new Vector2(0f, -20f), TopRight), "23:59:59", 32, MenuKit.Amber, TextAnchor.MiddleRight, bold: true);
        ui.timerRoot = timer.gameObject;
        // Shares the top right corner with the timer; UpdateTimer keeps the two from showing
        // together.
        var ok = MenuKit.Rect("Ok", card, TopRight, new Vector2(250f, 56f), new Vector2(-26f, -16f), TopRight);
        MenuKit.Button(ok, "START EVENT", MenuLook.Primary, ui.OnOk, nameof(OnOk), "Next", "events.start", 20);
        ui.ok = ok.gameObject;

        // Below the required level: only how to open the page.
        var locked = MenuKit.Rect("Locked", card, Centre, new Vector2(800f, 200f), new Vector2(0f, -20f));
        MenuKit.Image(MenuKit.Rect("Lock", locked, TopLeft, new Vector2(90f, 90f), new Vector2(360f - 10f, 0f), TopLeft), MenuKit.Icon("Lock", 128, MenuKit.TextDim));
        MenuKit.Label(MenuKit.Rect("Text", locked, TopLeft, new Vector2(800f, 60f), new Vector2(0f, -110f), TopLeft), "", 26, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "events.locked");
        ui.lockedRoot = locked.gameObject;

        var quests = MenuKit.Rect("Quests", card, TopLeft, new Vector2(1030f, 540f), new Vector2(25f, -80f), TopLeft);
        ui.questsRoot = quests.gameObject;

        // The first reward, offered until it is taken.
        var pop = MenuKit.Rect("ClaimPop", quests, TopLeft, new Vector2(1030f, 58f), Vector2.Zero, TopLeft);
        MenuKit.Panel(pop, ArtPalette.Gold.WithAlpha(0.14f), 16f, edge: ArtPalette.Gold.WithAlpha(0.5f));
        MenuKit.Image(MenuKit.Rect("Gold", pop, TopLeft, new Vector2(38f, 38f), new Vector2(14f, -10f), TopLeft), MenuKit.Icon("Gift", 96, ArtPalette.Gold));
        MenuKit.Label(MenuKit.Rect("Text", pop, TopLeft, new Vector2(700f, 58f), new Vector2(64f, 0f), TopLeft), "", 20, MenuKit.Text, TextAnchor.MiddleLeft, bold: true, term: "events.claim.text");
        ui.claimPop = pop.gameObject;
        var claim = MenuKit.Rect("Claim", pop, TopRight, new Vector2(240f, 46f), new Vector2(-8f, -6f), TopRight);
        // The amount in this text is typed in, while the payment uses EventsManger.ClaimGold;
        // change both together.
        MenuKit.Button(claim, "CLAIM 5 GOLD", MenuLook.Primary, ui.OnClaim, nameof(OnClaim), null, "events.claim", 18);
        ui.claim = claim.gameObject;

        var list = MenuKit.Rect("Rows", quests, TopLeft, new Vector2(1030f, 470f), new Vector2(0f, -70f), TopLeft);
        for (int i = 0; i < EventsManger.Quests.Count; i++)
        {
            int col = i / PerColumn, line = i % PerColumn;
            var at = new Vector2(col * (RowSize.X + RowGap * 2.5f), -line * (RowSize.Y + RowGap));
            ui.rows.Add(BuildRow(list, "Quest" + (i + 1).ToString(CultureInfo.InvariantCulture), at));
        }
        return ui;
    }

    /// <summary>
    /// Lays out one row with its name and task empty; Show fills them, so language and progress are
    /// read at refresh and not here.
    /// </summary>
    static Row BuildRow(RectTransform parent, string name, Vector2 at)
    {
        var rt = MenuKit.Rect(name, parent, TopLeft, RowSize, at, TopLeft);
        MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.05f), 14f);
        var r = new Row { root = rt.gameObject };
        r.name = MenuKit.Label(MenuKit.Rect("Name", rt, TopLeft, new Vector2(300f, 28f), new Vector2(16f, -6f), TopLeft), "", 19, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        r.task = MenuKit.Label(MenuKit.Rect("Task", rt, TopLeft, new Vector2(316f, 24f), new Vector2(16f, -34f), TopLeft), "", 15, MenuKit.TextDim, TextAnchor.MiddleLeft);
        // Longer translations shrink rather than run into the bar.
        r.task.resizeTextForBestFit = true;
        r.task.resizeTextMinSize = 11;
        r.task.resizeTextMaxSize = 15;
        r.counter = MenuKit.Label(MenuKit.Rect("Counter", rt, TopRight, new Vector2(140f, 26f), new Vector2(-14f, -8f), TopRight), "0 / 1", 18, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        // The bar begins 341 from the row's left edge and the task text ends at 332, so widening
        // either by more than 9 makes them overlap.
        r.fill = MenuKit.Bar(MenuKit.Rect("Bar", rt, TopRight, new Vector2(150f, 10f), new Vector2(-14f, -42f), TopRight), ArtPalette.Cool);
        var done = MenuKit.Rect("Done", rt, TopRight, new Vector2(100f, 24f), new Vector2(-170f, -8f), TopRight);
        MenuKit.Panel(done, ArtPalette.Cash.WithAlpha(0.3f), 10f);
        MenuKit.Label(done, "Text", "", 13, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "events.done");
        r.done = done.gameObject;
        return r;
    }
}
