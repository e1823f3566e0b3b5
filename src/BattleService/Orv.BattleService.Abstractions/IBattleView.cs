using Orv.BattlerFramework;

namespace Orv.BattleService.Abstractions;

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
