using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Orv.Commons.Configs;
using Orv.Configs;
using Orv.DevServer.Features;

namespace Orv.DevServer.Tests;

public class HeroesFeatureTests
{
    private static readonly Lazy<ConfigTableSet> Tables = new(() =>
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "configs");
        var texts = Directory.EnumerateFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes, StringComparer.Ordinal);
        return ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, new List<ConfigIssue>());
    });

    private const string State = """
        {"heroes":[{"id":1,"level":1,"starCount":0,"starSegmentCount":4,"skills":[]},{"id":2,"level":3,"starCount":0,"starSegmentCount":0,"skills":[{"skillId":21,"level":3}]}],
         "guns":[{"gunId":1,"level":1}],"equippedGun":1,"character":{"characterLevel":1},
         "inventory":{"items":[{"type":"material","id":1,"quantity":1000},{"type":"material","id":2,"quantity":100},{"type":"material","id":3,"quantity":50},
                               {"type":"heroShard","id":1,"quantity":3},{"type":"heroShardUniversal","id":1,"quantity":20}]}}
        """;

    private static (FeatureResult Result, PlayerState State) Run(string feature, string name, string arguments)
    {
        var handlers = new FeatureHandlers();
        HeroesFeature.Register(handlers);
        Assert.True(handlers.TryGet(feature, name, out var handler));
        var state = new PlayerState(State);
        var call = new FeatureCall(Guid.NewGuid(), Guid.NewGuid(), new RpcRequest(Guid.NewGuid(), feature, name, null),
            JsonDocument.Parse(arguments).RootElement.Clone(), DateTimeOffset.UnixEpoch, DateTime.UnixEpoch, state, Tables.Value);
        return (handler(call), state);
    }

    [Theory]
    [InlineData("hero", "upgradeHeroLevel", """{"heroId":1,"level":3}""", "not_next_level")]
    [InlineData("hero", "upgradeHeroLevel", """{"heroId":5,"level":2}""", "not_owned")]
    [InlineData("hero", "summonHero", """{"heroId":1}""", "already_owned")]
    [InlineData("hero", "summonHero", """{"heroId":9}""", "hero_unknown")]
    [InlineData("hero", "summonHero", """{"heroId":3}""", "not_enough_resources")]
    [InlineData("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":4,"cost":{"heroShardAmount":4,"universalShardAmount":0}}""", "not_next_level")]
    [InlineData("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":5,"cost":{"heroShardAmount":3,"universalShardAmount":0}}""", "bad_arguments")]
    [InlineData("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":5,"cost":{"heroShardAmount":10,"universalShardAmount":0}}""", "not_enough_resources")]
    [InlineData("hero", "upgradeSkillLevel", """{"heroId":2,"skillId":21,"level":4}""", "requirements_not_met")]
    [InlineData("hero", "upgradeSkillLevel", """{"heroId":2,"skillId":11,"level":2}""", "hero_unknown")]
    [InlineData("gun", "upgradeGunLevel", """{"gunId":2,"level":2}""", "not_next_level")]
    [InlineData("gun", "upgradeGunLevel", """{"gunId":9,"level":1}""", "gun_unknown")]
    [InlineData("gun", "equipGun", """{"gunId":2}""", "not_owned")]
    [InlineData("character", "upgradeCharacterLevel", """{"level":3}""", "not_next_level")]
    public void A_command_that_fails_a_check_is_refused_and_changes_nothing(string feature, string name, string arguments, string code)
    {
        var (result, state) = Run(feature, name, arguments);

        Assert.False(result.IsSuccess);
        Assert.Equal(code, result.Error.Code);
        Assert.False(state.Changed);
    }

    [Fact]
    public void A_star_step_paid_partly_with_universal_shards_takes_both_and_a_completed_star_pays_the_skills_star_rewards()
    {
        var (result, state) = Run("hero", "upgradeStarLevel", """{"heroId":1,"star":1,"starSegment":5,"cost":{"heroShardAmount":3,"universalShardAmount":7}}""");

        Assert.True(result.IsSuccess);
        var saved = state.Read();
        var hero = saved.Heroes!.Single(h => h.Id == 1);
        Assert.Equal((1, 0), (hero.StarCount, hero.StarSegmentCount));
        Assert.Equal(0, saved.Inventory!.Items!.Single(i => i.Type == "heroShard" && i.Id == 1).Quantity);
        Assert.Equal(13, saved.Inventory.Items!.Single(i => i.Type == "heroShardUniversal" && i.Id == 1).Quantity);
        Assert.Equal(100 + 10, saved.Inventory.Items!.Single(i => i.Type == "material" && i.Id == 2).Quantity);
    }

    [Fact]
    public void The_first_gun_level_adds_the_gun_and_a_skill_level_grants_its_inventory_rewards()
    {
        var (gun, gunState) = Run("gun", "upgradeGunLevel", """{"gunId":2,"level":1}""");
        Assert.True(gun.IsSuccess);
        Assert.Equal(1, gunState.Read().Guns!.Single(g => g.GunId == 2).Level);

        var (skill, skillState) = Run("hero", "upgradeSkillLevel", """{"heroId":1,"skillId":11,"level":2}""");
        Assert.True(skill.IsSuccess);
        var saved = skillState.Read();
        Assert.Equal(2, saved.Heroes!.Single(h => h.Id == 1).Skills!.Single(s => s.SkillId == 11).Level);
        Assert.Equal(1000 - 50 + 100, saved.Inventory!.Items!.Single(i => i.Type == "material" && i.Id == 1).Quantity);
    }
}
