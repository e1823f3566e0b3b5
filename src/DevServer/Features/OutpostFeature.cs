using ApiGateway.Api.Feature;
using Bonus.View.Model;
using Building.View.Model;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using Com.Morvale.Tessel.Strategic.SpeedUps.Configs;
using Inventory.View;
using ResourceProduction.View.Model;
using ResourceProduction.View.Rpc;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Features;

/// <summary>
/// The outpost's commands: building upgrades and resource production. Each is checked against the served
/// tables and the stored state (the building exists, the level is the next one, timing and price agree, the
/// producer is owned, residents are free) and applied, or refused with a feature error.
/// </summary>
internal static class OutpostFeature
{
    public const string UnknownBuilding = "outpost.unknownBuilding";
    public const string WrongLevel = "outpost.wrongLevel";
    public const string Busy = "outpost.alreadyConstructing";
    public const string WrongTiming = "outpost.wrongTiming";
    public const string NotEnough = "outpost.notEnoughResources";
    public const string WrongPrice = "outpost.wrongPrice";
    public const string NotConstructing = "outpost.notConstructing";
    public const string UnknownProducer = "outpost.unknownProducer";
    public const string WrongResidents = "outpost.wrongResidents";
    public const string WrongAmount = "outpost.wrongAmount";
    public const string BadArguments = "outpost.badArguments";

    /// <summary>Slack allowed between the client's stamps and the stored timing, in milliseconds.</summary>
    private const long ToleranceMs = 2000;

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

    private static FeatureResult StartConstruction(FeatureCall call)
    {
        var args = call.ReadArguments<StartConstructionArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        if ((state.BuildingQueues ?? []).Any(q => q.BuildingId == args.BuildingId)) return FeatureResult.Failure(Busy);
        var duration = EffectiveDuration(call, state, row!, args.StartDate);
        if ((long)args.GetDuration.TotalMilliseconds != duration) return FeatureResult.Failure(WrongTiming);
        if (!TryPay(state, Price(row!), out var paid)) return FeatureResult.Failure(NotEnough);
        var queues = (state.BuildingQueues ?? []).ToList();
        queues.Add(new BuildingQueueInfo(args.BuildingId, args.NextLevel, args.StartDate, TimeSpan.FromMilliseconds(duration)));
        call.State.Replace(paid with { BuildingQueues = queues });
        return FeatureResult.Success();
    }

    private static FeatureResult CompleteConstruction(FeatureCall call)
    {
        var args = call.ReadArguments<CompleteConstructionArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (FindQueue(state, args.BuildingId, args.NextLevel) is not { } queue) return FeatureResult.Failure(NotConstructing);
        if (UnixMs(args.CompleteDate) + ToleranceMs < UnixMs(queue.StartDate) + (long)queue.Duration.TotalMilliseconds)
            return FeatureResult.Failure(WrongTiming);
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        call.State.Replace(Raise(call, WithoutQueue(state, args.BuildingId), row!, args.CompleteDate));
        return FeatureResult.Success();
    }

    private static FeatureResult ConstructInstant(FeatureCall call)
    {
        var args = call.ReadArguments<ConstructInstantBuildingArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        if ((state.BuildingQueues ?? []).Any(q => q.BuildingId == args.BuildingId)) return FeatureResult.Failure(Busy);
        if (!TryPay(state, Price(row!), out var paid)) return FeatureResult.Failure(NotEnough);
        call.State.Replace(Raise(call, paid, row!, args.StartDate));
        return FeatureResult.Success();
    }

