using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>One thing the level road lists: what it is, its picture, the player level it waits for, its tilt.</summary>
public sealed record RoadEntry(string name, Sprite? icon, int level, float rotation);

/// <summary>
/// The level road: the skins, gears and bullet skins still waiting for the player's level. The first skin not
/// owned fills the main area; every later one and every gear and bullet skin not owned becomes a row, lowest
/// level first. Built once per showing of the page, so it follows what was bought meanwhile.
/// </summary>
public sealed class LevelProgress : Behaviour
{
    /// <summary>Gear and bullet positions the road looks at, per list.</summary>
    public const int GearPositions = 20;

    public Text? mainTitle, mainProgress, mainLevel;
    public Image? mainBar, mainIcon;
    public GameObject? mainArea;
    /// <summary>Where the rows' list is made, anew on each showing.</summary>
    public RectTransform? listArea;
    public UiScrollList? list;
    public Func<UiScrollList, RoadEntry, int, GameObject>? makeRow;
    public bool IsMainSkinSet { get; private set; }
    public readonly List<GameObject> levelOrder = [];
    public RoadEntry? Main { get; private set; }

    protected override void OnEnable() => ShowLevelItem();

    /// <summary>What the road shows for this catalogue at this player level.</summary>
    public static (RoadEntry? main, List<RoadEntry> rows) Entries(Game game, int playerLevel)
    {
        _ = playerLevel;
        RoadEntry? main = null;
        var rows = new List<RoadEntry>();
        foreach (var w in game.Weapons)
            foreach (var s in w.Skins)
            {
                if (s.IsPurchased) continue;
                var e = new RoadEntry(s.Name, s.Icon, s.LevelRequired, 17f);
                if (main == null) main = e;
                else rows.Add(e);
            }
        for (int p = 0; p < GearPositions; p++)
        {
            Gear(game.Gears.Faces, p, rows);
            Gear(game.Gears.Masks, p, rows);
            Gear(game.Gears.Helmets, p, rows);
            if (p < game.Bullets.Count && !game.Bullets[p].IsPurchased) rows.Add(new RoadEntry(game.Bullets[p].Name, game.Bullets[p].Icon, game.Bullets[p].ReqLevel, 0f));
        }
        // Stable: rows of one level keep the walk's order.
        var sorted = rows.OrderBy(r => r.level).ToList();
        return (main, sorted);
    }

    static void Gear(List<grItem> list, int p, List<RoadEntry> rows)
    {
        if (p < list.Count && !list[p].IsPurchased) rows.Add(new RoadEntry(list[p].Name, list[p].Icon, list[p].ReqLevel, 0f));
    }

    public void ShowLevelItem()
    {
        var game = XmlInventory.Instance?.game;
        if (game == null) return;
        int level = StatsManager.PlayerLevel;
        var (main, rows) = Entries(game, level);
        Main = main;
        IsMainSkinSet = main != null;
        if (mainArea != null) mainArea.SetActive(main != null);
        if (main != null)
        {
            if (mainTitle != null) mainTitle.text = main.name;
            if (mainProgress != null) mainProgress.text = Ratio(level, main.level);
            if (mainLevel != null) mainLevel.text = LevelText(main.level);
            if (mainBar != null) mainBar.fillAmount = Share(level, main.level);
            if (mainIcon != null) mainIcon.ShowSprite(main.icon);
        }
        levelOrder.Clear();
        if (listArea == null || makeRow == null) return;
        if (list != null) Destroy(list.gameObject);
        var holder = UiKit.Stretched("Rows", listArea);
        list = UiKit.ScrollList(holder, 8f);
        foreach (var e in rows) levelOrder.Add(makeRow(list, e, level));
    }

    /// <summary>"level/required"; a requirement of zero reads as reached.</summary>
    public static string Ratio(int level, int required) => Whole(level) + "/" + Whole(required);

    public static string LevelText(int required) => ProgressStrings.Format("progress.road.level", Whole(required));

    public static float Share(int level, int required) => required <= 0 ? 1f : Math.Clamp(level / (float)required, 0f, 1f);

    public void OnCloseClick()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnBackToMainMenu();
    }

    static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

}
