using System.Numerics;
using ApiGateway.Api;
using Orv.Commons.Configs;
using Orv.Game.Content.Cars;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Model;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;
using Orv.VehicleSystem.Runtime.Vehicle.Input;

namespace Orv.Game.Content.Scenes.VehicleStreet;

/// <summary>How the vehicle street is set up.</summary>
public sealed record VehicleStreetOptions
{
    /// <summary>
    /// The tuning tools: the car monitor, a metre grid at the far end and the side-by-side test (T starts it, R resets
    /// it). Null (the default) shows them when the game's developers' tools are on (`DebugOptions`).
    /// </summary>
    public bool? TuningTools { get; init; }

    /// <summary>The player's car drives itself (laps with drifts at the turns) until the player takes the stick.</summary>
    public bool Autopilot { get; init; } = true;

    /// <summary>Police cars with AI drivers chase the player's car (<see cref="VehicleStreetChase"/>) instead of one standing parked.</summary>
    public bool Chase { get; init; }
}

/// <summary>
/// A small drivable street: a four-lane boulevard between shops, flats and offices with lamps, trees and parked cars,
/// closed at both ends, the player's sports car on it (driven with the on-screen stick, the mouse on the stick, or
/// W/A/S/D and the arrows), a police car and a delivery van parked by the kerb, skid marks, tyre smoke and squeal,
/// damage, and a HUD with the car's health and speed. The cars come from the "vehicle" table (the game's catalogue,
/// else the content folder's table). Races and chases can build on it: <see cref="Layout"/> gives its lanes and ends.
/// </summary>
public static class VehicleStreetScene
{
    public const string SceneName = "VehicleStreet";
    public const string PlayerCarId = "streetRacer";
    public const string PoliceCarId = "police";
    public const string VanId = "van";

    /// <summary>The street's measures: the road runs along +z between its two ends, centred on x = 0.</summary>
    public static class Layout
    {
        public const float Start = -20f;
        public const float End = 150f;
        public const int Lanes = 4;
        public const float LaneWidth = 3.5f;
        public const float Pavement = 4f;
        public const float RoadHalfWidth = Lanes * LaneWidth * 0.5f;
        public const float FrontsX = RoadHalfWidth + Pavement;

        /// <summary>The centre of lane <paramref name="lane"/> (0 the leftmost seen along +z).</summary>
        public static float LaneX(int lane) => -RoadHalfWidth + (lane + 0.5f) * LaneWidth;
    }

    public static void Boot(World world, VehicleStreetOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new VehicleStreetOptions();
        // Shown on its own the street still speaks the player's language; in the game the game's texts are bound.
        Orv.Game.Content.Demos.DemoTexts.Install(world);
        // Where a scene's music stands for the game's states (shown on its own, none reads it).
        if (!world.Container.HasBinding<ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic>>())
            world.Container.BindInstance(new ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic>());
        world.Scenes.Register(SceneName, scene => Build(scene, options)); // with this boot's options
        world.Scenes.LoadAsync(SceneName);
    }

    /// <summary>The cars' records: the game's catalogue when there is one, else the content folder's "vehicle" table, checked.</summary>
    public static IReadOnlyDictionary<string, VehicleRecord> Records(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var found = new Dictionary<string, VehicleRecord>(StringComparer.Ordinal);
        if (scene.Container.TryResolve<IVehicleCatalogue>(out var catalogue) && catalogue.Ids.Count > 0)
        {
            foreach (var id in catalogue.Ids)
                if (catalogue.TryGet(id, out var r)) found[id] = r;
            return found;
        }
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("No content folder: the vehicle table cannot be read.");
        var path = Path.Combine(content, "configs", VehicleTables.VEHICLE_CONFIG_ID + ".json");
        var issues = new List<ConfigIssue>();
        var rows = VehicleTables.Vehicles.Load(File.ReadAllBytes(path), ApiJson.SerializerOptions, issues);
        if (issues.FirstOrDefault(i => i.IsError) is { } error) throw new InvalidOperationException(error.ToString());
        foreach (var (id, record) in rows.Ordered) found[id] = record;
        return found;
    }

