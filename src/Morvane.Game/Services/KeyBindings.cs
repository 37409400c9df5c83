using Morvane.Engine;

namespace Morvane;

/// <summary>The hunt's keyboard actions, each with one key of the player's choice.</summary>
public enum KeyAction { Fire, FireAlt, Reload, Zoom, Pause, Thermal, Indicator }

/// <summary>What binding a key did.</summary>
public enum BindOutcome
{
    /// <summary>The key was free (or already this action's).</summary>
    Bound,
    /// <summary>The key was another action's: that action now has this action's old key.</summary>
    Swapped,
    /// <summary>Escape and the mouse buttons keep their fixed roles; nothing changed.</summary>
    Refused,
}

/// <summary>The result of <see cref="KeyBindings.Bind"/>: the outcome and, for a swap, the action that took the old key.</summary>
public readonly record struct BindResult(BindOutcome outcome, KeyAction? other = null, KeyCode otherKey = KeyCode.None);

/// <summary>
/// The keys of the hunt's keyboard actions, stored with the settings ("MorvaneKey" + action name, the key's
/// name). Every key belongs to at most one action: binding a key that another action holds swaps the two, so
/// no key is ever bound twice and no action is left without a key.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Key";

    public static readonly IReadOnlyDictionary<KeyAction, KeyCode> Defaults = new Dictionary<KeyAction, KeyCode>
    {
        [KeyAction.Fire] = KeyCode.Space,
        [KeyAction.FireAlt] = KeyCode.LeftControl,
        [KeyAction.Reload] = KeyCode.R,
        [KeyAction.Zoom] = KeyCode.Z,
        [KeyAction.Pause] = KeyCode.P,
        [KeyAction.Thermal] = KeyCode.T,
        [KeyAction.Indicator] = KeyCode.I,
    };

    static readonly StaticSlot<Dictionary<KeyAction, KeyCode>> keys = new(static () => new Dictionary<KeyAction, KeyCode>(Defaults));

    public static KeyCode Get(KeyAction action) => keys.Value.TryGetValue(action, out var k) ? k : Defaults[action];

    /// <summary>The action <paramref name="key"/> is bound to, or null.</summary>
    public static KeyAction? ActionOf(KeyCode key)
    {
        foreach (var (a, k) in keys.Value) if (k == key) return a;
        return null;
    }

    /// <summary>True while the action's key is held.</summary>
    public static bool Held(KeyAction action) => Input.GetKey(Get(action));

    /// <summary>True in the frame the action's key went down.</summary>
    public static bool Pressed(KeyAction action) => Input.GetKeyDown(Get(action));

    /// <summary>Keys an action can take: not Escape (back and pause), not a mouse button, not nothing.</summary>
    public static bool CanBind(KeyCode key) => key is not (KeyCode.None or KeyCode.Escape) && key is < KeyCode.Mouse0 or > KeyCode.Mouse4 && Enum.IsDefined(key);

    /// <summary>Gives <paramref name="action"/> the key; an action that held it takes this action's old key.</summary>
    public static BindResult Bind(KeyAction action, KeyCode key)
    {
        if (!CanBind(key)) return new BindResult(BindOutcome.Refused);
        var map = keys.Value;
        var old = Get(action);
        var holder = ActionOf(key);
        map[action] = key;
        if (holder is not { } other || other == action) return new BindResult(BindOutcome.Bound);
        map[other] = old;
        return new BindResult(BindOutcome.Swapped, other, old);
    }

    /// <summary>Every action back on its shipped key.</summary>
    public static void ResetDefaults()
    {
        var map = keys.Value;
        map.Clear();
        foreach (var (a, k) in Defaults) map[a] = k;
    }

    /// <summary>The stored keys; a damaged or doubled entry gives the whole set its defaults, with a log line.</summary>
    public static void Load()
    {
        var loaded = new Dictionary<KeyAction, KeyCode>();
        var used = new HashSet<KeyCode>();
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            string pref = Settings.Key(KeyPrefix + action);
            var name = Prefs.GetString(pref, "");
            var key = Defaults[action];
            if (name.Length > 0 && (!Enum.TryParse(name, ignoreCase: false, out key) || !CanBind(key)))
            {
                Log.Warning($"Setting \"{pref}\" holds \"{name}\", which is not a key an action can take; every key is back on its default.");
                ResetDefaults();
                return;
            }
            if (!used.Add(key))
            {
                Log.Warning($"Setting \"{pref}\" holds {key}, which another action has too; every key is back on its default.");
                ResetDefaults();
                return;
            }
            loaded[action] = key;
        }
        var map = keys.Value;
        map.Clear();
        foreach (var (a, k) in loaded) map[a] = k;
    }

    public static void Save()
    {
        foreach (var action in Enum.GetValues<KeyAction>())
            Prefs.SetString(Settings.Key(KeyPrefix + action), Get(action).ToString());
    }
}
