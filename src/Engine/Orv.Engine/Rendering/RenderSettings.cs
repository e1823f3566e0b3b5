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
