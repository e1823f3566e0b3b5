using System.Numerics;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Hud;

public sealed class MapLabelLayoutTests
{
    /// <summary>A screen far larger than any label here: only the labels and the HUD parts crowd each other.</summary>
    private static readonly RectF Wide = new(-10_000f, -10_000f, 20_000f, 20_000f);

    private static (List<bool> Shown, List<Vector2> Shifts) Lay(IReadOnlyList<MapLabel> labels, RectF screen, params RectF[] hud)
    {
        var shown = new List<bool>();
        var shifts = new List<Vector2>();
        MapLabelLayout.Pick(labels, hud, screen, shown, shifts, new List<int>());
        return (shown, shifts);
    }

    [Fact]
    public void Crowded_labels_keep_their_places_by_rank_then_order_and_the_others_step_aside_clear_of_them()
    {
        var labels = new List<MapLabel>
        {
            new(new RectF(0, 0, 100, 40), 1, 0f),     // plain, under the resident: steps down out of it
            new(new RectF(50, 20, 100, 40), 3, 5f),   // a resident: keeps its place whatever its order
            new(new RectF(-60, 0, 70, 40), 1, 1f),    // then under the plain label stepped down: steps left
            new(new RectF(60, 30, 100, 40), 3, 6f),   // same rank as the resident, later: steps up over it
            new(new RectF(150, 20, 100, 40), 2, 9f),  // touches the resident's edge only: stays
            new(new RectF(400, 400, 0, 40), 2, 0f),   // nothing to show: not shown
            new(new RectF(620, 10, 100, 40), 3, 0f),  // a resident over a mark that waits for a tap: steps up off it
            new(new RectF(600, 0, 100, 40), MapLabelLayout.AlwaysShown, 9f),
        };

        var (shown, shifts) = Lay(labels, Wide);

        Assert.Equal([true, true, true, true, true, false, true, true], shown);
        Assert.Equal([new(0, -18), Vector2.Zero, new(-8, 0), new(0, 28), Vector2.Zero, Vector2.Zero, new(0, 28), Vector2.Zero], shifts);
    }

    [Theory]
    [InlineData(0f, 620f, true, 0f, -19f)]  // under the resource bar along the top: steps down clear of it
    [InlineData(1100f, 40f, true, -18f, 99f)] // under the buttons at the bottom right and past the edge: steps up and in
    [InlineData(1000f, 0f, false, 0f, 0f)]  // deep under the buttons: no place near, waits
    [InlineData(500f, 300f, true, 0f, 0f)]  // in the open: stays
    [InlineData(1000f, 140f, true, 0f, 0f)] // beside the buttons, touching their edge: stays
    public void A_label_under_a_HUD_part_steps_clear_of_it_or_waits(float x, float y, bool shown, float dx, float dy)
    {
        var bar = new RectF(0, 660, 1280, 60);
        var buttons = new RectF(940, 0, 340, 140);
        var label = new MapLabel(new RectF(x, y, 200, 60), 3, 0f);

        var (s, shifts) = Lay([label], new RectF(0f, 0f, 1280f, 720f), bar, buttons);

        Assert.Equal([shown], s);
        Assert.Equal(dx, shifts[0].X, 0.5f);
        Assert.Equal(dy, shifts[0].Y, 0.5f);
    }

    [Theory]
    [InlineData(100f, 300f, true, 9f, 0f)]    // touching the left column's button: steps right to keep the margin
    [InlineData(20f, 320f, false, 0f, 0f)]    // deep under the button: no place near, hides
    [InlineData(300f, 300f, true, 0f, 0f)]    // clear of the button by more than the margin: keeps its place
    public void A_label_keeps_the_gap_from_a_HUD_part_as_from_another_label(float x, float y, bool shown, float dx, float dy)
    {
        var button = new RectF(18f, 280f, 84f, 110f);
        var label = new MapLabel(new RectF(x, y, 100f, 48f), 2, 0f);
        var s = new List<bool>();
        var shifts = new List<Vector2>();

        MapLabelLayout.Pick([label], [button], new RectF(0f, 0f, 1280f, 720f), s, shifts, new List<int>(), gap: 8f);

        Assert.Equal([shown], s);
        Assert.Equal(dx, shifts[0].X, 0.5f);
        Assert.Equal(dy, shifts[0].Y, 0.5f);
    }

    [Theory]
    [InlineData(-50f, true)]  // cut by the top edge, mostly on the screen: steps in
    [InlineData(-70f, false)] // its object off the screen, the label mostly past the edge: waits rather than land elsewhere
    public void A_label_mostly_past_the_screen_edge_waits_instead_of_being_pulled_in(float y, bool shown)
    {
        var label = new MapLabel(new RectF(300f, y, 200f, 120f), MapLabelLayout.AlwaysShown, 0f);

        var (s, _) = Lay([label], new RectF(0f, 0f, 1280f, 720f));

        Assert.Equal([shown], s);
    }

