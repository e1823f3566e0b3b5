using System.Text.Json.Serialization;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.AbilityService.Abstractions.Models;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.CharacterService.Abstractions.Models;

/// <summary>"heroCore": one hero, playable or not.</summary>
public sealed record HeroCoreModel
{
    public long Id { get; init; }
    public string? Label { get; init; }
    public string? HeroClassId { get; init; }
    public int RarityId { get; init; }
    public string? Name { get; init; }
    public string? AssetId { get; init; }
}

/// <summary>"hero": the shard terms of one playable hero.</summary>
public sealed record HeroModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int HeroShardId { get; init; }
    public int SummonShardAmount { get; init; }
    public int DuplicateShardAmount { get; init; }
}

/// <summary>"heroClass": one hero class.</summary>
public sealed record HeroClassModel
{
    public string? Id { get; init; }
    public string? Label { get; init; }
    public string? Name { get; init; }
}

/// <summary>"heroStats": one stat.</summary>
public sealed record HeroStatModel
{
    public string? Id { get; init; }
    public string? Label { get; init; }
}

/// <summary>"heroBaseStats": one base stat value of one hero.</summary>
public sealed record HeroBaseStatModel
{
    public string? Id { get; init; }
    public string? Label { get; init; }
    public int HeroId { get; init; }
    public string? StatId { get; init; }
    public int Value { get; init; }
}

/// <summary>"heroLevel": one hero level, shared by every hero.</summary>
public sealed record HeroLevelModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int Level { get; init; }
    public List<CostItemModel>? Cost { get; init; }
    public List<Requirement>? Requirements { get; init; }
}

/// <summary>"heroLevelCurve": how one stat of one hero grows with level.</summary>
public sealed record HeroLevelCurveModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int HeroId { get; init; }
    public string? StatId { get; init; }
    [JsonPropertyName("baseScaleCoef")] public float BaseScaleCoefficient { get; init; }
    [JsonPropertyName("stepScaleCoef")] public float StepScaleCoefficient { get; init; }
    public int ScaleStepLevelInterval { get; init; }

    /// <summary>The stat the row applies to; a name that does not parse gives <see cref="CharacterStatType.None"/>.</summary>
    [JsonIgnore] public CharacterStatType Stat => StatNames.TryParse(StatId, out var stat) ? stat : CharacterStatType.None;

    /// <summary>The row's lookup key: the hero and the stat.</summary>
    [JsonIgnore] public HeroLevelCurveKey Key => new(HeroId, Stat);

    /// <summary>The packed form heroId × 10 + stat (collides for stat values from 10 up).</summary>
    public int CalcHash() => unchecked(HeroId * 10 + (int)Stat);

    public static int CalcHash(int heroId, CharacterStatType stat) => unchecked((int)stat + heroId * 10);
}

/// <summary>"heroStarSegmentCost": one star segment, shared by every hero.</summary>
public sealed record HeroStarSegmentCostModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int StarNumber { get; init; }
    public int SegmentNumber { get; init; }
    public int ShardAmount { get; init; }

    /// <summary>The start row every hero stands on before its first segment.</summary>
    public static HeroStarSegmentCostModel Start { get; } = new() { Label = "start", Id = 0, StarNumber = 0, SegmentNumber = 5, ShardAmount = -1 };
}

/// <summary>"heroStarStatProgression": how one stat grows at one star segment, per rarity.</summary>
public sealed record HeroStarStatProgressionModel
{
    public string? Id { get; init; }
    public string? Label { get; init; }
    public int RarityId { get; init; }
    public int Star { get; init; }
    public int Segment { get; init; }
    public string? StatId { get; init; }
    [JsonPropertyName("scaleCoef")] public float ScaleCoefficient { get; init; }

    [JsonIgnore] public CharacterStatType Stat => StatNames.TryParse(StatId, out var stat) ? stat : CharacterStatType.None;

    /// <summary>The row's lookup key: stat, rarity, star and segment as a whole.</summary>
    [JsonIgnore] public HeroStarStatKey Key => new(Stat, RarityId, Star, Segment);

    /// <summary>The packed form stat × 1000 + rarity × 100 + star × 10 + segment (collides once a part leaves 0 to 9).</summary>
    public int CalcHash() => CalcHash(Stat, RarityId, Star, Segment);

    public static int CalcHash(CharacterStatType stat, int rarityId, int star, int segment) =>
        unchecked((int)stat * 1000 + rarityId * 100 + star * 10 + segment);
}

/// <summary>"heroUi": the placement of one hero's animated portrait.</summary>
public sealed record HeroUiModel
{
    public long Id { get; init; }
    public long HeroId { get; init; }
    public float XOffset { get; init; }
    public float YOffset { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
}

/// <summary>"heroConversion": one conversion of a hero into another, keyed by conversion id.</summary>
public sealed record HeroConvertModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public long SourceHeroId { get; init; }
    public long TargetHeroId { get; init; }
    public string? AssetId { get; init; }
    public string? Name { get; init; }
}

/// <summary>Key of a level-curve row: the hero and the stat.</summary>
public readonly record struct HeroLevelCurveKey(long HeroId, CharacterStatType Stat);

/// <summary>Key of a star-progression row: stat, rarity, star number and segment number.</summary>
public readonly record struct HeroStarStatKey(CharacterStatType Stat, int RarityId, int Star, int Segment);
