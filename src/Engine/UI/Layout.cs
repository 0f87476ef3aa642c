/*
 * Works out how big interface elements want to be and places the children of layout groups
 * accordingly. Layout goes one axis at a time, with 0 for horizontal and 1 for vertical: the
 * Calculate methods gather sizes from the children, then the Set methods write rectangles using
 * the totals just stored. A group's horizontal calculation has to come first, because it collects
 * the child list that its other three passes reuse. Groups read their children through
 * LayoutUtility and report their own totals through ILayoutElement, so nested groups need their
 * inner totals calculated before the outer ones. ContentSizeFitter uses the same reported sizes to
 * resize its own element.
 */
namespace Engine.UI;

/// <summary>Sizes an element reports to layout groups and fitters (negative: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Refreshes the values behind the width properties; an element that computes its sizes reports
    /// old numbers until this has run.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>
    /// Compared only among values that are zero or more, so a high priority with a negative size
    /// does not hide a lower one.
    /// </summary>
    int layoutPriority { get; }
}

/// <summary>
/// Applies sizes instead of reporting them. Each method relies on the Calculate pass of the same
/// axis having run, since it reads the totals that pass left behind.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that sizes its own element (runs before the groups on the same object).</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>
/// Lets a component withdraw its object from the parent group's child list. LayoutUtility.Ignores
/// honours it only on an enabled Behaviour.
/// </summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

[Serializable]
public sealed class RectOffset
{
    /// <summary>
    /// Distances inwards from each edge, added to a group's content when it reports its size and
    /// used as the starting inset when it places children.
    /// </summary>
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>Overrides the sizes an element reports, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool _ignoreLayout;
    /// <summary>
    /// The default of -1 leaves the size to other components on the object, while 0 is a real
    /// answer that can win. Each property is judged separately, so setting only preferredWidth
    /// leaves the heights alone.
    /// </summary>
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
    /// <summary>
    /// One above the 0 that layout groups report, so a value set here replaces the group's: a
    /// preferredWidth of 200 beats a group's 320 on the same object.
    /// </summary>
    public int layoutPriority { get; set; } = 1;
    public bool ignoreLayout { get => _ignoreLayout; set => _ignoreLayout = value; }
    /// <summary>
    /// Nothing to compute, as the sizes are set directly by callers.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reads the sizes an element reports: of every enabled layout element on it, the highest priority wins, ties take the largest.</summary>
public static class LayoutUtility
{
    private static readonly List<Component> s_scratch = new();

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.minWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.minHeight, 0f);
    /// <summary>
    /// Preferred is raised to the minimum, because the two may come from different components: a
    /// minimum of 80 with a preferred of 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), Get(rect, static e => e.preferredWidth, 0f));
    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), Get(rect, static e => e.preferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.flexibleHeight, 0f);

    /// <summary>
    /// Scans the object's components for one property, keeping the best value so far with its
    /// priority. If nothing has an opinion the result is defaultValue; a null rect gives 0 whatever
    /// the default.
    /// </summary>
    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect == null) return 0f;
        float best = defaultValue;
        int bestPriority = int.MinValue;
        var comps = rect.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Destroyed components can still be in the list during the scan, so they are passed
            // over here.
            if (c._destroyed || c is not ILayoutElement e) continue;
            if (c is Behaviour b && !b.enabled) continue;
            float v = property(e);
            // Dropped before priorities are compared. With priority 1 reporting -1 and priority 0
            // reporting 120, the result is 120.
            if (v < 0f) continue;
            int p = e.layoutPriority;
            if (p > bestPriority) { bestPriority = p; best = v; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>
    /// One enabled component with ignoreLayout set is enough to take the object out; disabling that
    /// component brings it back.
    /// </summary>
    internal static bool Ignores(RectTransform rect)
    {
        var comps = rect.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && comps[i] is Behaviour { enabled: true } && ig.ignoreLayout) return true;
        return false;
    }
}

