using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The HUD's look: colours, painted icons and scope pictures, and the few building blocks every HUD element
/// is made of (translucent rounded panels, round icon buttons, labels).
/// </summary>
internal static class HudArt
{
    public static readonly Color PanelColor = new(0.055f, 0.078f, 0.106f, 0.62f);
    public static readonly Color PanelSolid = new(0.07f, 0.094f, 0.125f, 0.9f);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Veil = new(0.01f, 0.015f, 0.02f, 0.66f);
    public static Color Amber => ArtPalette.Amber;
    public static Color Glyph => ArtPalette.Glyph;

    /// <summary>Scope pictures are painted 32:9 so the black surround reaches the sides of any window up to that width.</summary>
    public const int ScopeWidth = 2560, ScopeHeight = 720;

    /// <summary>The HUD's look for the kit: translucent dark discs and pills over the hunt, opaque dialogs.</summary>
    public static readonly UiTheme Look = new()
    {
        Primary = new(ArtPalette.Amber, ArtPalette.AmberLight.WithAlpha(0.9f), 2f, ArtPalette.Ink, 0.95f, InkShadow: false),
        Secondary = new(new Color(1f, 1f, 1f, 0.09f), Edge, 2f, ArtPalette.Glyph, 0.95f),
        RoundPrimary = new(ArtPalette.Amber, ArtPalette.AmberLight.WithAlpha(0.9f), 3f, ArtPalette.Ink, 0.9f),
        RoundSecondary = new(PanelColor, Edge, 2f, ArtPalette.Glyph, 0.9f),
        Shadow = (new Color(0f, 0f, 0f, 0.55f), new Vector2(1.5f, -1.5f)),
        Wrap = HorizontalWrapMode.Overflow,
        Veil = Veil,
        Card = PanelSolid,
        CardEdge = ArtPalette.Amber.WithAlpha(0.5f),
        CardRadius = 26f,
    };

    public static Sprite? Icon(string name, int size = 96, Color? color = null) => UiKit.Icon(name, size, color);

    public static Sprite Scope(int kind) => UiKit.Painted("Scope:" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture), "Scope" + kind,
        () => ScopePainter.Paint(kind, ScopeWidth, ScopeHeight))!;

    // ---- building blocks ----

    public static RectTransform Rect(string name, Transform parent) => UiKit.Rect(name, parent);

    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        rt.Place(anchor, size, position, pivot);
        return rt;
    }

    public static Image Panel(Transform parent, string name, Color color, float radius, bool blocks = false)
        => UiKit.Panel(UiKit.Stretched(name, parent), color, radius, blocks);

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        => UiKit.Label(UiKit.Stretched(name, parent), text, size, color, Look, align, bold);

    public static Image IconImage(Transform parent, string icon, float size, Color? color = null) => UiKit.IconImage(parent, icon, size, color);

    /// <summary>A round button: translucent dark disc with a thin edge (or an amber one for the main action) and an icon.</summary>
    public static Button RoundButton(Transform parent, string name, string icon, float size, bool primary = false)
    {
        var rt = Rect(name, parent);
        rt.sizeDelta = new Vector2(size, size);
        return UiKit.IconButton(rt, icon, Look, primary ? UiRole.Primary : UiRole.Secondary);
    }

    /// <summary>A wide rounded button with an icon and a short label, amber for the main action.</summary>
    public static Button WideButton(Transform parent, string name, string label, string icon, Vector2 size, bool primary)
    {
        var rt = Rect(name, parent);
        rt.sizeDelta = size;
        return UiKit.Button(rt, label, Look, primary ? UiRole.Primary : UiRole.Secondary, icon: icon);
    }

    /// <summary>A dimmed full-screen veil with an opaque centred card; the veil takes every press so nothing behind reacts.</summary>
    public static (GameObject root, RectTransform card) Dialog(Transform parent, string name, Vector2 size)
        // The hunt's controller puts each dialog on the modal stack with its own back and pause.
        => UiKit.Dialog(parent, name, size, Look, modal: false);
}
