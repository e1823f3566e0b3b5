/*
 * Runs the day/night service, the tick signals, the service blocker, the frame-skipping routine
 * and their container bindings inside headless worlds. The frame-driven tests set a frame length
 * or use the default, advance with RunFrames, and compare the callbacks they recorded with exact
 * lists, so a number of frames stands for an amount of game time. TickBehaviour's signals are
 * static and therefore shared between tests; the test that creates such a component also destroys
 * it and runs one more frame, so that the signals are null again.
 */
using Orv.DayNight.Abstraction;
using Orv.DayNight.Runtime;
using Orv.Engine;
using Orv.ServiceBlocker.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.Tools.CoroutineService;

namespace Orv.Core.Tests.Core;

public class DayNightTests
{
    /// <summary>
    /// 960 frames of 0.25 s make one full cycle of 240 s, with two states of 120 s and four phases
    /// of 60 s.
    /// </summary>
    [Fact]
    public void PhaseSequenceOverOneCycle()
    {
        using var log = new RecordingHost();
        // A quarter second is exact in binary, so the summed frame times print as clean numbers
        // and the event texts can be compared literally.
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.25) });
        // Declared after the host so that it is disposed first, while the world it was built from
        // still exists.
        using var frame = new WorldFrameStep(host.World);
        var service = new DayNightService(frame);
        var events = new List<string>();
        service.StateChanged += s => events.Add("state " + s + " @" + host.World.Time.FrameTimeSeconds);
        service.PhaseChanged += p => events.Add("phase " + p + " @" + host.World.Time.FrameTimeSeconds);
        service.StartService();
        host.RunFrames(960);
        // StartService raises the first state at once, at time 0, while the phase needs a frame
        // and arrives at 0.25. The same one-frame lag shows at 120 and 120.25. The run ends on
        // frame 960, so the Morning that would follow at 240.25 is not in the list.
        Assert.Equal(new[]
        {
            "state Day @0",
            "phase Morning @0.25",
            "phase Day @60",
            "state Night @120",
            "phase Evening @120.25",
            "phase Night @180",
            "state Day @240",
        }, events);
        Assert.Equal(240f, service.FullDayToSec);
        Assert.Contains("DayNightService.SetPhase(Morning)", log.Texts);
        service.StopService();
        // One more frame would have raised Morning had the service kept running, so an unchanged
        // count of seven shows that StopService detached it from the frame signal.
        host.RunFrames(200);
        Assert.Equal(7, events.Count);
    }

    [Fact]
    public void ResetAndPauseWithoutAnyTickComponent()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.25) });
        using var frame = new WorldFrameStep(host.World);
        var service = new DayNightService(frame);
        var phases = new List<DayNightPhase>();
        service.PhaseChanged += phases.Add;
        service.StartService();
        host.RunFrames(10);
        // ResetCycle sets the state immediately, but the matching phase is worked out on the next
        // frame. That is why CurrentState is checked before RunFrame and the phase list after it.
        service.ResetCycle(DayNightState.Night);
        Assert.Equal(DayNightState.Night, service.CurrentState);
        host.RunFrame();
        Assert.Equal(new[] { DayNightPhase.Morning, DayNightPhase.Evening }, phases);
        host.World.Time.TimeScale = 0;
        host.RunFrames(100);
        Assert.Equal(DayNightPhase.Evening, service.CurrentPhase);
        service.StopService();
        // The static signal is still null here, which shows that the service was driven by
        // WorldFrameStep alone and created no TickBehaviour behind the scenes.
        Assert.Null(TickBehaviour.OnUpdate);
    }

    [Fact]
    public void TickSignalsCarryFrameValues()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.1), FixedDeltaTime = 0.05f });
        // The component must exist before the subscriptions below, because the static signals are
        // null without one.
        var tick = host.World.CreateObject("tick").AddComponent<TickBehaviour>();
        using var frame = new WorldFrameStep(host.World);
        var frames = new List<float>();
        var worldFrames = new List<float>();
        var fixedSteps = 0;
        var pauses = new List<bool>();
        TickBehaviour.OnUpdate!.add(frames.Add);
        frame.Signal.add(worldFrames.Add);
        // Each 0.1 s frame holds two fixed steps of 0.05 s, so two frames give the four steps
        // asserted below.
        TickBehaviour.OnFixedUpdate!.add(dt => { fixedSteps++; Assert.Equal(0.05f, dt); });
        TickBehaviour.OnPause!.add(pauses.Add);
        host.RunFrames(2);
        // SetPaused dispatches during the call: no frame runs between these lines and the check of
        // the pause list.
        host.World.SetPaused(true);
        host.World.SetPaused(false);
        Assert.Equal(2, frames.Count);
        Assert.All(frames, f => Assert.Equal(0.1f, f, 3));
        // The first check allows float rounding, but both sources must deliver the very same
        // values, so this one is exact.
        Assert.Equal(frames, worldFrames);
        Assert.Equal(4, fixedSteps);
        Assert.Equal(new[] { true, false }, pauses);
        // Destruction is complete after the next frame, and only then is the static signal
        // expected to be null.
        tick.SceneObject.Destroy();
        host.RunFrame();
        Assert.Null(TickBehaviour.OnUpdate);
    }
}

