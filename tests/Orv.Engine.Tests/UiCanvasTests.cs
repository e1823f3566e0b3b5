/*
 * Checks what the UI puts into its draw list (rectangles, clips, colours, order) along with canvas
 * scaling and point conversion. Drawing tests build a small tree through `UiFixture`, run a frame
 * and then read `f.Ui.DrawList.Commands`; a later change to the tree needs another frame before it
 * is read. Canvas points have y up from the centre and screen points have y down from the top
 * left, so on the 1920×1080 screen a point (x, y) lands at (960 + x, 540 - y). The mirrored-image
 * class rebuilds screen corners from a command, because a mirrored image may be drawn turned.
 */
using System.Numerics;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Tests;

public class UiCanvasTests
{
    /// <summary>
    /// The centre lands at (960 + 100, 540 - 50) = (1060, 490); taking off half of 200×100 gives
    /// the top-left corner (960, 440).
    /// </summary>
    [Fact]
    public void Image_draws_at_its_anchored_rectangle_in_screen_pixels()
    {
        using var f = new UiFixture();
        var img = f.Image("a", f.Canvas, new Vector2(100, 50), new Vector2(200, 100));
        img.Color = Color.Red;
        f.Frame();
        var cmds = f.Ui.DrawList.Commands;
        Assert.Equal(1, cmds.Length);
        Assert.Equal(UiDrawKind.Rect, cmds[0].Kind);
        Assert.Equal(new RectF(960 + 0, 540 - 100, 200, 100), cmds[0].Rect);
        Assert.Equal(0f, cmds[0].Rotation);
        Assert.Equal(Color.Red, cmds[0].Color);
    }

    /// <summary>
    /// At scale 1 the centre sits 50 pixels in from the top-right corner, at (1870, 50), so the
    /// rectangle starts at (1820, 0). At 3840×2160 the offset and size both double: centre (3740,
    /// 100), rectangle (3640, 0, 200, 200).
    /// </summary>
    [Fact]
    public void Anchors_follow_the_parent_when_the_screen_resizes()
    {
        using var f = new UiFixture();
        var corner = f.Rect("corner", f.Canvas, new Vector2(-50, -50), new Vector2(100, 100));
        corner.AnchorMin = corner.AnchorMax = Vector2.One; // top-right
        // Set again after the anchors have moved, so the offset counts from the top-right corner
        // and not from the centre the fixture starts with.
        corner.AnchoredPosition = new Vector2(-50, -50);
        var img = corner.SceneObject.AddComponent<Image>();
        f.Frame();
        Assert.Equal(new RectF(1820, 0, 100, 100), f.Ui.DrawList.Commands[0].Rect);
        f.Ui.SetScreenSize(3840, 2160); // scale 2
        f.Frame();
        Assert.Equal(new RectF(3640, 0, 200, 200), f.Ui.DrawList.Commands[0].Rect);
        // The resize may change what is drawn but must not write back into the element's own
        // position, which stays in canvas units.
        Assert.Equal(new Vector2(-50, -50), corner.AnchoredPosition);
    }

    /// <summary>
    /// Against the 1920×1080 reference, 2560×1080 has a width ratio of 4/3 and a height ratio of 1:
    /// match 0 takes the first, match 1 the second. At the reference size both ratios are 1, so the
    /// halfway match gives 1 too.
    /// </summary>
    [Theory]
    [InlineData(0f, 2560, 1080, 4f / 3f)]
    [InlineData(1f, 2560, 1080, 1f)]
    [InlineData(0.5f, 1920, 1080, 1f)]
    public void Scaler_matches_width_or_height(float match, float w, float h, float expected)
    {
        using var f = new UiFixture();
        var s = f.Canvas.SceneObject.GetComponent<CanvasScaler>()!;
        s.Match = match;
        Assert.Equal(expected, s.ComputeScale(w, h), 4);
    }

