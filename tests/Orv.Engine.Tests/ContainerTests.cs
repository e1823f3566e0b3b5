/*
 * Pins down the dependency container: how bindings are made, resolved, checked and disposed, and
 * how worlds, scenes and templates use it to inject components. The nested types are small
 * fixtures, each showing one kind of dependency through its constructor or an Inject method and
 * recording what it received or when it woke. The first tests use bare containers; the later ones
 * run a headless world, where injection has to come before Awake. Several tests compare whole
 * error messages, so a change of wording in the container breaks them.
 */
using System.Numerics;

namespace Orv.Engine.Tests;

public sealed class ContainerTests
{
    public interface IClockService { int Now { get; } }
    public interface IAudio { }
    public interface IPlugin { string Name { get; } }

    /// <summary>
    /// Serves as both IClockService and IAudio, so one class can show whether two service types
    /// share an instance. The Disposed flag shows which containers cleaned up after themselves.
    /// </summary>
    public sealed class ClockService : IClockService, IAudio, IDisposable
    {
        public int Now => 7;
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    public sealed class PluginA : IPlugin { public string Name => "A"; }
    public sealed class PluginB : IPlugin { public string Name => "B"; }

    public sealed class Consumer(IClockService clock)
    {
        public IClockService Clock { get; } = clock;
    }

    /// <summary>
    /// Has an Inject method of its own, apart from the one in the derived class. Both write to
    /// Calls, which makes their order visible.
    /// </summary>
    public class BaseWithInject
    {
        public readonly List<string> Calls = new();
        public IClockService? Clock;
        /// <summary>
        /// Private on purpose of the test's reach: the container has to find it through the base
        /// type, since the derived class cannot see it.
        /// </summary>
        private void Inject(IClockService clock) { Clock = clock; Calls.Add("base"); }
    }

    public sealed class DerivedWithInject : BaseWithInject
    {
        public IReadOnlyList<IPlugin>? Plugins;
        /// <summary>
        /// Differs in its parameters from the base method, so it neither overrides nor replaces it,
        /// and both have to be called.
        /// </summary>
        public void Inject(IReadOnlyList<IPlugin> plugins) { Plugins = plugins; Calls.Add("derived"); }
    }

    /// <summary>
    /// Needs an IAudio, but is content with an empty plugin array: a collection without bindings is
    /// no missing service.
    /// </summary>
    public sealed class NeedsMissing(IAudio audio, IPlugin[] plugins)
    {
        public IAudio Audio { get; } = audio;
        public IPlugin[] Plugins { get; } = plugins;
    }

    /// <summary>
    /// Each of the two needs the other finished first, so neither can be constructed.
    /// </summary>
    public sealed class Loop1(Loop2 other) { public Loop2 Other { get; } = other; }
    public sealed class Loop2(Loop1 other) { public Loop1 Other { get; } = other; }

    /// <summary>
    /// The label has no binding and has to come from the extra arguments given to Instantiate.
    /// </summary>
    public sealed class WithArgument(IClockService clock, string label)
    {
        public string Label { get; } = label;
        public IClockService Clock { get; } = clock;
    }

    public sealed class Injected : Component
    {
        public IClockService? Clock;
        public bool HadClockOnAwake;
        public void Inject(IClockService clock) => Clock = clock;
        /// <summary>
        /// Notes the state at the moment of waking, which proves the order of injection and Awake;
        /// checking Clock later would not.
        /// </summary>
        protected override void Awake() => HadClockOnAwake = Clock != null;
    }

    public sealed class NeedsAudio : Component
    {
        public void Inject(IAudio audio) { }
    }

    public sealed class AudioPlayer : Component
    {
        public bool Woke;
        public void Inject(IAudio audio) { }
        protected override void Awake() => Woke = true;
    }

    /// <summary>
    /// Its dependency can be provided but its Inject throws, so it passes a check of the bindings
    /// and fails only when it is injected.
    /// </summary>
    public sealed class FailingInject : Component
    {
        public bool Woke;
        public void Inject(IClockService clock) => throw new InvalidOperationException("no clock today");
        protected override void Awake() => Woke = true;
    }

