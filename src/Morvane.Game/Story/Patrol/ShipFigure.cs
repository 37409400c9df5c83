using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Turns a <see cref="ShipEnemy"/>'s animation parameters into what its <see cref="HumanFigure"/> does: walk or
/// run at the agent's real speed, the shooter's stance ("State_ID"), the hostage taker's ("Hostage_ID"), the
/// idle poses ("Idle_ID": 1 holds the briefcase, 2 talks, 3 sits in the car), a cigarette to the mouth while
/// "isSmoking", the hand-over of the briefcase, the climb out of the car, the gun drawn and fired at the player
/// once alerted (crouched for a croucher), a flinch on "Hit_1" and the fall on "Death". Each shot flies as a
/// visible tracer along the enemy's ray, so a player sees where the fire comes from.
/// </summary>
public sealed class ShipFigure : Behaviour
{
    public ShipEnemy? enemy;
    public FigureAnimator? figure;
    public HumanFigure? body;
    /// <summary>The other half of a hand-over or a talk.</summary>
    public ShipEnemy? partner;
    /// <summary>Seated until the climb out (a driver or passenger).</summary>
    public bool seated;
    /// <summary>The cigarette in the right hand of a smoker; its tip glows.</summary>
    public GameObject? cigarette;
    public GameObject? puff;

    public const float ExitStep = 1.3f, ExitStart = 0.7f, ExitSeconds = 1.6f;
    public const float TracerSpeed = 420f, TracerLength = 7f;

    static readonly int Hit1State = Animator.StringToHash("Hit_1"), ExitState = Animator.StringToHash(ShipEnemies.ExitCarState),
        GiveState = Animator.StringToHash(ShipEnemies.GiveState), TakeState = Animator.StringToHash(ShipEnemies.TakeState);

    Animator? anim;
    bool dead, wasHit, facedPartner, exiting, drawn;
    float smokeWeight, giveWeight, exitClock, puffClock = -1f;
    Vector3 exitFrom, exitTo;
    readonly Tracer[] tracers = new Tracer[3];
    int nextTracer;

    struct Tracer
    {
        public LineRenderer line;
        public Vector3 from, dir;
        public float travelled, length;
    }

    public bool IsSeated => seated && !exiting;

    protected override void Start()
    {
        enemy ??= GetComponent<ShipEnemy>();
        figure ??= GetComponent<FigureAnimator>();
        body ??= GetComponent<HumanFigure>();
        anim = GetComponent<Animator>();
        if (enemy != null)
        {
            enemy.Fired += OnFired;
            figure!.fireInterval = MathF.Max(0.05f, enemy.fireRate);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var t in tracers) if (t.line != null) Destroy(t.line.gameObject);
        if (glow != null) Destroy(glow);
    }

    /// <summary>Seconds the glow at the muzzle lasts: longer than the one-frame flash, so a shot is seen from afar.</summary>
    public const float GlowSeconds = 0.07f;
    GameObject? glow;
    float glowLeft;

    /// <summary>Sizes that keep a far shot readable: at least this many metres per metre of distance to the camera.</summary>
    static float Readable(Vector3 at, float least, float perMetre)
    {
        var cam = Camera.main;
        if (cam == null) return least;
        float d = Vector3.Distance(cam.transform.position, at);
        // Through the scope the view narrows; the size follows the field of view so the flash does not balloon.
        float fov = Math.Clamp(cam.fieldOfView, 1f, 90f) / 60f;
        return MathF.Max(least, d * perMetre * fov);
    }

    void ShowGlow(Vector3 at)
    {
        if (glow == null)
        {
            glow = PatrolProps.Glow(name + " shot glow");
        }
        glow.transform.position = at;
        glow.transform.localScale = new Vector3(Readable(at, 0.12f, 0.006f));
        glow.SetActive(true);
        glowLeft = GlowSeconds;
    }

    void OnFired(Vector3 from, Vector3 end)
    {
        ShowGlow(from);
        ref var t = ref tracers[nextTracer];
        nextTracer = (nextTracer + 1) % tracers.Length;
        if (t.line == null)
        {
            var go = new GameObject(name + " tracer");
            t.line = go.AddComponent<LineRenderer>();
            t.line.positionCount = 2;
            t.line.startWidth = 0.035f;
            t.line.endWidth = 0.015f;
            t.line.startColor = Color.Hex("#fff4b0");
            t.line.endColor = Color.Hex("#ffb347");
            t.line.sharedMaterial = TracerMaterial;
        }
        var d = end - from;
        t.length = d.Length();
        if (t.length < 0.5f) { t.line.gameObject.SetActive(false); return; }
        t.from = from;
        t.dir = d / t.length;
        t.travelled = 0f;
        t.line.gameObject.SetActive(true);
        PlaceTracer(ref t);
    }

