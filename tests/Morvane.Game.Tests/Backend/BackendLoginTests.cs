/*
 * Exercises the sign-in path of BackendHandler against a LocalBackendService that answers without
 * delay: device login, the fallback to registration, the display name, retries and the LoginEvent
 * outcome. A test builds a GameTestWorld, registers the service through UseBackend and then adds
 * the handler. LoginAndSettle starts the login and runs frames, because answers arrive on later
 * frames and may start further requests. The checks then read the handler's state, the service's
 * call counts and the log. Subscribers to the static LoginEvent are attached before the login
 * starts.
 */
using System.Text.RegularExpressions;
using Morvane.Engine;

namespace Morvane.Tests.Backend;

public class BackendLoginTests
{
    /// <summary>
    /// The first two worlds share one preference store and one database file, like two starts on
    /// one device. The third keeps the database but has fresh preferences and another device id, so
    /// it must get another account.
    /// </summary>
    [Fact]
    public void A_first_device_login_makes_the_account_and_later_starts_sign_into_the_same_one()
    {
        var folder = BackendSetup.TempFolder();
        var db = Path.Combine(folder, "backend.db");
        var prefs = new MemoryPreferenceStore();
        string first;
        using (var w = new GameTestWorld(prefs: prefs))
        {
            w.AddStats().Name = "Hawkeye";
            var s = w.UseBackend(db);
            var h = w.AddHandler();
            // A list rather than a flag, so a repeated LoginEvent would show up as a second
            // element.
            var outcomes = new List<bool>();
            BackendHandler.LoginEvent += outcomes.Add;
            w.LoginAndSettle(h);
            Assert.Equal([true], outcomes);
            Assert.True(h.IsLogedIn);
            first = h.userID;
            Assert.Matches("^[0-9A-F]{16}$", first);
            Assert.Equal(first, Prefs.GetString(BackendHandler.LoginIdKey));
            Assert.True(w.Log.Contains("Congratulations, you made your first successful API call!"));
            Assert.True(w.Log.Contains("Hawkeye is your new display name"));
            // No registration was sent, so the device login itself made the account.
            Assert.Equal(0, s.CallCount(BackendOperation.RegisterUser));
            // Closes the database before the next world opens the same file.
            s.Dispose();
        }
        using (var w = new GameTestWorld(prefs: prefs))
        {
            // No name is set here, so the Hawkeye expected below has to come from what the first
            // start stored.
            w.AddStats();
            var s = w.UseBackend(db);
            var h = w.AddHandler();
            w.LoginAndSettle(h);
            Assert.Equal(first, h.userID);
            Assert.Equal("Hawkeye", StatsManager.Instance!.Name);
            s.Dispose();
        }
        using (var w = new GameTestWorld())
        {
            w.AddStats();
            var s = w.UseBackend(db, device: "0d0d0d0d0d0d4d0d8d0d0d0d0d0d0d0d");
            var h = w.AddHandler();
            w.LoginAndSettle(h);
            Assert.NotEqual(first, h.userID);
            s.Dispose();
        }
    }

    /// <summary>
    /// The mail name is the login name without spaces, punctuation and accented letters: "émile."
    /// becomes "mile". A number follows it, so an empty login name still gives a usable address
    /// made of digits alone.
    /// </summary>
    [Theory]
    [InlineData("Bob", "Bob")]
    [InlineData("Anna Lee", "AnnaLee")]
    [InlineData("Jo Ann!", "JoAnn")]
    [InlineData("émile.", "mile")]
    [InlineData("", "")]
    public void Without_device_accounts_the_handler_registers_one_named_after_the_login_name(string loginName, string mailName)
    {
        using var w = new GameTestWorld();
        w.AddStats().Name = loginName;
        // With device accounts refused, the device login fails for this unknown device and the
        // handler has to register.
        var s = w.UseBackend(settings: BackendSetup.Settings(allowDevice: false));
        var h = w.AddHandler();
        bool? outcome = null;
        BackendHandler.LoginEvent += ok => outcome = ok;
        w.LoginAndSettle(h);

        Assert.True(outcome);
        Assert.True(h.IsLogedIn);
        Assert.Equal(1, s.CallCount(BackendOperation.RegisterUser));
        Assert.Equal(s.SignedInPlayerId, h.userID);
        var m = Regex.Match(h.userEmail, "^" + Regex.Escape(mailName) + @"(\d+)@test\.example$");
        Assert.True(m.Success, h.userEmail);
        Assert.InRange(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 100, 9999);
        // The password is only held while the registration runs.
        Assert.Equal("", h.userPassword);
    }

