using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Runtime;

namespace Orv.Game.Content.TurfMap;

/// <summary>
/// Keeps the map's fog where it stands at the camera's first framing however far the player zooms out: the fog's start
/// and end move out by as much as the camera does past that distance, so a zoomed-out district is not washed out while
/// the city beyond still fades into the sky.
/// </summary>
public sealed class ZoomedFog : Component
{
    private float _baseStart = float.NaN;
    private float _baseEnd;

    public MapCameraController? Camera { get; set; }

    /// <summary>How far the fog moves out for a camera <paramref name="distance"/> away, framed first at <paramref name="framing"/>.</summary>
    public static float Thinning(float distance, float framing) => MathF.Max(0f, distance - framing);

    protected override void LateUpdate()
    {
        if (Camera is not { VirtualCamera: not null } camera) return;
        var settings = RenderSettings.Of(World);
        if (float.IsNaN(_baseStart))
        {
            _baseStart = settings.FogStart;
            _baseEnd = settings.FogEnd;
        }
        var extra = Thinning(camera.CameraDistance, camera.InitialCameraDistance);
        settings.FogStart = _baseStart + extra;
        settings.FogEnd = _baseEnd + extra;
    }
}
