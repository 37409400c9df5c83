using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>A prop's shapes: the near mesh, the far stand-in and what the scatter needs to know about it.</summary>
public sealed class PropModel
{
    public required Mesh Near;
    /// <summary>Drawn beyond the near distance; null leaves the prop out there.</summary>
    public Mesh? Far;
    /// <summary>The skyline's stand-in (a few pixels tall): fewer facets than <see cref="Far"/>, which it defaults to.</summary>
    public Mesh? Distant;
    /// <summary>Footprint radius kept clear of sight lines and paths.</summary>
    public float Radius;
    public float Height;
    /// <summary>Swaying blades drawn by the foliage material, culled near.</summary>
    public bool Foliage;
    /// <summary>Kept in the farthest level of detail (trees and boulders shape the skyline; pebbles do not).</summary>
    public bool Skyline;
    /// <summary>Collider of an obstacle: trunk radius (0 = the footprint as a sphere).</summary>
    public float TrunkRadius;

    float reach = -1f, top = -1f;

    /// <summary>How far the drawn model reaches out from its axis (a crown wider than its footprint), at scale 1.</summary>
    public float Reach
    {
        get
        {
            if (reach < 0f) Measure();
            return reach;
        }
    }

    /// <summary>The drawn model's highest point over its base, at scale 1.</summary>
    public float Top
    {
        get
        {
            if (top < 0f) Measure();
            return top;
        }
    }

    void Measure()
    {
        float r = Radius, t = Height;
        foreach (var v in Near.vertices)
        {
            r = MathF.Max(r, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
            t = MathF.Max(t, v.Y);
        }
        reach = r;
        top = t;
    }
}

/// <summary>
/// The low-poly props of the biomes, built once per kind, colour and variant. Sizes are at scale 1 in metres;
/// triangle counts are kept small (a pine is about 50 near and 10 far).
/// </summary>
public static class PropMeshes
{
    static readonly Color bark = Color.Hex("#5a4030");
    static readonly Color barkGrey = Color.Hex("#6f665c");
    static readonly Color birchBark = Color.Hex("#e4e0d6");
    static readonly Color needle = Color.Hex("#2f5a34");
    static readonly Color leaf = Color.Hex("#4f7f34");
    static readonly Color snow = Color.Hex("#f2f5f8");
    static readonly Color stone = Color.Hex("#8a8478");

