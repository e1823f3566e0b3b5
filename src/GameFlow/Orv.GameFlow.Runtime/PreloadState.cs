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
    private IBootScreens? _windowManager;
    private IStrategicOutpostBuildingsManager? _buildingSystem;
    private SavableBool? _agreePolicy;
    private IAnalytics? _analytics;
    private IMissionSystem? _missionSystem;
    private IMapMissionsManager? _mapMissionsManager;

    public PreloadState(GameStateMachine gameStateMachine) => _gameStateMachine = gameStateMachine;

    public void Enter()
    {
        var context = _gameStateMachine.Context;
        var container = _gameStateMachine.Container;
        _windowManager = context.GetByInterface<IBootScreens>();
        _buildingSystem = context.GetByInterface<IStrategicOutpostBuildingsManager>();
        _mapMissionsManager = context.GetByInterface<IMapMissionsManager>();
        _analytics = context.GetByInterface<IAnalytics>();
        _agreePolicy = new SavableBool(context.World.KeyValueStore, AgreePolicyKey);
        _missionSystem = context.GetByInterface<IMissionSystem>();
        if (_windowManager != null) _ = _windowManager.ShowLoadScreen(new Progress<float>(), OnHideLoadScreen);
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
        if (_windowManager == null)
        {
            OnPrivacyPolicyAccepted();
            return;
        }
        _ = _windowManager.ShowPrivacyPolicy(OnPrivacyPolicyAccepted);
    }

    private void OnPrivacyPolicyAccepted()
    {
        if (_agreePolicy == null || _agreePolicy.Value) return;
        _analytics?.SendAppLoadingStep(LoadingStep.AcceptPrivacy, 0, 0);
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
        if (_missionSystem != null && _missionSystem.GetMissionsByMapObjectId(FirstMapObjectId).Count > 0)
            return _missionSystem.IsCompleteMissionMapObjectId(FirstMapObjectId);
        if (_mapMissionsManager == null || !_mapMissionsManager.TryGetMapMissionObject(FirstMapObjectId, out _)) return true;
        return _missionSystem == null || _missionSystem.IsCompleteMissionMapObjectId(FirstMapObjectId);
    }

    private void StartFirstMission()
    {
        if (_buildingSystem != null) _buildingSystem.Service.LastActiveBuildingId = 1;
        var launcher = _gameStateMachine.Context.GetByInterface<IMissionLauncher>();
        if (launcher == null)
        {
            // Nothing can start the mission: the map is the only way on.
            _gameStateMachine.Enter<MapState>();
            return;
        }
        launcher.LaunchMapObjectMission(FirstMapObjectId);
    }

    private void OnHideLoadScreen() => _analytics?.SendAppLoadingStep(LoadingStep.Finish, 0, 0);
}
