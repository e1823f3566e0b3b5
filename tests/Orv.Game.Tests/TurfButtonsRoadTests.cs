using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>Buttons of the turf map and its building window pressed through the input path, as a player presses them.</summary>
public sealed class TurfButtonsRoadTests
{
    [Fact]
    public void A_double_click_on_upgrade_starts_the_upgrade_and_spends_no_gems_on_the_speed_up_under_it()
    {
        using var rig = new GameRig();
        var player = rig.PlayerOnMap();
        var inventory = rig.Service<IInventory>();
        var buildings = rig.Service<IStrategicOutpostBuildingsManager>();
        Assert.True(buildings.Model.TryGetBuildingContextById(2, out var found));
        var bar = (IStrategicOutpostBuildingDetails)found!;
        long Gems() => inventory.GetItemByTypeAndId("premium", 1)!.Quantity;
        var gems = Gems();

        rig.Play(player.CloseAll().Concat(player.TapBuilding(2)).Concat(player.WaitUntil(() => player.IsOpen(WindowKeys.TurfInfoWindow))));
        var window = rig.World.FindObjectOfType<BuildingWindow>()!;
        rig.OnMain(() => window.SelectFrame(FrameType.BuildingUpgrade));
        rig.Host.RunFrames(3);
        var upgrade = player.FindButton("Upgrade", WindowKeys.TurfInfoWindow);
        Assert.True(upgrade != null, player.WhyNot("Upgrade"));

        // Two clicks 0.15 s apart on the same spot, as a quick finger makes them.
        player.Pointer.MoveTo(upgrade!.Value.Point);
        rig.Host.RunFrames(2);
        for (var click = 0; click < 2; click++)
        {
            player.Pointer.Press();
            rig.Host.RunFrames(3);
            player.Pointer.Release();
            rig.Host.RunFrames(6);
        }
        rig.Host.RunFrames(10);

        Assert.Equal(StrategicBuildingConstructionState.Constructing, bar.ConstructionState);
        Assert.Equal(gems, Gems());
        // A deliberate click on the speed-up a moment later buys it.
        var skip = player.FindButton("Skip", WindowKeys.TurfInfoWindow);
        Assert.True(skip != null, player.WhyNot("Skip"));
        rig.Play(player.ClickAt(skip!.Value.Point));
        rig.Host.RunFrames(10);
        Assert.True(Gems() < gems);
    }

    [Fact]
    public void The_capture_mark_over_a_won_turf_takes_the_tap_and_builds_the_turf_for_its_price()
    {
        using var rig = new GameRig();
        var player = rig.PlayerOnMap();
        var inventory = rig.Service<IInventory>();
        var missions = rig.Service<IMissionSystem>();
        var buildings = rig.Service<IStrategicOutpostBuildingsManager>();
        // The turf fights of the resident house (building 4) and the one before it are won.
        rig.OnMain(() =>
        {
            foreach (var mission in missions.AllMissions.Where(m => m.BuildingId is 3 or 4).ToList()) mission.CompleteMission();
        });
        Assert.True(buildings.Model.TryGetBuildingContextById(4, out var house));
        long Cash() => inventory.GetItemByTypeAndId("material", 1)!.Quantity;
        var cash = Cash();

        // The house's own mark: the turf before it, won too, shows a mark of its own.
        rig.Play(player.CloseAll());
        rig.Host.RunFrames(5);
        var mark = rig.World.FindObjectsOfType<Orv.Core.Runtime.UI.BuildingUIItem>().Single(l => l.Id == 4).BtnCaptureMention!;
        var point = player.CentreOf(mark);
        Assert.NotNull(point);
        rig.Play(player.ClickAt(point.Value));
        rig.Host.RunFrames(10);

        Assert.Equal(1, house!.Level);
        Assert.Equal(cash - 100, Cash());
    }
}
