/*
 * Checks which objects hear about trigger overlaps, and at which physics step, by running a
 * headless world frame by frame. TriggerLog writes each callback as a line of text; Fixture builds
 * a zone at the origin and a kinematic walker whose sphere sits on a child object. Step moves the
 * walker and runs a frame, and Take empties the shared list, so an assertion sees what happened
 * since the last Take. The later tests build smaller scenes of their own, and the last one counts
 * callbacks instead of logging them so that allocation can be measured.
 */
using System.Numerics;
using Orv.Engine.Physics;

namespace Orv.Engine.Tests;

public class PhysicsTriggerTests
{
    private sealed class TriggerLog : Component, ITriggerHandler
    {
        /// <summary>
        /// Must be set before the first physics step, as the callbacks write to it unchecked. In
        /// Fixture the zone and the walker share one list, which makes the order between the two
        /// objects visible.
        /// </summary>
        public List<string>? Lines;
        public void OnTriggerEnter(Collider other) => Lines!.Add(Name + " enter " + other.Name);
        public void OnTriggerStay(Collider other) => Lines!.Add(Name + " stay " + other.Name);
        public void OnTriggerExit(Collider other) => Lines!.Add(Name + " exit " + other.Name);
    }

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = TestWorlds.Host();
        public readonly List<string> Lines = [];
        public readonly BoxCollider Zone;
        public readonly RigidBody Body;
        public readonly SphereCollider Probe;

        public Fixture()
        {
            var world = Host.World;
            Zone = PhysicsScene.Add<BoxCollider>(world, "zone", Vector3.Zero);
            Zone.IsTrigger = true;
            // Reaches from -2 to 2 on each axis, so a walker at x = -5 or 5 is outside and one at
            // -1, 0 or 1 is inside.
            Zone.Size = new Vector3(4, 4, 4);
            Zone.SceneObject.AddComponent(new TriggerLog { Lines = Lines });
            // The probe's collider sits on a child of the body: the body's object hears about it too.
            var root = world.CreateObject("walker");
            root.Transform.Position = new Vector3(-10, 0, 0);
            root.AddComponent(new TriggerLog { Lines = Lines });
            Body = root.AddComponent<RigidBody>();
            // Kinematic, so gravity leaves it alone and x is exactly what Step asks for.
            Body.IsKinematic = true;
            var child = root.CreateChild("probe");
            Probe = child.AddComponent<SphereCollider>();
        }

        /// <summary>
        /// The move is requested first and carried out by the physics step of the frame that
        /// follows. The tests rely on one call giving one round of events.
        /// </summary>
        public void Step(float x)
        {
            Body.MovePosition(new Vector3(x, 0, 0));
            Host.RunFrame();
        }

        public string[] Take()
        {
            // Copied before the clear, because the loggers go on writing to this same list.
            var result = Lines.ToArray();
            Lines.Clear();
            return result;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_body_walking_through_a_trigger_gets_enter_stay_exit_in_step_order_on_its_own_object()
    {
        using var f = new Fixture();
        f.Step(-5);
        Assert.Empty(f.Take());
        f.Step(-1);
        // The zone is told of the collider itself (probe), while the walker, which has no collider
        // of its own, is told through its body. The exact order, zone first, is part of the check.
        Assert.Equal(["zone enter probe", "walker enter zone"], f.Take());
        f.Step(0);
        Assert.Equal(["zone stay probe", "walker stay zone"], f.Take());
        f.Step(1);
        Assert.Equal(["zone stay probe", "walker stay zone"], f.Take());
        // From 1 straight to 5: the pair ends with an exit in the very step that finds them apart,
        // without a last stay.
        f.Step(5);
        Assert.Equal(["zone exit probe", "walker exit zone"], f.Take());
        f.Step(6);
        Assert.Empty(f.Take());
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("disable trigger")]
    public void A_collider_that_goes_away_inside_a_trigger_ends_with_an_exit_at_the_next_step(string how)
    {
        using var f = new Fixture();
        // The first step gives the enter and the second a stay. Both are thrown away below, so
        // what remains comes from the switch.
        f.Step(0);
        f.Step(0);
        f.Take();
        switch (how)
        {
            case "disable collider": f.Probe.Enabled = false; break;
            case "deactivate object": f.Probe.SceneObject.SetActive(false); break;
            case "destroy object": f.Probe.SceneObject.Destroy(); break;
            // This is "disable trigger": here the zone goes away and the probe stays.
            default: f.Zone.Enabled = false; break;
        }
        // A destroyed object goes at the end of its frame, so it is still there at that frame's step.
        f.Step(0);
        if (how == "destroy object") Assert.Equal(["zone stay probe", "walker stay zone"], f.Take());
        f.Step(0);
        // Except for the destroyed object, this holds the lines of both steps since the switch.
        // Two lines in total therefore mean one exit for each side, with no stay before it and no
        // repeat after it.
        var lines = f.Take();
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Contains(" exit ", l));
        Assert.Contains("walker exit zone", lines);
        f.Step(0);
        Assert.Empty(f.Take());
        if (how == "disable collider")
        {
            // The ended pair was forgotten, so coming back inside the zone counts as a new enter
            // and not as a stay.
            f.Probe.Enabled = true;
            f.Step(0);
            Assert.Equal(["zone enter probe", "walker enter zone"], f.Take());
        }
    }

