/*
 * Holds the values of the hero on display as plain properties, filled by Read from the owned
 * instance or, failing that, from the hero's definition. Both paths write every property, so
 * nothing of the previous hero remains when the object is reused.
 */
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
    /// <summary>
    /// Price of the next step: the next level's cost for an owned hero, null at the top level, and
    /// the unlock cost for a hero not owned.
    /// </summary>
    public ICost? UpgradeCost { get; set; }
    public CharacterClassType HeroClass { get; set; }
    public int Stars { get; set; }
    public int StarPieces { get; set; }
    public float Power { get; set; }

    /// <summary>Rewrites the snapshot from a hero's definition and, when the hero is owned, its instance.</summary>
    public void Read(ICharacterTemplate template, ICharacterInstance? instance)
    {
        Name = template.Name;
        Rarity = template.Rarity;
        HeroClass = template.Class;
        if (instance is not null)
        {
            Level = instance.Level.Level;
            Damage = Stat(instance.Stats, CharacterStatType.ATK);
            Defense = Stat(instance.Stats, CharacterStatType.DEF);
            Hp = Stat(instance.Stats, CharacterStatType.HP);
            UpgradeCost = instance.Level.Next?.Cost;
            Stars = instance.StarLevel.Level;
            StarPieces = instance.StarLevel.Segment;
            Power = instance.Power;
            return;
        }
        Level = 0;
        Damage = Stat(template.BaseStats, CharacterStatType.ATK);
        Defense = Stat(template.BaseStats, CharacterStatType.DEF);
        Hp = Stat(template.BaseStats, CharacterStatType.HP);
        UpgradeCost = template.UnlockCost;
        // The starting stars come from the entry keyed (0, 0); if the definition lacks it, both
        // values fall back to 0.
        template.StarLevels.TryGetValue(new StarLevelKey(0, 0), out var first);
        Stars = first?.Level ?? 0;
        StarPieces = first?.Segment ?? 0;
        Power = template.BasePower;
    }

    /// <summary>
    /// A stat missing from the dictionary reads as 0 instead of throwing.
    /// </summary>
    private static float Stat(IReadOnlyDictionary<CharacterStatType, int> stats, CharacterStatType type) =>
        stats.TryGetValue(type, out var value) ? value : 0;
}
