/*
 * Builds a playable race scene from one RaceDefinition. RegisterAll hands each definition to the
 * world's scene registry, and when such a scene loads, Build assembles it in a fixed order: track
 * and HUD, player, opponents, rules, camera, finish, then props, dialogues and lessons. The
 * helpers share state through objects passed along, chiefly the followers list, which the opponent
 * builders fill and the teleport rule copies afterwards, so reordering the steps can leave cars
 * out. Build ends by binding a RaceSceneParts in the scene's container, and Find reads it from
 * there. Races differ only by which optional parts of the definition are present, such as Rivals,
 * Chased, Targets and Gunner.
 */
using System.Numerics;
using ApiGateway.Api;
using Orv.Commons.Configs;
using Orv.Game.Content.Cars;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.Content.ModelKit;
using Orv.Game.Content.Scenes.VehicleStreet;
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
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;

namespace Orv.Game.Content.Scenes.Race;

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
    Cutscene Finale, FinalCutsceneTrigger Finish, Vehicle? Chased, PursuitController? Pursuit)
{
    /// <summary>The cars the player's gunner shoots (a hunt), none otherwise.</summary>
    public IReadOnlyList<Vehicle> Targets { get; init; } = [];

    /// <summary>The gunner riding in the player's car, when the race has one.</summary>
    public RaceGunner? Gunner { get; init; }
}

/// <summary>
/// The race scenes, built on the harbour circuit from their race definitions (the "raceDefinition" table, one record
/// per scene name): "race_harbour", a one-lap race against six rivals; "race_chase", a chase of a getaway van that fires
/// rockets back while the police join the hunt on the far side of the docks; "race_hunt", the player's gunner shooting
/// two gang cars that keep ahead of the player until both are wrecked. Every race runs through the race state
/// controller and ends at the line with the final cut-scene.
/// </summary>
public static class RaceScenes
{
    /// <summary>
    /// RegisterAll takes its scene names from the record ids of the definition table, not from
    /// these constants, so a constant leads to a scene only while the table holds a record with
    /// exactly that id.
    /// </summary>
    public const string TrackSceneName = "race_harbour";
    public const string ChaseSceneName = "race_chase";
    public const string HuntSceneName = "race_hunt";

    /// <summary>The lose reasons (localization keys) of the race rules.</summary>
    public const string LoseCarDestroyed = "race_lose_car_destroyed";
    /// <summary>
    /// Chase gives this key and LoseTargetLost to its two losing rules: this one to the catch rule,
    /// the other to the rule that watches the distance to the van.
    /// </summary>
    public const string LoseCaught = "race_lose_caught";
    public const string LoseTargetLost = "race_lose_target_lost";
    /// <summary>
    /// Set on the wrong-way rule, which Build adds to every race whatever its definition holds.
    /// </summary>
    public const string LoseWrongWay = "race_lose_wrong_way";

    /// <summary>The scenario tag the chase rule fires when its countdown begins.</summary>
    public const string ChaseFarTag = "chase_target_far";

    /// <summary>
    /// The tables are read at the first use of Definitions and kept from then on. A failed read is
    /// kept as well: Lazy throws the same exception again on later use without going back to the
    /// files.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, RaceDefinition>> LoadedDefinitions = new(ReadDefinitions);

    /// <summary>The race definitions of the content, by scene name.</summary>
    public static IReadOnlyDictionary<string, RaceDefinition> Definitions => LoadedDefinitions.Value;

