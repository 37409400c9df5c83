using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>One placed prop: which model, where, and the colour it is tinted with.</summary>
public readonly record struct PropPlacement(PropModel Model, PropKind Kind, Vector3 Position, float Yaw, float Scale, Color Tint, bool Obstacle)
{
    public Matrix4x4 Matrix => MeshBuilder.TRS(Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw), new Vector3(Scale));
}

/// <summary>
/// Spreads a biome's vegetation and rocks over its ground. Props keep out of meadows, water and the lines the
/// hunt depends on (the player's sight lines to the animals, their grazing loops and escape routes), so the
/// view stays fair; everything is seeded by the biome, so a level looks the same every time.
/// </summary>
public static class Scatter
{
    /// <summary>A strip of ground kept clear: a segment on the ground plan and its half width.</summary>
    public readonly record struct Corridor(Vector2 A, Vector2 B, float HalfWidth);

    /// <summary>The strips every level of the biome needs open.</summary>
    public static List<Corridor> Corridors(BiomeDefinition biome)
    {
        var list = new List<Corridor>();
        foreach (var level in biome.Levels)
        {
            var eye = new Vector2(level.Player.X, level.Player.Z);
            list.Add(new Corridor(eye, eye, 5f));
            void Sight(GroundPoint p) => list.Add(new Corridor(eye, new Vector2(p.X, p.Z), 4f));
            void Path(GroundPoint a, GroundPoint b, float w) => list.Add(new Corridor(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), w));
            foreach (var group in new[] { level.Animals, level.Extras })
                foreach (var a in group)
                {
                    Sight(a);
                    Sight(a.Target);
                    Path(a, a.Target, 4f);
                    GroundPoint prev = a.Target;
                    foreach (var w in a.Target.Waypoints) { Sight(w); Path(prev, w, 4f); prev = w; }
                    if (a.Target.Waypoints.Count > 0) Path(prev, a.Target, 4f);
                    foreach (var e in level.Escapes) Path(a.Target, e, 3.5f);
                }
            var look = new Vector2(level.Player.LookX, level.Player.LookZ);
            list.Add(new Corridor(eye, look, 4f));
        }
        return list;
    }

    /// <summary>Room kept between a prop and the fly-over camera's path, beyond the prop's reach (metres).</summary>
    public const float FlyClearance = 1.5f;

    /// <summary>The straight legs of every level's fly-over, in the world.</summary>
    public static List<(Vector3 A, Vector3 B)> FlyLegs(BiomeTerrain terrain)
    {
        var legs = new List<(Vector3, Vector3)>();
        foreach (var level in terrain.Biome.Levels)
        {
            var path = HuntingGrounds.FlyPath(terrain, level);
            for (int i = 1; i < path.Count; i++) legs.Add((path[i - 1], path[i]));
        }
        return legs;
    }

    /// <summary>
    /// Whether a prop standing at <paramref name="at"/> (its base), <paramref name="height"/> tall and reaching
    /// <paramref name="reach"/> from its axis, comes within <see cref="FlyClearance"/> of a fly-over leg: the
    /// camera would pass through its trunk or crown.
    /// </summary>
    public static bool OnFlyPath(List<(Vector3 A, Vector3 B)> legs, Vector3 at, float height, float reach)
    {
        float room = reach + FlyClearance;
        var p = new Vector2(at.X, at.Z);
        foreach (var (a, b) in legs)
        {
            if (Shape.SegmentDistance(p, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) >= room) continue;
            if (SegmentDistance(a, b, at, at + new Vector3(0, height, 0)) < room) return true;
        }
        return false;
    }

    /// <summary>The least distance between two segments in space.</summary>
    public static float SegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-9f && e <= 1e-9f) return r.Length();
        if (a <= 1e-9f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > 1e-9f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }

    static bool Blocked(List<Corridor> corridors, Vector2 p, float radius)
    {
        foreach (var c in corridors)
            if (Shape.SegmentDistance(p, c.A, c.B) < c.HalfWidth + radius) return true;
        return false;
    }

    /// <summary>Every prop of the biome. <paramref name="smallPropShare"/> thins grass and small props (quality).</summary>
    public static List<PropPlacement> Place(BiomeTerrain terrain, float smallPropShare = 1f)
    {
        var biome = terrain.Biome;
        var corridors = Corridors(biome);
        var legs = FlyLegs(terrain);
        var result = new List<PropPlacement>();
        var models = new Dictionary<(PropKind, int, int), PropModel>();
        float half = terrain.HalfSize - 6f;
        var clumpNoise = new Noise2(biome.Seed + 909);
        for (int li = 0; li < biome.Vegetation.Count; li++)
        {
            var layer = biome.Vegetation[li];
            if (layer.Density <= 0) continue;
            var colors = new List<Color?>();
            if (!string.IsNullOrWhiteSpace(layer.Color)) colors.Add(ContentColor.Parse(layer.Color, Color.white, $"{layer.Kind} colour"));
            if (!string.IsNullOrWhiteSpace(layer.Color2)) colors.Add(ContentColor.Parse(layer.Color2, Color.white, $"{layer.Kind} colour"));
            if (colors.Count == 0) colors.Add(null);
            var sample = Model(models, layer.Kind, colors[0], 0, 0);
            float density = layer.Density * (sample.Skyline ? 1f : Math.Clamp(smallPropShare, 0f, 1f));
            if (density <= 0) continue;
            // Stratified: one candidate per cell of the density's spacing, jittered inside it.
            float spacing = MathF.Sqrt(10000f / density);
            int n = (int)MathF.Ceiling(2 * half / spacing);
            var rng = new ScatterRandom(biome.Seed * 31 + li * 7919 + (int)layer.Kind);
            for (int iz = 0; iz < n; iz++)
                for (int ix = 0; ix < n; ix++)
                {
                    float x = -half + (ix + rng.Next()) * spacing, z = -half + (iz + rng.Next()) * spacing;
                    float pick = rng.Next(), yawR = rng.Next(), scaleR = rng.Next(), tintR = rng.Next();
                    if (!terrain.Contains(x, z, 6f)) continue;
                    if (layer.Clump > 0 && clumpNoise.Value(x / layer.ClumpScale + li * 13, z / layer.ClumpScale - li * 7) < layer.Clump) continue;
                    float h = terrain.Height(x, z);
                    float hb = h - biome.Terrain.BaseHeight;
                    if (hb < layer.MinHeight || hb > layer.MaxHeight) continue;
                    float slope = terrain.Slope(x, z);
                    if (slope > layer.MaxSlope || slope < layer.MinSlope) continue;
                    if (terrain.HasWater)
                    {
                        float above = h - terrain.WaterLevel;
                        if (layer.ShoreBand > 0 ? above < -0.5f || above > layer.ShoreBand : above < 0.8f) continue;
                    }
                    else if (layer.ShoreBand > 0) continue;
                    if (!layer.InMeadows && terrain.MeadowWeight(x, z, clearOnly: true) > 0.05f) continue;
                    float scale = layer.ScaleMin + (layer.ScaleMax - layer.ScaleMin) * scaleR;
                    int variant = (int)(pick * 3) % 3;
                    int ci = colors.Count > 1 && tintR > 0.5f ? 1 : 0;
                    var model = Model(models, layer.Kind, colors[ci], ci, variant);
                    // Low props cannot hide an animal from an eye 1.6 m up; only tall ones keep out of the sight lines.
                    if (model.Height * scale > 1.1f && Blocked(corridors, new Vector2(x, z), model.Radius * scale)) continue;
                    // Sink the base a little on slopes so nothing floats on its downhill side.
                    float sink = slope * model.Radius * scale * 0.8f + (model.Foliage ? 0 : 0.05f);
                    // The briefing's camera flies low over the ground: nothing it would pass through stands on its way.
                    if (OnFlyPath(legs, new Vector3(x, h - sink, z), model.Top * scale, model.Reach * scale)) continue;
                    float bright = 0.88f + 0.24f * ((tintR * 7.31f) % 1f);
                    result.Add(new PropPlacement(model, layer.Kind, new Vector3(x, h - sink, z), yawR * MathF.Tau, scale,
                        new Color(bright, bright, bright), layer.Obstacle));
                }
        }
        Dress(terrain, result, models, legs);
        return result;
    }

    /// <summary>A bush and a rock or two beside each player spot: they frame the view like a hide and never stand in it.</summary>
    static void Dress(BiomeTerrain terrain, List<PropPlacement> result, Dictionary<(PropKind, int, int), PropModel> models, List<(Vector3 A, Vector3 B)> legs)
    {
        var biome = terrain.Biome;
        ScatterLayer? Pick(params PropKind[] kinds) => biome.Vegetation.FirstOrDefault(l => kinds.Contains(l.Kind));
        var cover = Pick(PropKind.Bush, PropKind.Shrub);
        var stone = Pick(PropKind.Rock, PropKind.Boulder, PropKind.Stump);
        var rng = new ScatterRandom(biome.Seed * 17 + 3);
        foreach (var level in biome.Levels)
        {
            var p = level.Player;
            var look = new Vector2(p.LookX - p.X, p.LookZ - p.Z);
            float yaw = look.LengthSquared() > 1e-6f ? MathF.Atan2(look.X, look.Y) : 0;
            (ScatterLayer? layer, float angle, float dist)[] spots = [(cover, 80f, 7.5f), (stone, -78f, 6.5f), (cover, -115f, 8.5f), (stone, 120f, 7f)];
            foreach (var (layer, angle, dist) in spots)
            {
                if (layer == null) continue;
                float a = yaw + (angle + rng.Range(-8f, 8f)) * MathX.Deg2Rad;
                float x = p.X + MathF.Sin(a) * dist, z = p.Z + MathF.Cos(a) * dist;
                var color = string.IsNullOrWhiteSpace(layer.Color) ? (Color?)null : ContentColor.Parse(layer.Color, Color.white, $"{layer.Kind} colour");
                var model = Model(models, layer.Kind, color, 0, (int)(rng.Next() * 3) % 3);
                float scale = MathF.Min(layer.ScaleMax, 1.2f);
                var at = new Vector3(x, terrain.Height(x, z) - 0.1f, z);
                float turn = rng.Next() * MathF.Tau;
                if (OnFlyPath(legs, at, model.Top * scale, model.Reach * scale)) continue;
                result.Add(new PropPlacement(model, layer.Kind, at, turn, scale, Color.white, false));
            }
        }
    }

    static PropModel Model(Dictionary<(PropKind, int, int), PropModel> cache, PropKind kind, Color? color, int colorIndex, int variant)
    {
        if (!cache.TryGetValue((kind, colorIndex, variant), out var m))
        {
            m = PropMeshes.Create(kind, color, variant);
            cache[(kind, colorIndex, variant)] = m;
        }
        return m;
    }
}
