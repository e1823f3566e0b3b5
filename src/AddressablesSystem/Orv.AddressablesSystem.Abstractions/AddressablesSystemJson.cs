using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.AddressablesSystem.Abstractions.AddressablesSystemJson))]

namespace Orv.AddressablesSystem.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.Localization.Abstractions.LocalizationItem))]
internal sealed partial class AddressablesSystemJson : JsonSerializerContext;
