namespace Morvane.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public enum AnimatorUpdateMode { Normal, UnscaledTime }

public sealed class AnimatorControllerParameter
{
    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
    }

    public override string ToString() => $"{name} ({type})";
}

public sealed class AnimatorCondition
{
    public string parameter { get; }
    public AnimatorConditionMode mode { get; }
    public float threshold { get; }
    internal int parameterIndex = -1;

    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }
}

/// <summary>A timed call on a state: at <see cref="normalizedTime"/> (0..1 of one loop) the method is called on the owner's behaviours.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
    public object? objectReferenceParameter;
}

/// <summary>
/// A change of state. Fires when every condition holds and, with an exit time, once the source state has
/// reached it. Triggers named in its conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> conditions_ = [];
    readonly AnimatorController owner;

    /// <summary>Null with <see cref="isExit"/>: back to the layer's default state.</summary>
    public AnimatorState? destinationState { get; }
    public bool isExit { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditions_;
    public bool hasExitTime;
    /// <summary>Normalised time of the source state. Below 1 on a looping state it is checked once in every loop.</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>Only for any-state transitions: may re-enter the state it comes from. Off, so a held condition does not restart the state every frame.</summary>
    public bool canTransitionToSelf;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState? destination, bool isExit)
    {
        this.owner = owner;
        destinationState = destination;
        this.isExit = isExit;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (float.IsNaN(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), "A condition threshold must be a number.");
        conditions_.Add(new AnimatorCondition(parameter, mode, threshold));
        owner.Changed();
        return this;
    }

    /// <summary>Fluent form of <see cref="AddCondition"/>: <c>.When("State", Equals, 1)</c>, <c>.When("Death")</c> for a trigger or bool.</summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
        => AddCondition(mode, threshold, parameter);

    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An exit time must be 0 or more.");
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Fade(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A fade length must be 0 or more seconds.");
        duration = seconds;
        return this;
    }

    public AnimatorStateTransition Offset(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An offset must be 0 or more.");
        offset = normalizedTime;
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allowed = true) { canTransitionToSelf = allowed; return this; }
}

/// <summary>A named state: how long one pass lasts, whether it loops, its speed and its outgoing transitions and events.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController owner;
    readonly List<AnimatorStateTransition> transitions_ = [];
    readonly List<AnimationEvent> events_ = [];
    float length_ = 1f;

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public string tag = "";
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length
    {
        get => length_;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), $"State '{name}' needs a length above 0 seconds.");
            length_ = value;
        }
    }
    public bool loop;
    public float speed = 1f;
    string speedParameter_ = "";
    /// <summary>Float parameter the speed is multiplied by; empty for none.</summary>
    public string speedParameter { get => speedParameter_; set { speedParameter_ = value ?? ""; owner.Changed(); } }
    /// <summary>Optional clip the pose rig samples for this state.</summary>
    public AnimationClip? motion;
    internal int speedParameterIndex = -1;

    public IReadOnlyList<AnimatorStateTransition> transitions => transitions_;
    /// <summary>Timed events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> events => events_;

    internal AnimatorState(AnimatorController owner, string layerName, string name, float length, bool loop)
    {
        this.owner = owner;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layerName + "." + name);
        this.length = length;
        this.loop = loop;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(owner, destination, false);
        transitions_.Add(t);
        owner.Changed();
        return t;
    }

    /// <summary>Leaves to the layer's default state.</summary>
    public AnimatorStateTransition AddExitTransition()
    {
        var t = new AnimatorStateTransition(owner, null, true);
        transitions_.Add(t);
        owner.Changed();
        return t;
    }

    /// <summary>Calls <paramref name="functionName"/> on the owner's behaviours when the state passes <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimationEvent AddEvent(float normalizedTime, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0 || normalizedTime > 1)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), $"Event '{functionName}' of state '{name}' needs a normalised time from 0 to 1.");
        var e = new AnimationEvent { time = normalizedTime, functionName = functionName };
        int i = events_.Count;
        while (i > 0 && events_[i - 1].time > normalizedTime) i--;
        events_.Insert(i, e);
        return e;
    }

    public AnimatorState WithSpeed(float value, string parameter = "")
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A state speed must be a number.");
        speed = value;
        speedParameter = parameter ?? "";
        return this;
    }

    public override string ToString() => $"AnimatorState({name})";
}

public sealed class AnimatorStateMachine
{
    readonly AnimatorController owner;
    readonly string layerName;
    readonly List<AnimatorState> states_ = [];
    readonly List<AnimatorStateTransition> anyState_ = [];

    public IReadOnlyList<AnimatorState> states => states_;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyState_;
    /// <summary>The state a layer starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState;

    internal AnimatorStateMachine(AnimatorController owner, string layerName)
    {
        this.owner = owner;
        this.layerName = layerName;
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Find(Animator.StringToHash(name)) != null) throw new ArgumentException($"Layer '{layerName}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(owner, layerName, name, length, loop);
        states_.Add(s);
        defaultState ??= s;
        owner.Changed();
        return s;
    }

