using System.Numerics;

namespace Orv.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light travelling along the transform's forward, like the sun.</summary>
    Directional,
}

/// <summary>A light; the window host uses up to four directional lights, brightest first.</summary>
public sealed class Light : Component
{
    internal int RegistryIndex = -1;
    private float _intensity = 1f;

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Rgba Color { get; set; } = new(255, 244, 229);

    /// <summary>Multiplier of <see cref="Color"/> (≥ 0).</summary>
    public float Intensity
    {
        get => _intensity;
        set { if (value >= 0 && float.IsFinite(value)) _intensity = value; }
    }

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
