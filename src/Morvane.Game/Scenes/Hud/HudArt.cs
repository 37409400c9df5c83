using System.Collections.Concurrent;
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

    // Painted pictures depend only on their arguments, so one copy serves every world of the process.
    static readonly ConcurrentDictionary<(string, int, Color), Lazy<Sprite?>> icons = new();
    static readonly ConcurrentDictionary<int, Lazy<Sprite>> scopes = new();

    public static Sprite? Icon(string name, int size = 96, Color? color = null)
    {
        var key = (name, size, color ?? Glyph);
        return icons.GetOrAdd(key, k => new Lazy<Sprite?>(() =>
        {
            var tex = IconPainter.Paint(k.Item1, k.Item2, k.Item3);
            return tex == null ? null : new Sprite(tex, name: "Icon" + k.Item1);
        })).Value;
    }

    public static Sprite Scope(int kind) => scopes.GetOrAdd(kind, k => new Lazy<Sprite>(() =>
        new Sprite(ScopePainter.Paint(k, ScopeWidth, ScopeHeight), name: "Scope" + k))).Value;

    // ---- building blocks ----

    public static RectTransform Rect(string name, Transform parent) => UiBuild.Rect(name, parent);

    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        rt.Place(anchor, size, position, pivot);
        return rt;
    }

    public static Image Panel(Transform parent, string name, Color color, float radius, bool blocks = false)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        return UiBuild.Panel(rt.gameObject, color, radius, blocks);
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        var t = UiBuild.Label(rt.gameObject, text, size, color, align, bold, HorizontalWrapMode.Overflow);
        t.shadow = true;
        t.shadowColor = new Color(0f, 0f, 0f, 0.55f);
        t.shadowDistance = new Vector2(1.5f, -1.5f);
        return t;
    }

    public static Image IconImage(Transform parent, string icon, float size, Color? color = null)
    {
        var rt = Rect("Icon", parent);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Icon(icon, 96, color);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A round button: translucent dark disc with a thin edge (or an amber one for the main action) and an icon.</summary>
    public static Button RoundButton(Transform parent, string name, string icon, float size, bool primary = false)
    {
        var rt = Rect(name, parent);
        rt.sizeDelta = new Vector2(size, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = primary ? Amber : PanelColor;
        img.cornerRadius = size * 0.5f;
        img.outlineColor = primary ? ArtPalette.AmberLight.WithAlpha(0.9f) : Edge;
        img.outlineWidth = primary ? 3f : 2f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.9f;
        IconImage(rt, icon, size * 0.56f, primary ? ArtPalette.Ink : Glyph);
        return b;
    }

    /// <summary>A wide rounded button with an icon and a short label, amber for the main action.</summary>
    public static Button WideButton(Transform parent, string name, string label, string icon, Vector2 size, bool primary)
    {
        var rt = Rect(name, parent);
        rt.sizeDelta = size;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = primary ? Amber : new Color(1f, 1f, 1f, 0.09f);
        img.cornerRadius = size.Y * 0.5f;
        img.outlineColor = primary ? ArtPalette.AmberLight.WithAlpha(0.9f) : Edge;
        img.outlineWidth = 2f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.95f;
        var ink = primary ? ArtPalette.Ink : Glyph;
        var ic = IconImage(rt, icon, size.Y * 0.5f, ink).rectTransform;
        ic.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f, size.Y * 0.5f), new Vector2(size.Y * 0.55f, 0f), new Vector2(0.5f, 0.5f));
        var t = Label(rt, "Label", label, 22, ink, TextAnchor.MiddleCenter, bold: true);
        t.shadow = !primary;
        // Clear of the icon on the left, so long labels never run under it.
        t.rectTransform.Stretch(size.Y * 0.95f, size.Y * 0.3f, 0f, 0f);
        return b;
    }

    /// <summary>A dimmed full-screen veil with a centred card; the veil takes every press so nothing behind reacts.</summary>
    public static (GameObject root, RectTransform card) Dialog(Transform parent, string name, Vector2 size)
    {
        var veil = Panel(parent, name, Veil, 0f, blocks: true);
        // Opaque: the HUD and the scene never show through a dialog's text.
        var card = Panel(veil.transform, "Card", PanelSolid with { a = 1f }, 26f, blocks: true);
        card.outlineColor = Amber.WithAlpha(0.5f);
        card.outlineWidth = 2f;
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), size);
        return (veil.gameObject, card.rectTransform);
    }
}