    public sealed class MaybeAudio : Component
    {
        public Optional<IAudio> Audio;
        public void Inject(IClockService clock, Optional<IAudio> audio) => Audio = audio;
    }

    /// <summary>
    /// Its own parameters can be bound while NeedsMissing lacks a service further down, which shows
    /// which of the two an error names.
    /// </summary>
    public sealed class Chain(NeedsMissing inner, IPlugin plugin)
    {
        public NeedsMissing Inner { get; } = inner;
        public IPlugin Plugin { get; } = plugin;
    }

    public interface ILeft { ILeft Self { get; } }
    public interface IRight { ILeft Left { get; } }

    /// <summary>Two services that hold each other by their constructors: one side through the lazy seam.</summary>
    public sealed class Left(IRight right) : ILeft
    {
        public IRight Right { get; } = right;
        public ILeft Self => this;
    }

    /// <summary>
    /// Takes the other side as a Lazy and reads it on use, so it can be constructed while Left is
    /// still being made.
    /// </summary>
    public sealed class Right(Lazy<ILeft> left) : IRight
    {
        public ILeft Left => left.Value;
    }

    /// <summary>
    /// Closes the same circle with a direct parameter, which cannot be satisfied.
    /// </summary>
    public sealed class EagerRight(ILeft left) : IRight
    {
        public ILeft Left { get; } = left;
    }

    public sealed class LazyAudio(Lazy<IAudio> audio)
    {
        public IAudio Audio => audio.Value;
    }

    /// <summary>
    /// Receives its own type through Inject, which can work only once the constructed object is
    /// already held by the container. Injections counts the calls, so an early or repeated
    /// injection shows.
    /// </summary>
    public sealed class LaterPair(IClockService clock)
    {
        public readonly IClockService Clock = clock;
        public LaterPair? Partner;
        public int Injections;
        public void Inject(LaterPair partner) { Partner = partner; Injections++; }
    }

    [Fact]
    public void A_two_way_pair_through_a_lazy_parameter_resolves_and_a_direct_two_way_pair_is_refused_naming_the_circle()
    {
        var c = new Container("world");
        c.Bind<ILeft>().To<Left>().AsSingle();
        c.Bind<IRight>().To<Right>().AsSingle();
        c.Verify();
        var left = (Left)c.Resolve<ILeft>();
        // Left was unfinished when Right received its Lazy. Reading it now has to give that same
        // single and not build a second one.
        Assert.Same(left, left.Right.Left);
        Assert.Same(c.Resolve<IRight>(), left.Right);

        var eager = new Container("world");
        eager.Bind<ILeft>().To<Left>().AsSingle();
        eager.Bind<IRight>().To<EagerRight>().AsSingle();
        // Left asks for IRight, EagerRight asks for ILeft, and the single Left is still being
        // created, so the container reports the circle instead of recursing.
        var e = Assert.Throws<ContainerException>(() => eager.Resolve<ILeft>());
        Assert.Equal("Circular dependency while creating the single 'Left'.", e.Message);
    }

    [Fact]
    public void A_lazy_parameter_whose_service_is_unbound_fails_the_check_and_its_first_use_naming_the_consumer_and_the_type()
    {
        var c = new Container("world");
        c.Bind<LazyAudio>().AsSingle();
        // The check looks inside the Lazy and reports the service type, with LazyAudio as the
        // consumer. Resolving without the check still succeeds, and the same error then appears at
        // the first use.
        var e = Assert.Throws<ContainerException>(() => c.Verify());
        Assert.Equal("Cannot provide 'IAudio' for 'LazyAudio': no binding of 'IAudio' in container 'world' or its parents.", e.Message);
        Assert.Equal(typeof(IAudio), e.Missing);
        Assert.Equal(typeof(LazyAudio), e.Consumer);

        var made = c.Resolve<LazyAudio>();
        var late = Assert.Throws<ContainerException>(() => made.Audio);
        Assert.Equal("Cannot provide 'IAudio' for 'LazyAudio': no binding of 'IAudio' in container 'world' or its parents.", late.Message);
        c.Bind<IAudio>().To<ClockService>().AsSingle();
        // The single is the same object whose Lazy has already failed once, so the Lazy has to
        // look again after a failure and must not keep the exception.
        Assert.Same(c.Resolve<IAudio>(), c.Resolve<LazyAudio>().Audio);
    }

