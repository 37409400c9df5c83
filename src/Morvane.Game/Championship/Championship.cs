using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The knockout championship: 24 entrants (the player is id 0), one match of the player's a day against the
/// rival the bracket assigns, every other pairing drawn with the world's random source once the player's match
/// of that round is played. Every result lives in the preference store under "ChampionPlayer" keys, so the
/// bracket is rebuilt from them at every start and after every match.
/// </summary>
public sealed class Championship : PersistentSingleton<Championship>
{
    [Serializable]
    public sealed class Match
    {
        public int FirstId = -1;
        public int SecondId = -1;
        public int WinerId = -1;

        public Match() { }
        public Match(int first, int second, int winner) { FirstId = first; SecondId = second; WinerId = winner; }

        public bool Has(int id) => id >= 0 && (FirstId == id || SecondId == id);
        public bool IsKnown => FirstId >= 0 && SecondId >= 0;
        public override string ToString() => $"{FirstId} v {SecondId} ({WinerId})";
    }

    [Serializable]
    public sealed class Reward
    {
        public int Cash;
        public int Xps;
        public Reward() { }
        public Reward(int cash, int xps) { Cash = cash; Xps = xps; }
    }

    public const string commonString = "ChampionPlayer";
    public const string WinnerKey = commonString + "Winner";
    public const string NameKey = commonString + "Name";
    public const string InBracketKey = commonString + "True";
    public const string HasMatchKey = commonString + "Has";
    public const string MatchTimeKey = commonString + "Time";

    public const int Entrants = 24;
    public const int PlayerId = 0;
    public const int PlayOffRound = 4;
    public const int FinalRound = 5;
    /// <summary>Hours between two of the player's matches.</summary>
    public const int MatchDayHours = 24;

    /// <summary>Default rival names and their flags (country codes), by entrant id; id 0 is the player, so its entry is a spare.</summary>
    public static readonly IReadOnlyList<(string name, string flag)> Rivals =
    [
        ("Noah Fischer", "at"),
        ("Marta Kowalczyk", "pl"), ("Jonas Lindqvist", "se"), ("Aiko Tanaka", "jp"), ("Diego Ferreira", "br"),
        ("Fatima Benali", "ma"), ("Liam O'Connor", "ie"), ("Chen Wei", "cn"), ("Sofia Rossi", "it"),
        ("Arjun Mehta", "in"), ("Elena Popescu", "ro"), ("Kwame Mensah", "ng"), ("Hanna Virtanen", "fi"),
        ("Mateo Alvarez", "ar"), ("Nadia Haddad", "eg"), ("Tomas Novak", "cz"), ("Isabel Ortega", "mx"),
        ("Henrik Dahl", "no"), ("Yuna Park", "kr"), ("Lucas Dubois", "fr"), ("Anna Schmidt", "de"),
        ("Emre Yilmaz", "tr"), ("Olivia Bennett", "gb"), ("Jack Thompson", "au"), ("Camila Rojas", "cl"),
    ];

    public static Championship? Instance => Live;

    // ---- designer data ----

    public int LevelRequired = 5;
    /// <summary>The prize of a match, by round (index 0 unused).</summary>
    public List<Reward> matchRewards =
    [
        new(0, 0), new(500, 50), new(1000, 100), new(2000, 150), new(3500, 250), new(6000, 400),
    ];
    public string[] RandomNames = [.. Rivals.Select(r => r.name)];

    // ---- the bracket (rebuilt from the store) ----

    public int Round = 1;
    public int MatchNo = 1;
    public List<Match> FirstRound = [];
    public List<Match> SecondRound = [];
    public List<Match> ThirdRound = [];
    public List<Match> PlayOff = [];
    public Match FinalMatch = new();
    Match? current;

    protected override void Awake()
    {
        if (!Claim()) return;
        SetMatches();
    }

    // ---- stored state ----

    public bool IsChampionship
    {
        get => Prefs.GetInt(InBracketKey, 1) == 1;
        set => Prefs.SetInt(InBracketKey, value ? 1 : 0);
    }

    /// <summary>The player's next match may be played now; clearing it stamps <see cref="MatchTime"/>.</summary>
    public bool HasMatch
    {
        get => Prefs.GetInt(HasMatchKey, 1) == 1;
        set
        {
            Prefs.SetInt(HasMatchKey, value ? 1 : 0);
            if (!value) MatchTime = StoredDate.Now;
        }
    }

    /// <summary>
    /// End of the last match. An absent or unreadable stamp is written as now, once (with a log line when it
    /// was unreadable), so the day's wait starts there instead of starting again at every read.
    /// </summary>
    public DateTime MatchTime
    {
        get
        {
            var now = StoredDate.Now;
            if (!Prefs.HasKey(MatchTimeKey))
            {
                StoredDate.Write(MatchTimeKey, now);
                return now;
            }
            var text = Prefs.GetString(MatchTimeKey, "");
            if (StoredDate.TryParse(text, out var value)) return value;
            Log.Warning($"Championship: stored date \"{MatchTimeKey}\" could not be read (\"{text}\"); the day's wait starts now.");
            StoredDate.Write(MatchTimeKey, now);
            return now;
        }
        set => StoredDate.Write(MatchTimeKey, value);
    }

