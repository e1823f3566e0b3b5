using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>One mesh to draw: its mesh, its local-to-world matrix, its colour and how it is shaded.</summary>
public readonly record struct RenderItem(MeshData Mesh, Matrix4x4 World, Rgba Tint)
{
    public Material? Material { get; init; }
    public ShadingParams Shading { get; init; }
    public int Queue { get; init; }
    public BlendMode Blend { get; init; }
    /// <summary>Squared distance from the camera (the sort key within a queue).</summary>
    public float Distance { get; init; }
    public bool CastShadows { get; init; }
    /// <summary>From a renderer marked static (it does not move), so the host may keep what it casts from frame to frame.</summary>
    public bool IsStatic { get; init; }
    /// <summary>Drawn through what hides it as a silhouette (<see cref="RenderSettings.XRayLayer"/>).</summary>
    public bool XRay { get; init; }
    /// <summary>True when nothing but the mesh, material and matrix differ from the neighbours, so the host may instance it.</summary>
    public bool Instanceable { get; init; }
    /// <summary>With <see cref="RangeCount"/> above 0, only these runs of <see cref="RenderView.Ranges"/> are drawn (the
    /// sections of a sectioned mesh in view); 0 draws the whole mesh.</summary>
    public int FirstRange { get; init; }
    public int RangeCount { get; init; }
}

/// <summary>A directional light: the direction its light travels (unit vector) and its colour times intensity.</summary>
public readonly record struct DirectionalLightData(Vector3 Direction, Vector3 Color);

/// <summary>A point light: position, colour times intensity, and range.</summary>
public readonly record struct PointLightData(Vector3 Position, Vector3 Color, float Range);

/// <summary>A camera-facing quad (particles, world sprites).</summary>
public struct BillboardItem
{
    public Vector3 Position;
    public Vector2 Size;
    public float Rotation;
    public Rgba Color;
    public TextureData? Texture;
    public bool Additive;
    public float Distance;
}

/// <summary>A point of a ribbon (lines and trails).</summary>
public readonly record struct RibbonPoint(Vector3 Position, float Width, Rgba Color);

/// <summary>A ribbon: <see cref="Count"/> points of <see cref="RenderView.RibbonPoints"/> from <see cref="Start"/>, facing the camera or, when <see cref="Flat"/>, world up.</summary>
public readonly record struct RibbonItem(int Start, int Count, bool Additive, bool Flat = false);

/// <summary>Text in the world to draw facing the camera.</summary>
public readonly record struct LabelItem(Vector3 Position, string Text, float Height, Rgba Color, Rgba Outline, bool KeepOnScreen = false)
{
    /// <summary>Margin, in pixels, a label kept on screen leaves to the picture's sides.</summary>
    public const float ScreenMargin = 8f;

    /// <summary>The left edge of a label <paramref name="textWidth"/> wide whose centred place puts it at <paramref name="left"/>,
    /// moved in to stand whole inside a picture <paramref name="screenWidth"/> wide (centred where it is wider than the picture).</summary>
    public static float KeptLeft(float left, float textWidth, float screenWidth)
    {
        if (textWidth + 2f * ScreenMargin >= screenWidth) return (screenWidth - textWidth) * 0.5f;
        return Math.Clamp(left, ScreenMargin, screenWidth - ScreenMargin - textWidth);
    }
}

/// <summary>
/// What one camera draws: its matrices, target and viewport, and what it sees (meshes by queue, effects, labels).
/// </summary>
public sealed class RenderView
{
    public Camera? Camera { get; internal set; }
    public Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;
    public Vector3 CameraPosition { get; internal set; }
    public bool Orthographic { get; internal set; }
    public float OrthographicSize { get; internal set; } = 5f;
    public float FieldOfView { get; internal set; } = 60f;
    public float NearClip { get; internal set; } = 0.1f;
    public float FarClip { get; internal set; } = 1000f;
    public Rgba ClearColor { get; internal set; } = Rgba.Black;
    public bool Clear { get; internal set; } = true;
    /// <summary>Drawn after the screen overlay over a cleared depth buffer (see <see cref="Camera.AboveScreenOverlay"/>).</summary>
    public bool AboveOverlay { get; internal set; }
    public ViewportRect Viewport { get; internal set; } = ViewportRect.Full;
    public RenderTexture? Target { get; internal set; }
    public int CullingMask { get; internal set; } = Layers.Everything;

