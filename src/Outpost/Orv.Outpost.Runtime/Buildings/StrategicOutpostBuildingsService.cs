/*
 * Runs each building command along a common path: ask the upgrade policy, charge the inventory,
 * send a stamped request to the game server, then update the model, timers and analytics. Local
 * state changes in the same call, without using a result from the request. A started upgrade ends
 * through its timer, whose completion event calls CompleteConstruction, or earlier by payment.
 * Init needs a model that is already initialised, because saved entries are applied only to
 * buildings it knows. Saved levels and running upgrades are restored there, and the last active
 * building is chosen afterwards.
 */
using System.Globalization;
using ApiGateway.Api.Feature;
using Building.View.Model;
using Building.View.Rpc;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using Orv.Analytics.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.WebService.Abstractions;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

/// <summary>Carries out the player's building commands and restores the saved turf at login.</summary>
public sealed class StrategicOutpostBuildingsService : IOutpostBuildingsService, IStrategicOutpostBuildingCommands
{
    /// <summary>
    /// These reasons label inventory and reward changes. BuildStartReason also covers the two
    /// routes that build without a timer, while BuildCompleteReason marks only payment to finish a
    /// running upgrade.
    /// </summary>
    public const string BuildStartReason = "build-start";
    public const string BuildCompleteReason = "build-complete";
    public const string BuildRewardReason = "build-reward";

    private readonly StrategicOutpostBuildingsMechanicModel _model;
    private readonly IStrategicSpeedUpsManager _speedUpsManager;
    private readonly IAnalytics _analytics;
    private readonly IGameServer _gameServer;
    private readonly ITimeSystem _timersManager;
    private readonly IInventory _inventory;
    private readonly IRewardDataManager _rewardManager;
    /// <summary>
    /// Null until Init. StartConstruction then returns silently, and the other commands log a
    /// warning and return.
    /// </summary>
    private IStrategicOutpostUpgradePolicy? _upgradePolicy;
    private IAdditionalBuilderObserver? _additionalBuilderObserver;

    public StrategicOutpostBuildingsService(StrategicOutpostBuildingsMechanicModel model, ITimeSystem timersManager, IInventory inventory,
        IGameServer gameServer, IRewardDataManager rewardManager, IStrategicSpeedUpsManager speedUpsManager, IAnalytics analytic)
    {
        _model = model;
        _speedUpsManager = speedUpsManager;
        _timersManager = timersManager;
        _inventory = inventory;
        _gameServer = gameServer;
        _rewardManager = rewardManager;
        _analytics = analytic;
    }

    public int LastActiveBuildingId { get; set; } = 1;

    public void SetLastActiveBuildingId(int buildingId) => LastActiveBuildingId = buildingId;

    /// <summary>
    /// Asked for at each read and possibly null; the two commands that depend on it then stop
    /// without charging anything.
    /// </summary>
    public IStrategicSpeedUpCalculator? SpeedUpCalculator => _speedUpsManager.GetSpeedUpCalculatorByType(StrategicSpeedUpProcessType.Construction);

    /// <summary>
    /// The policy must be set before saved timers are restored, because their completion calls
    /// CompleteConstruction, which refuses to run without it.
    /// </summary>
    public void Init(IStrategicOutpostUpgradePolicy upgradePolicy, IAdditionalBuilderObserver? additionalBuilderObserver)
    {
        _upgradePolicy = upgradePolicy;
        _additionalBuilderObserver = additionalBuilderObserver;
        InitSavesData();
        FindLastActiveBuildingId();
    }

    public void StartConstruction(int buildingId)
    {
        if (_upgradePolicy == null) return;
        // The result is not needed, as reason says the same and also selects the branch for a busy
        // queue below.
        _upgradePolicy.CanStartConstruction(buildingId, out var reason);
        if (reason == CantConstructReason.None && _model.TryGetBuildingContextById(buildingId, out var context) && context != null)
        {
            var oldLevel = context.CurrentLevel;
            context.StartConstruction();
            _inventory.RemoveItem(_model.MakeCost(context.UpgradeCost), BuildStartReason);
            // One time is used for both the timer's start and the request, so the local countdown
            // and the server are given the same beginning.
            var stamp = _timersManager.CurrentDateTime;
            var duration = context.UpgradeDurationMs;
            var timer = StartTimer(duration, ToUnixMs(stamp));
            Send(BuildingRpc.StartConstruction, new StartConstructionArgs(buildingId, context.NextLevel, stamp, TimeSpan.FromMilliseconds(duration)), stamp);
            _model.AddBuildingTimer(buildingId, timer);
            // Attached after the timer has been handed to the context, because
            // CompleteConstruction passes the policy only if the context holds a finished timer.
            timer.OnCompleted.addOnce(() => CompleteConstruction(buildingId));
            // A start is reported with the level before the upgrade, a completion with the level
            // reached.
            Report(buildingId, ActionType.Start, false, oldLevel);
            return;
        }
        // With all builders busy, the observer is asked for one window after another and the first
        // one shown ends the command. If none appears, the refusal is logged like any other.
        if (reason == CantConstructReason.QueueIsBusy && _additionalBuilderObserver != null
            && (_additionalBuilderObserver.TryShowBuildQueueWindow() || _additionalBuilderObserver.TryShowOfferWindow(buildingId)
                || _additionalBuilderObserver.TryShowFreeBuilderWindow(buildingId)))
            return;
        Debugger.LogWarning("StartConstruction cant be executed by upgrade policy");
    }

