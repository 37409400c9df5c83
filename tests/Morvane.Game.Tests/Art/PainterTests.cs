/*
 * Checks the painters by measuring the RGBA bytes they produce instead of comparing with stored
 * pictures. Small helpers count solid and clear pixels and measure how far two pictures differ in
 * outline or in colour, and the tests set limits on those numbers. Lookalike tests compare every
 * pair in a family, such as rifles, flags or animals. The rest pin down the lookup rules: names
 * that choose a look, indexes that wrap or clamp, and unknown names that give null or a neutral
 * picture.
 */
using Morvane.Art;
using Morvane.Engine;

namespace Morvane.Tests.Art;

public class PainterTests
{
    // Solid enough to count as ink: the translucent panels sit just above this.
    static int Opaque(Texture2D t) { int n = 0; for (int i = 3; i < t.pixels.Length; i += 4) if (t.pixels[i] >= 200) n++; return n; }
    /// <summary>
    /// Alpha is the fourth byte of each pixel, so the loop starts at 3 and steps by 4.
    /// </summary>
    static int Clear(Texture2D t) { int n = 0; for (int i = 3; i < t.pixels.Length; i += 4) if (t.pixels[i] == 0) n++; return n; }
    /// <summary>
    /// Pixels lie row by row, four bytes each: in a picture 96 wide, (2, 1) has its alpha at (96 +
    /// 2) * 4 + 3 = 395.
    /// </summary>
    static byte A(Texture2D t, int x, int y) => t.pixels[(y * t.width + x) * 4 + 3];

    /// <summary>Share of pixels where the two alpha masks disagree (coverage above half in one, not the other).</summary>
    static float MaskDifference(Texture2D a, Texture2D b)
    {
        int diff = 0;
        // Both pictures must have the same size, since they are read with one index. Colour plays
        // no part, so a repaint in other colours scores 0.
        for (int i = 3; i < a.pixels.Length; i += 4) if (a.pixels[i] >= 128 != b.pixels[i] >= 128) diff++;
        return diff / (float)(a.width * a.height);
    }

    /// <summary>Mean colour change over the pixels either picture covers.</summary>
    static float ColourDifference(Texture2D a, Texture2D b)
    {
        long sum = 0, n = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
        {
            // Pixels that are mostly clear in both are left out; otherwise a large empty
            // background would dilute the difference.
            if (a.pixels[i + 3] < 128 && b.pixels[i + 3] < 128) continue;
            n++;
            for (int k = 0; k < 3; k++) sum += Math.Abs(a.pixels[i + k] - b.pixels[i + k]);
        }
        // The sum covers three channels of up to 255, so the result runs from 0 for equal colours
        // to 1 for black against white. Two empty pictures count as equal instead of dividing by
        // zero.
        return n == 0 ? 0 : sum / (n * 3f * 255f);
    }

