using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.Outpost.Abstractions.OutpostJson))]

namespace Orv.Outpost.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.StrategicBuildingConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.StrategicBuildingSlotConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.StrategicBuildingLevelConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.StrategicBuildingInitialConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.StrategicBuildingDecorationConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.StrategicBuildingSettingConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.StrategicBuildingViewConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Residents.Lib.ResidentDecorationConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProducerConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProductionSettingConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProducingBuildingConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Bonuses.Configs.BonusConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.Bonuses.Configs.BonusTypeConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.SpeedUps.Configs.SpeedUpDurationCostConfig))]
[JsonSerializable(typeof(global::Com.Morvale.Tessel.Strategic.SpeedUps.Configs.SpeedUpExchangeRateConfig))]
internal sealed partial class OutpostJson : JsonSerializerContext;
