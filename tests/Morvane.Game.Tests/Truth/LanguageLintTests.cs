using Morvane.Engine;
using Morvane.Tests.Hunt;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Truth;

/// <summary>
/// Every text a screen shows comes from the string tables of the language in use. The screens are built in a
/// test world per language; each visible label with words in it must be a term's text (or one of its
/// patterns, filled) from that language's own tables, so an English leftover in German fails here.
/// </summary>
public class LanguageLintTests
{
    public static TheoryData<string, string> Languages => new()
    {
        { "English", "en" }, { "German", "de" }, { "French", "fr" }, { "Spanish", "es" },
    };

    [Fact]
    public void Every_English_term_has_a_text_in_every_language()
    {
        var missing = new List<string>();
        foreach (var table in StringTables.Tables())
        {
            var en = StringTables.Read(table, "en");
            foreach (var code in StringTables.Codes.Skip(1))
            {
                var other = StringTables.Read(table, code);
                missing.AddRange(en.Keys.Where(k => !other.TryGetValue(k, out var v) || v.Length == 0).Select(k => $"{table}.{code}: {k}"));
                missing.AddRange(other.Keys.Where(k => !en.ContainsKey(k)).Select(k => $"{table}.{code} has a term English lacks: {k}"));
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_text_of_the_game_file_has_a_term()
    {
        using var w = new GameTestWorld();
        var catalogue = w.AddDataServices();
        var en = StringTables.Language("en");
        var wanted = new List<(string term, string text)>();
        foreach (var m in catalogue.game.Missions)
        {
            wanted.Add((ContentText.MissionTerm(m), m.Name));
            for (int i = 0; i < m.Levels.Count; i++)
            {
                wanted.Add((ContentText.LevelTerm(m, i, "name"), m.Levels[i].Name));
                wanted.Add((ContentText.LevelTerm(m, i, "message"), m.Levels[i].Message));
            }
        }
        var hunting = HuntingContent.Current;
        foreach (var e in hunting.Environments)
        {
            wanted.Add((ContentText.EnvironmentTerm(e.Id, "name"), e.Name));
            wanted.Add((ContentText.EnvironmentTerm(e.Id, "description"), e.Description));
        }
        foreach (var a in hunting.Cards)
        {
            wanted.Add((ContentText.AnimalTerm(a.animalID, "name"), a.animalName));
            wanted.Add((ContentText.AnimalTerm(a.animalID, "description"), a.description));
        }
        for (int i = 0; i < hunting.Packs.Count; i++) wanted.Add((ContentText.PackTerm(i), hunting.Packs[i].packName));

        // The English table repeats the file's text, so the file stays the one place to write it.
        Assert.Empty(wanted.Where(x => !en.TryGetValue(x.term, out var t) || t != x.text).Select(x => $"{x.term} = {x.text}"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_menu_page_shows_only_texts_of_its_language(string language, string code)
    {
        using var f = MenuFixture.Open(before: () => UseLanguage(language), frames: 5);
        Assert.Equal(language, Localization.CurrentLanguage);
        var matcher = new StringTables.Matcher(code);
        var strays = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var page in Enum.GetValues<Page>().Where(p => p is not Page.Exit))
        {
            f.Menu.OpenScreen(page);
            f.Seconds(0.6f);
            Collect(page.ToString(), matcher, strays);
        }
        // The card screen's own dialogs: the upgrade panel, the card pack and the notices.
        f.Menu.OpenScreen(Page.Mission);
        f.Seconds(0.6f);
        var cards = MissionCards.instance!;
        cards.OnUpgradeClick();
        f.Seconds(0.5f);
        Assert.True(cards.upgradeCard!.activeInHierarchy);
        Collect("Upgrade", matcher, strays);
        cards.upgradeCard!.SetActive(false);
        cards.OpenPack();
        f.Seconds(2.5f);
        Assert.True(cards.packPanel!.isActiveAndEnabled);
        Collect("Pack", matcher, strays);
        cards.packPanel!.gameObject.SetActive(false);
        foreach (var notice in new[] { cards.guidePanel!, cards.upgradeCard.GetComponent<UpgradeCard>()!.NoCashPanel!, cards.upgradeCard.GetComponent<UpgradeCard>()!.UpgradeCardNew! })
        {
            notice.SetActive(true);
            f.Frames(2);
            Collect(notice.name, matcher, strays);
            notice.SetActive(false);
        }
        Assert.True(strays.Count == 0, "Texts not in the " + code + " tables:\n" + string.Join("\n", strays));
    }

    public static TheoryData<string, string, bool> HuntCases()
    {
        var d = new TheoryData<string, string, bool>();
        foreach (var (language, code) in new[] { ("English", "en"), ("German", "de"), ("French", "fr"), ("Spanish", "es") })
            foreach (bool won in new[] { true, false })
                d.Add(language, code, won);
        return d;
    }

    [Theory]
    [MemberData(nameof(HuntCases))]
    public void The_hunt_shows_only_texts_of_its_language(string language, string code, bool won)
    {
        using var s = HuntScene.Load(environment: false, before: () => UseLanguage(language));
        Assert.Equal(language, Localization.CurrentLanguage);
        var matcher = new StringTables.Matcher(code);
        var strays = new SortedSet<string>(StringComparer.Ordinal);

        // The briefing: the fly-over with its dialog and box, before the player has control.
        s.T.Seconds(1.5f);
        // The briefing's line types itself out letter by letter; its words are read once it has.
        Assert.True(s.T.RunUntil(() => SceneObject.FindObjectsOfType<AutoTyping>().All(a => !a.IsTyping), 15f));
        Assert.False(s.Hub.isMissionStart);
        Collect("Briefing", matcher, strays);

        s.Play();
        Collect("HUD", matcher, strays);
        s.Hud.ButtonPress("Pause");
        s.T.Frames(3);
        Assert.True(ModalStack.Current.IsPausing);
        Collect("Pause", matcher, strays);
        s.Hud.ButtonPress("Resume");
        s.T.Frames(3);

        if (won) s.Animals[0].TakeDamage(500f, null, null, InventoryType.None);
        else s.Level.EnemyEscaped();
        Assert.True(s.T.RunUntil(() => s.Hub.isMissionEnd, 20f), "the hunt never ended");
        // The end panel comes after the kill's fall (or the escape) and counts its rewards up.
        s.T.Seconds(6f);
        // A first win raises the rank: its panel comes first, and is read too before it is claimed.
        if (SceneObject.FindObjectOfType<MissionEnd>(includeInactive: true) is { levelUp: { activeSelf: true } } end)
        {
            Collect("LevelUp", matcher, strays);
            end.BackFromLevelUp();
            s.T.Frames(3);
        }
        Assert.True(SceneObject.FindObjectsOfType<Button>().Any(b => b.isActiveAndEnabled && b.gameObject.name == "HomeButton"), "the end panel is not up");
        Collect(won ? "Won" : "Missed", matcher, strays);
        Assert.True(strays.Count == 0, "Texts not in the " + code + " tables:\n" + string.Join("\n", strays));
    }

    /// <summary>
    /// The language only stored, as a player who chose it earlier has it: the boot loads the tables, and the
    /// start must make it current itself however the game is started.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void A_stored_language_is_spoken_from_the_first_screen(string language, string code)
    {
        using var f = Startup.StartFixture.Begin(tutorialId: 0, before: _ => StoreLanguage(language));
        f.Frames(3);
        Assert.Equal("tutorial", f.Login.Stage);
        Assert.Equal(language, Localization.CurrentLanguage);
        Assert.Equal(TutorialStrings.StartHunt, TutorialHighlight.ShownTerm);
        // The start screen's own lines are built in (they must read without the tables); its prompt is a table's.
        var prompt = SceneObject.FindObjectsOfType<Text>().Single(t => t.isActiveAndEnabled && t.GetComponentInParent<TutorialHighlight>() != null);
        Assert.Equal(StringTables.Read("tutorial", code)[TutorialStrings.StartHunt], prompt.text);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_stored_language_is_spoken_by_a_menu_opened_on_its_own(string language, string code)
    {
        using var f = MenuFixture.Open(before: () => StoreLanguage(language), frames: 5);
        Assert.Equal(language, Localization.CurrentLanguage);
        var matcher = new StringTables.Matcher(code);
        var strays = new SortedSet<string>(StringComparer.Ordinal);
        Collect("Main", matcher, strays);
        Assert.True(strays.Count == 0, "Texts not in the " + code + " tables:\n" + string.Join("\n", strays));
    }

    /// <summary>Stores <paramref name="language"/> as the player's choice and loads every table as the boot does; nothing is made current.</summary>
    static void StoreLanguage(string language)
    {
        Prefs.SetString(Settings.Key(nameof(Settings.language)), language);
        GameBoot.LoadStrings(World.Current);
    }

    /// <summary>Loads every table as the game's boot does and makes <paramref name="language"/> the one in use.</summary>
    internal static void UseLanguage(string language)
    {
        Prefs.SetString(Settings.Key(nameof(Settings.language)), language);
        Settings.language = language;
        GameBoot.LoadStrings(World.Current);
        Localization.SetLanguage(language);
    }

    /// <summary>Visible labels with words that no term of the language produces, with where they sit.</summary>
    internal static void Collect(string where, StringTables.Matcher matcher, ISet<string> strays)
    {
        foreach (var t in SceneObject.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || !StringTables.HasWords(t.text)) continue;
            if (t.GetComponentInParent<VerbatimText>() != null) continue;
            if (!matcher.Produces(t.text)) strays.Add($"{where}: {Path(t.transform)} \"{t.text.Replace("\n", "\\n", StringComparison.Ordinal)}\"");
        }
    }

    static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
