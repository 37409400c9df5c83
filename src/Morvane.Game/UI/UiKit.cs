using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The game's one UI kit: every screen builds its rects, panels, labels, buttons, dialogs, tabs, tiles, bars,
/// lists and pages here, from the <see cref="UiTheme"/> of its family. Screens keep their look in the theme and
/// their layout in their own code; how a part is put together lives only here.
/// </summary>
public static class UiKit
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Left = new(0f, 0.5f);

    // ---- rects ----

    public static RectTransform Rect(string name, Transform parent) => UiBuild.Rect(name, parent);

    /// <summary>A rect at one point of its parent (anchor, and pivot there unless given), with a size and an offset.</summary>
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

    // ---- pictures ----

    // Pictures depend only on their arguments, so one painted copy serves every world of the process.
    static readonly ConcurrentDictionary<(string, int, Color), Lazy<Sprite?>> icons = new();
    static readonly ConcurrentDictionary<string, Lazy<Sprite?>> painted = new(StringComparer.Ordinal);

    /// <summary>A white glyph of the icon set, tinted (null for an unknown name).</summary>
    public static Sprite? Icon(string name, int size = 96, Color? color = null)
    {
        var key = (name, size, color ?? ArtPalette.Glyph);
        return icons.GetOrAdd(key, k => new Lazy<Sprite?>(() =>
        {
            var tex = IconPainter.Paint(k.Item1, k.Item2, k.Item3);
            return tex == null ? null : new Sprite(tex, name: "Icon" + k.Item1);
        })).Value;
    }

    /// <summary>A painted picture kept under <paramref name="key"/>: painted once, on first use (null when nothing is painted).</summary>
    public static Sprite? Painted(string key, string spriteName, Func<Texture2D?> paint) => painted.GetOrAdd(key, _ => new Lazy<Sprite?>(() =>
    {
        var tex = paint();
        return tex == null ? null : new Sprite(tex, name: spriteName);
    })).Value;

    // ---- graphics ----

    /// <summary>A flat or rounded panel on <paramref name="rt"/>, with an optional edge.</summary>
    public static Image Panel(RectTransform rt, Color color, float radius, bool blocks = false, Color? edge = null, float edgeWidth = 1.5f)
    {
        var img = UiBuild.Panel(rt.gameObject, color, radius, blocks);
        if (edge is { } e)
        {
            img.outlineColor = e;
            img.outlineWidth = edgeWidth;
        }
        return img;
    }

    /// <summary>A picture that never takes the pointer; a missing one leaves a clear rect, not a white block.</summary>
    public static Image Picture(RectTransform rt, Sprite? sprite, Color? color = null, bool preserveAspect = true)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = sprite == null ? Color.clear : color ?? Color.white;
        img.preserveAspect = preserveAspect;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>An icon of the set, centred in its parent.</summary>
    public static Image IconImage(Transform parent, string icon, float size, Color? color = null)
        => Picture(Rect("Icon", parent, Centre, new Vector2(size, size), Vector2.Zero), Icon(icon, 96, color));

    public static Text Label(RectTransform rt, string text, int size, Color color, UiTheme theme, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = UiBuild.Label(rt.gameObject, text, size, color, align, bold, theme.Wrap);
        if (theme.Shadow is { } s)
        {
            t.shadow = true;
            t.shadowColor = s.Color;
            t.shadowDistance = s.Distance;
        }
        return t;
    }

    /// <summary>The label of a kit button, tile or tab.</summary>
    public static Text? LabelOf(Component control) => control.GetComponentInChildren<Text>(includeInactive: true);

    // ---- buttons ----

    /// <summary>Makes any drawn rect a button (a card, a ground tile): it presses in and reports its handler.</summary>
    public static Button Pressable(RectTransform rt, Image target, float pressedScale, Action? onClick, string? handler)
    {
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = target;
        // A picture made a button must take the press itself: pictures let presses through by default.
        target.raycastTarget = true;
        b.pressedScale = pressedScale;
        // The kit's own wrappers never hide the handler: the engine names the method behind a lambda too.
        if (onClick != null) b.onClick.AddListener(onClick, handler);
        return b;
    }

    static Image Face(RectTransform rt, ButtonLook look, float radius)
    {
        var img = Panel(rt, look.Fill, radius, blocks: true, look.Edge, look.EdgeWidth);
        if (look.GradientTop is { } top)
        {
            img.useGradient = true;
            img.gradientTop = top;
            img.gradientBottom = look.GradientBottom ?? look.Fill;
        }
        return img;
    }

    /// <summary>
    /// A rounded button with a short label and an optional icon left of it (primary, secondary, info or danger).
    /// Without <paramref name="onClick"/> the caller adds its listener.
    /// </summary>
    public static Button Button(RectTransform rt, string label, UiTheme theme, UiRole role, Action? onClick = null, string? handler = null,
        string? icon = null, int? fontSize = null)
    {
        var look = theme.Look(role);
        var size = rt.sizeDelta;
        var b = Pressable(rt, Face(rt, look, Math.Min(size.Y * 0.5f, theme.MaxCorner)), look.PressedScale, onClick, handler);
        RectTransform text;
        if (icon != null)
        {
            var r = theme.IconRow(size);
            var row = Rect("Row", rt, Centre, new Vector2(size.X - 2f * r.Inset, size.Y), Vector2.Zero);
            Picture(Rect("Icon", row, Left, new Vector2(r.IconSize, r.IconSize), new Vector2(r.IconX, 0f)), Icon(icon, 96, look.Ink));
            text = Rect("Label", row);
            text.Stretch(r.IconX + r.IconSize + r.Gap, r.Right, 0f, 0f);
        }
        else text = Stretched("Label", rt);
        Label(text, label, fontSize ?? theme.ButtonFont, look.Ink, theme, TextAnchor.MiddleCenter, bold: true).shadow &= look.InkShadow;
        return b;
    }

    /// <summary>A round icon-only button (back, close, pause).</summary>
    public static Button IconButton(RectTransform rt, string icon, UiTheme theme, UiRole role, Action? onClick = null, string? handler = null)
    {
        var look = theme.Round(role);
        var b = Pressable(rt, Face(rt, look, rt.sizeDelta.Y * 0.5f), look.PressedScale, onClick, handler);
        IconImage(rt, icon, Math.Min(rt.sizeDelta.X, rt.sizeDelta.Y) * theme.RoundIcon, look.Ink);
        return b;
    }

    /// <summary>A round icon-only button of <paramref name="size"/> under <paramref name="parent"/>; the caller places it.</summary>
    public static Button IconButton(Transform parent, string name, string icon, float size, UiTheme theme, UiRole role, Action? onClick = null, string? handler = null)
    {
        var rt = Rect(name, parent);
        rt.sizeDelta = new Vector2(size, size);
        return IconButton(rt, icon, theme, role, onClick, handler);
    }

    /// <summary>A wide tile: a coloured stripe and a big icon left of a label (navigation to what it opens).</summary>
    public static Button Tile(RectTransform rt, string label, string icon, Color accent, UiTheme theme, Action onClick, string handler)
    {
        var b = Pressable(rt, Panel(rt, theme.Tile, 18f, blocks: true, theme.TileEdge), 0.93f, onClick, handler);
        float h = rt.sizeDelta.Y;
        Panel(Rect("Accent", rt, Left, new Vector2(5f, h - 26f), new Vector2(9f, 0f)), accent, 2.5f);
        float s = Math.Min(h - 24f, 54f);
        Picture(Rect("Icon", rt, Left, new Vector2(s, s), new Vector2(26f, 0f)), Icon(icon, 96, accent));
        var text = Rect("Label", rt);
        text.Stretch(s + 40f, 12f, 0f, 0f);
        Label(text, label, 22, theme.Text, theme, TextAnchor.MiddleLeft, bold: true);
        return b;
    }

    /// <summary>A card's frame: a rounded plate with the picture inset in it. Returns the picture.</summary>
    public static Image CardFrame(RectTransform rt, Sprite? picture, UiTheme theme, Color? edge = null, float inset = 6f)
    {
        Panel(rt, theme.Tile, 14f, blocks: false, edge ?? theme.TileEdge, 2f);
        var pic = Rect("Picture", rt);
        pic.Stretch(inset, inset, inset, inset);
        return Picture(pic, picture);
    }

    /// <summary>An icon with a count right of it (ammunition, items). Returns the count.</summary>
    public static Text IconCount(RectTransform rt, Sprite? icon, string count, UiTheme theme, int fontSize = 22, Color? color = null)
    {
        float h = rt.sizeDelta.Y;
        Picture(Rect("Icon", rt, Left, new Vector2(h, h), Vector2.Zero), icon);
        var text = Rect("Count", rt);
        text.Stretch(h + 8f, 0f, 0f, 0f);
        return Label(text, count, fontSize, color ?? theme.Text, theme, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>An amount of a currency with its coin, grouped in thousands. Returns the amount's label.</summary>
    public static Text Currency(RectTransform rt, Sprite? coin, long amount, UiTheme theme, int fontSize = 22)
        => IconCount(rt, coin, FormatAmount(amount), theme, fontSize, theme.Accent);

    public static string FormatAmount(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    // ---- bars ----

    /// <summary>A horizontal bar on <paramref name="track"/>: dim track and a fill that grows from the left. Returns the fill.</summary>
    public static Image Bar(RectTransform track, Color fill, UiTheme theme, float initial = 0f)
    {
        float r = track.sizeDelta.Y * 0.5f;
        Panel(track, theme.Track, r);
        var f = Panel(Stretched("Fill", track), fill, r);
        f.type = ImageType.Filled;
        f.fillMethod = FillMethod.Horizontal;
        f.fillOrigin = (int)OriginHorizontal.Left;
        f.fillAmount = Math.Clamp(initial, 0f, 1f);
        return f;
    }

    /// <summary>A progress row: a label on the left, a bar filling the rest. Returns the label and the bar's fill.</summary>
    public static (Text label, Image fill) ProgressRow(RectTransform rt, string label, float value, UiTheme theme, float labelShare = 0.4f, Color? fill = null)
    {
        var size = rt.sizeDelta;
        var text = Rect("Label", rt, Left, new Vector2(size.X * labelShare, size.Y), Vector2.Zero);
        var t = Label(text, label, 18, theme.Text, theme, TextAnchor.MiddleLeft, bold: true);
        float barHeight = Math.Max(6f, size.Y * 0.3f);
        var track = Rect("Bar", rt, new Vector2(1f, 0.5f), new Vector2(size.X * (1f - labelShare) - 8f, barHeight), Vector2.Zero);
        return (t, Bar(track, fill ?? theme.Accent, theme, value));
    }

    // ---- dialogs ----

    /// <summary>The body of a dialog or card, opaque whatever the theme's alpha, centred at <paramref name="size"/>.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, UiTheme theme)
        => Panel(Rect(name, parent, Centre, size, Vector2.Zero), theme.Card with { a = 1f }, theme.CardRadius, blocks: true, theme.CardEdge, theme.CardEdgeWidth);

    /// <summary>
    /// A dimmed full-screen veil that takes every press, with an opaque card in the middle. With
    /// <paramref name="modal"/> it joins the modal stack while shown: Escape runs <paramref name="onBack"/>
    /// (or hides it), and <paramref name="pauses"/> holds the game's time.
    /// </summary>
    public static (GameObject root, RectTransform card) Dialog(Transform parent, string name, Vector2 size, UiTheme theme,
        Action? onBack = null, bool pauses = false, bool modal = true)
    {
        var veil = Stretched(name, parent);
        Panel(veil, theme.Veil, 0f, blocks: true);
        var card = Card(veil, "Card", size, theme);
        if (modal) ModalDialog.On(veil.gameObject, onBack, pauses);
        return (veil.gameObject, card.rectTransform);
    }

    /// <summary>The pop-up base: a modal dialog with a title and a close button that does what Escape does.</summary>
    public static (GameObject root, RectTransform card, Text title) Popup(Transform parent, string name, Vector2 size, string title, UiTheme theme,
        Action onClose, string closeHandler)
    {
        var (root, card) = Dialog(parent, name, size, theme, onClose);
        var t = Label(Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(size.X - 120f, 48f), new Vector2(0f, -18f)),
            title, 30, theme.Text, theme, TextAnchor.MiddleCenter, bold: true);
        IconButton(Rect("Close", card, Vector2.One, new Vector2(48f, 48f), new Vector2(-14f, -14f)), "Close", theme, UiRole.Secondary, onClose, closeHandler);
        return (root, card, t);
    }

    // ---- tabs, lists, pages ----

    /// <summary>A row of equal tabs; the chosen one wears the primary look. Selecting one runs <paramref name="onSelect"/>.</summary>
    public static UiTabs Tabs(RectTransform rt, IReadOnlyList<string> labels, UiTheme theme, Action<int> onSelect, string handler)
    {
        var tabs = rt.gameObject.AddComponent<UiTabs>();
        tabs.onSelect = onSelect;
        tabs.theme = theme;
        float w = labels.Count == 0 ? 0f : rt.sizeDelta.X / labels.Count, h = rt.sizeDelta.Y;
        for (int i = 0; i < labels.Count; i++)
        {
            int index = i;
            // Held in the tab's own closure, so scripts find the tab by the screen's handler behind it.
            Action<int> pick = onSelect;
            var cell = Rect("Tab" + i.ToString(CultureInfo.InvariantCulture), rt, Left, new Vector2(w - 6f, h), new Vector2(i * w + 3f, 0f));
            tabs.buttons.Add(Button(cell, labels[i], theme, UiRole.Secondary, () =>
            {
                tabs.Show(index);
                pick(index);
            }, handler));
        }
        tabs.Show(0);
        return tabs;
    }

    /// <summary>A vertical list that scrolls inside <paramref name="rt"/> and never past its ends.</summary>
    public static UiScrollList ScrollList(RectTransform rt, float spacing = 8f)
    {
        var viewport = Stretched("Viewport", rt);
        UiBuild.Panel(viewport.gameObject, Color.clear, 0f, blocks: true);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport, new Vector2(0.5f, 1f), new Vector2(0f, 0f), Vector2.Zero);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        var list = rt.gameObject.AddComponent<UiScrollList>();
        list.scroll = scroll;
        list.spacing = spacing;
        return list;
    }

    /// <summary>A full-screen veil fading from <paramref name="top"/> to <paramref name="bottom"/> that takes every press. Returns its rect.</summary>
    public static RectTransform Veil(Transform parent, string name, Color top, Color bottom)
    {
        var rt = Stretched(name, parent);
        var veil = Panel(rt, Color.white, 0f, blocks: true);
        veil.useGradient = true;
        veil.gradientTop = top;
        veil.gradientBottom = bottom;
        return rt;
    }

    /// <summary>
    /// A full-screen page: a veil over what is behind, a header (back button, icon, title, rule) and a body
    /// panel that slides in. Returns the page, the body and the title.
    /// </summary>
    public static (RectTransform page, RectTransform body, Text title) Page(Transform parent, string name, string title, string icon, Color accent,
        UiTheme theme, Action onBack, string backHandler, Vector2 bodySize, Vector2? bodyOffset = null)
    {
        var page = Veil(parent, name, theme.PageVeil.Top, theme.PageVeil.Bottom);

        IconButton(Rect("Back", page, Vector2.UnitY, new Vector2(56f, 56f), new Vector2(32f, -18f)), "Back", theme, UiRole.Secondary, onBack, backHandler);
        Picture(Rect("TitleIcon", page, Vector2.UnitY, new Vector2(40f, 40f), new Vector2(104f, -26f)), Icon(icon, 96, accent));
        var t = Label(Rect("Title", page, Vector2.UnitY, new Vector2(520f, 56f), new Vector2(156f, -18f)), title, 34, theme.Text, theme, TextAnchor.MiddleLeft, bold: true);
        Panel(Rect("TitleRule", page, Vector2.UnitY, new Vector2(72f, 4f), new Vector2(158f, -76f)), accent, 2f);

        var body = Rect("Body", page, Centre, bodySize, bodyOffset ?? new Vector2(0f, -22f));
        Panel(body, theme.Card, theme.CardRadius, blocks: true, theme.CardEdge, theme.CardEdgeWidth);
        body.gameObject.AddComponent<PageMotion>();
        return (page, body, t);
    }
}

