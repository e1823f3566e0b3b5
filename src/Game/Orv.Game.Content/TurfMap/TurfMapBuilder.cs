using System.Numerics;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.LocalMapSystem.Runtime.Views.CutScene;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;

namespace Orv.Game.Content.TurfMap;

/// <summary>
/// Builds the turf map: the district's streets and scenery (merged per material), one building view per lot with a
/// model per level, the ruin, a rising scaffolding with a crane, enemies, civilians and parked cars, the turf
/// outlines, the map camera, residents walking the navigation mesh, the cut-scene manager, and the city life: traffic,
/// birds and the light of the day and the night.
/// </summary>
public static class TurfMapBuilder
{
    public const string ViewsRootName = "Buildings";
    private const string OutskirtsName = "Outskirts";
    public const int ScaffoldLayers = 3;
    public const int ScaffoldSectionsPerLayer = 4;

    // The first build's models, until that build takes them; later builds make their own.
    private static Lazy<TurfMapModels>? _firstModels = new(TurfMapModels.Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Makes the first build's models on a pool thread (tens of milliseconds of meshes and textures made in code), so
    /// that the first build finds them made; a build meanwhile waits for them. Later builds make their own models, so
    /// no two builds share materials.
    /// </summary>
    public static void BuildAhead()
    {
        var models = Volatile.Read(ref _firstModels);
        if (models is null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static lazy =>
        {
            try
            {
                _ = lazy.Value;
            }
            catch (Exception)
            {
                // The build meets the same failure and reports it.
            }
        }, models, preferLocal: false);
    }

    public static void Build(Scene scene)
    {
        var world = scene.World;
        var models = Interlocked.Exchange(ref _firstModels, null)?.Value ?? TurfMapModels.Make();
        var kit = models.Kit;
        var sun = Lighting(scene);

        var scenery = scene.CreateObject("Scenery");
        Streets(world, kit, scenery, models.Outskirts);
        // What stands in the close-up cameras' way, taken before the scenery is merged into few large meshes.
        var obstacles = CloseUpFraming.ObstaclesUnder(scenery, ObstacleHeight);
        StaticBatching.Combine(scenery);
        // Each outskirts block is a model of its own that only the merged meshes draw now: its object and meshes go.
        var outskirts = scenery.Find(OutskirtsName)!;
        for (var i = outskirts.ChildCount - 1; i >= 0; i--)
        {
            var block = outskirts.GetChild(i);
            if (Array.TrueForAll(block.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.IsBatched)) block.Destroy();
        }

        var camera = Camera(scene);
        // The lamps' lights shine at night only.
        var lampLights = scenery.GetComponentsInChildren<Light>(includeInactive: true).Where(l => l.Kind == LightKind.Point).Select(l => l.SceneObject).ToList();
        var cityLife = scene.CreateObject("City life");
        TurfCityLife.Build(world, kit, cityLife, sun, lampLights);

        var highlight = scene.CreateObject("Turf outlines").AddComponent<BuildingHighlightController>();
        highlight.TurfMaterials.AddRange(OutlineMaterials());

        var views = scene.CreateObject(ViewsRootName);
        var manager = views.AddComponent<BuildingViewsManager>();
        manager.MapCameraController = camera;
        manager.HighlightController = highlight;
        views.AddComponent<TurfMapServices>();
        var plots = TurfMapLayout.Plots;
        for (var i = 0; i < plots.Count; i++) BuildingView(world, kit, views, plots[i], models.Lots[i], highlight, camera);

        obstacles.AddRange(CloseUpFraming.ObstaclesUnder(views, ObstacleHeight));
        TurfMapObjects.Build(world, kit, scene.CreateObject("Map objects"), camera, obstacles, cityLife);

        var residents = scene.CreateObject("Residents");
        TurfResidents.Build(world, kit, residents);

        var bubbles = Orv.Game.Content.GameUi.Story.StoryBubbles.AddTo(scene);
        var cutScenes = scene.CreateObject("Cut scenes").AddComponent<CutSceneOnMapManager>();
        TurfCutScenes.Build(world, kit, cutScenes, camera, obstacles, cityLife, bubbles);
    }

    /// <summary>Half the cross street's carriageway and where it ends, at the plaza's far side.</summary>
    private const float CrossStreetHalfWidth = 3.5f, CrossStreetEnd = 58.5f;

    private const float FenceLength = 6f, FenceZ = 22.4f;

    /// <summary>The fences' runs behind the lots (along x): the north fence leaves the cross street and its pavements a
    /// gap, the south one the park's path.</summary>
    public static IReadOnlyList<(float From, float To)> FenceRuns(float z) => z > 0
        ? [(-65f, -11f), (11f, 65f)]
        : [(-65f, -5f), (5f, 65f)];

    /// <summary>A fence's post: stouter and taller than its pickets, so a run reads as a fence from the map's height.</summary>
    private static Model FencePost(KitMaterials kit, Rgba color)
    {
        var b = new ModelBuilder("fence post");
        b.Block(kit.Wood, Vector3.Zero, new Vector3(0.22f, 1.3f, 0.22f), Buildings.Darker(color, 0.8f));
        b.Block(kit.Wood, new Vector3(0, 1.3f, 0), new Vector3(0.28f, 0.06f, 0.28f), Buildings.Darker(color, 0.7f));
        return b.Build();
    }

    /// <summary>A parking bay: asphalt edged with white lines, <see cref="TurfMapObjects.ParkingBayHalf"/> in size.</summary>
    internal static Model ParkingBay(KitMaterials kit)
    {
        var half = TurfMapObjects.ParkingBayHalf;
        var b = new ModelBuilder("parking bay") { UvScale = 4f };
        b.Quad(kit.Asphalt, new Vector3(-half.X, 0, -half.Y), new Vector3(-half.X, 0, half.Y), new Vector3(half.X, 0, half.Y), new Vector3(half.X, 0, -half.Y),
            new Rgba(128, 130, 138), new Vector2(half.X / 2f, half.Y / 2f));
        var paint = new Rgba(236, 236, 224);
        const float w = 0.12f;
        void Line(float x0, float z0, float x1, float z1) =>
            b.Quad(kit.Paint, new Vector3(x0, 0.01f, z0), new Vector3(x0, 0.01f, z1), new Vector3(x1, 0.01f, z1), new Vector3(x1, 0.01f, z0), paint);
        Line(-half.X, -half.Y, -half.X + w, half.Y);
        Line(half.X - w, -half.Y, half.X, half.Y);
        Line(-half.X, -half.Y, half.X, -half.Y + w);
        Line(-half.X, half.Y - w, half.X, half.Y);
        return b.Build();
    }

    /// <summary>Whether a tree may stand at <paramref name="at"/>: not by a map object's giver or in its close-up's view,
    /// nor among the arrival's crew or in its shot.</summary>
    private static bool KeepsClear(Vector3 at) => !TurfMapObjects.InCloseUpView(at) && !TurfCutScenes.InArrivalView(at);

    /// <summary>Scenery that rises higher than this over the ground can stand between a close-up camera and its subject.</summary>
    private const float ObstacleHeight = 1f;

    private static Light Lighting(Scene scene) => LightingPreset.Turf.Apply(scene);

    private static MapCameraController Camera(Scene scene)
    {
        var main = scene.CreateObject("MapCamera");
        main.Tag = Engine.Rendering.Camera.MainCameraTag;
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 34;
        cam.FarClip = 600f;
        cam.ClearColor = new Rgba(150, 182, 214);
        cam.ClearWithFogColor = true;
        main.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);

        var target = scene.CreateObject("MapCameraTarget");
        target.Transform.Position = new Vector3(0, 0, 10);
        var rig = scene.CreateObject("MapVirtualCamera");
        rig.Transform.Rotation = MathEx.FromEulerDegrees(new Vector3(60f, 0f, 0f));
        var virtualCamera = rig.AddComponent<VirtualCamera>();
        virtualCamera.Body = CameraBody.Framing;
        virtualCamera.FieldOfView = 34;
        virtualCamera.Priority = 10;
        var controller = rig.AddComponent<MapCameraController>();
        controller.VirtualCamera = virtualCamera;
        controller.FollowTarget = target.Transform;
        controller.InitialCameraDistance = 118f;
        controller.MinCameraDistance = 45f;
        controller.MaxCameraDistance = 160f;
        controller.BoundsMin = TurfMapLayout.BoundsMin;
        controller.BoundsMax = TurfMapLayout.BoundsMax;
        rig.AddComponent<ZoomedFog>().Camera = controller;
        return controller;
    }

