/*
 * Turns a rifle model and a look into a texture in two separate stages. Build returns a Rifle
 * holding shapes tagged with a material, plus detail callbacks, and knows nothing of the look;
 * Style.For later turns each material into a brush, a finish and an optional pattern. Paint joins
 * the two: it fills the parts in list order, so later ones cover earlier ones, then runs the
 * details, the outline and the shadow. Patterns draw their random numbers from a seed made of
 * model, look and material, not from the clock.
 */
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Side-view rifle icons, muzzle to the right, drawn in a 240×96 design box. Six models and nineteen looks.
/// A weapon type number picks the model (see <see cref="ModelForType"/>); a skin is picked by its name
/// ("Autumn Oak Camo" reads as woodland camouflage) or, without a name, by its position.
/// </summary>
public static class WeaponPainter
{
    /// <summary>
    /// Every shape and detail below is given in these units, with y growing downwards, so a scope
    /// has a smaller y than its barrel. Pixels enter only through FitDesign in Paint.
    /// </summary>
    public const float DesignWidth = 240, DesignHeight = 96;

    /// <summary>
    /// The order is not that of the weapon type numbers: type 1 is LeverAction, while value 1 here
    /// is Tactical. The numeric value feeds the pattern seed, so reordering the members changes how
    /// skins are patterned.
    /// </summary>
    public enum Model { BoltAction, Tactical, AntiMateriel, LeverAction, Bullpup, Marksman }

    public enum Look
    {
        /// <summary>
        /// Order matters twice: the value is part of the pattern seed, and Paint casts skin
        /// positions beyond LookForIndex straight to it. The first seven values match LookForIndex,
        /// so position 7 carries on with Blaze.
        /// </summary>
        Factory, Woodland, Desert, Arctic, Gold, Carbon, Tiger, Blaze, Bone, Stainless, Night, Glacier, Storm,
        Aurora, Tundra, Olive, Grizzly, Obsidian, Legend,
    }

    /// <summary>Model per weapon type 0..5: the hunting rifle first, the lever carbine, the bullpup .300,
    /// the suppressed rifle, the long-range marksman and the .50 last.</summary>
    public static readonly Model[] ModelForType =
        [Model.BoltAction, Model.LeverAction, Model.Bullpup, Model.Tactical, Model.Marksman, Model.AntiMateriel];

    /// <summary>Looks by skin position when no name is known: factory, then the six classic patterns.</summary>
    public static readonly Look[] LookForIndex = [Look.Factory, Look.Woodland, Look.Desert, Look.Arctic, Look.Gold, Look.Carbon, Look.Tiger];

    /// <summary>
    /// Taken from the table and not from the enum, so an index wrapped by this count stays inside
    /// ModelForType.
    /// </summary>
    public static int ModelCount => ModelForType.Length;
    /// <summary>
    /// Paint casts numbers from 0 to LookCount - 1 to Look, which needs the enum values to run from
    /// 0 without gaps.
    /// </summary>
    public static int LookCount => Enum.GetValues<Look>().Length;

    // Checked in order: the first keyword found in a skin name decides its look.
    static readonly (string word, Look look)[] Keywords =
    [
        ("legend", Look.Legend), ("bone", Look.Bone), ("obsidian", Look.Obsidian), ("tiger", Look.Tiger),
        ("blaze", Look.Blaze), ("orange", Look.Blaze), ("aurora", Look.Aurora), ("tundra", Look.Tundra),
        ("granite", Look.Storm), ("storm", Look.Storm), ("digital", Look.Storm), ("glacier", Look.Glacier),
        ("frost", Look.Glacier), ("ice", Look.Glacier), ("snow", Look.Arctic), ("arctic", Look.Arctic),
        ("winter", Look.Arctic), ("white", Look.Arctic), ("desert", Look.Desert), ("dune", Look.Desert),
        ("sand", Look.Desert), ("oak", Look.Woodland), ("reed", Look.Woodland), ("marsh", Look.Woodland),
        ("woodland", Look.Woodland), ("forest", Look.Woodland), ("camo", Look.Woodland), ("gold", Look.Gold),
        ("midas", Look.Gold), ("royal", Look.Gold), ("engraved", Look.Gold), ("carbon", Look.Carbon),
        ("graphite", Look.Carbon), ("black", Look.Carbon), ("moon", Look.Night), ("night", Look.Night),
        ("owl", Look.Night), ("stainless", Look.Stainless), ("nickel", Look.Stainless), ("silver", Look.Stainless),
        ("chrome", Look.Stainless), ("olive", Look.Olive), ("grizzly", Look.Grizzly), ("brown", Look.Grizzly),
    ];

    /// <summary>The look a skin name asks for; null when no keyword matches (the factory finish then).</summary>
    public static Look? LookForName(string? skinName)
    {
        // Null, empty and blank names all count as naming no look.
        if (string.IsNullOrWhiteSpace(skinName)) return null;
        // The keywords are lower case and compared ordinally, so the name is lowered first, with
        // invariant rules that do not depend on the player's language.
        var n = skinName.ToLowerInvariant();
        // Matching is by substring and table order, not by position in the name: "Desert Camo"
        // gives Desert because that word is listed before "camo", and "Black Ice" gives Glacier
        // because "ice" is listed before "black".
        foreach (var (word, look) in Keywords) if (n.Contains(word, StringComparison.Ordinal)) return look;
        return null;
    }

    /// <summary>
    /// The role of a part, not its colour. Looks repaint Furniture and Body, and some of them the
    /// metals too; Rubber has the same paint under every look. The value is added to the pattern
    /// seed.
    /// </summary>
    internal enum Mat { Furniture, Body, Metal, Dark, Rubber, Brass }

    /// <summary>
    /// Icon of weapon type <paramref name="typeId"/> (wrapped into 0..5) wearing skin <paramref name="skin"/>:
    /// the look comes from <paramref name="skinName"/> when it names one, else from the position.
    /// </summary>
    public static Texture2D Paint(int typeId, int skin = 0, int width = 256, int height = 128, string? skinName = null)
    {
        // A name that is given but matches nothing yields Factory, and the position is then
        // ignored. Without a name, positions 0 to 6 use the table and the others wrap over all
        // looks: 7 is Blaze, 19 is Factory again and -1 is Legend (18).
        var look = skinName != null ? LookForName(skinName) ?? Look.Factory
            : skin >= 0 && skin < LookForIndex.Length ? LookForIndex[skin]
            : (Look)Mod(skin, LookCount);
        // Types wrap in both directions: 7 becomes 1, the lever action, and -1 becomes 5, the
        // anti-materiel rifle.
        return Paint(ModelForType[Mod(typeId, ModelCount)], look, width, height);
    }

