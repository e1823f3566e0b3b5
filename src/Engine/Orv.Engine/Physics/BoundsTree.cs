using System.Numerics;

namespace Orv.Engine.Physics;

/// <summary>
/// A bounding-volume hierarchy over the static colliders. It is rebuilt (median split on the longest axis) when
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
        _count = 0;
        _root = -1;
        if (_items.Count == 0) return;
        if (_nodes.Length < _items.Count * 2) _nodes = new Node[_items.Count * 2];
        if (_scratch.Length < _items.Count) _scratch = new Collider[_items.Count];
        _items.CopyTo(_scratch);
        _root = Build(0, _items.Count, -1);
    }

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
        var span = _scratch.AsSpan(start, end - start);
        span.Sort(axis switch
        {
            0 => CompareX,
            1 => CompareY,
            _ => CompareZ,
        });
        var mid = (start + end) / 2;
        var left = Build(start, mid, index);
        var right = Build(mid, end, index);
        _nodes[index].Left = left;
        _nodes[index].Right = right;
        _nodes[index].Bounds = bounds;
        return index;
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
        if (!_nodes[_root].Bounds.IntersectRay(origin, inverse, visit.Reach, out var rootEntry)) return;
        // Each stacked node carries the distance at which the ray enters it, so a node is tested once.
        Span<int> stack = stackalloc int[64];
        Span<float> entries = stackalloc float[64];
        var top = 0;
        stack[top] = _root;
        entries[top++] = rootEntry;
        while (top > 0)
        {
            top--;
            if (entries[top] > visit.Reach) continue;
            ref var node = ref _nodes[stack[top]];
            if (node.Leaf != null)
            {
                visit.Visit(node.Leaf);
                continue;
            }
            if (top + 2 > stack.Length) continue;
            var reach = visit.Reach;
            var l = node.Left;
            var r = node.Right;
            var hitL = _nodes[l].Bounds.IntersectRay(origin, inverse, reach, out var dl);
            var hitR = _nodes[r].Bounds.IntersectRay(origin, inverse, reach, out var dr);
            // The nearer child goes on top, so the reach shrinks early.
            if (hitL && hitR)
            {
                if (dl <= dr) { stack[top] = r; entries[top++] = dr; stack[top] = l; entries[top++] = dl; }
                else { stack[top] = l; entries[top++] = dl; stack[top] = r; entries[top++] = dr; }
            }
            else if (hitL) { stack[top] = l; entries[top++] = dl; }
            else if (hitR) { stack[top] = r; entries[top++] = dr; }
        }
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
