/*
 * Exercises the ad manager against the local ad service: rewarded videos, interstitials, the
 * banner, gold conversion, custom events, analytics start-up and scene loading. Each test builds
 * its own GameTestWorld, disposed at the end, and moves game time by hand with Frames, Seconds or
 * RunUntil. Ad behaviour is chosen by handing AddAds or UseAds a changed copy of
 * ServiceSetup.InstantAds before the first request. Outcomes are read from several sides: the
 * callback's answers, the reward event, the presenter's state and the captured log.
 */
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class AdsManagerTests
{
    /// <summary>
    /// The ways a rewarded request can end here. For turns each into settings; only CloseEarly also
    /// needs the test to act, by pressing the close button.
    /// </summary>
    public enum Ending { Watch, CloseEarly, Fail, NoneAvailable }

    /// <summary>
    /// Changes one setting per ending on a copy, so the shared InstantAds keeps its values. Five
    /// seconds leave CloseEarly time to press close while the video runs, a fail chance of 1 makes
    /// the failure certain, and Watch falls through to the unchanged settings.
    /// </summary>
    static LocalAdSettings For(Ending e) => e switch
    {
        Ending.CloseEarly => ServiceSetup.InstantAds with { RewardedSeconds = 5f },
        Ending.Fail => ServiceSetup.InstantAds with { RewardedFailChance = 1f },
        Ending.NoneAvailable => ServiceSetup.InstantAds with { RewardedAvailable = false },
        _ => ServiceSetup.InstantAds,
    };

    /// <summary>
    /// The NoneAvailable row pairs a false answer with Completed, so the results field alone does
    /// not tell whether a video was watched; the answer and the reward count do.
    /// </summary>
    [Theory]
    [InlineData(Ending.Watch, true, RewardVideoResults.Completed, 1)]
    [InlineData(Ending.CloseEarly, false, RewardVideoResults.Skipped, 0)]
    [InlineData(Ending.Fail, false, RewardVideoResults.Failed, 0)]
    [InlineData(Ending.NoneAvailable, false, RewardVideoResults.Completed, 0)]
    public void Only_a_video_watched_to_the_end_answers_true(Ending ending, bool expected, RewardVideoResults results, int rewards)
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds(For(ending));
        int paid = 0;
        ads.onRewardedVideoCallBack += _ => paid++;
        // A list rather than a flag, so that a callback firing twice fails the test just as one
        // that never fires.
        var answers = new List<bool>();

        // Asked before the request: only the NoneAvailable row may report no video, which shows
        // that the chosen settings reached the service.
        Assert.Equal(ending != Ending.NoneAvailable, ads.HasRewardedVideo());
        ads.ShowRewardedVideo(answers.Add);
        if (ending == Ending.CloseEarly)
        {
            // Three frames into a five-second video the text must still read 5; a countdown that
            // cut off the fraction would already show 4.
            w.Frames(3);
            Assert.Equal("Rewarded", ads.Presenter!.CurrentMode);
            Assert.Equal("5", ads.Presenter.CountdownText);
            ads.Presenter.CloseButton!.Press();
        }
        w.Frames(3);

        Assert.Equal([expected], answers);
        Assert.Equal(results, ads._rewardVideoResults);
        Assert.Equal(rewards, paid);
        Assert.False(ads.Presenter!.IsShowingFullScreen);
    }

    [Fact]
    public void The_countdown_runs_in_real_time_even_while_the_game_is_paused()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds(ServiceSetup.InstantAds with { RewardedSeconds = 3f });
        bool? answer = null;
        // At a time scale of 0 scaled time stands still, so a countdown running on it would not
        // end. The loop's cap of 240 frames turns that into a failed assertion instead of a hang.
        Time.timeScale = 0f;
        ads.ShowRewardedVideo(ok => answer = ok);
        var seen = new List<string>();
        for (int i = 0; i < 240 && answer == null; i++)
        {
            w.Frames(1);
            var t = ads.Presenter!.CountdownText;
            // Adds the text only when it differs from the last entry, so many frames showing 3
            // give one "3". Empty text is skipped.
            if (t.Length > 0 && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
        }
        Assert.Equal(["3", "2", "1"], seen);
        // The answer is nullable, so this also fails when the loop ran out of frames without one.
        Assert.True(answer);
    }

    [Fact]
    public void A_second_request_while_a_video_plays_gets_false_and_the_first_still_gets_its_answer()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds(ServiceSetup.InstantAds with { RewardedSeconds = 1f });
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowRewardedVideo(first.Add);
        w.Frames(1);
        ads.ShowRewardedVideo(second.Add);
        // No frame is stepped after the second request, so its refusal has to arrive within the
        // call itself.
        Assert.Equal([false], second);
        // 1.2 seconds, on top of the frame above, outlast the one-second video. The first list
        // must then hold exactly one true, untouched by the refused request.
        w.Seconds(1.2f);
        Assert.Equal([true], first);
    }

    [Fact]
    public void A_failing_reward_subscriber_is_caught_with_its_line_and_the_others_are_still_paid()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds();
        AdPlacement? seen = null;
        // The throwing subscriber comes first on purpose: a plain invoke of the event would stop
        // at it, and the second one would leave seen null.
        ads.onRewardedVideoCallBack += _ => throw new InvalidOperationException("wallet locked");
        ads.onRewardedVideoCallBack += p => seen = p;
        var answers = new List<bool>();
        ads.ShowRewardedVideo(answers.Add);
        w.Frames(3);

        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Debug && l.Message == "Reward not given");
        Assert.True(w.Log.Contains("wallet locked"));
        // Compared by value: placement name, reward name and amount must all match. The viewer's
        // answer below stays true even though one subscriber failed.
        Assert.Equal(new AdPlacement("DefaultRewardedVideo", "Coins", 5), seen);
        Assert.Equal([true], answers);
        Assert.False(ads.Presenter!.IsShowingFullScreen);
    }

    [Fact]
    public void A_result_callback_that_throws_on_success_is_caught_the_same_way()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds();
        ads.ShowRewardedVideo(_ => throw new InvalidOperationException("screen gone"));
        w.Frames(3);
        Assert.True(w.Log.Contains("Reward not given"));
        Assert.False(ads.Presenter!.IsShowingFullScreen);
        // A new video has to become ready within a second, so the exception must not break the
        // loading of the next one.
        Assert.True(w.RunUntil(ads.HasRewardedVideo, 1f));
    }

    [Fact]
    public void A_result_callback_that_throws_on_a_skipped_video_still_leaves_videos_to_watch()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds(ServiceSetup.InstantAds with { RewardedSeconds = 5f });
        // Throws only on false. Closing after two frames of a five-second video is what produces
        // that answer.
        ads.ShowRewardedVideo(ok => { if (!ok) throw new InvalidOperationException("no-video pop-up missing"); });
        w.Frames(2);
        // Only a reward is guarded; this failure reaches the caller (the close button's click), after the overlay is gone.
        Assert.Throws<InvalidOperationException>(() => ads.Presenter!.Close());
        Assert.False(ads.Presenter!.IsShowingFullScreen);
        Assert.True(w.RunUntil(ads.HasRewardedVideo, 1f));
    }

    [Fact]
    public void The_typed_request_records_its_reward_and_completes_only_when_watched()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds(ServiceSetup.InstantAds with { RewardedSeconds = 2f });
        // The field can read Completed without a watched video, as the NoneAvailable row above
        // shows. Starting from Failed keeps such a leftover from breaking the check after the
        // early close.
        ads._rewardVideoResults = RewardVideoResults.Failed;
        ads.ShowRewardedVideo(RewardType.Gold, 25);
        // Type and amount are recorded at the request, before a frame of the video has run.
        Assert.Equal(RewardType.Gold, ads._rewardType);
        Assert.Equal(25, ads._rewardValue);
        w.Frames(2);
        ads.Presenter!.Close();
        w.Frames(2);
        Assert.NotEqual(RewardVideoResults.Completed, ads._rewardVideoResults);

        // The second request needs a loaded video; without this wait it could be turned down for
        // lack of one and the last check would fail.
        Assert.True(w.RunUntil(ads.HasRewardedVideo, 1f));
        ads.ShowRewardedVideo(RewardType.Cash, 10);
        w.Seconds(2.2f);
        Assert.Equal(RewardVideoResults.Completed, ads._rewardVideoResults);
    }

    [Fact]
    public void ShowRewardedAd_pays_through_the_callback_event()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds();
        int paid = 0;
        ads.onRewardedVideoCallBack += _ => paid++;
        // This call takes no callback, so the event is where the test sees the reward, and it must
        // fire exactly once.
        ads.ShowRewardedAd();
        w.Frames(3);
        Assert.Equal(1, paid);
    }

    /// <summary>
    /// Each converted gold gives 100 silver: 4 out of 10 gold leave 6 and give 400. The popup
    /// column names the object that must end up active; an empty name means neither.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, 0, "NoCash")]      // not enough gold: nothing changes
    [InlineData(3, 3, 0, 300, "Silver")]
    [InlineData(10, 4, 6, 400, "Silver")]
    [InlineData(5, 0, 5, 0, "")]            // nothing to convert
    [InlineData(5, -2, 5, 0, "")]           // a negative amount must not mint gold
    public void ConvertToSilver_pays_100_silver_a_gold_or_shows_the_no_cash_popup(int gold, int convert, int goldAfter, int silverAfter, string popup)
    {
        using var w = new GameTestWorld();
        var profile = w.AddProfile();
        // The gold is written to its stored key after the profile was added, so goldEarned has to
        // reflect the stored value and not one read at start.
        w.Prefs.SetInt(PlayerProfile.GoldKey, gold);
        var ads = w.AddAds();
        ads.NoCashPop = new GameObject("NoCash");
        // Both pop-ups start hidden, so one that is active at the end was opened by the
        // conversion.
        ads.NoCashPop.SetActive(false);
        ads.SilverPurchasePop = new GameObject("Silver");
        ads.SilverPurchasePop.SetActive(false);

        ads.ConvertToSilver(convert);

        Assert.Equal(goldAfter, profile.goldEarned);
        Assert.Equal(silverAfter, profile.silverEarned);
        Assert.Equal(popup == "NoCash", ads.NoCashPop.activeSelf);
        Assert.Equal(popup == "Silver", ads.SilverPurchasePop.activeSelf);
        Assert.Equal(popup == "NoCash", w.Log.Contains("Not Enough Gold To Convert"));
    }

    /// <summary>
    /// The name is built as LV_, mission number, level number, underscore and the given name:
    /// mission 2, level 5 and "Play" give LV_25_Play.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "Play", "LV_25_Play")]
    [InlineData(0, 0, "Menu", "LV_00_Menu")]
    [InlineData(1, 9, "AC", "LV_19_AC")]
    public void SetCustomEvent_stores_and_logs_the_mission_and_level_name_but_sends_nothing(int mission, int level, string name, string expected)
    {
        using var w = new GameTestWorld();
        w.AddDataServices();
        var analytics = w.UseAnalytics();
        var ads = w.AddAds();
        var stats = StatsManager.Instance!;
        stats.CurrentMissionNo = mission;
        stats.CurrentLevelNo = level;
        // Counted after AddAds, because starting the manager already logs a login event. An equal
        // count later shows that SetCustomEvent added no line.
        int linesBefore = analytics.Lines().Count;

        ads.SetCustomEvent(name);

        Assert.Equal(expected, ads._Status);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Debug && l.Message == expected);
        Assert.Equal(linesBefore, analytics.Lines().Count);
    }

    [Fact]
    public void Starting_enables_analytics_and_logs_the_login_event_once()
    {
        using var w = new GameTestWorld();
        var a = w.UseAnalytics();
        // Analytics has to be in place before the manager is added, since the manager sets it up
        // and logs the login while starting.
        var ads = w.AddAds();
        Assert.True(ads.IsAnalyticsStarted);
        Assert.True(w.Log.Contains("Enabling data collection."));
        Assert.Equal("Google", a.UserProperties[AnalyticsNames.UserPropertySignUpMethod]);
        Assert.Equal(TimeSpan.FromMinutes(30), a.SessionTimeout);
        Assert.Single(a.Lines());
        Assert.Contains("\"name\":\"login\"", a.Lines()[0]);

        ads.SetEvent("Itm_Vd_Clk");
        ads.SetEventWithParam("Store", "slot", 3);
        Assert.Contains("\"name\":\"Itm_Vd_Clk\",\"parameters\":{}", a.Lines()[1]);
        Assert.Contains("\"name\":\"Store\",\"parameters\":{\"slot\":3}", a.Lines()[2]);
    }

    [Fact]
    public void A_later_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        using var w = new GameTestWorld();
        w.UseAds();
        var a = w.UseAnalytics();
        var scenes = w.World.Scenes;
        // Each scene builds a manager of its own, so loading MainMenu puts a second one beside the
        // survivor from Start.
        scenes.Register("Start", 0, _ => new GameObject("Ads").AddComponent<AdsManager>());
        scenes.Register("MainMenu", 1, _ => new GameObject("Ads copy").AddComponent<AdsManager>());
        SceneManager.LoadScene("Start");
        w.Frames(2);
        var first = AdsManager.Instance;

        SceneManager.LoadScene("MainMenu");
        w.Frames(3);
        Assert.Same(first, AdsManager.Instance);
        Assert.Null(GameObject.Find("Ads copy"));
        // Still the single login line of the first manager: the copy must be gone before it starts
        // analytics again.
        Assert.Single(a.Lines());

        // Still one answer per video: the copy never subscribed.
        var answers = new List<bool>();
        first!.ShowRewardedVideo(answers.Add);
        w.Frames(3);
        Assert.Equal([true], answers);
    }

    [Fact]
    public void An_interstitial_shows_under_its_placement_and_a_new_one_loads_after_it_closes()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds(ServiceSetup.InstantAds with { InterstitialSeconds = 0f, InterstitialCloseAfterSeconds = 1f });
        Assert.True(ads.Service.IsInterstitialReady());
        ads.OnGameComplete();
        // No frame has passed since OnGameComplete, so the ad must be up within the call. Showing
        // it also uses up the loaded one, which is why readiness drops at once.
        Assert.Equal("Interstitial", ads.Presenter!.CurrentMode);
        Assert.True(w.Log.Contains("\"Level_Complete\""));
        Assert.False(ads.Service.IsInterstitialReady());

        w.Frames(2);
        Assert.False(ads.Presenter.CloseButton!.interactable);
        // Two frames were too early for the close button; another 1.1 seconds pass the one-second
        // limit set above.
        w.Seconds(1.1f);
        Assert.True(ads.Presenter.CloseButton.interactable);
        ads.Presenter.CloseButton.Press();
        Assert.False(ads.Presenter.IsShowingFullScreen);
        Assert.True(w.RunUntil(ads.Service.IsInterstitialReady, 1f));
    }

    [Fact]
    public void Without_an_interstitial_nothing_shows_and_loading_is_retried_after_a_pause()
    {
        using var w = new GameTestWorld();
        w.UseAds(ServiceSetup.InstantAds with { InterstitialAvailable = false }, reloadDelay: 0.5f);
        var ads = w.AddAds();
        int failures = 0;
        // Subscribed after AddAds, so a load that failed earlier is not counted.
        ads.Service.InterstitialLoadFailed += _ => failures++;
        ads.OnGamePause();
        Assert.Equal("None", ads.Presenter!.CurrentMode);
        // 1.2 seconds hold two full delays of 0.5; the range below leaves room for one more
        // failure.
        w.Seconds(1.2f);
        // One retry each half second: never a load per frame.
        Assert.InRange(failures, 2, 3);
    }

    [Fact]
    public void The_banner_shows_at_the_main_position_and_hides_on_request()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds();
        // No banner was asked for yet: it comes up from the manager's own start. Showing is given
        // two frames here and below, while hiding and destroying must work at once.
        w.Frames(2);
        Assert.True(ads.Presenter!.IsBannerVisible);
        ads.HideBanner();
        Assert.False(ads.Presenter.IsBannerVisible);
        ads.ShowBannerTop();
        w.Frames(2);
        Assert.True(ads.Presenter.IsBannerVisible);
        ads.DestroyBanner();
        Assert.False(ads.Presenter.IsBannerVisible);
    }

    [Fact]
    public void LoadScene_loads_behind_the_overlay_with_its_progress_text_and_removes_it_after()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds();
        w.World.Scenes.Register("MainMenu", 1, _ => new GameObject("Menu root"));
        var texts = new List<string>();
        ads.LoadScene("MainMenu");
        for (int i = 0; i < 10; i++)
        {
            var overlay = SceneObject.FindObjectOfType<Loading>();
            // The overlay is removed when the load is over, so later passes find none and add
            // nothing.
            if (overlay?.loadingText != null && (texts.Count == 0 || texts[^1] != overlay.loadingText.text)) texts.Add(overlay.loadingText.text);
            w.Frames(1);
        }
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        // 66 and not 67 for two thirds: the percentage is cut to a whole number, not rounded.
        Assert.Equal(["Loading...0%", "Loading...33%", "Loading...66%", "Loading...100%"], texts);
        Assert.Null(SceneObject.FindObjectOfType<Loading>());
        Assert.Same(ads, AdsManager.Instance);
    }

    [Fact]
    public void A_video_asked_for_during_a_load_shows_above_the_loading_overlay()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds(ServiceSetup.InstantAds with { RewardedSeconds = 5f });
        w.World.Scenes.Register("Gameplay", 2, _ => { });
        // At 0.01 a frame the load stays unfinished, so the overlay is still there to compare
        // with.
        w.World.Scenes.AsyncProgressPerFrame = 0.01f;
        ads.LoadScene("Gameplay");
        ads.ShowRewardedVideo(_ => { });
        var overlay = SceneObject.FindObjectOfType<Loading>()!;
        // Sibling indices only compare under one parent, so the shared parent is checked first.
        // The later sibling is drawn on top.
        Assert.Same(overlay.transform.parent, ads.Presenter!.transform.parent);
        Assert.True(ads.Presenter.transform.GetSiblingIndex() > overlay.transform.GetSiblingIndex());
    }

    [Fact]
    public void The_overlay_stays_on_its_own_canvas_over_the_new_scene_even_when_the_menu_set_one()
    {
        using var w = new GameTestWorld();
        var ads = w.AddAds();
        w.World.Scenes.Register("Gameplay", 2, _ => new GameObject("Hunt root"));
        var menuCanvas = Canvas.Create("MenuCanvas").gameObject;
        ads.SetCanvas(menuCanvas);
        Assert.Same(menuCanvas, ads.GetCanvas());
        var overlay = ads.LoadScene("Gameplay");
        // Under the menu's canvas it would go with the menu before the hunt is up.
        Assert.Same(ads.OwnCanvas.transform, overlay.transform.parent);
        // Stops as soon as the new scene's root exists, because the overlay is removed once the
        // load has finished.
        Assert.True(w.RunUntil(() => GameObject.Find("Hunt root") != null, 2f));
        Assert.True(overlay != null && overlay.gameObject.activeInHierarchy, "the overlay went with the old scene");
    }
}
