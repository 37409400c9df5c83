using System.Numerics;

namespace Morvane.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum SelectableTransition { None, ColorTint }

/// <summary>Tints a control's target graphic per state; multiplied with the graphic's own colour when drawn.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier = 1f)
{
    public static readonly ColorBlock defaultColorBlock = new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Base of the interactive controls: the interactable switch, state tint and the press feedback.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] bool interactable_ = true;
    [SerializeField] Graphic? targetGraphic_;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Visual scale of the control while pressed (for "buttons press in"); 1 for none. Not used for hit tests.</summary>
    public float pressedScale = 1f;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    internal bool hasSelection;

    public bool interactable { get => interactable_; set => interactable_ = value; }

    /// <summary>The graphic that shows the state tint; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => targetGraphic_;
        set
        {
            if (targetGraphic_ is { } old && old.tintOwner == this) old.tintOwner = null;
            targetGraphic_ = value;
            if (value != null) value.tintOwner = this;
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void Awake() => EnsureTarget();

    /// <summary>Finds the target graphic on first use too, so subclasses that override Awake still get tinted.</summary>
    internal void EnsureTarget()
    {
        if (targetGraphic_ == null && !searchedTarget)
        {
            searchedTarget = true;
            targetGraphic = GetComponent<Graphic>();
        }
        if (targetGraphic_ != null && targetGraphic_.tintOwner is null) targetGraphic_.tintOwner = this;
    }

    bool searchedTarget;

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
    }

    /// <summary>Interactable itself, enabled and active, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable_ || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint()
    {
        if (transition != SelectableTransition.ColorTint) return Color.white;
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        float k = colors.colorMultiplier;
        return k == 1f ? c : new Color(Math.Min(1f, c.r * k), Math.Min(1f, c.g * k), Math.Min(1f, c.b * k), Math.Min(1f, c.a * k));
    }

    /// <summary>The visual press scale for this frame (1 unless pressed).</summary>
    public float CurrentPressScale() => currentSelectionState == SelectionState.Pressed ? pressedScale : 1f;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        isPointerDown = true;
        isPointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;

    /// <summary>Names of the methods this control calls, for look-ups by handler name.</summary>
    public virtual IEnumerable<string> HandlerNames() { yield break; }

    protected internal override void OnCloned(Component source)
    {
        if (source is Selectable s && s.targetGraphic_ != null && targetGraphic_ != null) targetGraphic_.tintOwner = this;
    }
}

/// <summary>Raises <see cref="onClick"/> when the pointer goes up over the button after going down over it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [NonSerializedCopy] public UiEvent onClick = new();

    public Button() => pressedScale = 0.95f;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Presses the button from code, as a click would (nothing when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public override IEnumerable<string> HandlerNames() => onClick.handlerNames;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        if (source is Button b) onClick.CopyFrom(b.onClick, ListenerRemap.For(b, this));
    }
}

/// <summary>An on/off switch; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool isOn_;
    [SerializeField] ToggleGroup? group_;
    public Graphic? graphic;
    [NonSerializedCopy] public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOn_;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => group_;
        set
        {
            if (group_ == value) return;
            group_?.Unregister(this);
            group_ = value;
            if (isActiveAndEnabled) value?.Register(this);
            if (isOn_ && value != null) value.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn_ == value) { Show(); return; }
        // A group that may not be empty keeps its last toggle on.
        if (!value && group_ != null && !group_.allowSwitchOff && group_.IsOnlyOneOn(this) && isActiveAndEnabled) return;
        isOn_ = value;
        Show();
        if (value) group_?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    void Show()
    {
        if (graphic != null) graphic.canvasAlpha = isOn_ ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        group_?.Register(this);
        if (isOn_) group_?.NotifyOn(this);
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group_?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }

    public override IEnumerable<string> HandlerNames() => onValueChanged.handlerNames;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        if (source is Toggle t) onValueChanged.CopyFrom(t.onValueChanged, ListenerRemap.For(t, this));
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = [];

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t != on && t.isOn)
            {
                // Switch the other off even when switch-off is not allowed: one stays on.
                bool keep = allowSwitchOff;
                allowSwitchOff = true;
                t.isOn = false;
                allowSwitchOff = keep;
            }
        }
    }

    internal bool IsOnlyOneOn(Toggle t)
    {
        foreach (var x in toggles) if (x != t && x.isOn) return false;
        return t.isOn;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.isOn) return true;
        return false;
    }

    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles) if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray()) { if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        allowSwitchOff = keep;
    }
}

internal static class UiMath
{
    public static Vector2 Axis(Vector2 v, int axis) => axis == 0 ? new Vector2(v.X, 0) : new Vector2(0, v.Y);
    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
