/*
 * Builds a self-running physics scene in code, with no assets loaded. Boot registers Build under
 * the scene name and loads it; Build lays out light, ground, road and scenery, then the car, its
 * driver, the crates, the dropper and the camera. From then on the components carry the scene:
 * DemoDriver turns the car's place on the road into steering and torque in FixedUpdate, WheelModel
 * copies wheel poses onto the visible wheels, Dropper puts bodies on the road ahead and
 * ChaseCamera trails the car. They share one SplinePath and one car RigidBody, which Build must
 * create before handing them over through properties.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;

namespace Orv.Content.Demos;

/// <summary>
/// A small driving scene for the window host: a car on ray-cast wheels drives a closed road spline, steered by a
/// simple driver, while crates stacked beside the road are knocked about and more crates and balls fall from the sky
/// onto the road ahead. A chase camera follows the car.
/// </summary>
public static class DriveDemo
{
    public const string SceneName = "DriveDemo";

    /// <summary>
    /// The registration check lets Boot run again on the same world without registering the name
    /// twice. The load is started but not waited for, so callers can't count on the scene's objects
    /// when this returns.
    /// </summary>
    public static void Boot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(SceneName)) world.Scenes.Register(SceneName, Build);
        world.Scenes.LoadAsync(SceneName);
    }

    /// <summary>The road: a closed loop of about 250 m.</summary>
    public static readonly Vector3[] RoadPoints =
    [
        new(0, 0, -40), new(28, 0, -34), new(42, 0, -10), new(36, 0, 18), new(14, 0, 30),
        new(-8, 0, 22), new(-24, 0, 34), new(-42, 0, 20), new(-40, 0, -8), new(-24, 0, -30),
    ];

    public static void Build(Scene scene)
    {
        var world = scene.World;
        RenderSettings.Of(world).AmbientColor = new Rgba(92, 98, 118);
        PhysicsWorld.Of(world);

        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(new Vector3(0.35f, -1f, 0.45f));
        sun.AddComponent<Light>().Intensity = 0.95f;

        var ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Walls;
        // The slab is 1 m thick and centred at -0.5, which puts its top at y = 0, the height of
        // the road points.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(600, 1, 600);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>().Color = new Rgba(92, 136, 80);

        var roadObject = scene.CreateObject("Road");
        var road = roadObject.AddComponent<SplinePath>();
        road.SetPoints(RoadPoints);
        road.Closed = true;
        roadObject.AddComponent<MeshRenderer>().Mesh = SplineMeshes.Ribbon(road, 8f, 1f, 0.02f, new Rgba(70, 72, 78));
        var lineObject = scene.CreateObject("Road line");
        lineObject.AddComponent<MeshRenderer>().Mesh = SplineMeshes.Ribbon(road, 0.25f, 1f, 0.04f, new Rgba(236, 212, 96));

        Scenery(scene, road);

        // The car starts a little way into the loop, 1 m up. Its wheels reach at most 0.1 + 0.3 +
        // 0.36 = 0.76 m below the body's centre, so it begins clear of the road and settles onto
        // its suspension.
        var start = road.Evaluate(0.02);
        var car = BuildCar(scene, start.Position + new Vector3(0, 1.0f, 0), MathEx.LookRotation(start.Forward, Vector3.UnitY), new Rgba(206, 52, 46));
        var driver = car.SceneObject.AddComponent<DemoDriver>();
        driver.Road = road;

        // Crates stacked by the road ahead of the car, in its way at the first bend.
        var first = road.Evaluate(0.13);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3 - i; j++)
            {
                // Centres each row across the road, with 1.05 m between crates so that neighbours
                // don't start in contact. Row 0 sits at -1.05, 0 and 1.05, row 1 at -0.525 and
                // 0.525, row 2 at 0: six crates in a pyramid, with centres at heights 0.5, 1.5 and
                // 2.5.
                var p = first.Position + first.Right * ((j - (2 - i) * 0.5f) * 1.05f) + new Vector3(0, 0.5f + i * 1.0f, 0);
                Crate(scene, p, new Rgba(196, 148, 84));
            }
        }

        var dropper = scene.CreateObject("Dropper").AddComponent<Dropper>();
        dropper.Road = road;
        dropper.Car = car;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.ClearColor = new Rgba(132, 182, 226);
        var chase = camera.AddComponent<ChaseCamera>();
        chase.Target = car.Transform;
        // Needs Target to be set first. Without the snap the camera would glide in from where it
        // was created.
        chase.Snap();
    }

    /// <summary>A car of about 1,000 kg on four ray-cast wheels (front wheels steer, all four drive).</summary>
    public static RigidBody BuildCar(Scene scene, Vector3 position, Quaternion rotation, Rgba color)
    {
        var root = scene.CreateObject("Car");
        root.Transform.SetPositionAndRotation(position, rotation);
        var body = root.AddComponent<RigidBody>();
        var shell = root.AddComponent<BoxCollider>();
        // Same size as the visible "Shell" part below; change both together, or the car will
        // collide where nothing is drawn.
        shell.Size = new Vector3(1.8f, 0.6f, 4.0f);
        body.Mass = 1000;
        // A centre of mass below the shell's middle makes the car harder to roll over in bends.
        body.CenterOfMass = new Vector3(0, -0.45f, 0.1f);
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.AngularDrag = 0.5f;

        Part(root, "Shell", Vector3.Zero, new Vector3(1.8f, 0.6f, 4.0f), color);
        Part(root, "Cabin", new Vector3(0, 0.5f, -0.3f), new Vector3(1.5f, 0.45f, 2.0f), new Rgba(54, 64, 82));
        Part(root, "Bumper", new Vector3(0, -0.15f, 2.02f), new Vector3(1.7f, 0.25f, 0.1f), new Rgba(220, 220, 226));

        for (var i = 0; i < 4; i++)
        {
            // Indices 0 to 3 give front left, front right, rear left and rear right: the first two
            // are the front pair, and even indices are on the left (negative x).
            var front = i < 2;
            var x = i % 2 == 0 ? -0.85f : 0.85f;
            var wheelObject = root.CreateChild(front ? (x < 0 ? "Wheel FL" : "Wheel FR") : (x < 0 ? "Wheel RL" : "Wheel RR"));
            // The sign of z matters beyond placement: DemoDriver steers the wheels whose local z
            // is positive.
            wheelObject.Transform.LocalPosition = new Vector3(x, -0.1f, front ? 1.3f : -1.3f);
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Radius = 0.36f;
            wheel.SuspensionDistance = 0.3f;
            // The model hangs from the car's root, not from the wheel collider, because WheelModel
            // sets its world pose itself.
            var model = root.CreateChild(wheelObject.Name + " model");
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Shape = PrimitiveShape.Cylinder;
            renderer.Color = new Rgba(34, 34, 38);
            // 0.72 is the wheel's diameter, twice the collider's radius of 0.36, so a new radius
            // needs a new scale here.
            model.Transform.LocalScale = new Vector3(0.72f, 0.3f, 0.72f);
            model.AddComponent<WheelModel>().Wheel = wheel;
        }
        return body;
    }

    /// <summary>
    /// Adds a visual piece only. It has no collider, so the car's collision shape stays the single
    /// box on the root.
    /// </summary>
    private static void Part(SceneObject root, string name, Vector3 position, Vector3 size, Rgba color)
    {
        var part = root.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>().Color = color;
    }

    /// <summary>A 1 m crate of 40 kg.</summary>
    public static RigidBody Crate(Scene scene, Vector3 position, Rgba color)
    {
        var crate = scene.CreateObject("Crate");
        crate.Layer = Layers.DestroyObject;
        crate.Transform.Position = position;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<MeshRenderer>().Color = color;
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 40;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        return body;
    }

    private static void Scenery(Scene scene, SplinePath road)
    {
        // Blocks of buildings inside and outside the loop, and lamp posts along it, all static.
        var random = new Random(11);
        // The fixed seed above repeats the same layout on each run. Adding or reordering random
        // draws in the loop changes the buildings that follow.
        var colors = new[] { new Rgba(186, 176, 160), new Rgba(150, 160, 178), new Rgba(200, 160, 120), new Rgba(120, 130, 140) };
        var sample = new SplineSample();
        for (var i = 0; i < 18; i++)
        {
            // Spaces the buildings evenly along the loop; the small shift sets them off from the
            // lamp posts, which start at 0.
            road.Evaluate(i / 18.0 + 0.027, ref sample);
            var side = i % 2 == 0 ? 1 : -1;
            var height = 4 + random.NextSingle() * 10;
            var size = new Vector3(5 + random.NextSingle() * 4, height, 5 + random.NextSingle() * 4);
            // Adding half the width keeps the wall nearest the road 11 m from its centre line,
            // however wide the building is: a width of 6 puts the centre at 14 m. Half the height
            // stands it on the ground.
            var p = sample.Position + sample.Right * side * (11 + size.X * 0.5f) + new Vector3(0, height / 2, 0);
            var building = scene.CreateObject("Building");
            building.Layer = Layers.Walls;
            building.Transform.Position = p;
            building.Transform.Rotation = MathEx.LookRotation(sample.Forward, Vector3.UnitY);
            building.Transform.LocalScale = size;
            building.AddComponent<BoxCollider>();
            building.AddComponent<MeshRenderer>().Color = colors[i % colors.Length];
        }
        for (var i = 0; i < 24; i++)
        {
            road.Evaluate(i / 24.0, ref sample);
            var post = scene.CreateObject("Post");
            post.Transform.Position = sample.Position + sample.Right * (i % 2 == 0 ? 5f : -5f) + new Vector3(0, 1.5f, 0);
            // A unit capsule (radius 0.5, height 2) scaled to a post 0.3 m thick and 3 m high.
            post.Transform.LocalScale = new Vector3(0.3f, 1.5f, 0.3f);
            post.AddComponent<CapsuleCollider>();
            post.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Capsule;
            post.GetComponent<MeshRenderer>()!.Color = new Rgba(210, 210, 214);
        }
    }

    /// <summary>Steers the car along the road at a cruising speed: aims at a point ahead on the road.</summary>
    public sealed class DemoDriver : Component
    {
        private RigidBody? _body;
        private WheelCollider[] _wheels = [];

        public SplinePath? Road { get; set; }
        public float CruiseSpeed { get; set; } = 14f;
        public float LookAhead { get; set; } = 9f;
        public float MaxSteer { get; set; } = 32f;
        public float MotorTorque { get; set; } = 700f;
        public float BrakeTorque { get; set; } = 1500f;

        protected override void Start()
        {
            _body = GetComponent<RigidBody>();
            // The wheels are collected once, so BuildCar's wheels have to exist before this runs
            // and wheels added later would not be driven.
            _wheels = GetComponentsInChildren<WheelCollider>();
        }

        protected override void FixedUpdate()
        {
            if (_body == null || Road == null) return;
            var position = _body.Position;
            var percent = Road.Project(position);
            // The aim point moves further ahead with speed, which steadies the steering: 9 m at
            // rest, 9 + 14 * 0.3 = 13.2 m at cruising speed.
            var target = Road.EvaluatePosition(Road.Travel(percent, LookAhead + _body.Velocity.Length() * 0.3f));
            // The conjugate of a unit rotation is its inverse, so this turns the world offset into
            // the car's own axes, with x to the right and z forward.
            var local = Vector3.Transform(target - position, Quaternion.Conjugate(_body.Rotation));
            var angle = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
            var steer = Math.Clamp(angle, -MaxSteer, MaxSteer);
            var speed = _body.LocalVelocity.Z;
            // Slows for bends using the unclamped angle, but never below half the cruising speed.
            // At 45 degrees the steering is held to 32 and the wanted speed is 14 * (1 - 0.5) = 7.
            var wanted = CruiseSpeed * (1 - MathF.Min(0.5f, MathF.Abs(angle) / 90f));
            // Proportional control that saturates at a difference of 2 m/s; negative values mean
            // braking.
            var throttle = Math.Clamp((wanted - speed) * 0.5f, -1, 1);
            foreach (var w in _wheels)
            {
                var front = w.Transform.LocalPosition.Z > 0;
                if (front) w.SteerAngle = steer;
                // MotorTorque is the total for the car, shared among the wheels: 700 at full
                // throttle gives 175 on each of four. BrakeTorque below is applied in full per
                // wheel. One of the two is always zero, so the car doesn't drive against its
                // brakes.
                w.MotorTorque = throttle > 0 ? throttle * MotorTorque * 0.25f * 4 / _wheels.Length : 0;
                w.BrakeTorque = throttle < 0 ? -throttle * BrakeTorque : 0;
            }
        }
    }

    /// <summary>Places a visual wheel at its wheel collider's pose each frame (the cylinder's axis turned onto the axle).</summary>
    public sealed class WheelModel : Component
    {
        private static readonly Quaternion AxleTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        public WheelCollider? Wheel { get; set; }

        protected override void LateUpdate()
        {
            if (Wheel == null) return;
            Wheel.GetWorldPose(out var position, out var rotation);
            // The right-hand factor applies first: the cylinder's upright axis is laid along the
            // axle, then the wheel's steering and rolling are added.
            Transform.SetPositionAndRotation(position, rotation * AxleTurn);
        }
    }

    /// <summary>Drops crates and balls from the sky onto the road ahead of the car, reusing the oldest.</summary>
    public sealed class Dropper : Component
    {
        /// <summary>
        /// Ordered from oldest to newest; recycling relies on this.
        /// </summary>
        private readonly List<RigidBody> _dropped = [];
        private float _timer;
        private int _count;

        public SplinePath? Road { get; set; }
        public RigidBody? Car { get; set; }
        public float Interval { get; set; } = 0.35f;
        public int MaxBodies { get; set; } = 30;

        protected override void Update()
        {
            if (Road == null || Car == null) return;
            _timer -= World.Time.DeltaTime;
            if (_timer > 0) return;
            // The timer restarts from the full interval, so a long frame causes one drop and not a
            // burst. It begins at zero, so the first body falls on the first update that has a
            // road and a car.
            _timer = Interval;
            // Cycles through 22, 25, 28, 31 and 34 m ahead of the car.
            var percent = Road.Travel(Road.Project(Car.Position), 22f + (_count % 5) * 3f);
            var s = Road.Evaluate(percent);
            // Scatters drops across the road without a random source: counts 0 to 4 give -2.4, 0,
            // 2.4, -1.2 and 1.2 m, then repeat.
            var offset = ((_count * 7) % 5 - 2) * 1.2f;
            var position = s.Position + s.Right * offset + new Vector3(0, 9f + (_count % 3) * 2f, 0);
            RigidBody body;
            // At the limit the oldest body is moved to the drop point and rejoins the end of the
            // list, so the number of bodies stops growing. It stays the crate or ball it was, and
            // its velocities are cleared so that old motion doesn't carry into the new fall.
            if (_dropped.Count >= MaxBodies)
            {
                body = _dropped[0];
                _dropped.RemoveAt(0);
                body.Position = position;
                body.Rotation = Quaternion.CreateFromYawPitchRoll(_count * 0.7f, _count * 0.3f, 0);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            else if (_count % 3 == 2)
            {
                var ball = SceneObject.Scene!.CreateObject("Ball");
                ball.Transform.Position = position;
                ball.AddComponent<SphereCollider>().Material = new PhysicsMaterial { Bounciness = 0.5f, Friction = 0.5f };
                var renderer = ball.AddComponent<MeshRenderer>();
                renderer.Shape = PrimitiveShape.Sphere;
                renderer.Color = new Rgba(64, 120, 214);
                body = ball.AddComponent<RigidBody>();
                body.Mass = 15;
                body.Interpolation = RigidBodyInterpolation.Interpolate;
            }
            else
            {
                body = Crate(SceneObject.Scene!, position, _count % 2 == 0 ? new Rgba(226, 178, 70) : new Rgba(168, 112, 66));
                body.Rotation = Quaternion.CreateFromYawPitchRoll(_count * 0.7f, _count * 0.3f, 0);
            }
            _dropped.Add(body);
            _count++;
        }
    }

    /// <summary>Follows a target from behind and above, smoothed.</summary>
    public sealed class ChaseCamera : Component
    {
        public Transform? Target { get; set; }
        public Vector3 Offset { get; set; } = new(0, 5.5f, -11f);

        public void Snap()
        {
            if (Target == null) return;
            Place(1f);
        }

        /// <summary>
        /// The exponential makes the smoothing independent of frame rate: about 6% of the gap
        /// closes in a frame of 1/60 s, and about 63% in a quarter of a second either way.
        /// </summary>
        protected override void LateUpdate() => Place(1 - MathF.Exp(-4f * World.Time.DeltaTime));

        private void Place(float blend)
        {
            var target = Target!;
            // Only the compass direction is kept, so the camera doesn't pitch or roll with the
            // car.
            var flat = target.Forward with { Y = 0 };
            // A car pointing straight up or down leaves almost no flat direction, and normalizing
            // a zero vector would give NaN; the camera then uses the world's forward axis.
            var heading = flat.LengthSquared() > 1e-6f ? MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) : Quaternion.Identity;
            var wanted = target.Position + Vector3.Transform(Offset, heading);
            Transform.Position = Vector3.Lerp(Transform.Position, wanted, blend);
            // Only the position is blended. The view turns at once to a point 1.2 m above the
            // target and 4 m ahead of it, which keeps the road in front in the picture.
            Transform.LookAt(target.Position + new Vector3(0, 1.2f, 0) + Vector3.Transform(new Vector3(0, 0, 4), heading));
        }
    }
}
