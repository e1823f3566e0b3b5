/*
 * Runs one staged scene at a time on request and tells the caller when it ends. The manager finds
 * a scene by name, hides the HUD panels it gathered at start, then hands the scene a callback that
 * runs the caller's own callback and shows the panels again. Each scene stores that callback in
 * the base class, switches its objects on, and starts its timeline. The end comes back through
 * `FinishCutScene`, which the bar attack calls when its timeline stops and the taxi arrival calls
 * from `UnlockController`.
 */
using Orv.Engine;
using Orv.Engine.Sequencing;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.LocalMapSystem.Runtime.Views.CutScene;

/// <summary>A staged scene of the turf map, started by name; it reports its end through its finish callback.</summary>
public abstract class CutSceneBase : Component, IMapCutScene
{
    public string CutSceneName { get; set; } = string.Empty;

    public event Action? OnFinishCutScene;

    /// <summary>
    /// Overrides call this first, since it replaces whatever was subscribed before. A handler added
    /// to the event ahead of a play is dropped without being invoked, and a null callback leaves
    /// the event empty.
    /// </summary>
    public virtual void PlayCutScene(Action? onFinish)
    {
        OnFinishCutScene = null;
        if (onFinish is not null) OnFinishCutScene += onFinish;
    }

    public virtual void FinishCutScene()
    {
        // The event is emptied before the call, so a callback that plays this same scene again
        // keeps its new subscription, and a second finish without a new play does nothing.
        var finish = OnFinishCutScene;
        OnFinishCutScene = null;
        finish?.Invoke();
    }

    /// <summary>Calls <paramref name="onStopped"/> once when the timeline reports its stop.</summary>
    protected static void OnStopped(Cutscene timeline, Action onStopped)
    {
        void Handler(string message, object _)
        {
            if (message != Cutscene.StoppedMessage) return;
            // The handler removes itself before calling out, so a timeline that is played again
            // from inside `onStopped` does not reach this old handler at its next stop.
            timeline.MessageSent -= Handler;
            onStopped();
        }
        timeline.MessageSent += Handler;
    }
}

/// <summary>
/// Plays the map's cut scenes by name: the HUD's top-level panels vanish and stop taking touches while one plays and
/// come back when it reports its end (after the caller's callback).
/// </summary>
public sealed class CutSceneOnMapManager : Component, IMapCutScenes
{
    public List<CutSceneBase> CutScenes { get; } = new();
    public List<CanvasGroup> MapWindows { get; } = new();

    private ScenePart<IMapCutScenes> _slot = null!;
    private TurfMapHud _hud = null!;

    /// <summary>The manager fills the world's slot of the map's cut scenes when the scene starts (emptied when it goes).</summary>
    public void Inject(ScenePart<IMapCutScenes> slot, TurfMapHud hud)
    {
        _slot = slot;
        _hud = hud;
    }

    protected override void OnDestroy() => _slot.Clear(this);

    protected override void Start()
    {
        _slot.Set(this);
        // Without a HUD instance at this moment no panels are gathered, and hiding and showing
        // then touch only what `MapWindows` already holds.
        if (_hud.Instance is not { } hud) return;
        var root = hud.SceneObject.Transform;
        // Only direct children of the HUD root that are active now and carry a `CanvasGroup` are
        // taken. A panel activated later is not added, and one already in the list is not added
        // twice.
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).SceneObject is { ActiveInHierarchy: true } child && child.GetComponent<CanvasGroup>() is { } group && !MapWindows.Contains(group))
                MapWindows.Add(group);
    }

    IMapCutScene? IMapCutScenes.GetCutSceneByName(string name) => GetCutSceneByName(name);

    public CutSceneBase? GetCutSceneByName(string name)
    {
        foreach (var scene in CutScenes)
            if (scene.CutSceneName == name) return scene;
        return null;
    }

    /// <summary>
    /// Returns false for an unknown name, in which case the panels stay as they are and `onFinish`
    /// is not called.
    /// </summary>
    public bool TryPlayCutSceneByName(string name, Action? onFinish)
    {
        var scene = GetCutSceneByName(name);
        if (scene is null)
        {
            Debugger.LogWarning("Cut scene " + name + " not found");
            return false;
        }
        // Hiding comes before the play, so a scene that finishes during its own `PlayCutScene`
        // call still ends with the panels shown.
        HideWindows();
        scene.PlayCutScene(() =>
        {
            onFinish?.Invoke();
            ShowWindows();
        });
        return true;
    }

    public void HideWindows()
    {
        foreach (var group in MapWindows)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
    }

    /// <summary>
    /// Sets fixed values and does not restore remembered ones: a panel that stood at alpha 0.5
    /// before the scene comes back at 1 and takes touches.
    /// </summary>
    public void ShowWindows()
    {
        foreach (var group in MapWindows)
        {
            group.Alpha = 1f;
            group.BlocksRaycasts = true;
            group.Interactable = true;
        }
    }
}

