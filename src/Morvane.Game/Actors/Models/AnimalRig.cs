using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Poses a four-legged animal from its animator after every frame: breathing and grazing while it stands, a
/// walk, an escape trot and a gallop whose leg phase follows how fast the root really moves (so hooves do not
/// slide), the head thrown up on alert, and on death a fall onto its side. Feet are placed by two-bone reach,
/// front knees bending forward and hind hocks back. A disabled animator (bullet camera) freezes the pose.
/// </summary>
public sealed class AnimalRig : Behaviour
{
    public AnimalModel? model;
    public Animator? animator;

    /// <summary>Smoothed ground speed of the root, metres per second (read by tests and effects).</summary>
    public float speed;
    /// <summary>Gait phase, 0..1, advanced by distance walked.</summary>
    public float phase;
    /// <summary>How far the death fall went, 0..1.</summary>
    public float deathProgress;
    /// <summary>0 head up .. 1 head down grazing.</summary>
    public float graze;

    /// <summary>How much of each clip this frame's pose is made of (they sum to 1).</summary>
    public ClipWeights clips = new() { idle = 1 };

    Vector3 lastPosition;
    bool hasLast;
    TerrainCollider? ground;
    bool lookedForGround, lookedAtDeath;
    Quaternion tilt = Quaternion.Identity;
    float clock, grazeTimer, grazeTarget, lookYaw, lookYawTarget;
    uint rng;
    float rollSign = 1;

    // Leg order: front left, front right, hind left, hind right.
    static readonly float[] WalkOffsets = [0.25f, 0.75f, 0f, 0.5f];
    static readonly float[] TrotOffsets = [0f, 0.5f, 0.5f, 0f];
    static readonly float[] GallopOffsets = [0.62f, 0.5f, 0f, 0.12f];
    static readonly float[] Duty = [0.64f, 0.5f, 0.36f];

    struct RigPose
    {
        public float neck, neckYaw, tail, tailYaw, bob, pitch, roll, lift, breathe;
        public float walk, trot, gallop;
        public float legsStiff;
    }

