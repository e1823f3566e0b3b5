/*
 * Holds the "zo-server" feature name and the method names of its turf, mission and respect-rank
 * calls, grouped by subject. Being constants, the strings are copied into assemblies that use
 * them, so those must be rebuilt after a change.
 */
namespace ZoServer.View;

public static class ZoServerFeature
{
    public const string Feature = "zo-server";
}

public static class TurfMissionFeature
{
    public const string CompleteScenarioMission = "completeScenarioMission";
    public const string CompleteBattlerMission = "completeBattlerMission";
    public const string CompleteRaceMission = "completeRaceMission";
    public const string CompleteMapObjectMission = "completeMapObjectMission";
    public const string GetCompletedTurfMissions = "getCompletedTurfMissions";
}

/// <summary>
/// Word order differs from the argument records: StartTurfUpgrade goes with StartUpgradeTurfArgs,
/// and FinishTurfUpgrade with FinishUpgradeTurfArgs.
/// </summary>
public static class TurfFeature
{
    public const string GetTurfsState = "getTurfsState";
    public const string StartTurfUpgrade = "startTurfUpgrade";
    public const string FinishTurfUpgrade = "finishTurfUpgrade";
    public const string InstantTurfUpgrade = "instantTurfUpgrade";
    public const string CollectTurfsIncome = "collectTurfsIncome";
}

public static class RespectRankFeature
{
    public const string GetRespectRank = "getRespectRank";
    public const string StartRespectRankUpgrade = "startRespectRankUpgrade";
    public const string FinishRespectRankUpgrade = "finishRespectRankUpgrade";
    public const string InstantRespectRankUpgrade = "instantRespectRankUpgrade";
}
