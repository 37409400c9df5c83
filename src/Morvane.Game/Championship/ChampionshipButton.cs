using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The bracket's button on the main page: locked below <see cref="Championship.LevelRequired"/>, else the
/// state of the player's bracket with the day's countdown to the next match.
/// </summary>
public sealed class ChampionshipButton : Behaviour
{
    public Button? myButton;
    public Text? description;
    public Text? timer;
    public GameObject? locked;
    public GameObject? match;
    public GameObject? champ;

    public bool tempLocked;
    public bool IsMatchReady;
    float nextTick;

    static readonly WaitForSeconds LoadingPause = new(0.5f);

    static Championship? Bracket => Championship.Instance;
    static int LevelRequired => Bracket?.LevelRequired ?? 5;

    protected override void OnEnable() => SetData();

    protected override void Update()
    {
        if (Time.unscaledTime < nextTick) return;
        nextTick = Time.unscaledTime + 0.25f;
        var c = Bracket;
        if (c == null) return;
        if (tempLocked != IsLocked) SetData();
        if (tempLocked || IsMatchReady) return;
        if (c.OpenWhenDue())
        {
            SetData();
            return;
        }
        if (timer != null) timer.text = Championship.CountdownText(c.SinceMatch());
    }

    static bool IsLocked => StatsManager.PlayerLevel < LevelRequired;

    /// <summary>Shows the lock, the match to play, or the countdown to the next match or championship.</summary>
    public void SetData()
    {
        var c = Bracket;
        tempLocked = IsLocked;
        locked?.SetActive(tempLocked);
        bool inBracket = c != null && c.IsChampionship && !tempLocked;
        match?.SetActive(inBracket);
        champ?.SetActive(!tempLocked && !inBracket);
        IsMatchReady = c != null && c.CanPlay;
        if (tempLocked)
        {
            Say(ChampStrings.Format("champ.button.locked", LevelRequired.ToString(CultureInfo.InvariantCulture)), "");
            return;
        }
        if (c == null) return;
        if (IsMatchReady) Say(ChampStrings.Get("champ.button.play"), ChampStrings.Get("champ.button.open"));
        else Say(ChampStrings.Get(inBracket ? "champ.button.next" : "champ.button.nextchamp"), Championship.CountdownText(c.SinceMatch()));
    }

    void Say(string text, string time)
    {
        if (description != null) description.text = text;
        if (timer != null) timer.text = time;
    }

    /// <summary>Opens the bracket page; below the required level it only plays the click.</summary>
    public void OnClick()
    {
        MainMenuController.RaiseClickSound();
        if (IsLocked || Bracket == null) return;
        if (!Bracket.CanPlay)
        {
            // The bracket can be looked at while waiting for the next match.
            MainMenuController.Instance?.OnChampionshipButton();
            return;
        }
        if (description != null) description.text = ChampStrings.Get("champ.button.loading");
        StartCoroutine(OpenAfterPause());
    }

    IEnumerator OpenAfterPause()
    {
        yield return LoadingPause;
        MainMenuController.Instance?.OnChampionshipButton();
        SetData();
    }
}

/// <summary>The points championship's button on the main page: the player's place and the season's countdown.</summary>
public sealed class RankingButton : Behaviour
{
    public Text? place;
    public Text? timer;
    float nextTick;
    bool rewardOffered;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.unscaledTime < nextTick) return;
        nextTick = Time.unscaledTime + 0.25f;
        Refresh();
        // A season that ended while away opens its prize page on the main page.
        // Once per visit of the menu, so Escape can put it off; it comes back until claimed.
        if (!rewardOffered && TimerScript.Instance is { Current: TimerScript.Phase.Over } && MainMenuController.Instance?.currentScreen?.Name == MainMenuController.ScreenName.Main)
            rewardOffered = RewardPage.Open() != null;
    }

    void Refresh()
    {
        var standings = ChampionshipScript.instance;
        var t = TimerScript.Instance;
        if (place != null)
            place.text = standings == null ? "" : ChampStrings.Format("champ.rank.place", (standings.PlayerPlace + 1).ToString(CultureInfo.InvariantCulture));
        if (timer == null) return;
        timer.text = t?.Current switch
        {
            TimerScript.Phase.Running or TimerScript.Phase.Waiting => t.TimeText,
            TimerScript.Phase.Over => ChampStrings.Get("champ.rank.over"),
            // Not started yet (it starts with the ranking page): the whole season is ahead.
            _ => t?.CurrentEvent is { } ev && Prefs.GetInt(TimerScript.ChampionshipsKey) == 1 ? TimerScript.LengthText(ev.Length) : "",
        };
    }

    public void OnClick()
    {
        MainMenuController.RaiseClickSound();
        ChampionShipUI.Open();
    }
}
