/*
 * Checks speech bubbles and cutscene playback by building small scenes in code, stepping frames by
 * hand and reading the scene state that results. The Bubbles helper passes the Actors and Lines
 * tables through DialogueTests.Built, so the bubble system works on parsed dialogues, and returns
 * the list of views its template has made. The cutscene tests need no dialogue: they put clips and
 * tracks on objects of a headless host, play, and then look at transforms or counters.
 */
using System.Numerics;
using Orv.Cutscenes.Runtime;
using Orv.DialogueSystem.Abstractions;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Sequencing;
using Orv.Engine.Ui;

namespace Orv.TutorialSystem.Tests;

public sealed class BubbleAndCutsceneTests
{
    private const string Actors = """{ "1": { "id": 1, "label": "sam", "name": "Sam", "iconPersonName": "" } }""";
    private const string Lines = """
        { "1": { "id": 1, "label": "", "actor": "sam", "line": 1, "en": "one", "dialogueId": "three", "effect": "", "picture": "" },
          "2": { "id": 2, "label": "", "actor": "sam", "line": 2, "en": "two", "dialogueId": "three", "effect": "", "picture": "" },
          "3": { "id": 3, "label": "", "actor": "sam", "line": 3, "en": "three", "dialogueId": "three", "effect": "", "picture": "" },
          "4": { "id": 4, "label": "", "actor": "sam", "line": 1, "en": "hi", "dialogueId": "single", "effect": "", "picture": "" } }
        """;

    /// <summary>
    /// The dialogue system is bound before the container adds BubblesSystem, so it is there to be
    /// resolved. The speaker comes last because its Init takes the finished system.
    /// </summary>
    private static (BubblesSystem System, List<BubbleView> Shown) Bubbles(ActionRig rig)
    {
        rig.Container.BindInstance<IDialogueSystem>(DialogueTests.Built(Actors, Lines));
        var root = rig.Canvas.CreateChild("Bubbles");
        root.AddComponent<RectTransform>();
        var system = rig.Container.AddComponent<BubblesSystem>(root);
        var shown = new List<BubbleView>();
        // The builder adds a view when an object is made, so the returned list is in order of
        // creation and does not grow when a hidden bubble is used again.
        system.BubbleTemplate = new Template("Bubble", o =>
        {
            o.AddComponent<RectTransform>();
            var view = o.AddComponent<BubbleView>();
            view.TextLabel = o.CreateChild("Text").AddComponent<Label>();
            shown.Add(view);
        });
        var speaker = rig.World.CreateObject("Sam");
        var actor = speaker.AddComponent<BubbleSceneActor>();
        actor.Label = "sam";
        actor.Init(system);
        return (system, shown);
    }

    [Fact]
    public void Bubbles_show_their_messages_at_the_interval_catch_up_after_a_long_frame_and_reuse_hidden_ones()
    {
        using var rig = new ActionRig();
        var (system, made) = Bubbles(rig);
        // A one-message dialogue shows its message at once and has nothing left to wait for, so it
        // does not count as running.
        system.PlayDialogue("single");
        Assert.Equal(0, system.RunningDialogues);
        system.PlayDialogue("three");
        system.PlayDialogue("three");
        Assert.Equal(2, system.RunningDialogues);
        // One bubble for "single" and the first message of both "three" runs: 1 + 2 = 3.
        Assert.Equal(3, made.Count);
        // Raised above 2.5 s so that the long frame is not cut short before the system sees it.
        rig.World.Time.MaximumDeltaTime = 3f;
        rig.Host.RunFrame(TimeSpan.FromSeconds(2.5));
        // Both runs showed their second and third messages in that frame, and are done.
        Assert.Equal(0, system.RunningDialogues);
        // The first run catches up fully before the second one does, hence two, three, two, three
        // at the end.
        Assert.Equal(["hi", "one", "one", "two", "three", "two", "three"], made.Select(b => b.TextLabel!.Text));
        rig.Frames(2);
        system.KillAllDialogues();
        Assert.All(made, b => Assert.False(b.SceneObject.ActiveSelf));
        system.PlayDialogue("single");
        // Still 3 + 4 = 7, because the new message took a bubble that KillAllDialogues had hidden.
        Assert.Equal(7, made.Count);
        system.PlayDialogue("nothing");
    }

