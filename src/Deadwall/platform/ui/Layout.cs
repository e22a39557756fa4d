/*
 * Measures interface children and places them in rows, columns or grids, and can fit a rectangle
 * to its own content. Each axis has two steps: a container's calculate method collects or sums its
 * children's sizes through LayoutUtility and stores totals, then its set method divides the actual
 * rectangle and writes child positions through SetChildAlongAxis. The horizontal calculate step
 * must run first, because it fills the child list that the three later steps reuse, and a flexible
 * grid needs its final width to count its rows. Changed settings only notify the transform's ui
 * object; the sizes themselves stay as they were until the next pass.
 */
using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Something that tells a layout how big it would like to be. Sizes are in own units; a flexible
/// size below 0 means "none". The two calculate calls run before the matching values are read:
/// horizontal first, then (with widths known) vertical.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

/// <summary>Overrides the sizes a layout sees for this object; values below 0 are not set.</summary>
public sealed class LayoutElement : Behaviour
{
    bool _ignore;
    /// <summary>
    /// With -1 everywhere a newly added element overrides nothing. Each size is set on its own, so
    /// giving only a minimum width leaves the preferred width to the object's other components.
    /// </summary>
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;

    public bool ignoreLayout { get => _ignore; set => Set(ref _ignore, value); }
    public float minWidth { get => _minW; set => Set(ref _minW, value); }
    public float minHeight { get => _minH; set => Set(ref _minH, value); }
    public float preferredWidth { get => _prefW; set => Set(ref _prefW, value); }
    public float preferredHeight { get => _prefH; set => Set(ref _prefH, value); }
    public float flexibleWidth { get => _flexW; set => Set(ref _flexW, value); }
    public float flexibleHeight { get => _flexH; set => Set(ref _flexH, value); }

    // What a layout reads of its children: a change lays out the canvas again.
    void Set<T>(ref T field, T value)
    {
        // Writing the same value again, as code that runs each frame may do, costs no layout.
        // Float equality here treats NaN as equal to NaN, so a repeated NaN does not ask for one
        // either.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        // Without a ui object the value is only stored.
        transform.ui?.LayoutChanged();
    }
}

/// <summary>Reads the layout sizes of an object: a <see cref="LayoutElement"/> wins, else the largest value of its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>
    /// A preferred size is never reported below the minimum: minimum 80 with preferred 50 gives 80.
    /// The interpolation in SetChildrenAlongAxis relies on this order.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    /// <summary>
    /// Turns the "none" value of -1 into 0, so that summing flexible sizes over children is not
    /// pulled down by those that have none.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis) => MathF.Max(0, Get(rt, axis, 2));

    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    // kind: 0 min, 1 preferred, 2 flexible
    static float Get(RectTransform rt, int axis, int kind)
    {
        var comps = rt.gameObject.Components;
        // Starting at -1 keeps "no flexible size" distinct from a flexible size of 0. Minimum and
        // preferred sizes start at 0, so negative answers from components are dropped.
        float best = kind == 2 ? -1 : 0;
        bool overridden = false;
        // LayoutElement is not an ILayoutElement, so it gets this pass of its own and the second
        // loop skips it. If several enabled ones set the same value, the last in component order
        // wins.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is LayoutElement le)
            {
                if (!le.isActiveAndEnabled) continue;
                float v = kind switch
                {
                    0 => axis == 0 ? le.minWidth : le.minHeight,
                    1 => axis == 0 ? le.preferredWidth : le.preferredHeight,
                    _ => axis == 0 ? le.flexibleWidth : le.flexibleHeight,
                };
                // Zero counts as set: a preferred width of 0 here hides the 64 pixels an image
                // beside it would report, whereas -1 lets them through.
                if (v >= 0) { best = v; overridden = true; }
            }
        }
        if (overridden) return best;
        for (int i = 0; i < comps.Count; i++)
        {
            // Disabled components are passed over, so switching one off removes its say in the
            // size without removing the component.
            if (comps[i] is not ILayoutElement e || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            float v = kind switch
            {
                0 => axis == 0 ? e.minWidth : e.minHeight,
                1 => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            if (v > best) best = v;
        }
        return best;
    }

    /// <summary>
    /// One enabled element with the flag set is enough to take the object out of its container,
    /// whatever other elements on it say.
    /// </summary>
    internal static bool Ignores(RectTransform rt)
    {
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.isActiveAndEnabled && le.ignoreLayout) return true;
        return false;
    }
}

