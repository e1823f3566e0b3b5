using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with its up (+Y); +X is to the right on screen.
/// The window host draws through the main camera (<see cref="RenderRegistry.MainCamera"/>).
/// Screen points have their origin at the top-left corner of the screen, y downwards, in pixels.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    internal int RegistryIndex = -1;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;

    /// <summary>Full vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set { if (float.IsFinite(value)) _fieldOfView = Math.Clamp(value, 1f, 179f); }
    }

    /// <summary>Distance of the near clipping plane (&gt; 0).</summary>
    public float NearClip
    {
        get => _nearClip;
        set { if (value > 0 && float.IsFinite(value)) _nearClip = value; }
    }

    /// <summary>Distance of the far clipping plane; kept beyond the near plane.</summary>
    public float FarClip
    {
        get => MathF.Max(_farClip, _nearClip * 1.001f);
        set { if (value > 0 && float.IsFinite(value)) _farClip = value; }
    }

    public Rgba ClearColor { get; set; } = new(120, 170, 215);

    /// <summary>Among cameras not tagged <see cref="MainCameraTag"/>, the one with the highest depth renders.</summary>
    public int Depth { get; set; }

    /// <summary>World-to-view matrix (OpenGL view space: the camera looks down −Z).</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Projection for the aspect ratio of the screen (<see cref="IAppInfo.ScreenWidth"/> × <see cref="IAppInfo.ScreenHeight"/>).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var app = World.AppInfo;
            var aspect = app.ScreenHeight > 0 ? app.ScreenWidth / (float)app.ScreenHeight : 1f;
            return CameraMath.Perspective(FieldOfView, aspect, NearClip, FarClip);
        }
    }

    /// <summary>View × projection for a screen of the given size (what a world-space UI canvas projects with).</summary>
    public Matrix4x4 GetViewProjection(float screenWidth, float screenHeight)
    {
        var aspect = screenHeight > 0 && screenWidth > 0 ? screenWidth / screenHeight : 1f;
        return ViewMatrix * CameraMath.Perspective(FieldOfView, aspect, NearClip, FarClip);
    }

    /// <summary>Screen pixel of a world point; z is its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var app = World.AppInfo;
        return CameraMath.WorldToScreen(world, ViewMatrix, ProjectionMatrix, app.ScreenWidth, app.ScreenHeight);
    }

    /// <summary>A ray from the near plane through a screen pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var app = World.AppInfo;
        return CameraMath.ScreenPointToRay(screenPoint, ViewMatrix, ProjectionMatrix, app.ScreenWidth, app.ScreenHeight);
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
