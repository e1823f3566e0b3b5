/*
 * Turns the "rewardPlan" table and the login state into running reward plans whose days the player
 * claims one at a time. PreInitialize registers for the table, Initialize reads the active plans
 * from the server's InitState, and the model is ready only when both have happened. A plan also
 * starts when a reward of its type is claimed through the provider registered here. ClaimReward
 * checks the day, tells the server, grants the reward and drops the plan after its last day, and
 * CleanUp empties all of this state.
 */
using ApiGateway.Api.Feature;
using Orv.Commons.Configs;
using Orv.Game.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Reward.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;
using Subscription.View;

namespace Orv.Offers.Runtime;

/// <summary>The parsed "rewardPlan" table.</summary>
public sealed class RewardPlansDataProvider
{
    public IReadOnlyDictionary<int, RewardPlanData>? OfferRewardPlanData { get; private set; }
    public event Action? OnReady;
    public bool IsReady => OfferRewardPlanData != null;

    public void Init(IDataCache? dataCache) => dataCache?.Register(OfferTables.RewardPlan, Apply);

    public void Apply(ConfigRows<int, RewardPlanData> rows)
    {
        OfferRewardPlanData = rows;
        // The rows are stored before the event is raised, so a handler already sees IsReady as
        // true.
        OnReady?.Invoke();
    }

    public void CleanUp()
    {
        // Dropping the table turns IsReady false again. The handlers go too, so PreInitialize has
        // to subscribe anew before the next load.
        OfferRewardPlanData = null;
        OnReady = null;
    }
}

/// <summary>Grants "rewardPlan" rewards by starting the plan.</summary>
public sealed class RewardPlanRewardProvider(RewardPlanModel model) : IRewardProvider
{
    public IEnumerable<string> GetSupportedRewardTypes() => [RewardTypeName.RewardPlan];

    /// <summary>
    /// The reward's id is the plan id; nothing else in the reward is read, and analReason is not
    /// passed on.
    /// </summary>
    public void ClaimReward(IReward reward, string analReason) => model.AddRewardPlan(reward.Id);
}

/// <summary>
/// The player's reward plans: day N becomes claimable at the start of the N-th server day counting the day the plan
/// was added; each claim is granted at once and told to the server.
/// </summary>
public class RewardPlanModel : ModelBase, IRewardPlanModel, IService
{
    public const string ClaimReason = "reward plan claim day";

    private readonly RewardPlansDataProvider _provider = new();
    private readonly Dictionary<int, ActiveRewardPlanData> _plans = new();
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _time;
    private readonly IGameServer _gameServer;
    private readonly IRewardDataManager _rewards;
    private readonly IRequirementsFactory _requirements;
    /// <summary>
    /// Compared by reference, so each Day object has its own entry whatever its contents.
    /// </summary>
    private readonly Dictionary<RewardPlanData.Day, IRequirements> _dayRequirements = new(ReferenceEqualityComparer.Instance);
    private bool _isInitialized;

    public event Action? OnReady;
    public event Action<int>? OnRewardPlanChanged;

    public bool IsReady => _provider.IsReady && _isInitialized;

    internal RewardPlansDataProvider Provider => _provider;

    public RewardPlanModel(IDataCache dataCache, ITimeSystem time, IGameServer gameServer, IRewardDataManager rewards,
        IRequirementsFactory requirements)
    {
        _requirements = requirements;
        _dataCache = dataCache;
        _time = time;
        _gameServer = gameServer;
        _rewards = rewards;
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        // Subscribed before Init, so that rows delivered during the registration would still reach
        // the handler.
        _provider.OnReady += DataProviderReady;
        _provider.Init(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        // A missing state or list simply means no active plans.
        foreach (var view in _gameServer.InitState?.RewardPlans ?? [])
            _plans[(int)view.RewardPlanId] = new ActiveRewardPlanData(view);
        _isInitialized = true;
        // A table that came earlier found _isInitialized false in DataProviderReady and raised
        // nothing, so the event has to be raised here.
        if (_provider.IsReady)
        {
            _rewards.RegisterProvider(new RewardPlanRewardProvider(this), null);
            OnReady?.Invoke();
        }
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _provider.CleanUp();
        _dayRequirements.Clear();
        _plans.Clear();
        _isInitialized = false;
        OnReady = null;
        OnRewardPlanChanged = null;
    }

    private void DataProviderReady()
    {
        if (_isInitialized) OnReady?.Invoke();
    }

    public IEnumerable<ActiveRewardPlanData> GetAllActiveRewardPlans() => _plans.Values;

    public bool TryGetActiveRewardPlan(int planId, out ActiveRewardPlanData? plan) => _plans.TryGetValue(planId, out plan);

    public bool TryGetData(int planId, out RewardPlanData? data)
    {
        data = null;
        // Without a table the expression is null, which does not equal true, so the caller gets
        // false and null data.
        return _provider.OfferRewardPlanData?.TryGetValue(planId, out data) == true;
    }

    /// <summary>Starts a plan from a "rewardPlan" reward; a plan that is already active stays as it is.</summary>
    public void AddRewardPlan(int planId)
    {
        if (!TryGetData(planId, out var data) || data == null) return;
        if (_plans.ContainsKey(planId)) return;
        // One day back from the next server day's start is the start of the current one. If the
        // next day starts on the 11th at 00:00, the plan starts on the 10th at 00:00, which makes
        // the day of adding day 1.
        var start = _time.GetNextServerDayStart().AddDays(-1);
        _plans[planId] = new ActiveRewardPlanData(new RewardPlanView(planId, RewardPlanRules.Days(data.Plan?.Count ?? 0, start)));
        OnRewardPlanChanged?.Invoke(planId);
    }

    /// <summary>A plan day's requirements, bound to the requirements factory the first time the day is claimed.</summary>
    private IRequirements DayRequirements(RewardPlanData.Day day)
    {
        if (!_dayRequirements.TryGetValue(day, out var bound)) _dayRequirements[day] = bound = _requirements.Create(day.Requirements);
        return bound;
    }

    public void ClaimReward(int planId, int day, Action<bool>? callback = null)
    {
        // One reading of the clock serves the check, the request's arguments and its send time, so
        // the three agree.
        var now = _time.CurrentDateTime;
        TryGetData(planId, out var data);
        if (!_plans.TryGetValue(planId, out var plan) || !RewardPlanRules.IsClaimable(plan.RewardPlan, plan.ClaimedDays, data, day, now))
        {
            callback?.Invoke(false);
            return;
        }
        // Days count from 1, so day 1 reads Plan[0]. This access relies on IsClaimable having
        // refused a missing table row and a day outside the plan.
        var element = data!.Plan![day - 1];
        if (!DayRequirements(element).Check())
        {
            callback?.Invoke(false);
            return;
        }
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), SubscriptionRpc.FeatureName, SubscriptionRpc.ClaimRewardPlanDay,
            new ClaimRewardPlanDayArgs(planId, day, now)), now);
        // Marked before the rewards are given, so code that reacts to the grant already sees the
        // day as claimed.
        plan.ClaimedDays.Add(day);
        _rewards.GiveRewards(element.Reward ?? [], ClaimReason);
        // In a plan of 7 days the seventh claim brings the count to 7 and removes it. After that a
        // claim fails the lookup, and AddRewardPlan can start the plan again.
        if (plan.ClaimedDays.Count >= (plan.RewardPlan.Days?.Count ?? 0)) _plans.Remove(planId);
        callback?.Invoke(true);
        // Raised after the removal, so a handler that looks up a finished plan finds none.
        OnRewardPlanChanged?.Invoke(planId);
    }
}
