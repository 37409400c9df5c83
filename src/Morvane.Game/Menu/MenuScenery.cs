using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The calm 3D view behind the menu, one per hunting environment: sky and fog of the place, rolling ground
/// with a near rise and far ridges, trees, and water where the place has it. Each view is a few merged
/// meshes, so it costs a handful of draw calls.
/// </summary>
public static class MenuScenery
{
    /// <summary>The look of one environment's view.</summary>
    public sealed record Look(
        string Name,
        Color SkyTop, Color SkyHorizon, Color SkyBottom, Color Fog, float FogStart, float FogEnd,
        Color Ambient, Color Sun, float SunPitch, float SunYaw,
        Color Low, Color High, Color Rock, Color Snow, float SnowLine,
        Color Tree, Color Tree2, int Trees, bool Broadleaf, float PeakHeight, bool Water, Color WaterColor);

    public static readonly Look[] Looks =
    [
        new("Forest", Color.Hex("#3d6fb0"), Color.Hex("#e6d6b8"), Color.Hex("#7a8a6a"), Color.Hex("#c9cfc4"), 40f, 430f,
            Color.Hex("#7d8a99"), Color.Hex("#fff0d6"), 24f, -30f,
            Color.Hex("#5d7c3a"), Color.Hex("#43602e"), Color.Hex("#7d7463"), Color.Hex("#eef2f6"), 999f,
            Color.Hex("#2e4a2b"), Color.Hex("#3c5a2e"), 220, false, 70f, false, Color.clear),
        new("Mountains", Color.Hex("#2c5c9a"), Color.Hex("#d8e5ee"), Color.Hex("#8a98a4"), Color.Hex("#d2dee8"), 60f, 520f,
            Color.Hex("#8a97a8"), Color.Hex("#fff6ea"), 30f, -40f,
            Color.Hex("#6b7c55"), Color.Hex("#59644c"), Color.Hex("#7b7468"), Color.Hex("#eef3f8"), 42f,
            Color.Hex("#2b4230"), Color.Hex("#33503a"), 150, false, 150f, false, Color.clear),
        new("Prairie", Color.Hex("#4a78b5"), Color.Hex("#f3cf92"), Color.Hex("#b59a62"), Color.Hex("#e9d3a6"), 60f, 520f,
            Color.Hex("#95897a"), Color.Hex("#ffe2b0"), 14f, -60f,
            Color.Hex("#c7a65a"), Color.Hex("#a9893f"), Color.Hex("#8d7a5c"), Color.Hex("#eef2f6"), 999f,
            Color.Hex("#55662d"), Color.Hex("#6b7a36"), 70, true, 40f, false, Color.clear),
        new("Wetlands", Color.Hex("#5d7482"), Color.Hex("#c6d0c9"), Color.Hex("#7e8c84"), Color.Hex("#bac6c0"), 20f, 300f,
            Color.Hex("#7f8c8a"), Color.Hex("#f2efe2"), 20f, -20f,
            Color.Hex("#5b6f4b"), Color.Hex("#4d6052"), Color.Hex("#6e6c60"), Color.Hex("#eef2f6"), 999f,
            Color.Hex("#3c4a36"), Color.Hex("#4f5a3a"), 70, true, 45f, true, Color.Hex("#41697a")),
    ];

    /// <summary>Where the menu camera stands and looks, shared by every view.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 7f, -40f);
    public static readonly Vector3 CameraTarget = new(12f, 4f, 60f);

    /// <summary>The look of an environment id (wrapping round the four views).</summary>
    public static Look LookOf(int environmentId) => Looks[((environmentId % Looks.Length) + Looks.Length) % Looks.Length];

    /// <summary>
    /// Makes the view of one environment under a new hidden root. Its ground and trees are built the first time
    /// it is shown, so the menu pays only for the place on screen.
    /// </summary>
    public static GameObject Build(int environmentId, Transform? parent = null)
    {
        var look = LookOf(environmentId);
        var root = new GameObject("Backdrop" + environmentId + "_" + look.Name, parent);
        root.SetActive(false);
        var atmosphere = root.AddComponent<MenuAtmosphere>();
        atmosphere.look = look;
        atmosphere.environmentId = environmentId;

        var sunGo = new GameObject("Sun", root.transform);
        sunGo.transform.rotation = MathX.FromEuler(look.SunPitch, look.SunYaw, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = look.Sun;
        sun.intensity = 1.05f;
        atmosphere.sun = sun;
        return root;
    }

    /// <summary>The ground, water and trees of a view.</summary>
    internal static void BuildContents(Transform root, int environmentId)
    {
        var look = LookOf(environmentId);
        int seed = 17 + environmentId * 101;
        Func<float, float, float> height = (x, z) => Height(look, seed, x, z);
        var ground = new GameObject("Ground", root);
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.HeightFieldChunk(height, -420f, -60f, 840f, 96,
            (h, slope, x, z) => GroundColor(look, seed, h, slope, x, z), 2f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Terrain, "MenuGround");

        if (look.Water)
        {
            var water = new GameObject("Water", root);
            water.transform.position = new Vector3(0f, 0.6f, 110f);
            water.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(900f, 420f, 1, 1, Color.white);
            water.AddComponent<MeshRenderer>().sharedMaterial = new Material(look.WaterColor.WithAlpha(0.82f), ShaderKind.Water, "MenuWater") { transparent = true };
        }

        var trees = new GameObject("Trees", root);
        trees.AddComponent<MeshFilter>().sharedMesh = Trees(look, seed, height);
        trees.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Lit, "MenuTrees");
    }

