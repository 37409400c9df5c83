using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class DeviceTests
{
    // ---- device identifier ----

    [Fact]
    public void The_device_identifier_is_made_once_kept_private_and_never_logged()
    {
        using var dir = new TempFolder();
        using var w = new TestWorld();
        var first = new FileDeviceIdentity(dir.Path).deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, new FileDeviceIdentity(dir.Path).deviceUniqueIdentifier);
        Assert.Equal(first + "\n", File.ReadAllText(dir.File("device-id")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("device-id")));

        using var other = new TempFolder();
        Assert.NotEqual(first, new FileDeviceIdentity(other.Path).deviceUniqueIdentifier);
        Assert.DoesNotContain(w.Log.Messages, m => m.Contains(first, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{3F2504E0-4F89-11D3-9A0C-0305E82C3301}")]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301\n")]
    public void An_identifier_in_another_spelling_is_kept_exactly(string stored)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("device-id"), stored);
        using var w = new TestWorld();
        Assert.Equal(stored.Trim(), new FileDeviceIdentity(dir.Path).deviceUniqueIdentifier);
        Assert.Empty(w.Log.Lines);
    }

    public static TheoryData<string, string> DamagedIds => new()
    {
        { "", "empty" },
        { "   \n", "empty" },
        { "not-a-device-id", "not an identifier" },
        { "00000000-0000-0000-0000-000000000000", "the empty identifier" },
        { new string('7', 5000), "5000 bytes" },
        { "\u0000\u0001garbage\u00ff", "not an identifier" },
    };

    [Theory]
    [MemberData(nameof(DamagedIds))]
    public void A_damaged_identifier_file_is_moved_aside_and_replaced(string content, string reason)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("device-id"), content);
        using var w = new TestWorld();
        var id = new FileDeviceIdentity(dir.Path).deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(dir.File("device-id")).Trim());
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "device-id.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(reason, StringComparison.Ordinal) && l.Message.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_where_the_identifier_belongs_is_moved_aside_too()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("device-id"));
        using var w = new TestWorld();
        var id = new FileDeviceIdentity(dir.Path).deviceUniqueIdentifier;
        Assert.Equal(id, File.ReadAllText(dir.File("device-id")).Trim());
        Assert.Single(Directory.GetDirectories(dir.Path, "device-id.damaged-*"));
    }

    // ---- reachability ----

    /// <summary>Steps frames in real time until the answer came (requests run off the main loop).</summary>
    static bool? Await(TestWorld w, IReachability r)
    {
        bool? answer = null;
        bool onMainLoop = false;
        r.Check(ok => { answer = ok; onMainLoop = w.World.IsMainThread && w.World.InFrame; });
        var clock = Stopwatch.StartNew();
        while (answer == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            w.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(answer == null || onMainLoop, "the answer must arrive inside a frame on the main loop");
        return answer;
    }

    sealed class FakeServer(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public int Requests;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            Interlocked.Increment(ref Requests);
            return answer(request, token);
        }
    }

    static async Task<HttpResponseMessage> Hang(CancellationToken token)
    {
        await Task.Delay(Timeout.Infinite, token);
        return new HttpResponseMessage(HttpStatusCode.OK);
    }

    public static TheoryData<string, bool> Answers => new()
    {
        { "ok", true },
        { "redirect kept", true },
        { "server error", false },
        { "not found", false },
        { "connection failed", false },
        { "no answer", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_reachability_check_asks_once_and_answers_on_the_main_loop(string server, bool reachable)
    {
        using var w = new TestWorld();
        var fake = new FakeServer(async (req, token) => server switch
        {
            "ok" => new HttpResponseMessage(HttpStatusCode.OK),
            "redirect kept" => new HttpResponseMessage(HttpStatusCode.NoContent),
            "server error" => new HttpResponseMessage(HttpStatusCode.ServiceUnavailable),
            "not found" => new HttpResponseMessage(HttpStatusCode.NotFound),
            "connection failed" => throw new HttpRequestException(HttpRequestError.ConnectionError, "reach.example.test refused"),
            _ => await Hang(token),
        });
        var r = new WebReachability(w.World, new Uri("https://reach.example.test/ping"), TimeSpan.FromMilliseconds(200), fake);
        Assert.Equal(reachable, Await(w, r));
        Assert.Equal(1, fake.Requests);
        Assert.DoesNotContain(w.Log.Messages, m => m.Contains("reach.example.test", StringComparison.Ordinal));
    }

    [Fact]
    public void A_real_request_to_a_closed_or_silent_port_reports_no_connection()
    {
        using var w = new TestWorld();
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        try
        {
            int silentPort = ((IPEndPoint)silent.LocalEndpoint).Port;
            var timeout = TimeSpan.FromMilliseconds(300);
            Assert.False(Await(w, new WebReachability(w.World, new Uri($"http://127.0.0.1:{silentPort}/"), timeout)));
            Assert.False(Await(w, new WebReachability(w.World, new Uri($"http://127.0.0.1:{closedPort}/"), timeout)));
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void The_stub_answers_on_the_next_frame()
    {
        using var w = new TestWorld();
        var stub = new StubReachability(w.World);
        bool? answer = null;
        stub.Check(ok => answer = ok);
        Assert.Null(answer);
        w.Frames(1);
        Assert.True(answer);
        stub.Reachable = false;
        Assert.False(Await(w, stub));
        Assert.Equal(NetworkReachability.NotReachable, stub.internetReachability);
    }

    // ---- browser ----

    [Theory]
    [InlineData("https://morvane.example/store?id=1&x=2", "https://morvane.example/store?id=1&x=2")]
    [InlineData("HTTP://Example.COM", "http://example.com/")]
    [InlineData("https://example.com/a;rm -rf ~", null)]
    [InlineData("https://example.com/$(reboot)", "https://example.com/$(reboot)")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.com/x", null)]
    [InlineData("mailto:someone@example.com", null)]
    [InlineData("https://user:secret@example.com/", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("--help", null)]
    [InlineData("https://example.com/\n--new-window", null)]
    [InlineData("", null)]
    [InlineData("not an address", null)]
    [InlineData("file://\u202e/etc/passwdsswd", null)] // the parser itself throws on this one
    [InlineData("https://example.com/\u202egpj.exe", null)] // a direction override disguises what is opened
    [InlineData("https://\u200bexample.com/", null)]
    public void Only_http_and_https_reach_xdg_open_as_one_argument(string url, string? handed)
    {
        using var w = new TestWorld();
        var started = new List<ProcessStartInfo>();
        var browser = new SystemBrowser(w.World.Log, psi => { started.Add(psi); return true; });
        Assert.Equal(handed != null, browser.Open(url));
        if (handed == null)
        {
            Assert.Empty(started);
            Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Refused to open", StringComparison.Ordinal));
            if (url.Length > 0) Assert.DoesNotContain(w.Log.Messages, m => m.Contains(url, StringComparison.Ordinal));
            return;
        }
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal("", psi.Arguments);
        Assert.Equal([handed], psi.ArgumentList);
    }

    [Fact]
    public void A_browser_that_cannot_start_is_a_logged_failure()
    {
        using var w = new TestWorld();
        var browser = new SystemBrowser(w.World.Log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        Assert.False(browser.Open("https://example.com/"));
        Assert.True(w.Log.Contains("could not be started"));
    }

    // ---- the installed platform ----

    [Fact]
    public void Installed_test_defaults_serve_the_static_facades()
    {
        using var dir = new TempFolder();
        using var w = new TestWorld();
        Platform.InstallDefaults(w.World, PlatformOptions.ForTests(dir.Path + "/"));

        Assert.Equal(dir.Path, Application.persistentDataPath);
        Assert.True(Application.isPlaying);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Assert.Matches("^[0-9a-f]{32}$", SystemInfo.deviceUniqueIdentifier);
        Assert.True(File.Exists(dir.File("device-id")));

        Application.OpenURL("https://morvane.example/rate");
        Application.OpenURL("file:///etc/shadow");
        Assert.Equal(["https://morvane.example/rate"], ((RecordingBrowser)w.World.Services.Require<IBrowser>()).Opened);

        var app = w.World.Services.Require<IApplication>();
        Assert.False(app.QuitRequested);
        Application.Quit(3);
        Application.Quit(0);
        Assert.True(app.QuitRequested);
        Assert.Equal(3, app.ExitCode);

        // Nothing on disk but the identifier that was asked for (and its backup copy).
        Assert.Equal(["device-id", "device-id.backup"], Directory.GetFileSystemEntries(dir.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
        w.World.Shutdown();
        Assert.False(Application.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the desktop start: the store opens on a worker while the game boots
    public void Installed_desktop_defaults_take_over_the_preferences_and_log_to_a_file(bool onWorker)
    {
        using var dir = new TempFolder();
        using (var w = new TestWorld())
        {
            Prefs.SetInt("Cash", 40); // written before the platform came up
            Platform.InstallDefaults(w.World, new PlatformOptions { DataPath = dir.Path, ReachabilityAddress = "not an address", UseSystemBrowser = false, OpenPreferencesOnWorker = onWorker });
            Assert.IsType<SqlitePreferenceStore>(w.World.Prefs);
            Assert.Equal(40, Prefs.GetInt("Cash"));
            Prefs.SetString("Name", "Guest");
            w.Frames(1);
            Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
            Assert.Contains(w.Log.Messages, m => m.Contains("reachability address setting", StringComparison.Ordinal) && !m.Contains("not an address", StringComparison.Ordinal));
            Platform.InstallDefaults(w.World, new PlatformOptions { DataPath = dir.Path, UseSystemBrowser = false }); // a second install adds nothing twice
            Log.Info("first frame done");
        }
        using var reopened = SqlitePreferenceStore.InFolder(dir.Path);
        Assert.Equal(40, reopened.GetInt("Cash"));
        Assert.Equal("Guest", reopened.GetString("Name"));
        Assert.Single(File.ReadAllLines(dir.File("morvane.log")), l => l.EndsWith("[info] first frame done", StringComparison.Ordinal));
    }

    [Fact]
    public void The_facades_name_a_missing_service()
    {
        using var w = new TestWorld();
        var e = Assert.Throws<InvalidOperationException>(() => Application.Quit());
        Assert.Contains("IApplication", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => SystemInfo.deviceUniqueIdentifier);
    }

    // ---- data folder ----

    public static TheoryData<string?, string?, string?, string> Folders => new()
    {
        // explicit, XDG_DATA_HOME, HOME, expected
        { "/srv/game-data", "/xdg", "/home/p", "/srv/game-data" },
        { null, "/xdg", "/home/p", "/xdg/morvane" },
        { null, "relative/xdg", "/home/p", "/home/p/.local/share/morvane" },
        { null, "", "/home/p", "/home/p/.local/share/morvane" },
        { "  ", null, "/home/p", "/home/p/.local/share/morvane" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_follows_the_command_line_then_xdg_then_home(string? explicitPath, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Locate(explicitPath, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_data_folder_is_created_and_a_blocked_one_is_a_clear_error()
    {
        using var dir = new TempFolder();
        var made = DataFolder.Resolve(null, k => k == "XDG_DATA_HOME" ? dir.File("share") : null);
        Assert.Equal(dir.File("share/morvane"), made);
        Assert.True(Directory.Exists(made));

        File.WriteAllText(dir.File("file"), "");
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(dir.File("file/sub")));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string[], string?> Options => new()
    {
        { ["--data-dir", "/tmp/x"], "/tmp/x" },
        { ["--windowed", "--data-dir=/tmp/y"], "/tmp/y" },
        { ["--windowed"], null },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_data_folder_option_is_read_from_the_command_line(string[] args, string? expected)
        => Assert.Equal(expected, DataFolder.FromArguments(args));

    public static TheoryData<string[]> BadOptions => new() { new[] { "--data-dir" }, new[] { "--data-dir", "--windowed" }, new[] { "--data-dir=" } };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_data_folder_option_without_a_folder_is_refused(string[] args)
        => Assert.Throws<ArgumentException>(() => DataFolder.FromArguments(args));
}
