namespace Orv.BattlerFramework;

public enum BattleState
{
    None = 0,
    Creating = 1,
    Running = 2,
    HostWin = 3,
    HostLose = 4,
    TimeIsUp = 5,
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
