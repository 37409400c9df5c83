/*
 * Puts a spawned patrol into a running world, steps it for a set time and reads the outcome from
 * health, counters and hit zones. The two rig tests add the level before Begin and spawn the enemy
 * after it; the aim test needs only a bare GameTestWorld.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.FirstPerson;
using Xunit;

namespace Morvane.Tests.Story.Patrol;

/// <summary>Patrol enemies against the real first-person rig: its body takes their fire, its rifle takes them down.</summary>
public sealed class ShipEnemyKitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_alerted_patrol_hurts_the_kit_body_unless_the_shield_is_up(bool shield)
    {
        using var f = new KitFixture();
        GameTestWorld.AddInactive<LevelContol>("Level", l => l.totalKill = 1);
        f.Begin();
        f.Hub.isMissionStart = true;
        f.Hud.isShieldActive = shield;
        var e = ShipEnemies.Spawn(null, new ShipEnemies.Setup("Dock guard", CoastOutfits.DockGuard, new Vector3(3, 0, 90), 180f) { Alerted = true, Alert = ShipEnemy.AlertBehaviour.CROUCHER });
        f.W.Seconds(2f);
        Assert.InRange(e.shotsLanded, 8, 11);
        // Every ray met the body's capsule: nothing of the rig itself stood in the way.
        Assert.Equal(ShipEnemy.AlertBehaviour.CROUCHER, e.AlertMotions);
        // Each landed shot costs 0.5, so ten of them leave 95. With the shield up the shots still
        // land and are counted, but health stays at 100.
        Assert.Equal(shield ? 100f : 100f - e.shotsLanded * 0.5f, f.Player.hitPoints, 3);
    }

    [Fact]
    public void The_kit_rifle_kills_a_patrol_through_its_hit_points_and_completes_the_level()
    {
        using var f = new KitFixture();
        var level = GameTestWorld.AddInactive<LevelContol>("Level", l => l.totalKill = 1);
        f.Begin();
        var e = ShipEnemies.Spawn(null, new ShipEnemies.Setup("Smuggler", CoastOutfits.Smuggler, new Vector3(0, 0, 80), 180f));
        f.W.Frames(2);
        // 1.25 m above his feet lies in the torso band, 1.0 to 1.45 m, that the aim test below
        // checks.
        f.AimAt(e.transform.position + new Vector3(0, 1.25f, 0));
        f.Input.Shoot(true);
        f.W.Frames(2);
        f.Input.Shoot(false);
        f.W.Frames(2);
        Assert.True(e.Dead);
        Assert.Equal(1, level.Killcount);
        Assert.False(f.Player.IsOnZone, "a patrol's zones do not arm the bullet camera");
    }

    [Theory]
    [InlineData(Morvane.AI.BodyPart.Head, 1.55f, 1.85f)]
    [InlineData(Morvane.AI.BodyPart.Body, 1.0f, 1.45f)]
    public void Play_scripts_aim_at_a_patrols_zones_not_at_his_feet(Morvane.AI.BodyPart part, float low, float high)
    {
        using var w = new GameTestWorld();
        var e = ShipEnemies.Spawn(null, new ShipEnemies.Setup("Guard", CoastOutfits.DockGuard, new Vector3(0, 0, 50), 180f) { Type = ShipEnemy.type.Shooter });
        w.Frames(2);
        // He stands with his feet at height 0, so a result near 0 would mean that the script aimed
        // at his root and not at the zone.
        Assert.InRange(HuntScripting.ZonePoint(e.gameObject, part).Y, low, high);
    }
}
