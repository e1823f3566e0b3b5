/*
 * Tests physics queries, layer rules and the triangle helper against distances worked out by hand
 * or by brute force. PhysicsScene builds colliders and bodies in a test's own headless world, and
 * PhysicsWorld.Of gives the physics that is then queried. The expected numbers rest on the default
 * shapes reaching 0.5 from their centre towards the ray. Many queries follow the creation of
 * objects with no frame run between, so a new collider has to be found at once. The brute force
 * tests ask each collider directly and expect the world's queries to agree.
 */
using System.Numerics;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

internal static class PhysicsScene
{
    /// <summary>
    /// Layer and position are set before the collider is attached, so it starts out where it
    /// belongs. Each call makes a new object, and callers adjust size, rotation or the trigger flag
    /// on the returned collider.
    /// </summary>
    public static T Add<T>(World world, string name, Vector3 position, int layer = Layers.Default) where T : Collider, new()
    {
        var o = world.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The kind also becomes the object's name. A kind other than the three named ones ends in the
    /// mesh branch.
    /// </summary>
    public static Collider Shape(World world, string kind, Vector3 position, int layer = Layers.Default)
    {
        switch (kind)
        {
            case "box":
                return Add<BoxCollider>(world, kind, position, layer);
            case "sphere":
                return Add<SphereCollider>(world, kind, position, layer);
            case "capsule":
                return Add<CapsuleCollider>(world, kind, position, layer);
            default:
                // The four vertices and two triangles form one quad at local z -0.5. With the
                // object at z 5 it lies at 4.5, level with the near side of the other shapes, so
                // tests can share one expected distance.
                var mesh = Add<MeshCollider>(world, kind, position, layer);
                // A unit quad facing -Z plus one facing +Y, like a piece of outline wall.
                mesh.Mesh = new MeshData(
                    [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f)],
                    [0, 2, 1, 0, 3, 2]);
                return mesh;
        }
    }

    /// <summary>
    /// The collider goes on before the RigidBody, so the shape is already there when the body is
    /// attached. The layer is not set here; a test that needs another one changes it afterwards.
    /// </summary>
    public static RigidBody Body<T>(World world, string name, Vector3 position, float mass = 1f) where T : Collider, new()
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<T>();
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }
}

