/*
 * Builds a fixed 3D scene in code and lays a clickable UI over it. Boot registers Build under the
 * scene's name and requests an asynchronous load; Build then creates the camera, light and meshes
 * and ends with BuildUi. Box and Rect take over the repeated setup, and Pyramid supplies a mesh
 * made from vertices. After that, Spin turns its object on each update and the button's listener
 * rewrites the title label.
 */
using System.Globalization;
using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;

namespace Orv.Engine.Window.Demo;

/// <summary>
/// A small scene that shows the platform works end to end: a ground plane, a few coloured boxes (one turning),
/// a sun, a camera, and a UI with a label and a button that changes the label when clicked.
/// Stands in for the game's boot until the game has one.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    /// <summary>Registers the demo scene and starts loading it; works with any host.</summary>
    public static void Boot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The check lets Boot run again on a world that already knows the scene. Loading is
        // asynchronous, so callers must not count on the objects when Boot returns; ClickCheck
        // looks for the button every frame until it appears.
        if (!world.Scenes.IsRegistered(SceneName)) world.Scenes.Register(SceneName, Build);
        world.Scenes.LoadAsync(SceneName);
    }

    public static void Build(Scene scene)
    {
        RenderSettings.Of(scene.World).AmbientColor = new Rgba(80, 88, 104);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 6, -11);
        // LookAt depends on the position, so that is set first. From height 6 the view drops 5.5
        // over a distance of 11, about 27 degrees down.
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

        // Each resting box has its centre at half its height (0.5 of 1, 0.75 of 1.5, 1.5 of 3) to
        // stand on y = 0; change both together. The turning box floats.
        Box(scene, "Red box", new Vector3(-3, 0.5f, 0), Vector3.One, new Rgba(214, 64, 58));
        Box(scene, "Yellow box", new Vector3(3, 0.75f, 1.5f), new Vector3(1.5f, 1.5f, 1.5f), new Rgba(236, 196, 64));
        Box(scene, "Blue tower", new Vector3(0.5f, 1.5f, 4), new Vector3(1.2f, 3, 1.2f), new Rgba(62, 110, 200));
        var spinner = Box(scene, "Turning box", new Vector3(0, 1.2f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Rgba(236, 126, 46));
        spinner.AddComponent<Spin>();

        var pyramid = scene.CreateObject("Pyramid");
        pyramid.Transform.Position = new Vector3(-2.5f, 0, 3.5f);
        pyramid.AddComponent<MeshRenderer>().Mesh = Pyramid();

        BuildUi(scene);
    }

    public const string LabelText = "Orv platform demo · Привет, мир!";

    private static void BuildUi(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        root.AddComponent<Canvas>();

        // Anchor and pivot are both the top left corner and y grows upwards, so (20, -20) is 20
        // units in from the left and 20 down.
        var panel = Rect(root, "Panel", anchor: new Vector2(0, 1), pivot: new Vector2(0, 1), position: new Vector2(20, -20), size: new Vector2(560, 64));
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.7f);
        var title = Rect(panel.SceneObject, "Title", anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: Vector2.Zero);
        // Replaces the point anchor from Rect with a stretch over the panel. SizeDelta is now
        // added to the parent's size: 560 - 32 leaves 528 wide, 16 free on each side.
        title.AnchorMin = Vector2.Zero;
        title.AnchorMax = Vector2.One;
        title.SizeDelta = new Vector2(-32, 0);
        var label = title.SceneObject.AddComponent<Label>();
        label.Text = LabelText;
        label.FontSize = 26;
        label.Color = Color.White;
        label.Alignment = TextAlignment.Left;
        label.RaycastTarget = false;

        var buttonRect = Rect(root, "Button", anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0), position: new Vector2(0, 36), size: new Vector2(340, 68));
        var background = buttonRect.SceneObject.AddComponent<Image>();
        background.Color = new Color(0.16f, 0.42f, 0.86f);
        // ClickCheck finds its target by the Button type and presses near the centre of its
        // rectangle, so a second button here could make it press the wrong one.
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var caption = Rect(buttonRect.SceneObject, "Caption", anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: Vector2.Zero);
        caption.AnchorMin = Vector2.Zero;
        caption.AnchorMax = Vector2.One;
        var captionLabel = caption.SceneObject.AddComponent<Label>();
        captionLabel.Text = "Click me · Нажми";
        captionLabel.FontSize = 28;
        captionLabel.FontStyle = Orv.Engine.Ui.Rendering.UiFontStyle.Bold;
        captionLabel.Color = Color.White;
        captionLabel.Alignment = TextAlignment.Center;
        // The caption covers the whole button; with this off, the pointer hits the background
        // below it.
        captionLabel.RaycastTarget = false;

        // Captured by the listener, so the count starts again at 0 with each build of the scene.
        var clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            label.Text = string.Create(CultureInfo.InvariantCulture, $"Clicked {clicks} × · Нажато: {clicks}");
        });
    }

    /// <summary>
    /// Both anchors get the same point, which makes SizeDelta the plain size. Callers that want
    /// stretching move the anchors afterwards.
    /// </summary>
    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A run-time mesh with a colour per face: four flat sides on a square base.</summary>
    public static MeshData Pyramid()
    {
        var apex = new Vector3(0, 1.6f, 0);
        Vector3[] c = [new(-0.9f, 0, -0.9f), new(0.9f, 0, -0.9f), new(0.9f, 0, 0.9f), new(-0.9f, 0, 0.9f)];
        Rgba[] colours = [new(232, 84, 120), new(120, 200, 96), new(250, 220, 90), new(96, 170, 240)];
        var b = new MeshBuilder();
        for (var i = 0; i < 4; i++)
        {
            // Counter-clockwise seen from outside: base corner, apex, next corner.
            var a = c[i];
            var d = c[(i + 1) % 4];
            // For the first side this gives (0, 1.62, -2.88) before normalising: outwards and up.
            // Swapping the operands would turn the normals inwards.
            var n = Vector3.Normalize(Vector3.Cross(apex - a, d - a));
            // The sides share no vertices, not even the apex, because each needs its own normal
            // and colour.
            var first = b.AddVertex(a, n, colours[i]);
            b.AddVertex(apex, n, colours[i]);
            b.AddVertex(d, n, colours[i]);
            b.AddTriangle(first, first + 1, first + 2);
        }
        // In this corner order the base faces down, away from the apex.
        b.AddFlatQuad(c[0], c[1], c[2], c[3], Rgba.Grey);
        return b.Build("pyramid");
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

    /// <summary>
    /// The step is multiplied on the left, so it applies after the current rotation and about the
    /// world's axis. Scaling by DeltaTime keeps the speed independent of frame rate: 45 degrees per
    /// second is a full turn in 8 seconds.
    /// </summary>
    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime) * Transform.Rotation;
}
