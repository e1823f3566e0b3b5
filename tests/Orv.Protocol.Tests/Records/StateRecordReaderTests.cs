using System.Text.Json;
using System.Text.Json.Nodes;
using ApiGateway.Api;
using StateFusion.View.Rpc;

namespace Orv.Protocol.Tests.Records;

/// <summary>
/// The hand reader of the player state against the generated code: for the written form and for every other form a
/// member of a record can take, the same state (written back the same) or the same error, message and path included.
/// </summary>
public class StateRecordReaderTests
{
    private const string Remove = "<remove>";

    [Fact]
    public void WrittenStateReadsAsGenerated() => AssertReadsAsGenerated(MidGameState.Text(MidGameState.Build()));

    /// <summary>One member of one record of a state list set to a JSON value, or removed.</summary>
    public static TheoryData<string, string, string> MemberEdits() => new()
    {
        // Missing members take their defaults, a required one fails.
        { "heroes", "level", Remove },
        { "heroes", "skills", Remove },
        { "quests", "state", Remove },
        { "buildings", "initialBuildDate", Remove },
        { "completedMissions", "completedAt", Remove },
        { "inventory/items", "type", Remove },
        // Nulls: allowed where the member is nullable, errors elsewhere.
        { "heroes", "skills", "null" },
        { "heroes", "skills", "[null]" },
        { "heroes", "level", "null" },
        { "quests", "data", "null" },
        { "quests", "completionCount", "null" },
        { "inventory/items", "type", "null" },
        { "tutorials", "tutorialId", "null" },
        { "residents", "state", "null" },
        // Other forms the settings accept: numbers in strings, names of members in any case.
        { "heroes", "level", "\"17\"" },
        { "quests", "completionCount", "\"3\"" },
        { "buildings", "level", "\"4\"" },
        { "quests", "state", "\"COMPLETED\"" },
        { "tutorials", "status", "\"elsewhere\"" },
        { "quests", "data", "[1,{\"a\":null}]" },
        { "quests", "data", "7" },
        { "heroes", "skills", "[]" },
        { "heroes", "skills", "[{\"SkillId\":4}]" },
        // Wrong types and values out of range.
        { "heroes", "skills", "{}" },
        { "heroes", "skills", "[{\"skillId\":\"x\"}]" },
        { "heroes", "id", "9223372036854775808" },
        { "heroes", "starCount", "1.5" },
        { "quests", "state", "1" },
        { "quests", "progress", "true" },
        { "inventory/items", "type", "5" },
        { "buildings", "initialBuildDate", "\"2026-12-26T10:00:00Z\"" },
        { "buildings", "initialBuildDate", "999999999999999999" },
        { "completedMissions", "completedAt", "\"not a date\"" },
        { "completedMapObjectMissions", "completedAt", "1798279200000" },
        { "residents", "id", "{}" },
        // The other records of the state's lists.
        { "turfs", "upgradeUntil", "null" },
        { "turfs", "incomeCollectedAt", Remove },
        { "turfs", "upgradeUntil", "1798279200000" },
        { "guns", "level", "\"3\"" },
        { "gachas", "lastBonusId", "-1e3" },
        { "temporaryBonuses", "activatedAt", "null" },
        { "temporaryBonuses", "activatedAt", "\"2026-12-26T10:00:00Z\"" },
        { "temporaryBonuses", "expirationAt", Remove },
        { "resourceProducers", "residents", "[1,2]" },
        { "resourceProducers", "residents", "[1,\"2\"]" },
        { "resourceProducers", "residents", "[2147483648]" },
        { "resourceProducers", "residents", "null" },
        { "exchangeLimits", "resetAt", "null" },
        { "offers", "reward", "null" },
        { "offers", "reward", "[null]" },
        { "offers", "price", "[{\"type\":\"soft\",\"id\":1,\"amount\":5}]" },
        { "offers", "skuGroupId", "false" },
        { "rewardPlans", "days", "[{\"dayNumber\":1,\"isClaimed\":1}]" },
        { "rewardPlans", "days", "[{\"dayNumber\":1,\"isClaimed\":true,\"unlockedAt\":\"2026-12-26T10:00:00+02:00\"}]" },
    };

    [Theory]
    [MemberData(nameof(MemberEdits))]
    public void EditedMemberReadsAsGenerated(string list, string member, string value)
    {
        var node = MidGameState.Build();
        JsonNode records = node;
        foreach (var step in list.Split('/'))
        {
            records = records[step]!;
        }

        var record = records.AsArray()[4]!.AsObject();
        if (value == Remove)
        {
            Assert.True(record.Remove(member));
        }
        else
        {
            record[member] = JsonNode.Parse(value);
        }

        AssertReadsAsGenerated(MidGameState.Text(node));
    }

    /// <summary>Edits of the written text itself: member names repeated, escaped, unknown or in another case.</summary>
    [Theory]
    [InlineData("{\"skillId\":10040,", "{\"skillId\":1,\"skillId\":10040,")]
    [InlineData("{\"id\":1003,", "{\"id\":1003,\"id\":7,")]
    [InlineData("{\"id\":1003,", "{\"\\u0069d\":1003,")]
    [InlineData("{\"id\":1003,", "{\"Id\":1003,")]
    [InlineData("{\"id\":1003,", "{\"id\":1003,\"rank\":{\"a\":[1,2]},")]
    [InlineData("{\"missionId\":100004,", "{\"MISSIONID\":100004,")]
    [InlineData("{\"buildingId\":5,", "{\"buildingId\":5,\"note\":null,")]
    [InlineData("\"status\":\"skipped\"", "\"status\":\"sk\\u0069pped\"")]
    [InlineData("\"type\":\"soft\"", "\"type\":\"s\\u00f6ft\"")]
    public void EditedTextReadsAsGenerated(string find, string replacement)
    {
        var text = MidGameState.Text(MidGameState.Build());
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, find);
        AssertReadsAsGenerated(string.Concat(text.AsSpan(0, at), replacement, text.AsSpan(at + find.Length)));
    }

    private static void AssertReadsAsGenerated(string json)
    {
        Assert.Equal(Outcome(json, ApiJson.GeneratedOptions), Outcome(json, ApiJson.SerializerOptions));
        // Read from a stream, where the reader sees the text in pieces, the kind of answer is the same too.
        Assert.Equal(OutcomeFromStream(json, ApiJson.GeneratedOptions), OutcomeFromStream(json, ApiJson.SerializerOptions));
    }

    /// <summary>What a read gives: the state written back by the generated code, or the kind of error.</summary>
    private static string Outcome(string json, JsonSerializerOptions options)
    {
        try
        {
            return JsonSerializer.Serialize(JsonSerializer.Deserialize<GetStateResponse>(json, options), ApiJson.GeneratedOptions);
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message + " at " + (e as JsonException)?.Path;
        }
    }

    private static string OutcomeFromStream(string json, JsonSerializerOptions options)
    {
        try
        {
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json));
            return JsonSerializer.Serialize(JsonSerializer.Deserialize<GetStateResponse>(stream, options), ApiJson.GeneratedOptions);
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }
}
