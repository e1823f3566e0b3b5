using System.Text.Json;
using ApiGateway.Api.Feature;
using ZoServer.View;

namespace Orv.MissionSystem.Abstractions;

/// <summary>The server command that reports a mission's completion.</summary>
public static class MissionRequests
{
    /// <summary>Options of the street-mission data of a map-object completion: member names as declared, nulls written.</summary>
    public static readonly JsonSerializerOptions MissionDataOptions = new();

    /// <summary>The completion command of <paramref name="mission"/>, or null for a kind that is not reported.</summary>
    public static RpcRequest? Build(IMission mission, IReadOnlyList<ResourceView> additionalRewards, Guid operationId)
    {
        ArgumentNullException.ThrowIfNull(mission);
        if (mission.IsMapObjectMission)
        {
            if (mission is not (IDirectControlMission or IRaceMission or IBattleMission)) return null;
            JsonElement? data = mission is IDirectControlMission
                ? JsonSerializer.SerializeToElement(new ScenarioMissionData(additionalRewards), MissionDataOptions)
                : null;
            return new RpcRequest(operationId, ZoServerFeature.Feature, TurfMissionFeature.CompleteMapObjectMission,
                new CompleteMapObjectMissionArgs(mission.Id, data));
        }

        return mission switch
        {
            IDirectControlMission => new RpcRequest(operationId, ZoServerFeature.Feature, TurfMissionFeature.CompleteScenarioMission,
                new CompleteTurfScenarioMissionArgs(mission.Id, additionalRewards)),
            IRaceMission => new RpcRequest(operationId, ZoServerFeature.Feature, TurfMissionFeature.CompleteRaceMission,
                new CompleteTurfRaceMissionArgs(mission.Id)),
            IBattleMission => new RpcRequest(operationId, ZoServerFeature.Feature, TurfMissionFeature.CompleteBattlerMission,
                new CompleteTurfBattlerMissionArgs(mission.Id)),
            _ => null,
        };
    }
}
