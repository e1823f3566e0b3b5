using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.InputModels.Ability;

/// <summary>One ability of one character as a battle receives it.</summary>
public record AbilityModel
{
    public AbilityType Type { get; init; }
    public TimeSpan Cooldown { get; init; }
    public WeaponModel Weapon { get; init; } = new();
    public TargetSelectorModel TargetSelector { get; init; } = new();
    public IReadOnlyList<BehaviorModel> Behaviors { get; init; } = Array.Empty<BehaviorModel>();
}

/// <summary>Timing of the hits of one use.</summary>
public record WeaponModel
{
    public int HitCount { get; init; }
    public TimeSpan AttackDuration { get; init; }
    public TimeSpan HitStartTime { get; init; }
    public TimeSpan HitIntervalTime { get; init; }
    public TimeSpan TargetIntervalTime { get; init; }

    /// <summary>Distance units per second; absent, zero or negative: a hit reaches at its start.</summary>
    public float? ProjectileSpeed { get; init; }
}

/// <summary>How an ability chooses its targets.</summary>
public record TargetSelectorModel
{
    public float Range { get; init; }
    public AbilityTargetFilterType FilterType { get; init; }
    public AbilityTargetSortType SortType { get; init; }
    public bool HasAdditionalTargets { get; init; }
    public AbilityTargetSourceType AdditionalSourceType { get; init; }
    public float AdditionalRadius { get; init; }

    /// <summary>Full opening angle, in degrees, of the cone from the user towards the main target.</summary>
    public float AdditionalConeAngle { get; init; }
}
