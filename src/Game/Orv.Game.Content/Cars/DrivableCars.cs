using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Model;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;
using EngineModule = Orv.VehicleSystem.Runtime.Vehicle.Modules.Engine;

namespace Orv.Game.Content.Cars;

/// <summary>Who drives a spawned car.</summary>
public enum CarDriver
{
    /// <summary>Parked: a fixed input with the brake on (the tuning tools and scripted scenes change it).</summary>
    Parked,
    /// <summary>The player, through the scene's joystick (bound in the scene's container).</summary>
    Player,
    /// <summary>No input of its own: whoever spawns it sets one (an AI driver).</summary>
    External,
}

/// <summary>A drivable car as spawned: its vehicle and what scenes and tests reach for.</summary>
public sealed record DrivableCar(Vehicle Vehicle, CarKind Kind, IReadOnlyList<Wheel> Wheels, IReadOnlyList<VehicleHitPart> Parts, StaticVehicleInput? FixedInput)
{
    public SceneObject Root => Vehicle.SceneObject;
    public RigidBody Body => Vehicle.Rigidbody;
}

/// <summary>
/// Builds drivable cars from the "vehicle" table: the model kit's body, bumpers and livery (a police car's light bar
/// flashes), wheels that follow their ray-cast colliders, the body's colliders with five hit parts (bumpers, sides,
/// roof) and their damage views (scrapes, a bumper that comes off, sparks, crash sounds, bonnet smoke), fire and smoke
/// when the car dies, tyre slip marks with smoke and squeal on every wheel, the engine sound, and the modules set from
/// the record. A scene that spawns cars binds a <see cref="TireSlipLinePool"/> in its container first (and the joystick
/// for a player's car) and loads the cars' sound bank.
/// </summary>
public static class DrivableCars
{
    public const float HitPartHealthShare = 0.35f;

    public static CarKind KindOf(VehicleRecord record) => record.Body switch
    {
        "sedan" => CarKind.Sedan,
        "van" => CarKind.Van,
        "sports" => CarKind.Sports,
        _ => CarKind.Hatchback,
    };

    public static CarLivery LiveryOf(VehicleRecord record) => record.Livery switch
    {
        "police" => CarLivery.Police,
        "delivery" => CarLivery.Delivery,
        _ => CarLivery.Plain,
    };

    public static Rgba PaintOf(VehicleRecord record) =>
        VehicleTables.TryParseColour(record.Paint ?? "", out var c) ? new Rgba(c.R, c.G, c.B) : new Rgba(200, 200, 200);

    /// <summary>A curve through the record's [x, y] keys; null for none.</summary>
    public static Curve? CurveOf(float[][]? keys) =>
        keys is { Length: > 0 } ? new Curve(keys.Select(k => new CurveKey(k[0], new Vector4(k[1], 0, 0, 0))), CurveInterpolation.Smooth) : null;

