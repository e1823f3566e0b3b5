/*
 * Sets up a headless world in which race rules can be tested without loading a scene. The
 * constructor builds the host first, then binds the bus and the HUD double and subscribes the
 * recorders, and only then creates the car and the controller that use them. Tests act on Race or
 * Car, step the host, and read the outcome from Failed, Completed, Tags and Hud. Further cars and
 * paths are added to the same world, which lives until the rig is disposed.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Splines;
using Orv.GameEvents.Runtime;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Vehicle;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.VehicleSystem.Tests;

/// <summary>The mission HUD's hide counter.</summary>
internal sealed class HudDouble : IDirectControlMissionHud
{
    public int HideCounter { get; private set; }
    public bool IsActive => HideCounter < 1;
    /// <summary>
    /// Hides stack: after two of them it takes two shows before IsActive is true again.
    /// </summary>
    public void RequestHide() => HideCounter++;
    /// <summary>
    /// Held at zero, so a surplus show cannot cancel a later hide.
    /// </summary>
    public void RequestShow() => HideCounter = Math.Max(0, HideCounter - 1);
}

/// <summary>
/// A headless race world stepping 0.02 s: an event bus and a mission HUD bound, the results recorded, the player's
/// car a floating body moved by hand, and the race state controller (started by the first frame).
/// </summary>
internal sealed class RaceRig : IDisposable
{
    public readonly List<Exception> Errors = [];
    public readonly HeadlessHost Host;
    public readonly Bus Bus = new();
    public readonly HudDouble Hud = new();
    /// <summary>
    /// A null entry is a failure without a reason, which is what aborting a running race publishes.
    /// </summary>
    public readonly List<string?> Failed = [];
    public readonly List<string> Tags = [];
    public int Completed;
    public readonly Vehicle Car;
    public readonly RaceStateController Race;

    /// <summary>
    /// Pass false to get the rig back before any frame has run, for tests that add objects or act
    /// before the race starts.
    /// </summary>
    public RaceRig(bool start = true)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameDelta = TimeSpan.FromSeconds(0.02), FixedDeltaTime = 0.02f, ErrorSink = (e, _) => Errors.Add(e),
        });
        World.Container.BindInstance(Bus);
        World.Container.BindInstance<IDirectControlMissionHud>(Hud);
        Bus.Subscribe<RaceMissionFailedEvent>(e => Failed.Add(e.Reason));
        Bus.Subscribe<RaceMissionCompletedEvent>(() => Completed++);
        Bus.Subscribe<ScenarioTagFiredEvent>(e => Tags.Add(e.Tag));
        Car = FloatingCar("Player car", Vector3.Zero);
        Race = World.CreateObject("Race").AddComponent<RaceStateController>();
        Race.PlayerVehicle = Car;
        World.Container.BindInstance(Race);
        if (start) Host.RunFrame();
    }

    public World World => Host.World;

    public Vehicle FloatingCar(string name, Vector3 position, float maxSpeed = 30)
    {
        var root = World.CreateObject(name);
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        // There is no ground here, so gravity would pull the car away from where a test put it.
        body.UseGravity = false;
        body.Mass = 1000;
        var vehicle = root.AddComponent<Vehicle>();
        vehicle.VehicleData = new VehicleData(maxSpeed, 10, 20, 100);
        return vehicle;
    }

    /// <summary>Puts a car at <paramref name="position"/>, facing along <paramref name="forward"/>, moving at <paramref name="velocity"/>.</summary>
    public static void Place(Vehicle car, Vector3 position, Vector3 forward, Vector3 velocity)
    {
        // Transform and body get the same pose, so neither overrides the other with an old one on
        // the next step. The car then drifts with its velocity: 3 units per second is 0.06 per
        // frame.
        var rotation = MathEx.LookRotation(forward, Vector3.UnitY);
        car.Transform.SetPositionAndRotation(position, rotation);
        car.Rigidbody.Position = position;
        car.Rigidbody.Rotation = rotation;
        car.Rigidbody.Velocity = velocity;
    }

    public SplinePath Path(params Vector3[] points)
    {
        var path = World.CreateObject("Path").AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    public void Dispose() => Host.Dispose();
}
