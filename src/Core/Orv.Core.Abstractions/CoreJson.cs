using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.Core.Abstractions.CoreJson))]

namespace Orv.Core.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.TimeSystem.Abstractions.ServerDayData))]
internal sealed partial class CoreJson : JsonSerializerContext;