    [Fact]
    public void A_single_injected_later_is_built_by_its_constructor_then_held_as_an_instance_its_owner_injects()
    {
        var c = new Container("world");
        var clock = new ClockService();
        c.BindInstance<IClockService>(clock);
        c.Bind<LaterPair>().AsSingleInjectedLater();
        c.Verify();
        var pair = c.Resolve<LaterPair>();
        Assert.Same(clock, pair.Clock);
        // Resolving runs the constructor only. The owner has to call Inject afterwards, and by
        // then the container holds the pair and can hand it to itself as its partner.
        Assert.Equal(0, pair.Injections);
        Assert.Same(pair, c.Resolve<LaterPair>());
        Assert.True(c.HoldsInstance(typeof(LaterPair), pair));
        c.Inject(pair);
        Assert.Same(pair, pair.Partner);
        Assert.Equal(1, pair.Injections);
        // After resolving, the binding holds a plain instance, so UnbindInstance can remove it by
        // that object.
        c.UnbindInstance(pair);
        Assert.False(c.HasBinding<LaterPair>());

        var unbound = new Container("world");
        unbound.Bind<LaterPair>().AsSingleInjectedLater();
        // Postponing the Inject call does not postpone the check of the constructor's parameters.
        var e = Assert.Throws<ContainerException>(() => unbound.Verify());
        Assert.Equal("Cannot provide 'IClockService' for 'LaterPair': no binding of 'IClockService' in container 'world' or its parents.", e.Message);
    }

    /// <summary>
    /// Optional excuses a missing binding but not an ambiguous one: with two bindings of IAudio the
    /// injection throws, as it would for a plain parameter.
    /// </summary>
    [Fact]
    public void An_optional_service_is_given_when_bound_and_empty_when_not()
    {
        var c = new Container();
        c.Bind<IClockService>().To<ClockService>().AsSingle();
        var without = new MaybeAudio();
        c.Inject(without);
        Assert.False(without.Audio.HasValue);
        Assert.Null(without.Audio.Value);

        c.Bind<IAudio>().To<ClockService>().AsSingle();
        var with = new MaybeAudio();
        c.Inject(with);
        Assert.True(with.Audio.TryGet(out var audio));
        Assert.Same(c.Resolve<IAudio>(), audio);

        c.Bind<IAudio>().To<ClockService>().AsSingle();
        var e = Assert.Throws<ContainerException>(() => c.Inject(new MaybeAudio()));
        Assert.Contains("several bindings of 'IAudio'", e.Message);
    }

