using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework;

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
