using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.Ui.Tests;

public sealed class FloatingNumberTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private FloatTextManager Manager()
    {
        var o = _host.World.CreateObject("Numbers");
        var manager = o.AddComponent<FloatTextManager>();
        foreach (var name in new[] { "Resource", "Damage" })
        {
            manager.Templates.Add(new Template(name, root =>
            {
                var text = root.AddComponent<WorldText>();
                text.Color = new Rgba(250, 60, 40);
                root.AddComponent<FloatingNumber>().Lifetime = 0.5f;
            }));
        }
        _host.RunFrame();
        return manager;
    }

    [Fact]
    public void A_faded_number_is_shown_again_for_the_next_hit_of_its_kind_at_full_colour_with_its_new_text()
    {
        var manager = Manager();
        var first = manager.ShowNumbers(new System.Numerics.Vector3(1f, 0f, 0f), NumberType.Damage, "12")!;
        _host.RunFrames(40);
        Assert.False(first.ActiveSelf);
        Assert.Empty(manager.Numbers);

        var resource = manager.ShowNumbers(System.Numerics.Vector3.Zero, NumberType.Resource, "+5")!;
        var again = manager.ShowNumbers(new System.Numerics.Vector3(0f, 0f, 3f), NumberType.Damage, "7")!;
        var text = again.GetComponent<WorldText>()!;

        Assert.NotSame(first, resource);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal("7", text.Text);
        Assert.Equal(new Rgba(250, 60, 40, 255), text.Color);
        Assert.Equal(2, manager.Numbers.Count);
        _host.RunFrames(10);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void A_number_keeps_its_whole_colour_and_dark_outline_through_most_of_its_life_and_then_fades_quickly()
    {
        var manager = Manager();
        var number = manager.ShowNumbers(System.Numerics.Vector3.Zero, NumberType.Damage, "12")!;
        var text = number.GetComponent<WorldText>()!;
        // 0.5 s of life at 60 frames a second: 21 frames are 70 % of it, 27 are 90 %.
        _host.RunFrames(21);
        Assert.Equal(new Rgba(250, 60, 40, 255), text.Color);
        Assert.True(text.Outline.A >= 200, "outline alpha " + text.Outline.A);
        _host.RunFrames(6);
        Assert.InRange(text.Color.A, (byte)1, (byte)254);
        Assert.True(text.Outline.R < 60, "the outline stays dark");
        Assert.True(text.Outline.A / 220f > text.Color.A / 255f, "the outline fades later than the text");
    }
}
