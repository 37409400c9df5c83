using System.Numerics;

namespace Morvane.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A running animation of one value over time, stepped by the world's <see cref="TweenSystem"/> after the
/// frame's updates. Configure it with the chained setters right after creating it; the start value is read
/// when the tween starts (after its delay). The end value is set exactly when it completes. A tween whose
/// target object was destroyed stops silently (no completion callback).
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.OutQuad;
    internal Func<float, float>? customEase;
    internal bool ignoreTimeScale;
    internal Action? onComplete, onUpdate, onStart, onKill, onStepComplete;
    internal Sequence? parent;
    internal int createdFrame = -1;
    internal bool createdInFrame;
    internal bool queued;

    const float EndSlack = 1e-4f;

    /// <summary>Time since the tween was created, delay included.</summary>
    internal float position;
    bool started;
    int completedLoops;
    /// <summary>Index of the loop the last shown position fell in.</summary>
    internal int currentLoop;

    /// <summary>The object this tween animates (a transform, a graphic, a canvas group), used by <see cref="Tweens.Kill"/>.</summary>
    public object? target { get; internal set; }
    public object? id { get; private set; }
    public bool isActive { get; private set; } = true;
    public bool isPlaying => isActive && !paused;
    public bool isComplete { get; private set; }
    public bool paused { get; private set; }
    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;

    /// <summary>Length of all loops without the delay; infinity for endless loops.</summary>
    public float fullDuration => loops < 0 ? float.PositiveInfinity : duration * Math.Max(1, loops);

    /// <summary>Seconds played since the delay ended.</summary>
    public float elapsed => MathF.Max(0f, position - delay);

    protected Tween() { }

    internal void Register()
    {
        var w = World.Current;
        createdFrame = w.Clock.frameCount;
        createdInFrame = w.InFrame;
        w.GetOrAddSystem<TweenSystem>().Add(this);
    }

    // ---- configuration ----

    public Tween SetEase(Ease e) { ease = e; customEase = null; return this; }
    /// <summary>A custom curve from 0..1 to the blend factor (0 start, 1 end).</summary>
    public Tween SetEase(Func<float, float> curve) { customEase = curve; return this; }
    public Tween SetDelay(float seconds) { delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; return this; }
    /// <summary>Plays <paramref name="count"/> times (-1 forever); Yoyo plays every second loop backwards.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count < 0 ? -1 : Math.Max(1, count); loopType = type; return this; }
    /// <summary>True: runs on real time, also while the time scale is 0 (pause menus).</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { this.ignoreTimeScale = ignoreTimeScale; return this; }
    public Tween SetId(object? value) { id = value; return this; }
    public Tween SetTarget(object? value) { target = value; return this; }
    public Tween OnComplete(Action? a) { onComplete = a; return this; }
    public Tween OnUpdate(Action? a) { onUpdate = a; return this; }
    public Tween OnStart(Action? a) { onStart = a; return this; }
    public Tween OnKill(Action? a) { onKill = a; return this; }
    /// <summary>Called at the end of each loop.</summary>
    public Tween OnStepComplete(Action? a) { onStepComplete = a; return this; }

    public void Pause() => paused = true;
    public void Play() => paused = false;
    public void TogglePause() => paused = !paused;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete) Complete();
        if (!isActive) return;
        isActive = false;
        SafeCall(onKill);
    }

    /// <summary>Jumps to the end (the last loop's end for counted loops) and completes.</summary>
    public void Complete()
    {
        if (!isActive || isComplete) return;
        if (TargetGone()) { KillSilently(); return; }
        if (loops < 0) { Goto(delay + duration); }
        else Goto(delay + fullDuration);
        Finish();
    }

    /// <summary>Back to the start values, waiting for the delay again.</summary>
    public void Restart()
    {
        if (!isActive) return;
        if (started) Goto(delay);
        position = 0;
        completedLoops = 0;
        isComplete = false;
        paused = false;
    }

    /// <summary>A sequence reached this child's end: complete it without ending it (the sequence may loop).</summary>
    internal void MarkComplete()
    {
        isComplete = true;
        SafeCall(onComplete);
    }

    internal void Rewind()
    {
        Goto(0f);
        isComplete = false;
        completedLoops = 0;
    }

    internal void KillSilently()
    {
        isActive = false;
    }

    internal bool TargetGone() => target is SceneObject so && so.IsDestroyed;

    // ---- stepping ----

    /// <summary>Advances by a frame; false once the tween is done.</summary>
    internal bool Step(float scaledDt, float unscaledDt)
    {
        if (!isActive) return false;
        if (TargetGone()) { KillSilently(); return false; }
        if (paused) return true;
        position += ignoreTimeScale ? unscaledDt : scaledDt;
        // Frame times summed in floats fall a hair short of round durations; that hair counts as done.
        if (loops >= 0 && position >= delay + fullDuration - EndSlack) position = MathF.Max(position, delay + fullDuration);
        if (position < delay) return true;
        Goto(position);
        if (!isActive) return false;
        if (loops >= 0 && position >= delay + fullDuration) { Finish(); return false; }
        return true;
    }

    void Finish()
    {
        isComplete = true;
        SafeCall(onComplete);
        if (!isActive) return;
        isActive = false;
        SafeCall(onKill);
    }

    /// <summary>Shows the tween at a timeline position (delay included) and raises start, loop and update callbacks.</summary>
    internal void Goto(float t)
    {
        if (t < delay)
        {
            if (started) Apply(0f, 0f);
            return;
        }
        if (!started)
        {
            started = true;
            try { Begin(); }
            catch (Exception e) { Report(e); KillSilently(); return; }
            SafeCall(onStart);
            if (!isActive) return;
        }
        float local = t - delay;
        float u; bool backward;
        if (duration <= 0f)
        {
            int done = loops < 0 ? 1 : Math.Max(1, loops);
            backward = loopType == LoopType.Yoyo && done % 2 == 0;
            u = 1f;
            currentLoop = done - 1;
            RaiseSteps(done);
        }
        else
        {
            int loop = (int)MathF.Floor(local / duration);
            float inLoop = local - loop * duration;
            if (loops >= 0 && loop >= loops) { loop = loops - 1; inLoop = duration; }
            u = Math.Clamp(inLoop / duration, 0f, 1f);
            backward = loopType == LoopType.Yoyo && loop % 2 == 1;
            currentLoop = loop;
            RaiseSteps(loop + (u >= 1f ? 1 : 0));
        }
        if (!isActive) return;
        float eased = EaseAt(u);
        if (backward) { u = 1f - u; eased = EaseAt(u); }
        try { Apply(u, eased); }
        catch (Exception e) { Report(e); KillSilently(); return; }
        SafeCall(onUpdate);
        position = t;
    }

    void RaiseSteps(int done)
    {
        while (completedLoops < done && isActive)
        {
            completedLoops++;
            SafeCall(onStepComplete);
        }
    }

    float EaseAt(float u)
    {
        if (customEase != null)
        {
            if (u <= 0f) return 0f;
            if (u >= 1f) return 1f;
            return customEase(u);
        }
        return Easing.Evaluate(ease, u);
    }

    /// <summary>Reads the start value(s).</summary>
    protected abstract void Begin();

    /// <summary>Shows the value at raw progress <paramref name="u"/> (exactly 0 or 1 at the ends) with eased blend <paramref name="eased"/>.</summary>
    protected abstract void Apply(float u, float eased);

    internal static void SafeCall(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Report(e); }
    }

    static void Report(Exception e)
    {
        var w = World.CurrentOrNull;
        w?.Log.Exception(e);
    }
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T endValue;
    T startValue = default!;
    bool hasFrom;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.lerp = lerp;
        this.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    public T startValueRead => startValue;
    public T endValueSet => endValue;

    /// <summary>Starts from this value instead of the current one; it is shown at once.</summary>
    public Tweener<T> From(T value)
    {
        startValue = value;
        hasFrom = true;
        try { setter(value); } catch (Exception e) { World.CurrentOrNull?.Log.Exception(e); }
        return this;
    }

    /// <summary>Changes the end value; a started tween keeps its start.</summary>
    public Tweener<T> ChangeEndValue(T value) { endValue = value; return this; }

    protected override void Begin()
    {
        if (!hasFrom) startValue = getter();
    }

    protected override void Apply(float u, float eased)
    {
        if (u >= 1f) setter(endValue);
        else if (u <= 0f) setter(startValue);
        else setter(lerp(startValue, endValue, eased));
    }
}

