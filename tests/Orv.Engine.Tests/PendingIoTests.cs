namespace Orv.Engine.Tests;

public class PendingIoTests
{
    private static HeadlessHost WaitingHost(TimeSpan limit) =>
        new(new HeadlessOptions { WaitForPendingIo = true, PendingIoWaitLimit = limit });

    /// <summary>
    /// Runs <paramref name="action"/> once <paramref name="thread"/> blocks (the frame waits), on a thread of its own:
    /// a pool thread may be long in coming while the other tests of the run keep the pool busy.
    /// </summary>
    private static void WhenBlocked(Thread thread, Action action) => new Thread(() =>
    {
        SpinWait.SpinUntil(() => (thread.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(30));
        action();
    }) { IsBackground = true }.Start();

    [Fact]
    public void A_frame_waits_for_work_in_flight_instead_of_spinning_the_clock_through_it()
    {
        using var host = WaitingHost(TimeSpan.FromMinutes(1));
        var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var value = 0;
        var read = host.Run(async () =>
        {
            using (host.World.PendingIo.Begin()) value = await answer.Task;
        });
        WhenBlocked(Thread.CurrentThread, () => answer.SetResult(42));

        host.RunFrame();

        // One frame of game time, however long the answer took in real time; the reader resumed in that frame.
        Assert.True(read.IsCompletedSuccessfully);
        Assert.Equal(42, value);
        Assert.Equal(1, host.FrameCount);
        Assert.Equal(1.0 / 60.0, host.Clock.ElapsedSeconds, 6);
        Assert.Equal(0, host.World.PendingIo.Count);
    }

    [Fact]
    public void Work_posted_to_the_main_thread_ends_the_wait_and_runs_in_the_frame()
    {
        using var host = WaitingHost(TimeSpan.FromMinutes(1));
        using var stuck = host.World.PendingIo.Begin();
        var ran = false;
        WhenBlocked(Thread.CurrentThread, () => host.World.Post(() => ran = true));
        var wall = System.Diagnostics.Stopwatch.StartNew();

        host.RunFrame();

        Assert.True(ran);
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(30), $"the frame waited {wall.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void Work_that_never_ends_holds_each_frame_no_longer_than_the_limit()
    {
        var limit = TimeSpan.FromMilliseconds(100);
        using var host = WaitingHost(limit);
        var mark = host.World.PendingIo.Begin();
        var wall = System.Diagnostics.Stopwatch.StartNew();

        host.RunFrames(2);

        Assert.True(wall.Elapsed >= 2 * limit, $"two frames took {wall.Elapsed.TotalMilliseconds:0} ms");
        Assert.Equal(2.0 / 60.0, host.Clock.ElapsedSeconds, 6);
        // A mark ended twice counts once.
        mark.Dispose();
        mark.Dispose();
        Assert.Equal(0, host.World.PendingIo.Count);
    }
}
