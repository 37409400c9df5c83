/*
 * Checks the language picker: the one-time offer, marking an entry, applying a choice and closing.
 * A choice takes two steps: OnSelect records the language in _Language and moves the marker, then
 * OnSet applies it, stores it and closes. The tests build a picker with Picker, activate it and
 * call its handlers directly. A fake host counts the closings, to tell a picker inside the
 * settings from one that stands alone.
 */
using Morvane.Art;
using Morvane.Engine;

namespace Morvane.Tests.Menu;

/// <summary>Stands for the settings screen the picker sits in: it hears the picker close.</summary>
public sealed class FakeSettingsScreen : Behaviour, ILanguagePickerHost
{
    public int exits;
    public void OnLanguageExit() => exits++;
}

public class SelectLanguageTests
{
    /// <summary>
    /// Settings are loaded first because the picker takes its marked entry from Settings.language
    /// when shown. Tests that need it on screen activate it themselves.
    /// </summary>
    static SelectLanguage Picker(GameTestWorld w)
    {
        Settings.OnStart();
        var canvas = Canvas.Create("Canvas");
        var p = SelectLanguage.Create(canvas.transform);
        w.Frames(1);
        return p;
    }

    [Fact]
    public void The_picker_is_offered_once_per_install()
    {
        using var w = new GameTestWorld();
        var p = Picker(w);

        Assert.True(SelectLanguage.OfferAtStart(p.gameObject));
        Assert.True(p.gameObject.activeSelf);
        // The offer is recorded as soon as it is made, not when a language is confirmed, so the
        // second call returns false and leaves the picker hidden.
        Assert.Equal(1, Prefs.GetInt(SelectLanguage.StartLanguageSelectKey));

        p.gameObject.SetActive(false);
        Assert.False(SelectLanguage.OfferAtStart(p.gameObject));
        Assert.False(p.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("German", "JAGEN")]
    [InlineData("French", "CHASSER")]
    [InlineData("Spanish", "CAZAR")]
    [InlineData("English", "HUNT")]
    public void A_confirmed_language_is_applied_kept_and_relabels_the_screens(string language, string hunt)
    {
        using var w = new GameTestWorld();
        var p = Picker(w);
        p.gameObject.SetActive(true);
        var label = new GameObject("Hunt").AddComponent<Text>();
        label.gameObject.AddComponent<LocalizedText>().term = "menu.hunt";
        // The label gets a frame of its own before the choice, so the test covers relabelling a
        // text already in use.
        w.Frames(1);

        p.OnSelect(language);
        p.OnSet();

        Assert.Equal(language, Localization.CurrentLanguage);
        Assert.Equal(language, Settings.language);
        // Kept in the store at once: at first start no settings screen closes to store it.
        Assert.Equal(language, Prefs.GetString(Settings.Key(nameof(Settings.language)), ""));
        Assert.False(p.gameObject.activeSelf);
        // No frame runs after OnSet, so the relabelling has to happen within that call.
        Assert.Equal(hunt, label.text);
    }

    [Fact]
    public void Selecting_moves_the_marker_onto_the_entry_and_darkens_its_label()
    {
        using var w = new GameTestWorld();
        var p = Picker(w);
        p.gameObject.SetActive(true);
        w.Frames(1);
        var german = p.listParrent!.Find("German")!;

        p.OnSelect("German");

        Assert.Equal("German", p._Language);
        Assert.Equal(german.position, p.selector!.position);
        Assert.Equal(ArtPalette.Ink, german.gameObject.GetComponentInChildren<Text>()!.color);
        // English was the marked entry before, so its label has to go back to the normal colour.
        Assert.Equal(ArtPalette.Glyph, p.listParrent.Find("English")!.gameObject.GetComponentInChildren<Text>()!.color);
    }

    [Fact]
    public void Showing_the_picker_puts_the_marker_on_the_language_in_use()
    {
        using var w = new GameTestWorld();
        var p = Picker(w);
        // Set before the picker is activated, as that is when it reads the language. No frame runs
        // in between.
        Settings.language = "French";
        p.gameObject.SetActive(true);
        Assert.Equal("French", p._Language);
        Assert.Equal(p.listParrent!.Find("French")!.position, p.selector!.position);
        Assert.Equal(ArtPalette.Ink, p.listParrent.Find("French")!.gameObject.GetComponentInChildren<Text>()!.color);
    }

    [Fact]
    public void A_language_without_labels_is_not_applied_and_the_picker_stays_open()
    {
        using var w = new GameTestWorld();
        var p = Picker(w);
        p.gameObject.SetActive(true);
        var before = Localization.CurrentLanguage;

        p.OnSelect("Klingon");
        Assert.Equal("English", p._Language);
        // OnSelect has already refused the name, so the field is written directly to reach OnSet's
        // own check.
        p._Language = "Klingon";
        p.OnSet();

        Assert.Equal(before, Localization.CurrentLanguage);
        Assert.Equal("English", Settings.language);
        Assert.True(p.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_returns_to_the_settings_screen_or_hides_a_picker_that_stands_alone(bool inSettings)
    {
        using var w = new GameTestWorld();
        var p = Picker(w);
        var screen = new GameObject("Settings").AddComponent<FakeSettingsScreen>();
        if (inSettings) p.settingsScreen = screen;
        p.gameObject.SetActive(true);

        p.OnExit();

        Assert.Equal(inSettings ? 1 : 0, screen.exits);
        // With a host the picker only reports the exit and stays active, leaving the hiding to the
        // host. Without one it hides itself.
        Assert.Equal(inSettings, p.gameObject.activeSelf);
    }
}