/// <summary>Waits, then calls its action once (<see cref="Tweens.DelayedCall"/>).</summary>
public sealed class DelayedCallTween : Tween
{
    readonly Action action;
    internal DelayedCallTween(float seconds, Action action)
    {
        this.action = action;
        duration = 0f;
        delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        onComplete = action;
    }

    protected override void Begin() { }
    protected override void Apply(float u, float eased) { }

    public override string ToString() => $"DelayedCall({action.Method.Name})";
}

/// <summary>A tween that turns by an angle about an axis, adding each frame's share to the current pose.</summary>
internal sealed class RotateAroundTween : Tween
{
    readonly Transform t;
    readonly Vector3 point, axis;
    readonly bool aroundPoint;
    readonly float degrees;
    float applied;

    public RotateAroundTween(Transform t, Vector3 point, bool aroundPoint, Vector3 axis, float degrees, float duration)
    {
        this.t = t; this.point = point; this.aroundPoint = aroundPoint; this.axis = axis; this.degrees = degrees;
        this.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        target = t;
    }

    protected override void Begin() => applied = 0;

    protected override void Apply(float u, float eased)
    {
        float want = u >= 1f ? degrees : degrees * eased;
        float step = want - applied;
        if (step == 0) return;
        if (aroundPoint) t.RotateAround(point, axis, step);
        else t.Rotate(axis, step, Space.World);
        applied = want;
    }
}
