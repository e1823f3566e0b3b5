/*
 * Supplies the doubles that the hero upgrading tests share. Fake turns any interface into a proxy
 * that answers from a table of named members, and Roster uses it to build heroes, levels, stars,
 * skills and costs. Ownership and held costs live in two mutable collections that the service and
 * inventory fakes consult on each call, so a test can change them at any time.
 */
using System.Reflection;
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;

namespace Orv.HeroUpgrading.Tests;

/// <summary>A double of any interface: members answer from a table of values and handlers; events are ignored.</summary>
public class Fake<T> : DispatchProxy where T : class
{
    /// <summary>
    /// Keyed by bare member name, so a property is listed as Level and not get_Level, and overloads
    /// of a method share one entry.
    /// </summary>
    private readonly Dictionary<string, Func<object?[]?, object?>> _members = new();

    public static T Create(params (string Member, object? Value)[] values)
    {
        var proxy = DispatchProxy.Create<T, Fake<T>>();
        var fake = (Fake<T>)(object)proxy;
        // A value of exactly the handler type is run with the call's arguments; anything else is
        // wrapped in a handler that returns it unchanged. Naming a member twice keeps the last
        // value.
        foreach (var (member, value) in values)
            fake._members[member] = value as Func<object?[]?, object?> ?? (_ => value);
        return proxy;
    }

    /// <summary>
    /// Looks in the table first, then swallows event subscriptions, and finally falls back to a
    /// default, so a test lists only the members it cares about.
    /// </summary>
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var name = targetMethod!.Name.StartsWith("get_", StringComparison.Ordinal) ? targetMethod.Name[4..] : targetMethod.Name;
        if (_members.TryGetValue(name, out var member))
            return member(args);
        if (name.StartsWith("add_", StringComparison.Ordinal) || name.StartsWith("remove_", StringComparison.Ordinal))
            return null;
        // An unlisted int reads 0 and an unlisted bool false, while reference types, collections
        // included, read null. Void is excluded because it counts as a value type but cannot be
        // instantiated.
        var type = targetMethod.ReturnType;
        return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}

/// <summary>A roster of fakes: heroes with level, star and skill chains, priced with named costs held or not.</summary>
public sealed class Roster
{
    public readonly Dictionary<long, ICharacterInstance> Owned = new();
    /// <summary>
    /// Costs are compared by identity, so holding one result of NewCost says nothing about another,
    /// even though neither has any content.
    /// </summary>
    public readonly HashSet<ICost> Held = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Each read builds a new fake, but all of them look in the same Owned dictionary, and an
    /// unknown id gives null. The argument is unboxed as long, so the call must pass exactly that
    /// type.
    /// </summary>
    public ICharacterService Service => Fake<ICharacterService>.Create(
        ("GetCharacterInstance", (Func<object?[]?, object?>)(a => Owned.GetValueOrDefault((long)a![0]!))));

    public IInventory Inventory => Fake<IInventory>.Create(
        ("IsHasItems", (Func<object?[]?, object?>)(a => Held.Contains((ICost)a![0]!))));

    public static ICost NewCost() => Fake<ICost>.Create();

    public static IRequirements Requirements(bool hold) => Fake<IRequirements>.Create(("Check", (Func<object?[]?, object?>)(_ => hold)));

    /// <summary>
    /// Skills are indexed by their kind, so passing two of the same kind throws. Owning the hero is
    /// a separate step through Own.
    /// </summary>
    public static ICharacterTemplate Template(long id, params IAbilityTemplate[] skills) => Fake<ICharacterTemplate>.Create(
        ("Id", id),
        ("AbilitiesByType", (IReadOnlyDictionary<AbilityType, IAbilityTemplate>)skills.ToDictionary(s => s.Type)));

    /// <summary>
    /// Each number becomes both the key and the level's own value, with no next level linked;
    /// repeated numbers throw.
    /// </summary>
    public static IAbilityTemplate Skill(AbilityType type, params int[] levels) => Fake<IAbilityTemplate>.Create(
        ("Type", type),
        ("Levels", (IReadOnlyDictionary<int, IAbilityLevel>)levels.ToDictionary(l => l, l => SkillLevel(l, null))));

    public static ICharacterLevel Level(int level, ICharacterLevel? next) => Fake<ICharacterLevel>.Create(("Level", level), ("Next", next));

    /// <summary>
    /// The level number is fixed at 2, which suits a chain that starts at 1; tests vary only the
    /// cost and requirements.
    /// </summary>
    public static ICharacterLevel NextLevel(ICost? cost, IRequirements? requirements = null) =>
        Fake<ICharacterLevel>.Create(("Level", 2), ("Cost", cost), ("Requirements", requirements));

    public static ICharacterStarLevel Star(ICharacterStarLevel? next) => Fake<ICharacterStarLevel>.Create(("Next", next));

    public static ICharacterStarLevel NextStar(ICost? cost) => Fake<ICharacterStarLevel>.Create(("Cost", cost));

    public static IAbilityLevel SkillLevel(int level, IAbilityLevel? next) => Fake<IAbilityLevel>.Create(("Level", level), ("Next", next));

    public static IAbilityLevel NextSkillLevel(ICost? cost, IRequirements? requirements = null) =>
        Fake<IAbilityLevel>.Create(("Level", 2), ("Cost", cost), ("Requirements", requirements));

    public static IAbilityInstance SkillInstance(AbilityType type, IAbilityLevel level) => Fake<IAbilityInstance>.Create(
        ("Template", Skill(type, 1, 2)), ("Level", level));

    /// <summary>
    /// Omitted parts default to level 1 and a star, neither with a successor, so an instance offers
    /// no upgrade unless the test adds one.
    /// </summary>
    public ICharacterInstance Own(ICharacterTemplate template, ICharacterLevel? level = null, ICharacterStarLevel? star = null, params IAbilityInstance[] skills)
    {
        var instance = Fake<ICharacterInstance>.Create(
            ("Template", template),
            ("Level", level ?? Level(1, null)),
            ("StarLevel", star ?? Star(null)),
            ("Stats", (IReadOnlyDictionary<CharacterStatType, int>)new Dictionary<CharacterStatType, int> { [CharacterStatType.DEF] = 12 }),
            ("Abilities", (IReadOnlyDictionary<AbilityType, IAbilityInstance>)skills.ToDictionary(s => s.Template.Type)));
        // Stored under the template's id, so owning a second template with the same id replaces
        // the first. A template without an Id is filed under 0.
        Owned[template.Id] = instance;
        return instance;
    }
}
