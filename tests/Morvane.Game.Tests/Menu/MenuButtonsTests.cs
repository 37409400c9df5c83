/*
 * Presses the main menu's buttons by calling the MainMenuController handlers directly, and checks
 * the page, delay, sound, ad calls and status event that follow. The Handlers table drives one
 * theory for the buttons that open a page; the other tests cover what depends on more, such as
 * tutorial steps, scene loading, quitting, store links and Escape. Each test opens its own
 * MenuFixture, and progress that must exist when the scene loads is written in its callback. Pages
 * are read with Showing, which lists all active registered pages, so equality with a one-page list
 * also proves that the others are closed.
 */
using Morvane.Engine;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Menu;

public class MenuButtonsTests
{
    /// <summary>
    /// One expected button behaviour. Delay is in seconds, Event is the part of the status after
    /// "LV_00_", and a null Event or Interstitial means that none may occur. ToString gives the
    /// handler name so that a failing case can be recognised.
    /// </summary>
    public sealed record Handler(string Name, Action<MainMenuController> Press, Page Opens, float Delay, bool Clicks, string? Event, string? Interstitial, bool HidesBanner)
    {
        public override string ToString() => Name;
    }

    // What each button does at once, which page it opens and how long after (the click sound starts first).
    static readonly Handler[] Handlers =
    [
        new("OnExitButtonClicked", c => c.OnExitButtonClicked(), Page.Exit, 0.1f, true, "Exit", "Quit", false),
        new("OnLootsButtonClick", c => c.OnLootsButtonClick(), Page.Lootbox, 0.1f, true, null, null, false),
        new("OnPurchasePackButtonClick", c => c.OnPurchasePackButtonClick(), Page.Pack, 0.1f, true, null, null, false),
        new("OnBulletButtonClick", c => c.OnBulletButtonClick(), Page.BulletSkin, 0.1f, true, null, null, false),
        new("OnLevelProgressButtonClick", c => c.OnLevelProgressButtonClick(), Page.LevelProgress, 0.1f, true, null, null, false),
        new("OnGearsButtonClick", c => c.OnGearsButtonClick(), Page.Gears, 0.1f, true, null, null, false),
        new("OnThermalButtonClick", c => c.OnThermalButtonClick(), Page.Thermal, 0.05f, true, null, null, false),
        new("OnIndicatorButtonClick", c => c.OnIndicatorButtonClick(), Page.Indicator, 0.05f, true, null, null, false),
        new("OnDailyBonusButtonClick", c => c.OnDailyBonusButtonClick(), Page.DailyBonus, 0.1f, true, null, null, false),
        new("OnInventoryButtonClick", c => c.OnInventoryButtonClick(), Page.Inventory, 0f, true, "IV", null, true),
        new("OnMenuClick", c => c.OnMenuClick(), Page.Menu, 0.1f, true, "Menu", null, false),
        new("OnLeaderboardButtonClick", c => c.OnLeaderboardButtonClick(), Page.Leaderboard, 0.1f, true, null, null, false),
        new("OnSettingsButtonClick", c => c.OnSettingsButtonClick(), Page.Settings, 0.1f, false, null, "Settings", false),
        new("OnStatsButtonClick", c => c.OnStatsButtonClick(), Page.Stats, 0.1f, false, null, null, false),
        new("OnWorldRankButtonClick", c => c.OnWorldRankButtonClick(), Page.Leaderboard, 0.1f, false, null, null, true),
        new("OnChampionshipButton", c => c.OnChampionshipButton(), Page.Championship, 0f, false, null, null, false),
        new("OnMissionClick", c => c.OnMissionClick(), Page.Mission, 0.1f, false, "MS", null, true),
    ];

    public static TheoryData<Handler> AllHandlers() => [.. Handlers];

    [Theory]
    [MemberData(nameof(AllHandlers))]
    public void A_button_opens_its_page_after_its_delay_with_its_sound_and_events(Handler h)
    {
        using var f = MenuFixture.Open();
        // Start from another page, so a button that opens Main would show the change too.
        f.Menu.OpenScreen(Page.Menu);
        // Sounds and banner calls are compared with counts taken before the press, since opening
        // the menu may already have caused some. The status is emptied so that an empty string
        // afterwards means the handler wrote nothing.
        var click = f.Menu.currentScreen!.Click!.name;
        int clicks = f.Audio.Played.Count(n => n == click);
        int hidden = f.Ads.BannerHidden;
        f.AdsManager._Status = "";

        h.Press(f.Menu);

        // No time has passed since the press, so sound, status, interstitial and banner must all
        // come at once, even where the page comes later.
        Assert.Equal(h.Clicks ? clicks + 1 : clicks, f.Audio.Played.Count(n => n == click));
        Assert.Equal(h.Event == null ? "" : "LV_00_" + h.Event, f.AdsManager._Status);
        Assert.Equal(h.Interstitial == null ? [] : [h.Interstitial], f.Ads.Interstitials);
        Assert.Equal(h.HidesBanner ? hidden + 1 : hidden, f.Ads.BannerHidden);
        // The delay is bracketed by 0.03 s on either side: for 0.1 s the old page must still show
        // at 0.07 s and the new one at 0.13 s. A delay of 0 skips this, so the page must already
        // be open.
        if (h.Delay > 0f)
        {
            Assert.Equal([Page.Menu], f.Showing());
            f.Seconds(h.Delay - 0.03f);
            Assert.Equal([Page.Menu], f.Showing());
            f.Seconds(0.06f);
        }
        Assert.Equal([h.Opens], f.Showing());
    }

