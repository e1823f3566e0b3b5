/*
 * Applies building and resource-production commands to the player's stored state, or answers with
 * one of the error codes below. Each registered handler reads its arguments, loads the state, runs
 * its checks, and calls Replace once as its last step, so a refused command leaves the stored
 * state as it was. Building handlers share CheckNext for the level and its table row, TryPay for
 * the price, and Raise to write the level and grant its rewards. Production handlers share
 * CheckCollect and ApplyCollect. Helpers take a state and return a changed copy, so each step must
 * work on the state returned by the one before. Nothing is kept here between calls.
 */
using ApiGateway.Api.Feature;
using Bonus.View.Model;
using Building.View.Model;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using Com.Morvale.Tessel.Strategic.SpeedUps.Configs;
using Inventory.View;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using ResourceProduction.View.Model;
using ResourceProduction.View.Rpc;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Features;

/// <summary>
/// The outpost's commands: building upgrades and resource production. Each is checked against the served
/// tables and the stored state (the building exists, the level is the next one and unlocked, a builder is free,
/// timing and price agree, the producer is owned, residents are free) and applied, or refused with a feature
/// error. Time is the server's: a client date is bounded by the batch's arrival (<see cref="ClientTime"/>).
/// </summary>
internal static class OutpostFeature
{
    public const string UnknownBuilding = "outpost.unknownBuilding";
    /// <summary>
    /// Covers both a level that is not the stored level plus one and a next level that has no row
    /// in the level table, as at a building's last level.
    /// </summary>
    public const string WrongLevel = "outpost.wrongLevel";
    /// <summary>
    /// The same building already has a queue entry; QueueIsBusy instead means that all builders are
    /// taken, whichever buildings they work on.
    /// </summary>
    public const string Busy = "outpost.alreadyConstructing";
    public const string WrongTiming = "outpost.wrongTiming";
    /// <summary>
    /// The stored inventory cannot cover the price, while WrongPrice means the price sent by the
    /// client disagrees with the one worked out here or could not be worked out.
    /// </summary>
    public const string NotEnough = "outpost.notEnoughResources";
    public const string WrongPrice = "outpost.wrongPrice";
    public const string NotConstructing = "outpost.notConstructing";
    public const string UnknownProducer = "outpost.unknownProducer";
    public const string WrongResidents = "outpost.wrongResidents";
    public const string WrongAmount = "outpost.wrongAmount";
    public const string BadArguments = "outpost.badArguments";
    public const string Locked = "outpost.locked";
    public const string QueueIsBusy = "outpost.queueIsBusy";
    public const string NotInstant = "outpost.notInstant";

    public static void Register(FeatureHandlers handlers)
    {
        handlers.Register(BuildingRpc.FeatureName, BuildingRpc.StartConstruction, StartConstruction);
        handlers.Register(BuildingRpc.FeatureName, BuildingRpc.CompleteConstruction, CompleteConstruction);
        handlers.Register(BuildingRpc.FeatureName, BuildingRpc.ConstructInstantBuilding, ConstructInstant);
        handlers.Register(BuildingRpc.FeatureName, BuildingRpc.ConstructBuildingWithResources, ConstructWithResources);
        handlers.Register(BuildingRpc.FeatureName, BuildingRpc.CompleteConstructionWithResources, CompleteWithResources);
        handlers.Register(ResourceProductionRpc.FeatureName, ResourceProductionRpc.CollectResource, Collect);
        handlers.Register(ResourceProductionRpc.FeatureName, ResourceProductionRpc.SetResidents, SetResidents);
    }

