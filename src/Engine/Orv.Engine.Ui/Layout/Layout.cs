/*
 * Holds the components that shape UI rectangles and the arithmetic by which groups place their
 * children. Each component puts itself into a slot on its RectTransform through Register, and
 * LayoutPass reads those slots as it walks the tree. The pass calls a group's Arrange for x and
 * later for y, and its Measure when a fitter or an enclosing group asks for the group's own size.
 * Groups take their children from LayoutPass.Children and write results only through
 * LayoutPass.Place; linear groups also ask LayoutPass.Sizes about each child, which may lead into
 * the Measure of a nested group. Setters on a group raise a dirty flag that the pass consumes
 * during the x walk.
 */
using System.Numerics;

namespace Orv.Engine.Ui;

/// <summary>Where content sits inside a larger box.</summary>
public enum LayoutAlignment
{
    /// <summary>
    /// The order matters: the groups cast the value to int and take value % 3 as the column and
    /// value / 3 as the row, each halved to a factor of 0, 0.5 or 1. MiddleRight is 5, so x gets 2
    /// * 0.5 = 1 and y gets 1 * 0.5 = 0.5.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Inner margins of a layout group.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Something that reports its own sizes to layout (besides graphics and groups).</summary>
public interface ILayoutSource
{
    /// <summary>Minimum, preferred and flexible size along an axis (0 = x, 1 = y); negative = no opinion.</summary>
    (float Min, float Preferred, float Flexible) GetLayoutSize(int axis);
}

/// <summary>Overrides the sizes layout sees for this element, or takes it out of layout.</summary>
public sealed class LayoutElement : UiComponent
{
    /// <summary>
    /// Keeps the element out of LayoutPass.Children, so a group neither measures nor places it; the
    /// pass still walks into its own sub-tree.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// In these six sizes a negative value means no override, while 0 is a real override.
    /// LayoutPass.Sizes applies each one separately over what the content reports.
    /// </summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    private protected override void Register(RectTransform rect, bool add)
    {
        // Clears the slot only while it still holds this component, so removing one does not
        // unhook another that registered after it.
        if (add) rect.LayoutElement = this;
        else if (rect.LayoutElement == this) rect.LayoutElement = null;
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Resizes its own rectangle to the minimum or preferred size of its content.</summary>
public sealed class ContentSizeFitter : UiComponent
{
    /// <summary>
    /// Each axis is fitted on its own, and the default, Unconstrained, leaves that axis untouched.
    /// </summary>
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    private protected override void Register(RectTransform rect, bool add)
    {
        if (add) rect.Fitter = this;
        else if (rect.Fitter == this) rect.Fitter = null;
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rectangle at an aspect ratio (width / height).</summary>
public sealed class AspectFitter : UiComponent
{
    /// <summary>
    /// The first two modes derive one side from the other; the two parent modes also take over the
    /// anchors and the anchored position, so values set there by hand are overwritten.
    /// </summary>
    public AspectMode Mode { get; set; }
    /// <summary>
    /// Width divided by height. With zero, a negative or a non-finite value the pass leaves the
    /// rectangle as it is.
    /// </summary>
    public float AspectRatio { get; set; } = 1f;

    private protected override void Register(RectTransform rect, bool add)
    {
        if (add) rect.Aspect = this;
        else if (rect.Aspect == this) rect.Aspect = null;
    }
}

/// <summary>
/// Base of the layout groups: it places its active children (those without <see cref="LayoutElement.IgnoreLayout"/>)
/// in sibling order. Layout runs in the UI pass whenever what it depends on changed (children, their sizes, its
/// own size), or at once through <see cref="UiSystem.RebuildLayout"/>.
/// </summary>
public abstract class LayoutGroup : UiComponent
{
    /// <summary>
    /// Starts true so that the first pass places every child whatever was remembered for it.
    /// </summary>
    private bool _dirty = true;

    /// <summary>
    /// Assigning any value, even an equal one, marks the group dirty and makes the next pass drop
    /// the remembered placements of its children.
    /// </summary>
    public Padding Padding { get; set { field = value; _dirty = true; } }
    public LayoutAlignment ChildAlignment { get; set { field = value; _dirty = true; } } = LayoutAlignment.UpperLeft;
    public bool ReverseArrangement { get; set { field = value; _dirty = true; } }

    /// <summary>Lays out again in the next pass even if nothing seems changed.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>
    /// Reads and clears the flag in one step. LayoutPass calls it once per run, in the x walk, so a
    /// change made after that point waits for the next run.
    /// </summary>
    internal bool ConsumeDirty()
    {
        var d = _dirty;
        _dirty = false;
        return d;
    }

    private protected override void Register(RectTransform rect, bool add)
    {
        // A rectangle has one group slot, so the group registered last is the one that LayoutPass
        // runs.
        if (add) rect.Layout = this;
        else if (rect.Layout == this) rect.Layout = null;
    }

    /// <summary>Sizes of the whole group along an axis from its children.</summary>
    internal abstract (float Min, float Preferred, float Flexible) Measure(LayoutPass pass, int axis);

    /// <summary>Places the children along one axis (all widths are settled before any height).</summary>
    internal abstract void Arrange(LayoutPass pass, int axis);
}

/// <summary>Places children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Axis along which children follow one another (0 = x, 1 = y); on the other axis each child is
    /// sized and aligned independently.
    /// </summary>
    private protected abstract int MainAxis { get; }

    public float Spacing { get; set { field = value; SetDirty(); } }
    public bool ChildControlWidth { get; set { field = value; SetDirty(); } } = true;
    public bool ChildControlHeight { get; set { field = value; SetDirty(); } } = true;
    public bool ChildForceExpandWidth { get; set { field = value; SetDirty(); } } = true;
    public bool ChildForceExpandHeight { get; set { field = value; SetDirty(); } } = true;

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// Adds the children up along the main axis and takes the largest on the cross axis. Three
    /// children preferring 50, with Spacing 10 and no padding, give 150 + 20 = 170 along the row.
    /// </summary>
    internal override (float Min, float Preferred, float Flexible) Measure(LayoutPass pass, int axis)
    {
        var children = pass.Children(RectTransform);
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0, pref = 0, flex = 0;
        var main = axis == MainAxis;
        for (var i = 0; i < children.Count; i++)
        {
            var (cMin, cPref, cFlex) = ChildSize(pass, children[i], axis);
            if (main)
            {
                min += cMin; pref += cPref; flex += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin); pref = MathF.Max(pref, cPref); flex = MathF.Max(flex, cFlex);
            }
        }
        // Gaps exist only between children; without the check an empty group would subtract one
        // Spacing.
        if (main && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            pref += Spacing * (children.Count - 1);
        }
        // Flexibility is passed up without padding, so an enclosing group shares spare room by it:
        // with force expand on, three children without flexibility of their own report 3 on the
        // main axis.
        return (min + pad, MathF.Max(pref, min) + pad, flex);
    }

    private (float Min, float Preferred, float Flexible) ChildSize(LayoutPass pass, RectTransform child, int axis)
    {
        if (!Control(axis))
        {
            // A child whose size the group does not control counts with its current size as both
            // minimum and preferred, so it can't be squeezed; force expand only widens the slot
            // around it.
            var s = child.Size;
            var size = axis == 0 ? s.X : s.Y;
            return (size, size, Expand(axis) ? 1 : 0);
        }
        var (min, pref, flex) = pass.Sizes(child, axis);
        // Force expand raises flexibility to at least 1 but keeps a larger value, so a child with
        // 3 still takes three times the share of a plain one.
        if (Expand(axis)) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    internal override void Arrange(LayoutPass pass, int axis)
    {
        var children = pass.Children(RectTransform);
        if (children.Count == 0) return;
        var size = RectTransform.Size;
        {
            var inner = (axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
            var startPad = axis == 0 ? Padding.Left : Padding.Top;
            // Fraction of the free space that goes before the content: 0 at left or top, 0.5
            // centred, 1 at right or bottom.
            var align = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
            if (axis != MainAxis)
            {
                // Cross axis: children do not affect each other here, and ReverseArrangement plays
                // no part.
                for (var i = 0; i < children.Count; i++)
                {
                    var c = children[i];
                    var (cMin, cPref, cFlex) = ChildSize(pass, c, axis);
                    float childSize;
                    // A flexible child fills the inner size, others stop at their preferred size,
                    // and none goes below its minimum. With minimum 50 and preferred 120, an inner
                    // size of 200 gives 120, or 200 if flexible, and an inner size of 30 gives 50.
                    // Both upper bounds are raised to cMin because Math.Clamp throws when the
                    // minimum exceeds the maximum.
                    if (Control(axis)) childSize = Math.Clamp(inner, cMin, cFlex > 0 ? MathF.Max(inner, cMin) : MathF.Max(cPref, cMin));
                    else childSize = cPref;
                    var offset = startPad + (inner - childSize) * align;
                    pass.Place(c, axis, offset, childSize, Control(axis));
                }
                return;
            }

            float totalMin = 0, totalPref = 0, totalFlex = 0;
            for (var i = 0; i < children.Count; i++)
            {
                var (cMin, cPref, cFlex) = ChildSize(pass, children[i], axis);
                totalMin += cMin; totalPref += cPref; totalFlex += cFlex;
            }
            var spacing = Spacing * (children.Count - 1);
            var avail = inner - spacing;
            // How far all children grow from minimum towards preferred: with totals of 100 and 200
            // and 150 available it is 0.5. When the totals are equal there is nothing to
            // interpolate, and 1 avoids dividing by zero.
            var minToPref = totalPref > totalMin ? Math.Clamp((avail - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
            var extra = MathF.Max(0, avail - totalPref);
            // Room beyond the preferred total, per unit of flexibility: 300 available, 200
            // preferred and a total of 4 give 25 per unit.
            var flexShare = totalFlex > 0 ? extra / totalFlex : 0f;
            // without flexible children the block sits at the alignment
            var used = totalFlex > 0 && extra > 0 ? avail
                : avail >= totalPref ? totalPref : float.Lerp(totalMin, totalPref, minToPref);
            // When even the minimums do not fit, the difference is negative and the block
            // overflows according to the alignment: 100 needed in 80, centred, starts 10 before
            // the padding edge.
            var pos = startPad + (avail - used) * align;
            for (var k = 0; k < children.Count; k++)
            {
                // Reversing changes which child gets the next slot, not where the slots run: the
                // last sibling takes the first position.
                var i = ReverseArrangement ? children.Count - 1 - k : k;
                var c = children[i];
                var (cMin, cPref, cFlex) = ChildSize(pass, c, axis);
                var childSize = float.Lerp(cMin, cPref, minToPref) + cFlex * flexShare;
                // The computed size is the slot. Place swaps in the child's own size when the
                // group does not control it, so a 50 wide child in a 75 wide slot sits at the
                // start of it and the next one still begins 75 plus Spacing later.
                pass.Place(c, axis, pos, childSize, Control(axis));
                pos += childSize + Spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 1;
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Given to each child as its size; the children's own minimum, preferred and flexible sizes
    /// are not consulted.
    /// </summary>
    public Vector2 CellSize { get; set { field = value; SetDirty(); } } = new(100, 100);
    public Vector2 Spacing { get; set { field = value; SetDirty(); } }
    public GridCorner StartCorner { get; set { field = value; SetDirty(); } }
    public GridAxis StartAxis { get; set { field = value; SetDirty(); } }
    public GridConstraint Constraint { get; set { field = value; SetDirty(); } }
    /// <summary>
    /// Held at 1 or more because Grid and Measure divide by it.
    /// </summary>
    public int ConstraintCount { get; set { field = Math.Max(1, value); SetDirty(); } } = 2;

    /// <summary>
    /// Works out how many columns and rows hold the children. A fixed constraint ignores the
    /// available size; Flexible derives the first count from the room along StartAxis and the other
    /// from the number of children.
    /// </summary>
    private (int Cols, int Rows) Grid(int count, Vector2 size)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = ConstraintCount;
                // Division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (count + cols - 1) / cols;
                return (cols, rows);
            case GridConstraint.FixedRowCount:
                rows = ConstraintCount;
                cols = (count + rows - 1) / rows;
                return (cols, rows);
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    var w = size.X - Padding.Horizontal;
                    // One Spacing is added to the width because n cells have only n - 1 gaps: 320
                    // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3 columns. The small
                    // constant keeps rounding from losing a column that fits exactly, and at least
                    // one column is kept however narrow the group is.
                    cols = Math.Max(1, (int)MathF.Floor((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    // Never more columns than children, so two children in room for five make a
                    // grid of 2 by 1.
                    cols = Math.Min(cols, count);
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    var h = size.Y - Padding.Vertical;
                    rows = Math.Max(1, (int)MathF.Floor((h + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    rows = Math.Min(rows, count);
                    cols = (count + rows - 1) / rows;
                }
                return (cols, rows);
        }
    }

    internal override (float Min, float Preferred, float Flexible) Measure(LayoutPass pass, int axis)
    {
        var n = pass.Children(RectTransform).Count;
        int lines;
        if (axis == 0)
        {
            // A flexible grid has no settled width yet while it is asked for one, so it proposes a
            // roughly square shape: 7 children give the ceiling of 2.65, which is 3 columns.
            lines = Constraint switch
            {
                GridConstraint.FixedColumnCount => ConstraintCount,
                GridConstraint.FixedRowCount => n == 0 ? 0 : (n + ConstraintCount - 1) / ConstraintCount,
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            var w = Padding.Horizontal + lines * CellSize.X + Math.Max(0, lines - 1) * Spacing.X;
            // A flexible grid can shrink to a single column, as its cells then wrap into more
            // rows; a fixed one reports the same width as minimum and preferred.
            return (Constraint == GridConstraint.Flexible ? Padding.Horizontal + CellSize.X : w, w, 0);
        }
        // The height is measured after the x walk, so the row count follows from the width the
        // group actually received.
        var (_, rows) = Grid(n, RectTransform.Size);
        var h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return (h, h, 0);
    }

    internal override void Arrange(LayoutPass pass, int axis)
    {
        var children = pass.Children(RectTransform);
        var n = children.Count;
        if (n == 0) return;
        var size = RectTransform.Size;
        var (cols, rows) = Grid(n, size);
        int usedCols, usedRows;
        // Counts the lines really occupied, so that alignment centres the visible block: 3
        // children with 4 fixed columns form a block 3 cells wide.
        if (StartAxis == GridAxis.Horizontal) { usedCols = Math.Min(cols, n); usedRows = (n + cols - 1) / cols; }
        else { usedRows = Math.Min(rows, n); usedCols = (n + rows - 1) / rows; }
        var blockW = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X;
        var blockH = usedRows * CellSize.Y + Math.Max(0, usedRows - 1) * Spacing.Y;
        var ax = ((int)ChildAlignment % 3) * 0.5f;
        var ay = ((int)ChildAlignment / 3) * 0.5f;
        // Padding plus the aligned share of the free width; this turns negative, and the block
        // sticks out, when it is wider than the inner area.
        var startX = Padding.Left + (size.X - Padding.Horizontal - blockW) * ax;
        var startY = Padding.Top + (size.Y - Padding.Vertical - blockH) * ay;
        var right = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var bottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var k = 0; k < n; k++)
        {
            var i = ReverseArrangement ? n - 1 - k : k;
            int col, row;
            // Row by row, k = 5 with 3 columns lands in column 2 of row 1; column by column with 3
            // rows it lands in row 2 of column 1.
            if (StartAxis == GridAxis.Horizontal) { col = k % cols; row = k / cols; }
            else { row = k % rows; col = k / rows; }
            // Mirrors within the occupied block, so filling starts at the chosen corner: with 3
            // used columns, column 0 becomes 2, and an incomplete last row sits against the right
            // side.
            if (right) col = usedCols - 1 - col;
            if (bottom) row = usedRows - 1 - row;
            if (axis == 0) pass.Place(children[i], 0, startX + col * (CellSize.X + Spacing.X), CellSize.X, true);
            else pass.Place(children[i], 1, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y, true);
        }
    }
}
