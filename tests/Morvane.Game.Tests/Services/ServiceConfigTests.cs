/*
 * Checks how service settings and label tables are read, both the shipped files and deliberately
 * broken text. Bad input is expected to give usable values plus a log message, not an exception.
 * The log belongs to the test world, so each test opens a world before it parses and then looks at
 * both the result and the messages.
 */
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class ServiceConfigTests
{
    static string Shipped => Path.Combine(GameTestWorld.ContentDir, "settings", "appsettings.json");

    [Fact]
    public void The_shipped_settings_parse_without_a_message_and_hold_the_ad_keys()
    {
        using var w = new GameTestWorld();
        var s = ServiceSettings.LoadFile(Shipped);
        // Messages below warning level are allowed here; a warning means some shipped value was
        // rejected and replaced.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal("local", s.Ads.Service);
        Assert.True(LocalAdService.IsTestKeyForm(s.Ads.TestAppKey));
        Assert.True(s.Ads.Local.RewardedSeconds > 0);
        Assert.True(Uri.TryCreate(s.Reachability.Address, UriKind.Absolute, out _));
        Assert.Equal("analytics.jsonl", s.Analytics.FileName);
        Assert.Equal((180f, true), (s.Ads.Local.InterstitialIntervalSeconds, s.Ads.Local.InterstitialAfterFirstWin));
    }

    /// <summary>
    /// The cases are text cut off in the middle, a JSON null, which parses but yields no settings
    /// and is called empty, and an array, which is well-formed JSON of the wrong shape yet gets the
    /// same message as broken text.
    /// </summary>
    [Theory]
    [InlineData("{ \"Ads\": { \"Local\": { \"LoadSeconds\": ", "not valid JSON")]
    [InlineData("null", "empty")]
    [InlineData("[1, 2]", "not valid JSON")]
    public void Damaged_settings_give_the_defaults_with_a_message(string json, string message)
    {
        using var w = new GameTestWorld();
        var s = ServiceSettings.Parse(json, "test.json");
        // Compares by value, so one field that differs from a newly made LocalAdSettings fails the
        // test.
        Assert.Equal(new LocalAdSettings(), s.Ads.Local);
        Assert.True(w.Log.Contains(message));
    }

    /// <summary>
    /// A bad value is not simply moved to the nearest limit: -1 load seconds becomes 1 rather than
    /// 0, and an interval of either -5 or 1e9 becomes 180.
    /// </summary>
    [Theory]
    [InlineData("LoadSeconds", "-1", 1f)]
    [InlineData("RewardedSeconds", "100000", 6f)]
    [InlineData("RewardedFailChance", "3", 1f)]
    [InlineData("InterstitialIntervalSeconds", "-5", 180f)]
    [InlineData("InterstitialIntervalSeconds", "1e9", 180f)]
    public void Absurd_timings_are_reported_and_replaced(string field, string value, float expected)
    {
        using var w = new GameTestWorld();
        // Doubled braces come out as single ones, so the first case reads { "Ads": { "Local": {
        // "LoadSeconds": -1 } } }.
        var s = ServiceSettings.Parse($"{{ \"Ads\": {{ \"Local\": {{ \"{field}\": {value} }} }} }}", "test.json");
        // RewardedFailChance is read by the last arm. A new field in the cases needs an arm of its
        // own, or it would be compared with the fail chance.
        float actual = field switch
        {
            "LoadSeconds" => s.Ads.Local.LoadSeconds,
            "RewardedSeconds" => s.Ads.Local.RewardedSeconds,
            "InterstitialIntervalSeconds" => s.Ads.Local.InterstitialIntervalSeconds,
            _ => s.Ads.Local.RewardedFailChance,
        };
        Assert.Equal(expected, actual);
        Assert.True(w.Log.Contains("Ads.Local." + field));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_a_message()
    {
        using var w = new GameTestWorld();
        var s = ServiceSettings.LoadFile("/nonexistent/appsettings.json");
        Assert.Equal("", s.Ads.AppKey);
        Assert.True(w.Log.Contains("cannot be read"));
    }

    public static TheoryData<string> OtherLanguages => new() { "es", "de", "fr" };

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Every_language_has_every_english_label_and_no_stray_ones(string code)
    {
        using var w = new GameTestWorld();
        var folder = Path.Combine(GameTestWorld.ContentDir, "strings");
        var en = ServiceStrings.Parse(File.ReadAllLines(Path.Combine(folder, "services.en.txt")));
        var other = ServiceStrings.Parse(File.ReadAllLines(Path.Combine(folder, $"services.{code}.txt")));
        // Parsing reports malformed and duplicate lines, so an empty log covers both tables.
        Assert.Empty(w.Log.Lines);
        // Comparing the sorted keys catches a label missing from the translation as well as one
        // that English lacks.
        Assert.Equal(en.Keys.Order(), other.Keys.Order());
        Assert.All(other.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
        // Format holes must match, or a label would throw when it is filled in.
        foreach (var (k, v) in en) Assert.Equal(v.Contains("{0}"), other[k].Contains("{0}"));
    }

    [Fact]
    public void A_malformed_table_line_is_reported_and_a_missing_label_falls_back_to_english_then_the_key()
    {
        using var w = new GameTestWorld();
        // The comment is skipped silently and the first "good" is kept. The line without an equals
        // sign, the second "good" and the empty key are each reported, which makes the three
        // messages below.
        var d = ServiceStrings.Parse(["# comment", "good = yes", "no equals sign", "good = twice", " = empty key"], "t.txt");
        Assert.Equal(new Dictionary<string, string> { ["good"] = "yes" }, d);
        Assert.Equal(3, w.Log.Lines.Count);
        Assert.Equal("Close", ServiceStrings.Get("ad.close", "English"));
        // The language may be given as a code or, as in the next line, by its English name.
        Assert.Equal("Schließen", ServiceStrings.Get("ad.close", "de"));
        Assert.Equal("no.such.label", ServiceStrings.Get("no.such.label", "German"));
    }
}
