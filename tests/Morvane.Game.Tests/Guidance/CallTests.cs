/*
 * Drives the phone call with taps and simulated time and checks what the phone and the
 * conversation show. The nested Call owns a fresh world and call screen and counts PhoneManager's
 * start and end events. A typical test rings, steps a frame, taps AcceptButton and waits while
 * boss and agent lines are typed in turn; the call then ends by a tap, by the end of the level or
 * by itself. The remaining tests cover BriefingCallBinding, which decides which mission and level
 * ring and hangs up when the level is over.
 */
using Morvane.Engine;

namespace Morvane.Tests.Guidance;

/// <summary>The briefing call: ringing, accepting, the call time, the typed conversation, skip and hang-up.</summary>
public class CallTests
{
    sealed class Call : IDisposable
    {
        public GameTestWorld T { get; } = new();
        public CallScreen Screen { get; }
        public int Started, Ended;

        public Call()
        {
            // The world already exists here, because property initialisers run before the
            // constructor body; the screen's objects are created in it.
            Screen = CallScreen.Build();
            PhoneManager.StartCall += OnStart;
            PhoneManager.EndCall += OnEnd;
        }

        void OnStart() => Started++;
        void OnEnd() => Ended++;

        /// <summary>
        /// Presses a control as a player would, through the UI lookup. A missing or untappable
        /// control fails the test here, and the two frames let the press take effect before the
        /// caller checks anything.
        /// </summary>
        public void Tap(string name)
        {
            var go = UiQuery.FindByName(name);
            Assert.NotNull(go);
            Assert.True(UiQuery.Tap(go), name + " is not tappable");
            T.Frames(2);
        }

        public void Dispose()
        {
            // The events are static, so handlers left attached would go on counting calls from
            // later tests. They come off before the world is torn down, so nothing raised during
            // the teardown is counted.
            PhoneManager.StartCall -= OnStart;
            PhoneManager.EndCall -= OnEnd;
            T.Dispose();
        }
    }

    /// <summary>
    /// Expected texts are looked up in the same string table as the shown ones, so rewording a line
    /// does not break the tests.
    /// </summary>
    static string Term(string term) => CallStrings.Get(term);

    [Fact]
    public void A_story_call_rings_with_the_boss_and_is_then_typed_boss_first_in_turns()
    {
        using var c = new Call();
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Frames(1);
        var phone = c.Screen.phone;
        Assert.Same(phone, PhoneManager.SharedInstance);
        Assert.True(phone.InCall);
        Assert.Equal(1, c.Started);
        Assert.Equal(Term(CallStrings.Boss), phone.callerNameLbl!.text);
        Assert.Equal(Term(CallStrings.Incoming), phone.dynamicLbl!.text);
        Assert.Equal(CallScreen.DefaultConversation, phone.currentConversation);

        c.Tap("AcceptButton");
        var talk = c.Screen.conversation;
        Assert.Equal(CallConversationControl.BossTrigger, talk.LastTrigger);
        string boss1 = Term(CallStrings.Line(CallScreen.DefaultConversation, "boss", 1));
        string agent1 = Term(CallStrings.Line(CallScreen.DefaultConversation, "agent", 1));

        // One second of silence, then the boss's line letter by letter.
        c.T.Seconds(1.05f + talk.typingSpeed * 5.5f);
        Assert.True(talk.BossText!.text.Length is > 0 and < 12, talk.BossText.text);
        // Whatever has been typed so far must be the beginning of the full line.
        Assert.StartsWith(talk.BossText.text, boss1, StringComparison.Ordinal);
        Assert.True(c.T.RunUntil(() => talk.LastTrigger == CallConversationControl.AgentTrigger, 10f));
        Assert.Equal(boss1, talk.BossText.text);
        Assert.True(c.T.RunUntil(() => talk.agentText!.text == agent1, 10f));
        // The boss speaks first, so the boss count reaches 2 while the agent has had only one
        // line.
        Assert.True(c.T.RunUntil(() => talk.bossDialogCount == 2, 5f));
        Assert.Equal(1, talk.agentDiaLogCount);

        // The accept button goes after a second; the timer runs.
        Assert.False(phone.acceptCallBtn!.gameObject.activeSelf);
        Assert.Matches(@"^\d\d: \d\d$", phone.dynamicLbl.text);

        Assert.True(c.T.RunUntil(() => talk.Complete, 30f));
        Assert.Equal(talk.bossDia.Length, talk.bossDialogCount);
        Assert.Equal(talk.agentDia[^1], talk.agentText!.text);
        // Finishing the last line does not end the call at once, so the reject tap that follows is
        // what raises the single end event.
        Assert.Equal(0, c.Ended);
        c.Tap("RejectButton");
        Assert.False(phone.InCall);
        Assert.Equal(1, c.Ended);
    }

