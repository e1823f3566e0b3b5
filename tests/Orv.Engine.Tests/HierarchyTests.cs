/*
 * Exercises the object tree of a world: searching for components, kept searches, reparenting,
 * sibling order, transforms, destruction and the main-thread rule. Build makes a fixed tree with
 * one inactive branch, and Mark and OtherMark carry an Id so a test can tell which component a
 * search returned. Tests that destroy a component or load a scene mostly run a frame before
 * looking, since that is when the change is complete. AssertClose compares positions and
 * directions where rotation brings in rounding.
 */
using System.Numerics;

namespace Orv.Engine.Tests;

public sealed class HierarchyTests
{
    /// <summary>
    /// Shared by Mark and OtherMark, so a search by interface can meet both classes where a search
    /// by class meets one.
    /// </summary>
    private interface IMarker { string Id { get; } }

    private sealed class Mark : Component, IMarker
    {
        public string Id { get; set; } = "";
    }

    private sealed class OtherMark : Component, IMarker
    {
        public string Id { get; set; } = "";
    }

    /// <summary>
    /// root [m:root1, o:root2]
    ///   a [m:a]
    ///     a1 (inactive) [m:a1]
    ///       a1x [m:a1x]
    ///   b [o:b]
    /// </summary>
    private static (SceneObject Root, SceneObject A, SceneObject A1, SceneObject A1X, SceneObject B) Build(World world)
    {
        var root = world.CreateObject("root");
        root.AddComponent(new Mark { Id = "root1" });
        root.AddComponent(new OtherMark { Id = "root2" });
        var a = root.CreateChild("a");
        a.AddComponent(new Mark { Id = "a" });
        var a1 = a.CreateChild("a1");
        a1.AddComponent(new Mark { Id = "a1" });
        var a1x = a1.CreateChild("a1x");
        a1x.AddComponent(new Mark { Id = "a1x" });
        // Switched off after a1x was added: a1x is not switched off itself, yet counts as inactive
        // because its parent is.
        a1.SetActive(false);
        var b = root.CreateChild("b");
        b.AddComponent(new OtherMark { Id = "b" });
        return (root, a, a1, a1x, b);
    }

    /// <summary>
    /// Without inactive objects the whole a1 branch drops out, a1x included. Both of root's
    /// components come before any child's, and a's subtree is finished before b.
    /// </summary>
    [Theory]
    [InlineData(false, "root1,root2,a,b")]
    [InlineData(true, "root1,root2,a,a1,a1x,b")]
    public void Children_search_goes_component_order_then_depth_first(bool includeInactive, string expected)
    {
        using var host = TestWorlds.Host();
        var (root, _, _, _, _) = Build(host.World);
        var found = root.GetComponentsInChildren<IMarker>(includeInactive).Select(m => m.Id);
        Assert.Equal(expected, string.Join(",", found));
    }

    [Fact]
    public void Single_searches_respect_inactive_objects()
    {
        using var host = TestWorlds.Host();
        var (root, a, a1, a1x, b) = Build(host.World);
        // The search starts at a1 itself, which is inactive, and so is a1x below it, so nothing
        // qualifies.
        Assert.Null(a1.GetComponentInChildren<Mark>());
        Assert.Equal("a1", a1.GetComponentInChildren<Mark>(includeInactive: true)!.Id);
        Assert.Equal("b", a.Parent!.Find("b")!.GetComponentInChildren<OtherMark>()!.Id);
        Assert.Equal("root2", root.GetComponent<OtherMark>()!.Id);
        // By interface both components match, and the one added first is returned.
        Assert.Equal("root1", root.GetComponent<IMarker>()!.Id);
        Assert.Equal(2, root.GetComponents<IMarker>().Length);

        // Parent search: self first, then up; inactive objects skipped unless asked.
        Assert.Equal("a", a1x.GetComponentInParent<Mark>()!.Id);
        // Compare the line above: without inactive objects, a1x and a1 are passed over and the
        // search climbs to a.
        Assert.Equal("a1x", a1x.GetComponentInParent<Mark>(includeInactive: true)!.Id);
        Assert.Equal("b", b.GetComponentInParent<OtherMark>()!.Id);
        // b holds just an OtherMark, so the search for Mark goes on up to root.
        Assert.Equal("root1", b.GetComponentInParent<Mark>()!.Id);
        // The nearest comes first, starting with the object itself.
        Assert.Equal(new[] { "a1x", "a1", "a", "root1" }, a1x.GetComponentsInParent<Mark>(includeInactive: true).Select(m => m.Id));
        Assert.Equal("a", a.GetComponentInParent<IMarker>()!.Id);
    }

