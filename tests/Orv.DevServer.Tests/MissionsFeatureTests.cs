using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Models;
using Quest.Core.View.Rpc;
using Quest.View.Chapter.Rpc;
using StateFusion.View.Rpc;
using ZoServer.View;

namespace Orv.DevServer.Tests;

/// <summary>Mission completions and quest progress as the development server checks and stores them.</summary>
public sealed class MissionsFeatureTests
{
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["scenarioMission"] = """{"1":{"id":1,"sceneName":"street_docks","reward":[{"type":"material","id":1,"amount":150}],"additionalRewardLimit":[{"type":"material","id":1,"amount":50}]}}""",
        ["raceMission"] = """{"1":{"id":1,"sceneName":"race_harbour","reward":[{"type":"premium","id":1,"amount":2}]}}""",
        ["turfMission"] = """{"1":{"id":1,"turfId":3,"battlerMissionId":5,"order":1},"2":{"id":2,"turfId":3,"scenarioMissionId":1,"order":2},"3":{"id":3,"turfId":4,"raceMissionId":1,"order":1}}""",
        ["mapObjectMission"] = """{"101":{"id":101,"label":"first","order":1,"battlerMissionId":1,"mapObjectId":1},"102":{"id":102,"label":"street","order":2,"scenarioMissionId":1,"mapObjectId":1}}""",
        ["missionClientData"] = "{}",
        ["questChain"] = """{"1":{"id":1,"requirements":[]},"5":{"id":5,"requirements":[]}}""",
        ["quest"] = """{"11":{"id":11,"chainId":1,"chainOrder":1,"reward":[{"type":"material","id":1,"amount":10},{"type":"dailyPoint","id":1,"amount":10}],"condition":{"name":"dailyLogin","target":1}},"51":{"id":51,"chainId":5,"chainOrder":1,"reward":[],"condition":{"name":"dailyPointsTotal","target":10}}}""",
        ["chapter"] = """{"1":{"id":1,"order":1,"questChainIds":[1],"reward":[{"type":"premium","id":1,"amount":20}]}}""",
        ["dailyQuestPack"] = """{"1":{"id":1,"questChainIds":[],"chestQuestChainIds":[5]}}""",
        ["offerQuest"] = "{}",
        ["offerQuestClientData"] = "{}",
        ["timedPack"] = "{}",
        ["heroQuests"] = "{}",
    };

    private static Task<TestServer> StartAsync() => TestServer.StartAsync(o =>
    {
        foreach (var (key, json) in Tables) File.WriteAllText(Path.Combine(o.ContentFolder, "configs", key + ".json"), json);
        o.ConfigTables = MissionTables.All.Concat(QuestTables.All).ToList();
    });

    private static RpcRequest Call(string feature, string name, object args) => new(Guid.NewGuid(), feature, name, args);

    private static async Task<GetStateResponse> StateAsync(TestServer server, string token)
    {
        var result = await server.BatchAsync(token, TestServer.GetState());
        return result.Value.Responses[0].Result.Value!.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)!;
    }

    private static long Quantity(GetStateResponse state, string type, long id) =>
        state.Inventory?.Items?.FirstOrDefault(i => i.Type == type && i.Id == id)?.Quantity ?? 0;

    [Fact]
    public async Task Completions_are_journalled_stored_and_paid_and_a_repeat_or_unknown_mission_is_refused()
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();
        var cashBefore = Quantity(await StateAsync(server, token), "material", 1);
        var data = JsonSerializer.SerializeToElement(new ScenarioMissionData([new ResourceView(1, "material", 40)]), MissionRequests.MissionDataOptions);
        var calls = new[]
        {
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(1)),
            Call("zo-server", "completeScenarioMission", new CompleteTurfScenarioMissionArgs(2, [new ResourceView(1, "material", 30)])),
            Call("zo-server", "completeRaceMission", new CompleteTurfRaceMissionArgs(3)),
            Call("zo-server", "completeMapObjectMission", new CompleteMapObjectMissionArgs(102, data)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(1)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(77)),
            Call("zo-server", "completeRaceMission", new CompleteTurfRaceMissionArgs(1)),
        };

        var result = await server.BatchAsync(token, calls);

        Assert.Equal([null, null, null, null, "missionAlreadyCompleted", "unknownMission", "wrongMissionKind"],
            result.Value.Responses.Select(r => r.Result._error?.Code));
        var journal = server.Host.ReadJournal(session.UserId).Where(e => e.Feature == "zo-server").ToList();
        Assert.Equal(calls.Select(c => c.OperationId), journal.Select(e => e.OperationId));
        Assert.Equal("""{"AdditionalRewards":[{"Id":1,"Type":"material","Amount":40}]}""",
            JsonDocument.Parse(journal[3].ArgumentsJson!).RootElement.GetProperty("missionData").GetRawText());

        await server.RestartAsync();
        var stored = JsonSerializer.Deserialize<GetStateResponse>(server.Host.ReadPlayerState(session.UserId)!, ApiJson.SerializerOptions)!;
        Assert.Equal([1L, 2, 3], stored.CompletedMissions!.Select(m => m.MissionId));
        Assert.Equal([102L], stored.CompletedMapObjectMissions!.Select(m => m.MissionId));
        Assert.Equal(cashBefore + 150 + 30 + 150 + 40, Quantity(stored, "material", 1));
    }

    [Theory]
    [InlineData(51)]
    [InlineData(-1)]
    public async Task Street_loot_over_the_mission_limit_is_refused_and_changes_nothing(long amount)
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();
        var before = server.Host.ReadPlayerState(session.UserId);

        var result = await server.BatchAsync(token,
            Call("zo-server", "completeScenarioMission", new CompleteTurfScenarioMissionArgs(2, [new ResourceView(1, "material", amount)])));

        Assert.Equal("rewardOverLimit", result.Value.Responses[0].Result._error?.Code);
        Assert.Equal(before, server.Host.ReadPlayerState(session.UserId));
    }

    [Fact]
    public async Task Quest_states_and_chapters_are_stored_in_order_and_checked()
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();

        var result = await server.BatchAsync(token,
            Call("quest", "completeChapter", new CompleteChapterArgs(1)),
            Call("quest", "completeQuest", new CompleteQuestArgs(11, null)),
            Call("quest", "startQuest", new StartQuestArgs(11)),
            Call("quest", "startQuest", new StartQuestArgs(11)),
            Call("quest", "startQuest", new StartQuestArgs(51)),
            Call("quest", "completeQuest", new CompleteQuestArgs(11, null)),
            Call("quest", "completeChapter", new CompleteChapterArgs(1)),
            Call("quest", "completeChapter", new CompleteChapterArgs(1)),
            Call("quest", "startQuest", new StartQuestArgs(404)));

        Assert.Equal(["chapterNotReady", "wrongQuestState", null, "wrongQuestState", null, null, null, "chapterNotReady", "unknownQuest"],
            result.Value.Responses.Select(r => r.Result._error?.Code));
        var state = await StateAsync(server, token);
        Assert.Equal(QuestStateView.Completed, Assert.Single(state.Quests!).State);
        var chest = Assert.Single(state.DailyQuests!);
        Assert.Equal((51L, QuestStateView.InProgress, 10L), (chest.Id, chest.State, chest.Progress));
        Assert.Equal([1L], state.CompletedChapters);
    }
}
