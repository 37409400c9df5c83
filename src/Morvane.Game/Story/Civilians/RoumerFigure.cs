using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Turns a roamer's animation parameters into what its figure does: walking or running at its real speed,
/// kneeling bound, sitting, lying, police on guard, a killer's pistol raised at the victim, a victim's hands
/// going up. The "Free" trigger (its captor died) plays the freeing: the hostage gets up, and a moment later
/// runs (<see cref="RoumerWalk.DoRunRoumer"/>).
/// </summary>
public sealed class RoumerFigure : Behaviour
{
    /// <summary>Seconds a freed hostage takes to get up before it runs.</summary>
    public const float FreeingSeconds = 1.2f;

    public RoumerWalk? roamer;
    public FigureAnimator? figure;
    /// <summary>What an <see cref="RoumerType.Idle"/> roamer does: stand, talk or phone.</summary>
    public FigureMotion idleMotion = FigureMotion.Idle;
    /// <summary>Turn rate toward the victim while aiming, degrees per second.</summary>
    public float turnRate = 240f;

    Animator? anim;
    bool sitting, lying, freed;
    float freeing = -1f;

    public bool IsFreed => freed;

    protected override void Start()
    {
        roamer ??= GetComponent<RoumerWalk>();
        figure ??= GetComponent<FigureAnimator>();
        anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (roamer == null || figure == null || anim == null || roamer.IsDead || !anim.enabled) return;
        if (anim.GetBool(RoumerWalk.IsSittingId)) { sitting = true; anim.ResetTrigger(RoumerWalk.IsSittingId); }
        if (anim.GetBool(RoumerWalk.LyingId)) { lying = true; anim.ResetTrigger(RoumerWalk.LyingId); }
        if (anim.GetBool(RoumerWalk.FreeId))
        {
            anim.ResetTrigger(RoumerWalk.FreeId);
            if (!freed && anim.GetBool(RoumerWalk.IsHostageId))
            {
                freed = true;
                freeing = FreeingSeconds;
                anim.SetBool(RoumerWalk.IsHostageId, false);
            }
        }
        if (freeing >= 0f)
        {
            freeing -= Time.deltaTime;
            if (freeing < 0f) roamer.DoRunRoumer();
        }
        figure.motion = Choose();
        if (figure.motion == FigureMotion.Aim) FaceVictim();
    }

    bool Moving
    {
        get
        {
            var agent = roamer!.Agent;
            return figure!.Speed > 0.3f || (agent != null && agent.isActiveAndEnabled && agent.hasPath && agent.velocity.LengthSquared() > 0.01f);
        }
    }

    /// <summary>The motion the parameters ask for now.</summary>
    public FigureMotion Choose()
    {
        var r = roamer!;
        var a = anim!;
        if (r.IsRescued) return sitting ? FigureMotion.SitHandsUp : FigureMotion.HandsUp;
        if (a.GetBool(RoumerWalk.IsAlertId) || a.GetBool(RoumerWalk.IsAlert2Id)) return FigureMotion.Aim;
        if (r.threatened) return sitting ? FigureMotion.SitHandsUp : r.R_Type == RoumerType.Hostage && !freed ? FigureMotion.KneelHandsUp : FigureMotion.HandsUp;
        if (freeing >= 0f) return FigureMotion.Idle;
        if (a.GetBool(RoumerWalk.IsRunId)) return Moving ? FigureMotion.Run : FigureMotion.Idle;
        if (a.GetBool(RoumerWalk.IsHostageId))
            return a.GetFloat(RoumerWalk.HostageIdId) switch
            {
                1f => FigureMotion.KneelHandsUp,
                2f => FigureMotion.SitGround,
                3f => FigureMotion.HandsUp,
                _ => FigureMotion.KneelTied,
            };
        if (a.GetBool(RoumerWalk.ShootAlertId)) return FigureMotion.Alert;
        if (sitting)
            return a.GetFloat(RoumerWalk.SittingIdId) switch
            {
                1f => FigureMotion.SitPhone,
                6f => FigureMotion.SitGround,
                8f => FigureMotion.SitHandsUp,
                _ => FigureMotion.SitBench,
            };
        if (lying) return a.GetFloat(RoumerWalk.LyingIdId) == 1f ? FigureMotion.LieProne : FigureMotion.LieBack;
        if (a.GetBool(RoumerWalk.IsWalkId)) return Moving ? FigureMotion.Walk : FigureMotion.Idle;
        return idleMotion;
    }

    // After the figure's pose: a drawn pistol is pointed one-handed at the victim, the arm straight out,
    // the other arm down. Through a scope at range that silhouette is what tells the killer from the crowd.
    protected override void LateUpdate()
    {
        if (roamer == null || figure == null || anim == null || roamer.IsDead || !anim.enabled || figure.motion != FigureMotion.Aim) return;
        var body = figure.figure;
        var victim = roamer.controler != null ? roamer.controler.Victim : null;
        if (body == null || victim == null || victim == roamer || victim.IsDestroyed || roamer.pistol is not { activeSelf: true } pistol) return;
        PointPistol(body, pistol.transform, victim.transform.position + new Vector3(0, 1.25f, 0));
    }

    /// <summary>Straightens the right arm toward <paramref name="target"/> with the pistol in its hand; the left arm hangs.</summary>
    public static void PointPistol(HumanFigure body, Transform pistol, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(pistol);
        var shoulder = body[Joint.ShoulderR].position;
        var to = target - shoulder;
        if (to.LengthSquared() < 0.01f) return;
        var dir = Vector3.Normalize(to);
        var chest = body[Joint.Chest];
        var hand = IKControl.HandPoint(body, shoulder + dir * (body.upperArm + body.forearm));
        FigureAnimator.Reach(body, Joint.ShoulderR, hand, Vector3.Normalize(-chest.up + chest.right * 0.5f), 1f);
        var aim = MathX.LookRotation(dir, Vector3.UnitY);
        body[Joint.WristR].rotation = aim * MathX.FromEuler(-90f, 0, 0);
        if (pistol.parent is { } socket) socket.SetPositionAndRotation(body.Socket(FigureSocket.HandR).position, aim);
        body[Joint.ShoulderL].localRotation = MathX.FromEuler(4f, 0, -8f);
        body[Joint.ElbowL].localRotation = MathX.FromEuler(-14f, 0, 0);
        body[Joint.WristL].localRotation = Quaternion.Identity;
    }

    void FaceVictim()
    {
        var victim = roamer!.controler != null ? roamer.controler.Victim : null;
        if (victim == null || victim == roamer || victim.IsDestroyed) return;
        var to = victim.transform.position + new Vector3(0, 1.1f, 0) - (transform.position + new Vector3(0, 1.45f, 0));
        var flat = MathX.Flat(to);
        if (flat.LengthSquared() < 1e-4f) return;
        if (!roamer.isLookAt)
        {
            var want = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            transform.rotation = MathX.RotateTowards(transform.rotation, want, turnRate * Time.deltaTime);
        }
        figure!.aimPitch = MathF.Atan2(to.Y, flat.Length()) * MathX.Rad2Deg;
    }
}
