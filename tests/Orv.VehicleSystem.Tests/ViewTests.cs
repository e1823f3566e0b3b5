/*
 * Tests what becomes visible and audible when a car is damaged or destroyed: views on single hit
 * parts, effects on death, and damage from a real collision. Views react to the share of health
 * their part has left, and death effects react to the car dying; both can be reset to the state
 * they found. The callbacks attach these components before the car starts, so that they can hide
 * their targets and remember the first values. The first two tests hit a part directly, the third
 * damages the car, and the last drives it into a wall.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;

namespace Orv.VehicleSystem.Tests;

public class ViewTests
{
    [Fact]
    public void One_shot_views_fire_once_at_their_threshold_and_every_hit_views_skip_while_playing()
    {
        using var car = new CarFixture(c =>
        {
            SoundSystem.Of(c.World).LoadBank(VehicleSounds.CreateBank());
            var part = c.Body.SceneObject.CreateChild("Door").AddComponent<VehicleHitPart>();
            // The part takes its health from the car's: 100 * 1 = 100, so a hit of 40 costs 0.4 of
            // it.
            part.HealthCoef = 1; // 100
            var panel = part.SceneObject.CreateChild("Panel");
            var show = part.SceneObject.AddComponent<VehicleHitPartStateObjectActive>();
            show.Target = panel;
            // State is the value set when the view fires; until then the panel has the opposite
            // one.
            show.State = false; // the panel comes off
            show.Trigger = 0.5f;
            var renderer = part.SceneObject.AddComponent<MeshRenderer>();
            renderer.Material = new Material { Name = "paint" };
            var burnt = part.SceneObject.AddComponent<VehicleHitPartStateMaterialSet>();
            burnt.Material = new Material { Name = "burnt" };
            burnt.Trigger = 0.1f;
            var sparks = part.SceneObject.AddComponent<ParticleSystem>();
            sparks.Loop = false;
            sparks.Duration = 0.5f;
            part.SceneObject.AddComponent<VehicleHitPartVfxOnHit>();
            var crash = part.SceneObject.AddComponent<SoundEmitter>();
            crash.EventPath = VehicleSounds.Crash;
            // The emitter must not start by itself, so that a playing sound could only come from
            // the hit view.
            crash.PlayOn = EmitterTrigger.None;
            part.SceneObject.AddComponent<VehicleHitPartSfxOnHit>().OnlyOtherVehicleHit = true;
            c.Vehicle.VehicleData = new VehicleData(30, 10, 20, 100);
        }, settle: false);
        car.Host.RunFrame(); // the bank is loaded
        var part = car.Body.SceneObject.GetComponentInChildren<VehicleHitPart>()!;
        var panel = part.SceneObject.Find("Panel")!;
        var renderer = part.GetComponent<MeshRenderer>()!;
        var sparks = part.GetComponent<ParticleSystem>()!;
        Assert.True(panel.ActiveSelf); // reset shows it
        Assert.False(sparks.IsPlaying);

        part.Hit(Hit(40), null); // 0.6 left
        Assert.True(panel.ActiveSelf);
        // The sparks have no threshold and start with the first hit, while the panel still waits
        // for 0.5.
        Assert.True(sparks.IsPlaying);
        part.Hit(Hit(40), null); // 0.2 left: the panel comes off
        Assert.False(panel.ActiveSelf);
        Assert.Equal("paint", renderer.Material!.Name);
        // Showing the panel by hand makes a second firing visible: at 0.19 the part is still below
        // the threshold, and a view that fired again would hide it.
        panel.SetActive(true);
        part.Hit(Hit(1), null); // fired already: stays
        Assert.True(panel.ActiveSelf);
        part.Hit(Hit(15), null); // 0.04: burnt
        Assert.Equal("burnt", renderer.Material!.Name);
        // The view must have kept the material it replaced, or "paint" could not come back here.
        burnt(part).Reset();
        Assert.Equal("paint", renderer.Material!.Name); // a later reset puts the first material back

        var sound = part.GetComponent<SoundEmitter>()!;
        Assert.False(sound.IsPlaying); // a rocket (no collision) or a wall is not another car
        static VehicleHitPartStateMaterialSet burnt(VehicleHitPart p) => p.GetComponent<VehicleHitPartStateMaterialSet>()!;
    }

    private static Orv.Core.Abstractions.Damage Hit(float hitPoints) => new() { HitPoints = hitPoints };

    [Fact]
    public void A_loose_panel_flies_off_and_a_reset_puts_it_back()
    {
        using var car = new CarFixture(c =>
        {
            var part = c.Body.SceneObject.CreateChild("Bumper").AddComponent<VehicleHitPart>();
            var loose = part.SceneObject.CreateChild("Loose");
            loose.Transform.LocalPosition = new Vector3(0, 0, 2);
            loose.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.2f, 0.1f);
            loose.AddComponent<RigidBody>().Mass = 10;
            // The panel has its own body and collider, so once it is active and detached the
            // physics can move it apart from the car.
            var push = loose.AddComponent<VehicleHitPartStateRigidbodyPush>();
            push.ActivateObject = true;
            push.Push = new Vector3(0, 30, 50);
            push.Trigger = 0.9f;
        }, settle: false);
        // The panel is already inactive at this point, so the search has to include inactive
        // objects to find it.
        var push = car.Body.SceneObject.GetComponentInChildren<VehicleHitPartStateRigidbodyPush>(includeInactive: true)!;
        var loose = push.SceneObject;
        Assert.False(loose.ActiveSelf); // hidden until it fires
        car.Body.SceneObject.GetComponentInChildren<VehicleHitPart>()!.Hit(Hit(20), null);
        Assert.True(loose.ActiveSelf);
        // It has to leave the car's hierarchy, or it would go on moving with the car.
        Assert.Null(loose.Parent);
        car.Host.RunFrames(10);
        // Ten frames are 0.2 s. Gravity alone could only lower the panel, so the height has to
        // come from the upward part of the push.
        Assert.True(loose.Transform.Position.Y > 1.2f);
        // A reset has to undo three things: the parent, the place within it, and the visibility.
        push.Reset();
        Assert.Equal("Bumper", loose.Parent!.Name);
        Assert.Equal(new Vector3(0, 0, 2), loose.Transform.LocalPosition);
        Assert.False(loose.ActiveSelf);
    }

    [Fact]
    public void On_death_the_effects_play_in_order_and_a_reset_restores_the_car()
    {
        var order = new List<string>();
        using var car = new CarFixture(c =>
        {
            var root = c.Body.SceneObject;
            var fire = root.CreateChild("Fire");
            root.AddComponent<VehicleOnDeathObjectActive>().Target = fire;
            root.GetComponent<VehicleOnDeathObjectActive>()!.State = true;
            root.AddComponent<VehicleOnDeathLayerSwitch>().Layer = Layers.Default;
            root.AddComponent<VehicleOnDeathRigidbodyMass>().Mass = 2500;
            var friction = root.AddComponent<VehicleOnDeathWheelFriction>();
            friction.ForwardStiffness = 0.3f;
            friction.SideStiffness = 0.2f;
            // The layer and the friction are set before the start, so these are the values that a
            // reset must bring back.
            root.Layer = Layers.EnemyVehicle;
            // A sideways stiffness of 1.5 differs from the forward 1, so putting back one fixed
            // value for both directions would be noticed.
            foreach (var w in root.GetComponentsInChildren<WheelCollider>()) w.SidewaysFriction = w.SidewaysFriction with { Stiffness = 1.5f };
        });
        var root = car.Body.SceneObject;
        var fire = root.Find("Fire")!;
        Assert.False(fire.ActiveSelf);
        // The listener writes down what it sees when Died reaches it. The fire and the mass of
        // 2500 must already be in place, so the effects have to run before outside listeners.
        car.Vehicle.Died += () => order.Add("listener after the effects: " + fire.ActiveSelf + " " + car.Body.Mass);
        car.Vehicle.ApplyDamage(CarFixture.Hit(1000));
        Assert.Equal(["listener after the effects: True 2500"], order);
        Assert.True(fire.ActiveSelf);
        // The layer is checked on a wheel object below the root, so the switch has to reach the
        // children as well.
        Assert.Equal(Layers.Default, root.Find("Front0")!.Layer);
        Assert.All(car.Wheels, w => Assert.Equal((0.3f, 0.2f), (w.WheelCollider.ForwardFriction.Stiffness, w.WheelCollider.SidewaysFriction.Stiffness)));
        // Only the stiffness may change; the rest of the friction curve has to survive the switch.
        Assert.All(car.Wheels, w => Assert.Equal(WheelFrictionCurve.DefaultSideways.ExtremumSlip, w.WheelCollider.SidewaysFriction.ExtremumSlip));

        var mass = root.GetComponent<VehicleOnDeathRigidbodyMass>()!;
        // Every effect on the root is reset through the shared base type, so the car comes back
        // whole and not just in one respect.
        foreach (var effect in root.GetComponents<BaseVehicleOnDeathEffect>()) effect.Reset();
        Assert.Equal(1000, car.Body.Mass); // the first remembered mass
        Assert.Equal(1000, mass.NormalMass);
        Assert.Equal(Layers.EnemyVehicle, root.Find("Rear3")!.Layer);
        Assert.All(car.Wheels, w => Assert.Equal((1f, 1.5f), (w.WheelCollider.ForwardFriction.Stiffness, w.WheelCollider.SidewaysFriction.Stiffness)));
        Assert.False(fire.ActiveSelf);
    }

    [Fact]
    public void A_car_driven_into_a_wall_loses_health_through_its_front_part()
    {
        using var car = new CarFixture(c =>
        {
            c.Vehicle.VehicleData = new VehicleData(30, 10, 20, 100);
            var root = c.Body.SceneObject;
            root.AddComponent<CollisionHitModule>();
            var front = root.CreateChild("Front bumper");
            // The box is 0.1 deep and reaches from 2.0 to 2.1 ahead of the car's centre, so it is
            // the part that meets the wall.
            front.Transform.LocalPosition = new Vector3(0, 0, 2.05f);
            front.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 0.1f);
            front.AddComponent<VehicleHitPart>();
            var wall = c.World.CreateObject("Wall");
            // The wall is 1 deep, so its near face is at 29.5 and the bumper has about 27.4 to
            // cover. At a steady acceleration of 10 that takes some 2.3 s, well within the 4 s
            // driven below.
            wall.Transform.Position = new Vector3(0, 1, 30);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        });
        var part = car.Body.SceneObject.GetComponentInChildren<VehicleHitPart>()!;
        car.Drive(1, 0, 0, 200);
        Assert.True(car.Vehicle.Health < 100, $"health {car.Vehicle.Health}");
        // The part has to lose health as well as the car, which shows that the damage went through
        // it.
        Assert.True(part.Health < part.MaxHealth);
        // The car's centre must still be before the middle of the wall: it was stopped and did not
        // pass through.
        Assert.True(car.Body.Position.Z < 30);
    }
}
