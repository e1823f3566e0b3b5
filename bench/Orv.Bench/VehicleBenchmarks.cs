using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Game.Content.Cars;
using Orv.Content.ModelKit;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;

namespace Orv.Bench;

/// <summary>
/// Twenty drivable cars (ray-cast wheels, every module, hit parts, slip effects and engine sounds) circling at about 50 km/h on a flat
/// ground, one fixed physics step each: the target is under 1 ms per step with no allocation in steady state. The
/// anchor is the same twenty cars' bodies and wheels stepped by the physics alone, without their vehicles' modules.
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmarks
{
    private HeadlessHost _cars = null!;
    private HeadlessHost _bodies = null!;
    private PhysicsWorld _anchorPhysics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _cars = Build(withModules: true);
        _bodies = Build(withModules: false);
        _anchorPhysics = PhysicsWorld.Of(_bodies.World);
    }

    private static HeadlessHost Build(bool withModules)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(1 / 60.0), FixedDeltaTime = 1 / 60f });
        var world = host.World;
        var scene = world.Scenes.ActiveScene;
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        DrivableCars.PrepareScene(scene);
        var kit = new KitMaterials();
        var records = VehicleStreetScene.Records(scene);
        var ids = records.Keys.ToArray();
        for (var i = 0; i < 20; i++)
        {
            var car = DrivableCars.Spawn(world, kit, records[ids[i % ids.Length]], new Vector3((i % 5) * 100 - 200, 0, (i / 5) * 100 - 150), i * 30);
            car.FixedInput!.Set(0.5f, 0, i % 2 == 0 ? 0.5f : -0.5f);
            car.Vehicle.MaxSpeedMultiplier = 0.45f; // about 50 km/h, in circles of 35 to 45 m
            if (withModules) continue;
            car.Vehicle.Enabled = false;
            foreach (var w in car.Wheels) w.WheelCollider.MotorTorque = 300;
        }
        host.RunFrames(240); // up to speed, in circles
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cars.Dispose();
        _bodies.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long BodiesAndWheelsOnly()
    {
        _anchorPhysics.Step(1 / 60f);
        return _anchorPhysics.StepCount;
    }

    /// <summary>One frame of one fixed step: every car's modules, the physics step, the slip effects and sounds.</summary>
    [Benchmark]
    public long TwentyCars()
    {
        _cars.RunFrame();
        return _cars.World.Time.FrameCount;
    }
}
