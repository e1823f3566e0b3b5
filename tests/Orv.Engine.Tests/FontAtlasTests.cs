/*
 * Packs three sets of glyph sizes with FontAtlas.Pack and checks that the padded boxes lie inside
 * the atlas, do not overlap and waste little space.
 */
using Orv.Engine.Window;
using Xunit;

namespace Orv.Engine.Tests;

public class FontAtlasTests
{
    public static TheoryData<int[]> Glyphs => new()
    {
        // Sizes like a 16 px face's, a large face's and a set with empty glyphs (spaces, missing outlines) and one wide one.
        Enumerable.Range(0, 600).Select(i => 5 + i % 9).ToArray(),
        Enumerable.Range(0, 170).Select(i => 40 + i % 60).ToArray(),
        new[] { 0, 0, 3, 700, 12, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Packed_glyphs_keep_their_padding_apart_inside_a_tight_atlas(int[] widths)
    {
        // Heights vary from 8 to 20 by index; a glyph of zero width also gets zero height.
        var sizes = widths.Select((w, i) => (w, w == 0 ? 0 : 8 + i * 7 % 13)).ToArray();
        var (width, height, at) = FontAtlas.Pack(sizes);
        var p = FontAtlas.Padding;
        // Pack returns the glyph's own corner, so the box starts one padding before it and grows
        // by two.
        var boxes = sizes.Select((s, i) => (X: at[i].X - p, Y: at[i].Y - p, W: s.Item1 + 2 * p, H: s.Item2 + 2 * p)).ToArray();
        foreach (var b in boxes) Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= width && b.Y + b.H <= height, $"{b} outside {width}x{height}");
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Strict comparisons let boxes touch at an edge.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"glyphs {i} and {j} overlap");
            }
        var area = boxes.Sum(b => (long)b.W * b.H);
        // The slack of 32 rows keeps small sets from failing on rounding.
        Assert.True((long)width * height <= area * 1.6 + width * 32, $"{width}x{height} for {area} px of glyphs");
    }
}
