/*
 * Covers resource production with the bonuses, residents and speed-up prices that feed it. Saved
 * bonuses set a producer's speed, cap and places, its crew decides how much of that speed is used,
 * and the amount grows with the turf's clock until it is collected. Bonuses are named by row id;
 * the assertions show 3 giving a speed of 2, 4 adding 1 more, and 5 raising the places to 3. Most
 * tests save the last collection as `Now`, the moment the turf's clock starts from, so the time
 * advanced is the time accrued.
 */
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.Residents;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using ResourceProduction.View.Rpc;

namespace Orv.Outpost.Tests;

public sealed class ProductionTests
{
    private static readonly DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Times are milliseconds and speed is per second. 2.5 times 1000 seconds gives 2500; 5000
    /// seconds are capped at 3600 and give 9000; 0.35 times 10 gives 3.5, cut to 3. A start in the
    /// future and a cap of zero both give 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1000000L, 3600000L, 2500)]
    [InlineData(2.5f, 5000000L, 3600000L, 9000)]
    [InlineData(0.35f, 10000L, 3600000L, 3)]
    [InlineData(1f, -5000L, 3600000L, 0)]
    [InlineData(1f, 5000L, 0L, 0)]
    public void Amount_is_speed_times_capped_time_rounded_down_and_never_negative(float speed, long elapsed, long cap, int expected)
    {
        const long now = 10_000_000;
        Assert.Equal(expected, ProductionRules.Amount(speed, now - elapsed, now, cap));
    }

    [Fact]
    public void Bonuses_set_speed_cap_and_places_of_a_resident_producer()
    {
        var turf = new Turf
        {
            State = Turf.Empty() with
            {
                PersistentBonuses = [3, 4, 5, 6],
                Residents = [Turf.Resident(1)],
                ResourceProducers = [Turf.Producer(1, Now, 1)],
            },
        }.Start();
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(1, out var bar));

        Assert.Equal(3, bar!.MaxProductionSpeed);
        Assert.Equal(3, bar.ResidentCapacity);
        // One resident in three places uses a third of the maximum speed: 3 * 1 / 3 = 1.
        Assert.Equal(1f, bar.ProductionSpeed);
        Assert.Equal(4200000, bar.MaxProductionDuration);

