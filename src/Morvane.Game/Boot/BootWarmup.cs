using System.Xml;
using System.Xml.Serialization;
using Morvane.Art;

namespace Morvane;

/// <summary>
/// Work the first frame would otherwise wait for, started on worker threads as the process starts, while the
/// main thread opens the player's store and the window: the content readers (the XML serializers build code
/// on first use), the painters and the drawing library. Nothing here touches a world; the real loads later
/// find the code compiled and the readers built. A warm-up that fails changes nothing: the real load meets
/// the same fault and reports it.
/// </summary>
public static class BootWarmup
{
    static Task<Game?>? gameFile;

    /// <summary>True once <see cref="Start"/> ran in this process (the desktop game; tests build worlds without it).</summary>
    public static bool Started => gameFile != null;

    /// <summary>Starts the warm-ups once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (gameFile != null) return;
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        gameFile = Task.Run(() => Read<Game>(Path.Combine(content, GameContent.GameFileName)));
        _ = Task.Run(() =>
        {
            var dir = Path.Combine(content, "environments");
            if (!Directory.Exists(dir)) return;
            foreach (var file in Directory.EnumerateFiles(dir, "*.xml")) Read<BiomeDefinition>(file);
        });
        // The cards reader is the catalogue's own (it carries overrides, so it is not shared by type): parsing
        // the file once here compiles it. A malformed card file is reported by the real load.
        _ = Task.Run(() => Quietly(() => HuntingContent.Parse(File.ReadAllText(Path.Combine(content, GameContent.CardsFileName)))));
        // Loads the native drawing library and compiles the painters' common paths.
        _ = Task.Run(() => Quietly(() =>
        {
            _ = ArtLibrary.KnownPaths();
            using var c = new Canvas2D(16, 16);
            c.FillCircle(8, 8, 6, Brush.Radial(8, 8, 6, ArtPalette.Glyph, ArtPalette.Ink));
            c.Outline(1, ArtPalette.Ink);
            c.DropShadow(0, 1, 2, ArtPalette.Ink);
            _ = c.ToTexture();
        }));
    }

    /// <summary>
    /// The game file as read by the warm-up when it has finished and was read from <paramref name="contentRoot"/>;
    /// null otherwise (the caller reads it itself). Weapon names only: the catalogue still loads and checks it.
    /// </summary>
    internal static Game? GameFileFrom(string contentRoot)
    {
        var task = gameFile;
        if (task == null) return null;
        if (!string.Equals(Path.GetFullPath(contentRoot), Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "Content")), StringComparison.Ordinal))
            return null;
        return task.Result;
    }

    static T? Read<T>(string path) where T : class
    {
        T? result = null;
        Quietly(() =>
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(File.ReadAllText(path)), settings);
            result = new XmlSerializer(typeof(T)).Deserialize(reader) as T;
        });
        return result;
    }

    static void Quietly(Action warm)
    {
        try { warm(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a warm-up: the real load reads the same file and reports what is wrong with it.
        }
    }
}
