/*
 * Checks that the building handlers hold a player to the duration or price that the server works
 * out for an upgrade. The tables give one building level of 90 seconds and one bonus of 25 percent
 * construction speed, and State decides whether the player has that bonus. Each test sends a
 * claimed duration or payment through Call, which runs the registered handler at a given arrival
 * time, and then compares the error code and, in most tests, the resulting state.
 */
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Com.Morvale.Tessel.Strategic.SpeedUps.Configs;
using Building.View.Model;
using Orv.Commons.Configs;
using Orv.DevServer.Features;
using Xunit;

namespace Orv.DevServer.Tests;

/// <summary>Building upgrades as the development server times them.</summary>
public sealed class OutpostFeatureTests
{
    private static readonly DateTimeOffset Now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    private static ConfigTableSet Tables()
    {
        var set = new ConfigTableSet();
        var issues = new List<ConfigIssue>();
        // Each table is loaded against the set filled so far, and tables that others refer to come
        // first: the bonus type before bonus 7, and the building before its level.
        void Load<TKey, TRow>(ConfigTable<TKey, TRow> table, string json) where TKey : notnull =>
            set.Add(table.Load(Encoding.UTF8.GetBytes(json), ApiJson.SerializerOptions, issues, set));
        Load(BonusTables.BonusType, """{ "constructionSpeed": { "id": "constructionSpeed", "label": "speed" } }""");
        Load(BonusTables.Bonus, """{ "7": { "id": 7, "label": "fast", "bonusType": "constructionSpeed", "calculationType": "Percentage", "value": 25, "duration": "01:00:00" } }""");
        Load(BuildingTables.Building, """{ "1": { "id": 1, "label": "hideout", "buildingType": "Building" } }""");
        // One premium for each second, so a price in these tests equals the number of seconds left
        // to build.
        Load(SpeedUpTables.DurationCost, """{ "1": { "id": 1, "resourceId": 1, "resourceType": "premium", "costOfOneSecond": 1 } }""");
        Load(SpeedUpTables.ExchangeRate, "{}");
        Load(BuildingTables.BuildingLevel, """{ "1": { "buildingId": 1, "level": 1, "duration": "00:01:30", "cost": [], "reward": [], "requirements": [] } }""");
        Assert.Empty(issues);
        return set;
    }

    /// <summary>
    /// The bonus runs from 11:59 to 12:59, written as Unix milliseconds, so it is active at Now and
    /// over well before 14:00.
    /// </summary>
    private static string State(bool withBonus) => $$"""
        { "inventory": { "items": [ { "type": "premium", "id": 1, "quantity": 100 } ] }, "buildings": [], "buildingQueues": [], "persistentBonuses": [],
          "temporaryBonuses": [{{(withBonus ? $$"""{ "id": 7, "activatedAt": {{Now.AddMinutes(-1).ToUnixTimeMilliseconds()}}, "expirationAt": {{Now.AddMinutes(59).ToUnixTimeMilliseconds()}} }""" : "")}}] }
        """;

    private static FeatureResult Call(PlayerState player, string name, object args) => Call(player, name, args, Now);

    /// <summary>
    /// The arrival time is kept apart from the start time inside the arguments, which lets a test
    /// send a request dated earlier than it arrives.
    /// </summary>
    private static FeatureResult Call(PlayerState player, string name, object args, DateTimeOffset receivedAt)
    {
        var handlers = new FeatureHandlers();
        GameFeatures.RegisterAll(handlers, AppContext.BaseDirectory);
        Assert.True(handlers.TryGet(BuildingRpc.FeatureName, name, out var handler));
        return handler(new FeatureCall(Guid.Empty, Guid.Empty, new RpcRequest(Guid.NewGuid(), BuildingRpc.FeatureName, name, args),
            JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions), receivedAt, receivedAt.UtcDateTime, player, Tables()));
    }

    private static FeatureResult Start(PlayerState player, long durationMs) =>
        Call(player, BuildingRpc.StartConstruction, new StartConstructionArgs(1, 1, Now.UtcDateTime, TimeSpan.FromMilliseconds(durationMs)));

    /// <summary>
    /// The 25 percent is taken off the time: 90000 × 0.75 = 67500, where dividing by 1.25 would
    /// give 72000. A claim that is too long is refused just as one that is too short.
    /// </summary>
    [Theory]
    [InlineData(false, 90000L, null)]
    [InlineData(false, 67500L, "outpost.wrongTiming")]
    [InlineData(true, 67500L, null)]
    [InlineData(true, 90000L, "outpost.wrongTiming")]
    public void An_upgrade_starts_only_with_the_duration_the_active_construction_speed_gives(bool withBonus, long durationMs, string? error)
    {
        var player = new PlayerState(State(withBonus));

        Assert.Equal(error, Start(player, durationMs)._error?.Code);

        var queues = player.Read().BuildingQueues ?? [];
        Assert.Equal(error == null ? [durationMs] : [], queues.Select(q => (long)q.Duration.TotalMilliseconds));
    }

    /// <summary>
    /// With the bonus, 67.5 seconds are left and the price is the whole number 68. The player holds
    /// 100, enough for either price, so the refusal of 90 is about the amount offered and not about
    /// lacking funds.
    /// </summary>
    [Theory]
    [InlineData(false, 90L, null)]
    [InlineData(true, 68L, null)]
    [InlineData(true, 90L, "outpost.wrongPrice")]
    public void Building_at_once_with_currency_prices_the_time_the_active_construction_speed_leaves(bool withBonus, long premium, string? error)
    {
        var player = new PlayerState(State(withBonus));

        var result = Call(player, BuildingRpc.ConstructBuildingWithResources,
            new ConstructBuildingWithResourcesArgs(1, 1, Now.UtcDateTime, [new ResourceItem("premium", 1, premium)]));

        Assert.Equal(error, result._error?.Code);
        // A building that was never built counts as level 0, so a refused purchase must leave none
        // behind.
        Assert.Equal(error == null ? 1 : 0, player.Read().Buildings?.SingleOrDefault()?.Level ?? 0);
    }

    // The bonus ran out at 12:59; a start dated at noon but arriving at 14:00 is judged at 14:00.
    [Theory]
    [InlineData(67500L, "outpost.wrongTiming")]
    [InlineData(90000L, null)]
    public void A_back_dated_start_does_not_get_a_construction_speed_that_has_run_out(long durationMs, string? error)
    {
        var player = new PlayerState(State(withBonus: true));

        var result = Call(player, BuildingRpc.StartConstruction, new StartConstructionArgs(1, 1, Now.UtcDateTime, TimeSpan.FromMilliseconds(durationMs)), Now.AddHours(2));

        Assert.Equal(error, result._error?.Code);
    }
}
