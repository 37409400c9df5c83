/*
 * Fires one tracer at the player from 120 m and checks health, the failed-level flag and whether
 * the tracer is used up. The damage is 5, so 100 drops to 95 and 5 drops to 0, which ends the
 * level.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class PlayerUnderFireTests
{
    [Theory]
    [InlineData(100f, false, 0f, 95f, false)]
    [InlineData(100f, true, 0f, 100f, false)]
    [InlineData(5f, false, 0f, 0f, true)]
    [InlineData(100f, false, 3f, 100f, false)]
    public void A_tracer_hurts_the_player_only_when_it_touches_and_no_shield_is_up(float hp, bool shield, float missBy, float after, bool failed)
    {
        using var f = new StoryFixture();
        f.Player.hitPoints = hp;
        f.Hud.isShieldActive = shield;
        var gun = new GameObject("Gun").AddComponent<BulletAI>();
        gun.spread = 0f;
        // The gun gets the same sideways offset, so a miss flies parallel and passes 3 m beside
        // him.
        var chest = f.Player.transform.position + f.Player.transform.up / 1.3f + new Vector3(missBy, 0, 0);
        gun.transform.position = chest + new Vector3(0, 0, 120f);
        gun.transform.LookAt(chest);
        gun.SetData(StoryEnemies.ShotDamage);
        f.W.Frames(1);
        gun.OnShoot();
        // Long enough for 120 m only if the tracer makes at least 100 m/s.
        f.W.Seconds(1.2f);
        Assert.Equal(after, f.Player.hitPoints, 3);
        f.W.Frames(2);
        Assert.Equal(failed, f.Hud.isLevelFailed);
        Assert.Equal(failed, f.Player.IsDead);
        // A tracer that touched is spent; a miss flies on.
        Assert.Equal(missBy == 0f, gun.particles.All(t => !t.activeSelf));
    }
}
