using Morvane.Engine;

namespace Morvane;

/// <summary>The story missions' content hook: mission 1's levels, the play-script commands and the figures' look-at scenes.</summary>
public static class StoryMissions
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered("Figures")) FigurePreview.Register(world);
        PoacherWar.Install(world);
        StoryScripting.Install(world);
    }
}
