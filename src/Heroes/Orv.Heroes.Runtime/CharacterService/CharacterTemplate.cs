/*
 * Builds the fixed data of one hero from table rows and handles its purchase. The setters depend
 * on order: SetCoreModel supplies the Id for level curves, SetShardModel the ShardId for star
 * prices, and SetBaseStatModels the numbers behind levels, stars and power, so these three come
 * before SetLevelModels, SetStarModels and SetAbilities. Levels and stars are first collected in
 * sorted dictionaries, then linked to their neighbours and given stats in ascending order, since
 * each total builds on the one before. Buy takes the price from the inventory and raises OnBought;
 * Unlock takes nothing and raises OnUnlocked.
 */
using System.Globalization;
using System.Numerics;
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Models;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.CharacterService.Abstractions.Models;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.CharacterService.Runtime;

using Cost = global::Orv.Cost.Abstractions.Cost;
using Reward = global::Orv.Reward.Model.Reward;

/// <summary>The configuration of one hero: identity, shard terms, base stats, level and star chains, skills.</summary>
public sealed class CharacterTemplate : ICharacterTemplate
{
    public const string SummonReason = "Summon_Character";

    private readonly IInventory _inventory;
    private readonly IRequirementsFactory _requirementsFactory;
    private readonly Dictionary<CharacterStatType, int> _baseStats = new();
    private readonly SortedDictionary<int, ICharacterLevel> _levels = new();
    private readonly SortedDictionary<StarLevelKey, ICharacterStarLevel> _starLevels = new(Comparer<StarLevelKey>.Create((a, b) => a.Ordinal.CompareTo(b.Ordinal)));
    private readonly Dictionary<AbilityType, IAbilityTemplate> _abilitiesByType = new();
    private readonly Dictionary<long, IAbilityTemplate> _abilitiesById = new();

    public CharacterTemplate(IInventory inventory, IRequirementsFactory requirementsFactory)
    {
        _inventory = inventory;
        _requirementsFactory = requirementsFactory;
    }

    public event Action<ICharacterTemplate>? OnUnlocked;
    public event Action<ICharacterTemplate>? OnBought;

    public long Id { get; private set; }
    /// <summary>
    /// Turns true only in SetShardModel, so a hero without a shard row stays false, and Buy and
    /// Unlock throw for it.
    /// </summary>
    public bool IsPlayable { get; private set; }
    public string AssetId { get; private set; } = string.Empty;
    public string Name { get; private set; } = string.Empty;
    public string Description => string.Empty;
    public CharacterRarityType Rarity { get; private set; }
    public CharacterClassType Class { get; private set; }
    public int ShardId { get; private set; }
    public ICost? UnlockCost { get; private set; }
    public IRewards? DuplicateRewards { get; private set; }
    public int BasePower { get; private set; }
    public Vector2 AnimationOffset { get; private set; }
    public Vector2 AnimationScale { get; private set; }
    public ICharacterTemplate? ConversionCharacter { get; private set; }
    public IReadOnlyDictionary<CharacterStatType, int> BaseStats => _baseStats;
    public IReadOnlyDictionary<int, ICharacterLevel> Levels => _levels;
    public IReadOnlyDictionary<StarLevelKey, ICharacterStarLevel> StarLevels => _starLevels;
    public IReadOnlyDictionary<AbilityType, IAbilityTemplate> AbilitiesByType => _abilitiesByType;
    public IReadOnlyDictionary<long, IAbilityTemplate> AbilitiesById => _abilitiesById;

    /// <summary>
    /// A null model leaves the defaults in place. A class id that does not parse throws, while the
    /// rarity number is cast as it stands.
    /// </summary>
    public void SetCoreModel(HeroCoreModel? model)
    {
        if (model == null) return;
        Id = model.Id;
        Name = model.Name ?? string.Empty;
        AssetId = model.AssetId ?? string.Empty;
        Rarity = (CharacterRarityType)model.RarityId;
        if (!CharacterClasses.TryParse(model.HeroClassId, out var heroClass))
            throw new InvalidOperationException($"Hero {model.Id}: class '{model.HeroClassId}' names no hero class");
        Class = heroClass;
    }

