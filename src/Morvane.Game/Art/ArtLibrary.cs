using System.Globalization;
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Every generated picture, addressed by the resource paths the game loads. <see cref="RegisterAll(ResourceStore, SkinNamer?)"/> puts
/// the painters into a <see cref="ResourceStore"/> (which paints each path once, on first load);
/// <see cref="Paint"/> paints a path directly, for tools and tests.
/// </summary>
/// <remarks>
/// Paths served:
/// "Weapons/{type}/Icons/{skin}", "Weapons/Bullets/{id}", "Gears/{group}/{id}", "OfferPacks/Icons/{index}",
/// "OfferPacks/Packs/{index}", "Flags/{code}", "Icons/{name}", "Items/{name}", "Kits/{kit}/{pack}",
/// "Animals/{kind}", "Cards/{animal}[/{environment}[/{rarity}]]", "Scopes/{kind}", "UI/Panel",
/// "UI/Button/{style}[Pressed]", "UI/RoundButton/{style}", "UI/BarBack", "UI/BarFill/{style}", "UI/Vignette",
/// "UI/Spinner/{frame}", "UI/Logo", "UI/Burst".
/// </remarks>
public static class ArtLibrary
{
    public const int IconSize = 128;
    public const int WeaponWidth = 256, WeaponHeight = 128;
    public const int SpinnerFrames = 12;

    /// <summary>Names a weapon's skin by weapon type and skin position, so its icon can follow the name; null for unknown.</summary>
    public delegate string? SkinNamer(int typeId, int skinIndex);

    sealed record Route(string Prefix, bool Sliced, Func<string, SkinNamer?, Asset?> Make, Func<IEnumerable<string>>? Names);

    static readonly Route[] Routes =
    [
        new("Weapons/Bullets/", false, (r, _) => TrailingInt(r) is int id ? BulletPainter.Paint(id, IconSize) : null,
            () => Range(BulletPainter.Count)),
        new("Weapons/", false, WeaponIcon, () => Enumerable.Range(0, WeaponPainter.ModelCount)
            .SelectMany(t => Enumerable.Range(0, WeaponPainter.LookForIndex.Length).Select(k => Inv($"{t}/Icons/{k}")))),
        new("Gears/", false, (r, _) => Pair(r) is var (g, id) ? GearPainter.Paint(g, id, IconSize) : null,
            () => Enumerable.Range(0, 3).SelectMany(g => Enumerable.Range(0, GearPainter.VariantCount(g)).Select(i => Inv($"{g}/{i}")))),
        new("OfferPacks/Icons/", false, (r, _) => Int(r) is int i ? ItemPainter.PaintOfferPack(i, false) : null, () => Range(ItemPainter.OfferThemeCount)),
        new("OfferPacks/Packs/", false, (r, _) => Int(r) is int i ? ItemPainter.PaintOfferPack(i, true) : null, () => Range(ItemPainter.OfferThemeCount)),
        new("Flags/", false, (r, _) => r.Contains('/', StringComparison.Ordinal) ? null : FlagPainter.Paint(r), () => FlagPainter.Codes),
        new("Icons/", false, (r, _) => IconPainter.Paint(r, IconSize), () => IconPainter.Names),
        new("Items/", false, (r, _) => ItemPainter.Paint(r, IconSize), () => ItemPainter.Names),
        new("Kits/", false, KitIcon, () => new[] { "Health", "Shield", "Grenade" }.SelectMany(k => Enumerable.Range(0, 3).Select(i => Inv($"{k}/{i}")))),
        new("Animals/", false, (r, _) => AnimalPainter.KindFor(r) is AnimalKind k ? AnimalPainter.Paint(k) : null, () => Enum.GetNames<AnimalKind>()),
        new("Cards/", false, CardIcon, () => Enum.GetNames<AnimalKind>()),
        new("Scopes/", false, (r, _) => ScopeKind(r) is int k ? ScopePainter.Paint(k) : null, () => ScopePainter.KindNames),
        new("UI/Button/", true, (r, _) => ButtonFor(r) is var (s, p) ? UiPainter.Button(s, p) : null,
            () => Enum.GetNames<ButtonStyle>().SelectMany(n => new[] { n, n + "Pressed" })),
        new("UI/RoundButton/", false, (r, _) => StyleFor(r) is ButtonStyle s ? UiPainter.RoundButton(s) : null, () => Enum.GetNames<ButtonStyle>()),
        new("UI/BarFill/", true, (r, _) => StyleFor(r) is ButtonStyle s ? UiPainter.BarFill(s) : null, () => Enum.GetNames<ButtonStyle>()),
        new("UI/Spinner/", false, (r, _) => Int(r) is int i && i >= 0 && i < SpinnerFrames ? UiPainter.Spinner(i, SpinnerFrames) : null, () => Range(SpinnerFrames)),
    ];

