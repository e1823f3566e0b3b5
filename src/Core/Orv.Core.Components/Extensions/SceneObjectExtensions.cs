using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Extensions.Runtime;

/// <summary>Visibility tests of scene objects against a camera (the world's main camera when none is given).</summary>
public static class SceneObjectExtensions
{
    /// <summary>
    /// Decides whether the line from the camera to the object is blocked by another object. When none is given the
    /// world's physics answers (a ray from the camera towards the object on the default ray-cast layers must first hit
    /// the object itself); a world without physics counts an object inside the view as seen.
    /// </summary>
    public delegate bool OcclusionQuery(Vector3 from, Vector3 to, Transform target);

    public static bool IsRenderedByCamera(this Transform transform, bool checkFrustumOnly, Camera? camera = null, OcclusionQuery? occlusion = null)
    {
        camera = Resolve(transform, camera);
        if (camera == null) return false;
        if (checkFrustumOnly && IsInFrustum(transform)) return true;
        var viewport = Viewport(camera, transform.Position);
        if (viewport.Z < 0 || viewport.X < 0 || viewport.X > 1 || viewport.Y < 0 || viewport.Y > 1) return false;
        occlusion ??= PhysicsOcclusion(transform.SceneObject.World);
        return occlusion == null || !occlusion(camera.Transform.Position, transform.Position, transform);
    }

    private static OcclusionQuery? PhysicsOcclusion(World world) =>
        world.Services.TryGet<PhysicsWorld>(out var physics)
            ? (from, to, target) => !physics.Raycast(from, to - from, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers) || hit.Transform != target
            : null;

    /// <summary>True when the object's position lies inside the camera's view frustum.</summary>
    public static bool IsInFrustum(this Transform targetTransform, Camera? camera = null)
    {
        camera = Resolve(targetTransform, camera);
        if (camera == null) return false;
        var viewport = Viewport(camera, targetTransform.Position);
        return viewport.Z >= camera.NearClip && viewport.Z <= camera.FarClip
               && viewport.X >= 0 && viewport.X <= 1 && viewport.Y >= 0 && viewport.Y <= 1;
    }

    /// <summary>True when the position is in front of the camera and its viewport x and y lie in [margin, 1 − margin].</summary>
    public static bool IsInScreenMargin(this Transform transform, float margin, Camera? camera = null)
    {
        camera = Resolve(transform, camera);
        if (camera == null) return false;
        var viewport = Viewport(camera, transform.Position);
        return viewport.Z >= 0
               && viewport.X >= margin && viewport.X <= 1 - margin
               && viewport.Y >= margin && viewport.Y <= 1 - margin;
    }

    private static Camera? Resolve(Transform transform, Camera? camera)
    {
        camera ??= RenderRegistry.Of(transform.SceneObject.World).MainCamera;
        if (camera == null) Debugger.LogWarning("Camera not found!");
        return camera;
    }

    private static Vector3 Viewport(Camera camera, Vector3 position)
    {
        var app = camera.World.AppInfo;
        var screen = camera.WorldToScreenPoint(position);
        var width = Math.Max(1, app.ScreenWidth);
        var height = Math.Max(1, app.ScreenHeight);
        return new Vector3(screen.X / width, screen.Y / height, screen.Z);
    }
}
