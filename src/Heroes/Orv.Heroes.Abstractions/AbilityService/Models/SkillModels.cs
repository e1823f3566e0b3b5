using System.Text.Json;
using System.Text.Json.Serialization;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;

namespace Orv.AbilityService.Abstractions.Models;

using Reward = global::Orv.Reward.Model.Reward;

/// <summary>A row found by its own text id rather than by its row key.</summary>
public interface IIdModel
{
    string Id { get; }
}

/// <summary>"heroSkill": one skill of one hero.</summary>
public sealed record SkillModel : IJsonOnDeserialized
{
    [JsonIgnore] public AbilityType Type { get; private set; }
    [JsonIgnore] public TimeSpan Cooldown { get; private set; }
    public int Id { get; init; }
    public string? Label { get; init; }
    public int HeroId { get; init; }
    public int TypeId { get; init; }
    [JsonPropertyName("cooldown")] public string? CooldownText { get; init; }
    public string? TargetId { get; init; }
    public string? WeaponId { get; init; }
    public string? StarProgressionId { get; init; }
    public List<SkillBehaviourLinkModel>? Behaviors { get; init; }
    public float PowerScale { get; init; }

    public void OnDeserialized()
    {
        Type = (AbilityType)TypeId;
        Cooldown = TimeText.Optional(CooldownText, "cooldown");
    }
}

/// <summary>One behaviour link of a skill: the behaviour table's key and the row's id.</summary>
public sealed record SkillBehaviourLinkModel : IJsonOnDeserialized
{
    /// <summary>Behaviour table keys and the kind each holds.</summary>
    public static readonly IReadOnlyDictionary<string, AbilityBehaviorType> TypeMap = new Dictionary<string, AbilityBehaviorType>(StringComparer.Ordinal)
    {
        [SkillTables.HeroSkillBehaviourStatChangeKey] = AbilityBehaviorType.StatChange,
        [SkillTables.HeroSkillBehaviourBuffKey] = AbilityBehaviorType.Buff,
        [SkillTables.HeroSkillBehaviourBonusKey] = AbilityBehaviorType.Bonus,
    };

    [JsonIgnore] public AbilityBehaviorType Type { get; private set; }
    [JsonPropertyName("type")] public string? TypeStr { get; init; }
    public string? Id { get; init; }

    public void OnDeserialized()
    {
        if (TypeStr is null || !TypeMap.TryGetValue(TypeStr, out var type))
            throw new JsonException($"behavior type '{TypeStr}' is not a behaviour table");
        Type = type;
    }
}

/// <summary>"heroSkillSettings": global skill settings; the first row counts.</summary>
public sealed record SkillSettingsModel
{
    public int MaxLevel { get; init; }
    public int MaxStarLevel { get; init; }
    public int DefenceK { get; init; }
}

/// <summary>"heroSkillTarget": how a skill picks its targets (reference equality).</summary>
public sealed class SkillTargetModel : IIdModel, IJsonOnDeserialized
{
    [JsonIgnore] public AbilityTargetFilterType FilterType { get; private set; }
    [JsonIgnore] public AbilityTargetSortType SortType { get; private set; }
    [JsonIgnore] public AbilityTargetSourceType SourceType { get; private set; }
    public string Id { get; init; } = null!;
    public float Range { get; init; }
    public int FilterId { get; init; }
    public int SortId { get; init; }
    public int? SourceId { get; init; }
    public float? Radius { get; init; }
    public float? ConeAngle { get; init; }

    public void OnDeserialized()
    {
        FilterType = (AbilityTargetFilterType)FilterId;
        SortType = (AbilityTargetSortType)SortId;
        SourceType = SourceId is { } source ? (AbilityTargetSourceType)source : AbilityTargetSourceType.None;
    }
}

