using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The thermal view's outline of one enemy: while enabled, every renderer under the object (but the target
/// marker) is drawn again as a hot silhouette through the scenery.
/// </summary>
public sealed class ThermalOutline : Behaviour
{
    public static readonly Color DefaultColor = new(1f, 0.62f, 0.18f);
    public Color color = DefaultColor;
    /// <summary>Rim width in pixels at 720 lines.</summary>
    public float width = 3f;
    /// <summary>Outline the whole body, not only its rim; the enemy switches this on the first time the aid is used.</summary>
    public bool outlineAll;
    /// <summary>Left out of the outline (the enemy's own marker).</summary>
    public Transform? exclude;

    protected override void OnEnable() => Apply(true);
    protected override void OnDisable() => Apply(false);

    /// <summary>Re-applies the outline, for renderers added after the aid was switched on.</summary>
    public void Refresh() => Apply(isActiveAndEnabled);

    void Apply(bool on)
    {
        // The comfort palette's hot colour, unless a designer set one of its own.
        var hot = color == DefaultColor ? Comfort.Colors.Thermal : color;
        var style = new OutlineStyle(on, hot, outlineAll ? width * 1.5f : width);
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (exclude != null && r.transform.IsChildOf(exclude)) continue;
            r.outline = style;
        }
    }
}
