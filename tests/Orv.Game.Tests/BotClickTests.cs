using System.Numerics;
using Orv.Engine;
using Orv.Game.Drivers.Bot;

namespace Orv.Game.Tests;

/// <summary>The bot's click, on the headless host's stepped clock at several frame rates.</summary>
public sealed class BotClickTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(240)]
    public void A_bot_click_holds_its_press_for_the_same_time_at_any_frame_rate(int framesPerSecond)
    {
        var frame = 1.0 / framesPerSecond;
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(frame) });
        var pointer = new SyntheticInputDevice();
        host.Devices.Add(pointer);
        var bot = new BotPlayer(host.World, pointer);
        using var click = bot.ClickAt(new Vector2(40f, 40f)).GetEnumerator();
        double? down = null, up = null;

        // The click runs one look a frame, as the bot's steps run it.
        host.RunUntil(() =>
        {
            if (!click.MoveNext()) return true;
            var now = host.World.Time.UnscaledTime;
            if (pointer.IsDown(MouseButton.Left)) down ??= now;
            else if (down != null) up ??= now;
            return false;
        }, maxFrames: 10 * framesPerSecond);

        Assert.NotNull(up);
        Assert.InRange(up!.Value - down!.Value, BotPlayer.HoldSeconds - 1e-9, BotPlayer.HoldSeconds + frame + 1e-9);
    }
}
