/*
 * Checks the street life of the city in a headless world: automatic doors, region stages, a car's
 * front sensor, wandering pedestrians and money cases. Door, Walker and Square build the scenery
 * from real colliders, bodies and a baked walkable ground, and the tests move objects, run frames
 * and read the resulting state. The test framework makes a new instance of this class for every
 * test case, so each has its own host and world, released by Dispose. Waits are counted as 60
 * frames to the second, which ties the frame counts to the speeds and delays being tested.
 */
using System.Numerics;
using Orv.Core.Runtime.Civil;
using Orv.Core.Runtime.RegionSystem;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Traffic.Runtime;

namespace Orv.CityLife.Tests;

public sealed class CivilTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    private (AutoDoor Door, Transform Leaf) Door(AutoDoor.DoorAnimationType type = AutoDoor.DoorAnimationType.Slide)
    {
        var o = World.CreateObject("Door");
        // The object stays inactive while it is put together, so that the door wakes up with its
        // trigger, leaf and animation type already in place.
        o.SetActive(false);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred on the origin, the trigger reaches 2 out to each side and 1 up. Walkers stand at
        // height 1 with a radius of 0.3, so their lower part, down to 0.7, is inside it.
        trigger.Size = new Vector3(4, 2, 4);
        var leaf = o.CreateChild("Leaf").Transform;
        var door = o.AddComponent<AutoDoor>();
        door.DoorModel = leaf;
        door.AnimationType = type;
        o.SetActive(true);
        return (door, leaf);
    }

    private SceneObject Walker(Vector3 at, string tag = "Citizen", bool tagOnBody = false)
    {
        var o = World.CreateObject("Walker");
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // With tagOnBody the collider sits on an untagged child while the tag stays on the object
        // with the body. The door must then recognise the walker through its body, not through the
        // collider's own object.
        var part = tagOnBody ? o.CreateChild("Part") : o;
        part.AddComponent<SphereCollider>().Radius = 0.3f;
        o.Tag = tag;
        return o;
    }

    [Fact]
    public void A_door_opens_for_walkers_and_closes_two_seconds_after_the_last_has_left()
    {
        var (door, leaf) = Door();
        var first = Walker(new Vector3(0, 1, 0));
        var second = Walker(new Vector3(0.5f, 1, 0), tagOnBody: true);
        var stranger = Walker(new Vector3(-0.5f, 1, 0), tag: "Untagged");
        _host.RunFrames(2);
        Assert.True(door.IsOpen);
        // Three objects stand in the trigger, but the untagged one does not count.
        Assert.Equal(2, door.PedestriansInRange);
        // A slide of 1.5 m at 2 m/s takes 0.75 s.
        _host.RunFrames(40);
        // After 42 frames, 0.7 s, the leaf must still be short of its end; after 50 frames, about
        // 0.83 s, it must have arrived.
        Assert.True(leaf.LocalPosition.X < 1.5f);
        _host.RunFrames(8);
        Assert.Equal(new Vector3(1.5f, 0, 0), leaf.LocalPosition);

        first.Transform.Position = new Vector3(20, 1, 0);
        // Three seconds are longer than the closing delay, so a door that started its delay at the
        // first departure would be shut by now.
        _host.RunFrames(60 * 3);
        Assert.True(door.IsOpen, "one walker still inside");
        second.Transform.Position = new Vector3(20, 1, 0);
        _host.RunFrames(60);
        Assert.True(door.IsOpen, "it waits before closing");
        first.Transform.Position = new Vector3(0, 1, 0);
        // Three seconds have now passed since the second walker left. The door stays open only
        // because the return after one second cancelled the pending close.
        _host.RunFrames(60 * 2);
        Assert.True(door.IsOpen, "a walker coming back within the delay keeps it open");
        first.Transform.Position = new Vector3(20, 1, 0);
        // The two-second delay and the 0.75 s slide back take 2.75 s, so three seconds cover both.
        // The untagged object is still standing in the trigger and must not hold the door open.
        _host.RunFrames(60 * 3);
        Assert.False(door.IsOpen);
        Assert.Equal(Vector3.Zero, leaf.LocalPosition);
        Assert.NotNull(stranger);
    }

    [Fact]
    public void A_walker_destroyed_inside_the_trigger_lets_the_door_close()
    {
        var (door, leaf) = Door(AutoDoor.DoorAnimationType.Rotate);
        var walker = Walker(new Vector3(0, 1, 0));
        // 31 frames are about 0.52 s, one frame more than the swing needs.
        _host.RunFrames(31);
        // A swing of 90 degrees at 2 × 90 degrees per second takes 0.5 s.
        Assert.Equal(90f, MathEx.Angle(Quaternion.Identity, leaf.LocalRotation), 0.5f);
        // The walker vanishes without ever moving out, so the door has to notice the loss itself;
        // a count left at 1 would keep it open for good.
        walker.Destroy();
        _host.RunFrames(60 * 3);
        Assert.False(door.IsOpen);
        Assert.Equal(0, door.PedestriansInRange);
        Assert.Equal(0f, MathEx.Angle(Quaternion.Identity, leaf.LocalRotation), 0.5f);
    }

    [Fact]
    public void Regions_show_the_stored_stage_and_unlocking_moves_it_on()
    {
        // Stored before the component exists, because the stage is read when it starts. With three
        // regions, 7 lies past the end and has to show the last one; wrapping round would give 7
        // mod 3 = 1, the middle one.
        World.KeyValueStore.SetInt(Regions.CurrentRegionKey, 7);
        var o = World.CreateObject("Regions");
        o.SetActive(false);
        var regions = o.AddComponent<Regions>();
        for (var i = 0; i < 3; i++) regions.RegionList.Add(World.CreateObject("Region " + i).AddComponent<Region>());
        o.SetActive(true);
        _host.RunFrame();
        Assert.Equal([false, false, true], regions.RegionList.Select(r => r.SceneObject.ActiveSelf));
        regions.UnlockNextRegion();
        // The stored stage goes on counting past the number of regions, from 7 to 8, while the
        // last region stays visible.
        Assert.Equal(8, World.KeyValueStore.GetInt(Regions.CurrentRegionKey, 0));
        Assert.Equal([false, false, true], regions.RegionList.Select(r => r.SceneObject.ActiveSelf));

        // Unlocking a stage by its index shows that stage (and keeps it for the next start).
        regions.UnlockRegion(1);
        // Unlocking by index can also go back: 1 replaces the stored 8, and the next unlock
        // continues from there to 2.
        Assert.Equal([false, true, false], regions.RegionList.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal(1, World.KeyValueStore.GetInt(Regions.CurrentRegionKey, 0));
        regions.UnlockNextRegion();
        Assert.Equal([false, false, true], regions.RegionList.Select(r => r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_front_tracker_measures_its_box_ignores_itself_and_casts_level_when_pitched()
    {
        var car = World.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 0.75f, 0);
        // Pitched by 20 degrees, a sweep along the car's own nose would drop about 2.4 over the
        // 6.5 to the wall and pass below it, as the wall's bottom is at height 0. A hit therefore
        // shows that the sweep is level.
        car.Transform.Rotation = MathEx.FromEulerDegrees(20f, 0f, 0f);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1.5f, 4);
        // This trigger belongs to the car itself and must not be reported as an obstacle or
        // counted into the measured box.
        car.CreateChild("Sensor").AddComponent<SphereCollider>().IsTrigger = true;
        var wall = World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0.75f, 9f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 1.5f, 1);
        var tracker = car.AddComponent<FrontObstacleTracker>();
        tracker.Distance = 15f;
        _host.RunFrame();
        tracker.CheckFront();
        Assert.True(tracker.Result.Hit);
        Assert.Same(wall.Transform, tracker.Result.HitObject);
        // The pitched box is measured in its own frame; the sweep starts at its front face and goes level.
        Assert.Equal(2f, tracker.Bounds.Size.X, 0.1f);
        // The wall's near face is at 9 - 0.5 = 8.5 and the car's front at about 2, which leaves
        // roughly 6.5.
        Assert.InRange(tracker.Result.HitDistance, 4f, 8f);
        // The near face is now at 39.5, well beyond the range of 15. The next check must also
        // clear the object found earlier, not just the hit flag.
        wall.Transform.Position = new Vector3(0, 0.75f, 40f);
        _host.RunFrames(2);
        tracker.CheckFront();
        Assert.False(tracker.Result.Hit);
        Assert.Null(tracker.Result.HitObject);
    }

    /// <summary>A walkable square with a spawn point on either side, a bench between them and a manager letting one walker out at a time.</summary>
    private (PedestrianManager Manager, PedestrianIdlePoint Bench, PedestrianSpawnPoint[] Spawns) Square(float idleDuration)
    {
        var ground = World.CreateObject("Ground");
        // The layer, size and renderer have to be set before Bake, which builds the walkable
        // surface from them. At a thickness of 1 and a height of -0.5 the top lies at 0, where the
        // points are placed.
        ground.Layer = Layers.NavMeshBake;
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var r = ground.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        NavMeshSystem.Of(World).Bake();
        var spawns = new[] { new Vector3(-15, 0, 0), new Vector3(15, 0, 0) }.Select(p =>
        {
            var o = World.CreateObject("Spawn");
            o.Transform.Position = p;
            return o.AddComponent<PedestrianSpawnPoint>();
        }).ToArray();
        var idle = World.CreateObject("Bench");
        idle.Transform.Position = new Vector3(0, 0, 6);
        var point = idle.AddComponent<PedestrianIdlePoint>();
        point.IdleDuration = idleDuration;
        var manager = World.CreateObject("Pedestrians").AddComponent<PedestrianManager>();
        manager.PedestrianTemplates = [new Template("Walker", o =>
        {
            var agent = o.AddComponent<NavMeshAgent>();
            agent.Speed = 3f;
            agent.Radius = 0.3f;
            // The spawn points are 30 apart, so a limit of 40 keeps each within reach from the
            // other.
            o.AddComponent<PedestrianWanderer>().MaxDestinationDistance = 40f;
        })];
        // These values are set before any frame runs, so the manager fills its pool with them; a
        // test that changes them must do so before its first frame too.
        manager.PoolSize = 4;
        manager.MaxActivePedestrians = 4;
        manager.SpawnInterval = 1f;
        return (manager, point, spawns);
    }

    [Fact]
    public void Pedestrians_walk_between_points_never_share_an_idle_point_and_leave_at_a_spawn_point()
    {
        var (manager, point, spawns) = Square(idleDuration: 2f);
        var walked = 0;
        var idled = 0;
        var most = 0;
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            _host.RunFrame();
            // Two active spawn points let one walk at a time.
            most = Math.Max(most, manager.ActivePedestrians.Count);
            foreach (var p in manager.ActivePedestrians)
            {
                if (p.IsIdling) idled++;
                // Spawn points are 15 from the origin, so a walker closer than 12 has really left
                // one. The bench, 6 away, counts as well.
                if (p.Transform.Position.Length() < 12f) walked++;
            }
        }
        Assert.Equal(1, most);
        Assert.True(walked > 0);
        Assert.True(idled > 0, "someone rested on the bench");
        // At most one of the four pooled walkers is out, so at least three are left in the pool.
        Assert.True(manager.PooledCount >= 3);

        // With one active spawn point nobody comes.
        foreach (var p in manager.ActivePedestrians.ToArray()) manager.DespawnPedestrian(p);
        // The walkers are sent back first, over a copy of the list, so that nobody already out is
        // mistaken for a new arrival. Five seconds then give the one-second spawn interval several
        // chances.
        spawns[1].SceneObject.SetActive(false);
        _host.RunFrames(60 * 5);
        Assert.Empty(manager.ActivePedestrians);
        Assert.False(point.IsOccupied);
    }

    [Theory]
    [InlineData(1f, 4f)] // knocked over early: it gets up and sits out the rest of its time
    [InlineData(2.5f, 3f)] // the time runs out while it lies on the ground: it gets up and walks on
    public void A_walker_knocked_over_while_idling_keeps_to_its_idle_time(float hitAfter, float idleDuration)
    {
        // In the first case the walker is hit at 1 s, is up at 3.5 s and stops idling at 4 s. In
        // the second it is hit at 2.5 s and its idle ends at 3 s, while it lies there until 5 s.
        var (manager, point, _) = Square(idleDuration);
        _host.RunUntil(() => manager.ActivePedestrians.Any(p => p.IsIdling), 60 * 40);
        var walker = manager.ActivePedestrians.Single(p => p.IsIdling);
        var started = World.Time.Time;
        _host.RunUntil(() => World.Time.Time - started >= hitAfter, 60 * 5);
        walker.HitByCar();
        _host.RunUntil(() => !walker.IsIdling, 60 * 10);
        // The idle ends on its own time (within a frame), not its time plus the 2.5 s on the ground.
        Assert.Equal(idleDuration, World.Time.Time - started, 0.05);
        // The bench is free as soon as the idle ends, in the second case even before the walker is
        // on its feet.
        Assert.False(point.IsOccupied);
        // Up again, it walks on.
        _host.RunUntil(() => !walker.IsHitByCar, 60 * 5);
        _host.RunFrames(2);
        Assert.NotNull(walker.CurrentDestination);
        Assert.NotEqual(point.Transform, walker.CurrentDestination);
    }

    [Fact]
    public void A_money_case_is_picked_up_once_by_the_player_and_announced_with_its_amount()
    {
        var o = World.CreateObject("Case");
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var money = o.AddComponent<Orv.Core.Runtime.Items.MoneyCase>();
        money.Amount = 250;
        var services = new ItemServices();
        money.Services = services;
        var walker = Walker(new Vector3(5, 0.5f, 0));
        walker.Layer = Layers.Civil;
        // The walker spends two frames outside before it is moved in, so it enters the trigger in
        // the course of the run and is still ignored.
        _host.RunFrames(2);
        walker.Transform.Position = new Vector3(0, 0.5f, 0);
        _host.RunFrames(3);
        Assert.Empty(services.Fired);
        var player = Walker(new Vector3(0, 0.5f, 0), tag: "Player");
        player.Layer = Layers.Player;
        _host.RunFrames(3);
        // Single demands exactly one event, although the player stays in the trigger for three
        // frames and the citizen stands there as well.
        var picked = Assert.IsType<Orv.Items.Abstractions.ItemInteractedEvent>(Assert.Single(services.Fired));
        Assert.Equal(250, Assert.IsType<Orv.Core.Runtime.Items.MoneyCase>(picked.Item).Amount);
        // Either form counts as gone: the case may still be marked for destruction or already have
        // lost its transform.
        Assert.True(o.IsDestroying || o.Transform == null);
    }

    private sealed class ItemServices : Orv.Items.Abstractions.IWorldItemServices
    {
        public List<Orv.EventBus.Runtime.IEvent> Fired { get; } = new();
        /// <summary>
        /// Keeps the events in the order they are fired, so a test can check both that nothing was
        /// announced and what was.
        /// </summary>
        public void Fire(Orv.EventBus.Runtime.IEvent gameEvent) => Fired.Add(gameEvent);
        public void PlaySound(string id) { }
        public bool IsInFrustum(SceneObject sceneObject) => false;
        public bool IsRenderedByCamera(SceneObject sceneObject) => false;
    }
}