    [Fact]
    public void Scene_wide_searches_cover_loaded_scenes_and_kept_objects()
    {
        using var host = TestWorlds.Host();
        var (_, _, a1, _, _) = Build(host.World);
        var kept = host.World.CreateObject("kept");
        kept.AddComponent(new Mark { Id = "kept" });
        kept.Tag = "Player";
        kept.KeepAlive();
        // The kept object's component comes after those of the active scene; a1 and a1x are left
        // out as inactive.
        Assert.Equal(new[] { "root1", "a", "kept" }, host.World.FindObjectsOfType<Mark>().Select(m => m.Id));
        // root1, a, a1, a1x and kept make five; the two OtherMark components are not counted.
        Assert.Equal(5, host.World.FindObjectsOfType<Mark>(includeInactive: true).Length);
        Assert.Equal("root1", host.World.FindObjectOfType<IMarker>()!.Id);
        Assert.Null(host.World.Find("a1"));
        Assert.Same(a1, host.World.Find("a1", includeInactive: true));
        Assert.Same(kept, host.World.FindWithTag("Player"));
        // A path search from an object reaches the inactive a1 without being asked to, unlike the
        // world's search by name above.
        Assert.Same(a1, host.World.Find("root")!.Find("a/a1"));
    }

    [Fact]
    public void Scene_wide_searches_follow_components_coming_and_going()
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        // Searching while nothing exists comes first on purpose, so an empty answer must not be
        // remembered once components appear.
        Assert.Null(world.FindObjectOfType<IMarker>());
        Assert.Empty(world.FindObjectsOfType<Mark>());

        // The only one is destroyed on its own, then comes back on an object that is destroyed whole.
        var holder = world.CreateObject("holder");
        var mark = holder.AddComponent(new Mark { Id = "first" });
        Assert.Same(mark, world.FindObjectOfType<IMarker>());
        mark.Destroy();
        host.RunFrame();
        Assert.Null(world.FindObjectOfType<IMarker>());
        var parent = world.CreateObject("parent");
        var child = parent.CreateChild("child");
        child.AddComponent(new Mark { Id = "second" });
        Assert.Equal("second", world.FindObjectOfType<Mark>()!.Id);
        // Destroying the parent takes the child and its component with it.
        parent.Destroy();
        host.RunFrame();
        Assert.Null(world.FindObjectOfType<Mark>());

