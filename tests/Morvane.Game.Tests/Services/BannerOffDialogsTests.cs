using Morvane.Engine;

namespace Morvane.Tests.Services;

/// <summary>
/// The local ads' banner lies on a canvas above every screen. Over a dialog it would sit on the dialog's card and
/// take its presses, so it stands aside (faded out, not pressable) while any dialog of the game is open.
/// </summary>
public class BannerOffDialogsTests
{
    [Theory]
    // dialogs open over the screen, the banner stands aside
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_banner_stands_aside_while_a_dialog_is_open_and_comes_back_after(int dialogs, bool covered)
    {
        using var w = new GameTestWorld();
        w.UseAds();
        var ads = w.Add<AdsManager>("Ads");
        w.Frames(3);
        ads.ShowBanner();
        w.Seconds(1.5f);
        var presenter = ((LocalAdService)ads.Service).Presenter;
        Assert.True(presenter.IsBannerVisible);

        var canvas = Canvas.Create("Screen", 10);
        var open = new List<GameObject>();
        for (int i = 0; i < dialogs; i++)
        {
            var d = UiKit.Dialog(canvas.transform, "Dialog" + i, new System.Numerics.Vector2(400, 300), MenuKit.Look).root;
            open.Add(d);
        }
        w.Frames(2);
        Assert.Equal(covered, presenter.IsBannerCovered);
        Assert.Equal(covered, UiQuery.FindByHandler("BannerClicked") is not { } b || !b.GetComponent<Button>()!.IsInteractable());

        foreach (var d in open) d.SetActive(false);
        w.Frames(2);
        Assert.False(presenter.IsBannerCovered);
        Assert.True(presenter.IsBannerVisible);
    }
}
