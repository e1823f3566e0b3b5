using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine.Rendering;

namespace Orv.Content.TurfMap;

/// <summary>One lot of the district: the building standing there, its look and where its front faces.</summary>
public sealed record TurfPlot(int BuildingId, string Label, BuildingKind Kind, Vector3 Position, float Yaw, BuildingStyle Style);

/// <summary>
/// The district of the turf map: a main street running east-west with a cross street to the north, lots on both
/// sides. Building ids and kinds follow the outpost's building table.
/// </summary>
public static class TurfMapLayout
{
    /// <summary>Half the side of a lot's square outline.</summary>
    public const float PlotHalf = 7.2f;
    public const float MainStreetZ = 0f;
    public const float NorthRowZ = 14f;
    public const float SouthRowZ = -14f;
    public const float BackRowZ = 32f;

    public static Vector2 BoundsMin => new(-48f, -22f);
    public static Vector2 BoundsMax => new(48f, 46f);

    private static BuildingStyle Style(BuildingKind kind, int seed, Rgba? wall = null, Rgba? accent = null, Rgba? sign = null, Rgba? roof = null)
    {
        var s = Buildings.DefaultStyle(kind) with { Seed = seed };
        if (wall is { } w) s = s with { Wall = w };
        if (accent is { } a) s = s with { Accent = a };
        if (sign is { } g) s = s with { Sign = g };
        if (roof is { } r) s = s with { Roof = r };
        return s;
    }

    /// <summary>The fourteen lots: seven on each side of the main street and the cross street, two at its far end.</summary>
    public static IReadOnlyList<TurfPlot> Plots { get; } =
    [
        new(1, "hideout", BuildingKind.Warehouse, new Vector3(-15f, 0, BackRowZ), -90, Style(BuildingKind.Warehouse, 1, new Rgba(120, 110, 104), new Rgba(220, 180, 60))),
        new(2, "bar", BuildingKind.Bar, new Vector3(-22f, 0, NorthRowZ), 0, Style(BuildingKind.Bar, 2)),
        new(3, "diner", BuildingKind.Shop, new Vector3(-38f, 0, NorthRowZ), 0, Style(BuildingKind.Shop, 3, new Rgba(236, 208, 150), new Rgba(210, 60, 50), new Rgba(255, 120, 90))),
        new(4, "resident_house", BuildingKind.Apartment, new Vector3(-54f, 0, NorthRowZ), 0, Style(BuildingKind.Apartment, 4)),
        new(5, "gun_shop", BuildingKind.Shop, new Vector3(22f, 0, NorthRowZ), 0, Style(BuildingKind.Shop, 5, new Rgba(96, 100, 112), new Rgba(230, 140, 40), new Rgba(255, 170, 60))),
        new(6, "club", BuildingKind.Bar, new Vector3(38f, 0, NorthRowZ), 0, Style(BuildingKind.Bar, 6, new Rgba(84, 60, 110), new Rgba(220, 80, 200), new Rgba(240, 110, 255))),
        new(7, "garage", BuildingKind.Garage, new Vector3(54f, 0, NorthRowZ), 0, Style(BuildingKind.Garage, 7)),
        new(8, "tobacco_store", BuildingKind.Shop, new Vector3(-54f, 0, SouthRowZ), 180, Style(BuildingKind.Shop, 8, new Rgba(170, 120, 84), new Rgba(120, 70, 40), new Rgba(255, 200, 120))),
        new(9, "radio_station", BuildingKind.Office, new Vector3(-38f, 0, SouthRowZ), 180, Style(BuildingKind.Office, 9)),
        new(10, "tea_house", BuildingKind.Shop, new Vector3(-22f, 0, SouthRowZ), 180, Style(BuildingKind.Shop, 10, new Rgba(200, 224, 190), new Rgba(60, 150, 90), new Rgba(150, 255, 170))),
        new(11, "street_food", BuildingKind.Shop, new Vector3(22f, 0, SouthRowZ), 180, Style(BuildingKind.Shop, 11, new Rgba(240, 190, 90), new Rgba(220, 90, 40), new Rgba(255, 230, 90))),
        new(12, "fight_club", BuildingKind.Warehouse, new Vector3(38f, 0, SouthRowZ), 180, Style(BuildingKind.Warehouse, 12, new Rgba(150, 70, 60), new Rgba(240, 60, 60))),
        new(13, "mall", BuildingKind.Office, new Vector3(54f, 0, SouthRowZ), 180, Style(BuildingKind.Office, 13, new Rgba(190, 196, 210))),
        new(14, "casino", BuildingKind.Bar, new Vector3(15f, 0, BackRowZ), 90, Style(BuildingKind.Bar, 14, new Rgba(120, 30, 40), new Rgba(255, 200, 60), new Rgba(255, 220, 90))),
    ];

    /// <summary>The hideout: its roof lifts off when focused and its furniture shows inside.</summary>
    public const int HideoutBuildingId = 1;
    public const int HideoutTableId = 15;
    public const int HideoutSafeId = 16;
    /// <summary>Models per piece of furniture (the furniture's level count in the building tables).</summary>
    public const int FurnitureLevels = 3;

    /// <summary>The hideout's furniture: building id, place on the hideout's floor (front towards −z) and turn.</summary>
    public static IReadOnlyList<(int Id, Vector3 Position, float Yaw)> HideoutFurniture { get; } =
    [
        (HideoutTableId, new Vector3(-1.6f, 0, 0.6f), 0f),
        (HideoutSafeId, new Vector3(3f, 0, 3f), 180f),
    ];

    /// <summary>The lot of a building id, or null.</summary>
    public static TurfPlot? PlotOf(int buildingId) => Plots.FirstOrDefault(p => p.BuildingId == buildingId);
}
