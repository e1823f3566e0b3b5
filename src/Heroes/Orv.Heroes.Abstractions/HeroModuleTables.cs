using Orv.AbilityService.Abstractions.Models;
using Orv.CharacterService.Abstractions.Models;
using Orv.Commons.Configs;
using Orv.StatsSystem.Abstractions;
using Orv.WeaponSystem.Models;

namespace Orv.CharacterService.Abstractions;

/// <summary>Every table of the heroes module: heroes, skills, guns and the main character's levels.</summary>
public static class HeroModuleTables
{
    public static IReadOnlyList<IConfigTable> All { get; } =
        HeroTables.All.Concat(SkillTables.All).Concat(GunTables.All).Concat(CharacterLevelTables.All).ToList();
}
