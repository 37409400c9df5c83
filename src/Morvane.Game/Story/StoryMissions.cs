using Morvane.Engine;

namespace Morvane;

/// <summary>The story missions' content hook: mission 1's levels, the play-script commands and the figures' look-at scenes.</summary>
public static class StoryMissions
{
    /// <summary>
    /// The main menu's POACHER WAR button: plays the mission's current level (the one after the last won)
    /// behind the menu's loading page, through the one start request.
    /// </summary>
    public static void StartPoacherWar()
    {
        var stats = StatsManager.Instance;
        if (stats != null) stats.CurrentMissionNo = PoacherWar.Mission;
        else Prefs.SetInt(StatsManager.CurrentMissionNoKey, PoacherWar.Mission);
        int level = stats?.CurrentLevelNo ?? 0;
        MainMenuController.Instance?.ShowLoadingPage();
        HuntStart.Begin(HuntStart.Decide(PoacherWar.Mission, level, null, -1), HuntOrigin.Menu);
    }

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered("Figures")) FigurePreview.Register(world);
        if (!world.Scenes.IsRegistered("Roamers")) RoamerPreview.Register(world);
        PatrolPreview.Register(world);
        PoacherWar.Install(world);
        StoryScripting.Install(world);
    }
}
