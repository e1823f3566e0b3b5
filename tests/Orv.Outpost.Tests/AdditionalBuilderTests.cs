/*
 * Tests which window opens when a player wants to build and no builder is idle: the build queue, a
 * shop offer for an extra builder, or a builder lent for free. The nested doubles feed an
 * AdditionalBuilderObserver with bonuses, exchanges and a builder limit, and its windows write to
 * one list of texts. The theory runs the three tries in order through Busy and compares that list.
 * The second test changes the active offers under a running observer and follows the offer id it
 * holds. Init has to run before the observer is asked anything.
 */
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Offer.View.Rpc;
using Orv.Core.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.TimeSystem.Runtime;
using RewardList = Orv.Reward.Model.Rewards;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Outpost.Tests;

public sealed class AdditionalBuilderTests
{
    /// <summary>The kind of the builder offer's view condition.</summary>
    private const string ViewKind = OutpostDoubles.ViewKind;

    /// <summary>
    /// Plays both the manager and its library, so Lib can return the same object. Model and Service
    /// throw, so a test fails at once if the observer begins to use them.
    /// </summary>
    private sealed class Bonuses : IBonusesManager, IBonusesLib
    {
        public IBonusesMechanicModel Model => throw new NotSupportedException();
        public IBonusesLib Lib => this;
        public IBonusesService Service => throw new NotSupportedException();

        public bool TryGetBonusDescriptionById(int bonusId, out BonusDescription? description)
        {
            // 3 lends a builder for good, 8 for a day, 9 is another kind of bonus.
            description = bonusId switch
            {
                3 => new BonusDescription(3, BonusTypeName.BuildingQueueLimit, BonusCalculationType.Absolute, 1, null),
                8 => new BonusDescription(8, BonusTypeName.BuildingQueueLimit, BonusCalculationType.Absolute, 1, TimeSpan.FromDays(1)),
                9 => new BonusDescription(9, "constructionSpeed", BonusCalculationType.Absolute, 1, TimeSpan.FromDays(1)),
                _ => null,
            };
            return description != null;
        }
    }

    /// <summary>
    /// With free set the cost is null, which is how a free exchange is told from a priced one. The
    /// canApply flag only feeds CanApply, so an item can be the free builder and still not be
    /// lendable at the moment.
    /// </summary>
    private sealed class Exchange(int id, int bonus, bool free, bool canApply) : IExchangeItem
    {
        public int Id => id;
        public IRewards Reward { get; } = new RewardList([new RewardValue("bonus", bonus, 1)]);
        public ICost? Cost { get; } = free ? null : new Orv.Cost.Abstractions.Cost(null, [new CostItemModel("premium", 1, 60)]);
        public void Apply() { }
        public bool CanApply() => canApply;
        public bool CanExchange() => true;
    }

    /// <summary>
    /// The queue is reported empty throughout, so the limit alone decides whether the queue window
    /// shows: 2 opens it, 1 does not.
    /// </summary>
    private sealed class Queues(int limit) : IStrategicOutpostBuildQueues
    {
        public IReadOnlyDictionary<int, OneShotTimer> BuildingsInQueue => new Dictionary<int, OneShotTimer>();
        public int BuildersQueuesLimit() => limit;
    }

    /// <summary>
    /// The end date is the largest possible one, so an offer leaves only when a test takes it out
    /// of the active list.
    /// </summary>
    private static OfferView Offer(int id, int bonus) => new(id, "builder", DateTime.MaxValue, 1, [new RewardView("bonus", bonus, 1)]);

    /// <summary>The windows tried in the building service's order; the first that shows ends the try.</summary>
    private static string Busy(AdditionalBuilderObserver observer, int buildingId) =>
        observer.TryShowBuildQueueWindow() ? "queue" : observer.TryShowOfferWindow(buildingId) ? "offer" : observer.TryShowFreeBuilderWindow(buildingId) ? "free" : "none";

    /// <summary>
    /// Rows 1 to 3 show the rule for the offer: it wins when its view requirements hold, and also
    /// when they fail but no free builder can be lent. In row 2 they fail and exchange 6 can be
    /// applied, so the free window opens instead.
    /// </summary>
    [Theory]
    // builders, builder offer, its view requirements hold, free builder lendable, what opens
    [InlineData(1, true, true, true, "offer 7 free 6 building 4")]
    [InlineData(1, true, false, true, "free 6 building 4")]
    [InlineData(1, true, false, false, "offer 7 free 6 building 4")]
    [InlineData(1, false, true, true, "free 6 building 4")]
    [InlineData(1, false, true, false, "")]
    [InlineData(2, true, true, true, "queue")]
    public void Every_builder_busy_opens_the_queue_the_builder_offer_or_a_free_builder(int builders, bool hasOffer, bool viewAllowed, bool lendable, string shown)
    {
        // Offer 5 sells bonus 9, which is not a builder, so it is present in all rows to prove
        // that it is passed over. Only offer 7 with bonus 3 counts.
        var offers = new Offers(hasOffer ? [Offer(5, 9), Offer(7, 3)] : [Offer(5, 9)]);
        var windows = new Windows();
        var requirements = new KindRequirements();
        if (viewAllowed) requirements.Holding.Add(ViewKind);
        // Only the free exchange of a builder for a while counts: not the priced one, nor the permanent one.
        var observer = new AdditionalBuilderObserver(offers, new Exchanges(new Exchange(1, 8, free: false, true), new Exchange(2, 3, free: true, true), new Exchange(6, 8, free: true, lendable)),
            new Bonuses(), windows, windows, new Queues(builders), requirements);
        observer.Init();

        // The returned name is not needed, because the windows record what they were asked to
        // show, with the ids.
        Busy(observer, 4);

        Assert.Equal(shown, string.Join("; ", windows.Shown));
        // Exchange 6 is found in every row, also where it cannot be applied, so finding the item
        // does not depend on CanApply.
        Assert.Equal(6, observer.FreeBuilderItem?.Id);
    }

    [Fact]
    public void The_builder_offer_is_followed_as_offers_expire_and_arrive()
    {
        var offers = new Offers([Offer(7, 3)]);
        var windows = new Windows();
        var observer = new AdditionalBuilderObserver(offers, new Exchanges(), new Bonuses(), windows, windows, new Queues(1), new KindRequirements());
        observer.Init();
        Assert.Equal(7, observer.AdditionalBuilderOfferId);

        // Emptying the list is not enough for the test; Changed has to follow it so that the
        // observer hears of the change and looks again.
        offers.Active.Clear();
        offers.Changed(7);
        Assert.Null(observer.AdditionalBuilderOfferId);
        Assert.False(observer.TryShowOfferWindow(4));

        // Bonus 8 lends a builder for one day only, yet its offer is followed like the permanent
        // one. The limit to temporary builders applies to free exchanges, not to offers.
        offers.Active.Add(Offer(9, 8));
        offers.Changed(9);
        Assert.Equal(9, observer.AdditionalBuilderOfferId);
        // Offer 9 is still active here, so the null that follows comes from Reset itself and not
        // from an expired offer.
        observer.Reset();
        Assert.Null(observer.AdditionalBuilderOfferId);
    }
}