/// <summary>"heroSkillWeapon": the hit timing of a skill.</summary>
public sealed record SkillWeaponModel : IIdModel, IJsonOnDeserialized
{
    [JsonIgnore] public TimeSpan AttackDuration { get; private set; }
    [JsonIgnore] public TimeSpan HitStartTime { get; private set; }
    [JsonIgnore] public TimeSpan HitIntervalTime { get; private set; }
    [JsonIgnore] public TimeSpan TargetIntervalTime { get; private set; }
    public string Id { get; init; } = null!;
    public int HitCount { get; init; }
    [JsonPropertyName("attackDuration")] public string? AttackDurationText { get; init; }
    [JsonPropertyName("hitStartTime")] public string? HitStartTimeText { get; init; }
    [JsonPropertyName("hitIntervalTime")] public string? HitIntervalTimeText { get; init; }
    [JsonPropertyName("targetIntervalTime")] public string? TargetIntervalTimeText { get; init; }
    public float? ProjectileSpeed { get; init; }

    public void OnDeserialized()
    {
        AttackDuration = TimeText.Required(AttackDurationText, "attackDuration");
        HitStartTime = TimeText.Required(HitStartTimeText, "hitStartTime");
        HitIntervalTime = TimeText.Optional(HitIntervalTimeText, "hitIntervalTime");
        TargetIntervalTime = TimeText.Optional(TargetIntervalTimeText, "targetIntervalTime");
    }
}

/// <summary>Members shared by the three behaviour rows.</summary>
public abstract record SkillBehaviourModel : IIdModel
{
    public string Id { get; init; } = null!;
    public string? ExtraId { get; init; }
    public string? DotId { get; init; }
    public List<Requirement>? Requirements { get; init; }
    public float? ScalePerLevelCoefficient { get; init; }
}

/// <summary>"heroSkillBehaviourStatChange": a change of one target stat computed from one caster stat.</summary>
public sealed record SkillBehaviourStatChangeModel : SkillBehaviourModel, IJsonOnDeserialized
{
    [JsonIgnore] public AbilityDamageType DamageType { get; private set; }
    [JsonIgnore] public CharacterStatType SourceStat { get; private set; }
    [JsonIgnore] public CharacterStatType TargetStat { get; private set; }
    public int DamageId { get; init; }
    [JsonPropertyName("sourceStat")] public string? SourceStatText { get; init; }
    public float SourceValue { get; init; }
    [JsonPropertyName("targetStat")] public string? TargetStatText { get; init; }

    public void OnDeserialized()
    {
        DamageType = (AbilityDamageType)DamageId;
        SourceStat = StatNames.ParseExact(SourceStatText, "sourceStat");
        TargetStat = StatNames.ParseExact(TargetStatText, "targetStat");
    }
}

/// <summary>"heroSkillBehaviourBuff": a timed effect on the target.</summary>
public sealed record SkillBehaviourBuffModel : SkillBehaviourModel, IJsonOnDeserialized
{
    [JsonIgnore] public AbilityBuffType BuffType { get; private set; }
    [JsonIgnore] public TimeSpan Duration { get; private set; }
    public int BuffId { get; init; }
    [JsonPropertyName("duration")] public string? DurationText { get; init; }
    public float? Value { get; init; }

    public void OnDeserialized()
    {
        BuffType = (AbilityBuffType)BuffId;
        Duration = TimeText.Optional(DurationText, "duration");
    }
}

/// <summary>"heroSkillBehaviourBonus": a named bonus that battles do not play.</summary>
public sealed record SkillBehaviourBonusModel : SkillBehaviourModel
{
    [JsonPropertyName("type")] public string? BonusType { get; init; }
    public float Value { get; init; }
}

/// <summary>"heroSkillBehaviourMultiplier": a multiplier of a behaviour.</summary>
public sealed record SkillBehaviourMultiplierModel : IIdModel, IJsonOnDeserialized
{
    [JsonIgnore] public AbilityMultiplierType ExtraType { get; private set; }
    public string Id { get; init; } = null!;
    public int ExtraId { get; init; }
    public float Value { get; init; }

    public void OnDeserialized() => ExtraType = (AbilityMultiplierType)ExtraId;
}

/// <summary>"heroSkillBehaviourDot": repetition of a behaviour over time.</summary>
public sealed record SkillBehaviourDotModel : IIdModel, IJsonOnDeserialized
{
    [JsonIgnore] public TimeSpan Interval { get; private set; }
    public string Id { get; init; } = null!;
    public int Count { get; init; }
    [JsonPropertyName("interval")] public string? IntervalText { get; init; }

    public void OnDeserialized() => Interval = TimeText.Required(IntervalText, "interval");
}

