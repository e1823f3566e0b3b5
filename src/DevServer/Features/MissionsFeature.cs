using System.Text.Json;
using ApiGateway.Api.Feature;
using Inventory.View;
using Orv.Inventory.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Quest.Core.View.Rpc;
using Quest.View.Chapter.Rpc;
using StateFusion.View.Rpc;
using ZoServer.View;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.DevServer.Features;

/// <summary>
/// Mission completions, quest starts and completions and chapter completions: each is checked against the
/// served tables and the stored state, then recorded with its rewards, or refused with a feature error.
/// A mission must be the next open one of its building or map object and its requirements must hold; a quest
/// starts only when its chain has reached it and the chain may run, and completes only in progress and, where
/// the server stores what its condition reads, with the condition met.
/// </summary>
internal static class MissionsFeature
{
    public const string UnknownMission = "unknownMission";
    public const string WrongMissionKind = "wrongMissionKind";
    public const string MissionAlreadyCompleted = "missionAlreadyCompleted";
    public const string RewardOverLimit = "rewardOverLimit";
    public const string UnknownQuest = "unknownQuest";
    public const string WrongQuestState = "wrongQuestState";
    public const string UnknownChapter = "unknownChapter";
    public const string ChapterNotReady = "chapterNotReady";
    public const string BadArguments = "badArguments";
    public const string MissionLocked = "missionLocked";
    public const string QuestLocked = "questLocked";
    public const string QuestNotReady = "questNotReady";

    public static void Register(FeatureHandlers handlers)
    {
        handlers.Register(ZoServerFeature.Feature, TurfMissionFeature.CompleteScenarioMission, CompleteScenario);
        handlers.Register(ZoServerFeature.Feature, TurfMissionFeature.CompleteBattlerMission, call => CompleteTurf(call, MissionKind.Battle));
        handlers.Register(ZoServerFeature.Feature, TurfMissionFeature.CompleteRaceMission, call => CompleteTurf(call, MissionKind.Race));
        handlers.Register(ZoServerFeature.Feature, TurfMissionFeature.CompleteMapObjectMission, CompleteMapObject);
        handlers.Register("quest", QuestRpc.StartQuest, StartQuest);
        handlers.Register("quest", QuestRpc.CompleteQuest, CompleteQuest);
        handlers.Register("quest", ChapterRpc.CompleteChapter, CompleteChapter);
    }

    private enum MissionKind { None, Street, Race, Battle }

    private static MissionKind KindOf(long? scenario, long? race, long? battle) =>
        scenario != null ? MissionKind.Street : race != null ? MissionKind.Race : battle != null ? MissionKind.Battle : MissionKind.None;

    private static FeatureResult CompleteScenario(FeatureCall call)
    {
        var args = Read<CompleteTurfScenarioMissionArgs>(call);
        if (args == null) return FeatureResult.Failure(BadArguments);
        return CompleteTurfMission(call, args.MissionId, MissionKind.Street, args.AdditionalRewards ?? []);
    }

    private static FeatureResult CompleteTurf(FeatureCall call, MissionKind kind)
    {
        long? id = kind == MissionKind.Race ? Read<CompleteTurfRaceMissionArgs>(call)?.MissionId : Read<CompleteTurfBattlerMissionArgs>(call)?.MissionId;
        return id is { } missionId ? CompleteTurfMission(call, missionId, kind, []) : FeatureResult.Failure(BadArguments);
    }