    /// <summary>
    /// Takes the level's full price now and adds a queue entry; the building's level changes only
    /// when one of the completion handlers later finds that entry.
    /// </summary>
    private static FeatureResult StartConstruction(FeatureCall call)
    {
        var args = call.ReadArguments<StartConstructionArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (ClientTime.IsAhead(args.StartDate, call.ReceivedAt)) return FeatureResult.Failure(WrongTiming);
        // The start is stored as the server saw it, so a back-dated start cannot shorten the wait.
        var start = ClientTime.Moment(args.StartDate, call);
        var state = call.State.Read();
        // CheckNext returns null when the step is allowed, and only then is row set, which is why
        // row! is used without a check from here on.
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        if (!StoredRequirements.AllJudgedHold(call, state, row!.Requirements)) return FeatureResult.Failure(Locked);
        if ((state.BuildingQueues ?? []).Any(q => q.BuildingId == args.BuildingId)) return FeatureResult.Failure(Busy);
        // Entries count until a completion handler removes them, even when their time has run out.
        // With two builders and two stored entries, a third start is refused.
        if ((state.BuildingQueues?.Count ?? 0) >= BuilderCount(call, state, start)) return FeatureResult.Failure(QueueIsBusy);
        // The duration is computed for the server's start moment, since a speed bonus may be
        // active then and gone by completion. The result is stored in the entry, so later bonus
        // changes do not alter a running construction.
        var duration = EffectiveDuration(call, state, row!, start);
        // The client's duration must equal the server's to the millisecond; the cast drops any
        // fraction, so 1500.7 ms is compared as 1500.
        if ((long)args.GetDuration.TotalMilliseconds != duration) return FeatureResult.Failure(WrongTiming);
        if (!TryPay(state, Price(row!), out var paid)) return FeatureResult.Failure(NotEnough);
        var queues = (state.BuildingQueues ?? []).ToList();
        queues.Add(new BuildingQueueInfo(args.BuildingId, args.NextLevel, start, TimeSpan.FromMilliseconds(duration)));
        // Builds on paid, not on state, because the price has been deducted only in that copy.
        call.State.Replace(paid with { BuildingQueues = queues });
        return FeatureResult.Success();
    }

    /// <summary>
    /// Finishes a queued construction whose time has run out. Nothing is paid here, as the price
    /// was taken at the start.
    /// </summary>
    private static FeatureResult CompleteConstruction(FeatureCall call)
    {
        var args = call.ReadArguments<CompleteConstructionArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (ClientTime.IsAhead(args.CompleteDate, call.ReceivedAt)) return FeatureResult.Failure(WrongTiming);
        var state = call.State.Read();
        // Building and level must both match, so a request naming another level than the queued
        // one is refused as not constructing.
        if (FindQueue(state, args.BuildingId, args.NextLevel) is not { } queue) return FeatureResult.Failure(NotConstructing);
        // Done when the stored start plus the stored duration has passed on the server's clock.
        if (ClientTime.Latest(call.ReceivedAt) < End(queue)) return FeatureResult.Failure(WrongTiming);
        // Checked again because the stored level may differ from what it was at the start; it also
        // fetches the row whose level and rewards Raise applies. Requirements are judged only at
        // the start.
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        call.State.Replace(Raise(call, WithoutQueue(state, args.BuildingId), row!, ClientTime.Moment(args.CompleteDate, call)));
        return FeatureResult.Success();
    }

    /// <summary>
    /// Pays and raises the level in one step, with no queue entry and no builder check, for the
    /// levels that IsInstant allows.
    /// </summary>
    private static FeatureResult ConstructInstant(FeatureCall call)
    {
        var args = call.ReadArguments<ConstructInstantBuildingArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (ClientTime.IsAhead(args.StartDate, call.ReceivedAt)) return FeatureResult.Failure(WrongTiming);
        var state = call.State.Read();
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        if (!StoredRequirements.AllJudgedHold(call, state, row!.Requirements)) return FeatureResult.Failure(Locked);
        if (!IsInstant(call, args.BuildingId, args.NextLevel)) return FeatureResult.Failure(NotInstant);
        // A queued upgrade of the same building would otherwise stay behind with a level that is
        // no longer the next one.
        if ((state.BuildingQueues ?? []).Any(q => q.BuildingId == args.BuildingId)) return FeatureResult.Failure(Busy);
        if (!TryPay(state, Price(row!), out var paid)) return FeatureResult.Failure(NotEnough);
        call.State.Replace(Raise(call, paid, row!, ClientTime.Moment(args.StartDate, call)));
        return FeatureResult.Success();
    }

