/*
 * Builds the kit's buildings, figures, cars, props and roads in code and checks their meshes,
 * materials and behaviour in a world. Model tests only inspect what the builders return, while
 * spawning tests put the objects into the World of a HeadlessHost that is disposed at the end. A
 * test passes one KitMaterials to the builder and then looks for parts by that same kit's
 * materials. Frames are run only where the result depends on them, as for the hero's shade and the
 * street demo.
 */
using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.ModelKit;
using Orv.Engine.Rendering;
using Xunit;

namespace Orv.Engine.Tests;

public class ModelKitTests
{
    [Theory]
    [InlineData(BuildingKind.Shop)]
    [InlineData(BuildingKind.Apartment)]
    [InlineData(BuildingKind.Garage)]
    [InlineData(BuildingKind.Warehouse)]
    [InlineData(BuildingKind.Bar)]
    [InlineData(BuildingKind.Office)]
    public void Buildings_have_one_mesh_per_material_and_grow_with_the_level(BuildingKind kind)
    {
        var kit = new KitMaterials();
        var low = Buildings.Create(kit, kind, 1);
        var high = Buildings.Create(kit, kind, 5);
        // The counts agree only if no material occurs in two parts.
        Assert.Equal(low.Parts.Count, low.Parts.Select(p => p.Material).Distinct().Count());
        // Height may stay equal between levels 1 and 5, but the triangle count below must strictly
        // rise.
        Assert.True(high.Bounds.Size.Y >= low.Bounds.Size.Y);
        Assert.True(high.TriangleCount > low.TriangleCount);
        Assert.Contains(low.Parts, p => p.Material == kit.Glass || p.Material == kit.LitWindow); // every kind has windows
        Assert.True(low.Bounds.Min.Y >= -0.01f); // stands on the ground
        // Texture coordinates only where the material samples a texture (walls, roofs), none on glass or paint.
        Assert.All(low.Parts, p => Assert.True(p.Mesh.HasColors && p.Mesh.HasUvs == p.Material.SamplesTexture));
        Assert.Contains(low.Parts, p => p.Mesh.HasUvs);
        Assert.Contains(low.Parts, p => !p.Mesh.HasUvs);
        Assert.Equal(Buildings.Create(kit, kind, 9).TriangleCount, high.TriangleCount); // levels clamp
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_limb_draws_its_plain_surfaces_in_one_mesh_with_their_colours_and_a_crowd_figure_casts_with_trunk_and_legs_only(bool crowd)
    {
        using var host = new HeadlessHost();
        var kit = new KitMaterials();
        var look = new CharacterLook { Glasses = new Rgba(20, 20, 20) };
        // The cache is what makes a crowd figure here: with null the same look is spawned as a
        // full figure, whose parts must all cast shadows.
        var rig = Characters.Spawn(host.World, kit, look, Vector3.Zero, cache: crowd ? new CharacterModelCache() : null);

        // Single demands exactly one renderer under the arm, so sleeve and skin can differ only by
        // vertex colour, which the next checks look for.
        var arm = Assert.Single(rig.LeftArm.SceneObject.GetComponentsInChildren<MeshRenderer>());
        Assert.Same(kit.Cloth, arm.Material);
        var colours = arm.Mesh!.Colors.ToArray();
        Assert.Contains(look.Shirt, colours);
        Assert.Contains(look.Skin, colours);
        // The glasses keep their own shinier material.
        Assert.Contains(rig.Head.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.Material == kit.Metal);
        foreach (var part in rig.Parts)
        {
            var casts = !crowd || part == rig.Body || part == rig.LeftLeg || part == rig.RightLeg;
            // A renderer counts for a part when it sits on the part itself or on a direct child
            // that is not a rig part. Without that filter, a limb parented to another part would
            // be judged by its parent's shadow rule as well as its own.
            Assert.All(part.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Transform == part || r.Transform.Parent == part && !rig.Parts.Contains(r.Transform)),
                r => Assert.Equal(casts, r.CastShadows));
        }
    }

