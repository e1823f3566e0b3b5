/*
 * Checks that the hideout's window and the furniture on the map stay in step. The test focuses the
 * building on the map, waits for the window this opens, reads the selection from the building's
 * FurnitureController, then hides the window and expects the arrow to go.
 */
using Orv.Game.Tests.Support;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.Ui.Runtime.Windows;
using Window = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class FurnitureRoadTests
{
    [Fact]
    public void The_hideouts_window_picks_its_furniture_on_the_map_and_lets_go_of_it_when_closed()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var views = rig.World.FindObjectOfType<BuildingViewsManager>()!;
        var hideout = views.GetItemById(Orv.Content.TurfMap.TurfMapLayout.HideoutBuildingId)!;
        // Searched with inactive objects included, so the controller is found even while its part
        // of the model is switched off.
        var furniture = hideout.ModelCaptured!.GetComponentInChildren<FurnitureController>(includeInactive: true)!;

        rig.OnMain(hideout.FocusItem);
        Window? window = null;
        rig.Pump(() => windows.TryGetOpenedWindow(WindowKeys.TurfInfoWindow, out var w) && (window = w as Window) is { IsOpened: true });
        rig.Host.RunFrames(5);

        // The upgrade page offers the furniture and picks its first piece, which the map marks with the arrow.
        Assert.True(window!.UpgradeFrame!.IsFurniture);
        Assert.True(furniture.SelectTarget!.ActiveSelf);
        var picked = Assert.Single(furniture.Furnitures, f => f.IsSelected);
        // The first piece means the one with the lowest id, whatever its position in the list.
        Assert.Equal(furniture.Furnitures.Min(f => f.Id), picked.Id);

        rig.OnMain(() => windows.Hide(WindowKeys.TurfInfoWindow));
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.TurfInfoWindow));
        // A few more frames after closing, so the map side can react before the arrow is checked.
        rig.Host.RunFrames(5);
        Assert.False(furniture.SelectTarget.ActiveSelf);
    }
}
