/*
 * Measures the polygon that RadialFill.Polygon writes into a caller's buffer, within a square of
 * side 1. Polygon returns how many of the eight slots it filled, and Area turns that slice into a
 * number, so most checks look at how much is covered and not at exact corners.
 */
using System.Numerics;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Window;

namespace Orv.Engine.Tests;

public class WindowRadialFillTests
{
    [Theory]
    [InlineData(UiFillMethod.Radial360, 0)]
    [InlineData(UiFillMethod.Radial360, 3)]
    [InlineData(UiFillMethod.Radial180, 0)]
    [InlineData(UiFillMethod.Radial180, 1)]
    [InlineData(UiFillMethod.Radial180, 2)]
    [InlineData(UiFillMethod.Radial180, 3)]
    [InlineData(UiFillMethod.Radial90, 0)]
    [InlineData(UiFillMethod.Radial90, 1)]
    [InlineData(UiFillMethod.Radial90, 2)]
    [InlineData(UiFillMethod.Radial90, 3)]
    public void Full_and_half_sweeps_cover_all_and_half_of_the_rectangle(UiFillMethod method, int origin)
    {
        foreach (var clockwise in new[] { true, false })
        {
            Assert.Equal(1f, Area(method, origin, clockwise, 1f), 3);
            // Half the angle about the centre, an edge's middle or a corner halves a square by symmetry.
            Assert.Equal(0.5f, Area(method, origin, clockwise, 0.5f), 3);
        }
    }

    [Fact]
    public void Quarter_turn_about_the_centre_from_the_bottom_clockwise_fills_the_bottom_left_quarter()
    {
        Span<Vector2> points = stackalloc Vector2[8];
        var n = RadialFill.Polygon(UiFillMethod.Radial360, 0, clockwise: true, 0.25f, points);
        var poly = points[..n].ToArray();
        Assert.Equal(0.25f, Area(poly), 3);
        // Screen y runs down: the bottom-left quarter has x ≤ 0.5 and y ≥ 0.5.
        Assert.All(poly, p => Assert.True(p.X <= 0.5001f && p.Y >= 0.4999f, $"{p}"));
    }

    /// <summary>
    /// NaN fails any ordered comparison, so it needs a case of its own beside zero and the negative
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Nothing_is_filled_for_no_amount(float amount)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        Assert.Equal(0, RadialFill.Polygon(UiFillMethod.Radial360, 0, true, amount, points));
    }

    [Fact]
    public void Area_grows_with_the_amount()
    {
        var last = 0f;
        // Starting from an area of 0, each step of 0.05 must cover strictly more than the one
        // before.
        for (var a = 0.05f; a <= 1f; a += 0.05f)
        {
            var area = Area(UiFillMethod.Radial90, 0, true, a);
            Assert.True(area > last);
            last = area;
        }
    }

    private static float Area(UiFillMethod method, int origin, bool clockwise, float amount)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        var n = RadialFill.Polygon(method, origin, clockwise, amount, points);
        return Area(points[..n].ToArray());
    }

    /// <summary>
    /// Shoelace sum over the closed outline, the modulo joining the last point to the first. The
    /// corners (0,0), (1,0), (1,1), (0,1) give 0 + 1 + 1 + 0 = 2, halved to 1. The sign depends on
    /// the winding, so it is dropped; no points give 0.
    /// </summary>
    private static float Area(Vector2[] poly)
    {
        var sum = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            sum += a.X * b.Y - a.Y * b.X;
        }
        return MathF.Abs(sum) / 2f;
    }
}
