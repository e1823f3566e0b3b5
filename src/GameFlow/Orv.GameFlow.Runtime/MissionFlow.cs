using Orv.Engine;
using Orv.EventBus.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>The collaborators the three mission states share; the game states' maker makes it once for all three.</summary>
public sealed class MissionStateServices
{
    public MissionStateServices(World world, ISceneLoader sceneLoader, IMissionSystem missionSystem, IMissionWindows windows,
        ICameraManager cameraManager, IComicService comicService, Orv.EventBus.Runtime.EventBus bus, IMissionLauncher launcher, UiHost ui)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        SceneLoader = sceneLoader ?? throw new ArgumentNullException(nameof(sceneLoader));
        MissionSystem = missionSystem ?? throw new ArgumentNullException(nameof(missionSystem));
        Windows = windows ?? throw new ArgumentNullException(nameof(windows));
        CameraManager = cameraManager ?? throw new ArgumentNullException(nameof(cameraManager));
        ComicService = comicService ?? throw new ArgumentNullException(nameof(comicService));
        Bus = bus ?? throw new ArgumentNullException(nameof(bus));
        Launcher = launcher ?? throw new ArgumentNullException(nameof(launcher));
        Ui = ui ?? throw new ArgumentNullException(nameof(ui));
    }

    public World World { get; }
    public ISceneLoader SceneLoader { get; }
    public IMissionSystem MissionSystem { get; }
    public IMissionWindows Windows { get; }
    public ICameraManager CameraManager { get; }
    public IComicService ComicService { get; }
    public Orv.EventBus.Runtime.EventBus Bus { get; }
    public IMissionLauncher Launcher { get; }

    /// <summary>The window host's services, once the first scene has built that host.</summary>
    public UiHost Ui { get; }
}

/// <summary>What the three mission states share: their collaborators and the result-window bookkeeping.</summary>
public abstract class MissionStateBase
{
    private readonly MissionStateServices _services;

    protected MissionStateBase(GameStateMachine gameStateMachine, MissionStateServices services)
    {
        GameStateMachine = gameStateMachine ?? throw new ArgumentNullException(nameof(gameStateMachine));
        _services = services ?? throw new ArgumentNullException(nameof(services));
    }

    protected GameStateMachine GameStateMachine { get; }

    /// <summary>The world the game runs in (its clock, frames and delays).</summary>
    protected World World => _services.World;

    protected ISceneLoader SceneLoader => _services.SceneLoader;
    protected IMissionSystem MissionSystem => _services.MissionSystem;
    protected IMissionWindows Windows => _services.Windows;
    protected ICameraManager CameraManager => _services.CameraManager;
    protected IComicService ComicService => _services.ComicService;
    protected Orv.EventBus.Runtime.EventBus Bus => _services.Bus;
    protected IMissionLauncher Launcher => _services.Launcher;

    /// <summary>The window host's services, once the first scene has built that host.</summary>
    protected UiHost Ui => _services.Ui;

    protected IWindowBinding? CompleteWindow { get; set; }
    protected IWindowBinding? LoseWindow { get; set; }

    protected DateTime LocalNow => World.Clock.UtcNow.LocalDateTime;

    protected void ReleaseCompleteWindow()
    {
        CompleteWindow?.Release();
        CompleteWindow = null;
    }

    protected void ReleaseLoseWindow()
    {
        LoseWindow?.Release();
        LoseWindow = null;
    }

    protected void Fire(IEvent gameEvent) => Bus.Fire(gameEvent);

    /// <summary>The load-screen background of <paramref name="mission"/>'s client data, or null.</summary>
    protected string? Background(IMission? mission) =>
        mission != null && MissionSystem.TryGetMissionTransition(mission, out var data) ? data?.LoaderBgImage : null;

    /// <summary>What follows a won mission: a comic, the next mission at once, or (null) the complete window.</summary>
    protected bool TryRunTransition(IMission? mission, Action startNext)
    {
        if (mission == null || !MissionSystem.TryGetMissionTransition(mission, out var data) || data == null) return false;
        switch (data.TransitionType)
        {
            case MissionTransitionType.Comics when !string.IsNullOrEmpty(data.TransitionValue):
                var comics = ComicService;
                void OnShown()
                {
                    comics.ComicShown -= OnShown;
                    startNext();
                }
                comics.ComicShown += OnShown;
                comics.ShowComic(data.TransitionValue!);
                return true;
            case MissionTransitionType.SkipResult:
                startNext();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// What follows a won mission when the player goes on: a map object's mission leads to that map object's next
    /// mission while it has one (the opening plays map object 1's missions in a row); otherwise the next mission of
    /// the building, or the map.
    /// </summary>
    protected void LaunchNextMission(IMission? finished, int buildingId)
    {
        if (finished is { IsMapObjectMission: true } && MissionSystem.GetCurrentMissionByMapObjectId(finished.MapObjectId) != null)
        {
            Launcher.LaunchMapObjectMission(finished.MapObjectId);
            return;
        }
        LaunchNextTurfMission(buildingId);
    }

    /// <summary>
    /// Launches the next mission of a building. When the building has no mission left (a comic or a skipped
    /// result after its last mission), the game returns to the map instead of staying on the finished mission.
    /// </summary>
    protected void LaunchNextTurfMission(int buildingId)
    {
        if (MissionSystem.GetCurrentMissionByBuildingId(buildingId) == null)
        {
            GameStateMachine.Enter<MapState>();
            return;
        }
        Launcher.LaunchTurfMission(buildingId);
    }

    protected static async void Observe(Task task, string what)
    {
        try
        {
            await task;
        }
        catch (Exception exception)
        {
            Debugger.LogError(what + exception.Message + "\n" + exception.StackTrace);
        }
    }
}
