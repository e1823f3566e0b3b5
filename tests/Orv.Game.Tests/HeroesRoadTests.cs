/*
 * Plays upgrades through a running game and compares them with what the server journalled and
 * stored. Each test brings a rig to the map, issues its commands on the main thread and flushes
 * the request queue, then pumps until the journal names the commands it waits for. The user id
 * from the session response is the key to both the journal and the stored state, so it is captured
 * in the same main-thread step. One test covers commands the server accepts, the other commands it
 * refuses.
 */
using System.Text.Json;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Game.Tests.Support;
using Orv.StatsSystem.Abstractions;
using Orv.WeaponSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

public sealed class HeroesRoadTests
{
    [Fact]
    public void Hero_gun_and_character_upgrades_reach_the_journal_and_the_stored_state()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        Guid userId = default;
        rig.OnMain(() =>
        {
            var heroes = rig.Service<ICharacterService>();
            var guns = rig.Service<IWeaponSystem>();
            var character = rig.Service<ICharacterStats>();
            var server = rig.Service<IGameServer>();
            userId = server.InitSessionResponse!.UserId;

            var brick = heroes.GetCharacterInstance(1)!;
            brick.IncreaseLevel();
            brick.IncreaseStarLevel(false);
            // The journal shows this as skill 21 of hero 2 reaching level 3, so the skill stands
            // at level 2 beforehand.
            heroes.GetCharacterInstance(2)!.Abilities[AbilityType.Default].IncreaseLevel();
            guns.WeaponsMap[1].Upgrade();
            character.Upgrade();
            server.SendAllRequestsImmediately();
        });

        // These names serve twice: as the condition to wait for and as the list checked for error
        // results.
        string[] calls = ["upgradeHeroLevel", "upgradeStarLevel", "upgradeSkillLevel", "upgradeGunLevel", "upgradeCharacterLevel"];
        // The answers arrive over later frames. Reading sooner would make Last throw for a command
        // that has no entry yet.
        rig.Pump(() => calls.All(c => rig.Server.ReadJournal(userId).Any(e => e.Name == c)));

        var journal = rig.Server.ReadJournal(userId);
        // Takes the newest entry of that name. The arguments are compared as exact text, so
        // property order and spacing count.
        string Args(string name) => journal.Last(e => e.Name == name).ArgumentsJson!;
        Assert.Equal("""{"heroId":1,"level":2}""", Args("upgradeHeroLevel"));
        // The cost travels with the request: four shards of hero 1, after which the inventory
        // check below expects 8 to be left.
        Assert.Equal("""{"heroId":1,"star":1,"starSegment":1,"cost":{"heroShardAmount":4,"universalShardAmount":0}}""", Args("upgradeStarLevel"));
        Assert.Equal("""{"heroId":2,"skillId":21,"level":3}""", Args("upgradeSkillLevel"));
        Assert.Equal("""{"gunId":1,"level":2}""", Args("upgradeGunLevel"));
        Assert.Equal("""{"level":2}""", Args("upgradeCharacterLevel"));
        Assert.All(calls, c => Assert.DoesNotContain("error", journal.Last(e => e.Name == c).ResultJson));

        using var state = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!);
        var root = state.RootElement;
        var brickState = root.GetProperty("heroes").EnumerateArray().First(h => h.GetProperty("id").GetInt64() == 1);
        Assert.Equal(2, brickState.GetProperty("level").GetInt32());
        Assert.Equal(1, brickState.GetProperty("starSegmentCount").GetInt32());
        var viper = root.GetProperty("heroes").EnumerateArray().First(h => h.GetProperty("id").GetInt64() == 2);
        Assert.Equal(3, viper.GetProperty("skills").EnumerateArray().First(s => s.GetProperty("skillId").GetInt64() == 21).GetProperty("level").GetInt32());
        Assert.Equal(2, root.GetProperty("guns").EnumerateArray().First(g => g.GetProperty("gunId").GetInt64() == 1).GetProperty("level").GetInt32());
        Assert.Equal(2, root.GetProperty("character").GetProperty("characterLevel").GetInt32());
        // Sums all matching entries, so an item split over several stacks is counted whole and an
        // absent item gives 0.
        long Count(string type, long id) => root.GetProperty("inventory").GetProperty("items").EnumerateArray()
            .Where(i => i.GetProperty("type").GetString() == type && i.GetProperty("id").GetInt64() == id).Sum(i => i.GetProperty("quantity").GetInt64());
        Assert.Equal(8, Count("heroShard", 1));
        // The opening missions of map object 1, won on the way to the map: the back-street run pays 100, the two
        // squad battles 70 and 80.
        Assert.Equal(1500 + 100 + 70 + 80 - 80 - 75 - 120 - 160, Count("material", 1));
        // Written as an amount less its costs, so 99 of material 2 must remain, and 11 of material
        // 3.
        Assert.Equal(120 - 15 - 6, Count("material", 2));
        Assert.Equal(15 - 4, Count("material", 3));
    }

    [Fact]
    public void A_command_that_fails_its_check_changes_nothing()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        Guid userId = default;
        string? before = null;
        rig.OnMain(() =>
        {
            var server = rig.Service<IGameServer>();
            userId = server.InitSessionResponse!.UserId;
            // The snapshot is taken before either request is sent, which makes it the reference
            // for the final comparison.
            before = rig.Server.ReadPlayerState(userId);
            var now = rig.Service<Orv.TimeSystem.Abstractions.ITimeSystem>().CurrentDateTime;
            // Built by hand instead of through the hero service. Hero 1 stands at level 1, as the
            // upgrade to 2 in the other test shows, so asking for 5 skips levels and is answered
            // not_next_level.
            server.SendRequest(new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), "hero", "upgradeHeroLevel", new Hero.View.Rpc.UpgradeHeroLevelArgs(1, 5)), now);
            server.SendRequest(new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), "gun", "equipGun", new Gun.View.Rpc.EquipGunArgs(4)), now);
            server.SendAllRequestsImmediately();
        });
        // Waits for the command sent last; the assertions below also count on the hero command
        // being journalled by then.
        rig.Pump(() => rig.Server.ReadJournal(userId).Any(e => e.Name == "equipGun"));

        var journal = rig.Server.ReadJournal(userId);
        Assert.Contains("not_next_level", journal.Last(e => e.Name == "upgradeHeroLevel").ResultJson);
        Assert.Contains("not_owned", journal.Last(e => e.Name == "equipGun").ResultJson);
        // The tutorial and the quests started at login run beside the test and may record their steps meanwhile;
        // everything else stays as it was.
        Assert.Equal(WithoutTutorial(before!), WithoutTutorial(rig.Server.ReadPlayerState(userId)!));
    }

    /// <summary>
    /// Both states pass through the same parse and print, so spacing cannot make them differ,
    /// though property order still can. Removing a section that is absent does nothing.
    /// </summary>
    private static string WithoutTutorial(string state)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(state)!.AsObject();
        node.Remove("tutorials");
        node.Remove("quests");
        node.Remove("dailyQuests");
        return node.ToJsonString();
    }
}
