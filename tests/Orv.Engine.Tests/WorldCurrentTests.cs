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
}
