/*
 * Plays the opening campaign levels through scripted input and checks how a hunt goes wrong. A
 * loaded scene runs a script that aims, fires and waits; the test then reads the HUD, the animals
 * and the failure reason kept by the hub. That reason is what the missed-hunt panel turns into its
 * line of text.
 */
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

/// <summary>A newcomer's first campaign hunts: what a miss does there, and what the missed-hunt panel says.</summary>
public class FirstHuntTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_miss_on_a_first_campaign_level_startles_the_herd_and_the_hunt_goes_on(int level)
    {
        using var s = HuntScene.Load(level: level).Play();
        Assert.True(s.Animals.Count < 2 || s.Extras.Count < 2, "a first level must not hold two targets and two extras");
        // The aim is at an escape point and not at an animal, so the shot misses but still
        // startles the herd.
        var runner = s.Script("""
            aim-at "name:Escape 0"
            key Space
            wait 2
            """);
        Assert.True(runner.Status == ScriptStatus.Completed, runner.Failure);
        Assert.False(s.Hud.isLevelFailed);
        Assert.All(s.Animals.Concat(s.Extras), a => Assert.True(a.IsAlert));
        // They run for cover, not to the next grazing stop: the hunter has time for a second shot.
        var escapes = s.Level.animalEscapePoints.Select(e => e.position).ToList();
        Assert.All(s.Animals, a => Assert.Contains(escapes, e => System.Numerics.Vector3.Distance(e, a.agent!.destination) < 0.5f));
        s.T.Seconds(10f);
        Assert.False(s.Hud.isLevelFailed);
    }

    [Fact]
    public void An_escape_ends_the_hunt_and_the_missed_hunt_panel_says_so()
    {
        using var s = HuntScene.Load(level: 0).Play();
        // The script's own limits, 150 s of hunting and 2.5 s for the panel to appear, must fit
        // within maxSeconds.
        var runner = s.Script("""
            aim-at "name:Escape 0"
            key Space
            hunt-until 150 failed
            wait 2.5
            """, maxSeconds: 200f);
        Assert.True(runner.Status == ScriptStatus.Completed, runner.Failure);
        Assert.Equal(HuntFailure.Escaped, s.Hub.huntFailure);
        var line = SceneObject.FindObjectOfType<MissReasonLine>();
        Assert.NotNull(line);
        Assert.Equal(GuidanceStrings.Get(GuidanceStrings.ReasonEscaped), line!.text!.text);
        Assert.Equal(1, StatsManager.Instance!.MatchPlay);
    }

    [Theory]
    [InlineData(HuntFailure.Missed, GuidanceStrings.ReasonMissed)]
    [InlineData(HuntFailure.Escaped, GuidanceStrings.ReasonEscaped)]
    public void The_first_reason_of_a_failure_is_the_one_told(HuntFailure first, string term)
    {
        using var w = new GameTestWorld();
        var hub = GameController.Instance;
        hub.FailHunt(first);
        // The second call reports the opposite reason, and the hub must keep the first, so a miss
        // followed by an escape is still told as a miss.
        hub.FailHunt(first == HuntFailure.Missed ? HuntFailure.Escaped : HuntFailure.Missed);
        Assert.Equal(first, hub.huntFailure);
        Assert.Equal(GuidanceStrings.Get(term), MissReasonLine.Reason(hub.huntFailure));
        Assert.Equal("", MissReasonLine.Reason(HuntFailure.None));
    }
}
