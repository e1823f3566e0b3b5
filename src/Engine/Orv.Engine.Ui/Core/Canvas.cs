using System.Numerics;

namespace Orv.Engine.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the whole screen, on top of the 3D picture.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills the screen at <see cref="Canvas.PlaneDistance"/> in front of the camera; drawn with the
    /// camera's picture, under the overlay canvases, and laid out exactly like an overlay canvas.</summary>
    ScreenSpaceCamera,
    /// <summary>A flat panel placed in the world by its transform (units are world units times its scale).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree (or a nested canvas that sorts on its own with <see cref="OverrideSorting"/>). Screen
/// canvases take the size of the screen divided by their scale factor (see <see cref="CanvasScaler"/>); world
/// canvases keep their own rectangle. Paint order: world canvases, then camera canvases, then overlay canvases, each
/// group by <see cref="SortingOrder"/>, then (world canvases) farther from the camera first, then by the order in which
/// the canvases were enabled.
/// </summary>
public sealed class Canvas : UiComponent
{
    private int _sortingOrder;
    internal int EnableSerial;
    internal float AppliedScale = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas sorts with its own <see cref="SortingOrder"/> instead of drawing in its parent's order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Distance in front of the camera of a camera-space canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>The camera of world-space canvases (world → screen conversions and world hit tests). Left unset, a
    /// world canvas projects through the world's main camera (<see cref="UiSystem.MainCamera"/>), and without any
    /// camera its plane is taken as screen pixels.</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>The camera this canvas projects through now: <see cref="WorldCamera"/>, else the main camera.</summary>
    public IUiCamera? EffectiveCamera => Ui.CameraOf(this);

    /// <summary>World canvases: turn to face the camera every frame (labels over the map).</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Canvas units per screen pixel inverse: screen pixels per canvas unit (screen canvases).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The canvas that draws this one: itself when root or sorting on its own.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>Whether this canvas paints as its own sorted entry.</summary>
    public bool SortsOnItsOwn => OverrideSorting || IsRootCanvas;

    public Canvas? FindParentCanvas()
    {
        var t = Transform.Parent;
        while (t is not null)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled) return c;
            t = t.Parent;
        }
        return null;
    }

    /// <summary>The root canvas above (or this).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    private protected override void Register(RectTransform rect, bool add)
    {
        if (add) rect.OwnCanvas = this;
        else if (rect.OwnCanvas == this) rect.OwnCanvas = null;
    }

    protected override void OnEnable() => Ui.AddCanvas(this);

    protected override void OnDisable() => Ui.RemoveCanvas(this);

    /// <summary>Screen pixel (y down) → point in the canvas root's local space; false for a world canvas the
    /// point's ray misses.</summary>
    public bool ScreenToCanvas(Vector2 screen, out Vector2 canvasPoint) => Ui.ScreenToCanvas(this, screen, out canvasPoint);

    /// <summary>Point of the canvas root's local space → screen pixel (y down).</summary>
    public bool CanvasToScreen(Vector2 canvasPoint, out Vector2 screen) => Ui.CanvasToScreen(this, canvasPoint, out screen);

    /// <summary>Screen pixel (y down) → the world point on the canvas plane under it.</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector3 world) => Ui.ScreenToWorld(this, screen, out world);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scales with the screen against a design resolution.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1), on a log scale.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole design resolution stays visible (the canvas grows on the long side).</summary>
    Expand,
    /// <summary>The canvas never exceeds the design resolution (crops on the long side).</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : UiComponent
{
    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 = match width, 1 = match height.</summary>
    public float Match { get; set; } = 0.5f;
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        return ScaleFor(ReferenceResolution, MatchMode, Match, screenWidth, screenHeight);
    }

    /// <summary>
    /// The scale that fits <paramref name="reference"/> to a screen: by width, height or a log-scale blend of both
    /// (<see cref="ScreenMatchMode.MatchWidthOrHeight"/>), so that it fits whole (<see cref="ScreenMatchMode.Expand"/>),
    /// or so that it fills the screen (<see cref="ScreenMatchMode.Shrink"/>).
    /// </summary>
    public static float ScaleFor(Vector2 reference, ScreenMatchMode mode, float match, float screenWidth, float screenHeight)
    {
        var rx = reference.X > 0 ? screenWidth / reference.X : 1f;
        var ry = reference.Y > 0 ? screenHeight / reference.Y : 1f;
        float s = mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(match, 0f, 1f))),
        };
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }
}

/// <summary>
/// How screen canvases without a <see cref="CanvasScaler"/> of their own scale (<see cref="UiSystem.DefaultScaling"/>):
/// against a design resolution, fitted whole by default, so that screens built for it stay whole in any window.
/// </summary>
public sealed record CanvasScaling(Vector2 ReferenceResolution, ScreenMatchMode MatchMode = ScreenMatchMode.Expand, float Match = 0.5f)
{
    public float ComputeScale(float screenWidth, float screenHeight) =>
        CanvasScaler.ScaleFor(ReferenceResolution, MatchMode, Match, screenWidth, screenHeight);
}
