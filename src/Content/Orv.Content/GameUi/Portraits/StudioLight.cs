using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.GameUi.Portraits;

/// <summary>
/// The studios' own light, the same by day and by night and in every world, for cameras that look along +z at
/// their subject: a warm key from above the camera's left (the side the figures turn to), a cool fill from its
/// right and a neutral ambient, so skin reads as lit skin and clothes keep their colours over any card.
/// </summary>
public static class StudioLight
{
    private const float KeyIntensity = 0.78f;
    private const float ComicKeyIntensity = 1.05f;

    /// <summary>The light heroes, people's busts and figures are filmed in.</summary>
    public static CameraLighting Portrait { get; } = WithKey(KeyIntensity);

    /// <summary>
    /// The comic panels' light: the portrait light with a stronger key, since a panel's set is seen from further
    /// off and its own lamps and dark skies should colour it, not blacken its faces.
    /// </summary>
    public static CameraLighting Comic { get; } = WithKey(ComicKeyIntensity);

    private static CameraLighting WithKey(float key) => new(new Rgba(88, 90, 98),
    [
        new CameraLight(new Vector3(0.45f, -0.6f, 0.65f), new Rgba(255, 240, 222), key),
        new CameraLight(new Vector3(-0.7f, -0.2f, 0.5f), new Rgba(176, 190, 220), 0.32f),
    ]);
}
