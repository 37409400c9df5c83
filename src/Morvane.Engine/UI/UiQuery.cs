using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Finds what a player can see on the canvases and acts on it through the same event routing a real pointer
/// takes (scripted play, flow tests). "Visible" means active, inside the window, not clipped away by a mask
/// and not faded out by a canvas group. Gestures are queued and play out over the next frames.
/// </summary>
public static class UiQuery
{
    static UiSystem Ui => UiSystem.Current;

    /// <summary>Every visible UI object, back to front.</summary>
    public static List<GameObject> VisibleElements()
    {
        var list = new List<GameObject>();
        var nodes = Fresh();
        for (int i = 0; i < nodes.Count; i++)
            if (IsVisible(nodes[i])) list.Add(nodes[i].rect.gameObject);
        return list;
    }

    public static bool IsVisible(GameObject? go)
    {
        if (go == null || !go.activeInHierarchy) return false;
        var nodes = Fresh();
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i].rect.gameObject == go) return IsVisible(nodes[i]);
        return false;
    }

    static IReadOnlyList<UiNode> Fresh()
    {
        var ui = Ui;
        ui.UpdateLayout(force: true);
        return ui.Nodes;
    }

    static bool IsVisible(in UiNode n)
    {
        if (n.alpha <= 0.001f) return false;
        var r = n.visibleRect;
        var screen = UiSystem.ScreenSize;
        if (r.width <= 0 || r.height <= 0) return false;
        if (r.xMax <= 0 || r.yMax <= 0 || r.xMin >= screen.X || r.yMin >= screen.Y) return false;
        if (n.hasClip && !r.Overlaps(n.clip)) return false;
        return true;
    }

    /// <summary>The text of the first active label in the object or below it, or "".</summary>
    public static string LabelOf(GameObject go)
    {
        var t = go.GetComponentInChildren<Text>();
        return t?.text ?? "";
    }

    static bool SameLabel(string a, string b)
    {
        static string Norm(string s) => string.Join(' ', s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return string.Equals(Norm(a), Norm(b), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The top-most visible control whose label reads <paramref name="label"/> (case and spacing ignored);
    /// when no control matches, the top-most visible label with that text.
    /// </summary>
    public static GameObject? FindByLabel(string label)
    {
        var nodes = Fresh();
        GameObject? text = null;
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!IsVisible(n)) continue;
            var go = n.rect.gameObject;
            if (go.GetComponent<Selectable>() is { } s && s.enabled && SameLabel(LabelOf(go), label)) return go;
            if (text == null && go.GetComponent<Text>() is { } t && t.enabled && SameLabel(t.text, label)) text = go;
        }
        return text;
    }

    /// <summary>The top-most visible object with that name.</summary>
    public static GameObject? FindByName(string name)
    {
        var nodes = Fresh();
        for (int i = nodes.Count - 1; i >= 0; i--)
            if (nodes[i].rect.gameObject.name == name && IsVisible(nodes[i])) return nodes[i].rect.gameObject;
        return null;
    }

    /// <summary>The top-most visible object whose path from its root ("Canvas/Panel/Play") is, or ends with, <paramref name="path"/>.</summary>
    public static GameObject? FindByPath(string path)
    {
        var want = path.Trim('/');
        var nodes = Fresh();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            if (!IsVisible(nodes[i])) continue;
            var go = nodes[i].rect.gameObject;
            if (!go.name.Equals(LastPart(want), StringComparison.Ordinal)) continue;
            var p = go.transform.GetPath();
            if (p == want || p.EndsWith("/" + want, StringComparison.Ordinal)) return go;
        }
        return null;
    }

    static string LastPart(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>Names of the methods the object's controls and event triggers call.</summary>
    public static List<string> HandlerNames(GameObject go)
    {
        var list = new List<string>();
        foreach (var c in go.Components)
        {
            if (c is Selectable s) list.AddRange(s.HandlerNames());
            else if (c is PointerEventTrigger t) list.AddRange(t.HandlerNames());
            // A script that takes pointer events itself (an aim area) is known by its type.
            else if (c is Behaviour and (IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler or IBeginDragHandler or IEndDragHandler or IScrollHandler)
                     and not ScrollRect)
                list.Add(c.GetType().Name);
        }
        return list;
    }

    static bool SameHandler(string bound, string wanted)
        => bound == wanted
        || (bound.StartsWith(wanted, StringComparison.Ordinal) && bound.Length > wanted.Length && (bound[wanted.Length] == '(' || bound[wanted.Length] == '+'));

    /// <summary>The top-most visible control bound to a handler of that name ("OnPlay", or "ButtonPress(Home)" as registered).</summary>
    public static GameObject? FindByHandler(string handlerName)
    {
        var nodes = Fresh();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            if (!IsVisible(nodes[i])) continue;
            var go = nodes[i].rect.gameObject;
            foreach (var n in HandlerNames(go))
                if (SameHandler(n, handlerName)) return go;
        }
        return null;
    }

    /// <summary>All visible controls bound to a handler of that name, top-most first.</summary>
    public static List<GameObject> FindAllByHandler(string handlerName)
    {
        var r = new List<GameObject>();
        var nodes = Fresh();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            if (!IsVisible(nodes[i])) continue;
            var go = nodes[i].rect.gameObject;
            foreach (var n in HandlerNames(go))
                if (SameHandler(n, handlerName)) { r.Add(go); break; }
        }
        return r;
    }

    /// <summary>A window point on the visible part of the object (the centre of what the masks and window leave).</summary>
    public static Vector2? TapPoint(GameObject go)
    {
        var nodes = Fresh();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.rect.gameObject != go) continue;
            if (!IsVisible(n)) return null;
            var r = n.visibleRect;
            var s = UiSystem.ScreenSize;
            float x0 = MathF.Max(r.xMin, 0), y0 = MathF.Max(r.yMin, 0), x1 = MathF.Min(r.xMax, s.X), y1 = MathF.Min(r.yMax, s.Y);
            if (n.hasClip)
            {
                x0 = MathF.Max(x0, n.clip.xMin); y0 = MathF.Max(y0, n.clip.yMin);
                x1 = MathF.Min(x1, n.clip.xMax); y1 = MathF.Min(y1, n.clip.yMax);
            }
            if (x1 <= x0 || y1 <= y0) return null;
            return new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
        }
        return null;
    }

    /// <summary>
    /// Presses and releases on the object next frame, through normal routing. False (nothing queued, the reason
    /// logged as a warning) when the object is not visible or would not receive the press itself
    /// (<see cref="PressMisses"/>).
    /// </summary>
    public static bool Tap(GameObject? go, int pointerId = PointerEventData.MousePointerId)
    {
        if (go == null) return false;
        var p = TapPoint(go);
        if (p == null)
        {
            World.CurrentOrNull?.Log.Warn($"Tap {Describe(go)}: it is not visible.");
            return false;
        }
        if (PressMisses(go, p.Value) is { } why)
        {
            World.CurrentOrNull?.Log.Warn($"Tap {Describe(go)}: {why}");
            return false;
        }
        TapAt(p.Value, pointerId);
        return true;
    }

    /// <summary>
    /// Why a press at <paramref name="windowPoint"/> would not reach <paramref name="go"/>, or null when it would.
    /// A control (an object with press handlers) must take the press itself; a part of one (its label) must
    /// hand it to that control; a plain group must have the press land inside it. A press that lands on a
    /// parent without handlers, or that a parent or a nested control takes, is a miss: it is how a dead
    /// button looks to a player.
    /// </summary>
    public static string? PressMisses(GameObject go, Vector2 windowPoint)
    {
        var hit = Ui.RaycastTop(windowPoint);
        if (hit == null) return "nothing there takes a press (no raycast target under its tap point).";
        var receiver = Receiver(hit);
        bool inside = hit == go || hit.transform.IsChildOf(go.transform);
        if (Receiver(go) == go)
        {
            if (receiver == go) return null;
            if (inside) return $"the press lands on {Describe(hit)} inside it, which {(receiver == null ? "has no press handler" : "hands it to " + Describe(receiver))}.";
            return $"the press lands on {Describe(hit)}{(receiver != null && receiver != hit ? ", which hands it to " + Describe(receiver) : "")}, not on the target (is its graphic a raycast target?).";
        }
        if (inside) return null;
        if (go.transform.IsChildOf(hit.transform) && receiver != null && receiver == Receiver(go)) return null;
        return $"the press lands on {Describe(hit)}{(receiver != null && receiver != hit ? ", which hands it to " + Describe(receiver) : "")}, not on the target.";
    }

    /// <summary>The object a press on <paramref name="go"/> goes to: the nearest one upwards that handles a press or a click.</summary>
    static GameObject? Receiver(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            if (!o.activeInHierarchy) continue;
            if (UiSystem.FindHandler(o, PointerEventKind.PointerDown) == o || UiSystem.FindHandler(o, PointerEventKind.PointerClick) == o) return o;
        }
        return null;
    }

    static string Describe(GameObject go) => "'" + go.transform.GetPath() + "'";

    public static bool TapByLabel(string label) => Tap(FindByLabel(label));
    public static bool TapByHandler(string handlerName) => Tap(FindByHandler(handlerName));
    public static bool TapByName(string name) => Tap(FindByName(name));
    public static bool TapByPath(string path) => Tap(FindByPath(path));

    /// <summary>Press and release at a window point next frame.</summary>
    public static void TapAt(Vector2 windowPoint, int pointerId = PointerEventData.MousePointerId)
    {
        var ui = Ui;
        ui.Schedule(1, new UiSystem.QueuedEvent(UiSystem.EventKind.Move, pointerId, windowPoint, default, PointerButton.Left));
        ui.Schedule(1, new UiSystem.QueuedEvent(UiSystem.EventKind.Down, pointerId, windowPoint, default, PointerButton.Left));
        ui.Schedule(1, new UiSystem.QueuedEvent(UiSystem.EventKind.Up, pointerId, windowPoint, default, PointerButton.Left));
    }

    /// <summary>
    /// Drags from a window point by <paramref name="delta"/> pixels: down next frame, then one move per frame
    /// over <paramref name="frames"/> frames, then up. Returns the number of frames the gesture takes.
    /// </summary>
    public static int DragAt(Vector2 from, Vector2 delta, int frames = 10, int pointerId = PointerEventData.MousePointerId)
    {
        frames = Math.Max(1, frames);
        var ui = Ui;
        ui.Schedule(1, new UiSystem.QueuedEvent(UiSystem.EventKind.Move, pointerId, from, default, PointerButton.Left));
        ui.Schedule(1, new UiSystem.QueuedEvent(UiSystem.EventKind.Down, pointerId, from, default, PointerButton.Left));
        for (int i = 1; i <= frames; i++)
            ui.Schedule(1 + i, new UiSystem.QueuedEvent(UiSystem.EventKind.Move, pointerId, from + delta * (i / (float)frames), default, PointerButton.Left));
        ui.Schedule(2 + frames, new UiSystem.QueuedEvent(UiSystem.EventKind.Up, pointerId, from + delta, default, PointerButton.Left));
        return frames + 2;
    }

    /// <summary>Drags from the object's tap point; -1 when it cannot be reached.</summary>
    public static int Drag(GameObject? go, Vector2 delta, int frames = 10, int pointerId = PointerEventData.MousePointerId)
    {
        if (go == null) return -1;
        var p = TapPoint(go);
        if (p == null) return -1;
        return DragAt(p.Value, delta, frames, pointerId);
    }

    /// <summary>Types text into the focused field next frame (Enter included when the text holds '\n').</summary>
    public static void Type(string text)
    {
        var ui = Ui;
        foreach (var c in text)
            ui.Schedule(1, c == '\n'
                ? new UiSystem.QueuedEvent(UiSystem.EventKind.Key, 0, default, default, PointerButton.Left) { key = KeyCode.Return }
                : new UiSystem.QueuedEvent(UiSystem.EventKind.Char, 0, default, default, PointerButton.Left) { ch = c });
    }

    public static void PressKey(KeyCode key)
        => Ui.Schedule(1, new UiSystem.QueuedEvent(UiSystem.EventKind.Key, 0, default, default, PointerButton.Left) { key = key });
}
