/*
 * Exercises the mission system end to end: records and a login state go in, and the tests check
 * lookups, completion requests, rewards, transitions and launching. Each test builds its own Rig,
 * which wires a real mission system to recording doubles for the server and rewards, then adds
 * records and initialises it. Tests then act through the system or a mission it returns, and read
 * back what the doubles recorded. Completed missions come from the login JSON, so they must be
 * passed to the Rig constructor rather than set later. Loot is the one input that tests switch
 * while the system is running.
 */
using System.Text.Json;
using ApiGateway.Api;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Runtime;
using Orv.ScenarioNodeGraph.Model;
using ZoServer.View;
using Launcher = Orv.MissionLauncher.Runtime.MissionLauncher;
using Missions = Orv.MissionSystem.Runtime.MissionSystem;

namespace Orv.MissionSystem.Tests;

public sealed class MissionSystemTests
{


    /// <summary>
    /// Holds one initialised system together with the doubles it was built on, so a test can drive
    /// the system and inspect the traffic. No state is shared between rigs, which lets each test
    /// count requests from zero.
    /// </summary>
    internal sealed class Rig
    {
        public RecordingServer Server { get; } = new();
        public RecordingRewards Rewards { get; } = new();
        public Missions System { get; }
        public Orv.Engine.ScenePart<ILootStorage> LootPart { get; } = new();

        /// <summary>The loot storage the street state hands over while its scene plays.</summary>
        public ILootStorage? Loot
        {
            get => LootPart.Instance;
            set
            {
                // Clearing needs the instance that is being withdrawn, so null is turned into a
                // Clear of the current one. Assigning null when nothing is set does nothing.
                if (value != null) LootPart.Set(value);
                else if (LootPart.Instance is { } current) LootPart.Clear(current);
            }
        }

        /// <summary>
        /// The state argument is a JSON fragment for the login state, and battles lists the battle
        /// ids that exist. Leaving battles out gives 5, 6 and 7, so the default battle 5 of the
        /// record helpers resolves.
        /// </summary>
        public Rig(IEnumerable<TurfMissionModel> turf, IEnumerable<MapMissionModel>? map = null, string state = "{}", params long[] battles)
        {
            var cache = Orv.Tests.Shared.Blank<Orv.WebService.Abstractions.IDataCache>.Create();
            var scenarios = new DirectControlMissionDataProvider(cache);
            // Scenario 1 is the only one and race 1 below is the only race, so tests use id 9 for
            // a reference that finds no record. The base reward of 100 and the additional limit of
            // 50 are separate amounts: the first is paid as it stands, the second concerns loot
            // collected in the scene.
            scenarios.Add(Read<DirectControlMissionModel>("""{"id":1,"sceneName":"street_docks","reward":[{"type":"material","id":1,"amount":100}],"additionalRewardLimit":[{"type":"material","id":1,"amount":50}]}"""));
            var races = new RaceMissionDataProvider(cache);
            races.Add(Read<RaceMissionModel>("""{"id":1,"sceneName":"race_harbour","reward":[{"type":"premium","id":1,"amount":2}]}"""));
            // Has to be in place before Initialize below, because completions are taken from the
            // login state.
            Server.InitState = RecordingServer.EmptyState(state);
            var requirements = new Orv.RequirementFactoty.Runtime.RequirementVisitorFactory(new Orv.Engine.Container());
            System = new Missions(cache, Server, new ManualTime(), Rewards, new Battles(battles.Length == 0 ? [5, 6, 7] : battles), scenarios, races,
                requirements, requirements, LootPart);
            // Records go in before Initialize, so that the login completions have missions to
            // apply to.
            System.AddRecords(turf, map ?? []);
            System.Initialize();
        }
    }

