using System.Text;

namespace Morvane.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password, Pin }

/// <summary>
/// A one-line text entry. A click focuses it; the event system then feeds it typed characters and the
/// editing keys (Backspace, Delete, arrows, Home, End); Enter or a click elsewhere ends the edit. Text set
/// from code is cleaned the same way typed text is (content type, character limit).
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    [SerializeField] string text_ = "";
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public bool readOnly;
    public char asteriskChar = '*';
    [NonSerializedCopy] public UiEvent<string> onValueChanged = new();
    [NonSerializedCopy] public UiEvent<string> onEndEdit = new();

    int caret;
    float lastEdit;
    readonly StringBuilder buffer = new();

    public bool isFocused { get; private set; }

    /// <summary>Seconds per half blink of the caret.</summary>
    public float caretBlinkRate = 0.53f;

    /// <summary>Whether the host draws the caret this frame: focused, steady for a moment after each edit, then blinking.</summary>
    public bool caretVisible
    {
        get
        {
            if (!isFocused || readOnly) return false;
            float since = Time.unscaledTime - lastEdit;
            if (caretBlinkRate <= 0 || since < caretBlinkRate) return true;
            return ((int)(since / caretBlinkRate) & 1) == 0;
        }
    }

    public string text
    {
        get => text_;
        set => SetText(value, true);
    }

    public int caretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, text_.Length); Touch(); }
    }

    void Touch()
    {
        var w = World.CurrentOrNull;
        if (w != null) lastEdit = w.Clock.unscaledTime;
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        var clean = Clean(value ?? "");
        if (clean == text_) { Show(); return; }
        text_ = clean;
        caret = Math.Min(caret, text_.Length);
        Show();
        if (notify) onValueChanged.Invoke(text_);
    }

    /// <summary>The typed text filtered by content type and limit, as typing it character by character would give.</summary>
    string Clean(string s)
    {
        buffer.Clear();
        foreach (var ch in s)
        {
            if (characterLimit > 0 && buffer.Length >= characterLimit) break;
            var c = Validate(buffer, buffer.Length, ch);
            if (c != '\0') buffer.Append(c);
        }
        return buffer.ToString();
    }

    /// <summary>The character to insert at <paramref name="pos"/>, or '\0' to refuse it.</summary>
    char Validate(StringBuilder current, int pos, char ch)
    {
        if (char.IsControl(ch)) return '\0';
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                if (ch is >= '0' and <= '9') return ch;
                return ch == '-' && pos == 0 && (current.Length == 0 || current[0] != '-') ? ch : '\0';
            case InputContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && (current.Length == 0 || current[0] != '-')) return ch;
                if (ch == '.' && current.ToString().IndexOf('.', StringComparison.Ordinal) < 0) return ch;
                return '\0';
            case InputContentType.Pin:
                return ch is >= '0' and <= '9' ? ch : '\0';
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(ch) ? ch : '\0';
            case InputContentType.Name:
                if (char.IsLetter(ch))
                {
                    // Each word starts with a capital.
                    bool wordStart = pos == 0 || current[pos - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                if (ch == ' ') return pos > 0 && current[pos - 1] != ' ' ? ch : '\0';
                if (ch == '\'' || ch == '-') return pos > 0 && char.IsLetter(current[pos - 1]) ? ch : '\0';
                return '\0';
            default:
                return ch;
        }
    }

    void Show()
    {
        if (textComponent != null)
            textComponent.text = contentType is InputContentType.Password or InputContentType.Pin ? new string(asteriskChar, text_.Length) : text_;
        if (placeholder != null) placeholder.enabled = text_.Length == 0;
    }

    protected internal override void OnEnable() => Show();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        ActivateInputField();
    }

    /// <summary>Focuses the field; typing goes here until the edit ends.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        UiSystem.Current.SetSelected(gameObject);
        if (isFocused) return;
        isFocused = true;
        hasSelection = true;
        caret = text_.Length;
        Touch();
    }

    /// <summary>Ends the edit (raising <see cref="onEndEdit"/>) and gives up the focus.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        hasSelection = false;
        var ui = UiSystem.Current;
        if (ui.selectedGameObject == gameObject) ui.SetSelected(null);
        onEndEdit.Invoke(text_);
    }

    internal void OnDeselected()
    {
        if (isFocused) DeactivateInputField();
    }

    /// <summary>One typed character at the caret.</summary>
    public void ProcessChar(char ch)
    {
        if (!isFocused || readOnly) return;
        Touch();
        if (ch is '\n' or '\r') { DeactivateInputField(); return; }
        if (ch == '\b') { ProcessKey(KeyCode.Backspace); return; }
        if (characterLimit > 0 && text_.Length >= characterLimit) return;
        buffer.Clear().Append(text_);
        var c = Validate(buffer, caret, ch);
        if (c == '\0') return;
        buffer.Insert(caret, c);
        // A letter inserted before others may change how the rest validates (a leading minus); re-clean.
        var next = Clean(buffer.ToString());
        if (next == text_) return;
        text_ = next;
        caret = Math.Min(caret + 1, text_.Length);
        Show();
        onValueChanged.Invoke(text_);
    }

    /// <summary>An editing key; false when the field did not use it.</summary>
    public bool ProcessKey(KeyCode key)
    {
        if (!isFocused) return false;
        Touch();
        switch (key)
        {
            case KeyCode.Backspace:
                if (readOnly || caret == 0) return true;
                Replace(text_.Remove(caret - 1, 1), caret - 1);
                return true;
            case KeyCode.Delete:
                if (readOnly || caret >= text_.Length) return true;
                Replace(text_.Remove(caret, 1), caret);
                return true;
            case KeyCode.LeftArrow: caret = Math.Max(0, caret - 1); return true;
            case KeyCode.RightArrow: caret = Math.Min(text_.Length, caret + 1); return true;
            case KeyCode.Home: caret = 0; return true;
            case KeyCode.End: caret = text_.Length; return true;
            case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape or KeyCode.Tab:
                DeactivateInputField();
                return true;
        }
        return false;
    }

    void Replace(string value, int newCaret)
    {
        var clean = Clean(value);
        caret = Math.Clamp(newCaret, 0, clean.Length);
        if (clean == text_) return;
        text_ = clean;
        Show();
        onValueChanged.Invoke(text_);
    }

    public override IEnumerable<string> HandlerNames()
    {
        foreach (var n in onValueChanged.handlerNames) yield return n;
        foreach (var n in onEndEdit.handlerNames) yield return n;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        if (source is not InputField f) return;
        var remap = ListenerRemap.For(f, this);
        onValueChanged.CopyFrom(f.onValueChanged, remap);
        onEndEdit.CopyFrom(f.onEndEdit, remap);
    }
}