    /// <summary>
    /// The smaller of the two ratios has to win. For 640×400 they are 0.5 and 0.556, so the scale
    /// is 0.5 and the canvas 1280×800; for 1280×400 they are 1 and 0.556, which gives 2304×720.
    /// </summary>
    [Theory]
    [InlineData(640, 400)]
    [InlineData(1280, 400)]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(720, 1280)]
    public void Canvases_without_a_scaler_fit_the_default_design_resolution_whole_in_any_window(int width, int height)
    {
        using var f = new UiFixture();
        // Switching the fixture's scaler off makes the canvas fall back to `DefaultScaling`.
        f.Canvas.SceneObject.GetComponent<CanvasScaler>()!.Enabled = false;
        f.Ui.DefaultScaling = new CanvasScaling(new Vector2(1280, 720));
        f.Ui.SetScreenSize(width, height);
        f.Frame();
        var size = f.Canvas.RectTransform.SizeDelta;
        Assert.True(size.X >= 1280 - 0.01f && size.Y >= 720 - 0.01f, $"canvas {size} at {width}x{height}");
        // One side must match the design size exactly. Without this check, a scale that is too
        // small would also pass, since it makes the canvas larger than needed on both sides.
        Assert.True(MathF.Abs(size.X - 1280) < 0.01f || MathF.Abs(size.Y - 720) < 0.01f, $"canvas {size} at {width}x{height}");
    }

    [Fact]
    public void Later_siblings_paint_above_and_sibling_index_reorders()
    {
        using var f = new UiFixture();
        var a = f.Image("a", f.Canvas, Vector2.Zero, new Vector2(10, 10));
        var b = f.Image("b", f.Canvas, Vector2.Zero, new Vector2(10, 10));
        a.Color = Color.Red;
        b.Color = Color.Blue;
        f.Frame();
        Assert.Equal(new[] { Color.Red, Color.Blue }, Colors(f));
        // Only the sibling order changes here; both images keep the same spot and size, so the
        // swapped colours can come from nothing else.
        b.Transform.SetAsFirstSibling();
        f.Frame();
        Assert.Equal(new[] { Color.Blue, Color.Red }, Colors(f));
    }

    /// <summary>
    /// Paint order is 1 (red), 5 (green), 10 (blue) while the nested canvas overrides its sorting.
    /// With the override off, blue goes back into its parent canvas of order 1, right after its
    /// sibling red and below green.
    /// </summary>
    [Fact]
    public void Canvases_sort_by_order_and_override_sorting_lifts_a_nested_canvas()
    {
        using var f = new UiFixture(sortingOrder: 5);
        var low = f.NewCanvas("low", 1);
        var top = f.Image("top", f.Canvas, Vector2.Zero, new Vector2(10, 10));
        top.Color = Color.Green;
        var under = f.Image("under", low, Vector2.Zero, new Vector2(10, 10));
        under.Color = Color.Red;
        var nested = f.Image("nested", low, Vector2.Zero, new Vector2(10, 10));
        nested.Color = Color.Blue;
        // The canvas goes on the same object as the image, so the override lifts that image itself
        // and not just children below it.
        var nc = nested.SceneObject.AddComponent<Canvas>();
        nc.OverrideSorting = true;
        nc.SortingOrder = 10;
        f.Frame();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Colors(f));
        nc.OverrideSorting = false;
        f.Frame();
        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Green }, Colors(f));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_and_hidden_or_disabled_elements_do_not_draw()
    {
        using var f = new UiFixture();
        var panel = f.Rect("panel", f.Canvas, Vector2.Zero, new Vector2(500, 500));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = panel.SceneObject.CreateChild("inner").AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var img = inner.SceneObject.AddComponent<Image>();
        var off = f.Image("off", f.Canvas, Vector2.Zero, new Vector2(10, 10));
        off.SceneObject.SetActive(false);
        var disabled = f.Image("disabled", f.Canvas, Vector2.Zero, new Vector2(10, 10));
        disabled.Enabled = false;
        f.Frame();
        // One command is left, from the image under both groups: the inactive object and the
        // disabled component add none. Its alpha is 0.5 × 0.5 = 0.25.
        Assert.Equal(1, f.Ui.DrawList.Count);
        Assert.Equal(0.25f, f.Ui.DrawList.Commands[0].Color.A, 4);
        group.Alpha = 0;
        f.Frame();
        // At zero alpha the command is dropped from the list, not kept as an invisible one.
        Assert.Equal(0, f.Ui.DrawList.Count);
    }

    /// <summary>
    /// The scale goes into the command's size (100×50 becomes 200×100) and the turn goes into
    /// `Rotation`, so the width and height are not swapped by the quarter turn.
    /// </summary>
    [Fact]
    public void Rotation_and_scale_reach_the_command()
    {
        using var f = new UiFixture();
        var img = f.Image("a", f.Canvas, Vector2.Zero, new Vector2(100, 50));
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // 90° counter-clockwise
        f.Frame();
        var c = f.Ui.DrawList.Commands[0];
        Assert.Equal(200f, c.Rect.Width, 3);
        Assert.Equal(100f, c.Rect.Height, 3);
        Assert.Equal(-90f, c.Rotation, 3); // counter-clockwise on screen is negative in the y-down convention
    }

    /// <summary>
    /// The viewport covers 50 pixels either side of (960, 540), which makes the clip (910, 490,
    /// 100, 100). The outside image starts at x = 375 from the centre, well past that edge, and
    /// gets no command.
    /// </summary>
    [Fact]
    public void Masks_clip_children_and_cull_what_lies_outside()
    {
        using var f = new UiFixture();
        var viewport = f.Image("viewport", f.Canvas, Vector2.Zero, new Vector2(100, 100));
        // Keeps the viewport from drawing itself while it still clips, so the single command below
        // belongs to `inside`.
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var inside = f.Image("inside", viewport, new Vector2(0, 0), new Vector2(50, 50));
        var outside = f.Image("outside", viewport, new Vector2(400, 0), new Vector2(50, 50));
        f.Frame();
        var cmds = f.Ui.DrawList.Commands;
        Assert.Equal(1, cmds.Length);
        Assert.True(cmds[0].Clipped);
        Assert.Equal(new RectF(910, 490, 100, 100), cmds[0].Clip);
    }

    [Fact]
    public void Missing_sprite_still_draws_by_key_and_sliced_and_filled_images_carry_their_data()
    {
        using var f = new UiFixture();
        var sprite = new Sprite("ui/frame", 64, 64, border: new Vector4(8, 8, 8, 8));
        var sliced = f.Image("sliced", f.Canvas, Vector2.Zero, new Vector2(300, 100));
        sliced.Sprite = sprite;
        sliced.Type = ImageType.Sliced;
        var bar = f.Image("bar", f.Canvas, Vector2.Zero, new Vector2(300, 20));
        bar.SpriteKey = "no/such/texture";
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        f.Frame();
        var c = f.Ui.DrawList.Commands;
        Assert.Equal(("ui/frame", new Vector4(8, 8, 8, 8)), (c[0].SpriteKey, c[0].Border));
        // `Horizontal` is the default fill method, as the bar never sets one. The unknown key
        // passes through unchanged.
        Assert.Equal(("no/such/texture", UiFillMethod.Horizontal, 0.25f), (c[1].SpriteKey, c[1].Fill, c[1].FillAmount));
    }

    /// <summary>
    /// At 1280×720 the scale is 2/3, so canvas point (100, 100) shows at about (706.7, 293.3).
    /// Going back, 10 screen pixels to the right are 10 / (2/3) = 15 local units.
    /// </summary>
    [Fact]
    public void Point_conversions_round_trip()
    {
        using var f = new UiFixture();
        f.Ui.SetScreenSize(1280, 720);
        var rt = f.Rect("a", f.Canvas, new Vector2(100, 100), new Vector2(50, 50));
        f.Frame();
        Assert.True(f.Ui.LocalToScreen(rt, Vector2.Zero, out var screen));
        var s = 1280f / 1920f;
        Assert.Equal(new Vector2(640 + 100 * s, 360 - 100 * s), screen);
        Assert.True(f.Ui.ScreenToLocal(rt, screen + new Vector2(10, 0), out var local));
        Assert.Equal(10 / s, local.X, 3);
        Assert.True(f.Canvas.ScreenToCanvas(new Vector2(640, 360), out var cp));
        Assert.Equal(Vector2.Zero, cp);
        Assert.True(f.Ui.RectangleContainsScreenPoint(rt, screen));
    }

    /// <summary>
    /// Screen canvases share one world space, so copying a world position from one canvas to
    /// another keeps the spot on screen. Here that spot is (640 + 200, 360 + 133.3), about (840,
    /// 493.3).
    /// </summary>
    [Fact]
    public void World_positions_of_screen_ui_are_screen_pixels_shared_by_all_screen_canvases()
    {
        using var f = new UiFixture();
        f.Ui.SetScreenSize(1280, 720);
        var other = f.NewCanvas("other", 3);
        var a = f.Rect("a", f.Canvas, new Vector2(300, -200), new Vector2(10, 10));
        var flyer = f.Image("flyer", other, Vector2.Zero, new Vector2(10, 10));
        f.Frame();
        Assert.True(f.Ui.LocalToScreen(a, Vector2.Zero, out var aScreen));
        // A null camera stands for screen UI, whose world positions are already in pixels.
        Assert.True(f.Ui.WorldToScreen(null, a.Transform.Position, out var viaWorld));
        Assert.Equal(aScreen.X, viaWorld.X, 3);
        Assert.Equal(aScreen.Y, viaWorld.Y, 3);
        flyer.Transform.Position = a.Transform.Position; // move to a's spot across canvases
        f.Frame();
        // `a` is a bare rectangle with no graphic, so the first command is the flyer's.
        var cmd = f.Ui.DrawList.Commands[0];
        Assert.Equal(aScreen.X, cmd.Rect.Center.X, 3);
        Assert.Equal(aScreen.Y, cmd.Rect.Center.Y, 3);
    }

    /// <summary>
    /// Reads the colours of the last frame in paint order, back to front; run a frame first or the
    /// result is stale.
    /// </summary>
    private static Color[] Colors(UiFixture f)
    {
        var cmds = f.Ui.DrawList.Commands;
        var r = new Color[cmds.Length];
        for (var i = 0; i < r.Length; i++) r[i] = cmds[i].Color;
        return r;
    }
}

