/*
 * Fetches the pages' labels from Localization, requesting the profile table before each lookup.
 */
using Morvane.Engine;

namespace Morvane;

/// <summary>The profile, statistics and friend pages' labels: Content/strings/profile.&lt;code&gt;.txt.</summary>
public static class ProfileStrings
{
    public const string ProbeTerm = "profile.stats.title";

    public static void EnsureLoaded() => MenuStrings.EnsureTable("profile", ProbeTerm, useChosenLanguage: true);

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    /// <summary>
    /// Invariant lowercasing keeps the key independent of the system's culture; renaming an enum
    /// member changes its key.
    /// </summary>
    public static string GameType(GameType type) => Get("profile.gametype." + type.ToString().ToLowerInvariant());
}
