using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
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
        void Load<TKey, TRow>(ConfigTable<TKey, TRow> table, string json) where TKey : notnull =>
            set.Add(table.Load(Encoding.UTF8.GetBytes(json), ApiJson.SerializerOptions, issues, set));
        Load(BonusTables.BonusType, """{ "constructionSpeed": { "id": "constructionSpeed", "label": "speed" } }""");
        Load(BonusTables.Bonus, """{ "7": { "id": 7, "label": "fast", "bonusType": "constructionSpeed", "calculationType": "Percentage", "value": 25, "duration": "01:00:00" } }""");
        Load(BuildingTables.Building, """{ "1": { "id": 1, "label": "hideout", "buildingType": "Building" } }""");
        Load(BuildingTables.BuildingLevel, """{ "1": { "buildingId": 1, "level": 1, "duration": "00:01:30", "cost": [], "reward": [], "requirements": [] } }""");
        Assert.Empty(issues);
        return set;
    }

    private static string State(bool withBonus) => $$"""
        { "inventory": { "items": [] }, "buildings": [], "buildingQueues": [], "persistentBonuses": [],
          "temporaryBonuses": [{{(withBonus ? $$"""{ "id": 7, "activatedAt": {{Now.AddMinutes(-1).ToUnixTimeMilliseconds()}}, "expirationAt": {{Now.AddMinutes(59).ToUnixTimeMilliseconds()}} }""" : "")}}] }
        """;

    private static FeatureResult Start(PlayerState player, long durationMs)
    {
        var handlers = new FeatureHandlers();
        GameFeatures.RegisterAll(handlers, AppContext.BaseDirectory);
        Assert.True(handlers.TryGet(BuildingRpc.FeatureName, BuildingRpc.StartConstruction, out var handler));
        var args = new StartConstructionArgs(1, 1, Now.UtcDateTime, TimeSpan.FromMilliseconds(durationMs));
        return handler(new FeatureCall(Guid.Empty, Guid.Empty, new RpcRequest(Guid.NewGuid(), BuildingRpc.FeatureName, BuildingRpc.StartConstruction, args),
            JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions), Now, Now.UtcDateTime, player, Tables()));
    }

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
}
