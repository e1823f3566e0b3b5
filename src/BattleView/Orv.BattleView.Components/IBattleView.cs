using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework;
using Orv.BattleService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;

namespace Orv.BattleView.Abstractions;

/// <summary>
/// The battle scene's view as the squad battle state drives it: placement of the squad on the pots, the battle
/// replayed from the simulation's events, the HUDs and the closing animations. Call order: <see cref="Initialize"/>
/// once per scene, <see cref="StartPositionCharacters"/>; on start <see cref="BindToCore"/>,
/// <see cref="StopPositionCharacters"/>, the powers, <see cref="StartBattle"/>; <see cref="LinkBattleObjects"/> when the
/// core runs; <see cref="UpdateView"/> after every simulation frame; at the end <see cref="UnbindFromCore"/>,
/// <see cref="StopBattle"/> and <see cref="WaitAnimationsEnd"/>; <see cref="Deinitialize"/> on retry and when leaving.
/// </summary>
public interface IBattleView
{
    /// <summary>Start pressed with at least one hero placed: the player's and the enemies' slots (slot to hero instance id).</summary>
    event Action<IReadOnlyDictionary<int, long>, IReadOnlyDictionary<int, long>>? OnStartButtonClicked;

    event Action? OnPauseButtonClicked;

    /// <summary>The back button of the placement.</summary>
    event Action? OnExitButtonClicked;

    /// <summary>An ultra fired, by hand or in auto mode: the state injects its use into the simulation.</summary>
    event Action<IBattleFighter, IBattleSkill>? OnAbilityButtonClicked;

    /// <summary>
    /// The level being placed with the start points of the scene's spots and pots: the battle is built from it. It is a
    /// copy; the level's own data is never changed by the view. Null outside placement.
    /// </summary>
    IBattleLevel? PositionedLevel { get; }

    /// <summary>The hero roster, the content, the screen layers, and the window manager whose gacha and hero windows the squad picker opens and watches.</summary>
    void Initialize(ICharacterService characterService, IAssetsManager assetsManager, IUILayersManager uiLayersManager, IWindowManager? windowManager);
    void StartPositionCharacters(IBattleLevel level);
    void StopPositionCharacters();
    int GetPlayerPower();
    int GetEnemyPower();
    void BindToCore(IBattleCore core);
    void UnbindFromCore();
    void StartBattle();
    void LinkBattleObjects(IEnumerable<IBattleUnit> objects);
    void UpdateView(TimeSpan lifeTime);
    void StopBattle();
    Task WaitAnimationsEnd();
    void Deinitialize();
    void SetPauseState(bool value);

    /// <summary>The roster may have changed (a gacha or hero upgrade window closed during placement).</summary>
    void UpdateCharacterViews();

    /// <summary>Shows a character added to the running battle at the point's position and rotation, with an ability panel on the battle HUD.</summary>
    void AddNewPlayerCharacter(IBattleUnit battleObject, ICharacterInstance character, Transform transform);

    /// <summary>That hero's finisher plays when the battle ends with a finisher.</summary>
    void SetPriorityFinisher(long heroId);

    /// <summary>The battle HUD shows the level and both sides' power and becomes visible.</summary>
    void UpdateHud();

    /// <summary>The scene's squad picker, or null when the scene has none.</summary>
    ISquadPicker? SquadPicker { get; }

    /// <summary>The squad picked before the battle is cleared.</summary>
    void ResetSelection();

    /// <summary>Makes the HUD's auto-mode button available or locked and sets it (on only when available); false without a battle HUD.</summary>
    bool SetAutoMode(bool availability, bool value);

    /// <summary>The battle HUD's panel of that ability and the panel's button; false when the HUD shows no panel for it.</summary>
    bool TryGetAbilityPanel(IBattleSkill ability, out SceneObject? panel, out SceneObject? button);
}
