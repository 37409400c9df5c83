namespace Morvane.Engine;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> adds after the current end, <see cref="Join"/>
/// alongside the last appended one, <see cref="Insert"/> at a given time. Tweens added to a sequence are
/// driven by it (their own delay counts as part of their place on the timeline) and no longer run alone.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Entry> entries = [];
    readonly List<(float at, Action action)> callbacks = [];
    float lastStart;
    float prevLocal = -1f;
    int lastLoop;

    struct Entry
    {
        public Tween tween;
        public float start;
        public bool reached;
        public float end => start + tween.delay + (tween.loops < 0 ? tween.duration : tween.fullDuration);
    }

    internal Sequence() { duration = 0f; ease = Ease.Linear; }

    public Sequence Append(Tween t)
    {
        Adopt(t);
        lastStart = duration;
        entries.Add(new Entry { tween = t, start = duration });
        Grow();
        return this;
    }

    public Sequence Join(Tween t)
    {
        Adopt(t);
        entries.Add(new Entry { tween = t, start = lastStart });
        Grow();
        return this;
    }

    public Sequence Insert(float atPosition, Tween t)
    {
        Adopt(t);
        entries.Add(new Entry { tween = t, start = MathF.Max(0f, atPosition) });
        Grow();
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastStart = duration;
        duration += float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        float s = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        for (int i = 0; i < entries.Count; i++) { var e = entries[i]; e.start += s; entries[i] = e; }
        for (int i = 0; i < callbacks.Count; i++) callbacks[i] = (callbacks[i].at + s, callbacks[i].action);
        duration += s;
        lastStart += s;
        return this;
    }

    public Sequence AppendCallback(Action a)
    {
        callbacks.Add((duration, a));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action a)
    {
        callbacks.Add((MathF.Max(0f, atPosition), a));
        if (atPosition > duration) duration = atPosition;
        return this;
    }

    void Adopt(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(t));
        if (t.parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        t.parent = this;
        if (t.loops < 0) t.loops = 1; // an endless child would never let the sequence end
        World.CurrentOrNull?.GetSystem<TweenSystem>()?.Detach(t);
    }

    void Grow()
    {
        foreach (var e in entries) duration = MathF.Max(duration, e.end);
    }

    protected override void Begin() { }

    protected override void Apply(float u, float eased)
    {
        float local = u * duration;
        int loop = currentLoop;
        if (loop != lastLoop)
        {
            // Show the end of the loop just left before the next begins, so its last callbacks and child
            // completions are not skipped by a frame that steps over the boundary.
            bool leftBackward = loopType == LoopType.Yoyo && lastLoop % 2 == 1;
            Render(leftBackward ? 0f : duration);
            if (loopType == LoopType.Restart)
            {
                // Rewind children, last-started first, so each shows its start again.
                for (int i = entries.Count - 1; i >= 0; i--)
                {
                    var e = entries[i];
                    if (e.reached && e.tween.isActive) e.tween.Rewind();
                }
                prevLocal = -1f;
            }
            lastLoop = loop;
        }
        Render(local);
    }

    void Render(float local)
    {
        bool forward = local >= prevLocal;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var tw = e.tween;
            if (!tw.isActive) continue;
            float childLocal = local - e.start;
            if (childLocal < 0f && !e.reached) continue;
            if (tw.TargetGone()) { tw.KillSilently(); continue; }
            if (!e.reached) { e.reached = true; entries[i] = e; }
            float childEnd = e.end - e.start;
            tw.Goto(Math.Clamp(childLocal, 0f, childEnd));
            if (forward && !tw.isComplete && childLocal >= childEnd && tw.isActive) tw.MarkComplete();
        }
        if (forward)
        {
            for (int i = 0; i < callbacks.Count; i++)
            {
                var (at, action) = callbacks[i];
                if (at > prevLocal && at <= local) SafeCall(action);
            }
        }
        prevLocal = local;
    }
}
