/*
 * Follows the player's name through the two preference keys that hold it, StatsManager.NameKey and
 * PlayerProfile.MainNameKey. One test types a name in the menu, checks each place that shows or
 * sends it, then starts the game again on the same preferences. The others begin from preferences
 * where the keys are empty, alone or in conflict, and check which name is read back and which one
 * signs in.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Achievements;

/// <summary>The name typed in the menu is the name of the welcome line, the account and the leaderboard.</summary>
public class PlayerNameTests
{
    [Fact]
    public void A_name_typed_in_the_menu_reaches_the_backend_the_leaderboard_and_the_next_welcome()
    {
        // Declared outside the block so the store outlives the first menu; the second start reads
        // the name from it.
        MemoryPreferenceStore prefs;
        using (var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(StatsManager.TutorialIDKey, 20);
            Prefs.SetInt(SelectLanguage.StartLanguageSelectKey, 1);
        }))
        {
            TypeNameAndCheck(f);
            prefs = f.T.Prefs;
        }

        using var start = Startup.StartFixture.Begin(tutorialId: 2, prefs: prefs);
        Assert.True(start.RunUntil(() => start.Login.Stage == "welcome", 2f));
        Assert.Equal("Kestrel", start.Login.loginUser!.text);
    }

    /// <summary>
    /// Needs a menu that can sign in: it waits for the login first, then types and saves the name,
    /// and last checks the leaderboard through the same backend.
    /// </summary>
    static void TypeNameAndCheck(MenuFixture f)
    {
        var backend = BackendHandler.Instance!;
        Assert.True(f.RunUntil(() => backend.IsLogedIn));
        f.Seconds(0.5f);

        Assert.True(UiQuery.TapByHandler("OnNameClick"));
        f.Seconds(0.4f);
        UiQuery.Type("Kestrel");
        f.Frames(2);
        Assert.True(UiQuery.TapByLabel("SAVE"));
        f.Seconds(0.4f);

        // One name under both keys: what the welcome line and the backend read is what the card shows.
        Assert.Equal(("Kestrel", "Kestrel"), (Prefs.GetString(StatsManager.NameKey, ""), Prefs.GetString(PlayerProfile.MainNameKey, "")));
        Assert.Equal("Kestrel", f.Stats.Name);
        Assert.Equal("Kestrel", f.Menu.playerName!.text);
        Assert.Equal("Kestrel", backend.userName);
        Assert.True(f.T.Log.Contains("Kestrel is your new display name"));

        backend.SetStats(4321);
        f.Frames(2);
        backend.GetLeaderboardTotalXp();
        f.Frames(4);
        // Matched by user id, and Single fails on a missing entry as well as on a duplicate one.
        var mine = Assert.Single(backend.LeaderboardTotalXp, e => e.BackendId == backend.userID);
        Assert.Equal(("Kestrel", 4321), (mine.Name, mine.Value));
    }

    /// <summary>
    /// When both keys hold a name, the login key wins: "Sable" beats "Older".
    /// </summary>
    [Theory]
    // stored "LoginName", stored "MainName", the one name read back
    [InlineData("", "Sable", "Sable")]
    [InlineData("Sable", "", "Sable")]
    [InlineData("Sable", "Older", "Sable")]
    [InlineData("", "", "")]
    public void An_old_save_finds_its_name_under_either_key(string login, string main, string name)
    {
        using var t = new GameTestWorld();
        Prefs.SetString(StatsManager.NameKey, login);
        Prefs.SetString(PlayerProfile.MainNameKey, main);
        var stats = t.AddStats();
        var profile = t.AddProfile();
        Assert.Equal(name, stats.Name);
        Assert.Equal(name, profile.playerName);
        Assert.Equal(name, PlayerName.Get());

        // Setting the name through the profile writes both keys, so a save that disagreed is
        // brought into line.
        profile.playerName = "Ridge";
        Assert.Equal(("Ridge", "Ridge"), (Prefs.GetString(StatsManager.NameKey, ""), Prefs.GetString(PlayerProfile.MainNameKey, "")));
    }

    [Fact]
    public void An_old_save_named_only_in_the_menu_signs_in_under_that_name()
    {
        using var f = MenuFixture.Open(() => Prefs.SetString(PlayerProfile.MainNameKey, "Sable"));
        var backend = BackendHandler.Instance!;
        Assert.True(f.RunUntil(() => backend.IsLogedIn));
        f.Frames(4);
        Assert.Equal("Sable", backend.userName);
        Assert.True(f.T.Log.Contains("Sable is your new display name"));
    }
}
