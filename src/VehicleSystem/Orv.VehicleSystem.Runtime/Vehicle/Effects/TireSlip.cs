using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.VehicleSystem.Runtime.Vehicle.Effects;

/// <summary>
/// Watches one wheel every frame and, while its tyre slips, draws a skid mark from the scene's pool, puffs the smoke of
/// the kind of slip and lets the car's squeal play. A locked, braked wheel slides (<see cref="SlipType.Brake"/>); a
/// wheel spinning faster than the ground moves spins (<see cref="SlipType.Acceleration"/>, only below
/// <see cref="AccelerationMaxSpeed"/>); a wheel moving sideways slides (<see cref="SlipType.Side"/>). Each threshold has
/// a start value and a lower end value that an ongoing mark keeps to, so marks do not flicker. A mark starts once
/// <see cref="StartSlipEffectPointsReq"/> slipping points lie at least <see cref="SlipEffectPointsDistance"/> apart, and
/// it begins at the point before the last; a pool that refuses a line leaves the slip unmarked (no smoke, no squeal)
/// until it ends.
/// </summary>
public sealed class TireSlipEffect : Component
{
    public enum SlipType
    {
        None = 0,
        Brake = 1,
        Side = 2,
        Acceleration = 3,
    }

    public const float ZERO_TOLERANCE = 0.1f;

    private TireSlipLinePool _linePool = null!;
    private TireSlipLine? _currentLine;
    private bool _isSlipping;
    private readonly Dictionary<SlipType, ParticleSystem> _vfx = [];
    private SlipType _vfxCurrentSlipType;
    private List<Vector3> _startSlipPoints = [];
    private Vector3 _lastPoint;

    public WheelCollider? Wheel { get; set; }

    public RigidBody? Rigidbody { get; set; }

    public float StartAccelerationSlip { get; set; } = 3;
    public float EndAccelerationSlip { get; set; } = 2.5f;
    public float AccelerationMaxSpeed { get; set; } = 15;
    public float StartBrakeSlip { get; set; } = 0.7f;
    public float EndBrakeSlip { get; set; } = 0.5f;
    public float StartSideSlip { get; set; } = 0.1f;
    public float EndSideSlip { get; set; } = 0.05f;
    public ParticleSystem? AccelerationSmokeVfx { get; set; }
    public ParticleSystem? BrakeSmokeVfx { get; set; }
    public ParticleSystem? SideSmokeVfx { get; set; }
    public int StartSlipEffectPointsReq { get; set; } = 3;
    public float SlipEffectPointsDistance { get; set; } = 0.05f;

    /// <summary>A mark is being drawn.</summary>
    public bool IsSlipping => _isSlipping;

    /// <summary>The smoke playing.</summary>
    public SlipType CurrentSmoke => _vfxCurrentSlipType;

    public TireSlipLine? CurrentLine => _currentLine;

    /// <summary>The scene's pool of skid-mark lines.</summary>
    public void Inject(TireSlipLinePool tireSlipLinePool) => _linePool = tireSlipLinePool;

    protected override void Start()
    {
        if (AccelerationSmokeVfx != null) _vfx[SlipType.Acceleration] = AccelerationSmokeVfx;
        if (BrakeSmokeVfx != null) _vfx[SlipType.Brake] = BrakeSmokeVfx;
        if (SideSmokeVfx != null) _vfx[SlipType.Side] = SideSmokeVfx;
        _startSlipPoints = new List<Vector3>(StartSlipEffectPointsReq);
    }

    protected override void Update()
    {
        var kind = TryGetSlipContact(out var point);
        if (kind == SlipType.None)
        {
            if (_isSlipping) StopSlipping();
            _startSlipPoints.Clear();
            return;
        }
        if (!TryStartSlipping(point) || !_isSlipping) return;
        if (Vector3.Distance(point, _lastPoint) < SlipEffectPointsDistance) return;
        _lastPoint = point;
        _currentLine?.AddPoint(point);
        PlayVfx(kind, point);
    }

    /// <summary>The wheel's slip now and its ground contact point (zero without contact).</summary>
    public SlipType TryGetSlipContact(out Vector3 point)
    {
        point = Vector3.Zero;
        if (Wheel == null || Rigidbody == null || !Wheel.GetGroundHit(out var hit)) return SlipType.None;
        point = hit.Point;
        var local = Vector3.Transform(Rigidbody.GetPointVelocity(Wheel.Transform.TransformPoint(Wheel.Center)), Quaternion.Conjugate(Rigidbody.Rotation));
        var f = MathF.Abs(local.Z);
        var s = MathF.Abs(local.X);
        var w = MathF.Abs(Wheel.Rpm * 6f * (MathF.PI / 180f) * Wheel.Radius);
        if (w < ZERO_TOLERANCE && Wheel.BrakeTorque > ZERO_TOLERANCE)
            return f > (_isSlipping ? EndBrakeSlip : StartBrakeSlip) ? SlipType.Brake : SlipType.None;
        if (f < AccelerationMaxSpeed && w - f > (_isSlipping ? EndAccelerationSlip : StartAccelerationSlip)) return SlipType.Acceleration;
        return s > (_isSlipping ? EndSideSlip : StartSideSlip) ? SlipType.Side : SlipType.None;
    }