/// <summary>Lays out the children of its element. Only active children with a rectangle and not ignoring layout take part.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Children taking part, in sibling order. Refilled by the horizontal calculation and reused by
    /// the later passes, so a child added in between is not placed until the next one.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// Totals including padding, with x for the horizontal axis and y for the vertical, so they can
    /// be indexed by axis number.
    /// </summary>
    private Vector2 _totalMin = Vector2.zero, _totalPreferred = Vector2.zero, _totalFlexible = Vector2.zero;
    private RectTransform? _rt;

    /// <summary>
    /// Looked up on first use and then kept; an object without a RectTransform is given one.
    /// </summary>
    public RectTransform rectTransform => _rt != null ? _rt : (_rt = gameObject.GetOrAddComponent<RectTransform>());

    protected override void Awake() => UISystem.EnsureRegistered();

    /// <summary>
    /// Overrides must call this before reading rectChildren, otherwise they work on the previous
    /// pass's children.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in transform._children)
        {
            // Tests the child's own active flag, not that of its ancestors.
            if (!child.gameObject.activeSelf || child._destroyed) continue;
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.Ignores(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => _totalMin.x;
    public virtual float preferredWidth => _totalPreferred.x;
    public virtual float flexibleWidth => _totalFlexible.x;
    public virtual float minHeight => _totalMin.y;
    public virtual float preferredHeight => _totalPreferred.y;
    public virtual float flexibleHeight => _totalFlexible.y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>
    /// Stores what the size properties report to a parent group and what the Set pass later reads
    /// back. A negative flexible total means no opinion.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>
    /// Reads the anchor as a three by three grid numbered row by row, giving 0, 0.5 or 1. A value
    /// of 5 is column 2, row 1: 1 horizontally and 0.5 vertically.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Offset from the start edge (left or top) at which content of <paramref name="requiredSpaceWithoutPadding"/> starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // With 300 available, padding 10 left and 20 right, and content of 150, the surplus is
        // 120; centred, the content starts at 10 + 60 = 70. Content too large makes the surplus
        // negative, so centred or end-aligned content can start before the edge.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.rect.size[axis];
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
        => rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>
    /// Passes the child's sizeDelta back as its size, for groups that move children without
    /// controlling their size.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
        => rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, rect.sizeDelta[axis]);

    /// <summary>Kept for callers that refresh a group: layout runs every frame.</summary>
    public void SetDirty() { }
}

/// <summary>Children in a row or a column, with spacing, alignment, and optional control and expansion of their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool reverseArrangement;

    /// <summary>
    /// Works out the group's own totals on one axis: sums along the direction of the row or column,
    /// and the largest child across it. SetChildrenAlongAxis depends on these totals.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // False when the axis is the one children follow (a row on axis 0, a column on axis 1),
        // true when it is the one across.
        bool alongOther = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(pref + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += pref + spacing;
                totalFlexible += flex;
            }
        }
        // The loop adds spacing after every child, so the last one is taken off. Three children of
        // 20 with spacing 5 and padding 10 give 10 + 75 - 5 = 80; an empty group keeps just its
        // padding.
        if (!alongOther && rectChildren.Count > 0) { totalMin -= spacing; totalPreferred -= spacing; }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.size[axis];
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // Across the row or column each child gets its own slot. With size 200, padding
                // 20, minimum 50 and preferred 100, inner is 180: a child without flex gets 100, a
                // flexible one 180. A minimum above inner is kept and overflows.
                float required = Mathf.Clamp(inner, min, flex > 0f ? size : pref);
                float start = GetStartOffset(axis, required);
                // Without control the child keeps its size and is aligned inside the slot: a child
                // of 40 centred in a slot of 180 moves in by 70.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.sizeDelta[axis]) * alignment);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        // Space beyond the preferred total goes to flexible children by weight, or, if there are
        // none, shifts the whole block by the alignment. A surplus of 90 over a flexible total of
        // 3 gives 30 per unit, so a weight of 2 adds 60.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        float tMin = GetTotalMinSize(axis), tPref = GetTotalPreferredSize(axis);
        // Between the two totals all children grow in step: minimum 100, preferred 200 and size
        // 150 give 0.5, so a child of 20 to 60 gets 40. Below the minimum total the clamp holds 0
        // and children overflow. The inequality test avoids dividing by zero.
        if (tMin != tPref) minMaxLerp = Mathf.Clamp01((size - tMin) / (tPref - tMin));
        for (int k = 0; k < n; k++)
        {
            // Reversing changes which child takes each position, while the block itself still
            // starts at the same place.
            var child = rectChildren[reverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = Mathf.Lerp(min, pref, minMaxLerp) + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            pos += childSize + spacing;
        }
    }

    /// <summary>
    /// Shared by the calculating and placing passes so both see the same sizes. An uncontrolled
    /// child's current size serves as both minimum and preferred, so it never shrinks.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = child.sizeDelta[axis];
            pref = min;
            flex = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Expansion applies even to uncontrolled children: their slot grows, but the child is only
        // aligned inside it.
        if (expand) flex = Math.Max(flex, 1f);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call collects the children, so it must precede the totals.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Same order as in a row: children are collected first, then measured; the true flag makes
    /// axis 1 the stacking direction.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// Children in cells of one size: flexible, or a fixed number of columns or rows; filled from a start corner along a
