/*
 * Checks where layout groups, size fitters and anchors put UI rectangles, with positions worked
 * out by hand. Tests build a small tree in a UiFixture with Child or the fixture's own helpers,
 * lay it out, and compare rectangles measured by Box from the parent's top-left corner. Layout
 * runs either at once through RebuildLayout or as part of a Frame, and several tests depend on
 * that difference: a frame re-lays only what has changed, while a rebuild is asked for by hand.
 */
using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>Child rectangle in the parent's space as (left, top, width, height) from the parent's top-left.</summary>
    private static (float X, float Y, float W, float H) Box(RectTransform child, RectTransform parent)
    {
        // Rectangles here have y growing upwards, so the top distance is the parent's YMax minus
        // the child's YMax. Rounding to three decimals lets the tests compare whole tuples for
        // equality without float noise.
        var b = child.GetBoundsIn(parent);
        var pr = parent.Rect;
        return (MathF.Round(b.X - pr.X, 3), MathF.Round(pr.YMax - b.YMax, 3), MathF.Round(b.Width, 3), MathF.Round(b.Height, 3));
    }

    /// <summary>
    /// The 10 x 10 starting size differs from the preferred sizes used by the tests, so a child
    /// that was never laid out shows up as a wrong box.
    /// </summary>
    private static RectTransform Child(UiFixture f, RectTransform parent, string name, float prefW, float prefH)
    {
        var rt = f.Rect(name, parent, Vector2.Zero, new Vector2(10, 10));
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        return rt;
    }

    [Fact]
    public void An_element_built_asleep_keeps_its_anchored_place_when_its_parent_was_resized_before_it_woke()
    {
        using var f = new UiFixture();
        var panel = f.Rect("panel", f.Canvas, Vector2.Zero, new Vector2(400, 300));
        var corner = panel.SceneObject.CreateChild("corner");
        // The object must be inactive before its RectTransform is added, so that the element has
        // not woken when its parent changes size.
        corner.SetActive(false);
        var rt = corner.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(50, 50);
        rt.AnchoredPosition = new Vector2(-10, -10);
        // The parent grows from 400 to 600 while the corner sleeps. A place computed from the old
        // width would be 200 units too far left after waking.
        panel.SizeDelta = new Vector2(600, 300);
        f.Frame();
        corner.SetActive(true);
        f.Frame();
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        // The right edge is 10 inside the 600 wide panel, at 590, so the left edge is 590 - 50 =
        // 540. The top is 10 below the panel's top.
        Assert.Equal((540f, 10f, 50f, 50f), Box(rt, panel));
    }

    /// <summary>
    /// The hidden and ignored children sit between a and b in the list, so a slot or a spacing
    /// wrongly kept for either would push b down.
    /// </summary>
    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing_and_skips_inactive_or_ignored_ones()
    {
        using var f = new UiFixture();
        var list = f.Rect("list", f.Canvas, Vector2.Zero, new Vector2(300, 500));
        var v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10, 10, 20, 0);
        v.Spacing = 5;
        v.ChildForceExpandHeight = false;
        var a = Child(f, list, "a", 100, 50);
        var hidden = Child(f, list, "hidden", 100, 50);
        hidden.SceneObject.SetActive(false);
        var ignored = Child(f, list, "ignored", 100, 50);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var b = Child(f, list, "b", 100, 70);
        f.Ui.RebuildLayout(list);
        // Width is 300 less 10 of padding on each side, 280, not the preferred 100, because only
        // the height expansion was turned off. b starts at 20 + 50 + 5 = 75.
        Assert.Equal((10f, 20f, 280f, 50f), Box(a, list));
        Assert.Equal((10f, 75f, 280f, 70f), Box(b, list));
        // No rebuild is called here: activating the child must be enough for the next frame to lay
        // the list out again. It takes the slot at 75 and b moves to 75 + 50 + 5 = 130.
        hidden.SceneObject.SetActive(true);
        f.Frame();
        Assert.Equal((10f, 75f, 280f, 50f), Box(hidden, list));
        Assert.Equal((10f, 130f, 280f, 70f), Box(b, list));
    }

    [Fact]
    public void Horizontal_group_shares_spare_room_by_flexible_size_and_aligns_without_it()
    {
        using var f = new UiFixture();
        var row = f.Rect("row", f.Canvas, Vector2.Zero, new Vector2(400, 100));
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        h.ChildAlignment = LayoutAlignment.MiddleCenter;
        var a = Child(f, row, "a", 100, 40);
        var b = Child(f, row, "b", 100, 40);
        // The children need 200 of 400, and with nobody to take the spare 200 it is split around
        // them, so a starts at 100. Vertically (100 - 40) / 2 = 30.
        f.Ui.RebuildLayout(row);
        Assert.Equal((100f, 30f, 100f, 40f), Box(a, row));
        Assert.Equal((200f, 30f, 100f, 40f), Box(b, row));
        // One flexible child takes all the spare room: b grows to 100 + 200 = 300, and nothing is
        // left for the alignment to centre horizontally.
        b.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        f.Ui.RebuildLayout(row);
        Assert.Equal((0f, 30f, 100f, 40f), Box(a, row));
        Assert.Equal((100f, 30f, 300f, 40f), Box(b, row));
    }

    [Fact]
    public void Force_expand_splits_the_row_evenly()
    {
        using var f = new UiFixture();
        var row = f.Rect("row", f.Canvas, Vector2.Zero, new Vector2(300, 50));
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 0;
        // Preferred sizes of zero leave the whole width to force expansion: 300 / 3 = 100 each,
        // and the full height of 50.
        var kids = Enumerable.Range(0, 3).Select(i => Child(f, row, "c" + i, 0, 0)).ToArray();
        f.Ui.RebuildLayout(row);
        Assert.Equal(new[] { 0f, 100f, 200f }, kids.Select(k => Box(k, row).X));
        Assert.All(kids, k => Assert.Equal((100f, 50f), (Box(k, row).W, Box(k, row).H)));
    }

    /// <summary>
    /// Two 100 cells and one gap of 10 fill 210 exactly, so the grid is 2 by 2. The second child
    /// shows the direction of filling: 110 across for the horizontal axis, 110 down for the
    /// vertical one.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 4, 110f, 0f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 4, 0f, 110f)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 4, 110f, 0f)]
    public void Grid_fills_cells_by_start_corner_and_axis(GridCorner corner, GridAxis axis, int count, float secondX, float secondY)
    {
        using var f = new UiFixture();
        var grid = f.Rect("grid", f.Canvas, Vector2.Zero, new Vector2(210, 210));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        g.Spacing = new Vector2(10, 10);
        g.StartCorner = corner;
        g.StartAxis = axis;
        var kids = Enumerable.Range(0, count).Select(i => f.Rect("c" + i, grid, Vector2.Zero, new Vector2(5, 5))).ToArray();
        f.Ui.RebuildLayout(grid);
        var first = Box(kids[0], grid);
        var second = Box(kids[1], grid);
        Assert.Equal((100f, 100f), (first.W, first.H));
        // From the right corner the order is mirrored: the first cell starts at 110 and the second
        // at 0. The expected second position from the test data is not used in this case.
        if (corner == GridCorner.UpperRight) Assert.Equal((110f, 0f, 0f), (first.X, first.Y, second.X));
        else Assert.Equal((0f, 0f, secondX, secondY), (first.X, first.Y, second.X, second.Y));
    }

    [Fact]
    public void Fixed_column_grid_with_a_fitter_grows_to_its_rows()
    {
        using var f = new UiFixture();
        var grid = f.Rect("grid", f.Canvas, Vector2.Zero, new Vector2(300, 10));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.CellSize = new Vector2(100, 50);
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 7; i++) f.Rect("c" + i, grid, Vector2.Zero, new Vector2(5, 5));
        f.Ui.RebuildLayout(grid);
        // Seven children in three columns need three rows, the last with one child: 3 * 50 = 150.
        // The starting height of 10 must be replaced by the fitter.
        Assert.Equal(150f, grid.Size.Y, 3);
    }

    [Fact]
    public void Content_size_fitter_follows_a_label_and_a_group_of_labels()
    {
        using var f = new UiFixture();
        var column = f.Rect("column", f.Canvas, Vector2.Zero, new Vector2(200, 10));
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = f.Rect("label", column, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Label>();
        label.FontSize = 20; // fixed advance 10 per char, line 24
        // The first line is 19 characters, 190 px; adding " eeee" would make 240 and overflow. Two
        // lines of 24 give the height of 48, which depends on the label getting its width before
        // its height is measured.
        label.Text = "aaaa bbbb cccc dddd eeee"; // 24 chars of 10 px in 200 px: "aaaa bbbb cccc dddd" and "eeee"
        f.Ui.RebuildLayout(column);
        Assert.Equal(200f, label.RectTransform.Size.X, 3);
        Assert.Equal(48f, column.Size.Y, 3);
    }

    [Fact]
    public void A_tween_moving_a_laid_out_child_is_not_undone_until_the_layout_changes()
    {
        using var f = new UiFixture();
        var list = f.Rect("list", f.Canvas, Vector2.Zero, new Vector2(100, 300));
        var v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var a = Child(f, list, "a", 100, 50);
        f.Frame();
        var placed = a.AnchoredPosition;
        a.AnchoredPosition = placed + new Vector2(30, 0);
        // Several frames pass without a layout change, so the group must leave the moved child
        // alone. Placing children again on every frame would cancel such animations.
        f.Frame(3);
        Assert.Equal(placed + new Vector2(30, 0), a.AnchoredPosition);
        Child(f, list, "b", 100, 50);
        // Once the group is marked dirty, it places its children again and the 30 unit shift is
        // lost. Child a returns to its first slot, since b comes after it.
        v.SetDirty();
        f.Frame();
        Assert.Equal(placed, a.AnchoredPosition);
    }

    /// <summary>A row hidden, moved away and shown again in its list (a row back from a pool) is laid out again, though
    /// its list's target for it did not change.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_shown_again_after_a_move_returns_to_its_place_in_the_group(bool leftTheList)
    {
        using var f = new UiFixture();
        var list = f.Rect("list", f.Canvas, Vector2.Zero, new Vector2(100, 300));
        var v = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        Child(f, list, "a", 100, 50);
        var b = Child(f, list, "b", 100, 50);
        f.Frame();
        var placed = Box(b, list);

        // The move happens while the row is inactive. With leftTheList the row also changes parent
        // twice, which covers a pooled row as well as one that stayed in the list.
        b.SceneObject.SetActive(false);
        if (leftTheList) b.Transform.SetParent(f.Canvas.Transform, keepWorldPose: false);
        b.Transform.LocalPosition = Vector3.Zero;
        if (leftTheList) b.Transform.SetParent(list.Transform, keepWorldPose: false);
        b.SceneObject.SetActive(true);
        f.Frame();

        Assert.Equal(placed, Box(b, list));
    }

    [Fact]
    public void Offsets_and_stretch_anchors_work_together()
    {
        using var f = new UiFixture();
        var panel = f.Rect("panel", f.Canvas, Vector2.Zero, new Vector2(400, 200));
        var inner = f.Rect("inner", panel, Vector2.Zero, Vector2.Zero);
        inner.Stretch();
        inner.OffsetMin = new Vector2(10, 20);
        inner.OffsetMax = new Vector2(-30, -40);
        // With stretched anchors the offsets are insets: width 400 - 10 - 30 = 360 and height 200
        // - 20 - 40 = 140. OffsetMax is negative to move the top right corner inwards, so the box
        // starts 40 below the top.
        Assert.Equal(new Vector2(360, 140), inner.Size);
        Assert.Equal((10f, 40f, 360f, 140f), Box(inner, panel));
    }
}