    [Fact]
    public void A_bubble_keeps_in_its_area_as_the_area_is_when_placed_after_the_window_grows()
    {
        using var rig = new ActionRig();
        var camera = rig.World.CreateObject("Main camera");
        camera.Tag = Orv.Engine.Rendering.Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Orv.Engine.Rendering.Camera>().FieldOfView = 60f;
        rig.Container.BindInstance<IDialogueSystem>(DialogueTests.Built(Actors, Lines));
        var system = rig.World.CreateObject("Bubbles").AddComponent<BubblesSystem>();
        system.AreaMin = rig.World.CreateObject("Area min").Transform;
        system.AreaMax = rig.World.CreateObject("Area max").Transform;
        // Leaves 16 pixels to the right and 110 to the top of a 1280 by 720 screen; the later
        // corner keeps the same margins at 2560 by 1440.
        system.AreaMax.Position = new Vector3(1264f, 610f, 0f);
        var bubble = rig.World.CreateObject("Bubble").AddComponent<BubbleView>();
        bubble.Init(system);
        // A speaker at the view's right, up high: at 1280 by 720 the bubble rests against the area's top.
        var speaker = rig.World.CreateObject("Speaker");
        // From 10 units away a vertical view of 60 degrees reaches 10 * tan 30 = 5.77 units up, so
        // 4.5 is drawn about 360 + 360 * 4.5 / 5.77 = 641 pixels above the bottom, over the limit
        // of 610.
        speaker.Transform.Position = new Vector3(9.5f, 4.5f, 0f);
        bubble.ShowMessage("hi", "Sam", speaker.Transform, 10f);
        rig.Frames(1);
        // The last argument is a float, so it is a tolerance of one pixel and not a number of
        // decimals.
        Assert.Equal(610f, bubble.Transform.Position.Y, 1f);

        // The window doubles: the area's corner, anchored to the screen's, moves with it, and the bubble goes where
        // the speaker is now drawn instead of staying in the old area.
        rig.Host.AppInfo.SetScreen(2560, 1440);
        system.AreaMax.Position = new Vector3(2544f, 1330f, 0f);
        rig.Frames(2);
        var ui = UiSystem.Of(rig.World);
        // WorldToScreen counts Y from the top while the bubble's position counts from the bottom,
        // hence 1440 - Y below.
        Assert.True(ui.WorldToScreen(ui.MainCamera!, speaker.Transform.Position, out var drawn));
        Assert.True(drawn.X > 1264f && 1440f - drawn.Y > 610f, "the speaker is drawn past the old area");
        Assert.Equal(drawn.X, bubble.Transform.Position.X, 1f);
        Assert.Equal(1440f - drawn.Y, bubble.Transform.Position.Y, 1f);
    }

    [Theory]
    [InlineData(150f, -1f)]
    [InlineData(250f, 1f)]
    [InlineData(50f, -1f)]
    public void A_bubbles_tail_stays_a_tail_width_inside_the_area_and_faces_the_side_of_its_point(float x, float scaleX)
    {
        Assert.Equal(100f, BubbleView.Clamp(50f, 0f + 100f, 1000f - 100f));
        // With the upper limit under the lower one, as in an area too small for the tail, the
        // lower limit wins; Math.Clamp would throw here.
        Assert.Equal(0f, BubbleView.Clamp(5f, 0f, -3f));
        var tailX = BubbleView.Clamp(x, 100f, 900f);
        // The tail faces right past two tail widths: 250 is over 200, 150 is not, and 50 is first
        // pushed in to 100.
        Assert.Equal(scaleX, (tailX > 2f * 100f ? BubbleView.TAIL_R : BubbleView.TAIL_L).X);
    }

