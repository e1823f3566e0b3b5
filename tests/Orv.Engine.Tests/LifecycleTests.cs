/*
 * Runs a world in a headless host one frame at a time and checks when component hooks fire, in
 * what order, and what happens when objects are enabled, disabled, created or destroyed between
 * frames or in the middle of one. Most tests attach recorders that write "label.hook" entries to a
 * shared journal, run frames and compare the entries with an exact list, so the expected arrays
 * spell out the ordering contract. Others count ticks, measure allocations or collect reported
 * exceptions. The last test covers teardown, where async work begun in OnDestroy must finish
 * before the host's Dispose returns.
 */
using System.Globalization;

namespace Orv.Engine.Tests;

/// <summary>
/// Journal.Take returns the entries so far and empties the journal, while Lines reads them without
/// clearing. A bare Take() therefore discards setup noise, and each later assertion sees only what
/// happened since the last Take.
/// </summary>
public sealed class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_over_frames()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var o = host.World.CreateObject("o");
        o.AddRecorder(j, "a");
        // Awake and OnEnable run inside the call that adds the component, so they are in the
        // journal before any frame has run. Start waits for the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j.Take());

        host.RunFrame();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnBeforeUi" }, j.Take());

        host.RunFrame();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnBeforeUi" }, j.Take());

        // Destroy only marks the object. The next frame gives it no ticks at all and runs
        // OnDisable and OnDestroy, after which IsDestroyed turns true.
        o.Destroy();
        Assert.False(o.IsDestroyed);
        Assert.True(o.IsDestroying);
        host.RunFrame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, j.Take());
        Assert.True(o.IsDestroyed);
    }

    /// <summary>
    /// Adds a different amount in each phase, so the total shows which phases ran: with one fixed
    /// step and a 0.02 s delta, a frame adds 1 + 0.02 - 0.5 = 0.52. It writes to no journal, so its
    /// hooks allocate nothing themselves.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void FixedUpdate() => Angle += 1f;

        protected override void Update() => Angle += World.Time.DeltaTime;

        protected override void LateUpdate() => Angle -= 0.5f;
    }

    [Fact]
    public void Steady_frames_of_many_ticking_components_allocate_nothing()
    {
        using var host = TestWorlds.Host();
        var spinners = new List<Spinner>();
        for (var i = 0; i < 20_000; i++) spinners.Add(host.World.CreateObject("o").AddComponent<Spinner>());
        // Disabled components leave holes in the tick lists, compacted in place.
        for (var i = 0; i < spinners.Count; i += 7) spinners[i].Enabled = false;
        // Warm-up frames: the Start calls and the first compaction of the tick lists happen here,
        // outside the measured stretch.
        host.RunFrames(5);
        // This counter covers the calling thread only, so the check holds for work that the frames
        // do on the test's own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Spinner 0 was disabled before its first frame and never ticked. Spinner 1 ran all 5 + 20
        // frames, giving 25 * 0.52 = 13, compared to three decimals because the float sum drifts.
        Assert.Equal(0f, spinners[0].Angle);
        Assert.Equal(25 * 0.52f, spinners[1].Angle, 3);
    }

    /// <summary>
    /// The phases are the outer loop and the components the inner one: every component finishes
    /// FixedUpdate before any gets Update, and creation order holds inside each phase.
    /// </summary>
    [Fact]
    public void Components_run_in_start_order_within_each_phase()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        host.World.CreateObject("1").AddRecorder(j, "a");
        host.World.CreateObject("2").AddRecorder(j, "b");
        j.Take();
        host.RunFrame();
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update",
            "a.LateUpdate", "b.LateUpdate", "a.OnBeforeUi", "b.OnBeforeUi",
        }, j.Take());
    }

    [Fact]
    public void Removals_between_frames_keep_the_tick_order_of_the_rest()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var objects = Enumerable.Range(1, 5).Select(n =>
        {
            var o = host.World.CreateObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.AddRecorder(j, "r" + n);
            return o;
        }).ToArray();
        host.RunFrame();
        j.Take();

        // Object 2 leaves and comes back, so it loses its place and rejoins behind r3. Object 4
        // stays inactive and object 5 is marked destroyed, so neither ticks, which leaves r1, r3,
        // r2.
        objects[1].SetActive(false);
        objects[3].SetActive(false);
        objects[1].SetActive(true);
        objects[4].Destroy();
        host.RunFrame();
        Assert.Equal(new[] { "r1.Update", "r3.Update", "r2.Update" }, j.Take().Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));

        // A second frame shows that the new order is settled and not just an effect of the frame
        // that applied the changes.
        host.RunFrame();
        Assert.Equal(new[] { "r1.Update", "r3.Update", "r2.Update" }, j.Take().Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_leaving_and_rejoining_the_ticks_keep_every_other_place_in_every_phase(bool duringTick)
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var r = Enumerable.Range(1, 5)
            .Select(n => host.World.CreateObject("o").AddRecorder(j, "r" + n.ToString(CultureInfo.InvariantCulture)))
            .ToArray();
        host.RunFrame();
        j.Take();

        // The places given up by the two disabled components are taken by the re-enabled one and the newcomer.
        void Churn()
        {
            r[1].Enabled = false;
            r[3].Enabled = false;
            host.World.CreateObject("new").AddRecorder(j, "r6");
            r[1].Enabled = true;
        }
        if (duringTick)
        {
            // The callback runs on every Update of r1, so this flag limits the churn to one frame.
            // Without it r4 and r3 would be disturbed again and more r6 recorders would appear.
            var done = false;
            r[0].OnUpdateDo = _ =>
            {
                if (done) return;
                done = true;
                Churn();
            };
        }
        else Churn();
        // The frame that absorbs the churn is discarded, because its entries differ between the
        // two cases. From the next frame on, both must give the same order.
        host.RunFrame();
        j.Take();

        host.RunFrame();
        // r2 stands before r6 although it was re-enabled after r6 was created: r2 has already had
        // its Start, while r6 still had that ahead of it. r1, r3 and r5 keep their relative order.
        AssertEveryPhase(j.Take(), "r1", "r3", "r5", "r2", "r6");

        // The same rule once more: r4 returns at the end, and r3 drops out without moving the
        // others.
        r[3].Enabled = true;
        r[2].Enabled = false;
        host.RunFrame();
        AssertEveryPhase(j.Take(), "r1", "r5", "r2", "r6", "r4");
    }

    private static void AssertEveryPhase(string[] journal, params string[] order)
    {
        foreach (var hook in new[] { "FixedUpdate", "Update", "LateUpdate", "OnBeforeUi" })
        {
            // The dot before the hook name matters: "r1.FixedUpdate" and "r1.LateUpdate" both end
            // with "Update", but only "r1.Update" ends with ".Update".
            Assert.Equal(order.Select(label => label + "." + hook), journal.Where(e => e.EndsWith("." + hook, StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Component_enabled_and_disabled_within_one_tick_never_ticks()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var late = host.World.CreateObject("late");
        late.AddRecorder(j, "late");
        // Lets the component have its Start and first ticks, so that reactivating it later
        // concerns an already started component. The Take below removes those entries, which would
        // otherwise break the final check.
        host.RunFrame();
        late.SetActive(false);
        j.Take();
        var toggled = false;
        host.World.CreateObject("toggler").AddRecorder(j, "t").OnUpdateDo = _ =>
        {
            if (toggled) return;
            toggled = true;
            late.SetActive(true);
            late.SetActive(false);
        };
        host.RunFrame();
        host.RunFrame();
        Assert.DoesNotContain("late.Update", j.Take());
    }

    [Fact]
    public void Object_created_during_a_tick_wakes_at_once_and_starts_next_frame()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var spawned = false;
        var spawner = host.World.CreateObject("spawner").AddRecorder(j, "s");
        spawner.OnUpdateDo = _ =>
        {
            if (spawned) return;
            spawned = true;
            host.World.CreateObject("child").AddRecorder(j, "c");
        };
        host.RunFrame();
        var first = j.Take();
        Assert.Contains("c.Awake", first);
        Assert.Contains("c.OnEnable", first);
        Assert.DoesNotContain("c.Start", first);
        Assert.DoesNotContain("c.Update", first);
        Assert.DoesNotContain("c.LateUpdate", first);

        host.RunFrame();
        var second = j.Take();
        // Start is the very first entry of the frame, ahead of the spawner's own FixedUpdate, so
        // pending starts run before any tick.
        Assert.Equal("c.Start", second[0]);
        Assert.Contains("c.Update", second);
    }

    [Fact]
    public void Component_disabled_during_a_tick_gets_no_later_ticks_that_frame()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var a = host.World.CreateObject("a").AddRecorder(j, "a");
        var b = host.World.CreateObject("b").AddRecorder(j, "b");
        host.RunFrame();
        j.Take();
        // a ticks before b, so b is switched off while its own Update is still to come in the same
        // phase. It loses that Update as well as LateUpdate and OnBeforeUi, and OnDisable is
        // logged right inside a's Update.
        a.OnUpdateDo = _ => b.Enabled = false;
        host.RunFrame();
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.OnDisable", "a.LateUpdate", "a.OnBeforeUi" }, j.Take());

        a.OnUpdateDo = null;
        b.Enabled = true;
        Assert.Equal(new[] { "b.OnEnable" }, j.Take());
        host.RunFrame();
        // Re-enabling brings OnEnable and ticks again but no second Start, which runs once in a
        // component's life.
        Assert.DoesNotContain("b.Start", j.Lines);
        Assert.Contains("b.Update", j.Lines);
    }

    [Fact]
    public void Object_destroyed_during_a_tick_stops_ticking_and_is_destroyed_at_the_end_of_the_frame()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var a = host.World.CreateObject("a").AddRecorder(j, "a");
        var bObj = host.World.CreateObject("b");
        var b = bObj.AddRecorder(j, "b");
        var bChild = bObj.CreateChild("b-child").AddRecorder(j, "bc");
        host.RunFrame();
        j.Take();
        // Starts as true so that the assertion fails if the LateUpdated handler is never called.
        var seenDestroyedInLate = true;
        a.OnUpdateDo = _ => bObj.Destroy();
        host.World.LateUpdated += () => seenDestroyedInLate = bObj.IsDestroyed;
        host.RunFrame();
        Assert.False(seenDestroyedInLate);
        // Teardown goes through the whole hierarchy once per hook: parent and child are both
        // disabled before either gets OnDestroy.
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "bc.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnBeforeUi",
            "b.OnDisable", "bc.OnDisable", "b.OnDestroy", "bc.OnDestroy",
        }, j.Take());
        Assert.True(bObj.IsDestroyed);
        Assert.True(bChild.SceneObject.IsDestroyed);
        Assert.DoesNotContain(host.World.Scenes.ActiveScene.GetRootObjects(), r => r.Name == "b");
        host.RunFrame();
        Assert.DoesNotContain(j.Lines, l => l.StartsWith('b'));
    }

    [Fact]
    public void Object_created_and_destroyed_in_the_same_frame_never_starts()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var a = host.World.CreateObject("a").AddRecorder(j, "a");
        host.RunFrame();
        j.Take();
        a.OnUpdateDo = _ =>
        {
            var t = host.World.CreateObject("temp");
            t.AddRecorder(j, "t");
            t.Destroy();
            a.OnUpdateDo = null;
        };
        host.RunFrame();
        host.RunFrame();
        // OnEnable ran at creation, so OnDisable and OnDestroy still follow in pairs with it, even
        // though Start never came.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.OnDisable", "t.OnDestroy" }, j.Lines.Where(l => l.StartsWith('t')).ToArray());
    }

    [Fact]
    public void A_child_moved_out_of_a_destroyed_parent_in_the_same_frame_lives_on()
    {
        using var host = TestWorlds.Host();
        var parent = host.World.CreateObject("parent");
        var child = parent.CreateChild("child");
        var ticker = child.AddComponent<Ticker>();
        host.RunFrame();
        parent.Destroy();
        Assert.True(child.IsDestroying);
        // The child is marked only through its parent, so making it a root before the frame ends
        // takes the mark away. Its three updates are one frame before the move and two after.
        child.SetParent(null);
        Assert.False(child.IsDestroying);
        host.RunFrames(2);
        Assert.True(parent.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Equal(3, ticker.Updates);
    }

    [Fact]
    public void An_object_destroyed_before_its_first_frame_never_starts()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var o = host.World.CreateObject("o");
        o.AddRecorder(j, "o");
        o.Destroy();
        host.RunFrame();
        Assert.Equal(new[] { "o.Awake", "o.OnEnable", "o.OnDisable", "o.OnDestroy" }, j.Take());
    }

    [Fact]
    public void Inactive_objects_do_not_wake_until_activated()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var parent = host.World.CreateObject("parent");
        parent.SetActive(false);
        var child = parent.CreateChild("child");
        var r = child.AddRecorder(j, "c");
        host.RunFrames(2);
        Assert.Empty(j.Lines);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays true; ActiveInHierarchy also needs every
        // ancestor active. The hooks follow the latter.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, j.Take());
        host.RunFrame();
        Assert.Equal("c.Start", j.Lines[0]);

        j.Take();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, j.Take());
        host.RunFrame();
        Assert.Empty(j.Lines);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabled_component_wakes_but_does_not_enable_or_start()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var o = host.World.CreateObject("o");
        // The object is deactivated first so that Enabled can be cleared before Awake. On an
        // active object, adding the recorder would run Awake and OnEnable at once.
        o.SetActive(false);
        var r = o.AddRecorder(j, "r");
        r.Enabled = false;
        o.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(new[] { "r.Awake" }, j.Take());
        r.Enabled = true;
        host.RunFrame();
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnBeforeUi" }, j.Take());
    }

    [Fact]
    public void Destroying_a_never_woken_component_runs_no_destroy_hook()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var o = host.World.CreateObject("o");
        o.SetActive(false);
        o.AddRecorder(j, "r");
        o.Destroy();
        host.RunFrame();
        // OnDestroy is paired with Awake: a component that never woke is removed silently, while
        // the object itself is still destroyed.
        Assert.Empty(j.Lines);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        var o = host.World.CreateObject("o");
        var a = o.AddRecorder(j, "a");
        var t = o.AddComponent<Ticker>();
        host.RunFrame();
        j.Take();
        a.Destroy();
        host.RunFrame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, j.Take());
        Assert.True(a.IsDestroyed);
        Assert.False(o.IsDestroyed);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Same(t, o.GetComponent<Ticker>());
        // The sibling ticked in both frames, including the one that removed the recorder.
        Assert.Equal(2, t.Updates);
    }

    [Fact]
    public void Failing_hook_is_reported_and_the_frame_goes_on()
    {
        var errors = new List<Exception>();
        using var host = TestWorlds.Host(errors: errors);
        var bad = host.World.CreateObject("bad").AddComponent(new Recorder { OnUpdateDo = _ => throw new InvalidOperationException("boom") });
        var good = host.World.CreateObject("good").AddComponent<Ticker>();
        host.RunFrames(2);
        Assert.Equal(2, good.Updates);
        // One error per frame: the throwing component stays enabled and is called again. It was
        // created first, so good's updates come after the throw each time.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal("boom", e.Message));
    }

    [Fact]
    public void Start_runs_after_every_object_of_a_scene_has_woken()
    {
        using var host = TestWorlds.Host();
        var j = new Journal();
        Recorder? seenAtStart = null;
        host.World.Scenes.Register("Level", scene =>
        {
            var first = scene.CreateObject("first");
            first.AddComponent(new Recorder
            {
                Journal = j,
                Label = "first",
                OnStartDo = r => seenAtStart = r.World.Find("second")?.GetComponent<Recorder>(),
            });
            scene.CreateObject("second").AddRecorder(j, "second");
        });
        var op = host.World.Scenes.LoadAsync("Level");
        host.RunFrame();
        // The frame that finishes the load builds the scene and wakes its objects but starts none
        // of them. Starts come in the next frame, so first can already find second from its
        // OnStartDo.
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable" }, j.Take());
        Assert.True(op.IsDone);
        host.RunFrame();
        Assert.Equal(new[] { "first.Start", "second.Start" }, j.Lines.Take(2).ToArray());
        Assert.NotNull(seenAtStart);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.01), FixedDeltaTime = 0.02f });
        var r = host.World.CreateObject("o").AddComponent(new Recorder());
        host.RunFrames(10);
        // Ten frames of 0.01 s make 0.1 s of scaled time, which holds five fixed steps of 0.02 s.
        // With the scale at zero, Update goes on while scaled time and the fixed steps stand
        // still.
        Assert.Equal(5, r.FixedUpdates);
        Assert.Equal(10, r.Updates);

        host.World.Time.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(5, r.FixedUpdates);
        Assert.Equal(20, r.Updates);
        Assert.Equal(0f, host.World.Time.DeltaTime);
        Assert.Equal(0.01f, host.World.Time.UnscaledDeltaTime, 5);
        Assert.Equal(20, host.World.Time.FrameCount);
        Assert.Equal(0.1, host.World.Time.Time, 5);
        Assert.Equal(0.2, host.World.Time.UnscaledTime, 5);
        Assert.Equal(0.2, host.World.Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void A_long_frame_runs_a_bounded_number_of_fixed_steps()
    {
        using var host = TestWorlds.Host();
        var r = host.World.CreateObject("o").AddComponent(new Recorder());
        host.RunFrame(TimeSpan.FromSeconds(10));
        // Ten seconds in one frame would call for far more steps than the cap allows, and the
        // delta that components see is clamped too.
        Assert.InRange(r.FixedUpdates, 1, host.World.Time.MaximumFixedStepsPerFrame);
        Assert.True(host.World.Time.DeltaTime <= host.World.Time.MaximumDeltaTime);
    }
    /// <summary>A last report sent as the game closes resumes on the main thread after the world has torn its objects
    /// down, and still gets to its end (its answer handled) before the teardown is over.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Work_handed_over_as_the_world_closes_runs_its_main_thread_steps_to_the_end(bool answeredElsewhere)
    {
        var steps = new List<string>();
        // Not a using declaration, because Dispose is the step under test and its results are
        // checked afterwards.
        var host = TestWorlds.Host();
        var closer = host.World.CreateObject("closer").AddComponent(new LastReport(steps, answeredElsewhere));
        host.RunFrame();

        host.Dispose();

        Assert.Equal(["sent", "answered on the main thread"], steps);
        Assert.True(closer.Report!.IsCompletedSuccessfully);
    }

    private sealed class LastReport(List<string> steps, bool answeredElsewhere) : Component
    {
        private readonly TaskCompletionSource _answer = new();

        /// <summary>
        /// Null until OnDestroy has run.
        /// </summary>
        public Task? Report { get; private set; }

        protected override void OnDestroy()
        {
            // Send runs synchronously up to its first await, so "sent" is logged and the wait is
            // in place before the answer is set below. Setting the answer first would let the
            // await complete at once and skip the queue.
            Report = Send();
            // The answer comes in on a thread of its own, done before the teardown goes on, so that its continuation is
            // surely waiting in the main thread's queue by then (not on a pool thread a busy machine may be slow to give).
            if (answeredElsewhere)
            {
                var network = new Thread(() => _answer.SetResult()) { IsBackground = true };
                network.Start();
                network.Join();
            }
            // OnDestroy cannot await, so the task is handed to the world, which sees it through
            // before the teardown ends.
            World.FinishBeforeExit(Report);
        }

        private async Task Send()
        {
            steps.Add("sent");
            // Both ways resume through the main thread's queue, which no frame runs any more.
            if (answeredElsewhere) await _answer.Task.ConfigureAwait(true);
            else await Task.Yield();
            // A second hop queues new work from inside a resumed step, so draining the queue just
            // once would not reach the last line.
            await Task.Yield();
            steps.Add(World.IsMainThread ? "answered on the main thread" : "answered on another thread");
        }
    }
}