    [Theory]
    [InlineData(-88f, 0f, 0.14f)] // fallen on his back and lifted a little, as the death clip does
    [InlineData(0f, 35f, 0f)] // leaning into a swing
    [InlineData(0f, 0f, 0.3f)] // a hop
    public void A_hero_figures_shade_lies_flat_on_the_ground_under_his_hips_whatever_the_root_does(float pitch, float roll, float lift)
    {
        using var host = new HeadlessHost();
        var kit = new KitMaterials();
        var holder = host.World.CreateObject("Holder");
        // The holder stands off the origin, raised by 0.5 and turned, so a mix-up of local and
        // world space would show. Its height is the ground level expected below.
        holder.Transform.Position = new Vector3(2f, 0.5f, -1f);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var rig = HeroFigures.Spawn(host.World, kit, new HeroFigureLook(HeroFigureClass.Bruiser, 3, 1), holder.Transform.Position, 40f, holder);
        var shade = Assert.Single(rig.Root.GetComponentsInChildren<MeshRenderer>(), r => r.SceneObject.Name == "Shade");

        // Multiplying on the right applies the pitch and roll in the root's own axes, before the
        // rotation it already has.
        rig.Root.Transform.LocalRotation *= MathEx.FromEulerDegrees(pitch, 0f, roll);
        rig.Root.Transform.LocalPosition += new Vector3(0f, lift, 0f);
        // The frame must run after the pose is changed and before the bounds are read, so that
        // per-frame updates have seen the new pose.
        host.RunFrame();

        var bounds = shade.WorldBounds;
        Assert.InRange(bounds.Min.Y, 0.49f, 0.52f);
        // A flat shade that simply followed a root pitched by -88 degrees would stand almost
        // upright, which this height limit catches.
        Assert.True(bounds.Max.Y - bounds.Min.Y < 0.02f, $"the shade stands {bounds.Max.Y - bounds.Min.Y:0.00} tall");
        var hips = rig.Body.Position;
        // Only X and Z are compared. Tilting the root moves the hips sideways from it, so the
        // shade has to follow the body and not the root.
        Assert.True(Vector2.Distance(new Vector2(bounds.Center.X, bounds.Center.Z), new Vector2(hips.X, hips.Z)) < 0.05f);
    }

    [Fact]
    public void Characters_have_separate_parts_pivoted_at_their_joints()
    {
        using var host = new HeadlessHost();
        var kit = new KitMaterials();
        var rig = Characters.Spawn(host.World, kit, new CharacterLook(), new Vector3(3, 0, 0));
        // Distinct keeps one transform listed twice from passing as two parts.
        Assert.Equal(6, rig.Parts.Distinct().Count());
        Assert.All(rig.Parts, p => Assert.NotEmpty(p.SceneObject.GetComponentsInChildren<MeshRenderer>()));
        // Turning a leg about its hip moves the foot, not the hip.
        var hip = rig.LeftLeg.Position;
        var foot = rig.LeftLeg.SceneObject.GetComponentsInChildren<MeshRenderer>()[0].WorldBounds.Min.Y;
        // 1.2 radians is about 69 degrees, so a point straight below the hip rises by 1 - cos 1.2,
        // some 64% of its distance from it. That leaves ample room over the 0.2 asked for below.
        rig.LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        Assert.Equal(hip, rig.LeftLeg.Position);
        Assert.True(rig.LeftLeg.SceneObject.GetComponentsInChildren<MeshRenderer>()[0].WorldBounds.Min.Y > foot + 0.2f);
        Assert.True(rig.Head.Position.Y > 1.4f); // the neck
    }

    [Fact]
    public void Cars_props_and_roads_build()
    {
        using var host = new HeadlessHost();
        var kit = new KitMaterials();
        // Going through the enum's values takes in a newly added car kind without a change here.
        foreach (var kind in Enum.GetValues<CarKind>())
        {
            var car = Vehicles.Spawn(host.World, kit, kind, Rgba.Red, Vector3.Zero);
            Assert.Equal(4, car.Wheels.Count);
        }
        foreach (var model in new[] { Props.Lamp(kit), Props.Fence(kit), Props.Crate(kit), Props.Tree(kit), Props.Bench(kit), Props.TrashCan(kit),
                     Props.Hydrant(kit), Props.Barrier(kit), Roads.Street(kit, 20), Roads.Crossing(kit, 7), Roads.Plaza(kit, 5, 5) })
            Assert.True(model.TriangleCount > 0, model.Name);
        Assert.Contains(Roads.Street(kit, 20).Parts, p => p.Material == kit.Asphalt);

        // A tree's simpler versions reach its renderers, and each has fewer foliage facets than the one before.
        var tree = Props.Tree(kit).Spawn(host.World, Vector3.Zero);
        var foliage = tree.GetComponentsInChildren<MeshRenderer>().Single(r => r.Material == kit.Foliage);
        Assert.Equal(Props.LevelDistances, foliage.LevelsOfDetail.Select(l => l.FromDistance));
        // The three sample distances must fall into three different levels. If
        // Props.LevelDistances were changed so that two of them shared one, their counts would tie
        // and the strict comparison would fail.
        var counts = new[] { 0f, 50f, 100f }.Select(d => foliage.MeshAt(d).TriangleCount).ToArray();
        Assert.True(counts[0] > counts[1] && counts[1] > counts[2], string.Join(", ", counts));
    }

