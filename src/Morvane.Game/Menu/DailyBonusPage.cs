/*
 * Offers a rewarded video for cash: OnWatch asks AdsManager for one and locks the button until its
 * callback reports back, then either has the menu controller pay the reward or shows the "no
 * video" message.
 */
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The daily bonus page: a short rewarded video pays cash, which flies into the balance. Without a video to
/// show it says so and pays nothing.
/// </summary>
public sealed class DailyBonusPage : Behaviour
{
    public Text? amountText;
    public Button? watchButton;
    /// <summary>
    /// True from the request until its callback; it stops a second press from asking for a second
    /// video.
    /// </summary>
    bool waiting;

    protected override void OnEnable()
    {
        // Cleared on every opening, so a page closed during a request does not come back locked.
        waiting = false;
        if (amountText != null) amountText.text = "+" + MainMenuController.VideoReward.ToString(CultureInfo.InvariantCulture);
        if (watchButton != null) watchButton.interactable = true;
    }

    public void OnWatch()
    {
        var c = MainMenuController.Instance;
        var ads = AdsManager.Instance;
        if (c == null || waiting) return;
        c.watchVideoOnClick();
        if (ads == null)
        {
            c.ShowMessageText(MenuStrings.Get("menu.bonus.novideo"));
            return;
        }
        // Set before the request, so a callback that runs immediately still leaves the page
        // unlocked.
        waiting = true;
        if (watchButton != null) watchButton.interactable = false;
        ads.ShowRewardedVideo(watched =>
        {
            waiting = false;
            if (watchButton != null) watchButton.interactable = true;
            // Looked up again because the menu may be gone by the time the video ends; in that
            // case nothing is paid or shown.
            var menu = MainMenuController.Instance;
            if (menu == null) return;
            if (watched) menu.addRewardAfterWatchingAd();
            else menu.ShowMessageText(MenuStrings.Get("menu.bonus.novideo"));
        });
    }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnBackToMainMenu();
    }
}
