using System.Globalization;
using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Offers.Abstractions;

public interface ITimedPackClientModel
{
    /// <summary>True when the client model names a window template object.</summary>
    bool NeedIconForTimedPack { get; }
}

/// <summary>One row of "timedPackClientData": the client side of a timed pack.</summary>
public sealed record TimedPackClientModel : ITimedPackClientModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("timedPackId")] public int TimedPackId { get; init; }
    [JsonPropertyName("requirements")] public IReadOnlyList<Requirement>? Requirements { get; init; }
    [JsonPropertyName("duration")] public string? DurationText { get; init; }
    [JsonPropertyName("prefab")] public string? Prefab { get; init; }
    [JsonPropertyName("mapObjectId")] public int MapObjectId { get; init; }
    [JsonPropertyName("titleLocKey")] public string? TitleLocKey { get; init; }
    [JsonPropertyName("infoLocKey")] public string? InfoLocKey { get; init; }
    [JsonPropertyName("timeFinishDialogueId")] public string? TimeFinishDialogueId { get; init; }

    /// <summary>The countdown's length ("[-][d.]hh:mm:ss[.fffffff]"); zero when the text is not a time span.</summary>
    [JsonIgnore]
    public TimeSpan Duration => DurationText != null && TimeSpan.TryParseExact(DurationText, "c", CultureInfo.InvariantCulture, out var d) ? d : TimeSpan.Zero;

    [JsonIgnore] public bool NeedIconForTimedPack => !string.IsNullOrEmpty(Prefab);
}

/// <summary>One row of "timedPack": the quest chains and the rewards of a pack.</summary>
public sealed record TimedPackQuestModel
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("questChainIds")] public IReadOnlyList<long>? QuestChainIds { get; init; }
    [JsonPropertyName("reward")] public IReadOnlyList<Orv.Reward.Model.Reward>? Rewards { get; init; }
}

/// <summary>The device record of one started pack.</summary>
public sealed record TimedPackLocalData(
    [property: JsonPropertyName("startTime")] DateTime StartTime,
    [property: JsonPropertyName("comicShowed")] bool ComicShowed);

/// <summary>Timed packs: start by requirements, count down on the device, complete once their chains and mission are done.</summary>
public interface ITimedPackService
{
    event Action<int>? TimedPackStarted;
    event Action<int>? TimedPackCompleted;
    bool IsReady { get; }
    bool CanStart(int packId);
    bool IsActive(int packId);
    bool IsCompleted(int packId);
    bool CanStartMission(int packId);
    bool CanComplete(int packId);
    bool MustShowDialogue(int packId);
    void Start(int packId);

    /// <summary>Completes the pack when <see cref="CanComplete"/> holds and it is not completed yet; false otherwise.</summary>
    bool Complete(int packId);

    void DialogueShown(int packId);
    IEnumerable<int> GetPacks();
    TimedPackClientModel? GetTimedPackClientModel(int packId);
    TimedPackLocalData? GetLocalData(int packId);
    TimedPackQuestModel? GetServerModelFor(int packId);
}

public static class TimedPackTables
{
    public static readonly ConfigTable<long, TimedPackClientModel> TimedPackClientData =
        new ConfigTable<long, TimedPackClientModel>("timedPackClientData")
            .Reference("timedPackId", "timedPack", r => (int?)r.TimedPackId, "timed pack")
            .Check(c => { if (c.Record.Duration <= TimeSpan.Zero) c.Fail("duration", $"'{c.Record.DurationText}' is not a positive time span"); });

    /// <summary>Read by the timed packs and by the quest system (which starts a pack's chains).</summary>
    public static readonly ConfigTable<int, TimedPackQuestModel> TimedPack = new ConfigTable<int, TimedPackQuestModel>("timedPack")
        .Required("questChainIds", r => r.QuestChainIds);

    public static IReadOnlyList<IConfigTable> All { get; } = [TimedPackClientData, TimedPack];
}

/// <summary>Shows a timed pack's time-finish dialogue.</summary>
public interface ITimedPackDialoguePresenter
{
    void ShowDialogue(string dialogueId);
}

/// <summary>
/// Starts the timed packs whose requirements hold while the turf map is shown. The map HUD injects it with the
/// service and the game time, ticks it every frame and disposes it when the map is left.
/// </summary>
public interface ITimedPackLauncher : IDisposable
{
    /// <summary>Runs one pass at once and then one per second of game time.</summary>
    void Inject(ITimedPackService service, double gameTime);

    void Tick(double gameTime);

    /// <summary>False before <see cref="Inject"/> and after <see cref="IDisposable.Dispose"/>.</summary>
    bool IsActive { get; }
}

/// <summary>A view of one started timed pack (its map widget or its window), given the pack's device record and client record.</summary>
public interface ITimedPackInitializable
{
    void Init(TimedPackLocalData localData, TimedPackClientModel model);
}
