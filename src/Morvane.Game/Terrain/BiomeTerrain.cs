using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The ground of one biome: seeded noise shaped by the biome's features (vantage hills, flattened meadows, lakes,
/// ridges, creeks) inside a rim of ridges, sampled once into a <see cref="HeightField"/>. Every height the game
/// uses afterwards (drawn chunks, the collider, agents, level points) comes from that field, so they agree.
/// </summary>
public sealed class BiomeTerrain
{
    readonly Noise2 roll, detail, ridged, rim, palette;
    readonly TerrainSettings t;
    readonly TerrainFeature[] features;

    public BiomeDefinition Biome { get; }
    public HeightField Field { get; }
    public float HalfSize => t.Size / 2;
    public float Size => t.Size;
    /// <summary>World height of the water surface, or NaN when the biome has none.</summary>
    public float WaterLevel { get; }
    public bool HasWater => !float.IsNaN(WaterLevel);

    public BiomeTerrain(BiomeDefinition biome)
    {
        ArgumentNullException.ThrowIfNull(biome);
        Biome = biome;
        t = biome.Terrain;
        features = [.. biome.Features, .. VantageHills(biome)];
        roll = new Noise2(biome.Seed);
        detail = new Noise2(biome.Seed + 101);
        ridged = new Noise2(biome.Seed + 202);
        rim = new Noise2(biome.Seed + 303);
        palette = new Noise2(biome.Seed + 404);
        WaterLevel = biome.Water.Enabled ? t.BaseHeight + biome.Water.Level : float.NaN;
        int samples = (int)MathF.Round(t.Size / t.CellSize) + 1;
        Field = new HeightField(samples, samples, t.CellSize, new Vector3(-HalfSize, 0, -HalfSize), ShapedHeight) { name = biome.Name + " ground" };
    }

    /// <summary>Share of a hill's radius that is flat on top.</summary>
    public const float HillPlateau = 0.34f;

    /// <summary>A rise under every player spot that asks for one, centred behind the spot so the hunter stands at the brow.</summary>
    static IEnumerable<TerrainFeature> VantageHills(BiomeDefinition biome)
    {
        foreach (var l in biome.Levels)
        {
            var p = l.Player;
            if (!(p.Hill > 0) || !(p.HillRadius > 1)) continue;
            var look = new Vector2(p.LookX - p.X, p.LookZ - p.Z);
            var dir = look.LengthSquared() > 1e-6f ? Vector2.Normalize(look) : Vector2.UnitY;
            var c = new Vector2(p.X, p.Z) - dir * p.HillRadius * (HillPlateau - 0.08f);
            yield return new TerrainFeature { Kind = FeatureKind.Hill, X = c.X, Z = c.Y, Radius = p.HillRadius, Height = p.Hill };
        }
    }

    /// <summary>The ground height the collider and the drawn mesh share (bilinear over the samples).</summary>
    public float Height(float x, float z) => Field.SampleHeight(x, z);

    public Vector3 Ground(float x, float z) => new(x, Height(x, z), z);

    /// <summary>Slope as 1 - normal.y (0 flat, 1 vertical), the measure the palette and scatter use.</summary>
    public float Slope(float x, float z) => 1 - Field.SampleNormal(x, z).Y;

    public bool Contains(float x, float z, float margin = 0) => MathF.Abs(x) <= HalfSize - margin && MathF.Abs(z) <= HalfSize - margin;

    /// <summary>0..1: how much a point lies inside a meadow (1 in its flat heart).</summary>
    public float MeadowWeight(float x, float z, bool clearOnly = false)
    {
        float w = 0;
        var p = new Vector2(x, z);
        foreach (var f in features)
        {
            if (f.Kind != FeatureKind.Meadow) continue;
            float r = f.Radius * (clearOnly ? f.Clear : 1f);
            if (r <= 0) continue;
            float d = Vector2.Distance(p, new Vector2(f.X, f.Z));
            w = MathF.Max(w, 1 - Shape.SmoothStep(0.6f * r, r, d));
        }
        return w;
    }

