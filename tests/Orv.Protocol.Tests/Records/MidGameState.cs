/*
 * Builds a large login state as a JSON tree and turns it into text for the state tests. Build
 * fills each list through the local helper Many, which derives every element from its index, so
 * the content is the same on every call and a test can work out what a given element holds. Text
 * then serializes the tree, which the caller may have changed in between. The counts are public so
 * that tests can compare them with what was read.
 */
using System.Text.Json.Nodes;
using ApiGateway.Api;

namespace Orv.Protocol.Tests.Records;

/// <summary>A login state the size of a player well into the game, in the exact written form.</summary>
internal static class MidGameState
{
    public const int BuildingCount = 300;
    public const int HeroCount = 150;
    /// <summary>
    /// Also the offset for the daily quests, whose ids therefore start at 10,500, right after the
    /// last ordinary quest at 10,499.
    /// </summary>
    public const int QuestCount = 500;

    /// <summary>
    /// Milliseconds since the Unix epoch, a whole number of seconds. Times in the state are offsets
    /// from it, written as ISO text through Iso or as plain numbers.
    /// </summary>
    private const long BaseMs = 1798279200000;

    /// <summary>
    /// Returns a new tree on each call, so callers are free to remove or replace members.
    /// </summary>
    public static JsonObject Build()
    {
        // Negative minutes give earlier times. The format has no fraction, which loses nothing as
        // long as BaseMs stays on a whole second. The invariant culture keeps the separators and
        // the calendar fixed on any machine.
        static string Iso(int minutes) => DateTime.UnixEpoch.AddMilliseconds(BaseMs).AddMinutes(minutes).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

        // Calls make with 0 to count - 1 in order; a count of 0 gives an empty array, as for the
        // residents of every fourth producer. A JsonNode can have one parent only, so make must
        // return a new node each time.
        static JsonArray Many(int count, Func<int, JsonNode> make)
        {
            var array = new JsonArray();
            for (var i = 0; i < count; i++)
            {
                array.Add(make(i));
            }

            return array;
        }

        // The remainder of i by 3 picks the shape: 0 gives inProgress with data and a completion
        // count, 1 gives completed, 2 gives unknown. Quest(5) has id 10,005, state unknown and
        // progress 5. Optional members are left out, not set to null, because null members are not
        // written.
        JsonObject Quest(int i) => i % 3 == 0
            ? new JsonObject { ["id"] = 10_000 + i, ["state"] = "inProgress", ["progress"] = i * 7L, ["data"] = new JsonObject { ["step"] = i, ["tags"] = new JsonArray("a", "b") }, ["completionCount"] = i % 5 }
            : new JsonObject { ["id"] = 10_000 + i, ["state"] = i % 3 == 1 ? "completed" : "unknown", ["progress"] = i };

        // JsonObject writes members in insertion order, so the order here, nested objects
        // included, has to follow the order in which the records write theirs. Alternating shapes
        // cover optional members both present and absent: turf 4 has two dates, turf 5 none. Tests
        // pick elements by index and rely on these shapes and on the list lengths. Offer ids start
        // at 2^32 to go beyond 32 bits.
        return new JsonObject
        {
            ["respectRank"] = new JsonObject { ["rank"] = 7, ["upgradeUntil"] = Iso(90) },
            ["completedChapters"] = Many(50, i => i + 1),
            ["completedTimedPacks"] = Many(30, i => 900L + i),
            ["turfs"] = Many(60, i => i % 4 == 0
                ? new JsonObject { ["turfId"] = i, ["status"] = "upgrading", ["level"] = i % 10, ["upgradeUntil"] = Iso(i), ["incomeCollectedAt"] = Iso(-i) }
                : new JsonObject { ["turfId"] = i, ["status"] = "captured", ["level"] = i % 10 }),
            ["completedMissions"] = Many(300, i => new JsonObject { ["missionId"] = 100_000 + i, ["completedAt"] = Iso(-i * 13) }),
            ["equippedGun"] = 12,
            ["guns"] = Many(80, i => new JsonObject { ["gunId"] = i + 1, ["level"] = i % 9 }),
            ["character"] = new JsonObject { ["characterLevel"] = 34 },
            ["seed"] = new JsonObject { ["userId"] = "16fd2706-8baf-433b-82eb-8c7fada847da", ["currentSeed"] = 8_734_112_093_554L },
            ["gachas"] = Many(30, i => new JsonObject { ["gachaId"] = i + 1, ["totalSpinCount"] = i * 11, ["spinCountSinceLastBonus"] = i % 10, ["lastBonusId"] = i / 3 }),
            ["heroes"] = Many(HeroCount, i => new JsonObject
            {
                ["id"] = 1000 + i,
                ["level"] = 1 + i % 60,
                ["starCount"] = i % 6,
                ["starSegmentCount"] = i % 5,
                ["skills"] = Many(5, s => new JsonObject { ["skillId"] = (1000 + i) * 10L + s, ["level"] = 1 + (i + s) % 8 }),
            }),
            ["refillables"] = Many(20, i => new JsonObject { ["refillableId"] = i + 1, ["amount"] = i * 3, ["lastRefillAt"] = Iso(-i) }),
            ["inventory"] = new JsonObject { ["items"] = Many(400, i => new JsonObject { ["type"] = (i % 4) switch { 0 => "premium", 1 => "heroShard", 2 => "lootboxChanced", _ => "soft" }, ["id"] = i, ["quantity"] = i * 1234L }) },
            ["quests"] = Many(QuestCount, Quest),
            ["dailyQuests"] = Many(100, i => Quest(i + QuestCount)),
            ["persistentBonuses"] = Many(100, i => i * 2),
            ["temporaryBonuses"] = Many(50, i => i % 2 == 0
                ? new JsonObject { ["id"] = 500 + i, ["activatedAt"] = BaseMs - i * 60_000L, ["expirationAt"] = BaseMs + i * 60_000L }
                : new JsonObject { ["id"] = 500 + i, ["expirationAt"] = BaseMs + i * 60_000L }),
            ["resourceProducers"] = Many(60, i => new JsonObject { ["id"] = i + 1, ["residents"] = Many(i % 4, r => i * 10 + r), ["lastCollectDate"] = BaseMs - i * 1000L, ["version"] = i }),
            ["buildings"] = Many(BuildingCount, i => new JsonObject { ["buildingId"] = i + 1, ["level"] = i % 12, ["initialBuildDate"] = BaseMs - i * 3_600_000L }),
            ["buildingQueues"] = Many(40, i => new JsonObject { ["buildingId"] = i + 1, ["nextLevel"] = i % 12 + 1, ["startDate"] = BaseMs - i * 1000L, ["durationMs"] = 60_000L * (i + 1), ["duration"] = 60_000L * (i + 1) }),
            ["offers"] = Many(30, i => new JsonObject
            {
                ["offerId"] = (1L << 32) + i,
                ["skuGroupId"] = $"sku_{i}",
                ["expiresAt"] = Iso(i * 60),
                ["remaining"] = i % 3,
                ["reward"] = Many(3, r => new JsonObject { ["type"] = r == 0 ? "premium" : "bonus", ["id"] = r, ["amount"] = 100L * (r + 1) }),
            }),
            ["rewardPlans"] = Many(10, i => new JsonObject
            {
                ["rewardPlanId"] = i + 1,
                ["days"] = Many(7, d => new JsonObject { ["dayNumber"] = d + 1, ["isClaimed"] = d < i % 7, ["unlockedAt"] = Iso(d * 1440) }),
            }),
            ["tutorials"] = Many(200, i => new JsonObject { ["tutorialId"] = $"scenario_{i / 10}_step_{i % 10}", ["status"] = (i % 3) switch { 0 => "completed", 1 => "skipped", _ => "inProgress" } }),
            ["residents"] = Many(100, i => new JsonObject { ["id"] = i, ["state"] = i % 2 == 0 ? "assigned" : "released" }),
            ["completedMapObjectMissions"] = Many(100, i => new JsonObject { ["missionId"] = 200_000 + i, ["completedAt"] = Iso(-i * 7) }),
            ["exchangeLimits"] = Many(40, i => i % 2 == 0
                ? new JsonObject { ["exchangeId"] = i, ["resetAt"] = Iso(i * 30), ["currentCount"] = i % 4 }
                : new JsonObject { ["exchangeId"] = i, ["currentCount"] = i % 4 }),
        };
    }

    /// <summary>
    /// Uses the API's own options, so escaping and layout follow the same settings as the records
    /// and not the JsonNode defaults.
    /// </summary>
    public static string Text(JsonNode node) => node.ToJsonString(ApiJson.SerializerOptions);
}