public class PhysicsQueryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_destroyed_static_collider_is_not_kept_alive_by_the_query_tree(int kept)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        // The kept boxes stand at x 10, 13 and 16, clear of the ray along x 0, so that ray can
        // only meet the box that is destroyed.
        for (var i = 0; i < kept; i++) PhysicsScene.Add<BoxCollider>(host.World, "kept", new Vector3(10 + 3 * i, 0, 5));
        var gone = AddQueriedAndDestroy(host, physics);
        // The next query rebuilds the tree without it; the one after that finds only what is left.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100));
        host.RunFrames(1);
        // An object with a finalizer survives the first collection, so the finalizers are awaited
        // and a second collection clears what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _));
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var hit, 100));
        Assert.Equal("kept", hit.Collider!.SceneObject.Name);
    }

    /// <summary>
    /// The strong reference must live only in this method's frame. If the method were inlined, the
    /// caller's frame could still hold the collider during the collection, and the test would fail
    /// although the tree had let go of it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Collider> AddQueriedAndDestroy(HeadlessHost host, PhysicsWorld physics)
    {
        var collider = PhysicsScene.Add<BoxCollider>(host.World, "gone", new Vector3(0, 0, 5));
        // This query makes the tree take in the collider before it is destroyed; without it the
        // test would not show that the tree releases anything.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Same(collider, hit.Collider);
        collider.SceneObject.Destroy();
        host.RunFrames(1);
        return new WeakReference<Collider>(collider);
    }

    private static Vector2 Centre(HeadlessHost host) => new(host.AppInfo.ScreenWidth / 2f, host.AppInfo.ScreenHeight / 2f);

    /// <summary>
    /// The near side lies at 5 - 0.5 = 4.5 and its normal points back at the ray, hence Z -1. The
    /// three refusals each change one thing about the ray that hit: a length of 4 ends before 4.5,
    /// the mask leaves out the Walls layer, and the reversed direction leads away.
    /// </summary>
    [Theory]
    [InlineData("box", 4.5f)]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("mesh", 4.5f)]
    public void A_ray_along_z_hits_each_shape_on_its_near_face_and_reports_layer_and_normal(string kind, float expected)
    {
        using var host = new HeadlessHost();
        var collider = PhysicsScene.Shape(host.World, kind, new Vector3(0, 0, 5), Layers.Walls);
        var physics = PhysicsWorld.Of(host.World);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(Layers.Walls, hit.Layer);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f), "too short");
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100, Layers.Mask(Layers.Player)), "masked out");
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100), "behind");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void Casts_and_overlaps_meet_each_shape(string kind)
    {
        using var host = new HeadlessHost();
        var collider = PhysicsScene.Shape(host.World, kind, new Vector3(0, 0, 5));
        var physics = PhysicsWorld.Of(host.World);
        var colliders = new Collider[4];

        Assert.True(physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitZ, out var sphereHit, 20));
        Assert.Same(collider, sphereHit.Collider);
        // The distance is how far the sphere's centre travels until its surface touches: 4.5 -
        // 0.25 = 4.25.
        Assert.Equal(4.25f, sphereHit.Distance, 2);

        Assert.True(physics.BoxCast(Vector3.Zero, new Vector3(0.2f), Vector3.UnitZ, out var boxHit, Quaternion.Identity, 20));
        // The size given is a half extent, so the box touches after 4.5 - 0.2 = 4.3.
        Assert.Equal(4.3f, boxHit.Distance, 2);

        // Offset sideways by more than both sizes: the sweeps pass by.
        Assert.False(physics.SphereCast(new Vector3(2, 0, 0), 0.25f, Vector3.UnitZ, out _, 20));
        Assert.False(physics.BoxCast(new Vector3(2, 0, 0), new Vector3(0.2f), Vector3.UnitZ, out _, Quaternion.Identity, 20));

        // The return value is the number of colliders written from index 0. A probe at 4.3 reaches
        // 4.6 and so passes the near side at 4.5, while one at 3.5 stops at 3.8.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 0, 4.3f), 0.3f, colliders));
        Assert.Same(collider, colliders[0]);
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 0, 3.5f), 0.3f, colliders));
        Assert.Equal(1, physics.OverlapBox(new Vector3(0, 0, 4.3f), new Vector3(0.3f), colliders, Quaternion.Identity));
        Assert.Equal(0, physics.OverlapBox(new Vector3(0, 0, 3.5f), new Vector3(0.3f), colliders, Quaternion.Identity));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_starting_inside_a_shape_does_not_hit_it_but_meets_what_lies_beyond(string kind)
    {
        using var host = new HeadlessHost();
        var inner = PhysicsScene.Shape(host.World, kind, Vector3.Zero);
        var wall = PhysicsScene.Add<BoxCollider>(host.World, "wall", new Vector3(0, 0, 5));
        var physics = PhysicsWorld.Of(host.World);
        // The ray starts at the centre of the inner shape and crosses its surface only on the way
        // out, at z 0.5. That crossing must not count, so the wall behind is the first hit.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.NotSame(inner, hit.Collider);
    }

    [Fact]
    public void A_sphere_cast_of_length_zero_reports_what_it_overlaps_with_the_nearest_point()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Add<BoxCollider>(host.World, "box", Vector3.Zero);
        var physics = PhysicsWorld.Of(host.World);

        // With no length to sweep, the cast acts as an overlap test. The sphere reaches down to
        // 0.8 - 0.5 = 0.3, below the box top at 0.5, so the hit point lies on the top face and the
        // normal points up to the centre. From 1.2 it reaches only 0.7 and misses.
        Assert.True(physics.SphereCast(new Vector3(0, 0.8f, 0), 0.5f, Vector3.UnitZ, out var hit, 0));
        Assert.Same(box, hit.Collider);
        Assert.Equal(0, hit.Distance);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.False(physics.SphereCast(new Vector3(0, 1.2f, 0), 0.5f, Vector3.UnitZ, out _, 0));
    }

    /// <summary>
    /// An expected 2 means trigger and wall, 1 the wall alone. UseGlobal follows
    /// QueriesHitTriggers, while Ignore and Collide win over it, which is why their rows set the
    /// global flag the other way.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, 2)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, 1)]
    [InlineData(QueryTriggerInteraction.Ignore, true, 1)]
    [InlineData(QueryTriggerInteraction.Collide, false, 2)]
    public void Triggers_are_met_as_the_query_or_the_global_setting_says(QueryTriggerInteraction mode, bool global, int expected)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        physics.QueriesHitTriggers = global;
        PhysicsScene.Add<BoxCollider>(host.World, "trigger", new Vector3(0, 0, 3)).IsTrigger = true;
        PhysicsScene.Add<BoxCollider>(host.World, "wall", new Vector3(0, 0, 6));
        var hits = new RaycastHit[4];
        Assert.Equal(expected, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100, Layers.Everything, mode));
        // The probe spans z 2.5 to 6.5 and so touches both the trigger and the wall, which lets
        // the ray's expected count serve here too.
        Assert.Equal(expected, physics.OverlapBox(new Vector3(0, 0, 4.5f), new Vector3(0.5f, 0.5f, 2f), new Collider[4], Quaternion.Identity, Layers.Everything, mode));
    }

    [Fact]
    public void Ray_all_sorts_nearest_first_and_keeps_the_nearest_when_the_buffer_is_short()
    {
        using var host = new HeadlessHost();
        // The spheres are created from the farthest to the nearest, so an unsorted result in order
        // of creation would fail.
        for (var i = 5; i >= 1; i--) PhysicsScene.Add<SphereCollider>(host.World, "s" + i, new Vector3(0, 0, i * 3));
        var physics = PhysicsWorld.Of(host.World);
        var hits = new RaycastHit[3];

        // Five spheres lie on the ray but the buffer holds three. The count is capped at the
        // buffer's length, and s4 and s5 have to be the ones dropped, whatever order the search
        // meets them in.
        Assert.Equal(3, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100));
        Assert.Equal(["s1", "s2", "s3"], hits.Select(h => h.SceneObject.Name));
        // A box sweep keeping a fixed number of hits sees the same order.
        Assert.Equal(3, physics.BoxCastAll(Vector3.Zero, new Vector3(0.2f), Vector3.UnitZ, hits, Quaternion.Identity, 100));
        Assert.Equal(["s1", "s2", "s3"], hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void Colliders_disabled_or_on_inactive_objects_are_not_met_and_moved_statics_are_met_where_they_went()
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        var box = PhysicsScene.Add<BoxCollider>(host.World, "box", new Vector3(0, 0, 5));
        // No frame runs between switching the collider or its object off and the query, so both
        // changes have to take effect at once.
        box.Enabled = false;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.SceneObject.SetActive(true);
        box.Transform.Position = new Vector3(0, 0, 10);
        // The moved box is queried after a frame has run. The hit at 10 - 0.5 = 9.5 shows that the
        // old place at z 5 is no longer met.
        host.RunFrame();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void Scaled_and_rotated_boxes_are_hit_on_their_real_faces()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Add<BoxCollider>(host.World, "box", new Vector3(0, 0, 10));
        // The scale stretches the box along its own z, and the quarter turn lays that long side
        // along world x. The box then spans x -2 to 2 and z 9.5 to 10.5, so the ray from x -10
        // travels 8.
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var physics = PhysicsWorld.Of(host.World);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(-10, 0, 10), Vector3.UnitX, out hit));
        Assert.Equal(8f, hit.Distance, 3);
        // A point inside the box is its own closest point. The one at z 20 is brought back to the
        // face at 10.5.
        Assert.Equal(new Vector3(1.5f, 0, 10), box.ClosestPoint(new Vector3(1.5f, 0, 10)));
        Assert.Equal(10.5f, box.ClosestPoint(new Vector3(0, 0, 20)).Z, 3);
        Assert.Equal(-2f, box.Bounds.Min.X, 3);
    }

    [Fact]
    public void A_screen_point_ray_goes_through_the_pixel_and_a_plane_is_met_where_expected()
    {
        using var host = new HeadlessHost();
        var cam = host.World.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 10, 0);
        // The camera looks straight down, so Z serves as the up vector; Y would be parallel to the
        // view and leave the roll undefined.
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        var camera = cam.AddComponent<Camera>();
        var ground = PhysicsScene.Add<BoxCollider>(host.World, "ground", new Vector3(0, -0.5f, 0));
        // One unit thick and centred at y -0.5, the ground has its top at y 0.
        ground.Size = new Vector3(50, 1, 50);
        var physics = PhysicsWorld.Of(host.World);

        Assert.True(physics.RaycastFromScreen(camera, Centre(host), out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(0, hit.Point.X, 2);
        Assert.Equal(0, hit.Point.Z, 2);

        var ray = PhysicsWorld.ScreenPointToRay(camera, Centre(host));
        Assert.True(PhysicsMath.RaycastPlane(ray, Vector3.UnitY, new Vector3(0, 2, 0), out var enter));
        // The ray starts on the near plane, not at the camera. From height 10 down to the plane at
        // 2 is 8, less the near clip distance.
        Assert.Equal(8f - camera.NearClip, enter, 2);
        // This ray runs within the plane itself, and a parallel ray counts as no hit.
        Assert.False(PhysicsMath.RaycastPlane(new Ray(Vector3.Zero, Vector3.UnitX), Vector3.UnitY, Vector3.Zero, out _));
    }

    [Fact]
    public void The_line_of_sight_test_ignores_the_target_itself_and_triggers()
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Of(host.World);
        var target = PhysicsScene.Add<SphereCollider>(host.World, "target", new Vector3(0, 0, 10));
        // The line ends at the target's centre and so enters its sphere at 9.5. Passing the
        // target's transform keeps that from counting as a block; the wall added later at z 7 does
        // count.
        Assert.False(physics.IsLineBlocked(Vector3.Zero, target.Transform.Position, target.Transform));
        PhysicsScene.Add<BoxCollider>(host.World, "fog", new Vector3(0, 0, 5)).IsTrigger = true;
        Assert.False(physics.IsLineBlocked(Vector3.Zero, target.Transform.Position, target.Transform));
        PhysicsScene.Add<BoxCollider>(host.World, "wall", new Vector3(0, 0, 7));
        Assert.True(physics.IsLineBlocked(Vector3.Zero, target.Transform.Position, target.Transform));
    }

    [Fact]
    public void Thousands_of_statics_are_queried_through_the_tree_with_the_same_answers_as_brute_force()
    {
        using var host = new HeadlessHost();
        // The fixed seed gives the same layout and rays on each run, so a failure can be repeated.
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (var i = 0; i < 2000; i++)
        {
            var p = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 4, random.NextSingle() * 200 - 100);
            colliders.Add(i % 2 == 0 ? PhysicsScene.Add<BoxCollider>(host.World, "b", p) : PhysicsScene.Add<SphereCollider>(host.World, "s", p));
        }
        var physics = PhysicsWorld.Of(host.World);
        for (var i = 0; i < 50; i++)
        {
            var origin = new Vector3(random.NextSingle() * 200 - 100, 2, random.NextSingle() * 200 - 100);
            // The direction is not normalised, but the world and the single colliders get the same
            // one, so their answers can be compared.
            var dir = new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f);
            var found = physics.Raycast(origin, dir, out var hit, 80);
            // Infinity stands for no hit. It stays if every collider is missed, and then the
            // world's query has to return false as well. Only distances are compared, since
            // overlapping shapes may be hit equally near.
            var best = float.PositiveInfinity;
            foreach (var c in colliders)
            {
                if (c.Raycast(new Ray(origin, dir), 80, out var h) && h.Distance < best) best = h.Distance;
            }
            Assert.Equal(float.IsFinite(best), found);
            if (found) Assert.Equal(best, hit.Distance, 4);
        }
    }
}

