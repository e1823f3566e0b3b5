using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using System.Numerics;
using Hero.View;
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.ServiceLocator.Runtime;

namespace Orv.CharacterService.Abstractions;

public enum CharacterServiceStatus
{
    None = 0,
    Initializing = 1,
    TemplatesInitialized = 2,
    InstancesInitialized = 3,
}

public enum CharacterRarityType
{
    None = 0,
    C = 1,
    B = 2,
    A = 3,
    S = 4,
}

/// <summary>
/// A hero's star progress: whole stars from 0 and the filled segments of the next star (0 to 4). The star table
/// and the star command name a bought step as (star from 1, segment 1 to 5), segment 5 completing the star.
/// </summary>
public readonly record struct StarLevelKey(int Level, int Segment)
{
    /// <summary>Segments that make up one star in the table's form.</summary>
    public const int SegmentsPerStar = 5;

    /// <summary>The progress reached by buying the table's step (star, segment).</summary>
    public static StarLevelKey FromTableStep(int star, int segment) =>
        segment == SegmentsPerStar ? new StarLevelKey(star, 0) : new StarLevelKey(star - 1, segment);

    /// <summary>The table's (star, segment) of the step that reached this progress.</summary>
    public (int Star, int Segment) ToTableStep() => Segment > 0 ? (Level + 1, Segment) : (Level, SegmentsPerStar);

    /// <summary>The progress one segment on.</summary>
    public StarLevelKey NextKey => Segment >= CharacterStaticVars.MaxStarSegment ? new StarLevelKey(Level + 1, 0) : new StarLevelKey(Level, Segment + 1);

    /// <summary>The progress one segment back.</summary>
    public StarLevelKey PreviousKey => Segment <= CharacterStaticVars.MinStarSegment ? new StarLevelKey(Level - 1, CharacterStaticVars.MaxStarSegment) : new StarLevelKey(Level, Segment - 1);

    /// <summary>The segments filled in all, the order of the keys (star × 5 + segment in the command form).</summary>
    public int Ordinal => Level * 10 + Segment;
}

/// <summary>The hero roster.</summary>
public interface ICharacterService : IService
{
    event Action<ICharacterInstance, ICharacterInstance>? OnCharacterConverted;
    event Action<ICharacterInstance, bool>? OnCharacterUnlocked;
    event Action<ICharacterInstance>? OnCharacterLevelChanged;
    event Action<ICharacterInstance>? OnCharacterStarRankChanged;
    event Action? OnInitialized;

    CharacterServiceStatus Status { get; }

    ICharacterTemplate? GetCharacterTemplate(long id);

    ICharacterInstance? GetCharacterInstance(long id);

    List<ICharacterTemplate> GetPlayableTemplates();

    List<ICharacterInstance> GetPlayableInstances();

    bool TryCreateCharacterInstance(bool isPlayable, long templateId, int level, int starLevel, int starSegment, int abilityLevel, out ICharacterInstance? result);

    bool TryCreateCharacterInstance(bool isPlayable, ICharacterTemplate template, HeroView instance, out ICharacterInstance? result);

    void RemoveNonPlayableCharacter(long instanceId);
}

/// <summary>The configuration of one hero.</summary>
public interface ICharacterTemplate
{
    long Id { get; }
    bool IsPlayable { get; }
    string AssetId { get; }
    string Name { get; }
    string Description { get; }
    CharacterRarityType Rarity { get; }
    CharacterClassType Class { get; }
    int ShardId { get; }
    ICost? UnlockCost { get; }
    IRewards? DuplicateRewards { get; }
    IReadOnlyDictionary<CharacterStatType, int> BaseStats { get; }
    int BasePower { get; }
    IReadOnlyDictionary<int, ICharacterLevel> Levels { get; }
    IReadOnlyDictionary<StarLevelKey, ICharacterStarLevel> StarLevels { get; }
    IReadOnlyDictionary<AbilityType, IAbilityTemplate> AbilitiesByType { get; }
    IReadOnlyDictionary<long, IAbilityTemplate> AbilitiesById { get; }
    Vector2 AnimationOffset { get; }
    Vector2 AnimationScale { get; }
    ICharacterTemplate? ConversionCharacter { get; }
    /// <summary>The hero's story quest chain, or null.</summary>
    Orv.QuestSystem.Abstractions.IQuestChain? StoryQuestChain { get; }

    void Buy();

    void Unlock();

    void CleanUp();
}

/// <summary>One hero that exists for play: owned, or created for a battle only.</summary>
public interface ICharacterInstance
{
    event Action<ICharacterInstance>? OnConverted;
    event Action<ICharacterInstance>? OnLevelChanged;
    event Action<ICharacterInstance>? OnStarRankChanged;
    event Action<IAbilityInstance>? OnAbilityChanged;

    long Id { get; }
    ICharacterTemplate Template { get; }
    ICharacterLevel Level { get; }
    ICharacterStarLevel StarLevel { get; }
    int Power { get; }
    IReadOnlyDictionary<CharacterStatType, int> Stats { get; }
    IReadOnlyDictionary<AbilityType, IAbilityInstance> Abilities { get; }

    void Convert();

    void IncreaseLevel();

    void IncreaseStarLevel(bool useUniversal);

    void CleanUp();
}

/// <summary>One link of a hero's level chain.</summary>
public interface ICharacterLevel
{
    ICharacterLevel? Next { get; set; }
    ICharacterLevel? Previous { get; set; }
    int Level { get; }
    IRequirements? Requirements { get; }
    ICost? Cost { get; }
    IReadOnlyDictionary<CharacterStatType, int> Stats { get; }
}

/// <summary>One link of a hero's star chain.</summary>
public interface ICharacterStarLevel
{
    ICharacterStarLevel? Next { get; set; }
    ICharacterStarLevel? Previous { get; set; }
    int Level { get; }
    int Segment { get; }
    ICost? Cost { get; }
    IReadOnlyDictionary<CharacterStatType, int> Stats { get; }
}

/// <summary>The hero constants and table keys.</summary>
public static class CharacterStaticVars
{
    public const int MinLevel = 1;
    public const int MinStarLevel = 1;
    public const int MinStarSegment = 0;
    public const int MaxStarSegment = 4;
    public const int MinAbilityLevel = 1;
    public const string HeroCore = "heroCore";
    public const string Hero = "hero";
    public const string HeroClass = "heroClass";
    public const string HeroStats = "heroStats";
    public const string HeroBaseStats = "heroBaseStats";
    public const string HeroLevel = "heroLevel";
    public const string HeroLevelCurve = "heroLevelCurve";
    public const string HeroStarSegmentCost = "heroStarSegmentCost";
    public const string HeroStarStatProgression = "heroStarStatProgression";
    public const string HeroUi = "heroUi";
}
