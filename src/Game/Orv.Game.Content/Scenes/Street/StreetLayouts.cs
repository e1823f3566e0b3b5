/*
 * Describes the street scenes as plain data and enters them in a world's scene list. BackStreet
 * and Yard are written out in full, and the other layouts are `with` copies that replace a few
 * properties and keep the rest, so an edit to a base reaches its copies. Static initialisers run
 * from top to bottom, so MiddleFence has to stay above Yard, and each base above its copies.
 * StreetLayouts.All gathers the layouts to list, StreetScenes.Names takes their names from it, and
 * RegisterAll turns them into scene definitions, followed by the arenas, missions, interior and
 * combat templates.
 */
using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Content.ModelKit;
using Orv.Engine.Rendering;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>The street-mission scenes of the game.</summary>
public static class StreetLayouts
{
    /// <summary>
    /// A back street: two lanes between shops, bars, flats and garages, walled off at both ends, with a fenced alley on
    /// the left reached by a jump over the fence. Its cars are parked along the left kerb and its roadworks stand in the
    /// left lane, so the traffic keeps to the right lane from end to end (it never turns across the street at someone
    /// in its way) and the way up the middle of the street stays open; the gang waits on the left or on the right
    /// pavement, out of the traffic's way.
    /// </summary>
    public static StreetLayout BackStreet { get; } = new("street_backstreet", "Back street")
    {
        Lighting = new StreetLighting(new Vector3(-0.5f, -1f, 0.55f), new Rgba(255, 226, 190), 1.08f, new Rgba(92, 98, 122),
            new Rgba(162, 178, 200), 40f, 120f, new Rgba(150, 176, 206), new Rgba(255, 210, 150)),
        GroundColor = new Rgba(96, 98, 94),
        Walkable =
        [
            new(new Vector3(-3.4f, -0.5f, -24f), new Vector3(3.4f, 0f, 60f)),
            new(new Vector3(-6.6f, -0.5f, -24f), new Vector3(-3.4f, 0.15f, 60f)),
            new(new Vector3(3.4f, -0.5f, -24f), new Vector3(6.6f, 0.15f, 60f)),
            new(new Vector3(-18f, -0.5f, 16.5f), new Vector3(-6.6f, 0.02f, 29.5f)),
        ],
        Streets = [new(new Vector3(0f, 0f, -24f), 0f, 84f)],
        Paved = [new(new Vector3(-12.3f, 0.01f, 23f), new Vector2(11.4f, 13f))],
        BuildingRows =
        [
            new(-6.6f, true, -24f, 16f, [(BuildingKind.Shop, 2), (BuildingKind.Bar, 2), (BuildingKind.Apartment, 3)], Seed: 3),
            new(-6.6f, true, 30f, 60f, [(BuildingKind.Garage, 2), (BuildingKind.Apartment, 2), (BuildingKind.Office, 2)], Seed: 7),
            new(6.6f, false, -24f, 60f, [(BuildingKind.Warehouse, 2), (BuildingKind.Shop, 3), (BuildingKind.Apartment, 4), (BuildingKind.Bar, 1), (BuildingKind.Garage, 1), (BuildingKind.Shop, 1)], Seed: 11),
        ],
        Buildings = [new(BuildingKind.Warehouse, 1, new Vector3(-24f, 0f, 23f), -90f, 5)],
        Walls =
        [
            new(new Vector3(-6.9f, 0f, 16.2f), new Vector3(-6.9f, 0f, 29.8f), 1.3f, 0.12f, WallStyle.Fence),
            new(new Vector3(-18.5f, 0f, 16.3f), new Vector3(-6.9f, 0f, 16.3f), 3f),
            new(new Vector3(-18.5f, 0f, 29.7f), new Vector3(-6.9f, 0f, 29.7f), 3f),
            new(new Vector3(-7f, 0f, 60.6f), new Vector3(7f, 0f, 60.6f), 2.8f, 0.4f, WallStyle.Concrete),
            new(new Vector3(-7f, 0f, -24.6f), new Vector3(7f, 0f, -24.6f), 2.8f, 0.4f, WallStyle.Concrete),
        ],
        Props =
        [
            new(StreetPropKind.Lamp, new Vector3(-5.9f, 0.15f, -16f), 90f), new(StreetPropKind.Lamp, new Vector3(5.9f, 0.15f, -8f), -90f),
            new(StreetPropKind.Lamp, new Vector3(-5.9f, 0.15f, 2f), 90f), new(StreetPropKind.Lamp, new Vector3(5.9f, 0.15f, 14f), -90f),
            new(StreetPropKind.Lamp, new Vector3(-5.9f, 0.15f, 34f), 90f), new(StreetPropKind.Lamp, new Vector3(5.9f, 0.15f, 44f), -90f),
            new(StreetPropKind.Lamp, new Vector3(-5.9f, 0.15f, 54f), 90f), new(StreetPropKind.Lamp, new Vector3(-17.4f, 0f, 17f), 45f),
            new(StreetPropKind.Car, new Vector3(-2.45f, 0f, 8f), 0f, Color: new Rgba(40, 90, 170)),
            new(StreetPropKind.Van, new Vector3(-2.4f, 0f, 30f), 180f, Color: new Rgba(230, 230, 226)),
            new(StreetPropKind.Car, new Vector3(-2.45f, 0f, 46f), 0f, Color: new Rgba(210, 60, 40)),
            new(StreetPropKind.Barrier, new Vector3(-2f, 0f, 20f), 0f, Size: 2.6f),
            new(StreetPropKind.Barrier, new Vector3(-1.9f, 0f, 38f), 12f, Size: 2.6f),
            new(StreetPropKind.Dumpster, new Vector3(5.4f, 0.15f, 2.5f), -90f), new(StreetPropKind.Dumpster, new Vector3(-16.6f, 0f, 27.4f), 180f),
            new(StreetPropKind.TrashCan, new Vector3(-5.8f, 0.15f, -10f)), new(StreetPropKind.TrashCan, new Vector3(5.8f, 0.15f, 22f)),
            new(StreetPropKind.TrashCan, new Vector3(5.8f, 0.15f, 23.1f), 30f, Color: new Rgba(70, 110, 80)),
            new(StreetPropKind.Hydrant, new Vector3(-5.7f, 0.15f, 26.4f)), new(StreetPropKind.Hydrant, new Vector3(5.7f, 0.15f, -18f)),
            new(StreetPropKind.Bench, new Vector3(5.9f, 0.15f, 36f), -90f),
            new(StreetPropKind.CrateStack, new Vector3(-10f, 0f, 28.2f), 10f), new(StreetPropKind.Pallets, new Vector3(-14.5f, 0f, 17.6f), 0f),
            new(StreetPropKind.CrateStack, new Vector3(5.6f, 0.15f, 52f), -20f),
            new(StreetPropKind.Tree, new Vector3(-5.9f, 0.15f, 46f), 0f, false),
        ],
        Destroyables =
        [
            new(new Vector3(-2.75f, 0f, -6.3f), -10f), new(new Vector3(-4.1f, 0.15f, -5.4f), 15f), new(new Vector3(-3.6f, 0.15f, 1f), 30f, 40f, Barrel: true, Explosive: true),
            new(new Vector3(-12f, 0f, 20.5f), 0f), new(new Vector3(-13f, 0f, 26f), 25f, Barrel: true), new(new Vector3(-1.1f, 0f, 24.6f), 5f),
        ],
        SpawnPoints =
        [
            new("Player", new Vector3(-0.6f, 0f, -13f)),
            new("Follower_1", new Vector3(-1.6f, 0f, -15f)), new("Follower_2", new Vector3(0.6f, 0f, -15.4f)), new("Follower_3", new Vector3(-0.5f, 0f, -16.5f)),
            new("Enemy_1", new Vector3(-2f, 0f, 12f), 180f), new("Enemy_2", new Vector3(4.3f, 0.15f, 16f), 180f), new("Enemy_3", new Vector3(-3f, 0.15f, 26f), 180f),
            new("Enemy_4", new Vector3(-0.8f, 0f, 34f), 180f), new("Enemy_5", new Vector3(-12f, 0f, 24f), 90f), new("Enemy_6", new Vector3(4.3f, 0.15f, 48f), 180f),
            new("Boss", new Vector3(-0.8f, 0f, 54f), 180f),
        ],
        Markers =
        [
            new("Arena", new Vector3(0f, 0f, 22f)), new("Alley", new Vector3(-12f, 0f, 23f)), new("Exit", new Vector3(0f, 0f, 57f)),
        ],
        Transfers = [new("FenceJump", new Vector3(-5.7f, 0.15f, 22.6f), new Vector3(-8.3f, 0.02f, 22.6f))],
        Dummies = [new("Dummy", new Vector3(-0.5f, 0f, -7.4f), 180f)],
    };

