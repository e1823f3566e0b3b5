using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Runtime.View;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;

namespace Orv.Game.Content.TurfMap;

/// <summary>One mission giver of the turf map: the map object it shows, where it stands and what stands beside it. A van
/// or a car stands in a parking bay of its own: <paramref name="ParkedAt"/> (the middle of the bay, on the ground) and
/// <paramref name="ParkedYaw"/> (the way the bay runs, along a street's line) place it in the world.</summary>
public sealed record TurfMapObjectPlace(long Id, Vector3 Position, float Yaw, CharacterLook Giver, TurfMapObjectProp Prop, Vector3? ParkedAt = null,
    float ParkedYaw = 0f)
{
    public bool IsVehicle => Prop is TurfMapObjectProp.Van or TurfMapObjectProp.SportsCar or TurfMapObjectProp.Sedan or TurfMapObjectProp.Hatchback;
}

public enum TurfMapObjectProp
{
    Van = 0,
    Kiosk = 1,
    Crates = 2,
    FoodCart = 3,
    SportsCar = 4,
    Sedan = 5,
    Hatchback = 6,
}

/// <summary>
/// The map objects of the turf map: the people around the district who hand out jobs, each with a prop beside them and
/// a glowing ring on the ground, held by one <see cref="MapObjectsManager"/>.
/// </summary>
public static class TurfMapObjects
{
    public const string RootName = "MapObjects";
    /// <summary>How close to the giver a close-up camera may come to see past what stands in its way.</summary>
    public const float CloseUpNearest = 5f;

    public static readonly Rgba RingColor = new(255, 196, 64);

    /// <summary>
    /// Where the givers stand. The two beside the north lots stand toward the main street, so that their name plates
    /// stay clear of the labels and timers over the buildings beside them.
    /// </summary>
    public static IReadOnlyList<TurfMapObjectPlace> Places { get; } =
    [
        new(1, new Vector3(-9f, 0, 7.5f), 200f, new CharacterLook { Shirt = new Rgba(90, 90, 96), Trousers = new Rgba(40, 44, 52), Cap = new Rgba(180, 60, 40), Heavy = true }, TurfMapObjectProp.Crates),
        // The van stands in a bay off the cross street's pavement, between the corner and the gun shop's lot.
        new(2, new Vector3(11.4f, 0, 10.8f), 160f, new CharacterLook { Shirt = new Rgba(200, 170, 60), Trousers = new Rgba(50, 48, 60), Glasses = new Rgba(20, 20, 24) }, TurfMapObjectProp.Van,
            new Vector3(8.6f, 0, 11.2f), 0f),
        new(3, new Vector3(-8.5f, 0, -17f), 20f, new CharacterLook { Shirt = new Rgba(150, 40, 50), Hair = new Rgba(30, 24, 20), Height = 1.74f }, TurfMapObjectProp.Kiosk),
        new(4, new Vector3(8.5f, 0, -17f), -20f, new CharacterLook { Shirt = new Rgba(240, 240, 236), Trousers = new Rgba(60, 60, 70), Cap = new Rgba(240, 240, 236) }, TurfMapObjectProp.FoodCart),
        // The street racers wait in the back yards, each beside a car parked along the main street's line: the harbour
        // race's, and the dockside chase's and the harbour hunt's once the race is won.
        new(5, new Vector3(31f, 0, 32f), 190f, new CharacterLook { Shirt = new Rgba(220, 50, 44), Trousers = new Rgba(30, 30, 36), Hair = new Rgba(240, 200, 90) }, TurfMapObjectProp.SportsCar,
            new Vector3(35.6f, 0, 32.6f), 90f),
        new(6, new Vector3(-31f, 0, 32f), 170f, new CharacterLook { Shirt = new Rgba(60, 70, 90), Trousers = new Rgba(40, 40, 44), Cap = new Rgba(30, 30, 34), Heavy = true }, TurfMapObjectProp.Sedan,
            new Vector3(-35.6f, 0, 32.6f), 90f),
        // The fight promoter on the main street's south end, beside his crates: the gun run and the Bull's ring.
        new(21, new Vector3(0f, 0, -24f), 0f, new CharacterLook { Shirt = new Rgba(120, 40, 140), Trousers = new Rgba(30, 30, 36), Glasses = new Rgba(20, 20, 24), Heavy = true }, TurfMapObjectProp.Crates),
        // On the cross street's west pavement past the hideout's lot, his hatchback in the bay beside him.
        new(7, new Vector3(-5f, 0, 41.8f), 180f, new CharacterLook { Shirt = new Rgba(96, 60, 130), Trousers = new Rgba(36, 36, 40), Glasses = new Rgba(20, 20, 24) }, TurfMapObjectProp.Hatchback,
            new Vector3(-8.5f, 0, 42.6f), 0f),
    ];

