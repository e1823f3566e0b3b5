/*
 * Checks how a world's cameras, lights and renderers become the contents of a RenderFrame:
 * culling, layer masks, queue order, material values, static batching, light choice and views into
 * textures. Tests that need a world take it from Scene, which fixes the screen and lens so that
 * expected edges can be worked out by hand, and dispose the host when they end. They then add
 * boxes or lights, fetch the world's RenderRegistry and call Collect, which fills the frame the
 * assertions read. Material and mesh rules that need no world are tested on bare objects.
 */
using System.Numerics;
using Orv.Engine.Rendering;
using Xunit;

namespace Orv.Engine.Tests;

public class RenderPathTests
{
    /// <summary>A 1000 x 500 screen and a main camera at the origin looking along +z.</summary>
    internal static (HeadlessHost Host, Camera Camera) MainCamera()
    {
        var host = new HeadlessHost();
        // The 2:1 shape matters: the expected half-widths and pixel positions in the tests below
        // are worked out from an aspect of 2 and these pixel counts.
        host.AppInfo.SetScreen(1000, 500);
        var cam = host.World.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        return (host, cam.AddComponent<Camera>());
    }

    /// <summary>
    /// With a vertical field of view of 90 degrees the half-height of the view equals the depth,
    /// and aspect 2 makes the half-width twice the depth. At depth 10 the view therefore reaches 10
    /// up and 20 sideways. Changing the lens or the clip planes here shifts the expected edges of
    /// the culling cases.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) Scene()
    {
        var (host, camera) = MainCamera();
        camera.FieldOfView = 90;
        camera.NearClip = 1;
        camera.FarClip = 100;
        return (host, camera);
    }

