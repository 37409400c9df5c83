/*
 * Drives the achievements screen through a running menu, once by pointer taps from the main menu
 * and once by opening it directly. Both tests report one sniper kill first, which completes the
 * first achievement and gives the screen something to show. The pointer test then follows that row
 * from completed to collected to closed, so its steps depend on their order; the language test
 * reads the title and the first row in four languages.
 */
using Morvane.Achievements;
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Achievements;

/// <summary>The achievements screen played from the main menu with the pointer.</summary>
public class AchievementScreenTests
{
    /// <summary>
    /// The wait after the tap lets the menu run on before the caller looks at the result.
    /// </summary>
    static void Tap(MenuFixture f, Func<bool> tap)
    {
        Assert.True(tap());
        f.Seconds(0.4f);
    }

    [Fact]
    public void A_player_opens_the_screen_collects_a_reward_and_leaves_with_escape()
    {
        using var f = MenuFixture.Open();
        f.Seconds(0.5f);
        AchievementsManager.ReportKill(InventoryType.Sniper_1);
        // Read after the kill is reported, so the later difference is the collected reward alone.
        int xps = f.Stats.TotalXps;

        Tap(f, () => UiQuery.TapByHandler(nameof(MainMenuController.OnAchievementsButtonClick)));
        var ui = SceneObject.FindObjectOfType<AchievementsUI>()!;
        Assert.True(ui.gameObject.activeSelf);
        Assert.True(ModalStack.Current.Contains(ui.gameObject));
        var m = AchievementsManager.Instance!;
        Assert.Equal(m.Items.Count, ui.rows.Count);
        Assert.Equal("01", ui.counterText!.text);
        Assert.True(ui.completedCounter!.activeSelf);
        // The ratio counts collected rewards, not completed ones: one achievement is complete
        // here, yet it stays at 00 until the tap below makes it 01.
        Assert.Equal("00 / 09", ui.ratioText!.text);

        // Only the completed row offers its reward; the others show their lock.
        var first = ui.rows[0];
        Assert.True(first.rewardButton!.activeSelf);
        Assert.True(first.background!.enabled);
        Assert.All(ui.rows.Skip(1), r => Assert.True(r.progressObject!.activeSelf && !r.rewardButton!.activeSelf));
        Assert.Equal("01 / 01", first.count!.text);

        Tap(f, () => UiQuery.Tap(first.rewardButton));
        Assert.False(first.rewardButton.activeSelf);
        Assert.True(first.collectedObject!.activeSelf);
        Assert.Equal(xps + m.Items[0].valueOfReward, f.Stats.TotalXps);
        Assert.Equal("01 / 09", ui.ratioText.text);
        Assert.False(ui.completedCounter.activeSelf);

        Assert.True(ModalStack.Current.Back());
        f.Frames(2);
        Assert.False(ui.gameObject.activeSelf);
        Assert.Equal([MainMenuController.ScreenName.Main], f.Showing());
        // Closing must also clear the manager's reference to the screen.
        Assert.Null(m.ui);
    }

    [Theory]
    [InlineData("English", "ACHIEVEMENTS", "First Blood")]
    [InlineData("German", "ERFOLGE", "Erste Beute")]
    [InlineData("French", "SUCCÈS", "Premier sang")]
    [InlineData("Spanish", "LOGROS", "Primera sangre")]
    public void The_screen_and_the_banner_speak_the_players_language(string language, string title, string firstTitle)
    {
        using var f = MenuFixture.Open(() => Prefs.SetString(Settings.Key(nameof(Settings.language)), language));
        f.Seconds(0.5f);
        AchievementsManager.ReportKill(InventoryType.Sniper_1);
        Assert.Equal(firstTitle, AchievementsManager.Instance!.Banner!.Showing);
        var ui = AchievementsUI.Open()!;
        f.Frames(2);
        Assert.NotNull(UiQuery.FindByLabel(title));
        Assert.Equal(firstTitle, ui.rows[0].title!.text);
    }
}
