/*
 * Paints head-and-shoulders portraits for three kinds of gear. Paint picks the kind from the
 * wrapped group number; PaintFace, PaintMask and PaintHelmet wrap the id and pass a drawing
 * delegate to Portrait, which owns the canvas and adds outline and shadow at the end. The delegate
 * layers parts from back to front: bust, head and features, then hair, mask or headwear. Shapes
 * share one coordinate frame, with the face centred on x = 50 and the eyes near y = 47, so moving
 * one means checking those that overlap it. This class caches nothing; a call paints a new
 * texture.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Gear portraits (head and shoulders, 100×100 design box): faces, masks and headwear. Group 0 is faces,
/// 1 masks, 2 helmets and hats; other groups wrap onto those three. Ids wrap onto the variants of a group.
/// </summary>
public static class GearPainter
{
    /// <summary>
    /// HairTop has no branch for Bald, so the scalp stays bare, and Features then takes the brow
    /// colour from the skin instead of the hair.
    /// </summary>
    public enum Hair { Short, Swept, Long, Bald, Shaved, Sides }
    /// <summary>
    /// Full and Long share an outline that differs in length, Short and Neat one that differs by a
    /// mouth opening; None has no branch in Beards.
    /// </summary>
    public enum Beard { None, Stubble, Full, Short, Long, Neat }

    /// <summary>
    /// Describes a person to the drawing methods. PaintMask and PaintHelmet derive their wearer
    /// through a with expression, which copies the record, so the entries in Faces keep their
    /// values.
    /// </summary>
    public sealed record Face(string Name, Color Skin, Color HairColor, Hair Hair, Beard Beard, Color Jacket,
        bool Wrinkles = false, bool Scar = false, bool EyePatch = false, bool Earring = false);

    /// <summary>
    /// The position is the id that PaintFace uses, so inserting an entry shifts the later
    /// portraits. Entry 0 also wears the masks and entry 1 the headwear; changing either alters
    /// those portraits too.
    /// </summary>
    public static readonly Face[] Faces =
    [
        new("Rookie", Color.Hex("#F1C6A0"), Color.Hex("#5A3A22"), Hair.Short, Beard.None, Color.Hex("#4A5238")),
        new("Weathered Guide", Color.Hex("#C98E62"), Color.Hex("#6E6256"), Hair.Short, Beard.Stubble, Color.Hex("#6B4F33"), Wrinkles: true),
        new("Red Beard", Color.Hex("#F4CDB0"), Color.Hex("#B8461E"), Hair.Swept, Beard.Full, Color.Hex("#3D4A5C")),
        new("Northern Scout", Color.Hex("#EFD2BC"), Color.Hex("#E0BE6A"), Hair.Long, Beard.Short, Color.Hex("#5E6B78")),
        new("Silver Fox", Color.Hex("#D9A67E"), Color.Hex("#C9CED3"), Hair.Swept, Beard.Short, Color.Hex("#2F3640"), Wrinkles: true),
        new("Scarred Tracker", Color.Hex("#8D5A3A"), Color.Hex("#1E1612"), Hair.Shaved, Beard.Stubble, Color.Hex("#3F4A2A"), Scar: true),
        new("Old Trapper", Color.Hex("#E6B89A"), Color.Hex("#EDEDED"), Hair.Sides, Beard.Long, Color.Hex("#7A5A36"), Wrinkles: true),
        new("Living Legend", Color.Hex("#6B4229"), Color.Hex("#15100C"), Hair.Short, Beard.Neat, Color.Hex("#1F2A36"), EyePatch: true, Earring: true),
    ];

    /// <summary>
    /// The index selects the case in PaintMask: a name appended here without a new case there falls
    /// into the default branch and shows the skull gaiter. Helmets is paired with PaintHelmet in
    /// the same way.
    /// </summary>
    public static readonly string[] Masks = ["No Mask", "Camo Paint", "Leaf Veil", "Balaclava", "Ghillie Hood", "Snow Wrap", "Skull Gaiter"];
    public static readonly string[] Helmets = ["Bare Head", "Trucker Cap", "Blaze Beanie", "Bush Hat", "Fur Trapper Hat", "Tactical Helmet", "Night Vision Rig"];

    public static int VariantCount(int groupId) => Mod(groupId, 3) switch { 0 => Faces.Length, 1 => Masks.Length, _ => Helmets.Length };

    /// <summary>Gear <paramref name="id"/> of group <paramref name="groupId"/>.</summary>
    public static Texture2D Paint(int groupId, int id, int size = 128) => Mod(groupId, 3) switch
    {
        0 => PaintFace(id, size),
        1 => PaintMask(id, size),
        _ => PaintHelmet(id, size),
    };

    public static Texture2D PaintFace(int id, int size = 128)
    {
        var f = Faces[Mod(id, Faces.Length)];
        return Portrait(size, "Face" + id, (c, b) =>
        {
            Bust(c, b, f);
            Head(c, b, f);
            HairTop(c, b, f);
        });
    }

    public static Texture2D PaintMask(int id, int size = 128)
    {
        int v = Mod(id, Masks.Length);
        var f = Faces[0] with { Jacket = Color.Hex("#3F4A2A") };
        return Portrait(size, "Mask" + id, (c, b) =>
        {
            Bust(c, b, f);
            // Unlike in PaintHelmet, the head is left to the variants: CamoPaint paints its own
            // with stripes, and Balaclava does without one.
            switch (v)
            {
                case 0: Head(c, b, f); HairTop(c, b, f); break;
                case 1: CamoPaint(c, b, f); break;
                case 2: LeafVeil(c, b, f); break;
                case 3: Balaclava(c, b, f); break;
                case 4: Ghillie(c, b, f); break;
                case 5: SnowWrap(c, b, f); break;
                default: SkullGaiter(c, b, f); break;
            }
        });
    }

    public static Texture2D PaintHelmet(int id, int size = 128)
    {
        int v = Mod(id, Helmets.Length);
        var f = Faces[1] with { Jacket = Color.Hex("#4A5238"), Hair = Hair.Short };
        return Portrait(size, "Helmet" + id, (c, b) =>
        {
            Bust(c, b, f);
            Head(c, b, f);
            switch (v)
            {
                // Hair is drawn for the bare head alone, so that none sticks out from under the
                // headwear.
                case 0: HairTop(c, b, f); break;
                case 1: Cap(c, b); break;
                case 2: Beanie(c, b); break;
                case 3: BushHat(c, b); break;
                case 4: FurHat(c, b); break;
                case 5: TacticalHelmet(c, b, false); break;
                default: TacticalHelmet(c, b, true); break;
            }
        });
    }

    /// <summary>
    /// The % operator keeps the sign of the left operand, so -1 % 3 is -1; adding m and taking the
    /// remainder again yields 2. For positive m the result lies in 0 to m - 1, so negative ids
    /// still index the arrays.
    /// </summary>
    static int Mod(int v, int m) => ((v % m) + m) % m;

    static Texture2D Portrait(int size, string name, Action<Canvas2D, PartPainter> draw)
    {
        using var c = new Canvas2D(size, size);
        c.FitDesign(100, 100, size * 0.03f);
        using var b = new PartPainter(c) { EdgeWidth = 1.2f };
        draw(c, b);
        // Both effects work on what has been painted so far, so they follow the drawing. The
        // outline comes first so that the shadow is cast by the outlined figure.
        c.Outline(1.2f, ArtPalette.Ink);
        c.DropShadow(0.8f, 2, 3, Color.black.WithAlpha(0.45f));
        return c.ToTexture(name);
    }

    static Brush V(float y0, float y1, Color top, Color bottom) => Brush.Vertical(y0, y1, top, bottom);
    static Brush V(float y0, float y1, string top, string bottom) => Brush.Vertical(y0, y1, Color.Hex(top), Color.Hex(bottom));
    static Color Dk(Color c, float t) => ArtPalette.Darken(c, t);
    static Color Lt(Color c, float t) => ArtPalette.Lighten(c, t);

    /// <summary>
    /// Head outline, x 29 to 71 and y 19 to 73, symmetric about x = 50. Head and CamoPaint both
    /// fill it, and the ears, hairlines and beards are fitted to its edge by plain numbers, so a
    /// change here has to be carried into them.
    /// </summary>
    static Path2D HeadPath() => new Path2D().MoveTo(50, 19).CubicTo(63.5f, 19, 72, 30, 71, 45).CubicTo(70, 61, 60, 73, 50, 73)
        .CubicTo(40, 73, 30, 61, 29, 45).CubicTo(28, 30, 36.5f, 19, 50, 19).Close();

    static void Bust(Canvas2D c, PartPainter b, Face f)
    {
        // The neck starts at y 62, inside the head outline that ends at 73, so Bust has to run
        // before the head. It is darker at the top, like a shadow under the chin.
        b.Part(new Path2D().RoundRect(40, 62, 20, 22, 4), V(62, 84, Dk(f.Skin, 0.3f), Dk(f.Skin, 0.15f)), Finish.Flat);
        var jacket = new Path2D().MoveTo(4, 100).CubicTo(6, 86, 18, 80, 36, 77).LineTo(50, 86).LineTo(64, 77).CubicTo(82, 80, 94, 86, 96, 100).Close();
        b.Part(jacket, V(76, 100, Lt(f.Jacket, 0.1f), Dk(f.Jacket, 0.35f)), Finish.Matte);
        b.Part(new Path2D().Polygon(36, 77, 50, 86, 46, 96, 30, 84).Polygon(64, 77, 70, 84, 54, 96, 50, 86), V(76, 96, Lt(f.Jacket, 0.25f), f.Jacket), Finish.Matte);
    }

    static void Head(Canvas2D c, PartPainter b, Face f)
    {
        // Ears go first: the head painted next covers their inner halves, and the rest sticks out
        // on both sides.
        b.Part(new Path2D().Ellipse(29.5f, 48, 4.5f, 7).Ellipse(70.5f, 48, 4.5f, 7), V(41, 55, f.Skin, Dk(f.Skin, 0.25f)), Finish.Flat);
        b.Part(HeadPath(), Brush.Radial(44, 38, 40, Lt(f.Skin, 0.12f), Dk(f.Skin, 0.22f)), Finish.Flat);
        // Features precede the beard, which then covers the mouth; the solid beard branches
        // therefore draw the mouth again.
        Features(c, f);
        Beards(c, b, f);
        if (f.Earring) c.FillCircle(29, 56, 1.8f, ArtPalette.Gold);
    }

    /// <summary>
    /// Draws eyes, brows and patch, then stops if eyesOnly is set. CamoPaint uses that to draw its
    /// own mouth, Balaclava because the hood hides the rest, and Ghillie to bring the eyes back
    /// over its shadow.
    /// </summary>
    static void Features(Canvas2D c, Face f, bool eyesOnly = false)
    {
        var ink = Color.Hex("#1B1410");
        // A red value above 0.7 marks light hair, whose brows are darkened more: #C9CED3 has 0.79
        // and gets 0.15, while #6E6256 at 0.43 gets 0.05.
        var browC = f.Hair == Hair.Bald ? Dk(f.Skin, 0.5f) : Dk(f.HairColor, f.HairColor.r > 0.7f ? 0.15f : 0.05f);
        foreach (var x in new[] { 41.5f, 58.5f })
        {
            bool patched = f.EyePatch && x > 50;
            if (!patched)
            {
                c.FillEllipse(x, 47, 4, 2.4f, Color.Hex("#F7F3EE"));
                c.FillCircle(x + 0.4f, 47.2f, 1.9f, ink);
                c.FillCircle(x + 0.9f, 46.5f, 0.6f, Color.white);
            }
            float dir = x < 50 ? -1 : 1;
            c.StrokeLine(x + 4.5f * dir, 42.4f, x - 4.5f * dir, 41, f.Wrinkles ? 2.6f : 2.2f, browC);
        }
        if (f.EyePatch)
        {
            // The strap passes through about (58.5, 48), so the patch drawn after it sits on the
            // line. The eye there was skipped in the loop, while its brow is kept.
            c.StrokeLine(30, 38, 70, 52, 1.6f, ink);
            c.FillEllipse(58.5f, 47, 5.5f, 4.5f, ink);
        }
        if (eyesOnly) return;
        c.Stroke(new Path2D().MoveTo(50, 47).QuadTo(48, 54, 47.5f, 56).QuadTo(50, 58, 52.5f, 56.5f), 1.4f, Dk(f.Skin, 0.35f));
        c.Stroke(new Path2D().MoveTo(44.5f, 63).QuadTo(50, 65.5f, 55.5f, 63), 1.8f, Dk(f.Skin, 0.45f));
        if (f.Wrinkles)
        {
            c.StrokeArc(36, 48, 5, 100, 60, 0.8f, Dk(f.Skin, 0.3f));
            c.StrokeArc(64, 48, 5, 20, 60, 0.8f, Dk(f.Skin, 0.3f));
            c.StrokeLine(44, 35.5f, 56, 35.5f, 0.8f, Dk(f.Skin, 0.25f));
        }
        if (f.Scar)
        {
            c.StrokeLine(37, 38, 45, 55, 1.6f, Color.Hex("#E8A7A0"));
            for (int i = 0; i < 3; i++) c.StrokeLine(38 + i * 3, 43 + i * 5.5f, 42 + i * 3, 42 + i * 5.5f, 0.9f, Color.Hex("#E8A7A0"));
        }
    }

    static void Beards(Canvas2D c, PartPainter b, Face f)
    {
        var hc = f.HairColor;
        switch (f.Beard)
        {
            case Beard.Stubble:
                c.Save();
                // Lowered opacity lets the skin show through as stubble; Save and Restore keep it
                // from affecting later parts.
                c.Opacity = 0.35f;
                c.Fill(new Path2D().MoveTo(31, 52).CubicTo(33, 66, 42, 73, 50, 73).CubicTo(58, 73, 67, 66, 69, 52).CubicTo(64, 60, 58, 60, 50, 60).CubicTo(42, 60, 36, 60, 31, 52).Close(), hc);
                c.Restore();
                break;
            case Beard.Full:
            case Beard.Long:
            {
                // One outline serves both lengths: len sets the lowest point, the end of the
                // gradient and, less 4, the end of the hair strokes. At 92 the beard hangs over
                // the jacket, whose neckline dips to 86.
                float len = f.Beard == Beard.Long ? 92 : 82;
                var beard = new Path2D().MoveTo(30, 48).CubicTo(30, 66, 38, len, 50, len).CubicTo(62, len, 70, 66, 70, 48)
                    .CubicTo(66, 58, 60, 59, 56, 61).CubicTo(54, 59, 46, 59, 44, 61).CubicTo(40, 59, 34, 58, 30, 48).Close();
                b.Part(beard, V(48, len, Lt(hc, 0.1f), Dk(hc, 0.3f)), Finish.Flat, (cv, box) =>
                {
                    for (int i = 0; i < 7; i++) cv.StrokeLine(38 + i * 4, 64, 39 + i * 3.5f, len - 4, 0.8f, Dk(hc, 0.35f).WithAlpha(0.6f));
                });
                c.Stroke(new Path2D().MoveTo(44.5f, 63.5f).QuadTo(50, 65.5f, 55.5f, 63.5f), 1.6f, Dk(hc, 0.55f));
                break;
            }
            case Beard.Short:
            case Beard.Neat:
            {
                var beard = new Path2D().MoveTo(31, 52).CubicTo(32, 67, 41, 76, 50, 76).CubicTo(59, 76, 68, 67, 69, 52)
                    .CubicTo(66, 60, 60, 60, 57, 62).CubicTo(54, 60, 46, 60, 43, 62).CubicTo(40, 60, 34, 60, 31, 52).Close();
                // The ellipse lies inside the beard outline, so the even-odd rule below turns it
                // into an opening that shows the skin. Without it the path is a single contour and
                // the rule changes nothing.
                if (f.Beard == Beard.Neat) beard.Ellipse(50, 66.5f, 5.5f, 2.2f);
                b.Part(beard, V(52, 76, hc, Dk(hc, 0.3f)), Finish.Flat, rule: FillRule.EvenOdd);
                c.Stroke(new Path2D().MoveTo(44.5f, 63.5f).QuadTo(50, 65.5f, 55.5f, 63.5f), 1.6f, Dk(f.Skin, 0.5f));
                break;
            }
        }
    }

    static void HairTop(Canvas2D c, PartPainter b, Face f)
    {
        var hc = f.HairColor;
        var paint = V(15, 45, Lt(hc, 0.15f), Dk(hc, 0.25f));
        // Short, Swept and Long run up one side, over the crown and back along the hairline, which
        // leaves the face open.
        switch (f.Hair)
        {
            case Hair.Short:
                b.Part(new Path2D().MoveTo(29, 44).CubicTo(26, 22, 40, 14, 52, 15).CubicTo(66, 15, 75, 24, 71, 44)
                    .CubicTo(69, 34, 66, 30, 62, 28).CubicTo(52, 32, 40, 30, 34, 28).CubicTo(31, 32, 30, 36, 29, 44).Close(), paint, Finish.Satin);
                break;
            case Hair.Swept:
                b.Part(new Path2D().MoveTo(29, 46).CubicTo(24, 22, 40, 12, 54, 13).CubicTo(70, 14, 78, 26, 71, 46)
                    .CubicTo(70, 34, 64, 27, 56, 26).CubicTo(48, 30, 40, 33, 32, 32).CubicTo(30, 36, 29.5f, 40, 29, 46).Close(), paint, Finish.Satin);
                c.Stroke(new Path2D().MoveTo(38, 22).QuadTo(52, 16, 66, 24), 1, Dk(hc, 0.35f));
                break;
            case Hair.Long:
                b.Part(new Path2D().MoveTo(27, 70).CubicTo(22, 40, 28, 14, 50, 14).CubicTo(72, 14, 78, 40, 73, 70)
                    .LineTo(69, 70).CubicTo(71, 50, 70, 34, 62, 28).CubicTo(52, 33, 42, 31, 36, 28).CubicTo(30, 36, 29, 50, 31, 70).Close(), paint, Finish.Satin);
                break;
            case Hair.Shaved:
                c.Save();
                c.Opacity = 0.45f;
                c.Fill(new Path2D().MoveTo(29.5f, 40).CubicTo(29, 24, 40, 19, 50, 19).CubicTo(60, 19, 71, 24, 70.5f, 40).CubicTo(64, 30, 36, 30, 29.5f, 40).Close(), hc);
                c.Restore();
                break;
            case Hair.Sides:
                b.Part(new Path2D().MoveTo(28, 52).CubicTo(26, 40, 28, 32, 33, 29).LineTo(35, 44).Close()
                    .MoveTo(72, 52).CubicTo(74, 40, 72, 32, 67, 29).LineTo(65, 44).Close(), paint, Finish.Flat);
                c.StrokeArc(50, 30, 14, 200, 140, 0.8f, Dk(f.Skin, 0.25f));
                break;
        }
    }

    // ------------------------------------------------------------------ masks

    static void CamoPaint(Canvas2D c, PartPainter b, Face f)
    {
        // Repeats the ears and head fill of Head instead of calling it, because the stripes have
        // to go into the head part itself, before the eyes are drawn.
        b.Part(new Path2D().Ellipse(29.5f, 48, 4.5f, 7).Ellipse(70.5f, 48, 4.5f, 7), V(41, 55, f.Skin, Dk(f.Skin, 0.25f)), Finish.Flat);
        b.Part(HeadPath(), Brush.Radial(44, 38, 40, Lt(f.Skin, 0.12f), Dk(f.Skin, 0.22f)), Finish.Flat, (cv, box) =>
        {
            var green = Color.Hex("#3F5A2A"); var black = Color.Hex("#1A1C14"); var loam = Color.Hex("#6B5A36");
            cv.Fill(new Path2D().Polygon(26, 36, 74, 30, 74, 40, 26, 46), green);
            cv.Fill(new Path2D().Polygon(26, 52, 74, 44, 74, 52, 26, 60), black);
            cv.Fill(new Path2D().Polygon(26, 62, 74, 56, 74, 62, 26, 70), loam);
            cv.Fill(new Path2D().Polygon(40, 66, 62, 64, 60, 74, 42, 74), green);
        });
        Features(c, f, eyesOnly: true);
        c.Stroke(new Path2D().MoveTo(44.5f, 63).QuadTo(50, 65.5f, 55.5f, 63), 1.8f, Color.Hex("#1A1C14"));
        HairTop(c, b, f);
    }

    static void LeafVeil(Canvas2D c, PartPainter b, Face f)
    {
        Head(c, b, f);
        // The fixed seed makes the veil repeat from call to call. A skipped leaf takes no turn or
        // colour draw, so altering a skip test or a range also rearranges the leaves after it.
        var rnd = new ArtRandom(11);
        var cols = new[] { Color.Hex("#4E6B22"), Color.Hex("#6E8A34"), Color.Hex("#3A4A1C"), Color.Hex("#8A7A3A") };
        // Leaves hang from a band at the brow; the eyes stay clear.
        for (int row = 0; row < 6; row++)
            for (int i = 0; i < 7; i++)
            {
                float x = 27 + i * 7.5f + (row % 2) * 3.5f + rnd.Range(-1.5f, 1.5f), y = 26 + row * 9 + rnd.Range(-1.5f, 1.5f);
                // Row 2 hangs at about y 44, level with the eyes, so its leaves between x 34 and
                // 66 are left out.
                if (row == 2 && x > 34 && x < 66) continue;
                if (x < 25 || x > 75) continue;
                c.Save();
                c.RotateAround(rnd.Range(-30, 30), x, y);
                b.Part(new Path2D().MoveTo(x, y - 6).CubicTo(x + 5, y - 2, x + 4, y + 4, x, y + 7).CubicTo(x - 4, y + 4, x - 5, y - 2, x, y - 6).Close(),
                    cols[rnd.Int(cols.Length)], Finish.Matte);
                c.Restore();
            }
        // Goes on last to cover the upper ends of the first row, which hangs from about y 26.
        b.Part(new Path2D().RoundRect(27, 20, 46, 7, 3), V(20, 27, "#5A4A2E", "#3A2E1C"), Finish.Matte);
    }

    static void Balaclava(Canvas2D c, PartPainter b, Face f)
    {
        var knit = Color.Hex("#25282C");
        // The rounded rectangle is the eye slot; under the even-odd rule given to Part it becomes
        // a hole in the hood.
        var hood = new Path2D().MoveTo(50, 15).CubicTo(66, 15, 74, 28, 73, 46).CubicTo(72, 64, 66, 78, 50, 80).CubicTo(34, 78, 28, 64, 27, 46).CubicTo(26, 28, 34, 15, 50, 15).Close()
            .RoundRect(34, 41, 32, 12, 6);
        b.Part(hood, V(15, 80, Lt(knit, 0.15f), Dk(knit, 0.3f)), Finish.Satin, (cv, box) =>
        {
            for (float x = 28; x < 74; x += 3.2f) cv.StrokeLine(x, 14, x, 82, 0.7f, Color.black.WithAlpha(0.3f));
        }, FillRule.EvenOdd);
        c.Save();
        // DestinationOver paints behind what is already there, so the skin fills the empty slot
        // and leaves the hood's edge untouched. This works because Head is not called and the neck
        // from Bust starts lower, at y 62.
        c.Blend = BlendMode.DestinationOver;
        c.FillRoundRect(34, 41, 32, 12, 6, f.Skin);
        c.Restore();
        Features(c, f, eyesOnly: true);
    }

    static void Ghillie(Canvas2D c, PartPainter b, Face f)
    {
        Head(c, b, f);
        c.Save();
        // Darkens the face, eyes included, which is why Features runs a second time afterwards.
        c.Opacity = 0.45f;
        c.FillEllipse(50, 45, 22, 27, Color.Hex("#1A1C12"));
        c.Restore();
        Features(c, f, eyesOnly: true);
        var rnd = new ArtRandom(5);
        var cols = new[] { Color.Hex("#5A6B2E"), Color.Hex("#7A7A3A"), Color.Hex("#3E4A22"), Color.Hex("#8A6E3E"), Color.Hex("#2E3618") };
        // Strands fall from the crown over the sides and shoulders, leaving the face in shadow.
        for (int i = 0; i < 90; i++)
        {
            // Roots lie on an arc over the crown: -90 degrees is the top, and the range from -200
            // to 20 reaches slightly below the centre on both sides.
            float a = rnd.Range(-200, 20) * MathF.PI / 180f;
            float r = rnd.Range(24, 30);
            float x0 = 50 + MathF.Cos(a) * r * 0.9f, y0 = 44 + MathF.Sin(a) * r;
            if (y0 > 36 && MathF.Abs(x0 - 50) < 18) continue;
            float len = rnd.Range(10, 26);
            // The end drifts by up to 5 units either way plus 3 away from the centre, so the
            // strands spread outwards overall: from x0 = 30 it lands between 22 and 32.
            float x1 = x0 + rnd.Range(-5, 5) + (x0 < 50 ? -3 : 3), y1 = y0 + len;
            c.Stroke(new Path2D().MoveTo(x0, y0).QuadTo((x0 + x1) / 2 + rnd.Range(-3, 3), (y0 + y1) / 2, x1, y1), rnd.Range(1.6f, 3), cols[rnd.Int(cols.Length)]);
        }
    }

    static void SnowWrap(Canvas2D c, PartPainter b, Face f)
    {
        Head(c, b, f);
        var wrapTop = Color.Hex("#F4F7F9"); var wrapDark = Color.Hex("#A9B5BF");
        // The upper wrap ends between y 37 and 44 and the lower one starts at about 53, so the
        // eyes drawn by Head stay visible in the gap.
        b.Part(new Path2D().MoveTo(27, 44).CubicTo(25, 22, 38, 13, 50, 13).CubicTo(62, 13, 75, 22, 73, 44).CubicTo(66, 38, 60, 37, 50, 37).CubicTo(40, 37, 34, 38, 27, 44).Close(),
            V(13, 44, wrapTop, wrapDark), Finish.Matte, (cv, box) =>
            {
                for (int i = 0; i < 4; i++) cv.Stroke(new Path2D().MoveTo(27, 26 + i * 5).QuadTo(50, 18 + i * 5, 73, 26 + i * 5), 0.8f, wrapDark);
            });
        b.Part(new Path2D().MoveTo(26, 53).CubicTo(38, 57, 62, 57, 74, 53).CubicTo(76, 70, 66, 84, 50, 86).CubicTo(34, 84, 24, 70, 26, 53).Close(),
            V(53, 86, wrapTop, wrapDark), Finish.Matte, (cv, box) =>
            {
                for (int i = 0; i < 4; i++) cv.Stroke(new Path2D().MoveTo(26, 60 + i * 6).QuadTo(50, 66 + i * 6, 74, 60 + i * 6), 0.8f, wrapDark);
            });
    }

    static void SkullGaiter(Canvas2D c, PartPainter b, Face f)
    {
        Head(c, b, f);
        HairTop(c, b, f);
        // Painted over the finished face from about y 50 downwards, so it hides the mouth while
        // the eyes, which end above that, remain.
        var g = new Path2D().MoveTo(27, 50).CubicTo(40, 53, 60, 53, 73, 50).CubicTo(75, 70, 68, 86, 50, 88).CubicTo(32, 86, 25, 70, 27, 50).Close();
        b.Part(g, V(50, 88, "#2A2D31", "#0E1012"), Finish.Satin, (cv, box) =>
        {
            var bone = Color.Hex("#E9E4D8");
            cv.FillEllipse(42, 58, 4, 2.6f, bone);
            cv.FillEllipse(58, 58, 4, 2.6f, bone);
            cv.FillPolygon(bone, 48, 60, 52, 60, 50, 64);
            cv.FillRoundRect(36, 66, 28, 9, 3, bone);
            // Six upright lines from x 39.5 to 60.5 and one across at y 70.5 divide the bone plate
            // into two rows of seven teeth.
            for (int i = 0; i < 6; i++) cv.StrokeLine(39.5f + i * 4.2f, 66, 39.5f + i * 4.2f, 75, 1, Color.Hex("#1A1C1F"));
            cv.StrokeLine(36, 70.5f, 64, 70.5f, 1, Color.Hex("#1A1C1F"));
        });
    }

    // ------------------------------------------------------------------ headwear

    static void Cap(Canvas2D c, PartPainter b)
    {
        var crown = new Path2D().MoveTo(27, 40).CubicTo(26, 20, 38, 12, 50, 12).CubicTo(62, 12, 74, 20, 73, 40).Close();
        b.Part(crown, V(12, 40, "#E36A1E", "#9A3E0A"), Finish.Satin, (cv, box) =>
        {
            // Mesh back panel and a front patch.
            for (float x = 58; x < 76; x += 2.4f) cv.StrokeLine(x, 12, x, 42, 0.7f, Color.black.WithAlpha(0.35f));
            for (float y = 14; y < 42; y += 2.4f) cv.StrokeLine(58, y, 76, y, 0.7f, Color.black.WithAlpha(0.35f));
            cv.FillRoundRect(37, 22, 16, 10, 2, Color.Hex("#F4F1E8"));
            cv.Fill(new Path2D().Star(45, 27, 4, 1.7f, 5), Color.Hex("#9A3E0A"));
        });
        // The bill overlaps the crown's lower edge, so it follows the crown. It extends to the
        // left, which puts the mesh on the right at the back of the cap.
        b.Part(new Path2D().MoveTo(24, 40).QuadTo(30, 36, 52, 38).QuadTo(50, 46, 30, 47).QuadTo(16, 47, 24, 40).Close(), V(36, 47, "#C4561A", "#6E2C08"), Finish.Satin);
        c.FillCircle(50, 12.5f, 2, Color.Hex("#9A3E0A"));
    }

    static void Beanie(Canvas2D c, PartPainter b)
    {
        // The bobble comes first, so the crown, which starts at y 14, hides its lower part, which
        // reaches 18. The cuff goes last and covers the crown's lower edge at 36.
        b.Part(new Path2D().Circle(50, 11, 7), V(4, 18, "#FFB37A", "#D25A00"), Finish.Matte, (cv, box) =>
        {
            for (int i = 0; i < 10; i++) cv.StrokeLine(44 + i * 1.3f, 5, 46 + i * 1.1f, 17, 0.5f, Color.black.WithAlpha(0.2f));
        });
        b.Part(new Path2D().MoveTo(28, 36).CubicTo(26, 20, 38, 14, 50, 14).CubicTo(62, 14, 74, 20, 72, 36).Close(), V(14, 36, "#FF8A2A", "#D24E00"), Finish.Matte, (cv, box) =>
        {
            for (float x = 30; x < 72; x += 3) cv.StrokeLine(x, 14, x + (x - 50) * 0.12f, 36, 0.8f, Color.black.WithAlpha(0.18f));
        });
        b.Part(new Path2D().RoundRect(26, 33, 48, 11, 4), V(33, 44, "#FF8A2A", "#B84300"), Finish.Matte, (cv, box) =>
        {
            for (float x = 28; x < 74; x += 2.2f) cv.StrokeLine(x, 33, x, 44, 0.9f, Color.black.WithAlpha(0.22f));
        });
    }

    static void BushHat(Canvas2D c, PartPainter b)
    {
        var brim = new Path2D().Ellipse(50, 37, 38, 8);
        b.Part(brim, V(29, 45, "#7C7E52", "#4A4C2E"), Finish.Matte);
        // The crown reaches down over the middle of the brim, so the brim has to be painted before
        // it.
        b.Part(new Path2D().MoveTo(30, 38).CubicTo(29, 18, 38, 12, 50, 12).CubicTo(62, 12, 71, 18, 70, 38).CubicTo(60, 41, 40, 41, 30, 38).Close(),
            V(12, 41, "#8C8E5E", "#5A5C38"), Finish.Matte, (cv, box) =>
            {
                cv.FillRect(28, 30, 44, 5, Color.Hex("#3E4026"));
                cv.StrokeLine(50, 13, 50, 30, 0.8f, Color.black.WithAlpha(0.3f));
            });
    }

    static void FurHat(Canvas2D c, PartPainter b)
    {
        var fur = Color.Hex("#8A5E36");
        // Shared by the ear flaps and the front band. Positions are taken from the box handed to
        // the callback, and a new generator with the same seed starts in each call, so both parts
        // get the same pattern scaled to their own box.
        Action<Canvas2D, RectF> tufts = (cv, box) =>
        {
            var rnd = new ArtRandom(3);
            for (int i = 0; i < 120; i++)
            {
                float x = box.x + rnd.Next() * box.width, y = box.y + rnd.Next() * box.height;
                cv.StrokeLine(x, y, x + rnd.Range(-1.5f, 1.5f), y + rnd.Range(2, 4), 0.8f, (rnd.Next() < 0.5f ? Color.Hex("#C9976A") : Color.Hex("#4E321A")).WithAlpha(0.7f));
            }
        };
        b.Part(new Path2D().MoveTo(27, 38).LineTo(24, 66).QuadTo(28, 70, 33, 66).LineTo(35, 40).Close()
            .MoveTo(73, 38).LineTo(76, 66).QuadTo(72, 70, 67, 66).LineTo(65, 40).Close(), V(38, 70, Lt(fur, 0.15f), Dk(fur, 0.3f)), Finish.Matte, tufts);
        b.Part(new Path2D().MoveTo(30, 34).CubicTo(28, 16, 40, 10, 50, 10).CubicTo(60, 10, 72, 16, 70, 34).Close(), V(10, 34, "#5A4A3A", "#2E241A"), Finish.Satin);
        // Last, because it covers the seam between the crown, which ends at y 34, and the flaps,
        // which start at 38.
        b.Part(new Path2D().RoundRect(24, 28, 52, 14, 6), V(28, 42, Lt(fur, 0.2f), Dk(fur, 0.2f)), Finish.Matte, tufts);
    }

    static void TacticalHelmet(Canvas2D c, PartPainter b, bool nightVision)
    {
        // The lower edge steps up between x 34 and 66, so the shell clears the brows and eyes.
        var shell = new Path2D().MoveTo(25, 44).CubicTo(22, 20, 36, 10, 50, 10).CubicTo(64, 10, 78, 20, 75, 44)
            .LineTo(68, 44).LineTo(66, 34).CubicTo(58, 31, 42, 31, 34, 34).LineTo(32, 44).Close();
        b.Part(shell, V(10, 44, "#6E7A4A", "#3A4224"), Finish.Satin, (cv, box) =>
        {
            cv.FillRect(22, 34, 12, 3, Color.Hex("#2A2E1C"));
            cv.FillRect(66, 34, 12, 3, Color.Hex("#2A2E1C"));
            for (int i = 0; i < 5; i++) cv.FillRect(30 + i * 9, 14 + (i % 2) * 2, 5, 3, Color.Hex("#2A2E1C").WithAlpha(0.7f));
        });
        // Ear defenders on both sides.
        foreach (var x in new[] { 27f, 73f })
            b.Part(new Path2D().RoundRect(x - 6, 41, 12, 17, 5), V(41, 58, "#3A3E44", "#15181B"), Finish.Satin);
        // The straps run from y 16 to 42 and so end on the ear defenders, which begin at 41.
        b.Part(new Path2D().Rect(26.5f, 16, 2.4f, 26).Rect(71, 16, 2.4f, 26), V(16, 42, "#3A3E44", "#15181B"), Finish.Flat);
        if (!nightVision)
        {
            b.Part(new Path2D().RoundRect(38, 10, 24, 6, 2), V(10, 16, "#3A3E44", "#15181B"), Finish.Metal);
            return;
        }
        b.Part(new Path2D().RoundRect(42, 8, 16, 10, 2), V(8, 18, "#3A3E44", "#15181B"), Finish.Metal);
        b.Part(new Path2D().Rect(47, 16, 6, 14), V(16, 30, "#3A3E44", "#15181B"), Finish.Metal);
        foreach (var x in new[] { 42f, 58f })
        {
            b.Part(new Path2D().RoundRect(x - 6, 28, 12, 16, 3), V(28, 44, "#4A4F56", "#1B1E22"), Finish.Metal);
            // The lens spans y 39 to 49, so it covers the eye at 47 and the lower rim of the tube
            // at 44; it has to follow both.
            b.Part(new Path2D().Circle(x, 44, 5), Brush.Radial(x - 1, 43, 6, Color.Hex("#B6FF9A"), Color.Hex("#1F7A2A")), Finish.Glass);
        }
    }
}
