using System.Globalization;
using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>A rifle of the catalogue: skins and four upgrade tracks. Ownership and selection live in the preference store.</summary>
public class Weapon : Item
{
    public List<Skin> Skins = [];
    public ivUpgrade Damage = new();
    public ivUpgrade Range = new();
    public ivUpgrade Zoom = new();
    public ivUpgrade ClipSize = new();

    [XmlIgnore] public string PurchasedKey => Name + ivType.ToString();
    [XmlIgnore] public string SkinIndexKey => Name + "SkinIndex";

    /// <summary>Selected skin, a position in <see cref="Skins"/>. A stored value outside the list reads as the nearest skin.</summary>
    [XmlIgnore]
    public int SkinIndex
    {
        get => DataGuard.Index(Prefs.GetInt(SkinIndexKey), Skins.Count, $"Weapon \"{Name}\" skin");
        set
        {
            if (DataGuard.InRange(value, Skins.Count, $"Weapon \"{Name}\" skin")) Prefs.SetInt(SkinIndexKey, value);
        }
    }

    [XmlIgnore] public Skin? SelectedSkin => Skins.Count == 0 ? null : Skins[SkinIndex];

    /// <summary>A weapon costs what its selected skin costs.</summary>
    [XmlIgnore] public int Cash => SelectedSkin?.DiscountCash ?? 0;

    /// <summary>Discount steps of the selected skin.</summary>
    [XmlIgnore]
    public int DiscountID
    {
        get => SelectedSkin?.DiscountID ?? 0;
        set { var s = SelectedSkin; if (s != null) s.DiscountID = value; }
    }

    [XmlIgnore] public Sprite? SkinIcon => SelectedSkin?.Icon;

    /// <summary>
    /// Bought, or free at its selected skin's price. A weapon whose first skin is free (the starter rifle) stays
    /// owned whichever skin is selected, so selecting a bought skin never takes the rifle away.
    /// </summary>
    [XmlIgnore]
    public bool IsPurchased
    {
        get => Prefs.GetInt(PurchasedKey) == 1 || Cash <= 0 || (Skins.Count > 0 && Skins[0].DiscountCash <= 0);
        set => Prefs.SetInt(PurchasedKey, value ? 1 : 0);
    }

    /// <summary>The track an upgrade type names (Clip is the ClipSize track); null for Skin and None.</summary>
    public ivUpgrade? GetUpgrade(UpgradeType type) => type switch
    {
        UpgradeType.Zoom => Zoom,
        UpgradeType.Clip => ClipSize,
        UpgradeType.Damage => Damage,
        UpgradeType.Range => Range,
        _ => null,
    };

    /// <summary>Field of view (degrees) a ×1 zoom would give at the scope's full zoom; a ×4 scope gives 6°.</summary>
    public const float ZoomFovAtOne = 24f;

    /// <summary>The scope's field of view at full zoom: the zoom track's magnification, so each zoom level reaches further.</summary>
    [XmlIgnore] public float StrongestFieldOfView => ZoomFovAtOne / Math.Max(1, Zoom.Value);

    /// <summary>The four tracks in <see cref="UpgradeType"/> order.</summary>
    [XmlIgnore] public IReadOnlyList<ivUpgrade> Tracks => [Zoom, ClipSize, Damage, Range];
}

/// <summary>Something bought for a weapon with a price that discounts can lower; base of <see cref="Skin"/>.</summary>
public class WeaponUpgrade
{
    public string Name = "";
    public int CashPrice;
    public int CoinPrice;
    /// <summary>The ownership key.</summary>
    public string DollarSKU = "";
    /// <summary>Player level the level road ties this skin to.</summary>
    public int LevelRequired;
    [XmlIgnore] public Sprite? Icon;

    [XmlIgnore] public string DiscountKey => Name + "Upgrade";

    /// <summary>Discount steps (5 % each). Skins that share a Name share their discount.</summary>
    [XmlIgnore]
    public int DiscountID
    {
        get => PriceRules.ClampSteps(Prefs.GetInt(DiscountKey), DiscountKey);
        set => Prefs.SetInt(DiscountKey, value);
    }

    [XmlIgnore] public int DiscountCash => PriceRules.Apply(CashPrice, DiscountID);

    /// <summary>Bought, or discounted to nothing (which includes every free skin).</summary>
    [XmlIgnore]
    public bool IsPurchased
    {
        get => Prefs.GetInt(DollarSKU) == 1 || PriceRules.Discount(CashPrice, DiscountID) == CashPrice;
        set => Prefs.SetInt(DollarSKU, value ? 1 : 0);
    }

    public override string ToString() => $"{GetType().Name}({Name}, {CashPrice})";
}

public class Skin : WeaponUpgrade { }

/// <summary>One upgrade track of one weapon: the stat value at each level and the price of the next level.</summary>
public class ivUpgrade
{
    public string Name = "";
    /// <summary>Price of the first upgrade.</summary>
    public int StartCash = 100;
    /// <summary>Price increase per level already bought.</summary>
    public int CashFactor = 5;
    public List<int> Values = [];
    /// <summary>The owning weapon; set on load.</summary>
    public InventoryType parent;

    /// <summary>For example "2Zoom_Upgrade" for the Zoom track of the weapon with type 2.</summary>
    [XmlIgnore] public string Unique => ((int)parent).ToString(CultureInfo.InvariantCulture) + Name + "_Upgrade";
    [XmlIgnore] public string IndexKey => Unique + "Upgrade";
    [XmlIgnore] public string DiscountKey => Unique + "DiscountID";

    /// <summary>Level reached on the track. Writing a level past the last value keeps the current level.</summary>
    [XmlIgnore]
    public int Index
    {
        get => DataGuard.Index(Prefs.GetInt(IndexKey), Values.Count, $"Upgrade \"{Unique}\" level");
        set
        {
            if (value >= Values.Count) value = Index;
            Prefs.SetInt(IndexKey, value);
        }
    }

    [XmlIgnore]
    public int DiscountID
    {
        get => PriceRules.ClampSteps(Prefs.GetInt(DiscountKey), DiscountKey);
        set => Prefs.SetInt(DiscountKey, value);
    }

    [XmlIgnore] public int Value => Values.Count == 0 ? 0 : Values[Index];
    [XmlIgnore] public float Last => Values.Count == 0 ? 0f : Values[^1];

    [XmlIgnore]
    public float Next
    {
        get
        {
            if (Values.Count == 0) return 0f;
            int i = Index;
            return i + 1 < Values.Count ? Values[i + 1] : Values[i];
        }
    }

    /// <summary>Price of the next level after its discount.</summary>
    [XmlIgnore]
    public int Cash
    {
        get
        {
            int basePrice = PriceRules.AddSaturated(StartCash, (int)Math.Clamp((long)Index * CashFactor, int.MinValue, int.MaxValue));
            return PriceRules.Apply(basePrice, DiscountID);
        }
    }

    /// <summary>True while another level can be bought.</summary>
    [XmlIgnore] public bool IsUpgradRequired => Index < Values.Count - 1;

    public override string ToString() => $"ivUpgrade({Unique}, {Index}/{Values.Count})";
}
