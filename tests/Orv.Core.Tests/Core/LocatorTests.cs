/*
 * Covers the service locator from binding to teardown, on objects in a headless world. A context
 * keeps services by concrete type, collects service components from its object's hierarchy, and
 * binds and starts them one after another. TestContext exercises the shared behaviour; GameContext
 * and SceneContext add a static Instance, which is why tests destroy those contexts and run a
 * frame before ending. ServiceBinder is the other way in: it starts the services on its own object
 * and then binds them to a context.
 */
using Orv.Engine;
using Orv.ServiceLocator.Runtime;

namespace Orv.Core.Tests.Core;

public class LocatorTests
{
    public interface IShop : IService
    {
    }

    public class Shop : IShop
    {
        public string Tag = "";
        public override string ToString() => "Shop " + Tag;
    }

    /// <summary>
    /// A subclass with no members of its own, used to show that a derived type gets its own entry
    /// and does not replace Shop.
    /// </summary>
    public sealed class BigShop : Shop
    {
    }

    public sealed class OtherShop : IShop
    {
    }

    /// <summary>A service component that records its start-up in a shared log.</summary>
    public class Recorder : Component, IService, IInitialized
    {
        public List<string>? Log;
        public bool Fail;
        /// <summary>
        /// When set, start-up stays pending until the test completes it, which lets a test look at
        /// the context halfway through.
        /// </summary>
        public TaskCompletionSource? Gate;
        /// <summary>
        /// Raised before the gate and before the failure, so a start that hangs or throws is
        /// counted too.
        /// </summary>
        public int Initialized;

        public async Task InitializeAsync()
        {
            Log?.Add("init " + SceneObject.Name);
            Initialized++;
            if (Gate != null) await Gate.Task;
            if (Fail) throw new InvalidOperationException("broken " + SceneObject.Name);
        }
    }

    /// <summary>
    /// Has no start-up step, so it shows how a service that is only bound and disposed is treated.
    /// </summary>
    public sealed class Plain : Component, IService, IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    public sealed class TestContext : BaseContext
    {
        /// <summary>
        /// Opens the synchronous Initialize of BaseContext to the tests; InitializeAsync can be
        /// called directly.
        /// </summary>
        public void InitializeNow() => Initialize();
    }

    [Fact]
    public void BindingReplacesInPlaceAndLooksUpByConcreteType()
    {
        using var host = new HeadlessHost();
        var context = host.World.CreateObject("ctx").AddComponent<TestContext>();
        var first = new Shop { Tag = "1" };
        var other = new OtherShop();
        var second = new Shop { Tag = "2" };
        context.Bind(first);
        context.Bind(other);
        context.Bind(second);
        Assert.Same(second, context.Get<Shop>());
        Assert.Same(second, context.GetByInterface<IShop>());
        // Get compares the concrete type only, so asking for an interface finds nothing even
        // though an implementation is bound.
        Assert.Null(context.Get<IShop>());
        // The second Shop takes the slot of the first, so it stays ahead of OtherShop and does not
        // move to the end.
        Assert.Equal(new IService[] { second, other }, context.Services);

        context.Bind(new BigShop());
        Assert.Null(context.Get<object>());
        Assert.IsType<BigShop>(context.Get<BigShop>());
        // Both Shop and BigShop fit here. The earlier entry is returned, so binding order matters
        // for this lookup.
        Assert.Same(second, context.GetByInterface<Shop>());
    }

    [Fact]
    public void BindLogsPrintedForm()
    {
        using var log = new RecordingHost();
        using var host = new HeadlessHost();
        var context = host.World.CreateObject("ctx").AddComponent<TestContext>();
        context.Bind(new Shop { Tag = "x" });
        Assert.Equal("Binded service Shop x", Assert.Single(log.Bodies));
    }

    [Fact]
    public async Task HierarchyWalkOrderIncludesInactiveObjects()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var log = new List<string>();
        var context = root.AddComponent<TestContext>();
        root.AddComponent<Recorder>().Log = log;
        var a = root.CreateChild("a");
        a.AddComponent<Recorder>().Log = log;
        var a1 = a.CreateChild("a1");
        // Deactivated before the component is added, so the walk has to include objects that are
        // not active.
        a1.SetActive(false);
        a1.AddComponent<Recorder>().Log = log;
        root.CreateChild("b").AddComponent<Recorder>().Log = log;

