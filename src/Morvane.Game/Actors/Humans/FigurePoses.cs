using System.Numerics;

namespace Morvane;

/// <summary>What a figure is doing; <see cref="FigureAnimator.motion"/> picks one and blends into it.</summary>
public enum FigureMotion
{
    Idle, Talk, PhoneCall, Walk, Run, Crouch, Aim, Fire, HandsUp, Sit, SitGround, LieProne, LieBack, Dead,
    KneelTied, KneelHandsUp, SitBench, SitPhone, SitHandsUp, Alert,
}

/// <summary>
/// The pose library: each motion as joint angles, a function of the clock (idle sways, talk gestures) or of
/// the step phase (walk, run: 0..1 per two steps). Weights on the weapon (aim, grip) ride along.
/// </summary>
public static class FigurePoses
{
    static Vector3 V(float x, float y = 0, float z = 0) => new(x, y, z);

    /// <summary>Relaxed standing with breathing and a slow shift of weight; arms hang a little out.</summary>
    public static FigurePose Stand(float clock)
    {
        var p = new FigurePose();
        float breathe = MathF.Sin(clock * 1.6f), shift = MathF.Sin(clock * 0.45f);
        p.pelvisOffset = V(0.015f * shift, -0.005f * MathF.Abs(shift));
        p[Joint.Pelvis] = V(0, 0, 2f * shift);
        p[Joint.Spine] = V(1f + 0.6f * breathe, 0, -1.5f * shift);
        p[Joint.Chest] = V(1.2f * breathe, 0, -0.5f * shift);
        p[Joint.Head] = V(-2f, 8f * MathF.Sin(clock * 0.31f), 0);
        p[Joint.ShoulderL] = V(2f, 0, -7f - 1.5f * breathe);
        p[Joint.ShoulderR] = V(2f, 0, 7f + 1.5f * breathe);
        p[Joint.ElbowL] = V(-12f); p[Joint.ElbowR] = V(-12f);
        p[Joint.HipL] = V(-1f, -4f, -3f - 2f * shift); p[Joint.HipR] = V(-1f, 4f, 3f - 2f * shift);
        p[Joint.KneeL] = V(3f + 3f * MathF.Max(0, shift)); p[Joint.KneeR] = V(3f + 3f * MathF.Max(0, -shift));
        p.grip = 1f;
        return p;
    }

    /// <summary>Standing, talking with the right hand, the left on the hip, the head nodding.</summary>
    public static FigurePose Talk(float clock)
    {
        var p = Stand(clock);
        p[Joint.ShoulderR] = V(-28f + 14f * MathF.Sin(clock * 2.1f), 0, 14f + 6f * MathF.Sin(clock * 1.3f));
        p[Joint.ElbowR] = V(-70f + 22f * MathF.Sin(clock * 2.9f), 0, 0);
        p[Joint.WristR] = V(-10f, 0, 20f * MathF.Sin(clock * 3.3f));
        p[Joint.ShoulderL] = V(10f, 0, -38f);
        p[Joint.ElbowL] = V(-85f, 0, 0);
        p[Joint.Head] = V(5f * MathF.Sin(clock * 2.6f), 12f * MathF.Sin(clock * 0.8f), 4f * MathF.Sin(clock * 1.1f));
        p.grip = 0f;
        return p;
    }

    /// <summary>Standing with the right hand at the ear, pacing the weight from foot to foot.</summary>
    public static FigurePose PhoneCall(float clock)
    {
        var p = Stand(clock * 1.4f);
        p[Joint.ShoulderL] = V(-10f, 0, -12f);
        p[Joint.ElbowL] = V(-95f, 0, 0);
        p[Joint.Head] = V(6f, 15f * MathF.Sin(clock * 0.5f), 10f);
        p.phone = 1f;
        p.grip = 0f;
        return p;
    }

