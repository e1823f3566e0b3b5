/*
 * Script actions for the turf map: focusing a building, moving or locking the camera, setting day
 * or night, and playing staged scenes. Several of them reach their scene object through a slot
 * whose Instance is read on use and may be null, in which case the action completes with false.
 * Commands complete as soon as the order is given, while the waiting actions complete from an
 * event or an end-of-scene callback. Inject must have run before Activate, which uses the stored
 * slots and services directly.
 */
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.GameWindows;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>"focusonbuilding:building": the map focuses the building (and opens its window, as a tap would).</summary>
public sealed class FocusOnBuildingAction : Action
{
    private readonly int _buildingId;
    private IStrategicOutpostBuildingsManager _buildings = null!;

    public FocusOnBuildingAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _buildingId);
    }

    public void Inject(IStrategicOutpostBuildingsManager buildings) => _buildings = buildings;

    public override void Activate()
    {
        // The checks run left to right, so the building is only looked up when the id parsed.
        if (!IsValid || !_buildings.Model.TryGetBuildingContextById(_buildingId, out var context) || context == null)
        {
            // Logs only a building that was not found; an id that did not parse fails without this
            // message.
            if (IsValid) Debugger.Message("building Null");
            Complete(false);
            return;
        }
        // The action completes right after asking for the focus and does not wait for the map to
        // finish moving.
        context.EnterFocus();
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"waitbuildingfocusing:building": holds the script until the player focuses the building on the map.</summary>
public sealed class WaitBuildingFocusingAction : Action
{
    private readonly int _buildingId;
    private ScenePart<IBuildingViewsManager> _viewsSlot = null!;
    /// <summary>
    /// Read anew at each use instead of being stored, because the slot may hold no views manager,
    /// for example when the map's scene is not loaded.
    /// </summary>
    private IBuildingViewsManager? LiveViews => _viewsSlot.Instance;
    /// <summary>
    /// Set only while the handler is attached, so null means there is nothing to detach.
    /// </summary>
    private IBuildingViewItem? _buildingView;

    public WaitBuildingFocusingAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _buildingId);
    }

    public void Inject(ScenePart<IBuildingViewsManager> views) => _viewsSlot = views;

    public override void Activate()
    {
        // An unparsed id, an absent views manager and an unknown building all give null here and
        // share the one failure path.
        var view = IsValid ? LiveViews?.GetItemById(_buildingId) : null;
        if (view == null)
        {
            Complete(false);
            return;
        }
        // A building that is already in focus counts as done, as the player might have no reason
        // to focus it again.
        if (view.IsFocus)
        {
            Complete(true);
            return;
        }
        _buildingView = view;
        view.Focusing += OnFocusing;
    }

    private void OnFocusing()
    {
        // Detaches before completing, so a second focus of the same building cannot complete the
        // action again.
        Deactivate();
        Complete(true);
    }

    public override void Deactivate()
    {
        if (_buildingView != null) _buildingView.Focusing -= OnFocusing;
        _buildingView = null;
    }
}

/// <summary>"changemapzoom:distance,time": the map camera moves to a zoom distance over the time.</summary>
public sealed class ChangeMapZoomAction : Action
{
    private readonly float _distance;
    private readonly float _time;
    private TurfMapCamera _cameraSlot = null!;
    private IMapCameraController? LiveCamera => _cameraSlot.Instance;

    public ChangeMapZoomAction(string[] parameters)
    {
        // The single & evaluates both sides, so the time is parsed even if the distance failed;
        // the action is valid only when both are numbers.
        IsValid = ActionArgs.TryNumber(parameters, 0, out _distance) & ActionArgs.TryNumber(parameters, 1, out _time);
    }

    public void Inject(TurfMapCamera camera) => _cameraSlot = camera;

    public override void Activate()
    {
        LiveCamera?.SetZoomDistance(_distance, _time);
        // The result tells only whether a map camera was there to take the order. The script goes
        // on at once and does not wait until the zoom time has passed.
        Complete(LiveCamera != null);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"mapcameracontrolactivate:state,[building]": 1 or more gives the map camera back, below 1 takes it (but for a building).</summary>
public sealed class MapCameraActiveAction : Action
{
    private readonly int _state;
    /// <summary>
    /// Null when the script gave no second parameter, which is how Activate tells a full lock from
    /// one that leaves a building out.
    /// </summary>
    private readonly int? _buildingId;
    private TurfMapCamera _cameraSlot = null!;
    private IMapCameraController? LiveCamera => _cameraSlot.Instance;

    public MapCameraActiveAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _state);
        if (parameters.Length > 1) _buildingId = ActionArgs.Int(parameters, 1);
    }

    public void Inject(TurfMapCamera camera) => _cameraSlot = camera;