    [Fact]
    public void Verify_names_every_consumer_with_its_missing_type_before_anything_is_built()
    {
        var c = new Container("world");
        c.Bind<Chain>().AsSingle();
        c.Bind<NeedsMissing>().AsSingle();
        c.BindInstance(new DerivedWithInject());
        var made = 0;
        c.Bind<IPlugin>().FromMethod(_ => { made++; return new PluginA(); });
        // Chain is not listed, because its own parameters are bound; the gap is reported at
        // NeedsMissing. The bindings come first in the order they were made, then the extra
        // component types in the order given.
        var e = Assert.Throws<ContainerException>(() => c.Verify([typeof(NeedsAudio), typeof(MaybeAudio)]));
        // The factory has not run, so the check works from types and creates no services.
        Assert.Equal(0, made);
        Assert.Equal(
        [
            "Cannot provide 'IAudio' for 'NeedsMissing': no binding of 'IAudio' in container 'world' or its parents.",
            "Cannot provide 'IClockService' for 'DerivedWithInject': no binding of 'IClockService' in container 'world' or its parents.",
            "Cannot provide 'IAudio' for 'NeedsAudio': no binding of 'IAudio' in container 'world' or its parents.",
            "Cannot provide 'IClockService' for 'MaybeAudio': no binding of 'IClockService' in container 'world' or its parents.",
        ], e.Problems);
        Assert.StartsWith("4 services cannot be provided:", e.Message);
        // With several problems, Missing carries the type of the first one.
        Assert.Equal(typeof(IAudio), e.Missing);

        c.Bind<IClockService>().To<ClockService>().AsSingle();
        c.Bind<IAudio>().To<ClockService>().AsSingle();
        c.Verify([typeof(NeedsAudio), typeof(MaybeAudio)]);

        var child = c.CreateChild("scene");
        child.Bind<IAudio>().To<ClockService>();
        child.Bind<IAudio>().To<ClockService>();
        // The child's two bindings count against each other, although the parent has exactly one
        // for the same type: the search stops at the nearest container that has any.
        var ambiguous = Assert.Throws<ContainerException>(() => child.Verify([typeof(NeedsAudio)]));
        Assert.Equal("Cannot provide 'IAudio' for 'NeedsAudio': several bindings of 'IAudio' exist in container 'scene'; bind one.", ambiguous.Message);
    }

    [Fact]
    public void Singletons_are_shared_and_transients_are_new()
    {
        var c = new Container();
        c.Bind<IClockService>().To<ClockService>().AsSingle();
        c.Bind<PluginA>().AsTransient();
        Assert.Same(c.Resolve<IClockService>(), c.Resolve<IClockService>());
        Assert.NotSame(c.Resolve<PluginA>(), c.Resolve<PluginA>());
        // Instantiate builds a type that has no binding and fills its constructor from the
        // container, while Resolve insists on a binding for the type itself.
        Assert.Equal(7, c.Instantiate<Consumer>().Clock.Now);
        Assert.Throws<ContainerException>(() => c.Resolve<Consumer>());
    }

    [Fact]
    public void One_binding_under_every_interface_and_self_shares_one_instance()
    {
        var c = new Container();
        c.BindInterfacesAndSelfTo<ClockService>().AsSingle();
        var self = c.Resolve<ClockService>();
        Assert.Same(self, c.Resolve<IClockService>());
        Assert.Same(self, c.Resolve<IAudio>());
        // IDisposable is left out when binding by interfaces, so it does not turn into a service
        // that every disposable class would share.
        Assert.False(c.HasBinding<IDisposable>());

        var onlyInterfaces = new Container();
        onlyInterfaces.BindInterfacesTo<ClockService>().AsSingle();
        Assert.Same(onlyInterfaces.Resolve<IAudio>(), onlyInterfaces.Resolve<IClockService>());
        Assert.False(onlyInterfaces.HasBinding<ClockService>());
    }

    [Fact]
    public void Inject_methods_run_base_first_and_receive_collections()
    {
        var c = new Container();
        c.Bind<IClockService>().To<ClockService>().AsSingle();
        c.Bind<IPlugin>().To<PluginA>().AsSingle();
        c.Bind<IPlugin>().To<PluginB>().AsSingle();
        // The base method runs first, so a derived Inject can rely on what its base has received.
        // Collections keep the order in which the bindings were made.
        var d = c.Instantiate<DerivedWithInject>();
        Assert.Equal(new[] { "base", "derived" }, d.Calls);
        Assert.NotNull(d.Clock);
        Assert.Equal(new[] { "A", "B" }, d.Plugins!.Select(p => p.Name));
        Assert.Equal(new[] { "A", "B" }, c.ResolveAll<IPlugin>().Select(p => p.Name));
    }

