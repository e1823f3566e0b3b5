/*
 * Tests how rewards reach the code that grants them and how game mechanics open. A
 * RewardDataManager maps reward types to providers, and the nested Provider records what it was
 * asked to grant or fails on request. Further tests look at reward lists and at ids narrowed from
 * 64 to 32 bits. The last one feeds unlock entries to a data provider and asks
 * MechanicUnlockService, which answers by checking their requirements.
 */
using ZoServer.View;
using Orv.MechanicUnlocking.Abstractions;
using Orv.MechanicUnlocking.Runtime;
using Orv.RequirementFactoty.Runtime;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Reward.Runtime;
using Inventory.View.Rpc;
using Offer.View.Rpc;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Items.Tests;

public class RewardRegistryTests
{
    private sealed class Provider(params string[] types) : IRewardProvider
    {
        public List<(IReward Reward, string Reason)> Claimed { get; } = new();
        /// <summary>
        /// Picks the rewards whose claim should throw; left null, each claim succeeds.
        /// </summary>
        public Func<IReward, bool>? Fails { get; set; }
        public IEnumerable<string> GetSupportedRewardTypes() => types;
        public void ClaimReward(IReward reward, string analReason)
        {
            // Throws before recording, so Claimed holds successful grants alone.
            if (Fails?.Invoke(reward) == true) throw new InvalidOperationException("no such hero");
            Claimed.Add((reward, analReason));
        }
    }

    /// <summary>
    /// xUnit creates a new class instance per test, so registrations don't carry over from one test
    /// to the next.
    /// </summary>
    private readonly RewardDataManager _registry = new(new NamesDouble(new()));

    [Fact]
    public void A_list_is_granted_reward_by_reward_skipping_a_type_without_provider_and_one_that_fails()
    {
        using var log = new LogRecorder();
        var provider = new Provider("material", "rewardPlan", "hero") { Fails = r => r.Type == "hero" };
        _registry.RegisterProvider(provider, null);
        // The two rewards that can't be granted stand in the middle, so the last one arrives only
        // if the loop carries on after both the missing provider and the exception.
        _registry.GiveRewards(new Rewards([new RewardValue("material", 1, 5), new RewardValue("gun", 2, 1), new RewardValue("hero", 3, 1), new RewardValue("rewardPlan", 4, 1)]), "Complete_Quest");

        Assert.Equal(["material:1x5", "rewardPlan:4x1"], provider.Claimed.Select(c => c.Reward.ToString()));
        Assert.All(provider.Claimed, c => Assert.Equal("Complete_Quest", c.Reason));
        Assert.Equal(1, log.Count("no provider for reward type: gun"));
        // The exception's message is added to the log line, and the exception itself doesn't reach
        // the caller.
        Assert.True(log.Has("Reward hero 3 x1 could not be given: no such hero"));
    }

    [Fact]
    public void The_first_registration_of_a_key_stays_and_helpers_are_kept_apart()
    {
        using var log = new LogRecorder();
        var first = new Provider("gun");
        var second = new Provider("gun", "bonus");
        _registry.RegisterProvider(first, null);
        // "gun" is taken, so the first provider keeps it and the clash is logged once.
        _registry.RegisterProvider(second, null);
        _registry.GiveReward(new RewardValue("gun", 1, 1), "");
        Assert.Single(first.Claimed);
        Assert.Empty(second.Claimed);
        Assert.Equal(1, log.Count("Reward provider for type gun already registered."));
        // Providers were registered with null in place of an info helper. Lookups then fall back
        // to an empty asset id and no rarity, with a log entry instead of an exception.
        Assert.Equal(string.Empty, _registry.GetAssetId(5, "resident"));
        Assert.Equal(RarityColor.None, _registry.GetRarity(5, "resident"));
        Assert.True(log.Has("no info helper for reward type: resident"));

        _registry.StopService();
        // The same gun reward was granted before StopService; now it finds no provider, so
        // stopping drops the registrations.
        _registry.GiveReward(new RewardValue("gun", 1, 1), "");
        Assert.True(log.Has("no provider for reward type: gun"));
    }

    [Fact]
    public void Visible_items_leave_out_reward_plans_and_a_list_of_interfaces_shows_later_entries()
    {
        var list = new List<IReward> { new RewardValue("rewardPlan", 1, 1), new RewardValue("material", 1, 1) };
        // Keeps using the caller's list, so an entry added afterwards becomes visible through it.
        var shared = new Rewards(list);
        // Built from a separate list of concrete rewards, so it stays at two entries when the
        // first list grows.
        var copied = new Rewards(list.Cast<RewardValue>().ToList());
        list.Add(new RewardValue("premium", 1, 1));
        Assert.Equal(["material:1x1", "premium:1x1"], shared.VisibleItems.Select(r => r.ToString()));
        // AllItems still counts the reward plan that VisibleItems hides.
        Assert.Equal(2, copied.AllItems.Count);
    }

    [Fact]
    public void Server_records_keep_the_low_32_bits_of_their_ids()
    {
        // 0x100000005 doesn't fit in an int, so the upper half is cut off without an overflow
        // error and 5 remains.
        Assert.Equal(unchecked((int)0x1_0000_0005L), new RewardValue(new RewardView("gun", 0x1_0000_0005L, 2)).Id);
        Assert.Equal(5, new Rewards([new ResourceView(0x2_0000_0005L, "material", 3)]).AllItems[0].Id);
    }

    [Fact]
    public void Mechanics_open_by_their_requirements_and_a_missing_key_is_closed()
    {
        using var log = new LogRecorder();
        var factory = new RequirementVisitorFactory(new Orv.Engine.Container());
        var provider = new MechanicUnlockDataProvider(new FakeDataCache(), factory);
        var service = new MechanicUnlockService(provider);
        // Having no requirements means open from the start, which differs from having no entry at
        // all.
        provider.Add(new MechanicUnlockModel { Id = 1, Mechanic = MechanicNames.DAILY_QUESTS, Requirements = [] });
        provider.Add(new MechanicUnlockModel { Id = 2, Mechanic = MechanicNames.BATTLER_SPEED, Requirements = [new Requirement("dailyLogin", new RequirementArgs())] });
        // A second entry for the same mechanic, with null args that daily login rejects. Had it
        // replaced the first, the mechanic would be closed.
        provider.Add(new MechanicUnlockModel { Id = 3, Mechanic = MechanicNames.BATTLER_SPEED, Requirements = [new Requirement("dailyLogin", null)] });

        Assert.True(service.IsUnlocked(MechanicNames.DAILY_QUESTS));
        Assert.True(service.IsUnlocked(MechanicNames.BATTLER_SPEED));
        Assert.True(log.Has("Can't add mechanic unlock battlerSpeedButton"));
        Assert.False(service.IsUnlocked(MechanicNames.GROWTH_QUESTS));
        Assert.Null(service.GetRequirements(MechanicNames.GROWTH_QUESTS));
        // Both the unlock query and the request for requirements log the missing key, which makes
        // two.
        Assert.Equal(2, log.Count("Can't find unlock requirements for mechanic growthQuests"));
        var a = service.GetRequirements(MechanicNames.BATTLER_SPEED)!;
        var b = service.GetRequirements(MechanicNames.BATTLER_SPEED)!;
        Assert.NotSame(a, b);
        // Each call returns a new list around the same requirement objects, so progress set
        // through one list shows in the other.
        Assert.Same(a.Items[0], b.Items[0]);
    }
}
