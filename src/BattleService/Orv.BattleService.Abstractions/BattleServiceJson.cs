using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.BattleService.Abstractions.BattleServiceJson))]

namespace Orv.BattleService.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.BattleService.Abstractions.BattleLocationModel))]
[JsonSerializable(typeof(global::Orv.BattleService.Abstractions.MissionBattleModel))]
[JsonSerializable(typeof(global::Orv.BattleService.Abstractions.BattlerMissionAllyHeroModel))]
internal sealed partial class BattleServiceJson : JsonSerializerContext;
