namespace Morvane.Engine;

/// <summary>Text metrics the host's fonts provide; the engine uses them to wrap, fit and size labels.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of glyphs on one line, in the same units as <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold, string? font);
    /// <summary>Distance between baselines at line spacing 1.</summary>
    float LineHeight(int fontSize, string? font);
}

/// <summary>Used until the host registers its fonts: fixed advances close to a sans-serif face.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold, string? font)
    {
        float w = 0;
        foreach (var ch in text)
        {
            w += ch switch
            {
                ' ' => 0.28f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.82f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.56f,
                _ => 0.52f,
            };
        }
        return w * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(int fontSize, string? font) => fontSize * 1.2f;
}

/// <summary>One drawn line: a range of the label's text and its width in canvas units.</summary>
public readonly record struct TextLine(int start, int length, float width);

/// <summary>How a label is laid out in its rect: the size it draws at and its lines.</summary>
public sealed class TextLayoutResult
{
    public int fontSize { get; internal set; }
    /// <summary>Baseline distance including the label's line spacing.</summary>
    public float lineHeight { get; internal set; }
    public List<TextLine> lines { get; } = [];
    /// <summary>Widest line.</summary>
    public float width { get; internal set; }
    /// <summary>Height of all lines (lineHeight × line count).</summary>
    public float height { get; internal set; }

    // cache key
    internal string? keyText;
    internal int keySize, keyMin, keyMax;
    internal FontStyle keyStyle;
    internal bool keyFit;
    internal float keyW, keyH, keySpacing;
    internal HorizontalWrapMode keyWrap;
    internal VerticalWrapMode keyVWrap;
    internal string? keyFont;
    internal ITextMeasurer? keyMeasurer;
}

