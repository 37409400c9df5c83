using System.Numerics;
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

    /// <summary>The Iron Admiral: a long black coat over a dark suit, a peaked cap (added by <see cref="Dress"/>), broad and tall.</summary>
    public static readonly FigureOutfit IronAdmiral = new("Iron Admiral",
        Skin: Color.Hex("#c8a184"), Shirt: Color.Hex("#15171b"), Trousers: Color.Hex("#0f1013"), Boots: Color.Hex("#0a0a0a"),
        HeadwearColor: Color.Hex("#0e0f12"), Gloves: Color.Hex("#0c0c0c"), Build: 1.15f, Height: 1.05f);

    public const string CoatedName = "Iron Admiral";
    static readonly Color Gold = Color.Hex("#d4a838"), CoatColor = Color.Hex("#121418");

    static readonly StaticSlot<Material?> cloth = new();
    static Material Cloth => cloth.Value ??= new Material(Color.white, ShaderKind.Skin, "Coast coat");

    /// <summary>
    /// What the outfit record cannot say: the admiral's coat skirt to the knees (it hangs from the hips, so the
    /// legs swing under it), its collar, and the peaked cap with its gold band and badge.
    /// </summary>
    public static void Dress(HumanFigure f)
    {
        ArgumentNullException.ThrowIfNull(f);
        if (f.outfit.Name != CoatedName) return;
        float b = Math.Clamp(f.outfit.Build, 0.8f, 1.3f);
        var skirt = new MeshShapes();
        skirt.Tube(new Vector3(0, 0.06f, 0), new Vector3(0, -0.5f, -0.01f), 0.175f * b, 0.25f * b, 12, CoatColor, CoatColor * 0.9f);
        skirt.Box(new Vector3(0, 0.07f, 0.01f), new Vector3(0.33f * b, 0.05f, 0.24f * b), Quaternion.Identity, CoatColor * 0.7f);
        foreach (float y in new[] { 0.0f, -0.14f, -0.28f })
            skirt.Ellipsoid(new Vector3(0.05f * b, y, 0.19f * b - y * 0.12f), new Vector3(0.012f), 4, 3, Gold);
        Part("CoatSkirt", f[Joint.Pelvis], skirt);
        var collar = new MeshShapes();
        collar.Tube(new Vector3(0, 0.22f, 0), new Vector3(0, 0.33f, 0), 0.13f * b, 0.1f * b, 10, CoatColor * 1.1f, CoatColor * 1.1f);
        foreach (float sd in new[] { -1f, 1f })
            collar.Box(new Vector3(sd * 0.17f * b, 0.27f, 0), new Vector3(0.1f, 0.03f, 0.14f), Quaternion.Identity, Gold);
        Part("CoatCollar", f[Joint.Chest], collar);
        var cap = new MeshShapes();
        cap.Tube(new Vector3(0, -0.05f, 0), new Vector3(0, 0.0f, 0), 0.098f, 0.1f, 12, CoatColor, CoatColor);
        cap.Tube(new Vector3(0, -0.05f, 0), new Vector3(0, -0.025f, 0), 0.101f, 0.101f, 12, Gold, Gold);
        cap.Ellipsoid(new Vector3(0, 0.03f, -0.01f), new Vector3(0.135f, 0.04f, 0.14f), 12, 5, Color.Hex("#e9e9e4"));
        cap.Box(new Vector3(0, -0.055f, 0.12f), new Vector3(0.16f, 0.012f, 0.08f), MathX.FromEuler(-12, 0, 0), Color.Hex("#08090b"));
        cap.Ellipsoid(new Vector3(0, 0.0f, 0.105f), new Vector3(0.022f, 0.02f, 0.01f), 5, 3, Gold);
        Part("PeakedCap", f.Socket(FigureSocket.Helmet), cap);
    }

    static void Part(string name, Transform parent, MeshShapes k)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Coast " + name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Cloth;
    }

    /// <summary>The four, in the order the look-at scene shows them.</summary>
    public static IReadOnlyList<FigureOutfit> All { get; } = [Smuggler, DockGuard, DeckCrew, IronAdmiral];
}
