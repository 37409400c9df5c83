using System.Diagnostics;
using System.Numerics;
using Morvane.Desktop;
using Raylib_cs;

namespace Morvane.Bench;

/// <summary>
/// Raylib alone drawing a captured frame: the same meshes with the same matrices through DrawMesh and the
/// default material, and the same instanced batches through DrawMeshInstanced with the least shader that
/// instancing needs. What the host costs over this is its own overhead.
/// </summary>
internal sealed class BareLoop : IDisposable
{
    readonly List<(GpuMesh mesh, Matrix4x4 model)> items;
    readonly List<(GpuMesh mesh, Matrix4x4[] instances)> batches;
    readonly Matrix4x4 proj, view;
    readonly Material mat = Raylib.LoadMaterialDefault();
    readonly Material instancedMat = Raylib.LoadMaterialDefault();
    readonly Camera3D cam = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);
    readonly List<CapturedDraw>? shaded;
    public int Draws { get; }
    public int Triangles { get; }

    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
            mat4 m = instanceTransform;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0;
            fragColor = vertexColor;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;
    const string InstancedFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    readonly ShadowMap? shadow;
    readonly List<(Matrix4x4 projection, Matrix4x4 view, bool depthOnly)> cameras = [];

    /// <param name="shadowSide">Side of the host's shadow map in the captured frame (0: none); its casters are
    /// replayed into a map of that side before the view, as the host draws them.</param>
    public unsafe BareLoop(List<(GpuMesh mesh, Matrix4x4 model)> items, List<(GpuMesh mesh, Matrix4x4[] instances)>? batches, Matrix4x4 proj, Matrix4x4 view, List<CapturedDraw>? shaded = null,
        int shadowSide = 0, Matrix4x4 shadowView = default, Matrix4x4 shadowProjection = default,
        List<(Matrix4x4 projection, Matrix4x4 view, bool depthOnly)>? cameras = null)
    {
        if (cameras != null) this.cameras.AddRange(cameras);
        if (shadowSide > 0 && shaded != null)
        {
            shadow = new ShadowMap();
            if (shadow.Ensure(shadowSide)) { shadow.view = shadowView; shadow.projection = shadowProjection; }
            else { shadow.Dispose(); shadow = null; }
        }
        this.shaded = shaded;
        this.items = items;
        this.batches = batches ?? [];
        this.proj = proj;
        this.view = view;
        var shader = Raylib.LoadShaderFromMemory(InstancedVertex, InstancedFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        instancedMat.Shader = shader;
        foreach (var (m, _) in items) { Draws += m.parts.Length; foreach (var p in m.parts) Triangles += p.TriangleCount; }
        foreach (var (m, inst) in this.batches) { Draws++; Triangles += m.parts[0].TriangleCount * inst.Length; }
        foreach (var d in shaded ?? [])
            if (d.camera > 0 && !d.shadowPass) { Draws += d.mesh.parts.Length; foreach (var p in d.mesh.parts) Triangles += p.TriangleCount * Math.Max(1, d.instances?.Length ?? 1); }
        if (shadow != null)
            foreach (var d in shaded!)
                if (d.shadowPass) { Draws += d.mesh.parts.Length; foreach (var p in d.mesh.parts) Triangles += p.TriangleCount; }
    }

    /// <summary>Starts a frame with the captured camera (after the shadow casters, when given); returns the start time.</summary>
    long BeginFrame(List<CapturedDraw>? casters = null)
    {
        long t = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        if (casters != null && shadow != null)
        {
            shadow.Begin();
            Rlgl.DisableBackfaceCulling();
            foreach (var d in casters)
                if (d.shadowPass) for (int p = 0; p < d.mesh.parts.Length; p++) Raylib.DrawMesh(d.mesh.parts[p], d.material, d.model);
            Rlgl.EnableBackfaceCulling();
            shadow.End();
        }
        Raylib.ClearBackground(new Color(180, 200, 210, 255));
        Raylib.BeginMode3D(cam);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        return t;
    }

    static double EndFrame(long start)
    {
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Draws one frame and returns its milliseconds.</summary>
    public double Frame()
    {
        long t = BeginFrame();
        for (int i = 0; i < items.Count; i++)
        {
            var (m, model) = items[i];
            var parts = m.parts;
            for (int p = 0; p < parts.Length; p++) Raylib.DrawMesh(parts[p], mat, model);
        }
        for (int i = 0; i < batches.Count; i++)
        {
            var (m, inst) = batches[i];
            Raylib.DrawMeshInstanced(m.parts[0], instancedMat, inst, inst.Length);
        }
        return EndFrame(t);
    }

    /// <summary>
    /// Draws one frame of the captured draws through the host's own programs, textures, colours and uniforms (as
    /// they were set for each draw), in the order drawn, and returns its milliseconds: the same pixels and
    /// vertices as the host's frame, without its culling, sorting, game logic and UI.
    /// </summary>
    public unsafe double ShadedFrame()
    {
        if (shaded == null) return double.NaN;
        long t = BeginFrame(shaded);
        int camera = 0;
        for (int i = 0; i < shaded.Count; i++)
        {
            var d = shaded[i];
            if (d.shadowPass) continue;
            // A later camera of the frame (the rifle's overlay): its own matrices, and its depth clear.
            if (d.camera != camera && d.camera < cameras.Count)
            {
                camera = d.camera;
                Rlgl.DrawRenderBatchActive();
                if (cameras[camera].depthOnly) GlNative.ClearDepth();
                Rlgl.SetMatrixProjection(cameras[camera].projection);
                Rlgl.SetMatrixModelView(cameras[camera].view);
            }
            var m = d.material;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = d.texture;
            // Receivers read this loop's own map, so they wait for its casters as the host's wait for its own.
            if (shadow != null && m.Maps[(int)MaterialMapIndex.Normal].Texture.Id != 0) m.Maps[(int)MaterialMapIndex.Normal].Texture = shadow.DepthTexture;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = d.color;
            if (d.shadingLoc >= 0) Raylib.SetShaderValue(d.shader, d.shadingLoc, d.shading, ShaderUniformDataType.Vec4);
            if (d.coverLoc >= 0) Raylib.SetShaderValue(d.shader, d.coverLoc, d.cover, ShaderUniformDataType.Vec4);
            if (d.twoSided) Rlgl.DisableBackfaceCulling();
            if (d.noDepthWrite) Rlgl.DisableDepthMask();
            if (d.instances != null) Raylib.DrawMeshInstanced(d.mesh.parts[0], m, d.instances, d.instances.Length);
            else for (int p = 0; p < d.mesh.parts.Length; p++) Raylib.DrawMesh(d.mesh.parts[p], m, d.model);
            if (d.noDepthWrite) Rlgl.EnableDepthMask();
            if (d.twoSided) Rlgl.EnableBackfaceCulling();
        }
        return EndFrame(t);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(instancedMat.Shader);
        shadow?.Dispose();
    }
}
