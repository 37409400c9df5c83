using Morvane.Engine;
using Morvane.Tests.Backend;
using Morvane.Tests.Menu;
using Morvane.Tests.Services;

namespace Morvane.Tests.Truth;

/// <summary>
/// The player card tells the truth: its flag is the country of the language the player chose, and its rank is
/// a number only once the board has answered (before it, a new player with an empty board read "2").
/// </summary>
public class PlayerCardTruthTests
{
    [Theory]
    // language stored before the start, language chosen on the menu, the card's flag
    [InlineData("English", null, "us")]
    [InlineData("German", null, "de")]
    [InlineData("French", null, "fr")]
    [InlineData("Spanish", null, "es")]
    [InlineData("English", "German", "de")]
    [InlineData("German", "Spanish", "es")]
    [InlineData("French", "English", "us")]
    public void The_card_flag_is_the_country_of_the_chosen_language(string stored, string? chosen, string flag)
    {
        using var f = MenuFixture.Open(() => Prefs.SetString(Settings.Key(nameof(Settings.language)), stored));
        if (chosen != null)
        {
            // The start screen has made the stored language current; the player then picks another.
            Localization.SetLanguage(stored);
            Localization.SetLanguage(chosen);
            f.Frames(1);
        }
        Assert.Equal(flag, f.Menu.playerFlag!.sprite!.name);
        Assert.Same(f.Menu.playerFlag.sprite, Generic.Instance!.localPlayer!.Flag);
    }

    [Fact]
    public void The_account_country_does_not_replace_the_language_flag()
    {
        using var f = MenuFixture.Open(() =>
        {
            Prefs.SetString(Settings.Key(nameof(Settings.language)), "French");
        });
        f.Backend.Country = "DE";
        Assert.True(f.RunUntil(() => BackendHandler.Instance is { IsLogedIn: true, userCountry: "DE" }, 3f));
        f.Menu.SetInfo();
        Assert.Equal("fr", f.Menu.playerFlag!.sprite!.name);
    }

    // The lodge reads the card when it is shown.
    static void Reopen(GameObject page)
    {
        page.SetActive(false);
        page.SetActive(true);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 4000)]
    public void The_rank_reads_a_neutral_mark_until_the_board_answers(int level, int xps)
    {
        using var w = new GameTestWorld();
        Prefs.SetInt(StatsManager.LevelKey, level);
        Prefs.SetInt(StatsManager.XpsKey, xps);
        Prefs.SetInt(SelectLanguage.StartLanguageSelectKey, 1);
        w.UseAds();
        w.UseAnalytics();
        w.UseBackend();
        w.World.Scenes.Register("Gameplay", 2, _ => new GameObject("Gameplay marker"));
        MainMenuScene.Register(w.World);
        MainMenuScene.PlainViews = true;
        w.AddDataServices();
        w.Add<AdsManager>("Ads");
        var handler = w.AddHandler();
        SceneManager.LoadScene(MainMenuScene.SceneName);
        w.Frames(2);

        var menu = MainMenuController.Instance!;
        // The board is built the first time it is opened.
        menu.OpenScreen(MainMenuController.ScreenName.Leaderboard);
        menu.OpenScreen(MainMenuController.ScreenName.Main);
        var lodge = SceneObject.FindObjectOfType<LodgePage>(includeInactive: true)!;
        var board = SceneObject.FindObjectOfType<LeaderboardUI>(includeInactive: true)!;
        Reopen(lodge.gameObject);
        board.Refresh();
        Assert.Equal(StatsManager.UnknownRank, menu.playerRank!.text);
        Assert.Equal(StatsManager.UnknownRank, lodge.rankText!.text);
        Assert.Equal(StatsManager.UnknownRank, board.playerRankText!.text);

        w.LoginAndSettle(handler);
        w.Frames(5);
        Reopen(lodge.gameObject);
        board.Refresh();
        string rank = StatsManager.Instance!.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(rank, menu.playerRank.text);
        Assert.Equal("#" + rank, lodge.rankText.text);
        Assert.Equal("#" + rank, board.playerRankText.text);
    }
}
