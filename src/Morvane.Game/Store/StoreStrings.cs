using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The stores' labels in every language: Content/strings/store.&lt;code&gt;.txt. The game's boot loads every
/// table; a world started without it (a test, a tool) loads these here on first use.
/// </summary>
public static class StoreStrings
{
    public const string ProbeTerm = "store.title";

    public static void EnsureLoaded() => MenuStrings.EnsureTable("store", ProbeTerm, useChosenLanguage: true);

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

    /// <summary>A catalogue name in the player's language, the game file's own text when no table has it.</summary>
    public static string Name(string kind, string name)
    {
        EnsureLoaded();
        return ContentText.Get("store." + kind + "." + ContentText.Id(name), name);
    }
}
