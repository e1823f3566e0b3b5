/*
 * Keeps one hero's level, stars, skills and the numbers derived from them in step, and charges the
 * inventory for upgrades. SetModels has to run first, because it supplies the template, level and
 * star level that everything else reads; CreateAbilities follows and needs the star level. An
 * upgrade checks requirements and price, takes the payment, moves to the next step, then refreshes
 * stats, skills and power in that order before it tells listeners. Conversion is only announced
 * here: CharacterService listens and swaps the hero.
 */
using System.Globalization;
using Hero.View;
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.CharacterService.Runtime;

/// <summary>One hero in play: a template at a level and star level, with its stats, power and skills.</summary>
public sealed class CharacterInstance : ICharacterInstance
{
    public const string LevelReason = "Upgrade_Character_Level";
    public const string StarReason = "Upgrade_Character_Star";

    private readonly IAbilityService _abilityService;
    private readonly IInventory _inventory;
    private readonly CharacterService _characterService;
    /// <summary>
    /// Replaced as a whole by UpdateStats, so read Stats again after an upgrade instead of keeping
    /// the returned dictionary.
    /// </summary>
    private Dictionary<CharacterStatType, int> _stats = new();
    /// <summary>
    /// One skill per type; creating another of the same type takes the earlier one's place.
    /// </summary>
    private readonly Dictionary<AbilityType, IAbilityInstance> _abilities = new();

    public CharacterInstance(IAbilityService abilityService, IInventory inventory, CharacterService characterService)
    {
        _abilityService = abilityService;
        _inventory = inventory;
        _characterService = characterService;
    }

    public event Action<ICharacterInstance>? OnConverted;
    public event Action<ICharacterInstance>? OnLevelChanged;
    public event Action<ICharacterInstance>? OnStarRankChanged;
    public event Action<IAbilityInstance>? OnAbilityChanged;

    /// <summary>
    /// Comes from the HeroView. For an owned hero it equals the template id, while a battle hero
    /// may carry a number of its own, so use Template.Id to look up hero data.
    /// </summary>
    public long Id { get; private set; }
    public ICharacterTemplate Template { get; private set; } = null!;
    public ICharacterLevel Level { get; private set; } = null!;
    public ICharacterStarLevel StarLevel { get; private set; } = null!;
    public int Power { get; private set; }
    public IReadOnlyDictionary<CharacterStatType, int> Stats => _stats;
    public IReadOnlyDictionary<AbilityType, IAbilityInstance> Abilities => _abilities;

