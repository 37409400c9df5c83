/*
 * Turns animator states into joint angles for a jointed person. The controller is built on first
 * use and shared; State, Speed and Death choose its states. Each frame LateUpdate measures ground
 * speed from the change in position, then Step reads the current and fading states, Eval turns
 * each into pose weights, Mix blends them and Apply writes the joints. Speed, stride phase and
 * clock carry over between frames, so speed must be current before Step runs.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The people's animation controller: "State" (int, as the championship rival writes it: 0 aim, 1 idle, 2 run,
/// 3 crouch, 4 search, 5 shoot), "Speed" (float, metres per second: idle turns into a walk above 0.4) and the
/// trigger "Death". Death has no way out.
/// </summary>
public static class HumanController
{
    public const string State = "State", Speed = "Speed", Death = "Death";
    /// <summary>
    /// An entry's position is its State number, and Eval matches several names as literals, so
    /// reordering or renaming one changes what plays or drops it to the default pose.
    /// </summary>
    public static readonly string[] StateNames = ["Aim", "Idle", "Run", "Crouch", "Search", "Shoot"];
    public const string WalkState = "Walk", DeathState = "Death";

    static readonly StaticSlot<AnimatorController?> slot = new();

    public static AnimatorController Get() => slot.Value ??= Build();

    static AnimatorController Build()
    {
        var ctl = new AnimatorController("Person");
        ctl.AddInt(State, 1);
        ctl.AddFloat(Speed);
        ctl.AddTrigger(Death);
        var sm = ctl.baseStateMachine;
        var states = new AnimatorState[StateNames.Length];
        // Shoot, index 5, is the one state here that does not loop, so its kick plays once per
        // entry.
        for (int i = 0; i < states.Length; i++) states[i] = sm.AddState(StateNames[i], i == 5 ? 0.4f : 1f, loop: i != 5);
        var walk = sm.AddState(WalkState, 1.1f, loop: true);
        var death = sm.AddState(DeathState, 1.2f, loop: false);
        sm.defaultState = states[1];
        // Death is left out of the sources, so no transition is added that leaves it.
        var live = states.Append(walk).ToArray();
        foreach (var from in live)
        {
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i] == from) continue;
                var t = from.AddTransition(states[i]).When(State, AnimatorConditionMode.Equals, i).Fade(0.2f);
                // Standing still while idle; walking is idle with speed.
                if (i == 1) t.When(Speed, AnimatorConditionMode.Less, 0.3f);
            }
            // Walk shares State 1 with Idle and speed tells them apart. Idle needs less than 0.3
            // and Walk more than 0.4, so a speed wavering around 0.35 keeps the current state
            // instead of flickering.
            if (from != walk) from.AddTransition(walk).When(State, AnimatorConditionMode.Equals, 1).When(Speed, AnimatorConditionMode.Greater, 0.4f).Fade(0.25f);
        }
        sm.AddAnyStateTransition(death).When(Death).Fade(0.1f);
        return ctl;
    }
}

/// <summary>
/// Poses a person from the animator: breathing idle, a walk and run whose step rate follows the real speed,
/// the rifle raised to aim (and kicked on a shot), a crouch, a look-around search, and a fall onto the back.
/// </summary>
public sealed class HumanRig : Behaviour
{
    public HumanModel? model;
    public Animator? animator;
    public float speed;
    public float phase;
    public float deathProgress;
    Vector3 last;
    bool hasLast;
    float clock;

    /// <summary>
    /// All zeros is the neutral pose. Lean, yaw and pitch are degrees; walk, run, aim, crouch,
    /// shoot and fall are weights that Apply multiplies by angles.
    /// </summary>
    struct P
    {
        public float drop, lean, fall, yaw, headYaw, headPitch, walk, run, aim, crouch, shoot;
    }

    protected override void LateUpdate()
    {
        if (model == null || animator == null) return;
        float dt = Time.deltaTime;
        var p = transform.position;
        if (hasLast && dt > 0)
        {
            float v = MathX.Flat(p - last).Length() / dt;
            // A speed of 40 or more counts as a jump in position and is ignored. The rest is
            // smoothed independently of frame rate: a dt of 0.02 closes about 18% of the gap.
            if (v < 40f) speed += (v - speed) * (1 - MathF.Exp(-dt * 10f));
        }
        // Stored even when posing is skipped below, so a pause in the animator does not show up
        // later as one huge step.
        last = p;
        hasLast = true;
        if (!animator.isActiveAndEnabled || dt <= 0) return;
        clock += dt;
        Step(dt);
    }

    public void Step(float dt)
    {
        if (model == null || animator == null) return;
        var lp = animator.GetLayerPose(0);
        var pose = Eval(lp.stateName, lp.normalizedTime, lp.state?.length ?? 1f);
        if (lp.previousState != null && lp.blend < 1f) pose = Mix(Eval(lp.previousStateName, lp.previousNormalizedTime, lp.previousState.length), pose, lp.blend);
        float moving = pose.walk + pose.run;
        if (moving > 1e-3f && speed > 0.05f)
        {
            // One cycle is two steps: about 1.5 m walking, 2.6 m running.
            float cycle = (pose.walk * 1.5f + pose.run * 2.6f) / moving;
            // Phase advances by distance, not time, which keeps feet from sliding: walking at 1.5
            // m/s gives one cycle a second. It wraps to stay below 1.
            phase = (phase + speed / cycle * dt) % 1f;
        }
        // Stride shrinks the swing at low speed: walking at 0.7 gives 0.5, and 1.4 or more gives
        // the full swing.
        Apply(pose, moving > 1e-3f && speed > 0.05f ? MathF.Min(1f, speed / (pose.run > 0.5f ? 4f : 1.4f)) : 0f);
    }

    P Eval(string state, float t, float length)
    {
        var r = new P();
        switch (state)
        {
            case HumanController.WalkState: r.walk = 1; break;
            case "Run": r.run = 1; r.lean = 12; break;
            case "Aim": r.aim = 1; break;
            // The kick fades to nothing over the first third of the state.
            case "Shoot": r.aim = 1; r.shoot = MathF.Max(0, 1 - t * 3f); break;
            case "Crouch": r.crouch = 1; r.aim = 0.6f; break;
            case "Search": r.headYaw = MathF.Sin(clock * 1.2f) * 55f; r.yaw = MathF.Sin(clock * 1.2f) * 15f; break;
            case HumanController.DeathState:
                {
                    // Normalized time times length gives seconds, so the fall takes one second
                    // whatever the state's length. Squaring makes it speed up: at 0.6 s the fall
                    // is 0.36.
                    float k = Math.Clamp(t * length / 1.0f, 0f, 1f);
                    deathProgress = MathF.Max(deathProgress, k);
                    r.fall = k * k;
                    break;
                }
            default: r.headYaw = MathF.Sin(clock * 0.4f) * 12f; break;
        }
        return r;
    }

    static P Mix(P a, P b, float t)
    {
        static float L(float x, float y, float t) => x + (y - x) * t;
        // A field missing here would drop to zero during every fade.
        return new P
        {
            drop = L(a.drop, b.drop, t), lean = L(a.lean, b.lean, t), fall = L(a.fall, b.fall, t), yaw = L(a.yaw, b.yaw, t),
            headYaw = L(a.headYaw, b.headYaw, t), headPitch = L(a.headPitch, b.headPitch, t), walk = L(a.walk, b.walk, t), run = L(a.run, b.run, t),
            aim = L(a.aim, b.aim, t), crouch = L(a.crouch, b.crouch, t), shoot = L(a.shoot, b.shoot, t),
        };
    }

    void Apply(in P p, float stride)
    {
        var m = model!;
        float s = MathF.Sin(phase * MathF.Tau), c = MathF.Cos(phase * MathF.Tau);
        float breathe = MathF.Sin(clock * 1.7f);
        float swing = (p.walk * 28f + p.run * 48f) * stride;
        // The absolute cosine peaks twice per cycle, giving one rise for each step.
        float bob = (p.walk * 0.025f + p.run * 0.06f) * stride * MathF.Abs(c);
        m.pose!.localRotation = MathX.FromEuler(-88f * p.fall, 0, 0);
        m.pose.localPosition = new Vector3(0, 0.14f * p.fall, 0);
        m.hips!.localPosition = new Vector3(0, m.hipHeight - 0.42f * p.crouch + bob, 0);
        m.hips.localRotation = MathX.FromEuler(0, p.yaw * 0.3f, 0);
        // Hips take 0.3 of the yaw and the spine 0.7, adding up to the whole turn. Aiming twists
        // the spine by -25 degrees and the head by +25, so the face stays forward.
        m.spine!.localRotation = MathX.FromEuler(p.lean + 18f * p.crouch + 1.2f * breathe * (1 - p.fall) - 8f * p.shoot, p.yaw * 0.7f - 25f * p.aim, 0);
        m.head!.localRotation = MathX.FromEuler(p.headPitch - 6f * p.crouch, p.headYaw + 25f * p.aim, 0);
        for (int i = 0; i < 2; i++)
        {
            float sd = i == 0 ? 1 : -1;
            float legSwing = swing * s * sd;
            // Only the positive half of the wave bends the knee, so each leg flexes in its own
            // part of the cycle.
            float knee = (p.walk * 35f + p.run * 85f) * stride * MathF.Max(0, -MathF.Sin(phase * MathF.Tau + 0.9f) * sd) + 8f * p.walk * stride;
            m.thighs[i].localRotation = MathX.FromEuler(-legSwing - 78f * p.crouch + (i == 0 ? 0 : 25f) * p.crouch, 0, sd * 4f * p.crouch - sd * 6f * p.fall);
            m.shins[i].localRotation = MathX.FromEuler(knee + 105f * p.crouch - (i == 0 ? 0 : 30f) * p.crouch, 0, 0);
            // Arms swing against the leg of the same side, and aiming fades the swing out to
            // steady the rifle.
            float armSwing = (p.walk * 20f + p.run * 35f) * stride * s * -sd * (1 - p.aim);
            // Low ready: both hands on the rifle across the chest; aim brings it to the shoulder.
            float up = MathX.Lerp(-30f + armSwing, -82f, p.aim);
            float yaw = i == 0 ? MathX.Lerp(28f, 38f, p.aim) : MathX.Lerp(-10f, 8f, p.aim);
            m.arms[i].localRotation = MathX.FromEuler(up - 40f * p.fall, yaw, sd * 8f * p.fall);
            m.forearms[i].localRotation = MathX.FromEuler(MathX.Lerp(-70f, i == 0 ? -25f : -60f, p.aim) - (p.run * 30f), 0, 0);
        }
        if (m.rifle != null)
        {
            m.rifle.localPosition = Vector3.Lerp(new Vector3(0.02f, 0.22f, 0.3f), new Vector3(0.16f, 0.44f, 0.12f), p.aim);
            m.rifle.localRotation = MathX.FromEuler(MathX.Lerp(35f, 0f, p.aim) - 6f * p.shoot, MathX.Lerp(-55f, 25f, p.aim), MathX.Lerp(-10f, 0, p.aim));
        }
    }
}
