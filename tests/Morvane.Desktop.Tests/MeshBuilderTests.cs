using System.Numerics;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

public class MeshBuilderTests
{
    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "box", MeshBuilder.Box(new Vector3(1, 2, 3)) },
        { "sphere", MeshBuilder.Sphere(0.7f, 12, 8) },
        { "ellipsoid", MeshBuilder.Ellipsoid(new Vector3(0.3f, 0.5f, 1.2f), 10, 6) },
        { "capsule", MeshBuilder.Capsule(0.4f, 2f, 10) },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 2f, 9) },
        { "cone", MeshBuilder.Cone(0.6f, 1.5f, 7) },
    };

    /// <summary>Every triangle of a closed convex shape must face away from its centre, counter-clockwise seen
    /// from outside ((c - a) x (b - a) points out in the left-handed space), and agree with the vertex normals.</summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards(string shape, Mesh m)
    {
        var centre = m.bounds.center;
        Assert.True(m.triangleCount > 0, shape);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            var face = Vector3.Cross(c - a, b - a);
            var mid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{shape}: triangle {i / 3} faces inwards");
            var n = m.normals[m.triangles[i]] + m.normals[m.triangles[i + 1]] + m.normals[m.triangles[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Recalculated_normals_agree_with_the_builders()
    {
        var m = MeshBuilder.Box(Vector3.One);
        var built = (Vector3[])m.normals.Clone();
        m.RecalculateNormals();
        for (int i = 0; i < built.Length; i++) Assert.True(Vector3.Dot(built[i], m.normals[i]) > 0.99f);
    }

    [Fact]
    public void Plane_and_quad_face_their_documented_sides()
    {
        var plane = MeshBuilder.Plane(4, 2, 4, 2);
        Assert.Equal(5 * 3, plane.vertexCount);
        Assert.Equal(4 * 2 * 2, plane.triangleCount);
        AssertAllFaces(plane, Vector3.UnitY);
        Assert.Equal(new Vector3(2, 0, 1), plane.bounds.extents);
        AssertAllFaces(MeshBuilder.Quad(2, 1), -Vector3.UnitZ);
    }

    static void AssertAllFaces(Mesh m, Vector3 dir)
    {
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), dir) > 0);
        }
    }

    [Fact]
    public void Height_field_chunk_follows_the_function_with_colours_and_skirts()
    {
        static float H(float x, float z) => 0.1f * x + 2f;
        int res = 4;
        var m = MeshBuilder.HeightFieldChunk(H, 10, 20, 8, res, (h, slope, x, z) => new Color(h / 10f, slope, 0), skirtDepth: 1.5f);
        int top = (res + 1) * (res + 1);
        Assert.Equal(top + 4 * (res + 1), m.vertexCount);
        Assert.Equal(m.vertexCount, m.colors.Length);
        for (int i = 0; i < top; i++)
        {
            var v = m.vertices[i];
            Assert.Equal(H(v.X, v.Z), v.Y, 4);
            Assert.True(m.normals[i].Y > 0.99f);
        }
        Assert.Equal(10f, m.bounds.min.X, 4);
        Assert.Equal(28f, m.bounds.max.Z, 4);
        Assert.Equal(H(10, 0) - 1.5f, m.bounds.min.Y, 4);
        // Top surface faces up; skirts face out of the chunk.
        for (int i = 0; i < res * res * 6; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            Assert.True(Vector3.Cross(c - a, b - a).Y > 0);
        }
        var centre = m.bounds.center;
        for (int i = res * res * 6; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var face = Vector3.Cross(c - a, b - a);
            var mid = (a + b + c) / 3 - centre;
            Assert.True(face.X * mid.X + face.Z * mid.Z > 0);
        }
    }

    [Fact]
    public void Grid_chunk_rejects_grids_that_cannot_make_a_chunk()
    {
        Assert.Throws<ArgumentException>(() => MeshBuilder.HeightFieldChunk(new float[1, 1], 1, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => MeshBuilder.HeightFieldChunk(new float[3, 4], 1, Vector3.Zero));
        var grid = new float[3, 3];
        grid[1, 1] = 4;
        var m = MeshBuilder.HeightFieldChunk(grid, 2f, new Vector3(0, 1, 0), skirtDepth: 0);
        Assert.Equal(9, m.vertexCount);
        Assert.Equal(5f, m.vertices[4].Y, 4);
    }

    [Fact]
    public void Merge_moves_parts_tints_colours_and_keeps_winding_under_mirrors()
    {
        var box = MeshBuilder.Box(Vector3.One, new Color(0.5f, 1, 1));
        var merged = MeshBuilder.Merge(
        [
            new MeshPart(box, Matrix4x4.CreateTranslation(10, 0, 0), new Color(1, 0.5f, 1)),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.white),
        ]);
        Assert.Equal(box.vertexCount * 2, merged.vertexCount);
        Assert.Equal(box.triangleCount * 2, merged.triangleCount);
        Assert.Equal(new Color(0.5f, 0.5f, 1), merged.colors[0]);
        Assert.Equal(new Color(0.5f, 1, 1), merged.colors[box.vertexCount]);
        Assert.Equal(-10.5f, merged.bounds.min.X, 4);
        Assert.Equal(10.5f, merged.bounds.max.X, 4);
        // Both copies still face outwards from their own centres, the mirrored one included.
        for (int i = 0; i < merged.triangles.Length; i += 3)
        {
            var a = merged.vertices[merged.triangles[i]]; var b = merged.vertices[merged.triangles[i + 1]]; var c = merged.vertices[merged.triangles[i + 2]];
            var mid = (a + b + c) / 3;
            var centre = new Vector3(mid.X > 0 ? 10 : -10, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), mid - centre) > 0, $"triangle {i / 3}");
            Assert.True(Vector3.Dot(merged.normals[merged.triangles[i]], mid - centre) > 0);
        }
    }

    [Fact]
    public void Bounds_transform_contains_every_moved_corner()
    {
        var b = new Bounds(new Vector3(1, 2, 3), new Vector3(1, 0.5f, 2));
        var m = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(5, -1, 4);
        var t = b.Transform(m);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            Assert.True(t.Expand(1e-3f).Contains(Vector3.Transform(corner, m)));
        }
        Assert.Equal(0f, b.SqrDistance(b.center));
        Assert.Equal(4f, b.SqrDistance(new Vector3(4, 2, 3)), 4);
    }
}
