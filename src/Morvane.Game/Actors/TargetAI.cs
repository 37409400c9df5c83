using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A route point of the championship rival: how long it aims, crouches and searches here, whether it fires,
/// and where it goes next.
/// </summary>
public sealed class TargetAI : Behaviour
{
    /// <summary>Longest time a designer may set for one of the four waits.</summary>
    public const float MaxSeconds = 30f;

    /// <summary>Seconds aiming on arrival.</summary>
    public float WaitTime = 3f;
    /// <summary>Seconds crouching; 0 skips the crouch.</summary>
    public float crouchTime = 3f;
    public float searchTime = 3f;
    /// <summary>Seconds aiming before the shot.</summary>
    public float ShootTime = 1f;
    public bool IsFire;
    public TargetAI? nextPoint;

    /// <summary>A wait kept inside 0..<see cref="MaxSeconds"/>; a broken value waits nothing rather than forever.</summary>
    public static float Bounded(float seconds) => float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, MaxSeconds) : 0f;
}