public class PhysicsTreeLayoutTests
{
    /// <summary>Layouts that stress the tree's split: all centres stacked in one spot, a single row, a lattice where
    /// many centres share a bin, and scattered ones; rays along the axes (zero direction components) and diagonal.</summary>
    [Theory]
    [InlineData("stacked")]
    [InlineData("row")]
    [InlineData("lattice")]
    [InlineData("scattered")]
    public void Rays_and_overlaps_agree_with_brute_force_whatever_the_layout(string layout)
    {
        using var host = new HeadlessHost();
        var random = new Random(11);
        var colliders = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            // The lattice has 10 columns and 30 rows with a spacing of 3: i = 23 gives x 9 and z
            // 6. The row runs along x in steps of 1.5, so its neighbours do not touch.
            var p = layout switch
            {
                "stacked" => new Vector3(3, 1, 3),
                "row" => new Vector3(i * 1.5f, 1, 0),
                "lattice" => new Vector3(i % 10 * 3, 1, i / 10 * 3),
                _ => new Vector3(random.NextSingle() * 60, random.NextSingle() * 3, random.NextSingle() * 60),
            };
            colliders.Add((i % 3) switch
            {
                0 => PhysicsScene.Add<BoxCollider>(host.World, "b", p),
                1 => PhysicsScene.Add<SphereCollider>(host.World, "s", p),
                _ => PhysicsScene.Add<CapsuleCollider>(host.World, "c", p),
            });
        }
        var physics = PhysicsWorld.Of(host.World);
        var directions = new[] { Vector3.UnitX, -Vector3.UnitZ, new Vector3(1, 0, 1), new Vector3(-0.3f, -0.1f, 0.7f) };
        // Both buffers hold more than the 300 colliders, so a count is never cut short, even when
        // a ray goes through the whole stack.
        var hits = new RaycastHit[400];
        var overlaps = new Collider[400];
        for (var i = 0; i < 40; i++)
        {
            // Origins lie from -5 to 65 on x and z, so some start outside the layout. The four
            // directions take turns, ten rays each.
            var origin = new Vector3(random.NextSingle() * 70 - 5, 1, random.NextSingle() * 70 - 5);
            var dir = directions[i % directions.Length];
            var ray = new Ray(origin, dir);
            var best = float.PositiveInfinity;
            var all = 0;
            foreach (var c in colliders)
            {
                if (!c.Raycast(ray, 50, out var h)) continue;
                all++;
                best = MathF.Min(best, h.Distance);
            }
            Assert.Equal(float.IsFinite(best), physics.Raycast(origin, dir, out var hit, 50));
            if (float.IsFinite(best)) Assert.Equal(best, hit.Distance, 4);
            // Comparing the total as well as the nearest hit catches a tree that skips a branch or
            // reports a collider twice.
            Assert.Equal(all, physics.RaycastAll(origin, dir, hits, 50));

            // A collider touches the sphere if its closest point is at most 2 from the centre.
            // This includes colliders around the origin, whose closest point is the origin itself.
            var touching = 0;
            foreach (var c in colliders)
                if (Vector3.Distance(c.ClosestPoint(origin), origin) <= 2f) touching++;
            Assert.Equal(touching, physics.OverlapSphere(origin, 2f, overlaps));
        }
    }
}

