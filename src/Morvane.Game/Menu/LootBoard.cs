/*
 * Draws the daily loot box and the offline income from state held elsewhere: the board keeps only
 * its labels, its buttons and the time of its next redraw. Build creates the controls and binds
 * the buttons to the handlers. From then on Show is the one place that writes the changing texts
 * and button states, run on enabling, about four times a second from Update, and at the end of a
 * button press. The handlers leave the rules of opening, collecting and buying to DailyLoot and
 * OfflineIncome, then redraw.
 */
using System.Numerics;
using System.Globalization;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The daily loot box and the offline income on the bonus page: each shows its countdown; the box opens once a
/// day, banked income hours are collected by hand, and income levels are bought here.
/// </summary>
public sealed class LootBoard : Behaviour
{
    /// <summary>
    /// Filled in by Build and checked for null at each use in Show, so a board without one of these
    /// controls still refreshes the rest.
    /// </summary>
    public Text? lootHint, lootTimer, lootDay, incomeTimer, incomeRate, incomePending, upgradePrice;
    public Button? openButton, collectButton, upgradeButton;

    protected override void OnEnable() => Show();

    /// <summary>
    /// Unscaled time at which Update redraws next. Each completed Show moves it, so a button press
    /// also postpones the timed redraw.
    /// </summary>
    float nextShow;

    // The countdowns tick in whole seconds: redrawing them every frame would only rebuild the same texts.
    protected override void Update()
    {
        // Unscaled time keeps the countdowns moving when the game's time scale is zero.
        if (Time.unscaledTime >= nextShow) Show();
    }

    void Show()
    {
        var stats = StatsManager.Instance;
        // Leaves before nextShow is moved on, so an overdue board tries again each frame until the
        // statistics exist.
        if (stats == null) return;
        // A redraw at 10.0 makes the next one due at 10.25, so a countdown's new second appears
        // about a quarter second late at worst.
        nextShow = Time.unscaledTime + 0.25f;
        bool ready = DailyLoot.Refresh(stats);
        // DayIndex counts from zero: index 0 is shown as day 1.
        int day = DailyLoot.DayIndex + 1;
        if (lootHint != null)
            lootHint.text = ready ? MenuStrings.Format("loot.box.collect", day) : MenuStrings.Get("loot.box.next");
        if (lootTimer != null) lootTimer.text = ready ? "" : DailyLoot.Countdown(stats.DailyBonusTime, StoredDate.Now);
        if (lootDay != null) lootDay.text = MenuStrings.Format("loot.box.day", day, DailyLoot.Days.Count);
        if (openButton != null) openButton.interactable = ready;

        // Runs before the income labels are written, so the pending sum and the collect button
        // reflect the hours counted in this same redraw.
        OfflineIncome.CountHours();
        // Income is counted by the hour: the timer runs to the next one, not to a day.
        if (incomeTimer != null) incomeTimer.text = OfflineIncome.NextHourText(StoredDate.Now);
        if (incomeRate != null) incomeRate.text = MenuStrings.Format("loot.income.rate", OfflineIncome.Rate);
        if (incomePending != null) incomePending.text = "+" + OfflineIncome.PendingCash.ToString(CultureInfo.InvariantCulture);
        if (collectButton != null) collectButton.interactable = OfflineIncome.PendingCash > 0;
        if (upgradePrice != null) upgradePrice.text = OfflineIncome.UpgradePrice.ToString(CultureInfo.InvariantCulture);
    }

    public void OnOpen()
    {
        var stats = StatsManager.Instance;
        if (stats == null) return;
        MainMenuController.RaiseClickSound();
        var day = DailyLoot.Open(stats, XmlInventory.Instance);
        // Open returns null when it gives no day's loot; then no message appears, and the redraw
        // below still brings the button up to date.
        if (day != null) MainMenuController.Instance?.ShowMessageText(MenuStrings.Get("loot.box.opened"));
        Show();
    }

    public void OnCollect()
    {
        var stats = StatsManager.Instance;
        if (stats == null) return;
        MainMenuController.RaiseClickSound();
        OfflineIncome.Collect(stats);
        Show();
    }

    public void OnUpgrade()
    {
        var stats = StatsManager.Instance;
        if (stats == null) return;
        MainMenuController.RaiseClickSound();
        // The upgrade button is not disabled by price, so a refused purchase is answered here with
        // a message.
        if (!OfflineIncome.BuyUpgrade(stats)) MainMenuController.Instance?.ShowMessageText(MenuStrings.Get("loot.income.nocash"));
        Show();
    }

