using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The loot box page: a tile per day of the cycle with the collected days marked, the box, and its countdown.
/// Open plays the day's rewards, grants them and returns to camp, where a pack offer may wait.
/// </summary>
public sealed class LootsStore : Behaviour
{
    /// <summary>The box's store product: opening it at once, before its 24 hours are up.</summary>
    public const string SKU = "lootbox_open_now";
    public const string BuyPrice = "$ 0.99";

    public Text? NextTimeHint, timer, cashText, GoldText;
    public GameObject? OpenButton, BuyButton, lootsBox;
    public readonly List<LootsItem> DaysList = [];
    /// <summary>The reward tiles shown while the box opens (the day's items, filled on opening).</summary>
    public readonly List<LootsItem> FeatureList = [];
    public int ItemIndex;
    public bool IsCollecting { get; private set; }
    public LootDay? currentDay;
    float nextShow;

    public bool IsAvailable => StatsManager.Instance is { } s && DailyLoot.Refresh(s);
    public static int GetCurrentDay => DailyLoot.DayIndex;

    protected override void OnEnable()
    {
        ItemIndex = DailyLoot.DayIndex;
        var stats = StatsManager.Instance;
        if (stats != null)
        {
            if (cashText != null) cashText.text = UiKit.FormatAmount(stats.Cash);
            // The profile's gold, as the top bar shows it and the stores spend it.
            if (GoldText != null) GoldText.text = UiKit.FormatAmount(PlayerProfileManager.instance?.goldEarned ?? Prefs.GetInt(PlayerProfile.GoldKey));
        }
        if (lootsBox != null) lootsBox.SetActive(true);
        foreach (var f in FeatureList) f.gameObject.SetActive(false);
        StartValue();
    }

    protected override void OnDisable()
    {
        if (lootsBox != null) lootsBox.SetActive(false);
    }

    // The countdown ticks in whole seconds.
    protected override void Update()
    {
        if (Time.unscaledTime < nextShow) return;
        nextShow = Time.unscaledTime + 0.25f;
        bool wasReady = OpenButton != null && OpenButton.activeSelf;
        LootTime(timer);
        if (!wasReady && IsAvailable && !IsCollecting) StartValue();
    }

    /// <summary>The day tiles: collected ones marked, the day to collect highlighted; the open button when it can open.</summary>
    public void StartValue()
    {
        int day = DailyLoot.DayIndex;
        bool ready = IsAvailable;
        for (int i = 0; i < DaysList.Count; i++) DaysList[i].Show(i < day, i == day);
        if (OpenButton != null) OpenButton.SetActive(ready && !IsCollecting && ItemIndex == day);
        if (BuyButton != null) BuyButton.SetActive(!ready && !IsCollecting);
        // Ready, the hint names the day to collect; waiting, it heads the countdown.
        if (NextTimeHint != null) NextTimeHint.text = ready ? MenuStrings.Format("loot.box.collect", day + 1) : ProgressStrings.Get("progress.loot.next");
        LootTime(timer);
    }

    /// <summary>The countdown to the next box into <paramref name="temp"/>; empty while a box is ready.</summary>
    public void LootTime(Text? temp)
    {
        var stats = StatsManager.Instance;
        if (temp == null || stats == null) return;
        temp.text = DailyLoot.Refresh(stats) ? "" : DailyLoot.Countdown(stats.DailyBonusTime, StoredDate.Now);
    }

    public void ClickItems(int index)
    {
        ItemIndex = index;
        MainMenuController.RaiseClickSound();
        StartValue();
    }

    /// <summary>Opens the box at once for real money: the store asks first; only a completed purchase opens it.</summary>
    public void Buy()
    {
        MainMenuController.RaiseClickSound();
        if (IsCollecting || IsAvailable) return;
        var service = PurchaseService.Current;
        if (service.IsBusy) return;
        service.Buy(new PurchaseRequest(SKU, ProgressStrings.Get("progress.loot.title"), BuyPrice), outcome =>
        {
            if (outcome != PurchaseOutcome.Bought)
            {
                MainMenuController.Instance?.ShowMessageText(ProgressStrings.Get(outcome == PurchaseOutcome.Declined ? "progress.buy.declined" : "progress.buy.failed"));
                return;
            }
            var stats = StatsManager.Instance;
            if (stats == null || !this || IsCollecting) return;
            stats.DailyBonus = true;
            ItemIndex = DailyLoot.DayIndex;
            if (gameObject.activeInHierarchy) StartCoroutine(Opening());
            else DailyLoot.Open(stats, XmlInventory.Instance);
        });
    }

