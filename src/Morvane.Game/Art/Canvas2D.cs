using System.Numerics;
using Morvane.Engine;
using SkiaSharp;

namespace Morvane.Art;

public enum LineCap { Butt, Round, Square }

/// <summary>
/// The painters' drawing surface: anti-aliased paths, gradients, layers and soft effects painted by Skia into
/// a premultiplied 8-bit image that becomes a <see cref="Texture2D"/> (row 0 at the top). The painters keep
/// their own transform, clip, opacity and blend state here and hand each shape over with it.
/// </summary>
public sealed class Canvas2D : IDisposable
{
    public int Width { get; }
    public int Height { get; }

    readonly SKBitmap bitmap;
    readonly SKCanvas canvas;

    struct State
    {
        public Matrix3x2 M;
        public int Cx0, Cy0, Cx1, Cy1;
        public float Opacity;
        public BlendMode Blend;
    }

    State s;
    readonly Stack<State> stack = new();

    public Canvas2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width; Height = height;
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        canvas = new SKCanvas(bitmap);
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

    static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    internal static SKBlendMode ToSk(BlendMode mode) => mode switch
    {
        BlendMode.SourceAtop => SKBlendMode.SrcATop,
        BlendMode.DestinationOver => SKBlendMode.DstOver,
        BlendMode.DestinationOut => SKBlendMode.DstOut,
        BlendMode.Add => SKBlendMode.Plus,
        _ => SKBlendMode.SrcOver,
    };

    bool ClipEmpty => s.Cx1 <= s.Cx0 || s.Cy1 <= s.Cy0;

    // The clip last handed to Skia; it changes seldom, so it is set again only when it differs.
    (int, int, int, int) appliedClip = (-1, -1, -1, -1);

    /// <summary>Sets the canvas to this state's clip (device pixels) and transform for one draw.</summary>
    void Begin(bool userSpace)
    {
        var clip = (s.Cx0, s.Cy0, s.Cx1, s.Cy1);
        if (clip != appliedClip)
        {
            canvas.RestoreToCount(1);
            canvas.Save();
            canvas.ResetMatrix();
            canvas.ClipRect(new SKRect(s.Cx0, s.Cy0, s.Cx1, s.Cy1));
            appliedClip = clip;
        }
        canvas.SetMatrix(userSpace ? ToSk(s.M) : SKMatrix.Identity);
    }

    // One paint for every shape, reset per draw: painters draw thousands of small shapes.
    readonly SKPaint shapePaint = new();

    SKPaint PaintFor(Brush brush)
    {
        var p = shapePaint;
        p.Shader?.Dispose();
        p.Reset();
        p.IsAntialias = true;
        p.BlendMode = ToSk(s.Blend);
        brush.Apply(p, Math.Clamp(s.Opacity, 0, 1));
        return p;
    }

    // ---------------------------------------------------------------- fills

    public void Fill(Path2D path, Brush paint, FillRule rule = FillRule.NonZero)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (ClipEmpty || path.IsEmpty) return;
        using var sk = path.ToSkPath(rule);
        var p = PaintFor(paint);
        Begin(true);
        canvas.DrawPath(sk, p);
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

    /// <summary>Covers the whole clip (background fills); gradients stay in the caller's user space.</summary>
    public void FillAll(Brush paint)
    {
        if (ClipEmpty) return;
        var p = PaintFor(paint);
        Begin(true);
        canvas.DrawPaint(p);
    }

    // ---------------------------------------------------------------- strokes

    /// <summary>Strokes every contour of a path with round joins; <paramref name="width"/> is in user units.</summary>
    public void Stroke(Path2D path, float width, Brush paint, LineCap cap = LineCap.Round)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (ClipEmpty || path.IsEmpty || !(width > 0)) return;
        using var sk = path.ToSkPath(FillRule.NonZero);
        var p = PaintFor(paint);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.StrokeJoin = SKStrokeJoin.Round;
        p.StrokeCap = cap switch { LineCap.Butt => SKStrokeCap.Butt, LineCap.Square => SKStrokeCap.Square, _ => SKStrokeCap.Round };
        Begin(true);
        canvas.DrawPath(sk, p);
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

    // ---------------------------------------------------------------- layers and images

    /// <summary>A blank canvas of the same size, for drawing a group that is then composited as one.</summary>
    public Canvas2D NewLayer()
    {
        var c = new Canvas2D(Width, Height);
        c.s.M = s.M;
        return c;
    }

