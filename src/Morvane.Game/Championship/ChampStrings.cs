using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The championship screens' labels in every language: Content/strings/champ.&lt;code&gt;.txt. The game's boot loads
/// every table; a world started without it (a test, a tool) loads these here on first use.
/// </summary>
public static class ChampStrings
{
    public const string ProbeTerm = "champ.page.title";

    public static void EnsureLoaded() => MenuStrings.EnsureTable("champ", ProbeTerm, useChosenLanguage: true);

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
