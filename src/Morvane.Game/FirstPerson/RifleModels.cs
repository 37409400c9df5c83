using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>How one rifle of the catalogue looks and handles.</summary>
public sealed record RifleStyle(
    InventoryType Type,
    Color Stock,
    Color StockShade,
    Color Metal,
    float BarrelLength,
    float BarrelRadius,
    float ScopeLength,
    float ObjectiveRadius,
    float ScopeHeight,
    float MagazineDepth,
    bool Brake,
    bool Suppressor,
    bool Bipod,
    bool PistolGrip,
    float FireRate,
    float ReloadTime,
    string FireSound);

/// <summary>The separately moving pieces of a rifle model: the store's poses lift and slide them one by one.</summary>
public enum RiflePart { Body, Scope, Magazine, Muzzle, Ammo }

/// <summary>
/// What a rifle wears: its skin (by name, as the icons read it) and the level reached on each upgrade track, each
/// out of that track's level count. The default is the factory rifle.
/// </summary>
public readonly record struct RifleDress(
    string? SkinName,
    int ZoomLevel = 0, int ZoomLevels = 1,
    int ClipLevel = 0, int ClipLevels = 1,
    int RangeLevel = 0, int RangeLevels = 1,
    int DamageLevel = 0, int DamageLevels = 1)
{
    static float Share(int level, int levels) => levels <= 1 ? 0f : Math.Clamp(level / (float)(levels - 1), 0f, 1f);
    public float Zoom => Share(ZoomLevel, ZoomLevels);
    public float Clip => Share(ClipLevel, ClipLevels);
    public float Range => Share(RangeLevel, RangeLevels);
    public float Damage => Share(DamageLevel, DamageLevels);
}

/// <summary>
/// The rifles in view, built from primitives into one mesh each (one draw call): stock with butt pad, comb and
/// grip, receiver with bolt and magazine, barrel with crown, brake or suppressor, and a scope on two rings.
/// Model space: +Z towards the muzzle, +Y up, origin on the bore axis above the trigger, sizes in metres.
/// </summary>
public static class RifleModels
{
    static readonly Color Walnut = Color.Hex("#6e4428");
    static readonly Color WalnutDark = Color.Hex("#4a2b17");
    static readonly Color Blued = Color.Hex("#2c3037");
    static readonly Color Black = Color.Hex("#232428");
    static readonly Color Rubber = Color.Hex("#111214");
    static readonly Color Glass = Color.Hex("#1d3a4a");
    static readonly Color Stainless = Color.Hex("#8e9397");

    public static readonly IReadOnlyList<RifleStyle> Styles =
    [
        new(InventoryType.Sniper_1, Walnut, WalnutDark, Blued, 0.62f, 0.0115f, 0.30f, 0.022f, 0.056f, 0.018f, false, false, false, false, 1.1f, 1.8f, "Gunshot"),
        new(InventoryType.Sniper_2, Color.Hex("#4d5538"), Color.Hex("#394029"), Black, 0.46f, 0.0105f, 0.24f, 0.019f, 0.052f, 0.085f, false, false, false, true, 0.5f, 1.6f, "Gunshot"),
        new(InventoryType.Sniper_3, Color.Hex("#7b5b3d"), Color.Hex("#5d5750"), Stainless, 0.70f, 0.0125f, 0.31f, 0.024f, 0.058f, 0.02f, true, false, false, false, 1.2f, 1.9f, "Gunshot"),
        new(InventoryType.Sniper_4, Color.Hex("#9c8a66"), Color.Hex("#7f6f50"), Black, 0.34f, 0.0115f, 0.28f, 0.022f, 0.056f, 0.05f, false, true, false, true, 1.0f, 1.8f, "GunshotFar"),
        new(InventoryType.Sniper_5, Color.Hex("#34402f"), Color.Hex("#262f22"), Black, 0.74f, 0.013f, 0.37f, 0.029f, 0.066f, 0.05f, true, false, true, true, 1.3f, 2.0f, "Gunshot"),
        new(InventoryType.Sniper_6, Color.Hex("#24262a"), Color.Hex("#17181b"), Blued, 0.80f, 0.017f, 0.35f, 0.028f, 0.07f, 0.07f, true, false, true, true, 1.6f, 2.4f, "GunshotHeavy"),
    ];

