/*
 * Flies the opening helicopter ride along a straight descending route, once to its natural end and
 * once cut short by the skip button. Both tests get the ride from Ride, which builds it under the
 * fixture's level, and then step the fixture's world to let it move. Landing has to leave the ride
 * exactly on the last route point either way.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class StoryRideTests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    StoryRide Ride(out GameObject skipButton)
    {
        var route = new List<Vector3>();
        // Eleven points, each 20 m on and 3 m lower, from (0, 30, -300) down to (0, 0, -100),
        // where the player stands. A nose that followed this slope would have a forward.Y of about
        // -0.15 (3 / 20.2).
        for (int i = 0; i <= 10; i++) route.Add(new Vector3(0, 30f - i * 3f, -300f + i * 20f));
        var canvas = new GameObject("Canvas");
        var ride = StoryRide.Build(f.Level, route, canvas.transform);
        skipButton = ride.cutScene!.skipBtn!;
        return ride;
    }

    [Fact]
    public void The_ride_flies_its_points_slows_to_six_near_the_end_and_hands_over_on_touching_down()
    {
        var ride = Ride(out _);
        var move = ride.move!;
        var cam = ride.mission!.myCamera!;
        Assert.True(f.Level.IsExtraCamera);
        f.W.Frames(2);
        Assert.True(move.moving);
        Assert.Equal(20f, move.speed);
        Assert.True(cam.activeInHierarchy);
        Assert.True(f.W.RunUntil(() => ride.Slowed, 20f));
        // The range reaches further below slowAt than above it, because the ride moves on in whole
        // frames and may be past the mark when it is seen.
        Assert.InRange(ride.Remaining, ride.slowAt - 2f, ride.slowAt + 0.5f);
        f.W.Seconds(3.2f);
        Assert.Equal(6f, move.speed, 3);
        Assert.True(f.W.RunUntil(() => ride.Landed, 20f));
        Assert.Equal(move.points[^1], ride.transform.position);
        Assert.False(cam.activeInHierarchy);
        // Level while it flew: the cabin never pitched with the descent.
        Assert.True(MathF.Abs(ride.transform.forward.Y) < 0.12f);
    }

    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(3.5f, true)]
    public void The_skip_button_shows_after_three_seconds_and_lands_the_ride_at_once(float after, bool shown)
    {
        var ride = Ride(out var skip);
        f.W.Seconds(after);
        Assert.Equal(shown, skip.activeSelf);
        Assert.False(ride.Landed);
        ride.cutScene!.SkipButton();
        Assert.True(ride.Landed);
        Assert.False(skip.activeSelf);
        Assert.False(ride.cutScene.gameObject.activeSelf);
        Assert.Equal(ride.move!.points[^1], ride.transform.position);
        // A further second shows that the mover doesn't carry the ride off again after the skip.
        f.W.Seconds(1f);
        Assert.Equal(ride.move.points[^1], ride.transform.position);
    }
}
