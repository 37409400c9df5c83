/*
 * Paints multi-colour item pictures, kit packs and offer packs from layered vector parts. Paint
 * and PaintKit find a drawing method in Items and run it through the Finish method, which sets up
 * canvas and PartPainter and adds outline and shadow at the end. PaintOfferPack picks a theme,
 * then uses Finish for the small icon or composes the wide banner itself, with the crate on its
 * own layer. Drawing methods work in a 100×100 box, paint back to front, and must restore any
 * transform they change, since Crate, Badge and the kit layouts combine them on one canvas.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Full-colour item icons (kits, currencies, card packs, upgrade tracks, aids, offer packs) in a 100×100
/// design box, outlined dark so they hold up on light and dark panels alike.
/// </summary>
public static class ItemPainter
{
    /// <summary>
    /// The names without the aliases: "Health" and "Bomb" pass Has and Paint but do not appear
    /// here. The list is separate from Items, so a new item needs an entry in both.
    /// </summary>
    public static readonly string[] Names =
    [
        "Medikit", "Shield", "Grenade", "Cash", "Gold", "Silver", "Coins", "CardPack", "Xps", "Zoom", "Clip", "Damage",
        "Range", "Thermal", "Indicator", "LootBox",
    ];

    /// <summary>
    /// The case-insensitive lookup behind Has, Paint and PaintKit. Silver and Coins share CoinStack
    /// and differ only in the flag that selects the metal.
    /// </summary>
    static readonly Dictionary<string, Action<Canvas2D, PartPainter>> Items = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Medikit"] = Medikit, ["Health"] = Medikit, ["Shield"] = Shield, ["Grenade"] = Grenade, ["Bomb"] = Grenade,
        ["Cash"] = Cash, ["Gold"] = GoldBars, ["Silver"] = (c, b) => CoinStack(c, b, false), ["Coins"] = (c, b) => CoinStack(c, b, true),
        ["CardPack"] = CardPack, ["Xps"] = Xps, ["Zoom"] = Zoom, ["Clip"] = Clip, ["Damage"] = Damage, ["Range"] = Range,
        ["Thermal"] = Thermal, ["Indicator"] = Indicator, ["LootBox"] = LootBox,
    };

    public static bool Has(string name) => Items.ContainsKey(name);

    /// <summary>The item <paramref name="name"/> (see <see cref="Names"/>; "Health" and "Bomb" are aliases), or null.</summary>
    public static Texture2D? Paint(string name, int size = 128)
    {
        // Unlike IconPainter.Paint, this does not go through PaintCache, so a repeated call draws
        // the picture again.
        if (!Items.TryGetValue(name, out var draw)) return null;
        return Finish(size, size, (c, b) => draw(c, b), "Item" + name);
    }

    /// <summary>
    /// A kit pack picture: <paramref name="kit"/> names the kit ("Health", "Shield", "Grenade" or an item name),
    /// <paramref name="packIndex"/> 0 is a single item, 1 a few, 2 and up a full case.
    /// </summary>
    public static Texture2D? PaintKit(string kit, int packIndex, int size = 128)
    {
        if (!Items.TryGetValue(kit, out var draw)) return null;
        // Clamping makes negative indexes a single item and anything above 2 a full case. The
        // texture name uses the clamped tier, so indexes 2 and 5 give the same name as well as the
        // same picture.
        int tier = Math.Clamp(packIndex, 0, 2);
        return Finish(size, size, (c, b) =>
        {
            if (tier == 0) { draw(c, b); return; }
            if (tier == 2) Crate(c, b, ArtPalette.Mix(Color.Hex("#7A5A36"), Color.Hex("#3F2C18"), 0.2f), Color.Hex("#C9A45C"));
            int n = tier == 1 ? 3 : 2;
            for (int i = 0; i < n; i++)
            {
                // The middle one of three stands behind and higher; a case carries two on its lid.
                int slot = tier == 1 ? (i == 0 ? 1 : i == 1 ? 0 : 2) : i;
                c.Save();
                float k = tier == 1 ? 0.56f : 0.5f;
                // Translate comes before Scale, so x and y are in full-size units. Three items at
                // 0.56 start at x 0, 22 and 44, the last ending at 100, with the middle one at y 4
                // and the others at 40. Two at 0.5 start at x 4 and 46 and span y -8 to 42, where
                // the crate's lid ends.
                float x = tier == 1 ? slot * 22 : 4 + slot * 42, y = tier == 1 ? (slot == 1 ? 4 : 40) : -8;
                c.Translate(x, y);
                c.Scale(k);
                draw(c, b);
                c.Restore();
            }
        }, $"Kit{kit}{tier}");
    }

    /// <summary>Offer pack picture by pack index: a themed crate with its emblem. <paramref name="large"/> gives the wide banner.</summary>
    public static Texture2D PaintOfferPack(int index, bool large, int? width = null, int? height = null)
    {
        // The double remainder keeps the index in range for negatives too, since % in C# takes the
        // sign of the left operand. With 12 themes, 13 gives 1 and -1 gives -1 + 12 = 11, the last
        // theme.
        var theme = OfferThemes[((index % OfferThemes.Length) + OfferThemes.Length) % OfferThemes.Length];
        // An explicit width or height overrides its default separately from the other. The design
        // box is 200×100 for the banner and 100×100 for the icon, so other proportions depend on
        // how FitDesign fits them.
        int w = width ?? (large ? 512 : 128), h = height ?? (large ? 256 : 128);
        if (!large)
        {
            return Finish(w, h, (c, b) =>
            {
                Crate(c, b, theme.Body, theme.Trim);
                // Read together, these calls shrink the badge to half size about its own centre
                // and move that centre from (50, 50) to (50, 62), on the crate's front. Its radius
                // of 46 becomes 23.
                c.Save(); c.Translate(50, 62); c.Scale(0.5f); c.Translate(-50, -50);
                Badge(c, b, theme);
                c.Restore();
            }, $"OfferIcon{index}");
        }
        using var canvas = new Canvas2D(w, h);
        canvas.FitDesign(200, 100);
        // Banner: dark panel, rays of the theme colour, the crate, the emblem and sparkles.
        canvas.FillRoundRect(2, 2, 196, 96, 10, Brush.Vertical(2, 98, ArtPalette.Mix(theme.Body, Color.black, 0.55f), ArtPalette.Mix(theme.Body, Color.black, 0.8f)));
        // The clip keeps the rays, which extend 130 units from (100, 58), inside the panel.
        // Restore lifts it again before the crate and sparkles are drawn.
        canvas.Save();
        canvas.ClipRect(2, 2, 196, 96);
        UiPainter.Rays(canvas, 100, 58, 130, 18, theme.Trim.WithAlpha(0.16f));
        canvas.FillCircle(100, 58, 46, Brush.Radial(100, 58, 46, theme.Trim.WithAlpha(0.45f), theme.Trim.WithAlpha(0)));
        canvas.Restore();
        // The crate gets a layer of its own so that Outline and DropShadow follow its silhouette;
        // applied to the main canvas they would work on the panel as a whole.
        using var crateLayer = canvas.NewLayer();
        using var lb = new PartPainter(crateLayer);
        crateLayer.Translate(55, 6); crateLayer.Scale(0.9f);
        Crate(crateLayer, lb, theme.Body, theme.Trim);
        // This transform adds to the one set for the crate, so the badge ends up at 0.9 × 0.5 =
        // 0.45 of its design size and keeps its place on the crate's front.
        crateLayer.Translate(50, 62); crateLayer.Scale(0.5f); crateLayer.Translate(-50, -50);
        Badge(crateLayer, lb, theme);
        // Clears the accumulated crate and badge transforms and fits the layer again, so outline
        // and shadow are applied under the banner's plain 200×100 fit.
        crateLayer.ResetTransform();
        crateLayer.FitDesign(200, 100);
        crateLayer.Outline(1.2f, ArtPalette.Ink);
        crateLayer.DropShadow(1, 2.5f, 3.5f, Color.black.WithAlpha(0.55f));
        canvas.DrawLayer(crateLayer);
        // Seeding from the index ties the sparkle pattern to the pack. Indexes 1 and 13 share a
        // theme but not a seed. Values are taken in the order x, y, size, so adding or moving a
        // call shifts the later sparkles.
        var rnd = new ArtRandom(index + 7);
        for (int i = 0; i < 7; i++)
        {
            float x = rnd.Range(14, 186), y = rnd.Range(10, 90);
            // Sparkles that would land within 42 units of the centre are pushed out by 42, clear
            // of the crate's middle: 90 becomes 48 and 110 becomes 152.
            if (MathF.Abs(x - 100) < 42) x += x < 100 ? -42 : 42;
            UiPainter.Sparkle(canvas, Math.Clamp(x, 10, 190), y, rnd.Range(3, 6), Color.white.WithAlpha(0.9f));
        }
        canvas.StrokeRoundRect(2, 2, 196, 96, 10, 1.6f, theme.Trim.WithAlpha(0.9f));
        return canvas.ToTexture($"OfferPack{index}");
    }

    /// <summary>
    /// Body colours the crate, the badge disc and the banner panel; Trim colours the fittings, the
    /// badge ring, the rays and the border. Emblem follows the same 100×100 contract as an item,
    /// which is why item methods can serve directly.
    /// </summary>
    internal sealed record OfferTheme(string Name, Color Body, Color Trim, Action<Canvas2D, PartPainter> Emblem);

    /// <summary>
    /// The position in this array is the pack index, so inserting or reordering entries changes
    /// which picture existing indexes show. Appending also shifts the wrap-around for indexes
    /// beyond the end.
    /// </summary>
    static readonly OfferTheme[] OfferThemes =
    [
        new("Starter", Color.Hex("#C77800"), Color.Hex("#FFD36B"), (c, b) => c.Fill(new Path2D().Star(50, 52, 40, 17, 5), Brush.Vertical(10, 90, Color.Hex("#FFF3C4"), Color.Hex("#FFB020")))),
        new("Woodland", Color.Hex("#4E5B32"), Color.Hex("#C9D98A"), Leaf),
        new("Scope", Color.Hex("#1D6FA3"), Color.Hex("#8FDBFF"), Zoom),
        new("Magazine", Color.Hex("#5A646E"), Color.Hex("#D5DCE3"), Clip),
        new("Heavy", Color.Hex("#A3262A"), Color.Hex("#FF8A8D"), Damage),
        new("Reach", Color.Hex("#127A7A"), Color.Hex("#7FE8E0"), Range),
        new("Cash", Color.Hex("#1F6B37"), Color.Hex("#9BE3AE"), Cash),
        new("Veteran", Color.Hex("#5B2E9C"), Color.Hex("#D2B0FF"), Xps),
        new("Ghillie", Color.Hex("#3D4A26"), Color.Hex("#A8C060"), (c, b) => { Leaf(c, b); c.Save(); c.RotateAround(-40, 50, 50); c.Translate(-12, 8); c.Scale(0.8f); Leaf(c, b); c.Restore(); }),
        new("Arctic", Color.Hex("#6B8FA8"), Color.Hex("#E6F6FF"), Snowflake),
        new("Blaze", Color.Hex("#D24E00"), Color.Hex("#FFC07A"), Flame),
        new("Legend", Color.Hex("#A87412"), Color.Hex("#FFE28A"), Crown),
    ];

    /// <summary>
    /// The number of distinct themes. PaintOfferPack repeats them from this index onwards.
    /// </summary>
    public static int OfferThemeCount => OfferThemes.Length;

    static void Badge(Canvas2D c, PartPainter b, OfferTheme t)
    {
        b.Part(new Path2D().Circle(50, 50, 46), Brush.Vertical(4, 96, ArtPalette.Lighten(t.Body, 0.15f), ArtPalette.Darken(t.Body, 0.35f)), Art.Finish.Satin);
        c.StrokeCircle(50, 50, 43, 4, t.Trim);
        // Emblems shrink to 0.74 about the centre, so one that reaches 50 units out ends at 37,
        // inside the trim ring, whose stroke covers radii 41 to 45.
        c.Save(); c.Translate(50, 50); c.Scale(0.74f); c.Translate(-50, -50);
        t.Emblem(c, b);
        c.Restore();
    }

    /// <summary>
    /// The shared frame for square pictures. Because this method is called Finish, the type of the
    /// same name has to be written Art.Finish throughout the class. The painter and canvas are
    /// disposed in that order on return, after the texture is built.
    /// </summary>
    static Texture2D Finish(int w, int h, Action<Canvas2D, PartPainter> draw, string name)
    {
        using var c = new Canvas2D(w, h);
        c.FitDesign(100, 100, MathF.Min(w, h) * 0.05f);
        using var brush = new PartPainter(c);
        draw(c, brush);
        // Starts again from the plain design fit, so outline and shadow do not depend on a
        // transform the callback may have left behind.
        c.ResetTransform();
        c.FitDesign(100, 100, MathF.Min(w, h) * 0.05f);
        c.Outline(1.3f, ArtPalette.Ink);
        c.DropShadow(1, 2.5f, 3.5f, Color.black.WithAlpha(0.5f));
        return c.ToTexture(name);
    }

    /// <summary>
    /// Shorthand for a vertical gradient from two hex colours. y0 and y1 are positions in design
    /// units, not relative to the shape, so moving a part means moving its gradient range as well.
    /// </summary>
    static Brush V(float y0, float y1, string top, string bottom) => Brush.Vertical(y0, y1, Color.Hex(top), Color.Hex(bottom));

    // ------------------------------------------------------------------ items

    static void Medikit(Canvas2D c, PartPainter b)
    {
        // The handle is painted before the case, which starts at y 30 and hides its feet at 36.
        // Even-odd filling turns the inner rectangle into the opening.
        b.Part(Loop(34, 16, 32, 20, 6, 6), V(16, 36, "#8A949D", "#3E464D"), Art.Finish.Metal, rule: FillRule.EvenOdd);
        b.Part(new Path2D().RoundRect(10, 30, 80, 60, 11), V(30, 90, "#FF6B64", "#A3161B"), Art.Finish.Satin);
        b.Part(new Path2D().RoundRect(10, 44, 80, 5, 0), V(44, 49, "#8E1218", "#6E0D12"), Art.Finish.Flat);
        // Two crossing bars in one path. They overlap in the middle square, so this path must not
        // be given the even-odd rule used for the handle, which would punch a hole there.
        var cross = new Path2D().RoundRect(42, 50, 16, 36, 3).RoundRect(32, 60, 36, 16, 3);
        b.Part(cross, V(50, 86, "#FFFFFF", "#D9DEE3"), Art.Finish.Matte);
        b.Part(new Path2D().RoundRect(16, 40, 8, 12, 2).RoundRect(76, 40, 8, 12, 2), V(40, 52, "#E3E8EC", "#8A949D"), Art.Finish.Metal);
    }

    /// <summary>
    /// An arch of thickness t: the inner rectangle is inset at the left, right and top but reaches
    /// the same bottom edge, so the legs stay open below. It needs even-odd filling. The inner
    /// radius is held at 1 or more, as in the medikit, where r - t is 0.
    /// </summary>
    static Path2D Loop(float x, float y, float w, float h, float r, float t) =>
        new Path2D().RoundRect(x, y, w, h, r).RoundRect(x + t, y + t, w - 2 * t, h - t, MathF.Max(1, r - t));

    static void Shield(Canvas2D c, PartPainter b)
    {
        b.Part(IconPainter.ShieldPath(50, 6, 80, 90), V(6, 96, "#E3E8EC", "#5E6A75"), Art.Finish.Metal);
        b.Part(IconPainter.ShieldPath(50, 15, 62, 72), V(15, 87, "#5CC8FF", "#155E8C"), Art.Finish.Satin);
        // A faint white overlay on the left half of the blue face suggests a bevel. Its edge
        // starts at x 19, the same left side as the 62-wide face centred on 50.
        b.Part(new Path2D().MoveTo(50, 15).LineTo(50, 87).CubicTo(36, 78, 19, 62, 19, 22).CubicTo(32, 21, 42, 20, 50, 15).Close(),
            Color.white.WithAlpha(0.18f), Art.Finish.Flat);
        b.Part(new Path2D().Star(50, 48, 19, 8, 5), V(28, 68, "#FFFFFF", "#CFE8F7"), Art.Finish.Matte);
    }

    static void Grenade(Canvas2D c, PartPainter b)
    {
        b.Part(new Path2D().Circle(27, 20, 9).Circle(27, 20, 5.5f), V(10, 30, "#E3E8EC", "#7D8790"), Art.Finish.Chrome, rule: FillRule.EvenOdd);
        // The grooves are passed as the part's detail callback. They run from x 14 to 78 and y 28
        // to 96, a little past the ellipse on each side, so they have no loose ends within the
        // body.
        b.Part(new Path2D().Ellipse(46, 62, 28, 31), Brush.Radial(38, 50, 40, Color.Hex("#7E8C4E"), Color.Hex("#2F3A1B")), Art.Finish.Flat, (cv, box) =>
        {
            var groove = Color.Hex("#1D240F").WithAlpha(0.8f);
            for (int i = 0; i < 4; i++) cv.StrokeLine(14, 44 + i * 12, 78, 44 + i * 12, 2.6f, groove, LineCap.Butt);
            for (int i = 0; i < 4; i++) cv.StrokeLine(28 + i * 12, 28, 28 + i * 12, 96, 2.6f, groove, LineCap.Butt);
        });
        b.Part(new Path2D().RoundRect(34, 20, 24, 14, 3), V(20, 34, "#C9D1D8", "#59646D"), Art.Finish.Metal);
        b.Part(new Path2D().MoveTo(54, 20).LineTo(70, 20).QuadTo(83, 22, 81, 40).LineTo(77, 64).LineTo(71, 62).LineTo(73, 40).QuadTo(73, 29, 56, 29).Close(),
            V(20, 64, "#D5DCE3", "#6E7882"), Art.Finish.Metal);
    }

    /// <summary>
    /// Draws a 76×38 note whose upper left corner is (x, y), turned about its own centre. The
    /// detail is placed relative to that corner, so a note can be moved by changing x and y alone.
    /// </summary>
    static void Bill(Canvas2D c, PartPainter b, float x, float y, float angle)
    {
        c.Save();
        c.RotateAround(angle, x + 38, y + 19);
        b.Part(new Path2D().RoundRect(x, y, 76, 38, 4), V(y, y + 38, "#7BD88F", "#2E8A48"), Art.Finish.Satin, (cv, box) =>
        {
            cv.Stroke(new Path2D().RoundRect(x + 4, y + 4, 68, 30, 3), 1.6f, Color.Hex("#D7F5DE").WithAlpha(0.8f));
            cv.FillCircle(x + 38, y + 19, 10.5f, Color.Hex("#2E8A48"));
            cv.StrokeCircle(x + 38, y + 19, 10.5f, 1.4f, Color.Hex("#D7F5DE"));
            Dollar(cv, x + 38, y + 19, 7.5f, Color.Hex("#E8FBEA"));
            cv.FillCircle(x + 12, y + 19, 3, Color.Hex("#D7F5DE").WithAlpha(0.7f));
            cv.FillCircle(x + 64, y + 19, 3, Color.Hex("#D7F5DE").WithAlpha(0.7f));
        });
        c.Restore();
    }

    /// <summary>A dollar sign from strokes (no font needed).</summary>
    internal static void Dollar(Canvas2D c, float cx, float cy, float h, Color col)
    {
        // Widths derive from h, which is roughly half the sign's height. For the 7.5 used on
        // notes, the S reaches 4.1 to either side with a 1.65 stroke, and the bar runs 7.9 above
        // and below the centre.
        float w = h * 0.55f, t = h * 0.22f;
        var s = new Path2D().MoveTo(cx + w, cy - h * 0.55f)
            .CubicTo(cx + w * 0.4f, cy - h * 0.85f, cx - w * 1.2f, cy - h * 0.7f, cx - w * 0.6f, cy - h * 0.15f)
            .CubicTo(cx - w * 0.2f, cy + h * 0.1f, cx + w * 1.2f, cy + h * 0.05f, cx + w * 0.6f, cy + h * 0.55f)
            .CubicTo(cx, cy + h * 0.95f, cx - w * 0.8f, cy + h * 0.6f, cx - w, cy + h * 0.5f);
        c.Stroke(s, t, col);
        c.StrokeLine(cx, cy - h * 1.05f, cx, cy + h * 1.05f, t * 0.8f, col, LineCap.Butt);
    }

    static void Cash(Canvas2D c, PartPainter b)
    {
        // A fanned hand of notes, held at the lower left.
        c.Save(); c.RotateAround(-24, 14, 80); Bill(c, b, 12, 34, 0); c.Restore();
        c.Save(); c.RotateAround(-10, 14, 80); Bill(c, b, 12, 38, 0); c.Restore();
        c.Save(); c.RotateAround(4, 14, 80); Bill(c, b, 12, 42, 0); c.Restore();
    }

    /// <summary>
    /// A bar is 44 wide and 24 tall: a bright top face narrowed by 7 units on each side, and a
    /// darker front face below it.
    /// </summary>
    static void Bar(Canvas2D c, PartPainter b, float x, float y)
    {
        b.Part(new Path2D().Polygon(x + 7, y, x + 37, y, x + 44, y + 16, x, y + 16), V(y, y + 16, "#FFE88A", "#D9A21F"), Art.Finish.Chrome);
        b.Part(new Path2D().Polygon(x, y + 16, x + 44, y + 16, x + 44, y + 24, x, y + 24), V(y + 16, y + 24, "#C8901A", "#7A5408"), Art.Finish.Flat);
    }

    static void GoldBars(Canvas2D c, PartPainter b)
    {
        // The rows lie 24 units apart, exactly a bar's height, so they rest on each other. The
        // lower pair leaves a 4-unit gap, and the bars above are centred over it at x 28.
        Bar(c, b, 4, 66);
        Bar(c, b, 52, 66);
        Bar(c, b, 28, 42);
        Bar(c, b, 28, 18);
        UiPainter.Sparkle(c, 78, 26, 9, Color.white);
    }

    /// <summary>
    /// Draws a coin lying flat when face is false, otherwise seen from the front. The flat form
    /// squashes the circle to 0.38 of its radius and joins two ellipses with a rectangle to make a
    /// rim 5 units thick.
    /// </summary>
    static void Coin(Canvas2D c, PartPainter b, float cx, float cy, float r, bool gold, bool face)
    {
        var top = gold ? "#FFE88A" : "#F2F5F7";
        var mid = gold ? "#E2A82A" : "#B4BEC8";
        var dark = gold ? "#8A5E08" : "#5E6A75";
        if (!face)
        {
            b.Part(new Path2D().Ellipse(cx, cy + 5, r, r * 0.38f).Rect(cx - r, cy, 2 * r, 5).Ellipse(cx, cy, r, r * 0.38f),
                V(cy - r * 0.4f, cy + 5 + r * 0.4f, mid, dark), Art.Finish.Flat);
            b.Part(new Path2D().Ellipse(cx, cy, r, r * 0.38f), V(cy - r * 0.4f, cy + r * 0.4f, top, mid), Art.Finish.Flat);
            return;
        }
        b.Part(new Path2D().Circle(cx, cy, r), V(cy - r, cy + r, top, dark), Art.Finish.Chrome);
        // The inner disc runs its gradient from mid to light while the outer runs light to dark,
        // and this reversal makes the centre look sunk.
        b.Part(new Path2D().Circle(cx, cy, r * 0.78f), V(cy - r, cy + r, mid, top), Art.Finish.Flat);
        c.Fill(new Path2D().Star(cx, cy + 1, r * 0.5f, r * 0.22f, 5), Color.Hex(dark).WithAlpha(0.85f));
    }

    static void CoinStack(Canvas2D c, PartPainter b, bool gold)
    {
        // Stacks are built from the bottom up in steps of 8, here from y 86 to 54, so that each
        // new coin covers the back of the one below.
        for (int i = 0; i < 5; i++) Coin(c, b, 34, 86 - i * 8, 26, gold, false);
        for (int i = 0; i < 3; i++) Coin(c, b, 70, 88 - i * 8, 22, gold, false);
        Coin(c, b, 64, 40, 26, gold, true);
    }

    /// <summary>
    /// The pivot (50, 92) lies under the card's bottom edge at y 78, so different angles spread the
    /// cards like a held hand. The front card gets a star, the others only faint slanted lines.
    /// </summary>
    static void Card(Canvas2D c, PartPainter b, float angle, Color col, bool front)
    {
        c.Save();
        c.RotateAround(angle, 50, 92);
        b.Part(new Path2D().RoundRect(28, 14, 44, 64, 6), Brush.Vertical(14, 78, ArtPalette.Lighten(col, 0.25f), ArtPalette.Darken(col, 0.45f)), Art.Finish.Satin, (cv, box) =>
        {
            cv.Stroke(new Path2D().RoundRect(32, 18, 36, 56, 4), 1.4f, Color.white.WithAlpha(0.6f));
            if (front) cv.Fill(new Path2D().Star(50, 46, 14, 6, 5), Color.white);
            else for (int i = 0; i < 5; i++) cv.StrokeLine(34, 24 + i * 11, 66, 30 + i * 11, 1.2f, Color.white.WithAlpha(0.25f));
        });
        c.Restore();
    }

    static void CardPack(Canvas2D c, PartPainter b)
    {
        // The two tilted cards come first and the upright one last, since a later card covers the
        // earlier ones.
        Card(c, b, -22, ArtPalette.Rare, false);
        Card(c, b, 20, ArtPalette.Epic, false);
        Card(c, b, 0, ArtPalette.Legendary, true);
    }

    static void Xps(Canvas2D c, PartPainter b)
    {
        // Starting the hexagons at -90 puts a corner at the top. The same start for both keeps the
        // blue face parallel to the gold rim.
        b.Part(new Path2D().RegularPolygon(50, 50, 46, 6, -90), V(4, 96, "#FFE28A", "#A87412"), Art.Finish.Chrome);
        b.Part(new Path2D().RegularPolygon(50, 50, 38, 6, -90), V(12, 88, "#5CC8FF", "#155E8C"), Art.Finish.Satin);
        var white = Color.white;
        c.StrokeLine(24, 36, 44, 64, 8, white);
        c.StrokeLine(44, 36, 24, 64, 8, white);
        c.StrokeLine(56, 36, 56, 64, 8, white);
        // The bowl's arc has radius 8.5 about (66, 44.5), so it begins at y 36 and ends at 53,
        // meeting the two straight strokes of the letter.
        c.Stroke(new Path2D().MoveTo(56, 36).LineTo(66, 36).Arc(66, 44.5f, 8.5f, -90, 180).LineTo(56, 53), 7.5f, white);
    }

    static void Zoom(Canvas2D c, PartPainter b)
    {
        c.Save();
        c.RotateAround(-18, 50, 50);
        var body = new Path2D().Polygon(4, 36, 22, 36, 30, 42, 58, 42, 70, 28, 96, 28, 96, 72, 70, 72, 58, 58, 30, 58, 22, 64, 4, 64);
        // The turret is painted before the tube, which starts at y 42 and hides the turret's foot
        // at 44.
        b.Part(new Path2D().RoundRect(38, 24, 14, 20, 2).RoundRect(36, 21, 18, 5, 2), V(21, 44, "#4A535C", "#15191D"), Art.Finish.Metal);
        b.Part(body, V(28, 72, "#4A535C", "#15191D"), Art.Finish.Metal);
        b.Part(new Path2D().Ellipse(95, 50, 4.5f, 20), V(30, 70, "#B8F0FF", "#1C5C9A"), Art.Finish.Glass);
        b.Part(new Path2D().Ellipse(5, 50, 3, 12), V(38, 62, "#9FE6FF", "#16406E"), Art.Finish.Glass);
        c.Restore();
    }

    static void Clip(Canvas2D c, PartPainter b)
    {
        // The three rounds are drawn first because the magazine, whose top edge is at y 28, has to
        // cover their flat ends at 30.
        for (int i = 0; i < 3; i++)
        {
            float x = 30 + i * 13;
            b.Part(new Path2D().MoveTo(x, 30).CubicTo(x, 18, x + 5, 10, x + 6, 8).CubicTo(x + 7, 10, x + 12, 18, x + 12, 30).Close(),
                V(8, 30, "#F0A060", "#8A4418"), Art.Finish.Satin);
        }
        var mag = new Path2D().MoveTo(26, 28).LineTo(72, 28).QuadTo(74, 60, 82, 88).LineTo(38, 94).QuadTo(30, 60, 26, 28).Close();
        b.Part(mag, V(28, 94, "#59646D", "#1C2024"), Art.Finish.Metal, (cv, box) =>
        {
            cv.StrokeLine(38, 40, 64, 40, 2, Color.black.WithAlpha(0.4f));
            cv.FillRoundRect(44, 50, 8, 28, 3, Color.black.WithAlpha(0.35f));
        });
        b.Part(new Path2D().RoundRect(34, 88, 52, 8, 2), V(88, 96, "#3A4046", "#15191D"), Art.Finish.Metal);
    }

    static void Damage(Canvas2D c, PartPainter b)
    {
        b.Part(new Path2D().Star(50, 50, 48, 24, 10, -90), V(2, 98, "#FFD36B", "#E5484D"), Art.Finish.Flat);
        // Ten points are 36 degrees apart, so starting at -72 instead of -90 turns the inner star
        // by half a step and puts its points between those of the outer one.
        b.Part(new Path2D().Star(50, 50, 32, 18, 10, -72), V(18, 82, "#FFF3C4", "#FF8A3D"), Art.Finish.Flat);
        c.Save();
        c.RotateAround(40, 50, 50);
        // The bullet is built upright about x = 50 and tilted by the 40-degree rotation. Its
        // gradient runs across the width, from 42 to 58, to look round.
        b.Part(new Path2D().MoveTo(42, 56).LineTo(42, 36).CubicTo(42, 24, 47, 16, 50, 12).CubicTo(53, 16, 58, 24, 58, 36).LineTo(58, 56).Close(),
            Brush.Linear(42, 0, 58, 0, Color.Hex("#F0A060"), Color.Hex("#8A4418")), Art.Finish.Flat);
        b.Part(new Path2D().Rect(41, 56, 18, 32), Brush.Linear(41, 0, 59, 0, Color.Hex("#F4D27A"), Color.Hex("#9A6E1F")), Art.Finish.Flat);
        c.Restore();
    }

    static void Range(Canvas2D c, PartPainter b)
    {
        b.Part(new Path2D().Circle(50, 50, 44), Brush.Vertical(6, 94, Color.white, Color.Hex("#C9CDD2")), Art.Finish.Satin);
        b.Part(new Path2D().Ring(50, 50, 36, 27), V(14, 86, "#FF6B64", "#A3161B"), Art.Finish.Flat);
        b.Part(new Path2D().Circle(50, 50, 17), V(33, 67, "#FF6B64", "#A3161B"), Art.Finish.Flat);
        b.Part(new Path2D().Circle(50, 50, 7), Color.white, Art.Finish.Flat);
        c.StrokeLine(50, 2, 50, 98, 2.4f, ArtPalette.Ink, LineCap.Butt);
        c.StrokeLine(2, 50, 98, 50, 2.4f, ArtPalette.Ink, LineCap.Butt);
    }

    static void Thermal(Canvas2D c, PartPainter b)
    {
        b.Part(new Path2D().RoundRect(8, 30, 84, 44, 16), V(30, 74, "#4A535C", "#15191D"), Art.Finish.Metal);
        b.Part(new Path2D().RoundRect(40, 22, 20, 12, 3), V(22, 34, "#4A535C", "#15191D"), Art.Finish.Metal);
        foreach (var x in new[] { 30f, 70f })
        {
            b.Part(new Path2D().Circle(x, 52, 17), V(35, 69, "#2A2E33", "#0B0D0F"), Art.Finish.Metal);
            // The glow is centred 3 units left and 4 above the lens centre, so the bright spot
            // sits off-axis like a reflection. Its radius of 16 exceeds the lens radius of 13.
            b.Part(new Path2D().Circle(x, 52, 13), Brush.Radial(x - 3, 48, 16, new GradientStop(0, Color.Hex("#FFF3A0")),
                new GradientStop(0.35f, Color.Hex("#FF9A1F")), new GradientStop(0.7f, Color.Hex("#E5304D")), new GradientStop(1, Color.Hex("#5B1A8C"))), Art.Finish.Glass);
        }
    }

    static void Indicator(Canvas2D c, PartPainter b)
    {
        // Even-odd filling makes the inner ellipse a hole. The arrow is painted afterwards, with
        // its tip at y 76, just above the ring's centre at 82.
        b.Part(new Path2D().Ellipse(50, 82, 34, 11).Ellipse(50, 82, 22, 6.5f), V(70, 94, "#FF8A8D", "#A3262A"), Art.Finish.Flat, rule: FillRule.EvenOdd);
        b.Part(new Path2D().MoveTo(50, 76).LineTo(22, 34).LineTo(38, 34).LineTo(38, 6).LineTo(62, 6).LineTo(62, 34).LineTo(78, 34).Close(),
            V(6, 76, "#FF6B64", "#B3191E"), Art.Finish.Satin);
    }

    /// <summary>
    /// Shared by kit cases, offer packs and the loot box, so a change here shows in each of them.
    /// The body starts at y 40 and the lid ends at 42; the band painted from 39 to 45 hides that
    /// overlap.
    /// </summary>
    internal static void Crate(Canvas2D c, PartPainter b, Color body, Color trim)
    {
        var bodyTop = ArtPalette.Lighten(body, 0.12f); var bodyDark = ArtPalette.Darken(body, 0.4f);
        b.Part(new Path2D().RoundRect(10, 40, 80, 52, 6), Brush.Vertical(40, 92, bodyTop, bodyDark), Art.Finish.Satin);
        b.Part(new Path2D().MoveTo(8, 42).LineTo(8, 30).QuadTo(10, 14, 50, 13).QuadTo(90, 14, 92, 30).LineTo(92, 42).Close(),
            Brush.Vertical(13, 42, ArtPalette.Lighten(body, 0.25f), body), Art.Finish.Satin);
        // One brush over the crate's full height serves the band, straps and clasp, so their
        // shading runs on continuously where they cross.
        var trimB = Brush.Vertical(13, 92, ArtPalette.Lighten(trim, 0.2f), ArtPalette.Darken(trim, 0.35f));
        b.Part(new Path2D().Rect(8, 39, 84, 6), trimB, Art.Finish.Metal);
        b.Part(new Path2D().Rect(20, 14, 9, 78).Rect(71, 14, 9, 78), trimB, Art.Finish.Metal);
        b.Part(new Path2D().RoundRect(42, 34, 16, 20, 3), trimB, Art.Finish.Metal);
        c.FillCircle(50, 42, 2.6f, ArtPalette.Ink);
        c.FillRect(49, 42, 2, 6, ArtPalette.Ink);
    }

    static void LootBox(Canvas2D c, PartPainter b)
    {
        // The glow is laid down first so that it shows only around the crate. It fades to zero
        // alpha at radius 44, the ellipse's half width.
        c.FillEllipse(50, 36, 44, 20, Brush.Radial(50, 36, 44, Color.Hex("#FFE9A0").WithAlpha(0.9f), Color.Hex("#FFB020").WithAlpha(0)));
        Crate(c, b, Color.Hex("#8A5A2E"), Color.Hex("#F5C542"));
    }

    /// <summary>
    /// Uses only coordinates in the design box, which lets the Ghillie theme draw it twice, the
    /// second time turned and scaled to 0.8.
    /// </summary>
    static void Leaf(Canvas2D c, PartPainter b)
    {
        var leaf = new Path2D().MoveTo(50, 8).CubicTo(86, 28, 80, 74, 50, 92).CubicTo(20, 74, 14, 28, 50, 8).Close();
        b.Part(leaf, V(8, 92, "#C9D98A", "#4E6B22"), Art.Finish.Satin);
        c.StrokeLine(50, 16, 50, 90, 3, Color.Hex("#2E3F12"));
        for (int i = 0; i < 4; i++)
        {
            // Veins leave the midrib 8 units below their outer ends, so they slant upwards; the
            // four pairs end at y 30, 44, 58 and 72.
            float y = 30 + i * 14;
            c.StrokeLine(50, y + 8, 34, y, 2, Color.Hex("#2E3F12"));
            c.StrokeLine(50, y + 8, 66, y, 2, Color.Hex("#2E3F12"));
        }
    }

    static void Snowflake(Canvas2D c, PartPainter b)
    {
        var col = Color.Hex("#F2FAFF");
        // One arm pointing up is drawn six times, turned by 60 degrees about the centre. Save and
        // Restore keep the turns from adding up.
        for (int i = 0; i < 6; i++)
        {
            c.Save();
            c.RotateAround(i * 60, 50, 50);
            c.StrokeLine(50, 50, 50, 8, 7, col);
            c.StrokePolyline(col, 5, LineCap.Round, 38, 18, 50, 28, 62, 18);
            c.StrokePolyline(col, 5, LineCap.Round, 40, 34, 50, 42, 60, 34);
            c.Restore();
        }
    }

    static void Flame(Canvas2D c, PartPainter b)
    {
        var outer = new Path2D().MoveTo(50, 4).CubicTo(60, 24, 86, 40, 80, 68).CubicTo(76, 88, 60, 96, 50, 96)
            .CubicTo(36, 96, 20, 88, 20, 66).CubicTo(20, 50, 32, 44, 34, 30).CubicTo(42, 40, 42, 48, 46, 50).CubicTo(50, 36, 52, 22, 50, 4).Close();
        b.Part(outer, V(4, 96, "#FFD36B", "#E5304D"), Art.Finish.Flat);
        var inner = new Path2D().MoveTo(52, 44).CubicTo(58, 56, 70, 64, 66, 78).CubicTo(62, 90, 40, 92, 36, 78).CubicTo(34, 68, 46, 60, 52, 44).Close();
        b.Part(inner, V(44, 92, "#FFFBE0", "#FFB020"), Art.Finish.Flat);
    }

    static void Crown(Canvas2D c, PartPainter b)
    {
        var crown = new Path2D().MoveTo(10, 36).LineTo(30, 56).LineTo(50, 20).LineTo(70, 56).LineTo(90, 36).LineTo(82, 80).LineTo(18, 80).Close();
        b.Part(crown, V(20, 80, "#FFF3C4", "#C8961A"), Art.Finish.Chrome);
        // The base band starts at y 78, above the crown's lower edge at 80, so it covers the seam.
        b.Part(new Path2D().RoundRect(16, 78, 68, 12, 3), V(78, 90, "#FFE28A", "#8A5E08"), Art.Finish.Metal);
        // The jewels sit 2 units above the three peaks at (10, 36), (50, 20) and (90, 36), and
        // their gradients move with y.
        foreach (var (x, y) in new[] { (10f, 34f), (50f, 18f), (90f, 34f) }) b.Part(new Path2D().Circle(x, y, 6), V(y - 6, y + 6, "#FF8A8D", "#A3161B"), Art.Finish.Glass);
        b.Part(new Path2D().Circle(50, 66, 6), V(60, 72, "#8FDBFF", "#155E8C"), Art.Finish.Glass);
    }
}
