using Morvane.Engine;

namespace Morvane;

/// <summary>
/// How the IRON COAST's armed men dress: dark, muted and with a gun, so through the scope they read apart from
/// the harbour's civilians in bright, light clothes with empty hands.
/// </summary>
public static class CoastOutfits
{
    /// <summary>Dark leather jacket, black jeans, a black beanie.</summary>
    public static readonly FigureOutfit Smuggler = new("Smuggler",
        Skin: Color.Hex("#b98462"), Shirt: Color.Hex("#2b2622"), Trousers: Color.Hex("#17181b"), Boots: Color.Hex("#121110"),
        Headwear: Headwear.Beanie, HeadwearColor: Color.Hex("#141414"), Gloves: Color.Hex("#1a1a1a"), Build: 1.05f);

    /// <summary>Grey-blue shirt under a black plate vest, navy trousers, a dark cap.</summary>
    public static readonly FigureOutfit DockGuard = new("Dock guard",
        Skin: Color.Hex("#8f6346"), Shirt: Color.Hex("#55606b"), Trousers: Color.Hex("#1f2633"), Boots: Color.Hex("#141210"),
        Vest: Color.Hex("#1b1d1f"), Headwear: Headwear.Cap, HeadwearColor: Color.Hex("#1c2230"), Build: 1.1f);

    /// <summary>Oil-stained navy overalls, a knitted charcoal cap, work gloves.</summary>
    public static readonly FigureOutfit DeckCrew = new("Deck crew",
        Skin: Color.Hex("#c59a78"), Shirt: Color.Hex("#26324a"), Trousers: Color.Hex("#26324a"), Boots: Color.Hex("#1d1712"),
        Headwear: Headwear.Beanie, HeadwearColor: Color.Hex("#33302d"), Gloves: Color.Hex("#4a3f33"), LongSleeves: false);

    /// <summary>The Iron Admiral: a long black coat over a dark suit, a peaked cap, broad and tall.</summary>
    public static readonly FigureOutfit IronAdmiral = new("Iron Admiral",
        Skin: Color.Hex("#c8a184"), Shirt: Color.Hex("#101214"), Trousers: Color.Hex("#0f1013"), Boots: Color.Hex("#0a0a0a"),
        Vest: Color.Hex("#1a1c20"), Headwear: Headwear.Cap, HeadwearColor: Color.Hex("#0e0f12"), Gloves: Color.Hex("#0c0c0c"),
        Build: 1.18f, Height: 1.05f);

    /// <summary>The four, in the order the look-at scene shows them.</summary>
    public static IReadOnlyList<FigureOutfit> All { get; } = [Smuggler, DockGuard, DeckCrew, IronAdmiral];
}
