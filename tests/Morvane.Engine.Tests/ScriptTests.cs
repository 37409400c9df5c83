/*
 * Checks the play-script language in two stages: ScriptParser turns text into commands or throws
 * with a line number, and ScriptRunner carries them out against a world and an IScriptHost. The
 * runner does not advance the world itself, so callers alternate Tick with World.Step until the
 * status leaves Running. FakeHost records what it is told, which lets a test compare the whole
 * event list.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class ScriptTests
{
    [Theory]
    [InlineData("tap \"Play now\"  # go", "tap", new[] { "Play now" })]
    [InlineData("expect pref Cash >= 100", "expect", new[] { "pref", "Cash", ">=", "100" })]
    [InlineData("log \"say \\\"hi\\\" # not a comment\"", "log", new[] { "say \"hi\" # not a comment" })]
    [InlineData("drag name:AimArea -200 15 20", "drag", new[] { "name:AimArea", "-200", "15", "20" })]
    public void Lines_tokenize_with_quotes_escapes_and_comments(string line, string verb, string[] args)
    {
        // The comment and the blank line yield no command but still count, which puts the tested
        // line at 3.
        var c = Assert.Single(ScriptParser.Parse("# header\n\n" + line));
        Assert.Equal(3, c.Line);
        Assert.Equal(verb, c.Verb);
        Assert.Equal(args, c.Args);
    }

    [Theory]
    [InlineData("jump 3", "unknown command")]
    [InlineData("wait", "takes 1 argument")]
    [InlineData("wait soon", "not a number")]
    [InlineData("expect pref Cash ~ 3", "unknown comparison")]
    [InlineData("set pref Cash number 3", "unknown value type")]
    [InlineData("set pref Cash int 3.5", "not a whole number")]
    [InlineData("until 5 label \"x\"", "until supports")]
    [InlineData("tap \"open", "unclosed quote")]
    public void Bad_lines_fail_with_the_line_number(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("frames 1\n" + line));
        Assert.Equal(2, e.Line);
        Assert.Contains("script line 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    sealed class FakeHost : IScriptHost
    {
        public readonly List<string> events = [];
        public readonly List<string> texts = ["Cash 100"];
        /// <summary>
        /// Play is the one target that can be found, at (10, 20); a tap on another name fails as
        /// not visible.
        /// </summary>
        public Vector2? Find(ScriptSelector s) => s.Value == "Play" ? new Vector2(10, 20) : null;
        public GameObject? FindObject(ScriptSelector s) => null;
        public void PointerDown(Vector2 p) => events.Add($"down {p.X},{p.Y}");
        public void PointerMove(Vector2 p) => events.Add($"move {p.X},{p.Y}");
        public void PointerUp(Vector2 p) => events.Add($"up {p.X},{p.Y}");
        public void Wheel(float d) => events.Add($"wheel {d}");
        /// <summary>
        /// The event is recorded before the answer, so a refused key leaves a trace too; false
        /// makes the runner report an unknown key.
        /// </summary>
        public bool Key(string name, bool down) { events.Add($"{name} {(down ? "down" : "up")}"); return name != "Nope"; }
        public IEnumerable<string> VisibleTexts() => texts;
        public void Screenshot(string path) => events.Add("shot " + path);
    }

    /// <summary>
    /// Ticks first and steps only while the script still runs. The cap of 600 steps, 10 s at 60
    /// frames per second, ends a script that never finishes and leaves its status at Running for
    /// the caller's assert to catch. The caller must dispose of the returned world.
    /// </summary>
    static (ScriptRunner runner, FakeHost host, TestWorld w) Run(string script, int maxFrames = 600)
    {
        var w = new TestWorld();
        var host = new FakeHost();
        var r = new ScriptRunner(w.World, host, script);
        for (int i = 0; i < maxFrames && r.Tick() == ScriptStatus.Running; i++) w.World.Step(TestWorld.Dt);
        return (r, host, w);
    }

    [Fact]
    public void Setup_commands_run_before_the_first_frame_and_waits_count_real_time()
    {
        var w = new TestWorld();
        var r = new ScriptRunner(w.World, new FakeHost(), "set pref TutorialID int 4\nwait 0.5\nexpect pref TutorialID == 4");
        Assert.Equal(ScriptStatus.Running, r.Tick());
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(4, Prefs.GetInt("TutorialID"));
        // With game time stopped, the wait can only end if it counts real time: 0.5 s at 1/60 s a
        // step is 30 frames, give or take one.
        Time.timeScale = 0;
        int frames = 0;
        while (r.Tick() == ScriptStatus.Running) { w.World.Step(TestWorld.Dt); frames++; }
        Assert.Equal(ScriptStatus.Completed, r.Status);
        Assert.InRange(frames, 29, 31);
        w.Dispose();
    }

    [Fact]
    public void Pointer_and_key_commands_reach_the_host_frame_by_frame()
    {
        var (r, host, w) = Run("tap \"Play\"\ndrag \"Play\" 10 0 2\nkey Space\nwheel -1\nscreenshot out.png");
        Assert.Equal(ScriptStatus.Completed, r.Status);
        // The drag covers (10, 0) in 2 moves from (10, 20), so it passes x = 15 and ends at 20.
        Assert.Equal(["down 10,20", "up 10,20", "down 10,20", "move 15,20", "move 20,20", "up 20,20", "Space down", "Space up", "wheel -1", "shot out.png"], host.events);
        w.Dispose();
    }

    public static TheoryData<string, int, string> Failures => new()
    {
        { "frames 2\ntap \"Missing\"", 2, "nothing visible matches \"Missing\"" },
        { "expect text \"Gold\"", 1, "expected visible text \"Gold\"" },
        { "expect no-text \"Cash\"", 1, "expected no visible text" },
        { "until 0.2 text \"Gold\"", 1, "timed out" },
        { "set pref Cash int 5\nexpect pref Cash > 5", 2, "found 5" },
        { "expect pref Missing == 1", 1, "not set" },
        { "key Nope", 1, "unknown key" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_expectations_name_the_line(string script, int line, string message)
    {
        var (r, _, w) = Run(script);
        Assert.Equal(ScriptStatus.Failed, r.Status);
        Assert.Equal(line, r.FailedLine);
        Assert.Contains(message, r.Failure);
        w.Dispose();
    }

    [Fact]
    public void Game_commands_plug_in_and_numbers_compare_as_numbers()
    {
        var w = new TestWorld();
        int steps = 0;
        ScriptExtensions.For(w.World).Register("aim-at", (c, h) => Steps(c.Arg(0), () => steps++));
        // Compared as text, 12.5 would sort before 9 and differ from 12.50, so both expectations
        // hold only for numbers.
        var r = new ScriptRunner(w.World, new FakeHost(), "set pref Weight float 12.5\naim-at target\nexpect pref Weight > 9\nexpect pref Weight == 12.50");
        while (r.Tick() == ScriptStatus.Running) w.World.Step(TestWorld.Dt);
        Assert.Equal(ScriptStatus.Completed, r.Status);
        Assert.Equal(3, steps);
        w.Dispose();
    }

    static IEnumerator Steps(string target, Action tick)
    {
        Assert.Equal("target", target);
        // The runner has to resume this after each yield, or steps would stay below 3.
        for (int i = 0; i < 3; i++) { tick(); yield return null; }
    }
}