    [Fact]
    public void A_missing_binding_names_the_consumer_and_the_missing_type()
    {
        var c = new Container();
        var e = Assert.Throws<ContainerException>(() => c.Instantiate<NeedsMissing>());
        Assert.Contains("'NeedsMissing'", e.Message);
        Assert.Contains("'IAudio'", e.Message);
        Assert.Equal(typeof(NeedsMissing), e.Consumer);
        Assert.Equal(typeof(IAudio), e.Missing);

        var nested = new Container();
        nested.Bind<Consumer>().AsTransient();
        // The error names the class whose parameter could not be filled, even though the caller
        // asked for that class and not for the missing service.
        var e2 = Assert.Throws<ContainerException>(() => nested.Resolve<Consumer>());
        Assert.Contains("'Consumer'", e2.Message);
        Assert.Contains("'IClockService'", e2.Message);
    }

    [Fact]
    public void Empty_collections_resolve_and_ambiguity_and_cycles_fail_clearly()
    {
        var c = new Container();
        c.Bind<IAudio>().To<ClockService>().AsSingle();
        // The plugin array is empty and not an error, as no IPlugin is bound yet.
        Assert.Empty(c.Instantiate<NeedsMissing>().Plugins);

        c.Bind<IPlugin>().To<PluginA>();
        c.Bind<IPlugin>().To<PluginB>();
        // Asking for one service when two are bound throws instead of picking the first or the
        // last.
        var ambiguous = Assert.Throws<ContainerException>(() => c.Resolve<IPlugin>());
        Assert.Contains("several bindings", ambiguous.Message);

        c.Bind<Loop1>();
        c.Bind<Loop2>();
        // Binding the circle is accepted; the error comes when one of its members is resolved.
        var loop = Assert.Throws<ContainerException>(() => c.Resolve<Loop1>());
        Assert.Contains("Circular", loop.Message);
    }

    [Fact]
    public void Child_containers_fall_back_to_the_parent_and_own_bindings_win()
    {
        var parent = new Container();
        parent.Bind<IClockService>().To<ClockService>().AsSingle();
        parent.Bind<IPlugin>().To<PluginA>().AsSingle();
        var child = parent.CreateChild("scene");
        child.Bind<IPlugin>().To<PluginB>().AsSingle();
        Assert.Same(parent.Resolve<IClockService>(), child.Resolve<IClockService>());
        // For a single service the child's own binding hides the parent's, and the parent is
        // unaffected. ResolveAll joins both instead, the parent's bindings first.
        Assert.Equal("B", child.Resolve<IPlugin>().Name);
        Assert.Equal("A", parent.Resolve<IPlugin>().Name);
        Assert.Equal(new[] { "A", "B" }, child.ResolveAll<IPlugin>().Select(p => p.Name));
        // Each container answers for its own type, so code in a scene that asks for Container gets
        // that scene's and not the world's.
        Assert.Same(child, child.Resolve<Container>());
    }

    [Fact]
    public void Instances_factories_and_extra_arguments()
    {
        var c = new Container();
        var clock = new ClockService();
        c.BindInstance<IClockService>(clock);
        var made = 0;
        c.Bind<IPlugin>().FromMethod(_ => { made++; return new PluginA(); }).AsSingle();
        Assert.Same(clock, c.Resolve<IClockService>());
        c.Resolve<IPlugin>();
        c.Resolve<IPlugin>();
        // AsSingle also applies to a factory: the method ran once for two resolves.
        Assert.Equal(1, made);
        var w = c.Instantiate<WithArgument>("hello");
        Assert.Equal("hello", w.Label);
        Assert.Same(clock, w.Clock);
        // ClockService is no IPlugin, and the mismatch is refused while binding and not at the
        // first resolve.
        Assert.Throws<ContainerException>(() => c.Bind<IPlugin>().To<ClockService>());
    }

    /// <summary>
    /// Ownership follows creation: the container disposes the clock it constructed, while the one
    /// passed in stays with whoever made it.
    /// </summary>
    [Fact]
    public void Disposing_a_container_disposes_the_singletons_it_made_only()
    {
        var c = new Container();
        var outside = new ClockService();
        c.Bind<ClockService>().FromInstance(outside);
        c.Bind<IClockService>().To<ClockService>().AsSingle();
        var made = (ClockService)c.Resolve<IClockService>();
        c.Dispose();
        Assert.True(made.Disposed);
        Assert.False(outside.Disposed);
    }

