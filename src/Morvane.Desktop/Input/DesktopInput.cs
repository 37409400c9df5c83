using System.Numerics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters once per frame, before the world steps, and
/// feeds the engine: the <see cref="Input"/> state (keys, mouse buttons, wheel, text, and the mouse as
/// touch finger 0) and the <see cref="UiSystem"/> (pointer 0 press / move / release, wheel, characters, keys).
/// Positions are window pixels from the top-left corner, as the engine's input and screen points are.
/// </summary>
internal sealed class DesktopInput
{
    static readonly StaticSlot<DesktopInput?> current = new();

    /// <summary>The host's input of the current world (null when headless).</summary>
    public static DesktopInput? Current => current.Value;

    public Vector2 mousePosition;
    public Vector2 mouseDelta;
    public float wheel;
    public bool leftDown, leftPressed, leftReleased;
    public bool rightDown;
    /// <summary>The current left-button drag started over a UI element, so the 3D view should not take it.</summary>
    public bool overUi;
    bool hadFocus = true;
    readonly Touch[] finger = new Touch[1];

    static readonly (KeyboardKey rl, KeyCode key)[] Keys = BuildKeyTable();
    static readonly KeyCode[] UiKeys =
    [
        KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.Home, KeyCode.End, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Escape, KeyCode.Tab,
    ];
    static readonly KeyboardKey[] UiRaylibKeys = Array.ConvertAll(UiKeys, ToRaylib);

    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public void Poll(World world, int screenHeight)
    {
        _ = screenHeight;
        current.Value = this;
        var input = Input.State;
        var ui = UiSystem.Current;

        bool focus = Raylib.IsWindowFocused();
        if (!focus && hadFocus) input.ReleaseAll();
        hadFocus = focus;

        var pos = Raylib.GetMousePosition();
        mouseDelta = pos - mousePosition;
        mousePosition = pos;
        var w = Raylib.GetMouseWheelMoveV();
        wheel = w.Y;
        leftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        leftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        rightDown = Raylib.IsMouseButtonDown(MouseButton.Right);

        input.mousePosition = pos;
        for (int b = 0; b < 5; b++) input.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        if (w != Vector2.Zero) { input.AddScroll(w); ui.Scroll(pos, w); }
        foreach (var (rl, key) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c > 0xFFFF || char.IsControl((char)c)) continue;
            input.AddText((char)c);
            ui.TextInput((char)c);
        }
        for (int i = 0; i < UiKeys.Length; i++)
            if (Raylib.IsKeyPressed(UiRaylibKeys[i]) || Raylib.IsKeyPressedRepeat(UiRaylibKeys[i])) ui.Key(UiKeys[i]);

        // The left button is finger 0: pointer events for the UI, a touch for game code that reads touches.
        if (leftPressed)
        {
            ui.PointerDown(PointerEventData.MousePointerId, pos);
            overUi = ui.RaycastTop(pos) != null;
        }
        else if (mouseDelta != Vector2.Zero) ui.PointerMove(PointerEventData.MousePointerId, pos);
        if (leftReleased) ui.PointerUp(PointerEventData.MousePointerId, pos);
        if (leftPressed || leftDown || leftReleased)
        {
            finger[0] = new Touch
            {
                fingerId = 0,
                position = pos,
                deltaPosition = leftPressed ? Vector2.Zero : mouseDelta,
                phase = leftPressed ? TouchPhase.Began : leftReleased ? TouchPhase.Ended : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
            };
            input.SetTouches(finger);
        }
        else input.SetTouches([]);
        if (!leftDown && !leftPressed) overUi = false;
        UiSystem.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _ = world;
    }

    static KeyboardKey ToRaylib(KeyCode k)
    {
        foreach (var (rl, key) in Keys) if (key == k) return rl;
        return KeyboardKey.Null;
    }

    /// <summary>Raylib key to engine key, for every key the engine names.</summary>
    internal static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var t = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide), (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightSuper, KeyCode.RightCommand),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.PrintScreen, KeyCode.Print),
        };
        for (int i = 0; i <= 9; i++)
        {
            t.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            t.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) t.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) t.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return [.. t];
    }
}