public class PhysicsLayerTests
{
    /// <summary>
    /// A null or unknown name gives -1. Only the layers that are found are turned back into names.
    /// </summary>
    [Theory]
    [InlineData("Walls", 3)]
    [InlineData("Player", 6)]
    [InlineData("Enemy", 7)]
    [InlineData("DestroyObject", 13)]
    [InlineData("Civil", 16)]
    [InlineData("NavMeshBake", 17)]
    [InlineData("PlayerVehicle", 20)]
    [InlineData("ActorView", 31)]
    [InlineData("Nowhere", -1)]
    [InlineData(null, -1)]
    public void Layers_are_found_by_name(string? name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    /// <summary>
    /// Ghost and ball both start at y 4 above the enemy platform. The ghost, on the Player layer,
    /// has to fall through it to the floor, while the ball on the default layer has to land on it.
    /// </summary>
    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_but_still_stand_on_the_rest()
    {
        using var host = TestWorlds.Host();
        var physics = PhysicsWorld.Of(host.World);
        physics.IgnoreLayerCollision(Layers.Player, Layers.Enemy);
        var floor = PhysicsScene.Add<BoxCollider>(host.World, "floor", new Vector3(0, -0.5f, 0));
        floor.Size = new Vector3(10, 1, 10);
        var enemy = PhysicsScene.Add<BoxCollider>(host.World, "enemy", new Vector3(0, 2, 0), Layers.Enemy);
        enemy.Size = new Vector3(10, 0.2f, 10);
        var ghost = PhysicsScene.Body<SphereCollider>(host.World, "ghost", new Vector3(0, 4, 0));
        // The layer is changed before the first frame, so the ghost never falls as a default
        // object.
        Layers.SetLayerRecursively(ghost.SceneObject, Layers.Player);
        var ball = PhysicsScene.Body<SphereCollider>(host.World, "ball", new Vector3(3, 4, 0));
        host.RunFrames(100);
        // The pair was set as Player and Enemy and is read the other way round, so the order must
        // not matter.
        Assert.True(physics.GetIgnoreLayerCollision(Layers.Enemy, Layers.Player));
        // The floor's top is at y 0, so a sphere of radius 0.5 rests at 0.5.
        Assert.InRange(ghost.Position.Y, 0.45f, 0.55f);
        // The platform's top is at 2 + 0.1 = 2.1, so the ball rests at 2.6.
        Assert.InRange(ball.Position.Y, 2.55f, 2.65f);
    }
}

public class PhysicsGeometryTests
{
    [Theory]
    [InlineData(0.25f, 1f, 0.25f, 0.25f, 0f, 0.25f)] // above the face
    [InlineData(2f, 0f, -1f, 1f, 0f, 0f)]            // beyond a corner
    [InlineData(0.5f, 0f, -3f, 0.5f, 0f, 0f)]        // beyond an edge
    public void The_nearest_point_of_a_triangle_lies_on_its_face_edge_or_corner(float px, float py, float pz, float x, float y, float z)
    {
        // The triangle lies in the plane y 0 with corners at the origin, (1, 0, 0) and (0, 0, 1).
        // The out value holds the weights of the three corners, which have to add up to 1 in all
        // three cases.
        var q = PhysicsMath.ClosestPointOnTriangle(new Vector3(px, py, pz), Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, out var w);
        Assert.Equal(new Vector3(x, y, z), q);
        Assert.Equal(1f, w.X + w.Y + w.Z, 5);
    }