    /// <summary>
    /// Reached from the timer's event and also callable directly. After the first success the
    /// building has no timer, so a further call is refused and rewards are not given twice.
    /// </summary>
    public void CompleteConstruction(int buildingId)
    {
        if (_upgradePolicy?.CanCompleteConstruction(buildingId) != true || !_model.TryGetBuildingContextById(buildingId, out var context) || context == null)
        {
            Debugger.LogWarning("CompleteConstruction cant be executed by upgrade policy");
            return;
        }
        context.FinishConstruction();
        // Rewards are taken from the context while it still has the old level, before
        // SetBuildingLevel runs.
        GiveRewards(context);
        var stamp = Stamp;
        // Read once before the level changes, so the request, the model and the report all name
        // the same level.
        var next = context.NextLevel;
        Send(BuildingRpc.CompleteConstruction, new CompleteConstructionArgs(buildingId, next, stamp), stamp);
        _model.SetBuildingLevel(buildingId, next);
        ReleaseTimer(buildingId, context);
        Report(buildingId, ActionType.Complete, false, next);
    }

    /// <summary>
    /// Builds for the normal upgrade cost without a timer or a builder. The policy has already
    /// confirmed that the cost is held, so no further check is made before it is removed.
    /// </summary>
    public void ConstructInstantly(int buildingId)
    {
        if (_upgradePolicy?.CanConstructInstantly(buildingId) != true || !_model.TryGetBuildingContextById(buildingId, out var context) || context == null)
        {
            Debugger.LogWarning("ConstructInstantly cant be executed by upgrade policy");
            return;
        }
        _inventory.RemoveItem(_model.MakeCost(context.UpgradeCost), BuildStartReason);
        var stamp = Stamp;
        var next = context.NextLevel;
        Send(BuildingRpc.ConstructInstantBuilding, new ConstructInstantBuildingArgs(buildingId, next, stamp), stamp);
        GiveRewards(context);
        _model.SetBuildingLevel(buildingId, next);
        context.InstantConstruction();
        Report(buildingId, ActionType.Complete, false, next);
    }

    /// <summary>
    /// Pays a calculated price in place of waiting and needs no free builder. The policy does not
    /// look at the price, so it is checked here before any change.
    /// </summary>
    public void ConstructBuildingWithResources(int buildingId)
    {
        if (_upgradePolicy?.CanConstructWithResources(buildingId) != true || !_model.TryGetBuildingContextById(buildingId, out var context) || context == null)
        {
            Debugger.LogWarning("ConstructBuildingWithResources cant be executed by upgrade policy");
            return;
        }
        if (SpeedUpCalculator is not { } calculator || context.CalculateInstanteConstractionCost(calculator) is not { } price) return;
        // False ends the command here, with nothing charged, sent or changed.
        if (!_inventory.CheckNotEnoughResources(price, true, out _)) return;
        context.InstantConstruction();
        var stamp = Stamp;
        var next = context.NextLevel;
        Send(BuildingRpc.ConstructBuildingWithResources, new ConstructBuildingWithResourcesArgs(buildingId, next, stamp, Items(price)), stamp);
        _inventory.RemoveItem(price, BuildStartReason);
        GiveRewards(context);
        _model.SetBuildingLevel(buildingId, next);
        Report(buildingId, ActionType.Start, true, next);
    }

    /// <summary>
    /// Buys off the rest of a running upgrade. A timer that has already run out is refused by the
    /// policy, since CompleteConstruction handles that case.
    /// </summary>
    public void CompleteConstructionWithResources(int buildingId)
    {
        if (_upgradePolicy?.CanCompleteWithResources(buildingId) != true || !_model.TryGetBuildingContextById(buildingId, out var context) || context == null)
        {
            Debugger.LogWarning("CompleteConstructionWithResources cant be executed by upgrade policy");
            return;
        }
        if (SpeedUpCalculator is not { } calculator || context.CalculateSkipConstractionCost(calculator) is not { } item) return;
        // The skip price is a single item, wrapped as a cost because the inventory calls and Items
        // work on a whole price.
        var price = new Orv.Cost.Abstractions.Cost(new List<ICostItem> { item });
        if (!_inventory.CheckNotEnoughResources(price, true, out _)) return;
        context.FinishConstruction();
        var stamp = Stamp;
        var next = context.NextLevel;
        Send(BuildingRpc.CompleteConstructionWithResources, new CompleteWithResourcesArgs(buildingId, next, Items(price), stamp), stamp);
        _inventory.RemoveItem(price, BuildCompleteReason);
        GiveRewards(context);
        _model.SetBuildingLevel(buildingId, next);
        // The timer must also leave the time system here, since it has not run out yet.
        ReleaseTimer(buildingId, context);
        Report(buildingId, ActionType.Complete, true, next);
    }

