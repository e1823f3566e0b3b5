using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.VehicleSystem.Abstractions.VehicleSystemJson))]

namespace Orv.VehicleSystem.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.VehicleSystem.Model.VehicleRecord))]
[JsonSerializable(typeof(global::Orv.VehicleSystem.Model.RaceDefinition))]
internal sealed partial class VehicleSystemJson : JsonSerializerContext;
