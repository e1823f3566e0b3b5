/*
 * Checks which draw commands UiOcclusion reports as covered by later opaque rects. A test builds a
 * list in painting order, calls Prepare on it, then asks Coverage about an index of that same
 * list: Whole, Hidden, or Frame with the hole to leave out. The first tests pin answers for
 * hand-placed rects. The seeded one runs Paint over random lists with and without the occlusion
 * and compares the two grids; Paint and Fill are a small software rasteriser, so this needs no
 * graphics device.
 */
using System.Text;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Window;

namespace Orv.Engine.Tests;

public class WindowUiOcclusionTests
{
    /// <summary>
    /// Size of Paint's pixel grid; the tests with hand-placed rects do not rasterise and use
    /// coordinates well past it.
    /// </summary>
    private const int Width = 96, Height = 64;

    private static UiDrawCommand Solid(float x, float y, float w, float h, float alpha = 1f) =>
        new() { Kind = UiDrawKind.Rect, Rect = new RectF(x, y, w, h), Color = new Color(0.2f, 0.3f, 0.4f, alpha) };

    /// <summary>
    /// Can be hidden but is expected to hide nothing, even when tinted opaque white.
    /// </summary>
    private static UiDrawCommand Sprite(float x, float y, float w, float h) =>
        new() { Kind = UiDrawKind.Sprite, Rect = new RectF(x, y, w, h), Color = Color.White, SpriteKey = "ui/hud/rounded.png", Uv = RectF.UnitUv };

    /// <summary>
    /// Sets the flag together with the rect, because Fill reads Clip only when Clipped is true.
    /// </summary>
    private static UiDrawCommand Clipped(UiDrawCommand cmd, float x, float y, float w, float h) => cmd with { Clipped = true, Clip = new RectF(x, y, w, h) };

    [Fact]
    public void A_window_over_a_dim_paints_the_dim_round_the_panel_and_skips_what_the_panel_hides()
    {
        UiDrawCommand[] commands =
        [
            Solid(0, 0, 1280, 720, 0.55f),         // the dim
            Sprite(200, 300, 80, 80),              // a button under the panel
            Sprite(100, 650, 80, 60),              // a button beside it
            Solid(113, 83, 1053, 587),             // the panel's border
            Solid(116, 86, 1047, 581),             // its fill
        ];
        var occlusion = new UiOcclusion();
        occlusion.Prepare(commands);

        // Border and fill both lie over the dim; the hole has to be the border's rect, the larger
        // of the two.
        Assert.Equal(UiCoverage.Frame, occlusion.Coverage(commands, 0, out var dimHole));
        Assert.Equal(new RectF(113, 83, 1053, 587), dimHole);
        Assert.Equal(UiCoverage.Hidden, occlusion.Coverage(commands, 1, out _));
        // This button reaches under the border's corner, x 113 to 180 and y 650 to 670, yet the 67
        // x 20 overlap must leave it whole.
        Assert.Equal(UiCoverage.Whole, occlusion.Coverage(commands, 2, out _));
        Assert.Equal(UiCoverage.Frame, occlusion.Coverage(commands, 3, out var borderHole));
        Assert.Equal(new RectF(116, 86, 1047, 581), borderHole);
        Assert.Equal(UiCoverage.Whole, occlusion.Coverage(commands, 4, out _));

        // The 3D image under the panel does not show either; the dim and the buttons hide nothing.
        var hiding = new List<RectF> { new(1, 2, 3, 4) };
        // Border (1053 x 587 = 618,111) and fill (1047 x 581 = 608,307) both pass the minimum. The
        // rect already in the list must be gone afterwards, so the call replaces the contents.
        occlusion.CopyHidingRects(hiding, minArea: 600_000f);
        Assert.Equal([new RectF(113, 83, 1053, 587), new RectF(116, 86, 1047, 581)], hiding);
    }