    public void Open()
    {
        MainMenuController.RaiseClickSound();
        if (IsCollecting || !IsAvailable) return;
        StartCoroutine(Opening());
    }

    IEnumerator Opening()
    {
        IsCollecting = true;
        if (OpenButton != null) OpenButton.SetActive(false);
        var stats = StatsManager.Instance!;
        currentDay = DailyLoot.Days[DailyLoot.DayIndex];
        for (int i = 0; i < FeatureList.Count; i++)
        {
            var f = FeatureList[i];
            f.gameObject.SetActive(false);
            f.transform.localScale = new Vector3(0.5f);
            if (i < currentDay.types.Count) f.ShowDetail(ItemName(currentDay.types[i]), ItemPicture(currentDay.types[i]));
        }
        yield return new WaitForSecondsRealtime(0.5f);
        for (int i = 0; i < FeatureList.Count && i < currentDay.types.Count; i++)
        {
            var f = FeatureList[i];
            f.gameObject.SetActive(true);
            SoundController.Instance?.PlaySound(SoundType.Pick);
            f.transform.DoScale(1.5f, 0.1f);
            yield return new WaitForSecondsRealtime(0.1f);
            SoundController.Instance?.PlaySound(SoundType.Swish);
            f.Collected();
            f.transform.DoScale(1f, 0.1f);
            yield return new WaitForSecondsRealtime(0.1f);
        }
        DailyLoot.Open(stats, XmlInventory.Instance);
        IsCollecting = false;
        ItemIndex = DailyLoot.DayIndex;
        StartValue();
        yield return new WaitForSecondsRealtime(0.5f);
        yield return new WaitForSecondsRealtime(1.2f);
        MainMenuController.Instance?.OnBackToMainMenu();
        Tweens.DelayedCall(0.4f, () => Popup.Ensure().ShowPurchasePack());
    }

    /// <summary>A loot item's name: the kit's in the language, a rifle's own.</summary>
    public static string ItemName(InventoryType type) => type switch
    {
        InventoryType.Health or InventoryType.Shield or InventoryType.Grenade => ProgressStrings.Get("progress.item." + type.ToString().ToLowerInvariant()),
        _ => XmlInventory.Instance?.GetCurrentItem(type)?.Name ?? "",
    };

    public static Sprite? ItemPicture(InventoryType type) => type switch
    {
        InventoryType.Health => MenuKit.Picture("Items/Medikit"),
        InventoryType.Shield => MenuKit.Picture("Items/Shield"),
        InventoryType.Grenade => MenuKit.Picture("Items/Grenade"),
        // A rifle shows its first skin; without the catalogue's image (not loaded, not painted) the painter draws it.
        _ => XmlInventory.Instance?.GetCurrentWeapon(type)?.Skins.FirstOrDefault()?.Icon
             ?? (type < InventoryType.bottle ? MenuKit.Picture(FormattableString.Invariant($"Weapons/{(int)type}/Icons/0")) : null),
    };

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnBackToMainMenu();
    }
}

/// <summary>A day tile of the loot page, or a reward tile while the box opens.</summary>
public sealed class LootsItem : Behaviour
{
    public Text? Title;
    public Image? Icon, frame;
    public GameObject? collect;
    public int MyIndex;

    public void ShowDetail(string title, Sprite? icon)
    {
        if (Title != null) Title.text = title;
        if (Icon != null) Icon.ShowSprite(icon);
        if (collect != null) collect.SetActive(false);
    }

    public void Collected()
    {
        if (collect != null) collect.SetActive(true);
    }

    public void Show(bool collected, bool today)
    {
        if (collect != null) collect.SetActive(collected);
        if (frame != null) frame.outlineColor = today ? Art.ArtPalette.Amber : MenuKit.Edge;
        if (Title != null) Title.color = today ? MenuKit.Amber : MenuKit.Text;
    }

    internal static string DayTitle(int day) => ProgressStrings.Format("progress.loot.day", day.ToString(CultureInfo.InvariantCulture));
}
