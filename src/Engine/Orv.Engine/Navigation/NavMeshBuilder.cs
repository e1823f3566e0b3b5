using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Navigation;

/// <summary>What a bake reads from the scene and how finely it samples it.</summary>
public sealed record NavMeshBakeSettings
{
    /// <summary>Edge of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Walkable cells closer than this to an edge or a wall are removed, so that agents keep off walls.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Largest height step between neighbouring cells that an agent walks over.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Objects on these layers with a mesh renderer are walkable surfaces (by default layer <see cref="Layers.NavMeshBake"/>).</summary>
    public int SurfaceLayers { get; init; } = Layers.Mask(Layers.NavMeshBake);

    /// <summary>Objects on these layers with a mesh renderer block the cells under them (by default <see cref="Layers.Walls"/>).</summary>
    public int ObstacleLayers { get; init; } = Layers.Mask(Layers.Walls);

    /// <summary>Extra room around the geometry; 0 bakes exactly its bounds.</summary>
    public float Padding { get; init; }
}

/// <summary>Sets the area of the walkable geometry on its object and below, or leaves it out of the bake.</summary>
public sealed class NavMeshModifier : Component
{
    /// <summary>The area (0 to 31) of this object's surfaces; <see cref="NavMesh.NotWalkableArea"/> makes them block.</summary>
    public int Area { get; set; } = NavMesh.WalkableArea;

    /// <summary>When true the object's geometry is not baked at all.</summary>
    public bool IgnoreFromBuild { get; set; }
}

