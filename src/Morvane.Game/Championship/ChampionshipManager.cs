using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The head-up display of a bracket match in the "Gameplay" scene: both hunters' names and scores, the rival's
/// health, the rounds (each kill of the rival, or of the player, scores and starts the next round in the next
/// arena after a pause) and, when the level's countdown ends, the match-end page that records the result.
/// </summary>
public sealed class ChampionshipManager : Behaviour, IChampionshipMatch, IChampionshipRound
{
    public const float RoundPause = 6.2f;
    /// <summary>Where CONTINUE sits beside the double-reward button.</summary>
    public const float NextBeside = 140f;

    static readonly StaticSlot<ChampionshipManager?> instance = new();
    public static ChampionshipManager? Instance => instance.Value is { IsDestroyed: false } m ? m : null;

    public bool IsRoundEnd;
    public bool IsMatchEnd;
    /// <summary>Everything the match shows; away while the bullet camera flies.</summary>
    public GameObject? layer;
    public GameObject? root;
    public Text? playerKill;
    public Text? enemyKill;
    public GameObject? mainHealth;
    public Image? enemyHealth;
    public Text? playerName;
    public Text? enemyName;
    public GameObject? roundWin;
    public Text? roundWinText;

    public GameObject? meObject;
    public Image? mePlayer;
    public Image? meEnemy;
    public Text? mePlayerMatch;
    public Text? mePlayerName;
    public Text? meEnemyMatch;
    public Text? meEnemyName;
    public Text? meWinCash;
    public Text? meWinXps;
    public Text? mePrizeCaption;
    public GameObject? meDoubleReward;
    public GameObject? meNext;

    public int PlayerKills { get; private set; }
    public int EnemyKills { get; private set; }
    /// <summary>The prize the recorded win paid (null for a loss or before the end).</summary>
    public Championship.Reward? Paid { get; private set; }
    bool doubled;

    static readonly WaitForSeconds TwoSeconds = new(2f);
    static readonly WaitForSeconds OneSecond = new(1f);

