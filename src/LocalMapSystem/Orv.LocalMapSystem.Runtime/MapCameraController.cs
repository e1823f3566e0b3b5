using System.Numerics;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.LocalMapSystem.Runtime;

/// <summary>
/// The turf map's camera: one virtual camera with a framing body follows a target moved over the ground. Touches
/// (drag, flick, pinch; the mouse wheel pinches too) move the target inside the bounds while the controller is
/// active; windows, building focus, cut scenes and tutorial steps switch it off and move the target themselves.
/// The gestures run on the platform's <see cref="MapCameraRig"/>. A window taller than 16:9 widens the vertical
/// view so the turf keeps its width on screen.
/// </summary>
public sealed class MapCameraController : Component, IMapCameraController
{
    /// <summary>Aspect (width ÷ height) the map is framed for; narrower screens keep this horizontal view.</summary>
    public const float ReferenceAspect = 16f / 9f;
    private const float MaxFieldOfView = 120f;

    private bool _isActiveController = true;
    private int? _exceptBuildingId;
    private MapCameraRig? _rig;
    private Tween? _moveMapTween;
    private float _zoomVelocity;
    private float? _zoomGoal;
    private float _zoomTime;
    private float _baseFieldOfView = float.NaN;

    public VirtualCamera? VirtualCamera { get; set; }
    private Transform? _followTarget;

    /// <summary>The point the camera follows (kept in step with the rig and the virtual camera).</summary>
    public Transform? FollowTarget
    {
        get => _followTarget;
        set
        {
            _followTarget = value;
            if (_rig is not null) _rig.Target = value;
            if (_rig is not null && VirtualCamera is not null) VirtualCamera.Follow = value;
        }
    }
    public float FixedHeight { get; set; }
    public float InitialCameraDistance { get; set; } = 100f;
    public Vector2 BoundsMin { get; set; } = new(-50, -50);
    public Vector2 BoundsMax { get; set; } = new(50, 50);
    public float MinCameraDistance { get; set; } = 100f;
    public float MaxCameraDistance { get; set; } = 250f;
    public float ZoomSmoothTime { get; set; } = 0.15f;
    public float PinchZoomSensitivity { get; set; } = 6f;
    public float FlickMultiplier { get; set; } = 1f;
    public float FlickDeceleration { get; set; } = 5f;
    public float MaxFlickVelocity { get; set; } = 2f;
    public float MinFlickSpeed { get; set; } = 1f;

    public event Action? OnChanged;

    public bool IsActiveController => _isActiveController;
    public int? ExceptionBuildingId => _exceptBuildingId;
    public SceneObject CameraObject => SceneObject;

    /// <summary>The gesture rig under the controller (null until it woke with a framing camera).</summary>
    public MapCameraRig? Rig => _rig;

    public float CameraDistance => VirtualCamera?.CameraDistance ?? 0f;

    public float ZoomOut =>
        MaxCameraDistance > MinCameraDistance ? Math.Clamp((CameraDistance - MinCameraDistance) / (MaxCameraDistance - MinCameraDistance), 0f, 1f) : 0f;

    private TurfMapCamera _registry = null!;

    /// <summary>The controller sets itself as the world's turf-map camera when it wakes (the windows, the tutorial and the
    /// developers' tour take it there).</summary>
    public void Inject(TurfMapCamera registry) => _registry = registry;

    protected override void OnDestroy() => _registry.Clear(this);

    protected override void Awake()
    {
        VirtualCamera ??= SceneObject.GetComponent<VirtualCamera>();
        if (VirtualCamera is not { Body: CameraBody.Framing })
        {
            Debugger.LogError("MapCameraController requires a Framing Transposer component on the Virtual Camera!");
            return;
        }
        VirtualCamera.Follow = FollowTarget;
        VirtualCamera.CameraDistance = InitialCameraDistance;
        _baseFieldOfView = VirtualCamera.FieldOfView;
        _rig = SceneObject.AddComponent<MapCameraRig>();
        _rig.Target = FollowTarget;
        _rig.VirtualCamera = VirtualCamera;
        ApplySettings();
        _registry.Set(this);
    }

    /// <summary>Copies the scene values onto the rig (call after changing them at run time).</summary>
    public void ApplySettings()
    {
        if (_rig is null) return;
        _rig.FixedHeight = FixedHeight;
        _rig.BoundsMin = BoundsMin;
        _rig.BoundsMax = BoundsMax;
        _rig.MinDistance = MinCameraDistance;
        _rig.MaxDistance = MaxCameraDistance;
        _rig.ZoomSmoothTime = ZoomSmoothTime;
        _rig.PinchSensitivity = PinchZoomSensitivity;
        _rig.FlickMultiplier = FlickMultiplier;
        _rig.FlickDeceleration = FlickDeceleration;
        _rig.MaxFlickVelocity = MaxFlickVelocity;
        _rig.MinFlickSpeed = MinFlickSpeed;
        _rig.Enabled = _isActiveController;
    }

