using Morvane.Engine;

namespace Morvane.Art;

/// <summary>Surface look of one part: how much light its top catches and how dark its underside falls.</summary>
internal enum Finish { Flat, Matte, Satin, Metal, Chrome, Glass }

/// <summary>
/// Paints object parts one at a time through a scratch layer, so patterns, shading and edge lines stay inside
/// the part's own silhouette and then land on the target as one piece.
/// </summary>
internal sealed class PartPainter : IDisposable
{
    readonly Canvas2D target;
    readonly Canvas2D layer;

    /// <summary>A pattern drawn once over a whole design area, laid into each part that uses it.</summary>
    public Canvas2D PatternLayer(Action<Canvas2D, RectF> pattern, RectF area)
    {
        var l = target.NewLayer();
        l.Transform = target.Transform;
        l.Blend = BlendMode.SourceOver;
        pattern(l, area);
        return l;
    }

    public PartPainter(Canvas2D target)
    {
        this.target = target;
        layer = target.NewLayer();
    }

    public Canvas2D Target => target;

    public void Dispose() => layer.Dispose();

    /// <summary>Edge line colour drawn just inside each part; clear for none.</summary>
    public Color Edge = Color.Hex("#07090CCC");
    public float EdgeWidth = 1.4f;

    public void Part(Path2D path, Brush fill, Finish finish = Finish.Satin, Action<Canvas2D, RectF>? pattern = null,
        FillRule rule = FillRule.NonZero, float lightAngle = 0, Canvas2D? overlay = null)
    {
        if (path.IsEmpty) return;
        layer.Clear();
        layer.Transform = target.Transform;
        layer.Blend = BlendMode.SourceOver;
        layer.Fill(path, fill, rule);
        var box = path.Bounds();
        if (pattern != null)
        {
            layer.Blend = BlendMode.SourceAtop;
            pattern(layer, box);
        }
        if (overlay != null) layer.DrawLayer(overlay, 1, BlendMode.SourceAtop);
        layer.Blend = BlendMode.SourceAtop;
        Shade(layer, box, finish, lightAngle);
        if (Edge.a > 0 && EdgeWidth > 0) layer.Stroke(path, EdgeWidth, Edge);
        layer.Blend = BlendMode.SourceOver;
        target.DrawLayer(layer);
    }

    /// <summary>Volume gradient across a box; the canvas blend mode decides where it lands.</summary>
    public static void Shade(Canvas2D c, RectF box, Finish finish, float lightAngle = 0)
    {
        if (finish == Finish.Flat || box.height <= 0) return;
        var w = Color.white; var k = Color.black;
        GradientStop[] stops = finish switch
        {
            Finish.Matte => [new(0, w.WithAlpha(0.16f)), new(0.45f, w.WithAlpha(0)), new(0.6f, k.WithAlpha(0)), new(1, k.WithAlpha(0.28f))],
            Finish.Satin => [new(0, w.WithAlpha(0.1f)), new(0.16f, w.WithAlpha(0.32f)), new(0.42f, w.WithAlpha(0)), new(0.62f, k.WithAlpha(0)), new(1, k.WithAlpha(0.38f))],
            Finish.Metal => [new(0, w.WithAlpha(0.08f)), new(0.2f, w.WithAlpha(0.42f)), new(0.36f, w.WithAlpha(0.05f)), new(0.7f, k.WithAlpha(0.12f)), new(1, k.WithAlpha(0.5f))],
            Finish.Chrome => [new(0, w.WithAlpha(0.2f)), new(0.22f, w.WithAlpha(0.7f)), new(0.4f, w.WithAlpha(0)), new(0.55f, k.WithAlpha(0.3f)), new(0.8f, w.WithAlpha(0.15f)), new(1, k.WithAlpha(0.45f))],
            _ => [new(0, w.WithAlpha(0.55f)), new(0.3f, w.WithAlpha(0.1f)), new(0.7f, w.WithAlpha(0)), new(1, w.WithAlpha(0.3f))],
        };
        float cx = box.x + box.width / 2, cy = box.y + box.height / 2;
        float a = lightAngle * MathF.PI / 180f;
        // Light from above, tilted by lightAngle: gradient along the rotated vertical.
        float dx = -MathF.Sin(a), dy = MathF.Cos(a);
        float half = MathF.Abs(dx) * box.width / 2 + MathF.Abs(dy) * box.height / 2;
        var p = Brush.Linear(cx - dx * half, cy - dy * half, cx + dx * half, cy + dy * half, stops);
        c.FillRect(box.x - 2, box.y - 2, box.width + 4, box.height + 4, p);
    }
}
