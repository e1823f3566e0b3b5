/*
 * Answers ray, sweep and overlap questions about the world's colliders. Public methods turn their
 * arguments into a ray or a ConvexCore and bring the transforms up to date through EnsureSynced.
 * They then run one visitor over the static tree and over the list of dynamic colliders, which the
 * tree does not cover. Accepts filters by layer and trigger setting; hits of rays and casts are
 * kept sorted by Insert, while overlaps come in the order found. Some methods use scratch arrays
 * owned by the instance, so two such queries must not run at the same time on one world.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch for CheckSphere, emptied after use so that it does not keep a collider alive.
    /// </summary>
    private readonly Collider[] _oneCollider = new Collider[1];
    /// <summary>
    /// Scratch for SphereCast and BoxCast, which run the many-hit code with room for one. A full
    /// buffer of one keeps the nearest hit.
    /// </summary>
    private readonly RaycastHit[] _oneHit = new RaycastHit[1];
    /// <summary>
    /// Scratch for IsLineBlocked, which looks at up to 16 of the nearest hits.
    /// </summary>
    private readonly RaycastHit[] _lineHits = new RaycastHit[16];

    /// <summary>
    /// The frame of the last sync; -1 makes the first query sync.
    /// </summary>
    private long _syncedFrame = -1;

    /// <summary>The first query of a frame takes in the transforms moved since the last step.</summary>
    private void EnsureSynced()
    {
        var frame = _world.Time.FrameCount;
        if (frame == _syncedFrame) return;
        // Marked before the sync, so a query made from within it would not start another.
        // Transforms moved after the first query of a frame are not taken in here until the next
        // frame.
        _syncedFrame = frame;
        SyncTransforms();
    }

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        // A collider without an owner is not part of a scene and cannot be hit, whatever the mask.
        if (c.Owner is not { } owner || !Layers.Contains(layerMask, owner.Layer)) return false;
        if (!c.IsTrigger) return true;
        // UseGlobal, and any undefined value, falls to the world's setting.
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    // ---- rays ---------------------------------------------------------------------------------------------------

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        var ray = new Ray(origin, direction);
        // Passed by ref, as this struct collects the result; a copy would lose the hit.
        var visitor = new FirstRayVisitor(this, ray, maxDistance, layerMask, triggers);
        _statics.QueryRay(ray.Origin, ray.Direction, ref visitor);
        // The dynamic colliders come after the tree, so a static hit has already shortened the
        // reach for them.
        for (var i = 0; i < _dynamics.Count; i++) visitor.Visit(_dynamics[i]);
        hit = visitor.Best;
        return visitor.Found;
    }

    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider a ray meets within <paramref name="maxDistance"/>, nearest first, written into <paramref name="results"/>;
    /// when there are more hits than room, the nearest ones are kept. Returns the number written.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The visitor reads the last element once the buffer is full, and an empty buffer would
        // count as full from the start.
        if (results.IsEmpty) return 0;
        EnsureSynced();
        var ray = new Ray(origin, direction);
        var visitor = new AllRayVisitor(this, ray, maxDistance, layerMask, triggers, results);
        _statics.QueryRay(ray.Origin, ray.Direction, ref visitor);
        for (var i = 0; i < _dynamics.Count; i++) visitor.Visit(_dynamics[i]);
        return visitor.Count;
    }

    /// <summary>
    /// Keeps the nearest hit and shortens its reach to it. After a hit at 5, one at 8 is refused
    /// and one at 3 replaces it.
    /// </summary>
    private struct FirstRayVisitor(PhysicsWorld physics, Ray ray, float maxDistance, int mask, QueryTriggerInteraction triggers) : IRayVisitor
    {
        public RaycastHit Best;
        public bool Found;
        private float _reach = maxDistance;

        /// <summary>
        /// Read through IRayVisitor; it shrinks with each hit, which tells the walk how far the ray
        /// still matters.
        /// </summary>
        public readonly float Reach => _reach;

        public void Visit(Collider c)
        {
            if (!physics.Accepts(c, mask, triggers)) return;
            // A hit at exactly the current reach is accepted, so of two at equal distance the
            // later one wins.
            if (!RaycastLeaf(c, ray.Origin, ray.Direction, _reach, out var d, out var n) || d > _reach) return;
            _reach = d;
            Best = new RaycastHit(c, ray.GetPoint(d), n, d);
            Found = true;
        }
    }

    /// <summary>
    /// A ref struct because it holds the caller's span and writes the hits straight into it.
    /// </summary>
    private ref struct AllRayVisitor(PhysicsWorld physics, Ray ray, float maxDistance, int mask, QueryTriggerInteraction triggers, Span<RaycastHit> results) : IRayVisitor
    {
        private readonly Span<RaycastHit> _results = results;
        public int Count;

        /// <summary>
        /// While there is room the full distance counts. Once full, anything beyond the farthest
        /// kept hit is useless: with two slots holding 3 and 7 the reach is 7.
        /// </summary>
        public readonly float Reach => Count == _results.Length ? _results[Count - 1].Distance : maxDistance;

        public void Visit(Collider c)
        {
            if (!physics.Accepts(c, mask, triggers)) return;
            if (!RaycastLeaf(c, ray.Origin, ray.Direction, Reach, out var d, out var n)) return;
            Insert(_results, ref Count, new RaycastHit(c, ray.GetPoint(d), n, d));
        }
    }

    /// <summary>A collider's ray test, called directly for the primitive kinds (sealed types: no virtual dispatch).</summary>
    private static bool RaycastLeaf(Collider c, Vector3 origin, Vector3 direction, float reach, out float distance, out Vector3 normal) => c switch
    {
        BoxCollider box => box.RaycastCore(origin, direction, reach, out distance, out normal),
        SphereCollider sphere => sphere.RaycastCore(origin, direction, reach, out distance, out normal),
        CapsuleCollider capsule => capsule.RaycastCore(origin, direction, reach, out distance, out normal),
        _ => c.RaycastCore(origin, direction, reach, out distance, out normal),
    };

    /// <summary>Keeps <paramref name="results"/> sorted by distance, dropping the farthest when full.</summary>
    private static void Insert(Span<RaycastHit> results, ref int count, in RaycastHit hit)
    {
        // One step of an insertion sort. With [2, 5, 9] full and a hit at 4, the 9 is dropped, the
        // 5 moves up and the result is [2, 4, 5]. On equal distances the earlier hit stays in
        // front, and a full buffer refuses the newcomer.
        var i = count;
        if (count == results.Length)
        {
            if (hit.Distance >= results[count - 1].Distance) return;
            i = count - 1;
        }
        else count++;
        while (i > 0 && results[i - 1].Distance > hit.Distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
    }

    /// <summary>A ray from <paramref name="camera"/> through a screen pixel (origin top-left, y down).</summary>
    public static Ray ScreenPointToRay(Camera camera, Vector2 screenPoint)
    {
        // Checked here because the next line would otherwise fail with a less telling exception.
        ArgumentNullException.ThrowIfNull(camera);
        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        return new Ray(origin, direction);
    }

    /// <summary>The nearest hit of the ray through a screen pixel of <paramref name="camera"/> (up to its far clip by default).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.NaN,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var ray = ScreenPointToRay(camera, screenPoint);
        // A default argument must be a constant, so NaN stands for "not given" and is replaced by
        // the camera's own limit. An explicit infinity is passed on unchanged.
        return Raycast(ray.Origin, ray.Direction, out hit, float.IsNaN(maxDistance) ? camera.FarClip : maxDistance, layerMask, triggers);
    }

    /// <summary>
    /// True when a non-trigger collider other than those of <paramref name="target"/> (its object and below) lies on the
    /// line from <paramref name="from"/> to <paramref name="to"/>: the blocking test of a visibility check.
    /// </summary>
    public bool IsLineBlocked(Vector3 from, Vector3 to, Transform? target = null, int layerMask = Layers.DefaultRaycastLayers)
    {
        var delta = to - from;
        var length = delta.Length();
        // Two points that practically coincide have no direction to test and count as unblocked.
        if (length < 1e-6f) return false;
        var hits = _lineHits;
        // The delta goes in without being normalised while the limit is in world units. Distances
        // along the Ray must therefore be world units too, or the line would not end at the second
        // point.
        var n = RaycastAll(from, delta, hits, length, layerMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
        {
            // The target's own colliders do not hide it; the search goes on to the next hit.
            if (target != null && hits[i].Transform.IsChildOf(target)) continue;
            // Empties the shared buffer on both ways out, so that it holds no colliders between
            // calls.
            Array.Clear(hits, 0, n);
            return true;
        }
        Array.Clear(hits, 0, n);
        return false;
    }

    // ---- casts --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest hit of a sphere swept along <paramref name="direction"/>. A collider the sphere already touches at the
    /// start is hit at distance 0 (point: its nearest point to the centre), so a cast of length 0 reports what the sphere overlaps.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A sphere is a point core with a radius, and a negative radius is treated as zero.
        var n = Cast(ConvexCore.Point(origin, MathF.Max(radius, 0)), direction, maxDistance, _oneHit, layerMask, triggers);
        hit = n > 0 ? _oneHit[0] : default;
        // The hit has been copied out, so the shared slot can let go of its collider.
        _oneHit[0] = default;
        return n > 0;
    }

    /// <summary>Every hit of a swept sphere, nearest first (see <see cref="SphereCast"/>).</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(ConvexCore.Point(origin, MathF.Max(radius, 0)), direction, maxDistance, results, layerMask, triggers);

    /// <summary>The nearest hit of an oriented box (half extents, rotation) swept along <paramref name="direction"/>; starts inside hit at 0.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Makes the box valid first: negative half extents lose their sign and the rotation
        // becomes a unit quaternion.
        var n = Cast(ConvexCore.Box(center, Normalize(orientation), Vector3.Abs(halfExtents)), direction, maxDistance, _oneHit, layerMask, triggers);
        hit = n > 0 ? _oneHit[0] : default;
        _oneHit[0] = default;
        return n > 0;
    }

    /// <summary>Every hit of a swept oriented box, nearest first, up to the buffer's size.</summary>
    public int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Span<RaycastHit> results, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(ConvexCore.Box(center, Normalize(orientation), Vector3.Abs(halfExtents)), direction, maxDistance, results, layerMask, triggers);

    /// <summary>
    /// A quaternion of length near zero, such as default, or one with a non-finite length cannot be
    /// scaled to a unit; it becomes no rotation.
    /// </summary>
    private static Quaternion Normalize(Quaternion q)
    {
        var sq = q.LengthSquared();
        return sq > 1e-12f && float.IsFinite(sq) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>
    /// The common path of the sweeps. It gathers candidates from the bounds of the whole sweep and
    /// leaves the exact test and the sorting to CastVisitor.
    /// </summary>
    private int Cast(ConvexCore shape, Vector3 direction, float maxDistance, Span<RaycastHit> results, int mask, QueryTriggerInteraction triggers)
    {
        // The visitor needs room for at least one hit, since it reads the last entry when full.
        if (results.IsEmpty) return 0;
        EnsureSynced();
        var len = direction.Length();
        var dir = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.UnitZ;
        // Without a usable direction or length the cast becomes a touch test at the start, with
        // UnitZ as a stand-by direction. The negated comparison also turns a NaN or negative
        // distance into zero.
        if (len <= 1e-12f || !(maxDistance > 0)) maxDistance = 0;
        // An infinite sweep has no usable bounds: a zero component of the direction times infinity
        // would be NaN.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e6f;
        var start = ShapeBounds(shape);
        // Covers the shape from start to end of its path; a collider whose bounds miss this region
        // cannot be hit.
        var region = start.Swept(dir * maxDistance);
        var visitor = new CastVisitor(this, shape, dir, maxDistance, mask, triggers, results, region);
        _statics.Query(region, ref visitor);
        for (var i = 0; i < _dynamics.Count; i++)
        {
            if (_dynamics[i].WorldBounds.Overlaps(region)) visitor.Visit(_dynamics[i]);
        }
        return visitor.Count;
    }

    /// <summary>
    /// World bounds of a shape: its core first, then grown by the radius on all sides.
    /// </summary>
    private static Aabb ShapeBounds(in ConvexCore shape)
    {
        Aabb b;
        switch (shape.Kind)
        {
            case CoreKind.Box:
                // The half sizes are rotated one axis at a time and their absolute parts added.
                // Half sizes (2, 1, 1) turned a quarter about Z give (1, 2, 1).
                var e = Vector3.Abs(Vector3.Transform(new Vector3(shape.Half.X, 0, 0), shape.Rotation))
                        + Vector3.Abs(Vector3.Transform(new Vector3(0, shape.Half.Y, 0), shape.Rotation))
                        + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, shape.Half.Z), shape.Rotation));
                b = new Aabb(shape.A - e, shape.A + e);
                break;
            case CoreKind.Segment:
                b = Aabb.Of(shape.A, shape.B);
                break;
            default:
                // A point has no size of its own; the radius added below makes it the box around
                // the sphere.
                b = new Aabb(shape.A, shape.A);
                break;
        }
        return b.Expanded(shape.Radius);
    }

    private ref partial struct CastVisitor(PhysicsWorld physics, ConvexCore shape, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, Span<RaycastHit> results, Aabb region) : ITreeVisitor
    {
        private readonly Span<RaycastHit> _results = results;
        public int Count;

        /// <summary>
        /// These three depend on the cast alone, so they are worked out once and reused for each
        /// collider.
        /// </summary>
        private readonly Vector3 _extents = ShapeBounds(shape).Extents;
        private readonly Vector3 _start = ShapeBounds(shape).Center;
        private readonly Vector3 _inverse = Aabb.InverseDirection(direction);

        public bool Visit(Collider c)
        {
            // Returning true keeps the walk going: the tree does not deliver colliders by
            // distance, so a nearer one may follow.
            if (!physics.Accepts(c, mask, triggers) || !c.WorldBounds.Overlaps(region)) return true;
            var reach = Count == _results.Length ? _results[Count - 1].Distance : maxDistance;
            // The centre of the shape's bounds must pass through the collider's bounds grown by them.
            var grown = new Aabb(c.WorldBounds.Min - _extents, c.WorldBounds.Max + _extents);
            // A cheap test before the exact one. It may let a miss through but does not drop a
            // collider that the shape reaches.
            if (!grown.IntersectRay(_start, _inverse, reach, out _)) return true;
            // Spheres against spheres and capsules have a closed solution and need no iteration
            // over cores.
            if (shape.Kind == CoreKind.Point && (c is SphereCollider || c is CapsuleCollider))
            {
                if (RoundCast(c, reach, out var round)) Insert(_results, ref Count, round);
                return true;
            }
            // As with contacts, the parts arrive in batches of up to 16. The nearest of them is
            // kept in best, so a mesh hit in several triangles gives one result.
            Span<ConvexCore> cores = stackalloc ConvexCore[16];
            var cursor = 0;
            int n;
            var found = false;
            RaycastHit best = default;
            while ((n = c.Cores(region, cores, ref cursor)) > 0)
            {
                for (var i = 0; i < n; i++)
                {
                    if (!Gjk.Cast(shape, direction, reach, cores[i], out var d, out var point, out var normal)) continue;
                    if (found && d >= best.Distance) continue;
                    // Distance 0 means that the shapes touch at the start, where the sweep has no
                    // impact point to give.
                    if (d == 0)
                    {
                        // Already touching: report the collider's nearest point to the shape's centre.
                        point = c.ClosestPointCore(shape.Center);
                        var away = shape.Center - point;
                        // With the centre on or inside the collider there is no way to tell a
                        // side, so the normal faces against the cast.
                        normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : -direction;
                    }
                    best = new RaycastHit(c, point, normal, d);
                    found = true;
                }
            }
            // Inserted after the last part, when the collider's own nearest hit is known.
            if (found) Insert(_results, ref Count, best);
            return true;
        }
    }

    /// <summary>A sphere swept against a sphere or a capsule: a ray against the target grown by the sphere's radius.</summary>
    private ref partial struct CastVisitor
    {
        /// <summary>
        /// Shrinks the swept sphere to its centre and grows the target to match. With target radius
        /// 0.5 at the origin and a sphere of 0.25 coming from x = -5 along +X, the centre stops at
        /// -0.75. The distance is 4.25 and the reported point lies at x = -0.5.
        /// </summary>
        private readonly bool RoundCast(Collider c, float reach, out RaycastHit hit)
        {
            Vector3 a, b;
            float radius;
            // A sphere is handled as a capsule whose two ends coincide.
            if (c is SphereCollider sphere) { a = b = sphere.WorldCenter; radius = sphere.WorldRadius; }
            else { var capsule = (CapsuleCollider)c; a = capsule.WorldA; b = capsule.WorldB; radius = capsule.WorldRadius; }
            var origin = shape.A;
            var grown = radius + shape.Radius;
            var axisPoint = PhysicsMath.ClosestPointOnSegment(origin, a, b);
            float distance;
            // The centre starts within the grown target, so the two already touch and no ray is
            // needed.
            if ((origin - axisPoint).LengthSquared() <= grown * grown) distance = 0;
            else if (!PhysicsMath.RayCapsule(origin, direction, a, b, grown, reach, out distance)) { hit = default; return false; }
            var centre = origin + direction * distance;
            var onAxis = PhysicsMath.ClosestPointOnSegment(centre, a, b);
            var away = centre - onAxis;
            // If the centre lies on the axis itself, no direction leads away from it and the
            // reverse of the cast is used.
            var normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : -direction;
            // The point is on the target's own surface, hence its radius and not the grown one.
            hit = new RaycastHit(c, onAxis + normal * radius, normal, distance);
            return true;
        }
    }

    // ---- overlaps -----------------------------------------------------------------------------------------------

    /// <summary>The colliders touching a sphere, written into <paramref name="results"/> (as many as fit); returns the number written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Overlap(ConvexCore.Point(center, MathF.Max(radius, 0)), results, layerMask, triggers);

    /// <summary>The colliders touching an oriented box.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Overlap(ConvexCore.Box(center, Normalize(orientation), Vector3.Abs(halfExtents)), results, layerMask, triggers);

    /// <summary>The colliders touching a capsule between two points.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Span<Collider> results, int layerMask = Layers.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Overlap(ConvexCore.Segment(point0, point1, MathF.Max(radius, 0)), results, layerMask, triggers);

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // With room for one, the search can stop at the first collider found.
        var found = OverlapSphere(center, radius, _oneCollider, layerMask, triggers) > 0;
        _oneCollider[0] = null!;
        return found;
    }

    /// <summary>
    /// Shared by the overlap methods. It writes statics before dynamics and does not sort.
    /// </summary>
    private int Overlap(ConvexCore shape, Span<Collider> results, int mask, QueryTriggerInteraction triggers)
    {
        // The visitor writes before it checks for room, so it must not start with a full buffer.
        if (results.IsEmpty) return 0;
        EnsureSynced();
        var region = ShapeBounds(shape);
        var visitor = new OverlapVisitor(this, shape, mask, triggers, results, region);
        _statics.Query(region, ref visitor);
        // The visitor's return value stops the tree but is ignored in this loop; the count in the
        // condition keeps it from writing past the end.
        for (var i = 0; i < _dynamics.Count && visitor.Count < results.Length; i++)
        {
            if (_dynamics[i].WorldBounds.Overlaps(region)) visitor.Visit(_dynamics[i]);
        }
        return visitor.Count;
    }

    private ref struct OverlapVisitor(PhysicsWorld physics, ConvexCore shape, int mask, QueryTriggerInteraction triggers, Span<Collider> results, Aabb region) : ITreeVisitor
    {
        private readonly Span<Collider> _results = results;
        public int Count;

        public bool Visit(Collider c)
        {
            if (!physics.Accepts(c, mask, triggers) || !c.WorldBounds.Overlaps(region)) return true;
            // Compares squares to save a root: for a radius of 0.5, the nearest point may be up to
            // 0.25 away in squared distance. Non-convex colliders go through their parts instead.
            if (shape.Kind == CoreKind.Point && c.IsConvex)
            {
                // A sphere against a primitive: the primitive's nearest point is enough.
                if (Vector3.DistanceSquared(c.ClosestPointCore(shape.A), shape.A) <= shape.Radius * shape.Radius)
                {
                    _results[Count++] = c;
                    // False tells the walk to stop, as there is no room for another collider.
                    return Count < _results.Length;
                }
                return true;
            }
            Span<ConvexCore> cores = stackalloc ConvexCore[16];
            var cursor = 0;
            int n;
            while ((n = c.Cores(region, cores, ref cursor)) > 0)
            {
                for (var i = 0; i < n; i++)
                {
                    // The first part that overlaps settles it, and leaving at once keeps a
                    // collider with many parts from being listed twice.
                    if (!Gjk.Overlaps(shape, cores[i])) continue;
                    _results[Count++] = c;
                    return Count < _results.Length;
                }
            }
            return true;
        }
    }
}
