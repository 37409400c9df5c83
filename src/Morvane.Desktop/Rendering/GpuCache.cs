using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Morvane.Engine.Mesh;
using ETexture = Morvane.Engine.Texture2D;

namespace Morvane.Desktop;

/// <summary>A mesh on the GPU: one or more Raylib meshes (their indices are 16-bit, so big meshes are split).</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh[] parts = [];
    public int version;
    public int lastUsedFrame;
    public int triangles;
}

internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D texture;
    public int version;
    public int lastUsedFrame;
}

/// <summary>
/// Uploads engine meshes and textures once and again only when their version changes; entries not drawn for
/// a while are released so scene changes do not pile up GPU memory.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    const int MaxVertices = 65535;
    const int EvictAfterFrames = 900;
    readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    // Sized for a scene change's worth of evictions, so the periodic sweep does not grow them mid-hunt.
    readonly List<EMesh> staleMeshes = new(1024);
    readonly List<ETexture> staleTextures = new(256);
    int[] remap = [];
    readonly List<int> chunkVerts = [];
    readonly List<int> chunkTris = [];
    public int frame;
    public int uploadsThisFrame;

    public int MeshCount => meshes.Count;

    /// <summary>Needs the window's GL context.</summary>
    public GpuCache()
    {
        // The first mesh unload allocates (binding the native call): done here on an empty one, not at the
        // first eviction mid-hunt.
        Raylib.UnloadMesh(default);
    }

    public GpuMesh? Get(EMesh m)
    {
        if (m.vertices.Length == 0 || m.triangles.Length < 3) return null;
        if (meshes.TryGetValue(m, out var g))
        {
            if (g.version != m.version) { Release(g); Upload(m, g); }
        }
        else
        {
            g = new GpuMesh();
            Upload(m, g);
            meshes[m] = g;
        }
        g.lastUsedFrame = frame;
        return g.parts.Length > 0 ? g : null;
    }

    public Raylib_cs.Texture2D? Get(ETexture t)
    {
        if (textures.TryGetValue(t, out var g))
        {
            if (g.version != t.version)
            {
                fixed (byte* p = t.pixels) Raylib.UpdateTexture(g.texture, p);
                g.version = t.version;
            }
        }
        else
        {
            g = new GpuTexture { version = t.version };
            var img = new Image { Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            fixed (byte* p = t.pixels)
            {
                img.Data = p;
                g.texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(g.texture, t.filterPoint ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.texture, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            textures[t] = g;
        }
        g.lastUsedFrame = frame;
        return g.texture;
    }

    void Upload(EMesh m, GpuMesh g)
    {
        uploadsThisFrame++;
        g.version = m.version;
        g.triangles = m.triangles.Length / 3;
        int vCount = m.vertices.Length;
        if (vCount <= MaxVertices)
        {
            g.parts = [Build(m, null, null)];
            return;
        }
        // Greedy split by triangle order: start a new part when the next triangle would overflow 16-bit indices.
        if (remap.Length < vCount) remap = new int[vCount];
        Array.Fill(remap, -1, 0, vCount);
        var parts = new List<Raylib_cs.Mesh>();
        chunkVerts.Clear(); chunkTris.Clear();
        var tri = m.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int need = 0;
            for (int k = 0; k < 3; k++) if (remap[tri[i + k]] < 0) need++;
            if (chunkVerts.Count + need > MaxVertices)
            {
                parts.Add(Build(m, chunkVerts, chunkTris));
                foreach (var v in chunkVerts) remap[v] = -1;
                chunkVerts.Clear(); chunkTris.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tri[i + k];
                if (remap[v] < 0) { remap[v] = chunkVerts.Count; chunkVerts.Add(v); }
                chunkTris.Add(remap[v]);
            }
        }
        if (chunkTris.Count > 0) parts.Add(Build(m, chunkVerts, chunkTris));
        foreach (var v in chunkVerts) remap[v] = -1;
        g.parts = [.. parts];
    }

    /// <summary>One Raylib mesh from all of <paramref name="m"/> or a subset of its vertices. The winding is kept:
    /// flipping Z in camera space leaves the picture, and so the on-screen winding, as the engine sees it.</summary>
    static Raylib_cs.Mesh Build(EMesh m, List<int>? verts, List<int>? tris)
    {
        int vc = verts?.Count ?? m.vertices.Length;
        int ic = tris?.Count ?? (m.triangles.Length / 3 * 3);
        var rm = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = ic / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(ic * sizeof(ushort)));
        bool hasN = m.normals.Length == m.vertices.Length, hasUv = m.uv.Length == m.vertices.Length, hasC = m.colors.Length == m.vertices.Length;
        for (int i = 0; i < vc; i++)
        {
            int s = verts?[i] ?? i;
            var p = m.vertices[s];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            var n = hasN ? m.normals[s] : System.Numerics.Vector3.UnitY;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            var uv = hasUv ? m.uv[s] : System.Numerics.Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            uint c = hasC ? m.colors[s].ToRgba32() : 0xFFFFFFFFu;
            rm.Colors[i * 4] = (byte)c; rm.Colors[i * 4 + 1] = (byte)(c >> 8); rm.Colors[i * 4 + 2] = (byte)(c >> 16); rm.Colors[i * 4 + 3] = (byte)(c >> 24);
        }
        for (int i = 0; i + 2 < ic; i += 3)
        {
            int a = tris?[i] ?? m.triangles[i], b = tris?[i + 1] ?? m.triangles[i + 1], c = tris?[i + 2] ?? m.triangles[i + 2];
            if ((uint)a >= (uint)vc || (uint)b >= (uint)vc || (uint)c >= (uint)vc) { a = b = c = 0; }
            rm.Indices[i] = (ushort)a; rm.Indices[i + 1] = (ushort)b; rm.Indices[i + 2] = (ushort)c;
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    static void Release(GpuTexture t) => Raylib.UnloadTexture(t.texture);

    static void Release(GpuMesh g)
    {
        foreach (var p in g.parts) Raylib.UnloadMesh(p);
        g.parts = [];
    }

    /// <summary>Frees what has not been drawn for a while; call once per frame.</summary>
    public void EndFrame()
    {
        frame++;
        uploadsThisFrame = 0;
        if (frame % 300 != 0) return;
        staleMeshes.Clear();
        foreach (var (k, v) in meshes) if (frame - v.lastUsedFrame > EvictAfterFrames) staleMeshes.Add(k);
        foreach (var k in staleMeshes) { Release(meshes[k]); meshes.Remove(k); }
        staleTextures.Clear();
        foreach (var (k, v) in textures) if (frame - v.lastUsedFrame > EvictAfterFrames) staleTextures.Add(k);
        foreach (var k in staleTextures) { Release(textures[k]); textures.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Release(g);
        meshes.Clear();
        foreach (var t in textures.Values) Release(t);
        textures.Clear();
    }
}
