/*
 * Script actions that put story windows on screen and hold the tutorial script until the player
 * has dealt with them. A constructor parses the script's parameters, Inject must supply the
 * services before Activate uses them, and Activate either ends at once through Complete(false) or
 * leaves a callback that calls Complete later. The two actions that narrow input stash the input
 * state before they allow single buttons, and their Finish puts the stash back before the script
 * goes on. StoryWindows covers the case where a window's set-up callback never runs, so that a
 * refused window does not leave the script waiting.
 */
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>What the story actions share: a window that the window manager will not show ends the action at once.</summary>
internal static class StoryWindows
{
    /// <summary>
    /// Shows a window and calls <paramref name="onRefused"/> (after logging it) when its set-up never ran: another
    /// window is the only one allowed, too many are open, or it has no template.
    /// </summary>
    public static void Show(IWindowManager windows, string key, Action<WindowBase> init, System.Action onRefused)
    {
        // Set by the set-up callback and read through a closure after the task is over. It tells a
        // shown window from a refused one, since a refused request can also finish without an
        // exception.
        var ran = false;
        Task shown;
        try
        {
            shown = windows.ShowAsync(key, w =>
            {
                // Set before init runs, because init may itself complete the action; a later
                // refusal check must already see that the window came up.
                ran = true;
                init(w);
            });
        }
        catch (Exception e)
        {
            // Reached when the call throws before it hands back a task. There is then nothing to
            // wait for, so the refusal is reported here and WhenShown is skipped.
            Debugger.LogError("Tutorial: window " + key + " failed to open: " + e.Message);
            onRefused();
            return;
        }
        // The flag is passed as a function, not a value: it has to be read when the task ends,
        // which may be long after this call returns.
        WhenShown(shown, () => ran, () =>
        {
            Debugger.LogError("Tutorial: window " + key + " was not shown; the step goes on without it");
            onRefused();
        });
    }

    /// <summary>Calls <paramref name="onRefused"/> once the show task is over (at once when it already is) unless <paramref name="ran"/> holds.</summary>
    public static void WhenShown(Task shown, Func<bool> ran, System.Action onRefused)
    {
        // A finished task is handled synchronously, so a refusal known by now ends the action
        // within the same Activate call. A faulted or cancelled task counts as completed too and
        // is judged by the flag alone.
        if (shown.IsCompleted)
        {
            if (!ran()) onRefused();
            return;
        }
        Await(shown, ran, onRefused);
    }

    /// <summary>
    /// Being async void, it gives the caller no task to observe, so an exception from the awaited
    /// task must be caught and logged here.
    /// </summary>
    private static async void Await(Task shown, Func<bool> ran, System.Action onRefused)
    {
        try
        {
            await shown;
        }
        catch (Exception e)
        {
            Debugger.LogError("Tutorial: a window failed to open: " + e.Message);
        }
        // Runs after success and after a caught failure alike. A task that failed after the set-up
        // had run is only logged, because the window's own callbacks are then expected to end the
        // action.
        if (!ran()) onRefused();
    }
}

/// <summary>
/// "dialogue:id,[close button],[text y]": shows a dialogue and holds the script until its last message is done; only
/// the dialogue's next button (and the close button) can be pressed meanwhile.
/// </summary>
public sealed class ShowDialogueAction : Action
{
    private readonly string _id = string.Empty;
    private readonly string _closeButtonId = string.Empty;
    private readonly float _textYPosition;
    /// <summary>
    /// True only if the third parameter parsed as a number; without it the window keeps its own
    /// position, and a parsed 0 still counts as a position to apply.
    /// </summary>
    private readonly bool _needChangePosition;
    private IDialogueSystem _dialogueSystem = null!;
    private IInterceptInputService _interceptInputService = null!;
    private IWindowManager _windows = null!;
    /// <summary>
    /// True while this action holds a stashed input state, so that Finish restores it only if
    /// OnWindowCreated got far enough to take it.
    /// </summary>
    private bool _stashed;
    /// <summary>
    /// Makes Finish a one-time step, because both the dialogue's end and the refusal check can lead
    /// there.
    /// </summary>
    private bool _done;

    public ShowDialogueAction(string[] parameters)
    {
        // A missing or empty id leaves before IsValid is set to true; the other two parameters are
        // optional and do not affect validity.
        if (parameters.Length == 0 || parameters[0].Length == 0) return;
        _id = parameters[0];
        if (parameters.Length > 1) _closeButtonId = parameters[1];
        _needChangePosition = ActionArgs.TryNumber(parameters, 2, out _textYPosition);
        IsValid = true;
    }

