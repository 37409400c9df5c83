/*
 * Checks the rival championship from two sides: a match played directly on its display, and the
 * menu pages that lead to it. Match tests build a bracket and display through the Match helper,
 * feed in kills and falls, then let simulated time pass so that pauses and the end sequence can
 * finish. Menu tests seed the stored preferences through the Menu helper or MenuFixture.Open, then
 * tap buttons and read the texts and pages that result. Stored preferences are the state shared
 * between bracket, menu and season timer, so many checks read them directly.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Championship;

/// <summary>The championship screens: the match display's rounds and end, the main page's buttons, the bracket page and the level-2 flow.</summary>
public class ChampionshipScreenTests
{
    static readonly DateTime Day0 = new(2026, 4, 10, 20, 0, 0, DateTimeKind.Local);

    /// <summary>A match display over a fresh bracket, started as the mission set-up starts it.</summary>
    static (Morvane.Championship bracket, ChampionshipManager match) Match(GameTestWorld t)
    {
        // Clock and stats are in place before the bracket and the display are created, and one
        // frame passes before OnStart is called by hand.
        t.SetClock(Day0);
        t.AddStats();
        var bracket = t.Add<Morvane.Championship>();
        var match = ChampionshipHud.Build();
        t.Frames(1);
        match.OnStart();
        return (bracket, match);
    }

    /// <summary>
    /// A draw counts as a loss, both at 0-0 and at 1-1; the player needs at least one kill more
    /// than falls.
    /// </summary>
    public static TheoryData<int, int, bool> Scores => new()
    {
        // the player's kills, the rival's points (the player's falls), whether the player wins
        { 0, 0, false },
        { 1, 0, true },
        { 1, 1, false },
        { 2, 1, true },
        { 0, 2, false },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_match_is_won_only_with_more_kills_than_falls_and_records_its_result(int kills, int falls, bool win)
    {
        using var t = new GameTestWorld();
        var (bracket, match) = Match(t);
        int cash = StatsManager.Instance!.Cash;
        // ShowPlayerKill is given the running number of the kill, 1 and then 2, which is why this
        // loop starts at 1 while the one for falls starts at 0.
        for (int i = 1; i <= kills; i++)
        {
            match.ShowPlayerKill(i);
            match.OnRoundEnd();
            // Waiting past the round pause lets the next round open; an outcome that arrives
            // during the pause would not be scored.
            t.Seconds(ChampionshipManager.RoundPause + 1.2f);
        }
        for (int i = 0; i < falls; i++)
        {
            Assert.True(match.TakeOutcome(playerDied: true));
            t.Seconds(ChampionshipManager.RoundPause + 1.2f);
            Assert.False(match.IsRoundEnd);
        }
        // The rival's score is the player's falls written with two digits, so 2 falls read "02".
        Assert.Equal(falls.ToString("00", System.Globalization.CultureInfo.InvariantCulture), match.enemyKill!.text);
        match.OnGameEnd();
        t.Seconds(5f);
        Assert.True(match.IsMatchEnd);
        Assert.True(match.meObject!.activeSelf);
        Assert.True(match.meNext!.activeSelf);
        Assert.Equal(win ? "WINNER !" : "LOSER !", match.mePlayerMatch!.text);
        Assert.Equal(win ? "LOSER !" : "WINNER !", match.meEnemyMatch!.text);
        // Cash was read before the first round, so a win must add exactly the reward at index 1,
        // the one a fresh bracket pays first, and a loss must add nothing.
        Assert.Equal(win ? cash + bracket.matchRewards[1].Cash : cash, StatsManager.Instance.Cash);
        Assert.Equal(win, bracket.IsChampionship);
        Assert.False(bracket.HasMatch);
        // The key is looked up first so that a lost match is checked as having no stored winner at
        // all, rather than some default text.
        Assert.Equal(win ? "1_0_0" : null, Prefs.HasKey("ChampionPlayerWinner1_0") ? Prefs.GetString("ChampionPlayerWinner1_0") : null);
    }

    [Fact]
    public void After_the_match_end_nothing_scores_and_a_second_end_records_nothing()
    {
        using var t = new GameTestWorld();
        var (bracket, match) = Match(t);
        match.ShowPlayerKill(1);
        match.OnGameEnd();
        t.Seconds(5f);
        // Cash is read after the first end, with the prize already in it, so a second payment
        // would show as a difference below.
        int cash = StatsManager.Instance!.Cash;
        // TakeOutcome still returns true after the match end, but the rival's score stays at "00".
        Assert.True(match.TakeOutcome(playerDied: true));
        match.OnRoundEnd();
        match.OnGameEnd();
        t.Seconds(5f);
        Assert.Equal("00", match.enemyKill!.text);
        Assert.Equal(cash, StatsManager.Instance.Cash);
        Assert.Equal("1_0_0", Prefs.GetString("ChampionPlayerWinner1_0"));
        // One win moves a fresh bracket to round 2, match 0; recording the same match again would
        // disturb this pair.
        Assert.Equal((2, 0), (bracket.Round, bracket.MatchNo));
    }

    [Theory]
    [InlineData(true, false)]       // left mid-match: lost, the bracket starts again
    [InlineData(false, true)]       // played to its end and won: the result stands
    public void Leaving_a_started_match_forfeits_it(bool leaveEarly, bool inBracket)
    {
        using var t = new GameTestWorld();
        var (bracket, match) = Match(t);
        // The player leads 1-0 in both cases, so leaving early loses a match that would have been
        // won if ended properly.
        match.ShowPlayerKill(1);
        if (!leaveEarly)
        {
            match.OnGameEnd();
            t.Seconds(5f);
        }
        // Destroying the display stands for leaving the match; the frame after it lets the
        // destruction run before the bracket is read.
        SceneObject.Destroy(match.gameObject);
        t.Frames(1);
        Assert.Equal(inBracket, bracket.IsChampionship);
        Assert.False(bracket.HasMatch);
        Assert.Equal(leaveEarly, t.Log.Messages.Any(m => m.Contains("left before its end", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fall_during_the_pause_between_rounds_does_not_score_twice()
    {
        using var t = new GameTestWorld();
        var (_, match) = Match(t);
        // The first fall ends the round. The second fall and the OnRoundEnd call come with no time
        // passing between, so they land inside the pause and the score must stay at "01".
        Assert.True(match.TakeOutcome(playerDied: true));
        Assert.True(match.IsRoundEnd);
        Assert.True(match.TakeOutcome(playerDied: true));
        match.OnRoundEnd();
        Assert.Equal("01", match.enemyKill!.text);
        Assert.Equal("YOU LOSE !", match.roundWinText!.text);
        Assert.True(match.roundWin!.activeSelf);
        t.Seconds(ChampionshipManager.RoundPause + 1.2f);
        Assert.False(match.roundWin.activeSelf);
    }

    [Theory]
    [InlineData(RecordingAds.Video.Watched, 2, "Prize doubled!")]
    [InlineData(RecordingAds.Video.ClosedEarly, 1, "No video is available right now.")]
    [InlineData(RecordingAds.Video.None, 1, "No video is available right now.")]
    public void The_double_reward_pays_the_prize_once_more_only_for_a_watched_video(RecordingAds.Video video, int times, string caption)
    {
        using var f = MenuFixture.Open();
        f.T.SetClock(Day0);
        var bracket = Morvane.Championship.Instance!;
        var match = ChampionshipHud.Build();
        f.Frames(1);
        match.OnStart();
        // Cash is read before the match is won, so the expected multiple includes the ordinary
        // prize: 2 means prize plus doubling, 1 means the prize alone.
        int cash = f.Stats.Cash;
        match.ShowPlayerKill(1);
        match.OnGameEnd();
        f.Seconds(5f);
        Assert.NotNull(match.Paid);
        f.Ads.NextVideo = video;
        match.OnDoubleReward();
        f.Seconds(0.5f);
        // The second request must not pay again: after a watched video the total stays at two
        // prizes, not three.
        match.OnDoubleReward();
        f.Seconds(0.5f);
        Assert.Equal(cash + times * bracket.matchRewards[1].Cash, f.Stats.Cash);
        Assert.Equal(caption, match.mePrizeCaption!.text);
    }

    // ---- the main page ----

    static MenuFixture Menu(int level, Action? more = null) => MenuFixture.Open(() =>
    {
        // Both level keys are set to the same value, and the extra set-up runs last so that a test
        // can override any of these three preferences.
        Prefs.SetInt(StatsManager.LevelKey, level);
        Prefs.SetInt(PlayerProfile.LevelKey, level);
        Prefs.SetInt(PlayerProfileManager.FirstChampionKey, 1);
        more?.Invoke();
    });

    /// <summary>
    /// The first row has a playable match yet still shows the lock, because the level is checked
    /// ahead of the bracket's state.
    /// </summary>
    public static TheoryData<int, int, int, string, string> ButtonStates => new()
    {
        // level, in the bracket, match playable, description, the state shown
        { 3, 1, 1, "UNLOCKED AT LEVEL 5", "Locked" },
        { 5, 1, 1, "PLAY CHAMPIONSHIP", "Match" },
        { 6, 1, 0, "NEXT MATCH", "Match" },
        { 6, 0, 0, "NEXT CHAMPIONSHIP", "Champ" },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void The_championship_button_shows_its_lock_or_the_brackets_state(int level, int inBracket, int playable, string text, string state)
    {
        using var f = Menu(level, () =>
        {
            Prefs.SetInt("ChampionPlayerTrue", inBracket);
            Prefs.SetInt("ChampionPlayerHas", playable);
            // The stored time lies two hours back. A 24-hour wait then has just under 22 hours
            // left, which is why the timer text is expected to begin with 21.
            StoredDate.Write("ChampionPlayerTime", StoredDate.Now.AddHours(-2));
        });
        f.Seconds(0.5f);
        var button = SceneObject.FindObjectOfType<ChampionshipButton>()!;
        Assert.Equal(text, button.description!.text);
        // Single throws unless exactly one of the three state objects is active, so overlapping
        // states fail here too.
        Assert.Equal(state, new[] { button.locked!, button.match!, button.champ! }.Single(g => g.activeSelf).name);
        string timer = button.timer!.text;
        if (level < 5) Assert.Equal("", timer);
        else if (playable == 1) Assert.Equal("Open", timer);
        else Assert.StartsWith("21 : ", timer, StringComparison.Ordinal);

        Assert.True(UiQuery.Tap(button.myButton!.gameObject));
        f.Seconds(0.7f);
        // A tap on the locked button is still delivered, but the main page must stay.
        Assert.Equal(level < 5 ? [Page.Main] : [Page.Championship], f.Showing());
    }

    [Fact]
    public void The_bracket_page_shows_the_rival_then_play_and_play_starts_mission_3()
    {
        using var f = Menu(6);
        f.Seconds(0.5f);
        f.Menu.OnChampionshipButton();
        f.Frames(2);
        var ui = SceneObject.FindObjectOfType<ChampionshipUI>()!;
        Assert.Equal("Marta Kowalczyk", ui.enemyName!.text);
        Assert.Equal("+500 CASH", ui.matchCashReward!.text);
        Assert.True(ui.counter!.activeSelf);
        Assert.False(ui.startObj!.activeSelf);
        // Undecided pairings further on read TBD in grey.
        Assert.Equal("TBD", ui.Round2Teams[0].label!.text);
        Assert.Equal(ChampionshipUI.TbdColor, ui.Round2Teams[0].label!.color);
        Assert.False(ui.playOffObject!.activeSelf);
        // The counter is shown first and the play button appears only once the intro time is over;
        // the extra tenth of a second steps past that limit.
        f.Seconds(ChampionshipUI.IntroSeconds + 0.1f);
        Assert.True(ui.startObj.activeSelf);
        // Mission 1 is stored just before the tap so that the test can see it saved under
        // MissionBeforeKey when the championship mission replaces it.
        Prefs.SetInt(StatsManager.CurrentMissionNoKey, 1);
        Assert.True(UiQuery.Tap(ui.startObj.GetComponentInChildren<Button>()!.gameObject));
        f.Seconds(0.5f);
        Assert.Equal(StatsManager.ChampionshipMission, Prefs.GetInt(StatsManager.CurrentMissionNoKey));
        Assert.Equal(1, Prefs.GetInt(ChampionshipMenu.MissionBeforeKey));
        // Half a second after the tap the game may be in the loading page or already in gameplay,
        // so either is accepted.
        Assert.True(MenuFixture.InGameplay || f.Showing().Contains(Page.Loading));
    }

    [Fact]
    public void Back_in_the_menu_after_a_match_the_mission_chosen_before_returns()
    {
        using var f = Menu(6, () =>
        {
            // These preferences copy the state a championship match leaves behind; opening the
            // menu must put mission 2 back.
            Prefs.SetInt(StatsManager.CurrentMissionNoKey, StatsManager.ChampionshipMission);
            Prefs.SetInt(ChampionshipMenu.MissionBeforeKey, 2);
        });
        Assert.Equal(2, Prefs.GetInt(StatsManager.CurrentMissionNoKey));
    }

    [Fact]
    public void Reaching_level_2_shows_the_championships_and_the_events_hint_once()
    {
        // Both menus share this store, and the first is disposed before the second opens, so the
        // second acts as a later launch that remembers the hint was shown.
        var prefs = new MemoryPreferenceStore();
        using (var first = MenuFixture.Open(() => Prefs.SetInt(PlayerProfile.LevelKey, 2), prefs))
        {
            first.Seconds(0.3f);
            Assert.True(first.Menu.championshipPanel!.activeSelf);
            Assert.True(first.Menu.TimePanel!.activeSelf);
            Assert.True(first.Menu.Player_Pos!.activeSelf);
            // The first points season is ahead in full; it starts with the ranking page, not here.
            Assert.Equal(0, Prefs.GetInt("TimerStart"));
            // The label is the full three days, 3 x 24 = 72 hours, with no second taken off
            // because the season has not started.
            Assert.Equal("72:00:00", first.Menu.TimePanel.GetComponentsInChildren<Text>()[1].text);
            Assert.True(first.Menu.eventsBtn!.activeInHierarchy);
            Assert.True(MainUIScript.Instance!.nextPanel!.activeSelf);
            Assert.True(UiQuery.TapByHandler("OnIntroClose"));
            first.Frames(2);
            Assert.False(first.Menu.championshipPanel.activeSelf);
            Assert.True(first.Menu.championshipBtn!.activeInHierarchy);
        }
        using var second = MenuFixture.Open(prefs: prefs);
        second.Seconds(0.3f);
        Assert.False(second.Menu.championshipPanel!.activeSelf);
        Assert.False(MainUIScript.Instance!.nextPanel!.activeSelf);
        Assert.True(second.Menu.eventsBtn!.activeInHierarchy);
        Assert.True(second.Menu.championshipBtn!.activeInHierarchy);
    }

    [Fact]
    public void A_season_that_ended_while_away_offers_its_prize_on_the_main_page_once_per_visit()
    {
        using var f = Menu(3, () =>
        {
            Prefs.SetInt("championships", 1);
            Prefs.SetInt("TimerStart", 1);
            Prefs.SetInt("ForNoReset", 1);
            Prefs.SetFloat("championPoints", 1000f);
            // A start four days ago puts the three-day season past its end, and 1000 points place
            // the player above the rivals, which earns the 5000 silver checked below.
            StoredDate.Write("StartTime", StoredDate.Now.AddDays(-4));
        });
        Assert.True(f.RunUntil(() => SceneObject.FindObjectOfType<RewardPage>() != null, 2f));
        var page = SceneObject.FindObjectOfType<RewardPage>()!;
        Assert.True(page.claimButton!.activeSelf);
        Assert.Equal("Claim your Reward", page.textMessage!.text);
        // Going back closes the page without paying, so silver stays at 0 and the prize can still
        // be claimed when the page is shown again.
        Assert.True(ModalStack.Current.Back());
        f.Seconds(1f);
        Assert.False(page.gameObject.activeSelf);
        Assert.Equal(0, Prefs.GetInt(PlayerProfile.SilverKey));
        page.gameObject.SetActive(true);
        f.Seconds(0.5f);
        Assert.True(UiQuery.Tap(page.claimButton));
        f.Frames(2);
        Assert.Equal(5000, Prefs.GetInt(PlayerProfile.SilverKey));
        Assert.Equal(1, Prefs.GetInt("TimerStop"));
    }

    /// <summary>
    /// With rivals at 240, 220 and so on down to 20, a player with 130 points has six ahead and
    /// takes row index 6, place 7. With 0 points all twelve are ahead, giving place 13.
    /// </summary>
    [Theory]
    // the player's points, the row that shows the player, the place it reads
    [InlineData(130f, 6, "7")]      // behind 240 .. 140, ahead of 120 and below
    [InlineData(999f, 0, "1")]
    [InlineData(0f, 8, "13")]       // past the rows shown: the last row, with the real place
    public void The_ranking_keeps_the_players_row_in_view_with_its_real_place(float points, int row, string place)
    {
        using var f = Menu(3, () => Prefs.SetFloat("championPoints", points));
        f.Seconds(0.3f);
        var page = ChampionShipUI.Open()!;
        f.Seconds(0.3f);
        string you = Morvane.Championship.Instance!.GetName(0);
        Assert.Equal(place, page.playerSlots[row].place!.text);
        Assert.Equal(you, page.playerSlots[row].name!.text);
        // The player's name may appear in one row only, even when that row was taken over to keep
        // the player in view.
        Assert.Single(page.playerSlots, r => r.name!.text == you);
        Assert.Equal(1, Prefs.GetInt("TimerStart"));
        // Opening the ranking starts the season. The last digit is left out so that the few
        // moments already run do not matter: 71:59:50 to 71:59:59 pass.
        Assert.StartsWith("71:59:5", page.timerText!.text, StringComparison.Ordinal);
        Assert.Equal(3, page.cardHolder.Count(h => h.root!.activeSelf));
    }
}
