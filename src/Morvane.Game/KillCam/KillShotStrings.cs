using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The labels of the bullet camera and of the won hunt's end panel in every language:
/// Content/strings/killshot.&lt;code&gt;.txt. The game's boot loads every table; a world started without it (a
/// test, a tool) loads these here on first use.
/// </summary>
public static class KillShotStrings
{
    /// <summary>A term every killshot table has; when it resolves, the tables are in.</summary>
    public const string ProbeTerm = "killshot.end.success";
    public const string ObjectivePrefix = "killshot.objective.";

    static readonly StaticSlot<bool> checkedWorld = new();

    public static void EnsureLoaded()
    {
        if (checkedWorld.Value) return;
        checkedWorld.Value = true;
        if (!Localization.TryGet(ProbeTerm, out _)) Load();
        // The settings' language is the player's choice; a hunt started straight from the first-run screen
        // has had nothing make it current yet, and would show the kill in English.
        if (Localization.CurrentLanguage != Settings.language && Localization.HasLanguage(Settings.language))
            Localization.SetLanguage(Settings.language);
    }

    static void Load()
    {
        foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
        {
            var path = Path.Combine(MenuStrings.Folder, "killshot." + code + ".txt");
            try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Kill-shot strings '{path}' cannot be read ({e.Message}); that language shows the English labels.");
            }
        }
        Localization.Tables.FallbackLanguage ??= "English";
    }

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

    /// <summary>The hunted animal's own objective; null when the tables have none for that animal.</summary>
    public static string? Objective(int animalId)
    {
        EnsureLoaded();
        return Localization.TryGet(ObjectivePrefix + animalId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var text) ? text : null;
    }

    /// <summary>Keeps a built label on its term in the current language.</summary>
    public static Text Bind(Text label, string term)
    {
        EnsureLoaded();
        var lt = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        lt.term = term;
        label.text = Localization.Get(term);
        return label;
    }
}
