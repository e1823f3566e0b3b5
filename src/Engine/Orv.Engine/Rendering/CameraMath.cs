using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// Camera matrices in the row-vector convention of System.Numerics (v' = v × M). View space is OpenGL's (the camera
/// looks down −Z) and clip space too (depth −1 at the near plane, +1 at the far plane). The view matrix mirrors Z,
/// so faces that wind counter-clockwise in the world wind clockwise on screen.
/// </summary>
public static class CameraMath
{
    /// <summary>
    /// World-to-view matrix of a camera at <paramref name="position"/> with <paramref name="rotation"/>: the camera's
    /// forward (+Z), right (+X) and up (+Y) map to view −Z, +X and +Y, so +X stays on the right of the screen.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inverse);
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>
    /// The plane of a view matrix's depth: dot(point, xyz) + w is how far a world point lies in front of the camera
    /// along its forward (view −Z), negative behind it. Unlike the distance to the eye it is linear in the point, so a
    /// shader can interpolate it exactly across a triangle.
    /// </summary>
    public static Vector4 DepthPlane(in Matrix4x4 view) => new(-view.M13, -view.M23, -view.M33, -view.M43);

    /// <summary>Perspective projection; <paramref name="verticalFovDegrees"/> is the full vertical angle.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var fov = (float.IsFinite(verticalFovDegrees) ? Math.Clamp(verticalFovDegrees, 1f, 179f) : 60f) * (MathF.PI / 180f);
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        if (!(near > 0)) near = 0.01f;
        if (!(far > near) || !float.IsFinite(far)) far = near + 1000f;
        var f = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Orthographic projection showing <paramref name="halfHeight"/> world units above and below the centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        if (!(halfHeight > 0) || !float.IsFinite(halfHeight)) halfHeight = 5f;
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        if (!(far > near) || !float.IsFinite(far)) far = near + 1000f;
        var halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>
    /// Projects a world point to screen pixels (origin top-left, y down). Z of the result is the distance in front
    /// of the camera along its view axis; negative behind it.
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float screenWidth, float screenHeight)
    {
        var viewPos = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(viewPos, 1f), projection);
        var depth = -viewPos.Z;
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(float.NaN, float.NaN, depth);
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX * 0.5f + 0.5f) * screenWidth, (0.5f - ndcY * 0.5f) * screenHeight, depth);
    }

    /// <summary>A ray from the camera through a screen pixel (origin top-left, y down); direction is unit length.</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Matrix4x4 view, Matrix4x4 projection,
        float screenWidth, float screenHeight)
    {
        Matrix4x4.Invert(view * projection, out var inverse);
        var ndcX = screen.X / MathF.Max(screenWidth, 1f) * 2f - 1f;
        var ndcY = 1f - screen.Y / MathF.Max(screenHeight, 1f) * 2f;
        var near = Unproject(new Vector4(ndcX, ndcY, -1f, 1f), inverse);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        return (near, Vector3.Normalize(far - near));

        static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
        {
            var v = Vector4.Transform(ndc, inverse);
            return new Vector3(v.X, v.Y, v.Z) / v.W;
        }
    }
}
