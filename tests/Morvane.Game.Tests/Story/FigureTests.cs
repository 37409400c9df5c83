/*
 * Checks the posed human figure: its proportions, how it holds weapons, how it walks, fires, falls
 * and carries gear. All but the walking test build their figure through Make, at the origin with
 * zero yaw, so +Z is ahead of it and -X is its left. Where a pose is needed, Hold steps the
 * animator by hand and the test then reads joints, sockets and the gun in world space. The walking
 * test moves the object and runs whole world frames instead. xUnit creates the class anew for each
 * case, so no figure or world carries over between cases.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class FigureTests : IDisposable
{
    readonly GameTestWorld w = new();
    public void Dispose() => w.World.Dispose();

    /// <summary>
    /// A null outfit falls back to Guard. The figure and its animator sit on the same object, so
    /// posing through the second shows at once in the joints of the first.
    /// </summary>
    static (HumanFigure figure, FigureAnimator anim) Make(FigureWeapon weapon = FigureWeapon.Rifle, FigureOutfit? outfit = null)
    {
        var go = FigureBuilder.Create("Figure", outfit ?? FigureOutfit.Guard, Vector3.Zero, 0f, weapon);
        return (go.GetComponent<HumanFigure>()!, go.GetComponent<FigureAnimator>()!);
    }

    /// <summary>
    /// Sets the motion once and steps the animator in fixed slices until the time is used up, which
    /// gives the blend into the pose time to finish. Only this animator advances; the world's own
    /// frames do not run here.
    /// </summary>
    static void Hold(FigureAnimator anim, FigureMotion motion, float seconds = 1f)
    {
        anim.motion = motion;
        for (float t = 0; t < seconds; t += GameTestWorld.Dt) anim.Step(GameTestWorld.Dt);
    }

    [Fact]
    public void Standing_figure_has_human_proportions()
    {
        var (f, anim) = Make(FigureWeapon.None);
        Hold(anim, FigureMotion.Idle);
        float top = f.HeadTop.Y;
        Assert.InRange(top, 1.72f, 1.88f);
        // Hands hang to mid-thigh, the shoulders are a quarter of the height apart.
        float hand = f.Socket(FigureSocket.HandR).position.Y;
        Assert.InRange(hand, 0.68f, 0.88f);
        // Measured between the joints and divided by the head height, so the check is on shape,
        // not size: a figure 1.8 m tall needs its shoulders 0.32 to 0.47 m apart.
        float shoulders = Vector3.Distance(f[Joint.ShoulderL].position, f[Joint.ShoulderR].position);
        Assert.InRange(shoulders / top, 0.18f, 0.26f);
        foreach (var foot in new[] { Joint.AnkleL, Joint.AnkleR }) Assert.InRange(f[foot].position.Y, 0.03f, 0.12f);
    }

    [Theory]
    [InlineData(FigureWeapon.Rifle)]
    [InlineData(FigureWeapon.Sniper)]
    [InlineData(FigureWeapon.Pistol)]
    public void Aiming_points_the_weapon_ahead_at_eye_height_with_both_hands_on_it(FigureWeapon weapon)
    {
        var (f, anim) = Make(weapon);
        Hold(anim, FigureMotion.Aim);
        var gun = f.ShownWeapon!;
        var muzzle = FigureWeapons.MuzzleOf(gun).position;
        Assert.True(muzzle.Z > 0.4f, $"muzzle {muzzle}");
        // The figure faces +Z, so the Z part of the unit forward vector is the cosine of the
        // aiming error; 0.9 lets the barrel stray about 26 degrees.
        Assert.InRange(Vector3.Normalize(gun.forward).Z, 0.9f, 1f);
        Assert.InRange(muzzle.Y, 1.35f, 1.7f);
        // The gun's own origin is its grip, so the right wrist is compared with gun.position
        // directly, while the left wrist needs the named fore-grip child.
        Assert.True(Vector3.Distance(f[Joint.WristR].position, gun.position) < 0.03f, $"right hand {f[Joint.WristR].position} on the grip {gun.position}");
        var fore = gun.Find(FigureWeapons.ForeGrip)!.position;
        Assert.True(Vector3.Distance(f[Joint.WristL].position, fore) < 0.03f, "left hand on the fore-end");
    }

    [Fact]
    public void Low_ready_holds_the_rifle_across_the_body_muzzle_down_to_the_left()
    {
        var (f, anim) = Make(FigureWeapon.Rifle);
        Hold(anim, FigureMotion.Idle);
        var gun = f.ShownWeapon!;
        var muzzle = FigureWeapons.MuzzleOf(gun).position;
        Assert.True(muzzle.Y < gun.position.Y, "muzzle below the grip");
        // With the figure facing +Z its left is -X, so a smaller X than the grip means the barrel
        // crosses the body to the left.
        Assert.True(muzzle.X < gun.position.X, "muzzle toward the left side");
        Assert.True(muzzle.Z > 0.1f, "in front of the body");
    }

    [Theory]
    [InlineData(FigureMotion.Crouch, 0.45f, 1.35f)]
    [InlineData(FigureMotion.Sit, 0.3f, 1.45f)]
    [InlineData(FigureMotion.SitGround, 0.05f, 1.1f)]
    [InlineData(FigureMotion.LieProne, 0.0f, 0.75f)]
    [InlineData(FigureMotion.LieBack, 0.0f, 0.5f)]
    [InlineData(FigureMotion.HandsUp, 1.7f, 1.95f)]
    public void Low_and_raised_poses_bring_the_highest_point_where_they_should(FigureMotion motion, float min, float max)
    {
        var (f, anim) = Make(FigureWeapon.None);
        Hold(anim, motion, 1.5f);
        // The wrists count along with the head because in HandsUp they may be the highest point;
        // in the low poses this also catches an arm left sticking up.
        float top = MathF.Max(f.HeadTop.Y, MathF.Max(f[Joint.WristL].position.Y, f[Joint.WristR].position.Y));
        Assert.InRange(top, min, max);
        // Each joint is checked, since a pose can have the right height and still push a knee or
        // elbow through the floor. The 0.15 m allows for joints that dip slightly below zero.
        foreach (var j in Enum.GetValues<Joint>()) Assert.True(f[j].position.Y > -0.15f, $"{j} under the ground in {motion}");
    }

    [Theory]
    [InlineData(1.3f, FigureMotion.Walk)]
    [InlineData(4f, FigureMotion.Run)]
    public void Steps_follow_the_real_speed_and_alternate_the_legs(float speed, FigureMotion motion)
    {
        var go = FigureBuilder.Create("Walker", FigureOutfit.Poacher, Vector3.Zero, 0f, FigureWeapon.Rifle);
        var f = go.GetComponent<HumanFigure>()!;
        var anim = go.GetComponent<FigureAnimator>()!;
        anim.motion = motion;
        float minDiff = 0, maxDiff = 0;
        for (int i = 0; i < 120; i++)
        {
            // No speed is handed to the animator: the object is moved by speed times the frame
            // length, and the animator has to arrive at that speed itself.
            go.transform.position += new Vector3(0, 0, speed * GameTestWorld.Dt);
            w.Frames(1);
            float d = f[Joint.AnkleL].position.Z - f[Joint.AnkleR].position.Z;
            // The first 31 frames are left out while the gait starts up. Both extremes begin at 0,
            // so the later check passes only if the left ankle has been over 0.2 m ahead and also
            // over 0.2 m behind.
            if (i > 30) { minDiff = MathF.Min(minDiff, d); maxDiff = MathF.Max(maxDiff, d); }
        }
        Assert.InRange(anim.Speed, speed * 0.9f, speed * 1.1f);
        // Each foot takes its turn in front.
        Assert.True(maxDiff > 0.2f && minDiff < -0.2f, $"feet apart {minDiff}..{maxDiff}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void A_killed_figure_falls_away_from_the_shooter_and_lies_still(float shooterBearing)
    {
        var (f, anim) = Make(FigureWeapon.Rifle);
        // Turns the bearing into a point 100 m away on the ground plane: 0 gives (0, 0, 100), 90
        // gives (100, 0, 0) and 200 gives about (-34, 0, -94).
        var from = new Vector3(MathF.Sin(shooterBearing * MathX.Deg2Rad), 0, MathF.Cos(shooterBearing * MathX.Deg2Rad)) * 100f;
        anim.Die(from);
        for (int i = 0; i < 240; i++) anim.Step(GameTestWorld.Dt);
        Assert.Equal(1f, anim.FallProgress);
        var head = f.HeadTop;
        Assert.InRange(head.Y, -0.1f, 0.45f);
        // The head lands on the side away from the shot.
        Assert.True(Vector3.Dot(MathX.Flat(head), MathX.Flat(from)) < 0, $"head {head}, shooter {from}");
        var before = head;
        for (int i = 0; i < 60; i++) anim.Step(GameTestWorld.Dt);
        Assert.True(Vector3.Distance(before, f.HeadTop) < 0.02f, "still after settling");
    }

    [Fact]
    public void Firing_raises_one_shot_per_interval_and_none_when_aiming()
    {
        var (_, anim) = Make(FigureWeapon.Rifle);
        int shots = 0;
        // Subscribed before the aiming phase, so a shot raised while only aiming would be counted
        // too.
        anim.Fired += () => shots++;
        Hold(anim, FigureMotion.Aim, 1f);
        Assert.Equal(0, shots);
        anim.fireInterval = 0.25f;
        // Shots fall at 0, 0.25, 0.5, 0.75 and 1.0 s. Stopping at 1.1 s leaves room on both sides
        // for rounding in the steps, as the sixth would come at 1.25 s.
        Hold(anim, FigureMotion.Fire, 1.1f);
        Assert.Equal(5, shots); // at once, then every 0.25 s
    }

    [Fact]
    public void Sockets_carry_gear_with_their_joint()
    {
        var (f, anim) = Make(FigureWeapon.None);
        var mask = new GameObject("Gas mask");
        f.Attach(FigureSocket.Mask, mask);
        Hold(anim, FigureMotion.Idle);
        // A copy of the position, taken before the crouch moves the mask's transform.
        var standing = mask.transform.position;
        Hold(anim, FigureMotion.Crouch, 1.5f);
        Assert.True(standing.Y - mask.transform.position.Y > 0.3f, "the mask goes down with the head");
        Assert.Same(f.Socket(FigureSocket.Mask), mask.transform.parent);
    }

    [Fact]
    public void Four_weapons_wait_in_the_hand_in_order_and_one_shows()
    {
        var (f, _) = Make(FigureWeapon.Rocket);
        var hand = f.Socket(FigureSocket.WeaponHand);
        // The weapons are all children of the hand socket whichever one is shown, so code that
        // goes by child index depends on this order.
        Assert.Equal(["Pistol", "Rifle", "Rocket", "Sniper"], hand.Cast<Transform>().Select(t => t.name));
        Assert.Equal("Rocket", f.ShownWeapon!.name);
        f.ShowWeapon(FigureWeapon.None);
        Assert.Null(f.ShownWeapon);
    }
}
