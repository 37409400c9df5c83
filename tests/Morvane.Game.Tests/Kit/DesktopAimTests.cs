using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.FirstPerson;

/// <summary>
/// Aiming with a mouse: a drag moves the picture under the crosshair by as many pixels at every zoom, the
/// player's sensitivities scale it, aim assist slows it over an animal, and auto fire presses fire on a tag.
/// </summary>
public class DesktopAimTests
{
    /// <summary>The rig zoomed to a slider value (70 is unzoomed, 10 the strongest zoom), settled.</summary>
    static KitFixture Zoomed(float slider)
    {
        var f = new KitFixture();
        f.Begin();
        if (slider < f.Slider.maxValue)
        {
            f.Slider.value = slider;
            f.Hud.ZoomFOVSlider();
        }
        f.W.Seconds(1f);
        return f;
    }

    /// <summary>Feeds a drag of <paramref name="pixels"/> over <paramref name="frames"/> frames as the aim area does.</summary>
    static void Drag(KitFixture f, Vector2 pixels, int frames = 10)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Rig.Look.setMouseData(pixels / frames);
            f.W.Frames(1);
        }
        f.W.Frames(2);
    }

    /// <summary>Where the world point that lay under the crosshair is drawn after the drag (window pixels from the centre).</summary>
    static Vector2 PictureShift(KitFixture f, Vector2 drag)
    {
        var cam = f.Rig.ViewCamera;
        var under = cam.transform.position + cam.transform.forward * 150f;
        var before = cam.WorldToScreenPoint(under);
        Drag(f, drag);
        var after = cam.WorldToScreenPoint(under);
        return new Vector2(after.X - before.X, after.Y - before.Y);
    }

    [Theory]
    // slider value (zoom X0, X3, X6), drag in pixels
    [InlineData(70f, 25f, 0f)]
    [InlineData(40f, 25f, 0f)]
    [InlineData(10f, 25f, 0f)]
    [InlineData(40f, 0f, -30f)]
    [InlineData(10f, 60f, 20f)]
    public void A_drag_moves_the_picture_under_the_crosshair_by_the_same_pixels_at_every_zoom(float slider, float dx, float dy)
    {
        using var f = Zoomed(slider);
        var shift = PictureShift(f, new Vector2(dx, dy));
        // The view turns the way the mouse goes, so the picture moves against it by as much.
        Assert.InRange(shift.Length(), new Vector2(dx, dy).Length() * 0.9f, new Vector2(dx, dy).Length() * 1.1f);
    }

    [Fact]
    public void Zoomed_in_the_same_drag_turns_the_view_by_less()
    {
        float Turn(float slider)
        {
            using var f = Zoomed(slider);
            float before = f.Rig.Look.rotationX;
            Drag(f, new Vector2(40f, 0f));
            return f.Rig.Look.rotationX - before;
        }
        float wide = Turn(70f), x3 = Turn(40f), max = Turn(10f);
        Assert.True(wide > x3 && x3 > max && max > 0f, $"{wide} {x3} {max}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 3f)]
    public void The_players_sensitivities_scale_the_turn_on_each_axis(float sx, float sy)
    {
        using var f = Zoomed(70f);
        var look = f.Rig.Look;
        float k = SmoothMouseLook.DegreesPerPixel(f.Rig.ViewCamera.fieldOfView, Screen.height);
        Settings.xSensitivity = sx;
        Settings.ySensitivity = sy;
        var before = new Vector2(look.rotationX, look.rotationY);
        Drag(f, new Vector2(20f, 10f));
        Assert.Equal(20f * k * sx, look.rotationX - before.X, 3);
        Assert.Equal(10f * k * sy, look.rotationY - before.Y, 3);
    }

    [Theory]
    [InlineData(true, true, 0.45f)]    // assist on, crosshair on the animal: slowed
    [InlineData(true, false, 1f)]      // assist on, crosshair on open ground
    [InlineData(false, true, 1f)]      // assist off
    public void Aim_assist_slows_the_turn_while_the_crosshair_rests_on_an_animal(bool assist, bool onAnimal, float share)
    {
        using var f = Zoomed(70f);
        var deer = f.AddEnemy(40f);
        f.AimAt(onAnimal ? KitFixture.BodyOf(deer) : KitFixture.BodyOf(deer) + new Vector3(8f, 0f, 0f));
        Assert.Equal(onAnimal, f.Player.IsOnZone);
        Settings.aimAssist = assist;
        var look = f.Rig.Look;
        float k = SmoothMouseLook.DegreesPerPixel(f.Rig.ViewCamera.fieldOfView, Screen.height);
        float before = look.rotationX;
        look.setMouseData(new Vector2(2f, 0f));   // small enough to stay on the animal
        f.W.Frames(1);
        Assert.Equal(2f * k * share, look.rotationX - before, 4);
    }

    [Theory]
    [InlineData(false, true, false)]   // the touch rule: a tenth of the pixels times the look's sensitivity
    [InlineData(true, true, true)]
    public void With_desktop_aim_off_the_touch_rule_turns_the_view(bool desktopAim, bool zoomed, bool followsPicture)
    {
        using var f = Zoomed(zoomed ? 40f : 70f);
        Settings.desktopAim = desktopAim;
        var shift = PictureShift(f, new Vector2(25f, 0f));
        Assert.Equal(followsPicture, MathF.Abs(shift.Length() - 25f) < 2.5f);
    }

    [Theory]
    // auto fire setting, crosshair on the tagged animal -> a round fired
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Auto_fire_presses_fire_when_the_crosshair_is_on_a_tagged_animal(bool autoFire, bool onTag, bool fires)
    {
        using var f = Zoomed(40f);
        Settings.OnStart();
        Settings.autoFire = autoFire;
        // Off to the side, so the view does not start on it.
        var deer = f.AddEnemy(60f, x: 15f);
        f.W.Frames(2);
        int before = f.Weapon.ShotsFired;
        f.AimAt(onTag ? KitFixture.BodyOf(deer) : KitFixture.BodyOf(deer) + new Vector3(8f, 0f, 0f));
        f.W.Frames(6);
        Assert.Equal(fires, f.Weapon.ShotsFired > before);
        Assert.Equal(fires, !deer.IsAlive);
        // Once per time the crosshair comes onto the tag, not a burst while it rests there.
        f.W.Seconds(2f);
        Assert.True(f.Weapon.ShotsFired - before <= 1, $"{f.Weapon.ShotsFired - before} rounds");
    }
}
