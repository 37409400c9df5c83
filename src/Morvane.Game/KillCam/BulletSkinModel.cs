using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The bullet in flight, wearing the equipped bullet skin: a rifle projectile turned on a lathe (boat tail,
/// bearing band with a cannelure, tangent ogive to a soft, hollow or polymer tip) in the skin's jacket, tip and
/// rings, with a tracer glow and a trail of its colour for the skins that have one. Each time it is shown it
/// puts on the skin its <see cref="BulletDetail"/> gives it.
/// </summary>
public sealed class BulletSkinModel : Behaviour
{
    /// <summary>Calibre radius and length of the projectile, in the rig's units.</summary>
    public const float Radius = 0.0078f, Length = 0.068f;

    public MeshFilter? filter;
    public MeshRenderer? meshRenderer;
    public TrailRenderer? trail;
    /// <summary>The glowing base of a tracer; shown only for skins with a glow.</summary>
    public GameObject? tracer;

    static readonly StaticSlot<Dictionary<int, Mesh>> meshes = new(static () => []);

    /// <summary>The skin worn now, -1 before the first one.</summary>
    public int SkinId { get; private set; } = -1;
    public BulletLook Look { get; private set; }

    // Which skin it wears is its BulletDetail's choice (the equipped one unless a screen previews another).

    /// <summary>Puts on bullet skin <paramref name="id"/>: the mesh of its shape and colours, its glow and its trail.</summary>
    public void ApplySkin(int id)
    {
        var look = BulletPainter.LookOf(id);
        Look = look;
        SkinId = id;
        if (filter != null)
        {
            var cache = meshes.Value;
            if (!cache.TryGetValue(id, out var mesh)) cache[id] = mesh = Build(look);
            filter.sharedMesh = mesh;
        }
        if (meshRenderer != null && meshRenderer.sharedMaterial is { } m)
            m.emission = look.Glow is { } g ? g * 0.12f : Color.black;
        if (tracer != null) tracer.SetActive(look.Glow != null);
        if (trail != null)
        {
            var c = look.Glow ?? new Color(1f, 0.93f, 0.8f);
            trail.startColor = c.WithAlpha(look.Glow != null ? 0.85f : 0.55f);
            trail.endColor = c.WithAlpha(0f);
            trail.startWidth = look.Glow != null ? 0.004f : 0.0025f;
        }
    }

    /// <summary>The lands the barrel cut into the bearing band: six dark, slightly twisted grooves that show the spin.</summary>
    public static Mesh Rifling()
    {
        var k = new MeshShapes();
        float z0 = -Length / 2f + 0.0245f, z1 = -Length / 2f + 0.037f;
        var groove = new Color(0.16f, 0.09f, 0.05f);
        for (int i = 0; i < 6; i++)
        {
            float a0 = MathF.Tau * i / 6f, twist = 0.18f, w = 0.07f;
            static Vector3 At(float a, float z) => new(MathF.Cos(a) * Radius * 1.004f, MathF.Sin(a) * Radius * 1.004f, z);
            var p0 = At(a0 - w, z0); var p1 = At(a0 + w, z0); var p2 = At(a0 + w + twist, z1); var p3 = At(a0 - w + twist, z1);
            var outward = new Vector3(MathF.Cos(a0 + twist / 2f), MathF.Sin(a0 + twist / 2f), 0f);
            int i0 = k.Add(p0, outward, groove), i1 = k.Add(p1, outward, groove), i2 = k.Add(p2, outward, groove), i3 = k.Add(p3, outward, groove);
            k.Tri(i0, i1, i2, outward);
            k.Tri(i0, i2, i3, outward);
        }
        return k.Build("Rifling");
    }

    /// <summary>The jacket's own colour under the reflections: between the icon's lit and shaded tones, as metal in daylight.</summary>
    public static Color JacketColor(BulletLook look) => ArtPalette.Mix(look.Jacket, look.JacketShade, 0.4f);

    /// <summary>The projectile of a skin along +Z, base at −<see cref="Length"/>/2.</summary>
    public static Mesh Build(BulletLook look) => Lathe(Profile(look), 24, "Bullet " + look.Name);

    /// <summary>The projectile's outline, base to nose: (z, radius, colour); a repeated z makes a hard edge.</summary>
    public static List<(float z, float r, Color c)> Profile(BulletLook look)
    {
        const float R = Radius;
        float z0 = -Length / 2f;
        var jacket = JacketColor(look);
        var shade = look.JacketShade;
        var dark = ArtPalette.Darken(look.JacketShade, 0.35f);
        var tip = look.Tip;
        // The profile, base to nose: (z, radius, colour); a repeated z makes a hard edge.
        var p = new List<(float z, float r, Color c)>
        {
            (z0, 0f, dark),
            (z0, R * 0.7f, dark),
            (z0, R * 0.7f, shade),
            // Boat tail, about nine degrees.
            (z0 + 0.011f, R, jacket),
            (z0 + 0.011f, R, jacket),
            (z0 + 0.02f, R, jacket),
            // The cannelure: a rolled groove round the bearing band.
            (z0 + 0.021f, R * 0.94f, dark),
            (z0 + 0.0235f, R * 0.94f, dark),
            (z0 + 0.0245f, R, jacket),
            (z0 + 0.037f, R, jacket),
        };
        if (look.Rings is { } ring)
        {
            // Skins with rings wear them on the bearing band, between the cannelure and the ogive.
            p.RemoveAt(p.Count - 1);
            for (int i = 0; i < 2; i++)
            {
                float a = z0 + 0.027f + i * 0.005f;
                p.Add((a, R, jacket));
                p.Add((a, R * 1.005f, ring));
                p.Add((a + 0.0022f, R * 1.005f, ring));
                p.Add((a + 0.0022f, R, jacket));
            }
            p.Add((z0 + 0.037f, R, jacket));
        }
        // Tangent ogive from the bearing band to the nose.
        float start = z0 + 0.037f, ogive = Length / 2f - start;
        float rho = (R * R + ogive * ogive) / (2f * R);
        float meplat = look.Nose switch { BulletNose.Hollow => R * 0.34f, BulletNose.Round => R * 0.14f, _ => 0f };
        float end = ogive;
        if (meplat > 0f)
        {
            // Where the ogive's radius falls to the meplat.
            end = MathF.Sqrt(MathF.Max(0f, rho * rho - (meplat - R + rho) * (meplat - R + rho)));
        }
        float tipFrom = tip != null ? end * 0.52f : float.MaxValue;
        const int steps = 14;
        bool tipped = false;
        for (int i = 1; i <= steps; i++)
        {
            float x = end * i / steps;
            float r = MathF.Max(0f, MathF.Sqrt(MathF.Max(0f, rho * rho - x * x)) + R - rho);
            if (look.Nose == BulletNose.Pointed && i == steps) r = 0f;
            if (!tipped && x >= tipFrom)
            {
                // A hard seam where the polymer tip sits in the jacket's mouth.
                p.Add((start + x, r, jacket));
                p.Add((start + x, r * 0.97f, tip!.Value));
                tipped = true;
                continue;
            }
            p.Add((start + x, r, tipped ? tip!.Value : jacket));
        }
        float noseZ = start + end;
        if (look.Nose == BulletNose.Hollow)
        {
            // The cavity: a dark cup sunk into the nose.
            p.Add((noseZ, meplat * 0.8f, dark));
            p.Add((noseZ - 0.004f, meplat * 0.45f, Color.black));
            p.Add((noseZ - 0.004f, 0f, Color.black));
        }
        else if (meplat > 0f)
        {
            // A soft-point's exposed lead, flattened.
            var lead = tip ?? new Color(0.55f, 0.56f, 0.58f);
            p.Add((noseZ, meplat, lead));
            p.Add((noseZ + 0.0008f, 0f, lead));
        }
        return p;
    }

    /// <summary>Turns a profile about +Z. The colour carries a baked reflection (sky above, ground below, a hot glint), so the jacket reads as polished metal.</summary>
    static Mesh Lathe(List<(float z, float r, Color c)> profile, int segments, string name)
    {
        var k = new MeshShapes();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (za, ra, ca) = profile[i];
            var (zb, rb, cb) = profile[i + 1];
            if (MathF.Abs(za - zb) < 1e-7f && MathF.Abs(ra - rb) < 1e-7f) continue;
            // Face normal of this band in the (radial, z) plane.
            float dz = zb - za, dr = rb - ra;
            float len = MathF.Sqrt(dz * dz + dr * dr);
            float nr = dz / len, nz = -dr / len;
            int first = k.VertexCount;
            for (int j = 0; j <= segments; j++)
            {
                float th = MathF.Tau * j / segments;
                var radial = new Vector3(MathF.Cos(th), MathF.Sin(th), 0f);
                var normal = radial * nr + Vector3.UnitZ * nz;
                k.Add(radial * ra + Vector3.UnitZ * za, normal, Metal(ca, radial));
                k.Add(radial * rb + Vector3.UnitZ * zb, normal, Metal(cb, radial));
            }
            for (int j = 0; j < segments; j++)
            {
                int a = first + j * 2, b = a + 2;
                float th = MathF.Tau * (j + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(th), MathF.Sin(th), 0f) * nr + Vector3.UnitZ * nz;
                k.Tri(a, b, b + 1, outward);
                k.Tri(a, b + 1, a + 1, outward);
            }
        }
        return k.Build(name);
    }

    static readonly Vector3 Glint = Vector3.Normalize(new Vector3(0.55f, 0.83f, 0f));

    static Color Metal(Color c, Vector3 radial)
    {
        float up = radial.Y;
        var env = up > 0f
            ? ArtPalette.Mix(c, ArtPalette.Mix(c, Color.white, 0.6f), MathF.Pow(up, 1.4f))
            : ArtPalette.Mix(c, ArtPalette.Darken(c, 0.7f), MathF.Pow(-up, 0.6f));
        // The dark band where the horizon reflects, just under the sky.
        float horizon = MathF.Exp(-MathF.Pow((up - 0.12f) / 0.12f, 2f));
        env = ArtPalette.Darken(env, 0.5f * horizon);
        float glint = MathF.Pow(MathF.Max(0f, Vector3.Dot(radial, Glint)), 16f);
        return ArtPalette.Mix(env, Color.white, 0.9f * glint).WithAlpha(1f);
    }
}
