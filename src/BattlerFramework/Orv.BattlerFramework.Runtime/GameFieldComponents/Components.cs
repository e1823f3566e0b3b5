using Orv.BattlerFramework.Ability;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.GameFieldComponents;

/// <summary>An extension of the game field that watches its objects and acts on the whole field.</summary>
public abstract class GameFieldComponent
{
    protected GameFieldComponent(BattleGameField gameField) => GameField = gameField;

    public BattleGameField GameField { get; }

    public abstract void Add(BattleObject obj);
    public abstract void Remove(BattleObject obj);
    public abstract void Update(TimeSpan frameTime);
    public abstract void LateUpdate(TimeSpan frameTime);
    public abstract void ApplyBattleState(BattleState state);
}

/// <summary>While a hero's ultra plays, every other object stands still for half the ultra's attack time.</summary>
public sealed class UltraAttackFreezeComponent : GameFieldComponent, IUltraFreeze
{
    public const float FREEZE_DURATION_MODIFICATION = 0.5f;

    private bool _isFreezing;
    private TimeSpan _abilityPlayTime;

    public UltraAttackFreezeComponent(BattleGameField gameField) : base(gameField)
    {
    }

    /// <summary>A freeze started: every object but the owner is frozen for that long.</summary>
    public event Action<BattleCharacter, TimeSpan>? AllFrozenExcept;

    public bool IsFreezing => _isFreezing;

    event Action<IBattleFighter, TimeSpan>? IUltraFreeze.AllFrozenExcept
    {
        add { if (value != null) AllFrozenExcept += value.Invoke; }
        remove { if (value != null) AllFrozenExcept -= value.Invoke; }
    }

    public override void Add(BattleObject obj)
    {
        if (obj is BattleCharacter character && character.TryGetAbility(AbilityType.Ultra, out _))
        {
            character.OnAbilityUse += OnAbilityUse;
        }
    }

    public override void Remove(BattleObject obj)
    {
        if (obj is BattleCharacter character && character.TryGetAbility(AbilityType.Ultra, out _))
        {
            character.OnAbilityUse -= OnAbilityUse;
        }
    }

    private void OnAbilityUse(BattleAbility ability)
    {
        if (ability.Type != AbilityType.Ultra || ability.Owner is not BattleCharacter owner) return;
        var duration = Durations.Multiply(ability.WeaponModel.AttackDuration, FREEZE_DURATION_MODIFICATION);
        StartFreeze(owner, duration);
        AllFrozenExcept?.Invoke(owner, duration);
    }

    private void StartFreeze(BattleObject ignored, TimeSpan duration)
    {
        _isFreezing = true;
        _abilityPlayTime = duration;
        var items = GameField.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (!ReferenceEquals(items[i], ignored)) items[i].SetActive(false);
        }
    }

    private void Unfreeze()
    {
        _isFreezing = false;
        _abilityPlayTime = TimeSpan.Zero;
        var items = GameField.Items;
        for (var i = 0; i < items.Count; i++) items[i].SetActive(true);
    }

    public override void Update(TimeSpan frameTime)
    {
        if (!_isFreezing) return;
        _abilityPlayTime -= frameTime;
        if (_abilityPlayTime <= TimeSpan.Zero) Unfreeze();
    }

    public override void LateUpdate(TimeSpan frameTime)
    {
    }

    public override void ApplyBattleState(BattleState state)
    {
        if (_isFreezing && state is BattleState.HostWin or BattleState.HostLose or BattleState.TimeIsUp) Unfreeze();
    }
}