    [Fact]
    public void Simpler_builds_take_fewer_segments_and_leave_out_only_undersides()
    {
        var kit = new KitMaterials();
        // Detail 0 is the full build and higher numbers are simpler. Each call starts a new
        // builder with Detail set before any shape is added.
        Model Build(int detail, Action<ModelBuilder> add)
        {
            var b = new ModelBuilder { Detail = detail };
            add(b);
            return b.Build();
        }
        // Looking at the first part is enough, as each shape here uses a single material.
        static bool FacesDown(Model m) => m.Parts[0].Mesh.Normals.ToArray().Any(n => n.Y < -0.99f);
        static bool FacesLeft(Model m) => m.Parts[0].Mesh.Normals.ToArray().Any(n => n.X < -0.99f);

        Action<ModelBuilder> cylinder = b => b.Cylinder(kit.Metal, Vector3.Zero, 0.3f, 1f, Rgba.White, 8);
        Action<ModelBuilder> wheel = b => b.Wheel(kit.Metal, Vector3.Zero, 0.3f, 0.2f, Rgba.White, 8);
        Action<ModelBuilder> box = b => b.Box(kit.Metal, Vector3.Zero, Vector3.One, Rgba.White);
        // 8 segments: 16 side triangles and two caps of 8; then 6 segments and the top cap; then 4.
        Assert.Equal([32, 18, 12], new[] { 0, 1, 2 }.Select(d => Build(d, cylinder).TriangleCount));
        Assert.True(FacesDown(Build(0, cylinder)));
        Assert.False(FacesDown(Build(1, cylinder)));
        // A wheel's caps are its sides: both stay.
        Assert.True(FacesLeft(Build(2, wheel)));
        // Six faces of two triangles make 12; detail 1 drops the bottom face and leaves 10.
        Assert.Equal([12, 10], new[] { 0, 1 }.Select(d => Build(d, box).TriangleCount));
        // Under a pushed turn the same box keeps all 12 at detail 1, so what is left out depends
        // on the builder's current transform as well as on Detail.
        Assert.Equal(12, Build(1, b => b.Push(Vector3.Zero, 0, 90).Box(kit.Metal, Vector3.Zero, Vector3.One, Rgba.White).Pop()).TriangleCount);
    }

    [Fact]
    public void The_street_demo_runs_headless_and_blends_its_cameras()
    {
        using var host = new HeadlessHost();
        StreetDemo.Boot(host.World);
        host.RunFrames(3);
        var brain = host.World.FindObjectOfType<CameraBrain>();
        Assert.NotNull(brain);
        // Waits for a blend to begin, with 200 as the limit; the live camera is then already the
        // one with priority 100, before the blend has finished.
        host.RunUntil(() => brain.IsBlending, 200);
        Assert.Equal(100, brain.LiveCamera!.Priority);
        var particles = host.World.FindObjectsOfType<ParticleSystem>();
        Assert.Contains(particles, p => p.ParticleCount > 0);
        var frame = new RenderFrame();
        // Collect fills the empty frame from the world's current state, so it has to come after
        // the frames above and before the checks below.
        RenderRegistry.Of(host.World).Collect(frame, RenderSettings.Of(host.World));
        Assert.True(frame.ShadowLight >= 0);
        Assert.Contains(frame.Transparent, i => i.Material?.Name == "glass");
        Assert.Contains(frame.Views, v => v.Target is not null);
        Assert.NotEmpty(frame.Main.Ribbons);
        Assert.NotEmpty(frame.Main.Labels);
        // The limit guards the merging of static geometry: drawing the street's pieces one by one
        // would push the count up.
        Assert.True(frame.Opaque.Count < 200, $"{frame.Opaque.Count} opaque draws: the static street should be merged");
    }
}
