using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Triangle mesh data shared by renderers. Indices are counter-clockwise seen from outside in the engine's
/// left-handed space. After editing the arrays of a mesh that was already drawn, call <see cref="Asset.MarkChanged"/>
/// so the host uploads it again.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    /// <summary>Per-vertex colour; empty means white.</summary>
    public Color[] colors = [];
    public int[] triangles = [];
    public Bounds bounds;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public int triangleCount => triangles.Length / 3;
    public int vertexCount => vertices.Length;

    public void Clear()
    {
        vertices = []; normals = []; uv = []; colors = []; triangles = [];
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals pointing outwards for counter-clockwise faces (in a left-handed space the
    /// outward normal is (c - a) x (b - a)).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Sets every vertex colour to one value (tints a whole mesh for a vertex-coloured material).</summary>
    public void SetColor(Color c)
    {
        var cs = new Color[vertices.Length];
        Array.Fill(cs, c);
        colors = cs;
        MarkChanged();
    }

    /// <summary>A deep copy that renderers can edit without touching the original.</summary>
    public Mesh Clone() => new()
    {
        name = name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Color[])colors.Clone(),
        triangles = (int[])triangles.Clone(),
        bounds = bounds,
    };
}

public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, (max - min) / 2);
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    public Bounds Encapsulate(Bounds o) => FromMinMax(Vector3.Min(min, o.min), Vector3.Max(max, o.max));
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public Bounds Expand(float amount) => new(center, extents + new Vector3(amount / 2));

    public bool Intersects(Bounds o)
        => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public float SqrDistance(Vector3 p)
    {
        var d = Vector3.Max(Vector3.Abs(p - center) - extents, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>The axis-aligned box around this box moved by <paramref name="m"/> (row-vector convention).</summary>
    public Bounds Transform(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(c, e);
    }
}
