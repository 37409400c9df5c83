using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>A pop-up that closes itself: when shown, it waits <see cref="disableTime"/> seconds, hides and shows <see cref="XpsPanel"/>.</summary>
public sealed class PopupDisable : Behaviour
{
    public float disableTime = 2f;
    public GameObject? XpsPanel;

    protected override void OnEnable() => StartCoroutine(CloseLater());

    // Real seconds: a pop-up over a paused game must still close.
    IEnumerator CloseLater()
    {
        if (disableTime > 0f && float.IsFinite(disableTime)) yield return new WaitForSecondsRealtime(disableTime);
        else yield return null;
        gameObject.SetActive(false);
        if (XpsPanel != null) XpsPanel.SetActive(true);
    }
}
