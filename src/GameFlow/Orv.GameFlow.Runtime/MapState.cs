using observe.expectant;
using Orv.Boot.Abstractions;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.StateMachine.Abstactions;
using Orv.Ui.Runtime.Popups;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// The turf map: loads packaged scene 1 behind the load screen, hides the load screen, lets the map's
/// listeners (HUD, popup queue) set up, and marks itself ready.
/// </summary>
public class MapState : IState
{
    public const int TurfMapSceneId = 1;

    private readonly IReadOnlyList<IMapStateListener> _listeners;
    private readonly IBootScreens _windowManager;
    private readonly TurfMapLoadedPopupTrigger _popupTrigger = new();
    private readonly IPopupActionsService _popupActionsService;
    private readonly ICameraManager _cameraManager;
    private readonly ISceneLoader _sceneLoader;
    private Expectant _ready = new();
    private int _entry;

    /// <param name="listeners">Every <see cref="IMapStateListener"/> bound when the game states are made (none when
    /// nothing binds one).</param>
    public MapState(IBootScreens screens, IPopupActionsService popups, ICameraManager cameraManager, ISceneLoader sceneLoader,
        IReadOnlyList<IMapStateListener> listeners)
    {
        _listeners = listeners;
        _windowManager = screens;
        _popupActionsService = popups;
        _cameraManager = cameraManager;
        _sceneLoader = sceneLoader;
    }

    /// <summary>Set once the map scene has loaded; unset from the map's exit until it has loaded again.</summary>
    public IExpectant Ready => _ready;

    /// <summary>Raised when the map scene is ready (after the load screen is hidden).</summary>
    public event Action? MapLoaded;

    public void Enter()
    {
        Debugger.Message("Map state");
        var entry = ++_entry;
        _popupActionsService.RegisterTrigger(_popupTrigger);
        foreach (var listener in _listeners) listener.OnMapEntered();
        _cameraManager.EnableCameraCollider(false);
        _ = LoadMap(_sceneLoader, entry);
    }

    private async Task LoadMap(ISceneLoader loader, int entry)
    {
        try
        {
            await loader.LoadScene(TurfMapSceneId, null, () =>
            {
                if (entry == _entry) OnMapSceneLoaded();
            });
        }
        catch (Exception exception)
        {
            Debugger.LogError("Map state: the turf map failed to load: " + exception);
        }
    }

    private void OnMapSceneLoaded()
    {
        _windowManager.HideLoadScreen();
        foreach (var listener in _listeners) listener.OnMapLoaded();
        _popupTrigger.Trigger();
        MapLoaded?.Invoke();
        _ready.setReady();
    }

    public void Exit()
    {
        _entry++;
        _ready.destroy();
        _ready = new Expectant();
        _cameraManager.EnableCameraCollider(true);
        _popupActionsService.UnregisterTrigger(_popupTrigger);
        foreach (var listener in _listeners) listener.OnMapExited();
    }

    public void Update()
    {
    }
}

/// <summary>Announces the place "turf map loaded" to the popup queue.</summary>
public sealed class TurfMapLoadedPopupTrigger : IPopupActionTrigger
{
    public event Action<PopupWindowPlace>? OnPopupWindowTriggered;

    public void Trigger() => OnPopupWindowTriggered?.Invoke(PopupWindowPlace.TurfMapLoaded);
}
