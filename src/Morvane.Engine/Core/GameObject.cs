/*
 * Holds a scene object's components and its place in the hierarchy, and hands life-cycle work to
 * the world's ObjectRegistry. Construction attaches the transform, registers the object, links it
 * to a parent or scene, and only then computes activation. Whether it is really active depends on
 * its own flag, its template flag and its ancestors; the result is stored in activeCached, which
 * RefreshActivation rewrites down the tree. Component queries walk the component list and the
 * transform's children, while searches by name or tag go through the registry.
 */
namespace Morvane.Engine;

/// <summary>A scene object: a transform, a set of components, a name, tag, layer and activation.</summary>
public sealed class GameObject : SceneObject
{
    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }
    /// <summary>
    /// The transform is added first by the constructor, so it sits at index 0 and is torn down
    /// last.
    /// </summary>
    internal readonly List<Component> components = new(4);
    bool activeSelf_ = true;
    internal bool isTemplate;
    /// <summary>
    /// Stored result of ComputeActive, written by ObjectRegistry.RefreshActivation. It is true only
    /// if the whole chain of parents is active too.
    /// </summary>
    internal bool activeCached;
    internal Scene? scene_;
    internal int creationIndex;

    public bool activeSelf => activeSelf_;
    public bool activeInHierarchy => activeCached;
    /// <summary>A template is a stored object that only serves as the source of copies; it never runs.</summary>
    public bool isTemplateObject => isTemplate;
    /// <summary>
    /// The scene is read from the root object, so children follow their root; without one recorded
    /// there, the active scene is returned.
    /// </summary>
    public Scene scene => transform.root.gameObject.scene_ ?? World.Current.Scenes.ActiveScene;
    public IReadOnlyList<Component> Components => components;

    public GameObject(string name = "GameObject") : this(name, new Transform(), null, false) { }

    public GameObject(string name, Transform? parent) : this(name, new Transform(), parent, false) { }

    internal GameObject(string name, Transform transform, Transform? parent, bool template)
    {
        this.name = name;
        this.transform = transform;
        isTemplate = template;
        transform.AttachTo(this);
        components.Add(transform);
        var world = World.Current;
        world.Objects.Register(this, parent == null);
        // The parent must be set before RefreshActive, because ComputeActive reads the parent's
        // state. A template without a parent is not given to any scene.
        if (parent != null) transform.SetParentInternal(parent, false);
        else if (!template) world.Scenes.AdoptRoot(this);
        RefreshActive(fromCreation: true);
    }

    /// <summary>Creates an object whose transform is of a special kind (a UI rect, for one).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
        => new(name, new TTransform(), parent, false);

    /// <summary>Creates a template: a stored object to copy with Instantiate, never active itself.</summary>
    public static GameObject CreateTemplate(string name) => new(name, new Transform(), null, true);
    public static GameObject CreateTemplate<TTransform>(string name) where TTransform : Transform, new() => new(name, new TTransform(), null, true);

    public void SetActive(bool value)
    {
        // Setting the flag under an inactive parent is remembered but wakes nothing until the
        // parent becomes active.
        if (destroyed || activeSelf_ == value) return;
        activeSelf_ = value;
        RefreshActive(false);
    }

    /// <summary>
    /// Clears the flag without SetActive's guards, so that OnDisable reaches the whole tree before
    /// DestroyObject tears it down.
    /// </summary>
    internal void SetActiveForTeardown()
    {
        activeSelf_ = false;
        RefreshActive(false);
    }

    /// <summary>
    /// Looks one level up only, which is enough because the parent's cached value already covers
    /// its own ancestors. Parents must therefore be refreshed before their children.
    /// </summary>
    internal bool ComputeActive() => activeSelf_ && !isTemplate && !destroyed && (transform.parent == null || transform.parent.gameObject.activeCached);

    internal void RefreshActive(bool fromCreation)
    {
        World.Current.Objects.RefreshActivation(this, fromCreation);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// On an active object Awake and OnEnable run before this returns, so values the caller sets
    /// afterwards come too late for them, unless a Defer scope is open.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // An object has exactly one transform, made at construction, so adding a Transform is
        // refused.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform)) throw new ArgumentException($"{type.Name} is not an addable component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        ObjectDisposedException.ThrowIf(destroyed, this);
        // The component must know its object and be in the list before the registry hears of it,
        // since waking it runs user code that may query either.
        c.AttachTo(this);
        components.Add(c);
        World.Current.Objects.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the earliest added match. T may be an interface, as the test is on the runtime type.
    /// Destroyed components are skipped because they stay in the list while their object is torn
    /// down.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return [.. r];
    }

    /// <summary>
    /// Depth-first search: this object, then each child's whole subtree in order, stopping at the
    /// first match.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests the cached state, so an object under an inactive parent finds nothing; a template
        // is let through although it is never active.
        if (!includeInactive && !activeCached && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return [.. r];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Clears the caller's list first, so one list can be reused between calls without
        // allocating a new one.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> r, bool includeInactive) where T : class
    {
        // Tests only the object's own flag, so an inactive ancestor above the starting object does
        // not hide results, whereas GetComponentInChildren would return null there. An inactive
        // child cuts off its whole subtree.
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.CollectInChildren(r, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and climbs to the root, whether or not the objects on the way
    /// are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First active object of that name in any loaded scene.</summary>
    public static GameObject? Find(string name) => World.Current.Objects.FindByName(name);
    public static GameObject? FindWithTag(string tag) => World.Current.Objects.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.Objects.FindAllByTag(tag);

    /// <summary>Calls a method by name on every behaviour of this object that has it.</summary>
    public void SendMessage(string method, object? arg = null) => Messaging.Send(this, method, arg, false);
    public void BroadcastMessage(string method, object? arg = null) => Messaging.Send(this, method, arg, true);
}
