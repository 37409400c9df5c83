/*
 * Builds, tracks and tears down the scenes of one world. A scene is registered as a name, a build
 * index and a build callback; loading creates an empty Scene and runs the callback, while
 * ActiveScene returns that scene so new root objects land in it. Requests made inside a frame wait
 * in a queue until ProcessPending, which runs the synchronous ones together and advances one
 * asynchronous one per call. Both routes end in Perform, which also carries out unloads. Scenes
 * must be registered before they are requested, because names and indices are resolved at the
 * request.
 */
namespace Morvane.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    /// <summary>
    /// The order is meaningful: an object's position here is its sibling index among the roots.
    /// </summary>
    internal readonly List<GameObject> roots = [];
    // Templates belong to no hierarchy, so the scene they were made for keeps them and frees them with itself.
    internal readonly List<GameObject> templates = [];
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    internal bool isPersistent;

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public int rootCount => roots.Count;
    /// <summary>
    /// Drops destroyed roots first, then returns a copy, so callers may destroy or reparent objects
    /// while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() { roots.RemoveAll(static g => g.destroyed); return [.. roots]; }
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        // Removing first makes the index count among the other roots. With three roots,
        // int.MaxValue clamps to 2 after the removal, which is the last place.
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }
    /// <summary>Makes a template go with this scene: it is destroyed when the scene unloads.</summary>
    public void AdoptTemplate(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.isTemplate) throw new ArgumentException($"'{template.name}' is not a template; scene objects already belong to a scene.", nameof(template));
        // A destroyed template is ignored, and a repeated call adds nothing, so each template is
        // listed once.
        if (!template.destroyed && !templates.Contains(template)) templates.Add(template);
    }

    /// <summary>Templates this scene frees when it unloads.</summary>
    public int templateCount => templates.Count;

    public override string ToString() => $"Scene({name}, {buildIndex})";
}

/// <summary>An asynchronous scene load; its progress stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal readonly SceneRequest request;
    internal AsyncOperation(SceneRequest r) { request = r; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>
    /// While false, the load stays at the head of the queue, so the asynchronous loads and unloads
    /// behind it wait too.
    /// </summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    /// <summary>
    /// State is set before the event is raised, so handlers already see a finished operation.
    /// </summary>
    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Being a record, it compares by value, which is how Load spots a repeated additive request.
/// Target is set only for unloads.
/// </summary>
internal sealed record SceneRequest(string Name, int BuildIndex, LoadSceneMode Mode, bool Unload, Scene? Target);

internal sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);

public sealed class SceneManagerState
{
    readonly World world;
    readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, SceneEntry> byIndex = [];
    readonly List<Scene> loaded = [];
    readonly List<AsyncOperation> pendingAsync = [];
    readonly List<SceneRequest> pendingSync = [];
    /// <summary>
    /// Kept out of the loaded list, so a Single load, which unloads everything in that list, leaves
    /// its objects alone.
    /// </summary>
    readonly Scene persistent = new("DontDestroyOnLoad", -1) { isPersistent = true, isLoaded = true };
    Scene? active;
    /// <summary>
    /// Set only while a build callback runs; it takes precedence over the active scene.
    /// </summary>
    Scene? building;

    /// <summary>Per-frame progress of an asynchronous load before it waits at 0.9.</summary>
    public float AsyncProgressPerFrame { get; set; } = 0.3f;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal SceneManagerState(World world) { this.world = world; }

