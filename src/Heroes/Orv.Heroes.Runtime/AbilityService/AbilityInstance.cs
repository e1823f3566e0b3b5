using System.Globalization;
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.AbilityService.Runtime;

/// <summary>
/// One hero's skill at a current level and star step. Rewards of a level or a star step are granted when the
/// instance reaches it (a level bought, a new star step), never again when an instance is built at a level it
/// already had, so restarting the game does not pay them twice.
/// </summary>
public sealed class AbilityInstance : IAbilityInstance
{
    public const string LevelRewardReason = "Upgrade_Character_Ability(level)";
    public const string StarRewardReason = "Upgrade_Character_Ability(star)";
    public const string SpendReason = "Upgrade_Character_Ability";

    private readonly IAbilityService _abilityService;
    private readonly IInventory _inventory;
    private readonly IRewardDataManager _rewardDataManager;
    private Dictionary<IAbilityBehavior, float> _behaviorValues = new(ReferenceEqualityComparer.Instance);

    public AbilityInstance(IAbilityService abilityService, IInventory inventory, IRewardDataManager rewardDataManager)
    {
        _abilityService = abilityService;
        _inventory = inventory;
        _rewardDataManager = rewardDataManager;
    }

    public event Action<IAbilityInstance>? OnLevelChanged;

    public IAbilityTemplate Template { get; private set; } = null!;
    public IAbilityLevel Level { get; private set; } = null!;
    public IAbilityStarLevel? StarLevel { get; private set; }
    public IReadOnlyDictionary<IAbilityBehavior, float> BehaviorValues => _behaviorValues;
    internal IAbilityService Service => _abilityService;

    /// <summary>Puts the instance at a level and star step; fails when the template lacks the level.</summary>
    public void SetModel(IAbilityTemplate template, int level, int starLevel)
    {
        Template = template;
        if (!template.Levels.TryGetValue(level, out var current))
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of ability {1} not found!", level, template.Id));
        Level = current;
        StarLevel = template.StarLevels.GetValueOrDefault(starLevel);
        _behaviorValues = new Dictionary<IAbilityBehavior, float>(ReferenceEqualityComparer.Instance);
        foreach (var (behavior, value) in template.BehaviorValues) _behaviorValues[behavior] = value;
        UpdateEffect();
    }

    /// <summary>Recomputes every scalable value from the current level and star step.</summary>
    public void UpdateEffect()
    {
        foreach (var behavior in _behaviorValues.Keys.ToList())
        {
            if (!behavior.IsScalable) continue;
            var value = Level.BehaviorValues.TryGetValue(behavior, out var byLevel) ? byLevel : _behaviorValues[behavior];
            if (StarLevel != null)
                value = behavior.BaseScalableValue > 0f ? value + StarLevel.SumValue : value - StarLevel.SumValue;
            _behaviorValues[behavior] = value;
        }
    }

    /// <summary>Moves to the step of the hero's new star level; a step reached grants its rewards.</summary>
    public void UpdateStarLevel(int starLevel)
    {
        if (StarLevel != null && StarLevel.Level == starLevel) return;
        StarLevel = Template.StarLevels.GetValueOrDefault(starLevel);
        if (StarLevel == null) return;
        if (StarLevel.Rewards != null) _rewardDataManager.GiveRewards(StarLevel.Rewards, StarRewardReason);
        UpdateEffect();
    }

    /// <summary>Buys the next level. A level without a price is free.</summary>
    public void IncreaseLevel()
    {
        if (Level == null)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Ability {0} has not current level!", Template.Id));
        var next = Level.Next
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of ability {1} not found!", Level.Level + 1, Template.Id));
        if (next.Requirements != null && !next.Requirements.Check())
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of ability {1} requirements check failed!", next.Level, Template.Id));

        if (next.Cost != null)
        {
            if (!_inventory.CheckNotEnoughResources(next.Cost, true, out var canBuy))
            {
                if (canBuy) return;
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of ability {1} inventory hasn't cost {2}", next.Level, Template.Id, next.Cost));
            }
            _inventory.RemoveItem(next.Cost, SpendReason);
        }

        Level = next;
        if (next.Rewards != null) _rewardDataManager.GiveRewards(next.Rewards, LevelRewardReason);
        UpdateEffect();
        OnLevelChanged?.Invoke(this);
    }

    /// <summary>The battle input of the skill at its current level and star step.</summary>
    public AbilityModel ToBattleModel()
    {
        var effect = Template.Effect;
        var target = effect.Target ?? throw new InvalidOperationException($"Ability {Template.Label} has no target and cannot fight");
        var weapon = effect.Weapon ?? throw new InvalidOperationException($"Ability {Template.Label} has no weapon and cannot fight");
        var behaviors = new List<BehaviorModel>();
        foreach (var (behavior, value) in _behaviorValues)
        {
            if (behavior.ToBattleModel(value) is { } model) behaviors.Add(model);
        }
        return new AbilityModel
        {
            Type = Template.Type,
            Cooldown = effect.Cooldown,
            Weapon = weapon.ToBattleModel(),
            TargetSelector = target.ToBattleModel(),
            Behaviors = behaviors,
        };
    }

    internal void ClearListeners() => OnLevelChanged = null;
}
