using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The HUD's pictures (icons, scope pictures) and the few building blocks every HUD element is made of
/// (translucent rounded panels, round icon buttons, labels), built by the kit in the HUD's look (<see cref="HudLook"/>).
/// </summary>
internal static class HudArt
{
    public static readonly Color PanelColor = HudLook.Panel;
    public static readonly Color PanelSolid = HudLook.PanelSolid;
    public static readonly Color Edge = HudLook.Edge;
    public static readonly Color Veil = HudLook.Veil;
    public static Color Amber => ArtPalette.Amber;
    public static Color Glyph => ArtPalette.Glyph;

    /// <summary>Scope pictures are painted 32:9 so the black surround reaches the sides of any window up to that width.</summary>
    public const int ScopeWidth = 2560, ScopeHeight = 720;

    /// <summary>The HUD's look for the kit (the settings screen's layout editor draws HUD buttons with it too).</summary>
    public static UiTheme Look => HudLook.Theme;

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
        => UiKit.IconButton(parent, name, icon, size, Look, primary ? UiRole.Primary : UiRole.Secondary);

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