    /// <summary>
    /// The last registration wins separately for the name and for the index.
    /// </summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var e = new SceneEntry(name, buildIndex, build);
        byName[name] = e;
        byIndex[buildIndex] = e;
    }

    public bool IsRegistered(string name) => byName.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => byName.Keys;

    /// <summary>
    /// Reading this can change state: with no active scene it creates an "Untitled" one and adds it
    /// to the loaded list, so a root object has a scene to go to.
    /// </summary>
    public Scene ActiveScene
    {
        get
        {
            if (building != null) return building;
            if (active == null)
            {
                active = new Scene("Untitled", -1) { isLoaded = true };
                loaded.Add(active);
            }
            return active;
        }
    }

    public Scene PersistentScene => persistent;
    public IReadOnlyList<Scene> Loaded => loaded;
    public bool IsLoading => pendingAsync.Count > 0 || pendingSync.Count > 0;

    internal void AdoptRoot(GameObject go)
    {
        // An object returns to the scene it already belongs to if that is still loaded; otherwise
        // it joins the active one, or the one being built.
        var s = go.scene_ != null && go.scene_.isLoaded ? go.scene_ : ActiveScene;
        go.scene_ = s;
        if (!s.roots.Contains(go)) s.roots.Add(go);
    }

    /// <summary>
    /// Leaves scene_ set, because AdoptRoot prefers that scene if the object becomes a root again.
    /// </summary>
    internal void ReleaseRoot(GameObject go)
    {
        go.scene_?.roots.Remove(go);
    }

    internal void MoveToPersistent(GameObject root)
    {
        root.scene_?.roots.Remove(root);
        root.scene_ = persistent;
        persistent.roots.Add(root);
    }

    /// <summary>
    /// Requests for an unloaded or the persistent scene are silently ignored.
    /// </summary>
    public void SetActiveScene(Scene s) { if (s.isLoaded && !s.isPersistent) active = s; }

    SceneEntry Resolve(string name) => byName.TryGetValue(name, out var e) ? e
        : throw new ArgumentException($"Scene '{name}' is not registered. Known scenes: {string.Join(", ", byName.Keys)}.", nameof(name));

    SceneEntry Resolve(int index) => byIndex.TryGetValue(index, out var e) ? e
        : throw new ArgumentException($"No scene has build index {index}. Known indices: {string.Join(", ", byIndex.Keys.Order())}.", nameof(index));

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Load(Resolve(name), mode);
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Load(Resolve(buildIndex), mode);

    /// <summary>
    /// Outside a frame the load finishes before this returns. Inside one it waits for
    /// ProcessPending, so the running frame keeps its objects.
    /// </summary>
    void Load(SceneEntry e, LoadSceneMode mode)
    {
        var r = new SceneRequest(e.Name, e.BuildIndex, mode, false, null);
        if (!world.InFrame) { Perform(r); return; }
        // Two parts of a frame asking for the same additive scene get it once.
        if (mode == LoadSceneMode.Additive && pendingSync.Contains(r)) return;
        pendingSync.Add(r);
    }

    /// <summary>
    /// An unknown name throws here, not frames later. Unlike LoadScene, this queues even outside a
    /// frame.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = Resolve(name);
        return QueueAsync(new SceneRequest(e.Name, e.BuildIndex, mode, false, null));
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var e = Resolve(buildIndex);
        return QueueAsync(new SceneRequest(e.Name, e.BuildIndex, mode, false, null));
    }

    /// <summary>
    /// Unloads share the queue with loads and step through the same progress. The target is the
    /// instance itself, so a second scene of the same name is not confused with it.
    /// </summary>
    public AsyncOperation UnloadSceneAsync(Scene scene) => QueueAsync(new SceneRequest(scene.name, scene.buildIndex, LoadSceneMode.Additive, true, scene));

    AsyncOperation QueueAsync(SceneRequest r)
    {
        var op = new AsyncOperation(r);
        pendingAsync.Add(op);
        return op;
    }

    public Scene? GetSceneByName(string name)
    {
        // The list is in load order, so the earliest of several scenes with this name wins.
        foreach (var s in loaded) if (s.name == name) return s;
        return null;
    }

    public Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in loaded) if (s.buildIndex == index) return s;
        return null;
    }

    /// <summary>End of frame: run requested loads. Asynchronous ones advance one step per frame.</summary>
    internal void ProcessPending()
    {
        if (pendingSync.Count > 0)
        {
            // Copied and cleared first, so a request queued by a build callback waits for the next
            // call.
            var batch = pendingSync.ToArray();
            pendingSync.Clear();
            foreach (var r in batch) Perform(r);
        }
        if (pendingAsync.Count == 0) return;
        // Loads run in request order, one at a time, as the platform does.
        var op = pendingAsync[0];
        if (op.progress < 0.9f)
        {
            // With the default step, progress reads 0.3, 0.6 and 0.9 over three calls, and the
            // fourth activates the scene.
            op.progress = MathF.Min(0.9f, op.progress + AsyncProgressPerFrame);
            return;
        }
        if (!op.allowSceneActivation) return;
        // Taken off the queue before running, so a build that throws is not retried on the next
        // frame.
        pendingAsync.RemoveAt(0);
        Perform(op.request);
        op.Complete();
    }

    void Perform(SceneRequest r)
    {
        if (r.Unload)
        {
            if (r.Target != null) Unload(r.Target);
            return;
        }
        // Looked up again by name, so the registration current at load time is the one built.
        var entry = byName[r.Name];
        if (r.Mode == LoadSceneMode.Single)
        {
            // Loops over a copy because Unload removes entries from the list.
            foreach (var s in loaded.ToArray()) Unload(s);
            active = null;
        }
        var scene = new Scene(entry.Name, entry.BuildIndex);
        loaded.Add(scene);
        // An additive scene becomes active only if there is no active scene.
        if (r.Mode == LoadSceneMode.Single || active == null) active = scene;
        var previous = building;
        building = scene;
        try
        {
            using (world.Objects.Defer())
            {
                // The previous value is restored even on failure, which also lets builds nest.
                // Both this and isLoaded are settled before the deferral scope closes.
                try { entry.Build(scene); }
                finally { building = previous; }
                scene.isLoaded = true;
            }
        }
        catch (Exception e)
        {
            world.Log.Error($"Scene '{scene.name}' failed to build: {e}");
            // The partly built scene stays listed and counts as loaded, so a later unload clears
            // its objects. The exception still reaches the caller, and sceneLoaded is not raised.
            scene.isLoaded = true;
            throw;
        }
        world.Log.Debug($"Scene loaded: {scene.name} ({r.Mode})");
        sceneLoaded?.Invoke(scene, r.Mode);
    }

    void Unload(Scene s)
    {
        foreach (var go in s.roots.ToArray()) world.Objects.DestroyNow(go);
        s.roots.Clear();
        foreach (var t in s.templates) world.Objects.DestroyNow(t);
        s.templates.Clear();
        s.isLoaded = false;
        loaded.Remove(s);
        // Falls back to the oldest scene left: unloading active A from A, B, C makes B active.
        if (active == s) active = loaded.Count > 0 ? loaded[0] : null;
        sceneUnloaded?.Invoke(s);
    }
}

/// <summary>Static view of the current world's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Read from World.Current on each call, so a change of world takes effect at once.
    /// </summary>
    static SceneManagerState S => World.Current.Scenes;
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(buildIndex, mode);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => S.UnloadSceneAsync(scene);
    public static Scene GetActiveScene() => S.ActiveScene;
    public static void SetActiveScene(Scene s) => S.SetActiveScene(s);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
    public static int sceneCount => S.Loaded.Count;
    public static Scene GetSceneAt(int i) => S.Loaded[i];
}
