using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.ServiceLocator.Runtime;

namespace Orv.AbilityService.Abstractions;

/// <summary>The hero skill module.</summary>
public interface IAbilityService : IService
{
    /// <summary>An instance created by this service gained a level and the level-up has been reported.</summary>
    event Action<IAbilityInstance>? OnAbilityLevelChanged;

    /// <summary>A skill table arrived while all fourteen are held.</summary>
    event Action? OnModelsLoaded;

    bool ModelsLoaded { get; }

    ServiceStatus Status { get; }

    /// <summary>
    /// The defence constant of this game's power formula and battles: the first skill-settings row's value once the
    /// skill tables are joined (a 0 there keeps the one before), 3000 until then.
    /// </summary>
    int DefenseK { get; }

    /// <summary>Joins the skill tables into templates.</summary>
    void ConstructAbilityModels();

    bool TryGetAbilityTemplate(long id, out IAbilityTemplate? ability);

    bool TryGetAbilityHeroTemplates(long heroId, out IReadOnlyList<IAbilityTemplate>? abilities);

    bool TryCreateAbilityInstance(long id, int level, int starLevel, out IAbilityInstance? ability);
}

/// <summary>One skill of one hero.</summary>
public interface IAbilityTemplate
{
    long Id { get; }
    string Label { get; }
    AbilityType Type { get; }
    bool IsAbsolute { get; }
    long HeroId { get; }
    float PowerMultiplier { get; }
    IAbilityEffect Effect { get; }
    IRequirements? Requirements { get; }
    IReadOnlyDictionary<int, IAbilityLevel> Levels { get; }
    IReadOnlyDictionary<int, IAbilityStarLevel> StarLevels { get; }
    IReadOnlyDictionary<IAbilityBehavior, float> BehaviorValues { get; }
    string Locale { get; }
    string DescLocale { get; }
    string StarsBonusLocale { get; }
}

/// <summary>A hero's skill at its current level and star step.</summary>
public interface IAbilityInstance
{
    event Action<IAbilityInstance>? OnLevelChanged;

    IAbilityTemplate Template { get; }
    IAbilityLevel Level { get; }
    IAbilityStarLevel? StarLevel { get; }
    IReadOnlyDictionary<IAbilityBehavior, float> BehaviorValues { get; }

    void UpdateStarLevel(int starLevel);

    void IncreaseLevel();

    AbilityModel ToBattleModel();
}

/// <summary>One level of one skill.</summary>
public interface IAbilityLevel
{
    IAbilityLevel? Next { get; set; }
    IAbilityLevel? Previous { get; set; }
    int Level { get; }
    IRequirements? Requirements { get; }
    ICost? Cost { get; }
    IRewards? Rewards { get; }
    IReadOnlyDictionary<IAbilityBehavior, float> BehaviorValues { get; }
    IReadOnlyDictionary<IAbilityBehavior, float> ScaledBehaviorValues { get; }
}

/// <summary>One star step of one skill.</summary>
public interface IAbilityStarLevel
{
    IAbilityStarLevel? Next { get; set; }
    IAbilityStarLevel? Previous { get; set; }
    int Level { get; }
    float SelfValue { get; }
    float SumValue { get; }
    IRewards? Rewards { get; }
}

/// <summary>Skill rows found by their text id.</summary>
public interface IAbilityDataProvider
{
    TModel? GetRegistry<TModel>(string? id) where TModel : class;
}
