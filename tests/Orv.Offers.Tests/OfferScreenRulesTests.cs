/*
 * Checks the rules behind the offer screens: the press lock of the offer icon, the choice of a
 * day's main reward, the length of a builder bonus in minutes, and the payment of an offer's
 * price. The first three call the UI helpers directly, with a window manager or bonuses double
 * whose answers the test sets. The price test goes through a whole OffersRig instead, and compares
 * inventory, rewards and server requests after one TakeOffer.
 */
using Com.Morvale.Tessel.Strategic.Bonuses;
using Orv.Offers.Runtime.UI.HUD;
using Orv.Offers.Runtime.UI.Windows;
using Orv.Reward.Abstractions;
using Orv.Tests.Shared;
using Orv.TimeSystem.Runtime;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Offers.Tests;

public sealed class OfferScreenRulesTests
{
    public static TheoryData<string, bool> Openings => new()
    {
        // What the window manager's opening ends as, and whether a second press in that time asks again.
        { "shown", false },
        { "not shown", false },
        { "failed", false },
        { "pending", true },
    };

    /// <summary>
    /// The lock lasts as long as the opening task. With "pending" the second press is swallowed, so
    /// the count stays at 1 and becomes 2 after the release; a task already finished or failed
    /// leaves no lock, so the presses count 2 and then 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Openings))]
    public void An_icon_opens_once_per_press_and_is_released_however_the_opening_ends(string outcome, bool lockedMeanwhile)
    {
        var pending = new TaskCompletionSource();
        var windows = new WindowManagerDouble
        {
            Opening = _ => outcome switch
            {
                "failed" => Task.FromException(new InvalidOperationException("no template")),
                "pending" => pending.Task,
                _ => Task.CompletedTask,
            },
        };
        var opener = new OfferIconOpener();

        opener.Open(windows, "W", _ => { }, "failed: {0}");
        Assert.Equal(lockedMeanwhile, opener.IsLocked);
        opener.Open(windows, "W", _ => { }, "failed: {0}");
        Assert.Equal(lockedMeanwhile ? 1 : 2, windows.Shown.Count);

        // Completes the opening only in the "pending" case; in the others no one holds this task.
        // The lock is read straight afterwards without a wait, so the release has to have happened
        // by the time SetResult returns.
        pending.SetResult();
        Assert.False(opener.IsLocked);
        opener.Open(windows, "W", _ => { }, "failed: {0}");
        Assert.Equal(lockedMeanwhile ? 2 : 3, windows.Shown.Count);
    }

    /// <summary>
    /// The type's base normally outweighs the id: hero 7 beats premium 1000. Within one type the
    /// larger id wins, as with hero 9 over hero 3.
    /// </summary>
    [Theory]
    [InlineData("premium:1000 hero:7", "hero", 7)]
    [InlineData("hero:3 hero:9", "hero", 9)]
    [InlineData("hero:7 gun:3500", "gun", 3500)]
    [InlineData("material:2 heroShard:1 material:1", "heroShard", 1)]
    // Equal priorities keep the day's order.
    [InlineData("material:2 lootboxChanced:1", "material", 2)]
    public void A_days_main_reward_is_the_one_of_the_highest_type_base_plus_id(string day, string type, int id)
    {
        var rewards = day.Split(' ').Select(r => r.Split(':')).Select(p => (IReward)new RewardValue(p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), 1));
        var main = HeroOfferRewardPlanWindowController.MainRewardOf(rewards.ToList());

        Assert.Equal((type, id), (main!.Type, main.Id));
    }

    /// <summary>
    /// 5430 seconds are 90.5 minutes and go down to the even 90, 5490 are 91.5 and go up to the
    /// even 92, while 5440 are about 90.67 and round to 91 in the ordinary way.
    /// </summary>
    [Theory]
    [InlineData(90 * 60 + 30, 90)]
    [InlineData(91 * 60 + 30, 92)]
    [InlineData(90 * 60 + 40, 91)]
    public void A_builder_bonus_lasts_its_duration_in_whole_minutes_halves_to_even(int seconds, int minutes)
    {
        var bonuses = new BonusesDouble(new BonusDescription(8, BonusTypeName.BuildingQueueLimit, BonusCalculationType.Absolute, 1, TimeSpan.FromSeconds(seconds)));

        Assert.Equal(minutes, BuilderOffers.BonusMinutes(bonuses, new RewardValue("bonus", 8, 1)));
        // Null comes back both for a bonus id without a description and for a reward of another
        // type, even when its id 8 matches a known bonus.
        Assert.Null(BuilderOffers.BonusMinutes(bonuses, new RewardValue("bonus", 9, 1)));
        Assert.Null(BuilderOffers.BonusMinutes(bonuses, new RewardValue("premium", 8, 1)));
    }

    private sealed class BonusesDouble(params BonusDescription[] descriptions) : IBonusesManager, IBonusesLib
    {
        /// <summary>
        /// Throws so that a calculation reaching past Lib fails the test instead of working on
        /// made-up data.
        /// </summary>
        public IBonusesMechanicModel Model => throw new NotSupportedException();
        public IBonusesLib Lib => this;
        public IBonusesService Service => throw new NotSupportedException();

        public bool TryGetBonusDescriptionById(int bonusId, out BonusDescription? description)
        {
            description = descriptions.FirstOrDefault(d => d.BonusId == bonusId);
            return description != null;
        }
    }
}

public sealed class OfferPriceTests
{
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void An_offer_is_taken_only_with_its_whole_price_which_it_takes_first(long gems, bool taken)
    {
        var inventory = new InventoryDouble();
        var held = inventory.Add("premium", 1, gems);
        // The rig's offer text has no price, so one is spliced in just before the "reward" key.
        // Remaining 0 means no limit, which leaves the price as the only thing that can refuse the
        // offer.
        var rig = new OffersRig("[" + OffersRig.Offer(10, DateTime.MaxValue, 0).Replace("\"reward\"",
            "\"price\": [ { \"type\": \"premium\", \"id\": 1, \"amount\": 100 } ], \"reward\"", StringComparison.Ordinal) + "]", inventory: inventory);

        Assert.Equal(taken, rig.Offers.TakeOffer(10));

        // With 100 gems the stack ends at 0, with one reward and one request. With 99 nothing
        // moves: no partial payment, no reward, no request.
        Assert.Equal(taken ? gems - 100 : gems, held.Quantity);
        Assert.Equal(taken ? 1 : 0, rig.Rewards.Given.Count);
        Assert.Equal(taken ? 1 : 0, rig.Server.Sent.Count(r => r.Request.Name == "takeOffer"));
    }
}
