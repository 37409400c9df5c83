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

    /// <summary>The menu's look for the kit: dark translucent panels, amber main actions, soft label shadows.</summary>
    public static readonly UiTheme Look = new()
    {
        Primary = new(ArtPalette.Amber, ArtPalette.AmberLight.WithAlpha(0.9f), 1.5f, ArtPalette.Ink, 0.94f, InkShadow: false,
            GradientTop: ArtPalette.AmberLight, GradientBottom: ArtPalette.Amber),
        Secondary = new(new Color(0.08f, 0.1f, 0.13f, 0.86f), Edge, 1.5f, ArtPalette.Glyph, 0.94f),
        Info = new(new Color(0.09f, 0.33f, 0.48f, 0.92f), ArtPalette.CoolLight.WithAlpha(0.7f), 1.5f, ArtPalette.Glyph, 0.94f),
        Danger = new(new Color(0.62f, 0.16f, 0.18f, 0.94f), ArtPalette.DangerLight.WithAlpha(0.7f), 1.5f, ArtPalette.Glyph, 0.94f),
        RoundIcon = 0.58f,
        MaxCorner = 22f,
        ButtonFont = 24,
        IconRow = s => new IconRow(8f, 14f, Math.Min(s.Y * 0.56f, 40f), 10f, 10f),
        Shadow = (new Color(0f, 0f, 0f, 0.45f), new Vector2(0f, -1.5f)),
        Card = PanelFill,
        CardEdge = Edge,
        CardEdgeWidth = 1.5f,
        CardRadius = 24f,
    };

    static UiRole Role(MenuLook look) => look switch
    {
        MenuLook.Primary => UiRole.Primary,
        MenuLook.Info => UiRole.Info,
        MenuLook.Danger => UiRole.Danger,
        _ => UiRole.Secondary,
    };

    /// <summary>A white glyph of the icon set, tinted (null for an unknown name).</summary>
    public static Sprite? Icon(string name, int size = 96, Color? color = null) => UiKit.Icon(name, size, color ?? Text);

    /// <summary>A painted picture by its resource path ("Items/Cash", "Flags/us", "Cards/Deer/0/2"); null when none is painted there.</summary>
    public static Sprite? Picture(string path) => UiKit.Painted("Picture:" + path, path, () => ArtLibrary.PaintTexture(path));

    /// <summary>The flag of a two-letter country code, named by the code (the global data holder looks flags up by name).</summary>
    public static Sprite Flag(string code) => UiKit.Painted("Flag:" + code, code, () => FlagPainter.Paint(code))!;

    // ---- rects ----

    public static RectTransform Rect(string name, Transform parent) => UiKit.Rect(name, parent);

    /// <summary>A rect at one point of its parent (anchor and pivot there), with a size and an offset.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
        => UiKit.Rect(name, parent, anchor, size, position, pivot);

    public static RectTransform Stretched(string name, Transform parent) => UiKit.Stretched(name, parent);

    // ---- graphics ----

    /// <summary>A rounded panel on <paramref name="rt"/>.</summary>
    public static Image Panel(RectTransform rt, Color color, float radius, bool blocks = false, Color? edge = null)
        => UiKit.Panel(rt, color, radius, blocks, edge);

    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null, bool preserveAspect = true)
        => UiKit.Picture(rt, sprite, color, preserveAspect);

    /// <summary>A label; with a term it follows the language (the text is then the term's translation).</summary>
    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, string? term = null)
        => Term(UiKit.Label(rt, text, size, color, Look, align, bold), term);

    /// <summary>A stretched label over the whole parent.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, string? term = null)
        => Label(Stretched(name, parent), text, size, color, align, bold, term);

    public static (Color fill, Color edge, Color label) Colors(MenuLook look)
    {
        var l = Look.Look(Role(look));
        return (l.Fill, l.Edge, l.Ink);
    }

    /// <summary>
    /// A large rounded button with an optional icon left of a short label. It presses in, and the
    /// <paramref name="handler"/> name lets scripted play find it.
    /// </summary>
    public static Button Button(RectTransform rt, string label, MenuLook look, Action onClick, string handler, string? icon = null, string? term = null, int fontSize = 24)
    {
        var b = UiKit.Button(rt, label, Look, Role(look), onClick, handler, icon, fontSize);
        Term(UiKit.LabelOf(b), term);
        return b;
    }

    /// <summary>A drawn panel made a button (a ground tile, a card slot, a list entry): it presses in like the kit's buttons.</summary>
    public static Button Pressable(RectTransform rt, Image target, Action? onClick = null, string? handler = null)
        => UiKit.Pressable(rt, target, PressedScale, onClick, handler);

    /// <summary>How far the menu's pressable panels shrink while pressed.</summary>
    public const float PressedScale = 0.95f;

    /// <summary>A square tile: a big icon over a short label (the main page's navigation).</summary>
    public static Button Tile(RectTransform rt, string label, string icon, Color accent, Action onClick, string handler, string? term = null)
    {
        var b = UiKit.Tile(rt, label, icon, accent, Look, onClick, handler);
        Term(UiKit.LabelOf(b), term);
        return b;
    }

    /// <summary>A round icon-only button (back, close).</summary>
    public static Button IconButton(RectTransform rt, string icon, MenuLook look, Action onClick, string handler)
        => UiKit.IconButton(rt, icon, Look, Role(look), onClick, handler);

    /// <summary>A horizontal bar: dim track and a fill that grows from the left. Returns the fill.</summary>
    public static Image Bar(RectTransform track, Color fill, float initial = 0f) => UiKit.Bar(track, fill, Look, initial);

    /// <summary>A one-line text field with a placeholder in the player's language, at most <paramref name="limit"/> characters.</summary>
    public static InputField Field(RectTransform rt, string placeholderTerm, int limit)
    {
        var bg = Panel(rt, new Color(0f, 0f, 0f, 0.38f), 16f, blocks: true, Edge);
        var f = rt.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.characterLimit = limit;
        var text = Stretched("Text", rt);
        text.Stretch(20f, 20f, 0f, 0f);
        f.textComponent = Label(text, "", 26, Text, TextAnchor.MiddleLeft, bold: true);
        f.textComponent.shadow = false;
        var hint = Stretched("Placeholder", rt);
        hint.Stretch(20f, 20f, 0f, 0f);
        f.placeholder = Label(hint, "", 24, TextDim.WithAlpha(0.6f), TextAnchor.MiddleLeft, term: placeholderTerm);
        return f;
    }

    /// <summary>
    /// A layer over the whole screen, hidden until shown: a veil that takes every press and an opaque card in the
    /// middle with an accent rim. Returns the layer and the card.
    /// </summary>
    public static (RectTransform layer, RectTransform card) Overlay(Transform root, string name, Vector2 size, Color accent, Vector2? offset = null)
    {
        var layer = Stretched(name, root);
        layer.gameObject.SetActive(false);
        Panel(layer, Veil with { a = 0.74f }, 0f, blocks: true);
        var card = Rect("Card", layer, new Vector2(0.5f, 0.5f), size, offset ?? Vector2.Zero);
        Panel(card, PanelDeep with { a = 1f }, 24f, blocks: true, accent.WithAlpha(0.5f));
        return (layer, card);
    }

    /// <summary>An overlay's header row: the round back button, the page's icon and its title in the player's language.</summary>
    public static Text OverlayHeader(RectTransform card, string icon, Color iconColor, string titleTerm, Action onBack, string backHandler, int titleSize = 32)
    {
        var topLeft = new Vector2(0f, 1f);
        IconButton(Rect("Back", card, topLeft, new Vector2(52f, 52f), new Vector2(22f, -18f), topLeft), "Back", MenuLook.Secondary, onBack, backHandler);
        Image(Rect("TitleIcon", card, topLeft, new Vector2(40f, 40f), new Vector2(90f, -24f), topLeft), Icon(icon, 96, iconColor));
        return Label(Rect("Title", card, topLeft, new Vector2(520f, 52f), new Vector2(140f, -18f), topLeft), "", titleSize, Text, TextAnchor.MiddleLeft, bold: true, term: titleTerm);
    }

    /// <summary>Shows the menu's page of type <typeparamref name="T"/>, building it over the menu the first time; null without a menu.</summary>
    public static T? OpenOverMenu<T>(Func<RectTransform, T> build) where T : Component
    {
        var page = SceneObject.FindObjectOfType<T>(includeInactive: true);
        if (page == null)
        {
            if (MainMenuController.Instance?.transform is not RectTransform root) return null;
            page = build(root);
        }
        if (!page.gameObject.activeSelf) page.gameObject.SetActive(true);
        return page;
    }

    /// <summary>A small square way in on the main page: an icon over a one-line label, rimmed in its accent.</summary>
    public static Button EntryTile(RectTransform rt, string label, string term, string icon, Color accent, Action onClick, string handler)
    {
        var bg = Panel(rt, PanelFill, 14f, blocks: true, accent.WithAlpha(0.6f));
        var b = UiKit.Pressable(rt, bg, 0.92f, onClick, handler);
        Image(Rect("Icon", rt, new Vector2(0.5f, 1f), new Vector2(26f, 26f), new Vector2(0f, -6f)), Icon(icon, 64, accent));
        var t = Label(Rect("Label", rt, new Vector2(0.5f, 0f), new Vector2(rt.sizeDelta.X - 6f, 18f), new Vector2(0f, 4f)), label, 11, Text, TextAnchor.MiddleCenter, bold: true, term: term);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 11;
        return b;
    }

    /// <summary>Size and spacing of the main page's entry tiles: six fit under the player's card.</summary>
    public static readonly Vector2 EntryTileSize = new(75f, 56f);
    public const float EntryTileStep = 79f;

    /// <summary>A thin rule under a header.</summary>
    public static Image Rule(RectTransform rt, Color color) => Panel(rt, color, 1f);

    /// <summary>
    /// A full-screen page: a soft veil over the 3D view, a header row at the top left (back button, icon, title)
    /// and a body panel that slides in. Returns the page root and the body.
    /// </summary>
    public static (RectTransform page, RectTransform body) Page(Transform parent, string name, string title, string term, string icon, Color accent,
        Action onBack, string backHandler, Vector2 bodySize, Vector2? bodyOffset = null)
    {
        var (page, body, t) = UiKit.Page(parent, name, title, icon, accent, Look, onBack, backHandler, bodySize, bodyOffset);
        Term(t, term);
        return (page, body);
    }

    /// <summary>
    /// A notice over the menu: the kit's pop-up (modal, Escape closes it) with a title, a line of text and one
    /// button that closes it. Hidden until shown. Terms come from the <c>notices</c> tables.
    /// </summary>
    public static GameObject Notice(Transform parent, string name, string titleTerm, string textTerm, string closeHandler)
    {
        MenuStrings.EnsureTable("notices", "notice.ok");
        GameObject? root = null;
        void Close() => root!.SetActive(false);
        var (r, card, title) = UiKit.Popup(parent, name, new Vector2(620f, 300f), titleTerm, Look, Close, closeHandler);
        root = r;
        Term(title, titleTerm);
        Label(Rect("Text", card, new Vector2(0.5f, 0.5f), new Vector2(540f, 110f), new Vector2(0f, 16f)), "", 22, Text,
            TextAnchor.MiddleCenter, term: textTerm);
        Button(Rect("Ok", card, new Vector2(0.5f, 0f), new Vector2(200f, 64f), new Vector2(0f, 28f), new Vector2(0.5f, 0f)),
            "OK", MenuLook.Primary, Close, closeHandler, "Check", "notice.ok");
        root.SetActive(false);
        return root;
    }

    // The menu's texts follow the language through its string tables.
    static Text Term(Text? t, string? term)
    {
        if (t == null || term == null) return t!;
        MenuStrings.EnsureLoaded();
        t.gameObject.AddComponent<LocalizedText>().term = term;
        if (Localization.TryGet(term, out var s)) t.text = s;
        return t;
    }
}