    public override void Activate()
    {
        if (!IsValid || LiveCamera == null)
        {
            Complete(false);
            return;
        }
        // The building matters only when control is taken away. State 1 with building 5 gives the
        // camera back as usual, state 0 with building 5 locks it except for that building, and
        // state 0 alone locks it entirely.
        if (_state >= 1) LiveCamera.ActivateController();
        else if (_buildingId is { } building) LiveCamera.DeactivateControllerExcept(building);
        else LiveCamera.DeactivateController();
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"changedaynightstate:Day|Night": the day-and-night cycle restarts in that state.</summary>
public sealed class ChangeDayNightStateAction : Action
{
    private readonly DayNightState _state;
    private IDayNightService _dayNightService = null!;

    public ChangeDayNightStateAction(string[] parameters)
    {
        // The state name must match in case: "Day" is accepted, "day" is not.
        IsValid = ActionArgs.TryEnum(parameters, 0, ignoreCase: false, out _state);
    }

    public void Inject(IDayNightService dayNightService) => _dayNightService = dayNightService;

    public override void Activate()
    {
        _dayNightService.ResetCycle(_state);
        Complete(_dayNightService != null);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"playmapcutscene:name": plays a staged scene of the map and holds the script until it has ended.</summary>
public sealed class PlayMapCutScene : Action
{
    private readonly string _cutSceneName;
    private ScenePart<IMapCutScenes> _cutSceneManagerSlot = null!;
    private IMapCutScenes? LiveCutScenes => _cutSceneManagerSlot.Instance;

    public PlayMapCutScene(string[] parameters)
    {
        // A missing name becomes an empty one and the action stays valid; whether such a scene
        // exists is left to the scene lookup in Activate.
        _cutSceneName = parameters.Length > 0 ? parameters[0] : string.Empty;
        IsValid = true;
    }

    public void Inject(ScenePart<IMapCutScenes> cutScenes) => _cutSceneManagerSlot = cutScenes;

    public override void Activate()
    {
        // There are two ways to the end: if the scene starts, its end callback completes with true
        // later; if there is no scene manager or the scene does not start, false is reported here.
        if (LiveCutScenes == null || !LiveCutScenes.TryPlayCutSceneByName(_cutSceneName, () => Complete(true)))
            Complete(false);
    }

    // A scene that ends after a stop of the queue still completes the action.
    public override void Deactivate()
    {
    }
}

/// <summary>"showfirstresident": the taxi brings resident 2 to the turf; the script goes on when it stands at its place.</summary>
public sealed class ShowFirstResidentAction : Action
{
    /// <summary>
    /// The resident and the scene below belong together: the scene is played to bring in this very
    /// resident, so change them as a pair.
    /// </summary>
    public const int RESIDENT_ID = 2;
    public const string SCENE_NAME = "resident_taxi";

    private ScenePart<IMapResidents> _residentManagerSlot = null!;
    private IMapResidents? LiveResidents => _residentManagerSlot.Instance;
    private ScenePart<IMapCutScenes> _cutSceneManagerSlot = null!;
    private IMapCutScenes? LiveCutScenes => _cutSceneManagerSlot.Instance;

    public ShowFirstResidentAction() => IsValid = true;

    public void Inject(ScenePart<IMapResidents> residents, ScenePart<IMapCutScenes> cutScenes)
    {
        _residentManagerSlot = residents;
        _cutSceneManagerSlot = cutScenes;
    }

    public override void Activate()
    {
        // The resident and the scene are both found before anything is hidden: a missing one leaves the map as it was.
        var resident = LiveResidents?.GetResidentById(RESIDENT_ID);
        // The type pattern also rejects null, so a missing manager, a missing scene and a scene of
        // another kind all end here.
        if (resident == null || LiveCutScenes?.GetCutSceneByName(SCENE_NAME) is not IResidentArrivalCutScene scene)
        {
            Complete(false);
            return;
        }
        // Hidden while the scene plays, so the resident is not seen at its place before it
        // arrives.
        resident.SceneObject.SetActive(false);
        var played = LiveCutScenes.TryPlayCutSceneByName(SCENE_NAME, () =>
        {
            // The scene takes time, and the resident's object may have been destroyed meanwhile.
            // The script still goes on in that case; only the placing is skipped.
            if (!resident.SceneObject.IsDestroyed)
            {
                resident.SceneObject.SetActive(true);
                // The resident takes over the scene's arrival point, so it stands where the scene
                // left it; without such a point it reappears where it was.
                if (scene.AppearResident is { } point)
                {
                    resident.Transform.Rotation = point.Rotation;
                    resident.Transform.Position = point.Position;
                }
            }
            Complete(true);
        });
        // Once the scene has started, its callback owns the rest. Otherwise the callback is not
        // awaited, so the resident has to be shown again here or it would stay hidden.
        if (played) return;
        resident.SceneObject.SetActive(true);
        Complete(false);
    }

    public override void Deactivate()
    {
    }
}
