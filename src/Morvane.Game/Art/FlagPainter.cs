/*
 * Draws country flags as textures, from shapes laid out in a 150 by 100 box. Paint normalises the
 * code, looks it up in Designs and gives PaintCache a key plus a delegate that runs PaintFlag.
 * PaintFlag scales the canvas to the box, runs the design inside a clip, then cuts the rounded
 * corners and adds the rim, so a design paints just its field and emblem. Table entries are named
 * methods or lambdas over shared helpers for bands, crosses, stars and crescents. Shapes are laid
 * back to front, so call order within a design decides what stays visible.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Simple flat country flags in a 150×100 design box, named by lower-case two-letter country codes.
/// An unknown code gets the neutral flag (a grey field with a globe).
/// </summary>
public static class FlagPainter
{
    const float W = 150, H = 100;

    static Color C(string hex) => Color.Hex(hex);
    static readonly Color White = C("#FFFFFF"), Black = C("#111111"), Navy = C("#012169"), Sky = C("#75AADB"), Orange = C("#FF883E");

    /// <summary>
    /// Keys must be two lower-case letters: the comparer is ordinal, Normalize lowers the input,
    /// and Paint checks the length. Adding an entry is enough to make a code known, since Codes is
    /// built from these keys. Static fields are set in textual order, so this one has to stay above
    /// Codes.
    /// </summary>
    static readonly Dictionary<string, Action<Canvas2D>> Designs = new(StringComparer.Ordinal)
    {
        ["us"] = Us, ["gb"] = c => UnionJack(c, 0, 0, W, H),
        ["de"] = c => HBands(c, Black, C("#DD0000"), C("#FFCE00")),
        ["fr"] = c => VBands(c, C("#002395"), White, C("#ED2939")),
        ["es"] = Es, ["it"] = c => VBands(c, C("#009246"), White, C("#CE2B37")),
        ["ru"] = c => HBands(c, White, C("#0039A6"), C("#D52B1E")),
        ["cn"] = Cn, ["jp"] = c => { c.FillAll(White); c.FillCircle(75, 50, 30, C("#BC002D")); },
        ["kr"] = Kr, ["in"] = In, ["br"] = Br, ["mx"] = Mx, ["ca"] = Ca, ["au"] = c => SouthernBlue(c, false), ["nz"] = c => SouthernBlue(c, true),
        ["tr"] = c => { c.FillAll(C("#E30A17")); Crescent(c, 55, 50, 25, 20, 62, C("#E30A17"), White); StarAt(c, 88, 50, 10, White, -90 + 18); },
        ["pl"] = c => HBands(c, White, C("#DC143C")),
        ["nl"] = c => HBands(c, C("#AE1C28"), White, C("#21468B")),
        ["se"] = c => Nordic(c, C("#006AA7"), C("#FECC02"), null),
        ["no"] = c => Nordic(c, C("#BA0C2F"), White, C("#00205B")),
        ["fi"] = c => Nordic(c, White, C("#002F6C"), null),
        ["dk"] = c => Nordic(c, C("#C8102E"), White, null),
        ["is"] = c => Nordic(c, C("#02529C"), White, C("#DC1E35")),
        ["pt"] = Pt, ["ar"] = Ar, ["za"] = Za, ["eg"] = Eg, ["sa"] = Sa, ["ae"] = Ae,
        ["id"] = c => HBands(c, C("#CE1126"), White), ["pk"] = Pk,
        ["ie"] = c => VBands(c, C("#169B62"), White, Orange),
        ["be"] = c => VBands(c, Black, C("#FDDA24"), C("#EF3340")),
        ["at"] = c => HBands(c, C("#ED2939"), White, C("#ED2939")),
        ["ch"] = c => { c.FillAll(C("#DA291C")); c.FillRect(66, 20, 18, 60, White); c.FillRect(45, 41, 60, 18, White); },
        ["gr"] = Gr, ["ua"] = c => HBands(c, C("#0057B7"), C("#FFD700")),
        ["ng"] = c => VBands(c, C("#008751"), White, C("#008751")),
        ["th"] = Th, ["vn"] = c => { c.FillAll(C("#DA251D")); StarAt(c, 75, 52, 28, C("#FFFF00")); },
        ["ph"] = Ph, ["my"] = My, ["il"] = Il, ["cz"] = Cz,
        ["hu"] = c => HBands(c, C("#CE2939"), White, C("#477050")),
        ["ro"] = c => VBands(c, C("#002B7F"), C("#FCD116"), C("#CE1126")),
        ["co"] = c => { c.FillAll(C("#FCD116")); c.FillRect(0, 50, W, 25, C("#003893")); c.FillRect(0, 75, W, 25, C("#CE1126")); },
        ["cl"] = Cl, ["pe"] = c => VBands(c, C("#D91023"), White, C("#D91023")),
        ["bd"] = c => { c.FillAll(C("#006A4E")); c.FillCircle(67, 50, 28, C("#F42A41")); },
        ["sg"] = Sg, ["ke"] = Ke, ["ma"] = Ma, ["ir"] = Ir,
        ["bg"] = c => HBands(c, White, C("#00966E"), C("#D62612")),
        ["ee"] = c => HBands(c, C("#0072CE"), Black, White),
        ["lt"] = c => HBands(c, C("#FDB913"), C("#006A44"), C("#C1272D")),
        ["lv"] = c => { c.FillAll(C("#9E3039")); c.FillRect(0, 40, W, 20, White); },
        ["sk"] = c => HBands(c, White, C("#0B4EA2"), C("#EE1C25")),
        ["rs"] = c => HBands(c, C("#C6363C"), C("#0C4076"), White),
        ["hr"] = c => HBands(c, C("#FF0000"), White, C("#171796")),
        ["ve"] = c => { HBands(c, C("#FFCC00"), C("#00247D"), C("#CF142B")); for (int i = 0; i < 8; i++) { float a = (200 + i * 20) * MathF.PI / 180; StarAt(c, 75 + 22 * MathF.Cos(a), 58 + 22 * MathF.Sin(a), 3.6f, White); } },
    };

    /// <summary>Every code with its own design, sorted.</summary>
    public static IReadOnlyList<string> Codes { get; } = [.. Designs.Keys.Order(StringComparer.Ordinal)];

    public static bool IsKnown(string? code) => code != null && Codes.Contains(Normalize(code));

    /// <summary>
    /// Invariant casing keeps the result independent of the machine's culture: under Turkish rules
    /// "ID" would lower to a dotless i and miss the "id" entry.
    /// </summary>
    static string Normalize(string code) => code.Trim().ToLowerInvariant();

    /// <summary>The flag of <paramref name="code"/> (any case, spaces trimmed); the neutral flag for an unknown or empty code.</summary>
    public static Texture2D Paint(string? code, int width = 96, int height = 64)
    {
        var key = code == null ? "" : Normalize(code);
        bool known = key.Length == 2 && Designs.TryGetValue(key, out _);
        // Unknown codes share the key part "-", so "xx" and "zz" at the default size both ask for
        // Flag/-/96x64. The size belongs in the key because the texture is painted at exactly that
        // many pixels.
        return PaintCache.Through(FormattableString.Invariant($"Flag/{(known ? key : "-")}/{width}x{height}"), () => PaintFlag(key, known, width, height))!;
    }

    static Texture2D PaintFlag(string key, bool known, int width, int height)
    {
        using var c = new Canvas2D(width, height);
        c.FitDesign(W, H);
        c.Save();
        // Designs overshoot the box by a unit so that no soft fringe shows at the border, and this
        // clip cuts the excess off. Restore lifts it before the corner and rim steps.
        c.ClipRect(0, 0, W, H);
        if (known) Designs[key](c); else Neutral(c);
        c.Restore();
        // Rounded corners and a thin dark rim so white fields stay visible on light panels.
        float r = 7;
        c.Save();
        c.Blend = BlendMode.DestinationOut;
        // The even-odd rule leaves just the area between the outer rectangle and the rounded one,
        // and DestinationOut erases what lies under it. The colour does not show; its full alpha
        // makes the erasure complete.
        c.Fill(new Path2D().Rect(-2, -2, W + 4, H + 4).RoundRect(0, 0, W, H, r), Color.white, FillRule.EvenOdd);
        c.Restore();
        c.Save();
        c.Blend = BlendMode.SourceAtop;
        // SourceAtop paints where the canvas already has coverage, so the rim must come after the
        // corner cut; it then adds nothing to the transparent corners.
        c.StrokeRoundRect(0, 0, W, H, r, 3, Color.black.WithAlpha(0.35f));
        c.Restore();
        return c.ToTexture(known ? key : "neutral");
    }

    static void HBands(Canvas2D c, params Color[] cols)
    {
        float h = H / cols.Length;
        // Neighbours overlap and the later band wins, which avoids a hairline gap where two soft
        // edges meet. With three colours h is 33.33: the first band covers -1 to 33.83, the second
        // starts at 32.83 and the third runs from 66.17 to 101.
        for (int i = 0; i < cols.Length; i++) c.FillRect(-1, i * h - (i > 0 ? 0.5f : 1), W + 2, h + 1.5f, cols[i]);
    }

    static void VBands(Canvas2D c, params Color[] cols)
    {
        float w = W / cols.Length;
        for (int i = 0; i < cols.Length; i++) c.FillRect(i * w - (i > 0 ? 0.5f : 1), -1, w + 1.5f, H + 2, cols[i]);
    }

    /// <summary>
    /// An inner radius of 0.382 r is the pentagram ratio, which gives the star straight edges from
    /// point to point. Angles are in degrees with y pointing down, so -90 aims a point upwards.
    /// </summary>
    static void StarAt(Canvas2D c, float cx, float cy, float r, Color col, float rot = -90) =>
        c.Fill(new Path2D().Star(cx, cy, r, r * 0.382f, 5, rot), col);

    /// <summary>
    /// Paints a full disc in col, then hides part of it with a smaller disc in bg, so it needs a
    /// flat field of that same colour. For "tr" the outer disc spans x 30 to 80 and the inner one
    /// 42 to 82, which leaves a crescent 12 units thick on the left and open to the right.
    /// </summary>
    static void Crescent(Canvas2D c, float cx, float cy, float rOuter, float rInner, float innerCx, Color bg, Color col)
    {
        c.FillCircle(cx, cy, rOuter, col);
        c.FillCircle(innerCx, cy, rInner, bg);
    }

    static void Us(Canvas2D c)
    {
        float sh = H / 13f;
        c.FillAll(White);
        for (int i = 0; i < 13; i += 2) c.FillRect(-1, i * sh, W + 2, sh, C("#B22234"));
        float cw = W * 0.4f, ch = sh * 7;
        c.FillRect(-1, -1, cw + 1, ch + 1, C("#3C3B6E"));
        for (int row = 0; row < 9; row++)
        {
            int n = row % 2 == 0 ? 6 : 5;
            for (int i = 0; i < n; i++)
            {
                // Columns sit on a grid of cw / 12 = 5 units: even rows take x = 5, 15 ... 55, odd
                // rows 10, 20 ... 50. Five rows of six and four of five make 50 stars.
                float x = cw / 12f * (1 + 2 * i + (row % 2)), y = ch / 10f * (row + 1);
                StarAt(c, x, y, 2.6f, White);
            }
        }
    }

    /// <summary>
    /// Draws into a given rectangle, so it serves the full flag and the canton of SouthernBlue.
    /// Widths scale with h: at h = 100, t is 20 and a white cross of 34 lies under a red one of 20;
    /// a canton 50 high halves these.
    /// </summary>
    internal static void UnionJack(Canvas2D c, float x, float y, float w, float h)
    {
        c.Save();
        // Square caps carry the diagonals beyond the rectangle; the clip keeps them off the field
        // around a canton.
        c.ClipRect(x, y, w, h);
        c.FillRect(x, y, w, h, Navy);
        float t = h / 5f;
        c.StrokeLine(x, y, x + w, y + h, t, White, LineCap.Square);
        c.StrokeLine(x + w, y, x, y + h, t, White, LineCap.Square);
        c.StrokeLine(x, y, x + w, y + h, t / 3f, C("#C8102E"), LineCap.Square);
        c.StrokeLine(x + w, y, x, y + h, t / 3f, C("#C8102E"), LineCap.Square);
        c.FillRect(x + w / 2 - t * 0.85f, y, t * 1.7f, h, White);
        c.FillRect(x, y + h / 2 - t * 0.85f, w, t * 1.7f, White);
        c.FillRect(x + w / 2 - t / 2, y, t, h, C("#C8102E"));
        c.FillRect(x, y + h / 2 - t / 2, w, t, C("#C8102E"));
        c.Restore();
    }

    static void Es(Canvas2D c)
    {
        c.FillAll(C("#AA151B"));
        c.FillRect(-1, 25, W + 2, 50, C("#F1BF00"));
        c.FillRoundRect(34, 36, 18, 24, 4, C("#AA151B"));
        c.FillRect(37, 39, 12, 8, C("#F1BF00").WithAlpha(0.6f));
    }

    static void Cn(Canvas2D c)
    {
        c.FillAll(C("#EE1C25"));
        var y = C("#FFFF00");
        StarAt(c, 25, 25, 15, y);
        StarAt(c, 50, 10, 5, y, -54);
        StarAt(c, 60, 20, 5, y, -72);
        StarAt(c, 60, 34, 5, y, -90);
        StarAt(c, 50, 44, 5, y, -108);
    }

    static void Kr(Canvas2D c)
    {
        c.FillAll(White);
        float cx = 75, cy = 50, r = 25;
        c.Save();
        c.RotateAround(33.7f, cx, cy);
        // Two half discs (start angle, then sweep), after which two discs of half the radius bend
        // the dividing line into an S: red bulges down on the left, blue up on the right. The turn
        // of 33.7 degrees is atan(100 / 150), the slope of the flag's diagonal.
        c.Fill(new Path2D().Pie(cx, cy, r, 180, 180), C("#CD2E3A"));
        c.Fill(new Path2D().Pie(cx, cy, r, 0, 180), C("#0047A0"));
        c.FillCircle(cx - r / 2, cy, r / 2, C("#CD2E3A"));
        c.FillCircle(cx + r / 2, cy, r / 2, C("#0047A0"));
        c.Restore();
        // Trigrams: three bars each at the corners.
        var k = Black;
        foreach (var (ang, dx, dy) in new[] { (-56.3f, -1f, -1f), (56.3f, 1f, -1f), (56.3f, -1f, 1f), (-56.3f, 1f, 1f) })
        {
            c.Save();
            // Save and Restore inside the loop keep one corner's move and turn from adding to the
            // next. Translating first makes the rotation act about the corner point, (31, 20) at
            // the top left.
            c.Translate(cx + dx * 44, cy + dy * 30);
            c.Rotate(ang + 90);
            for (int i = 0; i < 3; i++) c.FillRect(-8, -7 + i * 5.2f, 16, 3.4f, k);
            c.Restore();
        }
    }

    static void In(Canvas2D c)
    {
        HBands(c, C("#FF9933"), White, C("#138808"));
        var navy = C("#000080");
        c.StrokeCircle(75, 50, 13, 2, navy);
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            c.StrokeLine(75, 50, 75 + 13 * MathF.Cos(a), 50 + 13 * MathF.Sin(a), 0.8f, navy, LineCap.Butt);
        }
        c.FillCircle(75, 50, 2.6f, navy);
    }

    static void Br(Canvas2D c)
    {
        c.FillAll(C("#009C3B"));
        c.FillPolygon(C("#FFDF00"), 75, 9, 140, 50, 75, 91, 10, 50);
        c.FillCircle(75, 50, 22, C("#002776"));
        c.Save();
        c.ClipRect(53, 28, 44, 44);
        // A curved band 5 units thick: the outer arc sweeps from -115 to -55 degrees at radius 38,
        // the inner one returns at radius 33, and Close joins the ends. The clip is the disc's
        // bounding square and trims the left end, which starts near x = 52.
        c.Fill(new Path2D().Arc(68, 78, 38, -115, 60).Arc(68, 78, 33, -55, -60).Close(), White);
        c.Restore();
    }

    static void Mx(Canvas2D c)
    {
        VBands(c, C("#006847"), White, C("#CE1126"));
        c.FillEllipse(75, 52, 12, 13, C("#8C5A2B"));
        c.StrokeArc(75, 52, 15, 30, 120, 2.5f, C("#006847"));
        c.FillEllipse(72, 47, 5, 4, C("#5A3A1A"));
    }

    static void Ca(Canvas2D c)
    {
        c.FillAll(White);
        c.FillRect(-1, -1, 38.5f, H + 2, C("#D80621"));
        c.FillRect(112.5f, -1, 38.5f, H + 2, C("#D80621"));
        // Maple leaf from a star-like outline with a stem.
        float cx = 75, cy = 48;
        // Offsets from (75, 48) as x, y pairs, so the count must stay even. The outline starts at
        // the top tip, goes down the right side and back up the left with x negated, as in 5, -20
        // and -5, -20; edit such points in pairs.
        float[] pts =
        [
            0, -30, 5, -20, 11, -23, 9, -8, 19, -17, 17, -12, 26, -13, 22, -4, 27, -2, 13, 10, 15, 17, 2, 14,
            2, 30, -2, 30, -2, 14, -15, 17, -13, 10, -27, -2, -22, -4, -26, -13, -17, -12, -19, -17, -9, -8, -11, -23, -5, -20,
        ];
        var p = new Path2D();
        for (int i = 0; i < pts.Length; i += 2)
        {
            if (i == 0) p.MoveTo(cx + pts[i], cy + pts[i + 1]); else p.LineTo(cx + pts[i], cy + pts[i + 1]);
        }
        c.Fill(p.Close(), C("#D80621"));
    }

    static void SouthernBlue(Canvas2D c, bool nz)
    {
        c.FillAll(C("#012169"));
        UnionJack(c, 0, 0, 75, 50);
        if (nz)
        {
            foreach (var (x, y, r) in new[] { (112f, 78f, 7f), (112f, 22f, 6f), (100f, 44f, 6f), (128f, 40f, 5f) })
            {
                StarAt(c, x, y, r + 1.6f, White);
                StarAt(c, x, y, r, C("#C8102E"));
            }
            return;
        }
        c.Fill(new Path2D().Star(37.5f, 75, 12, 5.5f, 7), White);
        foreach (var (x, y, r) in new[] { (112f, 80f, 6f), (112f, 20f, 6f), (96f, 44f, 6f), (128f, 38f, 6f), (118f, 55f, 3.5f) })
            c.Fill(new Path2D().Star(x, y, r, r * 0.45f, r > 4 ? 7 : 5), White);
    }

    /// <summary>
    /// The upright is centred on x = 54, left of the middle. With an inner colour the outer cross
    /// widens from 16 to 22, so the 12-unit inner cross leaves a 5-unit border on both sides; null
    /// skips the inner one.
    /// </summary>
    static void Nordic(Canvas2D c, Color bg, Color cross, Color? inner)
    {
        c.FillAll(bg);
        float t = inner == null ? 16 : 22;
        c.FillRect(54 - t / 2, -1, t, H + 2, cross);
        c.FillRect(-1, 50 - t / 2, W + 2, t, cross);
        if (inner is { } ic)
        {
            c.FillRect(54 - 6, -1, 12, H + 2, ic);
            c.FillRect(-1, 50 - 6, W + 2, 12, ic);
        }
    }

    static void Pt(Canvas2D c)
    {
        c.FillAll(C("#FF0000"));
        c.FillRect(-1, -1, 61, H + 2, C("#006600"));
        c.StrokeCircle(60, 50, 17, 4, C("#FFE900"));
        c.FillRoundRect(52, 38, 16, 22, 4, White);
        c.StrokeRoundRect(52, 38, 16, 22, 4, 2.5f, C("#FF0000"));
    }

    static void Ar(Canvas2D c)
    {
        HBands(c, Sky, White, Sky);
        var sun = C("#F6B40E");
        UiPainter.Rays(c, 75, 50, 14, 16, sun);
        c.FillCircle(75, 50, 8, sun);
    }

    static void Za(Canvas2D c)
    {
        c.FillRect(-1, -1, W + 2, 51, C("#E03C31"));
        c.FillRect(-1, 50, W + 2, 51, C("#001489"));
        // White lies under a narrower green shape: along the bar white spans y 36 to 64 and green
        // 41 to 59, leaving 5 units of white at both edges. The black triangle sits on the yellow
        // one in the same manner.
        c.FillPolygon(White, -1, -1, 30, -1, 75, 36, W + 1, 36, W + 1, 64, 75, 64, 30, H + 1, -1, H + 1);
        c.FillPolygon(C("#007749"), -1, -1, 18, -1, 68, 41, W + 1, 41, W + 1, 59, 68, 59, 18, H + 1, -1, H + 1);
        c.FillPolygon(C("#FFB81C"), -1, 12, 50, 50, -1, 88);
        c.FillPolygon(Black, -1, 20, 40, 50, -1, 80);
    }

    static void Eg(Canvas2D c)
    {
        HBands(c, C("#CE1126"), White, Black);
        var gold = C("#C09300");
        c.FillPolygon(gold, 75, 38, 84, 44, 82, 60, 75, 64, 68, 60, 66, 44);
        c.FillCircle(75, 40, 3.5f, gold);
    }

    static void Sa(Canvas2D c)
    {
        c.FillAll(C("#006C35"));
        var w = White;
        for (int i = 0; i < 3; i++)
        {
            var p = new Path2D().MoveTo(36, 36 + i * 6);
            // Eight curves chain from x = 36 to 116. Their control points alternate between 6
            // above the line and 2 below it, which makes the stroke ripple.
            for (int k = 0; k < 8; k++) p.QuadTo(40 + k * 10, 30 + i * 6 + (k % 2) * 8, 46 + k * 10, 36 + i * 6);
            c.Stroke(p, 2.2f, w);
        }
        c.StrokeLine(38, 66, 112, 66, 3, w, LineCap.Butt);
        c.FillPolygon(w, 112, 62, 122, 66, 112, 70);
    }

    static void Ae(Canvas2D c)
    {
        HBands(c, C("#00732F"), White, Black);
        c.FillRect(-1, -1, 38.5f, H + 2, C("#FF0000"));
    }

    static void Pk(Canvas2D c)
    {
        c.FillAll(C("#01411C"));
        c.FillRect(-1, -1, 38.5f, H + 2, White);
        c.Save();
        c.RotateAround(-40, 94, 50);
        Crescent(c, 94, 50, 25, 21, 101, C("#01411C"), White);
        c.Restore();
        StarAt(c, 108, 38, 9, White, -60);
    }

    static void Gr(Canvas2D c)
    {
        float sh = H / 9f;
        var blue = C("#0D5EAF");
        c.FillAll(White);
        for (int i = 0; i < 9; i += 2) c.FillRect(-1, i * sh, W + 2, sh, blue);
        c.FillRect(-1, -1, sh * 5 + 1, sh * 5 + 1, blue);
        c.FillRect(sh * 2, -1, sh, sh * 5 + 1, White);
        c.FillRect(-1, sh * 2, sh * 5 + 1, sh, White);
    }

    static void Th(Canvas2D c)
    {
        c.FillAll(C("#A51931"));
        // Layered rather than cut into bands: white from 16.7 to 83.3, then blue from 33.3 to
        // 66.7, gives heights in the ratio 1:1:2:1:1.
        c.FillRect(-1, 100 / 6f, W + 2, 100 * 4 / 6f, White);
        c.FillRect(-1, 100 / 3f, W + 2, 100 / 3f, C("#2D2A4A"));
    }

    static void Ph(Canvas2D c)
    {
        c.FillRect(-1, -1, W + 2, 51, C("#0038A8"));
        c.FillRect(-1, 50, W + 2, 51, C("#CE1126"));
        c.FillPolygon(White, -1, -1, 86, 50, -1, H + 1);
        var y = C("#FCD116");
        UiPainter.Rays(c, 28, 50, 16, 8, y);
        c.FillCircle(28, 50, 8, y);
        StarAt(c, 8, 11, 4, y); StarAt(c, 8, 89, 4, y); StarAt(c, 70, 50, 4, y);
    }

    static void My(Canvas2D c)
    {
        float sh = H / 14f;
        c.FillAll(White);
        for (int i = 0; i < 14; i += 2) c.FillRect(-1, i * sh, W + 2, sh, C("#CC0001"));
        c.FillRect(-1, -1, 76, sh * 8 + 1, C("#010066"));
        var y = C("#FFCC00");
        Crescent(c, 30, 28, 19, 16, 35, C("#010066"), y);
        c.Fill(new Path2D().Star(58, 28, 14, 6, 14), y);
    }

    static void Il(Canvas2D c)
    {
        c.FillAll(White);
        var b = C("#0038B8");
        c.FillRect(-1, 10, W + 2, 14, b);
        c.FillRect(-1, 76, W + 2, 14, b);
        // Both triangles have their centroid at (75, 50), since (30 + 60 + 60) / 3 and (70 + 40 +
        // 40) / 3 are 50; move them together to keep the hexagram even.
        var up = new Path2D().Polygon(75, 30, 92, 60, 58, 60);
        var down = new Path2D().Polygon(75, 70, 58, 40, 92, 40);
        c.Stroke(up, 4, b);
        c.Stroke(down, 4, b);
    }

    static void Cz(Canvas2D c)
    {
        HBands(c, White, C("#D7141A"));
        c.FillPolygon(C("#11457E"), -1, -1, 75, 50, -1, H + 1);
    }

    static void Cl(Canvas2D c)
    {
        HBands(c, White, C("#D52B1E"));
        c.FillRect(-1, -1, 51, 51, C("#0039A6"));
        StarAt(c, 25, 25, 11, White);
    }

    static void Sg(Canvas2D c)
    {
        HBands(c, C("#EF3340"), White);
        Crescent(c, 30, 25, 15, 14, 36, C("#EF3340"), White);
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + i * 72) * MathF.PI / 180;
            StarAt(c, 46 + 8 * MathF.Cos(a), 25 + 8 * MathF.Sin(a), 2.8f, White);
        }
    }

    static void Ke(Canvas2D c)
    {
        HBands(c, Black, C("#BB0000"), C("#006600"));
        c.FillRect(-1, 31, W + 2, 5, White);
        c.FillRect(-1, 64, W + 2, 5, White);
        c.FillEllipse(75, 50, 12, 30, Black);
        c.FillEllipse(75, 50, 8, 26, C("#BB0000"));
        c.FillEllipse(75, 50, 3, 10, White);
    }

    static void Ma(Canvas2D c)
    {
        c.FillAll(C("#C1272D"));
        var star = new Path2D();
        for (int i = 0; i <= 5; i++)
        {
            // Steps of 144 degrees join every second corner of a pentagon, which traces a
            // pentagram. The sixth point, at i = 5, is 720 degrees on from the first, so the
            // outline ends where it began without Close.
            float a = (-90 + i * 144) * MathF.PI / 180;
            float x = 75 + 24 * MathF.Cos(a), y = 52 + 24 * MathF.Sin(a);
            if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
        }
        c.Stroke(star, 4, C("#006233"));
    }

    static void Ir(Canvas2D c)
    {
        HBands(c, C("#239F40"), White, C("#DA0000"));
        var r = C("#DA0000");
        // The ring sweeps 300 degrees from 120 and stays open between 60 and 120, at the bottom,
        // where the upright bar passes through.
        c.StrokeArc(75, 50, 10, 120, 300, 3, r);
        c.StrokeLine(75, 38, 75, 62, 3, r);
    }

    /// <summary>
    /// Globe for codes without a design. The side curves start at (51, 36) and (51, 64), which lie
    /// almost on the ring of radius 28, because 24² + 14² is close to 28²; a new radius needs new
    /// end points.
    /// </summary>
    static void Neutral(Canvas2D c)
    {
        c.FillAll(Brush.Vertical(0, H, C("#5E6A78"), C("#3A4350")));
        var line = Color.white.WithAlpha(0.85f);
        c.StrokeCircle(75, 50, 28, 3.5f, line);
        c.StrokeLine(47, 50, 103, 50, 2.5f, line, LineCap.Butt);
        c.Stroke(new Path2D().Ellipse(75, 50, 12, 28), 2.5f, line);
        c.Stroke(new Path2D().MoveTo(51, 36).QuadTo(75, 42, 99, 36), 2, line);
        c.Stroke(new Path2D().MoveTo(51, 64).QuadTo(75, 58, 99, 64), 2, line);
    }
}
