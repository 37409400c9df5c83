/*
 * Scrolls a content rect inside a view rect by writing the content's anchored position. Drag and
 * wheel handlers move it at once, scrollbars and code move it through SetNormalized, and
 * LateUpdate adds glide and spring, measures drag speed and raises the change event. ContentBounds
 * and ViewBounds measure both rects in the view's local space, and CalculateOffset turns them into
 * the correction that brings content back to the edges. Because LateUpdate compares the position
 * with the one it saw last frame, a move from another source is reported there too.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Unrestricted skips edge correction altogether, Elastic lets a drag overshoot and springs back in
/// LateUpdate, and Clamped corrects each move fully.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging or the wheel moves <see cref="content"/> inside <see cref="viewport"/> (its own
/// rect when unset); with inertia the content glides on after release, and an elastic view springs back
/// when pulled past an edge. Normalized positions run 0..1: (0, 0) is the bottom-left, vertical 1 the top.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds (roughly) the elastic spring takes to return.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;
    [NonSerializedCopy] public UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Canvas units per second, measured while dragging and consumed by the glide and the spring
    /// afterwards.
    /// </summary>
    public Vector2 velocity { get; set; }
    public bool isDragging => dragging;

    bool dragging;
    /// <summary>
    /// The two start values are captured once per drag, and each drag event is computed from them,
    /// so rounding does not build up over events.
    /// </summary>
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    /// <summary>
    /// False until LateUpdate has run once with content; until then there is no previous position
    /// to derive a speed or a change event from.
    /// </summary>
    bool hasPrev;
    /// <summary>
    /// Kept in fields so that OnDisable removes the same delegates that OnEnable added.
    /// </summary>
    Action<float>? onH, onV;

    /// <summary>
    /// Without a viewport the cast requires this object's own transform to be a RectTransform.
    /// </summary>
    RectTransform view => viewport ?? (RectTransform)transform;

    protected internal override void OnEnable()
    {
        onH ??= SetHorizontalNormalizedPosition;
        onV ??= SetVerticalNormalizedPosition;
        horizontalScrollbar?.onValueChanged.AddListener(onH, nameof(SetHorizontalNormalizedPosition));
        verticalScrollbar?.onValueChanged.AddListener(onV, nameof(SetVerticalNormalizedPosition));
    }

    protected internal override void OnDisable()
    {
        if (onH != null) horizontalScrollbar?.onValueChanged.RemoveListener(onH);
        if (onV != null) verticalScrollbar?.onValueChanged.RemoveListener(onV);
        // Ends a drag in progress; later drag events are ignored until a new OnBeginDrag.
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>Content bounds (min, max) in the viewport's local space.</summary>
    (Vector2 min, Vector2 max) ContentBounds()
    {
        if (content == null) return (Vector2.Zero, Vector2.Zero);
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        if (!Matrix4x4.Invert(view.GetCanvasMatrix(), out var inv)) return (Vector2.Zero, Vector2.Zero);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Corners go from canvas pixels to view space; taking the min and max over all four
            // keeps the bounds right when content is rotated relative to the view.
            var p = Vector3.Transform(c[i], inv);
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q); max = Vector2.Max(max, q);
        }
        return (min, max);
    }

    (Vector2 min, Vector2 max) ViewBounds()
    {
        var r = view.rect;
        return (new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax));
    }

    /// <summary>How far the content must move (after <paramref name="delta"/>) to sit inside the view again.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        var (cmin, cmax) = ContentBounds();
        var (vmin, vmax) = ViewBounds();
        cmin += delta; cmax += delta;
        // Content smaller than the view is treated as view-sized around its pivot.
        var csize = cmax - cmin; var vsize = vmax - vmin;
        var pivot = content.pivot;
        for (int a = 0; a < 2; a++)
        {
            // With a view of 0..100, content at 0..60 and pivot 0.5, the excess is 40 and the
            // shift 20, giving -20..80. The offset below is then 20, which centres the content at
            // 20..80. A pivot of 0 or 1 aligns it to that edge instead.
            float excess = UiMath.Get(vsize, a) - UiMath.Get(csize, a);
            if (excess <= 0) continue;
            float shift = excess * UiMath.Get(pivot, a);
            cmin = UiMath.With(cmin, a, UiMath.Get(cmin, a) - shift);
            // Uses the cmin just shifted, so the widened bounds are exactly as long as the view.
            cmax = UiMath.With(cmax, a, UiMath.Get(cmin, a) + UiMath.Get(vsize, a));
        }
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (cmin.X > vmin.X) offset.X = vmin.X - cmin.X;
            else if (cmax.X < vmax.X) offset.X = vmax.X - cmax.X;
        }
        if (vertical)
        {
            if (cmax.Y < vmax.Y) offset.Y = vmax.Y - cmax.Y;
            else if (cmin.Y > vmin.Y) offset.Y = vmin.Y - cmin.Y;
        }
        return offset;
    }

    /// <summary>
    /// Resistance that grows with the pull: the result keeps the sign of the overshoot and
    /// approaches viewSize without reaching it. An overshoot of 100 in a view of 200 gives about
    /// 43.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p != cur) content.anchoredPosition = p;
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        // Pressing stops a glide even if no drag follows.
        if (e.button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !isActiveAndEnabled || content == null) return;
        // From the press point, so the content stays under the finger despite the drag threshold.
        view.ScreenToLocalPoint(e.pressPosition, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.button != PointerButton.Left || content == null) return;
        if (!view.ScreenToLocalPoint(e.position, out var local)) return;
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds reflect where content is now, so the offset is asked for the remaining move,
        // not for the whole drag.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The position now sits at the edge; subtracting the damped overshoot lets it past
            // again. An offset of -100 in a view of 200 leaves content about 43 beyond the edge.
            var vs = view.rect.size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, vs.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, vs.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        // The velocity is left alone, so LateUpdate carries on with the speed of the drag.
        if (e.button == PointerButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!isActiveAndEnabled || content == null) return;
        var d = e.scrollDelta;
        // Wheel up shows what is above, so the content moves down.
        d.Y = -d.Y;
        // A view that scrolls on one axis takes the larger of the two wheel deltas, so a sideways
        // wheel still moves a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        var position = content.anchoredPosition + d * scrollSensitivity;
        // Elastic views are corrected fully here too, so the wheel does not overstretch them.
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        velocity = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (int a = 0; a < 2; a++)
            {
                float off = UiMath.Get(offset, a);
                float vel = UiMath.Get(v, a);
                float pos = UiMath.Get(position, a);
                // Chosen per axis: one axis can spring back while the other still glides.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float target = pos + off;
                    pos = MathX.SmoothDamp(pos, target, ref vel, elasticity, dt);
                    // Snaps within half a unit, ending the spring's slow approach.
                    if (MathF.Abs(pos - target) < 0.5f) { pos = target; vel = 0; }
                }
                else if (inertia)
                {
                    // The power of dt makes the decay independent of frame rate: at 0.135, a speed
                    // of 1000 falls to about 367 after half a second and 135 after one.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                v = UiMath.With(v, a, vel);
                position = UiMath.With(position, a, pos);
            }
            velocity = v;
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        var now = content.anchoredPosition;
        if (dragging && inertia && dt > 0 && hasPrev)
        {
            var newVelocity = (now - prevPosition) / dt;
            // Smooths the drag speed: a 0.02 s frame contributes 20%, and one of 0.1 s or longer
            // replaces the old value. Holding still before release therefore fades the glide.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, dt * 10f));
        }
        if (!hasPrev || now != prevPosition)
        {
            UpdateScrollbars();
            // The first pass only sets up the scrollbars, without an event.
            if (hasPrev) onValueChanged.Invoke(normalizedPosition);
        }
        prevPosition = now;
        hasPrev = true;
    }

    void UpdateScrollbars()
    {
        var (cmin, cmax) = ContentBounds();
        var (vmin, vmax) = ViewBounds();
        var cs = cmax - cmin; var vs = vmax - vmin;
        if (horizontalScrollbar != null)
        {
            // The handle's share is the visible fraction: a view of 200 over content of 800 gives
            // 0.25.
            horizontalScrollbar.size = cs.X > 0 ? Math.Clamp(vs.X / cs.X, 0f, 1f) : 1f;
            // Setting without notify keeps the scrollbar from calling back into SetNormalized.
            horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.size = cs.Y > 0 ? Math.Clamp(vs.Y / cs.Y, 0f, 1f) : 1f;
            verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public void SetHorizontalNormalizedPosition(float v) => SetNormalized(v, 0);
    public void SetVerticalNormalizedPosition(float v) => SetNormalized(v, 1);

    float GetNormalized(int a)
    {
        var (cmin, cmax) = ContentBounds();
        var (vmin, vmax) = ViewBounds();
        float cs = UiMath.Get(cmax - cmin, a), vs = UiMath.Get(vmax - vmin, a);
        float cm = UiMath.Get(cmin, a), vm = UiMath.Get(vmin, a);
        // Nothing is hidden, so the ratio would have a zero or negative divisor; the answer is
        // just which side content starts on.
        if (cs <= vs) return vm > cm ? 1f : 0f;
        // With a view of 0..100 and content at -50..250, 50 of the 200 hidden units lie before the
        // view, giving 0.25.
        return (vm - cm) / (cs - vs);
    }

    void SetNormalized(float value, int a)
    {
        if (content == null || float.IsNaN(value)) return;
        var (cmin, cmax) = ContentBounds();
        var (vmin, vmax) = ViewBounds();
        float hidden = UiMath.Get(cmax - cmin, a) - UiMath.Get(vmax - vmin, a);
        // In that same case a value of 0.5 wants the minimum at -100, a move of -50. The value is
        // not clamped, so one outside 0..1 places content past an edge.
        float wantMin = UiMath.Get(vmin, a) - value * hidden;
        float move = wantMin - UiMath.Get(cmin, a);
        // Ignores negligible moves, which also leaves a running glide untouched.
        if (MathF.Abs(move) < 1e-4f) return;
        var p = content.anchoredPosition;
        content.anchoredPosition = UiMath.With(p, a, UiMath.Get(p, a) + move);
        // Stops the glide on this axis only; the change event follows from the next LateUpdate.
        velocity = UiMath.With(velocity, a, 0);
        UpdateScrollbars();
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;
}