    /// <summary>The yard's fence across its middle, with the jump over it.</summary>
    public static readonly WallPlacement MiddleFence = new(new Vector3(4.5f, 0f, -7f), new Vector3(4.5f, 0f, 9f), 1.3f, 0.12f, WallStyle.Fence);

    /// <summary>
    /// A walled yard behind the buildings: containers, low walls and pallets for cover, a fence across the middle with a
    /// jump over it, parked vans and the backs of the blocks all around.
    /// </summary>
    public static StreetLayout Yard { get; } = new("street_yard", "Yard")
    {
        Lighting = new StreetLighting(new Vector3(0.45f, -1f, 0.6f), new Rgba(255, 214, 176), 0.95f, new Rgba(88, 94, 124),
            new Rgba(138, 150, 178), 35f, 100f, new Rgba(126, 144, 178), new Rgba(255, 196, 130), 1.1f),
        GroundColor = new Rgba(84, 86, 86),
        Walkable = [new(new Vector3(-19.5f, -0.5f, -16.5f), new Vector3(19.5f, 0.02f, 16.5f))],
        Streets = [new(new Vector3(-45f, 0f, -24f), 90f, 90f)],
        Paved = [new(new Vector3(0f, 0.01f, 0f), new Vector2(39f, 33f)), new(new Vector3(0f, 0.012f, -13.5f), new Vector2(12f, 5f), Asphalt: false)],
        Buildings =
        [
            new(BuildingKind.Warehouse, 2, new Vector3(-11f, 0f, 24.5f), 180f, 2), new(BuildingKind.Apartment, 3, new Vector3(4f, 0f, 24f), 180f, 4),
            new(BuildingKind.Garage, 2, new Vector3(15.5f, 0f, 23.5f), 180f, 6), new(BuildingKind.Bar, 2, new Vector3(-26f, 0f, 7f), 90f, 8),
            new(BuildingKind.Shop, 2, new Vector3(-26f, 0f, -6f), 90f, 9), new(BuildingKind.Apartment, 2, new Vector3(26f, 0f, 8f), -90f, 10),
            new(BuildingKind.Office, 2, new Vector3(27f, 0f, -6f), -90f, 12), new(BuildingKind.Shop, 2, new Vector3(-14f, 0f, -36.5f), 0f, 13),
            new(BuildingKind.Apartment, 2, new Vector3(1f, 0f, -37f), 0f, 14), new(BuildingKind.Bar, 1, new Vector3(15f, 0f, -36.5f), 0f, 15),
        ],
        Walls =
        [
            new(new Vector3(-20f, 0f, 17f), new Vector3(20f, 0f, 17f), 3.2f), new(new Vector3(-20f, 0f, -17f), new Vector3(-4f, 0f, -17f), 3.2f),
            new(new Vector3(4f, 0f, -17f), new Vector3(20f, 0f, -17f), 3.2f), new(new Vector3(-4f, 0f, -17f), new Vector3(4f, 0f, -17f), 1.4f, 0.12f, WallStyle.Fence),
            new(new Vector3(-20f, 0f, -17f), new Vector3(-20f, 0f, 17f), 3.2f), new(new Vector3(20f, 0f, -17f), new Vector3(20f, 0f, 17f), 3.2f),
            MiddleFence,
            new(new Vector3(-9f, 0f, 2f), new Vector3(-4f, 0f, 2f), 1.2f, 0.4f, WallStyle.Concrete),
            new(new Vector3(10f, 0f, -2f), new Vector3(14f, 0f, -2f), 1.2f, 0.4f, WallStyle.Concrete),
        ],
        Props =
        [
            new(StreetPropKind.Container, new Vector3(-14f, 0f, 10f), 90f, Color: new Rgba(170, 64, 44)),
            new(StreetPropKind.Container, new Vector3(14.5f, 0f, 11f), 0f, Color: new Rgba(48, 96, 150)),
            new(StreetPropKind.Van, new Vector3(11f, 0f, -11f), 70f, Color: new Rgba(236, 236, 232)),
            new(StreetPropKind.Car, new Vector3(-12.5f, 0f, -9.5f), -30f, Color: new Rgba(60, 150, 110)),
            new(StreetPropKind.Lamp, new Vector3(-18.8f, 0f, -15.8f), 45f), new(StreetPropKind.Lamp, new Vector3(18.8f, 0f, -15.8f), -45f),
            new(StreetPropKind.Lamp, new Vector3(-18.8f, 0f, 15.8f), 135f), new(StreetPropKind.Lamp, new Vector3(18.8f, 0f, 15.8f), -135f),
            new(StreetPropKind.Lamp, new Vector3(0f, 0f, 15.9f), 180f),
            new(StreetPropKind.Dumpster, new Vector3(-17.6f, 0f, 1f), 90f), new(StreetPropKind.Dumpster, new Vector3(17.6f, 0f, 3f), -90f),
            new(StreetPropKind.CrateStack, new Vector3(-6f, 0f, 12f), 15f), new(StreetPropKind.CrateStack, new Vector3(9f, 0f, 4.5f), -20f),
            new(StreetPropKind.Pallets, new Vector3(-2f, 0f, 8f), 30f), new(StreetPropKind.Pallets, new Vector3(-16f, 0f, -3.5f), 0f),
            new(StreetPropKind.TrashCan, new Vector3(-3f, 0f, 15.9f)), new(StreetPropKind.TrashCan, new Vector3(-1.9f, 0f, 15.9f), 20f, Color: new Rgba(70, 110, 80)),
            new(StreetPropKind.Tree, new Vector3(17.5f, 0f, -14.4f), 30f, false), new(StreetPropKind.Tree, new Vector3(-17.8f, 0f, 14f), 80f, false),
        ],
        Destroyables =
        [
            new(new Vector3(2.8f, 0f, -2.9f), 15f), new(new Vector3(3.8f, 0f, -1.9f), -20f), new(new Vector3(-3.2f, 0f, -1.4f), 0f, 40f, Barrel: true, Explosive: true),
            new(new Vector3(-7f, 0f, 5f), 35f), new(new Vector3(12f, 0f, 6f), 0f, Barrel: true), new(new Vector3(7.5f, 0f, 12.5f), 10f),
        ],
        SpawnPoints =
        [
            new("Player", new Vector3(0f, 0f, -9f)),
            new("Follower_1", new Vector3(-1.2f, 0f, -11f)), new("Follower_2", new Vector3(1.2f, 0f, -11.3f)), new("Follower_3", new Vector3(0f, 0f, -12.3f)),
            new("Enemy_1", new Vector3(-8f, 0f, 6f), 160f), new("Enemy_2", new Vector3(7f, 0f, 1f), 200f), new("Enemy_3", new Vector3(-12f, 0f, 13.5f), 150f),
            new("Enemy_4", new Vector3(12f, 0f, 14f), 210f), new("Enemy_5", new Vector3(15f, 0f, -4f), 250f), new("Enemy_6", new Vector3(-15f, 0f, 4f), 110f),
            new("Boss", new Vector3(0f, 0f, 12f), 180f),
        ],
        Markers = [new("Arena", new Vector3(0f, 0f, 2f)), new("Gate", new Vector3(0f, 0f, -16f)), new("BehindFence", new Vector3(10f, 0f, 2f))],
        Transfers = [new("FenceJump", new Vector3(3.3f, 0.02f, 5f), new Vector3(5.7f, 0.02f, 5f))],
        Dummies = [new("Dummy", new Vector3(1.4f, 0f, -4.8f), 180f)],
    };