    /// <summary>
    /// Builds a level at once for what the player holds of its price plus a premium in the speed-up
    /// currency, which replaces the waiting time and the missing resources. No builder is needed.
    /// </summary>
    private static FeatureResult ConstructWithResources(FeatureCall call)
    {
        var args = call.ReadArguments<ConstructBuildingWithResourcesArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (ClientTime.IsAhead(args.StartDate, call.ReceivedAt)) return FeatureResult.Failure(WrongTiming);
        var at = ClientTime.Moment(args.StartDate, call);
        var state = call.State.Read();
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        if (!StoredRequirements.AllJudgedHold(call, state, row!.Requirements)) return FeatureResult.Failure(Locked);
        if ((state.BuildingQueues ?? []).Any(q => q.BuildingId == args.BuildingId)) return FeatureResult.Failure(Busy);
        // The price is the held part of the level's price plus the premium for the time and the missing part.
        var held = new List<(string, long, long)>();
        // Splits each price row into what is held and what is short: a price of 100 with 60 in the
        // inventory gives 60 in held and 40 in missing.
        var missing = new List<(string, int, long)>();
        foreach (var (type, id, amount) in Price(row!))
        {
            var have = Held(state, type, id);
            held.Add((type, id, Math.Min(have, amount)));
            if (have < amount) missing.Add((type, (int)id, amount - have));
        }
        if (!TryTimePrice(call, EffectiveDuration(call, state, row!, at), missing, out var premium)) return FeatureResult.Failure(WrongPrice);
        // Rows of which the player holds nothing are dropped, but the premium row is always added
        // last, even when it is 0. Same compares by position, so the client must send the rows in
        // this order.
        var expected = held.Where(h => h.Item3 > 0).ToList();
        expected.Add((SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId, premium));
        var sent = (args.Resources ?? []).Select(r => (r.Type ?? string.Empty, r.Id, r.Amount)).ToList();
        if (!Same(expected, sent)) return FeatureResult.Failure(WrongPrice);
        // The level's price may itself contain the premium's currency. TryPay deducts row by row,
        // so the two amounts must be covered together and not each on its own.
        if (!TryPay(state, expected, out var paid)) return FeatureResult.Failure(NotEnough);
        call.State.Replace(Raise(call, paid, row!, at));
        return FeatureResult.Success();
    }

    /// <summary>
    /// Buys off the rest of a running construction. The level's own price was paid at the start, so
    /// only the remaining time is charged.
    /// </summary>
    private static FeatureResult CompleteWithResources(FeatureCall call)
    {
        var args = call.ReadArguments<CompleteWithResourcesArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        if (ClientTime.IsAhead(args.CompleteDate, call.ReceivedAt)) return FeatureResult.Failure(WrongTiming);
        var state = call.State.Read();
        if (FindQueue(state, args.BuildingId, args.NextLevel) is not { } queue) return FeatureResult.Failure(NotConstructing);
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        // The time bought is what is left on the server's clock, whatever date the client names.
        var left = End(queue) - ClientTime.Latest(call.ReceivedAt);
        var sent = (args.Resources ?? []).ToList();
        // Exactly one payment row is accepted, and it must be in the speed-up currency; an empty
        // list is refused too.
        if (sent.Count != 1 || sent[0].Type != SpeedUpPricing.CurrencyType || sent[0].Id != SpeedUpPricing.CurrencyId)
            return FeatureResult.Failure(WrongPrice);
        // The empty list means that no missing resources are priced, only the time left, rounded
        // up to seconds.
        if (!TryTimePrice(call, SpeedUpPricing.RoundUpToSeconds(left), [], out var least)) return FeatureResult.Failure(WrongPrice);
        // The computed price is a lower bound: with a least price of 10, a payment of 9 is refused
        // and one of 12 is accepted and deducted in full.
        if (sent[0].Amount < least) return FeatureResult.Failure(WrongPrice);
        if (!TryPay(state, [(sent[0].Type!, sent[0].Id, sent[0].Amount)], out var paid)) return FeatureResult.Failure(NotEnough);
        call.State.Replace(Raise(call, WithoutQueue(paid, args.BuildingId), row!, ClientTime.Moment(args.CompleteDate, call)));
        return FeatureResult.Success();
    }

