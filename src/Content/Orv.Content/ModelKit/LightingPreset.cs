using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>
/// A scene's daylight: the ambient colour, linear fog, how far shadows reach, and one sun. Every scene names its preset
/// (or builds one from its layout) and applies it, instead of setting up the render settings and the sun by hand.
/// </summary>
public sealed record LightingPreset(
    Rgba Ambient,
    Rgba Fog,
    float FogStart,
    float FogEnd,
    float ShadowDistance,
    Vector3 SunDirection,
    Rgba Sun,
    float SunIntensity = 1f,
    float ShadowStrength = 0.7f,
    LightShadows Shadows = LightShadows.Soft)
{
    /// <summary>The harbour's race track: warm sun from behind the grid, haze over the water.</summary>
    public static LightingPreset Harbour { get; } = new(new Rgba(104, 108, 126), new Rgba(186, 200, 214), 50f, 150f, 45f,
        new Vector3(0.45f, -1f, 0.55f), new Rgba(255, 236, 206), 1.1f, 0.65f);

    /// <summary>The avenue the car drives down: a long view, a high sun whose shadow keeps tight under the cars.</summary>
    public static LightingPreset Avenue { get; } = new(new Rgba(92, 100, 124), new Rgba(178, 198, 218), 45f, 170f, 40f,
        new Vector3(-0.35f, -1f, 0.2f), new Rgba(255, 238, 214), 1.05f);

    /// <summary>The squad battles' yard.</summary>
    public static LightingPreset Yard { get; } = new(new Rgba(96, 102, 126), new Rgba(138, 164, 196), 45f, 110f, 60f,
        new Vector3(-0.55f, -1f, 0.45f), new Rgba(255, 232, 200), 1.05f, 0.65f);

    /// <summary>The ultimate preview's stage: fog in the backdrop's colour, so the stage floats in it.</summary>
    public static LightingPreset Stage { get; } = new(new Rgba(92, 98, 124), new Rgba(58, 64, 88), 20f, 60f, 30f,
        new Vector3(-0.4f, -1f, -0.5f), new Rgba(255, 236, 210), 1.1f, 0.6f);

    /// <summary>The turf map seen from above: fog only far out, shadows over the whole district.</summary>
    public static LightingPreset Turf { get; } = new(new Rgba(92, 100, 124), new Rgba(150, 182, 214), 110f, 260f, 160f,
        new Vector3(-0.5f, -1f, 0.62f), new Rgba(255, 238, 214), 1.05f);

    /// <summary>The development street demo.</summary>
    public static LightingPreset DemoStreet { get; } = new(new Rgba(88, 96, 120), new Rgba(178, 196, 214), 25f, 110f, 70f,
        new Vector3(-0.55f, -1f, 0.45f), new Rgba(255, 240, 220), 1.05f, 0.75f);

    /// <summary>The render path's load street: hard shadows, and fog in the sky's colour so the street's far end melts into it.</summary>
    public static LightingPreset LoadStreet { get; } = new(new Rgba(92, 100, 122), new Rgba(150, 186, 220), 40f, 160f, 60f,
        new Vector3(-0.5f, -1f, 0.4f), new Rgba(255, 244, 229), 1f, 0.8f, LightShadows.Hard);

    /// <summary>Sets the world's ambient light, fog and shadow reach, and adds the sun to the scene; returns the sun.</summary>
    public Light Apply(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var settings = RenderSettings.Of(scene.World);
        settings.AmbientColor = Ambient;
        settings.Fog = FogMode.Linear;
        settings.FogColor = Fog;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.ShadowDistance = ShadowDistance;
        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(SunDirection);
        var light = sun.AddComponent<Light>();
        light.Intensity = SunIntensity;
        light.Color = Sun;
        light.Shadows = Shadows;
        light.ShadowStrength = ShadowStrength;
        return light;
    }
}
