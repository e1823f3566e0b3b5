/*
 * Gives the code that drives a battle one surface for both directions: events report what the
 * player pressed, and methods change what the scene shows. Several methods form opposite pairs,
 * such as BindToCore with UnbindFromCore.
 */
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattleService.Abstractions;

/// <summary>The battle scene's view: squad selection, the running battle and its closing animations.</summary>
public interface IBattleView
{
    /// <summary>
    /// Both maps have the int-to-long shape of the slot-to-hero placements that
    /// IBattleConfigFactory.Create takes.
    /// </summary>
    event Action<IReadOnlyDictionary<int, long>, IReadOnlyDictionary<int, long>>? OnStartButtonClicked;
    event Action? OnExitButtonClicked;
    event Action? OnPauseButtonClicked;
    event Action<long, AbilityType>? OnAbilityButtonClicked;
    void Initialize();
    void Deinitialize();
    void StartPositionCharacters(IBattleLevel level);
    void StopPositionCharacters();
    void BindToCore(IBattleCore core);
    void UnbindFromCore();
    void StartBattle();
    void StopBattle();
    Task WaitAnimationsEnd();
    void LinkBattleObjects(IReadOnlyList<IBattleUnit> objects);
    void UpdateView(TimeSpan lifeTime);
    void SetPauseState(bool paused);
    void UpdateCharacterViews();
    int GetPlayerPower();
    int GetEnemyPower();
}
