using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Engine;
using Orv.Game.Drivers.Bot;
using Orv.GameEvents.Runtime;
using Orv.VehicleSystem.Runtime.Race;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.Game.Tests;

/// <summary>
/// Races driven with the bot's driving keys: the harbour race into the first corner's bollards, backed out of them and
/// on to the line; the harbour hunt with the space bar held while the gunner has a target.
/// </summary>
public sealed class RaceCrashTests
{
    /// <summary>A race scene on its own with the driving keys and its verdicts.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly List<Exception> Errors = [];
        public readonly HeadlessHost Host;
        public readonly SyntheticInputDevice Keys = new();
        public readonly List<string?> Failed = [];
        public readonly RaceSceneParts Race;
        public int Completed;

        public Rig(string scene)
        {
            Host = new HeadlessHost(new HeadlessOptions { ErrorSink = (e, _) => Errors.Add(e) });
            Host.Devices.Add(Keys);
            var bus = new Bus();
            Host.World.Container.BindInstance(bus);
            Host.World.Container.BindInstance(new RaceSceneOptions { Tutorial = false });
            bus.Subscribe<RaceMissionFailedEvent>(e => Failed.Add(e.Reason));
            bus.Subscribe<RaceMissionCompletedEvent>(() => Completed++);
            RaceDemo.Boot(Host.World, scene);
            Host.RunUntil(() => RaceScenes.Find(Host.World) is { Race.IsRunning: true }, 600);
            Race = RaceScenes.Find(Host.World)!;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_car_that_ran_into_the_first_corners_bollards_backs_out_drives_on_and_finishes_the_race()
    {
        using var rig = new Rig(RaceScenes.TrackSceneName);
        var (host, keys, race, failed, errors) = (rig.Host, rig.Keys, rig.Race, rig.Failed, rig.Errors);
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
        var steering = new RaceSteering(host.World.Container.Resolve<SceneRoster<Orv.VehicleSystem.Runtime.Race.Tutorial.BaseJoystickTutorialStep>>());
        host.RunUntil(() =>
        {
            steering.Apply(host.World, keys);
            return rig.Completed > 0 || failed.Count > 0;
        }, 60 * 120);
        steering.Release(keys);
        Assert.Empty(failed);
        Assert.Equal(1, rig.Completed);
        Assert.Empty(errors);
    }

    [Fact]
    public void In_the_hunt_the_bots_keys_catch_both_gang_cars_shoot_them_down_and_cross_the_line()
    {
        using var rig = new Rig(RaceScenes.HuntSceneName);
        var steering = new RaceSteering(rig.Host.World.Container.Resolve<SceneRoster<Orv.VehicleSystem.Runtime.Race.Tutorial.BaseJoystickTutorialStep>>());
        var fired = 0;
        rig.Host.RunUntil(() =>
        {
            steering.Apply(rig.Host.World, rig.Keys);
            if (steering.Held.Contains(Key.Space)) fired++;
            return rig.Completed > 0 || rig.Failed.Count > 0;
        }, 60 * 180);
        steering.Release(rig.Keys);
        Assert.Empty(rig.Failed);
        Assert.Equal(1, rig.Completed);
        Assert.All(rig.Race.Targets, t => Assert.True(t.IsDead));
        Assert.True(fired > 0);
        Assert.Empty(rig.Errors);
    }
}
