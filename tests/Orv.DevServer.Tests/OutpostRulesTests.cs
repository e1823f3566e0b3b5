using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Building.View.Model;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Orv.Commons.Configs;
using Orv.Configs;
using Orv.DevServer.Features;
using ResourceProduction.View.Rpc;

namespace Orv.DevServer.Tests;

/// <summary>
/// The outpost commands against the game's own tables, on a hand-moved server clock: the server's time, the
/// builders, the level requirements and the instant levels decide, whatever the client writes.
/// </summary>
public sealed class OutpostRulesTests
{
    private const long NowMs = 1_767_268_800_000; // 2026-01-01 12:00 UTC
    private const long Minute = 60_000;
    private const long Hour = 3_600_000;

    private static readonly DateTimeOffset Now = DateTimeOffset.FromUnixTimeMilliseconds(NowMs);

    private static readonly Lazy<ConfigTableSet> GameTablesSet = new(() =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "configs");
        var texts = Directory.EnumerateFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes, StringComparer.Ordinal);
        return ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, new List<ConfigIssue>());
    });

    /// <summary>One player on the server, with the server's clock moved by hand.</summary>
    private sealed class Outpost
    {
        private readonly FeatureHandlers _handlers = new();

        public Outpost(int characterLevel = 1, int hideoutLevel = 1, string temporaryBonuses = "", string persistentBonuses = "",
            long lastCollectMs = NowMs - Hour, (int Id, int Level)[]? more = null)
        {
            OutpostFeature.Register(_handlers);
            var buildings = new List<(int Id, int Level)> { (1, hideoutLevel), (2, 1), (24, 1), (25, 1) };
            buildings.AddRange(more ?? []);
            Player = new PlayerState($$"""
                { "character": { "characterLevel": {{characterLevel}} },
                  "inventory": { "items": [ { "type": "material", "id": 1, "quantity": 100000 }, { "type": "premium", "id": 1, "quantity": 100 } ] },
                  "buildings": [ {{string.Join(", ", buildings.Select(b => $$"""{ "buildingId": {{b.Id}}, "level": {{b.Level}}, "initialBuildDate": 0 }"""))}} ],
                  "buildingQueues": [], "persistentBonuses": [ {{persistentBonuses}} ], "temporaryBonuses": [ {{temporaryBonuses}} ],
                  "residents": [ { "id": 1, "state": "Assigned" } ],
                  "resourceProducers": [ { "id": 1, "residents": [ 1 ], "lastCollectDate": {{lastCollectMs}}, "version": 1 } ] }
                """);
        }

        public ManualClock Clock { get; } = new(Now);

        public PlayerState Player { get; }

        /// <summary>When the server last heard from the player before the call; null when it never did.</summary>
        public DateTimeOffset? PreviousContact { get; set; }

        public long ClockMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

        public string? Send(string feature, string name, object args)
        {
            Assert.True(_handlers.TryGet(feature, name, out var handler));
            var before = Player.Json;
            var at = Clock.GetUtcNow();
            var result = handler(new FeatureCall(Guid.Empty, Guid.Empty, new RpcRequest(Guid.NewGuid(), feature, name, args),
                JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions), at, at.UtcDateTime, Player, GameTablesSet.Value, PreviousContact));
            if (!result.IsSuccess) Assert.Equal(before, Player.Json);
            return result._error?.Code;
        }

        public string? Build(string name, object args) => Send(BuildingRpc.FeatureName, name, args);

        public string? Collect(long dateMs, long amount) =>
            Send(ResourceProductionRpc.FeatureName, ResourceProductionRpc.CollectResource, new CollectResourceArgs(1, At(dateMs), amount));

        public int Level(int buildingId) => Player.Read().Buildings?.FirstOrDefault(b => b.BuildingId == buildingId)?.Level ?? 0;

        public long Held(string type, long id) => Player.Read().Inventory?.Items?.Where(i => i.Type == type && i.Id == id).Sum(i => i.Quantity) ?? 0;
    }

    private static DateTime At(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime;

    private static string? Start(Outpost outpost, int buildingId, int nextLevel, long startMs, long durationMs) =>
        outpost.Build(BuildingRpc.StartConstruction, new StartConstructionArgs(buildingId, nextLevel, At(startMs), TimeSpan.FromMilliseconds(durationMs)));

    private static string? Instant(Outpost outpost, int buildingId, int nextLevel, long startMs = NowMs) =>
        outpost.Build(BuildingRpc.ConstructInstantBuilding, new ConstructInstantBuildingArgs(buildingId, nextLevel, At(startMs)));

    // Building 2's level 2 takes one minute. Each row: the start's date against its arrival, the wait until the
    // completion arrives, and the completion's date against that arrival.
    [Theory]
    [InlineData(-Hour, 0L, 0L, "outpost.wrongTiming")] // started an hour "ago" and completed at once
    [InlineData(0L, 0L, 61_000L, "outpost.wrongTiming")] // completed at once, dated after the minute
    [InlineData(0L, 50_000L, 0L, "outpost.wrongTiming")] // completed ten seconds early by the server's clock
    [InlineData(0L, 60_000L, 0L, null)]
    [InlineData(-150L, 60_000L, -150L, null)] // both dates trail the server by the latency
    [InlineData(-10_000L, 50_050L, -50L, null)] // the start waited a whole batch pass in the client's queue
    [InlineData(0L, 60_000L, 6_000L, null)] // a client clock a little ahead, within the slack
    [InlineData(0L, 60_000L, 6_001L, "outpost.wrongTiming")]
    public void A_construction_completes_only_when_its_time_has_passed_on_the_servers_clock(long startOffset, long wait, long completeOffset, string? error)
    {
        var outpost = new Outpost();
        Assert.Null(Start(outpost, 2, 2, outpost.ClockMs + startOffset, Minute));
        outpost.Clock.Advance(TimeSpan.FromMilliseconds(wait));

        Assert.Equal(error, outpost.Build(BuildingRpc.CompleteConstruction, new CompleteConstructionArgs(2, 2, At(outpost.ClockMs + completeOffset))));

        Assert.Equal(error == null ? 2 : 1, outpost.Level(2));
        Assert.Equal(error == null ? 0 : 1, outpost.Player.Read().BuildingQueues?.Count);
    }

    [Theory]
    [InlineData(7_000L, null)] // later than the server's clock allows: refused
    [InlineData(-Hour, -6_000L)] // a start from the past is stored as the server saw it
    [InlineData(-3_000L, -3_000L)]
    [InlineData(3_000L, 0L)]
    public void A_start_is_stored_at_the_servers_moment_of_it(long startOffset, long? storedOffset)
    {
        var outpost = new Outpost();

        var error = Start(outpost, 2, 2, NowMs + startOffset, Minute);

        if (storedOffset is not { } stored) Assert.Equal("outpost.wrongTiming", error);
        else Assert.Equal(At(NowMs + stored), Assert.Single(outpost.Player.Read().BuildingQueues!).StartDate);
    }

    // Commands that waited in the client's queue while the connection was down keep their dates, back to the
    // player's previous contact with the server (less the slack); nothing is dated before that.
    [Theory]
    [InlineData(-5 * Minute, -4 * Minute, -4 * Minute, null)] // started offline, completed when the connection came back
    [InlineData(-30_000L, -Hour, -36_000L, "outpost.wrongTiming")] // back-dated past the previous contact
    [InlineData(-5 * Minute, 0L, 0L, "outpost.wrongTiming")]
    public void A_queued_start_keeps_its_date_back_to_the_players_previous_contact(long previousOffset, long startOffset, long storedOffset, string? completion)
    {
        var outpost = new Outpost { PreviousContact = Now.AddMilliseconds(previousOffset) };

        Assert.Null(Start(outpost, 2, 2, NowMs + startOffset, Minute));
        Assert.Equal(At(NowMs + storedOffset), Assert.Single(outpost.Player.Read().BuildingQueues!).StartDate);
        Assert.Equal(completion, outpost.Build(BuildingRpc.CompleteConstruction, new CompleteConstructionArgs(2, 2, At(NowMs))));
    }

    // The skip is priced for the time left on the server's clock: 0.01 premium a second, rounded up.
    [Theory]
    [InlineData(0L, 1_000_000_000L, 0L, "outpost.wrongTiming")] // a completion date far ahead makes the skip free
    [InlineData(0L, 0L, 0L, "outpost.wrongPrice")]
    [InlineData(30_000L, 0L, 0L, "outpost.wrongPrice")]
    [InlineData(30_000L, 0L, 1L, null)]
    [InlineData(30_000L, -5_000L, 1L, null)] // a date trailing the server does not raise the price
    public void A_skip_is_priced_for_the_time_the_server_has_left(long wait, long completeOffset, long premium, string? error)
    {
        var outpost = new Outpost();
        Assert.Null(Start(outpost, 2, 2, NowMs, Minute));
        outpost.Clock.Advance(TimeSpan.FromMilliseconds(wait));

        Assert.Equal(error, outpost.Build(BuildingRpc.CompleteConstructionWithResources,
            new CompleteWithResourcesArgs(2, 2, [new ResourceItem("premium", 1, premium)], At(outpost.ClockMs + completeOffset))));

        Assert.Equal(error == null ? 2 : 1, outpost.Level(2));
        Assert.Equal(error == null ? 99 : 100, outpost.Held("premium", 1));
    }

    [Fact]
    public void A_new_buildings_first_build_date_is_the_servers_moment()
    {
        var outpost = new Outpost();

        Assert.Null(Instant(outpost, 3, 1, startMs: NowMs - 400 * 24 * Hour));

        var built = outpost.Player.Read().Buildings!.Single(b => b.BuildingId == 3);
        Assert.Equal(At(NowMs - 6_000), built.InitialBuildDate);
    }

    // The bar's producer: 0.05 a second with its one resident (bonus 1), capped at eight hours.
    private static int Made(long fromMs, long untilMs) => ProductionRules.Amount(0.05f, fromMs, untilMs, 8 * Hour);

    [Theory]
    [InlineData(30L * 24 * Hour, 200L)] // a month ahead: the full cap at once
    [InlineData(253_402_300_799_999L - NowMs, 0L)] // the last millisecond of year 9999: the producer would never produce again
    [InlineData(6_001L, 0L)]
    public void A_collection_dated_ahead_of_the_servers_clock_is_refused(long dateOffset, long amount)
    {
        var outpost = new Outpost(persistentBonuses: "1");

        Assert.Equal("outpost.wrongTiming", outpost.Collect(NowMs + dateOffset, amount));
    }

    [Fact]
    public void Collections_pay_what_was_made_by_the_servers_clock_and_never_the_same_time_twice()
    {
        var outpost = new Outpost(persistentBonuses: "1", lastCollectMs: NowMs - Hour);

        // An honest collection whose date waited in the client's queue.
        Assert.Null(outpost.Collect(NowMs - 9_000, Made(NowMs - Hour, NowMs - 9_000)));
        Assert.Equal(At(NowMs - 6_000), outpost.Player.Read().ResourceProducers!.Single().LastCollectDate);
        // The same moment again has nothing more to give.
        Assert.Equal("outpost.wrongAmount", outpost.Collect(NowMs, 1));

        // An hour later the client claims the hour since its own date.
        outpost.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Null(outpost.Collect(NowMs - 9_000 + Hour, Made(NowMs - 9_000, NowMs - 9_000 + Hour)));
        Assert.Equal(100000 + Made(NowMs - Hour, NowMs - 9_000) + Made(NowMs - 9_000, NowMs - 9_000 + Hour), outpost.Held("material", 1));
    }

    [Fact]
    public void Back_dated_collections_cannot_draw_the_cap_more_than_once()
    {
        var outpost = new Outpost(persistentBonuses: "1", lastCollectMs: NowMs - 24 * Hour);
        var cap = Made(0, 8 * Hour);

        Assert.Null(outpost.Collect(NowMs - 16 * Hour, cap));
        Assert.Equal("outpost.wrongAmount", outpost.Collect(NowMs - 8 * Hour, cap));
        Assert.Equal("outpost.wrongAmount", outpost.Collect(NowMs, cap));

        Assert.Equal(100000 + cap, outpost.Held("material", 1));
    }

    // One builder in the settings; bonus 8 is a one-day builder, bonus 3 a lasting one.
    [Theory]
    [InlineData("", "", new[] { null, "outpost.queueIsBusy", "outpost.queueIsBusy" })]
    [InlineData("", """{ "id": 8, "activatedAt": 1767182400000, "expirationAt": 1767268860000 }""", new[] { null, null, "outpost.queueIsBusy" })]
    [InlineData("", """{ "id": 8, "activatedAt": 1767182400000, "expirationAt": 1767268740000 }""", new[] { null, "outpost.queueIsBusy", "outpost.queueIsBusy" })]
    [InlineData("3", "", new[] { null, null, "outpost.queueIsBusy" })]
    public void Upgrades_on_the_clock_start_only_while_a_builder_is_free(string persistent, string temporary, string?[] errors)
    {
        var outpost = new Outpost(temporaryBonuses: temporary, persistentBonuses: persistent);

        var results = new[] { Start(outpost, 15, 1, NowMs, Minute), Start(outpost, 16, 1, NowMs, Minute), Start(outpost, 24, 2, NowMs, 2 * Minute) };

        Assert.Equal(errors, results);
        Assert.Equal(errors.Count(e => e == null), outpost.Player.Read().BuildingQueues?.Count);
    }

    [Fact]
    public void A_completed_upgrade_frees_its_builder()
    {
        var outpost = new Outpost();
        Assert.Null(Start(outpost, 15, 1, NowMs, Minute));
        outpost.Clock.Advance(TimeSpan.FromMinutes(1));

        Assert.Null(outpost.Build(BuildingRpc.CompleteConstruction, new CompleteConstructionArgs(15, 1, At(outpost.ClockMs))));
        Assert.Null(Start(outpost, 16, 1, outpost.ClockMs, Minute));
    }

    // Building 7's first level needs character level 5; building 12's needs the hideout (building 1) at level 3.
    [Theory]
    [InlineData(7, 1, 1, "outpost.locked")]
    [InlineData(7, 5, 1, null)]
    [InlineData(12, 1, 2, "outpost.locked")]
    [InlineData(12, 1, 3, null)]
    public void A_level_is_built_only_when_its_requirements_hold_on_the_stored_state(int buildingId, int characterLevel, int hideoutLevel, string? error)
    {
        var outpost = new Outpost(characterLevel, hideoutLevel);

        Assert.Equal(error, Instant(outpost, buildingId, 1));

        Assert.Equal(error == null ? 1 : 0, outpost.Level(buildingId));
    }

    [Theory]
    [InlineData(BuildingRpc.StartConstruction)]
    [InlineData(BuildingRpc.ConstructBuildingWithResources)]
    [InlineData(BuildingRpc.ConstructInstantBuilding)]
    public void Every_command_that_begins_a_level_checks_its_requirements(string name)
    {
        var outpost = new Outpost(characterLevel: 1);
        object args = name switch
        {
            BuildingRpc.StartConstruction => new StartConstructionArgs(7, 1, At(NowMs), TimeSpan.Zero),
            BuildingRpc.ConstructBuildingWithResources => new ConstructBuildingWithResourcesArgs(7, 1, At(NowMs),
                [new ResourceItem("material", 1, 100), new ResourceItem("premium", 1, 0)]),
            _ => new ConstructInstantBuildingArgs(7, 1, At(NowMs)),
        };

        Assert.Equal("outpost.locked", outpost.Build(name, args));
    }

    // At once, without a builder: furniture at every level, the first level of the turf-map buildings 2 to 15,
    // and the levels up to those of the initial-buildings table (1, 2, 24 and 25 at level 1).
    [Theory]
    [InlineData(2, 2, "outpost.notInstant")] // the bar's one-minute level for its bare price
    [InlineData(24, 2, "outpost.notInstant")]
    [InlineData(1, 2, "outpost.notInstant")]
    [InlineData(3, 1, null)]
    [InlineData(16, 1, null)] // furniture outside the first-level list
    [InlineData(15, 2, null)] // furniture's five-minute level
    public void Only_the_levels_the_game_builds_at_once_may_be_built_instantly(int buildingId, int nextLevel, string? error)
    {
        var outpost = new Outpost(more: nextLevel > 1 && buildingId is 15 ? [(15, nextLevel - 1)] : null);

        Assert.Equal(error, Instant(outpost, buildingId, nextLevel));

        Assert.Equal(error == null ? nextLevel : nextLevel - 1, outpost.Level(buildingId));
    }
}
