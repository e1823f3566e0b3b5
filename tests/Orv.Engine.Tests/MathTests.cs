/*
 * Checks the conventions MathEx keeps: angles in degrees, Y up, +Z forward. Each test stands alone
 * and works on plain values, without a host or world. Rotated vectors go through
 * HierarchyTests.AssertClose, while results that must land exactly on a value use Assert.Equal
 * without a precision.
 */
using System.Numerics;

namespace Orv.Engine.Tests;

public sealed class MathTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_degrees_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        // Unit Z is the unrotated forward, so the rows fix the signs: yaw 90 gives +X, and pitch
        // is positive downwards, since 90 gives -Y.
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.FromEulerDegrees(x, y, z));
        HierarchyTests.AssertClose(new Vector3(fx, fy, fz), forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 123, 5)]
    [InlineData(45, 0, 270)]
    [InlineData(89.9f, 10, 0)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathEx.FromEulerDegrees(x, y, z);
        var back = MathEx.FromEulerDegrees(MathEx.ToEulerDegrees(q));
        // The rotations are compared, not the angle triples, because different triples can
        // describe one rotation; near a pitch of 90 yaw and roll trade off.
        Assert.True(MathEx.Angle(q, back) < 0.05f, $"{MathEx.ToEulerDegrees(q)}");
        var e = MathEx.ToEulerDegrees(q);
        Assert.InRange(e.X, 0f, 360f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = MathEx.LookRotation(dir, Vector3.UnitY);
        HierarchyTests.AssertClose(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        // Forward parallel to up leaves the sideways axis undefined, yet the result must still
        // point along the direction.
        HierarchyTests.AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathEx.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero));
        // Opposite vectors have no unique turning axis; any half turn that carries X to -X passes.
        HierarchyTests.AssertClose(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, MathEx.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
    }

    /// <summary>
    /// From -720 to 90 is 810, two whole turns plus 90. An exact half turn comes out as +180, not
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(-720, 90, 90)]
    public void Delta_angle_is_the_shortest_turn(float from, float to, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(from, to), 3);

    [Fact]
    public void Smooth_damp_converges_without_overshoot_and_move_towards_stops_at_target()
    {
        var v = 0f;
        var x = 0f;
        for (var i = 0; i < 300; i++)
        {
            // The velocity in v carries over from step to step; 300 steps make 5 seconds, over
            // sixteen smoothing times.
            x = MathEx.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f + 1e-4f);
        }
        Assert.Equal(10f, x, 2);
        var vel = Vector3.Zero;
        var p = MathEx.SmoothDamp(Vector3.Zero, new Vector3(5, 0, 0), ref vel, 0.1f, 0.02f, maxSpeed: 1f);
        // A top speed of 1 over 0.02 seconds allows a move of 0.02 at most.
        Assert.True(p.X <= 0.02f + 1e-4f);
        Assert.Equal(new Vector3(3, 0, 0), MathEx.MoveTowards(Vector3.Zero, new Vector3(3, 0, 0), 5));
        Assert.Equal(new Vector3(1, 0, 0), MathEx.MoveTowards(Vector3.Zero, new Vector3(3, 0, 0), 1));
        Assert.Equal(2f, MathEx.MoveTowards(0f, 2f, 5f));
    }

    [Fact]
    public void Ground_plane_helpers_drop_height()
    {
        var a = new Vector3(1, 5, 1);
        var b = new Vector3(4, -3, 5);
        // Without height the offset is 3 by 4, hence 5; with it the distance would be about 9.4.
        Assert.Equal(5f, MathEx.GroundDistance(a, b), 4);
        Assert.Equal(new Vector3(1, 0, 1), a.Flat());
        Assert.Equal(new Vector2(1, 1), a.ToXZ());
        Assert.Equal(new Vector3(1, 0, 1), new Vector2(1, 1).FromXZ());
        Assert.Equal(90f, MathEx.GroundAngle(Vector3.UnitZ, Vector3.UnitX), 3);
        HierarchyTests.AssertClose(new Vector3(1, 0, 1), MathEx.ProjectOnPlane(a, Vector3.UnitY));
        Assert.Equal(90f, MathEx.Angle(Vector3.UnitX, Vector3.UnitY), 3);
    }
}
