using System.Numerics;
using Morvane.Engine;
using SkiaSharp;

namespace Morvane.Art;

public enum FillRule { NonZero, EvenOdd }

/// <summary>How a drawn shape combines with what the canvas already holds.</summary>
public enum BlendMode
{
    /// <summary>Normal painting over the existing pixels.</summary>
    SourceOver,
    /// <summary>Paints only where the canvas already has ink, keeping its alpha (patterns inside a silhouette).</summary>
    SourceAtop,
    /// <summary>Paints underneath the existing pixels (shadows, outlines).</summary>
    DestinationOver,
    /// <summary>Erases by the shape's alpha (holes, cut-outs).</summary>
    DestinationOut,
    /// <summary>Adds light (glints, glows).</summary>
    Add,
}

public readonly record struct GradientStop(float Offset, Color Color);

/// <summary>A fill: one colour, or a linear or radial gradient given in user coordinates.</summary>
public sealed class Brush
{
    internal enum Kind { Solid, Linear, Radial }

    internal readonly Kind kind;
    internal readonly Color color;
    internal readonly Vector2 p0, p1;
    internal readonly float rx, ry;
    readonly GradientStop[] stops;

    Brush(Color c) { kind = Kind.Solid; color = c; stops = []; }

    Brush(Kind k, Vector2 p0, Vector2 p1, float rx, float ry, GradientStop[] stops)
    {
        kind = k; this.p0 = p0; this.p1 = p1; this.rx = rx; this.ry = ry;
        this.stops = stops.Length == 0 ? [new(0, Color.clear)] : [.. stops.OrderBy(s => s.Offset)];
    }

    public static Brush Solid(Color c) => new(c);
    public static implicit operator Brush(Color c) => new(c);

    public static Brush Linear(float x0, float y0, float x1, float y1, Color from, Color to) =>
        new(Kind.Linear, new(x0, y0), new(x1, y1), 0, 0, [new(0, from), new(1, to)]);

    public static Brush Linear(float x0, float y0, float x1, float y1, params GradientStop[] stops) =>
        new(Kind.Linear, new(x0, y0), new(x1, y1), 0, 0, stops);

    /// <summary>Vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Brush Vertical(float y0, float y1, Color top, Color bottom) => Linear(0, y0, 0, y1, top, bottom);

    public static Brush Radial(float cx, float cy, float r, Color inner, Color outer) =>
        new(Kind.Radial, new(cx, cy), default, r, r, [new(0, inner), new(1, outer)]);

    public static Brush Radial(float cx, float cy, float r, params GradientStop[] stops) =>
        new(Kind.Radial, new(cx, cy), default, r, r, stops);

    public static Brush RadialEllipse(float cx, float cy, float rx, float ry, params GradientStop[] stops) =>
        new(Kind.Radial, new(cx, cy), default, rx, ry, stops);

    /// <summary>Sets <paramref name="paint"/> to this fill at <paramref name="opacity"/> (0..1).</summary>
    internal void Apply(SKPaint paint, float opacity)
    {
        if (kind == Kind.Solid)
        {
            paint.Color = ToSk(color with { a = Math.Clamp(color.a, 0, 1) * opacity });
            return;
        }
        var (colors, offsets) = SkStops();
        paint.Color = SKColors.White.WithAlpha((byte)MathF.Round(opacity * 255));
        if (kind == Kind.Linear)
        {
            // A gradient of no length is its last colour, as a clamped gradient reads everywhere.
            if (Vector2.DistanceSquared(p0, p1) < 1e-12f) { paint.Color = ToSk(stops[^1].Color with { a = stops[^1].Color.a * opacity }); return; }
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(p0.X, p0.Y), new SKPoint(p1.X, p1.Y), colors, offsets, SKShaderTileMode.Clamp);
            return;
        }
        if (rx <= 1e-6f || ry <= 1e-6f) { paint.Color = ToSk(stops[^1].Color with { a = stops[^1].Color.a * opacity }); return; }
        // An elliptical gradient is a circle of radius rx squeezed about its centre.
        var squeeze = SKMatrix.CreateScale(1, ry / rx, p0.X, p0.Y);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(p0.X, p0.Y), rx, colors, offsets, SKShaderTileMode.Clamp, squeeze);
    }

    static SKColor ToSk(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>
    /// The stops as Skia takes them. Skia blends unpremultiplied colours, so a fully clear stop borrows its
    /// neighbours' colour (split in two where both sides differ): a fade to clear then keeps its hue instead
    /// of passing through grey, as a premultiplied blend would.
    /// </summary>
    (SKColor[] Colors, float[] Offsets) SkStops()
    {
        var colors = new List<SKColor>(stops.Length + 2);
        var offsets = new List<float>(stops.Length + 2);
        for (int i = 0; i < stops.Length; i++)
        {
            var st = stops[i];
            float at = Math.Clamp(st.Offset, 0, 1);
            if (st.Color.a > 1e-4f) { colors.Add(ToSk(st.Color)); offsets.Add(at); continue; }
            Color? before = i > 0 && stops[i - 1].Color.a > 1e-4f ? stops[i - 1].Color : null;
            Color? after = i + 1 < stops.Length && stops[i + 1].Color.a > 1e-4f ? stops[i + 1].Color : null;
            if (before is { } b) { colors.Add(ToSk(b with { a = 0 })); offsets.Add(at); }
            if (after is { } f && (before == null || f with { a = 0 } != before.Value with { a = 0 })) { colors.Add(ToSk(f with { a = 0 })); offsets.Add(at); }
            if (before == null && after == null) { colors.Add(SKColors.Transparent); offsets.Add(at); }
        }
        return ([.. colors], [.. offsets]);
    }
}
