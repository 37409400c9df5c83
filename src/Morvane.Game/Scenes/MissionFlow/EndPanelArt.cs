using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>Pictures of the end panel: the hunted animal's card, painted once per animal, scene and rarity.</summary>
internal static class EndPanelArt
{
    /// <summary>The card picture of <paramref name="animal"/> in the environment being hunted.</summary>
    public static Sprite Card(NewAnimal animal)
    {
        int env = XmlInventory.Instance?.selectedEnvirID ?? 0;
        int rarity = animal.thisCard != null ? (int)animal.thisCard.rarity : 0;
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Card:{animal.animalName}/{env}/{rarity}");
        return UiKit.Painted(key, "Card" + animal.animalName, () => CardArt.Paint(animal.animalName, EnvironmentPalette.ForEnvironment(env), rarity))!;
    }
}
