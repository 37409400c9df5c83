using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The x-ray view of the close-up: while shown, the target's body draws see-through over what hides it, a
/// skeleton and the vital organs built from its hit zones show inside it, and the zone the bullet is about to
/// enter is marked. Everything goes back as it was when the view is hidden.
/// </summary>
public sealed class XRayView : Behaviour
{
    public Color bodyTint = new(0.42f, 0.86f, 1f, 0.22f);
    public Color boneTint = new(0.9f, 0.97f, 1f, 0.92f);
    public Color organTint = new(1f, 0.3f, 0.32f, 0.9f);
    public Color woundTint = new(1f, 0.62f, 0.12f, 0.95f);

    readonly List<(Renderer renderer, bool xray, Color color, Material[] materials)> saved = [];
    /// <summary>The hide under the x-ray: a dark film colour, so the bones glow against it whatever the coat (a white goat too).</summary>
    public Color filmColor = new(0.09f, 0.15f, 0.22f);
    Material? film;
    XRaySkeleton? skeleton;
    GameObject? marker;

    /// <summary>The enemy whose insides show now, or null.</summary>
    public Enemy? Subject { get; private set; }
    public XRaySkeleton? Skeleton => skeleton;
    /// <summary>The name of the piece lit in the last close-up (kept after the view hides, for the impact banner); null when none.</summary>
    public string? LastHitPart { get; private set; }
    public GameObject? WoundMarker => marker;

    protected override void OnEnable()
    {
        var travel = BulletTravel.Shown;
        var zone = travel != null ? travel.HitZone : null;
        var enemy = travel != null && travel.Target != null ? travel.Target : zone != null ? zone.GetComponentInParent<Enemy>() : null;
        LastHitPart = null;
        if (enemy == null || zone == null) return;
        Subject = enemy;
        skeleton = XRaySkeleton.For(enemy, boneTint, organTint);
        foreach (var r in enemy.GetComponentsInChildren<MeshRenderer>())
        {
            if (skeleton.Owns(r)) continue;
            saved.Add((r, r.xray, r.xrayColor, r.sharedMaterials));
            r.xray = true;
            r.xrayColor = bodyTint;
            if (r.sharedMaterials.Length > 0 && r.sharedMaterial is { isTransparent: false })
            {
                film ??= new Material(filmColor, ShaderKind.Lit, "X-ray film") { useVertexColors = false };
                r.sharedMaterials = [.. r.sharedMaterials.Select(_ => film)];
            }
        }
        skeleton.Show(zone, woundTint, travel!.HitPoint, travel.transform.forward);
        LastHitPart = skeleton.HitPart != null ? skeleton.HitPart.name : null;
        marker = MakeWoundMarker(zone, travel!.HitPoint, travel.transform.forward);
    }

    protected override void OnDisable()
    {
        foreach (var (r, xray, color, materials) in saved)
        {
            if (r == null) continue;
            r.xray = xray;
            r.xrayColor = color;
            r.sharedMaterials = materials;
        }
        saved.Clear();
        if (skeleton != null) skeleton.Hide();
        if (marker != null) Destroy(marker);
        marker = null;
        skeleton = null;
        Subject = null;
    }

    /// <summary>An amber ring with a dot on the entry point, drawn over the body so it shows through it.</summary>
    GameObject MakeWoundMarker(Transform zone, Vector3 point, Vector3 shot)
    {
        var go = new GameObject("WoundMarker", zone);
        go.transform.position = point;
        go.transform.rotation = MathX.LookRotation(-shot, Vector3.UnitY);
        var k = new MeshShapes();
        const int segments = 20;
        float ring = 0.055f, thick = 0.006f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * ring, MathF.Sin(a0) * ring, 0);
            var p1 = new Vector3(MathF.Cos(a1) * ring, MathF.Sin(a1) * ring, 0);
            k.Tube(p0, p1, thick, thick, 5, Color.white, Color.white);
        }
        k.Ellipsoid(Vector3.Zero, new Vector3(0.014f), 8, 6, Color.white);
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Wound marker");
        var r = go.AddComponent<MeshRenderer>();
        var m = Material.Unlit(woundTint, "Wound marker");
        m.emission = woundTint * 0.6f;
        r.sharedMaterial = m;
        r.castShadows = false;
        r.outline = new OutlineStyle(true, woundTint, 2f);
        go.AddComponent<WoundPulse>();
        return go;
    }
}