    public static void Build(Scene scene, VehicleStreetOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new VehicleStreetOptions();
        var world = scene.World;
        var kit = new KitMaterials();
        var records = Records(scene);
        VehicleSounds.EnsureLoaded(SoundSystem.Of(world));
        PhysicsWorld.Of(world);
        Lighting(scene);
        Orv.WebService.Runtime.DynamicResolutionComponent.AddTo(scene);

        var city = scene.CreateObject("Street");
        BuildStreet(world, kit, city);
        StaticBatching.Combine(city);
        BuildColliders(scene);

        var pool = SkidMarks(scene);
        scene.Container.BindInstance(pool);
        var hud = VehicleHud.Build(scene);
        scene.Container.BindInstance(hud.Joystick);

        var cars = scene.CreateObject("Cars");
        var player = DrivableCars.Spawn(world, kit, records[PlayerCarId], new Vector3(Layout.LaneX(2), 0, 4), 0, cars, CarDriver.Player, Layers.PlayerVehicle);
        var parked = new List<DrivableCar>();
        if (options.Chase)
        {
            player.Vehicle.MinHealth = 1; // battered but never wrecked: the chase runs on
            hud.ShowPursuit(VehicleStreetChase.AddPursuers(world, kit, records[PoliceCarId], player,
                [(new Vector3(Layout.LaneX(1), 0, -8), 0), (new Vector3(Layout.LaneX(1) + 0.3f, 0, -16), 0)], cars, reinforce: true));
        }
        else
        {
            parked.Add(DrivableCars.Spawn(world, kit, records[PoliceCarId], new Vector3(Layout.LaneX(3) + 0.4f, 0, 34), 0, cars, CarDriver.Parked, Layers.EnemyVehicle));
            parked.Add(DrivableCars.Spawn(world, kit, records[VanId], new Vector3(Layout.LaneX(0) - 0.4f, 0, 58), 180, cars, CarDriver.Parked, Layers.FriendlyVehicle));
        }
        hud.Bind(player.Vehicle, PlayerCarId);

        if (options.Autopilot)
        {
            var pilot = player.Root.AddComponent<StreetAutopilot>();
            player.Vehicle.SetInput(pilot);
            pilot.Handover = player.Root.GetComponent<JoystickToVehicleInputAdapter>();
            hud.Autopilot = pilot;
        }

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 58;
        cam.FarClip = 220;
        cam.ClearColor = new Rgba(178, 198, 218);
        camera.AddComponent<AudioListener>();
        var chase = camera.AddComponent<CarChaseCamera>();
        chase.Target = player.Body;
        if (options.Chase) chase.Offset = new Vector3(0, 5.4f, -10f); // higher and farther back: the police behind are in view, the player's car still large
        chase.Snap();

        var tools = options.TuningTools ?? (scene.Container.TryResolve<Orv.Core.Runtime.UI.TestAndDebug.DebugOptions>(out var developer) && developer.Enabled);
        if (tools) TuningTools.Build(scene, kit, player.Vehicle, parked);
        if (scene.Container.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>())
            Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(scene, Orv.AudioSystem.Abstractions.SoundIds.Music.Race);
    }

    private static void Lighting(Scene scene) => LightingPreset.Avenue.Apply(scene);

    private static readonly (BuildingKind Kind, int Level)[] LeftSide =
    [
        (BuildingKind.Shop, 2), (BuildingKind.Apartment, 3), (BuildingKind.Bar, 2), (BuildingKind.Garage, 2), (BuildingKind.Office, 3),
        (BuildingKind.Apartment, 4), (BuildingKind.Shop, 3), (BuildingKind.Warehouse, 2), (BuildingKind.Apartment, 2), (BuildingKind.Office, 4),
        (BuildingKind.Bar, 3), (BuildingKind.Apartment, 3),
    ];

    private static readonly (BuildingKind Kind, int Level)[] RightSide =
    [
        (BuildingKind.Apartment, 2), (BuildingKind.Shop, 4), (BuildingKind.Office, 2), (BuildingKind.Bar, 1), (BuildingKind.Apartment, 4),
        (BuildingKind.Garage, 3), (BuildingKind.Shop, 2), (BuildingKind.Apartment, 3), (BuildingKind.Office, 5), (BuildingKind.Warehouse, 3),
        (BuildingKind.Apartment, 1), (BuildingKind.Shop, 3),
    ];

    private static readonly (BuildingKind Kind, int Level)[] Skyline =
    [
        (BuildingKind.Office, 6), (BuildingKind.Apartment, 5), (BuildingKind.Office, 4), (BuildingKind.Apartment, 6), (BuildingKind.Office, 5),
    ];

