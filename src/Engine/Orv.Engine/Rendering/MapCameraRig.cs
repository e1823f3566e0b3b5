using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// A map camera moved by touch: one finger drags the ground under it (the point under the finger stays under the
/// finger), a quick release glides on and slows down (flick), two fingers pinch to zoom, and the target stays
/// inside <see cref="BoundsMin"/>..<see cref="BoundsMax"/> (x is world x, y is world z). It moves
/// <see cref="Target"/> over the ground plane y = <see cref="FixedHeight"/> and sets the framing distance of
/// <see cref="VirtualCamera"/> (a <see cref="CameraBody.Framing"/> camera following the target). Ground points come
/// from the main camera's rays. The gesture calls are public, so a controller can drive it from its own input.
/// </summary>
public sealed class MapCameraRig : Component
{
    private const float SampleWindow = 0.1f;
    private readonly List<(Vector2 Velocity, float Time)> _samples = [];
    private int _touchId = -1;
    private Vector2 _initialScreen;
    private Vector2 _initialTarget;
    private Vector2 _lastScreen;
    private float _lastMoveTime;
    private Vector2 _flickVelocity;
    private float _zoomVelocity;
    private float _lastPinchDistance;
    private bool _wasPinching;

    public Transform? Target { get; set; }
    public VirtualCamera? VirtualCamera { get; set; }
    public float FixedHeight { get; set; }
    public Vector2 BoundsMin { get; set; } = new(-50, -50);
    public Vector2 BoundsMax { get; set; } = new(50, 50);
    public float MinDistance { get; set; } = 10f;
    public float MaxDistance { get; set; } = 250f;
    public float ZoomSmoothTime { get; set; } = 0.15f;
    public float PinchSensitivity { get; set; } = 6f;
    public float FlickMultiplier { get; set; } = 1f;
    /// <summary>Per-second decay rate of the glide.</summary>
    public float FlickDeceleration { get; set; } = 5f;
    /// <summary>Cap of the release velocity, in screen widths per second.</summary>
    public float MaxFlickVelocity { get; set; } = 2f;
    /// <summary>Release speed in screen widths per second below which there is no glide.</summary>
    public float MinFlickSpeed { get; set; } = 1f;
    /// <summary>Whether the rig reads the world's touches itself each frame (else only the gesture calls move it).</summary>
    public bool ReadInput { get; set; } = true;

    public bool IsFlicking { get; private set; }
    public Vector2 FlickVelocity => _flickVelocity;
    public bool IsDragging => _touchId >= 0;

    /// <summary>Framing distance of the virtual camera (the zoom).</summary>
    public float Distance
    {
        get => VirtualCamera?.CameraDistance ?? 0f;
        set { if (VirtualCamera is { } v) v.CameraDistance = Math.Clamp(value, MinDistance, MaxDistance); }
    }

    private Transform MovedTarget => Target ?? Transform;

    /// <summary>Places the target at (x, z), clamped to the bounds, at <see cref="FixedHeight"/>.</summary>
    public void MoveTo(Vector2 groundPosition)
    {
        var x = Math.Clamp(groundPosition.X, BoundsMin.X, BoundsMax.X);
        var z = Math.Clamp(groundPosition.Y, BoundsMin.Y, BoundsMax.Y);
        MovedTarget.Position = new Vector3(x, FixedHeight, z);
    }

    public void MoveBy(Vector2 groundDelta)
    {
        var p = MovedTarget.Position;
        MoveTo(new Vector2(p.X, p.Z) + groundDelta);
    }

    /// <summary>The ground point (x, z) under a screen pixel, or (0, 0) when the ray misses the plane.</summary>
    public Vector2 GroundPoint(Vector2 screen)
    {
        var camera = RenderRegistry.Of(World).MainCamera;
        if (camera is null) return Vector2.Zero;
        var (origin, dir) = camera.ScreenPointToRay(screen);
        if (MathF.Abs(dir.Y) < 1e-6f) return Vector2.Zero;
        var t = (FixedHeight - origin.Y) / dir.Y;
        if (t < 0) return Vector2.Zero;
        var hit = origin + dir * t;
        return new Vector2(hit.X, hit.Z);
    }

    private Vector2 ScreenToWorldDelta(Vector2 screenDelta) => GroundPoint(_initialScreen + screenDelta) - GroundPoint(_initialScreen);

