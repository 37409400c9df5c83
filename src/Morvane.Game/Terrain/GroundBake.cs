using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The ground's baked light map, read by the terrain shader per pixel at its world position: red is the sun's
/// share (shadows of trees, boulders and ridges for the biome's sun), green the ambient's (contact darkening
/// under trees and rocks), blue the bare soil of game trails and wet creek banks. Static scenery casts no
/// shadow at run time, so this is the whole of its shadow and costs one texture read.
/// </summary>
public static class GroundBake
{
    /// <summary>Texels per side (768 m maps get 1.5 m texels); the top quality level doubles it.</summary>
    public const int Resolution = 512;

    public static int ResolutionFor(ShadowQuality q) => q == ShadowQuality.All ? Resolution * 2 : Resolution;

    public static Texture2D Bake(BiomeTerrain terrain, IReadOnlyList<PropPlacement> props, Vector3 sunDirection, int resolution = Resolution)
    {
        int n = Math.Clamp(resolution, 64, 2048);
        float size = terrain.Size, half = terrain.HalfSize, texel = size / n;
        var sun = new float[n * n];
        var amb = new float[n * n];
        var soil = new float[n * n];
        Array.Fill(sun, 1f);
        Array.Fill(amb, 1f);
        var d = sunDirection.LengthSquared() > 0 ? Vector3.Normalize(sunDirection) : new Vector3(0.3f, -0.8f, 0.4f);
        float down = MathF.Max(0.12f, -d.Y);
        // Ground offset of a shadow per metre of height.
        var lean = new Vector2(d.X, d.Z) / down;

        RidgeShadows(terrain, sun, n, texel, half, d, down);
        foreach (var p in props)
        {
            var m = p.Model;
            if (m.Foliage || m.Height * p.Scale < 0.4f) continue;
            float h = m.Height * p.Scale, r = m.Radius * p.Scale;
            var at = new Vector2(p.Position.X, p.Position.Z);
            bool tree = m.TrunkRadius > 0 && h > 3f;
            // A tree's crown throws a tapering shadow from its trunk along the sun; a rock a short round one.
            var tip = at + lean * (tree ? h * 0.85f : h * 0.9f);
            float width = tree ? r * 0.8f : r * 0.75f;
            Stamp(sun, n, texel, half, at, tip, width, tree ? 0.32f : 0.45f, tree);
            Stamp(amb, n, texel, half, at, at, r * (tree ? 1.4f : 1.2f), tree ? 0.62f : 0.7f, false);
        }
        Trails(terrain, soil, n, texel, half);
        if (terrain.HasWater && !terrain.Biome.Water.Frozen) Banks(terrain, soil, amb, n, texel, half);
        Blur(sun, n);
        Blur(amb, n);

        var tex = new Texture2D(n, n, $"{terrain.Biome.Name} ground light");
        var px = tex.pixels;
        for (int i = 0; i < n * n; i++)
        {
            px[i * 4] = (byte)(Math.Clamp(sun[i], 0f, 1f) * 255f + 0.5f);
            px[i * 4 + 1] = (byte)(Math.Clamp(amb[i], 0f, 1f) * 255f + 0.5f);
            px[i * 4 + 2] = (byte)(Math.Clamp(soil[i], 0f, 1f) * 255f + 0.5f);
            px[i * 4 + 3] = 255;
        }
        return tex;
    }

