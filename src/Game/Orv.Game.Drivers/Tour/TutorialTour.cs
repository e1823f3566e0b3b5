using Orv.ActionSystem.Abstractions;
using Orv.ComicSystem.Runtime.View;
using Orv.DialogueSystem.Abstractions;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The first session's screens, opened on the map as its script opens them: a dialogue, the arrival comic, the crew's
/// speech bubbles in the arrival cut-scene, the hand pointing at the bar for the first upgrade and the hand pointing at
/// the quest's claim button down in the HUD's corner, each with its hint.
/// </summary>
public static class TutorialTour
{
    public const string DialogueStopName = "DialogueWindow";
    public const string ComicStopName = "ComicWindow";
    public const string ComicNextStopName = "ComicWindow-Next";
    public const string BubbleStopName = "TurfMap-Bubble";
    public const string HandStopName = "TurfMap-Tutorial";
    public const string ClaimHandStopName = "TurfMap-TutorialClaim";

    /// <summary>The dialogue, comic and cut-scene of the arrival on the turf, and the building of the first upgrade.</summary>
    public const string ArrivalDialogue = "turf_arrival";
    public const string ArrivalComic = "turf_arrival";
    public const string ArrivalCutScene = "turf_arrival";
    public const int FirstUpgradeBuilding = 2;
    /// <summary>The hint the first session's script shows by the hand pointing at that building.</summary>
    public const string FirstUpgradeHint = "UI_MapHud_Tutorial_UpgradeBar";
    /// <summary>The script's hand on the quest's claim button, with its hint.</summary>
    public const string ClaimHand = "navigatetobutton:hud_quest_claim,,UI_Tutorial_Hint_QuestClaim";

    /// <summary>Frames the bubbles are given to pop up and type their words before the close-up is held still.</summary>
    public const int BubbleSettleFrames = 20;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var asked = false;
        stops.Add(new TourStop(DialogueStopName, world =>
        {
            if (!GameTour.InMap(game) || Windows(game) is not { IsAllClosed: true } windows && !asked) return false;
            if (!asked)
            {
                asked = true;
                var dialogue = game.Dialogues?.GetDialogueById(ArrivalDialogue);
                _ = DialogueHelper.ShowDialogue(Windows(game), dialogue, () => DialogueHelper.HideDialogue(Windows(game)));
                return false;
            }
            // The picture waits for the hint hand: it comes a while (on the game's clock) after the text is typed,
            // so a stop taken a fixed number of frames after the window opened showed it on one machine and not on another.
            return Windows(game)?.TryGetOpenedWindow(WindowKeys.DialoguesWindow, out var w) == true
                && w is DialogueWindow { IsOpened: true, DialogueController.View: { } view } && IsHintShown(view);
        }, world => DialogueHelper.HideDialogue(Windows(game)), GameTour.EdgeSizes, SettleFrames: 10));

        // The comic twice: while its first page plays (with the skip button), then once the page has ended and the
        // next-page button has slid in, at the edge sizes too.
        var comicAsked = false;
        stops.Add(new TourStop(ComicStopName, world =>
        {
            if (!GameTour.InMap(game) || Windows(game) is not { } windows) return false;
            if (!comicAsked)
            {
                if (!windows.IsAllClosed) return false;
                comicAsked = true;
                game.Comics?.ShowComic(ArrivalComic);
                return false;
            }
            return Comic(game) is { IsOpened: true, View.CurrentPage.IsPlaying: true };
        }, SettleFrames: 20));
        stops.Add(new TourStop(ComicNextStopName, world => Comic(game) is { IsOpened: true, View: not null, NextPageButton: { Interactable: true, SceneObject.ActiveSelf: true } },
            world => Windows(game)?.Hide(WindowKeys.ComicWindow), GameTour.EdgeSizes, SettleFrames: 10));

        // The close-up with its bubbles is photographed at every size: once a bubble has popped up the game's clock
        // holds, so that the shot, which lasts a few seconds of it, is still on at the larger sizes, whose frames are slow.
        var playing = false;
        var bubbleFrames = 0;
        float? heldScale = null;
        stops.Add(new TourStop(BubbleStopName, world =>
        {
            if (!GameTour.InMap(game) || Windows(game) is not { IsAllClosed: true }) return false;
            if (!playing)
            {
                playing = game.MapCutScenes?.TryPlayCutSceneByName(ArrivalCutScene, null) == true;
                return false;
            }
            if (!game.Bubbles.Active.Any(b => b.SceneObject.ActiveInHierarchy && b.TextLabel is { Text.Length: > 0 })) return false;
            if (++bubbleFrames < BubbleSettleFrames) return false;
            heldScale ??= world.Time.TimeScale;
            world.Time.TimeScale = 0f;
            return true;
        }, world =>
        {
            if (heldScale is { } scale) world.Time.TimeScale = scale;
        }, GameTour.EdgeSizes, SettleFrames: 2));

        HandStop(stops, HandStopName, "navigatetobuilding:" + FirstUpgradeBuilding + ",100," + FirstUpgradeHint);
        HandStop(stops, ClaimHandStopName, ClaimHand);
        return stops;
    }

    /// <summary>A stop on the map once the script's action has shown the hand, faded fully in.</summary>
    private static void HandStop(TourStops stops, string name, string action)
    {
        var game = stops.Seams;
        ActionQueue? hand = null;
        stops.Add(new TourStop(name, world =>
        {
            if (!GameTour.InMap(game) || Windows(game) is not { IsAllClosed: true }) return false;
            if (game.Bubbles.Active.Any(b => b.SceneObject.ActiveInHierarchy)) return false;
            if (hand == null)
            {
                if (game.Tutorial is not Orv.TutorialSystem.Runtime.TutorialSystem { Factory: { } factory }) return false;
                hand = new ActionQueue(factory);
                hand.Parse(action);
                hand.Start();
                return false;
            }
            return game.Hands.First() is { IsShowed: true, CanvasGroupFinger.Alpha: >= 0.99f };
        }, world =>
        {
            hand?.Stop();
            game.Layers?.HideFinger();
        }, GameTour.EdgeSizes, SettleFrames: 30));
    }

    /// <summary>Whether the dialogue's text is typed out and its pressing hand has faded fully in.</summary>
    public static bool IsHintShown(DialogueView view) =>
        !view.MessageIsTyping && view.HintHand is { SceneObject.ActiveInHierarchy: true, Alpha: >= 0.99f };

    private static ComicWindow? Comic(TourSeams game) =>
        Windows(game) is { } windows && windows.TryGetOpenedWindow(WindowKeys.ComicWindow, out var w) ? w as ComicWindow : null;

    private static IWindowManager? Windows(TourSeams game) => game.Windows;
}