    private static FeatureResult ConstructWithResources(FeatureCall call)
    {
        var args = call.ReadArguments<ConstructBuildingWithResourcesArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        if ((state.BuildingQueues ?? []).Any(q => q.BuildingId == args.BuildingId)) return FeatureResult.Failure(Busy);
        // The price is the held part of the level's price plus the premium for the time and the missing part.
        var held = new List<(string, long, long)>();
        var missing = new List<(string, int, long)>();
        foreach (var (type, id, amount) in Price(row!))
        {
            var have = Held(state, type, id);
            held.Add((type, id, Math.Min(have, amount)));
            if (have < amount) missing.Add((type, (int)id, amount - have));
        }
        if (!TryTimePrice(call, EffectiveDuration(call, state, row!, args.StartDate), missing, out var premium)) return FeatureResult.Failure(WrongPrice);
        var expected = held.Where(h => h.Item3 > 0).ToList();
        expected.Add((SpeedUpPricing.CurrencyType, SpeedUpPricing.CurrencyId, premium));
        var sent = (args.Resources ?? []).Select(r => (r.Type ?? string.Empty, r.Id, r.Amount)).ToList();
        if (!Same(expected, sent)) return FeatureResult.Failure(WrongPrice);
        if (!TryPay(state, expected, out var paid)) return FeatureResult.Failure(NotEnough);
        call.State.Replace(Raise(call, paid, row!, args.StartDate));
        return FeatureResult.Success();
    }

    private static FeatureResult CompleteWithResources(FeatureCall call)
    {
        var args = call.ReadArguments<CompleteWithResourcesArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (FindQueue(state, args.BuildingId, args.NextLevel) is not { } queue) return FeatureResult.Failure(NotConstructing);
        if (CheckNext(call, state, args.BuildingId, args.NextLevel, out var row) is { } refused) return refused;
        var left = UnixMs(queue.StartDate) + (long)queue.Duration.TotalMilliseconds - UnixMs(args.CompleteDate);
        var sent = (args.Resources ?? []).ToList();
        if (sent.Count != 1 || sent[0].Type != SpeedUpPricing.CurrencyType || sent[0].Id != SpeedUpPricing.CurrencyId)
            return FeatureResult.Failure(WrongPrice);
        if (!TryTimePrice(call, SpeedUpPricing.RoundUpToSeconds(left - ToleranceMs), [], out var least)) return FeatureResult.Failure(WrongPrice);
        if (sent[0].Amount < least) return FeatureResult.Failure(WrongPrice);
        if (!TryPay(state, [(sent[0].Type!, sent[0].Id, sent[0].Amount)], out var paid)) return FeatureResult.Failure(NotEnough);
        call.State.Replace(Raise(call, WithoutQueue(paid, args.BuildingId), row!, args.CompleteDate));
        return FeatureResult.Success();
    }

    private static FeatureResult Collect(FeatureCall call)
    {
        var args = call.ReadArguments<CollectResourceArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (CheckCollect(call, state, args.ProducerId, args.CollectDate, args.CollectedAmount, out var info, out var config) is { } refused) return refused;
        var applied = ApplyCollect(state, info!, config!, args.CollectDate, args.CollectedAmount, info!.Residents);
        call.State.Replace(applied);
        return FeatureResult.Success();
    }

    private static FeatureResult SetResidents(FeatureCall call)
    {
        var args = call.ReadArguments<SetResidentsArgs>();
        if (args == null) return FeatureResult.Failure(BadArguments);
        var state = call.State.Read();
        if (CheckCollect(call, state, args.ProducerId, args.CollectDate, args.CollectedAmount, out var info, out var config) is { } refused) return refused;
        var residents = (args.Residents ?? []).ToList();
        var owned = (state.Residents ?? []).Select(r => r.Id).ToHashSet();
        var busy = (state.ResourceProducers ?? []).Where(p => p.Id != args.ProducerId).SelectMany(p => p.Residents ?? []).ToHashSet();
        var places = Places(call, state, config!);
        if (residents.Distinct().Count() != residents.Count || residents.Count > places || residents.Any(r => !owned.Contains(r) || busy.Contains(r)))
            return FeatureResult.Failure(WrongResidents);
        var applied = ApplyCollect(state, info!, config!, args.CollectDate, args.CollectedAmount, residents);
        var employed = (applied.ResourceProducers ?? []).SelectMany(p => p.Residents ?? []).ToHashSet();
        var states = (applied.Residents ?? []).Select(r => r with { State = employed.Contains(r.Id) ? ResidentState.Assigned : ResidentState.Released }).ToList();
        call.State.Replace(applied with { Residents = states });
        return FeatureResult.Success();
    }

