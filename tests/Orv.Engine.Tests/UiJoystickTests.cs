/*
 * Drives a joystick widget with simulated pointer and key input, then checks its direction, its
 * pressed state and where its ring and knob end up. Each test gets its scene from Stick and
 * disposes the returned fixture itself. Input is queued on the host and read by the stick during a
 * frame, so the steps go in a fixed order: send input, run a frame, assert.
 */
using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.Engine.Tests;

public class UiJoystickTests
{
    /// <summary>
    /// The ring is 200 units wide, so full deflection lies 100 units from its centre; the numbers
    /// in the tests rest on that radius. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (UiFixture Ui, Joystick Stick, RectTransform Background, RectTransform Handle) Stick(bool floating)
    {
        var ui = new UiFixture();
        var area = ui.Image("Area", ui.Canvas, new Vector2(-480, 0), new Vector2(960, 1080));
        var background = ui.Image("Ring", area, new Vector2(-200, -300), new Vector2(200, 200)).RectTransform;
        var handle = ui.Image("Knob", background, Vector2.Zero, new Vector2(80, 80)).RectTransform;
        var stick = area.SceneObject.AddComponent<Joystick>();
        stick.Background = background;
        stick.Handle = handle;
        stick.Floating = floating;
        ui.Frame();
        return (ui, stick, background, handle);
    }

    [Fact]
    public void A_drag_deflects_the_stick_up_to_its_radius_and_a_release_centres_it()
    {
        var (ui, stick, background, handle) = Stick(floating: false);
        using var _ = ui;
        // The ring's centre: the area's centre (-480, 0) plus (-200, -300).
        var centre = UiFixture.Screen(-680, -300);
        ui.Host.Input.PointerMove(centre);
        ui.Host.Input.PointerDown(centre);
        ui.Frame();
        Assert.True(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // 50 units is half of the 100 radius, hence a deflection of 0.5 with the knob 50 units off
        // centre.
        ui.Host.Input.PointerMove(centre + new Vector2(50, 0));
        ui.Frame();
        Assert.Equal(0.5f, stick.Direction.X, 0.01f);
        Assert.Equal(0f, stick.Direction.Y, 0.01f);
        Assert.Equal(50f, handle.AnchoredPosition.X, 0.5f);

        // Screen y grows downwards but Direction.Y grows upwards, so -400 pixels reads as +1. The
        // pull is four radii long and is cut to length 1.
        ui.Host.Input.PointerMove(centre + new Vector2(0, -400)); // far up on the screen
        ui.Frame();
        Assert.Equal(1f, stick.Direction.Length(), 0.001f);
        Assert.Equal(1f, stick.Direction.Y, 0.001f);

        ui.Host.Input.PointerUp(centre + new Vector2(0, -400));
        ui.Frame();
        Assert.False(stick.IsPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
        Assert.Equal(new Vector2(-200, -300), background.AnchoredPosition);
    }

    [Fact]
    public void A_floating_stick_moves_under_the_press_and_back_on_release()
    {
        var (ui, stick, background, _) = Stick(floating: true);
        using var _ = ui;
        // Relative to the area's centre (-480, 0) this press is at (-120, 100), where the ring
        // must jump. The finger is then at the ring's centre, so the direction starts at zero.
        var press = UiFixture.Screen(-600, 100);
        ui.Host.Input.PointerMove(press);
        ui.Host.Input.PointerDown(press);
        ui.Frame();
        Assert.Equal(new Vector2(-120, 100), background.AnchoredPosition);
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Host.Input.PointerMove(press + new Vector2(-100, 0));
        ui.Frame();
        Assert.Equal(-1f, stick.Direction.X, 0.01f);
        ui.Host.Input.PointerUp(press);
        ui.Frame();
        Assert.Equal(new Vector2(-200, -300), background.AnchoredPosition);
    }

    /// <summary>
    /// Opposite keys cancel, and two keys for one side count once: Right, D and S give (1, -1)
    /// scaled to length 1, or (0.7071, -0.7071). Adding both right keys would give (0.894, -0.447)
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.Up }, -0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Right, Key.D, Key.S }, 0.7071f, -0.7071f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    public void Keys_hold_the_stick_at_full_deflection(Key[] keys, float x, float y)
    {
        var (ui, stick, _, handle) = Stick(floating: true);
        using var _ = ui;
        foreach (var k in keys) ui.Host.Input.KeyDown(k);
        ui.Frame();
        Assert.Equal(x, stick.Direction.X, 0.001f);
        Assert.Equal(y, stick.Direction.Y, 0.001f);
        // Left and Right together leave the stick unpressed although both keys are down.
        Assert.Equal(x != 0 || y != 0, stick.IsPressed);
        Assert.Equal(x * 100, handle.AnchoredPosition.X, 0.1f);
        foreach (var k in keys) ui.Host.Input.KeyUp(k);
        ui.Frame();
        Assert.False(stick.IsPressed);
    }
}
