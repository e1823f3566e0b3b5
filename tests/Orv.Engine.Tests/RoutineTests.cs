/*
 * Tests routines, which are iterators resumed frame by frame, and async code awaited on the same
 * main thread. A test host moves the world forward with RunFrame, RunFrames, Advance or RunUntil,
 * so nothing resumes until the test asks for it. One frame is 0.02 s, which is where the frame
 * counts and time limits come from. Routines started on a component end with its object, while
 * those started on the world have no such owner. Most tests write to a log or counter from inside
 * a routine and then compare its order with the frames run.
 */
using System.Collections;

namespace Orv.Engine.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// Yields the given waits one by one and logs around each. As an iterator it runs nothing when
    /// called, so even "begin" is logged only once a routine takes its first step.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("after " + i);
        }
        log.Add("end");
    }

    private static IEnumerator SwitchesItsObjectOff(SceneObject target, List<string> log)
    {
        // Waiting one frame first moves the switch out of StartRoutine and into a frame, while the
        // world is going through its routines.
        yield return null;
        log.Add("switching off");
        target.SetActive(false);
        log.Add("after switch");
    }

    [Fact]
    public void A_routine_that_switches_its_own_object_off_stops_without_breaking_the_frame()
    {
        using var host = TestWorlds.Host();
        var errors = new List<Exception>();
        host.World.Error += (e, _) => errors.Add(e);
        var log = new List<string>();
        var obj = host.World.CreateObject("o");
        var owner = obj.AddComponent<Ticker>();
        var r = owner.StartRoutine(SwitchesItsObjectOff(obj, log));
        host.RunFrames(3);
        // Stopping does not cut the running step short: the line after SetActive(false) is still
        // reached, and the routine ends after that step.
        Assert.Equal(new[] { "switching off", "after switch" }, log);
        Assert.False(r.IsRunning);
        Assert.Empty(errors);
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_one_frame()
    {
        using var host = TestWorlds.Host();
        var log = new List<string>();
        var owner = host.World.CreateObject("o").AddComponent<Ticker>();
        var r = owner.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "begin" }, log);
        host.RunFrame();
        Assert.Equal(new[] { "begin", "after 0" }, log);
        host.RunFrame();
        // The last wait leads straight to the end of the iterator, so "after 1" and "end" belong
        // to the same frame.
        Assert.Equal(new[] { "begin", "after 0", "after 1", "end" }, log);
        Assert.False(r.IsRunning);
        // IsStopped is for routines that were cut off. One that ran to its end is neither running
        // nor stopped, and its Completion task is done.
        Assert.False(r.IsStopped);
        Assert.True(r.Completion.IsCompleted);
    }

    [Fact]
    public void Frame_waits_count_frames_and_resume_after_the_frame_tick()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var rec = host.World.CreateObject("o").AddRecorder(j, "c");
        // One frame goes by first, so the recorder's start-up calls do not mix with the frames
        // being measured.
        host.RunFrame();
        var resumed = -1L;
        IEnumerator Body()
        {
            yield return Wait.Frames(3);
            resumed = host.World.Time.FrameCount;
            j.Add("routine");
        }
        var start = host.FrameCount;
        rec.StartRoutine(Body());
        j.Take();
        host.RunFrames(3);
        // The wait counts whole frames after the one it began in: started at frame n, it resumes
        // in frame n + 3.
        Assert.Equal(start + 3, resumed);
        var last = j.Lines.Skip(j.Lines.Count - 4).ToArray();
        // Routines resume between Update and LateUpdate, so LateUpdate already sees what a routine
        // changed in that frame.
        Assert.Equal(new[] { "c.Update", "routine", "c.LateUpdate", "c.OnBeforeUi" }, last);
    }

    [Fact]
    public void Scaled_seconds_stand_still_at_time_scale_zero_and_realtime_does_not()
    {
        using var host = TestWorlds.Host();
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled() { yield return Wait.Seconds(1); scaledDone = true; }
        IEnumerator Real() { yield return Wait.SecondsRealtime(1); realDone = true; }
        host.World.StartRoutine(Scaled());
        host.World.StartRoutine(Real());
        // Both waits have begun by now, because the first step runs inside StartRoutine. The scale
        // must therefore act as time passes and not be fixed when a wait is made.
        host.World.Time.TimeScale = 0f;
        host.Advance(TimeSpan.FromSeconds(2));
        Assert.False(scaledDone);
        Assert.True(realDone);
        host.World.Time.TimeScale = 1f;
        // The two seconds at scale zero counted for nothing, so a full second is still due. 0.98 s
        // is 49 frames, and the single frame after it brings the wait to 1 s.
        host.Advance(TimeSpan.FromSeconds(0.98));
        Assert.False(scaledDone);
        host.RunFrame();
        Assert.True(scaledDone);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_and_before_destruction()
    {
        using var host = TestWorlds.Host();
        var log = new List<string>();
        host.World.Render += () => log.Add("render");
        host.World.FrameEnding += () => log.Add("frame-ending");
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            log.Add("end-of-frame");
        }
        // Starting the routine from inside a frame lets the end of that same frame resume it. The
        // check on the frame count keeps it to one start.
        host.World.Updated += () =>
        {
            if (host.FrameCount == 1) host.World.StartRoutine(Body());
        };
        host.RunFrame();
        // The resume falls after Render and before FrameEnding, so the routine can still act on a
        // frame that has been drawn.
        Assert.Equal(new[] { "render", "end-of-frame", "frame-ending" }, log);
    }

    [Fact]
    public void Until_and_while_check_their_condition_each_frame()
    {
        using var host = TestWorlds.Host();
        var flag = false;
        var untilDone = false;
        var whileDone = false;
        IEnumerator U() { yield return Wait.Until(() => flag); untilDone = true; }
        // The negated condition makes both routines wait for the same flag, one through Until and
        // one through While.
        IEnumerator W() { yield return Wait.While(() => !flag); whileDone = true; }
        host.World.StartRoutine(U());
        host.World.StartRoutine(W());
        host.RunFrames(5);
        Assert.False(untilDone || whileDone);
        flag = true;
        host.RunFrame();
        Assert.True(untilDone && whileDone);
    }

    [Fact]
    public void Nested_routines_and_tasks_are_awaited()
    {
        using var host = TestWorlds.Host();
        var log = new List<string>();
        var gate = new TaskCompletionSource();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            // An iterator yielded directly is run as a nested step, and the outer routine goes on
            // when it ends. Further down, the same iterator is started as a routine of its own and
            // awaited through its handle.
            yield return Inner();
            log.Add("outer after inner");
            var child = host.World.StartRoutine(Inner());
            yield return child;
            log.Add("outer after child");
            yield return gate.Task;
            log.Add("outer after task");
        }
        host.World.StartRoutine(Outer());
        // Five frames are more than the two nested waits need, so the outer routine is now held
        // only by the task.
        host.RunFrames(5);
        Assert.Equal(new[] { "inner", "inner done", "outer after inner", "inner", "inner done", "outer after child" }, log);
        gate.SetResult();
        // Completing the task does not resume the routine on the spot. The next frame finds it
        // done.
        host.RunFrame();
        Assert.Equal("outer after task", log[^1]);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_or_destroyed_but_not_when_the_component_is_disabled()
    {
        using var host = TestWorlds.Host();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var o = host.World.CreateObject("o");
        var c = o.AddComponent<Ticker>();
        var r = c.StartRoutine(Forever());
        host.RunFrames(2);
        c.Enabled = false;
        host.RunFrames(2);
        // One tick from the start itself, two from the first two frames and two more while the
        // component was disabled. Disabling a component does not pause its routines.
        Assert.Equal(5, ticks);
        o.SetActive(false);
        host.RunFrames(2);
        Assert.Equal(5, ticks);
        Assert.True(r.IsStopped);

        o.SetActive(true);
        // A stopped routine is not brought back by activating the object, so a new one is needed
        // for the destruction case.
        var r2 = c.StartRoutine(Forever());
        o.Destroy();
        host.RunFrames(2);
        Assert.True(r2.IsStopped);
        // A destroyed owner refuses new routines with an exception instead of ignoring them.
        Assert.Throws<InvalidOperationException>(() => c.StartRoutine(Forever()));
    }

    /// <summary>
    /// The number says how many short routines end before deactivation. Clearing them from the
    /// component's records must not lose the one still running, whether there are none, one or
    /// several.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Routines_that_ended_leave_the_others_of_their_component_stopped_by_deactivation(int ended)
    {
        using var host = TestWorlds.Host();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        IEnumerator OneFrame() { yield return null; }
        var o = host.World.CreateObject("o");
        var c = o.AddComponent<Ticker>();
        for (var i = 0; i < ended; i++) c.StartRoutine(OneFrame());
        var forever = c.StartRoutine(Forever());
        // The short routines end in the first of these frames, and the second runs with only the
        // endless one left.
        host.RunFrames(2);
        o.SetActive(false);
        // The stop takes effect inside SetActive, before another frame is run.
        Assert.True(forever.IsStopped);

        // Once every routine of the component has ended, a new one is still stopped with its object.
        o.SetActive(true);
        for (var i = 0; i < ended; i++) c.StartRoutine(OneFrame());
        host.RunFrames(2);
        var again = c.StartRoutine(Forever());
        // Taken after the first step has run inside StartRoutine, so the one frame that follows
        // adds exactly one tick and the two after deactivation add none.
        var before = ticks;
        host.RunFrame();
        o.SetActive(false);
        host.RunFrames(2);
        Assert.True(again.IsStopped);
        Assert.Equal(before + 1, ticks);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_stopped()
    {
        var errors = new List<Exception>();
        // The host adds reported errors to this list, so the test can count them.
        using var host = TestWorlds.Host(errors: errors);
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var r = host.World.StartRoutine(Bad());
        host.RunFrames(2);
        Assert.False(r.IsRunning);
        Assert.IsType<InvalidOperationException>(r.Error);
        // Two frames were run but there is one error: the routine is not resumed after it has
        // thrown.
        Assert.Single(errors);
    }

    [Fact]
    public void Awaited_delays_resume_on_the_main_thread_at_the_right_frame()
    {
        using var host = TestWorlds.Host();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedThread = 0;
        double resumedAt = -1;
        var task = host.Run(async () =>
        {
            await host.World.Delay(TimeSpan.FromSeconds(0.5));
            resumedThread = Environment.CurrentManagedThreadId;
            resumedAt = host.World.Time.Time;
        });
        // The condition is checked between frames and the limit of 100 ends the test if the delay
        // is never met. At 0.02 s per frame, 0.5 s takes 25 frames.
        host.RunUntil(() => task.IsCompleted, 100);
        Assert.Equal(mainThread, resumedThread);
        // The upper bound allows one frame more, and the small margins absorb rounding in the
        // summed time.
        Assert.InRange(resumedAt, 0.5 - 1e-6, 0.52 + 1e-6);
        Assert.Equal(25, host.FrameCount);
    }

    [Fact]
    public void Unscaled_delay_runs_through_a_pause_and_scaled_delay_waits()
    {
        using var host = TestWorlds.Host();
        // Set before the delays begin, so the scaled one gets no time at all, while the unscaled
        // one needs 50 of the 55 frames.
        host.World.Time.TimeScale = 0f;
        var scaled = host.Run(() => host.World.Delay(TimeSpan.FromSeconds(1)));
        var unscaled = host.Run(() => host.World.Delay(TimeSpan.FromSeconds(1), unscaled: true));
        host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);
    }

    [Fact]
    public void Cancelled_delay_ends_cancelled()
    {
        using var host = TestWorlds.Host();
        using var cts = new CancellationTokenSource();
        var caught = false;
        var task = host.Run(async () =>
        {
            try { await host.World.Delay(TimeSpan.FromSeconds(10), cancellationToken: cts.Token); }
            catch (OperationCanceledException) { caught = true; }
        });
        host.RunFrames(3);
        // Only 0.06 s of the 10 s have passed, so the delay can end only through the token. The
        // frames that follow let the exception reach the await.
        cts.Cancel();
        host.RunFrames(2);
        // The task counts as successful because the exception is caught inside it.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(caught);
    }

    [Fact]
    public void Continuations_from_other_threads_run_on_the_main_thread_at_the_start_of_a_frame()
    {
        using var host = TestWorlds.Host();
        var mainThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        host.World.FrameStarted += () => log.Add("frame-started");
        var j = new Journal();
        host.World.CreateObject("o").AddComponent(new Recorder { Journal = j, Label = "c", OnStartDo = _ => log.Add("start") });
        var threadSeen = 0;
        var work = new TaskCompletionSource();
        var task = host.Run(async () =>
        {
            // Awaiting with the captured context sends the rest of the method to the main-thread
            // queue, even though the task is completed on another thread.
            await work.Task.ConfigureAwait(true);
            threadSeen = Environment.CurrentManagedThreadId;
            log.Add("continuation");
        });
        // The work ends on a worker thread of its own; once it has, its continuation waits in the main-thread queue.
        var worker = new Thread(() => work.SetResult()) { IsBackground = true };
        worker.Start();
        worker.Join();
        // Joining the worker first makes this count dependable: SetResult has returned, so the
        // continuation is queued, and it has not run because no frame has.
        Assert.Equal(1, host.World.Scheduler.PendingPostCount);
        host.RunFrame();
        Assert.True(task.IsCompleted);
        Assert.Equal(mainThread, threadSeen);
        // Queued continuations run after FrameStarted and before the component's start call, so
        // new components already see their results.
        Assert.Equal(new[] { "frame-started", "continuation", "start" }, log);
    }

    [Fact]
    public void Next_frame_and_yield_resume_in_the_following_frame()
    {
        using var host = TestWorlds.Host();
        var frames = new List<long>();
        var task = host.Run(async () =>
        {
            frames.Add(host.FrameCount);
            await host.World.NextFrame();
            frames.Add(host.FrameCount);
            // Yield queues the rest of the method from inside frame 1. The queue is not run again
            // in that frame, so the rest waits for frame 2.
            await Task.Yield();
            frames.Add(host.FrameCount);
        });
        host.RunFrames(3);
        Assert.True(task.IsCompletedSuccessfully);
        // The first 0 shows that Run enters the method at once, before any frame.
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
    }

    [Fact]
    public void Run_to_completion_returns_the_result_or_the_failure()
    {
        using var host = TestWorlds.Host();
        var value = host.RunToCompletion(async () =>
        {
            await host.World.Delay(TimeSpan.FromSeconds(0.1));
            return 42;
        });
        Assert.Equal(42, value);
        // Assert.Throws accepts only the exact type, so the failure has to arrive as it was thrown
        // and not wrapped in an AggregateException.
        Assert.Throws<InvalidOperationException>(() => host.RunToCompletion(async () =>
        {
            await host.World.NextFrame();
            throw new InvalidOperationException("failed");
        }));
        // This task never completes, so the frame limit is what ends the call.
        Assert.Throws<TimeoutException>(() => host.RunToCompletion(() => new TaskCompletionSource().Task, maxFrames: 5));
    }

    [Fact]
    public void The_pump_runs_an_action_on_the_main_thread_and_says_what_it_waited_on_when_it_times_out()
    {
        using var host = TestWorlds.Host();
        SynchronizationContext? ranUnder = null;
        // The action must find a synchronization context in place, otherwise an await inside it
        // would not come back to the main thread.
        host.RunToCompletion(() => { ranUnder = SynchronizationContext.Current; });
        Assert.NotNull(ranUnder);
        Assert.Throws<InvalidOperationException>(() => host.RunToCompletion(() => throw new InvalidOperationException("failed")));

        var before = host.FrameCount;
        var timeout = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 7, yieldToIo: true, describe: () => "the door stayed shut"));
        // A limit of 7 means exactly seven frames are run before giving up.
        Assert.Equal(7, host.FrameCount - before);
        // The text from describe is added on its own line at the end of the message, so a test can
        // say what it was waiting for.
        Assert.EndsWith("\nthe door stayed shut", timeout.Message, StringComparison.Ordinal);
        // Seven frames have gone by, so three more reach ten. RunUntil returns the frames it ran
        // itself, not the total.
        Assert.Equal(3, host.RunUntil(() => host.FrameCount - before >= 10, yieldToIo: true));
    }
}
