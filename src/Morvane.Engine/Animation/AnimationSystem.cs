namespace Morvane.Engine;

/// <summary>
/// Advances every enabled <see cref="Animator"/> and <see cref="Animation"/> once per frame in the
/// AfterUpdate phase: after Update and the resumed timed sequences, before LateUpdate. So parameters set
/// in Update take effect in the same frame, and LateUpdate (where pose rigs and cameras run) sees the
/// advanced states. Added to a world on the first enabled animator or clip player.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    readonly LiveList<Animator> animators = new();
    readonly LiveList<Animation> players = new();

    public int animatorCount => animators.Count;

    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(Animation a) => players.Add(a);
    internal void Remove(Animation a) => players.Remove(a);

    public override void AfterUpdate()
    {
        var world = World;
        var clock = world.Clock;
        int n = animators.BeginPass();
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || a.destroyed || !a.isActiveAndEnabled) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime;
            try { a.Advance(dt); }
            catch (Exception e) { world.Log.Exception(e, a); }
        }
        animators.EndPass();

        n = players.BeginPass();
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            if (p is null || p.destroyed || !p.isActiveAndEnabled) continue;
            try { p.Step(world); }
            catch (Exception e) { world.Log.Exception(e, p); }
        }
        players.EndPass();
    }
}

/// <summary>A list that may lose or gain items while it is walked: removals leave a hole that is closed after the pass.</summary>
internal sealed class LiveList<T> where T : class
{
    readonly List<T?> items = [];
    int passDepth;
    bool holes;

    public int Count => items.Count;
    public T? this[int i] => items[i];

    public void Add(T item)
    {
        if (items.Contains(item)) return;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        if (passDepth > 0) { items[i] = null; holes = true; }
        else items.RemoveAt(i);
    }

    public int BeginPass() { passDepth++; return items.Count; }

    public void EndPass()
    {
        if (--passDepth > 0 || !holes) return;
        holes = false;
        items.RemoveAll(static x => x is null);
    }

    public void Clear() => items.Clear();
}
