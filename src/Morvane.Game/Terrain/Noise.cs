using System.Numerics;

namespace Morvane;

/// <summary>
/// Seeded, allocation-free value noise for terrain and scatter. The same seed always gives the same world, so
/// level points authored against a biome stay on its ground.
/// </summary>
public readonly struct Noise2
{
    readonly uint seed;

    public Noise2(int seed) { this.seed = (uint)seed * 0x9E3779B1u + 0x7F4A7C15u; }

    /// <summary>A well-mixed hash of a lattice point in 0..1.</summary>
    public float Hash(int x, int z)
    {
        uint h = seed ^ ((uint)x * 0x27D4EB2Du) ^ ((uint)z * 0x165667B1u);
        h ^= h >> 15; h *= 0x85EBCA77u;
        h ^= h >> 13; h *= 0xC2B2AE3Du;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in 0..1 (quintic fade, so slopes have no creases).</summary>
    public float Value(float x, float z)
    {
        float fx0 = MathF.Floor(x), fz0 = MathF.Floor(z);
        int ix = (int)fx0, iz = (int)fz0;
        float fx = x - fx0, fz = z - fz0;
        fx = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
        fz = fz * fz * fz * (fz * (fz * 6 - 15) + 10);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    /// <summary>Fractal sum in -1..1 of <paramref name="octaves"/> layers, each twice as fine and half as strong.</summary>
    public float Fbm(float x, float z, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // Each octave is rotated and shifted so lattice lines never stack up.
            float rx = x * 0.8f - z * 0.6f + i * 17.3f, rz = x * 0.6f + z * 0.8f - i * 9.1f;
            sum += (Value(rx, rz) * 2 - 1) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f; z *= 2.03f;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal in 0..1: sharp crests where the noise crosses its middle (mountain ridges).</summary>
    public float Ridged(float x, float z, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            float rx = x * 0.8f - z * 0.6f + i * 31.7f, rz = x * 0.6f + z * 0.8f + i * 5.3f;
            float v = 1 - MathF.Abs(Value(rx, rz) * 2 - 1);
            sum += v * v * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.1f; z *= 2.1f;
        }
        return sum / norm;
    }
}

/// <summary>Small seeded generator for placing props (a xorshift; never the world's random source).</summary>
public struct ScatterRandom
{
    uint state;

    public ScatterRandom(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0xA511E9B3u;
        if (state == 0) state = 1;
    }

    public float Next()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(Next() * (maxExclusive - min)) % (maxExclusive - min);
}

/// <summary>Shapes shared by terrain features.</summary>
public static class Shape
{
    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>1 at the centre falling smoothly to 0 at t = 1.</summary>
    public static float Bump(float t) => t >= 1 ? 0 : (1 - t * t) * (1 - t * t);

    /// <summary>Distance from p to the segment a-b on the ground plan.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