    [Fact]
    public void Skip_shows_the_last_lines_at_once_and_ends_the_call()
    {
        using var c = new Call();
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Frames(1);
        c.Tap("AcceptButton");
        // Just past the opening second of silence, so the skip arrives while the first boss line
        // is being typed and the typing still has to be stopped.
        c.T.Seconds(1.2f);
        c.Tap("SkipButton");
        var talk = c.Screen.conversation;
        Assert.True(talk.Complete);
        Assert.Equal(talk.bossDia[^1], talk.BossText!.text);
        Assert.Equal(talk.agentDia[^1], talk.agentText!.text);
        Assert.False(c.Screen.phone.InCall);
        Assert.Equal(1, c.Ended);
        // Nothing types on after the skip.
        c.T.Seconds(3f);
        Assert.Equal(talk.agentDia[^1], talk.agentText.text);
    }

    [Fact]
    public void An_empty_line_types_nothing_and_hands_on_after_its_pause()
    {
        using var c = new Call();
        var talk = c.Screen.conversation;
        // This test starts the conversation without ringing, so the phone's UI has to be switched
        // on by hand.
        c.Screen.phone.mobileUi!.SetActive(true);
        talk.bossDia = ["", "Second"];
        talk.agentDia = ["Reply", "Bye"];
        talk.typingSpeed = 0.01f;
        talk.AcceptCall();
        // The empty line uses no typing time, so after about a second of pause the turn has
        // already passed to the agent.
        c.T.Seconds(1.1f);
        Assert.Equal("", talk.BossText!.text);
        Assert.Equal(CallConversationControl.AgentTrigger, talk.LastTrigger);
        Assert.True(c.T.RunUntil(() => talk.Complete, 10f));
        Assert.Equal("Second", talk.BossText.text);
        Assert.Equal("Bye", talk.agentText!.text);
    }

    /// <summary>
    /// Fractions are dropped, not rounded, so 59.6 still reads 59. 125.4 gives 2 minutes and 5
    /// seconds, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00: 00")]
    [InlineData(59.6f, "00: 59")]
    [InlineData(60f, "01: 00")]
    [InlineData(125.4f, "02: 05")]
    [InlineData(-3f, "00: 00")]
    public void The_call_time_counts_whole_seconds(float seconds, string shown)
    {
        Assert.Equal(shown, PhoneManager.Clock(seconds, out _, out _));
    }

