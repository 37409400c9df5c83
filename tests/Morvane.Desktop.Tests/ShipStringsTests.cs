/*
 * Checks the ship string tables on disk: each translation is compared with the English table for
 * keys and placeholders, then read once more through ShipStrings.Get. The second test points the
 * static ShipStrings.Folder at a path that does not exist and puts the old value back, because the
 * other lookups go through the same field.
 */
using System.Text.RegularExpressions;

namespace Morvane.Desktop.Tests;

public sealed class ShipStringsTests
{
    static Dictionary<string, string> Table(string code)
        => ServiceStrings.Parse(File.ReadAllLines(Path.Combine(ShipStrings.Folder, $"ship.{code}.txt")), code);

    /// <summary>
    /// Sorted, so a translation may change the order of {0} and {1}, while a dropped or repeated
    /// hole still makes the arrays differ.
    /// </summary>
    static string[] Holes(string text) => [.. Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order(StringComparer.Ordinal)];

    // A translation that drops {0} would tell the player there is a report but not where.
    [Theory]
    [InlineData("de", "German")]
    [InlineData("fr", "French")]
    [InlineData("es", "Spanish")]
    public void Every_language_has_every_line_with_the_same_holes(string code, string language)
    {
        var english = Table("en");
        var table = Table(code);
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in english)
        {
            Assert.Equal(Holes(text), Holes(table[key]));
            // Only the version line may read the same in every language.
            if (key != "ship.version") Assert.NotEqual(text, table[key]);
            Assert.Equal(table[key], ShipStrings.Get(key, language));
        }
    }

    [Fact]
    public void A_missing_table_still_gives_an_english_sentence_with_the_path()
    {
        var old = ShipStrings.Folder;
        ShipStrings.Folder = Path.Combine(Path.GetTempPath(), "morvane-no-strings-" + Guid.NewGuid().ToString("N"));
        try { Assert.Contains("/x/crash.txt", ShipStrings.Format("ship.crash.saved", "German", "/x/crash.txt")); }
        finally { ShipStrings.Folder = old; }
    }
}