    /// <summary>A prop of a kind in a colour (empty for the kind's own), shape variant 0..3.</summary>
    public static PropModel Create(PropKind kind, Color? color, int variant)
    {
        int seed = (int)kind * 977 + variant * 131 + 17;
        var rng = new ScatterRandom(seed);
        var near = new MeshShapes();
        var far = new MeshShapes();
        var distant = new MeshShapes();
        var m = new PropModel { Near = null! };
        switch (kind)
        {
            case PropKind.Pine:
            case PropKind.SnowPine:
                {
                    var c = color ?? needle;
                    bool snowy = kind == PropKind.SnowPine;
                    // Two shapes: a broad pine of three tiers, and (variants 2 and 3) a slim spruce of four,
                    // darker and bluer, so a stand is not one tree copied.
                    bool spruce = variant >= 2;
                    float h = (spruce ? 10.5f : 9f) + rng.Range(-1.5f, 1.5f);
                    if (spruce) c = Color.Lerp(c, Color.Hex("#24473a"), 0.45f);
                    near.Tube(Vector3.Zero, new Vector3(0, h * 0.3f, 0), 0.26f, 0.14f, 5, bark * 0.8f, bark, swayA: 1, swayB: 1);
                    float[] baseY = spruce ? [0.12f, 0.33f, 0.52f, 0.7f] : [0.18f, 0.42f, 0.64f];
                    float[] rad = spruce ? [1.9f, 1.55f, 1.15f, 0.75f] : [2.5f, 1.9f, 1.25f];
                    float[] top = spruce ? [0.45f, 0.64f, 0.82f, 1f] : [0.55f, 0.78f, 1f];
                    int segments = spruce ? 5 : 6;
                    for (int i = 0; i < baseY.Length; i++)
                    {
                        float lift = i / (float)(baseY.Length - 1);
                        var under = c * (0.5f + 0.12f * lift);
                        var side = c * (0.8f + 0.12f * lift);
                        var tip = snowy ? Color.Lerp(c, snow, 0.55f + 0.15f * lift) : c * (1.05f + 0.15f * lift);
                        near.Cone(new Vector3(0, h * baseY[i], 0), new Vector3(0, h * top[i], 0), rad[i] * (0.9f + 0.2f * rng.Next()), segments, snowy ? Color.Lerp(side, snow, 0.25f) : side, tip, cap: true, capColor: under);
                    }
                    far.Cone(new Vector3(0, h * 0.12f, 0), new Vector3(0, h, 0), spruce ? 1.8f : 2.3f, 5, c * 0.8f, snowy ? Color.Lerp(c, snow, 0.6f) : c * 1.1f, cap: true, capColor: c * 0.5f);
                    // From a few hundred metres the underside is a sliver of a pixel or none (the eye is above it): no cap.
                    distant.Cone(new Vector3(0, h * 0.12f, 0), new Vector3(0, h, 0), spruce ? 1.8f : 2.3f, 5, c * 0.8f, snowy ? Color.Lerp(c, snow, 0.6f) : c * 1.1f, cap: false);
                    m.Radius = 2.4f; m.Height = h; m.Skyline = true; m.TrunkRadius = 0.28f;
                    break;
                }
            case PropKind.Broadleaf:
            case PropKind.Willow:
                {
                    var c = color ?? leaf;
                    bool willow = kind == PropKind.Willow;
                    float h = (willow ? 6f : 7.5f) + rng.Range(-1f, 1f);
                    near.Tube(Vector3.Zero, new Vector3(0, h * 0.55f, 0), 0.34f, 0.2f, 5, bark * 0.8f, bark);
                    near.Tube(new Vector3(0, h * 0.4f, 0), new Vector3(0.9f, h * 0.62f, 0.3f), 0.14f, 0.08f, 4, bark, bark);
                    var crown = new Vector3(0, h * 0.68f, 0);
                    float r = willow ? 3.0f : 2.5f;
                    near.Ico(crown, new Vector3(r, r * (willow ? 0.6f : 0.8f), r), 0.22f, seed, c, false, c * 0.55f);
                    near.Ico(crown + new Vector3(1.3f, -0.5f, 0.6f), new Vector3(r * 0.65f), 0.25f, seed + 1, c * 1.08f, false, c * 0.6f);
                    near.Ico(crown + new Vector3(-1.1f, -0.3f, -0.8f), new Vector3(r * 0.7f), 0.25f, seed + 2, c * 0.95f, false, c * 0.55f);
                    if (willow)
                        for (int i = 0; i < 6; i++)
                        {
                            float a = MathF.Tau * i / 6 + rng.Next() * 0.5f;
                            var at = crown + new Vector3(MathF.Sin(a) * r * 0.85f, -r * 0.2f, MathF.Cos(a) * r * 0.85f);
                            near.Cone(at, at - new Vector3(0, h * 0.42f, 0), 0.7f, 4, c * 0.9f, c * 1.15f, cap: false);
                        }
                    far.Octahedron(crown + new Vector3(0, -0.2f, 0), new Vector3(r * 1.2f, r * (willow ? 0.9f : 0.95f), r * 1.2f), c * 1.05f, c * 0.5f);
                    far.Tube(Vector3.Zero, new Vector3(0, h * 0.5f, 0), 0.34f, 0.25f, 3, bark, bark);
                    m.Radius = r * 1.1f; m.Height = h + r * 0.5f; m.Skyline = true; m.TrunkRadius = 0.34f;
                    break;
                }
            case PropKind.Birch:
                {
                    var c = color ?? Color.Hex("#8fae4a");
                    float h = 8f + rng.Range(-1f, 1f);
                    near.Tube(Vector3.Zero, new Vector3(0, h * 0.75f, 0), 0.17f, 0.09f, 5, birchBark * 0.8f, birchBark);
                    var crown = new Vector3(0, h * 0.72f, 0);
                    near.Ico(crown, new Vector3(1.5f, 2.4f, 1.5f), 0.25f, seed, c, false, c * 0.6f);
                    near.Ico(crown + new Vector3(0.7f, -1.2f, 0.3f), new Vector3(1.1f, 1.5f, 1.1f), 0.25f, seed + 3, c * 1.1f, false, c * 0.6f);
                    far.Octahedron(crown, new Vector3(1.7f, 2.8f, 1.7f), c, c * 0.55f);
                    far.Tube(Vector3.Zero, new Vector3(0, h * 0.6f, 0), 0.17f, 0.12f, 3, birchBark, birchBark);
                    m.Radius = 1.8f; m.Height = h + 1.5f; m.Skyline = true; m.TrunkRadius = 0.18f;
                    break;
                }
            case PropKind.DeadTree:
                {
                    var c = color ?? barkGrey;
                    float h = 7f + rng.Range(-1.5f, 1.5f);
                    near.Tube(Vector3.Zero, new Vector3(0.2f, h, 0.1f), 0.3f, 0.05f, 5, c * 0.8f, c * 1.1f);
                    for (int i = 0; i < 3; i++)
                    {
                        float a = MathF.Tau * i / 3 + rng.Next();
                        var from = new Vector3(0.1f, h * (0.45f + 0.15f * i), 0);
                        near.Tube(from, from + new Vector3(MathF.Sin(a) * 1.8f, 1.4f, MathF.Cos(a) * 1.8f), 0.1f, 0.03f, 4, c, c * 1.1f);
                    }
                    far.Tube(Vector3.Zero, new Vector3(0.2f, h, 0.1f), 0.3f, 0.05f, 3, c, c);
                    m.Radius = 1.2f; m.Height = h; m.Skyline = true; m.TrunkRadius = 0.3f;
                    break;
                }
            case PropKind.Bush:
            case PropKind.Shrub:
                {
                    bool shrub = kind == PropKind.Shrub;
                    var c = color ?? (shrub ? Color.Hex("#7f8a5a") : Color.Hex("#426b2e"));
                    float r = shrub ? 0.8f : 1.0f;
                    near.Ico(new Vector3(0, r * 0.55f, 0), new Vector3(r, r * (shrub ? 0.6f : 0.75f), r), 0.3f, seed, c, false, c * 0.55f);
                    if (!shrub) near.Ico(new Vector3(0.6f, r * 0.4f, 0.3f), new Vector3(r * 0.65f), 0.3f, seed + 5, c * 1.1f, false, c * 0.6f);
                    far.Octahedron(new Vector3(0, r * 0.5f, 0), new Vector3(r * 1.1f, r * 0.55f, r * 1.1f), c, c * 0.6f);
                    m.Radius = r * 1.2f; m.Height = r * 1.3f;
                    break;
                }
            case PropKind.Grass:
                {
                    var c = color ?? Color.Hex("#7d9a3e");
                    int blades = 5;
                    for (int i = 0; i < blades; i++)
                    {
                        float a = MathF.Tau * i / blades + rng.Next() * 0.8f;
                        float lean = 0.15f + rng.Next() * 0.25f;
                        var root = new Vector3(MathF.Sin(a) * 0.12f, 0, MathF.Cos(a) * 0.12f);
                        var tip = root + new Vector3(MathF.Sin(a) * lean, 0.45f + rng.Next() * 0.35f, MathF.Cos(a) * lean);
                        near.Blade(root, tip, 0.16f, c * 0.6f, c * 1.15f);
                    }
                    m.Radius = 0.4f; m.Height = 0.8f; m.Foliage = true;
                    break;
                }
            case PropKind.Reeds:
                {
                    var c = color ?? Color.Hex("#8a9a4a");
                    var head = Color.Hex("#5b3d22");
                    for (int i = 0; i < 7; i++)
                    {
                        float a = MathF.Tau * i / 7 + rng.Next();
                        var root = new Vector3(MathF.Sin(a) * 0.25f, -0.2f, MathF.Cos(a) * 0.25f);
                        var tip = root + new Vector3(MathF.Sin(a) * 0.25f, 1.3f + rng.Next() * 0.7f, MathF.Cos(a) * 0.25f);
                        near.Blade(root, tip, 0.09f, c * 0.65f, i % 3 == 0 ? head : c * 1.2f);
                    }
                    m.Radius = 0.6f; m.Height = 2f; m.Foliage = true;
                    break;
                }
            case PropKind.Rock:
            case PropKind.Boulder:
                {
                    var c = color ?? stone;
                    bool big = kind == PropKind.Boulder;
                    float r = big ? 1.8f : 0.6f;
                    near.Ico(new Vector3(0, r * 0.35f, 0), new Vector3(r, r * 0.7f, r * 0.85f), 0.28f, seed, c, true, c * 0.7f);
                    if (big) near.Ico(new Vector3(r * 0.8f, r * 0.15f, r * 0.4f), new Vector3(r * 0.55f, r * 0.4f, r * 0.5f), 0.3f, seed + 9, c * 0.92f, true, c * 0.7f);
                    far.Ico(new Vector3(0, r * 0.35f, 0), new Vector3(r * 1.1f, r * 0.7f, r * 0.9f), 0.2f, seed, c, true, c * 0.7f);
                    m.Radius = r * 1.2f; m.Height = r * 1.1f; m.Skyline = big;
                    break;
                }
            case PropKind.Log:
                {
                    var c = color ?? bark;
                    near.Tube(new Vector3(-2f, 0.28f, 0), new Vector3(2f, 0.24f, 0.2f), 0.3f, 0.24f, 6, c, c * 1.1f, capA: true, capB: true);
                    far.Tube(new Vector3(-2f, 0.28f, 0), new Vector3(2f, 0.24f, 0.2f), 0.3f, 0.24f, 3, c, c);
                    m.Radius = 2.1f; m.Height = 0.6f;
                    break;
                }
            case PropKind.Stump:
                {
                    var c = color ?? bark;
                    near.Tube(new Vector3(0, -0.1f, 0), new Vector3(0, 0.55f, 0), 0.45f, 0.38f, 6, c * 0.8f, c, capB: true);
                    far.Tube(new Vector3(0, -0.1f, 0), new Vector3(0, 0.55f, 0), 0.45f, 0.38f, 3, c, c, capB: true);
                    m.Radius = 0.6f; m.Height = 0.6f;
                    break;
                }
            case PropKind.Cactus:
                {
                    var c = color ?? Color.Hex("#5d7f45");
                    float h = 3.5f + rng.Range(-0.5f, 0.8f);
                    near.Tube(Vector3.Zero, new Vector3(0, h, 0), 0.32f, 0.26f, 6, c * 0.85f, c, capB: true);
                    near.Tube(new Vector3(0, h * 0.45f, 0), new Vector3(0.8f, h * 0.5f, 0), 0.16f, 0.16f, 5, c, c);
                    near.Tube(new Vector3(0.8f, h * 0.5f, 0), new Vector3(0.85f, h * 0.8f, 0), 0.16f, 0.14f, 5, c, c, capB: true);
                    far.Tube(Vector3.Zero, new Vector3(0, h, 0), 0.32f, 0.26f, 4, c, c);
                    m.Radius = 1f; m.Height = h; m.Skyline = true; m.TrunkRadius = 0.3f;
                    break;
                }
            case PropKind.FencePost:
                {
                    var c = color ?? Color.Hex("#6b5238");
                    near.Box(new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.3f, 0.14f), Quaternion.Identity, c);
                    near.Box(new Vector3(1.2f, 0.85f, 0), new Vector3(2.5f, 0.1f, 0.06f), Quaternion.Identity, c * 1.1f);
                    near.Box(new Vector3(1.2f, 0.45f, 0), new Vector3(2.5f, 0.1f, 0.06f), Quaternion.Identity, c * 1.1f);
                    far.Box(new Vector3(1.2f, 0.65f, 0), new Vector3(2.5f, 0.5f, 0.06f), Quaternion.Identity, c);
                    m.Radius = 1.4f; m.Height = 1.3f;
                    break;
                }
            case PropKind.HayBale:
                {
                    var c = color ?? Color.Hex("#d2b464");
                    near.Tube(new Vector3(-0.7f, 0.65f, 0), new Vector3(0.7f, 0.65f, 0), 0.7f, 0.7f, 8, c, c * 1.05f, capA: true, capB: true);
                    far.Tube(new Vector3(-0.7f, 0.65f, 0), new Vector3(0.7f, 0.65f, 0), 0.7f, 0.7f, 4, c, c, capA: true, capB: true);
                    m.Radius = 1f; m.Height = 1.4f;
                    break;
                }
        }
        m.Near = near.Build($"{kind} near");
        m.Far = far.VertexCount > 0 ? far.Build($"{kind} far") : null;
        m.Distant = distant.VertexCount > 0 ? distant.Build($"{kind} distant") : m.Far;
        return m;
    }
}
