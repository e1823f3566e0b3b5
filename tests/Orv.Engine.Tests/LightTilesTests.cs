using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Window;

namespace Orv.Engine.Tests;

public class LightTilesTests
{
    private const int Width = 1280, Height = 720;

    [Fact]
    public void Each_piece_takes_only_the_lights_whose_reach_overlaps_it_and_the_pieces_cover_the_area_once()
    {
        // Light 0 reaches the bottom-left corner, light 2 the right half; light 1 is not among the surface's lights.
        ScreenRect[] lights = [new(0, 0, 200, 200), new(0, 0, Width, Height), new(700, 0, Width, Height)];
        var area = new ScreenRect(100, 50, 1200, 700);
        var runs = new LightRun[LightTiles.MaxRuns];
        var count = LightTiles.Split(Width, Height, area, lights, mask: 0b101, runs);

        var covered = new int[Width, Height];
        foreach (var run in runs.AsSpan(0, count))
        {
            Assert.Equal(0u, run.Mask & 0b010);
            for (var x = run.Rect.X0; x < run.Rect.X1; x++)
            for (var y = run.Rect.Y0; y < run.Rect.Y1; y++)
                covered[x, y]++;
            // Every light that reaches into the piece is in its mask, and only those.
            for (var i = 0; i < lights.Length; i++)
            {
                if ((0b101 & (1 << i)) == 0) continue;
                var light = lights[i];
                var tileOverlaps = TilesOf(run.Rect).Any(t => light.Overlaps(t));
                Assert.Equal(tileOverlaps, (run.Mask & (1u << i)) != 0);
            }
        }
        for (var x = 0; x < Width; x += 7)
        for (var y = 0; y < Height; y += 7)
        {
            var inside = x >= area.X0 && x < area.X1 && y >= area.Y0 && y < area.Y1;
            Assert.Equal(inside ? 1 : 0, covered[x, y]);
        }
        // Far from light 0 and left of light 2 nothing reaches: those pieces shade no point light at all.
        Assert.Contains(runs.AsSpan(0, count).ToArray(), r => r.Mask == 0);
    }

    [Fact]
    public void Neighbouring_tiles_with_the_same_lights_join_into_one_piece()
    {
        ReadOnlySpan<ScreenRect> lights = [new(0, 0, Width, Height), new(0, 0, Width, Height)];
        var runs = new LightRun[LightTiles.MaxRuns];
        var count = LightTiles.Split(Width, Height, new ScreenRect(0, 0, Width, Height), lights, 0b11, runs);
        Assert.Equal(1, count);
        Assert.Equal(new LightRun(new ScreenRect(0, 0, Width, Height), 0b11), runs[0]);
    }

    [Fact]
    public void A_piece_joins_the_one_above_only_with_the_same_columns_and_lights()
    {
        // Light 0 covers the left half of the view from top to bottom, light 1 only the bottom row's right half.
        ReadOnlySpan<ScreenRect> lights = [new(0, 0, Width / 2, Height), new(Width / 2, 0, Width, Height / LightTiles.Rows)];
        var runs = new LightRun[LightTiles.MaxRuns];
        var count = LightTiles.Split(Width, Height, new ScreenRect(0, 0, Width, Height), lights, 0b11, runs);
        var row = Height / LightTiles.Rows;
        Assert.Equal(
            [new(new ScreenRect(0, 0, Width / 2, Height), 0b01), new(new ScreenRect(Width / 2, 0, Width, row), 0b10), new(new ScreenRect(Width / 2, row, Width, Height), 0)],
            runs.AsSpan(0, count).ToArray());
    }

    [Theory]
    [InlineData(0b111, 0b111, 0b111, 2, false)]    // every piece takes all the lights: nothing saved
    [InlineData(0b1111, 0b0111, 0b1110, 2, true)]  // three lights each instead of four
    [InlineData(0b111, 0b001, 0b000, 2, true)]     // one light and none instead of three
    [InlineData(0b111, 0b011, 0b110, 2, true)]     // two lights each instead of three
    [InlineData(0b011, 0b001, 0b011, 2, true)]     // half of it leaves one light out
    [InlineData(0b011, 0b001, 0b011, 500, false)]  // but not when that sends five hundred triangles again
    public void A_surface_is_drawn_in_pieces_only_when_their_lights_save_more_than_their_draws_cost(uint mask, uint left, uint right, int triangles, bool worth)
    {
        LightRun[] halves = [new(new ScreenRect(0, 0, 640, 720), left), new(new ScreenRect(640, 0, 1280, 720), right)];
        Assert.Equal(worth, LightTiles.WorthPieces(halves, mask, triangles));
        // A piece too small to pay for its draw is not worth it, whatever it leaves out; one piece is the whole.
        LightRun[] sliver = [new(new ScreenRect(0, 0, 1280, 719), mask), new(new ScreenRect(0, 719, 2, 720), 0)];
        Assert.False(LightTiles.WorthPieces(sliver, mask, triangles));
        Assert.False(LightTiles.WorthPieces(halves.AsSpan(0, 1), mask, triangles));
    }

