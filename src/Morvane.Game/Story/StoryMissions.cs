using Morvane.Engine;

namespace Morvane;

/// <summary>The story missions' content hook: the missions' levels, the play-script commands and the figures' look-at scenes.</summary>
public static class StoryMissions
{
    /// <summary>
    /// The main menu's POACHER WAR button: plays the mission's current level (the one after the last won)
    /// behind the menu's loading page, through the one start request.
    /// </summary>
    public static void StartPoacherWar() => StartMission(PoacherWar.Mission);

    /// <summary>The main menu's IRON COAST button: the same, for mission 2.</summary>
    public static void StartIronCoast() => StartMission(IronCoast.Mission);

    static void StartMission(int mission)
    {
        var stats = StatsManager.Instance;
        if (stats != null) stats.CurrentMissionNo = mission;
        else Prefs.SetInt(StatsManager.CurrentMissionNoKey, mission);
        int level = stats?.CurrentLevelNo ?? 0;
        MainMenuController.Instance?.ShowLoadingPage();
        HuntStart.Begin(HuntStart.Decide(mission, level, null, -1), HuntOrigin.Menu);
    }

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered("Figures")) FigurePreview.Register(world);
        RoamerScripting.Install(world);
        PatrolPreview.Register(world);
        PoacherWar.Install(world);
        IronCoast.Install(world);
        CoastScripting.Install(world);
        StoryScripting.Install(world);
    }
}