    /// <summary>
    /// The yard fought over from wall to wall (the gun shop's showdown, the gun held on its tripod): without the fence
    /// across its middle, which would only cut the fight in two, nor the jump over it.
    /// </summary>
    public static StreetLayout OpenYard { get; } = Yard with
    {
        Walls = [.. Yard.Walls.Where(w => w != MiddleFence)],
        Transfers = [],
        Markers = [.. Yard.Markers.Where(m => m.Name != "BehindFence")],
    };

    /// <summary>The back street held by a gang: its mobs, the player's squad and the street's people (see <see cref="StreetMobsShowcase"/>).</summary>
    public static StreetLayout BackStreetGang { get; } = BackStreet with { SceneName = "street_gang", Title = "Back street", Dummies = [] };

    /// <summary>The yard as a boss's arena: the gun shop's boss waits in the middle (no training dummy).</summary>
    public static StreetLayout BossYard { get; } = Yard with { SceneName = "street_yard_boss", Title = "The Gunsmith's yard", Dummies = [] };

    /// <summary>
    /// Keep this below the layouts it lists: it reads their values while the class is being
    /// initialised, and a property declared further down would still be unset at that moment. A new
    /// layout reaches both StreetScenes.Names and RegisterAll by being added here, and needs a
    /// SceneName of its own. OpenYard is not in the list: its `with` sets no SceneName, so it still
    /// carries Yard's "street_yard", and a second entry under that name would be passed over on
    /// registration.
    /// </summary>
    public static IReadOnlyList<StreetLayout> All { get; } = [BackStreet, Yard, BackStreetGang, BossYard];
}