/// <summary>The bar attack: the camera shots and the attack timeline play instead of the idle loop; traffic hides meanwhile.</summary>
public sealed class CutSceneBarAttack : CutSceneBase
{
    public SceneObject? CameraTimeLine { get; set; }
    public Cutscene? TimeLineAttack { get; set; }
    public SceneObject? TimeLineIdle { get; set; }
    public SceneObject? MainObject { get; set; }
    public SceneObject? ParentObject { get; set; }
    public IMapCameraController? MapCameraController { get; set; }
    public SceneObject? TrafficSystem { get; set; }

    public override void PlayCutScene(Action? onFinish)
    {
        base.PlayCutScene(onFinish);
        MapCameraController?.DeactivateController();
        CameraTimeLine?.SetActive(true);
        TimeLineIdle?.SetActive(false);
        TimeLineAttack?.SceneObject.SetActive(true);
        TrafficSystem?.SetActive(false);
        if (TimeLineAttack is { } attack)
        {
            // Subscribed before `Play` below, so the stop cannot be reported before anyone
            // listens.
            OnStopped(attack, OnAttackStopped);
        }
        ParentObject?.SetActive(true);
        MainObject?.SetActive(true);
        TimeLineAttack?.Play();
    }

    /// <summary>
    /// The idle loop, camera control and traffic are back before the finish is reported, so the
    /// caller's callback already sees the map in its normal state.
    /// </summary>
    private void OnAttackStopped()
    {
        TimeLineIdle?.SetActive(true);
        MapCameraController?.ActivateController();
        CameraTimeLine?.SetActive(false);
        TrafficSystem?.SetActive(true);
        FinishCutScene();
    }
}

/// <summary>The first resident arriving by taxi; the timeline hands control back through <see cref="UnlockController"/>.</summary>
public sealed class CutSceneResidentAppearByTaxi : CutSceneBase, IResidentArrivalCutScene
{
    public const float GlideToResidentTime = 0.5f;

    public SceneObject? CameraTimeLine1 { get; set; }
    public SceneObject? CameraTimeLine2 { get; set; }
    public Cutscene? TimeLineTaxi { get; set; }
    public SceneObject? MainObject { get; set; }
    public Transform? AppearResidentPoint { get; set; }
    public IMapCameraController? MapCameraController { get; set; }
    public Transform? Resident { get; set; }

    /// <summary>
    /// The resident's own transform wins when it is set, and the fixed arrival point stands in
    /// otherwise.
    /// </summary>
    public Transform? AppearResident => Resident ?? AppearResidentPoint;

    public override void PlayCutScene(Action? onFinish)
    {
        base.PlayCutScene(onFinish);
        MapCameraController?.DeactivateController();
        CameraTimeLine1?.SetActive(true);
        CameraTimeLine2?.SetActive(true);
        MainObject?.SetActive(true);
        if (TimeLineTaxi is { } taxi)
        {
            taxi.SceneObject.SetActive(true);
            OnStopped(taxi, OnTaxiStopped);
            taxi.Play();
        }
    }

    /// <summary>
    /// Reports the end first, so the caller's callback and the return of the panels come before the
    /// camera glides to the arrival point and the controller is activated. This does not wait for
    /// the taxi timeline to stop.
    /// </summary>
    public void UnlockController()
    {
        FinishCutScene();
        if (AppearResidentPoint is { } point) MapCameraController?.SetPositionCameraTarget(point.Position, GlideToResidentTime);
        MapCameraController?.ActivateController();
    }

    /// <summary>
    /// Only puts the scene's objects away. The finish is reported by `UnlockController`, not here.
    /// </summary>
    private void OnTaxiStopped()
    {
        CameraTimeLine1?.SetActive(false);
        CameraTimeLine2?.SetActive(false);
        TimeLineTaxi?.SceneObject.SetActive(false);
        MainObject?.SetActive(false);
    }
}
