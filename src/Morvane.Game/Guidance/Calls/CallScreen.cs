using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds the briefing call on its own canvas: the phone (caller, "Incoming..." then the call time, accept and
/// decline / hang up) and, once accepted, the conversation panel where the boss's and the agent's lines are typed,
/// with SKIP. Accepting starts both the call timer and the conversation.
/// </summary>
public sealed class CallScreen : Behaviour
{
    public const int SortingOrder = 55;
    /// <summary>The phone and the conversation are drawn at this size so the level stays playable behind them.</summary>
    public const float PhoneScale = 0.4f;
    /// <summary>The conversation reads at a larger size than the phone: its lines are the point of the call.</summary>
    public const float TalkScale = 0.55f;
    public const string DefaultConversation = "briefing1";
    /// <summary>An unanswered call stops ringing after this long: the level is already being played.</summary>
    public const float RingSeconds = 8f;
    /// <summary>After the agent's last line the call stays this long, for reading, then hangs up.</summary>
    public const float AfterTalkSeconds = 4f;
    /// <summary>Lines each speaker has at most in a conversation's string table.</summary>
    public const int MaxLines = 12;

    public PhoneManager phone = null!;
    public CallConversationControl conversation = null!;
    public GameObject? conversationPanel;
    public Button? skipButton;
    public Text? rejectLabel;

    bool answered;
    float ringing, afterTalk;

    /// <summary>The lines of a conversation from the string tables, in order, up to the first missing one.</summary>
    public static string[] Lines(string conversation, string speaker)
    {
        var lines = new List<string>();
        for (int i = 1; i <= MaxLines; i++)
        {
            var term = CallStrings.Line(conversation, speaker, i);
            TutorialStrings.EnsureLoaded();
            if (!Localization.TryGet(term, out var line)) break;
            lines.Add(line);
        }
        return [.. lines];
    }

    /// <summary>Rings with the conversation <paramref name="name"/>: its lines are loaded in the current language.</summary>
    public void Ring(string name)
    {
        conversation.bossDia = Lines(name, "boss");
        conversation.agentDia = Lines(name, "agent");
        conversation.bossDialogCount = conversation.agentDiaLogCount = 0;
        conversation.temp = 1;
        if (conversation.BossText != null) conversation.BossText.text = "";
        if (conversation.agentText != null) conversation.agentText.text = "";
        conversationPanel?.SetActive(false);
        skipButton?.gameObject.SetActive(false);
        if (rejectLabel != null) rejectLabel.text = CallStrings.Get(CallStrings.Reject);
        answered = false;
        ringing = afterTalk = 0f;
        phone.OnIncomingCall(name, CallStrings.Get(CallStrings.Boss));
    }

    void Accepted()
    {
        answered = true;
        conversationPanel?.SetActive(true);
        skipButton?.gameObject.SetActive(true);
        if (rejectLabel != null) rejectLabel.text = CallStrings.Get(CallStrings.HangUp);
        conversation.AcceptCall();
    }

    // The call rings over live play: it must never stay on screen through the level by itself.
    protected override void Update()
    {
        if (phone == null || !phone.InCall) return;
        float dt = Time.deltaTime;
        if (!answered)
        {
            ringing += dt;
            if (ringing >= RingSeconds) phone.OnReject();
        }
        else if (conversation != null && conversation.Complete)
        {
            afterTalk += dt;
            if (afterTalk >= AfterTalkSeconds) phone.OnReject();
        }
    }

    /// <summary>SKIP: every line shown at once, and the call ends.</summary>
    public void OnSkip()
    {
        conversation.Skip();
        phone.OnReject();
    }

    public static CallScreen Build(Transform? parent = null)
    {
        var canvas = Canvas.Create("CallCanvas", SortingOrder, parent);
        var root = HudArt.Rect("MobileUi", canvas.transform);
        root.Stretch();
        // No veil: the call rings over live play, so it must neither darken the level nor swallow presses
        // meant for the HUD; only the phone's and the conversation's own panels catch the pointer.

        var screen = canvas.gameObject.AddComponent<CallScreen>();

        // The phone, small in the sky band top right, between the level's title and the zoom read-out: clear of
        // the crosshair, the target marker and every HUD button (the side-step pair sits bottom left).
        var phoneCard = HudArt.Panel(root, "Phone", HudArt.PanelSolid, 36f);
        phoneCard.rectTransform.Place(new Vector2(1f, 1f), new Vector2(340f, 560f), new Vector2(-140f, -8f), new Vector2(1f, 1f));
        phoneCard.rectTransform.localScale = new Vector3(PhoneScale, PhoneScale, 1f);
        phoneCard.outlineColor = HudArt.Amber.WithAlpha(0.6f);
        phoneCard.outlineWidth = 3f;
        var avatar = HudArt.Panel(phoneCard.transform, "Avatar", HudArt.Amber.WithAlpha(0.18f), 60f);
        avatar.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2(0f, -70f), new Vector2(0.5f, 1f));
        avatar.outlineColor = HudArt.Amber;
        avatar.outlineWidth = 3f;
        var ic = HudArt.IconImage(avatar.transform, "Target", 64f, HudArt.Amber).rectTransform;
        ic.Place(new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), Vector2.Zero);
        var caller = HudArt.Label(phoneCard.transform, "CallerName", "", 30, HudArt.Glyph, bold: true);
        caller.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300f, 44f), new Vector2(0f, -212f), new Vector2(0.5f, 1f));
        var dynamic = HudArt.Label(phoneCard.transform, "CallState", "", 22, HudArt.Amber);
        dynamic.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300f, 34f), new Vector2(0f, -260f), new Vector2(0.5f, 1f));

        var accept = HudArt.WideButton(phoneCard.transform, "AcceptButton", CallStrings.Get(CallStrings.Accept), "Play", new Vector2(260f, 64f), primary: true);
        HudArt.Place(accept.rectTransform, new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(0f, 118f), new Vector2(0.5f, 0f));
        var reject = HudArt.WideButton(phoneCard.transform, "RejectButton", CallStrings.Get(CallStrings.Reject), "Close", new Vector2(260f, 64f), primary: false);
        HudArt.Place(reject.rectTransform, new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(0f, 36f), new Vector2(0.5f, 0f));
        screen.rejectLabel = reject.GetComponentInChildren<Text>();

        // The conversation, left of the phone, with SKIP under it (the zoom hint would hide it under the phone).
        var talk = HudArt.Rect("Conversation", root);
        talk.Place(new Vector2(1f, 1f), new Vector2(560f, 560f), new Vector2(-140f - 340f * PhoneScale - 12f, -8f), new Vector2(1f, 1f));
        talk.localScale = new Vector3(TalkScale, TalkScale, 1f);
        var boss = Bubble(talk, "BossLine", CallStrings.Get(CallStrings.Boss), new Vector2(0f, 1f), new Vector2(0f, 0f), HudArt.Amber);
        var agent = Bubble(talk, "AgentLine", CallStrings.Get(CallStrings.Agent), new Vector2(0f, 0f), new Vector2(60f, 0f), ArtPalette.CoolLight);
        var skip = HudArt.WideButton(root, "SkipButton", CallStrings.Get(CallStrings.Skip), "MoveRight", new Vector2(180f, 56f), primary: false);
        HudArt.Place(skip.rectTransform, new Vector2(1f, 1f), new Vector2(180f, 56f), new Vector2(-140f - 340f * PhoneScale - 12f, -8f - 560f * TalkScale - 6f), new Vector2(1f, 1f));
        skip.rectTransform.localScale = new Vector3(0.7f, 0.7f, 1f);
        skip.onClick.AddListener(screen.OnSkip, nameof(OnSkip));

        // The phone wires its own buttons when it wakes: set its fields before it does.
        root.gameObject.SetActive(false);
        var phone = root.gameObject.AddComponent<PhoneManager>();
        phone.callerNameLbl = caller;
        phone.dynamicLbl = dynamic;
        phone.acceptCallBtn = accept;
        phone.rejectCallBtn = reject;
        phone.mobileUi = root.gameObject;
        var conversation = root.gameObject.AddComponent<CallConversationControl>();
        conversation.BossText = boss;
        conversation.agentText = agent;
        conversation.callingButtonsBoss = accept.gameObject;
        screen.phone = phone;
        screen.conversation = conversation;
        screen.conversationPanel = talk.gameObject;
        screen.skipButton = skip;
        root.gameObject.SetActive(true);
        root.gameObject.SetActive(false);
        accept.onClick.AddListener(screen.Accepted, nameof(Accepted));
        return screen;
    }

    static Text Bubble(RectTransform parent, string name, string speaker, Vector2 anchor, Vector2 offset, Color accent)
    {
        var b = HudArt.Panel(parent, name, HudArt.PanelColor, 22f);
        b.rectTransform.Place(anchor, new Vector2(500f, 210f), offset + new Vector2(0f, anchor.Y > 0.5f ? -20f : 20f), anchor);
        b.outlineColor = accent.WithAlpha(0.8f);
        b.outlineWidth = 2f;
        var who = HudArt.Label(b.transform, "Speaker", speaker, 18, accent, TextAnchor.UpperLeft, bold: true);
        who.rectTransform.Stretch(22f, 22f, 14f, 160f);
        var line = HudArt.Label(b.transform, "Line", "", 22, HudArt.Glyph, TextAnchor.UpperLeft);
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        line.rectTransform.Stretch(22f, 22f, 50f, 16f);
        return line;
    }
}

