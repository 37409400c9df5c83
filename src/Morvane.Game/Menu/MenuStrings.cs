using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The menu's labels in every language: Content/strings/menu.&lt;code&gt;.txt, one "term = text" per line, loaded
/// into the localization library under the settings' language names (English, Spanish, German, French). The
/// game's boot loads them with the other tables; a world started without it (a test, a tool) loads them here.
/// </summary>
public static class MenuStrings
{
    /// <summary>A term every table has; when it resolves, the tables are in.</summary>
    public const string ProbeTerm = "menu.hunt";

    static readonly StaticSlot<bool> checkedWorld = new();

    public static string Folder => Path.Combine(GameContent.Root, "strings");

    /// <summary>Loads the menu tables unless this world has them already; the language of the settings is made current.</summary>
    public static void EnsureLoaded()
    {
        if (checkedWorld.Value) return;
        checkedWorld.Value = true;
        if (Localization.TryGet(ProbeTerm, out _)) return;
        // English first: the first language loaded is where the library starts.
        foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
        {
            var path = Path.Combine(Folder, "menu." + code + ".txt");
            try
            {
                Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without the English file the built-in copy stands in, so "English labels" holds true.
                if (code == ServiceStrings.FallbackCode && BuiltInStrings.LoadEnglish("menu"))
                    Log.Warning($"Menu strings '{path}' cannot be read ({e.Message}); the built-in English labels are used.");
                else
                    Log.Warning($"Menu strings '{path}' cannot be read ({e.Message}); that language shows the English labels.");
            }
        }
        Localization.Tables.FallbackLanguage ??= "English";
        if (Localization.HasLanguage(Settings.language)) Localization.SetLanguage(Settings.language);
    }

    static readonly StaticSlot<HashSet<string>?> checkedTables = new();

    /// <summary>
    /// Loads one area's tables (Content/strings/<paramref name="table"/>.&lt;code&gt;.txt, English first) after the
    /// menu's, once per world, unless a table already gave this world <paramref name="probeTerm"/> (the boot loads
    /// every table; a test or a tool may not). With <paramref name="useChosenLanguage"/> the settings' language is
    /// made current: a hunt started straight from the first screen has passed no screen that does it.
    /// </summary>
    public static void EnsureTable(string table, string probeTerm, bool useChosenLanguage = false)
    {
        var done = checkedTables.Value ??= new HashSet<string>(StringComparer.Ordinal);
        if (!done.Add(table)) return;
        EnsureLoaded();
        if (!Localization.TryGet(probeTerm, out _))
        {
            foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
            {
                var path = Path.Combine(Folder, table + "." + code + ".txt");
                try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Strings '{path}' cannot be read ({e.Message}); that language shows the English labels.");
                }
            }
            Localization.Tables.FallbackLanguage ??= "English";
        }
        if (useChosenLanguage && Localization.CurrentLanguage != Settings.language && Localization.HasLanguage(Settings.language))
            Localization.SetLanguage(Settings.language);
    }

    /// <summary>The label of a term in the current language (the term itself when missing).</summary>
    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    public static string Format(string term, params object?[] args)
    {
        EnsureLoaded();
        return Localization.Format(term, args);
    }
}
