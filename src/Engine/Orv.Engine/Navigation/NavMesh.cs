using System.Numerics;

namespace Orv.Engine.Navigation;

/// <summary>How a path query ended.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,

    /// <summary>No path: the start or the destination is not on the mesh.</summary>
    PathInvalid = 2,
}

/// <summary>The answer of a path query: its status and its corners, start first and end last.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>The length of the corner line.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        CornerList.Clear();
        CornerList.AddRange(other.CornerList);
        Status = other.Status;
    }
}

/// <summary>A point found on the mesh: where, how far from the asked point, and the area of its cell.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Area);

/// <summary>
/// A baked navigation mesh: a fine grid over the ground plane whose cells each hold a surface height and an
/// area (0 to 31), or nothing when the cell is not walkable. Two neighbouring cells connect when both are
/// walkable and their heights differ by at most <see cref="MaxClimb"/>; diagonal moves never cut a blocked
/// corner. Path queries run A* over the cells and then pull the cell line taut into corners. Main thread only
/// (the queries share scratch buffers).
/// </summary>
public sealed class NavMesh
{
    /// <summary>Area mask selecting every area.</summary>
    public const int AllAreas = -1;

    /// <summary>The default area of walkable geometry.</summary>
    public const int WalkableArea = 0;

    /// <summary>Geometry of this area blocks the mesh.</summary>
    public const int NotWalkableArea = 1;

    internal const byte NoArea = 255;

    private readonly float[] _heights;
    private readonly byte[] _areas;
    private readonly float[] _areaCosts = new float[32];

    // A* scratch, reused by every query.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private int _generation;
    private int[] _heap = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private readonly List<int> _cellLine = new();

    // What the last search gave (its cell line is in _cellLine): the search depends only on its two cells, the mask
    // and the area costs, and an agent sent to the same place again as it walks (as often as every frame) asks the
    // same search until it leaves its cell.
    private int _lastStart = -1;
    private int _lastGoal = -1;
    private int _lastAreaMask;
    private int _lastCostVersion;
    private bool _lastReached;
    private int _lastEnd;
    private int _costVersion;

