/*
 * Builds the achievements dialog in code and keeps its rows and totals in step with the manager's
 * progress. Build lays out a hidden layer, and the rows are made only when the screen is first
 * enabled, then reused. Each enabling attaches the screen through ShowStartDetail, which recounts
 * and pushes both totals back into ShowCompleted and ShowCollected; later collections reach the
 * same two methods while it stays attached. Disabling detaches it. The group that holds the rows
 * must be assigned before the first enabling.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>
/// The achievements screen, a dialog over the main menu: one row per catalogue entry, the collected share and
/// the badge of rewards waiting. Back and Escape close it.
/// </summary>
public sealed class AchievementsUI : Behaviour
{
    const int Columns = 2;
    /// <summary>
    /// Two columns and the doubled gap fill the 1000 wide row group exactly: 490 + 20 + 490. Its
    /// height of 520 takes five lines (5 * 92 + 4 * 10 = 500), so ten entries fit.
    /// </summary>
    static readonly Vector2 RowSize = new(490f, 92f);
    const float RowGap = 10f;

    public RectTransform? uiGroup;
    public Image? filler;
    public Text? ratioText;
    public GameObject? completedCounter;
    public Text? counterText;
    /// <summary>
    /// Filled by CreateItem and kept while the screen is closed, so rows[i] shows catalogue entry
    /// i. An empty list is what tells OnEnable to build.
    /// </summary>
    public readonly List<AchievementItem> rows = [];

    protected override void Awake() => ModalDialog.On(gameObject, OnBackButtonClick);

    protected override void OnEnable()
    {
        // Ensure comes first because CreateItem only looks at Instance and makes no rows when
        // there is no manager.
        var m = AchievementsManager.Ensure();
        if (rows.Count == 0) CreateItem();
        m.ShowStartDetail(this);
        // Progress may have moved while the screen was hidden, when nothing redraws the rows, so
        // reused rows are refreshed on every opening.
        foreach (var r in rows) r.Set();
    }

    protected override void OnDisable()
    {
        var m = AchievementsManager.Instance;
        // Detaches only if the manager still points here, so a screen attached later keeps its
        // updates. Instance is read rather than Ensure, so closing never creates a manager.
        if (m != null && ReferenceEquals(m.ui, this)) m.ui = null;
    }

    /// <summary>One row per catalogue entry, in catalogue order.</summary>
    public void CreateItem()
    {
        var m = AchievementsManager.Instance;
        if (m == null || uiGroup == null) return;
        var items = m.Items;
        // Rounds up, so the first column takes the odd entry: 9 entries give (9 + 1) / 2 = 5
        // lines, then 4. An empty catalogue gives 0, but the loop that divides by it does not run.
        int perColumn = (items.Count + Columns - 1) / Columns;
        for (int i = 0; i < items.Count; i++)
        {
            int col = i / perColumn, line = i % perColumn;
            var at = new Vector2(col * (RowSize.X + RowGap * 2f), -line * (RowSize.Y + RowGap));
            var row = BuildRow(uiGroup, "Achievement" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), at);
            row.SetData(items[i]);
            rows.Add(row);
        }
    }

    /// <summary>
    /// The number is of rewards waiting, not of all goals reached: collecting one lowers it, and at
    /// zero the badge disappears.
    /// </summary>
    public void ShowCompleted(int no)
    {
        if (counterText != null) counterText.text = AchievementItem.TwoDigits(no);
        completedCounter?.SetActive(no > 0);
    }

    public void ShowCollected(int no, int max)
    {
        // An empty catalogue shows an empty bar instead of dividing by zero. The cast keeps the
        // fraction: 3 of 9 fills a third, where integer division would give 0.
        if (filler != null) filler.fillAmount = max <= 0 ? 0f : MathX.Clamp01(no / (float)max);
        if (ratioText != null) ratioText.text = AchievementItem.TwoDigits(no) + " / " + AchievementItem.TwoDigits(max);
    }

    public void OnBackButtonClick()
    {
        MainMenuController.RaiseClickSound();
        // Deactivating leads to OnDisable, which detaches the screen; the object and its rows stay
        // for the next opening.
        gameObject.SetActive(false);
    }

    // ---- opening ----

    /// <summary>Shows the screen over the main menu, building it there the first time.</summary>
    public static AchievementsUI? Open()
    {
        return MenuKit.OpenOverMenu(Build);
    }

    // ---- building ----

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Y runs upwards, so offsets from the top anchors are negative to go down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Builds the screen, hidden, over <paramref name="root"/> (a canvas).</summary>
    public static AchievementsUI Build(RectTransform root)
    {
        AchievementStrings.EnsureLoaded();
        var layer = MenuKit.Stretched("Achievements", root);
        // Hidden before the component is added, because OnEnable needs uiGroup, which is assigned
        // last; run earlier, it would find null and build no rows.
        layer.gameObject.SetActive(false);
        MenuKit.Panel(layer, MenuKit.Veil with { a = 0.7f }, 0f, blocks: true);
        var card = MenuKit.Rect("Card", layer, Centre, new Vector2(1060f, 612f), new Vector2(0f, 12f));
        MenuKit.Panel(card, MenuKit.PanelDeep with { a = 1f }, 24f, blocks: true, MenuKit.Amber.WithAlpha(0.5f));
        card.gameObject.AddComponent<PageMotion>();
        var ui = layer.gameObject.AddComponent<AchievementsUI>();

        var back = MenuKit.Rect("Back", card, TopLeft, new Vector2(52f, 52f), new Vector2(22f, -18f), TopLeft);
        MenuKit.IconButton(back, "Back", MenuLook.Secondary, ui.OnBackButtonClick, nameof(OnBackButtonClick));
        MenuKit.Image(MenuKit.Rect("TitleIcon", card, TopLeft, new Vector2(40f, 40f), new Vector2(90f, -24f), TopLeft), MenuKit.Icon("Trophy", 96, ArtPalette.Gold));
        var title = MenuKit.Label(MenuKit.Rect("Title", card, TopLeft, new Vector2(420f, 52f), new Vector2(140f, -18f), TopLeft), "", 32, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        KeepOnTerm(title, "ach.title");

        // Collected share at the top right, with the badge of rewards waiting beside the title.
        var badge = MenuKit.Rect("CompletedCounter", card, TopLeft, new Vector2(44f, 32f), new Vector2(420f, -28f), TopLeft);
        MenuKit.Panel(badge, ArtPalette.Danger, 16f);
        ui.counterText = MenuKit.Label(badge, "Count", "00", 18, Color.white, TextAnchor.MiddleCenter, bold: true);
        ui.completedCounter = badge.gameObject;
        var caption = MenuKit.Label(MenuKit.Rect("CollectedCaption", card, TopRight, new Vector2(300f, 22f), new Vector2(-132f, -20f), TopRight), "", 14, MenuKit.TextDim, TextAnchor.MiddleRight, bold: true);
        KeepOnTerm(caption, "ach.collected.caption");
        ui.ratioText = MenuKit.Label(MenuKit.Rect("Ratio", card, TopRight, new Vector2(100f, 30f), new Vector2(-26f, -16f), TopRight), "00 / 00", 22, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
        ui.filler = MenuKit.Bar(MenuKit.Rect("CollectedBar", card, TopRight, new Vector2(406f, 10f), new Vector2(-26f, -52f), TopRight), ArtPalette.Gold);

        var group = MenuKit.Rect("Rows", card, TopLeft, new Vector2(1000f, 520f), new Vector2(30f, -90f), TopLeft);
        ui.uiGroup = group;
        return ui;
    }

    /// <summary>
    /// Sets the text at once as well as handing over the term, so the label reads correctly before
    /// LocalizedText has done anything.
    /// </summary>
    static void KeepOnTerm(Text label, string term)
    {
        label.text = AchievementStrings.Get(term);
        label.gameObject.AddComponent<LocalizedText>().term = term;
    }

    static AchievementItem BuildRow(RectTransform group, string name, Vector2 at)
    {
        var rt = MenuKit.Rect(name, group, TopLeft, RowSize, at, TopLeft);
        MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.05f), 16f, edge: MenuKit.Edge);
        // The screen is already active here, so the row's OnEnable can come before its data; Set
        // returns early until SetData supplies an entry.
        var row = rt.gameObject.AddComponent<AchievementItem>();
        // The warm glow under a row whose reward waits.
        var glow = MenuKit.Stretched("Ready", rt);
        // Set enables this image only while the reward can be collected.
        row.background = MenuKit.Panel(glow, MenuKit.Amber.WithAlpha(0.16f), 16f, edge: MenuKit.Amber.WithAlpha(0.8f));

        var iconFrame = MenuKit.Rect("IconFrame", rt, new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(14f, 0f));
        MenuKit.Panel(iconFrame, new Color(0f, 0f, 0f, 0.3f), 32f);
        // Starts without a sprite; Set chooses it from the entry and tints it by completion.
        row.icon = MenuKit.Image(MenuKit.Rect("Icon", iconFrame, Centre, new Vector2(40f, 40f), Vector2.Zero), null);

        row.title = MenuKit.Label(MenuKit.Rect("Title", rt, TopLeft, new Vector2(250f, 30f), new Vector2(92f, -8f), TopLeft), "", 21, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        // Long titles shrink from 21 down to 14 to stay within the fixed box.
        row.title.resizeTextForBestFit = true;
        row.title.resizeTextMinSize = 14;
        row.title.resizeTextMaxSize = 21;
        row.description = MenuKit.Label(MenuKit.Rect("Description", rt, TopLeft, new Vector2(250f, 24f), new Vector2(92f, -38f), TopLeft), "", 15, MenuKit.TextDim, TextAnchor.MiddleLeft);
        row.description.resizeTextForBestFit = true;
        row.description.resizeTextMinSize = 11;
        row.description.resizeTextMaxSize = 15;
        row.filler = MenuKit.Bar(MenuKit.Rect("Filler", rt, new Vector2(0f, 0f), new Vector2(180f, 8f), new Vector2(92f, 14f), new Vector2(0f, 0f)), MenuKit.Amber);
        row.count = MenuKit.Label(MenuKit.Rect("Count", rt, new Vector2(0f, 0f), new Vector2(80f, 22f), new Vector2(280f, 7f), new Vector2(0f, 0f)), "", 15, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);

        // Right: the reward, and below it the collect button, the collected mark or the lock of an open goal.
        row.reward = MenuKit.Label(MenuKit.Rect("Reward", rt, TopRight, new Vector2(126f, 26f), new Vector2(-12f, -8f), TopRight), "", 17, ArtPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        // The button, the collected mark and the lock share one spot and size. Set's three
        // conditions exclude each other, so exactly one is up once the row has data.
        var collect = MenuKit.Rect("RewardButton", rt, new Vector2(1f, 0f), new Vector2(126f, 44f), new Vector2(-12f, 10f), new Vector2(1f, 0f));
        // A click goes through the row to the manager's Collect, which updates the totals on this
        // screen, and then the row redraws itself.
        MenuKit.Button(collect, AchievementStrings.Get("ach.collect"), MenuLook.Primary, row.OnRewardCollectButton, nameof(AchievementItem.OnRewardCollectButton), null, "ach.collect", 17);
        row.rewardButton = collect.gameObject;

        var done = MenuKit.Rect("Collected", rt, new Vector2(1f, 0f), new Vector2(126f, 44f), new Vector2(-12f, 10f), new Vector2(1f, 0f));
        MenuKit.Image(MenuKit.Rect("Icon", done, new Vector2(0f, 0.5f), new Vector2(24f, 24f), new Vector2(6f, 0f)), MenuKit.Icon("Check", 64, ArtPalette.CoolLight));
        KeepOnTerm(MenuKit.Label(MenuKit.Rect("Label", done, new Vector2(1f, 0.5f), new Vector2(92f, 30f), Vector2.Zero, new Vector2(1f, 0.5f)), "", 15, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true), "ach.collected");
        row.collectedObject = done.gameObject;

        var open = MenuKit.Rect("Progress", rt, new Vector2(1f, 0f), new Vector2(126f, 44f), new Vector2(-12f, 10f), new Vector2(1f, 0f));
        MenuKit.Image(MenuKit.Rect("Icon", open, Centre, new Vector2(28f, 28f), Vector2.Zero), MenuKit.Icon("Lock", 64, MenuKit.TextDim));
        row.progressObject = open.gameObject;
        return row;
    }
}
