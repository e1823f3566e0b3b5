using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Ui;

/// <summary>A camera as the UI needs it: world → clip space and where it looks from.</summary>
public interface IUiCamera
{
    /// <summary>View and projection for a screen of the given size (row-vector convention of System.Numerics).</summary>
    Matrix4x4 GetViewProjection(float screenWidth, float screenHeight);
    Vector3 Position { get; }
    Quaternion Rotation { get; }
}

/// <summary>The engine's rendering camera as a UI camera: the same view and projection the 3D picture uses.</summary>
public sealed class CameraUiView : IUiCamera
{
    public CameraUiView(Camera camera) => Camera = camera ?? throw new ArgumentNullException(nameof(camera));

    public Camera Camera { get; }

    public Matrix4x4 GetViewProjection(float screenWidth, float screenHeight) => Camera.GetViewProjection(screenWidth, screenHeight);

    public Vector3 Position => Camera.Transform.Position;
    public Quaternion Rotation => Camera.Transform.Rotation;
}
