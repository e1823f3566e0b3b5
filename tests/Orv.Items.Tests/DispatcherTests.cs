/*
 * Exercises the requirement dispatcher, which keeps listeners by priority and, at each pass, calls
 * back those whose requirements hold. Most tests run passes by hand through Check. The loop test
 * replaces the delay with one it completes itself, so passes follow each other without real
 * waiting. Flag turns a delegate into requirements, which lets a test make them hold, fail or
 * throw.
 */
using Orv.RequirementSystem.Abstractions;
using Orv.RequirementSystem.Runtime;

namespace Orv.Items.Tests;

public sealed class DispatcherTests : IDisposable
{
    private sealed class Flag(Func<bool> check) : IRequirements
    {
        public IReadOnlyList<IRequirement> Items => [];
        public bool Check() => check();
    }

    private readonly Orv.Engine.HeadlessHost _host = new();
    private readonly RequirementDispatcher _dispatcher;

    public DispatcherTests() => _dispatcher = new RequirementDispatcher(_host.World.Scheduler);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Added out of priority order, so the result cannot come from the order of adding. The second
    /// pass repeats the first: a listener stays registered after its callback has run.
    /// </summary>
    [Fact]
    public void Listeners_are_called_by_priority_at_every_pass_while_their_requirements_hold_never_when_added()
    {
        var calls = new List<string>();
        _dispatcher.AddListener(new Flag(() => true), () => calls.Add("low"), Priority.Low);
        _dispatcher.AddListener(new Flag(() => true), () => calls.Add("medium"), Priority.Medium);
        _dispatcher.AddListener(new Flag(() => false), () => calls.Add("never"), Priority.High);
        _dispatcher.AddListener(new Flag(() => true), () => calls.Add("high"), Priority.High);
        Assert.Empty(calls);
        _dispatcher.Check();
        _dispatcher.Check();
        Assert.Equal(["high", "medium", "low", "high", "medium", "low"], calls);
    }

    [Fact]
    public void A_callback_that_removes_its_own_or_a_later_listener_skips_it_in_the_same_pass()
    {
        var calls = new List<string>();
        Guid second = default;
        Guid first = default;
        // The lambda captures the variables, not their values, so both ids are filled in by the
        // time Check runs it. High priority puts it ahead of the listener it removes, which the
        // running pass must then skip.
        first = _dispatcher.AddListener(new Flag(() => true), () => { calls.Add("first"); _dispatcher.RemoveListener(first); _dispatcher.RemoveListener(second); }, Priority.High);
        second = _dispatcher.AddListener(new Flag(() => true), () => calls.Add("second"), Priority.Low);
        _dispatcher.Check();
        _dispatcher.Check();
        Assert.Equal(["first"], calls);
        Assert.False(_dispatcher.RemoveListener(second));
    }

    /// <summary>
    /// Both failing listeners have high priority, so "ok" is reached only if the pass goes on after
    /// each error. Two passes log each error twice, which shows that a failing listener is not
    /// dropped. A check that throws counts as not met, so "broken" is not recorded.
    /// </summary>
    [Fact]
    public void A_requirement_that_fails_to_evaluate_or_a_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var log = new LogRecorder();
        var calls = new List<string>();
        _dispatcher.AddListener(new Flag(() => throw new InvalidOperationException("bad visitor")), () => calls.Add("broken"), Priority.High);
        _dispatcher.AddListener(new Flag(() => true), () => throw new InvalidOperationException("bad callback"), Priority.High);
        _dispatcher.AddListener(new Flag(() => true), () => calls.Add("ok"), Priority.Low);
        _dispatcher.Check();
        _dispatcher.Check();
        Assert.Equal(["ok", "ok"], calls);
        Assert.Equal(2, log.Count("Error in requirement check: bad visitor"));
        Assert.Equal(2, log.Count("Error in requirement callback: bad callback"));
    }

    [Fact]
    public void Null_arguments_are_refused_and_nothing_is_registered()
    {
        Assert.Equal("requirements", Assert.Throws<ArgumentNullException>(() => _dispatcher.AddListener(null!, () => { }, Priority.Medium)).ParamName);
        Assert.Equal("callback", Assert.Throws<ArgumentNullException>(() => _dispatcher.AddListener(new Flag(() => true), null!, Priority.Medium)).ParamName);
        Assert.Equal(0, _dispatcher.ListenerCount);
    }

    [Fact]
    public void The_loop_passes_at_once_then_after_each_wait_and_stop_forgets_every_listener()
    {
        // Continuations run where the wait completes, as on the game's main thread.
        var context = SynchronizationContext.Current;
        // With no context to post to, the loop's continuation can run inside SetResult, so the
        // asserts right after it see the finished pass.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            RunLoop();
        }
        finally
        {
            // The context belongs to the thread, so it is put back even when an assert fails.
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    private void RunLoop()
    {
        var waits = new Queue<TaskCompletionSource>();
        var delays = new List<TimeSpan>();
        // Each wait the loop asks for is recorded and queued, and it ends only when the test
        // completes it or the token is cancelled.
        _dispatcher.UseDelay((delay, token) =>
        {
            delays.Add(delay);
            // Created without asynchronous continuations, so SetResult resumes the loop before it
            // returns.
            var wait = new TaskCompletionSource();
            token.Register(() => wait.TrySetCanceled());
            waits.Enqueue(wait);
            return wait.Task;
        });
        var calls = 0;
        var id = _dispatcher.AddListener(new Flag(() => true), () => calls++, Priority.Medium);
        _dispatcher.StartService();
        // The first pass runs before any wait. Completing that wait gives the second pass and a
        // second request for 500 ms.
        Assert.Equal(1, calls);
        waits.Dequeue().SetResult();
        Assert.Equal(2, calls);
        Assert.Equal([TimeSpan.FromMilliseconds(500), TimeSpan.FromMilliseconds(500)], delays);
        _dispatcher.StopService();
        Assert.False(_dispatcher.RemoveListener(id));
        // The first wait was already dequeued, so this is the one pending at the stop, and
        // stopping must cancel it.
        Assert.True(waits.Dequeue().Task.IsCanceled);
        Assert.Equal(2, calls);
    }
}
