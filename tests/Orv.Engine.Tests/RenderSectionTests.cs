/*
 * Checks how drawing is narrowed to parts of a mesh and how fully fogged objects are dropped. The
 * first test merges static props into one mesh, collects a frame and compares the triangle ranges
 * in the view with visibility and distance worked out separately for each section. The next two
 * call SectionCulling and the MeshData constructor directly, with small triangle numbers that can
 * be followed by hand. The fog tests collect a frame in the same way but only count which boxes
 * remain. Scenes come from RenderLevelOfDetailTests.Street, and Collect must run before a frame is
 * read.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

public class RenderSectionTests
{
    [Fact]
    public void A_merged_cell_draws_each_section_in_view_once_at_the_level_its_own_distance_picks()
    {
        var (host, camera, material, root) = RenderLevelOfDetailTests.Street();
        using var _ = host;
        var world = host.World;
        var cam = camera.SceneObject;
        // One 40 m cell of props in a 4 x 4 grid of 10 m squares, ahead of the camera and off to its right.
        for (var x = 0; x < 4; x++)
        for (var z = 0; z < 4; z++)
        for (var k = 0; k < 2; k++)
        {
            var o = root.CreateChild("prop");
            // Props stand at 5, 6, 15, 16 up to 35, 36 on both axes, so all 32 fall inside one 40
            // m cell and each 10 m square holds two. That is why 16 sections are expected below,
            // not 32.
            o.Transform.Position = new Vector3(5 + x * 10 + k, 0, 5 + z * 10 + k);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Sphere(0.5f, 24, 32);
            r.Material = material;
            r.IsStatic = true;
        }
        var combined = Assert.Single(StaticBatching.Combine(root, true, 40f, [(20f, 0.5f)]));
        var mesh = combined.Mesh!;
        Assert.Equal(16, mesh.Sections.Length);
        Assert.Equal(mesh.TriangleCount, mesh.Sections.ToArray().Sum(s => s.TriangleCount));
        var coarse = Assert.Single(combined.LevelsOfDetail).Mesh;
        Assert.Equal(16, coarse.Sections.Length);
        Assert.True(coarse.TriangleCount < mesh.TriangleCount / 2);

        // The same frame object is collected into again after the camera turns, so the last
        // assertions also show that a new Collect replaces the earlier draw items.
        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, RenderSettings.Of(world));
        var view = frame.Main;
        var frustum = Frustum.FromViewProjection(view.View * view.ProjectionFor(camera.Aspect));
        var inView = 0;
        for (var s = 0; s < 16; s++)
        {
            var bounds = mesh.Sections[s].Bounds;
            var visible = frustum.Intersects(bounds);
            // Distance runs from the origin to the nearest point of the section's box, not to its
            // centre. The square with props at (15, 15) and (16, 16) is a little over 20 m away
            // and takes level 1, while the one at (5, 15) is about 15 m away and stays at level 0.
            var level = Vector3.Distance(Vector3.Zero, Vector3.Clamp(Vector3.Zero, bounds.Min, bounds.Max)) >= 20f ? 1 : 0;
            var drawn = new List<int>();
            foreach (var item in view.Opaque)
            {
                // Index s means the same square in both meshes, but its triangles start elsewhere
                // in the coarse one, so the section has to be read from the mesh of the item being
                // checked.
                var section = item.Mesh.Sections[s];
                for (var i = 0; i < item.RangeCount; i++)
                {
                    var range = view.Ranges[item.FirstRange + i];
                    // A range may cover several neighbouring sections, so the test is for
                    // containment and not for equal bounds.
                    if (range.FirstTriangle <= section.FirstTriangle && section.FirstTriangle + section.TriangleCount <= range.End)
                        drawn.Add(ReferenceEquals(item.Mesh, mesh) ? 0 : 1);
                }
            }
            if (visible) inView++;
            // Comparing whole lists catches a section drawn twice, at both levels or at the wrong
            // level, as well as one that is missing.
            Assert.Equal(visible ? [level] : [], drawn);
        }
        // With 16 sections in total, an upper bound of 15 makes sure at least one was out of view,
        // otherwise the loop would prove nothing about culling.
        Assert.InRange(inView, 4, 15);
        // One item per level in use, each drawing its sections in few runs.
        Assert.Equal(2, view.Opaque.Count);
        Assert.All(view.Opaque, i => Assert.False(i.Instanceable));
        Assert.True(view.Ranges.Count < inView);

        // Looking away, the whole cell is culled.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        RenderRegistry.Of(world).Collect(frame, RenderSettings.Of(world));
        Assert.Empty(frame.Main.Opaque);
        // The merged renderer counts once here, not once per section.
        Assert.Equal(1, frame.Main.Culled);
    }

    [Fact]
    public void Shadow_casting_takes_the_sections_both_drawn_and_in_the_box_and_joins_runs_that_touch()
    {
        // Four 10-triangle sections one metre apart along x; the box takes x 0.5 to 3.5 (sections 1 to 3).
        var sections = Enumerable.Range(0, 4)
            .Select(i => new MeshSection(new MeshBounds(new Vector3(i, 0, 0), new Vector3(i + 0.4f, 1, 1)), i * 10, 10)).ToArray();
        var box = Frustum.FromViewProjection(CameraMath.View(new Vector3(2, 0.5f, -5), Quaternion.Identity) * CameraMath.Orthographic(1.5f, 1f, 0.1f, 20f));
        // The unrelated entry already in the list shows that Intersect appends after what is there
        // and returns the number of runs it added, not the length of the list.
        var into = new List<TriangleRange> { new(99, 1) };

        // Drawn in view: sections 0 and 1 (one run) and 3.
        var added = SectionCulling.Intersect(sections, [new(0, 20), new(30, 10)], box, Matrix4x4.Identity, into);
        Assert.Equal(2, added);
        // Section 0 is drawn but outside the box, and section 2 is in the box but not drawn. That
        // leaves 10 to 20 and 30 to 40, which do not touch and so stay two runs.
        Assert.Equal([new(99, 1), new(10, 10), new(30, 10)], into);

        into.Clear();
        Assert.Equal(1, SectionCulling.Intersect(sections, [new(0, 40)], box, Matrix4x4.Identity, into));
        Assert.Equal([new TriangleRange(10, 30)], into);

        // A run never joins one added before the caller's start.
        var ranges = new List<TriangleRange> { new(0, 10) };
        // The second argument is the index of the first entry that may be extended. Range 10 to 15
        // touches the entry at index 0 but must start a new one, 15 to 20 then joins it, and the
        // empty range adds nothing.
        SectionCulling.Append(ranges, 1, new TriangleRange(10, 5));
        SectionCulling.Append(ranges, 1, new TriangleRange(15, 5));
        SectionCulling.Append(ranges, 1, new TriangleRange(30, 0));
        Assert.Equal([new(0, 10), new(10, 10)], ranges);
    }

    [Theory]
    [InlineData(0, 2, 1, 2)]  // overlapping
    [InlineData(1, 1, 0, 1)]  // out of order
    [InlineData(0, 2, 2, 3)]  // past the last triangle
    [InlineData(0, -1, 0, 1)] // negative
    public void Sections_out_of_order_or_outside_the_triangles_are_refused(int first0, int count0, int first1, int count1)
    {
        var positions = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) };
        // Twelve indices make four triangles, so a section may end at 4 at most. The third row
        // ends at 2 + 3 = 5.
        int[] indices = [0, 1, 2, 0, 2, 1, 0, 1, 2, 0, 2, 1];
        Assert.Throws<ArgumentException>(() => new MeshData(positions, indices,
            sections: [new MeshSection(default, first0, count0), new MeshSection(default, first1, count1)]));
        // Sections that touch and end exactly at the last triangle are accepted, so the refusals
        // above come from the ranges themselves.
        var ok = new MeshData(positions, indices, sections: [new MeshSection(default, 0, 2), new MeshSection(default, 2, 2)]);
        Assert.Equal(2, ok.Sections.Length);
    }
}

/// <summary>
/// Fog may hide an object from drawing when its remaining colour is too faint to show and the sky
/// behind it has the fog's colour.
/// </summary>
public class RenderFogCullTests
{
    /// <summary>
    /// Half a colour step is 1/510, which e^-x reaches at about x = 6.23. At 150 m a density of
    /// 0.05 gives 7.5 and the box goes, while 0.03 gives 4.5 and it stays. The squared mode gives
    /// (150 × 0.02)² = 9.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 100f, 0f, true, false)]
    [InlineData(FogMode.Linear, 100f, 0f, false, true)]  // the sky is another colour: the fogged mesh shows against it
    [InlineData(FogMode.Linear, 200f, 0f, true, true)]
    [InlineData(FogMode.Exponential, 0f, 0.05f, true, false)]        // within half a colour step of full from 124.7
    [InlineData(FogMode.Exponential, 0f, 0.03f, true, true)]         // ... from 207.8
    [InlineData(FogMode.ExponentialSquared, 0f, 0.02f, true, false)] // ... from 124.9
    [InlineData(FogMode.None, 0f, 0f, true, true)]
    public void What_the_fog_hides_wholly_against_a_sky_of_its_colour_is_not_drawn(FogMode fog, float end, float density, bool skyIsFog, bool drawn)
    {
        var (host, camera, material, root) = RenderLevelOfDetailTests.Street();
        using var _ = host;
        var world = host.World;
        camera.ClearColor = new Rgba(150, 186, 220);
        var settings = RenderSettings.Of(world);
        settings.Fog = fog;
        settings.FogStart = 10;
        // Rows with an end of 0 leave FogEnd as the settings had it.
        if (end > 0) settings.FogEnd = end;
        settings.FogDensity = density;
        settings.FogColor = skyIsFog ? camera.ClearColor : new Rgba(170, 185, 200);
        // A 1 m box 150 m ahead, and a near one that always draws.
        foreach (var z in new[] { 150f, 5f })
        {
            var r = root.CreateChild("box").AddComponent<MeshRenderer>();
            r.Transform.Position = new Vector3(0, 0, z);
            r.Material = material;
        }

        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, settings);
        Assert.Equal(drawn ? 2 : 1, frame.Opaque.Count);
        // The count alone could be met by the wrong box, so this checks that the near one is among
        // those left.
        Assert.Contains(frame.Opaque, i => i.World.Translation.Z == 5f);
    }
}
