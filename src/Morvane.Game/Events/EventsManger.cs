using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>Which rule judges an event quest. Stored nowhere; the values follow the page's order.</summary>
public enum EventIndex
{
    Event1 = 0,
    Event2 = 1,
    Event3 = 2,
    Event4 = 3,
    Event5 = 4,
    Event6 = 5,
    Event7 = 6,
    Event8 = 7,
    Event9 = 8,
    Event10 = 9,
    Event11 = 10,
    Event12 = 11,
}

/// <summary>One quest of the events page: the stored counter it reads and the count that completes it.</summary>
public sealed record EventQuest(EventIndex Index, string CounterKey, int Goal)
{
    /// <summary>The quest's name and task in the string tables.</summary>
    public string NameTerm => "events.quest." + ((int)Index + 1).ToString(CultureInfo.InvariantCulture);
    public string TaskTerm => NameTerm + ".task";
}

/// <summary>A quest as judged now: progress is the counter held between 0 and the goal.</summary>
public readonly record struct EventQuestState(EventQuest Quest, int Progress, bool IsCompleted)
{
    public float Fill => Quest.Goal <= 0 ? 0f : Progress / (float)Quest.Goal;
}

/// <summary>
/// The event quests and their 24-hour countdown, judged entirely from the counters the hunting code stores, so
/// nothing here can drift from the record. Also the action-camera notice hub the civilians listen to.
/// </summary>
public sealed class EventsManger : Behaviour
{
    public const string OnceClaimKey = "once_claim";
    public const string TimerStartKey = "TimerStart";
    public const string StartTimeKey = "StartTime";
    public const int LevelRequired = 2;
    public const int ClaimGold = 5;

    /// <summary>Steps of the gold and bullet-skin hint kept under "gold_tutorial".</summary>
    public const int HintClaimOffered = 0, HintGoldClaimed = 1, HintSkinShown = 2, HintDone = 3;

    /// <summary>
    /// The twelve quests. A quest is complete while its counter has reached the goal; counters only grow, so a
    /// quest once complete stays complete (a count that passes the goal never reopens it).
    /// </summary>
    public static readonly IReadOnlyList<EventQuest> Quests =
    [
        new(EventIndex.Event1, PlayerProfile.LevelKey, LevelRequired),
        new(EventIndex.Event2, AnimalAI.HuntCardKey, 1),
        new(EventIndex.Event3, UpgradeCard.UpgradeCountKey, 1),
        new(EventIndex.Event4, AnimalAI.CommonKillsKey, 5),
        new(EventIndex.Event5, UpgradeCard.UpgradeCountKey, 2),
        new(EventIndex.Event6, PackManager.EpicWonKey, 1),
        new(EventIndex.Event7, UpgradeCard.EpicUpgradeKey, 1),
        new(EventIndex.Event8, AnimalAI.EpicKillsKey, 1),
        new(EventIndex.Event9, UpgradeCard.UpgradeCountKey, 3),
        new(EventIndex.Event10, PackManager.EpicWonKey, 1),
        new(EventIndex.Event11, UpgradeCard.EpicUpgradeKey, 1),
        new(EventIndex.Event12, AnimalAI.EpicKillsKey, 2),
    ];

    // ---- quests ----

    /// <summary>The hunting level; "Current_Level" (written by the main page) counts too, whichever is higher.</summary>
    public static int PlayerLevel => Math.Max(Prefs.GetInt(PlayerProfile.LevelKey, 1), Prefs.GetInt(MainMenuController.CurrentLevelKey));

    public static bool IsUnlocked => PlayerLevel >= LevelRequired;

    public static EventQuestState Judge(EventQuest q)
    {
        int count = q.CounterKey == PlayerProfile.LevelKey ? PlayerLevel : Prefs.GetInt(q.CounterKey);
        int progress = Math.Clamp(count, 0, q.Goal);
        return new EventQuestState(q, progress, progress >= q.Goal);
    }

    public static List<EventQuestState> JudgeAll() => [.. Quests.Select(Judge)];

    // ---- the gold and bullet-skin hint ----

