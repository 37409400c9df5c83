using System.Numerics;

namespace Morvane.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world. The host draws every enabled camera in <see cref="depth"/> order into its
/// <see cref="rect"/> of the window. Screen points are window pixels with the origin at the top left (Y down),
/// the same space as <see cref="Input.mousePosition"/> and pointer events; viewport points run 0..1 from the
/// bottom-left of the camera's rect; the z of both is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour, IRegistered
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Lower draws first; an overlay camera has a higher depth and clears only depth.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Bit per layer: a renderer is drawn when bit (1 &lt;&lt; its layer) is set.</summary>
    public int cullingMask = -1;
    /// <summary>Normalised viewport: x, y from the bottom-left, width and height in 0..1.</summary>
    public RectF rect = new(0, 0, 1, 1);
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    internal int registryIndex = -1;

    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, or null.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderRegistry.Current.Cameras;
            Camera? best = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.isActiveAndEnabled || !c.CompareTag("MainCamera")) continue;
                if (best is null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    public static int allCamerasCount => RenderRegistry.Current.Cameras.Count;

    /// <summary>Enabled cameras in drawing order (a fresh array; for game code, not per-frame host work).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = RenderRegistry.Current.Cameras;
            var r = new Camera[list.Count];
            for (int i = 0; i < r.Length; i++) r[i] = list[i];
            Array.Sort(r, static (a, b) => a.depth.CompareTo(b.depth));
            return r;
        }
    }

    public bool DrawsLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The viewport in window pixels, measured from the bottom-left corner (as OpenGL viewports are).</summary>
    public RectF pixelRect
    {
        get
        {
            float w = Screen.width, h = Screen.height;
            var r = ClampedRect;
            return new RectF(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    RectF ClampedRect
    {
        get
        {
            float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
            float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
            return new RectF(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height > 0.5f ? p.width / p.height : 1f;
        }
    }

    /// <summary>World to camera space, left-handed: +X right, +Y up, +Z ahead (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>Half extents of the view at one unit of distance (perspective) or in world units (orthographic).</summary>
    Vector2 HalfExtents
    {
        get
        {
            float halfH = orthographic ? orthographicSize : MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
            return new Vector2(halfH * aspect, halfH);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        var he = HalfExtents;
        float z = p.Z;
        if (orthographic) return new Vector3(p.X / he.X * 0.5f + 0.5f, p.Y / he.Y * 0.5f + 0.5f, z);
        float d = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        return new Vector3(p.X / (d * he.X) * 0.5f + 0.5f, p.Y / (d * he.Y) * 0.5f + 0.5f, z);
    }

    /// <summary>Viewport (0..1 from the rect's bottom-left) to window pixels (origin top-left).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, Screen.height - (r.y + v.Y * r.height), v.Z);
    }

    /// <summary>Window pixels (origin top-left) to viewport (0..1 from the rect's bottom-left).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        float fromBottom = Screen.height - s.Y;
        return new Vector3(r.width > 0 ? (s.X - r.x) / r.width : 0, r.height > 0 ? (fromBottom - r.y) / r.height : 0, s.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var he = HalfExtents;
        float sx = (v.X * 2 - 1) * he.X, sy = (v.Y * 2 - 1) * he.Y;
        var local = orthographic ? new Vector3(sx, sy, v.Z) : new Vector3(sx * v.Z, sy * v.Z, v.Z);
        return Vector3.Transform(local, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>Start and unit direction of the line through a viewport point (starting on the near plane).</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToLine(Vector3 v)
    {
        var t = transform;
        var he = HalfExtents;
        float sx = (v.X * 2 - 1) * he.X, sy = (v.Y * 2 - 1) * he.Y;
        if (orthographic)
        {
            var o = Vector3.Transform(new Vector3(sx, sy, nearClipPlane), cameraToWorldMatrix);
            return (o, t.forward);
        }
        var dirLocal = Vector3.Normalize(new Vector3(sx, sy, 1f));
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, t.rotation));
        return (t.position + dir * (nearClipPlane / dirLocal.Z), dir);
    }

    public (Vector3 origin, Vector3 direction) ScreenPointToLine(Vector3 s) => ViewportPointToLine(ScreenToViewportPoint(s));

    /// <summary>The ray from the near plane through a viewport point (0..1 from the bottom-left).</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var (o, d) = ViewportPointToLine(v);
        return new Ray(o, d);
    }

    /// <summary>The ray from the near plane through a window pixel (origin top-left), as aiming code casts it.</summary>
    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0));
}
