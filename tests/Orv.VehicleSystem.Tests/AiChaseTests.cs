using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Splines;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle.AI;

namespace Orv.VehicleSystem.Tests;

public class AiChaseTests
{
    /// <summary>A straight route along +z, a chased object on it (moved by hand) and a bare police car beside it.</summary>
    private sealed class Chase : IDisposable
    {
        public readonly AiRig Rig = new(ground: false);
        public readonly SplinePath Route;
        public readonly SceneObject Chased;
        public readonly AiCarController Police;
        public readonly RigidBody Body;

        public Chase(Vector3 police, Vector3 chased)
        {
            Route = Rig.Path(false, new Vector3(0, 0, -100), new Vector3(0, 0, 100), new Vector3(0, 0, 300), new Vector3(0, 0, 500));
            Chased = Rig.World.CreateObject("Chased");
            Chased.Transform.Position = chased;
            Chased.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
            (Police, Body, _) = Rig.Bare();
            Body.Transform.Position = police;
        }

        /// <summary>Moves the chased object along +z at <paramref name="speed"/> for <paramref name="frames"/> frames.</summary>
        public void Run(int frames, float speed = 0)
        {
            for (var i = 0; i < frames; i++)
            {
                Chased.Transform.Position += new Vector3(0, 0, speed * 0.02f);
                Rig.Host.RunFrame();
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    private static PoliceCatcherSplinePath OnRoute(Chase chase, IgnoreTargetType ignore = IgnoreTargetType.Disable)
    {
        var catcher = chase.Body.SceneObject.AddComponent<PoliceCatcherSplinePath>();
        catcher.Target = chase.Chased.Transform;
        catcher.Follower = chase.Police;
        catcher.Path = chase.Route;
        catcher.IgnoreTarget = ignore;
        chase.Police.DirectionController = catcher;
        return catcher;
    }

    [Fact]
    public void On_a_route_the_police_car_rams_a_close_target_at_top_speed_and_backs_off_after_the_contact()
    {
        using var chase = new Chase(new Vector3(3, 0, 0), new Vector3(0, 0, 8));
        var tracker = chase.Body.SceneObject.AddComponent<ObstacleTracker>();
        var catcher = OnRoute(chase, IgnoreTargetType.RamOnly);
        catcher.ObstacleTracker = tracker;
        chase.Run(2);
        Assert.Equal(PurchaseState.Ram, catcher.State);
        Assert.Equal(chase.Chased.Transform.Position, catcher.Position);
        Assert.Equal(new Vector3(0, 0, 30), catcher.Velocity); // a standing target is rammed at top speed along its heading
        var collider = chase.Chased.GetComponent<BoxCollider>()!;
        Assert.Equal(2, tracker.IgnoreCount(collider)); // the ram's own entry and the state's

        catcher.OnCollisionEnter(Collision.Create(chase.Body.GetComponent<Collider>() ?? collider, collider, Vector3.Zero, []));
        Assert.True(catcher.HasHit);
        chase.Run(45);
        Assert.Equal(PurchaseState.Ram, catcher.State);
        chase.Run(10); // one second after the touch
        Assert.Equal(PurchaseState.Follow, catcher.State);
        Assert.Equal(0, tracker.IgnoreCount(collider));
        Assert.InRange(catcher.NextRamTime, 2.7f, 3f);
    }

    [Fact]
    public void A_police_car_far_ahead_on_the_route_blocks_the_road_and_waits_for_the_target_to_come_level()
    {
        using var chase = new Chase(new Vector3(3, 0, 12), new Vector3(0, 0, 0));
        var catcher = OnRoute(chase);
        chase.Run(2, speed: 6);
        Assert.Equal(PurchaseState.Block, catcher.State);
        Assert.Equal(new Vector3(7.5f, 0, 16.5f), catcher.Position, new Vec3Tolerance(0.2f)); // car + (route + outwards) * 4.5
        Assert.Equal(Vector3.Zero, catcher.Velocity);
        var blockPoint = catcher.Position;
        chase.Run(50, speed: 6); // the target closes in; the point stays
        Assert.Equal(blockPoint, catcher.Position);
        chase.Run(60, speed: 6); // level: following again
        Assert.NotEqual(PurchaseState.Block, catcher.State);
    }

    [Fact]
    public void A_target_stopping_beside_a_police_car_waiting_to_ram_is_blocked_ahead_and_a_catch_order_holds_the_car_in_contact()
    {
        using var chase = new Chase(new Vector3(3, 0, 30), new Vector3(0, 0, 30));
        var catcher = OnRoute(chase);
        chase.Run(2);
        Assert.Equal(PurchaseState.Ram, catcher.State);
        chase.Run(160); // no contact: the ram gives up after 3 s
        Assert.Equal(PurchaseState.Block, catcher.State); // and, the ram interval running, blocks the stopped target
        Assert.Equal(new Vector3(0, 0, 39), catcher.Position, new Vec3Tolerance(0.2f)); // 9 m ahead of it along the route

        catcher.SetForceCatching(true);
        chase.Run(2);
        Assert.Equal(PurchaseState.Block, catcher.State); // the block goes on
        chase.Chased.Transform.Position = new Vector3(0, 0, 34);
        chase.Run(2);
        Assert.Equal(chase.Body.Transform.Position, catcher.Position); // 5 m away: hold still
        Assert.Equal(Vector3.Zero, catcher.Velocity);
        Assert.True(catcher.IsDestinationReached(chase.Body.Transform.Position, Vector3.UnitZ, Vector3.Zero, chase.Body.Transform));
        chase.Chased.Transform.Position = new Vector3(0, 0, 60);
        chase.Run(1);
        Assert.Equal(new Vector3(-0.9f, 0, 68.95f), catcher.Position, new Vec3Tolerance(0.1f)); // 9 m beyond, on the line through it
    }

    [Fact]
    public void Following_from_far_behind_aims_beside_the_target_a_little_ahead()
    {
        using var chase = new Chase(new Vector3(-6, 0, 0), new Vector3(-1, 0, 20));
        var catcher = OnRoute(chase);
        chase.Run(3, speed: 10);
        Assert.Equal(PurchaseState.Follow, catcher.State);
        // 20 m behind, beyond the block distance: the route point 2.7 m ahead of the target, 4 m across from it.
        var target = chase.Chased.Transform.Position;
        Assert.Equal(target.Z + 2.7f, catcher.Position.Z, 0.2f);
        Assert.Equal(3f, catcher.Position.X, 0.05f);
        Assert.Equal(10, catcher.Velocity.Z, 0.5f);
    }

    [Theory]
    // police car in the target's frame -> slot, slot x (mirrored to its side)
    [InlineData(-4f, -25f, PositionType.SideBack, -3.5f)]
    [InlineData(4f, -25f, PositionType.SideBack, 3.5f)]
    [InlineData(-4f, 25f, PositionType.Front, 0f)]
    public void A_far_police_catcher_closes_in_from_behind_or_cuts_in_front(float x, float z, PositionType slot, float slotX)
    {
        using var rig = new AiRig(ground: false);
        var target = rig.World.CreateObject("Chased");
        target.Transform.Position = new Vector3(10, 0, 10);
        var police = rig.World.CreateObject("Police");
        police.Transform.Position = target.Transform.Position + new Vector3(x, 0, z);
        var catcher = police.AddComponent<PoliceCatcher>();
        catcher.Target = target.Transform;
        catcher.PositionRows =
        [
            new PositionRow(PositionType.SideBack, new Vector3(3.5f, 0, -7)), new PositionRow(PositionType.Side, new Vector3(3.5f, 0, 0)),
            new PositionRow(PositionType.Front, new Vector3(0, 0, 9)),
        ];
        rig.Host.RunFrames(2);
        Assert.Equal(slot, catcher.CurrentPositionType);
        Assert.Equal(slotX, catcher.CurrentOffset.X);
        target.Transform.Position += new Vector3(6, 0, 0); // a jump, not motion
        rig.Host.RunFrame();
        Assert.Equal(Vector3.Zero, catcher.TargetVelocity);
        Assert.Equal(target.Transform.TransformPoint(catcher.CurrentOffset), catcher.Position);
    }

    [Fact]
    public void The_switcher_hands_the_car_over_between_controllers_by_its_distance_behind_the_target()
    {
        using var chase = new Chase(new Vector3(0, 0, 0), new Vector3(0, 0, 50));
        var near = chase.Body.SceneObject.AddComponent<FixedTarget>();
        var far = chase.Body.SceneObject.AddComponent<FixedTarget>();
        var foreign = chase.Body.SceneObject.AddComponent<FixedTarget>();
        var switcher = chase.Body.SceneObject.AddComponent<DirectionControllersSwitcher>();
        switcher.Target = chase.Chased.Transform;
        switcher.Follower = chase.Police;
        switcher.Path = chase.Route;
        switcher.Controllers = [new ControllerRow(near, 0, 15), new ControllerRow(far, 10, 100)];
        chase.Police.DirectionController = foreign;
        chase.Run(2);
        Assert.Same(far, chase.Police.DirectionController); // 50 m: the far row; the foreign controller is left running
        Assert.True(foreign.Enabled && far.Enabled);

        void At(float z, IDirectionController expected)
        {
            chase.Chased.Transform.Position = new Vector3(0, 0, z);
            switcher.ForceCheck();
            Assert.Same(expected, chase.Police.DirectionController);
        }
        At(12, far);   // both rows hold 12: the current one stays
        At(5, near);
        Assert.False(far.Enabled);
        Assert.True(near.Enabled);
        At(12, near);
        At(-30, near); // the car has passed its target: distance 0
        Assert.Equal(0, switcher.LastDistance);
        At(400, near); // no row holds it: nothing changes

        chase.Chased.Transform.Position = new Vector3(0, 0, 40);
        chase.Run(30);
        Assert.Same(near, chase.Police.DirectionController); // the next check comes a second after the last
        chase.Run(25);
        Assert.Same(far, chase.Police.DirectionController);
    }
}
