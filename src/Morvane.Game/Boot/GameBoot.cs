using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Everything a world needs before the game's first scene loads: generated art at its resource paths,
/// the string tables, and the scenes by name and build index. The desktop host and the game's own
/// flow tests both start here, so a test plays the same game a player does.
/// </summary>
public static class GameBoot
{
    /// <summary>Registers art, strings and scenes on <paramref name="world"/> (idempotent per world).</summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Enter();
        if (world.Services.Get<BootMarker>() != null) return;
        world.Services.Set(new BootMarker());

        OpenPaintCache(world);
        ArtLibrary.RegisterAll(world, SkinName);
        RegisterCatalogueAliases(ResourceStore.Of(world));
        PrepaintCatalogueIcons(world, ResourceStore.Of(world));
        LoadStrings(world);

        foreach (var register in SceneRegistrations) register(world);
        foreach (var hook in ContentHooks) hook(world);
    }

    /// <summary>Folder of the player's data that keeps painted pictures between starts.</summary>
    public const string PaintCacheFolder = "art-cache";

    /// <summary>
    /// The desktop game keeps its painted pictures in the player's data folder, so the menu's first frame reads
    /// them instead of painting them. Worlds built without the desktop start (tests, tools) paint every time.
    /// </summary>
    static void OpenPaintCache(World world)
    {
        if (!BootWarmup.Started || PaintCache.Shared != null) return;
        if (world.Services.Get<IApplication>()?.persistentDataPath is not { Length: > 0 } data) return;
        try { PaintCache.Shared = new PaintCache(Path.Combine(data, PaintCacheFolder), PaintCache.CurrentStamp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warn($"Painted pictures are not kept between starts: {e.Message}");
        }
    }

    /// <summary>Scene registrations, in build-index order of the game.</summary>
    static readonly Action<World>[] SceneRegistrations =
    [
        StartScene.Register,
        MainMenuScene.Register,
        GameplayScene.Register,
        EnvironmentScene.Register,
    ];

    /// <summary>Per-world content providers (levels, animal templates, script commands).</summary>
    static readonly Action<World>[] ContentHooks =
    [
        HuntLevels.Install,
        HuntScripting.Install,
        KillCamScripting.Install,
        JournalKeeper.Install,
        _ => Comfort.Apply(),
        TutorialScripting.Install,
        LootScripting.Install,
        StoryMissions.Install,
        StoreScripting.Install,
        ChampionshipHud.Install,
        ChampionshipScripting.Install,
    ];

    static string? SkinName(int type, int skin)
    {
        var weapons = XmlInventory.Instance?.game.Weapons;
        if (weapons == null || type < 0 || type >= weapons.Count) return null;
        var skins = weapons[type].Skins;
        return skin >= 0 && skin < skins.Count ? skins[skin].Name : null;
    }

    /// <summary>
    /// The catalogue names kit icons by item number and card icons by animal id; the painters know them by
    /// kind and by animal name. These longer prefixes translate one into the other.
    /// </summary>
    static void RegisterCatalogueAliases(ResourceStore store)
    {
        foreach (var (type, name) in KitNames)
            store.RegisterPrefix<Sprite>($"Kits/{(int)type}/", rest => AsSprite(ArtLibrary.Paint($"Kits/{name}/{rest}")));
        store.RegisterPrefix<Sprite>("Animals/Icons/", rest =>
        {
            if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) return null;
            AnimalCard? card;
            try { card = HuntingContent.Current.CardById(id); }
            catch (GameDataException) { return null; } // the start screen explains a broken cards file
            return card == null ? null : AsSprite(ArtLibrary.Paint($"Cards/{card.animalName}/0/{(int)card.rarity}"));
        });
    }

    /// <summary>
    /// The catalogue asks for its item icons one by one while it loads. They are painted ahead on worker
    /// threads while the window opens; each path's generator takes the finished picture, or paints it
    /// itself when the workers have not reached it yet.
    /// </summary>
    static void PrepaintCatalogueIcons(World world, ResourceStore store)
    {
        // Made on the main thread: per-world state is not for workers. A broken cards file is not cached, so the
        // catalogue meets it again when the start scene builds and the start screen shows what is wrong.
        List<AnimalCard> cards;
        try { cards = HuntingContent.Current.Cards; }
        catch (GameDataException e)
        {
            world.Log.Warn($"Card icons are not painted ahead: {e.Message}");
            cards = [];
        }
        var jobs = new List<(string Path, Lazy<Sprite?> Picture)>();
        void Add(string path, Func<Sprite?> paint) => jobs.Add((path, new Lazy<Sprite?>(paint, LazyThreadSafetyMode.ExecutionAndPublication)));

        var namer = SkinNamesFromFile(world);
        foreach (var p in ArtLibrary.KnownPaths())
        {
            if (p.StartsWith("Weapons/Bullets/", StringComparison.Ordinal)) Add(p, () => AsSprite(ArtLibrary.Paint(p)));
            else if (p.StartsWith("Weapons/", StringComparison.Ordinal)) { if (namer != null) Add(p, () => AsSprite(ArtLibrary.Paint(p, namer))); }
            else if (p.StartsWith("Gears/", StringComparison.Ordinal) || p.StartsWith("OfferPacks/", StringComparison.Ordinal) || p.StartsWith("Flags/", StringComparison.Ordinal))
                Add(p, () => AsSprite(ArtLibrary.Paint(p)));
        }
        foreach (var (type, name) in KitNames)
            for (int i = 0; i < 3; i++)
            {
                string target = $"Kits/{name}/{i}";
                Add($"Kits/{(int)type}/{i}", () => AsSprite(ArtLibrary.Paint(target)));
            }
        foreach (var card in cards)
        {
            string target = $"Cards/{card.animalName}/0/{(int)card.rarity}";
            Add($"Animals/Icons/{card.animalID.ToString(System.Globalization.CultureInfo.InvariantCulture)}", () => AsSprite(ArtLibrary.Paint(target)));
        }
        var log = world.Log;
        foreach (var (path, picture) in jobs)
            store.Register<Sprite>(path, () => Value(picture, path, log) ?? throw new InvalidOperationException($"No picture for {path}."));
        _ = Task.Run(() => Parallel.ForEach(jobs, j => Value(j.Picture, j.Path, log)));
    }

    static Sprite? Value(Lazy<Sprite?> picture, string path, LogHub log)
    {
        try { return picture.Value; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warn($"Icon {path} could not be painted: {e.Message}");
            return null;
        }
    }

    /// <summary>Skin names straight from the game file, so rifle icons can be painted before the catalogue loads.</summary>
    static ArtLibrary.SkinNamer? SkinNamesFromFile(World world)
    {
        try
        {
            var game = BootWarmup.GameFileFrom(GameContent.Root) ?? GameFile.Parse(File.ReadAllText(Path.Combine(GameContent.Root, GameContent.GameFileName)));
            return (t, k) => t >= 0 && t < game.Weapons.Count && k >= 0 && k < game.Weapons[t].Skins.Count ? game.Weapons[t].Skins[k].Name : null;
        }
        catch (Exception e) when (e is IOException or GameDataException or UnauthorizedAccessException)
        {
            // The catalogue reports a broken file itself; rifle icons are then painted when asked.
            world.Log.Debug($"Rifle icons are not painted ahead: {e.Message}");
            return null;
        }
    }

    static readonly (InventoryType Type, string Name)[] KitNames =
        [(InventoryType.Health, "Health"), (InventoryType.Shield, "Shield"), (InventoryType.Grenade, "Grenade")];

    static Sprite? AsSprite(Asset? a) => a switch
    {
        Sprite s => s,
        Texture2D t => new Sprite(t),
        _ => null,
    };

    /// <summary>
    /// Loads every "name.code.txt" table of Content/strings into the language it names. An English table whose
    /// file is missing or unreadable comes from the copy built into the game, so labels never show their keys.
    /// </summary>
    internal static void LoadStrings(World world)
    {
        var folder = Path.Combine(GameContent.Root, "strings");
        var englishLoaded = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
            world.Log.Warn($"No string tables at {folder}; the built-in English labels are used.");
        else
        {
            // English first: the first language loaded is the fallback the game starts in.
            foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
            {
                IEnumerable<string> files;
                try { files = [.. Directory.EnumerateFiles(folder, "*." + code + ".txt").Order(StringComparer.Ordinal)]; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    world.Log.Error($"String tables at {folder} cannot be listed: {e.Message}");
                    break;
                }
                foreach (var file in files)
                {
                    try
                    {
                        Localization.LoadLanguage(language, File.ReadAllText(file), Path.GetFileName(file));
                        if (code == ServiceStrings.FallbackCode) englishLoaded.Add(Path.GetFileName(file)[..^(code.Length + 5)]);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { world.Log.Error($"String table {file} could not be read: {e.Message}"); }
                }
            }
        }
        foreach (var table in BuiltInStrings.Tables)
        {
            if (englishLoaded.Contains(table) || !BuiltInStrings.LoadEnglish(table)) continue;
            if (Directory.Exists(folder)) world.Log.Warn($"String table {table}.en.txt is missing or unreadable; the built-in English labels are used.");
        }
        // A language that lacks a term shows it in English rather than as its key.
        Localization.Tables.FallbackLanguage ??= "English";
        // With every English file gone another language was loaded first; the game still starts in English.
        if (englishLoaded.Count == 0 && Localization.HasLanguage("English")) Localization.SetLanguage("English");
    }

    sealed class BootMarker;
}
