using Morvane.Engine;

namespace Morvane;

/// <summary>Play-script words for the tutorials: the selector <c>highlighted</c> is the element the tutorial points at.</summary>
public static class TutorialScripting
{
    public const string Highlighted = "highlighted";

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ScriptExtensions.For(world).RegisterSelector(Highlighted, () => TutorialHighlight.Highlighted);
    }
}
