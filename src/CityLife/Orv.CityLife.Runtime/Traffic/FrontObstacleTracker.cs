using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.Traffic.Runtime;

/// <summary>
/// A front sensor for a vehicle-like object: it measures the object's own collision box once when it starts, and on
/// request sweeps the box's front face forward (kept level, whatever the object's pitch) to find the nearest obstacle,
/// keeping the last result. The object's own colliders are never reported. Street cars use it as their obstacle sensor.
/// </summary>
public sealed class FrontObstacleTracker : Component, ICarObstacleSensor
{
    public const int MaxHits = 10;

    private Aabb _bounds;
    private Vector3 _raycastLocalFC;
    private Vector2 _raycastFrontHalfExtents;
    private readonly CastResult _castResult = new();
    private bool _measured;

    /// <summary>The last cast of a front tracker.</summary>
    public sealed class CastResult
    {
        public bool Hit { get; internal set; }
        public float HitDistance { get; internal set; }
        public Vector3 HitPoint { get; internal set; }
        public Transform? HitObject { get; internal set; }
        public int RaycastHitsCount { get; internal set; }
        public RaycastHit[] RaycastHits { get; } = new RaycastHit[MaxHits];
    }

    public int LayerMask { get; set; } = Layers.Everything;

    /// <summary>How far the front face is swept, metres.</summary>
    public float Distance { get; set; } = 10f;

    /// <summary>The object's collision box in its own space (measured at start).</summary>
    public Aabb Bounds => _bounds;

    /// <summary>The same object every time.</summary>
    public CastResult Result => _castResult;

    bool ICarObstacleSensor.Hit => _castResult.Hit;

    float ICarObstacleSensor.HitDistance => _castResult.HitDistance;

    protected override void Start() => RefreshBounds();

    /// <summary>
    /// Measures the object's solid colliders (its own and its active children's) as a box in its local space. Box
    /// colliders are measured by their own corners (tight whatever the object's turn); other shapes by their world
    /// bounds taken into local space.
    /// </summary>
    public void RefreshBounds()
    {
        _measured = true;
        PhysicsWorld.Of(World).SyncTransforms();
        var toLocal = Transform.WorldToLocalMatrix;
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>())
        {
            if (collider.IsTrigger || !collider.Enabled) continue;
            if (collider is BoxCollider box)
            {
                var half = box.Size / 2f;
                var toWorld = box.Transform.LocalToWorldMatrix;
                for (var i = 0; i < 8; i++)
                {
                    var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    corners[i] = Vector3.Transform(Vector3.Transform(corner, toWorld), toLocal);
                }
            }
            else
            {
                var w = collider.Bounds;
                for (var i = 0; i < 8; i++)
                    corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? w.Min.X : w.Max.X, (i & 2) == 0 ? w.Min.Y : w.Max.Y, (i & 4) == 0 ? w.Min.Z : w.Max.Z), toLocal);
            }
            foreach (var c in corners)
            {
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
        }
        _bounds = new Aabb(min, max);
        var centre = _bounds.Center;
        var e = _bounds.Extents;
        _raycastFrontHalfExtents = new Vector2(e.X, e.Y);
        _raycastLocalFC = new Vector3(centre.X, centre.Y, centre.Z + e.Z);
    }

    void ICarObstacleSensor.CastForward(float distance)
    {
        Distance = distance;
        CheckFront();
    }

    /// <summary>Sweeps the front face forward over <see cref="Distance"/> and updates <see cref="Result"/>.</summary>
    public void CheckFront()
    {
        if (!_measured) RefreshBounds();
        var forward = Transform.Forward;
        forward.Y = 0f;
        var length = forward.Length();
        var direction = length > 1e-5f ? forward / length : Vector3.Zero;
        var orientation = direction == Vector3.Zero ? Quaternion.Identity : MathEx.LookRotation(direction, Vector3.UnitY);
        var origin = Transform.TransformPoint(_raycastLocalFC);
        var halfExtents = new Vector3(_raycastFrontHalfExtents.X, _raycastFrontHalfExtents.Y, 0f);
        var hits = _castResult.RaycastHits;
        var count = direction == Vector3.Zero ? 0 : PhysicsWorld.Of(World).BoxCastAll(origin, halfExtents, direction, hits, orientation, Distance, LayerMask, QueryTriggerInteraction.Ignore);
        _castResult.RaycastHitsCount = count;
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            if (hits[i].Collider.Transform.IsChildOf(Transform)) continue;
            if (best < 0 || hits[i].Distance < hits[best].Distance) best = i;
        }
        if (best < 0)
        {
            _castResult.Hit = false;
            _castResult.HitObject = null;
            return;
        }
        _castResult.Hit = true;
        _castResult.HitDistance = hits[best].Distance;
        _castResult.HitObject = hits[best].Transform;
        _castResult.HitPoint = hits[best].Point;
    }
}
