/*
 * Builds the effect of a skill from its rows and turns its parts into records for the battle.
 * AbilityEffect picks a behaviour class by row type; that class copies its own fields and then
 * calls SetCommon, which adds multiplier, repetition and condition and settles which number grows.
 * BaseScalableValue exposes that number, and ToBattleModel takes a grown value and writes it back
 * to the same place. Target and weapon have no growing number and mostly copy their rows.
 */
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.AbilityService.Abstractions.Models;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.AbilityService.Runtime.Effect;

/// <summary>Where the level-and-star value of a scalable behaviour goes.</summary>
public enum AbilityScaleType
{
    /// <summary>
    /// The grown value replaces the behaviour's main value, such as SourceValue or Value. A
    /// behaviour that does not scale has this type too.
    /// </summary>
    Default = 0,
    /// <summary>
    /// The grown value replaces the multiplier's value, while the main value stays as the row gave
    /// it.
    /// </summary>
    ExtraValue = 1,
    RequirementOperand = 2,
}

/// <summary>The effect of one skill, built once by its template.</summary>
public sealed class AbilityEffect : IAbilityEffect
{
    private readonly List<IAbilityBehavior> _behaviors = new();
    private readonly IAbilityDataProvider _dataProvider;
    private readonly IRequirementsFactory _requirementsFactory;

    public AbilityEffect(IAbilityDataProvider dataProvider, IRequirementsFactory requirementsFactory)
    {
        _dataProvider = dataProvider;
        _requirementsFactory = requirementsFactory;
    }

    public TimeSpan Cooldown { get; private set; }

    /// <summary>
    /// Stays null when the target row was not found, because the template then logs a warning and
    /// skips SetTarget. Weapon follows the same rule.
    /// </summary>
    public IAbilityTarget? Target { get; private set; }

    public IAbilityWeapon? Weapon { get; private set; }

    public IReadOnlyList<IAbilityBehavior> Behaviors => _behaviors;

    public void SetCooldown(TimeSpan cooldown) => Cooldown = cooldown;

    public void SetTarget(SkillTargetModel model) => Target = new AbilityTarget(model);

    public void SetWeapon(SkillWeaponModel model) => Weapon = new AbilityWeapon(model);

    /// <summary>Builds the behaviour of one behaviour row and appends it; none for a missing or unknown row.</summary>
    public AbilityBehavior? AddBehaviour(SkillBehaviourModel? model, bool isAbsolute)
    {
        // The class is chosen by the runtime type of the row. A null row matches no type pattern
        // and falls to the last arm, which is why the model can be taken as non-null after the
        // check below.
        AbilityBehavior? behavior = model switch
        {
            SkillBehaviourStatChangeModel => new AbilityStatChangeBehaviour(_dataProvider, _requirementsFactory),
            SkillBehaviourBuffModel => new AbilityBuffBehavior(_dataProvider, _requirementsFactory),
            SkillBehaviourBonusModel => new AbilityBonusBehavior(_dataProvider, _requirementsFactory),
            _ => null,
        };
        if (behavior == null) return null;
        // The row is copied before the behaviour joins the list, so Behaviors holds only filled
        // ones, in the order of the calls.
        behavior.SetModel(model!, isAbsolute);
        _behaviors.Add(behavior);
        return behavior;
    }
}

/// <summary>One behaviour of a skill and the rule of which of its numbers grows with level and star step.</summary>
public abstract class AbilityBehavior : IAbilityBehavior
{
    private readonly IAbilityDataProvider _dataProvider;
    private readonly IRequirementsFactory _requirementsFactory;

    protected AbilityBehavior(AbilityBehaviorType type, IAbilityDataProvider dataProvider, IRequirementsFactory requirementsFactory)
    {
        Type = type;
        _dataProvider = dataProvider;
        _requirementsFactory = requirementsFactory;
    }

    public AbilityBehaviorType Type { get; }
    /// <summary>
    /// True whenever the row has a coefficient, even one of 0; such a behaviour passes through the
    /// growth formula but keeps its base value at each level.
    /// </summary>
    public bool IsScalable { get; private set; }
    public float ScaleValue { get; private set; }
    public AbilityScaleType ScaleType { get; private set; } = AbilityScaleType.Default;
    /// <summary>
    /// Settable from outside because the template decides it again after AddBehaviour, once
    /// IsScalable is known.
    /// </summary>
    public bool IsAbsolute { get; set; }
    public bool HasExtraBehavior { get; private set; }
    public AbilityMultiplierType ExtraBehaviorType { get; private set; }
    public float ExtraBehaviorValue { get; private set; }
    public bool HasDotBehavior { get; private set; }
    public int DotBehaviorCount { get; private set; }
    public TimeSpan DotBehaviorInterval { get; private set; }
    public bool HasRequirementBehavior { get; private set; }
    public IRequirements? Requirements { get; private set; }

