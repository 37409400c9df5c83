using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>Where the prompt line sits next to the highlighted element.</summary>
public enum PromptSide { Above, Below, Left, Right }

/// <summary>
/// The one thing to touch: a pulsing amber ring on the element, with a one-line prompt beside it, on a canvas of
/// its own above every screen. With <see cref="blocks"/> set, dimmed blockers catch every tap outside the element
/// (the ring leaves a hole over it). There is one highlight per world at a time; <see cref="Current"/> is what
/// play scripts tap as <c>highlighted</c>.
/// </summary>
public sealed class TutorialHighlight : Behaviour
{
    public const int SortingOrder = 60;
    /// <summary>Extra ring size over the element, and how far the pulse swings it (canvas units).</summary>
    public const float RingMargin = 14f, PulseSize = 10f;
    public const float PulseHz = 1.6f;

    static readonly StaticSlot<TutorialHighlight?> current = new();

    /// <summary>The element highlighted now, or null.</summary>
    public RectTransform? target;
    /// <summary>The prompt's string term.</summary>
    public string term = "";
    public PromptSide side = PromptSide.Above;
    public bool blocks;
    /// <summary>A fixed focus size (canvas units) for a large element (the aim area): the ring sits at its centre.</summary>
    public Vector2? focus;

    Canvas? canvas;
    Image? ring;
    RectTransform? prompt;
    Text? line;
    readonly Image?[] blockers = new Image?[4];
    string shownLanguage = "";

    /// <summary>The highlight of this world, shown or not; made on first use in the loaded scene.</summary>
    public static TutorialHighlight Current
    {
        get
        {
            var h = current.Value;
            if (h != null && SceneObject.IsAlive(h)) return h;
            h = Create();
            current.Value = h;
            return h;
        }
    }

    /// <summary>The highlighted element while one is shown and visible; null otherwise.</summary>
    public static GameObject? Highlighted
    {
        get
        {
            var h = current.Value;
            if (h == null || !SceneObject.IsAlive(h) || !h.Showing) return null;
            return h.target!.gameObject;
        }
    }

    /// <summary>The prompt's term while a highlight is shown, else null.</summary>
    public static string? ShownTerm => SceneObject.IsAlive(current.Value) && current.Value!.Showing ? current.Value.term : null;

    public bool Showing => SceneObject.IsAlive(target) && target!.gameObject.activeInHierarchy;

    /// <summary>Highlights <paramref name="element"/> with the prompt <paramref name="promptTerm"/> (the ring alone when null).</summary>
    public static void Point(GameObject? element, string? promptTerm, PromptSide at = PromptSide.Above, bool block = false, Vector2? focusSize = null)
    {
        var h = Current;
        h.target = element != null ? element.transform as RectTransform : null;
        h.term = promptTerm ?? "";
        h.side = at;
        h.blocks = block;
        h.focus = focusSize;
        if (h.line != null) h.line.text = promptTerm != null ? TutorialStrings.Get(promptTerm) : "";
        h.shownLanguage = Localization.CurrentLanguage;
        h.Refresh();
    }

    /// <summary>Takes the highlight off <paramref name="element"/> (off whatever is highlighted when null).</summary>
    public static void Clear(GameObject? element = null)
    {
        var h = current.Value;
        if (h == null || !SceneObject.IsAlive(h)) return;
        if (element != null && (h.target == null || h.target.gameObject != element)) return;
        h.target = null;
        h.Refresh();
    }

    static TutorialHighlight Create()
    {
        var c = Canvas.Create("TutorialCanvas", SortingOrder);
        var h = c.gameObject.AddComponent<TutorialHighlight>();
        h.canvas = c;
        for (int i = 0; i < 4; i++)
        {
            var b = HudArt.Rect("Blocker" + i, c.transform);
            TopLeft(b);
            var img = b.gameObject.AddComponent<Image>();
            img.color = new Color(0f, 0f, 0f, 0.35f);
            img.raycastTarget = true;
            h.blockers[i] = img;
        }
        var ringRt = HudArt.Rect("TutorialRing", c.transform);
        TopLeft(ringRt);
        ringRt.pivot = new Vector2(0.5f, 0.5f);
        var ring = ringRt.gameObject.AddComponent<Image>();
        ring.color = HudArt.Amber.WithAlpha(0.12f);
        ring.outlineColor = HudArt.Amber;
        ring.outlineWidth = 4f;
        ring.raycastTarget = false;
        h.ring = ring;

        var pill = HudArt.Rect("TutorialPrompt", c.transform);
        TopLeft(pill);
        var back = pill.gameObject.AddComponent<Image>();
        back.color = HudArt.PanelSolid;
        back.cornerRadius = 18f;
        back.outlineColor = HudArt.Amber;
        back.outlineWidth = 2f;
        back.raycastTarget = false;
        var t = HudArt.Label(pill, "Text", "", 20, HudArt.Glyph, bold: true);
        t.raycastTarget = false;
        h.prompt = pill;
        h.line = t;
        h.Refresh();
        return h;
    }

