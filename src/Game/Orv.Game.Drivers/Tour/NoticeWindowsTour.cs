using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;
using Orv.WeaponSystem.Abstractions;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.UI;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The notices a player meets away from the map, opened over the turf map by their keys as the game opens them: the
/// lost connection, a gun unlocked and the shop's hint message (the street's knock-out banner is photographed over the
/// street run, see <see cref="StreetMissionTour"/>, and a race's lose banner over the race, see <see cref="RaceTour"/>).
/// Each is photographed at the tour's size and closed; the game's own answer (a restart, the bank) is not pressed.
/// </summary>
public static class NoticeWindowsTour
{
    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        Add(stops, WindowKeys.ConnectLostWindow, _ => w => (w as ConnectionLostWindow)?.UpdateWindowFrame(ServerErrorType.Common));
        Add(stops, WindowKeys.UnlockWeaponWindow, world =>
        {
            var guns = game.Weapons?.WeaponsMap;
            var id = guns is { Count: > 0 } ? guns.Keys.Max() : 1;
            return w => (w as UnlockWeaponWindow)?.SetWeaponId(id);
        });
        Add(stops, WindowKeys.MessageWindow, _ => w => (w as IMessageWindow)?.Init("UI_Not_Enough_Gems", "UI_Buy_Diamonds", "UI_Buttons_ToShop", null));
        return stops;
    }

    /// <summary>The reason a chase gives for a race left the wrong way.</summary>
    public const string WrongWayReason = "race_lose_wrong_way";

    private static void Add(TourStops stops, string key, Func<World, Action<WindowBase>?>? init)
    {
        var game = stops.Seams;
        var asked = false;
        stops.Insert(VehicleTour.StopName, new TourStop(key, world =>
        {
            var windows = game.Windows;
            if (windows == null || !GameTour.InMap(game)) return false;
            if (windows.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true }) return true;
            if (!asked)
            {
                asked = true;
                _ = windows.ShowAsync(key, init?.Invoke(world));
            }
            return false;
        }, world => game.Windows?.Hide(key), SettleFrames: 30));
    }
}
