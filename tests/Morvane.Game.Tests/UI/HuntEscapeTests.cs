using Morvane.Engine;
using Morvane.Tests.Gameplay;
using Morvane.Tests.Services;

namespace Morvane.Tests.UI;

/// <summary>Escape and P in the real hunt scene, pressed as keys: the dialogs close top-most first and the hunt is never left.</summary>
public class HuntEscapeTests
{
    static MissionScene Hunt(bool interstitials, bool briefed = true)
    {
        var s = MissionScene.Load(before: t =>
        {
            // Interstitials that wait for their close button (after 1 s), uncapped, or none at all; 5 s videos.
            t.UseAds(ServiceSetup.InstantAds with { InterstitialAvailable = interstitials, InterstitialCloseAfterSeconds = 1f, RewardedSeconds = 5f });
            t.AddAds();
            // The medikit steps reach the video offer, which needs an empty kit.
            KitStock.Set(InventoryType.Health, 0);
        });
        if (briefed) s.Briefed();
        else s.Frames(3);
        return s;
    }

    static void Press(MissionScene s, KeyCode key)
    {
        Input.State.SetKey(key, true);
        s.Frames(1);
        Input.State.SetKey(key, false);
        s.Frames(1);
    }

    static void Do(MissionScene s, string step)
    {
        switch (step)
        {
            case "esc": Press(s, KeyCode.Escape); break;
            case "p": Press(s, KeyCode.P); break;
            case "medikit": s.Hud.MediKitUse(); s.Frames(1); break;
            case "watch": s.Hud.WatchMediKitVideo(); s.Frames(2); break;
            case "wait": s.T.World.Run(1.2f, GameTestWorld.Dt); break;
            default: throw new ArgumentException(step);
        }
    }

    static string Shown(MissionScene s)
    {
        var names = new List<string>();
        if (s.Hud.PauseDia!.activeInHierarchy) names.Add("pause");
        if (s.Hud.RewardedVedioDia!.activeInHierarchy) names.Add("offer");
        if (AdsManager.Instance?.Presenter?.IsShowingFullScreen == true) names.Add("ad");
        return string.Join(",", names);
    }

    public static TheoryData<bool, string, string, float> Cases => new()
    {
        // interstitials; keys and actions; dialogs shown after; time scale
        { false, "esc", "pause", 0f },
        { false, "esc esc", "", 1f },
        { false, "p p", "", 1f },
        { false, "esc p", "", 1f },
        { false, "medikit", "offer", 0f },
        // The offer closes first; only the next Escape pauses.
        { false, "medikit esc", "", 1f },
        { false, "medikit esc esc", "pause", 0f },
        // P does not pause over an offer, and does not close it.
        { false, "medikit p", "offer", 0f },
        // The offer (and the standstill) stays behind its video; Escape ends the video unpaid and the offer with it.
        { false, "medikit watch", "offer,ad", 0f },
        { false, "medikit watch esc", "", 1f },
        // The first pause brings an interstitial over the dialog: Escape waits for its close button, then closes only the ad.
        { true, "esc", "pause,ad", 0f },
        { true, "esc esc", "pause,ad", 0f },
        { true, "esc wait esc", "pause", 0f },
        { true, "esc wait esc esc", "", 1f },
        // P never reaches the pause dialog under an ad.
        { true, "esc wait p", "pause,ad", 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_closes_the_top_most_dialog_and_never_leaves_the_hunt(bool interstitials, string steps, string shown, float timeScale)
    {
        using var s = Hunt(interstitials);
        foreach (var step in steps.Split(' ')) Do(s, step);
        Assert.Equal(shown, Shown(s));
        Assert.Equal(timeScale, Time.timeScale);
        s.Frames(5);
        Assert.Equal(GameplayScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.False(s.Hud.IsEnd);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void Before_control_is_handed_over_the_pause_keys_wait_and_nothing_stands_still(KeyCode key)
    {
        using var s = Hunt(interstitials: false, briefed: false);
        Assert.False(s.Hud.UIHud!.activeInHierarchy);
        Press(s, key);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("", Shown(s));
        s.Hud.ButtonPress("Pause");
        Assert.Equal(1f, Time.timeScale);

        // The fly-over runs on, and once the player has control the same key pauses.
        s.Briefed();
        Press(s, key);
        Assert.Equal("pause", Shown(s));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void An_ad_over_the_running_hunt_takes_the_keys_as_it_takes_the_pointer()
    {
        using var s = Hunt(interstitials: true);
        var ads = AdsManager.Instance!;
        ads.OnLoading();
        s.Frames(1);
        Assert.Equal("ad", Shown(s));
        Assert.Equal(1f, Time.timeScale);
        Input.State.SetKey(KeyCode.Space, true);
        s.Frames(2);
        Assert.False(s.Input.CanShoot);

        ads.Presenter!.Close();
        s.Frames(2);
        Assert.True(s.Input.CanShoot);
        Input.State.SetKey(KeyCode.Space, false);
        s.Frames(1);
    }
}
