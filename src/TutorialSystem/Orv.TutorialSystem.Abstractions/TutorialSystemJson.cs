using System.Text.Json.Serialization;
using Orv.Commons.Json;

[assembly: JsonRecords(typeof(Orv.TutorialSystem.Abstractions.TutorialSystemJson))]

namespace Orv.TutorialSystem.Abstractions;

/// <summary>
/// Generated reading of this module's configuration records (the options and converters are the caller's); a table
/// this module adds gets its record's line here.
/// </summary>
[JsonSerializable(typeof(global::Orv.TutorialSystem.Abstractions.TutorialStepRewardModel))]
[JsonSerializable(typeof(global::Orv.DialogueSystem.Abstractions.DialogueActorConfigModel))]
[JsonSerializable(typeof(global::Orv.DialogueSystem.Abstractions.DialogueLineConfigModel))]
[JsonSerializable(typeof(global::Orv.TutorialSystem.Abstractions.ComicModel))]
internal sealed partial class TutorialSystemJson : JsonSerializerContext;
