/*
 * Builds the battle scene: the main camera, a lit yard, the music, and a UI canvas whose
 * PlainBattleView shows the fight. Definition hands Build to the engine under the scene's name.
 * Build calls Yard, which sets the world's ambient light and fog, adds the sun and spawns what
 * Scenery lists, with Ground making the floor. Fighters get no models here; the view draws them as
 * flat markers over the yard. Build only attaches the view, and its Initialize and later battle
 * calls come from elsewhere.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.Content.Scenes.Battle;

/// <summary>
/// The scene squad battles are played in: a back yard between the backs of buildings, lit by a low sun, seen
/// from above, with the plain live battle view over it.
/// </summary>
public static class BattleArenaScene
{
    public const string Name = "BattleArena";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("BattleCamera");
        camera.Tag = Camera.MainCameraTag;
        // The camera stands 25 up and its aim point lies 24.5 further along z, so it looks down at
        // about 45 degrees towards +z.
        camera.Transform.Position = new Vector3(0, 25, -22);
        camera.Transform.LookAt(new Vector3(0, 0, 2.5f));
        var cam = camera.AddComponent<Camera>();
        // Same colour as the fog in Yard, so that distant geometry fades into the background;
        // change both together.
        cam.ClearColor = new Rgba(138, 164, 196);
        cam.FieldOfView = 46;

        Yard(scene);
        Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(scene, Orv.AudioSystem.Abstractions.SoundIds.Music.SquadBattle);

        var root = scene.CreateObject("BattleView");
        root.AddComponent<RectTransform>();
        // PlainBattleView's fixed positions and sizes are laid out for this resolution.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        root.AddComponent<Canvas>().SortingOrder = 5;
        root.AddComponent<PlainBattleView>();
    }

    private static void Yard(Scene scene)
    {
        var world = scene.World;
        var settings = RenderSettings.Of(world);
        settings.AmbientColor = new Rgba(96, 102, 126);
        settings.Fog = FogMode.Linear;
        settings.FogColor = new Rgba(138, 164, 196);
        // The yard's middle, about 35 from the camera, stays clear of fog; ground at z 24, about
        // 52 away, gets (52 - 45) / 65, roughly a tenth.
        settings.FogStart = 45f;
        settings.FogEnd = 110f;
        settings.ShadowDistance = 60f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(new Vector3(-0.55f, -1f, 0.45f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Rgba(255, 232, 200);
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.65f;

        var yard = scene.CreateObject("Yard");
        foreach (var (model, at, yaw) in Scenery()) model.Spawn(world, at, yaw, yard, isStatic: true);
    }

    /// <summary>The yard's models with where they stand, built with the scene so that nothing of it outlives the battle.</summary>
    private static List<(Model Model, Vector3 At, float Yaw)> Scenery()
    {
        var kit = new KitMaterials();
        var items = new List<(Model, Vector3, float)> { (Ground(kit), new Vector3(0, 0, 1f), 0f) };

        // The backs of the buildings around the yard.
        var backs = new (BuildingKind Kind, float X, float Z, float Yaw)[]
        {
            (BuildingKind.Warehouse, -11f, 24f, 180f), (BuildingKind.Apartment, 3f, 25f, 180f), (BuildingKind.Garage, 15f, 23f, 180f),
            (BuildingKind.Bar, -23f, 8f, 90f), (BuildingKind.Apartment, 23f, 10f, 270f), (BuildingKind.Shop, -23f, -5f, 90f),
            (BuildingKind.Office, 26f, -4f, 270f),
        };
        foreach (var (kind, x, z, yaw) in backs) items.Add((Buildings.Create(kit, kind, 2), new Vector3(x, 0, z), yaw));

        var crate = Props.Crate(kit);
        // The yaw is derived from x so that the crates lie at differing angles: x = -14.5 gives
        // -246.5 degrees.
        foreach (var (x, z) in new[] { (-14.5f, 14f), (-13.6f, 14.5f), (-14.1f, 13.2f), (13.5f, -9f), (14.3f, -8.4f) })
            items.Add((crate, new Vector3(x, 0, z), x * 17f));
        items.Add((Props.Barrier(kit, 3f), new Vector3(9f, 0, 15f), 10f));
        items.Add((Props.TrashCan(kit), new Vector3(-15.5f, 0, -6f), 0f));
        items.Add((Props.TrashCan(kit, new Rgba(70, 110, 80)), new Vector3(-15.5f, 0, -4.8f), 20f));
        var lamp = Props.Lamp(kit);
        items.Add((lamp, new Vector3(-16f, 0, 4f), 90f));
        items.Add((lamp, new Vector3(16f, 0, 4f), 270f));
        items.Add((Props.Tree(kit, 5f, 2), new Vector3(17f, 0, 17f), 30f));
        items.Add((Props.Tree(kit, 4.4f, 3), new Vector3(-18f, 0, -12f), 80f));
        return items;
    }

    /// <summary>The yard's floor: worn asphalt with a paved rim, and a faded line between the two sides.</summary>
    private static Model Ground(KitMaterials kit)
    {
        var b = new ModelBuilder("battle yard") { UvScale = 3f };
        b.Block(kit.Pavement, Vector3.Zero, new Vector3(36f, 0.1f, 32f), new Rgba(170, 166, 158));
        // Starts at 0.1, the top of the paving, and ends at 0.12; the painted line lies at 0.13,
        // just clear of it, so that the surfaces do not flicker through each other.
        b.Block(kit.Asphalt, new Vector3(0, 0.1f, 0), new Vector3(31f, 0.02f, 27f), new Rgba(128, 128, 134));
        var paint = new Rgba(214, 206, 170);
        // The corners run round the strip in order, which decides the side it faces. It is 0.24
        // wide, and lies at world z 1 because Scenery places the whole floor there.
        b.Quad(kit.Paint, new Vector3(-14f, 0.13f, -0.12f), new Vector3(-14f, 0.13f, 0.12f), new Vector3(14f, 0.13f, 0.12f), new Vector3(14f, 0.13f, -0.12f), paint);
        return b.Build();
    }
}
