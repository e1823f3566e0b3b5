using System.Numerics;
using System.Runtime.CompilerServices;
using Orv.Content.GameUi.Portraits;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.Content.GameUi.Story;

/// <summary>What a comic panel's set is built from: the world, the kit's materials and the set's own root at its spot.</summary>
public sealed record ComicSet(World World, KitMaterials Kit, SceneObject Root)
{
    public CharacterRig Person(CharacterLook look, float x, float z, float yaw) =>
        Characters.Spawn(World, Kit, look, Root.Transform.Position + new Vector3(x, 0f, z), yaw, Root);

    public SceneObject Place(Model model, float x, float z, float yaw = 0f, float y = 0f) =>
        model.Spawn(World, Root.Transform.Position + new Vector3(x, y, z), yaw, Root);

    public void Car(CarKind kind, Rgba paint, float x, float z, float yaw) =>
        Vehicles.Spawn(World, Kit, kind, paint, Root.Transform.Position + new Vector3(x, 0f, z), yaw, Root);

    /// <summary>A warm point light of the set (it reaches only the set, far from the play area).</summary>
    public void Light(float x, float y, float z, Rgba color, float intensity = 1.2f, float range = 16f)
    {
        var o = World.CreateObject("Set light", Root);
        o.Transform.Position = Root.Transform.Position + new Vector3(x, y, z);
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    /// <summary>Arms and head turned from the rest pose (radians about the shoulder's x and z, the head's y).</summary>
    public static void Pose(CharacterRig rig, float leftArmUp = 0f, float rightArmUp = 0f, float leftArmOut = 0.12f, float rightArmOut = 0.12f, float headTurn = 0f)
    {
        rig.LeftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -leftArmOut) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -leftArmUp);
        rig.RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rightArmOut) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -rightArmUp);
        rig.Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headTurn);
    }
}

/// <summary>
/// One comic panel's picture: its key, its size in pixels, the sky behind the set, how the set is built and where
/// the camera stands and looks (relative to the set's spot).
/// </summary>
public sealed record ComicShot(string Key, int Width, int Height, Rgba Sky, Action<ComicSet> Build, Vector3 Camera, Vector3 LookAt, float FieldOfView = 40f);

/// <summary>
/// Where the comics' panels are filmed, far below the play area beside the people studio: each panel a small set of
/// the model kit's streets, buildings, cars and people, lit by the studio's own light and its own lamps and filmed once by
/// its own camera into its own texture. A panel is drawn for a couple of frames the first time it is shown; then its
/// camera goes off and its set is put away, and the texture is held while a comic shows it. One studio per world.
/// </summary>
public sealed class ComicStudio
{
    public static readonly Vector3 Origin = new(-1600f, -2000f, 0f);
    private const float SetSpacing = 90f;

    private static readonly ConditionalWeakTable<World, ComicStudio> PerWorld = new();

    private readonly World _world;
    private readonly KitMaterials _kit = new();
    private readonly Dictionary<string, (PictureShot Shot, int Uses)> _sets = new(StringComparer.Ordinal);
    private SceneObject? _root;

    private ComicStudio(World world) => _world = world;

    public static ComicStudio Of(World world) => PerWorld.GetValue(world, w => new ComicStudio(w));

    /// <summary>Panels drawn so far.</summary>
    public int Pictures { get; private set; }

    /// <summary>The camera of a panel, for tests and tools; null before it is shown.</summary>
    public Camera? CameraOf(string key) => _sets.TryGetValue(key, out var set) && _root is { IsDestroyed: false } ? set.Shot.Camera : null;

    /// <summary>Shows a panel: the sprite key of its texture, held until every show is matched by a <see cref="Release"/>.</summary>
    public string Show(ComicShot shot)
    {
        ArgumentNullException.ThrowIfNull(shot);
        EnsureRoot();
        if (!_sets.TryGetValue(shot.Key, out var set)) set = (Film(shot, _sets.Count), 0);
        _sets[shot.Key] = (set.Shot, set.Uses + 1);
        RenderRegistry.Of(_world).Hold(set.Shot.Texture);
        if (!set.Shot.Drawn && !set.Shot.Drawing)
        {
            set.Shot.Take();
            Pictures++;
        }
        return set.Shot.Texture.SpriteKey;
    }

    public void Release(ComicShot shot)
    {
        if (shot == null || !_sets.TryGetValue(shot.Key, out var set) || set.Uses == 0) return;
        _sets[shot.Key] = (set.Shot, set.Uses - 1);
        if (set.Uses > 1) return;
        RenderRegistry.Of(_world).Release(set.Shot.Texture);
        if (set.Shot.Drawing) set.Shot.Stop();
    }

    private void EnsureRoot()
    {
        if (_root is { IsDestroyed: false }) return;
        foreach (var set in _sets.Values) RenderRegistry.Of(_world).Release(set.Shot.Texture);
        _sets.Clear();
        _root = _world.CreateObject("Comic studio");
        _root.KeepAlive();
        _root.Transform.Position = Origin;
        _root.AddComponent<StudioClock>().Tick = () =>
        {
            foreach (var set in _sets.Values) set.Shot.Advance();
        };
    }

    private PictureShot Film(ComicShot shot, int index)
    {
        var spot = Origin + new Vector3(index * SetSpacing, 0f, 0f);
        var holder = _root!.CreateChild("Set " + shot.Key);
        holder.Transform.Position = spot;
        var ground = _world.CreateObject("Ground", holder);
        ground.Transform.Position = spot + new Vector3(0f, -0.02f, 0f);
        ground.AddComponent<MeshRenderer>().Mesh = PrimitiveMeshes.Plane(70f, 70f);
        ground.GetComponent<MeshRenderer>()!.Material = new Material("comic ground") { BaseColor = new Rgba(82, 84, 92) };
        shot.Build(new ComicSet(_world, _kit, holder));

        var texture = new RenderTexture("comic " + shot.Key, shot.Width, shot.Height);
        var cameraObject = _root.CreateChild("Camera " + shot.Key);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.FieldOfView = shot.FieldOfView;
        camera.ClearColor = shot.Sky;
        camera.Lighting = StudioLight.Lighting;
        camera.Depth = -60 - index;
        camera.NearClip = 0.1f;
        camera.FarClip = 80f;
        cameraObject.Transform.Position = spot + shot.Camera;
        cameraObject.Transform.LookAt(spot + shot.LookAt);
        camera.Enabled = false;
        holder.SetActive(false);
        return new PictureShot(camera, texture) { Set = holder };
    }
}

/// <summary>A comic panel's picture on a page: the studio's drawing of its shot while the page shows it.</summary>
public sealed class ComicPanelPicture : Component
{
    private bool _shown;

    public Image? Image { get; set; }
    public ComicShot? Shot { get; set; }

    protected override void OnEnable()
    {
        if (_shown || Shot == null || Image == null) return;
        Image.SpriteKey = ComicStudio.Of(World).Show(Shot);
        Image.Color = Color.White;
        _shown = true;
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (!_shown || Shot == null) return;
        _shown = false;
        ComicStudio.Of(World).Release(Shot);
    }
}
