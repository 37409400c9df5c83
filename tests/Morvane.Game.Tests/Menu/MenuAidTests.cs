using Morvane.Engine;
using Morvane.Tests.Services;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Menu;

public class MenuAidTests
{
    static MenuFixture OnAidPage(bool thermal, int cash, bool owned = false)
    {
        var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(StatsManager.CashKey, cash);
            if (owned) Prefs.SetInt(thermal ? StatsManager.ThermalKey : StatsManager.IndicatorKey, 1);
        });
        if (thermal) f.Menu.OnThermalButtonClick();
        else f.Menu.OnIndicatorButtonClick();
        // The aid buttons open their page after 0.05 s, so 0.1 s is enough. The assertion makes a
        // wrong starting page fail here instead of later in the test.
        f.Seconds(0.1f);
        Assert.Equal([thermal ? Page.Thermal : Page.Indicator], f.Showing());
        return f;
    }

    static bool Aid(MenuFixture f, bool thermal) => thermal ? f.Stats.Thermal : f.Stats.Indicator;

    /// <summary>
    /// The exact price is enough: 5000 - 5000 leaves 0, while 5001 leaves 1 and 12000 leaves 7000.
    /// </summary>
    [Theory]
    [InlineData(true, 12000, 7000)]
    [InlineData(false, 5000, 0)]
    [InlineData(true, 5001, 1)]
    public void Buying_an_aid_for_cash_takes_5000_and_starts_the_mission(bool thermal, int cash, int left)
    {
        using var f = OnAidPage(thermal, cash);
        f.Menu.OnIndicatorThermalBuy(cash: true);

        Assert.Equal(left, f.Stats.Cash);
        Assert.Equal([Page.Loading], f.Showing());
        Assert.True(Aid(f, thermal));
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
        // Asked again after the scene change, because the mission needs the aid and not just the
        // menu.
        Assert.True(Aid(f, thermal));
    }

    /// <summary>
    /// 4999 is one short of the price, the closest refusal to the accepted 5000 above.
    /// </summary>
    [Theory]
    [InlineData(true, 4999)]
    [InlineData(false, 0)]
    public void Without_5000_cash_the_purchase_is_refused_with_a_message_and_nothing_changes(bool thermal, int cash)
    {
        using var f = OnAidPage(thermal, cash);
        f.Menu.OnIndicatorThermalBuy(cash: true);
        f.Frames(2);

        Assert.Equal(cash, f.Stats.Cash);
        Assert.Equal([thermal ? Page.Thermal : Page.Indicator], f.Showing());
        // activeInHierarchy also requires the parents to be active, so the message is on a visible
        // part of the menu.
        Assert.True(f.Menu.MessageText!.gameObject.activeInHierarchy);
        Assert.Equal(MenuStrings.Get("menu.aid.nocash"), f.Menu.MessageText.text);
        Assert.False(MenuFixture.InGameplay);
    }

    [Theory]
    [InlineData(RecordingAds.Video.Watched, true, 1)]
    [InlineData(RecordingAds.Video.ClosedEarly, false, 0)]
    public void The_video_purchase_starts_the_mission_whatever_the_video_did_and_keeps_the_aid_only_when_watched(RecordingAds.Video video, bool keeps, int events)
    {
        using var f = OnAidPage(thermal: true, cash: 0);
        f.Ads.NextVideo = video;
        f.Menu.OnIndicatorThermalBuy(cash: false);

        // The ad manager holds a cash reward of 100, yet the balance stays 0 in both cases: what a
        // watched video earns here is the aid. RecordingAds ends the video inside the call, so no
        // frame has to pass before these checks.
        Assert.Equal(RewardType.Cash, f.AdsManager._rewardType);
        Assert.Equal(100, f.AdsManager._rewardValue);
        Assert.Equal([Page.Loading], f.Showing());
        Assert.Equal(keeps, f.Stats.Thermal);
        Assert.Equal(0, f.Stats.Cash);
        Assert.Equal(events, f.Events.Lines().Count(l => l.Contains("Itm_Vd_Rwd", StringComparison.Ordinal)));
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_video_ready_watch_shows_the_notice_and_stays_until_a_video_is_watched(bool thermal)
    {
        using var f = OnAidPage(thermal, cash: 0);
        var page = thermal ? Page.Thermal : Page.Indicator;
        // None makes IsRewardedVideoAvailable return false. VideosShown staying 0 then proves that
        // the ad service was not asked to show anything.
        f.Ads.NextVideo = RecordingAds.Video.None;
        f.Menu.OnIndicatorThermalBuy(cash: false);
        f.Seconds(1f);

        var notice = f.Page(page).GetComponent<AidPage>()!.noVideo!;
        Assert.True(notice.activeInHierarchy);
        Assert.Same(notice, ModalStack.Current.Top!.gameObject);
        Assert.Equal([page], f.Showing());
        Assert.False(MenuFixture.InGameplay);
        Assert.Equal(0, f.Ads.VideosShown);

        // Escape closes the notice only; the page and the aid it offers are still there.
        Assert.True(ModalStack.Current.Back());
        f.Frames(1);
        Assert.False(notice.activeSelf);
        Assert.Equal([page], f.Showing());

        f.Ads.NextVideo = RecordingAds.Video.Watched;
        f.Menu.OnIndicatorThermalBuy(cash: false);
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
        Assert.True(Aid(f, thermal));
    }

    [Fact]
    public void A_second_watch_press_while_the_video_plays_neither_starts_the_hunt_nor_a_second_video()
    {
        using var f = OnAidPage(thermal: true, cash: 0);
        // Held raises neither the reward nor the close event until FinishVideo, so the second
        // press falls while the first video is still unresolved.
        f.Ads.NextVideo = RecordingAds.Video.Held;
        f.Menu.OnIndicatorThermalBuy(cash: false);
        f.Menu.OnIndicatorThermalBuy(cash: false);
        f.Seconds(0.5f);
        Assert.Equal(1, f.Ads.VideosShown);
        Assert.Equal([Page.Thermal], f.Showing());
        Assert.False(MenuFixture.InGameplay);

        f.Ads.FinishVideo(watched: true);
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
        Assert.True(f.Stats.Thermal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_aid_page_without_buying_takes_the_aid_back(bool thermal)
    {
        using var f = OnAidPage(thermal, cash: 9000);
        // The button itself arms the aid, as the HUD reads it.
        Assert.True(Aid(f, thermal));

        // The balance of 9000 would cover the price, so an unchanged 9000 shows that leaving does
        // not buy the aid by accident.
        f.Menu.OnAidDecline();
        f.Seconds(0.15f);

        Assert.False(Aid(f, thermal));
        Assert.Equal(9000, f.Stats.Cash);
        Assert.Equal([Page.Main], f.Showing());
    }

    [Fact]
    public void An_aid_owned_before_is_kept_on_leaving_and_its_page_just_starts_the_hunt()
    {
        using var f = OnAidPage(thermal: false, cash: 9000, owned: true);
        var page = f.Page(Page.Indicator).GetComponent<AidPage>()!;
        Assert.True(page.ready!.activeSelf);
        Assert.False(page.offers!.activeSelf);

        // The same call as in the test above, but the aid was stored as owned before the menu
        // opened, so declining must leave it set.
        f.Menu.OnAidDecline();
        Assert.True(f.Stats.Indicator);

        f.Menu.OnIndicatorButtonClick();
        f.Seconds(0.1f);
        // An owned aid starts the hunt through OnAidStart instead of the purchase, hence the
        // untouched 9000.
        f.Menu.OnAidStart();
        Assert.Equal(9000, f.Stats.Cash);
        Assert.True(f.RunUntil(() => MenuFixture.InGameplay));
    }
}