    /// <summary>The behaviour's own main value.</summary>
    public abstract float DefaultScalableValue { get; }

    /// <summary>
    /// The starting point for AbilityLevel.Grow. Passing it unchanged to ToBattleModel gives a
    /// record with the row's own numbers.
    /// </summary>
    public float BaseScalableValue => GetScalableValue();

    /// <summary>
    /// The plain requirements are kept beside the Requirements object because the battle record
    /// needs the name, entity id, operator and operands as separate values.
    /// </summary>
    private IReadOnlyList<Requirement>? _requirementRecords;

    /// <summary>Copies a behaviour row; a row of another kind changes nothing.</summary>
    public abstract void SetModel(SkillBehaviourModel model, bool isAbsolute);

    /// <summary>
    /// Null means that the behaviour has no battle form, so a caller has to check the result before
    /// using it.
    /// </summary>
    public abstract BehaviorModel? ToBattleModel(float overrideValue);

    /// <summary>The steps shared by every kind: absolute flag, multiplier, repetition, condition, scaling.</summary>
    protected void SetCommon(SkillBehaviourModel model, bool isAbsolute)
    {
        IsAbsolute = isAbsolute;
        // The multiplier has to be in place before GetScaleType runs below, since its value may
        // turn out to be the number that grows.
        AddExtraBehavior(_dataProvider.GetRegistry<SkillBehaviourMultiplierModel>(model.ExtraId));
        AddDotBehavior(_dataProvider.GetRegistry<SkillBehaviourDotModel>(model.DotId));
        if (model.Requirements != null) AddRequirementBehavior(model.Requirements);
        if (model.ScalePerLevelCoefficient is { } scale)
        {
            ScaleValue = scale;
            // The choice is stored and not worked out again, so calling AddExtraBehavior later
            // would change the multiplier but not move the growth to it.
            ScaleType = GetScaleType();
            IsScalable = true;
        }
    }

    public void AddExtraBehavior(SkillBehaviourMultiplierModel? model)
    {
        // Without a row the flag stays false and the value 0. The flag is what tells a missing
        // multiplier from one whose value is 0.
        if (model == null) return;
        ExtraBehaviorType = model.ExtraType;
        ExtraBehaviorValue = model.Value;
        HasExtraBehavior = true;
    }

    public void AddDotBehavior(SkillBehaviourDotModel? model)
    {
        if (model == null) return;
        DotBehaviorCount = model.Count;
        DotBehaviorInterval = model.Interval;
        HasDotBehavior = true;
    }

    public void AddRequirementBehavior(IReadOnlyList<Requirement> requirements)
    {
        _requirementRecords = requirements;
        Requirements = _requirementsFactory.Create(requirements);
        // An empty list still creates a Requirements object but leaves this flag false. When the
        // row has no list at all, this method is not called and Requirements stays null.
        HasRequirementBehavior = requirements.Count > 0;
    }

    /// <summary>
    /// float.Epsilon is the smallest positive float, about 1.4E-45, so this accepts only zero and
    /// the few values right next to it; 0.0001 counts as non-zero.
    /// </summary>
    private static bool IsZero(float value) => MathF.Abs(value) < 8f * float.Epsilon;

    public AbilityScaleType GetScaleType()
    {
        // A non-zero main value wins whatever the multiplier is. Main 20 with extra 1.5 gives
        // Default, main 0 with extra 1.5 gives ExtraValue, and two zeros give Default, so that
        // growth starts from 0.
        if (!IsZero(DefaultScalableValue)) return AbilityScaleType.Default;
        if (!HasExtraBehavior) return AbilityScaleType.Default;
        return IsZero(ExtraBehaviorValue) ? AbilityScaleType.Default : AbilityScaleType.ExtraValue;
    }

    /// <summary>
    /// Reads the number from the place that FillCommon and the ToBattleModel overrides write to. A
    /// change to one side needs the same change on the other, or a grown value would land in a
    /// different field from the one it was computed from.
    /// </summary>
    public float GetScalableValue() => ScaleType switch
    {
        AbilityScaleType.ExtraValue => ExtraBehaviorValue,
        AbilityScaleType.RequirementOperand => GetRequirementOperands() is { Length: > 0 } operands ? operands[0] : 0f,
        _ => DefaultScalableValue,
    };

    /// <summary>
    /// Only the first requirement reaches the battle record, while the Requirements object is
    /// created from the whole list.
    /// </summary>
    private Requirement? FirstRequirement => _requirementRecords is { Count: > 0 } list ? list[0] : null;

    public string GetRequirementName() => FirstRequirement?.Name ?? string.Empty;

    /// <summary>
    /// Gives -1 when there is no requirement or when it carries no arguments.
    /// </summary>
    public int GetRequirementEntityId() => FirstRequirement?.Args?.EntityId ?? -1;

