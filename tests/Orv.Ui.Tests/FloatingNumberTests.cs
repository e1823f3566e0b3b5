/*
 * Tests how FloatTextManager shows, places, merges, fades and reuses the numbers that rise over
 * hits. Manager builds a manager with one template for each of two number kinds, and the tests
 * then call ShowNumbers and step the headless host to let time pass. Timings are counted in
 * frames: a number lives 0.5 s, which is 30 frames at 60 a second. The frame counts in the tests
 * therefore depend on that lifetime and must change with it.
 */
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.Ui.Tests;

public sealed class FloatingNumberTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The template names match the NumberType members used in the tests. One frame is run after
    /// the templates are added, so the manager has been through an update before the first number
    /// is asked for.
    /// </summary>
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
        // 40 frames are about 0.67 s, past the 0.5 s lifetime, so the number has been hidden and
        // has left the manager's list.
        _host.RunFrames(40);
        Assert.False(first.ActiveSelf);
        Assert.Empty(manager.Numbers);

        // A number of the other kind is asked for first: if the freed object were handed out
        // regardless of kind, this call would take it and the checks below would fail.
        var resource = manager.ShowNumbers(System.Numerics.Vector3.Zero, NumberType.Resource, "+5")!;
        var again = manager.ShowNumbers(new System.Numerics.Vector3(0f, 0f, 3f), NumberType.Damage, "7")!;
        var text = again.GetComponent<WorldText>()!;

        Assert.NotSame(first, resource);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal("7", text.Text);
        // The earlier fade lowered the alpha of this same text, so reuse has to restore it to 255.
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
        // At 90 % of its life the text must be partly faded: neither untouched at 255 nor already
        // gone at 0.
        Assert.InRange(text.Color.A, (byte)1, (byte)254);
        Assert.True(text.Outline.R < 60, "the outline stays dark");
        // Each alpha is taken as a share of its own full value, 220 for the outline and 255 for
        // the text; the raw bytes could not be compared.
        Assert.True(text.Outline.A / 220f > text.Color.A / 255f, "the outline fades later than the text");
    }

    [Fact]
    public void Numbers_of_hits_close_together_stand_apart_and_a_freed_place_is_taken_again()
    {
        var manager = Manager();
        manager.Stagger = new System.Numerics.Vector2(0.6f, 0.3f);
        var hit = new System.Numerics.Vector3(2f, 0f, 5f);
        var first = manager.ShowNumbers(hit, NumberType.Damage, "6")!;
        // This hit is 0.3 beside the first, not on the same point, so numbers must be kept apart
        // by nearness and not only for equal positions.
        var second = manager.ShowNumbers(hit + new System.Numerics.Vector3(0.3f, 0f, 0f), NumberType.Damage, "10")!;
        var third = manager.ShowNumbers(hit, NumberType.Damage, "10")!;
        // A hit far off keeps its number on its own point.
        var far = manager.ShowNumbers(hit + new System.Numerics.Vector3(0f, 0f, 6f), NumberType.Damage, "8")!;

        var placed = new[] { first, second, third }.Select(n => n.GetComponent<FloatingNumber>()!.StartPosition).ToArray();
        Assert.Equal(hit, placed[0]);
        // Compares each pair once. With this stagger the first two places are sqrt(0.6² + 0.3²),
        // about 0.67, apart, which clears the 0.6 limit.
        for (var i = 0; i < placed.Length; i++)
            for (var j = i + 1; j < placed.Length; j++)
                Assert.True(System.Numerics.Vector3.Distance(placed[i], placed[j]) >= 0.6f, $"numbers {i} and {j} run together");
        Assert.Equal(hit + new System.Numerics.Vector3(0f, 0f, 6f), far.GetComponent<FloatingNumber>()!.StartPosition);

        // Once they have faded, the next hit's number stands on its point again.
        _host.RunFrames(40);
        var next = manager.ShowNumbers(hit, NumberType.Damage, "4")!;
        Assert.Equal(hit, next.GetComponent<FloatingNumber>()!.StartPosition);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.6f, 0.3f)]
    [InlineData(2, -0.6f, 0.6f)]
    [InlineData(3, 1.2f, 0.9f)]
    [InlineData(4, -1.2f, 1.2f)]
    public void The_places_go_right_and_left_in_turn_and_higher_each(int slot, float x, float y)
    {
        // Height grows by one step a slot, while the sideways distance grows every second slot and
        // changes sides. Slot 3 gives 2 × 0.6 = 1.2 to the right and 3 × 0.3 = 0.9 up; slot 4
        // gives the same 1.2 to the left and 1.2 up.
        var offset = FloatTextManager.SlotOffset(slot, new System.Numerics.Vector2(0.6f, 0.3f));
        Assert.Equal(x, offset.X, 4);
        Assert.Equal(y, offset.Y, 4);
    }

    [Fact]
    public void Quick_hits_on_one_figure_add_up_in_one_number_and_later_or_other_figures_hits_get_their_own()
    {
        // The amounts are parsed and written as text, and "1.2K" has a decimal point, so the
        // culture is pinned here and put back in the finally block for the tests that follow.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            var manager = Manager();
            manager.MergeWithin = 0.2f;
            var figure = _host.World.CreateObject("Figure").Transform;
            var other = _host.World.CreateObject("Other").Transform;
            var first = manager.ShowNumbers(figure, NumberType.Damage, "8")!;
            // 3 frames are 0.05 s, well within the 0.2 s for merging, so 8 and 14 become 22 in the
            // same object.
            _host.RunFrames(3);
            Assert.Same(first, manager.ShowNumbers(figure, NumberType.Damage, "14"));
            Assert.Equal("22", first.GetComponent<WorldText>()!.Text);
            // Another figure's hit, a kind of its own or a shortened amount stand apart.
            Assert.NotSame(first, manager.ShowNumbers(other, NumberType.Damage, "6"));
            Assert.NotSame(first, manager.ShowNumbers(figure, NumberType.Resource, "5"));
            Assert.NotSame(first, manager.ShowNumbers(figure, NumberType.Damage, "1.2K"));
            // Once the number has risen a while, the next hit shows a new one.
            _host.RunFrames(15);
            // 18 frames, 0.3 s, have passed since the first hit: too late to merge. The old number
            // must keep its 22, so the 3 was not added to it as well.
            Assert.NotSame(first, manager.ShowNumbers(figure, NumberType.Damage, "3"));
            Assert.Equal("22", first.GetComponent<WorldText>()!.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