    private static FeatureResult CompleteTurfMission(FeatureCall call, long missionId, MissionKind kind, IReadOnlyList<ResourceView> additional)
    {
        var missions = Rows(call, MissionTables.TurfMissions);
        if (!TryInt(missionId, out var id) || !missions.TryGetValue(id, out var record)) return FeatureResult.Failure(UnknownMission);
        if (KindOf(record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId) != kind) return FeatureResult.Failure(WrongMissionKind);
        var state = call.State.Read();
        var done = (state.CompletedMissions ?? []).Select(m => m.MissionId).ToHashSet();
        if (done.Contains(missionId)) return FeatureResult.Failure(MissionAlreadyCompleted);
        // The building offers its missions one at a time, in order, each once its requirements hold.
        var earlier = missions.Values.Where(m => m.TurfId == record.TurfId && IsMade(call, m.ScenarioMissionId, m.RaceMissionId, m.BattlerMissionId))
            .OrderBy(m => m.Order).TakeWhile(m => m.Id != record.Id);
        if (!earlier.All(m => done.Contains(m.Id))) return FeatureResult.Failure(MissionLocked);
        if (!(record.Requirements ?? []).All(r => StoredRequirements.Holds(call, state, r))) return FeatureResult.Failure(MissionLocked);
        if (!TryRewards(call, kind, record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId, additional, out var rewards, out var error)) return FeatureResult.Failure(error);
        var completed = (state.CompletedMissions ?? []).Append(new MissionView(missionId, call.BatchTimestamp)).ToList();
        call.State.Replace(Pay(call, state, rewards) with { CompletedMissions = completed });
        return FeatureResult.Success();
    }

    private static FeatureResult CompleteMapObject(FeatureCall call)
    {
        var args = Read<CompleteMapObjectMissionArgs>(call);
        if (args == null) return FeatureResult.Failure(BadArguments);
        var missions = Rows(call, MissionTables.MapMissions);
        if (!missions.TryGetValue(args.MapObjectMissionId, out var record)) return FeatureResult.Failure(UnknownMission);
        var kind = KindOf(record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId);
        if (kind == MissionKind.None) return FeatureResult.Failure(WrongMissionKind);
        IReadOnlyList<ResourceView> additional = [];
        if (kind == MissionKind.Street && args.MissionData is { ValueKind: JsonValueKind.Object } data)
        {
            try
            {
                additional = data.Deserialize<ScenarioMissionData>(MissionRequests.MissionDataOptions)?.AdditionalRewards ?? [];
            }
            catch (JsonException)
            {
                return FeatureResult.Failure(BadArguments);
            }
        }
        var state = call.State.Read();
        var done = (state.CompletedMapObjectMissions ?? []).Select(m => m.MissionId).ToHashSet();
        if (done.Contains(record.Id)) return FeatureResult.Failure(MissionAlreadyCompleted);
        // A map object offers its missions one at a time, in order.
        var earlier = missions.Values.Where(m => m.MapObjectId == record.MapObjectId && IsMade(call, m.ScenarioMissionId, m.RaceMissionId, m.BattlerMissionId))
            .OrderBy(m => m.Order).TakeWhile(m => m.Id != record.Id);
        if (!earlier.All(m => done.Contains(m.Id))) return FeatureResult.Failure(MissionLocked);
        // The map object offers nothing until its own requirements hold (it is not even shown on the map).
        if (Rows(call, Orv.MissionSystem.Models.MapObjectTables.MapObjects).TryGetValue(record.MapObjectId, out var mapObject)
            && !(mapObject.Requirements ?? []).All(r => StoredRequirements.Holds(call, state, r))) return FeatureResult.Failure(MissionLocked);
        if (!TryRewards(call, kind, record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId, additional, out var rewards, out var error)) return FeatureResult.Failure(error);
        var completed = (state.CompletedMapObjectMissions ?? []).Append(new MapObjectMissionView(record.Id, call.BatchTimestamp)).ToList();
        call.State.Replace(Pay(call, state, rewards) with { CompletedMapObjectMissions = completed });
        return FeatureResult.Success();
    }

    /// <summary>
    /// Whether the game makes a mission of the record: one whose street mission or race the tables lack, or whose
    /// battle level the served battle table lacks, is never offered and so holds back no later mission.
    /// </summary>
    private static bool IsMade(FeatureCall call, long? scenarioId, long? raceId, long? battleId)
    {
        if (scenarioId is { } scenario) return TryInt(scenario, out var key) && Rows(call, MissionTables.ScenarioMissions).ContainsKey(key);
        if (raceId is { } race) return TryInt(race, out var key) && Rows(call, MissionTables.RaceMissions).ContainsKey(key);
        if (battleId is not { } battle) return false;
        var battles = call.Tables.Get(Orv.BattleService.Abstractions.BattleTables.Missions);
        return battles is null || (TryInt(battle, out var level) && battles.ContainsKey(level));
    }