    /// <summary>Hills shade the ground behind them when the sun is low: a march towards the sun on a coarse grid.</summary>
    static void RidgeShadows(BiomeTerrain terrain, float[] sun, int n, float texel, float half, Vector3 d, float down)
    {
        const int Coarse = 128;
        float step = terrain.Size / Coarse;
        var toSun = Vector2.Normalize(new Vector2(-d.X, -d.Z) + new Vector2(1e-5f, 0));
        float rise = down / MathF.Max(0.05f, MathF.Sqrt(1 - down * down));
        if (rise > 3f) return; // a high sun leaves no ridge shadows worth the march
        var coarse = new float[Coarse * Coarse];
        for (int iz = 0; iz < Coarse; iz++)
            for (int ix = 0; ix < Coarse; ix++)
            {
                float x = -half + (ix + 0.5f) * step, z = -half + (iz + 0.5f) * step;
                float h0 = terrain.Height(x, z) + 1f, lit = 1f;
                for (int s = 1; s <= 40; s++)
                {
                    float dist = s * 6f;
                    float gx = x + toSun.X * dist, gz = z + toSun.Y * dist;
                    if (MathF.Abs(gx) > half || MathF.Abs(gz) > half) break;
                    float over = terrain.Height(gx, gz) - (h0 + dist * rise);
                    if (over > 0) { lit = MathF.Min(lit, 1f - Shape.SmoothStep(0f, 4f, over) * 0.75f); if (lit <= 0.25f) break; }
                }
                coarse[iz * Coarse + ix] = lit;
            }
        float k = Coarse / (float)n;
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float fx = Math.Clamp((ix + 0.5f) * k - 0.5f, 0, Coarse - 1.001f), fz = Math.Clamp((iz + 0.5f) * k - 0.5f, 0, Coarse - 1.001f);
                int x0 = (int)fx, z0 = (int)fz;
                float tx = fx - x0, tz = fz - z0;
                float a = coarse[z0 * Coarse + x0], b = coarse[z0 * Coarse + x0 + 1], c = coarse[(z0 + 1) * Coarse + x0], e = coarse[(z0 + 1) * Coarse + x0 + 1];
                sun[iz * n + ix] = a + (b - a) * tx + (c - a) * tz + (a - b - c + e) * tx * tz;
            }
    }

    /// <summary>Darkens towards <paramref name="floor"/> within <paramref name="radius"/> of the segment a-b; a tapered stamp narrows at both ends (a crown's outline).</summary>
    static void Stamp(float[] map, int n, float texel, float half, Vector2 a, Vector2 b, float radius, float floor, bool tapered)
    {
        float reach = radius + 1f;
        int x0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - reach + half) / texel)), x1 = Math.Min(n - 1, (int)((MathF.Max(a.X, b.X) + reach + half) / texel));
        int z0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - reach + half) / texel)), z1 = Math.Min(n - 1, (int)((MathF.Max(a.Y, b.Y) + reach + half) / texel));
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
            {
                var p = new Vector2(-half + (ix + 0.5f) * texel, -half + (iz + 0.5f) * texel);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float r = tapered ? radius * (0.35f + 0.65f * MathF.Sin(MathF.PI * MathF.Min(1f, 0.15f + t * 0.95f))) : radius;
                float dist = Vector2.Distance(p, a + ab * t);
                float shade = 1f - Shape.SmoothStep(r * 0.55f, r + texel * 0.5f, dist);
                if (shade <= 0) continue;
                int i = iz * n + ix;
                map[i] = MathF.Min(map[i], 1f - (1f - floor) * shade);
            }
    }

    /// <summary>Game trails worn along the animals' routes and escapes, wandering a little.</summary>
    static void Trails(BiomeTerrain terrain, float[] soil, int n, float texel, float half)
    {
        var wobble = new Noise2(terrain.Biome.Seed + 4242);
        void Trail(GroundPoint from, GroundPoint to, float strength)
        {
            var a = new Vector2(from.X, from.Z);
            var b = new Vector2(to.X, to.Z);
            float len = Vector2.Distance(a, b);
            if (len < 1f) return;
            var side = new Vector2(-(b.Y - a.Y), b.X - a.X) / len;
            int steps = Math.Max(2, (int)(len / 1.2f));
            for (int s = 0; s <= steps; s++)
            {
                float t = s / (float)steps;
                float bend = (wobble.Value(a.X * 0.01f + t * len / 25f, a.Y * 0.01f) - 0.5f) * 6f * MathF.Sin(MathF.PI * t);
                var p = Vector2.Lerp(a, b, t) + side * bend;
                int cx = (int)((p.X + half) / texel), cz = (int)((p.Y + half) / texel);
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int x = cx + dx, z = cz + dz;
                        if ((uint)x >= (uint)n || (uint)z >= (uint)n) continue;
                        float w = (dx == 0 && dz == 0 ? 1f : 0.35f) * strength;
                        soil[z * n + x] = MathF.Max(soil[z * n + x], w);
                    }
            }
        }
        foreach (var level in terrain.Biome.Levels)
            foreach (var a in level.Animals)
            {
                Trail(a, a.Target, 0.7f);
                GroundPoint prev = a.Target;
                foreach (var w in a.Target.Waypoints) { Trail(prev, w, 0.7f); prev = w; }
                foreach (var e in level.Escapes) Trail(a.Target, e, 0.45f);
            }
    }

    /// <summary>Dark, bare soil a metre above the water line.</summary>
    static void Banks(BiomeTerrain terrain, float[] soil, float[] amb, int n, float texel, float half)
    {
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float x = -half + (ix + 0.5f) * texel, z = -half + (iz + 0.5f) * texel;
                float above = terrain.Height(x, z) - terrain.WaterLevel;
                if (above > 1.4f || above < -1.5f) continue;
                float wet = 1f - Shape.SmoothStep(0.2f, 1.4f, above);
                int i = iz * n + ix;
                soil[i] = MathF.Max(soil[i], wet * 0.85f);
                amb[i] = MathF.Min(amb[i], 1f - wet * 0.2f);
            }
    }

    static void Blur(float[] map, int n)
    {
        var tmp = new float[map.Length];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int l = Math.Max(0, x - 1), r = Math.Min(n - 1, x + 1);
                tmp[z * n + x] = (map[z * n + l] + map[z * n + x] * 2 + map[z * n + r]) * 0.25f;
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int u = Math.Max(0, z - 1), dn = Math.Min(n - 1, z + 1);
                map[z * n + x] = (tmp[u * n + x] + tmp[z * n + x] * 2 + tmp[dn * n + x]) * 0.25f;
            }
    }
}
