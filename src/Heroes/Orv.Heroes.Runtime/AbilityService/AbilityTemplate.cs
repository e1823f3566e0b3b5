/*
 * Turns the rows of one skill into a template: its effect, locale keys, star steps, and levels
 * with price, condition and behaviour values. SetModel comes first, because it sets the label,
 * type and hero id, creates the effect, and looks up through the data provider the rows the skill
 * refers to by text id. SetLevelModel then builds an AbilityLevel per row, which reads the
 * template's behaviour values, hero id and inventory. Rewards come last, since they attach to
 * levels and star steps that already exist. Levels and star steps sit in dictionaries sorted by
 * number and are linked to their neighbours.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.AbilityService.Abstractions.Models;
using Orv.AbilityService.Runtime.Effect;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AbilityService.Runtime;

using Cost = global::Orv.Cost.Abstractions.Cost;
using Reward = global::Orv.Reward.Model.Reward;

/// <summary>The fixed description of one skill of one hero, built once by the skill service's join.</summary>
public sealed partial class AbilityTemplate : IAbilityTemplate
{
    private readonly IAbilityDataProvider _dataProvider;
    private readonly IRequirementsFactory _requirementsFactory;
    /// <summary>
    /// Keys are compared by reference, so two behaviours with the same numbers keep separate
    /// entries. The maps in AbilityLevel use the same behaviour instances as keys.
    /// </summary>
    private readonly Dictionary<IAbilityBehavior, float> _behaviorValues = new(ReferenceEqualityComparer.Instance);
    private readonly SortedDictionary<int, IAbilityLevel> _levels = new();
    private readonly SortedDictionary<int, IAbilityStarLevel> _starLevels = new();
    /// <summary>
    /// Null until SetModel creates it; the target, weapon and behaviour setters log an error and
    /// return while it is null.
    /// </summary>
    private AbilityEffect? _effect;
    private string _locale = string.Empty;

    public AbilityTemplate(IAbilityDataProvider dataProvider, IRequirementsFactory requirementsFactory, IInventory inventory)
    {
        Inventory = inventory;
        _dataProvider = dataProvider;
        _requirementsFactory = requirementsFactory;
    }

    public long Id { get; private set; }
    public string Label { get; private set; } = string.Empty;
    public AbilityType Type { get; private set; }
    public bool IsAbsolute { get; private set; }
    public long HeroId { get; private set; }
    public float PowerMultiplier { get; private set; }
    public IRequirements? Requirements { get; private set; }
    public IAbilityEffect Effect => _effect!;
    public IReadOnlyDictionary<int, IAbilityLevel> Levels => _levels;
    public IReadOnlyDictionary<int, IAbilityStarLevel> StarLevels => _starLevels;
    public IReadOnlyDictionary<IAbilityBehavior, float> BehaviorValues => _behaviorValues;
    internal IRequirementsFactory RequirementsFactory => _requirementsFactory;
    internal IInventory Inventory { get; }

    public string Locale
    {
        get
        {
            // Built on first read and then kept, so a later change of Label does not reach it. A
            // read before SetModel finds an empty label and yields an empty text, which counts as
            // not built, so the next read tries again.
            if (_locale.Length == 0) _locale = BuildLocale(Label);
            return _locale;
        }
    }

    public string DescLocale => Locale + "_desc";

    public string StarsBonusLocale => Locale + "_bonus";

    public void SetModel(SkillModel model)
    {
        Id = model.Id;
        Label = model.Label ?? string.Empty;
        Type = model.Type;
        HeroId = model.HeroId;
        PowerMultiplier = model.PowerScale;
        // A new effect starts without behaviours. Type is already set at this point, and AddScaled
        // relies on that when it marks behaviours as absolute.
        _effect = new AbilityEffect(_dataProvider, _requirementsFactory);
        _effect.SetCooldown(model.Cooldown);
        // The lookup gives null for an empty or unknown id, but also when the registry is not
        // filled yet, so the provider's id registries have to be built before this call.
        SetTargetModel(_dataProvider.GetRegistry<SkillTargetModel>(model.TargetId));
        SetWeaponModel(_dataProvider.GetRegistry<SkillWeaponModel>(model.WeaponId));
        SetBehaviorModels(model.Behaviors);
        SetStarLevelModel(_dataProvider.GetRegistry<SkillStarProgressionModel>(model.StarProgressionId));
    }

    public void SetTargetModel(SkillTargetModel? model)
    {
        if (_effect == null)
        {
            Debugger.LogError("Effect is null");
            return;
        }
        if (model == null) Debugger.LogWarning("Ability " + Label + " has invalid target model");
        else _effect.SetTarget(model);
    }

    public void SetWeaponModel(SkillWeaponModel? model)
    {
        if (_effect == null)
        {
            Debugger.LogError("Effect is null");
            return;
        }
        if (model == null) Debugger.LogWarning("Ability " + Label + " has invalid weapon model");
        else _effect.SetWeapon(model);
    }

    public void SetBehaviorModels(IReadOnlyList<SkillBehaviourLinkModel>? models)
    {
        if (models == null || _effect == null)
        {
            Debugger.LogError("Ability " + Label + " has invalid behavior models");
            return;
        }

        // Behaviours are appended in link order. A link with another type key, or one whose row is
        // not found, is passed over without a log entry.
        foreach (var link in models)
        {
            switch (link.TypeStr)
            {
                case SkillTables.HeroSkillBehaviourStatChangeKey:
                    AddScaled(_dataProvider.GetRegistry<SkillBehaviourStatChangeModel>(link.Id));
                    break;
                case SkillTables.HeroSkillBehaviourBuffKey:
                    AddScaled(_dataProvider.GetRegistry<SkillBehaviourBuffModel>(link.Id));
                    break;
                case SkillTables.HeroSkillBehaviourBonusKey:
                    if (_effect.AddBehaviour(_dataProvider.GetRegistry<SkillBehaviourBonusModel>(link.Id), IsAbsolute) is { } bonus)
                        bonus.IsAbsolute = false;
                    break;
            }
        }

        // Runs after the rows are copied, when it is settled which number of a behaviour grows.
        // AbilityLevel.SetModel walks this map, so a behaviour missing here would be missing from
        // the levels too.
        foreach (var behavior in _effect.Behaviors) _behaviorValues[behavior] = behavior.BaseScalableValue;
        // One absolute behaviour is enough to make the whole skill absolute.
        IsAbsolute = _effect.Behaviors.Any(b => b.IsAbsolute);
    }

    private void AddScaled(SkillBehaviourModel? row)
    {
        // The flag can only be decided after AddBehaviour, because IsScalable is set while the row
        // is copied. In a Civil skill a behaviour with a level coefficient becomes absolute; one
        // without it, or in a skill of another type, does not.
        if (_effect!.AddBehaviour(row, false) is { } behavior)
            behavior.IsAbsolute = Type == AbilityType.Civil && behavior.IsScalable;
    }

    public void SetStarLevelModel(SkillStarProgressionModel? model)
    {
        if (model == null)
        {
            Debugger.LogError("Ability " + Label + " has invalid star level model");
            return;
        }

        var sum = 0f;
        // The sum runs in the order in which LevelScale yields its steps. Steps 1, 2 and 3 with
        // values 5, 10 and 15 get the sums 5, 15 and 30.
        foreach (var (step, value) in model.LevelScale)
        {
            sum += value;
            _starLevels[step] = new AbilityStarLevel(step, value, sum);
        }
        // A second pass is needed because a step's successor does not exist yet during the first.
        // Neighbours are found by number, so the ends and the steps beside a gap get null: with
        // steps 1, 2 and 4, step 2 has no Next and step 4 no Previous.
        foreach (var star in _starLevels.Values)
        {
            star.Next = _starLevels.GetValueOrDefault(star.Level + 1);
            star.Previous = _starLevels.GetValueOrDefault(star.Level - 1);
        }
    }

    /// <summary>The conditions of the skill's kind for its hero; a missing row gives a set that always holds.</summary>
    public void SetRequirementModels(SkillTypeUnlockModel? model)
    {
        var records = new List<Requirement>();
        if (model == null)
        {
            Debugger.LogWarning("Ability " + Label + " has invalid requirements model");
        }
        else
        {
            // A minimum of 0 adds no condition. MinLevel 10 with MinStar 0 gives the single
            // condition heroLevel ge 10.
            if (model.MinLevel > 0) records.Add(HeroRequirement("heroLevel", model.MinLevel));
            if (model.MinStar > 0) records.Add(HeroRequirement("heroStarCount", model.MinStar));
        }
        Requirements = _requirementsFactory.Create(records);
    }

    /// <summary>The template's conditions from a list of requirements; none or an empty list gives a set that always holds.</summary>
    public void SetRequirementModels(IReadOnlyList<Requirement>? models) =>
        Requirements = _requirementsFactory.Create(models is { Count: > 0 } ? models : Array.Empty<Requirement>());

    /// <summary>
    /// The template and its levels both build hero conditions here, so HeroId must be set before.
    /// The id is narrowed to 32 bits without an overflow check: a value above int.MaxValue wraps
    /// instead of throwing.
    /// </summary>
    internal Requirement HeroRequirement(string name, long operand) =>
        new(name, new RequirementArgs { Operator = "ge", Operands = new[] { operand }, EntityId = unchecked((int)HeroId) });

    /// <summary>The levels from the rows of the hero's rarity; level 1 is always the template's own, free one.</summary>
    public void SetLevelModel(IReadOnlyList<SkillLevelModel>? levelModels)
    {
        // Null leaves the levels as they are, while an empty list throws, because the rarity for
        // the added level 1 is read from the first row.
        if (levelModels == null) return;
        if (levelModels.Count == 0) throw new InvalidOperationException($"Ability {Id} has no level rows for its hero's rarity");
        // OrderBy is stable and the added row stands last in the input, so if the table has its
        // own level 1 row, the added one is handled after it and replaces it in _levels.
        var rows = levelModels.Append(SkillLevelModel.First(levelModels[0].RarityId)).OrderBy(r => r.Level).ToList();
        foreach (var row in rows)
        {
            var level = new AbilityLevel();
            level.SetModel(row, HeroId, this);
            _levels[row.Level] = level;
        }
        // Linked only once the levels are in place, by the same number rule as the star steps.
        foreach (var level in _levels.Values)
        {
            level.Next = _levels.GetValueOrDefault(level.Level + 1);
            level.Previous = _levels.GetValueOrDefault(level.Level - 1);
        }
    }

    public void SetLevelRewards(IEnumerable<SkillLevelRewardModel> levelRewards)
    {
        foreach (var row in levelRewards)
        {
            // A row for a level that was not built is ignored, and a second row for the same level
            // replaces the rewards of the first. The cast holds because SetLevelModel puts only
            // AbilityLevel objects into the map.
            if (_levels.TryGetValue(row.Level, out var level)) ((AbilityLevel)level).SetRewards(row.Reward);
        }
    }

    public void SetStarRewards(IEnumerable<SkillStarRewardModel> starRewards)
    {
        foreach (var row in starRewards)
        {
            // The star steps come from SetStarLevelModel, so reward rows given before it would
            // match nothing and be dropped.
            if (_starLevels.TryGetValue(row.Star, out var star)) ((AbilityStarLevel)star).SetRewards(row.Reward);
        }
    }

    /// <summary>
    /// Group 1 is the word hero, group 2 the digits and group 3 the rest of the label, which needs
    /// at least one character. The match is case-sensitive.
    /// </summary>
    [GeneratedRegex(@"^(hero)_(\d+)_(.+)")]
    private static partial Regex LabelPattern();

    /// <summary>"hero_12_fire_blast" → "hero_12_skill_fireBlast"; other labels stay as they are.</summary>
    public static string BuildLocale(string label)
    {
        if (label.Length == 0) return label;
        var match = LabelPattern().Match(label);
        if (!match.Success) return label;
        var pieces = match.Groups[3].Value.Split('_');
        // The first piece keeps its casing; a later one gets a capital first letter and lower case
        // after it, and empty pieces from doubled underscores are dropped. A rest of ice__WALL_two
        // becomes iceWallTwo.
        var joined = new StringBuilder(pieces[0]);
        for (var i = 1; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece.Length == 0) continue;
            joined.Append(char.ToUpperInvariant(piece[0])).Append(piece[1..].ToLowerInvariant());
        }
        return string.Create(CultureInfo.InvariantCulture, $"{match.Groups[1].Value}_{match.Groups[2].Value}_skill_{joined}");
    }
}

/// <summary>One level of one skill, with its price, condition, rewards and behaviour values.</summary>
public sealed class AbilityLevel : IAbilityLevel
{
    private readonly Dictionary<IAbilityBehavior, float> _behaviorValues = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds just the scalable behaviours, with the same values they have in _behaviorValues.
    /// </summary>
    private readonly Dictionary<IAbilityBehavior, float> _scaledBehaviorValues = new(ReferenceEqualityComparer.Instance);

    public IAbilityLevel? Next { get; set; }
    public IAbilityLevel? Previous { get; set; }
    public int Level { get; private set; }
    public IRequirements? Requirements { get; private set; }
    public ICost? Cost { get; private set; }
    public IRewards? Rewards { get; private set; }
    public IReadOnlyDictionary<IAbilityBehavior, float> BehaviorValues => _behaviorValues;
    public IReadOnlyDictionary<IAbilityBehavior, float> ScaledBehaviorValues => _scaledBehaviorValues;

    public void SetModel(SkillLevelModel model, long heroId, AbilityTemplate template)
    {
        Level = model.Level;
        Cost = model.Cost == null ? null : new Cost(template.Inventory, model.Cost);
        // Added even when the minimum is 0, unlike the template's own conditions, where a zero is
        // left out.
        Requirements = template.RequirementsFactory.Create(new[] { template.HeroRequirement("heroStarCount", model.MinStarCount) });
        _behaviorValues.Clear();
        _scaledBehaviorValues.Clear();
        foreach (var (behavior, value) in template.BehaviorValues)
        {
            if (!behavior.IsScalable)
            {
                _behaviorValues[behavior] = value;
                continue;
            }
            // Growth starts from the base value and not from the level before, so a level's
            // numbers do not depend on the order in which levels are built.
            var grown = Grow(behavior.BaseScalableValue, behavior.ScaleValue, Level);
            _behaviorValues[behavior] = grown;
            _scaledBehaviorValues[behavior] = grown;
        }
    }

    /// <summary>B + S × (L − 1) for a positive base, B − S × (L − 1) otherwise, in single precision.</summary>
    public static float Grow(float baseValue, float scale, int level)
    {
        // Level 1 takes no step and returns the base. With scale 2 at level 4 the delta is 3 × 2 =
        // 6, so base 10 gives 16 and base -10 gives -16; a base of 0 takes the second branch and
        // gives -6.
        float steps = level - 1;
        float delta = steps * scale;
        return baseValue > 0f ? baseValue + delta : baseValue - delta;
    }

    /// <summary>
    /// Null removes earlier rewards, while an empty list still yields a Rewards object.
    /// </summary>
    public void SetRewards(IReadOnlyList<Reward>? rewards) => Rewards = rewards == null ? null : new Rewards(rewards);
}

/// <summary>One star step of one skill.</summary>
public sealed class AbilityStarLevel : IAbilityStarLevel
{
    /// <summary>
    /// The sum is handed in ready-made by the template's running total and already contains
    /// selfValue.
    /// </summary>
    public AbilityStarLevel(int level, float selfValue, float sumValue)
    {
        Level = level;
        SelfValue = selfValue;
        SumValue = sumValue;
    }

    public IAbilityStarLevel? Next { get; set; }
    public IAbilityStarLevel? Previous { get; set; }
    public int Level { get; }
    public float SelfValue { get; }
    public float SumValue { get; }
    public IRewards? Rewards { get; private set; }

    public void SetRewards(IReadOnlyList<Reward>? rewards) => Rewards = rewards == null ? null : new Rewards(rewards);
}
