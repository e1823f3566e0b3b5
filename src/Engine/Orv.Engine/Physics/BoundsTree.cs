using System.Numerics;

namespace Orv.Engine.Physics;

/// <summary>
/// A bounding-volume hierarchy over the static colliders. It is rebuilt (binned surface-area split on the longest
/// centre axis) when
/// colliders are added or removed and refitted in place when one moves, so thousands of statics cost a few node
/// visits per query.
/// </summary>
internal sealed class BoundsTree
{
    private struct Node
    {
        public Aabb Bounds;
        public int Left, Right, Parent;
        public Collider? Leaf;
    }

    private Node[] _nodes = new Node[16];
    private int _count;
    private int _root = -1;
    private Collider[] _scratch = [];
    private readonly List<Collider> _items = [];
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(Collider c)
    {
        c.TreeLeaf = -2;
        _items.Add(c);
        _dirty = true;
    }

    public void Remove(Collider c)
    {
        _items.Remove(c);
        // The tree is rebuilt before its next query; until then its leaf must not keep the collider (and through it a
        // destroyed scene's objects) alive.
        if (c.TreeLeaf >= 0) _nodes[c.TreeLeaf].Leaf = null;
        c.TreeLeaf = -1;
        _dirty = true;
    }

    public List<Collider> Items => _items;

    /// <summary>Takes the moved collider's new bounds into its leaf and the leaf's ancestors.</summary>
    public void Refit(Collider c)
    {
        if (_dirty || c.TreeLeaf < 0) return;
        var i = c.TreeLeaf;
        _nodes[i].Bounds = c.WorldBounds;
        for (var p = _nodes[i].Parent; p >= 0; p = _nodes[p].Parent)
            _nodes[p].Bounds = _nodes[_nodes[p].Left].Bounds.Union(_nodes[_nodes[p].Right].Bounds);
    }

    private void EnsureBuilt()
    {
        if (!_dirty) return;
        _dirty = false;
        var before = _count;
        _count = 0;
        _root = -1;
        if (_items.Count > 0)
        {
            if (_nodes.Length < _items.Count * 2) _nodes = new Node[_items.Count * 2];
            if (_scratch.Length < _items.Count) _scratch = new Collider[_items.Count];
            _items.CopyTo(_scratch);
            _root = Build(0, _items.Count, -1);
            Array.Clear(_scratch, 0, _items.Count);
        }
        // Nodes past a smaller tree would keep colliders removed since the last build.
        if (before > _count) Array.Clear(_nodes, _count, Math.Min(before, _nodes.Length) - _count);
    }

    private const int Bins = 12;