    /// <summary>
    /// The renderer keeps its default shape, a box one unit wide centred on the position, so it
    /// reaches 0.5 to either side. The edge cases of the culling test count on that size.
    /// </summary>
    private static MeshRenderer Box(World world, Vector3 position, int layer = 0)
    {
        var o = world.CreateObject("box");
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The vertical cases work like the horizontal ones. A box at y 10.4 starts at 9.9, below the
    /// half-height of 10 at its centre, so it touches the view. At y 11.6 it starts at 11.1, while
    /// even its far side at depth 10.5 has a half-height of only 10.5, so it is out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, true)]      // straight ahead
    [InlineData(0, 0, -10, false)]    // behind
    [InlineData(0, 0, 150, false)]    // beyond the far plane
    [InlineData(0, 0, 0.2f, false)]   // in front of the near plane (box from -0.3 to 0.7)
    [InlineData(19.5f, 0, 10, true)]  // at the right edge: 90° vertical, aspect 2 → half-width 20 at depth 10
    [InlineData(22.6f, 0, 10, false)]  // just outside it (its near corner is at depth 9.5, half-width 19 there, far corner 21)
    [InlineData(0, 10.4f, 10, true)]  // touching the top edge
    [InlineData(0, 11.6f, 10, false)]
    public void Frustum_culling_keeps_exactly_what_touches_the_view(float x, float y, float z, bool visible)
    {
        var (host, camera) = Scene();
        // Here the underscore is a real local, not a discard, so the host is disposed when the
        // test ends.
        using var _ = host;
        var box = Box(host.World, new Vector3(x, y, z));
        Assert.Equal(visible, camera.IsRendererVisible(box));
        var frame = new RenderFrame();
        RenderRegistry.Of(host.World).Collect(frame, RenderSettings.Of(host.World));
        // The direct query above and the collected frame must agree, and a rejected box has to
        // show up in the culled count instead of just going missing.
        Assert.Equal(visible ? 1 : 0, frame.Opaque.Count);
        Assert.Equal(visible ? 0 : 1, frame.Main.Culled);
    }

    [Fact]
    public void Orthographic_camera_sees_a_box_of_its_size()
    {
        var (host, camera) = Scene();
        using var _ = host;
        camera.Orthographic = true;
        // The size is half the height of the view: 5 up and down, and with aspect 2 it is 10 to
        // each side. Depth has no influence, so 9.9 is inside and 10.2 outside even at z 50.
        camera.OrthographicSize = 5;
        Assert.True(camera.IsVisible(new Vector3(9.9f, 4.9f, 50)));
        Assert.False(camera.IsVisible(new Vector3(10.2f, 0, 50)));
        Assert.False(camera.IsVisible(new Vector3(0, 5.2f, 50)));
        var p = camera.WorldToScreenPoint(new Vector3(5, 0, 20));
        // x 5 is half of the half-width 10, so the point lies half of 500 pixels right of the
        // centre: 500 + 250 = 750. With y 0 it stays at mid-height, 250.
        Assert.Equal(750, p.X, 2);
        Assert.Equal(250, p.Y, 2);
    }

    [Fact]
    public void Layer_masks_pick_what_each_camera_draws_and_viewports_shape_the_projection()
    {
        var (host, camera) = Scene();
        using var _ = host;
        Box(host.World, new Vector3(0, 0, 10), Layers.Default);
        Box(host.World, new Vector3(1, 0, 10), Layers.Ui);
        // Both boxes stand in view, so only the mask can drop the one on the default layer. The
        // survivor is recognised by its x of 1.
        camera.CullingMask = Layers.Mask(Layers.Ui);
        camera.Viewport = new ViewportRect(0.5f, 0, 0.5f, 1);
        var frame = new RenderFrame();
        RenderRegistry.Of(host.World).Collect(frame, RenderSettings.Of(host.World));
        var item = Assert.Single(frame.Opaque);
        Assert.Equal(new Vector3(1, 0, 10), item.World.Translation);
        // Centre of the right half of the screen.
        Assert.Equal(750, camera.WorldToScreenPoint(new Vector3(0, 0, 10)).X, 2);
    }

    [Fact]
    public void Queues_sort_opaque_front_to_back_and_transparent_back_to_front()
    {
        var (host, _) = Scene();
        using var __ = host;
        var glass = new Material("glass") { BlendMode = BlendMode.Transparent };
        var additive = new Material("glow") { BlendMode = BlendMode.Additive };
        // The depths are added out of order so that the expected sequences can only come from
        // sorting, not from the order of creation.
        foreach (var z in new[] { 30f, 10f, 20f })
        {
            Box(host.World, new Vector3(0, 0, z));
            Box(host.World, new Vector3(2, 0, z)).Material = glass;
        }
        Box(host.World, new Vector3(-2, 0, 5)).Material = additive;
        var late = Box(host.World, new Vector3(0, 2, 50));
        // This box is the farthest of all, so by distance alone it would come first among the
        // transparent ones. Its queue outranks depth and puts it last.
        late.Material = new Material("overlay") { RenderQueue = RenderQueue.Overlay };
        var frame = new RenderFrame();
        RenderRegistry.Of(host.World).Collect(frame, RenderSettings.Of(host.World));
        Assert.Equal([10f, 20f, 30f], frame.Opaque.Select(i => i.World.Translation.Z));
        // Additive and overlay items share this list with the glass. 30, 20, 10 and 5 run back to
        // front across glass and additive alike, then the overlay at 50 follows.
        Assert.Equal([30f, 20f, 10f, 5f, 50f], frame.Transparent.Select(i => i.World.Translation.Z));
        Assert.Equal(BlendMode.Additive, frame.Transparent[3].Blend);
    }

    [Fact]
    public void Property_blocks_override_one_renderer_and_leave_the_shared_material_alone()
    {
        var (host, _) = Scene();
        using var __ = host;
        var shared = new Material("skin") { BaseColor = new Rgba(200, 100, 50) };
        shared.SetColor(MaterialProperty.EmissionColor, new Vector4(0.5f, 0.25f, 0, 1));
        // The intensity multiplies the emission colour when shading is resolved: (0.5, 0.25, 0)
        // times 2 gives (1, 0.5, 0) for the plain box. The block below replaces only the factor,
        // so the tinted box gets the same colour times 0.5, which is (0.25, 0.125, 0).
        shared.SetFloat(MaterialProperty.Intencity, 2f);
        var plain = Box(host.World, new Vector3(-1, 0, 10));
        var tinted = Box(host.World, new Vector3(1, 0, 10));
        plain.Material = shared;
        tinted.Material = shared;
        var block = new MaterialPropertyBlock { BaseColor = Rgba.White };
        block.SetFloat(MaterialProperty.Intencity, 0.5f);
        block.SetFloat(MaterialProperty.Monochrome, 3f); // clamped to 1
        block.SetColor(MaterialProperty.RimColor, new Vector4(1, 0, 0, 0.5f));
        tinted.SetPropertyBlock(block);
        block.Clear(); // the renderer keeps its own copy

        Assert.Equal(new Vector3(1f, 0.5f, 0), plain.ResolveShading().Emission);
        var s = tinted.ResolveShading();
        Assert.Equal(new Vector3(0.25f, 0.125f, 0), s.Emission);
        Assert.Equal(1f, s.Monochrome);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), s.Rim);
        // Resolving the tinted renderer must not write the block's values back into the material
        // both boxes use.
        Assert.Equal(0f, shared.Resolve().Monochrome);
        Assert.Equal(Rgba.White, tinted.EffectiveColor);
        Assert.Equal(new Rgba(200, 100, 50), plain.EffectiveColor);

