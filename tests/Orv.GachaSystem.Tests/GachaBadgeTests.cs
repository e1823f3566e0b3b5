/*
 * Checks when the notification badge on an outpost building shows its mark for the gacha whose
 * requirement names that building. Badge wires a GachaRig's doubles into a headless host and hands
 * back the component, its mark and the host, which the test disposes. A test then calls Initialize
 * with a Building double, changes tickets, spins or the building, and reads the mark's active
 * flag. UnSubscribe ends a binding and must come before the component is used for another
 * building.
 */
using Orv.Engine;
using Orv.GachaSystem.Runtime;
using Orv.Outpost.Abstractions;

namespace Orv.GachaSystem.Tests;

public sealed class GachaBadgeTests
{
    /// <summary>
    /// Setting Level raises no signal by itself; a test must dispatch Changed afterwards for
    /// listeners to hear of it.
    /// </summary>
    private sealed class Building(int id, int level) : IStrategicOutpostBuildingContext
    {
        public observe.signal.Signal Changed { get; } = new();
        public observe.signal.ISignal OnUpdated => Changed;
        public int BuildingId => id;
        public int Level { get; set; } = level;
        public void EnterFocus() { }
        public CantConstructReason GetCantConstructReason() => CantConstructReason.None;
        public bool CanUpgradeOnceChildrenFurniture() => false;
        public bool CanConstructInstantly => false;
        public bool IsUnlocked() => true;
        public IReadOnlyList<IStrategicBuildingDescription> Descriptions => [];
    }

    /// <summary>
    /// Names building 7 at level 1 or above. The tests expect the badge to bind on the id alone:
    /// building 7 at level 0 binds, building 3 at level 2 does not.
    /// </summary>
    private const string OnBuilding7 = """[ { "name": "buildingLevel", "args": { "entityId": 7, "operator": "ge", "operands": [1] } } ]""";

    private static (GachaNotificationIndicator Badge, SceneObject Mark, HeadlessHost Host) Badge(GachaRig rig)
    {
        var host = new HeadlessHost();
        host.World.Container.BindInstance<Abstractions.IGachaSystem>(rig.Gacha);
        host.World.Container.BindInstance<Orv.Inventory.Abstractions.IInventory>(rig.Inventory);
        host.World.Container.BindInstance<Orv.Refillables.Abstractions.IRefillablesSystem>(rig.Refillables);
        var mark = host.World.CreateObject("Mark");
        var badge = host.World.CreateObject("Label").AddComponent<GachaNotificationIndicator>();
        // The mark has to be assigned before Initialize, which may already switch it.
        badge._indicator = mark;
        return (badge, mark, host);
    }

    /// <summary>The free spin refills one an hour up to two.</summary>
    private static void Refillable(GachaRig rig)
    {
        rig.FreeSpin.SetCapAmount(2);
        rig.FreeSpin.SetRefillAmount(1);
        rig.FreeSpin.SetRate(TimeSpan.FromHours(1));
    }

    [Fact]
    public void The_badge_of_the_gacha_building_follows_spins_tickets_and_refills_before_the_building_is_taken()
    {
        var rig = new GachaRig(freeSpins: 1, requirements: OnBuilding7);
        Refillable(rig);
        var (badge, mark, host) = Badge(rig);
        using var _ = host;
        var building = new Building(7, 0);
        badge.Initialize(building);
        Assert.True(badge.IsBound);
        Assert.True(mark.ActiveSelf);

        // There is no ticket yet, so this uses up the only free spin and the mark goes out. The
        // added ticket lights it again and the second opening spends that ticket.
        rig.Gacha.OpenOneChest(null, 1);
        Assert.False(mark.ActiveSelf);
        rig.Ticket.AddAmount(1);
        Assert.True(mark.ActiveSelf);
        rig.Gacha.OpenOneChest(null, 1);
        Assert.False(mark.ActiveSelf);
        Assert.True(rig.FreeSpin.TryRefill(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Assert.True(mark.ActiveSelf);
        building.Level = 1;
        building.Changed.dispatch();
        Assert.True(mark.ActiveSelf);

        badge.UnSubscribe();
        Assert.False(mark.ActiveSelf);
        // A spin is available again, yet the mark stays off because the badge no longer listens.
        rig.Ticket.AddAmount(1);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void A_pooled_badge_bound_again_to_another_building_lets_go_of_the_gacha_building()
    {
        var rig = new GachaRig(freeSpins: 1, requirements: OnBuilding7);
        var (badge, mark, host) = Badge(rig);
        using var _ = host;
        var gachaBuilding = new Building(7, 1);
        badge.Initialize(gachaBuilding);
        Assert.True(mark.ActiveSelf);
        badge.UnSubscribe();
        Assert.False(mark.ActiveSelf);

        badge.Initialize(new Building(3, 2));
        Assert.False(badge.IsBound);
        // Both sources that could light the old binding are stirred: the ticket count and the
        // first building's signal. The mark must stay as UnSubscribe left it.
        rig.Ticket.AddAmount(1);
        gachaBuilding.Changed.dispatch();
        Assert.False(mark.ActiveSelf);
        Assert.False(badge.IsActiveCondition());
    }

    [Fact]
    public void A_badge_on_another_building_stays_unbound_and_leaves_its_object_alone()
    {
        var rig = new GachaRig(freeSpins: 1, requirements: OnBuilding7);
        var (badge, mark, host) = Badge(rig);
        using var _ = host;
        badge.Initialize(new Building(3, 2));
        Assert.False(badge.IsBound);
        // The mark is active from its creation. An unbound badge neither hides it on Initialize
        // nor on UnSubscribe, whereas a bound one hides it on UnSubscribe.
        Assert.True(mark.ActiveSelf);
        badge.UnSubscribe();
        Assert.True(mark.ActiveSelf);
    }
}
