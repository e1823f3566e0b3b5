/*
 * Runs two complete games at once and compares what the static accessors return in each. RunGame
 * builds a world, meets the other game at a barrier, looks, meets it again and only then tears its
 * world down; the calling test compares both results. A further test follows the tick instance
 * within one world as components come and go.
 */
using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.TimeSystem.Runtime;

namespace Orv.Core.Tests.Core;

/// <summary>The static ways to the application-wide context, the scene context and the tick signals read the world of
/// the calling flow of work: games side by side (parallel tests) never see each other's.</summary>
public class WorldOfFlowTests
{
    /// <summary>
    /// Holds what one game saw: on its own flow, from a worker task and from inside a frame.
    /// </summary>
    private sealed record Seen(GameContext? Context, SceneContext? Scene, object? Tick, GameContext? FromWorker, object? TickInFrame);

    private static Seen RunGame(Barrier bothBuilt)
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("game");
        var context = root.AddComponent<GameContext>();
        root.AddComponent<TickBehaviour>();
        host.World.CreateObject("scene").AddComponent<SceneContext>();
        object? tickInFrame = null;
        host.World.Post(() => tickInFrame = TickBehaviour.OnUpdate);
        // Neither game looks before both are built, so a value shared across the process would
        // already have been overwritten by one of them. The timeout turns a failed partner into a
        // failure instead of a hang.
        Assert.True(bothBuilt.SignalAndWait(TimeSpan.FromSeconds(30)), "the other game was not built");
        host.RunFrame();
        var seen = new Seen(GameContext.Instance, SceneContext.Instance, TickBehaviour.OnUpdate,
            Task.Run(() => GameContext.Instance).GetAwaiter().GetResult(), tickInFrame);
        // The second meeting keeps both worlds alive until both have looked; otherwise one
        // teardown could clear a shared value and hide the mix-up.
        Assert.True(bothBuilt.SignalAndWait(TimeSpan.FromSeconds(30)), "the other game did not look");
        Assert.Same(context, seen.Context);
        root.Destroy();
        // Destruction is checked after another frame, when the statics must be empty again.
        host.RunFrame();
        Assert.Null(GameContext.Instance);
        Assert.Null(TickBehaviour.OnUpdate);
        return seen;
    }

    [Fact]
    public async Task Two_games_in_two_flows_each_see_their_own_contexts_and_tick()
    {
        using var bothBuilt = new Barrier(2);
        // Each Task.Run starts a separate flow, and a worker started inside it inherits that
        // flow's context, which is why FromWorker must match.
        var games = await Task.WhenAll(Task.Run(() => RunGame(bothBuilt)), Task.Run(() => RunGame(bothBuilt)));

        foreach (var seen in games)
        {
            Assert.NotNull(seen.Context);
            Assert.NotNull(seen.Scene);
            Assert.NotNull(seen.Tick);
            Assert.Same(seen.Context, seen.FromWorker);
            Assert.Same(seen.Tick, seen.TickInFrame);
        }
        Assert.NotSame(games[0].Context, games[1].Context);
        Assert.NotSame(games[0].Scene, games[1].Scene);
        Assert.NotSame(games[0].Tick, games[1].Tick);
    }

    [Fact]
    public void The_last_tick_to_wake_in_a_world_is_its_instance_until_it_goes()
    {
        using var host = new HeadlessHost();
        var first = host.World.CreateObject("first").AddComponent<TickBehaviour>();
        var firstSignal = TickBehaviour.OnUpdate;
        var second = host.World.CreateObject("second").AddComponent<TickBehaviour>();
        Assert.NotNull(firstSignal);
        Assert.NotSame(firstSignal, TickBehaviour.OnUpdate);
        second.SceneObject.Destroy();
        host.RunFrame();
        // The first tick is still alive, but it does not become the instance again when the second
        // one goes.
        Assert.Null(TickBehaviour.OnUpdate);
        first.SceneObject.Destroy();
        host.RunFrame();
    }
}