    /// <summary>A walk at the step phase <paramref name="phase"/> (0..1 = two steps), <paramref name="stride"/> 0..1.</summary>
    public static FigurePose Walk(float phase, float stride, float clock)
    {
        var p = Stand(clock);
        float a = phase * MathF.Tau, s = MathF.Sin(a), c = MathF.Cos(a);
        float swing = 26f * stride;
        p.pelvisOffset = V(0.012f * s * stride, (0.025f * MathF.Abs(c) - 0.02f) * stride);
        p[Joint.Pelvis] = V(0, 6f * s * stride, -2.5f * c * stride);
        p[Joint.Spine] = V(3f, -3f * s * stride, 0);
        p[Joint.Chest] = V(1f, -5f * s * stride, 0);
        for (int i = 0; i < 2; i++)
        {
            float sd = i == 0 ? 1 : -1;
            float legS = s * sd;
            // The knee bends while the leg swings forward, the foot rolls off behind.
            float kneeFlex = MathF.Max(0, MathF.Sin(a + 1.2f) * sd) * 55f * stride + 6f * stride;
            p[i == 0 ? Joint.HipL : Joint.HipR] = V(-swing * legS - 4f * stride, 0, -sd * 2f);
            p[i == 0 ? Joint.KneeL : Joint.KneeR] = V(kneeFlex);
            p[i == 0 ? Joint.AnkleL : Joint.AnkleR] = V(-6f * legS * stride + 0.25f * kneeFlex - 6f);
            p[i == 0 ? Joint.ShoulderL : Joint.ShoulderR] = V(18f * legS * stride, 0, -sd * 6f);
            p[i == 0 ? Joint.ElbowL : Joint.ElbowR] = V(-18f - 10f * MathF.Max(0, -legS) * stride);
        }
        return p;
    }

    /// <summary>A run: leaning in, knees high, arms bent and pumping.</summary>
    public static FigurePose Run(float phase, float stride, float clock)
    {
        var p = Stand(clock);
        float a = phase * MathF.Tau, s = MathF.Sin(a), c = MathF.Cos(a);
        p.pelvisOffset = V(0, (0.06f * MathF.Abs(c) - 0.06f) * stride);
        p[Joint.Pelvis] = V(6f * stride, 9f * s * stride, 0);
        p[Joint.Spine] = V(8f * stride, -6f * s * stride, 0);
        p[Joint.Chest] = V(5f * stride, -8f * s * stride, 0);
        p[Joint.Head] = V(-10f * stride, 0, 0);
        for (int i = 0; i < 2; i++)
        {
            float sd = i == 0 ? 1 : -1;
            float legS = s * sd;
            float kneeFlex = MathF.Max(0, MathF.Sin(a + 1.0f) * sd) * 100f * stride + 15f * stride;
            p[i == 0 ? Joint.HipL : Joint.HipR] = V(-48f * legS * stride - 12f * stride, 0, -sd * 2f);
            p[i == 0 ? Joint.KneeL : Joint.KneeR] = V(kneeFlex);
            p[i == 0 ? Joint.AnkleL : Joint.AnkleR] = V(-10f * legS * stride + 0.2f * kneeFlex);
            p[i == 0 ? Joint.ShoulderL : Joint.ShoulderR] = V(40f * legS * stride, 0, -sd * 10f);
            p[i == 0 ? Joint.ElbowL : Joint.ElbowR] = V(-85f + 15f * legS * stride);
        }
        p.port = 1f;
        return p;
    }

    /// <summary>Kneeling on the right knee, the left foot forward, weapon at the ready.</summary>
    public static FigurePose Crouch(float clock)
    {
        var p = Stand(clock);
        p.pelvisOffset = V(0, -0.45f, -0.05f);
        p[Joint.Pelvis] = V(0, 10f, 0);
        p[Joint.Spine] = V(12f, -6f, 0);
        p[Joint.Chest] = V(6f, -4f, 0);
        p[Joint.Head] = V(-10f, 0, 0);
        p[Joint.HipL] = V(-82f, -8f, -6f); p[Joint.KneeL] = V(85f); p[Joint.AnkleL] = V(-5f);
        p[Joint.HipR] = V(8f, 8f, 4f); p[Joint.KneeR] = V(88f); p[Joint.AnkleR] = V(50f);
        p.aim = 0.4f;
        return p;
    }

    /// <summary>Feet apart, weapon at the shoulder, head down on the sights.</summary>
    public static FigurePose Aim(float clock)
    {
        // Bladed stance: the torso turns right so the left hand reaches the fore-end, the head turns back to the sights.
        var p = Stand(clock * 0.5f);
        p.pelvisOffset = V(0, -0.015f);
        p[Joint.Pelvis] = V(0, 15f, 0);
        p[Joint.Spine] = V(-2f, 10f, 0);
        p[Joint.Chest] = V(0.6f * MathF.Sin(clock * 1.6f), 14f, 0);
        p[Joint.Neck] = V(0, -15f, 0);
        p[Joint.Head] = V(10f, -20f, 14f);
        p[Joint.HipL] = V(-14f, -15f, -5f); p[Joint.KneeL] = V(10f); p[Joint.AnkleL] = V(-4f);
        p[Joint.HipR] = V(9f, -5f, 6f); p[Joint.KneeR] = V(6f); p[Joint.AnkleR] = V(3f);
        p.aim = 1f;
        return p;
    }

