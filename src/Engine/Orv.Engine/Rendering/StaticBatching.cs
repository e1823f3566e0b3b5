using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// Merges static renderers that share a material (and layer and shadow casting) into one mesh each per square cell of
/// the ground (<see cref="DefaultCellSize"/>), so a street of thousands of pieces draws in a handful of calls and the
/// cells out of view (or out of the sun's shadow box) are still culled. The merged meshes are placed on new objects
/// under the root, the originals stop drawing (<see cref="MeshRenderer.IsBatched"/>) but keep their objects.
/// </summary>
public static class StaticBatching
{
    /// <summary>Side of the ground cells merged meshes are split by, in world units.</summary>
    public const float DefaultCellSize = 40f;

    /// <summary>
    /// The merged meshes' levels of detail: from each distance on, vertices are clustered on a grid of that size
    /// (about two pixels at 1280 x 720 and a 60° field of view), so the far rows of a street cost a fraction of their
    /// triangles without a visible change.
    /// </summary>
    public static readonly IReadOnlyList<(float FromDistance, float GridSize)> DefaultLevels = [(45f, 0.15f), (90f, 0.3f), (180f, 0.6f)];

    /// <summary>Merges the enabled static renderers under <paramref name="root"/> (itself included); returns the new renderers.
    /// <paramref name="cellSize"/> 0 or less merges each material into one mesh whatever the distances. The merged
    /// renderers get the <see cref="DefaultLevels"/> of detail.</summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject root, bool onlyStatic = true, float cellSize = DefaultCellSize) =>
        Combine(root, onlyStatic, cellSize, DefaultLevels);

    /// <summary>As <see cref="Combine(SceneObject, bool, float)"/>, with the given levels of detail (empty: none).</summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject root, bool onlyStatic, float cellSize, IReadOnlyList<(float FromDistance, float GridSize)> levels)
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
        var result = new List<MeshRenderer>();
        foreach (var ((material, layer, cast, alpha, _, _), list) in groups)
        {
            if (list.Count < 2) continue;
            var mesh = Merge(list, toRoot, material?.Name ?? "default");
            var holder = root.CreateChild("Combined " + (material?.Name ?? "default"));
            holder.Layer = layer;
            var combined = holder.AddComponent<MeshRenderer>();
            combined.Mesh = mesh;
            combined.Material = material;
            combined.CastShadows = cast;
            combined.IsStatic = true;
            combined.Color = new Rgba(255, 255, 255, alpha);
            if (levels.Count > 0) combined.SetLevelsOfDetail(BuildLevels(mesh, levels));
            foreach (var r in list)
            {
                r.IsBatched = true;
                r.Enabled = false;
            }
            result.Add(combined);
        }
        return result;
    }

    /// <summary>Clustered copies of <paramref name="mesh"/> for the given distances; a level that saves little is left out.</summary>
    public static List<(MeshData Mesh, float FromDistance)> BuildLevels(MeshData mesh, IReadOnlyList<(float FromDistance, float GridSize)> levels)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(levels);
        var result = new List<(MeshData, float)>();
        var previous = mesh;
        foreach (var (from, grid) in levels)
        {
            var coarse = MeshSimplifier.Cluster(mesh, grid);
            // Under a tenth fewer triangles is not worth a mesh of its own.
            if (coarse.TriangleCount > previous.TriangleCount * 0.9f) continue;
            result.Add((coarse, from));
            previous = coarse;
        }
        return result;
    }

    /// <summary>One mesh of the renderers' meshes, each moved by its transform and then by <paramref name="toSpace"/>,
    /// its renderer colour (without alpha) baked into the vertex colours.</summary>
    public static MeshData Merge(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 toSpace, string name)
    {
        var parts = new List<(MeshData, Matrix4x4, Rgba)>(renderers.Count);
        foreach (var r in renderers) parts.Add((r.EffectiveMesh, r.Transform.LocalToWorldMatrix * toSpace, r.Color with { A = 255 }));
        return Merge(parts, name);
    }

    /// <summary>One mesh of the given meshes, each placed by its matrix and tinted by its colour.</summary>
    public static MeshData Merge(IReadOnlyList<(MeshData Mesh, Matrix4x4 Matrix, Rgba Tint)> parts, string name)
    {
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
        foreach (var (m, matrix, tint) in parts)
        {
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
        return new MeshData(positions, tris, normals, colors, name, uvs);
    }
}