    public void SetModels(ICharacterTemplate template, HeroView heroModel)
    {
        Template = template;
        Id = heroModel.Id;
        // A level or star step missing from the template throws, so a hero never continues with a
        // null Level or StarLevel after this method.
        Level = template.Levels.GetValueOrDefault(heroModel.Level)
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of character {1} not found!", heroModel.Level, Id));
        StarLevel = template.StarLevels.GetValueOrDefault(new StarLevelKey(heroModel.StarCount, heroModel.StarSegmentCount))
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "StarLevel {0}-{1} of character {2} not found!",
                heroModel.StarCount, heroModel.StarSegmentCount, Id));
        UpdateStats();
        // No skills exist yet on a new instance, so this power covers the stats alone;
        // CreateAbilities computes it again with the skills.
        UpdatePower();
    }

    /// <summary>Creates the hero's skills: an owned hero gets those whose conditions hold, a battle hero all but bonus skills.</summary>
    public void CreateAbilities(HeroView heroModel, bool isPlayableHero)
    {
        foreach (var (skillId, skill) in Template.AbilitiesById)
        {
            if (isPlayableHero)
            {
                // A skill whose conditions fail is left out, not stored as locked. UpdateAbilities
                // tries it again after each level or star upgrade.
                if (skill.Requirements != null && !skill.Requirements.Check()) continue;
            }
            else if (skill.Effect.Behaviors.Any(b => b is IAbilityBonusBehavior))
            {
                continue;
            }

            var level = CharacterStaticVars.MinAbilityLevel;
            var progress = heroModel.Skills?.FirstOrDefault(s => s.SkillId == skillId);
            // Saved progress below the minimum is raised to it, and a skill without saved progress
            // starts at the minimum.
            if (progress != null) level = Math.Max(progress.Level, CharacterStaticVars.MinAbilityLevel);
            AddAbility(skillId, level);
        }
        UpdateStats();
        UpdatePower();
    }

    private void AddAbility(long skillId, int level)
    {
        // The skill also receives the hero's whole stars, so StarLevel must be set by now. A skill
        // the service cannot create is skipped without an error.
        if (!_abilityService.TryCreateAbilityInstance(skillId, level, StarLevel.Level, out var ability) || ability == null) return;
        _abilities[ability.Template.Type] = ability;
        // Ties later skill upgrades to the hero's power. Power is not refreshed in this method;
        // the callers do it once after all skills are added.
        ability.OnLevelChanged += UpdatePowerOnAbilityUp;
        OnAbilityChanged?.Invoke(ability);
    }

    public void UpdateStats()
    {
        _stats.Clear();
        _stats = CharacterStatCalculator.CalculateStats(Template, Level, StarLevel);
    }

    public void UpdatePower()
    {
        // A stat the template does not give counts as 0, and a skill the hero lacks goes to the
        // calculator as null. Reads _stats, so UpdateStats has to run before it.
        float Stat(CharacterStatType type) => _stats.TryGetValue(type, out var v) ? v : 0;
        Power = CharacterPowerCalculator.CalculatePower(_abilityService.DefenseK, Stat(CharacterStatType.HP), Stat(CharacterStatType.DEF), Stat(CharacterStatType.ATK),
            _abilities.GetValueOrDefault(AbilityType.Default), _abilities.GetValueOrDefault(AbilityType.Ultra),
            _abilities.GetValueOrDefault(AbilityType.SoloBuff), _abilities.GetValueOrDefault(AbilityType.Civil));
    }

    /// <summary>Moves every skill to the hero's whole stars and creates the skills whose conditions now hold.</summary>
    public void UpdateAbilities()
    {
        foreach (var (type, skill) in Template.AbilitiesByType)
        {
            // Owned skills keep their own level and receive only the star level; a newly opened
            // one starts at the minimum level. Segments within a star are not passed on.
            if (_abilities.TryGetValue(type, out var owned)) owned.UpdateStarLevel(StarLevel.Level);
            else if (skill.Requirements == null || skill.Requirements.Check()) AddAbility(skill.Id, CharacterStaticVars.MinAbilityLevel);
        }
    }

    public void IncreaseLevel()
    {
        if (Level == null) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Character {0} has not current level!", Id));
        var next = Level.Next
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of character {1} not found!", Level.Level + 1, Id));
        // All checks come before the payment and before any state changes, so a failed upgrade
        // leaves the hero and the inventory as they were.
        if (next.Requirements != null && !next.Requirements.Check())
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of character {1} requirements check failed!", next.Level, Id));
        if (next.Cost != null)
        {
            // Despite the method's name, true means the price can be paid now. On false, canBuy
            // separates a quiet stop from an exception, and in both cases the level stays.
            if (!_inventory.CheckNotEnoughResources(next.Cost, true, out var canBuy))
            {
                if (canBuy) return;
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Level {0} of character {1} inventory hasn't cost {2}", next.Level, Id, next.Cost));
            }
            _inventory.RemoveItem(next.Cost, LevelReason);
        }
        // The new level has to be in place first: stats are calculated from it, skill conditions
        // are checked again after it, and power needs both results.
        Level = next;
        UpdateStats();
        UpdateAbilities();
        UpdatePower();
        OnLevelChanged?.Invoke(this);
    }

    /// <summary>Buys the next star segment; with <paramref name="useUniversal"/> missing own shards are paid with universal ones.</summary>
    public void IncreaseStarLevel(bool useUniversal)
    {
        if (StarLevel == null) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Character {0} has not current star level!", Id));
        var next = StarLevel.Next
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "StarLevel after ({0}-{1}) of character {2} not found!", StarLevel.Level, StarLevel.Segment, Id));
        // What was paid, kept for the report to the server. Both stay 0 for a step without a
        // price.
        long shardAmount = 0;
        long universalAmount = 0;
        if (next.Cost != null)
        {
            if (useUniversal)
            {
                // The inventory works out the mix of own and universal shards. If it cannot, the
                // upgrade stops quietly, whereas the branch below may throw.
                if (!_inventory.CheckHeroShardUniversalCost(next.Cost, out var universalCost) || universalCost == null) return;
                foreach (var item in universalCost.Items)
                {
                    // The amount is assigned, not summed, so the report assumes at most one item
                    // of each shard type in a price.
                    if (item.Type == RewardTypeName.HeroShard) shardAmount = item.Amount;
                    else if (item.Type == RewardTypeName.HeroShardUniversal) universalAmount = item.Amount;
                }
                _inventory.RemoveItem(universalCost, StarReason);
            }
            else
            {
                if (!_inventory.CheckNotEnoughResources(next.Cost, true, out var canBuy))
                {
                    if (canBuy) return;
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "StarLevel ({0}-{1}) of character {2} inventory hasn't cost {3}",
                        next.Level, next.Segment, Id, next.Cost));
                }
                foreach (var item in next.Cost.Items)
                {
                    if (item.Type == RewardTypeName.HeroShard) shardAmount = item.Amount;
                }
                _inventory.RemoveItem(next.Cost, StarReason);
            }
        }
        StarLevel = next;
        UpdateStats();
        UpdateAbilities();
        UpdatePower();
        // Called directly and not through OnStarRankChanged, because that event carries no shard
        // amounts. It reads the new StarLevel, so it must come after the assignment above.
        _characterService.HandleCharacterStarRankUp(this, shardAmount, universalAmount);
        OnStarRankChanged?.Invoke(this);
    }

    /// <summary>Starts the conversion into the template's conversion hero.</summary>
    public void Convert()
    {
        if (!Template.IsPlayable)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Character {0} is not playable. Convert is not possible.", Id));
        if (Template.ConversionCharacter == null)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Character {0} has no conversion!", Id));
        // Has an effect only through its subscribers. CharacterService subscribes for playable
        // instances and does the removal and replacement there.
        OnConverted?.Invoke(this);
    }

    /// <summary>True when <see cref="Convert"/> would go ahead.</summary>
    public bool CanConvert => Template.IsPlayable && Template.ConversionCharacter != null;

    private void UpdatePowerOnAbilityUp(IAbilityInstance ability)
    {
        // Power is refreshed before the event, so listeners that read it see the value with the
        // upgraded skill.
        UpdatePower();
        OnAbilityChanged?.Invoke(ability);
    }

    /// <summary>
    /// Drops the listeners only; template, level, stars and skills stay readable, which lets the
    /// service still pass a converted hero to its own event.
    /// </summary>
    public void CleanUp()
    {
        OnConverted = null;
        OnLevelChanged = null;
        OnStarRankChanged = null;
        OnAbilityChanged = null;
    }
}
