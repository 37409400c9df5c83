using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Morvane.Art;

/// <summary>
/// A vector path in user coordinates: contours of lines, curves and arcs. The canvas draws it as exact curves
/// through its transform, so the same path stays smooth at 48 px and at 1080 px; it is flattened only for
/// measuring (<see cref="Bounds"/>, <see cref="Flatten"/>).
/// Angles are in degrees, 0 along +x and 90 along +y (down on screen), so positive sweeps turn clockwise.
/// </summary>
public sealed class Path2D
{
    internal enum Op : byte { Move, Line, Quad, Cubic, Arc, Close }

    internal readonly List<Op> ops = [];
    internal readonly List<float> args = [];
    bool open;
    Vector2 current;

    public bool IsEmpty => ops.Count == 0;
    public Vector2 CurrentPoint => current;

    public Path2D MoveTo(float x, float y)
    {
        ops.Add(Op.Move); args.Add(x); args.Add(y);
        open = true; current = new(x, y);
        return this;
    }

    public Path2D MoveTo(Vector2 p) => MoveTo(p.X, p.Y);

    public Path2D LineTo(float x, float y)
    {
        if (!open) return MoveTo(x, y);
        ops.Add(Op.Line); args.Add(x); args.Add(y);
        current = new(x, y);
        return this;
    }

    public Path2D LineTo(Vector2 p) => LineTo(p.X, p.Y);

    public Path2D QuadTo(float cx, float cy, float x, float y)
    {
        if (!open) MoveTo(cx, cy);
        ops.Add(Op.Quad); args.Add(cx); args.Add(cy); args.Add(x); args.Add(y);
        current = new(x, y);
        return this;
    }

