using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>What the guidance part of the HUD is made of, for the scene and for checks.</summary>
public sealed class GuidanceRefs
{
    public TargetMarkers Markers = null!;
    public TargetDirection Direction = null!;
    public ObjectiveLine Objective = null!;
}

/// <summary>
/// Builds the guidance of the mission HUD: the layer the target markers are drawn on (under every button), the
/// turn arrows at the left and right edges, and the mission title with its objective line at the top left.
/// </summary>
public static class GuidanceHud
{
    public const float ArrowSize = 92f;

    public static GuidanceRefs Build(RectTransform hud)
    {
        var refs = new GuidanceRefs();
        var layer = HudArt.Rect("TargetMarkers", hud);
        layer.Stretch();
        refs.Markers = layer.gameObject.AddComponent<TargetMarkers>();

        var arrows = HudArt.Rect("TargetDirection", hud);
        arrows.Stretch();
        var direction = arrows.gameObject.AddComponent<TargetDirection>();
        direction.leftIcon = Arrow(arrows, "LeftIcon", -1);
        direction.rightIcon = Arrow(arrows, "RightIcon", 1);
        refs.Direction = direction;

        var panel = HudArt.Panel(hud, "Objective", HudArt.PanelColor, 16f);
        // Right of the pause button, clear of the timer in the middle.
        panel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(420f, 62f), new Vector2(102f, -24f), new Vector2(0f, 1f));
        panel.outlineColor = HudArt.Edge;
        panel.outlineWidth = 1.5f;
        panel.raycastTarget = false;
        var title = HudArt.Label(panel.transform, "Title", "", 20, HudArt.Amber, TextAnchor.UpperLeft, bold: true);
        title.rectTransform.Stretch(16f, 12f, 8f, 30f);
        var line = HudArt.Label(panel.transform, "Line", "", 16, HudArt.Glyph, TextAnchor.LowerLeft);
        line.rectTransform.Stretch(16f, 12f, 30f, 9f);
        var objective = panel.gameObject.AddComponent<ObjectiveLine>();
        objective.title = title;
        objective.line = line;
        refs.Objective = objective;
        return refs;
    }

    static GameObject Arrow(RectTransform parent, string name, int side)
    {
        var anchor = new Vector2(side < 0 ? 0f : 1f, 0.5f);
        var rt = HudArt.Rect(name, parent);
        // Beside the consumables on the left and the zoom slider on the right, clear of the hints.
        rt.Place(anchor, new Vector2(ArrowSize, ArrowSize), new Vector2(side < 0 ? 124f : -124f, 40f), anchor);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = GuidanceArt.Arrow(side);
        img.color = Comfort.Colors.Marker;
        rt.gameObject.AddComponent<ComfortTint>().image = img;
        img.preserveAspect = true;
        img.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