    // ---- ground ----

    static float Height(Look look, int seed, float x, float z)
    {
        // Gentle rolls near the camera, a rise on the right of the view, and ridges that climb with distance.
        float roll = (Noise(seed, x / 70f, z / 70f) - 0.5f) * 6f + (Noise(seed + 3, x / 23f, z / 23f) - 0.5f) * 1.4f;
        float far = MathX.SmoothStep(0f, 1f, (z - 120f) / 260f);
        float ridge = Ridge(seed + 7, x / 120f, z / 90f) * look.PeakHeight * far;
        float rise = 9f * MathF.Exp(-((x - 46f) * (x - 46f) / 900f + (z - 10f) * (z - 10f) / 1400f));
        float h = roll + ridge + rise;
        if (look.Water)
        {
            // A flat, low basin in the middle distance holds the water.
            float basin = MathF.Exp(-((z - 100f) * (z - 100f)) / 3000f) * MathX.SmoothStep(1f, 0f, MathF.Abs(x) / 380f);
            h = MathX.Lerp(h, -1.5f, basin * 0.9f);
        }
        return h;
    }

    static Color GroundColor(Look look, int seed, float h, float slope, float x, float z)
    {
        float n = Noise(seed + 11, x / 18f, z / 18f);
        var c = Color.Lerp(look.Low, look.High, Math.Clamp(h / 30f + (n - 0.5f) * 0.5f, 0f, 1f));
        c = Color.Lerp(c, look.Rock, MathX.SmoothStep(0.25f, 0.55f, slope));
        if (h > look.SnowLine) c = Color.Lerp(c, look.Snow, MathX.SmoothStep(look.SnowLine, look.SnowLine + 12f, h + n * 6f));
        return c;
    }

    // ---- trees ----

    static Mesh Trees(Look look, int seed, Func<float, float, float> height)
    {
        var parts = new List<MeshPart>();
        var rnd = new Random(seed);
        var trunk = MeshBuilder.Cylinder(0.5f, 1f, 6);
        var cone = MeshBuilder.Cone(1f, 1f, 7);
        var crown = MeshBuilder.Sphere(1f, 8, 6);
        int placed = 0;
        for (int tries = 0; placed < look.Trees && tries < look.Trees * 8; tries++)
        {
            float x = (float)(rnd.NextDouble() * 2 - 1) * 260f;
            // More tries near the camera: close trees give the view its depth.
            float near = (float)rnd.NextDouble();
            float z = -10f + near * near * 320f;
            x *= 0.35f + near * 0.65f;
            // Keep the view open in front of the camera and clump the trees into groves.
            if (MathF.Abs(x - 8f) < 18f + z * 0.12f && z < 120f) continue;
            if (Noise(seed + 21, x / 60f, z / 60f) < 0.45f) continue;
            float y = height(x, z);
            if (y > look.SnowLine + 4f || (look.Water && y < 0.2f)) continue;
            float s = 0.8f + (float)rnd.NextDouble() * 0.6f;
            var col = Color.Lerp(look.Tree, look.Tree2, (float)rnd.NextDouble());
            var bark = Color.Hex("#4a3626");
            if (look.Broadleaf)
            {
                float th = 4.5f * s;
                parts.Add(new MeshPart(trunk, MeshBuilder.TRS(new Vector3(x, y + th / 2, z), Quaternion.Identity, new Vector3(0.6f * s, th, 0.6f * s)), bark));
                parts.Add(new MeshPart(crown, MeshBuilder.TRS(new Vector3(x, y + th + 1.8f * s, z), Quaternion.Identity, new Vector3(3.4f * s, 2.6f * s, 3.4f * s)), col));
            }
            else
            {
                float th = 11f * s;
                parts.Add(new MeshPart(trunk, MeshBuilder.TRS(new Vector3(x, y + 1.2f * s, z), Quaternion.Identity, new Vector3(0.5f * s, 2.4f * s, 0.5f * s)), bark));
                // Two stacked cones read as a pine at any distance.
                parts.Add(new MeshPart(cone, MeshBuilder.TRS(new Vector3(x, y + 1.8f * s, z), Quaternion.Identity, new Vector3(2.6f * s, th * 0.62f, 2.6f * s)), col));
                parts.Add(new MeshPart(cone, MeshBuilder.TRS(new Vector3(x, y + th * 0.45f, z), Quaternion.Identity, new Vector3(1.9f * s, th * 0.55f, 1.9f * s)), Color.Lerp(col, Color.black, 0.08f)));
            }
            placed++;
        }
        // Low bushes and, by the water, reeds break up the open ground between the groves.
        var bush = MeshBuilder.Sphere(1f, 7, 5);
        var reed = MeshBuilder.Cone(0.08f, 1f, 4);
        for (int i = 0; i < 160; i++)
        {
            float near = (float)rnd.NextDouble();
            float z = -5f + near * 220f;
            float x = ((float)rnd.NextDouble() * 2 - 1) * (60f + near * 200f);
            if (MathF.Abs(x - 8f) < 10f && z < 40f) continue;
            float y = height(x, z);
            if (y > look.SnowLine) continue;
            float s = 0.7f + (float)rnd.NextDouble() * 0.9f;
            if (look.Water && y < 1.2f)
            {
                for (int k = 0; k < 5; k++)
                {
                    float dx = ((float)rnd.NextDouble() - 0.5f) * 2f, dz = ((float)rnd.NextDouble() - 0.5f) * 2f;
                    parts.Add(new MeshPart(reed, MeshBuilder.TRS(new Vector3(x + dx, MathF.Max(y, 0.4f), z + dz), Quaternion.Identity, new Vector3(1f, 1.6f * s, 1f)), Color.Hex("#8a8a55")));
                }
                continue;
            }
            var c = Color.Lerp(look.Tree2, look.Low, 0.35f + (float)rnd.NextDouble() * 0.3f);
            parts.Add(new MeshPart(bush, MeshBuilder.TRS(new Vector3(x, y + 0.3f * s, z), Quaternion.Identity, new Vector3(1.3f * s, 0.8f * s, 1.3f * s)), c));
        }
        return MeshBuilder.Merge(parts, "MenuTrees");
    }

