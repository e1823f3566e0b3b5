/*
 * Defines the getState call and the one response that gathers other features' view records, such
 * as heroes, quests, offers and buildings. Each section is nullable, so a reader has to handle
 * null as well as an empty list. Finished chapters and timed packs appear as bare ids, while
 * missions carry completion times. Date forms differ between sections: a producer's
 * LastCollectDate uses the Unix-millisecond converter, while a refillable's LastRefillAt is read
 * from either milliseconds or ISO 8601 text.
 */
using Bonus.View.Model;
using Building.View.Model;
using Character.View;
using Gacha.View;
using Gun.View;
using Hero.View;
using Inventory.View;
using Menjachnica.View;
using Offer.View.Rpc;
using Quest.Core.View.Rpc;
using Randomizer.View;
using ResourceProduction.View.Model;
using StateFusion.View;
using Subscription.View;
using User.View;
using ZoServer.View;

namespace StateFusion.View.Rpc;

public static class StateFusionRpc
{
    public const string FeatureName = "state-fusion";
    public const string GetState = "getState";
}

/// <summary>The player's whole saved state, as the login-state call returns it.</summary>
public record GetStateResponse(
    RespectRankView? RespectRank,
    IReadOnlyList<long>? CompletedChapters,
    IReadOnlyList<long>? CompletedTimedPacks,
    IReadOnlyList<TurfView>? Turfs,
    IReadOnlyList<MissionView>? CompletedMissions,
    long? EquippedGun,
    IReadOnlyList<GunView>? Guns,
    CharacterView? Character,
    SeedView? Seed,
    IReadOnlyList<GachaView>? Gachas,
    IReadOnlyList<HeroView>? Heroes,
    IReadOnlyList<RefillableView>? Refillables,
    InventoryView? Inventory,
    IReadOnlyList<QuestView>? Quests,
    IReadOnlyList<QuestView>? DailyQuests,
    IReadOnlyList<int>? PersistentBonuses,
    IReadOnlyList<TemporaryBonusInfo>? TemporaryBonuses,
    IReadOnlyList<ProducerInfo>? ResourceProducers,
    IReadOnlyList<BuildingInfo>? Buildings,
    IReadOnlyList<BuildingQueueInfo>? BuildingQueues,
    IReadOnlyList<OfferView>? Offers,
    IReadOnlyList<RewardPlanView>? RewardPlans,
    IReadOnlyList<TutorialView>? Tutorials,
    IReadOnlyList<ResidentInfo>? Residents,
    IReadOnlyList<MapObjectMissionView>? CompletedMapObjectMissions,
    IReadOnlyList<ExchangeLimitView>? ExchangeLimits);
