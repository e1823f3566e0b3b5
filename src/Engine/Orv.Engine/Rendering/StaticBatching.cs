using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// Merges static renderers that share a material (and layer and shadow casting) into one mesh each per square cell of
/// the ground (<see cref="DefaultCellSize"/>), sectioned by smaller squares (<see cref="DefaultSectionSize"/>), so a
/// street of thousands of pieces draws in a handful of calls and the sections out of view (or out of the sun's shadow
/// box) are still culled. The merged meshes are placed on new objects under the root, the originals stop drawing
/// (<see cref="MeshRenderer.IsBatched"/>) but keep their objects.
/// </summary>
public static class StaticBatching
{
    /// <summary>Side of the ground cells merged meshes are split by, in world units: big, since the sections do the
    /// culling and each cell costs a draw call per level of detail in view.</summary>
    public const float DefaultCellSize = 160f;

    /// <summary>
    /// The merged meshes' levels of detail: from each distance on, vertices are clustered on a grid of that size
    /// (about two pixels at 1280 x 720 and a 60° field of view), so the far rows of a street cost a fraction of their
    /// triangles without a visible change.
    /// </summary>
    public static readonly IReadOnlyList<(float FromDistance, float GridSize)> DefaultLevels = [(45f, 0.15f), (90f, 0.3f), (180f, 0.6f)];

    /// <summary>
    /// Side of the squares a merged mesh is sectioned by (<see cref="MeshData.Sections"/>): each section is culled and
    /// picks its level of detail on its own, while the cell still draws in one call per level. Under a software
    /// rasteriser, where each call costs the driver as much as a few thousand triangles, this keeps the calls of big
    /// cells with the culling of small ones.
    /// </summary>
    public const float DefaultSectionSize = 10f;

    /// <summary>Merges the enabled static renderers under <paramref name="root"/> (itself included); returns the new renderers.
    /// <paramref name="cellSize"/> 0 or less merges each material into one mesh whatever the distances. The merged
    /// renderers get the <see cref="DefaultLevels"/> of detail and <see cref="DefaultSectionSize"/> sections.</summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject root, bool onlyStatic = true, float cellSize = DefaultCellSize) =>
        Combine(root, onlyStatic, cellSize, DefaultLevels);

