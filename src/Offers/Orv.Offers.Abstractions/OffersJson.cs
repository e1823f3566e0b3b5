using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.Offers.Abstractions.OffersJson))]

namespace Orv.Offers.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.Offers.Abstractions.OfferClientData))]
[JsonSerializable(typeof(global::Orv.Offers.Abstractions.RewardPlanData))]
[JsonSerializable(typeof(global::Orv.Offers.Abstractions.TimedPackClientModel))]
[JsonSerializable(typeof(global::Orv.Offers.Abstractions.TimedPackQuestModel))]
internal sealed partial class OffersJson : JsonSerializerContext;
