/*
 * Tests requirements against the state of the outpost: building levels, upgrades and the residents
 * of producers. A visitor's Check first compares the requirement's name with its own kind and
 * returns false on a mismatch, then passes a number to RequirementOperator.Evaluate with the
 * requirement's operator and operands. The level and residents visitors read that number afresh
 * and store it as progress, while BuildingLevelUpgradeAnyVisitor relies on progress gathered
 * through signals between SubscribeUpdateProgress and UnsubscribeUpdateProgress.
 * GetParamsRequirement supplies the values for the requirement's text, and in two visitors a plain
 * message when the building is not found.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

/// <summary>The requirement kinds that test the turf: building levels, running upgrades and producer crews.</summary>
public static class OutpostRequirementVisitors
{
    /// <summary>
    /// The same constants serve registration and the name test in each Check, so a visitor
    /// registered under another name would reject its requirements.
    /// </summary>
    public const string BuildingLevel = RequirementKinds.BuildingLevel;
    public const string BuildingLevelUpdateAny = RequirementKinds.BuildingLevelUpdateAny;
    public const string BuildingInConstruction = RequirementKinds.BuildingInConstructionClientOnly;
    public const string ResidentsCount = RequirementKinds.ResourceProductionResidentsCount;

    /// <summary>The three building kinds, registered by the buildings module.</summary>
    public static void RegisterBuildingKinds(IRequirementVisitorRegistry registry, StrategicOutpostBuildingsManager buildings)
    {
        // Each call of a factory builds a new visitor. That matters for the upgrade counter, which
        // keeps the requirement it counts for in a field.
        registry.RegisterVisitor(BuildingLevel, () => new BuildingLevelVisitor(buildings));
        registry.RegisterVisitor(BuildingLevelUpdateAny, () => new BuildingLevelUpgradeAnyVisitor(buildings));
        registry.RegisterVisitor(BuildingInConstruction, () => new BuildingInConstructionClientOnlyVisitor(buildings));
    }
}

/// <summary>"buildingLevel": the level of the building named by the entity id passes the operator.</summary>
public sealed class BuildingLevelVisitor : RequirementVisitorBase<IRequirement>
{
    private readonly StrategicOutpostBuildingsManager _buildingsManager;

    public BuildingLevelVisitor(StrategicOutpostBuildingsManager buildingsManager) => _buildingsManager = buildingsManager;

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != OutpostRequirementVisitors.BuildingLevel || requirement.Args?.Operands is not { Length: > 0 }) return false;
        // A missing entity id is looked up as building 0 and, if there is none, reported like any
        // other unknown id.
        var id = requirement.Args.EntityId ?? 0;
        if (!_buildingsManager.Model.TryGetBuildingContextById(id, out var context) || context == null)
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Building id={0} not found", id));
            return false;
        }
        // The current level replaces the stored progress before the comparison, so the progress
        // shown and the value tested are the same number.
        requirement.SetProgress(context.CurrentLevel);
        return RequirementOperator.Evaluate(requirement.Progress, requirement.Args.Operator, requirement.Args.Operands);
    }

    /// <summary>
    /// True when the first operand is exactly 1, which selects a separate text. The locale key and
    /// the parameters both depend on this test and must agree.
    /// </summary>
    private static bool FirstIsOne(IRequirement r) => r.Args?.Operands is { Length: > 0 } o && o[0] == 1;

    public override string GetLocaleKey(IRequirement requirement) => base.GetLocaleKey(requirement) + (FirstIsOne(requirement) ? "_1" : string.Empty);

    /// <summary>
    /// For an operand of 1 the short text uses the full key with its "_1" ending.
    /// </summary>
    public override string GetShortLocaleKey(IRequirement requirement) =>
        FirstIsOne(requirement) ? GetLocaleKey(requirement) : base.GetShortLocaleKey(requirement);

    public override object[] GetParamsRequirement(IRequirement requirement)
    {
        var id = requirement.Args?.EntityId ?? 0;
        if (!_buildingsManager.Model.TryGetBuildingContextById(id, out var context) || context == null)
            return [string.Format(CultureInfo.InvariantCulture, "Building id={0} not found", id)];
        // The "_1" text receives only the building's name; the other receives the name and then
        // the number, so the order here must match the placeholders.
        return FirstIsOne(requirement) ? [context.Name] : [context.Name, FirstOperandText(requirement)];
    }
}

/// <summary>"buildingLevelUpdateAny": level raises of any building counted from the requirement's start.</summary>
public sealed class BuildingLevelUpgradeAnyVisitor : RequirementVisitorBase<IRequirement>
{
    private readonly StrategicOutpostBuildingsManager _buildingSystem;
    /// <summary>
    /// Kept in a field so that unsubscribing passes the same delegate that was subscribed; a new
    /// lambda would not match it.
    /// </summary>
    private readonly Action _onRaised;
    /// <summary>
    /// Null until SubscribeUpdateProgress; one visitor counts for one requirement at a time, and a
    /// later subscription replaces it.
    /// </summary>
    private IRequirement? _requirement;

    public BuildingLevelUpgradeAnyVisitor(StrategicOutpostBuildingsManager buildingSystem)
    {
        _buildingSystem = buildingSystem;
        _onRaised = () => _requirement?.AddProgress(1);
    }

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != OutpostRequirementVisitors.BuildingLevelUpdateAny || requirement.Args == null) return false;
        // Nothing is recalculated here: the progress is whatever the Updated signals have added so
        // far, one for each signal from any building.
        if (!RequirementOperator.Evaluate(requirement.Progress, requirement.Args.Operator, requirement.Args.Operands)) return false;
        // Once the requirement passes, counting stops. A failed check leaves the subscription in
        // place so that later raises still count.
        UnsubscribeUpdateProgress();
        return true;
    }

    public override void SubscribeUpdateProgress(IRequirement requirement)
    {
        _requirement = requirement;
        // Subscribes to the building models present at this moment.
        foreach (var model in _buildingSystem.Model.BuildingModels.Values) model.Updated.add(_onRaised);
    }

    public override void UnsubscribeUpdateProgress()
    {
        foreach (var model in _buildingSystem.Model.BuildingModels.Values) model.Updated.remove(_onRaised);
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];
}

/// <summary>"buildingInConstructionClientOnly": the building's level passes and its upgrade timer runs.</summary>
public sealed class BuildingInConstructionClientOnlyVisitor : RequirementVisitorBase<IRequirement>
{
    private readonly StrategicOutpostBuildingsManager _buildingsManager;

    public BuildingInConstructionClientOnlyVisitor(StrategicOutpostBuildingsManager buildingsManager) => _buildingsManager = buildingsManager;

    /// <summary>
    /// The conditions run from cheap to specific, and the later ones need the context found before
    /// them. A missing entity id fails here instead of becoming 0, and the requirement's stored
    /// progress is left untouched. The level compared is the current one, held while the upgrade is
    /// still running.
    /// </summary>
    public override bool Check(IRequirement requirement) =>
        requirement.Name == OutpostRequirementVisitors.BuildingInConstruction && requirement.Args?.EntityId is { } id
        && _buildingsManager.Model.TryGetBuildingContextById(id, out var context) && context != null
        && RequirementOperator.Evaluate(context.CurrentLevel, requirement.Args.Operator, requirement.Args.Operands)
        && context.ConstructionState == StrategicBuildingConstructionState.Constructing;
}

/// <summary>"resourceProductionResidentsCount": the number of residents working at a producer passes the operator.</summary>
public sealed class ResourceProductionResidentsCountVisitor : RequirementVisitorBase<IRequirement>
{
    private readonly StrategicOutpostBuildingsManager? _buildingsManager;
    /// <summary>
    /// Called anew at each use, so the visitor can be created before the production manager exists;
    /// while it returns null, Check is false.
    /// </summary>
    private readonly Func<StrategicResourceProductionManager?> _productionManager;

    public ResourceProductionResidentsCountVisitor(StrategicOutpostBuildingsManager? buildingsManager, Func<StrategicResourceProductionManager?> productionManager)
    {
        _buildingsManager = buildingsManager;
        _productionManager = productionManager;
    }

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != OutpostRequirementVisitors.ResidentsCount || requirement.Args is not { Operands.Length: > 0, EntityId: { } id })
            return false;
        // Comparing with true folds two cases into one: no production manager, and no resident
        // producer with this id.
        if (_productionManager()?.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(id, out var producer) != true || producer == null) return false;
        // Counts the residents assigned now, so progress can fall as well as rise.
        requirement.SetProgress(producer.Residents.Count);
        return RequirementOperator.Evaluate(requirement.Progress, requirement.Args.Operator, requirement.Args.Operands);
    }

    public override object[] GetParamsRequirement(IRequirement requirement)
    {
        var id = requirement.Args?.EntityId ?? 0;
        // The entity id names a producer, so its building is found first and supplies the name.
        if (_productionManager()?.TryGetBuildingIdByProducer(id, out var buildingId) == true
            && _buildingsManager != null && _buildingsManager.Model.TryGetBuildingContextById(buildingId, out var context) && context != null)
            return [FirstOperandText(requirement), "<uppercase>" + context.Name + "</uppercase>"];
        return [string.Format(CultureInfo.InvariantCulture, "Building not found by producer id={0}", id)];
    }
}
