/*
 * Checks the badge that marks a producer with free places for residents. The indicator gets its
 * managers from the host's container and its badge object from the test, and starts following the
 * crew at `Initialize`, which takes a building id and not a producer id.
 */
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Notification;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Engine;

namespace Orv.Outpost.Tests;

public sealed class ResidentIndicatorTests
{
    private static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private static HeadlessHost Host(Turf turf)
    {
        var host = new HeadlessHost();
        // Bound before any indicator is added, because the component resolves its managers from
        // this container.
        host.World.Container.BindInstance(turf.Production);
        host.World.Container.BindInstance<Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager>(turf.Residents);
        return host;
    }

    [Fact]
    public void The_badge_shows_while_the_producer_has_free_places_and_goes_with_the_last_one()
    {
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = [5], Residents = [Turf.Resident(1), Turf.Resident(2), Turf.Resident(3)], ResourceProducers = [Turf.Producer(1, Now)] } }.Start();
        using var host = Host(turf);
        var label = host.World.CreateObject("Label");
        var badge = host.World.CreateObject("Badge", label);
        var indicator = label.AddComponent<ResidentNotificationIndicator>();
        indicator._indicator = badge;
        var changes = 0;
        indicator.StateChanged += () => changes++;

        // Building 2 is the one with producer 1, whose crew is still empty.
        indicator.Initialize(2);
        Assert.True(badge.ActiveSelf);
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(1, out var bar));
        var all = turf.Residents.MechanicModel.GetResidents();
        // Only resident 1 starts out ready to work, so the others are made ready before they are
        // assigned.
        foreach (var r in all) turf.Residents.MechanicModel.TryReadyToWorkResident(r.Id);
        turf.Production.Service.SetResidents(1, all.Take(bar!.ResidentCapacity - 1).ToList());
        Assert.True(badge.ActiveSelf);
        // Two of three places were taken before. The full crew names those two residents again,
        // and already working at this same producer does not block them.
        turf.Production.Service.SetResidents(1, all.Take(bar.ResidentCapacity).ToList());
        Assert.False(badge.ActiveSelf);
        Assert.True(changes >= 2);

        indicator.UnSubscribe();
        // A second unsubscribe must do no harm and leave the badge as it was.
        indicator.UnSubscribe();
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void A_building_without_a_producer_never_subscribes_and_an_uninitialised_badge_ignores_unsubscribe()
    {
        var turf = new Turf().Start();
        using var host = Host(turf);
        var badge = host.World.CreateObject("Badge");
        var indicator = host.World.CreateObject("Label").AddComponent<ResidentNotificationIndicator>();
        indicator._indicator = badge;
        // Before `Initialize` there is nothing to unsubscribe from, and the badge must keep the
        // active state it was created with.
        indicator.UnSubscribe();
        Assert.True(badge.ActiveSelf);
        indicator.Initialize(1);
        Assert.True(badge.ActiveSelf);
        Assert.False(indicator.IsActiveCondition());
    }
}
