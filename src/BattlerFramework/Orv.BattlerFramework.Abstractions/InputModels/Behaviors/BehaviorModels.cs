using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.InputModels.Behaviors;

/// <summary>Base of the behaviour records: the optional multiplier, damage over time and requirement.</summary>
public record BehaviorModel
{
    public bool IsAbsolute { get; init; }
    public bool HasExtraBehavior { get; init; }
    public AbilityMultiplierType ExtraBehaviorType { get; init; }
    public float ExtraBehaviorValue { get; init; }
    public bool HasDotBehavior { get; init; }
    public int DotBehaviorCount { get; init; }
    public TimeSpan DotBehaviorInterval { get; init; }
    public bool HasRequirementBehavior { get; init; }

    /// <summary>"enemyDied", "hasBuff" or "statLevel"; any other name means no requirement wrapper.</summary>
    public string RequirementBehaviorName { get; init; } = "";
    public int RequirementBehaviorEntityId { get; init; } = -1;
    public string RequirementBehaviorOperator { get; init; } = "";
    public float[] RequirementBehaviorOperands { get; init; } = Array.Empty<float>();
}

/// <summary>A buff put on the hit's target.</summary>
public record BuffBehaviorModel : BehaviorModel
{
    public AbilityBuffType BuffType { get; init; }

    /// <summary>How long the buff lasts; zero: until cancelled or the battle ends.</summary>
    public TimeSpan Duration { get; init; }
    public float Value { get; init; }
}

/// <summary>Damage (negative factor) or heal (positive) proportional to one of the user's stats.</summary>
public record StatChangeBehaviorModel : BehaviorModel
{
    public AbilityDamageType DamageType { get; init; }
    public CharacterStatType SourceStat { get; init; }
    public float SourceValue { get; init; }
    public CharacterStatType TargetStat { get; init; }
}
