using System.Numerics;

namespace Morvane.Engine;

/// <summary>What a layer plays: as read by game code to check a state by name and time.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    public int fullPathHash => state?.fullPathHash ?? 0;
    public int shortNameHash => state?.nameHash ?? 0;
    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;
    public int tagHash => state == null ? 0 : Animator.StringToHash(state.tag);
    /// <summary>Passes through the state: the whole part counts finished loops; a non-looping state goes past 1 and holds its last pose.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length => state?.length ?? 0f;
    public float speed => state?.speed ?? 0f;
    public float speedMultiplier { get; }
    public bool loop => state?.loop ?? false;
    /// <summary>The state's name, or "" when the layer plays nothing.</summary>
    public string name => state?.name ?? "";

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (state == null) return false;
        int h = Animator.StringToHash(name);
        return h == state.nameHash || h == state.fullPathHash;
    }

    public bool IsTag(string tag) => state != null && state.tag == tag;
}

/// <summary>
/// What a pose rig needs from one layer: the state it heads for (and its time), the state it fades out
/// of, and how far the cross-fade went. Without a fade <see cref="previousState"/> is null and
/// <see cref="blend"/> is 1.
/// </summary>
public readonly record struct AnimatorLayerPose(
    AnimatorState? state, float normalizedTime,
    AnimatorState? previousState, float previousNormalizedTime,
    float blend, float layerWeight)
{
    public string stateName => state?.name ?? "";
    public string previousStateName => previousState?.name ?? "";
}

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one object: parameter values, per layer the current
/// state, its normalised time and cross-fades, and timed events called on the object's behaviours.
/// Advanced by <see cref="AnimationSystem"/> right after Update with the frame time (scaled by the time
/// scale, or real time in <see cref="AnimatorUpdateMode.UnscaledTime"/>), times <see cref="speed"/>.
/// Disabling it (or hiding its object) pauses it and keeps every state and value.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] AnimatorController? controller;
    public float speed = 1f;
    /// <summary>Read by the pose rig and movers; the engine itself moves nothing.</summary>
    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public bool fireEvents = true;

    sealed class LayerRun(AnimatorControllerLayer layer)
    {
        public AnimatorControllerLayer layer = layer;
        public AnimatorState? cur;
        public float curTime;
        public bool curFresh;
        public AnimatorState? prev;
        public float prevTime;
        public float fadeDuration, fadeElapsed;
        public float weight = layer.defaultWeight;
        public int epoch;
    }

    AnimatorController? bound;
    int boundVersion = -1;
    float[] floats = [];
    int[] ints = [];
    bool[] bools = [];
    float[] velocities = [];
    LayerRun[] layers = [];
    HashSet<long>? warned;
    bool listed;

    readonly Vector3[] ikPosition = new Vector3[4];
    readonly Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    readonly float[] ikPositionWeight = new float[4];
    readonly float[] ikRotationWeight = new float[4];

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            bound = null;
            EnsureBound();
        }
    }

    public int layerCount { get { EnsureBound(); return layers.Length; } }
    public int parameterCount => controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters => controller?.parameters ?? [];
    public bool isInitialized => bound != null;

    /// <summary>Stable 32-bit id of a parameter or state name (FNV-1a over the characters).</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    // ---- life cycle ----

    protected internal override void Awake() => EnsureBound();

    protected internal override void OnEnable()
    {
        if (listed) return;
        listed = true;
        World.Current.GetOrAddSystem<AnimationSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        if (!listed) return;
        listed = false;
        World.Current.GetSystem<AnimationSystem>()?.Remove(this);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    /// <summary>Eases the float toward <paramref name="value"/> over about <paramref name="dampTime"/> seconds; call it every frame.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(StringToHash(name), AnimatorControllerParameterType.Float, name);
        if (i < 0 || !float.IsFinite(value)) return;
        floats[i] = dampTime <= 0 || deltaTime <= 0
            ? value
            : MathX.SmoothDamp(floats[i], value, ref velocities[i], dampTime, deltaTime);
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    /// <summary>On a trigger parameter true sets and false resets it.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    /// <summary>On a trigger parameter: whether it waits to be consumed.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    /// <summary>Sets the trigger until a transition that tests it fires (or it is reset).</summary>
    public void SetTrigger(string name) => SetBool(StringToHash(name), true, name, AnimatorControllerParameterType.Trigger);
    public void SetTrigger(int id) => SetBool(id, true, null, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => SetBool(StringToHash(name), false, name, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(int id) => SetBool(id, false, null, AnimatorControllerParameterType.Trigger);

    public bool HasParameter(string name) => EnsureBound() && bound!.FindParameter(StringToHash(name)) >= 0;

    void SetFloat(int id, float value, string? name)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, name);
        if (i < 0) return;
        if (!float.IsFinite(value)) { WarnOnce(id, 7, $"Animator on '{this.name}': {Describe(id, name)} was given {value}; kept {floats[i]}."); return; }
        floats[i] = value;
    }

    float GetFloat(int id, string? name)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, name);
        return i < 0 ? 0f : floats[i];
    }

    void SetInteger(int id, int value, string? name)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, name);
        if (i >= 0) ints[i] = value;
    }

    int GetInteger(int id, string? name)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, name);
        return i < 0 ? 0 : ints[i];
    }

    void SetBool(int id, bool value, string? name, AnimatorControllerParameterType kind = AnimatorControllerParameterType.Bool)
    {
        int i = Param(id, kind, name);
        if (i >= 0) bools[i] = value;
    }

    bool GetBool(int id, string? name)
    {
        int i = Param(id, AnimatorControllerParameterType.Bool, name);
        return i >= 0 && bools[i];
    }

    /// <summary>Index of the parameter, or -1 after a warning (once per name and kind) when it is missing or of another type. Bools and triggers stand in for each other.</summary>
    int Param(int id, AnimatorControllerParameterType want, string? name)
    {
        if (!EnsureBound())
        {
            WarnOnce(0, 0, $"Animator on '{this.name}' has no controller; parameter {Describe(id, name)} is ignored.");
            return -1;
        }
        int i = bound!.FindParameter(id);
        if (i < 0)
        {
            WarnOnce(id, 1, $"Animator on '{this.name}': parameter {Describe(id, name)} does not exist.");
            return -1;
        }
        var have = bound.parameters[i].type;
        if (have == want || (IsBoolLike(have) && IsBoolLike(want))) return i;
        WarnOnce(id, 2 + (int)want, $"Animator on '{this.name}': parameter '{bound.parameters[i].name}' is of type {have}, not {want}.");
        return -1;
    }

    static bool IsBoolLike(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    static string Describe(int id, string? name) => name != null ? $"'{name}'" : $"with hash {id}";

    void WarnOnce(int id, int kind, string message)
    {
        warned ??= [];
        if (warned.Add(((long)id << 8) | (uint)kind)) Log.Warning(message);
    }

    // ---- states ----

    /// <summary>
    /// Switches the layer (or, with -1, the first layer that has the state) to the state at once. With the
    /// default time a state that already plays goes on; otherwise it starts at <paramref name="normalizedTime"/>.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindState(hash, layer, name, out var L, out var s)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (L.cur == s && L.prev == null) return;
            normalizedTime = 0f;
        }
        else if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        Enter(L, s, Math.Max(0f, normalizedTime), 0f);
    }

    /// <summary>Fades into the state over <paramref name="normalizedTransitionDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(StringToHash(stateName), layer, stateName, out var L, out var s)) return;
        float seconds = (L.cur?.length ?? 0f) * Math.Max(0f, float.IsFinite(normalizedTransitionDuration) ? normalizedTransitionDuration : 0f);
        Enter(L, s, Math.Max(0f, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f), seconds);
    }

    /// <summary>Fades into the state over <paramref name="fixedTransitionDuration"/> seconds, starting it <paramref name="fixedTimeOffset"/> seconds in.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!FindState(StringToHash(stateName), layer, stateName, out var L, out var s)) return;
        float offset = float.IsFinite(fixedTimeOffset) ? Math.Max(0f, fixedTimeOffset) / s.length : 0f;
        Enter(L, s, offset, float.IsFinite(fixedTransitionDuration) ? Math.Max(0f, fixedTransitionDuration) : 0f);
    }

    public bool HasState(int layer, int stateHash)
        => EnsureBound() && (uint)layer < (uint)layers.Length && layers[layer].layer.stateMachine.Find(stateHash) != null;

    bool FindState(int hash, int layer, string? name, out LayerRun L, out AnimatorState s)
    {
        L = null!;
        s = null!;
        if (!EnsureBound())
        {
            WarnOnce(0, 0, $"Animator on '{this.name}' has no controller; state {Describe(hash, name)} is not played.");
            return false;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var found = layers[i].layer.stateMachine.Find(hash);
            if (found == null) continue;
            L = layers[i];
            s = found;
            return true;
        }
        WarnOnce(hash, 20, layer >= layers.Length
            ? $"Animator on '{this.name}': layer {layer} does not exist."
            : $"Animator on '{this.name}': state {Describe(hash, name)} could not be found.");
        return false;
    }

    void Enter(LayerRun L, AnimatorState s, float normalizedTime, float fadeSeconds)
    {
        if (fadeSeconds > 0 && L.cur != null)
        {
            L.prev = L.cur;
            L.prevTime = L.curTime;
            L.fadeDuration = fadeSeconds;
            L.fadeElapsed = 0f;
        }
        else L.prev = null;
        L.cur = s;
        L.curTime = normalizedTime;
        L.curFresh = true;
        L.epoch++;
    }

    /// <summary>While a layer cross-fades this is the state it leaves; afterwards the state it entered.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!Layer(layerIndex, out var L)) return default;
        if (L.prev != null) return new AnimatorStateInfo(L.prev, L.prevTime, SpeedMultiplier(L.prev));
        return L.cur == null ? default : new AnimatorStateInfo(L.cur, L.curTime, SpeedMultiplier(L.cur));
    }

    /// <summary>The state a layer fades into; empty when it does not cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!Layer(layerIndex, out var L) || L.prev == null || L.cur == null) return default;
        return new AnimatorStateInfo(L.cur, L.curTime, SpeedMultiplier(L.cur));
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex, out var L) && L.prev != null;

    /// <summary>For the pose rig: the state a layer heads for, the one it fades out of and the fade's progress.</summary>
    public AnimatorLayerPose GetLayerPose(int layerIndex)
    {
        if (!Layer(layerIndex, out var L)) return default;
        float blend = L.prev == null ? 1f : (L.fadeDuration <= 0 ? 1f : Math.Clamp(L.fadeElapsed / L.fadeDuration, 0f, 1f));
        return new AnimatorLayerPose(L.cur, L.curTime, L.prev, L.prevTime, blend, layerIndex == 0 ? 1f : L.weight);
    }

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex, out var L) ? L.weight : 0f;

    /// <summary>0..1. The first layer is always applied fully by the rig, whatever its stored weight.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!Layer(layerIndex, out var L)) return;
        if (float.IsNaN(weight)) { WarnOnce(layerIndex, 21, $"Animator on '{name}': layer {layerIndex} was given weight NaN; kept {L.weight}."); return; }
        L.weight = Math.Clamp(weight, 0f, 1f);
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex, out var L) ? L.layer.name : "";

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++) if (layers[i].layer.name == layerName) return i;
        return -1;
    }

    bool Layer(int index, out LayerRun L)
    {
        L = null!;
        if (!EnsureBound()) return false;
        if ((uint)index >= (uint)layers.Length)
        {
            WarnOnce(index, 22, $"Animator on '{name}': layer {index} does not exist.");
            return false;
        }
        L = layers[index];
        return true;
    }

    /// <summary>Back to the controller's defaults: parameter values, layer weights, every layer in its default state.</summary>
    public void Rebind()
    {
        if (controller == null) return;
        bound = null;
        EnsureBound();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now, besides the regular frame step.</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    // ---- inverse kinematics goals, applied by the pose rig ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => ikPosition[(int)goal] = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => ikPosition[(int)goal];
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => ikRotation[(int)goal] = rotation;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => ikRotation[(int)goal];
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => ikPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public float GetIKPositionWeight(AvatarIKGoal goal) => ikPositionWeight[(int)goal];
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => ikRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public float GetIKRotationWeight(AvatarIKGoal goal) => ikRotationWeight[(int)goal];

    public Vector3 lookAtPosition { get; private set; }
    /// <summary>Overall, body, head, eyes and clamp weights of the look-at goal.</summary>
    public (float weight, float body, float head, float eyes, float clamp) lookAtWeights { get; private set; }
    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
        => lookAtWeights = (Math.Clamp(weight, 0f, 1f), Math.Clamp(bodyWeight, 0f, 1f), Math.Clamp(headWeight, 0f, 1f), Math.Clamp(eyesWeight, 0f, 1f), Math.Clamp(clampWeight, 0f, 1f));

    // ---- runtime ----

    bool EnsureBound()
    {
        var c = controller;
        if (c == null)
        {
            bound = null;
            layers = [];
            return false;
        }
        if (ReferenceEquals(bound, c) && boundVersion == c.structureVersion) return true;
        c.EnsureCompiled();
        bool keep = ReferenceEquals(bound, c);
        var ps = c.parameters;
        var nf = new float[ps.Count];
        var ni = new int[ps.Count];
        var nb = new bool[ps.Count];
        var nv = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            int old = keep ? IndexIn(oldParams, p.nameHash) : -1;
            if (old >= 0 && old < floats.Length)
            {
                nf[i] = floats[old];
                ni[i] = ints[old];
                nb[i] = bools[old];
                nv[i] = velocities[old];
            }
            else
            {
                nf[i] = p.defaultFloat;
                ni[i] = p.defaultInt;
                nb[i] = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool;
            }
        }
        floats = nf;
        ints = ni;
        bools = nb;
        velocities = nv;
        oldParams = new int[ps.Count];
        for (int i = 0; i < ps.Count; i++) oldParams[i] = ps[i].nameHash;

        var ls = c.layers;
        var nl = new LayerRun[ls.Count];
        for (int i = 0; i < ls.Count; i++)
        {
            LayerRun? run = null;
            if (keep) foreach (var l in layers) if (l.layer == ls[i]) { run = l; break; }
            run ??= new LayerRun(ls[i]);
            var sm = ls[i].stateMachine;
            if (run.cur != null && !Contains(sm, run.cur)) run.cur = null;
            if (run.prev != null && !Contains(sm, run.prev)) run.prev = null;
            if (run.cur == null && sm.defaultState != null) Enter(run, sm.defaultState, 0f, 0f);
            nl[i] = run;
        }
        layers = nl;
        bound = c;
        boundVersion = c.structureVersion;
        return true;
    }

    int[] oldParams = [];

    static int IndexIn(int[] hashes, int hash)
    {
        for (int i = 0; i < hashes.Length; i++) if (hashes[i] == hash) return i;
        return -1;
    }

    static bool Contains(AnimatorStateMachine sm, AnimatorState s)
    {
        var states = sm.states;
        for (int i = 0; i < states.Count; i++) if (states[i] == s) return true;
        return false;
    }

    float SpeedMultiplier(AnimatorState s) => s.speedParameterIndex >= 0 && s.speedParameterIndex < floats.Length ? floats[s.speedParameterIndex] : 1f;

    float Rate(AnimatorState s) => s.speed * SpeedMultiplier(s) / s.length;

    internal void Advance(float dt)
    {
        if (!(dt > 0) || !EnsureBound()) return;
        if (!(speed > 0) || !float.IsFinite(speed)) return;
        dt *= speed;
        var world = World.Current;
        for (int li = 0; li < layers.Length; li++)
        {
            var L = layers[li];
            if (L.cur == null)
            {
                var def = L.layer.stateMachine.defaultState;
                if (def == null) continue;
                Enter(L, def, 0f, 0f);
            }
            bool events = fireEvents && (li == 0 || L.weight > 0);
            int epoch = L.epoch;

            if (L.prev != null)
            {
                var p = L.prev;
                float pb = L.prevTime;
                L.prevTime = Math.Max(0f, pb + dt * Rate(p));
                if (events && !FireEvents(L, p, pb, L.prevTime, false, epoch, world)) { if (destroyed || !isActiveAndEnabled) return; continue; }
                L.fadeElapsed += dt;
                if (L.fadeElapsed >= L.fadeDuration) L.prev = null;
            }

            var s = L.cur!;
            float before = L.curTime;
            bool fresh = L.curFresh;
            L.curTime = Math.Max(0f, before + dt * Rate(s));
            if (events && !FireEvents(L, s, before, L.curTime, fresh, epoch, world)) { if (destroyed || !isActiveAndEnabled) return; continue; }
            Transit(L, before, fresh);
            if (L.epoch == epoch) L.curFresh = false;
        }
        for (int li = 0; li < layers.Length; li++)
        {
            if (!layers[li].layer.iKPass) continue;
            AnimationEventDispatcher.SendIK(gameObject, li, world);
            if (destroyed || !isActiveAndEnabled) return;
        }
    }

    /// <summary>False when a receiver changed the layer or stopped the animator, so the step of this layer ends.</summary>
    bool FireEvents(LayerRun L, AnimatorState s, float from, float to, bool fresh, int epoch, World world)
    {
        var evs = s.events;
        for (int k = 0; k < evs.Count; k++)
        {
            var e = evs[k];
            int n = AnimationEventDispatcher.Crossings(from, to, e.time, s.loop, fresh);
            for (int j = 0; j < n; j++)
            {
                if (!AnimationEventDispatcher.Send(gameObject, e, world))
                    WarnOnce(StringToHash(e.functionName), 30, $"Animator on '{name}': event '{e.functionName}' of state '{s.name}' has no receiver.");
                if (destroyed || !isActiveAndEnabled || L.epoch != epoch) return false;
            }
        }
        return true;
    }

    void Transit(LayerRun L, float before, bool fresh)
    {
        var sm = L.layer.stateMachine;
        var any = sm.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.destinationState == L.cur && !t.canTransitionToSelf) continue;
            if (Ready(t, L, before, fresh)) { Fire(L, t); return; }
        }
        // A fade in progress is only cut short by an any-state transition.
        if (L.prev != null) return;
        var own = L.cur!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], L, before, fresh)) { Fire(L, own[i]); return; }
    }

    bool Ready(AnimatorStateTransition t, LayerRun L, float before, bool fresh)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++) if (!Holds(conds[i])) return false;
        if (!t.hasExitTime) return true;
        var s = L.cur!;
        if (s.loop && t.exitTime < 1f) return AnimationEventDispatcher.Crossings(before, L.curTime, t.exitTime, true, fresh) > 0;
        return L.curTime >= t.exitTime;
    }

    bool Holds(AnimatorCondition c)
    {
        int i = c.parameterIndex;
        if (i < 0 || i >= floats.Length) return false;
        float v = bound!.parameters[i].type switch
        {
            AnimatorControllerParameterType.Float => floats[i],
            AnimatorControllerParameterType.Int => ints[i],
            _ => bools[i] ? 1f : 0f,
        };
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    void Fire(LayerRun L, AnimatorStateTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = conds[i].parameterIndex;
            if (p >= 0 && conds[i].mode == AnimatorConditionMode.If && bound!.parameters[p].type == AnimatorControllerParameterType.Trigger) bools[p] = false;
        }
        var dest = t.isExit ? L.layer.stateMachine.defaultState : t.destinationState;
        if (dest == null) return;
        Enter(L, dest, t.offset, t.duration);
    }
}
