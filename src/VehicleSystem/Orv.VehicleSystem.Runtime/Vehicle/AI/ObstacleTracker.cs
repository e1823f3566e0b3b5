using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>The directions of the tracker's full-width sweeps.</summary>
public enum Side
{
    FrontLeft = 0,
    FrontRight = 1,
    Back = 2,
    BackLeft = 3,
    BackRight = 4,
    Left = 5,
    Right = 6,
    Forward = 7,
}

/// <summary>One sweep's outcome, overwritten by every sweep: the first hit not ignored (distance, point, the hit body's velocity, object).</summary>
public sealed class CastResult
{
    public const int MaxHits = 10;

    public bool Hit { get; internal set; }

    public float HitDistance { get; internal set; }

    public Vector3 HitPoint { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    public SceneObject? HitObject { get; internal set; }

    /// <summary>How many hits the physics query returned (at most <see cref="MaxHits"/>).</summary>
    public int RaycastHitsCount { get; internal set; }

    public RaycastHit[] RaycastHits { get; } = new RaycastHit[MaxHits];
}

/// <summary>The three narrow sweeps straight ahead: each one's result, the closest hit among them and the length swept.</summary>
public sealed class ObstacleFrontCastResult
{
    public float CheckDistance { get; internal set; }

    public bool Hit { get; internal set; }

    public float HitDistance { get; internal set; }

    /// <summary>The nearest of the three when any hit (centre before right before left on ties).</summary>
    public CastResult ClosestCastHit { get; internal set; }

    public CastResult Center { get; } = new();

    public CastResult Right { get; } = new();

    public CastResult Left { get; } = new();

    public ObstacleFrontCastResult() => ClosestCastHit = Center;
}

/// <summary>One side sweep's result.</summary>
public sealed class ObstacleSideCastResult
{
    public float CheckDistance { get; internal set; }

    public CastResult Result { get; } = new();
}

/// <summary>
/// A car's obstacle sensor. It knows the car's box in the car's own frame (a setting, or measured from the car's
/// colliders when it wakes: wheels, triggers, disabled colliders and parts that come off do not count) and sweeps flat
/// plates of the car's height out of it: three of a third of its width straight ahead from the front face, or one of
/// its full width in any of eight directions. Each sweep reports the first hit not on the ignore list (the car's own
/// colliders always are; others add and remove objects, one entry per addition). Sweeps look along the car's forward
/// flattened to the ground and never allocate.
/// </summary>
public sealed class ObstacleTracker : Component
{
    public const float ZERO_TOLERANCE = 0.001f;

    private const int SideCount = 8;
    private const float TieTolerance = 1e-4f;

    private PhysicsWorld? _physics;
    private Aabb _bounds;
    private Transform? _self;
    private Collider[] _selfColliders = [];
    private Vector3 _localFRB, _localFLB, _localFRT, _localFLT, _localBRB, _localBLB, _localBRT, _localBLT;
    private Vector3 _raycastLocalFR, _raycastLocalFC, _raycastLocalFL;
    private Vector3 _raycastLocalBC, _raycastLocalR, _raycastLocalL;
    private Vector2 _raycastFrontHalfExtents;
    private float _raycastDiagonalLength;
    private readonly ObstacleFrontCastResult _frontCastResult = new();
    private readonly ObstacleSideCastResult[] _sideCastResults = new ObstacleSideCastResult[SideCount];
    private readonly Dictionary<Collider, int> _ignoreList = [];
    private readonly List<Collider> _scratch = [];

    /// <summary>The layers the sweeps hit (all by default).</summary>
    public int LayerMask { get; set; } = Layers.Everything;

    /// <summary>Objects ignored from the start, with their children.</summary>
    public SceneObject[] IgnoreObjects { get; set; } = [];

    /// <summary>The car's box in its own frame; an empty box is measured when the tracker wakes.</summary>
    public Aabb Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public ObstacleFrontCastResult FrontCastResult => _frontCastResult;

    public ObstacleSideCastResult SideCastResult(Side side) => _sideCastResults[(int)side];

    public float Width => _bounds.Extents.X * 2;

    public float Height => _bounds.Extents.Y * 2;

    public float Lenght => _bounds.Extents.Z * 2;

    public Vector3 FRB => ToWorld(_localFRB);
    public Vector3 FLB => ToWorld(_localFLB);
    public Vector3 FRT => ToWorld(_localFRT);
    public Vector3 FLT => ToWorld(_localFLT);
    public Vector3 BRB => ToWorld(_localBRB);
    public Vector3 BLB => ToWorld(_localBLB);
    public Vector3 BRT => ToWorld(_localBRT);
    public Vector3 BLT => ToWorld(_localBLT);

