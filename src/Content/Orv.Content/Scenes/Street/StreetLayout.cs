using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Content.ModelKit;
using Orv.Engine.Rendering;

namespace Orv.Content.Scenes.Street;

/// <summary>A walkable piece of ground: the box from <see cref="Min"/> to <see cref="Max"/>; agents walk on its top.</summary>
public sealed record WalkableArea(Vector3 Min, Vector3 Max);

/// <summary>A road of the model kit: it starts at <see cref="Start"/> and runs <see cref="Length"/> metres along its yaw.</summary>
public sealed record StreetSegment(Vector3 Start, float Yaw, float Length, int Lanes = 2, float LaneWidth = 3.4f, float Pavement = 3.2f);

/// <summary>A paved area (a yard's floor, a square) <see cref="Size"/> wide (x) and deep (z), centred on <see cref="Centre"/>.</summary>
public sealed record PavedArea(Vector3 Centre, Vector2 Size, bool Asphalt = true);

/// <summary>
/// Buildings in a row along z: from <see cref="StartZ"/> towards <see cref="EndZ"/>, each the next of <see cref="Kinds"/>,
/// with its front on the line x = <see cref="FrontX"/> facing the street (<see cref="FacingPlusX"/>: the street lies at
/// greater x). A building that would pass <see cref="EndZ"/> is left out.
/// </summary>
public sealed record BuildingRow(float FrontX, bool FacingPlusX, float StartZ, float EndZ, IReadOnlyList<(BuildingKind Kind, int Level)> Kinds, float Gap = 1.2f, int Seed = 1);

/// <summary>One building placed by hand: its footprint's centre on the ground and its yaw (fronts face −z at yaw 0).</summary>
public sealed record BuildingPlacement(BuildingKind Kind, int Level, Vector3 Position, float Yaw, int Seed = 1);

public enum WallStyle
{
    Brick,
    Concrete,
    Fence,
}

/// <summary>A straight wall from <see cref="From"/> to <see cref="To"/> on the wall layer: it stops walkers and bullets and hides the player from the camera.</summary>
public sealed record WallPlacement(Vector3 From, Vector3 To, float Height = 2.4f, float Thickness = 0.35f, WallStyle Style = WallStyle.Brick);

public enum StreetPropKind
{
    Lamp,
    Tree,
    Bench,
    TrashCan,
    Hydrant,
    Barrier,
    Crate,
    CrateStack,
    Dumpster,
    Container,
    Car,
    Van,
    Pallets,
}

/// <summary>A prop; a blocking one stands on the wall layer with a box collider and cuts the navigation mesh under it.</summary>
public sealed record PropPlacement(StreetPropKind Kind, Vector3 Position, float Yaw = 0f, bool Blocks = true, Rgba? Color = null, float Size = 1f);

/// <summary>A breakable crate or barrel, a neutral target either side may shoot; an explosive barrel blows up when broken.</summary>
public sealed record DestroyablePlacement(Vector3 Position, float Yaw = 0f, float HitPoints = 60f, bool Barrel = false, bool Explosive = false);

/// <summary>A named point of the scene ("SpawnPoints/Player", "Markers/Arena"); scenario graphs and dressings find them by name.</summary>
public sealed record NamedPoint(string Name, Vector3 Position, float Yaw = 0f);

/// <summary>Two linked transfer pots: stepping on one carries the player to the other.</summary>
public sealed record TransferPlacement(string Name, Vector3 A, Vector3 B, TransferType Type = TransferType.Jump, float Time = 0.75f, float Delay = 0.12f);

/// <summary>The sun, ambient light, fog and sky of a scene.</summary>
public sealed record StreetLighting(Vector3 SunDirection, Rgba Sun, float SunIntensity, Rgba Ambient, Rgba Fog, float FogStart, float FogEnd, Rgba Sky, Rgba LampColor, float LampIntensity = 0.9f)
{
    /// <summary>The street's sun, ambient light and fog as a preset; shadows reach over the whole arena.</summary>
    public LightingPreset Daylight => new(Ambient, Fog, FogStart, FogEnd, 55f, SunDirection, Sun, SunIntensity);
}

/// <summary>
/// Everything a street-mission scene is built from. The scene builder turns it into objects under fixed names, so that
/// scenario graphs and other modules find them: "Level" (static, merged), "Destroyables", "Transfers/{name}/A|B",
/// "SpawnPoints/{name}", "Markers/{name}", "Actors" (the player and what moves), "Camera".
/// </summary>
public sealed record StreetLayout(string SceneName, string Title)
{
    public IReadOnlyList<WalkableArea> Walkable { get; init; } = [];
    public IReadOnlyList<StreetSegment> Streets { get; init; } = [];
    public IReadOnlyList<PavedArea> Paved { get; init; } = [];
    public IReadOnlyList<BuildingRow> BuildingRows { get; init; } = [];
    public IReadOnlyList<BuildingPlacement> Buildings { get; init; } = [];
    public IReadOnlyList<WallPlacement> Walls { get; init; } = [];
    public IReadOnlyList<PropPlacement> Props { get; init; } = [];
    public IReadOnlyList<DestroyablePlacement> Destroyables { get; init; } = [];
    public IReadOnlyList<NamedPoint> SpawnPoints { get; init; } = [];
    public IReadOnlyList<NamedPoint> Markers { get; init; } = [];
    public IReadOnlyList<TransferPlacement> Transfers { get; init; } = [];
    /// <summary>Training dummies (until the missions bring enemies).</summary>
    public IReadOnlyList<NamedPoint> Dummies { get; init; } = [];
    public required StreetLighting Lighting { get; init; }
    /// <summary>The ground under and around everything (not walkable on its own).</summary>
    public Rgba GroundColor { get; init; } = new(92, 96, 90);
    public float CameraFieldOfView { get; init; } = 33f;

    /// <summary>The point named "SpawnPoints/Player".</summary>
    public NamedPoint PlayerSpawn => SpawnPoints.FirstOrDefault(p => p.Name == "Player") ?? new NamedPoint("Player", Vector3.Zero);
}