    /// <summary>
    /// Run this before SetStarModels: ShardId is handed to the star steps there, and while it is 0
    /// they get no price.
    /// </summary>
    public void SetShardModel(HeroModel? model)
    {
        if (model == null) return;
        IsPlayable = true;
        ShardId = model.HeroShardId;
        UnlockCost = CostOf(_inventory, ShardId, model.SummonShardAmount);
        DuplicateRewards = new Rewards(new List<Reward> { new(RewardTypeName.HeroShard, ShardId, model.DuplicateShardAmount) });
    }

    internal static ICost CostOf(IInventory inventory, int shardId, long amount) =>
        new Cost(inventory, new List<CostItemModel> { new(RewardTypeName.HeroShard, shardId, amount) });

    /// <summary>
    /// The Id goes into the error text, so SetCoreModel comes first. A stat listed twice keeps its
    /// last value.
    /// </summary>
    public void SetBaseStatModels(IEnumerable<HeroBaseStatModel>? models)
    {
        if (models == null) return;
        foreach (var row in models)
        {
            if (!StatNames.TryParseName(row.StatId, out var stat))
                throw new InvalidOperationException($"Hero {Id}: stat '{row.StatId}' names no stat");
            _baseStats[stat] = row.Value;
        }
    }

    public void SetLevelModels(IEnumerable<HeroLevelModel>? levelModels, IReadOnlyDictionary<HeroLevelCurveKey, HeroLevelCurveModel> levelCurveModels)
    {
        if (levelModels == null) return;
        foreach (var row in levelModels.OrderBy(r => r.Level))
            _levels[row.Level] = new CharacterLevel(row, _requirementsFactory, _inventory);
        // Linking needs the full dictionary, hence a second pass. It walks upwards because
        // CalculateStats reads Previous.Stats, which must already be filled.
        foreach (var level in _levels.Values.Cast<CharacterLevel>())
        {
            // Neighbours are matched by exact number: with levels 1, 2 and 4, level 2 has no Next
            // and level 4 has no Previous, so the stats of level 4 start at 0 again.
            level.Next = _levels.GetValueOrDefault(level.Level + 1);
            level.Previous = _levels.GetValueOrDefault(level.Level - 1);
            level.CalculateStats(_baseStats, levelCurveModels, Id);
        }
    }

    /// <summary>
    /// The progression rows are picked by the rarityId argument; the Rarity property is not
    /// consulted.
    /// </summary>
    public void SetStarModels(IEnumerable<HeroStarSegmentCostModel>? starModels, IReadOnlyDictionary<HeroStarStatKey, HeroStarStatProgressionModel> starCurveModels, int rarityId)
    {
        if (starModels == null) return;
        // A start step goes in ahead of the sorted table rows. A step with no Previous gets stats
        // of 0, so this entry can act as the zero base that paid steps add to.
        var rows = starModels.OrderBy(r => r.StarNumber).ThenBy(r => r.SegmentNumber).Prepend(HeroStarSegmentCostModel.Start);
        foreach (var row in rows)
        {
            var star = new CharacterStarLevel(row, ShardId, _inventory);
            _starLevels[new StarLevelKey(star.Level, star.Segment)] = star;
        }
        // Same second pass as for levels, but NextKey and PreviousKey decide which step is the
        // neighbour.
        foreach (var star in _starLevels.Values.Cast<CharacterStarLevel>())
        {
            var key = new StarLevelKey(star.Level, star.Segment);
            star.Next = _starLevels.GetValueOrDefault(key.NextKey);
            star.Previous = _starLevels.GetValueOrDefault(key.PreviousKey);
            star.CalculateStats(_baseStats, starCurveModels, rarityId);
        }
    }

    public void SetUiModel(HeroUiModel? model)
    {
        if (model == null) return;
        AnimationOffset = new Vector2(model.XOffset, model.YOffset);
        AnimationScale = new Vector2(model.Width, model.Height);
    }