/// <summary>The wound marker breathes so the eye finds it.</summary>
public sealed class WoundPulse : Behaviour
{
    protected override void LateUpdate()
    {
        float s = 1f + 0.25f * MathF.Sin(Time.unscaledTime * 9f);
        transform.localScale = new Vector3(s);
    }
}

/// <summary>
/// Bones and organs inside an enemy, made once and kept hidden on it. A four-legged animal gets its species'
/// anatomy (<see cref="AnimalAnatomy"/>) hung on its rig; any other enemy a sketch from its hit zones: a spine,
/// ribs, heart and lungs in a long body zone, vertebrae in a short one, a skull in the head and a bone per leg
/// zone. Each part follows the body's pose. The part the bullet is about to go through is lit in the wound tint.
/// </summary>
public sealed class XRaySkeleton : Behaviour
{
    readonly List<(GameObject part, Transform zone, MeshRenderer renderer, Color tint)> parts = [];
    readonly List<(Vector3 center, float radius, bool organ)> shapes = [];
    readonly HashSet<Renderer> own = [];
    float shotDepth = 0.5f;

    public IReadOnlyList<GameObject> Parts => [.. parts.Select(p => p.part)];
    public bool IsShown { get; private set; }
    /// <summary>The bone group or organ lit as hit by the last <see cref="Show"/>; null when only a zone was given.</summary>
    public GameObject? HitPart { get; private set; }
    public bool IsOrgan(GameObject part) => parts.FindIndex(p => p.part == part) is int i && i >= 0 && shapes[i].organ;

    /// <summary>The enemy's skeleton, built on first use.</summary>
    public static XRaySkeleton For(Enemy enemy, Color bone, Color organ)
    {
        var s = enemy.GetComponent<XRaySkeleton>();
        if (s != null) return s;
        s = enemy.gameObject.AddComponent<XRaySkeleton>();
        s.Build(enemy, bone, organ);
        return s;
    }

    public bool Owns(Renderer r) => own.Contains(r);

    /// <summary>
    /// Shows every part. With the shot's entry point and direction, the one part it passes through is lit (an
    /// organ before a bone: the heart over the ribs in front of it); without them, the parts of the hit zone.
    /// </summary>
    public void Show(Transform? wound, Color woundTint, Vector3? entry = null, Vector3? direction = null)
    {
        int hit = entry is { } e && direction is { } d ? PartOnShot(e, d, wound != null ? wound.parent : null) : -1;
        HitPart = hit >= 0 ? parts[hit].part : null;
        for (int i = 0; i < parts.Count; i++)
        {
            var (part, zone, renderer, tint) = parts[i];
            if (part == null) continue;
            bool lit = hit >= 0 ? i == hit : zone == wound;
            renderer.xrayColor = lit ? woundTint : tint;
            part.SetActive(true);
        }
        IsShown = true;
    }

    /// <summary>Organs by how much a hit on them matters: the close-up lights the gravest one on the bullet's path.</summary>
    static readonly string[] Vitals = ["Brain", "Heart", "Lungs", "Windpipe", "Liver", "Kidneys", "Gut"];

    static int Gravity(string name) => Array.IndexOf(Vitals, name) is int i && i >= 0 ? i : Vitals.Length;

