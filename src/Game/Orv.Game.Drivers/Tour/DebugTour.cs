using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The developers' stops (only with the debug option): the test panel opened from its "DEV" tab over the turf map, and
/// the battle and mission test windows it opens; before the tour leaves the game for the driving street. The developers'
/// canvas (its tab and the frame-rate and freeze readouts) shows at these stops only: every other picture is the
/// player's screen.
/// </summary>
public static class DebugTour
{
    /// <summary>The stops that photograph the developers' screens.</summary>
    public static readonly IReadOnlySet<string> StopNames = new HashSet<string>(StringComparer.Ordinal)
    {
        TestWindowKeys.TestPanel, TestWindowKeys.BattleTestWindow, TestWindowKeys.MissionsTestWindow, TestWindowKeys.RaceTestWindow,
        UltimatePreviewName,
    };

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        string? lastClosing = null;
        // Asked every frame of every stop: it only shows or hides the developers' canvas, and never answers a screen.
        stops.Answer((world, stop) =>
        {
            if (game.TestCanvases.First(includeInactive: true) is { } dev && dev.SceneObject.ActiveSelf != StopNames.Contains(stop.Name))
                dev.SceneObject.SetActive(StopNames.Contains(stop.Name));
            return false;
        });
        stops.Insert(VehicleTour.StopName, new TourStop(TestWindowKeys.TestPanel, world =>
        {
            if (!GameTour.InMap(game) || game.TestCanvases.First(includeInactive: true) is not { } canvas) return false;
            if (game.Windows is { IsAllClosed: false } open)
            {
                // A window the earlier stops left behind (a reward or an offer that came up after them) is closed,
                // as a player would close it before opening the panel. Windows animating out stay listed for a few
                // frames: the line is written once for them, not on every frame.
                var closing = "tour: closing " + string.Join(", ", open.OpenedWindows.Select(w => w.GetType().Name)) + " before the test panel";
                if (closing != lastClosing) Console.Error.WriteLine(closing);
                lastClosing = closing;
                open.CloseAll();
                return false;
            }
            if (!canvas.IsPanelShown) canvas.ToggleButton?.Press();
            return canvas.IsPanelShown;
        }, world => game.TestCanvases.First(includeInactive: true)?.SetPanelShown(false), GameTour.EdgeSizes));
        AddWindow<BattleTestButton>(stops, TestWindowKeys.BattleTestWindow);
        AddWindow<MissionsTestButton>(stops, TestWindowKeys.MissionsTestWindow);
        AddWindow<RaceTestButton>(stops, TestWindowKeys.RaceTestWindow);
        AddUltimatePreview(stops);
        return stops;
    }

    public const string UltimatePreviewName = Orv.Game.Content.Scenes.Preview.UltimatePreviewScene.Name;

    /// <summary>
    /// The ultimate preview opened from its entry of the panel: the bruiser is photographed a second into the attack its
    /// Attack button plays; the stop leaves by the preview's Back button.
    /// </summary>
    private static void AddUltimatePreview(TourStops stops)
    {
        var game = stops.Seams;
        var asked = false;
        double? attackAt = null;
        stops.Insert(VehicleTour.StopName, new TourStop(UltimatePreviewName, world =>
        {
            if (game.PreviewStages.First() is { } stage)
            {
                if (attackAt == null)
                {
                    stage.AttackButton?.Press();
                    attackAt = world.Time.Time;
                }
                return world.Time.Time - attackAt.Value > 1.0;
            }
            if (asked || game.TestCanvases.First(includeInactive: true) is not { } canvas) return false;
            if (!canvas.IsPanelShown) canvas.ToggleButton?.Press();
            if (game.PreviewButtons.First(includeInactive: true)?.Button is not { } button) return false;
            asked = true;
            button.Press();
            return false;
        }, world =>
        {
            game.TestCanvases.First(includeInactive: true)?.SetPanelShown(false);
            if (game.PreviewStages.First()?.BackButton is { } back) back.Press();
            else Orv.Game.Runtime.UltimatePreview.BackToMap(game.StatesHost);
        }));
    }

    /// <summary>A test window opened from its entry of the panel, then closed with the panel.</summary>
    private static void AddWindow<TButton>(TourStops stops, string key) where TButton : OpenWindowTestButton
    {
        var game = stops.Seams;
        var asked = false;
        stops.Insert(VehicleTour.StopName, new TourStop(key, world =>
        {
            var windows = game.Windows;
            if (windows == null || game.TestCanvases.First(includeInactive: true) is not { } canvas) return false;
            if (windows.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true }) return true;
            if (asked) return false;
            if (!canvas.IsPanelShown) canvas.ToggleButton?.Press();
            if (game.TestButtons.OfType<TButton>().FirstOrDefault()?.Button is not { } button) return false;
            asked = true;
            button.Press();
            return false;
        }, world =>
        {
            game.Windows?.Hide(key);
            game.TestCanvases.First(includeInactive: true)?.SetPanelShown(false);
        }));
    }
}
