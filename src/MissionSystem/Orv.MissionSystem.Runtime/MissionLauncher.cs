using Orv.Game.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.MissionLauncher.Runtime;

/// <summary>Starts the next mission of a building or map object and enters the game state of its kind.</summary>
public sealed class MissionLauncher : ServiceBase, IMissionLauncher, IService
{
    private IMissionSystem? _missionSystem;
    private Func<IMissionStates?> _states = static () => null;

    /// <summary>The game states are the game state machine, which the application context holds once the start-up has made it.</summary>
    public void Inject(IMissionSystem missionSystem, GameContext context)
    {
        _missionSystem = missionSystem;
        _states = () => context.GetByInterface<IMissionStates>();
    }

    /// <summary>Where the launcher finds the game states (the application context by default).</summary>
    public void SetStates(Func<IMissionStates?> states) => _states = states ?? throw new ArgumentNullException(nameof(states));

    public void LaunchTurfMission(long turfId) => Launch(_missionSystem?.GetCurrentMissionByBuildingId(unchecked((int)turfId)));

    public void LaunchMapObjectMission(long mapObjectId) => Launch(_missionSystem?.GetCurrentMissionByMapObjectId(mapObjectId));

    private void Launch(IMission? mission)
    {
        if (mission == null) return;
        mission.StartMission();
        var states = _states();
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
