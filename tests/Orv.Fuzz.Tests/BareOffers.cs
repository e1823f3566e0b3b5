using Orv.Offers.Runtime;
using Orv.Tests.Shared;

namespace Orv.Fuzz.Tests;

/// <summary>An offers model over doubles, for the pushed-message paths (no plans, popups, attribution or tutorial).</summary>
internal static class BareOffers
{
    public static OffersModel Make() => new(new TableCacheDouble(), new RewardManagerDouble(), new TimeDouble { Now = DateTime.UnixEpoch },
        new GameServerDouble(), null!, null!, null!, null!, null!, new InventoryDouble(), new Orv.Ui.Runtime.Windows.UiHost(), new NoKinds());

    private sealed class NoKinds : Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry
    {
        public bool RegisterVisitor(string kind, Func<Orv.RequirementSystem.Abstractions.IRequirementVisitor> creator) => true;
    }
}
