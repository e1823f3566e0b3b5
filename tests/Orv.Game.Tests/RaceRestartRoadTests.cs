/*
 * Restarts a race in progress through its HUD button and checks that the mission attempt carries
 * on as if the first part had not been driven. Event counters are attached before the launch, and
 * the server's state and journal are recorded just before the restart. The new scene is then
 * compared with the first one's start, and the server's records with that baseline.
 */
using System.Numerics;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Core.Runtime.StateMachine;
using Orv.Game.Drivers.Tour;
using Orv.Game.Tests.Support;
using Orv.GameEvents.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

/// <summary>The race HUD's restart button, pressed with the pointer part-way round the harbour race.</summary>
public sealed class RaceRestartRoadTests
{
    [Fact]
    public void The_restart_button_brings_the_race_back_to_its_start_line_as_the_same_attempt()
    {
        using var rig = new GameRig();
        var player = rig.PlayerOnMap();
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        var bus = rig.Service<Orv.EventBus.Runtime.EventBus>();
        var starts = 0;
        var ends = 0;
        var verdicts = 0;
        bus.Subscribe<MissionStartEvent>(_ => starts++);
        bus.Subscribe<MissionEndEvent>(_ => ends++);
        bus.Subscribe<RaceMissionFailedEvent>(_ => verdicts++);
        bus.Subscribe<RaceMissionCompletedEvent>(() => verdicts++);
        // Bound before the launch so that the race scene can find it; the car then drives itself
        // without the tutorial.
        rig.World.Container.BindInstance(new RaceSceneOptions { Autopilot = true, Tutorial = false });
        rig.Play(player.CloseAll());

        rig.OnMain(() => rig.Service<IMissionLauncher>().LaunchMapObjectMission(RaceTour.TrackMapObject));
        rig.PumpAtMost(() => rig.Machine?.IsStateActive<RaceState>() == true && RaceScenes.Find(rig.World) is { Race.IsRunning: true }, 20_000);
        // Kept as the mark of the first race: the wait after the restart compares references with
        // it.
        var first = RaceScenes.Find(rig.World)!;
        var start = first.Player.Rigidbody.Position;
        var startProgress = first.Hud.Progress;

        // A few seconds down the east straight.
        rig.PumpAtMost(() => Vector3.Distance(first.Player.Rigidbody.Position, start) > 40, 60 * 20);
        Assert.True(first.Hud.Elapsed > 2);
        rig.OnMain(server.SendAllRequestsImmediately);
        var settle = 0;
        // Lets requests already under way land before the baseline is read: the condition turns
        // true on its 121st evaluation, within the limit of 200.
        rig.PumpAtMost(() => ++settle > 120, 200);
        var stored = rig.Server.ReadPlayerState(user);
        var journal = rig.Server.ReadJournal(user).Count;

        rig.Play(player.CloseAll().Concat(player.Click("Restart")));
        // A running race is not enough, since the old one is running too; it must be a different
        // object.
        rig.PumpAtMost(() => RaceScenes.Find(rig.World) is { Race.IsRunning: true } again && !ReferenceEquals(again, first), 20_000);
        var restarted = RaceScenes.Find(rig.World)!;
        Assert.Equal(RaceScenes.TrackSceneName, rig.World.Scenes.ActiveScene.Name);
        Assert.True(rig.Machine!.IsStateActive<RaceState>());
        Assert.True(Vector3.Distance(restarted.Player.Rigidbody.Position, start) < 3, "the car is not back at the start line");
        Assert.InRange(restarted.Hud.Progress, startProgress - 0.01f, startProgress + 0.01f);
        // The first race had passed 2 on this clock, so a value from 0 to 1 shows that it began
        // again.
        Assert.InRange(restarted.Hud.Elapsed, 0, 1);
        // A time scale left changed by the restart would make the new race run at the wrong speed
        // or stand still.
        Assert.Equal(1, rig.World.Time.TimeScale);

        // One start for the attempt; no verdict, no result, nothing sent or stored for the part left behind.
        Assert.Equal(1, starts);
        Assert.Equal(0, ends);
        Assert.Equal(0, verdicts);
        // Anything the client still held back is flushed first, so an unchanged journal means that
        // nothing was waiting to be sent.
        rig.OnMain(server.SendAllRequestsImmediately);
        settle = 0;
        rig.PumpAtMost(() => ++settle > 120, 200);
        Assert.Equal(journal, rig.Server.ReadJournal(user).Count);
        Assert.Equal(stored, rig.Server.ReadPlayerState(user));

        // The restarted race runs on as the game's race.
        rig.PumpAtMost(() => Vector3.Distance(restarted.Player.Rigidbody.Position, start) > 40, 60 * 20);
        Assert.True(restarted.Race.IsRunning);
    }
}
