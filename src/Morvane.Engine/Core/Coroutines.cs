/*
 * Runs timed sequences, which are iterators that yield a value to say how long to wait.
 * CoroutineScheduler keeps them in one list. Start runs a sequence at once up to its first real
 * wait, and Advance translates each yielded value into a WaitKind plus the data that wait needs.
 * Later calls to Resume, one per ResumePoint, ask Ready whether each wait is over and call Advance
 * again if so. Stopping only marks a sequence, and Resume removes marked entries after its loop,
 * so indexes stay valid while sequences start or stop one another.
 */
using System.Collections;

namespace Morvane.Engine;

/// <summary>Base of the values a timed sequence may yield to wait.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits game seconds; stops while the time scale is 0. Safe to cache and reuse.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction { public float seconds = seconds; }
/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction { public float seconds = seconds; }
public sealed class WaitForEndOfFrame : YieldInstruction { public static readonly WaitForEndOfFrame Instance = new(); }
public sealed class WaitForFixedUpdate : YieldInstruction { public static readonly WaitForFixedUpdate Instance = new(); }
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction { public readonly Func<bool> predicate = predicate; }
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction { public readonly Func<bool> predicate = predicate; }

/// <summary>A wait defined by a condition the sequence checks each frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>
/// EndOfFrame and FixedUpdate wake only the waits of the same name; every other kind of wait is
/// tested at Update.
/// </summary>
internal enum ResumePoint { Update, EndOfFrame, FixedUpdate }

/// <summary>A running timed sequence; yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly string? name;
    /// <summary>
    /// Nested iterators, innermost on top. Only the top one is stepped, and the one below continues
    /// once it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind kind;
    /// <summary>
    /// Absolute time at which the wait ends, on the game clock for GameTime and on the unscaled
    /// clock for RealTime.
    /// </summary>
    internal float deadline;
    /// <summary>
    /// Frame of the last yield; waits tested at Update need a later frame than this.
    /// </summary>
    internal int frame;
    internal int fixedTick;
    internal object? waitOn;
    internal bool running;

    internal Coroutine(Behaviour owner, string? name) { this.owner = owner; this.name = name; }

    public bool isRunning => running;
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Fixed, Until, While, Routine, Async, Custom }

internal sealed class CoroutineScheduler(World world)
{
    readonly List<Coroutine> running = [];
    int fixedTicks;
    bool needsCompact;