    public static Texture2D Paint(Model model, Look look, int width = 256, int height = 128)
    {
        // The canvas is released on leaving the method, after ToTexture has produced the return
        // value.
        using var c = new Canvas2D(width, height);
        // The last argument follows the shorter side, so it scales with the icon: 128 * 0.04 =
        // 5.12 at the default size.
        c.FitDesign(DesignWidth, DesignHeight, MathF.Min(width, height) * 0.04f);
        var rifle = Build(model);
        // Declared after the canvas it works on, so it is disposed before it.
        using var brush = new PartPainter(c) { EdgeWidth = 1.3f };
        var style = new Style(model, look);
        // Pattern layers by material, made when the first part asks for one and reused by later
        // parts. This method owns them and must dispose them.
        var patterns = new Dictionary<Mat, Canvas2D?>();
        // The design box grown by 4 units on each side, 248 by 104. Layers are made for this whole
        // area and not for one part, which is what lets several parts share one.
        var area = new RectF(-4, -4, DesignWidth + 8, DesignHeight + 8);
        foreach (var part in rifle.Parts)
        {
            // The part's own bounds go in here, so a gradient runs its full range on each part,
            // large or small, while the pattern spans the shared area.
            var (paint, finish, pattern) = style.For(part.Mat, part.Path.Bounds());
            Canvas2D? overlay = null;
            // Furniture and body share one pattern layer for a skin, so camouflage runs on across parts.
            var key = look != Look.Factory && part.Mat is Mat.Body ? Mat.Furniture : part.Mat;
            // Without a pattern the lookup is skipped and overlay stays null. For a shared key the
            // first part decides: on the anti-materiel rifle the stock comes before the receiver,
            // so the receiver wears the layer seeded for Furniture and its own pattern is dropped.
            if (pattern != null && !patterns.TryGetValue(key, out overlay))
                patterns[key] = overlay = brush.PatternLayer(pattern, area);
            brush.Part(part.Path, paint, finish, null, part.Rule, overlay: overlay);
        }
        // Only now is no part left that could still reuse a layer.
        foreach (var layer in patterns.Values) layer?.Dispose();
        // Details run after the last part, so they lie on top of all shapes, even those added to
        // the rifle after the detail was registered.
        foreach (var d in rifle.Details) d(c, style);
        // Outline and shadow come after the details so that they work on the finished drawing, and
        // the shadow call follows once the outline is there.
        c.Outline(1.1f, ArtPalette.Ink);
        c.DropShadow(1.2f, 2.4f, 3.5f, Color.black.WithAlpha(0.5f));
        return c.ToTexture($"{model}_{look}");
    }

    /// <summary>
    /// C# keeps the sign of the left operand in %, so a second step lifts negatives: -1 % 6 = -1,
    /// plus 6 is 5. m must be positive; zero would throw.
    /// </summary>
    static int Mod(int v, int m) => ((v % m) + m) % m;

    // ------------------------------------------------------------------ looks

    internal sealed class Style(Model model, Look look)
    {
        /// <summary>
        /// These pairs are the top and bottom tones of the factory gradients. The dark tones of the
        /// two woods also serve as their grain colour.
        /// </summary>
        static readonly Color Walnut = Color.Hex("#7B4A27"), WalnutDark = Color.Hex("#4E2C15");
        static readonly Color Cherry = Color.Hex("#9A5A2E"), CherryDark = Color.Hex("#5E3216");
        static readonly Color Olive = Color.Hex("#4A5238"), OliveDark = Color.Hex("#2C3221");
        static readonly Color Slate = Color.Hex("#59646D"), SlateDark = Color.Hex("#333B42");
        static readonly Color Tan = Color.Hex("#A38A62"), TanDark = Color.Hex("#6E5A3C");
        static readonly Color Blued = Color.Hex("#39414B"), BluedDark = Color.Hex("#1B2027");
        static readonly Color Parker = Color.Hex("#50575C"), ParkerDark = Color.Hex("#2A2F33");