    /// <summary>
    /// Hands over produced resources and leaves the producer's crew as it is.
    /// </summary>
    private static FeatureResult Collect(FeatureCall call)
    {
        var args = call.ReadArguments<CollectResourceArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (CheckCollect(call, state, args.ProducerId, args.CollectDate, args.CollectedAmount, out var info, out var config, out var last) is { } refused) return refused;
        var applied = ApplyCollect(state, info!, config!, last, args.CollectedAmount, info!.Residents);
        call.State.Replace(applied);
        return FeatureResult.Success();
    }

    /// <summary>
    /// Changes a producer's crew and collects in the same step, so the amount up to this moment is
    /// judged with the old crew and later production with the new one.
    /// </summary>
    private static FeatureResult SetResidents(FeatureCall call)
    {
        var args = call.ReadArguments<SetResidentsArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (CheckCollect(call, state, args.ProducerId, args.CollectDate, args.CollectedAmount, out var info, out var config, out var last) is { } refused) return refused;
        var residents = (args.Residents ?? []).ToList();
        var owned = (state.Residents ?? []).Select(r => r.Id).ToHashSet();
        // Residents at other producers are taken; the producer's own crew is left out of this set
        // so that its members may be sent again.
        var busy = (state.ResourceProducers ?? []).Where(p => p.Id != args.ProducerId).SelectMany(p => p.Residents ?? []).ToHashSet();
        var places = Places(call, state, config!, ClientTime.UnixMs(ClientTime.Moment(args.CollectDate, call)));
        // The new crew must have no duplicates, fit the places available at the collection moment,
        // and consist of owned residents who work nowhere else. An empty crew passes and releases
        // everyone.
        if (residents.Distinct().Count() != residents.Count || residents.Count > places || residents.Any(r => !owned.Contains(r) || busy.Contains(r)))
            return FeatureResult.Failure(WrongResidents);
        var applied = ApplyCollect(state, info!, config!, last, args.CollectedAmount, residents);
        // Read from applied, which already holds the new crew. The state of each resident is
        // derived anew from the producers' lists, so those who left become Released and those who
        // joined become Assigned.
        var employed = (applied.ResourceProducers ?? []).SelectMany(p => p.Residents ?? []).ToHashSet();
        var states = (applied.Residents ?? []).Select(r => r with { State = employed.Contains(r.Id) ? ResidentState.Assigned : ResidentState.Released }).ToList();
        call.State.Replace(applied with { Residents = states });
        return FeatureResult.Success();
    }

    /// <summary>
    /// Allows only the step from the stored level to the one above it. Returns the refusal, or null
    /// with row set to the table row of that level.
    /// </summary>
    private static FeatureResult? CheckNext(FeatureCall call, GetStateResponse state, int buildingId, int nextLevel, out StrategicBuildingLevelConfig? row)
    {
        row = null;
        var buildings = call.Tables.Get(BuildingTables.Building);
        if (buildings == null || !buildings.ContainsKey(buildingId)) return FeatureResult.Failure(UnknownBuilding);
        var level = LevelOf(state, buildingId);
        // An unbuilt building counts as level 0, so its first step must name level 1; a building
        // at 3 accepts only 4.
        if (nextLevel != level + 1) return FeatureResult.Failure(WrongLevel);
        row = BuildingTables.FindLevel(call.Tables.Get(BuildingTables.BuildingLevel)?.Values ?? [], buildingId, nextLevel);
        return row == null ? FeatureResult.Failure(WrongLevel) : null;
    }

