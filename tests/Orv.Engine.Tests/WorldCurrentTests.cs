using Orv.Engine;

namespace Orv.Engine.Tests;

public sealed class WorldCurrentTests
{
    [Fact]
    public async Task A_flow_sees_the_world_it_made_and_its_tasks_see_it_too()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.World, World.Current);
        // An await that leaves the main thread keeps the world of the work that started it.
        var fromWorker = host.Run(async () =>
        {
            await Task.Run(() => { }).ConfigureAwait(false);
            return World.Current;
        });
        Assert.Same(host.World, await fromWorker);
        Assert.Same(host.World, await Task.Run(() => World.Current));
    }

    [Fact]
    public void Inside_a_frame_the_stepping_world_is_current_whatever_the_flow_made_last()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        Assert.Same(second.World, World.Current);
        World? inFrame = null;
        first.World.Post(() => inFrame = World.Current);
        first.RunFrame();
        Assert.Same(first.World, inFrame);
        // Stepping a world makes it the flow's world.
        Assert.Same(first.World, World.Current);
    }

    [Fact]
    public async Task Worlds_of_parallel_flows_never_see_each_other_and_a_disposed_world_is_none()
    {
        using var bothMade = new Barrier(2);
        World? Flow()
        {
            var host = new HeadlessHost();
            Assert.True(bothMade.SignalAndWait(TimeSpan.FromSeconds(30)), "the other flow made no world");
            var seen = World.Current;
            Assert.Same(host.World, seen);
            host.Dispose();
            Assert.Null(World.Current);
            return seen;
        }
        var worlds = await Task.WhenAll(Task.Run(Flow), Task.Run(Flow));
        Assert.NotSame(worlds[0], worlds[1]);
    }

    /// <summary>Where work that outlives the game took its copy of the flow (as a timer or a pool's clean-up that a
    /// library starts once for the whole process does).</summary>
    public enum FlowCopiedAt
    {
        Start,
        AFrame,
        ATaskOffTheMainThread,
    }

    [Theory]
    [InlineData(FlowCopiedAt.Start)]
    [InlineData(FlowCopiedAt.AFrame)]
    [InlineData(FlowCopiedAt.ATaskOffTheMainThread)]
    public void Work_that_outlives_a_disposed_world_sees_none_and_does_not_keep_it_alive(FlowCopiedAt at)
    {
        var (world, flow) = PlayAndDispose(at);
        World? seenAfter = null;
        ExecutionContext.Run(flow, _ => seenAfter = World.Current, null);
        Assert.Null(seenAfter);
        for (var i = 0; i < 3 && world.IsAlive; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(world.IsAlive, "the disposed world is still held through the copy of the flow that outlived it");
        GC.KeepAlive(flow);
    }

    /// <summary>Plays a world a few frames, copies the flow <paramref name="at"/> that point, checks the copy sees the world,
    /// and disposes it; returns a weak reference to the world and the copy. Kept out of the test so that no local of
    /// its frame holds the world.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference World, ExecutionContext Flow) PlayAndDispose(FlowCopiedAt at)
    {
        var host = new HeadlessHost();
        ExecutionContext? flow = null;
        Task? offTheMainThread = null;
        switch (at)
        {
            case FlowCopiedAt.Start:
                flow = ExecutionContext.Capture();
                break;
            case FlowCopiedAt.AFrame:
                host.World.Post(() => flow = ExecutionContext.Capture());
                break;
            case FlowCopiedAt.ATaskOffTheMainThread:
                host.World.Post(() => offTheMainThread = Task.Run(() => flow = ExecutionContext.Capture()));
                break;
        }
        host.RunFrames(2);
        offTheMainThread?.Wait();
        World? seenBefore = null;
        ExecutionContext.Run(flow!, _ => seenBefore = World.Current, null);
        Assert.Same(host.World, seenBefore);
        var world = new WeakReference(host.World);
        host.Dispose();
        return (world, flow!);
    }
}