        /// <summary>
        /// Tries the look first and falls back to the factory paint of the model, so a skin needs
        /// to list only the materials it changes: Woodland on Metal ends up blued. A null third
        /// value means no pattern.
        /// </summary>
        public (Brush, Finish, Action<Canvas2D, RectF>?) For(Mat mat, RectF box)
        {
            // Anchored to the box passed in, so top and bottom colours land exactly on the part's
            // upper and lower edge.
            Brush V(Color top, Color bottom) => Brush.Vertical(box.y, box.yMax, top, bottom);
            Brush H(string top, string bottom) => V(Color.Hex(top), Color.Hex(bottom));
            // Keeps the pattern of a given combination repeatable and separates materials:
            // anti-materiel, Woodland, Furniture gives 2 * 97 + 1 * 13 + 0 = 207, and Body gives
            // 208.
            int seed = (int)model * 97 + (int)look * 13 + (int)mat;
            // The two groups do not overlap, and Rubber is in neither, so no case below can match
            // it.
            bool skinned = mat is Mat.Furniture or Mat.Body;
            bool metal = mat is Mat.Metal or Mat.Dark or Mat.Brass;
            // Each case has a material condition, so a look can match by name and still drop
            // through to the factory paint below.
            switch (look)
            {
                case Look.Gold when metal: return (H("#B8860B", "#5C4205"), Finish.Chrome, null);
                case Look.Gold when skinned: return (H("#FFE28A", "#B07D12"), Finish.Chrome, Engraving(seed));
                case Look.Legend when metal: return (H("#E9B949", "#7A5408"), Finish.Chrome, null);
                case Look.Legend when skinned: return (H("#F7F4EC", "#C9C2B2"), Finish.Satin, Engraving(seed));
                // Dark is left out on purpose of the condition, so scope and rails keep their dark
                // factory paint beside the brass-toned metal.
                case Look.Bone when mat is Mat.Metal or Mat.Brass: return (H("#E2B65A", "#8A6420"), Finish.Chrome, null);
                case Look.Bone when skinned: return (H("#EFE6D2", "#B9AC8E"), Finish.Satin, Grain(seed, Color.Hex("#A89978")));
                case Look.Stainless when metal: return (H("#E3E8EC", "#7D8790"), Finish.Chrome, null);
                case Look.Stainless when skinned: return (H("#3A3F45", "#17191C"), Finish.Matte, null);
                // Only Metal is darkened here; Dark and Brass parts keep their factory paint.
                case Look.Carbon when mat is Mat.Metal: return (H("#2A2D31", "#0E1013"), Finish.Metal, null);
                case Look.Carbon when skinned: return (H("#262A2F", "#121417"), Finish.Satin, Carbon());
                case Look.Obsidian when metal: return (H("#25222B", "#08070A"), Finish.Chrome, null);
                case Look.Obsidian when skinned: return (H("#2B2433", "#0A080D"), Finish.Chrome, Veins(seed, Color.Hex("#8E5BD6")));
                // The base is one flat colour, not a gradient; the camouflage layer supplies the
                // variation.
                case Look.Woodland when skinned: return (Color.Hex("#5E6B3C"), Finish.Matte, Camo(seed, Color.Hex("#2E3A20"), Color.Hex("#6B4F33"), Color.Hex("#16190F")));
                case Look.Desert when skinned: return (Color.Hex("#CDB07C"), Finish.Matte, Camo(seed, Color.Hex("#9B7A4D"), Color.Hex("#E6D3A6"), Color.Hex("#6B5234")));
                case Look.Arctic when skinned: return (Color.Hex("#E4EAEE"), Finish.Matte, Camo(seed, Color.Hex("#A9B5BF"), Color.Hex("#FFFFFF"), Color.Hex("#74828E")));
                case Look.Tundra when skinned: return (Color.Hex("#9C978A"), Finish.Matte, Camo(seed, Color.Hex("#E1DED5"), Color.Hex("#6C655A"), Color.Hex("#403B34")));
                case Look.Storm when skinned: return (Color.Hex("#6F7A86"), Finish.Matte, Digital(seed, Color.Hex("#3E4752"), Color.Hex("#A3AEB9"), Color.Hex("#252B32")));
                case Look.Tiger when skinned: return (H("#F29A38", "#C8641C"), Finish.Satin, Tiger(seed));
                case Look.Blaze when skinned: return (H("#FF7A1A", "#D24E00"), Finish.Satin, null);
                case Look.Night when skinned: return (H("#22304F", "#0E1426"), Finish.Satin, Stars(seed));
                case Look.Glacier when skinned: return (H("#CDEFFF", "#5FA9D6"), Finish.Chrome, Cracks(seed));
                // The sweep runs corner to corner of each part and ends in the navy it started
                // with, so every part shows the whole range of colours. It needs no pattern.
                case Look.Aurora when skinned: return (Brush.Linear(box.x, box.y, box.xMax, box.yMax,
                    new GradientStop(0, Color.Hex("#1B2A4A")), new GradientStop(0.35f, Color.Hex("#1FD1A0")),
                    new GradientStop(0.7f, Color.Hex("#7B4DDB")), new GradientStop(1, Color.Hex("#1B2A4A"))), Finish.Chrome, null);
                case Look.Olive when skinned: return (H("#5F6B3E", "#3A4224"), Finish.Matte, null);
                case Look.Grizzly when skinned: return (H("#6B4A2E", "#3E2816"), Finish.Matte, Grain(seed, Color.Hex("#2E1C0E")));
            }
            // Reached by Factory and by any material a look leaves alone. In the inner switch the
            // default arm stands for the anti-materiel rifle, whose furniture shares its two tones
            // with its body and metal but has a matte finish.
            return mat switch
            {
                Mat.Furniture => model switch
                {
                    Model.BoltAction => (V(Walnut, WalnutDark), Finish.Satin, Grain(seed, WalnutDark)),
                    Model.LeverAction => (V(Cherry, CherryDark), Finish.Satin, Grain(seed, CherryDark)),
                    Model.Tactical => (V(Olive, OliveDark), Finish.Matte, null),
                    Model.Bullpup => (V(Slate, SlateDark), Finish.Matte, null),
                    Model.Marksman => (V(Tan, TanDark), Finish.Matte, null),
                    _ => (V(Parker, ParkerDark), Finish.Matte, null),
                },
                Mat.Body => model == Model.AntiMateriel ? (V(Parker, ParkerDark), Finish.Metal, null) : (H("#3A4046", "#1C2024"), Finish.Matte, null),
                Mat.Metal => model == Model.AntiMateriel ? (V(Parker, ParkerDark), Finish.Metal, null) : (V(Blued, BluedDark), Finish.Metal, null),
                Mat.Dark => (H("#2A2E33", "#111316"), Finish.Metal, null),
                Mat.Rubber => (H("#26292C", "#121416"), Finish.Matte, null),
                Mat.Brass => (H("#E2B65A", "#8A6420"), Finish.Chrome, null),
                _ => (Color.gray, Finish.Flat, null),
            };
        }

        /// <summary>
        /// Like the other seeded patterns, this returns a function that draws later. The generator
        /// is created inside it, so each run starts again from the seed.
        /// </summary>
        static Action<Canvas2D, RectF> Digital(int seed, Color a, Color b, Color d) => (c, box) =>
        {
            // Pixel camouflage: clusters of small squares, one path per colour.
            var rnd = new ArtRandom(seed);
            float px = 2.6f;
            var paths = new[] { new Path2D(), new Path2D(), new Path2D() };
            // The count follows the area to keep the density even: 248 * 104 / 60 gives 429
            // clusters.
            for (int k = 0; k < (int)(box.width * box.height / 60); k++)
            {
                float cx = box.x + rnd.Next() * box.width, cy = box.y + rnd.Next() * box.height;
                int col = rnd.Int(3);
                // Int(3) indexes three paths, so its results stay below the bound; by the same
                // rule a cluster has 3 to 7 squares.
                int n = 3 + rnd.Int(5);
                for (int i = 0; i < n; i++)
                {
                    // Rounding down to multiples of px puts all squares on one grid, so clusters
                    // line up with each other: 5.5 / 2.6 is 2.1, which becomes cell 2 at 5.2.
                    float x = MathF.Floor((cx + rnd.Range(-2, 2) * px) / px) * px, y = MathF.Floor((cy + rnd.Range(-1.5f, 1.5f) * px) / px) * px;
                    paths[col].Rect(x, y, px, px);
                }
            }
            // Colours are filled whole, one after another, so where squares overlap the third
            // colour wins, whatever order they were rolled in.
            c.Fill(paths[0], a); c.Fill(paths[1], b); c.Fill(paths[2], d);
        };

        static Action<Canvas2D, RectF> Stars(int seed) => (c, box) =>
        {
            var rnd = new ArtRandom(seed);
            var dots = new Path2D();
            // About one dot per 40 square units, 644 for the shared area, gathered in one path so
            // that they cost a single fill.
            for (int i = 0; i < (int)(box.width * box.height / 40); i++)
                dots.Circle(box.x + rnd.Next() * box.width, box.y + rnd.Next() * box.height, rnd.Range(0.25f, 0.7f));
            c.Fill(dots, Color.Hex("#CFE0FF").WithAlpha(0.8f));
            // One larger pale disc at a fixed fraction of the box, independent of the seed; on the
            // shared area its centre is at 70.4, 32.4.
            c.FillCircle(box.x + box.width * 0.3f, box.y + box.height * 0.35f, 5, Color.Hex("#F3E9C6").WithAlpha(0.5f));
        };

        static Action<Canvas2D, RectF> Cracks(int seed) => (c, box) =>
        {
            var rnd = new ArtRandom(seed);
            for (int i = 0; i < (int)(box.width / 12); i++)
            {
                float x = box.x + rnd.Next() * box.width, y = box.y + rnd.Next() * box.height;
                var p = new Path2D().MoveTo(x, y);
                // x only grows, so a crack wanders up and down but runs rightwards without turning
                // back, 8 to 28 units in four steps.
                for (int k = 0; k < 4; k++) { x += rnd.Range(2, 7); y += rnd.Range(-4, 4); p.LineTo(x, y); }
                c.Stroke(p, 0.5f, Color.white.WithAlpha(0.85f));
            }
        };

