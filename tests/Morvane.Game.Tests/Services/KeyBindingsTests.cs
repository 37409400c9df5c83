using Morvane.Engine;

namespace Morvane.Tests.Services;

/// <summary>
/// The hunt's key bindings: no key is ever bound to two actions (a taken key swaps, a reserved one is
/// refused), the bindings survive a restart, a damaged store falls back to the defaults, and the hunt's keys
/// follow them.
/// </summary>
public class KeyBindingsTests
{
    public static TheoryData<KeyAction, KeyCode, BindOutcome, KeyAction?, KeyCode> Binds => new()
    {
        // action, key, outcome, the action that had the key, the key it has now
        { KeyAction.Reload, KeyCode.F, BindOutcome.Bound, null, KeyCode.None },
        { KeyAction.Reload, KeyCode.R, BindOutcome.Bound, null, KeyCode.None },
        { KeyAction.Reload, KeyCode.Space, BindOutcome.Swapped, KeyAction.Fire, KeyCode.R },
        { KeyAction.Pause, KeyCode.I, BindOutcome.Swapped, KeyAction.Indicator, KeyCode.P },
        { KeyAction.Fire, KeyCode.Escape, BindOutcome.Refused, null, KeyCode.None },
        { KeyAction.Zoom, KeyCode.Mouse1, BindOutcome.Refused, null, KeyCode.None },
        { KeyAction.Zoom, KeyCode.None, BindOutcome.Refused, null, KeyCode.None },
        { KeyAction.Zoom, (KeyCode)999, BindOutcome.Refused, null, KeyCode.None },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void Binding_never_leaves_a_key_on_two_actions(KeyAction action, KeyCode key, BindOutcome outcome, KeyAction? other, KeyCode otherKey)
    {
        using var w = new GameTestWorld();
        var before = KeyBindings.Get(action);
        var result = KeyBindings.Bind(action, key);
        Assert.Equal(outcome, result.outcome);
        Assert.Equal(other, result.other);
        Assert.Equal(outcome == BindOutcome.Refused ? before : key, KeyBindings.Get(action));
        if (other is { } o) Assert.Equal(otherKey, KeyBindings.Get(o));
        var keys = Enum.GetValues<KeyAction>().Select(KeyBindings.Get).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Bindings_are_stored_with_the_settings_and_come_back_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (new GameTestWorld(prefs: store))
        {
            Settings.OnStart();
            KeyBindings.Bind(KeyAction.Fire, KeyCode.F);
            KeyBindings.Bind(KeyAction.Reload, KeyCode.T);
            Settings.OnUpdate();
        }
        Assert.Equal("F", store.GetString("MorvaneKeyFire", ""));
        using (new GameTestWorld(prefs: store))
        {
            Settings.OnStart();
            Assert.Equal(KeyCode.F, KeyBindings.Get(KeyAction.Fire));
            Assert.Equal(KeyCode.T, KeyBindings.Get(KeyAction.Reload));
            Assert.Equal(KeyCode.R, KeyBindings.Get(KeyAction.Thermal));
        }
    }

    [Theory]
    // a stored name that is no key, a reserved key, two actions on one key
    [InlineData("MorvaneKeyFire", "Banana")]
    [InlineData("MorvaneKeyFire", "Escape")]
    [InlineData("MorvaneKeyReload", "Space")]
    public void A_damaged_store_gives_every_action_its_default_key_with_a_message(string pref, string stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetString("MorvaneKeyZoom", "X");
        store.SetString(pref, stored);
        using var w = new GameTestWorld(prefs: store);
        Settings.OnStart();
        foreach (var (action, key) in KeyBindings.Defaults) Assert.Equal(key, KeyBindings.Get(action));
        Assert.Contains(w.Log.Lines, e => e.Level == LogLevel.Warning && e.Message.Contains(pref, StringComparison.Ordinal));
        // Left in the store as it was: the player's file is not rewritten by reading it.
        Assert.Equal(stored, store.GetString(pref, ""));
    }

    [Theory]
    // the binding made, then a key that now fires and one that no longer does
    [InlineData(KeyAction.Fire, KeyCode.F, KeyCode.F, KeyCode.Space)]
    [InlineData(KeyAction.Reload, KeyCode.Space, KeyCode.R, KeyCode.Space)]   // a swap: fire takes R
    [InlineData(KeyAction.FireAlt, KeyCode.RightControl, KeyCode.RightControl, KeyCode.LeftControl)]
    public void The_hunts_keys_follow_the_bindings(KeyAction action, KeyCode key, KeyCode fires, KeyCode silent)
    {
        using var f = new FirstPerson.KitFixture();
        f.Begin();
        KeyBindings.Bind(action, key);
        Input.State.SetKey(silent, true);
        f.W.Frames(2);
        Assert.False(f.Input.CanShoot);
        Input.State.SetKey(silent, false);
        f.W.Frames(1);
        Input.State.SetKey(fires, true);
        f.W.Frames(1);
        Assert.True(f.Input.CanShoot);
        Input.State.SetKey(fires, false);
        f.W.Frames(1);
        Assert.False(f.Input.CanShoot);
    }
}
