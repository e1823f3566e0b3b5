/*
 * Contracts that split a squad battle into its simulation, the factory that builds it and the view
 * that shows it. The view's events and the core's methods have matching shapes: the start event's
 * two maps fit the factory's position arguments, and the ability event's pair fits
 * InjectAbilityUse. In the other direction, the core's objects and life time fit LinkBattleObjects
 * and UpdateView.
 */
namespace Orv.GameFlow.Abstractions;

public enum BattleState
{
    None = 0,
    Creating = 1,
    Running = 2,
    HostWin = 3,
    HostLose = 4,
    TimeIsUp = 5,
}

public interface IBattleService
{
    /// <summary>
    /// Callers must handle null, which stands for no level under that id.
    /// </summary>
    IBattleLevel? GetBattleLevel(long id);
}

/// <summary>The deterministic squad battle.</summary>
public interface IBattleCore
{
    BattleState State { get; }
    event Action<BattleState>? OnStateChanged;
    TimeSpan LifeTime { get; }
    IReadOnlyList<object> BattleObjects { get; }
    void Run();
    void MoveNextFrame();
    void SetPause(bool paused);
    void InjectAbilityUse(long ownerId, int abilityType);
}

/// <summary>Builds a battle core from a level and the squads (slot index to hero id).</summary>
public interface IBattleCoreFactory
{
    /// <summary>
    /// A repeatable battle needs the same seed, frame time and squads, as the core is
    /// deterministic.
    /// </summary>
    IBattleCore Create(IBattleLevel level, IReadOnlyDictionary<int, int> playerPositions, IReadOnlyDictionary<int, int> enemyPositions,
        bool playerAutomode, bool enemyAutomode, TimeSpan frameTime, int randomSeed);
}

/// <summary>The battle scene's view: squad selection, the running battle and its closing animations.</summary>
public interface IBattleView
{
    event Action<IReadOnlyDictionary<int, int>, IReadOnlyDictionary<int, int>>? OnStartButtonClicked;
    event Action? OnExitButtonClicked;
    event Action? OnPauseButtonClicked;
    event Action<long, int>? OnAbilityButtonClicked;
    void Initialize();
    void Deinitialize();
    void StartPositionCharacters(IBattleLevel level);
    void StopPositionCharacters();
    void BindToCore(IBattleCore core);
    void UnbindFromCore();
    void StartBattle();
    void StopBattle();
    Task WaitAnimationsEnd();
    void LinkBattleObjects(IReadOnlyList<object> objects);
    void UpdateView(TimeSpan lifeTime);
    void SetPauseState(bool paused);
    void UpdateCharacterViews();
    int GetPlayerPower();
    int GetEnemyPower();
}
