namespace Morvane.Achievements;

/// <summary>
/// The catalogue: the game's achievements in their fixed order. The order is the save file's: record i is the
/// progress of entry i, so new entries go at the end.
/// </summary>
public sealed class AchievementsData
{
    public List<ItemData> gameAchievements = [];

    /// <summary>The game's own catalogue, each entry with empty progress.</summary>
    public static AchievementsData CreateDefault() => new()
    {
        gameAchievements =
        [
            Entry("0", "First Blood", "Bring down your first animal.", Type.EnemyKill, 1, 100, "Target"),
            Entry("1", "Clean Shot", "Land a shot on the head.", Type.HeadShot, 1, 150, "ZoomIn"),
            Entry("2", "First Trophy", "Win your first hunt.", Type.Tutorial, 1, 100, "Star"),
            Entry("3", "Rifleman", "Bring down 5 animals with a rifle.", Type.KillWithSniper, 5, 300, "Ammo"),
            Entry("4", "Seasoned Hunter", "Bring down 10 more animals.", Type.EnemyKill, 10, 400, "Target"),
            Entry("5", "Sharpshooter", "Land 10 more shots on the head.", Type.HeadShot, 10, 500, "ZoomIn"),
            Entry("6", "Tracker", "Win 5 hunts.", Type.Survive, 5, 400, "Trophy"),
            Entry("7", "Master Hunter", "Bring down 50 more animals.", Type.EnemyKill, 50, 1500, "Target"),
            Entry("8", "Legend of the Wild", "Win 25 more hunts.", Type.Survive, 25, 2000, "Star"),
        ],
    };

    static ItemData Entry(string id, string title, string description, Type type, int max, int reward, string icon) => new()
    {
        localizeID = id,
        Title = title,
        description = description,
        type = type,
        max = max,
        valueOfReward = reward,
        icon = icon,
    };
}
