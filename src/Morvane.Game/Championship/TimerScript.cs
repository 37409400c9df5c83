using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Paces the points championships: counts the running one down, ends it (the reward page opens on the main
/// menu), holds the wait after the claim and then starts the next pack. Everything it needs is stored, so the
/// seasons go on across restarts; it lives beside <see cref="ChampionshipScript"/> and ticks in every scene.
/// </summary>
public sealed class TimerScript : Behaviour
{
    public enum EventType { Days = 0, Hours = 1, Minutes = 2 }
    public enum EventTypeWaitTime { Days = 0, Hours = 1, Minutes = 2 }

    public enum Phase
    {
        /// <summary>No championship has started (below level 2).</summary>
        Off,
        Running,
        /// <summary>Ended; the prize waits to be claimed.</summary>
        Over,
        /// <summary>Claimed; the next championship starts after the wait.</summary>
        Waiting,
    }

    [Serializable]
    public sealed class MyEvents
    {
        public string eventName = "";
        public EventType eventType = EventType.Days;
        public float days, hours, minutes;
        public EventTypeWaitTime waitType = EventTypeWaitTime.Hours;
        public float daysWait, hoursWait, minutesWait;

        public TimeSpan Length => eventType switch
        {
            EventType.Days => TimeSpan.FromHours(days * 24f),
            EventType.Hours => TimeSpan.FromHours(hours),
            _ => TimeSpan.FromMinutes(minutes),
        };

        public TimeSpan Wait => waitType switch
        {
            EventTypeWaitTime.Days => TimeSpan.FromHours(daysWait * 24f),
            EventTypeWaitTime.Hours => TimeSpan.FromHours(hoursWait),
            _ => TimeSpan.FromMinutes(minutesWait),
        };
    }

    public const string TimerStartKey = EventsManger.TimerStartKey;
    public const string TimerStopKey = "TimerStop";
    public const string ForNoResetKey = "ForNoReset";
    public const string StartTimeKey = EventsManger.StartTimeKey;
    public const string CurrentEventKey = "CurrentEvent";
    public const string ChampionshipsKey = ChampionshipScript.ChampionshipsKey;

    static readonly StaticSlot<TimerScript?> live = new();
    public static TimerScript? Instance => live.Value is { IsDestroyed: false } t ? t : null;

    /// <summary>One entry per successive championship; the last one repeats. The wait is always the first's.</summary>
    public MyEvents[] events =
    [
        new() { eventName = "Opening Season", eventType = EventType.Days, days = 3, waitType = EventTypeWaitTime.Hours, hoursWait = 12 },
        new() { eventName = "Second Season", eventType = EventType.Days, days = 3 },
        new() { eventName = "Weekend Season", eventType = EventType.Days, days = 2 },
    ];

    public float hoursRemaining, minutesRemaining, secondsRemaining, daysInHours;

    /// <summary>The countdown or the wait as shown ("71:59:59"); empty while off or over.</summary>
    // Made when read, so a hunt, where nobody shows it, makes no label at all.
    public string TimeText
    {
        get
        {
            if (!counting) return "";
            var shown = ((int)hoursRemaining, (int)minutesRemaining, (int)secondsRemaining);
            if (shown != lastShown || timeText.Length == 0)
            {
                lastShown = shown;
                timeText = Two(hoursRemaining) + ":" + Two(minutesRemaining) + ":" + Two(secondsRemaining);
            }
            return timeText;
        }
        private set
        {
            // Only ever cleared from outside the countdown.
            counting = value.Length > 0;
        }
    }

    bool counting;
    string timeText = "";
    (int, int, int) lastShown = (-1, -1, -1);
    public Phase Current { get; private set; }

    /// <summary>Raised once when a championship ends (the menu opens the reward page).</summary>
    public event Action? Ended;
    /// <summary>Raised when the next championship starts.</summary>
    public event Action? Started;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(this);
            return;
        }
        live.Value = this;
    }

    protected override void OnDestroy()
    {
        if (live.Value == this) live.Value = null;
    }

    float nextTick;

    // Four looks a second are plenty for a clock of seconds, and keep the hunt's frames free of its work.
    protected override void Update()
    {
        if (Time.unscaledTime < nextTick) return;
        nextTick = Time.unscaledTime + 0.25f;
        Tick();
    }

    public MyEvents? CurrentEvent
    {
        get
        {
            if (events.Length == 0) return null;
            return events[Math.Clamp(Prefs.GetInt(CurrentEventKey), 0, events.Length - 1)];
        }
    }

    /// <summary>
    /// The ranking page was opened: the first time, the first championship starts now; while championships are
    /// open the timer runs, and once they have closed without a season under way the page says so.
    /// </summary>
    public void OnShown()
    {
        if (Prefs.GetInt(ForNoResetKey) == 0)
        {
            // A countdown the events page already started keeps its start: both read the same one.
            if (Prefs.GetInt(TimerStartKey) != 1 || !Prefs.HasKey(StartTimeKey)) StoredDate.Write(StartTimeKey, StoredDate.Now);
            Prefs.SetInt(ForNoResetKey, 1);
        }
        if (Prefs.GetInt(ChampionshipsKey) != 0) Prefs.SetInt(TimerStartKey, 1);
        Tick();
    }

    /// <summary>One step of the timer at the stored-date clock's now; returns the phase it is in after the step.</summary>
    public Phase Tick()
    {
        var ev = CurrentEvent;
        if (Prefs.GetInt(TimerStartKey) != 1 || ev == null)
        {
            TimeText = "";
            return Current = Phase.Off;
        }
        var elapsed = Elapsed();
        if (Prefs.GetInt(TimerStopKey) == 1)
        {
            var wait = events[0].Wait;
            if (elapsed >= wait)
            {
                StartTimerPlayers();
                return Current = Phase.Running;
            }
            Remaining(wait, elapsed, events[0].waitType == EventTypeWaitTime.Minutes);
            return Current = Phase.Waiting;
        }
        var length = ev.Length;
        if (ev.eventType != EventType.Days) daysInHours = 0f;
        else daysInHours = ev.days * 24f;
        if (elapsed >= length || Prefs.GetInt(ChampionshipsKey) == 0)
        {
            RewardPlayers();
            return Current = Phase.Over;
        }
        Remaining(length, elapsed, ev.eventType == EventType.Minutes);
        return Current = Phase.Running;
    }

    /// <summary>Time since "StartTime"; a clock set back reads as just started, an unreadable stamp is rewritten once.</summary>
    static TimeSpan Elapsed()
    {
        var now = StoredDate.Now;
        if (!Prefs.HasKey(StartTimeKey))
        {
            StoredDate.Write(StartTimeKey, now);
            return TimeSpan.Zero;
        }
        var text = Prefs.GetString(StartTimeKey, "");
        if (!StoredDate.TryParse(text, out var start))
        {
            Log.Warning($"Stored date \"{StartTimeKey}\" could not be read (\"{text}\"); the championship timer starts again.");
            StoredDate.Write(StartTimeKey, now);
            return TimeSpan.Zero;
        }
        var e = now - start;
        return e < TimeSpan.Zero ? TimeSpan.Zero : e;
    }

    /// <summary>The time left as the timer shows it: whole hours, minutes, seconds, each with two digits ("00" hours for minute-long ones).</summary>
    void Remaining(TimeSpan length, TimeSpan elapsed, bool minutesOnly)
    {
        if (minutesOnly)
        {
            hoursRemaining = 0;
            minutesRemaining = (float)(Math.Floor(length.TotalMinutes) - 1 - Math.Floor(elapsed.TotalMinutes));
        }
        else
        {
            hoursRemaining = (float)(Math.Floor(length.TotalHours) - 1 - Math.Floor(elapsed.TotalHours));
            minutesRemaining = 59 - elapsed.Minutes;
        }
        secondsRemaining = 59 - elapsed.Seconds;
        counting = true;
    }

    /// <summary>A whole season or wait as the timer would show it at its start, "72:00:00".</summary>
    public static string LengthText(TimeSpan length)
        => Two((float)Math.Floor(length.TotalHours)) + ":" + Two(length.Minutes) + ":" + Two(length.Seconds);

    static string Two(float v) => ((int)Math.Max(0f, v)).ToString("00", CultureInfo.InvariantCulture);

    bool endedRaised;

    /// <summary>The running championship is over: championships close until the prize is claimed.</summary>
    public void RewardPlayers()
    {
        TimeText = "";
        if (Prefs.GetInt(ChampionshipsKey) != 0)
        {
            Log.Debug("Timer should stop");
            Prefs.SetInt(ChampionshipsKey, 0);
        }
        if (endedRaised) return;
        endedRaised = true;
        Ended?.Invoke();
    }

    /// <summary>
    /// Takes the prize of the ended championship once and starts the wait for the next. Outside the ended phase
    /// it does nothing (a second press, a clock set back), so a prize is never paid twice. Returns the silver paid.
    /// </summary>
    public int ClaimReward()
    {
        if (Tick() != Phase.Over) return 0;
        var standings = ChampionshipScript.instance;
        int place = standings?.PlayerPlace ?? -1;
        int silver = standings?.PrizeFor(place) ?? 0;
        if (silver > 0)
        {
            if (PlayerProfileManager.instance is { } p) p.UpdateSilver(silver);
            else Prefs.SetInt(PlayerProfile.SilverKey, PriceRules.AddSaturated(Prefs.GetInt(PlayerProfile.SilverKey), silver));
        }
        StoredDate.Write(StartTimeKey, StoredDate.Now);
        Prefs.SetInt(TimerStopKey, 1);
        Log.Info($"Championship: season over, place {place + 1}, {silver} silver; the next one starts after the wait.");
        Tick();
        return silver;
    }

    /// <summary>The wait is over: the next pack's championship starts now.</summary>
    public void StartTimerPlayers()
    {
        Prefs.SetInt(ChampionshipsKey, 1);
        Prefs.SetInt(TimerStartKey, 1);
        Prefs.SetInt(ForNoResetKey, 1);
        Prefs.SetInt(TimerStopKey, 0);
        StoredDate.Write(StartTimeKey, StoredDate.Now);
        // The list's end repeats its last entry rather than running past it.
        int next = Prefs.GetInt(CurrentEventKey) + 1;
        Prefs.SetInt(CurrentEventKey, Math.Clamp(next, 0, Math.Max(0, events.Length - 1)));
        var standings = ChampionshipScript.instance;
        if (standings != null)
        {
            standings.DisableAnimals();
            standings.NextPack();
            standings.StartThis();
        }
        endedRaised = false;
        Log.Info("Championship: a new season starts.");
        Started?.Invoke();
        Tick();
    }
}