public class BlockerAndRoutineTests
{
    private sealed class GameServer : IBlockable
    {
        /// <summary>
        /// Keeps the order of calls, so a repeated Block or Resume would show up as an extra entry.
        /// </summary>
        public List<string> Calls { get; } = new();
        public void Block() => Calls.Add("block");
        public void Resume() => Calls.Add("resume");
    }

    [Fact]
    public void BlocksAreCounted()
    {
        using var log = new RecordingHost();
        var server = new GameServer();
        // Blockables are addressed by the name of their type, here "GameServer"; no separate key
        // is passed in.
        var blocker = new ServiceBlocker.Runtime.ServiceBlocker(new IBlockable[] { server });
        blocker.Block("GameServer");
        blocker.Block("GameServer");
        // The count goes 1, 2, 1: only the first Block reaches the server, and this Resume does
        // not, because one block is still held.
        blocker.Resume("GameServer");
        Assert.Equal(new[] { "block" }, server.Calls);
        blocker.Resume("GameServer");
        // A Resume with no block left is ignored: it neither calls the server again nor writes a
        // log line.
        blocker.Resume("GameServer");
        Assert.Equal(new[] { "block", "resume" }, server.Calls);
        Assert.Equal(new[]
        {
            "[ServiceBlocker]: Blockable GameServer registered",
            "[ServiceBlocker]: Blocked GameServer",
            "[ServiceBlocker]: Resumed GameServer",
        }, log.Texts);
        log.Lines.Clear();
        blocker.Block("Nope");
        Assert.Equal("[ServiceBlocker]: Blockable Nope not found", Assert.Single(log.Texts));
        // Since the type name is the key, two instances of one type collide and the constructor
        // throws.
        Assert.Throws<ArgumentException>(() => new ServiceBlocker.Runtime.ServiceBlocker(new IBlockable[] { new GameServer(), new GameServer() }));
    }

    [Fact]
    public void SkipFramesCountsFrames()
    {
        using var host = new HeadlessHost();
        var service = host.World.CreateObject("routines").AddComponent<CoroutineService>();
        var now = 0;
        // With zero frames to skip, the callback runs inside the call itself, before any frame.
        service.SkipFrames(0, () => now++);
        Assert.Equal(1, now);
        var later = 0;
        // With a count of 2 the callback runs during the second frame, not after it.
        service.SkipFrames(2, () => later++);
        host.RunFrame();
        Assert.Equal(0, later);
        host.RunFrame();
        Assert.Equal(1, later);
        // A null callback is accepted; the frames are run so that an exception from the delayed
        // part would have a chance to surface.
        service.SkipFrames(1, null);
        host.RunFrames(2);
    }
}

public class ContainerWiringTests
{
    private sealed class Server : IBlockable
    {
        public int Blocks;
        public void Block() => Blocks++;
        public void Resume() { }
    }

    [Fact]
    public void FrameworkServicesResolveFromTheWorldContainer()
    {
        using var host = new HeadlessHost();
        // Bindings go into a child container, so they add to the world's own container without
        // changing it.
        var container = host.World.Container.CreateChild("modules");
        container.Bind<Orv.WebService.Abstractions.IDataCache>().To<FakeDataCache>().AsSingle();
        container.Bind<IBlockable>().To<Server>().AsSingle();
        container.BindInstance<observe.signal.ISignal>(new Orv.TimeSystem.Runtime.WorldFixedStep(host.World).Signal);
        // DayNightService takes this frame step as its constructor argument, so it has to be bound
        // for the service to resolve.
        container.BindInstance(new Orv.TimeSystem.Runtime.WorldFrameStep(host.World));
        container.BindInterfacesAndSelfTo<Orv.TimeSystem.Runtime.TimeSystem>().AsSingle();
        container.BindInterfacesAndSelfTo<DayNightService>().AsSingle();
        container.BindInterfacesAndSelfTo<ServiceBlocker.Runtime.ServiceBlocker>().AsSingle();
        container.BindInterfacesAndSelfTo<EventBus.Runtime.EventBus>().AsSingle();

        var clock = container.Resolve<Orv.TimeSystem.Abstractions.ITimeSystem>();
        clock.Initialize(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), clock.CurrentDateTime);
        // Initialize asks the cache for the "serverDay" table. Finding that single key here shows
        // that the container handed its one cache instance to the clock.
        Assert.Equal("serverDay", Assert.Single(((FakeDataCache)container.Resolve<Orv.WebService.Abstractions.IDataCache>()).Typed).Key);
        Assert.IsType<DayNightService>(container.Resolve<IDayNightService>());
        Assert.NotNull(container.Resolve<EventBus.Runtime.EventBus>());
        container.Resolve<IServiceBlocker>().Block("Server");
        // AsSingle makes this the same Server the blocker received, so its counter shows the call
        // that went through the blocker.
        Assert.Equal(1, ((Server)container.Resolve<IBlockable>()).Blocks);
    }
}