    public void SetConversionTemplate(ICharacterTemplate? template) => ConversionCharacter = template;

    public Orv.QuestSystem.Abstractions.IQuestChain? StoryQuestChain { get; private set; }

    /// <summary>Stores a chain that is not null.</summary>
    public void SetStoryQuestChain(Orv.QuestSystem.Abstractions.IQuestChain? chain)
    {
        if (chain != null) StoryQuestChain = chain;
    }

    /// <summary>Starts the hero's story quest chain, when it has one.</summary>
    public void RunQuestChains() => StoryQuestChain?.StartChain();

    /// <summary>The hero's skills, and the defence constant of its game's power formula.</summary>
    public void SetAbilities(IEnumerable<IAbilityTemplate>? abilities, int defenseK)
    {
        if (abilities == null) return;
        _defenseK = defenseK;
        foreach (var ability in abilities)
        {
            // Two skills of one type both stay reachable by id, but only the last is found by
            // type.
            _abilitiesByType[ability.Type] = ability;
            _abilitiesById[ability.Id] = ability;
        }
        UpdateBasePower();
    }

    private int _defenseK = CharacterPowerCalculator.DefaultDefenseK;

    /// <summary>
    /// A missing stat counts as 0. In this class only SetAbilities calls this, so base stats
    /// changed later do not reach BasePower until it is called again.
    /// </summary>
    public void UpdateBasePower()
    {
        float Stat(CharacterStatType type) => _baseStats.TryGetValue(type, out var v) ? v : 0;
        BasePower = CharacterPowerCalculator.CalculatePower(_defenseK, Stat(CharacterStatType.HP), Stat(CharacterStatType.DEF), Stat(CharacterStatType.ATK),
            _abilitiesByType.GetValueOrDefault(AbilityType.Default), null, null, null);
    }

    /// <summary>Summons the hero for its shards.</summary>
    public void Buy()
    {
        // This check also guards the price below: UnlockCost is set together with IsPlayable, so
        // it is not null past this point.
        if (!IsPlayable)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Character {0} is not playable. Unlock is not possible.", Id));
        // Here true is the answer that leads to payment. With false, canBuy decides: true ends
        // quietly with nothing taken and no event, false throws.
        if (_inventory.CheckNotEnoughResources(UnlockCost!, true, out var canBuy))
        {
            _inventory.RemoveItem(UnlockCost!, SummonReason);
            // Raised after the shards are removed, so listeners run with the price already taken.
            OnBought?.Invoke(this);
            return;
        }
        if (canBuy) return;
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Character {0} - inventory hasn't cost {1}", Id, UnlockCost));
    }

    /// <summary>Unlocks the hero without payment (a reward).</summary>
    public void Unlock()
    {
        if (!IsPlayable)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Character {0} is not playable. Unlock is not possible.", Id));
        OnUnlocked?.Invoke(this);
    }

    public void CleanUp()
    {
        OnUnlocked = null;
        OnBought = null;
    }
}

/// <summary>One level of a hero: its price, conditions and the stats it adds, cumulative from the lowest level.</summary>
public sealed class CharacterLevel : ICharacterLevel
{
    private readonly Dictionary<CharacterStatType, int> _stats = new();

    /// <summary>
    /// A row without requirements or cost leaves null there. HasHeroUpgradeVisitor treats the two
    /// differently: null requirements count as met, but a null cost means the level is not offered.
    /// </summary>
    public CharacterLevel(HeroLevelModel model, IRequirementsFactory requirementsFactory, IInventory inventory)
    {
        Level = model.Level;
        Requirements = model.Requirements == null ? null : requirementsFactory.Create(model.Requirements);
        Cost = model.Cost == null ? null : new Cost(inventory, model.Cost);
    }

    public ICharacterLevel? Next { get; set; }
    public ICharacterLevel? Previous { get; set; }
    public int Level { get; }
    public IRequirements? Requirements { get; }
    public ICost? Cost { get; }
    public IReadOnlyDictionary<CharacterStatType, int> Stats => _stats;

