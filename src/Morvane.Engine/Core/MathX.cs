/*
 * Supplies stateless helpers for rotations, angles and interpolation on top of System.Numerics.
 * Angles are in degrees at the public surface and are converted to radians inside. Wrap360 is the
 * base of the angle helpers: WrapAngle builds on it, and DeltaAngle and LerpAngle on that, to take
 * the shorter way round.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>Math helpers in the engine's convention (degrees, Y up, +Z forward).</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees: Z (roll) first, then X (pitch), then Y (yaw).</summary>
    public static Quaternion FromEuler(Vector3 deg) => Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);
    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees in [0, 360) that <see cref="FromEuler(Vector3)"/> turns back into the rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The turned axes hold all the angles: forward gives pitch and yaw, and the heights of
        // right and up give roll.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        // A positive pitch tips forward downwards: 30 degrees gives f.Y = -0.5, hence the minus
        // sign. The clamp stops rounding past 1 from making Asin return NaN.
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        // Within about 0.8 degrees of straight up or down, yaw and roll turn about the same axis
        // and f.X and f.Z are too small to use. Roll is set to 0 and yaw takes the whole turn,
        // read from the right axis.
        if (MathF.Abs(f.Y) > 0.9999f)
        {
            roll = 0;
            yaw = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float a)
    {
        a %= 360f;
        // The remainder keeps the sign of its input, so -30 stays -30 and becomes 330 here.
        if (a < 0) a += 360f;
        // Snaps values a hair under a full turn to 0, so rounding noise around zero does not show
        // up as 360.
        if (a >= 359.9995f) a = 0;
        return a;
    }

    /// <summary>Angle in (-180, 180].</summary>
    public static float WrapAngle(float a)
    {
        a = Wrap360(a);
        // 270 becomes -90, while exactly 180 stays 180.
        return a > 180f ? a - 360f : a;
    }

    /// <summary>
    /// Builds a rotation that takes +Z to forward, with +Y as near to up as possible. Up need not
    /// be perpendicular to forward, since y is recomputed from the other two axes.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        // When up is parallel to forward the cross product vanishes, so another reference axis is
        // used: Y normally, X when forward is itself nearly vertical.
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // System.Numerics multiplies row vectors, so the rows are the images of X, Y and Z.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Shortest rotation from one direction to the other. Lengths don't matter, but neither may be
    /// zero.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite directions any perpendicular axis gives a valid half turn; UnitY steps
            // in when the direction lies along X.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The vector part has length sin(angle) and w is 1 + cos(angle), which normalises to the
        // half-angle form without trigonometry.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negation are the same rotation, so the sign is dropped and the
        // result lies in 0 to 180. The cap keeps Acos from returning NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = AngleBetween(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        // With 90 degrees to go and a limit of 30, this slerps by one third.
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Lands exactly on the target instead of overshooting, and avoids dividing by a length
        // near zero.
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Position of v between a and b: 15 between 10 and 20 gives 0.5. An empty range gives 0 rather
    /// than a division by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    public static float SmoothStep(float a, float b, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return a + (b - a) * t; }

    /// <summary>
    /// From 350 to 10 the raw difference of -340 wraps to +20, the short way round.
    /// </summary>
    public static float DeltaAngle(float current, float target) => WrapAngle(target - current);
    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Critically damped spring towards the target. The caller must keep velocity between calls,
    /// one variable per smoothed value. With dt = 0 both value and velocity stay unchanged.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x that stays between 0 and 1 for any positive step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>Rounds halves to even, as the platform's float rounding does.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