    // A collection is judged at the server's moment of it (the client's date, kept within the slack of the arrival):
    // the amount may not pass what the crew made from the stored last collection to that moment plus the slack.
    // What the slack lends is not lent twice: when the amount needs it, the stored last collection moves on to the
    // moment the amount was made, so a burst of collections cannot draw the same seconds again.
    private static FeatureResult? CheckCollect(FeatureCall call, GetStateResponse state, int producerId, DateTime date, long amount,
        out ProducerInfo? info, out ResourceProducerConfig? config, out DateTime last)
    {
        info = (state.ResourceProducers ?? []).FirstOrDefault(p => p.Id == producerId);
        config = null;
        last = default;
        // The comparison with true covers a missing table as well as a missing row, since the call
        // then yields null. Past this line config is set.
        if (info == null || call.Tables.Get(ResourceProductionTables.Producer)?.TryGetValue(producerId, out config) != true)
            return FeatureResult.Failure(UnknownProducer);
        if (amount < 0) return FeatureResult.Failure(WrongAmount);
        if (ClientTime.IsAhead(date, call.ReceivedAt)) return FeatureResult.Failure(WrongTiming);
        var from = ClientTime.UnixMs(info.LastCollectDate);
        var at = ClientTime.UnixMs(ClientTime.Moment(date, call));
        var until = at + ClientTime.ToleranceMs;
        var made = Production(call, state, info, config!, at);
        // A producer without a rate has a most of 0, so it can be collected only with an amount of
        // 0.
        if (amount > Most(made, from, until)) return FeatureResult.Failure(WrongAmount);
        // The stored date never moves back, even when the named moment lies before the last
        // collection. It moves to that moment even if less than the full production was taken.
        var reached = Math.Max(from, at);
        // Suppose about 1 unit per second, a last collection at second 0 and a moment at second
        // 100. Taking 90 stores second 100; taking 103, where the slack allows it, stores about
        // second 103, so the three borrowed seconds are used up.
        if (made is { } rate && amount > rate.Amount(from, reached)) reached = Math.Max(reached, FirstReaching(rate, from, reached, until, amount));
        last = ClientTime.FromUnixMs(reached);
        return null;
    }

    // A resident producer's speed (units per second) and time cap with its crew and the bonuses active at that
    // moment; null for a producer that makes nothing here.
    private readonly record struct Rate(float Speed, long CapMs)
    {
        public int Amount(long from, long until) => ProductionRules.Amount(Speed, from, until, CapMs);
    }

    /// <summary>
    /// Null when the settings row with key 1 is missing or the producer is not of the Resident
    /// type; callers treat that as no production.
    /// </summary>
    private static Rate? Production(FeatureCall call, GetStateResponse state, ProducerInfo info, ResourceProducerConfig config, long at)
    {
        var settingsRow = call.Tables.Get(ResourceProductionTables.Settings)?.GetValueOrDefault(1);
        if (settingsRow == null || config.ProducerType != ResourceProducerType.Resident) return null;
        var settings = ResourceProductionSettingDescription.From(settingsRow);
        var sum = BonusSums(call, state, at);
        var places = ProductionRules.Places(config, settings, sum) ?? 1;
        // Speed depends on the crew's size against the number of places, and at least one place is
        // passed on even when the rule gives 0.
        var speed = ProductionRules.Speed(ProductionRules.MaxSpeed(config, sum), info.Residents?.Count ?? 0, Math.Max(1, places));
        return new Rate(speed, ProductionRules.ResidentCap(settings, sum));
    }

    // The most the producer may hand over for the window. A full cap may read one unit more on the client, whose
    // bonus sums are kept as running totals; a full cap is only reached once per cap's length, so that unit is never
    // drawn twice from the same time.
    private static long Most(Rate? rate, long from, long until)
    {
        if (rate is not { } r) return 0;
        var amount = r.Amount(from, until);
        // The extra unit needs a positive amount, a positive cap and a window at least as long as
        // the cap. If a full cap makes 50, then 51 is accepted, while a shorter window gets no
        // extra unit.
        return amount > 0 && r.CapMs > 0 && until - from >= r.CapMs ? amount + 1L : amount;
    }

