/*
 * Checks when animator events fire, first on a bare dispatcher and then on the scene component. In
 * the first class Play and Blend write a state report by hand and call Update once per report;
 * callbacks append to one journal, and Take reads and empties it, so an assertion covers just the
 * updates since the last Take. The second class builds a real controller and animator in a
 * headless world, steps frames, and also tries the ready-made handlers. Order matters throughout:
 * the journals are compared as exact sequences.
 */
using System.Numerics;
using Orv.AnimatorEvents.Runtime;
using Orv.AnimatorEvents.Runtime.Handlers;
using Orv.Engine;
using Orv.Engine.Animation;
using EngineState = Orv.Engine.Animation.AnimatorState;

namespace Orv.Combat.Tests;

public sealed class AnimatorEventTests
{
    /// <summary>One layer whose reports the test writes.</summary>
    private sealed class Reports : IAnimatorStateSource
    {
        public AnimatorStateReport Current;
        /// <summary>
        /// Null means no blend is running. Both transition methods read this one field, so they
        /// cannot contradict each other.
        /// </summary>
        public AnimatorStateReport? Next;
        public Dictionary<int, bool> Bools { get; } = new();
        public int LayerCount { get; set; } = 1;
        public AnimatorStateReport GetCurrentState(int layer) => Current;
        public bool IsInTransition(int layer) => Next != null;
        public AnimatorStateReport GetNextState(int layer) => Next ?? default;
        public void SetBool(int nameHash, bool value) => Bools[nameHash] = value;
    }

    /// <summary>
    /// The two overloads leave different traces, the label alone or the label with the time, so the
    /// journal shows which was called. The invariant format keeps the text the same under any
    /// culture.
    /// </summary>
    private sealed class Call(List<string> journal, string label) : IAnimatorEvent, IContinualAnimatorEventHandler
    {
        public void Invoke() => journal.Add(label);
        public void Invoke(float time) => journal.Add(FormattableString.Invariant($"{label} {time:0.##}"));
    }

    private readonly Reports _reports = new();
    private readonly List<string> _journal = new();
    private readonly AnimatorEventDispatcher _dispatcher;

    public AnimatorEventTests() => _dispatcher = new AnimatorEventDispatcher(_reports);

    private static AnimatorStateReport State(string path, float time, bool loop = false) => new(Animator.StringToHash(path), time, loop);

    /// <summary>
    /// Each time is one Update, so passing 0.2 and 0.5 means two updates with nothing in between.
    /// The path's ending decides whether the state is reported as looping: "Base.run loop" loops,
    /// "Base.attack" does not.
    /// </summary>
    private void Play(string path, params float[] times)
    {
        foreach (var t in times)
        {
            _reports.Current = State(path, t, loop: path.EndsWith("loop", StringComparison.Ordinal));
            _reports.Next = null;
            _dispatcher.Update();
        }
    }

    /// <summary>
    /// One update in the middle of a transition: the source stays the current state and the
    /// destination is the next one. Both are reported as not looping, whatever their names.
    /// </summary>
    private void Blend(string from, float fromTime, string to, float toTime)
    {
        _reports.Current = State(from, fromTime);
        _reports.Next = State(to, toTime);
        _dispatcher.Update();
    }

    /// <summary>Journals "enter x" and "leave x" of each state "Base.x".</summary>
    private void Track(params string[] states)
    {
        foreach (var s in states)
        {
            // The slice drops the five characters of "Base.", so a path with another layer prefix
            // would be journalled wrongly.
            _dispatcher.AddEnterEvent(s, new Call(_journal, "enter " + s[5..]));
            _dispatcher.AddLeaveEvent(s, new Call(_journal, "leave " + s[5..]));
        }
    }

    private List<string> Take()
    {
        // Copied before the clear; handing out the journal itself would give the caller an emptied
        // list.
        var lines = _journal.ToList();
        _journal.Clear();
        return lines;
    }

    [Fact]
    public void A_timed_event_fires_in_the_update_that_passes_its_point_and_waits_at_exactly_it()
    {
        _dispatcher.AddEvent("Base.attack", 0.5f, new Call(_journal, "hit"));
        Play("Base.attack", 0.2f, 0.5f);
        Assert.Empty(Take());
        // The update at exactly 0.5 left the event waiting. The step from 0.5 to 0.7 fires it, and
        // the step to 0.9 must not fire it again.
        Play("Base.attack", 0.7f, 0.9f);
        Assert.Equal(["hit"], Take());
    }

