/*
 * Draws a tournament bracket and offers the player's next match. OnEnable and Update both ask
 * Championship.OpenWhenDue whether a match has come due, then Draw paints the rounds and ShowMatch
 * switches between the match and the wait. When a match can be played, the MatchIntro coroutine
 * shows the counter and only then the start button; OnPlayButton picks mission and level and
 * starts the hunt. The state lives in Championship.Instance and is read anew by each method, so
 * the page holds little more than its widgets.
 */
using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The bracket page: every pairing of every round with flags and names (winners bright, losers faded, open
/// places "TBD"), and the player's match with its prize and the PLAY button, or the wait for the next one.
/// </summary>
public sealed class ChampionshipUI : Behaviour
{
    /// <summary>One entrant's place on the page: its plate, flag and name.</summary>
    public sealed class Team
    {
        public Image? plate;
        public Image? flag;
        public Text? label;
    }

    public static readonly Color TbdColor = new(0.3f, 0.3f, 0.3f, 1f);
    public const float LoserAlpha = 0.15f;
    public const float IntroSeconds = 3.5f;

    /// <summary>
    /// Entries go in pairs here and in the lists below: match a fills 2a and 2a + 1, so match 3
    /// takes entries 6 and 7.
    /// </summary>
    public readonly List<Team> Round1Teams = [];
    public readonly List<Team> Round2Teams = [];
    public readonly List<Team> Round3Teams = [];
    /// <summary>Two per play-off match (the three matches of the play-off, in order).</summary>
    public readonly List<Team> PlayOffTeams = [];
    public readonly List<Team> FinalTeams = [];
    public GameObject? playOffObject;

    public GameObject? counter;
    public GameObject? startObj;
    public GameObject? waitObj;
    public Text? roundName;
    public Text? playerName;
    public Text? enemyName;
    public Image? enemyFlag;
    public Text? matchCashReward;
    public Text? matchXpsReward;
    public Text? waitText;
    public Text? waitTimer;
    public Sprite? tbdFlag;

    static readonly WaitForSeconds Intro = new(IntroSeconds);
    float nextTick;

    /// <summary>
    /// Null while there is no championship. Callers test it and return, except DrawTeam, which runs
    /// only under Draw's own test.
    /// </summary>
    static Championship? Bracket => Championship.Instance;

    protected override void OnEnable()
    {
        var c = Bracket;
        if (c == null) return;
        c.OpenWhenDue();
        Draw();
        ShowMatch();
        if (c.CanPlay) StartCoroutine(MatchIntro());
    }

    /// <summary>
    /// An intro cut short by closing the page must not go on to show the start button later; the
    /// next OnEnable begins it again if the match is still open.
    /// </summary>
    protected override void OnDisable() => StopAllCoroutines();

    protected override void Update()
    {
        if (Time.unscaledTime < nextTick) return;
        nextTick = Time.unscaledTime + 0.25f;
        var c = Bracket;
        // Once a match can be played there is no countdown to show, and the intro has been started
        // by OnEnable or by the branch below.
        if (c == null || c.CanPlay) return;
        if (c.OpenWhenDue())
        {
            Draw();
            ShowMatch();
            StartCoroutine(MatchIntro());
            return;
        }
        if (waitTimer != null) waitTimer.text = Championship.CountdownText(c.SinceMatch());
    }

    // ---- the bracket ----

    public void Draw()
    {
        var c = Bracket;
        if (c == null) return;
        // The second half of the test needs both entries of a pair: with five entries, pairs 0 and
        // 1 are drawn and the fifth stays untouched.
        for (int a = 0; a < c.FirstRound.Count && 2 * a + 1 < Round1Teams.Count; a++) DrawPair(Round1Teams, a, c.FirstRound[a]);
        for (int a = 0; a < c.SecondRound.Count && 2 * a + 1 < Round2Teams.Count; a++) DrawPair(Round2Teams, a, c.SecondRound[a]);
        for (int a = 0; a < c.ThirdRound.Count && 2 * a + 1 < Round3Teams.Count; a++) DrawPair(Round3Teams, a, c.ThirdRound[a]);
        bool playOff = false;
        for (int a = 0; a < c.PlayOff.Count && 2 * a + 1 < PlayOffTeams.Count; a++)
        {
            DrawPair(PlayOffTeams, a, c.PlayOff[a]);
            playOff |= c.PlayOff[a].IsKnown;
        }
        if (playOffObject != null) playOffObject.SetActive(playOff);
        if (FinalTeams.Count >= 2) DrawPair(FinalTeams, 0, c.FinalMatch);
    }

    void DrawPair(List<Team> teams, int a, Championship.Match m)
    {
        DrawTeam(teams[2 * a], m.FirstId, m.WinerId);
        DrawTeam(teams[2 * a + 1], m.SecondId, m.WinerId);
    }

    void DrawTeam(Team t, int id, int status)
    {
        var c = Bracket!;
        bool known = id >= 0;
        // A negative status means no winner yet, so both sides stay bright. With ids 4 and 7 and
        // winner 7, team 4 gets 0.15 and team 7 gets 1.
        float alpha = status < 0 || status == id ? 1f : LoserAlpha;
        var ink = known ? Color.white.WithAlpha(alpha) : TbdColor;
        if (t.flag != null)
        {
            t.flag.sprite = known ? FlagOf(id) : tbdFlag;
            t.flag.color = known ? Color.white.WithAlpha(alpha) : TbdColor;
        }
        if (t.label != null)
        {
            t.label.text = known ? c.GetName(id) : ChampStrings.Get("champ.tbd");
            t.label.color = ink;
        }
        if (t.plate != null)
        {
            bool you = id == Championship.PlayerId;
            t.plate.outlineColor = you ? MenuKit.Amber.WithAlpha(alpha) : MenuKit.Edge.WithAlpha(MenuKit.Edge.a * alpha);
        }
    }

    public static Sprite? FlagOf(int id)
        => id == Championship.PlayerId ? StatsManager.Instance?.Flag ?? MenuKit.Flag(Generic.StartCountry.ToLowerInvariant()) : MenuKit.Flag(Championship.FlagOf(id));

    // ---- the player's match ----

    void ShowMatch()
    {
        var c = Bracket;
        if (c == null) return;
        bool play = c.CanPlay;
        // Both start hidden because MatchIntro decides when each appears; otherwise a button left
        // from an earlier showing would be visible at once.
        if (startObj != null) startObj.SetActive(false);
        if (counter != null) counter.SetActive(false);
        if (waitObj != null) waitObj.SetActive(!play);
        if (play)
        {
            var m = c.currentMatch!;
            if (roundName != null) roundName.text = ChampStrings.Get("champ.round." + c.Round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (playerName != null) playerName.text = c.GetName(Championship.PlayerId);
            if (enemyName != null) enemyName.text = c.EnemyName;
            if (enemyFlag != null)
            {
                // Takes SecondId as the rival, which holds only while the player is the match's
                // first entrant.
                enemyFlag.sprite = FlagOf(m.SecondId);
                enemyFlag.color = Color.white;
            }
            if (matchCashReward != null) matchCashReward.text = ChampStrings.Format("champ.match.cash", UiKit.FormatAmount(c.getCurrentMatchCash));
            if (matchXpsReward != null) matchXpsReward.text = ChampStrings.Format("champ.match.xp", UiKit.FormatAmount(c.getCurrentMatchXps));
            return;
        }
        // Order matters: a title is tested first, then a player still in the running waits, and
        // what is left is a player who is out.
        string why = c.IsWon ? "champ.match.champion" : c.IsChampionship ? "champ.match.wait" : "champ.match.out";
        if (waitText != null) waitText.text = ChampStrings.Get(why);
        if (waitTimer != null) waitTimer.text = Championship.CountdownText(c.SinceMatch());
    }

    /// <summary>The rival and the prize first, then the PLAY button.</summary>
    IEnumerator MatchIntro()
    {
        if (counter != null) counter.SetActive(true);
        if (startObj != null) startObj.SetActive(false);
        yield return Intro;
        if (counter != null) counter.SetActive(false);
        if (startObj != null) startObj.SetActive(true);
    }

    // ---- buttons ----

    public void OnBackButton()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnBackToMainMenu();
    }

    /// <summary>Plays the player's match: mission 3, the level of the round, through the menu's loading button.</summary>
    public void OnPlayButton()
    {
        var c = Bracket;
        if (c == null || !c.CanPlay) return;
        MainMenuController.RaiseClickSound();
        var stats = StatsManager.Instance;
        // The campaign's mission comes back on the return to the menu (ChampionshipMenu.AddEntries).
        int before = stats?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        // Skipped when the championship mission is already current, since saving it would
        // overwrite the campaign mission that is to come back.
        if (before != StatsManager.ChampionshipMission) Prefs.SetInt(ChampionshipMenu.MissionBeforeKey, before);
        if (stats != null)
        {
            stats.CurrentMissionNo = StatsManager.ChampionshipMission;
            // Zero levels, or no mission, leaves the level alone and avoids a remainder by zero.
            // With 5 levels, round 2 and match number 1 give (2 - 1 + 1) % 5 = level 2.
            int levels = stats.CurrentMission?.Levels.Count ?? 0;
            // Each round in another arena.
            if (levels > 0) stats.CurrentLevelNo = (c.Round - 1 + c.MatchNo) % levels;
        }
        else Prefs.SetInt(StatsManager.CurrentMissionNoKey, StatsManager.ChampionshipMission);
        Log.Info($"Championship: round {c.Round}, match {c.MatchNo} against '{c.EnemyName}' starts.");
        var menu = MainMenuController.Instance;
        // Without a menu the hunt is begun here directly from the stored choice, so the mission
        // must be set above first.
        if (menu != null) menu.OnLoadingButtonClick();
        else HuntStart.Begin(HuntStart.FromStored(), HuntOrigin.Menu);
    }
}