/// <summary>
/// Base of the layout containers: places its active children (its <see cref="rectChildren"/>) inside
/// its rectangle minus <see cref="padding"/>. The UI system calls, every frame and for every
/// container, CalculateLayoutInputHorizontal (children first), SetLayoutHorizontal (parents first),
/// then the same for the vertical axis, so widths are known when heights are asked for.
/// Positions along y run from the top.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    RectOffset _padding = new();
    TextAnchor _alignment = TextAnchor.UpperLeft;

    /// <summary>
    /// A null is refused here because the measuring and placing steps read the padding without a
    /// check and would otherwise fail later, inside a layout pass.
    /// </summary>
    public RectOffset padding { get => _padding; set { ArgumentNullException.ThrowIfNull(value); Set(ref _padding, value); } }
    public TextAnchor childAlignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Sets a setting of the layout: a change lays out the canvas again.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        transform.ui?.LayoutChanged();
    }

    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and read by the later steps of the same pass. A
    /// child activated in between is not seen until that method runs again.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X holds the width results and Y the height results, padding included. They are cached from
    /// the last calculate calls, so reading a size property does not measure anything.
    /// </summary>
    Vector2 totalMin, totalPreferred, totalFlexible;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = rectTransform;

    /// <summary>Collects the children that take part: active, with a rect transform, not ignoring layout.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        // Rebuilt from nothing on each call, so children that were removed, hidden or told to
        // ignore layout drop out. The order of the transform's children becomes the layout order.
        rectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.Ignores(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => totalMin.X;
    public float preferredWidth => totalPreferred.X;
    public float flexibleWidth => totalFlexible.X;
    public float minHeight => totalMin.Y;
    public float preferredHeight => totalPreferred.Y;
    public float flexibleHeight => totalFlexible.Y;

    protected float GetTotalMinSize(int axis) => RectTransform.Axis(totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.Axis(totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.Axis(totalFlexible, axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        RectTransform.SetAxis(ref totalMin, axis, min);
        RectTransform.SetAxis(ref totalPreferred, axis, preferred);
        RectTransform.SetAxis(ref totalFlexible, axis, flexible);
    }

    /// <summary>Where content of the given size (without padding) starts along an axis, by the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Padding is added back here, so callers must pass the content size without it. With 300
        // available, content of 180 and padding of 10 on both sides, the surplus is 100; an
        // alignment share of 0.5 then gives a start of 10 + 50 = 60.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.SizeOnAxis(axis);
        float surplus = available - required;
        float align = axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();
        // When the content is too large the surplus is negative, and any share above 0 moves the
        // start back towards or past the container's edge.
        return (axis == 0 ? padding.left : padding.top) + surplus * align;
    }

    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();

    /// <summary>Puts a child at <paramref name="pos"/> from the container's left (axis 0) or top (axis 1) with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        // Both anchors go to 0 on this axis only, so the anchor span is zero and sizeDelta is the
        // plain size. Any stretching set up on the child along this axis is lost; the other axis
        // keeps its values.
        var v = child.anchorMin;
        RectTransform.SetAxis(ref v, axis, 0);
        child.anchorMin = v;
        v = child.anchorMax;
        RectTransform.SetAxis(ref v, axis, 0);
        child.anchorMax = v;
        v = child.sizeDelta;
        RectTransform.SetAxis(ref v, axis, size);
        child.sizeDelta = v;
        var ap = child.anchoredPosition;
        // The anchored position refers to the pivot, not the near edge. A child of size 100 with
        // pivot 0.5 placed at 20 gets 20 + 50 = 70.
        RectTransform.SetAxis(ref ap, axis, pos + size * RectTransform.Axis(child.pivot, axis));
        if (ap != child.anchoredPosition) child.anchoredPosition = ap; // a transform write marks the whole subtree moved
        if (axis == 0)
        {
            // A width set once the widths below were computed (a grid that places in its vertical step) needs another pass.
            if (child.width != size && UiSystem.LayingOutVertically) UiSystem.WidthsChangedLate = true;
            // The comparison above reads this value on the next call, so a width that has not
            // changed does not request another pass.
            child.width = size;
        }
        else child.height = size;
    }

    /// <summary>Puts a child at <paramref name="pos"/> keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, RectTransform.Axis(child.sizeDelta, axis));
}

