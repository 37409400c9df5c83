using System.Numerics;
using System.Runtime.CompilerServices;

namespace Morvane;

/// <summary>One Euler angle triple (degrees, local X pitch, Y yaw, Z roll) per <see cref="Joint"/>.</summary>
[InlineArray(HumanFigure.JointCount)]
public struct JointAngles
{
    Vector3 first;
}

/// <summary>
/// A whole-body pose as joint angles. Conventions at rest (limbs hanging along -Y, facing +Z): a negative X
/// swings a thigh or upper arm forward and bends an elbow; a positive X bends a knee back, tips the spine or
/// head forward and points the toes; a positive Y turns to the right; a shoulder's Z lifts the arm sideways
/// (negative for the left, positive for the right). Besides the joints: the pelvis offset, the whole body's
/// pitch about the feet (a figure lying down), and how the weapon is held.
/// </summary>
public struct FigurePose
{
    public JointAngles angles;
    /// <summary>Added to the pelvis's rest position (a crouch lowers it).</summary>
    public Vector3 pelvisOffset;
    /// <summary>Whole body pitched about the feet, degrees (90 lies face down, -90 on the back), and lifted.</summary>
    public float bodyPitch, bodyLift;
    /// <summary>0 weapon at the low ready, 1 at the shoulder.</summary>
    public float aim;
    /// <summary>Weapon carried across the chest while running.</summary>
    public float port;
    /// <summary>How much the hands hold the weapon (else the arms follow their angles).</summary>
    public float grip;
    /// <summary>Right hand raised to the ear (a phone call).</summary>
    public float phone;
    /// <summary>Recoil of the last shot, 1 at the shot.</summary>
    public float kick;

    public Vector3 this[Joint j]
    {
        readonly get => angles[(int)j];
        set => angles[(int)j] = value;
    }

    /// <summary>Linear blend of every value; <paramref name="t"/> 0 gives <paramref name="a"/>.</summary>
    public static FigurePose Mix(in FigurePose a, in FigurePose b, float t)
    {
        var r = new FigurePose();
        for (int i = 0; i < HumanFigure.JointCount; i++) r.angles[i] = Vector3.Lerp(a.angles[i], b.angles[i], t);
        r.pelvisOffset = Vector3.Lerp(a.pelvisOffset, b.pelvisOffset, t);
        r.bodyPitch = a.bodyPitch + (b.bodyPitch - a.bodyPitch) * t;
        r.bodyLift = a.bodyLift + (b.bodyLift - a.bodyLift) * t;
        r.aim = a.aim + (b.aim - a.aim) * t;
        r.port = a.port + (b.port - a.port) * t;
        r.grip = a.grip + (b.grip - a.grip) * t;
        r.phone = a.phone + (b.phone - a.phone) * t;
        r.kick = a.kick + (b.kick - a.kick) * t;
        return r;
    }
}
