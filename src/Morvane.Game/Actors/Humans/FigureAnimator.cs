using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Moves a <see cref="HumanFigure"/>: blends into the pose of <see cref="motion"/> over <see cref="fadeSeconds"/>,
/// advances the step phase by how fast the root really moves (planted feet do not slide), holds the shown weapon
/// with both hands, fires on a cadence while the motion is <see cref="FigureMotion.Fire"/> (raising
/// <see cref="Fired"/> once per shot), flinches on a hit, and on <see cref="Die"/> falls like a body: the knees
/// give, it tips away from the shot faster and faster, bounces once and the limbs flop after it.
/// It stands still while an engine <see cref="Animator"/> on the same object is switched off (the bullet
/// camera holds the body), except for a fall already begun.
/// </summary>
public sealed class FigureAnimator : Behaviour
{
    public HumanFigure? figure;
    public FigureMotion motion = FigureMotion.Idle;
    public float fadeSeconds = 0.25f;
    /// <summary>Seconds between shots while firing.</summary>
    public float fireInterval = 0.14f;
    /// <summary>Up/down angle to the target while aiming, degrees (positive aims up).</summary>
    public float aimPitch;
    /// <summary>Raised at each shot of <see cref="FigureMotion.Fire"/>.</summary>
    public event Action? Fired;

    public float Speed { get; private set; }
    public float Phase { get; private set; }
    public bool IsFalling => falling;
    /// <summary>0 when the fall starts, 1 once the body lies still.</summary>
    public float FallProgress => falling ? (landed ? 1f : Math.Clamp(theta / MaxTilt, 0f, 0.99f)) : 0f;

    FigureMotion previous = FigureMotion.Idle;
    float fade = 1f, clock, fireClock, kick, flinch;
    Vector3 lastPos;
    bool hasLast;
    Animator? engineAnimator;
    bool engineLooked;
    FigurePose shown;

    // The fall: tilt about the feet toward fallYaw (local), the limbs springing after the sprawl.
    bool falling, landed;
    float theta, omega, fallYaw, fallClock;
    int bounces;
    FigurePose limp, limpVel, sprawl;
    const float MaxTilt = 1.52f;

    /// <summary>The pose shown last.</summary>
    public ref readonly FigurePose Shown => ref shown;

    /// <summary>A shot landed: a short flinch on top of whatever the figure does.</summary>
    public void Flinch() => flinch = 1f;

    /// <summary>
    /// Starts the death fall away from <paramref name="from"/> (the shooter's position; null falls backwards).
    /// A second call changes nothing.
    /// </summary>
    public void Die(Vector3? from = null)
    {
        if (falling) return;
        falling = true;
        motion = FigureMotion.Dead;
        var t = transform;
        var away = from is Vector3 f ? MathX.Flat(t.position - f) : -t.forward;
        if (away.LengthSquared() < 1e-6f) away = -t.forward;
        var local = t.InverseTransformDirection(Vector3.Normalize(away));
        fallYaw = MathF.Atan2(local.X, local.Z) + Rand.Range(-0.35f, 0.35f);
        theta = 0.05f;
        omega = Rand.Range(0.9f, 1.6f);
        limp = shown;
        limpVel = new FigurePose();
        // Arms fly out and up with the shot, then flop.
        limpVel[Joint.ShoulderL] = new Vector3(Rand.Range(-300f, -150f), 0, Rand.Range(-250f, -80f));
        limpVel[Joint.ShoulderR] = new Vector3(Rand.Range(-300f, -150f), 0, Rand.Range(80f, 250f));
        limpVel[Joint.Head] = new Vector3(-200f, Rand.Range(-80f, 80f), 0);
        sprawl = Sprawl(MathF.Cos(fallYaw) > 0);
    }

    /// <summary>Stands the figure up again (a reused body).</summary>
    public void Revive()
    {
        falling = landed = false;
        theta = omega = 0;
        bounces = 0;
        motion = previous = FigureMotion.Idle;
        fade = 1f;
    }

