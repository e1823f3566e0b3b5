using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Window.Demo;

/// <summary>
/// A small scene that shows the platform works end to end: a ground plane, a few coloured boxes (one turning),
/// a sun and a camera. Stands in for the game's boot until the game has one.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    /// <summary>Registers the demo scene and starts loading it; works with any host.</summary>
    public static void Boot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered(SceneName)) world.Scenes.Register(SceneName, Build);
        world.Scenes.LoadAsync(SceneName);
    }

    public static void Build(Scene scene)
    {
        RenderSettings.Of(scene.World).AmbientColor = new Rgba(80, 88, 104);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 6, -11);
        camera.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.ClearColor = new Rgba(126, 178, 222);

        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(new Vector3(0.45f, -1f, 0.6f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;

        var ground = scene.CreateObject("Ground");
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Shape = PrimitiveShape.Plane;
        plane.Color = new Rgba(96, 142, 84);
        ground.Transform.LocalScale = new Vector3(2, 1, 2);

        Box(scene, "Red box", new Vector3(-3, 0.5f, 0), Vector3.One, new Rgba(214, 64, 58));
        Box(scene, "Yellow box", new Vector3(3, 0.75f, 1.5f), new Vector3(1.5f, 1.5f, 1.5f), new Rgba(236, 196, 64));
        Box(scene, "Blue tower", new Vector3(0.5f, 1.5f, 4), new Vector3(1.2f, 3, 1.2f), new Rgba(62, 110, 200));
        var spinner = Box(scene, "Turning box", new Vector3(0, 1.2f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Rgba(236, 126, 46));
        spinner.AddComponent<Spin>();
    }

    private static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, Rgba color)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = position;
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Box;
        renderer.Color = color;
        return box;
    }
}

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime) * Transform.Rotation;
}
