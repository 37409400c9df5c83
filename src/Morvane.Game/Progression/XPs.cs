using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The experience panel: the hunting level, its experience against the requirement ("XP's : x / r"), the
/// level-up mark once after a rise, and the player rank with its own experience.
/// </summary>
public sealed class XPs : Behaviour
{
    public Text? noText, LevelText, xpsCout, rankText;
    public Image? progressFiller;
    public GameObject? Levelup;
    public ProgressUI? rankRow;

    protected override void OnEnable() => SetData();

    public static int MLevelup
    {
        get => Prefs.GetInt(PlayerProfileManager.LevelUpNoticeKey);
        set => Prefs.SetInt(PlayerProfileManager.LevelUpNoticeKey, value);
    }

    public void SetData()
    {
        var profile = PlayerProfileManager.instance;
        int level = profile?.playerLevel ?? Prefs.GetInt(PlayerProfile.LevelKey, 1);
        int xp = profile?.playerXP ?? Prefs.GetInt(PlayerProfile.XpKey);
        int need = profile?.playerProfile?.GetRequiredXP(level) ?? 0;
        if (progressFiller != null) progressFiller.fillAmount = need > 0 ? Math.Clamp(xp / (float)need, 0f, 1f) : 0f;
        if (xpsCout != null) xpsCout.text = ProgressStrings.Format("progress.xps", Whole(xp), Whole(need));
        bool levelUp = MLevelup == 1;
        if (Levelup != null) Levelup.SetActive(levelUp);
        if (levelUp) MLevelup = 0;
        if (noText != null) noText.text = Whole(level);
        if (LevelText != null) LevelText.text = MenuStrings.Format("menu.level.short", Whole(level));
        BackendHandler.Instance?.SetLeaderboardLevel(level);

        var stats = StatsManager.Instance;
        if (stats == null) return;
        if (rankText != null) rankText.text = RankReward.RankText(stats.Level);
        rankRow?.Show(stats.Xps, stats.RequiredXp, ProgressStrings.Get("progress.road.rankxp"));
    }

    static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The loot countdown on the main page's loot button: the time to the next box, or "OPEN" while one waits. It
/// never opens the loot page by itself: a page opening over the main page at start would take the player's
/// first press elsewhere.
/// </summary>
public sealed class LootTime : Behaviour
{
    public Text? timeText;
    public bool IsChecked;
    float next;

    // Filled in at once, so the page's first frame shows the label.
    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (Time.unscaledTime >= next) Show();
    }

    void Show()
    {
        next = Time.unscaledTime + 0.25f;
        var stats = StatsManager.Instance;
        if (stats == null || timeText == null) return;
        if (DailyLoot.Refresh(stats))
        {
            IsChecked = true;
            timeText.text = ProgressStrings.Get("progress.loot.ready");
            timeText.color = MenuKit.Amber;
            return;
        }
        // A clock set back before the last opening leaves more than a day to wait; the label never reads past one.
        var left = DailyLoot.Left(stats);
        if (left > DailyLoot.Period) left = DailyLoot.Period;
        timeText.color = MenuKit.TextDim;
        timeText.text = ((int)left.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The experience banner after a card upgrade: " + " and the experience the upgraded card gives, popping in
/// when the upgrade's notice closes and hiding by itself; the card screen's marks are set again for the card.
/// </summary>
public sealed class XpsPanelNew : Behaviour
{
    static readonly StaticSlot<XpsPanelNew?> instanceSlot = new();

    public static XpsPanelNew? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public Text? ExperienceText;
    /// <summary>The experience of the card on the upgrade panel (set by the scene).</summary>
    public Func<int>? cardXp;
    /// <summary>Sets the card screen's selection marks again (set by the scene).</summary>
    public Action? refreshMarks;
    public float showSeconds = 1.8f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        instance = this;
        if (ExperienceText != null) ExperienceText.text = ProgressStrings.Format("progress.xp", (cardXp?.Invoke() ?? 0).ToString(CultureInfo.InvariantCulture));
        refreshMarks?.Invoke();
        transform.localScale = new System.Numerics.Vector3(0.6f);
        transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
        var go = gameObject;
        Tweens.DelayedCall(showSeconds, () => { if (go != null && !go.IsDestroyed) go.SetActive(false); }).SetTarget(this);
    }

    protected override void OnDisable() => Tweens.Kill(this);
}
