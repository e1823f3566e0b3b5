/*
 * Checks that the whole login state survives reading and writing, and which faults in a single
 * nested element make the read of the entire state fail. The larger cases take the tree from
 * MidGameState.Build, change one element in place, turn it into text with MidGameState.Text and
 * hand that to Read; the smaller ones use literal JSON. Build makes a new tree on each call, so a
 * change made in one test does not reach another.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using StateFusion.View.Rpc;
using ZoServer.View;
using static Orv.Protocol.Tests.Records.RecordJson;

namespace Orv.Protocol.Tests.Records;

public class GetStateResponseTests
{
    [Fact]
    public void MidGameStateRoundTripsExactly()
    {
        var json = MidGameState.Text(MidGameState.Build());
        var state = RoundTrip<GetStateResponse>(json);
        Assert.Equal(MidGameState.BuildingCount, state.Buildings!.Count);
        Assert.Equal(MidGameState.HeroCount, state.Heroes!.Count);
        Assert.Equal(MidGameState.QuestCount, state.Quests!.Count);
        Assert.Equal(12, state.EquippedGun);
        Assert.Equal(5, state.Heroes[3].Skills!.Count);
        // Element 0 takes the remainder 0 branch in MidGameState, which gives quests a data object
        // and turfs the upgrading status.
        Assert.Equal(Quest.Core.View.Rpc.QuestStateView.InProgress, state.Quests[0].State);
        Assert.Equal(JsonValueKind.Object, state.Quests[0].Data!.Value.ValueKind);
        Assert.Equal(TurfStatusView.Upgrading, state.Turfs![0].Status);
        // The build date travels as a bare number without a zone, so the reader has to supply the
        // UTC kind.
        Assert.Equal(DateTimeKind.Utc, state.Buildings[1].InitialBuildDate.Kind);
    }

    [Fact]
    public void TwoReadsOfOneTextAreNotEqual()
    {
        var json = MidGameState.Text(MidGameState.Build());
        // Each read creates its own lists, and lists compare by reference. The copy made by "with"
        // below shares them and is therefore equal.
        Assert.NotEqual(Read<GetStateResponse>(json), Read<GetStateResponse>(json));
        var state = Read<GetStateResponse>(json);
        Assert.Equal(state, state with { });
    }

    public static TheoryData<string, string> RequiredMembers() => new()
    {
        { "refillables", "refillableId" },
        { "refillables", "amount" },
        { "refillables", "lastRefillAt" },
        { "buildings", "initialBuildDate" },
    };

    [Theory]
    [MemberData(nameof(RequiredMembers))]
    public void RequiredMemberMissingFailsTheWholeState(string list, string member)
    {
        var node = MidGameState.Build();
        // Index 17 needs lists of at least 18 elements; refillables, the shorter of the two, has
        // 20.
        var element = node[list]!.AsArray()[17]!.AsObject();
        // Remove returns false for a name that is not there, so a misspelt row fails here instead
        // of testing nothing.
        Assert.True(element.Remove(member));
        Assert.Throws<JsonException>(() => Read<GetStateResponse>(MidGameState.Text(node)));
    }

    [Theory]
    [InlineData("turfs", "status", "3")]
    [InlineData("tutorials", "status", "1")]
    [InlineData("residents", "state", "2")]
    [InlineData("quests", "state", "1")]
    [InlineData("offers", "expiresAt", "1798279200000")]
    [InlineData("exchangeLimits", "resetAt", "1798279200000")]
    [InlineData("buildings", "level", "\"high\"")]
    [InlineData("heroes", "skills", "{}")]
    public void MalformedNestedValueFailsTheWholeState(string list, string member, string value)
    {
        var node = MidGameState.Build();
        // Parsing keeps the JSON type: 3 becomes a number token, which is refused, whereas
        // assigning the string would give "3", which enumerations accept.
        node[list]!.AsArray()[4]!.AsObject()[member] = JsonNode.Parse(value);
        Assert.Throws<JsonException>(() => Read<GetStateResponse>(MidGameState.Text(node)));
    }

    [Fact]
    public void UnmatchedTurfStatusReadsAsUnknown()
    {
        var node = MidGameState.Build();
        // The new text is a valid string that matches no name, so this element falls back and the
        // rest of the state still reads.
        node["turfs"]!.AsArray()[4]!.AsObject()["status"] = "contested";
        Assert.Equal(TurfStatusView.Unknown, Read<GetStateResponse>(MidGameState.Text(node)).Turfs![4].Status);
    }

    /// <summary>
    /// An explicit null and a missing member give the same result, and both are left out on
    /// writing.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"equippedGun\":null,\"refillables\":null}")]
    public void MissingMembersReadAsAbsent(string json)
    {
        var state = Read<GetStateResponse>(json);
        Assert.Null(state.EquippedGun);
        Assert.Null(state.Refillables);
        Assert.Null(state.Heroes);
        Assert.Equal("{}", Write(state));
    }

    [Theory]
    [InlineData("Heroes")]
    [InlineData("HEROES")]
    public void MemberNamesMatchInAnyCase(string name)
    {
        var state = Read<GetStateResponse>($"{{\"{name}\":[{{\"id\":5}}],\"EQUIPPEDGUN\":\"3\"}}");
        Assert.Equal(5, state.Heroes![0].Id);
        Assert.Equal(3, state.EquippedGun);
    }

    [Fact]
    public void RefillableTimesInEitherFormReadAlike()
    {
        var fromMs = Read<GetStateResponse>("{\"refillables\":[{\"refillableId\":1,\"amount\":2,\"lastRefillAt\":1798279200000}]}");
        var fromIso = Read<GetStateResponse>("{\"refillables\":[{\"refillableId\":1,\"amount\":2,\"lastRefillAt\":\"2026-12-26T10:00:00Z\"}]}");
        // Elements are compared, not the two states, because each state holds its own list
        // instance.
        Assert.Equal(fromMs.Refillables![0], fromIso.Refillables![0]);
        Assert.Equal("{\"refillables\":[{\"refillableId\":1,\"amount\":2,\"lastRefillAt\":\"2026-12-26T10:00:00Z\"}]}", Write(fromMs));
    }

    [Fact]
    public void CanBeBuiltInCodeAndPrints()
    {
        // The sixth argument is EquippedGun; its null prints as nothing in the checks below.
        var state = new GetStateResponse(
            new RespectRankView(1, null), [], [], [], [], null, [], new Character.View.CharacterView(1),
            new Randomizer.View.SeedView(Guid.Empty, 42), [], [], [], new Inventory.View.InventoryView([]), [], [], [], [], [], [], [], [], [], [], [], [], []);
        var text = state.ToString();
        // The empty UpgradeUntil leaves two spaces before the brace. The expected text stops
        // before the list, whose printed form is not checked.
        Assert.StartsWith("GetStateResponse { RespectRank = RespectRankView { Rank = 1, UpgradeUntil =  }, CompletedChapters = ", text);
        Assert.Contains(", EquippedGun = , Guns = ", text);
        Assert.Contains("Seed = SeedView { UserId = 00000000-0000-0000-0000-000000000000, CurrentSeed = 42 }", text);
        Assert.EndsWith(" }", text);
        Assert.Contains("\"character\":{\"characterLevel\":1}", Write(state));
    }
}
