/*
 * Loads a kill-shot scene with capturing analytics and ads, lets the target escape by a direct
 * call, and compares what both recorders hold two frames later.
 */
using Morvane.Engine;
using Morvane.Tests.KillCam;
using Morvane.Tests.Menu;
using Morvane.Tests.Objectives;
using Morvane.Tests.Services;

namespace Morvane.Tests.Truth;

/// <summary>A lost hunt is reported like a won one: its event, a failed progression and the "Game_Over" placement.</summary>
public class MissionFailureReportTests
{
    [Fact]
    public void An_escaped_target_sends_the_fail_event_the_failed_progression_and_the_game_over_placement()
    {
        CaptureAnalytics? analytics = null;
        var ads = new RecordingAds();
        using var s = KillShotScene.Load(distance: 30f, before: w =>
        {
            // Filled in by the setup callback, so it is null until the load has run it.
            analytics = CaptureAnalytics.Use(w);
            w.UseAds();
            // Set after UseAds, so the recorder is the ad service registered last.
            w.World.Services.Set<IAdService>(ads);
            w.Add<AdsManager>("Ads");
        });
        s.Level.EnemyEscaped();
        s.T.Frames(2);

        Assert.Contains("LV_00_Fail", analytics!.Events);
        Assert.DoesNotContain("LV_00_Win", analytics.Events);
        Assert.Equal([(ProgressionStatus.Fail, "00")], analytics.Progressions);
        Assert.Equal(["Game_Over"], ads.Interstitials);
    }
}
