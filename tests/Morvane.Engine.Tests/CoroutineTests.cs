using System.Collections;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class CoroutineTests
{
    public sealed class Runner : Behaviour
    {
        public List<string> log = [];
        public bool flag;
        public IEnumerator Seq(YieldInstruction? wait)
        {
            log.Add("begin");
            yield return wait;
            log.Add("end");
        }
        IEnumerator WaitForUIPanel()
        {
            yield return new WaitForSeconds(1f);
            log.Add("panel");
        }
        public IEnumerator Outer()
        {
            yield return StartCoroutine(Inner());
            log.Add("outer");
        }
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add("inner");
        }
    }

    public static TheoryData<string, float, bool, bool> Waits => new()
    {
        // wait kind, seconds stepped, time scale zero, finished
        { "game", 0.9f, false, false },
        { "game", 1.1f, false, true },
        { "game", 5f, true, false },
        { "real", 1.1f, true, true },
        { "frame", 0.02f, true, true },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_and_time_scale(string kind, float seconds, bool paused, bool finished)
    {
        using var w = new TestWorld();
        var r = new GameObject("r").AddComponent<Runner>();
        if (paused) Time.timeScale = 0;
        YieldInstruction? wait = kind switch { "game" => new WaitForSeconds(1), "real" => new WaitForSecondsRealtime(1), _ => null };
        r.StartCoroutine(r.Seq(wait));
        Assert.Equal(["begin"], r.log);
        w.Seconds(seconds);
        Assert.Equal(finished, r.log.Contains("end"));
    }

    // Hours into a session a slow-motion frame's step is below a float clock's resolution: game time must
    // still move at the scaled rate and a game-time wait must still end.
    [Theory]
    [InlineData(0f)]
    [InlineData(40000f)]
    [InlineData(300000f)]
    public void Game_time_moves_in_slow_motion_however_long_the_session(float start)
    {
        using var w = new TestWorld();
        w.World.Clock.time = start;
        var r = new GameObject("r").AddComponent<Runner>();
        Time.timeScale = 0.075f;
        r.StartCoroutine(r.Seq(new WaitForSeconds(0.05f)));
        w.Seconds(1f);
        Assert.Contains("end", r.log);
        Assert.InRange(Time.time - start, 0.06f, 0.1f);
    }

    [Fact]
    public void Condition_waits_end_of_frame_and_physics_step()
    {
        using var w = new TestWorld();
        var r = new GameObject("r").AddComponent<Runner>();
        var until = r.StartCoroutine(r.Seq(new WaitUntil(() => r.flag)));
        var whileWait = r.StartCoroutine(r.Seq(new WaitWhile(() => !r.flag)));
        w.Frames(3);
        Assert.True(until.isRunning && whileWait.isRunning);
        r.flag = true;
        w.Frames(1);
        Assert.False(until.isRunning || whileWait.isRunning);
        var eof = r.StartCoroutine(r.Seq(WaitForEndOfFrame.Instance));
        var fixedWait = r.StartCoroutine(r.Seq(WaitForFixedUpdate.Instance));
        w.Frames(2);
        Assert.False(eof.isRunning || fixedWait.isRunning);
    }

    [Fact]
    public void Start_by_name_nesting_stop_and_hiding_ends_sequences()
    {
        using var w = new TestWorld();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine("WaitForUIPanel");
        r.StartCoroutine(r.Outer());
        w.Seconds(0.45f);
        Assert.Empty(r.log);
        w.Seconds(0.15f);
        Assert.Equal(["inner", "outer"], r.log);
        r.StopCoroutine("WaitForUIPanel");
        w.Seconds(1f);
        Assert.DoesNotContain("panel", r.log);

        var hidden = r.StartCoroutine(r.Seq(new WaitForSeconds(0.1f)));
        r.gameObject.SetActive(false);
        Assert.False(hidden.isRunning);
        r.gameObject.SetActive(true);
        w.Seconds(0.5f);
        Assert.Equal(1, r.log.Count(l => l == "begin"));
        Assert.DoesNotContain("end", r.log);

        r.gameObject.SetActive(false);
        var refused = r.StartCoroutine(r.Seq(null));
        Assert.False(refused.isRunning);
        Assert.True(w.Log.Contains("couldn't be started"));
    }

    [Fact]
    public void Disabling_the_component_keeps_its_sequences_and_invoke_calls_by_name()
    {
        using var w = new TestWorld();
        var r = new GameObject("r").AddComponent<Invoker>();
        r.Invoke("Ping", 0.5f);
        r.enabled = false;
        w.Seconds(0.6f);
        Assert.Equal(1, r.pings);
        r.InvokeRepeating("Ping", 0.1f, 0.1f);
        w.Seconds(0.35f);
        r.CancelInvoke("Ping");
        int n = r.pings;
        w.Seconds(0.5f);
        Assert.Equal(n, r.pings);
        Assert.InRange(n, 3, 5);
    }

    public sealed class Invoker : Behaviour
    {
        public int pings;
        void Ping() => pings++;
    }
}