    /// <summary>
    /// Three causes lead to the same end: the service refuses the registration, the configured
    /// password is empty, or the service is offline.
    /// </summary>
    [Theory]
    [InlineData("fail")]
    [InlineData("no password")]
    [InlineData("offline")]
    public void A_failed_registration_ends_the_login_with_false(string why)
    {
        using var w = new GameTestWorld();
        w.AddStats().Name = "Bob";
        var s = w.UseBackend(settings: BackendSetup.Settings(password: why == "no password" ? "" : BackendSetup.Password, allowDevice: false));
        if (why == "fail") s.FailNext(BackendOperation.RegisterUser);
        if (why == "offline") s.Offline = true;
        var h = w.AddHandler();
        var outcomes = new List<bool>();
        BackendHandler.LoginEvent += outcomes.Add;
        w.LoginAndSettle(h);

        // Exactly one outcome is expected, so a failure reported twice would break this as well.
        Assert.Equal([false], outcomes);
        Assert.False(h.IsLogedIn);
        Assert.Contains(w.Log.Messages, l => l.Contains("RegisterUser failed", StringComparison.Ordinal));
        // Nothing is read or posted for a player who is not signed in.
        Assert.Equal(0, s.CallCount(BackendOperation.GetPlayerStatistics));
        Assert.Equal(0, s.CallCount(BackendOperation.GetLeaderboard));
    }

    /// <summary>
    /// Five retries are shared with the failures already counted in loginTry, so the requests come
    /// to 1 + (5 - earlierFailures) when both names are taken: 6 for none, 3 for three, 1 for five.
    /// Names are compared without regard to case, which is why "bob" blocks "Bob".
    /// </summary>
    [Theory]
    // taken names on the backend, earlier failures, expected requests, final display name (null: none)
    [InlineData(new string[0], 0, 1, "Bob")]
    [InlineData(new[] { "Bob" }, 0, 2, "Bob_Gamers")]
    [InlineData(new[] { "bob" }, 0, 2, "Bob_Gamers")]
    [InlineData(new[] { "Bob", "Bob_Gamers" }, 0, 6, null)]
    [InlineData(new[] { "Bob", "Bob_Gamers" }, 3, 3, null)]
    [InlineData(new[] { "Bob" }, 5, 1, null)]
    public void A_refused_display_name_is_retried_with_Gamers_at_most_five_times_in_all(string[] taken, int earlierFailures, int requests, string? finalName)
    {
        using var w = new GameTestWorld();
        w.AddStats().Name = "Bob";
        var s = w.UseBackend();
        for (int i = 0; i < taken.Length; i++) w.OtherPlayer(s, "other-device-" + i, taken[i]);
        var h = w.AddHandler();
        h.loginTry = earlierFailures;
        w.LoginAndSettle(h, frames: 20);

        Assert.True(h.IsLogedIn);
        // OtherPlayer sent one name request per taken name through the same service, so those are
        // subtracted.
        Assert.Equal(requests, s.CallCount(BackendOperation.UpdateDisplayName) - taken.Length);
        string? shown = null;
        // Asks the service directly, so the check does not depend on what the handler believes.
        s.GetPlayerProfile(h.userID, p => shown = p.DisplayName, _ => { });
        w.Frames(1);
        Assert.Equal(finalName, shown);
        // A name the backend accepted becomes the login name; a refused one leaves it as it was.
        Assert.Equal(finalName ?? "Bob", StatsManager.Instance!.Name);
    }

    /// <summary>
    /// The retry suffix must not be applied to an empty login name, so no name request may be sent.
    /// </summary>
    [Fact]
    public void A_player_without_a_login_name_gets_no_display_name_rather_than_Gamers()
    {
        using var w = new GameTestWorld();
        w.AddStats();
        var s = w.UseBackend();
        var h = w.AddHandler();
        w.LoginAndSettle(h);
        Assert.True(h.IsLogedIn);
        Assert.Equal(0, s.CallCount(BackendOperation.UpdateDisplayName));
        Assert.Equal("", StatsManager.Instance!.Name);
    }