        static Action<Canvas2D, RectF> Veins(int seed, Color glow) => (c, box) =>
        {
            var rnd = new ArtRandom(seed);
            for (int i = 0; i < (int)(box.width / 14); i++)
            {
                float x = box.x + rnd.Next() * box.width, y = box.y + rnd.Next() * box.height;
                var p = new Path2D().MoveTo(x, y);
                // Longer and flatter than the glacier cracks: five steps of 3 to 8 units to the
                // right, each moving at most 3 up or down.
                for (int k = 0; k < 5; k++) { x += rnd.Range(3, 8); y += rnd.Range(-3, 3); p.LineTo(x, y); }
                c.Stroke(p, 0.7f, glow.WithAlpha(0.6f));
            }
        };

        public Color Lens => Color.Hex("#5FD0FF");
        /// <summary>
        /// Detail callbacks ask for their colours only when drawn, which lets one Build result
        /// serve all looks. The two gilded looks take a dark brown here instead of near black.
        /// </summary>
        public Color DetailDark => look is Look.Gold or Look.Legend ? Color.Hex("#5C4205") : Color.Hex("#0C0E11");
        public Color DetailLight => look is Look.Gold or Look.Legend ? Color.Hex("#FFF1B8") : Color.Hex("#FFFFFF");

        static Action<Canvas2D, RectF> Grain(int seed, Color dark) => (c, b) =>
        {
            var rnd = new ArtRandom(seed);
            // A low box still gets three lines; the shared area of height 104 gets 32.
            int lines = Math.Max(3, (int)(b.height / 3.2f));
            for (int i = 0; i < lines; i++)
            {
                // Each line starts inside its own band, between 20 and 80 percent of its height,
                // so the lines spread evenly without looking ruled.
                float y = b.y + (i + rnd.Range(0.2f, 0.8f)) * b.height / lines;
                var p = new Path2D().MoveTo(b.x - 2, y);
                float x = b.x - 2;
                while (x < b.xMax + 2)
                {
                    float step = rnd.Range(10, 22);
                    // Both offsets are measured from the line's starting height and not from the
                    // previous end point, so a line waves but does not drift into its neighbours
                    // over the length of the box.
                    p.QuadTo(x + step / 2, y + rnd.Range(-2.2f, 2.2f), x + step, y + rnd.Range(-0.8f, 0.8f));
                    x += step;
                }
                c.Stroke(p, rnd.Range(0.5f, 1.1f), dark.WithAlpha(0.45f));
            }
        };

        internal static Action<Canvas2D, RectF> Camo(int seed, Color a, Color b, Color d) => (c, box) =>
        {
            var rnd = new ArtRandom(seed);
            var cols = new[] { a, b, d, a };
            float cell = 10f;
            // One column and row more than the box needs, because blobs are shifted by up to 0.9
            // of a cell. The shared area gives 26 by 12 cells.
            int nx = (int)MathF.Ceiling(box.width / cell) + 1, ny = (int)MathF.Ceiling(box.height / cell) + 1;
            for (int pass = 0; pass < 3; pass++)
                for (int j = 0; j < ny; j++)
                    for (int i = 0; i < nx; i++)
                    {
                        // Leaves gaps for the base colour: roughly 58 percent of the cells get a
                        // blob in each pass.
                        if (rnd.Next() < 0.42f) continue;
                        float cx = box.x + (i + rnd.Range(-0.3f, 0.9f)) * cell, cy = box.y + (j + rnd.Range(-0.3f, 0.9f)) * cell;
                        // The last pass draws smaller spots, 1.7 to 3.8 units, which break up the
                        // larger ones beneath.
                        float r = rnd.Range(2.6f, 5.8f) * (pass == 2 ? 0.65f : 1f);
                        // Adding pass, column and row changes the colour between neighbouring
                        // cells and again for the same cell in the next pass. The generator goes
                        // by reference so that Blob's draws advance this sequence.
                        c.Fill(Blob(ref rnd, cx, cy, r * 1.4f, r), cols[(pass + i + j) % 3]);
                    }
        };

        static Action<Canvas2D, RectF> Tiger(int seed) => (c, box) =>
        {
            var rnd = new ArtRandom(seed);
            var ink = Color.Hex("#15100C");
            // The step is at least 6, so the loop ends; starting and stopping 4 units outside lets
            // stripes cut across both ends of the box.
            for (float x = box.x - 4; x < box.xMax + 4; x += rnd.Range(6, 10))
            {
                bool fromTop = rnd.Next() < 0.5f;
                float len = box.height * rnd.Range(0.45f, 0.9f);
                // The base lies 1 unit outside the edge, so no gap shows there. dir then mirrors
                // the same shape for stripes that grow upwards from the bottom.
                float y0 = fromTop ? box.y - 1 : box.yMax + 1;
                float dir = fromTop ? 1 : -1;
                float w = rnd.Range(1.6f, 3.2f), lean = rnd.Range(-4, 4);
                // Two curves run from the base, 2 * w wide, to a single tip shifted sideways by
                // lean, which makes the stripe taper to a point.
                var p = new Path2D().MoveTo(x - w, y0)
                    .QuadTo(x - w * 0.4f + lean * 0.5f, y0 + dir * len * 0.5f, x + lean, y0 + dir * len)
                    .QuadTo(x + w * 0.6f + lean * 0.5f, y0 + dir * len * 0.5f, x + w, y0)
                    .Close();
                c.Fill(p, ink);
            }
        };

        static Action<Canvas2D, RectF> Carbon() => (c, box) =>
        {
            // Twill weave: light tows on alternate cells, one path per tone so it costs two fills.
            float s = 3.2f;
            var lightTows = new Path2D();
            var darkTows = new Path2D();
            for (float y = box.y - s; y < box.yMax + s; y += s)
                for (float x = box.x - s; x < box.xMax + s; x += s)
                {
                    // x and y are sums of many float steps, so a cell index may come out as
                    // 1.9999; rounding restores 2, where truncation would break the checker order.
                    // The first cell has index -1, which the parity test with & 1 handles
                    // correctly.
                    int i = (int)MathF.Round((x - box.x) / s), j = (int)MathF.Round((y - box.y) / s);
                    // Light tows lie flat, 2.6 by 1.44 units, and dark ones are the same size
                    // upright; the alternation gives the woven look.
                    if (((i + j) & 1) == 0) lightTows.Rect(x + 0.3f, y + 0.3f, s - 0.6f, s * 0.45f);
                    else darkTows.Rect(x + 0.3f, y + 0.3f, s * 0.45f, s - 0.6f);
                }
            c.Fill(lightTows, Color.Hex("#3C434B"));
            c.Fill(darkTows, Color.Hex("#0B0D0F"));
        };

        static Action<Canvas2D, RectF> Engraving(int seed) => (c, box) =>
        {
            var rnd = new ArtRandom(seed);
            var line = Color.Hex("#8A5E08").WithAlpha(0.7f);
            for (float x = box.x + 4; x < box.xMax - 4; x += rnd.Range(10, 16))
            {
                // The cap keeps curls inside a low box. On the shared area it is 29, so the random
                // radius of 2.5 to 5 applies, and with curls at least 10 apart neighbours do not
                // overlap.
                float cy = box.y + box.height * rnd.Range(0.35f, 0.65f), r = MathF.Min(box.height * 0.28f, rnd.Range(2.5f, 5f));
                // The sweep of 250 degrees leaves each circle open, and the random start angle
                // turns the opening.
                c.StrokeArc(x, cy, r, rnd.Range(0, 360), 250, 0.6f, line);
            }
        };
    }

