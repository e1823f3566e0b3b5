/*
 * Drives PopupActionsService through a fake trigger and fake sources, and checks in which order
 * popup actions run. Firing the trigger makes the service collect popups from the registered
 * sources and run the first one. Each later popup waits until the current one calls Finish. Popup
 * actions write their priority into a shared list, so the contents of that list show both what ran
 * and in which order.
 */
using Orv.Ui.Runtime.Popups;

namespace Orv.Ui.Tests;

public class PopupQueueTests
{
    private sealed class Trigger : IPopupActionTrigger
    {
        public event Action<PopupWindowPlace>? OnPopupWindowTriggered;
        public void Fire(PopupWindowPlace place = PopupWindowPlace.TurfMapLoaded) => OnPopupWindowTriggered?.Invoke(place);
        public bool HasListeners => OnPopupWindowTriggered != null;
    }

    private sealed class Source(params PopupData[] popups) : IPopupActionSource
    {
        /// <summary>
        /// GetPopups is a plain method, not an iterator, so the count rises at the call itself,
        /// even if the returned popups are never enumerated.
        /// </summary>
        public int Asked { get; private set; }
        public PopupData[] Popups { get; set; } = popups;
        public IEnumerable<PopupData> GetPopups(PopupWindowPlace place)
        {
            Asked++;
            return Popups;
        }
    }

    /// <summary>
    /// With finishInside the action finishes its own popup before returning, so the handover to the
    /// next popup happens while this action is still on the stack.
    /// </summary>
    private static PopupData Popup(int priority, List<int> ran, bool finishInside = false) =>
        new() { Priority = priority, PopupAction = p => { ran.Add(priority); if (finishInside) p.Finish(); } };

    private static (PopupActionsService Service, Trigger Trigger) Create(params IPopupActionSource[] sources)
    {
        var service = new PopupActionsService();
        service.StartService();
        var trigger = new Trigger();
        service.RegisterTrigger(trigger);
        foreach (var s in sources)
            service.RegisterSource(s);
        return (service, trigger);
    }

    [Fact]
    public void Popups_of_all_sources_run_one_at_a_time_by_priority()
    {
        var ran = new List<int>();
        var p3 = Popup(3, ran);
        var p1 = Popup(1, ran);
        var p2 = Popup(2, ran);
        // The order must hold across sources: the first gives 3 and 1, the second gives 2, yet
        // they run as 1, 2, 3, lowest number first.
        var (service, trigger) = Create(new Source(p3, p1), new Source(p2));

        trigger.Fire();
        Assert.Equal([1], ran);
        p1.Finish();
        Assert.Equal([1, 2], ran);
        p2.Finish();
        Assert.Equal([1, 2, 3], ran);
        p3.Finish();
        Assert.Null(service.CurrentPopup);
    }

    [Fact]
    public void A_trigger_while_popups_are_queued_is_ignored_and_asks_no_source()
    {
        var ran = new List<int>();
        var source = new Source(Popup(1, ran), Popup(2, ran), Popup(3, ran));
        var (_, trigger) = Create(source);
        trigger.Fire();
        // Popup 1 is open and 2 and 3 still wait, so this second firing must leave the source's
        // count at 1.
        trigger.Fire();
        Assert.Equal(1, source.Asked);
        Assert.Equal([1], ran);
    }

    [Fact]
    public void A_trigger_with_no_popups_changes_nothing()
    {
        var (service, trigger) = Create(new Source());
        trigger.Fire();
        Assert.Null(service.CurrentPopup);
        Assert.Equal(0, service.QueuedCount);
    }

    [Fact]
    public void Finishing_twice_advances_once_and_finishing_inside_the_action_hands_over_at_once()
    {
        var ran = new List<int>();
        var first = Popup(1, ran);
        var (service, trigger) = Create(new Source(first, Popup(2, ran), Popup(3, ran)));
        trigger.Fire();
        first.Finish();
        // Popup 2 is current by now. If this repeated finish counted, popup 3 would run and the
        // list would read 1, 2, 3.
        first.Finish();
        Assert.Equal([1, 2], ran);

        var ran2 = new List<int>();
        var (_, trigger2) = Create(new Source(Popup(1, ran2, finishInside: true), Popup(2, ran2, finishInside: true), Popup(3, ran2)));
        trigger2.Fire();
        Assert.Equal([1, 2, 3], ran2);
        Assert.NotNull(service.CurrentPopup);
    }

    [Fact]
    public void In_the_draining_state_a_new_batch_starts_and_the_old_popup_no_longer_advances()
    {
        var ran = new List<int>();
        var last = Popup(1, ran);
        var source = new Source(last);
        var (service, trigger) = Create(source);
        trigger.Fire();
        var next = Popup(5, ran);
        var after = Popup(6, ran);
        source.Popups = [next, after];
        // Popup 1 is unfinished but nothing waits behind it. Unlike a firing with popups still
        // queued, this one is accepted and popup 5 replaces popup 1 as current.
        trigger.Fire();
        Assert.Equal([1, 5], ran);
        // Popup 1 is no longer current, so its late finish must not end popup 5; otherwise 6 would
        // be added to the list.
        last.Finish();
        Assert.Equal([1, 5], ran);
        Assert.Same(next, service.CurrentPopup);
    }

    [Fact]
    public void After_stopping_a_trigger_no_longer_reaches_the_service_and_a_late_finish_changes_nothing()
    {
        var ran = new List<int>();
        var first = Popup(1, ran);
        var (service, trigger) = Create(new Source(first, Popup(2, ran)));
        trigger.Fire();
        // Stopping happens with popup 1 open and popup 2 queued, so the finish and the firing
        // below would each have something to start if the service still reacted.
        service.StopService();
        Assert.False(trigger.HasListeners);
        first.Finish();
        trigger.Fire();
        Assert.Equal([1], ran);
        Assert.Null(service.CurrentPopup);
    }

    [Fact]
    public void A_popup_without_action_waits_for_its_finish()
    {
        var ran = new List<int>();
        var silent = new PopupData { Priority = 0 };
        var (service, trigger) = Create(new Source(silent, Popup(1, ran)));
        trigger.Fire();
        Assert.Empty(ran);
        silent.Finish();
        Assert.Equal([1], ran);
    }

    [Fact]
    public void Popup_records_print_and_compare_by_members()
    {
        // Both records share one delegate instance because record equality compares the delegate
        // too; two separately written lambdas would not count as equal.
        Action<PopupData> action = _ => { };
        var a = new PopupData { Priority = 2, PopupAction = action };
        var b = new PopupData { Priority = 2, PopupAction = action };
        Assert.Equal(a, b);
        Assert.StartsWith("PopupData { Priority = 2, PopupAction = ", a.ToString());
        Assert.NotEqual(a, a with { Priority = 3 });
    }
}
