/*
 * Defines the demo's ground as a pure function of x and z, and builds the visible mesh from it.
 * Height is the single source: Normal samples it, Build hands it to the mesh builder together with
 * Ground for the colours, and the vegetation and world set-up call it to stand things on the
 * surface. There is no stored height map, so a change to Height moves all of these together.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>The demo's rolling meadow with a rim of hills that fades into the fog.</summary>
internal static class DemoTerrain
{
    public const float ChunkSize = 64f;
    public const int ChunksPerSide = 6;
    /// <summary>
    /// 64 * 6 / 2 = 192, so the ground runs from -192 to 192 on both axes.
    /// </summary>
    public const float HalfExtent = ChunkSize * ChunksPerSide / 2;

    public static float Height(float x, float z)
    {
        float h = 5.5f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f)
                + 3.2f * MathF.Sin(x * 0.043f + 1.3f) * MathF.Sin(z * 0.039f + 0.4f)
                + 1.1f * MathF.Sin(x * 0.11f + z * 0.07f)
                + 0.5f * (Noise(x * 0.15f, z * 0.15f) - 0.5f);
        // A broad, gentle meadow around the clearing, where the animal walks in plain view.
        float dc = MathF.Sqrt(x * x + (z - 18f) * (z - 18f));
        // Waves keep 30% of their height within 14 of the clearing and reach full height at 55.
        // The 18 above is the z of DemoWorld.Clearing; move both together.
        h *= 0.3f + 0.7f * SmoothStep(14f, 55f, dc);
        float d = MathF.Sqrt(x * x + z * z);
        float rim = SmoothStep(110f, 185f, d);
        // The rim is 13 to 31 high. The angle's factor must stay a whole number, or a cliff
        // appears where Atan2 jumps from pi to -pi.
        h += rim * (22f + 9f * MathF.Sin(MathF.Atan2(z, x) * 5f + 0.7f));
        return h;
    }

    public static Vector3 Normal(float x, float z)
    {
        // Heights are compared across 2 * e = 1 unit, which is why that is the Y part: flat ground
        // gives (0, 1, 0).
        const float e = 0.5f;
        float dx = Height(x + e, z) - Height(x - e, z);
        float dz = Height(x, z + e) - Height(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }

    public static float SmoothStep(float a, float b, float x)
    {
        // The edges must differ, as their distance is the divisor. Halfway between them gives 0.5.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Noise(float x, float z)
    {
        // Floor, not a plain cast, keeps cells continuous below zero: -0.3 belongs to cell -1 with
        // fraction 0.7.
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    public static float Hash(int x, int z)
    {
        // Relies on integer overflow wrapping around; checked arithmetic would throw here.
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // 24 bits over 2^24 give 0 up to just below 1, exact in a float.
        return (h & 0xFFFFFF) / 16777216f;
    }

    static readonly Color meadow = Color.Hex("#6f8f3a");
    static readonly Color meadowDry = Color.Hex("#9a9a4a");
    static readonly Color moss = Color.Hex("#4d6e2c");
    static readonly Color rock = Color.Hex("#7d7463");
    static readonly Color hill = Color.Hex("#5c7040");

    public static Color Ground(float height, float slope, float x, float z)
    {
        float n = Noise(x * 0.08f, z * 0.08f);
        float n2 = Noise(x * 0.5f + 17, z * 0.5f - 9);
        // Layers go on in order and later ones cover earlier ones, so rock on steep ground wins
        // over hill and grass.
        var c = Color.Lerp(moss, meadow, Math.Clamp((height + 6f) / 10f, 0, 1));
        c = Color.Lerp(c, meadowDry, Math.Clamp((n - 0.45f) * 2.2f, 0, 1) * 0.8f);
        c = Color.Lerp(c, moss, Math.Clamp((0.4f - Noise(x * 0.03f - 11, z * 0.03f + 4)) * 2.5f, 0, 1) * 0.6f);
        c = Color.Lerp(c, hill, SmoothStep(10f, 24f, height));
        c = Color.Lerp(c, rock, SmoothStep(0.28f, 0.5f, slope));
        return c * (0.86f + 0.28f * n2);
    }

    /// <summary>The terrain as chunks with three levels of detail under <paramref name="parent"/>.</summary>
    public static void Build(Transform parent, Material material)
    {
        for (int cz = 0; cz < ChunksPerSide; cz++)
            for (int cx = 0; cx < ChunksPerSide; cx++)
            {
                float ox = -HalfExtent + cx * ChunkSize, oz = -HalfExtent + cz * ChunkSize;
                var go = new GameObject($"Terrain {cx},{cz}", parent);
                go.AddComponent<MeshFilter>();
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMaterial = material;
                r.castShadows = false;
                // Finest mesh first. The last limit lies far beyond the camera's far plane of 700,
                // so distant hills keep a mesh.
                r.lodGroup = new LodGroup()
                    .Add(MeshBuilder.HeightFieldChunk(Height, ox, oz, ChunkSize, 24, Ground, 2f), 70f)
                    .Add(MeshBuilder.HeightFieldChunk(Height, ox, oz, ChunkSize, 12, Ground, 3f), 170f)
                    .Add(MeshBuilder.HeightFieldChunk(Height, ox, oz, ChunkSize, 6, Ground, 4f), 10_000f);
            }
    }
}
