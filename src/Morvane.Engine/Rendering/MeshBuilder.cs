using System.Numerics;

namespace Morvane.Engine;

/// <summary>One mesh placed into a merged batch: where it goes and the colour its vertices take.</summary>
public readonly record struct MeshPart(Mesh mesh, Matrix4x4 matrix, Color color);

/// <summary>
/// Procedural meshes in the engine's convention: left-handed, Y up, faces counter-clockwise seen from outside,
/// normals pointing out. A colour, when given, is written as vertex colour so that one material can draw
/// many differently coloured props once merged.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Collects vertices and triangles; orients each triangle to face a given outward direction.</summary>
    sealed class Builder(string name)
    {
        public readonly List<Vector3> v = [];
        public readonly List<Vector3> n = [];
        public readonly List<Vector2> uv = [];
        public readonly List<int> t = [];

        public int Add(Vector3 p, Vector3 normal, Vector2 texcoord)
        {
            v.Add(p); n.Add(normal); uv.Add(texcoord);
            return v.Count - 1;
        }

        /// <summary>Adds a triangle wound so that it faces <paramref name="outward"/>; drops degenerate ones.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        /// <summary>Adds a triangle facing the average of its vertex normals.</summary>
        public void Tri(int a, int b, int c) => Tri(a, b, c, n[a] + n[b] + n[c]);

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh Build(Color? color)
        {
            var m = new Mesh(name)
            {
                vertices = [.. v],
                normals = [.. n],
                uv = [.. uv],
                triangles = [.. t],
            };
            if (color is { } c) { var cs = new Color[v.Count]; Array.Fill(cs, c); m.colors = cs; }
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>A box centred on the origin with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new Builder("Box");
        var h = size / 2;
        Face(b, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, -Vector3.UnitZ, h);
        return b.Build(color);
    }

    public static Mesh Box(float x, float y, float z, Color? color = null) => Box(new Vector3(x, y, z), color);

    static void Face(Builder b, Vector3 normal, Vector3 up, Vector3 half)
    {
        var right = Vector3.Cross(normal, up);
        var c = normal * half;
        var r = right * half;
        var u = up * half;
        int i0 = b.Add(c - r - u, normal, new Vector2(0, 1));
        int i1 = b.Add(c + r - u, normal, new Vector2(1, 1));
        int i2 = b.Add(c + r + u, normal, new Vector2(1, 0));
        int i3 = b.Add(c - r + u, normal, new Vector2(0, 0));
        b.Quad(i0, i1, i2, i3);
    }

    /// <summary>A latitude/longitude sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitudeSegments = 16, int latitudeSegments = 10, Color? color = null)
        => Ellipsoid(new Vector3(radius), longitudeSegments, latitudeSegments, color);

    /// <summary>
    /// A unit sphere whose rings sit at the given elevations (degrees, rising from -90 to 90): a sky dome can put
    /// its rings close where its colours change fast (at the horizon) and few where they do not.
    /// </summary>
    public static Mesh Dome(IReadOnlyList<float> ringElevations, int segments = 32)
    {
        ArgumentNullException.ThrowIfNull(ringElevations);
        if (ringElevations.Count < 2) throw new ArgumentException("A dome needs at least two rings.", nameof(ringElevations));
        int lon = Math.Max(3, segments), lat = ringElevations.Count - 1;
        var b = new Builder("Dome");
        for (int i = 0; i <= lat; i++)
        {
            float phi = Math.Clamp(ringElevations[i], -90f, 90f) * MathF.PI / 180f;
            for (int j = 0; j <= lon; j++)
            {
                float th = MathF.Tau * j / lon;
                var unit = new Vector3(MathF.Cos(phi) * MathF.Sin(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(th));
                b.Add(unit, unit, new Vector2((float)j / lon, 1 - (float)i / lat));
            }
        }
        Grid(b, lat, lon);
        return b.Build(null);
    }

    /// <summary>A sphere stretched per axis (animal bodies, heads, boulders).</summary>
    public static Mesh Ellipsoid(Vector3 radii, int longitudeSegments = 16, int latitudeSegments = 10, Color? color = null)
    {
        int lon = Math.Max(3, longitudeSegments), lat = Math.Max(2, latitudeSegments);
        var b = new Builder("Sphere");
        var inv = new Vector3(1 / radii.X, 1 / radii.Y, 1 / radii.Z);
        for (int i = 0; i <= lat; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * i / lat;
            for (int j = 0; j <= lon; j++)
            {
                float th = MathF.Tau * j / lon;
                var unit = new Vector3(MathF.Cos(phi) * MathF.Sin(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(th));
                var p = unit * radii;
                b.Add(p, Vector3.Normalize(p * inv * inv), new Vector2((float)j / lon, 1 - (float)i / lat));
            }
        }
        Grid(b, lat, lon);
        return b.Build(color);
    }

    /// <summary>Triangles of a (rows+1) x (cols+1) vertex grid added in row order.</summary>
    static void Grid(Builder b, int rows, int cols, int start = 0)
    {
        int w = cols + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = start + i * w + j, c = a + 1, d = a + w + 1, e = a + w;
                b.Tri(a, c, d);
                b.Tri(a, d, e);
            }
    }

    /// <summary>A capsule along Y, centred; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, Color? color = null)
    {
        int lon = Math.Max(3, segments);
        int half = Math.Max(2, segments / 3);
        float cyl = Math.Max(0f, height / 2 - radius);
        var b = new Builder("Capsule");
        int rows = 0;
        for (int cap = 0; cap < 2; cap++)
            for (int i = 0; i <= half; i++)
            {
                float phi = cap == 0 ? -MathF.PI / 2 + MathF.PI / 2 * i / half : MathF.PI / 2 * i / half;
                float yOff = cap == 0 ? -cyl : cyl;
                for (int j = 0; j <= lon; j++)
                {
                    float th = MathF.Tau * j / lon;
                    var unit = new Vector3(MathF.Cos(phi) * MathF.Sin(th), MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(th));
                    var p = unit * radius + new Vector3(0, yOff, 0);
                    b.Add(p, unit, new Vector2((float)j / lon, 0.5f - p.Y / Math.Max(height, 1e-3f)));
                }
                rows++;
            }
        Grid(b, rows - 1, lon);
        return b.Build(color);
    }

    /// <summary>A closed cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 12, Color? color = null)
        => Frustum(radius, radius, height, segments, color, -height / 2, "Cylinder");

    /// <summary>A cone along Y with its base on y = 0 and its tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null)
        => Frustum(radius, 0f, height, segments, color, 0f, "Cone");

    /// <summary>A closed truncated cone along Y: bottom radius at y = baseY, top radius at baseY + height.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 12, Color? color = null, float baseY = 0f, string name = "Frustum")
    {
        int s = Math.Max(3, segments);
        var b = new Builder(name);
        float y0 = baseY, y1 = baseY + height;
        float slope = (bottomRadius - topRadius) / Math.Max(height, 1e-5f);
        for (int j = 0; j <= s; j++)
        {
            float th = MathF.Tau * j / s;
            var dir = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            var nrm = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Add(dir * bottomRadius + new Vector3(0, y0, 0), nrm, new Vector2((float)j / s, 1));
            b.Add(dir * topRadius + new Vector3(0, y1, 0), nrm, new Vector2((float)j / s, 0));
        }
        for (int j = 0; j < s; j++)
        {
            int a = j * 2, c = a + 2;
            var outward = b.n[a] + b.n[c];
            b.Tri(a, c, c + 1, outward);
            b.Tri(a, c + 1, a + 1, outward);
        }
        Cap(b, bottomRadius, y0, -Vector3.UnitY, s);
        if (topRadius > 1e-5f) Cap(b, topRadius, y1, Vector3.UnitY, s);
        return b.Build(color);
    }

    static void Cap(Builder b, float r, float y, Vector3 normal, int s)
    {
        int center = b.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.v.Count;
        for (int j = 0; j <= s; j++)
        {
            float th = MathF.Tau * j / s;
            b.Add(new Vector3(MathF.Sin(th) * r, y, MathF.Cos(th) * r), normal, new Vector2(0.5f + MathF.Sin(th) / 2, 0.5f + MathF.Cos(th) / 2));
        }
        for (int j = 0; j < s; j++) b.Tri(center, first + j, first + j + 1, normal);
    }

    /// <summary>A flat XZ plane facing +Y, centred, split into a grid of quads.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisionsX = 1, int subdivisionsZ = 1, Color? color = null)
    {
        int sx = Math.Max(1, subdivisionsX), sz = Math.Max(1, subdivisionsZ);
        var b = new Builder("Plane");
        for (int i = 0; i <= sz; i++)
            for (int j = 0; j <= sx; j++)
                b.Add(new Vector3(-width / 2 + width * j / sx, 0, -depth / 2 + depth * i / sz), Vector3.UnitY, new Vector2((float)j / sx, 1 - (float)i / sz));
        Grid(b, sz, sx);
        return b.Build(color);
    }

    /// <summary>A quad in the XY plane facing -Z (towards a camera that looks along +Z), centred.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 1));
        int c = b.Add(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 1));
        int d = b.Add(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 0));
        int e = b.Add(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 0));
        b.Quad(a, c, d, e);
        return b.Build(color);
    }

    /// <summary>
    /// One square terrain chunk of <paramref name="size"/> metres starting at (originX, originZ), with
    /// <paramref name="resolution"/> quads per side, heights from <paramref name="heightAt"/>(x, z) in world
    /// metres, and vertex colours from <paramref name="colorAt"/>(height, slope 0..1 where 1 is vertical, x, z).
    /// A skirt hangs from the edges so that neighbouring chunks of other detail levels show no cracks.
    /// </summary>
    public static Mesh HeightFieldChunk(Func<float, float, float> heightAt, float originX, float originZ, float size, int resolution,
        Func<float, float, float, float, Color>? colorAt = null, float skirtDepth = 1f)
    {
        ArgumentNullException.ThrowIfNull(heightAt);
        int res = Math.Clamp(resolution, 1, 1024);
        float step = size / res;
        var b = new Builder("Terrain");
        var colors = new List<Color>();
        float e = step * 0.5f;
        for (int i = 0; i <= res; i++)
            for (int j = 0; j <= res; j++)
            {
                float x = originX + j * step, z = originZ + i * step;
                float y = heightAt(x, z);
                float dx = heightAt(x + e, z) - heightAt(x - e, z);
                float dz = heightAt(x, z + e) - heightAt(x, z - e);
                var n = Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
                b.Add(new Vector3(x, y, z), n, new Vector2((float)j / res, 1 - (float)i / res));
                colors.Add(colorAt?.Invoke(y, 1 - n.Y, x, z) ?? Color.white);
            }
        Grid(b, res, res);
        if (skirtDepth > 0)
        {
            int w = res + 1;
            // Edges walked as (index of vertex k along the edge, outward direction).
            (Func<int, int> at, Vector3 outward)[] edges =
            [
                (k => k, -Vector3.UnitZ),
                (k => res * w + k, Vector3.UnitZ),
                (k => k * w, -Vector3.UnitX),
                (k => k * w + res, Vector3.UnitX),
            ];
            foreach (var (at, outward) in edges)
            {
                int baseIndex = b.v.Count;
                for (int k = 0; k <= res; k++)
                {
                    int top = at(k);
                    b.Add(b.v[top] - new Vector3(0, skirtDepth, 0), b.n[top], b.uv[top]);
                    colors.Add(colors[top]);
                }
                for (int k = 0; k < res; k++)
                {
                    int t0 = at(k), t1 = at(k + 1), s0 = baseIndex + k, s1 = baseIndex + k + 1;
                    b.Tri(t0, t1, s1, outward);
                    b.Tri(t0, s1, s0, outward);
                }
            }
        }
        var m = b.Build(null);
        m.colors = [.. colors];
        return m;
    }

    /// <summary>A chunk from a grid of heights (rows along Z, columns along X), <paramref name="cellSize"/> metres apart.</summary>
    public static Mesh HeightFieldChunk(float[,] heights, float cellSize, Vector3 origin, int step = 1,
        Func<float, float, float, float, Color>? colorAt = null, float skirtDepth = 1f)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2) throw new ArgumentException("A height grid needs at least 2 x 2 samples.", nameof(heights));
        if (rows != cols) throw new ArgumentException("A height grid chunk must be square.", nameof(heights));
        step = Math.Max(1, step);
        float size = (cols - 1) * cellSize;
        float Sample(float x, float z)
        {
            float gx = Math.Clamp((x - origin.X) / cellSize, 0, cols - 1), gz = Math.Clamp((z - origin.Z) / cellSize, 0, rows - 1);
            int x0 = Math.Min((int)gx, cols - 2), z0 = Math.Min((int)gz, rows - 2);
            float fx = gx - x0, fz = gz - z0;
            float h = heights[z0, x0] * (1 - fx) * (1 - fz) + heights[z0, x0 + 1] * fx * (1 - fz) + heights[z0 + 1, x0] * (1 - fx) * fz + heights[z0 + 1, x0 + 1] * fx * fz;
            return origin.Y + h;
        }
        return HeightFieldChunk(Sample, origin.X, origin.Z, size, (cols - 1) / step, colorAt, skirtDepth);
    }

    /// <summary>Merges meshes into one (a static batch): positions and normals moved by each matrix, vertex colours multiplied by each colour.</summary>
    public static Mesh Merge(IReadOnlyList<MeshPart> parts, string name = "Batch")
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vCount = 0, tCount = 0;
        foreach (var p in parts) { vCount += p.mesh.vertices.Length; tCount += p.mesh.triangles.Length; }
        var v = new Vector3[vCount];
        var n = new Vector3[vCount];
        var uv = new Vector2[vCount];
        var c = new Color[vCount];
        var t = new int[tCount];
        int vo = 0, to = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            var mat = p.matrix;
            Matrix4x4.Invert(mat, out var inv);
            var nmat = Matrix4x4.Transpose(inv);
            bool mirrored = mat.GetDeterminant() < 0;
            for (int i = 0; i < m.vertices.Length; i++)
            {
                v[vo + i] = Vector3.Transform(m.vertices[i], mat);
                var nn = i < m.normals.Length ? Vector3.TransformNormal(m.normals[i], nmat) : Vector3.UnitY;
                n[vo + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = i < m.uv.Length ? m.uv[i] : Vector2.Zero;
                c[vo + i] = (i < m.colors.Length ? m.colors[i] : Color.white) * p.color;
            }
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
            {
                t[to + i] = m.triangles[i] + vo;
                t[to + i + 1] = m.triangles[mirrored ? i + 2 : i + 1] + vo;
                t[to + i + 2] = m.triangles[mirrored ? i + 1 : i + 2] + vo;
            }
            vo += m.vertices.Length;
            to += m.triangles.Length;
        }
        var r = new Mesh(name) { vertices = v, normals = n, uv = uv, colors = c, triangles = t };
        r.RecalculateBounds();
        return r;
    }

    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 matrix, Color color)> parts, string name = "Batch")
    {
        var list = new List<MeshPart>();
        foreach (var (m, mat, col) in parts) list.Add(new MeshPart(m, mat, col));
        return Merge(list, name);
    }

    /// <summary>The matrix of a part placed at a position, rotation and scale (row-vector order: scale, rotate, move).</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
