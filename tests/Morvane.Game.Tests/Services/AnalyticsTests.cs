/*
 * Checks the analytics log, which holds one JSON object per line, and the AnalyticsManager that
 * composes event names for it. A composed event goes from AnalyticsManager through the ad manager
 * to JsonLinesAnalytics, so the world needs UseAnalytics and AddAds before one shows up. The other
 * tests mostly log to JsonLinesAnalytics directly and read its lines back to check content,
 * visits, queuing, dropped events and the collection switch.
 */
using System.Globalization;
using System.Text.Json;
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The document is left undisposed because the returned element reads from its memory.
    /// </summary>
    static JsonElement Parse(string line) => JsonDocument.Parse(line).RootElement;

    /// <summary>
    /// Names in the order they were written; a line without a name property throws.
    /// </summary>
    static IEnumerable<string> Names(JsonLinesAnalytics a) => a.Lines().Select(l => Parse(l).GetProperty("name").GetString()!);

    /// <summary>
    /// The padding differs by event. Player and animal levels fill up to two digits (5 gives 05, 10
    /// stays 10), a weapon unlock puts a 0 before the number even when it has two digits (12 gives
    /// 012), and regions, tiers and skills are written as they are.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsManager>> Composers => new()
    {
        { "player_lvl_05", m => m.PlayerLevelUpgraded(5) },
        { "player_lvl_10", m => m.PlayerLevelUpgraded(10) },
        { "player_lvl_09", m => m.PlayerLevelUpgraded(9) },
        { "region_2_tier_14", m => m.RegionAndTier(2, 14) },
        { "w_012_unlock", m => m.WeaponUnlocked(12) },
        { "w_03_unlock", m => m.WeaponUnlocked(3) },
        { "w_4_tierup_2", m => m.WeaponTierUp(4, 2) },
        { "w_4_s_11", m => m.WeaponSkillUp(4, 11) },
        { "fc_popup", m => m.FreeCoinsPopUp() },
        { "Stag_Red_03", m => m.AnimalTypeLevelUp("Stag", "Red", 3) },
        { "Stag_Red_10", m => m.AnimalTypeLevelUp("Stag", "Red", 10) },
    };

    [Theory]
    [MemberData(nameof(Composers))]
    public void Each_composer_logs_its_name_through_the_ad_manager(string expected, Action<AnalyticsManager> call)
    {
        using var w = new GameTestWorld();
        var a = w.UseAnalytics();
        w.AddAds();
        var m = w.Add<AnalyticsManager>();
        call(m);
        // The login comes from the ad manager's start. Comparing the whole list also catches an
        // event logged twice.
        Assert.Equal(["login", expected], Names(a));
    }

    [Fact]
    public void Without_an_ad_manager_no_composed_event_is_logged()
    {
        using var w = new GameTestWorld();
        var a = w.UseAnalytics();
        var m = w.Add<AnalyticsManager>();
        m.PlayerLevelUpgraded(5);
        m.WeaponUnlocked(1);
        m.FreeCoinsPopUp();
        // Composed events are dropped quietly when there is no ad manager: no exception and no
        // line.
        Assert.Empty(a.Lines());
    }

    [Fact]
    public void A_second_composer_destroys_its_object()
    {
        using var w = new GameTestWorld();
        var first = w.Add<AnalyticsManager>("A");
        w.Add<AnalyticsManager>("B");
        // The duplicate's object is looked for only after a frame, which gives its destruction
        // time to take effect.
        w.Frames(1);
        Assert.Same(first, AnalyticsManager.instance);
        Assert.Null(GameObject.Find("B"));
    }

    [Fact]
    public void A_line_holds_time_service_visit_name_and_typed_parameters()
    {
        using var w = new GameTestWorld();
        w.SetClock(new DateTime(2025, 6, 1, 14, 30, 5, 250, DateTimeKind.Local));
        var a = w.UseAnalytics();
        // Kept so that the finally block can restore it; the culture would otherwise stay changed
        // for whatever runs next on this thread.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // A comma decimal culture must not leak into the file.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            a.LogEvent("shop", new Dictionary<string, object> { ["price"] = 12, ["ratio"] = 0.5, ["vip"] = true, ["tab"] = "gold" });
        }
        finally { CultureInfo.CurrentCulture = previous; }
        var line = Assert.Single(a.Lines());
        // Searched in the raw text, since 0,5 would not be a single JSON number.
        Assert.Contains("\"ratio\":0.5", line);
        var e = Parse(line);
        Assert.Equal(StoredDate.Format(new DateTime(2025, 6, 1, 14, 30, 5, 250, DateTimeKind.Local)), e.GetProperty("time").GetString());
        Assert.Equal("analytics", e.GetProperty("service").GetString());
        Assert.Equal(1, e.GetProperty("session").GetInt32());
        Assert.Equal("shop", e.GetProperty("name").GetString());
        var p = e.GetProperty("parameters");
        Assert.Equal(12, p.GetProperty("price").GetInt32());
        Assert.True(p.GetProperty("vip").GetBoolean());
        Assert.Equal("gold", p.GetProperty("tab").GetString());
    }

    [Fact]
    public void Progression_events_go_to_the_same_file_as_the_second_service()
    {
        using var w = new GameTestWorld();
        var a = w.UseAnalytics();
        // Goes through the static progression service, yet lands in the file UseAnalytics set up;
        // the service property tells the two sources apart.
        Analytics.Progression.AddProgressionEvent(ProgressionStatus.Complete, "25");
        var e = Parse(Assert.Single(a.Lines()));
        Assert.Equal("progression", e.GetProperty("service").GetString());
        Assert.Equal("Complete", e.GetProperty("parameters").GetProperty("status").GetString());
        Assert.Equal("25", e.GetProperty("parameters").GetProperty("progression").GetString());
    }

    [Fact]
    public void A_new_visit_starts_after_the_inactivity_timeout()
    {
        using var w = new GameTestWorld();
        w.SetClock(new DateTime(2025, 6, 1, 8, 0, 0));
        var a = w.UseAnalytics();
        // With 30 minutes allowed, the gap of 29 keeps visit 1, the gap of 31 opens visit 2, and
        // the jump back opens visit 3.
        a.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        a.LogEvent("one");
        w.AdvanceClock(TimeSpan.FromMinutes(29));
        a.LogEvent("two");
        w.AdvanceClock(TimeSpan.FromMinutes(31));
        a.LogEvent("three");
        w.AdvanceClock(TimeSpan.FromHours(-5)); // clock set back: a new visit, nothing lost
        a.LogEvent("four");
        Assert.Equal([1, 1, 2, 3], a.Lines().Select(l => Parse(l).GetProperty("session").GetInt32()));
    }

    [Fact]
    public void Lines_that_cannot_be_written_are_kept_and_written_with_the_next_event()
    {
        using var w = new GameTestWorld();
        var folder = Directory.CreateTempSubdirectory("morvane-analytics-").FullName;
        var path = Path.Combine(folder, "analytics.jsonl");
        Directory.CreateDirectory(path); // a folder where the file should be
        var a = new JsonLinesAnalytics(path);
        a.LogEvent("first");
        a.LogEvent("second");
        Assert.Equal(2, a.QueuedLines);
        // Two events failed to write but only one warning may appear, so a lasting failure does
        // not fill the log.
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be written"));

        Directory.Delete(path);
        // With the path free again, this event writes the queued lines first and itself last,
        // which keeps the order.
        a.LogEvent("third");
        Assert.Equal(0, a.QueuedLines);
        Assert.Equal(["first", "second", "third"], Names(a));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_event_without_a_name_is_dropped_with_a_message(string name)
    {
        using var w = new GameTestWorld();
        var a = w.UseAnalytics();
        a.LogEvent(name);
        Assert.Empty(a.Lines());
        Assert.True(w.Log.Contains("without a name"));
    }

    [Fact]
    public void Nothing_is_written_while_collection_is_off()
    {
        using var w = new GameTestWorld();
        var a = w.UseAnalytics();
        a.SetAnalyticsCollectionEnabled(false);
        a.LogEvent("hidden");
        Assert.Empty(a.Lines());
        a.SetAnalyticsCollectionEnabled(true);
        a.LogEvent("seen");
        // "hidden" must not turn up later either: events logged while collection is off are
        // dropped, not queued.
        Assert.Equal(["seen"], Names(a));
    }

    [Fact]
    public void The_file_name_of_the_settings_cannot_leave_the_data_folder()
    {
        var a = JsonLinesAnalytics.InFolder("/tmp/data", new AnalyticsSettings { FileName = "../../etc/events.jsonl" });
        // Only the last part of the configured name survives, so "../../etc/events.jsonl" ends up
        // as events.jsonl inside /tmp/data.
        Assert.Equal(Path.GetFullPath("/tmp/data/events.jsonl"), a.FilePath);
    }
}