    /// <summary>
    /// The gravest organ on the bullet's path (a broadside heart shot goes through a lung, and it is the heart
    /// that shows), else the first bone it enters,
    /// among the parts on the rig part the hit zone belongs to (a chest hit lights a chest organ, not the windpipe
    /// in front). A path that enters no part lights the part whose centre lies nearest to it.
    /// </summary>
    int PartOnShot(Vector3 entry, Vector3 direction, Transform? region)
    {
        if (direction.LengthSquared() < 1e-8f) return -1;
        if (region != null && !parts.Exists(p => p.zone == region)) region = null;
        var dir = Vector3.Normalize(direction);
        int nearest = -1, firstOrgan = -1, firstBone = -1;
        float nearestD = float.MaxValue, organAt = float.MaxValue, boneAt = float.MaxValue;
        for (int i = 0; i < parts.Count; i++)
        {
            var (part, zone, _, _) = parts[i];
            if (part == null || (region != null && zone != region)) continue;
            var organ = shapes[i].organ;
            float t = FirstHit(part, entry, dir);
            if (t >= 0f)
            {
                if (organ && (firstOrgan < 0 || Gravity(part.name) < Gravity(parts[firstOrgan].part.name)
                    || (Gravity(part.name) == Gravity(parts[firstOrgan].part.name) && t < organAt))) { organAt = t; firstOrgan = i; }
                if (!organ && t < boneAt) { boneAt = t; firstBone = i; }
            }
            var c = part.transform.TransformPoint(shapes[i].center);
            float along = Math.Clamp(Vector3.Dot(c - entry, dir), 0f, shotDepth);
            float d = Vector3.Distance(c, entry + dir * along);
            if (d < nearestD) { nearestD = d; nearest = i; }
        }
        return firstOrgan >= 0 ? firstOrgan : firstBone >= 0 ? firstBone : nearest;
    }