/// <summary>
/// Rings a story level's briefing call once play begins (after the briefing and the fly-over, so the player sees
/// it ring), when the level has one: the only call today is POACHER WAR's opening, the poacher gang at the ranger
/// post, so every other level stays quiet rather than hearing that briefing again.
/// </summary>
public sealed class BriefingCallBinding : Behaviour
{
    public const int HuntingMission = 0;
    /// <summary>The mission and level the default conversation briefs (the first story mission's first level).</summary>
    public const int BriefedMission = 1, BriefedLevel = 0;
    public CallScreen? screen;

    bool rung;

    public static bool IsStoryMission(int mission) => mission != HuntingMission && mission != StatsManager.ChampionshipMission;

    /// <summary>The conversation of a story mission's level, or null when the level has no call.</summary>
    public static string? ConversationFor(int mission, int level)
        => mission == BriefedMission && level == BriefedLevel ? CallScreen.DefaultConversation : null;

    protected override void Update()
    {
        var hub = GameController.Instance;
        var hud = hub.GS_Controller;
        bool ended = hud != null && (hud.IsEnd || hud.isLevelComplete || hud.isLevelFailed);
        if (!rung && hub.isMissionStart && !ended)
        {
            rung = true;
            RingForLevel();
        }
        HangUpAtEnd(ended);
    }

    void RingForLevel()
    {
        var stats = StatsManager.Instance;
        int mission = stats?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        if (!IsStoryMission(mission)) return;
        var conversation = ConversationFor(mission, stats?.CurrentLevelNo ?? 0);
        if (conversation == null) return;
        screen ??= CallScreen.Build();
        screen.Ring(conversation);
    }

    /// <summary>The call never outlives the level: once it is won or lost the end panel has the screen.</summary>
    public void HangUpAtEnd(bool levelEnded)
    {
        if (levelEnded && screen != null && screen.phone.InCall) screen.phone.OnReject();
    }
}
