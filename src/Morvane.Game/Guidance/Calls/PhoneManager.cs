using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The incoming-call screen: the caller's name, "Incoming..." while it rings, then the running call time; accept
/// and reject (reject also hangs up). <see cref="StartCall"/> and <see cref="EndCall"/> announce a call coming in and
/// ending. One phone per loaded scene (<see cref="SharedInstance"/>).
/// </summary>
public sealed class PhoneManager : Behaviour
{
    public Text? callerNameLbl, dynamicLbl;
    public Button? acceptCallBtn, rejectCallBtn;
    public GameObject? mobileUi;
    public string currentConversation = "";
    public float conversationTime;
    public int minute, second;

    static readonly StaticSlot<PhoneManager?> shared = new();
    static readonly StaticSlot<Action?> startCall = new();
    static readonly StaticSlot<Action?> endCall = new();
    Coroutine? callTime;

    public static PhoneManager? SharedInstance => SceneObject.IsAlive(shared.Value) ? shared.Value : null;
    public static event Action? StartCall { add => startCall.Value += value; remove => startCall.Value -= value; }
    public static event Action? EndCall { add => endCall.Value += value; remove => endCall.Value -= value; }

    /// <summary>The call is ringing or talking.</summary>
    public bool InCall => mobileUi != null && mobileUi.activeSelf;

    protected override void Awake()
    {
        shared.Value = this;
        if (acceptCallBtn != null)
        {
            acceptCallBtn.onClick.RemoveAllListeners();
            acceptCallBtn.onClick.AddListener(OnAccept, nameof(OnAccept));
        }
        if (rejectCallBtn != null)
        {
            rejectCallBtn.onClick.RemoveAllListeners();
            rejectCallBtn.onClick.AddListener(OnReject, nameof(OnReject));
        }
    }

    public void OnIncomingCall(string conversationName, string callerName)
    {
        ResetValues();
        if (callerNameLbl != null) callerNameLbl.text = callerName;
        if (dynamicLbl != null) dynamicLbl.text = CallStrings.Get(CallStrings.Incoming);
        currentConversation = conversationName;
        acceptCallBtn?.gameObject.SetActive(true);
        mobileUi?.SetActive(true);
        startCall.Value?.Invoke();
    }

    public void ResetValues()
    {
        conversationTime = 0f;
        minute = second = 0;
        currentConversation = "";
        if (callerNameLbl != null) callerNameLbl.text = "";
        if (dynamicLbl != null) dynamicLbl.text = "";
    }

    public void OnAccept()
    {
        if (callTime != null) StopCoroutine(callTime);
        callTime = StartCoroutine(CallTime());
    }

    public void OnReject()
    {
        mobileUi?.SetActive(false);
        if (callTime != null) { StopCoroutine(callTime); callTime = null; }
        endCall.Value?.Invoke();
    }

    IEnumerator CallTime()
    {
        yield return new WaitForSeconds(1f);
        acceptCallBtn?.gameObject.SetActive(false);
        while (true)
        {
            conversationTime += Time.deltaTime;
            if (dynamicLbl != null) dynamicLbl.text = Clock(conversationTime, out minute, out second);
            yield return null;
        }
    }

    /// <summary>
    /// The call time as "mm: ss". Whole seconds are counted down, never rounded up, so the display never reads
    /// "00: 60" in the last half second of a minute.
    /// </summary>
    public static string Clock(float seconds, out int minutes, out int secs)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        minutes = whole / 60;
        secs = whole % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}: {1:00}", minutes, secs);
    }
}

/// <summary>
/// The typed two-speaker conversation of a call: after the call button it types the boss's first line letter by
/// letter, then the agent's, alternating, and stops after the agent's last line. <see cref="Skip"/> shows every line
/// at once.
/// </summary>
public sealed class CallConversationControl : Behaviour
{
    public const string BossTrigger = "newcall", AgentTrigger = "IsConvComplete_Agent";

    public string[] bossDia = [], agentDia = [];
    public Text? BossText, agentText;
    public GameObject? callingButtonsBoss, callingButtonAgent;
    public float typingSpeed = 0.03f;
    public int numberOfConversationer = 2;
    public int temp = 1;
    public int bossDialogCount, agentDiaLogCount;
    public bool isAcceptCall;
    public Text? text;
    public string MyString = "";

    Coroutine? typing;

    /// <summary>The trigger fired for the line being typed ("newcall" for the boss, "IsConvComplete_Agent" for the agent).</summary>
    public string LastTrigger { get; private set; } = "";
    /// <summary>Every line has been typed.</summary>
    public bool Complete => agentDiaLogCount >= agentDia.Length && typing == null && !isAcceptCall;
    public bool Typing => typing != null;

    /// <summary>The call button: the conversation starts.</summary>
    public void AcceptCall()
    {
        isAcceptCall = true;
        callingButtonsBoss?.SetActive(false);
        callingButtonAgent?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!isAcceptCall) return;
        isAcceptCall = false;
        if (temp > numberOfConversationer) temp = 1;
        if (agentDiaLogCount >= agentDia.Length) return;
        if (temp == 1)
        {
            LastTrigger = BossTrigger;
            MyString = bossDialogCount < bossDia.Length ? bossDia[bossDialogCount] : "";
            text = BossText;
            bossDialogCount++;
        }
        else
        {
            LastTrigger = AgentTrigger;
            MyString = agentDia[agentDiaLogCount];
            text = agentText;
            agentDiaLogCount++;
        }
        typing = StartCoroutine(AutoType(typingSpeed));
        temp++;
    }

    IEnumerator AutoType(float speed)
    {
        yield return new WaitForSeconds(1f);
        var label = text;
        if (label != null) label.text = "";
        foreach (char ch in MyString)
        {
            if (label != null) label.text += ch;
            yield return new WaitForSeconds(speed);
        }
        typing = null;
        isAcceptCall = true;
    }

    /// <summary>Types out at once: each speaker's label shows their last line and the conversation is over.</summary>
    public void Skip()
    {
        if (typing != null) { StopCoroutine(typing); typing = null; }
        isAcceptCall = false;
        bossDialogCount = bossDia.Length;
        agentDiaLogCount = agentDia.Length;
        if (BossText != null && bossDia.Length > 0) BossText.text = bossDia[^1];
        if (agentText != null && agentDia.Length > 0) agentText.text = agentDia[^1];
    }
}

/// <summary>Shows the opened message icon once the stored "IsOpen" progress reaches <see cref="value"/>.</summary>
public sealed class IsMessageOpenControl : Behaviour
{
    public const string IsOpenKey = "IsOpen";
    public int value;
    public GameObject? messageIcon, messageIconOpen;

    protected override void Start()
    {
        if (!Prefs.HasKey(IsOpenKey) || Prefs.GetInt(IsOpenKey) < value) return;
        messageIcon?.SetActive(false);
        messageIconOpen?.SetActive(true);
    }
}
