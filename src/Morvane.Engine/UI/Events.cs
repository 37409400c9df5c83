using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// A list of callbacks a control raises (a button's click). Each listener keeps the name of its method so
/// scripted play can find a control by the handler it is bound to; name lambdas with the second argument.
/// A listener that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = [];
    readonly List<string> names = [];
    readonly List<string[]> methods = [];
    Action[] snapshot = [];
    bool dirty;

    public int listenerCount => listeners.Count;
    /// <summary>Each listener's given name, then the methods it calls when it is a wrapper (a kit's lambda around a handler).</summary>
    public IReadOnlyList<string> handlerNames => UiEventNames.Join(names, methods);

    public void AddListener(Action listener, string? handlerName = null)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        names.Add(handlerName ?? UiEventNames.Of(listener));
        methods.Add(UiEventNames.Behind(listener));
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0) return;
        listeners.RemoveAt(i);
        names.RemoveAt(i);
        methods.RemoveAt(i);
        dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        names.Clear();
        methods.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty) { snapshot = [.. listeners]; dirty = false; }
        // A snapshot, so listeners may add or remove listeners while the event runs.
        var s = snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](); }
            catch (Exception e) { UiEventNames.Report(e); }
        }
    }

    internal void CopyFrom(UiEvent src, Func<Delegate, Delegate> remap)
    {
        for (int i = 0; i < src.listeners.Count; i++) { listeners.Add((Action)remap(src.listeners[i])); names.Add(src.names[i]); methods.Add(src.methods[i]); }
        dirty = true;
    }
}

/// <summary>A callback list with one argument (a toggle's new state, a slider's value, a field's text).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = [];
    readonly List<string> names = [];
    readonly List<string[]> methods = [];
    Action<T>[] snapshot = [];
    bool dirty;

    public int listenerCount => listeners.Count;
    /// <summary>Each listener's given name, then the methods it calls when it is a wrapper (a kit's lambda around a handler).</summary>
    public IReadOnlyList<string> handlerNames => UiEventNames.Join(names, methods);

    public void AddListener(Action<T> listener, string? handlerName = null)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        names.Add(handlerName ?? UiEventNames.Of(listener));
        methods.Add(UiEventNames.Behind(listener));
        dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0) return;
        listeners.RemoveAt(i);
        names.RemoveAt(i);
        methods.RemoveAt(i);
        dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        names.Clear();
        methods.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = [.. listeners]; dirty = false; }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++)
        {
            try { s[i](value); }
            catch (Exception e) { UiEventNames.Report(e); }
        }
    }

    internal void CopyFrom(UiEvent<T> src, Func<Delegate, Delegate> remap)
    {
        for (int i = 0; i < src.listeners.Count; i++) { listeners.Add((Action<T>)remap(src.listeners[i])); names.Add(src.names[i]); methods.Add(src.methods[i]); }
        dirty = true;
    }
}

internal static class UiEventNames
{
    /// <summary>The method name of a delegate; for a lambda, the method it was written in plus "+lambda".</summary>
    public static string Of(Delegate d)
    {
        var n = d.Method.Name;
        if (n.Length > 0 && n[0] == '<')
        {
            int close = n.IndexOf('>', StringComparison.Ordinal);
            return close > 1 ? n[1..close] + "+lambda" : "lambda";
        }
        return n;
    }

    /// <summary>
    /// The handler methods a listener reaches: its own method, and for a lambda the methods of the delegates it
    /// captured (a kit that wraps a screen's handler in a lambda of its own still names the handler).
    /// </summary>
    public static string[] Behind(Delegate d)
    {
        var found = new List<string>();
        Collect(d, found, 0);
        return [.. found];
    }

    static void Collect(Delegate d, List<string> found, int depth)
    {
        foreach (var one in d.GetInvocationList())
        {
            var n = Of(one);
            if (!n.EndsWith("lambda", StringComparison.Ordinal)) { if (!found.Contains(n)) found.Add(n); continue; }
            if (depth >= 2 || one.Target == null) continue;
            foreach (var f in one.Target.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetValue(one.Target) is Delegate inner) Collect(inner, found, depth + 1);
        }
    }

    public static IReadOnlyList<string> Join(List<string> names, List<string[]> methods)
    {
        bool any = false;
        for (int i = 0; i < methods.Count && !any; i++)
            foreach (var m in methods[i]) if (m != names[i]) { any = true; break; }
        if (!any) return names;
        var all = new List<string>(names);
        for (int i = 0; i < methods.Count; i++)
            foreach (var m in methods[i]) if (!all.Contains(m)) all.Add(m);
        return all;
    }

