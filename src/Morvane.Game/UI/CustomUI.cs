using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player's layout of the hunt's buttons: each movable button's anchored position, the shipped one unless
/// the player dragged it elsewhere in the layout editor. A moved button is stored under "CustomPositionX" and
/// "CustomPositionY" + its type's name; a button at its shipped place has no keys.
/// </summary>
public static class CustomUI
{
    public const string PrefX = "CustomPositionX";
    public const string PrefY = "CustomPositionY";

    public enum ElementType
    {
        Fire = 0, Joystick = 1, Zoom = 2, Reload = 3, Jump = 4, Crouch = 5, AutoFire = 6, PrimaryWeapon = 7,
        SecondaryWeapon = 8, Inventory = 9, Health = 10, Grenade = 11, Pause = 12, FireJoystick = 13,
    }

    /// <summary>One button's place in the layout.</summary>
    public struct Position
    {
        public string Name;
        public float X;
        public float Y;
        public ElementType type;

        public Position(string name, float x, float y, ElementType type)
        {
            Name = name;
            X = x;
            Y = y;
            this.type = type;
        }
    }

    /// <summary>An on-screen button of an element set and its type.</summary>
    public sealed class Element
    {
        public string Name = "";
        public ElementType type;
        public RectTransform? Rect;
    }

    /// <summary>How a movable HUD button is drawn: its object name, icon, anchor (also its pivot) and size.</summary>
    public readonly record struct Shape(ElementType type, string objectName, string icon, Vector2 anchor, float size, bool primary = false);

    /// <summary>The movable buttons as the HUD builds them, in the shipped layout's order.</summary>
    public static readonly IReadOnlyList<Shape> Shapes =
    [
        new(ElementType.Fire, "FireButton", "Fire", new Vector2(1f, 0f), 156f, primary: true),
        new(ElementType.Zoom, "ZoomButton", "ZoomIn", new Vector2(1f, 0f), 78f),
        new(ElementType.Reload, "ReloadButton", "Reload", new Vector2(1f, 0f), 78f),
        new(ElementType.Grenade, "GrenadeButton", "Grenade", new Vector2(1f, 0f), 68f),
        new(ElementType.Health, "MediKitButton", "Medikit", new Vector2(0f, 0.5f), 76f),
        new(ElementType.Pause, "PauseButton", "Pause", new Vector2(0f, 1f), 64f),
    ];

    /// <summary>The shipped layout: where the HUD places each button.</summary>
    public static readonly IReadOnlyList<Position> defaultPosition =
    [
        new("Fire", -36f, 40f, ElementType.Fire),
        new("Zoom", -206f, 122f, ElementType.Zoom),
        new("Reload", -206f, 34f, ElementType.Reload),
        new("Grenade", -300f, 38f, ElementType.Grenade),
        new("Health", 24f, 56f, ElementType.Health),
        new("Pause", 24f, -24f, ElementType.Pause),
    ];

    sealed class State
    {
        public readonly List<Position> current = [];
        public bool loaded;
    }

    static readonly StaticSlot<State> state = new(static () => new State());
    static readonly StaticSlot<Action?> changed = new();

    /// <summary>Raised when the layout editor saved or reset the layout, so a HUD on screen moves its buttons at once.</summary>
    public static event Action? Changed
    {
        add => changed.Value += value;
        remove => changed.Value -= value;
    }

    public static void RaiseChanged() => changed.Value?.Invoke();

    /// <summary>The current layout (read from the store the first time it is asked for).</summary>
    public static List<Position> customPosition
    {
        get
        {
            var s = state.Value;
            if (!s.loaded) LoadPosition();
            return s.current;
        }
    }

