using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>One day of the loot cycle: the catalogue items it grants.</summary>
public sealed record LootDay(string Name, string Icon, IReadOnlyList<InventoryType> types);

/// <summary>
/// The daily loot box: ready once every 24 hours, each opening grants the next day of a fixed cycle. Its state is
/// the daily flag and stamp of the statistics store plus "LootBoxDay", so it survives closing the game.
/// </summary>
public static class DailyLoot
{
    public const string LootBoxDayKey = "LootBoxDay";
    public static readonly TimeSpan Period = TimeSpan.FromHours(24);

    /// <summary>The reward cycle; after the last day it starts again at the first.</summary>
    public static readonly IReadOnlyList<LootDay> Days =
    [
        new("Day1", "Medikit", [InventoryType.Health]),
        new("Day2", "Shield", [InventoryType.Shield]),
        new("Day3", "Grenade", [InventoryType.Grenade, InventoryType.Grenade]),
        new("Day4", "Medikit", [InventoryType.Health, InventoryType.Shield]),
        new("Day5", "Sniper", [InventoryType.Sniper_2]),
        new("Day6", "Medikit", [InventoryType.Health, InventoryType.Health, InventoryType.Grenade]),
        new("Day7", "Sniper", [InventoryType.Sniper_3, InventoryType.Shield]),
    ];

    /// <summary>The day to collect next; a damaged stored day reads as the first.</summary>
    public static int DayIndex
    {
        get
        {
            int d = Prefs.GetInt(LootBoxDayKey);
            return d >= 0 && d < Days.Count ? d : 0;
        }
    }

    /// <summary>
    /// Whether a box can be opened now, turning the flag on once 24 hours have passed since the last opening. A
    /// clock set back before the stamp opens nothing until it passes the stamp by a full period again.
    /// </summary>
    public static bool Refresh(StatsManager stats)
    {
        if (stats.DailyBonus) return true;
        var since = Stamp(stats);
        if (StoredDate.Now - since < Period) return false;
        stats.DailyBonus = true;
        return true;
    }

    /// <summary>Time left until the next box; zero when one is ready.</summary>
    public static TimeSpan Left(StatsManager stats)
    {
        if (stats.DailyBonus) return TimeSpan.Zero;
        var left = Period - (StoredDate.Now - Stamp(stats));
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>
    /// Opens the box when it is ready: grants the day's items, moves to the next day and starts the next
    /// period. Returns the day granted, or null when no box is ready (nothing changes).
    /// </summary>
    public static LootDay? Open(StatsManager stats, XmlInventory? catalogue)
    {
        if (!Refresh(stats)) return null;
        int index = DayIndex;
        var day = Days[index];
        foreach (var type in day.types) Grant(catalogue, type);
        stats.DailyBonus = false;
        Prefs.SetInt(LootBoxDayKey, (index + 1) % Days.Count);
        return day;
    }

    /// <summary>A weapon becomes owned, a consumable kit gains one, any other kit becomes owned; unknown items are skipped.</summary>
    public static void Grant(XmlInventory? catalogue, InventoryType type)
    {
        switch (catalogue?.GetCurrentItem(type))
        {
            case Weapon w: w.IsPurchased = true; break;
            case Kit { IsConsumable: true } k: KitStock.Add(k.ivType, 1); break;
            case Kit k: k.IsPurchased = true; break;
            default: Log.Warning($"Loot: the catalogue holds no item \"{type}\"; the day grants the others."); break;
        }
    }

    // An unreadable stamp reads as now (with a log line) and is written back, so the wait starts once, not on every read.
    static DateTime Stamp(StatsManager stats)
    {
        var text = Prefs.GetString(StatsManager.DailyBonusTimeKey, "");
        var at = stats.DailyBonusTime;
        if (!StoredDate.TryParse(text, out _)) stats.DailyBonusTime = at;
        return at;
    }

    /// <summary>
    /// A countdown as "HH : MM : SS" of the time left in a 24-hour period since <paramref name="since"/>; only the
    /// parts of the elapsed time count, never its whole days.
    /// </summary>
    public static string Countdown(DateTime since, DateTime now)
    {
        var e = now - since;
        static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        return Two(23 - e.Hours) + " : " + Two(59 - e.Minutes) + " : " + Two(59 - e.Seconds);
    }
}