    /// <summary>
    /// Only the fractions are compared. From 0.9 to 1.2 the fraction drops to 0.2, which counts as
    /// a wrap: the stretch after 0.9 gives 0.95, then the stretch up to 0.2 gives 0.05 and 0.15.
    /// From 0.5 to 1.5 the fraction is unchanged, so nothing fires although a whole loop went by,
    /// and 0.9 to 2.1 counts as a single wrap.
    /// </summary>
    [Theory]
    // a looping state from one time to the next → the timed events passed (events at 0.05, 0.15, 0.5, 0.95)
    [InlineData(0.9f, 1.2f, "0.95,0.05,0.15")]
    [InlineData(0.5f, 1.5f, "")]
    [InlineData(0.9f, 2.1f, "0.95,0.05")]
    [InlineData(0.2f, 0.6f, "0.5")]
    public void A_looping_state_is_measured_by_fractions_and_fires_both_stretches_of_a_wrap(float from, float to, string fired)
    {
        foreach (var t in new[] { 0.05f, 0.15f, 0.5f, 0.95f }) _dispatcher.AddEvent("Base.run loop", t, new Call(_journal, t.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
        Play("Base.run loop", from);
        // Drops whatever the first update fired on the way to the starting time, so that the
        // assertion sees the second step alone.
        Take();
        Play("Base.run loop", to);
        Assert.Equal(fired, string.Join(",", Take()));
    }

    [Fact]
    public void Continual_handlers_follow_the_time_twice_across_a_wrap_and_negative_events_fire_every_update()
    {
        _dispatcher.AddEvent("Base.run loop", -1f, new Call(_journal, "always"));
        _dispatcher.AddContinualEvent("Base.run loop", new EngineAnimatorEvent { Handler = new ContinualProbe(_journal) });
        // This handler has the continual interface but does not derive from the engine's continual
        // handler class, and its label must not turn up in the journal.
        _dispatcher.AddContinualEvent("Base.run loop", new Call(_journal, "ignored"));
        Play("Base.run loop", 0.4f, 1.3f);
        // The update at 0.4 gives the first pair. The update at 1.3 wraps and is handled as two
        // stretches, one ending at 1 and one at 0.3, so the negative event also fires twice in it.
        Assert.Equal(["always", "zone 0.4", "always", "zone 1", "always", "zone 0.3"], Take());
    }

    /// <summary>
    /// The overload without a time writes a bare "zone", which would break the expected sequence if
    /// the dispatcher called it.
    /// </summary>
    private sealed class ContinualProbe(List<string> journal) : EngineContinualAnimatorEventHandler
    {
        public override void Invoke() => journal.Add("zone");
        public override void Invoke(float time) => journal.Add(FormattableString.Invariant($"zone {time:0.##}"));
    }

    [Fact]
    public void Enter_and_leave_follow_occurrences_and_a_restart_from_the_start_is_a_new_one()
    {
        Track("Base.idle", "Base.attack");
        Play("Base.idle", 0.1f, 0.3f);
        Play("Base.attack", 0.2f, 0.8f);
        // Time falling from 0.8 to 0.1 in a state that does not loop can only be a restart, so the
        // same state is left and entered again. The rise from 0.2 to 0.8 before it stays one
        // occurrence.
        Play("Base.attack", 0.1f);
        Assert.Equal(["enter idle", "leave idle", "enter attack", "leave attack", "enter attack"], Take());
        Assert.True(_dispatcher.IsInState("Base.attack"));
    }

    [Fact]
    public void A_transition_enters_its_destination_as_the_blend_begins_and_leaves_its_source_after_it_ends()
    {
        Track("Base.a", "Base.b");
        _dispatcher.AddEvent("Base.a", 0.1f, new Call(_journal, "0.1 a"));
        _dispatcher.AddEvent("Base.b", 0.1f, new Call(_journal, "0.1 b"));
        Play("Base.a", 0.05f);
        // The source keeps firing timed events during the blend: it moves from 0.05 to 0.3 and
        // passes 0.1. The destination is entered at 0.05, short of its own event, and both enter
        // lines come before the timed one.
        Blend("Base.a", 0.3f, "Base.b", 0.05f);
        Assert.Equal(["enter a", "enter b", "0.1 a"], Take());
        Blend("Base.a", 0.4f, "Base.b", 0.2f);
        Assert.Equal(["0.1 b"], Take());
        // The first update without a transition is what leaves the source. The destination was
        // entered when the blend began, so it is not entered a second time.
        Play("Base.b", 0.3f);
        Assert.Equal(["leave a"], Take());
        Play("Base.b", 0.4f);
        Assert.Empty(Take());
    }

    [Fact]
    public void A_blend_replaced_by_another_leaves_both_states_and_enters_the_source_and_the_new_destination()
    {
        Track("Base.a", "Base.b", "Base.c");
        Play("Base.a", 0.1f);
        Blend("Base.a", 0.2f, "Base.b", 0.1f);
        Take();
        // The current state is still a, but the destination changed from b to c. The old pair is
        // left as a whole, and a counts as a new occurrence beside c.
        Blend("Base.a", 0.3f, "Base.c", 0.05f);
        Assert.Equal(["leave a", "leave b", "enter a", "enter c"], Take());
    }

    [Fact]
    public void A_new_blend_from_the_state_blended_in_keeps_it_and_leaves_the_old_source()
    {
        Track("Base.a", "Base.b", "Base.c");
        Play("Base.a", 0.1f);
        Blend("Base.a", 0.2f, "Base.b", 0.1f);
        Take();
        // Here the new source is b, the state already being blended in, so its occurrence carries
        // on and only a is left.
        Blend("Base.b", 0.2f, "Base.c", 0.05f);
        Assert.Equal(["leave a", "enter c"], Take());
    }

    [Fact]
    public void Registrations_flags_and_layers_answer_what_was_set_on_them()
    {
        var enterOnly = new Call(_journal, "x");
        _dispatcher.AddEnterEvent("Base.a", enterOnly);
        // Enter registrations do not count for HasEvent; it answers for those made with AddEvent.
        Assert.False(_dispatcher.HasEvent("Base.a", enterOnly));
        _dispatcher.AddEvent("Base.a", 0.5f, enterOnly);
        Assert.True(_dispatcher.HasEvent("Base.a", enterOnly));
        _dispatcher.RemoveEvent("Base.a", enterOnly);
        // Removing from a state that was never registered must pass without an exception.
        _dispatcher.RemoveEvent("Base.unknown", enterOnly);
        Assert.False(_dispatcher.HasEvent("Base.a", enterOnly));

        // A flag never set through the dispatcher reads false, whatever the animator holds.
        _reports.Bools[Animator.StringToHash("Aim")] = true;
        Assert.False(_dispatcher["Aim"]);
        _dispatcher["Aim"] = true;
        Assert.True(_dispatcher["Aim"]);

        // A layer the animator gained after the dispatcher was made is not watched (and does not fail).
        _reports.LayerCount = 3;
        Play("Base.a", 0.1f);
        // The enter registration outlives RemoveEvent, which took away just the timed one, so the
        // handler still fires once on entry.
        Assert.Equal(["x"], Take());
    }

    [Fact]
    public void An_unknown_state_seen_on_the_animator_gets_an_entry_of_its_own()
    {
        // The report carries a hash of the path and no name, so the entry has to be made from the
        // hash and still be found by the full path.
        Play("Base.never registered", 0.1f);
        Assert.True(_dispatcher.IsInState("Base.never registered"));
    }
}

/// <summary>The scene component over the engine's own animator, and the ready-made handlers.</summary>
public sealed class EngineAnimatorEventTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create(frame: 0.1);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds the frame number to each line, which helps when reading a failure; the test cuts it off
    /// at the '@' before comparing.
    /// </summary>
    private sealed class Mark : EngineAnimatorEventHandler
    {
        public List<string> Journal = new();
        public string Label = "";
        public override void Invoke() => Journal.Add(Label + "@" + World.Time.FrameCount);
    }

    [Fact]
    public void The_scene_dispatcher_follows_the_engine_animator_through_a_cross_fade_replaced_during_its_blend()
    {
        var controller = new AnimatorController("Thug");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        layer.AddState("Walk", new AnimationClip("Walk", 1f, loop: true));
        layer.AddState("Punch", new AnimationClip("Punch", 1f));
        var body = _host.World.CreateObject("Thug");
        // The body stays inactive while the controller and event list are filled, and is switched
        // on once the setup is complete.
        body.SetActive(false);
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        var dispatcher = body.AddComponent<EngineAnimatorEventDispatcher>();
        var journal = new List<string>();
        foreach (var state in new[] { "Idle", "Walk", "Punch" })
        {
            foreach (var (type, what) in new[] { (AnimatorEventType.ON_ENTER, "enter "), (AnimatorEventType.ON_LEAVE, "leave ") })
            {
                var mark = body.AddComponent<Mark>();
                // All six marks share one list in place of their own, which keeps the order
                // between different states visible.
                mark.Journal = journal;
                mark.Label = what + state;
                dispatcher.Events.Add(new EngineAnimatorEvent { StateFullPath = "Base." + state, AnimatorEventType = type, Handler = mark });
            }
        }
        body.SetActive(true);
        _host.RunFrames(2);
        animator.CrossFadeInFixedTime("Walk", 0.5f);
        _host.RunFrames(2);
        // Two frames of 0.1 into a fade of 0.5, the first blend is unfinished when this replaces
        // it. Idle is still the source, so Idle and Walk are both left and Idle is entered anew
        // with Punch. The six frames that follow outlast the 0.3 fade, which brings the last
        // "leave Idle".
        animator.CrossFadeInFixedTime("Punch", 0.3f);
        _host.RunFrames(6);

        Assert.Equal(["enter Idle", "enter Walk", "leave Idle", "leave Walk", "enter Idle", "enter Punch", "leave Idle"], journal.Select(j => j[..j.IndexOf('@')]));
        Assert.True(dispatcher.AnimatorEventDispatcher!.IsInState("Base.Punch"));
    }

    [Fact]
    public void Without_an_animator_the_dispatcher_says_so_and_stays_idle()
    {
        // The recorder must exist before the component is added, or it could miss the error.
        using var log = new LogRecorder();
        var dispatcher = _host.World.CreateObject("Nothing").AddComponent<EngineAnimatorEventDispatcher>();
        _host.RunFrame();
        Assert.Equal(["Animator not found!"], log.Errors);
        Assert.Null(dispatcher.AnimatorEventDispatcher);
    }

    [Fact]
    public void Auto_disable_switches_its_object_off_after_its_delay_and_at_once_when_never_invoked()
    {
        var idle = _host.World.CreateObject("Idle flash");
        idle.AddComponent<SetActiveWithAutoDisableHandler>();
        var flash = _host.World.CreateObject("Flash");
        var handler = flash.AddComponent<SetActiveWithAutoDisableHandler>();
        handler.DisableDelay = 0.25f;
        handler.Invoke();
        _host.RunFrame();
        Assert.False(idle.ActiveSelf);
        Assert.True(flash.ActiveSelf);
        // With frames of 0.1 and a delay of 0.25, the flash is still on after one frame and off
        // after three, at 0.3. The object never invoked went off in the first frame.
        _host.RunFrames(2);
        Assert.False(flash.ActiveSelf);
    }

    /// <summary>
    /// Halfway from 0.2 to 0.6 is 0.4, giving 0.5, and a time past the end is held at 1. With equal
    /// start and end there is no length to divide by: a time before the point gives 0 and the point
    /// itself gives 1.
    /// </summary>
    [Theory]
    // start and end times, the state's time → share of the way from the start scale to the end scale
    [InlineData(0.2f, 0.6f, 0.4f, 0.5f)]
    [InlineData(0.2f, 0.6f, 0.9f, 1f)]
    [InlineData(0.5f, 0.5f, 0.4f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]
    public void The_zone_marker_grows_over_its_interval_and_an_empty_interval_jumps(float start, float end, float time, float share)
    {
        var zone = _host.World.CreateObject("Zone");
        var mask = zone.CreateChild("Mask").Transform;
        var handler = zone.AddComponent<ShowZoneHandler>();
        handler.MaskTransform = mask;
        handler.StartScale = Vector3.Zero;
        handler.EndScale = new Vector3(2f);
        handler.StartTime = start;
        handler.EndTime = end;
        handler.Invoke(time);
        Assert.Equal(2f * share, mask.LocalScale.X, 4);
    }
}
