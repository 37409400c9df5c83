using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Merges scenery that never moves into few meshes: draw calls are what a software renderer pays for most.
/// Renderers under a root are grouped by how they shade (shader, texture, blending) and, when a cell size is
/// given, by grid cell so that view culling still works; each material's colour is baked into the vertex
/// colours so one white material draws the whole group.
/// </summary>
public static class StaticBatch
{
    readonly record struct Key(ShaderKind shader, Texture2D? texture, bool transparent, bool doubleSided, Color emission, bool vertexColors, int cellX, int cellZ);

    /// <summary>
    /// Combines every active, enabled mesh renderer under <paramref name="root"/> (without levels of detail)
    /// into new children of the root, and switches the originals off. Returns the new renderers.
    /// </summary>
    public static List<MeshRenderer> Combine(GameObject root, float cellSize = 0f, string name = "StaticBatch")
    {
        ArgumentNullException.ThrowIfNull(root);
        var sources = root.GetComponentsInChildren<MeshRenderer>();
        var toRoot = root.transform.worldToLocalMatrix;
        var groups = new Dictionary<Key, (List<MeshPart> parts, Material first)>();
        var used = new List<MeshRenderer>();
        foreach (var r in sources)
        {
            if (!r.enabled || r.lodGroup != null || !r.gameObject.activeInHierarchy) continue;
            var mesh = r.mesh;
            if (mesh == null || mesh.vertices.Length == 0) continue;
            var mat = r.sharedMaterial ?? new Material();
            int cx = 0, cz = 0;
            if (cellSize > 0)
            {
                var p = r.bounds.center;
                cx = (int)MathF.Floor(p.X / cellSize);
                cz = (int)MathF.Floor(p.Z / cellSize);
            }
            var key = new Key(mat.shader, mat.mainTexture, mat.isTransparent, mat.doubleSided, mat.emission, mat.useVertexColors, cx, cz);
            if (!groups.TryGetValue(key, out var g)) { g = ([], mat); groups[key] = g; }
            var matrix = r.transform.localToWorldMatrix * toRoot;
            var partMesh = mat.useVertexColors ? mesh : WithoutColors(mesh);
            g.parts.Add(new MeshPart(partMesh, matrix, mat.color));
            used.Add(r);
        }
        var created = new List<MeshRenderer>();
        int index = 0;
        foreach (var (key, (parts, first)) in groups)
        {
            var merged = MeshBuilder.Merge(parts, $"{name} {index}");
            var go = new GameObject($"{name} {index}", root.transform);
            go.layer = root.layer;
            go.AddComponent<MeshFilter>().sharedMesh = merged;
            var mr = go.AddComponent<MeshRenderer>();
            mr.sharedMaterial = new Material(first) { color = Color.white, useVertexColors = true, name = $"{name} {index}" };
            created.Add(mr);
            index++;
        }
        foreach (var r in used) r.enabled = false;
        return created;
    }

    static Mesh WithoutColors(Mesh m)
    {
        var c = m.Clone();
        c.colors = [];
        return c;
    }

    /// <summary>Total triangles of a set of renderers' meshes.</summary>
    public static int TriangleCount(IEnumerable<MeshRenderer> renderers)
    {
        int n = 0;
        foreach (var r in renderers) n += r.mesh?.triangleCount ?? 0;
        return n;
    }

    /// <summary>Shorthand: a static batch mesh from copies of one mesh at many poses with per-copy colours.</summary>
    public static Mesh Scatter(Mesh mesh, IEnumerable<(Vector3 position, Quaternion rotation, Vector3 scale, Color color)> placements, string name = "Scatter")
    {
        var parts = new List<MeshPart>();
        foreach (var (p, r, s, c) in placements) parts.Add(new MeshPart(mesh, MeshBuilder.TRS(p, r, s), c));
        return MeshBuilder.Merge(parts, name);
    }
}