/// <summary>A box (in the object's local space) that cuts the cells under it out of the mesh when it is baked.</summary>
public sealed class NavMeshObstacle : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>
/// Bakes a <see cref="NavMesh"/> from the scene: the tops of the surface objects' bounds give the cell heights
/// (the highest surface wins), obstacles and obstacle-layer objects cut cells out, and the walkable cells are then
/// shrunk by the agent radius from every edge and every step higher than the climb limit.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Bakes from the active, enabled mesh renderers and obstacles of <paramref name="world"/>.</summary>
    public static NavMesh Bake(World world, NavMeshBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        settings ??= new NavMeshBakeSettings();
        var surfaces = new List<(Box Box, int Area)>();
        var blockers = new List<Box>();
        foreach (var renderer in RenderRegistry.Of(world).Renderers)
        {
            if (!renderer.IsActiveAndEnabled) continue;
            var obj = renderer.SceneObject;
            var modifier = obj.GetComponentInParent<NavMeshModifier>();
            if (modifier is { IgnoreFromBuild: true }) continue;
            // The bounds alone: a merged mesh that is never drawn (headless) is not built for them.
            var bounds = renderer.LocalBounds;
            var box = WorldBounds(obj.Transform.LocalToWorldMatrix, bounds.Min, bounds.Max);
            if (Layers.Contains(settings.SurfaceLayers, obj.Layer))
            {
                var area = modifier?.Area ?? NavMesh.WalkableArea;
                if (area == NavMesh.NotWalkableArea) blockers.Add(box);
                else surfaces.Add((box, area));
            }
            else if (Layers.Contains(settings.ObstacleLayers, obj.Layer))
            {
                blockers.Add(box);
            }
        }
        foreach (var obstacle in world.FindObjectsOfType<NavMeshObstacle>())
        {
            if (!obstacle.IsActiveAndEnabled) continue;
            var half = obstacle.Size * 0.5f;
            blockers.Add(WorldBounds(obstacle.Transform.LocalToWorldMatrix, obstacle.Center - half, obstacle.Center + half));
        }
        return Bake(surfaces, blockers, settings);
    }

    /// <summary>Bakes from explicit world boxes: walkable surfaces with their areas, and blocking boxes.</summary>
    public static NavMesh Bake(IReadOnlyList<(Box Box, int Area)> surfaces, IReadOnlyList<Box> blockers, NavMeshBakeSettings settings)
    {
        if (!(settings.CellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "The cell size must be above 0.");
        var cs = settings.CellSize;
        if (surfaces.Count == 0) return new NavMesh(Vector2.Zero, cs, 1, 1, new float[1], new[] { NavMesh.NoArea }, settings.MaxClimb);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var (box, _) in surfaces)
        {
            min = Vector2.Min(min, new Vector2(box.Min.X, box.Min.Z));
            max = Vector2.Max(max, new Vector2(box.Max.X, box.Max.Z));
        }
        min -= new Vector2(settings.Padding);
        max += new Vector2(settings.Padding);
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        if ((long)width * depth > 16_000_000) throw new InvalidOperationException($"The navigation mesh would have {width} x {depth} cells; use larger cells.");
        var n = width * depth;
        var heights = new float[n];
        var areas = new byte[n];
        Array.Fill(heights, float.NegativeInfinity);
        Array.Fill(areas, NavMesh.NoArea);
        foreach (var (box, area) in surfaces)
        {
            if ((uint)area > 31) throw new ArgumentOutOfRangeException(nameof(surfaces), area, "An area is between 0 and 31.");
            ForCells(box, min, cs, width, depth, c =>
            {
                if (box.Max.Y <= heights[c]) return;
                heights[c] = box.Max.Y;
                areas[c] = (byte)area;
            });
        }
        foreach (var box in blockers)
        {
            // A blocker only cuts cells whose surface it stands on or over.
            ForCells(box, min, cs, width, depth, c =>
            {
                if (areas[c] != NavMesh.NoArea && box.Max.Y > heights[c] - settings.MaxClimb) areas[c] = NavMesh.NoArea;
            });
        }
        for (var i = 0; i < n; i++) if (areas[i] == NavMesh.NoArea) heights[i] = 0f;
        Erode(heights, areas, width, depth, cs, settings);
        return new NavMesh(min, cs, width, depth, heights, areas, settings.MaxClimb);
    }

    private static void ForCells(Box box, Vector2 origin, float cs, int width, int depth, Action<int> visit)
    {
        // Cells whose centres lie inside the box's footprint.
        var x0 = Math.Max(0, (int)MathF.Ceiling((box.Min.X - origin.X) / cs - 0.5f));
        var x1 = Math.Min(width - 1, (int)MathF.Floor((box.Max.X - origin.X) / cs - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Ceiling((box.Min.Z - origin.Y) / cs - 0.5f));
        var z1 = Math.Min(depth - 1, (int)MathF.Floor((box.Max.Z - origin.Y) / cs - 0.5f));
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
            visit(z * width + x);
    }

    // Two-pass chamfer distance (in cells) from every edge cell; cells nearer than the agent radius are removed.
    private static void Erode(float[] heights, byte[] areas, int width, int depth, float cs, NavMeshBakeSettings settings)
    {
        if (settings.AgentRadius <= 0f) return;
        var n = width * depth;
        var dist = new float[n];
        const float straight = 1f;
        var diagonal = MathF.Sqrt(2f);
        for (var z = 0; z < depth; z++)
        for (var x = 0; x < width; x++)
        {
            var c = z * width + x;
            if (areas[c] == NavMesh.NoArea) { dist[c] = -1f; continue; }
            var edge = x == 0 || z == 0 || x == width - 1 || z == depth - 1
                || Step(c, c - 1) || Step(c, c + 1) || Step(c, c - width) || Step(c, c + width);
            dist[c] = edge ? 0f : float.PositiveInfinity;
        }
        for (var z = 0; z < depth; z++)
        for (var x = 0; x < width; x++)
        {
            var c = z * width + x;
            if (dist[c] <= 0f) continue;
            var d = dist[c];
            if (x > 0) d = Relax(d, c - 1, straight);
            if (z > 0)
            {
                d = Relax(d, c - width, straight);
                if (x > 0) d = Relax(d, c - width - 1, diagonal);
                if (x < width - 1) d = Relax(d, c - width + 1, diagonal);
            }
            dist[c] = d;
        }
        for (var z = depth - 1; z >= 0; z--)
        for (var x = width - 1; x >= 0; x--)
        {
            var c = z * width + x;
            if (dist[c] <= 0f) continue;
            var d = dist[c];
            if (x < width - 1) d = Relax(d, c + 1, straight);
            if (z < depth - 1)
            {
                d = Relax(d, c + width, straight);
                if (x < width - 1) d = Relax(d, c + width + 1, diagonal);
                if (x > 0) d = Relax(d, c + width - 1, diagonal);
            }
            dist[c] = d;
        }
        for (var c = 0; c < n; c++)
        {
            if (dist[c] >= 0f && (dist[c] + 0.5f) * cs < settings.AgentRadius) areas[c] = NavMesh.NoArea;
        }
        return;

        bool Step(int c, int neighbour) => areas[neighbour] == NavMesh.NoArea || MathF.Abs(heights[c] - heights[neighbour]) > settings.MaxClimb;

        float Relax(float d, int neighbour, float cost)
        {
            var nd = dist[neighbour];
            return nd >= 0f && nd + cost < d ? nd + cost : d;
        }
    }

    private static Box WorldBounds(Matrix4x4 m, Vector3 min, Vector3 max)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        return new Box(lo, hi);
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Box(Vector3 Min, Vector3 Max);
