using System.Globalization;
using System.Numerics;
using Orv.ComicSystem.Runtime.View;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Layers;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Bot;

/// <summary>
/// The bot as a new player who follows the first-session tutorial: it reads the dialogues to their end, pages through
/// the comic, presses whatever the pointing hand points at (a building's label is answered by a tap on the building),
/// fights the battles the tutorial leads to and answers their results, until the tutorial's scenario is done.
/// </summary>
public static class TutorialBot
{
    /// <summary>The scenario of the first session in the game's tutorial script.</summary>
    public const int FirstSessionId = 1;

    public static ITutorialSystem? Tutorial(BotPlayer p) => p.Context?.GetByInterface<ITutorialSystem>();

    /// <summary>The first session is over: its scenario is done (or the script has none).</summary>
    public static bool FirstSessionDone(BotPlayer p) =>
        Tutorial(p) is { IsInited: true } tutorial && (tutorial.GetScenarioById(FirstSessionId) is not { } scenario || !scenario.IsActive && tutorial.ActiveScenario == null);

    /// <summary>The active step's id, or an empty text.</summary>
    public static string Step(BotPlayer p) => Tutorial(p)?.ActiveScenario?.ActiveStep?.Id ?? string.Empty;

    /// <summary>
    /// Ends a running first-session scenario as skipped (its steps reach the server as done), closes its dialogue and
    /// lifts its input filter, hand and window rule: for runs that drive the game by code, not by following the hand.
    /// </summary>
    public static void SkipFirstSession(Orv.ServiceLocator.Runtime.GameContext? context)
    {
        if (context?.GetByInterface<ITutorialSystem>() is not { IsInited: true, ActiveScenario: { } scenario }) return;
        scenario.ForceComplete();
        var windows = context.GetByInterface<IWindowManager>();
        Orv.DialogueSystem.Abstractions.DialogueHelper.HideDialogue(windows);
        context.GetByInterface<Orv.Ui.Runtime.Tools.IInterceptInputService>()?.CleanUp();
        context.GetByInterface<Orv.Ui.Layers.IUILayersManager>()?.HideFinger();
        if (windows != null) windows.TutorialAllowedWindow = null;
    }

    public static IEnumerable<object?> Follow(BotPlayer p, Func<bool>? until = null)
    {
        var step = string.Empty;
        while (!(until?.Invoke() ?? FirstSessionDone(p)))
        {
            if (Step(p) is { Length: > 0 } current && current != step)
            {
                step = current;
                p.Note("tutorial step " + step);
            }
            foreach (var w in Act(p)) yield return w;
            yield return null;
        }
    }

    /// <summary>One look at the screen, one answer to what the tutorial asks.</summary>
    private static IEnumerable<object?> Act(BotPlayer p)
    {
        if (p.StartingUp) yield break;
        if (ConsentShown(p))
        {
            foreach (var w in p.Click("BtnAcceptAll")) yield return w;
            // The form closes with a short animation: it is not answered twice.
            foreach (var w in p.WaitUntil(() => !ConsentShown(p))) yield return w;
            yield break;
        }
        if (Hand(p) is { } hand)
        {
            foreach (var w in PressHand(p, hand)) yield return w;
            yield break;
        }
        if (p.IsOpen(WindowKeys.DialoguesWindow) || p.IsOpen(WindowKeys.DialogueWithPictureWindow))
        {
            foreach (var w in p.Click("NextButton")) yield return w;
            yield break;
        }
        if (p.Windows?.TryGetOpenedWindow(WindowKeys.ComicWindow, out var comic) == true && comic is ComicWindow { IsOpened: true } window)
        {
            if (window.NextPageButton is { Interactable: true, SceneObject.ActiveInHierarchy: true })
            {
                foreach (var w in p.Click("NextPageButton", WindowKeys.ComicWindow)) yield return w;
            }
            yield break;
        }
        // A battle the tutorial does not point at (the opening's later ones), or a battle's result.
        if (!p.InMap)
        {
            foreach (var w in GameBot.FightAndAnswer(p)) yield return w;
        }
    }

    /// <summary>Whether a press at the point would reach the battle's AUTO button while its mechanic is locked.</summary>
    public static bool LockedAuto(BotPlayer p, Vector2 point) =>
        p.World.FindObjectOfType<Orv.BattleService.Runtime.BattleView.UI.BattlerHUD>()?.AutoBuffLockedButton is { IsAvailable: false, Button: { } auto }
        && p.Reaches(point, auto);

    private static bool ConsentShown(BotPlayer p) => p.World.FindObjectOfType<Orv.Content.Boot.BootScreens>(true) is { PrivacyPolicyShown: true };

    /// <summary>The pointing hand while it shows, with the screen point it points at.</summary>
    private static (NavigationHand Hand, Vector2 Point)? Hand(BotPlayer p)
    {
        var hand = p.World.FindObjectOfType<NavigationHand>();
        if (hand is not { IsShowed: true } || hand.CanvasGroupFinger is { Alpha: < 0.9f }) return null;
        var at = (hand.Animator?.Transform ?? hand.Transform).Position;
        var point = new Vector2(at.X, p.Ui.ScreenHeight - at.Y);
        if (point.X < 0 || point.Y < 0 || point.X >= p.Ui.ScreenWidth || point.Y >= p.Ui.ScreenHeight) return null;
        return (hand, point);
    }

    private static IEnumerable<object?> PressHand(BotPlayer p, (NavigationHand Hand, Vector2 Point) hand)
    {
        // A hand on a building's label (where the tutorial's hand sent to a building points) asks for the building: the
        // map takes the tap on the building itself. A hand on a button of the label asks for that button.
        var target = hand.Hand.FollowTarget?.CurrentTarget;
        var views = p.World.Container.Resolve<SceneSlot<Orv.Ui.GameWindows.IBuildingViewsManager>>().Instance as BuildingViewsManager ?? p.World.FindObjectOfType<BuildingViewsManager>();
        var building = target == null ? null : views?.BuildingViews.FirstOrDefault(v => ReferenceEquals(v.GetUIItemFunc(), target));
        if (building != null)
        {
            p.Note("tap building " + building.Id + " where the hand points");
            foreach (var w in p.TapBuilding(building.Id)) yield return w;
            for (var i = 0; i < 60 && Hand(p) != null; i++) yield return null;
            yield break;
        }
        // Let the hand settle on its target (it fades in and follows), then press where it points.
        foreach (var w in p.Wait(BotPlayer.StillFrames)) yield return w;
        if (Hand(p) is not { } settled) yield break;
        // The hand's tip rests on its target's pivot (a corner, for some buttons): the press goes to the target's middle.
        var point = settled.Hand.FollowTarget?.CurrentTarget?.SceneObject.GetComponent<Orv.Engine.Ui.RectTransform>() is { } rect && p.CentreOf(rect) is { } centre
            ? centre
            : settled.Point;
        if (p.Newcomer && LockedAuto(p, point))
            throw new InvalidOperationException("the hand points at the battle's AUTO while that mechanic is locked");
        p.Note(string.Create(CultureInfo.InvariantCulture, $"press where the hand points, {point.X:0},{point.Y:0}"));
        foreach (var w in p.ClickAt(point)) yield return w;
    }
}
