/*
 * Checks the cutscene sequencer by building tracks and clips in code, playing them on a headless
 * host and comparing what happened with the expected frame or time. A frame advances 0.02 s, so
 * frame counts in the tests translate directly into cutscene time. Messages and clip callbacks are
 * collected in lists, whose order is part of what is checked. Other tests look at the effects on
 * objects, cameras, an animator and sounds, and on what stopping or rewinding restores. Hosts made
 * by the shared Scene helper are handed to the caller, which must dispose them.
 */
using System.Numerics;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;

namespace Orv.Engine.Tests;

public class SequencerTests
{
    /// <summary>
    /// Returns a host that the caller owns, hence the using declaration at the top of each test
    /// that calls this. A message whose sender is not the cutscene gets " from ?" appended, so
    /// comparing the log also verifies the sender.
    /// </summary>
    private static (HeadlessHost Host, Cutscene Cutscene, List<string> Log) Scene()
    {
        var host = TestWorlds.Host();
        var cutscene = host.World.CreateObject("Intro").AddComponent<Cutscene>();
        var log = new List<string>();
        cutscene.MessageSent += (m, sender) => log.Add(m + (ReferenceEquals(sender, cutscene) ? "" : " from ?"));
        return (host, cutscene, log);
    }

    /// <summary>
    /// Logs the cutscene's own time, not the time within the clip. The difference shows when
    /// skipping, where the clock has already reached the end as the callbacks run.
    /// </summary>
    private static CustomClip Recording(List<string> log, string name, float start, float duration) => new()
    {
        Start = start,
        Duration = duration,
        Entered = c => log.Add($"{name} in @{c.Time:0.00}"),
        Exited = c => log.Add($"{name} out @{c.Time:0.00}"),
    };

    [Fact]
    public void Messages_follow_play_pause_resume_and_the_end()
    {
        var (host, cutscene, log) = Scene();
        using var _ = host;
        var global = new List<(string, object)>();
        SequencerSystem.Of(host.World).MessageSent += (m, s) => global.Add((m, s));
        // No Duration is set on the cutscene, so it ends with this clip at 0.2 s.
        cutscene.AddTrack("Script", CutsceneTrackKind.Custom).Add(Recording(log, "a", 0f, 0.2f));
        var completed = 0;

        cutscene.Play(() => completed++);
        host.RunFrames(3);
        cutscene.Pause();
        // Three frames have run, so the clock is inside the clip. The ten paused frames that
        // follow would carry it past the end if pausing did not hold it.
        var held = cutscene.Time;
        host.RunFrames(10);
        Assert.Equal(held, cutscene.Time);
        // Resuming sends OnCutsceneStarted again but does not enter the clip a second time. The
        // callback given to the first Play survives this call without one, so it still fires once
        // at the end.
        cutscene.Play(); // resumes
        host.RunFrames(20);

        Assert.Equal(new[] { "OnCutsceneStarted", "a in @0.00", "OnCutscenePaused", "OnCutsceneStarted", "a out @0.20", "OnCutsceneStopped" }, log);
        Assert.Equal(1, completed);
        Assert.False(cutscene.IsPlaying);
        // Four messages come from the cutscene: started, paused, started, stopped. The clip's
        // entries in the log are written by its callbacks and do not pass through the system.
        Assert.Equal(4, global.Count);
        Assert.All(global, g => Assert.Same(cutscene, g.Item2));
    }

