using System.Numerics;
using Raylib_cs;
using Orv.Engine.Rendering;

namespace Orv.Engine.Window;

/// <summary>
/// GPU copies of <see cref="MeshData"/> instances, uploaded on first draw. The GPU side takes 16-bit indices, so a mesh
/// of more vertices is split into parts of at most 65,536 vertices each. A mesh not drawn for
/// <see cref="EvictAfterFrames"/> frames is unloaded, so run-time meshes that are replaced do not pile up.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    public const int EvictAfterFrames = 300;
    private const int PartVertices = ushort.MaxValue + 1;

    private readonly GpuCopies<MeshData, Entry> _entries = new(Make, Release, EvictAfterFrames);

    public int Count => _entries.Count;

    public Mesh[] Get(MeshData data) => _entries.Get(data).Parts;

    /// <summary>The uploaded parts and, for each, the index of its first triangle in <paramref name="data"/> (the
    /// parts keep the mesh's triangle order).</summary>
    public (Mesh[] Parts, int[] FirstTriangles) GetWithStarts(MeshData data)
    {
        var entry = _entries.Get(data);
        return (entry.Parts, entry.FirstTriangles);
    }

    private static Entry Make(MeshData data)
    {
        var parts = Upload(data);
        var starts = new int[parts.Length];
        for (var i = 1; i < parts.Length; i++) starts[i] = starts[i - 1] + parts[i - 1].TriangleCount;
        return new Entry(parts, starts);
    }

    private static void Release(Entry entry)
    {
        foreach (var m in entry.Parts) Raylib.UnloadMesh(m);
    }

    /// <summary>Call once per frame after drawing.</summary>
    public void EndFrame() => _entries.EndFrame();

    /// <summary>Unloads every mesh (a scene change: what the next scene draws is uploaded again on first use).</summary>
    public void Clear() => _entries.Clear();

    private static Mesh[] Upload(MeshData data)
    {
        if (data.VertexCount <= PartVertices) return [UploadPart(data, null, data.Indices)];
        // Split by triangles: each part gathers triangles until its vertex budget would overflow.
        var parts = new List<Mesh>();
        var remap = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new List<int>();
        var all = data.Indices;
        for (var i = 0; i < all.Length; i += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (!remap.ContainsKey(all[i + k])) fresh++;
            if (vertices.Count + fresh > PartVertices) Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = all[i + k];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = vertices.Count;
                    remap[v] = local;
                    vertices.Add(v);
                }
                indices.Add(local);
            }
        }
        Flush();
        return parts.ToArray();

        void Flush()
        {
            if (indices.Count == 0) return;
            parts.Add(UploadPart(data, vertices.ToArray(), new MeshIndices(indices.ToArray())));
            remap.Clear();
            vertices.Clear();
            indices.Clear();
        }
    }

    /// <summary>Uploads the vertices <paramref name="pick"/> (all when null) with the local triangle list <paramref name="indices"/>.</summary>
    private static Mesh UploadPart(MeshData data, int[]? pick, MeshIndices indices)
    {
        var count = pick?.Length ?? data.VertexCount;
        var mesh = new Mesh(count, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var ps = data.Positions;
        var ns = data.Normals;
        for (var i = 0; i < count; i++)
        {
            var v = pick?[i] ?? i;
            positions[i] = ps[v];
            normals[i] = ns[v];
        }
        var target = mesh.IndicesAs<ushort>();
        if (indices.IsShort) indices.Short.CopyTo(target);
        else for (var i = 0; i < indices.Length; i++) target[i] = (ushort)indices[i];
        if (data.HasColors)
        {
            mesh.AllocColors();
            var colors = mesh.ColorsAs<Color>();
            var cs = data.Colors;
            for (var i = 0; i < count; i++)
            {
                var c = cs[pick?[i] ?? i];
                colors[i] = new Color(c.R, c.G, c.B, c.A);
            }
        }
        if (data.HasUvs)
        {
            mesh.AllocTexCoords();
            var uvs = mesh.TexCoordsAs<Vector2>();
            var us = data.Uvs;
            for (var i = 0; i < count; i++) uvs[i] = us[pick?[i] ?? i];
        }
        Raylib.UploadMesh(ref mesh, false);
        ReleaseCpuCopies(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Frees the window library's CPU-side vertex arrays once they are in GPU buffers: drawing reads only the buffers
    /// (and whether there are indices), a re-upload starts from the managed data, and under a software renderer the
    /// "GPU" buffers are a third copy in the same memory. The indices stay: they are small and mark an indexed mesh.
    /// </summary>
    private static unsafe void ReleaseCpuCopies(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals);
        mesh.Normals = null;
        if (mesh.Colors != null) Raylib.MemFree(mesh.Colors);
        mesh.Colors = null;
        if (mesh.TexCoords != null) Raylib.MemFree(mesh.TexCoords);
        mesh.TexCoords = null;
    }

    public void Dispose() => _entries.Dispose();

    private sealed record Entry(Mesh[] Parts, int[] FirstTriangles);
}

/// <summary>
/// GPU copies of <see cref="TextureData"/> instances, uploaded on first use. A texture not used for
/// <see cref="EvictAfterFrames"/> frames is unloaded, so the textures of scenes left behind do not pile up.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    public const int EvictAfterFrames = 300;

    private readonly GpuCopies<TextureData, Texture2D> _textures;

    /// <param name="nearestMipLevel">Mipmapped textures sample the nearest mip level bilinearly instead of blending two
    /// levels (half the texel reads; meant for a software rasteriser, where each read costs).</param>
    public GpuTextureCache(bool nearestMipLevel)
    {
        NearestMipLevel = nearestMipLevel;
        _textures = new GpuCopies<TextureData, Texture2D>(Upload, Raylib.UnloadTexture, EvictAfterFrames);
    }

    public bool NearestMipLevel { get; }

    public int Count => _textures.Count;

    public Texture2D Get(TextureData data) => _textures.Get(data);

    /// <summary>Call once per frame after drawing.</summary>
    public void EndFrame() => _textures.EndFrame();

    /// <summary>Unloads every texture (a scene change: what the next scene draws is uploaded again on first use).</summary>
    public void Clear() => _textures.Clear();

    private unsafe Texture2D Upload(TextureData data)
    {
        var image = Raylib.GenImageColor(data.Width, data.Height, Color.White);
        var pixels = (Color*)image.Data;
        var source = data.Pixels;
        for (var i = 0; i < source.Length; i++) pixels[i] = new Color(source[i].R, source[i].G, source[i].B, source[i].A);
        var mipmapped = data.Filter == TextureFilterMode.Bilinear && data.Wrap == TextureWrapMode.Repeat;
        // The mip chain is made here and uploaded with the image: a driver that makes it itself draws each level with
        // shaders it compiles for the purpose (a software rasteriser keeps them).
        if (mipmapped) Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmapped)
        {
            // raylib's bilinear filter on a mipmapped texture picks the nearest level.
            Raylib.SetTextureFilter(texture, NearestMipLevel ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(texture, data.Filter == TextureFilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, data.Wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }

    public void Dispose() => _textures.Dispose();
}
