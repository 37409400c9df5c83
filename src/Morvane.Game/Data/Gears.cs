using System.Globalization;
using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>The three gear lists. A gear's list position is its selection id.</summary>
public class Gears
{
    public List<grItem> Faces = [];
    public List<grItem> Masks = [];
    public List<grItem> Helmets = [];
}

/// <summary>One gear (face, mask or helmet). Owned when free, bought, or reached by player level.</summary>
public class grItem
{
    public string Name = "";
    public int Id;
    /// <summary>Picks the image folder and is part of the ownership key.</summary>
    public int GroupId;
    /// <summary>Price in the statistics cash.</summary>
    public int Price;
    /// <summary>Player level at which the gear becomes owned for free.</summary>
    public int ReqLevel;
    [XmlIgnore] public Sprite? Icon;

    [XmlIgnore] public string PurchasedKey => "Gears" + GroupId.ToString(CultureInfo.InvariantCulture) + Id.ToString(CultureInfo.InvariantCulture);
    [XmlIgnore] public string IconPath => "Gears/" + GroupId.ToString(CultureInfo.InvariantCulture) + "/" + Id.ToString(CultureInfo.InvariantCulture);

    [XmlIgnore]
    public bool IsPurchased
    {
        get => Price <= 0 || Prefs.GetInt(PurchasedKey) == 1 || StatsManager.PlayerLevel >= ReqLevel;
        set => Prefs.SetInt(PurchasedKey, value ? 1 : 0);
    }

    public override string ToString() => $"grItem({Name}, {GroupId}/{Id})";
}

/// <summary>One bullet skin. Owned when free, bought, or reached by player level.</summary>
public class Bullet
{
    public string Name = "";
    public int Id;
    public int ReqLevel;
    /// <summary>Price in the hunting profile's gold.</summary>
    public int Price;
    [XmlIgnore] public Sprite? Icon;

    [XmlIgnore] public string PurchasedKey => "BulletSkin" + Id.ToString(CultureInfo.InvariantCulture);
    [XmlIgnore] public string IconPath => "Weapons/Bullets/" + Id.ToString(CultureInfo.InvariantCulture);

    [XmlIgnore]
    public bool IsPurchased
    {
        get => Price <= 0 || Prefs.GetInt(PurchasedKey) == 1 || StatsManager.PlayerLevel >= ReqLevel;
        set => Prefs.SetInt(PurchasedKey, value ? 1 : 0);
    }

    public override string ToString() => $"Bullet({Name}, {Id})";
}
