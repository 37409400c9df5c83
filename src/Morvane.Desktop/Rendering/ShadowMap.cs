using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;

namespace Morvane.Desktop;

/// <summary>
/// The sun's shadow map: a depth picture seen from the sun over a square round the view's focus, drawn each
/// frame from the things that move or stand near (animals, people, props that cast). The scenery's own shadows
/// (trees, boulders, ridges) are baked into the ground once per level, so the map only carries what the bake
/// cannot know. The quality picks its side and filter and its reach.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    RenderTexture2D target;
    bool loaded;
    public int size;
    public int taps;
    /// <summary>Light view and projection (raylib layout) and their product, which receivers read.</summary>
    public Matrix4x4 view, projection, viewProjection;
    public Vector3 center;
    public float radius;
    /// <summary>This frame's map is drawn and receivers may read it.</summary>
    public bool active;

    public Texture2D DepthTexture => target.Depth;

    /// <summary>Side and filter taps of the map: none when shadows are off; the quality level picks the side
    /// (2048 at the top level, else 1024) and soft edges (four filtered reads) where all shadows are asked for
    /// from the third level up; otherwise one filtered read.</summary>
    public static (int size, int taps) For(ShadowQuality q, int level) => q switch
    {
        ShadowQuality.Disable => (0, 0),
        _ => (level >= 3 ? 2048 : 1024, q == ShadowQuality.All && level >= 2 ? 4 : 1),
    };

    /// <summary>Makes the depth target of this side; false when the driver cannot.</summary>
    public bool Ensure(int side)
    {
        if (loaded && size == side) return true;
        Release();
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return false;
        rt.Texture.Width = side;
        rt.Texture.Height = side;
        rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(side, side, false), Width = side, Height = side, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (rt.Depth.Id == 0 || !Rlgl.FramebufferComplete(rt.Id) || !GlNative.MakeShadowSampler(rt.Depth.Id))
        {
            if (rt.Depth.Id != 0) Rlgl.UnloadTexture(rt.Depth.Id);
            Rlgl.UnloadFramebuffer(rt.Id);
            return false;
        }
        target = rt;
        size = side;
        loaded = true;
        return true;
    }

    /// <summary>
    /// Places the map: a square of <paramref name="reach"/> metres ahead of the eye (the middle of the view out to
    /// the reach), seen along the sun. The square moves in whole texels, so shadow edges do not crawl as the view turns.
    /// </summary>
    public void Place(Vector3 eye, Vector3 forward, float reach, Vector3 sunDir)
    {
        radius = reach * 0.6f;
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var focus = eye + flat * (reach * 0.45f);
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float back = radius + 150f;
        // Snap the focus to the texel grid of the light's view.
        var look = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        var f = Vector3.Transform(focus, look);
        float texel = 2 * radius / Math.Max(1, size);
        f.X = MathF.Round(f.X / texel) * texel;
        f.Y = MathF.Round(f.Y / texel) * texel;
        Matrix4x4.Invert(look, out var inv);
        center = Vector3.Transform(f, inv);
        view = Matrix4x4.Transpose(Matrix4x4.CreateLookAt(center - sunDir * back, center, up));
        float near = 1f, far = back + radius + 60f;
        projection = Matrix4x4.Identity;
        projection.M11 = 1f / radius;
        projection.M22 = 1f / radius;
        projection.M33 = -2f / (far - near);
        projection.M34 = -(far + near) / (far - near);
        viewProjection = projection * view;
    }

    /// <summary>Whether a box lies in the map's square (so it can cast into it).</summary>
    public bool Reaches(in Bounds b) => active && Vector3.DistanceSquared(b.center, center) <= Sq(radius * 1.42f + b.extents.Length());

    Vector3 fallMin, fallMax;

    /// <summary>Where this frame's shadows can land: the casters' boxes stretched away from the sun down to
    /// <paramref name="reachDown"/> metres below their feet. Only draws that touch it pay for the shadow read.</summary>
    public void SetFall(Vector3 castersMin, Vector3 castersMax, Vector3 sunDir, float reachDown)
    {
        float drop = castersMax.Y - castersMin.Y + reachDown;
        float down = MathF.Max(MathF.Abs(sunDir.Y), 0.15f);
        var run = new Vector3(sunDir.X, 0, sunDir.Z) * (drop / down);
        fallMin = Vector3.Min(castersMin, castersMin + run) - new Vector3(0.5f, reachDown, 0.5f);
        fallMax = Vector3.Max(castersMax, castersMax + run) + new Vector3(0.5f, 0, 0.5f);
    }

    /// <summary>Whether a box can receive this frame's shadows.</summary>
    public bool Receives(in Bounds b)
    {
        if (!active) return false;
        var lo = b.min; var hi = b.max;
        return lo.X <= fallMax.X && hi.X >= fallMin.X && lo.Y <= fallMax.Y && hi.Y >= fallMin.Y && lo.Z <= fallMax.Z && hi.Z >= fallMin.Z;
    }

    static float Sq(float v) => v * v;

    /// <summary>Binds the map as the target and clears it; drawing then goes into it until <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        GlNative.ClearDepth();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    void Release()
    {
        if (!loaded) return;
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        loaded = false;
        size = 0;
    }

    public void Dispose() => Release();
}