    public void Inject(IDialogueSystem dialogues, IInterceptInputService input, IWindowManager windows)
    {
        _dialogueSystem = dialogues;
        _interceptInputService = input;
        _windows = windows;
    }

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        var dialogue = _dialogueSystem.GetDialogueById(_id);
        if (dialogue == null)
        {
            Debugger.LogError("DialogueLoader: Dialogue with ID '" + _id + "' not found!");
            Complete(false);
            return;
        }
        // Checked before any window is opened: a dialogue without a first message has nothing the
        // player could step through to reach OnFinished.
        if (!dialogue.HasMessage(0))
        {
            Debugger.LogError("DialogueLoader: Dialogue with ID '" + _id + "' has no message to show");
            Complete(false);
            return;
        }
        var windows = _windows;
        var created = false;
        // Two callbacks go in: OnFinished ends the action after the last message, and the lambda
        // sets up the window and notes that it was created. The returned task only feeds the
        // refusal check below.
        var shown = DialogueHelper.ShowDialogue(windows, dialogue, OnFinished, controller =>
        {
            created = true;
            OnWindowCreated(controller);
        });
        // _done counts as shown as well: a dialogue that has already finished must not be logged
        // as refused.
        StoryWindows.WhenShown(shown, () => created || _done, () =>
        {
            Debugger.LogError("Tutorial: dialogue " + _id + " could not be shown; the step goes on without it");
            Finish(false);
        });
    }

    private void OnWindowCreated(IDialogueWindowController controller)
    {
        if (_needChangePosition) controller.SetYPosition(_textYPosition);
        Orv.Engine.Ui.Button? close = null;
        // The close button is optional. If no id was given, or the id does not lead to a button,
        // close stays null and the dialogue goes on with its next button alone.
        if (_closeButtonId.Length > 0 && ActionArgs.ButtonOf(GetComponent(_closeButtonId)) is { } button)
        {
            close = button;
            controller.SetCustomCloseButon(button);
        }
        // The order matters: the current input state is saved and blocked first, and only then are
        // single buttons let through. Allowing them earlier would put them into the state that is
        // stashed.
        _interceptInputService.StashStateAndBlock();
        _stashed = true;
        _interceptInputService.AllowButtons([controller.NextButton, close]);
    }

    private void OnFinished()
    {
        // The window is hidden before Finish, so the script's next step does not start with this
        // dialogue still requested on screen.
        DialogueHelper.HideDialogue(_windows);
        Finish(true);
    }

    private void Finish(bool result)
    {
        // Later calls do nothing, so the stash is applied once and the script is told a single
        // result, that of the first call.
        if (_done) return;
        _done = true;
        // Input is given back before Complete, because completing may start the next action, which
        // could stash the input state itself.
        if (_stashed)
        {
            _stashed = false;
            _interceptInputService.ApplyStash();
        }
        Complete(result);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"showchapterwindow:chapter": shows the new-chapter window; the script goes on once it is set up.</summary>
public sealed class ShowChapterWindow : Action
{
    private readonly int _numberChapter;
    private IWindowManager _windows = null!;

    public ShowChapterWindow(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _numberChapter);
    }

    public void Inject(IWindowManager windows) => _windows = windows;

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        // Success is reported from inside the set-up callback, right after the chapter number is
        // set; the script does not wait for the player to close the window. A refused window
        // reports false instead.
        StoryWindows.Show(_windows, WindowKeys.NewChapterWindow, window =>
        {
            (window as INewChapterWindow)?.SetChapter(_numberChapter);
            Complete(true);
        }, () => Complete(false));
    }

    public override void Deactivate()
    {
    }
}

/// <summary>
/// "newgamefeature:feature,[fly target]": shows the unlock-feature window and holds the script until its icon has
/// flown to the target; only the window's continue button can be pressed meanwhile.
/// </summary>
public sealed class ShowUnlockGameFeatureAction : Action
{
    /// <summary>
    /// Maps the script's feature names to game features. Keys are compared ordinally, so "gym" is
    /// found while "Gym" is not, and the constructor then marks the action invalid.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, GameFeatureType> Features = new Dictionary<string, GameFeatureType>(StringComparer.Ordinal)
    {
        ["income"] = GameFeatureType.Income,
        ["quest"] = GameFeatureType.Quest,
        ["rank"] = GameFeatureType.Ranking,
        ["gym"] = GameFeatureType.Gym,
        ["gunshop"] = GameFeatureType.Guns,
        ["heroes"] = GameFeatureType.BattleHeroes,
        ["sugar"] = GameFeatureType.SugarOfferQuest,
    };

