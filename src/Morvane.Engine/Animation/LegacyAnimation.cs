/*
 * Plays clips by name on one game object, without blending. Each clip gets an AnimationState
 * holding its clock and wrap mode, and starting one switches off the rest. While listed with the
 * AnimationSystem, the component moves the playing state's clock in Step, fires the events passed
 * on the way, then has the clip's sampler pose the object. States are built lazily from the clip
 * list, so SyncStates must run before a lookup that has to see every clip.
 */
namespace Morvane.Engine;

/// <summary>Playback state of one clip of an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal float prevTime;
    /// <summary>
    /// Set when the state starts or is rewound and cleared after its next full step; FireEvents
    /// passes it to the crossing count to mark that step.
    /// </summary>
    internal bool fresh;

    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>Seconds since the clip started, unwrapped (a loop keeps counting).</summary>
    public float time;
    public float speed = 1f;
    public float weight = 1f;
    public WrapMode wrapMode;
    /// <summary>True while playing.</summary>
    public bool enabled;
    public float length => clip.length;
    public float normalizedTime
    {
        get => clip.length > 0 ? time / clip.length : 0f;
        set => time = float.IsFinite(value) ? value * clip.length : 0f;
    }

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    /// <summary>
    /// The state's own mode wins, then the clip's; when both are Default the clip plays once.
    /// </summary>
    internal WrapMode EffectiveWrap => wrapMode == WrapMode.Default ? (clip.wrapMode == WrapMode.Default ? WrapMode.Once : clip.wrapMode) : wrapMode;

    /// <summary>Clip time for <see cref="time"/> under the wrap mode.</summary>
    internal float WrappedTime()
    {
        float len = clip.length;
        if (len <= 0) return 0;
        switch (EffectiveWrap)
        {
            // The remainder keeps the sign, so time -0.5 on a 2 second clip gives -0.5 and is
            // lifted to 1.5.
            case WrapMode.Loop: { float t = time % len; return t < 0 ? t + len : t; }
            // One cycle is there and back, twice the length. On a 2 second clip, time 3 is on the
            // way back and gives 4 - 3 = 1; time 5 wraps to 1 on the way out.
            case WrapMode.PingPong:
                {
                    float m = time % (2 * len);
                    if (m < 0) m += 2 * len;
                    return m <= len ? m : 2 * len - m;
                }
            default: return Math.Clamp(time, 0, len);
        }
    }
}

/// <summary>
/// The simple clip player: named clips, one plays at a time. Advanced by <see cref="AnimationSystem"/>
/// after Update with the scaled frame time (or the real one with <see cref="useUnscaledTime"/>).
/// </summary>
public sealed class Animation : Behaviour
{
    [SerializeField] List<AnimationClip> clips = [];
    [SerializeField] AnimationClip? defaultClip;
    public bool playAutomatically = true;
    public bool useUnscaledTime;
    [NonSerializedCopy] readonly List<AnimationState> states = [];
    HashSet<string>? warned;
    bool listed;

