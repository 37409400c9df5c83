using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Keeps stored indices inside the lists they address, so a damaged or outdated save cannot crash a screen.
/// Each distinct problem is logged once per world; the stored value itself is left alone.
/// </summary>
public static class DataGuard
{
    static readonly StaticSlot<HashSet<string>> reported = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The index clamped into 0..count−1 (0 for an empty list), logging when it had to move.</summary>
    public static int Index(int value, int count, string what)
    {
        if (count <= 0)
        {
            Warn($"{what}: the list is empty (index {value}).");
            return 0;
        }
        if (value >= 0 && value < count) return value;
        int fixedValue = Math.Clamp(value, 0, count - 1);
        Warn($"{what}: index {value} is outside 0..{count - 1}; using {fixedValue}.");
        return fixedValue;
    }

    /// <summary>True when the index lies in the list; logs once when it does not.</summary>
    public static bool InRange(int value, int count, string what)
    {
        if (value >= 0 && value < count) return true;
        Warn($"{what}: index {value} is outside 0..{count - 1}; ignored.");
        return false;
    }

    /// <summary>Logs a warning once per world for the same text.</summary>
    public static void Warn(string message)
    {
        if (reported.Value.Add(message)) Log.Warning(message);
    }
}
