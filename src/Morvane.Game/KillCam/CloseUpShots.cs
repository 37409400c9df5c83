using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Poses the bullet camera. While its animation controller's "State" is not 2 the camera rides behind the
/// bullet with a slight drift; at 2 (the close-up) it plays one of <see cref="Shots"/>, picked by the "ActionId"
/// parameter modulo their number, around the point the bullet is about to enter. The shot runs on real time,
/// so it keeps its pace whatever the slow motion does.
/// </summary>
public sealed class CloseUpShots : Behaviour
{
    /// <summary>
    /// A camera move around the entry point: angles in degrees from the line back to the shooter (yaw turns
    /// towards the bullet's right, pitch lifts), distances in target sizes, field of view from start to end.
    /// </summary>
    public readonly record struct Shot(string Name, float Yaw0, float Yaw1, float Pitch0, float Pitch1, float Radius0, float Radius1, float Fov0, float Fov1);

    public static readonly Shot[] Shots =
    [
        new("Side sweep", 78f, 28f, 6f, 3f, 1.05f, 0.72f, 50f, 42f),
        new("Drop in", -12f, -38f, 52f, 20f, 1.1f, 0.8f, 46f, 40f),
        new("Low arc", -72f, -40f, 2f, 10f, 0.85f, 1.0f, 48f, 44f),
        new("Push in", 24f, 10f, 14f, 6f, 1.7f, 0.6f, 44f, 36f),
    ];

    public const string FollowState = "Follow";
    public const string CloseUpState = "CloseUp";
    /// <summary>Real seconds one close-up move takes.</summary>
    public const float ShotSeconds = 1.6f;
    /// <summary>The "target size" of an explosive: the close-up keeps clear of the fireball.</summary>
    public const float ExplosiveSize = 7f;

    public Animator? animator;
    public Camera? view;

    Vector3 restPosition;
    Quaternion restRotation = Quaternion.Identity;
    float restFov = 55f;
    bool inCloseUp;
    Vector3 entry, shotDir, right;
    float size = 1f;
    float started;
    int shot;

    static GameController Hub => GameController.Instance;

    /// <summary>The close-up move being played, or -1 while the camera follows the bullet.</summary>
    public int CurrentShot => inCloseUp ? shot : -1;

    /// <summary>An animation controller with the parameters the bullet sets and a follow and a close-up state.</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Bullet camera");
        c.AddInt("State");
        c.AddFloat("ActionId");
        var sm = c.baseStateMachine;
        var follow = sm.AddState(FollowState, 1f, loop: true);
        var close = sm.AddState(CloseUpState, ShotSeconds, loop: false);
        sm.defaultState = follow;
        sm.AddAnyStateTransition(close).When("State", AnimatorConditionMode.Equals, BulletTravel.CloseUpState);
        close.AddTransition(follow).When("State", AnimatorConditionMode.NotEqual, BulletTravel.CloseUpState);
        return c;
    }

    protected override void Awake()
    {
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
        view ??= GetComponent<Camera>();
        animator ??= GetComponent<Animator>();
        if (view != null) restFov = view.fieldOfView;
    }

    protected override void LateUpdate()
    {
        var travel = BulletTravel.Shown;
        int state = animator != null ? animator.GetInteger(BulletTravel.StateId) : 0;
        if (state != BulletTravel.CloseUpState || travel == null)
        {
            if (inCloseUp) Rest();
            Follow();
            return;
        }
        if (!inCloseUp) Begin(travel);
        float u = Progress();
        float e = MathX.SmoothStep(0f, 1f, u);
        var s = Shots[shot];
        float yaw = MathX.LerpUnclamped(s.Yaw0, s.Yaw1, e) * MathX.Deg2Rad;
        float pitch = MathX.LerpUnclamped(s.Pitch0, s.Pitch1, e) * MathX.Deg2Rad;
        float radius = MathX.LerpUnclamped(s.Radius0, s.Radius1, e) * size;
        var dir = (-shotDir * MathF.Cos(yaw) + right * MathF.Sin(yaw)) * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch);
        var pos = entry + dir * radius;
        // The eye starts on the arriving bullet and settles on the wound.
        var look = Vector3.Lerp(travel.HasHit ? entry : travel.transform.position, entry, 0.35f + 0.5f * e);
        transform.position = pos;
        transform.rotation = MathX.LookRotation(look - pos, Vector3.UnitY);
        if (view != null) view.fieldOfView = MathX.Lerp(s.Fov0, s.Fov1, e);
    }

    void Begin(BulletTravel travel)
    {
        inCloseUp = true;
        entry = travel.HitPoint;
        shotDir = travel.transform.forward;
        shotDir.Y *= 0.3f;
        shotDir = shotDir.LengthSquared() > 1e-6f ? Vector3.Normalize(shotDir) : Vector3.UnitZ;
        right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, shotDir));
        size = TargetSize(travel);
        int id = animator != null ? (int)MathF.Round(animator.GetFloat(BulletTravel.ActionIdParam)) : Hub.ActionId;
        shot = BulletTravel.ActionIndexOf(id, Shots.Length);
        started = Time.unscaledTime;
    }

    float Progress()
    {
        if (animator != null)
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(CloseUpState)) return Math.Clamp(info.normalizedTime, 0f, 1f);
        }
        return Math.Clamp((Time.unscaledTime - started) / ShotSeconds, 0f, 1f);
    }

    /// <summary>About the target's half length: the shots keep their framing on a fox and on a bison.</summary>
    static float TargetSize(BulletTravel travel)
    {
        var owner = travel.Target;
        // A blast is watched from a few metres off, not from inside the fireball.
        if (owner == null) return travel.HitZone != null && travel.HitZone.GetComponent<IExplosive>() != null ? ExplosiveSize : 1f;
        Bounds? all = null;
        foreach (var c in owner.GetComponentsInChildren<Collider>())
            all = all is { } b ? b.Encapsulate(c.bounds) : c.bounds;
        if (all is not { } box) return 1f;
        var e = box.extents;
        return Math.Clamp(MathF.Max(e.X, MathF.Max(e.Y, e.Z)) * 1.15f, 0.45f, 3f);
    }

    void Rest()
    {
        inCloseUp = false;
        transform.localPosition = restPosition;
        transform.localRotation = restRotation;
        if (view != null) view.fieldOfView = restFov;
    }

    void Follow()
    {
        // A slow roll and a little float behind the bullet, so the ride feels like flight.
        float t = Time.unscaledTime;
        transform.localPosition = restPosition + new Vector3(MathF.Sin(t * 1.7f) * 0.003f, MathF.Sin(t * 1.1f) * 0.002f, 0f);
        transform.localRotation = restRotation * MathX.FromEuler(0f, 0f, MathF.Sin(t * 0.9f) * 3f);
    }
}
