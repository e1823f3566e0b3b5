using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.Items.Abstractions.ItemsJson))]

namespace Orv.Items.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.Inventory.Abstractions.InventoryItemModel))]
[JsonSerializable(typeof(global::Orv.Inventory.Abstractions.LootBoxRandomModel))]
[JsonSerializable(typeof(global::Orv.Inventory.Abstractions.LootBoxChoiceModel))]
[JsonSerializable(typeof(global::Orv.Inventory.Abstractions.InventoryTabClientDataModel))]
[JsonSerializable(typeof(global::Orv.Inventory.Abstractions.RewardDropTableModel))]
[JsonSerializable(typeof(global::Orv.Inventory.Abstractions.CombatConsumableModel))]
[JsonSerializable(typeof(global::Orv.ExchangeService.Abstractions.ExchangeItemModel))]
[JsonSerializable(typeof(global::Orv.Refillables.Abstractions.RefillableConfig))]
[JsonSerializable(typeof(global::Orv.MechanicUnlocking.Abstractions.MechanicUnlockModel))]
internal sealed partial class ItemsJson : JsonSerializerContext;
