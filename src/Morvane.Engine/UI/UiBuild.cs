namespace Morvane.Engine;

/// <summary>
/// The building blocks every screen builder starts from: a rect under a parent, a label, a panel. Screens
/// add their own look (shadows, outlines) on top.
/// </summary>
public static class UiBuild
{
    public static RectTransform Rect(string name, Transform parent)
        => (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;

    /// <summary>A label that never takes the pointer, so labels do not block drags on what lies behind them.</summary>
    public static Text Label(GameObject on, string text, int size, Color color, TextAnchor align, bool bold = false,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var t = on.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        t.raycastTarget = false;
        t.horizontalOverflow = wrap;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    /// <summary>A flat or rounded panel; <paramref name="blocks"/> makes it catch the pointer.</summary>
    public static Image Panel(GameObject on, Color color, float radius, bool blocks)
    {
        var img = on.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = blocks;
        return img;
    }
}
