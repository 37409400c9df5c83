using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using Camera = Morvane.Engine.Camera;
using EColor = Morvane.Engine.Color;
using EMaterial = Morvane.Engine.Material;
using EMesh = Morvane.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;

namespace Morvane.Desktop;

/// <summary>One recorded draw with what the host set for it (the benchmark replays these through the same programs).</summary>
internal struct CapturedDraw
{
    public GpuMesh mesh;
    public Matrix4x4 model;
    public RMaterial material;
    public Raylib_cs.Texture2D texture;
    public RColor color;
    public RShader shader;
    public int shadingLoc, coverLoc;
    public Vector4 shading, cover;
    public bool twoSided, noDepthWrite;
    public Matrix4x4[]? instances;
    /// <summary>Drawn into the sun's shadow map (before the view), not into the picture.</summary>
    public bool shadowPass;
    /// <summary>Which of the frame's cameras drew it (an index into <c>capturedCameras</c>).</summary>
    public int camera;
}

/// <summary>Parts of the frame the benchmark leaves out to price each one.</summary>
[Flags]
internal enum RenderSkip
{
    None = 0,
    Chunks = 1,
    Cover = 2,
    Shadow = 4,
    Sky = 8,
    Water = 16,
    Animals = 32,
    /// <summary>Lit and unlit meshes that are neither scenery nor animals (the rifle, props, people).</summary>
    Props = 64,
    Foliage = 128,
    Transparent = 256,
    Particles = 512,
    /// <summary>The UI pass (HUD, scope picture), skipped by the host.</summary>
    Ui = 1024,
    /// <summary>Every camera: the frame is a clear and the UI.</summary>
    World = 2048,
}

/// <summary>Per-frame counts the benchmark and the debug overlay read.</summary>
public struct RenderStats
{
    public int triangles;
    public int drawCalls;
    public int renderersDrawn;
    public int renderersCulled;
    public int cameras;
    public int particles;
    public int uploads;
    /// <summary>Size of the 3D view's picture (below the window's at a render scale under 1).</summary>
    public int viewWidth, viewHeight;
    /// <summary>Side of the sun's shadow map drawn this frame (0: none), its filter taps and the meshes drawn into it.</summary>
    public int shadowMapSize, shadowTaps, shadowCasters;
}