    private readonly string _featureName = string.Empty;
    private readonly string _flyComponentName = string.Empty;
    /// <summary>
    /// Stays null when no fly target was named, and is handed to the window as it is.
    /// </summary>
    private Transform? _target;
    private IInterceptInputService _interceptInputService = null!;
    private IWindowManager _windows = null!;
    private IUnlockGameFeatureWindow? _window;
    private bool _stashed;

    public ShowUnlockGameFeatureAction(string[] parameters)
    {
        if (parameters.Length == 0 || parameters[0].Length == 0) return;
        _featureName = parameters[0];
        if (parameters.Length > 1) _flyComponentName = parameters[1];
        // A name outside the table is no feature: the entry is invalid.
        IsValid = Features.ContainsKey(_featureName);
    }

    public void Inject(IInterceptInputService input, IWindowManager windows)
    {
        _interceptInputService = input;
        _windows = windows;
    }

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        // A target that was named but cannot be found ends the action before input is blocked, so
        // nothing has to be undone.
        if (_flyComponentName.Length > 0)
        {
            if (GetComponent(_flyComponentName) is not { } element)
            {
                Complete(false);
                return;
            }
            _target = element.Transform;
        }
        // The lookup cannot miss: the constructor set IsValid from the same table, and an invalid
        // action has already returned.
        var feature = Features[_featureName];
        // The gym's and the gun shop's icons fly to their buildings' name plates, which offer no target.
        if (feature is GameFeatureType.Gym or GameFeatureType.Guns)
        {
            Complete(false);
            return;
        }
        // Input is blocked before the window is requested, so nothing can be pressed while it
        // loads. The set-up callback then allows the continue button, and the refusal callback
        // goes through Finish to lift the block.
        _interceptInputService.StashStateAndBlock();
        _stashed = true;
        StoryWindows.Show(_windows, WindowKeys.UnlockGameFeature, window =>
        {
            if (window is not IUnlockGameFeatureWindow unlock) return;
            _window = unlock;
            _interceptInputService.AllowButtons([unlock.ContinueButton]);
            unlock.SetFeature(feature, _target);
            // Subscribed only once the window exists; _window keeps the reference so that the
            // handler can be taken off the same object later.
            unlock.FinishFlyIcon += OnFinishFlyIcon;
        }, () => Finish(false));
    }

    private void OnFinishFlyIcon()
    {
        // The handler is removed before the script goes on, so a later event from the same window
        // cannot complete this action again.
        if (_window != null) _window.FinishFlyIcon -= OnFinishFlyIcon;
        _window = null;
        Finish(true);
    }

    private void Finish(bool result)
    {
        if (_stashed)
        {
            _stashed = false;
            _interceptInputService.ApplyStash();
        }
        Complete(result);
    }

    public override void Deactivate()
    {
        Debugger.Message("Deativate");
        if (_window != null) _window.FinishFlyIcon -= OnFinishFlyIcon;
        _window = null;
    }
}

/// <summary>"comic:id": shows a comic and holds the script until the comic service says it is over.</summary>
public sealed class ComicAction : Action
{
    private readonly string _comicId;
    private IComicService _comicService = null!;
    /// <summary>
    /// Remembers whether the handler is attached, which lets Deactivate be called before Activate
    /// or twice without touching the service.
    /// </summary>
    private bool _listening;

    public ComicAction(string[] parameters)
    {
        _comicId = parameters.Length > 0 ? parameters[0] : string.Empty;
        IsValid = true;
    }

    public void Inject(IComicService comics) => _comicService = comics;

    public override void Activate()
    {
        // Subscribing comes before ShowComic, so a comic that ends during that very call is still
        // noticed.
        _comicService.ComicShown += OnComicShown;
        _listening = true;
        _comicService.ShowComic(_comicId);
    }

    private void OnComicShown()
    {
        // Detaches first and completes second: the service may raise ComicShown for other comics,
        // which must not complete this action again.
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_listening) _comicService.ComicShown -= OnComicShown;
        _listening = false;
    }
}