    [Fact]
    public void Labels_that_zoom_apart_go_back_to_their_own_places()
    {
        // The same two labels zoomed out (overlapping: the later one steps aside) and zoomed in (apart: both stay
        // where their views put them); the layout looks again every frame.
        MapLabel A(float x) => new(new RectF(x, 100, 100, 40), 1, 0f);
        var b = new MapLabel(new RectF(130, 100, 100, 40), 1, 1f);

        var (shown, shifts) = Lay([A(60), b], Wide);
        Assert.Equal([true, true], shown);
        Assert.Equal([Vector2.Zero, new Vector2(28f, 0f)], shifts);
        (shown, shifts) = Lay([A(0), b], Wide);
        Assert.Equal([true, true], shown);
        Assert.Equal([Vector2.Zero, Vector2.Zero], shifts);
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
                if (!shown[j]) continue;
                Assert.True(Overlap(box, placed[j]) <= near + 0.01f, $"labels {j} and {i} overlap");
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

    [Fact]
    public void A_building_label_beside_a_tap_mark_stepped_in_from_the_edge_moves_a_little_and_stays_readable()
    {
        // The night map at 1280 by 720: the resident house's mark, cut by the left edge, steps in and down past the
        // quest icon and comes to touch the upgrading bar's label (its plate and timer) by a few pixels.
        var quests = new RectF(18f, 470f, 80f, 100f);
        var house = new MapLabel(new RectF(-72.57f, 447.55f, 252f, 64f), MapLabelLayout.AlwaysShown, 447.55f);
        var bar = new MapLabel(new RectF(284.51f, 451.55f, 252f, 96f), 2, 451.55f);

        var (shown, shifts) = Lay([house, bar], MapLabelLayout.Room(1280f, 720f), quests);

        Assert.Equal([true, true], shown);
        var houseBox = Moved(house.Box, shifts[0]);
        var barBox = Moved(bar.Box, shifts[1]);
        Assert.True(Overlap(houseBox, barBox) < MapLabelLayout.Tolerance, $"{houseBox} overlaps {barBox}");
        Assert.True(shifts[1].Length() < 20f, $"the bar's label went {shifts[1]} away from its building");
    }

    [Theory]
    [InlineData(800, 450, 1f)]   // the timer pill's end touching the marker's edge
    [InlineData(1280, 720, 3f)]  // a few pixels apart: still too close to read as two things
    [InlineData(2560, 1440, 0f)]
    public void A_building_timer_and_the_marker_beside_it_keep_a_clear_gap_at_every_window_size(int width, int height, float apart)
    {
        var scale = height / 720f;
        var gap = MapLabelLayout.Gap(height);
        // The bar under construction: its plate and, hanging under it, the build-timer pill, which runs further right
        // than the plate; the dealer's marker stands just right of the pill's end, level with it.
        var bar = new MapLabel(new RectF(530f * scale, 265f * scale, 210f * scale, 76f * scale), 2, 265f * scale);
        var pillEnd = bar.Box.XMax;
        var marker = new MapLabel(new RectF(pillEnd + apart, 300f * scale, 200f * scale, 64f * scale), 2, 300f * scale);

        var shown = new List<bool>();
        var shifts = new List<Vector2>();
        MapLabelLayout.Pick([bar, marker], [], MapLabelLayout.Room(width, height), shown, shifts, new List<int>(), gap: gap);

        Assert.Equal([true, true], shown);
        Assert.Equal(Vector2.Zero, shifts[0]);
        var barBox = Moved(bar.Box, shifts[0]);
        var markerBox = Moved(marker.Box, shifts[1]);
        var clearX = MathF.Max(markerBox.X - barBox.XMax, barBox.X - markerBox.XMax);
        var clearY = MathF.Max(markerBox.Y - barBox.YMax, barBox.Y - markerBox.YMax);
        Assert.True(MathF.Max(clearX, clearY) >= gap - MapLabelLayout.Tolerance - 0.01f, $"{markerBox} is only {MathF.Max(clearX, clearY)} px from {barBox}");
        Assert.True(shifts[1].Length() <= gap + MapLabelLayout.Tolerance, $"the marker went {shifts[1]} away from its place");
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void A_label_at_a_screen_edge_steps_inside_with_a_margin_at_every_window_size(int width, int height)
    {
        var scale = height / 720f;
        var room = MapLabelLayout.Room(width, height);
        var margin = height * MapLabelLayout.EdgeMarginShare;
        // The club's plate running 60 pixels past the right edge, the street food's 20 past the left one and a plain
        // label 10 below the bottom: each steps in and keeps the margin.
        var labels = new List<MapLabel>
        {
            new(new RectF(width - 192f * scale, 300f * scale, 252f * scale, 64f * scale), MapLabelLayout.AlwaysShown, 0f),
            new(new RectF(-20f * scale, 500f * scale, 252f * scale, 64f * scale), 2, 0f),
            new(new RectF(500f * scale, -10f * scale, 236f * scale, 52f * scale), 1, 0f),
        };

        var (shown, shifts) = Lay(labels, room);

        Assert.All(shown, Assert.True);
        var near = MapLabelLayout.Tolerance;
        for (var i = 0; i < labels.Count; i++)
        {
            var box = Moved(labels[i].Box, shifts[i]);
            Assert.True(box.X >= margin - near && box.Y >= margin - near && box.XMax <= width - margin + near && box.YMax <= height - margin + near,
                $"label {i} {box} is not {margin} pixels inside the screen");
        }
    }

    [Fact]
    public void The_hideout_keeps_its_place_and_the_labels_crowding_it_make_room_whatever_their_rank()
    {
        // The zoomed-out map: the hideout's plate under a mark waiting for a tap, a resident and a plain label, all
        // ahead of it in the order.
        var hideout = new MapLabel(new RectF(400f, 300f, 220f, 44f), MapLabelLayout.NeverHidden, 9f);
        var labels = new List<MapLabel>
        {
            new(new RectF(410f, 290f, 200f, 60f), MapLabelLayout.AlwaysShown, 0f),
            new(new RectF(420f, 310f, 220f, 44f), 3, 1f),
            new(new RectF(380f, 300f, 220f, 44f), 1, 2f),
            hideout,
        };

        var (shown, shifts) = Lay(labels, Wide);

        Assert.True(shown[3]);
        Assert.Equal(Vector2.Zero, shifts[3]);
        for (var i = 0; i < 3; i++)
            if (shown[i]) Assert.True(Overlap(Moved(labels[i].Box, shifts[i]), hideout.Box) <= MapLabelLayout.Tolerance + 0.01f, $"label {i} lies over the hideout's: {Moved(labels[i].Box, shifts[i])}");
    }

    [Theory]
    [InlineData(500f, 300f)]  // in the open
    [InlineData(130f, 40f)]   // deep under the quest panel, where any other label waits
    [InlineData(600f, 700f)]  // cut by the top edge over the resource bar
    [InlineData(1250f, -20f)] // past the bottom right corner
    public void The_hideout_label_always_shows_wholly_on_the_screen_clear_of_the_HUD(float x, float y)
    {
        var label = new MapLabel(new RectF(x, y, 120f, 40f), MapLabelLayout.NeverHidden, 0f);
        var room = MapLabelLayout.Room(1280f, 720f);

        var (shown, shifts) = Lay([label], room, ReferenceHud);

        Assert.Equal([true], shown);
        var box = Moved(label.Box, shifts[0]);
        var near = MapLabelLayout.Tolerance;
        Assert.True(box.X >= room.X - near && box.Y >= room.Y - near && box.XMax <= room.XMax + near && box.YMax <= room.YMax + near, $"{box} leaves the screen");
        foreach (var part in ReferenceHud) Assert.True(Overlap(box, part) < near, $"{box} lies under the HUD part {part}");
    }

    [Fact]
    public void Marks_waiting_for_a_tap_on_one_spot_step_aside_from_each_other_and_the_last_waits_rather_than_pile_up()
    {
        // A zoomed-out map: four capture marks projected onto one spot, and a plain label there too.
        var spot = new RectF(0f, 0f, 100f, 40f);
        var labels = new List<MapLabel>
        {
            new(spot, MapLabelLayout.AlwaysShown, 0f), new(spot, MapLabelLayout.AlwaysShown, 1f),
            new(spot, MapLabelLayout.AlwaysShown, 2f), new(spot, MapLabelLayout.AlwaysShown, 3f),
            new(spot, 1, 0f),
        };

        var (shown, shifts) = Lay(labels, Wide);

        Assert.Equal([true, true, true, false, false], shown);
        Assert.Equal(Vector2.Zero, shifts[0]);
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < i; j++)
            Assert.True(Overlap(Moved(spot, shifts[i]), Moved(spot, shifts[j])) <= MapLabelLayout.Tolerance + 0.01f, $"marks {j} and {i} overlap");
    }

    private static RectF Moved(RectF r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
}
