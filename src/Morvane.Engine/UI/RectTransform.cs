using System.Numerics;

namespace Morvane.Engine;

public enum RectAxis { Horizontal = 0, Vertical = 1 }
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent), a pivot (fraction
/// of itself), an anchored position and a size delta. Canvas units have Y up; one unit is one reference
/// pixel of the 1280x720 layout. Create with <c>GameObject.Create&lt;RectTransform&gt;(name, parent)</c>.
/// </summary>
/// <remarks>
/// The anchored position is the truth; the plain transform's local position follows it. A local position
/// written through the transform API (a tween, SetParent keeping the world pose) is noticed on the next
/// read and turned back into an anchored position, so both views stay consistent.
/// </remarks>
public class RectTransform : Transform
{
    [SerializeField] Vector2 anchorMin_ = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMax_ = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivot_ = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchoredPosition_;
    [SerializeField] Vector2 sizeDelta_ = new(100f, 100f);
    // The local XY this rect last wrote into the transform; anything else there was written from outside.
    [SerializeField] Vector2 written_;

    /// <summary>Bumped on every anchor, pivot, position or size change; layout and drawing caches key on it.</summary>
    public int rectVersion { get; private set; }

    public Vector2 anchorMin { get => anchorMin_; set { if (anchorMin_ == value) return; Sync(); anchorMin_ = value; Changed(); } }
    public Vector2 anchorMax { get => anchorMax_; set { if (anchorMax_ == value) return; Sync(); anchorMax_ = value; Changed(); } }
    public Vector2 pivot { get => pivot_; set { if (pivot_ == value) return; Sync(); pivot_ = value; Changed(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return anchoredPosition_; }
        set { Sync(); if (anchoredPosition_ == value) return; anchoredPosition_ = value; Changed(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; if (lp.Z != value.Z) localPosition = lp with { Z = value.Z }; }
    }

    public Vector2 sizeDelta { get => sizeDelta_; set { if (sizeDelta_ == value) return; Sync(); sizeDelta_ = value; Changed(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var a = anchoredPosition; return a - sizeDelta_ * pivot_; }
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot_);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var a = anchoredPosition; return a + sizeDelta_ * (Vector2.One - pivot_); }
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot_;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot (x, y is the lower-left corner).</summary>
    public RectF rect
    {
        get
        {
            var s = ComputeSize();
            return new RectF(-pivot_.X * s.X, -pivot_.Y * s.Y, s.X, s.Y);
        }
    }

    public RectTransform? parentRect => parent as RectTransform;

    /// <summary>Sets anchors to stretch over the whole parent with no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Stretches over the parent with margins in canvas units.</summary>
    public void Stretch(float left, float right, float top, float bottom)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var ps = ParentSize();
        int i = (int)axis;
        var sd = sizeDelta_;
        float span = i == 0 ? anchorMax_.X - anchorMin_.X : anchorMax_.Y - anchorMin_.Y;
        float parentLen = i == 0 ? ps.X : ps.Y;
        if (i == 0) sd.X = size - parentLen * span; else sd.Y = size - parentLen * span;
        sizeDelta = sd;
    }

    /// <summary>Puts the rect against one edge of its parent, inset by <paramref name="inset"/>, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        float anchorValue = edge is RectEdge.Right or RectEdge.Top ? 1f : 0f;
        var amin = anchorMin_; var amax = anchorMax_; var sd = sizeDelta_; var ap = anchoredPosition;
        if (horizontal)
        {
            amin.X = amax.X = anchorValue; sd.X = size;
            ap.X = anchorValue == 0 ? inset + size * pivot_.X : -inset - size * (1f - pivot_.X);
        }
        else
        {
            amin.Y = amax.Y = anchorValue; sd.Y = size;
            ap.Y = anchorValue == 0 ? inset + size * pivot_.Y : -inset - size * (1f - pivot_.Y);
        }
        anchorMin = amin; anchorMax = amax; sizeDelta = sd; anchoredPosition = ap;
    }

    /// <summary>Size in canvas units from the parent's size, the anchors and the size delta.</summary>
    public Vector2 ComputeSize()
    {
        if (DrivingCanvas() is { } c) return c.canvasSize;
        return ParentSize() * (anchorMax_ - anchorMin_) + sizeDelta_;
    }

    internal Vector2 ParentSize() => parent is RectTransform p ? p.ComputeSize() : Vector2.Zero;

    /// <summary>Where anchored position (0, 0) lies in the parent's local space (relative to the parent's pivot).</summary>
    internal Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        return AnchorReference(p.ComputeSize(), p.pivot_);
    }

    internal Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var a = anchorMin_ + (anchorMax_ - anchorMin_) * pivot_;
        return parentSize * (a - parentPivot);
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax_ - anchorMin_) + sizeDelta_;

    /// <summary>
    /// Brings the anchored position and the transform's local position into agreement. Lazy on purpose:
    /// a parent that changes size does not walk its subtree; each child catches up when it is next read.
    /// </summary>
    internal void Sync()
    {
        if (DrivingCanvas() != null) return;
        Sync(AnchorReference());
    }

    /// <summary>Sync with the parent's size already known (the UI pass walks top-down).</summary>
    internal void SyncIn(Vector2 parentSize, Vector2 parentPivot) => Sync(AnchorReference(parentSize, parentPivot));

    void Sync(Vector2 reference)
    {
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy != written_)
        {
            // Moved through the plain transform: that position wins.
            anchoredPosition_ = xy - reference;
            written_ = xy;
            rectVersion++;
            return;
        }
        var want = reference + anchoredPosition_;
        if (want != xy)
        {
            written_ = want;
            localPosition = new Vector3(want, lp.Z);
        }
    }

    /// <summary>The root canvas on this very object, which sizes and places this rect from the window.</summary>
    internal Canvas? DrivingCanvas()
    {
        if (parent is RectTransform) return null;
        return gameObject.GetComponent<Canvas>();
    }

    void Changed()
    {
        rectVersion++;
        if (DrivingCanvas() != null) return;
        var lp = localPosition;
        var want = AnchorReference() + anchoredPosition_;
        written_ = want;
        if (lp.X != want.X || lp.Y != want.Y) localPosition = new Vector3(want, lp.Z);
    }

    // ---- canvas and screen space ----

    /// <summary>Nearest canvas up the hierarchy (itself included), or null when the rect is not under one.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = this; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return c;
            return null;
        }
    }

    /// <summary>Matrix from this rect's local space to canvas pixel space (window pixels, origin bottom-left, Y up).</summary>
    public Matrix4x4 GetCanvasMatrix()
    {
        if (DrivingCanvas() is { } c) return c.RootMatrix();
        Sync();
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is RectTransform p) return local * p.GetCanvasMatrix();
        if (parent != null) return local * parent.localToWorldMatrix;
        return local;
    }

    /// <summary>The four corners in canvas pixel space (origin bottom-left): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = rect;
        var m = GetCanvasMatrix();
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var a = new Vector3[4];
        GetWorldCorners(a);
        return a;
    }

    /// <summary>The four corners in window pixels (origin top-left, Y down), in the order of <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        float h = UiSystem.ScreenSize.Y;
        for (int i = 0; i < 4; i++) corners[i] = new Vector2(w[i].X, h - w[i].Y);
    }

    /// <summary>The element's rectangle in window pixels (origin top-left), after canvas scaling; the bounds of its corners when rotated.</summary>
    public RectF GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        return Bounds(c);
    }

    internal static RectF Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Turns a window pixel (origin top-left) into this rect's local space (relative to the pivot, Y up); false when the rect is seen edge-on.</summary>
    public bool ScreenToLocalPoint(Vector2 windowPoint, out Vector2 local)
    {
        var m = GetCanvasMatrix();
        if (!Matrix4x4.Invert(m, out var inv)) { local = default; return false; }
        var p = new Vector3(windowPoint.X, UiSystem.ScreenSize.Y - windowPoint.Y, 0);
        // Flat canvases: project along Z onto the rect's plane.
        var o = Vector3.Transform(p, inv);
        var dz = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(dz.Z) > 1e-6f) o -= dz * (o.Z / dz.Z);
        local = new Vector2(o.X, o.Y);
        return true;
    }

    /// <summary>True when the window pixel lies inside the rect (rotation and scale respected).</summary>
    public bool ContainsScreenPoint(Vector2 windowPoint)
    {
        if (!ScreenToLocalPoint(windowPoint, out var l)) return false;
        return rect.Contains(l);
    }

    /// <summary>Window pixels per canvas unit along X and Y for this rect (canvas scale times the rect's own scale chain).</summary>
    public Vector2 GetScreenScale()
    {
        var m = GetCanvasMatrix();
        return new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
    }
}
