using System.Numerics;

namespace Orv.Engine.Physics;

/// <summary>Friction and bounciness of a collider's surface; the two surfaces of a contact are averaged.</summary>
public sealed class PhysicsMaterial
{
    public static readonly PhysicsMaterial Default = new();

    public float Friction { get; init; } = 0.6f;
    public float Bounciness { get; init; }
}

/// <summary>
/// A shape that takes part in queries, triggers and collisions. It belongs to the nearest enabled
/// <see cref="RigidBody"/> on its object or above it (its <see cref="AttachedBody"/>); without one it is static.
/// The object's layer selects which queries see it. Enabled colliders of objects in play are registered with the
/// world's <see cref="PhysicsWorld"/>; disabling or destroying one ends its trigger and collision contacts at the
/// next physics step.
/// </summary>
public abstract class Collider : Component
{
    internal int Index = -1;
    internal int TreeLeaf = -1;
    internal long Id;
    internal PhysicsWorld? Owner_;
    internal Aabb WorldBounds;
    internal Matrix4x4 CachedMatrix;
    internal bool HasCache;
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    public PhysicsMaterial? Material { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space bounds of the shape as of the last physics update.</summary>
    public Aabb Bounds
    {
        get
        {
            if (!HasCache) RefreshShape();
            return WorldBounds;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when it lies inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!HasCache) RefreshShape();
        return ClosestPointCore(point);
    }

    /// <summary>Casts a ray against this collider alone (ignoring layers, triggers and other colliders).</summary>
    public bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        if (!HasCache) RefreshShape();
        hit = default;
        if (!RaycastCore(ray.Origin, ray.Direction, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    internal abstract Vector3 ClosestPointCore(Vector3 point);

    internal abstract bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The convex cores making up the shape (one for primitives, the triangles near <paramref name="region"/> for meshes).</summary>
    internal abstract int Cores(in Aabb region, Span<ConvexCore> cores, ref int cursor);

    /// <summary>Points with radii that stand for this shape when contacts are generated against another shape.</summary>
    internal abstract int ContactFeatures(Span<Vector4> features);

    /// <summary>Signed distance of <paramref name="point"/> to the shape's surface with the outward normal at the nearest point.</summary>
    internal abstract float SignedDistance(Vector3 point, out Vector3 normal);

    /// <summary>False for shapes made of several cores (meshes).</summary>
    internal virtual bool IsConvex => true;

    /// <summary>Recomputes the cached world shape from the transform.</summary>
    internal void RefreshShape()
    {
        CachedMatrix = Transform.LocalToWorldMatrix;
        HasCache = true;
        UpdateWorldShape(CachedMatrix);
    }

    internal bool TransformChanged() => !HasCache || Transform.LocalToWorldMatrix != CachedMatrix;

    private protected abstract void UpdateWorldShape(in Matrix4x4 matrix);

    private protected void ShapeChanged()
    {
        if (!HasCache) return;
        RefreshShape();
        Owner_?.ColliderMoved(this);
    }

    protected internal override void OnEnable()
    {
        AttachedBody = FindBody();
        RefreshShape();
        PhysicsWorld.Of(World).Register(this);
    }

    protected internal override void OnDisable()
    {
        Owner_?.Unregister(this);
        AttachedBody = null;
    }

    private RigidBody? FindBody()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var body = o.GetComponent<RigidBody>();
            if (body != null && body.Enabled) return body;
        }
        return null;
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static Vector3 ScaleOf(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    internal static Quaternion RotationOf(in Matrix4x4 m, Vector3 scale)
    {
        var r = new Matrix4x4(
            m.M11 / Safe(scale.X), m.M12 / Safe(scale.X), m.M13 / Safe(scale.X), 0,
            m.M21 / Safe(scale.Y), m.M22 / Safe(scale.Y), m.M23 / Safe(scale.Y), 0,
            m.M31 / Safe(scale.Z), m.M32 / Safe(scale.Z), m.M33 / Safe(scale.Z), 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }

    private static float Safe(float s) => s > 1e-12f ? s : 1f;
}

/// <summary>An oriented box of <see cref="Size"/> (scaled by the object's scale) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Vector3 WorldHalf;

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    private protected override void UpdateWorldShape(in Matrix4x4 m)
    {
        var scale = ScaleOf(m);
        WorldRotation = RotationOf(m, scale);
        WorldCenter = Vector3.Transform(Center, m);
        WorldHalf = _size * scale * 0.5f;
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(WorldHalf.X, 0, 0), WorldRotation));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, WorldHalf.Y, 0), WorldRotation));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, WorldHalf.Z), WorldRotation));
        var e = ax + ay + az;
        WorldBounds = new Aabb(WorldCenter - e, WorldCenter + e);
    }

    internal override Vector3 ClosestPointCore(Vector3 point)
    {
        var local = Vector3.Transform(point - WorldCenter, Quaternion.Conjugate(WorldRotation));
        return WorldCenter + Vector3.Transform(Vector3.Clamp(local, -WorldHalf, WorldHalf), WorldRotation);
    }

    internal override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        PhysicsMath.RayBox(origin, direction, WorldCenter, WorldRotation, WorldHalf, maxDistance, out distance, out normal);

    internal override int Cores(in Aabb region, Span<ConvexCore> cores, ref int cursor)
    {
        if (cursor > 0) return 0;
        cursor = 1;
        cores[0] = ConvexCore.Box(WorldCenter, WorldRotation, WorldHalf);
        return 1;
    }

    internal override int ContactFeatures(Span<Vector4> features)
    {
        var n = 0;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -WorldHalf.X : WorldHalf.X, (i & 2) == 0 ? -WorldHalf.Y : WorldHalf.Y, (i & 4) == 0 ? -WorldHalf.Z : WorldHalf.Z);
            features[n++] = new Vector4(WorldCenter + Vector3.Transform(c, WorldRotation), 0);
        }
        return n;
    }

    internal override float SignedDistance(Vector3 point, out Vector3 normal)
    {
        var local = Vector3.Transform(point - WorldCenter, Quaternion.Conjugate(WorldRotation));
        var q = Vector3.Abs(local) - WorldHalf;
        if (q.X > 0 || q.Y > 0 || q.Z > 0)
        {
            var clamped = Vector3.Clamp(local, -WorldHalf, WorldHalf);
            var d = local - clamped;
            var len = d.Length();
            normal = Vector3.Transform(len > 1e-9f ? d / len : Vector3.UnitY, WorldRotation);
            return len;
        }
        // Inside: the nearest face.
        var axis = q.X > q.Y ? (q.X > q.Z ? 0 : 2) : (q.Y > q.Z ? 1 : 2);
        var n = Vector3.Zero;
        PhysicsMath.SetComponent(ref n, axis, PhysicsMath.Component(local, axis) >= 0 ? 1 : -1);
        normal = Vector3.Transform(n, WorldRotation);
        return PhysicsMath.Component(q, axis);
    }
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest scale) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    internal Vector3 WorldCenter;
    internal float WorldRadius;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    private protected override void UpdateWorldShape(in Matrix4x4 m)
    {
        var scale = ScaleOf(m);
        WorldCenter = Vector3.Transform(Center, m);
        WorldRadius = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        WorldBounds = new Aabb(WorldCenter - new Vector3(WorldRadius), WorldCenter + new Vector3(WorldRadius));
    }

    internal override Vector3 ClosestPointCore(Vector3 point)
    {
        var d = point - WorldCenter;
        var len = d.Length();
        return len <= WorldRadius ? point : WorldCenter + d * (WorldRadius / len);
    }

    internal override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (!PhysicsMath.RaySphere(origin, direction, WorldCenter, WorldRadius, maxDistance, out distance)) { normal = default; return false; }
        var p = origin + direction * distance - WorldCenter;
        normal = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : -direction;
        return true;
    }

    internal override int Cores(in Aabb region, Span<ConvexCore> cores, ref int cursor)
    {
        if (cursor > 0) return 0;
        cursor = 1;
        cores[0] = ConvexCore.Point(WorldCenter, WorldRadius);
        return 1;
    }

    internal override int ContactFeatures(Span<Vector4> features)
    {
        features[0] = new Vector4(WorldCenter, WorldRadius);
        return 1;
    }

    internal override float SignedDistance(Vector3 point, out Vector3 normal)
    {
        var d = point - WorldCenter;
        var len = d.Length();
        normal = len > 1e-9f ? d / len : Vector3.UnitY;
        return len - WorldRadius;
    }
}