    // The first moment after `after` (at most `until`) by which `amount` was made; `until` when only the cap's
    // rounding unit makes up the amount.
    private static long FirstReaching(Rate rate, long from, long after, long until, long amount)
    {
        // Callers pass an amount not yet reached at after. When even until falls short, there is
        // nothing to search for.
        if (rate.Amount(from, until) < amount) return until;
        var (low, high) = (after, until);
        // Halves the range while low stays short of the amount and high has reached it; this
        // relies on the amount not falling as time goes on. From 0 to 10 with the amount first
        // reached at 7, the range becomes 5..10, 5..7, 6..7, and 7 is returned.
        while (high - low > 1)
        {
            var mid = low + (high - low) / 2;
            if (rate.Amount(from, mid) >= amount) high = mid;
            else low = mid;
        }
        return high;
    }

    /// <summary>
    /// The crew places at the given moment, with bonuses counted; 1 when there are no settings or
    /// the rule gives no number. SetResidents uses it as the upper limit of the new crew.
    /// </summary>
    private static int Places(FeatureCall call, GetStateResponse state, ResourceProducerConfig config, long at)
    {
        var settingsRow = call.Tables.Get(ResourceProductionTables.Settings)?.GetValueOrDefault(1);
        if (settingsRow == null) return 1;
        return ProductionRules.Places(config, ResourceProductionSettingDescription.From(settingsRow), BonusSums(call, state, at)) ?? 1;
    }

    // A level is built at once (without a builder or a timer) only where the game does so: every level of a piece
    // of furniture (the building window's furniture button), the first level of the turf-map buildings taken with
    // their turf, and the levels up to a building's level in the initial-buildings table.
    private static bool IsInstant(FeatureCall call, int buildingId, int level)
    {
        if (call.Tables.Get(BuildingTables.Building)?.GetValueOrDefault(buildingId)?.BuildingType is BuildingType.OptionalFurniture or BuildingType.RequiredFurniture)
            return true;
        if (level == 1 && ConstructionRules.IsFirstLevelBuiltAtOnce(buildingId)) return true;
        // A building listed with initial level 3 gets levels 1 to 3 at once and waits for level 4.
        // A missing table allows nothing.
        return call.Tables.Get(BuildingTables.BuildingInitial)?.Values.Any(i => i.BuildingId == buildingId && level <= i.Level) == true;
    }

    // The number of builders: the settings' first row (one without settings) plus the active "buildingQueueLimit"
    // bonuses, counted by the rule the game's builder count uses.
    private static int BuilderCount(FeatureCall call, GetStateResponse state, DateTime at)
    {
        var limit = call.Tables.Get(BuildingTables.BuildingSetting)?.Values.FirstOrDefault()?.BuildingQueueLimit ?? 1;
        var bonus = BonusSums(call, state, ClientTime.UnixMs(at))(BonusTypeName.BuildingQueueLimit, BonusCalculationType.Absolute);
        return ConstructionRules.QueueLimit(limit, bonus);
    }

    /// <summary>
    /// Collects the bonuses active at the given moment once and returns a function that adds up
    /// those of one type and calculation kind. Ask for a new function for another moment or a
    /// changed state, as the list is fixed here.
    /// </summary>
    private static Func<string, BonusCalculationType, float> BonusSums(FeatureCall call, GetStateResponse state, long at)
    {
        var table = call.Tables.Get(BonusTables.Bonus);
        var active = new List<BonusConfig>();
        foreach (var id in state.PersistentBonuses ?? [])
            if (table?.TryGetValue(id, out var c) == true) active.Add(c);
        // A temporary bonus counts only while its expiry is strictly later than the moment, so one
        // expiring exactly then is left out. Ids without a table row are skipped.
        foreach (var t in state.TemporaryBonuses ?? [])
            if (table?.TryGetValue(t.Id, out var c) == true && ClientTime.UnixMs(t.ExpirationAt) > at) active.Add(c);
        return (type, calc) =>
        {
            var sum = 0f;
            foreach (var b in active) if (b.BonusType == type && b.CalculationType == calc) sum += b.Value;
            return sum;
        };
    }