    public static void Report(Exception e)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Log.Exception(e);
    }
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// One pointer's event. Positions and deltas are window pixels with the origin at the top left (Y grows
/// downward), as the host reports them; <see cref="delta"/> is the movement since the previous event of
/// this pointer. Use <see cref="RectTransform.ScreenToLocalPoint"/> to work in a rect's own units.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer id the host uses for the mouse.</summary>
    public const int MousePointerId = 0;

    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public PointerButton button { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    /// <summary>Wheel movement for scroll events: Y positive scrolls up (away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>The graphic the pointer is over now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The graphic under the pointer when it went down.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (its down handler, or its click handler when it has none).</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>False lets a drag begin at the first movement (sliders); set by <see cref="IInitializePotentialDragHandler"/>.</summary>
    public bool useDragThreshold { get; set; } = true;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

public enum PointerEventKind { PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll, PointerEnter, PointerExit }

/// <summary>
/// Callbacks per pointer event kind on one UI object, for screens wired in code. It only takes the kinds
/// it has callbacks for, so a trigger that listens for clicks does not swallow drags meant for a parent.
/// </summary>
public sealed class PointerEventTrigger : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, IPointerEnterHandler, IPointerExitHandler
{
    [NonSerializedCopy] readonly UiEvent<PointerEventData>?[] callbacks = new UiEvent<PointerEventData>?[9];

    public UiEvent<PointerEventData> this[PointerEventKind kind] => callbacks[(int)kind] ??= new UiEvent<PointerEventData>();

    public void Add(PointerEventKind kind, Action<PointerEventData> callback, string? handlerName = null) => this[kind].AddListener(callback, handlerName);
    public void Remove(PointerEventKind kind, Action<PointerEventData> callback) => callbacks[(int)kind]?.RemoveListener(callback);
    public void Clear() { for (int i = 0; i < callbacks.Length; i++) callbacks[i]?.RemoveAllListeners(); }

    public bool Handles(PointerEventKind kind) => callbacks[(int)kind] is { listenerCount: > 0 };

    public IEnumerable<string> HandlerNames()
    {
        foreach (var c in callbacks)
            if (c != null) foreach (var n in c.handlerNames) yield return n;
    }

    void Raise(PointerEventKind k, PointerEventData e) => callbacks[(int)k]?.Invoke(e);

    public void OnPointerDown(PointerEventData e) => Raise(PointerEventKind.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Raise(PointerEventKind.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Raise(PointerEventKind.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Raise(PointerEventKind.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Raise(PointerEventKind.Drag, e);
    public void OnEndDrag(PointerEventData e) => Raise(PointerEventKind.EndDrag, e);
    public void OnScroll(PointerEventData e) => Raise(PointerEventKind.Scroll, e);
    public void OnPointerEnter(PointerEventData e) => Raise(PointerEventKind.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Raise(PointerEventKind.PointerExit, e);

    protected internal override void OnCloned(Component source)
    {
        if (source is not PointerEventTrigger src) return;
        var remap = ListenerRemap.For(src, this);
        for (int i = 0; i < callbacks.Length; i++)
            if (src.callbacks[i] is { } c) (callbacks[i] ??= new UiEvent<PointerEventData>()).CopyFrom(c, remap);
    }
}

/// <summary>
/// Points listeners copied from a template at the copy's own components, so a template's button wired to
/// a method of a component in the same template calls the copy's component.
/// </summary>
internal static class ListenerRemap
{
    static readonly Func<Delegate, Delegate> identity = static d => d;

    public static Func<Delegate, Delegate> For(Component src, Component dst)
    {
        Transform? s = src.transform, d = dst.transform;
        // Walk up both trees until the copy's root, which the cloner names "<name>(Clone)".
        while (true)
        {
            if (d.gameObject.name == s.gameObject.name + "(Clone)") break;
            if (d.gameObject.name != s.gameObject.name || s.parent == null || d.parent == null) return identity;
            s = s.parent; d = d.parent;
        }
        var srcRoot = s; var dstRoot = d;
        return del => Remap(del, srcRoot, dstRoot);
    }

    static Delegate Remap(Delegate del, Transform srcRoot, Transform dstRoot)
    {
        if (del.Target is not Component target || del.Method.IsStatic) return del;
        if (!target.transform.IsChildOf(srcRoot)) return del;
        Span<int> path = stackalloc int[32];
        int n = 0;
        for (var t = target.transform; t != srcRoot; t = t.parent!)
        {
            if (n == path.Length) return del;
            path[n++] = t.GetSiblingIndex();
        }
        var at = dstRoot;
        for (int i = n - 1; i >= 0; i--)
        {
            if (path[i] >= at.childCount) return del;
            at = at.GetChild(path[i]);
        }
        int index = 0;
        var comps = target.gameObject.Components;
        for (int i = 0; i < comps.Count && comps[i] != (object)target; i++) if (comps[i].GetType() == target.GetType()) index++;
        var dcomps = at.gameObject.Components;
        foreach (var c in dcomps)
        {
            if (c.GetType() != target.GetType()) continue;
            if (index-- > 0) continue;
            return Delegate.CreateDelegate(del.GetType(), c, del.Method);
        }
        return del;
    }
}
