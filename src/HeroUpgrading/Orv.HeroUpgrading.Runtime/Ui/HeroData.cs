using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>The snapshot of the hero the upgrade window shows, rewritten on every refresh.</summary>
public sealed class HeroData
{
    public string Name { get; set; } = "";
    public int Level { get; set; }
    public float Damage { get; set; }
    public float Defense { get; set; }
    public float Hp { get; set; }
    public CharacterRarityType Rarity { get; set; }
    public ICost? UpgradeCost { get; set; }
    public CharacterClassType HeroClass { get; set; }
    public int Stars { get; set; }
    public int StarPieces { get; set; }
    public float Power { get; set; }
}