        // A type first seen after the interface was searched for is found through it; a template's instance too.
        var other = world.CreateObject("other").AddComponent(new OtherMark { Id = "other" });
        Assert.Same(other, world.FindObjectOfType<IMarker>());
        var made = world.Instantiate(new Template("made", root => root.AddComponent(new Mark { Id = "made" })));
        // Sorted by Id, so this checks which components are found and not their order.
        Assert.Equal(new[] { "made", "other" }, world.FindObjectsOfType<IMarker>().Select(m => m.Id).Order());
        Assert.Equal("made", world.FindObjectOfType<Mark>()!.Id);
        made.Destroy();
        other.Destroy();
        host.RunFrame();
        Assert.Null(world.FindObjectOfType<IMarker>());
        // The object named holder still exists but lost its one added component, so a bare object,
        // transform included, offers nothing to a search for Component.
        Assert.Null(world.FindObjectOfType<Component>());
    }

    /// <summary>
    /// What happens between the first and second search in the theory below. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum KeptChange
    {
        None,
        ParentSwitchedOff,
        SwitchedOffAndOnAgain,
        ComponentDestroyed,
        ObjectDestroyedThisFrame,
        ObjectDestroyed,
        SceneReplaced,
        KeptAliveAndSceneReplaced,
    }

    /// <summary>
    /// A kept search answers as a new search does after anything that happens to the component it keeps: it is given
    /// up once it is destroyed, switched off (unless inactive ones count) or unloaded with its scene.
    /// </summary>
    [Theory]
    [InlineData(KeptChange.None, false)]
    [InlineData(KeptChange.ParentSwitchedOff, false)]
    [InlineData(KeptChange.ParentSwitchedOff, true)]
    [InlineData(KeptChange.SwitchedOffAndOnAgain, false)]
    [InlineData(KeptChange.ComponentDestroyed, false)]
    [InlineData(KeptChange.ComponentDestroyed, true)]
    [InlineData(KeptChange.ObjectDestroyedThisFrame, false)]
    [InlineData(KeptChange.ObjectDestroyed, true)]
    [InlineData(KeptChange.SceneReplaced, true)]
    [InlineData(KeptChange.KeptAliveAndSceneReplaced, false)]
    public void A_kept_search_answers_as_a_new_search_whatever_befalls_the_one_it_keeps(KeptChange change, bool includeInactive)
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        // The next scene holds no Mark, so after the switch a Mark can be found just on an object
        // that was kept alive.
        world.Scenes.Register("Next", s => s.CreateObject("next"));
        var parent = world.CreateObject("parent");
        var holder = parent.CreateChild("holder");
        var mark = holder.AddComponent(new Mark { Id = "kept" });
        // A second one, inactive, that only a search counting inactive ones meets once the first is gone.
        var spare = world.CreateObject("spare");
        spare.AddComponent(new Mark { Id = "spare" });
        spare.SetActive(false);
        var search = new CachedSearch<Mark>(includeInactive);
        // This first search makes mark the kept component; it comes before spare, so both settings
        // of includeInactive start the same way.
        Assert.Same(mark, search.Find(world));

        switch (change)
        {
            case KeptChange.ParentSwitchedOff:
                parent.SetActive(false);
                break;
            case KeptChange.SwitchedOffAndOnAgain:
                holder.SetActive(false);
                // Asked while holder is off, so the kept component has to be given up here and
                // found afresh once it is on again.
                Assert.Same(world.FindObjectOfType<Mark>(includeInactive), search.Find(world));
                holder.SetActive(true);
                break;
            case KeptChange.ComponentDestroyed:
                mark.Destroy();
                host.RunFrame();
                break;
            case KeptChange.ObjectDestroyedThisFrame:
                // No frame runs, so the two searches must already agree in the frame of the
                // Destroy call.
                holder.Destroy();
                break;
            case KeptChange.ObjectDestroyed:
                holder.Destroy();
                host.RunFrame();
                break;
            case KeptChange.SceneReplaced:
                world.Scenes.LoadAsync("Next");
                host.RunFrame();
                break;
            case KeptChange.KeptAliveAndSceneReplaced:
                // Called on the parent, it carries holder and mark along; it has to come before
                // the load, which would otherwise unload them.
                parent.KeepAlive();
                world.Scenes.LoadAsync("Next");
                host.RunFrame();
                break;
        }

        // Compared with a new search, not a fixed answer. With ComponentDestroyed, for example,
        // both give null when inactive objects are left out, and both give spare when they count.
        Assert.Same(world.FindObjectOfType<Mark>(includeInactive), search.Find(world));
    }

    [Fact]
    public void A_kept_search_keeps_its_component_while_it_qualifies_and_searches_again_when_not()
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        // Created first and given its component last, so that component is newer yet comes first
        // in a new search.
        var later = world.CreateObject("later");
        var first = world.CreateObject("first").AddComponent(new Mark { Id = "first" });
        var search = new CachedSearch<Mark>();
        Assert.Same(first, search.Find(world));

        // One that a new search would meet first: the kept one is still given while it qualifies.
        var earlier = later.AddComponent(new Mark { Id = "earlier" });
        Assert.Same(earlier, world.FindObjectOfType<Mark>());
        Assert.Same(first, search.Find(world));

        first.SceneObject.SetActive(false);
        Assert.Same(earlier, search.Find(world));
        // Switching first on again does not win it back, since the component now kept still
        // qualifies.
        first.SceneObject.SetActive(true);
        Assert.Same(earlier, search.Find(world));

        // Nothing left: none, until one comes again.
        earlier.SceneObject.Destroy();
        first.SceneObject.Destroy();
        host.RunFrame();
        // A result of null is not kept: the next call searches again and finds the new component.
        Assert.Null(search.Find(world));
        var again = world.CreateObject("again").AddComponent(new Mark { Id = "again" });
        Assert.Same(again, search.Find(world));

        // A kept component of another world is not an answer for this one.
        using var other = TestWorlds.Host();
        Assert.Null(search.Find(other.World));
        Assert.Same(again, search.Find(world));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        using var host = TestWorlds.Host();
        var parent = host.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.Rotation = MathEx.FromEulerDegrees(0, 45, 0);

        // The world pose is kept by default, so the local values are recomputed: position (-1.5,
        // 1, -4.5), yaw -45 degrees and scale 0.5, which cancels the parent's scale of 2.
        child.SetParent(parent);
        AssertClose(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.True(MathEx.Angle(MathEx.FromEulerDegrees(0, 45, 0), child.Transform.Rotation) < 0.01f);
        AssertClose(Vector3.One, child.Transform.LossyScale);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, host.World.Scenes.ActiveScene.GetRootObjects());

        // The child follows the parent's move of 10 along X, from 1 to 11.
        parent.Transform.Position = new Vector3(20, 0, 0);
        AssertClose(new Vector3(11, 2, 3), child.Transform.Position);

        var local = child.Transform.LocalPosition;
        // Here the local position is carried over unchanged and, with no parent, becomes the world
        // position.
        child.SetParent(null, keepWorldPose: false);
        AssertClose(local, child.Transform.Position);
        Assert.Contains(child, host.World.Scenes.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void Reparenting_into_a_descendant_is_refused()
    {
        using var host = TestWorlds.Host();
        var a = host.World.CreateObject("a");
        var b = a.CreateChild("b");
        var c = b.CreateChild("c");
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls must leave the tree as it was.
        Assert.Same(b.Transform, c.Transform.Parent);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var hidden = host.World.CreateObject("hidden");
        hidden.SetActive(false);
        var o = host.World.CreateObject("o");
        o.AddRecorder(j, "o");
        // Empties the journal of entries from the set-up, so the next Take holds just what
        // SetParent caused. No frame runs, so the callbacks come during the call itself.
        j.Take();
        o.SetParent(hidden);
        Assert.Equal(new[] { "o.OnDisable" }, j.Take());
        Assert.False(o.ActiveInHierarchy);
        o.SetParent(null);
        Assert.Equal(new[] { "o.OnEnable" }, j.Take());
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        using var host = TestWorlds.Host();
        var p = host.World.CreateObject("p");
        var x = p.CreateChild("x");
        var y = p.CreateChild("y");
        var z = p.CreateChild("z");
        Assert.Equal("x,y,z", string.Join(",", p.Transform.Children.Select(c => c.SceneObject.Name)));
        z.Transform.SetAsFirstSibling();
        Assert.Equal("z,x,y", string.Join(",", p.Transform.Children.Select(c => c.SceneObject.Name)));
        // An index past the end is clamped: z,x,y becomes z,y,x.
        x.Transform.SiblingIndex = 5;
        Assert.Equal("z,y,x", string.Join(",", p.Transform.Children.Select(c => c.SceneObject.Name)));
        Assert.Equal(1, y.Transform.SiblingIndex);
    }

    [Fact]
    public void Transform_points_and_directions_round_trip()
    {
        using var host = TestWorlds.Host();
        var o = host.World.CreateObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = MathEx.FromEulerDegrees(0, 90, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        AssertClose(new Vector3(1, 0, 0), o.Transform.Forward);
        AssertClose(new Vector3(0, 0, -1), o.Transform.Right);
        // The point is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0), then moved by (1,
        // 2, 3), giving (3, 2, 3).
        AssertClose(new Vector3(3, 2, 3), o.Transform.TransformPoint(new Vector3(0, 0, 1)));
        AssertClose(new Vector3(0, 0, 1), o.Transform.InverseTransformPoint(new Vector3(3, 2, 3)));
        o.Transform.LookAt(new Vector3(1, 2, 10));
        AssertClose(Vector3.UnitZ, o.Transform.Forward);
    }

    [Fact]
    public void A_zero_quaternion_counts_as_no_rotation()
    {
        using var host = TestWorlds.Host();
        var o = host.World.CreateObject("o");
        // A default quaternion is all zeros, not the identity, whose W is 1; taken as it is, it
        // would not describe a rotation.
        o.Transform.Rotation = default;
        Assert.Equal(Quaternion.Identity, o.Transform.LocalRotation);
        AssertClose(Vector3.UnitZ, o.Transform.Forward);
    }

    [Fact]
    public void Destroyed_object_refuses_changes()
    {
        using var host = TestWorlds.Host();
        var o = host.World.CreateObject("o");
        o.Destroy();
        host.RunFrame();
        Assert.True(o.IsDestroyed);
        Assert.False(o.ActiveInHierarchy);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Ticker>());
        Assert.Throws<InvalidOperationException>(() => o.CreateChild("x"));
    }

    /// <summary>
    /// Measures the distance between the two points rather than each axis, and fails when it
    /// reaches the tolerance.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");
    }

    [Fact]
    public void Objects_and_components_are_only_built_on_the_main_thread()
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        var existing = world.CreateObject("existing");
        Exception? create = null, child = null, add = null;
        // Exceptions are recorded on the worker and checked after Join, because one that escaped
        // the thread would end the process instead of failing the test.
        var worker = new Thread(() =>
        {
            create = Record.Exception(() => world.CreateObject("off main"));
            child = Record.Exception(() => existing.CreateChild("off main child"));
            add = Record.Exception(() => existing.AddComponent<Ticker>());
        });
        worker.Start();
        worker.Join();
        Assert.All(new[] { create, child, add }, e => Assert.IsType<InvalidOperationException>(e));
        // A refused call must leave nothing behind: no child, no component, and a world that still
        // runs its frames.
        Assert.Empty(existing.Transform.Children);
        Assert.Null(existing.GetComponent<Ticker>());
        host.RunFrames(2);
    }
}
