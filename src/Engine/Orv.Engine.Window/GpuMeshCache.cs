using System.Numerics;
using Raylib_cs;
using Orv.Engine.Rendering;

namespace Orv.Engine.Window;

/// <summary>
/// GPU copies of <see cref="MeshData"/> instances, uploaded on first draw. A mesh not drawn for
/// <see cref="EvictAfterFrames"/> frames is unloaded, so run-time meshes that are replaced do not pile up.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    public const int EvictAfterFrames = 300;

    private readonly Dictionary<MeshData, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _evict = [];
    private long _frame;

    public int Count => _entries.Count;

    public Mesh Get(MeshData data)
    {
        if (!_entries.TryGetValue(data, out var entry))
        {
            entry = new Entry { Mesh = Upload(data) };
            _entries.Add(data, entry);
        }
        entry.LastUsed = _frame;
        return entry.Mesh;
    }

    /// <summary>Call once per frame after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (data, entry) in _entries)
            if (_frame - entry.LastUsed > EvictAfterFrames) _evict.Add(data);
        foreach (var data in _evict)
        {
            Raylib.UnloadMesh(_entries[data].Mesh);
            _entries.Remove(data);
        }
        _evict.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        if (data.HasColors)
        {
            mesh.AllocColors();
            CopyColors(data.Colors, mesh.ColorsAs<Color>());
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void CopyColors(ReadOnlySpan<Rgba> source, Span<Color> target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            target[i] = new Color(c.R, c.G, c.B, c.A);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadMesh(entry.Mesh);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Mesh Mesh;
        public long LastUsed;
    }
}
