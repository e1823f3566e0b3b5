using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.Combat.Abstractions.CombatJson))]

namespace Orv.Combat.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.Core.Runtime.Weapon.WeaponData))]
[JsonSerializable(typeof(global::Orv.Combat.Config.WeaponKeeperEntry))]
[JsonSerializable(typeof(global::Orv.Combat.Config.CombatConfigSet))]
internal sealed partial class CombatJson : JsonSerializerContext;
