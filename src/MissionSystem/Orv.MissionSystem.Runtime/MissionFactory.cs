/*
 * Turns turf and map-object table records into mission objects. The two public methods pack a
 * record into a MissionInfo and pass it, with the record's three optional ids, to the private
 * Create, which looks up the model and wraps it in the matching mission class. A null result means
 * the record yields no mission, and MissionSystem then leaves it out.
 */
using System.Globalization;
using Orv.BattleService.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Runtime.Models;
using Orv.RequirementSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.MissionSystem.Runtime;

/// <summary>Makes the mission object of a table record; the first of street mission, race and battle that the record names decides the kind.</summary>
public sealed class MissionFactory
{
    private readonly IDirectControlMissionDataProvider? _scenarios;
    private readonly IRaceMissionDataProvider? _races;
    private readonly IBattleService? _battles;
    private readonly MissionServices _services;

    public MissionFactory(IDirectControlMissionDataProvider? scenarios, IRaceMissionDataProvider? races, IBattleService? battles, MissionServices services)
    {
        _scenarios = scenarios;
        _races = races;
        _battles = battles;
        _services = services;
    }

    /// <summary>
    /// The 0 given as map-object id is what makes IsMapObjectMission false for turf missions.
    /// </summary>
    public IMission? CreateTurfMission(TurfMissionModel record, bool isCompleted, IRequirements requirements)
    {
        var info = new MissionInfo(record.Id, record.TurfId, 0, record.Order, record.LocaleKey ?? string.Empty, record.NpcAssetId ?? string.Empty,
            requirements, isCompleted);
        return Create(info, record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId);
    }

    /// <summary>
    /// The texts are made from the id, so record 12 gets "Npc Map Mission 12". BuildingId is 0.
    /// </summary>
    public IMission? CreateMapMission(MapMissionModel record, bool isCompleted)
    {
        var id = record.Id.ToString(CultureInfo.InvariantCulture);
        var info = new MissionInfo(record.Id, 0, record.MapObjectId, record.Order, "Description Map Mission " + id, "Npc Map Mission " + id,
            new Requirements(0), isCompleted);
        return Create(info, record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId);
    }

    private IMission? Create(MissionInfo info, long? scenarioId, long? raceId, long? battleId)
    {
        // A set scenario id settles the kind: if its model is missing the result is null, and the
        // race and battle ids are not tried.
        if (scenarioId is { } scenario)
        {
            if (_scenarios != null && _scenarios.TryGetModel(scenario, out var model) && model != null) return new DirectControlMission(info, model, _services);
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Can't find DCM model for {0}", scenario));
            return null;
        }
        if (raceId is { } race)
        {
            if (_races != null && _races.TryGetModel(race, out var model) && model != null) return new RaceMission(info, model, _services);
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Can't find DCM model for {0}", race));
            return null;
        }
        // A battle takes its rewards from the level itself, not from a mission model.
        if (battleId is { } battle && _battles?.GetBattleLevel(battle) is { } level)
            return new BattleMission(info, level, level.Reward, _services);
        return null;
    }
}
