using System.Numerics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters once per frame, before the world steps, and
/// passes each change on through <see cref="InputFeed"/>, the path play scripts take too. Button presses and
/// releases come as events (<see cref="MouseButtonEvents"/>) and key presses from Raylib's press queue, so a
/// click or key tap shorter than a frame is never lost; only what the window itself pressed is released here,
/// so a key a script holds stays held. Positions are window pixels from the top-left corner.
/// </summary>
internal sealed class DesktopInput
{
    static readonly StaticSlot<DesktopInput?> current = new();

    /// <summary>The host's input of the current world (null when headless).</summary>
    public static DesktopInput? Current => current.Value;

    public Vector2 mousePosition = new(float.NaN);
    public Vector2 mouseDelta;
    public float wheel;
    public bool leftDown, leftPressed, leftReleased;
    public bool rightDown;
    /// <summary>The current left-button drag started over a UI element, so the 3D view should not take it.</summary>
    public bool overUi;
    bool hadFocus = true;
    bool hooked, hookTried;
    Vector2 sentPosition = new(float.NaN);
    readonly bool[] buttonHeld = new bool[5];
    readonly Dictionary<KeyboardKey, KeyCode> keyOf = [];
    readonly HashSet<KeyCode> keyHeld = [];
    readonly List<MouseButtonEvents.ButtonEvent> buttonEvents = [];

    static readonly (KeyboardKey rl, KeyCode key)[] Keys = BuildKeyTable();

    public DesktopInput()
    {
        foreach (var (rl, key) in Keys) keyOf[rl] = key;
    }

    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public void Poll(World world, int screenHeight)
    {
        _ = screenHeight;
        _ = world;
        current.Value = this;
        var input = Input.State;
        var ui = UiSystem.Current;
        if (!hookTried)
        {
            hookTried = true;
            hooked = MouseButtonEvents.Install();
        }

        bool focus = Raylib.IsWindowFocused();
        if (!focus && hadFocus)
        {
            input.ReleaseAll();
            Array.Clear(buttonHeld);
            keyHeld.Clear();
        }
        hadFocus = focus;

        var pos = Raylib.GetMousePosition();
        mouseDelta = float.IsNaN(mousePosition.X) ? Vector2.Zero : pos - mousePosition;
        mousePosition = pos;
        leftPressed = leftReleased = false;

        // Buttons, in the order they happened, each at the position it happened at.
        buttonEvents.Clear();
        if (hooked) MouseButtonEvents.Drain(buttonEvents);
        else
        {
            for (int b = 0; b < 5; b++)
            {
                if (Raylib.IsMouseButtonPressed((MouseButton)b)) buttonEvents.Add(new(b, true, pos));
                if (Raylib.IsMouseButtonReleased((MouseButton)b)) buttonEvents.Add(new(b, false, pos));
            }
        }
        foreach (var e in buttonEvents)
        {
            if (e.Button is < 0 or > 4) continue;
            if (e.Position != sentPosition) { InputFeed.PointerMove(e.Position); sentPosition = e.Position; }
            if (e.Down)
            {
                if (buttonHeld[e.Button]) InputFeed.ButtonUp(e.Button, e.Position);
                InputFeed.ButtonDown(e.Button, e.Position);
                buttonHeld[e.Button] = true;
                if (e.Button == 0)
                {
                    leftPressed = true;
                    overUi = ui.RaycastTop(e.Position) != null;
                }
            }
            else if (buttonHeld[e.Button])
            {
                InputFeed.ButtonUp(e.Button, e.Position);
                buttonHeld[e.Button] = false;
                if (e.Button == 0) leftReleased = true;
            }
        }
        // A release the events missed (the button let go outside the window) still lets go.
        for (int b = 0; b < 5; b++)
            if (buttonHeld[b] && !Raylib.IsMouseButtonDown((MouseButton)b))
            {
                InputFeed.ButtonUp(b, pos);
                buttonHeld[b] = false;
                if (b == 0) leftReleased = true;
            }
        if (pos != sentPosition) { InputFeed.PointerMove(pos); sentPosition = pos; }
        leftDown = buttonHeld[0];
        rightDown = buttonHeld[1];
        if (!leftDown && !leftPressed) overUi = false;

        var w = Raylib.GetMouseWheelMoveV();
        wheel = w.Y;
        InputFeed.Wheel(w);

        // Keys: every press from the queue, repeats for text editing, releases of what the window pressed.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!keyOf.TryGetValue(k, out var key)) continue;
            InputFeed.KeyDown(key);
            keyHeld.Add(key);
        }
        foreach (var (rl, key) in Keys)
        {
            if (keyHeld.Contains(key))
            {
                if (!Raylib.IsKeyDown(rl)) { InputFeed.KeyUp(key); keyHeld.Remove(key); }
                else if (Raylib.IsKeyPressedRepeat(rl)) InputFeed.KeyRepeat(key);
            }
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= 0xFFFF) InputFeed.Char((char)c);

        UiSystem.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
