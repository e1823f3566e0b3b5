/*
 * Checks a group of small scene scripts: sweeping spotlights, effect players and particle
 * sequences, breathing foam, line ends, random turns, an animation trigger and the camera choice
 * of a cut-scene. Each test builds its objects in a headless world and looks at what the script
 * did to them. Where a script acts on activation, its object stays inactive until the fields are
 * set. The log recorder catches warnings that are themselves part of the expected result.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Tests.Shared;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;

namespace Orv.SceneDressing.Tests;

/// <summary>
/// Carries no behaviour. It marks what a template builds, so that a test can find the copy in the
/// world.
/// </summary>
internal sealed class Marker : Component
{
}

public sealed class SmallScriptTests : IDisposable
{
    /// <summary>
    /// A frame is 0.02 s, so the 150 frames of the spotlight test are 3 s.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create(0.02);
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Two_club_spotlights_sweep_apart_within_their_ranges()
    {
        // Different seeds make the two lights differ. The initial rotation is left out so that the
        // ranges can be checked around zero.
        ClubSpotlight Spot(int seed)
        {
            var spot = _host.World.CreateObject("spot").AddComponent<ClubSpotlight>();
            spot.Random = new Random(seed);
            spot.useInitialRotation = false;
            return spot;
        }
        var a = Spot(1);
        var b = Spot(2);
        _host.RunFrames(150);
        Assert.True(MathEx.Angle(a.Transform.Rotation, b.Transform.Rotation) > 1f);
        foreach (var spot in new[] { a, b })
        {
            var angles = MathEx.ToEulerDegrees(spot.Transform.Rotation);
            // DeltaAngle turns an angle such as 350 into -10, so that a sweep to either side of
            // zero can be compared with one range. Half a degree is allowed for rounding.
            Assert.InRange(MathEx.DeltaAngle(0f, angles.Y), -70.5f, 70.5f);
            Assert.InRange(MathEx.DeltaAngle(0f, angles.X), -20.5f, 20.5f);
        }
    }

    [Fact]
    public void An_effect_player_prefers_its_particles_copies_its_template_at_the_spawn_point_and_warns_with_neither()
    {
        var o = _host.World.CreateObject("fighter");
        var player = o.AddComponent<AnimationFXPlayer>();
        var particles = _host.World.CreateObject("sparks", o).AddComponent<ParticleSystem>();
        // The system is stopped first, so that playing afterwards can only be the work of PlayFX.
        particles.PlayOnAwake = false;
        particles.Stop();
        var copies = 0;
        // The callback runs when a copy is built, so the counter tells whether the template was
        // used at all.
        var template = new Template("Dust", root =>
        {
            copies++;
            root.AddComponent<Marker>();
        });
        player.fxSystem = particles;
        player.fxTemplate = template;
        // With both sources set the particles win, and the template is not copied.
        player.PlayFX();
        Assert.True(particles.IsPlaying);
        Assert.Equal(0, copies);

        var hand = _host.World.CreateObject("hand");
        hand.Transform.Position = new Vector3(1, 2, 3);
        player.secondFxTemplate = template;
        player.secondSpawnPoint = hand.Transform;
        player.PlaySecondFX();
        Assert.Equal(1, copies);
        // Exactly one copy may exist, and it must stand at the spawn point, not at the fighter's
        // own position.
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(_host.World.FindObjectsOfType<Marker>()).Transform.Position);
        player.fxSystem = null;
        player.fxTemplate = null;
        player.PlayFX();
        Assert.Contains(AnimationFXPlayer.MissingFxWarning, _log.Warnings);
    }

    [Fact]
    public void A_particle_sequence_runs_cast_loop_and_end_and_restarts_when_enabled_again()
    {
        var o = _host.World.CreateObject("spell");
        o.SetActive(false);
        var cast = _host.World.CreateObject("cast", o);
        var loop = _host.World.CreateObject("loop", o);
        var end = _host.World.CreateObject("end", o);
        // Only the loop is switched off by hand. The end effect is still on, so finding it off
        // after activation shows that the handler did it.
        loop.SetActive(false);
        var handler = o.AddComponent<ParticleHandler>();
        handler.castParticle = cast;
        handler.loopingParticle = loop;
        handler.endParticle = end;
        handler.castFXDuration = 0.5f;
        handler.loopDuration = 1f;
        o.SetActive(true);
        Assert.True(cast.ActiveSelf && !end.ActiveSelf && !loop.ActiveSelf);
        // The cast phase ends at 0.5 s, so at 0.6 s the loop has joined in. The cast object stays
        // on beside it.
        _host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(loop.ActiveSelf && cast.ActiveSelf);
        o.SetActive(false);
        o.SetActive(true);
        Assert.True(cast.ActiveSelf && !end.ActiveSelf);
        // The restarted sequence ends at 0.5 + 1 = 1.5 s. At 1.0 s the end effect must still be
        // off, whereas the first run, had it gone on, would be at 1.6 s and finished.
        _host.Advance(TimeSpan.FromSeconds(1.0));
        Assert.False(end.ActiveSelf);
        _host.Advance(TimeSpan.FromSeconds(0.6));
        // The end effect replaces both earlier ones.
        Assert.True(end.ActiveSelf && !cast.ActiveSelf && !loop.ActiveSelf);
    }

    [Fact]
    public void Foam_breathes_only_on_every_nth_frame_and_holds_the_middle_without_a_frequency()
    {
        var water = _host.World.CreateObject("water");
        water.SetActive(false);
        var renderer = water.AddComponent<MeshRenderer>();
        var foam = water.AddComponent<WaterFoamBreathing>();
        foam.updateEveryNFrames = 3;
        water.SetActive(true);
        var block = new MaterialPropertyBlock();
        var writes = 0;
        var last = float.NaN;
        for (var i = 0; i < 30; i++)
        {
            _host.RunFrames(1);
            renderer.GetPropertyBlock(block);
            // NaN stands for a value not written yet. Because NaN differs from any number, the
            // first real value counts as a write too.
            var v = block.GetFloat("_IntersectionClipping", float.NaN);
            if (!float.IsNaN(v) && v != last) writes++;
            last = v;
            // The first update may come as late as the third frame, so the range is checked from
            // there on.
            if (i >= 2) Assert.InRange(foam.Value, 0.35f, 0.65f);
        }
        // 30 frames with an update on every third give ten writes at most.
        Assert.InRange(writes, 9, 10);
        foam.frequency = -1f;
        // Three frames are one full update interval, so the changed frequency has surely been
        // applied.
        _host.RunFrames(3);
        Assert.Equal(0.5f, foam.Value, 4);
    }

    [Fact]
    public void Line_ends_follow_their_target_a_random_turn_stays_level_and_the_ult_test_plays_its_states()
    {
        var rig = _host.World.CreateObject("zap");
        rig.SetActive(false);
        var line = _host.World.CreateObject("beam", rig).AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One]);
        var follow = rig.AddComponent<Orv.Vfx.VfxLineExtension>();
        var target = _host.World.CreateObject("target");
        target.Transform.Position = new Vector3(4, 1, 2);
        follow._endPoint = target.Transform;
        rig.SetActive(true);
        // The end point is placed on activation already. After that a single frame is enough to
        // follow a moved target.
        Assert.Equal(new Vector3(4, 1, 2), line.Positions[^1]);
        target.Transform.Position = new Vector3(0, 5, 0);
        _host.RunFrames(1);
        Assert.Equal(new Vector3(0, 5, 0), line.Positions[^1]);

        var crate = _host.World.CreateObject("crate");
        crate.SetActive(false);
        crate.AddComponent<RandomRotation>().Random = new Random(2);
        crate.SetActive(true);
        // The up axis still points up, so the turn was around the vertical only. The next check
        // makes sure that there was a turn at all.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, crate.Transform.Rotation).Y - 1f) < 1e-4f);
        Assert.True(MathEx.Angle(crate.Transform.Rotation, Quaternion.Identity) > 0.1f);

        var controller = new AnimatorController("bruiser");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        layer.AddState(TestBruiserUlt.UltState, new AnimationClip("ult", 1f));
        var effects = new AnimatorController("ult effect");
        effects.AddLayer("Base").AddState("Off", new AnimationClip("Off", 1f));
        effects.Layers[0].AddState(TestBruiserUlt.EffectState, new AnimationClip("burst", 1f));
        var hero = _host.World.CreateObject("hero").AddComponent<Animator>();
        hero.Controller = controller;
        var effect = _host.World.CreateObject("effect").AddComponent<Animator>();
        effect.Controller = effects;
        var test = _host.World.CreateObject("test").AddComponent<TestBruiserUlt>();
        test._heroAnimator = hero;
        test._effectAnimator = effect;
        _host.RunFrames(1);
        // The two calls are separate: showing the effect moves only the effect's animator, and the
        // hero stays out of the ult state until Attack. One frame runs before each state is read.
        test.ShowEffect();
        _host.RunFrames(1);
        Assert.True(effect.GetCurrentAnimatorStateInfo(0).IsName(TestBruiserUlt.EffectState));
        Assert.False(hero.GetCurrentAnimatorStateInfo(0).IsName(TestBruiserUlt.UltState));
        test.Attack();
        _host.RunFrames(1);
        Assert.True(hero.GetCurrentAnimatorStateInfo(0).IsName(TestBruiserUlt.UltState));
    }

    [Fact]
    public void A_cut_scene_binder_points_camera_shots_at_the_brains_camera_and_leaves_a_scene_without_them()
    {
        // The expected camera carries both the main camera tag and a brain. The other one has
        // neither and serves as the value a cut-scene starts with.
        var main = _host.World.CreateObject("main camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var other = _host.World.CreateObject("other").AddComponent<Camera>();

        // Builds a cut-scene inactive, with its tracks and the other camera in place, so that the
        // binder finds them all on activation. The returned scene shows which camera the binder
        // left in charge.
        Cutscene Scene(bool withCamera, bool withVirtualCamera = false)
        {
            var o = _host.World.CreateObject("clip");
            o.SetActive(false);
            var cutscene = o.AddComponent<Cutscene>();
            var prop = _host.World.CreateObject("prop");
            cutscene.AddTrack("Props", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = prop, Duration = 1f });
            // The track holds no clips: its kind alone is enough for the binder to act.
            if (withCamera) cutscene.AddTrack("Shots", CutsceneTrackKind.Camera);
            if (withVirtualCamera)
            {
                var shot = _host.World.CreateObject("shot");
                shot.AddComponent<VirtualCamera>();
                cutscene.AddTrack("Shot", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = shot, Duration = 1f });
            }
            cutscene.DirectorCamera = other;
            o.AddComponent<ClipCameraBinder>();
            o.SetActive(true);
            return cutscene;
        }
        Assert.Same(camera, Scene(withCamera: true).DirectorCamera);
        // A virtual camera the cut-scene switches on is a camera track of the brain too.
        Assert.Same(camera, Scene(withCamera: false, withVirtualCamera: true).DirectorCamera);
        // Switching on an ordinary prop does not make a scene a camera scene, so its own camera is
        // kept.
        Assert.Same(other, Scene(withCamera: false).DirectorCamera);
    }
}
