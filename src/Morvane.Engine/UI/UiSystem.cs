using System.Numerics;

namespace Morvane.Engine;

/// <summary>Four corners of a drawn rect in window pixels (origin top-left): lower-left, upper-left, upper-right, lower-right of the element.</summary>
public readonly record struct UiQuad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
{
    public Vector2 center => (bottomLeft + topRight) * 0.5f;
}

/// <summary>
/// One graphic to draw, in draw order (back to front). Everything is already in window pixels (origin
/// top-left): the host draws <see cref="graphic"/>'s content (an <see cref="Image"/>, <see cref="RawImage"/>
/// or <see cref="Text"/>) into <see cref="quad"/>, clipped to <see cref="clipRect"/> when <see cref="clipped"/>.
/// </summary>
public readonly struct UiDrawItem
{
    public Graphic graphic { get; init; }
    /// <summary>The canvas layer the item belongs to (root canvas, or a nested canvas with its own sorting).</summary>
    public Canvas canvas { get; init; }
    public UiQuad quad { get; init; }
    /// <summary>Axis-aligned bounds of <see cref="quad"/>; equal to it when the element is not rotated.</summary>
    public RectF rect { get; init; }
    /// <summary>Unrotated size in window pixels (the rect's size times its scale).</summary>
    public Vector2 size { get; init; }
    /// <summary>Degrees, clockwise on screen, about <see cref="pivot"/>.</summary>
    public float rotation { get; init; }
    /// <summary>The rect's pivot point in window pixels.</summary>
    public Vector2 pivot { get; init; }
    /// <summary>Window pixels per canvas unit for this element (canvas scale × own scales); multiply corner radius, outline width, font size by it.</summary>
    public Vector2 scale { get; init; }
    public bool clipped { get; init; }
    public RectF clipRect { get; init; }
    /// <summary>Graphic colour × control tint × canvas-group alpha × the graphic's fade.</summary>
    public Color color { get; init; }
    /// <summary>Tint with the combined alpha in <c>a</c>; multiply gradient colours by it.</summary>
    public Color tint { get; init; }
    /// <summary>Depth in the canvas tree (0 for the canvas itself).</summary>
    public int depth { get; init; }
}