    static readonly StaticSlot<Material?> tracerMaterial = new();
    static Material TracerMaterial => tracerMaterial.Value ??= new Material(Color.white, ShaderKind.Unlit, "Patrol tracer");

    static void PlaceTracer(ref Tracer t)
    {
        float head = MathF.Min(t.travelled + TracerLength, t.length);
        var a = t.from + t.dir * t.travelled;
        t.line.SetPosition(0, a);
        t.line.SetPosition(1, t.from + t.dir * head);
        float w = Readable(a, 0.035f, 0.0015f);
        t.line.startWidth = w;
        t.line.endWidth = w * 0.45f;
    }

    void StepTracers(float dt)
    {
        for (int i = 0; i < tracers.Length; i++)
        {
            ref var t = ref tracers[i];
            if (t.line == null || !t.line.gameObject.activeSelf) continue;
            t.travelled += TracerSpeed * dt;
            if (t.travelled >= t.length) { t.line.gameObject.SetActive(false); continue; }
            PlaceTracer(ref t);
        }
    }

    protected override void Update()
    {
        StepTracers(Time.deltaTime);
        if (glow != null && glowLeft > 0f)
        {
            glowLeft -= Time.deltaTime;
            if (glowLeft <= 0f) glow.SetActive(false);
        }
        var e = enemy;
        if (e == null || figure == null) return;
        if (e.Dead)
        {
            if (!dead)
            {
                dead = true;
                figure.Die(e.PlayerTaregt != null ? e.PlayerTaregt.position : GameController.Instance.Player()?.transform.position);
            }
            return;
        }
        if (anim == null || !anim.enabled) return;
        int state = anim.GetCurrentAnimatorStateInfo(0).shortNameHash;
        bool hit = state == Hit1State;
        if (hit && !wasHit) figure.Flinch();
        wasHit = hit;
        if (!exiting && state == ExitState) BeginExit();
        if (!facedPartner && partner != null && e.breifCase is ShipEnemy.BreifCaseType.Talking or ShipEnemy.BreifCaseType.Giver or ShipEnemy.BreifCaseType.Receiver)
        {
            facedPartner = true;
            var to = MathX.Flat(partner.transform.position - transform.position);
            if (to.LengthSquared() > 1e-4f) transform.rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
        if (e.Alerted) DrawGun();
        figure.motion = Choose(e);
        figure.aimPitch = AimPitch(e);
    }

    void BeginExit()
    {
        exiting = true;
        exitClock = 0f;
        exitFrom = transform.position;
        var side = -transform.right;
        exitTo = exitFrom + side * ExitStep;
        // Out of the car, standing on the ground beside it.
        exitTo.Y = 0f;
        if (Physics.Raycast(exitTo + new Vector3(0, 50f, 0), -Vector3.UnitY, out var g, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && !g.transform!.IsChildOf(transform))
            exitTo.Y = g.point.Y;
        else exitTo.Y = exitFrom.Y - 0.5f;
    }

    /// <summary>Brings a slung gun round to the hands.</summary>
    void DrawGun()
    {
        if (body == null || drawn) return;
        drawn = true;
        var hand = body.Socket(FigureSocket.WeaponHand);
        Draw(body.Socket(FigureSocket.WeaponCarry), hand);
        if (body[Joint.Pelvis].Find(ShipEnemies.Holster) is { } holster) Draw(holster, hand);
    }

    static void Draw(Transform from, Transform hand)
    {
        for (int i = from.childCount - 1; i >= 0; i--)
        {
            var g = from.GetChild(i);
            if (!g.gameObject.activeSelf) continue;
            g.SetParent(hand, worldPositionStays: false);
            g.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            g.SetSiblingIndex(ShipEnemies.WeaponOrder(g.name));
        }
    }

    FigureMotion Choose(ShipEnemy e)
    {
        var a = anim!;
        if (exiting)
        {
            if (exitClock < ExitStart) return FigureMotion.Sit;
            if (exitClock < ExitStart + ExitSeconds) return FigureMotion.Walk;
        }
        else if (seated) return FigureMotion.Sit;
        if (e.canFire && e.Alerted)
            return e.AlertMotions == ShipEnemy.AlertBehaviour.CROUCHER ? FigureMotion.Crouch : FigureMotion.Fire;
        bool moving = figure!.Speed > 0.3f || (e.Agent != null && e.Agent.isActiveAndEnabled && e.Agent.velocity.LengthSquared() > 0.04f);
        if (moving) return a.GetBool(ShipEnemy.IsRunId) ? FigureMotion.Run : FigureMotion.Walk;
        if (e.Alerted) return e.AlertMotions == ShipEnemy.AlertBehaviour.CROUCHER ? FigureMotion.Crouch : FigureMotion.Aim;
        if (a.GetBool(ShipEnemy.ShootAlertId))
            return MathX.RoundToInt(a.GetFloat(ShipEnemy.StateIdId)) switch { 1 => FigureMotion.Crouch, 2 => FigureMotion.LieProne, _ => FigureMotion.Aim };
        if (a.GetBool(ShipEnemy.IsHostageId))
            return MathX.RoundToInt(a.GetFloat(ShipEnemy.HostageIdId)) == 1 ? FigureMotion.Crouch : FigureMotion.Aim;
        if (!a.GetBool(ShipEnemy.IsWalkId))
        {
            switch (MathX.RoundToInt(a.GetFloat(ShipEnemy.IdleIdId)))
            {
                case 2: return FigureMotion.Talk;
                case 3: return FigureMotion.Sit;
            }
        }
        return FigureMotion.Idle;
    }

    float AimPitch(ShipEnemy e)
    {
        var a = anim!;
        // A hostage taker holds his pistol down on the captive kneeling before him.
        if (!e.Alerted && a.GetBool(ShipEnemy.IsHostageId)) return -35f;
        var p = e.PlayerTaregt;
        if (p == null || !e.Alerted) return 0f;
        var to = p.position + new Vector3(0, 1.5f, 0) - transform.position - new Vector3(0, 1.45f, 0);
        float flat = MathX.Flat(to).Length();
        return flat > 1e-3f ? MathF.Atan2(to.Y, flat) * MathX.Rad2Deg : 0f;
    }

    protected override void LateUpdate()
    {
        var e = enemy;
        var f = body;
        if (e == null || f == null || figure == null || dead || figure.IsFalling) return;
        float dt = Time.deltaTime;
        if (anim == null || !anim.enabled || dt <= 0f) return;
        if (exiting) StepExit(dt);

        // The cigarette: up to the mouth while smoking, down at the side between puffs.
        bool smoking = anim.GetBool(ShipEnemy.IsSmokingId) && anim.GetLayerWeight(1) > 0.5f;
        smokeWeight = MathX.MoveTowards(smokeWeight, smoking ? 1f : 0f, dt * 2.5f);
        if (smokeWeight > 0.01f)
        {
            var head = f[Joint.Head];
            // The wrist stops below and before the mouth, so the fingers with the cigarette reach the lips.
            var mouth = head.TransformPoint(new Vector3(0.03f, -0.06f, 0.2f));
            var chest = f[Joint.Chest];
            FigureAnimator.Reach(f, Joint.ShoulderR, mouth, Vector3.Normalize(-chest.up + chest.right), smokeWeight);
        }
        if (!smoking && smokeWeight > 0.9f) puffClock = 0f;
        if (puff != null) StepPuff(f, dt);

        // The hand-over: both reach to the middle between them at chest height.
        int s = anim.GetCurrentAnimatorStateInfo(0).shortNameHash;
        bool giving = s == GiveState, taking = s == TakeState;
        giveWeight = MathX.MoveTowards(giveWeight, giving || taking ? 1f : 0f, dt * 3f);
        if (giveWeight > 0.01f)
        {
            var mid = partner != null ? (transform.position + partner.transform.position) * 0.5f : transform.position + transform.forward * 0.5f;
            mid.Y = transform.position.Y + 1.1f;
            var chest = f[Joint.Chest];
            var shoulder = giving ? Joint.ShoulderL : Joint.ShoulderR;
            var pole = -chest.up + (giving ? -chest.right : chest.right);
            FigureAnimator.Reach(f, shoulder, mid, Vector3.Normalize(pole), giveWeight);
        }
    }

    void StepExit(float dt)
    {
        exitClock += dt;
        float k = MathX.SmoothStep(0f, 1f, (exitClock - ExitStart) / ExitSeconds);
        if (exitClock >= ExitStart && AgentOff) transform.position = Vector3.Lerp(exitFrom, exitTo, k);
        if (exitClock > ExitStart + ExitSeconds + 3f) { exiting = false; seated = false; }
    }

    bool AgentOff => enemy?.Agent == null || !enemy.Agent.enabled;

    void StepPuff(HumanFigure f, float dt)
    {
        if (puffClock < 0f) { puff!.SetActive(false); return; }
        puffClock += dt;
        if (puffClock > 1.6f) { puffClock = -1f; puff!.SetActive(false); return; }
        puff!.SetActive(true);
        var mouth = f[Joint.Head].TransformPoint(new Vector3(0, 0.04f, 0.2f));
        puff.transform.position = mouth + new Vector3(0, puffClock * 0.35f, 0) + transform.forward * (puffClock * 0.2f);
        puff.transform.localScale = new Vector3(0.6f + puffClock * 1.2f);
    }
}
