/*
 * Paints hunting cards: an animal in its environment, inside a frame coloured by rarity. A caller
 * picks an EnvironmentPalette by number or name and passes it to CardArt.Paint, which works in a
 * 120×160 design box and returns a finished texture. The scene is built from back to front on its
 * own layer, whose first shape serves as a mask, and that layer is then composited onto the card
 * between the frame and the name plate. Scenery helpers draw in card units, while the animal and
 * its shadow share a smaller nested space. Scenery positions come from ArtRandom, seeded from the
 * animal kind, with rarity added for the backdrop.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Selects the shapes and not just the colours: Backdrop and Foreground branch on it, and a value
/// without its own case gets the default ridge, the default tuft colour and no extra scenery.
/// </summary>
public enum Scenery { Forest, Mountains, Prairie, Wetlands, Desert, Savanna }

/// <summary>Colours of one hunting environment as the cards and backdrops paint it.</summary>
public sealed record EnvironmentPalette(string Name, Color SkyTop, Color SkyBottom, Color Far, Color Near, Color Ground, Color Sun, Scenery Scenery)
{
    public static readonly EnvironmentPalette Forest = new("Forest", Color.Hex("#2C4A5E"), Color.Hex("#E8C08A"), Color.Hex("#3E5A48"), Color.Hex("#233A2A"), Color.Hex("#3A4A26"), Color.Hex("#FFE0A0"), Scenery.Forest);
    public static readonly EnvironmentPalette Mountains = new("Mountains", Color.Hex("#3A6EA5"), Color.Hex("#CFE6F5"), Color.Hex("#5F7C99"), Color.Hex("#7A90A3"), Color.Hex("#EEF3F7"), Color.Hex("#FFFFFF"), Scenery.Mountains);
    public static readonly EnvironmentPalette Prairie = new("Prairie", Color.Hex("#4A86C5"), Color.Hex("#F5D890"), Color.Hex("#C9A85A"), Color.Hex("#A8863E"), Color.Hex("#D9B860"), Color.Hex("#FFF3C4"), Scenery.Prairie);
    public static readonly EnvironmentPalette Wetlands = new("Wetlands", Color.Hex("#56707E"), Color.Hex("#C8D3C8"), Color.Hex("#7E9088"), Color.Hex("#4E6256"), Color.Hex("#5A6E4A"), Color.Hex("#F4F1E0"), Scenery.Wetlands);
    public static readonly EnvironmentPalette Desert = new("Desert", Color.Hex("#D9743A"), Color.Hex("#FFD9A0"), Color.Hex("#C98A5A"), Color.Hex("#A86A3E"), Color.Hex("#E2B47A"), Color.Hex("#FFF1C0"), Scenery.Desert);
    public static readonly EnvironmentPalette Savanna = new("Savanna", Color.Hex("#E08A3A"), Color.Hex("#FFE0A0"), Color.Hex("#B8904E"), Color.Hex("#7A6A34"), Color.Hex("#C8A050"), Color.Hex("#FFF6D0"), Scenery.Savanna);

    /// <summary>
    /// Must stay below the palettes it lists, because static initialisers run in textual order and
    /// an earlier array would capture nulls. The order is also the environment number: id 7 gives 7
    /// % 6 = 1, Mountains, and id -1 gives (-1 + 6) % 6 = 5, Savanna.
    /// </summary>
    public static readonly EnvironmentPalette[] All = [Forest, Mountains, Prairie, Wetlands, Desert, Savanna];

    /// <summary>Palette of hunting environment <paramref name="id"/>: 0 forest, 1 mountains, 2 prairie, 3 wetlands, then desert and savanna; wraps.</summary>
    public static EnvironmentPalette ForEnvironment(int id) => All[((id % All.Length) + All.Length) % All.Length];

    /// <summary>The palette whose name (or a word for its scenery) appears in <paramref name="name"/>; null when none.</summary>
    public static EnvironmentPalette? ForName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        // The search words are lower case and compared ordinally, so the name has to be lowered
        // first.
        var n = name.ToLowerInvariant();
        (string w, EnvironmentPalette p)[] words =
        [
            ("forest", Forest), ("wood", Forest), ("pine", Forest), ("mountain", Mountains), ("peak", Mountains), ("snow", Mountains),
            ("alpine", Mountains), ("prairie", Prairie), ("plain", Prairie), ("grass", Prairie), ("wetland", Wetlands),
            ("marsh", Wetlands), ("swamp", Wetlands), ("bog", Wetlands), ("desert", Desert), ("dune", Desert), ("savanna", Savanna),
        ];
        // The first word in list order wins, not the first in the name: "Desert Peak" gives
        // Mountains because "peak" is listed before "desert". Matches are substrings, so
        // "Woodland" finds "wood".
        foreach (var (w, p) in words) if (n.Contains(w, StringComparison.Ordinal)) return p;
        return null;
    }
}

/// <summary>Hunting card pictures: the animal standing in its environment inside a frame of its rarity's colour.</summary>
public static class CardArt
{
    /// <summary>
    /// The coordinates below are in these units. At the default 240×320 FitDesign scales by
    /// min(240/120, 320/160) = 2; another aspect ratio leaves transparent margins around the
    /// centred card.
    /// </summary>
    public const float DesignWidth = 120, DesignHeight = 160;

    /// <summary>
    /// Card picture for an animal named <paramref name="animal"/> (a kind name or a card name such as
    /// "Whitetail Deer"; unknown names draw a deer), in <paramref name="environment"/>, framed for
    /// <paramref name="rarity"/> (0 common, 1 rare, 2 epic, 3 legendary; clamped).
    /// </summary>
    public static Texture2D Paint(string animal, EnvironmentPalette environment, int rarity, int width = 240, int height = 320) =>
        Paint(AnimalPainter.KindFor(animal) ?? AnimalKind.Deer, environment, rarity, width, height);

    public static Texture2D Paint(AnimalKind kind, EnvironmentPalette env, int rarity, int width = 240, int height = 320)
    {
        // Later code relies on this range for the gem count and the ornament tests, and the
        // texture name carries the clamped value.
        rarity = Math.Clamp(rarity, 0, 3);
        using var c = new Canvas2D(width, height);
        c.FitDesign(DesignWidth, DesignHeight);
        var frame = ArtPalette.Rarity(rarity);

        // Outer frame in the rarity colour, with a brighter bevel for the higher rarities.
        c.FillRoundRect(1, 1, 118, 158, 10, Brush.Linear(0, 0, 120, 160, ArtPalette.Lighten(frame, 0.35f), ArtPalette.Darken(frame, 0.45f)));
        c.StrokeRoundRect(2, 2, 116, 156, 9, 1.2f, ArtPalette.Lighten(frame, 0.6f).WithAlpha(0.8f));

        // The scene window.
        const float wx = 7, wy = 7, ww = 106, wh = 118;
        // A separate layer is needed because SourceAtop follows the alpha already on a canvas;
        // painted straight onto the card, the scene would spill over the frame.
        using var scene = c.NewLayer();
        scene.Transform = c.Transform;
        // Lays down the window's rounded shape as a mask. Its colour is soon covered by the sky;
        // what matters is its alpha.
        scene.FillRoundRect(wx, wy, ww, wh, 6, Color.white);
        // SourceAtop leaves the layer's alpha unchanged, so whatever follows is trimmed to the
        // rounded window. That is why the helpers may draw a few units past its edges.
        scene.Blend = BlendMode.SourceAtop;
        Backdrop(scene, env, wx, wy, ww, wh, (int)kind * 31 + rarity);
        scene.Save();
        // Places the animal's space at 0.62 scale so that its y = 100 falls 14 units above the
        // window's bottom: 7 + 118 - 14 = 111. Later transforms act inside the scaled space, so
        // the extra shift of 3 adds only 1.86 card units.
        scene.Translate(wx + 4, wy + wh - 14 - 100 * 0.62f);
        scene.Scale(0.62f);
        scene.Translate(0, 3);
        AnimalShadow(scene);
        AnimalPainter.Draw(scene, kind, 1.6f);
        // Returns to card units, which Foreground and the vignette expect.
        scene.Restore();
        // Drawn after the animal so that grass overlaps its feet.
        Foreground(scene, env, wx, wy, ww, wh, (int)kind);
        // Soft vignette keeps the eye on the animal.
        scene.FillRect(wx, wy, ww, wh, Brush.RadialEllipse(60, 70, 72, 80, new GradientStop(0, Color.black.WithAlpha(0)),
            new GradientStop(0.7f, Color.black.WithAlpha(0.05f)), new GradientStop(1, Color.black.WithAlpha(0.45f))));
        scene.Blend = BlendMode.SourceOver;
        // DrawLayer ignores the transform and copies device pixels; the picture lines up because
        // the layer has the card's size and transform.
        c.DrawLayer(scene);
        c.StrokeRoundRect(wx, wy, ww, wh, 6, 1.4f, Color.black.WithAlpha(0.6f));

        // Name plate: dark band for the card's title text.
        c.FillRoundRect(wx, 129, ww, 24, 5, Brush.Vertical(129, 153, Color.Hex("#1A222CF0"), Color.Hex("#0B0F14F0")));
        c.StrokeRoundRect(wx, 129, ww, 24, 5, 1, frame.WithAlpha(0.8f));

        // Rarity gems across the top of the plate, one per step.
        for (int i = 0; i <= rarity; i++)
        {
            // Centres the row on x = 60: rarity 2 puts gems at 51, 60 and 69. The step of 9 equals
            // a gem's full width, so neighbours touch at their tips.
            float gx = 60 + (i - rarity / 2f) * 9, gy = 129;
            c.FillPolygon(ArtPalette.Darken(frame, 0.5f), gx, gy - 5.5f, gx + 4.5f, gy, gx, gy + 5.5f, gx - 4.5f, gy);
            c.FillPolygon(Brush.Vertical(gy - 4, gy + 4, ArtPalette.Lighten(frame, 0.55f), frame), gx, gy - 4, gx + 3.2f, gy, gx, gy + 4, gx - 3.2f, gy);
        }

        if (rarity >= 2)
        {
            // Corner ornaments and a glint for epic and legendary cards.
            foreach (var (x, y) in new[] { (9f, 9f), (111f, 9f) })
            {
                c.Fill(new Path2D().Star(x, y, 6, 2.2f, 4, 0), ArtPalette.Lighten(frame, 0.6f));
                c.FillCircle(x, y, 1.6f, Color.white);
            }
        }
        if (rarity == 3)
        {
            // Keeps the clip and the Add blend to the glint alone; the sparkles after Restore use
            // the normal state.
            c.Save();
            c.ClipRect(wx, wy, ww, wh);
            c.Blend = BlendMode.Add;
            // The slanted band ends at x = 0, left of the window, so the clip is what keeps it off
            // the frame.
            c.Fill(new Path2D().Polygon(30, 7, 46, 7, 16, 125, 0, 125), Color.white.WithAlpha(0.08f));
            c.Restore();
            UiPainter.Sparkle(c, 98, 24, 5, Color.white);
            UiPainter.Sparkle(c, 20, 112, 3.5f, Color.white.WithAlpha(0.9f));
        }
        return c.ToTexture($"Card{kind}{env.Name}{rarity}");
    }

    /// <summary>
    /// Coordinates are in the animal's space, so call it under the same transform as
    /// AnimalPainter.Draw and before it, or the shadow covers the legs.
    /// </summary>
    static void AnimalShadow(Canvas2D c) =>
        c.FillEllipse(80, AnimalPainter.Ground + 1, 52, 4.5f, Color.black.WithAlpha(0.35f));

    static void Backdrop(Canvas2D c, EnvironmentPalette env, float x, float y, float w, float h, int seed)
    {
        var rnd = new ArtRandom(seed);
        float horizon = y + h * 0.58f;
        // The gradient ends at the horizon, but the rectangle fills the window so that no mask
        // white shows through below.
        c.FillRect(x, y, w, h, Brush.Vertical(y, horizon, env.SkyTop, env.SkyBottom));
        c.FillCircle(x + w * 0.72f, y + h * 0.3f, 26, Brush.Radial(x + w * 0.72f, y + h * 0.3f, 26, env.Sun.WithAlpha(0.75f), env.Sun.WithAlpha(0)));
        c.FillCircle(x + w * 0.72f, y + h * 0.3f, 7, env.Sun.WithAlpha(0.9f));

        // Far ridge, then nearer hills.
        var far = new Path2D().MoveTo(x - 2, horizon + 2);
        // Five steps make six ridge points; for mountains the even ones are tall peaks and the odd
        // ones low passes.
        int n = env.Scenery == Scenery.Mountains ? 5 : 8;
        for (int i = 0; i <= n; i++)
        {
            float px = x + w * i / n;
            float py = env.Scenery switch
            {
                Scenery.Mountains => horizon - (i % 2 == 0 ? rnd.Range(28, 40) : rnd.Range(8, 16)),
                Scenery.Prairie or Scenery.Savanna => horizon - rnd.Range(2, 6),
                Scenery.Desert => horizon - rnd.Range(4, 12),
                _ => horizon - rnd.Range(8, 18),
            };
            // Straight segments give sharp peaks. Elsewhere the control point sits half a step
            // back and 4 units higher, which rounds the ridge into humps.
            if (env.Scenery is Scenery.Mountains) far.LineTo(px, py);
            else far.QuadTo(px - w / n / 2, py - 4, px, py);
        }
        far.LineTo(x + w + 2, horizon + 2).Close();
        c.Fill(far, ArtPalette.Mix(env.Far, env.SkyBottom, env.Scenery == Scenery.Mountains ? 0.1f : 0.35f));
        if (env.Scenery == Scenery.Mountains)
        {
            // Snow caps on the peaks.
            c.Save();
            c.Blend = BlendMode.SourceAtop;
            c.FillRect(x, y, w, horizon - y - 26, Color.white.WithAlpha(0.9f));
            c.Restore();
        }

        var hills = new Path2D().MoveTo(x - 2, y + h);
        for (int i = 0; i <= 6; i++)
        {
            float px = x + w * i / 6f, py = horizon + rnd.Range(0, 8);
            hills.QuadTo(px - w / 12, py - 5, px, py);
        }
        hills.LineTo(x + w + 2, y + h).Close();
        c.Fill(hills, env.Near);

        // Mountains, prairie and desert add nothing here; their ridge and hills are enough.
        switch (env.Scenery)
        {
            case Scenery.Forest:
                for (int i = 0; i < 9; i++)
                {
                    float tx = x + rnd.Range(-4, w + 4), th = rnd.Range(24, 42), tb = horizon + rnd.Range(2, 10);
                    Pine(c, tx, tb, th, ArtPalette.Mix(env.Near, Color.black, rnd.Range(0.1f, 0.35f)));
                }
                break;
            case Scenery.Savanna:
                Acacia(c, x + w * 0.22f, horizon + 6, 26, ArtPalette.Darken(env.Near, 0.4f));
                break;
            case Scenery.Wetlands:
                c.FillRect(x, horizon + 10, w, 6, ArtPalette.Mix(env.SkyBottom, env.Near, 0.3f).WithAlpha(0.8f));
                for (int i = 0; i < 4; i++) c.FillRect(x, horizon - 4 + i * 5, w, 2.5f, Color.white.WithAlpha(0.12f));
                break;
        }

        // Ground the animal stands on.
        float gy = y + h - 18;
        // Runs 2 units past the sides and bottom, leaving the mask to cut a clean edge.
        c.Fill(new Path2D().MoveTo(x - 2, gy).QuadTo(x + w * 0.5f, gy - 6, x + w + 2, gy + 2).LineTo(x + w + 2, y + h + 2).LineTo(x - 2, y + h + 2).Close(),
            Brush.Vertical(gy - 6, y + h, env.Ground, ArtPalette.Darken(env.Ground, 0.4f)));
    }

    static void Foreground(Canvas2D c, EnvironmentPalette env, float x, float y, float w, float h, int seed)
    {
        // The seed depends on the kind but not on rarity, so rarity does not alter the tufts.
        var rnd = new ArtRandom(seed + 101);
        float gy = y + h - 14;
        var tuft = env.Scenery switch
        {
            Scenery.Mountains => Color.Hex("#C9D4DC"),
            Scenery.Wetlands => Color.Hex("#3E4E2E"),
            _ => ArtPalette.Darken(env.Ground, 0.35f),
        };
        for (int i = 0; i < 26; i++)
        {
            float bx = x + rnd.Range(0, w), by = gy + rnd.Range(0, 12), len = rnd.Range(4, env.Scenery == Scenery.Wetlands ? 16 : 8);
            c.StrokeLine(bx, by, bx + rnd.Range(-2.5f, 2.5f), by - len, 0.9f, tuft);
        }
        if (env.Scenery == Scenery.Wetlands)
            for (int i = 0; i < 5; i++)
            {
                float bx = x + rnd.Range(2, w - 2), by = gy + rnd.Range(-2, 6);
                c.StrokeLine(bx, by, bx, by - 18, 1, tuft);
                // The head spans 15.5 to 22.5 units above the base, overlapping the stem's end at
                // 18.
                c.FillEllipse(bx, by - 19, 1.4f, 3.5f, Color.Hex("#5A3A22"));
            }
    }

    static void Pine(Canvas2D c, float x, float baseY, float h, Color col)
    {
        c.FillRect(x - 0.8f, baseY - h * 0.2f, 1.6f, h * 0.2f, ArtPalette.Darken(col, 0.4f));
        // Tiers go from top to bottom, widening and overlapping. For h = 40 the first spans 40 to
        // 20.4 above the base with half-width 7.2, the last 25.3 to 6 with 9.9; the trunk reaches
        // 8, so it meets the foliage.
        for (int i = 0; i < 3; i++)
        {
            float t = i / 3f;
            float top = baseY - h + h * t * 0.55f, bottom = baseY - h * 0.15f - h * (2 - i) * 0.18f;
            float half = h * (0.18f + t * 0.1f);
            c.FillPolygon(col, x, top, x + half, bottom, x - half, bottom);
        }
    }

    static void Acacia(Canvas2D c, float x, float baseY, float h, Color col)
    {
        c.StrokeLine(x, baseY, x + 2, baseY - h * 0.7f, 2, col);
        c.StrokeLine(x + 1, baseY - h * 0.45f, x + 8, baseY - h * 0.75f, 1.4f, col);
        // For h = 26 the canopy spans about 17.2 to 24.4 above the base, hiding the trunk's end at
        // 18.2 and the branch's at 19.5.
        c.FillEllipse(x + 3, baseY - h * 0.8f, h * 0.6f, h * 0.14f, col);
    }
}