    /// <summary>
    /// Registers the timer with the time system but not with the building; the caller does that. A
    /// negative duration becomes zero, so -500 is treated as 0.
    /// </summary>
    public OneShotTimer StartTimer(long durationMs, long startTimeMs)
    {
        var timer = new OneShotTimer(Math.Max(0, durationMs), startTimeMs);
        _timersManager.Model.AddTimer(timer);
        return timer;
    }

    // A saved entry for an unknown building or a stale upgrade is reported and skipped; the rest still applies.
    private void InitSavesData()
    {
        var state = _gameServer.InitState;
        if (state == null) return;
        // Levels are applied before the queues because the loop below compares each saved upgrade
        // with the current level. A missing list counts as empty.
        foreach (var info in state.Buildings ?? [])
        {
            if (!_model.BuildingModels.ContainsKey(info.BuildingId))
            {
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Building with id {0} not found.", info.BuildingId));
                continue;
            }
            _model.SetBuildingLevel(info.BuildingId, info.Level);
        }
        foreach (var queue in state.BuildingQueues ?? [])
        {
            // Skips an unknown building, an upgrade whose level is already reached and a second
            // entry for the same building, all under the same warning. At level 3, a saved next
            // level of 3 is skipped and one of 4 is restored.
            if (!_model.BuildingModels.TryGetValue(queue.BuildingId, out var model) || model.CurrentLevel >= queue.NextLevel
                || _model.BuildingsInQueue.ContainsKey(queue.BuildingId))
            {
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Start building timer error: building with id {0} not found.", queue.BuildingId));
                continue;
            }
#pragma warning disable CS0618 // the saved length travels in the older member as well
            // The member is a time span despite its name, so it is converted: ten minutes become
            // 600000, and a fraction of a millisecond is cut off.
            var durationMs = (long)queue.DurationMs.TotalMilliseconds;
#pragma warning restore CS0618
            var timer = StartTimer(durationMs, ToUnixMs(queue.StartDate));
            // Added without the limit check, since an upgrade already under way must be kept even
            // if fewer builders are allowed now.
            _model.AddBuildingTimerWithoutCheckQueue(queue.BuildingId, timer);
            var id = queue.BuildingId;
            timer.OnCompleted.addOnce(() => CompleteConstruction(id));
        }
    }

    /// <summary>
    /// Takes the last unlocked building met in the dictionary's enumeration, which need not be the
    /// one with the highest id. If none is unlocked, the result is 1.
    /// </summary>
    private void FindLastActiveBuildingId()
    {
        var last = 1;
        foreach (var c in _model.BuildingContexts.Values)
            if (c.IsUnlocked()) last = c.BuildingId;
        LastActiveBuildingId = last;
    }

    /// <summary>
    /// Reads the clock anew at each use, so a command stores it in a local to give the request and
    /// its arguments the same time.
    /// </summary>
    private DateTime Stamp => _timersManager.CurrentDateTime;

    /// <summary>
    /// The time system goes first because RemoveBuildingTimer sets the context's timer to null,
    /// after which it could no longer be found here.
    /// </summary>
    private void ReleaseTimer(int buildingId, StrategicOutpostBuildingContext context)
    {
        if (context.Timer != null) _timersManager.Model.RemoveTimer(context.Timer);
        _model.RemoveBuildingTimer(buildingId);
    }

    private void GiveRewards(StrategicOutpostBuildingContext context)
    {
        // A null or empty reward list makes no call to the reward manager.
        if (context.UpgradeReward is { Count: > 0 } rewards) _rewardManager.GiveRewards(rewards, BuildRewardReason);
    }

    /// <summary>
    /// Each request gets a new id, and the caller's stamp goes along with the send as well as
    /// inside the arguments.
    /// </summary>
    private void Send(string call, object args, DateTime stamp) =>
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), BuildingRpc.FeatureName, call, args), stamp);

    private static List<ResourceItem> Items(ICost price) => price.Items.Select(i => new ResourceItem(i.Type, i.Id, i.Amount)).ToList();

    private void Report(int buildingId, ActionType action, bool useGems, int level)
    {
        _analytics.SendUpgradeBuilding(action, useGems, level, buildingId);
        // Building 1 also stands for the player's rank: completing its level 5 reports a rank
        // upgrade and sets the rank to 5. Other buildings send only the upgrade event.
        if (buildingId != 1) return;
        _analytics.SendRankUpgrade(action, level, useGems);
        _analytics.SetPlayerRank(level);
    }

    /// <summary>
    /// SpecifyKind relabels the value as UTC without shifting its hours; otherwise an unspecified
    /// date would be read in the machine's local zone. One second past the Unix epoch gives 1000 on
    /// any machine.
    /// </summary>
    private static long ToUnixMs(DateTime date) => new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
}
