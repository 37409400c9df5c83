using System.Globalization;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Cards won in a pack stay playable: the asset's own flag lives only for this run, so the win is also stored,
/// and read back into the run-time cards whenever the card screens load them.
/// </summary>
public static class CardUnlocks
{
    public const string KeyStem = "animalUnlocked_";

    public static string Key(int animalID) => KeyStem + animalID.ToString(CultureInfo.InvariantCulture);

    public static bool IsWon(int animalID) => Prefs.GetInt(Key(animalID)) == 1;

    /// <summary>Makes the card playable now (asset and run-time card) and after every later start.</summary>
    public static void MarkWon(AnimalCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        card.unlocked = true;
        Prefs.SetInt(Key(card.animalID), 1);
        foreach (var c in Cards())
            if (c.animalID == card.animalID || ReferenceEquals(c.thisCard, card)) c.isUnlocked = true;
    }

    /// <summary>Copies the stored wins into the catalogue's cards and their assets.</summary>
    public static void Apply(XmlInventory? catalogue = null)
    {
        foreach (var c in Cards(catalogue))
        {
            if (!IsWon(c.animalID)) continue;
            c.isUnlocked = true;
            if (c.thisCard != null) c.thisCard.unlocked = true;
        }
    }

    static List<NewAnimal> Cards(XmlInventory? catalogue = null) => (catalogue ?? XmlInventory.Instance)?.Cards ?? [];
}

/// <summary>The cards' generated pictures: the animal in its first environment, framed in its rarity colour.</summary>
public static class CardPictures
{
    static readonly StaticSlot<Dictionary<(int id, int env), Sprite>> cache = new(() => []);

    /// <summary>Whether pictures are drawn at all; tests and tools without art switch it off.</summary>
    public static bool Enabled { get => enabled.Value; set => enabled.Value = value; }
    static readonly StaticSlot<bool> enabled = new(() => true);

    /// <summary>The card's picture in <paramref name="environment"/>, or in the first one it is found in when that is not given.</summary>
    public static Sprite? For(NewAnimal? card, int environment = -1)
    {
        if (card == null) return null;
        if (!Enabled) return card.icon;
        int env = environment >= 0 ? environment : card.Environments.Count > 0 ? card.Environments[0] : 0;
        var map = cache.Value;
        if (map.TryGetValue((card.animalID, env), out var s)) return s;
        int rarity = card.thisCard != null ? (int)card.thisCard.rarity : 0;
        var tex = CardArt.Paint(card.animalName, EnvironmentPalette.ForEnvironment(env), rarity);
        s = new Sprite(tex, name: "Card" + card.animalID.ToString(CultureInfo.InvariantCulture));
        map[(card.animalID, env)] = s;
        return s;
    }

    public static Sprite? For(AnimalCard? card)
    {
        if (card == null) return null;
        var run = XmlInventory.Instance?.Cards.Find(c => c.animalID == card.animalID);
        return run != null ? For(run) : card.icon;
    }
}