    static FigurePose Sprawl(bool forward)
    {
        var p = new FigurePose();
        float side = Rand.Range(-1f, 1f);
        p[Joint.Spine] = new Vector3(forward ? -6f : 8f, 0, 6f * side);
        p[Joint.Chest] = new Vector3(forward ? -4f : 6f, 8f * side, 0);
        p[Joint.Head] = new Vector3(forward ? -25f : -15f, 35f * side, 10f * side);
        p[Joint.ShoulderL] = new Vector3(forward ? -150f : -110f, 0, Rand.Range(-70f, -30f));
        p[Joint.ShoulderR] = new Vector3(forward ? -140f : -95f, 0, Rand.Range(20f, 75f));
        p[Joint.ElbowL] = new Vector3(Rand.Range(-50f, -10f));
        p[Joint.ElbowR] = new Vector3(Rand.Range(-60f, -10f));
        p[Joint.HipL] = new Vector3(Rand.Range(-25f, 0f), -6f, -8f);
        p[Joint.HipR] = new Vector3(Rand.Range(-10f, 10f), 6f, 10f);
        p[Joint.KneeL] = new Vector3(Rand.Range(10f, 50f));
        p[Joint.KneeR] = new Vector3(Rand.Range(0f, 25f));
        p[Joint.AnkleL] = new Vector3(forward ? 60f : 20f);
        p[Joint.AnkleR] = new Vector3(forward ? 60f : 10f);
        return p;
    }

    protected override void LateUpdate()
    {
        if (figure == null) return;
        float dt = Time.deltaTime;
        var pos = transform.position;
        if (hasLast && dt > 0)
        {
            float v = MathX.Flat(pos - lastPos).Length() / dt;
            if (v < 40f) Speed += (v - Speed) * (1 - MathF.Exp(-dt * 10f));
        }
        lastPos = pos;
        hasLast = true;
        if (dt <= 0) return;
        if (!engineLooked)
        {
            engineAnimator = GetComponent<Animator>();
            engineLooked = true;
        }
        if (!falling && engineAnimator != null && !engineAnimator.enabled) return;
        Step(dt);
    }

    /// <summary>Advances the figure by <paramref name="dt"/> seconds and poses it (tests call it directly).</summary>
    public void Step(float dt)
    {
        if (figure == null) return;
        clock += dt;
        if (falling)
        {
            StepFall(dt);
            Apply(limp, fallPivot: true);
            return;
        }
        if (motion != previous && fade >= 1f) { fade = 0f; }
        if (fade < 1f)
        {
            fade = MathF.Min(1f, fade + dt / MathF.Max(0.01f, fadeSeconds));
            if (fade >= 1f) previous = motion;
        }
        bool moving = motion is FigureMotion.Walk or FigureMotion.Run || previous is FigureMotion.Walk or FigureMotion.Run;
        if (moving && Speed > 0.05f)
        {
            // One cycle is two steps: about 1.5 m walking, 2.6 m running.
            float cycle = motion == FigureMotion.Run ? 2.6f : 1.5f;
            Phase = (Phase + Speed / cycle * dt) % 1f;
        }
        float stride = Math.Clamp(Speed / (motion == FigureMotion.Run ? 4f : 1.3f), 0f, 1f);
        if (motion == FigureMotion.Fire)
        {
            fireClock += dt;
            if (fireClock >= fireInterval)
            {
                fireClock -= fireInterval;
                kick = 1f;
                Fired?.Invoke();
            }
        }
        else fireClock = fireInterval; // the first shot leaves as soon as firing starts
        kick = MathF.Max(0, kick - dt * 9f);
        flinch = MathF.Max(0, flinch - dt * 3f);

        var target = FigurePoses.Of(motion, clock, Phase, stride);
        var p = fade < 1f ? FigurePose.Mix(FigurePoses.Of(previous, clock, Phase, stride), target, MathX.SmoothStep(0, 1, fade)) : target;
        p.kick = kick;
        if (motion is FigureMotion.Aim or FigureMotion.Fire or FigureMotion.Crouch)
        {
            p[Joint.Spine] += new Vector3(-aimPitch * 0.4f, 0, 0);
            p[Joint.Chest] += new Vector3(-aimPitch * 0.5f - 3f * kick, 0, 0);
        }
        if (flinch > 0)
        {
            float k = flinch * flinch;
            p[Joint.Spine] += new Vector3(-14f * k, 0, 6f * k);
            p[Joint.Chest] += new Vector3(-10f * k, 0, 0);
            p[Joint.Head] += new Vector3(-20f * k, 0, 10f * k);
            p[Joint.KneeL] += new Vector3(15f * k, 0, 0);
            p[Joint.KneeR] += new Vector3(15f * k, 0, 0);
            p.pelvisOffset += new Vector3(0, -0.04f * k, -0.04f * k);
        }
        shown = p;
        Apply(p, fallPivot: false);
    }

