/*
 * Drives a loaded mission scene through its HUD, input and camera parts and checks what aiming and
 * zooming leave behind. A slider move ends in GameSceneController, which sets the step, the
 * read-out text, the zoom hold on the input and the drawn weapon's field of view; a smaller field
 * of view means a stronger zoom, so the slider's minimum is full zoom. The scope overlay, the tag
 * creep, the aim drag and the camera sway advance with world frames, so those tests step the world
 * between an action and its check. ZoomReadout and Magnification are static and are tested without
 * a scene.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Gameplay;

public class AimAndZoomTests
{
    /// <summary>
    /// Gives a mission already past its briefing. The caller owns the scene and disposes it with a
    /// using declaration.
    /// </summary>
    static MissionScene Started()
    {
        var s = MissionScene.Load();
        s.Briefed();
        return s;
    }

    // The read-out is the magnification of a x4 scope (full zoom at 6 degrees), not the slider's step.
    [Theory]
    [InlineData(70f, 0f, false, "X1.0")]
    [InlineData(40f, 3f, true, "X1.4")]
    [InlineData(10f, 6f, true, "X3.0")]
    // 0.5 rounds to 0 and 4.5 to 4 (halves to even), while any position below the top already zooms.
    [InlineData(65f, 0f, true, "X1.0")]
    [InlineData(25f, 4f, true, "X1.8")]
    public void Zoom_slider_sets_step_read_out_zoom_input_and_weapon_field_of_view(float value, float step, bool zoomed, string readout)
    {
        using var s = Started();
        var hud = s.Hud;
        // The full-zoom field must be known before the slider is applied, because the read-out is
        // scaled by it: 6 degrees stands for x4.
        s.Hub.setZoomXValueInstance!.zoomXValue = 6f;
        var slider = hud.fovSlider!;
        slider.minValue = 10f;
        slider.maxValue = 70f;
        // Set without notifying, so the explicit ZoomFOVSlider call below is what applies the
        // value. The step counts sixths of the range from the top: (70 - 40) / 60 * 6 = 3, and (70
        // - 65) / 60 * 6 = 0.5, which rounds to 0 although zoomHold is already true.
        slider.SetValueWithoutNotify(value);
        hud.ZoomFOVSlider();
        Assert.Equal(step, hud.ZoomStep);
        Assert.Equal(readout, hud.SliderText!.text);
        Assert.Equal(zoomed, s.Hub.inputContol!.zoomHold);
        Assert.Equal(value, s.Hub.DrawnWeapon()!.zoomFOV);
    }

    // Unzoomed reads 1, full zoom reads the scope's own level, and the notches between climb; a broken range
    // or field of view never shows below 1 or a non-number.
    [Theory]
    [InlineData(false, 6f, 40f, 6f, "X1.0")]
    [InlineData(true, 40f, 40f, 6f, "X1.0")]
    [InlineData(true, 6f, 40f, 6f, "X4.0")]
    [InlineData(true, 3f, 40f, 3f, "X8.0")]
    [InlineData(true, 8f, 40f, 8f, "X3.0")]
    [InlineData(true, 23f, 40f, 6f, "X1.5")]
    [InlineData(true, 11.7f, 40f, 6f, "X2.5")]
    [InlineData(true, 6f, 6f, 6f, "X4.0")]
    [InlineData(true, 0f, 40f, 6f, "X1.0")]
    [InlineData(true, float.NaN, 40f, 6f, "X1.0")]
    [InlineData(true, 20f, 40f, 0f, "X1.2")]
    public void Read_out_shows_the_scopes_magnification(bool zoomed, float fov, float top, float full, string readout) =>
        Assert.Equal(readout, GameSceneController.ZoomReadout(zoomed, fov, top, full));

    [Fact]
    public void Read_out_climbs_with_every_notch_to_the_scopes_level()
    {
        // Starting at 0 lets the unzoomed 1 of notch 0 pass the strict comparison. After that, two
        // equal neighbours fail as well as a drop.
        float last = 0f;
        for (int notch = 0; notch <= 6; notch++)
        {
            // Six equal cuts from 40 down to 3 degrees: notch 1 is about 33.8, notch 3 is 21.5 and
            // notch 6 is 3, where the scope reaches x8. The number is compared rather than the
            // read-out text, whose single decimal could hide a small climb.
            float fov = 40f - notch * (40f - 3f) / 6f;
            float m = GameSceneController.Magnification(notch > 0, fov, 40f, 3f);
            Assert.True(m > last, $"notch {notch}: {m} after {last}");
            last = m;
        }
        Assert.Equal(8f, last, 3);
    }

    [Fact]
    public void Dragging_the_slider_applies_it_and_zoom_off_returns_to_the_top()
    {
        using var s = Started();
        var hud = s.Hud;
        s.Hub.setZoomXValueInstance!.zoomXValue = 6f;
        // Assigning value, unlike SetValueWithoutNotify, runs the slider's change handler, so no
        // call to ZoomFOVSlider is needed here.
        hud.fovSlider!.value = hud.fovSlider.minValue;
        Assert.Equal("X4.0", hud.SliderText!.text);
        Assert.True(s.Hub.inputContol!.zoomHold);
        hud.ZoomOff();
        Assert.Equal(hud.fovSlider.maxValue, hud.fovSlider.value);
        Assert.Equal(0f, hud.ZoomStep);
        Assert.False(s.Hub.inputContol.zoomHold);
    }

    [Fact]
    public void A_slider_without_range_leaves_the_zoom_off_instead_of_dividing_by_zero()
    {
        using var s = Started();
        var hud = s.Hud;
        // With minimum and maximum both 30 the step would be a division by 30 - 30. The expected
        // result is the unzoomed state plus a log entry that names the range.
        hud.fovSlider!.minValue = 30f;
        hud.fovSlider.maxValue = 30f;
        hud.ZoomFOVSlider();
        Assert.Equal("X1.0", hud.SliderText!.text);
        Assert.False(s.Hub.inputContol!.zoomHold);
        Assert.True(s.T.Log.Contains("Zoom slider range"));
    }

    [Fact]
    public void First_zoom_of_a_new_player_swaps_the_slider_hint_for_the_fire_hint()
    {
        using var s = MissionScene.Load(firstPlay: true);
        s.Briefed();
        var hud = s.Hud;
        Assert.True(hud.sliderText!.activeSelf);
        Assert.False(hud.fireText!.activeSelf);
        // Five degrees below the top is a small move, yet enough to count as the first zoom and
        // exchange the hints.
        hud.fovSlider!.value = hud.fovSlider.maxValue - 5f;
        Assert.False(hud.sliderText.activeSelf);
        Assert.True(hud.fireText.activeSelf);
        Assert.True(hud.fireBtn!.activeSelf);
    }

    [Fact]
    public void Tagging_pulls_the_zoom_in_until_the_tag_goes()
    {
        using var s = Started();
        var hud = s.Hud;
        float start = hud.fovSlider!.value;
        // The creep runs only while the zoom is held, so the hold comes before the tag. The start
        // value was read before this call, so the check below also requires that pressing zoom
        // leaves the slider's value where it was.
        s.Hub.inputContol!.Zoom(true);
        hud.ShowTagging(true);
        Assert.True(hud.taggedObject!.activeSelf);
        Assert.True(GameSceneController.CanQuillShoot);
        s.Seconds(1f);
        // The creep is 1.5 degrees per second. Rounding to one decimal leaves room for a frame
        // more or less.
        Assert.Equal(start - 1.5f, hud.fovSlider.value, 1);
        hud.ShowTagging(false);
        // Clearing the tag stops the creep but does not give back the degrees already gained; the
        // value stays at the one held here.
        float held = hud.fovSlider.value;
        s.Seconds(0.5f);
        Assert.Equal(held, hud.fovSlider.value);
        Assert.False(hud.taggedObject.activeSelf);
        Assert.False(GameSceneController.CanQuillShoot);
    }

    [Fact]
    public void Releasing_the_zoom_stops_the_tag_creep_although_the_tag_stays()
    {
        using var s = Started();
        var hud = s.Hud;
        var input = s.Hub.inputContol!;
        input.Zoom(true);
        hud.ShowTagging(true);
        s.Seconds(0.5f);
        // Released with the crosshair on scenery: the tag holds, the view must not go on creeping in.
        input.Zoom(false);
        // One frame lets the release take effect before the value is sampled. A creep still
        // running would then move it by 3 degrees in the 2 seconds that follow.
        s.Frames(1);
        float held = hud.fovSlider!.value;
        s.Seconds(2f);
        Assert.Equal(held, hud.fovSlider.value);
        Assert.False(input.zoomHold);
        Assert.True(hud.taggedObject!.activeSelf);
    }

    [Fact]
    public void Tagging_at_the_strongest_zoom_zooms_no_further()
    {
        using var s = Started();
        var hud = s.Hud;
        // Assigning the minimum also holds the zoom through the change handler, so the creep has
        // its hold and its tag and is stopped by the end of the range alone.
        hud.fovSlider!.value = hud.fovSlider.minValue;
        hud.ShowTagging(true);
        s.Frames(5);
        Assert.Equal(hud.fovSlider.minValue, hud.fovSlider.value);
        // The tag itself stays until it is cleared.
        Assert.True(hud.taggedObject!.activeSelf);
    }

    [Fact]
    public void Zoom_button_holds_the_zoom_and_sets_the_strongest_zoom()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        var slider = s.Hud.fovSlider!;
        // Moved away from the scope's own field first, so the equality below can come only from
        // Zoom(true) writing zoomXValue into the slider's minimum.
        slider.minValue = 30f;
        input.Zoom(true);
        Assert.True(input.zoomHold);
        Assert.Equal(s.Hub.setZoomXValueInstance!.zoomXValue, slider.minValue);
        input.Zoom(false);
        Assert.False(input.zoomHold);
    }

    [Fact]
    public void Scope_overlay_comes_up_after_0_15_s_and_a_second_request_takes_it_down_a_frame_later()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        var rifle = new GameObject("Rifle");
        input.SetScope(rifle);
        // Cleared by hand so that the later true is known to come from the overlay opening, which
        // also hides the rifle model.
        s.Hub.cameraHandler!.isBobbing = false;

        input.ShowScope(true);
        s.Seconds(0.1f);
        Assert.False(input.canvasScope!.activeSelf);
        s.Seconds(0.06f);
        Assert.True(input.canvasScope.activeSelf);
        Assert.False(rifle.activeSelf);
        Assert.True(s.Hub.cameraHandler.isBobbing);

        // ShowScope(true) acts as a toggle once the overlay is up. The closing waits for the next
        // frame, so the picture is still there right after the call.
        input.ShowScope(true);
        Assert.True(input.canvasScope.activeSelf);
        s.Frames(1);
        Assert.False(input.canvasScope.activeSelf);
        Assert.True(rifle.activeSelf);
    }

    [Fact]
    public void Releasing_the_zoom_before_the_overlay_is_up_keeps_it_down()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        input.SetScope(new GameObject("Rifle"));
        input.ShowScope(true);
        // 0.05 s is inside the 0.15 s delay, so the release has to cancel a pending opening. The
        // 0.3 s wait below runs well past the moment it would have appeared.
        s.Seconds(0.05f);
        input.ShowScope(false);
        s.Seconds(0.3f);
        Assert.False(input.canvasScope!.activeSelf);
    }

    [Fact]
    public void Scope_requests_without_a_rifle_model_do_nothing()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // SniperScope is the model the overlay hides and brings back; without it the request must
        // be dropped before the delay, not fail when the delay ends.
        input.SniperScope = null;
        input.ShowScope(true);
        s.Seconds(0.3f);
        Assert.False(input.canvasScope!.activeSelf);
    }

    [Fact]
    public void Scope_overlay_shows_only_the_picture_of_the_current_scope()
    {
        using var s = Started();
        var group = s.Hub.inputContol!.scopeGroup!;
        int current = StatsManager.Instance!.CurrentScopeId;
        // A picture's child index in scopeGroup is its scope id, so the order of the children
        // matters.
        for (int i = 0; i < group.childCount; i++) Assert.Equal(i == current, group.GetChild(i).gameObject.activeSelf);
        s.Hub.inputContol.SelectScopePicture(2);
        for (int i = 0; i < group.childCount; i++) Assert.Equal(i == 2, group.GetChild(i).gameObject.activeSelf);
    }

    [Fact]
    public void Dragging_the_aim_area_turns_the_view_by_each_frames_movement_without_a_first_jump()
    {
        using var s = Started();
        var aim = s.Hub.uiaim!;
        var look = SceneObject.FindObjectOfType<SmoothMouseLook>()!;
        var before = look.rotationX;
        var seen = new List<Vector2>();
        // 100 by -50 pixels over 10 frames is (10, -5) per frame. DragAt returns how many frames
        // to step for the drag to play out. A first frame that measured from a stale pointer
        // position would show as a far larger X, which the 10.01 limit catches with a little room
        // for rounding.
        int frames = UiQuery.DragAt(new Vector2(640f, 420f), new Vector2(100f, -50f), frames: 10);
        for (int i = 0; i < frames; i++)
        {
            s.Frames(1);
            seen.Add(aim.deltaOfPointer);
        }
        Assert.Contains(new Vector2(10f, -5f), seen);
        Assert.DoesNotContain(seen, d => d.X > 10.01f);
        Assert.False(aim.canMouseLook);
        // The look permission ends with the drag, but the last movement is cleared one frame
        // later; without that the view would go on turning.
        s.Frames(1);
        Assert.Equal(Vector2.Zero, aim.deltaOfPointer);
        Assert.True(look.rotationX > before);
    }

    [Fact]
    public void A_drag_after_a_look_lock_drops_the_lock_first()
    {
        using var s = Started();
        var look = SceneObject.FindObjectOfType<SmoothMouseLook>()!;
        look.LockOn(new GameObject("Target").transform);
        int frames = UiQuery.DragAt(new Vector2(640f, 420f), new Vector2(60f, 0f), frames: 6);
        // The extra frame lets the end of the drag be handled before the lock is read.
        s.Frames(frames + 1);
        Assert.Null(look.LockTarget);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void Changing_weapon_takes_the_scope_down_except_for_weapon_5(int weapon, bool stays)
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        input.SetScope(new GameObject("Rifle"));
        input.ShowScope(true);
        // 0.2 s is past the 0.15 s delay, so the overlay is up before the weapon changes; the
        // frame after ChangeWeapon gives the closing time to happen.
        s.Seconds(0.2f);
        input.ChangeWeapon(weapon);
        s.Frames(1);
        Assert.Equal(stays, input.canvasScope!.activeSelf);
    }

    [Fact]
    public void Camera_sway_drifts_the_camera_vertically_only_while_on()
    {
        using var s = Started();
        var sway = s.Hub.cameraHandler!;
        var start = sway.transform.localPosition;
        // The sway is off in these frames, so any drift here would spoil the start position that
        // the later heights are measured against.
        s.Frames(10);
        Assert.Equal(start, sway.transform.localPosition);
        sway.isBobbing = true;
        var heights = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            heights.Add(sway.transform.localPosition.Y);
            Assert.Equal(start.X, sway.transform.localPosition.X);
        }
        Assert.True(heights.Max() > start.Y);
        // The drift turns back within one sine period (35 frames at 0.18 rad per frame).
        Assert.True(heights[^1] < heights.Max());
    }
}
