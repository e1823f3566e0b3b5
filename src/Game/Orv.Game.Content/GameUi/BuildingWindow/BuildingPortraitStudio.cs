using System.Numerics;
using System.Runtime.CompilerServices;
using Orv.Content.GameUi.Portraits;
using Orv.Content.ModelKit;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.BuildingWindow;

/// <summary>
/// Where the building window's picture of a turf building is filmed, far below the play area: the building's lot and
/// the model the turf map shows for its level (the same kit builder, kind and style as its lot on the map), framed
/// whole by an orthographic three-quarter camera into one texture. One building at a time, one studio per world.
/// <para>
/// The camera draws a new picture only when asked for another building or level: it draws a couple of frames and
/// goes off; the texture is then held for the UI (<see cref="RenderRegistry.Hold"/>) while a window shows it, and the
/// same building and level shown again later costs no drawing. <see cref="Hide"/> lets the texture go; nothing of
/// the studio is drawn while no window shows it.
/// </para>
/// </summary>
public sealed class BuildingPortraitStudio
{
    public const int PixelWidth = 394;
    public const int PixelHeight = 512;
    public static readonly Vector3 Origin = new(400f, -2000f, 0f);

    // A three-quarter view from the front-right, looking down a little: the front (towards −z) and the right side face the sun.
    private const float ViewYawDegrees = -34f;
    private const float ViewPitchDegrees = 24f;
    private const float Margin = 1.06f;
    /// <summary>How much of the lot around the building's footprint is kept in the picture (metres).</summary>
    private const float LotAround = 1.4f;

    private static readonly ConditionalWeakTable<World, BuildingPortraitStudio> PerWorld = new();

    private readonly World _world;
    private readonly KitMaterials _kit = new();
    private SceneObject? _root;
    private SceneObject? _set;
    private PictureShot? _shot;

    private BuildingPortraitStudio(World world) => _world = world;

    public static BuildingPortraitStudio Of(World world) => PerWorld.GetValue(world, w => new BuildingPortraitStudio(w));

    /// <summary>The one texture every picture is drawn into.</summary>
    public RenderTexture Texture { get; } = new("building portrait", PixelWidth, PixelHeight);

    public int? ShownBuildingId { get; private set; }
    /// <summary>The paved lot under the building on show, in the studio's local space (the picture frames it whole).</summary>
    public MeshBounds? LotBounds { get; private set; }
    public int ShownLevel { get; private set; }
    /// <summary>Pictures drawn so far (a building or level the studio had not just drawn).</summary>
    public int Pictures { get; private set; }
    /// <summary>The camera is drawing a new picture (its first frames); it is off otherwise.</summary>
    public bool Drawing => _shot is { Drawing: true };
    /// <summary>The texture is held for the UI (a window shows the picture).</summary>
    public bool Held => RenderRegistry.Of(_world).IsHeld(Texture);
    /// <summary>The camera, for tests and tools; null before the first picture.</summary>
    public Camera? Camera => _shot?.Camera;

    /// <summary>Whether the turf map has a model for the building (its lot on the map).</summary>
    public static bool HasModel(int buildingId) => TurfMapLayout.PlotOf(buildingId) != null;

    /// <summary>
    /// The model the map shows for a lot at a level: the ruin before it is built, else the building of the lot's kind
    /// and style at that level (closed, with its roof).
    /// </summary>
    public static Model ModelOf(KitMaterials kit, TurfPlot plot, int level) => level <= 0
        ? TurfMapBuilder.RuinOf(kit, plot)
        : Buildings.Create(kit, plot.Kind, level, plot.Style);

    /// <summary>
    /// Shows the building at the level: the texture's sprite key, or null when the building has no model (the
    /// window then keeps its drawn house). The same building and level again costs nothing.
    /// </summary>
    public string? Show(int buildingId, int level)
    {
        var plot = TurfMapLayout.PlotOf(buildingId);
        if (plot == null)
            return null;
        EnsureRoot();
        var same = ShownBuildingId == buildingId && ShownLevel == level && _set is { IsDestroyed: false };
        var shot = _shot!;
        if (!same)
        {
            Build(plot, level);
            shot.Set = _set;
            shot.Drawn = false;
        }
        RenderRegistry.Of(_world).Hold(Texture);
        // A new set is drawn afresh, also when the last one's frames were still being drawn.
        if (!same || (!shot.Drawn && !shot.Drawing))
        {
            shot.Take();
            Pictures++;
        }
        return Texture.SpriteKey;
    }

