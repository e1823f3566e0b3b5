/*
 * Checks a software canvas that fills circles, rings, strokes, rounded rectangles and polygons
 * with soft edges. Shapes are drawn on small canvases and judged by single pixels or by Coverage,
 * which sums the alpha of the whole canvas, so that for an opaque shape the sum is its area in
 * pixels.
 */
using System.Numerics;
using Orv.Engine.Rendering;
using Xunit;

namespace Orv.Engine.Tests;

public class VectorCanvasTests
{
    private static float Coverage(VectorCanvas canvas)
    {
        var sum = 0f;
        for (var y = 0; y < canvas.Height; y++)
        for (var x = 0; x < canvas.Width; x++)
            sum += canvas.AlphaAt(x, y);
        return sum;
    }

    [Fact]
    public void Shapes_cover_their_area_with_soft_edges_and_holes()
    {
        var circle = new VectorCanvas(64, 64);
        circle.FillCircle(new Vector2(32f, 32f), 20f, Rgba.White);
        // The area is pi * 20 * 20, about 1257 pixels; the tolerance allows for edge smoothing.
        Assert.InRange(Coverage(circle), MathF.PI * 400f * 0.98f, MathF.PI * 400f * 1.01f);
        Assert.Equal(1f, circle.AlphaAt(32, 32), 3);
        Assert.Equal(0f, circle.AlphaAt(2, 2));
        var edge = circle.AlphaAt(12, 32); // the pixel the rim crosses is partly covered
        Assert.InRange(edge, 0.05f, 0.95f);

        var ring = new VectorCanvas(64, 64);
        ring.FillRing(new Vector2(32f, 32f), 20f, 10f, Rgba.White);
        Assert.Equal(0f, ring.AlphaAt(32, 32));
        // The hole takes 100 pi from 400 pi, leaving about 942 pixels.
        Assert.InRange(Coverage(ring), MathF.PI * 300f * 0.97f, MathF.PI * 300f * 1.02f);

        // Overlapping pieces of one stroke are filled once, not twice as dark.
        var line = new VectorCanvas(64, 64);
        line.StrokePolyline([new Vector2(10f, 10f), new Vector2(50f, 10f), new Vector2(50f, 50f)], 6f, new Rgba(255, 0, 0, 128));
        // Both segments cover this corner. Blending each separately would give an alpha near 0.75
        // instead of 0.5.
        Assert.Equal(128f / 255f, line.AlphaAt(50, 10), 2);
        Assert.Equal(new Rgba(255, 0, 0, 128), line[30, 10]);
    }

    [Fact]
    public void Painting_over_keeps_straight_colours_and_reads_out_as_a_texture()
    {
        var canvas = new VectorCanvas(16, 16);
        canvas.FillRoundedRect(0f, 0f, 16f, 16f, 4f, new Rgba(0, 0, 255));
        canvas.FillPolygon([new Vector2(0f, 0f), new Vector2(16f, 0f), new Vector2(16f, 16f), new Vector2(0f, 16f)], new Rgba(255, 0, 0, 128));
        var mid = canvas[8, 8];
        Assert.Equal(255, mid.A);
        // Half-transparent red over opaque blue mixes to about 128 red and 127 blue, and alpha
        // stays full.
        Assert.InRange(mid.R, 126, 130);
        Assert.InRange(mid.B, 125, 129);
        Assert.True(canvas.AlphaAt(0, 0) < 1f); // the rounded corner shows the red half-tone only
        var texture = canvas.ToTexture("icon");
        Assert.Equal(canvas[8, 8], texture[8, 8]);
    }
}