    /// <summary>
    /// Previous must be linked and calculated before this runs. The lowest level, and a stat with
    /// no curve row for this hero, get 0 and not the previous total, so each base stat still has an
    /// entry.
    /// </summary>
    public void CalculateStats(IReadOnlyDictionary<CharacterStatType, int> baseStatModels, IReadOnlyDictionary<HeroLevelCurveKey, HeroLevelCurveModel> levelCurveModels, long heroId)
    {
        foreach (var (stat, baseValue) in baseStatModels)
        {
            var value = 0;
            if (Previous != null && levelCurveModels.TryGetValue(new HeroLevelCurveKey(heroId, stat), out var curve))
                value = Gain(baseValue, Previous.Stats.GetValueOrDefault(stat), Level, curve);
            _stats[stat] = value;
        }
    }

    /// <summary>ceil((B × b) / 100 + p) + ((S × b) / 100) × q with q the completed steps, in single precision, in this order.</summary>
    public static int Gain(int baseValue, int previous, int level, HeroLevelCurveModel curve)
    {
        // With base 105, previous 20, level 11, coefficients 10 and 2 and an interval of 5: q is
        // 10 / 5 = 2, levelPart is 10.5 + 20 = 30.5, stepPart is 2.1 × 2 = 4.2, and 34.7 is
        // rounded up to 35.
        float b = baseValue;
        float p = previous;
        var interval = curve.ScaleStepLevelInterval;
        // Whole division: at interval 5, levels 1 to 5 give 0 and level 6 gives 1. An interval of
        // 0 means no steps and avoids dividing by zero.
        float q = interval == 0 ? 0 : (level - 1) / interval;
        float levelPart = curve.BaseScaleCoefficient * b / 100f + p;
        float stepPart = curve.StepScaleCoefficient * b / 100f * q;
        float total = levelPart + stepPart;
        return (int)MathF.Ceiling(total);
    }
}

/// <summary>One star step of a hero: its shard price and the stats it adds, cumulative from the start.</summary>
public sealed class CharacterStarLevel : ICharacterStarLevel
{
    private readonly Dictionary<CharacterStatType, int> _stats = new();
    /// <summary>
    /// The step as numbered in the table, kept beside Level and Segment because the progression
    /// rows are keyed by these numbers and not by the converted ones.
    /// </summary>
    private readonly int _configStar;
    private readonly int _configSegment;

    public CharacterStarLevel(HeroStarSegmentCostModel model, int costResourceId, IInventory inventory)
    {
        _configStar = model.StarNumber;
        _configSegment = model.SegmentNumber;
        var key = StarLevelKey.FromTableStep(model.StarNumber, model.SegmentNumber);
        Level = key.Level;
        Segment = key.Segment;
        // With a shard id below 1 the step has no price, and HasHeroUpgradeVisitor does not offer
        // it.
        if (costResourceId >= 1) Cost = CharacterTemplate.CostOf(inventory, costResourceId, model.ShardAmount);
    }

    public ICharacterStarLevel? Next { get; set; }
    public ICharacterStarLevel? Previous { get; set; }
    public int Level { get; }
    public int Segment { get; }
    public ICost? Cost { get; }
    public IReadOnlyDictionary<CharacterStatType, int> Stats => _stats;

    public void CalculateStats(IReadOnlyDictionary<CharacterStatType, int> baseStatModels, IReadOnlyDictionary<HeroStarStatKey, HeroStarStatProgressionModel> starCurveModels, int rarityId)
    {
        foreach (var (stat, baseValue) in baseStatModels)
        {
            var value = 0;
            if (Previous != null && starCurveModels.TryGetValue(new HeroStarStatKey(stat, rarityId, _configStar, _configSegment), out var curve))
            {
                // For example, base 250, coefficient 3 and a previous total of 10 give 7.5 + 10 =
                // 17.5, rounded up to 18.
                float b = baseValue;
                float p = Previous.Stats.GetValueOrDefault(stat);
                float total = curve.ScaleCoefficient * b / 100f + p;
                value = (int)MathF.Ceiling(total);
            }
            _stats[stat] = value;
        }
    }
}