    [Fact]
    public void A_second_call_after_a_rejected_one_starts_its_timer_from_zero()
    {
        using var c = new Call();
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Frames(1);
        c.Tap("AcceptButton");
        c.T.Seconds(4f);
        // Makes sure that the first call's timer really ran; otherwise finding zero after the
        // second ring would prove nothing.
        Assert.True(c.Screen.phone.conversationTime > 2f);
        c.Tap("RejectButton");
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Frames(1);
        Assert.Equal(0f, c.Screen.phone.conversationTime);
        Assert.Equal(Term(CallStrings.Incoming), c.Screen.phone.dynamicLbl!.text);
        Assert.Equal(2, c.Started);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("French")]
    [InlineData("Spanish")]
    public void Every_shipped_language_has_the_whole_briefing(string language)
    {
        using var c = new Call();
        Localization.SetLanguage(language);
        // Read after the language switch, because the lines come back in the current language.
        var boss = CallScreen.Lines(CallScreen.DefaultConversation, "boss");
        var agent = CallScreen.Lines(CallScreen.DefaultConversation, "agent");
        Assert.Equal(3, boss.Length);
        Assert.Equal(boss.Length, agent.Length);
        Assert.Equal(Localization.CurrentLanguage, language);
        if (language != "English")
        {
            Localization.SetLanguage("English");
            // A translation that merely repeats the English first line fails here. English is left
            // out, as it would be compared with itself.
            Assert.NotEqual(CallScreen.Lines(CallScreen.DefaultConversation, "boss")[0], boss[0]);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(StatsManager.ChampionshipMission, false)]
    public void Only_a_story_mission_start_rings_the_briefing(int mission, bool rings)
    {
        Assert.Equal(rings, BriefingCallBinding.IsStoryMission(mission));
    }

    /// <summary>
    /// Walks up the parents, with the root itself counting as a match. A null object gives false,
    /// so a press that hits nothing counts as not caught by the call.
    /// </summary>
    static bool IsUnder(GameObject? go, Transform root)
    {
        for (var t = go?.transform; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    // The call rings over live play: presses away from the phone reach the level's HUD, not the call.
    [Theory]
    [InlineData(640f, 360f)]     // the crosshair
    [InlineData(1160f, 600f)]    // the fire button's corner
    [InlineData(60f, 300f)]      // the medikit's side
    [InlineData(300f, 40f)]      // the level's title
    [InlineData(100f, 640f)]     // the side-step buttons
    public void A_ringing_call_catches_presses_only_on_its_phone(float x, float y)
    {
        using var c = new Call();
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Frames(2);
        var ui = UiSystem.Current;
        var accept = UiQuery.FindByName("AcceptButton")!;
        // Without this check the test would also pass for a call that catches no presses at all.
        Assert.True(IsUnder(ui.RaycastTop(UiQuery.TapPoint(accept)!.Value), c.Screen.transform), "the phone's own button must still take presses");
        var point = new System.Numerics.Vector2(x, y);
        Assert.False(IsUnder(ui.RaycastTop(point), c.Screen.transform));
        c.Tap("AcceptButton");
        Assert.False(IsUnder(ui.RaycastTop(point), c.Screen.transform), "the conversation must not catch it either");
    }

    /// <summary>
    /// Only the ended flag decides: a ringing call and an answered one are both hung up when the
    /// level is over, and both carry on when it is not.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void The_briefing_call_hangs_up_when_the_level_ends(bool ended, bool accepted, bool stillInCall)
    {
        using var c = new Call();
        var binding = new GameObject("Binding").AddComponent<BriefingCallBinding>();
        // Connected by hand, since the binding is created alone here and not with a level.
        binding.screen = c.Screen;
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Frames(1);
        if (accepted) c.Tap("AcceptButton");
        binding.HangUpAtEnd(ended);
        c.T.Frames(1);
        Assert.Equal(stillInCall, c.Screen.phone.InCall);
        Assert.Equal(stillInCall ? 0 : 1, c.Ended);
    }

    // Rung over live play, the call must go by itself: unanswered after its ring, answered a moment after the last line.
    [Theory]
    [InlineData(false, CallScreen.RingSeconds - 2f, true)]
    [InlineData(false, CallScreen.RingSeconds + 0.5f, false)]
    [InlineData(true, CallScreen.RingSeconds + 0.5f, true)]   // answered: the talk outlasts the ring
    [InlineData(true, 40f, false)]                            // every line typed, then it hangs up
    public void The_briefing_call_hangs_up_by_itself(bool accept, float seconds, bool stillInCall)
    {
        using var c = new Call();
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Frames(1);
        if (accept) c.Tap("AcceptButton");
        // The first two rows bracket the ring time, two seconds before it and half a second after.
        // The time counts from the first ringing frame or, when accepted, from the tap.
        c.T.Seconds(seconds);
        Assert.Equal(stillInCall, c.Screen.phone.InCall);
        Assert.Equal(stillInCall ? 0 : 1, c.Ended);
    }

    /// <summary>
    /// The first call uses up its whole ring time. If that time carried over, the second call would
    /// hang up almost at once instead of still ringing two seconds before its limit.
    /// </summary>
    [Fact]
    public void A_call_rung_again_after_hanging_up_by_itself_rings_its_full_time()
    {
        using var c = new Call();
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Seconds(CallScreen.RingSeconds + 0.5f);
        Assert.False(c.Screen.phone.InCall);
        c.Screen.Ring(CallScreen.DefaultConversation);
        c.T.Seconds(CallScreen.RingSeconds - 2f);
        Assert.True(c.Screen.phone.InCall);
    }

    // The one briefing speaks of the poacher gang at the ranger post: no other level hears it.
    [Theory]
    [InlineData(1, 0, CallScreen.DefaultConversation)]
    [InlineData(1, 4, null)]
    [InlineData(2, 0, null)]
    [InlineData(2, 3, null)]
    public void Only_the_level_the_briefing_speaks_of_rings_it(int mission, int level, string? conversation)
    {
        // Null means that there is nothing to ring. Mission 2 passes the story mission check above
        // and still has no conversation, and in mission 1 level 0 has one while level 4 does not.
        Assert.Equal(conversation, BriefingCallBinding.ConversationFor(mission, level));
    }
}