    public string? GetRequirementOperator()
    {
        // Without a requirement the result is an empty text; a requirement without arguments gives
        // null. FillCommon turns both into an empty text.
        var first = FirstRequirement;
        if (first == null) return string.Empty;
        return first.Args?.Operator;
    }

    public float[] GetRequirementOperands() => CovertLongToFloatArray(FirstRequirement?.Args?.Operands);

    public float[] OverrideRequirementOperand(float overrideValue)
    {
        // A non-empty result is a fresh array, so overwriting its first element leaves the stored
        // requirement untouched. Operands 3 and 7 with an override of 5 give 5 and 7; without
        // operands the override has no place to go and is dropped.
        var operands = GetRequirementOperands();
        if (operands.Length == 0) return operands;
        operands[0] = overrideValue;
        return operands;
    }

    public static float[] CovertLongToFloatArray(IReadOnlyList<long>? source)
    {
        if (source == null || source.Count == 0) return Array.Empty<float>();
        var result = new float[source.Count];
        // The conversion is exact up to 16,777,216 in magnitude and may round beyond it:
        // 16,777,217 becomes 16,777,216.
        for (var i = 0; i < source.Count; i++) result[i] = source[i];
        return result;
    }

    /// <summary>The members every battle behaviour record shares, with the grown value placed by the scale type.</summary>
    protected TModel FillCommon<TModel>(TModel model, float overrideValue) where TModel : BehaviorModel => (TModel)((BehaviorModel)model with
    {
        // The with expression clones the record under its runtime type, so the fields already
        // filled by the derived class survive and the cast back to TModel holds.
        IsAbsolute = IsAbsolute,
        HasExtraBehavior = HasExtraBehavior,
        ExtraBehaviorType = ExtraBehaviorType,
        ExtraBehaviorValue = ScaleType == AbilityScaleType.ExtraValue ? overrideValue : ExtraBehaviorValue,
        HasDotBehavior = HasDotBehavior,
        DotBehaviorCount = DotBehaviorCount,
        DotBehaviorInterval = DotBehaviorInterval,
        HasRequirementBehavior = HasRequirementBehavior,
        RequirementBehaviorName = GetRequirementName(),
        RequirementBehaviorEntityId = GetRequirementEntityId(),
        RequirementBehaviorOperator = GetRequirementOperator() ?? string.Empty,
        RequirementBehaviorOperands = ScaleType == AbilityScaleType.RequirementOperand ? OverrideRequirementOperand(overrideValue) : GetRequirementOperands(),
    });
}

/// <summary>A change of one target stat from one caster stat (damage or healing).</summary>
public sealed class AbilityStatChangeBehaviour : AbilityBehavior, IAbilityStatChangeBehaviour
{
    public AbilityStatChangeBehaviour(IAbilityDataProvider dataProvider, IRequirementsFactory requirementsFactory)
        : base(AbilityBehaviorType.StatChange, dataProvider, requirementsFactory)
    {
    }

    public AbilityDamageType DamageType { get; private set; }
    public CharacterStatType SourceStat { get; private set; }
    public float SourceValue { get; private set; }
    public CharacterStatType TargetStat { get; private set; }
    public override float DefaultScalableValue => SourceValue;

    public override void SetModel(SkillBehaviourModel model, bool isAbsolute)
    {
        if (model is not SkillBehaviourStatChangeModel row) return;
        DamageType = row.DamageType;
        SourceStat = row.SourceStat;
        SourceValue = row.SourceValue;
        TargetStat = row.TargetStat;
        // Has to follow the assignment of SourceValue, which GetScaleType reads through
        // DefaultScalableValue. Called earlier, it would see 0 and could pick the multiplier as
        // the growing number.
        SetCommon(row, isAbsolute);
    }

    /// <summary>
    /// The override lands in SourceValue or, through FillCommon, in the multiplier, but not in
    /// both. With SourceValue 20, scale type Default and override 26, the record gets 26 and the
    /// multiplier stays as it was.
    /// </summary>
    public override BehaviorModel ToBattleModel(float overrideValue) => FillCommon(new StatChangeBehaviorModel
    {
        DamageType = DamageType,
        SourceStat = SourceStat,
        TargetStat = TargetStat,
        SourceValue = ScaleType == AbilityScaleType.Default ? overrideValue : SourceValue,
    }, overrideValue);
}

/// <summary>A timed effect placed on the target.</summary>
public sealed class AbilityBuffBehavior : AbilityBehavior, IAbilityBuffBehavior
{
    public AbilityBuffBehavior(IAbilityDataProvider dataProvider, IRequirementsFactory requirementsFactory)
        : base(AbilityBehaviorType.Buff, dataProvider, requirementsFactory)
    {
    }

