using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The level-up panel of the mission end: the new RANK and the one below it, the cash and gold it pays and the
/// experience now held. It pays when shown for a rank not paid yet; the double reward pays the cash once more
/// after a watched video.
/// </summary>
public sealed class LevelUp : Behaviour
{
    public Text? upText, cashText, goldText, xpsText, lessLVlText, CurrentLvlText;
    public Button? claim, doubleReward;
    /// <summary>What the claim button does: back to the mission end's details (set by the scene).</summary>
    public Action? onClaim;

    /// <summary>The cash this showing paid (the double reward pays it once more).</summary>
    public int CashPaid { get; private set; }
    public bool Doubled { get; private set; }
    int rank;

    protected override void OnEnable() => SetData();

    public void SetData()
    {
        var stats = StatsManager.Instance;
        if (stats == null) return;
        ProgressStrings.EnsureLoaded();
        if (claim != null)
        {
            claim.onClick.RemoveAllListeners();
            claim.onClick.AddListener(OnClaim, nameof(OnClaim));
        }
        rank = stats.Level;
        if (upText != null) upText.text = RankReward.RankText(rank);
        if (CurrentLvlText != null) CurrentLvlText.text = RankReward.RankText(rank);
        if (lessLVlText != null) lessLVlText.text = RankReward.RankText(Math.Max(0, rank - 1));
        if (xpsText != null) xpsText.text = Whole(stats.Xps);
        var (cash, gold) = RankReward.Pay(stats);
        // A rank paid before (the panel shown again) shows what it paid then and offers nothing more.
        CashPaid = cash;
        Doubled = false;
        if (cashText != null) cashText.text = Whole(RankReward.CashFor(rank));
        if (goldText != null) goldText.text = Whole(RankReward.GoldFor(rank));
        if (doubleReward != null) doubleReward.interactable = cash > 0;
        if (cash > 0) SoundController.Instance?.PlaySound(SoundType.Achievements);
    }

    public void OnClaim()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        onClaim?.Invoke();
    }

    /// <summary>A watched video pays the rank's cash once more and shows it doubled; nothing without a video.</summary>
    public void OnDoubleReward()
    {
        var ads = AdsManager.Instance;
        if (ads == null || CashPaid <= 0 || Doubled || doubleReward == null || !doubleReward.interactable) return;
        ads.SetEvent("Dbl_Vd_Clk");
        doubleReward.interactable = false;
        int amount = CashPaid;
        ads.ShowRewardedVideo(watched =>
        {
            if (!watched || Doubled)
            {
                if (doubleReward != null) doubleReward.interactable = !Doubled;
                return;
            }
            Doubled = true;
            var stats = StatsManager.Instance;
            if (stats != null) stats.Cash = PriceRules.AddSaturated(stats.Cash, amount);
            if (cashText != null) cashText.text = Whole(PriceRules.AddSaturated(amount, amount));
            var attention = doubleReward?.GetComponentInChildren<Animator>(includeInactive: true);
            if (attention != null) attention.gameObject.SetActive(false);
            SoundController.Instance?.PlaySound(SoundType.Coins);
        });
    }

    static string Whole(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