    [Theory]
    [InlineData(1f, 25, 75)] // 0.5 s and 1.5 s at 0.02 s per frame
    [InlineData(2f, 13, 38)]
    public void Clips_start_and_end_on_time_at_the_playback_speed(float speed, int enterFrame, int exitFrame)
    {
        var (host, cutscene, _) = Scene();
        using var __ = host;
        var frames = new List<string>();
        cutscene.AddTrack("Script", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0.5f,
            Duration = 1f,
            Entered = _ => frames.Add("in " + host.FrameCount),
            Exited = _ => frames.Add("out " + host.FrameCount),
        });
        cutscene.Duration = 3f;
        cutscene.Speed = speed;
        cutscene.Play();
        host.RunFrames(100);
        Assert.Equal(new[] { "in " + enterFrame, "out " + exitFrame }, frames);
    }

    [Fact]
    public void A_playing_cut_scene_steps_its_clips_without_allocating_and_ends_at_its_last_clip()
    {
        var (host, cutscene, _) = Scene();
        using var __ = host;
        var updates = 0;
        // One delegate, created before the measurement, serves all three clips, so the test itself
        // adds no allocation to the count.
        Action<Cutscene, float> count = (_, _) => updates++;
        var script = cutscene.AddTrack("Script", CutsceneTrackKind.Custom);
        script.Add(new CustomClip { Start = 0f, Duration = 1.5f, Updated = count });
        script.Add(new CustomClip { Start = 0.5f, Duration = 1f, Updated = count });
        cutscene.AddTrack("More", CutsceneTrackKind.Custom).Add(new CustomClip { Start = 1f, Duration = 1f, Updated = count });
        // The duration follows the latest clip end over all tracks: the second track's clip runs
        // from 1 s to 2 s, past the 1.5 s where the first track finishes.
        Assert.Equal(2f, cutscene.Duration);
        cutscene.Play();
        // Starting up may allocate, so a few frames run before the first reading.
        host.RunFrames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Step is called directly to keep the rest of the host's frame out of the measurement.
        // These steps take the clock from about 0.1 s to 0.5 s.
        for (var i = 0; i < 20; i++) cutscene.Step(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(updates > 20);
        host.RunFrames(100);
        Assert.False(cutscene.IsPlaying);
        Assert.Equal(2f, cutscene.Time, 4);
    }

    [Fact]
    public void A_message_clip_can_ask_for_a_pause_that_a_listener_grants()
    {
        var (host, cutscene, log) = Scene();
        using var _ = host;
        cutscene.AddTrack("Marks", CutsceneTrackKind.Custom).Add(new MessageClip { Start = 0.3f, Message = "OnCutscenePausedRequest" });
        cutscene.Duration = 1f;
        // Subscribed after the logging listener from Scene, and listeners run in that order. The
        // request is therefore logged before Pause sends its own message; the other way round, the
        // expected list would not match.
        cutscene.MessageSent += (m, sender) =>
        {
            if (m == "OnCutscenePausedRequest" && sender == cutscene) cutscene.Pause();
        };
        cutscene.Play();
        host.RunFrames(40);
        Assert.Equal(new[] { "OnCutsceneStarted", "OnCutscenePausedRequest", "OnCutscenePaused" }, log);
        Assert.True(cutscene.IsPaused);
        // The tolerance is slightly more than one frame, because the pause takes hold on the frame
        // that reaches the clip, not at exactly 0.3 s.
        Assert.Equal(0.3f, cutscene.Time, 0.021f);
    }

    [Fact]
    public void Activation_track_shows_an_object_during_its_clip_and_stop_restores_it()
    {
        var (host, cutscene, _) = Scene();
        using var __ = host;
        var car = host.World.CreateObject("Car");
        cutscene.AddTrack("Show", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = car, Start = 0.2f, Duration = 0.2f });
        cutscene.Duration = 1f;
        cutscene.Play();
        // The object is hidden by Play itself, before any frame runs, so it is not seen ahead of
        // its clip.
        Assert.False(car.ActiveSelf);
        // Eleven frames reach 0.22 s, inside the clip from 0.2 to 0.4 s; ten more reach 0.42 s,
        // just after it.
        host.RunFrames(11);
        Assert.True(car.ActiveSelf);
        host.RunFrames(10);
        Assert.False(car.ActiveSelf);
        cutscene.Stop();
        // Stop gives back the state from before Play, which was active, and not the hidden state
        // the track had left.
        Assert.True(car.ActiveSelf);
    }

    [Fact]
    public void Skipping_passes_every_clip_on_the_way_and_stops()
    {
        var (host, cutscene, log) = Scene();
        using var _ = host;
        var track = cutscene.AddTrack("Script", CutsceneTrackKind.Custom);
        track.Add(Recording(log, "a", 1f, 0.5f)).Add(Recording(log, "b", 2f, 1f));
        cutscene.Play();
        host.RunFrame();
        cutscene.SkipToEnd();
        // Neither clip had begun, yet both are entered and exited in order, so side effects of
        // skipped clips still happen. The time is 3.00 throughout because the clock jumps to the
        // end, 2 s plus 1 s, before the clips are passed.
        Assert.Equal(new[] { "OnCutsceneStarted", "a in @3.00", "a out @3.00", "b in @3.00", "b out @3.00", "OnCutsceneStopped" }, log);
    }

    [Fact]
    public void Director_takes_the_plain_camera_to_the_shot_and_back()
    {
        var (host, cutscene, _) = Scene();
        using var __ = host;
        var camera = host.World.CreateObject("Main").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        var pose = host.World.CreateObject("Shot").Transform;
        pose.Position = new Vector3(4f, 2f, 0f);
        var shot = new CameraShot { Pose = pose, FieldOfView = 35f };
        cutscene.AddTrack("Cameras", CutsceneTrackKind.Camera).Add(new CameraShotClip { Shot = shot, Start = 0f, Duration = 1f, BlendInSeconds = 0.2f, BlendOutSeconds = 0.2f });
        cutscene.Duration = 2f;
        cutscene.Play();
        // Five frames make 0.1 s, halfway through the 0.2 s blend. After 25 frames the shot has
        // fully taken over, and after 75, at 1.5 s, the clip and its blend out are both finished.
        host.RunFrames(5);
        Assert.True(CameraDirector.Of(host.World).IsBlending);
        host.RunFrames(20);
        Assert.Equal(pose.Position, camera.Transform.Position);
        Assert.Equal(35f, camera.FieldOfView, 0.001f);
        Assert.Same(shot, CameraDirector.Of(host.World).ActiveShot);
        host.RunFrames(50);
        Assert.Null(CameraDirector.Of(host.World).ActiveShot);
        // The cutscene lasts 2 s and is still playing here, so it is the end of the shot that
        // returns the camera to its earlier position.
        Assert.Equal(new Vector3(0f, 10f, -10f), camera.Transform.Position);
    }

    [Fact]
    public void Director_can_be_the_scene_camera_system()
    {
        var (host, cutscene, _) = Scene();
        using var __ = host;
        var brain = new ShotLog();
        cutscene.Director = brain;
        var shot = new CameraShot { Pose = cutscene.Transform };
        cutscene.AddTrack("Cameras", CutsceneTrackKind.Camera).Add(new CameraShotClip { Shot = shot, Start = 0.1f, Duration = 0.1f });
        cutscene.Play();
        host.RunFrames(20);
        // The clip sets no blend times, so 0.5 is the default for both. The director receives them
        // unchanged, even though the clip lasts only 0.1 s.
        Assert.Equal(new[] { "begin 0.5", "end 0.5" }, brain.Lines);
    }

    [Fact]
    public void Animation_and_audio_tracks_drive_an_animator_and_a_sound()
    {
        var (host, cutscene, _) = Scene();
        using var __ = host;
        var audio = SoundSystem.Of(host.World);
        audio.LoadBank(BuiltInSounds.CreateBank());
        host.RunFrame();
        var hero = host.World.CreateObject("Hero");
        var controller = new AnimatorController("Hero");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, true));
        layer.AddState("Wave", new AnimationClip("Wave", 1f, true));
        var animator = hero.AddComponent<Animator>();
        animator.Controller = controller;
        cutscene.AddTrack("Hero", CutsceneTrackKind.Animation).Add(new AnimatorStateClip { Target = animator, State = "Wave", Start = 0.2f, Duration = 1f });
        cutscene.AddTrack("Music", CutsceneTrackKind.Audio).Add(new AudioEventClip { EventPath = BuiltInSounds.Music, Start = 0f, Duration = 0.5f });
        cutscene.Play();
        // At 0.04 s the music clip has started but the animator clip at 0.2 s has not, so the hero
        // must still be idle. Ten more frames pass 0.2 s and switch the state.
        host.RunFrames(2);
        var music = Assert.Single(audio.ActiveInstances);
        Assert.Equal(BuiltInSounds.Music, music.Path);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        host.RunFrames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        host.RunFrames(15);
        // At 0.54 s the audio clip has ended. The instance caught earlier is checked because
        // ending the clip asks the sound to stop, and it is still on its way out here.
        Assert.Equal(PlaybackState.Stopping, music.State);
    }

    private sealed class ShotLog : ICutsceneCamera
    {
        public readonly List<string> Lines = new();

        public void BeginShot(CameraShot shot, float blendSeconds) => Lines.Add("begin " + blendSeconds);

        public void EndShot(CameraShot shot, float blendSeconds) => Lines.Add("end " + blendSeconds);
    }
}

