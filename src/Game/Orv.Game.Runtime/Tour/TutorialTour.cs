/*
 * Registers tour stops for the first session's dialogue, comic, speech bubbles and pointing hand.
 * Each stop has a ready check that first opens its screen and returns false, then returns true on
 * a later call once the screen shows what is wanted. The flags that remember the opening are
 * locals captured by the lambdas, so they live as long as one registration. The stops depend on
 * their order: the second comic stop opens nothing itself, and the hand waits for the cut-scene's
 * bubbles to go.
 */
using Orv.ActionSystem.Abstractions;
using Orv.ComicSystem.Runtime.View;
using Orv.DialogueSystem.Abstractions;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Tour;

/// <summary>
/// The first session's screens, opened on the map as its script opens them: a dialogue, the arrival comic, the crew's
/// speech bubbles in the arrival cut-scene and the hand pointing at the bar for the first upgrade.
/// </summary>
public static class TutorialTour
{
    public const string DialogueStopName = "DialogueWindow";
    public const string ComicStopName = "ComicWindow";
    public const string ComicNextStopName = "ComicWindow-Next";
    public const string BubbleStopName = "TurfMap-Bubble";
    public const string HandStopName = "TurfMap-Tutorial";

    /// <summary>The dialogue, comic and cut-scene of the arrival on the turf, and the building of the first upgrade.</summary>
    public const string ArrivalDialogue = "turf_arrival";
    public const string ArrivalComic = "turf_arrival";
    public const string ArrivalCutScene = "turf_arrival";
    /// <summary>
    /// Joined into the action text that HandStopName's stop parses, giving
    /// "navigatetobuilding:2,100".
    /// </summary>
    public const int FirstUpgradeBuilding = 2;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var asked = false;
        stops.Add(new TourStop(DialogueStopName, world =>
        {
            // The && binds tighter than the ||, so closed windows are required only until the
            // dialogue has been asked for. Afterwards the dialogue is itself an open window, and
            // the same test would hold the stop back for good.
            if (!GameTour.InMap(world) || Windows(world) is not { IsAllClosed: true } windows && !asked) return false;
            if (!asked)
            {
                asked = true;
                var dialogue = TourServices.Context(world)?.GetByInterface<IDialogueSystem>()?.GetDialogueById(ArrivalDialogue);
                // The task is discarded because readiness is read from the window manager below.
                // The callback hides the dialogue if it is played to its end before the stop is
                // left.
                _ = DialogueHelper.ShowDialogue(Windows(world), dialogue, () => DialogueHelper.HideDialogue(Windows(world)));
                return false;
            }
            return Windows(world)?.TryGetOpenedWindow(WindowKeys.DialoguesWindow, out var w) == true && w is { IsOpened: true };
        }, world => DialogueHelper.HideDialogue(Windows(world)), GameTour.EdgeSizes, SettleFrames: 180));

        // The comic twice: while its first page plays (with the skip button), then once the page has ended and the
        // next-page button has slid in, at the edge sizes too.
        var comicAsked = false;
        // This stop has no leave action, so the comic stays open for the next stop to pick up.
        stops.Add(new TourStop(ComicStopName, world =>
        {
            if (!GameTour.InMap(world) || Windows(world) is not { } windows) return false;
            if (!comicAsked)
            {
                // Checked only before the request, since the comic's own window ends the
                // all-closed state.
                if (!windows.IsAllClosed) return false;
                comicAsked = true;
                TourServices.Context(world)?.GetByInterface<IComicService>()?.ShowComic(ArrivalComic);
                return false;
            }
            return Comic(world) is { IsOpened: true, View.CurrentPage.IsPlaying: true };
        }, SettleFrames: 20));
        // Only waits: the comic was opened by the previous stop and is hidden when this one is
        // left. The button must be both active and interactable.
        stops.Add(new TourStop(ComicNextStopName, world => Comic(world) is { IsOpened: true, View: not null, NextPageButton: { Interactable: true, SceneObject.ActiveSelf: true } },
            world => Windows(world)?.Hide(WindowKeys.ComicWindow), GameTour.EdgeSizes, SettleFrames: 10));

        var playing = false;
        stops.Add(new TourStop(BubbleStopName, world =>
        {
            if (!GameTour.InMap(world) || Windows(world) is not { IsAllClosed: true }) return false;
            if (!playing)
            {
                // The flag takes the result of the call, so a cut-scene that is refused, or a
                // missing service, is tried again on the next check.
                playing = TourServices.Live<IMapCutScenes>(world)?.TryPlayCutSceneByName(ArrivalCutScene, null) == true;
                return false;
            }
            // An active bubble whose label is still empty does not count.
            return world.FindObjectsOfType<BubbleView>().Any(b => b.SceneObject.ActiveInHierarchy && b.TextLabel is { Text.Length: > 0 });
        }, ExtraSizes: GameTour.EdgeSizes, SettleFrames: 20));

        ActionQueue? hand = null;
        stops.Add(new TourStop(HandStopName, world =>
        {
            if (!GameTour.InMap(world) || Windows(world) is not { IsAllClosed: true }) return false;
            // Bubbles left from the arrival cut-scene would share the picture with the hand, so
            // the queue is not started while one is active.
            if (world.FindObjectsOfType<BubbleView>().Any(b => b.SceneObject.ActiveInHierarchy)) return false;
            if (hand == null)
            {
                // Without a factory no queue is made and hand stays null, so the next check tries
                // again.
                if (TourServices.Context(world)?.GetByInterface<ITutorialSystem>() is not Orv.TutorialSystem.Runtime.TutorialSystem { Factory: { } factory }) return false;
                hand = new ActionQueue(factory);
                hand.Parse("navigatetobuilding:" + FirstUpgradeBuilding + ",100");
                hand.Start();
                return false;
            }
            // Waits for the fade-in: an alpha of 0.5 is refused, 0.99 or more passes.
            return world.FindObjectOfType<Orv.Core.Runtime.UI.Layers.NavigationHand>() is { IsShowed: true, CanvasGroupFinger.Alpha: >= 0.99f };
        }, world =>
        {
            // The queue is stopped before the finger is hidden, so that a running action does not
            // outlive the stop. It is null if the stop is left before the queue was made.
            hand?.Stop();
            TourServices.Context(world)?.GetByInterface<Orv.Ui.Layers.IUILayersManager>()?.HideFinger();
        }, GameTour.EdgeSizes, SettleFrames: 30));
        return stops;
    }

    /// <summary>
    /// Null when there is no window manager, when the comic window is not open, or when the window
    /// under that key is of another type.
    /// </summary>
    private static ComicWindow? Comic(World world) =>
        Windows(world) is { } windows && windows.TryGetOpenedWindow(WindowKeys.ComicWindow, out var w) ? w as ComicWindow : null;

    private static IWindowManager? Windows(World world) => TourServices.Context(world)?.GetByInterface<IWindowManager>();
}