    /// <summary>
    /// The rewards a completion pays. Extra street-mission loot is added up per reward: each total must stay within
    /// the mission's limit for that reward, and every entry must give at least 1.
    /// </summary>
    private static bool TryRewards(FeatureCall call, MissionKind kind, long? scenarioId, long? raceId, long? battleId, IReadOnlyList<ResourceView> additional,
        out List<RewardValue> rewards, out string error)
    {
        rewards = new List<RewardValue>();
        error = string.Empty;
        switch (kind)
        {
            case MissionKind.Street:
                if (!TryInt(scenarioId!.Value, out var scenarioKey) || !Rows(call, MissionTables.ScenarioMissions).TryGetValue(scenarioKey, out var scenario))
                {
                    error = UnknownMission;
                    return false;
                }
                rewards.AddRange(scenario.Reward ?? []);
                if (!TryExtraLoot(scenario, additional, rewards, out error)) return false;
                return true;
            case MissionKind.Race:
                if (!TryInt(raceId!.Value, out var raceKey) || !Rows(call, MissionTables.RaceMissions).TryGetValue(raceKey, out var race))
                {
                    error = UnknownMission;
                    return false;
                }
                rewards.AddRange(race.Reward ?? []);
                return true;
            default:
                if (additional.Count > 0)
                {
                    error = RewardOverLimit;
                    return false;
                }
                // A battle pays its level's reward; a level the server does not serve pays nothing.
                if (battleId is { } level && TryInt(level, out var levelKey)
                    && Rows(call, Orv.BattleService.Abstractions.BattleTables.Missions).TryGetValue(levelKey, out var battle))
                    rewards.AddRange(battle.Rewards ?? []);
                return true;
        }
    }

    private static bool TryExtraLoot(DirectControlMissionModel scenario, IReadOnlyList<ResourceView> additional, List<RewardValue> rewards, out string error)
    {
        error = string.Empty;
        var totals = new Dictionary<(string Type, int Id), long>();
        var order = new List<(string Type, int Id)>();
        foreach (var extra in additional)
        {
            if (extra is not { Type: { Length: > 0 } type } || extra.Amount <= 0 || !TryInt(extra.Id, out var id))
            {
                error = extra == null ? BadArguments : RewardOverLimit;
                return false;
            }
            var key = (type, id);
            if (!totals.TryGetValue(key, out var sum)) order.Add(key);
            try
            {
                totals[key] = checked(sum + extra.Amount);
            }
            catch (OverflowException)
            {
                error = RewardOverLimit;
                return false;
            }
        }
        foreach (var key in order)
        {
            // The loot budget of a reward is its limit; a later limit for the same reward replaces an earlier one.
            var limit = (scenario.AdditionalRewardLimit ?? []).LastOrDefault(l => l.Type == key.Type && l.Id == key.Id);
            if (limit == null || totals[key] > limit.Amount)
            {
                error = RewardOverLimit;
                return false;
            }
            rewards.Add(new RewardValue(key.Type, key.Id, totals[key]));
        }
        return true;
    }

    private static FeatureResult StartQuest(FeatureCall call)
    {
        var args = Read<StartQuestArgs>(call);
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (!Rows(call, QuestTables.Quests).TryGetValue(args.QuestId, out var quest)) return FeatureResult.Failure(UnknownQuest);
        var state = call.State.Read();
        var daily = IsDaily(call, quest.ChainId);
        var list = (daily ? state.DailyQuests : state.Quests) ?? [];
        var view = list.FirstOrDefault(v => v.Id == args.QuestId);
        if (view != null && view.State != QuestStateView.Unknown) return FeatureResult.Failure(WrongQuestState);
        if (!CanStart(call, state, args.QuestId, quest, daily)) return FeatureResult.Failure(QuestLocked);
        var started = new QuestView(args.QuestId, QuestStateView.InProgress, view?.Progress ?? 0, null, null);
        var next = Upsert(list, started);
        call.State.Replace(daily ? state with { DailyQuests = next } : state with { Quests = next });
        return FeatureResult.Success();
    }

