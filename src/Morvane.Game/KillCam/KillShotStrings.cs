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

    // The settings' language is the player's choice; a hunt started straight from the first-run screen has had
    // nothing make it current yet, and would show the kill in English.
    public static void EnsureLoaded()
    {
        MenuStrings.EnsureTable("killshot", ProbeTerm, useChosenLanguage: true);
        MenuStrings.EnsureTable("killcam", KillCamOverlay.ExplosiveTerm, useChosenLanguage: true);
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
