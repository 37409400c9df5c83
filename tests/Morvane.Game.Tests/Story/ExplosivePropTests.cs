/*
 * Checks explosive props: what sets them off, whom the blast reaches, how it spreads to other
 * props, and when aiming at one arms the bullet camera. The first class builds props through
 * StoryProps, places enemies at measured distances and calls ApplyDamage directly. The second aims
 * a zoomed rifle at a drum without firing and reads the player's flags.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;
using Task = Morvane.SniperAI.Task;

namespace Morvane.Tests.Story;

public sealed class ExplosivePropTests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The rows at 7.5 and 9.5 bracket the edge of the blast. No frame runs between the hit and the
    /// checks, so the deaths must happen within ApplyDamage itself.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(7.5f, true)]
    [InlineData(9.5f, false)]
    [InlineData(30f, false)]
    public void A_shot_drum_kills_the_enemies_within_its_blast_radius_and_spares_the_rest(float distance, bool dies)
    {
        var drum = StoryProps.FuelDrums(f.Level.transform, Vector3.Zero, 0f, 2);
        var e = f.Enemy(f.Group("Camp"), Task.Talk, new Vector3(distance, 0, 0));
        f.W.Frames(2);
        drum.ApplyDamage(HitRules.OtherDamage);
        Assert.True(drum.IsSpent);
        Assert.Equal(!dies, e.IsAlive);
        Assert.Equal(dies ? 1 : 0, drum.EnemiesHit);
    }

    /// <summary>
    /// One enemy stands just inside the reach and one just outside, on opposite sides, so each
    /// kind's radius is pinned between two distances, such as 11 and 14 for the tank.
    /// </summary>
    [Theory]
    [InlineData("drums", 7f, 9.5f)]
    [InlineData("bottles", 5f, 7f)]
    [InlineData("tank", 11f, 14f)]
    public void Each_kind_of_explosive_goes_up_on_a_rifle_hit_with_its_own_reach(string kind, float inside, float outside)
    {
        ExplosiveProp prop = kind switch
        {
            "drums" => StoryProps.FuelDrums(f.Level.transform, Vector3.Zero, 0f),
            "bottles" => StoryProps.GasBottles(f.Level.transform, Vector3.Zero, 0f),
            _ => StoryProps.FuelTruck(f.Level.transform, Vector3.Zero, 0f).tank,
        };
        var camp = f.Group("Camp");
        // Measured from the blast centre, not the prop's origin, and dropped to ground level where
        // the enemies stand.
        var near = f.Enemy(camp, Task.Talk, prop.Centre with { Y = 0 } + new Vector3(inside, 0, 0));
        var far = f.Enemy(camp, Task.Talk, prop.Centre with { Y = 0 } + new Vector3(-outside, 0, 0));
        f.W.Frames(2);
        Assert.Equal(HitRules.OtherTag, prop.tag);
        prop.ApplyDamage(HitRules.OtherDamage);
        Assert.True(prop.IsSpent);
        Assert.False(near.IsAlive);
        Assert.True(far.IsAlive);
    }

    /// <summary>
    /// The rows place the drum's health above 99 and no higher than 105. Below it, the intact model
    /// stays and the enemy lives; above it, the wreck takes its place.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(99f, false)]
    [InlineData(105f, true)]
    [InlineData(300f, true)]
    public void A_hit_below_the_drums_health_leaves_it_standing(float damage, bool blows)
    {
        var drum = StoryProps.FuelDrums(f.Level.transform, Vector3.Zero, 0f, 1);
        var e = f.Enemy(f.Group("Camp"), Task.Talk, new Vector3(2, 0, 0));
        f.W.Frames(2);
        drum.ApplyDamage(damage);
        Assert.Equal(blows, drum.IsSpent);
        Assert.Equal(!blows, e.IsAlive);
        Assert.Equal(!blows, drum.intact!.activeSelf);
        Assert.Equal(blows, drum.wreck!.activeSelf);
    }

    [Fact]
    public void A_blast_hurts_each_enemy_once_whatever_number_of_zones_lie_in_reach_and_a_spent_drum_does_nothing()
    {
        var drum = StoryProps.FuelDrums(f.Level.transform, Vector3.Zero, 0f, 2);
        var tough = f.Enemy(f.Group("Camp"), Task.Talk, new Vector3(1.5f, 0, 0));
        // High enough to survive the blast, so the exact loss can be read; a blast counted once
        // per hit zone would take off several times drum.damage.
        tough.Health = 400f;
        f.W.Frames(2);
        int cash = f.Hub.rewardCash;
        drum.ApplyDamage(HitRules.OtherDamage);
        Assert.Equal(400f - drum.damage, tough.Health, 3);
        // One zone's reward: the blast pays for the enemy, not for each of its limbs.
        Assert.InRange(f.Hub.rewardCash - cash, 5, 100);
        drum.ApplyDamage(HitRules.OtherDamage);
        Assert.Equal(400f - drum.damage, tough.Health, 3);
    }

    /// <summary>
    /// The enemy stands 12 units from the first drum but 6 from the second, so it is the second
    /// drum's blast that must reach him. The chain completes inside the one ApplyDamage call.
    /// </summary>
    [Fact]
    public void A_drum_in_reach_of_a_blast_goes_up_too_and_its_own_blast_reaches_further()
    {
        var first = StoryProps.FuelDrums(f.Level.transform, Vector3.Zero, 0f, 1);
        var second = StoryProps.FuelDrums(f.Level.transform, new Vector3(6, 0, 0), 0f, 1);
        var far = f.Enemy(f.Group("Camp"), Task.Talk, new Vector3(12, 0, 0));
        f.W.Frames(2);
        first.ApplyDamage(HitRules.OtherDamage);
        Assert.True(second.IsSpent);
        Assert.False(far.IsAlive);
    }

    [Fact]
    public void The_blast_shows_a_fireball_and_smoke_that_clear_away_later()
    {
        var drum = StoryProps.FuelDrums(f.Level.transform, Vector3.Zero, 0f, 1);
        f.W.Frames(1);
        drum.ApplyDamage(HitRules.OtherDamage);
        var fx = GameObject.Find("Explosion");
        Assert.NotNull(fx);
        f.W.Seconds(0.3f);
        var ball = fx!.transform.Find("Fireball")!;
        Assert.True(ball.localScale.X > 1f, "the fireball swells");
        Assert.True(fx.transform.Find("Flames")!.GetComponent<ParticleSystem>()!.particleCount > 0, "flames burst out");
        // The waits add up: this one passes the moment smoke starts, and the Lifetime wait below
        // then carries the clock beyond the effect's end.
        f.W.Seconds(ExplosionEffect.SmokeAfter + 0.3f);
        Assert.True(fx.transform.Find("Smoke")!.GetComponent<ParticleSystem>() is { } smoke && smoke.gameObject.activeSelf && smoke.particleCount > 0, "smoke rises");
        f.W.Seconds(ExplosionEffect.Lifetime);
        Assert.Null(GameObject.Find("Explosion"));
    }

}

/// <summary>
/// Covers a drum as the deciding shot, where the kills a blast would make are added to those
/// already scored.
/// </summary>
public sealed class DecidingExplosiveTests
{
    /// <summary>
    /// In the third row 1 kill plus 2 targets by the drum makes the 3 needed, so the camera arms;
    /// in the fourth, 0 plus 2 falls short.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 0f, true)]   // the last target stands by the drum
    [InlineData(2, 0, 2, 0f, true)]   // both targets left stand by it
    [InlineData(3, 1, 2, 0f, true)]
    [InlineData(3, 0, 2, 0f, false)]  // a third target elsewhere: the blast does not decide the level
    [InlineData(1, 0, 1, 15f, false)] // the target is out of the blast's reach
    public void The_zoomed_crosshair_on_a_drum_arms_the_bullet_camera_only_when_the_blast_finishes_the_level(int totalKill, int kills, int targets, float away, bool armed)
    {
        using var f = new FirstPerson.KitFixture();
        var level = GameTestWorld.AddInactive<LevelContol>("Level", l =>
        {
            l.totalKill = totalKill;
            (l.negX, l.posX, l.negY, l.posY) = (-90f, 90f, -60f, 60f);
        });
        f.Begin();
        level.Killcount = kills;
        var drum = StoryProps.FuelDrums(level.transform, new Vector3(0, 0, 30), 0f, 1);
        for (int i = 0; i < targets; i++) f.AddEnemy(31f + away, true, 2f + i * 1.5f + away);
        // Stands by the drum but is not a target, so he must not count towards the total.
        f.AddEnemy(31f, false, -2f, "Guard");
        f.Input.Zoom(true);
        f.AimAt(new Vector3(0, 0.45f, 30));
        // The crosshair is on no body, so an armed camera can be put down to the drum alone.
        Assert.False(f.Player.IsOnZone);
        Assert.Equal(armed, f.Player.IsOnDecidingExplosive);
        Assert.Equal(armed, f.Player.IsActionCamera);
        // Leaving the scope must disarm the camera, and since nothing was fired the drum is still
        // whole.
        f.Input.Zoom(false);
        f.W.Frames(2);
        Assert.False(f.Player.IsActionCamera);
        Assert.False(drum.IsSpent);
    }
}
