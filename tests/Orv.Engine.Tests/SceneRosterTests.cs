/*
 * Checks that a SceneRoster resolved from a world's container follows the components of one kind
 * as objects are created, hidden, destroyed and loaded with a scene. Each test builds its own
 * headless host, changes the world through it and compares the roster by order and identity. After
 * destroying an object or allowing an activation, a frame runs before the roster is read again.
 */
namespace Orv.Engine.Tests;

public sealed class SceneRosterTests
{
    private interface IMarker
    {
    }

    private sealed class Marked : Component, IMarker
    {
    }

    private sealed class Watcher : Component
    {
        public SceneRoster<IMarker> Markers = null!;

        /// <summary>
        /// No test calls this directly: the engine passes the roster in, and the field is read only
        /// after a frame has run.
        /// </summary>
        public void Inject(SceneRoster<IMarker> markers) => Markers = markers;
    }

    [Fact]
    public void A_roster_holds_the_kinds_components_from_before_and_after_it_was_asked_for_and_drops_the_destroyed()
    {
        using var host = TestWorlds.Host();
        var early = host.World.CreateObject("early").AddComponent<Marked>();
        var hidden = host.World.CreateObject("hidden");
        var hiddenMark = hidden.AddComponent<Marked>();
        hidden.SetActive(false);

        // The roster is first requested here, when both marks exist and one is hidden, so it has
        // to pick up earlier objects, inactive ones included.
        var watcher = host.World.CreateObject("watcher").AddComponent<Watcher>();
        host.RunFrame();
        var roster = watcher.Markers;
        Assert.Same(roster, host.World.Container.Resolve<SceneRoster<IMarker>>());
        Assert.Equal(new IMarker[] { early, hiddenMark }, roster);
        Assert.Equal(new IMarker[] { early }, roster.Active);

        var late = host.World.CreateObject("late").AddComponent<Marked>();
        host.World.CreateObject("plain").AddComponent<Recorder>();
        Assert.Equal(new IMarker[] { early, hiddenMark, late }, roster);

        early.SceneObject.Destroy();
        host.RunFrame();
        Assert.Equal(new IMarker[] { hiddenMark, late }, roster);
        // First() passes over hiddenMark, which is earlier in the list but inactive.
        Assert.Same(late, roster.First());
        Assert.Same(hiddenMark, roster.First(includeInactive: true));
    }

    [Fact]
    public void A_roster_first_asked_for_while_a_scene_waits_for_its_activation_holds_that_scenes_components()
    {
        using var host = TestWorlds.Host();
        host.World.Scenes.Register("Held", s => s.CreateObject("held").AddComponent<Marked>());
        var op = host.World.Scenes.LoadAsync("Held", LoadSceneMode.Additive, activateOnLoad: false);
        host.RunFrames(3);
        var roster = host.World.Container.Resolve<SceneRoster<IMarker>>();
        op.AllowSceneActivation = true;
        host.RunFrame();
        // Single fails both if the waiting scene's component was missed and if activation added it
        // twice.
        Assert.Single(roster);
        Assert.Same(host.World.Find("held")!.GetComponent<Marked>(), roster[0]);
    }

    [Fact]
    public void Two_worlds_never_share_a_roster()
    {
        using var a = TestWorlds.Host();
        using var b = TestWorlds.Host();
        a.World.CreateObject("x").AddComponent<Marked>();
        Assert.Single(a.World.Container.Resolve<SceneRoster<IMarker>>());
        Assert.Empty(b.World.Container.Resolve<SceneRoster<IMarker>>());
    }
}
