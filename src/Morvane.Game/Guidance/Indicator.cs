using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The marker that floats over a target enemy, on the enemy's indicator object (shown and hidden by
/// <see cref="Enemy.ShowIndicator"/>). It pops in large, then every 0.3 s settles to a low, small look while the
/// player looks through the scope and to a high, larger one while not. The HUD draws its readable mark where this
/// object is (<see cref="TargetMarkers"/>).
/// </summary>
public sealed class Indicator : Behaviour
{
    public const float PopInHeight = 12f, PopInScale = 25f;
    public const float UnzoomedScale = 2f, ZoomedScale = 0.5f;
    public const float TweenSeconds = 0.2f, CheckSeconds = 0.3f;

    /// <summary>Height over the enemy's origin while not zoomed (0 to 10 in the editor).</summary>
    public float unzoom = 3.5f;
    /// <summary>Height while zoomed (0 to 10 in the editor).</summary>
    public float zoom = 1.5f;
    /// <summary>The marker is in its zoomed look.</summary>
    public bool onSet;

    static readonly WaitForSeconds Check = new(CheckSeconds);
    static readonly StaticSlot<List<Indicator>> shown = new(static () => []);

    /// <summary>The markers showing in this world, for the HUD to draw.</summary>
    public static IReadOnlyList<Indicator> Shown => shown.Value;

    /// <summary>The enemy this marker floats over.</summary>
    public IShotTarget? Owner { get; private set; }

    public Vector3 UnzoomedPosition => Vector3.UnitY * unzoom;
    public Vector3 ZoomedPosition => Vector3.UnitY * zoom;

    static bool ZoomHeld => KitUtil.Live(GameController.Instance.inputContol) is { } input && input.zoomHold;

    protected override void OnEnable()
    {
        Owner = GetComponentInParent<IShotTarget>();
        transform.localPosition = Vector3.UnitY * PopInHeight;
        transform.localScale = new Vector3(PopInScale);
        // The opposite of the current zoom, so the first check always animates.
        onSet = !ZoomHeld;
        StopAllCoroutines();
        StartCoroutine(ZoomChecker());
        if (!shown.Value.Contains(this)) shown.Value.Add(this);
    }

    protected override void OnDisable()
    {
        shown.Value.Remove(this);
        Tweens.Kill(transform);
    }

    protected override void OnDestroy() => shown.Value.Remove(this);

    IEnumerator ZoomChecker()
    {
        yield return null;
        while (gameObject.activeInHierarchy)
        {
            bool held = ZoomHeld;
            if (held && !onSet)
            {
                onSet = true;
                OnZoom();
            }
            else if (!held && onSet)
            {
                onSet = false;
                OnNormal();
            }
            yield return Check;
        }
    }

    public void OnZoom() => Settle(ZoomedPosition, ZoomedScale);

    public void OnNormal() => Settle(UnzoomedPosition, UnzoomedScale);

    void Settle(Vector3 position, float scale)
    {
        Tweens.Kill(transform);
        transform.DoLocalMove(position, TweenSeconds);
        transform.DoScale(scale, TweenSeconds);
    }
}
