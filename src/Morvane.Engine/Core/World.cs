using System.Collections.Concurrent;

namespace Morvane.Engine;

/// <summary>
/// Everything global to one running game: objects, scenes, clock, random source, preference store,
/// services and the slots behind static singletons. Ambient through an AsyncLocal so parallel tests
/// never see each other's state.
/// </summary>
public sealed class World : IDisposable
{
    static readonly AsyncLocal<World?> current = new();

    /// <summary>The ambient world. Throws when none was entered, which is always a setup bug.</summary>
    public static World Current => current.Value ?? throw new InvalidOperationException("No World is current: create one with World.Create() or enter one.");

    public static World? CurrentOrNull => current.Value;

    public Clock Clock { get; } = new();
    public Rng Random { get; private set; }
    public IPreferenceStore Prefs { get; private set; }
    public ServiceRegistry Services { get; } = new();
    public SceneManagerState Scenes { get; }
    public LogHub Log { get; }

    /// <summary>Frame systems the host or engine modules plug in (input routing, physics, tweens).</summary>
    public IReadOnlyList<WorldSystem> Systems => systems;

    internal readonly ObjectRegistry Objects;
    /// <summary>Objects alive in this world (templates included): what a long session must keep flat.</summary>
    public int LiveObjectCount => Objects.Count;
    /// <summary>Until disposed, objects created or activated wait to wake, as inside a scene builder (a part built later).</summary>
    public IDisposable DeferWaking() => Objects.Defer();
    internal readonly CoroutineScheduler Coroutines;
    readonly List<WorldSystem> systems = [];
    readonly Dictionary<object, object?> slots = [];
    readonly ConcurrentQueue<Action> mainLoopQueue = new();
    readonly int mainThreadId;
    bool disposed;

    public bool IsShuttingDown { get; private set; }
    /// <summary>True while <see cref="Step"/> runs; scene loads requested inside a frame wait for its end.</summary>
    public bool InFrame { get; private set; }
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    World(WorldOptions options)
    {
        Random = new Rng(options.Seed);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Log = new LogHub();
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Clock.fixedDeltaTime = options.FixedDeltaTime;
        Objects = new ObjectRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManagerState(this);
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Creates a world and makes it current for this async flow.</summary>
    public static World Create(WorldOptions? options = null)
    {
        var w = new World(options ?? new WorldOptions());
        current.Value = w;
        return w;
    }

    /// <summary>Makes this world current for the calling async flow (e.g. after an await on another thread).</summary>
    public void Enter() => current.Value = this;

    public void ReplacePrefs(IPreferenceStore store) => Prefs = store;
    public void Reseed(int seed) => Random = new Rng(seed);

    public void AddSystem(WorldSystem system)
    {
        system.World = this;
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : WorldSystem, new()
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = new T();
        AddSystem(s);
        return s;
    }

    /// <summary>Queues work from any thread to run at the start of the next frame on the main loop.</summary>
    public void Post(Action action) => mainLoopQueue.Enqueue(action);

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal object? GetSlot(object key) => slots.TryGetValue(key, out var v) ? v : null;
    internal void SetSlot(object key, object? value) => slots[key] = value;

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current.Value = this;
        InFrame = true;
        try
        {
            Clock.BeginFrame(dt);
            Phase = FramePhase.Dispatch;
            while (mainLoopQueue.TryDequeue(out var a)) Safe(a);
            Objects.RunDueDestroys();

            Phase = FramePhase.Input;
            for (int i = 0; i < systems.Count; i++) systems[i].EarlyUpdate();

            Phase = FramePhase.Start;
            Objects.RunStarts();

            Phase = FramePhase.Fixed;
            int steps = Clock.TakeFixedSteps();
            for (int s = 0; s < steps; s++)
            {
                Clock.inFixedStep = true;
                Objects.RunFixedUpdate();
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(Clock.fixedDeltaTime);
                Coroutines.Resume(ResumePoint.FixedUpdate);
                Clock.inFixedStep = false;
            }

            Phase = FramePhase.Update;
            Objects.RunUpdate();
            Phase = FramePhase.Coroutines;
            Coroutines.Resume(ResumePoint.Update);
            Phase = FramePhase.AfterUpdate;
            for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate();
            Phase = FramePhase.LateUpdate;
            Objects.RunLateUpdate();
            Phase = FramePhase.EndOfFrame;
            Coroutines.Resume(ResumePoint.EndOfFrame);
            for (int i = 0; i < systems.Count; i++) systems[i].EndOfFrame();
            Objects.RunQueuedDestroys();
            Scenes.ProcessPending();
            Objects.RunQueuedDestroys();
            Phase = FramePhase.Commit;
            Prefs.Commit();
        }
        finally
        {
            Phase = FramePhase.Idle;
            InFrame = false;
        }
    }

    /// <summary>Steps whole frames of a fixed length until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / dt - 1e-4f));
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f, float dt = 1f / 60f)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Step(dt);
            t += dt;
        }
        return true;
    }

    internal void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Quits cleanly: quit callbacks, every object destroyed, the store committed and closed.</summary>
    public void Shutdown()
    {
        if (IsShuttingDown) return;
        IsShuttingDown = true;
        current.Value = this;
        Objects.RunApplicationQuit();
        Objects.DestroyAllNow();
        for (int i = 0; i < systems.Count; i++) Safe(systems[i].Shutdown);
        Prefs.Commit();
        Prefs.Dispose();
        Log.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        Shutdown();
        disposed = true;
        Log.Dispose();
        if (current.Value == this) current.Value = null;
    }
}

public sealed class WorldOptions
{
    public int Seed { get; init; } = 12345;
    public float FixedDeltaTime { get; init; } = 0.02f;
    public IPreferenceStore? Prefs { get; init; }
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}

public enum FramePhase { Idle, Dispatch, Input, Start, Fixed, Update, Coroutines, AfterUpdate, LateUpdate, EndOfFrame, Commit }

/// <summary>An engine module stepped at fixed points of each frame.</summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;
    public virtual void EarlyUpdate() { }
    public virtual void FixedStep(float dt) { }
    public virtual void AfterUpdate() { }
    public virtual void EndOfFrame() { }
    public virtual void Shutdown() { }
}

/// <summary>Services by interface type; outside services and host services are looked up here.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> map = [];
    public void Set<T>(T service) where T : class => map[typeof(T)] = service;
    public T? Get<T>() where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered.");
    public bool Remove<T>() => map.Remove(typeof(T));
}

/// <summary>
/// Per-world storage behind a static member: <c>static readonly StaticSlot&lt;Foo&gt; slot = new();</c>
/// then <c>public static Foo Instance { get => slot.Value; set => slot.Value = value; }</c>.
/// </summary>
public sealed class StaticSlot<T>
{
    readonly Func<T>? initial;
    public StaticSlot() { }
    public StaticSlot(Func<T> initial) => this.initial = initial;

    public T Value
    {
        get
        {
            var w = World.Current;
            var v = w.GetSlot(this);
            if (v is T t) return t;
            if (v == null && initial != null)
            {
                var init = initial();
                w.SetSlot(this, init);
                return init;
            }
            return default!;
        }
        set => World.Current.SetSlot(this, value);
    }
}
