/*
 * Finds touching colliders, pushes them apart with impulses and reports the result to components.
 * FindPairs empties the contact buffer and refills it through Consider, GenerateContacts and
 * PushContact, with Touch registering the pair in _pairs. SolveContacts then changes body
 * velocities and sums the impulses per pair, and DispatchEvents sends enter, stay and exit. A
 * contact names its pair by slot in _pairs and a pair names a range of _contacts, so the three
 * must run in that order under one value of _stepIndex: DispatchEvents renumbers the slots, after
 * which the stored indices no longer hold.
 */
using System.Numerics;

namespace Orv.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Margin on both sides of touching: shapes up to 0.01 apart still get a contact, and the first
    /// 0.01 of penetration is left uncorrected. Resting bodies therefore keep their contact instead
    /// of gaining and losing it at each step.
    /// </summary>
    private const float ContactSlop = 0.01f;
    /// <summary>
    /// Share of the excess penetration to remove per step. With depth 0.05 and dt 0.02 the solver
    /// aims for 0.25 / 0.02 * 0.04 = 0.5 m/s of separation.
    /// </summary>
    private const float Baumgarte = 0.25f;

    /// <summary>
    /// One contact point with its solver data. It is a struct kept in an array, so code that
    /// changes it must hold it by ref; a plain local would be a copy.
    /// </summary>
    private struct Contact
    {
        public RigidBody? A, B;
        /// <summary>
        /// Ra and Rb run from the centre of mass of A and B to Point. T1 and T2 are the friction
        /// directions derived from Normal.
        /// </summary>
        public Vector3 Point, Normal, Ra, Rb, T1, T2;
        /// <summary>
        /// Bias has two meanings in turn: PushContact stores the combined bounciness in it, and
        /// SolveContacts replaces that with the separation speed to aim for.
        /// </summary>
        public float Depth, NormalMass, T1Mass, T2Mass, Bias, Friction;
        /// <summary>
        /// Impulses accumulated over the passes of one step, along Normal, T1 and T2. They start
        /// from zero at each step, since PushContact clears the entry.
        /// </summary>
        public float Lambda, LambdaT1, LambdaT2;
        /// <summary>
        /// Index into _pairs, valid until DispatchEvents compacts that list.
        /// </summary>
        public int Pair;
        /// <summary>Solver passes this contact takes part in.</summary>
        public int Passes;
    }

    /// <summary>A pair of colliders in touch (or overlapping, for triggers) and what the last step saw of it.</summary>
    private sealed class PairState
    {
        public Collider A = null!, B = null!;
        public RigidBody? BodyA, BodyB;
        public bool Trigger;
        /// <summary>
        /// Set by Touch when the contact begins, which makes DispatchEvents send enter rather than
        /// stay.
        /// </summary>
        public bool Fresh;
        /// <summary>
        /// The last step that touched the pair or kept it asleep. A pair whose value lags behind
        /// _stepIndex at dispatch has ended.
        /// </summary>
        public long SeenStep;
        /// <summary>
        /// True when the pair was carried over without testing the shapes; it stays alive but sends
        /// no stay event.
        /// </summary>
        public bool Asleep;
        public Vector3 ImpulseOnA;
        public Vector3 RelativeVelocity;
        /// <summary>
        /// The pair's range in _contacts. The buffer is rebuilt at each step, so the range means
        /// nothing unless SeenStep is the current step.
        /// </summary>
        public int FirstContact, ContactCount;
        public int Slot;
        /// <summary>
        /// The two views handed to handlers, refilled by Fill and reused for as long as this state
        /// object lives.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    /// <summary>
    /// Keyed by the two collider ids, smaller first (see Key). It holds the same states as _pairs
    /// and must be changed along with it.
    /// </summary>
    private readonly Dictionary<(long, long), PairState> _pairIndex = [];
    private readonly List<PairState> _pairs = [];
    // Pairs that ended, kept for the next ones: triggers and contacts begin and end all the time in a busy scene.
    private readonly Stack<PairState> _freePairs = new();
    /// <summary>
    /// Grows by doubling and does not shrink; entries from _contactCount on are leftovers of
    /// earlier steps.
    /// </summary>
    private Contact[] _contacts = new Contact[256];
    private int _contactCount;
    private readonly List<Collider> _candidates = [];

    /// <summary>
    /// Tests each dynamic collider against the static tree and then against the dynamic ones after
    /// it in the list. Starting at i + 1 means two dynamic colliders meet once: with three of them
    /// the pairs are 0-1, 0-2 and 1-2.
    /// </summary>
    private void FindPairs()
    {
        _contactCount = 0;
        for (var i = 0; i < _dynamics.Count; i++)
        {
            var a = _dynamics[i];
            var bodyA = a.AttachedBody!;
            // Growing one of the two boxes by the slop is enough to let through shapes with a gap
            // of up to 0.01.
            var region = a.WorldBounds.Expanded(ContactSlop);
            _candidates.Clear();
            var collect = new CollectVisitor(_candidates, region);
            _statics.Query(region, ref collect);
            foreach (var b in _candidates) Consider(a, b);
            for (var j = i + 1; j < _dynamics.Count; j++)
            {
                var b = _dynamics[j];
                // Colliders of one body move together and must not push each other.
                if (b.AttachedBody == bodyA || !b.WorldBounds.Overlaps(region)) continue;
                Consider(a, b);
            }
        }
    }

    /// <summary>
    /// Copies matching colliders into the list, so Consider runs after the tree walk has finished.
    /// Visit returns true to let the walk go on.
    /// </summary>
    private struct CollectVisitor(List<Collider> list, Aabb region) : ITreeVisitor
    {
        public bool Visit(Collider collider)
        {
            if (collider.WorldBounds.Overlaps(region)) list.Add(collider);
            return true;
        }
    }

    /// <summary>
    /// Decides what a pair with nearby bounds needs: an overlap test for triggers, contacts for
    /// solids, or just keeping a resting pair alive.
    /// </summary>
    private void Consider(Collider a, Collider b)
    {
        var ba = a.AttachedBody;
        var bb = b.AttachedBody;
        // Awake means that impulses can move the body, so a kinematic one does not count. Moving,
        // below, adds kinematic bodies even when they stand still; a static collider is neither.
        var awakeA = ba != null && !ba.IsSleeping && !ba.IsKinematic;
        var awakeB = bb != null && !bb.IsSleeping && !bb.IsKinematic;
        var movingA = ba != null && (awakeA || ba.IsKinematic);
        var movingB = bb != null && (awakeB || bb.IsKinematic);
        // Triggers are handled before the ignored layers are looked at, so that table has no
        // effect on them.
        if (a.IsTrigger || b.IsTrigger)
        {
            if (!movingA && !movingB)
            {
                KeepAsleep(a, b, trigger: true);
                return;
            }
            if (Overlap(a, b)) Touch(a, b, trigger: true);
            return;
        }
        // Bit b.Layer in the row of a's layer: for b on layer 5 the tested bit is 32. Just a's row
        // is read, so the table must be symmetric for the answer not to depend on the order of the
        // two.
        if ((_ignoredLayers[a.Layer] & (1 << b.Layer)) != 0) return;
        if (!awakeA && !awakeB)
        {
            // A moving kinematic body wakes a sleeping one it reaches; otherwise two resting sides keep their contact as it was.
            if (Pushes(ba) && bb is { IsKinematic: false }) bb.WakeUp();
            else if (Pushes(bb) && ba is { IsKinematic: false }) ba.WakeUp();
            else
            {
                KeepAsleep(a, b, trigger: false);
                return;
            }
        }
        GenerateContacts(a, b);
    }

    /// <summary>
    /// The limits are squared: 1e-8 stands for a speed of 0.0001. A kinematic body below both
    /// limits lets sleepers rest on it.
    /// </summary>
    private static bool Pushes(RigidBody? body) =>
        body is { IsKinematic: true } && (body.Velocity.LengthSquared() > 1e-8f || body.AngularVelocity.LengthSquared() > 1e-8f);

    /// <summary>Wakes the bodies that were touching <paramref name="collider"/>, which is going away, so nothing rests on air.</summary>
    internal void WakeTouching(Collider collider)
    {
        foreach (var pair in _pairs)
        {
            // Triggers support nothing, so losing one need not wake a body.
            if (pair.Trigger) continue;
            if (pair.A == collider) pair.BodyB?.WakeUp();
            else if (pair.B == collider) pair.BodyA?.WakeUp();
        }
    }

    /// <summary>
    /// Carries a known pair into this step without a shape test. Without the new SeenStep the pair
    /// would end and send an exit while both sides merely sleep. The contact count drops to zero
    /// because this step's buffer has no entries for it. An unknown pair is not created here.
    /// </summary>
    private void KeepAsleep(Collider a, Collider b, bool trigger)
    {
        if (!_pairIndex.TryGetValue(Key(a, b), out var pair) || pair.Trigger != trigger) return;
        pair.SeenStep = _stepIndex;
        pair.Asleep = true;
        pair.ContactCount = 0;
    }

    /// <summary>
    /// Orders the ids so that (7, 3) and (3, 7) find the same entry.
    /// </summary>
    private static (long, long) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    /// <summary>
    /// Finds or creates the state of a touching pair and resets what the step will collect. At step
    /// 10, a pair last seen at 9 continues, while one last seen at 8 counts as new. If it was
    /// already seen at 10, Fresh keeps its value, so a second call in one step does not lose the
    /// enter event.
    /// </summary>
    private PairState Touch(Collider a, Collider b, bool trigger)
    {
        var key = Key(a, b);
        if (!_pairIndex.TryGetValue(key, out var pair) || pair.SeenStep < _stepIndex - 1 || pair.Trigger != trigger)
        {
            pair ??= _freePairs.Count > 0 ? _freePairs.Pop() : new PairState();
            // A known pair that starts again keeps its slot; adding it twice would leave two
            // entries in _pairs for one key.
            if (!_pairIndex.ContainsKey(key))
            {
                _pairIndex[key] = pair;
                pair.Slot = _pairs.Count;
                _pairs.Add(pair);
            }
            pair.Fresh = true;
        }
        else if (pair.SeenStep < _stepIndex) pair.Fresh = false;
        // A and B follow the caller's order, not the key's, because normals and ImpulseOnA are
        // stored relative to A.
        pair.A = a;
        pair.B = b;
        pair.BodyA = a.AttachedBody;
        pair.BodyB = b.AttachedBody;
        pair.Trigger = trigger;
        pair.SeenStep = _stepIndex;
        pair.Asleep = false;
        // SolveContacts adds to this value, so the sum of the previous step must go first.
        pair.ImpulseOnA = Vector3.Zero;
        pair.ContactCount = 0;
        return pair;
    }

    /// <summary>Whether two shapes overlap (for triggers).</summary>
    private static bool Overlap(Collider a, Collider b)
    {
        if (!a.WorldBounds.Overlaps(b.WorldBounds)) return false;
        // Cores writes the convex parts near the given bounds in batches of at most 16 and moves
        // the cursor on; a return of 0 ends the walk. This lets a mesh with many parts pass
        // through a fixed stack buffer.
        Span<ConvexCore> coresA = stackalloc ConvexCore[16];
        Span<ConvexCore> coresB = stackalloc ConvexCore[16];
        var region = a.WorldBounds;
        var cursorA = 0;
        int na;
        while ((na = a.Cores(b.WorldBounds, coresA, ref cursorA)) > 0)
        {
            for (var i = 0; i < na; i++)
            {
                // The walk over b starts again for each part of a.
                var cursorB = 0;
                int nb;
                while ((nb = b.Cores(region, coresB, ref cursorB)) > 0)
                {
                    for (var j = 0; j < nb; j++)
                    {
                        if (Gjk.Overlaps(coresA[i], coresB[j])) return true;
                    }
                }
            }
        }
        // A small shape wholly inside a box or a sphere: the cores test above covers it; inside a mesh there is no volume.
        return false;
    }

    /// <summary>
    /// Produces the contacts of two solid colliders. The pair stays null until PushContact makes
    /// the first contact, so shapes that are near but not touching do not refresh their pair, and
    /// DispatchEvents ends it.
    /// </summary>
    private void GenerateContacts(Collider a, Collider b)
    {
        Span<Vector4> features = stackalloc Vector4[8];
        var start = _contactCount;
        PairState? pair = null;
        if (a is BoxCollider boxA && b is BoxCollider boxB)
        {
            BoxBoxContacts(ref pair, boxA, boxB);
            if (pair != null)
            {
                // The contacts of a pair are pushed one after another, so a start and a count
                // describe them. Touch set the count to zero, hence it is written after the last
                // push.
                pair.FirstContact = start;
                pair.ContactCount = _contactCount - start;
            }
            return;
        }
        var meshB = !b.IsConvex;
        var roundA = a is SphereCollider or CapsuleCollider;
        var roundB = b is SphereCollider or CapsuleCollider;

        // Each feature is a point with a radius in W, tested against the signed distance of the
        // other shape.
        var n = a.ContactFeatures(features);
        for (var i = 0; i < n; i++) AddContact(ref pair, a, b, features[i], flip: false);
        // The second direction finds corners of b that poke into a face of a. It is left out for
        // two round shapes, where, for two spheres, it would repeat the same contact, and for a
        // non-convex b.
        if (!meshB && !(roundA && roundB))
        {
            n = b.ContactFeatures(features);
            for (var i = 0; i < n; i++) AddContact(ref pair, b, a, features[i], flip: true);
        }
        if (pair != null)
        {
            pair.FirstContact = start;
            pair.ContactCount = _contactCount - start;
        }
    }

    /// <summary>
    /// Box against box: the face axis of least overlap gives one normal; the corners of the other box that lie within the
    /// face and below it are the contacts (flush faces of equal boxes thus touch through their face, not a side).
    /// </summary>
    private void BoxBoxContacts(ref PairState? pair, BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            var unit = Vector3.Zero;
            PhysicsMath.SetComponent(ref unit, i, 1);
            axesA[i] = Vector3.Transform(unit, a.WorldRotation);
            axesB[i] = Vector3.Transform(unit, b.WorldRotation);
        }
        // Projected on an axis, the overlap is the sum of both half-lengths minus the distance of
        // the centres. Two cubes of half size 0.5 with centres 0.98 apart give 0.5 + 0.5 - 0.98 =
        // 0.02.
        var between = a.WorldCenter - b.WorldCenter;
        var best = float.PositiveInfinity;
        var bestAxis = -1;
        for (var k = 0; k < 6; k++)
        {
            var u = k < 3 ? axesA[k] : axesB[k - 3];
            var overlap = Radius(a, axesA, u) + Radius(b, axesB, u) - MathF.Abs(Vector3.Dot(between, u));
            // One axis with a gap wider than the slop proves that the boxes are apart. A gap of
            // 0.005 still passes and gives a contact with slightly negative depth.
            if (overlap < -ContactSlop) return;
            // A later axis must win by more than 1e-5. On near ties the earlier one stays, a's
            // axes first, so rounding does not make the normal jump from step to step.
            if (overlap < best - 1e-5f)
            {
                best = overlap;
                bestAxis = k;
            }
        }
        var axis = bestAxis >= 3 ? axesB[bestAxis - 3] : axesA[bestAxis];
        var n = Vector3.Dot(between, axis) >= 0 ? axis : -axis; // from b towards a
        // Corners of each box that lie under the other's face along the normal.
        var added = Gather(ref pair, a, b, a, b, axesB, n, n);
        // The second pass swaps the roles: corners of b against the face of a that looks towards
        // b, hence -n for the face. The contact normal stays n, since the pair stores it from b
        // towards a.
        added += Gather(ref pair, a, b, b, a, axesA, -n, n);
        if (added > 0) return;
        // Edge against edge: the corner of a deepest along the normal, moved onto b.
        Span<Vector4> corners = stackalloc Vector4[8];
        // No corner lies under a face, so a single contact is made. As n points towards a, a's
        // deepest corner is the one with the smallest projection on n.
        var count = a.ContactFeatures(corners);
        var deepest = Vector3.Zero;
        var low = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var p = new Vector3(corners[i].X, corners[i].Y, corners[i].Z);
            var h = Vector3.Dot(p, n);
            if (h < low) { low = h; deepest = p; }
        }
        // The overlap may be as low as -0.01 here; it is raised to zero.
        PushContact(ref pair, a, b, b.ClosestPointCore(deepest), n, MathF.Max(best, 0));
    }

    /// <summary>
    /// Pushes a contact for each corner of incident that lies below the reference face and within
    /// its sides, and returns how many. With the face at height 0.5, a corner at 0.48 has depth
    /// 0.02 and its contact lies halfway, at 0.49.
    /// </summary>
    private int Gather(ref PairState? pair, BoxCollider a, BoxCollider b, BoxCollider incident, BoxCollider reference, ReadOnlySpan<Vector3> referenceAxes, Vector3 faceNormal, Vector3 n)
    {
        var face = Vector3.Dot(reference.WorldCenter, faceNormal) + Radius(reference, referenceAxes, faceNormal);
        // Finds the reference axis closest to the face normal. The side test leaves it out,
        // because the depth already covers that direction.
        var refAxis = 0;
        var align = 0f;
        for (var j = 0; j < 3; j++)
        {
            var d = MathF.Abs(Vector3.Dot(referenceAxes[j], faceNormal));
            if (d > align) { align = d; refAxis = j; }
        }
        Span<Vector4> corners = stackalloc Vector4[8];
        var count = incident.ContactFeatures(corners);
        var added = 0;
        for (var i = 0; i < count; i++)
        {
            var p = new Vector3(corners[i].X, corners[i].Y, corners[i].Z);
            var depth = face - Vector3.Dot(p, faceNormal);
            if (depth < -ContactSlop) continue;
            var local = p - reference.WorldCenter;
            var inside = true;
            for (var j = 0; j < 3 && inside; j++)
            {
                if (j == refAxis) continue;
                // The sides get the slop too: with a half size of 0.5, a corner at 0.505 still
                // counts, so flush edges do not drop out through rounding.
                inside = MathF.Abs(Vector3.Dot(local, referenceAxes[j])) <= PhysicsMath.Component(reference.WorldHalf, j) + ContactSlop;
            }
            if (!inside) continue;
            PushContact(ref pair, a, b, p + faceNormal * (depth * 0.5f), n, depth);
            added++;
        }
        return added;
    }

    /// <summary>
    /// Half the length of the box's shadow on the unit vector u. A cube of half size 0.5 gives 0.5
    /// along its own axis and about 0.707 along the diagonal of a face.
    /// </summary>
    private static float Radius(BoxCollider box, ReadOnlySpan<Vector3> axes, Vector3 u) =>
        box.WorldHalf.X * MathF.Abs(Vector3.Dot(axes[0], u)) + box.WorldHalf.Y * MathF.Abs(Vector3.Dot(axes[1], u)) + box.WorldHalf.Z * MathF.Abs(Vector3.Dot(axes[2], u));

    /// <summary>Adds a contact of the pair (a, b) at <paramref name="point"/> with the normal from b towards a.</summary>
    private void PushContact(ref PairState? pair, Collider a, Collider b, Vector3 point, Vector3 normal, float depth)
    {
        // The first contact registers the pair; later ones reuse it through the ref parameter.
        pair ??= Touch(a, b, trigger: false);
        // Growing must come before the ref is taken, or the ref would point into the old array.
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        ref var c = ref _contacts[_contactCount++];
        // The slot may hold last step's contact, whose accumulated impulses would otherwise count
        // as already applied.
        c = default;
        c.A = a.AttachedBody;
        c.B = b.AttachedBody;
        c.Normal = normal;
        c.Depth = depth;
        c.Point = point;
        c.Pair = pair.Slot;
        var ma = a.Material ?? PhysicsMaterial.Default;
        var mb = b.Material ?? PhysicsMaterial.Default;
        // Geometric mean: 0.4 and 0.9 give 0.6, and a frictionless side makes the whole contact
        // frictionless.
        c.Friction = MathF.Sqrt(ma.Friction * mb.Friction);
        // Plain average, so 0 and 0.8 give 0.4. The value waits in Bias until SolveContacts reads
        // it.
        c.Bias = (ma.Bounciness + mb.Bounciness) * 0.5f;
    }

    /// <summary>Adds the contact of <paramref name="feature"/> (a point of <paramref name="owner"/> with a radius) against <paramref name="other"/>.</summary>
    private void AddContact(ref PairState? pair, Collider owner, Collider other, Vector4 feature, bool flip)
    {
        var p = new Vector3(feature.X, feature.Y, feature.Z);
        var r = feature.W;
        var d = other.SignedDistance(p, out var normal);
        // Written as a negation so that a NaN distance is rejected as well.
        if (!(d < r + ContactSlop)) return;
        // The normal points from `other` towards `owner`; the pair stores it from its B towards its A.
        var pa = flip ? other : owner;
        var pb = flip ? owner : other;
        // The point lies midway between the two surfaces. With r = 0.5 and d = 0.46 it sits 0.48
        // from p against the normal, and the depth is 0.04.
        PushContact(ref pair, pa, pb, p - normal * ((r + d) * 0.5f), flip ? -normal : normal, r - d);
    }

    /// <summary>
    /// Solves the contacts one after another, repeatedly, each correcting the velocities left by
    /// the one before. It needs dt above zero, and _pairs must not have been compacted since
    /// FindPairs.
    /// </summary>
    private void SolveContacts(float dt)
    {
        if (_contactCount == 0) return;
        // Prepare.
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var pair = _pairs[c.Pair];
            c.Ra = c.A != null ? c.Point - c.A.WorldCenterOfMass : Vector3.Zero;
            c.Rb = c.B != null ? c.Point - c.B.WorldCenterOfMass : Vector3.Zero;
            PhysicsMath.Basis(c.Normal, out c.T1, out c.T2);
            // Stays zero when neither side can be moved; the passes skip such a contact.
            c.NormalMass = Inverse(EffectiveMass(c.A, c.B, c.Ra, c.Rb, c.Normal));
            c.T1Mass = Inverse(EffectiveMass(c.A, c.B, c.Ra, c.Rb, c.T1));
            c.T2Mass = Inverse(EffectiveMass(c.A, c.B, c.Ra, c.Rb, c.T2));
            // Velocity of A as seen from B at the contact point, so a negative vn means that they
            // approach.
            var rel = PointVelocity(c.A, c.Ra) - PointVelocity(c.B, c.Rb);
            var vn = Vector3.Dot(rel, c.Normal);
            // Read before the next line overwrites the field.
            var bounce = c.Bias;
            c.Bias = MathF.Min(Baumgarte / dt * MathF.Max(c.Depth - ContactSlop, 0), MaxPenetrationSpeed);
            // Approaches slower than 1 m/s do not bounce, which lets bodies settle. Bounciness 0.5
            // at vn = -4 asks for 2 m/s; the larger of bounce and penetration speed wins, they are
            // not added.
            if (bounce > 0 && vn < -1f) c.Bias = MathF.Max(c.Bias, -bounce * vn);
            // Recorded from the pair's first contact, before an impulse has been applied. The sign
            // is turned to give B minus A, which is A's view of the other side.
            if (pair.ContactCount > 0 && i == pair.FirstContact) pair.RelativeVelocity = -rel;
            // Waking: a moving body touching a sleeping one wakes it.
            if (c.A is { IsSleeping: true } && c.B is { IsSleeping: false }) c.A.WakeUp();
            // A static side is null and matches neither test, so sleepers on the ground stay
            // asleep. A body woken here can wake the next one in a later contact of this same
            // loop.
            if (c.B is { IsSleeping: true } && c.A is { IsSleeping: false }) c.B.WakeUp();
        }
        // A body may ask for more passes over its own contacts than the world gives.
        var passes = SolverIterations;
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            // With 8 world passes and a body that asks for 20, its contacts get 20 while the
            // others stop at 8.
            c.Passes = Math.Max(SolverIterations, Math.Max(c.A?.ContactPasses ?? 0, c.B?.ContactPasses ?? 0));
            passes = Math.Max(passes, c.Passes);
        }
        for (var iteration = 0; iteration < passes; iteration++)
        {
            for (var i = 0; i < _contactCount; i++)
            {
                ref var c = ref _contacts[i];
                if (c.NormalMass == 0 || iteration >= c.Passes) continue;
                var rel = PointVelocity(c.A, c.Ra) - PointVelocity(c.B, c.Rb);
                var vn = Vector3.Dot(rel, c.Normal);
                var delta = (c.Bias - vn) * c.NormalMass;
                var old = c.Lambda;
                // The clamp acts on the total, not on the single correction, so a pass can take
                // back too much push but the contact cannot pull. From 3 with a delta of -5 the
                // total becomes 0 and -3 is applied.
                c.Lambda = MathF.Max(old + delta, 0);
                delta = c.Lambda - old;
                ApplyImpulse(c.A, c.B, c.Ra, c.Rb, c.Normal * delta);

                // Friction is bounded by the normal impulse gathered so far, and the bound follows
                // it from pass to pass. It is not negative, as Math.Clamp requires.
                var limit = c.Friction * c.Lambda;
                // The normal impulse has just changed the velocities, so they are read again. Both
                // tangents then work from this one reading and are applied together.
                rel = PointVelocity(c.A, c.Ra) - PointVelocity(c.B, c.Rb);
                var d1 = -Vector3.Dot(rel, c.T1) * c.T1Mass;
                var o1 = c.LambdaT1;
                c.LambdaT1 = Math.Clamp(o1 + d1, -limit, limit);
                var d2 = -Vector3.Dot(rel, c.T2) * c.T2Mass;
                var o2 = c.LambdaT2;
                c.LambdaT2 = Math.Clamp(o2 + d2, -limit, limit);
                ApplyImpulse(c.A, c.B, c.Ra, c.Rb, c.T1 * (c.LambdaT1 - o1) + c.T2 * (c.LambdaT2 - o2));
            }
        }
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            // Adds up the final totals over all contacts of a pair; Fill hands them to the
            // handlers.
            _pairs[c.Pair].ImpulseOnA += c.Normal * c.Lambda + c.T1 * c.LambdaT1 + c.T2 * c.LambdaT2;
        }
    }

    private static float Inverse(float k) => k > 1e-12f ? 1f / k : 0f;

    /// <summary>
    /// Returns the inverse of the effective mass along n: how much the relative speed changes per
    /// unit of impulse. Null and kinematic bodies add nothing, as if infinitely heavy. A 2 kg body
    /// hit in line with its centre against a static one gives 0.5, which Inverse turns into 2.
    /// </summary>
    private static float EffectiveMass(RigidBody? a, RigidBody? b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        var k = 0f;
        if (a is { IsKinematic: false })
        {
            var rn = Vector3.Cross(ra, n);
            k += 1f / a.Mass + Vector3.Dot(rn, Vector3.TransformNormal(rn, a.InverseInertiaWorld));
        }
        if (b is { IsKinematic: false })
        {
            var rn = Vector3.Cross(rb, n);
            k += 1f / b.Mass + Vector3.Dot(rn, Vector3.TransformNormal(rn, b.InverseInertiaWorld));
        }
        return k;
    }

    /// <summary>
    /// A kinematic body contributes its own velocity here although impulses do not change it; that
    /// is how it pushes and carries others.
    /// </summary>
    private static Vector3 PointVelocity(RigidBody? body, Vector3 r) =>
        body == null ? Vector3.Zero : body.Velocity + Vector3.Cross(body.AngularVelocity, r);

    /// <summary>
    /// A gets the impulse and B its opposite, so momentum is kept between two dynamic bodies.
    /// </summary>
    private static void ApplyImpulse(RigidBody? a, RigidBody? b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        if (a is { IsKinematic: false })
            a.SetVelocities(a.Velocity + impulse / a.Mass, a.AngularVelocity + Vector3.TransformNormal(Vector3.Cross(ra, impulse), a.InverseInertiaWorld));
        if (b is { IsKinematic: false })
            b.SetVelocities(b.Velocity - impulse / b.Mass, b.AngularVelocity - Vector3.TransformNormal(Vector3.Cross(rb, impulse), b.InverseInertiaWorld));
    }

    // ---- events -------------------------------------------------------------------------------------------------

    private void DispatchEvents()
    {
        // Live pairs are moved down over ended ones in the same list. Because kept does not pass
        // i, no unread entry is overwritten. The count is fixed beforehand, so pairs appended
        // meanwhile get no event in this loop.
        var kept = 0;
        var count = _pairs.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = _pairs[i];
            // A pair also ends when one of its colliders has left this world, even if it was
            // touched in this very step.
            var alive = pair.SeenStep == _stepIndex && pair.A.Owner_ == this && pair.B.Owner_ == this;
            if (pair.Trigger)
            {
                // The exit goes out before Release, which clears the colliders the event needs.
                if (!alive) { TriggerEvent(pair, 2); Release(pair); continue; }
                if (pair.Fresh) TriggerEvent(pair, 0);
                else if (!pair.Asleep) TriggerEvent(pair, 1);
            }
            else
            {
                if (!alive) { Fill(pair); CollisionEvent(pair, 2); Release(pair); continue; }
                Fill(pair);
                if (pair.Fresh) CollisionEvent(pair, 0);
                else if (!pair.Asleep) CollisionEvent(pair, 1);
            }
            // KeepAsleep does not touch this flag, so leaving it set would send enter again once
            // the pair sleeps.
            pair.Fresh = false;
            // If the middle one of slots 0, 1 and 2 ends, the pair of slot 2 moves to slot 1.
            pair.Slot = kept;
            _pairs[kept++] = pair;
        }
        // Pairs added by handlers during dispatch are kept too.
        for (var i = count; i < _pairs.Count; i++)
        {
            _pairs[i].Slot = kept;
            _pairs[kept++] = _pairs[i];
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    /// <summary>Forgets an ended pair and keeps its state for a later pair; it holds on to no collider meanwhile.</summary>
    private void Release(PairState pair)
    {
        // The key is built from the colliders, so this must come before they are cleared.
        _pairIndex.Remove(Key(pair.A, pair.B));
        pair.A = pair.B = null!;
        pair.BodyA = pair.BodyB = null;
        pair.ForA.ThisCollider = pair.ForA.Collider = null!;
        pair.ForB.ThisCollider = pair.ForB.Collider = null!;
        // Clears the full buffers, not just the current count, as entries further back may still
        // refer to colliders of a longer contact list.
        Array.Clear(pair.ForA.ContactBuffer);
        Array.Clear(pair.ForB.ContactBuffer);
        pair.ForA.ContactCountValue = pair.ForB.ContactCountValue = 0;
        _freePairs.Push(pair);
    }

    /// <summary>
    /// Writes both views from the one stored for A; impulse, relative velocity and normals change
    /// sign for B.
    /// </summary>
    private void Fill(PairState pair)
    {
        FillSide(pair.ForA, pair.A, pair.B, pair.ImpulseOnA, pair.RelativeVelocity, pair, flip: false);
        FillSide(pair.ForB, pair.B, pair.A, -pair.ImpulseOnA, -pair.RelativeVelocity, pair, flip: true);
    }

    private void FillSide(Collision collision, Collider self, Collider other, Vector3 impulse, Vector3 relative, PairState pair, bool flip)
    {
        collision.ThisCollider = self;
        collision.Collider = other;
        collision.Impulse = impulse;
        collision.RelativeVelocity = relative;
        // For a pair not seen in this step the stored range would point at other pairs' contacts,
        // so its exit carries none. The impulse and velocity are still those of its last touch.
        var n = pair.SeenStep == _stepIndex ? pair.ContactCount : 0;
        // Old entries need no copy, since the loop below writes the n that count.
        if (collision.ContactBuffer.Length < n) collision.ContactBuffer = new ContactPoint[Math.Max(n, collision.ContactBuffer.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            ref var c = ref _contacts[pair.FirstContact + i];
            // Separation is the depth with its sign turned, so an overlap of 0.02 is reported as
            // -0.02. Impulse is the normal part alone, without friction.
            collision.ContactBuffer[i] = new ContactPoint(c.Point, flip ? -c.Normal : c.Normal, self, other, -c.Depth, c.Lambda);
        }
        collision.ContactCountValue = n;
    }

    /// <summary>The trigger's side hears first, then the other side (its collider's object, then its body's).</summary>
    private static void TriggerEvent(PairState pair, int kind)
    {
        // When both are triggers, A takes the first turn.
        if (pair.B.IsTrigger && !pair.A.IsTrigger)
        {
            SendTrigger(pair.B, pair.BodyB, pair.A, kind);
            SendTrigger(pair.A, pair.BodyA, pair.B, kind);
        }
        else
        {
            SendTrigger(pair.A, pair.BodyA, pair.B, kind);
            SendTrigger(pair.B, pair.BodyB, pair.A, kind);
        }
    }

    private static void SendTrigger(Collider self, RigidBody? body, Collider other, int kind) => Notify(self, body, other, kind, DeliverTrigger);

    private static void CollisionEvent(PairState pair, int kind)
    {
        Notify(pair.A, pair.BodyA, pair.ForA, kind, DeliverCollision);
        Notify(pair.B, pair.BodyB, pair.ForB, kind, DeliverCollision);
    }

    /// <summary>
    /// Kept in a static field and given its data as arguments, so sending an event creates no new
    /// delegate. Components without the interface are passed over.
    /// </summary>
    private static readonly Action<Component, Collider, int> DeliverTrigger = static (component, other, kind) =>
    {
        if (component is not ITriggerHandler handler) return;
        if (kind == 0) handler.OnTriggerEnter(other);
        else if (kind == 1) handler.OnTriggerStay(other);
        else handler.OnTriggerExit(other);
    };

    private static readonly Action<Component, Collision, int> DeliverCollision = static (component, collision, kind) =>
    {
        if (component is not ICollisionHandler handler) return;
        if (kind == 0) handler.OnCollisionEnter(collision);
        else if (kind == 1) handler.OnCollisionStay(collision);
        else handler.OnCollisionExit(collision);
    };

    /// <summary>
    /// Tells the components of the collider's object, then of its body's object (when another), of an enter (0), stay (1)
    /// or exit (2). Exits reach disabled components too; components being destroyed hear nothing.
    /// </summary>
    private static void Notify<T>(Collider self, RigidBody? body, T payload, int kind, Action<Component, T, int> deliver)
    {
        var owner = self.SceneObject;
        NotifyObject(owner, payload, kind, deliver);
        // The check keeps a handler from hearing the same event twice when collider and body share
        // an object.
        if (body != null && body.SceneObject != owner) NotifyObject(body.SceneObject, payload, kind, deliver);
    }

    private static void NotifyObject<T>(SceneObject target, T payload, int kind, Action<Component, T, int> deliver)
    {
        // Goes by index and reads Count again each time round, as a handler may change the
        // components while the loop runs.
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            // && binds before ||: a component being destroyed is skipped for all kinds, a disabled
            // one for enter and stay.
            if (component.IsDestroying || kind != 2 && !component.IsActiveAndEnabled) continue;
            // An exception in one handler is reported and the remaining components still get the
            // event.
            try
            {
                deliver(component, payload, kind);
            }
            catch (Exception e)
            {
                target.World.ReportError(e, component);
            }
        }
    }
}
