/*
 * Checks coarse meshes for distant things, from making them to drawing them.
 * MeshSimplifier.Cluster merges vertices on a grid, a MeshRenderer picks a mesh by distance, and
 * StaticBatching.Combine joins static renderers by cell and gives the result levels of its own.
 * Choices are checked by mesh identity and triangle count, so nothing needs to be rendered. Street
 * sets up the scene for the batching tests.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

public class RenderLevelOfDetailTests
{
    [Fact]
    public void Clustering_merges_fine_detail_keeps_the_outline_and_the_facing_and_drops_collapsed_triangles()
    {
        // A 1 x 1 plane of 20 x 20 quads, and a thin slab (top and bottom 2 cm apart) as one mesh.
        var plane = PrimitiveMeshes.Plane(1, 1, 20, 20);
        var slab = PrimitiveMeshes.Box(new Vector3(1, 0.02f, 1));

        // 400 quads are 800 triangles. Cells of 0.25 are five quads wide, so at most 100 triangles
        // may be left.
        var coarse = MeshSimplifier.Cluster(plane, 0.25f);
        Assert.True(coarse.TriangleCount <= plane.TriangleCount / 8, $"{coarse.TriangleCount} of {plane.TriangleCount}");
        Assert.True(coarse.TriangleCount > 0);
        // Merged vertices may pull the edge inwards by up to 0.3, but the outline must not grow.
        Assert.InRange(coarse.Bounds.Size.X, 0.7f, 1.01f);
        foreach (var n in coarse.Normals) Assert.True(Vector3.Dot(n, Vector3.UnitY) > 0.99f);
        // A triangle with two corners merged into one vertex has no area left, so it must be gone
        // from the index list.
        for (var i = 0; i < coarse.Indices.Length; i += 3)
        {
            Assert.NotEqual(coarse.Indices[i], coarse.Indices[i + 1]);
            Assert.NotEqual(coarse.Indices[i + 1], coarse.Indices[i + 2]);
            Assert.NotEqual(coarse.Indices[i], coarse.Indices[i + 2]);
        }

        // Top and bottom share grid cells but face opposite ways: both survive.
        var thin = MeshSimplifier.Cluster(slab, 0.5f);
        Assert.Contains(thin.Normals.ToArray(), n => n.Y > 0.99f);
        Assert.Contains(thin.Normals.ToArray(), n => n.Y < -0.99f);

        // Nothing to merge, or no grid: the mesh itself.
        Assert.Same(slab, MeshSimplifier.Cluster(slab, 0.001f));
        Assert.Same(plane, MeshSimplifier.Cluster(plane, 0f));
        Assert.Same(plane, MeshSimplifier.Cluster(plane, float.NaN));
    }

    [Theory]
    [InlineData(0f, "full")]
    [InlineData(29.9f, "full")]
    [InlineData(30f, "mid")]
    [InlineData(79f, "mid")]
    [InlineData(80f, "far")]
    [InlineData(1e6f, "far")]
    public void A_renderer_draws_the_farthest_level_its_distance_has_reached(float distance, string expected)
    {
        using var host = new HeadlessHost();
        var r = host.World.CreateObject("r").AddComponent<MeshRenderer>();
        var full = PrimitiveMeshes.Plane(1, 1, 4, 4);
        var mid = MeshSimplifier.Cluster(full, 0.3f);
        var far = MeshSimplifier.Cluster(full, 0.6f);
        r.Mesh = full;
        r.SetLevelsOfDetail([(far, 80f), (mid, 30f)]); // any order
        // Keyed by instance, because the question is which of the three mesh objects comes back.
        var names = new Dictionary<MeshData, string>(ReferenceEqualityComparer.Instance) { [full] = "full", [mid] = "mid", [far] = "far" };
        // A level starts exactly at its distance: 29.9 still draws the full mesh, 30 the middle
        // one.
        Assert.Equal(expected, names[r.MeshAt(distance)]);
        // Given as 80 then 30, the levels are kept sorted with the nearest first.
        Assert.Equal(30f, r.LevelsOfDetail[0].FromDistance);

        // Null removes the levels, after which even a distance of 1e6 gets the full mesh.
        r.SetLevelsOfDetail(null);
        Assert.Same(full, r.MeshAt(distance));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetLevelsOfDetail([(mid, -1f)]));
    }

    [Fact]
    public void Merged_streets_draw_coarse_far_away_and_full_near_by_the_nearest_point_of_their_bounds()
    {
        var (host, _, material, root) = Street();
        // Street hands the host over to its caller, who has to dispose it.
        using var _ = host;
        var world = host.World;
        // Two cells of finely built props: one 10 m ahead, one 200 m ahead.
        foreach (var z in new[] { 10f, 200f })
        {
            for (var i = 0; i < 4; i++)
            {
                var o = root.CreateChild("prop");
                // x runs from 3 to 9 and z varies by 1, which keeps the four props of a group
                // together in one cell.
                o.Transform.Position = new Vector3(i * 2 + 3, 0, z + (i % 2));
                var r = o.AddComponent<MeshRenderer>();
                // 24 rings of 32 segments leave plenty for the clustering to merge; with coarse
                // props there might be no level to check.
                r.Mesh = PrimitiveMeshes.Sphere(0.5f, 24, 32);
                r.Material = material;
                r.IsStatic = true;
            }
        }
        var combined = StaticBatching.Combine(root);
        // Eight props in two places become two renderers.
        Assert.Equal(2, combined.Count);
        Assert.All(combined, c => Assert.NotEmpty(c.LevelsOfDetail));
        // Nothing to merge gives an empty list, not an error.
        Assert.Empty(StaticBatching.Combine(world.CreateObject("bare"), onlyStatic: true, StaticBatching.DefaultCellSize, []));

        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, RenderSettings.Of(world));
        // Two items and not ten: the merged props are no longer drawn on their own.
        Assert.Equal(2, frame.Opaque.Count);
        var near = frame.Opaque.MinBy(i => i.Distance);
        var farItem = frame.Opaque.MaxBy(i => i.Distance);
        // A draw item is matched to its renderer through its mesh, which can be the renderer's
        // full mesh or one of its levels.
        var nearRenderer = combined.Single(c => ReferenceEquals(c.Mesh, near.Mesh) || c.LevelsOfDetail.Any(l => ReferenceEquals(l.Mesh, near.Mesh)));
        var farRenderer = combined.Single(c => c != nearRenderer);
        Assert.Same(nearRenderer.Mesh, near.Mesh);
        // At about 200 m the last level, the coarsest, has to be the one drawn.
        Assert.Same(farRenderer.LevelsOfDetail[^1].Mesh, farItem.Mesh);
        Assert.True(farItem.Mesh.TriangleCount < farRenderer.Mesh!.TriangleCount / 2);
    }

    [Fact]
    public void Merged_levels_take_each_renderers_own_simpler_mesh_for_the_levels_distance()
    {
        var (host, _, material, root) = Street();
        using var _ = host;
        // Fine spheres whose own far version (a box) the clustering grid could never reach.
        var fine = PrimitiveMeshes.Sphere(0.5f, 24, 32);
        var own = PrimitiveMeshes.Box(Vector3.One);
        for (var i = 0; i < 3; i++)
        {
            var r = root.CreateChild("prop").AddComponent<MeshRenderer>();
            // x = 0, 2 and 4 at the same z, so the three spheres share one cell of 40.
            r.Transform.Position = new Vector3(i * 2, 0, 10);
            r.Mesh = fine;
            r.Material = material;
            r.IsStatic = true;
            r.SetLevelsOfDetail([(own, 30f)]);
        }
        // The two pairs ask for a level from 20 and one from 60, both with a grid of 0.01. At 20
        // the spheres have not reached their own level at 30; at 60 they have, so the boxes go
        // into the merge.
        var combined = Assert.Single(StaticBatching.Combine(root, true, 40f, [(20f, 0.01f), (60f, 0.01f)]));
        // The full merged mesh keeps the triangles of all three spheres.
        Assert.Equal(3 * fine.TriangleCount, combined.Mesh!.TriangleCount);
        // From 20 m the spheres are still themselves (the grid is too fine to merge anything: no level); from 60 m the boxes.
        var level = Assert.Single(combined.LevelsOfDetail);
        Assert.Equal(60f, level.FromDistance);
        Assert.Equal(3 * own.TriangleCount, level.Mesh.TriangleCount);
    }

    /// <summary>A 1000 x 500 screen, a main camera at the origin looking along +z (far clip 500), a props material and an empty street.</summary>
    internal static (HeadlessHost Host, Camera Camera, Material Material, SceneObject Root) Street()
    {
        var (host, camera) = RenderPathTests.MainCamera();
        // Far enough for the props at 200 m to be inside the view.
        camera.FarClip = 500;
        return (host, camera, new Material("props"), host.World.CreateObject("street"));
    }
}
