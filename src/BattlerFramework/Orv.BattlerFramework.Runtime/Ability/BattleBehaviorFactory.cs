/*
 * Turns one behaviour record into a linked chain of behaviour objects, or into null when the
 * record yields nothing that can be built. Create picks the innermost effect from the record's
 * type, leaving buffs to CreateBuff, and attaches an optional multiplier from CreateMultiplier. It
 * then wraps that effect outward through SetChild and returns the outermost object, which is the
 * one to call Apply on. The defence constant is the factory's only state.
 */
using Orv.BattlerFramework.Ability.Behaviors;
using Orv.BattlerFramework.Ability.Multipliers;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.Ability;

/// <summary>
/// Builds one behaviour chain per behaviour record: from the outside in, the requirement, the damage over
/// time, then the stat change or buff with its multiplier.
/// </summary>
public sealed class BattleBehaviorFactory : IBattleService
{
    /// <summary>
    /// Only stat changes receive this value. They divide the target's DEF by it, so a DEF equal to
    /// it halves an HP change.
    /// </summary>
    private readonly int _defenceK;

    public BattleBehaviorFactory(int defenceK) => _defenceK = defenceK;

    /// <summary>
    /// A Fire buff record with both a repeat and an "enemyDied" requirement comes back as
    /// EnemyDiedNear, holding Dot, holding OnFire.
    /// </summary>
    public BattleAbilityBehavior? Create(BehaviorModel? model, AbilityType abilityType, BattleServiceLocator locator)
    {
        BattleAbilityBehavior? general = model switch
        {
            StatChangeBehaviorModel change => new ChangeStatAbilityBehavior(change, abilityType, _defenceK),
            BuffBehaviorModel buff => CreateBuff(buff, abilityType),
            _ => null,
        };
        // A null model already leaves general null; testing it again lets the compiler treat model
        // as non-null from here on.
        if (general == null || model == null) return null;
        // This has to happen before any wrapping, because the wrappers are not multipliable. When
        // no multiplier matches the type, the effect keeps its plain value.
        if (general is IMultipliable multipliable && model.HasExtraBehavior)
        {
            var multiplier = CreateMultiplier(model.ExtraBehaviorType, model.ExtraBehaviorValue, locator);
            if (multiplier != null) multipliable.AddMultiplier(multiplier);
        }
        var chain = general;
        if (model.HasDotBehavior)
        {
            var dot = new BattleAbilityDotBehavior(model, abilityType);
            dot.SetChild(chain);
            chain = dot;
        }
        if (model.HasRequirementBehavior)
        {
            // The constructors of these two read the first operand without checking it, while
            // "hasBuff" reads only the entity id.
            var needsOperand = model.RequirementBehaviorName is "enemyDied" or "statLevel";
            // A requirement that needs a distance or threshold but carries none cannot be built; the record is skipped.
            if (needsOperand && (model.RequirementBehaviorOperands == null || model.RequirementBehaviorOperands.Length == 0)) return null;
            BattleAbilityBehavior? wrapper = model.RequirementBehaviorName switch
            {
                "enemyDied" => new EnemyDiedNearAbilityEventBehavior(model, abilityType),
                "hasBuff" => new HasBuffAbilityConditionBehavior(model, abilityType),
                "statLevel" => new StatLevelAbilityConditionBehavior(model, abilityType),
                _ => null,
            };
            if (wrapper is IParentBehaviour parent)
            {
                // "hasBuff" and "statLevel" take only a cancelable buff as child. Given anything
                // else, a repeat included, they expire at once and the returned chain does nothing
                // when applied.
                parent.SetChild(chain);
                chain = wrapper;
            }
        }
        return chain;
    }

    /// <summary>
    /// HP, DEF and ATK share one class and differ only in the stat passed in. Null for an unlisted
    /// type makes Create return null as well.
    /// </summary>
    private static BattleAbilityBehavior? CreateBuff(BuffBehaviorModel model, AbilityType abilityType) => model.BuffType switch
    {
        AbilityBuffType.Stun => new StunAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.BlockStun => new BlockStunAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.Speed => new SpeedAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.Fire => new OnFireAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.Skull => new SkullAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.Bleed => new OnBleedAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.Hero5Hit => new Hero5HitAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.HitIncreaser => new HitIncreaserAbilityBuffBehavior(model, abilityType),
        AbilityBuffType.Hp => new ModifyStatAbilityBuffBehavior(model, abilityType, CharacterStatType.HP),
        AbilityBuffType.Def => new ModifyStatAbilityBuffBehavior(model, abilityType, CharacterStatType.DEF),
        AbilityBuffType.Atk => new ModifyStatAbilityBuffBehavior(model, abilityType, CharacterStatType.ATK),
        _ => null,
    };

    /// <summary>
    /// Only Random15 needs the locator. Its RandomMultiplier is also the class that
    /// ChangeStatAbilityBehavior.IsCrit looks for.
    /// </summary>
    public static BaseMultiplier? CreateMultiplier(AbilityMultiplierType type, float value, BattleServiceLocator locator) => type switch
    {
        AbilityMultiplierType.TargetOnFire => new HasBuffMultiplier<OnFireAbilityBuffBehavior>(value),
        AbilityMultiplierType.LiveTargets => new LiveTargetMultiplier(value),
        AbilityMultiplierType.SecondsWithoutDamage => new SecondsWithoutDamageMultiplier(value),
        AbilityMultiplierType.DistanceToTarget => new DistanceToTargetMultiplier(value),
        AbilityMultiplierType.TargetOnBleed => new HasBuffMultiplier<OnBleedAbilityBuffBehavior>(value),
        AbilityMultiplierType.HasHero5Hit => new HasBuffMultiplier<Hero5HitAbilityBuffBehavior>(value),
        AbilityMultiplierType.HitIncreaser => new HitIncreaserMultiplier(value),
        AbilityMultiplierType.Random15 => new RandomMultiplier(value, locator),
        _ => null,
    };
}
