using Morvane.Engine;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane;

/// <summary>
/// The keys a desktop player expects in the menu: Escape goes back a page (from the main page it asks to quit)
/// once the modal stack has no pop-up left to close, Enter goes to the hunt from the main page. Typing in a
/// name field is left alone.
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
        // A pop-up took this frame's Escape already; what is left goes to the page.
        if (ModalStack.Current.BackPressed) BackPage();
        else if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && Current == Page.Main && ModalStack.Current.Count == 0) menu.OnMissionClick();
    }

    Page? Current => menu?.currentScreen?.Name;

    /// <summary>What Escape does: the top pop-up first, then the page.</summary>
    public void Back()
    {
        if (menu == null) return;
        if (ModalStack.Current.Back()) return;
        BackPage();
    }

    void BackPage()
    {
        if (menu == null) return;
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