    void StepFall(float dt)
    {
        fallClock += dt;
        if (!landed)
        {
            // An inverted pendulum about the feet, quicker as it goes.
            omega += 13f * MathF.Sin(theta + 0.1f) * dt;
            theta += omega * dt;
            if (theta >= MaxTilt)
            {
                theta = MaxTilt;
                omega = -omega * 0.28f;
                bounces++;
                if (MathF.Abs(omega) < 0.35f || bounces > 2) { omega = 0; landed = true; }
            }
        }
        // The knees give at once; the legs straighten out again as the body lands.
        float buckle = MathX.SmoothStep(0, 1, fallClock / 0.3f) * (1 - MathX.SmoothStep(0, 1, theta / MaxTilt) * 0.8f);
        float k = 110f, d = 11f;
        for (int i = 0; i < HumanFigure.JointCount; i++)
        {
            var target = sprawl.angles[i];
            if (i == (int)Joint.KneeL || i == (int)Joint.KneeR) target.X += 70f * buckle;
            if (i == (int)Joint.HipL || i == (int)Joint.HipR) target.X -= 45f * buckle;
            var a = limpVel.angles[i] + ((target - limp.angles[i]) * k - limpVel.angles[i] * d) * dt;
            limpVel.angles[i] = a;
            limp.angles[i] += a * dt;
        }
        limp.pelvisOffset = Vector3.Lerp(limp.pelvisOffset, new Vector3(0, -0.3f * buckle, 0), 1 - MathF.Exp(-dt * 12f));
        limp.grip = MathF.Max(0, limp.grip - dt * 4f);
        limp.aim = MathF.Max(0, limp.aim - dt * 2f);
        limp.phone = 0;
        limp.bodyPitch = 0;
    }

