using System.Collections.Concurrent;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>How a menu button looks: amber for the main action, dark for navigation, cool for information, red for danger.</summary>
public enum MenuLook { Primary, Secondary, Info, Danger }

/// <summary>
/// The menu's look and its building blocks: dark translucent panels, labels that follow the language, large
/// rounded buttons with an icon, bars and painted pictures. Every menu page is made of these, so they agree.
/// </summary>
internal static class MenuKit
{
    public static readonly Color PanelFill = new(0.055f, 0.072f, 0.094f, 0.86f);
    public static readonly Color PanelDeep = new(0.035f, 0.045f, 0.06f, 0.90f);
    public static readonly Color PanelLift = new(1f, 1f, 1f, 0.06f);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.14f);
    public static readonly Color Veil = new(0.01f, 0.015f, 0.02f, 0.55f);
    public static Color Amber => ArtPalette.Amber;
    public static Color Cool => ArtPalette.Cool;
    public static Color Danger => ArtPalette.Danger;
    public static Color Text => ArtPalette.Glyph;
    public static Color TextDim => ArtPalette.TextDim;
    public static Color Ink => ArtPalette.Ink;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Pictures depend only on their arguments, so one painted copy serves every world of the process.
    static readonly ConcurrentDictionary<(string, int, Color), Lazy<Sprite?>> icons = new();
    static readonly ConcurrentDictionary<string, Lazy<Sprite?>> pictures = new(StringComparer.Ordinal);

    /// <summary>A white glyph of the icon set, tinted (null for an unknown name).</summary>
    public static Sprite? Icon(string name, int size = 96, Color? color = null)
    {
        var key = (name, size, color ?? Text);
        return icons.GetOrAdd(key, k => new Lazy<Sprite?>(() =>
        {
            var tex = IconPainter.Paint(k.Item1, k.Item2, k.Item3);
            return tex == null ? null : new Sprite(tex, name: "Icon" + k.Item1);
        })).Value;
    }

    /// <summary>A painted picture by its resource path ("Items/Cash", "Flags/us", "Cards/Deer/0/2"); null when none is painted there.</summary>
    public static Sprite? Picture(string path) => pictures.GetOrAdd(path, p => new Lazy<Sprite?>(() =>
    {
        var tex = ArtLibrary.PaintTexture(p);
        return tex == null ? null : new Sprite(tex, name: p);
    })).Value;

    static readonly ConcurrentDictionary<string, Lazy<Sprite>> flags = new(StringComparer.Ordinal);

    /// <summary>The flag of a two-letter country code, named by the code (the global data holder looks flags up by name).</summary>
    public static Sprite Flag(string code) => flags.GetOrAdd(code, c => new Lazy<Sprite>(() => new Sprite(FlagPainter.Paint(c), name: c))).Value;

    // ---- rects ----

    public static RectTransform Rect(string name, Transform parent) => UiBuild.Rect(name, parent);

    /// <summary>A rect at one point of its parent (anchor and pivot there), with a size and an offset.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = Rect(name, parent);
        rt.Place(anchor, size, position, pivot);
        return rt;
    }

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = Rect(name, parent);
        rt.Stretch();
        return rt;
    }

    // ---- graphics ----

    /// <summary>A rounded panel stretched over <paramref name="rt"/>'s new child.</summary>
    public static Image Panel(RectTransform rt, Color color, float radius, bool blocks = false, Color? edge = null)
    {
        var img = UiBuild.Panel(rt.gameObject, color, radius, blocks);
        if (edge is { } e)
        {
            img.outlineColor = e;
            img.outlineWidth = 1.5f;
        }
        return img;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null, bool preserveAspect = true)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        img.preserveAspect = preserveAspect;
        img.raycastTarget = false;
        // A picture that could not be painted leaves a clear rect, not a white block.
        if (sprite == null) img.color = Color.clear;
        return img;
    }

    /// <summary>A label; with a term it follows the language (the text is then the term's translation).</summary>
    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, string? term = null)
    {
        var t = UiBuild.Label(rt.gameObject, text, size, color, align, bold);
        t.shadow = true;
        t.shadowColor = new Color(0f, 0f, 0f, 0.45f);
        t.shadowDistance = new Vector2(0f, -1.5f);
        if (term != null)
        {
            MenuStrings.EnsureLoaded();
            var lt = rt.gameObject.AddComponent<LocalizedText>();
            lt.term = term;
            if (Localization.TryGet(term, out var s)) t.text = s;
        }
        return t;
    }

    /// <summary>A stretched label over the whole parent.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, string? term = null)
        => Label(Stretched(name, parent), text, size, color, align, bold, term);

    public static (Color fill, Color edge, Color label) Colors(MenuLook look) => look switch
    {
        MenuLook.Primary => (Amber, ArtPalette.AmberLight.WithAlpha(0.9f), Ink),
        MenuLook.Info => (new Color(0.09f, 0.33f, 0.48f, 0.92f), ArtPalette.CoolLight.WithAlpha(0.7f), Text),
        MenuLook.Danger => (new Color(0.62f, 0.16f, 0.18f, 0.94f), ArtPalette.DangerLight.WithAlpha(0.7f), Text),
        _ => (new Color(0.08f, 0.1f, 0.13f, 0.86f), Edge, Text),
    };

    /// <summary>
    /// A large rounded button with an optional icon left of a short label. It presses in, and the
    /// <paramref name="handler"/> name lets scripted play find it.
    /// </summary>
    public static Button Button(RectTransform rt, string label, MenuLook look, Action onClick, string handler, string? icon = null, string? term = null, int fontSize = 24)
    {
        var (fill, edge, ink) = Colors(look);
        var img = Panel(rt, fill, Math.Min(rt.sizeDelta.Y * 0.5f, 22f), blocks: true, edge);
        if (look == MenuLook.Primary)
        {
            img.useGradient = true;
            img.gradientTop = ArtPalette.AmberLight;
            img.gradientBottom = ArtPalette.Amber;
        }
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.94f;
        b.onClick.AddListener(onClick, handler);

        float h = rt.sizeDelta.Y;
        float iconSize = Math.Min(h * 0.56f, 40f);
        var text = Stretched("Label", rt);
        if (icon != null)
        {
            // Icon and label centred together.
            var row = Rect("Row", rt, Centre, new Vector2(rt.sizeDelta.X - 16f, h), Vector2.Zero);
            var ic = Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(14f, 0f));
            Image(ic, Icon(icon, 96, ink));
            text.SetParent(row, false);
            text.Stretch(iconSize + 24f, 10f, 0f, 0f);
            Label(text, label, fontSize, ink, TextAnchor.MiddleCenter, bold: true, term: term).shadow = look != MenuLook.Primary;
        }
        else Label(text, label, fontSize, ink, TextAnchor.MiddleCenter, bold: true, term: term).shadow = look != MenuLook.Primary;
        return b;
    }

    /// <summary>A square tile: a big icon over a short label (the main page's navigation).</summary>
    public static Button Tile(RectTransform rt, string label, string icon, Color accent, Action onClick, string handler, string? term = null)
    {
        var img = Panel(rt, new Color(0.06f, 0.08f, 0.105f, 0.84f), 18f, blocks: true, Edge);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.93f;
        b.onClick.AddListener(onClick, handler);
        // A coloured stripe along the left edge ties the tile to what it opens.
        var stripe = Rect("Accent", rt, new Vector2(0f, 0.5f), new Vector2(5f, rt.sizeDelta.Y - 26f), new Vector2(9f, 0f));
        Panel(stripe, accent, 2.5f);
        float s = Math.Min(rt.sizeDelta.Y - 24f, 54f);
        var ic = Rect("Icon", rt, new Vector2(0f, 0.5f), new Vector2(s, s), new Vector2(26f, 0f));
        Image(ic, Icon(icon, 96, accent));
        var text = Stretched("Label", rt);
        text.Stretch(s + 40f, 12f, 0f, 0f);
        Label(text, label, 22, Text, TextAnchor.MiddleLeft, bold: true, term: term);
        return b;
    }

    /// <summary>A round icon-only button (back, close).</summary>
    public static Button IconButton(RectTransform rt, string icon, MenuLook look, Action onClick, string handler)
    {
        var (fill, edge, ink) = Colors(look);
        var img = Panel(rt, fill, rt.sizeDelta.Y * 0.5f, blocks: true, edge);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.9f;
        b.onClick.AddListener(onClick, handler);
        var ic = Rect("Icon", rt, Centre, rt.sizeDelta * 0.58f, Vector2.Zero);
        Image(ic, Icon(icon, 96, ink));
        return b;
    }

    /// <summary>A horizontal bar: dim track and a fill that grows from the left. Returns the fill.</summary>
    public static Image Bar(RectTransform track, Color fill, float initial = 0f)
    {
        float r = track.sizeDelta.Y * 0.5f;
        Panel(track, new Color(1f, 1f, 1f, 0.10f), r);
        var f = Panel(Stretched("Fill", track), fill, r);
        f.type = ImageType.Filled;
        f.fillMethod = FillMethod.Horizontal;
        f.fillOrigin = (int)OriginHorizontal.Left;
        f.fillAmount = initial;
        return f;
    }

    /// <summary>A thin rule under a header.</summary>
    public static Image Rule(RectTransform rt, Color color) => Panel(rt, color, 1f);

    // ---- page frame ----

    /// <summary>
    /// A full-screen page: a soft veil over the 3D view, a header row at the top left (back button, icon, title)
    /// and a body panel that slides in. Returns the page root and the body.
    /// </summary>
    public static (RectTransform page, RectTransform body) Page(Transform parent, string name, string title, string term, string icon, Color accent,
        Action onBack, string backHandler, Vector2 bodySize, Vector2? bodyOffset = null)
    {
        var page = Stretched(name, parent);
        var veil = Panel(page, Color.white, 0f, blocks: true);
        veil.useGradient = true;
        veil.gradientTop = new Color(0.01f, 0.015f, 0.02f, 0.62f);
        veil.gradientBottom = new Color(0.01f, 0.015f, 0.02f, 0.38f);

        var back = Rect("Back", page, new Vector2(0f, 1f), new Vector2(56f, 56f), new Vector2(32f, -18f), new Vector2(0f, 1f));
        IconButton(back, "Back", MenuLook.Secondary, onBack, backHandler);
        var ic = Rect("TitleIcon", page, new Vector2(0f, 1f), new Vector2(40f, 40f), new Vector2(104f, -26f), new Vector2(0f, 1f));
        Image(ic, Icon(icon, 96, accent));
        var t = Rect("Title", page, new Vector2(0f, 1f), new Vector2(520f, 56f), new Vector2(156f, -18f), new Vector2(0f, 1f));
        Label(t, title, 34, Text, TextAnchor.MiddleLeft, bold: true, term: term);
        var line = Rect("TitleRule", page, new Vector2(0f, 1f), new Vector2(72f, 4f), new Vector2(158f, -76f), new Vector2(0f, 1f));
        Panel(line, accent, 2f);

        var body = Rect("Body", page, new Vector2(0.5f, 0.5f), bodySize, bodyOffset ?? new Vector2(0f, -22f));
        Panel(body, PanelFill, 24f, blocks: true, Edge);
        body.gameObject.AddComponent<PageMotion>();
        return (page, body);
    }
}
