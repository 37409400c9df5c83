using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Marks a label that shows what a player typed or a service sent (a hunter's name on the board), so the
/// language lint does not look it up in the string tables.
/// </summary>
public sealed class VerbatimText : Component
{
    /// <summary>Marks <paramref name="t"/>'s object once.</summary>
    public static Text Mark(Text t)
    {
        if (t.GetComponent<VerbatimText>() == null) t.gameObject.AddComponent<VerbatimText>();
        return t;
    }
}
