using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;

namespace Orv.StatsSystem.Abstractions;

/// <summary>The main character's stats at one level.</summary>
public sealed record StatsPresetModel
{
    public int Hp { get; init; }
    public float Speed { get; init; }
    public int Strength { get; init; }
}

/// <summary>"characterLevel": one level of the main character, with the price and conditions of reaching it.</summary>
public sealed record CharacterLevelModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int Level { get; init; }
    public StatsPresetModel? Stats { get; init; }
    public List<CostItemModel>? Cost { get; init; }
    public List<Requirement>? Requirements { get; init; }
}

/// <summary>The main character level table; the record of level n stands under the key n.</summary>
public static class CharacterLevelTables
{
    public const string CharacterLevelKey = "characterLevel";

    public static readonly ConfigTable<int, CharacterLevelModel> CharacterLevel = new ConfigTable<int, CharacterLevelModel>(CharacterLevelKey)
        .Required("stats", r => r.Stats)
        .Check(c =>
        {
            if (c.Record.Level != c.Id) c.Fail("level", $"is {c.Record.Level}; the level must stand under its own number");
        });

    public static IReadOnlyList<IConfigTable> All { get; } = new IConfigTable[] { CharacterLevel };
}

/// <summary>The main character's level and stats.</summary>
public interface ICharacterStats : IService
{
    event Action<ICharacterStats>? UpgradeLevel;

    int Level { get; }
    string Label { get; }
    ICost? CostUpgrade { get; }
    int CurrentHp { get; }
    float CurrentSpeed { get; }
    int CurrentStrength { get; }
    int MaxLevel { get; }
    CharacterLevelModel? CurrentLevelModel { get; }
    CharacterLevelModel? NextLevelModel { get; }
    IRequirements? Requirements { get; }
    bool IsInitialized { get; }

    void Upgrade();

    bool IsCanUpgrade();

    bool IsMaxLvl();
}