    /// <summary>
    /// Stores the collection date and crew, raises the producer's version by one and adds the
    /// amount to the inventory. It checks nothing itself: the date and amount must come through
    /// CheckCollect, and a null crew is stored as empty.
    /// </summary>
    private static GetStateResponse ApplyCollect(GetStateResponse state, ProducerInfo info, ResourceProducerConfig config, DateTime last, long amount,
        IReadOnlyList<int>? residents)
    {
        var producers = (state.ResourceProducers ?? []).Select(p => p.Id == info.Id
            ? p with { LastCollectDate = last, Residents = residents?.ToList() ?? [], Version = p.Version + 1 }
            : p).ToList();
        return Add(state with { ResourceProducers = producers }, config.ResourceType, config.ResourceId, amount);
    }

    /// <summary>
    /// Prices a waiting time and missing resources in the speed-up currency. False when the tables
    /// give no cost per second for that currency or the total cannot be worked out; the caller must
    /// then refuse.
    /// </summary>
    private static bool TryTimePrice(FeatureCall call, long timeMs, IEnumerable<(string, int, long)> missing, out int amount)
    {
        amount = 0;
        var costs = call.Tables.Get(SpeedUpTables.DurationCost)?.Values ?? [];
        var rates = call.Tables.Get(SpeedUpTables.ExchangeRate)?.Values.ToList() ?? [];
        if (SpeedUpTables.CostPerSecond(costs, SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId) is not { } cps) return false;
        return SpeedUpPricing.TotalPrice(cps, timeMs, missing,
            (type, id) => SpeedUpTables.Rate(rates, type, id, SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId), out amount);
    }

    // The level's construction time shortened by the "constructionSpeed" bonuses active at the start.
    private static long EffectiveDuration(FeatureCall call, GetStateResponse state, StrategicBuildingLevelConfig row, DateTime at) =>
        ConstructionRules.EffectiveDurationMs(BuildingTables.DurationMs(row.Duration),
            BonusSums(call, state, ClientTime.UnixMs(at))(BonusTypeName.ConstructionSpeed, BonusCalculationType.Percentage));

    /// <summary>
    /// Writes the new level and grants its rewards. Price, requirements and queue are the caller's
    /// work and must be settled in the state passed in.
    /// </summary>
    private static GetStateResponse Raise(FeatureCall call, GetStateResponse state, StrategicBuildingLevelConfig row, DateTime at)
    {
        var buildings = (state.Buildings ?? []).ToList();
        var index = buildings.FindIndex(b => b.BuildingId == row.BuildingId);
        // An existing building changes only its level; a first level adds an entry carrying the
        // given moment.
        if (index >= 0) buildings[index] = buildings[index] with { Level = row.Level };
        else buildings.Add(new BuildingInfo(row.BuildingId, row.Level, at));
        state = state with { Buildings = buildings };
        // Each grant starts from the state left by the one before, so several rewards of the same
        // item add up.
        foreach (var reward in row.Reward ?? [])
            state = Grant(call, state, reward.Type, reward.Id, reward.Amount, at);
        return state;
    }

