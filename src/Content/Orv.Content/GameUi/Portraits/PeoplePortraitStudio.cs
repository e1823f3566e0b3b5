using System.Numerics;
using System.Runtime.CompilerServices;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.GameUi.Portraits;

/// <summary>How a person is framed in a picture.</summary>
public enum PersonFraming
{
    /// <summary>The whole figure, head to feet, in a tall picture.</summary>
    Standing = 0,
    /// <summary>Head and shoulders, in a small, nearly square picture.</summary>
    Bust = 1,
}

/// <summary>One person's picture: a key naming it (the same key, the same picture), the look and the framing.</summary>
public sealed record PersonPicture(string Key, CharacterLook Look, PersonFraming Framing)
{
    /// <summary>The boss of the gang that holds a building.</summary>
    public static PersonPicture GangBoss { get; } = new("gang boss", StreetPeople.GangBoss, PersonFraming.Standing);

    /// <summary>The player's own character.</summary>
    public static PersonPicture Player { get; } = new("player", StreetPeople.Player, PersonFraming.Standing);

    /// <summary>A resident by id (ids from 1), dressed as on the turf map.</summary>
    public static PersonPicture Resident(int id)
    {
        var index = ((id - 1) % StreetPeople.ResidentLooks + StreetPeople.ResidentLooks) % StreetPeople.ResidentLooks;
        return new PersonPicture("resident " + index, StreetPeople.Resident(index), PersonFraming.Bust);
    }
}

/// <summary>
/// Where the windows' pictures of people are filmed, far below the play area: each person on a spot of its own, lit
/// by the studio's own light, filmed once by its own camera into its own texture, slightly turned and seen from a little
/// above eye height. A picture is drawn for a couple of frames the first time it is asked for; then its camera goes
/// off and the figure is put away, and the texture is held for the UI while at least one picture shows it. The same
/// person asked for again later costs no drawing. One studio per world.
/// </summary>
public sealed class PeoplePortraitStudio
{
    public const int StandingPixelWidth = 320;
    public const int StandingPixelHeight = 440;
    public const int BustPixelWidth = 208;
    public const int BustPixelHeight = 192;
    private const float FieldOfViewDegrees = 24f;
    private const float PitchDegrees = 7f;
    /// <summary>The figure is turned this much from facing the camera.</summary>
    private const float TurnDegrees = 20f;
    private const float SpotSpacing = 10f;
    private const float ArmOut = 0.16f;
    private const float LegOut = 0.05f;
    public static readonly Vector3 Origin = new(800f, -2000f, 0f);

    private static readonly ConditionalWeakTable<World, PeoplePortraitStudio> PerWorld = new();

    private readonly World _world;
    private readonly KitMaterials _kit = new();
    private readonly Dictionary<string, Sitting> _sittings = new(StringComparer.Ordinal);
    private SceneObject? _root;

    private PeoplePortraitStudio(World world) => _world = world;

    public static PeoplePortraitStudio Of(World world) => PerWorld.GetValue(world, w => new PeoplePortraitStudio(w));

    /// <summary>Pictures drawn so far.</summary>
    public int Pictures { get; private set; }

    /// <summary>Cameras drawing now.</summary>
    public int Drawing => _sittings.Values.Count(s => s.Shot.Drawing);

    /// <summary>The texture of a person's picture, once asked for; null before.</summary>
    public RenderTexture? TextureOf(PersonPicture picture) =>
        _sittings.TryGetValue(picture.Key, out var sitting) && _root is { IsDestroyed: false } ? sitting.Shot.Texture : null;

    /// <summary>The camera of a person's picture, for tests and tools; null before it is asked for.</summary>
    public Camera? CameraOf(PersonPicture picture) =>
        _sittings.TryGetValue(picture.Key, out var sitting) && _root is { IsDestroyed: false } ? sitting.Shot.Camera : null;

    /// <summary>Where the figure of a picture stands (on the ground, under its middle).</summary>
    public Vector3? SpotOf(PersonPicture picture) =>
        _sittings.TryGetValue(picture.Key, out var sitting) && _root is { IsDestroyed: false } ? sitting.Spot : null;

    /// <summary>How many pictures show the person now.</summary>
    public int UsesOf(PersonPicture picture) => _sittings.TryGetValue(picture.Key, out var sitting) ? sitting.Uses : 0;

    /// <summary>
    /// Shows the person: the sprite key of its texture, held until every <see cref="Show"/> of it has been matched by
    /// a <see cref="Release"/>. A person not drawn yet is drawn in the next frames.
    /// </summary>
    public string Show(PersonPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        EnsureRoot();
        if (!_sittings.TryGetValue(picture.Key, out var sitting))
        {
            sitting = Seat(picture, _sittings.Count);
            _sittings.Add(picture.Key, sitting);
        }
        sitting.Uses++;
        var shot = sitting.Shot;
        RenderRegistry.Of(_world).Hold(shot.Texture);
        if (!shot.Drawn && !shot.Drawing)
        {
            shot.Take();
            Pictures++;
        }
        return shot.Texture.SpriteKey;
    }