    private static FeatureResult? CheckNext(FeatureCall call, GetStateResponse state, int buildingId, int nextLevel, out StrategicBuildingLevelConfig? row)
    {
        row = null;
        var buildings = call.Tables.Get(BuildingTables.Building);
        if (buildings == null || !buildings.ContainsKey(buildingId)) return FeatureResult.Failure(UnknownBuilding);
        var level = (state.Buildings ?? []).FirstOrDefault(b => b.BuildingId == buildingId)?.Level ?? 0;
        if (nextLevel != level + 1) return FeatureResult.Failure(WrongLevel);
        row = BuildingTables.FindLevel(call.Tables.Get(BuildingTables.BuildingLevel)?.Values ?? [], buildingId, nextLevel);
        return row == null ? FeatureResult.Failure(WrongLevel) : null;
    }

    private static FeatureResult? CheckCollect(FeatureCall call, GetStateResponse state, int producerId, DateTime date, long amount,
        out ProducerInfo? info, out ResourceProducerConfig? config)
    {
        info = (state.ResourceProducers ?? []).FirstOrDefault(p => p.Id == producerId);
        config = null;
        if (info == null || call.Tables.Get(ResourceProductionTables.Producer)?.TryGetValue(producerId, out config) != true)
            return FeatureResult.Failure(UnknownProducer);
        if (amount < 0) return FeatureResult.Failure(WrongAmount);
        var most = MostCollectable(call, state, info, config!, UnixMs(date) + ToleranceMs);
        return amount > most ? FeatureResult.Failure(WrongAmount) : null;
    }

    // The most the producer can have made by then with its crew and the bonuses active at the stored state.
    private static long MostCollectable(FeatureCall call, GetStateResponse state, ProducerInfo info, ResourceProducerConfig config, long until)
    {
        var settingsRow = call.Tables.Get(ResourceProductionTables.Settings)?.GetValueOrDefault(1);
        if (settingsRow == null || config.ProducerType != ResourceProducerType.Resident) return 0;
        var settings = ResourceProductionSettingDescription.From(settingsRow);
        var sum = BonusSums(call, state, until);
        var places = ProductionRules.Places(config, settings, sum) ?? 1;
        var speed = ProductionRules.Speed(ProductionRules.MaxSpeed(config, sum), info.Residents?.Count ?? 0, Math.Max(1, places));
        return ProductionRules.Amount(speed, UnixMs(info.LastCollectDate), until, ProductionRules.ResidentCap(settings, sum)) + 1;
    }

    private static int Places(FeatureCall call, GetStateResponse state, ResourceProducerConfig config)
    {
        var settingsRow = call.Tables.Get(ResourceProductionTables.Settings)?.GetValueOrDefault(1);
        if (settingsRow == null) return 1;
        return ProductionRules.Places(config, ResourceProductionSettingDescription.From(settingsRow), BonusSums(call, state, UnixMs(call.BatchTimestamp))) ?? 1;
    }

    private static Func<string, BonusCalculationType, float> BonusSums(FeatureCall call, GetStateResponse state, long at)
    {
        var table = call.Tables.Get(BonusTables.Bonus);
        var active = new List<BonusConfig>();
        foreach (var id in state.PersistentBonuses ?? [])
            if (table?.TryGetValue(id, out var c) == true) active.Add(c);
        foreach (var t in state.TemporaryBonuses ?? [])
            if (table?.TryGetValue(t.Id, out var c) == true && UnixMs(t.ExpirationAt) > at) active.Add(c);
        return (type, calc) =>
        {
            var sum = 0f;
            foreach (var b in active) if (b.BonusType == type && b.CalculationType == calc) sum += b.Value;
            return sum;
        };
    }