    /// <summary>The style of a weapon type; the first rifle's for anything else.</summary>
    public static RifleStyle StyleOf(InventoryType type)
    {
        foreach (var s in Styles) if (s.Type == type) return s;
        return Styles[0];
    }

    /// <summary>
    /// The look the player owns for a rifle type: its equipped skin and its upgrade levels from the catalogue
    /// (the factory rifle when the catalogue has no such weapon).
    /// </summary>
    public static RifleDress Owned(InventoryType type)
    {
        var w = XmlInventory.Instance?.GetCurrentWeapon(type);
        if (w == null) return default;
        return Dress(w, w.SkinIndex, w.Zoom.Index, w.ClipSize.Index, w.Range.Index, w.Damage.Index);
    }

    /// <summary>A catalogue weapon wearing skin <paramref name="skin"/> at the given levels (each kept inside its track).</summary>
    public static RifleDress Dress(Weapon w, int skin, int zoom, int clip, int range, int damage)
    {
        static int In(int v, ivUpgrade t) => Math.Clamp(v, 0, Math.Max(0, t.Values.Count - 1));
        string? name = w.Skins.Count == 0 ? null : w.Skins[Math.Clamp(skin, 0, w.Skins.Count - 1)].Name;
        return new RifleDress(name, In(zoom, w.Zoom), w.Zoom.Values.Count, In(clip, w.ClipSize), w.ClipSize.Values.Count,
            In(range, w.Range), w.Range.Values.Count, In(damage, w.Damage), w.Damage.Values.Count);
    }

    /// <summary>Where the muzzle ends in model space.</summary>
    public static Vector3 MuzzlePoint(RifleStyle s) => MuzzlePoint(s, default);

    /// <summary>Where the muzzle ends with the muzzle device of the dress's range level.</summary>
    public static Vector3 MuzzlePoint(RifleStyle s, RifleDress d)
    {
        float end = BarrelStart + s.BarrelLength;
        if (s.Suppressor) end += 0.30f + 0.12f * d.Range;
        else if (s.Brake || d.Range > 0f) end += BrakeLength(s, d);
        return new Vector3(0, BoreY, end);
    }

    static float BrakeLength(RifleStyle s, RifleDress d) => (s.Brake ? 0.07f : 0.05f) + 0.07f * d.Range;

    /// <summary>The finish a skin puts on the stock (with its camouflage colours) and, for some, on the metal.</summary>
    public readonly record struct SkinPaint(Color Stock, Color Shade, Color? Metal, Color? CamoA, Color? CamoB);

    /// <summary>The skin's paint by its look (the same keywords the icons use); null keeps the style's own finish.</summary>
    public static SkinPaint? PaintOf(string? skinName) => WeaponPainter.LookForName(skinName) switch
    {
        WeaponPainter.Look.Woodland => new(Color.Hex("#5E6B3C"), Color.Hex("#3f4a28"), null, Color.Hex("#2E3A20"), Color.Hex("#6B4F33")),
        WeaponPainter.Look.Desert => new(Color.Hex("#CDB07C"), Color.Hex("#9b7f52"), Color.Hex("#6d604c"), Color.Hex("#9B7A4D"), Color.Hex("#E6D3A6")),
        WeaponPainter.Look.Arctic => new(Color.Hex("#E4EAEE"), Color.Hex("#b9c3ca"), Color.Hex("#cfd6db"), Color.Hex("#A9B5BF"), Color.Hex("#74828E")),
        WeaponPainter.Look.Tundra => new(Color.Hex("#9C978A"), Color.Hex("#6C655A"), null, Color.Hex("#E1DED5"), Color.Hex("#403B34")),
        WeaponPainter.Look.Storm => new(Color.Hex("#6F7A86"), Color.Hex("#3E4752"), null, Color.Hex("#A3AEB9"), Color.Hex("#252B32")),
        WeaponPainter.Look.Tiger => new(Color.Hex("#F29A38"), Color.Hex("#C8641C"), null, Color.Hex("#1a1410"), null),
        WeaponPainter.Look.Blaze => new(Color.Hex("#FF7A1A"), Color.Hex("#D24E00"), null, null, null),
        WeaponPainter.Look.Night => new(Color.Hex("#22304F"), Color.Hex("#0E1426"), Color.Hex("#1c2233"), Color.Hex("#3a4f80"), null),
        WeaponPainter.Look.Glacier => new(Color.Hex("#CDEFFF"), Color.Hex("#5FA9D6"), Color.Hex("#9fb8c8"), Color.Hex("#8fd0f0"), null),
        WeaponPainter.Look.Aurora => new(Color.Hex("#1B2A4A"), Color.Hex("#142038"), Color.Hex("#2a2f45"), Color.Hex("#1FD1A0"), Color.Hex("#7B4DDB")),
        WeaponPainter.Look.Gold => new(Color.Hex("#FFE28A"), Color.Hex("#B07D12"), Color.Hex("#c9951c"), null, null),
        WeaponPainter.Look.Legend => new(Color.Hex("#F7F4EC"), Color.Hex("#C9C2B2"), Color.Hex("#E9B949"), Color.Hex("#d8c9a0"), null),
        WeaponPainter.Look.Bone => new(Color.Hex("#EFE6D2"), Color.Hex("#B9AC8E"), Color.Hex("#c89c48"), Color.Hex("#d9ccae"), null),
        WeaponPainter.Look.Stainless => new(Color.Hex("#3A3F45"), Color.Hex("#17191C"), Color.Hex("#c9d0d6"), null, null),
        WeaponPainter.Look.Carbon => new(Color.Hex("#262A2F"), Color.Hex("#121417"), Color.Hex("#1e2024"), Color.Hex("#33383f"), null),
        WeaponPainter.Look.Obsidian => new(Color.Hex("#2B2433"), Color.Hex("#0A080D"), Color.Hex("#1a1620"), Color.Hex("#8E5BD6"), null),
        WeaponPainter.Look.Olive => new(Color.Hex("#5F6B3E"), Color.Hex("#3A4224"), null, null, null),
        WeaponPainter.Look.Grizzly => new(Color.Hex("#6B4A2E"), Color.Hex("#3E2816"), null, Color.Hex("#2E1C0E"), null),
        _ => null,
    };

