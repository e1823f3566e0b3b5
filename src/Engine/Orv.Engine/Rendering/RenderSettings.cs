namespace Orv.Engine.Rendering;

public enum FogMode
{
    None,
    /// <summary>From nothing at <see cref="RenderSettings.FogStart"/> to full at <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,
    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,
    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}

/// <summary>
/// Per-world rendering settings the window host reads every frame (<c>world.Services</c>): ambient light, fog,
/// shadows, anti-aliasing, the x-ray silhouette and the full-screen overlay. The day-and-night service sets the
/// light and fog for its phase.
/// </summary>
public sealed class RenderSettings
{
    public const float MinRenderScale = 0.25f;
    public const float MaxRenderScale = 2f;

    private float _renderScale = 1f;
    private float _fogStart = 20f;
    private float _fogEnd = 120f;
    private float _fogDensity = 0.01f;
    private float _shadowDistance = 60f;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Rgba AmbientColor { get; set; } = new(90, 96, 110);

    /// <summary>Background when no camera renders.</summary>
    public Rgba FallbackClearColor { get; set; } = Rgba.Black;

    /// <summary>
    /// Factor applied to the resolution of 3D rendering (the UI always draws at full resolution);
    /// clamped to <see cref="MinRenderScale"/>..<see cref="MaxRenderScale"/>, and non-finite values are ignored.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            if (float.IsFinite(value)) _renderScale = Math.Clamp(value, MinRenderScale, MaxRenderScale);
        }
    }

    public FogMode Fog { get; set; }
    public Rgba FogColor { get; set; } = new(170, 185, 200);

    public float FogStart
    {
        get => _fogStart;
        set { if (value >= 0 && float.IsFinite(value)) _fogStart = value; }
    }

    /// <summary>Kept beyond <see cref="FogStart"/>.</summary>
    public float FogEnd
    {
        get => MathF.Max(_fogEnd, _fogStart + 0.01f);
        set { if (value >= 0 && float.IsFinite(value)) _fogEnd = value; }
    }

    public float FogDensity
    {
        get => _fogDensity;
        set { if (value >= 0 && float.IsFinite(value)) _fogDensity = value; }
    }

    /// <summary>How far from the camera the sun's shadow map reaches, in world units.</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set { if (value > 0 && float.IsFinite(value)) _shadowDistance = value; }
    }

    /// <summary>Side of the shadow map in texels (256..4096).</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>The scene's point lights are switched on and off as it runs (its nights): the renderer compiles the
    /// point-light form of each surface program along with the program, so the first lamps of a night cost neither a
    /// pause nor memory that was not there from the start.</summary>
    public bool PreparePointLights { get; set; }

    /// <summary>Draw repeated meshes of one material in one instanced call (off: one call per mesh).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Renderers on this layer are drawn through what hides them as a silhouette in <see cref="XRayColor"/> (−1: none).</summary>
    public int XRayLayer { get; set; } = Layers.Enemy;

    public Rgba XRayColor { get; set; } = new(255, 80, 60, 150);

    /// <summary>A colour laid over the whole 3D view before the UI (fades, hit flashes); alpha 0 for none.</summary>
    public Rgba ScreenOverlay { get; set; } = new(0, 0, 0, 0);

    public static RenderSettings Of(World world) => world.Services.TryGet<RenderSettings>(out var s) ? s : world.Services.GetOrAdd(static () => new RenderSettings());
}