    // ---- noise ----

    static float Hash(int seed, int x, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    static float Noise(int seed, float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        fx = fx * fx * (3 - 2 * fx);
        fz = fz * fz * (3 - 2 * fz);
        float a = Hash(seed, x0, z0), b = Hash(seed, x0 + 1, z0), c = Hash(seed, x0, z0 + 1), d = Hash(seed, x0 + 1, z0 + 1);
        return MathX.LerpUnclamped(MathX.LerpUnclamped(a, b, fx), MathX.LerpUnclamped(c, d, fx), fz);
    }

    static float Ridge(int seed, float x, float z)
    {
        float r = 0f, amp = 0.6f, f = 1f;
        for (int o = 0; o < 3; o++)
        {
            r += (1f - MathF.Abs(Noise(seed + o, x * f, z * f) * 2f - 1f)) * amp;
            amp *= 0.5f;
            f *= 2.1f;
        }
        return r;
    }
}

/// <summary>Puts its view's sky, fog, light and sun in place whenever the view is shown (building the view the first time).</summary>
public sealed class MenuAtmosphere : Behaviour
{
    public MenuScenery.Look? look;
    public Light? sun;
    public int environmentId;
    bool built;

    /// <summary>Whether the ground and trees have been made.</summary>
    public bool IsBuilt => built;

    protected override void OnEnable()
    {
        if (look == null) return;
        if (!built)
        {
            built = true;
            MenuScenery.BuildContents(transform, environmentId);
        }
        var rs = RenderSettings.State;
        rs.skyTopColor = look.SkyTop;
        rs.skyHorizonColor = look.SkyHorizon;
        rs.skyBottomColor = look.SkyBottom;
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogColor = look.Fog;
        rs.fogStartDistance = look.FogStart;
        rs.fogEndDistance = look.FogEnd;
        rs.ambientColor = look.Ambient;
        rs.ambientIntensity = 0.9f;
        rs.sunSize = 1.5f;
        if (sun != null) RenderSettings.sun = sun;
    }
}

/// <summary>Turns the displayed rifle gently back and forth, as if on a stand.</summary>
public sealed class MenuTurntable : Behaviour
{
    public float swing = 14f;
    public float period = 9f;
    Quaternion rest;
    bool hasRest;

    /// <summary>The rotation it swings about, once it has started.</summary>
    public Quaternion? Rest => hasRest ? rest : null;

    protected override void Update()
    {
        if (!hasRest) { rest = transform.localRotation; hasRest = true; }
        float t = Time.unscaledTime * MathF.Tau / period;
        transform.localRotation = rest * MathX.FromEuler(MathF.Sin(t * 0.5f) * 2f, MathF.Sin(t) * swing, 0f);
    }
}