    /// <summary>Whether the studio shows the building at the level now (held for a window, drawn or drawing).</summary>
    public bool Shows(int buildingId, int level) =>
        ShownBuildingId == buildingId && ShownLevel == level && _set is { IsDestroyed: false } && Held;

    /// <summary>Lets the texture go, stops a picture being drawn and puts the set away (kept for the same building next time).</summary>
    public void Hide()
    {
        RenderRegistry.Of(_world).Release(Texture);
        if (Drawing)
            _shot!.Stop();
    }

    private void EnsureRoot()
    {
        if (_root is { IsDestroyed: false })
            return;
        _root = _world.CreateObject("Building portrait studio");
        _root.KeepAlive();
        _root.Transform.Position = Origin;
        _set = null;
        ShownBuildingId = null;
        LotBounds = null;
        var cameraObject = _root.CreateChild("Portrait camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = Texture;
        camera.Orthographic = true;
        camera.ClearColor = new Rgba(0, 0, 0, 0);
        camera.Depth = -30;
        camera.Enabled = false;
        _shot = new PictureShot(camera, Texture);
        _root.AddComponent<StudioClock>().Tick = _shot.Advance;
    }

    private void Build(TurfPlot plot, int level)
    {
        _set?.Destroy();
        _set = _root!.CreateChild("Set");
        _set.Transform.Position = Origin;
        // As on the map: the lot's paving, the building on it.
        var lotSide = TurfMapLayout.PlotHalf * 2f - 0.6f;
        var model = ModelOf(_kit, plot, level);
        var building = Offset(model.Bounds, new Vector3(0f, 0.05f, 0f));
        // The paving is cut to the building's footprint with a strip around it (never wider than the plot), so the
        // whole lot stands in the picture, its corners inside the frame, instead of running out at the edges.
        var ground = new MeshBounds(
            Vector3.Max(building.Min - new Vector3(LotAround, 0f, LotAround), new Vector3(-lotSide / 2f, 0f, -lotSide / 2f)) with { Y = 0f },
            Vector3.Min(building.Max + new Vector3(LotAround, 0f, LotAround), new Vector3(lotSide / 2f, 0f, lotSide / 2f)) with { Y = 0.17f });
        var size = ground.Max - ground.Min;
        var lot = Roads.Plaza(_kit, size.X, size.Z);
        var lotAt = new Vector3(ground.Center.X, 0.02f, ground.Center.Z);
        lot.Spawn(_world, Origin + lotAt, 0f, _set);
        model.Spawn(_world, Origin + new Vector3(0f, 0.05f, 0f), 0f, _set);
        ShownBuildingId = plot.BuildingId;
        ShownLevel = level;
        LotBounds = Offset(lot.Bounds, lotAt);

        Frame(Encapsulate(building, LotBounds.Value));
    }

    /// <summary>Places the camera so the whole box fills the picture, centred.</summary>
    private void Frame(MeshBounds local)
    {
        var camera = _shot!.Camera;
        var centre = Origin + local.Center;
        var yaw = ViewYawDegrees * (MathF.PI / 180f);
        var pitch = ViewPitchDegrees * (MathF.PI / 180f);
        var back = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        var radius = local.Extents.Length();
        var distance = radius + 6f;
        var t = camera.Transform;
        t.Position = centre + back * distance;
        t.LookAt(centre);
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y,
                (i & 4) == 0 ? local.Min.Z : local.Max.Z) - local.Center;
            var x = Vector3.Dot(corner, right);
            var y = Vector3.Dot(corner, up);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        t.Position += right * ((minX + maxX) * 0.5f) + up * ((minY + maxY) * 0.5f);
        var aspect = PixelWidth / (float)PixelHeight;
        camera.OrthographicSize = MathF.Max((maxY - minY) * 0.5f, (maxX - minX) * 0.5f / aspect) * Margin;
        camera.NearClip = 0.5f;
        camera.FarClip = distance + radius + 6f;
    }

    private static MeshBounds Offset(MeshBounds b, Vector3 by) => new(b.Min + by, b.Max + by);

    private static MeshBounds Encapsulate(MeshBounds a, MeshBounds b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}
