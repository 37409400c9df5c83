using Morvane.Engine;

namespace Morvane.Desktop.Tests;

[Collection(ConsoleCollection.Name)]
public sealed class CrashReportTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // Each line holds a secret that must not reach the report, and words around it that must.
    public static TheoryData<string, string, string> SecretLines => new()
    {
        { "login failed for password=hunter2 at gate", "hunter2", "login failed for" },
        { "PASSWORD: \"correct horse battery\" rejected", "correct horse", "rejected" },
        { "{\"api_key\": \"AbC123xyz\", \"level\": 4}", "AbC123xyz", "\"level\": 4" },
        { "client_secret='s3cr3t-v4lue' sent", "s3cr3t-v4lue", "sent" },
        { "refresh-token: r1.t0k3n;next", "r1.t0k3n", "next" },
        { "Authorization: Bearer abcDEF123456ghi", "abcDEF123456ghi", "Authorization" },
        { "jwt eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxIn0.c2lnbmF0dXJl here", "eyJhbGciOiJIUzI1NiJ9", "here" },
        { "GET https://bob:pa55word@api.example.com/scores failed", "pa55word", "api.example.com/scores failed" },
        { "mail to hunter.jane+tag@example.org bounced", "hunter.jane+tag@example.org", "bounced" },
        { "aws key AKIAIOSFODNN7EXAMPLE in use", "AKIAIOSFODNN7EXAMPLE", "in use" },
        { "device 3f2a9c1e7b6d4a5f8e9d0c1b2a3f4e5d6c7b8a9f paired", "3f2a9c1e7b6d4a5f8e9d0c1b2a3f4e5d6c7b8a9f", "paired" },
        { "-----BEGIN RSA PRIVATE KEY-----\nMIIEpAIBAAKCAQEA7\n-----END RSA PRIVATE KEY----- loaded", "MIIEpAIBAAKCAQEA7", "loaded" },
        { "url ?session_id=ab12cd34&page=2", "ab12cd34", "page=2" },
    };

    [Theory]
    [MemberData(nameof(SecretLines))]
    public void Scrub_takes_out_secrets_and_keeps_the_rest(string line, string secret, string kept)
    {
        var scrubbed = CrashReport.Scrub(line);
        Assert.DoesNotContain(secret, scrubbed, StringComparison.Ordinal);
        Assert.Contains(kept, scrubbed, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Scene Start loaded in 12 ms")]
    [InlineData("   at Morvane.Engine.ObjectRegistry.RunStarts() in /work/src/Morvane.Engine/Core/ObjectRegistry.cs:line 170")]
    [InlineData("frames=60 avg_frame_ms=16.20 triangles=81234 draw_calls=312")]
    [InlineData("Author: Jane, level 4 of 12, seed -42")]
    [InlineData("System.InvalidOperationException: Sequence contains no elements")]
    public void Scrub_leaves_ordinary_lines_alone(string line) => Assert.Equal(line, CrashReport.Scrub(line));

    [Fact]
    public void Report_has_time_version_error_and_the_last_200_log_lines_scrubbed()
    {
        var tail = new LogTail();
        for (int i = 0; i < 249; i++) tail.Write(LogLevel.Info, $"entry-{i:000}-end");
        // One message of two lines counts as two: 251 lines in all, the first 51 fall out.
        tail.Write(LogLevel.Error, "entry-249-end token=zq9tok\nsecond line of it");
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        Exception error;
        try { throw new InvalidOperationException("boom for user mail@example.com"); }
        catch (InvalidOperationException e) { error = e; }

        var text = CrashReport.Compose(error, tail.Lines, when, "1.4.0 (commit abc1234)", ["--data-dir", "/tmp/x", "--password=letmein"]);

        Assert.Contains("Time (UTC): 2026-03-04 05:06:07", text);
        Assert.Contains("Version: 1.4.0 (commit abc1234)", text);
        Assert.Contains("System.InvalidOperationException: boom for user", text);
        Assert.Contains("Last 200 log lines", text);
        Assert.DoesNotContain("entry-050-end", text);
        Assert.Contains("entry-051-end", text);
        Assert.Contains("second line of it", text);
        foreach (var secret in new[] { "mail@example.com", "zq9tok", "letmein" }) Assert.DoesNotContain(secret, text);
        Assert.Equal(200, tail.Lines.Count);
    }

    [Fact]
    public void Reports_are_private_never_overwrite_each_other_and_are_mentioned_once()
    {
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        var first = CrashReport.Write(folder, "first", when);
        var second = CrashReport.Write(folder, "second", when);

        Assert.Equal("crash-20260304-050607.txt", Path.GetFileName(first));
        Assert.Equal("crash-20260304-050607-2.txt", Path.GetFileName(second));
        Assert.Equal("first", File.ReadAllText(first));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first));

        // The newest report is the one the next start mentions, and only that start.
        Assert.Equal(second, CrashReport.TakePending(folder));
        Assert.Null(CrashReport.TakePending(folder));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("morvane.log")]
    [InlineData("crash-19990101-000000.txt")] // the report itself was deleted
    [InlineData("")]
    public void A_marker_that_names_no_report_here_is_dropped(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "morvane.log"), "log");
        File.WriteAllText(Path.Combine(folder, CrashReport.PendingFileName), content);
        Assert.Null(CrashReport.TakePending(folder));
        Assert.False(File.Exists(Path.Combine(folder, CrashReport.PendingFileName)));
    }

    [Fact]
    public void Crash_test_writes_a_report_says_where_and_the_next_start_mentions_it_once()
    {
        var (code, _, err) = Run("--headless", "--crash-test", "--frames", "30", "--data-dir", folder);
        Assert.Equal(CrashReport.ExitCode, code);
        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        // One sentence naming the file, in the player's language (English here).
        Assert.Contains($"a report was saved to {report}", err);
        var text = File.ReadAllText(report);
        Assert.Contains(nameof(CrashTestException), text);
        Assert.Contains($"Version: {AppVersion.Current}", text);
        Assert.DoesNotContain("crash-test-not-a-secret", text);
        Assert.DoesNotMatch(@"Last 0 log lines", text);

        const string Mention = "The last session ended in a crash";
        var (again, _, err2) = Run("--headless", "--frames", "3", "--data-dir", folder);
        Assert.Equal(0, again);
        Assert.Contains($"{Mention}; its report is at {report}", err2);
        var (third, _, err3) = Run("--headless", "--frames", "3", "--data-dir", folder);
        Assert.Equal(0, third);
        Assert.DoesNotContain(Mention, err3);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_gets_the_player_a_sentence_and_the_crash_code()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        CrashHandling.Begin(new DesktopOptions { DataDir = Path.Combine(blocker, "data") }, []);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try { code = CrashHandling.Report(new InvalidOperationException("boom"), world: null, showWindow: false, waitForPlayer: false); }
        finally { Console.SetError(old); }
        Assert.Equal(CrashReport.ExitCode, code);
        Assert.Contains("the report could not be saved", err.ToString());
        Assert.Single(err.ToString().Trim().Split('\n'));
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }
}