    public AbilityBuffType BuffType { get; private set; }
    public TimeSpan Duration { get; private set; }
    public float Value { get; private set; }
    public override float DefaultScalableValue => Value;

    public override void SetModel(SkillBehaviourModel model, bool isAbsolute)
    {
        if (model is not SkillBehaviourBuffModel row) return;
        BuffType = row.BuffType;
        Duration = row.Duration;
        // A buff without a value counts as 0, which lets a non-zero multiplier become the number
        // that grows.
        Value = row.Value ?? 0f;
        SetCommon(row, isAbsolute);
    }

    public override BehaviorModel ToBattleModel(float overrideValue) => FillCommon(new BuffBehaviorModel
    {
        BuffType = BuffType,
        Duration = Duration,
        Value = ScaleType == AbilityScaleType.Default ? overrideValue : Value,
    }, overrideValue);
}

/// <summary>A named bonus outside battles; it yields no battle behaviour.</summary>
public sealed class AbilityBonusBehavior : AbilityBehavior, IAbilityBonusBehavior
{
    public AbilityBonusBehavior(IAbilityDataProvider dataProvider, IRequirementsFactory requirementsFactory)
        : base(AbilityBehaviorType.Bonus, dataProvider, requirementsFactory)
    {
    }

    public string? BonusType { get; private set; }
    public float Value { get; private set; }
    public override float DefaultScalableValue => Value;

    public override void SetModel(SkillBehaviourModel model, bool isAbsolute)
    {
        if (model is not SkillBehaviourBonusModel row) return;
        BonusType = row.BonusType;
        Value = row.Value;
        // The isAbsolute argument is not passed on, so a bonus starts as not absolute whatever the
        // caller gives.
        SetCommon(row, false);
    }

    /// <summary>
    /// The grown value of a bonus is still held in the level's BehaviorValues; only the battle
    /// record is absent.
    /// </summary>
    public override BehaviorModel? ToBattleModel(float overrideValue) => null;
}

/// <summary>How a skill picks its targets.</summary>
public sealed class AbilityTarget : IAbilityTarget
{
    public AbilityTarget(SkillTargetModel model)
    {
        FilterType = model.FilterType;
        SortType = model.SortType;
        Range = model.Range;
        AdditionalSourceType = model.SourceType;
        // Derived from the source type alone. Radius and cone angle are copied in either case, so
        // they can be non-zero while this is false.
        HasAdditionalTargets = model.SourceType != AbilityTargetSourceType.None;
        AdditionalRadius = model.Radius ?? 0f;
        AdditionalConeAngle = model.ConeAngle ?? 0f;
    }

    public float Range { get; }
    public AbilityTargetFilterType FilterType { get; }
    public AbilityTargetSortType SortType { get; }
    public bool HasAdditionalTargets { get; }
    public AbilityTargetSourceType AdditionalSourceType { get; }
    public float AdditionalRadius { get; }
    public float AdditionalConeAngle { get; }

    /// <summary>
    /// Takes no override, unlike a behaviour, because nothing in a target depends on level or star
    /// step.
    /// </summary>
    public TargetSelectorModel ToBattleModel() => new()
    {
        Range = Range,
        FilterType = FilterType,
        SortType = SortType,
        HasAdditionalTargets = HasAdditionalTargets,
        AdditionalSourceType = AdditionalSourceType,
        AdditionalRadius = AdditionalRadius,
        AdditionalConeAngle = AdditionalConeAngle,
    };
}

/// <summary>The hit timing of a skill.</summary>
public sealed class AbilityWeapon : IAbilityWeapon
{
    public AbilityWeapon(SkillWeaponModel model)
    {
        HitCount = model.HitCount;
        AttackDuration = model.AttackDuration;
        HitStartTime = model.HitStartTime;
        HitIntervalTime = model.HitIntervalTime;
        TargetIntervalTime = model.TargetIntervalTime;
        // A missing speed becomes 0, so the nullable property holds a number after construction
        // and the battle record receives 0 instead of null.
        ProjectileSpeed = model.ProjectileSpeed ?? 0f;
    }

    public int HitCount { get; }
    public TimeSpan AttackDuration { get; }
    public TimeSpan HitStartTime { get; }
    public TimeSpan HitIntervalTime { get; }
    public TimeSpan TargetIntervalTime { get; }
    public float? ProjectileSpeed { get; }

    /// <summary>
    /// Builds a new record on each call from values fixed in the constructor, so the result is the
    /// same at any skill level.
    /// </summary>
    public WeaponModel ToBattleModel() => new()
    {
        HitCount = HitCount,
        AttackDuration = AttackDuration,
        HitStartTime = HitStartTime,
        HitIntervalTime = HitIntervalTime,
        TargetIntervalTime = TargetIntervalTime,
        ProjectileSpeed = ProjectileSpeed,
    };
}