    /// <summary>An irregular rounded blob (camouflage spots, foliage).</summary>
    internal static Path2D Blob(ref ArtRandom rnd, float cx, float cy, float rx, float ry, int n = 9)
    {
        var pts = new (float x, float y)[n];
        float rot = rnd.Range(0, MathF.Tau);
        for (int i = 0; i < n; i++)
        {
            // Angles advance in equal steps and only the distance varies, 0.6 to 1.15 of the
            // radius, so the points keep their order around the centre and the outline does not
            // cross itself.
            float a = rot + i * MathF.Tau / n;
            float k = rnd.Range(0.6f, 1.15f);
            pts[i] = (cx + MathF.Cos(a) * rx * k, cy + MathF.Sin(a) * ry * k);
        }
        var p = new Path2D();
        // The curve starts midway between the last and the first point. The points serve only as
        // control points and the midpoints as joins, which makes the joins smooth.
        var m0 = Mid(pts[n - 1], pts[0]);
        p.MoveTo(m0.x, m0.y);
        for (int i = 0; i < n; i++)
        {
            // The modulo makes the last curve end at the midpoint of the last and first point,
            // exactly where the path began.
            var m = Mid(pts[i], pts[(i + 1) % n]);
            p.QuadTo(pts[i].x, pts[i].y, m.x, m.y);
        }
        return p.Close();
    }

    static (float x, float y) Mid((float x, float y) a, (float x, float y) b) => ((a.x + b.x) / 2, (a.y + b.y) / 2);

    // ------------------------------------------------------------------ models

    internal sealed record Part(Path2D Path, Mat Mat, FillRule Rule = FillRule.NonZero);

    /// <summary>
    /// Parts is a painting order, back to front: moving an Add call changes what covers what.
    /// Details are kept apart because they need a canvas and a Style, which do not exist yet while
    /// the rifle is built.
    /// </summary>
    internal sealed class Rifle
    {
        public readonly List<Part> Parts = [];
        public readonly List<Action<Canvas2D, Style>> Details = [];
        public void Add(Path2D p, Mat m, FillRule r = FillRule.NonZero) => Parts.Add(new(p, m, r));
        public void Detail(Action<Canvas2D, Style> d) => Details.Add(d);
    }

    /// <summary>
    /// A tube centred on cy, t0 thick at the left end and t1 at the right. The hunting barrel (128,
    /// 232, 46.5, 5.6, 4.2) spans y 43.7 to 49.3 at the breech and 44.4 to 48.6 at the muzzle.
    /// </summary>
    static Path2D Barrel(float x0, float x1, float cy, float t0, float t1) =>
        new Path2D().Polygon(x0, cy - t0 / 2, x1, cy - t1 / 2, x1, cy + t1 / 2, x0, cy + t0 / 2);

    static Path2D Box(float x, float y, float w, float h, float r) => new Path2D().RoundRect(x, y, w, h, r);

    /// <summary>Band shape (trigger guards, lever loops): outer rounded box minus inner, filled even-odd.</summary>
    static Path2D Loop(float x, float y, float w, float h, float r, float t) =>
        new Path2D().RoundRect(x, y, w, h, r).RoundRect(x + t, y + t * 0.2f, w - 2 * t, h - t * 1.2f, MathF.Max(0.5f, r - t));

    /// <summary>
    /// x0 is the eyepiece end and x1 the front. The oc and obj values give half height and length
    /// of the two bells, r is half the tube's thickness, and railY is where the mounts stand, so it
    /// must match the top of the rail or receiver.
    /// </summary>
    static void Scope(Rifle rf, float x0, float x1, float cy, float r, float ocR, float objR, float ocL, float objL,
        float railY, float[] mounts, float turretX, bool bigTurrets = false)
    {
        // Mounts come before the tube and reach 1 unit into it, so the tube hides their upper
        // edge.
        foreach (var m in mounts)
            rf.Add(new Path2D().Polygon(m - 4, cy + r - 1, m + 4, cy + r - 1, m + 5.5f, railY, m - 5.5f, railY), Mat.Dark);
        // The outline runs along the top and back along the bottom. The bells narrow to the tube
        // over 5 units at the rear and 8 at the front, so x1 - objL - 8 must stay right of x0 +
        // ocL + 5; on the hunting rifle that is 142 against 106.
        var body = new Path2D().Polygon(
            x0, cy - ocR, x0 + ocL, cy - ocR, x0 + ocL + 5, cy - r, x1 - objL - 8, cy - r, x1 - objL, cy - objR, x1, cy - objR,
            x1, cy + objR, x1 - objL, cy + objR, x1 - objL - 8, cy + r, x0 + ocL + 5, cy + r, x0 + ocL, cy + ocR, x0, cy + ocR);
        rf.Add(body, Mat.Dark);
        float th = bigTurrets ? 7 : 5, tw = bigTurrets ? 10 : 7.5f;
        // One unit taller than th so that the turret's foot sinks into the tube; the cap after it
        // is 0.8 wider on each side and overlaps the turret's top.
        rf.Add(Box(turretX - tw / 2, cy - r - th, tw, th + 1, 1.2f), Mat.Dark);
        rf.Add(Box(turretX - tw / 2 - 0.8f, cy - r - th - 1.6f, tw + 1.6f, 2.4f, 1f), Mat.Dark);
        rf.Add(new Path2D().Circle(turretX, cy + 0.5f, r * 0.75f), Mat.Dark);
        rf.Detail((c, st) =>
        {
            // Glass glint on the objective and a ring at each bell.
            c.FillEllipse(x1 - 1.2f, cy, 1.8f, objR - 1.4f, Brush.Vertical(cy - objR, cy + objR, Color.Hex("#B8F0FF"), Color.Hex("#1C5C9A")));
            c.FillEllipse(x0 + 1.2f, cy, 1.4f, ocR - 1.4f, Brush.Vertical(cy - ocR, cy + ocR, Color.Hex("#9FE6FF"), Color.Hex("#16406E")));
            c.StrokeLine(x1 - objL, cy - objR + 0.6f, x1 - objL, cy + objR - 0.6f, 0.8f, st.DetailDark.WithAlpha(0.8f), LineCap.Butt);
            c.StrokeLine(x0 + ocL, cy - ocR + 0.6f, x0 + ocL, cy + ocR - 0.6f, 0.8f, st.DetailDark.WithAlpha(0.8f), LineCap.Butt);
            for (float t = turretX - tw / 2 + 1.6f; t < turretX + tw / 2 - 0.8f; t += 1.6f)
                c.StrokeLine(t, cy - r - th + 0.6f, t, cy - r - 0.4f, 0.45f, st.DetailDark.WithAlpha(0.7f), LineCap.Butt);
            // A highlight on the straight tube only, stopping 1 unit short of both tapers.
            c.StrokeLine(x0 + ocL + 6, cy - r + 1.1f, x1 - objL - 9, cy - r + 1.1f, 0.9f, st.DetailLight.WithAlpha(0.35f));
        });
    }

