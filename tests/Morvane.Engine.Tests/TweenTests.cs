/*
 * Checks tweens, easing and sequences by stepping a world at 1/60 s and comparing values at known
 * times. A new tween belongs to the current world and moves only as that world is stepped, so
 * frame counts stand for seconds: 15 frames are 0.25 s. For the end-value test, Start sets up one
 * kind and hands back a check to run once the tween's second has passed.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class TweenTests
{
    const float Dt = TestWorld.Dt;

    public static TheoryData<string> Kinds => new()
    {
        "DoMove", "DoLocalMove", "DoScale", "DoRotate", "DoLocalRotate360", "DoRotateAround", "DoAnchorPos",
        "DoFade graphic", "DoFade group", "DoColor", "DoFillAmount", "To", "Value",
    };

    /// <summary>Starts one kind of tween over 1 s with an overshooting ease and returns a check of its exact end.</summary>
    static Action Start(string kind, UiFixture f)
    {
        var go = new GameObject("obj");
        var t = go.transform;
        t.position = new Vector3(1, 2, 3);
        var img = UiFixture.Box("img", f.Canvas.transform, new(10, 10));
        var group = img.gameObject.AddComponent<CanvasGroup>();
        var rt = (RectTransform)img.transform;
        float value = 0;
        switch (kind)
        {
            case "DoMove":
                t.DoMove(new Vector3(10.1f, -3.3f, 7.7f), 1).SetEase(Ease.OutBack);
                // Exact equality is wanted: OutBack passes the target and returns, so the last
                // frame must land on the end value itself, not on a computed near miss.
                return () => Assert.Equal(new Vector3(10.1f, -3.3f, 7.7f), t.position);
            case "DoLocalMove":
                t.DoLocalMove(new Vector3(0.3f, 0.7f, 0.9f), 1).SetEase(Ease.InOutSine);
                return () => Assert.Equal(new Vector3(0.3f, 0.7f, 0.9f), t.localPosition);
            case "DoScale":
                t.DoScale(0.37f, 1).SetEase(Ease.OutElastic);
                return () => Assert.Equal(new Vector3(0.37f), t.localScale);
            case "DoRotate":
                t.DoRotate(new Vector3(0, 270, 0), 1).SetEase(Ease.OutBounce);
                // Rotations are compared by the angle between them, as rounding and the sign of a
                // quaternion rule out plain equality.
                return () => Assert.True(MathX.AngleBetween(MathX.FromEuler(0, 270, 0), t.rotation) < 0.01f);
            case "DoLocalRotate360":
                {
                    int halfway = 0;
                    var tw = t.DoLocalRotate(new Vector3(0, 360, 0), 1, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
                    // A full turn ends where it began, so the end pose alone cannot show that
                    // anything moved. At 6° a frame, the angle from identity exceeds 170° on the
                    // frames at 174°, 180° and 186°.
                    tw.OnUpdate(() => { if (MathX.AngleBetween(Quaternion.Identity, t.localRotation) > 170) halfway++; });
                    return () =>
                    {
                        Assert.True(halfway > 0, "a full turn passes through the back");
                        Assert.True(MathX.AngleBetween(Quaternion.Identity, t.localRotation) < 0.01f);
                    };
                }
            case "DoRotateAround":
                // Replaces the start set above: half a turn about Y through the origin takes (1,
                // 0, 0) to (-1, 0, 0).
                t.position = new Vector3(1, 0, 0);
                t.DoRotateAround(Vector3.Zero, Vector3.UnitY, 180, 1).SetEase(Ease.InOutQuad);
                return () => Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), t.position) < 1e-4f, t.position.ToString());
            case "DoAnchorPos":
                rt.DoAnchorPos(new Vector2(12.5f, 100), 1).SetEase(Ease.OutBack);
                return () => Assert.Equal(new Vector2(12.5f, 100), rt.anchoredPosition);
            case "DoFade graphic":
                img.DoFade(0.3f, 1);
                return () => Assert.Equal(0.3f, img.color.a);
            case "DoFade group":
                group.DoFade(0f, 1).SetEase(Ease.InBack);
                return () => Assert.Equal(0f, group.alpha);
            case "DoColor":
                img.DoColor(new Color(0.1f, 0.2f, 0.3f, 0.4f), 1).SetEase(Ease.InOutCubic);
                return () => Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), img.color);
            case "DoFillAmount":
                img.DoFillAmount(0.25f, 1);
                return () => Assert.Equal(0.25f, img.fillAmount);
            case "To":
                Tweens.To(() => value, v => value = v, 3.3f, 1).SetEase(Ease.OutElastic);
                return () => Assert.Equal(3.3f, value);
            default:
                {
                    // Stays at -1 if the callback never runs, which the check would then catch.
                    float last = -1;
                    Tweens.Value(10, 0.7f, 1, v => last = v).SetEase(Ease.InOutBack);
                    return () => Assert.Equal(0.7f, last);
                }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_lands_exactly_on_its_end_value(string kind)
    {
        using var f = new UiFixture();
        var check = Start(kind, f);
        // The run is as long as the tween, so an end that arrives late fails the check.
        f.T.Seconds(1f);
        check();
        Assert.Equal(0, Tweens.TotalPlaying);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutBounce, 0.76563f)]
    [InlineData(Ease.OutElastic, 1.01563f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // In and Out forms mirror each other, so their midpoints sum to 1: 0.25 and 0.75 for Quad,
        // -0.0877 and 1.0877 for Back. Values outside 0 to 1 show that results are not clamped.
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
        // Invalid progress counts as the start, so NaN does not spread into the tweened value.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_read_when_the_tween_starts()
    {
        using var t = new TestWorld();
        var go = new GameObject("o");
        var started = false;
        go.transform.DoLocalMove(new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);
        t.Frames(15);   // 0.25 s
        Assert.False(started);
        go.transform.localPosition = new Vector3(4, 0, 0);   // moved by something else during the delay
        t.Frames(30);   // 0.75 s: halfway from 4 to 10
        Assert.True(started);
        // From 4, half of the way to 10 is 7; a start read at creation would give 5.
        Assert.Equal(7f, go.transform.localPosition.X, 2);
        t.Frames(15);
        Assert.Equal(10f, go.transform.localPosition.X);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_end_exactly_on_the_start_and_restart_loops_report_each_step()
    {
        using var t = new TestWorld();
        float a = 0, b = 0;
        int steps = 0, completes = 0;
        // One loop is one leg: out in the first second, back in the next, so 1.5 s gives 0.5 and
        // the end is the start value 0.
        Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completes++);
        // Three legs of 0.5 s, each starting again from 0, finish at 1.5 s on the end value 1 and
        // report three steps.
        Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        t.Frames(90);   // 1.5 s
        Assert.Equal(0.5f, a, 3);
        t.Frames(30);
        Assert.Equal(0f, a);
        Assert.Equal(1f, b);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
        // Extra frames after the end prove that OnComplete does not fire again.
        t.Frames(10);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        using var t = new TestWorld();
        var go = new GameObject("pulse");
        var tw = go.transform.DoScale(1.2f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        t.Seconds(5);
        Assert.True(tw.isActive);
        tw.Kill();
        Assert.False(tw.isActive);
        Assert.Equal(0, Tweens.TotalPlaying);
    }

    [Fact]
    public void Time_scale_0_stops_game_time_tweens_but_not_those_on_real_time()
    {
        using var t = new TestWorld();
        float game = 0, real = 0;
        bool called = false, gameCalled = false;
        Tweens.To(() => game, v => game = v, 1f, 0.5f);
        Tweens.To(() => real, v => real = v, 1f, 0.5f).SetUpdate(true);
        Tweens.DelayedCall(0.1f, () => called = true);                 // real time by default
        Tweens.DelayedCall(0.1f, () => gameCalled = true, ignoreTimeScale: false);
        Time.timeScale = 0;
        // One real second at scale 0 ends the real-time pair, while the other two must not have
        // advanced at all.
        t.Seconds(1);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
        Assert.True(called);
        Assert.False(gameCalled);
        Time.timeScale = 1;
        // With the scale restored, the held tween and call finish within 0.5 s of game time.
        t.Seconds(1);
        Assert.Equal(1f, game);
        Assert.True(gameCalled);
    }

    [Fact]
    public void Kill_by_target_id_or_object_and_kill_with_complete()
    {
        using var t = new TestWorld();
        var a = new GameObject("a"); var b = new GameObject("b"); var c = new GameObject("c");
        int completes = 0;
        a.transform.DoMove(new Vector3(5, 0, 0), 1).OnComplete(() => completes++);
        b.transform.DoMove(new Vector3(5, 0, 0), 1).SetId("slide");
        c.transform.DoMove(new Vector3(5, 0, 0), 1);
        // 0.1 s in, all three are partway, so a kill has something to stop.
        t.Frames(6);

        // Kill returns how many tweens it ended. With complete set, the tween jumps to its end
        // value and calls OnComplete; without it, as for b and c below, the object stays where it
        // was.
        Assert.Equal(1, Tweens.Kill(a.transform, complete: true));
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
        Assert.Equal(1, completes);
        Assert.Equal(1, Tweens.Kill("slide"));
        Assert.Equal(1, Tweens.Kill(c));                // the object matches its transform's tweens
        var bx = b.transform.position.X;
        t.Seconds(1);
        Assert.Equal(bx, b.transform.position.X);
        Assert.True(c.transform.position.X < 5);
        Assert.Equal(1, completes);
        Assert.False(Tweens.IsTweening(a.transform));
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_silently()
    {
        using var t = new TestWorld();
        var go = new GameObject("o");
        int completes = 0, updates = 0;
        go.transform.DoMove(new Vector3(5, 0, 0), 1).OnComplete(() => completes++).OnUpdate(() => updates++);
        t.Frames(3);
        SceneObject.Destroy(go);
        // Leaves time for the destruction to take effect and the tween to end, so that seen is the
        // final count.
        t.Frames(2);
        int seen = updates;
        t.Seconds(1);
        Assert.Equal(0, completes);
        Assert.Equal(seen, updates);
        Assert.Equal(0, Tweens.TotalPlaying);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_keep_running()
    {
        using var t = new TestWorld();
        float v = 0;
        bool done = false;
        // OnUpdate throws, yet the tween must still write its value and reach OnComplete.
        Tweens.To(() => v, x => v = x, 1, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => done = true);
        t.Seconds(0.2f);
        Assert.True(done);
        Assert.Equal(1f, v);
        Assert.True(t.Log.Contains("boom"));
    }

    [Fact]
    public void Sequence_appends_joins_waits_and_calls_back_in_timeline_order()
    {
        using var t = new TestWorld();
        var go = new GameObject("o");
        var log = new List<(string what, float at)>();
        // Timeline: the move runs from 0 to 0.5 s, the joined scale starts with it and ends at
        // 0.25, the interval reaches 0.75 where the callback sits, and the second move runs from
        // there to 1.25. The join adds no length here.
        var s = Tweens.Sequence();
        s.Append(go.transform.DoLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add(("moved", Time.time))));
        s.Join(go.transform.DoScale(2f, 0.25f).SetEase(Ease.Linear));
        s.AppendInterval(0.25f);
        s.AppendCallback(() => log.Add(("callback", Time.time)));
        s.Append(go.transform.DoLocalMove(new Vector3(1, 3, 0), 0.5f).SetEase(Ease.Linear));
        s.OnComplete(() => log.Add(("done", Time.time)));
        Assert.Equal(1.25f, s.Duration, 4);

        t.Frames(15);     // 0.25 s
        Assert.Equal(0.5f, go.transform.localPosition.X, 2);
        Assert.Equal(new Vector3(2), go.transform.localScale);
        t.Frames(45);     // 1.0 s: the second move is halfway and started from (1, 0, 0)
        // 0.25 s into the second move gives half of 3. X stays 1 only because the start is read
        // when the move begins, not when it was appended at X = 0.
        Assert.Equal(new Vector3(1, 1.5f, 0), Round(go.transform.localPosition));
        t.Frames(20);
        Assert.Equal(new Vector3(1, 3, 0), go.transform.localPosition);
        Assert.Equal(["moved", "callback", "done"], log.Select(l => l.what));
        // The windows leave room for callbacks landing on the step at or just after their planned
        // times of 0.5, 0.75 and 1.25 s.
        Assert.InRange(log[0].at, 0.49f, 0.52f);
        Assert.InRange(log[1].at, 0.74f, 0.77f);
        Assert.InRange(log[2].at, 1.24f, 1.27f);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_children_and_repeats_its_callbacks()
    {
        using var t = new TestWorld();
        var go = new GameObject("o");
        int calls = 0, done = 0;
        var s = Tweens.Sequence();
        s.AppendCallback(() => calls++);
        s.Append(go.transform.DoLocalMoveX(1f, 0.3f).SetEase(Ease.Linear));
        s.AppendCallback(() => calls++);
        s.SetLoops(3).OnComplete(() => done++);
        t.Frames(24);     // 0.4 s: second loop, a third of the way
        // Loop one has called both callbacks and loop two its first, which makes 3; three full
        // loops make 6.
        Assert.Equal(3, calls);
        Assert.Equal(1f / 3f, go.transform.localPosition.X, 1);
        t.Seconds(1);
        Assert.Equal(6, calls);
        Assert.Equal(1, done);
        Assert.Equal(1f, go.transform.localPosition.X);
    }

    [Fact]
    public void Tweens_of_one_world_do_not_run_in_another()
    {
        using var w1 = new TestWorld();
        float v = 0;
        Tweens.To(() => v, x => v = x, 1, 0.1f);
        // The new world becomes the current one, and stepping it must leave the first world's
        // tween at 0.
        using (var w2 = new TestWorld())
        {
            w2.Seconds(1);
            Assert.Equal(0f, v);
        }
        // Once w2 is disposed, w1 is made current again before its frames run.
        w1.World.Enter();
        w1.Seconds(1);
        Assert.Equal(1f, v);
    }

    /// <summary>
    /// Rounds off the small error of summed float steps, so a partway position can be compared
    /// exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
