using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.AbilityService.Abstractions.Effect;

/// <summary>What a skill does in a battle: cooldown, targeting, hit timing and behaviours.</summary>
public interface IAbilityEffect
{
    TimeSpan Cooldown { get; }
    IAbilityTarget? Target { get; }
    IAbilityWeapon? Weapon { get; }
    IReadOnlyList<IAbilityBehavior> Behaviors { get; }
}

/// <summary>One behaviour of a skill, with its optional multiplier, repetition and condition.</summary>
public interface IAbilityBehavior
{
    AbilityBehaviorType Type { get; }
    bool IsAbsolute { get; }
    bool IsScalable { get; }
    float BaseScalableValue { get; }
    float ScaleValue { get; }
    bool HasExtraBehavior { get; }
    AbilityMultiplierType ExtraBehaviorType { get; }
    float ExtraBehaviorValue { get; }
    bool HasDotBehavior { get; }
    int DotBehaviorCount { get; }
    TimeSpan DotBehaviorInterval { get; }
    bool HasRequirementBehavior { get; }
    IRequirements? Requirements { get; }

    /// <summary>The battle record of the behaviour with its grown value; none for behaviours that battles do not play.</summary>
    BehaviorModel? ToBattleModel(float overrideValue);
}

public interface IAbilityBuffBehavior : IAbilityBehavior
{
    AbilityBuffType BuffType { get; }
    TimeSpan Duration { get; }
    float Value { get; }
}

public interface IAbilityStatChangeBehaviour : IAbilityBehavior
{
    AbilityDamageType DamageType { get; }
    CharacterStatType SourceStat { get; }
    float SourceValue { get; }
    CharacterStatType TargetStat { get; }
}

public interface IAbilityBonusBehavior : IAbilityBehavior
{
    /// <summary>What the bonus adds to ("income"), as its row names it.</summary>
    string? BonusType { get; }
}

public interface IAbilityTarget
{
    float Range { get; }
    AbilityTargetFilterType FilterType { get; }
    AbilityTargetSortType SortType { get; }
    bool HasAdditionalTargets { get; }
    AbilityTargetSourceType AdditionalSourceType { get; }
    float AdditionalRadius { get; }
    float AdditionalConeAngle { get; }

    TargetSelectorModel ToBattleModel();
}

public interface IAbilityWeapon
{
    int HitCount { get; }
    TimeSpan AttackDuration { get; }
    TimeSpan HitStartTime { get; }
    TimeSpan HitIntervalTime { get; }
    TimeSpan TargetIntervalTime { get; }
    float? ProjectileSpeed { get; }

    WeaponModel ToBattleModel();
}
