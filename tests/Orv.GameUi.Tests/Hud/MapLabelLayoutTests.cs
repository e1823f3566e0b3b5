using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Hud;

public sealed class MapLabelLayoutTests
{
    private static List<bool> Pick(IReadOnlyList<MapLabel> labels, params RectF[] hud)
    {
        var shown = new List<bool>();
        MapLabelLayout.Pick(labels, hud, shown, new List<int>());
        return shown;
    }

    [Fact]
    public void Crowded_labels_give_way_by_rank_then_order_and_a_held_one_crowds_no_other()
    {
        var labels = new List<MapLabel>
        {
            new(new RectF(0, 0, 100, 40), 1, 0f),     // plain, overlaps the resident below it: waits
            new(new RectF(50, 20, 100, 40), 3, 5f),   // a resident: shows whatever its order
            new(new RectF(-60, 0, 70, 40), 1, 1f),    // overlaps only the held plain label: shows
            new(new RectF(60, 30, 100, 40), 3, 6f),   // same rank as the resident, later: waits
            new(new RectF(150, 20, 100, 40), 2, 9f),  // touches the resident's edge only: shows
            new(new RectF(400, 400, 0, 40), 2, 0f),   // nothing to show: not shown
            new(new RectF(620, 10, 100, 40), 3, 0f),  // a resident over a mark that waits for a tap: makes room for it
            new(new RectF(600, 0, 100, 40), MapLabelLayout.AlwaysShown, 9f),
        };

        Assert.Equal([false, true, true, false, true, false, false, true], Pick(labels));
    }

    [Theory]
    [InlineData(0f, 620f, false)]   // under the resource bar along the top
    [InlineData(1100f, 40f, false)] // under the buttons at the bottom right
    [InlineData(500f, 300f, true)]  // in the open
    [InlineData(1000f, 140f, true)] // beside the buttons, touching their edge
    public void A_label_under_a_HUD_part_waits(float x, float y, bool shown)
    {
        var bar = new RectF(0, 660, 1280, 60);
        var buttons = new RectF(940, 0, 340, 140);
        var label = new MapLabel(new RectF(x, y, 200, 60), 3, 0f);

        Assert.Equal([shown], Pick([label], bar, buttons));
    }

    [Fact]
    public void Labels_that_zoom_apart_show_again()
    {
        // The same two labels zoomed out (overlapping) and zoomed in (apart): the layout looks again every frame.
        MapLabel A(float x) => new(new RectF(x, 100, 100, 40), 1, 0f);
        var b = new MapLabel(new RectF(130, 100, 100, 40), 1, 1f);

        Assert.Equal([true, false], Pick([A(60), b]));
        Assert.Equal([true, true], Pick([A(0), b]));
    }
}
