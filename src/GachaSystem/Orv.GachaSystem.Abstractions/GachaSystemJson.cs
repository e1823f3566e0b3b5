using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.GachaSystem.Abstractions.GachaSystemJson))]

namespace Orv.GachaSystem.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.GachaSystem.Abstractions.GachaConfigModel))]
[JsonSerializable(typeof(global::Orv.GachaSystem.Abstractions.GachaGroupModel))]
[JsonSerializable(typeof(global::Orv.GachaSystem.Abstractions.GachaRewardModel))]
[JsonSerializable(typeof(global::Orv.GachaSystem.Abstractions.GachaTutorRewardModel))]
[JsonSerializable(typeof(global::Orv.GachaSystem.Abstractions.GachaBonusModel))]
[JsonSerializable(typeof(global::Orv.GachaSystem.Abstractions.GachaBonusLoopModel))]
internal sealed partial class GachaSystemJson : JsonSerializerContext;
