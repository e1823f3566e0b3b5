using System.Numerics;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Hud;

public sealed class MapLabelLayoutTests
{
    /// <summary>A screen far larger than any label here: only the labels and the HUD parts crowd each other.</summary>
    private static readonly RectF Wide = new(-10_000f, -10_000f, 20_000f, 20_000f);

    private static List<bool> Pick(IReadOnlyList<MapLabel> labels, params RectF[] hud) => Lay(labels, Wide, hud).Shown;

    private static (List<bool> Shown, List<Vector2> Shifts) Lay(IReadOnlyList<MapLabel> labels, RectF screen, params RectF[] hud)
    {
        var shown = new List<bool>();
        var shifts = new List<Vector2>();
        MapLabelLayout.Pick(labels, hud, screen, shown, shifts, new List<int>());
        return (shown, shifts);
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

    /// <summary>
    /// The turf map's HUD in its reference layout (1280 by 720, y up from the bottom): the player's badge, the resource
    /// bar with the builder's pill, the settings button, the left icons (quests, offers), the sale button on the right,
    /// the quest panel at the bottom left and the heroes, bag and income buttons at the bottom right.
    /// </summary>
    private static readonly RectF[] ReferenceHud =
    [
        new(14f, 626f, 84f, 84f), new(112f, 656f, 940f, 48f), new(1202f, 644f, 64f, 64f),
        new(18f, 470f, 80f, 100f), new(18f, 310f, 80f, 110f), new(18f, 150f, 80f, 110f),
        new(1182f, 490f, 84f, 100f),
        new(16f, 20f, 440f, 106f),
        new(924f, 20f, 340f, 140f),
    ];

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void Shown_labels_keep_off_the_HUD_the_screen_edges_and_each_other_at_every_window_size(int width, int height)
    {
        var scale = height / 720f;
        var hud = ReferenceHud.Select(r => new RectF(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale)).ToArray();
        var screen = new RectF(0f, 0f, width, height);
        // Labels over the whole screen and a little past it, as a zoomed-out map shows them, every fourth one with a
        // mark waiting for a tap (its box holds the mark over the name).
        var labels = new List<MapLabel>();
        var ranks = new[] { 1, 2, 3, MapLabelLayout.AlwaysShown };
        for (var y = -40f; y < 720f; y += 37f)
        for (var x = -120f; x < 1280f; x += 131f)
        {
            var rank = ranks[labels.Count % ranks.Length];
            var size = rank == MapLabelLayout.AlwaysShown ? new Vector2(200f, 100f) : new Vector2(220f, 44f);
            labels.Add(new MapLabel(new RectF(x * scale, y * scale, size.X * scale, size.Y * scale), rank, y));
        }

        var (shown, shifts) = Lay(labels, screen, hud);

        var placed = labels.Select((l, i) => new RectF(l.Box.X + shifts[i].X, l.Box.Y + shifts[i].Y, l.Box.Width, l.Box.Height)).ToList();
        var near = MapLabelLayout.Tolerance;
        for (var i = 0; i < labels.Count; i++)
        {
            if (!shown[i])
            {
                Assert.Equal(Vector2.Zero, shifts[i]);
                continue;
            }
            var box = placed[i];
            Assert.True(box.X >= -near && box.Y >= -near && box.XMax <= width + near && box.YMax <= height + near, $"label {i} {box} leaves the screen");
            Assert.True(shifts[i].Length() <= MathF.Max(box.Width, box.Height) * MapLabelLayout.MaxStepShare + 0.01f, $"label {i} stepped too far");
            foreach (var part in hud) Assert.True(Overlap(box, part) < near, $"label {i} {box} lies under the HUD part {part}");
            for (var j = 0; j < i; j++)
            {
                if (!shown[j] || labels[i].Priority >= MapLabelLayout.AlwaysShown && labels[j].Priority >= MapLabelLayout.AlwaysShown) continue;
                Assert.True(Overlap(box, placed[j]) < near, $"labels {j} and {i} overlap");
            }
        }
        // Room is left for labels: the layout does not simply hide them all.
        Assert.True(shown.Count(s => s) >= 6, $"only {shown.Count(s => s)} labels shown");
        Assert.Contains(shifts, s => s != Vector2.Zero);
    }

    private static float Overlap(RectF a, RectF b) =>
        MathF.Min(MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y)));

    [Theory]
    [InlineData(1080f, 530f, true, -17f, 0f)]   // partly under the sale button: steps left, clear of it
    [InlineData(1080f, 700f, true, 0f, -18f)]   // cut by the top edge, between the resource bar and the settings: steps down, in
    [InlineData(-30f, 580f, true, 28f, 0f)]     // cut by the left edge: steps in
    [InlineData(500f, 300f, true, 0f, 0f)]      // in the open: stays
    [InlineData(600f, 700f, false, 0f, 0f)]     // cut by the top edge over the resource bar: no place near, waits
    [InlineData(130f, 40f, false, 0f, 0f)]      // deep under the quest panel: no place near, waits
    public void A_label_waiting_for_a_tap_steps_aside_from_the_HUD_and_the_edges_or_waits(float x, float y, bool shown, float dx, float dy)
    {
        var label = new MapLabel(new RectF(x, y, 120f, 40f), MapLabelLayout.AlwaysShown, 0f);
        var (s, shifts) = Lay([label], new RectF(0f, 0f, 1280f, 720f), ReferenceHud);

        Assert.Equal([shown], s);
        Assert.Equal(dx, shifts[0].X, 0.5f);
        Assert.Equal(dy, shifts[0].Y, 0.5f);
    }
}
