using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI.Pointers;

/// <summary>
/// An edge-of-screen arrow: hidden while its target is on screen, otherwise pinned to the canvas edge in the
/// target's direction and turned toward it. Screen points are taken with y up from the bottom, as the canvas lays out.
/// </summary>
public class Pointer : Component
{
    public const float MinLength = 0.00001f;

    private RectTransform? _arrowTransform;
    private RectTransform? _canvasRect;
    private SceneObject? _targetObject;

    public SceneObject? View { get; set; }

    /// <summary>The camera that projects the target; the world's main camera when not set.</summary>
    public Camera? Camera { get; set; }

    public SceneObject? Target => _targetObject;

    public void Initialize(RectTransform arrowTransform, RectTransform canvasRect, SceneObject targetObject)
    {
        _arrowTransform = arrowTransform;
        _canvasRect = canvasRect;
        _targetObject = targetObject;
    }

    /// <summary>(p − c) normalized; the zero vector when its length is at most 0.00001.</summary>
    public static Vector2 Direction(Vector2 p, Vector2 c)
    {
        var d = p - c;
        var length = d.Length();
        return length <= MinLength ? Vector2.Zero : d / length;
    }

    /// <summary>
    /// Where the ray from the canvas centre toward the screen point leaves a canvas of the given size, relative to
    /// the centre. A target straight above or below (no horizontal part) lands on the top or bottom edge, and one
    /// at the centre itself stays at the centre, instead of dividing by zero.
    /// </summary>
    public static Vector2 EdgePosition(Vector2 p, Vector2 c, float w, float h)
    {
        var d = Direction(p, c);
        if (d == Vector2.Zero) return Vector2.Zero;
        if (d.X == 0f) return new Vector2(0f, d.Y > 0 ? h / 2f : -h / 2f);
        var slope = d.Y / d.X;
        var x = d.X > 0 ? w / 2f : -w / 2f;
        var y = slope * x;
        if (y > h / 2f)
        {
            y = h / 2f;
            x = h / 2f / slope;
        }
        else if (y < -h / 2f)
        {
            y = -h / 2f;
            x = -h / 2f / slope;
        }
        return new Vector2(x, y);
    }

    /// <summary>The on-screen test after mirroring a point behind the camera through the origin.</summary>
    public static (Vector3 Point, bool OnScreen) Classify(Vector3 p, float screenWidth, float screenHeight)
    {
        if (p.Z < 0) p = -p;
        var onScreen = p.Z > 0 && p.X > 0 && p.X < screenWidth && p.Y > 0 && p.Y < screenHeight;
        return (p, onScreen);
    }

    protected override void Update()
    {
        if (_targetObject == null || _targetObject.IsDestroyed || _arrowTransform == null || _canvasRect == null) return;
        var camera = Camera ?? RenderRegistry.Of(World).MainCamera;
        if (camera == null) return;
        var ui = UiSystem.Of(World);
        // Screen pixels count down from the top; the arrow's canvas counts up from the bottom, as the rules below do.
        var projected = camera.WorldToScreenPoint(_targetObject.Transform.Position);
        var (p, onScreen) = Classify(new Vector3(projected.X, ui.ScreenHeight - projected.Y, projected.Z), ui.ScreenWidth, ui.ScreenHeight);
        if (onScreen)
        {
            if (View != null && View.ActiveSelf) View.SetActive(false);
            return;
        }
        if (View != null && !View.ActiveSelf) View.SetActive(true);
        var c = new Vector2((int)ui.ScreenWidth / 2, (int)ui.ScreenHeight / 2);
        var screen = new Vector2(p.X, p.Y);
        var size = _canvasRect.Rect.Size;
        _arrowTransform.AnchoredPosition = EdgePosition(screen, c, size.X, size.Y);
        var d = Direction(screen, c);
        _arrowTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }
}

/// <summary>
/// Creates one edge arrow per target, from the arrow templates of the street scenes' HUD configuration, and removes
/// them all when the player dies.
/// </summary>
public class PointerService : Component
{
    private readonly Dictionary<SceneObject, Pointer> _arrows = new();
    private IGameDataCenter _dataCenter = null!;
    private IPlayer _player = null!;
    private bool _listening;

    public RectTransform? CanvasRect { get; set; }

    public event Action? OnPointersChanged;

    public int PointerCount => _arrows.Count;

    /// <summary>The street scenes' shared data (the arrow templates), and the scene's player, whose death removes every arrow.</summary>
    public void Inject(IGameDataCenter dataCenter, IPlayer player)
    {
        _dataCenter = dataCenter;
        if (ReferenceEquals(player, _player)) return;
        StopListening();
        _player = player;
        if (Enabled) StartListening();
    }

    protected override void OnEnable() => StartListening();

    protected override void OnDisable() => StopListening();

    private void StartListening()
    {
        if (_listening || _player == null) return;
        _player.Died += OnPlayerDied;
        _listening = true;
    }

    private void StopListening()
    {
        if (!_listening) return;
        _player.Died -= OnPlayerDied;
        _listening = false;
    }

    private void OnPlayerDied() => RemoveAllArrows();

    public void CreateArrow(SceneObject targetObject, PointerArrowType pointerArrowType)
    {
        if (targetObject == null || _arrows.ContainsKey(targetObject) || CanvasRect == null) return;
        if (!_dataCenter.uIConfig.pointers.TryGetValue(pointerArrowType, out var template)) return;
        var copy = World.Instantiate(template, CanvasRect.Transform);
        var pointer = copy.GetComponent<Pointer>();
        var rect = copy.GetComponent<RectTransform>();
        if (pointer == null || rect == null)
        {
            copy.Destroy();
            return;
        }
        pointer.Initialize(rect, CanvasRect, targetObject);
        _arrows[targetObject] = pointer;
        OnPointersChanged?.Invoke();
    }

    public void RemoveArrow(SceneObject targetObject)
    {
        if (targetObject == null || !_arrows.Remove(targetObject, out var pointer)) return;
        pointer.SceneObject.Destroy();
        OnPointersChanged?.Invoke();
    }

    public void RemoveAllArrows()
    {
        if (_arrows.Count == 0) return;
        foreach (var pointer in _arrows.Values) pointer.SceneObject.Destroy();
        _arrows.Clear();
        OnPointersChanged?.Invoke();
    }
}
