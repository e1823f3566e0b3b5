using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.Inventory.Runtime.Windows;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The inventory's stops: once the turf map is ready the inventory window is opened and photographed, then a loot box
/// is tapped and the window photographed again with the box's tooltip (name, description and use block) before it
/// closes.
/// </summary>
public static class InventoryTour
{
    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var asked = false;
        stops.Add(new TourStop(InventoryWindow.WindowName, world =>
        {
            var windows = game.Windows;
            if (windows == null || !InMap(game)) return false;
            if (windows.TryGetOpenedWindow<InventoryWindow>(out var window) && window != null) return true;
            if (!asked)
            {
                asked = true;
                _ = windows.ShowAsync<InventoryWindow>();
            }
            return false;
        }, world => SelectLootBox(game), GameTour.EdgeSizes));
        stops.Add(new TourStop(TooltipStopName, world =>
            game.Windows is { } windows && windows.TryGetOpenedWindow<InventoryWindow>(out var window)
            && window?.Tooltip is { Item: not null } tooltip && tooltip.SceneObject.ActiveInHierarchy,
            world => game.Windows?.Hide<InventoryWindow>(), GameTour.EdgeSizes));
        // A box whose reward the player picks: its window with the choices, as the box's use button opens it.
        var chooseAsked = false;
        stops.Add(new TourStop(InventoryUseItemWindow.WindowName, world =>
        {
            var windows = game.Windows;
            if (windows == null || !InMap(game)) return false;
            if (windows.TryGetOpenedWindow<InventoryUseItemWindow>(out var window) && window is { IsOpened: true }) return true;
            if (chooseAsked) return false;
            var inventory = game.Inventory;
            if (inventory == null || !inventory.Items.TryGetValue(Orv.Reward.Abstractions.RewardTypeName.LootboxChoiced, out var boxes) || boxes.Count == 0) return false;
            var box = boxes.Values.First();
            chooseAsked = true;
            _ = windows.ShowAsync<InventoryUseItemWindow>(w => w.Init(box, 1));
            return false;
        }, world => game.Windows?.Hide<InventoryUseItemWindow>(), SettleFrames: 30));
        return stops;
    }

    public const string TooltipStopName = InventoryWindow.WindowName + "-Tooltip";

    /// <summary>Taps the first loot box of the list, as a player does (the window then keeps its tooltip in view).</summary>
    private static void SelectLootBox(TourSeams game)
    {
        if (game.Windows is not { } windows || !windows.TryGetOpenedWindow<InventoryWindow>(out var window) || window == null) return;
        foreach (var line in window.Lines)
        foreach (var slot in line.Items)
        {
            if (slot.Item?.Type is not (Orv.Reward.Abstractions.RewardTypeName.LootboxChanced or Orv.Reward.Abstractions.RewardTypeName.LootboxChoiced)) continue;
            window.SelectItem(slot, line);
            return;
        }
    }

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
