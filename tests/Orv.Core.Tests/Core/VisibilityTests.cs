/*
 * Checks whether a transform counts as visible to a camera, by view frustum, by occlusion and by
 * distance from the screen edge. The first test uses a world without colliders and walks the
 * target in front of, behind and beside the camera. The second adds colliders, so the answer also
 * depends on what the camera's ray meets first.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Extensions.Runtime;

namespace Orv.Core.Tests.Core;

public class VisibilityTests
{
    [Fact]
    public void CameraTests()
    {
        using var log = new RecordingHost();
        using var host = new HeadlessHost();
        // The 2:1 screen fixes the aspect ratio that the half-width calculation below relies on.
        host.AppInfo.SetScreen(1000, 500);
        var target = host.World.CreateObject("target").Transform;
        // Without a camera the answer is false with one logged line, not an exception.
        Assert.False(target.IsInFrustum());
        Assert.Equal("Camera not found!", Assert.Single(log.Texts));

        var cameraObject = host.World.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        target.Position = new Vector3(0, 0, 10);
        Assert.True(target.IsInFrustum(camera));
        Assert.True(target.IsRenderedByCamera(false, camera));
        // The callback stands in for the occlusion test: returning true means something blocks the
        // view.
        Assert.False(target.IsRenderedByCamera(false, camera, (_, _, _) => true));
        Assert.True(target.IsInScreenMargin(0.1f, camera));

        target.Position = new Vector3(0, 0, -10);
        Assert.False(target.IsInFrustum(camera));
        Assert.False(target.IsRenderedByCamera(true, camera));

        // Half the vertical angle in radians gives the half height at distance 10, and the aspect
        // ratio of 2 turns it into the half width. At 0.9 of that the target lands at 0.5 + 0.45 =
        // 0.95 of the screen, inside a margin of 0.01 but outside one of 0.1.
        var halfWidth = 10 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 2f;
        target.Position = new Vector3(halfWidth * 0.9f, 0, 10);
        var screenX = camera.WorldToScreenPoint(target.Position).X / 1000f;
        Assert.InRange(screenX, 0.91f, 0.99f);
        Assert.False(target.IsInScreenMargin(0.1f, camera));
        Assert.True(target.IsInScreenMargin(0.01f, camera));
    }

    [Fact]
    public void With_physics_in_the_world_the_object_is_seen_only_when_the_camera_ray_first_hits_it()
    {
        using var host = new HeadlessHost();
        var cameraObject = host.World.CreateObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        var target = host.World.CreateObject("target");
        target.Transform.Position = new Vector3(0, 0, 10);
        target.AddComponent<Orv.Engine.Physics.SphereCollider>();
        Assert.True(target.Transform.IsRenderedByCamera(false, camera));

        // The wall stands at depth 5, between the camera at the origin and the target at 10.
        var wall = host.World.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        var box = wall.AddComponent<Orv.Engine.Physics.BoxCollider>();
        host.RunFrame();
        Assert.False(target.Transform.IsRenderedByCamera(false, camera));
        // A wall on the ignore-ray-cast layer does not hide it.
        wall.Layer = Layers.IgnoreRaycast;
        Assert.True(target.Transform.IsRenderedByCamera(false, camera));
        // Without a collider of its own nothing is hit first: not seen.
        box.Enabled = false;
        target.GetComponent<Orv.Engine.Physics.SphereCollider>()!.Enabled = false;
        Assert.False(target.Transform.IsRenderedByCamera(false, camera));
    }
}
