using System.Reflection;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The English string tables compiled into the game. When a table file on disk is missing or unreadable the
/// built-in copy is loaded instead, so the player reads labels, never term keys.
/// </summary>
public static class BuiltInStrings
{
    const string Prefix = "strings/";
    const string Suffix = ".en.txt";
    static readonly Assembly Game = typeof(BuiltInStrings).Assembly;

    /// <summary>Names of the built-in tables ("menu", "services", ...).</summary>
    public static IEnumerable<string> Tables =>
        Game.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(Suffix, StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..^Suffix.Length])
            .Order(StringComparer.Ordinal);

    /// <summary>The built-in English text of a table, or null when the game has none by that name.</summary>
    public static string? English(string table)
    {
        using var stream = Game.GetManifestResourceStream(Prefix + table + Suffix);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Loads the built-in English copy of <paramref name="table"/> into the localization tables; false when there is none.</summary>
    public static bool LoadEnglish(string table)
    {
        var text = English(table);
        if (text == null) return false;
        Localization.LoadLanguage("English", text, "built-in " + table + Suffix);
        return true;
    }

    /// <summary>
    /// Makes sure one table is loaded in every language: each file of the content folder, English from the
    /// built-in copy when its file cannot be read. For worlds started without the game's boot (tests, tools).
    /// </summary>
    public static void Ensure(string table, string probeTerm)
    {
        if (Localization.Tables.HasLanguage("English") && Localization.TryGet(probeTerm, out _)) return;
        foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
        {
            var path = Path.Combine(GameContent.Root, "strings", $"{table}.{code}.txt");
            try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (code == ServiceStrings.FallbackCode && LoadEnglish(table))
                    Log.Warning($"String table '{path}' cannot be read ({e.Message}); the built-in English labels are used.");
                else
                    Log.Warning($"String table '{path}' cannot be read ({e.Message}); that language shows the English labels.");
            }
        }
        Localization.Tables.FallbackLanguage ??= "English";
    }
}