    static void TopLeft(RectTransform rt)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        bool show = Showing && (target!.GetComponent<Graphic>() is not { } g || g.enabled) && Time.timeScale > 0f && !Covered();
        if (ring != null) ring.gameObject.SetActive(show);
        if (prompt != null) prompt.gameObject.SetActive(show && term.Length > 0);
        for (int i = 0; i < blockers.Length; i++) blockers[i]?.gameObject.SetActive(show && blocks);
        if (!show || canvas == null || ring == null || prompt == null || line == null) return;
        // The language may be applied after the prompt was set (a hunt started straight from the first screen).
        if (term.Length > 0 && shownLanguage != Localization.CurrentLanguage)
        {
            shownLanguage = Localization.CurrentLanguage;
            line.text = TutorialStrings.Get(term);
        }

        float s = canvas.scaleFactor;
        if (s <= 0f) s = 1f;
        var r = target!.GetScreenRect();
        var centre = new Vector2((r.xMin + r.xMax) / 2f, (r.yMin + r.yMax) / 2f) / s;
        var size = focus ?? new Vector2(r.width, r.height) / s;
        float pulse = (MathF.Sin(Time.unscaledTime * MathF.PI * 2f * PulseHz) + 1f) / 2f;
        float grow = RingMargin + PulseSize * pulse;
        var ringSize = size + new Vector2(grow, grow);
        var rr = ring.rectTransform;
        rr.anchoredPosition = new Vector2(centre.X, -centre.Y);
        rr.sizeDelta = ringSize;
        ring.cornerRadius = MathF.Min(ringSize.X, ringSize.Y) / 2f;
        ring.color = HudArt.Amber.WithAlpha(0.06f + 0.12f * pulse);

        var screen = canvas.rectTransform.rect.size;
        // As wide as the line needs, never wider than the screen.
        float width = MathF.Min(MathF.Max(120f, line.text.Length * line.fontSize * 0.58f + 44f), screen.X - 16f);
        var pillSize = new Vector2(width, 44f);
        var half = ringSize / 2f;
        var at = side switch
        {
            PromptSide.Below => new Vector2(centre.X - width / 2f, centre.Y + half.Y + 10f),
            PromptSide.Left => new Vector2(centre.X - half.X - 12f - width, centre.Y - 22f),
            PromptSide.Right => new Vector2(centre.X + half.X + 12f, centre.Y - 22f),
            _ => new Vector2(centre.X - width / 2f, centre.Y - half.Y - 10f - pillSize.Y),
        };
        // Kept on screen: a button in a corner still gets its whole line.
        at.X = Math.Clamp(at.X, 8f, MathF.Max(8f, screen.X - width - 8f));
        at.Y = Math.Clamp(at.Y, 8f, MathF.Max(8f, screen.Y - pillSize.Y - 8f));
        prompt.anchoredPosition = new Vector2(at.X, -at.Y);
        prompt.sizeDelta = pillSize;

        if (!blocks) return;
        // Four dimmed blockers round the hole: a tap outside the element lands on them.
        float x0 = r.xMin / s, x1 = r.xMax / s, y0 = r.yMin / s, y1 = r.yMax / s;
        Block(0, 0f, 0f, screen.X, y0);
        Block(1, 0f, y1, screen.X, screen.Y - y1);
        Block(2, 0f, y0, x0, y1 - y0);
        Block(3, x1, y0, screen.X - x1, y1 - y0);
    }

    /// <summary>Something else (a notice, a dialog) lies over the element: the highlight waits until it is gone.</summary>
    bool Covered()
    {
        if (focus != null || target == null) return false;
        if (target.GetComponent<Graphic>() is { raycastTarget: false }) return false;
        var p = UiQuery.TapPoint(target.gameObject);
        if (p == null) return true;
        var hit = UiSystem.Current.RaycastTop(p.Value);
        if (hit == null) return false;
        if (hit.transform.IsChildOf(target) || target.IsChildOf(hit.transform)) return false;
        foreach (var b in blockers) if (b != null && hit == b.gameObject) return false;
        return true;
    }

    void Block(int i, float x, float y, float w, float h)
    {
        var b = blockers[i];
        if (b == null) return;
        b.rectTransform.anchoredPosition = new Vector2(x, -y);
        b.rectTransform.sizeDelta = new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
    }
}
