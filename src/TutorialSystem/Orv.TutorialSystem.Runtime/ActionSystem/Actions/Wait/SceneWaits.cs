/*
 * Holds a tutorial script until a scene load finishes, the turf map is ready, or the screen is
 * free of blocked input, camera control and open windows. The waits share one path: the
 * constructor reads the parameters, Inject stores the services, and Activate either completes at
 * once or subscribes and returns. A later event handler then drops the subscription and completes
 * with true. Deactivate drops the subscription without completing, so a script can abandon a wait.
 * Inject has to run before Activate, which completes with false when a service it needs is
 * missing.
 */
using System.Globalization;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>"waitscene:[name]": the next finished scene load (of that scene, when named); the current scene is not tested.</summary>
public sealed class WaitSceneAction : Action
{
    private readonly string? _sceneName;
    private ISceneLoader? _sceneLoader;
    private bool _listening;

    public WaitSceneAction(string[] parameters)
    {
        // Both a missing and an empty parameter become null, which OnChangeLocation takes as "any
        // scene".
        _sceneName = parameters.Length > 0 && parameters[0].Length > 0 ? parameters[0] : null;
        IsValid = true;
    }

    public void Inject(Optional<ISceneLoader> sceneLoader) => _sceneLoader = sceneLoader.Value;

    public override void Activate()
    {
        if (_sceneLoader == null)
        {
            // With no loader no event could ever arrive, so the wait fails here instead of holding
            // the script.
            Complete(false);
            return;
        }
        _sceneLoader.OnChangeLocation += OnChangeLocation;
        _listening = true;
    }

    private void OnChangeLocation()
    {
        // A load of another scene returns with the subscription kept: when waiting for "Street", a
        // load of "Battle" is passed over and the next one is tested again.
        if (_sceneName != null && _sceneLoader?.CurrentSceneName != _sceneName) return;
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_listening && _sceneLoader != null) _sceneLoader.OnChangeLocation -= OnChangeLocation;
        _listening = false;
    }
}

/// <summary>"waitmaplocation": holds the script until the turf map and its services are ready (at once when they are).</summary>
public sealed class WaitMapLocationAction : Action
{
    private IGameFlowStates? _flow;
    private observe.expectant.IExpectant? _ready;

    public WaitMapLocationAction() => IsValid = true;

    public void Inject(Optional<IGameFlowStates> flow) => _flow = flow.Value;

    public override void Activate()
    {
        observe.expectant.IExpectant? ready = null;
        try
        {
            // MapReady can throw; the catch leaves ready null, so a cleaned-up flow takes the same
            // failure path as an absent one.
            ready = _flow?.MapReady;
        }
        catch (InvalidOperationException)
        {
            // A game flow that has been cleaned up has no map state.
        }
        if (ready == null)
        {
            Complete(false);
            return;
        }
        // Stored before onReady because the callback may run inside that call; stored afterwards,
        // it would overwrite the null set by OnReady and leave a finished wait looking pending.
        _ready = ready;
        ready.onReady(this, OnReady);
    }

    private void OnReady()
    {
        _ready = null;
        Complete(true);
    }

    public override void Deactivate()
    {
        _ready?.unsubscribe(this);
        _ready = null;
    }
}

/// <summary>What lets a screen wait end early.</summary>
public enum SkipEvent
{
    None = 0,
    /// <summary>A named window (for the building window, that of one building) opens or is on top.</summary>
    SkipIfWindowOpened = 1,
}

/// <summary>
/// "waitscreenunblocked:[skip event],[window key],[building id]": holds the script until the input filter is off, the
/// map camera is the player's and every window is closed, or until the skip event happens.
/// </summary>
public sealed class WaitScreenUnblockedAction : Action
{
    public const string BUILDING_WINDOW = "TurfInfoWindow";

