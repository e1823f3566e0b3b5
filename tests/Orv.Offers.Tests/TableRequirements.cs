using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Runtime;

namespace Orv.Offers.Tests;

/// <summary>The game's requirements factory over an inventory double, as the running game binds table requirements.</summary>
internal static class TableRequirements
{
    public static RequirementVisitorFactory Factory(IInventory inventory)
    {
        var container = new Orv.Engine.Container();
        container.Bind<IInventory>().FromInstance(inventory);
        return new RequirementVisitorFactory(container);
    }

    /// <summary>A "hasResource" requirement row: at least the given amount of premium 1.</summary>
    public static string Premium(int atLeast) =>
        $$"""[ { "name": "hasResource", "args": { "type": "premium", "entityId": 1, "operator": "ge", "operands": [{{atLeast}}] } } ]""";
}