    /// <summary>Outline tints per status: red for locked, gold for unlocked, green for captured, orange while upgrading.</summary>
    public static IEnumerable<BuildingMaterials> OutlineMaterials()
    {
        Material M(string name, Rgba c) => new(name) { Shader = Shaders.Unlit, BaseColor = c, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent };
        yield return new BuildingMaterials { buildingStatus = BuildingStatus.Locked, HighlightMaterial = M("Turf locked", new Rgba(230, 60, 50)) };
        yield return new BuildingMaterials { buildingStatus = BuildingStatus.Unlocked, HighlightMaterial = M("Turf unlocked", new Rgba(255, 196, 60)) };
        yield return new BuildingMaterials { buildingStatus = BuildingStatus.Captured, HighlightMaterial = M("Turf captured", new Rgba(80, 220, 120)) };
        yield return new BuildingMaterials { buildingStatus = BuildingStatus.Upgrading, HighlightMaterial = M("Turf upgrading", new Rgba(255, 140, 40)) };
    }

    // The walkable district (a little beyond where the city's blocks begin) and the grass out to the fog.
    private const float DistrictHalfWidth = 70f, DistrictSouth = -33f, DistrictNorth = 64f;
    private const float GroundHalfWidth = 700f, GroundSouth = -680f, GroundNorth = 720f;

