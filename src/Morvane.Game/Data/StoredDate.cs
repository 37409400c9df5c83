using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Date-times kept as text in the preference store. Written as ISO 8601 round-trip ("o") so a value written on
/// one machine reads back as the same instant on any other, whatever its culture or time zone.
/// </summary>
public static class StoredDate
{
    static readonly StaticSlot<Func<DateTime>?> clock = new();

    /// <summary>Replaces the device clock for this world (tests, scripted play); null restores it.</summary>
    public static Func<DateTime>? Clock { get => clock.Value; set => clock.Value = value; }

    /// <summary>The device's local time, or the world's replacement clock.</summary>
    // The one wall-clock read of the game: everything else reads the stored-date clock.
#pragma warning disable RS0030
    public static DateTime Now => Clock?.Invoke() ?? DateTime.Now;
#pragma warning restore RS0030

    public static string Format(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text.Trim(), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            if (value.Kind == DateTimeKind.Utc) value = value.ToLocalTime();
            return true;
        }
        // Older saves wrote the general culture form; accept it rather than reset the timer.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value);
    }

    /// <summary>Reads a stored date-time; an absent key gives now, an unreadable text gives now and a log line.</summary>
    public static DateTime Read(string key)
    {
        if (!Prefs.HasKey(key)) return Now;
        var text = Prefs.GetString(key, "");
        if (TryParse(text, out var value)) return value;
        Log.Warning($"Stored date \"{key}\" could not be read (\"{text}\"); using the current time.");
        return Now;
    }

    public static void Write(string key, DateTime value) => Prefs.SetString(key, Format(value));
}