    public static string WinnerKeyOf(int round, int match)
        => WinnerKey + round.ToString(CultureInfo.InvariantCulture) + "_" + match.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored winner of a match, or -1. A damaged entry (unreadable, another match's, an id outside the bracket) is removed with a log line.</summary>
    public int GetWinnerId(int round, int match)
    {
        string key = WinnerKeyOf(round, match);
        if (!Prefs.HasKey(key)) return -1;
        string text = Prefs.GetString(key, "");
        var parts = text.Split('_');
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r == round
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m == match
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) && w >= -1 && w < Entrants)
            return w;
        Repair(key, $"\"{text}\" is not a result of round {round}, match {match}");
        return -1;
    }

    public void SetWinnerId(int round, int match, int winnerID)
    {
        if (winnerID < -1 || winnerID >= Entrants) throw new ArgumentOutOfRangeException(nameof(winnerID), winnerID, "An entrant id runs from 0 to 23.");
        Prefs.SetString(WinnerKeyOf(round, match),
            string.Create(CultureInfo.InvariantCulture, $"{round}_{match}_{winnerID}"));
    }

    static void Repair(string key, string why)
    {
        Log.Warning($"Championship: stored result \"{key}\" removed: {why}; the match is open again.");
        Prefs.DeleteKey(key);
    }

    public string GetName(int id)
    {
        if (id == PlayerId)
        {
            var own = PlayerName.Get();
            return string.IsNullOrWhiteSpace(own) ? MenuStrings.Get("menu.player.unnamed") : own;
        }
        if (id < 0 || id >= Entrants) return "";
        string key = NameKey + id.ToString(CultureInfo.InvariantCulture);
        string fallback = id < RandomNames.Length ? RandomNames[id] : Rivals[id].name;
        var stored = Prefs.GetString(key, "");
        return string.IsNullOrWhiteSpace(stored) ? fallback : stored;
    }

    public void SetName(int id, string name)
    {
        if (id <= PlayerId || id >= Entrants) return;
        Prefs.SetString(NameKey + id.ToString(CultureInfo.InvariantCulture), name ?? "");
    }

    /// <summary>The country code of an entrant's flag; the player's is the flag chosen in the lodge.</summary>
    public static string FlagOf(int id) => id > PlayerId && id < Entrants ? Rivals[id].flag : "";

    // ---- building ----

    /// <summary>Rebuilds every round from the stored results, drawing the others' results where due, and finds the player's match.</summary>
    public void SetMatches()
    {
        FirstRound = [];
        SecondRound = [];
        ThirdRound = [];
        PlayOff = [];
        for (int m = 0; m < 12; m++) Add(FirstRound, 1, m, 2 * m, 2 * m + 1, draw: true);
        for (int k = 0; k < 6; k++) Add(SecondRound, 2, k, FirstRound[2 * k].WinerId, FirstRound[2 * k + 1].WinerId, draw: true);
        for (int k = 0; k < 3; k++) Add(ThirdRound, 3, k, SecondRound[2 * k].WinerId, SecondRound[2 * k + 1].WinerId, draw: true);
        int w0 = ThirdRound[0].WinerId, w1 = ThirdRound[1].WinerId, w2 = ThirdRound[2].WinerId;
        Add(PlayOff, PlayOffRound, 0, w0, w1, draw: false);
        Add(PlayOff, PlayOffRound, 1, w0, w2, draw: false);
        Add(PlayOff, PlayOffRound, 2, w1, w2, draw: true);

        int first = -1, second = -1;
        foreach (var p in PlayOff)
        {
            if (p.WinerId < 0) continue;
            if (first < 0) first = p.WinerId;
            else second = p.WinerId;
        }
        FinalMatch = new Match(first, second, Checked(FinalRound, 0, first, second));
        current = null;
        current = FindCurrentMatch();
    }

    void Add(List<Match> round, int number, int index, int first, int second, bool draw)
    {
        var match = new Match(first, second, Checked(number, index, first, second));
        round.Add(match);
        if (draw) SetRandomWin(match, number, index);
    }

    /// <summary>The stored winner, kept only when that entrant played the match.</summary>
    int Checked(int round, int match, int first, int second)
    {
        int w = GetWinnerId(round, match);
        if (w < 0) return -1;
        if ((w == first || w == second) && first >= 0 && second >= 0) return w;
        Repair(WinnerKeyOf(round, match), $"entrant {w} did not play {first} against {second}");
        return -1;
    }

    /// <summary>Draws a result once the player's match of the round has one; the player's own matches are never drawn.</summary>
    void SetRandomWin(Match match, int round, int index)
    {
        if (index == 0 && round < PlayOffRound) return;
        if (match.WinerId >= 0 || !match.IsKnown || match.Has(PlayerId)) return;
        if (GetWinnerId(round, 0) < 0) return;
        match.WinerId = Rand.Range(0, 2) == 0 ? match.FirstId : match.SecondId;
        SetWinnerId(round, index, match.WinerId);
    }

    // ---- the player's match ----

    /// <summary>The player's next match, or null once out of the bracket or past the final.</summary>
    public Match? currentMatch => current;

    Match? FindCurrentMatch()
    {
        var order = new (Match m, int round, int index)[]
        {
            (FirstRound[0], 1, 0), (SecondRound[0], 2, 0), (ThirdRound[0], 3, 0),
            (PlayOff[0], PlayOffRound, 0), (PlayOff[1], PlayOffRound, 1), (FinalMatch, FinalRound, 0),
        };
        foreach (var (m, round, index) in order)
        {
            if (m.WinerId != -1 || m.FirstId != PlayerId || m.SecondId < 0) continue;
            Round = round;
            MatchNo = index;
            return m;
        }
        return null;
    }

    /// <summary>The player won the final: the bracket is done and waits for the next one.</summary>
    public bool IsWon => FinalMatch.WinerId == PlayerId;

    public string EnemyName => current != null ? GetName(current.SecondId) : "";

    public Reward CurrentReward => matchRewards.Count == 0 ? new Reward() : matchRewards[Math.Clamp(Round, 0, matchRewards.Count - 1)];
    public int getCurrentMatchCash => CurrentReward.Cash;
    public int getCurrentMatchXps => CurrentReward.Xps;

    /// <summary>A match can be played now: in the bracket, the day's match not played, an opponent assigned.</summary>
    public bool CanPlay => IsChampionship && HasMatch && current != null;

    /// <summary>
    /// Records the player's match. A call without a playable match (the day's match already recorded, no
    /// opponent) changes nothing, so a result can never be stored or paid twice. A loss, or the won final,
    /// ends this bracket; a loss clears it at once. Returns the prize paid (none for a loss).
    /// </summary>
    public Reward? OnMatchEnd(bool win)
    {
        var match = current;
        if (match == null || !HasMatch)
        {
            Log.Warning("Championship: a match ended with no match to play today; nothing is recorded.");
            return null;
        }
        var prize = CurrentReward;
        IsChampionship = win;
        HasMatch = false;
        SetWinnerId(Round, MatchNo, win ? PlayerId : match.SecondId);
        Log.Info($"Championship: round {Round}, match {MatchNo} against {match.SecondId} {(win ? "won" : "lost")}.");
        if (!win)
        {
            ClearResults();
            SetMatches();
            return null;
        }
        var stats = StatsManager.Instance;
        if (stats != null)
        {
            stats.Cash = PriceRules.AddSaturated(stats.Cash, prize.Cash);
            stats.Xps = PriceRules.AddSaturated(stats.Xps, prize.Xps);
        }
        else
        {
            Prefs.SetInt(StatsManager.CashKey, PriceRules.AddSaturated(Prefs.GetInt(StatsManager.CashKey), prize.Cash));
            Prefs.SetInt(StatsManager.XpsKey, PriceRules.AddSaturated(Prefs.GetInt(StatsManager.XpsKey), prize.Xps));
        }
        SetMatches();
        // The champion rests a day like any player, then a fresh bracket opens.
        if (IsWon) IsChampionship = false;
        return prize;
    }

    /// <summary>Deletes every stored result, so the next build is a fresh bracket.</summary>
    public void ClearResults()
    {
        for (int r = 0; r <= 6; r++)
            for (int m = 0; m <= 11; m++)
                Prefs.DeleteKey(WinnerKeyOf(r, m));
        FirstRound = [];
        SecondRound = [];
        ThirdRound = [];
        PlayOff = [];
        FinalMatch = new Match();
        current = null;
    }

    // ---- the day between matches ----

    /// <summary>
    /// Time since the last match ended. A clock set back before the stamp reads as no time at all, so the full
    /// day runs from the stamp again and turning the clock back never opens a second match in a day.
    /// </summary>
    public TimeSpan SinceMatch()
    {
        var elapsed = StoredDate.Now - MatchTime;
        return elapsed < TimeSpan.Zero ? TimeSpan.Zero : elapsed;
    }

    /// <summary>
    /// Opens the next match once more than a day has passed since the last: back in the bracket (a fresh one
    /// after a loss or a won final) with a match to play. True when it opened one now.
    /// </summary>
    public bool OpenWhenDue()
    {
        if (HasMatch || SinceMatch() <= TimeSpan.FromHours(MatchDayHours)) return false;
        if (!IsChampionship || IsWon) ClearResults();
        IsChampionship = true;
        HasMatch = true;
        SetMatches();
        Log.Info("Championship: the next match is open.");
        return true;
    }

    /// <summary>The day's countdown "hh : mm : ss" for the time since the last match; 00 : 00 : 00 from its last second on.</summary>
    public static string CountdownText(TimeSpan sinceMatch)
    {
        if (sinceMatch < TimeSpan.Zero) sinceMatch = TimeSpan.Zero;
        if (sinceMatch >= TimeSpan.FromHours(MatchDayHours)) return "00 : 00 : 00";
        return Two(23 - sinceMatch.Hours) + " : " + Two(59 - sinceMatch.Minutes) + " : " + Two(59 - sinceMatch.Seconds);
    }

    static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
}