    private int Build(int start, int end, int parent)
    {
        var index = _count++;
        ref var node = ref _nodes[index];
        node.Parent = parent;
        if (end - start == 1)
        {
            node.Leaf = _scratch[start];
            node.Bounds = node.Leaf.WorldBounds;
            node.Left = node.Right = -1;
            node.Leaf.TreeLeaf = index;
            return index;
        }
        node.Leaf = null;
        var bounds = _scratch[start].WorldBounds;
        var cmin = bounds.Center;
        var cmax = cmin;
        for (var i = start + 1; i < end; i++)
        {
            bounds = bounds.Union(_scratch[i].WorldBounds);
            var c = _scratch[i].WorldBounds.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y ? (extent.X >= extent.Z ? 0 : 2) : (extent.Y >= extent.Z ? 1 : 2);
        var mid = SplitBySurface(start, end, axis, PhysicsMath.Component(cmin, axis), PhysicsMath.Component(extent, axis));
        if (mid <= start || mid >= end)
        {
            // All centres in one bin (or stacked): fall back to halving the range in order along the axis.
            _scratch.AsSpan(start, end - start).Sort(axis switch
            {
                0 => CompareX,
                1 => CompareY,
                _ => CompareZ,
            });
            mid = (start + end) / 2;
        }
        var left = Build(start, mid, index);
        var right = Build(mid, end, index);
        _nodes[index].Left = left;
        _nodes[index].Right = right;
        _nodes[index].Bounds = bounds;
        return index;
    }

    /// <summary>
    /// Binned surface-area split: the centres are binned along <paramref name="axis"/>, and the range is partitioned
    /// at the bin boundary whose two halves have the least (area x count), which rays cross less often than a median
    /// split's halves. Returns the first index of the right half (start or end when no boundary separates anything).
    /// </summary>
    private int SplitBySurface(int start, int end, int axis, float origin, float extent)
    {
        if (!(extent > 1e-6f)) return start;
        Span<int> counts = stackalloc int[Bins];
        Span<Aabb> boxes = stackalloc Aabb[Bins];
        counts.Clear();
        var scale = Bins / extent;
        for (var i = start; i < end; i++)
        {
            var b = _scratch[i].WorldBounds;
            var bin = Math.Min(Bins - 1, (int)((PhysicsMath.Component(b.Center, axis) - origin) * scale));
            boxes[bin] = counts[bin] == 0 ? b : boxes[bin].Union(b);
            counts[bin]++;
        }
        // Costs from the right: area and count of everything from bin k on.
        Span<float> rightCost = stackalloc float[Bins];
        var acc = default(Aabb);
        var n = 0;
        for (var k = Bins - 1; k > 0; k--)
        {
            if (counts[k] > 0)
            {
                acc = n == 0 ? boxes[k] : acc.Union(boxes[k]);
                n += counts[k];
            }
            rightCost[k] = n == 0 ? 0 : Area(acc) * n;
        }
        var best = -1;
        var bestCost = float.PositiveInfinity;
        acc = default;
        n = 0;
        for (var k = 0; k < Bins - 1; k++)
        {
            if (counts[k] > 0)
            {
                acc = n == 0 ? boxes[k] : acc.Union(boxes[k]);
                n += counts[k];
            }
            if (n == 0 || n == end - start) continue;
            var cost = Area(acc) * n + rightCost[k + 1];
            if (cost < bestCost)
            {
                bestCost = cost;
                best = k;
            }
        }
        if (best < 0) return start;
        // Partition in place: centres in bins up to best go left.
        var left = start;
        for (var i = start; i < end; i++)
        {
            var bin = Math.Min(Bins - 1, (int)((PhysicsMath.Component(_scratch[i].WorldBounds.Center, axis) - origin) * scale));
            if (bin > best) continue;
            (_scratch[left], _scratch[i]) = (_scratch[i], _scratch[left]);
            left++;
        }
        return left;
    }

    private static float Area(in Aabb b)
    {
        var d = b.Max - b.Min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private static readonly Comparison<Collider> CompareX = (a, b) => a.WorldBounds.Center.X.CompareTo(b.WorldBounds.Center.X);
    private static readonly Comparison<Collider> CompareY = (a, b) => a.WorldBounds.Center.Y.CompareTo(b.WorldBounds.Center.Y);
    private static readonly Comparison<Collider> CompareZ = (a, b) => a.WorldBounds.Center.Z.CompareTo(b.WorldBounds.Center.Z);

    /// <summary>Calls <paramref name="visit"/> for every collider whose bounds overlap <paramref name="region"/>.</summary>
    public void Query<TVisitor>(in Aabb region, ref TVisitor visit) where TVisitor : struct, ITreeVisitor, allows ref struct
    {
        EnsureBuilt();
        if (_root < 0) return;
        Span<int> stack = stackalloc int[64];
        var top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            ref var node = ref _nodes[stack[--top]];
            if (!node.Bounds.Overlaps(region)) continue;
            if (node.Leaf != null)
            {
                if (!visit.Visit(node.Leaf)) return;
                continue;
            }
            if (top + 2 > stack.Length) continue;
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    /// <summary>Calls <paramref name="visit"/> for the colliders whose bounds a ray meets within the visitor's current reach.</summary>
    public void QueryRay<TVisitor>(Vector3 origin, Vector3 direction, ref TVisitor visit) where TVisitor : struct, IRayVisitor, allows ref struct
    {
        EnsureBuilt();
        if (_root < 0) return;
        var inverse = Aabb.InverseDirection(direction);
        // Slab distances as bound x inverse - origin x inverse: one multiply-add per axis and bound.
        var scaledOrigin = origin * inverse;
        var nodes = _nodes;
        if (!Slab(nodes[_root].Bounds, inverse, scaledOrigin, visit.Reach, out var rootEntry)) return;
        // Each stacked node carries the distance at which the ray enters it, so a node is tested once.
        Span<Pending> stack = stackalloc Pending[64];
        var top = 0;
        stack[top++] = new Pending(_root, rootEntry);
        while (top > 0)
        {
            var pending = stack[--top];
            var reach = visit.Reach;
            if (pending.Entry > reach) continue;
            ref var node = ref nodes[pending.Node];
            if (node.Leaf is { } leaf)
            {
                visit.Visit(leaf);
                continue;
            }
            if (top + 2 > stack.Length) continue;
            var l = node.Left;
            var r = node.Right;
            var hitL = Slab(nodes[l].Bounds, inverse, scaledOrigin, reach, out var dl);
            var hitR = Slab(nodes[r].Bounds, inverse, scaledOrigin, reach, out var dr);
            // The nearer child goes on top, so the reach shrinks early.
            if (hitL && hitR)
            {
                if (dl <= dr) { stack[top++] = new Pending(r, dr); stack[top++] = new Pending(l, dl); }
                else { stack[top++] = new Pending(l, dl); stack[top++] = new Pending(r, dr); }
            }
            else if (hitL) stack[top++] = new Pending(l, dl);
            else if (hitR) stack[top++] = new Pending(r, dr);
        }
    }

    private readonly record struct Pending(int Node, float Entry);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Slab(in Aabb box, Vector3 inverse, Vector3 scaledOrigin, float reach, out float entry)
    {
        var t1 = box.Min * inverse - scaledOrigin;
        var t2 = box.Max * inverse - scaledOrigin;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        var near = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var far = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, reach));
        entry = near;
        return near <= far;
    }
}

internal interface ITreeVisitor
{
    /// <summary>False stops the search.</summary>
    bool Visit(Collider collider);
}

internal interface IRayVisitor
{
    float Reach { get; }
    void Visit(Collider collider);
}
