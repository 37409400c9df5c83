/*
 * Looks up journal text by term. Get loads the journal table before each lookup, so callers need
 * no set-up call, and Format fills the text's placeholders with invariant-culture formatting.
 */
using Morvane.Engine;

namespace Morvane;

/// <summary>The journal's, debrief's and trophy room's labels: Content/strings/journal.&lt;code&gt;.txt.</summary>
public static class JournalStrings
{
    public const string ProbeTerm = "journal.debrief.title";

    public static void EnsureLoaded() => MenuStrings.EnsureTable("journal", ProbeTerm, useChosenLanguage: true);

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    public static string Format(string term, params object?[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(term), args);
}
