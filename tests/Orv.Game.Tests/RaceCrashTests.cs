using Orv.Content.Demos;
using Orv.Content.Scenes.Race;
using Orv.Engine;
using Orv.Game.Runtime.Bot;
using Orv.GameEvents.Runtime;
using Orv.VehicleSystem.Runtime.Race;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.Game.Tests;

/// <summary>The harbour race driven with the driving keys into the first corner's bollards, backed out of them and on to the line.</summary>
public sealed class RaceCrashTests
{
    [Fact]
    public void A_car_that_ran_into_the_first_corners_bollards_backs_out_drives_on_and_finishes_the_race()
    {
        var errors = new List<Exception>();
        using var host = new HeadlessHost(new HeadlessOptions { ErrorSink = (e, _) => errors.Add(e) });
        var keys = new SyntheticInputDevice();
        host.Devices.Add(keys);
        var bus = new Bus();
        host.World.Container.BindInstance(bus);
        host.World.Container.BindInstance(new RaceSceneOptions { Tutorial = false });
        var failed = new List<string?>();
        var completed = 0;
        bus.Subscribe<RaceMissionFailedEvent>(e => failed.Add(e.Reason));
        bus.Subscribe<RaceMissionCompletedEvent>(() => completed++);
        RaceDemo.Boot(host.World);
        host.RunUntil(() => RaceScenes.Find(host.World) is { Race.IsRunning: true }, 600);
        var race = RaceScenes.Find(host.World)!;
        var body = race.Player.Rigidbody;

        // The throttle held from the start: straight on at the first corner, into the bollards along the water; the
        // stick turned as well, the nose stays against them.
        keys.PressKey(Key.W);
        host.RunUntil(() => body.Position.Z > 170 && body.Velocity.Length() < 0.5f, 60 * 15);
        keys.PressKey(Key.A);
        host.RunFrames(60 * 5);
        keys.ReleaseKey(Key.A);
        keys.ReleaseKey(Key.W);
        Assert.True(body.Velocity.Length() < 0.5f, "the car is not held by the bollards");
        Assert.InRange(race.Hud.Progress, 0.2f, 0.3f);

        // Backed straight down the east straight for three and a half seconds, over 15 m behind its best point: the
        // wrong-way warning is up, and the race goes on.
        var wrongWay = host.World.FindObjectOfType<WrongWayController>()!;
        keys.PressKey(Key.S);
        host.RunFrames(60 * 7 / 2);
        keys.ReleaseKey(Key.S);
        Assert.Equal(1, wrongWay.Shadow);
        Assert.True(race.Race.IsRunning);
        Assert.Empty(failed);

        // Driven on along the racing line, the race goes on to the line.
        var steering = new RaceSteering();
        host.RunUntil(() =>
        {
            steering.Apply(host.World, keys);
            return completed > 0 || failed.Count > 0;
        }, 60 * 120);
        steering.Release(keys);
        Assert.Empty(failed);
        Assert.Equal(1, completed);
        Assert.Empty(errors);
    }
}
