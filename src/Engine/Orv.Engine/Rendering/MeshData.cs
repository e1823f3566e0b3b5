using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// An indexed triangle mesh held on the CPU: positions, normals, optional per-vertex colours and texture
/// coordinates, and a triangle list (three indices per triangle, counter-clockwise when seen from the side the normal
/// points to).
/// Immutable once built, so one instance can be shared by any number of renderers and worlds; to change a
/// run-time mesh, build a new one and assign it. The window host uploads each instance to the GPU once.
/// A scene keeps thousands of these for as long as it lives, so they are stored compactly: normals as three signed
/// 10-bit components in one 32-bit word (within 0.1° of the given direction), and the indices of a mesh of at most
/// 65,536 vertices in 16 bits.
/// </summary>
public sealed class MeshData
{
    /// <summary>Most vertices of one mesh (the window host splits meshes of more than 65,536 for the GPU).</summary>
    public const int MaxVertices = 1 << 22;

    /// <summary>Most vertices of a mesh whose indices are kept in 16 bits.</summary>
    public const int ShortIndexVertices = ushort.MaxValue + 1;

    private readonly Vector3[] _positions;
    private readonly uint[] _normals;
    private readonly Rgba[]? _colors;
    private readonly Vector2[]? _uvs;
    private readonly ushort[]? _shortIndices;
    private readonly int[]? _indices;
    private readonly int _indexCount;

    private readonly MeshSection[] _sections;

    /// <summary>Builds a mesh from copies of the arrays. Normals may be left out and are then computed (smooth).
    /// <paramref name="sections"/> optionally groups the triangles into runs that are culled on their own.</summary>
    /// <exception cref="ArgumentException">Mismatched lengths, an index out of range, a non-finite position, too many
    /// vertices, or sections out of order or outside the triangles.</exception>
    public MeshData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Rgba> colors = default, string? name = null, ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<MeshSection> sections = default)
    {
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {positions.Length}.", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"The index count must be a multiple of 3, got {indices.Length}.", nameof(indices));
        if (!normals.IsEmpty && normals.Length != positions.Length)
            throw new ArgumentException($"Expected {positions.Length} normals, got {normals.Length}.", nameof(normals));
        if (!colors.IsEmpty && colors.Length != positions.Length)
            throw new ArgumentException($"Expected {positions.Length} colours, got {colors.Length}.", nameof(colors));
        if (!uvs.IsEmpty && uvs.Length != positions.Length)
            throw new ArgumentException($"Expected {positions.Length} texture coordinates, got {uvs.Length}.", nameof(uvs));

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException("Mesh positions must be finite.", nameof(positions));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var end = 0;
        foreach (var section in sections)
        {
            if (section.FirstTriangle < end || section.TriangleCount < 0 || section.FirstTriangle + section.TriangleCount > indices.Length / 3)
                throw new ArgumentException($"Sections must be runs of the {indices.Length / 3} triangles in ascending order.", nameof(sections));
            end = section.FirstTriangle + section.TriangleCount;
        }

        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Index {index} at {i} is outside the {positions.Length} vertices.", nameof(indices));
        }
        _indexCount = indices.Length;
        if (positions.Length <= ShortIndexVertices)
        {
            _shortIndices = new ushort[indices.Length];
            for (var i = 0; i < indices.Length; i++) _shortIndices[i] = (ushort)indices[i];
        }
        else _indices = indices.ToArray();

        _positions = positions.ToArray();
        _normals = normals.IsEmpty ? ComputeNormals(_positions, indices) : PackAll(normals);
        _colors = colors.IsEmpty ? null : colors.ToArray();
        _uvs = uvs.IsEmpty ? null : uvs.ToArray();
        _sections = sections.ToArray();
        Bounds = positions.IsEmpty ? default : new MeshBounds(min, max);
        Name = name ?? "mesh";
    }

    /// <summary>A mesh sharing another's checked arrays, with its own colours.</summary>
    private MeshData(MeshData source, Rgba[] colors)
    {
        _positions = source._positions;
        _normals = source._normals;
        _colors = colors;
        _uvs = source._uvs;
        _shortIndices = source._shortIndices;
        _indices = source._indices;
        _indexCount = source._indexCount;
        _sections = source._sections;
        Bounds = source.Bounds;
        Name = source.Name;
    }

    public string Name { get; }
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indexCount / 3;
    public ReadOnlySpan<Vector3> Positions => _positions;
    /// <summary>Unit normals, one per vertex.</summary>
    public MeshNormals Normals => new(_normals);
    /// <summary>Empty when the mesh has no vertex colours (the renderer's tint alone colours it).</summary>
    public ReadOnlySpan<Rgba> Colors => _colors;
    public bool HasColors => _colors is not null;
    /// <summary>The triangle list, three indices per triangle.</summary>
    public MeshIndices Indices => _shortIndices is not null ? new(_shortIndices) : new(_indices!);
    /// <summary>Empty when the mesh has no texture coordinates (a texture then samples its corner).</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public bool HasUvs => _uvs is not null;
    /// <summary>Axis-aligned bounds of the positions in mesh space (zero for an empty mesh).</summary>
    public MeshBounds Bounds { get; }

    /// <summary>
    /// Runs of triangles, in ascending order, that the renderer culls (and picks a level of detail for) on their own:
    /// a merged mesh of a whole street block draws only the parts of it in view. Empty when the mesh is one piece.
    /// </summary>
    public ReadOnlySpan<MeshSection> Sections => _sections;

    /// <summary>A copy of this mesh with every vertex in one colour.</summary>
    public MeshData WithColor(Rgba color)
    {
        var colors = new Rgba[VertexCount];
        Array.Fill(colors, color);
        return new MeshData(this, colors);
    }

    private static uint[] PackAll(ReadOnlySpan<Vector3> normals)
    {
        var result = new uint[normals.Length];
        for (var i = 0; i < normals.Length; i++) result[i] = MeshNormals.Pack(normals[i]);
        return result;
    }

    /// <summary>Area-weighted vertex normals; a vertex of no (or only degenerate) triangles gets +Y.</summary>
    private static uint[] ComputeNormals(Vector3[] positions, ReadOnlySpan<int> indices)
    {
        var sums = new Vector3[positions.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        return PackAll(sums);
    }
}

