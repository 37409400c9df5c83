/*
 * Starts the game on a preference store that reports a chosen health and checks the notice that
 * the login screen shows. The store is filled before StartFixture.Begin, because the start reads
 * health, language and progress from it. The start must hold at the notice until the player
 * continues, and only then log in and reach the menu.
 */
using Morvane.Engine;
using Morvane.Tests.Backend;
using Morvane.Tests.Startup;

namespace Morvane.Tests.Reliability;

/// <summary>The player hears, in plain words on the start screen, when the saved progress was damaged or cannot be saved.</summary>
public sealed class StoreNoticeTests
{
    /// <summary>
    /// Where a damaged copy was set aside, the body must name its path; for an empty save it names
    /// the save itself. When saving or opening fails, the body must give the cause instead, and
    /// quitting is offered.
    /// </summary>
    public static TheoryData<StoreCondition, StoreCause, string, string, string, bool> Cases => new()
    {
        // condition, cause, language, title expected, text the body must hold, quit offered
        { StoreCondition.Damaged, StoreCause.None, "English", "Your saved progress was damaged", "/data/prefs.db.damaged-1", false },
        { StoreCondition.LogDamaged, StoreCause.None, "English", "Your latest progress could not be read", "/data/prefs.db.damaged-1", false },
        { StoreCondition.Empty, StoreCause.None, "English", "Your saved progress was empty", "/data/prefs.db", false },
        { StoreCondition.NotSaving, StoreCause.ReadOnly, "English", "Progress cannot be saved", "The save folder is read-only", true },
        { StoreCondition.NotSaving, StoreCause.DiskFull, "French", "La progression ne peut pas être enregistrée", "Le disque est plein", true },
        { StoreCondition.Unavailable, StoreCause.Denied, "German", "Dein Spielstand kann nicht geöffnet werden", "Dieser Benutzer darf die Speicherdatei nicht schreiben", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_start_says_what_happened_to_the_save_and_waits_for_the_player(StoreCondition condition, StoreCause cause, string language, string title, string bodyHolds, bool quit)
    {
        var prefs = new MemoryPreferenceStore { FoundHealth = new StoreHealth(condition, "/data/prefs.db", "/data/prefs.db.damaged-1", cause) };
        prefs.SetInt(StatsManager.TutorialIDKey, 3);
        prefs.SetString(StatsManager.NameKey, "Hawkeye");
        // The language is stored before the start, so the notice itself must already appear in it.
        prefs.SetString(Settings.Key(nameof(Settings.language)), language);
        prefs.SetInt(SelectLanguage.StartLanguageSelectKey, 1);
        using var f = StartFixture.Begin(tutorialId: 3, prefs: prefs);
        f.Frames(3);

        var notice = f.Login.storeNotice!;
        Assert.Equal("notice", f.Login.Stage);
        Assert.True(notice.Showing, "no notice");
        Assert.Equal(title, notice.title!.text);
        Assert.Contains(bodyHolds, notice.body!.text, StringComparison.Ordinal);
        Assert.Equal(quit, notice.quit!.gameObject.activeSelf);
        // Three seconds are given for a login to slip through while the notice is up; the count
        // must still be zero.
        f.Seconds(3f);
        Assert.Equal(0, f.Backend.CallCount(BackendOperation.LoginWithDeviceId)); // nothing starts behind it

        // The button is found by its text in the current language, so the same line works for the
        // French and German rows.
        Assert.True(UiQuery.TapByLabel(Localization.Get("store.continue")), "no continue button");
        Assert.True(f.RunUntil(() => f.InMenu, 10f), "the start never went on to the menu");
        // A count of one shows that continuing started the login once, not once for the notice and
        // again for the normal start.
        Assert.Equal(1, f.Backend.CallCount(BackendOperation.LoginWithDeviceId));
    }

    [Fact]
    public void A_sound_save_shows_no_notice()
    {
        // No store is passed in, so the start runs on the fixture's own, with no health problem
        // set.
        using var f = StartFixture.Begin(tutorialId: 3);
        f.Frames(3);
        Assert.False(f.Login.storeNotice!.Showing);
        Assert.NotEqual("notice", f.Login.Stage);
    }
}