    public event Action? RoundEnd;

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
        // Leaving a started match (HOME, quitting) forfeits it, so a losing day cannot be played again.
        if (started && !IsMatchEnd && Bracket is { CanPlay: true } c)
        {
            Log.Info("Championship: the match was left before its end; it counts as lost.");
            c.OnMatchEnd(false);
        }
    }

    bool started;

    static Championship? Bracket => Championship.Instance;
    static GameController Hub => GameController.Instance;

    protected override void LateUpdate()
    {
        bool show = !Hub.IsDemoCamera;
        if (layer != null && layer.activeSelf != show) layer.SetActive(show);
    }

    // ---- the match ----

    public void OnStart()
    {
        started = true;
        root?.SetActive(true);
        PlayerKills = EnemyKills = 0;
        ShowEnemyKill(0);
        ShowPlayerKill(0);
        if (roundWin != null) roundWin.SetActive(false);
        if (meObject != null) meObject.SetActive(false);
        Hub.levelControl?.LevelTimeCountDown();
        // The match has no briefing: it is under way from its first frame.
        Hub.isMissionStart = true;
        if (mainHealth != null) mainHealth.SetActive(false);
        var c = Bracket;
        if (playerName != null) playerName.text = c?.GetName(Championship.PlayerId) ?? "";
        if (enemyName != null) enemyName.text = c?.EnemyName ?? "";
        Log.Info($"Championship: the match against '{c?.EnemyName}' is on.");
    }

    public void ShowPlayerKill(int kills)
    {
        PlayerKills = kills;
        Write(playerKill, kills);
        if (roundWinText != null) roundWinText.text = ChampStrings.Get("champ.hud.win");
    }

    public void ShowEnemyKill(int kills)
    {
        EnemyKills = kills;
        Write(enemyKill, kills);
        if (roundWinText != null) roundWinText.text = ChampStrings.Get("champ.hud.lose");
    }

    static void Write(Text? label, int kills)
    {
        if (label == null) return;
        label.text = kills.ToString("00", CultureInfo.InvariantCulture);
        if (label.transform.parent != null) label.transform.parent.gameObject.SetActive(true);
    }

    public void ShowEnemyHealth(float health)
    {
        if (enemyHealth != null) enemyHealth.fillAmount = Math.Clamp(health / 100f, 0f, 1f);
    }

    /// <summary>The rival is down (the mission runtime has counted the player's point): the next round follows.</summary>
    public void OnRoundEnd()
    {
        if (IsMatchEnd || IsRoundEnd) return;
        RoundEnd?.Invoke();
        Restart(RoundPause);
    }

    /// <summary>
    /// The hunt's outcome flags were set during the match: the player fell (a point for the rival and the next
    /// round) or the bullet camera finished its kill (already counted). The match, not the end panel, decides.
    /// </summary>
    public bool TakeOutcome(bool playerDied)
    {
        if (!playerDied || IsMatchEnd) return true;
        if (IsRoundEnd) return true;
        ShowEnemyKill(EnemyKills + 1);
        RoundEnd?.Invoke();
        Restart(RoundPause);
        return true;
    }

    void Restart(float delay)
    {
        Hub.GS_Controller?.ZoomOff();
        var input = Hub.inputContol;
        if (input != null) input.ShowScope(false);
        if (roundWin != null) roundWin.SetActive(true);
        IsRoundEnd = true;
        StartCoroutine(NextRound(delay));
    }

    IEnumerator NextRound(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsMatchEnd) yield break;
        Hub.levelControl?.ResetChampionship();
        IsRoundEnd = false;
        if (Hub.playerBody is FPSPlayer body) body.RestartPlayer();
        yield return OneSecond;
        if (roundWin != null) roundWin.SetActive(false);
    }

    /// <summary>The level's countdown ran out.</summary>
    public void OnGameEnd()
    {
        if (IsMatchEnd) return;
        StopAllCoroutines();
        StartCoroutine(MatchEnd());
    }

    IEnumerator MatchEnd()
    {
        IsRoundEnd = true;
        IsMatchEnd = true;
        while (Hub.IsDemoCamera) yield return null;
        if (roundWin != null) roundWin.SetActive(false);
        Hub.GS_Controller?.ZoomOff();
        Hub.inputContol?.ShowScope(false);
        // The match is over: the hunt's controls and hints go, the end page takes the screen.
        Hub.isMissionEnd = true;
        if (Hub.GS_Controller?.UIHud is { } hud) hud.SetActive(false);
        // No kill at all is a loss: 0 is not fewer than 0.
        bool win = EnemyKills < PlayerKills;
        if (meNext != null) meNext.SetActive(false);
        if (meDoubleReward != null) meDoubleReward.SetActive(false);
        Log.Debug("Mission Compeleted");
        yield return TwoSeconds;

        var c = Bracket;
        var prize = c?.CurrentReward ?? new Championship.Reward();
        ShowSide(mePlayer, mePlayerMatch, mePlayerName, win, c?.GetName(Championship.PlayerId) ?? "");
        ShowSide(meEnemy, meEnemyMatch, meEnemyName, !win, c?.EnemyName ?? "");
        if (meWinCash != null) meWinCash.text = win ? ChampStrings.Format("champ.match.cash", UiKit.FormatAmount(prize.Cash)) : "";
        if (meWinXps != null) meWinXps.text = win ? ChampStrings.Format("champ.match.xp", UiKit.FormatAmount(prize.Xps)) : "";
        if (mePrizeCaption != null) mePrizeCaption.text = ChampStrings.Get(win ? "champ.hud.prize" : "champ.hud.noprize");
        if (meObject != null) meObject.SetActive(true);
        yield return TwoSeconds;

        Paid = c?.OnMatchEnd(win);
        bool offerDouble = Paid != null && AdsManager.Instance != null;
        if (meDoubleReward != null) meDoubleReward.SetActive(offerDouble);
        if (meNext != null)
        {
            // Alone, the way on sits in the middle.
            if (meNext.transform is RectTransform rt) rt.anchoredPosition = rt.anchoredPosition with { X = offerDouble ? NextBeside : 0f };
            meNext.SetActive(true);
        }
    }

    static void ShowSide(Image? picture, Text? result, Text? name, bool winner, string who)
    {
        if (picture != null) picture.color = winner ? Color.white : Color.black;
        if (result != null) result.text = ChampStrings.Get(winner ? "champ.hud.winner" : "champ.hud.loser");
        if (name != null) name.text = who;
    }

    // ---- the match-end page's buttons ----

    /// <summary>A rewarded video doubles the paid prize, once.</summary>
    public void OnDoubleReward()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        var ads = AdsManager.Instance;
        if (Paid == null || doubled || ads == null) return;
        ads.ShowRewardedVideo(watched =>
        {
            if (!watched)
            {
                if (mePrizeCaption != null) mePrizeCaption.text = ChampStrings.Get("champ.hud.novideo");
                return;
            }
            if (doubled || Paid == null) return;
            doubled = true;
            var stats = StatsManager.Instance;
            if (stats != null)
            {
                stats.Cash = PriceRules.AddSaturated(stats.Cash, Paid.Cash);
                stats.Xps = PriceRules.AddSaturated(stats.Xps, Paid.Xps);
            }
            if (meWinCash != null) meWinCash.text = ChampStrings.Format("champ.match.cash", UiKit.FormatAmount(2L * Paid.Cash));
            if (meWinXps != null) meWinXps.text = ChampStrings.Format("champ.match.xp", UiKit.FormatAmount(2L * Paid.Xps));
            if (mePrizeCaption != null) mePrizeCaption.text = ChampStrings.Get("champ.hud.doubled");
            if (meDoubleReward != null) meDoubleReward.SetActive(false);
        });
    }

    /// <summary>Back to the main menu.</summary>
    public void OnContinue()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        Time.timeScale = 1f;
        if (AdsManager.Instance is { } ads) ads.LoadScene(MainMenuScene.SceneName);
        else SceneManager.LoadScene(MainMenuScene.SceneName);
    }
}