    public Path2D CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        if (!open) MoveTo(c1x, c1y);
        ops.Add(Op.Cubic); args.Add(c1x); args.Add(c1y); args.Add(c2x); args.Add(c2y); args.Add(x); args.Add(y);
        current = new(x, y);
        return this;
    }

    /// <summary>Elliptical arc joined to the current contour by a straight line (or starting one).</summary>
    public Path2D Arc(float cx, float cy, float rx, float ry, float startDeg, float sweepDeg)
    {
        float a0 = startDeg * MathF.PI / 180f, sweep = sweepDeg * MathF.PI / 180f;
        var start = new Vector2(cx + rx * MathF.Cos(a0), cy + ry * MathF.Sin(a0));
        if (!open) MoveTo(start); else LineTo(start);
        ops.Add(Op.Arc); args.Add(cx); args.Add(cy); args.Add(rx); args.Add(ry); args.Add(a0); args.Add(sweep);
        current = new(cx + rx * MathF.Cos(a0 + sweep), cy + ry * MathF.Sin(a0 + sweep));
        return this;
    }

    public Path2D Arc(float cx, float cy, float r, float startDeg, float sweepDeg) => Arc(cx, cy, r, r, startDeg, sweepDeg);

    public Path2D Close()
    {
        if (open) ops.Add(Op.Close);
        open = false;
        return this;
    }

    /// <summary>Appends every contour of another path.</summary>
    public Path2D Add(Path2D other)
    {
        if (open) Close();
        ops.AddRange(other.ops);
        args.AddRange(other.args);
        open = other.open;
        current = other.current;
        return this;
    }

    // ---- closed shapes; each adds one clockwise contour (inner contours of rings run the other way) ----

    public Path2D Rect(float x, float y, float w, float h) =>
        MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    public Path2D RoundRect(float x, float y, float w, float h, float r) => RoundRect(x, y, w, h, r, r, r, r);

    /// <summary>Rounded rectangle with its own radius per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public Path2D RoundRect(float x, float y, float w, float h, float tl, float tr, float br, float bl)
    {
        float m = MathF.Min(w, h) / 2f;
        tl = Math.Clamp(tl, 0, m); tr = Math.Clamp(tr, 0, m); br = Math.Clamp(br, 0, m); bl = Math.Clamp(bl, 0, m);
        MoveTo(x + tl, y);
        LineTo(x + w - tr, y);
        if (tr > 0) Arc(x + w - tr, y + tr, tr, -90, 90);
        LineTo(x + w, y + h - br);
        if (br > 0) Arc(x + w - br, y + h - br, br, 0, 90);
        LineTo(x + bl, y + h);
        if (bl > 0) Arc(x + bl, y + h - bl, bl, 90, 90);
        LineTo(x, y + tl);
        if (tl > 0) Arc(x + tl, y + tl, tl, 180, 90);
        return Close();
    }

    public Path2D Ellipse(float cx, float cy, float rx, float ry)
    {
        if (open) Close();
        Arc(cx, cy, rx, ry, 0, 360);
        return Close();
    }

    public Path2D Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>A closed polygon from x,y pairs.</summary>
    public Path2D Polygon(params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 4) return this;
        if (open) Close();
        MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) LineTo(xy[i], xy[i + 1]);
        return Close();
    }

    public Path2D Polygon(IReadOnlyList<Vector2> pts)
    {
        if (pts.Count < 2) return this;
        if (open) Close();
        MoveTo(pts[0]);
        for (int i = 1; i < pts.Count; i++) LineTo(pts[i]);
        return Close();
    }

    /// <summary>Annulus: outer contour clockwise, inner counter-clockwise, so it has a hole under either fill rule.</summary>
    public Path2D Ring(float cx, float cy, float rOuter, float rInner)
    {
        if (open) Close();
        Arc(cx, cy, rOuter, rOuter, 0, 360).Close();
        if (rInner > 0) Arc(cx, cy, rInner, rInner, 0, -360).Close();
        return this;
    }

    /// <summary>A band of a ring between two angles (a thick arc with square ends).</summary>
    public Path2D ArcBand(float cx, float cy, float rOuter, float rInner, float startDeg, float sweepDeg)
    {
        if (open) Close();
        Arc(cx, cy, rOuter, rOuter, startDeg, sweepDeg);
        if (rInner > 0) Arc(cx, cy, rInner, rInner, startDeg + sweepDeg, -sweepDeg);
        else LineTo(cx, cy);
        return Close();
    }

    /// <summary>Pie slice from the centre.</summary>
    public Path2D Pie(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        if (open) Close();
        MoveTo(cx, cy);
        Arc(cx, cy, r, r, startDeg, sweepDeg);
        return Close();
    }

    /// <summary>Star with <paramref name="points"/> tips, the first pointing at <paramref name="rotationDeg"/> (-90 is up).</summary>
    public Path2D Star(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = -90)
    {
        if (points < 2) return this;
        if (open) Close();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? rOuter : rInner;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) MoveTo(x, y); else LineTo(x, y);
        }
        return Close();
    }

    /// <summary>Regular polygon with <paramref name="sides"/> corners.</summary>
    public Path2D RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg = -90)
    {
        if (sides < 3) return this;
        if (open) Close();
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDeg + i * 360f / sides) * MathF.PI / 180f;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) MoveTo(x, y); else LineTo(x, y);
        }
        return Close();
    }

    /// <summary>A segment with round ends as a closed shape (fills like a stroked line).</summary>
    public Path2D Capsule(float x0, float y0, float x1, float y1, float width)
    {
        if (open) Close();
        float r = width / 2f;
        float ang = MathF.Atan2(y1 - y0, x1 - x0) * 180f / MathF.PI;
        Arc(x1, y1, r, r, ang - 90, 180);
        Arc(x0, y0, r, r, ang + 90, 180);
        return Close();
    }

    /// <summary>
    /// A tapered limb: a quad from (x0,y0) with width w0 to (x1,y1) with width w1, with rounded ends. Used for
    /// legs, horns and tails.
    /// </summary>
    public Path2D Limb(float x0, float y0, float w0, float x1, float y1, float w1)
    {
        if (open) Close();
        float ang = MathF.Atan2(y1 - y0, x1 - x0) * 180f / MathF.PI;
        Arc(x1, y1, w1 / 2f, w1 / 2f, ang - 90, 180);
        Arc(x0, y0, w0 / 2f, w0 / 2f, ang + 90, 180);
        return Close();
    }

    /// <summary>The same contours as a Skia path (arcs stay exact curves) filled by <paramref name="rule"/>.</summary>
    internal SKPath ToSkPath(FillRule rule)
    {
        using var p = new SKPathBuilder { FillType = rule == FillRule.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        var a = args;
        int ai = 0;
        foreach (var op in ops)
        {
            switch (op)
            {
                case Op.Move: p.MoveTo(a[ai], a[ai + 1]); ai += 2; break;
                case Op.Line: p.LineTo(a[ai], a[ai + 1]); ai += 2; break;
                case Op.Quad: p.QuadTo(a[ai], a[ai + 1], a[ai + 2], a[ai + 3]); ai += 4; break;
                case Op.Cubic: p.CubicTo(a[ai], a[ai + 1], a[ai + 2], a[ai + 3], a[ai + 4], a[ai + 5]); ai += 6; break;
                case Op.Arc:
                {
                    float cx = a[ai], cy = a[ai + 1], rx = MathF.Abs(a[ai + 2]), ry = MathF.Abs(a[ai + 3]);
                    float start = a[ai + 4] * 180f / MathF.PI, sweep = a[ai + 5] * 180f / MathF.PI;
                    ai += 6;
                    var oval = new SKRect(cx - rx, cy - ry, cx + rx, cy + ry);
                    // Whole turns in one call collapse to a point; pieces of at most a half turn stay exact.
                    int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / 180f - 1e-4f));
                    for (int i = 0; i < pieces; i++) p.ArcTo(oval, start + sweep * i / pieces, sweep / pieces, false);
                    break;
                }
                case Op.Close: p.Close(); break;
            }
        }
        return p.Detach();
    }

    /// <summary>Bounding box of the path in user units (empty rectangle for an empty path).</summary>
    public Morvane.Engine.RectF Bounds()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in Flatten(0.25f))
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
        return minX > maxX ? default : new Morvane.Engine.RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The contours flattened with a fixed tolerance in user units (for measuring and hit tests).</summary>
    public List<List<Vector2>> Flatten(float tolerance = 0.1f)
    {
        var result = new List<List<Vector2>>();
        var sink = new ContourSink();
        PathFlattener.Flatten(this, Matrix3x2.Identity, tolerance, sink);
        foreach (var c in sink.Contours()) result.Add(c);
        return result;
    }
}