    /// <summary>
    /// Corners for placing controls, with y pointing up. Offsets run inwards from the corner:
    /// negative x from a right edge, negative y from the top.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Builds the two strips side by side into <paramref name="area"/>.</summary>
    internal static LootBoard Build(GameObject page, RectTransform area)
    {
        // Added first because the buttons below bind to its methods. If it is enabled at once,
        // Show meets null fields and skips them; a later redraw fills the labels, which are built
        // empty.
        var b = page.AddComponent<LootBoard>();
        var box = MenuKit.Rect("Loot", area, BottomLeft, new Vector2(418f, 180f), new Vector2(0f, 0f));
        MenuKit.Panel(box, new Color(1f, 1f, 1f, 0.05f), 18f, edge: ArtPalette.Amber.WithAlpha(0.4f));
        MenuKit.Label(MenuKit.Rect("Title", box, TopLeft, new Vector2(260f, 40f), new Vector2(18f, -10f)), "DAILY LOOT", 24, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true, term: "loot.box.title");
        b.lootDay = MenuKit.Label(MenuKit.Rect("Day", box, TopRight, new Vector2(140f, 40f), new Vector2(-18f, -10f)), "", 18, MenuKit.TextDim, TextAnchor.MiddleRight, bold: true);
        b.lootHint = MenuKit.Label(MenuKit.Rect("Hint", box, TopLeft, new Vector2(390f, 34f), new Vector2(18f, -52f)), "", 18, MenuKit.Text, TextAnchor.MiddleLeft);
        b.lootTimer = MenuKit.Label(MenuKit.Rect("Timer", box, TopLeft, new Vector2(390f, 36f), new Vector2(18f, -86f)), "", 28, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        b.openButton = MenuKit.Button(MenuKit.Rect("Open", box, BottomRight, new Vector2(200f, 56f), new Vector2(-16f, 14f)), "OPEN", MenuLook.Primary, b.OnOpen, nameof(OnOpen), "Gift", "loot.box.open", 22);

        // The strips hang from opposite corners, each 418 wide, so the area needs at least 836
        // units to keep them apart.
        var inc = MenuKit.Rect("Income", area, BottomRight, new Vector2(418f, 180f), new Vector2(0f, 0f));
        MenuKit.Panel(inc, new Color(1f, 1f, 1f, 0.05f), 18f, edge: ArtPalette.Cash.WithAlpha(0.4f));
        MenuKit.Label(MenuKit.Rect("Title", inc, TopLeft, new Vector2(260f, 40f), new Vector2(18f, -10f)), "OFFLINE INCOME", 24, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true, term: "loot.income.title");
        b.incomeRate = MenuKit.Label(MenuKit.Rect("Rate", inc, TopRight, new Vector2(140f, 40f), new Vector2(-18f, -10f)), "", 18, MenuKit.TextDim, TextAnchor.MiddleRight, bold: true);
        b.incomeTimer = MenuKit.Label(MenuKit.Rect("Timer", inc, TopLeft, new Vector2(220f, 36f), new Vector2(18f, -52f)), "", 24, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        b.incomePending = MenuKit.Label(MenuKit.Rect("Pending", inc, TopRight, new Vector2(160f, 36f), new Vector2(-18f, -52f)), "", 28, MenuKit.Amber, TextAnchor.MiddleRight, bold: true);
        b.collectButton = MenuKit.Button(MenuKit.Rect("Collect", inc, BottomLeft, new Vector2(180f, 56f), new Vector2(16f, 14f)), "COLLECT", MenuLook.Primary, b.OnCollect, nameof(OnCollect), "Plus", "loot.income.collect", 20);
        b.upgradeButton = MenuKit.Button(MenuKit.Rect("Upgrade", inc, BottomRight, new Vector2(190f, 56f), new Vector2(-16f, 14f)), "UPGRADE", MenuLook.Secondary, b.OnUpgrade, nameof(OnUpgrade), "Upgrade", "loot.income.upgrade", 20);
        // Sits just above the upgrade button, whose top is at 14 + 56 = 70; starting at 74 leaves
        // 4 units between them.
        b.upgradePrice = MenuKit.Label(MenuKit.Rect("Price", inc, BottomRight, new Vector2(190f, 24f), new Vector2(-16f, 74f)), "", 16, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true);
        return b;
    }
}