/// <summary>
/// A mesh's normals as stored: three signed 10-bit components per 32-bit word (x in the low bits, then y, then z),
/// read back as unit vectors.
/// </summary>
public readonly ref struct MeshNormals
{
    private const float Scale = 511f;
    private readonly ReadOnlySpan<uint> _packed;

    internal MeshNormals(ReadOnlySpan<uint> packed) => _packed = packed;

    public int Length => _packed.Length;

    public Vector3 this[int index] => Unpack(_packed[index]);

    public Vector3[] ToArray()
    {
        var result = new Vector3[_packed.Length];
        for (var i = 0; i < result.Length; i++) result[i] = Unpack(_packed[i]);
        return result;
    }

    public Enumerator GetEnumerator() => new(_packed);

    /// <summary>The stored form of a direction; a zero or non-finite one is stored as +Y.</summary>
    public static uint Pack(Vector3 normal)
    {
        var length = normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) normal = Vector3.UnitY;
        else normal /= length;
        return Component(normal.X) | Component(normal.Y) << 10 | Component(normal.Z) << 20;

        static uint Component(float v) => (uint)(int)MathF.Round(Math.Clamp(v, -1f, 1f) * Scale) & 0x3FF;
    }

    /// <summary>The unit vector a stored word stands for (+Y for a word no direction was stored as).</summary>
    public static Vector3 Unpack(uint packed)
    {
        var v = new Vector3(Component(packed), Component(packed >> 10), Component(packed >> 20));
        // Rounding each component moves the length off one by up to a few thousandths.
        var length = v.Length();
        return length > 0f ? v / length : Vector3.UnitY;

        static float Component(uint bits) => ((int)(bits << 22) >> 22) / Scale;
    }

    public ref struct Enumerator
    {
        private readonly ReadOnlySpan<uint> _packed;
        private int _index;

        internal Enumerator(ReadOnlySpan<uint> packed)
        {
            _packed = packed;
            _index = -1;
        }

        public readonly Vector3 Current => Unpack(_packed[_index]);

        public bool MoveNext() => ++_index < _packed.Length;
    }
}

/// <summary>A mesh's triangle list as stored: 16-bit for a mesh of at most 65,536 vertices, 32-bit above.</summary>
public readonly ref struct MeshIndices
{
    private readonly ReadOnlySpan<ushort> _short;
    private readonly ReadOnlySpan<int> _wide;
    private readonly bool _isWide;

    public MeshIndices(ReadOnlySpan<ushort> indices)
    {
        _short = indices;
        _wide = default;
        _isWide = false;
    }

    public MeshIndices(ReadOnlySpan<int> indices)
    {
        _short = default;
        _wide = indices;
        _isWide = true;
    }

    public int Length => _isWide ? _wide.Length : _short.Length;

    public int this[int index] => _isWide ? _wide[index] : _short[index];

    /// <summary>Whether the indices are stored in 16 bits (<see cref="Short"/>) rather than 32.</summary>
    public bool IsShort => !_isWide;
    public ReadOnlySpan<ushort> Short => _short;

    public MeshIndices Slice(int start, int length) => _isWide ? new(_wide.Slice(start, length)) : new(_short.Slice(start, length));

    public int[] ToArray()
    {
        if (_isWide) return _wide.ToArray();
        var result = new int[_short.Length];
        for (var i = 0; i < result.Length; i++) result[i] = _short[i];
        return result;
    }
}

/// <summary>A run of a mesh's triangles and the mesh-space box around them.</summary>
public readonly record struct MeshSection(MeshBounds Bounds, int FirstTriangle, int TriangleCount);

/// <summary>A run of a mesh's triangles to draw.</summary>
public readonly record struct TriangleRange(int FirstTriangle, int TriangleCount)
{
    public int End => FirstTriangle + TriangleCount;
}

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The world-space box around these bounds carried by <paramref name="m"/> (row-vector convention).</summary>
    public MeshBounds Transform(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        var r = x + y + z;
        return new MeshBounds(c - r, c + r);
    }

    public MeshBounds Encapsulate(MeshBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