    private static GetStateResponse Grant(FeatureCall call, GetStateResponse state, string type, int id, long amount, DateTime at)
    {
        switch (type)
        {
            case ServerRewards.BonusReward:
                // A bonus id without a table row grants nothing, and the level is still raised.
                return call.Tables.Get(BonusTables.Bonus)?.TryGetValue(id, out var bonus) == true ? ServerRewards.GrantBonus(state, bonus!, at) : state;
            case "resident":
                // Residents and producers are owned once: a repeated grant changes nothing, and
                // the reward's amount is not used for them.
                return (state.Residents ?? []).Any(r => r.Id == id) ? state : state with { Residents = [.. state.Residents ?? [], new ResidentInfo(id, ResidentState.Released)] };
            case "resourceProducer":
                // A new producer starts with an empty crew and the given moment as its last
                // collection, so no time before it was granted can be collected.
                return (state.ResourceProducers ?? []).Any(p => p.Id == id) ? state
                    : state with { ResourceProducers = [.. state.ResourceProducers ?? [], new ProducerInfo(id, [], at, 1)] };
            default:
                return Add(state, type, id, amount);
        }
    }

    private static IEnumerable<(string Type, long Id, long Amount)> Price(StrategicBuildingLevelConfig row) =>
        (row.Cost ?? []).Select(c => (c.Type, (long)c.Id, c.Amount));

    /// <summary>
    /// Sums every inventory entry of this type and id; an item with no entry counts as 0.
    /// </summary>
    private static long Held(GetStateResponse state, string type, long id) =>
        (state.Inventory?.Items ?? []).Where(i => i.Type == type && i.Id == id).Sum(i => i.Quantity);

    /// <summary>
    /// Deducts all rows or fails. After a failure paid may already lack the earlier rows, so
    /// callers must drop it and store nothing.
    /// </summary>
    private static bool TryPay(GetStateResponse state, IEnumerable<(string Type, long Id, long Amount)> price, out GetStateResponse paid)
    {
        paid = state;
        foreach (var (type, id, amount) in price)
        {
            if (amount <= 0) continue;
            // Checked against paid and not the first state: with 100 held and two rows of 60 and
            // 50 of the same item, the first leaves 40 and the second fails.
            if (Held(paid, type, id) < amount) return false;
            paid = Add(paid, type, id, -amount);
        }
        return true;
    }

    /// <summary>
    /// Adds to the matching inventory entry, or creates one; a negative amount deducts, and TryPay
    /// checks the holding first. The list is copied, so the state passed in keeps its old
    /// quantities.
    /// </summary>
    private static GetStateResponse Add(GetStateResponse state, string type, long id, long amount)
    {
        if (amount == 0) return state;
        var items = (state.Inventory?.Items ?? []).ToList();
        var index = items.FindIndex(i => i.Type == type && i.Id == id);
        if (index >= 0) items[index] = items[index] with { Quantity = items[index].Quantity + amount };
        else items.Add(new InventoryItemView(type, id, amount));
        return state with { Inventory = new InventoryView(items) };
    }

    /// <summary>
    /// Equal only with the same rows in the same order. The count is compared first because Zip
    /// stops at the shorter list and would miss extra rows.
    /// </summary>
    private static bool Same(List<(string, long, long)> expected, List<(string, long, long)> sent) =>
        expected.Count == sent.Count && expected.Zip(sent).All(p => p.First == p.Second);

    private static BuildingQueueInfo? FindQueue(GetStateResponse state, int buildingId, int nextLevel) =>
        (state.BuildingQueues ?? []).FirstOrDefault(q => q.BuildingId == buildingId && q.NextLevel == nextLevel);

    /// <summary>
    /// Removes by building alone, whatever level the entry names, which frees its builder.
    /// </summary>
    private static GetStateResponse WithoutQueue(GetStateResponse state, int buildingId) =>
        state with { BuildingQueues = (state.BuildingQueues ?? []).Where(q => q.BuildingId != buildingId).ToList() };

    /// <summary>
    /// The end in Unix milliseconds, from the stored start and duration and not from current
    /// bonuses.
    /// </summary>
    private static long End(BuildingQueueInfo queue) => ClientTime.UnixMs(queue.StartDate) + (long)queue.Duration.TotalMilliseconds;

    /// <summary>
    /// A building that is not in the state has level 0.
    /// </summary>
    internal static int LevelOf(GetStateResponse state, int buildingId) =>
        (state.Buildings ?? []).FirstOrDefault(b => b.BuildingId == buildingId)?.Level ?? 0;
}
