/*
 * Checks that held move buttons slide the player along the spot's right axis, only on levels that
 * allow it. The level and player are set up before SideStep is added, then simulated time runs
 * with the buttons held.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class SideStepTests
{
    [Theory]
    [InlineData(true, "left", 1f, -2.5f)]
    [InlineData(true, "right", 1f, 2.5f)]
    [InlineData(true, "right", 5f, 6f)]
    [InlineData(true, "both", 1f, 0f)]
    [InlineData(false, "left", 1f, 0f)]
    public void The_move_buttons_slide_the_player_sideways_within_reach_of_the_spot(bool sideways, string held, float seconds, float offset)
    {
        using var f = new StoryFixture();
        var spot = StoryFixture.Point("Spot", new Vector3(10, 0, 0));
        spot.rotation = MathX.FromEuler(0, 90, 0); // facing +X: its right is -Z
        f.Level.playerPostion = spot;
        f.Level.isLeftRightMoveLevel = sideways;
        f.Player.transform.position = new Vector3(10, 0, 0);
        var step = f.Player.gameObject.AddComponent<SideStep>();
        f.W.Frames(1);
        step.Left(held is "left" or "both");
        step.Right(held is "right" or "both");
        f.W.Seconds(seconds);
        step.Left(false);
        step.Right(false);
        // The right axis here is (0, 0, -1), so offset -2.5 means (10, 0, 2.5). Five seconds at
        // 2.5 m/s would give 12.5 m, but the reach stops it at 6.
        var want = new Vector3(10, 0, 0) + Vector3.Normalize(MathX.Flat(spot.right)) * offset;
        Assert.True(Vector3.Distance(want, f.Player.transform.position) < 0.1f, $"at {f.Player.transform.position}, want {want}");
    }
}
