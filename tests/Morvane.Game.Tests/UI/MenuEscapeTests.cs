using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.UI;

/// <summary>Escape pressed as a key in the real menu: the pop-up on top closes first, the page only after.</summary>
public class MenuEscapeTests
{
    static GameObject PopUp(MenuFixture f, string which) => which switch
    {
        "rate-us" => f.Menu.RateUsPop!,
        "name" => SceneObject.FindObjectOfType<NameEntry>(includeInactive: true)!.gameObject,
        "upgrade" => SceneObject.FindObjectOfType<MissionCards>(includeInactive: true)!.upgradeCard!,
        "guide" => SceneObject.FindObjectOfType<MissionCards>(includeInactive: true)!.guidePanel!,
        _ => throw new ArgumentException(which),
    };

    static void Escape(MenuFixture f)
    {
        Input.State.SetKey(KeyCode.Escape, true);
        f.Frames(1);
        Input.State.SetKey(KeyCode.Escape, false);
        f.Seconds(0.2f);
    }

    [Theory]
    [InlineData("rate-us", Page.Main, Page.Exit)]
    [InlineData("name", Page.Main, Page.Exit)]
    [InlineData("upgrade", Page.Mission, Page.Main)]
    [InlineData("guide", Page.Mission, Page.Main)]
    public void Escape_closes_the_pop_up_first_and_then_goes_back_a_page(string which, Page page, Page after)
    {
        using var f = MenuFixture.Open();
        f.Menu.OpenScreen(page);
        f.Frames(2);
        var pop = PopUp(f, which);
        pop.SetActive(true);
        // The name field takes the keyboard a frame after it shows; that first Escape only ends the edit.
        f.Frames(2);
        if (UiSystem.Current.isEditingText) UiSystem.Current.SetSelected(null);
        f.Frames(1);

        Escape(f);
        Assert.False(pop.activeSelf);
        Assert.Equal([page], f.Showing());
        Assert.Equal(0, ModalStack.Current.Count);

        Escape(f);
        Assert.Equal([after], f.Showing());
    }
}
