/*
 * Checks how the first-person look turns pointer movement into yaw and pitch, and how limits,
 * locks, zoom and the level act on those angles. The cases build a bare look through the Look
 * helper, feed it with setMouseData and run a frame, since input is turned into angles when a
 * frame runs. SetLimits, CamInitialPosition and allowAim are checked directly after the call, with
 * no frame between. The last case uses the full kit fixture instead, because there the level has
 * to reach the rig's own look.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.FirstPerson;

/// <summary>
/// With the helper's sensitivities, one pixel is worth 0.2 degrees sideways (0.1 × 2) and 0.3
/// degrees up or down (0.1 × 3). The expected angles in the cases that use the helper follow from
/// these two factors, so changing a sensitivity there changes the numbers below.
/// </summary>
public class LookTests
{
    /// <summary>A look under the touch rule (desktop aim off), as these cases describe it.</summary>
    static SmoothMouseLook Look(GameTestWorld w, float minX = -360, float maxX = 360, float minY = -60, float maxY = 60)
    {
        // The flag is static and may hold a value from another test, so it is set again for each
        // look built here.
        Settings.desktopAim = false;
        var root = new GameObject("Player");
        var head = new GameObject("Head", root.transform);
        var look = head.AddComponent<SmoothMouseLook>();
        // Without smoothing the whole movement lands in one frame, which lets the cases compare
        // exact angles after a single step.
        look.smoothing = 0f;
        look.sensitivityX = 2f;
        look.sensitivityY = 3f;
        look.SetLimits(minX, maxX, minY, maxY);
        w.Frames(1);
        return look;
    }

    /// <summary>
    /// At time scale 0.3, 50 pixels give 50 × 0.2 × 0.3 = 3 degrees and 40 pixels give 40 × 0.3 ×
    /// 0.3 = 3.6. The large movements overshoot on purpose: 1000 pixels would be 200 degrees and
    /// stop at the 45 limit. Time scale 0 must leave the view still, as in a paused game.
    /// </summary>
    [Theory]
    // pointer movement (pixels) of one frame, time scale, limits -> angles after that frame
    [InlineData(50f, 0f, 1f, 90f, 30f, 10f, 0f)]
    [InlineData(0f, 40f, 1f, 90f, 30f, 0f, 12f)]
    [InlineData(-50f, -20f, 1f, 90f, 30f, -10f, -6f)]
    [InlineData(50f, 40f, 0.3f, 90f, 30f, 3f, 3.6f)]
    [InlineData(50f, 40f, 0f, 90f, 30f, 0f, 0f)]
    [InlineData(1000f, 0f, 1f, 45f, 30f, 45f, 0f)]
    [InlineData(-1000f, 0f, 1f, 45f, 30f, -45f, 0f)]
    [InlineData(0f, 500f, 1f, 45f, 20f, 0f, 20f)]
    [InlineData(0f, -500f, 1f, 45f, 20f, 0f, -20f)]
    public void One_frame_of_input_turns_by_a_tenth_times_sensitivity_and_time_scale_within_limits(
        float dx, float dy, float timeScale, float limitX, float limitY, float expectX, float expectY)
    {
        using var w = new GameTestWorld();
        var look = Look(w, -limitX, limitX, -limitY, limitY);
        Time.timeScale = timeScale;
        look.setMouseData(new Vector2(dx, dy));
        w.Frames(1);
        Assert.Equal(expectX, look.rotationX, 3);
        Assert.Equal(expectY, look.rotationY, 3);
        // The input is used once: a frame without new movement does not turn further.
        w.Frames(1);
        Assert.Equal(expectX, look.rotationX, 3);
        Assert.Equal(expectY, look.rotationY, 3);
    }

    [Fact]
    public void Positive_angles_turn_right_and_look_down()
    {
        using var w = new GameTestWorld();
        var look = Look(w);
        // 150 pixels are 30 degrees, and the sine of 30 is 0.5, so the 0.4 bound leaves room for
        // rounding but not for a wrong sign. The 100 pixels of tilt below also make 30 degrees.
        look.setMouseData(new Vector2(150f, 0f));
        w.Frames(1);
        Assert.True(look.transform.forward.X > 0.4f, $"turned to {look.transform.forward}");
        look.CamInitialPosition();
        look.setMouseData(new Vector2(0f, 100f));
        w.Frames(1);
        Assert.True(look.transform.forward.Y < -0.4f, $"tilted to {look.transform.forward}");
    }

    [Fact]
    public void Limits_that_shrink_pull_the_angles_inside_and_recentre_stays_inside_one_sided_limits()
    {
        using var w = new GameTestWorld();
        var look = Look(w);
        look.rotationX = 80f;
        look.rotationY = -40f;
        // The angles are clamped inside SetLimits itself: 80 becomes 30 and -40 becomes -10 before
        // any frame runs.
        look.SetLimits(-30f, 30f, -10f, 25f);
        Assert.Equal(30f, look.rotationX);
        Assert.Equal(-10f, look.rotationY);
        // Zero lies outside both of these ranges, so recentring has to settle on the nearest
        // allowed angle, 10 and 5, instead of zero.
        look.SetLimits(10f, 50f, 5f, 25f);
        look.CamInitialPosition();
        Assert.Equal(10f, look.rotationX);
        Assert.Equal(5f, look.rotationY);
    }

    [Fact]
    public void Free_turning_folds_past_a_full_circle()
    {
        using var w = new GameTestWorld();
        var look = Look(w);
        // 355 plus 20 degrees makes 375, which must fold to 15. A plain clamp at the helper's
        // default limit would stop at 360 instead.
        look.rotationX = 355f;
        look.setMouseData(new Vector2(100f, 0f));
        w.Frames(1);
        Assert.Equal(15f, look.rotationX, 3);
    }

    [Fact]
    public void Looking_disabled_ignores_input_until_enabled()
    {
        using var w = new GameTestWorld();
        var look = Look(w);
        look.allowAim(false);
        look.setMouseData(new Vector2(100f, 100f));
        w.Frames(1);
        Assert.Equal(0f, look.rotationX);
        Assert.Equal(0f, look.rotationY);
        // Exactly 20 degrees after this shows that the movement sent while looking was disabled
        // was dropped and not saved up.
        look.allowAim(true);
        look.setMouseData(new Vector2(100f, 0f));
        w.Frames(1);
        Assert.Equal(20f, look.rotationX, 3);
    }

    [Fact]
    public void A_lock_follows_its_target_and_enabling_the_look_drops_it_and_recentres()
    {
        using var w = new GameTestWorld();
        var look = Look(w);
        var target = new GameObject("Target");
        // Equal offsets to the right and ahead put the target at a yaw of 45 degrees.
        target.transform.position = look.transform.position + new Vector3(10f, 0f, 10f);
        look.LockOn(target.transform);
        // If the lock let input through, this movement would swing the view 100 degrees to the
        // left.
        look.setMouseData(new Vector2(-500f, 0f));
        w.Frames(1);
        Assert.Equal(45f, look.rotationX, 2);
        Assert.Same(target.transform, look.LockTarget);

        look.allowAim(true);
        Assert.Null(look.LockTarget);
        Assert.Equal(0f, look.rotationX);
        Assert.Equal(0f, look.rotationY);
        // Ten degrees counted from the centre shows that input works again and that nothing of the
        // 45 degree lock angle remains.
        look.setMouseData(new Vector2(50f, 0f));
        w.Frames(1);
        Assert.Equal(10f, look.rotationX, 3);
    }

    [Fact]
    public void Enabling_without_a_lock_keeps_the_view_where_it_is()
    {
        using var w = new GameTestWorld();
        var look = Look(w);
        look.setMouseData(new Vector2(100f, 50f));
        w.Frames(1);
        // The counterpart of the lock case: recentring belongs to dropping a lock, so with no lock
        // held the 20 and 15 degrees must survive.
        look.allowAim(true);
        Assert.Equal(20f, look.rotationX, 3);
        Assert.Equal(15f, look.rotationY, 3);
    }

    /// <summary>
    /// A field of view of 60 gives the full 20 degrees for 100 pixels. Narrower views scale by fov
    /// / 60, so 15 gives 20 × 15 / 60 = 5 and 6 gives 2.
    /// </summary>
    [Theory]
    [InlineData(60f, 20f)]
    [InlineData(15f, 5f)]
    [InlineData(6f, 2f)]
    public void Zoomed_view_turns_slower_in_proportion_to_the_field_of_view(float fov, float expectX)
    {
        using var w = new GameTestWorld();
        var look = Look(w);
        var cam = look.gameObject.AddComponent<Camera>();
        cam.fieldOfView = fov;
        look.viewCamera = cam;
        look.setMouseData(new Vector2(100f, 0f));
        w.Frames(1);
        Assert.Equal(expectX, look.rotationX, 3);
    }

    [Fact]
    public void The_level_sets_the_limits_and_recentres_the_rig_look()
    {
        using var f = new KitFixture();
        var levelGo = new GameObject("Level");
        // The object stays inactive while the limits are filled in, so the level already has them
        // when it is switched on.
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<LevelContol>();
        level.negX = -25; level.posX = 35; level.negY = -8; level.posY = 22;
        // 50 lies beyond the new right limit of 35. Ending at 0 and not at 35 therefore proves a
        // recentring, not just a clamp.
        f.Rig.Look.rotationX = 50f;
        levelGo.SetActive(true);
        f.W.Frames(2);
        var look = f.Rig.Look;
        Assert.Equal((-25f, 35f, -8f, 22f), (look.minimumX, look.maximumX, look.minimumY, look.maximumY));
        Assert.Equal(0f, look.rotationX);
    }
}
