using System.Globalization;
using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>One row of the achievements screen: title, description, progress, reward, and the collect button.</summary>
public sealed class AchievementItem : Behaviour
{
    public Text? title;
    public Text? description;
    public Text? count;
    public Text? reward;
    public Image? filler;
    public Image? icon;
    public Image? background;
    public GameObject? rewardButton;
    public GameObject? collectedObject;
    public GameObject? progressObject;
    ItemData? _data;

    public ItemData? Data => _data;

    public void SetData(ItemData data)
    {
        _data = data;
        Set();
    }

    protected override void OnEnable() => Set();

    /// <summary>At least two digits, as the counters read ("07 / 10").</summary>
    public static string TwoDigits(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    public static string CountText(ItemValue v, int max) => TwoDigits(v.current) + " / " + TwoDigits(max);

    /// <summary>Shows the entry's state: which of the collect button, the collected mark and the progress mark is up.</summary>
    public void Set()
    {
        var d = _data;
        if (d == null) return;
        var v = d.values;
        if (title != null) title.text = d.LocalTitle;
        if (description != null) description.text = d.LocalDescription;
        if (count != null) count.text = CountText(v, d.max);
        if (filler != null) filler.fillAmount = d.Fill;
        if (reward != null) reward.text = "+" + TwoDigits(d.valueOfReward) + " " + AchievementStrings.Get("ach.reward");
        if (icon != null)
        {
            icon.sprite = MenuKit.Icon(d.icon, 96, v.isCompleted ? MenuKit.Amber : MenuKit.TextDim);
            icon.color = icon.sprite != null ? Color.white : Color.clear;
        }
        v.isCompleted = v.current >= d.max;
        bool collectable = v.isCompleted && !v.isRewadCollect;
        rewardButton?.SetActive(collectable);
        collectedObject?.SetActive(v.isCompleted && v.isRewadCollect);
        progressObject?.SetActive(!v.isCompleted);
        if (background != null) background.enabled = collectable;
    }

    /// <summary>The row's collect button: pays the reward once and shows the row as collected.</summary>
    public void OnRewardCollectButton()
    {
        var m = AchievementsManager.Instance;
        if (m == null || _data == null) return;
        m.Collect(_data);
        Set();
    }
}
