using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The menu's labels in every language, from Content/strings/menu.csv (a "Key" column, then one column per
/// language named as the settings name it: English, Spanish, German, French). Loaded into the localization
/// library once per world; the language of the settings is then made current when the table has it.
/// </summary>
public static class MenuStrings
{
    public const string FileName = "menu.csv";

    static readonly StaticSlot<bool> loaded = new();

    /// <summary>The table's path under the content folder.</summary>
    public static string FilePath => Path.Combine(GameContent.Root, "strings", FileName);

    /// <summary>Loads the table unless this world has it already; a missing file leaves the labels in English as built.</summary>
    public static void EnsureLoaded()
    {
        if (loaded.Value) return;
        loaded.Value = true;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Menu strings '{FilePath}' cannot be read ({e.Message}); the menu shows its built-in English labels.");
            return;
        }
        Localization.LoadCsv(text, FileName);
        Localization.Tables.FallbackLanguage ??= "English";
        var wanted = Settings.language;
        if (Localization.HasLanguage(wanted)) Localization.SetLanguage(wanted);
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