    /// <summary>
    /// A chain runs its quests one after another: a quest starts once every quest before it in the chain is
    /// completed. The first quest starts only when the chain's start requirements hold, and a story chapter's
    /// chain without requirements only while its chapter is the current one.
    /// </summary>
    private static bool CanStart(FeatureCall call, GetStateResponse state, long questId, QuestModel quest, bool daily)
    {
        if (!Rows(call, QuestTables.Chains).TryGetValue(quest.ChainId, out var chain)) return false;
        var earlier = StoredRequirements.ChainQuests(call, quest.ChainId).TakeWhile(q => q.Key != questId).ToList();
        if (earlier.Count > 0) return earlier.All(q => StoredRequirements.StateOf(call, state, q.Key, q.Value) == QuestStateView.Completed);
        if (!(chain.Requirements ?? []).All(r => StoredRequirements.Holds(call, state, r))) return false;
        if (daily || chain.Requirements is { Count: > 0 }) return true;
        var chapters = Rows(call, QuestTables.Chapters).Ordered.Where(c => (c.Value.QuestChainIds ?? []).Contains(quest.ChainId)).ToList();
        return chapters.Count == 0 || chapters.Any(c => c.Key == CurrentChapter(call, state));
    }

    /// <summary>The story chapter the player is on: the first by order not completed, else the last completed.</summary>
    private static long? CurrentChapter(FeatureCall call, GetStateResponse state)
    {
        var ordered = Rows(call, QuestTables.Chapters).Ordered.OrderBy(c => c.Value.Order).ToList();
        if (ordered.Count == 0) return null;
        var completed = (state.CompletedChapters ?? []).ToHashSet();
        var open = ordered.FirstOrDefault(c => !completed.Contains(c.Key));
        return open.Value != null ? open.Key : ordered[^1].Key;
    }

    private static FeatureResult CompleteQuest(FeatureCall call)
    {
        var args = Read<CompleteQuestArgs>(call);
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (!Rows(call, QuestTables.Quests).TryGetValue(args.QuestId, out var quest)) return FeatureResult.Failure(UnknownQuest);
        var state = call.State.Read();
        var daily = IsDaily(call, quest.ChainId);
        var list = (daily ? state.DailyQuests : state.Quests) ?? [];
        var view = list.FirstOrDefault(v => v.Id == args.QuestId);
        if (view is not { State: QuestStateView.InProgress }) return FeatureResult.Failure(WrongQuestState);
        // Conditions that count events only the client sees are the client's to judge; the rest are checked here.
        if (quest.Condition is not { } condition || !StoredRequirements.Holds(call, state, condition, view.Progress)) return FeatureResult.Failure(QuestNotReady);
        var next = Upsert(list, view with { State = QuestStateView.Completed });
        state = daily ? state with { DailyQuests = next } : state with { Quests = next };
        var rewards = quest.Reward ?? [];
        var points = rewards.Where(r => r.Type == Orv.Reward.Abstractions.RewardTypeName.DailyPoint).Sum(r => r.Amount);
        if (points > 0) state = AddDailyPoints(call, state, points);
        call.State.Replace(Pay(call, state, rewards));
        return FeatureResult.Success();
    }

    private static FeatureResult CompleteChapter(FeatureCall call)
    {
        var args = Read<CompleteChapterArgs>(call);
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (!Rows(call, QuestTables.Chapters).TryGetValue(args.ChapterId, out var chapter)) return FeatureResult.Failure(UnknownChapter);
        var state = call.State.Read();
        if (state.CompletedChapters?.Contains(args.ChapterId) == true) return FeatureResult.Failure(ChapterNotReady);
        var chains = (chapter.QuestChainIds ?? []).ToHashSet();
        var quests = Rows(call, QuestTables.Quests).Values.Where(q => chains.Contains(q.ChainId));
        var completed = (state.Quests ?? []).Where(v => v.State == QuestStateView.Completed).Select(v => v.Id).ToHashSet();
        if (!quests.All(q => completed.Contains(q.Id))) return FeatureResult.Failure(ChapterNotReady);
        var chapters = (state.CompletedChapters ?? []).Append(args.ChapterId).ToList();
        call.State.Replace(Pay(call, state, chapter.Reward ?? []) with { CompletedChapters = chapters });
        return FeatureResult.Success();
    }