    /// <summary>The analytic shape before sampling; only the height field constructor calls it.</summary>
    float ShapedHeight(float x, float z)
    {
        var p = new Vector2(x, z);
        float flat = 0, wet = 0, add = 0;
        foreach (var f in features)
        {
            var c = new Vector2(f.X, f.Z);
            float r = MathF.Max(1f, f.Radius);
            switch (f.Kind)
            {
                case FeatureKind.Meadow:
                    {
                        float d = Vector2.Distance(p, c);
                        flat = MathF.Max(flat, (1 - Shape.SmoothStep(0.6f * r, r, d)) * Math.Clamp(f.Flatten, 0f, 1f));
                        break;
                    }
                case FeatureKind.Hill:
                    {
                        float d = Vector2.Distance(p, c) / r;
                        // A plateau on top so a hunter can stand level, then a smooth flank.
                        add += f.Height * (1 - Shape.SmoothStep(HillPlateau, 1f, d));
                        break;
                    }
                case FeatureKind.Ridge:
                    {
                        float d = Shape.SegmentDistance(p, c, new Vector2(f.X2, f.Z2)) / r;
                        float vary = 0.75f + 0.5f * rim.Value(x / 60f, z / 60f);
                        add += f.Height * vary * Shape.Bump(d);
                        break;
                    }
                case FeatureKind.Lake:
                    {
                        float d = Vector2.Distance(p, c) / r;
                        add -= f.Height * Shape.Bump(d * 0.95f);
                        wet = MathF.Max(wet, 1 - Shape.SmoothStep(0.7f, 1.3f, d));
                        break;
                    }
                case FeatureKind.Channel:
                    {
                        float d = float.MaxValue;
                        for (int i = 0; i + 1 < f.Points.Count; i++)
                            d = MathF.Min(d, Shape.SegmentDistance(p, new Vector2(f.Points[i].X, f.Points[i].Z), new Vector2(f.Points[i + 1].X, f.Points[i + 1].Z)));
                        if (f.Points.Count == 1) d = Vector2.Distance(p, new Vector2(f.Points[0].X, f.Points[0].Z));
                        d /= r;
                        add -= f.Height * Shape.Bump(d * 0.9f);
                        wet = MathF.Max(wet, 1 - Shape.SmoothStep(0.8f, 1.8f, d));
                        break;
                    }
            }
        }
        float calm = 1 - MathF.Max(flat, wet * 0.75f);
        float n = t.RollAmplitude * roll.Fbm(x / t.RollWavelength, z / t.RollWavelength, 3)
                + t.DetailAmplitude * detail.Fbm(x / t.DetailWavelength, z / t.DetailWavelength, 2);
        if (t.RidgedAmplitude > 0)
            n += t.RidgedAmplitude * (ridged.Ridged(x / t.RidgedWavelength, z / t.RidgedWavelength, 3) - 0.35f);
        // A rounded square: the rim follows the map's edges, so corners are not lower than the sides.
        float ax = MathF.Abs(x), az = MathF.Abs(z);
        float sq = MathF.Sqrt(MathF.Sqrt(ax * ax * ax * ax + az * az * az * az));
        float rimRise = Shape.SmoothStep(t.RimStart, t.RimEnd, sq);
        float rough = Math.Clamp(t.RimRoughness, 0f, 1f);
        float rimH = t.RimHeight * rimRise * (1 - rough + rough * 1.6f * rim.Ridged(x / 140f, z / 140f, 2));
        return t.BaseHeight + n * calm + add + rimH * (1 - flat);
    }

    // ---- palette ----

    Color cLow, cMeadow, cDry, cHigh, cRock, cSnow, cShore, cBed;
    bool paletteReady;

    void ReadPalette()
    {
        var p = Biome.Palette;
        cLow = ContentColor.Parse(p.Low, Color.Hex("#6f8f3a"), "low colour");
        cMeadow = ContentColor.Parse(p.Meadow, cLow, "meadow colour");
        cDry = ContentColor.Parse(p.Dry, cLow, "dry colour");
        cHigh = ContentColor.Parse(p.High, cLow, "high colour");
        cRock = ContentColor.Parse(p.Rock, Color.Hex("#7d7463"), "rock colour");
        cSnow = ContentColor.Parse(p.Snow, Color.Hex("#eef2f6"), "snow colour");
        cShore = ContentColor.Parse(p.Shore, cDry, "shore colour");
        cBed = ContentColor.Parse(p.Bed, cRock, "bed colour");
        paletteReady = true;
    }

    /// <summary>How much snow lies at (x, z), 0..1: above the snow line, less on steep ground (the rock shows).</summary>
    public float SnowWeight(float x, float z)
    {
        if (Biome.Palette.SnowLine >= 9000) return 0f;
        return Snow(Height(x, z) - t.BaseHeight, Slope(x, z), palette.Value(x / 38f, z / 38f));
    }

    float Snow(float heightAboveBase, float slope, float n1)
    {
        float line = Biome.Palette.SnowLine;
        float snow = Shape.SmoothStep(line - 5f, line + 5f, heightAboveBase + (n1 - 0.5f) * 14f);
        return snow * (1 - Shape.SmoothStep(0.2f, 0.38f, slope));
    }

    /// <summary>Ground colour of a vertex: meadows brighter, dry patches, high ground, shores, bare rock on steep slopes, snow up high.</summary>
    public Color GroundColor(float height, float slope, float x, float z)
    {
        if (!paletteReady) ReadPalette();
        var p = Biome.Palette;
        float hb = height - t.BaseHeight;
        float n1 = palette.Value(x / 38f, z / 38f);
        float n2 = palette.Value(x / 7f + 31, z / 7f - 17);
        float n3 = palette.Value(x / 110f - 7, z / 110f + 3);
        var c = Color.Lerp(cLow, cMeadow, MeadowWeight(x, z) * 0.85f);
        c = Color.Lerp(c, cDry, Shape.SmoothStep(1 - p.DryAmount - 0.08f, 1 - p.DryAmount + 0.08f, n1 * 0.7f + n3 * 0.3f) * 0.85f);
        c = Color.Lerp(c, cHigh, Shape.SmoothStep(p.HighFrom, p.HighTo, hb + (n3 - 0.5f) * 10f));
        if (HasWater)
        {
            float above = height - WaterLevel;
            c = Color.Lerp(c, cShore, 1 - Shape.SmoothStep(0.4f, 1.8f + n2, above));
            c = Color.Lerp(c, cBed, 1 - Shape.SmoothStep(-1.2f, 0f, above));
        }
        c = Color.Lerp(c, cRock, Shape.SmoothStep(p.RockFrom, p.RockTo, slope + (n2 - 0.5f) * 0.08f));
        if (p.SnowLine < 9000) c = Color.Lerp(c, cSnow, Snow(hb, slope, n1));
        float v = Math.Clamp(p.Variation, 0f, 0.5f);
        float k = 1 - v + 2 * v * (n2 * 0.6f + n1 * 0.4f);
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }
}