    private static GetStateResponse ApplyCollect(GetStateResponse state, ProducerInfo info, ResourceProducerConfig config, DateTime date, long amount,
        IReadOnlyList<int>? residents)
    {
        var last = date > info.LastCollectDate ? date : info.LastCollectDate;
        var producers = (state.ResourceProducers ?? []).Select(p => p.Id == info.Id
            ? p with { LastCollectDate = last, Residents = residents?.ToList() ?? [], Version = p.Version + 1 }
            : p).ToList();
        return Add(state with { ResourceProducers = producers }, config.ResourceType, config.ResourceId, amount);
    }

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
            BonusSums(call, state, UnixMs(at))(BonusTypeName.ConstructionSpeed, BonusCalculationType.Percentage));

    private static GetStateResponse Raise(FeatureCall call, GetStateResponse state, StrategicBuildingLevelConfig row, DateTime at)
    {
        var buildings = (state.Buildings ?? []).ToList();
        var index = buildings.FindIndex(b => b.BuildingId == row.BuildingId);
        if (index >= 0) buildings[index] = buildings[index] with { Level = row.Level };
        else buildings.Add(new BuildingInfo(row.BuildingId, row.Level, at));
        state = state with { Buildings = buildings };
        foreach (var reward in row.Reward ?? [])
            state = Grant(call, state, reward.Type, reward.Id, reward.Amount, at);
        return state;
    }

    private static GetStateResponse Grant(FeatureCall call, GetStateResponse state, string type, int id, long amount, DateTime at)
    {
        switch (type)
        {
            case "bonus":
                if (call.Tables.Get(BonusTables.Bonus)?.TryGetValue(id, out var bonus) != true) return state;
                if (bonus!.Duration is not { } duration)
                    return (state.PersistentBonuses ?? []).Contains(id) ? state : state with { PersistentBonuses = [.. state.PersistentBonuses ?? [], id] };
                return state with { TemporaryBonuses = [.. state.TemporaryBonuses ?? [], new TemporaryBonusInfo(id, at, at + duration)] };
            case "resident":
                return (state.Residents ?? []).Any(r => r.Id == id) ? state : state with { Residents = [.. state.Residents ?? [], new ResidentInfo(id, ResidentState.Released)] };
            case "resourceProducer":
                return (state.ResourceProducers ?? []).Any(p => p.Id == id) ? state
                    : state with { ResourceProducers = [.. state.ResourceProducers ?? [], new ProducerInfo(id, [], at, 1)] };
            default:
                return Add(state, type, id, amount);
        }
    }

    private static IEnumerable<(string Type, long Id, long Amount)> Price(StrategicBuildingLevelConfig row) =>
        (row.Cost ?? []).Select(c => (c.Type, (long)c.Id, c.Amount));

    private static long Held(GetStateResponse state, string type, long id) =>
        (state.Inventory?.Items ?? []).Where(i => i.Type == type && i.Id == id).Sum(i => i.Quantity);

    private static bool TryPay(GetStateResponse state, IEnumerable<(string Type, long Id, long Amount)> price, out GetStateResponse paid)
    {
        paid = state;
        foreach (var (type, id, amount) in price)
        {
            if (amount <= 0) continue;
            if (Held(paid, type, id) < amount) return false;
            paid = Add(paid, type, id, -amount);
        }
        return true;
    }

    private static GetStateResponse Add(GetStateResponse state, string type, long id, long amount)
    {
        if (amount == 0) return state;
        var items = (state.Inventory?.Items ?? []).ToList();
        var index = items.FindIndex(i => i.Type == type && i.Id == id);
        if (index >= 0) items[index] = items[index] with { Quantity = items[index].Quantity + amount };
        else items.Add(new InventoryItemView(type, id, amount));
        return state with { Inventory = new InventoryView(items) };
    }

    private static bool Same(List<(string, long, long)> expected, List<(string, long, long)> sent) =>
        expected.Count == sent.Count && expected.Zip(sent).All(p => p.First == p.Second);

    private static BuildingQueueInfo? FindQueue(GetStateResponse state, int buildingId, int nextLevel) =>
        (state.BuildingQueues ?? []).FirstOrDefault(q => q.BuildingId == buildingId && q.NextLevel == nextLevel);

    private static GetStateResponse WithoutQueue(GetStateResponse state, int buildingId) =>
        state with { BuildingQueues = (state.BuildingQueues ?? []).Where(q => q.BuildingId != buildingId).ToList() };

    private static long UnixMs(DateTime date) => new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
}