    /// <summary>Half the width and half the length of a parking bay.</summary>
    public static readonly Vector2 ParkingBayHalf = new(1.6f, 3.2f);

    /// <summary>The bays the givers' vans and cars stand in: the middle on the ground and the way the bay runs.</summary>
    public static IEnumerable<(Vector3 Centre, float Yaw)> ParkingBays =>
        Places.Where(p => p.IsVehicle && p.ParkedAt is not null).Select(p => (p.ParkedAt!.Value, p.ParkedYaw));

    /// <summary>How far in front of the giver its close-up camera stands, and how high: a little over the giver's head,
    /// so the giver fills about half the frame's height, seen from the front at eye level rather than from the roofs.</summary>
    public const float CloseUpDistance = 5.8f, CloseUpHeight = 2.4f;

    /// <summary>The close-up camera's field of view, in degrees from the frame's top to its bottom.</summary>
    public const float CloseUpFieldOfView = 38f;

    /// <summary>How far to the side, per metre of the camera's distance, the close-up looks past the giver: the window
    /// takes the right of the screen, so the giver stands in the left quarter of a wide frame.</summary>
    public const float CloseUpSideShift = 0.3f;

    /// <summary>Where a map object's close-up camera stands at first and what it looks at, before it is moved clear.</summary>
    public static (Vector3 Eye, Vector3 Look) CloseUpView(TurfMapObjectPlace place)
    {
        var front = Vector3.Transform(new Vector3(0f, 0f, 1f), MathEx.FromEulerDegrees(0f, place.Yaw, 0f));
        // The camera looks past the giver's left so the giver stands at the left, clear of the window.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -front));
        var shift = right * (CloseUpDistance * CloseUpSideShift);
        return (place.Position + front * CloseUpDistance + new Vector3(0f, CloseUpHeight, 0f) + shift, place.Position + new Vector3(0f, 1f, 0f) + shift);
    }

    /// <summary>How far from a map object's giver, and from the ground under its close-up camera's view of it, the
    /// map's trees stand: a canopy there would fill the close-up.</summary>
    public const float CloseUpTreeReach = 3.5f;

    /// <summary>Whether a tree at <paramref name="at"/> would stand by a map object's giver or in its close-up's view.</summary>
    public static bool InCloseUpView(Vector3 at)
    {
        var ground = new Vector2(at.X, at.Z);
        foreach (var place in Places)
        {
            var (eye, _) = CloseUpView(place);
            var from = new Vector2(place.Position.X, place.Position.Z);
            var to = new Vector2(eye.X, eye.Z);
            var along = to - from;
            var t = Math.Clamp(Vector2.Dot(ground - from, along) / along.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(ground, from + along * t) < CloseUpTreeReach) return true;
        }
        return false;
    }

    /// <param name="obstacles">The boxes of the map's scenery, which the close-up cameras keep out of their view.</param>
    /// <param name="movers">What moves about the map (its cars and birds): a close-up does not draw what of it passes
    /// between its camera and the giver.</param>
    public static MapObjectsManager Build(World world, KitMaterials kit, SceneObject parent, IMapCameraController camera, IReadOnlyList<MeshBounds> obstacles,
        SceneObject movers)
    {
        var root = world.CreateObject(RootName, parent);
        var manager = root.AddComponent<MapObjectsManager>();
        manager.MapCameraController = camera;
        foreach (var place in Places) Place(world, kit, root, place, obstacles, movers);
        return manager;
    }