public class SequencerClipTests
{
    // Moves its actor up by its weight and puts it back on a rewind, as a transform clip of the game does.
    private sealed class Lift : CutsceneClip
    {
        /// <summary>
        /// Taken each time the clip is entered. Updates add the weight to this position and not to
        /// the current one, so repeated frames do not pile up and a rewind can restore it exactly.
        /// </summary>
        private System.Numerics.Vector3 _from;
        public readonly List<float> Weights = new();

        protected override void OnEnter(Cutscene cutscene) => _from = Actor!.Transform.LocalPosition;

        protected override void OnUpdate(Cutscene cutscene, float localTime)
        {
            var w = Weight(localTime);
            Weights.Add(w);
            Actor!.Transform.LocalPosition = _from + new System.Numerics.Vector3(0f, w, 0f);
        }

        protected override void OnRewind(Cutscene cutscene) => Actor!.Transform.LocalPosition = _from;
    }

    [Theory]
    // local time, weight of a 1 s clip with 0.2 s in and 0.4 s out
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(1f, 0f)]
    public void Clip_weight_ramps_in_and_out(float local, float weight)
    {
        // The ramps are linear: 0.1 s into a 0.2 s blend gives 0.5, and at 0.8 s there are 0.2 s
        // left of a 0.4 s blend out, again 0.5.
        var clip = new CustomClip { Duration = 1f, BlendIn = 0.2f, BlendOut = 0.4f };
        Assert.Equal(weight, clip.Weight(local), 0.0001f);
    }

    [Fact]
    public void Rewinding_puts_the_actor_back_where_the_clip_found_it()
    {
        using var host = TestWorlds.Host();
        var cutscene = host.World.CreateObject("Scene").AddComponent<Cutscene>();
        var crate = host.World.CreateObject("Crate");
        crate.Transform.LocalPosition = new System.Numerics.Vector3(2f, 0f, 0f);
        var lift = new Lift { Actor = crate, Start = 0.1f, Duration = 1f, BlendIn = 0.5f };
        cutscene.AddTrack("Props", CutsceneTrackKind.Custom).Add(lift);
        cutscene.Duration = 2f;
        cutscene.Play();
        // Thirty frames reach 0.6 s, where the clip that began at 0.1 s completes its 0.5 s blend
        // in. The weight, and so the lift, is then 1.
        host.RunFrames(30);
        Assert.Equal(1f, crate.Transform.LocalPosition.Y, 0.001f);
        cutscene.Rewind();
        Assert.Equal(new System.Numerics.Vector3(2f, 0f, 0f), crate.Transform.LocalPosition);
        Assert.Equal(0f, cutscene.Time);
        // Rewinding resets the clock and the actor but does not stop playback.
        Assert.True(cutscene.IsPlaying);
    }

    [Fact]
    public void The_director_camera_is_the_one_the_shots_move()
    {
        using var host = TestWorlds.Host();
        var cutscene = host.World.CreateObject("Scene").AddComponent<Cutscene>();
        Assert.Null(cutscene.DirectorCamera);
        var main = host.World.CreateObject("Main").AddComponent<Orv.Engine.Rendering.Camera>();
        // The camera was created after the property had returned null, so the earlier miss must
        // not be remembered.
        Assert.Same(main, cutscene.DirectorCamera);
        var other = host.World.CreateObject("Other").AddComponent<Orv.Engine.Rendering.Camera>();
        // An explicit choice wins over the camera found by default, although that one still
        // exists.
        cutscene.DirectorCamera = other;
        Assert.Same(other, cutscene.DirectorCamera);
    }
}
