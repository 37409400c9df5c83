/*
 * Turns pointer presses and drags into a number and shows it by moving RectTransform anchors, in
 * two controls: Slider over a configurable range, Scrollbar over 0..1 with a handle that covers
 * part of the track. FollowPointer converts a window point to a fraction of the track and assigns
 * it through the value setter, which ends in Set. Set limits and stores the number, calls
 * UpdateVisuals, and raises onValueChanged only if the number changed and notification was asked
 * for. Scrollbar also carries grabOffset from the press into the drags that follow, so
 * OnPointerDown has to run before OnDrag.
 */
using System.Numerics;

namespace Morvane.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Lets a handler start dragging at once, without the event system's drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle; pressing
/// or dragging on the track sets it from the pointer. The fill rect's anchors are driven along the slider's axis.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    [SerializeField] SliderDirection direction_ = SliderDirection.LeftToRight;
    [SerializeField] float minValue_;
    [SerializeField] float maxValue_ = 1f;
    [SerializeField] bool wholeNumbers_;
    [SerializeField] float value_;
    [NonSerializedCopy] public UiEvent<float> onValueChanged = new();

    public SliderDirection direction { get => direction_; set { direction_ = value; UpdateVisuals(); } }
    /// <summary>
    /// Moving a bound re-clamps the stored value without raising onValueChanged, so listeners don't
    /// hear of a value pushed by a range change.
    /// </summary>
    public float minValue { get => minValue_; set { minValue_ = value; Set(value_, false); UpdateVisuals(); } }
    public float maxValue { get => maxValue_; set { maxValue_ = value; Set(value_, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => wholeNumbers_; set { wholeNumbers_ = value; Set(value_, false); UpdateVisuals(); } }

    public float value
    {
        get => wholeNumbers_ ? MathF.Round(value_) : value_;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range yields 0 instead of dividing by zero. A reversed range still works: min
        // 10, max 0, value 2.5 gives -7.5 / -10 = 0.75.
        get => MathF.Abs(maxValue_ - minValue_) < 1e-12f ? 0f : Math.Clamp((value - minValue_) / (maxValue_ - minValue_), 0f, 1f);
        set => this.value = minValue_ + (maxValue_ - minValue_) * Math.Clamp(value, 0f, 1f);
    }

    int axis => direction_ is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool reversed => direction_ is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // NaN must go first, because Math.Clamp would pass it through.
        if (float.IsNaN(v)) v = minValue_;
        // The bounds are sorted because Math.Clamp throws when its minimum exceeds its maximum,
        // which happens if minValue is set above maxValue.
        float lo = Math.Min(minValue_, maxValue_), hi = Math.Max(minValue_, maxValue_);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers_ ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value raises no event but still redraws, since the same value can sit at
        // another fraction once the range has moved.
        if (value_ == v) { UpdateVisuals(); return; }
        // Stored before the event is raised, so a listener that reads value gets the new number.
        value_ = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        // Brings the serialized value into the range and rounding rules without notifying
        // listeners.
        Set(value_, false);
        UpdateVisuals();
    }

    /// <summary>Drives the fill and handle anchors from the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // The fill grows from the end where the value is lowest: at n = 0.25 it spans 0..0.25,
            // or 0.75..1 when reversed. The other axis stays stretched over 0..1.
            if (reversed) min = UiMath.With(min, a, 1f - n); else max = UiMath.With(max, a, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            // Both anchors get the same position along the axis, so the handle's length there
            // doesn't come from the anchors.
            float p = reversed ? 1f - n : n;
            handleRect.anchorMin = UiMath.With(Vector2.Zero, a, p);
            handleRect.anchorMax = UiMath.With(Vector2.One, a, p);
        }
    }

    /// <summary>
    /// The handle's parent wins over the fill's, so pointer positions are measured in the same rect
    /// the handle's anchors refer to.
    /// </summary>
    RectTransform Track()
    {
        if (handleRect != null && handleRect.parent is RectTransform hp) return hp;
        if (fillRect != null && fillRect.parent is RectTransform fp) return fp;
        return rectTransform;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        FollowPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        FollowPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    void FollowPointer(Vector2 windowPoint)
    {
        var track = Track();
        if (!track.ScreenToLocalPoint(windowPoint, out var local)) return;
        var r = track.rect;
        float len = UiMath.Get(r.size, axis);
        if (len <= 0) return;
        // Subtracting the rect's lower edge makes the result independent of the pivot: with r.x =
        // -100, width 200 and local x 50, n is 0.75. Points beyond the track are clamped by the
        // normalizedValue setter.
        float n = (UiMath.Get(local, axis) - UiMath.Get(new Vector2(r.x, r.y), axis)) / len;
        normalizedValue = reversed ? 1f - n : n;
    }

    public override IEnumerable<string> HandlerNames() => onValueChanged.handlerNames;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Listeners are copied by hand, with ListenerRemap given both the source slider and this
        // one.
        if (source is Slider s) onValueChanged.CopyFrom(s.onValueChanged, ListenerRemap.For(s, this));
    }
}

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A handle of <see cref="size"/> (0..1 of the track) at <see cref="value"/> (0..1); dragging moves it.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? handleRect;
    [SerializeField] ScrollbarDirection direction_ = ScrollbarDirection.LeftToRight;
    [SerializeField] float value_;
    [SerializeField] float size_ = 0.2f;
    /// <summary>0 or 1 for continuous; otherwise the number of positions the value snaps to.</summary>
    public int numberOfSteps;
    [NonSerializedCopy] public UiEvent<float> onValueChanged = new();
    /// <summary>
    /// Distance from the handle's centre to the point where it was pressed, in the handle's local
    /// units; zero after a press elsewhere.
    /// </summary>
    Vector2 grabOffset;

    public ScrollbarDirection direction { get => direction_; set { direction_ = value; UpdateVisuals(); } }
    public float size { get => size_; set { size_ = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); UpdateVisuals(); } }

    public float value
    {
        get
        {
            float v = value_;
            // With 5 steps a raw 0.6 becomes Round(2.4) / 4 = 0.5. value_ itself keeps the
            // unsnapped number.
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    int axis => direction_ is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    bool reversed => direction_ is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f);
        float before = value;
        value_ = v;
        UpdateVisuals();
        // Compares snapped values, so with 5 steps going from 0.5 to 0.6 stores the change but
        // raises no event.
        if (notify && before != value) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    public void UpdateVisuals()
    {
        if (handleRect == null) return;
        int a = axis;
        float movement = value * (1f - size_);
        // The handle travels only over the track it doesn't cover. With size 0.2 and value 0.25 it
        // spans 0.2..0.4, or 0.6..0.8 when reversed.
        float start = reversed ? 1f - size_ - movement : movement;
        handleRect.anchorMin = UiMath.With(Vector2.Zero, a, start);
        handleRect.anchorMax = UiMath.With(Vector2.One, a, start + size_);
    }

    RectTransform Track() => handleRect != null && handleRect.parent is RectTransform p ? p : rectTransform;

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        grabOffset = Vector2.Zero;
        // Pressing the handle only records the grab point, so it doesn't jump; pressing elsewhere
        // centres the handle on the pointer, as far as the ends allow.
        if (handleRect != null && handleRect.ContainsScreenPoint(e.position) && handleRect.ScreenToLocalPoint(e.position, out var l))
            grabOffset = l - handleRect.rect.center;
        else FollowPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        FollowPointer(e.position);
    }

    void FollowPointer(Vector2 windowPoint)
    {
        var track = Track();
        if (!track.ScreenToLocalPoint(windowPoint, out var local)) return;
        var r = track.rect;
        int a = axis;
        float len = UiMath.Get(r.size, a);
        float handle = len * size_;
        float room = len - handle;
        // A handle that fills the track (size 1) has nowhere to go, and dividing by room would
        // fail to give a usable position.
        if (room <= 0) return;
        // Gives the handle's lower edge, from the pointer less the grab offset and half a handle.
        // On a 200 wide track starting at 0 with size 0.2, a pointer at 100 gives 80, and 80 / 160
        // = 0.5.
        float p = UiMath.Get(local - grabOffset, a) - UiMath.Get(new Vector2(r.x, r.y), a) - handle / 2f;
        float n = p / room;
        value = reversed ? 1f - n : n;
    }

    public override IEnumerable<string> HandlerNames() => onValueChanged.handlerNames;
}
