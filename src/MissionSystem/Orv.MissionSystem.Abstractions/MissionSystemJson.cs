using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.MissionSystem.Abstractions.MissionSystemJson))]

namespace Orv.MissionSystem.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.MissionSystem.Abstractions.DirectControlMissionModel))]
[JsonSerializable(typeof(global::Orv.MissionSystem.Abstractions.RaceMissionModel))]
[JsonSerializable(typeof(global::Orv.MissionSystem.Abstractions.TurfMissionModel))]
[JsonSerializable(typeof(global::Orv.MissionSystem.Abstractions.MapMissionModel))]
[JsonSerializable(typeof(global::Orv.MissionSystem.Abstractions.MissionClientData))]
[JsonSerializable(typeof(global::Orv.MissionSystem.Models.MapMissionObjectModel))]
[JsonSerializable(typeof(global::Orv.QuestSystem.Models.QuestChainModel))]
[JsonSerializable(typeof(global::Orv.QuestSystem.Models.QuestModel))]
[JsonSerializable(typeof(global::Orv.QuestSystem.Models.ChapterModel))]
[JsonSerializable(typeof(global::Orv.QuestSystem.Models.DailyQuestPackModel))]
[JsonSerializable(typeof(global::Orv.QuestSystem.Models.OfferQuestModel))]
[JsonSerializable(typeof(global::Orv.QuestSystem.Models.OfferQuestClientDataModel))]
[JsonSerializable(typeof(global::Orv.QuestSystem.Models.HeroQuestsModel))]
internal sealed partial class MissionSystemJson : JsonSerializerContext;