    [Fact]
    public void Rotate_noise_turns_its_actor_within_its_amplitude_and_matching_snaps_at_zero_length_and_rewinds()
    {
        using var host = new HeadlessHost();
        var actor = host.World.CreateObject("Actor");
        var target = host.World.CreateObject("Target");
        target.Transform.Position = new Vector3(3, 0, 4);
        var cut = host.World.CreateObject("Cut").AddComponent<Cutscene>();
        var noise = new RotateNoise { Actor = actor, Start = 0, Duration = 4f, Amplitude = new Vector3(10, 0, 0) };
        // A fixed seed gives the same noise on each run, so the bounds below cannot fail by
        // chance.
        noise.OnCreated(new Random(3));
        cut.AddTrack("Noise", CutsceneTrackKind.Custom).Add(noise);
        // Starts after the noise has ended at 4 s. With no length, a frame need not land inside
        // it, so passing its start has to be enough to move the actor.
        cut.AddTrack("Match", CutsceneTrackKind.Custom).Add(new MatchTransformsToTargetAnimatable { Actor = actor, Target = target.Transform, Start = 4.5f, Duration = 0f, BlendIn = 0, BlendOut = 0 });
        cut.Play();
        var max = 0f;
        for (var i = 0; i < 300; i++)
        {
            host.RunFrame();
            if (cut.Time < 4f) max = MathF.Max(max, MathF.Abs(actor.Transform.EulerAngles.X));
        }
        // The lower bound proves that the actor turned at all; the upper one leaves about a third
        // above the amplitude of 10.
        Assert.InRange(max, 0.5f, 13.34f);
        Assert.Equal(new Vector3(3, 0, 4), actor.Transform.Position);
        cut.Rewind();
        Assert.Equal(Vector3.Zero, actor.Transform.Position);
    }

    [Fact]
    public void A_feedback_clip_plays_its_feedbacks_once_across_frames_and_stops_them_when_playback_pauses_inside_it()
    {
        using var host = new HeadlessHost();
        var player = host.World.CreateObject("Player").AddComponent<FeedbackPlayer>();
        var plays = 0;
        var stops = 0;
        player.Feedbacks.Add(new Feedback("flash", 0.5f, () => plays++, () => stops++));
        var cut = host.World.CreateObject("Cut").AddComponent<Cutscene>();
        // Gives the cutscene three seconds of its own content, as the feedback track is a separate
        // component that is tied to it through Timeline.
        cut.AddTrack("Empty", CutsceneTrackKind.Custom).Add(new CustomClip { Start = 0, Duration = 3f });
        var track = cut.SceneObject.AddComponent<FeedbackEffectTrack>();
        track.Timeline = cut;
        track.Binding = player;
        track.Clips.Add(new FeedbackEffectClip { Start = 0.5f, Duration = 2f });
        cut.Play();
        host.RunFrames(60);
        Assert.Equal(1, plays);
        cut.Pause();
        // The playhead stands inside the clip, between 0.5 and 2.5 s, so the stop comes from the
        // pause and not from the clip's end.
        host.RunFrames(2);
        Assert.Equal(1, stops);
        Assert.Equal(0.5f, player.TotalDuration);
    }

    private sealed class Scene : BaseCutscene
    {
        public int Activated;
        protected override void OnActivated() => Activated++;
    }

    [Fact]
    public void A_cutscene_calls_back_once_when_it_completes()
    {
        using var host = new HeadlessHost();
        var scene = host.World.CreateObject("Scene").AddComponent<Scene>();
        var done = 0;
        scene.Activate(() => done++);
        Assert.True(scene.IsPlaying);
        scene.Complete();
        // Completing again must not raise the callback a second time, so done stays at 1.
        scene.Complete();
        Assert.Equal((1, 1), (scene.Activated, done));
        Assert.False(scene.IsPlaying);
    }
}
