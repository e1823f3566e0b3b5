/*
 * Decides where a session begins: Enter starts a chain that ends by entering MapState or by asking
 * the launcher for a mission. With stored consent the chain runs straight through inside Enter;
 * without it, the state waits for the privacy window's callback. Completion is read from the
 * mission system, and the map missions manager is consulted only when that system lists no
 * missions for the map object. Update and Exit do nothing, so progress comes from Enter and the
 * callbacks alone.
 */
using Orv.Analytics.Abstractions;
using Orv.Boot.Abstractions;
using Orv.Engine;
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
    private readonly World _world;
    private readonly IBootScreens _windowManager;
    private readonly IStrategicOutpostBuildingsManager _buildingSystem;
    private readonly IAnalytics _analytics;
    private readonly IMissionSystem _missionSystem;
    private readonly IMapMissionsManager _mapMissionsManager;
    private readonly IMissionLauncher _launcher;
    /// <summary>
    /// Null until Enter binds it to the key-value store, hence the null test in the acceptance
    /// callback.
    /// </summary>
    private SavableBool? _agreePolicy;

    /// <param name="world">Where the consent is stored (its key-value store).</param>
    public PreloadState(GameStateMachine gameStateMachine, World world, IBootScreens screens, IStrategicOutpostBuildingsManager buildings,
        IMapMissionsManager mapMissions, IAnalytics analytics, IMissionSystem missions, IMissionLauncher launcher)
    {
        _gameStateMachine = gameStateMachine ?? throw new ArgumentNullException(nameof(gameStateMachine));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _windowManager = screens;
        _buildingSystem = buildings;
        _mapMissionsManager = mapMissions;
        _analytics = analytics;
        _missionSystem = missions;
        _launcher = launcher;
    }

    public void Enter()
    {
        _agreePolicy = new SavableBool(_world.KeyValueStore, AgreePolicyKey);
        // Not awaited, so the consent check goes ahead without waiting for the load screen's task.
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
        // A repeated acceptance finds the value already true and stops here, so the step is not
        // sent twice and the map or mission is not opened twice.
        if (_agreePolicy == null || _agreePolicy.Value) return;
        _analytics.SendAppLoadingStep(LoadingStep.AcceptPrivacy, 0, 0);
        _agreePolicy.Value = true;
        // Saved before the state is left, so the consent is handed to storage before any scene
        // change begins.
        _world.KeyValueStore.Save();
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
        // With no missions listed and no map object either, there is nothing to launch, so the
        // first mission counts as complete and the player goes to the map.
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
