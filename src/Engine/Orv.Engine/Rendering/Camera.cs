using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>A rectangle in normalised screen units (0..1, origin top-left, y down): the part of the screen a camera draws to.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0, 0, 1, 1);
}

/// <summary>A directional light of a <see cref="CameraLighting"/>: the direction it travels, its colour and strength.</summary>
public readonly record struct CameraLight(Vector3 Direction, Rgba Color, float Intensity = 1f);

/// <summary>
/// The light a camera draws in instead of the world's: its own ambient colour and directional lights (up to
/// <see cref="RenderFrame.MaxLights"/>), with neither the sun's shadow nor fog. A studio filming figures far from the
/// play area keeps the same light whatever the world's time of day; the world's point lights still reach what they reach.
/// </summary>
public sealed record CameraLighting(Rgba Ambient, IReadOnlyList<CameraLight> Lights);

/// <summary>
/// A camera looking along its transform's forward (+Z) with its up (+Y); +X is to the right on screen.
/// Perspective (<see cref="FieldOfView"/>) or orthographic (<see cref="OrthographicSize"/>). It draws the layers of
/// <see cref="CullingMask"/> into <see cref="Viewport"/> of the screen, or into <see cref="TargetTexture"/> when set.
/// The window host draws through the main camera (<see cref="RenderRegistry.MainCamera"/>) and then the other
/// cameras by <see cref="Depth"/>. Screen points have their origin at the top-left corner of the screen, y downwards,
/// in pixels.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    internal int RegistryIndex = -1;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;
    private float _orthographicSize = 5f;
    private ViewportRect _viewport = ViewportRect.Full;

    /// <summary>Full vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set { if (float.IsFinite(value)) _fieldOfView = Math.Clamp(value, 1f, 179f); }
    }

    /// <summary>Orthographic instead of perspective projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view in world units (&gt; 0).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set { if (value > 0 && float.IsFinite(value)) _orthographicSize = value; }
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

    /// <summary>Clears to the fog's colour of the frame instead of <see cref="ClearColor"/>: the sky follows the fog.</summary>
    public bool ClearWithFogColor { get; set; }

    /// <summary>False draws over what earlier cameras drew (overlay cameras) instead of clearing.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>
    /// Drawn after the screen overlay (<see cref="RenderSettings.ScreenOverlay"/>), over a cleared depth buffer: what
    /// it sees stays bright while the overlay dims or tints the rest (a hero during an ultra). It never clears colour.
    /// </summary>
    public bool AboveScreenOverlay { get; set; }

    /// <summary>Among cameras not tagged <see cref="MainCameraTag"/>, the one with the highest depth renders as the main
    /// camera; the others draw after it in ascending depth.</summary>
    public int Depth { get; set; }

    /// <summary>The layers this camera draws (<see cref="Layers.Mask"/>).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Part of the screen drawn to; clamped into the screen.</summary>
    public ViewportRect Viewport
    {
        get => _viewport;
        set
        {
            var x = Math.Clamp(Finite(value.X), 0f, 1f);
            var y = Math.Clamp(Finite(value.Y), 0f, 1f);
            _viewport = new ViewportRect(x, y, Math.Clamp(Finite(value.Width), 0f, 1f - x), Math.Clamp(Finite(value.Height), 0f, 1f - y));
        }
    }

    /// <summary>When set, the camera draws into this texture instead of the screen (its viewport is then the whole texture).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Light of the camera's own to draw in (null: the world's ambient light, lights, sun shadow and fog).</summary>
    public CameraLighting? Lighting { get; set; }

    /// <summary>World-to-view matrix (OpenGL view space: the camera looks down −Z).</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Pixel size of what the camera draws: its target texture, else its viewport of the screen.</summary>
    public Vector2 PixelSize
    {
        get
        {
            if (TargetTexture is { } t) return new Vector2(t.Width, t.Height);
            var app = World.AppInfo;
            return new Vector2(app.ScreenWidth * _viewport.Width, app.ScreenHeight * _viewport.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var size = PixelSize;
            return size.X > 0 && size.Y > 0 ? size.X / size.Y : 1f;
        }
    }

    /// <summary>Projection for the camera's pixel size.</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    public Matrix4x4 ProjectionFor(float aspect) => Orthographic
        ? CameraMath.Orthographic(_orthographicSize, aspect, NearClip, FarClip)
        : CameraMath.Perspective(FieldOfView, aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>View × projection for a screen of the given size (what a world-space UI canvas projects with).</summary>
    public Matrix4x4 GetViewProjection(float screenWidth, float screenHeight)
    {
        var aspect = screenHeight > 0 && screenWidth > 0 ? screenWidth * _viewport.Width / (screenHeight * _viewport.Height) : 1f;
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = 1f;
        return ViewMatrix * ProjectionFor(aspect);
    }

    /// <summary>Screen pixel of a world point; z is its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (origin, size) = ScreenArea();
        var p = CameraMath.WorldToScreen(world, ViewMatrix, ProjectionMatrix, size.X, size.Y);
        return new Vector3(p.X + origin.X, p.Y + origin.Y, p.Z);
    }

    /// <summary>
    /// Where a world point falls in the camera's view: x and y from 0 to 1 across the viewport (0, 0 bottom left), z its
    /// depth in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var viewPos = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(viewPos, 1f), ProjectionMatrix);
        var depth = -viewPos.Z;
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(float.NaN, float.NaN, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>A ray from the near plane through a screen pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var (origin, size) = ScreenArea();
        return CameraMath.ScreenPointToRay(screenPoint - origin, ViewMatrix, ProjectionMatrix, size.X, size.Y);
    }

    /// <summary>The six planes of what the camera sees.</summary>
    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>True when the world-space box is at least partly inside the camera's frustum.</summary>
    public bool IsVisible(MeshBounds worldBounds) => Frustum.Intersects(worldBounds);

    /// <summary>True when a world point is inside the frustum.</summary>
    public bool IsVisible(Vector3 worldPoint) => Frustum.Contains(worldPoint);

    /// <summary>True when the renderer is enabled, on a layer this camera draws, and its bounds touch the frustum.</summary>
    public bool IsRendererVisible(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!renderer.IsActiveAndEnabled || !Layers.Contains(CullingMask, renderer.SceneObject.Layer)) return false;
        return IsVisible(renderer.WorldBounds);
    }

    private (Vector2 Origin, Vector2 Size) ScreenArea()
    {
        if (TargetTexture is { } t) return (Vector2.Zero, new Vector2(t.Width, t.Height));
        var app = World.AppInfo;
        return (new Vector2(app.ScreenWidth * _viewport.X, app.ScreenHeight * _viewport.Y),
            new Vector2(app.ScreenWidth * _viewport.Width, app.ScreenHeight * _viewport.Height));
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
