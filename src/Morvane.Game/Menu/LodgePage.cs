using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The second menu page, the hunter's lodge: the player's record (level, experience, kills, head shots,
/// hunts), the name field, and the links to rate the game and to the publisher's other games.
/// </summary>
public sealed class LodgePage : Behaviour
{
    public Text? levelText;
    public Text? xpText;
    public Image? xpFill;
    public Text? killsText;
    public Text? headshotsText;
    public Text? huntsText;
    public Text? rankText;
    public InputField? nameField;
    /// <summary>The links box and its two buttons: each shows only when the build's settings give it an address.</summary>
    public GameObject? links;
    public GameObject? rateButton;
    public GameObject? moreGamesButton;

    protected override void OnEnable()
    {
        var stats = StatsManager.Instance;
        var profile = PlayerProfileManager.instance;
        int level = profile?.playerLevel ?? 1;
        int xp = profile?.playerXP ?? 0;
        int need = profile?.playerProfile?.GetRequiredXP(level) ?? 0;
        Set(levelText, level);
        if (xpText != null) xpText.text = xp.ToString(CultureInfo.InvariantCulture) + " / " + need.ToString(CultureInfo.InvariantCulture);
        if (xpFill != null) xpFill.fillAmount = need > 0 ? xp / (float)need : 0f;
        Set(killsText, stats?.Kill ?? 0);
        Set(headshotsText, stats?.Headshot ?? 0);
        Set(huntsText, stats?.MatchPlay ?? 0);
        if (rankText != null) rankText.text = StatsManager.RankText(stats, "#");
        if (nameField != null) nameField.text = profile?.playerName ?? "";
        ShowLinks(MenuLinks.Current);
    }

    /// <summary>A button that opens nothing is not shown; with neither address the box goes too.</summary>
    public void ShowLinks(MenuLinks l)
    {
        bool store = l.StorePage.Length > 0, publisher = l.PublisherPageAddress.Length > 0;
        rateButton?.SetActive(store);
        moreGamesButton?.SetActive(publisher);
        links?.SetActive(store || publisher);
    }

    static void Set(Text? t, int v)
    {
        if (t != null) t.text = v.ToString(CultureInfo.InvariantCulture);
    }

    public void OnSaveName()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.SetName_2();
    }

    public void OnRate()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnRateUsButtonClick();
    }

    public void OnMoreGames()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnMoreGameButtonClick();
    }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnBackToMainMenu();
    }
}
