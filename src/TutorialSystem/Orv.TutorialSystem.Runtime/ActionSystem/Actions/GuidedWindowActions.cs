/*
 * Runs the guided steps of a tutorial script. The waiting actions find a target in Activate,
 * subscribe to its click or event and return; the handler then unsubscribes and reports
 * Complete(true), while Deactivate drops the subscription if the step ends first. The others do or
 * test one thing and complete within Activate. Bad parameters, a window that is not open or a
 * missing target end in Complete(false), mostly through the null results of the GuidedWindows
 * helpers. Inject has to run before Activate, because the service fields hold null until then.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>What the guided clicks share: the hand's time on a button, and the open windows they work in.</summary>
internal static class GuidedWindows
{
    public const float HandTime = 100f;

    /// <summary>
    /// Folds four failures into one null: no manager, no window under the key, a window found but
    /// not reporting IsOpened, and a window that is not a T. Callers therefore need a single null
    /// test before they touch the window.
    /// </summary>
    public static T? Opened<T>(IWindowManager? windows, string key) where T : class =>
        windows != null && windows.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true } ? window as T : null;

    /// <summary>
    /// A button on the object itself wins over one below it, and the search below includes inactive
    /// children, so a button on a hidden part is still found. A null transform gives null, which
    /// lets callers pass a failed lookup straight in.
    /// </summary>
    public static Button? ButtonUnder(Transform? transform) =>
        transform == null ? null : transform.SceneObject.GetComponent<Button>() ?? transform.SceneObject.GetComponentInChildren<Button>(includeInactive: true);
}

/// <summary>
/// "navigateonquestitem:list,quest": in the quests window, shows the quest's list, lets only its go button be pressed
/// and points the hand at it; the press closes the window.
/// </summary>
public sealed class WaitClickOnQuestItem : Action
{
    private readonly int _numberFrame;
    private readonly int _idQuest;
    private IWindowManager _windows = null!;
    private IInterceptInputService _interceptInputService = null!;
    private IUILayersManager _layers = null!;
    private Button? _buttonComponent;
    /// <summary>
    /// True between StashStateAndBlock and ApplyStash, so the click restores input once, and only a
    /// state that this action stashed itself.
    /// </summary>
    private bool _stashed;

    public WaitClickOnQuestItem(string[] parameters)
    {
        // The single & runs both parses even if the first fails, so both fields receive a parser
        // result. With fewer than two parameters neither parse runs and both numbers stay 0.
        IsValid = parameters.Length >= 2 && ActionArgs.TryInt(parameters, 0, out _numberFrame) & ActionArgs.TryInt(parameters, 1, out _idQuest);
    }

    public void Inject(IWindowManager windows, IInterceptInputService input, IUILayersManager layers)
    {
        _windows = windows;
        _interceptInputService = input;
        _layers = layers;
    }

    public override void Activate()
    {
        // Invalid parameters are turned into a null window, so they share the failure exit below
        // and the window is not touched.
        var window = IsValid ? GuidedWindows.Opened<IQuestsWindow>(_windows, WindowKeys.NewQuestWindow) : null;
        if (window == null)
        {
            Complete(false);
            return;
        }
        // The list is selected before its button is looked up. If the lookup then fails, the
        // action completes with false but the list stays selected.
        window.SelectQuestList(_numberFrame);
        var button = window.GetQuestGoButton(_numberFrame, _idQuest);
        if (button == null)
        {
            Complete(false);
            return;
        }
        // Only list 0 gets this lock. The target is made pressable after it, so the lock cannot
        // leave the one button the player needs disabled.
        if (_numberFrame == 0) window.LockChapterQuests();
        button.Interactable = true;
        _buttonComponent = button;
        button.OnClick.AddListener(OnClick);
        // Block first, then allow the single exception; in the other order the block could also
        // cover the button the hand points at.
        _interceptInputService.StashStateAndBlock();
        _stashed = true;
        _interceptInputService.AllowButtons([button]);
        _layers.MoveToTarget(button.Transform, GuidedWindows.HandTime);
    }

    private void OnClick()
    {
        // Detaching before anything else keeps a further press from running this handler, and so
        // Complete, a second time.
        Unsubscribe();
        if (_stashed)
        {
            _stashed = false;
            _interceptInputService.ApplyStash();
        }
        _windows.Hide(WindowKeys.NewQuestWindow);
        _layers.HideFinger();
        // Reported last, so that whatever reacts to the completion finds input restored, the
        // window told to hide and the hand gone.
        Complete(true);
    }

    private void Unsubscribe()
    {
        // Clearing the field makes a repeated call do nothing, so the click handler and Deactivate
        // can both come through here in either order.
        _buttonComponent?.OnClick.RemoveListener(OnClick);
        _buttonComponent = null;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>"navigateonweaponitem:gun": in the building window's armory, lets only the gun's upgrade button be pressed and points the hand at it.</summary>
public sealed class WaitClickOnWeaponItem : Action
{
    private readonly int _weaponId;
    private IWindowManager _windows = null!;
    private IInterceptInputService? _interceptInputService;
    private IUILayersManager? _uiLayersManager;
    private Button? _button;
    private bool _stashed;

    public WaitClickOnWeaponItem(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _weaponId);
    }

    public void Inject(IWindowManager windows, Optional<IInterceptInputService> input, Optional<IUILayersManager> layers)
    {
        _windows = windows;
        // Either service may be absent. That is not an error at injection; Activate tests for null
        // and fails the step instead.
        _interceptInputService = input.Value;
        _uiLayersManager = layers.Value;
    }

    public override void Activate()
    {
        var window = GuidedWindows.Opened<IBuildingWindow>(_windows, WindowKeys.TurfInfoWindow);
        if (!IsValid || window == null)
        {
            Complete(false);
            return;
        }
        // The armory page is opened before scrolling to the gun, since the scroll result is where
        // the button is searched. A failure after this line leaves the armory page selected.
        window.SelectFrame(FrameType.Armory);
        var button = GuidedWindows.ButtonUnder(window.ArmoryScrollToElement(_weaponId));
        // Everything the wait depends on is checked before input is blocked, so this failure exit
        // has no stash to undo.
        if (button == null || _interceptInputService == null || _uiLayersManager == null)
        {
            Complete(false);
            return;
        }
        _interceptInputService.StashStateAndBlock();
        _stashed = true;
        _interceptInputService.AllowButtons([button]);
        _button = button;
        button.OnClick.AddListener(OnClick);
        _uiLayersManager.MoveToTarget(button.Transform, GuidedWindows.HandTime);
    }

    private void OnClick()
    {
        _button?.OnClick.RemoveListener(OnClick);
        // With the field cleared, a later Deactivate finds no button and skips the listener
        // removal.
        _button = null;
        _uiLayersManager?.HideFinger();
        if (_stashed)
        {
            _stashed = false;
            _interceptInputService?.ApplyStash();
        }
        Complete(true);
    }

    public override void Deactivate()
    {
        _button?.OnClick.RemoveListener(OnClick);
        _button = null;
    }
}

/// <summary>"navigateresidentfreeslot": in the building window's residents page, points the hand at the first free slot until it is pressed.</summary>
public sealed class WaitClickOnResidentFreeSlot : Action
{
    private IWindowManager _windows = null!;
    private IUILayersManager _layers = null!;
    private Button? _button;

    public WaitClickOnResidentFreeSlot() => IsValid = true;

    public void Inject(IWindowManager windows, IUILayersManager layers)
    {
        _windows = windows;
        _layers = layers;
    }

    public override void Activate()
    {
        var window = GuidedWindows.Opened<IBuildingWindow>(_windows, WindowKeys.TurfInfoWindow);
        if (window == null)
        {
            Complete(false);
            return;
        }
        window.SelectFrame(FrameType.Residents);
        // When there is no free slot the null passes through ButtonUnder and ends in the same
        // failure as a slot without a button.
        var button = GuidedWindows.ButtonUnder(window.ResidentsGetFreeSlot());
        if (button == null)
        {
            Complete(false);
            return;
        }
        _button = button;
        // Unlike the quest and weapon steps, this one does not block input: the hand only points,
        // and other buttons keep working while it waits.
        button.OnClick.AddListener(OnClick);
        _layers.MoveToTarget(button.Transform, GuidedWindows.HandTime);
    }

    private void OnClick()
    {
        // Deactivate doubles as the clean-up, so the listener is gone before the completion is
        // reported.
        Deactivate();
        _layers.HideFinger();
        Complete(true);
    }

    public override void Deactivate()
    {
        _button?.OnClick.RemoveListener(OnClick);
        _button = null;
    }
}

/// <summary>
/// "waitclickonrequirementitem:number": in the building window's upgrade page, points the hand at the go button of the
/// requirement row of that number (counted from 0) until it is pressed.
/// </summary>
public sealed class WaitClickOnRequirement : Action
{
    private readonly int _numberReq;
    private IWindowManager _windows = null!;
    private IUILayersManager _layers = null!;
    private Button? _buttonComponent;

    public WaitClickOnRequirement(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _numberReq);
    }

    public void Inject(IWindowManager windows, IUILayersManager layers)
    {
        _windows = windows;
        _layers = layers;
    }

    public override void Activate()
    {
        var window = IsValid ? GuidedWindows.Opened<IBuildingWindow>(_windows, WindowKeys.TurfInfoWindow) : null;
        var buttons = window?.UpgradeRequirementGoButtons;
        // Covers invalid parameters and a closed window (both give null buttons), a number outside
        // the list and an empty entry in it. With three rows, 0 to 2 are accepted, while 3 and -1
        // fail.
        if (buttons == null || _numberReq < 0 || _numberReq >= buttons.Count || buttons[_numberReq] is not { } button)
        {
            Complete(false);
            return;
        }
        // Made pressable whatever its earlier state, because the wait ends with a press of this
        // very button.
        button.Interactable = true;
        _buttonComponent = button;
        button.OnClick.AddListener(OnClick);
        _layers.MoveToTarget(button.Transform, GuidedWindows.HandTime);
    }

    private void OnClick()
    {
        Deactivate();
        _layers.HideFinger();
        Complete(true);
    }

    public override void Deactivate()
    {
        _buttonComponent?.OnClick.RemoveListener(OnClick);
        _buttonComponent = null;
    }
}

/// <summary>"waitbuildingreadytoupgrade": with the building window on top, holds the script until its furniture is done.</summary>
public sealed class WaitBuildingReadyToUpgradeAction : Action
{
    private IWindowManager _windows = null!;
    private IBuildingWindow? _upgradeFrame;

    public WaitBuildingReadyToUpgradeAction() => IsValid = true;

    public void Inject(IWindowManager windows) => _windows = windows;

    public override void Activate()
    {
        // Looks at the window opened last rather than looking one up by key, so a building window
        // lying under another window fails the step.
        if (_windows.LastOpenedWindow is not IBuildingWindow window)
        {
            Complete(false);
            return;
        }
        _upgradeFrame = window;
        // No click and no hand here: the window's own event ends the wait. The window is kept in
        // the field so that the handler is removed from the same instance.
        window.ReadyToUpgrade += OnReady;
    }

    private void OnReady()
    {
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_upgradeFrame != null) _upgradeFrame.ReadyToUpgrade -= OnReady;
        _upgradeFrame = null;
    }
}

/// <summary>"lockbuildingsrequirements:state": succeeds exactly when the building window is open; it changes nothing.</summary>
public sealed class EnableBuildingRequirementsAction : Action
{
    /// <summary>
    /// Must parse as a number for the action to be valid, but its value does not affect the result;
    /// it is only readable through State.
    /// </summary>
    private readonly int state;
    private IWindowManager _windows = null!;

    public EnableBuildingRequirementsAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out state);
    }

    public int State => state;

    public void Inject(IWindowManager windows) => _windows = windows;

    public override void Activate() => Complete(IsValid && GuidedWindows.Opened<IBuildingWindow>(_windows, WindowKeys.TurfInfoWindow) != null);

    public override void Deactivate()
    {
    }
}

/// <summary>
/// "customincomebuildingfortutor:step": the open income window shows the rewards of a tutorial step instead of the
/// income, and its claim gives them.
/// </summary>
public sealed class SetExternalRewardToIncomeWindowAction : Action
{
    private readonly string _tutorStepId = string.Empty;
    private ITutorialSystem _tutorialSystem = null!;
    private IWindowManager _windowManager = null!;

    public SetExternalRewardToIncomeWindowAction(string[] parameters)
    {
        // Returns before IsValid is set, so a missing or empty step id makes Activate fail without
        // asking the tutorial system.
        if (parameters.Length == 0 || parameters[0].Length == 0) return;
        _tutorStepId = parameters[0];
        IsValid = true;
    }

    public void Inject(ITutorialSystem tutorialSystem, IWindowManager windows)
    {
        _tutorialSystem = tutorialSystem;
        _windowManager = windows;
    }

    public override void Activate()
    {
        // The tests run left to right: the rewards are looked up only for valid parameters, and
        // the window only once rewards exist. On failure the window keeps what it was showing.
        if (!IsValid || !_tutorialSystem.TryGetRewardOnStep(_tutorStepId, out var rewards) || rewards == null
            || GuidedWindows.Opened<IBuildingIncomeWindow>(_windowManager, WindowKeys.TurfIncomeWindow) is not { } window)
        {
            Complete(false);
            return;
        }
        // ToList hands the window a new list, so items later added to or removed from the step's
        // own collection do not change it.
        window.SetExternalRewards(rewards.AllItems.ToList());
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"unlockincomebtn": lights the turf HUD's income button and allows one claim.</summary>
public sealed class UnlockIncomeAction : Action
{
    public const string NameBtn = "turfs_income_button";

    public UnlockIncomeAction() => IsValid = true;

    public override void Activate()
    {
        var element = GetComponent(NameBtn);
        // A missing or destroyed element gives null. Otherwise an indicator on the element itself
        // is preferred, then one among its children, inactive ones included.
        var indicator = element?.SceneObject is { IsDestroyed: false } so
            ? so.GetComponent<IClaimIncomeIndicator>() ?? so.GetComponentInChildren<IClaimIncomeIndicator>(includeInactive: true)
            : null;
        if (indicator == null)
        {
            Complete(false);
            return;
        }
        // Both calls are made only once an indicator is found, so a failed step neither lights the
        // button nor allows a claim.
        indicator.UpdateState(true);
        indicator.CanClaimOnes();
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}