    /// <summary>
    /// Still includes stopped sequences until the next Resume compacts the list.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, name);
        // On a destroyed or inactive owner the caller still gets a Coroutine, but it never enters
        // the list and isRunning stays false.
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            world.Log.Warn($"Coroutine '{name ?? routine.GetType().Name}' couldn't be started because the game object '{(owner.destroyed ? "?" : owner.gameObject.name)}' is inactive!");
            return co;
        }
        co.running = true;
        co.stack.Push(routine);
        running.Add(co);
        // The first step runs before Start returns, so a routine that never waits is already
        // finished when the caller receives it.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (!co.running) return;
        co.running = false;
        // Clearing the stack drops the iterators without disposing them. The entry stays in the
        // list because Resume or a StopAll loop may be indexing it now.
        co.stack.Clear();
        needsCompact = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == (object)owner) Stop(running[i]);
    }

    public void StopByName(Behaviour owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == (object)owner && running[i].name == name) Stop(running[i]);
    }

    public void StopByPrefix(Behaviour owner, string prefix)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == (object)owner && running[i].name != null && running[i].name!.StartsWith(prefix, StringComparison.Ordinal)) Stop(running[i]);
    }

    public bool IsRunning(Behaviour owner, string name)
    {
        foreach (var c in running) if (c.running && c.owner == (object)owner && c.name == name) return true;
        return false;
    }

    /// <summary>
    /// Must be called once per fixed step with FixedUpdate, since that call is also what advances
    /// the tick counter.
    /// </summary>
    public void Resume(ResumePoint point)
    {
        if (point == ResumePoint.FixedUpdate) fixedTicks++;
        var clock = world.Clock;
        // The count is taken up front, so sequences started during this pass are not visited until
        // a later one.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (!co.running) continue;
            // Only destruction or deactivation of the object ends a sequence here; a behaviour
            // that is merely disabled keeps its sequences.
            if (co.owner.destroyed || !co.owner.gameObject.activeCached) { Stop(co); continue; }
            if (Ready(co, point, clock)) Advance(co);
        }
        if (needsCompact)
        {
            needsCompact = false;
            running.RemoveAll(static c => !c.running);
        }
    }

    bool Ready(Coroutine co, ResumePoint point, Clock clock)
    {
        switch (co.kind)
        {
            case WaitKind.EndOfFrame: return point == ResumePoint.EndOfFrame;
            // A sequence that yields during tick 5 stores 5 and resumes when the counter reaches
            // 6, so it cannot run twice in one step.
            case WaitKind.Fixed: return point == ResumePoint.FixedUpdate && fixedTicks > co.fixedTick;
        }
        // The frame test makes even a wait of 0 seconds last until the next frame.
        if (point != ResumePoint.Update || clock.frameCount <= co.frame) return false;
        switch (co.kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.GameTime: return clock.time >= co.deadline;
            case WaitKind.RealTime: return clock.unscaledTime >= co.deadline;
            case WaitKind.Until: return Check(co, ((WaitUntil)co.waitOn!).predicate, true);
            case WaitKind.While: return Check(co, ((WaitWhile)co.waitOn!).predicate, false);
            case WaitKind.Routine: return !((Coroutine)co.waitOn!).running;
            case WaitKind.Async: return ((AsyncOperation)co.waitOn!).isDone;
            case WaitKind.Custom:
                // A condition that throws is logged and ends its sequence; otherwise it would
                // throw again each frame.
                try { return !((CustomYieldInstruction)co.waitOn!).keepWaiting; }
                catch (Exception e) { world.Log.Exception(e, co.owner); Stop(co); return false; }
            default: return true;
        }
    }

    bool Check(Coroutine co, Func<bool> pred, bool wanted)
    {
        try { return pred() == wanted; }
        catch (Exception e) { world.Log.Exception(e, co.owner); Stop(co); return false; }
    }

    /// <summary>
    /// Steps the sequence until it meets a real wait, ends, throws or is stopped. Each continue
    /// means there is nothing to wait for, so the next step follows in the same call.
    /// </summary>
    void Advance(Coroutine co)
    {
        var clock = world.Clock;
        while (co.running)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Exception(e, co.owner);
                Stop(co);
                return;
            }
            // The step may have stopped its own sequence, which empties the stack; going on to Pop
            // would then throw.
            if (!co.running) return; // stopped from inside
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Stop(co); return; }
                continue;
            }
            co.frame = clock.frameCount;
            co.waitOn = null;
            switch (top.Current)
            {
                case null: co.kind = WaitKind.NextFrame; return;
                // Yielding 0.5 at time 2.0 sets the deadline to 2.5, and the first Update at or
                // past it resumes the sequence.
                case WaitForSeconds w: co.kind = WaitKind.GameTime; co.deadline = clock.time + w.seconds; return;
                case WaitForSecondsRealtime w: co.kind = WaitKind.RealTime; co.deadline = clock.unscaledTime + w.seconds; return;
                case WaitForEndOfFrame:
                    co.kind = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate: co.kind = WaitKind.Fixed; co.fixedTick = fixedTicks; return;
                case WaitUntil w: co.kind = WaitKind.Until; co.waitOn = w; return;
                case WaitWhile w: co.kind = WaitKind.While; co.waitOn = w; return;
                case Coroutine other:
                    // A sequence that has already ended, or never started, costs no frame.
                    if (!other.running) continue;
                    co.kind = WaitKind.Routine; co.waitOn = other; return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.kind = WaitKind.Async; co.waitOn = op; return;
                case CustomYieldInstruction c: co.kind = WaitKind.Custom; co.waitOn = c; return;
                // The nested iterator takes its first step immediately, and its parent resumes
                // without losing a frame when it ends.
                case IEnumerator nested: co.stack.Push(nested); continue;
                // An unrecognised value, such as a number, waits one frame just like null.
                default: co.kind = WaitKind.NextFrame; return;
            }
        }
    }
}
