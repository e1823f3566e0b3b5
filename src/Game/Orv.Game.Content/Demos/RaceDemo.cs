using Orv.Analytics.Abstractions;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;

namespace Orv.Game.Content.Demos;

/// <summary>
/// A race scene on its own, without the game around it (<c>--demo race</c>, <c>--demo race-chase</c>,
/// <c>--demo race-hunt</c>): the harbour race against six rivals, the dockside chase or the harbour hunt, the player's
/// car on its autopilot, the race's services bound as the
/// game binds them, the captions in the stored language. There are no result or settings windows: the race's verdict is written to the log.
/// </summary>
public static class RaceDemo
{
    public static void Boot(World world, string scene = RaceScenes.TrackSceneName)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = world.Container;
        DemoTexts.Install(world);
        var bus = new Orv.EventBus.Runtime.EventBus();
        if (!c.HasBinding<Orv.EventBus.Runtime.EventBus>()) c.BindInstance(bus);
        if (!c.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>()) Orv.AudioSystem.Runtime.AudioSetup.Install(world);
        if (!c.HasBinding<IAnalytics>()) c.Bind<IAnalytics>().FromInstance(new StreetMissionDemo.DemoAnalytics());
        if (!c.HasBinding<IMissionWindows>()) c.Bind<IMissionWindows>().FromInstance(new DemoMissionWindows("Race demo"));
        DemoMissionUi.Bind(world);
        if (!c.HasBinding<RaceSceneOptions>()) c.BindInstance(new RaceSceneOptions { Autopilot = true, Tutorial = false });
        bus.Subscribe<RaceMissionCompletedEvent>(() => Debugger.Log("Race demo: the race is won"));
        bus.Subscribe<RaceMissionFailedEvent>(e => Debugger.Log("Race demo: the race is lost (" + (e.Reason ?? "aborted") + ")"));
        RaceScenes.RegisterAll(world);
        // The restart button asks on the bus the race's controller is given.
        c.TryResolve<Orv.EventBus.Runtime.EventBus>(out var races);
        races!.Subscribe<RaceMissionRestartEvent>(() => world.Scenes.LoadAsync(scene));
        world.Scenes.LoadAsync(scene);
    }
}
