using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.QuestSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;
using Com.Morvale.Tessel.Strategic.Residents;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The turf windows' stops: once the turf map is ready each window is opened by its key (as the map's HUD opens
/// it), photographed at every size and closed.
/// </summary>
public static class TurfWindowsTour
{
    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        Add(stops, WindowKeys.NewQuestWindow, null);
        Add(stops, WindowKeys.TurfIncomeWindow, null);
        Add(stops, WindowKeys.ResidentsWindow, null);
        Add(stops, WindowKeys.AssigneResidentWindow, world =>
        {
            var residents = game.Residents;
            var id = residents?.Model.GetResidents().Select(r => r.Id).DefaultIfEmpty(1).Last() ?? 1;
            return w => (w as AssigneResidentWindow)?.UpdateWindow(id);
        });
        Add(stops, WindowKeys.ChapterPresentationWindow, world =>
        {
            var chapter = game.Quests?.CurrentChapter?.Id ?? 1;
            return w => (w as ChapterPresentationWindow)?.SetChapter(chapter);
        });
        // The other pages and windows of the turf, photographed at the tour's own size.
        Add(stops, WindowKeys.ResidentsWindow + "-Mood", WindowKeys.ResidentsWindow, null,
            w => (w as ResidentsWindow)?.SelectFrame(ResidentsWindow.FrameType.AtributeDetails), edgeSizes: false);
        Add(stops, WindowKeys.ChangeIncomeWindow, WindowKeys.ChangeIncomeWindow, world =>
        {
            // The summary of having just given every staffed producer its last worker: the counts after are the
            // outpost's own, so the number at work matches the HUD and the residents window.
            var producers = game.TurfWindows?.ResidentProducers ?? [];
            var before = producers.ToDictionary(p => p, p => Math.Max(0, p.Residents.Count - 1));
            var after = producers.ToDictionary(p => p, p => p.Residents.Count);
            return w => (w as ChangeIncomeWindow)?.UpdateIncomes(before, after);
        }, null, edgeSizes: false);
        Add(stops, WindowKeys.GetMoreResidentsWindow, WindowKeys.GetMoreResidentsWindow, _ => w => (w as GetMoreResidentsWindow)?.SetProducerId(1),
            null, edgeSizes: false);
        Add(stops, WindowKeys.NewChapterWindow, WindowKeys.NewChapterWindow, world =>
        {
            var chapter = game.Quests?.CurrentChapter?.Id ?? 1;
            return w => (w as NewChapterWindow)?.SetChapter(chapter);
        }, null, edgeSizes: false);
        return stops;
    }

    private static void Add(TourStops stops, string key, Func<World, Action<WindowBase>?>? init) => Add(stops, key, key, init, null, edgeSizes: true);

    private static void Add(TourStops stops, string name, string key, Func<World, Action<WindowBase>?>? init, Action<WindowBase>? opened, bool edgeSizes)
    {
        var game = stops.Seams;
        var asked = false;
        stops.Add(new TourStop(name, world =>
        {
            var windows = game.Windows;
            if (windows == null || !InMap(game)) return false;
            if (windows.TryGetOpenedWindow(key, out var window) && window != null)
            {
                opened?.Invoke(window);
                return ReadyToShoot(window);
            }
            if (!asked)
            {
                asked = true;
                _ = windows.ShowAsync(key, init?.Invoke(world));
            }
            return false;
        }, world => game.Windows?.Hide(key), edgeSizes ? GameTour.EdgeSizes : null, SettleFrames: 30));
    }

    // The chapter page reveals its story over time and takes presses only after a pause: it is photographed once the
    // text is out and its button is pressable, not while the button still wears its disabled tint.
    private static bool ReadyToShoot(WindowBase window) => window is not ChapterPresentationWindow page || page.IsSettled;

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
