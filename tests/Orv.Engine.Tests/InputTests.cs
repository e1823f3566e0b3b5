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