    /// <summary>World distance along the path at which it first crosses the part's mesh within the shot depth; −1 when it does not.</summary>
    float FirstHit(GameObject part, Vector3 entry, Vector3 dir)
    {
        var mesh = part.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null) return -1f;
        var t = part.transform;
        // A little before the wound, so a part just under the skin still counts.
        var from = entry - dir * 0.05f;
        var o = t.InverseTransformPoint(from);
        var e = t.InverseTransformPoint(from + dir * (shotDepth + 0.05f));
        var d = e - o;
        float best = float.MaxValue;
        var v = mesh.vertices;
        var tri = mesh.triangles;
        for (int k = 0; k + 2 < tri.Length; k += 3)
        {
            if (!RayTriangle(o, d, v[tri[k]], v[tri[k + 1]], v[tri[k + 2]], out float u)) continue;
            if (u < best) best = u;
        }
        return best <= 1f ? best * (shotDepth + 0.05f) : -1f;
    }

    /// <summary>Möller–Trumbore, both faces; <paramref name="u"/> is the share of the segment o→o+d.</summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float u)
    {
        u = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float bu = Vector3.Dot(s, p) * inv;
        if (bu < 0f || bu > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float bv = Vector3.Dot(d, q) * inv;
        if (bv < 0f || bu + bv > 1f) return false;
        u = Vector3.Dot(e2, q) * inv;
        return u >= 0f && u <= 1f;
    }

    public void Hide()
    {
        foreach (var p in parts) if (p.part != null) p.part.SetActive(false);
        IsShown = false;
    }

    void Build(Enemy enemy, Color bone, Color organ)
    {
        var boneMat = Material.Unlit(new Color(0.86f, 0.9f, 0.86f), "X-ray bone");
        var organMat = Material.Unlit(new Color(0.75f, 0.12f, 0.14f), "X-ray organ");
        if (enemy.GetComponent<AnimalModel>() is { body: not null } model)
        {
            foreach (var piece in AnimalAnatomy.Build(model))
                Add(piece.Parent, piece.Name, piece.Mesh, piece.Organ ? organMat : boneMat, piece.Tint, piece.Organ);
            var sp = model.Species;
            shotDepth = MathF.Max(sp.ChestWidth, sp.HipWidth) * 2.2f;
            return;
        }
        var zones = enemy.GetComponentsInChildren<DamageManager>(includeInactive: true);
        // The thickest body zone is the torso; thinner ones (a neck) get vertebrae.
        DamageManager? torso = null;
        float girth = 0f;
        foreach (var zone in zones)
        {
            var col = zone.GetComponent<Collider>();
            if (zone.currentPart is BodyPart.Head or BodyPart.Leg || col == null) continue;
            float r = Shape(col).radius;
            if (r > girth) { girth = r; torso = zone; }
        }
        foreach (var zone in zones)
        {
            var col = zone.GetComponent<Collider>();
            if (col == null) continue;
            var (center, axis, half, radius) = Shape(col);
            if (half <= 0f && radius <= 0f) continue;
            var bones = new MeshShapes();
            var organs = new MeshShapes();
            var lungs = new MeshShapes();
            switch (zone.currentPart)
            {
                case BodyPart.Head:
                    Skull(bones, center, radius, half, axis);
                    break;
                case BodyPart.Leg:
                    LegBone(bones, center, axis, half, radius);
                    break;
                default:
                    if (zone == torso) Torso(bones, organs, lungs, center, axis, MathF.Max(half, radius * 0.6f), radius);
                    else Vertebrae(bones, center, axis, half, radius);
                    break;
            }
            Add(zone.transform, "XRayBones", bones, boneMat, bone);
            Add(zone.transform, "XRayOrgans", organs, organMat, organ, organ: true);
            Add(zone.transform, "XRayLungs", lungs, organMat, LungTint(organ), organ: true);
        }
    }

    void Add(Transform zone, string name, MeshShapes kit, Material material, Color tint, bool organ = false)
    {
        if (kit.VertexCount == 0) return;
        var go = new GameObject(name, zone);
        var mesh = kit.Build(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var box = mesh.bounds;
        shapes.Add((box.center, MathF.Max(box.extents.X, MathF.Max(box.extents.Y, box.extents.Z)), organ));
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
        r.xray = true;
        r.xrayColor = tint;
        go.SetActive(false);
        parts.Add((go, zone, r, tint));
        own.Add(r);
    }

    /// <summary>A zone's shape in its own space: centre, long axis, half the length of its straight part, and its radius.</summary>
    static (Vector3 center, Vector3 axis, float half, float radius) Shape(Collider c) => c switch
    {
        CapsuleCollider k => (k.center, k.direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY },
            MathF.Max(0f, k.height / 2f - k.radius), k.radius),
        SphereCollider s => (s.center, Vector3.UnitY, 0f, s.radius),
        BoxCollider b => BoxShape(b),
        _ => (Vector3.Zero, Vector3.UnitY, 0f, 0f),
    };

    static (Vector3, Vector3, float, float) BoxShape(BoxCollider b)
    {
        var s = b.size / 2f;
        if (s.Z >= s.X && s.Z >= s.Y) return (b.center, Vector3.UnitZ, MathF.Max(0f, s.Z - MathF.Min(s.X, s.Y)), MathF.Min(s.X, s.Y));
        if (s.X >= s.Y) return (b.center, Vector3.UnitX, MathF.Max(0f, s.X - MathF.Min(s.Y, s.Z)), MathF.Min(s.Y, s.Z));
        return (b.center, Vector3.UnitY, MathF.Max(0f, s.Y - MathF.Min(s.X, s.Z)), MathF.Min(s.X, s.Z));
    }

    static Vector3 UpOf(Vector3 axis) => MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;

    static void Torso(MeshShapes bones, MeshShapes organs, MeshShapes lungs, Vector3 c, Vector3 axis, float half, float r)
    {
        var white = Color.white;
        var up = UpOf(axis);
        var side = Vector3.Normalize(Vector3.Cross(up, axis));
        // Spine along the back, a little under the top of the zone.
        var back = c + up * r * 0.62f;
        var tail = back - axis * (half + r * 0.55f);
        var neck = back + axis * (half + r * 0.6f);
        int vertebrae = 12;
        for (int i = 0; i < vertebrae; i++)
        {
            var p = Vector3.Lerp(tail, neck, (i + 0.5f) / vertebrae);
            bones.Ellipsoid(p, new Vector3(r * 0.09f), 6, 4, white);
        }
        bones.Tube(tail, neck, r * 0.045f, r * 0.05f, 6, white, white);
        // Ribs: hoops over the front half, narrowing towards the belly.
        int ribs = 7;
        for (int i = 0; i < ribs; i++)
        {
            float along = MathX.Lerp(-0.05f, 0.95f, i / (float)(ribs - 1)) * half;
            float hoop = r * (0.86f - 0.18f * MathF.Abs(i - 2.5f) / 3.5f);
            var mid = c + axis * along;
            const int seg = 10;
            for (int sgn = -1; sgn <= 1; sgn += 2)
                for (int j = 0; j < seg; j++)
                {
                    float a0 = MathF.PI * j / seg, a1 = MathF.PI * (j + 1) / seg;
                    var p0 = mid + (up * MathF.Cos(a0) + side * sgn * MathF.Sin(a0)) * hoop;
                    var p1 = mid + (up * MathF.Cos(a1) + side * sgn * MathF.Sin(a1)) * hoop;
                    bones.Tube(p0 - axis * (j * 0.004f * r), p1 - axis * ((j + 1) * 0.004f * r), r * 0.032f, r * 0.032f, 4, white, white);
                }
        }
        // Pelvis at the rear.
        bones.Ellipsoid(c - axis * (half * 0.95f) + up * r * 0.25f, Radii(side, up, axis, r * 0.55f, r * 0.28f, r * 0.3f), 8, 5, white);
        // Heart low in the chest, lungs either side above it.
        var heart = c + axis * (half * 0.55f) - up * r * 0.18f;
        organs.Ellipsoid(heart, new Vector3(r * 0.22f, r * 0.26f, r * 0.22f), 10, 8, white);
        for (int sgn = -1; sgn <= 1; sgn += 2)
            lungs.Ellipsoid(c + axis * (half * 0.5f) + up * r * 0.12f + side * sgn * r * 0.42f,
                Radii(side, up, axis, r * 0.26f, r * 0.4f, r * 0.42f), 8, 6, new Color(1f, 0.7f, 0.75f));
    }

    static Color LungTint(Color organ) => new(Math.Min(1f, organ.r), Math.Min(1f, organ.g + 0.45f), Math.Min(1f, organ.b + 0.5f), organ.a * 0.55f);

    /// <summary>Radii along the zone's own axes for extents given across, up and along its long axis.</summary>
    static Vector3 Radii(Vector3 side, Vector3 up, Vector3 axis, float across, float height, float along)
        => Vector3.Abs(side) * across + Vector3.Abs(up) * height + Vector3.Abs(axis) * along;

    static void Vertebrae(MeshShapes bones, Vector3 c, Vector3 axis, float half, float r)
    {
        float len = half + r;
        int n = Math.Max(3, (int)(len / (r * 0.5f)));
        for (int i = 0; i < n; i++)
        {
            var p = c + axis * MathX.Lerp(-len * 0.9f, len * 0.9f, (i + 0.5f) / n);
            bones.Ellipsoid(p, new Vector3(r * 0.22f), 6, 4, Color.white);
        }
        bones.Tube(c - axis * len * 0.9f, c + axis * len * 0.9f, r * 0.1f, r * 0.1f, 6, Color.white, Color.white);
    }

    static void Skull(MeshShapes bones, Vector3 c, float r, float half, Vector3 axis)
    {
        var white = Color.white;
        float rr = MathF.Max(r, half);
        bones.Ellipsoid(c, new Vector3(rr * 0.62f, rr * 0.58f, rr * 0.7f), 12, 8, white);
        // Muzzle and jaw forward and down, the way the head faces.
        bones.Tube(c + new Vector3(0, -rr * 0.1f, rr * 0.3f), c + new Vector3(0, -rr * 0.28f, rr * 0.95f), rr * 0.3f, rr * 0.16f, 8, white, white, capB: true);
        _ = axis;
    }

    static void LegBone(MeshShapes bones, Vector3 c, Vector3 axis, float half, float r)
    {
        var white = Color.white;
        float len = half + r * 0.6f;
        var a = c - axis * len;
        var b = c + axis * len;
        bones.Tube(a, b, r * 0.28f, r * 0.24f, 6, white, white);
        bones.Ellipsoid(a, new Vector3(r * 0.42f), 6, 4, white);
        bones.Ellipsoid(b, new Vector3(r * 0.42f), 6, 4, white);
    }
}
