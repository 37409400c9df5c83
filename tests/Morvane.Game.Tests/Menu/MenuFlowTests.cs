/*
 * Plays the menu with simulated taps and typing, then checks which pages show and what has been
 * stored. Each test opens a MenuFixture, taps elements found by label or by handler name, and lets
 * game time pass before it looks. Two flows run on until gameplay starts, one ends in the player's
 * profile, and the last only inspects the buttons.
 */
using Morvane.Engine;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Menu;

/// <summary>The menu played with the pointer, as a player clicks through it.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// A tap that returns false fails the test at that very step, and the 0.4 seconds give the menu
    /// time to act before the next check.
    /// </summary>
    static void Tap(MenuFixture f, Func<bool> tap)
    {
        Assert.True(tap());
        f.Seconds(0.4f);
    }

    [Fact]
    public void A_player_opens_the_leaderboard_comes_back_and_starts_the_hunt()
    {
        using var f = MenuFixture.Open();
        f.ClearRifleSpot();

        Tap(f, () => UiQuery.TapByLabel("LEADERBOARD"));
        Assert.Equal([Page.Leaderboard], f.Showing());
        Assert.False(f.Menu.FpsWeapon!.activeSelf);

        Tap(f, () => UiQuery.TapByHandler(nameof(LeaderboardUI.OnBack)));
        Assert.Equal([Page.Main], f.Showing());
        Assert.True(f.Menu.FpsWeapon.activeSelf);

        // The hunt button leads to the card screen, whose own hunt button starts the mission.
        Tap(f, () => UiQuery.TapByLabel("HUNT"));
        Assert.Equal([Page.Mission], f.Showing());
        Tap(f, () => UiQuery.TapByHandler(nameof(MissionCards.OnPlay2)));
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
    }

    [Fact]
    public void A_player_renames_the_hunter_from_the_player_card()
    {
        using var f = MenuFixture.Open();
        f.Seconds(0.5f);
        Tap(f, () => UiQuery.TapByHandler("OnNameClick"));
        var entry = SceneObject.FindObjectOfType<NameEntry>()!;
        Assert.True(entry.gameObject.activeSelf);
        // Type names no target, so the field has to hold the focus before any text is sent.
        Assert.True(entry.field!.isFocused);

        UiQuery.Type("Kestrel");
        f.Frames(2);
        Tap(f, () => UiQuery.TapByLabel("SAVE"));

        Assert.False(entry.gameObject.activeSelf);
        Assert.Equal("Kestrel", f.Menu.playerName!.text);
        Assert.Equal("Kestrel", PlayerProfileManager.instance!.playerName);
    }

    [Fact]
    public void A_player_buys_thermal_vision_and_the_hunt_starts()
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.CashKey, 8000));
        f.Seconds(0.5f);
        Tap(f, () => UiQuery.TapByHandler(nameof(MainMenuController.OnThermalButtonClick)));
        Assert.Equal([Page.Thermal], f.Showing());

        Tap(f, () => UiQuery.TapByHandler(nameof(AidPage.OnBuyCash)));
        // 8000 seeded and 3000 left means the purchase took 5000. The same tap also starts the
        // hunt, with no second button.
        Assert.Equal(3000, f.Stats.Cash);
        Assert.True(f.Stats.Thermal);
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
    }

    [Fact]
    public void Every_visible_main_page_button_leads_somewhere()
    {
        using var f = MenuFixture.Open();
        f.Seconds(0.5f);
        var buttons = UiQuery.VisibleElements().Where(g => g.GetComponent<Button>() is { } b && b.IsInteractable()).ToList();
        // Assert.All passes on an empty list, so an empty menu has to fail here first.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.NotEmpty(UiQuery.HandlerNames(b)));
    }
}
