/*
 * Checks the menu's page switching: which page shows, its top bar, its sounds, when it is built,
 * and the backdrop behind it. The tests call OpenScreen directly and compare the visible pages and
 * currentScreen with the page asked for. Pages in BuiltAtStart have their object from the opening
 * on, while the others get one on first open and keep it. Sound checks count clip names in the
 * fixture's record of played clips, so they compare counts rather than listen for an event.
 */
using Morvane.Engine;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Menu;

public class MenuPagesTests
{
    // Where the balances stay in view: wherever money is spent or earned, not over lists, settings or loading.
    [Theory]
    [InlineData(Page.Exit, false)]
    [InlineData(Page.Menu, true)]
    [InlineData(Page.Main, true)]
    [InlineData(Page.Mission, true)]
    [InlineData(Page.Inventory, true)]
    [InlineData(Page.Settings, false)]
    [InlineData(Page.Leaderboard, false)]
    [InlineData(Page.Stats, false)]
    [InlineData(Page.Lootbox, true)]
    [InlineData(Page.Pack, true)]
    [InlineData(Page.DailyBonus, true)]
    [InlineData(Page.Loading, false)]
    [InlineData(Page.Gears, true)]
    [InlineData(Page.Thermal, true)]
    [InlineData(Page.Indicator, true)]
    [InlineData(Page.BulletSkin, true)]
    [InlineData(Page.LevelProgress, false)]
    [InlineData(Page.Championship, false)]
    public void OpenScreen_shows_exactly_that_page_with_its_top_bar(Page page, bool topBar)
    {
        using var f = MenuFixture.Open();
        // From a page of the other kind, so the top bar really has to change.
        f.Menu.OpenScreen(topBar ? Page.Leaderboard : Page.Main);
        f.Menu.OpenScreen(page);

        // Visible pages and currentScreen are separate state and can differ: an unknown id empties
        // the first and leaves the second alone.
        Assert.Equal([page], f.Showing());
        Assert.Equal(page, f.Menu.currentScreen!.Name);
        Assert.Equal(topBar, f.TopBarShown);
    }

    // The pages the menu's first frame needs are built with it; the others on the first open.
    static readonly Page[] BuiltAtStart = [Page.Main, Page.Menu, Page.Thermal, Page.Indicator, Page.Loading, Page.Mission];

    [Fact]
    public void A_fresh_menu_builds_only_the_pages_it_needs_at_once()
    {
        using var f = MenuFixture.Open();
        // A registered page whose _Object is null has not been built yet. Both sides are sorted
        // because the order of registration does not matter here.
        Assert.Equal(BuiltAtStart.Order(), f.Menu.screens.Where(s => s._Object != null).Select(s => s.Name).Order());
    }

