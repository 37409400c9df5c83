/*
 * Provides the base classes for whatever is attached to a GameObject, plus the reflection that
 * finds script methods by name. Component forwards most of its members to its owner, so AttachTo
 * has to run before they are used. Behaviour adds the enabled switch, the life-cycle methods and
 * timed calls, which it hands to the current World's coroutines. MethodCache resolves method names
 * and overridden per-frame methods for a type, and Messaging uses it to call a named method on a
 * GameObject's behaviours.
 */
using System.Collections;
using System.Reflection;

namespace Morvane.Engine;

/// <summary>Marks a non-public field that is copied when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that a copy must not take over from its template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedCopyAttribute : Attribute { }

public abstract class Component : SceneObject
{
    /// <summary>
    /// Null until AttachTo runs. Until then gameObject throws, while name reads as "" and ignores
    /// writes.
    /// </summary>
    GameObject? owner;
    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public override string name { get => owner?.name ?? ""; set { if (owner != null) owner.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal virtual void AttachTo(GameObject go) => owner = go;

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? arg = null) => gameObject.SendMessage(method, arg);

    /// <summary>Called on a fresh copy after the cloner copied and remapped its fields.</summary>
    protected internal virtual void OnCloned(Component source) { }
}

/// <summary>
/// A component with an enabled switch and the life-cycle points the engine calls. Game scripts derive
/// from it and override what they need; only overridden per-frame methods are ever called.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled_ = true;
    /// <summary>
    /// Until this is set, changing enabled stores the value without notifying the world.
    /// </summary>
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal BehaviourHooks hooks;

    public bool enabled
    {
        get => enabled_;
        set
        {
            // Setting the same value again is a no-op, so the world is told only about real
            // changes.
            if (enabled_ == value) return;
            enabled_ = value;
            if (!destroyed && awoken) World.Current.Objects.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// The owner is looked up last, so a disabled or destroyed behaviour gives false without
    /// needing one; an enabled one must be attached.
    /// </summary>
    public bool isActiveAndEnabled => enabled_ && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>
    /// HooksOf looks up Update, LateUpdate and FixedUpdate by these names, so renaming one means
    /// changing the string there too.
    /// </summary>
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- timed sequences ----

    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine, null);

    /// <summary>Starts the iterator method of that name (no or one argument).</summary>
    public Coroutine StartCoroutine(string methodName, object? arg = null)
    {
        var m = MethodCache.FindIterator(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        // A method with one parameter gets arg even when it is null; reflection then passes the
        // default for a value type, such as 0 for an int.
        var args = m.GetParameters().Length == 0 ? null : new[] { arg };
        // For an iterator method this call only creates the iterator; its body runs once the
        // coroutine is stepped.
        var it = (IEnumerator)m.Invoke(this, args)!;
        return World.Current.Coroutines.Start(this, it, methodName);
    }

    public void StopCoroutine(Coroutine? routine) { if (routine != null) World.Current.Coroutines.Stop(routine); }
    public void StopCoroutine(string methodName) => World.Current.Coroutines.StopByName(this, methodName);
    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = MethodCache.FindPlain(GetType(), methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        // The rate of -1 makes InvokeAfter stop after one call. The prefix gives "invoke:Fire" a
        // different name from a coroutine started as "Fire", and lets CancelInvoke() find all
        // pending calls.
        World.Current.Coroutines.Start(this, InvokeAfter(m, delay, -1), "invoke:" + methodName);
    }

    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        var m = MethodCache.FindPlain(GetType(), methodName) ?? throw new MissingMethodException(GetType().Name, methodName);
        World.Current.Coroutines.Start(this, InvokeAfter(m, delay, rate), "invoke:" + methodName);
    }

    public void CancelInvoke(string methodName) => World.Current.Coroutines.StopByName(this, "invoke:" + methodName);
    public void CancelInvoke() => World.Current.Coroutines.StopByPrefix(this, "invoke:");
    public bool IsInvoking(string methodName) => World.Current.Coroutines.IsRunning(this, "invoke:" + methodName);

    /// <summary>
    /// With delay 2 and rate 0.5 the method is called after about 2, 2.5 and 3 seconds, and so on.
    /// A rate of zero or less gives a single call.
    /// </summary>
    IEnumerator InvokeAfter(MethodInfo m, float delay, float rate)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        m.Invoke(this, null);
        if (rate <= 0) yield break;
        // One wait object is yielded on each round, so WaitForSeconds has to stay reusable.
        var wait = new WaitForSeconds(rate);
        while (true)
        {
            yield return wait;
            m.Invoke(this, null);
        }
    }
}

