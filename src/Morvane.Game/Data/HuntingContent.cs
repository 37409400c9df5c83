using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The hunting content file: environments, the animal cards, the card-pack sequence and the hunting profile's
/// level table. Loaded once per world, so every scene wires the same card objects.
/// </summary>
[XmlRoot("Hunting")]
public class HuntingContent
{
    [XmlArrayItem("Environment")] public List<HuntingEnvironment> Environments = [];
    [XmlArrayItem("AnimalCard")] public List<AnimalCard> Cards = [];
    [XmlArrayItem("CardPack")] public List<CardPack> Packs = [];
    /// <summary>Experience needed to leave each hunting profile level, indexed by level.</summary>
    public List<int> ProfileLevelXP = [];

    static readonly XmlSerializer serializer = CreateSerializer();
    static readonly StaticSlot<HuntingContent?> current = new();

    /// <summary>This world's hunting content, read from the content folder on first use.</summary>
    public static HuntingContent Current
    {
        get => current.Value ??= Parse(GameContent.ReadText(GameContent.CardsFileName).text, GameContent.CardsFileName);
        set => current.Value = value;
    }

    public static HuntingContent Parse(string text, string fileName = GameContent.CardsFileName)
    {
        var content = GameContent.Deserialize<HuntingContent>(serializer, text, fileName);
        foreach (var c in content.Cards)
        {
            c.name = c.animalName;
            c.ResetToStart();
        }
        return content;
    }

    // Cards are engine assets; the asset base's bookkeeping is not content.
    static XmlSerializer CreateSerializer()
    {
        var overrides = new XmlAttributeOverrides();
        overrides.Add(typeof(Asset), nameof(Asset.name), new XmlAttributes { XmlIgnore = true });
        overrides.Add(typeof(Asset), nameof(Asset.version), new XmlAttributes { XmlIgnore = true });
        return new XmlSerializer(typeof(HuntingContent), overrides);
    }

    public AnimalCard? CardById(int animalID) => Cards.Find(c => c.animalID == animalID);

    /// <summary>The cards of a pack, in the pack's order; ids without a card are skipped.</summary>
    public List<AnimalCard> CardsOf(CardPack pack)
    {
        var list = new List<AnimalCard>();
        foreach (var id in pack.Animals)
            if (CardById(id) is { } c) list.Add(c);
        return list;
    }
}

/// <summary>A hunting environment; its id is its list position (backdrop, sky and card list use it).</summary>
public class HuntingEnvironment
{
    public int Id;
    public string Name = "";
    /// <summary>Player level that opens it.</summary>
    public int UnlockLevel;
    public string Description = "";
}

/// <summary>One card pack of the fixed pack sequence: silver plus one card of each listed animal.</summary>
public class CardPack
{
    public string packName = "";
    public int Silver;
    /// <summary>animalIDs of the cards it holds.</summary>
    public List<int> Animals = [];
}