    /// <summary>Sets the joints from <paramref name="p"/>; hands on the weapon follow by reaching for its grips.</summary>
    public void Apply(in FigurePose p, bool fallPivot = false)
    {
        var f = figure;
        if (f == null) return;
        for (int i = 0; i < HumanFigure.JointCount; i++)
        {
            var j = f.joints[i];
            if (j == null) continue;
            j.localRotation = MathX.FromEuler(p.angles[i]);
        }
        f.joints[(int)Joint.Pelvis].localPosition = f.restPositions[(int)Joint.Pelvis] + p.pelvisOffset;
        if (f.pose != null)
        {
            if (fallPivot)
            {
                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, fallYaw);
                f.pose.localRotation = yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, theta) * Quaternion.Inverse(yaw);
                f.pose.localPosition = new Vector3(0, 0.13f * MathF.Sin(theta), 0);
            }
            else
            {
                f.pose.localRotation = MathX.FromEuler(p.bodyPitch, 0, 0);
                f.pose.localPosition = new Vector3(0, p.bodyLift, 0);
            }
        }
        HoldWeapon(f, p);
    }

    // Grip positions. The low ready and the run are held in the chest's frame; the shouldered weapon in the
    // body's frame, so it points where the figure aims whatever the torso's twist.
    static readonly Vector3 LowReadyAt = new(0.1f, 0.0f, 0.27f), PortAt = new(0.06f, 0.1f, 0.24f), PistolLowAt = new(0.12f, -0.1f, 0.3f);
    static readonly Vector3 RifleAim = new(0.13f, 1.5f, 0.3f), RocketAim = new(0.16f, 1.36f, 0.12f), PistolAim = new(0.04f, 1.48f, 0.36f), ProneAim = new(0.1f, 0.3f, 0.8f);

    void HoldWeapon(HumanFigure f, in FigurePose p)
    {
        var socket = f.Socket(FigureSocket.WeaponHand);
        Transform? weapon = null;
        // Index loops: a transform's enumerator copies its children, and this runs every frame.
        for (int i = 0; i < socket.childCount; i++)
        {
            var c = socket.GetChild(i);
            if (c.gameObject.activeSelf) { weapon = c; break; }
        }
        bool pistol = weapon != null && weapon.name == "Pistol";
        bool rocket = weapon != null && weapon.name == "Rocket";
        var chestT = f[Joint.Chest];
        Vector3 lowAt;
        Quaternion lowRot;
        if (pistol)
        {
            lowAt = PistolLowAt;
            lowRot = MathX.FromEuler(40f, -10f, 0);
        }
        else
        {
            var low = MathX.FromEuler(rocket ? 15f : 32f, rocket ? -10f : -42f, rocket ? 0f : -15f);
            var port = MathX.FromEuler(-35f, -70f, -20f);
            lowAt = Vector3.Lerp(LowReadyAt, PortAt, p.port);
            lowRot = Quaternion.Slerp(low, port, p.port);
        }
        var lowWorld = chestT.TransformPoint(lowAt);
        var lowWorldRot = chestT.rotation * lowRot;
        var body = transform;
        var aimLocal = p.bodyPitch > 45f ? ProneAim : pistol ? PistolAim : rocket ? RocketAim : RifleAim;
        float scale = f.pose != null ? f.pose.localScale.Y : 1f;
        var aimWorld = body.TransformPoint(new Vector3(aimLocal.X, aimLocal.Y * scale, aimLocal.Z) + p.pelvisOffset * (p.bodyPitch > 45f ? 0f : 1f));
        var aimWorldRot = body.rotation * MathX.FromEuler(-aimPitch, 0, 0);
        var kickBack = body.TransformDirection(new Vector3(0, 0.01f, -0.04f)) * p.kick;
        socket.position = Vector3.Lerp(lowWorld, aimWorld, p.aim) + kickBack;
        socket.rotation = Quaternion.Slerp(lowWorldRot, aimWorldRot, p.aim) * MathX.FromEuler(-6f * p.kick, 0, 0);

        var chest = f[Joint.Chest];
        var side = chest.right;
        var down = -chest.up;
        var back = -chest.forward;
        if (weapon != null && p.grip > 0.01f)
        {
            var grip = weapon.position;
            var fore = FigureWeapons.ForeGripOf(weapon)?.position ?? grip;
            Reach(f, Joint.ShoulderR, grip, Vector3.Normalize(down + side * 0.8f + back * 0.3f), p.grip);
            Reach(f, Joint.ShoulderL, fore, Vector3.Normalize(down - side * 0.7f + back * 0.1f), p.grip);
        }
        if (p.phone > 0.01f)
        {
            var ear = f[Joint.Head].TransformPoint(new Vector3(0.11f, 0.08f, 0.02f));
            Reach(f, Joint.ShoulderR, ear, Vector3.Normalize(down + side + back * 0.2f), p.phone);
        }
    }

    /// <summary>
    /// Two-bone reach of an arm (the shoulder, its elbow and wrist) so the wrist lands on <paramref name="target"/>
    /// with the elbow bending toward <paramref name="pole"/>, blended over the posed arm by <paramref name="weight"/>.
    /// </summary>
    public static void Reach(HumanFigure f, Joint shoulder, Vector3 target, Vector3 pole, float weight)
    {
        var upper = f[shoulder];
        var lower = f[shoulder + 1];
        float a = f.upperArm, b = f.forearm;
        var s = upper.position;
        var d = target - s;
        float len = d.Length();
        if (len < 1e-4f) return;
        var dir = d / len;
        float dist = Math.Clamp(len, 0.05f, (a + b) * 0.999f);
        float cosA = Math.Clamp((a * a + dist * dist - b * b) / (2 * a * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1 - cosA * cosA);
        var pn = pole - dir * Vector3.Dot(pole, dir);
        if (pn.LengthSquared() < 1e-6f) pn = Vector3.Cross(dir, Vector3.UnitX);
        pn = Vector3.Normalize(pn);
        var elbow = s + dir * (cosA * a) + pn * (sinA * a);
        var wrist = s + dir * dist;
        upper.rotation = Quaternion.Slerp(upper.rotation, BoneToward(elbow - s, -pn), weight);
        lower.rotation = Quaternion.Slerp(lower.rotation, BoneToward(wrist - lower.position, -pn), weight);
    }

    /// <summary>The rotation that lays a bone's -Y along <paramref name="direction"/>, its +Z toward <paramref name="front"/>.</summary>
    static Quaternion BoneToward(Vector3 direction, Vector3 front)
    {
        var y = -Vector3.Normalize(direction);
        var z = front - y * Vector3.Dot(front, y);
        if (z.LengthSquared() < 1e-6f) z = Vector3.Cross(y, Vector3.UnitX);
        z = Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
