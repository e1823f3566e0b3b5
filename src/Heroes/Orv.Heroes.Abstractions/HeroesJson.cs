using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.Heroes.Abstractions.HeroesJson))]

namespace Orv.Heroes.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroCoreModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroClassModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroStatModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroBaseStatModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroLevelModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroLevelCurveModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroStarSegmentCostModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroStarStatProgressionModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroUiModel))]
[JsonSerializable(typeof(global::Orv.CharacterService.Abstractions.Models.HeroConvertModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillTargetModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillWeaponModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillBehaviourStatChangeModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillBehaviourBuffModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillBehaviourBonusModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillBehaviourMultiplierModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillBehaviourDotModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillTypeUnlockModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillStarProgressionModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillLevelModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillLevelRewardModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillStarRewardModel))]
[JsonSerializable(typeof(global::Orv.AbilityService.Abstractions.Models.SkillSettingsModel))]
[JsonSerializable(typeof(global::Orv.WeaponSystem.Models.GunModel))]
[JsonSerializable(typeof(global::Orv.WeaponSystem.Models.WeaponLevelModel))]
[JsonSerializable(typeof(global::Orv.StatsSystem.Abstractions.CharacterLevelModel))]
internal sealed partial class HeroesJson : JsonSerializerContext;