/// <summary>Tabs built by <see cref="UiKit.Tabs"/>: which one is chosen, and its look.</summary>
public sealed class UiTabs : Behaviour
{
    public readonly List<Button> buttons = [];
    public Action<int>? onSelect;
    public UiTheme? theme;

    public int selected { get; private set; } = -1;

    /// <summary>Chooses a tab (clamped to the ones there are) and runs the screen's handler.</summary>
    public void Select(int index)
    {
        if (buttons.Count == 0) return;
        Show(index);
        onSelect?.Invoke(selected);
    }

    /// <summary>Marks a tab chosen without running the handler (the screen's first state).</summary>
    public void Show(int index)
    {
        if (buttons.Count == 0) return;
        selected = Math.Clamp(index, 0, buttons.Count - 1);
        if (theme == null) return;
        for (int i = 0; i < buttons.Count; i++)
        {
            var look = theme.Look(i == selected ? UiRole.Primary : UiRole.Secondary);
            if (buttons[i].targetGraphic is Image img)
            {
                img.color = look.Fill;
                img.outlineColor = look.Edge;
            }
            if (UiKit.LabelOf(buttons[i]) is { } t) t.color = look.Ink;
        }
    }
}

/// <summary>A list built by <see cref="UiKit.ScrollList"/>: rows stacked from the top, scrolled within its ends.</summary>
public sealed class UiScrollList : Behaviour
{
    public ScrollRect? scroll;
    public float spacing = 8f;
    float height;