/// <summary>
/// The UI event system and layout pass of one world. The host reports the window size (<see cref="ScreenSize"/>)
/// and pointer, wheel, text and key events in window pixels (origin top-left); events are queued and routed at the
/// start of the next frame to the top-most visible raycast target under the pointer (canvas sorting order, then
/// hierarchy order: later siblings on top; masks and canvas groups respected) and bubble to the nearest ancestor
/// that handles that kind. After each frame it runs layout; <see cref="GetDrawList"/> gives the host what to draw.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>The current world's UI system, added on first use.</summary>
    public static UiSystem Current => World.Current.GetOrAddSystem<UiSystem>();

    /// <summary>
    /// The player's interface size on top of the window's fit (1 = as designed). Canvases never shrink below the
    /// smallest layout (960x540 units) for it, so a large setting on a small window stays usable.
    /// </summary>
    public static float UserScale
    {
        get => Current.userScale;
        set
        {
            var ui = Current;
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
            if (v == ui.userScale) return;
            ui.userScale = v;
            foreach (var c in ui.canvases) if (c) c.DriveRootTransform();
        }
    }

    float userScale = 1f;

    /// <summary>Window size in pixels the canvases scale to; the host sets it every frame (1280x720 until then).</summary>
    public static Vector2 ScreenSize
    {
        get => Current.screenSize;
        set
        {
            var ui = Current;
            // A minimised window reports 0x0: keep the last real size rather than divide by zero.
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)) || value == ui.screenSize) return;
            ui.screenSize = value;
            foreach (var c in ui.canvases) if (c) c.DriveRootTransform();
        }
    }

    public override int Order => -500;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float dragThreshold = 5f;

    internal Vector2 screenSize = new(1280f, 720f);
    internal ITextMeasurer textMeasurer = ApproximateTextMeasurer.Instance;

    readonly List<Canvas> canvases = [];
    int canvasCounter;
    readonly List<Layer> layers = [];
    readonly List<Layer> layerPool = [];
    readonly List<Layer> sortedLayers = [];
    readonly List<UiNode> nodes = [];
    readonly List<UiDrawItem> drawItems = [];
    readonly Dictionary<int, PointerState> pointers = [];
    List<QueuedEvent> queue = [];
    List<QueuedEvent> processing = [];
    readonly List<(int frame, QueuedEvent ev)> scheduled = [];
    bool nodesValid;
    int nodesFrame = -1;
    int layoutFrame = -1;
    GameObject? selected;

    public GameObject? selectedGameObject => selected;

    /// <summary>True while a text field has the focus: hosts and game code skip key shortcuts then.</summary>
    public bool isEditingText => selected != null && selected.GetComponent<InputField>() is { isFocused: true };

    // ---- host feed ----

    public void PointerDown(int pointerId, Vector2 position, PointerButton button = PointerButton.Left)
        => queue.Add(new QueuedEvent(EventKind.Down, pointerId, position, default, button));
    public void PointerMove(int pointerId, Vector2 position)
        => queue.Add(new QueuedEvent(EventKind.Move, pointerId, position, default, PointerButton.Left));
    public void PointerUp(int pointerId, Vector2 position, PointerButton button = PointerButton.Left)
        => queue.Add(new QueuedEvent(EventKind.Up, pointerId, position, default, button));
    /// <summary>Wheel at a window position; Y positive is away from the user (scroll up).</summary>
    public void Scroll(Vector2 position, Vector2 delta)
        => queue.Add(new QueuedEvent(EventKind.Scroll, PointerEventData.MousePointerId, position, delta, PointerButton.Left));
    public void TextInput(char c) => queue.Add(new QueuedEvent(EventKind.Char, 0, default, default, PointerButton.Left) { ch = c });
    public void Key(KeyCode key) => queue.Add(new QueuedEvent(EventKind.Key, 0, default, default, PointerButton.Left) { key = key });

    /// <summary>Queues a pointer event for a later frame (scripted gestures spread over frames).</summary>
    internal void Schedule(int framesFromNow, QueuedEvent ev) => scheduled.Add((Time.frameCount + framesFromNow, ev));

    public override void EarlyUpdate() => ProcessEvents();

    public override void EndOfFrame() => UpdateLayout();

    /// <summary>Routes every queued event now. The frame does this itself at its start.</summary>
    public void ProcessEvents()
    {
        int frame = World.Clock.frameCount;
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].frame > frame) continue;
            queue.Add(scheduled[i].ev);
            scheduled.RemoveAt(i);
            i--;
        }
        if (queue.Count == 0) return;
        (queue, processing) = (processing, queue);
        UpdateLayout(force: true);
        for (int i = 0; i < processing.Count; i++)
        {
            var e = processing[i];
            try { Dispatch(e); }
            catch (Exception ex) { World.Log.Exception(ex); }
        }
        processing.Clear();
    }

    void Dispatch(in QueuedEvent e)
    {
        switch (e.kind)
        {
            case EventKind.Down: DoDown(e.id, e.pos, e.button); break;
            case EventKind.Move: DoMove(e.id, e.pos); break;
            case EventKind.Up: DoUp(e.id, e.pos, e.button); break;
            case EventKind.Scroll: DoScroll(e.pos, e.delta); break;
            case EventKind.Char:
                if (selected != null && selected.GetComponent<InputField>() is { } f) f.ProcessChar(e.ch);
                break;
            case EventKind.Key:
                if (selected != null && selected.GetComponent<InputField>() is { } k) k.ProcessKey(e.key);
                break;
        }
    }

    PointerState State(int id)
    {
        if (!pointers.TryGetValue(id, out var s))
        {
            s = new PointerState();
            s.data.pointerId = id;
            pointers[id] = s;
        }
        return s;
    }

    void DoDown(int id, Vector2 pos, PointerButton button)
    {
        var s = State(id);
        var d = s.data;
        d.Reset();
        d.delta = s.known ? pos - d.position : Vector2.Zero;
        d.position = pos;
        s.known = true;
        d.pressPosition = pos;
        d.button = button;
        d.dragging = false;
        d.eligibleForClick = true;
        d.useDragThreshold = true;
        d.scrollDelta = Vector2.Zero;
        Refresh();
        var hit = RaycastTop(pos);
        UpdateHover(s, hit);
        d.pointerCurrentRaycast = hit;
        d.pointerPressRaycast = hit;

        // A press outside the focused field ends its edit.
        if (selected != null)
        {
            var fieldUnder = hit == null ? null : FindUp<InputField>(hit);
            if (fieldUnder == null || fieldUnder.gameObject != selected) SetSelected(null);
        }

        var press = Execute(hit, PointerEventKind.PointerDown, d);
        var click = FindHandler(hit, PointerEventKind.PointerClick);
        float now = World.Clock.unscaledTime;
        if (press == null) press = click;
        if (press != null && press == s.lastPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        s.lastPress = press;
        d.pointerPress = press;
        s.clickTarget = click;
        var drag = FindHandler(hit, PointerEventKind.Drag);
        d.pointerDrag = drag;
        if (drag != null) ExecuteOn(drag, Kind.InitDrag, d);
        s.down = true;
    }

    void DoMove(int id, Vector2 pos)
    {
        var s = State(id);
        var d = s.data;
        d.Reset();
        d.delta = s.known ? pos - d.position : Vector2.Zero;
        d.position = pos;
        s.known = true;
        Refresh();
        var hit = RaycastTop(pos);
        d.pointerCurrentRaycast = hit;
        if (s.down || id == PointerEventData.MousePointerId) UpdateHover(s, hit);
        if (!s.down) return;
        var drag = d.pointerDrag;
        if (drag == null) return;
        if (!d.dragging)
        {
            if (d.useDragThreshold && Vector2.Distance(pos, d.pressPosition) < dragThreshold) return;
            // Report the movement since the press with the drag's first event.
            ExecuteOn(drag, Kind.BeginDrag, d);
            d.dragging = true;
            // A drag taken by something other than the click target is not a click.
            if (s.clickTarget != drag) d.eligibleForClick = false;
            if (d.pointerPress != drag && d.pointerPress != null)
            {
                ExecuteOn(d.pointerPress, Kind.Up, d);
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.pointerDrag != null) ExecuteOn(d.pointerDrag, Kind.Drag, d);
    }

    void DoUp(int id, Vector2 pos, PointerButton button)
    {
        var s = State(id);
        var d = s.data;
        d.Reset();
        d.delta = s.known ? pos - d.position : Vector2.Zero;
        d.position = pos;
        d.button = button;
        s.known = true;
        if (!s.down) return;
        Refresh();
        var hit = RaycastTop(pos);
        d.pointerCurrentRaycast = hit;
        if (d.pointerPress != null) ExecuteOn(d.pointerPress, Kind.Up, d);
        var clickUnder = FindHandler(hit, PointerEventKind.PointerClick);
        if (d.pointerPress != null && d.eligibleForClick && clickUnder != null && clickUnder == s.clickTarget)
            ExecuteOn(clickUnder, Kind.Click, d);
        if (d.dragging && d.pointerDrag != null) ExecuteOn(d.pointerDrag, Kind.EndDrag, d);
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        s.clickTarget = null;
        s.down = false;
        // A lifted finger hovers nothing; the mouse keeps hovering.
        if (id != PointerEventData.MousePointerId) UpdateHover(s, null);
        else UpdateHover(s, hit);
    }

    void DoScroll(Vector2 pos, Vector2 delta)
    {
        var s = State(PointerEventData.MousePointerId);
        var d = s.data;
        d.Reset();
        d.position = pos;
        s.known = true;
        d.scrollDelta = delta;
        Refresh();
        var hit = RaycastTop(pos);
        d.pointerCurrentRaycast = hit;
        Execute(hit, PointerEventKind.Scroll, d);
        d.scrollDelta = Vector2.Zero;
    }

    void UpdateHover(PointerState s, GameObject? now)
    {
        var old = s.hovered;
        if (old == now) return;
        var d = s.data;
        if (old != null)
            for (var t = old.transform; t != null; t = t.parent)
            {
                if (now != null && now.transform.IsChildOf(t)) break;
                ExecuteOn(t.gameObject, Kind.Exit, d);
            }
        if (now != null)
            for (var t = now.transform; t != null; t = t.parent)
            {
                if (old != null && old.transform.IsChildOf(t)) break;
                ExecuteOn(t.gameObject, Kind.Enter, d);
            }
        s.hovered = now;
        d.pointerEnter = now;
    }

    /// <summary>Focus for typed text; the field that loses it ends its edit.</summary>
    public void SetSelected(GameObject? go)
    {
        if (selected == go) return;
        var old = selected;
        selected = go;
        if (old != null && old.GetComponent<InputField>() is { } f) f.OnDeselected();
    }

    /// <summary>True when the pointer (the mouse for -1) is over a raycast target of any canvas.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        if (pointerId < 0) pointerId = PointerEventData.MousePointerId;
        if (!pointers.TryGetValue(pointerId, out var s) || !s.known) return false;
        // Asked every frame by aiming code: one pass per frame is fresh enough.
        if (!nodesValid || nodesFrame != World.Clock.frameCount) Refresh();
        return RaycastTop(s.data.position) != null;
    }

    /// <summary>The pointer's last event data, or null when it never reported.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var s) && s.known ? s.data : null;

    // ---- handlers ----

    enum Kind { Down, Up, Click, InitDrag, BeginDrag, Drag, EndDrag, Scroll, Enter, Exit }

    static Kind ToKind(PointerEventKind k) => k switch
    {
        PointerEventKind.PointerDown => Kind.Down,
        PointerEventKind.PointerUp => Kind.Up,
        PointerEventKind.PointerClick => Kind.Click,
        PointerEventKind.BeginDrag => Kind.BeginDrag,
        PointerEventKind.Drag => Kind.Drag,
        PointerEventKind.EndDrag => Kind.EndDrag,
        PointerEventKind.Scroll => Kind.Scroll,
        PointerEventKind.PointerEnter => Kind.Enter,
        _ => Kind.Exit,
    };

    static bool Handles(Component c, Kind k)
    {
        if (c is not Behaviour b || !b.isActiveAndEnabled) return false;
        if (c is PointerEventTrigger t)
        {
            return k switch
            {
                Kind.Down => t.Handles(PointerEventKind.PointerDown),
                Kind.Up => t.Handles(PointerEventKind.PointerUp),
                Kind.Click => t.Handles(PointerEventKind.PointerClick),
                // Any drag callback makes the trigger the drag target.
                Kind.InitDrag or Kind.BeginDrag or Kind.Drag or Kind.EndDrag =>
                    t.Handles(PointerEventKind.BeginDrag) || t.Handles(PointerEventKind.Drag) || t.Handles(PointerEventKind.EndDrag),
                Kind.Scroll => t.Handles(PointerEventKind.Scroll),
                Kind.Enter => t.Handles(PointerEventKind.PointerEnter),
                _ => t.Handles(PointerEventKind.PointerExit),
            };
        }
        return k switch
        {
            Kind.Down => c is IPointerDownHandler,
            Kind.Up => c is IPointerUpHandler,
            Kind.Click => c is IPointerClickHandler,
            Kind.InitDrag => c is IInitializePotentialDragHandler,
            // The drag target is the nearest object that takes drags.
            Kind.BeginDrag or Kind.Drag or Kind.EndDrag => c is IDragHandler || c is IBeginDragHandler || c is IEndDragHandler,
            Kind.Scroll => c is IScrollHandler,
            Kind.Enter => c is IPointerEnterHandler,
            _ => c is IPointerExitHandler,
        };
    }

    static bool HasHandler(GameObject go, Kind k)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) if (Handles(list[i], k)) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with a handler for the kind.</summary>
    public static GameObject? FindHandler(GameObject? go, PointerEventKind kind)
    {
        if (go == null) return null;
        var k = ToKind(kind);
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.activeInHierarchy && HasHandler(t.gameObject, k)) return t.gameObject;
        return null;
    }

    static T? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

    GameObject? Execute(GameObject? from, PointerEventKind kind, PointerEventData d)
    {
        var target = FindHandler(from, kind);
        if (target != null) ExecuteOn(target, ToKind(kind), d);
        return target;
    }

    void ExecuteOn(GameObject go, Kind k, PointerEventData d)
    {
        if (go == null) return;
        var list = go.Components;
        // Handlers may add or remove components; walk by index and re-check.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Handles(c, k)) continue;
            try
            {
                switch (k)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case Kind.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d); break;
                    case Kind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(d); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(d); break;
                    case Kind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(d); break;
                    case Kind.Scroll: ((IScrollHandler)c).OnScroll(d); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                }
            }
            catch (Exception e) { World.Log.Exception(e, c); }
            if (go.IsDestroyed) return;
        }
    }

    // ---- canvases, layout and the node pass ----

    internal void RegisterCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++canvasCounter;
        canvases.Add(c);
        nodesValid = false;
    }

    internal void UnregisterCanvas(Canvas c)
    {
        canvases.Remove(c);
        nodesValid = false;
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Runs layout groups and size fitters, then syncs every rect. Once per frame unless forced.</summary>
    public void UpdateLayout(bool force = false)
    {
        int frame = World.Clock.frameCount;
        if (!force && layoutFrame == frame && World.InFrame == false && nodesValid) return;
        layoutFrame = frame;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c && c.isRootCanvas && c.isActiveAndEnabled) LayoutEngine.Run((RectTransform)c.transform);
        }
        nodesValid = false;
    }

    void Refresh()
    {
        BuildNodes();
    }

    /// <summary>The graphics to draw this frame, back to front. Runs layout first when it has not run since the last frame.</summary>
    public IReadOnlyList<UiDrawItem> GetDrawList()
    {
        if (layoutFrame != World.Clock.frameCount) UpdateLayout();
        BuildNodes();
        drawItems.Clear();
        float h = screenSize.Y;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var g = n.graphic;
            if (g == null || !n.drawn) continue;
            var tint = g.tint;
            float alpha = n.alpha * g.canvasAlpha;
            var t = new Color(tint.r, tint.g, tint.b, tint.a * alpha);
            var col = g.color * t;
            if (col.a <= 0f && !(g is Image { outlineWidth: > 0 } im && im.outlineColor.a > 0)) continue;
            var m = n.drawMatrix;
            var r = n.rect.rect;
            var bl = ToWindow(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m), h);
            var tl = ToWindow(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m), h);
            var tr = ToWindow(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m), h);
            var br = ToWindow(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m), h);
            Span<Vector2> q = [bl, tl, tr, br];
            var bounds = RectTransform.Bounds(q);
            if (n.hasClip && !bounds.Overlaps(n.clip)) continue;
            var xAxis = br - bl;
            var yAxis = tl - bl;
            drawItems.Add(new UiDrawItem
            {
                graphic = g,
                canvas = n.layer,
                quad = new UiQuad(bl, tl, tr, br),
                rect = bounds,
                size = new Vector2(xAxis.Length(), yAxis.Length()),
                rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathX.Rad2Deg,
                pivot = ToWindow(Vector3.Transform(Vector3.Zero, m), h),
                scale = r.width > 0 && r.height > 0 ? new Vector2(xAxis.Length() / r.width, yAxis.Length() / r.height) : new Vector2(n.layer.scaleFactor),
                clipped = n.hasClip,
                clipRect = n.clip,
                color = col,
                tint = t,
                depth = n.depth,
            });
        }
        return drawItems;
    }

    static Vector2 ToWindow(Vector3 p, float h) => new(p.X, h - p.Y);

    /// <summary>The top-most raycast target under a window point, or null.</summary>
    public GameObject? RaycastTop(Vector2 windowPoint)
    {
        if (!nodesValid) BuildNodes();
        float h = screenSize.Y;
        var p = new Vector3(windowPoint.X, h - windowPoint.Y, 0);
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.blocks || n.graphic is not { raycastTarget: true } g || !g.isActiveAndEnabled) continue;
            if (n.hasClip && !n.clip.Contains(windowPoint)) continue;
            if (!Inside(n, p)) continue;
            return n.rect.gameObject;
        }
        return null;
    }

    /// <summary>Every raycast target under the point, top-most first.</summary>
    public void RaycastAll(Vector2 windowPoint, List<GameObject> results)
    {
        results.Clear();
        if (!nodesValid) BuildNodes();
        var p = new Vector3(windowPoint.X, screenSize.Y - windowPoint.Y, 0);
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.blocks || n.graphic is not { raycastTarget: true } g || !g.isActiveAndEnabled) continue;
            if (n.hasClip && !n.clip.Contains(windowPoint)) continue;
            if (Inside(n, p)) results.Add(n.rect.gameObject);
        }
    }

    static bool Inside(in UiNode n, Vector3 canvasPoint)
    {
        if (!Matrix4x4.Invert(n.matrix, out var inv)) return false;
        var o = Vector3.Transform(canvasPoint, inv);
        var dz = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(dz.Z) > 1e-6f) o -= dz * (o.Z / dz.Z);
        return n.rect.rect.Contains(new Vector2(o.X, o.Y));
    }

    internal IReadOnlyList<UiNode> Nodes { get { BuildNodes(); return nodes; } }

    void BuildNodes()
    {
        nodes.Clear();
        foreach (var l in layers) { l.nodes.Clear(); layerPool.Add(l); }
        layers.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c || !c.isRootCanvas || !c.isActiveAndEnabled || c.transform is not RectTransform rt) continue;
            var layer = NewLayer(c);
            var ctx = new Ctx { alpha = 1f, blocks = true, interactable = true };
            var m = c.RootMatrix();
            Visit(rt, layer, m, m, ctx, c.canvasSize, 0);
        }
        // Layers back to front: sorting order, then the order canvases were enabled in.
        sortedLayers.Clear();
        sortedLayers.AddRange(layers);
        for (int i = 1; i < sortedLayers.Count; i++)
        {
            var x = sortedLayers[i];
            int j = i - 1;
            while (j >= 0 && Before(x, sortedLayers[j])) { sortedLayers[j + 1] = sortedLayers[j]; j--; }
            sortedLayers[j + 1] = x;
        }
        foreach (var l in sortedLayers) nodes.AddRange(l.nodes);
        nodesValid = true;
        nodesFrame = World.Clock.frameCount;
    }

    static bool Before(Layer a, Layer b)
    {
        if (a.order != b.order) return a.order < b.order;
        return a.seq < b.seq;
    }

    Layer NewLayer(Canvas c)
    {
        Layer l;
        if (layerPool.Count > 0) { l = layerPool[^1]; layerPool.RemoveAt(layerPool.Count - 1); }
        else l = new Layer();
        l.canvas = c;
        l.order = c.sortingOrder;
        l.seq = c.registration;
        layers.Add(l);
        return l;
    }

    struct Ctx
    {
        public float alpha;
        public bool blocks, interactable;
        public bool hasClip;
        public RectF clip;
    }

    void Visit(RectTransform rt, Layer layer, Matrix4x4 hitMatrix, Matrix4x4 drawMatrix, Ctx ctx, Vector2 size, int depth)
    {
        var go = rt.gameObject;
        var comps = go.Components;
        Graphic? graphic = null;
        bool masks = false;
        Vector4 maskPadding = default;
        bool showMaskGraphic = true;
        Selectable? selectable = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.enabled && graphic == null: graphic = g; break;
                case CanvasGroup cg when cg.enabled:
                    if (cg.ignoreParentGroups) { ctx.alpha = cg.alpha; ctx.blocks = cg.blocksRaycasts; ctx.interactable = cg.interactable; }
                    else { ctx.alpha *= cg.alpha; ctx.blocks &= cg.blocksRaycasts; ctx.interactable &= cg.interactable; }
                    break;
                case Mask mk when mk.enabled: masks = true; showMaskGraphic = mk.showMaskGraphic; break;
                case RectMask2D rm when rm.enabled: masks = true; maskPadding += rm.padding; break;
                case Selectable s when s.enabled && selectable == null: selectable = s; break;
                case Canvas nested when nested.enabled && nested.overrideSorting && depth > 0:
                    layer = NewLayer(nested);
                    break;
            }
        }

        // Press feedback scales the drawing only, about the pivot.
        if (selectable != null)
        {
            selectable.EnsureTarget();
            float k = selectable.CurrentPressScale();
            if (k != 1f) drawMatrix = Matrix4x4.CreateScale(k, k, 1f) * drawMatrix;
        }

        var r = new RectF(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
        var node = new UiNode
        {
            rect = rt,
            graphic = graphic,
            layer = layer.canvas,
            matrix = hitMatrix,
            drawMatrix = drawMatrix,
            alpha = ctx.alpha,
            blocks = ctx.blocks,
            interactable = ctx.interactable,
            hasClip = ctx.hasClip,
            clip = ctx.clip,
            depth = depth,
            drawn = graphic != null && !(masks && !showMaskGraphic),
            visibleRect = ScreenBounds(r, hitMatrix),
        };
        layer.nodes.Add(node);

        if (masks)
        {
            var mr = new RectF(r.x + maskPadding.X, r.y + maskPadding.Y, r.width - maskPadding.X - maskPadding.Z, r.height - maskPadding.Y - maskPadding.W);
            var b = ScreenBounds(mr, hitMatrix);
            ctx.clip = ctx.hasClip ? Intersect(ctx.clip, b) : b;
            ctx.hasClip = true;
        }

        var pivot = rt.pivot;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            if (!child.gameObject.activeInHierarchy) continue;
            child.SyncIn(size, pivot);
            var local = Matrix4x4.CreateScale(child.localScale) * Matrix4x4.CreateFromQuaternion(child.localRotation) * Matrix4x4.CreateTranslation(child.localPosition);
            Visit(child, layer, local * hitMatrix, local * drawMatrix, ctx, child.SizeIn(size), depth + 1);
        }
    }

    RectF ScreenBounds(RectF r, Matrix4x4 m)
    {
        float h = screenSize.Y;
        Span<Vector2> q =
        [
            ToWindow(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m), h),
            ToWindow(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m), h),
            ToWindow(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m), h),
            ToWindow(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m), h),
        ];
        return RectTransform.Bounds(q);
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override void Shutdown()
    {
        canvases.Clear();
        nodes.Clear();
        drawItems.Clear();
        pointers.Clear();
        selected = null;
    }

    sealed class Layer
    {
        public Canvas canvas = null!;
        public int order, seq;
        public readonly List<UiNode> nodes = [];
    }

    sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public bool down, known;
        public GameObject? hovered, clickTarget, lastPress;
    }

    internal enum EventKind { Down, Move, Up, Scroll, Char, Key }

    internal struct QueuedEvent(EventKind kind, int id, Vector2 pos, Vector2 delta, PointerButton button)
    {
        public EventKind kind = kind;
        public int id = id;
        public Vector2 pos = pos;
        public Vector2 delta = delta;
        public PointerButton button = button;
        public char ch;
        public KeyCode key;
    }
}

/// <summary>One rect of the UI pass: where it is, how it clips, fades and blocks.</summary>
internal struct UiNode
{
    public RectTransform rect;
    public Graphic? graphic;
    public Canvas layer;
    public Matrix4x4 matrix, drawMatrix;
    public float alpha;
    public bool blocks, interactable, hasClip, drawn;
    public RectF clip;
    public RectF visibleRect;
    public int depth;
}