/// <summary>Collects flattened contours as flat x,y lists.</summary>
internal sealed class ContourSink
{
    readonly List<float> xy = [];
    readonly List<int> starts = [];
    readonly List<bool> closed = [];

    public int Count => starts.Count;
    public void Clear() { xy.Clear(); starts.Clear(); closed.Clear(); }
    public void Begin() { starts.Add(xy.Count); closed.Add(false); }
    public void Add(float x, float y) { xy.Add(x); xy.Add(y); }
    public void SetLast(Vector2 p) { if (xy.Count >= 2) { xy[^2] = p.X; xy[^1] = p.Y; } }
    public void MarkClosed() { if (closed.Count > 0) closed[^1] = true; }

    public int PointCount(int contour) => ((contour + 1 < starts.Count ? starts[contour + 1] : xy.Count) - starts[contour]) / 2;
    public bool IsClosed(int contour) => closed[contour];
    public float X(int contour, int i) => xy[starts[contour] + 2 * i];
    public float Y(int contour, int i) => xy[starts[contour] + 2 * i + 1];

    public IEnumerable<List<Vector2>> Contours()
    {
        for (int c = 0; c < Count; c++)
        {
            var list = new List<Vector2>(PointCount(c));
            for (int i = 0; i < PointCount(c); i++) list.Add(new(X(c, i), Y(c, i)));
            yield return list;
        }
    }
}

