/*
 * Computes sizes and positions for a tree of rects, from the top down. LayoutEngine.Run takes one
 * rect at a time: a ContentSizeFitter may resize it, an enabled layout group then places its
 * children inside the resulting size, and Run goes on into each child rect. Sizes are asked for in
 * the other direction: PreferredSize calls a group's Preferred, which may call PreferredSize on
 * the children, so a parent can be sized before its descendants are arranged. LayoutElement and
 * ContentSizeFitter only hold settings that these passes read, and the results are written
 * straight to the RectTransforms.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public record struct RectOffset(int left, int right, int top, int bottom)
{
    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;
}

/// <summary>Sizes a rect asks for in a layout. Values below 0 are unset.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>
    /// Zero is a real request and differs from unset: a preferred width of 0 asks for no width,
    /// while -1 lets PreferredSize go on to the group, the graphic or the current rect.
    /// </summary>
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to what its content prefers (a layout group's children, or a label's text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}

/// <summary>Base of the layout groups: positions (and optionally sizes) the active children of its rect.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// Places the children inside the given size, which Run reads after any fitter has changed the
    /// rect. Only children are written, never the rect itself.
    /// </summary>
    internal abstract void Arrange(RectTransform rt, Vector2 size);
    internal abstract float Preferred(RectTransform rt, int axis);

    /// <summary>Fraction along an axis the alignment puts leftover space at (0 start, 0.5 centre, 1 end; Y counts from the top).</summary>
    internal float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        // Relies on anchor values running row by row from the top, three to a row: value 5 gives 5
        // % 3 = 2, so 1 on X, and 5 / 3 = 1, so 0.5 on Y.
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child at (x, y) from the top-left of the parent's rect with the given size.</summary>
    internal static void Place(RectTransform child, float x, float y, float w, float h)
    {
        // With both anchors on the same corner, sizeDelta is the size itself. A child's earlier
        // anchors, stretched ones included, are overwritten.
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        var p = child.pivot;
        // The anchored position locates the pivot, and Y grows upward while layout Y grows
        // downward. For y = 10, h = 40 and a pivot Y of 0.5 the result is -10 - 20 = -30.
        child.anchoredPosition = new Vector2(x + w * p.X, -y - h * (1f - p.Y));
    }

    /// <summary>
    /// Decides which children count. Measuring and arranging must both use this test, or the
    /// spacing and cell counts would disagree. A disabled LayoutElement cannot opt its child out.
    /// </summary>
    internal static bool Takes(Transform t)
    {
        if (t is not RectTransform || !t.gameObject.activeInHierarchy) return false;
        var le = t.gameObject.GetComponent<LayoutElement>();
        return le == null || !le.enabled || !le.ignoreLayout;
    }
}

/// <summary>Shared by the horizontal and vertical groups: children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// Without control of an axis, children keep their current size there, and force expand on that
    /// axis has no effect.
    /// </summary>
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;
    public bool reverseArrangement;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Along the main axis sizes add up with spacing between them; across it the largest child
    /// decides. Children of 50 and 80 with spacing 10 prefer 140 along the main axis and, for the
    /// same sizes, 80 across it, plus padding. With no children only the padding remains.
    /// </summary>
    internal override float Preferred(RectTransform rt, int axis)
    {
        int main = IsVertical ? 1 : 0;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float total = 0; int n = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            var t = rt.GetChild(i);
            if (!Takes(t)) continue;
            var c = (RectTransform)t;
            float s = control ? LayoutEngine.PreferredSize(c, axis) : UiMath.Get(c.rect.size, axis);
            if (axis == main) { total += s; n++; }
            else total = MathF.Max(total, s);
        }
        if (axis == main && n > 1) total += spacing * (n - 1);
        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    internal override void Arrange(RectTransform rt, Vector2 size)
    {
        int main = IsVertical ? 1 : 0, cross = 1 - main;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;
        float innerMain = UiMath.Get(size, main) - (main == 0 ? padding.horizontal : padding.vertical);
        float innerCross = UiMath.Get(size, cross) - (cross == 0 ? padding.horizontal : padding.vertical);

        // First pass: sizes wanted along the main axis and the flexible shares.
        float used = 0, flexTotal = 0; int n = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            var t = rt.GetChild(i);
            if (!Takes(t)) continue;
            var c = (RectTransform)t;
            used += controlMain ? LayoutEngine.PreferredSize(c, main) : UiMath.Get(c.rect.size, main);
            if (controlMain) flexTotal += Flexible(c, main, expandMain);
            n++;
        }
        if (n == 0) return;
        used += spacing * (n - 1);
        // Leftover space never goes negative, so children that do not fit overflow rather than
        // shrink. An inner size of 300 with three children of 80 and spacing 10 uses 260 and
        // leaves 40.
        float extra = MathF.Max(0, innerMain - used);
        float start = main == 0 ? padding.left : padding.top;
        // The leftover is spent once: either flexible children absorb it below, or alignment
        // shifts the whole run. With 40 left and centre alignment the run starts 20 further in.
        if (flexTotal <= 0 || !controlMain) start += extra * AlignmentOnAxis(main);

        float pos = start;
        int count = rt.childCount;
        for (int k = 0; k < count; k++)
        {
            // Reversing changes only the order in which children are visited; positions still
            // advance from the same start.
            int i = reverseArrangement ? count - 1 - k : k;
            var t = rt.GetChild(i);
            if (!Takes(t)) continue;
            var c = (RectTransform)t;
            float sMain = controlMain ? LayoutEngine.PreferredSize(c, main) : UiMath.Get(c.rect.size, main);
            // Each child gets its share by weight: with 40 left and weights 1 and 3, they grow by
            // 10 and 30.
            if (controlMain && flexTotal > 0) sMain += extra * Flexible(c, main, expandMain) / flexTotal;
            float sCross;
            if (controlCross)
                sCross = expandCross ? innerCross : MathF.Min(innerCross, LayoutEngine.PreferredSize(c, cross));
            else sCross = UiMath.Get(c.rect.size, cross);
            // The cross axis is aligned per child. An uncontrolled child larger than the inner
            // size gives a negative leftover, so when centred it spills equally over both sides.
            float crossStart = (cross == 0 ? padding.left : padding.top) + (innerCross - sCross) * AlignmentOnAxis(cross);
            if (main == 0) Place(c, pos, crossStart, sMain, sCross);
            else Place(c, crossStart, pos, sCross, sMain);
            pos += sMain + spacing;
        }
    }

    /// <summary>
    /// An unset or disabled request ends as 0, and force expand raises the weight to at least 1
    /// while keeping larger ones.
    /// </summary>
    static float Flexible(RectTransform c, int axis, bool expand)
    {
        var le = c.gameObject.GetComponent<LayoutElement>();
        float f = le != null && le.enabled ? (axis == 0 ? le.flexibleWidth : le.flexibleHeight) : -1;
        if (expand) f = MathF.Max(f, 1f);
        return MathF.Max(0, f);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum GridAxis { Horizontal, Vertical }

/// <summary>Children in cells of <see cref="cellSize"/>, filled row by row (or column by column) from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints, where values below 1 act as 1.
    /// </summary>
    public int constraintCount = 2;

    int CountChildren(RectTransform rt)
    {
        int n = 0;
        for (int i = 0; i < rt.childCount; i++) if (Takes(rt.GetChild(i))) n++;
        return n;
    }

    (int cols, int rows) Grid(RectTransform rt, Vector2 size, int n)
    {
        int cols, rows;
        // The integer division rounds up so a partial row gets its own: 7 children in 3 columns
        // give (7 + 2) / 3 = 3 rows.
        if (constraint == GridConstraint.FixedColumnCount) { cols = Math.Max(1, constraintCount); rows = (n + cols - 1) / cols; }
        else if (constraint == GridConstraint.FixedRowCount) { rows = Math.Max(1, constraintCount); cols = (n + rows - 1) / rows; }
        else
        {
            float w = size.X - padding.horizontal;
            // The last column has no gap after it, so one spacing is added to the width before
            // dividing: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The small
            // addition keeps rounding error from losing a column that fits exactly.
            cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            if (startAxis == GridAxis.Vertical)
            {
                float h = size.Y - padding.vertical;
                rows = Math.Max(1, (int)MathF.Floor((h + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                // When filling by columns the height fixes the rows, and the column count taken
                // from the width is replaced by what the children need.
                cols = (n + rows - 1) / rows;
            }
            else rows = (n + cols - 1) / cols;
        }
        return (Math.Max(cols, 1), Math.Max(rows, 1));
    }

    internal override float Preferred(RectTransform rt, int axis)
    {
        int n = CountChildren(rt);
        // A flexible grid counts its cells from the rect's current size, so its preferred height
        // depends on the width already set.
        var (cols, rows) = Grid(rt, rt.rect.size, n);
        if (n == 0) { cols = 0; rows = 0; }
        if (axis == 0) return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange(RectTransform rt, Vector2 size)
    {
        int n = CountChildren(rt);
        if (n == 0) return;
        var (cols, rows) = Grid(rt, size, n);
        // A first line that is not full is aligned by the cells it fills: 2 children where 5
        // columns fit are centred as 2 columns.
        int usedCols = startAxis == GridAxis.Horizontal ? Math.Min(cols, n) : cols;
        int usedRows = startAxis == GridAxis.Vertical ? Math.Min(rows, n) : rows;
        float gridW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float gridH = usedRows * cellSize.Y + (usedRows - 1) * spacing.Y;
        float x0 = padding.left + (size.X - padding.horizontal - gridW) * AlignmentOnAxis(0);
        float y0 = padding.top + (size.Y - padding.vertical - gridH) * AlignmentOnAxis(1);
        int k = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            var t = rt.GetChild(i);
            if (!Takes(t)) continue;
            int col, row;
            // Child 5 with three cells to a line lands in column 2, row 1 when filling by rows,
            // and in row 2, column 1 when filling by columns.
            if (startAxis == GridAxis.Horizontal) { col = k % cols; row = k / cols; }
            else { row = k % rows; col = k / rows; }
            Place((RectTransform)t, x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            k++;
        }
    }
}

/// <summary>Runs size fitters and layout groups over a tree, parents before children.</summary>
public static class LayoutEngine
{
    /// <summary>Lays out the rect's subtree now (what the end of the frame does for every canvas).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Run(root);

    internal static void Run(RectTransform rt)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        var go = rt.gameObject;
        var fitter = go.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.enabled)
        {
            // Width is fitted before height because the preferred height can depend on the current
            // width, as in a flexible grid.
            if (fitter.horizontalFit != FitMode.Unconstrained)
                rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, fitter.horizontalFit == FitMode.MinSize ? MinSize(rt, 0) : PreferredSize(rt, 0));
            if (fitter.verticalFit != FitMode.Unconstrained)
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, fitter.verticalFit == FitMode.MinSize ? MinSize(rt, 1) : PreferredSize(rt, 1));
        }
        var group = go.GetComponent<LayoutGroup>();
        if (group != null && group.enabled) group.Arrange(rt, rt.rect.size);
        // Children run after the group has sized them, so nested groups arrange within their final
        // size. Children that ignore the layout are visited too.
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) Run(c);
    }

    /// <summary>The size a rect prefers along an axis (0 width, 1 height).</summary>
    public static float PreferredSize(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        var le = go.GetComponent<LayoutElement>();
        float min = 0;
        if (le != null && le.enabled)
        {
            float p = axis == 0 ? le.preferredWidth : le.preferredHeight;
            min = MathF.Max(0, axis == 0 ? le.minWidth : le.minHeight);
            // An explicit preferred size ends the search, but the minimum still holds: preferred
            // 50 with minimum 80 gives 80.
            if (p >= 0) return MathF.Max(p, min);
        }
        var group = go.GetComponent<LayoutGroup>();
        if (group != null && group.enabled) return MathF.Max(min, group.Preferred(rt, axis));
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled) return MathF.Max(min, axis == 0 ? g.preferredSize.X : g.preferredSize.Y);
        return MathF.Max(min, UiMath.Get(rt.rect.size, axis));
    }

    /// <summary>
    /// Only an enabled LayoutElement supplies a minimum; children and graphics are not consulted,
    /// and an unset value gives 0.
    /// </summary>
    public static float MinSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            float m = axis == 0 ? le.minWidth : le.minHeight;
            if (m >= 0) return m;
        }
        return 0;
    }
}
