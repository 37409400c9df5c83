/*
 * Checks the leaderboard page by putting rows straight into BackendHandler.LeaderboardTotalXp and
 * reading the built row objects back through their named children. Most tests create their handler
 * in the MenuFixture callback, which runs before the scene loads, then open the page with Board
 * and either call Refresh or let time pass. The handler is reached through the static Instance, so
 * the tests and the menu work on the same object. The last test passes no callback and waits for
 * the local backend to sign in and fill the board itself.
 */
using Morvane.Engine;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Menu;

public class LeaderboardTests
{
    /// <summary>A backend handler holding a board as the test says; made before the menu, which then uses it as is.</summary>
    static BackendHandler Handler(bool signedIn, string me, params (string name, string id, int xp)[] rows)
    {
        // An existing Instance is reused and otherwise an inactive one is added. Rows are
        // appended, so whatever the instance already holds stays in front of them.
        var h = BackendHandler.Instance ?? GameTestWorld.AddInactive<BackendHandler>("BackendHandler", _ => { });
        h.IsLogedIn = signedIn;
        h.userID = me;
        foreach (var (name, id, xp) in rows) h.LeaderboardTotalXp.Add(new BackendHandler.PlayerData { Name = name, BackendId = id, Value = xp, ValueName = "XP's :" });
        return h;
    }

    static LeaderboardUI Board(MenuFixture f)
    {
        f.Menu.OpenScreen(Page.Leaderboard);
        return f.Page(Page.Leaderboard).GetComponent<LeaderboardUI>()!;
    }

    static string Cell(GameObject row, string child) => row.transform.Find(child)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_board_lists_the_backend_rows_in_order_and_marks_the_players_own()
    {
        using var f = MenuFixture.Open(() => Handler(true, "p2", ("Sable", "p1", 9100), ("Ridgeback", "p2", 7300), ("Marten", "p3", 500)));
        var ui = Board(f);
        ui.Refresh();

        Assert.Equal(["Sable", "Ridgeback", "Marten"], ui.Rows.Select(r => Cell(r, "Name")));
        Assert.Equal(["1", "2", "3"], ui.Rows.Select(r => Cell(r, "Rank")));
        Assert.Equal(["9100", "7300", "500"], ui.Rows.Select(r => Cell(r, "Value")));
        // The mark follows the id, not the name or rank: userID is "p2", so just the second row
        // carries it.
        Assert.Equal([false, true, false], ui.Rows.Select(r => r.transform.Find("Mark")!.gameObject.activeSelf));
        Assert.False(ui.emptyState!.activeSelf);
    }

    [Fact]
    public void At_most_20_rows_are_shown()
    {
        // The XP values fall from 1000 to 976 over 25 rows, so the last row shown being Hunter19
        // proves that the top 20 are kept in order and the tail is cut.
        using var f = MenuFixture.Open(() => Handler(true, "", [.. Enumerable.Range(0, 25).Select(i => ("Hunter" + i, "id" + i, 1000 - i))]));
        var ui = Board(f);
        ui.Refresh();
        Assert.Equal(LeaderboardUI.MaxRows, ui.Rows.Count);
        Assert.Equal("Hunter19", Cell(ui.Rows[^1], "Name"));
    }

    [Theory]
    [InlineData(false, false, "menu.board.offline")]
    [InlineData(true, false, "menu.board.offline")]
    [InlineData(true, true, "menu.board.empty")]
    public void An_empty_board_says_why(bool handler, bool signedIn, string term)
    {
        // The signed-out handler does hold a row, so its empty board comes from the missing
        // sign-in and not from missing data.
        using var f = MenuFixture.Open(() => { if (handler) Handler(signedIn, "", signedIn ? [] : [("Sable", "p1", 10)]); });
        // Opening the menu without a handler from the test still leaves an Instance, which has to
        // be gone before the page opens.
        if (!handler) SceneObject.DestroyImmediate(BackendHandler.Instance!.gameObject);
        var ui = Board(f);
        ui.Refresh();

        Assert.Empty(ui.Rows);
        Assert.True(ui.emptyState!.activeSelf);
        Assert.Equal(MenuStrings.Get(term), ui.emptyText!.text);
    }

    [Fact]
    public void Rows_appear_while_the_page_is_open_once_the_account_has_signed_in()
    {
        BackendHandler? h = null;
        using var f = MenuFixture.Open(() => h = Handler(false, "p9"));
        var ui = Board(f);
        f.Frames(1);
        Assert.Empty(ui.Rows);

        h!.LeaderboardTotalXp.Add(new BackendHandler.PlayerData { Name = "Kestrel", BackendId = "p9", Value = 300, ValueName = "XP's :" });
        // Refresh is not called here; a little more than one poll interval passes, so the page has
        // to notice the change by itself. The row alone is not enough until IsLogedIn is true.
        f.Seconds(LeaderboardUI.PollSeconds + 0.1f);
        Assert.Empty(ui.Rows);
        h.IsLogedIn = true;
        f.Seconds(LeaderboardUI.PollSeconds + 0.1f);
        Assert.Equal(["Kestrel"], ui.Rows.Select(r => Cell(r, "Name")));
    }

    [Fact]
    public void The_local_backend_fills_the_board_after_the_menu_signs_in()
    {
        using var f = MenuFixture.Open();
        Assert.True(f.RunUntil(() => BackendHandler.Instance is { IsLogedIn: true }, 3f));
        var ui = Board(f);
        Assert.True(f.RunUntil(() => ui.Rows.Count > 0, 3f));
        Assert.InRange(ui.Rows.Count, 1, LeaderboardUI.MaxRows);
        Assert.Equal("#" + f.Stats.Rank, ui.playerRankText!.text);
    }
}