    [Fact]
    public void A_failing_login_with_stored_login_data_retries_seven_times_then_drops_it_and_registers()
    {
        using var w = new GameTestWorld();
        w.AddStats().Name = "Bob";
        // The flag and the id together are the stored login data, written before the handler
        // exists.
        Prefs.SetInt(BackendHandler.LoginCheckKey, 1);
        Prefs.SetString(BackendHandler.LoginIdKey, "0123456789ABCDEF");
        var s = w.UseBackend();
        // A hundred failures outlast the retries, so the device login can never succeed here.
        s.FailNext(BackendOperation.LoginWithDeviceId, 100);
        var h = w.AddHandler();
        var outcomes = new List<bool>();
        BackendHandler.LoginEvent += outcomes.Add;
        w.LoginAndSettle(h, frames: 30);

        // One first attempt plus seven retries. After the last one the stored login is dropped,
        // loginTry returns to 0 and registration takes over.
        Assert.Equal(8, s.CallCount(BackendOperation.LoginWithDeviceId));
        Assert.False(h.HasLogin);
        Assert.Equal(0, h.loginTry);
        Assert.Equal(1, s.CallCount(BackendOperation.RegisterUser));
        Assert.Equal([true], outcomes);
        Assert.Equal(s.SignedInPlayerId, h.userID);
    }

    [Fact]
    public void The_login_outcome_reaches_each_subscriber_once_and_a_failing_one_does_not_stop_the_rest()
    {
        using var w = new GameTestWorld();
        w.AddStats();
        w.UseBackend();
        var h = w.AddHandler();
        int calls = 0;
        // The throwing subscriber is attached first, so the counter behind it is reached only if
        // the exception is caught per subscriber.
        BackendHandler.LoginEvent += _ => throw new InvalidOperationException("subscriber broke");
        BackendHandler.LoginEvent += _ => calls++;
        w.LoginAndSettle(h);
        w.LoginAndSettle(h);
        // Two logins ran but the count stays at one: a subscriber is not called again for the
        // later login.
        Assert.Equal(1, calls);
        Assert.True(w.Log.Contains("subscriber broke"));
    }

    /// <summary>
    /// The calls are dropped before they reach the service, and SetStats leaves userXps at 0 too.
    /// </summary>
    [Fact]
    public void Reads_and_posts_are_skipped_while_not_signed_in()
    {
        using var w = new GameTestWorld();
        var s = w.UseBackend();
        var h = w.AddHandler();
        h.SetStats(500);
        h.SetLeaderboardTotalXps(500);
        h.GetStats();
        h.GetLeaderboardTotalXp();
        w.Frames(3);
        Assert.Equal(0, h.userXps);
        Assert.Equal(0, s.CallCount(BackendOperation.UpdatePlayerStatistic));
        Assert.Equal(0, s.CallCount(BackendOperation.GetPlayerStatistics));
        Assert.Equal(0, s.CallCount(BackendOperation.GetLeaderboard));
    }

    [Fact]
    public void The_handler_configures_the_title_a_second_handler_removes_itself_and_the_first_is_the_statistics_backend()
    {
        using var w = new GameTestWorld();
        var s = w.UseBackend();
        // Clears the title that UseBackend had set, so the check below proves that the handler
        // writes it from the settings.
        s.TitleId = "";
        var h = w.AddHandler();
        Assert.Equal(BackendSetup.Title, s.TitleId);
        var second = w.AddHandler();
        // Gives the second handler a frame to be removed; a destroyed object then converts to
        // false.
        w.Frames(1);
        Assert.False(second);
        Assert.Same(h, BackendHandler.Instance);
        Assert.Same(h, StatsManager.Backend);
        // Destroying the registered handler must also clear StatsManager.Backend, or the
        // statistics would keep using a dead object.
        SceneObject.Destroy(h.gameObject);
        w.Frames(1);
        Assert.Null(StatsManager.Backend);
    }
}