    [Fact]
    public void Template_instances_are_injected_before_they_wake()
    {
        using var host = TestWorlds.Host();
        host.World.Container.Bind<IClockService>().To<ClockService>().AsSingle();
        var template = new Template("Thing", root =>
        {
            root.AddComponent<Injected>();
            root.CreateChild("inner").AddComponent<Injected>();
        });
        var parent = host.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var o = host.World.Container.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Equal("Thing", o.Name);
        Assert.Same(parent.Transform, o.Transform.Parent);
        // The position is in world space even with a parent. Taken as an offset from the parent at
        // x = 5 it would give (6, 2, 3).
        HierarchyTests.AssertClose(new Vector3(1, 2, 3), o.Transform.Position);
        var all = o.GetComponentsInChildren<Injected>();
        // The component on the inner child is injected too, not just the one on the root.
        Assert.Equal(2, all.Length);
        Assert.All(all, i => Assert.True(i.HadClockOnAwake));

        // Instances are independent copies.
        var second = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(o.GetComponent<Injected>(), second.GetComponent<Injected>());
        Assert.True(second.GetComponent<Injected>()!.HadClockOnAwake);
    }

    [Fact]
    public void Template_with_a_missing_binding_fails_at_once_and_leaves_nothing()
    {
        using var host = TestWorlds.Host();
        var template = new Template("Broken", root => root.AddComponent<NeedsAudio>());
        var e = Assert.Throws<ContainerException>(() => host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        Assert.Contains("'NeedsAudio'", e.Message);
        Assert.Contains("'IAudio'", e.Message);
        // The failed instance must not stay in the scene half built.
        Assert.DoesNotContain(host.World.Scenes.ActiveScene.GetRootObjects(), r => r.Name == "Broken");
        Assert.Throws<ContainerException>(() => host.World.CreateObject("x").AddComponent<NeedsAudio>());
        // A refused AddComponent leaves the object in place but without the component.
        Assert.Empty(host.World.Find("x")!.Components);
    }

    [Fact]
    public void Inactive_instantiation_wakes_nothing_until_activated()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var template = new Template("T", root => root.AddRecorder(j, "t"));
        // Created inactive, the object gets no callbacks even when a frame runs; Awake and
        // OnEnable follow inside the SetActive call.
        var o = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity, active: false);
        host.RunFrame();
        Assert.Empty(j.Lines);
        o.SetActive(true);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, j.Take());
    }

    [Fact]
    public void Scene_container_has_the_world_container_as_parent_and_is_disposed_on_unload()
    {
        using var host = TestWorlds.Host();
        host.World.Container.Bind<IClockService>().To<ClockService>().AsSingle();
        ClockService? sceneService = null;
        Injected? component = null;
        host.World.Scenes.Register("Level", scene =>
        {
            scene.Container.Bind<IAudio>().To<ClockService>().AsSingle();
            component = scene.CreateObject("o").AddComponent<Injected>();
        });
        host.World.Scenes.Register("Next", _ => { });
        host.World.Scenes.LoadAsync("Level");
        // LoadAsync only requests the scene; it becomes active when the frame runs.
        host.RunFrame();
        var level = host.World.Scenes.ActiveScene;
        Assert.Equal("Level", level.Name);
        // The clock is bound in the world, so the scene's component received it through the parent
        // container.
        Assert.True(component!.HadClockOnAwake);
        sceneService = (ClockService)level.Container.Resolve<IAudio>();
        Assert.Same(host.World.Container, level.Container.Parent);
        Assert.False(host.World.Container.HasBinding<IAudio>());
        host.World.Scenes.LoadAsync("Next");
        host.RunFrame();
        // Unloading disposes the scene's container and with it the singles made there. The world's
        // clock has to survive, as other scenes may share it.
        Assert.True(sceneService.Disposed);
        Assert.False(((ClockService)host.World.Container.Resolve<IClockService>()).Disposed);
    }

    [Fact]
    public void A_world_whose_first_scene_holds_a_component_with_an_unbound_service_fails_to_start_naming_both()
    {
        using var host = TestWorlds.Host();
        var errors = new List<Exception>();
        // Subscribed before the load, so errors raised while the scene is being checked are
        // collected.
        host.World.Error += (e, _) => errors.Add(e);
        AudioPlayer? player = null;
        host.World.Scenes.Register("Boot", scene => player = scene.CreateObject("child-of-root").CreateChild("deep").AddComponent<AudioPlayer>());
        var boot = host.World.Scenes.LoadAsync("Boot");
        host.RunFrames(2);

        // AddComponent inside the scene builder did not throw, so player is set. The check comes
        // after the builder, and its error is kept on the load operation, raised through the
        // world's Error event, and names the scene as well.
        var e = Assert.IsType<ContainerException>(boot.Error);
        Assert.Contains("'IAudio' for 'AudioPlayer'", e.Message);
        Assert.Contains("'Boot'", e.Message);
        Assert.Equal(typeof(AudioPlayer), e.Consumer);
        Assert.Equal(typeof(IAudio), e.Missing);
        Assert.False(player!.Woke);
        // A scene that fails the check does not become the active one.
        Assert.NotEqual("Boot", host.World.Scenes.ActiveScene.Name);
        Assert.Contains(errors, x => x is ContainerException);

        // The same component starts when the scene binds the service itself.
        host.World.Scenes.Register("Bound", scene =>
        {
            scene.Container.Bind<IAudio>().To<ClockService>().AsSingle();
            player = scene.CreateObject("o").AddComponent<AudioPlayer>();
        });
        var bound = host.World.Scenes.LoadAsync("Bound");
        host.RunFrames(2);
        Assert.Null(bound.Error);
        Assert.True(player.Woke);
    }

    [Fact]
    public void A_component_whose_injection_fails_when_it_enters_play_never_wakes()
    {
        using var host = TestWorlds.Host();
        host.World.Container.Bind<IClockService>().To<ClockService>().AsSingle();
        var errors = new List<Exception>();
        host.World.Error += (e, _) => errors.Add(e);
        FailingInject? failing = null;
        Injected? sibling = null;
        host.World.Scenes.Register("Level", scene =>
        {
            var o = scene.CreateObject("o");
            failing = o.AddComponent<FailingInject>();
            sibling = o.AddComponent<Injected>();
        });
        host.World.Scenes.LoadAsync("Level");
        host.RunFrames(2);

        // One failing component does not stop the scene: it stays asleep and disabled, its
        // exception goes to the Error event, and its sibling on the same object still wakes with
        // its clock.
        Assert.False(failing!.Woke);
        Assert.False(failing.IsActiveAndEnabled);
        Assert.True(sibling!.HadClockOnAwake);
        Assert.Contains(errors, x => x.Message.Contains("no clock today"));
    }

    /// <summary>
    /// Services resolved from the container have to be the same objects the world exposes as
    /// properties, or injected code would work on separate state.
    /// </summary>
    [Fact]
    public void World_services_are_bound_in_the_world_container()
    {
        using var host = TestWorlds.Host();
        var c = host.World.Container;
        Assert.Same(host.World, c.Resolve<World>());
        Assert.Same(host.World.KeyValueStore, c.Resolve<IKeyValueStore>());
        Assert.Same(host.World.Catalogue, c.Resolve<IContentCatalogue>());
        Assert.Same(host.World.AppInfo, c.Resolve<IAppInfo>());
        Assert.Same(host.World.Input, c.Resolve<IInput>());
        Assert.Same(host.World.Storage, c.Resolve<IPersistentStorage>());
        Assert.Same(host.World.Time, c.Resolve<FrameTime>());
    }
}