    [Theory]
    [InlineData("see-through")]
    [InlineData("turned")]
    [InlineData("sprite")]
    [InlineData("partly filled")]
    [InlineData("clipped away")]
    public void A_command_is_painted_whole_when_what_comes_after_it_does_not_replace_its_pixels(string cover)
    {
        // A plain opaque rect here would hide the sprite (30 to 50 lies inside 10 to 110) and cut
        // a 100 x 100 hole in the dim, so each variant spoils one property. The last clip, 200 to
        // 250, misses its rect altogether.
        var over = cover switch
        {
            "see-through" => Solid(10, 10, 100, 100, 0.99f),
            "turned" => Solid(10, 10, 100, 100) with { Rotation = 10f },
            "sprite" => Sprite(10, 10, 100, 100),
            "partly filled" => Solid(10, 10, 100, 100) with { Fill = UiFillMethod.Horizontal, FillAmount = 0.5f },
            _ => Clipped(Solid(10, 10, 100, 100), 200, 200, 50, 50),
        };
        UiDrawCommand[] commands = [Sprite(30, 30, 20, 20), Solid(0, 0, 140, 140, 0.5f), over];
        var occlusion = new UiOcclusion();
        occlusion.Prepare(commands);
        Assert.True(occlusion.Coverage(commands, 0, out _) == UiCoverage.Whole, cover);
        Assert.True(occlusion.Coverage(commands, 1, out _) == UiCoverage.Whole, cover);
    }

