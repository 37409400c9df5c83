using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Slides a panel into place and fades it in each time it is shown, so a new page arrives instead of
/// popping. The panel's resting place is where the scene put it.
/// </summary>
public sealed class PageMotion : Behaviour
{
    public Vector2 offset = new(0f, -28f);
    public float seconds = 0.28f;

    Vector2 home;
    bool hasHome;
    CanvasGroup? group;

    protected override void OnEnable()
    {
        if (transform is not RectTransform rt) return;
        if (!hasHome)
        {
            home = rt.anchoredPosition;
            hasHome = true;
        }
        group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        Tweens.Kill(rt);
        Tweens.Kill(group);
        rt.anchoredPosition = home + offset;
        group.alpha = 0f;
        rt.DoAnchorPos(home, seconds).SetEase(Ease.OutCubic).SetUpdate(true);
        group.DoFade(1f, seconds * 0.8f).SetEase(Ease.OutQuad).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        if (transform is not RectTransform rt || !hasHome) return;
        Tweens.Kill(rt);
        rt.anchoredPosition = home;
        if (group != null)
        {
            Tweens.Kill(group);
            group.alpha = 1f;
        }
    }
}