    static void Rail(Rifle rf, float x0, float x1, float y, float h = 3)
    {
        rf.Add(new Path2D().Rect(x0, y, x1 - x0, h), Mat.Dark);
        rf.Detail((c, st) =>
        {
            // Notches start slightly above the rail and take just over half its height, so the
            // upper edge looks toothed while the lower strip stays solid.
            for (float x = x0 + 2; x < x1 - 1; x += 3.2f) c.FillRect(x, y - 0.2f, 1.3f, h * 0.55f, st.DetailDark.WithAlpha(0.85f));
        });
    }

    static void Slots(Rifle rf, float x0, float x1, float y, float h, float w, float gap)
    {
        rf.Detail((c, st) =>
        {
            // Draws only slots that fit whole. From 150 to 186 with width 6.2 and gap 2.6 there
            // are four, the last ending at 182.6. Slots are details, so they mark whatever parts
            // lie beneath and add no shape.
            for (float x = x0; x + w <= x1; x += w + gap) c.FillRoundRect(x, y, w, h, h / 2, st.DetailDark.WithAlpha(0.9f));
        });
    }

    /// <summary>
    /// Makes a new Rifle on each call. Marksman has no arm of its own and is served by the default,
    /// as would be a value outside the enum.
    /// </summary>
    internal static Rifle Build(Model model) => model switch
    {
        Model.BoltAction => Hunter(),
        Model.Tactical => Phantom(),
        Model.AntiMateriel => Goliath(),
        Model.LeverAction => Ranger(),
        Model.Bullpup => Viper(),
        _ => Longshot(),
    };

    // Bolt-action hunting rifle: walnut stock with a pistol grip, slim blued barrel, classic scope.
    static Rifle Hunter()
    {
        var rf = new Rifle();
        var stock = new Path2D().MoveTo(11, 38.5f).LineTo(16, 38)
            .QuadTo(52, 40.5f, 78, 46).LineTo(132, 48.5f).LineTo(176, 49.5f)
            .QuadTo(184, 50.5f, 182.5f, 54.5f).LineTo(178, 57.5f).LineTo(116, 58.5f).LineTo(96, 58)
            .QuadTo(88, 58.5f, 85, 64.5f).LineTo(83, 68.5f).LineTo(74, 67.5f)
            .QuadTo(50, 63, 16, 75).LineTo(12, 75.5f).QuadTo(8, 57, 11, 38.5f).Close();
        // The opening is a second outline in the same path, so Loop has to be added with EvenOdd.
        // Here the sides and bottom are 2.4 thick and the top only 0.48, which does not show
        // because the stock is painted over it.
        rf.Add(Loop(92, 55.5f, 23, 11.5f, 5.5f, 2.4f), Mat.Metal, FillRule.EvenOdd);
        rf.Add(Barrel(128, 232, 46.5f, 5.6f, 4.2f), Mat.Metal);
        rf.Add(stock, Mat.Furniture);
        // The pad repeats the rear edge of the stock, its end points and the control point at 8,
        // 57. Change both together or the pad no longer follows the stock.
        rf.Add(new Path2D().MoveTo(11, 38.5f).LineTo(14.5f, 38.2f).QuadTo(10.5f, 57, 15.5f, 75.2f).LineTo(12, 75.5f).QuadTo(8, 57, 11, 38.5f).Close(), Mat.Rubber);
        // The receiver goes over stock and barrel and hides where they meet. Its top at 41 is also
        // the height on which the scope mounts stand.
        rf.Add(Box(86, 41, 47, 9.5f, 3), Mat.Metal);
        rf.Add(new Path2D().Limb(110, 47, 2.6f, 103, 56, 2.2f).Circle(102, 57.5f, 3.3f), Mat.Metal);
        rf.Add(new Path2D().Limb(101, 56.5f, 2.2f, 99.5f, 63, 1.5f), Mat.Metal);
        Scope(rf, 88, 170, 32.5f, 4, 6, 8.5f, 13, 20, 41, [107, 146], 127);
        rf.Detail((c, st) =>
        {
            // Chequering on the wrist and a sling swivel.
            for (int i = 0; i < 5; i++) c.StrokeLine(66 + i * 3, 49, 71 + i * 3, 60, 0.5f, st.DetailDark.WithAlpha(0.45f));
            c.StrokeCircle(160, 60.5f, 2, 0.9f, st.DetailDark);
            c.FillRect(229, 42.5f, 2.5f, 2.5f, st.DetailDark);
        });
        return rf;
    }

    // Tactical rifle: skeleton stock, chassis with rail, box magazine, long suppressor, folded bipod.
    static Rifle Phantom()
    {
        var rf = new Rifle();
        // The second figure is the triangular opening of the skeleton stock; it is cut out by the
        // EvenOdd rule given when the part is added.
        var stock = new Path2D().MoveTo(10, 37).LineTo(56, 38.5f).LineTo(66, 42).LineTo(72, 42).LineTo(72, 54)
            .LineTo(60, 56).LineTo(24, 66.5f).LineTo(12, 70).LineTo(9.5f, 70).Close()
            .MoveTo(22, 44).LineTo(52, 45).LineTo(25, 59.5f).Close();
        rf.Add(new Path2D().Limb(182, 55, 2.6f, 152, 58, 2.2f), Mat.Dark);
        rf.Add(stock, Mat.Furniture, FillRule.EvenOdd);
        rf.Add(Box(22, 32.5f, 30, 5.5f, 2), Mat.Furniture);
        rf.Add(Box(5, 35.5f, 6, 36, 2.5f), Mat.Rubber);
        rf.Add(Loop(92, 51.5f, 19, 10.5f, 3.5f, 2.2f), Mat.Dark, FillRule.EvenOdd);
        rf.Add(new Path2D().Polygon(82, 52, 94, 52, 90.5f, 74, 79.5f, 72.5f), Mat.Rubber);
        rf.Add(new Path2D().Polygon(111, 52, 126, 52, 127.5f, 72, 112, 72), Mat.Dark);
        rf.Add(Box(110, 71, 19, 3.5f, 1.2f), Mat.Dark);
        // The chassis reaches down to 53.5 and so covers the upper ends of grip, magazine and
        // trigger guard, which start at 51.5 to 52. It has to come after them.
        rf.Add(Box(68, 40, 78, 13.5f, 2.5f), Mat.Furniture);
        Rail(rf, 76, 140, 37);
        // A short stub is enough: the handguard ends at 190 and the suppressor starts at 195, so
        // only 5 units of barrel are seen.
        rf.Add(Barrel(186, 197, 46.8f, 5, 5), Mat.Metal);
        rf.Add(Box(144, 40, 46, 13.5f, 2.5f), Mat.Furniture);
        rf.Add(Box(195, 40.3f, 40, 13, 4), Mat.Dark);
        rf.Add(new Path2D().Limb(127, 45, 2.3f, 123, 52, 2).Circle(122, 53.5f, 3), Mat.Metal);
        Scope(rf, 80, 168, 30, 4.3f, 6.5f, 9.5f, 14, 22, 37, [99, 142], 121, true);
        Slots(rf, 150, 186, 45.2f, 3.2f, 6.2f, 2.6f);
        rf.Detail((c, st) =>
        {
            for (float x = 201; x < 233; x += 6.5f) c.StrokeLine(x, 41.5f, x, 51.8f, 0.6f, Color.white.WithAlpha(0.12f), LineCap.Butt);
            // The bore has a fixed near-black colour and does not follow the look.
            c.FillCircle(234.2f, 46.8f, 2.2f, Color.Hex("#050607"));
        });
        return rf;
    }

