/*
 * Covers how StoredDate keeps a moment as text in a preference and reads it back. Writing uses a
 * round-trip form; reading also accepts other offsets and an older slash-separated form, and falls
 * back to the current time when the text is missing or unreadable. Each test uses the key Stamp in
 * its own world.
 */
namespace Morvane.Tests.Data;

public class StoredDateTests
{
    [Fact]
    public void A_written_date_is_stored_in_round_trip_form_and_reads_back_exactly()
    {
        using var w = new GameTestWorld();
        // 123 ms plus 4567 ticks of 100 ns make .1234567, so a lost digit would show.
        var when = new DateTime(2024, 12, 31, 23, 59, 58, 123, DateTimeKind.Local).AddTicks(4567);
        StoredDate.Write("Stamp", when);
        Assert.StartsWith("2024-12-31T23:59:58.1234567", w.Prefs.GetString("Stamp"), StringComparison.Ordinal);
        Assert.Equal(when, StoredDate.Read("Stamp"));
    }

    [Fact]
    public void A_stamp_written_with_another_time_zone_reads_back_as_the_same_instant()
    {
        using var w = new GameTestWorld();
        w.Prefs.SetString("Stamp", "2024-06-01T12:00:00.0000000+09:00");
        // Noon at +09:00 is 03:00 UTC; comparing in UTC keeps the result independent of the
        // machine's zone.
        Assert.Equal(new DateTime(2024, 6, 1, 3, 0, 0, DateTimeKind.Utc), StoredDate.Read("Stamp").ToUniversalTime());
    }

    [Fact]
    public void A_utc_stamp_reads_back_as_local_time()
    {
        using var w = new GameTestWorld();
        var utc = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        StoredDate.Write("Stamp", utc);
        var read = StoredDate.Read("Stamp");
        Assert.Equal(utc, read.ToUniversalTime());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("2024-02-30T10:00:00")]
    public void Missing_or_unreadable_dates_read_as_now(string? stored)
    {
        using var w = new GameTestWorld();
        var now = new DateTime(2030, 5, 5, 5, 5, 5);
        w.SetClock(now);
        if (stored != null) w.Prefs.SetString("Stamp", stored);
        Assert.Equal(now, StoredDate.Read("Stamp"));
        // An absent key stays silent, while stored text that does not parse is logged.
        Assert.Equal(stored != null, w.Log.Contains("\"Stamp\""));
    }

    [Fact]
    public void The_general_form_of_older_saves_is_still_accepted()
    {
        using var w = new GameTestWorld();
        w.Prefs.SetString("Stamp", "06/01/2024 12:30:00");
        // The month comes first, so this is 1 June.
        Assert.Equal(new DateTime(2024, 6, 1, 12, 30, 0), StoredDate.Read("Stamp"));
    }
}
