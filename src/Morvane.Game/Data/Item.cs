using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>Base of weapons and kits: display name, type, group and the count shown on the store tile.</summary>
public class Item
{
    public string Name = "";
    public InventoryType ivType;
    public InventoryGroup ivGroup;
    /// <summary>For a weapon its type number: copied into <see cref="ivType"/> on load and naming its skin image folder.</summary>
    public int TypeId;
    public int GroupId;
    /// <summary>The store tile shows ValueName + " :" before the count.</summary>
    public string ValueName = "";
    public int DefaultValue;
    /// <summary>A line of flavour for the store's detail view; optional.</summary>
    public string Description = "";

    // Enum names go into keys as written; a value without a member is written as its number (ToString does both).
    [XmlIgnore] public string ValueKey => Name + ivGroup.ToString() + "Value";

    /// <summary>Count held (kits) or shown on the tile (weapons).</summary>
    [XmlIgnore]
    public int Value
    {
        get => Prefs.GetInt(ValueKey, DefaultValue);
        set => Prefs.SetInt(ValueKey, value);
    }

    public override string ToString() => $"{GetType().Name}({Name}, {ivType})";
}