    float Rand()
    {
        uint x = rng == 0 ? 0x9E3779B9u : rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    protected override void Start()
    {
        rng = (uint)(transform.position.X * 73856093f) ^ (uint)(transform.position.Z * 19349663f) ^ (uint)(model?.animalId ?? 1) * 83492791u;
        grazeTimer = 1f + Rand() * 3f;
        rollSign = Rand() < 0.5f ? -1f : 1f;
        clock = Rand() * 10f;
    }

    protected override void LateUpdate()
    {
        if (model == null || model.pose == null || model.body == null) return;
        float dt = Time.deltaTime;
        var p = transform.position;
        if (hasLast && dt > 0)
        {
            float v = MathX.Flat(p - lastPosition).Length() / dt;
            if (v < 40f) speed += (v - speed) * (1 - MathF.Exp(-dt * 10f));
        }
        lastPosition = p;
        hasLast = true;
        if (animator == null || !animator.isActiveAndEnabled || dt <= 0) return;
        clock += dt;
        Step(dt);
    }

    /// <summary>Computes and applies this frame's pose (LateUpdate calls it; tests may call it directly).</summary>
    public void Step(float dt)
    {
        if (model == null || animator == null) return;
        var s = model.Species;
        var lp = animator.GetLayerPose(0);
        UpdateGraze(dt, lp.stateName);
        float blend = animator.HasParameter(AnimalControllers.Blend) ? animator.GetFloat(AnimalControllers.Blend) : 0f;
        var pose = Evaluate(lp.stateName, lp.normalizedTime, lp.state?.length ?? 1f, blend, s);
        float moving = Math.Clamp(speed / MovingSpeed, 0f, 1f);
        var mix = ClipWeights.Of(lp.stateName, blend, graze, moving);
        if (lp.previousState != null && lp.blend < 1f)
        {
            pose = Mix(Evaluate(lp.previousStateName, lp.previousNormalizedTime, lp.previousState.length, blend, s), pose, lp.blend);
            mix = ClipWeights.Mix(ClipWeights.Of(lp.previousStateName, blend, graze, moving), mix, lp.blend);
        }
        clips = mix;
        AdvancePhase(dt, pose, s);
        FollowGround(dt, lp.stateName == AnimalControllers.DeathState);
        Apply(pose, s);
    }

    /// <summary>
    /// The run's dust event reaches every behaviour of the animal; the behaviour (<see cref="AnimalAI"/>) kicks
    /// the dust up. A model without one (a preview, a look-at scene) takes the event quietly here.
    /// </summary>
    public void PlayDustParticles() { }

    /// <summary>Ground speed, metres per second, from which a moving state's legs take their full gait.</summary>
    public const float MovingSpeed = 0.3f;

    /// <summary>Steepest ground the body leans with; steeper the legs take the rest.</summary>
    public const float MaxTilt = 28f;

    /// <summary>
    /// Leans the pose with the ground under the root, so feet meet a slope and a fallen body lies on it rather
    /// than poking into the hill. A dead body takes the slope fully, a living one eases into it.
    /// </summary>
    void FollowGround(float dt, bool dead)
    {
        // Looked up once, and once more at death (the ground may have been built after the animal).
        if (!lookedForGround || (dead && !lookedAtDeath && ground == null))
        {
            lookedAtDeath |= dead;
            lookedForGround = true;
            ground = FindObjectOfType<TerrainCollider>();
        }
        var target = Quaternion.Identity;
        var field = ground != null ? ground.heightField : null;
        if (field != null)
        {
            var p = transform.position - ground!.transform.position;
            var worldNormal = field.SampleNormal(p.X, p.Z);
            var local = Vector3.Transform(worldNormal, Quaternion.Inverse(transform.rotation));
            target = TiltTo(local, MaxTilt);
        }
        tilt = Quaternion.Slerp(tilt, target, 1f - MathF.Exp(-dt * (dead ? 10f : 5f)));
    }

    /// <summary>The rotation taking up onto <paramref name="normal"/>, limited to <paramref name="maxDegrees"/>.</summary>
    public static Quaternion TiltTo(Vector3 normal, float maxDegrees)
    {
        if (normal.LengthSquared() < 1e-8f) return Quaternion.Identity;
        normal = Vector3.Normalize(normal);
        float angle = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f));
        var axis = Vector3.Cross(Vector3.UnitY, normal);
        if (axis.LengthSquared() < 1e-10f || angle < 1e-4f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Min(angle, maxDegrees * MathX.Deg2Rad));
    }

    void UpdateGraze(float dt, string state)
    {
        bool idle = state == AnimalControllers.IdleState;
        if (!idle) { grazeTarget = 0; grazeTimer = 1.5f + Rand() * 2f; }
        else
        {
            grazeTimer -= dt;
            if (grazeTimer <= 0)
            {
                // Head down to feed for a while, then up to look around.
                grazeTarget = grazeTarget > 0.5f ? 0f : 1f;
                grazeTimer = grazeTarget > 0.5f ? 3f + Rand() * 5f : 1.8f + Rand() * 3f;
                lookYawTarget = (Rand() * 2 - 1) * 28f;
            }
        }
        graze = MathX.MoveTowards(graze, grazeTarget, dt / (grazeTarget > graze ? 1.1f : 0.7f));
        lookYaw = MathX.MoveTowards(lookYaw, grazeTarget > 0.5f ? 0f : lookYawTarget, dt * 25f);
    }

    RigPose Evaluate(string state, float normalizedTime, float length, float blend, AnimalSpecies s)
    {
        var r = new RigPose { breathe = MathF.Sin(clock * 1.9f) };
        float grazeDown = GrazeAngle(s);
        switch (state)
        {
            case AnimalControllers.WalkState:
                {
                    float trot = Math.Clamp(blend, 0f, 1f);
                    r.breathe = 0;
                    r.walk = 1 - trot;
                    r.trot = trot;
                    r.neck = 6f + 3f * MathF.Sin(phase * MathF.Tau * 2);
                    r.neckYaw = 0;
                    r.tail = s.Tail == TailKind.Flag ? -25f * trot : 0;
                    r.tailYaw = MathF.Sin(clock * 2.2f) * 8f;
                    r.bob = MathF.Sin(phase * MathF.Tau * 2) * (0.012f + 0.02f * trot) * s.LegLength;
                    break;
                }
            case AnimalControllers.RunState:
                {
                    r.gallop = Math.Clamp(blend - 1f, 0f, 1f);
                    r.breathe = 0;
                    r.trot = 1 - r.gallop;
                    float w = MathF.Sin(phase * MathF.Tau);
                    r.neck = 12f - 10f * w * r.gallop;
                    r.pitch = 5f * MathF.Sin(phase * MathF.Tau + 0.6f) * r.gallop;
                    // The body dips through each stance rather than rising, which keeps the legs in reach of a long stride.
                    r.bob = -(0.02f + 0.03f * r.gallop) * s.LegLength * MathF.Abs(MathF.Sin(phase * MathF.Tau));
                    r.tail = s.Tail == TailKind.Flag ? -65f : (s.Tail is TailKind.Bushy or TailKind.Long ? -20f : -10f);
                    break;
                }
            case AnimalControllers.AlertState:
                r.neck = -MathF.Min(24f, 75f - s.NeckAngle);
                r.tail = s.Tail == TailKind.Flag ? -60f : -15f;
                break;
            case AnimalControllers.DeathState:
                {
                    var d = DeathPose(normalizedTime * length);
                    deathProgress = MathF.Max(deathProgress, d.progress);
                    r.roll = d.roll * rollSign;
                    r.lift = d.lift;
                    r.bob = -d.drop * s.LegLength;
                    r.pitch = d.pitch;
                    r.neck = s.NeckAngle * 0.75f * d.slump;
                    r.neckYaw = -15f * d.slump * rollSign;
                    r.tail = 20f * d.slump;
                    r.legsStiff = d.stiff;
                    r.breathe = 0;
                    break;
                }
            default:
                r.neck = graze * grazeDown;
                r.neckYaw = lookYaw * (1 - graze);
                r.tailYaw = MathF.Sin(clock * 1.3f) * 14f;
                r.tail = 0;
                break;
        }
        return r;
    }

    /// <summary>Seconds from the lethal hit until the body lies still.</summary>
    public const float DeathSettleSeconds = 0.95f;

    /// <summary>
    /// The fall, <paramref name="t"/> seconds after the hit: the legs give way at once (the body drops and
    /// pitches onto its chest), gravity rolls it onto its side, it bounces once on the ground and settles.
    /// Drop is a share of the leg length, angles in degrees; progress reaches 1 when it lies still.
    /// </summary>
    public static (float drop, float pitch, float roll, float lift, float slump, float stiff, float progress) DeathPose(float t)
    {
        t = MathF.Max(0f, t);
        // Legs fold fast, easing out: no moment where a dead animal stands.
        float buckle = EaseOut(Math.Clamp(t / 0.22f, 0f, 1f));
        // The roll accelerates as it falls (ease in), from a moment after the legs go.
        float fall = Math.Clamp((t - 0.1f) / 0.42f, 0f, 1f);
        float rolled = fall * fall;
        // One small rebound where the side meets the ground, then still.
        float u = Math.Clamp((t - 0.52f) / (DeathSettleSeconds - 0.52f), 0f, 1f);
        float bounce = MathF.Sin(MathF.PI * u) * (1f - u) * 9f;
        float drop = 0.38f * buckle * (1f - rolled);
        float pitch = 9f * buckle * (1f - rolled);
        float roll = 90f * rolled - bounce;
        float slump = Math.Clamp(0.45f * buckle + 0.55f * rolled + 0.1f * u, 0f, 1f);
        float stiff = Math.Clamp(rolled * 0.8f + 0.2f * u, 0f, 1f);
        return (drop, pitch, roll, rolled, slump, stiff, Math.Clamp(t / DeathSettleSeconds, 0f, 1f));
    }

    static float EaseOut(float x) => 1f - (1f - x) * (1f - x);

    static RigPose Mix(RigPose a, RigPose b, float t)
    {
        static float L(float x, float y, float t) => x + (y - x) * t;
        return new RigPose
        {
            neck = L(a.neck, b.neck, t), neckYaw = L(a.neckYaw, b.neckYaw, t), tail = L(a.tail, b.tail, t), tailYaw = L(a.tailYaw, b.tailYaw, t),
            bob = L(a.bob, b.bob, t), pitch = L(a.pitch, b.pitch, t), roll = L(a.roll, b.roll, t), lift = L(a.lift, b.lift, t), breathe = L(a.breathe, b.breathe, t),
            walk = L(a.walk, b.walk, t), trot = L(a.trot, b.trot, t), gallop = L(a.gallop, b.gallop, t), legsStiff = L(a.legsStiff, b.legsStiff, t),
        };
    }

    /// <summary>How far the neck must dip from rest for the muzzle to reach the grass.</summary>
    float GrazeAngle(AnimalSpecies s)
    {
        float baseY = model!.bodyHeight + s.ChestHeight * 0.35f;
        float reach = s.NeckLength + s.HeadLength * 0.9f;
        float down = MathF.Asin(Math.Clamp((baseY - 0.1f) / reach, 0f, 0.97f)) * MathX.Rad2Deg;
        return s.NeckAngle + MathF.Min(down, 75f);
    }

    void AdvancePhase(float dt, in RigPose pose, AnimalSpecies s)
    {
        float moving = pose.walk + pose.trot + pose.gallop;
        if (moving < 1e-3f) return;
        float rate = (pose.walk * s.WalkRate + pose.trot * s.TrotRate + pose.gallop * s.RunRate) / moving;
        float duty = (pose.walk * Duty[0] + pose.trot * Duty[1] + pose.gallop * Duty[2]) / moving;
        float reach = model!.upperLength + model.lowerLength;
        // A planted foot must stay within the leg's reach over the whole stance.
        float maxStride = 2f * MathF.Sqrt(MathF.Max(0.01f, (0.99f * reach) * (0.99f * reach) - (StandShare * reach + 0.012f * s.LegLength) * (StandShare * reach + 0.012f * s.LegLength)));
        // Each stance sweeps the stride while the body covers it: stride = speed x duty / rate.
        // Lengths are in the build's units: a smaller doe takes more steps for the same speed.
        float stride = speed / model.BuildScale * duty / MathF.Max(rate, 0.1f);
        if (stride > maxStride) { rate = speed / model.BuildScale * duty / maxStride; stride = maxStride; }
        if (speed < 0.05f) stride = 0;
        else phase = (phase + rate * dt) % 1f;
        currentStride = stride;
    }

    float currentStride;
    /// <summary>Hip-to-foot distance at rest as a share of the leg: a little bent, so strides have room.</summary>
    const float StandShare = 0.93f;

    void Apply(in RigPose pose, AnimalSpecies s)
    {
        var m = model!;
        float lyingLift = m.lyingHeight * pose.lift * m.BuildScale;
        m.pose!.localRotation = tilt * MathX.FromEuler(0, 0, pose.roll);
        m.pose.localPosition = new Vector3(0, lyingLift, 0);
        m.body!.localPosition = new Vector3(0, m.bodyHeight + pose.bob - 0.004f * pose.breathe * s.ChestHeight * 10f * (1 - pose.legsStiff), 0);
        m.body.localRotation = MathX.FromEuler(pose.pitch, 0, 0);
        float breath = 1f + 0.012f * pose.breathe;
        m.body.localScale = new Vector3(breath, breath, 1f);
        if (m.neck != null) m.neck.localRotation = MathX.FromEuler(pose.neck, pose.neckYaw, 0);
        if (m.tail != null) m.tail.localRotation = MathX.FromEuler(pose.tail, pose.tailYaw, 0);

        float moving = pose.walk + pose.trot + pose.gallop;
        float a = m.upperLength, b = m.lowerLength;
        float lift = (0.1f * pose.walk + 0.16f * pose.trot + 0.24f * pose.gallop) * (a + b);
        for (int i = 0; i < m.legs.Length && i < 4; i++)
        {
            bool front = i < 2;
            float stand = StandShare * (a + b);
            float z = 0, y = -stand - pose.bob;
            if (moving > 1e-3f && currentStride > 0)
            {
                Foot(WalkOffsets[i], Duty[0], out var zw, out var yw);
                Foot(TrotOffsets[i], Duty[1], out var zt, out var yt);
                Foot(GallopOffsets[i], Duty[2], out var zg, out var yg);
                z = (zw * pose.walk + zt * pose.trot + zg * pose.gallop) / moving * currentStride;
                y += (yw * pose.walk + yt * pose.trot + yg * pose.gallop) / moving * lift;
            }
            if (pose.legsStiff > 0)
            {
                // Dead legs go straight and splay a little.
                z = MathX.Lerp(z, (front ? 0.18f : -0.14f) * m.torsoLength, pose.legsStiff);
                y = MathX.Lerp(y, -(a + b) * 0.995f, pose.legsStiff);
            }
            // Feet are placed on level ground: undo the body's pitch about its pivot before reaching for them.
            if (pose.pitch != 0)
            {
                var hip = m.legs[i].localPosition;
                float pr = pose.pitch * MathX.Deg2Rad, c = MathF.Cos(pr), sn = MathF.Sin(pr);
                // Level-frame foot, then into the pitched body frame (rotation about X), relative to the hip.
                float fy = hip.Y + y, fz = hip.Z + z;
                float by = fy * c + fz * sn, bz = -fy * sn + fz * c;
                y = by - hip.Y;
                z = bz - hip.Z;
            }
            Reach(m.legs[i], m.lowerLegs[i], a, b, z, y, front);
        }
    }

    /// <summary>Foot path over one gait cycle: planted and sliding back during the stance, lifted and swung forward after.</summary>
    void Foot(float offset, float duty, out float z, out float y)
    {
        float p = (phase + offset) % 1f;
        if (p < duty)
        {
            z = 0.5f - p / duty;
            y = 0;
        }
        else
        {
            float u = (p - duty) / (1 - duty);
            z = -0.5f + u * u * (3 - 2 * u);
            y = MathF.Sin(MathF.PI * u);
        }
    }

    static void Reach(Transform upper, Transform lower, float a, float b, float z, float y, bool kneeForward)
    {
        float d = MathF.Sqrt(z * z + y * y);
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-3f, a + b - 1e-4f);
        float toward = MathF.Atan2(z, -y);
        float cosA = Math.Clamp((a * a + d * d - b * b) / (2 * a * d), -1f, 1f);
        float alpha = MathF.Acos(cosA);
        float up = kneeForward ? toward + alpha : toward - alpha;
        float kz = a * MathF.Sin(up), ky = -a * MathF.Cos(up);
        float low = MathF.Atan2(z - kz, -(y - ky));
        upper.localRotation = MathX.FromEuler(-up * MathX.Rad2Deg, 0, 0);
        lower.localRotation = MathX.FromEuler(-(low - up) * MathX.Rad2Deg, 0, 0);
    }
}