/// <summary>
/// Draws a world's cameras: sky, opaque meshes front to back, transparent ones back to front, particles,
/// lines, then the see-through passes (x-ray, thermal outline). The engine is left-handed; the view matrix
/// flips Z into OpenGL's right-handed camera space, so +X stays on the right of the screen and the
/// counter-clockwise front faces stay counter-clockwise on screen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public MeshRenderer renderer;
        public GpuMesh mesh;
        public EMaterial? material;
        public Matrix4x4 model; // raylib layout
        public float distance;
        /// <summary>Inside the shadow map's reach: drawn with a shadow-receiving program.</summary>
        public bool shadowed;
    }

    readonly GpuCache cache;
    /// <summary>One compiled variant of the lit shader with its uniform locations and last-set values.</summary>
    sealed class LitProgram
    {
        public RShader shader;
        public RMaterial material;
        public int sunDir, sunColor, ambSky, ambGround, viewPos, fog, fogColor, emission, shading, alphaCut, skyTop, skyHorizon, cover, lightVP, shadowParams;
        public Vector4 lastShading, lastEmission;
        public float lastCutoff;
        /// <summary>The frame's light and fog as last sent to this program (they change rarely within a hunt).</summary>
        public FrameLight sent;
        public bool hasSent;
        public readonly int shadowTaps;

        public LitProgram(int mode, bool cutout, int shadowTaps = 0)
        {
            this.shadowTaps = shadowTaps;
            shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(mode, shadowTaps), Shaders.LitFragment(mode, cutout, shadowTaps));
            lightVP = Raylib.GetShaderLocation(shader, "lightVP");
            shadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
            if (mode == InstancedMode)
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            skyTop = Raylib.GetShaderLocation(shader, "skyTopRefl");
            skyHorizon = Raylib.GetShaderLocation(shader, "skyHorizonRefl");
            cover = Raylib.GetShaderLocation(shader, "coverParams");
            sunDir = Raylib.GetShaderLocation(shader, "sunDir");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            ambSky = Raylib.GetShaderLocation(shader, "ambientSky");
            ambGround = Raylib.GetShaderLocation(shader, "ambientGround");
            viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            fog = Raylib.GetShaderLocation(shader, "fogParams");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            emission = Raylib.GetShaderLocation(shader, "emission");
            shading = Raylib.GetShaderLocation(shader, "shading");
            alphaCut = Raylib.GetShaderLocation(shader, "alphaCutoff");
            material = MakeMaterial(shader);
        }

        public void Reset() { lastShading = new Vector4(-1); lastEmission = new Vector4(-1); lastCutoff = -1; }
    }

    // One program per shading mode, each with and without discard (opaque surfaces skip discard so software GL
    // keeps its early depth test). Index: mode * 2 + (cut-out ? 1 : 0).
    readonly LitProgram?[] programs = new LitProgram?[ModeCount * 2];
    /// <summary>The shadow-receiving variants (lit, skin, terrain), built when shadows are first drawn. Same index.</summary>
    readonly LitProgram?[] shadowPrograms = new LitProgram?[ModeCount * 2];
    readonly ShadowMap shadow = new();
    const int ModeCount = 7, TerrainMode = 5, InstancedMode = 6;
    LitProgram solid = null!;
    RShader sky, outline, flat;
    RMaterial skyMat, outlineMat, flatMat, xrayMat;
    Raylib_cs.Texture2D white, dot, detail, neutralGround;
    int locSkySun, locSkySunColor, locClouds;
    /// <summary>The sky's gradient and glow are worked out per vertex: rings a degree or two apart at the horizon,
    /// where the colour turns fast, and wide apart overhead and underfoot (hidden by the ground).</summary>
    readonly EMesh skyMesh = MeshBuilder.Dome([-90f, -30f, -12f, -5f, -2f, 0f, 2f, 5f, 9f, 14f, 20f, 27f, 35f, 44f, 54f, 65f, 77f, 90f]);
    readonly EMaterial defaultMaterial = new(new EColor(0.8f, 0.8f, 0.8f));

    int locSkyTop, locSkyHorizon, locSkyBottom;
    Vector3 sunDirection, camFwd;
    EColor sunLight;
    bool hasSun;
    int locOutlineView, locOutlineWidth, locXrayView;

    Camera[] cams = new Camera[8];
    DrawItem[] opaque = new DrawItem[1024];
    DrawItem[] transparent = new DrawItem[256];
    long[] opaqueKeys = new long[1024];
    int[] opaqueOrder = new int[1024];
    float[] transparentKeys = new float[256];
    int[] transparentOrder = new int[256];
    int opaqueCount, transparentCount;
    InstancedRenderer[] instanced = new InstancedRenderer[128];
    int instancedCount;
    /// <summary>Instances in raylib layout, per batch, re-made when a batch's instances change.</summary>
    readonly Dictionary<InstancedRenderer, (int version, Matrix4x4[] matrices)> instanceCache = [];
    /// <summary>Distances shrink by the view's zoom (a scope's narrow field), so detail follows what fills the screen.</summary>
    float zoomScale = 1f;
    int renderCount;
    /// <summary>Cover follows the zoom only part of the way: a scope at its narrowest draws it to about four times its open-view distance.</summary>
    float CoverZoom => Math.Max(zoomScale, 0.25f);
    static readonly float TanHalfNormalFov = MathF.Tan(30f * MathX.Deg2Rad);
    readonly Vector4[] planes = new Vector4[6];
    bool initialised;

    public RenderStats stats;
    public RenderStats lastStats;
    /// <summary>What the benchmark leaves out this frame (nothing in play).</summary>
    internal RenderSkip skip;
    public float time;
    /// <summary>When set, every mesh draw is recorded here (the benchmark replays them in a bare loop).</summary>
    public List<(GpuMesh mesh, Matrix4x4 model)>? capture { get; set; }
    /// <summary>When set, every instanced draw is recorded here (mesh and its instances in raylib layout).</summary>
    public List<(GpuMesh mesh, Matrix4x4[] instances)>? captureInstanced { get; set; }
    /// <summary>When set, every draw of the first camera is recorded with its program, texture, colour and uniforms.</summary>
    internal List<CapturedDraw>? captureShaded { get; set; }
    /// <summary>Projection and view (raylib layout) of the first camera drawn while capturing.</summary>
    public Matrix4x4 capturedProjection, capturedView;
    /// <summary>The shadow map's light view, projection and side while capturing (side 0: no shadow pass).</summary>
    public Matrix4x4 capturedShadowView, capturedShadowProjection;
    public int capturedShadowSize;
    /// <summary>Every camera of the captured frame in drawing order: projection, view (raylib layout) and whether it clears only depth.</summary>
    internal readonly List<(Matrix4x4 projection, Matrix4x4 view, bool depthOnly)> capturedCameras = [];
    int captureCamera;

    public SceneRenderer(GpuCache cache) { this.cache = cache; }

    public void Init()
    {
        if (initialised) return;
        // Only the plain lit program up front: the others compile on first use, so the first frame (the menu's)
        // does not wait for fourteen shader builds on software GL.
        solid = Program(0, false);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        outline = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.FlatFragment);
        flat = Raylib.LoadShaderFromMemory(null, Shaders.FlatFragment);
        locSkyTop = Raylib.GetShaderLocation(sky, "skyTop");
        locSkyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        locSkyBottom = Raylib.GetShaderLocation(sky, "skyBottom");
        locSkySun = Raylib.GetShaderLocation(sky, "sunDir");
        locSkySunColor = Raylib.GetShaderLocation(sky, "sunColor");
        locClouds = Raylib.GetShaderLocation(sky, "clouds");
        locOutlineView = Raylib.GetShaderLocation(outline, "viewPos");
        locOutlineWidth = Raylib.GetShaderLocation(outline, "outlineWidth");
        // Raylib binds matView / matProjection only where the shader asks for them.
        outline.Locs[(int)ShaderLocationIndex.MatrixView] = Raylib.GetShaderLocation(outline, "matView");
        outline.Locs[(int)ShaderLocationIndex.MatrixProjection] = Raylib.GetShaderLocation(outline, "matProjection");
        outline.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(outline, "matNormal");
        skyMat = MakeMaterial(sky);
        outlineMat = MakeMaterial(outline);
        flatMat = MakeMaterial(flat);
        var xrayShader = Raylib.LoadShaderFromMemory(Shaders.XrayVertex, Shaders.XrayFragment);
        xrayShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(xrayShader, "matNormal");
        locXrayView = Raylib.GetShaderLocation(xrayShader, "viewPos");
        xrayMat = MakeMaterial(xrayShader);

        var img = Raylib.GenImageColor(1, 1, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var dimg = Raylib.GenImageGradientRadial(32, 32, 0.1f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(dimg);
        Raylib.UnloadImage(dimg);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        detail = DetailNoise.Load();
        var gimg = Raylib.GenImageColor(1, 1, new RColor(255, 255, 0, 255));
        neutralGround = Raylib.LoadTextureFromImage(gimg);
        Raylib.UnloadImage(gimg);
        skyMat.Maps[(int)MaterialMapIndex.Albedo].Texture = detail;
        initialised = true;
    }

    static RMaterial MakeMaterial(RShader s)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    public void Dispose()
    {
        if (!initialised) return;
        foreach (var lp in programs) if (lp != null) Raylib.UnloadShader(lp.shader);
        foreach (var lp in shadowPrograms) if (lp != null) Raylib.UnloadShader(lp.shader);
        shadow.Dispose();
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(outline);
        Raylib.UnloadShader(flat);
        Raylib.UnloadShader(xrayMat.Shader);
        if (hasDepthMat) Raylib.UnloadShader(depthMat.Shader);
        hasDepthMat = false;
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(dot);
        Raylib.UnloadTexture(detail);
        Raylib.UnloadTexture(neutralGround);
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        initialised = false;
    }

    /// <summary>Draws every enabled camera of the current world into the window (between BeginDrawing and EndDrawing).
    /// Below a render scale of 1 the 3D view is drawn into a smaller target and stretched over the window; the UI,
    /// drawn after, stays at full resolution.</summary>
    public void Render(int screenW, int screenH)
    {
        stats = default;
        var reg = RenderRegistry.Current;
        if (++renderCount % 240 == 0) DropStaleInstances();
        // The rest of the programs compile once the first frame is out, not when a hunt first shows water.
        if (renderCount == 2)
            for (int mode = 0; mode < ModeCount; mode++) { Program(mode, false); Program(mode, true); }
        int n = (skip & RenderSkip.World) != 0 ? 0 : CollectCameras(reg);
        if (captureShaded is { Count: 0 }) capturedCameras.Clear();
        RenderShadowMap(n, reg, screenW, screenH);
        float scale = Math.Clamp(QualitySettings.renderScale, 0.25f, 1f);
        bool scaled = scale < 0.99f && n > 0;
        int tw = screenW, th = screenH;
        if (scaled)
        {
            tw = Math.Max(1, (int)MathF.Round(screenW * scale));
            th = Math.Max(1, (int)MathF.Round(screenH * scale));
            EnsureTarget(tw, th);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
        }
        else viewScale = 1f;
        if (n == 0) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        for (int i = 0; i < n; i++) DrawCamera(cams[i], reg, tw, th);
        Rlgl.Viewport(0, 0, tw, th);
        if (scaled)
        {
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, tw, -th);
            Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, RColor.White);
            Rlgl.DrawRenderBatchActive();
            stats.drawCalls++;
        }
        for (int i = 0; i < n; i++) cams[i] = null!;
        stats.viewWidth = tw;
        stats.viewHeight = th;
        stats.uploads = cache.uploadsThisFrame;
        lastStats = stats;
    }

    RenderTexture2D target;
    bool hasTarget;
    /// <summary>Share of the window the 3D view is drawn at this frame (camera rectangles are scaled by it).</summary>
    float viewScale = 1f;

    void EnsureTarget(int w, int h)
    {
        viewScale = w / (float)Math.Max(1, Raylib.GetScreenWidth());
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    int CollectCameras(RenderRegistry reg)
    {
        var list = reg.Cameras;
        if (cams.Length < list.Count) cams = new Camera[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            // Insertion by depth keeps equal depths in registration order.
            int j = n++;
            while (j > 0 && cams[j - 1].depth > c.depth) { cams[j] = cams[j - 1]; j--; }
            cams[j] = c;
        }
        return n;
    }

    void DrawCamera(Camera cam, RenderRegistry reg, int screenW, int screenH)
    {
        var pr = cam.pixelRect;
        float k = viewScale;
        int vx = (int)MathF.Round(pr.x * k), vy = (int)MathF.Round(pr.y * k), vw = (int)MathF.Round(pr.width * k), vh = (int)MathF.Round(pr.height * k);
        if (vw <= 0 || vh <= 0) return;
        stats.cameras++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        bool full = vx == 0 && vy == 0 && vw == screenW && vh == screenH;
        var rs = RenderSettings.State;

        var t = cam.transform;
        var camPos = t.position;
        var rot = t.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        camFwd = fwd;
        float aspect = vw / (float)vh;
        float near = Math.Max(0.01f, cam.nearClipPlane), far = Math.Max(near + 0.01f, cam.farClipPlane);
        float th = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.1f, 179f) * 0.5f * MathX.Deg2Rad);
        var proj = cam.orthographic ? Ortho(cam.orthographicSize * aspect, cam.orthographicSize, near, far) : Perspective(th, aspect, near, far);
        var view = ViewMatrix(cam.worldToCameraMatrix);
        BuildPlanes(camPos, right, up, fwd, th * aspect, th, near, far, cam.orthographic, cam.orthographicSize);
        zoomScale = cam.orthographic ? 1f : Math.Clamp(th / TanHalfNormalFov, 0.05f, 1f);
        Collect(cam, reg, camPos);
        // An overlay camera with nothing in view this frame costs nothing, not even its depth clear.
        if (cam.clearFlags == CameraClearFlags.Depth && opaqueCount + transparentCount + instancedCount == 0 && !HasLooseDrawables(cam, reg)) { stats.cameras--; return; }

        // Clear what this camera asks for, inside its own rectangle.
        if (!full) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox: Raylib.ClearBackground(ToRl(rs.skyHorizonColor)); break;
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(ToRl(cam.backgroundColor)); break;
            case CameraClearFlags.Depth: GlNative.ClearDepth(); break;
        }
        if (!full) Rlgl.DisableScissorTest();

        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        if (capture != null && stats.cameras == 1) { capturedProjection = proj; capturedView = view; }
        if (captureShaded != null) { captureCamera = capturedCameras.Count; capturedCameras.Add((proj, view, cam.clearFlags == CameraClearFlags.Depth)); }

        SetFrameUniforms(camPos, rs);
        DrawOpaque();
        DrawInstanced(camPos);
        // The sky goes after opaque geometry at the far plane, so only the pixels left uncovered are shaded.
        if (cam.clearFlags == CameraClearFlags.Skybox && !cam.orthographic && (skip & RenderSkip.Sky) == 0) DrawSky(camPos, far, rs);
        DrawTransparent();
        if ((skip & RenderSkip.Particles) == 0) DrawParticles(reg, camPos, right, up, cam);
        DrawLines(reg, cam, camPos);
        DrawXray(camPos);
        DrawOutlines(camPos, th, vh);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
    }

    // ---- matrices (raylib layout: column-vector maths, translation in M14/M24/M34) ----

    static Matrix4x4 Perspective(float tanHalf, float aspect, float n, float f)
    {
        float fy = 1f / tanHalf;
        var m = default(Matrix4x4);
        m.M11 = fy / aspect;
        m.M22 = fy;
        m.M33 = (f + n) / (n - f);
        m.M34 = 2 * f * n / (n - f);
        m.M43 = -1;
        return m;
    }

    static Matrix4x4 Ortho(float halfW, float halfH, float n, float f)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfW;
        m.M22 = 1f / halfH;
        m.M33 = -2f / (f - n);
        m.M34 = -(f + n) / (f - n);
        return m;
    }

    /// <summary>The engine's view (row-vector, +Z ahead) mirrored to OpenGL's (-Z ahead), in raylib layout.</summary>
    static Matrix4x4 ViewMatrix(Matrix4x4 engineView)
    {
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        return Matrix4x4.Transpose(engineView * flip);
    }

    void BuildPlanes(Vector3 p, Vector3 r, Vector3 u, Vector3 f, float tw, float th, float near, float far, bool ortho, float size)
    {
        if (ortho)
        {
            float hw = size * tw / Math.Max(th, 1e-6f), hh = size;
            planes[0] = Plane(r, p, hw);
            planes[1] = Plane(-r, p, hw);
            planes[2] = Plane(u, p, hh);
            planes[3] = Plane(-u, p, hh);
        }
        else
        {
            planes[0] = Plane(r + f * tw, p, 0);
            planes[1] = Plane(-r + f * tw, p, 0);
            planes[2] = Plane(u + f * th, p, 0);
            planes[3] = Plane(-u + f * th, p, 0);
        }
        planes[4] = Plane(f, p, -near);
        planes[5] = Plane(-f, p, far);
    }

    /// <summary>Inside when dot(n, x) + w >= 0, for a plane through <paramref name="p"/> moved by <paramref name="offset"/>.</summary>
    static Vector4 Plane(Vector3 n, Vector3 p, float offset) => new(n, -Vector3.Dot(n, p) + offset);

    bool InView(in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var pl = planes[i];
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            float d = Vector3.Dot(n, b.center) + pl.W;
            float r = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
            if (d < -r) return false;
        }
        return true;
    }

    // ---- per-frame uniforms ----

    /// <summary>The lit program of a mode, compiled on first use and given this frame's uniforms.</summary>
    LitProgram Program(int mode, bool cutout)
    {
        ref var slot = ref programs[mode * 2 + (cutout ? 1 : 0)];
        if (slot != null) return slot;
        var lp = new LitProgram(mode, cutout);
        lp.material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        if (mode == TerrainMode) lp.material.Maps[(int)MaterialMapIndex.Metalness].Texture = detail;
        slot = lp;
        if (framed) ApplyFrameUniforms(lp);
        return lp;
    }

    /// <summary>The shadow-receiving variant of a mode, compiled on first use with the current filter's taps.</summary>
    LitProgram ShadowProgram(int mode, bool cutout)
    {
        ref var slot = ref shadowPrograms[mode * 2 + (cutout ? 1 : 0)];
        if (slot != null && slot.shadowTaps == shadow.taps) return slot;
        if (slot != null) Raylib.UnloadShader(slot.shader);
        var lp = new LitProgram(mode, cutout, shadow.taps);
        lp.material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        if (mode == TerrainMode) lp.material.Maps[(int)MaterialMapIndex.Metalness].Texture = detail;
        lp.material.Maps[(int)MaterialMapIndex.Normal].Texture = shadow.DepthTexture;
        slot = lp;
        if (framed) { ApplyFrameUniforms(lp); ApplyShadowUniforms(lp); }
        return lp;
    }

    void ApplyShadowUniforms(LitProgram lp)
    {
        lp.material.Maps[(int)MaterialMapIndex.Normal].Texture = shadow.DepthTexture;
        if (lp.lightVP >= 0) Raylib.SetShaderValueMatrix(lp.shader, lp.lightVP, shadow.viewProjection);
        float texel = 2 * shadow.radius / Math.Max(1, shadow.size);
        // Normal offset of a texel and a half; the depth bias of a few centimetres over the map's depth range.
        float depthRange = shadow.radius * 2 + 210f;
        var p = new Vector4(texel * 1.5f, 0.06f / depthRange + texel * 0.5f / depthRange, 0.9f / Math.Max(1, shadow.size), 0);
        if (lp.shadowParams >= 0) Raylib.SetShaderValue(lp.shader, lp.shadowParams, p, ShaderUniformDataType.Vec4);
    }

    /// <summary>The camera whose view the shadow map serves this frame (null: no shadows).</summary>
    Camera? shadowCam;
    GpuMesh[] casterMeshes = new GpuMesh[64];
    Matrix4x4[] casterModels = new Matrix4x4[64];
    RMaterial depthMat;
    bool hasDepthMat;

    /// <summary>
    /// Draws the sun's shadow map for the first world camera: casters are the renderers that cast and are not
    /// scenery (the chunks' shadows are baked into the ground), within the map's square. The reach follows the
    /// zoom, so a scope sees shadows round the animal it looks at.
    /// </summary>
    void RenderShadowMap(int cameraCount, RenderRegistry reg, int screenW, int screenH)
    {
        shadowCam = null;
        shadow.active = false;
        var q = QualitySettings.State;
        var (side, taps) = ShadowMap.For(q.shadows, q.level);
        var sun = RenderSettings.sun;
        if ((skip & RenderSkip.Shadow) != 0 || side == 0 || q.shadowDistance <= 0 || sun == null || !sun.isActiveAndEnabled || sun.intensity <= 0) return;
        Camera? cam = null;
        for (int i = 0; i < cameraCount && cam == null; i++)
            if (cams[i].clearFlags == CameraClearFlags.Skybox && !cams[i].orthographic) cam = cams[i];
        if (cam == null || !shadow.Ensure(side)) return;
        shadow.taps = taps;
        if (!hasDepthMat)
        {
            depthMat = MakeMaterial(Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment));
            hasDepthMat = true;
        }
        var t = cam.transform;
        var fwd = Vector3.Transform(Vector3.UnitZ, t.rotation);
        float th = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.1f, 179f) * 0.5f * MathX.Deg2Rad);
        float zoom = Math.Clamp(th / TanHalfNormalFov, 0.2f, 1f);
        var sunDir = Vector3.Normalize(sun.direction);
        shadow.Place(t.position, fwd, q.shadowDistance / zoom, sunDir);
        shadow.active = true;
        // The casters first: with none in reach (the view on an empty slope) the pass and its clear are skipped.
        var list = reg.Renderers;
        float lodBias = QualitySettings.lodBias;
        int casters = 0;
        Vector3 fallMin = default, fallMax = default;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.castShadows || !r.isActiveAndEnabled || !cam.DrawsLayer(r.gameObject.layer)) continue;
            var mat = r.sharedMaterial;
            if (mat != null && (mat.isTransparent || mat.shader is ShaderKind.Unlit or ShaderKind.Terrain or ShaderKind.Water)) continue;
            var b = r.bounds;
            if (!shadow.Reaches(b)) continue;
            var mesh = r.MeshFor(t.position, MathF.Sqrt(b.SqrDistance(t.position)) * zoom, lodBias);
            if (mesh == null) continue;
            var g = cache.Get(mesh);
            if (g == null) continue;
            if (casters == casterMeshes.Length) { Array.Resize(ref casterMeshes, casters * 2); Array.Resize(ref casterModels, casters * 2); }
            if (casters == 0) { fallMin = b.min; fallMax = b.max; }
            else { fallMin = Vector3.Min(fallMin, b.min); fallMax = Vector3.Max(fallMax, b.max); }
            casterMeshes[casters] = g;
            casterModels[casters++] = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
        }
        if (casters == 0) { shadow.active = false; return; }
        // Shadows fall on the ground round the casters: a few metres below their feet covers slopes.
        shadow.SetFall(fallMin, fallMax, sunDir, 4f);
        shadowCam = cam;

        shadow.Begin();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < casters; i++)
        {
            foreach (var part in casterMeshes[i].parts) { Raylib.DrawMesh(part, depthMat, casterModels[i]); stats.drawCalls++; stats.triangles += part.TriangleCount; }
            captureShaded?.Add(new CapturedDraw { mesh = casterMeshes[i], model = casterModels[i], material = depthMat, texture = white, color = RColor.White, shader = depthMat.Shader, shadingLoc = -1, coverLoc = -1, twoSided = true, shadowPass = true });
            casterMeshes[i] = null!;
        }
        Rlgl.EnableBackfaceCulling();
        shadow.End();
        Rlgl.Viewport(0, 0, screenW, screenH);
        if (captureShaded != null) { capturedShadowView = shadow.view; capturedShadowProjection = shadow.projection; capturedShadowSize = side; }
        stats.shadowMapSize = side;
        stats.shadowTaps = taps;
        stats.shadowCasters = casters;
    }

    // This frame's light, kept for programs compiled mid-frame.
    bool framed;
    Vector3 fSunDir, fSunColor, fAmbSky, fAmbGround, fViewPos, fSkyTop, fSkyHorizon, fFogColor;
    Vector4 fFog;

    internal readonly record struct FrameLight(Vector3 SunDir, Vector3 SunColor, Vector3 AmbSky, Vector3 AmbGround, Vector3 ViewPos, Vector4 Fog, Vector3 SkyTop, Vector3 SkyHorizon, Vector3 FogColor);

    void ApplyFrameUniforms(LitProgram lp)
    {
        // Each uniform set binds the program on the GL side: only what changed is sent (a still eye sends nothing).
        var now = new FrameLight(fSunDir, fSunColor, fAmbSky, fAmbGround, fViewPos, fFog, fSkyTop, fSkyHorizon, fFogColor);
        if (!lp.hasSent || lp.sent != now)
        {
            SetV3(lp.shader, lp.sunDir, fSunDir);
            SetV3(lp.shader, lp.sunColor, fSunColor);
            SetV3(lp.shader, lp.ambSky, fAmbSky);
            SetV3(lp.shader, lp.ambGround, fAmbGround);
            SetV3(lp.shader, lp.viewPos, fViewPos);
            Raylib.SetShaderValue(lp.shader, lp.fog, fFog, ShaderUniformDataType.Vec4);
            SetV3(lp.shader, lp.skyTop, fSkyTop);
            SetV3(lp.shader, lp.skyHorizon, fSkyHorizon);
            SetV3(lp.shader, lp.fogColor, fFogColor);
            lp.sent = now;
            lp.hasSent = true;
        }
        lp.Reset();
    }

    void SetFrameUniforms(Vector3 camPos, RenderSettingsState rs)
    {
        var sun = RenderSettings.sun;
        Vector3 sunDir = sun != null ? Vector3.Normalize(sun.direction) : Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
        var sc = sun != null ? sun.color * sun.intensity : new EColor(1, 0.96f, 0.9f);
        var amb = rs.ambientColor * rs.ambientIntensity;
        // Hemisphere ambient: the sky's own blue from above, a warmer, darker bounce from below.
        var a3 = new Vector3(amb.r, amb.g, amb.b);
        var top = V3(rs.skyTopColor);
        var ambSky = a3 * 0.8f + top * (0.35f * rs.ambientIntensity);
        var ambGround = a3 * new Vector3(0.66f, 0.6f, 0.5f);
        float mode = !rs.fog ? 0 : rs.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        var fog = new Vector4(rs.fogStartDistance, rs.fogEndDistance, rs.fogDensity, mode);
        fSunDir = sunDir; fSunColor = new Vector3(sc.r, sc.g, sc.b); fAmbSky = ambSky; fAmbGround = ambGround; fViewPos = camPos;
        fFog = fog; fSkyTop = top; fSkyHorizon = V3(rs.skyHorizonColor); fFogColor = new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b);
        framed = true;
        foreach (var lp in programs) if (lp != null) ApplyFrameUniforms(lp);
        if (shadow.active)
            foreach (var lp in shadowPrograms) if (lp != null && lp.shadowTaps == shadow.taps) { ApplyFrameUniforms(lp); ApplyShadowUniforms(lp); }
        SetV3(sky, locSkyTop, V3(rs.skyTopColor));
        SetV3(sky, locSkyHorizon, V3(rs.skyHorizonColor));
        SetV3(sky, locSkyBottom, V3(rs.skyBottomColor));
        SetV3(sky, locSkySun, sunDir);
        SetV3(sky, locSkySunColor, sun != null ? new Vector3(sc.r, sc.g, sc.b) : Vector3.Zero);
        if (locClouds >= 0) Raylib.SetShaderValue(sky, locClouds, new Vector4(Math.Clamp(rs.cloudCover, 0f, 1f), 0.95f, time, 0), ShaderUniformDataType.Vec4);
        sunDirection = sunDir;
        sunLight = sc;
        hasSun = sun != null;
        SetV3(outline, locOutlineView, camPos);
    }

    static Vector3 V3(EColor c) => new(c.r, c.g, c.b);
    static void SetV3(RShader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }

    void DrawSky(Vector3 camPos, float far, RenderSettingsState rs)
    {
        var g = cache.Get(skyMesh);
        if (g == null) return;
        float r = far * 0.5f;
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(camPos));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var part in g.parts) { Raylib.DrawMesh(part, skyMat, model); stats.drawCalls++; stats.triangles += part.TriangleCount; }
        if (capture != null && stats.cameras == 1) capture.Add((g, model));
        captureShaded?.Add(new CapturedDraw { mesh = g, model = model, material = skyMat, texture = detail, color = RColor.White, shader = sky, shadingLoc = -1, coverLoc = -1, twoSided = true, noDepthWrite = true, camera = captureCamera });
        if (hasSun && rs.sunSize > 0) DrawSun(camPos, far, rs.sunSize);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A bright disc added over the sky where the sun is (the sky shader draws its glow); hills in front hide it.</summary>
    void DrawSun(Vector3 camPos, float far, float sizeDegrees)
    {
        if (Vector3.Dot(camFwd, -sunDirection) < 0.2f) return;
        float dist = far * 0.45f;
        var c = camPos - sunDirection * dist;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -sunDirection));
        if (!float.IsFinite(right.X)) right = Vector3.UnitX;
        var up = Vector3.Cross(-sunDirection, right);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        float disc = MathF.Tan(sizeDegrees * 1.5f * MathX.Deg2Rad) * dist;
        Rlgl.Color4ub(255, 250, 235, 255);
        Quad(c, right * disc, up * disc);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        stats.drawCalls++;
    }

    static void Quad(Vector3 c, Vector3 rx, Vector3 uy)
    {
        Vtx(c - rx - uy, 0, 1); Vtx(c + rx - uy, 1, 1); Vtx(c + rx + uy, 1, 0); Vtx(c - rx + uy, 0, 0);
    }

    // ---- collecting and sorting ----

    /// <summary>Particles, lines or trails on a layer the camera draws.</summary>
    static bool HasLooseDrawables(Camera cam, RenderRegistry reg)
    {
        var ps = reg.ParticleSystems;
        for (int i = 0; i < ps.Count; i++) if (ps[i].isActiveAndEnabled && ps[i].particleCount > 0 && cam.DrawsLayer(ps[i].gameObject.layer)) return true;
        var rs = reg.Renderers;
        for (int i = 0; i < rs.Count; i++) if (rs[i] is LineRenderer or TrailRenderer && rs[i].isActiveAndEnabled && cam.DrawsLayer(rs[i].gameObject.layer)) return true;
        return false;
    }

    void Collect(Camera cam, RenderRegistry reg, Vector3 camPos)
    {
        opaqueCount = transparentCount = 0;
        for (int i = 0; i < instancedCount; i++) instanced[i] = null!;
        instancedCount = 0;
        var list = reg.Renderers;
        float lodBias = QualitySettings.lodBias;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is InstancedRenderer ir) { if ((skip & RenderSkip.Cover) == 0) CollectInstanced(ir, cam, camPos); continue; }
            if (list[i] is not MeshRenderer r || !r.isActiveAndEnabled) continue;
            if (!cam.DrawsLayer(r.gameObject.layer)) continue;
            if (skip != RenderSkip.None && Skipped(r.sharedMaterial)) continue;
            var b = r.bounds;
            if (!InView(b)) { stats.renderersCulled++; r.SetVisibleByHost(false); continue; }
            // Near-only batches (reeds, grass) follow the zoom; the scenery chunks keep their distances, since
            // their near level carries every tree of a 128 m square.
            float dist = MathF.Sqrt(b.SqrDistance(camPos));
            if (r.lodGroup is { cullDistance: > 0 }) dist *= CoverZoom;
            var mesh = r.MeshFor(camPos, dist, lodBias);
            if (mesh == null) { stats.renderersCulled++; r.SetVisibleByHost(false); continue; }
            var g = cache.Get(mesh);
            if (g == null) continue;
            r.SetVisibleByHost(true);
            var mat = r.sharedMaterial;
            var item = new DrawItem
            {
                renderer = r,
                mesh = g,
                material = mat,
                model = Matrix4x4.Transpose(r.transform.localToWorldMatrix),
                distance = Vector3.Distance(b.center, camPos),
                shadowed = shadowCam == cam && r.receiveShadows && shadow.Receives(b),
            };
            if (mat != null && mat.isTransparent)
            {
                if (transparentCount == transparent.Length) Grow(ref transparent, ref transparentKeys, ref transparentOrder);
                transparentKeys[transparentCount] = -item.distance;
                transparentOrder[transparentCount] = transparentCount;
                transparent[transparentCount++] = item;
            }
            else
            {
                if (opaqueCount == opaque.Length) Grow(ref opaque, ref opaqueKeys, ref opaqueOrder);
                int queue = mat?.renderQueue ?? RenderQueue.Geometry;
                int shader = (int)(mat?.shader ?? ShaderKind.Lit);
                long d = (long)Math.Clamp(item.distance * 16f, 0f, 16_000_000f);
                // Shadow receivers go last in their queue: the shadow map rasterizes while the rest is sent, so
                // the first read of it waits less.
                opaqueKeys[opaqueCount] = ((long)queue << 40) | (item.shadowed ? 1L << 39 : 0) | ((long)(shader & 0x7f) << 32) | d;
                opaqueOrder[opaqueCount] = opaqueCount;
                opaque[opaqueCount++] = item;
            }
        }
        Array.Sort(opaqueKeys, opaqueOrder, 0, opaqueCount);
        Array.Sort(transparentKeys, transparentOrder, 0, transparentCount);
    }

    bool Skipped(EMaterial? mat)
    {
        var kind = mat?.shader ?? ShaderKind.Lit;
        var part = mat is { isTransparent: true } && kind != ShaderKind.Water ? RenderSkip.Transparent : kind switch
        {
            ShaderKind.Terrain => RenderSkip.Chunks,
            ShaderKind.Water => RenderSkip.Water,
            ShaderKind.Skin => RenderSkip.Animals,
            ShaderKind.Foliage => RenderSkip.Foliage,
            _ => RenderSkip.Props,
        };
        return (skip & part) != 0;
    }

    void CollectInstanced(InstancedRenderer r, Camera cam, Vector3 camPos)
    {
        if (!r.isActiveAndEnabled || r.count == 0 || r.mesh == null || !cam.DrawsLayer(r.gameObject.layer)) return;
        var b = r.bounds;
        if (MathF.Sqrt(b.SqrDistance(camPos)) * CoverZoom > r.fadeEnd || !InView(b)) { stats.renderersCulled++; r.SetVisibleByHost(false); return; }
        r.SetVisibleByHost(true);
        if (instancedCount == instanced.Length) Array.Resize(ref instanced, instanced.Length * 2);
        instanced[instancedCount++] = r;
    }

    /// <summary>Ground cover: one instanced draw per batch, after the opaque scenery so hidden blades fail the depth test early.</summary>
    Matrix4x4[] instanceScratch = new Matrix4x4[4096];

    void DrawInstanced(Vector3 camPos)
    {
        if (instancedCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < instancedCount; i++)
        {
            var r = instanced[i];
            var g = cache.Get(r.mesh!);
            if (g == null || g.parts.Length == 0) continue;
            if (!instanceCache.TryGetValue(r, out var entry) || entry.version != r.instancesVersion)
            {
                var m = new Matrix4x4[r.count];
                for (int k = 0; k < m.Length; k++) m[k] = Matrix4x4.Transpose(r.instances[k]);
                entry = (r.instancesVersion, m);
                instanceCache[r] = entry;
            }
            var mat = r.sharedMaterial ?? defaultMaterial;
            var lp = Program(InstancedMode, false);
            lp.material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            lp.material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
            var shading = new Vector4(InstancedMode, mat.useVertexColors ? 1 : 0, 1, time);
            if (shading != lp.lastShading) { Raylib.SetShaderValue(lp.shader, lp.shading, shading, ShaderUniformDataType.Vec4); lp.lastShading = shading; }
            float z = CoverZoom;
            var cover = new Vector4(r.fadeStart / z, r.fadeEnd / z, zoomScale < 0.6f ? 16f : 0f, 0);
            Raylib.SetShaderValue(lp.shader, lp.cover, cover, ShaderUniformDataType.Vec4);
            // Only the copies in view and short of the fade go to the GPU: a batch reaches past the fade, and
            // software GL shades every vertex it is given, shrunk to nothing or not.
            int n = CullInstances(entry.matrices, camPos, cover.Y + 0.5f, cover.Z * 0.6f);
            if (n == 0) continue;
            var part = g.parts[0];
            Raylib.DrawMeshInstanced(part, lp.material, instanceScratch, n);
            if ((captureInstanced != null && stats.cameras == 1) || captureShaded != null)
            {
                var copy = instanceScratch.AsSpan(0, n).ToArray();
                if (stats.cameras == 1) captureInstanced?.Add((g, copy));
                captureShaded?.Add(new CapturedDraw { mesh = g, material = lp.material, texture = white, color = ToRl(mat.color), shader = lp.shader, shadingLoc = lp.shading, shading = shading,
                    coverLoc = lp.cover, cover = cover, twoSided = true, instances = copy, camera = captureCamera });
            }
            stats.drawCalls++;
            stats.triangles += part.TriangleCount * n;
            stats.renderersDrawn++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Copies the instances (raylib layout) within <paramref name="reach"/> of the eye, beyond <paramref name="hideWithin"/> and in the frustum into the scratch array; returns how many.</summary>
    int CullInstances(Matrix4x4[] all, Vector3 eye, float reach, float hideWithin)
    {
        if (instanceScratch.Length < all.Length) instanceScratch = new Matrix4x4[Math.Max(all.Length, instanceScratch.Length * 2)];
        float r2 = reach * reach, h2 = hideWithin * hideWithin;
        const float Radius = 1.5f;
        int n = 0;
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var m = ref all[i];
            var p = new Vector3(m.M14, m.M24, m.M34);
            float d2 = Vector3.DistanceSquared(p, eye);
            if (d2 > r2 || d2 < h2) continue;
            bool inside = true;
            for (int k = 0; k < 4 && inside; k++)
            {
                var pl = planes[k];
                inside = pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W >= -Radius * MathF.Sqrt(pl.X * pl.X + pl.Y * pl.Y + pl.Z * pl.Z);
            }
            if (inside) instanceScratch[n++] = m;
        }
        return n;
    }

    /// <summary>Forgets the instance copies of batches no longer registered (a scene change).</summary>
    public void DropStaleInstances()
    {
        if (instanceCache.Count == 0) return;
        var reg = RenderRegistry.Current.Renderers;
        List<InstancedRenderer>? gone = null;
        // Over the pairs, not .Keys: the key collection is made on first use, an allocation mid-hunt.
        foreach (var (k, _) in instanceCache)
        {
            bool found = false;
            for (int i = 0; i < reg.Count && !found; i++) found = ReferenceEquals(reg[i], k);
            if (!found) (gone ??= []).Add(k);
        }
        if (gone != null) foreach (var k in gone) instanceCache.Remove(k);
    }

    static void Grow<TK>(ref DrawItem[] items, ref TK[] keys, ref int[] order)
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, items.Length);
        Array.Resize(ref order, items.Length);
    }

    // ---- drawing ----

    void DrawOpaque()
    {
        for (int i = 0; i < opaqueCount; i++) DrawItemLit(ref opaque[opaqueOrder[i]]);
    }

    void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++) DrawItemLit(ref transparent[transparentOrder[i]]);
        Rlgl.EnableDepthMask();
    }

    void DrawItemLit(ref DrawItem it)
    {
        var mat = it.material ?? defaultMaterial;
        var tex = mat.mainTexture != null ? cache.Get(mat.mainTexture) ?? white : white;
        int mode = mat.shader switch { ShaderKind.Unlit => 1, ShaderKind.Foliage => 2, ShaderKind.Water => 3, ShaderKind.Skin => 4, ShaderKind.Terrain => TerrainMode, _ => 0 };
        if (mode == TerrainMode && mat.mainTexture == null) tex = neutralGround;
        bool cut = mat.alphaCutoff > 0 || mat.isTransparent;
        var lp = it.shadowed && !mat.isTransparent && mode is 0 or 4 or TerrainMode ? ShadowProgram(mode, cut) : Program(mode, cut);
        lp.material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        lp.material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
        var shading = new Vector4(mode, mat.useVertexColors ? 1 : 0, mat.textureScale, time);
        if (shading != lp.lastShading) { Raylib.SetShaderValue(lp.shader, lp.shading, shading, ShaderUniformDataType.Vec4); lp.lastShading = shading; }
        var em = mat.emission.ToVector4();
        if (em != lp.lastEmission) { Raylib.SetShaderValue(lp.shader, lp.emission, em, ShaderUniformDataType.Vec4); lp.lastEmission = em; }
        float cutoff = Math.Max(0.02f, mat.alphaCutoff);
        if (cut && cutoff != lp.lastCutoff) { Raylib.SetShaderValue(lp.shader, lp.alphaCut, cutoff, ShaderUniformDataType.Float); lp.lastCutoff = cutoff; }
        bool twoSided = mat.doubleSided || mat.shader == ShaderKind.Foliage;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        var parts = it.mesh.parts;
        for (int p = 0; p < parts.Length; p++)
        {
            Raylib.DrawMesh(parts[p], lp.material, it.model);
            stats.drawCalls++;
            stats.triangles += parts[p].TriangleCount;
        }
        if (capture != null && stats.cameras == 1) capture.Add((it.mesh, it.model));
        captureShaded?.Add(new CapturedDraw { mesh = it.mesh, model = it.model, material = lp.material, texture = tex, color = ToRl(mat.color), shader = lp.shader, shadingLoc = lp.shading, shading = shading,
            coverLoc = -1, twoSided = twoSided, noDepthWrite = mat.isTransparent, camera = captureCamera });
        if (twoSided) Rlgl.EnableBackfaceCulling();
        stats.renderersDrawn++;
    }

    void DrawFlat(ref DrawItem it, RMaterial m, EColor c)
    {
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
        var parts = it.mesh.parts;
        for (int p = 0; p < parts.Length; p++)
        {
            Raylib.DrawMesh(parts[p], m, it.model);
            stats.drawCalls++;
            stats.triangles += parts[p].TriangleCount;
        }
    }

    void DrawXray(Vector3 camPos)
    {
        bool any = false;
        for (int i = 0; i < opaqueCount && !any; i++) any = opaque[i].renderer.xray;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetV3(xrayMat.Shader, locXrayView, camPos);
        // Only the hidden parts: fragments behind what is already drawn.
        GlNative.DepthFunc(GlNative.GREATER);
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var it = ref opaque[i];
            if (it.renderer.xray) DrawFlat(ref it, xrayMat, it.renderer.xrayColor);
        }
        GlNative.DepthFunc(GlNative.LEQUAL);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawOutlines(Vector3 camPos, float tanHalf, int viewportHeight)
    {
        bool any = false;
        for (int i = 0; i < opaqueCount && !any; i++) any = opaque[i].renderer.outline.enabled;
        for (int i = 0; i < transparentCount && !any; i++) any = transparent[i].renderer.outline.enabled;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // World units per pixel at distance 1, so the rim keeps its pixel width at any distance.
        float perPixel = 2f * tanHalf / Math.Max(1, viewportHeight) * (viewportHeight / 720f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < opaqueCount + transparentCount; k++)
            {
                ref var it = ref k < opaqueCount ? ref opaque[k] : ref transparent[k - opaqueCount];
                var o = it.renderer.outline;
                if (!o.enabled) continue;
                if (pass == 0)
                {
                    Raylib.SetShaderValue(outline, locOutlineWidth, new Vector2(perPixel, Math.Max(0.5f, o.width)), ShaderUniformDataType.Vec2);
                    DrawFlat(ref it, outlineMat, o.color);
                }
                else
                {
                    var fill = new EColor(o.color.r * 0.55f, o.color.g * 0.55f, o.color.b * 0.55f, 0.85f);
                    DrawFlat(ref it, flatMat, fill);
                }
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    void DrawParticles(RenderRegistry reg, Vector3 camPos, Vector3 right, Vector3 up, Camera cam)
    {
        var list = reg.ParticleSystems;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < list.Count; s++)
        {
            var ps = list[s];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0 || !cam.DrawsLayer(ps.gameObject.layer)) continue;
            var tex = ps.texture != null ? cache.Get(ps.texture) ?? dot : dot;
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            if (ps.additive) Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var span = ps.Particles;
            for (int i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                var c = local ? Vector3.Transform(p.position, m) : p.position;
                float h = ps.SizeOf(p) * 0.5f;
                var rx = right * h; var uy = up * h;
                var col = ToRl(p.color);
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Vtx(c - rx - uy, 0, 1); Vtx(c + rx - uy, 1, 1); Vtx(c + rx + uy, 1, 0); Vtx(c - rx + uy, 0, 0);
                stats.particles++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            stats.drawCalls++;
            stats.triangles += span.Length * 2;
            if (ps.additive) Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Vtx(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }

    void DrawLines(RenderRegistry reg, Camera cam, Vector3 camPos)
    {
        var list = reg.Renderers;
        bool begun = false;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is not (LineRenderer or TrailRenderer) || !r.isActiveAndEnabled || !cam.DrawsLayer(r.gameObject.layer)) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(white.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            if (r is LineRenderer line)
            {
                int n = line.positionCount;
                int segs = line.loop ? n : n - 1;
                for (int k = 0; k < segs; k++)
                {
                    float t0 = n > 1 ? (float)k / (n - 1) : 0, t1 = n > 1 ? (float)(k + 1) / (n - 1) : 1;
                    Ribbon(line.GetWorldPosition(k), line.GetWorldPosition((k + 1) % n), camPos,
                        Lerp(line.startWidth, line.endWidth, t0), Lerp(line.startWidth, line.endWidth, t1),
                        EColor.Lerp(line.startColor, line.endColor, t0), EColor.Lerp(line.startColor, line.endColor, t1));
                }
            }
            else if (r is TrailRenderer trail)
            {
                int n = trail.positionCount;
                var head = trail.transform.position;
                for (int k = 0; k < n; k++)
                {
                    var a = trail.GetPosition(k);
                    var b = k + 1 < n ? trail.GetPosition(k + 1) : head;
                    float ta = 1 - trail.GetAge01(k), tb = k + 1 < n ? 1 - trail.GetAge01(k + 1) : 1;
                    Ribbon(a, b, camPos,
                        Lerp(trail.endWidth, trail.startWidth, ta), Lerp(trail.endWidth, trail.startWidth, tb),
                        EColor.Lerp(trail.endColor, trail.startColor, ta), EColor.Lerp(trail.endColor, trail.startColor, tb));
                }
            }
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        stats.drawCalls++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    void Ribbon(Vector3 a, Vector3 b, Vector3 camPos, float wa, float wb, EColor ca, EColor cb)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(d, camPos - a);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        var c0 = ToRl(ca); var c1 = ToRl(cb);
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
        Vtx(a - side * wa * 0.5f, 0, 0);
        Vtx(a + side * wa * 0.5f, 0, 1);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
        Vtx(b + side * wb * 0.5f, 1, 1);
        Vtx(b - side * wb * 0.5f, 1, 0);
        stats.triangles += 2;
    }

    public static RColor ToRl(EColor c)
    {
        uint v = c.ToRgba32();
        return new RColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }
}
