using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A small builder of low-poly shapes with vertex colours, for props and animal models. Only the faces that can
/// be seen are made (no caps inside a canopy or under the ground): on a software renderer every triangle counts.
/// Triangles are wound to face outwards in the engine's convention, as <see cref="MeshBuilder"/> does.
/// </summary>
public sealed class MeshShapes
{
    readonly List<Vector3> v = [];
    readonly List<Vector3> n = [];
    readonly List<Vector2> uv = [];
    readonly List<Color> c = [];
    readonly List<int> t = [];

    /// <summary>
    /// Share of the rings and segments the shapes are built with (1 full; the far level of an animal takes
    /// about half): round shapes keep their outline, only with fewer facets.
    /// </summary>
    public float Detail { get; set; } = 1f;

    int Seg(int n, int min) => Detail >= 1f ? n : Math.Max(min, (int)MathF.Round(n * Detail));

    public int VertexCount => v.Count;
    public int TriangleCount => t.Count / 3;

    public int Add(Vector3 p, Vector3 normal, Color color, float sway = 1f)
    {
        v.Add(p);
        n.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uv.Add(new Vector2(0, sway));
        c.Add(color);
        return v.Count - 1;
    }

    /// <summary>A triangle wound to face <paramref name="outward"/>; degenerate ones are dropped.</summary>
    public void Tri(int a, int b, int cc, Vector3 outward)
    {
        var face = Vector3.Cross(v[cc] - v[a], v[b] - v[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0) (b, cc) = (cc, b);
        t.Add(a); t.Add(b); t.Add(cc);
    }

    /// <summary>A triangle with its own three vertices and a flat normal (faceted rocks).</summary>
    public void FlatTri(Vector3 a, Vector3 b, Vector3 cc, Vector3 outward, Color color)
    {
        var nrm = Vector3.Cross(cc - a, b - a);
        if (Vector3.Dot(nrm, outward) < 0) nrm = -nrm;
        int i0 = Add(a, nrm, color), i1 = Add(b, nrm, color), i2 = Add(cc, nrm, color);
        Tri(i0, i1, i2, nrm);
    }

    static void Basis(Vector3 axis, out Vector3 u, out Vector3 w)
    {
        var d = Vector3.Normalize(axis);
        var helper = MathF.Abs(d.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, d));
        w = Vector3.Cross(d, u);
    }