    public static int HintStep => Prefs.GetInt(MainMenuController.GoldTutorialKey);

    /// <summary>The claim is offered until the gold is taken, once the first quest is complete.</summary>
    public static bool ClaimOffered => HintStep == HintClaimOffered && Judge(Quests[0]).IsCompleted;

    /// <summary>Records that the claim was put in front of the player.</summary>
    public static void MarkClaimShown()
    {
        if (ClaimOffered && Prefs.GetInt(OnceClaimKey) == 0) Prefs.SetInt(OnceClaimKey, 1);
    }

    /// <summary>Pays the gold once; a second press, or one before the first quest is done, pays nothing.</summary>
    public static bool Claim()
    {
        if (!ClaimOffered) return false;
        Prefs.SetInt(MainMenuController.GoldTutorialKey, HintGoldClaimed);
        if (PlayerProfileManager.instance is { } p) p.UpdateGold(ClaimGold);
        else Prefs.SetInt(PlayerProfile.GoldKey, PriceRules.AddSaturated(Prefs.GetInt(PlayerProfile.GoldKey), ClaimGold));
        Log.Info("Events: first quest reward claimed, +" + ClaimGold.ToString(CultureInfo.InvariantCulture) + " gold.");
        return true;
    }

    /// <summary>Leaving the page after the claim moves the hint on to the bullet skins; true when it did.</summary>
    public static bool OnPageLeft()
    {
        if (HintStep != HintGoldClaimed) return false;
        Log.Debug("here disable");
        Prefs.SetInt(MainMenuController.GoldTutorialKey, HintSkinShown);
        return true;
    }

    // ---- the countdown ----

    public static bool TimerRunning => Prefs.GetInt(TimerStartKey) == 1;

    /// <summary>
    /// Starts the 24-hour countdown. A running one is left alone: the start time is shared with the points
    /// championship, and a second press must not restart that.
    /// </summary>
    public static bool StartTimer()
    {
        if (TimerRunning) return false;
        Prefs.SetInt(TimerStartKey, 1);
        StoredDate.Write(StartTimeKey, StoredDate.Now);
        return true;
    }

    /// <summary>Time since the countdown started; a clock set back before the start reads as just started.</summary>
    public static TimeSpan? Elapsed()
    {
        if (!TimerRunning) return null;
        var now = StoredDate.Now;
        var text = Prefs.GetString(StartTimeKey, "");
        if (!StoredDate.TryParse(text, out var start))
        {
            // Repaired once here rather than read as "now" on every frame.
            Log.Warning($"Stored date \"{StartTimeKey}\" could not be read (\"{text}\"); the countdown starts again.");
            StoredDate.Write(StartTimeKey, now);
            start = now;
        }
        var e = now - start;
        return e < TimeSpan.Zero ? TimeSpan.Zero : e;
    }

    /// <summary>The countdown as hh:mm:ss; it runs through each day from 23:59:59 and starts over.</summary>
    public static string CountdownText(TimeSpan elapsed)
    {
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        return Two(23 - elapsed.Hours) + ":" + Two(59 - elapsed.Minutes) + ":" + Two(59 - elapsed.Seconds);
    }

    static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);

    // ---- action-camera notices ----

    static readonly StaticSlot<EventsManger?> shared = new();
    static readonly StaticSlot<Action?> startActionCamera = new();
    static readonly StaticSlot<Action?> endActionCamera = new();

    public static EventsManger? SharedInstance => shared.Value is { IsDestroyed: false } s ? s : null;

    public static event Action? StartActionCamera { add => startActionCamera.Value += value; remove => startActionCamera.Value -= value; }
    public static event Action? EndActionCamera { add => endActionCamera.Value += value; remove => endActionCamera.Value -= value; }

    protected override void Awake() => shared.Value = this;

    protected override void OnDestroy()
    {
        if (shared.Value == this) shared.Value = null;
    }

    public static void OnActionCameraStarted() => Raise(startActionCamera.Value);
    public static void OnActionCameraEnded() => Raise(endActionCamera.Value);

    static void Raise(Action? a)
    {
        if (a == null) return;
        a();
        Log.Debug("Event fired...");
    }
}
