/*
 * Checks three requirement visitors against a running turf: the level of one building, a
 * construction in progress, and level raises of any building. The first two answer from the state
 * at the moment of `Check`, while the third counts events and has to be subscribed before the
 * raises happen.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Outpost.Tests;

public sealed class RequirementVisitorTests
{
    /// <summary>
    /// Builds a requirement with a single operand; `entity` names the building.
    /// </summary>
    private static Requirement Make(string kind, string op, long operand, int entity) =>
        new(kind, new RequirementArgs { Operator = op, Operands = [operand], EntityId = entity });

    [Fact]
    public void Building_level_at_zero_fails_with_progress_zero_and_the_one_keys()
    {
        var turf = new Turf().Start();
        IRequirementVisitor visitor = new BuildingLevelVisitor(turf.Buildings);
        var requirement = Make("buildingLevel", "ge", 1, 2);

        Assert.False(visitor.Check(requirement));
        Assert.Equal(0, requirement.Progress);
        Assert.Equal("req_buildingLevel_1", visitor.GetLocaleKey(requirement));
        Assert.Equal("req_buildingLevel_1", visitor.GetShortLocaleKey(requirement));
        // The parameter is the name key of the building taken from `EntityId`, here 2.
        Assert.Equal(["building_2_name"], visitor.GetParamsRequirement(requirement));
    }

    [Fact]
    public void In_construction_holds_only_while_the_timer_runs()
    {
        var turf = new Turf { State = Turf.Empty() with { Buildings = [Turf.Built(2, 2)] } }.Start();
        IRequirementVisitor visitor = new BuildingInConstructionClientOnlyVisitor(turf.Buildings);
        // The building is already at level 2, yet the check fails until a construction starts and
        // fails again once it has ended.
        var requirement = Make("buildingInConstructionClientOnly", "eq", 2, 2);

        Assert.False(visitor.Check(requirement));
        turf.Buildings.Service.StartConstruction(2);
        Assert.True(visitor.Check(requirement));
        turf.Time.Advance(TimeSpan.FromMinutes(5));
        Assert.False(visitor.Check(requirement));
    }

    [Fact]
    public void Any_level_raise_counts_once()
    {
        // Both constructions run side by side, which takes a queue limit of 2.
        var turf = new Turf { QueueLimit = 2 }.Start();
        IRequirementVisitor visitor = new BuildingLevelUpgradeAnyVisitor(turf.Buildings);
        // Entity 0 names no particular building, so raises of buildings 1 and 2 add up to a
        // progress of 2.
        var requirement = Make("buildingLevelUpdateAny", "ge", 2, 0);
        visitor.SubscribeUpdateProgress(requirement);

        turf.Buildings.Service.StartConstruction(1);
        turf.Buildings.Service.StartConstruction(2);
        turf.Time.Advance(TimeSpan.FromMinutes(2));

        Assert.Equal(2, requirement.Progress);
        Assert.True(visitor.Check(requirement));
    }
}