    private readonly SkipEvent _skipEvent;
    /// <summary>
    /// What follows the skip event: the window key first, then an optional building id.
    /// </summary>
    private readonly List<string> _skipParameters = new();
    private IInterceptInputService? _input;
    private TurfMapCamera _cameraSlot = null!;
    private IMapCameraController? _camera;
    private IWindowManager _windows = null!;
    private bool _listening;

    public WaitScreenUnblockedAction(string[] parameters)
    {
        if (parameters.Length == 0)
        {
            IsValid = true;
            return;
        }
        // Names are matched with their exact case, so "skipifwindowopened" is refused. The return
        // comes before IsValid is set, and Activate then fails.
        if (!Enum.TryParse(parameters[0], ignoreCase: false, out _skipEvent) || parameters[0].Length == 0)
        {
            Debugger.LogError("WaitScreenUnblockedAction: Invalid parameter: " + parameters[0] + ". Check SkipEvent enum.");
            return;
        }
        _skipParameters.AddRange(parameters.Skip(1));
        IsValid = true;
    }

    public void Inject(Optional<IInterceptInputService> input, TurfMapCamera camera, IWindowManager windows)
    {
        _input = input.Value;
        _cameraSlot = camera;
        _windows = windows;
    }

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        // Read at activation and kept, so that Deactivate unsubscribes from the same camera even
        // if the slot holds another by then.
        _camera = _cameraSlot.Instance;
        if (_input == null || _camera == null)
        {
            Debugger.LogError("WaitScreenUnblockedAction: Failed to activate. Controllers are not ready");
            Complete(false);
            return;
        }
        // The present state is tested before subscribing, since the events report only later
        // changes and a screen that is already free might raise none.
        if (Unblocked() || (_skipEvent == SkipEvent.SkipIfWindowOpened && Matches(_windows.LastOpenedWindow)))
        {
            Complete(true);
            return;
        }
        _input.OnChanged += OnChanged;
        _camera.OnChanged += OnChanged;
        _windows.OnCloseWindow += OnWindowClosed;
        if (_skipEvent == SkipEvent.SkipIfWindowOpened) _windows.OnOpenWindow += OnWindowOpened;
        _listening = true;
    }

    /// <summary>
    /// A null service fails its pattern and so counts as blocked.
    /// </summary>
    private bool Unblocked() => _input is { IsActive: false } && _camera is { IsActiveController: true } && _windows is { IsAllClosed: true };

    private bool Matches(WindowBase? window)
    {
        // The key is compared as given, without a script-name map. A skip event with no window key
        // matches nothing.
        if (window == null || _skipParameters.Count == 0 || !WindowNameAttribute.TryGetName(window, out var key) || key != _skipParameters[0]) return false;
        if (_skipParameters.Count == 1) return true;
        // "TurfInfoWindow,12" matches only a building window whose BuildingId is 12;
        // "TurfInfoWindow" alone has already matched for any building.
        if (_skipParameters[0] == BUILDING_WINDOW
            && int.TryParse(_skipParameters[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var buildingId))
            return window is IBuildingWindow building && building.BuildingId == buildingId;
        // Reached when a second parameter comes with another window key or is not a whole number;
        // the skip is refused and the wait goes on.
        Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "WaitScreenUnblockedAction: Incorrect window parameters {0}", string.Join(",", _skipParameters)));
        return false;
    }

    private void OnChanged()
    {
        if (Unblocked()) Finish();
    }

    private void OnWindowClosed(WindowBase _) => OnChanged();

    private void OnWindowOpened(WindowBase window)
    {
        if (Matches(window)) Finish();
    }

    private void Finish()
    {
        // Unsubscribes first, so window or input changes set off by Complete cannot finish this
        // action a second time.
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (!_listening) return;
        _listening = false;
        if (_input != null) _input.OnChanged -= OnChanged;
        if (_camera != null) _camera.OnChanged -= OnChanged;
        _windows.OnCloseWindow -= OnWindowClosed;
        // Removed without testing the skip event: taking off a handler that was never added does
        // nothing.
        _windows.OnOpenWindow -= OnWindowOpened;
    }
}
