using Orv.Game.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.MissionLauncher.Runtime;

/// <summary>Starts the next mission of a building or map object and enters the game state of its kind.</summary>
public sealed class MissionLauncher : ServiceBase, IMissionLauncher, IService
{
    private readonly IMissionSystem _missionSystem;
    private readonly MissionStatesHost _states;

    /// <summary>The game states are the game state machine, which the start-up makes after the modules: the host holds them.</summary>
    public MissionLauncher(IMissionSystem missionSystem, MissionStatesHost states)
    {
        _missionSystem = missionSystem;
        _states = states;
    }

    public void LaunchTurfMission(long turfId) => Launch(_missionSystem.GetCurrentMissionByBuildingId(unchecked((int)turfId)));

    public void LaunchMapObjectMission(long mapObjectId) => Launch(_missionSystem.GetCurrentMissionByMapObjectId(mapObjectId));

    private void Launch(IMission? mission)
    {
        if (mission == null) return;
        mission.StartMission();
        var states = _states.States;
        switch (mission)
        {
            case IDirectControlMission street:
                states?.EnterDirectControlMission(street);
                break;
            case IBattleMission battle:
                states?.EnterBattlerMission(battle.Battle.Id);
                break;
            case IRaceMission race:
                states?.EnterRace(race);
                break;
        }
    }
}
