/*
 * Checks a ScrollBar against the ScrollView it is bound to: the handle's size and place follow the
 * view, dragging the handle scrolls the list, and the handle hides when the content fits. List
 * builds the pair on the HUD rig's layer. A test then changes the scroll position, the content or
 * the pointer, runs frames so that layout and bar catch up, and reads the result.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;

namespace Orv.GameUi.Tests.Hud;

public sealed class ScrollBarTests : IDisposable
{
    private readonly HudRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A 400-high list of <paramref name="contentHeight"/> with its bar, a 20-wide track as high as the list.</summary>
    private (ScrollView Scroll, ScrollBar Bar, RectTransform Content) List(float contentHeight)
    {
        var root = _rig.Layer.SceneObject;
        var list = UiBuild.Child(root, "List");
        UiBuild.Place(list, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 400f));
        var (scroll, _, content) = UiBuild.ScrollArea(list, vertical: true);
        content.SizeDelta = new Vector2(0f, contentHeight);
        var track = UiBuild.Child(root, "Track");
        UiBuild.Place(track, new Vector2(0.5f, 0.5f), new Vector2(170f, 0f), new Vector2(20f, 400f));
        UiBuild.Panel(track, Color.White);
        var handle = UiBuild.Child(track, "Handle");
        UiBuild.Fill(handle);
        UiBuild.Panel(handle, Color.White);
        var bar = track.AddComponent<ScrollBar>();
        bar.Scroll = scroll;
        bar.Handle = UiBuild.Rect(handle);
        _rig.Host.RunFrames(2);
        return (scroll, bar, content);
    }

    [Fact]
    public void The_handle_shows_the_part_in_view_follows_the_view_and_drags_the_list()
    {
        var (scroll, bar, _) = List(1000f);
        var handle = bar.Handle!;
        Assert.True(handle.SceneObject.ActiveSelf);
        // The handle takes the share of the track that is in view, 400 / 1000 = 0.4. The list
        // starts at its top, so the anchors span 0.6 to 1.
        Assert.Equal(0.4f, handle.AnchorMax.Y - handle.AnchorMin.Y, 3);
        Assert.Equal(1f, handle.AnchorMax.Y, 3);

        scroll.VerticalNormalizedPosition = 0f;
        _rig.Host.RunFrames(2);
        Assert.Equal(0f, handle.AnchorMin.Y, 3);

        // Dragging the handle up by the track's free height brings the list back to its top.
        var ui = UiSystem.Of(_rig.Host.World);
        // The handle is 0.4 × 400 = 160 high, which leaves 240 free. Its centre lies at -200 + 80
        // = -120 at the bottom and at 120 at the top.
        Assert.True(ui.LocalToScreen(bar.RectTransform, new Vector2(0f, -120f), out var from));
        Assert.True(ui.LocalToScreen(bar.RectTransform, new Vector2(0f, 120f), out var to));
        var input = _rig.Host.Input;
        input.PointerMove(from);
        input.PointerDown(from);
        _rig.Host.RunFrame();
        // A frame after each of the six moves makes this a drag in steps, not one jump.
        for (var i = 1; i <= 6; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / 6f));
            _rig.Host.RunFrame();
        }
        input.PointerUp(to);
        _rig.Host.RunFrames(2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(1f, handle.AnchorMax.Y, 2);
    }

    [Fact]
    public void A_list_that_fits_hides_the_handle()
    {
        var (_, bar, content) = List(300f);
        Assert.False(bar.Handle!.SceneObject.ActiveSelf);
        content.SizeDelta = new Vector2(0f, 800f);
        _rig.Host.RunFrames(2);
        Assert.True(bar.Handle.SceneObject.ActiveSelf);
    }
}