    private bool TryStartSlipping(Vector3 point)
    {
        if (_startSlipPoints.Count >= StartSlipEffectPointsReq) return true;
        if (_startSlipPoints.Count == 0)
        {
            _startSlipPoints.Add(point);
            _lastPoint = point;
            return false;
        }
        if (Vector3.Distance(point, _lastPoint) < SlipEffectPointsDistance) return false;
        _startSlipPoints.Add(point);
        if (_startSlipPoints.Count >= StartSlipEffectPointsReq)
        {
            if (_isSlipping) return true;
            if (_linePool.TryGet(out var line))
            {
                _currentLine = line;
                _isSlipping = true;
                line.AddPoint(_lastPoint);
                return true;
            }
        }
        _lastPoint = point;
        return false;
    }

    private void StopSlipping()
    {
        _currentLine?.Drop();
        _currentLine = null;
        _isSlipping = false;
        if (_vfx.TryGetValue(_vfxCurrentSlipType, out var playing)) playing.Stop(withChildren: false);
        _vfxCurrentSlipType = SlipType.None;
    }

    private void PlayVfx(SlipType kind, Vector3 point)
    {
        if (kind != _vfxCurrentSlipType)
        {
            if (_vfx.TryGetValue(_vfxCurrentSlipType, out var old)) old.Stop(withChildren: false);
            if (_vfx.TryGetValue(kind, out var next))
            {
                next.Play(withChildren: false);
                next.Transform.Position = point;
            }
            _vfxCurrentSlipType = kind;
            return;
        }
        if (_vfx.TryGetValue(kind, out var current)) current.Transform.Position = point;
    }

    protected override void OnDisable()
    {
        if (_isSlipping) StopSlipping();
        _startSlipPoints.Clear();
    }
}

/// <summary>
/// One skid mark: a line lying on the road through the points a tyre left, newest first, raised by
/// <see cref="YOffset"/>. <see cref="HideDelay"/> seconds after it was taken from the pool its oldest end starts to run
/// toward the newer points at <see cref="HideSpeed"/> metres per second, eating them one by one; with fewer than three
/// points left it hides and goes back to its pool. While its tyre still draws it (until <see cref="Drop"/>) it stays
/// out of the pool: the fade stops short of its last two points and waits for more.
/// </summary>
public sealed class TireSlipLine : Component
{
    public const float ZERO_TOLERANCE = 0.1f;

    private readonly List<Vector3> _positionsCache = [];
    private Vector3 _currentPosition;
    private double _startTime;
    private bool _isDrawn;

    public LineRenderer? LineRenderer { get; set; }

    public float HideDelay { get; set; } = 3;

    public float HideSpeed { get; set; } = 10;

    public float YOffset { get; set; } = 0.1f;

    /// <summary>The points, newest first.</summary>
    public IReadOnlyList<Vector3> Points => _positionsCache;

    /// <summary>Taken from the pool and not dropped yet: a tyre still adds its points.</summary>
    public bool IsDrawn => _isDrawn;

    public event Action<TireSlipLine>? OnHide;

    private LineRenderer Renderer => LineRenderer ??= GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();

    /// <summary>Taken from the pool: shown, its fade timer started.</summary>
    public void Show()
    {
        _startTime = World.Time.Time;
        _isDrawn = true;
        SceneObject.SetActive(true);
    }

    /// <summary>Empty and inactive; its pool takes it back.</summary>
    public void Hide()
    {
        if (IsDestroyed) return; // gone with its pool (a scene unloading); a car still drawing it lets go
        _isDrawn = false;
        Renderer.Positions.Clear();
        _positionsCache.Clear();
        SceneObject.SetActive(false);
        OnHide?.Invoke(this);
    }

    /// <summary>A newest point (ignored within a squared distance of 0.1 of the newest one).</summary>
    public void AddPoint(Vector3 point)
    {
        point.Y += YOffset;
        if (_positionsCache.Count > 0 && Vector3.DistanceSquared(_positionsCache[0], point) < ZERO_TOLERANCE) return;
        _positionsCache.Insert(0, point);
        var renderer = Renderer;
        renderer.Positions.Clear();
        renderer.Positions.AddRange(_positionsCache);
        if (_positionsCache.Count == 1) _currentPosition = point;
        renderer.Positions[^1] = _currentPosition;
    }