    const float BarrelStart = 0.06f;
    const float BoreY = 0.005f;

    static readonly Quaternion AlongZ = MathX.FromEuler(90f, 0f, 0f);
    static readonly Quaternion AlongX = MathX.FromEuler(0f, 0f, -90f);

    /// <summary>The factory rifle's mesh, vertex-coloured, for a white lit material.</summary>
    public static Mesh BuildMesh(RifleStyle s) => BuildMesh(s, default);

    /// <summary>The rifle wearing a dress, all its pieces in one mesh (one draw call), for the hunt.</summary>
    public static Mesh BuildMesh(RifleStyle s, RifleDress d)
    {
        var all = new List<MeshPart>();
        var pieces = Pieces(s, d);
        foreach (var list in pieces) all.AddRange(list);
        return Skinned(MeshBuilder.Merge(all, "Rifle " + s.Type), s, d);
    }

    /// <summary>One piece of the dressed rifle on its own, in the rifle's model space (the store moves them apart).</summary>
    public static Mesh BuildPart(RifleStyle s, RifleDress d, RiflePart part)
        => Skinned(MeshBuilder.Merge(Pieces(s, d)[(int)part], $"Rifle {s.Type} {part}"), s, d);

    /// <summary>The stock's and the metal's colours of a style under a skin.</summary>
    static (Color stock, Color shade, Color metal) Colours(RifleStyle s, RifleDress d)
    {
        var paint = PaintOf(d.SkinName);
        return paint is { } p ? (p.Stock, p.Shade, p.Metal ?? s.Metal) : (s.Stock, s.StockShade, s.Metal);
    }

    /// <summary>
    /// Camouflage on the stock: a smooth blotch field over the vertices painted in the skin's stock colour, so the
    /// pattern runs on across the stock's faces.
    /// </summary>
    static Mesh Skinned(Mesh mesh, RifleStyle s, RifleDress d)
    {
        if (PaintOf(d.SkinName) is not { CamoA: { } a } p) return mesh;
        var b = p.CamoB;
        var c = mesh.colors;
        var v = mesh.vertices;
        for (int i = 0; i < c.Length; i++)
        {
            if (c[i] != p.Stock && c[i] != p.Shade) continue;
            var q = v[i] * 38f;
            float n1 = MathF.Sin(q.Z * 1.3f + MathF.Sin(q.Y * 2.1f) * 1.7f) + MathF.Sin(q.Y * 2.7f - q.Z * 0.6f + q.X * 1.9f);
            float n2 = MathF.Sin(q.Z * 0.7f - q.Y * 1.6f + 2.3f) + MathF.Sin(q.Z * 2.2f + q.X * 2.4f);
            if (n1 > 0.9f) c[i] = a;
            else if (b is { } bb && n2 > 1.0f) c[i] = bb;
        }
        mesh.colors = c;
        _ = s;
        return mesh;
    }

