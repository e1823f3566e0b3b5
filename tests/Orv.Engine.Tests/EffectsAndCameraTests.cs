/*
 * Runs particle systems, trails, lines, virtual cameras and a draggable map camera in a headless
 * host and checks their state after a known number of frames. Host fixes the frame at 0.1 s,
 * Emitter adds a particle system to it, Brain and Virtual build a blending camera set-up, and Map
 * builds a rig that looks straight down. A test changes components, runs frames so the engine
 * updates them, then reads the result, so most expected numbers are frame count times frame
 * length. Brain and Map hand their host to the test, which has to dispose it.
 */
using System.Numerics;
using Orv.Engine.Rendering;
using Xunit;

namespace Orv.Engine.Tests;

public class EffectsAndCameraTests
{
    /// <summary>
    /// Frame and fixed step are both 0.1 s, so RunFrames(5) stands for half a second in the tests
    /// below.
    /// </summary>
    private static HeadlessHost Host() => new(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.1), FixedDeltaTime = 0.1f });

    /// <summary>
    /// Setup runs after the defaults, so a test can override the rate of 10 per second and the 0.55
    /// s lifetime. It also runs before the first frame, so no particle is emitted with the defaults
    /// by mistake.
    /// </summary>
    private static ParticleSystem Emitter(HeadlessHost host, Action<ParticleSystem>? setup = null)
    {
        var o = host.World.CreateObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.EmissionRate = 10;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.55f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Particles_are_emitted_at_the_rate_and_die_after_their_lifetime()
    {
        // Eighths of a second are exact in binary, so the counts do not depend on rounding.
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.125) });
        var ps = Emitter(host, p =>
        {
            p.Duration = 1f;
            p.Loop = false;
            // 8 per second times 0.125 s is exactly one particle per frame, so three frames give
            // three particles.
            p.EmissionRate = 8;
        });
        var finished = 0;
        ps.Finished += _ => finished++;
        host.RunFrames(3);
        Assert.Equal(3, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.RunFrames(5); // emission ends at 1 s; the oldest have died
        Assert.False(ps.IsEmitting);
        Assert.Equal(4, ps.ParticleCount); // ages 0.125 to 0.5 s, alive under 0.55 s
        // Another 0.625 s is longer than the 0.55 s lifetime, so even the youngest particle dies.
        // The system then stops being alive and Finished has been raised once, not once per
        // particle or frame.
        host.RunFrames(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Bursts_emit_stop_clear_and_play_reach_the_children()
    {
        using var host = Host();
        var parent = Emitter(host, p =>
        {
            p.EmissionRate = 0;
            p.Bursts.Add(new ParticleBurst(0f, 20));
            p.Loop = true;
            p.Duration = 0.5f;
            // With a 5 s lifetime no particle dies during this test, so the counts change through
            // bursts, Emit and Clear alone.
            p.StartLifetimeMin = p.StartLifetimeMax = 5f;
            p.MaxParticles = 30;
        });
        var child = parent.SceneObject.CreateChild("child").AddComponent<ParticleSystem>();
        child.EmissionRate = 10;
        host.RunFrames(1);
        Assert.Equal(20, parent.ParticleCount);
        // Six frames make 0.6 s, past the 0.5 s cycle, so the burst at time 0 fires again: 20 + 20
        // would be 40, but MaxParticles holds it at 30.
        host.RunFrames(5); // a second cycle's burst is capped at 30
        Assert.Equal(30, parent.ParticleCount);

        // Stop and Clear are called on the parent without arguments, and both reach the child.
        parent.Stop();
        Assert.False(child.IsPlaying);
        host.RunFrames(1);
        Assert.Equal(30, parent.ParticleCount); // stopping lets them live on
        parent.Clear();
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        // Emit adds its particles at once, without a frame and although the system is stopped.
        parent.Emit(4);
        Assert.Equal(4, parent.ParticleCount);
        // The child was stopped through the parent above, so it stays stopped when Play is told to
        // leave children out.
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Colour_and_size_follow_the_lifetime_and_local_particles_move_with_the_emitter()
    {
        using var host = Host();
        var ps = Emitter(host, p =>
        {
            p.EmissionRate = 0;
            // Zero speed and zero radius keep the particle at the emitter's origin, so its world
            // position must equal the emitter's own.
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.StartSizeMin = p.StartSizeMax = 2;
            p.StartLifetimeMin = p.StartLifetimeMax = 1;
            p.ColorOverLifetime = (new Rgba(255, 255, 255, 255), new Rgba(255, 255, 255, 0));
            p.SizeOverLifetime = (1f, 0f);
            p.SimulationSpace = ParticleSpace.Local;
            p.Radius = 0;
        });
        ps.Emit(1);
        // Half of the 1 s lifetime passes: size is 2 times the midpoint of 1 and 0, so 1, and
        // alpha is about 127.5, which the range accepts whichever way it is rounded.
        host.RunFrames(5);
        var particle = ps.Particles[0];
        Assert.Equal(0.5f, particle.Life01, 3);
        Assert.Equal(1f, ps.SizeOf(particle), 3);
        Assert.InRange(ps.ColorOf(particle).A, 126, 129);
        // No frame runs after the move, so the world position has to be worked out from the
        // emitter's current transform when it is asked for.
        ps.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), ps.WorldPositionOf(ps.Particles[0]));
    }

    [Fact]
    public void Trails_record_points_as_the_object_moves_and_forget_them_after_their_time()
    {
        using var host = Host();
        var o = host.World.CreateObject("car");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.5f;
        // Steps of 1 m exceed the 0.5 m minimum distance, so each of the three frames records a
        // point.
        for (var i = 0; i < 3; i++)
        {
            o.Transform.Position = new Vector3(0, 0, i);
            host.RunFrame();
        }
        Assert.Equal(3, trail.PointCount);
        o.Transform.Position = new Vector3(0, 0, 2.2f); // too close to add a point
        host.RunFrame();
        Assert.Equal(3, trail.PointCount); // and the first is 0.3 s old
        // Six frames have now run, so the points are 0.5, 0.4 and 0.3 s old, and just the last is
        // under the 0.35 s limit.
        host.RunFrames(2);
        Assert.Equal(1, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Lines_are_collected_facing_the_camera_or_lying_on_the_ground()
    {
        using var host = Host();
        var camera = host.World.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5, -10);
        foreach (var alignment in new[] { LineAlignment.View, LineAlignment.Ground })
        {
            var line = host.World.CreateObject("line " + alignment).AddComponent<LineRenderer>();
            line.Alignment = alignment;
            line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 2), new Vector3(0, 0, 4)]);
        }
        host.RunFrame();
        var frame = new RenderFrame();
        RenderRegistry.Of(host.World).Collect(frame, RenderSettings.Of(host.World));
        // Sorting puts false before true, so the check does not depend on the order of collection:
        // the View line gives a ribbon that is not flat, the Ground line a flat one.
        Assert.Equal([false, true], frame.Main.Ribbons.Select(r => r.Flat).OrderBy(f => f).ToArray());
        Assert.All(frame.Main.Ribbons, r => Assert.Equal(3, r.Count));
    }

    private static (HeadlessHost Host, CameraBrain Brain) Brain()
    {
        var host = Host();
        var main = host.World.CreateObject("main");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        // A linear blend over 1 s advances by 0.1 per frame, which makes progress and position
        // easy to predict.
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        return (host, brain);
    }

    private static VirtualCamera Virtual(HeadlessHost host, string name, int priority, Vector3 position)
    {
        var o = host.World.CreateObject(name);
        o.Transform.Position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void The_highest_priority_is_live_and_a_switch_blends_over_the_blend_time()
    {
        var (host, brain) = Brain();
        // The underscore is a real variable here, since a using declaration needs one; it disposes
        // the host when the test ends.
        using var _ = host;
        var idle = Virtual(host, "idle", 0, new Vector3(0, 0, 0));
        var gameplay = Virtual(host, "gameplay", 80, new Vector3(10, 0, 0));
        host.RunFrame();
        Assert.Same(gameplay, brain.LiveCamera);
        Assert.False(brain.IsBlending); // the first camera cuts in
        Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);

        var focus = Virtual(host, "focus", 100, new Vector3(20, 0, 0));
        // Halfway from x = 10 to x = 20 is 15. LiveCamera already names the new camera while the
        // blend is still running.
        host.RunFrames(5); // half of the 1 s blend
        Assert.Same(focus, brain.LiveCamera);
        Assert.True(brain.IsBlending);
        Assert.Same(gameplay, brain.PreviousCamera);
        Assert.Equal(0.5f, brain.BlendProgress, 3);
        Assert.Equal(15f, brain.Transform.Position.X, 3);
        host.RunFrames(5);
        Assert.False(brain.IsBlending);
        Assert.Equal(20f, brain.Transform.Position.X, 3);

        // Disabling the live camera hands over to the next highest priority, 80, on the following
        // frame.
        focus.Enabled = false;
        host.RunFrame();
        Assert.Same(gameplay, brain.LiveCamera);
        // Idle was created before gameplay, so its win in this tie comes from the later priority
        // change, not from creation order.
        idle.Priority = 80;
        host.RunFrame();
        Assert.Same(idle, brain.LiveCamera); // equal priorities: the one raised last wins
    }

    [Fact]
    public void Follow_damps_towards_the_target_and_hard_look_at_faces_it()
    {
        var (host, brain) = Brain();
        using var _ = host;
        var target = host.World.CreateObject("hero").Transform;
        var v = Virtual(host, "follow", 10, Vector3.Zero);
        v.Body = CameraBody.Follow;
        v.Follow = target;
        v.FollowOffset = new Vector3(0, 2, -5);
        v.Damping = new Vector3(1f);
        v.Aim = CameraAim.HardLookAt;
        // The first frame puts the camera exactly at the offset, with no damping, as there is no
        // earlier pose to ease from.
        host.RunFrame();
        Assert.Equal(new Vector3(0, 2, -5), brain.Transform.Position);
        target.Position = new Vector3(10, 0, 0);
        host.RunFrame();
        var x = brain.Transform.Position.X;
        Assert.InRange(x, 0.5f, 9.5f); // on its way, not there
        // The direction is taken from where the damped camera is now, not where it is heading. A
        // dot product above 0.999 allows about 2.5 degrees of error, so aiming has to use the
        // position after the body has moved.
        var toTarget = Vector3.Normalize(target.Position - brain.Transform.Position);
        Assert.True(Vector3.Dot(brain.Transform.Forward, toTarget) > 0.999f);
        host.RunFrames(30);
        Assert.Equal(10f, brain.Transform.Position.X, 2);
    }

    [Fact]
    public void Orbital_body_circles_the_target_by_heading()
    {
        var (host, brain) = Brain();
        using var _ = host;
        var target = host.World.CreateObject("hero").Transform;
        var v = Virtual(host, "orbit", 10, Vector3.Zero);
        v.Body = CameraBody.Orbital;
        v.Follow = target;
        v.OrbitRadius = 10;
        v.OrbitHeight = 3;
        // A yaw of 90 degrees faces +X in this engine, and the camera sits 10 behind that
        // direction, hence x = -10, with the height added on Y.
        v.OrbitHeading = 90;
        host.RunFrame();
        var p = brain.Transform.Position;
        Assert.Equal(-10f, p.X, 3);
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void Impulses_shake_the_camera_and_fade_out()
    {
        var (host, brain) = Brain();
        using var _ = host;
        // The virtual camera rests at the origin, so any Y on the brain's transform comes from the
        // impulse.
        Virtual(host, "cam", 10, Vector3.Zero);
        var source = host.World.CreateObject("blast").AddComponent<CameraImpulseSource>();
        source.Duration = 0.5f;
        host.RunFrame();
        source.GenerateImpulse(new Vector3(0, 1, 0));
        host.RunFrame();
        Assert.NotEqual(0f, brain.Transform.Position.Y);
        // Seven frames make 0.7 s, past the 0.5 s duration. The comparison with zero has no
        // tolerance, so the shake must end completely rather than fade to a small remainder.
        host.RunFrames(6);
        Assert.Equal(0f, brain.Transform.Position.Y);
    }

    private static (HeadlessHost Host, MapCameraRig Rig, Transform Target) Map()
    {
        var host = Host();
        host.AppInfo.SetScreen(1000, 500);
        var cam = host.World.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 20, 0);
        // The view runs along -Y, so Y cannot serve as the up vector; UnitZ puts +Z at the top of
        // the screen and +X on the right.
        cam.Transform.LookAt(new Vector3(0, 0, 0.001f), Vector3.UnitZ);
        cam.AddComponent<Camera>().FieldOfView = 90;
        var target = host.World.CreateObject("target").Transform;
        var rig = host.World.CreateObject("rig").AddComponent<MapCameraRig>();
        rig.Target = target;
        // With input reading off, the rig is moved by the test's own BeginDrag, Drag and Pinch
        // calls.
        rig.ReadInput = false;
        rig.BoundsMin = new Vector2(-10, -10);
        rig.BoundsMax = new Vector2(10, 10);
        host.RunFrame();
        return (host, rig, target);
    }

    [Fact]
    public void Dragging_moves_the_ground_with_the_finger_within_the_bounds()
    {
        var (host, rig, target) = Map();
        using var _ = host;
        // A camera 20 up looking straight down with 90°: 500 px of screen height are 40 m, so 12.5 px per metre.
        rig.BeginDrag(0, new Vector2(500, 250));
        host.RunFrame();
        rig.Drag(0, new Vector2(450, 250)); // the finger moves 4 m to the left, so the target moves 4 m to the right
        Assert.Equal(4f, target.Position.X, 2);
        host.RunFrame();
        rig.Drag(0, new Vector2(100, 250)); // 32 m: clamped at the bound
        Assert.Equal(10f, target.Position.X, 3);
        // The vector's Y becomes world Z, each axis is clamped on its own, and the height stays 0.
        rig.MoveTo(new Vector2(-50, 50));
        Assert.Equal(new Vector3(-10, 0, 10), target.Position);
    }

    [Fact]
    public void A_quick_release_glides_on_and_slows_to_a_stop_while_a_slow_one_does_not()
    {
        var (host, rig, target) = Map();
        using var _ = host;
        // The fast drag below covers 150 px, or 12 m, and would hit the usual bound at 10 before
        // any glide could be measured.
        rig.BoundsMin = new Vector2(-100, -100);
        rig.BoundsMax = new Vector2(100, 100);
        rig.BeginDrag(0, new Vector2(500, 250));
        host.RunFrame();
        rig.Drag(0, new Vector2(480, 250)); // 20 px in 0.1 s = 0.2 screen widths per second: below the minimum
        rig.EndDrag(0);
        Assert.False(rig.IsFlicking);

        rig.MoveTo(Vector2.Zero);
        rig.BeginDrag(0, new Vector2(500, 250));
        host.RunFrame();
        rig.Drag(0, new Vector2(350, 250)); // 1.5 screen widths per second
        rig.EndDrag(0);
        Assert.True(rig.IsFlicking);
        // Taken after release, so the two differences below measure the glide and not the drag.
        var start = target.Position.X;
        host.RunFrame();
        var first = target.Position.X - start;
        Assert.True(first > 0);
        host.RunFrame();
        var second = target.Position.X - start - first;
        Assert.InRange(second, 0.01f, first); // slowing down
        host.RunFrames(60);
        Assert.False(rig.IsFlicking);
        rig.BoundsMax = new Vector2(10, 10);
        rig.BeginDrag(0, new Vector2(500, 250));
        host.RunFrame();
        // 200 px in one 0.1 s frame is 2 screen widths per second, fast enough to glide. The 16 m
        // it covers is past the narrowed bound, so the target must end at exactly 10.
        rig.Drag(0, new Vector2(300, 250));
        rig.EndDrag(0);
        host.RunFrames(10);
        Assert.Equal(10f, target.Position.X); // the glide stops at the bound
    }

    [Fact]
    public void Pinching_apart_zooms_in_within_the_limits()
    {
        var (host, rig, _) = Map();
        using var __ = host;
        var v = host.World.CreateObject("vcam").AddComponent<VirtualCamera>();
        v.Body = CameraBody.Framing;
        v.CameraDistance = 100;
        rig.VirtualCamera = v;
        rig.MinDistance = 40;
        rig.MaxDistance = 150;
        // Enough repeats to run into the limit from the starting distance of 100: a positive pinch
        // shortens the distance down to 40, a negative one lengthens it up to 150. No frame is
        // needed for Distance to change.
        for (var i = 0; i < 20; i++) rig.Pinch(200, 0.1f);
        Assert.Equal(40f, rig.Distance, 1);
        for (var i = 0; i < 40; i++) rig.Pinch(-400, 0.1f);
        Assert.Equal(150f, rig.Distance, 1);
    }
}
