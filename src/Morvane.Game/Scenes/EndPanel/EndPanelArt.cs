using System.Collections.Concurrent;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>Pictures of the end panel: the hunted animal's card, painted once per animal, scene and rarity.</summary>
internal static class EndPanelArt
{
    static readonly ConcurrentDictionary<(string, int, int), Lazy<Sprite>> cards = new();

    /// <summary>The card picture of <paramref name="animal"/> in the environment being hunted.</summary>
    public static Sprite Card(NewAnimal animal)
    {
        int env = XmlInventory.Instance?.selectedEnvirID ?? 0;
        int rarity = animal.thisCard != null ? (int)animal.thisCard.rarity : 0;
        var key = (animal.animalName, env, rarity);
        return cards.GetOrAdd(key, k => new Lazy<Sprite>(() =>
            new Sprite(CardArt.Paint(k.Item1, EnvironmentPalette.ForEnvironment(k.Item2), k.Item3), name: "Card" + k.Item1))).Value;
    }
}
