/*
 * Paints interface art in code and returns it as sprites or textures. Each picture method makes
 * its own Canvas2D, layers shapes from back to front, and converts the result before the canvas is
 * disposed, so calls share no mutable state. Buttons and bar fills take their four tones from
 * Colors; panels, buttons and bars also derive their slice borders from the corner radius they
 * drew. Spinner, Logo and Burst draw in design units fitted to the requested size, and Burst
 * builds on Rays and Sparkle, which draw onto a canvas the caller owns.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Art;

public enum ButtonStyle { Primary, Secondary, Danger, Neutral, Success }

/// <summary>
/// Interface decoration: nine-slice panels and buttons, bars, vignette, spinner, the wordmark and reward bursts.
/// Sizes are in pixels; nine-slice borders are set on the sprites (left, bottom, right, top).
/// </summary>
public static class UiPainter
{
    /// <summary>
    /// Neutral has no arm of its own: it takes the default, as does any undefined value. Its edge
    /// is already translucent (hex 40, about 0.25), which is why the button methods scale edge.a
    /// and do not set a fixed alpha.
    /// </summary>
    public static (Color top, Color bottom, Color edge, Color lip) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Color.Hex("#FFC94D"), Color.Hex("#E08A00"), Color.Hex("#FFE7A6"), Color.Hex("#8A4E00")),
        ButtonStyle.Secondary => (Color.Hex("#4FC3F0"), Color.Hex("#1B78B0"), Color.Hex("#B5E9FF"), Color.Hex("#0D3F61")),
        ButtonStyle.Danger => (Color.Hex("#F2676B"), Color.Hex("#BE2A30"), Color.Hex("#FFB3B5"), Color.Hex("#6E1216")),
        ButtonStyle.Success => (Color.Hex("#6EDB88"), Color.Hex("#2E9A4C"), Color.Hex("#C4F5D0"), Color.Hex("#155C2A")),
        _ => (Color.Hex("#3A4450"), Color.Hex("#222932"), Color.Hex("#FFFFFF40"), Color.Hex("#0B0E12")),
    };

    /// <summary>Dark translucent rounded panel, nine-sliced.</summary>
    public static Sprite Panel(int size = 96, float radius = 22)
    {
        using var c = new Canvas2D(size, size);
        // The cap stops the corners from outgrowing a small panel: size 96 keeps 22, while size 40
        // gives 18.
        float r = MathF.Min(radius, size / 2f - 2);
        c.FillRoundRect(1, 1, size - 2, size - 2, r, Brush.Vertical(0, size, Color.Hex("#1A222CE6"), Color.Hex("#0D1218E0")));
        // A 1.5 stroke centred 1.75 in covers 1 to 2.5, so its outer side meets the fill's edge;
        // the radius shrinks by the same 0.75 to keep the corners parallel.
        c.StrokeRoundRect(1.75f, 1.75f, size - 3.5f, size - 3.5f, r - 0.75f, 1.5f, ArtPalette.PanelEdge);
        // A faint top light so stacked panels separate.
        c.Save();
        // The light is cut off at r, which is inside the top slice (22 against a border of 26 by
        // default), so the cut is not stretched when the panel grows taller.
        c.ClipRect(0, 0, size, r);
        c.StrokeRoundRect(3.5f, 3.5f, size - 7, size - 7, r - 2.5f, 1, Color.white.WithAlpha(0.06f));
        c.Restore();
        // The border must hold the whole corner curve, or stretching would distort it. By default
        // it is 26, leaving 96 - 52 = 44 pixels of stretchable middle.
        float b = MathF.Ceiling(r + 4);
        return new Sprite(c.ToTexture("Panel"), border: new Vector4(b, b, b, b), name: "Panel");
    }

    /// <summary>Large rounded button face with a gradient, a lighter rim and a darker lip underneath; nine-sliced.</summary>
    public static Sprite Button(ButtonStyle style, bool pressed = false, int size = 96, float radius = 24)
    {
        var (top, bottom, edge, lip) = Colors(style);
        using var c = new Canvas2D(size, size);
        float r = MathF.Min(radius, size / 2f - 4);
        // Depth and y0 add up to 7 in both states, so the lip stays put while the face moves. At
        // size 96 the lip spans 7 to 95; the face spans 1 to 89 at rest and 5 to 94 when pressed,
        // so the visible lip shrinks from 6 pixels to 1. Change these numbers together.
        float depth = pressed ? 2 : 6;
        float y0 = pressed ? 5 : 1;
        // Lip first: the button sits on it and pressing closes the gap.
        c.FillRoundRect(1, y0 + depth, size - 2, size - 2 - y0 - depth + 1, r, lip);
        var face = new Path2D().RoundRect(1, y0, size - 2, size - 2 - depth - (pressed ? 3 : 0), r);
        var fb = face.Bounds();
        c.Fill(face, Brush.Vertical(fb.y, fb.yMax, top, bottom));
        c.Save();
        // SourceAtop paints just where pixels already exist, so this plain rectangle of gloss
        // takes on the button's rounded corners and leaves the surround clear.
        c.Blend = BlendMode.SourceAtop;
        c.FillRect(0, fb.y, size, fb.height * 0.48f, Brush.Vertical(fb.y, fb.y + fb.height * 0.48f, Color.white.WithAlpha(0.28f), Color.white.WithAlpha(0.04f)));
        c.Restore();
        c.Stroke(new Path2D().RoundRect(2.5f, y0 + 1.5f, size - 5, fb.height - 3, r - 1.5f), 1.5f, edge.WithAlpha(edge.a * 0.7f));
        // Comes last so that it rings lip and face together. The shapes keep a pixel clear of the
        // canvas edge to make room for it.
        c.Outline(1, Color.black.WithAlpha(0.55f));
        // Depends on the radius and not on the pressed state, so both sprites slice alike and can
        // be swapped without moving the layout.
        float b = MathF.Ceiling(r + 6);
        var name = $"Button{style}{(pressed ? "Pressed" : "")}";
        return new Sprite(c.ToTexture(name), border: new Vector4(b, b, b, b), name: name);
    }

    /// <summary>Circular icon button face (not sliced).</summary>
    public static Texture2D RoundButton(ButtonStyle style, int size = 112, bool pressed = false)
    {
        var (top, bottom, edge, lip) = Colors(style);
        using var c = new Canvas2D(size, size);
        float r = size / 2f - 4;
        // The face drops 2 pixels when pressed while the lip's offset below it falls from 4 to
        // 1.5. At size 112 the lowest point is 110 at rest, which leaves room for the outline.
        float cx = size / 2f, cy = size / 2f - 2 + (pressed ? 2 : 0);
        c.FillCircle(cx, cy + (pressed ? 1.5f : 4), r, lip);
        c.FillCircle(cx, cy, r, Brush.Vertical(cy - r, cy + r, top, bottom));
        c.Save();
        c.Blend = BlendMode.SourceAtop;
        c.FillEllipse(cx, cy - r * 0.45f, r * 0.8f, r * 0.5f, Brush.Vertical(cy - r, cy, Color.white.WithAlpha(0.3f), Color.white.WithAlpha(0.02f)));
        c.Restore();
        c.StrokeCircle(cx, cy, r - 1.5f, 1.5f, edge.WithAlpha(edge.a * 0.7f));
        c.Outline(1, Color.black.WithAlpha(0.55f));
        return c.ToTexture($"RoundButton{style}");
    }

    /// <summary>Progress bar track: dark inset pill, sliced left and right.</summary>
    public static Sprite BarBack(int width = 64, int height = 24)
    {
        using var c = new Canvas2D(width, height);
        float r = height / 2f - 1;
        c.FillRoundRect(1, 1, width - 2, height - 2, r, Brush.Vertical(0, height, Color.Hex("#05070ACC"), Color.Hex("#1A222CCC")));
        c.StrokeRoundRect(1.5f, 1.5f, width - 3, height - 3, r - 0.5f, 1, Color.white.WithAlpha(0.14f));
        // With a height of 24 this gives 12, the same as BarFill's border, so the end caps of
        // track and fill line up. Top and bottom are zero, so a bar drawn at another height is
        // stretched whole.
        float b = MathF.Ceiling(r + 1);
        return new Sprite(c.ToTexture("BarBack"), border: new Vector4(b, 0, b, 0), name: "BarBack");
    }

    /// <summary>Progress bar fill in a button colour, sliced left and right.</summary>
    public static Sprite BarFill(ButtonStyle style = ButtonStyle.Primary, int width = 64, int height = 24)
    {
        var (top, bottom, edge, _) = Colors(style);
        using var c = new Canvas2D(width, height);
        // Inset 3 pixels on each side, against 1 for the track, so the dark track shows round the
        // fill when both are the same size. The height must be above 6 for the radius to be
        // positive.
        float r = height / 2f - 3;
        c.FillRoundRect(3, 3, width - 6, height - 6, r, Brush.Vertical(3, height - 3, top, bottom));
        c.Save();
        c.Blend = BlendMode.SourceAtop;
        c.FillRect(0, 3, width, (height - 6) * 0.45f, Color.white.WithAlpha(0.25f));
        c.Restore();
        c.StrokeRoundRect(3.5f, 3.5f, width - 7, height - 7, r - 0.5f, 1, edge.WithAlpha(0.6f));
        float b = MathF.Ceiling(r + 3);
        var name = $"BarFill{style}";
        return new Sprite(c.ToTexture(name), border: new Vector4(b, 0, b, 0), name: name);
    }

    /// <summary>Soft radial darkening towards the corners, clear in the middle.</summary>
    public static Texture2D Vignette(int width = 512, int height = 512, float strength = 0.75f)
    {
        using var c = new Canvas2D(width, height);
        // At 0.72 of the size, a corner lies at 0.98 of the gradient and so gets nearly full
        // strength, while the middle of a side lies at 0.69 and is only lightly darkened.
        float rx = width * 0.72f, ry = height * 0.72f;
        c.FillAll(Brush.RadialEllipse(width / 2f, height / 2f, rx, ry,
            new GradientStop(0, Color.black.WithAlpha(0)), new GradientStop(0.55f, Color.black.WithAlpha(0)),
            new GradientStop(0.8f, Color.black.WithAlpha(strength * 0.45f)), new GradientStop(1, Color.black.WithAlpha(strength))));
        return c.ToTexture("Vignette");
    }

    /// <summary>One frame of the loading spinner; frames turn clockwise through a full circle.</summary>
    public static Texture2D Spinner(int frame, int frames = 12, int size = 64)
    {
        frames = Math.Max(1, frames);
        using var c = new Canvas2D(size, size);
        c.FitDesign(100, 100);
        c.StrokeCircle(50, 50, 38, 10, Color.white.WithAlpha(0.15f));
        // Wraps any frame number, negatives included, and starts at the top: of 12 frames, frame 3
        // gives 0 degrees (right) and frame -1 acts as 11, giving 240.
        float start = -90 + 360f * (((frame % frames) + frames) % frames) / frames;
        var sweep = 110f;
        // Tail fades: a few arcs of falling opacity.
        for (int i = 0; i < 6; i++)
            c.StrokeArc(50, 50, 38, start - i * 18 - 18, 18.5f, 10, ArtPalette.Amber.WithAlpha(0.7f * (1 - i / 6f)), LineCap.Butt);
        // The bright head reaches 33 degrees ahead of start, and the tail covers 108 degrees
        // behind it. Tail arcs are 18.5 long at steps of 18, so they overlap by half a degree and
        // show no seams.
        c.StrokeArc(50, 50, 38, start, sweep * 0.3f, 10, ArtPalette.AmberLight);
        return c.ToTexture($"Spinner{frame}");
    }

    public static Texture2D[] SpinnerFrames(int frames = 12, int size = 64)
    {
        // The clamped length is also passed to Spinner as the frame count, so the steps always
        // close the circle; zero or less yields a single frame.
        var list = new Texture2D[Math.Max(1, frames)];
        for (int i = 0; i < list.Length; i++) list[i] = Spinner(i, list.Length, size);
        return list;
    }

    // Letter strokes on a 60×80 cell, drawn as thick polylines; 'O' is a reticle.
    static readonly Dictionary<char, float[][]> Letters = new()
    {
        ['M'] = [[0, 80, 0, 0, 30, 44, 60, 0, 60, 80]],
        ['R'] = [[0, 80, 0, 0, 36, 0], [0, 42, 36, 42], [32, 42, 60, 80]],
        ['V'] = [[0, 0, 30, 80, 60, 0]],
        ['A'] = [[0, 80, 30, 0, 60, 80], [13, 52, 47, 52]],
        ['N'] = [[0, 80, 0, 0, 60, 80, 60, 0]],
        ['E'] = [[60, 0, 0, 0, 0, 80, 60, 80], [0, 40, 46, 40]],
    };

    /// <summary>The "MORVANE" wordmark from strokes: amber letters with a dark outline, the O drawn as a scope reticle.</summary>
    public static Texture2D Logo(int width = 1024, int height = 256)
    {
        const string word = "MORVANE";
        const float cell = 60, gap = 22, stroke = 15;
        // Works out at 582 by 136 units: seven cells, six gaps and a stroke's margin on each side,
        // with 26 more below for the underline.
        float designW = word.Length * cell + (word.Length - 1) * gap + stroke * 2, designH = 80 + stroke * 2 + 26;
        using var c = new Canvas2D(width, height);
        c.FitDesign(designW, designH, MathF.Min(width, height) * 0.04f);
        c.Translate(stroke, stroke);
        // One brush serves every letter: the shifts between letters are sideways only, so the
        // shading runs level across the word.
        var fill = Brush.Vertical(-stroke / 2, 80 + stroke / 2, ArtPalette.AmberLight, ArtPalette.AmberDark);
        for (int i = 0; i < word.Length; i++)
        {
            float x = i * (cell + gap);
            c.Save();
            c.Translate(x, 0);
            if (word[i] == 'O')
            {
                // With its stroke the ring reaches 43.5 from its centre, 13.5 beyond the cell on
                // either side. That leaves 1 unit to the strokes of M and R, so a wider stroke or
                // smaller gap would make them touch.
                c.StrokeCircle(30, 40, 36, stroke, fill);
                c.StrokeLine(30, -2, 30, 22, stroke * 0.45f, fill, LineCap.Butt);
                c.StrokeLine(30, 58, 30, 82, stroke * 0.45f, fill, LineCap.Butt);
                c.StrokeLine(-12, 40, 12, 40, stroke * 0.45f, fill, LineCap.Butt);
                c.StrokeLine(48, 40, 72, 40, stroke * 0.45f, fill, LineCap.Butt);
                c.FillCircle(30, 40, 5, ArtPalette.Danger);
            }
            else if (word[i] == 'R')
            {
                // The half circle runs from (34, 0) round to (34, 42), and the path then returns
                // to the stem; the leg is a separate stroke.
                var bowl = new Path2D().MoveTo(0, 80).LineTo(0, 0).LineTo(34, 0).Arc(34, 21, 21, -90, 180).LineTo(0, 42);
                c.Stroke(bowl, stroke, fill, LineCap.Butt);
                c.StrokeLine(30, 44, 58, 80, stroke, fill, LineCap.Butt);
            }
            else
            {
                // Any letter of the word other than O and R needs an entry in Letters, or this
                // lookup throws. Each array is a flat run of x, y pairs, so its length must be
                // even.
                foreach (var line in Letters[word[i]])
                {
                    var p = new Path2D().MoveTo(line[0], line[1]);
                    for (int k = 2; k < line.Length; k += 2) p.LineTo(line[k], line[k + 1]);
                    c.Stroke(p, stroke, fill, LineCap.Butt);
                }
            }
            c.Restore();
        }
        // Underline: a thin rule with a bullet tip, the house's hunting mark.
        float ruleY = 80 + stroke + 8;
        float wTotal = word.Length * cell + (word.Length - 1) * gap;
        c.FillRoundRect(0, ruleY, wTotal - 24, 6, 3, Brush.Linear(0, 0, wTotal, 0, ArtPalette.Amber.WithAlpha(0.2f), ArtPalette.Amber));
        // The tip starts 2 units inside the rule's end at wTotal - 24, so they join without a gap,
        // and its point lies on the rule's centre line.
        c.FillPolygon(ArtPalette.AmberLight, wTotal - 26, ruleY - 3, wTotal - 6, ruleY + 3, wTotal - 26, ruleY + 9);
        c.ResetTransform();
        c.FitDesign(designW, designH, MathF.Min(width, height) * 0.04f);
        // The outline goes on before the shadow so that the shadow is cast by the outlined letters
        // and is not itself outlined.
        c.Outline(3, ArtPalette.Ink);
        c.DropShadow(2, 5, 8, Color.black.WithAlpha(0.6f));
        return c.ToTexture("Logo");
    }

    /// <summary>Reward burst: turning rays, a glow and a star in the middle.</summary>
    public static Texture2D Burst(int size = 256, Color? color = null)
    {
        // The chosen colour tints the glow and rays; the star keeps its amber shades whatever is
        // passed.
        var col = color ?? ArtPalette.Amber;
        using var c = new Canvas2D(size, size);
        c.FitDesign(100, 100);
        c.FillCircle(50, 50, 50, Brush.Radial(50, 50, 50, col.WithAlpha(0.6f), col.WithAlpha(0)));
        Rays(c, 50, 50, 50, 16, ArtPalette.Lighten(col, 0.4f).WithAlpha(0.35f));
        c.FillCircle(50, 50, 24, Brush.Radial(50, 50, 24, Color.white.WithAlpha(0.9f), col.WithAlpha(0)));
        var star = new Path2D().Star(50, 52, 22, 9.5f, 5);
        c.Fill(star, Brush.Vertical(30, 74, Color.Hex("#FFF6CF"), ArtPalette.Amber));
        c.Stroke(star, 2.2f, ArtPalette.AmberDark);
        Sparkle(c, 78, 24, 6, Color.white);
        Sparkle(c, 22, 74, 4.5f, Color.white);
        Sparkle(c, 80, 78, 3.5f, Color.white);
        return c.ToTexture("Burst");
    }

    /// <summary>Evenly spaced light rays from a centre (backgrounds of rewards and offers).</summary>
    public static void Rays(Canvas2D c, float cx, float cy, float r, int count, Brush paint)
    {
        var p = new Path2D();
        // Half a ray's angle, set so that rays and gaps are equally wide: 16 rays are 11.25
        // degrees each at a pitch of 22.5.
        float half = 180f / count / 2f;
        for (int i = 0; i < count; i++)
        {
            float a = i * 360f / count;
            float a0 = (a - half) * MathF.PI / 180f, a1 = (a + half) * MathF.PI / 180f;
            p.MoveTo(cx, cy).LineTo(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0)).LineTo(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1)).Close();
        }
        // All wedges are filled as one path, so a translucent paint is laid down once and does not
        // build up where they meet at the centre.
        c.Fill(p, paint);
    }

    /// <summary>A four-pointed glint.</summary>
    public static void Sparkle(Canvas2D c, float cx, float cy, float r, Color col)
    {
        // Using the centre as each curve's control point pulls the sides inwards: midway between
        // two tips the edge is 0.25 r out on each axis, where a straight-sided diamond would have
        // 0.5 r.
        c.Fill(new Path2D().MoveTo(cx, cy - r).QuadTo(cx, cy, cx + r, cy).QuadTo(cx, cy, cx, cy + r).QuadTo(cx, cy, cx - r, cy).QuadTo(cx, cy, cx, cy - r).Close(), col);
    }
}
