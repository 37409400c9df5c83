using Morvane.Engine;

namespace Morvane;

/// <summary>The story missions' content hook: their levels, play-script commands and look-at scenes.</summary>
public static class StoryMissions
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered("Figures")) FigurePreview.Register(world);
    }
}
