using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Truth;

/// <summary>
/// The menu's rifle stands in the 3D view behind every panel, so it shows only on the bare main page: any page
/// or dialog over it would leave it floating behind a see-through card.
/// </summary>
public class MenuRifleTests
{
    sealed record Cover(string Name, Action<MenuFixture> Open, Action<MenuFixture> Close);

    static void Back(MenuFixture f) => f.Menu.OnMainClick();
    static void CloseTop(MenuFixture f) => Assert.True(ModalStack.Current.Back());

    static readonly Cover[] Covers =
    [
        // Pages opened by their buttons, including those whose buttons never hid the rifle themselves.
        new("thermal page", f => f.Menu.OnThermalButtonClick(), f => f.Menu.OnAidDecline()),
        new("indicator page", f => f.Menu.OnIndicatorButtonClick(), f => f.Menu.OnAidDecline()),
        new("daily bonus", f => f.Menu.OnDailyBonusButtonClick(), Back),
        new("lodge", f => f.Menu.OnMenuClick(), Back),
        new("card screen", f => f.Menu.OnMissionClick(), Back),
        new("settings", f => f.Menu.OnSettingsButtonClick(), CloseTop),
        new("exit", f => f.Menu.OnExitButtonClicked(), Back),
        new("a page opened by another screen", f => f.Menu.OpenScreen(MainMenuController.ScreenName.Leaderboard), Back),
        // Dialogs over the main page.
        new("achievements", f => f.Menu.OnAchievementsButtonClick(), CloseTop),
        new("events", f => f.Menu.OnEventsButtonClick(), CloseTop),
        new("rate us", f => f.Menu.RateUsPop!.SetActive(true), CloseTop),
    ];

    public static TheoryData<string> AllCovers() => [.. Covers.Select(c => c.Name)];

    [Theory]
    // where a panel is put over the main page, the rifle shows
    [InlineData("none", true)]
    [InlineData("over the rifle", false)]
    [InlineData("a corner away from it", true)]
    [InlineData("a veil over the whole page", true)]
    public void The_rifle_hides_while_a_panel_of_the_main_page_lies_over_it(string panel, bool shown)
    {
        using var f = MenuFixture.Open();
        f.ClearRifleSpot();
        var cam = f.Menu.FpsWeapon!.transform.parent!.gameObject.GetComponent<Camera>()!;
        var at = cam.WorldToScreenPoint(f.Menu.FpsWeapon.transform.position);
        var main = f.Page(MainMenuController.ScreenName.Main).transform;
        float scale = Screen.height / 720f;
        switch (panel)
        {
            case "over the rifle":
                MenuKit.Panel(MenuKit.Rect("Offer", main, Vector2.Zero, new Vector2(200f, 80f), new Vector2(at.X / scale - 100f, (Screen.height - at.Y) / scale - 40f)), MenuKit.PanelFill, 12f);
                break;
            case "a corner away from it":
                MenuKit.Panel(MenuKit.Rect("Badge", main, Vector2.Zero, new Vector2(40f, 40f), new Vector2(4f, 4f)), MenuKit.PanelFill, 12f);
                break;
            case "a veil over the whole page":
                MenuKit.Panel(MenuKit.Stretched("Veil", main), MenuKit.Veil, 0f);
                break;
        }
        f.Seconds(6f);
        Assert.True(!shown == f.Menu.RifleBehindPanel, $"behind {f.Menu.BehindWhat} at {f.Menu.RifleScreenRect}");
        Assert.Equal(shown, f.Menu.FpsWeapon.activeInHierarchy);
    }

    [Theory]
    [MemberData(nameof(AllCovers))]
    public void The_rifle_hides_while_anything_covers_the_main_page_and_comes_back_after(string name)
    {
        var cover = Covers.Single(c => c.Name == name);
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.LevelKey, 5));
        f.ClearRifleSpot();
        var rifle = f.Menu.FpsWeapon!;
        Assert.True(rifle.activeInHierarchy);

        cover.Open(f);
        f.Seconds(0.3f);
        Assert.False(rifle.activeInHierarchy);

        cover.Close(f);
        f.Seconds(0.3f);
        Assert.Equal([MainMenuController.ScreenName.Main], f.Showing());
        Assert.Equal(0, ModalStack.Current.Count);
        Assert.True(rifle.activeInHierarchy);
    }
}

/// <summary>Below 16:9 the panels shrink with the window's width while the 3D view keeps its height, so the rifle stands back by the ratio.</summary>
public class MenuRifleFitTests
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 1f)]
    [InlineData(2560, 1080, 1f)]      // wider: the panels scale with the height like the view
    [InlineData(1280, 960, 4f / 3f)]
    [InlineData(1024, 768, 4f / 3f)]
    [InlineData(1280, 1024, 1.4222f)]
    public void The_rifle_stands_back_by_how_much_narrower_than_16_9_the_window_is(int width, int height, float factor)
    {
        using var f = MenuFixture.Open(() =>
        {
            Screen.SetWindowSize(width, height, false);
            UiSystem.ScreenSize = new Vector2(width, height);
        });
        f.Seconds(0.2f);
        Assert.Equal(factor, MainMenuController.RifleDistanceFactor(width / (float)height), 3);
        // The stand itself follows, along its designed offset from the camera.
        var at = f.Menu.FpsWeapon!.transform.localPosition;
        Assert.Equal(2.6f * factor, at.Z, 2);
    }
}