    // Heavy anti-materiel rifle: slab receiver, monopod stock, big magazine, fat barrel, muzzle brake, deployed bipod.
    static Rifle Goliath()
    {
        var rf = new Rifle();
        // The bipod comes first so that barrel and clamp block cover the point where both legs
        // meet, at 176, 52.
        rf.Add(new Path2D().Limb(176, 52, 3.4f, 162, 86, 2.8f).Limb(176, 52, 3.4f, 192, 86, 2.8f), Mat.Dark);
        rf.Add(new Path2D().Ellipse(161.5f, 87, 4, 1.8f).Ellipse(192.5f, 87, 4, 1.8f), Mat.Rubber);
        rf.Add(Barrel(154, 212, 47, 8.6f, 7.2f), Mat.Metal);
        rf.Add(Box(170, 47.5f, 13, 8, 2), Mat.Dark);
        rf.Add(new Path2D().Polygon(8, 38, 58, 38, 58, 58, 32, 60, 15, 66.5f, 8, 66.5f), Mat.Furniture);
        rf.Add(Box(2.5f, 35.5f, 8, 33, 3), Mat.Rubber);
        rf.Add(new Path2D().Limb(30, 62, 3.4f, 30, 79, 3.2f), Mat.Dark);
        rf.Add(Box(23, 78.5f, 14, 3.6f, 1.6f), Mat.Rubber);
        rf.Add(Loop(80, 58.5f, 19, 11, 3.5f, 2.2f), Mat.Dark, FillRule.EvenOdd);
        rf.Add(new Path2D().Polygon(68, 60, 81, 60, 77.5f, 83, 65.5f, 81.5f), Mat.Rubber);
        rf.Add(new Path2D().Polygon(101, 56, 124, 56, 124, 79, 102, 79), Mat.Dark);
        // Goes over the tops of grip, guard and magazine, then is itself overlapped by 1 unit by
        // the receiver slab that follows, so no seam opens between them. These two are the only
        // Body parts of the six rifles.
        rf.Add(new Path2D().Polygon(56, 55, 142, 55, 137, 62, 60, 62), Mat.Body);
        rf.Add(new Path2D().Polygon(54, 34, 149, 34, 158, 40.5f, 158, 56, 54, 56), Mat.Body);
        // 30.5 + 3.5 = 34 puts the rail right on the receiver's top edge. The scope below uses
        // 30.5, the rail's upper edge, for its mounts.
        Rail(rf, 64, 148, 30.5f, 3.5f);
        rf.Add(Box(205, 39.5f, 25, 15, 2.5f), Mat.Metal);
        rf.Add(new Path2D().Circle(150, 45, 3.4f), Mat.Dark);
        Scope(rf, 70, 158, 22.5f, 4.5f, 6.5f, 9, 14, 20, 30.5f, [90, 134], 113, true);
        rf.Detail((c, st) =>
        {
            // Brake ports as chevrons, barrel flutes, receiver panel line.
            for (int i = 0; i < 3; i++)
            {
                // Three ports at 209, 215.5 and 222; the last ends at 227.8, still inside the
                // brake, which ends at 230.
                float x = 209 + i * 6.5f;
                c.FillPolygon(st.DetailDark, x, 41.5f, x + 3.6f, 47, x, 52.5f, x + 2.2f, 52.5f, x + 5.8f, 47, x + 2.2f, 41.5f);
            }
            c.StrokeLine(158, 45.2f, 200, 45.6f, 0.7f, st.DetailDark.WithAlpha(0.55f), LineCap.Butt);
            c.StrokeLine(158, 48.8f, 200, 48.6f, 0.7f, st.DetailDark.WithAlpha(0.55f), LineCap.Butt);
            c.StrokeLine(62, 45, 146, 45, 0.7f, st.DetailDark.WithAlpha(0.6f), LineCap.Butt);
            c.FillRoundRect(112, 38, 18, 5, 2, st.DetailDark.WithAlpha(0.8f));
        });
        return rf;
    }

    // Lever-action: straight cherry stock, brass receiver, lever loop, tube magazine under a long barrel.
    static Rifle Ranger()
    {
        var rf = new Rifle();
        rf.Add(Barrel(116, 233, 45, 5.4f, 4.6f), Mat.Metal);
        // The magazine tube is shorter than the barrel above it, and the small band added next
        // covers its front end.
        rf.Add(Barrel(116, 210, 51.6f, 4.2f, 4.2f), Mat.Metal);
        rf.Add(Box(208, 49.2f, 4, 4.8f, 1.2f), Mat.Metal);
        rf.Add(new Path2D().MoveTo(13, 37).LineTo(17, 36.8f).QuadTo(52, 41.5f, 82, 44.5f).LineTo(82, 56)
            .QuadTo(56, 60.5f, 17, 72.5f).LineTo(13, 72.5f).QuadTo(9, 54, 13, 37).Close(), Mat.Furniture);
        // This butt plate shares the stock's rear curve, so the two must be changed together. It
        // is Metal and not Rubber, so looks that repaint metal change it too.
        rf.Add(new Path2D().MoveTo(13, 37).LineTo(16.5f, 36.9f).QuadTo(12.5f, 54.5f, 16.8f, 72.5f).LineTo(13, 72.5f).QuadTo(9, 54, 13, 37).Close(), Mat.Metal);
        rf.Add(Loop(74, 60, 23, 12.5f, 6, 2.6f), Mat.Metal, FillRule.EvenOdd);
        rf.Add(new Path2D().Limb(95, 56, 3, 92.5f, 62, 2.6f), Mat.Metal);
        rf.Add(new Path2D().Limb(91, 56, 1.9f, 90, 61.5f, 1.4f), Mat.Metal);
        // Hammer, lever and trigger are added before the receiver, which hides their inner ends.
        rf.Add(new Path2D().Limb(84, 42, 3, 79, 36, 2.8f), Mat.Metal);
        // The only Brass part of the six rifles. Gold, Legend, Stainless and Obsidian repaint it
        // in their own metal; under the other looks it stays brass.
        rf.Add(new Path2D().MoveTo(80, 40).LineTo(112, 40).LineTo(120, 43.5f).LineTo(120, 55).LineTo(110, 57.5f).LineTo(80, 57.5f).Close(), Mat.Brass);
        // Covers the magazine tube completely from 118 to 172 but leaves the upper part of the
        // barrel visible above y 47.
        rf.Add(Box(118, 47, 54, 9.5f, 3.5f), Mat.Furniture);
        rf.Add(new Path2D().Rect(170, 42.2f, 4, 13), Mat.Metal);
        rf.Add(new Path2D().Polygon(225, 42.5f, 228.5f, 38.8f, 231, 42.5f), Mat.Metal);
        Scope(rf, 84, 148, 31.5f, 3.7f, 5.5f, 7, 11, 15, 40, [97, 130], 115);
        rf.Detail((c, st) =>
        {
            c.FillRoundRect(100, 49, 12, 3, 1.5f, st.DetailDark.WithAlpha(0.5f));
            c.StrokeCircle(88, 49, 1.2f, 0.6f, st.DetailDark.WithAlpha(0.7f));
            c.StrokeCircle(106, 44, 1.2f, 0.6f, st.DetailDark.WithAlpha(0.7f));
            c.StrokeLine(120, 43.6f, 232, 43.8f, 0.5f, st.DetailLight.WithAlpha(0.3f), LineCap.Butt);
        });
        return rf;
    }

