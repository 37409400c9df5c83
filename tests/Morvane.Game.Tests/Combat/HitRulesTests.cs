/*
 * Fires the kit's rifle at enemies, hit points, civilians and scenery and checks who takes damage,
 * what is paid, whether the level is alerted and what impact is shown. ShotFixture joins a
 * KitFixture with a level and turns aiming, firing and one frame into ShootAt; Target puts an
 * enemy with one hit zone on the line of fire. The two doubles record calls so that a test can see
 * which owner a hit reached. One test skips the rifle and hands raycast results straight to
 * HitRules.OnRayHit, to tell the first ray from the second.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;
using Morvane.Tests.FirstPerson;

namespace Morvane.Tests.Combat;

/// <summary>Takes the hit of a vehicle or patrol hit point, as those do.</summary>
public sealed class HitPointDouble : Behaviour, IDamageable
{
    public readonly List<float> hits = [];
    /// <summary>
    /// The overload without a damage value records -1, so a hit delivered through it does not pass
    /// for one that carried a weapon damage.
    /// </summary>
    public void ApplyDamage() => hits.Add(-1f);
    public void ApplyDamage(float weaponDamage) => hits.Add(weaponDamage);
}

/// <summary>A civilian that can be shot.</summary>
public sealed class CivilianDouble : Behaviour, IKillable
{
    /// <summary>
    /// A count, not a flag, so that a civilian killed twice by one shot would be noticed.
    /// </summary>
    public int deaths;
    public void Die() => deaths++;
}

/// <summary>The kit's rifle fired at things in front of the player, with a level that runs the first-shot alert.</summary>
public sealed class ShotFixture : IDisposable
{
    public KitFixture F { get; }
    public LevelContol Level { get; }

    public ShotFixture()
    {
        F = new KitFixture();
        // The level is added and given its bounds before Begin, so that it is already there when
        // the kit starts.
        Level = GameTestWorld.AddInactive<LevelContol>("Level", l =>
        {
            l.negX = -90; l.posX = 90; l.negY = -60; l.posY = 60;
        });
        F.Begin();
    }

    public GameController Hub => F.Hub;

    /// <summary>Aims at the point and fires one round from the drawn rifle.</summary>
    public void ShootAt(Vector3 point)
    {
        F.AimAt(point);
        // Checked here because several tests expect a shot to change nothing; without this they
        // would also pass when the rifle never fired.
        Assert.True(F.Weapon.Fire(), "the rifle did not fire");
        F.W.Frames(1);
    }

    public void Dispose() => F.Dispose();
}

public class HitRulesTests
{
    /// <summary>
    /// The fixed damage is 150 against 100 health: a multiplier of 1 leaves 100 - 150 = -50, 0.5
    /// leaves 100 - 75 = 25, and 0.2 leaves 100 - 30 = 70. Health is thus not cut off at zero on
    /// the killing hit. The pay depends on the zone and not on the damage: both body rows pay 50
    /// and 5, though only one kills.
    /// </summary>
    [Theory]
    // zone, multiplier -> health left, alive, cash, experience, headshot bonus
    [InlineData(BodyPart.Head, 1f, -50f, false, 100, 10, 50)]
    [InlineData(BodyPart.Body, 1f, -50f, false, 50, 5, 0)]
    [InlineData(BodyPart.Leg, 0.5f, 25f, true, 20, 2, 0)]
    [InlineData(BodyPart.None, 1f, -50f, false, 5, 0, 0)]
    [InlineData(BodyPart.Body, 0.2f, 70f, true, 50, 5, 0)]
    public void A_zone_hit_deals_the_fixed_damage_times_the_multiplier_and_pays_the_zone(
        BodyPart part, float multiplier, float health, bool alive, int cash, int xp, int bonus)
    {
        using var s = new ShotFixture();
        var stats = s.F.W.AddStats();
        var deer = Target(s, part, multiplier, out var zone);
        // Cash starts at 7 so that a reward which replaced the balance, and did not add to it,
        // would show.
        s.Hub.rewardCash = 7;
        s.Weapon().damage = 999f; // a rifle's own damage does not count against enemies
        s.ShootAt(zone.transform.position);
        Assert.Equal(health, deer.Health, 3);
        Assert.Equal(alive, deer.IsAlive);
        Assert.Equal(7 + cash, s.Hub.rewardCash);
        Assert.Equal(xp, s.Hub.rewardXps);
        Assert.Equal(bonus, s.Hub.headshotBonus);
        Assert.Equal(part == BodyPart.Head ? 1 : 0, stats.Headshot);
        Assert.True(s.Level.isAlertEnemy);
        Assert.Contains("enmey is hitting", s.F.W.Log.Messages);
    }

    /// <summary>
    /// Builds a target straight ahead at the given distance. The zone sits at eye height, so a shot
    /// at it runs level and can go on to a second target behind. Parts are added while the object
    /// is inactive, and the knock-over is off so that a dead body stays upright with its zone in
    /// place.
    /// </summary>
    static Enemy Target(ShotFixture s, BodyPart part, float multiplier, out DamageManager zone, float distance = 60f)
    {
        var go = new GameObject("Target");
        go.SetActive(false);
        go.transform.position = new Vector3(0, 0, distance);
        var enemy = go.AddComponent<Enemy>();
        enemy.TargetEnemy = true;
        enemy.knockOverOnDeath = false;
        zone = KitFixture.Zone(go.transform, part.ToString(), part, new Vector3(0, KitFactory.EyeHeight, 0), box: new Vector3(0.8f, 0.8f, 0.8f), multiplier: multiplier);
        go.SetActive(true);
        s.F.W.Frames(1);
        return enemy;
    }

    [Fact]
    public void A_dead_enemy_takes_no_more_damage_but_its_zones_still_pay()
    {
        using var s = new ShotFixture();
        var deer = Target(s, BodyPart.Body, 1f, out var zone);
        // The first kill goes directly through the zone, without a shot. The cash it paid is then
        // cleared, so the 50 checked at the end comes from the rifle hit on the dead body alone.
        zone.ApplyDamage(150f, null, false, InventoryType.None);
        Assert.False(deer.IsAlive);
        float left = deer.Health;
        s.Hub.rewardCash = 0;
        s.ShootAt(zone.transform.position);
        Assert.Equal(left, deer.Health);
        Assert.Equal(50, s.Hub.rewardCash);
    }

    [Theory]
    // what stands in front -> what happened
    [InlineData("EnemyOther")]
    [InlineData("Civilian")]
    [InlineData("Ground")]
    [InlineData("Untagged")]
    [InlineData("non-target zone")]
    public void Other_tags_go_to_their_owners_and_misses_outside_a_hunt_change_nothing(string what)
    {
        using var s = new ShotFixture();
        var go = new GameObject(what);
        go.transform.position = new Vector3(0, KitFactory.EyeHeight, 50f);
        HitPointDouble? hitPoint = null;
        CivilianDouble? civilian = null;
        Enemy? bystander = null;
        switch (what)
        {
            case "EnemyOther":
                go.AddComponent<BoxCollider>().size = Vector3.One;
                go.tag = HitRules.OtherTag;
                hitPoint = go.AddComponent<HitPointDouble>();
                break;
            case "Civilian":
                // The killable component sits on the parent while the tag and the collider sit on
                // the child, so the hit has to find its owner up the hierarchy.
                civilian = go.AddComponent<CivilianDouble>();
                var body = new GameObject("Chest", go.transform) { tag = HitRules.CivilianTag };
                body.AddComponent<BoxCollider>().size = Vector3.One;
                break;
            case "non-target zone":
                // The object drops to ground level here because the zone brings its own eye-height
                // offset; otherwise the zone would hang at twice that height and the shot would
                // pass below it. TargetEnemy is left unset, which makes this animal a bystander.
                go.transform.position = new Vector3(0, 0, 50f);
                go.SetActive(false);
                bystander = go.AddComponent<Enemy>();
                bystander.knockOverOnDeath = false;
                KitFixture.Zone(go.transform, "Body", BodyPart.Body, new Vector3(0, KitFactory.EyeHeight, 0), box: Vector3.One);
                go.SetActive(true);
                break;
            default:
                go.AddComponent<BoxCollider>().size = Vector3.One;
                go.tag = what;
                break;
        }
        s.ShootAt(new Vector3(0, KitFactory.EyeHeight, 50f));
        // Only these two count as a hit. The other three are logged as "Shot missed", and as no
        // LevelManager with spawned animals is added here, the miss neither alerts the level nor
        // fails it.
        bool landed = what is "EnemyOther" or "Civilian";
        Assert.Equal(landed, s.Level.isAlertEnemy);
        Assert.Equal(!landed, s.F.W.Log.Messages.Contains("Shot missed"));
        if (hitPoint != null) Assert.Equal([HitRules.OtherDamage], hitPoint.hits);
        if (civilian != null) Assert.Equal(1, civilian.deaths);
        if (bystander != null)
        {
            Assert.Equal(100f, bystander.Health);
            Assert.Equal(0, s.Hub.rewardCash);
        }
        Assert.False(s.F.Hud.isLevelFailed);
    }

    [Fact]
    public void The_second_ray_gets_the_rules_and_the_alert_but_no_impact()
    {
        using var s = new ShotFixture();
        var near = Target(s, BodyPart.Body, 1f, out var nearZone, distance: 40f);
        var far = Target(s, BodyPart.Body, 1f, out _, distance: 90f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(0, KitFactory.EyeHeight, 0), Vector3.UnitZ, out var first, 500f));
        Assert.Same(nearZone.GetComponent<Collider>(), first.collider);
        Assert.Equal(ImpactKind.Blood, HitRules.OnRayHit(first, false, s.F.Player.transform));
        // The second ray starts at 80, past the near target at 40 and short of the far one at 90,
        // as if the bullet had gone through. Passing true marks it as the second ray: the far
        // enemy still dies and pays, making 50 + 50 = 100, but the impact kind is None.
        Assert.True(Physics.Raycast(new Vector3(0, KitFactory.EyeHeight, 80f), Vector3.UnitZ, out var second, 500f));
        Assert.Equal(ImpactKind.None, HitRules.OnRayHit(second, true, s.F.Player.transform));
        Assert.False(near.IsAlive);
        Assert.False(far.IsAlive);
        Assert.Equal(100, s.Hub.rewardCash);
        Assert.True(s.Level.isAlertEnemy);
    }

    [Fact]
    public void A_bullet_through_one_animal_hits_the_one_behind_but_not_through_a_rock()
    {
        using var s = new ShotFixture();
        var near = Target(s, BodyPart.Body, 1f, out var nearZone, distance: 40f);
        var far = Target(s, BodyPart.Body, 1f, out _, distance: 90f);
        s.ShootAt(nearZone.transform.position);
        Assert.False(near.IsAlive);
        Assert.False(far.IsAlive);
        Assert.Equal(100, s.Hub.rewardCash);
        // One impact only: the second ray shows none.
        Assert.Single(SceneObject.FindObjectsOfType<ParticleSystem>(), p => p.name == "Impact Blood");

        using var t = new ShotFixture();
        var a = Target(t, BodyPart.Body, 1f, out var aZone, distance: 40f);
        var rock = new GameObject("Rock");
        // The rock stands at 60, between the animals at 40 and 90, so the bullet passes the first
        // animal and ends there.
        rock.transform.position = new Vector3(0, KitFactory.EyeHeight, 60f);
        rock.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var b = Target(t, BodyPart.Body, 1f, out _, distance: 90f);
        t.ShootAt(aZone.transform.position);
        Assert.False(a.IsAlive);
        Assert.True(b.IsAlive);
    }

    [Fact]
    public void Shots_beyond_the_rifles_reach_land_nowhere()
    {
        using var s = new ShotFixture();
        // The ground is switched off so that the shot has nothing else to land on. The deer at 150
        // is beyond the range of 100, so a living deer and a quiet level both follow from the
        // reach.
        s.F.Ground.SetActive(false);
        s.Weapon().range = 100f;
        var deer = Target(s, BodyPart.Body, 1f, out var zone, distance: 150f);
        s.ShootAt(zone.transform.position);
        Assert.True(deer.IsAlive);
        Assert.False(s.Level.isAlertEnemy);
    }
}

static class ShotFixtureExtensions
{
    /// <summary>
    /// Lets the tests above write s.Weapon() for the rifle held by the inner KitFixture.
    /// </summary>
    public static WeaponBehavior Weapon(this ShotFixture s) => s.F.Weapon;
}