    static List<MeshPart>[] Pieces(RifleStyle s, RifleDress d)
    {
        var pieces = new List<MeshPart>[5];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = [];
        var parts = pieces[(int)RiflePart.Body];
        var (stock, stockShade, metal) = Colours(s, d);
        s = s with { Stock = stock, StockShade = stockShade, Metal = metal };
        void Box(Vector3 c, Vector3 size, Color col, float pitch = 0f, float yaw = 0f)
            => parts.Add(new MeshPart(MeshBuilder.Box(size), MeshBuilder.TRS(c, MathX.FromEuler(pitch, yaw, 0f), Vector3.One), col));
        void Tube(float z0, float length, float radius, float x, float y, Color col, int seg = 14, float squashY = 1f)
            => parts.Add(new MeshPart(MeshBuilder.Cylinder(radius, length, seg), MeshBuilder.TRS(new Vector3(x, y, z0 + length / 2f), AlongZ, new Vector3(1f, 1f, squashY)), col));
        void Taper(float z0, float length, float r0, float r1, float x, float y, Color col, int seg = 14)
            => parts.Add(new MeshPart(MeshBuilder.Frustum(r0, r1, length, seg), MeshBuilder.TRS(new Vector3(x, y, z0), AlongZ, Vector3.One), col));
        void Ball(Vector3 c, float r, Color col)
            => parts.Add(new MeshPart(MeshBuilder.Sphere(r, 10, 7), MeshBuilder.TRS(c, Quaternion.Identity, Vector3.One), col));

        // Stock: one lofted piece from the butt pad to the fore-end tip, the comb level with the bore and the
        // belly dropping towards the butt; a rubber pad behind and, on some rifles, a pistol grip below the wrist.
        float foreLen = Math.Clamp(s.BarrelLength * 0.55f, 0.22f, 0.40f);
        float tip = 0.02f + foreLen;
        parts.Add(new MeshPart(Loft(
        [
            new(-0.468f, -0.074f, 0.046f, 0.152f),
            new(-0.36f, -0.062f, 0.045f, 0.128f),
            new(-0.25f, -0.047f, 0.041f, 0.082f),
            new(-0.175f, -0.045f, 0.037f, 0.062f),
            new(-0.13f, -0.038f, 0.05f, 0.072f),
            new(0.04f, -0.036f, 0.052f, 0.066f),
            new(0.1f, -0.034f, 0.05f, 0.052f),
            new(tip - 0.03f, -0.032f, 0.046f, 0.044f),
            new(tip, -0.03f, 0.036f, 0.034f),
        ]), Matrix4x4.Identity, s.Stock));
        parts.Add(new MeshPart(Loft(
        [
            new(-0.40f, -0.004f, 0.041f, 0.026f),
            new(-0.27f, -0.006f, 0.038f, 0.022f),
        ]), Matrix4x4.Identity, s.StockShade));
        if (s.PistolGrip) Box(new Vector3(0, -0.1f, -0.155f), new Vector3(0.036f, 0.1f, 0.048f), s.StockShade, pitch: 22f);
        parts.Add(new MeshPart(Loft(
        [
            new(-0.492f, -0.074f, 0.048f, 0.158f),
            new(-0.468f, -0.074f, 0.048f, 0.158f),
        ]), Matrix4x4.Identity, Rubber));

        // Action: receiver, bolt with its knob, trigger and guard, magazine or floor plate.
        Tube(-0.14f, 0.2f, 0.0195f, 0, BoreY, s.Metal, 16);
        Tube(-0.17f, 0.035f, 0.012f, 0, BoreY, s.Metal, 12);
        parts.Add(new MeshPart(MeshBuilder.Cylinder(0.0048f, 0.06f, 8), MeshBuilder.TRS(new Vector3(0.045f, BoreY - 0.008f, -0.105f), AlongX * MathX.FromEuler(0, 0, -22f), Vector3.One), s.Metal));
        Ball(new Vector3(0.078f, BoreY - 0.022f, -0.105f), 0.011f, s.Metal);
        Box(new Vector3(0, -0.085f, -0.045f), new Vector3(0.008f, 0.006f, 0.075f), s.Metal);
        Box(new Vector3(0, -0.07f, -0.008f), new Vector3(0.008f, 0.03f, 0.006f), s.Metal);
        Box(new Vector3(0, -0.07f, -0.05f), new Vector3(0.004f, 0.026f, 0.006f), s.Metal, pitch: 15f);
        // The magazine grows deeper (and a rifle with a floor plate takes a box magazine) as the clip size rises.
        parts = pieces[(int)RiflePart.Magazine];
        float depth = s.MagazineDepth > 0.03f || d.Clip > 0f ? Math.Max(s.MagazineDepth, 0.035f) * (1f + 1.1f * d.Clip) : 0f;
        if (depth > 0f)
        {
            Box(new Vector3(0, -0.06f - depth / 2f, 0.0f), new Vector3(0.03f, depth, 0.075f + 0.012f * d.Clip), s.Metal, pitch: 8f);
            if (d.Clip > 0f) Box(new Vector3(0, -0.062f - depth, 0.0f), new Vector3(0.034f, 0.008f, 0.084f + 0.012f * d.Clip), Black, pitch: 8f);
        }
        else Box(new Vector3(0, -0.066f, 0.0f), new Vector3(0.034f, 0.01f, 0.08f), s.Metal);
        parts = pieces[(int)RiflePart.Body];

        // Barrel, tapering towards the crown; a brake or a suppressor at the end.
        Taper(BarrelStart, s.BarrelLength, s.BarrelRadius * 1.3f, s.BarrelRadius, 0, BoreY, s.Metal, 14);
        float end = BarrelStart + s.BarrelLength;
        // The muzzle device follows the range level: a longer suppressor, or a brake that grows longer with more ports.
        parts = pieces[(int)RiflePart.Muzzle];
        if (s.Suppressor)
        {
            float len = 0.32f + 0.12f * d.Range;
            Tube(end - 0.02f, len, 0.021f + 0.003f * d.Range, 0, BoreY, s.Metal, 18);
            Tube(end + len - 0.03f, 0.012f, 0.0225f + 0.003f * d.Range, 0, BoreY, Black, 18);
            if (d.Range > 0f) Tube(end + 0.04f, 0.01f, 0.0235f + 0.003f * d.Range, 0, BoreY, Black, 18);
        }
        else if (s.Brake || d.Range > 0f)
        {
            float len = BrakeLength(s, d);
            float r = s.BarrelRadius * (1.45f + 0.35f * d.Range);
            Tube(end, len, r, 0, BoreY, s.Metal, 14);
            int ports = 2 + (s.Brake ? 1 : 0) + (int)MathF.Round(3f * d.Range);
            for (int i = 0; i < ports; i++)
                Box(new Vector3(0, BoreY, end + 0.012f + i * (len - 0.02f) / Math.Max(1, ports - 1)), new Vector3(r * 2.15f, r * 0.62f, 0.007f), Rubber);
        }
        else Tube(end - 0.004f, 0.008f, s.BarrelRadius * 1.05f, 0, BoreY, Black, 14);
        parts = pieces[(int)RiflePart.Body];

        // Scope: ocular bell, tube with power ring and turrets, objective bell and glass, on two rings.
        // A stronger zoom is a longer scope with a wider objective, and a sunshade at the top levels.
        parts = pieces[(int)RiflePart.Scope];
        s = s with { ScopeLength = s.ScopeLength * (1f + 0.45f * d.Zoom), ObjectiveRadius = s.ObjectiveRadius * (1f + 0.4f * d.Zoom) };
        float h = s.ScopeHeight + 0.006f * d.Zoom;
        float tubeR = 0.0125f;
        float z0 = -0.13f - 0.03f * d.Zoom;
        float z1 = z0 + s.ScopeLength;
        if (d.Zoom >= 0.5f) Tube(z1 + 0.095f, 0.03f + 0.05f * d.Zoom, s.ObjectiveRadius * 1.02f, 0, h, Black, 18);
        Taper(z0 - 0.055f, 0.055f, 0.019f, tubeR, 0, h, s.Metal, 18);
        Tube(z0 - 0.062f, 0.008f, 0.0195f, 0, h, Black, 18);
        Tube(z0 - 0.064f, 0.003f, 0.016f, 0, h, Glass, 18);
        Tube(z0, s.ScopeLength, tubeR, 0, h, s.Metal, 18);
        Tube(z0 + 0.012f, 0.022f, 0.0148f, 0, h, Black, 18);
        float mid = z0 + s.ScopeLength * 0.45f;
        parts.Add(new MeshPart(MeshBuilder.Cylinder(0.0105f, 0.024f, 14), MeshBuilder.TRS(new Vector3(0, h + 0.02f, mid), Quaternion.Identity, Vector3.One), s.Metal));
        parts.Add(new MeshPart(MeshBuilder.Cylinder(0.0112f, 0.006f, 14), MeshBuilder.TRS(new Vector3(0, h + 0.033f, mid), Quaternion.Identity, Vector3.One), Black));
        parts.Add(new MeshPart(MeshBuilder.Cylinder(0.0095f, 0.02f, 14), MeshBuilder.TRS(new Vector3(0.02f, h, mid), AlongX, Vector3.One), s.Metal));
        Taper(z1, 0.05f, tubeR, s.ObjectiveRadius, 0, h, s.Metal, 18);
        Tube(z1 + 0.05f, 0.045f, s.ObjectiveRadius, 0, h, s.Metal, 18);
        Tube(z1 + 0.093f, 0.004f, s.ObjectiveRadius * 0.86f, 0, h, Glass, 18);
        foreach (float rz in new[] { z0 + 0.05f, z1 - 0.045f })
        {
            Tube(rz - 0.007f, 0.014f, tubeR + 0.003f, 0, h, Black, 16);
            Box(new Vector3(0, (BoreY + 0.018f + h - tubeR) / 2f, rz), new Vector3(0.016f, h - tubeR - BoreY - 0.012f, 0.014f), Black);
        }

        parts = pieces[(int)RiflePart.Body];

        // A folded bipod under the fore-end, sling studs front and back.
        if (s.Bipod)
        {
            Box(new Vector3(0, -0.07f, 0.02f + foreLen - 0.03f), new Vector3(0.03f, 0.018f, 0.03f), Black);
            foreach (float x in new[] { -0.012f, 0.012f })
                Tube(0.02f + foreLen - 0.22f, 0.2f, 0.0042f, x, -0.074f, Black, 8);
        }
        Box(new Vector3(0, -0.062f, 0.02f + foreLen - 0.05f), new Vector3(0.01f, 0.012f, 0.01f), s.Metal);
        Box(new Vector3(0, -0.158f, -0.4f), new Vector3(0.01f, 0.012f, 0.01f), s.Metal);

        // Ammunition: a cuff on the right of the butt holding more, and hotter, rounds as the damage rises.
        parts = pieces[(int)RiflePart.Ammo];
        if (d.DamageLevels > 1)
        {
            int rounds = 1 + (int)MathF.Round(d.Damage * 4f);
            Box(new Vector3(0.026f, -0.055f, -0.33f), new Vector3(0.008f, 0.05f, 0.03f + rounds * 0.014f), Color.Hex("#2b2620"));
            var tipColour = d.Damage >= 0.99f ? Color.Hex("#d8262e") : d.Damage >= 0.5f ? Color.Hex("#2f8fd8") : Color.Hex("#b06a3a");
            for (int i = 0; i < rounds; i++)
            {
                float z = -0.33f - (rounds - 1) * 0.007f + i * 0.014f;
                parts.Add(new MeshPart(MeshBuilder.Cylinder(0.0048f, 0.05f, 10), MeshBuilder.TRS(new Vector3(0.033f, -0.05f, z), Quaternion.Identity, Vector3.One), Color.Hex("#d9a441")));
                parts.Add(new MeshPart(MeshBuilder.Frustum(0.0042f, 0.0008f, 0.016f, 10), MeshBuilder.TRS(new Vector3(0.033f, -0.025f, z), MathX.FromEuler(-90f, 0f, 0f), Vector3.One), tipColour));
            }
        }
        return pieces;
    }

