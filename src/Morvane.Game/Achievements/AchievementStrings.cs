using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>
/// The achievements' labels in every language: Content/strings/achievements.&lt;code&gt;.txt. The game's boot loads
/// every table; a world started without it (a test, a tool) loads these here on first use.
/// </summary>
public static class AchievementStrings
{
    /// <summary>A term every achievements table has; when it resolves, the tables are in.</summary>
    public const string ProbeTerm = "ach.title";

    public static void EnsureLoaded() => MenuStrings.EnsureTable("achievements", ProbeTerm, useChosenLanguage: true);

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    /// <summary>The term's text, or <paramref name="fallback"/> when no table has it.</summary>
    public static string GetOr(string term, string fallback)
    {
        EnsureLoaded();
        return Localization.TryGet(term, out var text) ? text : fallback;
    }
}