    private static void Streets(World world, KitMaterials kit, SceneObject root, IReadOnlyList<(Vector3 At, Model Block)> outskirtsBlocks)
    {
        // The grass: drawn after the rest of the opaque scene, so the depth test spares the pixels that streets, lots
        // and buildings cover. The district's grass comes in nine pieces, so the lamps' lights shade only the middle
        // one, and only it is walkable; four strips around it run out to the fog under the city beyond.
        var grass = new Material("turf ground") { BaseColor = new Rgba(98, 124, 84), RenderQueue = RenderQueue.Geometry + 100 };
        void Piece(float x0, float x1, float z0, float z1, bool walkable)
        {
            var ground = world.CreateObject("Ground", root);
            var g = ground.AddComponent<MeshRenderer>();
            g.Mesh = PrimitiveMeshes.Plane(x1 - x0, z1 - z0);
            g.Material = grass;
            g.IsStatic = true;
            ground.Transform.Position = new Vector3((x0 + x1) * 0.5f, -0.03f, (z0 + z1) * 0.5f);
            if (walkable) ground.Layer = Layers.NavMeshBake;
        }
        float[] xs = [-DistrictHalfWidth, -48f, 48f, DistrictHalfWidth];
        float[] zs = [DistrictSouth, -22f, 22f, DistrictNorth];
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
            Piece(xs[i], xs[i + 1], zs[j], zs[j + 1], walkable: true);
        Piece(-GroundHalfWidth, GroundHalfWidth, DistrictNorth, GroundNorth, walkable: false);
        Piece(-GroundHalfWidth, GroundHalfWidth, GroundSouth, DistrictSouth, walkable: false);
        Piece(-GroundHalfWidth, -DistrictHalfWidth, DistrictSouth, DistrictNorth, walkable: false);
        Piece(DistrictHalfWidth, GroundHalfWidth, DistrictSouth, DistrictNorth, walkable: false);

        // The main street east-west, the cross street north, a plaza at its far end. Where the cross street joins, the
        // main street's north pavement and kerb open: the cross street's asphalt runs on to the main street's, its
        // pavements round the corners, and a crossing leads over its mouth.
        const float mouth = CrossStreetHalfWidth + 3f;
        Roads.Street(kit, 85 - mouth, lanes: 2, laneWidth: 3.5f, pavement: 3f).Spawn(world, new Vector3(-85, 0, TurfMapLayout.MainStreetZ), 90, root, isStatic: true);
        Roads.Street(kit, mouth * 2f, lanes: 2, laneWidth: 3.5f, pavement: 3f, left: false).Spawn(world, new Vector3(-mouth, 0, TurfMapLayout.MainStreetZ), 90, root, isStatic: true);
        Roads.Street(kit, 85 - mouth, lanes: 2, laneWidth: 3.5f, pavement: 3f).Spawn(world, new Vector3(mouth, 0, TurfMapLayout.MainStreetZ), 90, root, isStatic: true);
        Roads.Street(kit, CrossStreetEnd - CrossStreetHalfWidth, lanes: 2, laneWidth: 3.5f, pavement: 3f)
            .Spawn(world, new Vector3(0, 0.01f, TurfMapLayout.MainStreetZ + CrossStreetHalfWidth), 0, root, isStatic: true);
        Roads.Crossing(kit, 7f).Spawn(world, new Vector3(-12f, 0.02f, 0), 90, root, isStatic: true);
        Roads.Crossing(kit, 7f).Spawn(world, new Vector3(30f, 0.02f, 0), 90, root, isStatic: true);
        Roads.Crossing(kit, 7f).Spawn(world, new Vector3(0f, 0.03f, mouth + 0.8f), 0, root, isStatic: true);
        Roads.Plaza(kit, 14f, 12f).Spawn(world, new Vector3(0, 0.015f, 52f), 0, root, isStatic: true);

        var lamp = Props.Lamp(kit);
        var trees = new[] { Props.Tree(kit, 4.6f, 1), Props.Tree(kit, 5.4f, 2), Props.Tree(kit, 4f, 3) };
        var bench = Props.Bench(kit);
        var bin = Props.TrashCan(kit);
        var hydrant = Props.Hydrant(kit);
        var lights = 0;
        for (var x = -70f; x <= 70f; x += 14f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var z = side * 5.6f;
                // The cross street's mouth and its corners keep clear of the lamp and the bench.
                var atMouth = side > 0 && MathF.Abs(x) < mouth;
                if (!atMouth)
                {
                    var l = lamp.Spawn(world, new Vector3(x + side * 3f, 0.15f, z), side < 0 ? 180 : 0, root, isStatic: true);
                    if (lights < 8 && MathF.Abs(x) < 40)
                    {
                        lights++;
                        var glow = world.CreateObject("Lamp light", l);
                        glow.Transform.LocalPosition = new Vector3(0, Props.LampLightHeight, 0.75f);
                        var point = glow.AddComponent<Light>();
                        point.Kind = LightKind.Point;
                        point.Color = new Rgba(255, 214, 150);
                        // Bright enough for a pool of light on the pavement to show from the map camera's height.
                        point.Intensity = 1.5f;
                        point.Range = 12f;
                    }
                }
                if (KeepsClear(new Vector3(x + 7f, 0f, side * 5.8f)))
                    trees[(int)MathF.Abs(x / 14f) % 3].Spawn(world, new Vector3(x + 7f, 0.15f, side * 5.8f), x * 3f, root, isStatic: true);
                if (atMouth) continue;
                if (((int)(x / 14f) & 1) == 0) bench.Spawn(world, new Vector3(x + 4.2f, 0.15f, side * 5.6f), side < 0 ? 0 : 180, root, isStatic: true);
                else bin.Spawn(world, new Vector3(x + 4.6f, 0.15f, side * 5.7f), 0, root, isStatic: true);
            }
            hydrant.Spawn(world, new Vector3(x + 1.5f, 0.15f, -5.6f), 0, root, isStatic: true);
        }
        for (var z = 12f; z <= 56f; z += 11f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                lamp.Spawn(world, new Vector3(side * 5.6f, 0.16f, z), side < 0 ? 90 : -90, root, isStatic: true);
                if (KeepsClear(new Vector3(side * 5.8f, 0f, z + 5f)))
                    trees[(int)(z / 11f) % 3].Spawn(world, new Vector3(side * 5.8f, 0.16f, z + 5f), z * 7f, root, isStatic: true);
            }
        }
        // The city beyond the district: paved blocks and towers out to the fog, merged with the rest of the scenery.
        var outskirts = world.CreateObject(OutskirtsName, root);
        foreach (var (at, block) in outskirtsBlocks)
            block.Spawn(world, at, 0, outskirts, isStatic: true);

        // Trees and fences behind the lots make the district's edge.
        for (var x = -76f; x <= 76f; x += 6.5f)
        {
            // A trunk a step behind the north fence at the nearest.
            var back = MathF.Max(25f + (x % 3f), FenceZ + 1f);
            if (MathF.Abs(x) > 26f && KeepsClear(new Vector3(x, 0, back)))
                trees[(int)MathF.Abs(x) % 3].Spawn(world, new Vector3(x, 0, back), x * 11f, root, isStatic: true);
            if (KeepsClear(new Vector3(x + 2f, 0, -25f - (x % 2f))))
                trees[(int)MathF.Abs(x + 1) % 3].Spawn(world, new Vector3(x + 2f, 0, -25f - (x % 2f)), x * 5f, root, isStatic: true);
        }
        // The fences run on the grass between posts: the north ones stop short of the cross street's pavement.
        var fenceColor = new Rgba(150, 110, 70);
        var fence = Props.Fence(kit, FenceLength, fenceColor);
        var post = FencePost(kit, fenceColor);
        foreach (var (z, yaw) in new[] { (FenceZ, 0f), (-FenceZ, 180f) })
        {
            foreach (var run in FenceRuns(z))
            {
                for (var x = run.From; x < run.To - 0.01f; x += FenceLength)
                    fence.Spawn(world, new Vector3(x + FenceLength * 0.5f, 0, z), yaw, root, isStatic: true);
                for (var x = run.From; x <= run.To + 0.01f; x += FenceLength)
                    post.Spawn(world, new Vector3(x, 0, z), yaw, root, isStatic: true);
            }
        }
        var crate = Props.Crate(kit);
        foreach (var (x, z) in new[] { (-27.5f, 20f), (-26.3f, 20.5f), (44.5f, -20f), (45.7f, -19.5f), (-9.6f, 47.2f) })
            crate.Spawn(world, new Vector3(x, 0, z), x * 13f, root, isStatic: true);
        Props.Barrier(kit, 3f).Spawn(world, new Vector3(-10f, 0, 50f), 90, root, isStatic: true);

        // A small park across the main street from the cross street: paths, trees, benches and a fountain.
        Roads.Plaza(kit, 22f, 13f).Spawn(world, new Vector3(0, 0.02f, -14.5f), 0, root, isStatic: true);
        // Trees by a map object's giver or in its close-up's view are left out.
        for (var i = 0; i < 5; i++)
            if (KeepsClear(new Vector3(-9f + i * 4.5f, 0f, -19.5f)))
                trees[i % 3].Spawn(world, new Vector3(-9f + i * 4.5f, 0.02f, -19.5f), i * 50f, root, isStatic: true);
        bench.Spawn(world, new Vector3(-5f, 0.02f, -11f), 180, root, isStatic: true);
        bench.Spawn(world, new Vector3(5f, 0.02f, -11f), 180, root, isStatic: true);
        var fountain = new ModelBuilder("Fountain");
        fountain.Cylinder(kit.Pavement, new Vector3(0, 0, 0), 2.4f, 0.5f, new Rgba(200, 196, 188), 14);
        fountain.Cylinder(kit.Glass, new Vector3(0, 0.45f, 0), 2.1f, 0.08f, new Rgba(90, 170, 230), 14);
        fountain.Cylinder(kit.Pavement, new Vector3(0, 0.5f, 0), 0.35f, 1.4f, new Rgba(210, 206, 198), 8);
        fountain.Cylinder(kit.Pavement, new Vector3(0, 1.9f, 0), 0.9f, 0.2f, new Rgba(210, 206, 198), 10);
        fountain.Build().Spawn(world, new Vector3(0, 0.02f, -14.5f), 0, root, isStatic: true);

        // The street's cars drive (TurfCityLife); the lots' own cars come and go with their buildings.
    }

    private static void BuildingView(World world, KitMaterials kit, SceneObject parent, TurfPlot plot, LotModels models, BuildingHighlightController highlight,
        MapCameraController camera)
    {
        var root = world.CreateObject("Turf " + plot.BuildingId + " " + plot.Label, parent);
        root.Transform.Position = plot.Position;
        var yaw = MathEx.FromEulerDegrees(new Vector3(0, plot.Yaw, 0));
        var view = root.AddComponent<BuildingViewItem>();
        view.Id = plot.BuildingId;
        view.MapCameraController = camera;
        view.HighlightController = highlight;

        // The lot: paving under every model, turned so the front faces the street.
        var lot = world.CreateObject("Lot", root);
        lot.Transform.LocalRotation = yaw;
        Roads.Plaza(kit, TurfMapLayout.PlotHalf * 2f - 0.6f, TurfMapLayout.PlotHalf * 2f - 0.6f).AddRenderers(lot);
        lot.Transform.LocalPosition = new Vector3(0, 0.02f, 0);

        var captured = world.CreateObject("Captured", root);
        captured.Transform.LocalRotation = yaw;
        var hideout = IsHideout(plot);
        var flyRoof = hideout ? captured.AddComponent<FlyRoof>() : null;
        for (var level = 1; level <= Buildings.MaxLevel; level++)
        {
            var model = models.Levels[level - 1];
            var holder = model.Spawn(world, Vector3.Zero, 0, captured);
            holder.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            holder.Transform.LocalRotation = Quaternion.Identity;
            holder.Name = "Level " + level;
            if (flyRoof != null)
            {
                // The roof is a piece of its own: it lifts off while the hideout is focused.
                var roof = Buildings.WarehouseRoof(kit, level, plot.Style).Spawn(world, Vector3.Zero, 0, holder);
                roof.Transform.LocalPosition = new Vector3(0, Buildings.WarehouseSize(level).Y, 0);
                roof.Transform.LocalRotation = Quaternion.Identity;
                roof.Name = "Roof";
                flyRoof.Roofs.Add(roof);
            }
            holder.SetActive(false);
            view.LvlModels.Add(holder);
        }
        if (hideout) Furniture(world, kit, captured);
        // Index 0 is the unbuilt level: no captured model shows then.
        view.LvlModels.Insert(0, null);
        view.ModelCaptured = captured;

        var broken = RuinOf(kit, plot).Spawn(world, Vector3.Zero, 0, root);
        broken.Transform.LocalPosition = Vector3.Zero;
        broken.Transform.LocalRotation = yaw;
        broken.Name = "Broken";
        view.ModelBroken = broken;

        view.ModelUpgrading = Scaffolding(world, kit, root, yaw);

        view.Enemies = Crowd(world, kit, root, "Enemies", plot.BuildingId, enemies: true);
        view.Civils = Crowd(world, kit, root, "Civils", plot.BuildingId, enemies: false);
        view.Parking = Parking(world, root, yaw, models.Car);

        var centre = world.CreateObject("Camera centre", root);
        centre.Transform.LocalPosition = new Vector3(0, 0, 0);
        view.CameraCenter = centre.Transform;
        var plate = world.CreateObject("Name plate", root);
        plate.Transform.LocalPosition = new Vector3(0, 11f, 0);
        view.NamePlatePosition = plate.Transform;

        // The building's own focus camera: close, in front of its door, looking down on it.
        var focus = world.CreateObject("Focus camera", root);
        var front = Vector3.Transform(new Vector3(0, 0, -1), yaw);
        focus.Transform.Position = plot.Position + front * 22f + new Vector3(0, 19f, 0);
        focus.Transform.LookAt(plot.Position + new Vector3(0, 3.5f, 0));
        var focusCam = focus.AddComponent<VirtualCamera>();
        focusCam.Priority = 50;
        focusCam.FieldOfView = 38;
        focus.SetActive(false);
        view.FocusCamera = focus;

        // The tap area: the lot's outline (placed at the world origin, its vertices are world points) and the building's volume.
        var tap = world.CreateObject("Tap area", root);
        tap.Transform.Position = Vector3.Zero;
        var collider = tap.AddComponent<MeshCollider>();
        view.TapArea = collider;
        var volume = world.CreateObject("Tap volume", root);
        volume.Transform.LocalPosition = new Vector3(0, 5f, 0);
        volume.AddComponent<BoxCollider>().Size = new Vector3(11f, 10f, 11f);

        var record = new BuildingHightlightData { BuildingId = plot.BuildingId, modelWithMeshForZone = captured, Residents = view.Civils };
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1) })
        {
            var point = world.CreateObject("Outline point", highlight.SceneObject);
            point.Transform.Position = plot.Position + new Vector3(corner.X * TurfMapLayout.PlotHalf, 0.08f, corner.Y * TurfMapLayout.PlotHalf);
            record.Points.Add(point.Transform);
        }
        record.InnerLoopOffset = 0.14f;
        record.InitializeMesh();
        highlight.Turfs.Add(record);
    }

    /// <summary>
    /// The hideout's furniture: each piece is a building of its own with a model per level, shown while the hideout
    /// is focused (its roof lifted); an arrow marks the piece picked in the building window.
    /// </summary>
    private static void Furniture(World world, KitMaterials kit, SceneObject captured)
    {
        var controller = captured.AddComponent<FurnitureController>();
        var pieces = world.CreateObject("Furniture", captured);
        pieces.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        controller.ParentFurnitures = pieces;
        foreach (var (id, at, yawDegrees) in TurfMapLayout.HideoutFurniture)
        {
            var pieceObject = world.CreateObject("Furniture " + id, pieces);
            pieceObject.Transform.LocalPosition = at;
            pieceObject.Transform.LocalRotation = MathEx.FromEulerDegrees(new Vector3(0, yawDegrees, 0));
            var piece = pieceObject.AddComponent<FurnitureViewItem>();
            piece.Id = id;
            controller.Furnitures.Add(piece);
            var tint = pieceObject.AddComponent<UpgradeableFurnitureTint>();
            for (var level = 1; level <= TurfMapLayout.FurnitureLevels; level++)
            {
                var model = id == TurfMapLayout.HideoutSafeId ? Props.HideoutSafe(kit, level) : Props.HideoutTable(kit, level);
                var holder = model.Spawn(world, Vector3.Zero, 0, pieceObject);
                holder.Transform.LocalPosition = Vector3.Zero;
                holder.Transform.LocalRotation = Quaternion.Identity;
                holder.Name = "Level " + level;
                holder.SetActive(false);
                piece.LvlModels.Add(holder);
                tint.Renderers.AddRange(holder.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            }
        }
        var arrow = new ModelBuilder("Furniture arrow");
        arrow.Cylinder(kit.Glow, new Vector3(0, 0.9f, 0), 0.18f, 1.1f, new Rgba(255, 200, 60), 8);
        arrow.Cylinder(kit.Glow, Vector3.Zero, 0.02f, 0.9f, new Rgba(255, 200, 60), 8, 0.55f);
        var target = arrow.Build().Spawn(world, Vector3.Zero, 0, pieces);
        target.Transform.LocalPosition = new Vector3(0, 5f, 0);
        target.SetActive(false);
        controller.SelectTarget = target;
        pieces.SetActive(false);
    }

    private static SceneObject Scaffolding(World world, KitMaterials kit, SceneObject root, Quaternion yaw)
    {
        var holder = world.CreateObject("Scaffolding", root);
        holder.Transform.LocalRotation = yaw;
        holder.SetActive(false);
        var builder = holder.AddComponent<ScaffoldingBuilder>();
        var section = TurfKit.ScaffoldSection(kit, 2.6f, 2.4f, 1.2f);
        const float width = 10.4f;
        for (var layer = 0; layer < ScaffoldLayers; layer++)
        {
            var l = new ScaffoldLayer();
            for (var s = 0; s < ScaffoldSectionsPerLayer; s++)
            {
                var piece = section.Spawn(world, Vector3.Zero, 0, holder);
                piece.Transform.LocalPosition = new Vector3(-width / 2 + 1.3f + s * 2.6f, layer * 2.4f, -5.1f);
                piece.Transform.LocalRotation = Quaternion.Identity;
                l.sections.Add(piece);
            }
            builder.layers.Add(l);
        }
        // The crane rises with the first section of the top layer.
        var crane = TurfKit.Crane(kit, 12f, 9f).Spawn(world, Vector3.Zero, 0, holder);
        crane.Transform.LocalPosition = new Vector3(5.4f, 0, 4.2f);
        crane.Transform.LocalRotation = MathEx.FromEulerDegrees(new Vector3(0, 200f, 0));
        crane.AddComponent<ScaffoldingCraneController>().Animator = CraneAnimator(crane);
        builder.layers[0].sections.Insert(0, crane);

        var dust = world.CreateObject("Build dust", holder);
        dust.Transform.LocalPosition = new Vector3(0, 0.5f, -5f);
        var effect = dust.AddComponent<ParticleSystem>();
        effect.Loop = true;
        effect.StartColor = new Rgba(210, 196, 170, 150);
        effect.StartSizeMin = 0.8f;
        effect.StartSizeMax = 1.6f;
        effect.EmissionRate = 6f;
        effect.StartSpeedMin = 0.3f;
        effect.StartSpeedMax = 0.8f;
        effect.StartLifetimeMin = 1.2f;
        effect.StartLifetimeMax = 2f;
        effect.PlayOnAwake = false;
        builder.buildEffect = effect;
        return holder;
    }

    private static Animator CraneAnimator(SceneObject crane)
    {
        var controller = new AnimatorController("Crane");
        controller.AddParameter("appear", AnimatorParameterType.Trigger);
        controller.AddParameter("disappear", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 6f, loop: true)
            .Rotate("", (0f, new Vector3(0, 200f, 0)), (3f, new Vector3(0, 230f, 0)), (6f, new Vector3(0, 200f, 0))));
        var appear = layer.AddState("Appear", new AnimationClip("Appear", 0.6f)
            .Scale("", (0f, new Vector3(1f, 0.05f, 1f)), (0.6f, Vector3.One)));
        appear.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        layer.AddAnyStateTransition(appear).When("appear", AnimatorConditionMode.If);
        var animator = crane.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static SceneObject Crowd(World world, KitMaterials kit, SceneObject root, string name, int seed, bool enemies)
    {
        var holder = world.CreateObject(name, root);
        var rnd = new Random(seed * 31 + (enemies ? 7 : 3));
        var count = enemies ? 3 : 2;
        for (var i = 0; i < count; i++)
        {
            var look = enemies
                ? StreetPeople.GangMember(heavy: i == 0)
                : new CharacterLook { Shirt = new Rgba((byte)rnd.Next(60, 240), (byte)rnd.Next(60, 240), (byte)rnd.Next(60, 240)), Hair = new Rgba(70, 50, 30) };
            var angle = (float)(i * 2.1 + rnd.NextDouble());
            var p = new Vector3(MathF.Cos(angle) * 5.6f, 0.05f, MathF.Sin(angle) * 5.6f);
            Characters.Spawn(world, kit, look, Vector3.Zero, rnd.Next(0, 360), holder).Root.Transform.LocalPosition = p;
        }
        // The figures stand still: one mesh per material for the whole group.
        foreach (var r in holder.GetComponentsInChildren<MeshRenderer>()) r.IsStatic = true;
        StaticBatching.Combine(holder, cellSize: 0f);
        return holder;
    }

    private static SceneObject Parking(World world, SceneObject root, Quaternion yaw, Model car)
    {
        var holder = world.CreateObject("Parking", root);
        holder.Transform.LocalRotation = yaw;
        var c = car.Spawn(world, Vector3.Zero, 0, holder);
        c.Transform.LocalPosition = new Vector3(5.2f, 0.02f, -4.6f);
        c.Transform.LocalRotation = Quaternion.Identity;
        return holder;
    }

    /// <summary>The hideout's warehouse has its roof as a piece of its own, which lifts off while it is focused.</summary>
    private static bool IsHideout(TurfPlot plot) => plot.BuildingId == TurfMapLayout.HideoutBuildingId && plot.Kind == BuildingKind.Warehouse;

    /// <summary>The parked car by a lot: a sedan or a hatchback, its paint picked by the lot's building.</summary>
    private static Model ParkedCar(KitMaterials kit, int seed)
    {
        var paints = new[] { new Rgba(200, 50, 46), new Rgba(40, 96, 190), new Rgba(236, 196, 60), new Rgba(230, 230, 236), new Rgba(60, 150, 90) };
        return Vehicles.CarBody(kit, seed % 2 == 0 ? CarKind.Sedan : CarKind.Hatchback, paints[seed % paints.Length]);
    }

    /// <summary>A lot's models made from data alone: its building at every level, and its parked car.</summary>
    private sealed record LotModels(IReadOnlyList<Model> Levels, Model Car);

    /// <summary>
    /// The models of one build that are made from data alone, with no world: the kit's materials (and their
    /// textures), the outskirts' blocks and the lots' models. Made on any thread; the build that takes them owns them.
    /// </summary>
    private sealed record TurfMapModels(KitMaterials Kit, IReadOnlyList<(Vector3 At, Model Block)> Outskirts, IReadOnlyList<LotModels> Lots)
    {
        public static TurfMapModels Make()
        {
            var kit = new KitMaterials();
            var outskirts = TurfKit.Outskirts(kit, new Vector2(-66f, -29f), new Vector2(66f, 60f));
            var lots = new List<LotModels>();
            foreach (var plot in TurfMapLayout.Plots)
            {
                var levels = new Model[Buildings.MaxLevel];
                for (var level = 1; level <= Buildings.MaxLevel; level++)
                    levels[level - 1] = Buildings.Create(kit, plot.Kind, level, plot.Style, withRoof: !IsHideout(plot));
                lots.Add(new LotModels(levels, ParkedCar(kit, plot.BuildingId)));
            }
            return new TurfMapModels(kit, outskirts, lots);
        }
    }

    /// <summary>What a lot shows before its building's first level: the ruin of the building that stood there.</summary>
    public static Model RuinOf(KitMaterials kit, TurfPlot plot) => TurfKit.Ruin(kit, 9f, 8f, plot.BuildingId);
}

/// <summary>Hands the map's views the game's services when the scene wakes (the outpost model's buildings).</summary>
public sealed class TurfMapServices : Component
{
    private Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager? _buildings;

    public void Inject(Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager buildings) => _buildings = buildings;

    protected override void Awake()
    {
        var manager = SceneObject.GetComponent<BuildingViewsManager>();
        if (manager is null || manager.Buildings is not null) return;
        manager.Buildings = OutpostTurfBuildings.From(_buildings);
    }
}