    public RectTransform? content => scroll?.content;

    /// <summary>The rows' total height.</summary>
    public float contentHeight => height;

    /// <summary>How far the list can scroll: the rows' height beyond the viewport, never below zero.</summary>
    public float maxOffset => Math.Max(0f, height - (scroll?.viewport?.rect.height ?? 0f));

    /// <summary>How far the list is scrolled down from its top, kept between its ends.</summary>
    public float offset
    {
        get => content?.anchoredPosition.Y ?? 0f;
        set
        {
            if (content == null) return;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0f, maxOffset));
            scroll?.StopMovement();
        }
    }

    /// <summary>A new row of the list's full width under the last.</summary>
    public RectTransform AddRow(string name, float rowHeight)
    {
        ArgumentNullException.ThrowIfNull(content);
        var row = UiKit.Rect(name, content);
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = Vector2.One;
        row.pivot = new Vector2(0.5f, 1f);
        row.sizeDelta = new Vector2(0f, rowHeight);
        row.anchoredPosition = new Vector2(0f, -(height > 0f ? height + spacing : 0f));
        height = -row.anchoredPosition.Y + rowHeight;
        content.sizeDelta = new Vector2(content.sizeDelta.X, height);
        offset = offset;
        return row;
    }
}

/// <summary>
/// Page navigation: the pages opened, newest on top, only that one shown. Back (the page's back button, or an
/// Escape no dialog took) closes the top page and shows the one under it; the first page stays.
/// </summary>
public sealed class UiPages : Behaviour
{
    readonly List<GameObject> open = [];

    /// <summary>Runs with the page shown after a Back.</summary>
    public Action<GameObject>? onBack;

    public int Count => open.Count;
    public GameObject? Current => open.Count > 0 ? open[^1] : null;

    /// <summary>Shows <paramref name="page"/> over the current one (brought up again when it is already open).</summary>
    public void Open(GameObject page)
    {
        ArgumentNullException.ThrowIfNull(page);
        Current?.SetActive(false);
        open.Remove(page);
        open.Add(page);
        page.SetActive(true);
    }

    /// <summary>Closes the top page; false on the first page, which has nothing under it.</summary>
    public bool Back()
    {
        open.RemoveAll(p => p == null);
        if (open.Count <= 1) return false;
        open[^1].SetActive(false);
        open.RemoveAt(open.Count - 1);
        open[^1].SetActive(true);
        onBack?.Invoke(open[^1]);
        return true;
    }

    protected override void Update()
    {
        if (open.Count > 1 && ModalStack.Current.BackPressed) Back();
    }
}
