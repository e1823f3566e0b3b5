namespace Orv.WebService.Abstractions;

/// <summary>The render scale of the active renderer, read and written by the dynamic resolution.</summary>
public interface IRenderScaleTarget
{
    float RenderScale { get; set; }
}

/// <summary>The screen the game draws on.</summary>
public interface IScreenMetrics
{
    int Width { get; }

    int Height { get; }

    float Dpi { get; }
}

/// <summary>Graphics quality levels.</summary>
public enum GraphicsQualityLevel
{
    ULTRA_LOW = 0,
    LOW = 1,
    MEDIUM = 2,
    HIGH = 3,
}

/// <summary>
/// A render scale fixed for the whole run (the command line's choice): the dynamic render scale keeps it instead of
/// following the frame rate.
/// </summary>
public sealed record ManualRenderScale(float Scale);
