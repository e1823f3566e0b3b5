/*
 * Pins down the conventions of CameraMath. A camera without rotation looks along +Z with +X on the
 * right; screen points are in pixels with y downwards, and their z is the depth in front of the
 * camera. View and projection are built separately and passed together to WorldToScreen and
 * ScreenPointToRay, which must undo each other. The tests share one projection for a 1280 x 720
 * screen.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

public class RenderCameraMathTests
{
    private const float W = 1280, H = 720;
    /// <summary>
    /// Near plane at 0.3 and far plane at 1000, the two distances that the depth range test puts in
    /// again.
    /// </summary>
    private static readonly Matrix4x4 Projection = CameraMath.Perspective(60, W / H, 0.3f, 1000);

    [Fact]
    public void Camera_forward_is_screen_centre_and_plus_x_is_on_the_right()
    {
        var view = CameraMath.View(Vector3.Zero, Quaternion.Identity);
        var centre = CameraMath.WorldToScreen(new Vector3(0, 0, 10), view, Projection, W, H);
        // Centre in pixels, and 10 because the point lies 10 units ahead.
        RenderMeshTests.AssertClose(new Vector3(W / 2, H / 2, 10), centre, 1e-3f);

        var right = CameraMath.WorldToScreen(new Vector3(1, 0, 10), view, Projection, W, H);
        var up = CameraMath.WorldToScreen(new Vector3(0, 1, 10), view, Projection, W, H);
        Assert.True(right.X > W / 2);
        Assert.True(up.Y < H / 2); // screen y runs downwards
    }

    [Fact]
    public void Rotated_and_moved_camera_sees_through_its_own_forward()
    {
        // Turned 90° about Y, forward becomes +X; standing at (5, 2, 0).
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var view = CameraMath.View(new Vector3(5, 2, 0), rotation);
        var p = CameraMath.WorldToScreen(new Vector3(15, 2, 0), view, Projection, W, H);
        RenderMeshTests.AssertClose(new Vector3(W / 2, H / 2, 10), p, 1e-3f);
        // The eye is at x = 5 looking along +X, so x = 0 lies 5 units behind it. The negative z is
        // how a caller can tell, as x and y alone do not show it.
        var behind = CameraMath.WorldToScreen(new Vector3(0, 2, 0), view, Projection, W, H);
        Assert.True(behind.Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 2f, -3f, 0f, 90f, 0f)]
    [InlineData(0f, 14f, -12f, 18f, 0f, 0f)]
    [InlineData(-7f, 3f, 40f, 35f, -120f, 10f)]
    public void Depth_plane_measures_along_the_camera_forward(float x, float y, float z, float pitch, float yaw, float roll)
    {
        var position = new Vector3(x, y, z);
        // The data is in degrees and lists pitch first, while this call takes radians and yaw
        // first.
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);
        var plane = CameraMath.DepthPlane(CameraMath.View(position, rotation));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // The normal's dot product plus W gives the signed depth, which is positive in front of
        // the camera and negative behind it.
        float Depth(Vector3 p) => Vector3.Dot(p, new Vector3(plane.X, plane.Y, plane.Z)) + plane.W;

        Assert.Equal(10f, Depth(position + forward * 10f), 3);
        // Off to the side at the same depth: along the view, not the distance to the eye.
        Assert.Equal(10f, Depth(position + forward * 10f + right * 6f), 3);
        Assert.Equal(-4f, Depth(position - forward * 4f), 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(640, 360)]
    [InlineData(1279, 719)]
    [InlineData(100, 600)]
    public void Screen_ray_and_projection_round_trip(float x, float y)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0);
        var view = CameraMath.View(new Vector3(1, 8, -6), rotation);
        var (origin, direction) = CameraMath.ScreenPointToRay(new Vector2(x, y), view, Projection, W, H);
        // With a unit direction, the 25 below is a true distance along the ray.
        Assert.InRange(direction.Length(), 0.999f, 1.001f);
        // Any point on the ray must fall back on the pixel it was shot through; a twentieth of a
        // pixel is left for float rounding.
        var back = CameraMath.WorldToScreen(origin + direction * 25, view, Projection, W, H);
        Assert.InRange(back.X, x - 0.05f, x + 0.05f);
        Assert.InRange(back.Y, y - 0.05f, y + 0.05f);
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void Perspective_maps_near_and_far_planes_to_the_ends_of_the_depth_range()
    {
        // The projection takes view space, where forward is -Z, so both planes have negative z
        // here. CameraMath.View makes the turn from the world's +Z.
        var near = Vector4.Transform(new Vector4(0, 0, -0.3f, 1), Projection);
        var far = Vector4.Transform(new Vector4(0, 0, -1000, 1), Projection);
        // After the division by w, near is -1 and far is 1, not the 0 to 1 range some graphics
        // APIs use.
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Perspective_survives_degenerate_arguments()
    {
        // No usable argument at all: no angle, no width, a negative near plane and a far plane
        // behind it. The result must still be finite, without an exception.
        var m = CameraMath.Perspective(float.NaN, 0, -1, -5);
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33) && float.IsFinite(m.M43));
    }
}