    /// <summary>
    /// Readies a scene for spawned cars without a street of its own (tests, tools, benchmarks): loads the cars' sounds
    /// and binds the street's dark skid marks unless the scene binds its own.
    /// </summary>
    public static void PrepareScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        VehicleSounds.EnsureLoaded(SoundSystem.Of(scene.World));
        if (scene.Container.HasBinding<TireSlipLinePool>()) return;
        scene.Container.BindInstance(Orv.Game.Content.Scenes.VehicleStreet.VehicleStreetScene.SkidMarks(scene));
    }

    public static DrivableCar Spawn(World world, KitMaterials kit, VehicleRecord record, Vector3 position, float yawDegrees, SceneObject? parent = null,
        CarDriver driver = CarDriver.Parked, int layer = Layers.EnemyVehicle, bool engineSound = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(record);
        var kind = KindOf(record);
        var layout = Vehicles.Layout(kind);
        var paint = PaintOf(record);

        var root = world.CreateObject(record.Name ?? kind.ToString(), parent);
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathEx.Deg2Rad));
        var models = Models.For(kit);
        models.Body(kind, paint).AddRenderers(root.CreateChild("Body"));
        var livery = LiveryOf(record);
        models.Livery(kind, livery)?.AddRenderers(root.CreateChild("Livery"));
        if (livery == CarLivery.Police) AddLightBar(root, models, kind);

        // The body first: its colliders are claimed by it as they are added.
        var body = root.AddComponent<RigidBody>();
        body.Mass = record.Mass;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.AngularDrag = 0.4f;
        var centre = root.CreateChild("Centre of mass");
        centre.Transform.LocalPosition = new Vector3(0, record.CenterOfMassHeight, 0.1f);

        var vehicle = root.AddComponent<Vehicle>();
        vehicle.VehicleData = record.Data;
        vehicle.DamagePreset = record.DamagePreset;
        vehicle.MinHealth = record.MinHealth;
        vehicle.CenterOfMass = centre.Transform;
        var aim = root.CreateChild("Hit point");
        aim.Transform.LocalPosition = new Vector3(0, layout.Floor + layout.BodyHeight, 0);
        vehicle.HitPoint = aim.Transform;

        StaticVehicleInput? fixedInput = null;
        if (driver == CarDriver.Player) root.AddComponent<JoystickToVehicleInputAdapter>().SteeringBySpeedInputCurve =
            new Curve([new CurveKey(0, new Vector4(1, 0, 0, 0)), new CurveKey(1, new Vector4(0.75f, 0, 0, 0))], CurveInterpolation.Smooth);
        else if (driver == CarDriver.Parked)
        {
            fixedInput = root.AddComponent<StaticVehicleInput>();
            fixedInput.Set(0, 1, 0);
        }

        var parts = AddShell(world, kit, models, root, kind, layout, paint);
        var arcade = record.Handling == VehicleTables.ArcadeHandling;
        var wheels = arcade ? ShownWheels(models, root, record, layout) : AddWheels(models, root, record, layout);
        if (arcade) AddHitModule(root, record);
        else AddModules(root, record, engineSound);
        AddDeathEffects(root, layout);
        SetLayer(root, layer);
        return new DrivableCar(vehicle, kind, wheels, parts, fixedInput);
    }

    /// <summary>
    /// Fits a car of arcade handling with its controller, once its driving input is on the car (the controller looks
    /// for it when it wakes); a car on wheels needs nothing.
    /// </summary>
    public static ArcadeCarController? FitHandling(DrivableCar car, VehicleRecord record)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(record);
        if (record.Handling != VehicleTables.ArcadeHandling) return null;
        var controller = car.Root.AddComponent<ArcadeCarController>();
        controller.MaxSpeed = record.MaxSpeed;
        controller.Acceleration = record.Acceleration;
        controller.BrakeAcceleration = record.BrakeAcceleration;
        return controller;
    }

    /// <summary>The wheels of an arcade car: models only, at rest on the road.</summary>
    private static List<Wheel> ShownWheels(Models models, SceneObject root, VehicleRecord record, CarLayout layout)
    {
        var model = models.Wheel(record.WheelRadius);
        for (var i = 0; i < layout.Wheels.Count; i++)
        {
            var at = layout.Wheels[i];
            var visual = root.CreateChild((i < 2 ? "Front" : "Rear") + (at.X < 0 ? " left" : " right") + " wheel model");
            visual.Transform.LocalPosition = new Vector3(at.X, record.WheelRadius, at.Z);
            model.AddRenderers(visual);
        }
        // The body rides on a low box instead of wheels.
        var skid = root.CreateChild("Skid");
        skid.Transform.LocalPosition = new Vector3(0, record.WheelRadius * 0.5f + 0.05f, 0);
        skid.AddComponent<BoxCollider>().Size = new Vector3(layout.Width * 0.8f, record.WheelRadius + 0.1f, layout.Length * 0.8f);
        return [];
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (var i = 0; i < o.ChildCount; i++) SetLayer(o.GetChild(i), layer);
    }

    /// <summary>The body's colliders: a main shell (no part), and the five hit parts with their views.</summary>
    private static List<VehicleHitPart> AddShell(World world, KitMaterials kit, Models models, SceneObject root, CarKind kind, CarLayout layout, Rgba paint)
    {
        var floor = layout.Floor;
        var w = layout.Width;
        var l = layout.Length;
        var shell = root.CreateChild("Shell");
        shell.Transform.LocalPosition = new Vector3(0, floor + layout.BodyHeight * 0.5f, 0);
        shell.AddComponent<BoxCollider>().Size = new Vector3(w * 0.8f, layout.BodyHeight * 0.9f, l * 0.7f);

        var parts = new List<VehicleHitPart>();
        var bumper = models.Bumper(kind);
        foreach (var (name, z) in new[] { ("Front", l * 0.5f), ("Rear", -l * 0.5f) })
        {
            var part = Part(root, name, new Vector3(0, floor + layout.BodyHeight * 0.45f, z - MathF.Sign(z) * 0.25f), new Vector3(w, layout.BodyHeight * 0.9f, 0.6f));
            // The bumper on the car, and a loose copy that flies off when the part gives way.
            var fitted = part.SceneObject.CreateChild(name + " bumper");
            fitted.Transform.Position = root.Transform.TransformPoint(new Vector3(0, floor + 0.06f, z));
            fitted.Transform.Rotation = root.Transform.Rotation;
            bumper.AddRenderers(fitted);
            var off = part.SceneObject.AddComponent<VehicleHitPartStateObjectActive>();
            off.Target = fitted;
            off.State = false;
            off.Trigger = 0.3f;
            var loose = part.SceneObject.CreateChild(name + " bumper, loose");
            loose.Transform.Position = fitted.Transform.Position;
            loose.Transform.Rotation = fitted.Transform.Rotation;
            bumper.AddRenderers(loose);
            loose.AddComponent<BoxCollider>().Size = new Vector3(w, 0.22f, 0.16f);
            loose.AddComponent<RigidBody>().Mass = 15;
            var fly = loose.AddComponent<VehicleHitPartStateRigidbodyPush>();
            fly.ActivateObject = true;
            fly.Push = new Vector3(0, 40, MathF.Sign(z) * 60);
            fly.Torque = new Vector3(8, 4, 0);
            fly.Trigger = 0.3f;
            // A hard blow past that point throws the loose bumper clear of the car.
            var blast = loose.AddComponent<VehicleHitPartRigidbodyExplosion>();
            blast.Rigidbody = loose.GetComponent<RigidBody>();
            blast.ExplosionForce = 6;
            blast.ExplosionRadius = 4;
            blast.Trigger = 0.15f;
            Scrapes(part.SceneObject, kit, new Vector3(0, floor + 0.3f, z + MathF.Sign(z) * 0.012f), new Vector3(w * 0.55f, 0.22f, 0.02f), 0.7f);
            AddHitEffects(part.SceneObject);
            parts.Add(part);
        }
        foreach (var (name, x) in new[] { ("Left", -w * 0.5f), ("Right", w * 0.5f) })
        {
            var part = Part(root, name, new Vector3(x - MathF.Sign(x) * 0.15f, floor + layout.BodyHeight * 0.5f, 0), new Vector3(0.3f, layout.BodyHeight * 0.9f, l * 0.7f));
            Scrapes(part.SceneObject, kit, new Vector3(x + MathF.Sign(x) * 0.02f, floor + layout.BodyHeight * 0.5f, l * 0.12f), new Vector3(0.02f, layout.BodyHeight * 0.4f, l * 0.3f), 0.65f);
            Scrapes(part.SceneObject, kit, new Vector3(x + MathF.Sign(x) * 0.025f, floor + layout.BodyHeight * 0.35f, -l * 0.2f), new Vector3(0.02f, layout.BodyHeight * 0.3f, l * 0.22f), 0.3f);
            AddHitEffects(part.SceneObject);
            parts.Add(part);
        }
        var roof = Part(root, "Roof", new Vector3(0, (floor + layout.BodyHeight + layout.RoofHeight) * 0.5f, -0.2f), new Vector3(w * 0.8f, layout.RoofHeight - floor - layout.BodyHeight, l * 0.4f));
        Scrapes(roof.SceneObject, kit, new Vector3(0, layout.RoofHeight + 0.012f, -0.3f), new Vector3(w * 0.5f, 0.02f, 0.6f), 0.5f);
        Scorch(roof.SceneObject, kit, new Vector3(0, layout.RoofHeight + 0.006f, 0.1f), new Vector3(w * 0.62f, 0.012f, 1.2f), paint);
        AddHitEffects(roof.SceneObject);
        parts.Add(roof);
        return parts;
    }

    private static VehicleHitPart Part(SceneObject root, string name, Vector3 centre, Vector3 size)
    {
        var o = root.CreateChild(name);
        o.Transform.LocalPosition = centre;
        o.AddComponent<BoxCollider>().Size = size;
        var part = o.AddComponent<VehicleHitPart>();
        part.HealthCoef = HitPartHealthShare;
        return part;
    }

    private static readonly Material Burnt = new("burnt paint") { BaseColor = new Rgba(52, 46, 44) };

    /// <summary>A panel in the car's paint that turns to burnt paint once the part is nearly gone.</summary>
    private static void Scorch(SceneObject part, KitMaterials kit, Vector3 localOnCar, Vector3 size, Rgba paint)
    {
        var panel = part.CreateChild("Roof panel");
        var car = part.Parent!;
        panel.Transform.Position = car.Transform.TransformPoint(localOnCar);
        panel.Transform.Rotation = car.Transform.Rotation;
        var b = new ModelBuilder("roof panel");
        b.Box(kit.Paint, Vector3.Zero, size, paint);
        b.Build().AddRenderers(panel);
        var renderer = panel.GetComponent<MeshRenderer>()!;
        var view = panel.AddComponent<VehicleHitPartStateMaterialSet>();
        view.MeshRenderer = renderer;
        view.Material = Burnt;
        view.Trigger = 0.2f;
    }

    /// <summary>A dark scraped patch that shows once the part's health falls to <paramref name="trigger"/>.</summary>
    private static void Scrapes(SceneObject part, KitMaterials kit, Vector3 localOnCar, Vector3 size, float trigger)
    {
        var patch = part.CreateChild("Scrape");
        var car = part.Parent!;
        patch.Transform.Position = car.Transform.TransformPoint(localOnCar);
        patch.Transform.Rotation = car.Transform.Rotation;
        var b = new ModelBuilder("scrape");
        b.Box(kit.Metal, Vector3.Zero, size, new Rgba(70, 66, 62));
        b.Box(kit.Metal, new Vector3(size.X * 0.1f, size.Y * 0.15f, size.Z * 0.1f), size * new Vector3(size.X > 0.05f ? 0.5f : 1.3f, 0.3f, size.Z > 0.05f ? 0.5f : 1.3f), new Rgba(150, 146, 140));
        b.Build().AddRenderers(patch);
        var view = part.AddComponent<VehicleHitPartStateObjectActive>();
        view.Target = patch;
        view.State = true;
        view.Trigger = trigger;
    }

    /// <summary>Sparks at the hit point and a crash sound, on every hit of the part.</summary>
    private static void AddHitEffects(SceneObject part)
    {
        var sparks = Particles(part.CreateChild("Sparks"), 0, (0.2f, 0.45f), (3, 7), (0.06f, 0.12f), (1, 1), new Rgba(255, 210, 120), new Rgba(255, 120, 40, 0));
        sparks.PlayOnAwake = false;
        sparks.Loop = false;
        sparks.Duration = 0.25f;
        sparks.Bursts.Add(new ParticleBurst(0, 18));
        sparks.ConeAngle = 70;
        sparks.Gravity = new Vector3(0, -9, 0);
        sparks.Additive = true;
        sparks.SceneObject.AddComponent<VehicleHitPartVfxOnHit>().MoveToHitPoint = true;
        var sound = part.CreateChild("Crash").AddComponent<SoundEmitter>();
        sound.EventPath = VehicleSounds.Crash;
        sound.PlayOn = EmitterTrigger.None;
        sound.StopOn = EmitterTrigger.Destroy;
        sound.SceneObject.AddComponent<VehicleHitPartSfxOnHit>().MoveToHitPoint = true;
    }

    private static List<Wheel> AddWheels(Models models, SceneObject root, VehicleRecord record, CarLayout layout)
    {
        var model = models.Wheel(record.WheelRadius);
        var wheels = new List<Wheel>(4);
        var angles = record.SteerAngles is { Length: 2 } a ? new Vector2(a[0], a[1]) : new Vector2(32, 32);
        for (var i = 0; i < layout.Wheels.Count; i++)
        {
            var front = i < 2;
            var at = layout.Wheels[i];
            var o = root.CreateChild((front ? "Front" : "Rear") + (at.X < 0 ? " left" : " right") + " wheel");
            // The suspension's top: the wheel hangs up to its travel below it and rests a little compressed.
            o.Transform.LocalPosition = new Vector3(at.X, record.WheelRadius + record.SuspensionDistance * 0.75f, at.Z);
            var collider = o.AddComponent<WheelCollider>();
            collider.Radius = record.WheelRadius;
            collider.SuspensionDistance = record.SuspensionDistance;
            collider.Suspension = new SuspensionSpring(record.Spring, record.Damper);
            collider.ForwardFriction = WheelFrictionCurve.DefaultForward with { Stiffness = record.ForwardStiffness };
            collider.SidewaysFriction = WheelFrictionCurve.DefaultSideways with { Stiffness = record.SideStiffness };
            collider.GroundMask = ~(1 << Layers.IgnoreRaycast);
            var wheel = o.AddComponent<Wheel>();
            wheel.Steering = front;
            wheel.Drive = record.Drive switch { "front" => front, "rear" => !front, _ => true };
            wheel.MaxAngles = angles;
            var visual = root.CreateChild(o.Name + " model");
            model.AddRenderers(visual);
            wheel.Model = visual.Transform;
            AddSlipEffect(o, collider, root.GetComponent<RigidBody>()!);
            wheels.Add(wheel);
        }
        var squeal = root.CreateChild("Tyre squeal").AddComponent<SoundEmitter>();
        squeal.EventPath = VehicleSounds.TyreSqueal;
        squeal.PlayOn = EmitterTrigger.None;
        root.AddComponent<TireSlipSfx>().Emitter = squeal;
        return wheels;
    }

    private static void AddSlipEffect(SceneObject wheel, WheelCollider collider, RigidBody body)
    {
        var effect = wheel.AddComponent<TireSlipEffect>();
        effect.Wheel = collider;
        effect.Rigidbody = body;
        // A road car slips on purpose: thresholds for a drift, a burnout and a locked wheel, not a normal bend.
        effect.StartSideSlip = 2.2f;
        effect.EndSideSlip = 1.6f;
        effect.StartAccelerationSlip = 3f;
        effect.EndAccelerationSlip = 2.2f;
        // A thin grey haze about the tyre, not a white wall along its mark.
        effect.AccelerationSmokeVfx = Smoke(wheel, "Burnout smoke", 1.1f, new Rgba(196, 196, 202, 120));
        effect.BrakeSmokeVfx = Smoke(wheel, "Brake smoke", 0.8f, new Rgba(186, 186, 192, 100));
        effect.SideSmokeVfx = Smoke(wheel, "Drift smoke", 1f, new Rgba(200, 200, 206, 110));
    }

    private static ParticleSystem Smoke(SceneObject wheel, string name, float size, Rgba color)
    {
        var o = wheel.CreateChild(name);
        o.Transform.LocalRotation = Up;
        var smoke = Particles(o, 36, (1.2f, 2.2f), (0.4f, 1.2f), (size * 0.5f, size * 0.8f), (0.7f, 3.2f), color, new Rgba(255, 255, 255, 0));
        smoke.PlayOnAwake = false;
        smoke.Gravity = new Vector3(0, 0.6f, 0);
        smoke.Drag = 1.2f;
        smoke.ConeAngle = 40;
        smoke.MaxParticles = 90;
        smoke.StartRotationSpeed = 40;
        return smoke;
    }

    /// <summary>Turns an emitter's cone from its forward to world up.</summary>
    private static readonly Quaternion Up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    /// <summary>A looping emitter: rate per second, lifetime, speed and start size ranges, size over life, colour fading to <paramref name="end"/>.</summary>
    private static ParticleSystem Particles(SceneObject o, float rate, (float Min, float Max) life, (float Min, float Max) speed, (float Min, float Max) size,
        (float Start, float End) grow, Rgba color, Rgba end)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = rate;
        (p.StartLifetimeMin, p.StartLifetimeMax) = life;
        (p.StartSpeedMin, p.StartSpeedMax) = speed;
        (p.StartSizeMin, p.StartSizeMax) = size;
        p.SizeOverLifetime = grow;
        p.StartColor = color;
        p.ColorOverLifetime = (Rgba.White, end);
        return p;
    }

    /// <summary>The hit module alone (an arcade car has no wheel modules): its bonnet smoke once badly hurt.</summary>
    private static void AddHitModule(SceneObject root, VehicleRecord record)
    {
        var hits = root.AddComponent<CollisionHitModule>();
        BonnetSmoke(root, record, hits);
    }

    private static void AddModules(SceneObject root, VehicleRecord record, bool engineSound)
    {
        var suspension = root.AddComponent<Suspension>();
        suspension.PushSideForceMultiplier = record.SideGrip;
        var steering = root.AddComponent<Steering>();
        steering.Suspension = suspension;
        steering.SteerSpeed = record.SteerSpeed;
        steering.SteerAcceleration = record.SteerAcceleration;
        steering.SpeedMultiplier = CurveOf(record.SteerBySpeed);
        var stabilizer = root.AddComponent<HorizontalStabilizerModule>();
        if (record.StabilizerDamper is { Length: 3 } d) stabilizer.AngularVelocityDamper = new Vector3(d[0], d[1], d[2]);
        if (record.Stabilization is { Length: 3 } s) stabilizer.Stabilization = new Vector3(s[0], s[1], s[2]);
        var engine = root.AddComponent<EngineModule>();
        engine.Suspension = suspension;
        engine.AccelerationByMaxSpeedCurve = CurveOf(record.DriveBySpeed);
        engine.WheelTorqueMultiplier = record.WheelTorque;
        engine.ReverseTorqueMultiplier = record.ReverseTorque;
        engine.PushForceMultiplier = record.PushForce;
        var brake = root.AddComponent<Brake>();
        brake.Suspension = suspension;
        brake.WheelTorqueMultiplier = record.BrakeTorque;
        brake.PushForceMultiplier = record.BrakePush;
        if (engineSound)
        {
            var emitter = root.CreateChild("Engine sound").AddComponent<SoundEmitter>();
            emitter.EventPath = VehicleSounds.Engine;
            emitter.PlayOn = EmitterTrigger.None;
            var sfx = root.AddComponent<CarEngineSfxModule>();
            sfx.Emitter = emitter;
            sfx.PitchParameterName = VehicleSounds.EnginePitchParameter;
            var pitch = record.EnginePitch is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0, 1);
            sfx.PitchParameterBorders = pitch;
            sfx.ChangeSpeed = 1.5f;
            sfx.GearsCount = record.Gears;
        }
        var hits = root.AddComponent<CollisionHitModule>();
        BonnetSmoke(root, record, hits);
    }

    /// <summary>Bonnet smoke once the car is badly hurt.</summary>
    private static void BonnetSmoke(SceneObject root, VehicleRecord record, CollisionHitModule hits)
    {
        var bonnet = root.CreateChild("Bonnet smoke");
        var layout = Vehicles.Layout(KindOf(record));
        bonnet.Transform.LocalPosition = new Vector3(0, layout.Floor + layout.BodyHeight + 0.05f, layout.Length * 0.33f);
        bonnet.Transform.LocalRotation = Up;
        Particles(bonnet, 12, (1.2f, 2f), (0.8f, 1.5f), (0.4f, 0.7f), (0.8f, 2.6f), new Rgba(120, 120, 126, 190), new Rgba(255, 255, 255, 0)).ConeAngle = 15;
        var hurt = bonnet.AddComponent<VehicleHitPartStateObjectActive>();
        hurt.State = true;
        hurt.Trigger = 0.4f;
        hits.CommonHitViews.Add(bonnet);
    }

    private static void AddDeathEffects(SceneObject root, CarLayout layout)
    {
        var fire = root.CreateChild("Wreck fire");
        fire.Transform.LocalPosition = new Vector3(0, layout.Floor + layout.BodyHeight, layout.Length * 0.3f);
        fire.Transform.LocalRotation = Up;
        var flames = Particles(fire, 40, (0.4f, 0.8f), (1.5f, 3f), (0.5f, 0.9f), (1f, 0.3f), new Rgba(255, 170, 60), new Rgba(255, 60, 20, 0));
        flames.Additive = true;
        flames.Shape = ParticleShape.Box;
        flames.BoxSize = new Vector3(layout.Width * 0.6f, layout.Length * 0.25f, 0.1f);
        Particles(fire.CreateChild("Black smoke"), 16, (2f, 3.2f), (1.5f, 2.5f), (0.8f, 1.3f), (0.8f, 3.5f), new Rgba(40, 38, 38, 200), new Rgba(255, 255, 255, 0));
        var light = fire.CreateChild("Glow").AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 140, 60);
        light.Intensity = 1.2f;
        light.Range = 7;
        var onFire = root.AddComponent<VehicleOnDeathObjectActive>();
        onFire.Target = fire;
        onFire.State = true;
        var grip = root.AddComponent<VehicleOnDeathWheelFriction>();
        grip.ForwardStiffness = 0.5f;
        grip.SideStiffness = 0.35f;
        root.AddComponent<VehicleOnDeathRigidbodyMass>().Mass = root.GetComponent<RigidBody>()!.Mass * 1.5f;
        root.AddComponent<VehicleOnDeathLayerSwitch>().Layer = Layers.Default;
    }

    private static void AddLightBar(SceneObject root, Models models, CarKind kind)
    {
        var (left, right) = Vehicles.PoliceLamps(kind);
        var bar = root.CreateChild("Light bar");
        var flasher = bar.AddComponent<PoliceLights>();
        foreach (var (at, color, name) in new[] { (left, new Rgba(255, 40, 40), "Red lamp"), (right, new Rgba(40, 90, 255), "Blue lamp") })
        {
            var lamp = bar.CreateChild(name);
            lamp.Transform.LocalPosition = at;
            models.Lamp(name, color).AddRenderers(lamp);
            var glow = lamp.CreateChild("Light").AddComponent<Light>();
            glow.Kind = LightKind.Point;
            glow.Color = color;
            glow.Intensity = 1.4f;
            glow.Range = 6;
            flasher.Lamps.Add(lamp);
        }
    }

    /// <summary>
    /// The cars' models of one set of kit materials, built once and shared by every car spawned with it: cars of one
    /// kind and paint share their body, every car of a kind its bumpers, every wheel of a size its wheel, so that the
    /// renderer draws a scene's many alike parts together.
    /// </summary>
    private sealed class Models(KitMaterials kit)
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<KitMaterials, Models> ByKit = new();
        private readonly Dictionary<(CarKind, Rgba), Model> _bodies = new();
        private readonly Dictionary<(CarKind, CarLivery), Model?> _liveries = new();
        private readonly Dictionary<CarKind, Model> _bumpers = new();
        private readonly Dictionary<float, Model> _wheels = new();
        private readonly Dictionary<string, Model> _lamps = new(StringComparer.Ordinal);

        public static Models For(KitMaterials kit) => ByKit.GetValue(kit, k => new Models(k));

        public Model Body(CarKind kind, Rgba paint) =>
            Get(_bodies, (kind, paint), () => Vehicles.CarBody(kit, kind, paint, bumpers: false));

        public Model? Livery(CarKind kind, CarLivery livery) =>
            Get(_liveries, (kind, livery), () => Vehicles.Livery(kit, kind, livery, livery == CarLivery.Police ? new Rgba(30, 84, 200) : new Rgba(236, 120, 30)));

        public Model Bumper(CarKind kind) => Get(_bumpers, kind, () => Vehicles.Bumper(kit, kind));

        public Model Wheel(float radius) => Get(_wheels, radius, () => Vehicles.Wheel(kit, radius));

        public Model Lamp(string name, Rgba color) => Get(_lamps, name, () =>
        {
            var b = new ModelBuilder(name);
            b.Box(kit.Glow, Vector3.Zero, new Vector3(0.42f, 0.12f, 0.22f), color);
            return b.Build();
        });

        private static TModel Get<TKey, TModel>(Dictionary<TKey, TModel> cache, TKey key, Func<TModel> build) where TKey : notnull
        {
            if (!cache.TryGetValue(key, out var model)) cache[key] = model = build();
            return model;
        }
    }
}