    /// <summary>How many entries the ignore list holds for <paramref name="collider"/>.</summary>
    public int IgnoreCount(Collider collider) => _ignoreList.TryGetValue(collider, out var n) ? n : 0;

    protected override void Awake()
    {
        _self = Transform;
        _physics = PhysicsWorld.Of(World);
        for (var i = 0; i < SideCount; i++) _sideCastResults[i] = new ObstacleSideCastResult();
        RefreshBounds();
        foreach (var o in IgnoreObjects)
        {
            if (o != null) AddIgnore(o, true);
        }
    }

    public void RefreshBounds()
    {
        if (_bounds.Size.LengthSquared() < ZERO_TOLERANCE) CalculateBounds();
        foreach (var c in _selfColliders) Remove(c);
        var own = new List<Collider>();
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!c.IsTrigger && c.Enabled) own.Add(c);
        }
        _selfColliders = own.ToArray();
        foreach (var c in _selfColliders) Add(c);

        var c0 = _bounds.Center;
        var e = _bounds.Extents;
        _localFRB = c0 + new Vector3(e.X, -e.Y, e.Z);
        _localFLB = c0 + new Vector3(-e.X, -e.Y, e.Z);
        _localFRT = c0 + new Vector3(e.X, e.Y, e.Z);
        _localFLT = c0 + new Vector3(-e.X, e.Y, e.Z);
        _localBRB = c0 + new Vector3(e.X, -e.Y, -e.Z);
        _localBLB = c0 + new Vector3(-e.X, -e.Y, -e.Z);
        _localBRT = c0 + new Vector3(e.X, e.Y, -e.Z);
        _localBLT = c0 + new Vector3(-e.X, e.Y, -e.Z);
        _raycastFrontHalfExtents = new Vector2(e.X / 3, e.Y);
        _raycastLocalFC = new Vector3(c0.X, c0.Y, c0.Z + e.Z);
        _raycastLocalFR = _raycastLocalFC + new Vector3(2 * e.X / 3, 0, 0);
        _raycastLocalFL = _raycastLocalFC - new Vector3(2 * e.X / 3, 0, 0);
        _raycastLocalBC = new Vector3(c0.X, c0.Y, c0.Z - e.Z);
        _raycastLocalR = new Vector3(c0.X + e.X, c0.Y, c0.Z);
        _raycastLocalL = new Vector3(c0.X - e.X, c0.Y, c0.Z);
        _raycastDiagonalLength = MathF.Sqrt(e.X * e.X + e.Z * e.Z);
    }

    /// <summary>Measures the car's box from its colliders (not triggers, not disabled, not on parts that come off), in its own frame.</summary>
    public void CalculateBounds()
    {
        var position = Transform.Position;
        var world = new Aabb(position, position);
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            var o = c.SceneObject;
            if (o.GetComponent<VehicleHitPartStateRigidbodyPush>() != null || o.GetComponent<VehicleHitPartRigidbodyExplosion>() != null) continue;
            world = world.Union(c.Bounds);
        }
        _bounds = Race.Tools.Extensions.InverseTransformBounds(Transform, world);
    }

    /// <summary>Ignores <paramref name="target"/>'s collider, or with <paramref name="children"/> every non-trigger collider of it and below it.</summary>
    public void AddIgnore(SceneObject target, bool children)
    {
        ArgumentNullException.ThrowIfNull(target);
        Collect(target, children);
        foreach (var c in _scratch) Add(c);
        _scratch.Clear();
    }

    /// <summary>Takes one entry of each of those colliders off the ignore list.</summary>
    public void RemoveIgnore(SceneObject target, bool children)
    {
        ArgumentNullException.ThrowIfNull(target);
        Collect(target, children);
        foreach (var c in _scratch) Remove(c);
        _scratch.Clear();
    }

    private void Collect(SceneObject target, bool children)
    {
        _scratch.Clear();
        if (children)
        {
            target.GetComponentsInChildren(_scratch, includeInactive: true);
            _scratch.RemoveAll(c => c.IsTrigger);
        }
        else if (target.GetComponent<Collider>() is { IsTrigger: false } own) _scratch.Add(own);
    }

    private void Add(Collider c) => _ignoreList[c] = IgnoreCount(c) + 1;

    private void Remove(Collider c)
    {
        if (!_ignoreList.TryGetValue(c, out var n)) return;
        if (n <= 1) _ignoreList.Remove(c);
        else _ignoreList[c] = n - 1;
    }

    /// <summary>The three narrow sweeps straight ahead over <paramref name="distance"/> metres.</summary>
    public void CheckObstaclesFront(float distance)
    {
        var r = _frontCastResult;
        r.CheckDistance = distance;
        var orientation = Orientation(out var forward);
        var half = new Vector3(_raycastFrontHalfExtents, 0);
        var c = Sweep(r.Center, ToWorld(_raycastLocalFC), half, forward, orientation, distance);
        var right = Sweep(r.Right, ToWorld(_raycastLocalFR), half, forward, orientation, distance);
        var left = Sweep(r.Left, ToWorld(_raycastLocalFL), half, forward, orientation, distance);
        r.Hit = c || right || left;
        if (!r.Hit)
        {
            r.HitDistance = distance;
            return;
        }
        // Ties (within a tenth of a millimetre) go to the centre, then the right.
        var closest = r.Center.Hit ? r.Center : null;
        if (r.Right.Hit && (closest == null || r.Right.HitDistance < closest.HitDistance - TieTolerance)) closest = r.Right;
        if (r.Left.Hit && (closest == null || r.Left.HitDistance < closest.HitDistance - TieTolerance)) closest = r.Left;
        r.ClosestCastHit = closest!;
        r.HitDistance = closest!.HitDistance;
    }

    /// <summary>One full-width sweep towards <paramref name="side"/> over <paramref name="distance"/> metres; whether it hit.</summary>
    public bool CheckObstaclesSide(Side side, float distance)
    {
        if ((uint)side >= SideCount) return false;
        var orientation = Orientation(out _);
        var e = _bounds.Extents;
        var ahead = _raycastDiagonalLength + distance;
        var (origin, local) = side switch
        {
            Side.FrontLeft => (_bounds.Center, new Vector3(-2 * e.X, 0, ahead)),
            Side.FrontRight => (_raycastLocalFC, new Vector3(2 * e.X, 0, ahead)),
            Side.Back => (_raycastLocalBC, -Vector3.UnitZ),
            Side.BackLeft => (_raycastLocalBC, new Vector3(-2 * e.X, 0, -ahead)),
            Side.BackRight => (_raycastLocalBC, new Vector3(2 * e.X, 0, -ahead)),
            Side.Left => (_raycastLocalL, -Vector3.UnitX),
            Side.Right => (_raycastLocalR, Vector3.UnitX),
            _ => (_raycastLocalFC, Vector3.UnitZ),
        };
        var direction = Vector3.Transform(PathMath.SafeNormalize(local), orientation);
        var result = _sideCastResults[(int)side].Result;
        var hit = Sweep(result, ToWorld(origin), new Vector3(e.X, e.Y, 0), direction, orientation, distance);
        if (hit && side is Side.FrontLeft or Side.FrontRight or Side.BackLeft or Side.BackRight)
            result.HitDistance = Math.Clamp(result.HitDistance - _raycastDiagonalLength, 0, distance);
        return hit;
    }

    /// <summary>Looking along the car's forward flattened to the ground, world up as up.</summary>
    private Quaternion Orientation(out Vector3 forward)
    {
        var f = Transform.Forward;
        forward = PathMath.SafeNormalize(new Vector3(f.X, 0, f.Z));
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        return MathEx.LookRotation(forward, Vector3.UnitY);
    }

    private bool Sweep(CastResult result, Vector3 origin, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float distance)
    {
        var hits = result.RaycastHits;
        var n = _physics!.BoxCastAll(origin, halfExtents, direction, hits, orientation, distance, LayerMask, QueryTriggerInteraction.Ignore);
        result.RaycastHitsCount = n;
        // The query lists its hits nearest first, so the first one not ignored is the nearest obstacle.
        for (var i = 0; i < n; i++)
        {
            var h = hits[i];
            if (_ignoreList.ContainsKey(h.Collider)) continue;
            result.Hit = true;
            result.HitDistance = h.Distance;
            result.HitPoint = h.Distance <= 0 ? origin : h.Point;
            var body = h.Collider.AttachedBody;
            result.Velocity = body?.Velocity ?? Vector3.Zero;
            result.HitObject = body != null ? body.SceneObject : h.Collider.SceneObject;
            return true;
        }
        result.Hit = false;
        result.HitDistance = distance;
        result.HitPoint = Vector3.Zero;
        result.Velocity = Vector3.Zero;
        result.HitObject = null;
        return false;
    }

    private Vector3 ToWorld(Vector3 local) => (_self ?? Transform).TransformPoint(local);
}