    /// <summary>A state whose length and looping come from a clip, which the pose rig samples.</summary>
    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = AddState(name, clip.length, clip.wrapMode == WrapMode.Loop || clip.wrapMode == WrapMode.PingPong);
        s.motion = clip;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(owner, destination, false);
        anyState_.Add(t);
        owner.Changed();
        return t;
    }

    /// <summary>By short name hash or full path hash ("Layer.State").</summary>
    public AnimatorState? Find(int hash)
    {
        for (int i = 0; i < states_.Count; i++)
            if (states_[i].nameHash == hash || states_[i].fullPathHash == hash) return states_[i];
        return null;
    }

    public AnimatorState? Find(string name) => Find(Animator.StringToHash(name));
}

public sealed class AnimatorControllerLayer
{
    public string name { get; }
    public AnimatorStateMachine stateMachine { get; }
    /// <summary>Weight a new animator starts the layer with; the first layer always counts fully.</summary>
    public float defaultWeight;
    /// <summary>Call OnAnimatorIK(layerIndex) on the owner's behaviours after each step.</summary>
    public bool iKPass;

    internal AnimatorControllerLayer(AnimatorController owner, string name, float weight)
    {
        this.name = name;
        defaultWeight = weight;
        stateMachine = new AnimatorStateMachine(owner, name);
    }
}

/// <summary>
/// Shared animation logic built in code: parameters, then layers, each a small state machine. Several
/// animators may use one controller; each keeps its own parameter values and states.
/// </summary>
public sealed class AnimatorController : Asset
{
    readonly List<AnimatorControllerParameter> parameters_ = [];
    readonly List<AnimatorControllerLayer> layers_ = [];
    readonly Dictionary<int, int> parameterByHash = [];
    /// <summary>Bumped on every structural change, so animators remap their values.</summary>
    internal int structureVersion;
    int compiledVersion = -1;
    readonly Lock gate = new();

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameters_;
    public IReadOnlyList<AnimatorControllerLayer> layers => layers_;

    public AnimatorController(string name = "") { this.name = name; }

    internal void Changed() => structureVersion++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type));
        int hash = Animator.StringToHash(name);
        foreach (var p in parameters_)
            if (p.nameHash == hash) throw new ArgumentException($"Controller '{this.name}' already has a parameter '{name}'.", nameof(name));
        var np = new AnimatorControllerParameter(name, type);
        parameters_.Add(np);
        Changed();
        return np;
    }

    public AnimatorControllerParameter AddFloat(string name, float value = 0f) { var p = AddParameter(name, AnimatorControllerParameterType.Float); p.defaultFloat = value; return p; }
    public AnimatorControllerParameter AddInt(string name, int value = 0) { var p = AddParameter(name, AnimatorControllerParameterType.Int); p.defaultInt = value; return p; }
    public AnimatorControllerParameter AddBool(string name, bool value = false) { var p = AddParameter(name, AnimatorControllerParameterType.Bool); p.defaultBool = value; return p; }
    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var l in layers_)
            if (l.name == name) throw new ArgumentException($"Controller '{this.name}' already has a layer '{name}'.", nameof(name));
        var layer = new AnimatorControllerLayer(this, name, Math.Clamp(float.IsFinite(defaultWeight) ? defaultWeight : 0f, 0f, 1f));
        layers_.Add(layer);
        Changed();
        return layer;
    }

    /// <summary>The first layer, created as "Base Layer" when there is none yet.</summary>
    public AnimatorStateMachine baseStateMachine => (layers_.Count > 0 ? layers_[0] : AddLayer("Base Layer")).stateMachine;

    public int FindParameter(int hash)
    {
        EnsureCompiled();
        return parameterByHash.TryGetValue(hash, out var i) ? i : -1;
    }

    /// <summary>Resolves parameter names in conditions and speed parameters; unknown names are logged once and never hold.</summary>
    internal void EnsureCompiled()
    {
        if (compiledVersion == structureVersion) return;
        lock (gate)
        {
            if (compiledVersion == structureVersion) return;
            parameterByHash.Clear();
            for (int i = 0; i < parameters_.Count; i++) parameterByHash[parameters_[i].nameHash] = i;
            foreach (var layer in layers_)
            {
                var sm = layer.stateMachine;
                foreach (var t in sm.anyStateTransitions) Resolve(t, "Any State");
                foreach (var s in sm.states)
                {
                    s.speedParameterIndex = -1;
                    if (s.speedParameter.Length > 0)
                    {
                        s.speedParameterIndex = parameterByHash.TryGetValue(Animator.StringToHash(s.speedParameter), out var pi) && parameters_[pi].type == AnimatorControllerParameterType.Float ? pi : -1;
                        if (s.speedParameterIndex < 0) Log.Warning($"Controller '{name}': speed parameter '{s.speedParameter}' of state '{s.name}' is not a float parameter; the state runs at its own speed.");
                    }
                    foreach (var t in s.transitions) Resolve(t, s.name);
                }
            }
            compiledVersion = structureVersion;
        }
    }

    void Resolve(AnimatorStateTransition t, string from)
    {
        foreach (var c in t.conditions)
        {
            c.parameterIndex = parameterByHash.TryGetValue(Animator.StringToHash(c.parameter), out var i) ? i : -1;
            if (c.parameterIndex < 0)
                Log.Warning($"Controller '{name}': transition from '{from}' tests unknown parameter '{c.parameter}'; it never fires.");
        }
    }
}