    [Theory]
    [InlineData(-50, -50, 0, 0)] // wholly outside the viewport
    [InlineData(1280, 0, 1400, 720)]
    [InlineData(10, 10, 10, 500)] // empty
    public void An_area_outside_the_viewport_or_empty_gives_no_piece(int x0, int y0, int x1, int y1)
    {
        ReadOnlySpan<ScreenRect> lights = [new(0, 0, Width, Height)];
        Assert.Equal(0, LightTiles.Split(Width, Height, new ScreenRect(x0, y0, x1, y1), lights, 1, new LightRun[LightTiles.MaxRuns]));
    }

    [Fact]
    public void A_box_is_projected_to_the_pixels_that_hold_its_part_in_front_of_the_near_plane()
    {
        // Looking down -Z from the origin (GL's convention), 90 degrees vertical field, square viewport.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 0.1f, 100f);
        var box = new MeshBounds(new Vector3(-1f, -1f, -10f), new Vector3(1f, 1f, -10f));
        var rect = LightTiles.Project(box, projection, 1000, 1000);
        // ±1 at 10 m is ±0.1 of the half-view: pixels 450..550, with a pixel of margin.
        Assert.InRange(rect.X0, 447, 450);
        Assert.InRange(rect.X1, 550, 553);
        Assert.InRange(rect.Y0, 447, 450);
        Assert.InRange(rect.Y1, 550, 553);

        // Reaching behind the eye, off to the right: its part in front runs from 0.2 of the half-view to past the edge.
        var beside = new MeshBounds(new Vector3(2f, -1f, -10f), new Vector3(4f, 1f, 5f));
        rect = LightTiles.Project(beside, projection, 1000, 1000);
        Assert.InRange(rect.X0, 597, 600);
        Assert.Equal((1000, 0, 1000), (rect.X1, rect.Y0, rect.Y1));
    }

    [Theory]
    [InlineData(-1f, -1f, 1f, 1f, 1f, 5f)]        // wholly behind the eye
    [InlineData(-1f, -1f, -0.05f, 1f, 1f, 5f)]    // behind the near plane
    [InlineData(20f, -1f, -12f, 30f, 1f, -10f)]   // beyond the right edge
    [InlineData(-1f, -30f, -12f, 1f, -20f, -10f)] // below the bottom edge
    public void A_box_out_of_view_projects_to_no_pixel(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 0.1f, 100f);
        var rect = LightTiles.Project(new MeshBounds(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)), projection, 1000, 1000);
        Assert.True(rect.IsEmpty, rect.ToString());
    }

    [Fact]
    public void A_light_reaches_the_part_of_a_box_within_its_range()
    {
        var street = new MeshBounds(new Vector3(-6f, 0f, -40f), new Vector3(6f, 0f, 40f));
        Assert.True(LightTiles.Reach(street, new Vector3(6f, 4f, 10f), 9f, out var reach));
        Assert.Equal(new MeshBounds(new Vector3(-3f, 0f, 1f), new Vector3(6f, 0f, 19f)), reach);
        Assert.False(LightTiles.Reach(street, new Vector3(20f, 4f, 10f), 9f, out _));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(32, 8)]
    public void A_draw_shades_the_lights_that_reach_it_up_to_the_programs_room(int lights, int shaded)
    {
        var variant = LitShader.PointsFor(lights) | LitVariant.Textured;
        Assert.Equal(shaded, LitShader.PointsShaded(lights));
        // One program for any count: the room is there whenever a light is.
        Assert.Equal(lights == 0 ? 0 : LitShader.MaxPoint, LitShader.PointSlots(variant));
    }

    private static IEnumerable<ScreenRect> TilesOf(ScreenRect piece)
    {
        for (var row = 0; row < LightTiles.Rows; row++)
        for (var column = 0; column < LightTiles.Columns; column++)
        {
            var tile = new ScreenRect(Width * column / LightTiles.Columns, Height * row / LightTiles.Rows,
                Width * (column + 1) / LightTiles.Columns, Height * (row + 1) / LightTiles.Rows);
            if (tile.Overlaps(piece)) yield return tile.Intersect(piece);
        }
    }
}

public class OpaqueOrderTests
{
    private static MeshBounds Box(float x, float top, float z, float bottom = 0f) => new(new Vector3(-x / 2, bottom, -z / 2), new Vector3(x / 2, top, z / 2));

    [Fact]
    public void Large_surfaces_go_highest_first_and_of_one_height_the_smaller_first()
    {
        var block = Box(18f, 36.7f, 150f);
        var pavement = Box(22f, 0.15f, 170f);
        var asphalt = Box(14f, 0f, 170f);
        var ground = Box(320f, 0f, 320f);
        var pit = Box(40f, -2f, 40f, bottom: -6f);
        MeshBounds[] shuffled = [ground, pit, asphalt, block, pavement];
        var sorted = shuffled.OrderBy(b => OpaqueOrder.LateKey(b)).ToArray();
        Assert.Equal([block, pavement, asphalt, ground, pit], sorted);
    }

    [Theory]
    [InlineData(640, 360, true)] // a quarter of the view
    [InlineData(639, 360, false)]
    [InlineData(1280, 100, false)]
    [InlineData(0, 720, false)]
    public void A_surface_is_large_from_a_quarter_of_the_view(int width, int height, bool large) =>
        Assert.Equal(large, OpaqueOrder.IsLarge(new ScreenRect(0, 0, width, height), 1280, 720));
}
