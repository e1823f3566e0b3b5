using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.GameUi.Portraits;

/// <summary>
/// The studios' own light (heroes, people's pictures, comic panels), the same by day and by night and in every world,
/// for cameras that look along +z at their subject: a warm key from above the camera's left (the side the figures turn
/// to), a cool fill from its right and a neutral ambient, so skin reads as lit skin and clothes keep their colours over
/// any card. A comic panel's own lamps add to it.
/// </summary>
public static class StudioLight
{
    public static CameraLighting Lighting { get; } = new(new Rgba(88, 90, 98),
    [
        new CameraLight(new Vector3(0.45f, -0.6f, 0.65f), new Rgba(255, 240, 222), 0.78f),
        new CameraLight(new Vector3(-0.7f, -0.2f, 0.5f), new Rgba(176, 190, 220), 0.32f),
    ]);
}
