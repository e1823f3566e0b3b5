/*
 * Declares read-only views of abilities: IAbilityService finds a template by id, and the template
 * gives its levels and star levels through dictionaries with int keys.
 */
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.Heroes.Abstractions;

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

public interface IAbilityService
{
    /// <summary>
    /// The out value is nullable and no attribute ties it to the result, so the compiler still
    /// expects a null check after true.
    /// </summary>
    bool TryGetAbilityTemplate(long id, out IAbilityTemplate? template);
}