    /// <summary>The view is drawn in its camera's own light (<see cref="Ambient"/> and <see cref="Lights"/>), without
    /// the frame's lights, sun shadow and fog.</summary>
    public bool OwnLighting { get; internal set; }
    /// <summary>With <see cref="OwnLighting"/>: the ambient light.</summary>
    public Vector3 Ambient { get; internal set; }
    /// <summary>With <see cref="OwnLighting"/>: the directional lights (colour times intensity).</summary>
    public List<DirectionalLightData> Lights { get; } = [];

    /// <summary>Opaque and cut-out meshes, by queue and then front to back (instanceable runs kept together).</summary>
    public List<RenderItem> Opaque { get; } = [];
    /// <summary>Blended meshes, by queue and then back to front.</summary>
    public List<RenderItem> Transparent { get; } = [];
    /// <summary>Particles and sprites, back to front.</summary>
    public List<BillboardItem> Billboards { get; } = [];
    public List<RibbonItem> Ribbons { get; } = [];
    public List<RibbonPoint> RibbonPoints { get; } = [];
    public List<LabelItem> Labels { get; } = [];
    /// <summary>The runs of triangles that items with <see cref="RenderItem.RangeCount"/> draw.</summary>
    public List<TriangleRange> Ranges { get; } = [];

    /// <summary>Meshes the frustum test dropped this frame.</summary>
    public int Culled { get; internal set; }

    public Matrix4x4 ProjectionFor(float aspect) => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, aspect, NearClip, FarClip)
        : CameraMath.Perspective(FieldOfView, aspect, NearClip, FarClip);

    internal void Reset()
    {
        Camera = null;
        Target = null;
        OwnLighting = false;
        Ambient = Vector3.Zero;
        Lights.Clear();
        Opaque.Clear();
        Transparent.Clear();
        Billboards.Clear();
        Ribbons.Clear();
        RibbonPoints.Clear();
        Labels.Clear();
        Ranges.Clear();
        Culled = 0;
    }
}

/// <summary>
/// What the window host draws in one frame, gathered from the world's rendering components after the frame step:
/// the main camera's view (first in <see cref="Views"/>) and the other cameras' views, the lights, fog, shadows and
/// overlay. Reused from frame to frame so steady frames do not allocate.
/// </summary>
public sealed class RenderFrame
{
    public const int MaxLights = 4;
    public const int MaxPointLights = 8;

    private readonly List<RenderView> _pool = [new RenderView()];

    public bool HasCamera { get; internal set; }

    /// <summary>The views to draw: the main camera's first, then the other cameras by depth.</summary>
    public List<RenderView> Views { get; } = [];

    /// <summary>The main camera's view (empty when there is no camera).</summary>
    public RenderView Main => _pool[0];

    public Matrix4x4 View => Main.View;
    public Vector3 CameraPosition => Main.CameraPosition;
    public float FieldOfView => Main.FieldOfView;
    public float NearClip => Main.NearClip;
    public float FarClip => Main.FarClip;
    public Rgba ClearColor { get; internal set; } = Rgba.Black;
    public Vector3 Ambient { get; internal set; }
    public float RenderScale { get; internal set; } = 1f;

    public List<RenderItem> Opaque => Main.Opaque;
    public List<RenderItem> Transparent => Main.Transparent;
    public List<DirectionalLightData> Lights { get; } = [];
    public List<PointLightData> PointLights { get; } = [];

    /// <summary>Index in <see cref="Lights"/> of the sun that casts the shadow map, or −1.</summary>
    public int ShadowLight { get; internal set; } = -1;
    public float ShadowStrength { get; internal set; }
    public bool SoftShadows { get; internal set; }
    public float ShadowDistance { get; internal set; }
    public int ShadowMapSize { get; internal set; }

    public FogMode Fog { get; internal set; }
    public Vector3 FogColor { get; internal set; }
    public float FogStart { get; internal set; }
    public float FogEnd { get; internal set; }
    public float FogDensity { get; internal set; }

    public bool Instancing { get; internal set; } = true;
    public bool PreparePointLights { get; internal set; }
    public Rgba XRayColor { get; internal set; }
    public Rgba ScreenOverlay { get; internal set; }

    internal RenderView RentView(int index)
    {
        while (_pool.Count <= index) _pool.Add(new RenderView());
        var view = _pool[index];
        view.Reset();
        return view;
    }

    public void Clear()
    {
        HasCamera = false;
        Views.Clear();
        _pool[0].Reset();
        Lights.Clear();
        PointLights.Clear();
        ShadowLight = -1;
    }
}
