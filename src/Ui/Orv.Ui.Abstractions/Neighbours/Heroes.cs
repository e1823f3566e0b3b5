namespace Orv.Ui.Neighbours;

// What the hint panels need of heroes, their stats and abilities.

public enum CharacterClassType
{
    None = 0,
    Bruiser = 1,
    Killer = 2,
    Bomber = 3,
}

public enum AbilityType
{
    Ultra = 0,
    SoloBuff = 1,
    Civil = 2,
    TeamBuff = 3,
    Passive = 4,
}

public enum StatType
{
    HP = 0,
    DEF = 1,
    ATK = 2,
}

/// <summary>One scaled value of an ability level, with whether its behaviour is absolute.</summary>
public readonly record struct AbilityBehaviourValue(bool IsAbsolute, float Value);

public interface IAbilityLevel
{
    IReadOnlyList<AbilityBehaviourValue> ScaledBehaviorValues { get; }
}

public interface IAbilityStarLevel
{
    int Level { get; }
    float SumValue { get; }
}

public interface IAbilityTemplate
{
    long Id { get; }
    long HeroId { get; }
    AbilityType Type { get; }
    /// <summary>Icon asset id.</summary>
    string Label { get; }
    string Locale { get; }
    string DescLocale { get; }
    string StarsBonusLocale { get; }
    bool IsAbsolute { get; }
    IReadOnlyDictionary<int, IAbilityLevel> Levels { get; }
    IReadOnlyDictionary<int, IAbilityStarLevel> StarLevels { get; }
}

public interface ICharacterTemplate
{
    long Id { get; }
    /// <summary>Localization key of the name.</summary>
    string Name { get; }
    string AssetId { get; }
    CharacterClassType Class { get; }
    IReadOnlyDictionary<AbilityType, IAbilityTemplate> AbilitiesByType { get; }
    ICost? UnlockCost { get; }
}

public interface ICharacterService
{
    ICharacterTemplate? GetCharacterTemplate(long id);
    IReadOnlyList<ICharacterTemplate> GetPlayableTemplates();
    /// <summary>The hero's stats at its highest level and star step.</summary>
    IReadOnlyDictionary<StatType, float> CalculateMaxStats(ICharacterTemplate template);
}

public interface IAbilityService
{
    bool TryGetAbilityTemplate(long id, out IAbilityTemplate? template);
}
