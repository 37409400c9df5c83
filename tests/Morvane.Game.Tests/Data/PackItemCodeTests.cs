/*
 * Pins down the text codes by which a purchase names its grants, using one table of inputs and
 * expected parts. Parse splits a code into kind, weapon, number and upgrade and answers kind None,
 * without throwing, for text it does not accept, including null, wrong case and negative amounts.
 * Accepted codes must also print back to the same text.
 */
namespace Morvane.Tests.Data;

public class PackItemCodeTests
{
    /// <summary>
    /// Columns are code, kind, weapon, number and upgrade; parts a kind does not use are zero, so
    /// Face_3 has weapon 0 and number 3.
    /// </summary>
    public static TheoryData<string?, PackItemKind, int, int, UpgradeType> Codes => new()
    {
        { "Weapon_2_Skin_3", PackItemKind.WeaponSkin, 2, 3, UpgradeType.Skin },
        { "Weapon_0_Zoom", PackItemKind.WeaponUpgrade, 0, 0, UpgradeType.Zoom },
        { "Weapon_4_Clip", PackItemKind.WeaponUpgrade, 4, 0, UpgradeType.Clip },
        { "Weapon_1_Range", PackItemKind.WeaponUpgrade, 1, 0, UpgradeType.Range },
        { "Weapon_5_Damage", PackItemKind.WeaponUpgrade, 5, 0, UpgradeType.Damage },
        { "Cash_25000", PackItemKind.Cash, 0, 25000, UpgradeType.None },
        { "Xps_300", PackItemKind.Xps, 0, 300, UpgradeType.None },
        { "Face_3", PackItemKind.Face, 0, 3, UpgradeType.None },
        { "Mask_0", PackItemKind.Mask, 0, 0, UpgradeType.None },
        { "Helmet_6", PackItemKind.Helmet, 0, 6, UpgradeType.None },
        // Anything else grants nothing.
        { "Bullet_2", PackItemKind.None, 0, 0, UpgradeType.None },
        { "Weapon_2_Silencer", PackItemKind.None, 0, 0, UpgradeType.None },
        { "Weapon_x_Zoom", PackItemKind.None, 0, 0, UpgradeType.None },
        { "Weapon_2_Skin", PackItemKind.None, 0, 0, UpgradeType.None },
        { "Cash_-500", PackItemKind.None, 0, 0, UpgradeType.None },
        { "Cash", PackItemKind.None, 0, 0, UpgradeType.None },
        { "cash_100", PackItemKind.None, 0, 0, UpgradeType.None },
        { "", PackItemKind.None, 0, 0, UpgradeType.None },
        { null, PackItemKind.None, 0, 0, UpgradeType.None },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Codes_split_at_underscores_name_their_grant(string? code, PackItemKind kind, int weapon, int number, UpgradeType upgrade)
    {
        var c = PackItemCode.Parse(code);
        Assert.Equal(new PackItemCode(kind, weapon, number, upgrade), c);
        // A refused code keeps none of its text, so only accepted ones can be compared with
        // ToString.
        if (kind != PackItemKind.None) Assert.Equal(code, c.ToString());
    }
}
