using System.Globalization;
using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>An item pack: a bundle of item codes sold for real money.</summary>
public class Purchase
{
    public string Name = "";
    /// <summary>Price text, shown behind a dollar sign.</summary>
    public string DollarPrice = "";
    /// <summary>The ownership key.</summary>
    public string SKU = "";
    /// <summary>A discount offer shows Off + " OFF".</summary>
    public string Off = "";
    public string Save = "";
    /// <summary>Picks the pack's images.</summary>
    public int Index;
    /// <summary>Item codes, see <see cref="PackItemCode"/>.</summary>
    public List<string> Items = [];
    [XmlIgnore] public Sprite? LargeIcon;
    [XmlIgnore] public Sprite? Icon;

    [XmlIgnore]
    public bool IsPurchased
    {
        get => Prefs.GetInt(SKU) == 1;
        set => Prefs.SetInt(SKU, value ? 1 : 0);
    }
}

public enum PackItemKind { None, WeaponSkin, WeaponUpgrade, Cash, Xps, Face, Mask, Helmet }

/// <summary>
/// One pack item code, split at "_": "Weapon_w_Skin_s", "Weapon_w_Zoom" (or Clip, Range, Damage), "Cash_n",
/// "Xps_n", "Face_i", "Mask_i", "Helmet_i". Any other code is kind None and grants nothing.
/// </summary>
public readonly record struct PackItemCode(PackItemKind Kind, int Weapon, int Number, UpgradeType Upgrade)
{
    public static readonly PackItemCode Nothing = new(PackItemKind.None, 0, 0, UpgradeType.None);

    public static PackItemCode Parse(string? code)
    {
        if (string.IsNullOrEmpty(code)) return Nothing;
        var parts = code.Split('_');
        switch (parts[0])
        {
            case "Weapon":
                if (parts.Length < 3 || !TryNumber(parts[1], out int w)) return Nothing;
                if (parts[2] == "Skin")
                    return parts.Length >= 4 && TryNumber(parts[3], out int s) ? new(PackItemKind.WeaponSkin, w, s, UpgradeType.Skin) : Nothing;
                var track = parts[2] switch
                {
                    "Zoom" => UpgradeType.Zoom,
                    "Clip" => UpgradeType.Clip,
                    "Range" => UpgradeType.Range,
                    "Damage" => UpgradeType.Damage,
                    _ => UpgradeType.None,
                };
                return track == UpgradeType.None ? Nothing : new(PackItemKind.WeaponUpgrade, w, 0, track);
            case "Cash": return Single(parts, PackItemKind.Cash);
            case "Xps": return Single(parts, PackItemKind.Xps);
            case "Face": return Single(parts, PackItemKind.Face);
            case "Mask": return Single(parts, PackItemKind.Mask);
            case "Helmet": return Single(parts, PackItemKind.Helmet);
            default: return Nothing;
        }
    }

    static PackItemCode Single(string[] parts, PackItemKind kind)
        => parts.Length >= 2 && TryNumber(parts[1], out int n) ? new(kind, 0, n, UpgradeType.None) : Nothing;

    static bool TryNumber(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);

    /// <summary>The code in its written form ("" for None).</summary>
    public override string ToString() => Kind switch
    {
        PackItemKind.WeaponSkin => FormattableString.Invariant($"Weapon_{Weapon}_Skin_{Number}"),
        PackItemKind.WeaponUpgrade => FormattableString.Invariant($"Weapon_{Weapon}_{Upgrade}"),
        PackItemKind.Cash => FormattableString.Invariant($"Cash_{Number}"),
        PackItemKind.Xps => FormattableString.Invariant($"Xps_{Number}"),
        PackItemKind.Face => FormattableString.Invariant($"Face_{Number}"),
        PackItemKind.Mask => FormattableString.Invariant($"Mask_{Number}"),
        PackItemKind.Helmet => FormattableString.Invariant($"Helmet_{Number}"),
        _ => "",
    };
}
