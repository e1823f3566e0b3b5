/*
 * Holds the feature name and method names of the building calls. They are constants, so a
 * referencing assembly compiles the values in and must be rebuilt when one changes.
 */
namespace Building.View.Rpc;

public static class BuildingRpc
{
    public const string FeatureName = "building";
    public const string GetSummary = "getSummary";
    public const string StartConstruction = "startConstruction";
    public const string CompleteConstruction = "completeConstruction";
    public const string ConstructInstantBuilding = "constructInstantBuilding";
    public const string ConstructBuildingWithResources = "constructBuildingWithResources";
    public const string SpeedUpConstructionWithResources = "speedUpConstructionWithResources";
    public const string CompleteConstructionWithResources = "completeConstructionWithResources";
    public const string CancelConstruction = "cancelConstruction";
}
