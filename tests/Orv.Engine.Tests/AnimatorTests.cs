/*
 * Drives animators, state machines, clips and clip events on a headless host and checks the
 * resulting state, pose and calls. Most state machine cases build the same small hero rig, set
 * parameters or call Play, run a counted number of frames and then read the animator, the arm's
 * position or the event log. Unless a case gives its own frame time, a frame is 0.02 s, and the
 * expected numbers follow from that. The later cases attach receivers to bodies and check how
 * events find their methods, and that delivery does not allocate.
 */
using System.Numerics;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

/// <summary>Receives clip events by name, as a character's components do.</summary>
public sealed class ClipEventLog : Component
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// The frame number tells ticks apart in the log; the tests count them by the common prefix.
    /// </summary>
    public void OnTick() => Calls.Add("tick@" + World.Time.FrameCount);

    public void Hit(float power) => Calls.Add("hit " + power);

    public void Kick() => Calls.Add("kick");
}

/// <summary>
/// Records the state callbacks in the order they arrive, so a test can check both their order and
/// their number.
/// </summary>
public sealed class HookLog : StateMachineBehaviour
{
    public readonly List<string> Lines = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Lines.Add("enter " + Name(stateInfo));

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Lines.Add("update " + Name(stateInfo));

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Lines.Add("exit " + Name(stateInfo));

    /// <summary>
    /// A state outside the rig's three shows up as a question mark instead of being lost from the
    /// log.
    /// </summary>
    private static string Name(AnimatorStateInfo i) => i.IsName("Idle") ? "Idle" : i.IsName("Walk") ? "Walk" : i.IsName("Punch") ? "Punch" : "?";
}

public class AnimatorTests
{
    // Idle (1 s loop, arm at y 0, event OnTick at 0.9), Walk (loop, arm at y 1), Punch (0.5 s, event Hit at 0.5).
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = TestWorlds.Host();
        public readonly Animator Animator;
        public readonly Transform Arm;
        public readonly ClipEventLog Log;
        public readonly AnimatorController Controller = new("Hero");
        public readonly AnimationClip Idle;
        public readonly AnimationClip Punch;

