/*
 * Builds the test car by hand in a headless world and lets a test step that world as far as it
 * needs. The constructor lays the ground, assembles the body, the modules and four child wheels,
 * passes the assembled car to the caller's callback and then runs frames, so whatever the callback
 * adds or changes is in place before the first frame. A test then sets the fixed input through
 * Drive, or calls a module directly, and disposes the fixture to dispose the host with it.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;
using EngineModule = Orv.VehicleSystem.Runtime.Vehicle.Modules.Engine;

namespace Orv.VehicleSystem.Tests;

/// <summary>
/// A headless world stepping 0.02 s per frame and per physics step, a flat ground, and a 1,000 kg car on four ray-cast
/// wheels (front wheels steer, rear wheels driven) with the suspension, steering, stabiliser, engine and brake, driven
/// by a fixed input.
/// </summary>
internal sealed class CarFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.02), FixedDeltaTime = 0.02f });
    public readonly RigidBody Body;
    public readonly Vehicle Vehicle;
    public readonly StaticVehicleInput Input;
    public readonly Suspension Suspension;
    public readonly Steering Steering;
    public readonly EngineModule Engine;
    public readonly Brake Brake;
    public readonly Wheel[] Wheels;

    public CarFixture(Action<CarFixture>? beforeStart = null, Vector3? position = null, bool settle = true)
    {
        var world = Host.World;
        var ground = world.CreateObject("Ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0, the level the
        // car's height is measured from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);

        var root = world.CreateObject("Car");
        root.Transform.Position = position ?? new Vector3(0, 0.9f, 0);
        Body = root.AddComponent<RigidBody>();
        Body.Mass = 1000;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        Body.CenterOfMass = new Vector3(0, -0.3f, 0);
        Vehicle = root.AddComponent<Vehicle>();
        Vehicle.VehicleData = new VehicleData(30, 10, 20, 100);
        Input = root.AddComponent<StaticVehicleInput>();
        Suspension = root.AddComponent<Suspension>();
        Steering = root.AddComponent<Steering>();
        Steering.SteerSpeed = 90;
        Steering.SteerAcceleration = 6;
        root.AddComponent<HorizontalStabilizerModule>();
        Engine = root.AddComponent<EngineModule>();
        Brake = root.AddComponent<Brake>();
        Brake.WheelTorqueMultiplier = 20;
        Wheels = new Wheel[4];
        for (var i = 0; i < 4; i++)
        {
            // Wheels 0 and 1 are the front pair, 2 and 3 the rear, and even numbers sit at
            // negative x. Tests pick wheels by these indices, so the order must stay.
            var front = i < 2;
            var o = root.CreateChild(front ? "Front" + i : "Rear" + i);
            o.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.1f, front ? 1.3f : -1.3f);
            var collider = o.AddComponent<WheelCollider>();
            collider.Radius = 0.35f;
            collider.SuspensionDistance = 0.3f;
            var wheel = o.AddComponent<Wheel>();
            wheel.Steering = front;
            wheel.Drive = !front;
            wheel.MaxAngles = new Vector2(30, 40);
            Wheels[i] = wheel;
        }
        // This call has to come after the loop: callbacks may use the fixture's fields, the wheels
        // included.
        beforeStart?.Invoke(this);
        // Sixty frames of 0.02 s give the car 1.2 s to drop onto its suspension. Without settling
        // one frame still runs, so the callback's components have been through a frame before the
        // test body begins.
        Host.RunFrames(settle ? 60 : 1);
    }

    public World World => Host.World;

    public void Drive(float acceleration, float brake, float steer, int frames)
    {
        Input.Set(acceleration, brake, steer);
        Host.RunFrames(frames);
    }

    public static Damage Hit(float hitPoints, bool fatal = false) => new() { HitPoints = hitPoints, IsFatal = fatal };

    public void Dispose() => Host.Dispose();
}