/// <summary>The street scenes in the game's scene list, by name.</summary>
public static class StreetScenes
{
    /// <summary>
    /// Worked out once, when the class is initialised, and copied into an array, so later reads do
    /// not run the query again. The order is that of StreetLayouts.All: "street_backstreet",
    /// "street_yard", "street_gang", "street_yard_boss". The names come from that list alone: the
    /// arena layouts, missions and interior that RegisterAll also registers are not added here, so
    /// a scene can be registered in a world without showing up in Names.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = StreetLayouts.All.Select(l => l.SceneName).ToArray();

    /// <summary>Registers every street scene (and the combat templates in the catalogue) with the world.</summary>
    public static void RegisterAll(Orv.Engine.World world)
    {
        // Checked before anything is registered, so a null world fails at once under its own
        // parameter name and no work is half done. The steps below add to what the world already
        // holds and do not clear it: the two loops ask for each scene name first, and the last
        // step asks the catalogue, so calling this again on the same world leaves those scenes and
        // templates as they are.
        ArgumentNullException.ThrowIfNull(world);
        // Concat yields the listed layouts first and the arena layouts after them, and the first
        // scene to take a name keeps it. If "street_yard" is already registered when this runs,
        // for example, Yard is skipped and its definition is not even built, while the remaining
        // layouts are still considered one by one. A `with` copy that keeps its base's SceneName
        // is dropped the same way and without an error, so give each layout that should be
        // registered a distinct name.
        foreach (var layout in StreetLayouts.All.Concat(StreetBossMissions.ArenaLayouts))
            if (!world.Scenes.IsRegistered(layout.SceneName)) world.Scenes.Register(StreetSceneBuilder.Definition(layout));
        // The missions go through the same name check, but after the layouts, so the order of the
        // two loops matters: should a mission share its SceneName with a layout above, the
        // layout's definition stays and the mission's is not registered. Swapping the loops would
        // turn that round. The check also covers two missions with the same name, where the
        // earlier one in StreetMissionScenes.All wins.
        foreach (var mission in StreetMissionScenes.All)
            if (!world.Scenes.IsRegistered(mission.SceneName)) world.Scenes.Register(StreetSceneBuilder.Definition(mission));
        // The interior registers itself through its own method instead of coming from one of the
        // lists above. No name is checked here before the call, unlike in the loops, so it runs
        // each time RegisterAll does. It comes after the loops, which means the names of the
        // layouts and missions are already taken in the world when it starts.
        StreetInterior.Register(world);
        // One template, Bullet, stands for the whole set: when the catalogue already contains it,
        // the set is taken as registered and the call is skipped entirely. A world that is passed
        // in twice therefore gets the templates once, provided the first call put Bullet in. Keep
        // Bullet among what StreetCombatContent.Register adds, or this test would no longer tell a
        // filled catalogue from an empty one. Code that puts Bullet into the catalogue by itself
        // beforehand gets none of the other templates from here and has to register them too.
        if (!world.Catalogue.Contains(StreetCombatContent.Bullet)) StreetCombatContent.Register(world.Catalogue);
    }
}