    private static void BuildStreet(World world, KitMaterials kit, SceneObject city)
    {
        var ground = world.CreateObject("Ground", city);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveMeshes.Plane(320, 320);
        groundRenderer.Material = new Material("ground") { BaseColor = new Rgba(112, 118, 104) };
        groundRenderer.IsStatic = true;
        ground.Transform.Position = new Vector3(0, -0.02f, 65);

        var length = Layout.End - Layout.Start;
        Roads.Street(kit, length, Layout.Lanes, Layout.LaneWidth, Layout.Pavement).Spawn(world, new Vector3(0, 0, Layout.Start), 0, city, isStatic: true);
        Roads.Crossing(kit, Layout.RoadHalfWidth * 2).Spawn(world, new Vector3(0, 0, 22), 0, city, isStatic: true);
        Roads.Crossing(kit, Layout.RoadHalfWidth * 2).Spawn(world, new Vector3(0, 0, 96), 0, city, isStatic: true);
        foreach (var side in new[] { -1f, 1f })
        {
            var row = side < 0 ? LeftSide : RightSide;
            var z = Layout.Start + 2f;
            for (var i = 0; z < Layout.End - 4; i++)
            {
                var (kind, level) = row[i % row.Length];
                var model = Buildings.Create(kit, kind, level, Buildings.DefaultStyle(kind) with { Seed = i + (side < 0 ? 3 : 17) });
                var half = model.Bounds.Size.X * 0.5f;
                model.Spawn(world, new Vector3(side * (Layout.FrontsX + 0.3f + model.Bounds.Size.Z * 0.5f), 0, z + half), side < 0 ? -90 : 90, city, isStatic: true);
                z += model.Bounds.Size.X + 1.2f;
            }
        }
        // The far ends: a warehouse, its loading door toward the street, with barriers in front, so that the street reads as closed.
        foreach (var (z, yaw) in new[] { (Layout.End + 7f, 0f), (Layout.Start - 7f, 180f) })
        {
            Buildings.Create(kit, BuildingKind.Warehouse, 3, Buildings.DefaultStyle(BuildingKind.Warehouse) with { Seed = (int)z })
                .Spawn(world, new Vector3(0, 0, z), yaw, city, isStatic: true);
            for (var x = -6f; x <= 6f; x += 3f)
                Props.Barrier(kit, 2.6f).Spawn(world, new Vector3(x, 0, z - MathF.Sign(z - 60) * 5.6f), 0, city, isStatic: true);
            // Behind the wall the town goes on: a row of taller blocks across the view, so the road never ends in open ground.
            var away = MathF.Sign(z - 60);
            var bx = -40f;
            for (var i = 0; bx < 40f; i++)
            {
                var (kind, level) = Skyline[i % Skyline.Length];
                var model = Buildings.Create(kit, kind, level, Buildings.DefaultStyle(kind) with { Seed = i + (int)z });
                var half = model.Bounds.Size.X * 0.5f;
                model.Spawn(world, new Vector3(bx + half, 0, z + away * (16f + model.Bounds.Size.Z * 0.5f)), yaw, city, isStatic: true);
                bx += model.Bounds.Size.X + 1.5f;
            }
        }

        var lamp = Props.Lamp(kit);
        var tree = Props.Tree(kit, 4.6f, 1);
        var tree2 = Props.Tree(kit, 5.4f, 2);
        var bench = Props.Bench(kit);
        var bin = Props.TrashCan(kit);
        var hydrant = Props.Hydrant(kit);
        var kerb = Layout.RoadHalfWidth + 0.9f;
        for (var i = 0; i < 15; i++)
        {
            var lz = Layout.Start + 6f + i * 11f;
            var side = i % 2 == 0 ? -1f : 1f;
            var l = lamp.Spawn(world, new Vector3(side * kerb, 0.15f, lz), side < 0 ? 90 : -90, city, isStatic: true);
            if (i % 2 == 0)
            {
                var glow = world.CreateObject("Lamp light", l);
                glow.Transform.LocalPosition = new Vector3(0, Props.LampLightHeight, 0.75f);
                var point = glow.AddComponent<Light>();
                point.Kind = LightKind.Point;
                point.Color = new Rgba(255, 214, 150);
                point.Intensity = 0.8f;
                point.Range = 9f;
            }
            (i % 3 == 0 ? tree2 : tree).Spawn(world, new Vector3(-side * (kerb + 0.5f), 0.15f, lz + 4f), i * 40, city, isStatic: true);
            if (i % 2 == 1) bench.Spawn(world, new Vector3(side * (kerb + 1.5f), 0.15f, lz + 6.5f), side < 0 ? 90 : -90, city, isStatic: true);
            bin.Spawn(world, new Vector3(side * (kerb + 0.4f), 0.15f, lz + 1.4f), 0, city, isStatic: true);
            if (i % 3 == 1) hydrant.Spawn(world, new Vector3(-side * (kerb + 0.3f), 0.15f, lz - 1.5f), 0, city, isStatic: true);
        }
        var crate = Props.Crate(kit);
        foreach (var (x, y, z, yaw) in new[] { (10.2f, 0f, 47f, 10f), (11.1f, 0f, 47.4f, -8f), (10.6f, 0.9f, 47.2f, 30f), (-10.1f, 0f, 118f, 0f), (-11f, 0f, 118.3f, 20f) })
            crate.Spawn(world, new Vector3(x, y + 0.15f, z), yaw, city, isStatic: true);

        // Parked cars along both kerbs, as on the turf map.
        var paints = new[] { new Rgba(40, 96, 190), new Rgba(236, 196, 60), new Rgba(230, 230, 236), new Rgba(40, 40, 46), new Rgba(60, 150, 90), new Rgba(200, 50, 46) };
        var kinds = new[] { CarKind.Sedan, CarKind.Hatchback, CarKind.Van, CarKind.Sedan, CarKind.Hatchback, CarKind.Sports };
        var wheel = Vehicles.Wheel(kit);
        for (var i = 0; i < 9; i++)
        {
            var side = i % 2 == 0 ? 1f : -1f;
            var z = 14f + i * 13.5f;
            if (Math.Abs(z - 34) < 6 || Math.Abs(z - 58) < 6) continue; // the drivable police car and van park there
            if (z > Layout.End - 45) continue; // the turning room at the far end
            var at = new Vector3(side * (Layout.RoadHalfWidth - 1.3f), 0, z);
            var rig = Vehicles.Spawn(world, kit, kinds[i % kinds.Length], paints[i % paints.Length], at, side > 0 ? 0 : 180, city, wheel);
            foreach (var r in rig.Root.GetComponentsInChildren<MeshRenderer>()) r.IsStatic = true;
            var block = world.CreateObject("Parked car", city);
            block.Layer = Layers.Walls;
            block.Transform.Position = at + new Vector3(0, 0.75f, 0);
            block.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.5f, 4.4f);
        }
    }

    /// <summary>The road surface, kerbs (the pavements stand 15 cm up) and the walls that keep cars on the street.</summary>
    private static void BuildColliders(Scene scene)
    {
        var length = Layout.End - Layout.Start;
        var middle = (Layout.End + Layout.Start) * 0.5f;
        Box(scene, "Road", Layers.Ground, new Vector3(0, -0.5f, middle), new Vector3(80, 1, length + 40));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(scene, "Pavement", Layers.Ground, new Vector3(side * (Layout.RoadHalfWidth + Layout.Pavement * 0.5f), 0.075f, middle), new Vector3(Layout.Pavement, 0.15f, length));
            Box(scene, "Fronts", Layers.Borders, new Vector3(side * (Layout.FrontsX + 0.6f), 2f, middle), new Vector3(1.2f, 4f, length + 20));
        }
        Box(scene, "Far end", Layers.Borders, new Vector3(0, 2f, Layout.End + 1.5f), new Vector3(40, 4f, 1f));
        Box(scene, "Near end", Layers.Borders, new Vector3(0, 2f, Layout.Start - 1.5f), new Vector3(40, 4f, 1f));
    }

    private static void Box(Scene scene, string name, int layer, Vector3 centre, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The scene's skid marks: a pool of lines lying on the road that fade from their oldest end.</summary>
    public static TireSlipLinePool SkidMarks(Scene scene)
    {
        var root = scene.CreateObject("Skid marks");
        var template = root.CreateChild("Skid mark");
        var renderer = template.AddComponent<LineRenderer>();
        renderer.Alignment = LineAlignment.Ground;
        renderer.StartWidth = renderer.EndWidth = 0.24f;
        // Rubber on asphalt: near black where the tyre is now, fading out towards the mark's oldest end.
        renderer.StartColor = new Rgba(18, 18, 20, 215);
        renderer.EndColor = new Rgba(18, 18, 20, 0);
        var line = template.AddComponent<TireSlipLine>();
        line.LineRenderer = renderer;
        line.YOffset = 0.02f;
        line.HideDelay = 6f;
        line.HideSpeed = 4f;
        var pool = root.AddComponent<TireSlipLinePool>();
        pool.Line = line;
        pool.DefaultPoolSize = 16;
        pool.MaxPoolSize = 100;
        return pool;
    }
}
