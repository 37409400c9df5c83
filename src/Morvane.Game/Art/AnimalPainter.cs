/*
 * Paints game animals as small icons and matches free-form names to the kinds it can draw. Paint
 * sets up a canvas and calls Draw, which builds the animal on a separate layer: Silhouette fills
 * the shape, shading and Markings colour only the pixels already filled, then the rim is added and
 * the layer is put on the target. Shapes share one coordinate box, and Fit must apply the same
 * scale to silhouette and markings or the two drift apart. Body, limb and marking numbers
 * therefore depend on each other and should be changed together.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Member names double as lookup words, because KindFor parses them directly. A new kind needs a
/// case in Silhouette, or nothing is drawn; without its own entry in Coat it gets the default
/// brown, as Duck does, and without a case in Markings it stays plain.
/// </summary>
public enum AnimalKind { Deer, Boar, Wolf, Bear, Moose, Fox, Goat, Leopard, Elk, Bison, Rabbit, Duck }

/// <summary>
/// Side views of the game animals, facing right, built from ellipses and tapered limbs in a 160×100 design
/// box with the ground at y = 93. Drawn as one silhouette, then given coat shading and a dark rim.
/// </summary>
public static class AnimalPainter
{
    /// <summary>
    /// Feet end one or two units above Ground, and Fit scales about that height, so moving Ground
    /// shifts legs while the bodies, written as plain numbers, stay where they are.
    /// </summary>
    public const float DesignWidth = 160, DesignHeight = 100, Ground = 93;

    // Checked in order against a lower-cased name.
    static readonly (string word, AnimalKind kind)[] Keywords =
    [
        ("moose", AnimalKind.Moose), ("elk", AnimalKind.Elk), ("wapiti", AnimalKind.Elk), ("deer", AnimalKind.Deer),
        ("whitetail", AnimalKind.Deer), ("stag", AnimalKind.Deer), ("boar", AnimalKind.Boar), ("hog", AnimalKind.Boar),
        ("pig", AnimalKind.Boar), ("wolf", AnimalKind.Wolf), ("bear", AnimalKind.Bear), ("grizzly", AnimalKind.Bear),
        ("fox", AnimalKind.Fox), ("goat", AnimalKind.Goat), ("ibex", AnimalKind.Goat), ("leopard", AnimalKind.Leopard),
        ("lynx", AnimalKind.Leopard), ("cat", AnimalKind.Leopard), ("bison", AnimalKind.Bison), ("buffalo", AnimalKind.Bison),
        ("rabbit", AnimalKind.Rabbit), ("hare", AnimalKind.Rabbit), ("duck", AnimalKind.Duck), ("mallard", AnimalKind.Duck),
    ];

    /// <summary>The kind a name ("Whitetail Deer", "Snow Leopard", "Elk") refers to; null when none matches.</summary>
    public static AnimalKind? KindFor(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var n = name.Trim().ToLowerInvariant();
        // An exact kind name in any letter case is settled here, before the looser word search.
        if (Enum.TryParse<AnimalKind>(n, true, out var direct)) return direct;
        // Words match anywhere in the name, so "Bobcat" gives Leopard through "cat". The first
        // entry in the table wins when several match. The comparison is ordinal against a
        // lower-cased name, so table words must be lower case.
        foreach (var (w, k) in Keywords) if (n.Contains(w, StringComparison.Ordinal)) return k;
        return null;
    }

    /// <summary>Natural coat colours: back, belly.</summary>
    public static (Color back, Color belly) Coat(AnimalKind k) => k switch
    {
        AnimalKind.Deer => (Color.Hex("#A8754A"), Color.Hex("#E9D6BC")),
        AnimalKind.Elk => (Color.Hex("#B9895A"), Color.Hex("#5A3A22")),
        AnimalKind.Moose => (Color.Hex("#4A3526"), Color.Hex("#2A1E16")),
        AnimalKind.Boar => (Color.Hex("#5A4A3E"), Color.Hex("#2E2620")),
        AnimalKind.Wolf => (Color.Hex("#8E8C88"), Color.Hex("#D8D2C8")),
        AnimalKind.Fox => (Color.Hex("#D9702A"), Color.Hex("#F4E6D4")),
        AnimalKind.Bear => (Color.Hex("#6B4A2E"), Color.Hex("#3E2818")),
        AnimalKind.Bison => (Color.Hex("#5A3E28"), Color.Hex("#2E1E12")),
        AnimalKind.Goat => (Color.Hex("#F2EEE4"), Color.Hex("#C9C2B2")),
        AnimalKind.Leopard => (Color.Hex("#D8D2C2"), Color.Hex("#F4F1EA")),
        AnimalKind.Rabbit => (Color.Hex("#9C8670"), Color.Hex("#E6DCCD")),
        _ => (Color.Hex("#7A5A3A"), Color.Hex("#C9B08A")),
    };

    /// <summary>An animal icon on a clear background.</summary>
    public static Texture2D Paint(AnimalKind kind, int width = 160, int height = 100)
    {
        using var c = new Canvas2D(width, height);
        // The margin is 3% of the shorter side, 3 pixels at the default 160 by 100, which leaves
        // some room for the rim and shadow.
        c.FitDesign(DesignWidth, DesignHeight, MathF.Min(width, height) * 0.03f);
        Draw(c, kind);
        // The shadow comes after the whole animal is on the canvas, so it follows the finished
        // outline, rim included.
        c.DropShadow(0.8f, 1.6f, 2.5f, Color.black.WithAlpha(0.45f));
        return c.ToTexture(kind.ToString());
    }

    /// <summary>Draws the shaded animal through the canvas transform (design units), with a dark rim.</summary>
    public static void Draw(Canvas2D target, AnimalKind kind, float rim = 1.2f)
    {
        // A separate layer is needed because the shading below is clipped to whatever is already
        // painted. Done on the target itself, it would also tint any background there.
        using var layer = target.NewLayer();
        // The layer takes over the target's transform, so the same design units land in the same
        // place on both.
        layer.Transform = target.Transform;
        var (back, belly) = Coat(kind);
        Silhouette(layer, kind, back);
        // Coat: lighter back, darker or paler belly, then markings, all kept inside the silhouette.
        layer.Blend = BlendMode.SourceAtop;
        // The rectangle reaches 10 units past the design box on each side so parts that stick out
        // are shaded too. Colour runs from the lightened back at y = 20 to a mix with 55% belly at
        // y = 80.
        layer.FillRect(-10, -10, DesignWidth + 20, DesignHeight + 20, Brush.Vertical(20, 80,
            ArtPalette.Lighten(back, 0.12f), ArtPalette.Mix(back, belly, 0.55f)));
        layer.Save();
        // Silhouette undid its own scaling when it returned, so the scale is applied again for the
        // markings. The surrounding Save and Restore keep it away from the full-box shading.
        Fit(layer, kind);
        Markings(layer, kind, back, belly);
        layer.Restore();
        // A second pass over coat and markings alike lightens the top by up to 10% and darkens
        // towards the ground by up to 25%, so markings share the same light.
        layer.FillRect(-10, -10, DesignWidth + 20, DesignHeight + 20, Brush.Vertical(0, Ground, Color.white.WithAlpha(0.1f), Color.black.WithAlpha(0.25f)));
        // Normal blending returns before the rim, which has to reach clear pixels around the
        // shape.
        layer.Blend = BlendMode.SourceOver;
        if (rim > 0) layer.Outline(rim, Color.Hex("#120D0A"));
        target.DrawLayer(layer);
    }

    /// <summary>
    /// Neighbouring segments share a triple, so nine numbers make two limbs joined at the middle
    /// point. Fewer than six draw nothing, and an incomplete triple at the end is ignored.
    /// </summary>
    static void L(Canvas2D c, Color col, params float[] j)
    {
        // Chain of tapered segments: x, y, width triples.
        for (int i = 0; i + 5 < j.Length; i += 3) c.Fill(new Path2D().Limb(j[i], j[i + 1], j[i + 2], j[i + 3], j[i + 4], j[i + 5]), col);
    }

    /// <summary>
    /// The turn is about the ellipse's own centre, so rot tilts it without moving it, and the saved
    /// transform is put back afterwards.
    /// </summary>
    static void E(Canvas2D c, Color col, float cx, float cy, float rx, float ry, float rot = 0)
    {
        if (rot == 0) { c.FillEllipse(cx, cy, rx, ry, col); return; }
        c.Save();
        c.RotateAround(rot, cx, cy);
        c.FillEllipse(cx, cy, rx, ry, col);
        c.Restore();
    }

    /// <summary>The animal's outline filled with one colour (design units, facing right).</summary>
    public static void Silhouette(Canvas2D c, AnimalKind kind, Color col)
    {
        // Fit changes the canvas transform, so it is wrapped in Save and Restore and callers get
        // their own transform back.
        c.Save();
        Fit(c, kind);
        switch (kind)
        {
            case AnimalKind.Deer: Cervid(c, col, 1f, false); Antlers(c, col, 125, 13, 1f, false); break;
            case AnimalKind.Elk: Cervid(c, col, 1.12f, true); Antlers(c, col, 125, 13, 1.35f, true); break;
            case AnimalKind.Moose: Moose(c, col); break;
            case AnimalKind.Boar: Boar(c, col); break;
            case AnimalKind.Wolf: Canid(c, col, false); break;
            case AnimalKind.Fox: Canid(c, col, true); break;
            case AnimalKind.Bear: Bear(c, col); break;
            case AnimalKind.Bison: Bison(c, col); break;
            case AnimalKind.Goat: Goat(c, col); break;
            case AnimalKind.Leopard: Leopard(c, col); break;
            case AnimalKind.Rabbit: Rabbit(c, col); break;
            case AnimalKind.Duck: Duck(c, col); break;
        }
        c.Restore();
    }

    /// <summary>Antlered animals stand a little smaller so their crowns stay inside the box.</summary>
    static void Fit(Canvas2D c, AnimalKind kind)
    {
        // Scaling about the point (80, Ground) keeps the feet on the ground and the animal
        // centred. For a deer at 0.84, an antler tip at y = -7 lands at 93 - 100 * 0.84 = 9, back
        // inside the box.
        float k = kind switch { AnimalKind.Deer => 0.84f, AnimalKind.Elk => 0.8f, AnimalKind.Moose => 0.92f, _ => 1f };
        if (k == 1f) return;
        c.Translate(80, Ground);
        c.Scale(k);
        c.Translate(-80, -Ground);
    }

    /// <summary>
    /// Deer and elk share body and legs; k enlarges only the head and muzzle, while mane thickens
    /// the neck from 15 to 19 and adds a ruff. The parts overlap in one colour, so they merge into
    /// a single outline.
    /// </summary>
    static void Cervid(Canvas2D c, Color col, float k, bool mane)
    {
        // Legs: far pair first (they read as one shape with the near pair).
        L(c, col, 98, 58, 8, 103, 76, 4.6f, 101, Ground - 1, 3.6f);
        L(c, col, 58, 56, 11, 64, 73, 5, 60, Ground - 1, 3.6f);
        L(c, col, 105, 58, 8.5f, 108, 75, 4.8f, 112, Ground - 1, 3.6f);
        L(c, col, 52, 55, 13, 47, 74, 5.2f, 52, Ground - 1, 3.6f);
        E(c, col, 80, 49, 33, 14.5f);
        E(c, col, 104, 51, 13, 14.5f);
        E(c, col, 55, 47, 14, 13.5f);
        L(c, col, 106, 46, mane ? 19 : 15, 120, 24, mane ? 12 : 9.5f);
        if (mane) E(c, col, 112, 42, 9, 13, 30);
        E(c, col, 125, 20, 9 * k, 7 * k, 15);
        L(c, col, 127, 21, 9 * k, 141, 27.5f, 5.2f * k);
        E(c, col, 117, 11, 3.2f, 7, -55);
        L(c, col, 44, 42, 5, 40, 36, 3.5f);
    }

    /// <summary>
    /// The root (x, y) has to sit on the head drawn by Cervid. Size s scales lengths and stroke
    /// width together, so an elk's 1.35 gives beams about 3.5 wide against a deer's 2.6.
    /// </summary>
    static void Antlers(Canvas2D c, Color col, float x, float y, float s, bool swept)
    {
        float w = 2.6f * s;
        // Main beam sweeps back and up, tines rise from it.
        var beam = new Path2D().MoveTo(x, y).CubicTo(x - 6 * s, y - 10 * s, x - (swept ? 20 : 14) * s, y - 12 * s, x - (swept ? 26 : 10) * s, y - (swept ? 26 : 18) * s);
        c.Stroke(beam, w, col);
        var beam2 = new Path2D().MoveTo(x + 2, y).CubicTo(x + 2 * s, y - 10 * s, x - 4 * s, y - 14 * s, x - (swept ? 12 : 2) * s, y - (swept ? 28 : 20) * s);
        c.Stroke(beam2, w * 0.85f, col);
        for (int i = 0; i < (swept ? 5 : 3); i++)
        {
            float t = 0.3f + i * (swept ? 0.15f : 0.25f);
            // Tine bases follow the straight line from root to beam tip, raised a little with t to
            // stay near the curved beam. A deer's first tine, t = 0.3, starts at (122, 6.4), and
            // its third at t = 0.8.
            float bx = x - (swept ? 26 : 10) * s * t, by = y - (swept ? 26 : 18) * s * t - 4 * s * t;
            c.StrokeLine(bx, by, bx + (swept ? 3 : 2) * s, by - 9 * s, w * 0.75f, col);
        }
        c.StrokeLine(x - 1, y - 3, x + 6 * s, y - 7 * s, w * 0.8f, col);
    }

    static void Moose(Canvas2D c, Color col)
    {
        L(c, col, 100, 58, 9, 104, 77, 5, 102, Ground - 1, 4.4f);
        L(c, col, 56, 56, 12, 62, 75, 5.5f, 58, Ground - 1, 4.4f);
        L(c, col, 107, 58, 9.5f, 110, 77, 5.2f, 114, Ground - 1, 4.4f);
        L(c, col, 50, 55, 14, 45, 75, 5.6f, 50, Ground - 1, 4.4f);
        E(c, col, 78, 47, 34, 15);
        E(c, col, 100, 42, 17, 19);          // shoulder hump
        E(c, col, 54, 47, 14, 14);
        L(c, col, 110, 40, 17, 124, 36, 13);
        E(c, col, 128, 37, 10, 8.5f, 25);
        L(c, col, 130, 40, 12, 144, 50, 9);  // long drooping muzzle
        E(c, col, 145, 51, 4.5f, 5);
        L(c, col, 126, 44, 5, 124, 58, 3);   // bell
        E(c, col, 121, 29, 3, 6, -60);
        // Palmate antlers: broad flat blades with points.
        foreach (var dir in new[] { -1f, 1f })
        {
            // Multiplying each x offset by dir mirrors the blade, so one set of numbers serves
            // both antlers.
            float bx = 126 + dir * 2, by = 27;
            var blade = new Path2D().MoveTo(bx, by).CubicTo(bx + dir * 4, by - 6, bx + dir * 12, by - 8, bx + dir * 20, by - 14);
            // Five points run from the outer end back towards the root, alternating between 18 and
            // 21 units above it, with notches at 12 between them.
            for (int i = 0; i < 5; i++) blade.LineTo(bx + dir * (20 - i * 3.6f), by - 18 - (i % 2) * 3).LineTo(bx + dir * (18 - i * 3.6f), by - 12);
            blade.LineTo(bx + dir * 2, by - 6).Close();
            c.Fill(blade, col);
            c.Stroke(blade, 1, col);
        }
        L(c, col, 42, 44, 4, 40, 50, 3);
    }

    static void Boar(Canvas2D c, Color col)
    {
        L(c, col, 100, 64, 9, 101, 80, 6, 100, Ground - 1, 5);
        L(c, col, 60, 64, 11, 64, 80, 6, 61, Ground - 1, 5);
        L(c, col, 106, 64, 9, 108, 80, 6, 109, Ground - 1, 5);
        L(c, col, 54, 63, 12, 51, 80, 6, 54, Ground - 1, 5);
        E(c, col, 80, 58, 33, 17);
        E(c, col, 102, 55, 16, 19);
        E(c, col, 58, 58, 15, 15);
        // Head slopes down to a long snout.
        c.Fill(new Path2D().MoveTo(108, 42).CubicTo(122, 44, 134, 54, 142, 62).LineTo(143, 70).CubicTo(130, 72, 116, 70, 106, 66).Close(), col);
        E(c, col, 143, 66, 2.8f, 4.5f);
        E(c, col, 114, 41, 3, 6, -30);
        // Bristly crest along the spine.
        var crest = new Path2D().MoveTo(60, 43);
        // The crest alternates by 3 units for bristles and swells by up to 4 in the middle through
        // the sine. It starts at y = 40 and peaks near 33, above the body ellipse whose top is at
        // 41.
        for (int i = 0; i < 12; i++) crest.LineTo(62 + i * 4, 40 - (i % 2) * 3 - MathF.Sin(i / 11f * MathF.PI) * 4);
        crest.LineTo(110, 44).LineTo(60, 48).Close();
        c.Fill(crest, col);
        c.Stroke(new Path2D().MoveTo(45, 55).QuadTo(40, 56, 41, 62), 2, col);
    }

    static void Canid(Canvas2D c, Color col, bool fox)
    {
        float s = fox ? 0.82f : 1f, gy = Ground - 1;
        // Shrinks heights towards the feet while x stays as written, so a fox is lower and slimmer
        // but as long as a wolf. For a fox, y = 50 becomes 92 - 42 * 0.82, about 57.6.
        float Y(float y) => gy - (gy - y) * s;
        L(c, col, 102, Y(58), 7 * s, 105, Y(76), 4 * s, 104, gy, 3.6f * s);
        L(c, col, 62, Y(57), 10 * s, 66, Y(74), 4.5f * s, 62, gy, 3.6f * s);
        L(c, col, 108, Y(58), 7 * s, 110, Y(76), 4 * s, 113, gy, 3.6f * s);
        L(c, col, 56, Y(56), 11 * s, 51, Y(74), 4.5f * s, 55, gy, 3.6f * s);
        E(c, col, 82, Y(51), 30, 12.5f * s);
        E(c, col, 104, Y(52), 11, 12.5f * s);
        E(c, col, 60, Y(50), 12, 11.5f * s);
        L(c, col, 106, Y(48), 13 * s, 118, Y(38), 10 * s);
        E(c, col, 121, Y(37), 8.5f * s, 7 * s, 8);
        // Long muzzle, pointed ears.
        L(c, col, 123, Y(38), 7.5f * s, 137, Y(42), 3.8f * s);
        c.FillPolygon(col, 114, Y(33), 117, Y(20), 122, Y(31));
        c.FillPolygon(col, 119, Y(32), 123, Y(20), 126, Y(32));
        // Tail: a wolf's hangs low and bushy, a fox's runs long and full.
        if (fox)
        {
            c.Fill(new Path2D().MoveTo(52, Y(46)).CubicTo(38, Y(44), 22, Y(52), 14, Y(64)).CubicTo(26, Y(66), 40, Y(60), 52, Y(54)).Close(), col);
        }
        else
        {
            c.Fill(new Path2D().MoveTo(52, Y(45)).CubicTo(42, Y(48), 36, Y(60), 36, Y(72)).CubicTo(42, Y(74), 46, Y(62), 54, Y(52)).Close(), col);
        }
        // Ruff at the throat.
        E(c, col, 110, Y(48), 6, 9 * s, 20);
    }

    static void Bear(Canvas2D c, Color col)
    {
        L(c, col, 100, 62, 15, 101, 80, 11, 103, Ground - 2, 10);
        L(c, col, 60, 60, 17, 62, 80, 11, 60, Ground - 2, 10);
        L(c, col, 108, 62, 14, 110, 80, 11, 113, Ground - 2, 10);
        L(c, col, 52, 60, 18, 50, 80, 11, 53, Ground - 2, 10);
        E(c, col, 80, 54, 36, 22);
        // The hump rises to y = 27, above the body's top at 32, and gives the bear its high
        // shoulder.
        E(c, col, 100, 47, 18, 20);   // shoulder hump
        E(c, col, 56, 54, 18, 20);
        L(c, col, 112, 52, 20, 124, 56, 16);
        E(c, col, 128, 56, 11, 10);
        L(c, col, 132, 58, 9, 141, 62, 6.5f);
        E(c, col, 124, 46, 4.2f, 4.2f);
        E(c, col, 39, 48, 4, 3.5f);
    }

    static void Bison(Canvas2D c, Color col)
    {
        // Front legs are thicker than the hind pair, 5.6 against 4.6 at the foot, to carry the
        // weight of the hump.
        L(c, col, 98, 62, 12, 100, 80, 7, 99, Ground - 1, 5.6f);
        L(c, col, 58, 60, 11, 62, 78, 5.2f, 58, Ground - 1, 4.6f);
        L(c, col, 105, 62, 12, 108, 80, 7, 110, Ground - 1, 5.6f);
        L(c, col, 52, 58, 12, 48, 77, 5.4f, 52, Ground - 1, 4.6f);
        E(c, col, 76, 52, 32, 16);
        // Its top is at y = 18 against 36 for the body, and the tinted ellipse in Markings is
        // placed to cover it.
        E(c, col, 100, 44, 22, 26);   // towering hump
        E(c, col, 54, 52, 13, 13);
        // Head hangs low, heavy beard and short curved horns.
        E(c, col, 122, 60, 13, 14);
        L(c, col, 126, 64, 11, 134, 72, 8);
        c.Fill(new Path2D().MoveTo(112, 64).CubicTo(114, 78, 122, 84, 126, 86).CubicTo(128, 78, 128, 72, 126, 66).Close(), col);
        c.Stroke(new Path2D().MoveTo(124, 50).CubicTo(132, 48, 134, 42, 130, 38), 3.4f, col);
        c.Stroke(new Path2D().MoveTo(44, 48).CubicTo(38, 52, 38, 62, 40, 68), 2, col);
    }

    static void Goat(Canvas2D c, Color col)
    {
        L(c, col, 98, 60, 9, 101, 76, 5.2f, 100, Ground - 1, 4.6f);
        L(c, col, 62, 58, 11, 66, 75, 5.2f, 62, Ground - 1, 4.6f);
        L(c, col, 104, 60, 9, 107, 76, 5.2f, 109, Ground - 1, 4.6f);
        L(c, col, 56, 58, 12, 52, 75, 5.4f, 56, Ground - 1, 4.6f);
        E(c, col, 80, 52, 28, 15);
        E(c, col, 100, 50, 13, 16);
        E(c, col, 60, 51, 13, 14);
        L(c, col, 104, 46, 14, 116, 30, 10);
        E(c, col, 120, 28, 8, 7, 25);
        L(c, col, 123, 31, 7.5f, 131, 38, 4.5f);
        // Beard, and short horns curving back.
        c.FillPolygon(col, 120, 34, 127, 38, 122, 48);
        c.Stroke(new Path2D().MoveTo(117, 22).CubicTo(114, 14, 108, 12, 104, 16), 3, col);
        E(c, col, 113, 23, 2.4f, 5, -60);
        // Shaggy skirt under the belly.
        var skirt = new Path2D().MoveTo(58, 60);
        // Points alternate between y = 66 and 70. The belly ends at 67, so only the lower ones
        // hang out as tufts.
        for (int i = 0; i < 10; i++) skirt.LineTo(60 + i * 4.6f, 66 + (i % 2) * 4);
        skirt.LineTo(106, 58).Close();
        c.Fill(skirt, col);
        L(c, col, 48, 46, 4, 45, 42, 3);
    }

    static void Leopard(Canvas2D c, Color col)
    {
        L(c, col, 102, 62, 10, 104, 78, 6, 106, Ground - 2, 6.5f);
        L(c, col, 60, 60, 12, 64, 76, 6, 60, Ground - 2, 6.5f);
        L(c, col, 108, 62, 10, 110, 78, 6, 113, Ground - 2, 6.5f);
        L(c, col, 54, 60, 13, 50, 77, 6, 54, Ground - 2, 6.5f);
        E(c, col, 82, 58, 32, 12.5f);
        E(c, col, 104, 56, 11, 12);
        E(c, col, 58, 56, 12, 12);
        L(c, col, 108, 54, 12, 118, 50, 10);
        E(c, col, 123, 49, 9, 8);
        L(c, col, 126, 51, 7, 133, 53, 4.5f);
        E(c, col, 118, 41, 2.8f, 3.2f, -20);
        E(c, col, 124, 41, 2.8f, 3.2f, 20);
        // Thick long tail curling up at the end.
        c.Stroke(new Path2D().MoveTo(48, 54).CubicTo(28, 60, 16, 74, 20, 84).CubicTo(22, 90, 30, 88, 28, 80), 7, col);
    }

    static void Rabbit(Canvas2D c, Color col)
    {
        E(c, col, 78, 70, 28, 20);
        // The haunch overlaps the body and hind foot, joining them into one crouched shape; there
        // are no separate standing hind legs.
        E(c, col, 62, 80, 18, 13);            // haunch
        L(c, col, 54, 88, 9, 80, 91, 6);      // hind foot
        L(c, col, 98, 74, 6, 100, 90, 4.5f);  // front leg
        E(c, col, 104, 90, 5, 2.6f);
        E(c, col, 104, 52, 14, 12);
        L(c, col, 112, 54, 8, 118, 57, 5);
        L(c, col, 98, 44, 6, 88, 14, 5.5f);   // long ears
        L(c, col, 103, 43, 6, 98, 12, 5.5f);
        E(c, col, 50, 64, 7, 7);
    }

    static void Duck(Canvas2D c, Color col)
    {
        // Floating: boat-shaped body, tail tip up, head on a short neck.
        c.Fill(new Path2D().MoveTo(30, 58).CubicTo(40, 76, 100, 82, 120, 66).CubicTo(124, 58, 116, 48, 100, 46)
            .CubicTo(80, 42, 54, 46, 40, 50).LineTo(24, 46).Close(), col);
        L(c, col, 108, 52, 13, 114, 30, 10);
        E(c, col, 118, 26, 10, 9);
        c.Fill(new Path2D().MoveTo(125, 24).CubicTo(132, 24, 140, 27, 142, 30).CubicTo(138, 32, 130, 32, 124, 31).Close(), col);
    }

    /// <summary>
    /// Expects SourceAtop blending and the scale from Fit to be set already. Many shapes here are
    /// deliberately larger than the part they colour and rely on being cut off at the silhouette;
    /// with normal blending the rectangles would show as boxes.
    /// </summary>
    static void Markings(Canvas2D c, AnimalKind kind, Color back, Color belly)
    {
        var dark = ArtPalette.Darken(back, 0.45f);
        switch (kind)
        {
            case AnimalKind.Deer:
                c.FillEllipse(80, 60, 30, 5, belly.WithAlpha(0.55f));
                c.FillEllipse(44, 41, 4, 5, Color.white);
                c.FillEllipse(134, 28, 5, 2.2f, Color.white.WithAlpha(0.7f));
                break;
            case AnimalKind.Elk:
                c.FillEllipse(112, 40, 14, 18, dark.WithAlpha(0.8f));
                c.FillEllipse(50, 46, 10, 11, Color.Hex("#E8D5B0").WithAlpha(0.8f));
                break;
            case AnimalKind.Fox:
                c.FillEllipse(18, 63, 6, 4, Color.white);
                // Both dark boxes start at y = 76, below the fox's body and tail, so they colour
                // only the lower legs.
                c.FillRect(90, 76, 30, 20, Color.Hex("#1E1410"));
                c.FillEllipse(118, 43, 10, 6, belly.WithAlpha(0.9f));
                c.FillRect(40, 76, 30, 20, Color.Hex("#1E1410"));
                break;
            case AnimalKind.Wolf:
                c.FillEllipse(124, 42, 10, 4, belly.WithAlpha(0.7f));
                c.FillEllipse(84, 60, 28, 4, belly.WithAlpha(0.5f));
                break;
            case AnimalKind.Leopard:
            {
                // The constant seed keeps the coat the same from one painting to the next. Each
                // spot depends on the order of the Range calls, so adding one in the loop moves
                // the spots that follow.
                var rnd = new ArtRandom(9);
                var spot = Color.Hex("#4A4A4A");
                for (int i = 0; i < 40; i++)
                {
                    // The range is wider than the body, and spots that fall outside the silhouette
                    // disappear.
                    float x = rnd.Range(30, 132), y = rnd.Range(42, 80);
                    float r = rnd.Range(1.8f, 2.8f);
                    // Rosettes: a broken ring round a paler centre.
                    for (int k = 0; k < 3; k++)
                    {
                        // The three angles are picked independently, so dots may overlap or leave
                        // gaps and the rings come out uneven.
                        float a = rnd.Range(0, 360) * MathF.PI / 180f;
                        c.FillCircle(x + r * MathF.Cos(a), y + r * MathF.Sin(a), r * 0.45f, spot);
                    }
                }
                // Painted after the spots so that it fades them along the belly.
                c.FillEllipse(84, 64, 26, 4, belly.WithAlpha(0.6f));
                break;
            }
            case AnimalKind.Bison:
                c.FillEllipse(104, 40, 22, 24, Color.Hex("#7A5A3A").WithAlpha(0.7f));
                break;
            case AnimalKind.Duck:
                c.FillEllipse(116, 28, 13, 12, Color.Hex("#1F6B3A"));
                // Order matters here: the white collar and then the yellow bill go over the green
                // head, and the bill's box overlaps the green from x = 122.
                c.FillRect(104, 36, 20, 3, Color.white);
                c.FillRect(122, 20, 24, 14, Color.Hex("#E8B020"));
                c.FillEllipse(70, 58, 24, 7, Color.Hex("#D8D2C8").WithAlpha(0.8f));
                break;
            case AnimalKind.Boar:
                c.Stroke(new Path2D().MoveTo(136, 66).QuadTo(136, 58, 131, 55), 2.2f, Color.Hex("#F2EEE4"));
                break;
            case AnimalKind.Bear:
                c.FillEllipse(136, 60, 7, 4, Color.Hex("#A88260").WithAlpha(0.6f));
                break;
            case AnimalKind.Moose:
                // Antlers are tinted by position alone. This box stops at y = 28.5, about where
                // the head begins, and the next one at 22, just above the shoulder hump, whose top
                // is at 23.
                c.FillRect(106, 0, 50, 28.5f, Color.Hex("#C9B28A").WithAlpha(0.85f));
                c.FillRect(0, 0, 106, 22, Color.Hex("#C9B28A").WithAlpha(0.85f));
                break;
            case AnimalKind.Goat:
                // The box ends at y = 20.5, just above the top of the head, so it darkens the
                // horns and leaves the face pale.
                c.FillPolygon(Color.Hex("#1E1A14"), 100, 0, 119, 0, 119, 20.5f, 100, 20.5f);
                // These two boxes start at y = 86, where only the legs remain, and so paint the
                // hooves.
                c.FillRect(90, 86, 40, 10, Color.Hex("#3A3530"));
                c.FillRect(40, 86, 40, 10, Color.Hex("#3A3530"));
                break;
            case AnimalKind.Rabbit:
                c.FillEllipse(50, 64, 6, 6, Color.white);
                c.FillEllipse(82, 80, 20, 6, belly.WithAlpha(0.6f));
                break;
        }
    }
}
