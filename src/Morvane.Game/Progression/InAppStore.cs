using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The currency store over the current screen: cash for real money through the purchase service, cash for a
/// watched video, and a gold bar for a watched video. Back and Escape close it.
/// </summary>
public sealed class InAppStore : Behaviour
{
    public enum Type { Cash = 0, Video = 1, Gold = 2 }

    /// <summary>One tile's product: store id, price text, reward and how it is paid for.</summary>
    public sealed record Data(string sku, string defaultPrice, int reward, Type typeOfReward);

    /// <summary>The shipped tiles.</summary>
    public static readonly IReadOnlyList<Data> Tiles =
    [
        new("cash_video", "", 100, Type.Video),
        new("cash_5000", "$ 0.99", 5000, Type.Cash),
        new("cash_30000", "$ 4.99", 30000, Type.Cash),
        new("cash_80000", "$ 9.99", 80000, Type.Cash),
        new("cash_million", "$ 49.99", 1_000_000, Type.Cash),
        new("gold_video", "", 1, Type.Gold),
    ];

    public readonly List<InAppItem> items = [];

    public void OnBackButtonClick()
    {
        MainMenuController.RaiseClickSound();
        gameObject.SetActive(false);
    }

    public void OnExitButtonClick() => OnBackButtonClick();
}

/// <summary>A currency store tile: its price and reward; pressing it buys, or plays a video for the reward.</summary>
public sealed class InAppItem : Behaviour
{
    public Text? priceText, rewardText;
    public InAppStore.Data? myData;
    bool waiting;

    protected override void Start() => SetValue();

    public void SetValue()
    {
        if (myData == null) return;
        if (priceText != null)
        {
            if (myData.typeOfReward == InAppStore.Type.Cash) priceText.text = myData.defaultPrice;
            else Popup.Localize(priceText, "progress.store.free");
        }
        if (rewardText != null) rewardText.text = RewardText(myData.reward);
    }

    /// <summary>The reward as written on a tile: at least two digits, or "1 MILLION".</summary>
    public static string RewardText(int reward)
        => reward == 1_000_000 ? ProgressStrings.Get("progress.store.million") : reward.ToString("00", CultureInfo.InvariantCulture);

    public void Buy()
    {
        if (myData == null || waiting) return;
        MainMenuController.RaiseClickSound();
        var stats = StatsManager.Instance;
        switch (myData.typeOfReward)
        {
            case InAppStore.Type.Cash:
            {
                var service = PurchaseService.Current;
                if (service.IsBusy) return;
                int reward = myData.reward;
                waiting = true;
                service.Buy(new PurchaseRequest(myData.sku, ProgressStrings.Format("progress.store.cash", RewardText(reward)), myData.defaultPrice), outcome =>
                {
                    waiting = false;
                    if (outcome == PurchaseOutcome.Bought)
                    {
                        var s = StatsManager.Instance;
                        if (s != null) s.Cash = PriceRules.AddSaturated(s.Cash, reward);
                        SoundController.Instance?.PlaySound(SoundType.Coins);
                    }
                    else MainMenuController.Instance?.ShowMessageText(ProgressStrings.Get(outcome == PurchaseOutcome.Declined ? "progress.buy.declined" : "progress.buy.failed"));
                });
                return;
            }
            case InAppStore.Type.Video:
                AdsManager.Instance?.SetEvent("Store_Vd_Clk");
                Video(() => { if (StatsManager.Instance is { } s) s.Cash = PriceRules.AddSaturated(s.Cash, myData.reward); });
                _ = stats;
                return;
            case InAppStore.Type.Gold:
                RewardedGold();
                return;
        }
    }

    /// <summary>A watched video adds one gold bar to the hunting profile's gold (the balance the top bar shows).</summary>
    public void RewardedGold() => Video(() => PlayerProfileManager.instance?.UpdateGold(myData?.reward ?? 1));

    // The reward follows the video, watched to its end; a video closed early or none to show pays nothing.
    void Video(Action pay)
    {
        var ads = AdsManager.Instance;
        if (ads == null) { MainMenuController.Instance?.ShowMessageText(MenuStrings.Get("menu.bonus.novideo")); return; }
        waiting = true;
        ads.ShowRewardedVideo(watched =>
        {
            waiting = false;
            if (watched)
            {
                pay();
                SoundController.Instance?.PlaySound(SoundType.Coins);
            }
            else MainMenuController.Instance?.ShowMessageText(MenuStrings.Get("menu.bonus.novideo"));
        });
    }
}
