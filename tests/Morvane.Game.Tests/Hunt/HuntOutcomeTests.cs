/*
 * Fires single shots in a small HuntFixture world and checks which outcome flags follow, at once
 * and after a short wait. Hunt sets up templates, targets and optional extras in a fixed layout
 * and lets them walk for half a second. Each test then shoots at an animal or at empty ground. The
 * results depend on the kills the level needs and on whether at least two extras are present.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

/// <summary>Whole hunts through the game's hit rules: a shot from the player spot, then the outcome flags.</summary>
public class HuntOutcomeTests
{
    static HuntFixture Hunt(int targets, int extras, int totalKill = 1)
    {
        var f = new HuntFixture();
        f.AddTemplate(1);
        f.AddTemplate(2);
        f.Level.totalKill = totalKill;
        // Target i starts at x = -6 + 4i and extra i at x = 10 + 4i. Two of each stand at -6, -2,
        // 10 and 14, which leaves x = 0 free for the shots that must miss.
        f.Spawns([.. Enumerable.Range(0, targets).Select(i => (new Vector3(-6 + 4 * i, 0, 40), HuntFixture.Waypoint(new(-6 + 4 * i, 0, 60))))]);
        f.Begin();
        if (extras > 0)
            f.SpawnExtras(1, [.. Enumerable.Range(0, extras).Select(i => (new Vector3(10 + 4 * i, 0, 45), HuntFixture.Waypoint(new(10 + 4 * i, 0, 65))))]);
        f.W.Seconds(0.5f);
        return f;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    public void A_kill_completes_a_level_that_needs_one(int targets, int extras)
    {
        using var f = Hunt(targets, extras);
        var deer = f.First;
        f.Shoot(HuntFixture.BodyOf(deer));
        Assert.False(deer.IsAlive);
        // The animal dies within the shot, but the level completes a moment later, so the flag is
        // checked on both sides of a short wait.
        Assert.False(f.Complete);
        f.W.Seconds(0.05f);
        Assert.True(f.Complete);
        Assert.True(f.Hud.IsEnd);
        Assert.True(GameController.Instance.isMissionEnd);
        Assert.Equal((50, 5), (GameController.Instance.rewardCash, GameController.Instance.rewardXps));
        // The first-shot alert comes after the end: nobody runs off any more.
        f.W.Seconds(1f);
        Assert.All(f.Animals.Skip(1), a => Assert.False(a.IsAlert));
        Assert.False(f.Failed);
    }

    [Fact]
    public void A_level_that_needs_two_kills_goes_on_after_the_first()
    {
        using var f = Hunt(2, 0, totalKill: 2);
        f.Shoot(HuntFixture.BodyOf(f.Animals[0]));
        f.W.Seconds(0.3f);
        Assert.False(f.Complete);
        Assert.Equal(1, f.Level.Killcount);
        // The hunt is still running here, so the shot's alert does reach the survivor, unlike
        // after a winning kill.
        Assert.True(f.Animals[1].IsAlert);
        Assert.Equal(AnimalAI.Task.Alert, f.Animals[1].missionTask);
    }

    [Fact]
    public void A_miss_in_a_hunt_with_extra_animals_startles_them_and_fails()
    {
        using var f = Hunt(2, 2);
        // This point lies between the player and the animals, which start at z = 40 or beyond.
        f.Shoot(new Vector3(0, 0, 20));
        Assert.True(f.Failed);
        var all = f.Animals.Concat(f.SetUp!.ExtraAnimalSpwaned.Select(g => g.GetComponent<AnimalAI>()!)).ToList();
        Assert.Equal(4, all.Count);
        Assert.All(all, a =>
        {
            Assert.True(a.anim!.GetBool("Alert"));
            Assert.Equal(7f, a.agent!.speed);
        });
        f.W.Frames(2);
        Assert.True(f.Hud.IsEnd);
        Assert.False(f.Complete);
    }

    /// <summary>
    /// Both cases stay below two extras, the number from which a miss counts as a failure: one
    /// extra is still too few.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void A_miss_in_a_hunt_without_two_extras_changes_nothing(int targets, int extras)
    {
        using var f = Hunt(targets, extras);
        f.Shoot(new Vector3(0, 0, 20));
        // The wait gives a delayed alert the time to show up before its absence is asserted.
        f.W.Seconds(1f);
        Assert.False(f.Failed);
        Assert.False(f.Level.isAlertEnemy);
        Assert.All(f.Animals, a => Assert.False(a.IsAlert));
    }
}
