using System.Numerics;
using System.Runtime.CompilerServices;
using Morvane.Engine;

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
    float[]? lut;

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

    /// <summary>256 premultiplied RGBA entries across the gradient, built once per paint.</summary>
    internal float[] Lut()
    {
        if (lut != null) return lut;
        var t = new float[256 * 4];
        for (int i = 0; i < 256; i++)
        {
            float u = i / 255f;
            var c = Sample(u);
            t[i * 4] = c.r * c.a; t[i * 4 + 1] = c.g * c.a; t[i * 4 + 2] = c.b * c.a; t[i * 4 + 3] = c.a;
        }
        return lut = t;
    }

    Color Sample(float u)
    {
        if (u <= stops[0].Offset) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (u <= stops[i].Offset)
            {
                var a = stops[i - 1]; var b = stops[i];
                float span = b.Offset - a.Offset;
                float k = span <= 1e-6f ? 1 : (u - a.Offset) / span;
                // Interpolate premultiplied so a stop fading to clear does not darken the edge.
                float aa = a.Color.a + (b.Color.a - a.Color.a) * k;
                if (aa <= 1e-6f) return Color.clear;
                float r = (a.Color.r * a.Color.a + (b.Color.r * b.Color.a - a.Color.r * a.Color.a) * k) / aa;
                float g = (a.Color.g * a.Color.a + (b.Color.g * b.Color.a - a.Color.g * a.Color.a) * k) / aa;
                float bl = (a.Color.b * a.Color.a + (b.Color.b * b.Color.a - a.Color.b * a.Color.a) * k) / aa;
                return new(r, g, bl, aa);
            }
        }
        return stops[^1].Color;
    }
}

/// <summary>A paint bound to one draw: maps device pixels back to user space to find the gradient position.</summary>
internal readonly struct PaintSampler
{
    readonly Brush.Kind kind;
    readonly float sr, sg, sb, sa;
    readonly float[]? lut;
    readonly Matrix3x2 inv;
    readonly Vector2 p0, axis;
    readonly float invLen2, irx, iry;

    public PaintSampler(Brush p, Matrix3x2 m, float opacity)
    {
        kind = p.kind;
        var c = p.color;
        float a = Math.Clamp(c.a * opacity, 0, 1);
        sr = Math.Clamp(c.r, 0, 1) * a; sg = Math.Clamp(c.g, 0, 1) * a; sb = Math.Clamp(c.b, 0, 1) * a; sa = a;
        lut = null; inv = Matrix3x2.Identity; p0 = p.p0; axis = default; invLen2 = 0; irx = iry = 0;
        if (kind == Brush.Kind.Solid) return;
        // Opacity folds into the colour table copy only when it is not 1, keeping the shared table intact.
        var src = p.Lut();
        if (opacity < 0.999f)
        {
            var t = new float[src.Length];
            for (int i = 0; i < t.Length; i++) t[i] = src[i] * opacity;
            lut = t;
        }
        else lut = src;
        if (!Matrix3x2.Invert(m, out inv)) inv = Matrix3x2.Identity;
        if (kind == Brush.Kind.Linear)
        {
            axis = p.p1 - p.p0;
            float l2 = axis.LengthSquared();
            invLen2 = l2 > 1e-12f ? 1f / l2 : 0;
        }
        else
        {
            irx = p.rx > 1e-6f ? 1f / p.rx : 0;
            iry = p.ry > 1e-6f ? 1f / p.ry : 0;
        }
    }

    public bool IsSolid => kind == Brush.Kind.Solid;
    public float R => sr;
    public float G => sg;
    public float B => sb;
    public float A => sa;

    /// <summary>Walks one pixel row: the gradient position is affine in x, so each step is an addition.</summary>
    public RowWalker Row(float x, float y)
    {
        if (kind == Brush.Kind.Solid) return default;
        // Device to user space, then to gradient space.
        float ux = x * inv.M11 + y * inv.M21 + inv.M31, uy = x * inv.M12 + y * inv.M22 + inv.M32;
        if (kind == Brush.Kind.Linear)
        {
            float t = ((ux - p0.X) * axis.X + (uy - p0.Y) * axis.Y) * invLen2;
            float dt = (inv.M11 * axis.X + inv.M12 * axis.Y) * invLen2;
            return new RowWalker(t, dt, 0, 0);
        }
        return new RowWalker((ux - p0.X) * irx, inv.M11 * irx, (uy - p0.Y) * iry, inv.M12 * iry);
    }

    internal struct RowWalker(float a, float da, float b, float db)
    {
        float a = a, b = b;
        readonly float da = da, db = db;

        public void Step() { a += da; b += db; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Sample(in PaintSampler sp, out float r, out float g, out float bl, out float al)
        {
            if (sp.kind == Brush.Kind.Solid) { r = sp.sr; g = sp.sg; bl = sp.sb; al = sp.sa; return; }
            float t = sp.kind == Brush.Kind.Linear ? a : MathF.Sqrt(a * a + b * b);
            int i = (int)(Math.Clamp(t, 0f, 1f) * 255f + 0.5f) * 4;
            var l = sp.lut!;
            r = l[i]; g = l[i + 1]; bl = l[i + 2]; al = l[i + 3];
        }
    }
}