internal static class PathFlattener
{
    /// <summary>Flattens a path into device space through <paramref name="m"/>, error under <paramref name="tol"/> device units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Flatten(Path2D path, Matrix3x2 m, float tol, ContourSink sink)
    {
        var ops = path.ops;
        var a = path.args;
        int ai = 0;
        bool inContour = false;
        Vector2 cur = default, start = default;
        float maxScale = MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

        void Emit(Vector2 p)
        {
            var d = Vector2.Transform(p, m);
            sink.Add(d.X, d.Y);
        }

        for (int oi = 0; oi < ops.Count; oi++)
        {
            switch (ops[oi])
            {
                case Path2D.Op.Move:
                    cur = start = new(a[ai], a[ai + 1]); ai += 2;
                    sink.Begin(); inContour = true; Emit(cur);
                    break;
                case Path2D.Op.Line:
                    cur = new(a[ai], a[ai + 1]); ai += 2;
                    Emit(cur);
                    break;
                case Path2D.Op.Quad:
                {
                    var c = new Vector2(a[ai], a[ai + 1]); var p = new Vector2(a[ai + 2], a[ai + 3]); ai += 4;
                    float len = (Vector2.Distance(cur, c) + Vector2.Distance(c, p)) * maxScale;
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(len / tol) * 0.5f), 2, 256);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        Emit(u * u * cur + 2 * u * t * c + t * t * p);
                    }
                    cur = p;
                    break;
                }
                case Path2D.Op.Cubic:
                {
                    var c1 = new Vector2(a[ai], a[ai + 1]); var c2 = new Vector2(a[ai + 2], a[ai + 3]);
                    var p = new Vector2(a[ai + 4], a[ai + 5]); ai += 6;
                    float len = (Vector2.Distance(cur, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p)) * maxScale;
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(len / tol) * 0.6f), 2, 256);
                    for (int i = 1; i <= n; i++)
                    {
                        float t = i / (float)n, u = 1 - t;
                        Emit(u * u * u * cur + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
                    }
                    cur = p;
                    break;
                }
                case Path2D.Op.Arc:
                {
                    float cx = a[ai], cy = a[ai + 1], rx = a[ai + 2], ry = a[ai + 3], a0 = a[ai + 4], sw = a[ai + 5]; ai += 6;
                    float r = MathF.Max(MathF.Abs(rx), MathF.Abs(ry)) * maxScale;
                    float step = r > tol ? 2f * MathF.Acos(Math.Clamp(1f - tol / r, -1f, 1f)) : MathF.PI / 2;
                    step = Math.Clamp(step, 0.02f, MathF.PI / 4);
                    int n = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sw) / step), 1, 1024);
                    // Vertices sit slightly outside the curve so the polygon keeps the arc's area (an inscribed
                    // polygon would shrink small circles visibly). End points stay exact so arcs meet their lines.
                    float th = MathF.Abs(sw) / n;
                    float k = th > 1e-4f ? MathF.Sqrt(th / MathF.Sin(th)) : 1f;
                    bool full = MathF.Abs(sw) >= MathF.Tau - 1e-3f;
                    if (full) sink.SetLast(Vector2.Transform(new Vector2(cx + rx * k * MathF.Cos(a0), cy + ry * k * MathF.Sin(a0)), m));
                    for (int i = 1; i <= n; i++)
                    {
                        float t = a0 + sw * i / n;
                        float kk = full || i < n ? k : 1f;
                        Emit(new(cx + rx * kk * MathF.Cos(t), cy + ry * kk * MathF.Sin(t)));
                        cur = new(cx + rx * MathF.Cos(t), cy + ry * MathF.Sin(t));
                    }
                    break;
                }
                case Path2D.Op.Close:
                    if (inContour) sink.MarkClosed();
                    inContour = false;
                    cur = start;
                    break;
            }
        }
    }
}
