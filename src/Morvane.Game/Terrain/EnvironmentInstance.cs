using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>What a view of the scenery costs: triangles and draw calls after culling and levels of detail.</summary>
public readonly record struct ViewCost(int Triangles, int DrawCalls);

/// <summary>
/// The root of a built environment: its biome, ground, the renderers it made and the hunting points of its
/// levels. Lives as long as the environment scene.
/// </summary>
public sealed class EnvironmentInstance : Behaviour
{
    /// <summary>Triangles and draw calls the host adds for the sky dome.</summary>
    public const int SkyTriangles = 1024, SkyDrawCalls = 1;

    public int environmentId;
    public BiomeDefinition biome = null!;
    public BiomeTerrain terrain = null!;
    public Light? sun;
    public TerrainCollider? groundCollider;
    public readonly List<MeshRenderer> chunks = [];
    public readonly List<MeshRenderer> foliage = [];
    public MeshRenderer? water;
    public readonly List<Collider> obstacles = [];
    public int propCount;
    /// <summary>Instanced ground-cover copies.</summary>
    public int coverCount;
    /// <summary>Triangles of all chunks at each level of detail.</summary>
    public readonly int[] chunkTriangles = new int[3];
    public int foliageTriangles;

    static readonly StaticSlot<EnvironmentInstance?> current = new();

    /// <summary>The environment built last in this world (null once it is gone).</summary>
    public static EnvironmentInstance? Current
    {
        get { var c = current.Value; return c is not null && !c.IsDestroyed ? c : null; }
    }

    protected override void Awake() => current.Value = this;

    /// <summary>Built before the level being played was known: the first frame looks again (see <see cref="Start"/>).</summary>
    internal bool timeUnknown;
    internal List<PropPlacement>? props;
    internal Material? groundMaterial;
    internal Transform? atmosphereParent;

    /// <summary>
    /// An environment scene may be built before the statistics say which level is played; by the first frame
    /// they do, so a dawn or dusk level gets its light and its ground's shadows then.
    /// </summary>
    protected override void Start()
    {
        if (!timeUnknown) return;
        timeUnknown = false;
        int level = TimeOfDay.LevelBeingPlayed(biome);
        var atmosphere = TimeOfDay.Light(biome, level);
        if (ReferenceEquals(atmosphere, biome.Atmosphere)) { props = null; return; }
        if (sun != null) Destroy(sun.gameObject);
        sun = EnvironmentBuilder.ApplyAtmosphere(atmosphere, atmosphereParent ?? transform);
        if (groundMaterial?.mainTexture != null && props != null)
            groundMaterial.mainTexture = GroundBake.Bake(terrain, props, EnvironmentBuilder.SunDirection(atmosphere), GroundBake.ResolutionFor(QualitySettings.shadows));
        props = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }

    /// <summary>The hunting levels of this environment with their points on this ground.</summary>
    public IReadOnlyList<HuntingSpot> Spots => HuntingGrounds.Spots(environmentId);

    public IEnumerable<MeshRenderer> Renderers
    {
        get
        {
            foreach (var r in chunks) yield return r;
            foreach (var r in foliage) yield return r;
            if (water != null) yield return water;
        }
    }

    /// <summary>
    /// The scenery's cost seen from a pose, picked as the host picks: renderers whose bounds touch the view,
    /// each at the level of detail for its distance. The sky is included; animals and the player's rifle are not.
    /// </summary>
    public ViewCost EstimateView(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect = 16f / 9f, float far = 1000f, float? lodBias = null,
        List<(MeshRenderer renderer, int triangles)>? breakdown = null)
    {
        float bias = lodBias ?? QualitySettings.lodBias;
        var planes = FrustumPlanes(eye, rotation, fieldOfView, aspect, 0.3f, far);
        int tris = SkyTriangles, draws = SkyDrawCalls;
        foreach (var r in Renderers)
        {
            var b = r.bounds;
            if (!InView(planes, b)) continue;
            var mesh = r.MeshFor(eye, MathF.Sqrt(b.SqrDistance(eye)), bias);
            if (mesh == null) continue;
            tris += mesh.triangleCount;
            draws += (mesh.vertexCount + 65534) / 65535;
            breakdown?.Add((r, mesh.triangleCount));
        }
        return new ViewCost(tris, draws);
    }

    static Vector4[] FrustumPlanes(Vector3 p, Quaternion rot, float fov, float aspect, float near, float far)
    {
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float th = MathF.Tan(Math.Clamp(fov, 0.1f, 179f) * 0.5f * MathX.Deg2Rad), tw = th * aspect;
        static Vector4 Plane(Vector3 n, Vector3 p, float offset) => new(n, -Vector3.Dot(n, p) + offset);
        return
        [
            Plane(r + f * tw, p, 0), Plane(-r + f * tw, p, 0), Plane(u + f * th, p, 0), Plane(-u + f * th, p, 0),
            Plane(f, p, -near), Plane(-f, p, far),
        ];
    }

    static bool InView(Vector4[] planes, in Bounds b)
    {
        foreach (var pl in planes)
        {
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            float d = Vector3.Dot(n, b.center) + pl.W;
            float rr = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
            if (d < -rr) return false;
        }
        return true;
    }
}
