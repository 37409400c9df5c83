/*
 * Covers the player body: taking damage, dying, restarting, and walking between a level's movement
 * points. KitFixture supplies the rig, HUD and input, and Begin is called before a test acts on
 * the player. Damage goes straight through ApplyDamage, and the mission's failure is read from the
 * HUD. Walking starts with MoveOn or with a kill reported to the level, then needs simulated time
 * until IsMoving falls back to false.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.FirstPerson;

public class PlayerTests
{
    /// <summary>
    /// The player starts with 100 hit points. Two hits of 60 stop at 0 instead of going to -20, and
    /// a single hit of exactly 100 already kills. Negative, NaN and infinite amounts are ignored:
    /// an infinite hit does not kill and a negative one does not heal.
    /// </summary>
    [Theory]
    // shield up, hits taken -> hit points left, dead (which fails the mission)
    [InlineData(false, new float[] { 30f }, 70f, false)]
    [InlineData(false, new float[] { 60f, 60f }, 0f, true)]
    [InlineData(false, new float[] { 100f }, 0f, true)]
    [InlineData(true, new float[] { 60f, 60f, 500f }, 100f, false)]
    [InlineData(false, new float[] { -20f, float.NaN, float.PositiveInfinity }, 100f, false)]
    public void Damage_lowers_the_hit_points_unless_the_shield_is_up_and_death_fails_the_mission(bool shield, float[] hits, float left, bool dead)
    {
        using var f = new KitFixture();
        f.Begin();
        f.Hud.isShieldActive = shield;
        foreach (var h in hits) f.Player.ApplyDamage(h);
        Assert.Equal(left, f.Player.hitPoints);
        Assert.Equal(dead, f.Player.IsDead);
        Assert.Equal(dead, f.Hud.isLevelFailed);
    }

    [Fact]
    public void The_dead_take_no_more_damage_and_a_restart_puts_the_player_back_on_its_feet()
    {
        using var f = new KitFixture();
        f.Begin();
        f.Player.ApplyDamage(150f);
        // The view sinks over time after death, so a second has to pass before its height is
        // compared.
        f.W.Seconds(1f);
        f.Player.ApplyDamage(10f);
        Assert.Equal(0f, f.Player.hitPoints);
        Assert.True(f.Rig.Look.transform.localPosition.Y < 1f, "the view did not sink");

        f.Player.RestartPlayer();
        // Life, hit points and eye height are restored inside the call, while the restarting flag
        // stays up until frames have run. Code that reads the flag straight after a restart must
        // expect it to be true.
        Assert.True(f.Player.restarting);
        Assert.False(f.Player.IsDead);
        Assert.Equal(100f, f.Player.hitPoints);
        Assert.Equal(KitFactory.EyeHeight, f.Rig.Look.transform.localPosition.Y, 4);
        f.W.Frames(2);
        Assert.False(f.Player.restarting);
        // Turning the view again shows that the look accepts input after death and restart.
        f.Rig.Look.setMouseData(new Vector2(50f, 0f));
        f.W.Frames(1);
        Assert.True(f.Rig.Look.rotationX > 0f);
    }

    /// <summary>A moving level with its movement points and the HUD's slider zoomed in.</summary>
    static LevelContol MovingLevel(KitFixture f, params Vector3[] points)
    {
        var go = new GameObject("Level");
        // The level is switched on only after its fields and points are filled in, so it never
        // runs with a half-built list.
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        level.playerMovement = true;
        level.totalKill = 10;
        foreach (var p in points)
        {
            var t = new GameObject("Point", go.transform).transform;
            t.position = p;
            // The heading of 90 degrees differs from the walking direction, which lets a test tell
            // turning towards the point from merely walking to it.
            t.rotation = MathX.FromEuler(0, 90f, 0);
            t.gameObject.SetActive(false);
            // List order is walking order: the first entry is the first destination.
            level.TargetPoints.Add(t);
        }
        go.SetActive(true);
        f.W.Frames(1);
        return level;
    }

    [Fact]
    public void Moving_on_walks_to_the_next_point_with_the_hud_hidden_then_shows_it_again()
    {
        using var f = new KitFixture();
        f.Begin();
        var level = MovingLevel(f, new Vector3(0, 0, 12f), new Vector3(8f, 0, 20f));
        // Zooming in and turning the view before the walk gives MoveOn something to undo: the
        // slider must return to 70, the zoom hold must drop, and the yaw of 25 must be back at 0
        // on arrival.
        f.Slider.value = 30f;
        f.Hud.ZoomFOVSlider();
        f.Rig.Look.rotationX = 25f;

        f.Player.MoveOn();
        f.Player.MoveOn(); // a second request while walking is ignored
        f.W.Seconds(0.5f);
        Assert.True(f.Player.IsMoving);
        Assert.False(f.HudPanel.activeSelf);
        Assert.Equal(70f, f.Slider.value);
        Assert.False(f.Input.zoomHold);
        // The navigation agent is enabled just for the walk; after arrival it must be off again.
        Assert.True(f.Rig.Agent.enabled);
        Assert.Equal(1f, f.Player.inputY);

        Assert.True(f.W.RunUntil(() => !f.Player.IsMoving, 20f), "never arrived");
        var at = f.Rig.Root.transform.position;
        // Distance is measured on the ground plane, so the body's height does not count. Arrival
        // means within 0.6 units of the point.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(0, 12f)) <= 0.6f, $"stopped at {at}");
        Assert.True(f.HudPanel.activeSelf);
        Assert.False(f.Rig.Agent.enabled);
        Assert.Equal(0f, f.Player.inputY);
        Assert.Equal(0f, f.Rig.Look.rotationX);
        // One completed walk moves the index by one, which also confirms that the second request
        // added no step.
        Assert.Equal(1, level.targetIndex);
        // Near the point the view turned towards the point's heading.
        Assert.True(f.Rig.Root.transform.eulerAngles.Y > 20f, $"heading {f.Rig.Root.transform.eulerAngles.Y}");
    }

    [Fact]
    public void Moving_on_in_a_level_without_points_only_shows_the_hud()
    {
        using var f = new KitFixture();
        f.Begin();
        MovingLevel(f);
        // Hidden beforehand, so that finding it visible later proves MoveOn showed it even with
        // nowhere to walk.
        f.HudPanel.SetActive(false);
        var start = f.Rig.Root.transform.position;
        f.Player.MoveOn();
        f.W.Seconds(0.5f);
        Assert.False(f.Player.IsMoving);
        Assert.True(f.HudPanel.activeSelf);
        Assert.Equal(start, f.Rig.Root.transform.position);
        Assert.False(f.Rig.Agent.enabled);
    }

    [Fact]
    public void The_levels_kill_count_moves_the_player_to_the_next_point()
    {
        using var f = new KitFixture();
        f.Begin();
        var level = MovingLevel(f, new Vector3(0, 0, 10f), new Vector3(0, 0, 20f), new Vector3(0, 0, 30f));
        f.Player.MoveOn();
        // Standing still is also true before a walk, so the position is part of the condition;
        // otherwise the wait could end at the start.
        Assert.True(f.W.RunUntil(() => !f.Player.IsMoving && f.Rig.Root.transform.position.Z > 9f, 20f));
        // No MoveOn is called here. The kill reported to the level must start the second walk by
        // itself.
        level.AddKill();
        f.W.Seconds(0.5f);
        Assert.True(f.Player.IsMoving);
        Assert.True(f.W.RunUntil(() => !f.Player.IsMoving, 20f));
        // The player may stop up to 0.6 short of the point at 20. The range also rules out that
        // the same kill sent it on towards 30.
        Assert.InRange(f.Rig.Root.transform.position.Z, 19.4f, 20.1f);
    }
}
