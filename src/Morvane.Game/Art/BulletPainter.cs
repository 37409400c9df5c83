/*
 * Paints a cartridge icon for each bullet skin and describes the matching projectile, both from
 * one row of a static table. Paint wraps the id to a row, then builds the cartridge from nose to
 * base on its own canvas, adding highlights once the parts are down. Outline, glow and shadow come
 * last because they work on the finished silhouette.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>The nose of a bullet skin's projectile.</summary>
public enum BulletNose { Round, Hollow, Pointed }

/// <summary>
/// What a bullet skin's projectile looks like, for the bullet in flight: the jacket's lit and shaded colours,
/// the nose, a polymer tip colour, a tracer glow and the coloured rings of the fancier skins.
/// </summary>
public readonly record struct BulletLook(string Name, Color Jacket, Color JacketShade, BulletNose Nose, Color? Tip, Color? Glow, Color? Rings);

/// <summary>Bullet skin icons: one rifle cartridge, tilted, in a 100×100 design box.</summary>
public static class BulletPainter
{
    sealed record Kind(string Name, Color CaseTop, Color CaseBottom, Color BulletTop, Color BulletBottom,
        BulletNose Nose = BulletNose.Round, Color? Tip = null, Color? Glow = null, Finish CaseFinish = Finish.Chrome, bool Rings = false);

    static readonly Color RingColor = C("#56D8FF");

    /// <summary>
    /// A row's position is its skin id, so inserting or reordering rows gives existing ids another
    /// look. Appending keeps ids 0 to 12 but changes where larger and negative ids wrap.
    /// </summary>
    static readonly Kind[] Kinds =
    [
        new("Brass", C("#F4D27A"), C("#9A6E1F"), C("#F0A060"), C("#8A4418")),
        new("HollowPoint", C("#F4D27A"), C("#9A6E1F"), C("#F0A060"), C("#8A4418"), BulletNose.Hollow),
        new("Nickel", C("#F2F5F7"), C("#86919B"), C("#E3E8EC"), C("#8B959E")),
        new("BlackTip", C("#F4D27A"), C("#9A6E1F"), C("#F0A060"), C("#8A4418"), Tip: C("#15171A")),
        new("RedTracer", C("#F4D27A"), C("#9A6E1F"), C("#F0A060"), C("#8A4418"), Tip: C("#FF3B30"), Glow: C("#FF3B30")),
        new("BallisticBlue", C("#F2F5F7"), C("#86919B"), C("#F0A060"), C("#8A4418"), BulletNose.Pointed, C("#2F7BFF")),
        new("BoneWhite", C("#F5EFE2"), C("#B3A78C"), C("#FFFFFF"), C("#C9CDD2"), CaseFinish: Finish.Satin),
        new("Gold", C("#FFE88A"), C("#B8860B"), C("#FFF2B0"), C("#C8961A"), Glow: C("#FFD34D")),
        new("Meteorite", C("#3A3044"), C("#0B090E"), C("#4A3B58"), C("#120E16"), Tip: C("#B07CFF"), Glow: C("#9B5CFF")),
        new("DragonsBreath", C("#B3261E"), C("#4A0B08"), C("#FFB347"), C("#E04A10"), BulletNose.Pointed, C("#FFE08A"), C("#FF7A1A")),
        new("GreenTracer", C("#F4D27A"), C("#9A6E1F"), C("#F0A060"), C("#8A4418"), Tip: C("#38E27A"), Glow: C("#38E27A")),
        new("Plasma", C("#2A3446"), C("#0C121C"), C("#B8F4FF"), C("#1FA8FF"), BulletNose.Pointed, C("#FFFFFF"), C("#3FC8FF"), Rings: true),
        new("Steel", C("#8C959D"), C("#3A4046"), C("#C98A5A"), C("#6E4020"), CaseFinish: Finish.Metal),
    ];

    static Color C(string hex) => Color.Hex(hex);

    public static int Count => Kinds.Length;
    public static string NameOf(int id) => Kinds[Mod(id, Kinds.Length)].Name;

    /// <summary>The projectile of bullet skin <paramref name="id"/> (wrapped like <see cref="Paint"/>), so the bullet in flight matches its icon.</summary>
    public static BulletLook LookOf(int id)
    {
        var k = Kinds[Mod(id, Kinds.Length)];
        // The icon shades the bullet with these same two colours, and its bands use the same
        // RingColor.
        return new BulletLook(k.Name, k.BulletTop, k.BulletBottom, k.Nose, k.Tip, k.Glow, k.Rings ? RingColor : null);
    }

    /// <summary>Bullet skin <paramref name="id"/> (wrapped around the available kinds).</summary>
    public static Texture2D Paint(int id, int size = 128)
    {
        var k = Kinds[Mod(id, Kinds.Length)];
        using var c = new Canvas2D(size, size);
        c.FitDesign(100, 100, size * 0.02f);
        // The coordinates below describe an upright cartridge with its nose towards y = 0; this
        // turn about the centre tilts it as a whole.
        c.RotateAround(32, 50, 50);
        using var brush = new PartPainter(c) { EdgeWidth = 1.2f };

        // All three noses end in the same base, x 41.5 to 58.5 at y 42. The case starts at y 38,
        // so it overlaps the bullet by 4 units whichever nose is chosen.
        var bullet = k.Nose switch
        {
            BulletNose.Hollow => new Path2D().MoveTo(41.5f, 42).LineTo(41.5f, 30).CubicTo(41.5f, 20, 44, 12, 46, 9.5f).LineTo(54, 9.5f)
                .CubicTo(56, 12, 58.5f, 20, 58.5f, 30).LineTo(58.5f, 42).Close(),
            BulletNose.Pointed => new Path2D().MoveTo(41.5f, 42).LineTo(41.5f, 31).CubicTo(41.5f, 20, 47, 10, 50, 3)
                .CubicTo(53, 10, 58.5f, 20, 58.5f, 31).LineTo(58.5f, 42).Close(),
            _ => new Path2D().MoveTo(41.5f, 42).LineTo(41.5f, 30).CubicTo(41.5f, 18, 46.5f, 8, 50, 5.5f)
                .CubicTo(53.5f, 8, 58.5f, 18, 58.5f, 30).LineTo(58.5f, 42).Close(),
        };
        Action<Canvas2D, RectF>? tip = k.Tip is { } t ? (cv, box) =>
        {
            // The pointed nose starts at y 3 and the round one at 5.5, so their coloured caps are
            // 14 and 10.5 units long.
            float cut = k.Nose == BulletNose.Pointed ? 17 : 16;
            cv.FillRect(30, 0, 40, cut, t);
            // Starts 0.3 above the cut to leave no gap, then runs 0.9 past it at half alpha to
            // soften the edge.
            cv.FillRect(30, cut - 0.3f, 40, 1.2f, t.WithAlpha(0.5f));
        } : null;
        // Despite their names, BulletTop and BulletBottom shade across the width here, from left
        // to right.
        brush.Part(bullet, Brush.Linear(41.5f, 0, 58.5f, 0, k.BulletTop, k.BulletBottom), Finish.Flat, tip);
        var casePath = new Path2D().MoveTo(41.2f, 38).LineTo(58.8f, 38).LineTo(58.8f, 46).LineTo(61, 52.5f).LineTo(61, 86.5f)
            .LineTo(39, 86.5f).LineTo(39, 52.5f).LineTo(41.2f, 46).Close();
        Action<Canvas2D, RectF>? rings = k.Rings ? (cv, box) =>
        {
            // The bands start at y 58, 67 and 76; the last ends at 79, inside the straight body
            // that runs from 52.5 to 86.5.
            for (int i = 0; i < 3; i++) cv.FillRect(30, 58 + i * 9, 40, 3, RingColor);
        } : null;
        // Dark at both edges and lightest at 0.3, which makes the flat shape look round. That stop
        // falls at x = 39 + 0.3 × 22 = 45.6, under the highlight streak added later.
        brush.Part(casePath, Brush.Linear(39, 0, 61, 0,
            new GradientStop(0, k.CaseBottom), new GradientStop(0.3f, k.CaseTop), new GradientStop(0.55f, ArtPalette.Mix(k.CaseTop, k.CaseBottom, 0.35f)),
            new GradientStop(1, k.CaseBottom)), Finish.Flat, rings);
        // This groove is 19 wide between a 22-wide body and a 23-wide rim, and overlaps both
        // slightly so no gap shows.
        brush.Part(new Path2D().Rect(40.5f, 86, 19, 3.4f), Brush.Linear(40, 0, 60, 0, k.CaseBottom, ArtPalette.Darken(k.CaseBottom, 0.4f)), Finish.Flat);
        brush.Part(new Path2D().RoundRect(38.5f, 89, 23, 5.5f, 1.2f), Brush.Linear(38, 0, 62, 0,
            new GradientStop(0, k.CaseBottom), new GradientStop(0.3f, k.CaseTop), new GradientStop(1, k.CaseBottom)), Finish.Flat);

        // Vertical highlight streak down the body and the bullet.
        c.Save();
        // The streak is a plain rectangle that sticks out past the curved nose; this mode keeps it
        // on the ink, so the parts must already be drawn.
        c.Blend = BlendMode.SourceAtop;
        c.FillRect(44, 10, 2.2f, 80, Color.white.WithAlpha(0.35f));
        c.Restore();

        if (k.Nose == BulletNose.Hollow)
        {
            c.FillEllipse(50, 10.2f, 3.4f, 1.6f, C("#3A1A08"));
            c.StrokeLine(50, 10.5f, 50, 15, 1, C("#5A2A10").WithAlpha(0.8f));
        }
        // Drops the tilt but restores design units, so the shadow's offset is not turned with the
        // cartridge.
        c.ResetTransform();
        c.FitDesign(100, 100, size * 0.02f);
        // The outline goes first so that the glow and shadow spread from the outlined shape.
        c.Outline(1.2f, ArtPalette.Ink);
        if (k.Glow is { } g) c.Glow(9, g.WithAlpha(0.85f), 1.4f);
        c.DropShadow(1, 2.5f, 3.5f, Color.black.WithAlpha(0.5f));
        return c.ToTexture("Bullet" + k.Name);
    }

    /// <summary>
    /// The % operator keeps the sign of v, so m is added before a second %. For v = -1 and m = 13
    /// that gives -1, then 12, the last row.
    /// </summary>
    static int Mod(int v, int m) => ((v % m) + m) % m;
}