    /// <summary>The clip <see cref="Play()"/> and <see cref="playAutomatically"/> use; added to the clips when set.</summary>
    public AnimationClip? clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value != null && GetState(value.name) == null) AddClip(value, value.name);
        }
    }

    public int GetClipCount() { SyncStates(); return states.Count; }

    public AnimationState? this[string name] { get { SyncStates(); return GetState(name); } }

    public bool isPlaying
    {
        get
        {
            foreach (var s in states) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => GetState(name) is { enabled: true };

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        // Waiting clips get their states first. Otherwise the state added below could even out the
        // counts that SyncStates compares, and a clip still without a state would be passed over.
        SyncStates();
        var existing = GetState(newName);
        if (existing != null) states.Remove(existing);
        if (!clips.Contains(clip)) clips.Add(clip);
        states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string name)
    {
        var s = GetState(name);
        if (s == null) return;
        states.Remove(s);
        bool used = false;
        foreach (var o in states) if (o.clip == s.clip) used = true;
        // A clip may back several names, so it leaves the list only with its last state. If it
        // stayed, the next SyncStates could bring the removed state back.
        if (!used) clips.Remove(s.clip);
    }

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (defaultClip == null) return Warn("", "has no default clip to play");
        return Play(defaultClip.name);
    }

    /// <summary>Plays the clip and stops the others; a clip that already plays goes on without rewinding. False for an unknown name.</summary>
    public bool Play(string name)
    {
        SyncStates();
        var s = GetState(name);
        if (s == null) return Warn(name, $"has no clip '{name}'");
        // The others keep their time, so a clip cut off here resumes from that point when played
        // again; Stop is what rewinds.
        foreach (var o in states) if (o != s) o.enabled = false;
        if (!s.enabled)
        {
            s.enabled = true;
            s.fresh = true;
            s.prevTime = s.time;
        }
        List();
        return true;
    }

    /// <summary>Poses are not blended here, so a cross-fade is a plain play.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        _ = fadeLength;
        Play(name);
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in states) { s.enabled = false; s.time = 0; }
    }

    public void Stop(string name)
    {
        var s = GetState(name);
        if (s == null) return;
        s.enabled = false;
        s.time = 0;
    }

    public void Rewind()
    {
        foreach (var s in states) { s.time = 0; s.prevTime = 0; s.fresh = true; }
    }

    public void Rewind(string name)
    {
        var s = GetState(name);
        if (s == null) return;
        s.time = 0;
        s.prevTime = 0;
        s.fresh = true;
    }

    /// <summary>Poses the object now from every playing clip at its current time.</summary>
    public void Sample()
    {
        foreach (var s in states) if (s.enabled) SampleState(s);
    }

    protected internal override void Awake() => SyncStates();

    protected internal override void OnEnable()
    {
        List();
        if (playAutomatically && defaultClip != null) Play(defaultClip.name);
    }

    /// <summary>
    /// Only the registration ends: playing states keep their flag and time, so they can go on once
    /// the component is listed again.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (!listed) return;
        listed = false;
        World.Current.GetSystem<AnimationSystem>()?.Remove(this);
    }

    void List()
    {
        if (listed || !isActiveAndEnabled) return;
        listed = true;
        World.Current.GetOrAddSystem<AnimationSystem>().Add(this);
    }

    AnimationState? GetState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }

    // States of clips set before waking (or copied from a template) are made on first use.
    void SyncStates()
    {
        if (states.Count >= clips.Count) return;
        foreach (var c in clips)
        {
            bool has = false;
            foreach (var s in states) if (s.clip == c) { has = true; break; }
            if (!has) states.Add(new AnimationState(c.name, c));
        }
    }

    internal void Step(World world)
    {
        float dt = useUnscaledTime ? world.Clock.unscaledDeltaTime : world.Clock.deltaTime;
        if (dt <= 0) return;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            float before = s.time;
            s.time += dt * Math.Max(0f, s.speed);
            var wrap = s.EffectiveWrap;
            bool ends = wrap == WrapMode.Once && s.time >= s.clip.length;
            // Cutting the time before events and sampling ends the clip exactly on its last pose.
            // With length 1, time 0.95 and a step of 0.1, the events see 0.95 to 1, not 1.05.
            if (ends) s.time = s.clip.length;
            FireEvents(s, before, world);
            // An event handler may have stopped this state, played another or destroyed the
            // component. Leaving here keeps the old clip from posing over that change; a clip the
            // handler started first moves in the next step.
            if (!s.enabled || destroyed) return;
            SampleState(s);
            if (ends)
            {
                // The rewind comes after sampling, so the object keeps the final pose while the
                // next Play starts at 0.
                s.enabled = false;
                s.time = 0;
            }
            s.fresh = false;
        }
    }

    void FireEvents(AnimationState s, float before, World world)
    {
        var evs = s.clip.events;
        if (evs.Count == 0 || s.clip.length <= 0) return;
        var wrap = s.EffectiveWrap;
        bool loop = wrap == WrapMode.Loop;
        float len = s.clip.length;
        // Times become multiples of the length, still unwrapped: a looping 2 second clip going
        // from 3.8 to 4.2 gives 1.9 to 2.1, which shows that the loop point at 2 was passed.
        float from = before / len, to = s.time / len;
        for (int k = 0; k < evs.Count; k++)
        {
            var e = evs[k];
            int n = AnimationEventDispatcher.Crossings(from, to, e.time / len, loop, s.fresh);
            for (int j = 0; j < n; j++)
            {
                if (!AnimationEventDispatcher.Send(gameObject, e, world)) Warn("event:" + e.functionName, $"event '{e.functionName}' of clip '{s.clip.name}' has no receiver");
                if (!s.enabled || destroyed) return;
            }
        }
    }

    void SampleState(AnimationState s)
    {
        if (s.clip.sampler == null) return;
        // A throwing sampler is logged and the step goes on, so the end of the clip is still
        // handled.
        try { s.clip.sampler(gameObject, s.WrappedTime()); }
        catch (Exception e) { World.Current.Log.Exception(e, this); }
    }

    bool Warn(string key, string what)
    {
        // Each key is logged once per component, so a looping event without a receiver does not
        // flood the log. The constant false lets Play return the call directly.
        warned ??= [];
        if (warned.Add(key)) Log.Warning($"Animation on '{name}' {what}.");
        return false;
    }
}
