using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>One mesh to draw: its mesh, its local-to-world matrix and its tint.</summary>
public readonly record struct RenderItem(MeshData Mesh, Matrix4x4 World, Rgba Tint);

/// <summary>A directional light: the direction its light travels (unit vector) and its colour times intensity.</summary>
public readonly record struct DirectionalLightData(Vector3 Direction, Vector3 Color);

/// <summary>
/// What the window host draws in one frame, gathered from the world's rendering components after the frame step:
/// the camera to look through, the lights and the meshes (opaque first, transparent back to front).
/// Reused from frame to frame so steady frames do not allocate.
/// </summary>
public sealed class RenderFrame
{
    public const int MaxLights = 4;

    public bool HasCamera { get; internal set; }
    public Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;
    public Vector3 CameraPosition { get; internal set; }
    public float FieldOfView { get; internal set; } = 60f;
    public float NearClip { get; internal set; } = 0.1f;
    public float FarClip { get; internal set; } = 1000f;
    public Rgba ClearColor { get; internal set; } = Rgba.Black;
    public Vector3 Ambient { get; internal set; }
    public float RenderScale { get; internal set; } = 1f;

    public List<RenderItem> Opaque { get; } = [];
    public List<RenderItem> Transparent { get; } = [];
    public List<DirectionalLightData> Lights { get; } = [];

    public void Clear()
    {
        HasCamera = false;
        Opaque.Clear();
        Transparent.Clear();
        Lights.Clear();
    }
}
