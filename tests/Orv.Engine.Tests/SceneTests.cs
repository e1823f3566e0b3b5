/*
 * Exercises scene loading through a world's Scenes: builders are registered under a name,
 * LoadAsync returns an operation, and running frames moves that operation on to activation. The
 * tests cover single and additive loads, builders that wait or throw, and objects that outlive a
 * load by moving to the persistent scene. Most of them check the operation, the active scene and
 * what the world can find, and a Journal or an event list where the order of callbacks matters.
 */
namespace Orv.Engine.Tests;

public sealed class SceneTests
{
    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_kept_alive()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var scenes = host.World.Scenes;
        var events = new List<string>();
        scenes.ActiveSceneChanged += (prev, next) => events.Add($"{prev?.Name}->{next.Name}");
        scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        scenes.Register("A", s => s.CreateObject("a-root").AddRecorder(j, "a"));
        scenes.Register("B", s => s.CreateObject("b-root").AddRecorder(j, "b"));

        var keeper = host.World.CreateObject("keeper");
        keeper.AddRecorder(j, "k");
        // Moves the object out of the scene that the next single load will unload; plain stays
        // behind as the counterexample.
        keeper.KeepAlive();
        var plain = host.World.CreateObject("plain");

        var opA = scenes.LoadAsync("A");
        // A load only starts here. The swap happens inside a frame, so asserting before RunFrame
        // shows that the caller's scene is not replaced in the middle of its code.
        Assert.False(opA.IsDone);
        host.RunFrame();
        Assert.True(opA.IsDone);
        Assert.Equal(1f, opA.Progress);
        Assert.True(plain.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("A", scenes.ActiveScene.Name);
        Assert.Equal(new[] { "a-root" }, scenes.ActiveScene.GetRootObjects().Select(o => o.Name));
        Assert.Same(scenes.Persistent, keeper.Scene);

        scenes.LoadAsync("B");
        host.RunFrame();
        Assert.Contains("a.OnDestroy", j.Lines);
        Assert.DoesNotContain("k.OnDestroy", j.Lines);
        // Pins the event order for each swap: the old scene is reported unloaded before the active
        // scene changes. The world starts in a scene named Untitled, which is why that name opens
        // the list.
        Assert.Equal(new[] { "unloaded Untitled", "Untitled->A", "unloaded A", "A->B" }, events);
        // B alone is counted, although the persistent scene still holds keeper, so the persistent
        // scene is not part of LoadedScenes.
        Assert.Single(scenes.LoadedScenes);
        Assert.Same(keeper, host.World.Find("keeper"));
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_can_wait_for_activation()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var scenes = host.World.Scenes;
        scenes.Register("Extra", s => s.CreateObject("extra").AddRecorder(j, "e"));
        var first = scenes.ActiveScene;
        var op = scenes.LoadAsync("Extra", LoadSceneMode.Additive, activateOnLoad: false);
        host.RunFrames(3);
        // Progress stops at 0.9 while activation is withheld, however many frames run. Code that
        // waits for 1 before allowing activation would wait forever.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // The held scene's objects have not woken and cannot be found, so a waiting load has no
        // visible effect on the world.
        Assert.Empty(j.Lines);
        Assert.Null(host.World.Find("extra"));

        op.AllowSceneActivation = true;
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "e.Awake", "e.OnEnable" }, j.Take());
        Assert.Same(first, scenes.ActiveScene);
        Assert.Equal(2, scenes.LoadedScenes.Count);
        Assert.True(op.Task.IsCompletedSuccessfully);
        Assert.True(scenes.SetActiveScene(op.Scene!));
        Assert.Same(op.Scene, scenes.ActiveScene);

        var unload = scenes.UnloadAsync(op.Scene!);
        host.RunFrame();
        // Only the last two lines are compared, so whatever the recorder logged earlier in the
        // frame does not matter. Disable has to come before destroy.
        Assert.Equal(new[] { "e.OnDisable", "e.OnDestroy" }, j.Take()[^2..]);
        // The unloaded scene was the active one, so the world must fall back to the scene that
        // remains.
        Assert.Same(first, scenes.ActiveScene);
        host.RunUntil(() => unload.IsCompleted, 5);
    }

    [Fact]
    public void Asynchronous_builder_runs_over_frames_and_reports_progress()
    {
        using var host = TestWorlds.Host();
        var scenes = host.World.Scenes;
        // Holds the builder between its two objects until the test releases it, which makes the
        // half-built state last as long as needed.
        var gate = new TaskCompletionSource();
        scenes.Register("Slow", async (scene, _) =>
        {
            scene.CreateObject("early");
            await gate.Task;
            scene.CreateObject("late");
        });
        var op = scenes.LoadAsync("Slow");
        host.RunFrames(3);
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.01f, 0.89f);
        // The object was created before the gate, yet it stays out of reach until the whole scene
        // is activated.
        Assert.Null(host.World.Find("early"));
        gate.SetResult();
        host.RunUntil(() => op.IsDone, 10);
        Assert.Equal(new[] { "early", "late" }, scenes.ActiveScene.GetRootObjects().Select(o => o.Name));
        var roots = scenes.ActiveScene.GetRootObjects();
        Assert.All(roots, r => Assert.True(r.InPlay));
    }

    [Fact]
    public void Awaiting_a_load_resumes_after_the_scene_is_active()
    {
        using var host = TestWorlds.Host();
        host.World.Scenes.Register("Map", s => s.CreateObject("map"));
        string? seen = null;
        host.RunToCompletion(async () =>
        {
            var scene = await host.World.Scenes.LoadAsync("Map");
            // Evaluated right after the await: resuming before activation would give "Map:False",
            // because the object could not be found yet.
            seen = scene.Name + ":" + (host.World.Find("map") != null);
        });
        Assert.Equal("Map:True", seen);
    }

    [Fact]
    public void Failing_and_unknown_scenes_fail_their_operation_and_keep_the_current_scene()
    {
        var errors = new List<Exception>();
        using var host = TestWorlds.Host(errors: errors);
        var scenes = host.World.Scenes;
        scenes.Register("Broken", s =>
        {
            s.CreateObject("half");
            throw new InvalidOperationException("builder failed");
        });
        var before = scenes.ActiveScene;
        var broken = scenes.LoadAsync("Broken");
        host.RunFrame();
        Assert.True(broken.IsDone);
        Assert.IsType<InvalidOperationException>(broken.Error);
        Assert.Same(before, scenes.ActiveScene);
        // Inactive objects are included in the search so that a hidden leftover of the failed
        // build would be noticed too.
        Assert.Null(host.World.Find("half", includeInactive: true));

        var unknown = scenes.LoadAsync("Nowhere");
        // No frame runs between the call and this check: an unregistered name fails the operation
        // at once, and the error is kept on it instead of being thrown by LoadAsync.
        Assert.True(unknown.IsDone);
        Assert.IsType<KeyNotFoundException>(unknown.Error);
    }

    [Fact]
    public void An_object_that_keeps_itself_alive_when_it_wakes_survives_the_next_load()
    {
        using var host = TestWorlds.Host();
        var scenes = host.World.Scenes;
        // The recorder is passed in ready-made so that its callback is already set when it wakes.
        // KeepAlive then runs during activation itself, while the scene's objects are being woken.
        scenes.Register("Boot", s => s.CreateObject("context").AddComponent(new Recorder { OnAwakeDo = r => r.SceneObject.KeepAlive() }));
        scenes.Register("Map", s => s.CreateObject("map"));
        scenes.LoadAsync("Boot");
        host.RunFrame();
        var context = host.World.Find("context")!;
        Assert.Same(scenes.Persistent, context.Scene);
        // The only root has left for the persistent scene, so an active scene may legitimately be
        // empty.
        Assert.Equal(0, scenes.ActiveScene.RootCount);
        scenes.LoadAsync("Map");
        host.RunFrames(2);
        Assert.False(context.IsDestroyed);
        // Counting updates as well as survival catches an object that lives on but is no longer
        // updated after changing scenes.
        Assert.Equal(2, context.GetComponent<Recorder>()!.Updates);
    }

    [Fact]
    public void Only_root_objects_can_be_kept_alive()
    {
        using var host = TestWorlds.Host();
        var root = host.World.CreateObject("root");
        var child = root.CreateChild("child");
        // A child belongs to its parent's hierarchy and cannot change scene alone, so the call
        // throws instead of detaching it.
        Assert.Throws<InvalidOperationException>(() => child.KeepAlive());
    }
}
