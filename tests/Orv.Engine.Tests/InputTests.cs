using System.Numerics;

namespace Orv.Engine.Tests;

public sealed class InputTests
{
    [Fact]
    public void Primary_button_is_the_first_touch_with_phases()
    {
        using var host = TestWorlds.Host();
        var input = host.World.Input;
        host.Input.PointerDown(new Vector2(10, 20));
        host.RunFrame();
        Assert.True(input.GetPointerDown());
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(PointerPhase.Began, input.GetTouch(0).Phase);

        host.RunFrame();
        Assert.False(input.GetPointerDown());
        Assert.True(input.GetPointer());
        Assert.Equal(PointerPhase.Stationary, input.GetTouch(0).Phase);

        host.Input.PointerMove(new Vector2(15, 20));
        host.RunFrame();
        Assert.Equal(PointerPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);

        host.Input.PointerUp(new Vector2(15, 20));
        host.RunFrame();
        Assert.True(input.GetPointerUp());
        Assert.Equal(PointerPhase.Ended, input.GetTouch(0).Phase);

        host.RunFrame();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void A_tap_within_one_frame_shows_the_press_and_then_the_release()
    {
        using var host = TestWorlds.Host();
        host.Input.Tap(new Vector2(3, 4));
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerDown());
        Assert.False(host.World.Input.GetPointerUp());
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerUp());
        Assert.Equal(new Vector2(3, 4), host.World.Input.PointerPosition);
    }

    [Fact]
    public void Keys_drive_the_horizontal_and_vertical_axes()
    {
        using var host = TestWorlds.Host();
        var input = host.World.Input;
        host.Input.KeyDown(Key.D);
        host.Input.KeyDown(Key.Up);
        host.RunFrame();
        Assert.True(input.GetKeyDown(Key.D));
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        Assert.InRange(input.GetAxis("Horizontal"), 0.01f, 0.99f);
        host.RunFrames(30);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        host.Input.KeyUp(Key.D);
        host.Input.KeyDown(Key.Left);
        host.RunFrame();
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        Assert.True(input.GetAxis("Horizontal") < 0f);
        host.Input.KeyDown(Key.A);
        host.Input.KeyDown(Key.D);
        host.RunFrame();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
    }

    [Fact]
    public void Wheel_reads_as_scroll_and_pinch_for_one_frame()
    {
        using var host = TestWorlds.Host();
        host.Input.Scroll(2);
        host.RunFrame();
        Assert.Equal(2f, host.World.Input.ScrollDelta);
        Assert.Equal(80f, host.World.Input.PinchDelta);
        host.RunFrame();
        Assert.Equal(0f, host.World.Input.PinchDelta);
    }
}

public sealed class WindowInputEdgeTests
{
    [Theory]
    [InlineData(false, false, false, false, "None")]
    [InlineData(true, false, true, true, "Down")]
    [InlineData(false, true, false, false, "Up")]
    [InlineData(false, false, true, false, "None")]
    // Pressed and released before the poll ended: the state shows nothing, the arrived press still counts.
    [InlineData(false, false, false, true, "DownUp")]
    // A press that arrived and is still held was already reported by its own edge.
    [InlineData(false, false, true, true, "None")]
    public void A_press_released_within_one_poll_is_still_a_press_and_a_release(bool pressed, bool released, bool held, bool arrived, string expected) =>
        Assert.Equal(expected, Orv.Engine.Window.RaylibInputFeeder.Edges(pressed, released, held, arrived).ToString());

    [Fact]
    public void A_quick_click_queued_as_press_and_release_clicks_across_two_frames()
    {
        using var host = TestWorlds.Host();
        host.Input.PointerDown(new Vector2(3, 4));
        host.Input.PointerUp(new Vector2(3, 4));
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerDown());
        host.RunFrame();
        Assert.True(host.World.Input.GetPointerUp());
    }
}