    /// <summary>Composites another canvas at whole device pixels, through this canvas's clip.</summary>
    public void DrawLayer(Canvas2D layer, float opacity = 1, BlendMode mode = BlendMode.SourceOver, int dx = 0, int dy = 0)
    {
        ArgumentNullException.ThrowIfNull(layer);
        opacity = Math.Clamp(opacity * s.Opacity, 0, 1);
        if (opacity <= 0 || ClipEmpty) return;
        using var p = new SKPaint { BlendMode = ToSk(mode), Color = SKColors.White.WithAlpha((byte)MathF.Round(opacity * 255)) };
        Begin(false);
        canvas.DrawBitmap(layer.bitmap, dx, dy, Nearest, p);
    }

    /// <summary>Draws a texture's pixels at a device position (contact sheets, previews).</summary>
    public void DrawImage(Texture2D tex, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (ClipEmpty) return;
        using var image = ImageOf(tex);
        using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)MathF.Round(s.Opacity * 255)) };
        Begin(false);
        canvas.DrawImage(image, dx, dy, Nearest, p);
    }

    /// <summary>Draws a texture resized into a device rectangle, filtered so a shrunk picture stays smooth.</summary>
    public void DrawImageScaled(Texture2D tex, int dx, int dy, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (w <= 0 || h <= 0 || ClipEmpty) return;
        using var image = ImageOf(tex);
        using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)MathF.Round(s.Opacity * 255)) };
        Begin(false);
        canvas.DrawImage(image, new SKRect(dx, dy, dx + w, dy + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
    }

    /// <summary>A texture's straight-alpha bytes as an image Skia can draw (copied, so the texture may change after).</summary>
    static SKImage ImageOf(Texture2D tex)
    {
        var info = new SKImageInfo(tex.width, tex.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, tex.pixels.AsSpan(0, tex.width * tex.height * 4), tex.width * 4)
            ?? throw new InvalidOperationException($"Texture {tex.width}×{tex.height} could not be read.");
    }

    // ---------------------------------------------------------------- effects over what is drawn so far

    /// <summary>
    /// Draws a tinted copy of everything drawn so far underneath it: its alpha grown by <paramref name="dilate"/>,
    /// blurred by <paramref name="blur"/> (device pixels), scaled by <paramref name="gain"/> and offset.
    /// </summary>
    void Underlay(float dilate, float blur, float gain, Color color, float ox, float oy)
    {
        if (ClipEmpty) return;
        using var snapshot = SKImage.FromBitmap(bitmap);
        using var mask = dilate > 0.05f ? Dilated(dilate) : null;
        var source = mask ?? snapshot;
        // The tint keeps only the shape's alpha: rgb from the colour, alpha = min(1, a * gain) * colour alpha.
        float ca = color.a * s.Opacity;
        using var gainFilter = SKColorFilter.CreateColorMatrix(
        [
            0, 0, 0, 0, color.r,
            0, 0, 0, 0, color.g,
            0, 0, 0, 0, color.b,
            0, 0, 0, gain, 0,
        ]);
        using var alphaFilter = SKColorFilter.CreateColorMatrix(
        [
            1, 0, 0, 0, 0,
            0, 1, 0, 0, 0,
            0, 0, 1, 0, 0,
            0, 0, 0, ca, 0,
        ]);
        using var tint = SKColorFilter.CreateCompose(alphaFilter, gainFilter);
        // Without a blur the tint is a plain colour filter: no offscreen pass.
        using var blurred = blur > 0.05f ? SKImageFilter.CreateBlur(blur / 2f, blur / 2f, SKShaderTileMode.Decal) : null;
        using var filter = blurred != null ? SKImageFilter.CreateColorFilter(tint, blurred) : null;
        using var p = new SKPaint { BlendMode = SKBlendMode.DstOver, ImageFilter = filter, ColorFilter = filter == null ? tint : null };
        Begin(false);
        canvas.DrawImage(source, ox, oy, Nearest, p);
    }

    /// <summary>
    /// The canvas's alpha grown by a disc of <paramref name="r"/> device pixels, as a white image: the maximum
    /// over shifted copies (a maximum, so a translucent shape grows without getting denser), with round
    /// corners where a square dilation would square them.
    /// </summary>
    SKImage Dilated(float r)
    {
        int w = Width, h = Height;
        var src = new byte[w * h];
        var px = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) src[y * w + x] = px[y * stride + x * 4 + 3];
        var dst = (byte[])src.Clone();
        foreach (var (ox, oy) in DiscRim(r))
        {
            // dst[x, y] = max(dst[x, y], src[x - ox, y - oy]) over the overlapping rows and columns.
            int x0 = Math.Max(0, ox), x1 = Math.Min(w, w + ox);
            if (x1 <= x0) continue;
            for (int y = Math.Max(0, oy); y < Math.Min(h, h + oy); y++)
                MaxInto(dst.AsSpan(y * w + x0, x1 - x0), src.AsSpan((y - oy) * w + x0 - ox, x1 - x0));
        }
        using var mask = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        var m = mask.GetPixelSpan();
        for (int i = 0; i < dst.Length; i++)
        {
            byte v = dst[i];
            int o = i / w * mask.RowBytes + i % w * 4;
            m[o] = m[o + 1] = m[o + 2] = m[o + 3] = v;
        }
        return SKImage.FromBitmap(mask);
    }

    static void MaxInto(Span<byte> dst, ReadOnlySpan<byte> src)
    {
        int i = 0, n = Vector<byte>.Count;
        for (; i + n <= dst.Length; i += n)
            Vector.Max(new Vector<byte>(dst[i..]), new Vector<byte>(src[i..])).CopyTo(dst[i..]);
        for (; i < dst.Length; i++) if (src[i] > dst[i]) dst[i] = src[i];
    }

    /// <summary>
    /// Whole-pixel offsets that stamp a disc of radius <paramref name="r"/>: every offset within the outer
    /// 1.5 pixels of it. A shape grows to the disc's edge from the rim alone; the inner band keeps
    /// features thinner than the radius from breaking into dots.
    /// </summary>
    static List<(int X, int Y)> DiscRim(float r)
    {
        var list = new List<(int, int)>();
        int ri = (int)MathF.Ceiling(r);
        for (int y = -ri; y <= ri; y++)
            for (int x = -ri; x <= ri; x++)
            {
                float d = MathF.Sqrt(x * x + y * y);
                if (d > 0 && d <= r + 0.35f && d > r - 1.5f) list.Add((x, y));
            }
        return list;
    }
    static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest);

    /// <summary>Puts a tinted, offset, blurred copy of everything drawn so far underneath it.</summary>
    public void DropShadow(float dx, float dy, float blur, Color color, float spread = 0)
    {
        float k = MeanScale;
        Underlay(spread * k, blur * k, 1, color, MathF.Round(dx * k), MathF.Round(dy * k));
    }

    /// <summary>A soft halo of <paramref name="color"/> around everything drawn so far, under it.</summary>
    public void Glow(float radius, Color color, float strength = 1.6f)
    {
        float k = MeanScale;
        Underlay(radius * k * 0.35f, radius * k * 0.65f, strength, color, 0, 0);
    }

    /// <summary>A crisp outline of width <paramref name="width"/> (user units) around everything drawn so far.</summary>
    public void Outline(float width, Color color) => Underlay(width * MeanScale, 0, 1, color, 0, 0);

    /// <summary>Blurs every channel inside the clip (soft light pools, vignettes); outside the image counts as empty.</summary>
    public void Blur(float radiusUser)
    {
        float r = radiusUser * MeanScale;
        if (r <= 0 || ClipEmpty) return;
        using var snapshot = SKImage.FromPixelCopy(bitmap.Info, bitmap.GetPixelSpan(), bitmap.RowBytes)!;
        using var filter = SKImageFilter.CreateBlur(r / 2f, r / 2f, SKShaderTileMode.Decal);
        using var p = new SKPaint { BlendMode = SKBlendMode.Src, ImageFilter = filter };
        Begin(false);
        canvas.DrawImage(snapshot, 0, 0, Nearest, p);
    }

    // ---------------------------------------------------------------- output

    /// <summary>The pixel at a device position as straight (non-premultiplied) colour.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.clear;
        var c = bitmap.GetPixel(x, y);
        return c.Alpha == 0 ? Color.clear : Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>Empties the canvas.</summary>
    public void Clear() => bitmap.Erase(SKColors.Transparent);

    bool disposed;

    /// <summary>Frees the pixels; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        shapePaint.Shader?.Dispose();
        shapePaint.Dispose();
        canvas.Dispose();
        bitmap.Dispose();
    }

    public Texture2D ToTexture(string name = "")
    {
        var t = new Texture2D(Width, Height, name);
        CopyTo(t);
        return t;
    }

    /// <summary>Writes the picture into a texture of the same size as straight-alpha RGBA.</summary>
    public void CopyTo(Texture2D t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.width != Width || t.height != Height) throw new ArgumentException("Texture size differs from the canvas.", nameof(t));
        ObjectDisposedException.ThrowIf(disposed, this);
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(t.pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var pm = new SKPixmap(info, pin.AddrOfPinnedObject(), Width * 4);
            using var own = bitmap.PeekPixels();
            if (!own.ReadPixels(pm)) throw new InvalidOperationException("The canvas could not be read back.");
        }
        finally { pin.Free(); }
        t.MarkChanged();
    }
}