    [Fact]
    public void Text_turned_commands_and_slivers_are_left_alone()
    {
        var text = new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new RectF(20, 20, 40, 10), Color = Color.White };
        UiDrawCommand[] commands =
        [
            text,                                           // glyphs may reach past their run's box
            Sprite(20, 40, 10, 10) with { Rotation = 30f }, // a turned quad leaves its box
            Solid(0, 0, 400, 30),                           // under a later rect it overlaps only in a strip
            Solid(0, 0, 200, 200),
            Solid(0, 28, 400, 2),
        ];
        var occlusion = new UiOcclusion();
        occlusion.Prepare(commands);
        // By their boxes the text and the turned sprite lie wholly inside the later 200 x 200
        // rect, so a test of boxes alone would call them hidden.
        Assert.Equal(UiCoverage.Whole, occlusion.Coverage(commands, 0, out _));
        Assert.Equal(UiCoverage.Whole, occlusion.Coverage(commands, 1, out _));
        // The big later rect hides 200 x 30 of it: cut; a 400 x 2 overlap alone would not be worth the calls.
        Assert.Equal(UiCoverage.Frame, occlusion.Coverage(commands, 2, out var hole));
        Assert.Equal(new RectF(0, 0, 200, 30), hole);
        UiDrawCommand[] sliver = [Solid(0, 0, 400, 30), Solid(0, 28, 400, 2)];
        // Prepare starts over: the 200 x 200 rect of the earlier list must not count here.
        occlusion.Prepare(sliver);
        Assert.Equal(UiCoverage.Whole, occlusion.Coverage(sliver, 0, out _));
    }

    [Fact]
    public void A_clipped_cover_hides_only_the_whole_pixels_its_scissor_keeps()
    {
        // The scissor rounds the clip outwards to whole pixels: 10.4..59.6 keeps pixels 10 to 59.
        UiDrawCommand[] commands = [Sprite(10.2f, 10.2f, 49.6f, 49.6f), Sprite(9.5f, 9.5f, 51f, 51f), Clipped(Solid(0, 0, 100, 100), 10.4f, 10.4f, 49.2f, 49.2f)];
        var occlusion = new UiOcclusion();
        occlusion.Prepare(commands);
        // 10.2 to 59.8 holds the centres 10.5 to 59.5, the very pixels the clipped cover fills,
        // though the sprite's box is wider than the unrounded clip.
        Assert.Equal(UiCoverage.Hidden, occlusion.Coverage(commands, 0, out _));
        // From 9.5 on, the centre of pixel 9 is inside too, where the scissor has cut the cover
        // off, so the sprite still shows.
        Assert.Equal(UiCoverage.Whole, occlusion.Coverage(commands, 1, out _));
    }

    /// <summary>
    /// Paints a list into a grid of pixels the way the rasteriser does (a pixel is covered when its centre is, an
    /// opaque command replaces what is under it, a translucent one adds a layer) once as it is and once with what the
    /// occlusion leaves, and compares every pixel: windows of dims and nested panels at fractional places and clips.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Painting_only_what_is_left_gives_the_same_pixels(int seed)
    {
        var rnd = new Random(seed);
        var commands = new List<UiDrawCommand>();
        for (var i = 0; i < 40; i++)
        {
            // Corners run from -10 to 86 across and -10 to 54 down, so rects can hang over the
            // edges of the grid.
            var x = (float)(rnd.NextDouble() * Width - 10);
            var y = (float)(rnd.NextDouble() * Height - 10);
            var w = (float)(rnd.NextDouble() * Width * 0.9 + 1);
            var h = (float)(rnd.NextDouble() * Height * 0.9 + 1);
            // The text case keeps Solid's opaque colour, so the kind has to decide as well as the
            // alpha.
            var cmd = rnd.Next(4) switch
            {
                0 => Solid(x, y, w, h),
                1 => Solid(x, y, w, h, 0.5f),
                2 => Sprite(x, y, w, h),
                _ => Solid(x, y, w, h) with { Kind = UiDrawKind.Text },
            };
            if (rnd.Next(3) == 0) cmd = Clipped(cmd, (float)(rnd.NextDouble() * Width * 0.5), (float)(rnd.NextDouble() * Height * 0.5), (float)(rnd.NextDouble() * Width), (float)(rnd.NextDouble() * Height));
            commands.Add(cmd);
            // A window: a border rect, its fill inset by a fraction of a pixel, an inner panel.
            if (rnd.Next(5) == 0)
            {
                // A width near 1 with an inset near 3 turns negative, so the occlusion meets rects
                // that cover no pixel as well.
                var inset = (float)rnd.NextDouble() * 3f;
                commands.Add(Solid(x + inset, y + inset, w - 2 * inset, h - 2 * inset));
                commands.Add(Solid(x + w * 0.25f, y + h * 0.3f, w * 0.5f, h * 0.4f));
            }
        }
        var list = commands.ToArray();

        var plain = Paint(list, occlusion: null);
        // Rects on this grid stay under 88 x 59, so a low minimum is needed for small overlaps to
        // become holes.
        var occlusion = new UiOcclusion(minHoleArea: 1f);
        occlusion.Prepare(list);
        var cut = Paint(list, occlusion);
        for (var p = 0; p < plain.Length; p++)
            Assert.True(plain[p] == cut[p], $"pixel ({p % Width}, {p / Width}): {plain[p]} painted, {cut[p]} with the occlusion");
    }

    /// <summary>
    /// Gives each pixel the trail of commands that make it up: dim 0 and text 3 over the background
    /// read bg|0|3, and an opaque command 4 on top leaves |4. Equal trails mean equal pixels, with
    /// no blending to compute.
    /// </summary>
    private static string[] Paint(UiDrawCommand[] commands, UiOcclusion? occlusion)
    {
        var layers = new StringBuilder[Width * Height];
        for (var i = 0; i < layers.Length; i++) layers[i] = new StringBuilder("bg");
        Span<RectF> strips = stackalloc RectF[4];
        for (var i = 0; i < commands.Length; i++)
        {
            var cmd = commands[i];
            var hole = default(RectF);
            // Without an occlusion the call is skipped, hence the default hole above and the
            // fallback to Whole.
            var coverage = occlusion?.Coverage(commands, i, out hole) ?? UiCoverage.Whole;
            switch (coverage)
            {
                case UiCoverage.Hidden:
                    continue;
                case UiCoverage.Frame:
                    // Strips no thicker than MinStrip are dropped; the comparison would show it if
                    // one held a pixel centre. Were two strips to overlap, a translucent command's
                    // index would appear twice there.
                    UiOcclusion.Strips(cmd.Rect, hole, strips);
                    foreach (var strip in strips)
                        if (strip.Width > UiOcclusion.MinStrip && strip.Height > UiOcclusion.MinStrip) Fill(layers, cmd, strip, i);
                    break;
                default:
                    Fill(layers, cmd, cmd.Rect, i);
                    break;
            }
        }
        return Array.ConvertAll(layers, l => l.ToString());
    }

    private static void Fill(StringBuilder[] layers, in UiDrawCommand cmd, RectF rect, int id)
    {
        var opaque = cmd.Kind == UiDrawKind.Rect && cmd.Color.ToBytes().A == 255;
        for (var py = 0; py < Height; py++)
        for (var px = 0; px < Width; px++)
        {
            float cx = px + 0.5f, cy = py + 0.5f;
            // Left and top edges count, right and bottom do not, so strips that share an edge
            // never both paint a pixel centred on it.
            if (cx < rect.X || cx >= rect.XMax || cy < rect.Y || cy >= rect.YMax) continue;
            // The clip is tested on pixel numbers, not centres: 3.7 to 8.2 keeps pixels 3 to 8,
            // although the centre 8.5 is outside.
            if (cmd.Clipped && (px < MathF.Floor(cmd.Clip.X) || px >= MathF.Ceiling(cmd.Clip.XMax) || py < MathF.Floor(cmd.Clip.Y) || py >= MathF.Ceiling(cmd.Clip.YMax)))
                continue;
            var layer = layers[py * Width + px];
            if (opaque) layer.Clear();
            layer.Append('|').Append(id);
        }
    }
}
