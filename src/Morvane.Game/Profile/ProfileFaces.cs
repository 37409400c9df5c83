using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The faces a player can wear: the catalogue's face gears, pictured by the gear painter, so the profile, the
/// gear store and the leaderboard show the same portrait.
/// </summary>
public static class ProfileFaces
{
    static List<grItem>? Catalogue => XmlInventory.Instance?.game.Gears.Faces;

    public static int Count => Catalogue?.Count ?? GearPainter.Faces.Length;

    /// <summary>The portrait of face <paramref name="index"/>; an index outside the list gets none.</summary>
    public static Sprite? Portrait(int index, int size = 160) =>
        index < 0 || index >= Count ? null
        : UiKit.Painted($"Face:{index}:{size}", "Face" + index, () => GearPainter.PaintFace(index, size));

    /// <summary>A face the player may wear: free, bought, or reached by level. Without a catalogue only the first.</summary>
    public static bool Owned(int index) => Catalogue is { } faces
        ? index >= 0 && index < faces.Count && faces[index].IsPurchased
        : index == 0;

    /// <summary>The face's name in the catalogue (a character's name, the same in every language).</summary>
    public static string Name(int index) => Catalogue is { } faces && index >= 0 && index < faces.Count ? faces[index].Name : "";
}
