using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Points a roamer's head at <see cref="lookObj"/> and puts its right hand on <see cref="rightHandObj"/>, on
/// top of the pose its figure shows this frame. The head turns within what a neck does (70° either way,
/// 40° up, 50° down); the hand reaches as far as the arm does and never behind the back. With
/// <see cref="isSpineIk"/> the chest turns a quarter of the way with the look.
/// </summary>
public sealed class IKControl : Behaviour
{
    public const float MaxYaw = 70f, MaxUp = 40f, MaxDown = 50f;
    /// <summary>How far behind the chest (m) the hand target may lie.</summary>
    public const float MaxBehind = 0.05f;

    public Animator? anim;
    public bool ikActive = true;
    public bool isSpineIk;
    public Transform? rightHandObj;
    public Transform? lookObj;
    public Transform? chest;

    HumanFigure? body;
    FigureAnimator? figure;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        body = GetComponent<HumanFigure>();
        figure = GetComponent<FigureAnimator>();
        if (body != null) chest ??= body[Joint.Chest];
    }

    // After the figure's own LateUpdate has posed the joints this frame.
    protected override void LateUpdate()
    {
        if (!ikActive || body == null) return;
        if (anim != null && !anim.enabled) return;
        if (figure != null && figure.IsFalling) return;
        Apply();
    }

    /// <summary>Moves the joints toward the targets now (the frame's pose already applied).</summary>
    public void Apply()
    {
        if (body == null) return;
        if (lookObj != null)
        {
            if (isSpineIk && chest != null) TurnChest(lookObj.position);
            LookAt(body, lookObj.position);
        }
        if (rightHandObj != null) ReachRight(body, rightHandObj);
    }

    void TurnChest(Vector3 target)
    {
        var spine = chest!.parent;
        if (spine == null) return;
        var local = Vector3.Transform(target - chest.position, Quaternion.Inverse(spine.rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        chest.localRotation = MathX.FromEuler(0, Math.Clamp(yaw, -MaxYaw, MaxYaw) * 0.25f, 0);
    }

    /// <summary>The head's local angles (pitch down positive, yaw right positive) that look at a point, clamped.</summary>
    public static Vector2 HeadAngles(HumanFigure f, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(f);
        var head = f[Joint.Head];
        var neck = f[Joint.Neck];
        var eye = head.TransformPoint(new Vector3(0, 0.12f, 0.08f));
        var local = Vector3.Transform(target - eye, Quaternion.Inverse(neck.rotation));
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        float yaw = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Atan2(local.Y, flat) * MathX.Rad2Deg;
        return new Vector2(Math.Clamp(pitch, -MaxUp, MaxDown), Math.Clamp(yaw, -MaxYaw, MaxYaw));
    }

    static void LookAt(HumanFigure f, Vector3 target)
    {
        var a = HeadAngles(f, target);
        f[Joint.Head].localRotation = MathX.FromEuler(a.X, a.Y, 0);
    }

    /// <summary>Where the right hand goes for a target: never behind the chest, at most the arm's length from the shoulder.</summary>
    public static Vector3 HandPoint(HumanFigure f, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(f);
        var chestT = f[Joint.Chest];
        var local = chestT.InverseTransformPoint(target);
        if (local.Z < -MaxBehind) local.Z = -MaxBehind;
        var p = chestT.TransformPoint(local);
        var shoulder = f[Joint.ShoulderR].position;
        float reach = (f.upperArm + f.forearm) * 0.999f;
        var d = p - shoulder;
        return d.Length() > reach ? shoulder + Vector3.Normalize(d) * reach : p;
    }

    static void ReachRight(HumanFigure f, Transform target)
    {
        var chestT = f[Joint.Chest];
        var p = HandPoint(f, target.position);
        var pole = Vector3.Normalize(-chestT.up + chestT.right * 0.8f - chestT.forward * 0.3f);
        FigureAnimator.Reach(f, Joint.ShoulderR, p, pole, 1f);
        // The hand takes the target's turn, about its own hanging axis; a shown weapon stays in it.
        f[Joint.WristR].rotation = target.rotation * MathX.FromEuler(-90f, 0, 0);
        if (f.ShownWeapon is { } weapon && weapon.parent == f.Socket(FigureSocket.WeaponHand))
            weapon.parent.SetPositionAndRotation(f.Socket(FigureSocket.HandR).position, target.rotation);
    }
}
