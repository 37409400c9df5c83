namespace Morvane;

/// <summary>
/// The flag the player's card shows: the country of the language the player reads the game in (Deutsch shows
/// the German flag). The country the backend reports for the account is kept for the backend, not shown as
/// the player's own flag, so the card never disagrees with the language chosen on this machine.
/// </summary>
public static class LanguageFlag
{
    static readonly IReadOnlyDictionary<string, string> countries = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["en"] = Generic.StartCountry,
        ["de"] = "DE",
        ["fr"] = "FR",
        ["es"] = "ES",
    };

    /// <summary>Two-letter country of a language name of the settings ("German", "de"); the start country when unknown.</summary>
    public static string CountryOf(string? language) =>
        countries.TryGetValue(ServiceStrings.CodeOf(language), out var c) ? c : Generic.StartCountry;
}
