using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Clothes of the people who must not be shot. Civilians wear bright, plain colours (dock crews a fluorescent
/// vest) and no face cover, so through a scope they read apart from the dark, masked gunmen; hostages wear white;
/// police wear dark blue with a cap. Builds and heights vary so a crowd is not a row of clones.
/// </summary>
public static class CivilianOutfits
{
    static readonly Color Jeans = Color.Hex("#3b4d6b"), Khaki = Color.Hex("#a89a78"), Trainers = Color.Hex("#d8d4cc"), Shoes = Color.Hex("#3a2d22");

    /// <summary>Dock worker: fluorescent orange vest over a grey shirt, yellow hard hat.</summary>
    public static readonly FigureOutfit DockWorker = new("Dock worker",
        Skin: Color.Hex("#b98462"), Shirt: Color.Hex("#7d8086"), Trousers: Color.Hex("#2f3a4f"), Boots: Color.Hex("#2a221b"),
        Vest: Color.Hex("#ff6a13"), Headwear: Headwear.Helmet, HeadwearColor: Color.Hex("#f2c018"), Gloves: Color.Hex("#c9b27a"), Build: 1.1f);

    /// <summary>Dock worker: fluorescent yellow vest, navy overalls, a red beanie.</summary>
    public static readonly FigureOutfit DockHand = new("Dock hand",
        Skin: Color.Hex("#7a4f35"), Shirt: Color.Hex("#26324a"), Trousers: Color.Hex("#26324a"), Boots: Color.Hex("#1f1a16"),
        Vest: Color.Hex("#d6f02a"), Headwear: Headwear.Beanie, HeadwearColor: Color.Hex("#b3262a"), Build: 1.0f, Height: 1.04f);

    /// <summary>Ferry passenger: turquoise short-sleeved shirt, khaki trousers, white trainers.</summary>
    public static readonly FigureOutfit PassengerTurquoise = new("Passenger turquoise",
        Skin: Color.Hex("#d6a886"), Shirt: Color.Hex("#1fb5b0"), Trousers: Khaki, Boots: Trainers, LongSleeves: false, Build: 0.95f);

    /// <summary>Ferry passenger, a slight woman: pink top, white trousers, a straw sun hat.</summary>
    public static readonly FigureOutfit PassengerPink = new("Passenger pink",
        Skin: Color.Hex("#e0b393"), Shirt: Color.Hex("#ef5d9a"), Trousers: Color.Hex("#ecebe4"), Boots: Color.Hex("#c57b52"),
        Headwear: Headwear.BushHat, HeadwearColor: Color.Hex("#e6cf8e"), LongSleeves: false, Build: 0.86f, Height: 0.94f);

    /// <summary>Ferry passenger: yellow shirt, jeans, a white cap.</summary>
    public static readonly FigureOutfit PassengerYellow = new("Passenger yellow",
        Skin: Color.Hex("#9c6a48"), Shirt: Color.Hex("#f5c927"), Trousers: Jeans, Boots: Trainers,
        Headwear: Headwear.Cap, HeadwearColor: Color.Hex("#f2f0ea"), LongSleeves: false, Build: 1.08f);

    /// <summary>Ferry passenger, a tall woman: sky-blue blouse, dark skirt-length trousers, bare head.</summary>
    public static readonly FigureOutfit PassengerBlue = new("Passenger blue",
        Skin: Color.Hex("#c48f6b"), Shirt: Color.Hex("#6fb7ff"), Trousers: Color.Hex("#4a3b52"), Boots: Color.Hex("#8a3b2e"),
        Build: 0.88f, Height: 1.0f);

    /// <summary>An older passenger: red chequer-red jacket, grey trousers, a grey beanie, heavy build.</summary>
    public static readonly FigureOutfit PassengerRed = new("Passenger red",
        Skin: Color.Hex("#e3b898"), Shirt: Color.Hex("#d23a2c"), Trousers: Color.Hex("#8b8d90"), Boots: Shoes,
        Headwear: Headwear.Beanie, HeadwearColor: Color.Hex("#9a9a9a"), Build: 1.15f, Height: 0.97f);

    /// <summary>A teenager: lime green shirt, jeans, bare head, short and slim.</summary>
    public static readonly FigureOutfit PassengerLime = new("Passenger lime",
        Skin: Color.Hex("#a8724d"), Shirt: Color.Hex("#7fd13b"), Trousers: Jeans, Boots: Trainers, LongSleeves: false, Build: 0.85f, Height: 0.9f);

    /// <summary>Hostage: a white shirt (hands bound by the pose), grey trousers.</summary>
    public static readonly FigureOutfit Hostage = new("Hostage",
        Skin: Color.Hex("#c9997a"), Shirt: Color.Hex("#f4f3ee"), Trousers: Color.Hex("#6b6e73"), Boots: Shoes, Build: 0.95f);

    /// <summary>Hostage, a woman: a white blouse, dark blue trousers, slight.</summary>
    public static readonly FigureOutfit HostageWoman = new("Hostage woman",
        Skin: Color.Hex("#8f5f42"), Shirt: Color.Hex("#f7f6f1"), Trousers: Color.Hex("#2e3d5c"), Boots: Color.Hex("#5a3a2a"),
        LongSleeves: false, Build: 0.86f, Height: 0.95f);

    /// <summary>Police: dark blue uniform and peaked cap, black boots, black gloves.</summary>
    public static readonly FigureOutfit Police = new("Police",
        Skin: Color.Hex("#b58363"), Shirt: Color.Hex("#1d2b4f"), Trousers: Color.Hex("#141c33"), Boots: Color.Hex("#0e0e10"),
        Headwear: Headwear.Cap, HeadwearColor: Color.Hex("#121a30"), Gloves: Color.Hex("#111111"), Build: 1.08f);

    /// <summary>Every civilian outfit, for crowds (<see cref="Crowd"/>).</summary>
    public static IReadOnlyList<FigureOutfit> Civilians { get; } =
        [DockWorker, DockHand, PassengerTurquoise, PassengerPink, PassengerYellow, PassengerBlue, PassengerRed, PassengerLime];

    /// <summary>Dock workers only (a harbour crew).</summary>
    public static IReadOnlyList<FigureOutfit> DockCrew { get; } = [DockWorker, DockHand];

    /// <summary>Ferry passengers only.</summary>
    public static IReadOnlyList<FigureOutfit> Passengers { get; } =
        [PassengerTurquoise, PassengerPink, PassengerYellow, PassengerBlue, PassengerRed, PassengerLime];

    public static IReadOnlyList<FigureOutfit> Hostages { get; } = [Hostage, HostageWoman];

    /// <summary>The <paramref name="index"/>-th person of a crowd drawn from <paramref name="from"/>: neighbours never match.</summary>
    public static FigureOutfit Crowd(int index, IReadOnlyList<FigureOutfit>? from = null)
    {
        var list = from is { Count: > 0 } ? from : Civilians;
        int i = index % list.Count;
        return list[i < 0 ? i + list.Count : i];
    }
}
