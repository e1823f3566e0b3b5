using Orv.Analytics.Abstractions;
using Orv.Boot.Abstractions;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Utils.Runtime;
using Orv.StateMachine.Abstactions;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// The first game state: opens the load screen, asks once for privacy consent (stored as "agreePolicy") and
/// then opens the turf map, or, while the first mission of map object 1 is not done, launches that mission.
/// </summary>
public class PreloadState : IState
{
    public const string AgreePolicyKey = "agreePolicy";
    public const long FirstMapObjectId = 1;

    private readonly GameStateMachine _gameStateMachine;
    private IBootScreens _windowManager = null!;
    private IStrategicOutpostBuildingsManager _buildingSystem = null!;
    private SavableBool? _agreePolicy;
    private IAnalytics _analytics = null!;
    private IMissionSystem _missionSystem = null!;
    private IMapMissionsManager _mapMissionsManager = null!;
    private IMissionLauncher _launcher = null!;

    public PreloadState(GameStateMachine gameStateMachine) => _gameStateMachine = gameStateMachine;

    /// <summary>The state machine is made in the start-up's last step, when every service it needs is bound.</summary>
    public void Inject(IBootScreens screens, IStrategicOutpostBuildingsManager buildings, IMapMissionsManager mapMissions, IAnalytics analytics,
        IMissionSystem missions, IMissionLauncher launcher)
    {
        _windowManager = screens;
        _buildingSystem = buildings;
        _mapMissionsManager = mapMissions;
        _analytics = analytics;
        _missionSystem = missions;
        _launcher = launcher;
    }

    public void Enter()
    {
        var context = _gameStateMachine.Context;
        _agreePolicy = new SavableBool(context.World.KeyValueStore, AgreePolicyKey);
        _ = _windowManager.ShowLoadScreen(new Progress<float>(), OnHideLoadScreen);
        CheckPrivacyPolicy();
    }

    public void Exit()
    {
    }

    public void Update()
    {
    }

    private void CheckPrivacyPolicy()
    {
        if (_agreePolicy!.Value)
        {
            TryLoadMap();
            return;
        }
        _ = _windowManager.ShowPrivacyPolicy(OnPrivacyPolicyAccepted);
    }

    private void OnPrivacyPolicyAccepted()
    {
        if (_agreePolicy == null || _agreePolicy.Value) return;
        _analytics.SendAppLoadingStep(LoadingStep.AcceptPrivacy, 0, 0);
        _agreePolicy.Value = true;
        _gameStateMachine.Context.World.KeyValueStore.Save();
        TryLoadMap();
    }

    private void TryLoadMap()
    {
        if (IsCompleteFirstMission()) _gameStateMachine.Enter<MapState>();
        else StartFirstMission();
    }

    private bool IsCompleteFirstMission()
    {
        // The mission system knows the first mission even before the map objects are placed.
        if (_missionSystem.GetMissionsByMapObjectId(FirstMapObjectId).Count > 0)
            return _missionSystem.IsCompleteMissionMapObjectId(FirstMapObjectId);
        if (!_mapMissionsManager.TryGetMapMissionObject(FirstMapObjectId, out _)) return true;
        return _missionSystem.IsCompleteMissionMapObjectId(FirstMapObjectId);
    }

    private void StartFirstMission()
    {
        _buildingSystem.Service.LastActiveBuildingId = 1;
        _launcher.LaunchMapObjectMission(FirstMapObjectId);
    }

    private void OnHideLoadScreen() => _analytics.SendAppLoadingStep(LoadingStep.Finish, 0, 0);
}
