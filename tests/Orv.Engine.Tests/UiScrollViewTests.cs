/*
 * Tests a scroll view by dragging, by wheel and by code, using the 300 by 400 viewport over 1000
 * units of content that List builds. The content's anchored y is the scroll distance: 0 at the top
 * of the list and 1000 - 400 = 600 at its end, while the normalized position runs the other way,
 * from 1 down to 0. Drag plays a whole press, move and release with a frame after each step,
 * because the view follows the pointer and derives its speed from frame to frame.
 */
using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.Engine.Tests;

public class UiScrollViewTests
{
    /// <summary>A vertical list: 300×400 viewport, content anchored at the top, ten 100-high items.</summary>
    private static (ScrollView View, RectTransform Content, RectTransform[] Items) List(UiFixture f, ScrollMovement movement)
    {
        var viewImg = f.Image("view", f.Canvas, Vector2.Zero, new Vector2(300, 400));
        viewImg.SceneObject.AddComponent<RectMask>();
        var view = viewImg.SceneObject.AddComponent<ScrollView>();
        var content = f.Rect("content", viewImg, Vector2.Zero, new Vector2(300, 1000));
        // Anchors and pivot on the top edge make y = 0 mean the top of the list. The size is set
        // after the anchors because a width of 0 then means the full width of the viewport.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        var items = new RectTransform[10];
        for (var i = 0; i < items.Length; i++)
        {
            var item = f.Image("item" + i, content, Vector2.Zero, new Vector2(300, 100));
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            items[i] = item.RectTransform;
        }
        // The frame comes after the view has its content, so the items are already laid out when a
        // test begins to scroll.
        view.Content = content;
        view.Horizontal = false;
        view.MovementType = movement;
        f.Frame();
        return (view, content, items);
    }

    /// <summary>
    /// The press gets a frame of its own before the first move, so the drag has a starting point.
    /// Steps are evenly spaced and the last one lands exactly on the end point; more steps mean a
    /// slower finger and less speed at release.
    /// </summary>
    private static void Drag(UiFixture f, Vector2 from, Vector2 to, int steps = 5)
    {
        var inp = f.Host.Input;
        inp.PointerMove(from);
        inp.PointerDown(from);
        f.Frame();
        for (var i = 1; i <= steps; i++)
        {
            inp.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            f.Frame();
        }
        inp.PointerUp(to);
        f.Frame();
    }

    [Fact]
    public void Dragging_moves_the_content_and_inertia_carries_it_on_and_slows_down()
    {
        using var f = new UiFixture();
        var (view, content, _) = List(f, ScrollMovement.Clamped);
        Drag(f, UiFixture.Screen(0, -100), UiFixture.Screen(0, 100), steps: 20); // finger up by 200: content up by 200
        var afterDrag = content.AnchoredPosition.Y;
        // The finger moved 200; the range leaves room for drag details and for inertia in the
        // frame of the release.
        Assert.InRange(afterDrag, 190f, 230f);
        Assert.True(view.Velocity.Y > 0);
        f.Frame(30);
        Assert.True(content.AnchoredPosition.Y > afterDrag);
        var v1 = view.Velocity.Y;
        f.Frame(30);
        Assert.True(view.Velocity.Y < v1);
    }

    [Fact]
    public void Clamped_view_stops_at_its_ends()
    {
        using var f = new UiFixture();
        var (view, content, _) = List(f, ScrollMovement.Clamped);
        Drag(f, UiFixture.Screen(0, 150), UiFixture.Screen(0, -150)); // pull down past the top
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // At this speed one frame would carry the content far past its end, so the clamp must both
        // hold it at 600 and clear the speed.
        view.Velocity = new Vector2(0, 100000);
        f.Frame(60);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2); // 1000 content - 400 view
        Assert.Equal(0f, view.Velocity.Y);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_view_may_be_pulled_past_an_end_and_springs_back()
    {
        using var f = new UiFixture();
        var (view, content, _) = List(f, ScrollMovement.Elastic);
        var inp = f.Host.Input;
        inp.PointerMove(UiFixture.Screen(0, 150));
        inp.PointerDown(UiFixture.Screen(0, 150));
        f.Frame();
        inp.PointerMove(UiFixture.Screen(0, -150));
        f.Frame();
        var pulled = content.AnchoredPosition.Y;
        // The finger went 300 down at once; a negative y means that the content was pulled below
        // its top position.
        Assert.True(pulled < -10 && pulled > -300, $"pulled {pulled}"); // follows, but less than the finger
        inp.PointerUp(UiFixture.Screen(0, -150));
        f.Frame();
        // The spring must settle fully: the speed ends at exactly zero, not just near it.
        f.Frame(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Normalized_position_and_scroll_to_element_move_the_content_by_code()
    {
        using var f = new UiFixture();
        var (view, content, items) = List(f, ScrollMovement.Clamped);
        // Setting the position by code takes effect at once, so no frame is run between these
        // steps.
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        view.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        view.ScrollToElement(items[3]);
        Assert.Equal(300f, content.AnchoredPosition.Y, 2); // item 3's top at the viewport's top
        // Item 9 starts at 900, which would leave empty space below the list, so the scroll stops
        // at 600.
        view.ScrollToElement(items[9]);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2); // kept inside the range
        // With apply off the target is only returned: 100 for item 1, while the content stays at
        // 600.
        var target = view.ScrollToElement(items[1], apply: false);
        Assert.Equal(100f, target.Y, 2);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_culled_and_not_hit()
    {
        using var f = new UiFixture();
        var (view, _, _) = List(f, ScrollMovement.Clamped);
        Assert.Equal(1 + 4, f.Ui.DrawList.Count); // viewport graphic and the four visible items
        view.VerticalNormalizedPosition = 0;
        f.Frame();
        var hits = new List<UiRaycastHit>();
        // The point is 50 below the viewport's top edge; with 600 scrolled that is 650 down the
        // list, inside item6. The item comes before the view because hits are listed from the
        // front.
        f.Ui.RaycastAll(UiFixture.Screen(0, 150), hits);
        Assert.Equal(new[] { "item6", "view" }, hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void Wheel_scrolls_the_view()
    {
        using var f = new UiFixture();
        var (view, content, _) = List(f, ScrollMovement.Clamped);
        view.ScrollSensitivity = 50;
        // The pointer has to be over the view for the wheel to reach it. Two notches at a
        // sensitivity of 50 move the content 100.
        f.Host.Input.PointerMove(UiFixture.Screen(0, 0));
        f.Host.Input.Scroll(-2); // towards the user: further down the list
        f.Frame();
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
    }
}
