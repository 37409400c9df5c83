/*
 * Exercises the rewards a returning player collects: the daily loot box and the cash earned while
 * away. Each test gets its own world from the World helper, which sets the clock to 10:00, then
 * moves that clock or writes preference keys directly to stage a case. DailyLoot and OfflineIncome
 * are called statically; they work from the preferences and the clock, and pay into the
 * StatsManager or catalogue passed to them. Much of the checking concerns a clock set back, since
 * a moment that has been paid must not pay again.
 */
using Morvane.Engine;

namespace Morvane.Tests.Data;

public class ReturnRewardTests
{
    static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0);

    /// <summary>
    /// AddDataServices has to run before StatsManager.Instance is read, because the helper takes
    /// the store from that static. The caller owns the returned world and disposes it with its own
    /// using.
    /// </summary>
    static (GameTestWorld w, StatsManager stats, XmlInventory cat) World()
    {
        var w = new GameTestWorld();
        var cat = w.AddDataServices();
        w.SetClock(Ten);
        return (w, StatsManager.Instance!, cat);
    }

    // ---- daily loot ----

    [Fact]
    public void A_fresh_install_has_a_box_ready_and_the_cycle_walks_the_days_and_wraps()
    {
        var (w, stats, cat) = World();
        using var _ = w;
        // One round more than there are days, so the last round opens index 0 again and leaves the
        // cycle at index 1.
        for (int round = 0; round < DailyLoot.Days.Count + 1; round++)
        {
            Assert.True(DailyLoot.Refresh(stats));
            var day = DailyLoot.Open(stats, cat);
            Assert.Same(DailyLoot.Days[round % DailyLoot.Days.Count], day);
            Assert.Null(DailyLoot.Open(stats, cat));
            w.AdvanceClock(DailyLoot.Period);
        }
        Assert.Equal(1, DailyLoot.DayIndex);
    }

    [Fact]
    public void A_day_grants_weapons_and_counts_each_kit_it_names()
    {
        var (w, stats, cat) = World();
        using var _ = w;
        int grenades = KitStock.Count(InventoryType.Grenade);
        // Writing the stored day picks the loot to open without walking there: index 2 carries two
        // grenades, index 4 the Sniper_2.
        Prefs.SetInt(DailyLoot.LootBoxDayKey, 2);
        DailyLoot.Open(stats, cat);
        Assert.Equal(grenades + 2, KitStock.Count(InventoryType.Grenade));

        // Without a full period in between, the second opening would return null and grant
        // nothing.
        w.AdvanceClock(DailyLoot.Period);
        Prefs.SetInt(DailyLoot.LootBoxDayKey, 4);
        Assert.False(cat.GetCurrentWeapon(InventoryType.Sniper_2)!.IsPurchased);
        DailyLoot.Open(stats, cat);
        Assert.True(cat.GetCurrentWeapon(InventoryType.Sniper_2)!.IsPurchased);
    }

    // Minutes after the opening at 10:00 that the clock reads next (negative: set back); whether a box is ready.
    [Theory]
    [InlineData(60 * 23 + 59, false, "00 : 00 : 59")]
    [InlineData(60 * 24, true, "")]
    [InlineData(-60 * 24 * 400, false, "")]
    [InlineData(-1, false, "")]
    [InlineData(60 * 24 * 365 * 5, true, "")]
    public void The_box_opens_24_hours_after_the_last_one_and_never_twice_for_a_clock_set_back(int minutes, bool ready, string countdown)
    {
        var (w, stats, cat) = World();
        using var _ = w;
        DailyLoot.Open(stats, cat);
        w.AdvanceClock(TimeSpan.FromMinutes(minutes));
        Assert.Equal(ready, DailyLoot.Refresh(stats));
        // After 23 h 59 min a whole minute is left, yet it reads 59 seconds: the display runs one
        // second below the true remainder.
        if (countdown != "") Assert.Equal(countdown, DailyLoot.Countdown(stats.DailyBonusTime, StoredDate.Now));
        if (ready)
        {
            Assert.NotNull(DailyLoot.Open(stats, cat));
            Assert.Null(DailyLoot.Open(stats, cat));
        }
        // Winding the clock back to the opening and forward again must not give another box.
        int day = DailyLoot.DayIndex;
        w.SetClock(Ten);
        Assert.Null(DailyLoot.Open(stats, cat));
        // Math.Max sends the set-back rows to the opening time itself and the others to the moment
        // already visited. In the 24-hour row the second box was taken at that moment, so coming
        // back to it finds nothing.
        w.SetClock(Ten.AddMinutes(Math.Max(minutes, 0)));
        Assert.Null(DailyLoot.Open(stats, cat));
        Assert.Equal(day, DailyLoot.DayIndex);
    }

    /// <summary>
    /// The box is opened at 10:00 and the bad stamp is met at 12:00, which becomes the new start.
    /// 23 hours later is 25 hours after the opening but still too early; one more hour makes 24
    /// from 12:00. This works only if the replacement is stored, since a stamp read as "now" each
    /// time would never come due.
    /// </summary>
    [Fact]
    public void An_unreadable_box_stamp_counts_from_now_with_a_log_line()
    {
        var (w, stats, cat) = World();
        using var _ = w;
        DailyLoot.Open(stats, cat);
        Prefs.SetString(StatsManager.DailyBonusTimeKey, "garbage");
        w.AdvanceClock(TimeSpan.FromHours(2));
        Assert.False(DailyLoot.Refresh(stats));
        Assert.True(w.Log.Contains("\"DailyBonusTime\""));
        w.AdvanceClock(TimeSpan.FromHours(23));
        Assert.False(DailyLoot.Refresh(stats));
        w.AdvanceClock(TimeSpan.FromHours(1));
        Assert.True(DailyLoot.Refresh(stats));
    }

    // ---- offline income ----

    // Stored stamp as minutes before now (null: none; "bad": unreadable), hours already banked, level; hours and cash paid.
    [Theory]
    [InlineData("59", 0, 0, 0, 0)]
    [InlineData("200", 0, 0, 3, 30)]
    [InlineData("300", 0, 2, 5, 100)]
    [InlineData("1500", 0, 0, 25, 250)]
    [InlineData("-600", 0, 0, 0, 0)]
    [InlineData("-600", 4, 0, 4, 40)]
    [InlineData("2628000", 0, 0, OfflineIncome.MaxHours, OfflineIncome.MaxHours * 10)]
    [InlineData("2628000", 40, 1, OfflineIncome.MaxHours, OfflineIncome.MaxHours * 15)]
    [InlineData(null, 0, 0, 0, 0)]
    [InlineData("bad", 0, 0, 0, 0)]
    [InlineData("300", -7, 0, 5, 50)]
    public void Income_pays_each_whole_hour_once_and_at_most_the_cap(string? stamp, int banked, int level, int hours, int cash)
    {
        // At level 0 an hour pays 10, so 200 minutes hold three whole hours and pay 30; at level 2
        // the rate is 20, so 300 minutes pay 5 x 20 = 100. A stamp in the future adds no hours but
        // leaves the banked ones payable. A negative bank counts as zero, so -7 with five new
        // hours still pays for five.
        var (w, stats, _) = World();
        using var __ = w;
        if (stamp == "bad") Prefs.SetString(OfflineIncome.SaveDataTimeKey, "not a time");
        else if (stamp != null) StoredDate.Write(OfflineIncome.SaveDataTimeKey, Ten.AddMinutes(-int.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture)));
        Prefs.SetInt(OfflineIncome.HourCountKey, banked);
        Prefs.SetInt(OfflineIncome.UpgradeLevelKey, level);
        int before = stats.Cash;

        OfflineIncome.CountHours();
        Assert.Equal(hours, OfflineIncome.HourCount);
        Assert.Equal(cash, OfflineIncome.Collect(stats));
        Assert.Equal(before + cash, stats.Cash);
        Assert.Equal(0, OfflineIncome.HourCount);
        // A missing stamp stays out of the log; only text that cannot be read is reported.
        Assert.Equal(stamp == "bad", w.Log.Contains("\"SaveDataTime\""));

        // Nothing more for the same moment, nor for a clock wound back and then forward to it again.
        Assert.Equal(0, OfflineIncome.CountHours());
        // If the set-back clock moved the stamp along with it, the return to 10:00 would count
        // three days of income.
        w.SetClock(Ten.AddDays(-3));
        Assert.Equal(0, OfflineIncome.CountHours());
        w.SetClock(Ten);
        Assert.Equal(0, OfflineIncome.CountHours());
    }

    // Minutes since the income stamp (negative: the clock was set back); the timer to the next counted hour.
    [Theory]
    [InlineData(0, "01 : 00 : 00")]
    [InlineData(1, "00 : 59 : 00")]
    [InlineData(59, "00 : 01 : 00")]
    [InlineData(60, "00 : 00 : 00")]
    [InlineData(-600, "01 : 00 : 00")]
    public void The_income_timer_runs_to_the_next_counted_hour(int minutes, string text)
    {
        // At exactly 60 minutes the text stops at zero instead of starting a new hour, and a stamp
        // lying in the future shows the full hour.
        var (w, _, _) = World();
        using var _w = w;
        StoredDate.Write(OfflineIncome.SaveDataTimeKey, Ten);
        Assert.Equal(text, OfflineIncome.NextHourText(Ten.AddMinutes(minutes)));
    }

    /// <summary>
    /// The rate is 10 plus 5 per level and the prices fit 500 plus 100 per level, so level 2 gives
    /// 20 and 700. Cash equal to the price is enough. A stored level of -5 acts as 0, and buying
    /// from it gives a rate of 15, so the new level is 1 rather than -4.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 500, 499, false)]
    [InlineData(0, 10, 500, 500, true)]
    [InlineData(2, 20, 700, 1000, true)]
    [InlineData(-5, 10, 500, 600, true)]
    public void An_income_level_costs_its_price_and_raises_the_rate(int level, int rate, int price, int cash, bool bought)
    {
        var (w, stats, _) = World();
        using var _w = w;
        Prefs.SetInt(OfflineIncome.UpgradeLevelKey, level);
        stats.Cash = cash;
        Assert.Equal(rate, OfflineIncome.Rate);
        Assert.Equal("+" + rate + " $/hr", OfflineIncome.RateText);
        Assert.Equal(price, OfflineIncome.UpgradePrice);
        Assert.Equal(bought, OfflineIncome.BuyUpgrade(stats));
        Assert.Equal(bought ? cash - price : cash, stats.Cash);
        Assert.Equal(bought ? rate + 5 : rate, OfflineIncome.Rate);
    }
}