    /// <summary>Both hands up, open, elbows bent: a surrender or a hostage.</summary>
    public static FigurePose HandsUp(float clock)
    {
        var p = Stand(clock * 1.8f);
        p[Joint.ShoulderL] = V(-10f, 0, -150f); p[Joint.ElbowL] = V(-45f, 0, 0);
        p[Joint.ShoulderR] = V(-10f, 0, 150f); p[Joint.ElbowR] = V(-45f, 0, 0);
        p[Joint.Head] = V(10f, 6f * MathF.Sin(clock * 1.7f), 0);
        p.grip = 0f;
        return p;
    }

    /// <summary>Sitting on a seat about 0.48 m high (a driver, a pilot), hands forward at a wheel.</summary>
    public static FigurePose Sit(float clock)
    {
        var p = Stand(clock);
        p.pelvisOffset = V(0, -0.43f, -0.05f);
        p[Joint.Spine] = V(-8f, 0, 0); p[Joint.Chest] = V(2f, 0, 0);
        p[Joint.HipL] = V(-88f, -4f, -4f); p[Joint.KneeL] = V(85f);
        p[Joint.HipR] = V(-88f, 4f, 4f); p[Joint.KneeR] = V(85f);
        p[Joint.ShoulderL] = V(-45f, 0, -10f); p[Joint.ElbowL] = V(-45f);
        p[Joint.ShoulderR] = V(-45f, 0, 10f); p[Joint.ElbowR] = V(-45f);
        p.grip = 0f;
        return p;
    }

    /// <summary>Sitting on the ground, knees up, arms round them.</summary>
    public static FigurePose SitGround(float clock)
    {
        var p = Stand(clock);
        p.pelvisOffset = V(0, -0.8f, -0.1f);
        p[Joint.Spine] = V(18f, 0, 0); p[Joint.Chest] = V(10f, 0, 0); p[Joint.Head] = V(-12f, 0, 0);
        p[Joint.HipL] = V(-120f, -8f, -8f); p[Joint.KneeL] = V(140f);
        p[Joint.HipR] = V(-120f, 8f, 8f); p[Joint.KneeR] = V(140f);
        p[Joint.ShoulderL] = V(-55f, 0, -8f); p[Joint.ElbowL] = V(-60f);
        p[Joint.ShoulderR] = V(-55f, 0, 8f); p[Joint.ElbowR] = V(-60f);
        p.grip = 0f;
        return p;
    }

    /// <summary>Lying face down, propped on the elbows (a prone shooter, weapon forward).</summary>
    public static FigurePose LieProne(float clock)
    {
        var p = Stand(clock * 0.5f);
        p.bodyPitch = 84f; p.bodyLift = 0.14f;
        p[Joint.Spine] = V(-12f); p[Joint.Chest] = V(-10f); p[Joint.Head] = V(-45f);
        p[Joint.HipL] = V(0, -10f, -10f); p[Joint.HipR] = V(0, 10f, 10f);
        p[Joint.KneeL] = V(5f); p[Joint.KneeR] = V(15f);
        p[Joint.AnkleL] = V(60f); p[Joint.AnkleR] = V(60f);
        p.aim = 1f;
        return p;
    }

    /// <summary>Lying on the back, arms at the sides (the wounded, the resting).</summary>
    public static FigurePose LieBack(float clock)
    {
        var p = Stand(clock * 0.3f);
        p.bodyPitch = -88f; p.bodyLift = 0.13f;
        p[Joint.Head] = V(-8f, 20f, 0);
        p[Joint.ShoulderL] = V(0, 0, -25f); p[Joint.ShoulderR] = V(0, 0, 30f);
        p[Joint.ElbowL] = V(-20f); p[Joint.ElbowR] = V(-35f);
        p[Joint.KneeL] = V(12f); p[Joint.KneeR] = V(25f); p[Joint.HipR] = V(-15f, 0, 8f);
        p.grip = 0f;
        return p;
    }

    /// <summary>Kneeling on both knees, head bowed, wrists together behind the back (a bound hostage).</summary>
    public static FigurePose KneelTied(float clock)
    {
        var p = Stand(clock * 1.5f);
        Kneel(ref p);
        p[Joint.Head] = V(22f + 3f * MathF.Sin(clock * 0.9f), 8f * MathF.Sin(clock * 0.4f), 0);
        p[Joint.ShoulderL] = V(28f, 0, 12f); p[Joint.ElbowL] = V(-78f, 30f, 0); p[Joint.WristL] = V(0, 0, 20f);
        p[Joint.ShoulderR] = V(28f, 0, -12f); p[Joint.ElbowR] = V(-78f, -30f, 0); p[Joint.WristR] = V(0, 0, -20f);
        p.grip = 0f;
        return p;
    }