public class UiMirroredImageTests
{
    /// <summary>
    /// The expected screen rectangle is the same in each case: x 960 to 1160, y 440 to 540.
    /// Mirroring both axes equals a half turn, so the picture is not flipped. Mirroring y alone
    /// equals a half turn plus a mirror in x, so a negative UV width can express either single
    /// mirror.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(-1f, 1f, true)]
    [InlineData(1f, -1f, true)]
    [InlineData(-1f, -1f, false)]
    public void A_mirrored_image_covers_the_same_screen_rectangle_with_its_picture_flipped(float sx, float sy, bool flipped)
    {
        using var f = new UiFixture();
        var img = f.Image("a", f.Canvas, new Vector2(100, 50), new Vector2(200, 100));
        img.Transform.LocalScale = new Vector3(sx, sy, 1f);
        f.Frame();
        var c = Assert.Single(f.Ui.DrawList.Commands.ToArray());
        // The drawn rectangle turns by its rotation about its first corner.
        var turn = c.Rotation * MathF.PI / 180f;
        // The rectangle's own x and y axes after the turn, in y-down pixels. At 0° they are (1, 0)
        // and (0, 1); at 180° they are (-1, 0) and (0, -1), so the corners then run left and up
        // from the origin.
        var across = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
        var down = new Vector2(-MathF.Sin(turn), MathF.Cos(turn));
        var origin = new Vector2(c.Rect.X, c.Rect.Y);
        var corners = new[] { origin, origin + across * c.Rect.Width, origin + down * c.Rect.Height, origin + across * c.Rect.Width + down * c.Rect.Height };
        // Taking the smallest and largest x and y makes the check independent of which corner the
        // command starts from.
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        Assert.Equal(960f, min.X, 3);
        Assert.Equal(440f, min.Y, 3);
        Assert.Equal(1160f, max.X, 3);
        Assert.Equal(540f, max.Y, 3);
        Assert.Equal(flipped, c.Uv.Width < 0f);
    }
}