    static readonly (string Path, bool Sliced, Func<Asset> Make)[] Fixed =
    [
        ("UI/Panel", true, () => UiPainter.Panel()),
        ("UI/BarBack", true, () => UiPainter.BarBack()),
        ("UI/Vignette", false, () => UiPainter.Vignette()),
        ("UI/Logo", false, () => UiPainter.Logo()),
        ("UI/Burst", false, () => UiPainter.Burst()),
    ];

    /// <summary>
    /// Registers every painter in <paramref name="store"/>. Nine-sliced pictures are served as sprites (with
    /// their borders) and as textures; the rest as textures, which the store wraps when a sprite is asked for.
    /// </summary>
    public static void RegisterAll(ResourceStore store, SkinNamer? skinName = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Sliced pictures are painted once and handed out both as the sprite and as its texture. The texture
        // generator must not load the sprite through the store: for a path nobody serves, the store would
        // fall back from sprite to texture and the two would call each other without end.
        var sliced = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        Sprite? SlicedOnce(string path, Func<Sprite?> paint)
        {
            if (!sliced.TryGetValue(path, out var s)) sliced[path] = s = paint();
            return s;
        }
        foreach (var route in Routes)
        {
            var r = route;
            var names = r.Names?.Invoke().ToArray();
            if (r.Sliced)
            {
                store.RegisterPrefix<Sprite>(r.Prefix, rest => SlicedOnce(r.Prefix + rest, () => r.Make(rest, skinName) as Sprite), names);
                store.RegisterPrefix<Texture2D>(r.Prefix, rest => SlicedOnce(r.Prefix + rest, () => r.Make(rest, skinName) as Sprite)?.texture, names);
            }
            else store.RegisterPrefix<Texture2D>(r.Prefix, rest => Make(r, rest, skinName) as Texture2D, names);
        }
        foreach (var (path, isSliced, make) in Fixed)
        {
            var p = path;
            if (isSliced)
            {
                store.Register<Sprite>(p, () => SlicedOnce(p, () => (Sprite)make())!);
                store.Register<Texture2D>(p, () => SlicedOnce(p, () => (Sprite)make())!.texture);
            }
            else store.Register<Texture2D>(p, () => PaintCache.Through(p, () => (Texture2D)make())!);
        }
    }

    /// <summary>Registers every painter in the world's resource store.</summary>
    public static void RegisterAll(World world, SkinNamer? skinName = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        RegisterAll(ResourceStore.Of(world), skinName);
    }

