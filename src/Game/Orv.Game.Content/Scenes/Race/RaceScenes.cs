using System.Numerics;
using Orv.Content.Cars;
using Orv.Content.GameUi.Hud;
using Orv.Content.GameUi.Story;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.VehicleStreet;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;
using Orv.Engine.Splines;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Model;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Race.Analytics;
using Orv.VehicleSystem.Runtime.Race.Features.Dialogues;
using Orv.VehicleSystem.Runtime.Race.Features.Shooters;
using Orv.VehicleSystem.Runtime.Race.RoadObstacles;
using Orv.VehicleSystem.Runtime.Race.Tutorial;
using Orv.VehicleSystem.Runtime.Race.UI;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Input;

namespace Orv.Content.Scenes.Race;

/// <summary>How a race scene is set up beyond its content (the tour, the demos).</summary>
public sealed record RaceSceneOptions
{
    /// <summary>The player's car drives itself along the racing line until the player takes the stick.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The in-race driving lessons (off for an autopilot run: nobody holds the stick).</summary>
    public bool Tutorial { get; init; } = true;
}

/// <summary>What a race scene holds, for the tour, the demos and the tests.</summary>
public sealed record RaceSceneParts(RaceStateController Race, Vehicle Player, IReadOnlyList<Vehicle> Rivals, SplinePath Path, RaceHud Hud,
    Cutscene Finale, FinalCutsceneTrigger Finish, Vehicle? Chased, PursuitController? Pursuit);

/// <summary>
/// The race scenes, built on the harbour circuit: "race_harbour", a one-lap race against six rivals, and
/// "race_chase", a chase of a getaway van that fires rockets back while the police join the hunt on the far side of
/// the docks. Both run their race through the race state controller and end at the line with the final cut-scene.
/// </summary>
public static class RaceScenes
{
    public const string TrackSceneName = "race_harbour";
    public const string ChaseSceneName = "race_chase";

    public const string TrackTitle = "Harbour sprint";
    public const string ChaseTitle = "Dockside chase";

    /// <summary>The lose reasons (localization keys) of the race rules.</summary>
    public const string LoseCarDestroyed = "race_lose_car_destroyed";
    public const string LoseCaught = "race_lose_caught";
    public const string LoseTargetLost = "race_lose_target_lost";
    public const string LoseWrongWay = "race_lose_wrong_way";

    /// <summary>The dialogues of the races (the "dialogue" table).</summary>
    public const string StartDialogue = "race_start";
    public const string ChaseStartDialogue = "chase_start";
    public const string ChaseFarDialogue = "chase_far";
    public const string ChaseFarTag = "chase_target_far";

    public const int Rivals = 6;