    /// <summary>
    /// Uses the API's own serializer options, so records in tests are parsed under the same naming
    /// and converter rules as the API's. The JSON must not be a bare null, since the result is
    /// passed on as non-null.
    /// </summary>
    internal static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, ApiJson.SerializerOptions)!;

    /// <summary>
    /// The battle id stays 5 unless a test overrides it, so a record with a scenario or race names
    /// two kinds at once. Such tests therefore lean on scenario and race being considered before
    /// battle.
    /// </summary>
    internal static TurfMissionModel Turf(int id, int turf, int order = 1, int? scenario = null, int? race = null, int? battle = 5) =>
        new() { Id = id, TurfId = turf, Order = order, ScenarioMissionId = scenario, RaceMissionId = race, BattlerMissionId = battle };

    /// <summary>
    /// Same defaults as Turf, with a label built from the id, such as "m7" for id 7. A mapObject of
    /// 0 is allowed and changes how completion is reported.
    /// </summary>
    internal static MapMissionModel Map(long id, long mapObject, int order = 1, long? scenario = null, long? race = null, long? battle = 5) =>
        new() { Id = id, MapObjectId = mapObject, Order = order, ScenarioMissionId = scenario, RaceMissionId = race, BattlerMissionId = battle, Label = "m" + id };

    /// <summary>
    /// Kinds are tried in the order scenario, race, battle, and the first id that is set settles
    /// the matter. Scenario 9 with battle 5 gives null, not a battle mission: a reference that
    /// finds no record does not fall through to the next kind. Both record types must obey the same
    /// rule, hence the paired assertions.
    /// </summary>
    [Theory]
    [InlineData(1, null, 5, typeof(Orv.MissionSystem.Runtime.Models.DirectControlMission))]
    [InlineData(null, 1, 5, typeof(Orv.MissionSystem.Runtime.Models.RaceMission))]
    [InlineData(null, null, 5, typeof(Orv.MissionSystem.Runtime.Models.BattleMission))]
    [InlineData(9, null, 5, null)]
    [InlineData(null, 9, null, null)]
    [InlineData(null, null, 99, null)]
    [InlineData(null, null, null, null)]
    public void The_first_named_kind_decides_and_a_missing_record_makes_no_mission(int? scenario, int? race, int? battle, Type? expected)
    {
        var rig = new Rig([Turf(1, 3, scenario: scenario, race: race, battle: battle)],
            [Map(1, 4, scenario: scenario, race: race, battle: battle)]);

        Assert.Equal(expected, rig.System.GetBuildingMissionById(1)?.GetType());
        Assert.Equal(expected, rig.System.GetMapObjectMissionById(1)?.GetType());
    }

    [Fact]
    public void Missions_take_their_fields_and_rewards_from_their_records()
    {
        var rig = new Rig([Turf(1, 3, scenario: 1) with { NpcAssetId = "npc", LocaleKey = "desc" }, Turf(2, 3, order: 2, race: 1)], [Map(7, 4)]);

        var street = Assert.IsAssignableFrom<IDirectControlMission>(rig.System.GetBuildingMissionById(1));
        // A turf mission carries its building id and leaves the map object id at 0; the map
        // mission further down is the mirror image, with building 0 and map object 4.
        Assert.Equal(("street_docks", 3, 0L, "npc", "desc", false), (street.SceneName, street.BuildingId, street.MapObjectId, street.NpcAssetId, street.Description, street.IsMapObjectMission));
        Assert.Equal(100, Assert.Single(street.Rewards.AllItems).Amount);
        Assert.Equal(50, Assert.Single(street.AdditionalRewardLimits.AllItems).Amount);
        var race = Assert.IsAssignableFrom<IRaceMission>(rig.System.GetBuildingMissionById(2));
        Assert.Equal("race_harbour", race.SceneName);
        var map = rig.System.GetMapObjectMissionById(7)!;
        // The map record supplies neither a description nor an NPC, so both texts are made from
        // the mission id, here 7.
        Assert.Equal(("Description Map Mission 7", "Npc Map Mission 7", 0, 4L, true), (map.Description, map.NpcAssetId, map.BuildingId, map.MapObjectId, map.IsMapObjectMission));
        Assert.Equal(5, Assert.IsAssignableFrom<IBattleMission>(map).Battle.Id);
    }

    [Fact]
    public void Building_lookups_follow_order_and_the_completions_at_login()
    {
        // Missions 2 and 3 tie on order 1 and keep the sequence they were added in, with mission 1
        // last. Mission 2 is completed at login, so building 3 stands at 1 of 3 and its current
        // mission is 3, the first open one. Mission 4 is the whole of building 8, which is
        // therefore done.
        var rig = new Rig([Turf(1, 3, order: 2), Turf(2, 3, order: 1), Turf(3, 3, order: 1), Turf(4, 8)],
            state: """{"completedMissions":[{"missionId":2,"completedAt":"2026-01-01T00:00:00Z"},{"missionId":4,"completedAt":"2026-01-01T00:00:00Z"}]}""");
        var system = rig.System;

        Assert.Equal([2L, 3, 1], system.GetMissionsByBuildingId(3));
        Assert.Equal([2L], system.GetCompletedMissionsByBuildingId(3));
        Assert.Equal(3, system.GetCurrentMissionByBuildingId(3)!.Id);
        Assert.Equal((1, 3), system.GetProgressMissionsBuilding(3));
        Assert.False(system.IsCompleteMissionByBuildingId(3));
        Assert.Null(system.GetCurrentMissionByBuildingId(8));
        Assert.True(system.IsCompleteMissionByBuildingId(8));
        Assert.Equal((1, 1), system.GetProgressMissionsBuilding(8));
        // A building with no missions counts as complete: no current mission and progress 0 of 0.
        // Callers that need to tell it from a finished building must look at the total.
        Assert.Null(system.GetCurrentMissionByBuildingId(12));
        Assert.True(system.IsCompleteMissionByBuildingId(12));
        Assert.Equal((0, 0), system.GetProgressMissionsBuilding(12));
    }

    [Fact]
    public void A_battle_is_found_by_its_level_on_a_turf_mission_before_a_map_object_mission()
    {
        // Battle 6 is used by both a turf and a map object mission, and the turf one wins. Battle
        // 7 exists only on map mission 21, which shows the search going on to map objects when no
        // turf mission matches.
        var rig = new Rig([Turf(10, 3, battle: 6)], [Map(20, 1, battle: 6), Map(21, 1, battle: 7)]);

        Assert.Equal(10, rig.System.GetBattlerMissionById(6)!.Id);
        Assert.Equal(21, rig.System.GetBattlerMissionById(7)!.Id);
        Assert.Null(rig.System.GetBattlerMissionById(8));
        // Turf missions are listed ahead of map object missions, in the order they were added.
        Assert.Equal([10L, 20, 21], rig.System.GetAllMissions<IBattleMission>().Select(m => m.Id));
    }

    /// <summary>
    /// Turf sets no reward of its own, so the expected 7 of material 2 comes with the battle. The
    /// second CompleteMission must leave no trace: one request, one event and one payment.
    /// </summary>
    [Fact]
    public void Completing_a_turf_battle_pays_its_rewards_once_and_reports_only_the_mission_id()
    {
        var rig = new Rig([Turf(10, 3, battle: 6)]);
        var any = 0;
        rig.System.OnCompleteAnyMission += () => any++;
        var mission = rig.System.GetBuildingMissionById(10)!;

        mission.CompleteMission();
        mission.CompleteMission();

        var request = Assert.Single(rig.Server.Sent);
        Assert.Equal(("zo-server", "completeBattlerMission"), (request.Feature, request.Name));
        Assert.Equal(new CompleteTurfBattlerMissionArgs(10), request.Arguments);
        Assert.Equal(1, any);
        Assert.Equal([("material", 2, 7L, "Complete_Mission")], rig.Rewards.Given);
        Assert.True(mission.IsCompleted);
        Assert.True(rig.System.IsCompleteMissionByBuildingId(3));
    }

    [Fact]
    public void A_turf_street_mission_pays_and_reports_its_collected_loot_and_an_empty_list_outside_a_scene()
    {
        // Both missions share scenario 1, so they differ only in whether loot storage is present
        // when they complete.
        var rig = new Rig([Turf(1, 3, scenario: 1), Turf(2, 3, order: 2, scenario: 1)]);
        // Loot is read at the moment of completion, so it has to be set before CompleteMission.
        // The collected 40 lies under the limit of 50 and is paid in full, under its own reason,
        // after the base 100.
        rig.Loot = new FixedLoot(new ResourceView(1, "material", 40));

        rig.System.GetBuildingMissionById(1)!.CompleteMission();
        rig.Loot = null;
        rig.System.GetBuildingMissionById(2)!.CompleteMission();

        Assert.Equal([("material", 1, 100L, "Complete_Mission"), ("material", 1, 40L, "Complete_Mission_Additional"), ("material", 1, 100L, "Complete_Mission")],
            rig.Rewards.Given);
        var first = Assert.IsType<CompleteTurfScenarioMissionArgs>(rig.Server.Sent[0].Arguments);
        Assert.Equal(1, first.MissionId);
        Assert.Equal([new ResourceView(1, "material", 40)], first.AdditionalRewards);
        // Without a scene the server still gets a list, though an empty one, and only the base
        // reward of 100 is paid.
        Assert.Empty(Assert.IsType<CompleteTurfScenarioMissionArgs>(rig.Server.Sent[1].Arguments).AdditionalRewards!);
        Assert.Equal("completeScenarioMission", rig.Server.Sent[1].Name);
    }

    /// <summary>
    /// Loot is present in all three cases, yet only the scenario mission sends it; race and battle
    /// leave the mission data null. The text is compared raw, so property casing, property order
    /// and spacing are part of what is checked.
    /// </summary>
    [Theory]
    [InlineData(1L, null, """{"AdditionalRewards":[{"Id":1,"Type":"material","Amount":40}]}""")]
    [InlineData(null, 1L, null)]
    [InlineData(null, null, null)]
    public void A_map_object_completion_carries_street_loot_in_capitalised_mission_data(long? scenario, long? race, string? data)
    {
        var rig = new Rig([], [Map(30, 1, scenario: scenario, race: race)]) { Loot = new FixedLoot(new ResourceView(1, "material", 40)) };

        rig.System.GetMapObjectMissionById(30)!.CompleteMission();

        var request = Assert.Single(rig.Server.Sent);
        Assert.Equal("completeMapObjectMission", request.Name);
        var args = Assert.IsType<CompleteMapObjectMissionArgs>(request.Arguments);
        Assert.Equal(30, args.MapObjectMissionId);
        Assert.Equal(data, args.MissionData?.GetRawText());
    }

    /// <summary>
    /// The mission is still found through the map object lookup, but a map object id of 0 makes its
    /// completion go out as a turf battle request.
    /// </summary>
    [Fact]
    public void A_map_object_record_without_a_map_object_counts_as_a_turf_mission()
    {
        var rig = new Rig([], [Map(40, 0)]);

        rig.System.GetMapObjectMissionById(40)!.CompleteMission();

        Assert.Equal("completeBattlerMission", Assert.Single(rig.Server.Sent).Name);
    }

    [Fact]
    public void A_repeated_client_data_record_is_skipped_and_the_first_stays()
    {
        var rig = new Rig([Turf(1, 3)], [Map(2, 1)]);
        // The first two entries share turf mission 1, so the SkipResult one is dropped and "c1"
        // survives. The third is keyed by a map object mission and does not collide.
        rig.System.AddClientData([
            new MissionClientData { TurfMissionId = 1, TransitionType = MissionTransitionType.Comics, TransitionValue = "c1" },
            new MissionClientData { TurfMissionId = 1, TransitionType = MissionTransitionType.SkipResult },
            new MissionClientData { MapObjectMissionId = 2, TransitionType = MissionTransitionType.SkipResult, LoaderBgImage = "bg" },
        ]);

        Assert.True(rig.System.TryGetMissionTransition(rig.System.GetBuildingMissionById(1), out var turf));
        Assert.Equal(("c1", MissionTransitionType.Comics), (turf!.TransitionValue, turf.TransitionType));
        Assert.True(rig.System.TryGetMissionTransition(rig.System.GetMapObjectMissionById(2), out var map));
        Assert.Equal("bg", map!.LoaderBgImage);
        // A null mission is a valid argument and yields false, so lookup results can be passed in
        // unchecked.
        Assert.False(rig.System.TryGetMissionTransition(null, out _));
    }

    [Fact]
    public void The_launcher_starts_the_current_mission_and_enters_the_state_of_its_kind()
    {
        // Launch calls take a building or map object id, not a mission id: building 5 leads to
        // mission 3. In the expected list battles appear under their battle id (mission 2 shows as
        // "battle 6"), while the race appears under its mission id.
        var rig = new Rig([Turf(1, 3, scenario: 1), Turf(2, 4, battle: 6), Turf(3, 5, race: 1)], [Map(101, 1, battle: 7)]);
        var states = new RecordingStates();
        var host = new MissionStatesHost();
        host.Attach(states);
        var launcher = new Launcher(rig.System, host);
        var starts = 0;
        rig.System.GetBuildingMissionById(2)!.OnMissionStart += _ => starts++;

        launcher.LaunchTurfMission(3);
        launcher.LaunchTurfMission(4);
        // Launching does not complete a mission, so building 4 offers mission 2 again and its
        // start event is raised a second time.
        launcher.LaunchTurfMission(4);
        launcher.LaunchTurfMission(5);
        launcher.LaunchMapObjectMission(1);

        Assert.Equal(["street 1", "battle 6", "battle 6", "race 3", "battle 7"], states.Entered);
        Assert.Equal(2, starts);
        Assert.Equal(101, rig.System.CurrentMission!.Id);
    }

    /// <summary>
    /// Covers two ways of having no current mission: building 3 has finished its only one, and
    /// building 11 has none. In both cases the launcher enters no state and leaves CurrentMission
    /// null.
    /// </summary>
    [Fact]
    public void Launching_a_building_whose_missions_are_done_changes_nothing()
    {
        var rig = new Rig([Turf(1, 3)], state: """{"completedMissions":[{"missionId":1,"completedAt":"2026-01-01T00:00:00Z"}]}""");
        var states = new RecordingStates();
        var host = new MissionStatesHost();
        host.Attach(states);
        var launcher = new Launcher(rig.System, host);

        launcher.LaunchTurfMission(3);
        launcher.LaunchTurfMission(11);

        Assert.Empty(states.Entered);
        Assert.Null(rig.System.CurrentMission);
    }

    [Fact]
    public void Clean_up_forgets_every_mission()
    {
        var rig = new Rig([Turf(1, 3)], [Map(2, 1)]);
        // CurrentMission is null until something starts, so without this step the null check after
        // CleanUp would prove nothing.
        rig.System.GetBuildingMissionById(1)!.StartMission();

        rig.System.CleanUp();

        Assert.False(rig.System.IsInitialized);
        Assert.Null(rig.System.CurrentMission);
        Assert.Empty(rig.System.AllMissions);
        Assert.Null(rig.System.GetMapObjectMissionById(2));
    }
}