        var frame = new RenderFrame();
        RenderRegistry.Of(host.World).Collect(frame, RenderSettings.Of(host.World));
        var blocked = Assert.Single(frame.Opaque, i => i.World.Translation.X > 0);
        // A renderer with its own block can't be drawn as an instance together with others of its
        // material, so its item is flagged and carries the resolved shading itself. The plain box
        // stays instanceable.
        Assert.False(blocked.Instanceable);
        Assert.Equal(1f, blocked.Shading.Monochrome);
        Assert.True(Assert.Single(frame.Opaque, i => i.World.Translation.X < 0).Instanceable);

        var readBack = new MaterialPropertyBlock();
        tinted.GetPropertyBlock(readBack);
        Assert.Equal(0.5f, readBack.GetFloat(MaterialProperty.Intencity));
        // Passing null takes the block off again.
        tinted.SetPropertyBlock(null);
        Assert.False(tinted.HasPropertyBlock);
        // NaN is refused with an exception, unlike finite values out of range, which are clamped
        // when the material is resolved.
        Assert.Throws<ArgumentOutOfRangeException>(() => shared.SetFloat(MaterialProperty.Dissolve, float.NaN));
    }

    [Fact]
    public void Arc_dissolve_and_cutoff_are_clamped_and_default_sensibly()
    {
        var m = new Material();
        var d = m.Resolve();
        Assert.Equal(1f, d.Arc);
        Assert.Equal(0f, d.Dissolve);
        Assert.Equal(0.5f, d.Cutoff);
        Assert.Equal(Vector3.One, d.MonochromeTint);
        // Arc2 and Progress both end up in the one resolved Arc, held to 0..1: -2 becomes 0 here,
        // and 1.7 given as progress becomes 1 further down, although the Arc2 value is still set.
        m.SetFloat(MaterialProperty.Arc2, -2f);
        m.SetFloat(MaterialProperty.Dissolve, 0.4f);
        Assert.Equal(0f, m.Resolve().Arc);
        Assert.Equal(0.4f, m.Resolve().Dissolve);
        // A floor's progress is drawn as the same arc fill.
        m.SetFloat(MaterialProperty.Progress, 1.7f);
        Assert.Equal(1f, m.Resolve().Arc);
        Assert.Equal(RenderQueue.Geometry, m.RenderQueue);
        // No queue was set by hand, so it follows the blend mode: Geometry by default, AlphaTest
        // for cutout.
        m.BlendMode = BlendMode.Cutout;
        Assert.Equal(RenderQueue.AlphaTest, m.RenderQueue);
    }

    [Fact]
    public void Moved_renderers_are_refreshed_and_static_ones_keep_their_first_pose()
    {
        var (host, _) = Scene();
        using var __ = host;
        var moving = Box(host.World, new Vector3(0, 0, 10));
        var still = Box(host.World, new Vector3(3, 0, 10));
        still.IsStatic = true;
        var frame = new RenderFrame();
        var registry = RenderRegistry.Of(host.World);
        registry.Collect(frame, RenderSettings.Of(host.World));
        moving.Transform.Position = new Vector3(0, 0, 200); // out of view now
        // The same frame is filled again, so Collect has to drop the earlier items first. With the
        // moved box at z 200, past the far plane at 100, only the static one may remain.
        registry.Collect(frame, RenderSettings.Of(host.World));
        Assert.Equal(new Vector3(3, 0, 10), Assert.Single(frame.Opaque).World.Translation);
        // Coming back into view checks that a culled renderer is still tracked and its new
        // position picked up.
        moving.Transform.Position = new Vector3(0, 0, 12);
        registry.Collect(frame, RenderSettings.Of(host.World));
        Assert.Contains(frame.Opaque, i => i.World.Translation == new Vector3(0, 0, 12));
    }

    [Fact]
    public void Static_batching_merges_by_material_and_the_originals_stop_drawing()
    {
        var (host, _) = Scene();
        using var __ = host;
        var world = host.World;
        var red = new Material("red");
        var blue = new Material("blue");
        var root = world.CreateObject("street");
        root.Transform.Position = new Vector3(20, 0, 30); // inside one merge cell
        for (var i = 0; i < 6; i++)
        {
            var o = root.CreateChild("piece" + i);
            o.Transform.LocalPosition = new Vector3(i - 3, 0, 0);
            o.Transform.LocalScale = new Vector3(1, i + 1, 1);
            var r = o.AddComponent<MeshRenderer>();
            // Even pieces are red and odd ones blue, which gives two merges of three pieces each.
            r.Material = i % 2 == 0 ? red : blue;
            r.IsStatic = true;
            // The colour differs within one material. It must not split the merge, so it is baked
            // into the vertex colours, and the first vertex of the red mesh proves it.
            r.Color = i == 0 ? Rgba.Green : Rgba.White;
        }
        // It shares the red material and the root but isn't static, so Combine must leave it out
        // and enabled.
        var moving = root.CreateChild("moving").AddComponent<MeshRenderer>();
        moving.Material = red;

        var combined = StaticBatching.Combine(root);
        Assert.Equal(2, combined.Count);
        var redMesh = Assert.Single(combined, c => c.Material == red).Mesh!;
        // A box has 24 vertices, four for each of its six faces, and pieces 0, 2 and 4 are red.
        Assert.Equal(3 * 24, redMesh.VertexCount);
        Assert.Equal(Rgba.Green, redMesh.Colors[0]);
        // In world space the first piece spans x -3.5..-2.5 and the fifth is 5 high; the mesh lies in the root's space.
        Assert.Equal(-3.5f, redMesh.Bounds.Min.X, 4);
        // Piece 4 is scaled to a height of 5 around its centre, so its top lies at 2.5.
        Assert.Equal(2.5f, redMesh.Bounds.Max.Y, 4);
        Assert.True(moving.Enabled);

        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, RenderSettings.Of(world));
        Assert.Equal(3, frame.Opaque.Count); // two merged meshes and the moving one
    }

    [Fact]
    public void A_merged_mesh_is_built_when_first_read_from_the_pieces_as_they_were_batched()
    {
        var (host, _) = Scene();
        using var __ = host;
        var root = host.World.CreateObject("street");
        var pieces = new List<MeshRenderer>();
        for (var i = 0; i < 4; i++)
        {
            var r = root.CreateChild("piece" + i).AddComponent<MeshRenderer>();
            r.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
            r.IsStatic = true;
            r.Color = i == 3 ? Rgba.Red : Rgba.White;
            pieces.Add(r);
        }
        var far = new MeshData([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], [0, 1, 2], name: "far");
        // The first piece gets a three-vertex mesh for far distances. The merge must still take
        // its full box, or the count of 4 * 24 below would come out lower.
        pieces[0].SetLevelsOfDetail([(far, 30f)]);

        var combined = Assert.Single(StaticBatching.Combine(root, onlyStatic: true, cellSize: 0f, levels: []));
        Assert.True(combined.IsMeshPending);
        Assert.All(pieces, p => Assert.True(p.IsBatched && !p.Enabled));

        // Changes after batching do not reach the merge: the pieces count as they stood when they were batched.
        pieces[1].Transform.LocalPosition = new Vector3(100, 0, 0);
        pieces[3].Color = Rgba.Blue;
        // Reading Mesh is what triggers the build, so the edits above must come before it to prove
        // that the poses and colours were captured by Combine.
        var mesh = combined.Mesh!;
        Assert.False(combined.IsMeshPending);
        Assert.Equal(4 * 24, mesh.VertexCount);
        // The last piece was batched at x 6 and ends at 6.5. Had the move of piece 1 reached the
        // merge, the edge would be at 100.5.
        Assert.Equal(6.5f, mesh.Bounds.Max.X, 4);
        Assert.Equal(Rgba.Red, mesh.Colors[^1]);
        // Later reads return the mesh already built, not a new one.
        Assert.Same(mesh, combined.Mesh);
        Assert.Same(mesh, combined.EffectiveMesh);
    }

    [Fact]
    public void A_deferred_merge_also_builds_its_levels_of_detail_when_they_are_first_read()
    {
        var (host, _) = Scene();
        using var __ = host;
        var root = host.World.CreateObject("street");
        for (var i = 0; i < 40; i++)
        {
            var r = root.CreateChild("piece" + i).AddComponent<MeshRenderer>();
            r.Transform.LocalPosition = new Vector3(i * 0.05f, 0, 0);
            r.IsStatic = true;
        }
        var combined = Assert.Single(StaticBatching.Combine(root, onlyStatic: true, cellSize: 0f, levels: [(50f, 3f)]));
        Assert.True(combined.IsMeshPending);
        // Reading the levels builds the full mesh as well, so the pending check has to stand
        // before this line.
        var level = Assert.Single(combined.LevelsOfDetail);
        Assert.False(combined.IsMeshPending);
        Assert.Equal(50f, level.FromDistance);
        Assert.True(level.Mesh.TriangleCount < combined.Mesh!.TriangleCount);
        // 60 lies beyond the level's start at 50, so the coarser mesh is chosen.
        Assert.Same(level.Mesh, combined.MeshAt(60f));
    }

    [Fact]
    public void Large_meshes_keep_32_bit_indices()
    {
        // 16-bit indices end at 65,535. The last index, 69,999, would wrap to 4,463 if it were
        // narrowed.
        var n = 70_000;
        var positions = new Vector3[n];
        for (var i = 0; i < n; i++) positions[i] = new Vector3(i, 0, i % 7);
        var mesh = new MeshData(positions, [0, 1, n - 1, n - 1, n - 2, 0]);
        Assert.Equal(n - 1, mesh.Indices[2]);
    }

    [Fact]
    public void Point_lights_keep_the_nearest_eight_and_the_sun_is_the_brightest_shadowed_light()
    {
        var (host, _) = Scene();
        using var __ = host;
        for (var i = 0; i < 12; i++)
        {
            var l = host.World.CreateObject("p" + i).AddComponent<Light>();
            l.Kind = LightKind.Point;
            // The lights stand at z 0 to 110 and the camera at the origin, so the nearest eight
            // are those at 0 to 70.
            l.Transform.Position = new Vector3(0, 0, i * 10);
        }
        var dim = host.World.CreateObject("dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        // The dim light is created first and casts hard shadows along another direction. If it
        // were taken in place of the sun, both the soft shadow check and the direction check would
        // fail.
        dim.Shadows = LightShadows.Hard;
        var sun = host.World.CreateObject("sun").AddComponent<Light>();
        sun.Shadows = LightShadows.Soft;
        sun.Transform.LookAt(new Vector3(0, -1, 0));
        var settings = RenderSettings.Of(host.World);
        settings.Fog = FogMode.Exponential;
        settings.FogDensity = 0.02f;
        var frame = new RenderFrame();
        RenderRegistry.Of(host.World).Collect(frame, settings);
        Assert.Equal(RenderFrame.MaxPointLights, frame.PointLights.Count);
        Assert.All(frame.PointLights, p => Assert.True(p.Position.Z < 80));
        Assert.True(frame.SoftShadows);
        RenderMeshTests.AssertClose(-Vector3.UnitY, frame.Lights[frame.ShadowLight].Direction, 1e-4f);
        Assert.Equal(FogMode.Exponential, frame.Fog);
    }

    [Fact]
    public void Cameras_into_textures_are_collected_first_and_found_by_their_sprite_key()
    {
        var (host, _) = Scene();
        using var __ = host;
        var target = new RenderTexture("portrait", 128, 128);
        var portrait = host.World.CreateObject("portrait cam").AddComponent<Camera>();
        portrait.TargetTexture = target;
        portrait.Depth = -5;
        Box(host.World, new Vector3(0, 0, 10));
        var frame = new RenderFrame();
        var registry = RenderRegistry.Of(host.World);
        registry.Collect(frame, RenderSettings.Of(host.World));
        Assert.Equal(2, frame.Views.Count);
        Assert.Same(target, frame.Views[0].Target);
        Assert.Null(frame.Views[1].Target);
        Assert.True(registry.TryGetRenderTexture(target.SpriteKey, out var found));
        Assert.Same(target, found);
        // The aspect comes from the 128 x 128 target, not from the 1000 x 500 screen.
        Assert.Equal(1f, portrait.Aspect);
    }

    [Fact]
    public void Collecting_a_steady_frame_does_not_allocate()
    {
        var (host, _) = Scene();
        using var __ = host;
        // The integer division lays the boxes out in ten rows of twenty, at x -10 to 9 and z 10 to
        // 19, all in view.
        for (var i = 0; i < 200; i++) Box(host.World, new Vector3(i % 20 - 10, 0, 10 + i / 20));
        var ps = host.World.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.Transform.Position = new Vector3(0, 0, 10);
        host.RunFrames(10);
        var frame = new RenderFrame();
        var registry = RenderRegistry.Of(host.World);
        var settings = RenderSettings.Of(host.World);
        // Warm-up: buffers that grow on first use reach their size here, outside the measured
        // windows. The frame, registry and settings are reused for the same reason.
        for (var i = 0; i < 50; i++) registry.Collect(frame, settings);
        // The runtime's per-thread count is now and then a few KB off in one window (its own tests allow for that), so
        // the collection is measured over three windows: an allocation in every collection shows in all of them.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) registry.Collect(frame, settings);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Min() == 0, $"bytes allocated in three windows of 100 collections: {string.Join(", ", windows)}");
    }
}