    private static readonly (string Name, string Paint, float Speed)[] RivalLooks =
    [
        ("Blue Comet", "#2F6FD0", 31.5f), ("Yellow Jack", "#E8B820", 31), ("Green Viper", "#2E9A52", 30.5f),
        ("Black Widow", "#26262C", 30), ("White Ghost", "#E8E8EE", 29.5f), ("Orange Fury", "#E8741E", 29),
    ];

    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(TrackSceneName)) world.Scenes.Register(TrackSceneName, scene => Build(scene, chase: false));
        if (!world.Scenes.IsRegistered(ChaseSceneName)) world.Scenes.Register(ChaseSceneName, scene => Build(scene, chase: true));
    }

    /// <summary>The parts of the running race scene, or null.</summary>
    public static RaceSceneParts? Find(World world) => world.FindObjectOfType<RaceSceneHolder>(includeInactive: true)?.Parts;

    public static RaceSceneParts Build(Scene scene, bool chase)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        var options = scene.Container.TryResolve<RaceSceneOptions>(out var o) ? o : new RaceSceneOptions();
        var kit = new KitMaterials();
        var records = VehicleStreetScene.Records(scene);
        VehicleSounds.EnsureLoaded(SoundSystem.Of(world));
        PhysicsWorld.Of(world);
        Lighting(scene);
        Orv.WebService.Runtime.DynamicResolutionComponent.AddTo(scene);
        HarbourTrack.Build(scene, kit);
        var path = HarbourTrack.Path(scene);

        scene.Container.BindInstance(VehicleStreetScene.SkidMarks(scene));
        var hud = RaceHud.Build(scene, chase ? ChaseTitle : TrackTitle);
        scene.Container.BindInstance(hud.Joystick);
        var bubbles = StoryBubbles.AddTo(scene, topBand: 150f, bottomBand: 160f);

        var cars = scene.CreateObject("Cars");
        var player = DrivableCars.Spawn(world, kit, records[VehicleStreetScene.PlayerCarId], HarbourTrack.OnEastStraight(chase ? 34 : 32, 1), 0, cars,
            CarDriver.Player, Layers.PlayerVehicle);
        StoryBubbles.Speaker(player.Root, bubbles, "player_boss", 2.1f);
        var race = scene.CreateObject("Race").AddComponent<RaceStateController>();
        race.PlayerVehicle = player.Vehicle;
        race.PlayerDieMessage = LoseCarDestroyed;

        var rivals = new List<Vehicle>();
        Vehicle? chased = null;
        PursuitController? pursuit = null;
        var followers = new List<FollowerRow>();
        if (chase)
        {
            (chased, pursuit) = Chase(scene, kit, records, cars, player, race, path, hud, bubbles, followers);
            rivals.Add(chased);
        }
        else
        {
            for (var i = 0; i < Rivals; i++)
            {
                var (name, paint, speed) = RivalLooks[i];
                var record = records[VehicleStreetScene.PlayerCarId] with { Name = name, Paint = paint, MaxSpeed = speed };
                // Two rows of three beside and ahead of the player's car, each rival on a line of its own lane.
                var row = i / 3;
                var lane = (i % 3) switch { 0 => 0, 1 => 2, _ => 3 };
                var driver = Racer(world, kit, record, HarbourTrack.OnEastStraight(40 + row * 10 + (i % 3) * 2, lane), cars,
                    HarbourTrack.Path(scene, HarbourTrack.LaneOffset(lane) * 0.65f), speed);
                rivals.Add(driver.GetComponent<Vehicle>()!);
                followers.Add(new FollowerRow(driver, path));
            }
            hud.ShowRivals(rivals);
        }
        foreach (var car in rivals) HealthBar(car);

        if (options.Autopilot) Autopilot(player, HarbourTrack.Path(scene, HarbourTrack.LaneOffset(1) * 0.65f));
        hud.Bind(player.Vehicle, path);
        hud.Cracks.CracksSpeed = 1.5f;

        // The rules every race keeps.
        var rules = scene.CreateObject("Rules");
        var wrong = rules.AddComponent<WrongWayController>();
        wrong.Target = player.Vehicle;
        wrong.Path = path;
        wrong.WrongWayMessage = hud.WrongWay;
        wrong.LoseMessage = LoseWrongWay;
        var teleport = rules.AddComponent<FollowerTeleportController>();
        teleport.Target = player.Body;
        teleport.Followers.AddRange(followers);

        var camera = Camera(scene, player);
        var line = PathLine(scene, path, player.Vehicle);
        var (finale, finish) = Finish(scene, race, player, camera, line, hud, wrong, path);
        Obstacles(scene, kit);
        Analytics(scene);
        Dialogues(scene, chase, player);
        if (options.Tutorial && !chase) Tutorial(scene, hud, player);

        if (scene.Container.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>())
            Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(scene, Orv.AudioSystem.Abstractions.SoundIds.Music.Race);
        RaceMissionInstaller.InstallBindings(scene);
        var parts = new RaceSceneParts(race, player.Vehicle, rivals, path, hud, finale, finish, chased, pursuit);
        scene.CreateObject("Race scene").AddComponent<RaceSceneHolder>().Parts = parts;
        return parts;
    }

    private static void Lighting(Scene scene)
    {
        var settings = RenderSettings.Of(scene.World);
        settings.AmbientColor = new Rgba(104, 108, 126);
        settings.Fog = FogMode.Linear;
        settings.FogColor = new Rgba(186, 200, 214);
        settings.FogStart = 50f;
        settings.FogEnd = 150f;
        settings.ShadowDistance = 45f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(new Vector3(0.45f, -1f, 0.55f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Rgba(255, 236, 206);
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.65f;
    }

    /// <summary>An AI racer on the racing line: sensors, a path tracker and a driver heading for its last straight look-ahead point.</summary>
    public static AiCarController Racer(World world, KitMaterials kit, VehicleRecord record, Vector3 at, SceneObject parent, SplinePath path, float speed)
    {
        var car = DrivableCars.Spawn(world, kit, record, at, 0, parent, CarDriver.External, Layers.EnemyVehicle);
        return Drive(car.Root, path, speed);
    }

    private static AiCarController Drive(SceneObject root, SplinePath path, float speed)
    {
        var tracker = root.AddComponent<ObstacleTracker>();
        tracker.LayerMask = ~((1 << Layers.Ground) | (1 << Layers.IgnoreRaycast));
        root.AddComponent<ObstacleAnalyzer>();
        var pathTracker = root.AddComponent<PathTracker>();
        pathTracker.Path = path;
        var line = root.AddComponent<PathTrackerDirectionController>();
        line.PathTracker = pathTracker;
        line.Speed = speed;
        var driver = root.AddComponent<AiCarController>();
        driver.PathTracker = pathTracker;
        driver.DirectionController = line;
        return driver;
    }

    private static void Autopilot(DrivableCar player, SplinePath path)
    {
        var handover = player.Root.GetComponent<JoystickToVehicleInputAdapter>();
        var driver = Drive(player.Root, path, 30);
        player.Vehicle.SetInput(driver);
        var pilot = player.Root.AddComponent<RaceAutopilot>();
        pilot.Driver = driver;
        pilot.Handover = handover;
        pilot.Vehicle = player.Vehicle;
    }

    /// <summary>A bar over a car that comes up when it is hit.</summary>
    private static VehicleHealthBar HealthBar(Vehicle car)
    {
        var root = car.SceneObject.CreateChild("Health bar");
        root.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        root.Transform.LocalScale = new Vector3(0.012f);
        UiBuildRect(root, new Vector2(150, 22));
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        HudArt.Sliced(root, new Color(0, 0, 0, 0.6f), pill: true, raycast: false);
        var fill = Orv.Content.Windows.UiBuild.Child(root, "Fill");
        Orv.Content.Windows.UiBuild.Fill(fill, 3);
        var image = HudArt.Sliced(fill, HudArt.Green, pill: true, raycast: false);
        var slider = root.AddComponent<Slider>();
        slider.FillRect = Orv.Content.Windows.UiBuild.Rect(fill);
        slider.Interactable = false;
        var bar = root.AddComponent<VehicleHealthBar>();
        bar.CanvasGroup = group;
        bar.HealthBar = slider;
        bar.HealthFillImage = image;
        bar.ColorNormal = HudArt.Green;
        bar.ColorMiddle = HudArt.Orange;
        bar.ColorBad = HudArt.Red;
        return bar;
    }

    private static void UiBuildRect(SceneObject o, Vector2 size)
    {
        var rect = Orv.Content.Windows.UiBuild.Rect(o);
        rect.SizeDelta = size;
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static RaceCamera Camera(Scene scene, DrivableCar player)
    {
        var o = scene.CreateObject("Main Camera");
        o.Tag = Orv.Engine.Rendering.Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClip = 160;
        cam.ClearColor = new Rgba(186, 200, 214);
        o.AddComponent<AudioListener>();
        var follow = o.AddComponent<CarChaseCamera>();
        follow.Target = player.Body;
        follow.Offset = new Vector3(0, 4.6f, -10f);
        follow.Snap();
        var dynamic = o.AddComponent<DynamicCamera>();
        dynamic.Target = player.Body;
        dynamic.GetOffset = () => follow.Offset;
        dynamic.SetOffset = offset => follow.Offset = offset;
        dynamic.CameraMinOffset = new Vector3(0, 4.4f, -9.5f);
        dynamic.CameraMaxOffset = new Vector3(0, 5.4f, -12f);
        return o.AddComponent<RaceCamera>();
    }

    private static PathLine PathLine(Scene scene, SplinePath path, Vehicle player)
    {
        var o = scene.CreateObject("Path line");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = new Material("path line");
        renderer.Enabled = false; // the chevrons draw the line; the renderer carries its values
        var line = o.AddComponent<PathLine>();
        line.Spline = path;
        line.MeshRenderer = renderer;
        line.Target = player;
        line.CutDistance = 6;
        line.SpeedFactorSpeedByDeviation = new Curve([new CurveKey(0, new Vector4(1, 0, 0, 0)), new CurveKey(0.3f, new Vector4(0.7f, 0, 0, 0)),
            new CurveKey(1, new Vector4(0.35f, 0, 0, 0))]);
        var arrows = o.AddComponent<PathArrows>();
        arrows.Line = line;
        var chevron = new Orv.Content.ModelKit.ModelBuilder("chevron");
        var paint = new Material("chevrons") { BaseColor = PathArrows.Calm, Shader = Shaders.Unlit, BlendMode = BlendMode.Transparent };
        chevron.Triangle(paint, new Vector3(-1.1f, 0, -0.6f), new Vector3(0, 0, 0.9f), new Vector3(-0.55f, 0, -0.6f), Rgba.White);
        chevron.Triangle(paint, new Vector3(0.55f, 0, -0.6f), new Vector3(0, 0, 0.9f), new Vector3(1.1f, 0, -0.6f), Rgba.White);
        var model = chevron.Build();
        arrows.Build(path, model.Parts[0].Mesh, paint, 7);
        return line;
    }

    /// <summary>
    /// The finish: a checkpoint on the west straight opens the line; the line plays the final cut-scene (the camera
    /// swings round the car as it brakes) and its end completes the race.
    /// </summary>
    private static (Cutscene, FinalCutsceneTrigger) Finish(Scene scene, RaceStateController race, DrivableCar player, RaceCamera camera, PathLine line,
        RaceHud hud, WrongWayController wrong, SplinePath path)
    {
        var root = scene.CreateObject("Finish");
        var finishObject = root.CreateChild("Finish line trigger");
        finishObject.Transform.Position = new Vector3(0, 1.5f, HarbourTrack.FinishZ + 1);
        var finishCollider = finishObject.AddComponent<BoxCollider>();
        finishCollider.Size = new Vector3(HarbourTrack.RoadWidth, 3, 2);
        finishCollider.IsTrigger = true;
        var finish = finishObject.AddComponent<FinalCutsceneTrigger>();
        finish.Target = player.Root;
        finishObject.SetActive(false);

        var cutsceneObject = root.CreateChild("Final cutscene");
        var cutscene = cutsceneObject.AddComponent<Cutscene>();
        cutscene.UnscaledTime = true;
        var follow = camera.GetComponent<CarChaseCamera>()!;
        var brake = player.Root.AddComponent<StaticVehicleInput>();
        brake.Enabled = false;
        var startAngle = 0f;
        cutscene.AddTrack("Camera", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0,
            Duration = 3.2f,
            Entered = _ =>
            {
                brake.Enabled = true;
                brake.Set(0, 1, 0);
                player.Vehicle.SetInput(brake);
                startAngle = MathF.Atan2(player.Root.Transform.Forward.X, player.Root.Transform.Forward.Z);
            },
            Updated = (_, t) =>
            {
                var a = startAngle + MathF.PI * (0.15f + t / 3.2f * 0.8f);
                var centre = player.Body.Position;
                camera.Transform.Position = centre + new Vector3(MathF.Sin(a) * 8, 3.2f - t * 0.3f, MathF.Cos(a) * 8);
                camera.Transform.LookAt(centre + new Vector3(0, 0.8f, 0));
            },
        });
        var starter = cutsceneObject.AddComponent<CutsceneStarter>();
        starter.Cutscene = cutscene;
        starter.DisableBehaviours.Add(follow);
        starter.DisableBehaviours.Add(wrong);
        starter.DisableBehaviours.Add(line.GetComponent<PathArrows>());
        starter.HideObjects.Add(line.SceneObject);
        finish.CutsceneStarter = starter;
        var finisher = cutsceneObject.AddComponent<RaceSceneFinisher>();
        finisher.Cutscene = cutscene;
        finisher.MainCameraObject = camera.SceneObject;

        // The checkpoint half-way round shows the line.
        var checkpointObject = root.CreateChild("Checkpoint");
        checkpointObject.Transform.Position = new Vector3(-110, 1.5f, 90);
        var checkpointCollider = checkpointObject.AddComponent<BoxCollider>();
        checkpointCollider.Size = new Vector3(HarbourTrack.RoadWidth, 3, 2);
        checkpointCollider.IsTrigger = true;
        var checkpoint = checkpointObject.AddComponent<CutsceneTrigger>();
        checkpoint.Target = player.Root;
        var open = checkpointObject.AddComponent<CutsceneStarter>();
        open.ShowObjects.Add(finishObject);
        checkpoint.CutsceneStarter = open;
        return (cutscene, finish);
    }

    /// <summary>Crates and barriers on the waterfront that burst when a car runs into them.</summary>
    private static void Obstacles(Scene scene, KitMaterials kit)
    {
        var root = scene.CreateObject("Road obstacles");
        var crate = Props.Crate(kit, 1.1f);
        var barrier = Props.Barrier(kit, 2.6f);
        var stacks = new[] { new Vector3(-40, 0, 167), new Vector3(-46, 0, 173), new Vector3(-78, 0, 168) };
        foreach (var at in stacks)
        {
            var o = scene.CreateObject("Crates", root);
            o.Transform.Position = at;
            var intact = o.CreateChild("Intact");
            foreach (var offset in new[] { new Vector3(-0.6f, 0, 0), new Vector3(0.6f, 0, 0), new Vector3(0, 1.1f, 0) })
                crate.Spawn(scene.World, at + offset, 15, intact);
            var pieces = o.CreateChild("Burst");
            foreach (var offset in new[] { new Vector3(-1.6f, 0, 1.2f), new Vector3(1.8f, 0, -0.8f), new Vector3(0.3f, 0, 2.4f) })
                crate.Spawn(scene.World, at + offset, 60 + offset.X * 20, pieces).Transform.LocalScale = new Vector3(0.6f, 0.35f, 0.6f);
            var collider = o.AddComponent<BoxCollider>();
            collider.Size = new Vector3(2.4f, 2.2f, 1.2f);
            collider.Center = new Vector3(0, 1.1f, 0);
            collider.IsTrigger = true;
            o.AddComponent<DestroyByTriggerEnter>();
            var hide = intact.AddComponent<ObjectStateView>();
            hide.Target = intact;
            hide.TargetState = false;
            var show = pieces.AddComponent<ObjectStateView>();
            show.Target = pieces;
            show.TargetState = true;
            var vfx = o.CreateChild("Splinters");
            vfx.Transform.LocalPosition = new Vector3(0, 1, 0);
            var burst = vfx.AddComponent<ParticleSystem>();
            burst.EmissionRate = 0;
            burst.PlayOnAwake = false;
            burst.Loop = false;
            burst.Duration = 0.3f;
            burst.Bursts.Add(new ParticleBurst(0, 24));
            burst.Gravity = new Vector3(0, -9, 0);
            (burst.StartLifetimeMin, burst.StartLifetimeMax) = (0.4f, 0.9f);
            (burst.StartSpeedMin, burst.StartSpeedMax) = (3, 8);
            (burst.StartSizeMin, burst.StartSizeMax) = (0.12f, 0.3f);
            burst.StartColor = new Rgba(176, 128, 76);
            var trigger = o.AddComponent<VfxTrigger>();
            trigger.Vfx = burst;
            var obstacle = o.AddComponent<DestroyableObstacle>();
            obstacle.SleepRigidbodyOnStart = false;
        }
        // Barriers half across the west straight's lanes, knocked flying by an impact.
        foreach (var (x, z) in new[] { (-113.5f, 120f), (-106.5f, 58f) })
        {
            var o = barrier.Spawn(scene.World, new Vector3(x, 0, z), 90, root);
            var body = o.AddComponent<RigidBody>();
            body.Mass = 60;
            var collider = o.AddComponent<BoxCollider>();
            collider.Size = new Vector3(2.6f, 1.1f, 0.5f);
            collider.Center = new Vector3(0, 0.55f, 0);
            o.AddComponent<DestroyByImpact>().ImpactForce = 4000;
            var obstacle = o.AddComponent<DestroyableObstacle>();
            obstacle.DestroyObject = true;
            obstacle.DestroyObjectDelay = 6;
            o.AddComponent<DraggableItem>();
        }
    }

    /// <summary>The car's position every 5 s and the four corners by name.</summary>
    private static void Analytics(Scene scene)
    {
        var root = scene.CreateObject("Race analytics");
        root.AddComponent<CoordinatesSender>().FirstSendDelay = 2;
        var turns = root.CreateChild("Turns");
        var names = new[] { "quay_north", "waterfront_west", "sheds_south", "last_corner" };
        for (var c = 0; c < 4; c++)
        {
            var corner = HarbourTrack.Corners[(c + 1) % 4];
            var o = turns.CreateChild("Turn " + names[c]);
            o.Transform.Position = new Vector3(corner.X, 1.5f, corner.Y);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(HarbourTrack.RoadWidth, 3, HarbourTrack.RoadWidth);
            box.IsTrigger = true;
            o.AddComponent<TurnsTrigger>().Id = names[c];
        }
        turns.AddComponent<TurnsSender>();
    }

    private static void Dialogues(Scene scene, bool chase, DrivableCar player)
    {
        var root = scene.CreateObject("Dialogues");
        root.AddComponent<InRaceDialogueController>().BubblesMinInterval = 3;
        var start = root.CreateChild("Start line").AddComponent<OnStartDialogue>();
        start.DialogueId = chase ? ChaseStartDialogue : StartDialogue;
        start.Delay = 1.5f;
        start.DialogueDuration = 4;
        if (!chase) return;
        var far = root.CreateChild("Target far").AddComponent<EventListenerDialogue>();
        far.DialogueId = ChaseFarDialogue;
        far.EventTag = ChaseFarTag;
        far.RepeatDelay = 12;
    }

    /// <summary>The first race's lessons: hold the stick up at the start; let it go before the first corner.</summary>
    private static void Tutorial(Scene scene, RaceHud hud, DrivableCar player)
    {
        var root = scene.CreateObject("Driving lessons");
        root.AddComponent<VehicleTutorialController>();
        var gas = root.CreateChild("Gas").AddComponent<AccelerationTutorialStep>();
        gas.Key = "race_gas";
        gas.GameplayTimeScale = 0.2f;
        gas.CompleteHoldTime = 0.8f;
        gas.TutorialObjects.Add(hud.GasHintObject);
        var gasTrigger = root.CreateChild("Gas trigger").AddComponent<TutorialTimeTrigger>();
        gasTrigger.Key = "race_gas";
        gasTrigger.Time = 0.4f;
        var brake = root.CreateChild("Brake").AddComponent<BrakeTutorialStep>();
        brake.Key = "race_brake";
        brake.GameplayTimeScale = 0.3f;
        brake.CompleteHoldTime = 0.5f;
        brake.TutorialObjects.Add(hud.BrakeHintObject);
        var zone = root.CreateChild("Brake zone");
        zone.Transform.Position = new Vector3(0, 1.5f, 140);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(HarbourTrack.RoadWidth, 3, 3);
        box.IsTrigger = true;
        var brakeTrigger = zone.AddComponent<TutorialPhysicalTriggerEnter>();
        brakeTrigger.Key = "race_brake";
        brakeTrigger.Target = player.Root;
    }

    /// <summary>
    /// The chase: the getaway van leads (its speed kept to the player's by its lead), a rocket launcher on its roof;
    /// police cruisers wait on the far side of the docks and join when the player drives past.
    /// </summary>
    private static (Vehicle Chased, PursuitController Pursuit) Chase(Scene scene, KitMaterials kit, IReadOnlyDictionary<string, VehicleRecord> records,
        SceneObject cars, DrivableCar player, RaceStateController race, SplinePath path, RaceHud hud, Orv.DialogueSystem.Runtime.BubblesSystem bubbles,
        List<FollowerRow> followers)
    {
        var world = scene.World;
        var van = records[VehicleStreetScene.VanId] with { Name = "Getaway van", Paint = "#3A3F4A", MaxSpeed = 27, Acceleration = 7, MaxHealth = 400, MinHealth = 1 };
        var driver = Racer(world, kit, van, HarbourTrack.OnEastStraight(56, 2), cars, HarbourTrack.Path(scene, HarbourTrack.LaneOffset(2) * 0.5f), 27);
        var chased = driver.GetComponent<Vehicle>()!;
        StoryBubbles.Speaker(chased.SceneObject, bubbles, "rival_boss", 3.0f);
        followers.Add(new FollowerRow(driver, path));

        var rules = scene.CreateObject("Chase rules");
        var follow = rules.AddComponent<PursuitFollowController>();
        follow.Target = chased.Transform;
        follow.Follower = player.Root.Transform;
        follow.LoseDistance = 45;
        follow.LoseTime = 6;
        follow.DistanceMessage = hud.Countdown;
        follow.TimerEventTag = ChaseFarTag;
        follow.LoseMessage = LoseTargetLost;
        var speed = rules.AddComponent<PursuitTargetSpeedController>();
        speed.Target = chased;
        speed.Path = path;
        // Far ahead it eases off; close behind it floors it.
        speed.SpeedCurve = new Curve([new CurveKey(-20, new Vector4(1.15f, 0, 0, 0)), new CurveKey(10, new Vector4(1.05f, 0, 0, 0)),
            new CurveKey(30, new Vector4(0.9f, 0, 0, 0)), new CurveKey(60, new Vector4(0.6f, 0, 0, 0))]);
        speed.AccelerationCurve = new Curve([new CurveKey(-20, new Vector4(1.2f, 0, 0, 0)), new CurveKey(30, new Vector4(1, 0, 0, 0)),
            new CurveKey(60, new Vector4(0.6f, 0, 0, 0))]);

        Launcher(scene, kit, chased);

        var pursuit = rules.AddComponent<PursuitController>();
        pursuit.PursuitTarget = player.Root.Transform;
        pursuit.MaxPursuitCars = 2;
        var police = new List<AiCarController>();
        var parked = new[] { (new Vector3(-100.5f, 0, 150), 180f, new Vector3(-110, 1.5f, 160)), (new Vector3(-119.5f, 0, 120), 180f, new Vector3(-110, 1.5f, 112)) };
        foreach (var (at, yaw, triggerAt) in parked)
        {
            var car = DrivableCars.Spawn(world, kit, records[VehicleStreetScene.PoliceCarId], at, yaw, cars, CarDriver.External, Layers.EnemyVehicle);
            var root = car.Root;
            var tracker = root.AddComponent<ObstacleTracker>();
            tracker.LayerMask = ~((1 << Layers.Ground) | (1 << Layers.IgnoreRaycast));
            root.AddComponent<ObstacleAnalyzer>();
            var pathTracker = root.AddComponent<PathTracker>();
            pathTracker.Path = path;
            var ai = root.AddComponent<AiCarController>();
            ai.PathTracker = pathTracker;
            var catcher = root.AddComponent<PoliceCatcherSplinePath>();
            catcher.Target = player.Root.Transform;
            catcher.Follower = ai;
            catcher.Path = path;
            catcher.ObstacleTracker = tracker;
            catcher.IgnoreTarget = IgnoreTargetType.RamOnly;
            var switcher = root.AddComponent<DirectionControllersSwitcher>();
            switcher.Target = player.Root.Transform;
            switcher.Follower = ai;
            switcher.Path = path;
            switcher.Controllers = [new ControllerRow(catcher, 0, float.MaxValue)];
            var trigger = scene.CreateObject("Police trigger");
            trigger.Transform.Position = triggerAt;
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(HarbourTrack.RoadWidth, 3, 3);
            box.IsTrigger = true;
            var spawn = trigger.AddComponent<PursuitSpawnTrigger>();
            spawn.PursuitCar = ai;
            spawn.PursuitController = pursuit;
            police.Add(ai);
            followers.Add(new FollowerRow(ai, path));
        }
        var catchRule = rules.AddComponent<PursuitCatchController>();
        catchRule.Target = player.Vehicle;
        catchRule.PursuitController = pursuit;
        catchRule.LoseMessage = LoseCaught;
        hud.ShowChase(chased, police);
        return (chased, pursuit);
    }

    /// <summary>A rocket turret on the van's roof with two rockets, aimed back at cars behind it.</summary>
    private static void Launcher(Scene scene, KitMaterials kit, Vehicle carrier)
    {
        var turret = carrier.SceneObject.CreateChild("Rocket launcher");
        turret.Transform.LocalPosition = new Vector3(0, 2.75f, -0.8f);
        var body = new ModelBuilder("launcher");
        body.Box(kit.Metal, new Vector3(0, 0.2f, 0), new Vector3(1.1f, 0.4f, 1.3f), new Rgba(60, 70, 58));
        body.Build().AddRenderers(turret);
        var launcher = turret.AddComponent<InVehicleRocketLauncher>();
        launcher.TargetsSearchMask = 1 << Layers.PlayerVehicle;
        launcher.AimRange = 35;
        launcher.ReloadTime = 5;
        launcher.ShootInterval = 1.2f;
        launcher.FirstShootDelay = 1;
        launcher.Damage = 9;
        launcher.ExplosionRadius = 3.5f;
        launcher.ExplosionForce = 2500;
        launcher.FlySpeed = 28;
        launcher.SelfVehicle = carrier;
        var rocketModel = new ModelBuilder("rocket");
        rocketModel.Cylinder(kit.Metal, new Vector3(0, 0, -0.45f), 0.09f, 0.9f, new Rgba(200, 200, 190), 8);
        var mesh = rocketModel.Build();
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            var point = turret.CreateChild("Launch point");
            point.Transform.LocalPosition = new Vector3(x, 0.45f, 0);
            var launchPoint = point.AddComponent<RocketLaunchPoint>();
            var projectileObject = scene.CreateObject("Rocket");
            var projectile = projectileObject.AddComponent<RocketProjectile>();
            var model = projectileObject.CreateChild("Model");
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            mesh.AddRenderers(model);
            projectile.Rocket = model;
            var trail = projectileObject.CreateChild("Trail").AddComponent<TrailRenderer>();
            projectile.Trail = trail;
            var blast = projectileObject.CreateChild("Explosion");
            var fire = blast.AddComponent<ParticleSystem>();
            fire.EmissionRate = 0;
            fire.Loop = false;
            fire.Duration = 0.3f;
            fire.Bursts.Add(new ParticleBurst(0, 30));
            (fire.StartLifetimeMin, fire.StartLifetimeMax) = (0.3f, 0.8f);
            (fire.StartSpeedMin, fire.StartSpeedMax) = (2, 7);
            (fire.StartSizeMin, fire.StartSizeMax) = (0.4f, 1.1f);
            fire.StartColor = new Rgba(255, 170, 60);
            fire.ColorOverLifetime = (Rgba.White, new Rgba(60, 50, 50, 0));
            fire.PlayOnAwake = true;
            launchPoint.Projectile = projectile;
            launcher.RocketLaunchPoints.Add(launchPoint);
        }
    }
}

/// <summary>Holds the parts of the race scene it was built with.</summary>
public sealed class RaceSceneHolder : Component
{
    public RaceSceneParts? Parts { get; set; }
}