/// <summary>
/// A capsule: a segment along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z) whose ends are rounded by
/// <see cref="Radius"/>; <see cref="Height"/> is the total length including the caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    internal Vector3 WorldA, WorldB;
    internal float WorldRadius;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Abs(value); ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "The capsule axis is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override void UpdateWorldShape(in Matrix4x4 m)
    {
        var scale = ScaleOf(m);
        var axisScale = PhysicsMath.Component(scale, _direction);
        var radiusScale = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 1 => MathF.Max(scale.X, scale.Z), _ => MathF.Max(scale.X, scale.Y) };
        WorldRadius = _radius * radiusScale;
        var half = MathF.Max(0, _height * axisScale * 0.5f - WorldRadius);
        var axis = Vector3.Zero;
        PhysicsMath.SetComponent(ref axis, _direction, 1);
        var center = Vector3.Transform(Center, m);
        var worldAxis = Vector3.Normalize(Vector3.TransformNormal(axis, m));
        WorldA = center - worldAxis * half;
        WorldB = center + worldAxis * half;
        var r = new Vector3(WorldRadius);
        WorldBounds = new Aabb(Vector3.Min(WorldA, WorldB) - r, Vector3.Max(WorldA, WorldB) + r);
    }

    internal override Vector3 ClosestPointCore(Vector3 point)
    {
        var s = PhysicsMath.ClosestPointOnSegment(point, WorldA, WorldB);
        var d = point - s;
        var len = d.Length();
        return len <= WorldRadius ? point : s + d * (WorldRadius / len);
    }

    internal override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        if (!PhysicsMath.RayCapsule(origin, direction, WorldA, WorldB, WorldRadius, maxDistance, out distance)) { normal = default; return false; }
        var p = origin + direction * distance;
        var n = p - PhysicsMath.ClosestPointOnSegment(p, WorldA, WorldB);
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        return true;
    }

    internal override int Cores(in Aabb region, Span<ConvexCore> cores, ref int cursor)
    {
        if (cursor > 0) return 0;
        cursor = 1;
        cores[0] = ConvexCore.Segment(WorldA, WorldB, WorldRadius);
        return 1;
    }

    internal override int ContactFeatures(Span<Vector4> features)
    {
        features[0] = new Vector4(WorldA, WorldRadius);
        features[1] = new Vector4(WorldB, WorldRadius);
        features[2] = new Vector4((WorldA + WorldB) * 0.5f, WorldRadius);
        return 3;
    }

    internal override float SignedDistance(Vector3 point, out Vector3 normal)
    {
        var d = point - PhysicsMath.ClosestPointOnSegment(point, WorldA, WorldB);
        var len = d.Length();
        normal = len > 1e-9f ? d / len : Vector3.UnitY;
        return len - WorldRadius;
    }
}
