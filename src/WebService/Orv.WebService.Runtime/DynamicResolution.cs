using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>The range of render scales a device may use.</summary>
public readonly record struct DeviceScaleRange(float Min, float Max);

/// <summary>
/// Lowers the render scale when the smoothed frame rate drops and raises it again when it recovers, within
/// a range that caps very wide and very dense screens. Call <see cref="Tick"/> once per frame.
/// </summary>
public sealed class DynamicResolution
{
    public const float GOLDEN_RATIO = 0.618034f;

    private readonly IRenderScaleTarget _target;
    private int _frameCounter;
    private float _seconds;
    private float _fps = 30f;
    private float? _manualScale;

    public DynamicResolution(IRenderScaleTarget target, IScreenMetrics screen, DynamicResolutionSettings? settings = null)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        ArgumentNullException.ThrowIfNull(screen);
        Settings = settings ?? new DynamicResolutionSettings();
        IsLargeScreenLike = GetAbsAspect(screen.Width, screen.Height) <= Settings.TabletAspectMax;
        ScaleRange = CalculateScaleRange(screen);
    }

    public DynamicResolutionSettings Settings { get; }

    public bool IsLargeScreenLike { get; }

    public DeviceScaleRange ScaleRange { get; }

    /// <summary>The scale the component wants.</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The smoothed frame rate.</summary>
    public float SmoothedFps => _fps;

    /// <summary>A fixed scale that suspends the automatic adjustment while set.</summary>
    public float? ManualScale
    {
        get => _manualScale;
        set
        {
            if (Nullable.Equals(_manualScale, value))
            {
                return;
            }

            _manualScale = value;
            if (value is { } scale)
            {
                RenderScale = scale;
                _target.RenderScale = scale;
            }
        }
    }

    public static float GetAbsAspect(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            return 1f;
        }

        return (float)Math.Max(width, height) / Math.Min(width, height);
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Tick(float deltaTime)
    {
        if (_manualScale.HasValue)
        {
            return;
        }

        _frameCounter++;
        _seconds += deltaTime;
        if (_seconds < Settings.CheckFpsEverySecond)
        {
            return;
        }

        _fps = (_fps * GOLDEN_RATIO) + (_frameCounter / _seconds * 0.381966f);
        if (_fps < Settings.LowFps)
        {
            RenderScale = Math.Max(RenderScale * 0.9f, ScaleRange.Min);
        }
        else if (_fps > Settings.GoodEnoughFps)
        {
            RenderScale = Math.Min(RenderScale * 1.09f, ScaleRange.Max);
        }

        ApplyRenderScale();
        _frameCounter = 0;
        _seconds = 0;
    }

    /// <summary>Re-applies the current scale after a change of the graphics quality.</summary>
    public void OnGraphicsQualityChanged(GraphicsQualityLevel level) => ApplyRenderScale();

    private void ApplyRenderScale()
    {
        if (Math.Abs(_target.RenderScale - RenderScale) > 0.01f)
        {
            _target.RenderScale = RenderScale;
        }
    }

    private DeviceScaleRange CalculateScaleRange(IScreenMetrics screen)
    {
        var s = Settings;
        if ((!s.BypassMaxWidthForLargeScreens || !IsLargeScreenLike) && screen.Width > s.MaxScreenWidth)
        {
            return new DeviceScaleRange(s.MinDynamicScale, (float)s.MaxScreenWidth / screen.Width);
        }

        if (screen.Dpi > s.NoScalingDpiThreshold)
        {
            var f = s.NoScalingDpiThreshold / screen.Dpi;
            return new DeviceScaleRange(s.MinDynamicScale * f, f);
        }

        return new DeviceScaleRange(s.MinDynamicScale, 1f);
    }
}

/// <summary>Scene settings of <see cref="DynamicResolution"/>; the defaults fit most scenes.</summary>
public sealed record DynamicResolutionSettings
{
    public float CheckFpsEverySecond { get; init; } = 0.3f;

    public float LowFps { get; init; } = 20f;

    public float GoodEnoughFps { get; init; } = 25f;

    public float MinDynamicScale { get; init; } = 0.666f;

    public float NoScalingDpiThreshold { get; init; } = 300f;

    public int MaxScreenWidth { get; init; } = 2000;

    public bool BypassMaxWidthForLargeScreens { get; init; } = true;

    public float TabletAspectMax { get; init; } = 1.85f;
}
