/*
 * Runs tutorial script actions against props built by the street's own builder, in a headless
 * world, to check how a held explosion affects its neighbours. The constructor binds services into
 * the world's container before any prop exists. Prop then builds a prop and files a tutorial
 * marker for it under an id, and Run lets an action look its targets up in that same table. Frames
 * are stepped between actions, because the blast plays out over frames while the actions answer at
 * once.
 */
using System.Numerics;
using Orv.ActionSystem.Runtime.Actions;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.DestroyObjects;
using Orv.Engine;
using Orv.TutorialSystem.Abstractions;
using EventBusService = Orv.EventBus.Runtime.EventBus;
using Orv.Tests.Shared;

namespace Orv.CityLife.Tests;

/// <summary>The tutorial's staging of a street's props: the real crates and the red barrel of a street layout.</summary>
public sealed class TutorialStagingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// An id maps to a list because several props may share it: "crates" names two here, and one
    /// action reaches both.
    /// </summary>
    private readonly Dictionary<string, List<ITutorialComponent>> _marked = new(StringComparer.Ordinal);

    public TutorialStagingTests()
    {
        _host.World.Container.Bind<ITargetingSceneCache>().FromInstance(new Cache());
        _host.World.Container.Bind<EventBusService>().FromInstance(new EventBusService());
        BlastFeedback.BindInto(_host.World.Container);
    }

    public void Dispose() => _host.Dispose();

    private DestroyObject Prop(string id, bool explosive, Vector3 at)
    {
        var prop = StreetDestroyables.Build(_host.World, new KitMaterials(), _host.World.CreateObject("Destroyables"),
            new DestroyablePlacement(at, 0f, 30f, Barrel: explosive, Explosive: explosive));
        if (!_marked.TryGetValue(id, out var list)) _marked[id] = list = new List<ITutorialComponent>();
        list.Add(new TutorialElement(prop.SceneObject, id));
        return prop;
    }

    /// <summary>
    /// Stays null if the action has not completed by the time Activate returns, and Assert.True
    /// fails on null, so each use also checks that the action finishes synchronously.
    /// </summary>
    private bool? Run(Orv.ActionSystem.Abstractions.Action action)
    {
        bool? result = null;
        action.ComponentGetter = id => _marked.TryGetValue(id, out var list) ? list : null;
        action.OnComplete += (_, ok) => result = ok;
        action.Activate();
        return result;
    }

    [Fact]
    public void A_marked_barrel_broken_by_the_script_holds_its_blast_until_let_go_and_then_breaks_the_crates_beside_it()
    {
        var barrel = Prop("barrel", explosive: true, Vector3.Zero);
        var crate = Prop("crates", explosive: false, new Vector3(1.5f, 0, 0));
        var other = Prop("crates", explosive: false, new Vector3(-8f, 0, 0));
        _host.RunFrame();

        Assert.True(Run(new ExplosionObjectAction(["barrel", "true"])));
        Assert.True(Run(new DestroyObjectAction(["barrel"])));
        Assert.True(barrel.IsDead);
        // A long wait with the countdown still running and the near crate whole shows that the
        // blast is held, not merely slow.
        _host.RunFrames(120);
        Assert.True(barrel.ExplosionObject!.IsCountingDown);
        Assert.False(crate.IsDead);

        Assert.True(Run(new ExplosionObjectAction(["barrel", "false"])));
        _host.RunFrames(2);
        Assert.False(barrel.ExplosionObject.IsCountingDown);
        Assert.True(crate.IsDead);
        Assert.False(other.IsDead);
        // One crate under this id is already dead by now; the action must still succeed and break
        // the far one.
        Assert.True(Run(new DestroyObjectAction(["crates"])));
        Assert.True(other.IsDead);
    }
}