    /// <summary>One cross-section of a loft: position along Z, centre height, width and height.</summary>
    readonly record struct Ring(float Z, float Y, float Width, float Height);

    /// <summary>
    /// A closed solid swept along +Z through chamfered rectangles (eight-sided, so it reads as rounded), flat
    /// faced, capped at both ends.
    /// </summary>
    static Mesh Loft(IReadOnlyList<Ring> rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        Vector3[] Section(Ring r)
        {
            float hw = r.Width / 2f, hh = r.Height / 2f, c = Math.Min(hw, hh) * 0.45f;
            return
            [
                new(hw - c, r.Y + hh, r.Z), new(hw, r.Y + hh - c, r.Z), new(hw, r.Y - hh + c, r.Z), new(hw - c, r.Y - hh, r.Z),
                new(-hw + c, r.Y - hh, r.Z), new(-hw, r.Y - hh + c, r.Z), new(-hw, r.Y + hh - c, r.Z), new(-hw + c, r.Y + hh, r.Z),
            ];
        }
        void Tri(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
            if (face.LengthSquared() < 1e-16f) return;
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }
        void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
        {
            var normal = Vector3.Cross(p1 - p0, p3 - p0);
            if (Vector3.Dot(normal, outward) < 0) normal = -normal;
            normal = normal.LengthSquared() > 1e-16f ? Vector3.Normalize(normal) : outward;
            int i = v.Count;
            v.Add(p0); v.Add(p1); v.Add(p2); v.Add(p3);
            for (int k = 0; k < 4; k++) n.Add(normal);
            Tri(i, i + 1, i + 2, normal);
            Tri(i, i + 2, i + 3, normal);
        }
        void Cap(Vector3[] sec, Vector3 outward)
        {
            int start = v.Count;
            foreach (var p in sec) { v.Add(p); n.Add(outward); }
            for (int k = 1; k + 1 < sec.Length; k++) Tri(start, start + k, start + k + 1, outward);
        }
        var sections = new List<Vector3[]>();
        foreach (var r in rings) sections.Add(Section(r));
        for (int s = 0; s + 1 < sections.Count; s++)
        {
            var a = sections[s];
            var b = sections[s + 1];
            var mid = new Vector3(0, (rings[s].Y + rings[s + 1].Y) / 2f, (rings[s].Z + rings[s + 1].Z) / 2f);
            for (int k = 0; k < a.Length; k++)
            {
                int k1 = (k + 1) % a.Length;
                var centre = (a[k] + a[k1] + b[k] + b[k1]) / 4f;
                var outward = new Vector3(centre.X, centre.Y - mid.Y, 0);
                Face(a[k], a[k1], b[k1], b[k], outward);
            }
        }
        Cap(sections[0], -Vector3.UnitZ);
        Cap(sections[^1], Vector3.UnitZ);
        var mesh = new Mesh("Loft") { vertices = [.. v], normals = [.. n], uv = new Vector2[v.Count], triangles = [.. t] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The muzzle flash: a star facing back along the barrel and three crossed flame cards along it, for a
    /// transparent unlit material with <see cref="FlashTexture"/>; +Z is the shot's direction.
    /// </summary>
    public static Mesh BuildMuzzleFlash()
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Quad(0.3f, 0.3f), MeshBuilder.TRS(new Vector3(0, 0, 0.03f), Quaternion.Identity, Vector3.One), Color.white),
        };
        for (int i = 0; i < 3; i++)
            parts.Add(new MeshPart(MeshBuilder.Quad(0.12f, 0.42f), MeshBuilder.TRS(new Vector3(0, 0, 0.2f), MathX.FromEuler(0, 0, i * 60f) * AlongZ, Vector3.One), new Color(1f, 0.85f, 0.6f, 0.9f)));
        return MeshBuilder.Merge(parts, "Muzzle flash");
    }

    /// <summary>A hot core fading out, with four rays: the flash's look.</summary>
    public static Texture2D FlashTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "Muzzle flash");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float core = MathF.Max(0f, 1f - r * 1.6f);
                float rays = MathF.Max(0f, 1f - MathF.Min(MathF.Abs(u), MathF.Abs(v)) * 9f) * MathF.Max(0f, 1f - r);
                float a = Math.Clamp(core * core * 1.4f + rays * 0.8f, 0f, 1f);
                var hot = new Color(1f, 0.97f, 0.8f);
                var warm = new Color(1f, 0.62f, 0.22f);
                float k = Math.Clamp(core * 1.5f, 0f, 1f);
                tex.SetPixel(x, y, new Color(warm.r + (hot.r - warm.r) * k, warm.g + (hot.g - warm.g) * k, warm.b + (hot.b - warm.b) * k, a));
            }
        return tex;
    }
}