    [Fact]
    public void A_flat_triangle_still_gives_a_finite_nearest_point()
    {
        // All three corners lie on the x axis, so the triangle has no area, and dividing by it
        // would give NaN. Every point of it has y 0, which is all the test asks of the result
        // besides being finite.
        var q = PhysicsMath.ClosestPointOnTriangle(new Vector3(0.5f, 1, 0), Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0), out _);
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z));
        Assert.Equal(0f, q.Y);
    }

    /// <summary>
    /// At x 1.2 the probe starts at 0.6, beyond the 0.5 an unturned box would reach, so only the
    /// rotation makes it a hit. At (1.5, 1.5) its nearest corner is (0.9, 0.9), past the diamond's
    /// 0.707 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.2f, 0f, 0f, true)]
    [InlineData(2.1f, 0f, 0f, false)]
    [InlineData(1.5f, 1.5f, 0f, false)]
    public void Overlap_box_meets_a_rotated_box_where_its_corners_reach(float x, float y, float z, bool expected)
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Add<BoxCollider>(host.World, "diamond", Vector3.Zero);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var physics = PhysicsWorld.Of(host.World);
        // The turned unit box reaches 0.707 along x; a probe of half size 0.6 meets it up to 1.307 away.
        var hits = physics.OverlapBox(new Vector3(x, y, z), new Vector3(0.6f), new Collider[2], Quaternion.Identity);
        Assert.Equal(expected, hits == 1);
    }
}