    internal static bool IsDaily(FeatureCall call, long chainId) =>
        Rows(call, QuestTables.DailyPacks).Values.Where(QuestTables.IsUsablePack)
            .Any(p => (p.QuestChainIds ?? []).Contains(chainId) || (p.ChestQuestChainIds ?? []).Contains(chainId));

    /// <summary>Daily points live in the progress of the daily chest quests.</summary>
    private static GetStateResponse AddDailyPoints(FeatureCall call, GetStateResponse state, long points)
    {
        var chest = Rows(call, QuestTables.DailyPacks).Values.Where(QuestTables.IsUsablePack)
            .SelectMany(p => p.ChestQuestChainIds ?? []).ToHashSet();
        var list = (state.DailyQuests ?? []).ToList();
        foreach (var quest in Rows(call, QuestTables.Quests).Values.Where(q => chest.Contains(q.ChainId)))
        {
            var view = list.FirstOrDefault(v => v.Id == quest.Id);
            list = Upsert(list, view == null
                ? new QuestView(quest.Id, QuestStateView.Unknown, points, null, null)
                : view with { Progress = view.Progress + points });
        }
        return state with { DailyQuests = list };
    }

    private static List<QuestView> Upsert(IReadOnlyList<QuestView> list, QuestView view)
    {
        var next = list.Where(v => v.Id != view.Id).ToList();
        var index = list.ToList().FindIndex(v => v.Id == view.Id);
        next.Insert(index < 0 ? next.Count : index, view);
        return next;
    }

    /// <summary>Adds the inventory rewards to the stored inventory; other reward types are left to their own modules.</summary>
    // Inventory rewards are added and a hero joins the roster (an owned one gives its shards, as the client does);
    // the other types (daily points, bonuses) are kept by their own records.
    internal static GetStateResponse Pay(FeatureCall call, GetStateResponse state, IEnumerable<RewardValue> rewards)
    {
        var list = rewards.ToList();
        var heroes = list.Where(r => r.Type == "hero" && r.Amount > 0).Select(r => (r.Type, (long)r.Id, r.Amount)).ToList();
        if (heroes.Count > 0) state = ServerRewards.Apply(state, heroes, call.ReceivedAt.UtcDateTime, heroes: ServerRewards.HeroRows(call.Tables));
        var items = (state.Inventory?.Items ?? []).ToList();
        foreach (var reward in list)
        {
            if (!InventoryTables.InventoryTypes.Contains(reward.Type) || reward.Amount <= 0) continue;
            var index = items.FindIndex(i => i.Type == reward.Type && i.Id == reward.Id);
            if (index < 0) items.Add(new InventoryItemView(reward.Type, reward.Id, reward.Amount));
            else items[index] = items[index] with { Quantity = items[index].Quantity + reward.Amount };
        }
        return state with { Inventory = new InventoryView(items) };
    }

    /// <summary>A served table, or no rows when it is not served (every lookup then fails).</summary>
    internal static Orv.Commons.Configs.ConfigRows<TId, TRecord> Rows<TId, TRecord>(FeatureCall call, Orv.Commons.Configs.ConfigTable<TId, TRecord> table)
        where TId : notnull =>
        call.Tables.Get(table) ?? new Orv.Commons.Configs.ConfigRows<TId, TRecord>(table.Key, []);

    /// <summary>A 64-bit id as the 32-bit key of a table; an id out of that range names nothing.</summary>
    internal static bool TryInt(long id, out int key)
    {
        key = id is >= int.MinValue and <= int.MaxValue ? (int)id : 0;
        return id is >= int.MinValue and <= int.MaxValue;
    }

    private static T? Read<T>(FeatureCall call) where T : class
    {
        try
        {
            return call.ReadArguments<T>();
        }
        catch (BadArgumentsException)
        {
            return null;
        }
    }
}
