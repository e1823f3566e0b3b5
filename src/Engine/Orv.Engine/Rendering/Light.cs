using System.Numerics;

namespace Orv.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light travelling along the transform's forward, like the sun.</summary>
    Directional,
    /// <summary>Light from the transform's position fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

public enum LightShadows
{
    None,
    /// <summary>A shadow map (only the brightest shadowed directional light, the sun, casts one).</summary>
    Hard,
    /// <summary>A shadow map filtered over neighbouring texels.</summary>
    Soft,
}

/// <summary>
/// A light. The window host uses up to <see cref="RenderFrame.MaxLights"/> directional lights (brightest first; the
/// brightest one with shadows is the sun and casts the shadow map) and up to <see cref="RenderFrame.MaxPointLights"/>
/// point lights nearest to the camera.
/// </summary>
public sealed class Light : Component
{
    internal int RegistryIndex = -1;
    private float _intensity = 1f;
    private float _range = 10f;

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Rgba Color { get; set; } = new(255, 244, 229);

    /// <summary>Multiplier of <see cref="Color"/> (≥ 0).</summary>
    public float Intensity
    {
        get => _intensity;
        set { if (value >= 0 && float.IsFinite(value)) _intensity = value; }
    }

    /// <summary>Distance at which a point light has faded out (&gt; 0).</summary>
    public float Range
    {
        get => _range;
        set { if (value > 0 && float.IsFinite(value)) _range = value; }
    }

    public LightShadows Shadows { get; set; }

    /// <summary>Shadow darkness 0..1 (1 = only ambient light in shadow).</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
