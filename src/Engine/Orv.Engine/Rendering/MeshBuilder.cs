using System.Numerics;
using System.Runtime.InteropServices;

namespace Orv.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a run-time mesh, then <see cref="Build"/>s an immutable <see cref="MeshData"/>.
/// Triangles are counter-clockwise when seen from their front side.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Rgba> _colors = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];
    private bool _anyNormal;
    private bool _anyColor;
    private bool _anyUv;

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex and returns its index. A vertex without a normal gets one computed from its triangles.</summary>
    public int AddVertex(Vector3 position, Vector3? normal = null, Rgba? color = null, Vector2? uv = null)
    {
        _uvs.Add(uv ?? Vector2.Zero);
        _anyUv |= uv.HasValue;
        _positions.Add(position);
        _normals.Add(normal ?? Vector3.Zero);
        _colors.Add(color ?? Rgba.White);
        _anyNormal |= normal.HasValue;
        _anyColor |= color.HasValue;
        return _positions.Count - 1;
    }

    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        return this;
    }

    /// <summary>Adds the quad a-b-c-d (in counter-clockwise order) as two triangles.</summary>
    public MeshBuilder AddQuad(int a, int b, int c, int d) => AddTriangle(a, b, c).AddTriangle(a, c, d);

    /// <summary>Adds a flat-shaded quad of four corners in counter-clockwise order, in one colour.</summary>
    public MeshBuilder AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        return AddQuad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>Builds the mesh. When only some vertices were given normals, the missing ones are filled in from the triangles.
    /// <paramref name="withUvs"/> false leaves the texture coordinates out (for a material that samples no texture).</summary>
    public MeshData Build(string? name = null, bool withUvs = true)
    {
        // The mesh copies what it keeps, so it reads the lists in place.
        ReadOnlySpan<Vector3> positions = CollectionsMarshal.AsSpan(_positions);
        ReadOnlySpan<int> indices = CollectionsMarshal.AsSpan(_indices);
        ReadOnlySpan<Vector3> normals = default;
        if (_anyNormal)
        {
            normals = CollectionsMarshal.AsSpan(_normals);
            if (HasMissingNormal(normals))
            {
                var filled = normals.ToArray();
                var computed = new MeshData(positions, indices).Normals;
                for (var i = 0; i < filled.Length; i++)
                    if (filled[i] == Vector3.Zero) filled[i] = computed[i];
                normals = filled;
            }
        }
        return new MeshData(positions, indices, normals, _anyColor ? CollectionsMarshal.AsSpan(_colors) : default, name,
            withUvs && _anyUv ? CollectionsMarshal.AsSpan(_uvs) : default);
    }

    private static bool HasMissingNormal(ReadOnlySpan<Vector3> normals)
    {
        foreach (var n in normals)
            if (n == Vector3.Zero) return true;
        return false;
    }
}