    // Bullpup: short, thick body with the magazine behind the grip, full-hand trigger guard, flash hider.
    static Rifle Viper()
    {
        var rf = new Rifle();
        rf.Add(Barrel(164, 214, 47, 5.2f, 4.6f), Mat.Metal);
        rf.Add(Box(211, 42.6f, 19, 8.8f, 2), Mat.Dark);
        rf.Add(new Path2D().Polygon(56, 58, 75, 58, 78, 80, 60, 81.5f), Mat.Dark);
        rf.Add(Loop(108, 55, 32, 17, 6.5f, 3), Mat.Furniture, FillRule.EvenOdd);
        rf.Add(new Path2D().Polygon(102, 57, 115, 57, 111.5f, 83, 99.5f, 81.5f), Mat.Furniture);
        // The body follows the magazine and the grip because its lower edge, between about 58 and
        // 62, has to hide their tops.
        rf.Add(new Path2D().MoveTo(34, 37).LineTo(152, 37).QuadTo(160, 37, 164, 42).LineTo(168, 48).LineTo(166, 57)
            .LineTo(140, 58.5f).LineTo(36, 62).QuadTo(30, 62, 30, 57).LineTo(30, 42).QuadTo(30, 37, 34, 37).Close(), Mat.Furniture);
        // The cheek piece ends at 37.5, half a unit below the body's top edge at 37, so the two
        // join without a gap.
        rf.Add(new Path2D().MoveTo(36, 37.5f).LineTo(80, 37.5f).LineTo(76, 31).QuadTo(58, 29, 40, 31.5f).Close(), Mat.Furniture);
        rf.Add(Box(24.5f, 35.5f, 8, 29, 3), Mat.Rubber);
        Rail(rf, 86, 154, 33.8f, 3.4f);
        rf.Add(new Path2D().Limb(96, 45, 2.6f, 92, 51, 2.2f).Circle(91.5f, 52, 2.6f), Mat.Metal);
        Scope(rf, 84, 156, 24.5f, 4, 6, 8, 12, 18, 33.8f, [102, 138], 120);
        rf.Detail((c, st) =>
        {
            c.FillRoundRect(60, 44, 22, 5, 2, st.DetailDark.WithAlpha(0.7f));
            for (float x = 146; x < 163; x += 4.5f) c.FillRoundRect(x, 45.5f, 2.4f, 7, 1.2f, st.DetailDark.WithAlpha(0.75f));
            // Four openings from 214 to 229 within the flash hider, in a fixed colour under every
            // look.
            for (float x = 214; x < 229; x += 4.2f) c.FillRoundRect(x, 44.6f, 2.4f, 4.8f, 1, Color.Hex("#050607"));
            c.StrokeLine(36, 55, 140, 53, 0.6f, st.DetailDark.WithAlpha(0.45f), LineCap.Butt);
        });
        return rf;
    }

    // Marksman rifle: adjustable stock, flat-top receiver, curved magazine, long vented handguard, long scope.
    static Rifle Longshot()
    {
        var rf = new Rifle();
        rf.Add(Barrel(196, 226, 46, 4.4f, 3.8f), Mat.Metal);
        rf.Add(Box(223, 43, 13, 6, 1.6f), Mat.Dark);
        // A bar linking stock and receiver. Both are painted later and cover its ends, so it shows
        // only from 52 to about 68.
        rf.Add(new Path2D().Rect(34, 42, 40, 7.5f), Mat.Dark);
        rf.Add(new Path2D().MoveTo(10, 36).LineTo(46, 36).LineTo(52, 40).LineTo(52, 52).LineTo(42, 59).LineTo(15, 68).LineTo(10, 68).Close(), Mat.Furniture);
        rf.Add(Box(18, 31.5f, 26, 5, 2), Mat.Furniture);
        rf.Add(Box(5.5f, 34.5f, 6.5f, 35, 2.5f), Mat.Rubber);
        rf.Add(new Path2D().MoveTo(106, 57).LineTo(120.5f, 57).QuadTo(122, 70, 127.5f, 80.5f).LineTo(113, 83).QuadTo(108, 70, 106, 57).Close(), Mat.Dark);
        rf.Add(Loop(89.5f, 56, 19, 9.5f, 3.2f, 2.1f), Mat.Dark, FillRule.EvenOdd);
        rf.Add(new Path2D().Polygon(80, 57, 92, 57, 86.5f, 78.5f, 75.5f, 76.5f), Mat.Furniture);
        rf.Add(new Path2D().Polygon(70, 48, 124, 48, 124, 58, 113, 60, 84, 60, 72, 56), Mat.Metal);
        rf.Add(Box(68, 38.5f, 56, 11, 2), Mat.Metal);
        rf.Add(Box(121, 39, 78, 13.5f, 2.5f), Mat.Furniture);
        // One rail runs across receiver and handguard; at 35.5 + 3.2 = 38.7 its lower edge just
        // overlaps the receiver's top at 38.5.
        Rail(rf, 70, 196, 35.5f, 3.2f);
        Scope(rf, 60, 200, 25, 4.2f, 6.5f, 10, 14, 26, 35.5f, [86, 156], 124, true);
        // An extension of the scope's front bell. Its place comes from the scope's numbers, x1 =
        // 200 and 25 plus or minus 10, with 0.2 to spare above and below, so it has to move with
        // them. The lens glint is a detail and is still drawn over it.
        rf.Add(Box(199, 14.8f, 10, 20.4f, 1.5f), Mat.Dark);
        // Five slots of width 9 fit between 128 and 194, the last ending at 185.8.
        Slots(rf, 128, 194, 43.4f, 3.3f, 9, 3.2f);
        rf.Detail((c, st) =>
        {
            c.FillRoundRect(63, 40, 7, 3, 1.2f, st.DetailDark);
            c.FillRoundRect(100, 41.5f, 14, 4, 1.5f, st.DetailDark.WithAlpha(0.65f));
        });
        return rf;
    }
}