/// <summary>
/// The share of each clip in an animal's pose: standing, grazing, walk, trot, gallop, alert and death. The
/// rig blends them through the animator's cross-fades, so one gait flows into the next without a pop.
/// </summary>
public struct ClipWeights
{
    public float idle, graze, walk, trot, run, alert, death;

    public readonly float Sum => idle + graze + walk + trot + run + alert + death;

    /// <summary>The clip with the largest share (ties go to the first in declaration order).</summary>
    public readonly string Dominant
    {
        get
        {
            string name = "Idle";
            float best = idle;
            void Take(string n, float w) { if (w > best) { best = w; name = n; } }
            Take("Graze", graze); Take("Walk", walk); Take("Trot", trot); Take("Run", run); Take("Alert", alert); Take("Death", death);
            return name;
        }
    }

    /// <summary>
    /// The clips of one animator state: Idle splits between standing and grazing by how far the head is down,
    /// Walk between walk and trot by "Blend" (0 walk, 1 escape trot), Run between trot and gallop (Blend 1..2).
    /// A moving state whose body does not move (<paramref name="moving"/> 0) stands: its legs do not step.
    /// </summary>
    public static ClipWeights Of(string state, float blend, float graze, float moving = 1f)
    {
        var w = new ClipWeights();
        if (state is AnimalControllers.WalkState or AnimalControllers.RunState && moving < 1f)
            return Mix(Of(AnimalControllers.IdleState, blend, graze), Of(state, blend, graze), moving);
        switch (state)
        {
            case AnimalControllers.WalkState:
                {
                    float t = Math.Clamp(blend, 0f, 1f);
                    w.walk = 1 - t; w.trot = t;
                    break;
                }
            case AnimalControllers.RunState:
                {
                    float g = Math.Clamp(blend - 1f, 0f, 1f);
                    w.trot = 1 - g; w.run = g;
                    break;
                }
            case AnimalControllers.AlertState: w.alert = 1; break;
            case AnimalControllers.DeathState: w.death = 1; break;
            default:
                {
                    float g = Math.Clamp(graze, 0f, 1f);
                    w.idle = 1 - g; w.graze = g;
                    break;
                }
        }
        return w;
    }

    /// <summary>A cross-fade: <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static ClipWeights Mix(ClipWeights a, ClipWeights b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static float L(float x, float y, float t) => x + (y - x) * t;
        return new ClipWeights
        {
            idle = L(a.idle, b.idle, t), graze = L(a.graze, b.graze, t), walk = L(a.walk, b.walk, t), trot = L(a.trot, b.trot, t),
            run = L(a.run, b.run, t), alert = L(a.alert, b.alert, t), death = L(a.death, b.death, t),
        };
    }
}