    public static TheoryData<string> AllPaths()
    {
        var d = new TheoryData<string>();
        // Taken from the library itself, so a newly listed picture is tested without a change
        // here.
        foreach (var p in ArtLibrary.KnownPaths()) d.Add(p);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_picture_has_ink_and_clear_pixels_where_expected(string path)
    {
        var tex = ArtLibrary.PaintTexture(path);
        Assert.NotNull(tex);
        int total = tex.width * tex.height;
        // The vignette darkens only the edges, so it would fail the general ink rule: its centre
        // must be fully clear and its corner clearly covered.
        if (path == "UI/Vignette")
        {
            Assert.Equal(0, A(tex, tex.width / 2, tex.height / 2));
            Assert.True(A(tex, 0, 0) > 100);
            return;
        }
        if (path.StartsWith("Scopes/", StringComparison.Ordinal))
        {
            // Black outside the lens, see-through inside it (away from the wires).
            Assert.Equal(255, A(tex, 2, 2));
            Assert.Equal(255, A(tex, 40, tex.height / 2));
            // The lens radius is taken as 46% of the height. At 1280 by 720 that is about 331, and
            // the point tested is (716, 449), off both centre lines and well inside the lens.
            float r = tex.height * 0.46f;
            Assert.Equal(0, A(tex, (int)(tex.width / 2 + r * 0.23f), (int)(tex.height / 2 + r * 0.27f)));
            return;
        }
        // At least a fiftieth of the picture must be solid: for 128 by 128 that is more than 327
        // pixels.
        Assert.True(Opaque(tex) > total / 50, $"{path}: too little solid ink ({Opaque(tex)} of {total})");
        Assert.True(Clear(tex) > 0, $"{path}: no clear pixel");
    }

    [Theory]
    [InlineData(48, 48)]
    [InlineData(64, 64)]
    [InlineData(200, 100)]
    public void Painters_honour_the_requested_size(int w, int h)
    {
        // Square painters take one size; the others take width and height.
        (Texture2D tex, int w, int h)[] made =
        [
            (WeaponPainter.Paint(2, 1, w, h), w, h), (BulletPainter.Paint(3, w), w, w), (GearPainter.Paint(1, 2, w), w, w),
            (ItemPainter.Paint("Medikit", w)!, w, w), (IconPainter.Paint("Fire", w)!, w, w), (FlagPainter.Paint("de", w, h), w, h),
            (ScopePainter.Paint(0, w, h), w, h), (AnimalPainter.Paint(AnimalKind.Bear, w, h), w, h),
            (CardArt.Paint("Elk", EnvironmentPalette.Mountains, 2, w, h), w, h), (UiPainter.Panel(w).texture, w, w),
            (UiPainter.Logo(w, h), w, h), (ItemPainter.PaintOfferPack(3, true, w, h), w, h),
        ];
        // Each entry carries the size it should have, because square painters are given only w and
        // must come out w by w even in the 200 by 100 case.
        foreach (var (t, ew, eh) in made)
        {
            Assert.True(t.width == ew && t.height == eh, $"{t.name} is {t.width}x{t.height}, asked {ew}x{eh}");
            Assert.True(Opaque(t) > 0, $"{t.name} is empty at {ew}x{eh}");
        }
    }

    [Fact]
    public void The_six_rifles_have_distinct_silhouettes_and_skins_keep_them()
    {
        // All are painted in the factory look, so the models differ by shape and not by finish.
        var models = Enum.GetValues<WeaponPainter.Model>().Select(m => WeaponPainter.Paint(m, WeaponPainter.Look.Factory)).ToArray();
        for (int i = 0; i < models.Length; i++)
            for (int j = i + 1; j < models.Length; j++)
                Assert.True(MaskDifference(models[i], models[j]) > 0.03f, $"{models[i].name} and {models[j].name} look alike");
        foreach (var look in new[] { WeaponPainter.Look.Woodland, WeaponPainter.Look.Gold, WeaponPainter.Look.Carbon, WeaponPainter.Look.Tiger })
        {
            // Compared with models[0], which works only while BoltAction is the first value of the
            // enum. The outline may move by at most 0.2% of the pixels, while the colours must
            // change by more than 2%.
            var skinned = WeaponPainter.Paint(WeaponPainter.Model.BoltAction, look);
            Assert.True(MaskDifference(models[0], skinned) < 0.002f, $"{look} changes the outline");
            Assert.True(ColourDifference(models[0], skinned) > 0.02f, $"{look} looks like the factory finish");
        }
    }

    /// <summary>
    /// Words inside the name decide, whatever their case. The last two rows give null, which leaves
    /// the choice to the skin's position.
    /// </summary>
    [Theory]
    [InlineData("Autumn Oak Camo", WeaponPainter.Look.Woodland)]
    [InlineData("Marsh Reed Camo", WeaponPainter.Look.Woodland)]
    [InlineData("Desert Dune", WeaponPainter.Look.Desert)]
    [InlineData("Snowfield White", WeaponPainter.Look.Arctic)]
    [InlineData("Bone and Brass", WeaponPainter.Look.Bone)]
    [InlineData("Silvertip Graphite", WeaponPainter.Look.Carbon)]
    [InlineData("Ridgeback Stainless", WeaponPainter.Look.Stainless)]
    [InlineData("Royal Engraved", WeaponPainter.Look.Gold)]
    [InlineData("MIDAS GOLD", WeaponPainter.Look.Gold)]
    [InlineData("Legend of the North", WeaponPainter.Look.Legend)]
    [InlineData("Tiger Stripe", WeaponPainter.Look.Tiger)]
    [InlineData("Alpine Granite", WeaponPainter.Look.Storm)]
    [InlineData("Ranger Walnut", null)]
    [InlineData("", null)]
    public void Skin_names_pick_their_look(string name, WeaponPainter.Look? look) =>
        Assert.Equal(look, WeaponPainter.LookForName(name));

    [Fact]
    public void A_skin_name_overrides_the_position()
    {
        // The same type and position are painted with and without a name: "Blaze Orange" must win
        // over position 1, while "Ranger Walnut" names no look and leaves position 0 as it was.
        var byName = WeaponPainter.Paint(0, 1, 128, 64, "Blaze Orange");
        var blaze = WeaponPainter.Paint(WeaponPainter.ModelForType[0], WeaponPainter.Look.Blaze, 128, 64);
        var byIndex = WeaponPainter.Paint(0, 1, 128, 64);
        Assert.Equal(blaze.pixels, byName.pixels);
        Assert.NotEqual(blaze.pixels, byIndex.pixels);
        Assert.Equal(WeaponPainter.Paint(0, 0, 128, 64).pixels, WeaponPainter.Paint(0, 0, 128, 64, "Ranger Walnut").pixels);
    }

    /// <summary>
    /// Other tests compare separately painted pictures byte for byte, which works only while
    /// painting uses nothing random.
    /// </summary>
    [Fact]
    public void Painting_is_deterministic()
    {
        Assert.Equal(WeaponPainter.Paint(1, 2).pixels, WeaponPainter.Paint(1, 2).pixels);
        Assert.Equal(GearPainter.Paint(1, 4).pixels, GearPainter.Paint(1, 4).pixels);
        Assert.Equal(CardArt.Paint("Wolf", EnvironmentPalette.Forest, 3).pixels, CardArt.Paint("Wolf", EnvironmentPalette.Forest, 3).pixels);
    }

    public static readonly string[] RequiredFlags =
    [
        "us", "gb", "de", "fr", "es", "it", "ru", "cn", "jp", "kr", "in", "br", "mx", "ca", "au", "tr", "pl", "nl", "se", "no",
        "fi", "dk", "pt", "ar", "za", "eg", "sa", "ae", "id", "pk",
    ];

    [Fact]
    public void Every_listed_country_has_its_own_flag()
    {
        // "zz" is not a known code, so this is the fallback picture that no listed country may
        // resemble.
        var neutral = FlagPainter.Paint("zz");
        var seen = new List<Texture2D>();
        foreach (var code in RequiredFlags)
        {
            Assert.True(FlagPainter.IsKnown(code), code);
            var f = FlagPainter.Paint(code);
            Assert.Equal(code, f.name);
            Assert.True(ColourDifference(f, neutral) > 0.05f, $"{code} looks like the neutral flag");
            // Each flag is compared with all those before it, so every pair is checked once. The
            // limit is lower than for the neutral flag because real flags can share much of their
            // colouring.
            foreach (var other in seen) Assert.True(ColourDifference(f, other) > 0.02f, $"{code} looks like {other.name}");
            seen.Add(f);
        }
        Assert.True(FlagPainter.Codes.Count >= 30);
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, but the code is not shortened: "usa" is unknown and
    /// does not become "us".
    /// </summary>
    [Theory]
    [InlineData("US", "us")]
    [InlineData(" us ", "us")]
    [InlineData("Jp", "jp")]
    [InlineData("xx", "neutral")]
    [InlineData("usa", "neutral")]
    [InlineData("", "neutral")]
    [InlineData(null, "neutral")]
    public void Flag_codes_are_trimmed_and_unknown_ones_get_the_neutral_flag(string? code, string expected)
    {
        var f = FlagPainter.Paint(code);
        Assert.Equal(expected, f.name);
        // The name alone could be right on a wrong picture, so the pixels are compared with the
        // plain code's flag too, or with that of "zz" for the neutral rows.
        Assert.Equal(FlagPainter.Paint(expected == "neutral" ? "zz" : expected).pixels, f.pixels);
    }

    /// <summary>
    /// A longer name is matched by the animal word in it, and an unknown animal gives null, not a
    /// default.
    /// </summary>
    [Theory]
    [InlineData("Whitetail Deer", AnimalKind.Deer)]
    [InlineData("Wild Boar", AnimalKind.Boar)]
    [InlineData("Red Fox", AnimalKind.Fox)]
    [InlineData("Grey Wolf", AnimalKind.Wolf)]
    [InlineData("Mountain Goat", AnimalKind.Goat)]
    [InlineData("Elk", AnimalKind.Elk)]
    [InlineData("Moose", AnimalKind.Moose)]
    [InlineData("American Bison", AnimalKind.Bison)]
    [InlineData("Brown Bear", AnimalKind.Bear)]
    [InlineData("Snow Leopard", AnimalKind.Leopard)]
    [InlineData("rabbit", AnimalKind.Rabbit)]
    [InlineData("Mallard Duck", AnimalKind.Duck)]
    [InlineData("Unicorn", null)]
    public void Animal_names_map_to_their_silhouette(string name, AnimalKind? kind) => Assert.Equal(kind, AnimalPainter.KindFor(name));

    [Fact]
    public void Animal_silhouettes_differ_from_each_other()
    {
        var all = Enum.GetValues<AnimalKind>().Select(k => AnimalPainter.Paint(k)).ToArray();
        // The inner loop starts at i + 1, so no silhouette is compared with itself and each pair
        // is measured once.
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.True(MaskDifference(all[i], all[j]) > 0.03f, $"{all[i].name} and {all[j].name} look alike");
    }

    [Fact]
    public void Card_frames_take_the_rarity_colour_and_out_of_range_rarities_clamp()
    {
        // The order is that of the rarity numbers: 0 is common and 3 is legendary.
        Color[] expected = [ArtPalette.Common, ArtPalette.Rare, ArtPalette.Epic, ArtPalette.Legendary];
        for (int r = 0; r < 4; r++)
        {
            var card = CardArt.Paint(AnimalKind.Deer, EnvironmentPalette.Prairie, r, 120, 160);
            // Middle of the left frame edge.
            int i = (80 * card.width + 3) * 4;
            var px = Color.FromBytes(card.pixels[i], card.pixels[i + 1], card.pixels[i + 2]);
            // The three channel errors are added up, so the possible range is 0 to 3; 0.45 leaves
            // room for shading on the frame.
            float err = MathF.Abs(px.r - expected[r].r) + MathF.Abs(px.g - expected[r].g) + MathF.Abs(px.b - expected[r].b);
            Assert.True(err < 0.45f, $"rarity {r} frame colour {px} is far from {expected[r]}");
        }
        // Rarities clamp at both ends, so 9 paints as 3 and -2 as 0. An animal name that is not
        // known is drawn as a deer, so a card is never left without a picture.
        Assert.Equal(CardArt.Paint("Deer", EnvironmentPalette.Forest, 3).pixels, CardArt.Paint("Deer", EnvironmentPalette.Forest, 9).pixels);
        Assert.Equal(CardArt.Paint("Deer", EnvironmentPalette.Forest, 0).pixels, CardArt.Paint("Deer", EnvironmentPalette.Forest, -2).pixels);
        Assert.Equal(CardArt.Paint("Deer", EnvironmentPalette.Forest, 1).pixels, CardArt.Paint("Nothing known", EnvironmentPalette.Forest, 1).pixels);
    }

    [Fact]
    public void Environments_wrap_and_are_found_by_name()
    {
        Assert.Same(EnvironmentPalette.Forest, EnvironmentPalette.ForEnvironment(0));
        Assert.Same(EnvironmentPalette.Wetlands, EnvironmentPalette.ForEnvironment(3));
        // One full round past index 1 comes back to the same object. Negative indexes wrap as
        // well: -1 gives the palette of index 5.
        Assert.Same(EnvironmentPalette.ForEnvironment(1), EnvironmentPalette.ForEnvironment(1 + EnvironmentPalette.All.Length));
        Assert.Same(EnvironmentPalette.ForEnvironment(5), EnvironmentPalette.ForEnvironment(-1));
        Assert.Same(EnvironmentPalette.Mountains, EnvironmentPalette.ForName("Frostpeak Mountains"));
        Assert.Same(EnvironmentPalette.Prairie, EnvironmentPalette.ForName("Golden Prairie"));
        // ForName gives null for an unknown place, unlike the numeric lookup, which wraps.
        Assert.Null(EnvironmentPalette.ForName("Moon Base"));
    }

    [Fact]
    public void Scope_kinds_have_different_reticles_and_wrap()
    {
        var kinds = Enumerable.Range(0, ScopePainter.KindCount).Select(k => ScopePainter.Paint(k, 320, 180)).ToArray();
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++) Assert.NotEqual(kinds[i].pixels, kinds[j].pixels);
        // The first kind past the end wraps: KindCount + 1 paints the same as kind 1.
        Assert.Equal(kinds[1].pixels, ScopePainter.Paint(1 + ScopePainter.KindCount, 320, 180).pixels);
        // Fine wires are thin: the vertical wire near the centre is at most a few pixels wide.
        var t = kinds[1];
        // The row is 20 pixels off the centre so that the horizontal wire is not counted: at 180
        // high it is row 70.
        int y = t.height / 2 - 20, dark = 0;
        // Only columns within 20 pixels of the middle are looked at, which keeps the black
        // surround of the lens out of the count.
        for (int x = 0; x < t.width; x++) if (t.pixels[(y * t.width + x) * 4 + 3] > 128 && Math.Abs(x - t.width / 2) < 20) dark++;
        Assert.InRange(dark, 1, 3);
    }

    [Fact]
    public void Gear_groups_wrap_and_each_variant_differs()
    {
        for (int g = 0; g < 3; g++)
        {
            // Each group has its own number of variants, so the count is asked for instead of
            // fixed here.
            var v = Enumerable.Range(0, GearPainter.VariantCount(g)).Select(i => GearPainter.Paint(g, i, 64)).ToArray();
            for (int i = 0; i < v.Length; i++)
                for (int j = i + 1; j < v.Length; j++) Assert.NotEqual(v[i].pixels, v[j].pixels);
        }
        // Group 3 wraps to group 0, and a variant equal to the count wraps to variant 0.
        Assert.Equal(GearPainter.Paint(0, 2, 64).pixels, GearPainter.Paint(3, 2, 64).pixels);
        Assert.Equal(GearPainter.Paint(1, 0, 64).pixels, GearPainter.Paint(1, GearPainter.VariantCount(1), 64).pixels);
    }

    [Fact]
    public void Nine_slice_sprites_have_borders_inside_their_texture()
    {
        Sprite[] sliced = [UiPainter.Panel(), UiPainter.Button(ButtonStyle.Primary), UiPainter.Button(ButtonStyle.Danger, true), UiPainter.BarBack(), UiPainter.BarFill()];
        foreach (var s in sliced)
        {
            Assert.True(s.border.X > 0 && s.border.Z > 0, s.name);
            // X and Z are the side borders, Y and W the other two. Their sums must stay below the
            // texture's size, or no middle strip would be left to stretch.
            Assert.True(s.border.X + s.border.Z < s.texture.width, s.name);
            Assert.True(s.border.Y + s.border.W < s.texture.height, s.name);
            // The middle is solid so it stretches cleanly; the corner is rounded away.
            Assert.True(A(s.texture, s.texture.width / 2, s.texture.height / 2) > 180, s.name);
            Assert.Equal(0, A(s.texture, 0, 0));
        }
    }

    [Fact]
    public void Button_styles_carry_their_colour_family()
    {
        // Samples one pixel, halfway across and a third of the way along the rows, to stand for
        // the button's face colour.
        static Color Mid(Texture2D t)
        {
            int i = (t.height / 3 * t.width + t.width / 2) * 4;
            return Color.FromBytes(t.pixels[i], t.pixels[i + 1], t.pixels[i + 2]);
        }
        var amber = Mid(UiPainter.Button(ButtonStyle.Primary).texture);
        var cool = Mid(UiPainter.Button(ButtonStyle.Secondary).texture);
        var red = Mid(UiPainter.Button(ButtonStyle.Danger).texture);
        // The channels are compared with each other, so a slightly lighter or darker shade still
        // passes. The green limit keeps amber apart from the danger red.
        Assert.True(amber.r > amber.b + 0.4f && amber.g > 0.5f, $"primary {amber}");
        Assert.True(cool.b > cool.r + 0.3f, $"secondary {cool}");
        Assert.True(red.r > red.g + 0.3f && red.r > red.b + 0.3f, $"danger {red}");
    }

    [Fact]
    public void Spinner_frames_turn()
    {
        var frames = UiPainter.SpinnerFrames(8, 48);
        Assert.Equal(8, frames.Length);
        // Each frame is compared with the first only, which catches a spinner that does not move.
        for (int i = 1; i < frames.Length; i++) Assert.NotEqual(frames[0].pixels, frames[i].pixels);
        // Frame 8 of 8 is frame 0 again, so a counter that runs on can be passed in without being
        // wrapped first.
        Assert.Equal(frames[0].pixels, UiPainter.Spinner(8, 8, 48).pixels);
    }

    [Fact]
    public void Unknown_names_give_no_picture_rather_than_a_wrong_one()
    {
        Assert.Null(IconPainter.Paint("NoSuchIcon"));
        Assert.Null(ItemPainter.Paint("NoSuchItem"));
        Assert.Null(ItemPainter.PaintKit("NoSuchKit", 0));
        // Lower case finds the "Fire" icon, so the nulls above come from unknown names and not
        // from their case.
        Assert.NotNull(IconPainter.Paint("fire"));
    }
}
