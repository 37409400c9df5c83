/*
 * Keeps the world's objects in creation order and drives behaviours through Awake, OnEnable,
 * Start, the update calls, OnDisable and OnDestroy. Activation changes arrive through
 * RefreshActivation, which wakes or disables an object's behaviours and then its children. Waking
 * enrols a behaviour in the update lists and queues its Start; RunStarts must run before the
 * update passes will call it. Destruction is queued during a frame and carried out by
 * RunQueuedDestroys. Callbacks may create, disable or destroy objects at any point, so flags are
 * set before calls and lists are compacted only after loops.
 */
namespace Morvane.Engine;

/// <summary>Owns every object of a world and runs their life-cycle points in a fixed order.</summary>
internal sealed class ObjectRegistry(World world)
{
    readonly List<GameObject> all = [];
    /// <summary>
    /// A destroyed behaviour leaves a null here until Compact runs, so a pass in progress keeps its
    /// indexes.
    /// </summary>
    readonly List<Behaviour?> updates = [];
    readonly List<Behaviour?> lateUpdates = [];
    readonly List<Behaviour?> fixedUpdates = [];
    readonly List<Behaviour> pendingStart = [];
    /// <summary>
    /// RunStarts works on this copy, leaving pendingStart free to take behaviours queued meanwhile.
    /// </summary>
    readonly List<Behaviour> startBatch = [];
    readonly List<SceneObject> destroyQueue = [];
    /// <summary>
    /// Destroys with a delay; the time is absolute game time.
    /// </summary>
    readonly List<(SceneObject obj, float at)> timedDestroys = [];
    readonly List<GameObject> deferred = [];
    int deferDepth;
    int creationCounter;
    /// <summary>
    /// Set when dead entries are waiting to be removed from the object list or from the three
    /// update lists.
    /// </summary>
    bool compactAll, compactUpdates;

    public int Count => all.Count;

    /// <summary>
    /// Only numbers and lists the object; waking comes later, through RefreshActivation.
    /// </summary>
    public void Register(GameObject go, bool _)
    {
        go.creationIndex = creationCounter++;
        all.Add(go);
    }