        /// <summary>
        /// The callback runs after the rig's own states and transitions exist but before the
        /// animator gets the controller, so it can look states up by name, and what it adds is
        /// there from the start.
        /// </summary>
        public Rig(Action<AnimatorController, AnimatorLayer>? extra = null, float idleLength = 1f)
        {
            var body = Host.World.CreateObject("Hero");
            Arm = body.CreateChild("Arm").Transform;
            Log = body.AddComponent<ClipEventLog>();
            Idle = new AnimationClip("Idle", idleLength, loop: true).Move("Arm", (0f, Vector3.Zero)).Event(0.9f, "OnTick");
            var walk = new AnimationClip("Walk", 1f, loop: true).Move("Arm", (0f, Vector3.UnitY));
            // Key times are in seconds, but event times are fractions of the clip's length. The
            // last key at 0.5 is the end of this clip, while the event at 0.5 falls at 0.25 s.
            Punch = new AnimationClip("Punch", 0.5f).Move("Arm", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 1f)))
                .AddEvent(new AnimationEvent(0.5f, "Hit") { FloatParameter = 3f });
            Controller.AddParameter("Speed", AnimatorParameterType.Float)
                .AddParameter("Punch", AnimatorParameterType.Trigger)
                .AddParameter("Grounded", AnimatorParameterType.Bool, 1f)
                .AddParameter("Combo", AnimatorParameterType.Int);
            var layer = Controller.AddLayer("Base");
            var idle = layer.AddState("Idle", Idle);
            var walkState = layer.AddState("Walk", walk);
            var punch = layer.AddState("Punch", Punch);
            // The two Speed conditions mirror each other around 0.1. A test that wants to stay in
            // Walk must therefore hold Speed above 0.1, or the way back to Idle opens.
            idle.AddTransition(walkState).When("Speed", AnimatorConditionMode.Greater, 0.1f).Blend(0.2f);
            walkState.AddTransition(idle).When("Speed", AnimatorConditionMode.Less, 0.1f).Blend(0.2f);
            // This transition can be taken from any state, so without the last setting a second
            // trigger would restart a running punch.
            layer.AddAnyStateTransition(punch).When("Punch", AnimatorConditionMode.If).Blend(0f).CanTransitionToSelf = false;
            punch.AddTransition(idle).AfterExitTime(1f).Blend(0f);
            extra?.Invoke(Controller, layer);
            Animator = body.AddComponent<Animator>();
            // Assigned last, when the controller is complete: the assignment already enters the
            // default state, before any frame has run.
            Animator.Controller = Controller;
        }

        public AnimatorStateInfo Current => Animator.GetCurrentAnimatorStateInfo(0);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Total time decides the count. For example, four frames of 0.95 s make 3.8 s and pass 0.9,
    /// 1.9 and 2.9, so three ticks; 44 frames of 0.02 s reach only 0.88 and give none, while 46
    /// reach 0.92 and give one.
    /// </summary>
    [Theory]
    // frame time, frames, expected ticks (event at 0.9 of a 1 s loop): frames land before, on and across the loop end
    [InlineData(0.02, 150, 3)]
    [InlineData(0.15, 20, 3)]
    [InlineData(0.35, 9, 3)]
    [InlineData(0.95, 4, 3)]
    [InlineData(0.02, 44, 0)]
    [InlineData(0.02, 46, 1)]
    public void Event_at_0_9_fires_once_per_loop_also_when_a_frame_crosses_the_loop_end(double frame, int frames, int ticks)
    {
        using var rig = new Rig();
        // Raised above the longest frame in the rows, so that a long step is not cut short before
        // it reaches the animator.
        rig.Host.World.Time.MaximumDeltaTime = 5f;
        for (var i = 0; i < frames; i++) rig.Host.RunFrame(TimeSpan.FromSeconds(frame));
        Assert.Equal(ticks, rig.Log.Calls.Count(c => c.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_long_frame_over_two_loops_fires_the_event_of_each_loop()
    {
        using var rig = new Rig();
        rig.Host.World.Time.MaximumDeltaTime = 5f;
        rig.Host.RunFrame(TimeSpan.FromSeconds(2.5));
        // The single step passes 0.9 and 1.9. The normalised time below keeps counting whole
        // loops, so it reads 2.5 and not 0.5.
        Assert.Equal(2, rig.Log.Calls.Count);
        Assert.Equal(2.5f, rig.Current.NormalizedTime, 0.001f);
    }

    [Fact]
    public void Transition_blends_the_pose_over_its_duration()
    {
        using var rig = new Rig();
        rig.Host.RunFrames(3);
        rig.Animator.SetFloat("Speed", 1f);
        // This frame only starts the blend. Idle stays the current state, Walk is the next one,
        // and the arm has not yet left Idle's height.
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("Walk"));
        Assert.True(rig.Current.IsName("Idle"));
        Assert.Equal(0f, rig.Arm.LocalPosition.Y, 0.001f);

        rig.Host.RunFrames(5); // 0.1 s of 0.2 s
        Assert.Equal(0.5f, rig.Animator.GetAnimatorTransitionInfo(0).NormalizedTime, 0.001f);
        Assert.Equal(0.5f, rig.Arm.LocalPosition.Y, 0.001f);

        // Nine blend frames make 0.18 s, still inside the 0.2 s blend; the tenth completes it.
        // Only then does Walk become the current state and the next state turn invalid.
        rig.Host.RunFrames(4);
        Assert.True(rig.Animator.IsInTransition(0));
        rig.Host.RunFrame();
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Current.IsName("Base.Walk"));
        Assert.False(rig.Animator.GetNextAnimatorStateInfo(0).IsValid);
        Assert.Equal(1f, rig.Arm.LocalPosition.Y, 0.001f);
        // The walk began with the blend: 10 frames of 0.02 s.
        Assert.Equal(0.2f, rig.Current.NormalizedTime, 0.001f);
    }

    [Fact]
    public void Trigger_is_consumed_and_the_punch_hits_at_half_way_then_returns_at_its_exit_time()
    {
        using var rig = new Rig();
        rig.Animator.SetTrigger("Punch");
        // The trigger is cleared in the frame that takes the transition, and the zero blend makes
        // Punch current at once. That frame does not yet advance the punch, so the counts below
        // start from zero.
        rig.Host.RunFrame();
        Assert.True(rig.Current.IsName("Punch"));
        Assert.False(rig.Animator.GetBool("Punch"));
        Assert.Equal(0.5f, rig.Current.Length);

        rig.Host.RunFrames(12); // 0.24 s into the 0.5 s punch
        Assert.DoesNotContain("hit 3", rig.Log.Calls);
        // The thirteenth frame reaches 0.26 s and passes the event at 0.25 s. The arm is then at
        // 0.26 / 0.5 = 0.52, within the tolerance of the next check.
        rig.Host.RunFrame();
        Assert.Equal(new[] { "hit 3" }, rig.Log.Calls);
        Assert.Equal(0.5f, rig.Arm.LocalPosition.Z, 0.03f);

        // Now 24 frames, or 0.48 s, so the exit time of one whole length is not met yet.
        rig.Host.RunFrames(11);
        Assert.True(rig.Current.IsName("Punch"));
        rig.Host.RunFrame(); // 25 frames of 0.02 s: the end of the punch
        Assert.True(rig.Current.IsName("Idle"));
        Assert.Single(rig.Log.Calls);
    }

    [Fact]
    public void A_trigger_set_while_punching_waits_since_the_punch_cannot_restart_itself()
    {
        using var rig = new Rig();
        rig.Animator.SetTrigger("Punch");
        rig.Host.RunFrame();
        rig.Animator.SetTrigger(Animator.StringToHash("Punch"));
        rig.Host.RunFrames(5);
        // The trigger stays set because no transition took it. Five frames of 0.02 s in a 0.5 s
        // clip give a normalised time of 0.2; a restart would have left a smaller value.
        Assert.True(rig.Animator.GetBool("Punch"));
        Assert.True(rig.Current.NormalizedTime > 0.19f);
        rig.Animator.ResetTrigger("Punch");
        Assert.False(rig.Animator.GetBool("Punch"));
    }

    [Fact]
    public void Play_starts_at_once_from_a_normalised_time_and_cross_fade_blends()
    {
        using var rig = new Rig();
        // Keeps Walk's condition for returning to Idle false during the frame that follows.
        rig.Animator.SetFloat("Speed", 1f);
        rig.Animator.Play("Walk", 0, 0.5f);
        var info = rig.Current;
        Assert.True(info.IsName("Walk"));
        // The full path includes the layer's name and the short name does not, so the two hashes
        // differ although both name the same state.
        Assert.Equal(Animator.StringToHash("Base.Walk"), info.FullPathHash);
        Assert.Equal(Animator.StringToHash("Walk"), info.ShortNameHash);
        Assert.Equal(0.5f, info.NormalizedTime);
        Assert.True(info.Loop);

        // Playing the state that plays already does not restart it.
        rig.Host.RunFrame();
        // No start time is given here. The time stays at 0.5 plus one frame of 0.02 in a 1 s clip,
        // which is 0.52.
        rig.Animator.Play("Walk");
        Assert.Equal(0.52f, rig.Current.NormalizedTime, 0.001f);

        rig.Animator.CrossFade("Idle", 0.25f);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal(0.25f, rig.Animator.GetAnimatorTransitionInfo(0).Duration);
        // A fade of zero length drops the blend still running and makes its target current at
        // once, without waiting for a frame.
        rig.Animator.CrossFadeInFixedTime("Punch", 0f);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Current.IsName("Punch"));
    }

    [Fact]
    public void State_behaviours_enter_update_and_exit_around_a_blend()
    {
        HookLog? hooks = null;
        using var rig = new Rig((_, layer) =>
        {
            // The behaviour is given as a factory, so the variable receives the instance made for
            // this rig's animator. The last check of the test confirms that the animator returns
            // that same instance.
            layer.FindState("Idle")!.AddBehaviour(() => hooks = new HookLog());
        });
        Assert.NotNull(hooks);
        Assert.Equal(new[] { "enter Idle" }, hooks!.Lines);
        rig.Host.RunFrame();
        rig.Animator.SetFloat("Speed", 1f);
        rig.Host.RunFrame();
        // Ten frames of 0.02 s carry the 0.2 s blend to its end. Idle is left only then, not when
        // the blend starts.
        rig.Host.RunFrames(10);
        Assert.Equal("enter Idle", hooks.Lines[0]);
        Assert.All(hooks.Lines.Skip(1).SkipLast(1), l => Assert.Equal("update Idle", l));
        Assert.Equal("exit Idle", hooks.Lines[^1]);
        // Updates ran on every frame until the blend ended: 1 + 1 + 10 frames, the last one ending it.
        Assert.Equal(12, hooks.Lines.Count(l => l == "update Idle"));
        Assert.Same(hooks, rig.Animator.GetBehaviour<HookLog>());
    }

    [Fact]
    public void Override_controller_swaps_a_clip_and_its_events()
    {
        using var rig = new Rig();
        var kick = new AnimationClip("Kick", 1f).Event(0.25f, "Kick");
        // The override is keyed by the base controller's clip object, so the state keeps its name
        // and transitions while its clip, length and events are replaced.
        var overrides = new AnimatorOverrideController(rig.Controller) { [rig.Punch] = kick };
        rig.Animator.Controller = overrides;
        rig.Animator.Play("Punch");
        rig.Host.RunFrame();
        Assert.Equal(1f, rig.Current.Length);
        // With the frame before, this is 1.12 s, past the end of the 1 s kick, so the state has
        // returned to Idle. The log holds one kick and no hit, since the replaced clip's event is
        // gone too.
        rig.Host.RunFrames(55);
        Assert.Equal(new[] { "kick" }, rig.Log.Calls);
        Assert.True(rig.Current.IsName("Idle"));

        // Taking the override away plays the base clip again.
        overrides[rig.Punch] = null;
        rig.Animator.Play("Punch", 0, 0f);
        rig.Host.RunFrame();
        Assert.Equal(0.5f, rig.Current.Length);
    }

    [Fact]
    public void Upper_layer_lays_its_pose_over_the_base_by_its_weight()
    {
        using var rig = new Rig((_, _) => { });
        var raise = new AnimationClip("Raise", 1f, loop: true).Move("Arm", (0f, new Vector3(0f, 2f, 0f)));
        var controller = new AnimatorController("Layered");
        controller.AddLayer("Base").AddState("Idle", rig.Idle);
        // The upper clip holds the arm at 2 and the base at 0, so a weight of 0.5 gives a height
        // of 1. With weight 0 the base pose alone remains.
        controller.AddLayer("Upper", 0.5f).AddState("Raise", raise);
        rig.Animator.Controller = controller;
        rig.Host.RunFrame();
        Assert.Equal(2, rig.Animator.LayerCount);
        Assert.Equal(1, rig.Animator.GetLayerIndex("Upper"));
        Assert.Equal(1f, rig.Arm.LocalPosition.Y, 0.001f);
        rig.Animator.SetLayerWeight(1, 0f);
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Arm.LocalPosition.Y, 0.001f);
        Assert.Equal(1f, rig.Animator.GetLayerWeight(0));
    }

    [Fact]
    public void Parameters_by_name_or_hash_and_damped_floats()
    {
        using var rig = new Rig();
        var a = rig.Animator;
        Assert.True(a.GetBool("Grounded"));
        a.SetInteger(Animator.StringToHash("Combo"), 2);
        Assert.Equal(2, a.GetInteger("Combo"));
        a.SetBool("Speed", true); // the wrong type is ignored
        Assert.Equal(0f, a.GetFloat("Speed"));
        // Setting an unknown name neither throws nor creates the parameter.
        a.SetFloat("Unknown", 1f);
        Assert.False(a.HasParameter("Unknown"));

        // Each call moves the value part of the way to 1. Five calls cover 0.1 s against a damping
        // time of 0.3 s and must stay at or below one half; 200 more add 4 s, enough to come
        // within 0.01 of the target.
        for (var i = 0; i < 5; i++) a.SetFloat("Speed", 1f, 0.3f, 0.02f);
        var early = a.GetFloat("Speed");
        Assert.InRange(early, 0.01f, 0.5f);
        for (var i = 0; i < 200; i++) a.SetFloat("Speed", 1f, 0.3f, 0.02f);
        Assert.Equal(1f, a.GetFloat("Speed"), 0.01f);
    }

    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, true, false)]
    [InlineData(AnimatorCullingMode.CullCompletely, false, false)]
    public void Culling_when_unseen(AnimatorCullingMode mode, bool advances, bool poses)
    {
        using var rig = new Rig();
        rig.Animator.SetFloat("Speed", 1f);
        rig.Animator.Play("Walk");
        // A height that no clip produces serves as a marker: it is still 5 if the pose was not
        // written and 1 if Walk wrote it.
        rig.Arm.LocalPosition = new Vector3(5f, 5f, 5f);
        rig.Animator.CullingMode = mode;
        rig.Animator.IsVisible = false;
        rig.Host.RunFrames(10);
        // Ten frames give 0.2 of the 1 s walk when time advances. Time and pose are checked
        // separately because the middle mode advances one without writing the other.
        Assert.Equal(advances ? 0.2f : 0f, rig.Current.NormalizedTime, 0.001f);
        Assert.Equal(poses ? 1f : 5f, rig.Arm.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Switched_off_it_stands_still_and_switched_on_again_it_starts_over()
    {
        using var rig = new Rig();
        rig.Animator.SetFloat("Speed", 1f);
        // One frame starts the blend and ten finish it, so twenty leave the rig well inside Walk.
        rig.Host.RunFrames(20);
        Assert.True(rig.Current.IsName("Walk"));
        rig.Animator.Enabled = false;
        var t = rig.Current.NormalizedTime;
        rig.Host.RunFrames(10);
        Assert.Equal(t, rig.Current.NormalizedTime);
        // Enabling returns to the default state and resets the parameters at once, with no frame
        // run in between, so Speed must be set again by whoever wants to walk.
        rig.Animator.Enabled = true;
        Assert.True(rig.Current.IsName("Idle"));
        Assert.Equal(0f, rig.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void Exit_time_below_one_of_a_loop_is_met_once_per_loop_at_that_point()
    {
        using var rig = new Rig((c, layer) =>
        {
            c.AddParameter("Tired", AnimatorParameterType.Bool);
            var idle = layer.FindState("Idle")!;
            // Speed stays at 0, so the rig's own transition from Idle to Walk remains closed and
            // only this one can lead there.
            idle.AddTransition(layer.FindState("Walk")!).When("Tired", AnimatorConditionMode.If).AfterExitTime(0.5f).Blend(0f);
        });
        rig.Host.RunFrames(30); // 0.6 s: past 0.5 without the condition
        // The condition turns true at 0.6, after this loop's exit point has passed. The transition
        // must then wait for 1.5, the same point in the next loop.
        rig.Animator.SetBool("Tired", true);
        rig.Host.RunFrames(20); // 1.0 s: not yet at 1.5
        Assert.True(rig.Current.IsName("Idle"));
        rig.Host.RunFrames(25); // 1.5 s reached
        Assert.True(rig.Current.IsName("Walk"));
    }

    [Fact]
    public void Clips_animate_material_colours_through_the_material_interface()
    {
        using var host = TestWorlds.Host();
        var body = host.World.CreateObject("Hero");
        var renderer = body.AddComponent<MeshRenderer>();
        body.AddComponent<MeshRendererMaterial>();
        // The empty path means the animator's own object. The clip names only the material
        // component's property, yet the checks below read the renderer's colour.
        var flash = new AnimationClip("Flash", 1f).MaterialColor("", MeshRendererMaterial.ColorProperty, (0f, Rgba.White), (1f, Rgba.Red));
        var controller = new AnimatorController("Flash");
        controller.AddLayer("Base").AddState("Flash", flash);
        body.AddComponent<Animator>().Controller = controller;
        host.RunFrames(25);
        Assert.InRange(renderer.Color.G, 140, 150); // half-way from 255 to 41
        // At 1.7 s the clip, which does not loop, has ended and holds its last key.
        host.RunFrames(60);
        Assert.Equal(Rgba.Red, renderer.Color);
    }

    [Fact]
    public void Controller_faults_name_the_controller_state_and_field()
    {
        var controller = new AnimatorController("Bad");
        var layer = controller.AddLayer("Base");
        var a = layer.AddState("A");
        // The target state exists and only the parameter was never declared, so the message can
        // name just one fault, with its controller, layer, state and field.
        a.AddTransition(layer.AddState("B")).When("Missing", AnimatorConditionMode.If);
        var e = Assert.Throws<InvalidOperationException>(controller.Validate);
        Assert.Equal("controller Bad: state Base.A: transition to B: field conditions: references unknown parameter 'Missing'.", e.Message);
    }

    [Fact]
    public void Legacy_clip_plays_backwards_from_its_end_and_stops_at_its_start()
    {
        using var host = TestWorlds.Host();
        var door = host.World.CreateObject("Door");
        var open = new AnimationClip("Open", 1f);
        open.AddCurve(new ClipCurve("", ClipProperty.Position, new Curve(new[] { new CurveKey(0f, Vector4.Zero), new CurveKey(1f, new Vector4(0f, 1f, 0f, 0f)) })));
        var player = door.AddComponent<LegacyAnimation>();
        var state = player.AddClip(open);
        state.Speed = -1f;
        Assert.True(player.Play("Open"));
        // With a negative speed Play begins at the clip's end and applies the pose at once, before
        // a frame has run.
        Assert.Equal(1f, door.Transform.LocalPosition.Y, 0.001f);
        host.RunFrames(25);
        Assert.Equal(0.5f, door.Transform.LocalPosition.Y, 0.001f);
        Assert.True(player.IsPlaying);
        // In all 51 frames, or 1.02 s, just past the start of the clip. Playback stops there and
        // leaves the door at the first key.
        host.RunFrames(26);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, door.Transform.LocalPosition.Y, 0.001f);
        Assert.False(player.Play("Missing"));
    }
}

public class AnimationEventReceiverTests
{
    public class ReceiverBase : Component
    {
        public readonly List<string> Calls = new();

        // Found on the base type and called on the derived one.
        private void Power(float value) => Calls.Add("power " + value);

        /// <summary>
        /// The receiver below overrides this method, so a call must reach the override; "base step"
        /// in the log would show that it did not.
        /// </summary>
        protected virtual void Step() => Calls.Add("base step");
    }

    public sealed class Receiver : ReceiverBase
    {
        protected override void Step() => Calls.Add("step");

        public void Count(int value) => Calls.Add("count " + value);

        public void Say(string text) => Calls.Add("say " + text);

        public void Whole(AnimationEvent e) => Calls.Add("whole " + e.FunctionName);

        public void Target(SceneObject? target) => Calls.Add("target " + target?.Name);

        /// <summary>
        /// Shows that a method which returns a value can also receive an event.
        /// </summary>
        public int Answer()
        {
            Calls.Add("answer");
            return Calls.Count;
        }
    }

    /// <summary>
    /// Adds numbers instead of writing log lines, because building strings would allocate and spoil
    /// the measurements that use it. With a parameter of 1 the sum is also the number of events.
    /// </summary>
    public sealed class PowerSum : Component
    {
        public float Sum;

        public void Power(float value) => Sum += value;
    }

    /// <summary>
    /// Builds a controller with one layer and a single state, so the clip starts as soon as the
    /// controller is assigned and no transition interferes.
    /// </summary>
    private static Animator Play(SceneObject body, AnimationClip clip)
    {
        var controller = new AnimatorController(clip.Name);
        controller.AddLayer("Base").AddState(clip.Name, clip);
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Each_parameter_kind_reaches_its_method()
    {
        using var host = TestWorlds.Host();
        var body = host.World.CreateObject("Body");
        var receiver = body.AddComponent<Receiver>();
        Play(body, new AnimationClip("All", 1f)
            .AddEvent(new AnimationEvent(0.1f, "Power") { FloatParameter = 2.5f })
            .AddEvent(new AnimationEvent(0.2f, "Step"))
            .AddEvent(new AnimationEvent(0.3f, "Count") { IntParameter = 7 })
            .AddEvent(new AnimationEvent(0.4f, "Say") { StringParameter = "hi" })
            .AddEvent(new AnimationEvent(0.5f, "Whole"))
            .AddEvent(new AnimationEvent(0.6f, "Target") { ObjectParameter = body })
            .AddEvent(new AnimationEvent(0.7f, "Answer")));

        // 1.4 s covers the whole 1 s clip. As it does not loop, each event appears once, in the
        // order of its time.
        host.RunFrames(70);
        Assert.Equal(["power 2.5", "step", "count 7", "say hi", "whole Whole", "target Body", "answer"], receiver.Calls);
    }

    [Fact]
    public void A_float_event_is_delivered_without_allocating()
    {
        using var host = TestWorlds.Host();
        var body = host.World.CreateObject("Body");
        var sum = body.AddComponent<PowerSum>();
        Play(body, new AnimationClip("Beat", 0.1f, loop: true).AddEvent(new AnimationEvent(0.5f, "Power") { FloatParameter = 1f }));
        // Lets first-use work, such as finding the receiving method, happen before the measurement
        // starts.
        host.RunFrames(30);
        var system = AnimationSystem.Of(host.World);

        var fired = sum.Sum;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The system is run directly, so allocations elsewhere in a host frame do not count. Sixty
        // steps of 0.02 s are 1.2 s, or twelve loops of 0.1 s; asking for ten leaves room at the
        // ends and proves that events did fire while measured.
        for (var i = 0; i < 60; i++) system.Run(host.World, Orv.Engine.Systems.WorldPhase.Update);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(sum.Sum - fired >= 10, "events fired: " + (sum.Sum - fired));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Animators_switched_off_and_on_between_runs_keep_stepping_without_allocating()
    {
        using var host = TestWorlds.Host();
        var bodies = new SceneObject[6];
        var sums = new PowerSum[6];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = host.World.CreateObject("Body " + i);
            sums[i] = bodies[i].AddComponent<PowerSum>();
            Play(bodies[i], new AnimationClip("Beat", 0.1f, loop: true).AddEvent(new AnimationEvent(0.5f, "Power") { FloatParameter = 1f }));
        }
        host.RunFrames(30);
        var system = AnimationSystem.Of(host.World);

        long allocated = 0;
        for (var round = 0; round < 2; round++)
        {
            // Cleared at the start of each round, so the first round serves as a warm-up and only
            // the second is judged.
            allocated = 0;
            for (var i = 0; i < 60; i++)
            {
                // One animator leaves and comes back each run: the run's list changes every time.
                var body = bodies[i % bodies.Length];
                body.SetActive(i % 2 == 0);
                // The reading is taken after the switch, so only the run itself is measured and
                // not the cost of SetActive.
                var before = GC.GetAllocatedBytesForCurrentThread();
                system.Run(host.World, Orv.Engine.Systems.WorldPhase.Update);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Makes all bodies active again, so both rounds begin from the same set.
            foreach (var b in bodies) b.SetActive(true);
        }

        // These sums count from the start of the test, the 30 warm-up frames included.
        Assert.All(sums, s => Assert.True(s.Sum >= 5, "events fired: " + s.Sum));
        Assert.Equal(0, allocated);
    }
}
