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

    /// <summary>The service overlays' look for the kit: flat amber and dark pills, opaque cards, no label shadows.</summary>
    public static readonly UiTheme Look = new()
    {
        Primary = new(ArtPalette.Amber, ArtPalette.AmberDark, 1.5f, ArtPalette.Ink, 0.95f),
        Secondary = new(new Color(1f, 1f, 1f, 0.08f), ArtPalette.PanelEdge, 1.5f, ArtPalette.Glyph, 0.95f),
        Veil = Backdrop,
        Card = CardBody,
        CardEdge = ArtPalette.Amber.WithAlpha(0.55f),
        CardRadius = 18f,
    };

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static RectTransform Rect(string name, Transform parent) => UiKit.Rect(name, parent);

    /// <summary>A rounded panel; stretched over the parent when <paramref name="size"/> is null.</summary>
    public static Image Panel(Transform parent, string name, Color color, Vector2? size = null, float radius = 0f, bool blocks = false)
        => UiKit.Panel(size is { } s ? UiKit.Rect(name, parent, Centre, s, Vector2.Zero) : UiKit.Stretched(name, parent), color, radius, blocks);

    /// <summary>The service card: dark opaque body with a thin amber edge.</summary>
    public static Image Card(Transform parent, string name, Vector2 size) => UiKit.Card(parent, name, size, Look);

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        => UiKit.Label(UiKit.Stretched(name, parent), text, size, color, Look, align, bold);

    /// <summary>A large rounded button with a short label; amber for the main action, dark otherwise. Scripts find it by its name or its handler.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, bool primary, Action onClick)
        => UiKit.Button(UiKit.Rect(name, parent, Centre, size, Vector2.Zero), label, Look, primary ? UiRole.Primary : UiRole.Secondary, onClick, name);

    /// <summary>A horizontal bar: dim track with an amber fill that grows from the left.</summary>
    public static Image Bar(Transform parent, string name, Vector2 size, out Image track)
    {
        var rt = UiKit.Rect(name, parent, Centre, size, Vector2.Zero);
        var fill = UiKit.Bar(rt, ArtPalette.Amber, Look);
        track = rt.gameObject.GetComponent<Image>()!;
        return fill;
    }

    public static void SetLabel(Button b, string text)
    {
        if (UiKit.LabelOf(b) is { } t) t.text = text;
    }
}