    /// <summary>
    /// The hold needs a step of 10 or 13, a level script with that TutorialID and an enabled
    /// MainMenuTutorial, all together. Every row that opens the page lacks at least one: step 12,
    /// for example, has a script but is not a held step.
    /// </summary>
    [Theory]
    // tutorial step, a menu tutorial script for that step, what becomes of the tutorial, the card screen opens
    [InlineData(10, true, "", false)]
    [InlineData(13, true, "", false)]
    [InlineData(10, false, "", true)]   // no script to lead the player on: the hold would lock hunting away for good
    [InlineData(13, false, "", true)]
    [InlineData(0, false, "", true)]
    [InlineData(12, true, "", true)]
    [InlineData(10, true, "disabled", true)]   // the tutorial releases its hold with itself
    [InlineData(13, true, "destroyed", true)]
    [InlineData(10, true, "re-enabled", false)]
    public void The_mission_button_holds_the_tutorial_steps_10_and_13_while_a_tutorial_leads_them(int tutorial, bool scripted, string fate, bool opens)
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.TutorialIDKey, tutorial));
        var menuTutorial = SceneObject.FindObjectOfType<MainMenuTutorial>()!;
        if (scripted)
            menuTutorial.levels.Add(new MainMenuTutorial.Level { Name = "held", TutorialID = tutorial });
        // "re-enabled" passes through both lines, off and then on, so the hold has to come back
        // with the tutorial.
        if (fate is "disabled" or "re-enabled") menuTutorial.enabled = false;
        if (fate == "re-enabled") menuTutorial.enabled = true;
        if (fate == "destroyed") SceneObject.Destroy(menuTutorial);
        f.Seconds(0.05f);
        int hidden = f.Ads.BannerHidden;
        f.AdsManager._Status = "";

        f.Menu.OnMissionClick();
        f.Seconds(0.2f);

        // The banner is hidden whether or not the button is held; the hold stops the page and the
        // "_MS" status only.
        Assert.Equal(hidden + 1, f.Ads.BannerHidden);
        Assert.Equal(opens ? [Page.Mission] : [Page.Main], f.Showing());
        Assert.Equal(opens, f.AdsManager._Status.EndsWith("_MS", StringComparison.Ordinal));
    }

    [Fact]
    public void Main_and_claim_return_to_the_main_page_and_main_brings_the_rifle_back()
    {
        using var f = MenuFixture.Open();
        // Smaller images that overlap the rifle are switched off first, so the later checks of
        // FpsWeapon depend on the page change and not on a panel in front of it.
        f.ClearRifleSpot();
        f.Menu.OnLeaderboardButtonClick();
        f.Seconds(0.15f);
        Assert.False(f.Menu.FpsWeapon!.activeSelf);

        f.Menu.OnBackToMainMenu();
        f.Seconds(0.15f);
        Assert.Equal([Page.Main], f.Showing());
        Assert.True(f.Menu.FpsWeapon.activeSelf);

        // Lootbox is opened directly so that the claim has a page to return from; otherwise Main
        // would already be showing.
        f.Menu.OpenScreen(Page.Lootbox);
        f.Menu.OnClaimClick();
        f.Seconds(0.15f);
        Assert.Equal([Page.Main], f.Showing());
    }

    [Fact]
    public void The_bullet_button_moves_the_gold_hint_from_step_2_to_3_only()
    {
        // The first press finds 2 and stores 3; the second finds 3 and leaves it, so the step is
        // not a counter of presses.
        using var f = MenuFixture.Open(() => Prefs.SetInt(MainMenuController.GoldTutorialKey, 2));
        f.Menu.OnBulletButtonClick();
        Assert.Equal(3, Prefs.GetInt(MainMenuController.GoldTutorialKey));
        f.Menu.OnBulletButtonClick();
        Assert.Equal(3, Prefs.GetInt(MainMenuController.GoldTutorialKey));
        Assert.False(f.Menu.FpsWeapon!.activeSelf);
    }

    [Fact]
    public void The_world_rank_button_opens_the_championships()
    {
        using var f = MenuFixture.Open();
        // Reset after the menu has opened, so a 1 afterwards can only come from the press.
        Prefs.SetInt(MainMenuController.ChampionshipsKey, 0);
        f.Menu.OnWorldRankButtonClick();
        Assert.Equal(1, Prefs.GetInt(MainMenuController.ChampionshipsKey));
    }

    /// <summary>
    /// Index 5 lies outside the three buttons: the call must not throw, and no button may stay
    /// marked. Index 2 gives false, false, true.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void The_menu_buttons_mark_only_the_selected_one(int index, bool any)
    {
        using var f = MenuFixture.Open();
        var buttons = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var b = new GameObject("Button" + i);
            new GameObject("Selected", b.transform);
            buttons.Add(b);
        }
        f.Menu.menuButtons = buttons;
        f.Menu.OnMenuButtonClick(index);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == index), buttons.Select(b => b.transform.GetChild(0).gameObject.activeSelf));
        Assert.Equal(any, buttons.Any(b => b.transform.GetChild(0).gameObject.activeSelf));
    }

    [Fact]
    public void Play_shows_the_loading_page_at_once_and_loads_the_mission_with_its_environment()
    {
        using var f = MenuFixture.Open();
        f.Menu.OnPlayButtonClick();

        // Checked before any frame is stepped, so the loading page must be up before the mission
        // scene is.
        Assert.Equal([Page.Loading], f.Showing());
        Assert.Equal("LV_00_Play", f.AdsManager._Status);
        Assert.Contains("Level_Start", f.Ads.Interstitials);
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
        // Two more frames give the environment scene time to arrive after the gameplay marker.
        // Gameplay must still be the active scene with both loaded.
        f.Frames(2);
        Assert.NotNull(GameObject.Find(MenuFixture.EnvironmentMarker));
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Quitting_asks_the_host_to_quit_and_a_host_that_cannot_is_told_so()
    {
        using var f = MenuFixture.Open();
        f.Menu.OnGameQuit();
        Assert.True(f.T.Log.Contains("cannot quit"));

        // The host is replaced while the menu is open, so the second press must reach the service
        // registered at that moment, not one kept from the start.
        var app = new HostApplication(Path.GetTempPath(), "test");
        f.T.World.Services.Set<IApplication>(app);
        f.Menu.OnGameQuit();
        Assert.True(app.QuitRequested);
    }

    /// <summary>
    /// The package id is appended to the store address. With an empty address nothing is opened for
    /// rating, even though the package id is set, while the publisher page still opens.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=", "com.morvane.hunt", "https://store.example/app?id=com.morvane.hunt")]
    [InlineData("", "com.morvane.hunt", null)]
    public void Rate_us_opens_the_store_page_of_the_app_from_the_settings(string page, string package, string? opened)
    {
        using var f = MenuFixture.Open();
        var browser = new RecordingBrowser();
        f.T.World.Services.Set<IBrowser>(browser);
        f.T.World.Services.Set(new MenuLinks { StorePageAddress = page, PackageId = package, PublisherPageAddress = "https://store.example/dev" });

        f.Menu.OnRateUsButtonClick();
        f.Menu.OnMoreGameButtonClick();

        Assert.Equal(opened == null ? ["https://store.example/dev"] : [opened, "https://store.example/dev"], browser.Opened);
    }

    /// <summary>
    /// Loading stays on Loading: Escape must not leave the page while a mission is being loaded.
    /// </summary>
    [Theory]
    [InlineData(Page.Leaderboard, Page.Main)]
    [InlineData(Page.Menu, Page.Main)]
    [InlineData(Page.Main, Page.Exit)]
    [InlineData(Page.Loading, Page.Loading)]
    public void Escape_goes_back_a_page_and_asks_to_quit_from_the_main_page(Page from, Page to)
    {
        using var f = MenuFixture.Open();
        f.Menu.OpenScreen(from);
        var keys = f.Menu.GetComponent<MenuKeys>()!;
        keys.Back();
        f.Seconds(0.15f);
        Assert.Equal([to], f.Showing());
    }

    [Fact]
    public void Escape_closes_a_pop_up_before_it_leaves_the_page()
    {
        using var f = MenuFixture.Open();
        // Without the pop-up the same Back on the main page would open Exit, as the theory above
        // shows. Main still showing proves that the pop-up used up the press.
        f.Menu.RateUsPop!.SetActive(true);
        f.Menu.GetComponent<MenuKeys>()!.Back();
        f.Seconds(0.15f);
        Assert.False(f.Menu.RateUsPop.activeSelf);
        Assert.Equal([Page.Main], f.Showing());
    }
}
