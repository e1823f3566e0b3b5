/*
 * Sends mission and quest commands to a test server and checks the answers, the journal and the
 * stored state. Tables describes a small game whose ids are chosen to test order, limits and
 * requirements, and Story replaces some of those tables for the chapter and daily chest tests.
 * StartAsync writes them to disk before the server starts, Call wraps a command with a new
 * operation id, and Codes turns a batch into a list of refusal codes in which null means success.
 * Most tests send one long batch, where a command depends on what the earlier ones stored, so the
 * order of the calls is part of the test.
 */
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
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
    /// <summary>
    /// Table name to JSON content, written out as one file per entry. Turf mission 2 and map object
    /// mission 102 both point at scenario mission 1, which pays 150 of material 1 and allows up to
    /// 50 more as loot. Quest 11 also pays 10 daily points, just what chest quest 51 asks for.
    /// Tables without rows are still written, as empty objects.
    /// </summary>
    private static readonly Dictionary<string, string> Tables = new()
    {
        ["scenarioMission"] = """{"1":{"id":1,"sceneName":"street_docks","reward":[{"type":"material","id":1,"amount":150}],"additionalRewardLimit":[{"type":"material","id":1,"amount":50}]}}""",
        ["raceMission"] = """{"1":{"id":1,"sceneName":"race_harbour","reward":[{"type":"premium","id":1,"amount":2}]}}""",
        // Building 5 and map object 1 each offer one street mission; buildings 11, 12 and 20 and map object 7 test the order.
        ["turfMission"] = """
            {"1":{"id":1,"turfId":3,"battlerMissionId":5,"order":1},"2":{"id":2,"turfId":5,"scenarioMissionId":1,"order":1},"3":{"id":3,"turfId":4,"raceMissionId":1,"order":1},
             "13":{"id":13,"turfId":11,"battlerMissionId":213,"order":1},
             "14":{"id":14,"turfId":12,"battlerMissionId":214,"order":1,"requirements":[{"name":"turfMissionCompleted","args":{"operator":"eq","operands":[1],"entityId":13}}]},
             "21":{"id":21,"turfId":20,"battlerMissionId":221,"order":1},"22":{"id":22,"turfId":20,"battlerMissionId":222,"order":2}}
            """,
        ["mapObjectMission"] = """
            {"101":{"id":101,"label":"first","order":1,"battlerMissionId":1,"mapObjectId":2},"102":{"id":102,"label":"street","order":2,"scenarioMissionId":1,"mapObjectId":1},
             "701":{"id":701,"label":"seven a","order":1,"battlerMissionId":71,"mapObjectId":7},"702":{"id":702,"label":"seven b","order":2,"battlerMissionId":72,"mapObjectId":7},
             "801":{"id":801,"label":"eight","order":1,"raceMissionId":1,"mapObjectId":8}}
            """,
        // Map object 8 comes out once map object 7's first mission is won.
        ["mapObject"] = """{"8":{"id":8,"label":"eight","requirements":[{"name":"mapObjectMissionCompleted","args":{"operator":"eq","operands":[1],"entityId":701}}]}}""",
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

    /// <summary>
    /// A story of two chapters: chain 2 (chapter 2) starts once chapter 1 is completed and asks for turf missions 13
    /// and 14; the daily chain 4 pays 10 daily points, and the chest chain 5 has milestones of 10 and 40 points.
    /// </summary>
    private static readonly Dictionary<string, string> Story = new()
    {
        ["questChain"] = """{"1":{"id":1,"requirements":[]},"2":{"id":2,"requirements":[{"name":"questChapterCompleted","args":{"entityId":1}}]},"4":{"id":4,"requirements":[]},"5":{"id":5,"requirements":[]}}""",
        ["quest"] = """
            {"11":{"id":11,"chainId":1,"chainOrder":1,"reward":[],"condition":{"name":"dailyLogin","target":1}},
             "21":{"id":21,"chainId":2,"chainOrder":1,"reward":[{"type":"material","id":1,"amount":100}],"condition":{"name":"turfMissionCompleted","args":{"operator":"eq","operands":[1],"entityId":13}}},
             "22":{"id":22,"chainId":2,"chainOrder":2,"reward":[{"type":"material","id":1,"amount":600}],"condition":{"name":"turfMissionCompleted","args":{"operator":"eq","operands":[1],"entityId":14}}},
             "41":{"id":41,"chainId":4,"chainOrder":1,"reward":[{"type":"dailyPoint","id":1,"amount":10}],"condition":{"name":"dailyLogin","target":1}},
             "51":{"id":51,"chainId":5,"chainOrder":1,"reward":[{"type":"material","id":1,"amount":100}],"condition":{"name":"dailyPointsTotal","target":10}},
             "52":{"id":52,"chainId":5,"chainOrder":2,"reward":[{"type":"material","id":1,"amount":400}],"condition":{"name":"dailyPointsTotal","target":40}}}
            """,
        ["chapter"] = """{"1":{"id":1,"order":1,"questChainIds":[1],"reward":[]},"2":{"id":2,"order":2,"questChainIds":[2],"reward":[]}}""",
        ["dailyQuestPack"] = """{"1":{"id":1,"questChainIds":[4],"chestQuestChainIds":[5]}}""",
    };

    /// <summary>
    /// The files are written in the options callback, before the server starts, so no restart is
    /// needed to load them.
    /// </summary>
    private static Task<TestServer> StartAsync(IReadOnlyDictionary<string, string>? overrides = null) => TestServer.StartAsync(o =>
    {
        // The loop runs over the keys of Tables, so an override counts only if its key is there
        // too. A new table has to be added to Tables first, or its override is silently left out.
        foreach (var (key, json) in Tables) File.WriteAllText(Path.Combine(o.ContentFolder, "configs", key + ".json"), overrides?.GetValueOrDefault(key) ?? json);
        o.ConfigTables = MissionTables.All.Concat(QuestTables.All).ToList();
    });

    /// <summary>
    /// Gives one code per response, with null for a command that went through.
    /// </summary>
    private static IEnumerable<string?> Codes(ApiResult<ApiGatewayError, RpcBatchResponse> result) =>
        result.Value.Responses.Select(r => r.Result._error?.Code);

    /// <summary>
    /// Makes a new operation id on each call, so sending the same command twice gives two separate
    /// operations and not one repeated.
    /// </summary>
    private static RpcRequest Call(string feature, string name, object args) => new(Guid.NewGuid(), feature, name, args);

    /// <summary>
    /// Asks for the state with a request, as a client would, and reads the first response. Tests
    /// that need the saved text itself call the host's ReadPlayerState instead.
    /// </summary>
    private static async Task<GetStateResponse> StateAsync(TestServer server, string token)
    {
        var result = await server.BatchAsync(token, TestServer.GetState());
        return result.Value.Responses[0].Result.Value!.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)!;
    }

    /// <summary>
    /// A missing inventory, list or row counts as 0, so the difference between two states is right
    /// even if the player began without the item.
    /// </summary>
    private static long Quantity(GetStateResponse state, string type, long id) =>
        state.Inventory?.Items?.FirstOrDefault(i => i.Type == type && i.Id == id)?.Quantity ?? 0;

    [Fact]
    public async Task Completions_are_journalled_stored_and_paid_and_a_repeat_or_unknown_mission_is_refused()
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();
        var cashBefore = Quantity(await StateAsync(server, token), "material", 1);
        // The loot of a map object mission travels inside a JSON element, written with the mission
        // data options. These keep the capitalised property names that the journal check below
        // expects.
        var data = JsonSerializer.SerializeToElement(new ScenarioMissionData([new ResourceView(1, "material", 40)]), MissionRequests.MissionDataOptions);
        // The first four calls succeed: a battler, a street and a race mission, then the same
        // street mission through map object mission 102. The last three repeat mission 1, name a
        // mission that doesn't exist, and send mission 1 as a race.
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

        // A refusal doesn't stop the batch. The last call names a mission that is already
        // completed, yet the answer is wrongMissionKind, so the kind is checked before the
        // completion.
        Assert.Equal([null, null, null, null, "missionAlreadyCompleted", "unknownMission", "wrongMissionKind"],
            result.Value.Responses.Select(r => r.Result._error?.Code));
        var journal = server.Host.ReadJournal(session.UserId).Where(e => e.Feature == "zo-server").ToList();
        // The journal holds the refused calls as well, in the order they were sent. A journal of
        // successes alone would fail here.
        Assert.Equal(calls.Select(c => c.OperationId), journal.Select(e => e.OperationId));
        // Index 3 is the map object mission. Its data is compared as raw text, so it must be
        // journalled with the same names and order as it was sent.
        Assert.Equal("""{"AdditionalRewards":[{"Id":1,"Type":"material","Amount":40}]}""",
            JsonDocument.Parse(journal[3].ArgumentsJson!).RootElement.GetProperty("missionData").GetRawText());

        // The state is read after a restart, so it comes from what was saved.
        await server.RestartAsync();
        var stored = JsonSerializer.Deserialize<GetStateResponse>(server.Host.ReadPlayerState(session.UserId)!, ApiJson.SerializerOptions)!;
        Assert.Equal([1L, 2, 3], stored.CompletedMissions!.Select(m => m.MissionId));
        Assert.Equal([102L], stored.CompletedMapObjectMissions!.Select(m => m.MissionId));
        // The street mission pays 150 twice, once per path, with 30 and 40 of loot, 370 in total.
        // The refused repeat adds nothing, and the race pays in premium, not in this material.
        Assert.Equal(cashBefore + 150 + 30 + 150 + 40, Quantity(stored, "material", 1));
    }

    /// <summary>
    /// The limit is 50, so 51 is the smallest amount over it. A negative amount is refused with the
    /// same code.
    /// </summary>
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

        // The chapter can't be completed before its quest, and the quest can't be completed before
        // it is started. After the first start of quest 11 a second one is refused, while
        // completing it opens the chapter, which can then be completed only once. Quest 51 is
        // started before quest 11 is completed, so it is already running when the daily points are
        // paid.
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
        // Quest 11 belongs to a chapter and is kept in Quests, while chest quest 51 is kept in
        // DailyQuests. Each list must hold just that one entry.
        Assert.Equal(QuestStateView.Completed, Assert.Single(state.Quests!).State);
        var chest = Assert.Single(state.DailyQuests!);
        // The progress of 10 comes from the daily points quest 11 paid. It meets the target, but
        // the quest stays in progress until it is completed by a command of its own.
        Assert.Equal((51L, QuestStateView.InProgress, 10L), (chest.Id, chest.State, chest.Progress));
        Assert.Equal([1L], state.CompletedChapters);
    }

    // Mission 2 (building 5) and map mission 102 are the same street mission, whose loot limit is 50 of material 1.
    [Theory]
    [InlineData("turf", new long[] { 30, 20 }, null)]
    [InlineData("turf", new long[] { 50, 50 }, "rewardOverLimit")]
    [InlineData("turf", new long[] { 40, 40, 40, 40, 40, 40, 40, 40, 40, 40 }, "rewardOverLimit")]
    [InlineData("turf", new long[] { 10, 0 }, "rewardOverLimit")]
    [InlineData("turf", new long[] { 60, -10 }, "rewardOverLimit")]
    [InlineData("turf", new long[] { long.MaxValue, 2 }, "rewardOverLimit")]
    [InlineData("map", new long[] { 30, 20 }, null)]
    [InlineData("map", new long[] { 50, 50 }, "rewardOverLimit")]
    [InlineData("map", new long[] { 10, -1 }, "rewardOverLimit")]
    public async Task Street_loot_entries_of_one_reward_are_added_up_against_its_limit(string path, long[] amounts, string? code)
    {
        // Entries are added up, so 30 + 20 just reaches the limit of 50, while two entries of 50
        // are refused although neither is over it alone. An entry of 0 or less is refused even
        // when the total fits, as in 60 - 10 = 50. The long.MaxValue case guards the sum itself:
        // adding 2 would wrap round to a negative number, which a plain comparison with the limit
        // would let through.
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();
        var before = server.Host.ReadPlayerState(session.UserId);
        var cash = Quantity(await StateAsync(server, token), "material", 1);
        // Each amount becomes an entry of its own for the same reward; summing them here would
        // hide what is being tested.
        var loot = amounts.Select(a => new ResourceView(1, "material", a)).ToList();
        // Both paths end at scenario mission 1, so the same limit must hold whichever command
        // brings the loot.
        var call = path == "turf"
            ? Call("zo-server", "completeScenarioMission", new CompleteTurfScenarioMissionArgs(2, loot))
            : Call("zo-server", "completeMapObjectMission", new CompleteMapObjectMissionArgs(102,
                JsonSerializer.SerializeToElement(new ScenarioMissionData(loot), MissionRequests.MissionDataOptions)));

        var result = await server.BatchAsync(token, call);

        Assert.Equal(code, result.Value.Responses[0].Result._error?.Code);
        // A refusal holds back the 150 of the mission as well as the loot. Both accepted cases
        // have loot of exactly 50, hence the fixed sum.
        if (code != null) Assert.Equal(before, server.Host.ReadPlayerState(session.UserId));
        else Assert.Equal(cash + 150 + 50, Quantity(await StateAsync(server, token), "material", 1));
    }

    [Fact]
    public async Task A_mission_waits_for_its_required_missions_and_for_the_earlier_missions_of_its_building_or_map_object()
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();

        // The first four calls come too early: 801 needs mission 701, 14 needs 13, and 22 and 702
        // come second in their building and map object. The id 4294967309 is 2^32 + 13, so cutting
        // it to 32 bits would give 13. It must be unknown, and the call for 13 right after it
        // would be refused as a repeat if the long id had been taken for it. From there on the
        // missions are won in an order that meets their conditions.
        var result = await server.BatchAsync(token,
            Call("zo-server", "completeMapObjectMission", new CompleteMapObjectMissionArgs(801, null)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(14)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(22)),
            Call("zo-server", "completeMapObjectMission", new CompleteMapObjectMissionArgs(702, null)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(4294967309)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(13)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(14)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(21)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(22)),
            Call("zo-server", "completeMapObjectMission", new CompleteMapObjectMissionArgs(701, null)),
            Call("zo-server", "completeMapObjectMission", new CompleteMapObjectMissionArgs(702, null)),
            Call("zo-server", "completeMapObjectMission", new CompleteMapObjectMissionArgs(801, null)));

        // 801's map object is not out before 701 is won.
        Assert.Equal(["missionLocked", "missionLocked", "missionLocked", "missionLocked", "unknownMission", null, null, null, null, null, null, null], Codes(result));
        var state = await StateAsync(server, token);
        // The locked attempts leave no trace: each mission is listed once, in the order it was
        // won.
        Assert.Equal([13L, 14, 21, 22], state.CompletedMissions!.Select(m => m.MissionId));
        Assert.Equal([701L, 702, 801], state.CompletedMapObjectMissions!.Select(m => m.MissionId));
    }

    [Fact]
    public async Task A_story_quest_starts_in_chain_order_once_its_chain_may_run_and_completes_only_with_its_mission_done()
    {
        // Story replaces the quest chain, quest, chapter and daily pack tables; the missions stay
        // those of Tables.
        await using var server = await StartAsync(Story);
        var (token, session) = await server.LoginAsync();
        var cash = Quantity(await StateAsync(server, token), "material", 1);

        // Quest 21 is the first of its chain, so only the missing chapter 1 holds it back. Quest
        // 22 was never started, so completing it is a wrong state and not a matter of its
        // condition.
        var early = await server.BatchAsync(token,
            Call("quest", "startQuest", new StartQuestArgs(22)),
            Call("quest", "startQuest", new StartQuestArgs(21)),
            Call("quest", "completeQuest", new CompleteQuestArgs(22, null)));

        Assert.Equal(["questLocked", "questLocked", "wrongQuestState"], Codes(early));
        // A refused start must not store an entry. A missing list counts as empty.
        Assert.Empty((await StateAsync(server, token)).Quests ?? []);

        // Completing quest 11 and then chapter 1 opens chain 2, so quest 21 can start, but 22 has
        // to wait until 21 is completed. Quest 21 isn't ready until mission 13 is won, which is
        // why the same call fails once and then succeeds. Quest 22 can start afterwards but not
        // finish, because mission 14 is never won here.
        var story = await server.BatchAsync(token,
            Call("quest", "startQuest", new StartQuestArgs(11)),
            Call("quest", "completeQuest", new CompleteQuestArgs(11, null)),
            Call("quest", "completeChapter", new CompleteChapterArgs(1)),
            Call("quest", "startQuest", new StartQuestArgs(21)),
            Call("quest", "startQuest", new StartQuestArgs(22)),
            Call("quest", "completeQuest", new CompleteQuestArgs(21, null)),
            Call("zo-server", "completeBattlerMission", new CompleteTurfBattlerMissionArgs(13)),
            Call("quest", "completeQuest", new CompleteQuestArgs(21, null)),
            Call("quest", "startQuest", new StartQuestArgs(22)),
            Call("quest", "completeQuest", new CompleteQuestArgs(22, null)));

        Assert.Equal([null, null, null, null, "questLocked", "questNotReady", null, null, null, "questNotReady"], Codes(story));
        var state = await StateAsync(server, token);
        Assert.Equal([(11L, QuestStateView.Completed), (21L, QuestStateView.Completed), (22L, QuestStateView.InProgress)],
            state.Quests!.Select(q => (q.Id, q.State)));
        // Only quest 21 pays, 100 of material 1. The 600 of quest 22 would show up here if it had
        // been completed too early.
        Assert.Equal(cash + 100, Quantity(state, "material", 1));
    }

    [Fact]
    public async Task A_daily_chest_milestone_needs_its_stored_daily_points_and_the_milestone_before_it()
    {
        await using var server = await StartAsync(Story);
        var (token, _) = await server.LoginAsync();
        var cash = Quantity(await StateAsync(server, token), "material", 1);

        // Milestone 52 can't start before 51 is completed, and 51 can't be completed with no
        // points. Completing quest 41 pays 10 daily points, which is what 51 asks for. Then 52 may
        // start, but 10 of its 40 points aren't enough to complete it.
        var result = await server.BatchAsync(token,
            Call("quest", "startQuest", new StartQuestArgs(52)),
            Call("quest", "startQuest", new StartQuestArgs(51)),
            Call("quest", "completeQuest", new CompleteQuestArgs(51, null)),
            Call("quest", "startQuest", new StartQuestArgs(41)),
            Call("quest", "completeQuest", new CompleteQuestArgs(41, null)),
            Call("quest", "completeQuest", new CompleteQuestArgs(51, null)),
            Call("quest", "startQuest", new StartQuestArgs(52)),
            Call("quest", "completeQuest", new CompleteQuestArgs(52, null)));

        Assert.Equal(["questLocked", null, "questNotReady", null, null, null, null, "questNotReady"], Codes(result));
        var state = await StateAsync(server, token);
        // Quest 52 shows a progress of 10 although it was started after the points were earned, so
        // a milestone counts the points already stored and not just those that come later. The
        // list is sorted by id because its stored order isn't part of the test.
        Assert.Equal([(41L, QuestStateView.Completed, 0L), (51L, QuestStateView.Completed, 10L), (52L, QuestStateView.InProgress, 10L)],
            state.DailyQuests!.OrderBy(q => q.Id).Select(q => (q.Id, q.State, q.Progress)));
        // Milestone 51 pays 100. The 400 of milestone 52 must not be there.
        Assert.Equal(cash + 100, Quantity(state, "material", 1));
    }
}
