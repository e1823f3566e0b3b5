/*
 * Tests how the player is shown where the current goal is. GoalTargetProvider picks a place of the
 * primary goal, GoalTargetArrow points at it, GoalTargetCameraTarget keeps a point near it, and
 * GoalTargetVisualizerService flies a camera to that point for a while. Scene builds the common
 * set-up of two steps and hands over the rig, which the calling test must dispose. The provider
 * does not select anew in every frame, so the tests step several frames after a change before they
 * expect another target.
 */
using System.Numerics;
using Orv.GameEvents.Runtime;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Goals;

namespace Orv.ScenarioNodeGraph.Tests;

/// <summary>
/// The player stands at (0, 0, 1), with A 30 m and B 20 m away, so B is the nearest place until it
/// is hidden.
/// </summary>
public class GoalTargetTests
{
    /// <summary>Two steps: reach A or B (tag "first"), then a goal without positions (tag "second").</summary>
    private static (Rig Rig, GoalTargetProvider Provider, GoalTargetArrow Arrow, GoalTargetCameraTarget Camera) Scene()
    {
        var rig = new Rig();
        rig.Player.Transform.Position = Vector3.Zero + new Vector3(0f, 0f, 1f);
        rig.Object("Targets/A", new Vector3(0f, 0f, 31f));
        rig.Object("Targets/B", new Vector3(20f, 0f, 1f));
        var g = new GraphJson("targets");
        var first = g.Node("TagFiredConditionNode", new { _tag = "first" });
        var second = g.Node("TagFiredConditionNode", new { _tag = "second" });
        g.Then(first, second);
        var reach = g.Node("GoalNode", new { _locKey = "reach" });
        var wait = g.Node("GoalNode", new { _locKey = "wait" });
        // GoalNode takes its condition on the port _conditions, in the plural; a wrong port name
        // would leave the goal unconnected.
        g.Connect(first, "_goal", reach, "_conditions").Connect(second, "_goal", wait, "_conditions");
        var step1 = g.Node("GoalContainerNode", new { _goalGuids = new[] { reach } });
        var step2 = g.Node("GoalContainerNode", new { _goalGuids = new[] { wait } });
        g.Connect(step1, "_nextContainer", step2, "_previousContainer");
        g.Refs(reach, ("Targets/A", "Transform"), ("Targets/B", "Transform"));
        rig.Start(g);
        var o = rig.Scene.CreateObject("GoalIndication");
        // Kept inactive while the provider is bound and the arrow and camera target are added,
        // then switched on as a whole. The parts that depend on the provider thus find it in the
        // container when they come alive.
        o.SetActive(false);
        var provider = o.AddComponent<GoalTargetProvider>();
        rig.Container.BindInstance(provider);
        var arrowObject = o.CreateChild("Arrow");
        var arrow = o.AddComponent(new GoalTargetArrow { Arrow = arrowObject.Transform });
        var camera = o.CreateChild("CameraTarget").AddComponent<GoalTargetCameraTarget>();
        o.SetActive(true);
        rig.Frames(1);
        return (rig, provider, arrow, camera);
    }

    [Fact]
    public void The_nearest_active_place_of_the_primary_goal_is_the_target_and_a_hidden_one_drops_out()
    {
        var (rig, provider, _, camera) = Scene();
        // This declares a real local named _, so the rig is disposed when the test ends, also when
        // an assert fails.
        using var _ = rig;
        Assert.Equal("B", provider.PriorityTarget!.SceneObject.Name);
        rig.Frames(1);
        // Three metres from B towards the player.
        Assert.True(Vector3.Distance(new Vector3(17f, 0f, 1f), camera.Transform.Position) < 1e-3f);
        Assert.True(camera.CanShowTarget);

        rig.Scene.GetRootObjects().First(r => r.Name == "Targets").Find("B")!.SetActive(false);
        rig.Frames(1);
        // B is hidden but is still the target one frame later, since the next selection has not
        // come yet; within three more frames it has moved on to A.
        Assert.Equal("B", provider.PriorityTarget!.SceneObject.Name);
        rig.Frames(3);
        Assert.Equal("A", provider.PriorityTarget!.SceneObject.Name);

        // A goal without places: no target at the next selection; the camera target goes to the origin.
        rig.Bus.Fire(new ScenarioTagFiredEvent("first"));
        rig.Frames(1);
        Assert.Null(provider.PriorityTarget);
        // The camera target follows the provider a frame later, so the provider's null is given
        // one more frame to reach it.
        rig.Frames(1);
        Assert.False(camera.CanShowTarget);
    }