/// <summary>"heroSkillTypeUnlock": when a kind of skill becomes available to its hero.</summary>
public sealed record SkillTypeUnlockModel : IJsonOnDeserialized
{
    [JsonIgnore] public AbilityType Type { get; private set; }
    public int Id { get; init; }
    public int TypeId { get; init; }
    [JsonPropertyName("heroLevel")] public int MinLevel { get; init; }
    [JsonPropertyName("starCount")] public int MinStar { get; init; }

    public void OnDeserialized() => Type = (AbilityType)TypeId;
}

/// <summary>"heroSkillStarProgression": the growth of a skill at each of the five hero stars.</summary>
public sealed record SkillStarProgressionModel : IIdModel, IJsonOnDeserialized
{
    private IReadOnlyDictionary<int, float> _levelScale = new Dictionary<int, float>();

    [JsonIgnore] public IReadOnlyDictionary<int, float> LevelScale => _levelScale;
    public string Id { get; init; } = null!;
    public float Star1 { get; init; }
    public float Star2 { get; init; }
    public float Star3 { get; init; }
    public float Star4 { get; init; }
    public float Star5 { get; init; }

    public void OnDeserialized() =>
        _levelScale = new Dictionary<int, float> { [1] = Star1, [2] = Star2, [3] = Star3, [4] = Star4, [5] = Star5 };
}

/// <summary>"heroSkillLevel": one skill level, shared by the skills of the heroes of one rarity.</summary>
public sealed record SkillLevelModel : IJsonOnDeserialized
{
    [JsonIgnore] public CharacterRarityType RarityType { get; private set; }
    public int Id { get; init; }
    public string? Label { get; init; }
    public int RarityId { get; init; }
    public int Level { get; init; }
    public List<CostItemModel>? Cost { get; init; }
    public int MinStarCount { get; init; }

    public void OnDeserialized() => RarityType = (CharacterRarityType)RarityId;

    /// <summary>The level-1 row that every skill gets: no price, no star needed.</summary>
    public static SkillLevelModel First(int rarityId)
    {
        var row = new SkillLevelModel { Level = 1, MinStarCount = 0, RarityId = rarityId };
        row.OnDeserialized();
        return row;
    }
}

/// <summary>"heroSkillLevelReward": what reaching one skill level grants.</summary>
public sealed record SkillLevelRewardModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int SkillId { get; init; }
    public int Level { get; init; }
    public List<Reward>? Reward { get; init; }
}

/// <summary>"heroSkillStarReward": what reaching one star of a skill grants.</summary>
public sealed record SkillStarRewardModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int SkillId { get; init; }
    public int Star { get; init; }
    public List<Reward>? Reward { get; init; }
}

/// <summary>Stat names of the tables.</summary>
public static class StatNames
{
    /// <summary>The stat named exactly (case counts) by a member name or its number; otherwise the row fails.</summary>
    public static CharacterStatType ParseExact(string? text, string member)
    {
        if (TryParse(text, out var stat)) return stat;
        throw new JsonException($"{member} '{text}' names no stat");
    }

    /// <summary>A member name in exact case only (no numbers).</summary>
    public static bool TryParseName(string? text, out CharacterStatType stat)
    {
        stat = CharacterStatType.None;
        if (string.IsNullOrEmpty(text) || char.IsDigit(text[0]) || text[0] == '-') return false;
        return TryParse(text, out stat);
    }

    /// <summary>A member name in exact case, or a number.</summary>
    public static bool TryParse(string? text, out CharacterStatType stat)
    {
        stat = CharacterStatType.None;
        if (string.IsNullOrEmpty(text)) return false;
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            stat = (CharacterStatType)number;
            return true;
        }
        return ByName.TryGetValue(text, out stat);
    }

    // The tables' duplicate checks read a row's stat once per pair of rows: the names are looked up, not rebuilt per call.
    private static readonly Dictionary<string, CharacterStatType> ByName = Names();

    private static Dictionary<string, CharacterStatType> Names()
    {
        var names = new Dictionary<string, CharacterStatType>(StringComparer.Ordinal);
        foreach (var value in Enum.GetValues<CharacterStatType>()) names.TryAdd(value.ToString(), value);
        return names;
    }
}
