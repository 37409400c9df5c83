/*
 * Draws a rifle-scope overlay whose lens area is transparent, so whatever is drawn beneath it
 * shows through. Paint is the way in: it blackens a canvas, cuts out the lens, shades the rim,
 * then passes the canvas, centre, lens radius, hairline width and ink to one reticle method chosen
 * by the wrapped kind. The reticle methods place their marks in fractions of the radius, with y
 * growing downwards, so the picture scales with the texture. Several of them share Cross for their
 * four arms. No state is kept between calls, and the canvas is disposed when Paint returns.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Full-screen scope pictures: black outside a round lens, clear inside, a darkened rim and a fine reticle.
/// Kinds: 0 duplex, 1 mil-dot, 2 illuminated red dot, 3 ranging (bullet-drop marks), 4 post, 5 circle-dot,
/// 6 holdover tree, 7 fine target crosshair; other numbers wrap. A better zoom level shows a finer scope.
/// </summary>
public static class ScopePainter
{
    /// <summary>
    /// The order must match the cases in Paint, since the same index picks the reticle and the
    /// texture name. KindCount follows this length, so a ninth name without its own case would be
    /// drawn by the default arm as Target.
    /// </summary>
    public static readonly string[] KindNames = ["Duplex", "MilDot", "RedDot", "Ranging", "Post", "CircleDot", "Tree", "Target"];
    public static int KindCount => KindNames.Length;

    public static Texture2D Paint(int kind, int width = 1280, int height = 720)
    {
        // The second remainder brings negative kinds into range: -1 gives -1 + 8 = 7 (Target), and
        // 9 gives 1 (MilDot).
        int k = ((kind % KindCount) + KindCount) % KindCount;
        using var c = new Canvas2D(width, height);
        float cx = width / 2f, cy = height / 2f;
        // Taken from the shorter side so that the lens fits either way round: at 1280×720 it is
        // 331.2, which leaves 28.8 pixels of black above and below.
        float r = MathF.Min(width, height) * 0.46f;

        c.FillAll(Color.black);
        c.Save();
        // DestinationOut erases by the alpha of what is drawn, so the opaque white disc leaves a
        // clear hole; its colour has no effect. The black must already be down, and the rim
        // shading must come after or it would be erased too.
        c.Blend = BlendMode.DestinationOut;
        c.FillCircle(cx, cy, r, Color.white);
        c.Restore();
        // A lens, not a tunnel: clear almost to the rim, a thin falling-off of light, then a fine metal edge.
        c.FillCircle(cx, cy, r, Brush.Radial(cx, cy, r, new GradientStop(0, Color.black.WithAlpha(0)),
            new GradientStop(0.9f, Color.black.WithAlpha(0)), new GradientStop(0.97f, Color.black.WithAlpha(0.22f)), new GradientStop(1, Color.black.WithAlpha(0.8f))));
        // The ring straddles the cut edge, from 0.998 r to 1.006 r, so it covers the join between
        // lens and black; it is about 2.6 pixels wide at the default size.
        c.FillRing(cx, cy, r * 1.006f, r * 0.998f, Brush.Linear(cx - r, cy - r, cx + r, cy + r, Color.Hex("#4A525C"), Color.Hex("#0A0B0D")));
        c.FillArcBand(cx, cy, r * 0.99f, r * 0.9f, 200, 70, Brush.Radial(cx - r * 0.6f, cy - r * 0.6f, r * 0.5f, Color.Hex("#BFE6FF").WithAlpha(0.07f), Color.Hex("#BFE6FF").WithAlpha(0)));

        var ink = Color.Hex("#050505");
        // Hairline width, with a floor so that wires stay visible on small textures: 1.49 at the
        // default size, and 1.2 once r drops below about 267.
        float fine = MathF.Max(1.2f, r * 0.0045f);
        switch (k)
        {
            case 0: Duplex(c, cx, cy, r, fine, ink); break;
            case 1: MilDot(c, cx, cy, r, fine, ink); break;
            case 2: RedDot(c, cx, cy, r, fine, ink); break;
            case 3: Ranging(c, cx, cy, r, fine, ink); break;
            case 4: Post(c, cx, cy, r, fine, ink); break;
            case 5: CircleDot(c, cx, cy, r, fine, ink); break;
            case 6: Tree(c, cx, cy, r, fine, ink); break;
            default: Target(c, cx, cy, r, fine, ink); break;
        }
        return c.ToTexture("Scope" + KindNames[k]);
    }

    /// <summary>
    /// Draws four separate arms, each running from one distance to the other from the centre. A
    /// start of 0 makes them meet; a larger one leaves the middle open. Callers end thick arms at
    /// 1.02 r, past the rim ring's outer edge, so no gap shows there.
    /// </summary>
    static void Cross(Canvas2D c, float cx, float cy, float from, float to, float w, Color ink)
    {
        c.FillRect(cx - to, cy - w / 2, to - from, w, ink);
        c.FillRect(cx + from, cy - w / 2, to - from, w, ink);
        c.FillRect(cx - w / 2, cy - to, w, to - from, ink);
        c.FillRect(cx - w / 2, cy + from, w, to - from, ink);
    }

    /// <summary>
    /// Thick arms start at 0.36 r while the fine wires run to 0.37 r; the small overlap hides the
    /// seam. The three ticks sit 0.09, 0.18 and 0.27 r below the centre, all on the fine wire.
    /// </summary>
    static void Duplex(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        Cross(c, cx, cy, r * 0.36f, r * 1.02f, r * 0.028f, ink);
        Cross(c, cx, cy, 0, r * 0.37f, fine, ink);
        // Holdover ticks on the lower fine wire.
        for (int i = 1; i <= 3; i++) c.FillRect(cx - r * 0.02f, cy + r * 0.09f * i - fine / 2, r * 0.04f, fine, ink);
    }

    static void MilDot(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        Cross(c, cx, cy, r * 0.62f, r * 1.02f, r * 0.022f, ink);
        Cross(c, cx, cy, 0, r * 0.63f, fine, ink);
        // Dots fall at 0.1 r to 0.5 r, inside the fine wires' end at 0.63 r. Each is narrowed to
        // 0.8 along its own wire, so the radii swap between the horizontal and vertical pairs.
        float step = r * 0.1f, dot = r * 0.011f;
        for (int i = 1; i <= 5; i++)
        {
            c.FillEllipse(cx + i * step, cy, dot * 0.8f, dot, ink);
            c.FillEllipse(cx - i * step, cy, dot * 0.8f, dot, ink);
            c.FillEllipse(cx, cy + i * step, dot, dot * 0.8f, ink);
            c.FillEllipse(cx, cy - i * step, dot, dot * 0.8f, ink);
            // Half-mil range marks between the dots.
            float h = (i - 0.5f) * step;
            c.FillRect(cx + h - fine / 2, cy - r * 0.008f, fine, r * 0.016f, ink);
            c.FillRect(cx - h - fine / 2, cy - r * 0.008f, fine, r * 0.016f, ink);
            c.FillRect(cx - r * 0.008f, cy + h - fine / 2, r * 0.016f, fine, ink);
        }
    }

    static void RedDot(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        Cross(c, cx, cy, r * 0.55f, r * 1.02f, r * 0.024f, ink);
        // The fine wires begin at 0.06 r, just where the red glow fades to nothing, so no ink
        // crosses the dot.
        Cross(c, cx, cy, r * 0.06f, r * 0.56f, fine, ink);
        c.StrokeCircle(cx, cy, r * 0.3f, fine, ink.WithAlpha(0.85f));
        var red = Color.Hex("#FF2A1A");
        c.FillCircle(cx, cy, r * 0.06f, Brush.Radial(cx, cy, r * 0.06f, red.WithAlpha(0.45f), red.WithAlpha(0)));
        c.FillCircle(cx, cy, r * 0.012f + 1, red);
        c.FillCircle(cx, cy, r * 0.005f + 0.5f, Color.Hex("#FFD0C8"));
        // Illuminated chevrons at the ends of the fine wires.
        foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
        {
            // These are round dots placed where the 0.3 r circle crosses the wires; the wires
            // themselves run on to 0.56 r.
            float x = cx + dx * r * 0.3f, y = cy + dy * r * 0.3f;
            c.FillCircle(x, y, r * 0.007f + 0.8f, red.WithAlpha(0.9f));
        }
    }

    static void Ranging(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        Cross(c, cx, cy, r * 0.7f, r * 1.02f, r * 0.022f, ink);
        c.FillRect(cx - r * 0.7f, cy - fine / 2, r * 1.4f, fine, ink);
        c.FillRect(cx - fine / 2, cy - r * 0.7f, fine, r * 1.4f, ink);
        c.StrokeCircle(cx, cy, r * 0.02f, fine, ink);
        // Bullet-drop bars: wider for nearer ranges, with a range tick count beside each.
        for (int i = 1; i <= 6; i++)
        {
            float y = cy + r * (0.06f + i * 0.075f);
            // Half-width shrinks from 0.142 r on the first bar to 0.052 r on the sixth. With these
            // factors it turns negative from a ninth bar on.
            float half = r * (0.16f - i * 0.018f);
            c.FillRect(cx - half, y - fine / 2, half * 2, fine, ink);
            // Integer division adds a tick on every second bar: bars 1 to 6 get 1, 1, 2, 2, 3 and
            // 3.
            for (int t = 0; t < (i + 1) / 2; t++)
                c.FillRect(cx + half + r * 0.02f + t * r * 0.014f, y - r * 0.012f, fine, r * 0.024f, ink);
        }
        // Windage ticks along the horizontal wire.
        for (int i = 1; i <= 6; i++)
        {
            float x = i * r * 0.1f, h = i % 2 == 0 ? r * 0.03f : r * 0.018f;
            c.FillRect(cx + x - fine / 2, cy - h / 2, fine, h, ink);
            c.FillRect(cx - x - fine / 2, cy - h / 2, fine, h, ink);
        }
        // Stadia bracket for judging a deer's height at range.
        c.Stroke(new Path2D().MoveTo(cx - r * 0.42f, cy - r * 0.22f).LineTo(cx - r * 0.46f, cy - r * 0.22f).LineTo(cx - r * 0.46f, cy + r * 0.22f).LineTo(cx - r * 0.42f, cy + r * 0.22f), fine, ink, LineCap.Butt);
    }

    static void Post(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        // Heavy side bars and a pointed post rising from below to the aiming point.
        float bar = r * 0.05f;
        c.FillRect(cx - r * 1.02f, cy - bar / 2, r * 0.8f, bar, ink);
        c.FillRect(cx + r * 0.22f, cy - bar / 2, r * 0.8f, bar, ink);
        // The tip is exactly at the centre and the shoulders are 0.12 r below it. The thin upper
        // wire stops 0.12 r above, leaving the aiming point open to view.
        c.FillPolygon(ink, cx - r * 0.035f, cy + r * 1.02f, cx + r * 0.035f, cy + r * 1.02f, cx + r * 0.035f, cy + r * 0.12f, cx, cy, cx - r * 0.035f, cy + r * 0.12f);
        c.FillRect(cx - fine / 2, cy - r * 1.02f, fine, r * 0.9f, ink);
    }

    static void CircleDot(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        Cross(c, cx, cy, r * 0.5f, r * 1.02f, r * 0.026f, ink);
        c.StrokeCircle(cx, cy, r * 0.22f, fine * 1.6f, ink);
        c.FillCircle(cx, cy, r * 0.012f + 1, ink);
        // Quarter ticks on the circle.
        foreach (var (dx, dy) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
            c.StrokeLine(cx + dx * r * 0.22f, cy + dy * r * 0.22f, cx + dx * r * 0.3f, cy + dy * r * 0.3f, fine, ink);
    }

    static void Tree(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        Cross(c, cx, cy, r * 0.75f, r * 1.02f, r * 0.02f, ink);
        c.FillRect(cx - r * 0.75f, cy - fine / 2, r * 1.5f, fine, ink);
        c.FillRect(cx - fine / 2, cy - r * 0.75f, fine, r * 1.5f, ink);
        // Holdover rows widening downwards, a dot per windage mil.
        for (int row = 1; row <= 7; row++)
        {
            float y = cy + row * r * 0.08f;
            // Dots per side, not per row: row 1 has two each side and row 7 has eight, reaching
            // 0.36 r out.
            int dots = row + 1;
            for (int d = -dots; d <= dots; d++)
            {
                // The middle column is left to the vertical wire, which gets a short tick after
                // this loop instead of a dot.
                if (d == 0) continue;
                c.FillCircle(cx + d * r * 0.045f, y, r * 0.006f + 0.6f, ink);
            }
            c.FillRect(cx - r * 0.012f, y - fine / 2, r * 0.024f, fine, ink);
        }
    }

    static void Target(Canvas2D c, float cx, float cy, float r, float fine, Color ink)
    {
        // A match-grade reticle: hair-thin wires, thick only at the rim, a small open centre with a dot.
        Cross(c, cx, cy, r * 0.8f, r * 1.02f, r * 0.018f, ink);
        Cross(c, cx, cy, r * 0.03f, r * 0.81f, fine * 0.8f, ink);
        c.FillCircle(cx, cy, r * 0.006f + 0.7f, ink);
        for (int i = 1; i <= 8; i++)
        {
            float x = i * r * 0.1f, h = i % 2 == 0 ? r * 0.025f : r * 0.014f;
            c.FillRect(cx + x - fine / 2, cy - h / 2, fine, h, ink);
            c.FillRect(cx - x - fine / 2, cy - h / 2, fine, h, ink);
            // Reuses the sideways offset as a drop below the centre and the tick height as its
            // width.
            c.FillRect(cx - h / 2, cy + x - fine / 2, h, fine, ink);
        }
    }
}