/// <summary>Line breaking and best-fit sizing shared by the engine and the host's text drawing.</summary>
public static class TextLayout
{
    /// <summary>The current world's measurer; the host sets its font metrics here.</summary>
    public static ITextMeasurer Measurer
    {
        get => UiSystem.Current.textMeasurer;
        set => UiSystem.Current.textMeasurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>The label's layout in its current rect, cached until something that affects it changes.</summary>
    public static TextLayoutResult Get(Text t)
    {
        var r = t.layoutCache ??= new TextLayoutResult();
        var rect = t.rectTransform.rect;
        var m = Measurer;
        if (string.Equals(r.keyText, t.text, StringComparison.Ordinal) && r.keySize == t.fontSize && r.keyStyle == t.fontStyle && r.keyFit == t.resizeTextForBestFit
            && r.keyMin == t.resizeTextMinSize && r.keyMax == t.resizeTextMaxSize && r.keyW == rect.width && r.keyH == rect.height
            && r.keySpacing == t.lineSpacing && r.keyWrap == t.horizontalOverflow && r.keyVWrap == t.verticalOverflow
            && r.keyFont == t.font && r.keyMeasurer == m)
            return r;
        r.keyText = t.text; r.keySize = t.fontSize; r.keyStyle = t.fontStyle; r.keyFit = t.resizeTextForBestFit;
        r.keyMin = t.resizeTextMinSize; r.keyMax = t.resizeTextMaxSize; r.keyW = rect.width; r.keyH = rect.height;
        r.keySpacing = t.lineSpacing; r.keyWrap = t.horizontalOverflow; r.keyVWrap = t.verticalOverflow; r.keyFont = t.font; r.keyMeasurer = m;

        bool wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxW = wrap ? rect.width : float.PositiveInfinity;
        int size = Math.Max(1, t.fontSize);
        if (t.resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(t.resizeTextMinSize, t.resizeTextMaxSize));
            int hi = Math.Max(lo, t.resizeTextMaxSize);
            // Largest size whose wrapped text fits the rect; the minimum when nothing fits.
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(t, m, mid, rect.width, rect.height, wrap)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        Fill(r, t, m, size, maxW);
        return r;
    }

    static bool Fits(Text t, ITextMeasurer m, int size, float w, float h, bool wrap)
    {
        var tmp = scratch ??= new TextLayoutResult();
        Fill(tmp, t, m, size, wrap ? w : float.PositiveInfinity);
        // A size that only fits by splitting a word ("BOUTIQ" over "UE") does not fit: a smaller one keeps it whole.
        return tmp.width <= w + 0.01f && tmp.height <= h + 0.01f && !(wrap && SplitsWord(t.text, tmp.lines));
    }

    /// <summary>Whether a line of <paramref name="lines"/> ends inside a word of <paramref name="text"/>.</summary>
    public static bool SplitsWord(string text, List<TextLine> lines)
    {
        foreach (var l in lines)
        {
            int end = l.start + l.length;
            if (l.length > 0 && end < text.Length && !char.IsWhiteSpace(text[end]) && !char.IsWhiteSpace(text[end - 1])) return true;
        }
        return false;
    }

    [ThreadStatic] static TextLayoutResult? scratch;
    [ThreadStatic] static List<TextLine>? scratchLines;

    static void Fill(TextLayoutResult r, Text t, ITextMeasurer m, int size, float maxWidth)
    {
        r.fontSize = size;
        r.lineHeight = m.LineHeight(size, t.font) * t.lineSpacing;
        Break(t.text, size, t.bold, t.font, maxWidth, r.lines, m);
        float w = 0;
        foreach (var l in r.lines) w = MathF.Max(w, l.width);
        r.width = w;
        r.height = r.lines.Count * r.lineHeight;
    }

    /// <summary>Greedy word wrap: breaks at spaces, splits a word longer than the line, keeps explicit newlines.</summary>
    public static void Break(string text, int fontSize, bool bold, string? font, float maxWidth, List<TextLine> into, ITextMeasurer? measurer = null)
    {
        var m = measurer ?? Measurer;
        into.Clear();
        if (text.Length == 0) return;
        var s = text.AsSpan();
        int lineStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int end = i > lineStart && s[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(s, lineStart, end, fontSize, bold, font, maxWidth, into, m);
            lineStart = i + 1;
        }
    }

    static void WrapParagraph(ReadOnlySpan<char> s, int start, int end, int size, bool bold, string? font, float maxWidth, List<TextLine> into, ITextMeasurer m)
    {
        if (end <= start) { into.Add(new TextLine(start, 0, 0)); return; }
        float full = m.MeasureWidth(s[start..end], size, bold, font);
        if (full <= maxWidth) { into.Add(new TextLine(start, end - start, full)); return; }
        int ls = start;
        while (ls < end)
        {
            // Take words while they fit.
            int lastFit = -1;
            int j = ls;
            while (j < end)
            {
                int wordEnd = j;
                while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
                float w = m.MeasureWidth(s[ls..wordEnd], size, bold, font);
                if (w > maxWidth) break;
                lastFit = wordEnd;
                j = wordEnd;
                while (j < end && s[j] == ' ') j++;
            }
            int cut;
            if (lastFit > ls) cut = lastFit;
            else
            {
                // One word wider than the line: split it by characters (at least one per line).
                cut = ls + 1;
                while (cut < end && s[cut] != ' ' && m.MeasureWidth(s[ls..(cut + 1)], size, bold, font) <= maxWidth) cut++;
            }
            into.Add(new TextLine(ls, cut - ls, m.MeasureWidth(s[ls..cut], size, bold, font)));
            ls = cut;
            while (ls < end && s[ls] == ' ') ls++;
        }
    }

    public static float PreferredWidth(Text t)
    {
        var m = Measurer;
        float w = 0;
        var s = t.text.AsSpan();
        int ls = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            w = MathF.Max(w, m.MeasureWidth(s[ls..i], t.fontSize, t.bold, t.font));
            ls = i + 1;
        }
        return w;
    }

    public static float PreferredHeight(Text t, float width)
    {
        var tmp = scratchLines ??= [];
        var m = Measurer;
        Break(t.text, t.fontSize, t.bold, t.font, width, tmp, m);
        return Math.Max(1, tmp.Count) * m.LineHeight(t.fontSize, t.font) * t.lineSpacing;
    }
}