    public void BeginDrag(int fingerId, Vector2 screen)
    {
        StopFlick();
        _touchId = fingerId;
        _initialScreen = _lastScreen = screen;
        var p = MovedTarget.Position;
        _initialTarget = new Vector2(p.X, p.Z);
        _lastMoveTime = Now;
        _samples.Clear();
    }

    public void Drag(int fingerId, Vector2 screen)
    {
        if (fingerId != _touchId) return;
        Sample(screen);
        MoveTo(_initialTarget - ScreenToWorldDelta(screen - _initialScreen));
        _lastScreen = screen;
        _lastMoveTime = Now;
    }

    public void EndDrag(int fingerId)
    {
        if (fingerId == _touchId) StartFlick();
        _touchId = -1;
    }

    public void StopFlick()
    {
        IsFlicking = false;
        _flickVelocity = Vector2.Zero;
    }

    /// <summary>Zooms by a change of the pinch distance in pixels (spreading the fingers brings the camera closer).</summary>
    public void Pinch(float pixelDelta, float dt)
    {
        var dpi = World.AppInfo.ScreenDpi > 0 ? World.AppInfo.ScreenDpi : 96f;
        var goal = Math.Clamp(Distance + pixelDelta / dpi * PinchSensitivity * -100f, MinDistance, MaxDistance);
        Distance = MathEx.SmoothDamp(Distance, goal, ref _zoomVelocity, ZoomSmoothTime, dt);
    }

    private float Now => (float)World.Time.Time;

    private float ScreenWidth => MathF.Max(1f, World.AppInfo.ScreenWidth);

    private void Sample(Vector2 screen)
    {
        var now = Now;
        if (!(now > _lastMoveTime)) return;
        var v = (screen - _lastScreen) / (now - _lastMoveTime) / ScreenWidth;
        _samples.Add((v, now));
        for (var i = _samples.Count - 1; i >= 0; i--)
            if (_samples[i].Time < now - SampleWindow) _samples.RemoveAt(i);
    }

    private void StartFlick()
    {
        if (_samples.Count == 0) return;
        var mean = Vector2.Zero;
        foreach (var (v, _) in _samples) mean += v;
        mean /= _samples.Count;
        if (mean.Length() < MinFlickSpeed) return;
        var velocity = mean * FlickMultiplier;
        if (velocity.Length() > MaxFlickVelocity) velocity = Vector2.Normalize(velocity) * MaxFlickVelocity;
        var dt = World.Time.DeltaTime;
        if (!(dt > 0)) return;
        var world = ScreenToWorldDelta(velocity * ScreenWidth * dt);
        _flickVelocity = world / dt;
        IsFlicking = true;
    }

    /// <summary>One glide step (the rig calls it each frame).</summary>
    public void Glide(float dt)
    {
        if (!IsFlicking) return;
        var p = MovedTarget.Position;
        MoveTo(new Vector2(p.X - _flickVelocity.X * dt, p.Z - _flickVelocity.Y * dt));
        _flickVelocity -= _flickVelocity * Math.Clamp(FlickDeceleration * dt, 0f, 1f);
        if (_flickVelocity.Length() < 0.1f) StopFlick();
    }

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (ReadInput) HandleTouches(dt);
        Glide(dt);
    }

    private void HandleTouches(float dt)
    {
        var input = World.Input;
        var count = input.TouchCount;
        if (count == 1)
        {
            _wasPinching = false;
            var t = input.GetTouch(0);
            switch (t.Phase)
            {
                case PointerPhase.Began: BeginDrag(t.FingerId, t.Position); break;
                case PointerPhase.Moved: Drag(t.FingerId, t.Position); break;
                case PointerPhase.Ended or PointerPhase.Canceled: EndDrag(t.FingerId); break;
            }
        }
        else if (count == 2)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            var d = Vector2.Distance(a.Position, b.Position);
            if (a.Phase == PointerPhase.Began || b.Phase == PointerPhase.Began)
            {
                _lastPinchDistance = d;
                _wasPinching = true;
            }
            else if ((a.Phase == PointerPhase.Moved || b.Phase == PointerPhase.Moved) && _wasPinching)
            {
                Pinch(d - _lastPinchDistance, dt);
                _lastPinchDistance = d;
            }
            else if (a.Phase is PointerPhase.Ended or PointerPhase.Canceled || b.Phase is PointerPhase.Ended or PointerPhase.Canceled)
            {
                _wasPinching = false;
            }
        }
        else
        {
            _wasPinching = false;
        }
    }
}