    /// <summary>As <see cref="Combine(SceneObject, bool, float)"/>, with the given levels of detail (empty: none) and
    /// sections (0 or less: none).</summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject root, bool onlyStatic, float cellSize, IReadOnlyList<(float FromDistance, float GridSize)> levels,
        float sectionSize = DefaultSectionSize)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(root);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: false);
        var groups = new Dictionary<(Material?, int, bool, byte, int, int), List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (r.IsBatched || !r.Enabled || (onlyStatic && !r.IsStatic) || r.HasPropertyBlock) continue;
            var centre = r.WorldBounds.Center;
            var (cx, cz) = cellSize > 0 ? ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize)) : (0, 0);
            var key = (r.Material, r.SceneObject.Layer, r.CastShadows, r.Color.A, cx, cz);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(r);
        }

        var toRoot = root.Transform.WorldToLocalMatrix;
        var lodLevels = levels.ToArray();
        var result = new List<MeshRenderer>();
        foreach (var ((material, layer, cast, alpha, _, _), list) in groups)
        {
            if (list.Count < 2) continue;
            // What the merge reads of the renderers is taken now; the geometry itself is built when the combined mesh is
            // first read (the first frame drawn), so a world that is never drawn does not build it.
            var parts = list.ConvertAll(Part.Of);
            var name = material?.Name ?? "default";
            var holder = root.CreateChild("Combined " + name);
            holder.Layer = layer;
            var combined = holder.AddComponent<MeshRenderer>();
            combined.SetDeferredMesh(() => Build(parts, toRoot, name, lodLevels, sectionSize), BoundsOf(parts, toRoot));
            combined.Material = material;
            combined.CastShadows = cast;
            combined.IsStatic = true;
            combined.Color = new Rgba(255, 255, 255, alpha);
            foreach (var r in list)
            {
                r.IsBatched = true;
                r.Enabled = false;
                r.SetLevelsOfDetail(null);
            }
            result.Add(combined);
        }
        return result;
    }

    /// <summary>
    /// The merged mesh of one cell and its levels of detail, sectioned when the renderers spread over more than one
    /// section. Each level merges what each renderer draws at the level's distance (its own levels of detail, where
    /// it has them), clustered on the level's grid.
    /// </summary>
    private static (MeshData Mesh, IReadOnlyList<(MeshData Mesh, float FromDistance)>? Levels) Build(List<Part> list, Matrix4x4 toRoot, string name,
        IReadOnlyList<(float FromDistance, float GridSize)> levels, float sectionSize)
    {
        var buckets = new SortedDictionary<(int Z, int X), List<Part>>();
        foreach (var r in list)
        {
            var key = (0, 0);
            if (sectionSize > 0)
            {
                var centre = r.Centre;
                key = ((int)MathF.Floor(centre.Z / sectionSize), (int)MathF.Floor(centre.X / sectionSize));
            }
            if (!buckets.TryGetValue(key, out var bucket)) buckets[key] = bucket = [];
            bucket.Add(r);
        }
        var sectioned = buckets.Count > 1;
        var groups = buckets.Values.ToList();
        // Groups with renderers that have levels of their own merge again for each level; the others cluster their full mesh.
        var authored = groups.ConvertAll(g => g.Any(r => r.HasLevelsOfDetail));

        var full = groups.ConvertAll(g => Merge(g, toRoot, name, 0f));
        var bounds = sectioned ? full.ConvertAll(m => m.Bounds) : null;
        var mesh = sectioned ? Concat(full, bounds!, name) : full[0];
        // What each level clusters is gathered here (merging reads the renderers' transforms); the clustering itself,
        // of every level and section at once, touches nothing but those meshes and runs on the worker threads too.
        var inputs = new List<(MeshData Mesh, float Grid)>(levels.Count * groups.Count);
        foreach (var (from, grid) in levels)
        {
            for (var i = 0; i < groups.Count; i++) inputs.Add((authored[i] ? Merge(groups[i], toRoot, name, from) : full[i], grid));
        }
        var clustered = new MeshData[inputs.Count];
        if (inputs.Count > 1) Parallel.For(0, inputs.Count, k => clustered[k] = MeshSimplifier.Cluster(inputs[k].Mesh, inputs[k].Grid));
        else if (inputs.Count == 1) clustered[0] = MeshSimplifier.Cluster(inputs[0].Mesh, inputs[0].Grid);

        var result = new List<(MeshData, float)>();
        var previous = mesh.TriangleCount;
        for (var level = 0; level < levels.Count; level++)
        {
            var from = levels[level].FromDistance;
            var coarse = new List<MeshData>(groups.Count);
            for (var i = 0; i < groups.Count; i++) coarse.Add(clustered[level * groups.Count + i]);
            var triangles = coarse.Sum(m => m.TriangleCount);
            // Under a tenth fewer triangles is not worth a level of its own.
            if (triangles > previous * 0.9f) continue;
            result.Add((sectioned ? Concat(coarse, bounds!, name) : coarse[0], from));
            previous = triangles;
        }
        return (mesh, result.Count > 0 ? result : null);
    }

    /// <summary>
    /// The bounds of the full mesh <see cref="Build"/> makes of <paramref name="list"/>: every part's vertices placed as
    /// <see cref="Merge(List{Part}, Matrix4x4, string, float)"/> places them, without building the mesh.
    /// </summary>
    private static MeshBounds BoundsOf(List<Part> list, Matrix4x4 toRoot)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var any = false;
        foreach (var r in list)
        {
            var matrix = r.World * toRoot;
            foreach (var p in r.MeshAt(0f).Positions)
            {
                var q = Vector3.Transform(p, matrix);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
                any = true;
            }
        }
        return any ? new MeshBounds(min, max) : default;
    }

    /// <summary>The meshes one after the other, each a section with the given bounds.</summary>
    private static MeshData Concat(List<MeshData> meshes, List<MeshBounds> bounds, string name)
    {
        var parts = meshes.ConvertAll(m => (m, Matrix4x4.Identity, Rgba.White));
        return Merge(parts, name, bounds);
    }

    /// <summary>One mesh of the renderers' meshes, each moved by its transform and then by <paramref name="toSpace"/>,
    /// its renderer colour (without alpha) baked into the vertex colours.</summary>
    public static MeshData Merge(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 toSpace, string name) => Merge(renderers, toSpace, name, 0f);

    /// <summary>As <see cref="Merge(IReadOnlyList{MeshRenderer}, Matrix4x4, string)"/>, each renderer with the mesh it draws at <paramref name="distance"/>.</summary>
    private static MeshData Merge(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 toSpace, string name, float distance)
    {
        var parts = new List<Part>(renderers.Count);
        foreach (var r in renderers) parts.Add(Part.Of(r));
        return Merge(parts, toSpace, name, distance);
    }

    private static MeshData Merge(List<Part> renderers, Matrix4x4 toSpace, string name, float distance)
    {
        var parts = new List<(MeshData, Matrix4x4, Rgba)>(renderers.Count);
        foreach (var r in renderers) parts.Add((r.MeshAt(distance), r.World * toSpace, r.Color with { A = 255 }));
        return Merge(parts, name);
    }

    /// <summary>What merging reads of one renderer: its meshes, its place and its colour, as they were when it was batched.</summary>
    private sealed class Part
    {
        public required MeshData Mesh { get; init; }
        public required IReadOnlyList<(MeshData Mesh, float FromDistance)> Levels { get; init; }
        public required Matrix4x4 World { get; init; }
        public required Rgba Color { get; init; }
        public required Vector3 Centre { get; init; }

        public bool HasLevelsOfDetail => Levels.Count > 0;

        public static Part Of(MeshRenderer r)
        {
            var world = r.Transform.LocalToWorldMatrix;
            var mesh = r.EffectiveMesh;
            return new Part
            {
                Mesh = mesh,
                Levels = r.LevelsOfDetail,
                World = world,
                Color = r.Color,
                Centre = mesh.Bounds.Transform(world).Center,
            };
        }

        /// <summary>The mesh drawn at <paramref name="distance"/> (levels nearest first, as the renderer keeps them).</summary>
        public MeshData MeshAt(float distance)
        {
            var level = 0;
            while (level < Levels.Count && distance >= Levels[level].FromDistance) level++;
            return level == 0 ? Mesh : Levels[level - 1].Mesh;
        }
    }

    /// <summary>One mesh of the given meshes, each placed by its matrix and tinted by its colour.</summary>
    public static MeshData Merge(IReadOnlyList<(MeshData Mesh, Matrix4x4 Matrix, Rgba Tint)> parts, string name) => Merge(parts, name, null);

    /// <summary>As <see cref="Merge(IReadOnlyList{ValueTuple{MeshData, Matrix4x4, Rgba}}, string)"/>; with
    /// <paramref name="sectionBounds"/> each part becomes a section of the result with those bounds.</summary>
    private static MeshData Merge(IReadOnlyList<(MeshData Mesh, Matrix4x4 Matrix, Rgba Tint)> parts, string name, List<MeshBounds>? sectionBounds)
    {
        var sections = sectionBounds is null ? null : new MeshSection[parts.Count];
        var vertices = 0;
        var indices = 0;
        var anyUv = false;
        foreach (var (m, _, _) in parts)
        {
            vertices += m.VertexCount;
            indices += m.Indices.Length;
            anyUv |= m.HasUvs;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Rgba[vertices];
        var uvs = anyUv ? new Vector2[vertices] : null;
        var tris = new int[indices];
        var v = 0;
        var k = 0;
        var part = 0;
        foreach (var (m, matrix, tint) in parts)
        {
            if (sections is not null) sections[part] = new MeshSection(sectionBounds![part], k / 3, m.TriangleCount);
            part++;
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var flip = matrix.GetDeterminant() < 0;
            var ps = m.Positions;
            var ns = m.Normals;
            var cs = m.Colors;
            var us = m.Uvs;
            for (var i = 0; i < ps.Length; i++)
            {
                positions[v + i] = Vector3.Transform(ps[i], matrix);
                var n = Vector3.TransformNormal(ns[i], normalMatrix);
                normals[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                colors[v + i] = (cs.IsEmpty ? Rgba.White : cs[i]) * tint;
                if (uvs is not null) uvs[v + i] = us.IsEmpty ? Vector2.Zero : us[i];
            }
            var idx = m.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                tris[k++] = idx[i] + v;
                tris[k++] = idx[flip ? i + 2 : i + 1] + v;
                tris[k++] = idx[flip ? i + 1 : i + 2] + v;
            }
            v += ps.Length;
        }
        return new MeshData(positions, tris, normals, colors, name, uvs, sections);
    }
}