    private static void Place(World world, KitMaterials kit, SceneObject parent, TurfMapObjectPlace place, IReadOnlyList<MeshBounds> obstacles, SceneObject movers)
    {
        var root = world.CreateObject("MapObject_" + place.Id, parent);
        root.Transform.Position = place.Position;
        root.Transform.Rotation = MathEx.FromEulerDegrees(0f, place.Yaw, 0f);
        var view = root.AddComponent<MissionMapObject>();
        view.Id = place.Id;

        var show = world.CreateObject("Show", root);
        view.ShowObject = show;
        // The kit places what it spawns in world space: the pieces are set in the object's own space afterwards.
        var giver = Characters.Spawn(world, kit, place.Giver, Vector3.Zero, 0f, show);
        giver.Root.Transform.LocalPosition = Vector3.Zero;
        giver.Root.Transform.LocalRotation = Quaternion.Identity;
        Idle(giver);
        var prop = Prop(world, kit, place.Prop, show);
        // A van or a car stands in its bay, the smaller props at the giver's side.
        if (place.ParkedAt is { } parked)
        {
            prop.Transform.Position = parked;
            prop.Transform.Rotation = MathEx.FromEulerDegrees(0f, place.ParkedYaw, 0f);
            // The bay comes and goes with its car: without the giver about, an empty bay off the street would read as
            // a stray slab on the grass.
            var bay = TurfMapBuilder.ParkingBay(kit).Spawn(world, Vector3.Zero, 0f, show);
            bay.Transform.Position = parked + new Vector3(0f, 0.005f, 0f);
            bay.Transform.Rotation = prop.Transform.Rotation;
        }
        else
        {
            prop.Transform.LocalPosition = new Vector3(1.9f, 0f, -0.5f);
            prop.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 90f, 0f);
        }
        Ring(world, kit, show);

        var plate = world.CreateObject("Name plate", root);
        // Just over the giver's head: the buildings' labels and their timers hang higher, over the buildings.
        plate.Transform.LocalPosition = new Vector3(0f, 2.8f, 0f);
        view.NamePlatePosition = plate.Transform;

