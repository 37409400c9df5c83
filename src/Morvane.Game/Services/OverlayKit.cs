using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>Builds the pieces the service overlays share: dimming veils, opaque cards, labels, amber buttons and bars.</summary>
internal static class OverlayKit
{
    /// <summary>Dims the screen behind a card.</summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.04f, 0.78f);
    /// <summary>A full-screen ad covers the game completely, as a real one does.</summary>
    public static readonly Color AdBackdrop = new(0.02f, 0.03f, 0.04f, 1f);
    /// <summary>Card and banner bodies: opaque, so nothing behind shows through the text.</summary>
    public static readonly Color CardBody = ArtPalette.Panel with { a = 1f };

    public static RectTransform Rect(string name, Transform parent) => UiBuild.Rect(name, parent);

    /// <summary>A rounded panel; stretched over the parent when <paramref name="size"/> is null.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2? size = null, float radius = 0f, bool blocks = false)
    {
        var rt = Rect(name, parent);
        if (size is { } s) rt.Place(new Vector2(0.5f, 0.5f), s);
        else rt.Stretch();
        return UiBuild.Panel(rt.gameObject, color, radius, blocks);
    }

    /// <summary>The service card: dark opaque body with a thin amber edge.</summary>
    public static Image Card(Transform parent, string name, Vector2 size)
    {
        var img = Panel(parent, name, CardBody, size, 18f, blocks: true);
        img.outlineColor = ArtPalette.Amber.WithAlpha(0.55f);
        img.outlineWidth = 2f;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        return UiBuild.Label(rt.gameObject, text, size, color, align, bold);
    }

    /// <summary>A large rounded button with a short label; amber for the main action, dark otherwise.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, bool primary, Action onClick)
    {
        var rt = Rect(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = primary ? ArtPalette.Amber : new Color(1f, 1f, 1f, 0.08f);
        img.cornerRadius = size.Y * 0.5f;
        img.outlineColor = primary ? ArtPalette.AmberDark : ArtPalette.PanelEdge;
        img.outlineWidth = 1.5f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.95f;
        b.onClick.AddListener(onClick, name);
        var text = Label(rt, "Label", label, 22, primary ? ArtPalette.Ink : ArtPalette.Glyph, TextAnchor.MiddleCenter, bold: true);
        text.raycastTarget = false;
        return b;
    }

    /// <summary>A horizontal bar: dim track with an amber fill that grows from the left.</summary>
    public static Image Bar(Transform parent, string name, Vector2 size, out Image track)
    {
        track = Panel(parent, name, new Color(1f, 1f, 1f, 0.10f), size, size.Y * 0.5f);
        var fill = Panel(track.transform, "Fill", ArtPalette.Amber, null, size.Y * 0.5f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)OriginHorizontal.Left;
        fill.fillAmount = 0f;
        return fill;
    }

    public static void SetLabel(Button b, string text)
    {
        var t = b.GetComponentInChildren<Text>(includeInactive: true);
        if (t != null) t.text = text;
    }
}