    /// <summary>Builds the current layout from the shipped one and the stored positions of moved buttons.</summary>
    public static void LoadPosition()
    {
        var s = state.Value;
        s.loaded = true;
        s.current.Clear();
        foreach (var d in defaultPosition)
        {
            var p = d;
            string name = d.type.ToString();
            if (Prefs.HasKey(PrefX + name))
            {
                float x = Prefs.GetFloat(PrefX + name, 0f), y = Prefs.GetFloat(PrefY + name, 0f);
                // A damaged value would throw the button off the screen; the shipped place is kept instead.
                if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > 10000f || MathF.Abs(y) > 10000f)
                    Log.Warning($"CustomUI: the stored place of {name} ({x}, {y}) is not on any screen; the shipped place is used.");
                else if (x != 0f || y != 0f) (p.X, p.Y) = (x, y);
            }
            Log.Debug("X :" + p.X.ToString(CultureInfo.InvariantCulture) + " Y: " + p.Y.ToString(CultureInfo.InvariantCulture));
            s.current.Add(p);
        }
    }

    /// <summary>The anchored position of the first button of that type, or (0, 0).</summary>
    public static Vector2 GetPosition(ElementType type)
    {
        foreach (var p in customPosition) if (p.type == type) return new Vector2(p.X, p.Y);
        return Vector2.Zero;
    }

    public static void SetPosition(ElementType type, float x, float y)
    {
        var list = customPosition;
        for (int i = 0; i < list.Count; i++)
            if (list[i].type == type) list[i] = list[i] with { X = x, Y = y };
    }

    /// <summary>
    /// Stores every moved button; a button put back exactly on its shipped place loses its keys, so the
    /// shipped place is what the next start shows too.
    /// </summary>
    public static void CurrentSave()
    {
        var list = customPosition;
        for (int i = 0; i < list.Count && i < defaultPosition.Count; i++)
        {
            var c = list[i];
            var d = defaultPosition[i];
            string name = c.type.ToString();
            if (c.X != d.X || c.Y != d.Y)
            {
                Log.Debug("Element :" + name + ":" + c.X.ToString(CultureInfo.InvariantCulture) + " :" + c.Y.ToString(CultureInfo.InvariantCulture));
                Prefs.SetFloat(PrefX + name, c.X);
                Prefs.SetFloat(PrefY + name, c.Y);
            }
            else if (Prefs.HasKey(PrefX + name) || Prefs.HasKey(PrefY + name))
            {
                Prefs.DeleteKey(PrefX + name);
                Prefs.DeleteKey(PrefY + name);
            }
        }
    }

    /// <summary>Back to the shipped layout, and the stored places of every moved button forgotten.</summary>
    public static void ResetDefault()
    {
        var s = state.Value;
        s.loaded = true;
        s.current.Clear();
        s.current.AddRange(defaultPosition);
        foreach (var type in Enum.GetValues<ElementType>())
        {
            string name = type.ToString();
            if (!Prefs.HasKey(PrefX + name)) continue;
            Prefs.DeleteKey(PrefX + name);
            Prefs.DeleteKey(PrefY + name);
        }
    }
}

/// <summary>
/// A set of on-screen buttons placed by the layout: the hunt's HUD has one, the layout editor another. Shown,
/// every element takes its type's place in the current layout.
/// </summary>
public sealed class CustomUIRef : Behaviour
{
    public List<CustomUI.Element> elements = [];

    /// <summary>Gives <paramref name="root"/> an element set over its movable buttons (found by their object names).</summary>
    public static CustomUIRef Attach(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var set = root.gameObject.GetComponent<CustomUIRef>() ?? root.gameObject.AddComponent<CustomUIRef>();
        set.elements.Clear();
        foreach (var shape in CustomUI.Shapes)
        {
            if (root.FindDeep(shape.objectName) is RectTransform rt)
                set.elements.Add(new CustomUI.Element { Name = shape.objectName, type = shape.type, Rect = rt });
        }
        set.OnSetCustomPosition();
        return set;
    }

    /// <summary>Follows the layout while shown (the HUD's set: the editor's own is placed when it opens).</summary>
    public bool follow = true;

    protected override void OnEnable()
    {
        OnSetCustomPosition();
        if (follow) CustomUI.Changed += OnSetCustomPosition;
    }

    protected override void OnDisable()
    {
        if (follow) CustomUI.Changed -= OnSetCustomPosition;
    }

    public void OnSetCustomPosition()
    {
        foreach (var e in elements)
            if (e.Rect != null) e.Rect.anchoredPosition = CustomUI.GetPosition(e.type);
    }

    public void SaveCurrent()
    {
        foreach (var e in elements)
            if (e.Rect != null) CustomUI.SetPosition(e.type, e.Rect.anchoredPosition.X, e.Rect.anchoredPosition.Y);
    }
}