    /// <summary>The tyre stopped slipping: a short mark hides at once, a longer one fades.</summary>
    public void Drop()
    {
        _isDrawn = false;
        if (_positionsCache.Count < 3) Hide();
    }

    protected override void Update()
    {
        if (World.Time.Time - _startTime < HideDelay) return;
        if (_positionsCache.Count < 3)
        {
            if (!_isDrawn) Hide();
            return;
        }
        var step = HideSpeed * World.Time.DeltaTime;
        var renderer = Renderer;
        var secondOldest = _positionsCache[^2];
        if (Vector3.Distance(_currentPosition, secondOldest) <= step)
        {
            _positionsCache.RemoveAt(_positionsCache.Count - 1);
            renderer.Positions.RemoveAt(renderer.Positions.Count - 1);
            _currentPosition = _positionsCache[^1];
            return;
        }
        _currentPosition = MathEx.MoveTowards(_currentPosition, secondOldest, step);
        renderer.Positions[^1] = _currentPosition;
    }
}

/// <summary>
/// The scene's skid marks: one pool of lines copied from a template line (the template itself is the first pooled
/// line). A line is refused when more than <see cref="MaxPoolSize"/> lines exist and none is free.
/// </summary>
public sealed class TireSlipLinePool : Component
{
    private ObjectPool<TireSlipLine>? _pool;
    private int _lineInstanced;
    private readonly Action<TireSlipLine> _release;

    public TireSlipLinePool() => _release = Release;

    /// <summary>The template line in the scene.</summary>
    public TireSlipLine? Line { get; set; }

    public int DefaultPoolSize { get; set; } = 10;

    public int MaxPoolSize { get; set; } = 100;

    /// <summary>Lines made so far (the template counts as none).</summary>
    public int LineInstanced => _lineInstanced;

    public int FreeLines => _pool?.CountInactive ?? 0;

    protected override void Start() => EnsurePool();

    private ObjectPool<TireSlipLine> EnsurePool()
    {
        if (_pool != null) return _pool;
        _pool = new ObjectPool<TireSlipLine>(CreateLine, static line => line.Show(), collectionCheck: true, defaultCapacity: DefaultPoolSize, maxSize: MaxPoolSize);
        if (Line != null)
        {
            Line.Hide();
            _pool.Release(Line);
        }
        return _pool;
    }

    private TireSlipLine CreateLine()
    {
        var template = Line ?? throw new InvalidOperationException("The skid-mark pool has no template line.");
        var copy = SceneObject.CreateChild(template.SceneObject.Name);
        var renderer = copy.AddComponent<LineRenderer>();
        var source = template.LineRenderer;
        if (source != null)
        {
            renderer.StartWidth = source.StartWidth;
            renderer.EndWidth = source.EndWidth;
            renderer.StartColor = source.StartColor;
            renderer.EndColor = source.EndColor;
            renderer.Additive = source.Additive;
            renderer.Alignment = source.Alignment;
        }
        var line = copy.AddComponent<TireSlipLine>();
        line.LineRenderer = renderer;
        line.HideDelay = template.HideDelay;
        line.HideSpeed = template.HideSpeed;
        line.YOffset = template.YOffset;
        line.Hide();
        _lineInstanced++;
        return line;
    }

    public bool TryGet(out TireSlipLine line)
    {
        var pool = EnsurePool();
        if (_lineInstanced > MaxPoolSize && pool.CountInactive == 0)
        {
            line = null!;
            return false;
        }
        line = pool.Get();
        line.OnHide += _release;
        return true;
    }

    public void Release(TireSlipLine line)
    {
        line.OnHide -= _release;
        _pool?.Release(line);
    }
}

/// <summary>The car's tyre squeal: plays while any of its tyres draws a mark (every one below the car when none is listed).</summary>
public sealed class TireSlipSfx : Component
{
    public SoundEmitter? Emitter { get; set; }

    public List<TireSlipEffect> Tires { get; } = [];

    protected override void Start()
    {
        if (Tires.Count == 0) Tires.AddRange(GetComponentsInChildren<TireSlipEffect>());
    }

    protected override void Update()
    {
        if (Emitter == null) return;
        var slipping = false;
        for (var i = 0; i < Tires.Count && !slipping; i++) slipping = Tires[i].IsSlipping;
        if (slipping)
        {
            if (!Emitter.IsPlaying) Emitter.Play();
        }
        else if (Emitter.IsPlaying) Emitter.Stop();
    }
}