    /// <summary>
    /// Registers one scene per definition. A name that is already registered is left alone, so a
    /// second call adds nothing and an earlier registration under the same name wins.
    /// </summary>
    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The lambda asks Served when the scene is built, not when it is registered. A race table
        // that arrives after registration is therefore still used, and the definition captured
        // here serves only when the catalogue is unbound or lacks the name.
        foreach (var (name, definition) in Definitions)
            if (!world.Scenes.IsRegistered(name)) world.Scenes.Register(name, scene => Build(scene, Served(scene, name) ?? definition));
    }

    /// <summary>The race's definition as the game server sent it, when the game has loaded its tables (the content's own
    /// copy otherwise: the demos and the battle-free scenes start without a login).</summary>
    private static RaceDefinition? Served(Scene scene, string name) =>
        scene.Container.TryResolve<IRaceCatalogue>(out var races) && races.TryGet(name, out var served) ? served : null;

    /// <summary>The parts of the loaded race scene (its builder binds them in the scene's container), or null.</summary>
    public static RaceSceneParts? Find(World world) => SceneWatch.Handed<RaceSceneParts>(world);

    /// <summary>Reads and checks the race definitions with the car table they name; an error stops the load.</summary>
    public static IReadOnlyDictionary<string, RaceDefinition> ReadDefinitions()
    {
        // Without a content folder there is nothing to fall back on, so the load stops here with a
        // clear message instead of failing later on a file path.
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("No content folder: the race definitions cannot be read.");
        var configs = Path.Combine(content, "configs");
        var issues = new List<ConfigIssue>();
        var tables = new ConfigTableSet();
        // The car table goes into the shared table set before the races are loaded with that same
        // set, because the race records refer to cars by id. Keep this order.
        VehicleTables.Vehicles.Load(File.ReadAllBytes(Path.Combine(configs, VehicleTables.VEHICLE_CONFIG_ID + ".json")), ApiJson.SerializerOptions, issues, tables);
        var rows = RaceDefinitions.Races.Load(File.ReadAllBytes(Path.Combine(configs, RaceDefinitions.RACE_DEFINITION_CONFIG_ID + ".json")),
            ApiJson.SerializerOptions, issues, tables);
        // Both loads add to one issue list. Only errors stop the load, and only the first is
        // reported; issues of a lesser grade pass without a word.
        if (issues.FirstOrDefault(i => i.IsError) is { } error) throw new InvalidOperationException(error.ToString());
        // Ids are compared ordinally, so letter case counts. Should an id come up twice, the later
        // record replaces the earlier one.
        var found = new Dictionary<string, RaceDefinition>(StringComparer.Ordinal);
        foreach (var (id, record) in rows.Ordered) found[id] = record;
        return found;
    }

    /// <summary>
    /// Assembles the whole scene and returns its parts. The definition's optional lists may be null
    /// and then count as empty, but a car id that is not in the vehicle records makes the lookup
    /// throw and the build fail.
    /// </summary>
    public static RaceSceneParts Build(Scene scene, RaceDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(definition);
        var world = scene.World;
        // Options are optional: a caller that wants an autopilot or no lessons binds a
        // RaceSceneOptions in the container before the build, otherwise the defaults apply (no
        // autopilot, lessons allowed).
        var options = scene.Container.TryResolve<RaceSceneOptions>(out var o) ? o : new RaceSceneOptions();
        var kit = new KitMaterials();
        var records = VehicleStreetScene.Records(scene);
        VehicleSounds.EnsureLoaded(SoundSystem.Of(world));
        PhysicsWorld.Of(world);
        Lighting(scene);
        Orv.WebService.Runtime.DynamicResolutionComponent.AddTo(scene);
        HarbourTrack.Build(scene, kit);
        var path = HarbourTrack.Path(scene);

        // The skid marks, and the joystick below, are bound before the first car is spawned, so
        // whatever resolves them while a car is being set up finds them in the container.
        scene.Container.BindInstance(VehicleStreetScene.SkidMarks(scene));
        var hud = RaceHud.Build(scene, RaceHud.TitleKey(scene.Name));
        scene.Container.BindInstance(hud.Joystick);
        var bubbles = StoryBubbles.AddTo(scene, topBand: 150f, bottomBand: 160f);

        var cars = scene.CreateObject("Cars");
        // The player is spawned before the other cars because nearly everything after it takes the
        // player as its target: the race state, the chase, the hunt, the camera and the finish.
        var player = DrivableCars.Spawn(world, kit, records[definition.PlayerCar!], HarbourTrack.OnEastStraight(definition.PlayerStart, definition.PlayerLane), 0, cars,
            CarDriver.Player, Layers.PlayerVehicle);
        StoryBubbles.Speaker(player.Root, bubbles, "player_boss", 2.1f);
        var race = scene.CreateObject("Race").AddComponent<RaceStateController>();
        race.PlayerVehicle = player.Vehicle;
        race.PlayerDieMessage = LoseCarDestroyed;
        hud.ShowRestartButton(race);

        var rivals = new List<Vehicle>();
        var followers = new List<FollowerRow>();
        foreach (var rival in definition.Rivals ?? [])
        {
            // The rival's own speed replaces the car record's top speed, and the same number goes
            // to the driver below. The speed the driver aims for and the car's limit thus stay
            // equal.
            var record = Look(records[rival.Car!], rival.Name, rival.Paint) with { MaxSpeed = rival.Speed };
            var driver = Racer(world, kit, record, HarbourTrack.OnEastStraight(rival.Start, rival.Lane), cars,
                HarbourTrack.Path(scene, HarbourTrack.LaneOffset(rival.Lane) * 0.65f), rival.Speed);
            // Each rival drives its own spline, shifted by 65% of its lane's offset (an offset of
            // 2 would give 1.3), while its follower row gets the unshifted path that the race's
            // rules share.
            rivals.Add(driver.GetComponent<Vehicle>()!);
            followers.Add(new FollowerRow(driver, path));
        }
        if (rivals.Count > 0) hud.ShowRivals(rivals);
        // Both stay null in a race without a getaway car, and RaceSceneParts passes those nulls on
        // to its readers.
        Vehicle? chased = null;
        PursuitController? pursuit = null;
        if (definition.Chased is { } chasedDefinition)
        {
            (chased, pursuit) = Chase(scene, kit, records, cars, player, path, hud, bubbles, followers, chasedDefinition, definition.Police ?? []);
            // The van joins the list only after ShowRivals has been decided, so a chase without
            // other rivals does not call it. Being in the list still gives the van a health bar
            // and a place in the returned parts.
            rivals.Add(chased);
        }
        // Targets are kept apart from the rivals, since the finish, the gunner and the dialogues
        // treat them differently. The followers list is passed along for RaceHunt to use.
        var targets = new List<Vehicle>();
        foreach (var target in definition.Targets ?? []) targets.Add(RaceHunt.Target(scene, kit, records, cars, player, target, followers));
        if (targets.Count > 0)
        {
            hud.ShowTargets(targets);
            // Only the first target is given the rival's voice. It is also the car that distance
            // dialogues measure to further down.
            StoryBubbles.Speaker(targets[0].SceneObject, bubbles, "rival_boss", 2.4f);
        }
        // Bars go over rivals, the chased van and targets. The player's car and the police get
        // none here.
        foreach (var car in rivals.Concat(targets)) HealthBar(car);
        // The gunner is made after the targets, so the sights on the targets cannot receive it
        // while they are built; the loop below hands it over. In a race without a gunner they are
        // given null.
        var gunner = definition.Gunner is { } gunnerDefinition ? RaceHunt.Gunner(scene, player, hud, gunnerDefinition) : null;
        foreach (var target in targets)
            if (target.GetComponent<GunnerSight>() is { } sight) sight.Gunner = gunner;

        // This must come before the gunner's line below, which looks up the RaceAutopilot that
        // this call adds to the player's car.
        if (options.Autopilot) Autopilot(player, HarbourTrack.Path(scene, HarbourTrack.LaneOffset(1) * 0.65f));
        if (gunner != null) gunner.Autopilot = player.Root.GetComponent<RaceAutopilot>();
        hud.Bind(player.Vehicle, path, definition.PlayerCar);
        hud.Cracks.CracksSpeed = 1.5f;

        // The rules every race keeps.
        var rules = scene.CreateObject("Rules");
        // The wrong-way rule follows the unshifted path, the same one the HUD and the path line
        // use, so all three agree on the direction of the race.
        var wrong = rules.AddComponent<WrongWayController>();
        wrong.Target = player.Vehicle;
        wrong.Path = path;
        wrong.WrongWayMessage = hud.WrongWay;
        wrong.LoseMessage = LoseWrongWay;
        var teleport = rules.AddComponent<FollowerTeleportController>();
        teleport.Target = player.Body;
        // AddRange copies the rows held at this moment. Any car that should be covered by the
        // teleport rule has to be in followers before this line: rivals, van, police and whatever
        // the hunt added.
        teleport.Followers.AddRange(followers);

        // The camera and the path line are made before the finish, because the final cut-scene
        // needs them: it moves the one and hides the other.
        var camera = Camera(scene, player);
        var line = PathLine(scene, path, player.Vehicle);
        // Passing the targets selects how the line opens. A list means that wrecking them opens
        // it, while null means that the checkpoint on the track does. The definition's Finish
        // value decides, not the mere presence of targets.
        var (finale, finish) = Finish(scene, race, player, camera, line, hud, wrong, definition.Finish == RaceDefinitions.FinishTargets ? targets : null);
        RaceProps.Place(scene, kit, definition.Props ?? []);
        Analytics(scene);
        // Distance lines need a second car: the first target if there is one, otherwise the chased
        // van. With neither, Dialogues leaves those lines out.
        Dialogues(scene, definition.Dialogues ?? [], player, targets.Count > 0 ? targets[0] : chased);
        // Both sides must agree: the definition asks for lessons and the options allow them.
        // Autopilot does not switch them off by itself, so a caller who sets it must also set
        // Tutorial to false.
        if (options.Tutorial && definition.Tutorial) Tutorial(scene, hud, player);

        // Music is added only where an audio manager is bound. A scene started without one is
        // built all the same, just without this track.
        if (scene.Container.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>())
            Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(scene, Orv.AudioSystem.Abstractions.SoundIds.Music.Race);
        RaceMissionInstaller.InstallBindings(scene);
        var parts = new RaceSceneParts(race, player.Vehicle, rivals, path, hud, finale, finish, chased, pursuit) { Targets = targets, Gunner = gunner };
        // Binding the parts is what makes Find work, and it comes last so that a reader gets a
        // finished scene.
        scene.Container.BindInstance(parts);
        return parts;
    }

    /// <summary>A car record with the race's name and paint over its own.</summary>
    internal static VehicleRecord Look(VehicleRecord record, string? name, string? paint) =>
        record with { Name = name ?? record.Name, Paint = paint ?? record.Paint };

    private static void Lighting(Scene scene) => LightingPreset.Harbour.Apply(scene);

    /// <summary>An AI racer on the racing line: sensors, a path tracker and a driver heading for its last straight look-ahead point.</summary>
    public static AiCarController Racer(World world, KitMaterials kit, VehicleRecord record, Vector3 at, SceneObject parent, SplinePath path, float speed)
    {
        // The car is spawned with an external driver, on the enemy layer. The launcher's search
        // mask holds only the player's layer, so cars made here are not picked as its targets.
        var car = DrivableCars.Spawn(world, kit, record, at, 0, parent, CarDriver.External, Layers.EnemyVehicle);
        return Drive(car.Root, path, speed);
    }

    /// <summary>
    /// Adds the driving components to a car that already exists. Racer uses it for opponents and
    /// Autopilot for the player's own car, so a change here alters both. One PathTracker is shared
    /// by the direction controller and the driver, which keeps them at the same place on the path.
    /// </summary>
    private static AiCarController Drive(SceneObject root, SplinePath path, float speed)
    {
        var tracker = root.AddComponent<ObstacleTracker>();
        // The mask takes in each layer except the two named. If these were layers 3 and 2, for
        // instance, the bits 8 and 4 would make 12, and the inversion would clear just those two
        // bits. With the ground left in, the road itself would count as an obstacle.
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

    /// <summary>
    /// Puts an AI driver on the player's car and makes it the vehicle's input. The joystick adapter
    /// is looked up and given to RaceAutopilot with the driver and the vehicle, so control can go
    /// back to the player once the stick is taken.
    /// </summary>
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
        // The bar is a child of the car, so it moves with it. The canvas is laid out in UI units
        // and scaled by 0.012: on a car of scale 1 its 150 by 22 become about 1.8 by 0.26 world
        // units, hanging 2.3 above the car's origin.
        var root = car.SceneObject.CreateChild("Health bar");
        root.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        root.Transform.LocalScale = new Vector3(0.012f);
        UiBuildRect(root, new Vector2(150, 22));
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var group = root.AddComponent<CanvasGroup>();
        // The bar is for display only. It blocks no raycasts, its images take none, and the slider
        // is not interactable, so a touch on a car's bar does not get stuck there.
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

    /// <summary>
    /// Sizes an object's rectangle and puts the pivot in its middle, so that it is centred on its
    /// position instead of hanging from a corner.
    /// </summary>
    internal static void UiBuildRect(SceneObject o, Vector2 size)
    {
        var rect = Orv.Content.Windows.UiBuild.Rect(o);
        rect.SizeDelta = size;
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static RaceCamera Camera(Scene scene, DrivableCar player)
    {
        var o = scene.CreateObject("Main Camera");
        // The type is written with its full namespace because the method named Camera hides it in
        // an expression; the plain name would mean the method here.
        o.Tag = Orv.Engine.Rendering.Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClip = 160;
        cam.ClearColor = new Rgba(186, 200, 214);
        o.AddComponent<AudioListener>();
        var follow = o.AddComponent<CarChaseCamera>();
        // The chase camera and the dynamic camera follow the same body. Finish later looks the
        // chase camera up on this object, so it has to stay beside the RaceCamera that is
        // returned.
        follow.Target = player.Body;
        follow.Offset = new Vector3(0, 4.6f, -10f);
        // Behind the car's tail through the track's turns, as a racer sees the road ahead.
        follow.TravelShare = 0.25f;
        // Snap comes after the target and the offset are set, so the first frame already shows the
        // car from its place behind it, without a glide from the origin.
        follow.Snap();
        var dynamic = o.AddComponent<DynamicCamera>();
        dynamic.Target = player.Body;
        // The dynamic camera does not move the object itself; it reads and writes the chase
        // camera's offset through these two delegates. The starting offset (4.6 up, 10 back) lies
        // a fifth of the way from the minimum (4.4, 9.5) to the maximum (5.4, 12). An offset
        // changed here should stay within that range.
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
        // Only the first component of each key carries a value. The factor falls as the deviation
        // grows: 1 at no deviation, 0.7 at 0.3 and 0.35 at 1.
        line.SpeedFactorSpeedByDeviation = new Curve([new CurveKey(0, new Vector4(1, 0, 0, 0)), new CurveKey(0.3f, new Vector4(0.7f, 0, 0, 0)),
            new CurveKey(1, new Vector4(0.35f, 0, 0, 0))]);
        var arrows = o.AddComponent<PathArrows>();
        arrows.Line = line;
        var chevron = new Orv.Content.ModelKit.ModelBuilder("chevron");
        // One material serves both triangles and is also handed to the arrows. It is unlit, so the
        // colour does not change with the harbour's light, and transparent, so it can fade.
        var paint = new Material("chevrons") { BaseColor = PathArrows.Calm, Shader = Shaders.Unlit, BlendMode = BlendMode.Transparent };
        // Two slanted halves meet at the tip (0, 0, 0.9) and leave a notch between -0.55 and 0.55
        // at the back, which makes an arrow 2.2 wide and 1.5 long pointing along +Z. Both list
        // left base, tip, right base; reversing one would turn its face the other way.
        chevron.Triangle(paint, new Vector3(-1.1f, 0, -0.6f), new Vector3(0, 0, 0.9f), new Vector3(-0.55f, 0, -0.6f), Rgba.White);
        chevron.Triangle(paint, new Vector3(0.55f, 0, -0.6f), new Vector3(0, 0, 0.9f), new Vector3(1.1f, 0, -0.6f), Rgba.White);
        var model = chevron.Build();
        // Only the first part's mesh goes to the arrows, so the chevron has to stay a model of a
        // single material.
        arrows.Build(path, model.Parts[0].Mesh, paint, 7);
        return line;
    }

    /// <summary>
    /// The finish: a checkpoint on the west straight opens the line (or, in a hunt, the last target wrecked); the line
    /// plays the final cut-scene (the camera swings round the car as it brakes) and its end completes the race.
    /// </summary>
    private static (Cutscene, FinalCutsceneTrigger) Finish(Scene scene, RaceStateController race, DrivableCar player, RaceCamera camera, PathLine line,
        RaceHud hud, WrongWayController wrong, IReadOnlyList<Vehicle>? targets)
    {
        // Wires the end of the race: the line's trigger starts the CutsceneStarter, the starter
        // plays the cut-scene, and RaceSceneFinisher, which holds the same cut-scene, takes over
        // from there. What differs between races is only who switches the trigger's object on.
        var root = scene.CreateObject("Finish");
        var finishObject = root.CreateChild("Finish line trigger");
        // The box is centred at FinishZ + 1 and 2 deep, so it reaches from FinishZ to FinishZ + 2;
        // 1.5 up and 3 high, it stands from the ground to 3.
        finishObject.Transform.Position = new Vector3(0, 1.5f, HarbourTrack.FinishZ + 1);
        var finishCollider = finishObject.AddComponent<BoxCollider>();
        finishCollider.Size = new Vector3(HarbourTrack.RoadWidth, 3, 2);
        finishCollider.IsTrigger = true;
        var finish = finishObject.AddComponent<FinalCutsceneTrigger>();
        finish.Target = player.Root;
        // The line starts switched off, so driving over it before the checkpoint or the last
        // target does not end the race. The lamps hang under the same object and stay dark with
        // it.
        finishObject.SetActive(false);
        FinishGantry(scene, root, finishObject);

        var cutsceneObject = root.CreateChild("Final cutscene");
        var cutscene = cutsceneObject.AddComponent<Cutscene>();
        // The cut-scene runs on unscaled time, so a slowed game, such as the lessons' 0.2 and 0.3,
        // does not stretch it.
        cutscene.UnscaledTime = true;
        var follow = camera.GetComponent<CarChaseCamera>()!;
        // A fixed input that waits disabled on the player's car until the cut-scene takes control.
        var brake = player.Root.AddComponent<StaticVehicleInput>();
        brake.Enabled = false;
        var startAngle = 0f;
        cutscene.AddTrack("Camera", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0,
            Duration = 3.2f,
            Entered = _ =>
            {
                // Enabled and set before it becomes the vehicle's input, so there is no step at
                // which the car is driven by an input that is off.
                brake.Enabled = true;
                brake.Set(0, 1, 0);
                player.Vehicle.SetInput(brake);
                // The heading is taken once, at the start, so the swing is not dragged along if
                // the car turns while braking. Atan2 of X over Z gives 0 for a car facing +Z,
                // which matches the sine on X and cosine on Z below.
                startAngle = MathF.Atan2(player.Root.Transform.Forward.X, player.Root.Transform.Forward.Z);
            },
            Updated = (_, t) =>
            {
                // The angle runs from 0.15 to 0.95 of a half turn. For a car facing +Z the camera
                // starts at 27 degrees, about (3.6, 7.1) ahead of it in X and Z, and ends at 171
                // degrees, about (1.3, -7.9) behind it, sinking from 3.2 to 2.24. The 3.2 in the
                // division is the clip's Duration; change the two together.
                var a = startAngle + MathF.PI * (0.15f + t / 3.2f * 0.8f);
                // The centre is read anew at each update, so the circle travels with the car while
                // it rolls to a stop.
                var centre = player.Body.Position;
                camera.Transform.Position = centre + new Vector3(MathF.Sin(a) * 8, 3.2f - t * 0.3f, MathF.Cos(a) * 8);
                camera.Transform.LookAt(centre + new Vector3(0, 0.8f, 0));
            },
        });
        // Once the cut-scene ends (played out or cut short), the camera stands behind the car again, so the result
        // window opens over the car at the line rather than wherever the swing left the camera.
        cutscene.MessageSent += (message, _) =>
        {
            // Other messages are ignored. On the stop message the chase camera, which the starter
            // below had disabled, is switched on again.
            if (message != Cutscene.StoppedMessage) return;
            follow.Enabled = true;
            follow.Snap();
        };
        var starter = cutsceneObject.AddComponent<CutsceneStarter>();
        starter.Cutscene = cutscene;
        // These are switched off for the cut-scene. The chase camera would pull against the swing,
        // since both set the same transform, and the wrong-way rule and the arrows have no
        // business once the race is over.
        starter.DisableBehaviours.Add(follow);
        starter.DisableBehaviours.Add(wrong);
        starter.DisableBehaviours.Add(line.GetComponent<PathArrows>());
        starter.HideObjects.Add(line.SceneObject);
        finish.CutsceneStarter = starter;
        var finisher = cutsceneObject.AddComponent<RaceSceneFinisher>();
        finisher.Cutscene = cutscene;
        finisher.MainCameraObject = camera.SceneObject;
        hud.ShowFinalButton(starter);

        if (targets != null)
        {
            // The line opens once every target is wrecked.
            var down = root.CreateChild("Targets down").AddComponent<TargetsDownTrigger>();
            // This branch returns early, so a hunt gets no checkpoint: driving half a lap does not
            // open the line while targets are still running.
            down.Targets.AddRange(targets);
            down.Open = finishObject;
            return (cutscene, finish);
        }
        // The checkpoint half-way round shows the line.
        var checkpointObject = root.CreateChild("Checkpoint");
        // The player has to pass here before the line exists for them, which makes them drive
        // round the circuit first.
        checkpointObject.Transform.Position = new Vector3(-110, 1.5f, 90);
        var checkpointCollider = checkpointObject.AddComponent<BoxCollider>();
        checkpointCollider.Size = new Vector3(HarbourTrack.RoadWidth, 3, 2);
        checkpointCollider.IsTrigger = true;
        var checkpoint = checkpointObject.AddComponent<CutsceneTrigger>();
        checkpoint.Target = player.Root;
        // This starter is given no cut-scene. It is used for its ShowObjects list alone, to switch
        // on the finish object when the player enters the checkpoint.
        var open = checkpointObject.AddComponent<CutsceneStarter>();
        open.ShowObjects.Add(finishObject);
        checkpoint.CutsceneStarter = open;
        return (cutscene, finish);
    }

    /// <summary>
    /// A gantry over the line whose green lamps light when the line opens: the lamps under the line's trigger copy
    /// the lamp pattern each time the line is switched on.
    /// </summary>
    private static void FinishGantry(Scene scene, SceneObject root, SceneObject finishObject)
    {
        var kit = new KitMaterials();
        var z = HarbourTrack.FinishZ + 0.5f;
        var frame = new ModelBuilder("finish gantry");
        // The posts stand 0.7 outside the road's edge on each side, clear of the lanes.
        var half = HarbourTrack.HalfRoad + 0.7f;
        frame.Box(kit.Metal, new Vector3(-half, 2.7f, z), new Vector3(0.3f, 5.4f, 0.3f), new Rgba(60, 62, 70));
        frame.Box(kit.Metal, new Vector3(half, 2.7f, z), new Vector3(0.3f, 5.4f, 0.3f), new Rgba(60, 62, 70));
        // The posts are 5.4 high around a centre at 2.7, so they stand on the ground. The beam
        // spans 5.25 to 5.75 and overlaps their tops, and the extra 0.3 in its width carries it to
        // their outer faces.
        frame.Box(kit.Metal, new Vector3(0, 5.5f, z), new Vector3(half * 2 + 0.3f, 0.5f, 0.4f), new Rgba(40, 42, 48));
        // The frame hangs under the root, not under the finish object, so the gantry can be seen
        // from the start while only its lamps wait for the line to open.
        frame.Build().Spawn(scene.World, Vector3.Zero, 0, root);
        var lamp = new ModelBuilder("finish lamp");
        lamp.Box(kit.Glow, Vector3.Zero, new Vector3(0.7f, 0.3f, 0.1f), new Rgba(80, 255, 110));
        var lampModel = lamp.Build();
        // The pattern is a set of empty children whose own state is on. It mirrors the lamps in
        // name and order, so each lamp has its counterpart when the states are copied.
        var pattern = root.CreateChild("Finish lamp pattern");
        var lamps = finishObject.CreateChild("Finish lamps");
        // This is a world position, so the trigger box's own place does not shift it. The beam's
        // face is at z - 0.2, and a lamp 0.1 deep centred at z - 0.25 sits right against it.
        lamps.Transform.Position = new Vector3(0, 5.5f, z - 0.25f);
        foreach (var x in new[] { -4.5f, -1.5f, 1.5f, 4.5f })
        {
            // The invariant culture keeps the names the same on each machine; with a comma as
            // decimal sign, -4.5 would be written differently.
            var name = "Lamp " + x.ToString(System.Globalization.CultureInfo.InvariantCulture);
            pattern.CreateChild(name);
            var o = lamps.CreateChild(name);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            lampModel.AddRenderers(o);
            // Each lamp starts off while its pattern child stays on. When the finish object is
            // enabled, the copy brings the lamps to the pattern's state and they light.
            o.SetActive(false);
        }
        // Switching off the parent leaves the children's own states on, and those are what the
        // copy is meant to pass on.
        pattern.SetActive(false);
        var copy = lamps.AddComponent<ObjectStateCopy>();
        copy.Origin = pattern;
        copy.CopyTarget = CopyTarget.ChildrenOnly;
        copy.TriggerType = TriggerType.OnEnable;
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
            // The names start at the second corner and wrap round: names[0] belongs to Corners[1],
            // and names[3], the last corner, to Corners[0]. A corner is a flat point, so its Y
            // becomes the world's Z.
            var corner = HarbourTrack.Corners[(c + 1) % 4];
            var o = turns.CreateChild("Turn " + names[c]);
            o.Transform.Position = new Vector3(corner.X, 1.5f, corner.Y);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(HarbourTrack.RoadWidth, 3, HarbourTrack.RoadWidth);
            box.IsTrigger = true;
            o.AddComponent<TurnsTrigger>().Id = names[c];
        }
        // Added last, when the four corner triggers already exist beneath it.
        turns.AddComponent<TurnsSender>();
    }

    /// <summary>The race's lines: at the start, at a place on the track, near or far from a car, on a scenario tag.</summary>
    private static void Dialogues(Scene scene, IReadOnlyList<RaceDialogueDefinition> lines, DrivableCar player, Vehicle? other)
    {
        // Turns each definition line into one component under a common root. Each case creates its
        // own kind and sets what only that kind needs; the id and duration common to them all are
        // set after the switch.
        var root = scene.CreateObject("Dialogues");
        root.AddComponent<InRaceDialogueController>().BubblesMinInterval = 3;
        foreach (var line in lines)
        {
            InRaceDialogue dialogue;
            switch (line.Type)
            {
                case "start":
                    var start = root.CreateChild("Start line").AddComponent<OnStartDialogue>();
                    start.Delay = line.Delay;
                    dialogue = start;
                    break;
                case "trigger":
                    var place = root.CreateChild("Line at " + line.DialogueId);
                    // At holds two numbers, X and Z on the ground. A line of this type without
                    // them fails the build, as there is no default place.
                    place.Transform.Position = new Vector3(line.At![0], 1.5f, line.At[1]);
                    var box = place.AddComponent<BoxCollider>();
                    box.Size = new Vector3(HarbourTrack.RoadWidth, 3, 3);
                    box.IsTrigger = true;
                    dialogue = place.AddComponent<OnTriggerDialogue>();
                    break;
                case "distance":
                    // Skips the whole line, not just the case: with no second car there is nothing
                    // to measure to, and no object is created.
                    if (other == null) continue;
                    var distance = root.CreateChild("Distance line").AddComponent<OnDistanceDialogue>();
                    distance.Source = player.Root.Transform;
                    distance.Target = other.Transform;
                    distance.Distance = line.Distance;
                    // Only the exact word "greater" gives a far test. Anything else, a missing
                    // value included, means nearer than the distance.
                    distance.Compare = line.Compare == "greater" ? OnDistanceDialogue.CompareType.GreaterThan : OnDistanceDialogue.CompareType.LessThan;
                    distance.RepeatDelay = line.RepeatDelay;
                    dialogue = distance;
                    break;
                // Any type not named above ends up here as a listener for a scenario tag, so a
                // misspelt type raises no error. ChaseFarTag is one tag such a line can wait for.
                default:
                    var listener = root.CreateChild("Event line").AddComponent<EventListenerDialogue>();
                    listener.EventTag = line.Tag ?? string.Empty;
                    listener.RepeatDelay = line.RepeatDelay;
                    dialogue = listener;
                    break;
            }
            dialogue.DialogueId = line.DialogueId ?? string.Empty;
            dialogue.DialogueDuration = line.Duration;
        }
    }

    /// <summary>The first race's lessons: hold the stick up at the start; let it go before the first corner.</summary>
    private static void Tutorial(Scene scene, RaceHud hud, DrivableCar player)
    {
        // Each lesson is a step and a trigger joined only by an equal Key. A changed key has to be
        // changed in both places, or the trigger no longer reaches its step.
        var root = scene.CreateObject("Driving lessons");
        root.AddComponent<VehicleTutorialController>();
        var gas = root.CreateChild("Gas").AddComponent<AccelerationTutorialStep>();
        gas.Key = "race_gas";
        // The game slows to a fifth of its speed for this lesson, which gives a new player time to
        // read the hint and hold the stick.
        gas.GameplayTimeScale = 0.2f;
        gas.CompleteHoldTime = 0.8f;
        gas.TutorialObjects.Add(hud.GasHintObject);
        var gasTrigger = root.CreateChild("Gas trigger").AddComponent<TutorialTimeTrigger>();
        gasTrigger.Key = "race_gas";
        // The first lesson starts by the clock, the second by place: its zone further down lies
        // across the straight at Z 140 and reacts to the player's car.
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
        SceneObject cars, DrivableCar player, SplinePath path, RaceHud hud, Orv.DialogueSystem.Runtime.BubblesSystem bubbles,
        List<FollowerRow> followers, RaceChasedDefinition definition, IReadOnlyList<RacePoliceDefinition> policeCars)
    {
        // Builds the van first, then the rules that need it, then the police, and returns the van
        // and the pursuit. It also adds the van and each cruiser to the caller's followers list,
        // which Build relies on.
        var world = scene.World;
        var van = Look(records[definition.Car!], definition.Name, definition.Paint) with
        {
            MaxSpeed = definition.Speed, Acceleration = definition.Acceleration ?? records[definition.Car!].Acceleration, MaxHealth = definition.MaxHealth, MinHealth = 1,
        };
        // The van's line is shifted by half its lane's offset, where rivals use 65%. Its speed is
        // both the record's top speed and the driver's wish, and the speed controller below works
        // on the vehicle from there.
        var driver = Racer(world, kit, van, HarbourTrack.OnEastStraight(definition.Start, definition.Lane), cars,
            HarbourTrack.Path(scene, HarbourTrack.LaneOffset(definition.Lane) * 0.5f), definition.Speed);
        var chased = driver.GetComponent<Vehicle>()!;
        StoryBubbles.Speaker(chased.SceneObject, bubbles, "rival_boss", 3.0f);
        followers.Add(new FollowerRow(driver, path));

        var rules = scene.CreateObject("Chase rules");
        var follow = rules.AddComponent<PursuitFollowController>();
        // The roles are seen from the player: the van is the target and the player's car the
        // follower, so falling too far behind starts the countdown shown on the HUD, and the race
        // is lost when it runs out.
        follow.Target = chased.Transform;
        follow.Follower = player.Root.Transform;
        follow.LoseDistance = definition.LoseDistance;
        follow.LoseTime = definition.LoseTime;
        follow.DistanceMessage = hud.Countdown;
        follow.TimerEventTag = ChaseFarTag;
        follow.LoseMessage = LoseTargetLost;
        var speed = rules.AddComponent<PursuitTargetSpeedController>();
        speed.Target = chased;
        speed.Path = path;
        // Far ahead it eases off; close behind it floors it.
        speed.SpeedCurve = new Curve([new CurveKey(-20, new Vector4(1.15f, 0, 0, 0)), new CurveKey(10, new Vector4(1.05f, 0, 0, 0)),
            new CurveKey(30, new Vector4(0.9f, 0, 0, 0)), new CurveKey(60, new Vector4(0.6f, 0, 0, 0))]);
        // Acceleration gives way later than speed. At a lead of 30 the speed factor is already 0.9
        // while this one is still 1; at 60 both are 0.6. At -20, with the van behind, they are
        // 1.15 and 1.2.
        speed.AccelerationCurve = new Curve([new CurveKey(-20, new Vector4(1.2f, 0, 0, 0)), new CurveKey(30, new Vector4(1, 0, 0, 0)),
            new CurveKey(60, new Vector4(0.6f, 0, 0, 0))]);

        if (definition.Rockets) Launcher(scene, kit, chased);

        var pursuit = rules.AddComponent<PursuitController>();
        pursuit.PursuitTarget = player.Root.Transform;
        // At most two cruisers hunt at once. The definition may list more; they are all spawned
        // and parked, and the limit applies to the pursuit, not to the spawning.
        pursuit.MaxPursuitCars = 2;
        var police = new List<AiCarController>();
        foreach (var parked in policeCars)
        {
            var (at, yaw, triggerAt) = (new Vector3(parked.At![0], 0, parked.At[1]), parked.Yaw, new Vector3(parked.Trigger![0], 1.5f, parked.Trigger[1]));
            var car = DrivableCars.Spawn(world, kit, records[parked.Car ?? VehicleStreetScene.PoliceCarId], at, yaw, cars, CarDriver.External, Layers.EnemyVehicle);
            var root = car.Root;
            // The same sensors as in Drive, set up by hand because a cruiser does not simply
            // follow the racing line: its direction comes from the catcher and the switcher
            // instead of a PathTrackerDirectionController.
            var tracker = root.AddComponent<ObstacleTracker>();
            tracker.LayerMask = ~((1 << Layers.Ground) | (1 << Layers.IgnoreRaycast));
            root.AddComponent<ObstacleAnalyzer>();
            var pathTracker = root.AddComponent<PathTracker>();
            pathTracker.Path = path;
            var ai = root.AddComponent<AiCarController>();
            ai.PathTracker = pathTracker;
            // The catcher steers toward the player along the shared path. It gets the same
            // ObstacleTracker that is on the car, so both work from one set of readings.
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
            // A single row from 0 to the largest float keeps the catcher in charge at any
            // distance. Another behaviour for some range would be added as a further row.
            switcher.Controllers = [new ControllerRow(catcher, 0, float.MaxValue)];
            // The trigger is an object of its own, not a child of the cruiser, so it stays at its
            // place on the road when the car drives off. It ties this one cruiser to the shared
            // pursuit.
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
        // The catch rule reads the same PursuitController that the triggers fill, so a cruiser
        // that is still parked is not part of the hunt it judges.
        var catchRule = rules.AddComponent<PursuitCatchController>();
        catchRule.Target = player.Vehicle;
        catchRule.PursuitController = pursuit;
        catchRule.LoseMessage = LoseCaught;
        // Called after the loop, when the police list is complete.
        hud.ShowChase(chased, police);
        return (chased, pursuit);
    }

    /// <summary>A rocket turret on the van's roof with two rockets, aimed back at cars behind it.</summary>
    private static void Launcher(Scene scene, KitMaterials kit, Vehicle carrier)
    {
        // The turret is a child of the van and so rides on its roof; positions below it are
        // relative to the turret.
        var turret = carrier.SceneObject.CreateChild("Rocket launcher");
        turret.Transform.LocalPosition = new Vector3(0, 2.75f, -0.8f);
        var body = new ModelBuilder("launcher");
        body.Box(kit.Metal, new Vector3(0, 0.2f, 0), new Vector3(1.1f, 0.4f, 1.3f), new Rgba(60, 70, 58));
        body.Build().AddRenderers(turret);
        var launcher = turret.AddComponent<InVehicleRocketLauncher>();
        // The search mask holds the player's layer alone, so the launcher does not look for the
        // police or other rivals, which are spawned on the enemy layer.
        launcher.TargetsSearchMask = 1 << Layers.PlayerVehicle;
        launcher.AimRange = 35;
        launcher.ReloadTime = 5;
        launcher.ShootInterval = 1.2f;
        launcher.FirstShootDelay = 1;
        launcher.Damage = 9;
        launcher.ExplosionRadius = 3.5f;
        launcher.ExplosionForce = 2500;
        launcher.FlySpeed = 28;
        // Tells the launcher which vehicle carries it, so that it can be told apart from the cars
        // around it.
        launcher.SelfVehicle = carrier;
        var rocketModel = new ModelBuilder("rocket");
        rocketModel.Cylinder(kit.Metal, new Vector3(0, 0, -0.45f), 0.09f, 0.9f, new Rgba(200, 200, 190), 8);
        // Built once and shared: both rockets add renderers from this one model.
        var mesh = rocketModel.Build();
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            var point = turret.CreateChild("Launch point");
            point.Transform.LocalPosition = new Vector3(x, 0.45f, 0);
            var launchPoint = point.AddComponent<RocketLaunchPoint>();
            // The rocket belongs to the scene, not to the turret, so once it flies its path is not
            // bent by the van's own movement.
            var projectileObject = scene.CreateObject("Rocket");
            var projectile = projectileObject.AddComponent<RocketProjectile>();
            var model = projectileObject.CreateChild("Model");
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            mesh.AddRenderers(model);
            // The body, the trail and the explosion are separate children, so the body can be
            // switched by itself while the other two remain.
            projectile.Rocket = model;
            var trail = projectileObject.CreateChild("Trail").AddComponent<TrailRenderer>();
            projectile.Trail = trail;
            var blast = projectileObject.CreateChild("Explosion");
            var fire = blast.AddComponent<ParticleSystem>();
            // With a rate of zero and no loop, the particles come from the single burst of 30 at
            // time 0: one flash, not a steady fire.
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
            // Each launch point has its own projectile, so the two rockets do not share a trail or
            // an explosion.
            launchPoint.Projectile = projectile;
            launcher.RocketLaunchPoints.Add(launchPoint);
        }
    }
}
