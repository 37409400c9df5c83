using Morvane.Engine;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane;

/// <summary>
/// The keys a desktop player expects in the menu: Escape closes the pop-up on top or goes back a page (from
/// the main page it asks to quit), Enter goes to the hunt from the main page. Typing in a name field is left alone.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public MainMenuController? menu;
    public RateUsPopup? rateUs;
    public NameEntry? nameEntry;

    bool wasEditing;

    protected override void Update()
    {
        bool editing = UiSystem.Current.isEditingText;
        // The key that ended an edit (Enter, Escape) belongs to the field, not to the page behind it.
        bool skip = editing || wasEditing;
        wasEditing = editing;
        if (menu == null || skip) return;
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
        else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && Current == Page.Main && !PopUpOpen) menu.OnMissionClick();
    }

    Page? Current => menu?.currentScreen?.Name;

    bool PopUpOpen => (rateUs != null && rateUs.gameObject.activeSelf) || (nameEntry != null && nameEntry.gameObject.activeSelf);

    /// <summary>What Escape does: the top pop-up first, then the page.</summary>
    public void Back()
    {
        if (menu == null) return;
        if (nameEntry != null && nameEntry.gameObject.activeSelf) { nameEntry.OnCancel(); return; }
        if (rateUs != null && rateUs.gameObject.activeSelf) { rateUs.OnLater(); return; }
        switch (Current)
        {
            case Page.Main: menu.OnExitButtonClicked(); break;
            // A mission that has started loading cannot be backed out of.
            case Page.Loading or null: break;
            case Page.Thermal or Page.Indicator: menu.OnAidDecline(); break;
            default:
                MainMenuController.RaiseClickSound();
                menu.OnBackToMainMenu();
                break;
        }
    }
}
