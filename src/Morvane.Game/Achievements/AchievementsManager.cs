using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>
/// The one persistent achievements manager: the catalogue with its progress, reports by type, the unlock
/// banner, collecting rewards, and the save file in the data folder. Made on first use (a report from a hunt,
/// the menu's button), so no scene has to place it.
/// </summary>
public sealed class AchievementsManager : PersistentSingleton<AchievementsManager>
{
    public const string DefaultFileName = "achievements.dat";

    /// <summary>The save file's name in the data folder.</summary>
    public string fileName = DefaultFileName;
    /// <summary>The folder the file lives in; null takes the application's data folder (none in a bare test world).</summary>
    public string? folder;
    public AchievementsData data = AchievementsData.CreateDefault();
    /// <summary>The screen currently attached, or null.</summary>
    public AchievementsUI? ui;
    public int tempCompleted;
    public int tempCollected;
    public int maxItems;

    UnlockBanner? banner;

    public static AchievementsManager? Instance => Live;

    /// <summary>The live manager, made now when there is none.</summary>
    public static AchievementsManager Ensure() => Live ?? new GameObject("AchievementsManager").AddComponent<AchievementsManager>();

    // ---- what gameplay reports ----

    /// <summary>An animal brought down by the player with <paramref name="weapon"/>.</summary>
    public static void ReportKill(InventoryType weapon)
    {
        var m = Ensure();
        m.UpdateAchievements(Type.EnemyKill, 1);
        // The hit rules and the bullet camera name no weapon: their shots come from the player's rifle.
        if (weapon is InventoryType.None or (>= InventoryType.Sniper_1 and <= InventoryType.Sniper_6)) m.UpdateAchievements(Type.KillWithSniper, 1);
    }

    /// <summary>A shot that landed on a head.</summary>
    public static void ReportHeadShot() => Ensure().UpdateAchievements(Type.HeadShot, 1);

    /// <summary>A hunt or mission won; the first one also counts as the finished first hunt.</summary>
    public static void ReportHuntWon()
    {
        var m = Ensure();
        m.UpdateAchievements(Type.Survive, 1);
        m.UpdateAchievements(Type.Tutorial, 1);
    }

    protected override void Awake()
    {
        if (!Claim()) return;
        Load();
    }

    public IReadOnlyList<ItemData> Items => data.gameAchievements;

    /// <summary>The save file's full path; null when there is no data folder (progress then lasts the session).</summary>
    public string? FilePath
    {
        get
        {
            var dir = folder ?? World.Current.Services.Get<IApplication>()?.persistentDataPath;
            return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, fileName);
        }
    }

    public int CompletedCount
    {
        get => tempCompleted;
        set
        {
            tempCompleted = value;
            ui?.ShowCompleted(value);
        }
    }

    public int CollectedCount
    {
        get => tempCollected;
        set
        {
            tempCollected = value;
            ui?.ShowCollected(value, maxItems);
        }
    }

    /// <summary>The progress records of every entry in order; setting assigns them by position.</summary>
    public List<ItemValue> ValueList
    {
        get => [.. data.gameAchievements.Select(d => d.values.Copy())];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var items = data.gameAchievements;
            for (int i = 0; i < items.Count && i < value.Count; i++)
            {
                var v = value[i].Copy();
                // The goal decides completion; a file cannot hand out a reward for a goal not reached.
                v.isCompleted = v.current >= items[i].max;
                if (!v.isCompleted) v.isRewadCollect = false;
                items[i].values = v;
            }
        }
    }

    /// <summary>
    /// Adds <paramref name="addValue"/> to the first open entry of <paramref name="type"/> in catalogue order;
    /// the entry that reaches its goal shows the banner. Returns the entry that moved, or null when none is open.
    /// </summary>
    public ItemData? UpdateAchievements(Type type, int addValue)
    {
        // Counters never go down.
        if (addValue <= 0) return null;
        foreach (var item in data.gameAchievements)
        {
            var v = item.values;
            if (v.isCompleted || item.type != type || v.current >= item.max) continue;
            v.current = (int)Math.Min((long)v.current + addValue, int.MaxValue);
            if (v.current >= item.max)
            {
                v.isCompleted = true;
                Log.Debug("Achievement completed: " + item.Title);
                ShowBanner(item);
                CompletedCount += 1;
            }
            Save();
            return item;
        }
        return null;
    }

    void ShowBanner(ItemData item)
    {
        if (banner == null) banner = UnlockBanner.Create(transform);
        banner.Show(item.LocalTitle, item.icon, AchievementStrings.Get("ach.unlocked"));
    }

    /// <summary>The banner, once one has been shown (the screen and scripts look at it).</summary>
    public UnlockBanner? Banner => banner;

    /// <summary>Attaches the screen and counts the completed and the collected entries afresh.</summary>
    public void ShowStartDetail(AchievementsUI? screen)
    {
        ui = screen;
        maxItems = data.gameAchievements.Count;
        tempCompleted = 0;
        tempCollected = 0;
        foreach (var item in data.gameAchievements)
        {
            if (item.values.isRewadCollect) tempCollected++;
            else if (item.values.isCompleted) tempCompleted++;
        }
        CompletedCount = tempCompleted;
        CollectedCount = tempCollected;
    }

    /// <summary>
    /// Pays a completed entry's experience once and marks it collected. False (and nothing paid) for an entry
    /// that is still open or already collected.
    /// </summary>
    public bool Collect(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var v = item.values;
        if (!v.isCompleted || v.isRewadCollect) return false;
        v.isRewadCollect = true;
        CompletedCount -= 1;
        CollectedCount += 1;
        Save();
        var stats = StatsManager.Instance;
        if (stats != null) stats.Xps = PriceRules.AddSaturated(stats.Xps, item.valueOfReward);
        else Prefs.SetInt(StatsManager.XpsKey, PriceRules.AddSaturated(Prefs.GetInt(StatsManager.XpsKey), item.valueOfReward));
        SoundController.Instance?.PlaySound(SoundType.Click);
        Log.Debug("Achievement reward collected: " + item.Title + " +" + item.valueOfReward.ToString(System.Globalization.CultureInfo.InvariantCulture) + " XP");
        return true;
    }

    /// <summary>Writes every entry's progress (no file without a data folder).</summary>
    public bool Save()
    {
        var path = FilePath;
        return path != null && AchievementsSaveFile.Save(path, ValueList);
    }

    /// <summary>Reads the save file into the catalogue; a missing or damaged file leaves the catalogue's own progress.</summary>
    public void Load()
    {
        maxItems = data.gameAchievements.Count;
        var path = FilePath;
        if (path == null || !File.Exists(path))
        {
            Log.Debug("not Exist");
            return;
        }
        Log.Debug("Exist");
        var result = AchievementsSaveFile.Load(path);
        if (result.Values != null) ValueList = result.Values;
    }
}
