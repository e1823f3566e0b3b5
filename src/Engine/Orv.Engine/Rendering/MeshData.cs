using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// An indexed triangle mesh held on the CPU: positions, normals, optional per-vertex colours and texture
/// coordinates, and a triangle list of 32-bit indices (three per triangle, counter-clockwise when seen from the side
/// the normal points to).
/// Immutable once built, so one instance can be shared by any number of renderers and worlds; to change a
/// run-time mesh, build a new one and assign it. The window host uploads each instance to the GPU once.
/// </summary>
public sealed class MeshData
{
    /// <summary>Most vertices of one mesh (indices are 32-bit; the window host splits larger meshes for the GPU).</summary>
    public const int MaxVertices = 1 << 22;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Rgba[]? _colors;
    private readonly Vector2[]? _uvs;
    private readonly int[] _indices;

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

        _indices = new int[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Index {index} at {i} is outside the {positions.Length} vertices.", nameof(indices));
            _indices[i] = index;
        }

        _positions = positions.ToArray();
        _normals = normals.IsEmpty ? ComputeNormals(_positions, _indices) : NormalizeAll(normals);
        _colors = colors.IsEmpty ? null : colors.ToArray();
        _uvs = uvs.IsEmpty ? null : uvs.ToArray();
        _sections = sections.ToArray();
        Bounds = positions.IsEmpty ? default : new MeshBounds(min, max);
        Name = name ?? "mesh";
    }

    public string Name { get; }
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    /// <summary>Empty when the mesh has no vertex colours (the renderer's tint alone colours it).</summary>
    public ReadOnlySpan<Rgba> Colors => _colors;
    public bool HasColors => _colors is not null;
    public ReadOnlySpan<int> Indices => _indices;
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
        return new MeshData(_positions, _indices, _normals, colors, Name, _uvs, _sections);
    }

    private static Vector3[] NormalizeAll(ReadOnlySpan<Vector3> normals)
    {
        var result = new Vector3[normals.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            var length = n.Length();
            result[i] = length > 1e-12f && float.IsFinite(length) ? n / length : Vector3.UnitY;
        }
        return result;
    }

    /// <summary>Area-weighted vertex normals; a vertex of no (or only degenerate) triangles gets +Y.</summary>
    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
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
        return NormalizeAll(sums);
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