/// <summary>Flashes a police car's roof lamps in turn, four times a second; dark once the car is dead.</summary>
public sealed class PoliceLights : Component
{
    private readonly MaterialPropertyBlock _lit = new() { BaseColor = Rgba.White };
    private readonly MaterialPropertyBlock _dark = new() { BaseColor = new Rgba(70, 70, 80) };
    private Vehicle? _vehicle;
    private (Light[] Lights, MeshRenderer[] Renderers)[] _lamps = [];
    private int _shown = -1;

    public List<SceneObject> Lamps { get; } = [];

    public float Period { get; set; } = 0.5f;

    public float Intensity { get; set; } = 1.4f;

    protected override void Start()
    {
        _vehicle = GetComponentInParent<Vehicle>();
        _lamps = Lamps.Select(l => (l.GetComponentsInChildren<Light>(includeInactive: true), l.GetComponentsInChildren<MeshRenderer>(includeInactive: true))).ToArray();
    }

    protected override void Update()
    {
        if (_lamps.Length == 0) return;
        var dead = _vehicle is { IsDead: true };
        var lit = dead ? _lamps.Length : (int)(World.Time.Time / (Period / _lamps.Length)) % _lamps.Length;
        if (lit == _shown) return;
        _shown = lit;
        for (var i = 0; i < _lamps.Length; i++)
        {
            var on = i == lit;
            foreach (var light in _lamps[i].Lights) light.Intensity = on ? Intensity : 0;
            foreach (var r in _lamps[i].Renderers) r.SetPropertyBlock(on ? _lit : _dark);
        }
    }
}
