/*
 * Aims a zoomed rifle at a target and checks that the bullet camera arms exactly when one more
 * kill would reach totalKill, as with 2 of 3.
 */
using Morvane.Engine;
using Morvane.Tests.FirstPerson;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class DecidingShotTests
{
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(3, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, true)]
    public void The_bullet_camera_arms_only_for_the_shot_that_completes_the_level(int totalKill, int kills, bool armed)
    {
        using var f = new KitFixture();
        var level = GameTestWorld.AddInactive<LevelContol>("Level", l => l.totalKill = totalKill);
        f.Begin();
        level.Killcount = kills;
        var poacher = f.AddEnemy(80f, true);
        f.Input.Zoom(true);
        f.AimAt(KitFixture.BodyOf(poacher));
        // Confirms the aim is on the body, so an unarmed camera comes from the count.
        Assert.True(f.Player.IsOnZone);
        Assert.Equal(armed, f.Player.IsActionCamera);
    }
}