    internal NavMesh(Vector2 origin, float cellSize, int width, int depth, float[] heights, byte[] areas, float maxClimb)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _heights = heights;
        _areas = areas;
        MaxClimb = maxClimb;
        Array.Fill(_areaCosts, 1f);
        var n = width * depth;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
    }

    /// <summary>The world x and z of the grid's lower corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float MaxClimb { get; }

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCellCount
    {
        get
        {
            var n = 0;
            foreach (var a in _areas) if (a != NoArea) n++;
            return n;
        }
    }

    /// <summary>The cost factor of walking through <paramref name="area"/> (1 unless set; at least 1).</summary>
    public float GetAreaCost(int area) => _areaCosts[CheckArea(area)];

    public void SetAreaCost(int area, float cost)
    {
        _areaCosts[CheckArea(area)] = MathF.Max(1f, cost);
        _costVersion++;
    }

    /// <summary>True when the point's cell is walkable in <paramref name="areaMask"/> and its surface is within <paramref name="maxHeight"/> of the point's height.</summary>
    public bool IsOnMesh(Vector3 point, int areaMask = AllAreas, float maxHeight = 1f)
    {
        var c = CellOf(point.X, point.Z);
        return c >= 0 && Walkable(c, areaMask) && MathF.Abs(_heights[c] - point.Y) <= maxHeight;
    }

    /// <summary>The area at a point (-1 when the point is off the mesh).</summary>
    public int AreaAt(Vector3 point)
    {
        var c = CellOf(point.X, point.Z);
        return c < 0 || _areas[c] == NoArea ? -1 : _areas[c];
    }

    /// <summary>
    /// The point of the mesh nearest to <paramref name="position"/> within <paramref name="maxDistance"/>, on a cell
    /// of <paramref name="areaMask"/>. False when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Z)) return false;
        var cx = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((position.Z - Origin.Y) / CellSize);
        var maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, (Width + Depth) * CellSize) / CellSize) + 1;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var bestPoint = Vector3.Zero;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away on the ground plane.
            if (best >= 0 && (ring - 1) * CellSize > bestDistance) break;
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if ((uint)z >= (uint)Depth) continue;
                var edgeRow = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    if ((uint)x < (uint)Width)
                    {
                        var c = z * Width + x;
                        if (Walkable(c, areaMask))
                        {
                            var p = ClosestPointInCell(x, z, position);
                            var d = Vector3.Distance(p, position);
                            if (d < bestDistance)
                            {
                                bestDistance = d;
                                best = c;
                                bestPoint = p;
                            }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        if (best < 0 || bestDistance > maxDistance) return false;
        hit = new NavMeshHit(bestPoint, bestDistance, _areas[best]);
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> over cells of <paramref name="areaMask"/>.
    /// Both ends are first put on the mesh (within <paramref name="snapDistance"/>); when either is off the mesh the path
    /// is <see cref="NavMeshPathStatus.PathInvalid"/> and this returns false. An unreachable destination gives a
    /// <see cref="NavMeshPathStatus.PathPartial"/> path to the reachable cell nearest to it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path, float snapDistance = 2f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!SamplePosition(from, out var startHit, snapDistance, areaMask)) return false;
        if (!SamplePosition(to, out var endHit, snapDistance, areaMask)) return false;
        var start = CellOf(startHit.Position.X, startHit.Position.Z);
        var goal = CellOf(endHit.Position.X, endHit.Position.Z);
        if (start != _lastStart || goal != _lastGoal || areaMask != _lastAreaMask || _costVersion != _lastCostVersion)
        {
            _lastStart = -1;
            _lastReached = Search(start, goal, areaMask, out _lastEnd);
            _cellLine.Clear();
            for (var c = _lastEnd; c != start; c = _parent[c]) _cellLine.Add(c);
            _cellLine.Add(start);
            _cellLine.Reverse();
            (_lastStart, _lastGoal, _lastAreaMask, _lastCostVersion) = (start, goal, areaMask, _costVersion);
        }
        var reached = _lastReached;
        var end = reached ? endHit.Position : CellCentre(_lastEnd);
        Smooth(startHit.Position, end, areaMask, path.CornerList);
        path.Status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>True when a straight walk from <paramref name="from"/> to <paramref name="to"/> stays on connected cells of the mask.</summary>
    public bool IsStraightWalkable(Vector3 from, Vector3 to, int areaMask = AllAreas) => LineClear(from.X, from.Z, to.X, to.Z, areaMask);

    /// <summary>
    /// Moves from <paramref name="from"/> (on the mesh) towards <paramref name="to"/> as far as the mesh allows,
    /// sliding along blocked edges; the result lies on the mesh at its surface height.
    /// </summary>
    public Vector3 MoveAlongSurface(Vector3 from, Vector3 to, int areaMask = AllAreas)
    {
        var c0 = CellOf(from.X, from.Z);
        if (c0 < 0 || !Walkable(c0, areaMask)) return from;
        if (LineClear(from.X, from.Z, to.X, to.Z, areaMask)) return OnSurface(to.X, to.Z);
        // Slide: keep the part of the move along one axis that stays on the mesh.
        if (LineClear(from.X, from.Z, to.X, from.Z, areaMask)) return OnSurface(to.X, from.Z);
        if (LineClear(from.X, from.Z, from.X, to.Z, areaMask)) return OnSurface(from.X, to.Z);
        return new Vector3(from.X, _heights[c0], from.Z);
    }

    /// <summary>The surface height at a point (the point's own height off the mesh).</summary>
    public float HeightAt(Vector3 point)
    {
        var c = CellOf(point.X, point.Z);
        return c < 0 || _areas[c] == NoArea ? point.Y : _heights[c];
    }

    internal int CellOf(float x, float z)
    {
        var cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return cz * Width + cx;
    }

    internal bool Walkable(int cell, int areaMask)
    {
        var a = _areas[cell];
        return a != NoArea && (areaMask & (1 << a)) != 0;
    }

    private Vector3 OnSurface(float x, float z)
    {
        var c = CellOf(x, z);
        return new Vector3(x, c < 0 ? 0f : _heights[c], z);
    }

    private Vector3 CellCentre(int cell)
    {
        var x = cell % Width;
        var z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, _heights[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    private Vector3 ClosestPointInCell(int x, int z, Vector3 p)
    {
        // A point outside the cell is brought a hair inside, so that it maps back onto the cell.
        var inset = CellSize * 0.001f;
        var minX = Origin.X + x * CellSize;
        var minZ = Origin.Y + z * CellSize;
        var px = p.X < minX ? minX + inset : p.X >= minX + CellSize ? minX + CellSize - inset : p.X;
        var pz = p.Z < minZ ? minZ + inset : p.Z >= minZ + CellSize ? minZ + CellSize - inset : p.Z;
        return new Vector3(px, _heights[z * Width + x], pz);
    }

    private bool Connected(int a, int b, int areaMask) =>
        Walkable(b, areaMask) && MathF.Abs(_heights[a] - _heights[b]) <= MaxClimb;

    private bool Search(int start, int goal, int areaMask, out int last)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        var gen = _generation;
        var width = Width;
        var depth = Depth;
        var gz = goal / width;
        var gx = goal - gz * width;
        var sz = start / width;
        var startH = Heuristic(start - sz * width - gx, sz - gz);
        _heapCount = 0;
        Touch(start, gen, 0f, start);
        Push(start, startH);
        var bestCell = start;
        var bestH = startH;
        var diagonal = CellSize * MathF.Sqrt(2f);
        while (_heapCount > 0)
        {
            var c = Pop();
            if (_closed[c]) continue;
            _closed[c] = true;
            if (c == goal)
            {
                last = goal;
                return true;
            }
            var cz = c / width;
            var cx = c - cz * width;
            var h = Heuristic(cx - gx, cz - gz);
            if (h < bestH)
            {
                bestH = h;
                bestCell = c;
            }
            var cost = _areaCosts[_areas[c]];
            var gc = _g[c];
            // The four side cells, each asked once: a diagonal step may not cut a corner, so it needs both sides it
            // passes between.
            var west = cx > 0 && Connected(c, c - 1, areaMask);
            var east = cx < width - 1 && Connected(c, c + 1, areaMask);
            var south = cz > 0 && Connected(c, c - width, areaMask);
            var north = cz < depth - 1 && Connected(c, c + width, areaMask);
            // Neighbours in rows of increasing z, each row by increasing x (the order ties leave the heap in).
            for (var dz = -1; dz <= 1; dz++)
            {
                if (dz < 0 ? cz == 0 : dz > 0 && cz == depth - 1) continue;
                var side = dz < 0 ? south : north;
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx < 0 ? cx == 0 : dx > 0 && cx == width - 1) continue;
                    float step;
                    var n = c + dz * width + dx;
                    if (dz == 0)
                    {
                        if (dx == 0 || !(dx < 0 ? west : east)) continue;
                        step = CellSize;
                    }
                    else if (dx == 0)
                    {
                        if (!side) continue;
                        step = CellSize;
                    }
                    else
                    {
                        if (!side || !(dx < 0 ? west : east) || !Connected(c, n, areaMask)) continue;
                        step = diagonal;
                    }
                    var g = gc + step * 0.5f * (cost + _areaCosts[_areas[n]]);
                    if (_stamp[n] == gen)
                    {
                        if (_closed[n] || g >= _g[n]) continue;
                    }
                    Touch(n, gen, g, c);
                    Push(n, g + Heuristic(cx + dx - gx, cz + dz - gz));
                }
            }
        }
        last = bestCell;
        return false;
    }

    private void Touch(int cell, int gen, float g, int parent)
    {
        if (_stamp[cell] != gen)
        {
            _stamp[cell] = gen;
            _closed[cell] = false;
        }
        _g[cell] = g;
        _parent[cell] = parent;
    }

    /// <summary>The octile distance of a cell from the goal, given their differences in x and in z (in cells).</summary>
    private float Heuristic(int offsetX, int offsetZ)
    {
        var dx = Math.Abs(offsetX);
        var dz = Math.Abs(offsetZ);
        var min = Math.Min(dx, dz);
        var max = Math.Max(dx, dz);
        return CellSize * (max + (MathF.Sqrt(2f) - 1f) * min);
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heap[0];
        var n = --_heapCount;
        if (n == 0) return top;
        var cell = _heap[n];
        var key = _heapKey[n];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            var r = l + 1;
            var m = r < n && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= key) break;
            _heap[i] = _heap[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        return top;
    }

    // Pulls the cell line taut: a corner is kept only where the straight walk from the previous corner is blocked.
    private void Smooth(Vector3 start, Vector3 end, int areaMask, List<Vector3> corners)
    {
        corners.Add(start);
        var anchor = start;
        var count = _cellLine.Count;
        for (var i = 1; i < count; i++)
        {
            var next = i == count - 1 ? end : CellCentre(_cellLine[i]);
            // A shortcut may not cross areas dearer than its two ends, or it would undo the search's detour.
            var maxCost = MathF.Max(CostAt(anchor), CostAt(next));
            if (LineClear(anchor.X, anchor.Z, next.X, next.Z, areaMask, maxCost)) continue;
            var corner = CellCentre(_cellLine[i - 1]);
            if (corners.Count > 0 && corner == corners[^1]) continue;
            corners.Add(corner);
            anchor = corner;
        }
        if (count == 1 || corners[^1] != end) corners.Add(end);
        if (corners.Count >= 2 && corners[0] == corners[1]) corners.RemoveAt(1);
    }

    // Walks the cells a ground segment crosses (both cells when it passes a grid corner exactly).
    private bool LineClear(float x0, float z0, float x1, float z1, int areaMask, float maxCost = float.PositiveInfinity)
    {
        var fx0 = (x0 - Origin.X) / CellSize;
        var fz0 = (z0 - Origin.Y) / CellSize;
        var fx1 = (x1 - Origin.X) / CellSize;
        var fz1 = (z1 - Origin.Y) / CellSize;
        var cx = (int)MathF.Floor(fx0);
        var cz = (int)MathF.Floor(fz0);
        var ex = (int)MathF.Floor(fx1);
        var ez = (int)MathF.Floor(fz1);
        if (!InGrid(cx, cz) || !InGrid(ex, ez)) return false;
        var current = cz * Width + cx;
        if (!Walkable(current, areaMask)) return false;
        var dx = fx1 - fx0;
        var dz = fz1 - fz0;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        var tDeltaZ = stepZ == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        var tMaxX = stepX > 0 ? (cx + 1 - fx0) * tDeltaX : stepX < 0 ? (fx0 - cx) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (cz + 1 - fz0) * tDeltaZ : stepZ < 0 ? (fz0 - cz) * tDeltaZ : float.PositiveInfinity;
        var guard = Width + Depth + 4;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            const float eps = 1e-6f;
            if (tMaxX < tMaxZ - eps)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX - eps)
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                // Exactly through a corner: both side cells must be open.
                if (!InGrid(cx + stepX, cz) || !InGrid(cx, cz + stepZ)) return false;
                if (!Connected(current, cz * Width + cx + stepX, areaMask) || !Connected(current, (cz + stepZ) * Width + cx, areaMask)) return false;
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            if (!InGrid(cx, cz)) return false;
            var next = cz * Width + cx;
            if (!Connected(current, next, areaMask) || _areaCosts[_areas[next]] > maxCost) return false;
            current = next;
        }
        return true;
    }

    private float CostAt(Vector3 p)
    {
        var c = CellOf(p.X, p.Z);
        return c < 0 || _areas[c] == NoArea ? 1f : _areaCosts[_areas[c]];
    }

    private bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    private static int CheckArea(int area) =>
        (uint)area <= 31 ? area : throw new ArgumentOutOfRangeException(nameof(area), area, "An area is between 0 and 31.");
}