/// start axis; the block of cells aligned in the element by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = Vector2.zero;
    public Constraint constraint = Constraint.Flexible;
    [SerializeField] private int _constraintCount = 2;

    /// <summary>
    /// The setter raises zero and negative counts to 1, because the count is used as a divisor for
    /// rows and columns.
    /// </summary>
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)Math.Ceiling(n / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)Math.Ceiling(Math.Sqrt(n)); }
        // Each column counts one cell and one gap, then the last gap is removed: 4 columns of 100
        // with spacing 10 take 430 plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x,
            padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        if (constraint == Constraint.FixedColumnCount) minRows = (int)Math.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // The row count depends on the current width, so the horizontal pass must have settled
            // it first; otherwise the height is for the old width.
            float width = rectTransform.rect.width;
            // One spacing is added because the last cell has no gap after it, and 0.001 absorbs
            // rounding. A width of 320 without padding, cells of 100 and spacing 10 give 330 / 110
            // = 3 columns, so 7 cells need 3 rows.
            int cellCountX = Math.Max(1, (int)Math.Floor((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
            minRows = (int)Math.Ceiling(n / (float)cellCountX);
        }
        float minSpace = padding.vertical + (cellSize.y + spacing.y) * minRows - spacing.y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// The horizontal pass leaves every cell at inset 0 on both axes; the vertical pass then sets
    /// both coordinates, so it is needed even when only the columns changed.
    /// </summary>
    private void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // sizes first; positions are set in the vertical pass once both counts are known
            for (int i = 0; i < n; i++)
            {
                var r = rectChildren[i];
                r.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 0f, cellSize.x);
                r.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 0f, cellSize.y);
            }
            return;
        }
        // an empty grid has nothing to place
        if (n == 0) return;
        var size = rectTransform.rect.size;
        int cellCountX, cellCountY;
        if (constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Whole-number rounding up: 7 cells in 3 columns give 2 full rows and 1 partial. When
            // the cells fit in one row the count is 1.
            cellCountY = n > cellCountX ? n / cellCountX + (n % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = n > cellCountY ? n / cellCountY + (n % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A cell step of zero or less would break the division, so the count becomes unlimited
            // and the later clamps cut it down to the cells present.
            cellCountX = cellSize.x + spacing.x <= 0f ? int.MaxValue
                : Math.Max(1, (int)Math.Floor((size.x - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
            cellCountY = cellSize.y + spacing.y <= 0f ? int.MaxValue
                : Math.Max(1, (int)Math.Floor((size.y - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
        }
        // Splits the corner number into right (1) or left (0), and lower (1) or upper (0).
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = Math.Max(1, cellCountX);
            // Counts only the columns in use, so 2 cells in a 5-column grid are aligned as a block
            // 2 wide.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            // The upper bound is at least 1 only because an empty grid has already returned;
            // Math.Clamp throws when its maximum is below its minimum.
            actualY = Math.Clamp(cellCountY, 1, (int)Math.Ceiling(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = Math.Max(1, cellCountY);
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, (int)Math.Ceiling(n / (float)cellsPerMainAxis));
        }
        var required = new Vector2(actualX * cellSize.x + (actualX - 1) * spacing.x, actualY * cellSize.y + (actualY - 1) * spacing.y);
        var start = new Vector2(GetStartOffset(0, required.x), GetStartOffset(1, required.y));
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // Fills a line along the start axis before moving to the next: with 3 per line, cell 4
            // lands at column 1, row 1 horizontally, or column 1, row 1 swapped in meaning when
            // filling by columns.
            if (startAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors within the used block, not the whole element: with 3 columns, the first cell
            // goes to column 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, start.x + (cellSize.x + spacing.x) * px, cellSize.x);
            SetChildAlongAxis(rectChildren[i], 1, start.y + (cellSize.y + spacing.y) * py, cellSize.y);
        }
    }
}

/// <summary>Sizes its own element to the minimum or preferred size of what it holds (text, a layout group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    protected override void Awake() => UISystem.EnsureRegistered();

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    /// <summary>
    /// Reads sizes reported by the components on this same object, so their calculation for the
    /// axis must have run. If none reports a size, the result is 0 and the element collapses on
    /// that axis.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = gameObject.GetOrAddComponent<RectTransform>();
        float v = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on the axis numbers used here, 0 horizontal and 1 vertical, matching
        // RectTransform.Axis.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, v);
    }
}

/// <summary>Layout runs for every canvas each frame; these force it at once so rectangles can be read straight away.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// The argument does not narrow the work: UISystem.Rebuild is called without a root.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => UISystem.Rebuild();
    /// <summary>
    /// Does nothing, as the regular layout run picks up changes without being told.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }
    internal static void ResetState() { }
}
