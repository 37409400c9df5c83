/*
 * Drives the animator state machine, the legacy clip player and animation curves through a stepped
 * world. Make puts a Receiver and an Animator on one object and gives the animator the Deer
 * controller or one built by the test. The test sets parameters or plays a state, steps the world,
 * and reads the state info, the receiver's calls or the log. Play takes effect at once, while a
 * transition is taken during a step, so a parameter must be followed by at least one frame before
 * its effect can be checked.
 */
using Morvane.Engine;
using static Morvane.Engine.AnimatorConditionMode;

namespace Morvane.Engine.Tests;

public class AnimationTests
{
    /// <summary>Counts the animation events it receives.</summary>
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Calls in the order they arrive. Handlers with an argument write it into the entry, so
        /// "step2" shows that the event's parameter came through as well.
        /// </summary>
        public List<string> calls = [];
        public List<float> times = [];
        /// <summary>
        /// Private, yet the event tests expect it to be called: events find their method by name.
        /// </summary>
        void OnFireEvent()
        {
            calls.Add("fire");
            times.Add(Time.time);
        }
        public void Step(int foot) => calls.Add("step" + foot);
        public void Say(string what) => calls.Add(what);
        public void Full(AnimationEvent e) => calls.Add($"full:{e.floatParameter}");
        /// <summary>
        /// Null except in the test where a handler changes the state in the middle of a step;
        /// Retarget then merely records its call.
        /// </summary>
        public Animator? playOnFire;
        void Retarget() { calls.Add("retarget"); playOnFire?.Play("Idle"); }
    }

    // Idle <-> Walk by "State", Idle -> Jump on a trigger, Jump back by exit time, any state -> Death.
    static AnimatorController Deer()
    {
        var c = new AnimatorController("Deer");
        c.AddInt("State");
        c.AddFloat("Blend");
        c.AddBool("Alert");
        c.AddTrigger("Death");
        c.AddTrigger("Jump");
        // The default of 1 lets Walk run at normal speed in tests that do not set Pace.
        c.AddFloat("Pace", 1f);
        var sm = c.baseStateMachine;
        // Added first, which makes it the state the controller starts in and returns to on Rebind.
        // At 2 seconds long, its normalized time grows by 0.5 per second.
        var idle = sm.AddState("Idle", 2f, loop: true);
        var walk = sm.AddState("Walk", 1f, loop: true).WithSpeed(1f, "Pace");
        var jump = sm.AddState("Jump", 0.5f);
        var death = sm.AddState("Death", 1.5f);
        var attack = sm.AddState("Attack", 1f, loop: true);
        // This pair mirrors each other: a test that wants to stay in Walk must set State to 1, or
        // the way back to Idle is open at once.
        idle.AddTransition(walk).When("State", AnimatorConditionMode.Equals, 1);
        walk.AddTransition(idle).When("State", AnimatorConditionMode.Equals, 0);
        idle.AddTransition(jump).When("Jump");
        // No condition, so Jump returns to Idle by itself after one full play of 0.5 seconds.
        jump.AddTransition(idle).ExitTime(1f);
        idle.AddTransition(attack).When("Alert");
        // Attack holds only while Alert is true, which is why the event tests set Alert before
        // they play it.
        attack.AddTransition(idle).When("Alert", IfNot);
        sm.AddAnyStateTransition(death).When("Death");
        // The time is a fraction of the state, and Attack lasts 1 second, so the event is due 0.5
        // seconds into each loop.
        attack.AddEvent(0.5f, "OnFireEvent");
        return c;
    }

    /// <summary>
    /// Both components sit on the same object, because that is where the animator's events look for
    /// their handler. Passing null selects a new Deer controller.
    /// </summary>
    static (Animator anim, Receiver rx) Make(AnimatorController? c = null)
    {
        var go = new GameObject("deer");
        var rx = go.AddComponent<Receiver>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c ?? Deer();
        return (anim, rx);
    }

    /// <summary>
    /// Names the current state, which during a fade is still the one being left.
    /// </summary>
    static string State(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).name;

    // ---- parameters ----

    [Theory]
    [InlineData("float")]
    [InlineData("int")]
    [InlineData("bool")]
    [InlineData("trigger")]
    [InlineData("hash")]
    public void Parameters_keep_their_values_by_type(string kind)
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        switch (kind)
        {
            // Pace is read as well, to show that writing one float leaves another at its default.
            case "float": a.SetFloat("Blend", 2.5f); Assert.Equal(2.5f, a.GetFloat("Blend")); Assert.Equal(1f, a.GetFloat("Pace")); break;
            case "int": a.SetInteger("State", 7); Assert.Equal(7, a.GetInteger("State")); break;
            case "bool": a.SetBool("Alert", true); Assert.True(a.GetBool("Alert")); a.SetBool("Alert", false); Assert.False(a.GetBool("Alert")); break;
            // A pending trigger reads as true through GetBool; the tests below use this to see
            // whether a trigger has been consumed.
            case "trigger": a.SetTrigger("Death"); Assert.True(a.GetBool("Death")); a.ResetTrigger("Death"); Assert.False(a.GetBool("Death")); break;
            case "hash":
                // A value written by hash must be readable by name and by hash, so both lead to
                // the same parameter.
                int id = Animator.StringToHash("State");
                a.SetInteger(id, 3);
                Assert.Equal(3, a.GetInteger("State"));
                Assert.Equal(3, a.GetInteger(id));
                break;
        }
        // Correct use has to stay silent, which gives the warnings in the next test their meaning.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The first string picks the case in the test's switch, so the two must match exactly; the
    /// second is a part of the expected warning.
    /// </summary>
    public static TheoryData<string, string> WrongUse => new()
    {
        { "SetFloat on an int", "is of type Int, not Float" },
        { "SetInteger on a float", "is of type Float, not Int" },
        { "GetInteger on a bool", "is of type Bool, not Int" },
        { "SetTrigger on a float", "is of type Float, not Trigger" },
        { "unknown name", "parameter 'Nope' does not exist" },
        { "unknown hash", "does not exist" },
        { "no controller", "has no controller" },
    };

    [Theory]
    [MemberData(nameof(WrongUse))]
    public void Wrong_type_or_unknown_parameter_warns_once_and_changes_nothing(string use, string warning)
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        // Taken away before the loop, so each call in that case meets an animator without a
        // controller.
        if (use == "no controller") a.runtimeAnimatorController = null;
        // Three rounds and three more frames give a repeated warning the chance to show up; the
        // log must still hold just one.
        for (int i = 0; i < 3; i++)
        {
            switch (use)
            {
                case "SetFloat on an int": a.SetFloat("State", 4f); break;
                case "SetInteger on a float": a.SetInteger("Blend", 4); break;
                // A read of the wrong type gives 0 instead of throwing.
                case "GetInteger on a bool": Assert.Equal(0, a.GetInteger("Alert")); break;
                case "SetTrigger on a float": a.SetTrigger("Blend"); break;
                case "unknown name": a.SetInteger("Nope", 4); Assert.Equal(0, a.GetInteger("Nope")); break;
                case "unknown hash": a.SetBool(12345, true); break;
                // Two different calls misuse the animator here, and together they may still warn
                // only once.
                case "no controller": a.SetInteger("State", 1); a.Play("Walk"); break;
            }
        }
        w.Frames(3);
        // Without a controller there is no state or parameter to compare, so this case is judged
        // by its warning alone.
        if (use != "no controller")
        {
            Assert.Equal(0, a.GetInteger("State"));
            Assert.Equal(0f, a.GetFloat("Blend"));
            Assert.Equal("Idle", State(a));
        }
        var warnings = w.Log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bool_set_on_a_trigger_fires_it()
    {
        // Game code sets "Alert" as a bool where the controller has it as a trigger; it must still fire.
        using var w = new TestWorld();
        var c = new AnimatorController("animal");
        c.AddTrigger("Alert");
        var graze = c.baseStateMachine.AddState("Graze", 1f, true);
        var run = c.baseStateMachine.AddState("Run", 1f, true);
        graze.AddTransition(run).When("Alert");
        var (a, _) = Make(c);
        a.SetBool("Alert", true);
        w.Frames(1);
        Assert.Equal("Run", State(a));
        // Once the transition has used it, the value falls back to false, as a trigger does and a
        // plain bool does not.
        Assert.False(a.GetBool("Alert"));
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Float_damping_eases_toward_the_target()
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        // The last two arguments are the damping time and the time step, so the value moves with
        // each call and the world need not be stepped. One call must cover some of the way to 2,
        // but not more than half.
        a.SetFloat("Blend", 2f, 0.2f, 1f / 60f);
        float first = a.GetFloat("Blend");
        Assert.InRange(first, 0.001f, 1f);
        // 120 calls stand for 2 seconds, ten times the damping time, so the value has settled to
        // two decimals.
        for (int i = 0; i < 120; i++) a.SetFloat("Blend", 2f, 0.2f, 1f / 60f);
        Assert.Equal(2f, a.GetFloat("Blend"), 2);
    }

    // ---- transitions ----

    [Fact]
    public void Trigger_is_consumed_by_exactly_one_transition()
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        a.SetTrigger("Jump");
        w.Frames(1);
        Assert.Equal("Jump", State(a));
        Assert.False(a.GetBool("Jump"));
        // Jump lasts 0.5 seconds, so 0.6 covers the way back to Idle. The further second would
        // show a second jump if the trigger had survived.
        w.Seconds(0.6f);
        Assert.Equal("Idle", State(a));
        w.Seconds(1f);
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void Trigger_waits_until_a_transition_can_use_it()
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        a.SetInteger("State", 1);
        w.Frames(1);
        Assert.Equal("Walk", State(a));
        a.SetTrigger("Jump"); // Walk has no jump: it stays pending
        w.Frames(10);
        Assert.True(a.GetBool("Jump"));
        a.SetInteger("State", 0);
        // The two moves take two frames: the first goes from Walk to Idle, and the next one spends
        // the waiting trigger on Jump.
        w.Frames(1);
        Assert.Equal("Idle", State(a));
        w.Frames(1);
        Assert.Equal("Jump", State(a));
        Assert.False(a.GetBool("Jump"));
    }

    [Theory]
    [InlineData(0.4f, "Jump")]
    [InlineData(0.55f, "Idle")]
    public void Exit_time_leaves_when_the_state_has_played(float seconds, string expected)
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        a.Play("Jump");
        // Jump lasts 0.5 seconds: 0.4 seconds is 0.8 of it, still before the exit time of 1, while
        // 0.55 is 1.1 and past it.
        w.Seconds(seconds);
        Assert.Equal(expected, State(a));
    }

    [Theory]
    // A looping state with an exit time below 1 leaves at that point of the first loop in which the condition holds.
    [InlineData(0.2f, 0.45f, "Walk")]
    [InlineData(0.2f, 0.55f, "Run")]
    [InlineData(0.7f, 1.45f, "Walk")]
    [InlineData(0.7f, 1.55f, "Run")]
    public void Looping_exit_time_is_checked_once_per_loop(float setAt, float checkAt, string expected)
    {
        using var w = new TestWorld();
        var c = new AnimatorController("c");
        c.AddBool("Go");
        var walk = c.baseStateMachine.AddState("Walk", 1f, true);
        var run = c.baseStateMachine.AddState("Run", 1f, true);
        // The exit point comes at 0.5, 1.5 and so on. Go set at 0.2 leaves at 0.5; set at 0.7 it
        // has missed that point and waits until 1.5. The check times lie 0.05 seconds on either
        // side.
        walk.AddTransition(run).When("Go").ExitTime(0.5f);
        var (a, _) = Make(c);
        w.Seconds(setAt);
        a.SetBool("Go", true);
        w.Seconds(checkAt - setAt);
        Assert.Equal(expected, State(a));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Jump")]
    public void Any_state_transition_leaves_every_state_and_does_not_restart_its_target(string from)
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        a.Play(from);
        w.Frames(1);
        a.SetTrigger("Death");
        w.Frames(1);
        Assert.Equal("Death", State(a));
        w.Seconds(0.5f);
        // Half a second into the 1.5 second state this is about 0.33. A restart would drop it to
        // near 0, so a later value above it proves the state went on.
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        a.SetTrigger("Death");
        w.Frames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > t, "a second Death must not restart the state");
    }

    [Fact]
    public void A_fade_shows_source_as_current_and_target_as_next()
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        // Keeps Walk from leaving for Idle as soon as the fade is over, so the last checks see
        // Walk.
        a.SetInteger("State", 1);
        a.CrossFadeInFixedTime("Walk", 0.5f);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Walk"));
        // Half of the 0.5 second fade, so the blend should be near 0.5; the range allows for whole
        // frames.
        w.Seconds(0.25f);
        var pose = a.GetLayerPose(0);
        // The pose names things the other way round from the state info: its stateName is the
        // target of the fade, and the source is previousStateName.
        Assert.Equal("Walk", pose.stateName);
        Assert.Equal("Idle", pose.previousStateName);
        Assert.InRange(pose.blend, 0.45f, 0.55f);
        w.Seconds(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // Outside a fade the state has full weight and there is no previous state to mix in.
        Assert.Equal(1f, a.GetLayerPose(0).blend);
        Assert.Null(a.GetLayerPose(0).previousState);
    }

    [Fact]
    public void A_fade_finishes_before_the_target_state_may_leave()
    {
        using var w = new TestWorld();
        var (a, _) = Make(); // "State" is 0, so Walk would leave for Idle at once
        a.CrossFadeInFixedTime("Walk", 0.5f);
        // At 0.4 seconds the 0.5 second fade is still running, although Walk's condition for
        // leaving already holds. By 0.6 it has ended and Walk has gone back to Idle.
        w.Seconds(0.4f);
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Walk"));
        w.Seconds(0.2f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void State_info_names_hashes_and_time()
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        a.SetInteger("State", 1);
        a.Play("Walk", 0, 0.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk"));
        // A state answers to its bare name and to its path with the layer in front, and each form
        // has its own hash.
        Assert.True(info.IsName("Base Layer.Walk"));
        Assert.False(info.IsName("Idle"));
        Assert.Equal(Animator.StringToHash("Base Layer.Walk"), info.fullPathHash);
        Assert.Equal(Animator.StringToHash("Walk"), info.shortNameHash);
        Assert.Equal(0.25f, info.normalizedTime);
        Assert.Equal(1f, info.length);
        Assert.True(info.loop);
        w.Seconds(2f);
        // Normalized time counts whole loops and is not wrapped: 0.25 plus 2 seconds of a 1 second
        // state gives 2.25.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2.2f, 2.3f);
        a.Play("Nowhere");
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Nowhere' could not be found", StringComparison.Ordinal));
        // A failed Play warns and leaves the running state alone.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void Play_of_the_playing_state_goes_on_unless_a_time_is_given()
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        w.Seconds(0.5f);
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        a.Play("Idle");
        // Exact equality holds because no step lies between the two reads; Play without a time
        // must not touch the clock of a state already playing.
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.Play("Idle", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 3f)]
    public void Speed_parameter_scales_a_state(float pace, float expectedPerSecond)
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        a.SetFloat("Pace", pace);
        a.SetInteger("State", 1);
        a.Play("Walk", 0, 0f);
        w.Seconds(1f);
        // Walk lasts 1 second, so after 1 second its normalized time equals the pace. One decimal
        // leaves room for the frame on which the second ends.
        Assert.Equal(expectedPerSecond, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
        Assert.Equal(pace, a.GetCurrentAnimatorStateInfo(0).speedMultiplier);
    }

    // ---- time ----

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 1f, 1f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.3f, 1f, 0.3f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.075f, 1f, 0.075f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 1f, 0f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 2f, 2f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 1f, 1f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.3f, 1f, 1f)]
    public void Advances_with_scaled_or_real_time(AnimatorUpdateMode mode, float timeScale, float speed, float expected)
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        a.updateMode = mode;
        a.speed = speed;
        a.SetInteger("State", 1);
        a.Play("Walk", 0, 0f);
        Time.timeScale = timeScale;
        w.Seconds(1f);
        // In Normal mode the result is time scale times speed, as 0.3 * 1 = 0.3 or 1 * 2 = 2.
        // UnscaledTime leaves the time scale out, so a scale of 0 still gives 1.
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.005f);
    }

    [Fact]
    public void Time_scale_zero_freezes_transitions_and_events()
    {
        using var w = new TestWorld();
        var (a, rx) = Make();
        a.SetBool("Alert", true);
        // Starts just short of the event at 0.5, so any leak of time during the 2 frozen seconds
        // would fire it.
        a.Play("Attack", 0, 0.4f);
        a.SetTrigger("Death");
        Time.timeScale = 0;
        w.Seconds(2f);
        Assert.Equal("Attack", State(a));
        Assert.Equal(0.4f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // The trigger is kept, not lost, while time stands still; the first frame with running
        // time then uses it.
        Assert.True(a.GetBool("Death"));
        Assert.Empty(rx.calls);
        Time.timeScale = 1;
        w.Frames(1);
        Assert.Equal("Death", State(a));
    }

    // ---- events ----

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 7f)]
    [InlineData(0.25f)]
    public void Timed_event_is_called_once_per_loop_at_its_time(float dt)
    {
        using var w = new TestWorld();
        var (a, rx) = Make();
        a.SetBool("Alert", true);
        a.Play("Attack", 0, 0f);
        float start = Time.time;
        w.World.Run(3.2f, dt);
        // Events are due at 0.5, 1.5 and 2.5 seconds. The next would come at 3.5, beyond 3.2 even
        // when the last step runs over.
        Assert.Equal(3, rx.calls.Count(c => c == "fire"));
        for (int i = 0; i < rx.times.Count; i++)
        {
            // The handler runs within the step that crosses the due time, so it may be up to one
            // dt late but not early; 1e-4 covers float rounding.
            float due = start + 0.5f + i;
            Assert.InRange(rx.times[i], due - 1e-4f, due + dt + 1e-4f);
        }
    }

    [Fact]
    public void Event_on_a_non_looping_state_fires_once_and_at_zero_on_entry()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("c");
        var shot = c.baseStateMachine.AddState("Shot", 0.5f);
        // AddEvent returns the new event, so its parameter can be set after it is added. The
        // events are added out of time order, and the expected list shows that they fire by time.
        shot.AddEvent(0f, "Say").stringParameter = "begin";
        shot.AddEvent(1f, "Say").stringParameter = "end";
        shot.AddEvent(0.5f, "Step").intParameter = 2;
        shot.AddEvent(0.6f, "Full").floatParameter = 1.5f;
        var (a, rx) = Make(c);
        // Six times the length of the state, so a second firing would show in the list.
        w.Seconds(3f);
        Assert.Equal(["begin", "step2", "full:1.5", "end"], rx.calls);
    }

    [Fact]
    public void Event_without_receiver_warns_once_and_disabled_receivers_are_skipped()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("c");
        var loop = c.baseStateMachine.AddState("Loop", 0.5f, true);
        loop.AddEvent(0.5f, "Nobody");
        loop.AddEvent(0.25f, "OnFireEvent");
        var (a, rx) = Make(c);
        // The component still has an OnFireEvent method, but while it is disabled the event must
        // pass it by.
        rx.enabled = false;
        // Four loops of 0.5 seconds reach the missing handler again and again, yet one warning is
        // allowed.
        w.Seconds(2f);
        Assert.Empty(rx.calls);
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Nobody'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_receiver_that_changes_state_ends_the_old_states_events()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("c");
        c.baseStateMachine.AddState("Idle", 1f, true);
        var s = c.baseStateMachine.AddState("Burst", 1f, true);
        s.AddEvent(0.2f, "Retarget");
        // Due only 0.01 after Retarget and so within the same step, but by then Burst is no longer
        // playing and the rest of its events must be dropped.
        s.AddEvent(0.21f, "OnFireEvent");
        var (a, rx) = Make(c);
        rx.playOnFire = a;
        a.Play("Burst", 0, 0f);
        w.World.Step(0.5f); // both event times fall within the step
        Assert.Equal(["retarget"], rx.calls);
        Assert.Equal("Idle", State(a));
    }

    // ---- layers ----

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0.25f)]
    public void Layer_weight_is_clamped(float set, float expected)
    {
        using var w = new TestWorld();
        var (a, _) = Make(TwoLayers());
        Assert.Equal(2, a.layerCount);
        // The weight given in TwoLayers. It matters for the NaN case, where the call is ignored
        // and 0.25 stays.
        Assert.Equal(0.25f, a.GetLayerWeight(1));
        a.SetLayerWeight(1, set);
        Assert.Equal(expected, a.GetLayerWeight(1));
        Assert.Equal(expected, a.GetLayerPose(1).layerWeight);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 2)]
    [InlineData(1f, 2)]
    public void Layers_run_their_own_states_and_a_silent_layer_fires_no_events(float weight, int expectedCalls)
    {
        using var w = new TestWorld();
        var (a, rx) = Make(TwoLayers());
        a.SetLayerWeight(1, weight);
        a.SetBool("Smoke", true);
        // Smoke is entered at the start and its event is due about 0.5 and 1.5 seconds later,
        // which makes two calls; a third would come near 2.5.
        w.Seconds(2.1f);
        Assert.Equal("Walk", State(a, 0));
        // A layer of weight 0 still changes its state; it only keeps its events to itself.
        Assert.Equal("Smoke", State(a, 1));
        Assert.Equal(expectedCalls, rx.calls.Count);
        // An index past the last layer is reported in the log and does not throw.
        a.SetLayerWeight(5, 1f);
        Assert.Contains(w.Log.Lines, l => l.Message.Contains("layer 5 does not exist", StringComparison.Ordinal));
    }

    static AnimatorController TwoLayers()
    {
        var c = new AnimatorController("c");
        c.AddBool("Smoke");
        c.baseStateMachine.AddState("Walk", 1f, true);
        var upper = c.AddLayer("Upper", 0.25f).stateMachine;
        var rest = upper.AddState("Rest", 1f, true);
        var smoke = upper.AddState("Smoke", 1f, true);
        rest.AddTransition(smoke).When("Smoke");
        smoke.AddEvent(0.5f, "OnFireEvent");
        return c;
    }

    // ---- life ----

    [Fact]
    public void Disabled_animator_pauses_and_keeps_its_pending_trigger()
    {
        using var w = new TestWorld();
        var (a, _) = Make();
        w.Seconds(0.5f);
        // Saved for an exact comparison: a disabled animator must not move on even slightly in the
        // following second.
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        a.enabled = false;
        a.SetTrigger("Death");
        w.Seconds(1f);
        Assert.Equal("Idle", State(a));
        Assert.Equal(t, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.enabled = true;
        w.Frames(1);
        Assert.Equal("Death", State(a));
    }

    [Fact]
    public void Copies_share_the_controller_but_not_the_values()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("deer");
        var ta = template.AddComponent<Animator>();
        ta.runtimeAnimatorController = Deer();
        // Set on the template so that the copies can show it: settings are carried over and the
        // controller is shared, but parameter values belong to each animator.
        ta.speed = 2f;
        var one = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        var two = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Same(ta.runtimeAnimatorController, one.runtimeAnimatorController);
        Assert.Equal(2f, one.speed);
        one.SetInteger("State", 1);
        w.Frames(1);
        Assert.Equal("Walk", State(one));
        Assert.Equal("Idle", State(two));
        Assert.Equal(0, two.GetInteger("State"));
    }

    [Fact]
    public void Rebind_restores_defaults_and_states_added_later_are_picked_up()
    {
        using var w = new TestWorld();
        var c = Deer();
        var (a, _) = Make(c);
        a.SetInteger("State", 1);
        w.Frames(1);
        // The animator is already running on this controller. It has to pick up the new parameter
        // with its default of 5 while keeping State at 1.
        c.AddInt("Extra", 5);
        var rest = c.baseStateMachine.AddState("Rest", 1f);
        // Index 1 is Walk, the second state Deer adds and the one playing now. Since 5 is greater
        // than 4, the next frame goes to Rest.
        c.baseStateMachine.states[1].AddTransition(rest).When("Extra", Greater, 4);
        Assert.Equal(1, a.GetInteger("State"));
        Assert.Equal(5, a.GetInteger("Extra"));
        w.Frames(1);
        Assert.Equal("Rest", State(a));
        // Puts the parameters back to their defaults and the layer back to its first state,
        // without a frame in between.
        a.Rebind();
        Assert.Equal(0, a.GetInteger("State"));
        Assert.Equal("Idle", State(a));
    }

    [Fact]
    public void Controller_rejects_bad_definitions_with_a_message()
    {
        var c = new AnimatorController("c");
        c.AddInt("State");
        Assert.Throws<ArgumentException>(() => c.AddFloat("State"));
        var s = c.baseStateMachine.AddState("A");
        Assert.Throws<ArgumentException>(() => c.baseStateMachine.AddState("A"));
        // A state needs a length above zero, an event time is a fraction and cannot be 1.5, and a
        // fade cannot be negative. Bad values throw where the controller is built, not later
        // during play.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.baseStateMachine.AddState("B", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AddEvent(1.5f, "X"));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AddTransition(s).Fade(-1));
    }

    [Fact]
    public void Condition_on_an_unknown_parameter_never_fires()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("c");
        var a1 = c.baseStateMachine.AddState("A", 1f, true);
        var b1 = c.baseStateMachine.AddState("B", 1f, true);
        // Defining the transition does not throw. The condition counts as not met, and the log
        // names the parameter.
        a1.AddTransition(b1).When("Missing");
        var (a, _) = Make(c);
        w.Seconds(1f);
        Assert.Equal("A", State(a));
        Assert.Contains(w.Log.Lines, l => l.Message.Contains("unknown parameter 'Missing'", StringComparison.Ordinal));
    }

    [Fact]
    public void IK_pass_calls_the_owner_after_each_step()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("c");
        c.baseStateMachine.AddState("Idle", 1f, true);
        c.layers[0].iKPass = true;
        var go = new GameObject("man");
        var ik = go.AddComponent<IkProbe>();
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        w.Frames(3);
        // One call per frame with the index of the layer, and so three zeros for three frames.
        Assert.Equal([0, 0, 0], ik.layers);
        // Weights are limited to 1, so 2 is stored as 1.
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 2f);
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
    }

    public sealed class IkProbe : Behaviour
    {
        public List<int> layers = [];
        void OnAnimatorIK(int layer) => layers.Add(layer);
    }

    // ---- legacy clip player ----

    public static TheoryData<WrapMode, float, bool, float> Wraps => new()
    {
        // wrap, seconds stepped, still playing, last sampled clip time
        { WrapMode.Once, 0.5f, true, 0.5f },
        { WrapMode.Once, 1.2f, false, 1f },
        { WrapMode.Loop, 1.25f, true, 0.25f },
        { WrapMode.PingPong, 1.25f, true, 0.75f },
        { WrapMode.ClampForever, 3f, true, 1f },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Clip_player_plays_by_wrap_mode(WrapMode wrap, float seconds, bool playing, float sampled)
    {
        using var w = new TestWorld();
        // A value that sampling cannot give, so a clip that is not sampled at all fails the
        // comparison.
        float last = -1;
        var clip = new AnimationClip("Main", 1f, wrap, (_, t) => last = t);
        var go = new GameObject("rifle");
        var anim = go.AddComponent<Animation>();
        // Starting is left to the explicit Play call, whose result is checked as well.
        anim.playAutomatically = false;
        anim.AddClip(clip, "Main");
        Assert.True(anim.Play("Main"));
        w.World.Run(seconds, 0.05f);
        Assert.Equal(playing, anim.isPlaying);
        Assert.Equal(playing, anim.IsPlaying("Main"));
        // The clip is 1 second long: at 1.25 Loop wraps to 0.25, and PingPong runs back to 2 -
        // 1.25 = 0.75. Once samples its end at 1 before it stops.
        Assert.Equal(sampled, last, 3);
        // After a finished Once the clip's time is back at 0, although the last sampled pose was
        // the end.
        if (!playing) Assert.Equal(0f, anim["Main"]!.time);
    }

    [Fact]
    public void Clip_player_switches_stops_and_reports()
    {
        using var w = new TestWorld();
        var go = new GameObject("rifle");
        var anim = go.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("Main", 1f), "Main");
        anim.AddClip(new AnimationClip("Main (1)", 2f), "Main (1)");
        // Adding clips does not start them.
        Assert.False(anim.isPlaying);
        anim.Play("Main");
        w.Seconds(0.5f);
        anim.Play("Main"); // already playing: no rewind
        Assert.InRange(anim["Main"]!.normalizedTime, 0.49f, 0.52f);
        anim.Play("Main (1)");
        Assert.False(anim.IsPlaying("Main"));
        Assert.True(anim.IsPlaying("Main (1)"));
        anim["Main (1)"]!.speed = 2f;
        w.Seconds(0.5f);
        // Half a second at speed 2 is 1 second of clip time; the upper limit allows for an extra
        // frame.
        Assert.InRange(anim["Main (1)"]!.time, 0.99f, 1.04f);
        anim.Stop();
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim["Main (1)"]!.time);
        // An unknown clip makes Play return false and the indexer return null, with a warning
        // instead of an exception.
        Assert.False(anim.Play("Reload"));
        Assert.Null(anim["Reload"]);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Reload'", StringComparison.Ordinal));
    }

    [Fact]
    public void Clip_player_plays_its_default_clip_automatically_and_freezes_at_time_scale_zero()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("door");
        var anim = template.AddComponent<Animation>();
        anim.clip = new AnimationClip("Open", 1f, WrapMode.Loop);
        var copy = SceneObject.Instantiate(template).GetComponent<Animation>()!;
        // The copy is playing as soon as it is made, before any step and without a Play call.
        Assert.True(copy.IsPlaying("Open"));
        Time.timeScale = 0;
        w.Seconds(1f);
        Assert.Equal(0f, copy["Open"]!.time);
        // The time scale is still 0, so progress from here on can come only from unscaled time.
        copy.useUnscaledTime = true;
        w.Seconds(0.5f);
        Assert.InRange(copy["Open"]!.time, 0.49f, 0.52f);
    }

    [Fact]
    public void Clip_events_fire_by_clip_seconds()
    {
        using var w = new TestWorld();
        var go = new GameObject("rifle");
        var rx = go.AddComponent<Receiver>();
        var anim = go.AddComponent<Animation>();
        var clip = new AnimationClip("Main", 0.5f, WrapMode.Loop);
        // Clip events take seconds, unlike state events, which take a fraction. In a 0.5 second
        // loop this one is due at 0.1, 0.6 and 1.1, so 1.05 seconds sees two.
        clip.AddEvent(0.1f, "OnFireEvent");
        anim.clip = clip;
        anim.Play();
        w.Seconds(1.05f);
        Assert.Equal(2, rx.calls.Count);
    }

    // ---- curves ----

    public static TheoryData<string, float, float> CurvePoints => new()
    {
        { "linear", 0.5f, 5f },
        { "linear", -1f, 0f },
        { "linear", 3f, 10f },
        { "ease", 0.5f, 5f },
        { "ease", 0.25f, 1.5625f },
        { "ease", 0f, 0f },
        { "loop", 1.25f, 2.5f },
        { "loop", -0.25f, 7.5f },
        { "pingpong", 1.25f, 7.5f },
        { "step", 0.99f, 0f },
        { "step", 1f, 10f },
        { "smooth", 1f, 4f },
        { "smooth", 0.5f, 2f },
        { "made-linear", 1.5f, 2f },
        { "empty", 3f, 0f },
        { "single", 9f, 7f },
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void Curve_evaluates(string kind, float t, float expected)
    {
        // Tangents of 10 match the slope from 0 to 10, so the loop and pingpong curves are
        // straight lines. The ease curve follows 3t² - 2t³: at 0.25 that is 0.15625, times 10
        // gives 1.5625. An infinite out tangent holds the first value until the next key, an empty
        // curve gives 0, and a single key gives its value everywhere.
        AnimationCurve c = kind switch
        {
            "linear" => AnimationCurve.Linear(0, 0, 1, 10),
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 10),
            "loop" => new AnimationCurve(new Keyframe(0, 0, 0, 10), new Keyframe(1, 10, 10, 0)) { preWrapMode = WrapMode.Loop, postWrapMode = WrapMode.Loop },
            "pingpong" => new AnimationCurve(new Keyframe(0, 0, 0, 10), new Keyframe(1, 10, 10, 0)) { postWrapMode = WrapMode.PingPong },
            "step" => new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 10)),
            "smooth" => Smooth(),
            "made-linear" => MadeLinear(),
            "empty" => new AnimationCurve(),
            _ => new AnimationCurve(new Keyframe(2, 7)),
        };
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    static AnimationCurve Smooth()
    {
        var c = new AnimationCurve();
        c.AddKey(0, 0);
        c.AddKey(2, 0);
        // Added last but placed in the middle, so the neighbours of the key are known only after
        // sorting. The curve must pass through 4 at time 1.
        c.AddKey(1, 4);
        return c;
    }

    static AnimationCurve MadeLinear()
    {
        var c = new AnimationCurve();
        c.AddKey(0, 0);
        c.AddKey(1, 4);
        c.AddKey(2, 0);
        // Makes the segments straight, so at 1.5, halfway between 4 and 0, the curve gives 2.
        c.MakeLinear();
        return c;
    }

    [Fact]
    public void Curve_keys_stay_sorted_and_reject_duplicates()
    {
        var c = new AnimationCurve();
        Assert.Equal(0, c.AddKey(2, 1));
        // AddKey returns the place in time order, so the earlier key also gets 0 and pushes the
        // first one to 1.
        Assert.Equal(0, c.AddKey(1, 1));
        // A second key at the same time is refused with -1; nothing is added, as the length shows.
        Assert.Equal(-1, c.AddKey(2, 5));
        Assert.Equal(2, c.length);
        Assert.Equal(1f, c[0].time);
        // NaN has no place in a sorted order, so it is rejected with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddKey(new Keyframe(float.NaN, 0)));
    }
}