/// <summary>
/// Values are single bits so they can be combined: Update with FixedUpdate is 5. A new hook needs
/// the next free bit and a line in HooksOf.
/// </summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4,
}

/// <summary>
/// The three dictionaries share one lock. Failed lookups are stored as null, so a missing name is
/// searched for only once per type.
/// </summary>
internal static class MethodCache
{
    static readonly Dictionary<(Type, string), MethodInfo?> iterators = [];
    static readonly Dictionary<(Type, string), MethodInfo?> plain = [];
    static readonly Dictionary<Type, BehaviourHooks> hooks = [];
    static readonly Lock gate = new();
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? FindIterator(Type t, string name)
    {
        lock (gate)
        {
            if (iterators.TryGetValue((t, name), out var m)) return m;
            m = null;
            // Goes from the most derived class upwards, so the nearest declaration wins.
            // DeclaredOnly at each level also reaches private methods of base classes, which a
            // single lookup on the derived type would miss.
            for (var x = t; x != null && m == null; x = x.BaseType)
                foreach (var c in x.GetMethods(All | BindingFlags.DeclaredOnly))
                    if (c.Name == name && typeof(IEnumerator).IsAssignableFrom(c.ReturnType) && c.GetParameters().Length <= 1) { m = c; break; }
            iterators[(t, name)] = m;
            return m;
        }
    }

    public static MethodInfo? FindPlain(Type t, string name)
    {
        lock (gate)
        {
            if (plain.TryGetValue((t, name), out var m)) return m;
            m = null;
            // The empty type list selects the parameterless overload; the return type is not
            // checked.
            for (var x = t; x != null && m == null; x = x.BaseType)
                m = x.GetMethod(name, All | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            plain[(t, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// Not cached, because the match depends on the argument's runtime type as well as on the name.
    /// </summary>
    public static MethodInfo? FindOneArg(Type t, string name, object? arg)
    {
        for (var x = t; x != null; x = x.BaseType)
            foreach (var c in x.GetMethods(All | BindingFlags.DeclaredOnly))
            {
                if (c.Name != name) continue;
                var ps = c.GetParameters();
                // A parameterless method matches only when there is no argument to lose.
                if (ps.Length == 0 && arg == null) return c;
                // Null fits only a reference-type parameter. A boxed int 5 fits a parameter of
                // type int or object, but not float, as no numeric conversion is tried.
                if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) return c;
            }
        return null;
    }

    public static BehaviourHooks HooksOf(Type t)
    {
        lock (gate)
        {
            if (hooks.TryGetValue(t, out var h)) return h;
            h = BehaviourHooks.None;
            if (Overrides(t, "Update")) h |= BehaviourHooks.Update;
            if (Overrides(t, "LateUpdate")) h |= BehaviourHooks.LateUpdate;
            if (Overrides(t, "FixedUpdate")) h |= BehaviourHooks.FixedUpdate;
            hooks[t] = h;
            return h;
        }
    }

    /// <summary>
    /// An override in an intermediate class counts too: if Enemy derives from Unit and Unit
    /// overrides Update, the declaring type is Unit, so the result is true for Enemy.
    /// </summary>
    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, All, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

internal static class Messaging
{
    /// <summary>
    /// Disabled behaviours receive the message as well, since only destroyed ones are skipped.
    /// Behaviours without a matching method are passed over silently.
    /// </summary>
    public static void Send(GameObject go, string method, object? arg, bool children)
    {
        // Loops over a snapshot because a called method may add or remove components. Those added
        // meanwhile are not called, and those destroyed meanwhile are caught by the check below.
        foreach (var c in go.components.ToArray())
        {
            if (c is not Behaviour b || c.destroyed) continue;
            var m = MethodCache.FindOneArg(b.GetType(), method, arg);
            if (m == null) continue;
            m.Invoke(b, m.GetParameters().Length == 0 ? null : [arg]);
        }
        if (!children) return;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            // An inactive child is skipped with everything below it; the active state of the
            // starting object is not tested.
            if (child.activeInHierarchy) Send(child, method, arg, true);
        }
    }
}
