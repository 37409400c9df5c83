using System.Numerics;

namespace Morvane.Engine;

/// <summary>Keys a desktop game reads. Values are the engine's own; the host maps its key codes to these.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash, BackQuote,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftCommand, RightCommand,
    CapsLock, Pause, Print,
    /// <summary>Mouse buttons as keys: left, right, middle, and two side buttons.</summary>
    Mouse0, Mouse1, Mouse2, Mouse3, Mouse4,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// The keyboard, mouse and touch state of one world. The host writes it between frames (SetKey,
/// SetMouseButton, mousePosition, AddScroll, AddText, SetTouches); at the start of the next frame the
/// edges are latched, so a key pressed and released between two frames still reads as down for that frame.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    const int KeyCount = (int)KeyCode.Mouse4 + 1;
    readonly bool[] held = new bool[KeyCount];
    // Presses not yet seen by a frame: two presses between frames show as two frames with the key down.
    readonly int[] pendingDown = new int[KeyCount];
    readonly bool[] pendingUp = new bool[KeyCount];
    readonly bool[] down = new bool[KeyCount];
    readonly bool[] up = new bool[KeyCount];
    readonly bool[] heldFrame = new bool[KeyCount];
    readonly List<Touch> touches = [];
    readonly List<Touch> frameTouches = [];
    readonly System.Text.StringBuilder pendingText = new();
    string frameText = "";
    Vector2 pendingScroll;

    public override int Order => -1000;

    /// <summary>Window pixels, origin top-left, as the host reports them.</summary>
    public Vector2 mousePosition { get; set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString => frameText;
    public int touchCount => frameTouches.Count;

    public void SetKey(KeyCode key, bool isDown)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount || k == 0) return;
        if (held[k] == isDown) return;
        held[k] = isDown;
        if (isDown) pendingDown[k]++; else pendingUp[k] = true;
    }

    /// <summary>A press edge, counted even when the key already reads as held (its release was missed).</summary>
    public void PressKey(KeyCode key)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount || k == 0) return;
        if (held[k]) pendingUp[k] = true;
        held[k] = true;
        pendingDown[k]++;
    }

    /// <summary>Whether the key is held now, as the host last reported it (not latched to a frame).</summary>
    public bool IsHeldNow(KeyCode key) => (uint)key < KeyCount && held[(int)key];

    /// <summary>0 left, 1 right, 2 middle, 3 and 4 side buttons.</summary>
    public void SetMouseButton(int button, bool isDown)
    {
        if (button is < 0 or > 4) return;
        SetKey(KeyCode.Mouse0 + button, isDown);
    }

    public void AddScroll(Vector2 delta) => pendingScroll += delta;
    public void AddText(char c) => pendingText.Append(c);

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        fingerFromMouse = false;
        touches.Clear();
        foreach (var t in current) touches.Add(t);
    }

    // Until a host reports real touches, the left mouse button is finger 0.
    bool fingerFromMouse = true;
    Vector2 fingerLast;

    void MouseFinger()
    {
        int m = (int)KeyCode.Mouse0;
        touches.Clear();
        if (!down[m] && !up[m] && !heldFrame[m]) return;
        var pos = mousePosition;
        var phase = down[m] ? TouchPhase.Began : up[m] && !held[m] ? TouchPhase.Ended : pos != fingerLast ? TouchPhase.Moved : TouchPhase.Stationary;
        touches.Add(new Touch { fingerId = 0, position = pos, deltaPosition = down[m] ? Vector2.Zero : pos - fingerLast, phase = phase });
        fingerLast = pos;
    }

    /// <summary>Forgets everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int k = 1; k < KeyCount; k++) if (held[k]) SetKey((KeyCode)k, false);
        if (!fingerFromMouse) touches.Clear();
    }

    public override void EarlyUpdate() => Latch();

    internal void Latch()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            down[k] = pendingDown[k] > 0;
            up[k] = pendingUp[k];
            // A tap between frames counts as held for the frame it is seen in.
            heldFrame[k] = held[k] || pendingDown[k] > 0;
            // Further presses of the same gap each get a frame of their own.
            pendingDown[k] = Math.Max(0, pendingDown[k] - 1);
            pendingUp[k] = false;
        }
        if (fingerFromMouse) MouseFinger();
        mouseScrollDelta = pendingScroll;
        pendingScroll = Vector2.Zero;
        if (pendingText.Length > 0) { frameText = pendingText.ToString(); pendingText.Clear(); }
        else frameText = "";
        frameTouches.Clear();
        frameTouches.AddRange(touches);
    }

    public bool GetKey(KeyCode key) => (uint)key < KeyCount && heldFrame[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCount && down[(int)key];
    public bool GetKeyUp(KeyCode key) => (uint)key < KeyCount && up[(int)key];

    public bool anyKey
    {
        get { for (int k = 1; k < KeyCount; k++) if (heldFrame[k]) return true; return false; }
    }

    public bool anyKeyDown
    {
        get { for (int k = 1; k < KeyCount; k++) if (down[k]) return true; return false; }
    }

    public Touch GetTouch(int index) => frameTouches[index];
}

