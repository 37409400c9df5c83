using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The visible bullets of a computer shooter's gun: glowing tracers that fly from where the gun put this
/// object, along its forward with a little spread, and deal <see cref="_damage"/> to the player body they
/// touch. A fixed set of tracers is reused, so a burst allocates nothing.
/// </summary>
public sealed class BulletAI : Behaviour
{
    public const int TracerCount = 8;
    public float _damage;
    /// <summary>Metres per second: slow enough to be seen crossing the valley.</summary>
    public float speed = 160f;
    /// <summary>Cone half-angle of the spread, degrees: most shots of a burst at range miss.</summary>
    public float spread = 0.7f;
    /// <summary>How close to the player's chest a tracer must pass to hit.</summary>
    public float hitRadius = 0.45f;
    public float maxRange = 700f;
    /// <summary>The tracers (the bullet effect's particles), made on the first frame.</summary>
    public readonly List<GameObject> particles = [];

    readonly Vector3[] dirs = new Vector3[TracerCount];
    readonly float[] travelled = new float[TracerCount];
    int next;
    public int hits, shots;

    static readonly StaticSlot<Mesh?> mesh = new();
    static readonly StaticSlot<Material?> material = new();

    protected override void Awake() => EnsureTracers();

    void EnsureTracers()
    {
        if (particles.Count > 0) return;
        if (mesh.Value == null)
        {
            var k = new MeshShapes();
            k.Box(Vector3.Zero, new Vector3(0.035f, 0.035f, 1.6f), Quaternion.Identity, Color.Hex("#fff1a8"));
            mesh.Value = k.Build("Tracer");
        }
        material.Value ??= new Material(Color.white, ShaderKind.Unlit, "Tracer");
        for (int i = 0; i < TracerCount; i++)
        {
            var go = new GameObject("Tracer", null);
            go.AddComponent<MeshFilter>().sharedMesh = mesh.Value;
            go.AddComponent<MeshRenderer>().sharedMaterial = material.Value;
            go.SetActive(false);
            particles.Add(go);
        }
    }

    public void SetData(float damage) => _damage = damage;

    /// <summary>Fires one tracer from here along the forward direction.</summary>
    public void OnShoot()
    {
        EnsureTracers();
        int i = next;
        next = (next + 1) % TracerCount;
        var go = particles[i];
        if (go == null) return;
        var fwd = transform.forward;
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(fwd.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY, fwd));
        var up = Vector3.Cross(fwd, side);
        float a = Rand.Range(0f, MathF.Tau), r = spread * MathX.Deg2Rad * MathF.Sqrt(Rand.value);
        dirs[i] = Vector3.Normalize(fwd + (side * MathF.Cos(a) + up * MathF.Sin(a)) * MathF.Tan(r));
        travelled[i] = 0;
        go.transform.SetPositionAndRotation(transform.position, MathX.LookRotation(dirs[i], Vector3.UnitY));
        go.SetActive(true);
        shots += 1;
    }

    protected override void Update()
    {
        float step = speed * Time.deltaTime;
        if (step <= 0) return;
        var player = GameController.Instance.Player();
        for (int i = 0; i < particles.Count; i++)
        {
            var go = particles[i];
            if (go == null || !go.activeSelf) continue;
            var t = go.transform;
            var from = t.position;
            var to = from + dirs[i] * step;
            travelled[i] += step;
            if (player != null && !player.IsDead && Touches(from, to, player))
            {
                go.SetActive(false);
                hits += 1;
                player.ApplyDamage(_damage, null, false);
                continue;
            }
            if (travelled[i] > maxRange) { go.SetActive(false); continue; }
            t.position = to;
        }
    }

    bool Touches(Vector3 a, Vector3 b, FPSPlayer player)
    {
        var p = player.transform;
        var chest = p.position + p.up / 1.3f;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float k = len2 > 0 ? Math.Clamp(Vector3.Dot(chest - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * k, chest) <= hitRadius * hitRadius;
    }

    protected override void OnDestroy()
    {
        foreach (var go in particles)
            if (go != null) Destroy(go);
    }
}