    /// <summary>A tapered tube from a to b; caps only where asked.</summary>
    public void Tube(Vector3 a, Vector3 b, float ra, float rb, int segments, Color ca, Color cb, bool capA = false, bool capB = false, float swayA = 1f, float swayB = 1f)
    {
        int s = Math.Max(3, Seg(segments, 3));
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-5f) return;
        Basis(axis, out var u, out var w);
        var dir = axis / len;
        float slope = (ra - rb) / len;
        int first = v.Count;
        for (int j = 0; j < s; j++)
        {
            float th = MathF.Tau * j / s;
            var radial = u * MathF.Cos(th) + w * MathF.Sin(th);
            var nrm = radial + dir * slope;
            Add(a + radial * ra, nrm, ca, swayA);
            Add(b + radial * rb, nrm, cb, swayB);
        }
        for (int j = 0; j < s; j++)
        {
            int i0 = first + j * 2, i1 = first + ((j + 1) % s) * 2;
            var outward = n[i0] + n[i1];
            Tri(i0, i1, i1 + 1, outward);
            Tri(i0, i1 + 1, i0 + 1, outward);
        }
        if (capA && ra > 1e-5f) Disc(a, -dir, ra, s, ca, u, w);
        if (capB && rb > 1e-5f) Disc(b, dir, rb, s, cb, u, w);
    }

    void Disc(Vector3 center, Vector3 normal, float r, int s, Color col, Vector3 u, Vector3 w)
    {
        int first = v.Count;
        for (int j = 0; j < s; j++)
        {
            float th = MathF.Tau * j / s;
            Add(center + (u * MathF.Cos(th) + w * MathF.Sin(th)) * r, normal, col);
        }
        for (int j = 1; j + 1 < s; j++) Tri(first, first + j, first + j + 1, normal);
    }

    /// <summary>A cone from a base ring to an apex, with an optional flat base.</summary>
    public void Cone(Vector3 baseCenter, Vector3 apex, float radius, int segments, Color baseColor, Color apexColor, bool cap = true, Color? capColor = null)
    {
        int s = Math.Max(3, Seg(segments, 3));
        var axis = apex - baseCenter;
        float len = axis.Length();
        if (len < 1e-5f) return;
        Basis(axis, out var u, out var w);
        var dir = axis / len;
        float slope = radius / len;
        int first = v.Count;
        for (int j = 0; j < s; j++)
        {
            float th = MathF.Tau * j / s;
            var radial = u * MathF.Cos(th) + w * MathF.Sin(th);
            Add(baseCenter + radial * radius, radial + dir * slope, baseColor);
        }
        int tip = Add(apex, dir, apexColor, 0f);
        for (int j = 0; j < s; j++)
        {
            int i0 = first + j, i1 = first + (j + 1) % s;
            Tri(i0, i1, tip, n[i0] + n[i1]);
        }
        if (cap) Disc(baseCenter, -dir, radius, s, capColor ?? baseColor, u, w);
    }

    /// <summary>A stretched sphere; <paramref name="colorAt"/> colours each vertex by its unit direction (spots, bellies).</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, Quaternion rotation, int lon, int lat, Func<Vector3, Color> colorAt)
    {
        lon = Math.Max(3, Seg(lon, 4));
        lat = Math.Max(2, Seg(lat, 3));
        var inv = new Vector3(1 / radii.X, 1 / radii.Y, 1 / radii.Z);
        int first = v.Count;
        // Poles are single vertices so the ends close without slivers.
        int south = Add(center + Vector3.Transform(new Vector3(0, -radii.Y, 0), rotation), Vector3.Transform(-Vector3.UnitY, rotation), colorAt(-Vector3.UnitY));
        for (int i = 1; i < lat; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * i / lat;
            for (int j = 0; j < lon; j++)
            {
                float th = MathF.Tau * j / lon;
                var unit = new Vector3(MathF.Cos(phi) * MathF.Sin(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(th));
                var p = unit * radii;
                Add(center + Vector3.Transform(p, rotation), Vector3.Transform(p * inv * inv, rotation), colorAt(unit));
            }
        }
        int north = Add(center + Vector3.Transform(new Vector3(0, radii.Y, 0), rotation), Vector3.Transform(Vector3.UnitY, rotation), colorAt(Vector3.UnitY));
        int Ring(int i, int j) => first + 1 + (i - 1) * lon + ((j % lon) + lon) % lon;
        for (int j = 0; j < lon; j++)
        {
            Tri(south, Ring(1, j), Ring(1, j + 1), n[Ring(1, j)] + n[south]);
            Tri(north, Ring(lat - 1, j + 1), Ring(lat - 1, j), n[Ring(lat - 1, j)] + n[north]);
        }
        for (int i = 1; i < lat - 1; i++)
            for (int j = 0; j < lon; j++)
            {
                int a = Ring(i, j), b = Ring(i, j + 1), cc = Ring(i + 1, j + 1), d = Ring(i + 1, j);
                Tri(a, b, cc, n[a] + n[cc]);
                Tri(a, cc, d, n[a] + n[cc]);
            }
    }

    public void Ellipsoid(Vector3 center, Vector3 radii, int lon, int lat, Color color)
        => Ellipsoid(center, radii, Quaternion.Identity, lon, lat, _ => color);

    /// <summary>
    /// One cross-section of a <see cref="Loft"/>: an oval around <paramref name="Center"/>, <paramref name="Side"/>
    /// wide each way, <paramref name="Up"/> above and <paramref name="Down"/> below (a deep chest, a flat back).
    /// </summary>
    public readonly record struct LoftRing(Vector3 Center, float Side, float Up, float Down);

    /// <summary>
    /// A smooth closed body swept through <paramref name="rings"/> (bodies, necks, heads, thighs): the rings share
    /// vertices, both ends close on a pole, and the normals are the average of the faces around each vertex, so
    /// the silhouette reads round without extra triangles. <paramref name="colorAt"/> gets the vertex's direction
    /// in the ring (x side, y up), the share along the path (0 first ring, 1 last) and its position.
    /// </summary>
    public void Loft(IReadOnlyList<LoftRing> rings, int segments, Vector3 upHint, Func<Vector2, float, Vector3, Color> colorAt, float endBulge = 0.5f, int subdivide = 1)
    {
        if (subdivide > 1 && Detail >= 1f) rings = Subdivide(rings, subdivide);
        int rc = rings.Count;
        if (rc < 2) return;
        int s = Math.Max(3, Seg(segments, 5));
        int first = v.Count;
        // Cumulative length, for the colour's share along the path.
        var along = new float[rc];
        for (int i = 1; i < rc; i++) along[i] = along[i - 1] + Vector3.Distance(rings[i].Center, rings[i - 1].Center);
        float total = MathF.Max(along[rc - 1], 1e-5f);
        var sides = new Vector3[rc];
        var ups = new Vector3[rc];
        var tangents = new Vector3[rc];
        for (int i = 0; i < rc; i++)
        {
            var tan = rings[Math.Min(i + 1, rc - 1)].Center - rings[Math.Max(i - 1, 0)].Center;
            tan = tan.LengthSquared() > 1e-12f ? Vector3.Normalize(tan) : Vector3.UnitZ;
            var side = Vector3.Cross(upHint, tan);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
            tangents[i] = tan;
            sides[i] = side;
            ups[i] = Vector3.Cross(tan, side);
        }
        for (int i = 0; i < rc; i++)
        {
            var r = rings[i];
            for (int j = 0; j < s; j++)
            {
                float th = MathF.Tau * j / s;
                float cx = MathF.Cos(th), sy = MathF.Sin(th);
                var p = r.Center + sides[i] * cx * r.Side + ups[i] * sy * (sy >= 0 ? r.Up : r.Down);
                Add(p, Vector3.Zero, colorAt(new Vector2(cx, sy), along[i] / total, p));
            }
        }
        // Poles a little beyond the end rings, so the ends round off instead of ending flat.
        Vector3 Pole(int i, float sign)
        {
            var r = rings[i];
            var mid = r.Center + ups[i] * (r.Up - r.Down) * 0.5f;
            return mid + tangents[i] * sign * MathF.Min(r.Side, (r.Up + r.Down) * 0.5f) * endBulge;
        }
        var pa = Pole(0, -1);
        int poleA = Add(pa, Vector3.Zero, colorAt(Vector2.Zero, 0f, pa));
        var pb = Pole(rc - 1, 1);
        int poleB = Add(pb, Vector3.Zero, colorAt(Vector2.Zero, 1f, pb));
        int At(int i, int j) => first + i * s + ((j % s) + s) % s;
        var centerOf = (int i) => rings[i].Center + ups[i] * (rings[i].Up - rings[i].Down) * 0.5f;
        int t0 = t.Count;
        for (int i = 0; i + 1 < rc; i++)
        {
            var mid = (centerOf(i) + centerOf(i + 1)) * 0.5f;
            for (int j = 0; j < s; j++)
            {
                int a = At(i, j), b = At(i, j + 1), c2 = At(i + 1, j + 1), d = At(i + 1, j);
                Tri(a, b, c2, (v[a] + v[c2]) * 0.5f - mid);
                Tri(a, c2, d, (v[a] + v[c2]) * 0.5f - mid);
            }
        }
        for (int j = 0; j < s; j++)
        {
            Tri(poleA, At(0, j), At(0, j + 1), pa - centerOf(0));
            Tri(poleB, At(rc - 1, j + 1), At(rc - 1, j), pb - centerOf(rc - 1));
        }
        // Smooth normals: each vertex takes the area-weighted sum of the faces it belongs to.
        var acc = new Vector3[v.Count - first];
        for (int k = t0; k < t.Count; k += 3)
        {
            int a = t[k], b = t[k + 1], c2 = t[k + 2];
            var face = Vector3.Cross(v[c2] - v[a], v[b] - v[a]);
            acc[a - first] += face; acc[b - first] += face; acc[c2 - first] += face;
        }
        for (int k = 0; k < acc.Length; k++)
            n[first + k] = acc[k].LengthSquared() > 1e-20f ? Vector3.Normalize(acc[k]) : Vector3.UnitY;
    }

    /// <summary>
    /// <paramref name="steps"/> rings for each span, through the given ones on a Catmull-Rom curve, so a body
    /// of a few sections bends smoothly along its length (and fine coat marks have vertices to sit on).
    /// </summary>
    public static LoftRing[] Subdivide(IReadOnlyList<LoftRing> rings, int steps)
    {
        int rc = rings.Count;
        if (rc < 2 || steps < 2) return [.. rings];
        var result = new LoftRing[(rc - 1) * steps + 1];
        static float Cr(float p0, float p1, float p2, float p3, float t)
            => 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (3 * p1 - p0 - 3 * p2 + p3) * t * t * t);
        int k = 0;
        for (int i = 0; i + 1 < rc; i++)
        {
            var r0 = rings[Math.Max(i - 1, 0)]; var r1 = rings[i]; var r2 = rings[i + 1]; var r3 = rings[Math.Min(i + 2, rc - 1)];
            for (int j = 0; j < steps; j++)
            {
                float t = j / (float)steps;
                var c = new Vector3(Cr(r0.Center.X, r1.Center.X, r2.Center.X, r3.Center.X, t), Cr(r0.Center.Y, r1.Center.Y, r2.Center.Y, r3.Center.Y, t), Cr(r0.Center.Z, r1.Center.Z, r2.Center.Z, r3.Center.Z, t));
                // Sizes never overshoot below a fraction of their neighbours (a spline may dip on a sharp change).
                float Size(float a, float b, float cc, float d) => MathF.Max(Cr(a, b, cc, d, t), MathF.Min(b, cc) * 0.5f);
                result[k++] = new LoftRing(c, Size(r0.Side, r1.Side, r2.Side, r3.Side), Size(r0.Up, r1.Up, r2.Up, r3.Up), Size(r0.Down, r1.Down, r2.Down, r3.Down));
            }
        }
        result[k] = rings[rc - 1];
        return result;
    }

    static readonly Vector3[] icoVerts = MakeIco();
    static readonly int[] icoFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    static Vector3[] MakeIco()
    {
        float p = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] r =
        [
            new(-1, p, 0), new(1, p, 0), new(-1, -p, 0), new(1, -p, 0),
            new(0, -1, p), new(0, 1, p), new(0, -1, -p), new(0, 1, -p),
            new(p, 0, -1), new(p, 0, 1), new(-p, 0, -1), new(-p, 0, 1),
        ];
        for (int i = 0; i < r.Length; i++) r[i] = Vector3.Normalize(r[i]);
        return r;
    }

    /// <summary>A 20-face blob, its corners pushed in and out by <paramref name="jitter"/>; faceted or smooth.</summary>
    public void Ico(Vector3 center, Vector3 radii, float jitter, int seed, Color color, bool faceted, Color? bottomColor = null)
    {
        var rng = new ScatterRandom(seed);
        var corners = new Vector3[12];
        for (int i = 0; i < 12; i++) corners[i] = icoVerts[i] * (1 + (rng.Next() * 2 - 1) * jitter) * radii;
        Color Shade(Vector3 unit) => bottomColor is { } b ? Color.Lerp(b, color, Math.Clamp(unit.Y * 0.5f + 0.7f, 0f, 1f)) : color;
        if (faceted)
        {
            for (int f = 0; f < icoFaces.Length; f += 3)
            {
                var a = corners[icoFaces[f]]; var b = corners[icoFaces[f + 1]]; var cc = corners[icoFaces[f + 2]];
                var mid = (icoVerts[icoFaces[f]] + icoVerts[icoFaces[f + 1]] + icoVerts[icoFaces[f + 2]]) / 3;
                FlatTri(center + a, center + b, center + cc, a + b + cc, Shade(Vector3.Normalize(mid)));
            }
            return;
        }
        int first = v.Count;
        for (int i = 0; i < 12; i++) Add(center + corners[i], icoVerts[i] / radii, Shade(icoVerts[i]));
        for (int f = 0; f < icoFaces.Length; f += 3)
        {
            int a = first + icoFaces[f], b = first + icoFaces[f + 1], cc = first + icoFaces[f + 2];
            Tri(a, b, cc, corners[icoFaces[f]] + corners[icoFaces[f + 1]] + corners[icoFaces[f + 2]]);
        }
    }

    /// <summary>
    /// The far stand-in of a round canopy or bush: a six-sided double cone whose widest ring sits low and whose
    /// top is blunt, so through a scope it reads as a crown rather than a diamond (twelve faces).
    /// </summary>
    public void Octahedron(Vector3 center, Vector3 radii, Color top, Color bottom)
    {
        const int Sides = 6;
        int up = Add(center + new Vector3(0, radii.Y * 0.85f, 0), Vector3.UnitY, top);
        int down = Add(center - new Vector3(0, radii.Y * 0.8f, 0), -Vector3.UnitY, bottom);
        int first = v.Count;
        var mid = Color.Lerp(bottom, top, 0.6f);
        for (int j = 0; j < Sides; j++)
        {
            float a = MathF.Tau * j / Sides;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Add(center + dir * radii + new Vector3(0, -radii.Y * 0.15f, 0), dir + Vector3.UnitY * 0.3f, mid);
        }
        for (int j = 0; j < Sides; j++)
        {
            int i0 = first + j, i1 = first + (j + 1) % Sides;
            var outward = v[i0] + v[i1] - 2 * center;
            Tri(i0, i1, up, outward + Vector3.UnitY);
            Tri(i0, i1, down, outward - Vector3.UnitY);
        }
    }

    /// <summary>One grass or reed blade: a single triangle (drawn from both sides by the foliage shader) that sways at its tip.</summary>
    public void Blade(Vector3 root, Vector3 tip, float width, Color rootColor, Color tipColor)
    {
        var up = tip - root;
        Basis(up, out var side, out var face);
        int a = Add(root - side * width * 0.5f, face, rootColor, 1f);
        int b = Add(root + side * width * 0.5f, face, rootColor, 1f);
        int cc = Add(tip, face, tipColor, 0f);
        Tri(a, b, cc, face);
    }

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var nn in normals)
        {
            var up = MathF.Abs(nn.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(nn, up);
            var cc = nn * h; var r = right * h; var u = up * h;
            var wn = Vector3.Transform(nn, rotation);
            int i0 = Add(center + Vector3.Transform(cc - r - u, rotation), wn, color);
            int i1 = Add(center + Vector3.Transform(cc + r - u, rotation), wn, color);
            int i2 = Add(center + Vector3.Transform(cc + r + u, rotation), wn, color);
            int i3 = Add(center + Vector3.Transform(cc - r + u, rotation), wn, color);
            Tri(i0, i1, i2, wn);
            Tri(i0, i2, i3, wn);
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            vertices = [.. v],
            normals = [.. n],
            uv = [.. uv],
            colors = [.. c],
            triangles = [.. t],
        };
        m.RecalculateBounds();
        return m;
    }
}