    /// <summary>Kneeling on both knees, hands clasped on the head.</summary>
    public static FigurePose KneelHandsUp(float clock)
    {
        var p = Stand(clock * 1.5f);
        Kneel(ref p);
        p[Joint.Head] = V(12f, 5f * MathF.Sin(clock * 0.7f), 0);
        p[Joint.ShoulderL] = V(-30f, 0, -135f); p[Joint.ElbowL] = V(-125f, 0, 0);
        p[Joint.ShoulderR] = V(-30f, 0, 135f); p[Joint.ElbowR] = V(-125f, 0, 0);
        p.grip = 0f;
        return p;
    }

    static void Kneel(ref FigurePose p)
    {
        // Thighs upright, shins flat on the ground behind: the pelvis drops by the shin's length.
        p.pelvisOffset = V(0, -0.4f, 0.02f);
        p[Joint.Pelvis] = V(0);
        p[Joint.Spine] = V(6f); p[Joint.Chest] = V(4f);
        p[Joint.HipL] = V(-6f, -4f, -4f); p[Joint.KneeL] = V(92f); p[Joint.AnkleL] = V(55f);
        p[Joint.HipR] = V(-6f, 4f, 4f); p[Joint.KneeR] = V(92f); p[Joint.AnkleR] = V(55f);
    }

    /// <summary>Sitting on a bench about 0.48 m high, hands resting on the thighs.</summary>
    public static FigurePose SitBench(float clock)
    {
        var p = Sit(clock);
        p[Joint.Spine] = V(-4f); p[Joint.Chest] = V(4f);
        p[Joint.Head] = V(4f, 14f * MathF.Sin(clock * 0.35f), 0);
        p[Joint.ShoulderL] = V(-32f, 0, -8f); p[Joint.ElbowL] = V(-42f);
        p[Joint.ShoulderR] = V(-32f, 0, 8f); p[Joint.ElbowR] = V(-42f);
        return p;
    }

    /// <summary>Sitting on a bench, the right hand at the ear on the phone.</summary>
    public static FigurePose SitPhone(float clock)
    {
        var p = SitBench(clock);
        p[Joint.Head] = V(6f, 10f * MathF.Sin(clock * 0.5f), 8f);
        p.phone = 1f;
        return p;
    }

    /// <summary>Sitting on a bench with both hands raised (disarmed).</summary>
    public static FigurePose SitHandsUp(float clock)
    {
        var p = SitBench(clock);
        p[Joint.ShoulderL] = V(-10f, 0, -150f); p[Joint.ElbowL] = V(-45f);
        p[Joint.ShoulderR] = V(-10f, 0, 150f); p[Joint.ElbowR] = V(-45f);
        p[Joint.Head] = V(8f, 0, 0);
        return p;
    }

    /// <summary>On guard: feet apart, knees soft, leaning in, the weapon held ready in front of the chest.</summary>
    public static FigurePose Alert(float clock)
    {
        var p = Stand(clock * 0.7f);
        p.pelvisOffset = V(0, -0.04f);
        p[Joint.Spine] = V(6f); p[Joint.Chest] = V(3f);
        p[Joint.Head] = V(-4f, 10f * MathF.Sin(clock * 0.6f), 0);
        p[Joint.HipL] = V(-12f, -8f, -7f); p[Joint.KneeL] = V(14f); p[Joint.AnkleL] = V(-3f);
        p[Joint.HipR] = V(6f, 8f, 7f); p[Joint.KneeR] = V(12f); p[Joint.AnkleR] = V(3f);
        p.aim = 0.45f;
        return p;
    }

    /// <summary>The pose a motion asks for now.</summary>
    public static FigurePose Of(FigureMotion m, float clock, float phase, float stride) => m switch
    {
        FigureMotion.Talk => Talk(clock),
        FigureMotion.PhoneCall => PhoneCall(clock),
        FigureMotion.Walk => Walk(phase, stride, clock),
        FigureMotion.Run => Run(phase, stride, clock),
        FigureMotion.Crouch => Crouch(clock),
        FigureMotion.Aim or FigureMotion.Fire => Aim(clock),
        FigureMotion.HandsUp => HandsUp(clock),
        FigureMotion.Sit => Sit(clock),
        FigureMotion.SitGround => SitGround(clock),
        FigureMotion.LieProne => LieProne(clock),
        FigureMotion.LieBack => LieBack(clock),
        FigureMotion.KneelTied => KneelTied(clock),
        FigureMotion.KneelHandsUp => KneelHandsUp(clock),
        FigureMotion.SitBench => SitBench(clock),
        FigureMotion.SitPhone => SitPhone(clock),
        FigureMotion.SitHandsUp => SitHandsUp(clock),
        FigureMotion.Alert => Alert(clock),
        _ => Stand(clock),
    };
}
