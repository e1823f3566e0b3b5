using Orv.Engine;
using Orv.EventBus.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>What the three mission states share: their collaborators and the result-window bookkeeping.</summary>
public abstract class MissionStateBase
{
    protected MissionStateBase(GameStateMachine gameStateMachine)
    {
        GameStateMachine = gameStateMachine;
    }

    protected GameStateMachine GameStateMachine { get; }

    protected GameContext Context => GameStateMachine.Context;

    /// <summary>The state machine is made in the start-up's last step, when every service the states need is bound
    /// (the mission result windows among them).</summary>
    public void Inject(ISceneLoader sceneLoader, IMissionSystem missionSystem, IMissionWindows windows, ICameraManager cameraManager,
        IComicService comicService, Orv.EventBus.Runtime.EventBus bus, IMissionLauncher launcher, UiHost ui)
    {
        SceneLoader = sceneLoader;
        MissionSystem = missionSystem;
        Windows = windows;
        CameraManager = cameraManager;
        ComicService = comicService;
        Bus = bus;
        Launcher = launcher;
        Ui = ui;
    }

    protected ISceneLoader SceneLoader { get; private set; } = null!;
    protected IMissionSystem MissionSystem { get; private set; } = null!;
    protected IMissionWindows Windows { get; private set; } = null!;
    protected ICameraManager CameraManager { get; private set; } = null!;
    protected IComicService ComicService { get; private set; } = null!;
    protected Orv.EventBus.Runtime.EventBus Bus { get; private set; } = null!;
    protected IMissionLauncher Launcher { get; private set; } = null!;

    /// <summary>The window host's services, once the first scene has built that host.</summary>
    protected UiHost Ui { get; private set; } = null!;

    protected IWindowBinding? CompleteWindow { get; set; }
    protected IWindowBinding? LoseWindow { get; set; }

    protected DateTime LocalNow => Context.World.Clock.UtcNow.LocalDateTime;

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