        var tap = world.CreateObject("Tap area", root);
        tap.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 0f);
        var box = tap.AddComponent<BoxCollider>();
        box.Size = new Vector3(3.6f, 2.6f, 3.2f);
        box.IsTrigger = true;
        view.TapCollider = box;

        var close = world.CreateObject("Close-up camera", root);
        var (eye, look) = CloseUpView(place);
        // Trees and buildings between the camera and the giver: the camera comes in, or around, until it sees the giver.
        var clear = CloseUpFraming.Clear(eye, look, place.Position, obstacles, CloseUpNearest);
        close.Transform.Position = clear;
        close.Transform.LookAt(CloseUpFraming.LookAtFor(eye, look, place.Position, clear));
        var closeCam = close.AddComponent<VirtualCamera>();
        closeCam.Priority = 50;
        closeCam.FieldOfView = CloseUpFieldOfView;
        var keeper = close.AddComponent<CloseUpSightKeeper>();
        keeper.Eye = close.Transform;
        keeper.Subjects = [giver.Root.Transform];
        keeper.Movers = movers;
        KeyLight(world, close);
        close.SetActive(false);
        view.CloseUpCamera = close;
    }

    /// <summary>The close-up's own light, from a little above the lens: the giver's face reads as the window figures' do.</summary>
    public const float KeyLightRange = 14f, KeyLightIntensity = 1.6f;

    /// <summary>A warm point light riding with the close-up camera, lit only while the close-up is.</summary>
    private static void KeyLight(World world, SceneObject closeUp)
    {
        var key = world.CreateObject("Key light", closeUp);
        key.Transform.LocalPosition = new Vector3(0.8f, 0.9f, 0f);
        var light = key.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 236, 214);
        light.Range = KeyLightRange;
        light.Intensity = KeyLightIntensity;
    }

    /// <summary>The giver shifts its weight and looks around now and then.</summary>
    private static void Idle(CharacterRig rig)
    {
        var controller = new AnimatorController("Map object giver");
        controller.AddLayer("Base").AddState("Idle", new AnimationClip("Giver idle", 4f, loop: true)
            .Rotate("Body", (0f, Vector3.Zero), (1.2f, new Vector3(2f, 6f, 0f)), (2.4f, new Vector3(0f, -4f, 0f)), (4f, Vector3.Zero))
            .Rotate("Body/Head", (0f, Vector3.Zero), (1f, new Vector3(0f, 25f, 0f)), (2f, Vector3.Zero), (3f, new Vector3(0f, -25f, 0f)), (4f, Vector3.Zero))
            .Rotate("Body/LeftArm", (0f, new Vector3(0f, 0f, -6f)), (2f, new Vector3(-8f, 0f, -10f)), (4f, new Vector3(0f, 0f, -6f)))
            .Rotate("Body/RightArm", (0f, new Vector3(0f, 0f, 6f)), (2f, new Vector3(-30f, 0f, 12f)), (4f, new Vector3(0f, 0f, 6f))));
        rig.Root.AddComponent<Animator>().Controller = controller;
    }

    private static void Ring(World world, KitMaterials kit, SceneObject parent)
    {
        var ring = world.CreateObject("Ring", parent);
        ring.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var b = new ModelBuilder("map object ring");
        b.Cylinder(kit.Glow, Vector3.Zero, 1.5f, 0.04f, RingColor, 28);
        b.Cylinder(kit.Pavement, new Vector3(0f, 0.005f, 0f), 1.25f, 0.04f, new Rgba(96, 88, 76), 28);
        b.Build().AddRenderers(ring);
    }

    private static SceneObject Prop(World world, KitMaterials kit, TurfMapObjectProp prop, SceneObject parent) => prop switch
    {
        // The racers' cars stand on their wheels.
        TurfMapObjectProp.SportsCar => Vehicles.Spawn(world, kit, CarKind.Sports, new Rgba(214, 40, 36), Vector3.Zero, 0f, parent).Root,
        TurfMapObjectProp.Sedan => Vehicles.Spawn(world, kit, CarKind.Sedan, new Rgba(58, 63, 74), Vector3.Zero, 0f, parent).Root,
        TurfMapObjectProp.Hatchback => Vehicles.Spawn(world, kit, CarKind.Hatchback, new Rgba(91, 42, 134), Vector3.Zero, 0f, parent).Root,
        _ => PropModel(kit, prop).Spawn(world, Vector3.Zero, 0f, parent),
    };

    private static Model PropModel(KitMaterials kit, TurfMapObjectProp prop)
    {
        switch (prop)
        {
            case TurfMapObjectProp.Van:
                return Vehicles.CarBody(kit, CarKind.Van, new Rgba(230, 230, 236));
            case TurfMapObjectProp.Crates:
            {
                var b = new ModelBuilder("giver crates");
                b.Block(kit.Wood, new Vector3(0f, 0f, 0f), new Vector3(1.1f, 1.1f, 1.1f), new Rgba(150, 110, 66));
                b.Block(kit.Wood, new Vector3(0.1f, 1.1f, 0.05f), new Vector3(0.9f, 0.9f, 0.9f), new Rgba(170, 126, 76));
                b.Block(kit.Wood, new Vector3(-1.2f, 0f, 0.2f), new Vector3(1f, 0.8f, 1f), new Rgba(136, 98, 58));
                return b.Build();
            }
            case TurfMapObjectProp.Kiosk:
            {
                var b = new ModelBuilder("giver kiosk");
                b.Block(kit.Paint, Vector3.Zero, new Vector3(1.8f, 1.1f, 1.2f), new Rgba(40, 110, 70));
                b.Block(kit.Paint, new Vector3(0f, 1.1f, 0.45f), new Vector3(0.1f, 1.2f, 0.1f), new Rgba(60, 60, 66));
                b.Block(kit.Cloth, new Vector3(0f, 2.2f, 0f), new Vector3(2.1f, 0.12f, 1.5f), new Rgba(230, 70, 60));
                b.Block(kit.Paint, new Vector3(0f, 1.1f, -0.1f), new Vector3(1.6f, 0.5f, 0.8f), new Rgba(236, 228, 200));
                return b.Build();
            }
            default:
            {
                var b = new ModelBuilder("giver food cart");
                b.Block(kit.Metal, new Vector3(0f, 0.35f, 0f), new Vector3(1.9f, 0.95f, 1f), new Rgba(230, 200, 60));
                b.Cylinder(kit.Rubber, new Vector3(-0.6f, 0.2f, 0.55f), 0.22f, 0.1f, new Rgba(30, 30, 34), 10);
                b.Cylinder(kit.Rubber, new Vector3(0.6f, 0.2f, 0.55f), 0.22f, 0.1f, new Rgba(30, 30, 34), 10);
                b.Block(kit.Cloth, new Vector3(0f, 2.1f, 0f), new Vector3(2.2f, 0.1f, 1.4f), new Rgba(220, 60, 50));
                b.Block(kit.Metal, new Vector3(0.9f, 1.3f, 0f), new Vector3(0.06f, 0.8f, 0.06f), new Rgba(120, 120, 126));
                b.Block(kit.Metal, new Vector3(-0.9f, 1.3f, 0f), new Vector3(0.06f, 0.8f, 0.06f), new Rgba(120, 120, 126));
                return b.Build();
            }
        }
    }
}
