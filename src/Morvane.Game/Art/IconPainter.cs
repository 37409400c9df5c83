/*
 * Draws single-colour glyphs from vector shapes and returns them as textures. Paint looks the name
 * up in Glyphs, settles the tint and asks PaintCache for a texture under a key built from its
 * arguments; PaintGlyph is the factory passed along with that key. The glyph methods share one
 * contract: they get a canvas already fitted to 100×100 units, draw in white, and open holes with
 * Cut, so the order of fills and cuts decides what stays visible. Tint and shadow follow once the
 * whole shape is drawn. ItemPainter reuses ShieldPath for its own shield.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// HUD and menu glyphs: bold white shapes with a soft dark shadow, drawn in a 100×100 design box so they read
/// on any button colour (images tint them) and over the live 3D view.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// Kept by hand beside Glyphs, which is what Has and Paint consult. A new glyph needs an entry
    /// in both: without one here it can be painted but is not listed, and without one there the
    /// listed name paints as null.
    /// </summary>
    public static readonly string[] Names =
    [
        "Fire", "ZoomIn", "ZoomOut", "Reload", "Pause", "Play", "Thermal", "Indicator", "Medikit", "Shield",
        "MoveLeft", "MoveRight", "Home", "Replay", "Settings", "Close", "Back", "Next", "Lock", "Unlock", "Star",
        "Check", "Trophy", "Leaderboard", "Gift", "Store", "Upgrade", "Video", "SoundOn", "SoundOff", "MusicOn",
        "MusicOff", "Grenade", "Info", "Plus", "Minus", "Ammo", "Target", "Profile", "Exit",
        "Knife",
    ];

    /// <summary>
    /// Maps names to drawing methods, ignoring case. Mirrored or two-state glyphs share one method
    /// through a lambda that fixes the argument, such as -1 or 1 for the direction and true or
    /// false for the state.
    /// </summary>
    static readonly Dictionary<string, Action<Canvas2D>> Glyphs = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Fire"] = Fire, ["ZoomIn"] = c => Magnifier(c, true), ["ZoomOut"] = c => Magnifier(c, false), ["Reload"] = Reload,
        ["Pause"] = Pause, ["Play"] = Play, ["Thermal"] = Thermal, ["Indicator"] = Indicator, ["Medikit"] = Medikit,
        ["Shield"] = Shield, ["MoveLeft"] = c => Chevron(c, -1), ["MoveRight"] = c => Chevron(c, 1), ["Home"] = Home,
        ["Replay"] = Replay, ["Settings"] = Cog, ["Close"] = Close, ["Back"] = c => Arrow(c, -1), ["Next"] = c => Arrow(c, 1),
        ["Lock"] = c => Padlock(c, false), ["Unlock"] = c => Padlock(c, true), ["Star"] = Star, ["Check"] = Check,
        ["Trophy"] = Trophy, ["Leaderboard"] = Leaderboard, ["Gift"] = Gift, ["Store"] = Store, ["Upgrade"] = Upgrade,
        ["Video"] = Video, ["SoundOn"] = c => Speaker(c, true), ["SoundOff"] = c => Speaker(c, false),
        ["MusicOn"] = c => Music(c, true), ["MusicOff"] = c => Music(c, false), ["Grenade"] = Grenade, ["Info"] = Info,
        ["Plus"] = c => PlusMinus(c, true), ["Minus"] = c => PlusMinus(c, false), ["Ammo"] = Ammo, ["Target"] = TargetGlyph,
        ["Profile"] = Profile, ["Exit"] = Exit, ["Knife"] = Knife,
    };

    /// <summary>
    /// Tests the same table Paint reads, so true here means Paint finds a drawing method. A null
    /// name throws, because Dictionary accepts no null key.
    /// </summary>
    public static bool Has(string name) => Glyphs.ContainsKey(name);

    /// <summary>The glyph <paramref name="name"/> (see <see cref="Names"/>), or null for an unknown name.</summary>
    public static Texture2D? Paint(string name, int size = 128, Color? color = null, bool shadow = true)
    {
        if (!Glyphs.TryGetValue(name, out var draw)) return null;
        var tint = color ?? ArtPalette.Glyph;
        // The key must carry whatever changes the pixels; a new drawing option left out of it
        // would let two different pictures share one entry. Invariant formatting keeps the decimal
        // point from turning into a comma in some cultures, and R writes the colour channels at
        // round-trip precision. The name goes in as the caller spelled it, so "fire" and "Fire"
        // draw the same glyph under separate keys.
        return PaintCache.Through(FormattableString.Invariant($"Glyph/{name}/{size}/{tint.r:R},{tint.g:R},{tint.b:R},{tint.a:R}/{shadow}"),
            () => PaintGlyph(name, draw, size, tint, shadow), "Icon" + name);
    }

    /// <summary>
    /// Runs the steps in a fixed order: fit, draw, tint, shadow, texture. The third FitDesign
    /// argument grows with the size, for instance 5.12 at 128, which keeps the proportions equal at
    /// any resolution. The canvas is disposed on return, after ToTexture has produced the result.
    /// </summary>
    static Texture2D PaintGlyph(string name, Action<Canvas2D> draw, int size, Color tint, bool shadow)
    {
        using var c = new Canvas2D(size, size);
        c.FitDesign(100, 100, size * 0.04f);
        draw(c);
        // Glyphs are drawn white; recolour keeping coverage.
        if (tint != Color.white)
        {
            // SourceAtop keeps the alpha already on the canvas and changes only the colour, so
            // filling everything leaves the empty background empty. A tint with alpha below 1
            // therefore mixes with the white beneath it and does not make the glyph translucent.
            c.Save();
            c.Blend = BlendMode.SourceAtop;
            c.FillAll(tint);
            c.Restore();
        }
        // The shadow has to come after the tint: added earlier, its pixels would have coverage too
        // and the fill above would recolour them.
        if (shadow) c.DropShadow(0, 2.2f, 4.5f, Color.black.WithAlpha(0.6f), 0.6f);
        return c.ToTexture("Icon" + name);
    }

    static readonly Color W = Color.white;
    const float T = 9f; // standard stroke weight

    /// <summary>
    /// Erases whatever the callback draws from what is already on the canvas. Under DestinationOut
    /// only the alpha of the drawn shape counts, so the white passed by callers is never seen.
    /// Shapes added after the call are not affected, which is how several glyphs put a detail back
    /// inside a hole.
    /// </summary>
    static void Cut(Canvas2D c, Action draw)
    {
        c.Save();
        c.Blend = BlendMode.DestinationOut;
        draw();
        c.Restore();
    }

    /// <summary>
    /// A crosshair. The ring's stroke covers radii 26.5 to 33.5, and the four ticks run from radius
    /// 44 in to radius 20, so they cross the ring and stop short of the centre dot.
    /// </summary>
    static void Fire(Canvas2D c)
    {
        c.StrokeCircle(50, 50, 30, 7, W);
        c.StrokeLine(50, 6, 50, 30, 7, W, LineCap.Butt);
        c.StrokeLine(50, 70, 50, 94, 7, W, LineCap.Butt);
        c.StrokeLine(6, 50, 30, 50, 7, W, LineCap.Butt);
        c.StrokeLine(70, 50, 94, 50, 7, W, LineCap.Butt);
        c.FillCircle(50, 50, 6.5f, W);
    }

    static void Magnifier(Canvas2D c, bool plus)
    {
        c.StrokeCircle(42, 42, 25, T, W);
        // The handle starts about 26.9 units from the lens centre, inside the ring's stroke band
        // of 20.5 to 29.5, so the two join without a gap.
        c.StrokeLine(61, 61, 86, 86, 14, W);
        c.StrokeLine(29, 42, 55, 42, 7.5f, W, LineCap.Round);
        if (plus) c.StrokeLine(42, 29, 42, 55, 7.5f, W, LineCap.Round);
    }

    /// <summary>
    /// At angle 0 the head points right, with its tip size units ahead of (x, y) and its base 0.6
    /// of size behind. Angles turn the same way as in StrokeArc, so a head that follows an arc is
    /// given the arc's angle plus 90.
    /// </summary>
    static void ArrowHead(Canvas2D c, float x, float y, float angleDeg, float size)
    {
        c.Save();
        c.Translate(x, y);
        c.Rotate(angleDeg);
        c.FillPolygon(W, size, 0, -size * 0.6f, -size * 0.85f, -size * 0.6f, size * 0.85f);
        c.Restore();
    }

    /// <summary>
    /// Two arcs of 130 degrees with 50-degree gaps. Each head sits where its arc ends, 200 + 130 =
    /// 330 and 20 + 130 = 150, and is turned 90 degrees further to lie along the direction of
    /// travel: 420, written as 60, and 240.
    /// </summary>
    static void Reload(Canvas2D c)
    {
        c.StrokeArc(50, 50, 30, 200, 130, T, W, LineCap.Butt);
        c.StrokeArc(50, 50, 30, 20, 130, T, W, LineCap.Butt);
        ArrowHead(c, 50 + 30 * MathF.Cos(330 * MathF.PI / 180), 50 + 30 * MathF.Sin(330 * MathF.PI / 180), 60, 13);
        ArrowHead(c, 50 + 30 * MathF.Cos(150 * MathF.PI / 180), 50 + 30 * MathF.Sin(150 * MathF.PI / 180), 240, 13);
    }

    static void Pause(Canvas2D c)
    {
        c.FillRoundRect(24, 18, 18, 64, 4, W);
        c.FillRoundRect(58, 18, 18, 64, 4, W);
    }

    static void Play(Canvas2D c)
    {
        var p = new Path2D().MoveTo(30, 16).LineTo(82, 50).LineTo(30, 84).Close();
        c.Fill(p, W);
        // Stroking the filled outline again adds 3 units around the triangle, half the stroke
        // width, so the shape reaches slightly beyond its listed points.
        c.Stroke(p, 6, W);
    }

    static void Thermal(Canvas2D c)
    {
        // Thermometer with heat waves.
        c.FillRoundRect(24, 10, 18, 56, 9, W);
        c.FillCircle(33, 72, 17, W);
        // The order matters here: the solid tube and bulb are hollowed first, then the column and
        // a smaller bulb are drawn into the hole. With radii 17, 11 and 8 the bulb gets a 6-unit
        // wall and a 3-unit gap around its filling.
        Cut(c, () =>
        {
            c.FillRoundRect(29.5f, 15, 7, 50, 3.5f, W);
            c.FillCircle(33, 72, 11, W);
        });
        c.FillRoundRect(30.5f, 36, 5, 36, 2.5f, W);
        c.FillCircle(33, 72, 8, W);
        for (int i = 0; i < 3; i++)
        {
            float y = 22 + i * 22;
            var p = new Path2D().MoveTo(56, y).CubicTo(62, y - 7, 68, y + 7, 74, y).CubicTo(78, y - 5, 84, y + 5, 90, y);
            c.Stroke(p, 6, W);
        }
    }

    static void Indicator(Canvas2D c)
    {
        // Map pin over a target ring.
        c.StrokeCircle(50, 80, 14, 5, W.WithAlpha(0.9f));
        // The pin's tip lies on the ring's centre, (50, 80). The arc starts at (24, 34), where the
        // left curve ends, and passes over the top to (76, 34), so the outline has no break.
        var pin = new Path2D().MoveTo(50, 80).CubicTo(36, 58, 24, 48, 24, 34).Arc(50, 34, 26, 180, 180).CubicTo(76, 48, 64, 58, 50, 80).Close();
        c.Fill(pin, W);
        Cut(c, () => c.FillCircle(50, 34, 10, W));
    }

    static void Medikit(Canvas2D c)
    {
        c.FillRoundRect(36, 14, 28, 16, 5, W);
        // This cut must precede the body: it reaches down to y 31 while the body starts at 26, so
        // made later it would notch the case.
        Cut(c, () => c.FillRoundRect(42, 19, 16, 12, 2, W));
        c.FillRoundRect(10, 26, 80, 62, 10, W);
        Cut(c, () =>
        {
            c.FillRoundRect(43, 38, 14, 38, 2, W);
            c.FillRoundRect(31, 50, 38, 14, 2, W);
        });
    }

    /// <summary>
    /// Builds a closed shield centred on cx, reaching from top to top + h and w wide. The upper
    /// corners sit 8% of the height below the tip. Scaling everything from w and h lets callers
    /// nest a smaller shield inside a larger one to get a rim.
    /// </summary>
    internal static Path2D ShieldPath(float cx, float top, float w, float h) =>
        new Path2D().MoveTo(cx, top)
            .CubicTo(cx + w * 0.22f, top + h * 0.1f, cx + w * 0.36f, top + h * 0.1f, cx + w / 2, top + h * 0.08f)
            .CubicTo(cx + w / 2, top + h * 0.55f, cx + w * 0.35f, top + h * 0.82f, cx, top + h)
            .CubicTo(cx - w * 0.35f, top + h * 0.82f, cx - w / 2, top + h * 0.55f, cx - w / 2, top + h * 0.08f)
            .CubicTo(cx - w * 0.36f, top + h * 0.1f, cx - w * 0.22f, top + h * 0.1f, cx, top).Close();

    static void Shield(Canvas2D c)
    {
        c.Fill(ShieldPath(50, 8, 74, 86), W);
        // Cutting the smaller shield leaves a rim; the left half is then filled again inside the
        // hole, so one side reads solid and the other hollow.
        Cut(c, () => c.Fill(ShieldPath(50, 19, 52, 64), W));
        c.Fill(new Path2D().MoveTo(50, 25).LineTo(50, 76).CubicTo(36, 66, 31, 52, 31, 30).CubicTo(40, 29, 45, 28, 50, 25).Close(), W);
    }

    /// <summary>
    /// The sign of dir mirrors the shape about x = 50: 1 gives arms at 36 and the point at 66, -1
    /// gives 64 and 34.
    /// </summary>
    static void Chevron(Canvas2D c, int dir)
    {
        float x0 = 50 - 14 * dir, x1 = 50 + 16 * dir;
        c.StrokePolyline(W, 14, LineCap.Round, x0, 18, x1, 50, x0, 82);
    }

    static void Arrow(Canvas2D c, int dir)
    {
        float tip = 50 + 36 * dir;
        // The shaft ends 12 units before the tip so that its thick end stays behind the point of
        // the head. For dir 1 it runs from 16 to 74 with the tip at 86.
        c.StrokeLine(50 - 34 * dir, 50, tip - 12 * dir, 50, 12, W);
        c.StrokePolyline(W, 12, LineCap.Round, tip - 28 * dir, 24, tip, 50, tip - 28 * dir, 76);
    }

    static void Home(Canvas2D c)
    {
        c.StrokePolyline(W, 10, LineCap.Round, 10, 50, 50, 14, 90, 50);
        c.FillRect(68, 16, 11, 22, W);
        var house = new Path2D().MoveTo(22, 46).LineTo(50, 22).LineTo(78, 46).LineTo(78, 88).LineTo(22, 88).Close();
        c.Fill(house, W);
        Cut(c, () => c.FillRoundRect(42, 60, 16, 28, 3, W));
    }

    static void Replay(Canvas2D c)
    {
        // The arc covers 300 degrees from -60. The head sits at its start and is turned by minus
        // 90, to -150, so the arrow runs against the sweep, the opposite sense to Reload.
        c.StrokeArc(50, 52, 32, -60, 300, T, W, LineCap.Butt);
        ArrowHead(c, 50 + 32 * MathF.Cos(-60 * MathF.PI / 180), 52 + 32 * MathF.Sin(-60 * MathF.PI / 180), -150, 15);
        c.FillPolygon(W, 42, 38, 64, 52, 42, 66);
    }

    /// <summary>
    /// Walks the circle in teeth * 4 points, two on the outer radius and then two on the inner,
    /// which gives straight-sided teeth. With 8 teeth there are 32 points 11.25 degrees apart. The
    /// half-step offset places the first two at -5.625 and 5.625, so a tooth is centred on angle 0.
    /// </summary>
    internal static Path2D CogPath(float cx, float cy, float rOuter, float rInner, int teeth)
    {
        var p = new Path2D();
        int n = teeth * 4;
        for (int i = 0; i < n; i++)
        {
            float a = (i - 0.5f) * MathF.Tau / n;
            bool tooth = (i / 2) % 2 == 0;
            float r = tooth ? rOuter : rInner;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        return p.Close();
    }

    static void Cog(Canvas2D c)
    {
        c.Fill(CogPath(50, 50, 42, 32, 8), W);
        Cut(c, () => c.FillCircle(50, 50, 14, W));
    }

    static void Close(Canvas2D c)
    {
        c.StrokeLine(22, 22, 78, 78, 14, W);
        c.StrokeLine(78, 22, 22, 78, 14, W);
    }

    static void Padlock(Canvas2D c, bool open)
    {
        if (open) c.StrokeArc(66, 36, 17, 180, 190, 9, W, LineCap.Butt);
        else c.StrokeArc(50, 40, 18, 180, 180, 9, W, LineCap.Butt);
        // Straight legs carry the shackle from the arc into the body, which starts at y 44. Each
        // is centred on an arc end: closed, 50 ± 18 gives 32 and 68; open, 66 - 17 gives 49, and
        // the right end stays free above the body.
        c.FillRect(open ? 44.5f : 27.5f, 39, 9, open ? 8 : 10, W);
        if (!open) c.FillRect(63.5f, 39, 9, 10, W);
        c.FillRoundRect(18, 44, 64, 48, 8, W);
        Cut(c, () =>
        {
            c.FillCircle(50, 62, 7, W);
            c.FillPolygon(W, 46, 64, 54, 64, 56, 80, 44, 80);
        });
    }

    static void Star(Canvas2D c)
    {
        var p = new Path2D().Star(50, 53, 46, 19, 5);
        c.Fill(p, W);
        c.Stroke(p, 5, W);
    }

    static void Check(Canvas2D c) => c.StrokePolyline(W, 15, LineCap.Round, 16, 52, 40, 76, 86, 26);

    static void Trophy(Canvas2D c)
    {
        var cup = new Path2D().MoveTo(24, 12).LineTo(76, 12).LineTo(76, 34).CubicTo(76, 52, 64, 60, 50, 62).CubicTo(36, 60, 24, 52, 24, 34).Close();
        c.Fill(cup, W);
        // The handles are half circles centred on the cup's side edges, x 24 and 76. Sweeping 180
        // degrees from 90 passes the left side, and from -90 the right, so they bulge outwards.
        c.StrokeArc(24, 30, 13, 90, 180, 7, W, LineCap.Butt);
        c.StrokeArc(76, 30, 13, -90, 180, 7, W, LineCap.Butt);
        c.FillRect(44, 60, 12, 14, W);
        c.FillRoundRect(30, 72, 40, 8, 2, W);
        c.FillRoundRect(24, 80, 52, 10, 3, W);
        Cut(c, () => c.Fill(new Path2D().Star(50, 32, 11, 4.5f, 5), W));
    }

    static void Leaderboard(Canvas2D c)
    {
        c.FillRoundRect(36, 30, 28, 60, 3, W);
        c.FillRoundRect(8, 50, 26, 40, 3, W);
        c.FillRoundRect(66, 60, 26, 30, 3, W);
        Cut(c, () =>
        {
            c.FillRoundRect(46, 40, 8, 22, 1, W);
            c.FillPolygon(W, 44, 44, 50, 38, 54, 38, 54, 44);
        });
        c.Fill(new Path2D().Star(50, 14, 11, 4.5f, 5), W);
    }

    static void Gift(Canvas2D c)
    {
        c.FillRoundRect(12, 34, 76, 18, 3, W);
        c.FillRoundRect(18, 54, 64, 36, 3, W);
        // A channel 10 wide is cleared and a ribbon 7 wide laid in it, which leaves 1.5 units of
        // gap on either side. The bows come after the cut because it starts at y 30 and would
        // slice their lower ends.
        Cut(c, () => c.FillRect(45, 30, 10, 64, W));
        c.FillRect(46.5f, 34, 7, 56, W);
        c.Stroke(new Path2D().MoveTo(50, 33).CubicTo(30, 10, 18, 24, 30, 32).Close(), 6, W);
        c.Stroke(new Path2D().MoveTo(50, 33).CubicTo(70, 10, 82, 24, 70, 32).Close(), 6, W);
    }

    static void Store(Canvas2D c)
    {
        // Shopping cart.
        c.StrokePolyline(W, 8, LineCap.Round, 6, 16, 20, 16, 32, 64, 80, 64);
        c.Fill(new Path2D().MoveTo(22, 24).LineTo(92, 24).LineTo(82, 54).LineTo(30, 54).Close(), W);
        Cut(c, () =>
        {
            c.FillRect(40, 30, 5, 18, W);
            c.FillRect(54, 30, 5, 18, W);
            c.FillRect(68, 30, 5, 18, W);
        });
        c.FillCircle(38, 80, 8, W);
        c.FillCircle(74, 80, 8, W);
    }

    static void Upgrade(Canvas2D c)
    {
        c.StrokePolyline(W, 12, LineCap.Round, 18, 52, 50, 20, 82, 52);
        c.StrokePolyline(W, 12, LineCap.Round, 18, 82, 50, 50, 82, 82);
    }

    static void Video(Canvas2D c)
    {
        c.FillRoundRect(6, 24, 64, 52, 10, W);
        c.FillPolygon(W, 74, 42, 94, 28, 94, 72, 74, 58);
        Cut(c, () => c.FillPolygon(W, 28, 36, 52, 50, 28, 64));
    }

    static void SpeakerBody(Canvas2D c)
    {
        c.FillRoundRect(8, 36, 20, 28, 3, W);
        c.FillPolygon(W, 24, 36, 50, 14, 50, 86, 24, 64);
    }

    static void Speaker(Canvas2D c, bool on)
    {
        SpeakerBody(c);
        if (on)
        {
            // Both waves start at -50 and sweep 100 degrees, which makes them symmetrical about
            // the speaker's axis at y 50.
            c.StrokeArc(52, 50, 16, -50, 100, 7, W);
            c.StrokeArc(52, 50, 32, -50, 100, 7, W);
        }
        else
        {
            c.StrokeLine(62, 34, 90, 66, 9, W);
            c.StrokeLine(90, 34, 62, 66, 9, W);
        }
    }

    static void Music(Canvas2D c, bool on)
    {
        c.FillEllipse(30, 76, 14, 11, W);
        c.FillEllipse(74, 66, 14, 11, W);
        c.FillRect(37, 22, 8, 56, W);
        c.FillRect(81, 12, 8, 56, W);
        c.FillPolygon(W, 37, 22, 89, 10, 89, 26, 37, 38);
        if (!on)
        {
            // The slash is cut 18 wide and redrawn 8 wide, leaving a clear 5-unit border that
            // keeps it distinct from the white note.
            Cut(c, () => c.StrokeLine(12, 12, 92, 92, 18, W));
            c.StrokeLine(12, 12, 92, 92, 8, W);
        }
    }

    static void Grenade(Canvas2D c)
    {
        // Body, fuse head, spoon down the side and the pull ring.
        c.FillEllipse(46, 62, 28, 31, W);
        c.FillRoundRect(35, 20, 22, 14, 3, W);
        c.Fill(new Path2D().MoveTo(54, 20).LineTo(70, 20).QuadTo(82, 22, 80, 40).LineTo(76, 62).LineTo(70, 60).LineTo(72, 40).QuadTo(72, 28, 56, 30).Close(), W);
        c.StrokeCircle(26, 22, 10, 5.5f, W);
        Cut(c, () =>
        {
            c.StrokeLine(20, 54, 72, 54, 3.2f, W, LineCap.Butt);
            c.StrokeLine(18, 70, 74, 70, 3.2f, W, LineCap.Butt);
            c.StrokeLine(46, 34, 46, 92, 3.2f, W, LineCap.Butt);
            // The outer grooves are shorter than the middle one because the body is: 16 units off
            // centre the ellipse reaches only about 25.4 above and below y 62, roughly 37 to 87.
            c.StrokeLine(30, 37, 30, 88, 3.2f, W, LineCap.Butt);
            c.StrokeLine(62, 37, 62, 88, 3.2f, W, LineCap.Butt);
            c.StrokeLine(66, 56, 76, 60, 3, W);
        });
    }

    static void Knife(Canvas2D c)
    {
        // A hunting knife point up and to the right: the blade with its clipped point, the guard, the grip.
        c.Fill(new Path2D().MoveTo(40, 58).LineTo(74, 16).QuadTo(86, 8, 84, 22).LineTo(52, 68).Close(), W);
        c.StrokeLine(30, 52, 56, 76, 7f, W);
        c.StrokeLine(42, 66, 18, 88, 12f, W);
        // A thin slit along the grip. It must follow the grip's stroke, which would otherwise
        // cover it.
        Cut(c, () => c.StrokeLine(40, 70, 20, 88, 2.5f, W, LineCap.Butt));
    }

    static void Info(Canvas2D c)
    {
        c.FillCircle(50, 50, 44, W);
        Cut(c, () =>
        {
            c.FillCircle(50, 28, 7, W);
            c.FillRoundRect(43, 42, 14, 36, 3, W);
        });
    }

    static void PlusMinus(Canvas2D c, bool plus)
    {
        c.StrokeLine(16, 50, 84, 50, 16, W);
        if (plus) c.StrokeLine(50, 16, 50, 84, 16, W);
    }

    static void Ammo(Canvas2D c)
    {
        for (int i = 0; i < 3; i++)
        {
            // Rounds are 16 wide and start at x 20, 44 and 68. Gaps of 4 units below the tip and 2
            // above the rim separate the parts without any cutting.
            float x = 20 + i * 24;
            c.Fill(new Path2D().MoveTo(x, 30).CubicTo(x, 14, x + 8, 8, x + 8, 8).CubicTo(x + 8, 8, x + 16, 14, x + 16, 30).Close(), W);
            c.FillRect(x, 34, 16, 48, W);
            c.FillRect(x - 1.5f, 84, 19, 6, W);
        }
    }

    static void TargetGlyph(Canvas2D c)
    {
        c.StrokeCircle(50, 50, 38, 8, W);
        c.StrokeCircle(50, 50, 22, 8, W);
        c.FillCircle(50, 50, 8, W);
    }

    static void Profile(Canvas2D c)
    {
        c.FillCircle(50, 32, 20, W);
        c.Fill(new Path2D().MoveTo(12, 92).CubicTo(12, 62, 30, 56, 50, 56).CubicTo(70, 56, 88, 62, 88, 92).Close(), W);
    }

    static void Exit(Canvas2D c)
    {
        // The door frame is left open on the right so the arrow can pass out through it.
        c.StrokePolyline(W, 9, LineCap.Round, 56, 20, 18, 20, 18, 80, 56, 80);
        c.StrokeLine(40, 50, 84, 50, 10, W);
        c.StrokePolyline(W, 10, LineCap.Round, 68, 32, 86, 50, 68, 68);
    }
}