    /// <summary>Paints the picture at a resource path: a <see cref="Texture2D"/>, or a <see cref="Sprite"/> for sliced UI; null when no painter serves it.</summary>
    public static Asset? Paint(string path, SkinNamer? skinName = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var (p, sliced, make) in Fixed) if (p == path) return sliced ? make() : PaintCache.Through(p, () => (Texture2D)make());
        foreach (var r in Routes)
        {
            if (path.Length <= r.Prefix.Length || !path.StartsWith(r.Prefix, StringComparison.Ordinal)) continue;
            var made = Make(r, path[r.Prefix.Length..], skinName);
            if (made != null) return made;
        }
        return null;
    }

    /// <summary>
    /// A route's picture; textures go through the paint cache under their path. Rifle icons key their cache
    /// entry by the skin's name as well (they follow it), glyphs and flags are kept by their painters (other
    /// screens paint them directly), and sliced sprites are painted each time they are asked.
    /// </summary>
    static Asset? Make(Route r, string rest, SkinNamer? skinName) =>
        r.Sliced || r.Prefix is "Weapons/" or "Icons/" or "Flags/"
            ? r.Make(rest, skinName)
            : PaintCache.Through(r.Prefix + rest, () => r.Make(rest, skinName) as Texture2D);

    /// <summary>The picture at a path as a texture (a sprite's texture for sliced UI), or null.</summary>
    public static Texture2D? PaintTexture(string path, SkinNamer? skinName = null) => Paint(path, skinName) switch
    {
        Texture2D t => t,
        Sprite s => s.texture,
        _ => null,
    };

    /// <summary>Every path the library lists (what LoadAll finds); prefix painters also serve other numbers and names.</summary>
    public static IReadOnlyList<string> KnownPaths()
    {
        var list = new List<string>();
        foreach (var r in Routes) if (r.Names != null) list.AddRange(r.Names().Select(n => r.Prefix + n));
        list.AddRange(Fixed.Select(f => f.Path));
        return list;
    }

    // ------------------------------------------------------------------ path parsing

    static string Inv(FormattableString s) => FormattableString.Invariant(s);
    static IEnumerable<string> Range(int n) => Enumerable.Range(0, n).Select(i => i.ToString(CultureInfo.InvariantCulture));

    static int? Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>The number at the end of a name ("3", "bullet_3"), or null.</summary>
    static int? TrailingInt(string s)
    {
        int i = s.Length;
        while (i > 0 && char.IsAsciiDigit(s[i - 1])) i--;
        if (i == s.Length) return null;
        if (s.IndexOf('/', StringComparison.Ordinal) >= 0) return null;
        return Int(s[i..]);
    }

    static (int, int)? Pair(string s)
    {
        var parts = s.Split('/');
        return parts.Length == 2 && Int(parts[0]) is int a && Int(parts[1]) is int b ? (a, b) : null;
    }

    static Texture2D? WeaponIcon(string rest, SkinNamer? namer)
    {
        var parts = rest.Split('/');
        if (parts.Length != 3 || parts[1] != "Icons" || Int(parts[0]) is not int type || Int(parts[2]) is not int skin) return null;
        string? name = null;
        try { name = namer?.Invoke(type, skin); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException or IndexOutOfRangeException)
        {
            // A catalogue that cannot name the skin leaves the icon to its position.
            name = null;
        }
        return PaintCache.Through(Inv($"Weapons/{type}/Icons/{skin}|{name}"), () => WeaponPainter.Paint(type, skin, WeaponWidth, WeaponHeight, name));
    }

    static Texture2D? KitIcon(string rest, SkinNamer? _)
    {
        var parts = rest.Split('/');
        if (parts.Length == 1) return ItemPainter.PaintKit(parts[0], 0, IconSize);
        return parts.Length == 2 && Int(parts[1]) is int i ? ItemPainter.PaintKit(parts[0], i, IconSize) : null;
    }

    static Texture2D? CardIcon(string rest, SkinNamer? _)
    {
        var parts = rest.Split('/');
        if (parts.Length > 3 || AnimalPainter.KindFor(parts[0]) is not AnimalKind kind) return null;
        var env = EnvironmentPalette.Forest;
        if (parts.Length >= 2)
        {
            if (Int(parts[1]) is int e) env = EnvironmentPalette.ForEnvironment(e);
            else if (EnvironmentPalette.ForName(parts[1]) is { } named) env = named;
            else return null;
        }
        int rarity = 0;
        if (parts.Length == 3)
        {
            if (Int(parts[2]) is int n) rarity = n;
            else
            {
                int idx = Array.FindIndex(RarityNames, r => string.Equals(r, parts[2], StringComparison.OrdinalIgnoreCase));
                if (idx < 0) return null;
                rarity = idx;
            }
        }
        return CardArt.Paint(kind, env, rarity);
    }

    static readonly string[] RarityNames = ["Common", "Rare", "Epic", "Legendary"];

    static int? ScopeKind(string rest)
    {
        if (Int(rest) is int k) return k;
        int i = Array.FindIndex(ScopePainter.KindNames, n => string.Equals(n, rest, StringComparison.OrdinalIgnoreCase));
        return i >= 0 ? i : null;
    }

    static (ButtonStyle, bool)? ButtonFor(string rest)
    {
        bool pressed = rest.EndsWith("Pressed", StringComparison.Ordinal);
        var name = pressed ? rest[..^"Pressed".Length] : rest;
        return StyleFor(name) is ButtonStyle s ? (s, pressed) : null;
    }

    static ButtonStyle? StyleFor(string name) =>
        Enum.GetNames<ButtonStyle>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) is string n
            ? Enum.Parse<ButtonStyle>(n) : null;

    // ------------------------------------------------------------------ contact sheet

    /// <summary>
    /// Paints every known path into one PNG grid of <paramref name="cell"/>-pixel cells on alternating dark and
    /// warm tiles (so both transparency and edges show). Returns the number of pictures drawn.
    /// </summary>
    public static int WriteContactSheet(string file, int cell = 112, int columns = 16)
    {
        var paths = KnownPaths();
        int rows = (paths.Count + columns - 1) / columns;
        int pad = 4;
        using var sheet = new Canvas2D(columns * (cell + pad) + pad, rows * (cell + pad) + pad);
        sheet.FillAll(Color.Hex("#4A5058"));
        int drawn = 0;
        for (int i = 0; i < paths.Count; i++)
        {
            var tex = PaintTexture(paths[i]);
            if (tex == null) continue;
            int x = pad + (i % columns) * (cell + pad), y = pad + (i / columns) * (cell + pad);
            sheet.FillRect(x, y, cell, cell, ((i / columns + i % columns) & 1) == 0 ? Color.Hex("#2A3038") : Color.Hex("#8A6A38"));
            float k = MathF.Min((float)cell / tex.width, (float)cell / tex.height);
            int w = Math.Max(1, (int)(tex.width * k)), h = Math.Max(1, (int)(tex.height * k));
            sheet.DrawImageScaled(tex, x + (cell - w) / 2, y + (cell - h) / 2, w, h);
            drawn++;
        }
        PngWriter.Write(file, sheet.ToTexture("ContactSheet"));
        return drawn;
    }
}
