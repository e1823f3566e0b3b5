/*
 * Fills an empty scene with the turf map: ambient light, the main camera, a sun, the ground, a
 * road, five plain boxes for buildings and finally the HUD templates. Definition pairs the scene's
 * name with Build, so the scene is made entirely in code by that one callback. Building stands
 * each box on the ground at y = 0 and gives it a shared tag, which tells the boxes from the ground
 * and road.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.Scenes;

/// <summary>
/// The turf map, packaged scene number 1. For now it holds the ground, the map camera, a sun and a few
/// placeholder buildings marked as such: the outpost map fills it with the real turf.
/// </summary>
public static class TurfMapScene
{
    public const string Name = "TurfMap";
    public const int Number = 1;
    public const string PlaceholderTag = "PlaceholderBuilding";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.Of(scene.World).AmbientColor = new Rgba(84, 90, 108);

        var camera = scene.CreateObject("MapCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 16, -20);
        // From 16 up and 20 back, the aim point lies 22 ahead and 16 below, so the camera looks
        // down at about 36 degrees.
        camera.Transform.LookAt(new Vector3(0, 0, 2));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.ClearColor = new Rgba(104, 150, 196);

        var sun = scene.CreateObject("Sun");
        // The sun's position is never set, so this point serves as a direction: steeply down,
        // leaning towards +X and +Z.
        sun.Transform.LookAt(new Vector3(0.4f, -1f, 0.5f));
        sun.AddComponent<Light>().Intensity = 0.95f;

        var ground = scene.CreateObject("Ground");
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Shape = PrimitiveShape.Plane;
        plane.Color = new Rgba(88, 104, 82);
        ground.Transform.LocalScale = new Vector3(4, 1, 4);

        var road = scene.CreateObject("Road");
        var roadMesh = road.AddComponent<MeshRenderer>();
        roadMesh.Shape = PrimitiveShape.Box;
        roadMesh.Color = new Rgba(60, 62, 70);
        // Half the road's 0.04 thickness, so its underside rests at y = 0 and its top lies just
        // over the ground plane instead of flickering in it.
        road.Transform.Position = new Vector3(0, 0.02f, 0);
        road.Transform.LocalScale = new Vector3(36, 0.04f, 3);

        Building(scene, 1, new Vector3(-10, 0, 6), new Vector3(5, 4, 5), new Rgba(182, 92, 70));
        Building(scene, 2, new Vector3(-2, 0, 7), new Vector3(4, 7, 4), new Rgba(96, 120, 170));
        Building(scene, 3, new Vector3(6, 0, 6), new Vector3(6, 3, 5), new Rgba(206, 170, 84));
        Building(scene, 4, new Vector3(-6, 0, -6), new Vector3(4, 5, 4), new Rgba(120, 150, 110));
        Building(scene, 5, new Vector3(5, 0, -6), new Vector3(5, 2.5f, 6), new Rgba(150, 110, 160));
        Orv.Content.GameUi.Hud.TurfMapHudTemplates.Instantiate(scene);
    }

    private static void Building(Scene scene, int id, Vector3 position, Vector3 size, Rgba color)
    {
        var building = scene.CreateObject("Placeholder building " + id);
        building.Tag = PlaceholderTag;
        // The box is scaled about its centre, so the given foot point is raised by half the
        // height: building 2, 7 high, is centred at y = 3.5 and spans 0 to 7.
        building.Transform.Position = position + new Vector3(0, size.Y / 2f, 0);
        building.Transform.LocalScale = size;
        var mesh = building.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Box;
        mesh.Color = color;
    }
}