/// <summary>Children in a row or a column with spacing; optionally sized by their layout sizes and stretched.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _controlW = true, _controlH = true, _expandW = true, _expandH = true, _reverse;

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    // Whether a child's preferred size is read: the children are found again with it.
    public bool childControlWidth { get => _controlW; set { if (value != _controlW) { _controlW = value; transform.ui?.StructureChanged(); } } }
    public bool childControlHeight { get => _controlH; set { if (value != _controlH) { _controlH = value; transform.ui?.StructureChanged(); } } }
    public bool childForceExpandWidth { get => _expandW; set => Set(ref _expandW, value); }
    public bool childForceExpandHeight { get => _expandH; set => Set(ref _expandH, value); }
    /// <summary>Lays the children out from last to first.</summary>
    public bool reverseArrangement { get => _reverse; set => Set(ref _reverse, value); }

    /// <summary>
    /// Measures the container along one axis from its children and stores the totals, padding
    /// included, for SetChildrenAlongAxis and for a parent container to read. With no children the
    /// result is the padding alone.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        // True when the axis runs across the arrangement: width for a column, height for a row.
        // Across, the largest child decides; along, the children add up.
        bool alongOther = isVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                // Spacing is added after each child and the one too many is taken off after the
                // loop. Three children of 50 with spacing 10 and total padding 20 give 20 + 180 -
                // 10 = 190.
                totalMin += min + spacing;
                totalPref += pref + spacing;
                totalFlex += flex;
            }
        }
        if (!alongOther && rectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPref -= spacing;
        }
        // Keeps the range from minimum to preferred from being negative, since
        // SetChildrenAlongAxis divides by it.
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    /// <summary>
    /// Places the children along one axis using the totals CalcAlongAxis stored, so that must have
    /// run for the same axis and the same children.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.SizeOnAxis(axis);
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float align = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        int n = rectChildren.Count;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // Across the arrangement each child is sized alone. With a size of 200, padding of
                // 20, minimum 40 and preferred 100, a child gets 100, or the full inner 180 once
                // it has a flexible size.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // An uncontrolled child keeps its size and is aligned within the slot it would
                    // have filled: own size 100 in a slot of 180 moves by 40 at an alignment share
                    // of 0.5.
                    float own = RectTransform.Axis(child.sizeDelta, axis);
                    SetChildAlongAxis(child, axis, start + (required - own) * align);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole run of children is shifted by the
            // alignment. Otherwise the children absorb it in proportion: a surplus of 120 over
            // flexible sizes 1 and 2 gives a multiplier of 40, so 40 and 80 extra.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        float tMin = GetTotalMinSize(axis), tPref = GetTotalPreferredSize(axis);
        // Between the two totals the children shrink together: size 150 with minimum 100 and
        // preferred 200 gives 0.5, halfway for each child. Equal totals are skipped to avoid
        // dividing by zero, and 0 is then right because minimum and preferred match.
        if (tMin != tPref) minMaxLerp = Math.Clamp((size - tMin) / (tPref - tMin), 0f, 1f);
        for (int k = 0; k < n; k++)
        {
            // Only the choice of child is reversed; positions still advance from the left or top.
            var child = rectChildren[reverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * minMaxLerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = RectTransform.Axis(child.sizeDelta, axis);
                SetChildAlongAxis(child, axis, pos + (childSize - own) * align);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child still
            // reserves its share of the surplus.
            pos += childSize + spacing;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        // An uncontrolled child counts with the size it has now, as minimum and preferred alike,
        // so its layout components are not consulted.
        if (!control)
        {
            min = RectTransform.Axis(child.sizeDelta, axis);
            pref = min;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives each child at least one share of the surplus but keeps a larger
        // flexible size. For an uncontrolled child this widens the slot, not the child.
        if (expand) flex = MathF.Max(flex, 1);
    }
}

/// <summary>Children side by side from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: it collects the children that CalcAlongAxis then sums.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Children stacked from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // The flag makes width the cross axis, so a column is as wide as its widest child plus
        // padding.
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: SetLayoutVertical takes the remainder by 2 as "right" and the quotient
    /// by 2 as "lower", so LowerLeft (2) gives 0 and 1. Renumbering would change the corners.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    Corner _corner = Corner.UpperLeft;
    Axis _axis = Axis.Horizontal;
    Vector2 _cell = new(100, 100), _spacing;
    Constraint _constraint = Constraint.Flexible;
    int _count = 2;

    public Corner startCorner { get => _corner; set => Set(ref _corner, value); }
    public Axis startAxis { get => _axis; set => Set(ref _axis, value); }
    public Vector2 cellSize { get => _cell; set => Set(ref _cell, value); }
    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }
    public Constraint constraint { get => _constraint; set => Set(ref _constraint, value); }
    public int constraintCount { get => _count; set => Set(ref _count, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        // Ten children in three fixed rows need four columns. Without a constraint the grid can
        // shrink to one column but prefers a roughly square shape: the root of 10, rounded up, is
        // also 4.
        int minCols, prefCols;
        if (constraint == Constraint.FixedColumnCount) minCols = prefCols = Math.Max(1, constraintCount);
        else if (constraint == Constraint.FixedRowCount) minCols = prefCols = CeilDiv(n, Math.Max(1, constraintCount));
        else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minCols - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * prefCols - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        // Without a constraint the row count follows from the width the grid has now, so its
        // parent must have set that width first. Ten children with four fitting across need three
        // rows.
        int n = rectChildren.Count;
        int rows;
        if (constraint == Constraint.FixedColumnCount) rows = CeilDiv(n, Math.Max(1, constraintCount));
        else if (constraint == Constraint.FixedRowCount) rows = Math.Max(1, constraintCount);
        else rows = CeilDiv(n, CellsThatFit(0));
        float h = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        // Minimum and preferred height are the same because the cells have a fixed size and cannot
        // be squeezed.
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Only the width is final here, which lets the children's contents measure their heights.
        // The position 0 is provisional: the column can depend on the height, so SetLayoutVertical
        // sets the real one.
        for (int i = 0; i < rectChildren.Count; i++) SetChildAlongAxis(rectChildren[i], 0, 0, cellSize.X);
    }

    public override void SetLayoutVertical()
    {
        int n = rectChildren.Count;
        // Math.Clamp throws when its upper bound is below the lower one, which an n of 0 would
        // cause below.
        if (n == 0) return;
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount) { cellsX = Math.Max(1, constraintCount); cellsY = CeilDiv(n, cellsX); }
        else if (constraint == Constraint.FixedRowCount) { cellsY = Math.Max(1, constraintCount); cellsX = CeilDiv(n, cellsY); }
        else { cellsX = CellsThatFit(0); cellsY = CellsThatFit(1); }

        int perMainAxis, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Counts only the columns in use, so that alignment works on the visible block: three
            // children where five would fit are centred as three.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, CeilDiv(n, perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, CeilDiv(n, perMainAxis));
        }
        // A fixed grid keeps its full extent even when cells stay empty: two children in five
        // fixed columns are aligned as a block five wide.
        if (constraint != Constraint.Flexible) { actualX = cellsX; actualY = cellsY; }

        float reqX = actualX * cellSize.X + (actualX - 1) * spacing.X;
        float reqY = actualY * cellSize.Y + (actualY - 1) * spacing.Y;
        float startX = GetStartOffset(0, reqX), startY = GetStartOffset(1, reqY);
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With four cells per line, child 6 lands in column 2 of row 1 when filling rows, and
            // in column 1, row 2 when filling columns.
            if (startAxis == Axis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Mirrors the index for a right-hand start: of four columns, column 0 becomes 3. The
            // next line does the same for rows from the bottom.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // SetLayoutHorizontal already gave this width, so unless something resized the child
            // since, this call only moves it.
            SetChildAlongAxis(rectChildren[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }

    /// <summary>How many cells fit along an axis of the current rectangle (at least one).</summary>
    int CellsThatFit(int axis)
    {
        float size = rectTransform.SizeOnAxis(axis) - (axis == 0 ? padding.horizontal : padding.vertical);
        float cell = axis == 0 ? cellSize.X : cellSize.Y, sp = axis == 0 ? spacing.X : spacing.Y;
        if (cell + sp <= 0) return int.MaxValue;
        // A run of cells has one gap fewer than cells, so one spacing is added before dividing:
        // size 320, cell 100 and spacing 10 give 330 / 110 = 3. The small addend keeps a rounding
        // error from losing a cell that fits exactly.
        return Math.Max(1, (int)MathF.Floor((size + sp + 0.001f) / (cell + sp)));
    }

    /// <summary>
    /// Division rounded up: 10 by 4 is 13 / 4 = 3, and 0 items give 0.
    /// </summary>
    static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;
}

/// <summary>Sizes its own rectangle to its layout sizes (a list that grows with its content).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode _h = FitMode.Unconstrained, _v = FitMode.Unconstrained;

    public FitMode horizontalFit { get => _h; set { if (value != _h) { _h = value; transform.ui?.LayoutChanged(); } } }
    public FitMode verticalFit { get => _v; set { if (value != _v) { _v = value; transform.ui?.LayoutChanged(); } } }

    /// <summary>
    /// Reads sizes that containers cached in their calculate step, so that step must have run for
    /// this axis first; for a container the result already includes its padding. Unconstrained
    /// leaves the size alone.
    /// </summary>
    internal void Fit(RectTransform rt, int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