        turf.Time.Advance(TimeSpan.FromMinutes(10));
        // Ten minutes at speed 1 are 600. After three more hours the cap of 4200000 ms holds the
        // amount at 4200.
        Assert.Equal(600, bar.GetCollectedAmount(turf.Time.CurrentServerTimeMs));
        turf.Time.Advance(TimeSpan.FromHours(3));
        Assert.Equal(4200, bar.GetCollectedAmount(turf.Time.CurrentServerTimeMs));
    }

    [Fact]
    public void Only_bonuses_of_production_types_recompute_the_producers()
    {
        var turf = new Turf
        {
            State = Turf.Empty() with { PersistentBonuses = [3, 5], Residents = [Turf.Resident(1)], ResourceProducers = [Turf.Producer(1, Now, 1)] },
        }.Start();
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(1, out var bar));
        Assert.Equal(3, bar!.ResidentCapacity);
        // 7 is a marker that no bonus would produce: it survives as long as nothing is recomputed
        // and falls back to 3 once something is.
        bar.SetResidentCapacity(7);

        // Loyalty is no production type: nothing is recomputed.
        turf.Bonuses.Service.AddBonus(7);
        Assert.Equal(7, bar.ResidentCapacity);
        // The bar's own speed key is: speed, cap and places are recomputed.
        turf.Bonuses.Service.AddBonus(4);
        Assert.Equal(3, bar.ResidentCapacity);
        Assert.Equal(3f, bar.MaxProductionSpeed);
    }

    [Fact]
    public void Collecting_gives_the_amount_with_its_reason_and_restarts_the_accumulation()
    {
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = [3], Residents = [Turf.Resident(1)], ResourceProducers = [Turf.Producer(1, Now, 1)] } }.Start();
        turf.Time.Advance(TimeSpan.FromSeconds(30));
        // Read before collecting, so that the gain is checked as a difference and does not depend
        // on the starting stock.
        var cash = turf.Inventory.Count("material", 1);

        var reward = turf.Production.Service.CollectResourceFromProducer(1);

        // Speed 2 over 30 seconds gives 60, and the same figure must reach the reward, the
        // inventory and the server call.
        Assert.Equal(60, reward!.Amount);
        Assert.Equal(cash + 60, turf.Inventory.Count("material", 1));
        Assert.Contains(("Collect_idle", "material", 1L, 60L), turf.Inventory.Changes);
        var sent = Assert.IsType<CollectResourceArgs>(turf.Server.Sent.Single().Arguments);
        Assert.Equal((1, 60L), (sent.ProducerId, sent.CollectedAmount));
        // The clock has not moved since the collection, so a restarted accumulation reads 0.
        Assert.Equal(0, turf.Production.Service.GetCollectedResourceOfProducer(1)!.Amount);
    }

    [Fact]
    public void A_last_collection_in_the_future_collects_nothing()
    {
        // The last collection lies two hours ahead, which makes the elapsed time negative. The
        // amount has to stop at 0, or collecting would take resources out of the inventory.
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = [3], Residents = [Turf.Resident(1)], ResourceProducers = [Turf.Producer(1, Now.AddHours(2), 1)] } }.Start();
        Assert.Equal(0, turf.Production.Service.CollectResourceFromProducer(1)!.Amount);
        Assert.DoesNotContain(turf.Inventory.Changes, c => c.Amount < 0);
    }

    [Fact]
    public void Assigning_collects_first_then_sends_the_new_crew_and_starts_the_claim_timer()
    {
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = [3, 5], Residents = [Turf.Resident(1), Turf.Resident(2)], ResourceProducers = [Turf.Producer(1, Now)] } }.Start();
        var residents = turf.Residents.MechanicModel;
        // On a fresh store only resident 1 is ready to work. Resident 2 is made ready so that the
        // empty list of free residents below proves that both are busy.
        residents.TryReadyToWorkResident(2);
        var crew = new List<StrategicResidentModel> { residents.GetResidents()[0], residents.GetResidents()[1] };

        turf.Production.Service.SetResidents(1, crew);

        // No time has passed since the last collection, and the assignment is the single call that
        // reaches the server.
        var sent = Assert.IsType<SetResidentsArgs>(turf.Server.Sent.Single().Arguments);
        Assert.Equal([1, 2], sent.Residents!);
        Assert.Empty(turf.Production.Service.GetFreeResidentsReadyToWork());
        // The claim opens by time alone: refused right after the assignment, allowed 60 seconds
        // later.
        Assert.False(turf.Production.Service.IsCanClaim());
        turf.Time.Advance(TimeSpan.FromSeconds(60));
        Assert.True(turf.Production.Service.IsCanClaim());
    }

    /// <summary>
    /// Each array is one crew of resident ids: the first names resident 1 twice, the second names
    /// two different residents.
    /// </summary>
    public static TheoryData<int[]> RefusedCrews => new() { new[] { 1, 1 }, new[] { 1, 2 } };

    [Theory]
    [MemberData(nameof(RefusedCrews))]
    public void A_crew_with_repeats_or_more_residents_than_places_is_refused(int[] ids)
    {
        // Bonus 5 is left out here, so the producer does not get the extra places that would admit
        // the second crew.
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = [3], Residents = [Turf.Resident(1), Turf.Resident(2)], ResourceProducers = [Turf.Producer(1, Now)] } }.Start();
        var all = turf.Residents.MechanicModel.GetResidents();

        turf.Production.Service.SetResidents(1, ids.Select(i => all.First(r => r.Id == i)).ToList());

        // A refusal leaves no trace on either side: nothing is sent and the crew stays empty.
        Assert.Empty(turf.Server.Sent);
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(1, out var bar));
        Assert.Empty(bar!.Residents);
    }

    [Fact]
    public void A_resident_working_elsewhere_cannot_be_moved_until_freed()
    {
        var turf = new Turf
        {
            State = Turf.Empty() with { Residents = [Turf.Resident(1)], ResourceProducers = [Turf.Producer(1, Now, 1), Turf.Producer(2, Now)] },
        }.Start();
        var one = turf.Residents.MechanicModel.GetResidents()[0];

        turf.Production.Service.SetResidents(2, [one]);
        Assert.Empty(turf.Server.Sent);

        // An empty crew frees the resident. Both this call and the one after it are sent, hence
        // the count of 2, while the refused attempt added nothing.
        turf.Production.Service.SetResidents(1, []);
        turf.Production.Service.SetResidents(2, [one]);
        Assert.Equal(2, turf.Server.Sent.Count);
    }

    [Fact]
    public void A_temporary_bonus_ends_on_its_timer_and_its_speed_goes_with_it()
    {
        var turf = new Turf();
        // The bonus lasts five minutes and was saved as started one minute ago, so four minutes
        // are left. The row has to be changed before `Start`, which reads the saved bonus against
        // it.
        turf.BonusRows[3] = turf.BonusRows[3] with { Duration = TimeSpan.FromMinutes(5) };
        turf.State = Turf.Empty() with
        {
            TemporaryBonuses = [Turf.Temporary(3, Now.AddMinutes(-1))],
            Residents = [Turf.Resident(1)],
            ResourceProducers = [Turf.Producer(1, Now, 1)],
        };
        turf.Start();
        Assert.True(turf.Production.Model.TryGetProducerById<StrategicResidentResourceProducerModel>(1, out var bar));
        Assert.Equal(2f, bar!.ProductionSpeed);

        turf.Time.Advance(TimeSpan.FromMinutes(4));

        // Bonus 3 was the only source of speed, so the value drops from 2 to 0 without any call
        // from the test.
        Assert.Equal(0f, bar.ProductionSpeed);
        Assert.Empty(turf.Bonuses.Model.GetBonusesOfType("globalProducerSpeed"));
    }

    [Fact]
    public void A_saved_bonus_that_cannot_be_added_is_skipped_and_the_others_apply()
    {
        // The second 1 is a repeat and must not count again, so the queue limit sum is 1. Bonus 3
        // comes last in the list and still applies, which shows that a failed entry does not end
        // the loading.
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = [9, 1, 1, 3] } }.Start();
        Assert.True(turf.Bonuses.Model.Ready.isReady());
        Assert.Equal(1f, turf.Bonuses.Model.GetBonusesSumOfType("buildingQueueLimit", BonusCalculationType.Absolute));
        Assert.Equal(2f, turf.Bonuses.Model.GetBonusesSumOfType("globalProducerSpeed", BonusCalculationType.Absolute));
    }

    [Fact]
    public void Loyalty_is_shared_among_residents_and_zero_without_any()
    {
        // Without residents there is nobody to divide by, and the value must be 0 rather than
        // infinity or NaN.
        var none = new Turf { State = Turf.Empty() with { PersistentBonuses = [7, 8] } }.Start();
        Assert.Equal(0f, none.Residents.Model.Loyalty);

        var four = new Turf { State = Turf.Empty() with { PersistentBonuses = [7, 8], Residents = [Turf.Resident(1), Turf.Resident(2), Turf.Resident(3), Turf.Resident(4)] } }.Start();
        // Bonuses 7 and 8 come to 12 together, and 12 / 4 = 3.
        Assert.Equal(3f, four.Residents.Model.Loyalty, 3);
    }

    [Fact]
    public void Readiness_and_loyalty_follow_their_own_bonuses_and_keep_following_after_a_restart()
    {
        var turf = new Turf { State = Turf.Empty() with { PersistentBonuses = [7, 10], Residents = [Turf.Resident(1), Turf.Resident(2)] } }.Start();
        // Bonus 7 gives a loyalty of 10 and bonus 10 a readiness of 8; two residents share them as
        // 5 and 4.
        Assert.Equal((5f, 4f), (turf.Residents.Model.Loyalty, turf.Residents.Model.Readiness));

        // A readiness percentage moves readiness only; a new resident shares both values further.
        turf.Bonuses.Service.AddBonus(11);
        // Bonus 11 raises the readiness total from 8 to 12, so each of two residents has 6. With a
        // third resident the shares become 10 / 3 and 12 / 3.
        Assert.Equal((5f, 6f), (turf.Residents.Model.Loyalty, turf.Residents.Model.Readiness));
        turf.Residents.Service.AddResident(3);
        Assert.Equal(10f / 3f, turf.Residents.Model.Loyalty, 4);
        Assert.Equal(4f, turf.Residents.Model.Readiness, 4);

        // After a restart the values are computed again and still follow later bonuses.
        turf.Residents.CleanUp();
        turf.Bonuses.CleanUp();
        Assert.Equal((0f, 0f), (turf.Residents.Model.Loyalty, turf.Residents.Model.Readiness));
        turf.Residents.Initialize();
        turf.Bonuses.Initialize();
        // Bonus 11 and resident 3 were added while running and are not in the saved state, so the
        // restart returns to 10 / 2 and 8 / 2.
        Assert.Equal((5f, 4f), (turf.Residents.Model.Loyalty, turf.Residents.Model.Readiness));
        // Bonus 8 lifts the loyalty total from 10 to 12, which proves that the residents listen to
        // bonuses again after the restart.
        turf.Bonuses.Service.AddBonus(8);
        Assert.Equal((6f, 4f), (turf.Residents.Model.Loyalty, turf.Residents.Model.Readiness));
    }

    /// <summary>
    /// Only the final product is rounded: 0.01 times 61 seconds is 0.61, which becomes 1. Rounding
    /// the price per second first would give 61.
    /// </summary>
    [Theory]
    [InlineData(0.01, 61000L, 1)]
    [InlineData(1.0, 62000L, 62)]
    [InlineData(0.5, 0L, 0)]
    public void The_price_of_time_is_rounded_up_once(double costPerSecond, long ms, int expected) =>
        Assert.Equal(expected, SpeedUpPricing.TimePrice(costPerSecond, ms));

    [Fact]
    public void Without_a_price_of_time_the_speed_up_is_refused()
    {
        var turf = new Turf();
        turf.TimeCosts.Clear();
        turf.Start();
        turf.Buildings.Service.StartConstruction(1);

        // A missing price gives null, which is different from a price of 0: the completion is
        // refused instead of being free.
        Assert.Null(turf.SpeedUps.GetSpeedUpCalculatorByType(StrategicSpeedUpProcessType.Construction)!.GetFinishCost(5000));
        turf.Buildings.Service.CompleteConstructionWithResources(1);
        Assert.Equal(0, turf.Context(1).CurrentLevel);
        // The one call is the start of the construction; the refused completion sends nothing.
        Assert.Single(turf.Server.Sent);
    }
}
