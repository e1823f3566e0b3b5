/*
 * Fixes the delivery rules of the event bus: handlers are kept by exact event type, run in the
 * order subscribed, and may be registered more than once. Fire walks the handlers as they stood
 * when it began, so changes made by a handler take effect with the next Fire. Null handlers,
 * throwing handlers and StopService are covered as well, and the last test checks values that the
 * event constructors fill in.
 */
using Orv.EventBus.Runtime;
using Orv.GameEvents.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Tests.Core;

public class EventBusTests
{
    private class BaseEvent : IEvent
    {
    }

    private sealed class DerivedEvent : BaseEvent
    {
    }

    [Fact]
    public void UnsubscribedTypeDoesNothing()
    {
        using var host = new RecordingHost();
        var bus = new EventBus.Runtime.EventBus();
        bus.Fire(new ScenarioTagFiredEvent("t"));
        bus.Fire<RaceMissionCompletedEvent>();
        Assert.Empty(host.Lines);
    }

    [Fact]
    public void DuplicatesRunTwiceAndOneUnsubscribeRemovesOne()
    {
        var bus = new EventBus.Runtime.EventBus();
        var calls = 0;
        Action<ScenarioTagFiredEvent> handler = _ => calls++;
        bus.Subscribe(handler);
        bus.Subscribe(handler);
        bus.Fire(new ScenarioTagFiredEvent("t"));
        // One Fire runs the handler twice. After one Unsubscribe a single registration is left, so
        // the next Fire brings the count from 2 to 3.
        Assert.Equal(2, calls);
        bus.Unsubscribe(handler);
        bus.Fire(new ScenarioTagFiredEvent("t"));
        Assert.Equal(3, calls);
    }

    [Fact]
    public void DeliveryWalksSnapshot()
    {
        var bus = new EventBus.Runtime.EventBus();
        var log = new List<string>();
        Action<ScenarioTagFiredEvent> late = _ => log.Add("late");
        // The lambda below refers to this variable in order to unsubscribe itself, so it must be
        // declared before the lambda is assigned.
        Action<ScenarioTagFiredEvent> self = null!;
        self = _ =>
        {
            log.Add("self");
            bus.Unsubscribe(self);
            bus.Unsubscribe(late);
            bus.Subscribe<ScenarioTagFiredEvent>(_ => log.Add("new"));
        };
        bus.Subscribe(self);
        bus.Subscribe(late);
        bus.Fire(new ScenarioTagFiredEvent("a"));
        // The handler removed during delivery still gets this event, and the one added during
        // delivery does not.
        Assert.Equal(new[] { "self", "late" }, log);
        log.Clear();
        bus.Fire(new ScenarioTagFiredEvent("b"));
        // Both original handlers are gone now, and the new one was added once because self ran
        // once.
        Assert.Equal(new[] { "new" }, log);
    }

    [Fact]
    public void ExactTypeOnlyAndPayloadlessForm()
    {
        var bus = new EventBus.Runtime.EventBus();
        var baseCalls = 0;
        var completed = 0;
        bus.Subscribe<BaseEvent>(_ => baseCalls++);
        bus.Subscribe<RaceMissionCompletedEvent>(() => completed++);
        // DerivedEvent inherits from BaseEvent, yet the BaseEvent handler must not run: lookup
        // does not climb the type hierarchy.
        bus.Fire(new DerivedEvent());
        bus.Fire<RaceMissionCompletedEvent>();
        Assert.Equal(0, baseCalls);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void NullHandlerIsSkippedWithWarning()
    {
        // EnableDebugMessage is off here and the warning is still expected, so it must not depend
        // on that switch.
        using var host = new RecordingHost(new DebuggerConfig { EnableDebugMessage = false });
        var bus = new EventBus.Runtime.EventBus();
        var calls = 0;
        bus.Subscribe<ScenarioTagFiredEvent>((Action<ScenarioTagFiredEvent>)null!);
        bus.Subscribe<ScenarioTagFiredEvent>(_ => calls++);
        bus.Fire(new ScenarioTagFiredEvent("t"));
        // The null entry is passed over and the handler after it still runs.
        Assert.Equal(1, calls);
        var line = Assert.Single(host.Lines);
        Assert.Equal(DebugLogLevel.Warning, line.Level);
        Assert.Equal("Some handlers of Orv.GameEvents.Runtime.ScenarioTagFiredEvent are null.", line.Text);
    }

    [Fact]
    public void HandlerFailureStopsDeliveryAndStopServiceDropsAll()
    {
        var bus = new EventBus.Runtime.EventBus();
        var later = 0;
        bus.Subscribe<ScenarioTagFiredEvent>(_ => throw new InvalidOperationException());
        bus.Subscribe<ScenarioTagFiredEvent>(_ => later++);
        // The exception leaves Fire unchanged, and handlers later in the list are not reached.
        Assert.Throws<InvalidOperationException>(() => bus.Fire(new ScenarioTagFiredEvent("t")));
        Assert.Equal(0, later);
        bus.StopService();
        // If the throwing handler had survived StopService, this call would throw and fail the
        // test.
        bus.Fire(new ScenarioTagFiredEvent("t"));
        Assert.Equal(0, later);
    }

    [Fact]
    public void EventConstructors()
    {
        var start = new MissionStartEvent(1, 2, 30, 40);
        // No mission type was passed, so this checks the constructor's own choice. The interrupted
        // event below likewise sets IsHeroesBattle according to which constructor is used.
        Assert.Equal(MissionType.Battle, start.MissionType);
        Assert.Equal(40, start.EnemyPower);
        var interrupted = new MissionInterruptedEvent(1, 2, 3f);
        Assert.False(interrupted.IsHeroesBattle);
        Assert.True(new MissionInterruptedEvent(1, 2, 3f, 4, 5).IsHeroesBattle);
        Assert.Equal(MissionType.Race, new MissionEndEvent(true, 9L, 1, 2f, MissionType.Race).MissionType);
    }
}
