/*
 * Tests LocalBackendService directly, together with the rivals that fill its leaderboard. The
 * service tests cover storage across reopening, damaged or unusable database paths, secrets kept
 * out of stored data and logs, display name rules, the timing of answers and the paging of the
 * leaderboard. Calls deliver their result through callbacks on a later frame, so a test must run
 * Frames before it reads what a callback captured. Player calls act on the signed-in account,
 * which OtherPlayer sets. The roster, experience and locale tests are plain function calls without
 * a world.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Morvane.Engine;

namespace Morvane.Tests.Backend;

public class LocalBackendServiceTests
{
    /// <summary>
    /// A fixed UTC moment keeps the rival and leaderboard results independent of the machine's
    /// clock and time zone.
    /// </summary>
    static readonly DateTime Day0 = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Accounts_statistics_names_and_rivals_survive_a_reopen()
    {
        var db = Path.Combine(BackendSetup.TempFolder(), "backend.db");
        string id;
        List<string> rivals;
        using (var w = new GameTestWorld())
        {
            // Declared inside the world's block, so the service is disposed before the world and
            // the file is closed before the second one opens it.
            using var s = w.UseBackend(db);
            id = w.OtherPlayer(s, BackendSetup.Device, "Hawkeye", 4321);
            rivals = [.. s.RivalsOf(BackendSetup.Title).Select(r => r.Name)];
            Assert.True(s.IsPersistent);
        }
        using (var w = new GameTestWorld())
        {
            using var s = w.UseBackend(db, rivalSeed: 99);
            // The same device must lead to the same account. OtherPlayer also leaves that account
            // signed in, which the statistics read below needs because it takes no player id.
            Assert.Equal(id, w.OtherPlayer(s, BackendSetup.Device));
            var stats = new List<StatisticValue>();
            s.GetPlayerStatistics(stats.AddRange, _ => { });
            PlayerProfileInfo? profile = null;
            s.GetPlayerProfile(id, p => profile = p, _ => { });
            w.Frames(1);
            Assert.Equal([new StatisticValue("TotalXPs", 4321)], stats);
            Assert.Equal("Hawkeye", profile!.DisplayName);
            Assert.Equal("DE", profile.Locations.Single().CountryCode);
            // Rivals are made once per title, not again with a new seed.
            Assert.Equal(rivals, s.RivalsOf(BackendSetup.Title).Select(r => r.Name));
        }
    }

    public static TheoryData<string> Damages => ["garbage", "foreign tables", "truncated", "folder"];

    /// <summary>
    /// Each case puts something unusable at the database path and keeps its bytes where there are
    /// any. The service must move it aside unchanged, log a warning and carry on with a new file at
    /// the same path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_database_is_moved_aside_with_a_log_line_and_a_fresh_one_works(string damage)
    {
        var folder = BackendSetup.TempFolder();
        var db = Path.Combine(folder, "backend.db");
        byte[]? original = null;
        switch (damage)
        {
            case "garbage":
                original = Encoding.ASCII.GetBytes("this is not a database at all, just some words on disk");
                File.WriteAllBytes(db, original);
                break;
            case "foreign tables":
                // Without pooling the connection lets go of the file when it is disposed; a pooled
                // one could keep it open and block the move.
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // A valid SQLite file, but with someone else's table. It must be treated as
                    // damaged rather than written into.
                    cmd.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('keep me');";
                    cmd.ExecuteNonQuery();
                }
                original = File.ReadAllBytes(db);
                break;
            case "truncated":
                // Builds a real database first. The service is disposed at the end of this
                // statement, so the bytes read next are those of a closed file.
                using (var w0 = new GameTestWorld())
                using (var s0 = w0.UseBackend(db))
                    w0.OtherPlayer(s0, "first-device", "Someone", 10);
                var full = File.ReadAllBytes(db);
                original = full[..(full.Length / 2)];
                File.WriteAllBytes(db, original);
                // Removes SQLite's side files, which could otherwise hold pages belonging to the
                // half that was cut off.
                foreach (var f in Directory.GetFiles(folder, "backend.db-*")) File.Delete(f);
                break;
            case "folder":
                // A folder has no bytes to compare, so original stays null and the check below
                // looks for a moved folder instead.
                Directory.CreateDirectory(db);
                break;
        }

        using var w = new GameTestWorld();
        using var s = w.UseBackend(db);
        Assert.True(s.IsPersistent);
        Assert.NotNull(s.MovedAsidePath);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is damaged", StringComparison.Ordinal) && l.Message.Contains("moved it to", StringComparison.Ordinal));
        if (original != null) Assert.Equal(original, File.ReadAllBytes(s.MovedAsidePath!));
        else Assert.True(Directory.Exists(s.MovedAsidePath));
        var id = w.OtherPlayer(s, BackendSetup.Device, "Fresh", 5);
        Assert.Matches("^[0-9A-F]{16}$", id);
    }

    /// <summary>
    /// The parent of the database path is a plain file, so no folder can be made there. The service
    /// must still answer calls, but it reports IsPersistent as false and logs an error, because the
    /// data is lost when it closes.
    /// </summary>
    [Fact]
    public void Without_a_usable_folder_the_service_keeps_its_data_in_memory_and_says_so()
    {
        var folder = BackendSetup.TempFolder();
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var w = new GameTestWorld();
        using var s = w.UseBackend(Path.Combine(blocker, "backend.db"));
        Assert.False(s.IsPersistent);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("in memory only", StringComparison.Ordinal));
        Assert.NotEqual("", w.OtherPlayer(s, BackendSetup.Device, "Memory", 1));
    }

    [Fact]
    public void The_password_and_the_device_id_appear_in_no_log_no_preference_and_no_database_file()
    {
        var folder = BackendSetup.TempFolder();
        var db = Path.Combine(folder, "backend.db");
        using (var w = new GameTestWorld())
        {
            w.AddStats().Name = "Bob";
            // Refusing device accounts forces a registration, which is the path on which the
            // password is used.
            var settings = BackendSetup.Settings(allowDevice: false);
            using var s = w.UseBackend(db, settings);
            var h = w.AddHandler();
            w.LoginAndSettle(h);
            Assert.True(h.IsLogedIn);
            Assert.Equal(1, s.CallCount(BackendOperation.RegisterUser));
            // What is kept for the password is a derived check value marked with its scheme, not
            // the password.
            Assert.StartsWith("pbkdf2-sha256$", s.StoredPasswordCheck(h.userID));
            // A second registration that fails still names no password.
            s.FailNext(BackendOperation.LoginWithDeviceId);
            // Both the device login and the registration fail, so the error messages are written
            // too and are covered by the log check.
            s.FailNext(BackendOperation.RegisterUser, code: BackendErrorCode.InvalidParams);
            w.LoginAndSettle(h);
            // Commits pending preferences first, so the snapshot below includes them.
            w.World.Prefs.Commit();

            foreach (var secret in new[] { BackendSetup.Password, BackendSetup.Device })
            {
                Assert.DoesNotContain(w.Log.Messages, m => m.Contains(secret, StringComparison.Ordinal));
                Assert.DoesNotContain(w.Prefs.Snapshot().Values, v => v.Text != null && v.Text.Contains(secret, StringComparison.Ordinal));
            }
            // These objects may be written to a log as text, so their own ToString must leave the
            // secrets out.
            Assert.DoesNotContain(BackendSetup.Password, settings.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain(BackendSetup.Password, new RegisterRequest("a@b.example", BackendSetup.Password, "Bob").ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain(BackendSetup.Device, new DeviceLoginRequest(BackendSetup.Device, true).ToString(), StringComparison.Ordinal);
        }
        // Runs after the service is disposed, so whatever was written on closing is searched as
        // well. Text stored unencoded would be found in the decoded bytes.
        foreach (var file in Directory.GetFiles(folder))
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain(BackendSetup.Password, text, StringComparison.Ordinal);
            Assert.DoesNotContain(BackendSetup.Device, text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The refused names are too short (2 characters), start with a space, are too long (31), or
    /// differ only in case from a name already held. A space inside a name is allowed.
    /// </summary>
    [Theory]
    [InlineData("ab", BackendErrorCode.InvalidParams)]
    [InlineData(" Padded", BackendErrorCode.InvalidParams)]
    [InlineData("ThisNameIsFarTooLongForTheBoard", BackendErrorCode.InvalidParams)]
    [InlineData("TAKEN", BackendErrorCode.NameNotAvailable)]
    [InlineData("Fine Name", null)]
    public void Display_names_are_three_to_twenty_five_printable_characters_that_no_other_player_holds(string name, BackendErrorCode? refusal)
    {
        using var w = new GameTestWorld();
        using var s = w.UseBackend();
        w.OtherPlayer(s, "other", "Taken");
        // Signs in the player under test last, so the rename applies to this account and not to
        // the holder of Taken.
        w.OtherPlayer(s, BackendSetup.Device);
        BackendError? error = null;
        string? set = null;
        s.UpdateDisplayName(name, n => set = n, e => error = e);
        w.Frames(1);
        // Both results are checked, so a call that reports an error and also succeeds would fail.
        Assert.Equal(refusal, error?.Error);
        Assert.Equal(refusal == null ? name : null, set);
    }

    [Fact]
    public void Answers_come_on_the_main_loop_never_inside_the_call_and_calls_need_a_title()
    {
        using var w = new GameTestWorld();
        using var s = w.UseBackend();
        bool answered = false;
        // Either callback counts as an answer, since only the timing is tested here.
        s.LoginWithDeviceId(new DeviceLoginRequest("d1", true), _ => answered = true, _ => answered = true);
        Assert.False(answered);
        w.Frames(1);
        Assert.True(answered);

        s.TitleId = "";
        BackendError? error = null;
        s.GetPlayerStatistics(_ => { }, e => error = e);
        w.Frames(1);
        Assert.Equal(BackendErrorCode.InvalidTitleId, error?.Error);
    }

    [Fact]
    public void With_a_delay_the_answer_waits_that_long_on_the_unscaled_game_clock()
    {
        using var w = new GameTestWorld();
        using var s = w.UseBackend();
        // The test settings start with no delay, so it is set here before the call is made.
        s.DelaySeconds = 0.2f;
        bool answered = false;
        Time.timeScale = 0; // a paused game still hears the backend
        s.LoginWithDeviceId(new DeviceLoginRequest("d1", true), _ => answered = true, _ => answered = true);
        int frames = 0;
        // The limit of 600 frames turns an answer that never comes into a failed check instead of
        // an endless loop.
        while (!answered && frames < 600) { w.Frames(1); frames++; }
        Assert.True(answered);
        // 0.2 s at 60 frames a second, plus the hop onto the main loop.
        Assert.InRange(frames, 12, 15);
    }

    [Fact]
    public void The_rivals_of_a_seed_are_always_the_same_twenty_to_forty_hunters_with_flags()
    {
        var a = RivalRoster.Generate(12345, Day0);
        var b = RivalRoster.Generate(12345, Day0);
        Assert.Equal(a, b);
        Assert.InRange(a.Count, RivalRoster.MinCount, RivalRoster.MaxCount);
        // Names are compared in upper case, since the service treats names that differ only in
        // case as the same.
        Assert.Equal(a.Count, a.Select(r => r.Name.ToUpperInvariant()).Distinct().Count());
        Assert.All(a, r =>
        {
            Assert.InRange(r.Name.Length, 3, 25);
            Assert.True(Morvane.Art.FlagPainter.IsKnown(r.Country), r.Country);
            Assert.True(r.JoinedUtc < Day0);
        });
        // Trying 200 seeds must hit both limits, which shows that the range includes its two ends.
        var counts = Enumerable.Range(0, 200).Select(seed => RivalRoster.Generate(seed, Day0).Count).ToHashSet();
        Assert.Contains(RivalRoster.MinCount, counts);
        Assert.Contains(RivalRoster.MaxCount, counts);
    }

    /// <summary>
    /// Experience is the start value plus days times the daily gain: 100 + 10.5 * 50 = 625.
    /// Negative days count as zero, so 30 days before joining still gives 100.
    /// </summary>
    [Theory]
    [InlineData(-30.0, 100)]
    [InlineData(0.0, 100)]
    [InlineData(1.0, 150)]
    [InlineData(10.5, 625)]
    public void A_rivals_experience_grows_with_the_days_since_joining_and_never_falls_below_the_start(double days, int xp)
    {
        var r = new Rival("Sven_Tracker", "se", Day0, 100, 50.0);
        Assert.Equal(xp, r.XpAt(Day0 + TimeSpan.FromDays(days)));
    }

    [Fact]
    public void The_leaderboard_moves_as_days_pass_and_pages_start_where_asked()
    {
        var now = Day0;
        using var w = new GameTestWorld();
        // The clock reads the captured variable on every call, so assigning now moves the
        // service's time without waiting.
        using var s = w.UseBackend(clock: () => now);
        w.OtherPlayer(s, BackendSetup.Device, "Hawkeye", 2000);
        // Fetches one page and runs the frame its answer needs; a refused request throws, so it
        // cannot pass for an empty page.
        List<BackendLeaderboardEntry> Board(int start, int max)
        {
            var l = new List<BackendLeaderboardEntry>();
            s.GetLeaderboard("TotalXPs", start, max, l.AddRange, e => throw new InvalidOperationException(e.GenerateErrorReport()));
            w.Frames(1);
            return l;
        }
        var today = Board(0, 100);
        // Every rival plus the one player with a total.
        Assert.Equal(s.RivalsOf(BackendSetup.Title).Count + 1, today.Count);
        Assert.Equal(today.Select(e => e.StatValue).OrderDescending(), today.Select(e => e.StatValue));
        Assert.Equal(Enumerable.Range(0, today.Count), today.Select(e => e.Position));
        // A page keeps the positions of the whole board: start 5 with 3 rows gives positions 5, 6
        // and 7, not 0 to 2.
        Assert.Equal(today.Skip(5).Take(3), Board(5, 3));

        now = Day0 + TimeSpan.FromDays(30);
        var later = Board(0, 100);
        int Me(List<BackendLeaderboardEntry> l) => l.FindIndex(e => e.DisplayName == "Hawkeye");
        // Summed as long, so that many int totals cannot overflow.
        Assert.True(later.Sum(e => (long)e.StatValue) > today.Sum(e => (long)e.StatValue));
        // The player's 2000 stays fixed while the rivals gain, so the index can only stay or move
        // down the board.
        Assert.True(Me(later) >= Me(today));

        BackendError? error = null;
        // A page of zero rows is refused as an invalid parameter, not answered with an empty list.
        s.GetLeaderboard("TotalXPs", 0, 0, _ => { }, e => error = e);
        w.Frames(1);
        Assert.Equal(BackendErrorCode.InvalidParams, error?.Error);
    }

    /// <summary>
    /// The country is the part after the underscore, without the encoding: de_DE.UTF-8 gives DE. A
    /// locale such as C names no country and gives null.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "DE")]
    [InlineData("C", null, null)]
    [InlineData(null, "fr_CA", "CA")]
    [InlineData(null, null, null)]
    public void A_new_accounts_country_comes_from_the_system_locale(string? lang, string? lcAll, string? expected)
    {
        // Replaces the environment lookup, so the result does not depend on the machine that runs
        // the test; any other variable reads as unset.
        string? Env(string n) => n switch { "LANG" => lang, "LC_ALL" => lcAll, _ => null };
        Assert.Equal(expected, LocalBackendService.CountryFromLocale(Env));
    }
}
