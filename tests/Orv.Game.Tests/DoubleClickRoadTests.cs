using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>A double-click on a building's upgrade button through the input path: the speed-up that takes its place is not bought.</summary>
public sealed class DoubleClickRoadTests
{
    [Fact]
    public void A_double_click_on_upgrade_starts_the_upgrade_and_spends_no_gems_on_the_speed_up_under_it()
    {
        using var rig = new GameRig();
        var player = rig.PlayerOnMap();
        var inventory = rig.Context.GetByInterface<IInventory>()!;
        var buildings = rig.Context.GetByInterface<IStrategicOutpostBuildingsManager>()!;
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
}
