using Morvane.Engine;

namespace Morvane;

/// <summary>The rate-us pop-up the countdown opens: rate now (the store page) or later.</summary>
public sealed class RateUsPopup : Behaviour
{
    // A dialog of the modal stack: Escape is "later".
    protected override void Awake() => ModalDialog.On(gameObject, OnLater);

    protected override void OnEnable() => SoundController.Instance?.PlaySound(SoundType.PopUp);

    public void OnRate()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnRateUsButtonClick();
        gameObject.SetActive(false);
    }

    public void OnLater()
    {
        MainMenuController.RaiseClickSound();
        gameObject.SetActive(false);
    }
}
