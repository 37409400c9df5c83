/*
 * Checks how translated terms are loaded, looked up and shown on labels. Terms come from "term =
 * text" files holding one language, or from CSV tables with one column per language, and a lookup
 * that finds nothing returns the term itself. Localization is called statically but works on the
 * tables of the current world, so each test opens a TestWorld or UiFixture before loading
 * anything.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class LocalizationTests
{
    /// <summary>
    /// In a raw string the \n in TwoLines is a backslash and an n, which the loader must turn into
    /// a line break. Only the first = on a line splits it, so Greeting keeps its second one.
    /// </summary>
    const string English = """
        # menu
        Play = PLAY
        Title=Morvane
        Greeting = Hello, {0}! = welcome
        TwoLines = first\nsecond
        this line is broken
        """;

    const string Table = "\uFEFFKey,English,French,German\n" +
                         "Play,PLAY,JOUER,SPIELEN\n" +
                         "Quote,\"Say \"\"hi\"\", then go\",\"Dis \"\"salut\"\"\",\n" +
                         "Multi,\"one\ntwo\",un,\n" +
                         ",orphan,orphelin,\n" +
                         "Extra,a,b,c,d\n";

    [Fact]
    public void Term_files_load_and_missing_terms_fall_back_to_the_term_logged_once()
    {
        using var t = new TestWorld();
        int n = Localization.LoadLanguage("English", English, "English.txt");
        // Play, Title, Greeting and TwoLines count; the # line and the line without = do not.
        Assert.Equal(4, n);
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.Equal("PLAY", Localization.Get("Play"));
        Assert.Equal("Morvane", Localization.Get("Title"));
        Assert.Equal("Hello, Ann! = welcome", Localization.Format("Greeting", "Ann"));
        Assert.Equal("first\nsecond", Localization.Get("TwoLines"));
        Assert.True(t.Log.Contains("'English.txt' line 6"));

        Assert.Equal("AchTitle_3", Localization.Get("AchTitle_3"));
        Assert.Equal("AchTitle_3", Localization.Get("AchTitle_3"));
        Assert.Single(t.Log.Messages, m => m.Contains("missing term 'AchTitle_3'"));
    }

    [Fact]
    public void A_table_loads_every_language_with_quoted_cells()
    {
        using var t = new TestWorld();
        Localization.LoadCsv(Table, "strings.csv");
        Assert.Equal(["English", "French", "German"], Localization.LanguageNames);
        // No language has been chosen yet, so the first language column, English, is in use.
        Assert.Equal("Say \"hi\", then go", Localization.Get("Quote"));
        Assert.Equal("one\ntwo", Localization.Get("Multi"));
        Assert.True(Localization.SetLanguage("French"));
        Assert.Equal("JOUER", Localization.Get("Play"));
        Assert.Equal("Dis \"salut\"", Localization.Get("Quote"));
        Localization.SetLanguage("German");
        Assert.Equal("Quote", Localization.Get("Quote"));   // empty cell: the language lacks it
        // The fourth value, d, has no language column. It is reported, and the row's other cells
        // still load.
        Assert.Equal("c", Localization.Get("Extra"));
        Assert.True(t.Log.Contains("line 6 has no term"));
        Assert.True(t.Log.Contains("line 7 has more cells"));
    }

    [Fact]
    public void Switching_language_relabels_localized_texts_and_an_unknown_language_changes_nothing()
    {
        using var f = new UiFixture();
        Localization.LoadCsv(Table);
        var label = UiFixture.Rect("label", f.Canvas.transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 40)).gameObject.AddComponent<Text>();
        var loc = label.gameObject.AddComponent<LocalizedText>();
        loc.term = "Play";
        int changes = 0;
        Localization.LanguageChanged += () => changes++;
        Assert.Equal("PLAY", label.text);

        Localization.CurrentLanguage = "French";
        Assert.Equal("JOUER", label.text);
        Assert.False(Localization.SetLanguage("Klingon"));
        Assert.Equal("French", Localization.CurrentLanguage);
        Assert.Equal("JOUER", label.text);
        // Only the switch to French raised the event; the refused language did not.
        Assert.Equal(1, changes);

        // A hidden label catches up when it is shown again.
        label.gameObject.SetActive(false);
        Localization.CurrentLanguage = "German";
        Assert.Equal("JOUER", label.text);
        label.gameObject.SetActive(true);
        Assert.Equal("SPIELEN", label.text);
    }

    [Fact]
    public void Each_world_has_its_own_tables()
    {
        using var a = new TestWorld();
        Localization.LoadLanguage("English", "Play = PLAY");
        using (var b = new TestWorld())
        {
            Assert.Empty(Localization.LanguageNames);
            Assert.Equal("Play", Localization.Get("Play"));
        }
        // Opening the second world made it the current one, so the first must be entered again
        // before its tables can be read.
        a.World.Enter();
        Assert.Equal("PLAY", Localization.Get("Play"));
    }

    [Fact]
    public void An_asset_loads_by_its_name()
    {
        using var t = new TestWorld();
        Localization.Load(new TextAsset("Spanish.txt", "Play = JUGAR"));
        Localization.Load(new TextAsset("more.csv", "Key,Italian\nPlay,GIOCA"));
        // A text file takes its language from the asset name without the extension. A CSV takes
        // its languages from the header, so "more" does not appear.
        Assert.Equal(["Spanish", "Italian"], Localization.LanguageNames);
        Localization.SetLanguage("Italian");
        Assert.Equal("GIOCA", Localization.Get("Play"));
    }
}
