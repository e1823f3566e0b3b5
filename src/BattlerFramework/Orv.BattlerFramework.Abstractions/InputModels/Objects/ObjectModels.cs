using System.Numerics;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.InputModels.Objects;

/// <summary>Base of everything placed on the battle field.</summary>
public record ObjectModel
{
    public long Id { get; init; }
    public string? Tag { get; init; }
    public Vector3 Position { get; init; }
}

/// <summary>A fighting character: base stats, one ability per slot and whether it uses its ultra by itself.</summary>
public record CharacterModel : ObjectModel
{
    public IReadOnlyDictionary<CharacterStatType, int> Stats { get; init; } = new Dictionary<CharacterStatType, int>();
    public IReadOnlyDictionary<AbilityType, AbilityModel> Abilities { get; init; } = new Dictionary<AbilityType, AbilityModel>();
    public bool IsAutoMode { get; init; }
}
