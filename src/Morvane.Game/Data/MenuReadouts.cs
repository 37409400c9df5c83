using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Tells the main menu that a balance changed so it can refresh its cash and gold labels. The menu subscribes
/// while it lives; with no menu loaded nothing listens and the data is simply stored.
/// </summary>
public static class MenuReadouts
{
    static readonly StaticSlot<Action?> cashChanged = new();
    static readonly StaticSlot<Action?> goldChanged = new();

    /// <summary>Raised after the statistics cash or the profile silver was written.</summary>
    public static event Action? CashChanged { add => cashChanged.Value += value; remove => cashChanged.Value -= value; }

    /// <summary>Raised after the statistics gold or the profile gold was written.</summary>
    public static event Action? GoldChanged { add => goldChanged.Value += value; remove => goldChanged.Value -= value; }

    public static void RaiseCash() => cashChanged.Value?.Invoke();
    public static void RaiseGold() => goldChanged.Value?.Invoke();
}
