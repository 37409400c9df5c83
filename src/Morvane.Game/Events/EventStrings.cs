using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The events page's labels in every language: Content/strings/events.&lt;code&gt;.txt. The game's boot loads every
/// table; a world started without it (a test, a tool) loads these here on first use.
/// </summary>
public static class EventStrings
{
    public const string ProbeTerm = "events.title";

    public static void EnsureLoaded() => MenuStrings.EnsureTable("events", ProbeTerm, useChosenLanguage: true);

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }
}
