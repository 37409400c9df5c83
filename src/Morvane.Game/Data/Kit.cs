using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>A consumable or survival kit (medikit, shield, grenade, ...) with the pack sizes it is sold in.</summary>
public class Kit : Item
{
    /// <summary>A granted consumable adds one to its count instead of being marked owned.</summary>
    public bool IsConsumable;
    public List<Pack> Packs = [];

    [XmlIgnore] public string PurchasedKey => Name + ivGroup.ToString();
    [XmlIgnore] public string PackIndexKey => Name + "PackIndex";

    /// <summary>Owned (non-consumable kits).</summary>
    [XmlIgnore]
    public bool IsPurchased
    {
        get => Prefs.GetInt(PurchasedKey) == 1;
        set => Prefs.SetInt(PurchasedKey, value ? 1 : 0);
    }

    /// <summary>Selected pack, a position in <see cref="Packs"/>.</summary>
    [XmlIgnore]
    public int PackIndex
    {
        get => DataGuard.Index(Prefs.GetInt(PackIndexKey), Packs.Count, $"Kit \"{Name}\" pack");
        set
        {
            if (DataGuard.InRange(value, Packs.Count, $"Kit \"{Name}\" pack")) Prefs.SetInt(PackIndexKey, value);
        }
    }

    [XmlIgnore] public Sprite? Icon => Packs.Count == 0 ? null : Packs[PackIndex].Icon;
}

/// <summary>One purchasable size of a kit.</summary>
public class Pack
{
    public string Name = "";
    public int Value;
    public int CashPrice;
    public int LevelRequired;
    public string DollarSKU = "";
    [XmlIgnore] public Sprite? Icon;
}
