using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>The name pop-up of the player card: the field starts with the current name; saving keeps the new one.</summary>
public sealed class NameEntry : Behaviour
{
    public InputField? field;

    // A dialog of the modal stack: Escape (once the field has let go of it) cancels.
    protected override void Awake() => ModalDialog.On(gameObject, OnCancel);

    protected override void OnEnable()
    {
        if (field == null) return;
        field.text = PlayerName.Get();
        StartCoroutine(Focus());
    }

    // The field takes the keyboard once the whole pop-up is shown, so typing goes straight into it.
    IEnumerator Focus()
    {
        yield return null;
        field?.ActivateInputField();
    }

    public void OnSave()
    {
        MainMenuController.RaiseClickSound();
        var c = MainMenuController.Instance;
        if (c == null) return;
        c.SetName();
        // An empty field is refused with a message and the pop-up stays for another try.
        if (field != null && field.text.Trim().Length == 0) return;
        gameObject.SetActive(false);
    }

    public void OnCancel()
    {
        MainMenuController.RaiseClickSound();
        gameObject.SetActive(false);
    }
}
