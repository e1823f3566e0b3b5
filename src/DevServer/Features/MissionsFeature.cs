using System.Text.Json;
using ApiGateway.Api.Feature;
using Inventory.View;
using Orv.Inventory.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Models;
using Quest.Core.View.Rpc;
using Quest.View.Chapter.Rpc;
using StateFusion.View.Rpc;
using ZoServer.View;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.DevServer.Features;

/// <summary>
/// Mission completions, quest starts and completions and chapter completions: each is checked against the
/// served tables and the stored state, then recorded with its rewards, or refused with a feature error.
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
        if (missionId is < int.MinValue or > int.MaxValue || !missions.TryGetValue((int)missionId, out var record)) return FeatureResult.Failure(UnknownMission);
        if (KindOf(record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId) != kind) return FeatureResult.Failure(WrongMissionKind);
        var state = call.State.Read();
        if (state.CompletedMissions?.Any(m => m.MissionId == missionId) == true) return FeatureResult.Failure(MissionAlreadyCompleted);
        if (!TryRewards(call, kind, record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId, additional, out var rewards, out var error)) return FeatureResult.Failure(error);
        var completed = (state.CompletedMissions ?? []).Append(new MissionView(missionId, call.BatchTimestamp)).ToList();
        call.State.Replace(Pay(state, rewards) with { CompletedMissions = completed });
        return FeatureResult.Success();
    }

    private static FeatureResult CompleteMapObject(FeatureCall call)
    {
        var args = Read<CompleteMapObjectMissionArgs>(call);
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (!Rows(call, MissionTables.MapMissions).TryGetValue(args.MapObjectMissionId, out var record)) return FeatureResult.Failure(UnknownMission);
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
        if (state.CompletedMapObjectMissions?.Any(m => m.MissionId == record.Id) == true) return FeatureResult.Failure(MissionAlreadyCompleted);
        if (!TryRewards(call, kind, record.ScenarioMissionId, record.RaceMissionId, record.BattlerMissionId, additional, out var rewards, out var error)) return FeatureResult.Failure(error);
        var completed = (state.CompletedMapObjectMissions ?? []).Append(new MapObjectMissionView(record.Id, call.BatchTimestamp)).ToList();
        call.State.Replace(Pay(state, rewards) with { CompletedMapObjectMissions = completed });
        return FeatureResult.Success();
    }

    /// <summary>The rewards a completion pays; extra street-mission loot must stay within the mission's limits.</summary>
    private static bool TryRewards(FeatureCall call, MissionKind kind, long? scenarioId, long? raceId, long? battleId, IReadOnlyList<ResourceView> additional,
        out List<RewardValue> rewards, out string error)
    {
        rewards = new List<RewardValue>();
        error = string.Empty;
        switch (kind)
        {
            case MissionKind.Street:
                if (!Rows(call, MissionTables.ScenarioMissions).TryGetValue((int)scenarioId!.Value, out var scenario))
                {
                    error = UnknownMission;
                    return false;
                }
                rewards.AddRange(scenario.Reward ?? []);
                foreach (var extra in additional)
                {
                    var limit = scenario.AdditionalRewardLimit?.FirstOrDefault(l => l.Type == extra.Type && l.Id == extra.Id);
                    if (limit == null || extra.Amount < 0 || extra.Amount > limit.Amount)
                    {
                        error = RewardOverLimit;
                        return false;
                    }
                    rewards.Add(new RewardValue(extra.Type ?? string.Empty, (int)extra.Id, extra.Amount));
                }
                return true;
            case MissionKind.Race:
                if (!Rows(call, MissionTables.RaceMissions).TryGetValue((int)raceId!.Value, out var race))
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
                if (battleId is { } level && level is >= int.MinValue and <= int.MaxValue
                    && Rows(call, Orv.BattleService.Abstractions.BattleTables.Missions).TryGetValue((int)level, out var battle))
                    rewards.AddRange(battle.Rewards ?? []);
                return true;
        }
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
        var started = new QuestView(args.QuestId, QuestStateView.InProgress, view?.Progress ?? 0, null, null);
        var next = Upsert(list, started);
        call.State.Replace(daily ? state with { DailyQuests = next } : state with { Quests = next });
        return FeatureResult.Success();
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
        var next = Upsert(list, view with { State = QuestStateView.Completed });
        state = daily ? state with { DailyQuests = next } : state with { Quests = next };
        var rewards = quest.Reward ?? [];
        var points = rewards.Where(r => r.Type == Orv.Reward.Abstractions.RewardTypeName.DailyPoint).Sum(r => r.Amount);
        if (points > 0) state = AddDailyPoints(call, state, points);
        call.State.Replace(Pay(state, rewards));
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
        call.State.Replace(Pay(state, chapter.Reward ?? []) with { CompletedChapters = chapters });
        return FeatureResult.Success();
    }

    private static bool IsDaily(FeatureCall call, long chainId) =>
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
    private static GetStateResponse Pay(GetStateResponse state, IEnumerable<RewardValue> rewards)
    {
        var items = (state.Inventory?.Items ?? []).ToList();
        foreach (var reward in rewards)
        {
            if (!InventoryTables.InventoryTypes.Contains(reward.Type) || reward.Amount <= 0) continue;
            var index = items.FindIndex(i => i.Type == reward.Type && i.Id == reward.Id);
            if (index < 0) items.Add(new InventoryItemView(reward.Type, reward.Id, reward.Amount));
            else items[index] = items[index] with { Quantity = items[index].Quantity + reward.Amount };
        }
        return state with { Inventory = new InventoryView(items) };
    }

    /// <summary>A served table, or no rows when it is not served (every lookup then fails).</summary>
    private static Orv.Commons.Configs.ConfigRows<TId, TRecord> Rows<TId, TRecord>(FeatureCall call, Orv.Commons.Configs.ConfigTable<TId, TRecord> table)
        where TId : notnull =>
        call.Tables.Get(table) ?? new Orv.Commons.Configs.ConfigRows<TId, TRecord>(table.Key, []);

    private static T? Read<T>(FeatureCall call) where T : class
    {
        try
        {
            return call.ReadArguments<T>();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