    [Fact]
    public void The_menus_first_frame_shows_the_chosen_ground_and_the_loot_buttons_label()
    {
        // PlainViews is switched off in the callback, before the menu is built, so the real ground
        // is made. A single frame is run so that anything filled in later shows up as missing.
        using var f = MenuFixture.Open(before: () => MainMenuScene.PlainViews = false, frames: 1);

        var view = f.Menu.Environment[0].GetComponent<MenuView>()!;
        Assert.True(view.IsEnvironment, "the chosen ground has no view");
        // Only renderers that are active and sit directly under an object named Chunks count as
        // ground, so a hidden or stray mesh cannot satisfy the check.
        var chunks = f.Menu.Environment[0].GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.activeInHierarchy && r.transform.parent?.gameObject.name == "Chunks").ToList();
        Assert.NotEmpty(chunks);
        var loot = f.Page(Page.Main).GetComponentsInChildren<LootTime>().Single();
        Assert.False(string.IsNullOrWhiteSpace(loot.timeText!.text), "the loot button's label is blank");
    }

    /// <summary>
    /// Taken as the enum less BuiltAtStart, so a new page is tested as a later page unless it is
    /// added to that list.
    /// </summary>
    public static TheoryData<Page> LaterPages => [.. Enum.GetValues<Page>().Except(BuiltAtStart)];

    [Theory]
    [MemberData(nameof(LaterPages))]
    public void A_page_built_on_first_open_shows_whole_and_is_built_once(Page page)
    {
        // Every string table, as the game boots: a label that only later finds its term would show as a warning.
        using var f = MenuFixture.Open(before: () => GameBoot.LoadStrings(World.Current));
        // Counted after the menu has opened, so that warnings from its own start are skipped below
        // and only those the page adds are reported.
        int warnings = f.T.Log.Lines.Count(l => l.Level >= LogLevel.Warning);

        f.Menu.OpenScreen(page);
        f.Frames(3);

        var built = f.Page(page);
        Assert.Equal([page], f.Showing());
        Assert.Equal(page, f.Menu.currentScreen!.Name);
        Assert.Same(f.Menu.transform.Find("Pages"), built.transform.parent);
        // At least one label must be both active and filled, which a page built but left hidden or
        // blank would fail.
        Assert.Contains(built.GetComponentsInChildren<Text>(), t => t.gameObject.activeInHierarchy && !string.IsNullOrWhiteSpace(t.text));
        // Comparing the joined messages with an empty string prints the text of each new warning
        // when the test fails.
        Assert.Equal("", string.Join("\n", f.T.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Skip(warnings).Select(l => l.Message)));

        // Back and in again: the same page, not a second copy.
        f.Menu.OpenScreen(Page.Main);
        f.Menu.OpenScreen(page);
        Assert.Same(built, f.Page(page));
        var pages = f.Menu.transform.Find("Pages")!;
        // The same object coming back does not rule out a stray copy beside it, so the children of
        // Pages are counted by name as well.
        Assert.Single(Enumerable.Range(0, pages.childCount), i => pages.GetChild(i).gameObject.name == built.name);
    }

    [Fact]
    public void Every_page_is_registered_once()
    {
        using var f = MenuFixture.Open();
        var names = f.Menu.screens.Select(s => s.Name).ToArray();
        // With both lists sorted, a missing page and a page registered twice each make them
        // differ.
        Assert.Equal(Enum.GetValues<Page>().Order(), names.Order());
        Assert.All(f.Menu.screens, s => Assert.Equal(s.Name.ToString(), s._Name));
    }

    [Fact]
    public void The_menu_opens_on_the_main_page_with_the_top_bar()
    {
        using var f = MenuFixture.Open();
        Assert.Equal([Page.Main], f.Showing());
        Assert.True(f.TopBarShown);
    }

    [Fact]
    public void An_unknown_page_hides_every_page_keeps_the_current_one_and_replays_its_show_sound()
    {
        using var f = MenuFixture.Open();
        f.Menu.OpenScreen(Page.DailyBonus);
        // The name is read before the unknown page is asked for. DailyBonus stays current, so its
        // clip is the one that must play once more.
        var show = f.Menu.currentScreen!.Show!.name;
        int before = f.Audio.Played.Count(n => n == show);

        // A C# enum takes any number by cast, and 99 matches no registered page.
        f.Menu.OpenScreen((Page)99);

        Assert.Empty(f.Showing());
        Assert.Equal(Page.DailyBonus, f.Menu.currentScreen!.Name);
        Assert.Equal(before + 1, f.Audio.Played.Count(n => n == show));
        // The top bar stays as the last page left it.
        Assert.True(f.TopBarShown);
    }

    [Theory]
    [InlineData(Page.DailyBonus)]
    [InlineData(Page.Thermal)]
    [InlineData(Page.Leaderboard)]
    [InlineData(Page.Exit)]
    public void Opening_a_page_plays_its_show_sound_again_each_time(Page page)
    {
        using var f = MenuFixture.Open();
        var clip = f.Menu.GetScreen(page)!.Show;
        Assert.NotNull(clip);
        f.Menu.OpenScreen(page);
        // The second call asks for the page already on screen, which must not cut the opening
        // short: the sound plays again and the page stays shown.
        f.Menu.OpenScreen(page);
        Assert.Equal(2, f.Audio.Played.Count(n => n == clip!.name));
        Assert.Equal([page], f.Showing());
    }

    [Fact]
    public void A_page_without_a_show_sound_opens_silently()
    {
        using var f = MenuFixture.Open();
        Assert.Null(f.Menu.GetScreen(Page.Loading)!.Show);
        // The whole record is compared, not one clip name, so a sound of any kind during the
        // opening fails the test.
        int before = f.Audio.Played.Count;
        f.Menu.OpenScreen(Page.Loading);
        Assert.Equal(before, f.Audio.Played.Count);
    }

    [Fact]
    public void The_click_event_plays_the_click_of_the_current_page_only_while_the_menu_is_shown()
    {
        using var f = MenuFixture.Open();
        var click = f.Menu.currentScreen!.Click!.name;
        MainMenuController.RaiseClickSound();
        // Exactly one also shows that opening the menu played no click of its own.
        Assert.Equal(1, f.Audio.Played.Count(n => n == click));

        // The event is raised through a static method, so it can still be raised with the menu
        // inactive. The count must then stay at 1.
        f.Menu.gameObject.SetActive(false);
        MainMenuController.RaiseClickSound();
        Assert.Equal(1, f.Audio.Played.Count(n => n == click));
    }

    [Fact]
    public void Env_shows_only_the_backdrop_of_that_environment_and_none_for_an_unknown_id()
    {
        using var f = MenuFixture.Open();
        var views = f.Menu.Environment;
        Assert.Equal(MainMenuScene.EnvironmentCount, views.Length);
        // The id is an index into Environment: 2 lights the third of the four views, and 7 lies
        // past the end, so it switches them all off.
        f.Menu.Env(2);
        Assert.Equal([false, false, true, false], views.Select(v => v.activeSelf));
        f.Menu.Env(7);
        Assert.All(views, v => Assert.False(v.activeSelf));
    }

    [Fact]
    public void The_backdrop_of_the_last_chosen_environment_shows_at_start()
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(MainMenuController.EnvironmentKey, 3));
        Assert.Equal([false, false, false, true], f.Menu.Environment.Select(v => v.activeSelf));
        // Only the view on screen has been built.
        Assert.Equal([false, false, false, true], f.Menu.Environment.Select(v => v.GetComponent<MenuView>()!.IsBuilt));
        // IsBuilt alone is a flag, so the view is also asked for a mesh.
        Assert.NotNull(f.Menu.Environment[3].GetComponentInChildren<MeshRenderer>());
    }
}
