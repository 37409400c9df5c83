/*
 * Runs one test over three controls, each reached through its own menu page. The test opens the
 * page, looks the control up by handler name, checks its graphic and pressed scale, then taps it
 * and reads the state that the tap should change.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.UI;

/// <summary>
/// Panels made buttons on the card screen and in the language picker are the kit's pressables: a play script
/// finds each by its handler, it presses in like every other button, and a tap on it does the screen's thing.
/// </summary>
public class KitPressableTests
{
    public static TheoryData<string> Controls() => ["ground tile", "card slot", "language entry"];

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_panel_button_is_found_by_its_handler_presses_in_and_acts(string control)
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.LevelKey, 30));
        SelectLanguage? picker = null;
        string handler;
        if (control == "language entry")
        {
            f.Menu.OpenScreen(Page.Settings);
            f.Seconds(0.3f);
            SceneObject.FindObjectOfType<SettingsUI>()!.OnLanguageButton();
            f.Seconds(0.3f);
            picker = SceneObject.FindObjectOfType<SelectLanguage>()!;
            // The language entry is looked up with its argument, so only the German one matches.
            handler = "OnSelect(German)";
        }
        else
        {
            f.Menu.OpenScreen(Page.Mission);
            f.Seconds(0.5f);
            handler = control == "ground tile" ? nameof(MissionCards.OnEnvironmentClick) : nameof(MissionCards.CardClick);
        }

        var found = UiQuery.FindAllByHandler(handler).Where(UiQuery.IsVisible).ToList();
        // Tiles and slots share one handler name, so the second match is used and at least two
        // must be visible; the language entry needs one.
        Assert.True(found.Count > (control == "language entry" ? 0 : 1), $"no visible control for handler:{handler}");
        var target = found[control == "language entry" ? 0 : 1];
        var button = target.GetComponent<Button>()!;
        Assert.NotNull(button.targetGraphic);
        Assert.Equal(MenuKit.PressedScale, button.pressedScale);

        var cards = SceneObject.FindObjectOfType<MissionCards>(includeInactive: true)!;
        // Both values start at -1, so a value left from opening the page cannot pass for the tap's
        // result.
        cards.Temp2 = -1;
        Prefs.SetInt(MissionCards.EnvKey, -1);
        Assert.True(UiQuery.Tap(target));
        f.Frames(2);
        switch (control)
        {
            // The tile's number follows the first three characters of its name: a name ending in 2
            // after them expects 2 to be stored.
            case "ground tile": Assert.Equal(int.Parse(target.name[3..], System.Globalization.CultureInfo.InvariantCulture), Prefs.GetInt(MissionCards.EnvKey)); break;
            case "card slot": Assert.NotEqual(-1, cards.Temp2); break;
            default: Assert.Equal("German", picker!._Language); break;
        }
    }
}
