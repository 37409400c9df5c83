/*
 * Plays the events page inside a running main menu, tapping controls by handler name or object and
 * then checking what the page shows and what was stored. MenuFixture.Open takes a callback that
 * writes the preferences before the menu comes up, and OpenFromMenu carries a test from there to
 * the open page. Frames or seconds are run after a tap so that the page can react before it is
 * checked.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;
using Morvane.Tests.Truth;

namespace Morvane.Tests.Events;

/// <summary>The events page played from the main menu with the pointer.</summary>
public class EventsPageTests
{
    /// <summary>
    /// Needs a level at which the menu offers the events button, since the tap is asserted. The
    /// page must be both active and on the modal stack; closing it with Back depends on the latter.
    /// </summary>
    static EventsPage OpenFromMenu(MenuFixture f)
    {
        // A hunter new to level 2 meets the championships' introduction first.
        if (GameObject.Find("ChampionshipIntro") != null)
        {
            Assert.True(UiQuery.TapByHandler("OnIntroClose"));
            f.Frames(2);
        }
        Assert.True(UiQuery.TapByHandler(nameof(MainMenuController.OnEventsButtonClick)));
        f.Seconds(0.4f);
        var page = SceneObject.FindObjectOfType<EventsPage>()!;
        Assert.True(page.gameObject.activeSelf);
        Assert.True(ModalStack.Current.Contains(page.gameObject));
        return page;
    }

    [Fact]
    public void Below_level_two_the_page_says_how_to_open_it_and_shows_no_quest()
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(PlayerProfile.LevelKey, 1));
        f.Seconds(0.5f);
        // The main page offers no events button yet; opened anyway, the page says how to open it.
        Assert.False(UiQuery.TapByHandler(nameof(MainMenuController.OnEventsButtonClick)));
        // Opening the page directly bypasses the menu's level check, so the page has to keep its
        // own: the locked notice replaces the quests and the OK button.
        var page = EventsPage.Open()!;
        f.Seconds(0.4f);
        Assert.True(ModalStack.Current.Contains(page.gameObject));
        Assert.True(page.lockedRoot!.activeSelf);
        Assert.False(page.questsRoot!.activeSelf);
        Assert.False(page.ok!.activeSelf);
        Assert.NotNull(UiQuery.FindByLabel("Reach hunting level 2 to open the events."));
        Assert.Equal(0, EventsManger.HintStep);
    }

    [Fact]
    public void A_level_two_hunter_claims_the_gold_starts_the_event_and_leaves_for_the_skin_hint()
    {
        var start = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        using var f = MenuFixture.Open(() =>
        {
            // Level 2 and one hunt card finish the first two quests, and the absent upgrade card
            // leaves the third open. Three common kills against a goal of five give the 0.6 fill.
            Prefs.SetInt(PlayerProfile.LevelKey, 2);
            Prefs.SetInt(AnimalAI.CommonKillsKey, 3);
            Prefs.SetInt(AnimalAI.HuntCardKey, 1);
        });
        // The clock is set before OK is tapped, because that tap stores the start of the
        // countdown.
        f.T.SetClock(start);
        f.Seconds(0.5f);
        int gold = Prefs.GetInt(PlayerProfile.GoldKey);
        var page = OpenFromMenu(f);
        Assert.Equal(12, page.rows.Count);
        Assert.Equal("3 / 5", page.rows[(int)EventIndex.Event4].counter!.text);
        Assert.Equal(0.6f, page.rows[(int)EventIndex.Event4].fill!.fillAmount, 3);
        Assert.Equal([true, true, false], page.rows.Take(3).Select(r => r.done!.activeSelf));
        Assert.False(page.timerRoot!.activeSelf);

        Assert.True(UiQuery.Tap(page.claim));
        f.Seconds(0.2f);
        Assert.False(page.claim!.activeSelf);
        Assert.True(page.gameObject.activeSelf);
        Assert.Equal(gold + EventsManger.ClaimGold, Prefs.GetInt(PlayerProfile.GoldKey));

        Assert.True(UiQuery.Tap(page.ok));
        f.Frames(2);
        // 90 minutes are 5400 seconds, and 86399 - 5400 = 80999, which reads 22:29:59.
        f.T.AdvanceClock(TimeSpan.FromMinutes(90));
        f.Frames(2);
        Assert.True(page.timerRoot.activeSelf);
        Assert.Equal("22:29:59", page.timerText!.text);

        // Closing through the modal stack counts as leaving the page, so the hint moves on now
        // that the gold is claimed.
        Assert.True(ModalStack.Current.Back());
        f.Frames(2);
        Assert.False(page.gameObject.activeSelf);
        Assert.Equal(EventsManger.HintSkinShown, EventsManger.HintStep);
        // Reopened, the gold is not offered again.
        page = OpenFromMenu(f);
        Assert.False(page.claim!.activeSelf);
    }

    [Theory]
    [MemberData(nameof(LanguageLintTests.Languages), MemberType = typeof(LanguageLintTests))]
    public void The_page_shows_only_texts_of_its_language(string language, string code)
    {
        // The language is chosen before the menu opens, and level 2 brings up the quests instead
        // of the locked notice.
        using var f = MenuFixture.Open(before: () =>
        {
            LanguageLintTests.UseLanguage(language);
            Prefs.SetInt(PlayerProfile.LevelKey, 2);
        }, frames: 5);
        f.Seconds(0.5f);
        OpenFromMenu(f);
        // A sorted set lists each stray text once and in a stable order, so one failure names them
        // together.
        var strays = new SortedSet<string>(StringComparer.Ordinal);
        LanguageLintTests.Collect("Events", new StringTables.Matcher(code), strays);
        Assert.True(strays.Count == 0, "Texts not in the " + code + " tables:\n" + string.Join("\n", strays));
    }
}