    /// <summary>One picture of the person no longer shows it; with the last one the texture is let go.</summary>
    public void Release(PersonPicture picture)
    {
        if (picture == null || !_sittings.TryGetValue(picture.Key, out var sitting) || sitting.Uses == 0)
            return;
        if (--sitting.Uses > 0)
            return;
        RenderRegistry.Of(_world).Release(sitting.Shot.Texture);
        if (sitting.Shot.Drawing)
            sitting.Shot.Stop();
    }

    private void Advance()
    {
        foreach (var sitting in _sittings.Values)
            sitting.Shot.Advance();
    }

    private void EnsureRoot()
    {
        if (_root is { IsDestroyed: false })
            return;
        foreach (var sitting in _sittings.Values)
            RenderRegistry.Of(_world).Release(sitting.Shot.Texture);
        _sittings.Clear();
        _root = _world.CreateObject("People portrait studio");
        _root.KeepAlive();
        _root.Transform.Position = Origin;
        _root.AddComponent<StudioClock>().Tick = Advance;
    }

    private Sitting Seat(PersonPicture picture, int index)
    {
        var spot = Origin + new Vector3(index * SpotSpacing, 0f, 0f);
        var holder = _root!.CreateChild("Sitting " + picture.Key);
        holder.Transform.Position = spot;
        // Turned towards the camera (at −z), a little to the picture's left.
        var rig = Characters.Spawn(_world, _kit, picture.Look, spot, 180f - TurnDegrees, holder);
        // At ease: the arms a little away from the body, the feet apart, the face turned most of the way to the camera.
        rig.LeftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -ArmOut);
        rig.RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArmOut) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f);
        rig.LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -LegOut);
        rig.RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, LegOut);
        rig.Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnDegrees * 0.7f * (MathF.PI / 180f));
        var standing = picture.Framing == PersonFraming.Standing;
        var texture = standing
            ? new RenderTexture("person " + picture.Key + " standing", StandingPixelWidth, StandingPixelHeight)
            : new RenderTexture("person " + picture.Key + " bust", BustPixelWidth, BustPixelHeight);
        var cameraObject = _root.CreateChild("Camera " + picture.Key);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = texture;
        camera.FieldOfView = FieldOfViewDegrees;
        camera.ClearColor = new Rgba(0, 0, 0, 0);
        camera.Lighting = StudioLight.Lighting;
        camera.Depth = -40 - index;
        Frame(camera, spot, picture.Look, standing, texture.Width / (float)texture.Height);
        camera.Enabled = false;
        holder.SetActive(false);
        return new Sitting(spot, new PictureShot(camera, texture) { Set = holder });
    }

    /// <summary>What a picture frames of a figure, in the figure's own height: bottom and top.</summary>
    public static (float Bottom, float Top) FramedSpan(CharacterLook look, PersonFraming framing)
    {
        var s = look.Height / 1.8f;
        return framing == PersonFraming.Standing ? (-0.06f * s, 1.86f * s) : (1.08f * s, 1.9f * s);
    }

    private static void Frame(Camera camera, Vector3 spot, CharacterLook look, bool standing, float aspect)
    {
        var (bottom, top) = FramedSpan(look, standing ? PersonFraming.Standing : PersonFraming.Bust);
        var target = spot + new Vector3(0f, (bottom + top) * 0.5f, 0f);
        var halfHeight = (top - bottom) * 0.5f;
        // Wide enough for the shoulders too in the standing picture.
        var halfWidth = standing ? 0.5f * look.Height / 1.8f * (look.Heavy ? 1.25f : 1f) : 0f;
        var tan = MathF.Tan(FieldOfViewDegrees * 0.5f * (MathF.PI / 180f));
        var distance = MathF.Max(halfHeight / tan, halfWidth / (tan * aspect)) + 0.3f;
        var pitch = PitchDegrees * (MathF.PI / 180f);
        var t = camera.Transform;
        t.Position = target + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        t.LookAt(target);
        camera.NearClip = 0.1f;
        camera.FarClip = distance + 2f;
    }

    private sealed class Sitting(Vector3 spot, PictureShot shot)
    {
        public Vector3 Spot { get; } = spot;
        /// <summary>The camera and its figure, the figure put away while the camera is off.</summary>
        public PictureShot Shot { get; } = shot;
        public int Uses { get; set; }
    }
}