    /// <summary>While deferred, new or re-activated objects wait to wake until the batch ends, so a builder can set fields first.</summary>
    public IDisposable Defer()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    sealed class DeferScope(ObjectRegistry r) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing scope would end
            // early.
            if (done) return;
            done = true;
            r.EndDefer();
        }
    }

    void EndDefer()
    {
        // Scopes nest, and only the outermost one wakes the objects.
        if (--deferDepth > 0) return;
        // Objects activated by a waking component are appended and handled in the same pass.
        for (int i = 0; i < deferred.Count; i++)
        {
            var go = deferred[i];
            // An object may have been destroyed or switched off since it was added. It may also be
            // listed twice, which is harmless because Wake's flags let each step run once.
            if (!go.destroyed && go.activeCached) ActivateComponents(go);
        }
        deferred.Clear();
    }

    public void RefreshActivation(GameObject go, bool fromCreation)
    {
        bool now = go.ComputeActive();
        // An unchanged result ends the walk, because children depend only on this object's cached
        // value. Creation must pass even when the result is false.
        if (!fromCreation && now == go.activeCached) return;
        // Stored before any callback runs, so user code and the children's ComputeActive already
        // see the new state.
        go.activeCached = now;
        if (now)
        {
            if (deferDepth > 0) deferred.Add(go);
            else ActivateComponents(go);
        }
        else if (!fromCreation) DeactivateComponents(go);
        if (fromCreation) return;
        var t = go.transform;
        // Children come after their parent. A child whose own flag is off computes the same false
        // as before and its subtree is left alone.
        for (int i = 0; i < t.childCount; i++) RefreshActivation(t.GetChild(i).gameObject, false);
    }

    void ActivateComponents(GameObject go)
    {
        var list = go.components;
        // The count is read on each turn, so components added by an Awake are covered; those
        // already awake pass through Wake unchanged.
        for (int i = 0; i < list.Count; i++)
        {
            // Any callback may have switched off or destroyed the object, and then the remaining
            // components must not wake.
            if (!go.activeCached || go.destroyed) return;
            if (list[i] is Behaviour b && !b.destroyed) Wake(b);
        }
    }

    /// <summary>
    /// Awake runs once in a behaviour's life, OnEnable once per period of being active and enabled.
    /// A disabled behaviour still gets Awake but no OnEnable.
    /// </summary>
    void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            b.hooks = MethodCache.HooksOf(b.GetType());
            // Enrolled before Awake, so that a behaviour destroyed inside its own Awake can be
            // found by Unlist. The update passes skip it until it has started.
            if ((b.hooks & BehaviourHooks.Update) != 0) updates.Add(b);
            if ((b.hooks & BehaviourHooks.LateUpdate) != 0) lateUpdates.Add(b);
            if ((b.hooks & BehaviourHooks.FixedUpdate) != 0) fixedUpdates.Add(b);
            Call(b, static x => x.Awake());
            if (b.destroyed || !b.gameObject.activeCached) return;
        }
        if (b.enabled && !b.enabledCalled)
        {
            // Set before the call, so a behaviour disabled from within its own OnEnable still
            // receives the matching OnDisable.
            b.enabledCalled = true;
            Call(b, static x => x.OnEnable());
            QueueStart(b);
        }
    }

    void QueueStart(Behaviour b)
    {
        // Start runs once in a lifetime, and switching on and off before RunStarts leaves a single
        // queue entry.
        if (b.started || b.startQueued) return;
        b.startQueued = true;
        pendingStart.Add(b);
    }

    void DeactivateComponents(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed) continue;
            // OnDisable is sent only to balance an earlier OnEnable, while coroutines are stopped
            // even on disabled behaviours.
            if (b.enabledCalled)
            {
                b.enabledCalled = false;
                Call(b, static x => x.OnDisable());
            }
            world.Coroutines.StopAll(b);
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        var go = c.gameObject;
        // On an inactive object the component stays asleep until ActivateComponents reaches it.
        if (!go.activeCached) return;
        if (deferDepth > 0) { if (!deferred.Contains(go)) deferred.Add(go); return; }
        Wake(b);
    }

    /// <summary>
    /// Switches one behaviour on or off while its object stays as it is. Unlike
    /// DeactivateComponents, disabling here leaves its coroutines running.
    /// </summary>
    public void OnEnabledChanged(Behaviour b)
    {
        if (b.enabled)
        {
            if (b.gameObject.activeCached && !b.enabledCalled)
            {
                b.enabledCalled = true;
                Call(b, static x => x.OnEnable());
                QueueStart(b);
            }
        }
        else if (b.enabledCalled)
        {
            b.enabledCalled = false;
            Call(b, static x => x.OnDisable());
        }
    }

    /// <summary>
    /// An exception in user code is logged and goes no further, so one faulty behaviour does not
    /// stop the others.
    /// </summary>
    void Call(Behaviour b, Action<Behaviour> a)
    {
        try { a(b); }
        catch (Exception e) { world.Log.Exception(e, b); }
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Moving the queue out first means that behaviours queued by a Start wait for the next
        // RunStarts call.
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var b = startBatch[i];
            // Cleared before the checks, so a behaviour skipped as disabled can be queued again.
            b.startQueued = false;
            if (b.destroyed || b.started) continue;
            if (!b.isActiveAndEnabled) continue; // requeued when it is next enabled
            // Set before the call, so a Start that throws is not repeated and the behaviour still
            // receives updates.
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { world.Log.Exception(e, b); }
        }
        startBatch.Clear();
    }

    public void RunUpdate()
    {
        // Behaviours woken during the pass are appended past n and left for a later one.
        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updates[i];
            if (b is null || !b.started || !b.enabledCalled || b.destroyed) continue;
            try { b.Update(); }
            catch (Exception e) { world.Log.Exception(e, b); }
        }
        Compact();
    }

    /// <summary>
    /// Same rules as RunUpdate. A behaviour woken during the update pass may already be listed, but
    /// the started test holds it back until RunStarts has reached it.
    /// </summary>
    public void RunLateUpdate()
    {
        int n = lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = lateUpdates[i];
            if (b is null || !b.started || !b.enabledCalled || b.destroyed) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { world.Log.Exception(e, b); }
        }
        Compact();
    }

    public void RunFixedUpdate()
    {
        int n = fixedUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = fixedUpdates[i];
            if (b is null || !b.started || !b.enabledCalled || b.destroyed) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { world.Log.Exception(e, b); }
        }
        Compact();
    }

    /// <summary>
    /// Called after a pass, when no index into these lists is in use by it.
    /// </summary>
    void Compact()
    {
        if (!compactUpdates) return;
        compactUpdates = false;
        updates.RemoveAll(static b => b is null);
        lateUpdates.RemoveAll(static b => b is null);
        fixedUpdates.RemoveAll(static b => b is null);
    }

    public void QueueDestroy(SceneObject obj, float delay)
    {
        // A delay of 2 at time 10 falls due at 12. This path leaves destroyQueued unset, so an
        // immediate destroy may still overtake it; DestroyNow ignores the second request.
        if (delay > 0) { timedDestroys.Add((obj, world.Clock.time + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
        // Outside a frame nothing else would empty the queue soon, so it is done at once.
        if (!world.InFrame) RunQueuedDestroys();
    }

    public void RunDueDestroys()
    {
        if (timedDestroys.Count == 0) return;
        float now = world.Clock.time;
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].at > now) continue;
            var o = timedDestroys[i].obj;
            timedDestroys.RemoveAt(i);
            DestroyNow(o);
        }
    }

    public void RunQueuedDestroys()
    {
        // The count is read on each turn, so objects that an OnDestroy queues during a frame go in
        // the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (compactAll)
        {
            compactAll = false;
            all.RemoveAll(static g => g.destroyed);
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            // Destroying a transform destroys its whole object. This case must precede Component,
            // which would also match.
            case Transform t: DestroyObject(t.gameObject); break;
            case Component c: DestroyComponent(c, detach: true); break;
        }
    }

    void DestroyObject(GameObject go)
    {
        // Hide first (OnDisable down the tree), then tear down bottom-up.
        if (go.activeCached)
        {
            go.SetActiveForTeardown();
        }
        TearDown(go);
        var t = go.transform;
        // Only the top object is unlinked from its parent or scene; its descendants stay attached
        // to it.
        if (t.parent != null) t.parent.children.Remove(t);
        else world.Scenes.ReleaseRoot(go);
    }

    /// <summary>
    /// Children go before their parent and components in reverse order of addition. The object is
    /// marked destroyed last, so OnDestroy handlers can still use it.
    /// </summary>
    void TearDown(GameObject go)
    {
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) TearDown(t.GetChild(i).gameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) DestroyComponent(go.components[i], detach: false);
        go.destroyed = true;
        compactAll = true;
    }

    void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled)
            {
                b.enabledCalled = false;
                Call(b, static x => x.OnDisable());
            }
            world.Coroutines.StopAll(b);
            // A behaviour that never woke gets no OnDestroy, having had no Awake to undo.
            if (b.awoken) Call(b, static x => x.OnDestroy());
            Unlist(b);
        }
        c.destroyed = true;
        // During a whole teardown the component stays in the list, which TearDown is still
        // indexing.
        if (detach && c is not Transform) c.gameObject.components.Remove(c);
    }

    void Unlist(Behaviour b)
    {
        if ((b.hooks & BehaviourHooks.Update) != 0) NullOut(updates, b);
        if ((b.hooks & BehaviourHooks.LateUpdate) != 0) NullOut(lateUpdates, b);
        if ((b.hooks & BehaviourHooks.FixedUpdate) != 0) NullOut(fixedUpdates, b);
    }

    void NullOut(List<Behaviour?> list, Behaviour b)
    {
        int i = list.IndexOf(b);
        if (i < 0) return;
        list[i] = null;
        compactUpdates = true;
    }

    public void RunApplicationQuit()
    {
        // Works on copies, since handlers may create or destroy objects. Inactive objects are told
        // as well, provided their behaviours once woke.
        foreach (var go in all.ToArray())
        {
            if (go.destroyed) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && b.awoken && !b.destroyed) Call(b, static x => x.OnApplicationQuit());
        }
    }

    public void BroadcastPause(bool paused)
    {
        foreach (var go in all.ToArray())
        {
            // Unlike quitting, pausing is announced only to active objects, though disabled
            // behaviours on them are included.
            if (go.destroyed || !go.activeCached) continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && b.awoken && !b.destroyed) Call(b, x => x.OnApplicationPause(paused));
        }
    }

    public void DestroyAllNow()
    {
        foreach (var go in all.ToArray())
            if (!go.destroyed && go.transform.parent == null) DestroyNow(go);
        all.RemoveAll(static g => g.destroyed);
        destroyQueue.Clear();
        timedDestroys.Clear();
    }

    // ---- look-ups (templates never match) ----

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.destroyed || go.isTemplate || (!includeInactive && !go.activeCached)) continue;
            var list = go.components;
            // Skips disabled behaviours unless inactive ones are wanted; FindAll does return them
            // when their object is active.
            for (int k = 0; k < list.Count; k++)
                if (list[k] is T t && !list[k].destroyed && (includeInactive || list[k] is not Behaviour { enabled: false })) return t;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.destroyed || go.isTemplate || (!includeInactive && !go.activeCached)) continue;
            foreach (var c in go.components) if (c is T t && !c.destroyed) r.Add(t);
        }
        return r;
    }

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "A/B/C" splits into root "A" and path "B/C". If one root named "A" lacks an active
            // match, the next root of that name is tried.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in all)
                if (!go.destroyed && !go.isTemplate && go.activeCached && go.transform.parent == null && go.name == parts[0])
                {
                    var found = go.transform.Find(parts[1]);
                    if (found != null && found.gameObject.activeInHierarchy) return found.gameObject;
                }
            return null;
        }
        foreach (var go in all) if (!go.destroyed && !go.isTemplate && go.activeCached && go.name == name) return go;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var go in all) if (!go.destroyed && !go.isTemplate && go.activeCached && go.tag == tag) return go;
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in all) if (!go.destroyed && !go.isTemplate && go.activeCached && go.tag == tag) r.Add(go);
        return [.. r];
    }

    /// <summary>Every live object, templates included; for hosts that draw or inspect the world.</summary>
    public IReadOnlyList<GameObject> All => all;
}