        await context.InitializeAsync();
        // A parent comes before its children, and a child's whole branch before the next sibling:
        // a1 is reached before b.
        Assert.Equal(new[] { "init root", "init a", "init a1", "init b" }, log);
        Assert.True(context.IsInitialized);
    }

    [Fact]
    public async Task StrictInitializationStopsAtFailure()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var context = root.AddComponent<TestContext>();
        var raised = 0;
        context.OnInitialized += () => raised++;
        root.CreateChild("bad").AddComponent<Recorder>().Fail = true;
        var later = root.CreateChild("later").AddComponent<Recorder>();
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => context.InitializeAsync());
        Assert.Equal("broken bad", failure.Message);
        Assert.Equal(0, later.Initialized);
        // A service is bound before its start-up runs, so the failed one stays in the table
        // although initialization stopped there.
        Assert.IsType<Recorder>(context.Get<Recorder>());
        // A failure must leave the context uninitialized and the event unraised, or listeners
        // would take a half-filled context for a ready one.
        Assert.False(context.IsInitialized);
        Assert.Equal(0, raised);
    }

    [Fact]
    public async Task ServicesAreInitialisedOneAfterAnother()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var context = root.AddComponent<TestContext>();
        var log = new List<string>();
        var first = root.CreateChild("first").AddComponent<Recorder>();
        first.Log = log;
        first.Gate = new TaskCompletionSource();
        var second = root.CreateChild("second").AddComponent<Recorder>();
        second.Log = log;
        var task = context.InitializeAsync();
        // The call runs synchronously up to the first pending await, so no waiting is needed: the
        // first service has started and the second has not.
        Assert.Equal(new[] { "init first" }, log);
        Assert.Same(first, context.Get<Recorder>());
        first.Gate.SetResult();
        await task;
        Assert.Equal(new[] { "init first", "init second" }, log);
        // Both components have the same concrete type, so the second replaced the first once its
        // turn came.
        Assert.Same(second, context.Get<Recorder>());
    }

    [Fact]
    public async Task GameContextLogsAndSkipsFailingService()
    {
        using var log = new RecordingHost();
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("game");
        var context = root.AddComponent<GameContext>();
        Assert.Same(context, GameContext.Instance);
        // The boot drivers fill the context through the registry it is bound as.
        var registry = host.World.Container.Resolve<IServiceRegistry>();
        Assert.Same(context, registry);
        var raised = 0;
        context.OnInitialized += () => raised++;
        root.CreateChild("bad").AddComponent<Recorder>().Fail = true;
        var plain = root.CreateChild("plain").AddComponent<Plain>();
        var shop = new Shop { Tag = "by registry" };
        registry.Bind(shop);
        // GameContext logs the failure of the bad child and goes on, so this await must not throw,
        // unlike TestContext's strict form.
        await registry.InitializeAsync();
        Assert.True(context.IsInitialized);
        Assert.Equal(1, raised);
        Assert.Same(plain, context.Get<Plain>());
        // A service bound by hand before initialization is kept, and it can also be resolved from
        // the world's container by its interface.
        Assert.Same(shop, context.Get<Shop>());
        Assert.Same(shop, host.World.Container.Resolve<IShop>());
        // Texts is searched here because the failure line carries no header, while the lines below
        // are compared with header and colour removed.
        Assert.Contains("Can't inject service Recorder: broken bad", log.Texts);
        Assert.Contains("GameContext Injected Plain", log.Bodies);
        Assert.Contains("Binded service Shop by registry", log.Bodies);
        // Destroying the context has to clear both the static Instance and the container binding,
        // or later lookups would find a dead object.
        root.Destroy();
        host.RunFrame();
        Assert.Null(GameContext.Instance);
        Assert.False(host.World.Container.HasBinding<IServiceRegistry>());
    }

    [Fact]
    public void SynchronousInitializationStartsWorkWithoutWaiting()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var context = root.AddComponent<TestContext>();
        var pending = root.AddComponent<Recorder>();
        pending.Gate = new TaskCompletionSource();
        var broken = root.CreateChild("c").AddComponent<Recorder>();
        broken.Fail = true;
        context.InitializeNow();
        // Initialized here means that start-up was begun: one service is still waiting at its gate
        // and another has failed without the exception reaching the caller.
        Assert.True(context.IsInitialized);
        Assert.Equal(1, pending.Initialized);
        Assert.NotNull(context.Get<Recorder>());
    }

    [Fact]
    public void DestroyDisposesDisposableServices()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        var context = root.AddComponent<TestContext>();
        var plain = root.AddComponent<Plain>();
        var shop = new Shop();
        context.Bind(plain);
        context.Bind(shop);
        root.Destroy();
        host.RunFrame();
        Assert.True(plain.Disposed);
        // Teardown disposes the services that can be disposed and then empties the table,
        // including Shop, which has nothing to dispose.
        Assert.Empty(context.Services);
    }

    public sealed class BrokenDispose : IService, IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("cannot dispose");
    }

    [Fact]
    public void FailingDisposeKeepsTableButForgetsDestroyedGameContext()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        // Exceptions thrown while an object is destroyed do not reach the caller of RunFrame, so
        // they are collected from the world's event.
        host.World.Error += (e, _) => errors.Add(e);
        var context = host.World.CreateObject("game").AddComponent<GameContext>();
        var broken = new BrokenDispose();
        context.Bind(broken);
        context.SceneObject.Destroy();
        host.RunFrame();
        Assert.Equal("cannot dispose", Assert.Single(errors).Message);
        // The exception cut teardown short before the table was cleared. Instance must be reset
        // even so, or the destroyed context would remain reachable.
        Assert.Same(broken, context.Get<BrokenDispose>());
        Assert.Null(GameContext.Instance);
    }

    [Fact]
    public void SceneContextIsFoundOnceAndForgottenWhenDestroyed()
    {
        using var host = new HeadlessHost();
        // Instance is static, so this holds only if no earlier test left a scene context behind.
        Assert.Null(SceneContext.Instance);
        var first = host.World.CreateObject("scene1");
        var recorder = first.AddComponent<Recorder>();
        var context = first.AddComponent<SceneContext>();
        Assert.Same(context, SceneContext.Instance);
        Assert.Same(context, SceneContext.Instance);
        // Instance was read twice and start-up ran once, so a repeated lookup must not initialize
        // the context again.
        Assert.Equal(1, recorder.Initialized);
        Assert.Same(recorder, context.Get<Recorder>());
        first.Destroy();
        host.RunFrame();
        var inactive = host.World.CreateObject("inactive");
        inactive.SetActive(false);
        inactive.AddComponent<SceneContext>();
        // A context on an inactive object is not found, even when it is the only one left.
        Assert.Null(SceneContext.Instance);
        var second = host.World.CreateObject("scene2").AddComponent<SceneContext>();
        Assert.Same(second, SceneContext.Instance);
        second.SceneObject.Destroy();
        inactive.Destroy();
        host.RunFrame();
    }

    [Fact]
    public void BinderInitialisesBeforeBindingAndRefusesObjectWithoutService()
    {
        using var host = new HeadlessHost();
        var game = host.World.CreateObject("game").AddComponent<GameContext>();
        var errors = new List<Exception>();
        host.World.Error += (e, _) => errors.Add(e);

        var holder = host.World.CreateObject("holder");
        // The object stays inactive while it is assembled; otherwise the binder could run before
        // its target context and the gate are set.
        holder.SetActive(false);
        var recorder = holder.AddComponent<Recorder>();
        recorder.Gate = new TaskCompletionSource();
        holder.AddComponent<ServiceBinder>().Context = ServiceBinder.Contexts.GameContext;
        holder.SetActive(true);
        Assert.Equal(1, recorder.Initialized);
        // Start-up has begun but is not finished, so the service must not be visible in the
        // context yet.
        Assert.Null(game.Get<Recorder>());
        // The waiting code continues inside this call, which is why the next line can check at
        // once. A source created with asynchronous continuations would turn that check into a
        // race.
        recorder.Gate.SetResult();
        Assert.Same(recorder, game.Get<Recorder>());

        var empty = host.World.CreateObject("empty");
        // This object is already active, so the binder runs as soon as it is added and reports the
        // missing service as a world error.
        empty.AddComponent<ServiceBinder>();
        var error = Assert.IsType<MissingComponentException>(Assert.Single(errors));
        Assert.Equal("There are no any IService implementation on empty!", error.Message);
        game.SceneObject.Destroy();
        host.RunFrame();
    }
}

public class BinderFailureTests
{
    [Fact]
    public void FailedBindingIsReportedAsWorldError()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.World.Error += (e, _) => errors.Add(e);
        var holder = host.World.CreateObject("holder");
        holder.SetActive(false);
        // The failing service is added ahead of the healthy one, so the test also shows that
        // binding goes on after a failure.
        holder.AddComponent<LocatorTests.Recorder>().Fail = true;
        var healthy = holder.AddComponent<LocatorTests.Plain>();
        var game = host.World.CreateObject("game").AddComponent<GameContext>();
        // Context is left unset, and the services are still expected in the game context.
        holder.AddComponent<ServiceBinder>();
        holder.SetActive(true);
        Assert.Equal("broken holder", Assert.Single(errors).Message);
        Assert.Same(healthy, game.Get<LocatorTests.Plain>());
        // Start-up comes before binding here, so a failed service never enters the table, unlike
        // one that a context initializes itself.
        Assert.Null(game.Get<LocatorTests.Recorder>());
        game.SceneObject.Destroy();
        host.RunFrame();
    }
}