    [Fact]
    public void The_arrow_points_at_a_far_target_and_hides_near_it_or_without_one()
    {
        var (rig, _, arrow, _) = Scene();
        using var _ = rig;
        rig.Frames(4);
        var arrowObject = arrow.Arrow!.SceneObject;
        // No walkable mesh: the arrow points straight at B, 20 m away.
        Assert.Equal(new Vector3(20f, 0f, 1f), arrow.ArrowTarget);
        Assert.True(arrowObject.ActiveSelf);
        // The arrow object sits on the player, not on the target; only its direction leads to B.
        Assert.Equal(rig.Player.Transform.Position, arrow.Arrow.Position);

        // Now 8 m from B, close enough for the arrow to hide, while 20 m was far enough to show
        // it.
        rig.Player.Transform.Position = new Vector3(12f, 0f, 1f);
        rig.Frames(4);
        Assert.False(arrowObject.ActiveSelf);

        rig.Bus.Fire(new ScenarioTagFiredEvent("first"));
        rig.Frames(4);
        // The arrow was hidden already, so it is the target falling back to the origin that shows
        // the goal has no place any more.
        Assert.Equal(Vector3.Zero, arrow.ArrowTarget);
        Assert.False(arrowObject.ActiveSelf);
    }
    [Fact]
    public void Showing_the_target_flies_the_goal_camera_there_for_its_time_and_back_and_does_nothing_without_a_target()
    {
        var (rig, _, _, target) = Scene();
        using var _ = rig;
        var lens = new BlendRecorder();
        // Bound before the visualizer is added, so that its blend calls go to the recorder.
        rig.Container.BindInstance<Orv.Cameras.Abstractions.IGameplayCamera>(lens);
        var o = rig.Scene.CreateObject("GoalCamera");
        var camera = o.AddComponent<Orv.Engine.Rendering.VirtualCamera>();
        var visualizer = o.AddComponent(new GoalTargetVisualizerService { Camera = camera, Target = target });
        rig.Frames(2);
        var frozenAt = target.Transform.Position;

        var startedAt = rig.World.Time.UnscaledTime;
        var show = rig.Host.Run(visualizer.ShowTarget);
        rig.Frames(1);
        // Priority 80 puts the goal camera in charge while it shows the target, and 0 gives
        // control back; the blend time set for the flight is reset once at the end.
        Assert.Equal(80, camera.Priority);
        Assert.Equal([0.5f], lens.BlendTimes);
        // Frozen while shown: the player walking on does not move the point the camera looks at.
        rig.Player.Transform.Position = new Vector3(20f, 0f, 20f);
        rig.Host.RunUntil(() => rig.World.Time.UnscaledTime - startedAt > 1f, 600);
        Assert.Equal(frozenAt, target.Transform.Position);
        Assert.False(show.IsCompleted);
        rig.Host.RunUntil(() => show.IsCompleted, 600);
        // The hold of 1.5 s and a few frames of the brain's checks.
        Assert.InRange(rig.World.Time.UnscaledTime - startedAt, 1.5, 1.75);
        Assert.Equal((0, 1), (camera.Priority, lens.Resets));
        rig.Frames(1);
        Assert.NotEqual(frozenAt, target.Transform.Position);

        // A goal without places: nothing to fly to.
        rig.Bus.Fire(new ScenarioTagFiredEvent("first"));
        rig.Frames(2);
        // Completes within the call itself, without a frame being stepped, and leaves the priority
        // at 0.
        var none = rig.Host.Run(visualizer.ShowTarget);
        Assert.True(none.IsCompleted);
        Assert.Equal(0, camera.Priority);
    }

    /// <summary>
    /// Records only the blend calls. The camera getters throw, so a visualizer that began to read
    /// them would fail the test at once instead of working with an empty camera.
    /// </summary>
    private sealed class BlendRecorder : Orv.Cameras.Abstractions.IGameplayCamera
    {
        public List<float> BlendTimes { get; } = new();
        public int Resets { get; private set; }
        public Orv.Engine.Rendering.Camera Camera => throw new NotSupportedException();
        public Orv.Engine.Rendering.VirtualCamera VirtualCamera => throw new NotSupportedException();
        public bool IsInBlendingState => false;
        public void SetBlendTime(float time) => BlendTimes.Add(time);
        public void ResetBlendTime() => Resets++;
    }
}
