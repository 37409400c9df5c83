using Morvane.Engine;

namespace Morvane;

/// <summary>What a figure wears on its head.</summary>
public enum Headwear { None, Cap, BushHat, Helmet, Beanie, FlightHelmet }

/// <summary>What covers a figure's face (drawn on the "Face" attach point).</summary>
public enum FaceGear { None, Balaclava, Bandana, Sunglasses, Goggles }

/// <summary>
/// How a figure is dressed. Colours are picked for contrast at scope distance: the shirt and trousers
/// differ in lightness, so the silhouette splits at the belt even through haze. <see cref="Build"/> scales the
/// body's width (0.9 slim to 1.15 heavy); <see cref="Height"/> the whole figure.
/// </summary>
public sealed record FigureOutfit(
    string Name,
    Color Skin,
    Color Shirt,
    Color Trousers,
    Color Boots,
    Color? Vest = null,
    Headwear Headwear = Headwear.None,
    Color HeadwearColor = default,
    FaceGear Face = FaceGear.None,
    Color? Backpack = null,
    Color? Gloves = null,
    bool LongSleeves = true,
    float Build = 1f,
    float Height = 1f)
{
    /// <summary>Camouflage-green jacket, dark trousers, black balaclava, a canvas backpack.</summary>
    public static readonly FigureOutfit Poacher = new("Poacher",
        Skin: Color.Hex("#b07a55"), Shirt: Color.Hex("#55603a"), Trousers: Color.Hex("#2c2a26"), Boots: Color.Hex("#1c1815"),
        Vest: Color.Hex("#3d4429"), Headwear: Headwear.Beanie, HeadwearColor: Color.Hex("#262320"), Face: FaceGear.Balaclava,
        Backpack: Color.Hex("#6e5a3c"), Build: 1.05f);

    /// <summary>Sand shirt under a dark plate vest, olive trousers, a helmet.</summary>
    public static readonly FigureOutfit Guard = new("Guard",
        Skin: Color.Hex("#8d5f43"), Shirt: Color.Hex("#c2ad82"), Trousers: Color.Hex("#4e553a"), Boots: Color.Hex("#231d18"),
        Vest: Color.Hex("#2f3230"), Headwear: Headwear.Helmet, HeadwearColor: Color.Hex("#5d6243"), Build: 1.1f);

    /// <summary>Faded red shirt, jeans, a cap and sunglasses: a driver reads apart from the gunmen around him.</summary>
    public static readonly FigureOutfit Driver = new("Driver",
        Skin: Color.Hex("#c69474"), Shirt: Color.Hex("#a2382e"), Trousers: Color.Hex("#3b4d6b"), Boots: Color.Hex("#3a2d22"),
        Headwear: Headwear.Cap, HeadwearColor: Color.Hex("#e0dcd0"), Face: FaceGear.Sunglasses, LongSleeves: false);

    /// <summary>Grey-green flight suit, white flight helmet with a dark visor.</summary>
    public static readonly FigureOutfit Pilot = new("Pilot",
        Skin: Color.Hex("#d6a886"), Shirt: Color.Hex("#6f7560"), Trousers: Color.Hex("#6f7560"), Boots: Color.Hex("#1b1b1d"),
        Vest: Color.Hex("#4b4f40"), Headwear: Headwear.FlightHelmet, HeadwearColor: Color.Hex("#e9e9e4"), Face: FaceGear.Goggles,
        Gloves: Color.Hex("#2a2a2a"));

    /// <summary>The four outfits of the poachers' war, in the order the preview shows them.</summary>
    public static IReadOnlyList<FigureOutfit> Presets { get; } = [Poacher, Guard, Driver, Pilot];
}
