/*
 * Defines the completion arguments for each kind of mission and the records that list finished
 * missions with their completion times.
 */
using System.Text;
using System.Text.Json;

namespace ZoServer.View;

public record MissionView(long MissionId, DateTime CompletedAt);

public record MapObjectMissionView(long MissionId, DateTime CompletedAt);

public record GetCompletedMissionsResponse(IReadOnlyList<MissionView>? CompletedMissions);

public record CompleteTurfScenarioMissionArgs(long MissionId, IReadOnlyList<ResourceView>? AdditionalRewards);

public record CompleteTurfBattlerMissionArgs(long MissionId);

public record CompleteTurfRaceMissionArgs(long MissionId);

/// <summary>Completion of a map-object mission; the mission data travels verbatim.</summary>
public record CompleteMapObjectMissionArgs(long MapObjectMissionId, JsonElement? MissionData)
{
    /// <summary>
    /// Replaces the generated member printing used by ToString so that MissionData shows as its
    /// exact JSON text; a null value prints as nothing. New members must be added here by hand to
    /// appear.
    /// </summary>
    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("MapObjectMissionId = ").Append(MapObjectMissionId)
            .Append(", MissionData = ").Append(MissionData?.GetRawText());
        return true;
    }
}

public record ScenarioMissionData(IReadOnlyList<ResourceView>? AdditionalRewards);
