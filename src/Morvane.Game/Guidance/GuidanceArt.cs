using System.Collections.Concurrent;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The guidance pictures: the arrowhead over a target and the round turn arrows at the screen's sides. They are
/// painted light and tinted by the comfort palette where they are shown, so a palette change needs no repaint.
/// </summary>
public static class GuidanceArt
{
    public const int MarkerWidth = 96, MarkerHeight = 120, ArrowSize = 128;

    // Painted pictures depend only on their arguments, so one copy serves every world of the process.
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> sprites = new();

    /// <summary>An arrowhead pointing down at the target: light with a dark rim, readable on snow, grass and sky once tinted.</summary>
    public static Sprite Marker => sprites.GetOrAdd("marker", _ => new Lazy<Sprite>(() => new Sprite(PaintMarker(), name: "GuidanceMarker"))).Value;

    /// <summary>The turn arrow: -1 points left, 1 points right.</summary>
    public static Sprite Arrow(int side) => sprites.GetOrAdd(side < 0 ? "left" : "right",
        _ => new Lazy<Sprite>(() => new Sprite(PaintArrow(side < 0 ? -1 : 1), name: side < 0 ? "GuidanceLeft" : "GuidanceRight"))).Value;

    static Texture2D PaintMarker()
    {
        using var c = new Canvas2D(MarkerWidth, MarkerHeight);
        var shape = new Path2D().Polygon(8, 10, 48, 36, 88, 10, 48, 110);
        c.Stroke(new Path2D().Polygon(8, 10, 48, 36, 88, 10, 48, 110), 10, ArtPalette.Ink.WithAlpha(0.85f));
        c.Fill(shape, Brush.Linear(0, 10, 0, 110, Color.white, Color.Hex("#D9D9D9")));
        // A bright inner edge on the upper side, so the head reads as solid at small sizes.
        c.StrokePolyline(Color.white.WithAlpha(0.55f), 3, LineCap.Round, 18, 17, 48, 40, 78, 17);
        return c.ToTexture("GuidanceMarker");
    }

    static Texture2D PaintArrow(int dir)
    {
        const int s = ArrowSize;
        using var c = new Canvas2D(s, s);
        float m = s / 2f;
        c.FillCircle(m, m, m - 4, ArtPalette.Ink.WithAlpha(0.62f));
        c.StrokeCircle(m, m, m - 5, 3, Color.white.WithAlpha(0.8f));
        for (int k = 0; k < 2; k++)
        {
            float tip = m + dir * (26 - k * 24);
            c.StrokePolyline(k == 0 ? Color.white : Color.white.WithAlpha(0.7f), 12, LineCap.Round,
                tip - dir * 22, m - 30, tip, m, tip - dir * 22, m + 30);
        }
        return c.ToTexture(dir < 0 ? "GuidanceLeft" : "GuidanceRight");
    }
}
