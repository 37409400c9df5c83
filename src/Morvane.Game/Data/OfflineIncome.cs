using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Cash for every whole hour since the last count, at a rate raised by income upgrades. "SaveDataTime" marks
/// where the next hours are counted from, "HourCount" banks hours counted and not yet paid.
/// </summary>
public static class OfflineIncome
{
    public const string HourCountKey = "HourCount";
    public const string SaveDataTimeKey = "SaveDataTime";
    public const string UpgradeLevelKey = "Offline_UpgradeLevel";

    /// <summary>
    /// At most this many hours are banked, however long the absence: a clock set forward by years pays two days.
    /// </summary>
    public const int MaxHours = 48;

    // Keeps rate and price far from overflow whatever a damaged save holds.
    const int MaxLevel = 10_000;

    public static int UpgradeLevel => Math.Clamp(Prefs.GetInt(UpgradeLevelKey), 0, MaxLevel);
    public static int Rate => 10 + 5 * UpgradeLevel;
    public static int UpgradePrice => 500 + 100 * UpgradeLevel;
    public static string RateText => "+" + Rate.ToString(CultureInfo.InvariantCulture) + " $/hr";
    public static int HourCount => Math.Clamp(Prefs.GetInt(HourCountKey), 0, MaxHours);
    public static int PendingCash => HourCount * Rate;

    /// <summary>Where the current hour count started; written with now when absent or unreadable.</summary>
    public static DateTime SaveDataTime
    {
        get
        {
            var ok = StoredDate.TryParse(Prefs.GetString(SaveDataTimeKey, ""), out _);
            var at = StoredDate.Read(SaveDataTimeKey);
            if (!ok) StoredDate.Write(SaveDataTimeKey, at);
            return at;
        }
    }

    /// <summary>
    /// Banks the whole hours since the last count (each hour once, capped) and restarts the count at now, so the
    /// part of an hour left over is dropped. A clock set back before the stamp counts nothing until it passes it.
    /// </summary>
    public static int CountHours()
    {
        var elapsed = StoredDate.Now - SaveDataTime;
        if (elapsed < TimeSpan.FromHours(1)) return 0;
        int banked = HourCount;
        int hours = (int)Math.Min(elapsed.TotalHours, MaxHours - banked);
        Prefs.SetInt(HourCountKey, banked + hours);
        StoredDate.Write(SaveDataTimeKey, StoredDate.Now);
        return hours;
    }

    /// <summary>
    /// Time until the next whole hour is counted, as "HH : MM : SS". A clock set back before the stamp reads a full
    /// hour, never more: nothing is counted until the clock passes the stamp again.
    /// </summary>
    public static string NextHourText(DateTime now)
    {
        var left = TimeSpan.FromHours(1) - (now - SaveDataTime);
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        if (left > TimeSpan.FromHours(1)) left = TimeSpan.FromHours(1);
        static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
        return Two((int)left.TotalHours) + " : " + Two(left.Minutes) + " : " + Two(left.Seconds);
    }

    /// <summary>Pays the banked hours at the current rate and clears them; returns the cash paid.</summary>
    public static int Collect(StatsManager stats)
    {
        int cash = PendingCash;
        Prefs.SetInt(HourCountKey, 0);
        if (cash > 0) stats.Cash = (int)Math.Min((long)stats.Cash + cash, int.MaxValue);
        return cash;
    }

    /// <summary>Buys the next income level; false (and nothing changes) when the cash does not reach its price.</summary>
    public static bool BuyUpgrade(StatsManager stats)
    {
        int price = UpgradePrice;
        if (stats.Cash < price || UpgradeLevel >= MaxLevel) return false;
        stats.Cash -= price;
        Prefs.SetInt(UpgradeLevelKey, UpgradeLevel + 1);
        return true;
    }
}