/// <summary>Static view of the current world's input, as game code reads it.</summary>
public static class Input
{
    /// <summary>The state the host writes.</summary>
    public static InputSystem State => World.Current.GetOrAddSystem<InputSystem>();

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => button is >= 0 and <= 4 && State.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => button is >= 0 and <= 4 && State.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => button is >= 0 and <= 4 && State.GetKeyUp(KeyCode.Mouse0 + button);
    /// <summary>Window pixels, origin top-left (the pointer events' space).</summary>
    public static Vector2 mousePosition => State.mousePosition;
    /// <summary>Wheel movement this frame; Y positive is away from the user.</summary>
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    public static string inputString => State.inputString;
    public static int touchCount => State.touchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static bool anyKey => State.anyKey;
    public static bool anyKeyDown => State.anyKeyDown;
}

/// <summary>
/// The one way input enters a world, whoever makes it: the window's mouse and keyboard, or a play script.
/// Each call updates the state game code polls (<see cref="Input"/>) and queues the matching event for the
/// UI's routing, in the order the calls come, so a press and release between two frames still clicks and
/// every key press counts.
/// </summary>
public static class InputFeed
{
    static InputSystem State => Input.State;
    static UiSystem Ui => UiSystem.Current;

    /// <summary>The mouse moved (window pixels, origin top-left).</summary>
    public static void PointerMove(Vector2 position)
    {
        State.mousePosition = position;
        Ui.PointerMove(PointerEventData.MousePointerId, position);
    }

    /// <summary>A mouse button went down: 0 left (the UI's pointer), 1 right, 2 middle, 3 and 4 side buttons.</summary>
    public static void ButtonDown(int button, Vector2 position)
    {
        State.mousePosition = position;
        if (button is < 0 or > 4) return;
        State.PressKey(KeyCode.Mouse0 + button);
        if (button == 0) Ui.PointerDown(PointerEventData.MousePointerId, position);
    }

    public static void ButtonUp(int button, Vector2 position)
    {
        State.mousePosition = position;
        if (button is < 0 or > 4) return;
        State.SetKey(KeyCode.Mouse0 + button, false);
        if (button == 0) Ui.PointerUp(PointerEventData.MousePointerId, position);
    }

    /// <summary>Wheel notches at the mouse; Y positive is away from the user.</summary>
    public static void Wheel(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || delta == Vector2.Zero) return;
        State.AddScroll(delta);
        Ui.Scroll(State.mousePosition, delta);
    }

    /// <summary>A key press: a frame sees it down, and a focused text field gets it as an edit key.</summary>
    public static void KeyDown(KeyCode key)
    {
        State.PressKey(key);
        Ui.Key(key);
    }

    /// <summary>A held key repeating: only text editing takes repeats.</summary>
    public static void KeyRepeat(KeyCode key) => Ui.Key(key);

    public static void KeyUp(KeyCode key) => State.SetKey(key, false);

    /// <summary>A typed character.</summary>
    public static void Char(char c)
    {
        if (char.IsControl(c)) return;
        State.AddText(c);
        Ui.TextInput(c);
    }
}
