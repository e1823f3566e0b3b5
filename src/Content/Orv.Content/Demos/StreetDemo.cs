/*
 * Fills a scene in one pass with a fixed layout that exercises many render features, then leaves
 * three small components to animate it. Boot registers Build as the scene's builder and starts the
 * load. Build puts scenery under one root and merges it, places whatever moves or needs its own
 * material values under a second root, and hands the hero's transform to the cameras and the
 * portrait texture to the UI. After that, Walker, Drive and BlendDirector run from the world's
 * clock, so a time scale of zero freezes them together.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Content.Windows;
using Orv.Engine.Ui;

namespace Orv.Content.Demos;

/// <summary>
/// The test street: shops, flats, a bar, a garage and an office on both sides of a two-lane street with pavements,
/// lamps (point lights), trees, fences and crates (merged into a few static meshes), parked and moving cars, people
/// (one seen through a wall in x-ray), smoke and sparks, a car's light trail, a name plate, a hero portrait drawn by a
/// second camera into a texture shown in the UI, and a camera blend from the street view to the high view. Sun with
/// soft shadows, linear fog, textured (asphalt, brick, paving) and transparent (glass) materials.
/// </summary>
public static class StreetDemo
{
    public const string SceneName = "StreetDemo";
    /// <summary>Seconds after the start when the camera blend from the street view to the high view begins.</summary>
    public const float BlendStart = 0.5f;
    /// <summary>
    /// Used as the length of the brain's default blend, so the move to the high view spans roughly
    /// 0.5 s to 3.5 s of world time.
    /// </summary>
    public const float BlendTime = 3f;

    /// <summary>Registers the scene and loads it. With <paramref name="holdBlendHalfWay"/> the world's time stops once the
    /// camera blend is half-way (for a screenshot of a blend in progress).</summary>
    public static void Boot(World world, bool holdBlendHalfWay = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The name is registered only once per world. The builder captures the flag from the call
        // that registers it, so a later Boot on the same world only loads again, with that first
        // flag.
        if (!world.Scenes.IsRegistered(SceneName)) world.Scenes.Register(SceneName, scene => Build(scene, holdBlendHalfWay));
        world.Scenes.LoadAsync(SceneName);
    }

    /// <summary>
    /// The order matters: the street must be complete before it is merged, the hero must exist
    /// before the cameras can follow him, and the portrait texture must exist before the UI can
    /// show it. One material kit is passed to all the builders.
    /// </summary>
    public static void Build(Scene scene, bool holdBlendHalfWay = false)
    {
        var world = scene.World;
        var kit = new KitMaterials();
        LightingPreset.DemoStreet.Apply(scene);

        var ground = scene.CreateObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveMeshes.Plane(240, 240);
        groundRenderer.Material = new Material("ground") { BaseColor = new Rgba(104, 128, 86) };
        // Just below zero, so the plane does not share a height with surfaces lying at y = 0,
        // which would flicker against it.
        ground.Transform.Position = new Vector3(0, -0.02f, 40);

        var city = scene.CreateObject("Street");
        BuildStreet(world, kit, city);
        // Runs after BuildStreet so that all the static pieces are already children of this root.
        // Cars, people and objects with property blocks go under "Actors" instead, because they
        // must move or keep renderers of their own.
        StaticBatching.Combine(city);

        var actors = scene.CreateObject("Actors");
        var hero = BuildPeople(world, kit, actors);
        BuildCars(world, kit, actors);
        BuildEffects(world, kit, actors);
        BuildMaterialShowcase(world, kit, actors);
        var portrait = BuildCameras(scene, hero, holdBlendHalfWay);
        BuildUi(scene, portrait);
    }

    /// <summary>
    /// Array order is the order along the street towards growing z, and the index also feeds the
    /// building's seed. Inserting an entry therefore shifts and reseeds those after it.
    /// </summary>
    private static readonly (BuildingKind Kind, int Level)[] LeftSide =
        [(BuildingKind.Shop, 2), (BuildingKind.Apartment, 3), (BuildingKind.Bar, 2), (BuildingKind.Garage, 2), (BuildingKind.Apartment, 1), (BuildingKind.Office, 2)];
    private static readonly (BuildingKind Kind, int Level)[] RightSide =
        [(BuildingKind.Apartment, 2), (BuildingKind.Shop, 4), (BuildingKind.Warehouse, 2), (BuildingKind.Bar, 1), (BuildingKind.Apartment, 4), (BuildingKind.Office, 3)];

    private static void BuildStreet(World world, KitMaterials kit, SceneObject city)
    {
        // Two lanes of 3.6 give a carriageway half-width of 3.6, and the 3.5 pavement brings the
        // edge to 7.1. The building fronts below start at 7.2, just beyond it.
        Roads.Street(kit, 110, lanes: 2, laneWidth: 3.6f, pavement: 3.5f).Spawn(world, new Vector3(0, 0, -10), 0, city, isStatic: true);
        Roads.Crossing(kit, 7.2f).Spawn(world, new Vector3(0, 0, 14), 0, city, isStatic: true);
        // Holds the near edge of the next building, not its centre.
        var z = -2f;
        for (var i = 0; i < LeftSide.Length; i++)
        {
            var (kind, level) = LeftSide[i];
            // The seeds are 3 to 8 here and 11 to 16 on the other side, so two buildings of the
            // same kind never share one. The "with" expression makes a changed copy of the default
            // style.
            var model = Buildings.Create(kit, kind, level, Buildings.DefaultStyle(kind) with { Seed = i + 3 });
            var half = model.Bounds.Size.X * 0.5f;
            // A quarter turn lays the model's width (X) along the street and its depth (Z) across
            // it, so half the depth pushes the centre outwards until the front stands at x = -7.2.
            // A model 10 wide and 8 deep is placed first at x = -11.2, z = 3, and the next one
            // starts at z = 9.5 after the 1.5 gap.
            model.Spawn(world, new Vector3(-7.2f - model.Bounds.Size.Z * 0.5f, 0, z + half), -90, city, isStatic: true);
            z += model.Bounds.Size.X + 1.5f;
        }
        z = 0f;
        for (var i = 0; i < RightSide.Length; i++)
        {
            var (kind, level) = RightSide[i];
            var model = Buildings.Create(kit, kind, level, Buildings.DefaultStyle(kind) with { Seed = i + 11 });
            var half = model.Bounds.Size.X * 0.5f;
            model.Spawn(world, new Vector3(7.2f + model.Bounds.Size.Z * 0.5f, 0, z + half), 90, city, isStatic: true);
            z += model.Bounds.Size.X + 1.5f;
        }

        // Each prop model is built once here and spawned repeatedly in the loop, rather than being
        // rebuilt for each place.
        var lamp = Props.Lamp(kit);
        var tree = Props.Tree(kit, 4.2f, 1);
        var tree2 = Props.Tree(kit, 5f, 2);
        var bench = Props.Bench(kit);
        var bin = Props.TrashCan(kit);
        var hydrant = Props.Hydrant(kit);
        for (var i = 0; i < 8; i++)
        {
            // Eight stations 11 apart, from z = -4 to 73, with the lamp on the left for even i and
            // on the right for odd i. For i = 1 the lamp is at x = 6.2, z = 7, with a bin and a
            // bench beyond it on the same side, while the tree and hydrant go opposite at x = -6.4
            // and -6.3. The z offsets keep props on one side from overlapping.
            var lz = -4f + i * 11f;
            var side = i % 2 == 0 ? -1f : 1f;
            var l = lamp.Spawn(world, new Vector3(side * 6.2f, 0.15f, lz), side < 0 ? 90 : -90, city, isStatic: true);
            // A child of the lamp, so the 0.75 forward offset turns with the lamp's yaw on either
            // side of the street.
            var glow = world.CreateObject("Lamp light", l);
            glow.Transform.LocalPosition = new Vector3(0, Props.LampLightHeight, 0.75f);
            var point = glow.AddComponent<Light>();
            point.Kind = LightKind.Point;
            point.Color = new Rgba(255, 214, 150);
            point.Intensity = 0.9f;
            point.Range = 9f;
            (i % 3 == 0 ? tree2 : tree).Spawn(world, new Vector3(-side * 6.4f, 0.15f, lz + 4f), i * 40, city, isStatic: true);
            if (i % 2 == 1) bench.Spawn(world, new Vector3(side * 6.3f, 0.15f, lz + 6.5f), side < 0 ? 90 : -90, city, isStatic: true);
            bin.Spawn(world, new Vector3(side * 6.5f, 0.15f, lz + 1.4f), 0, city, isStatic: true);
            if (i % 3 == 1) hydrant.Spawn(world, new Vector3(-side * 6.3f, 0.15f, lz - 1.5f), 0, city, isStatic: true);
        }
        var crate = Props.Crate(kit);
        // The third crate is raised by 0.9 and sits between the first two in x and z, so it is
        // stacked on them. The 0.15 added at the spawn is the same height the pavement props use.
        foreach (var (x, y, zz, yaw) in new[] { (9.4f, 0f, 31f, 10f), (10.4f, 0f, 31.4f, -8f), (9.9f, 0.9f, 31.2f, 30f), (-9.3f, 0f, 44f, 0f), (-10.2f, 0f, 44.3f, 20f) })
            crate.Spawn(world, new Vector3(x, y + 0.15f, zz), yaw, city, isStatic: true);
        var fence = Props.Fence(kit, 6f);
        fence.Spawn(world, new Vector3(-9.8f, 0.15f, 58f), 90, city, isStatic: true);
        Props.Barrier(kit, 3f).Spawn(world, new Vector3(2.2f, 0, 50f), 0, city, isStatic: true);
    }

    /// <summary>
    /// Returns the hero's root transform, which both virtual cameras follow and the portrait camera
    /// is attached to. Only the hero gets a Walker; the others stand still.
    /// </summary>
    private static Transform BuildPeople(World world, KitMaterials kit, SceneObject actors)
    {
        var hero = Characters.Spawn(world, kit, StreetPeople.Player, new Vector3(-1.5f, 0, 6f), 20, actors);
        hero.Root.AddComponent<Walker>().Rig = hero;
        foreach (var r in hero.Root.GetComponentsInChildren<MeshRenderer>())
        {
            // A property block overrides values on one renderer, so the warm rim stays on the hero
            // and does not spread to others drawn with the same material.
            var block = new MaterialPropertyBlock();
            block.SetColor(MaterialProperty.RimColor, new Vector4(1f, 0.8f, 0.45f, 0.45f));
            r.SetPropertyBlock(block);
        }
        var plate = world.CreateObject("Name plate", hero.Root);
        plate.Transform.LocalPosition = new Vector3(0, 2.25f, 0);
        var text = plate.AddComponent<WorldText>();
        text.Text = "Razor · Бритва";
        text.Height = 0.38f;
        text.Color = new Rgba(255, 226, 120);

        Characters.Spawn(world, kit, new CharacterLook { Shirt = new Rgba(240, 200, 60), Trousers = new Rgba(40, 60, 120), Hair = new Rgba(200, 150, 60) }, new Vector3(-5.2f, 0.15f, 10f), 160, actors);
        Characters.Spawn(world, kit, new CharacterLook { Shirt = new Rgba(80, 170, 90), Skin = new Rgba(150, 104, 74) }, new Vector3(5.4f, 0.15f, 18f), -120, actors);
        Characters.Spawn(world, kit, new CharacterLook { Shirt = new Rgba(160, 80, 200), Height = 1.65f }, new Vector3(-5.6f, 0.15f, 24f), 60, actors);

        // An enemy behind the garage wall, seen through it in x-ray.
        var enemy = Characters.Spawn(world, kit, StreetPeople.GangMember(heavy: true), new Vector3(-12.5f, 0, 11f), 90, actors);
        // Set on the whole hierarchy because the body is made of child objects. It must follow the
        // spawn, since it can only reach children that already exist.
        Layers.SetLayerRecursively(enemy.Root, Layers.Enemy);
        return hero.Root.Transform;
    }

    private static void BuildCars(World world, KitMaterials kit, SceneObject actors)
    {
        // One wheel model is handed to each car, including the moving ones; the turning is done on
        // each car's own wheel transforms.
        var wheel = Vehicles.Wheel(kit);
        Vehicles.Spawn(world, kit, CarKind.Sedan, new Rgba(40, 90, 170), new Vector3(-4.8f, 0, 16f), 0, actors, wheel);
        Vehicles.Spawn(world, kit, CarKind.Van, new Rgba(236, 236, 232), new Vector3(4.8f, 0, 27f), 180, actors, wheel);
        Vehicles.Spawn(world, kit, CarKind.Hatchback, new Rgba(240, 190, 40), new Vector3(-4.8f, 0, 36f), 0, actors, wheel);
        var sports = Vehicles.Spawn(world, kit, CarKind.Sports, new Rgba(210, 30, 40), new Vector3(1.8f, 0, 2f), 0, actors, wheel);
        var drive = sports.Root.AddComponent<Drive>();
        drive.Rig = sports;
        drive.Speed = 9f;
        // Parented to the car so that it follows it, and so that Drive finds it among the children
        // when it has to clear the trail at a loop.
        var trail = world.CreateObject("Tail light trail", sports.Root);
        trail.Transform.LocalPosition = new Vector3(0, 0.6f, -2.2f);
        var t = trail.AddComponent<TrailRenderer>();
        t.Time = 0.9f;
        t.StartWidth = 0.5f;
        t.EndWidth = 0.05f;
        t.StartColor = new Rgba(255, 60, 40, 230);
        t.EndColor = new Rgba(255, 120, 40, 0);
        t.Additive = true;
        // A hatchback despite the variable's name. Its yaw of 180 makes it drive against the
        // sports car, in the other lane, so it leaves the street at the opposite end and loops the
        // other way.
        var van = Vehicles.Spawn(world, kit, CarKind.Hatchback, new Rgba(60, 170, 120), new Vector3(-1.8f, 0, 60f), 180, actors, wheel);
        var d2 = van.Root.AddComponent<Drive>();
        d2.Rig = van;
        d2.Speed = 6f;
    }

    private static void BuildEffects(World world, KitMaterials kit, SceneObject actors)
    {
        // Smoke from a rooftop vent.
        var smoke = world.CreateObject("Smoke", actors);
        // Directly above the barrel built below, half a unit over its fire, so the smoke appears
        // to rise from the flames.
        smoke.Transform.Position = new Vector3(5.2f, 1.6f, 8f);
        // Turned to face straight up so that the particles leave upwards. The target is computed
        // from the position, so the position has to be set first.
        smoke.Transform.LookAt(smoke.Transform.Position + Vector3.UnitY);
        var s = smoke.AddComponent<ParticleSystem>();
        // At 14 a second and 2.5 to 3.5 s of life, about 42 puffs are alive once the system has
        // filled up.
        s.EmissionRate = 14;
        s.StartLifetimeMin = 2.5f;
        s.StartLifetimeMax = 3.5f;
        s.StartSpeedMin = 0.8f;
        s.StartSpeedMax = 1.4f;
        s.StartSizeMin = 1.1f;
        s.StartSizeMax = 1.6f;
        s.StartColor = new Rgba(70, 72, 80, 210);
        s.ColorOverLifetime = (new Rgba(255, 255, 255, 255), new Rgba(255, 255, 255, 0));
        s.SizeOverLifetime = (0.6f, 2.4f);
        // The vertical part is positive, so this acts as lift with a sideways drift rather than as
        // weight.
        s.Gravity = new Vector3(0.4f, 0.2f, 0);
        s.StartRotationSpeed = 40;
        s.Seed = 7;
        // A burning barrel with sparks.
        var barrel = new ModelBuilder("barrel");
        barrel.Cylinder(kit.Metal, Vector3.Zero, 0.35f, 0.95f, new Rgba(70, 90, 110), 10);
        // Base at 0.15 plus a height of 0.95 puts the rim at 1.1, which is where the fire is
        // placed. Change these numbers together.
        barrel.Build().Spawn(world, new Vector3(5.2f, 0.15f, 8f), 0, actors);
        var fire = world.CreateObject("Fire", actors);
        fire.Transform.Position = new Vector3(5.2f, 1.1f, 8f);
        fire.Transform.LookAt(fire.Transform.Position + Vector3.UnitY);
        var f = fire.AddComponent<ParticleSystem>();
        f.EmissionRate = 40;
        f.StartLifetimeMin = 0.4f;
        f.StartLifetimeMax = 0.8f;
        f.StartSpeedMin = 1.2f;
        f.StartSpeedMax = 2.4f;
        f.StartSizeMin = 0.6f;
        f.StartSizeMax = 0.95f;
        f.StartColor = new Rgba(255, 180, 60);
        f.StartColorB = new Rgba(255, 90, 30);
        f.ColorOverLifetime = (new Rgba(255, 255, 255, 255), new Rgba(255, 60, 20, 0));
        f.SizeOverLifetime = (1f, 0.3f);
        f.ConeAngle = 15;
        f.Additive = true;
        f.Seed = 3;
        // A child of the fire with no transform of its own set, so it takes over the fire's
        // position and upward direction.
        var sparks = world.CreateObject("Sparks", fire);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.EmissionRate = 12;
        sp.StartLifetimeMin = 0.6f;
        sp.StartLifetimeMax = 1.2f;
        sp.StartSpeedMin = 2f;
        sp.StartSpeedMax = 4f;
        sp.StartSizeMin = 0.14f;
        sp.StartSizeMax = 0.2f;
        sp.ConeAngle = 35;
        // Pulls the sparks back down: one leaving straight up at speed 2 turns after about 0.67 s,
        // while one at speed 4 would need 1.33 s and dies still rising.
        sp.Gravity = new Vector3(0, -3f, 0);
        sp.StartColor = new Rgba(255, 230, 140);
        sp.Additive = true;
        sp.Seed = 11;
    }

    private static void BuildMaterialShowcase(World world, KitMaterials kit, SceneObject actors)
    {
        // A gauge ring filled to 70 %, glowing.
        var gauge = new Material("gauge") { BaseColor = new Rgba(60, 220, 255) };
        gauge.SetColor(MaterialProperty.EmissionColor, new Vector4(0.1f, 0.6f, 0.8f, 1));
        gauge.SetFloat(MaterialProperty.Intencity, 1.4f);
        gauge.SetFloat(MaterialProperty.Arc2, 0.7f);
        var ring = world.CreateObject("Capture gauge", actors);
        ring.Transform.Position = new Vector3(-1.6f, 0.03f, 27f);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = PrimitiveMeshes.Cylinder(2.2f, 0.06f, 40);
        rr.Material = gauge;
        rr.CastShadows = false;
        // A statue in monochrome bronze tint.
        var statue = Characters.Spawn(world, kit, new CharacterLook { Height = 2.4f }, new Vector3(-10.5f, 0.65f, 69f), 90, actors);
        var plinth = new ModelBuilder("plinth");
        plinth.Block(kit.Plaster, Vector3.Zero, new Vector3(1.4f, 0.65f, 1.4f), new Rgba(200, 196, 188));
        plinth.Build().Spawn(world, new Vector3(-10.5f, 0, 69f), 0, actors);
        var bronze = new MaterialPropertyBlock();
        bronze.SetFloat(MaterialProperty.Monochrome, 1f);
        bronze.SetColor(MaterialProperty.MonochromeTint, new Vector4(1.2f, 0.9f, 0.55f, 1));
        // One block serves all the parts because they take identical values.
        foreach (var r in statue.Root.GetComponentsInChildren<MeshRenderer>()) r.SetPropertyBlock(bronze);
        // A crate dissolving away.
        var dissolving = Props.Crate(kit).Spawn(world, new Vector3(3.2f, 0.15f, 10.5f), 25, actors);
        var cut = new MaterialPropertyBlock();
        // Set once and not animated, so the crate stays frozen part-way through dissolving.
        cut.SetFloat(MaterialProperty.Dissolve, 0.45f);
        foreach (var r in dissolving.GetComponentsInChildren<MeshRenderer>()) r.SetPropertyBlock(cut);
    }

    /// <summary>
    /// The main camera carries the brain, and the two virtual cameras compete for it by priority:
    /// the street view wins at 80 against 0 until BlendDirector raises the high view to 100. The
    /// portrait camera stands outside this and draws into the returned texture.
    /// </summary>
    private static RenderTexture BuildCameras(Scene scene, Transform hero, bool holdBlendHalfWay)
    {
        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        camera.ClearColor = new Rgba(150, 186, 220);
        camera.FarClip = 300;
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, BlendTime);

        var street = scene.CreateObject("Street camera");
        var follow = street.AddComponent<VirtualCamera>();
        follow.Priority = 80;
        follow.Body = CameraBody.Follow;
        follow.Follow = hero;
        follow.FollowOffset = new Vector3(3.5f, 3.2f, -8f);
        follow.Damping = new Vector3(0.3f);
        follow.Aim = CameraAim.HardLookAt;
        follow.FieldOfView = 55;

        var high = scene.CreateObject("High camera");
        var orbit = high.AddComponent<VirtualCamera>();
        // Starts below the street camera's 80, so the scene opens on the street view and the later
        // raise is what triggers the blend.
        orbit.Priority = 0;
        orbit.Body = CameraBody.Orbital;
        orbit.Follow = hero;
        orbit.OrbitHeading = -28;
        orbit.OrbitRadius = 20;
        orbit.OrbitHeight = 17;
        orbit.Aim = CameraAim.HardLookAt;
        orbit.FieldOfView = 52;
        high.AddComponent<BlendDirector>().Setup(orbit, brain, holdBlendHalfWay);

        // The hero portrait: a second camera into a texture the UI shows.
        var portrait = new RenderTexture("hero portrait", 256, 256);
        // Attached to the hero, so it keeps framing his face while he walks.
        var face = scene.CreateObject("Portrait camera", hero.SceneObject);
        face.Transform.LocalPosition = new Vector3(-0.9f, 1.85f, 1.4f);
        // Points back from the camera's offset to the hero's own axis: going 0.9 across and 1.4
        // back drops the line of sight by 0.2, so it meets the axis at height 1.65. If the
        // position above moves, this direction must be worked out again.
        face.Transform.LocalRotation = MathEx.LookRotation(new Vector3(0.9f, -0.2f, -1.4f));
        // Travels with the portrait camera. The hero's axis is about 1.7 away horizontally, well
        // inside the range of 4.
        var fill = scene.CreateObject("Portrait light", face);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Kind = LightKind.Point;
        fillLight.Range = 4f;
        fillLight.Intensity = 1.2f;
        var faceCam = face.AddComponent<Camera>();
        faceCam.TargetTexture = portrait;
        faceCam.FieldOfView = 30;
        faceCam.ClearColor = new Rgba(52, 40, 70);
        // Well below the main camera, whose depth is left at its default, so that the portrait is
        // drawn ahead of the view that displays it.
        faceCam.Depth = -10;
        faceCam.FarClip = 20;
        return portrait;
    }

    private static void BuildUi(Scene scene, RenderTexture portrait)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        // Positions and sizes below are in units of a 1280 by 720 screen.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        root.AddComponent<Canvas>();
        // Top left, used as both anchor and pivot, so offsets run right with positive x and down
        // with negative y.
        var corner = new Vector2(0, 1);
        var frame = UiBuild.Child(root, "Portrait frame");
        UiBuild.Place(frame, corner, new Vector2(24, -24), new Vector2(172, 172), corner);
        UiBuild.Panel(frame, new Color(1f, 0.82f, 0.3f), raycast: false);
        var image = UiBuild.Child(frame, "Portrait");
        // Inset by 6 in a frame of 172, the 160 picture leaves an even gold border of 6 on each
        // side.
        UiBuild.Place(image, corner, new Vector2(6, -6), new Vector2(160, 160), corner);
        // The panel finds the render texture through its sprite key, and the white tint leaves the
        // portrait's colours unchanged.
        UiBuild.Panel(image, Color.White, raycast: false).SpriteKey = portrait.SpriteKey;
    }

    /// <summary>Raises the high camera after <see cref="BlendStart"/>; optionally stops the world's time half-way through the blend.</summary>
    private sealed class BlendDirector : Component
    {
        private VirtualCamera? _camera;
        private CameraBrain? _brain;
        private bool _hold;
        /// <summary>
        /// Makes the raise happen once, and keeps the hold from acting before it.
        /// </summary>
        private bool _raised;

        /// <summary>
        /// Must be called after the component is added; until then Update does nothing.
        /// </summary>
        public void Setup(VirtualCamera camera, CameraBrain brain, bool hold)
        {
            _camera = camera;
            _brain = brain;
            _hold = hold;
        }

        protected override void Update()
        {
            if (_camera is null || _brain is null) return;
            // Compared with the world's clock, not with the scene's age, so a scene that comes up
            // later than 0.5 s starts its blend on the first update.
            if (!_raised && World.Time.Time >= BlendStart)
            {
                _raised = true;
                _camera.Priority = 100;
            }
            // Acts on the first update at or past the half-way point, so the frozen frame can lie
            // slightly beyond it. The zero scale applies to the whole world, and nothing in this
            // class sets it back.
            if (_hold && _raised && _brain.IsBlending && _brain.BlendProgress >= 0.5f) World.Time.TimeScale = 0f;
        }
    }

    /// <summary>Walks the character slowly forward, swinging arms and legs.</summary>
    private sealed class Walker : Component
    {
        public CharacterRig? Rig { get; set; }

        protected override void Update()
        {
            if (Rig is null) return;
            var t = (float)World.Time.Time;
            // Taken from absolute time, so the pose cannot drift. The swing reaches 0.6 radians
            // (about 34 degrees) each way and repeats about every 1.05 s.
            var swing = MathF.Sin(t * 6f) * 0.6f;
            Rig.LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
            Rig.RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
            // Each arm goes against the leg on its own side, at 0.8 of the leg's swing.
            Rig.LeftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * 0.8f);
            Rig.RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * 0.8f);
            // Unlike the swing, the position is accumulated, at 1.2 units a second whatever the
            // frame rate.
            Rig.Root.Transform.Position += Rig.Root.Transform.Forward * (1.2f * World.Time.DeltaTime);
        }
    }

    /// <summary>Drives a car along its forward, looping over the street, turning its wheels.</summary>
    private sealed class Drive : Component
    {
        public CarRig? Rig { get; set; }
        public float Speed { get; set; } = 8f;

        protected override void Update()
        {
            if (Rig is null) return;
            var dt = World.Time.DeltaTime;
            var p = Transform.Position + Transform.Forward * (Speed * dt);
            // Must be read before p.Z is changed below, since the new value no longer shows that a
            // limit was crossed.
            var wrapped = p.Z > 95f || p.Z < -8f;
            // The car re-enters exactly on the opposite limit. The strict comparisons do not count
            // that as outside, so a car put at -8 is not sent straight back to 95.
            if (p.Z > 95f) p.Z = -8f;
            else if (p.Z < -8f) p.Z = 95f;
            Transform.Position = p;
            // Done after the move, so the trail restarts at the new place instead of stretching a
            // ribbon along the whole street.
            if (wrapped)
                foreach (var trail in SceneObject.GetComponentsInChildren<TrailRenderer>()) trail.Clear();
            // Rolling angle in radians is distance over wheel radius, with 0.34 as the radius. At
            // speed 9 and 60 frames a second, a step of 0.15 gives about 0.44 radians, or 25
            // degrees.
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Speed * dt / 0.34f);
            // With the spin on the left it is applied after the wheel's present rotation, about
            // the parent's X axis, so wheels mounted facing opposite ways still roll in the same
            // direction.
            foreach (var w in Rig.Wheels) w.LocalRotation = spin * w.LocalRotation;
        }
    }
}
