/*
 * Checks the scene components of the local map: the outline mesh and greying of a turf, the
 * scaffolding that rises in sections, and the camera controller with its limits, glide, zoom and
 * field of view. The turf tests build their own objects, while the scaffolding and camera tests
 * share a helper each, which returns a running host that the caller must dispose. Simulated time
 * moves only through the host, so the checks can fall on either side of a single step. The field
 * of view is a plain calculation and needs no host.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Runtime;
using Orv.LocalMapSystem.Runtime.Views;

namespace Orv.LocalMapSystem.Tests;

public sealed class SceneComponentTests
{
    [Fact]
    public void A_square_outline_has_9_vertices_12_triangles_and_its_inner_loop_halfway_to_the_centre()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(4, 0, 4), new Vector3(4, 0, 0) };
        var mesh = TurfOutlineMesh.Build(square, 0.5f, Vector2.Zero);
        // The centre plus two loops of four points make 9 vertices, and each of the four sides
        // takes three triangles.
        Assert.Equal(9, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        var near = new Vec3Comparer(1e-4f);
        Assert.Equal(new Vector3(2, 0, 2), mesh.Positions[0], near);
        // Index 0 is the centre, 1 to 4 the outer loop and 5 to 8 the inner one. Corner (0, 0, 0)
        // moved halfway to (2, 0, 2) gives (1, 0, 1), and index 7 is the third corner, (4, 0, 4),
        // moved to (3, 0, 3).
        Assert.Equal(new Vector3(1, 0, 1), mesh.Positions[5], near);
        Assert.Equal(new Vector3(3, 0, 3), mesh.Positions[7], near);
        Assert.Equal(new Rgba(255, 255, 255), mesh.Colors[1]);
        Assert.Equal(new Rgba(0, 0, 0), mesh.Colors[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uvs[0]);
        // The first triangle joins an outer point to two inner ones. The order of the indices
        // matters, as it decides which side of the triangle is the front.
        Assert.Equal([1, 6, 5], mesh.Indices[..3].ToArray());

        // An uneven border: the centre is the middle of the box, not the mean of the points, then shifted.
        var uneven = TurfOutlineMesh.Build([new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(1, 0, 2), new Vector3(10, 0, 0)], 0.5f, new Vector2(1, -1));
        // The box runs from 0 to 10 in X and 0 to 2 in Z, so its middle is (5, 0, 1) and the shift
        // of (1, -1) gives (6, 0, 0). The mean of the points would have put X at 2.75 before the
        // shift.
        Assert.Equal(new Vector3(6, 0, 0), uneven.Positions[0]);
    }

    [Fact]
    public void A_locked_turf_goes_grey_through_its_own_copies_and_back()
    {
        using var host = new HeadlessHost();
        var shared = new Material("paint");
        var building = host.World.CreateObject("building");
        var a = building.AddComponent<MeshRenderer>();
        a.Material = shared;
        var b = host.World.CreateObject("wing", building).AddComponent<MeshRenderer>();
        // Both renderers share one material, so a single copy has to serve them both.
        b.Material = shared;
        var controller = host.World.CreateObject("outlines").AddComponent<BuildingHighlightController>();
        var red = new Material("red");
        // Locked is the only status given a row, which lets the later change to Unlocked show what
        // happens without one.
        controller.TurfMaterials.Add(new BuildingMaterials { buildingStatus = Orv.LocalMapSystem.Abstractions.BuildingStatus.Locked, HighlightMaterial = red });
        var record = new BuildingHightlightData { BuildingId = 3, modelWithMeshForZone = building };
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(4, 0, 4) })
        {
            var point = host.World.CreateObject("p");
            point.Transform.Position = p;
            record.Points.Add(point.Transform);
        }
        record.InitializeMesh();
        controller.Turfs.Add(record);
        controller.GenerateMeshes();
        Assert.Equal("Turf_3", record.HighlightMesh!.Name);

        // The status is stored on the record first, and the controller then carries it over to the
        // materials.
        record.SetStatus(Orv.LocalMapSystem.Abstractions.BuildingStatus.Locked);
        controller.UpdateBuildingStatus(record);
        var copies = record.InstancedMaterials!;
        Assert.Single(copies);
        Assert.Same(copies[0], a.Material);
        Assert.Same(copies[0], b.Material);
        Assert.Equal(1f, copies[0].GetFloat(MaterialProperty.Monochrome));
        Assert.Same(red, record.HighlightMesh.GetComponent<MeshRenderer>()!.Material);

        record.SetStatus(Orv.LocalMapSystem.Abstractions.BuildingStatus.Unlocked); // no row: the outline keeps its material
        controller.UpdateBuildingStatus(record);
        Assert.Equal(0f, copies[0].GetFloat(MaterialProperty.Monochrome));
        Assert.Same(red, record.HighlightMesh.GetComponent<MeshRenderer>()!.Material);
        record.SetStatus(Orv.LocalMapSystem.Abstractions.BuildingStatus.Locked);
        controller.UpdateBuildingStatus(record);
        // Locking again reuses the same collection of copies, so repeated changes of status do not
        // pile up new materials.
        Assert.Same(copies, record.InstancedMaterials);
        Assert.Equal(1f, copies[0].GetFloat(MaterialProperty.Monochrome));
    }

    /// <summary>
    /// Builds three layers of four sections, initialised and run for one frame. The sections are
    /// also returned as a flat list in building order. The host is left open for the caller to
    /// dispose.
    /// </summary>
    private static (HeadlessHost Host, ScaffoldingBuilder Builder, List<SceneObject> Sections) Scaffolding()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("scaffolding");
        var builder = root.AddComponent<ScaffoldingBuilder>();
        var sections = new List<SceneObject>();
        for (var l = 0; l < 3; l++)
        {
            var layer = new ScaffoldLayer();
            for (var s = 0; s < 4; s++)
            {
                var section = host.World.CreateObject($"section {l}.{s}", root);
                layer.sections.Add(section);
                sections.Add(section);
            }
            builder.layers.Add(layer);
        }
        builder.completeEffect = host.World.CreateObject("complete", root).AddComponent<ParticleSystem>();
        // With this off, a playing effect can only mean that the builder started it.
        builder.completeEffect.PlayOnAwake = false;
        builder.Init();
        host.RunFrame();
        return (host, builder, sections);
    }

    [Fact]
    public void The_scaffolding_rises_section_by_section_and_is_active_after_its_last_layer()
    {
        var (host, builder, sections) = Scaffolding();
        using var _ = host;
        builder.Activate();
        builder.Activate(); // ignored while it rises
        host.Advance(TimeSpan.FromSeconds(1.25));
        Assert.Equal(11, sections.Count(s => s.ActiveSelf)); // the last section shows at 1.3 s
        Assert.Equal(ScaffoldingState.Activating, builder.currentState);
        host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.All(sections, s => Assert.True(s.ActiveSelf));
        // The state is read at 1.55 s, some time after the last section has shown, because Active
        // waits for the layer to finish and not just for its sections to be visible.
        host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(ScaffoldingState.Active, builder.currentState);
    }

    [Fact]
    public void Taking_the_scaffolding_down_mid_build_kills_the_pending_sections_and_plays_the_completion()
    {
        var (host, builder, sections) = Scaffolding();
        using var _ = host;
        builder.Deactivate();
        Assert.False(builder.completeEffect!.IsPlaying); // an inactive builder does nothing
        builder.Activate();
        // Stops halfway, with 6 of the 12 sections shown and the rest still waiting for their
        // turn.
        host.Advance(TimeSpan.FromSeconds(0.65));
        Assert.Equal(6, sections.Count(s => s.ActiveSelf));
        builder.Deactivate();
        Assert.Equal(ScaffoldingState.Inactive, builder.currentState);
        Assert.True(builder.completeEffect.IsPlaying);
        // Two seconds is longer than the whole rise, so a pending section that had survived would
        // have shown itself by now.
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.All(sections, s => Assert.False(s.ActiveSelf));
    }

    /// <summary>
    /// Sets up a main camera looking almost straight down, and a controller whose target may move
    /// 10 units either way from the origin. ApplySettings comes after the first frame and after the
    /// bounds are set. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, MapCameraController Controller) Map()
    {
        var host = new HeadlessHost();
        TurfWorld.Bind(host);
        host.AppInfo.SetScreen(1000, 500);
        var cam = host.World.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 20, 0);
        cam.Transform.LookAt(new Vector3(0, 0, 0.001f), Vector3.UnitZ);
        cam.AddComponent<Camera>().FieldOfView = 90;
        var rig = host.World.CreateObject("map camera");
        rig.AddComponent<VirtualCamera>().Body = CameraBody.Framing;
        var controller = rig.AddComponent<MapCameraController>();
        controller.FollowTarget = host.World.CreateObject("target").Transform;
        controller.BoundsMin = new Vector2(-10, -10);
        controller.BoundsMax = new Vector2(10, 10);
        host.RunFrame();
        controller.ApplySettings();
        return (host, controller);
    }

    [Fact]
    public void The_controller_keeps_its_target_in_bounds_and_ignores_drags_while_off()
    {
        var (host, controller) = Map();
        using var _ = host;
        var rig = controller.Rig!;
        rig.BeginDrag(0, new Vector2(500, 250));
        host.RunFrame();
        rig.Drag(0, new Vector2(100, 250));
        // The 400 pixel drag would carry the target past its limit, so it stops at 10. The
        // absolute value leaves the direction of the drag out of the check.
        Assert.Equal(10f, MathF.Abs(controller.FollowTarget!.Position.X), 3);

        var changes = 0;
        controller.OnChanged += () => changes++;
        controller.DeactivateControllerExcept(7);
        // The controller is already off, so this second call clears the excepted building without
        // raising OnChanged again.
        controller.DeactivateController();
        Assert.Equal(1, changes);
        Assert.Null(controller.ExceptionBuildingId);
        // A direct move still works while the controller is off. It brings the target back from
        // the limit, so any effect of the next drag would show.
        controller.SetCameraPosition(Vector2.Zero);
        // This drag goes through the pointer input, unlike the earlier one made on the rig itself,
        // because input is what switching off must block.
        host.Input.PointerDown(new Vector2(500, 250));
        host.RunFrame();
        host.Input.PointerMove(new Vector2(300, 250));
        host.RunFrame();
        Assert.Equal(Vector3.Zero, controller.FollowTarget.Position);
        controller.ActivateController();
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_fast_release_glides_and_direct_moves_and_zooms_are_exact()
    {
        var (host, controller) = Map();
        using var _ = host;
        controller.BoundsMin = new Vector2(-100, -100);
        controller.BoundsMax = new Vector2(100, 100);
        // Applies the wider bounds, which leave the glide room to move the target after the
        // release.
        controller.ApplySettings();
        var rig = controller.Rig!;
        rig.BeginDrag(0, new Vector2(500, 250));
        host.RunFrame();
        rig.Drag(0, new Vector2(200, 250)); // 3 screen widths a second: capped at 2
        rig.EndDrag(0);
        Assert.True(rig.IsFlicking);
        var before = controller.FollowTarget!.Position;
        host.RunFrames(3);
        Assert.NotEqual(before, controller.FollowTarget.Position);

        // A duration of 0 takes effect within the call, so the distance is exact with no frame
        // run. The timed zoom below is compared to two decimals after it has had ample time to
        // settle.
        controller.SetZoomDistance(180, 0);
        Assert.Equal(180f, controller.CameraDistance);
        controller.SetZoomDistance(120, 0.3f);
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(120f, controller.CameraDistance, 2);
        // The point lies outside the bounds of 100 and above the ground, yet it is kept as given:
        // direct moves are not clamped.
        controller.SetPositionCameraTarget(new Vector3(300, 5, -300), 0);
        Assert.Equal(new Vector3(300, 5, -300), controller.FollowTarget.Position);
    }

    [Theory]
    [InlineData(16f / 9f, 40f)]
    [InlineData(21f / 9f, 40f)]
    [InlineData(4f / 3f, 51.8f)]
    [InlineData(9f / 16f, 98.0f)]
    public void Screens_taller_than_16_9_widen_the_vertical_view_to_keep_the_turf_width(float aspect, float expected)
    {
        var fov = MapCameraController.KeepWidthFieldOfView(40f, aspect, MapCameraController.ReferenceAspect);
        Assert.Equal(expected, fov, 1);
        // Dividing by 360 turns the full angle in degrees into half of it in radians. The width
        // seen must be no less than at 16:9, and wider screens may exceed it, so this is a lower
        // bound with a little room for rounding.
        var horizontal = 2 * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * aspect);
        Assert.True(horizontal >= 2 * MathF.Atan(MathF.Tan(40f * MathF.PI / 360f) * 16f / 9f) - 1e-3f);
    }
}
