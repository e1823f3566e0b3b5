namespace Orv.Engine.Rendering;

/// <summary>Per-world rendering settings the window host reads every frame (<c>world.Services</c>).</summary>
public sealed class RenderSettings
{
    public const float MinRenderScale = 0.25f;
    public const float MaxRenderScale = 2f;

    private float _renderScale = 1f;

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

    public static RenderSettings Of(World world) => world.Services.GetOrAdd(() => new RenderSettings());
}

/// <summary>
/// The size of the drawing surface in pixels and its density, kept up to date by the host (the headless host
/// leaves the defaults). Screen coordinates have their origin at the top-left corner, y downwards.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;

    public static ScreenInfo Of(World world) => world.Services.GetOrAdd(() => new ScreenInfo());
}
