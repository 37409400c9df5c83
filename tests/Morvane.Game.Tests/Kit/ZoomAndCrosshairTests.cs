/*
 * Covers the zoom and the ray under the crosshair. Zoom input or the HUD slider sets a hold; the
 * player's zoomed state, the field of view and the scope overlay follow it over the next frames,
 * and a reload or death overrides it. The crosshair tests aim the rig at a body, a rock or the sky
 * and read what the player derived: the zone hit, the tagged enemy, and whether the bullet camera
 * is armed. Time has to run between input and check, because these states are updated frame by
 * frame.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.FirstPerson;

public class ZoomAndCrosshairTests
{
    [Fact]
    public void Zoom_input_enters_and_leaves_the_zoomed_state_and_the_scope_overlay_follows()
    {
        using var f = new KitFixture();
        f.Begin();
        var rifle = f.Weapon.rifleModel!;
        // The object that the input side calls the scope is the rifle model itself, which is why
        // it is the one hidden while the overlay shows.
        Assert.Same(rifle, f.Input.SniperScope);

        f.Input.Zoom(true);
        f.W.Frames(2);
        Assert.True(f.Player.IsZoomed);
        // The state changes first and the overlay follows a moment later, so the two must not be
        // treated as one flag. On release both are gone within three frames.
        Assert.False(f.Overlay.activeSelf);
        f.W.Seconds(0.2f);
        Assert.True(f.Overlay.activeSelf);
        Assert.False(rifle.activeSelf);

        f.Input.Zoom(false);
        f.W.Frames(3);
        Assert.False(f.Player.IsZoomed);
        Assert.False(f.Overlay.activeSelf);
        Assert.True(rifle.activeSelf);
    }

    [Fact]
    public void The_view_eases_to_the_rifles_zoomed_field_of_view_and_the_indicator_camera_follows()
    {
        using var f = new KitFixture();
        f.Begin();
        f.Slider.value = 40f;
        f.Hud.ZoomFOVSlider();
        // Moving the slider does two things: it writes the rifle's zoomed field of view and holds
        // the zoom, with no separate zoom press.
        Assert.Equal(40f, f.Weapon.zoomFOV);
        Assert.True(f.Input.zoomHold);
        f.W.Seconds(1f);
        Assert.Equal(40f, f.Rig.ViewCamera.fieldOfView, 2);
        // Compared without tolerance: the indicator camera has to match the view even in mid-zoom,
        // or markers would drift off what they mark.
        Assert.Equal(f.Rig.ViewCamera.fieldOfView, f.Rig.IndicatorCamera.fieldOfView);

        // While another camera shows, the kit leaves the view camera alone; the indicator still follows.
        f.Hub.IsDemoCamera = true;
        // The zoom is released while the other camera shows, yet the view must stay at 40. It
        // eases back only after the flag is cleared.
        f.Hud.ZoomOff();
        f.W.Seconds(1f);
        Assert.Equal(40f, f.Rig.ViewCamera.fieldOfView, 2);
        f.Hub.IsDemoCamera = false;
        f.W.Seconds(1f);
        Assert.Equal(KitFactory.ViewFieldOfView, f.Rig.ViewCamera.fieldOfView, 2);
        Assert.Equal(f.Rig.ViewCamera.fieldOfView, f.Rig.IndicatorCamera.fieldOfView);
    }

    [Fact]
    public void A_reload_takes_the_scope_down_and_brings_the_zoom_back_after()
    {
        using var f = new KitFixture();
        f.Begin();
        f.Input.Zoom(true);
        f.W.Seconds(0.3f);
        Assert.True(f.Overlay.activeSelf);
        // A magazine with room in it, so that there is something to reload.
        f.Weapon.bulletsLeft = 1;
        f.Weapon.StartReload();
        f.W.Frames(3);
        Assert.False(f.Player.IsZoomed);
        Assert.False(f.Overlay.activeSelf);
        f.W.Seconds(f.Weapon.reloadTime + 0.4f);
        // The zoom was never released, so the hold outlives the reload and brings the scope back
        // without a new press.
        Assert.True(f.Input.zoomHold);
        Assert.True(f.Player.IsZoomed);
        Assert.True(f.Overlay.activeSelf);
    }

    [Fact]
    public void Dying_takes_the_scope_down_and_fails_the_mission()
    {
        using var f = new KitFixture();
        f.Begin();
        f.Input.Zoom(true);
        f.W.Seconds(0.3f);
        // The zoom is still held here, so it is death that has to take the scope down.
        f.Player.ApplyDamage(500f);
        f.W.Frames(3);
        Assert.True(f.Player.IsDead);
        Assert.False(f.Player.IsZoomed);
        Assert.False(f.Overlay.activeSelf);
        Assert.True(f.Hud.isLevelFailed);
    }

    /// <summary>
    /// The body's near face lies 0.6 units in front of the enemy's position. At 499 the ray hits at
    /// 498.4, inside its reach; at 505 the face is at 504.4, beyond 500.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(499f, true)]
    [InlineData(505f, false)]
    public void The_crosshair_ray_reaches_500_units(float distance, bool onZone)
    {
        using var f = new KitFixture();
        // The ground is switched off so that a long ray can meet nothing but the enemy.
        f.Ground.SetActive(false);
        f.Begin();
        var deer = f.AddEnemy(distance);
        f.Input.Zoom(true);
        f.AimAt(KitFixture.BodyOf(deer));
        Assert.Equal(onZone, f.Player.IsOnZone);
        Assert.Equal(onZone, f.Player.IsActionCamera);
        if (onZone)
        {
            Assert.Equal("Body", f.Player.lastHitZone!.name);
            Assert.Equal(distance - 0.6f, f.Player.lastHitPoint.Z, 2);
        }
    }

    /// <summary>
    /// Being on a zone needs neither zoom, target nor life. Arming needs all three.
    /// </summary>
    [Theory]
    // zoom held, target, alive -> on a zone, armed
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, false, true, false)]
    public void The_bullet_camera_arms_only_on_a_zoomed_living_target(bool zoom, bool target, bool alive, bool onZone, bool armed)
    {
        using var f = new KitFixture();
        f.Begin();
        var deer = f.AddEnemy(80f, target);
        // Killed before aiming, so the ray finds a body that is already dead.
        if (!alive) deer.TakeDamage(200f, null, null, InventoryType.None);
        if (zoom) f.Input.Zoom(true);
        f.AimAt(KitFixture.BodyOf(deer));
        Assert.Equal(onZone, f.Player.IsOnZone);
        Assert.Equal(armed, f.Player.IsActionCamera);
        // Tagging is looser than arming: a dead target is still tagged under zoom, but it does not
        // arm the camera.
        Assert.Equal(zoom && target, f.Player.TaggedEnemy == deer);
    }

    [Fact]
    public void Tagging_a_target_marks_it_on_the_hud_copies_its_action_and_pulls_the_zoom_in()
    {
        using var f = new KitFixture();
        var marker = new GameObject("Tag marker");
        marker.SetActive(false);
        f.Hud.taggedObject = marker;
        f.Begin();
        var deer = f.AddEnemy(120f);
        deer.ActionId = 4;
        // The low minimum leaves the slider room to fall from 60 once the target is tagged.
        f.Slider.minValue = 10f;
        f.Slider.value = 60f;
        f.Hud.ZoomFOVSlider();
        f.AimAt(KitFixture.BodyOf(deer));
        Assert.True(marker.activeSelf);
        Assert.True(GameSceneController.CanQuillShoot);
        Assert.Equal(4, f.Hub.ActionId);
        float before = f.Slider.value;
        // Nothing touches the slider during this second, so the drop comes from the tag pulling
        // the zoom in.
        f.W.Seconds(1f);
        Assert.True(f.Slider.value < before - 1f, $"slider stayed at {f.Slider.value}");
    }

    [Fact]
    public void Scenery_under_the_crosshair_keeps_the_tag_but_disarms_and_releasing_the_zoom_clears_it()
    {
        using var f = new KitFixture();
        f.Begin();
        var deer = f.AddEnemy(80f);
        var rock = new GameObject("Rock");
        // Eight units to the side, so the rock does not block the straight line to the deer.
        rock.transform.position = new Vector3(8f, KitFactory.EyeHeight, 60f);
        rock.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        f.Input.Zoom(true);
        f.AimAt(KitFixture.BodyOf(deer));
        Assert.True(f.Player.IsActionCamera);

        f.AimAt(rock.transform.position);
        Assert.False(f.Player.IsActionCamera);
        Assert.Same(deer, f.Player.TaggedEnemy);

        // Armed again first, so that the disarming checked below comes from releasing the zoom and
        // not from the rock.
        f.AimAt(KitFixture.BodyOf(deer));
        Assert.True(f.Player.IsActionCamera);
        f.Input.Zoom(false);
        f.W.Frames(2);
        Assert.False(f.Player.IsActionCamera);
        Assert.Null(f.Player.TaggedEnemy);
    }

    [Fact]
    public void The_sky_under_the_crosshair_clears_the_tag()
    {
        using var f = new KitFixture();
        f.Begin();
        var deer = f.AddEnemy(80f);
        f.Input.Zoom(true);
        f.AimAt(KitFixture.BodyOf(deer));
        Assert.Same(deer, f.Player.TaggedEnemy);
        // Sixty units above the body the ray meets nothing. Unlike scenery, which keeps the tag,
        // an empty ray clears it along with the permission to shoot.
        f.AimAt(KitFixture.BodyOf(deer) + new Vector3(0, 60f, 0));
        Assert.False(f.Player.CrosshairHit);
        Assert.Null(f.Player.TaggedEnemy);
        Assert.False(GameSceneController.CanQuillShoot);
    }
}