    [Fact]
    public void Static_colliders_overlapping_a_static_trigger_report_nothing()
    {
        using var host = TestWorlds.Host();
        var lines = new List<string>();
        var zone = PhysicsScene.Add<BoxCollider>(host.World, "zone", Vector3.Zero);
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent(new TriggerLog { Lines = lines });
        PhysicsScene.Add<SphereCollider>(host.World, "rock", Vector3.Zero);
        // Neither object has a RigidBody. They overlap completely from the start, and three frames
        // give an event ample chance to show up.
        host.RunFrames(3);
        Assert.Empty(lines);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_and_is_not_stopped_by_it()
    {
        using var host = TestWorlds.Host();
        var lines = new List<string>();
        var zone = PhysicsScene.Add<BoxCollider>(host.World, "zone", new Vector3(0, -2, 0));
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent(new TriggerLog { Lines = lines });
        var ball = PhysicsScene.Body<SphereCollider>(host.World, "ball", Vector3.Zero);
        host.RunFrames(60);
        // Stays are dropped and the first remaining line is compared, so an exit before the enter
        // would fail here.
        Assert.Equal(["zone enter ball"], lines.Where(l => !l.Contains("stay")).Take(1));
        Assert.Contains("zone exit ball", lines);
        // The zone's centre is at y = -2. A ball held up by it would never get below -5.
        Assert.True(ball.Position.Y < -5);
    }

    private sealed class TriggerCount : Component, ITriggerHandler
    {
        /// <summary>
        /// Plain counters, because building log strings would itself allocate and spoil the
        /// measurement.
        /// </summary>
        public int Enters, Exits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Pairs_that_begin_and_end_again_and_again_and_a_body_switched_off_and_on_allocate_nothing_once_warm()
    {
        using var host = TestWorlds.Host();
        var zone = PhysicsScene.Add<BoxCollider>(host.World, "zone", Vector3.Zero);
        zone.IsTrigger = true;
        zone.Size = new Vector3(4, 4, 4);
        var count = zone.SceneObject.AddComponent<TriggerCount>();
        var walker = host.World.CreateObject("walker");
        walker.Transform.Position = new Vector3(-10, 0, 0);
        var body = walker.AddComponent<RigidBody>();
        body.IsKinematic = true;
        walker.CreateChild("probe").AddComponent<SphereCollider>();

        // One cycle gives one enter and one exit: into the zone, out again, then off and on while
        // outside, which must add no event.
        void Cycle()
        {
            body.MovePosition(Vector3.Zero);
            host.RunFrames(2);
            body.MovePosition(new Vector3(-10, 0, 0));
            host.RunFrames(2);
            // Off and on again: the body leaves the physics and claims its collider anew.
            walker.SetActive(false);
            host.RunFrame();
            walker.SetActive(true);
            host.RunFrame();
        }

        // Warm-up: first-time costs such as compiling methods and growing buffers fall here,
        // before anything is measured.
        for (var i = 0; i < 3; i++) Cycle();
        var enters = count.Enters;
        // The least of three measures: the runtime's own rare one-time work on this thread (under a loaded machine)
        // lands in one of them, steady allocation of the cycles in all three.
        var allocated = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++) Cycle();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Three attempts of five cycles with one enter each make 15. This shows that the measured
        // cycles really did begin pairs.
        Assert.Equal(15, count.Enters - enters);
        // Holds because a cycle ends with the walker outside, so no pair is left open.
        Assert.Equal(count.Enters, count.Exits);
        Assert.Equal(0, allocated);
    }
}