    public void DeactivateController()
    {
        var was = _isActiveController;
        _isActiveController = false;
        _exceptBuildingId = null;
        Switched(was);
    }

    public void ActivateController()
    {
        var was = _isActiveController;
        _exceptBuildingId = null;
        _isActiveController = true;
        Switched(was);
    }

    public void DeactivateControllerExcept(int buildingId)
    {
        var was = _isActiveController;
        _isActiveController = false;
        _exceptBuildingId = buildingId;
        Switched(was);
    }

    private void Switched(bool was)
    {
        // The rig stops reading touches and gliding while the controller is off; a glide resumes when it is back.
        if (_rig is not null) _rig.Enabled = _isActiveController;
        if (was != _isActiveController) OnChanged?.Invoke();
    }

    public void FocusToItem() => DeactivateController();

    public void UnFocus() => ActivateController();

    public void OnTurfFocusLeave(Transform point) => SetCameraPosition(new Vector2(point.Position.X, point.Position.Z));

    public void MoveCamera(Vector2 delta)
    {
        if (FollowTarget is not { } t) return;
        SetCameraPosition(new Vector2(t.Position.X, t.Position.Z) + delta);
    }

    public void SetCameraPosition(Vector2 position)
    {
        if (FollowTarget is not { } t) return;
        var x = Math.Clamp(position.X, BoundsMin.X, BoundsMax.X);
        var z = Math.Clamp(position.Y, BoundsMin.Y, BoundsMax.Y);
        t.Position = new Vector3(x, FixedHeight, z);
    }

    public void SetPositionCameraTarget(Vector3 position, float time)
    {
        if (FollowTarget is not { } t) return;
        _moveMapTween?.Kill();
        _moveMapTween = null;
        if (!(time > 0))
        {
            t.Position = position;
            return;
        }
        _moveMapTween = t.MoveTo(position, time).SetEase(Ease.Linear).SetLink(t.SceneObject);
    }

    public void SetZoomDistance(float distance, float time)
    {
        if (VirtualCamera is null) return;
        if (time < 0.01f)
        {
            _zoomGoal = null;
            VirtualCamera.CameraDistance = distance;
            return;
        }
        _zoomGoal = distance;
        _zoomTime = time;
        _zoomVelocity = 0f;
    }

    public void SetZoomLimits(float min, float max)
    {
        MinCameraDistance = min;
        MaxCameraDistance = max;
        if (_rig is not null)
        {
            _rig.MinDistance = min;
            _rig.MaxDistance = max;
        }
        if (VirtualCamera is { } v) v.CameraDistance = Math.Clamp(v.CameraDistance, Math.Min(min, max), Math.Max(min, max));
    }

    protected override void Update()
    {
        if (VirtualCamera is not { } v) return;
        var dt = World.Time.DeltaTime;
        if (_isActiveController && _rig is not null)
        {
            // The rig reads the touches; on desktop the wheel stands in for a pinch.
            var wheel = World.Input.TouchCount == 0 ? World.Input.PinchDelta : 0f;
            if (wheel != 0f) _rig.Pinch(wheel, MathF.Max(dt, ZoomSmoothTime));
        }
        if (_zoomGoal is { } goal)
        {
            v.CameraDistance = MathEx.SmoothDamp(v.CameraDistance, goal, ref _zoomVelocity, _zoomTime, dt);
            if (MathF.Abs(v.CameraDistance - goal) < 0.01f)
            {
                v.CameraDistance = goal;
                _zoomGoal = null;
            }
        }
        var w = World.AppInfo.ScreenWidth;
        var h = World.AppInfo.ScreenHeight;
        if (w > 0 && h > 0 && !float.IsNaN(_baseFieldOfView))
            v.FieldOfView = KeepWidthFieldOfView(_baseFieldOfView, (float)w / h, ReferenceAspect);
    }

    /// <summary>
    /// The vertical field of view that keeps the horizontal view of <paramref name="referenceAspect"/> on a screen of
    /// <paramref name="aspect"/>: unchanged for screens as wide or wider, wider for taller screens (capped at 120°).
    /// </summary>
    public static float KeepWidthFieldOfView(float verticalFieldOfView, float aspect, float referenceAspect)
    {
        if (!(aspect > 0) || aspect >= referenceAspect) return verticalFieldOfView;
        var halfTan = MathF.Tan(verticalFieldOfView * 0.5f * (MathF.PI / 180f)) * referenceAspect / aspect;
        return MathF.Min(MaxFieldOfView, 2f * MathF.Atan(halfTan) * (180f / MathF.PI));
    }
}
