/*
 * Checks an enemy's life in a small simulated scene: its marker and outline aids, damage and
 * death, the fall, the bullet-camera freeze, facing the player, and tagging by id and by hit zone.
 * Tests open a GameTestWorld, or a KitFixture when the player and HUD take part, and most then
 * make the enemy with Build and run one frame before acting on it. The aids are switched through
 * static Raise methods on GameController, not by calls on the enemy, so those tests also cover
 * whether it is still listening.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;
using Morvane.Tests.FirstPerson;

namespace Morvane.Tests.Combat;

public class EnemyTests
{
    /// <summary>An enemy with a hide, a marker, an animation controller and an agent, woken as a scene wakes it.</summary>
    static Enemy Build(bool target, Vector3? at = null)
    {
        var go = new GameObject("Boar");
        // The object stays inactive while it is put together, so TargetEnemy, the indicator, the
        // hide and the animator are in place before SetActive(true) wakes the components. Set any
        // of them after that call and the enemy wakes without it.
        go.SetActive(false);
        go.transform.position = at ?? Vector3.Zero;
        var e = go.AddComponent<Enemy>();
        e.TargetEnemy = target;
        var marker = new GameObject("Marker", go.transform) { layer = KitLayers.Markers };
        marker.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(0.2f, 0.2f, 0.2f);
        marker.AddComponent<MeshRenderer>();
        e._indicator = marker;
        var hide = new GameObject("Hide", go.transform);
        hide.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(1, 1, 2);
        hide.AddComponent<MeshRenderer>();
        var anim = go.AddComponent<Animator>();
        var c = new AnimatorController("Boar");
        c.baseStateMachine.AddState("Idle", 1f, loop: true);
        anim.runtimeAnimatorController = c;
        go.AddComponent<NavMeshAgent>();
        go.SetActive(true);
        return e;
    }

    static MeshRenderer Hide(Enemy e) => e.transform.Find("Hide")!.GetComponent<MeshRenderer>()!;
    static MeshRenderer Marker(Enemy e) => e._indicator!.GetComponent<MeshRenderer>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_aids_show_markers_and_outlines_on_targets_only(bool target)
    {
        using var w = new GameTestWorld();
        var e = Build(target);
        w.Frames(1);
        Assert.False(e._indicator!.activeSelf);
        Assert.NotNull(e.anim);
        Assert.NotNull(e.agent);

        GameController.RaiseIndicator(true);
        GameController.RaiseThermal(true);
        Assert.Equal(target, e._indicator.activeSelf);
        Assert.Equal(target, Hide(e).outline.enabled);
        // The marker has a mesh renderer too, so it could be outlined along with the hide; it must
        // stay plain even on a target with the thermal aid on.
        Assert.False(Marker(e).outline.enabled);
        Assert.Equal(target, e.FullMask);

        GameController.RaiseThermal(false);
        Assert.False(Hide(e).outline.enabled);
    }

    [Fact]
    public void Death_stops_the_body_darkens_its_aids_and_stops_listening_to_them()
    {
        using var w = new GameTestWorld();
        var e = Build(true);
        w.Frames(1);
        GameController.RaiseIndicator(true);
        GameController.RaiseThermal(true);
        e.TakeDamage(60f, null, null, InventoryType.None);
        Assert.True(e.IsAlive);
        Assert.Equal(40f, e.Health);
        // The second hit takes exactly what is left, 100 - 60 - 40 = 0, which pins the boundary:
        // zero health is already dead.
        e.TakeDamage(40f, null, null, InventoryType.None);
        Assert.False(e.IsAlive);
        Assert.False(e.anim!.enabled);
        Assert.False(e.agent!.enabled);
        Assert.False(e._indicator!.activeSelf);
        Assert.False(Hide(e).outline.enabled);
        // Both aids are raised again after death, because switching them off once is not enough: a
        // body that still listened would light up here.
        GameController.RaiseIndicator(true);
        GameController.RaiseThermal(true);
        Assert.False(e._indicator.activeSelf);
        Assert.False(Hide(e).outline.enabled);
        // A hit on a dead enemy is dropped, so health stays at 0 and does not go to -10.
        e.TakeDamage(10f, null, null, InventoryType.None);
        Assert.Equal(0f, e.Health);

        e.OnReset();
        Assert.True(e.IsAlive);
        Assert.Equal(100f, e.Health);
    }

    [Theory]
    [InlineData(-50f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void A_damage_that_is_not_positive_neither_heals_nor_kills(float damage)
    {
        using var w = new GameTestWorld();
        var e = Build(true);
        w.Frames(1);
        e.TakeDamage(30f, null, null, InventoryType.None);
        // The first hit leaves 70. Subtracting -50 would heal to 120, and NaN would spoil the
        // health for good; NaN also fails every ordered comparison, so a test for "damage <= 0"
        // alone would let it through.
        e.TakeDamage(damage, null, null, InventoryType.None);
        Assert.True(e.IsAlive);
        Assert.Equal(70f, e.Health);
    }

    [Fact]
    public void A_destroyed_enemy_no_longer_hears_the_aids()
    {
        using var w = new GameTestWorld();
        var e = Build(true);
        w.Frames(1);
        // The frame after Destroy lets the removal take effect before the aids are raised. Nothing
        // is asserted: the test passes when neither call throws.
        SceneObject.Destroy(e.gameObject);
        w.Frames(1);
        GameController.RaiseIndicator(true);
        GameController.RaiseThermal(true);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void A_dead_body_falls_on_its_side_away_from_the_shooter(float shooterX, float fallX)
    {
        using var w = new GameTestWorld();
        var e = Build(true, new Vector3(0, 0, 20f));
        w.Frames(1);
        var shooter = new GameObject("Shooter");
        // The shooter stands 30 units to one side at the enemy's own depth, so the push is purely
        // along X. From x = -30 the body must tip towards +X, and the other row mirrors it.
        shooter.transform.position = new Vector3(shooterX * 30f, 0, 20f);
        e.TakeDamage(150f, null, shooter.transform, InventoryType.None);
        w.Seconds(1f);
        var up = e.transform.up;
        // An up vector with |Y| below 0.1 lies within about six degrees of the horizontal, so the
        // body is down, not merely leaning.
        Assert.True(MathF.Abs(up.Y) < 0.1f, $"still standing: up {up}");
        Assert.Equal(MathF.Sign(fallX), MathF.Sign(up.X));
    }

    [Fact]
    public void The_bullet_camera_freezes_the_enemy_and_lets_a_living_one_go()
    {
        using var w = new GameTestWorld();
        var e = Build(true);
        w.Frames(1);
        e.agent!.speed = 3f;
        e.ActionCam(true);
        Assert.False(e.anim!.enabled);
        Assert.False(e.agent.enabled);
        Assert.Equal(0f, e.agent.speed);
        e.ActionCam(false);
        Assert.True(e.anim.enabled);
        // With the knock-over off, death only has to stop the animator. Releasing the camera
        // afterwards must not start it again, unlike the release of the living enemy above.
        e.knockOverOnDeath = false;
        e.TakeDamage(150f, null, null, InventoryType.None);
        e.ActionCam(false);
        Assert.False(e.anim.enabled);
    }

    [Fact]
    public void Looking_at_the_player_turns_about_the_vertical_axis_only()
    {
        using var f = new KitFixture();
        f.Begin();
        // The enemy is placed 5 units below the origin so that a plain look-at would tilt it
        // upwards. Turned about the vertical only, it faces roughly (-0.71, 0, -0.71), which is
        // why both bounds below are -0.6.
        var e = Build(true, new Vector3(10f, -5f, 10f));
        f.W.Frames(1);
        e.LookAtPlayer();
        var fwd = e.transform.forward;
        Assert.Equal(0f, fwd.Y, 3);
        Assert.True(fwd.X < -0.6f && fwd.Z < -0.6f, $"faces {fwd}");
    }

    [Fact]
    public void Tagging_again_with_the_same_zone_id_clears_the_hud_tag_and_a_new_id_sets_it()
    {
        using var f = new KitFixture();
        var marker = new GameObject("Tag marker");
        f.Hud.taggedObject = marker;
        f.Begin();
        var e = Build(true);
        e.ActionId = 3;
        f.W.Frames(1);
        e.ShowTagging(true, 0);
        Assert.True(marker.activeSelf);
        Assert.Equal(3, f.Hub.ActionId);
        e.ShowTagging(false, 0);
        Assert.False(marker.activeSelf);
        // The flag is the same false as in the call before, yet the marker comes back, so the flag
        // alone does not decide; what changed is the id, from 0 to 2.
        e.ShowTagging(false, 2);
        Assert.True(marker.activeSelf);
    }

    [Theory]
    [InlineData(true, BodyPart.Head, "EnemyHead")]
    [InlineData(true, BodyPart.Body, "EnemyBody")]
    [InlineData(true, BodyPart.Leg, "EnemyBody")]
    [InlineData(true, BodyPart.None, "EnemyBody")]
    [InlineData(false, BodyPart.Head, "Untagged")]
    public void Zones_tag_themselves_by_part_and_only_on_targets(bool target, BodyPart part, string tag)
    {
        using var w = new GameTestWorld();
        var e = Build(target);
        var zone = KitFixture.Zone(e.transform, "Zone", part, Vector3.Zero, radius: 0.3f);
        Assert.Equal(tag, zone.tag);
        Assert.Same(e, zone.Owner);
        e.TargetEnemy = !target;
        zone.UpdateTag();
        // Flipping TargetEnemy does not have to retag the zone by itself; UpdateTag is called for
        // that. "EnemyHead" is the right expectation for a former bystander only because the one
        // row with target false uses the head; a new false row with another part needs a different
        // value.
        Assert.Equal(target ? "Untagged" : "EnemyHead", zone.tag);
    }

    [Fact]
    public void A_zone_without_an_owner_is_untagged_and_ignores_damage()
    {
        using var w = new GameTestWorld();
        var zone = KitFixture.Zone(new GameObject("Rock").transform, "Zone", BodyPart.Head, Vector3.Zero, radius: 0.3f);
        Assert.Equal("Untagged", zone.tag);
        // A head hit on a target pays cash, so a reward left at 0 shows that the missing owner
        // stops the payment as well as the damage.
        zone.ApplyDamage(150f, null, false, InventoryType.None);
        Assert.Equal(0, GameController.Instance.rewardCash);
    }
}
