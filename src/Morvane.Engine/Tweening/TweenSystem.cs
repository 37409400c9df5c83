/*
 * Holds the world's running tweens and advances them once per frame in AfterUpdate. New tweens
 * wait in one list and are stepped from another, so a tween created by a callback does not
 * lengthen the list being walked. Ended tweens stay listed until the sweep that closes
 * AfterUpdate. Kill, Complete and the queries search both lists, so a tween can be controlled
 * before its first step.
 */
namespace Morvane.Engine;

/// <summary>Steps the world's tweens after the frame's updates and timed sequences.</summary>
public sealed class TweenSystem : WorldSystem
{
    readonly List<Tween> active = [];
    readonly List<Tween> added = [];
    bool stepping;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in active) if (t.isActive) n++;
            foreach (var t in added) if (t.isActive) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.queued = true;
        added.Add(t);
    }

    /// <summary>
    /// Runs when a sequence adopts the tween and becomes its only driver. In neither list, the
    /// child is no longer reached by Kill or Complete, nor counted.
    /// </summary>
    internal void Detach(Tween t)
    {
        if (!t.queued) return;
        t.queued = false;
        added.Remove(t);
        int i = active.IndexOf(t);
        if (i >= 0) active.RemoveAt(i);
    }

    public override void AfterUpdate()
    {
        var clock = World.Clock;
        int frame = clock.frameCount;
        // Tweens made during an earlier frame join now; those made in this frame wait for the next.
        for (int i = 0; i < added.Count; i++)
        {
            var t = added[i];
            // A tween made in frame 10's updates first steps in frame 11, so it is not charged
            // time from before it existed. One made outside a frame joins at once.
            if (t.createdInFrame && t.createdFrame == frame) continue;
            active.Add(t);
            added.RemoveAt(i);
            i--;
        }
        stepping = true;
        try
        {
            float dt = clock.deltaTime, udt = clock.unscaledDeltaTime;
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = active[i];
                if (!t.isActive || t.parent != null) continue;
                t.Step(dt, udt);
            }
        }
        finally { stepping = false; }
        // Step's result can be ignored above because isActive tells the same here, and also
        // catches tweens killed between frames.
        active.RemoveAll(static t => !t.isActive || t.parent != null);
    }

    /// <summary>Kills tweens whose target or id is <paramref name="targetOrId"/> (a game object also matches its components); returns how many.</summary>
    public int Kill(object targetOrId, bool complete)
    {
        int n = Kill(active, targetOrId, complete);
        n += Kill(added, targetOrId, complete);
        return n;
    }

    static int Kill(List<Tween> list, object key, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.isActive || !Matches(t, key)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Targets match by reference, ids by Equals. The widening goes one way: a game object finds
    /// tweens on its components, but a component finds only its own.
    /// </summary>
    internal static bool Matches(Tween t, object key)
    {
        if (ReferenceEquals(t.target, key) || (t.id != null && t.id.Equals(key))) return true;
        return key is GameObject go && t.target is Component c && !c.IsDestroyed && ReferenceEquals(c.gameObject, go);
    }

    public int KillAll(bool complete)
    {
        int n = 0;
        // Callbacks may create tweens, which would break a foreach over the live list. The second
        // snapshot is taken after the first loop, so it includes tweens those callbacks added.
        foreach (var t in active.ToArray()) if (t.isActive) { t.Kill(complete); n++; }
        foreach (var t in added.ToArray()) if (t.isActive) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in active) if (t.isActive && !t.paused && Matches(t, targetOrId)) return true;
        foreach (var t in added) if (t.isActive && !t.paused && Matches(t, targetOrId)) return true;
        return false;
    }

    public int Complete(object targetOrId)
    {
        int n = 0;
        foreach (var t in active.ToArray()) if (t.isActive && Matches(t, targetOrId)) { t.Complete(); n++; }
        foreach (var t in added.ToArray()) if (t.isActive && Matches(t, targetOrId)) { t.Complete(); n++; }
        return n;
    }

    public override void Shutdown()
    {
        active.Clear();
        added.Clear();
    }

    internal bool IsStepping => stepping;
}
