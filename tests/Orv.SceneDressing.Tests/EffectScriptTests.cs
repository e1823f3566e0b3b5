/*
 * Checks moving effects in a headless world: a helicopter's searchlight picking cars, an object
 * exploding into parts, a jiggling bone and a hero steered by stick over a navigation mesh. Helper
 * methods build the helicopter, car and bone, and the tests then run frames or wait for a state
 * and compare times, angles and positions. Random sources are seeded so that runs repeat. Time
 * limits carry a small margin because a change can only be seen at a frame boundary.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Tests.Shared;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.SceneDressing.Tests;

public sealed class EffectScriptTests : IDisposable
{
    /// <summary>
    /// A frame is 0.02 s, so 50 frames make one second in the tests below.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create(0.02);
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Everything is assigned while the helicopter is inactive, so that its controller starts with
    /// lamp, pivot and random source in place. Angle limits are off here, which lets a test about
    /// timing pick a car wherever the lamp would have to point.
    /// </summary>
    private HelicopterSpotlightController Helicopter(float height = 30f)
    {
        var o = _host.World.CreateObject("helicopter");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0, height, 0);
        var pivot = _host.World.CreateObject("lamp", o);
        var light = pivot.AddComponent<Light>();
        var heli = o.AddComponent<HelicopterSpotlightController>();
        heli.spotLight = light;
        heli.spotPivot = pivot.Transform;
        heli.clampLocalAngles = false;
        heli.Random = new Random(4);
        o.SetActive(true);
        return heli;
    }

    private CarTarget Car(Vector3 at)
    {
        var o = _host.World.CreateObject("car");
        o.Transform.Position = at;
        return o.AddComponent<CarTarget>();
    }

    [Fact]
    public void A_helicopter_tracks_its_one_car_for_three_to_five_seconds_then_rests_until_the_car_may_be_picked_again()
    {
        var heli = Helicopter();
        // Two seconds without a car in the world: the helicopter has nothing to pick and stays
        // idle.
        _host.RunFrames(100);
        Assert.Equal(HelicopterSpotlightController.State.Idle, heli.state);
        var car = Car(new Vector3(0, 0, 30));
        _host.RunUntil(() => heli.state == HelicopterSpotlightController.State.Tracking, 100);
        Assert.Same(car, heli.currentTarget);
        var picked = _host.World.Time.Time;
        _host.RunUntil(() => heli.state == HelicopterSpotlightController.State.Idle, 1000);
        // The 0.03 s on either side cover one frame and rounding.
        Assert.InRange(_host.World.Time.Time - picked, 3.0 - 0.03, 5.0 + 0.03);
        Assert.Null(heli.currentTarget);
        // The car is the one it just lit: it waits out the ten seconds before lighting it again.
        _host.RunUntil(() => heli.state == HelicopterSpotlightController.State.Tracking, 2000);
        // The ten seconds count from the moment the car was picked, not from when it was dropped,
        // so the tracking time is part of them.
        Assert.InRange(_host.World.Time.Time - picked, 10.0 - 0.03, 10.0 + 0.55);

        // A car switched off while lit is dropped in the next frame.
        car.SceneObject.SetActive(false);
        // The registry loses the car as soon as it is switched off, while the helicopter needs one
        // more frame to let go.
        Assert.Empty(CarRegistry.Of(_host.World).Cars);
        _host.RunFrames(1);
        Assert.Equal(HelicopterSpotlightController.State.Idle, heli.state);
    }

    [Fact]
    public void Cars_out_of_range_behind_the_helicopter_or_beyond_the_lamps_reach_are_not_picked()
    {
        var heli = Helicopter(height: 8f);
        heli.clampLocalAngles = true;
        // Without lead and height offset the lamp aims at the car's own position, so the angles
        // follow from the coordinates: 8 up and 10 ahead is atan(8/10), about 39 degrees down.
        heli.leadDistance = 0f;
        heli.aimHeightOffset = 0f;
        Assert.False(heli.IsValidTarget(Car(new Vector3(0, 0, 5))));     // too near
        Assert.False(heli.IsValidTarget(Car(new Vector3(0, 0, 90))));    // too far
        Assert.False(heli.IsValidTarget(Car(new Vector3(0, 0, -40))));   // behind
        Assert.True(heli.IsValidTarget(Car(new Vector3(0, 0, 10))));     // ahead, 39 degrees down
        Assert.True(heli.IsValidTarget(Car(new Vector3(9, 0, 6))));      // 56 degrees aside
        // atan(10/4) is about 68 degrees aside, against 56 for the car accepted above. The lamp's
        // yaw limit lies between the two.
        Assert.False(heli.IsValidTarget(Car(new Vector3(10, 0, 4))));    // in the front sector but past the lamp's yaw
        // atan(8/40) is only about 11 degrees down.
        Assert.False(heli.IsValidTarget(Car(new Vector3(0, 0, 40))));    // ahead but too shallow for the lamp
        // The sector test looks at direction and does not reject a car for being near: this one is
        // almost directly below, 45 degrees aside.
        Assert.True(heli.IsInPseudoVisibleSector(Car(new Vector3(0.01f, 0, 0.01f))));
    }

    [Fact]
    public void An_object_flies_apart_part_by_part_and_is_put_together_again()
    {
        var crate = _host.World.CreateObject("crates");
        crate.SetActive(false);
        var parts = new List<Transform>();
        for (var i = 0; i < 5; i++)
        {
            var part = _host.World.CreateObject("crate " + i, crate);
            part.Transform.Position = new Vector3(i - 2f, 1f, 0.5f);
            parts.Add(part.Transform);
        }
        var effect = crate.AddComponent<ExplosionEffect>();
        effect.Random = new Random(3);
        crate.SetActive(true);
        // Lets the effect run once with all five parts before one is destroyed. Explode then has
        // to pass over the missing part, which leaves four sequences.
        _host.RunFrames(1);
        parts[4].SceneObject.Destroy();
        effect.Explode(0f);
        Assert.Equal(4, effect.ExplodeSequences.Count);
        // 20 frames are 0.4 s, in the middle of the flight. The 30 after them bring it to 1 s,
        // past the longest flight of 0.81 s.
        _host.RunFrames(20);
        Assert.All(parts.Take(4), p => Assert.NotEqual(1f, p.Position.Y));
        // Each part is off once its flight ends, at most max(0.8, 0.56 + 0.25) seconds on.
        _host.RunFrames(30);
        Assert.All(parts.Take(4), p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(parts.Take(4), p => Assert.Equal(0f, p.Position.Y, 3));

        // Must undo all that the flight changed: parts are switched on again and regain their
        // position and scale.
        effect.Reset();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(parts[i].SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(i - 2f, 1f, 0.5f), parts[i].Position);
            Assert.Equal(Vector3.One, parts[i].LocalScale);
        }
        Assert.Contains("ExplosionEffect: Reset complete.", _log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The bone is configured while inactive, so its settings are in place when it starts. The one
    /// frame afterwards lets it take up its rest pose before a caller moves the parent.
    /// </summary>
    private (SceneObject Parent, Transform Bone, JiggleHinge Hinge) Antenna(Action<JiggleHinge> setup)
    {
        var parent = _host.World.CreateObject("car roof");
        var bone = _host.World.CreateObject("antenna", parent);
        bone.SetActive(false);
        var hinge = bone.AddComponent<JiggleHinge>();
        setup(hinge);
        bone.SetActive(true);
        _host.RunFrames(1);
        return (parent, bone.Transform, hinge);
    }

    [Fact]
    public void A_jiggle_bone_rests_when_still_lags_a_sudden_move_and_stays_within_its_limits()
    {
        // With gravity switched off nothing pulls on the bone, so a parent that does not move must
        // leave it at its starting rotation.
        var (_, still, _) = Antenna(h => h.gravityInfluence = 0f);
        _host.RunFrames(50);
        Assert.True(MathEx.Angle(still.Rotation, Quaternion.Identity) < 0.01f);

        var (parent, bone, hinge) = Antenna(h =>
        {
            h.boneAxis = Vector3.UnitY;
            h.gravityInfluence = 0f;
            h.maxConeAngle = 45f;
        });
        // The parent jumps 3 units in one go and the bone trails behind. Its largest tilt must be
        // clearly visible, at least 20 degrees, yet stay within the 45 degree cone, with 0.01 for
        // rounding.
        parent.Transform.Position = new Vector3(3f, 0, 0);
        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            _host.RunFrames(1);
            worst = MathF.Max(worst, MathEx.Angle(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, bone.Rotation)));
        }
        Assert.InRange(worst, 20f, 45.01f);
        // After two seconds the swing has died down to less than 5 degrees.
        Assert.True(MathEx.Angle(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, bone.Rotation)) < 5f);
        // The simulated point may swing but not stretch: it stays one unit from the bone.
        Assert.Equal(1f, Vector3.Distance(hinge.SimulatedPosition, bone.Position), 3);

        var (door, flap, _) = Antenna(h =>
        {
            h.boneAxis = Vector3.UnitX;
            h.lockToHinge = true;
            h.hingeAxis = Vector3.UnitY;
            h.gravityInfluence = 0f;
            h.stiffness = 5f;
        });
        door.Transform.Position = new Vector3(0, 0, -6f);
        var most = 0f;
        for (var i = 0; i < 60; i++)
        {
            _host.RunFrames(1);
            var arm = Vector3.Transform(Vector3.UnitX, flap.Rotation);
            // A hinge around Y lets the arm turn only in the horizontal plane, so its height must
            // stay zero in all frames, not just at the end.
            Assert.True(MathF.Abs(arm.Y) < 1e-3f);
            most = MathF.Max(most, MathEx.Angle(Vector3.UnitX, arm));
        }
        // The jump is large enough to drive the arm to its limit. The setup above sets no angle,
        // so the 45 degrees come from the component's own settings.
        Assert.Equal(45f, most, 0.5f);

        // A paused game moves nothing.
        _host.World.Time.TimeScale = 0f;
        // The parent is shifted but not turned, so a change in the bone's rotation could only come
        // from the simulation.
        var before = flap.Rotation;
        door.Transform.Position = new Vector3(0, 0, 6f);
        _host.RunFrames(5);
        Assert.Equal(before, flap.Rotation);
    }

    [Fact]
    public void The_stick_steers_the_hero_on_the_mesh_retargeting_at_most_every_step_of_time_and_distance()
    {
        var ground = _host.World.CreateObject("ground");
        ground.Layer = Layers.NavMeshBake;
        ground.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Plane(40, 40);
        // The mesh is baked before the hero exists, so that its agent has ground to stand on from
        // the start.
        NavMeshSystem.Of(_host.World).Bake();
        var hero = _host.World.CreateObject("hero");
        hero.AddComponent<NavMeshAgent>();
        var controller = hero.AddComponent<HeroControllerNavAgent>();
        controller.cameraRelative = false;
        // A deflection of 0.05 is too small to count as input, so no path is set.
        controller.StickOverride = new Vector2(0f, 0.05f);
        _host.RunFrames(10);
        Assert.False(controller.hasInput);
        Assert.False(controller.agent!.HasPath);

        controller.StickOverride = new Vector2(1f, 0f);
        var destinations = new List<(double At, Vector3 Where)>();
        for (var i = 0; i < 100; i++)
        {
            _host.RunFrames(1);
            // Reads the destination after each frame and keeps it only when it has changed, so
            // neighbouring entries are separate retargets.
            if (destinations.Count == 0 || destinations[^1].Where != controller.lastSetDestination)
                destinations.Add((_host.World.Time.Time, controller.lastSetDestination));
        }
        Assert.True(destinations.Count > 3);
        for (var i = 1; i < destinations.Count; i++)
        {
            // Both limits must hold between two retargets: at least 0.08 s, which is four frames,
            // and more than 0.25 units.
            Assert.True(destinations[i].At - destinations[i - 1].At >= 0.08 - 1e-6);
            Assert.True(Vector3.Distance(destinations[i].Where, destinations[i - 1].Where) > 0.25f);
        }
        Assert.True(hero.Transform.Position.X > 3f);
        Assert.True(MathEx.Angle(Vector3.UnitX, hero.Transform.Forward) < 1f);

        // Let go: it walks on to its last destination, at most a step ahead, and stops there.
        controller.StickOverride = null;
        // Taken before more frames run, as the hero must come to rest near the destination set
        // while the stick was still held.
        var last = controller.lastSetDestination;
        _host.RunFrames(120);
        Assert.InRange(hero.Transform.Position.X, last.X - 0.3f, last.X + controller.stepDistance);
        Assert.True(controller.agent.Velocity.Length() < 0.01f);
        Assert.False(controller.agent.HasPath);
    }
}
