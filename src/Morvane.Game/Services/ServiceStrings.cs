using System.Collections.Concurrent;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Labels of the service overlays (ads, loading) in the player's language. Tables are the text files
/// Content/strings/services.&lt;code&gt;.txt, one "key = value" per line, "#" starting a comment and "\n" a
/// line break. A key missing in a language falls back to English, then to the key itself.
/// </summary>
public static class ServiceStrings
{
    public const string Folder = "Content/strings";
    public const string FallbackCode = "en";

    static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> tables = new(StringComparer.Ordinal);
    static readonly StaticSlot<string?> folderOverride = new();

    /// <summary>Replaces the folder the tables are read from for this world (tests).</summary>
    public static string? FolderOverride { get => folderOverride.Value; set => folderOverride.Value = value; }

    /// <summary>The language codes the game ships labels for.</summary>
    public static readonly IReadOnlyDictionary<string, string> Languages = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["English"] = "en",
        ["Spanish"] = "es",
        ["German"] = "de",
        ["French"] = "fr",
    };

    /// <summary>Two-letter code for a language name of the settings ("German" or "de"); English when unknown.</summary>
    public static string CodeOf(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return FallbackCode;
        var l = language.Trim();
        if (Languages.TryGetValue(l, out var code)) return code;
        foreach (var c in Languages.Values) if (string.Equals(c, l, StringComparison.OrdinalIgnoreCase)) return c;
        return FallbackCode;
    }

    /// <summary>The label in the language of <see cref="Settings.language"/>.</summary>
    public static string Get(string key) => Get(key, Settings.language);

    public static string Get(string key, string? language)
    {
        var code = CodeOf(language);
        if (Table(code).TryGetValue(key, out var v)) return v;
        if (code != FallbackCode && Table(FallbackCode).TryGetValue(key, out v)) return v;
        return key;
    }

    /// <summary>A label with {0}-style holes filled in.</summary>
    public static string Format(string key, params object[] args)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), args);

    static IReadOnlyDictionary<string, string> Table(string code)
    {
        var folder = FolderOverride ?? Path.Combine(AppContext.BaseDirectory, Folder);
        var path = Path.Combine(folder, $"services.{code}.txt");
        return tables.GetOrAdd(path, Load);
    }

    static IReadOnlyDictionary<string, string> Load(string path)
    {
        try
        {
            return Parse(File.ReadAllLines(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"String table '{path}' cannot be read ({e.Message}); its labels fall back to English.");
            return new Dictionary<string, string>();
        }
    }

    /// <summary>Reads "key = value" lines; a malformed line is reported and skipped.</summary>
    public static Dictionary<string, string> Parse(IEnumerable<string> lines, string source = "strings")
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                Log.Warning($"String table '{source}' line {n}: expected \"key = value\"; the line is skipped.");
                continue;
            }
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
            if (!d.TryAdd(key, value)) Log.Warning($"String table '{source}' line {n}: \"{key}\" is given twice; the first is kept.");
        }
        return d;
    }
}
