using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Morvane.Engine;

namespace Morvane.Art;

public enum LineCap { Butt, Round, Square }

/// <summary>
/// A small software rasterizer: anti-aliased vector fills into a premultiplied float image that becomes a
/// <see cref="Texture2D"/> (row 0 at the top). Coverage is exact across each scanline and sampled 16 times
/// down each pixel, which keeps thin reticle lines and silhouette edges clean without a supersampled buffer.
/// </summary>
public sealed class Canvas2D : IDisposable
{
    const int SubScan = 16;
    const int CoarseScan = 4;

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, 0..1, row-major from the top row.</summary>
    internal readonly float[] px;

    struct State
    {
        public Matrix3x2 M;
        public int Cx0, Cy0, Cx1, Cy1;
        public float Opacity;
        public BlendMode Blend;
    }

    State s;
    readonly Stack<State> stack = new();

    // Scratch reused by every fill.
    readonly ContourSink sink = new();
    readonly ContourSink strokeSink = new();
    Edge[] edges = new Edge[256];
    int edgeCount;
    readonly float[] area, delta;
    int[] active = new int[64];
    float[] xs = new float[64];
    int[] ws = new int[64];

    struct Edge
    {
        public float X0, Y0, Y1, Dxdy;
        public int Dir;
    }

    public Canvas2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width; Height = height;
        // Painting makes many short-lived layers; pooled buffers spare the large-object heap.
        int n = checked(width * height * 4);
        px = ArrayPool<float>.Shared.Rent(n);
        Array.Clear(px, 0, n);
        area = new float[width + 2];
        delta = new float[width + 2];
        s = new State { M = Matrix3x2.Identity, Cx0 = 0, Cy0 = 0, Cx1 = width, Cy1 = height, Opacity = 1, Blend = BlendMode.SourceOver };
    }

    // ---------------------------------------------------------------- state

    public Matrix3x2 Transform { get => s.M; set => s.M = value; }
    public float Opacity { get => s.Opacity; set => s.Opacity = Math.Clamp(value, 0, 1); }
    public BlendMode Blend { get => s.Blend; set => s.Blend = value; }

    /// <summary>The clip in device pixels (x0, y0, x1, y1), x1 and y1 exclusive.</summary>
    public (int x0, int y0, int x1, int y1) Clip => (s.Cx0, s.Cy0, s.Cx1, s.Cy1);

    public void Save() => stack.Push(s);
    public void Restore() { if (stack.Count > 0) s = stack.Pop(); }

    public void Translate(float x, float y) => s.M = Matrix3x2.CreateTranslation(x, y) * s.M;
    public void Scale(float sx, float sy) => s.M = Matrix3x2.CreateScale(sx, sy) * s.M;
    public void Scale(float k) => Scale(k, k);
    public void Rotate(float degrees) => s.M = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * s.M;
    public void RotateAround(float degrees, float cx, float cy) { Translate(cx, cy); Rotate(degrees); Translate(-cx, -cy); }
    public void ResetTransform() => s.M = Matrix3x2.Identity;

    /// <summary>Maps a <paramref name="designW"/>×<paramref name="designH"/> design box into the canvas, centred, keeping its aspect.</summary>
    public void FitDesign(float designW, float designH, float margin = 0)
    {
        float k = MathF.Min((Width - 2 * margin) / designW, (Height - 2 * margin) / designH);
        s.M = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation((Width - designW * k) / 2f, (Height - designH * k) / 2f);
    }

    /// <summary>Narrows the clip to a rectangle given in user space (its device bounding box).</summary>
    public void ClipRect(float x, float y, float w, float h)
    {
        Span<Vector2> c = [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c)
        {
            var d = Vector2.Transform(p, s.M);
            minX = MathF.Min(minX, d.X); minY = MathF.Min(minY, d.Y); maxX = MathF.Max(maxX, d.X); maxY = MathF.Max(maxY, d.Y);
        }
        s.Cx0 = Math.Max(s.Cx0, (int)MathF.Round(minX));
        s.Cy0 = Math.Max(s.Cy0, (int)MathF.Round(minY));
        s.Cx1 = Math.Min(s.Cx1, (int)MathF.Round(maxX));
        s.Cy1 = Math.Min(s.Cy1, (int)MathF.Round(maxY));
        if (s.Cx1 < s.Cx0) s.Cx1 = s.Cx0;
        if (s.Cy1 < s.Cy0) s.Cy1 = s.Cy0;
    }

    float MeanScale => MathF.Sqrt(MathF.Max(MathF.Abs(s.M.M11 * s.M.M22 - s.M.M12 * s.M.M21), 1e-12f));

    // ---------------------------------------------------------------- fills

    public void Fill(Path2D path, Brush paint, FillRule rule = FillRule.NonZero)
    {
        sink.Clear();
        PathFlattener.Flatten(path, s.M, 0.08f, sink);
        RasterizeSink(sink, paint, rule);
    }

    public void FillRect(float x, float y, float w, float h, Brush paint) => Fill(new Path2D().Rect(x, y, w, h), paint);
    public void FillRoundRect(float x, float y, float w, float h, float r, Brush paint) => Fill(new Path2D().RoundRect(x, y, w, h, r), paint);
    public void FillCircle(float cx, float cy, float r, Brush paint) => Fill(new Path2D().Circle(cx, cy, r), paint);
    public void FillEllipse(float cx, float cy, float rx, float ry, Brush paint) => Fill(new Path2D().Ellipse(cx, cy, rx, ry), paint);
    public void FillRing(float cx, float cy, float rOuter, float rInner, Brush paint) => Fill(new Path2D().Ring(cx, cy, rOuter, rInner), paint);
    public void FillArcBand(float cx, float cy, float rOuter, float rInner, float startDeg, float sweepDeg, Brush paint) =>
        Fill(new Path2D().ArcBand(cx, cy, rOuter, rInner, startDeg, sweepDeg), paint);
    public void FillPolygon(Brush paint, params ReadOnlySpan<float> xy) => Fill(new Path2D().Polygon(xy), paint);
    public void FillPolygon(IReadOnlyList<Vector2> pts, Brush paint, FillRule rule = FillRule.NonZero) => Fill(new Path2D().Polygon(pts), paint, rule);

    /// <summary>Covers the whole clip (background fills).</summary>
    public void FillAll(Brush paint)
    {
        Save();
        var keep = s.M;
        s.M = Matrix3x2.Identity;
        var p = new Path2D().Rect(s.Cx0, s.Cy0, s.Cx1 - s.Cx0, s.Cy1 - s.Cy0);
        // Gradients stay in the caller's user space.
        sink.Clear();
        PathFlattener.Flatten(p, s.M, 0.1f, sink);
        s.M = keep;
        RasterizeSink(sink, paint, FillRule.NonZero);
        Restore();
    }

    // ---------------------------------------------------------------- strokes

    /// <summary>Strokes every contour of a path with round joins; <paramref name="width"/> is in user units.</summary>
    public void Stroke(Path2D path, float width, Brush paint, LineCap cap = LineCap.Round)
    {
        sink.Clear();
        PathFlattener.Flatten(path, s.M, 0.08f, sink);
        float hw = width * MeanScale / 2f;
        if (hw <= 0) return;
        strokeSink.Clear();
        for (int c = 0; c < sink.Count; c++) BuildStroke(sink, c, hw, cap, strokeSink);
        RasterizeSink(strokeSink, paint, FillRule.NonZero);
    }

    public void StrokeLine(float x0, float y0, float x1, float y1, float width, Brush paint, LineCap cap = LineCap.Round) =>
        Stroke(new Path2D().MoveTo(x0, y0).LineTo(x1, y1), width, paint, cap);

    public void StrokePolyline(Brush paint, float width, LineCap cap, params ReadOnlySpan<float> xy)
    {
        if (xy.Length < 4) return;
        var p = new Path2D().MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        Stroke(p, width, paint, cap);
    }

    public void StrokeRoundRect(float x, float y, float w, float h, float r, float width, Brush paint) =>
        Stroke(new Path2D().RoundRect(x, y, w, h, r), width, paint);

    public void StrokeCircle(float cx, float cy, float r, float width, Brush paint) =>
        FillRing(cx, cy, r + width / 2f, MathF.Max(0, r - width / 2f), paint);

    public void StrokeArc(float cx, float cy, float r, float startDeg, float sweepDeg, float width, Brush paint, LineCap cap = LineCap.Round) =>
        Stroke(new Path2D().Arc(cx, cy, r, startDeg, sweepDeg), width, paint, cap);

    /// <summary>
    /// Outline of a flattened contour as a union of consistently wound pieces: one ribbon polygon per smooth run
    /// of the line, and a disc at each sharp turn (and round end), so the non-zero rule merges them without
    /// double-blending the overlaps. A turn is sharp when it bends hard or curves tighter than the half width,
    /// where a ribbon would fold over itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BuildStroke(ContourSink src, int c, float hw, LineCap cap, ContourSink dst)
    {
        int n0 = src.PointCount(c);
        bool closed = src.IsClosed(c);
        if (n0 == 0) return;
        var pts = new List<Vector2>(n0);
        for (int i = 0; i < n0; i++)
        {
            var p = new Vector2(src.X(c, i), src.Y(c, i));
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-8f) pts.Add(p);
        }
        if (closed && pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-8f) pts.RemoveAt(pts.Count - 1);
        int n = pts.Count;
        if (n == 0) return;
        if (n == 1)
        {
            if (cap == LineCap.Round) Disc(dst, pts[0], hw);
            return;
        }
        if (closed && n == 2) closed = false;
        int segs = closed ? n : n - 1;
        var dir = new Vector2[segs];
        var len = new float[segs];
        for (int i = 0; i < segs; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            len[i] = d.Length();
            dir[i] = d / len[i];
        }
        // Joint i sits at point i, between segment i-1 and segment i.
        bool Smooth(int i)
        {
            if (!closed && (i == 0 || i == n - 1)) return false;
            int a = (i - 1 + segs) % segs, b = i % segs;
            float dot = Vector2.Dot(dir[a], dir[b]);
            if (dot < 0.94f) return false;
            float angle = MathF.Acos(Math.Clamp(dot, -1, 1));
            return angle < 1e-4f || MathF.Min(len[a], len[b]) / angle >= hw;
        }
        var smooth = new bool[n];
        bool allSmooth = closed;
        for (int i = 0; i < n; i++) { smooth[i] = Smooth(i); if (!smooth[i]) allSmooth = false; }

        Vector2 Normal(int seg) => new Vector2(-dir[seg].Y, dir[seg].X) * hw;
        Vector2 Miter(int i)
        {
            var na = Normal((i - 1 + segs) % segs); var nb = Normal(i % segs);
            var m = na + nb;
            float l2 = m.LengthSquared();
            if (l2 < 1e-12f) return nb;
            m /= MathF.Sqrt(l2);
            float cos = Vector2.Dot(m, nb) / hw;
            return m * (hw / MathF.Max(cos, 0.5f));
        }

        var left = new List<Vector2>();
        var right = new List<Vector2>();
        if (allSmooth)
        {
            // A closed smooth loop: outer and inner offset loops wound opposite ways make the band.
            for (int i = 0; i < n; i++) { var m = Miter(i); left.Add(pts[i] + m); right.Add(pts[i] - m); }
            float al = Area(left), ar = Area(right);
            var (outer, inner, ao, ai) = MathF.Abs(al) >= MathF.Abs(ar) ? (left, right, al, ar) : (right, left, ar, al);
            EmitPolygon(dst, outer, ao >= 0);
            EmitPolygon(dst, inner, ai < 0);
            return;
        }

        // Walk runs between sharp joints; a closed contour starts at its first sharp joint.
        int start = 0;
        if (closed) while (smooth[start]) start++;
        int done = 0;
        int j = start;
        while (done < segs)
        {
            left.Clear(); right.Clear();
            int runStart = j;
            int seg = j % segs;
            var startPt = pts[j % n];
            if (!closed && cap == LineCap.Square && j == 0) startPt -= dir[0] * hw;
            left.Add(startPt + Normal(seg)); right.Add(startPt - Normal(seg));
            while (true)
            {
                seg = j % segs;
                j++;
                done++;
                int k = j % n;
                if (done >= segs || !smooth[k])
                {
                    var endPt = pts[k];
                    if (!closed && cap == LineCap.Square && j == n - 1) endPt += dir[seg] * hw;
                    left.Add(endPt + Normal(seg)); right.Add(endPt - Normal(seg));
                    break;
                }
                var m = Miter(k);
                left.Add(pts[k] + m); right.Add(pts[k] - m);
            }
            right.Reverse();
            left.AddRange(right);
            EmitPolygon(dst, left, Area(left) >= 0);
            if (j - runStart <= 0) break;
        }
        for (int i = 0; i < n; i++)
        {
            if (smooth[i]) continue;
            bool end = !closed && (i == 0 || i == n - 1);
            if (end && cap != LineCap.Round) continue;
            Disc(dst, pts[i], hw);
        }
    }

    static float Area(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) a += Cross(p[i], p[(i + 1) % p.Count]);
        return a / 2;
    }

    static void EmitPolygon(ContourSink dst, List<Vector2> p, bool forward)
    {
        if (p.Count < 3) return;
        dst.Begin();
        if (forward) foreach (var v in p) dst.Add(v.X, v.Y);
        else for (int i = p.Count - 1; i >= 0; i--) dst.Add(p[i].X, p[i].Y);
        dst.MarkClosed();
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static void Disc(ContourSink dst, Vector2 c, float r)
    {
        int n = Math.Clamp((int)MathF.Ceiling(r * 2.5f), 8, 96);
        dst.Begin();
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            dst.Add(c.X + r * MathF.Cos(t), c.Y + r * MathF.Sin(t));
        }
        dst.MarkClosed();
    }

    // ---------------------------------------------------------------- scan conversion

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RasterizeSink(ContourSink src, Brush paint, FillRule rule)
    {
        edgeCount = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int c = 0; c < src.Count; c++)
        {
            int n = src.PointCount(c);
            if (n < 2) continue;
            for (int i = 0; i < n; i++)
            {
                float x0 = src.X(c, i), y0 = src.Y(c, i);
                int j = i + 1 == n ? 0 : i + 1;
                float x1 = src.X(c, j), y1 = src.Y(c, j);
                if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) continue;
                minX = MathF.Min(minX, x0); maxX = MathF.Max(maxX, x0);
                minY = MathF.Min(minY, y0); maxY = MathF.Max(maxY, y0);
                if (y0 == y1) continue;
                int dir = 1;
                if (y0 > y1) { (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); dir = -1; }
                if (edgeCount == edges.Length) Array.Resize(ref edges, edges.Length * 2);
                edges[edgeCount++] = new Edge { X0 = x0, Y0 = y0, Y1 = y1, Dxdy = (x1 - x0) / (y1 - y0), Dir = dir };
            }
        }
        if (edgeCount == 0) return;

        int rx0 = Math.Max(s.Cx0, (int)MathF.Floor(minX));
        int rx1 = Math.Min(s.Cx1, (int)MathF.Ceiling(maxX) + 1);
        int ry0 = Math.Max(s.Cy0, (int)MathF.Floor(minY));
        int ry1 = Math.Min(s.Cy1, (int)MathF.Ceiling(maxY));
        if (rx0 >= rx1 || ry0 >= ry1) return;

        Array.Sort(edges, 0, edgeCount, EdgeByTop.Instance);
        var sampler = new PaintSampler(paint, s.M, s.Opacity);
        if (sampler.IsSolid && sampler.A <= 0 && s.Blend != BlendMode.DestinationOut) return;

        int next = 0, activeCount = 0;
        float clipL = s.Cx0, clipR = s.Cx1;
        // Skip the edges that end above the first row drawn (the clip may start below the shape's top).
        float firstY = ry0 + 0.5f / SubScan;
        while (next < edgeCount && edges[next].Y0 <= firstY)
        {
            if (edges[next].Y1 > firstY)
            {
                if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
                active[activeCount++] = next;
            }
            next++;
        }
        for (int y = ry0; y < ry1; y++)
        {
            Array.Clear(area, rx0, rx1 - rx0 + 1);
            Array.Clear(delta, rx0, rx1 - rx0 + 1);
            bool any = false;
            // Rows crossed only by steep edges that run through the whole row are exact with a few samples
            // (coverage is linear down such a row); corners and shallow edges get the full count.
            bool fine = next < edgeCount && edges[next].Y0 < y + 1;
            for (int i = 0; i < activeCount && !fine; i++)
            {
                ref var e = ref edges[active[i]];
                if (e.Y1 < y + 1 || MathF.Abs(e.Dxdy) > 0.5f) fine = true;
            }
            int samples = fine ? SubScan : CoarseScan;
            float w = 1f / samples;
            for (int sub = 0; sub < samples; sub++)
            {
                float ys = y + (sub + 0.5f) * w;
                while (next < edgeCount && edges[next].Y0 <= ys)
                {
                    if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
                    active[activeCount++] = next++;
                }
                int k = 0;
                for (int i = 0; i < activeCount; i++)
                {
                    ref var e = ref edges[active[i]];
                    if (e.Y1 <= ys) continue;
                    active[k++] = active[i];
                }
                activeCount = k;
                if (activeCount == 0) continue;
                if (xs.Length < activeCount) { xs = new float[activeCount * 2]; ws = new int[activeCount * 2]; }
                int m = 0;
                if (activeCount <= 24)
                {
                    for (int i = 0; i < activeCount; i++)
                    {
                        ref var e = ref edges[active[i]];
                        float x = e.X0 + (ys - e.Y0) * e.Dxdy;
                        // Insertion sort: crossings per sub-scanline are usually few.
                        int p = m++;
                        while (p > 0 && xs[p - 1] > x) { xs[p] = xs[p - 1]; ws[p] = ws[p - 1]; p--; }
                        xs[p] = x; ws[p] = e.Dir;
                    }
                }
                else
                {
                    for (int i = 0; i < activeCount; i++)
                    {
                        ref var e = ref edges[active[i]];
                        xs[m] = e.X0 + (ys - e.Y0) * e.Dxdy; ws[m] = e.Dir; m++;
                    }
                    Array.Sort(xs, ws, 0, m);
                }
                int wind = 0;
                float spanStart = 0;
                for (int i = 0; i < m; i++)
                {
                    bool wasIn = rule == FillRule.NonZero ? wind != 0 : (wind & 1) != 0;
                    wind += ws[i];
                    bool isIn = rule == FillRule.NonZero ? wind != 0 : (wind & 1) != 0;
                    if (!wasIn && isIn) spanStart = xs[i];
                    else if (wasIn && !isIn) { AddSpan(spanStart, xs[i], w, clipL, clipR); any = true; }
                }
            }
            if (any) { CompositeRow(y, rx0, rx1, in sampler); MarkDirty(rx0, y, rx1, y + 1); }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AddSpan(float x0, float x1, float w, float clipL, float clipR)
    {
        if (x0 < clipL) x0 = clipL;
        if (x1 > clipR) x1 = clipR;
        if (x1 <= x0) return;
        int i0 = (int)x0, i1 = (int)x1;
        if (i0 == i1) { area[i0] += (x1 - x0) * w; return; }
        area[i0] += (i0 + 1 - x0) * w;
        delta[i0 + 1] += w;
        delta[i1] -= w;
        area[i1] += (x1 - i1) * w;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CompositeRow(int y, int x0, int x1, in PaintSampler sp)
    {
        float run = 0;
        var mode = s.Blend;
        int row = y * Width * 4;
        var d = px;
        if (sp.IsSolid && mode == BlendMode.SourceOver)
        {
            // The common case, kept free of per-pixel dispatch.
            float sr = sp.R, sg = sp.G, sb = sp.B, sa = sp.A;
            for (int x = x0; x < x1; x++)
            {
                run += delta[x];
                float cov = run + area[x];
                if (cov <= 0.0005f) continue;
                if (cov > 1) cov = 1;
                int i = row + x * 4;
                float a = sa * cov, k = 1 - a;
                d[i] = sr * cov + d[i] * k; d[i + 1] = sg * cov + d[i + 1] * k; d[i + 2] = sb * cov + d[i + 2] * k; d[i + 3] = a + d[i + 3] * k;
            }
            return;
        }
        float fy = y + 0.5f;
        var g = sp.Row(x0 + 0.5f, fy);
        for (int x = x0; x < x1; x++, g.Step())
        {
            run += delta[x];
            float cov = run + area[x];
            if (cov <= 0.0005f) continue;
            if (cov > 1) cov = 1;
            g.Sample(in sp, out float sr, out float sg, out float sb, out float sa);
            BlendPixel(d, row + x * 4, sr * cov, sg * cov, sb * cov, sa * cov, mode);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BlendPixel(float[] d, int i, float r, float g, float b, float a, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.SourceOver:
            {
                float k = 1 - a;
                d[i] = r + d[i] * k; d[i + 1] = g + d[i + 1] * k; d[i + 2] = b + d[i + 2] * k; d[i + 3] = a + d[i + 3] * k;
                break;
            }
            case BlendMode.SourceAtop:
            {
                float da = d[i + 3];
                d[i] += r * da - d[i] * a; d[i + 1] += g * da - d[i + 1] * a; d[i + 2] += b * da - d[i + 2] * a;
                break;
            }
            case BlendMode.DestinationOver:
            {
                float k = 1 - d[i + 3];
                d[i] += r * k; d[i + 1] += g * k; d[i + 2] += b * k; d[i + 3] += a * k;
                break;
            }
            case BlendMode.DestinationOut:
            {
                float k = 1 - a;
                d[i] *= k; d[i + 1] *= k; d[i + 2] *= k; d[i + 3] *= k;
                break;
            }
            case BlendMode.Add:
            {
                d[i] = MathF.Min(1, d[i] + r); d[i + 1] = MathF.Min(1, d[i + 1] + g); d[i + 2] = MathF.Min(1, d[i + 2] + b);
                d[i + 3] = MathF.Min(1, d[i + 3] + a);
                break;
            }
        }
    }

    sealed class EdgeByTop : IComparer<Edge>
    {
        public static readonly EdgeByTop Instance = new();
        public int Compare(Edge a, Edge b) => a.Y0.CompareTo(b.Y0);
    }

    // ---------------------------------------------------------------- layers and effects

    /// <summary>A blank canvas of the same size, for drawing a group that is then composited as one.</summary>
    public Canvas2D NewLayer()
    {
        var c = new Canvas2D(Width, Height);
        c.s.M = s.M;
        return c;
    }

    /// <summary>Composites another canvas of the same size pixel by pixel, offset by whole device pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawLayer(Canvas2D layer, float opacity = 1, BlendMode mode = BlendMode.SourceOver, int dx = 0, int dy = 0)
    {
        opacity = Math.Clamp(opacity * s.Opacity, 0, 1);
        if (opacity <= 0) return;
        if (layer.dx1 <= layer.dx0 || layer.dy1 <= layer.dy0) return;
        int y0 = Math.Max(s.Cy0, layer.dy0 + dy), y1 = Math.Min(s.Cy1, layer.dy1 + dy);
        int x0 = Math.Max(s.Cx0, layer.dx0 + dx), x1 = Math.Min(s.Cx1, layer.dx1 + dx);
        if (x0 >= x1 || y0 >= y1) return;
        if (mode != BlendMode.SourceAtop && mode != BlendMode.DestinationOut) MarkDirty(x0, y0, x1, y1);
        for (int y = y0; y < y1; y++)
        {
            int srow = ((y - dy) * layer.Width - dx) * 4;
            int drow = y * Width * 4;
            for (int x = x0; x < x1; x++)
            {
                int si = srow + x * 4;
                float a = layer.px[si + 3] * opacity;
                if (a <= 0.0005f && mode != BlendMode.SourceAtop) continue;
                BlendPixel(px, drow + x * 4, layer.px[si] * opacity, layer.px[si + 1] * opacity, layer.px[si + 2] * opacity, a, mode);
            }
        }
    }

    /// <summary>Draws a texture's pixels at a device position (contact sheets, previews).</summary>
    public void DrawImage(Texture2D tex, int dx, int dy)
    {
        MarkDirty(dx, dy, dx + tex.width, dy + tex.height);
        var src = tex.pixels;
        for (int y = 0; y < tex.height; y++)
        {
            int ty = y + dy;
            if (ty < s.Cy0 || ty >= s.Cy1) continue;
            for (int x = 0; x < tex.width; x++)
            {
                int tx = x + dx;
                if (tx < s.Cx0 || tx >= s.Cx1) continue;
                int si = (y * tex.width + x) * 4;
                float a = src[si + 3] / 255f;
                if (a <= 0) continue;
                BlendPixel(px, (ty * Width + tx) * 4, src[si] / 255f * a, src[si + 1] / 255f * a, src[si + 2] / 255f * a, a, BlendMode.SourceOver);
            }
        }
    }

    /// <summary>Draws a texture resized into a device rectangle, averaging the source under each pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImageScaled(Texture2D tex, int dx, int dy, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        MarkDirty(dx, dy, dx + w, dy + h);
        var src = tex.pixels;
        float sx = (float)tex.width / w, sy = (float)tex.height / h;
        int nx = Math.Clamp((int)MathF.Ceiling(sx), 1, 8), ny = Math.Clamp((int)MathF.Ceiling(sy), 1, 8);
        for (int y = 0; y < h; y++)
        {
            int ty = y + dy;
            if (ty < s.Cy0 || ty >= s.Cy1) continue;
            for (int x = 0; x < w; x++)
            {
                int tx = x + dx;
                if (tx < s.Cx0 || tx >= s.Cx1) continue;
                float r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < ny; j++)
                    for (int i = 0; i < nx; i++)
                    {
                        int u = Math.Min(tex.width - 1, (int)((x + (i + 0.5f) / nx) * sx));
                        int v = Math.Min(tex.height - 1, (int)((y + (j + 0.5f) / ny) * sy));
                        int si = (v * tex.width + u) * 4;
                        float sa = src[si + 3] / 255f;
                        r += src[si] / 255f * sa; g += src[si + 1] / 255f * sa; b += src[si + 2] / 255f * sa; a += sa;
                    }
                float inv = 1f / (nx * ny);
                if (a <= 0) continue;
                BlendPixel(px, (ty * Width + tx) * 4, r * inv, g * inv, b * inv, a * inv, BlendMode.SourceOver);
            }
        }
    }

    /// <summary>An alpha mask over part of the canvas: <see cref="A"/> is <see cref="W"/>×<see cref="H"/> from (<see cref="X"/>, <see cref="Y"/>).</summary>
    internal readonly record struct Mask(float[] A, int X, int Y, int W, int H);

    /// <summary>
    /// This canvas's alpha, dilated and blurred (radii in device pixels), over the drawn area grown by what
    /// the effect can spread; effects then cost the size of the drawing, not of the canvas.
    /// </summary>
    internal Mask AlphaMask(float dilate, float blur)
    {
        if (dx1 <= dx0 || dy1 <= dy0) return new Mask([], 0, 0, 0, 0);
        int pad = (int)MathF.Ceiling(dilate + blur * 1.5f) + 2;
        int x0 = Math.Max(0, dx0 - pad), y0 = Math.Max(0, dy0 - pad);
        int x1 = Math.Min(Width, dx1 + pad), y1 = Math.Min(Height, dy1 + pad);
        int w = x1 - x0, h = y1 - y0;
        var a = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = ((y + y0) * Width + x0) * 4 + 3;
            for (int x = 0; x < w; x++) a[y * w + x] = px[src + x * 4];
        }
        if (dilate > 0) a = Dilate(a, w, h, dilate);
        if (blur > 0) BoxBlur3(a, w, h, blur);
        return new Mask(a, x0, y0, w, h);
    }

    /// <summary>Puts a tinted, offset, blurred copy of everything drawn so far underneath it.</summary>
    public void DropShadow(float dx, float dy, float blur, Color color, float spread = 0)
    {
        float k = MeanScale;
        var mask = AlphaMask(spread * k, blur * k);
        int ox = (int)MathF.Round(dx * k), oy = (int)MathF.Round(dy * k);
        UnderMask(mask, ox, oy, color, 1);
    }

    /// <summary>A soft halo of <paramref name="color"/> around everything drawn so far, under it.</summary>
    public void Glow(float radius, Color color, float strength = 1.6f)
    {
        float k = MeanScale;
        var mask = AlphaMask(radius * k * 0.35f, radius * k * 0.65f);
        UnderMask(mask, 0, 0, color, strength);
    }

    /// <summary>A crisp outline of width <paramref name="width"/> (user units) around everything drawn so far.</summary>
    public void Outline(float width, Color color)
    {
        var mask = AlphaMask(width * MeanScale, 0);
        UnderMask(mask, 0, 0, color, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void UnderMask(Mask mask, int ox, int oy, Color color, float gain)
    {
        if (mask.W == 0) return;
        int x0 = Math.Max(s.Cx0, mask.X + ox), x1 = Math.Min(s.Cx1, mask.X + mask.W + ox);
        int y0 = Math.Max(s.Cy0, mask.Y + oy), y1 = Math.Min(s.Cy1, mask.Y + mask.H + oy);
        if (x0 >= x1 || y0 >= y1) return;
        MarkDirty(x0, y0, x1, y1);
        float ca = color.a * s.Opacity;
        for (int y = y0; y < y1; y++)
        {
            int my = (y - oy - mask.Y) * mask.W - mask.X - ox;
            for (int x = x0; x < x1; x++)
            {
                float m = MathF.Min(1, mask.A[my + x] * gain) * ca;
                if (m <= 0.0005f) continue;
                BlendPixel(px, (y * Width + x) * 4, color.r * m, color.g * m, color.b * m, m, BlendMode.DestinationOver);
            }
        }
    }

    /// <summary>Blurs every channel (soft light pools, vignettes).</summary>
    public void Blur(float radiusUser)
    {
        float r = radiusUser * MeanScale;
        if (r <= 0) return;
        MarkClipDirty();
        var ch = new float[Width * Height];
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i < ch.Length; i++) ch[i] = px[i * 4 + c];
            BoxBlur3(ch, Width, Height, r);
            for (int i = 0; i < ch.Length; i++) px[i * 4 + c] = ch[i];
        }
    }

    /// <summary>Soft circular dilation: max over a disc, with a one-pixel soft rim.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Dilate(float[] a, int w, int h, float r)
    {
        var o = new float[a.Length];
        int ri = (int)MathF.Ceiling(r);
        var offs = new List<(int dx, int dy, float wgt)>();
        for (int dy = -ri; dy <= ri; dy++)
            for (int dx = -ri; dx <= ri; dx++)
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float wgt = Math.Clamp(r + 0.5f - d, 0, 1);
                if (wgt > 0) offs.Add((dx, dy, wgt));
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float best = 0;
                foreach (var (dx, dy, wgt) in offs)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    float v = a[sy * w + sx] * wgt;
                    if (v > best) { best = v; if (best >= 1) break; }
                }
                o[y * w + x] = best;
            }
        return o;
    }

    /// <summary>Three box passes each way: close to a Gaussian of the given radius, linear in the image size.</summary>
    internal static void BoxBlur3(float[] a, int w, int h, float radius)
    {
        // Three boxes of width b give a variance of 3*(b*b-1)/12; pick b for sigma = radius/2.
        float sigma = MathF.Max(0.5f, radius / 2f);
        int b = Math.Max(1, (int)MathF.Round(MathF.Sqrt(4 * sigma * sigma + 1)));
        int r = b / 2;
        if (r < 1) r = 1;
        var tmp = new float[Math.Max(w, h)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < h; y++) BoxLine(a, y * w, 1, w, r, tmp);
            for (int x = 0; x < w; x++) BoxLine(a, x, w, h, r, tmp);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BoxLine(float[] a, int start, int stride, int n, int r, float[] tmp)
    {
        float inv = 1f / (2 * r + 1);
        float sum = 0;
        for (int i = -r; i <= r; i++) sum += Sample(a, start, stride, i, n);
        for (int i = 0; i < n; i++)
        {
            tmp[i] = sum * inv;
            int add = i + r + 1, sub = i - r;
            sum += Sample(a, start, stride, add, n) - Sample(a, start, stride, sub, n);
        }
        for (int i = 0; i < n; i++) a[start + i * stride] = tmp[i];
    }

    // Outside the image counts as empty, so blurred edges fade out instead of smearing the border pixel.
    static float Sample(float[] a, int start, int stride, int i, int n) => (uint)i < (uint)n ? a[start + i * stride] : 0;

    // ---------------------------------------------------------------- output

    /// <summary>The pixel at a device position as straight (non-premultiplied) colour.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.clear;
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        if (a <= 1e-6f) return Color.clear;
        return new(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Empties the canvas; only the area drawn since the last clear is touched.</summary>
    public void Clear()
    {
        if (dx1 <= dx0 || dy1 <= dy0) return;
        for (int y = dy0; y < dy1; y++) Array.Clear(px, (y * Width + dx0) * 4, (dx1 - dx0) * 4);
        dx0 = dy0 = int.MaxValue; dx1 = dy1 = int.MinValue;
    }

    // Bounds of everything drawn since the last clear, so layers composite and clear only what they hold.
    int dx0 = int.MaxValue, dy0 = int.MaxValue, dx1 = int.MinValue, dy1 = int.MinValue;

    void MarkDirty(int x0, int y0, int x1, int y1)
    {
        if (x0 < dx0) dx0 = Math.Max(0, x0);
        if (y0 < dy0) dy0 = Math.Max(0, y0);
        if (x1 > dx1) dx1 = Math.Min(Width, x1);
        if (y1 > dy1) dy1 = Math.Min(Height, y1);
    }

    void MarkClipDirty() => MarkDirty(s.Cx0, s.Cy0, s.Cx1, s.Cy1);

    bool disposed;

    /// <summary>Hands the pixel buffer back to the pool; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ArrayPool<float>.Shared.Return(px);
    }

    public Texture2D ToTexture(string name = "")
    {
        var t = new Texture2D(Width, Height, name);
        CopyTo(t);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(Texture2D t)
    {
        if (t.width != Width || t.height != Height) throw new ArgumentException("Texture size differs from the canvas.", nameof(t));
        ObjectDisposedException.ThrowIf(disposed, this);
        var dst = t.pixels;
        var src = px;
        int n = Width * Height * 4;
        for (int j = 0; j < n; j += 4)
        {
            float a = src[j + 3];
            if (a <= 0.5f / 255f) { dst[j] = dst[j + 1] = dst[j + 2] = dst[j + 3] = 0; continue; }
            if (a > 1) a = 1;
            float k = 255f / a;
            dst[j] = (byte)MathF.Min(255f, MathF.Max(0f, src[j] * k + 0.5f));
            dst[j + 1] = (byte)MathF.Min(255f, MathF.Max(0f, src[j + 1] * k + 0.5f));
            dst[j + 2] = (byte)MathF.Min(255f, MathF.Max(0f, src[j + 2] * k + 0.5f));
            dst[j + 3] = (byte)(a * 255f + 0.5f);
        }
        t.MarkChanged();
    }

}
