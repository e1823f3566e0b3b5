/*
 * Runs the whole opening of a chest: it checks the payment, draws the rewards, reports them to the
 * server, takes the ticket or free spin, adds bonus points and grants the rewards before the
 * caller's callback shows them. PreInitialize builds the helpers and registers the table parsers;
 * Initialize must follow it, since it reads the seed and spin counters from the login state and
 * creates the generator and calculator. Until then no chest opens. The loader's tables and
 * counters are shared by the draws, the chances and the lookups.
 */
using Gacha.View;
using Orv.AddressablesSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.Game.Abstractions;
using Orv.GachaSystem.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.GachaSystem.Runtime;

/// <summary>
/// The gacha module: opens chests for premium tickets or the free spin, draws them from the login seed, grants them
/// at once and reports each opening to the server, which repeats the draw.
/// </summary>
public class GachaSystem : ModelBase, IGachaSystem, IService
{
    public const string PREMIUM_TICKET_TYPE = "premium";
    public const int PREMIUM_TICKET_ID = 2;
    public const int REFILLABLE_TICKET_ID = 1;
    /// <summary>
    /// Upper limit for one call of OpenPremiumChests; tickets beyond it stay in the inventory.
    /// </summary>
    public const int MaxChestsPerOpening = 10;
    public const string RewardReason = "Gacha_Reward";

    private readonly IInventory _inventory;
    private readonly IRefillablesSystem _refillables;
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IAnalytics _analytics;
    private readonly IRewardDataManager _rewardDataManager;
    private readonly ILocalizationService _localization;
    private GachaServerRequests? _requests;
    private GachaBonusSystem? _bonusSystem;
    private GachaDataLoader? _loader;
    private GachaRewardGenerator? _generator;
    private GachaProbabilityCalculator? _calculator;
    /// <summary>
    /// Taken from the login state in Initialize and handed to the generator, which uses it for
    /// every draw together with the spin counter.
    /// </summary>
    private long _lastRandomSeed;
    private readonly Orv.RequirementFactoty.Abstraction.IRequirementsFactory _requirementsFactory;
    private GachaRequirements _requirements = null!;

    public event Action<long>? GachaSpinTaken;

    public bool IsInitialized { get; private set; }

    public IBonusSystem? BonusSystem => _bonusSystem;

    internal GachaDataLoader? Loader => _loader;

    /// <summary>The gacha's services; the requirement factory is given the gacha's kinds ("gachaUse", "gachaUseTotal",
    /// "hasGachaBonusClientOnly").</summary>
    public GachaSystem(IInventory inventory, IRefillablesSystem refillables, IGameServer gameServer,
        IDataCache dataCache, ITimeSystem timeSystem, IAnalytics analytics,
        IRewardDataManager rewardDataManager, ILocalizationService localization,
        Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors, Orv.RequirementFactoty.Abstraction.IRequirementsFactory requirements)
    {
        _inventory = inventory;
        _refillables = refillables;
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _analytics = analytics;
        _rewardDataManager = rewardDataManager;
        _localization = localization;
        // The visitors receive this object before its helpers exist. They are built through
        // factories and read the gacha only when checked or subscribed, and a missing BonusSystem
        // counts there as no ready bonus.
        GachaRequirementVisitors.Register(visitors, this);
        _requirementsFactory = requirements;
    }

    /// <summary>
    /// The order follows the dependencies: the bonus system needs the requests, and the loader
    /// needs the bonus system, whose parsers it registers along with its own.
    /// </summary>
    public override void PreInitialize()
    {
        base.PreInitialize();
        _requests = new GachaServerRequests(_gameServer, _timeSystem);
        _bonusSystem = new GachaBonusSystem(_dataCache, _timeSystem, _requests, _rewardDataManager, this) { Analytics = _analytics };
        _loader = new GachaDataLoader(_dataCache, _bonusSystem);
        _requirements = new GachaRequirements(_requirementsFactory);
        _loader.RegisterParsers();
    }

    public override void Initialize()
    {
        base.Initialize();
        // The loader exists only after PreInitialize; without it the module stays uninitialized.
        if (_loader == null) return;
        _lastRandomSeed = _gameServer.InitState?.Seed?.CurrentSeed ?? 0;
        // Fills the spin counters as well as the bonus system's points and last ids. When the
        // server sends no gacha states, each configured gacha starts at zero.
        _loader.InitializeGachaStates(_gameServer.InitState?.Gachas);
        _generator = new GachaRewardGenerator(_loader, _lastRandomSeed, _requirements);
        _calculator = new GachaProbabilityCalculator(_loader, _requirements);
        Debugger.Message("GachaSystem initialized");
        IsInitialized = true;
    }

    /// <summary>
    /// Dropping the helpers closes the module: openings return early and most lookups fall back to
    /// empty results, null or 0. PreInitialize and Initialize must both run again before a chest
    /// can open.
    /// </summary>
    public override void CleanUp()
    {
        base.CleanUp();
        _bonusSystem = null;
        _generator = null;
        _requests = null;
        _loader = null;
        _calculator = null;
        // Lets go of all subscribers, so requirement visitors still listening get no more spins.
        GachaSpinTaken = null;
        IsInitialized = false;
    }

    private IInventoryItem? PremiumTicket => _inventory.GetItemByTypeAndId(PREMIUM_TICKET_TYPE, PREMIUM_TICKET_ID);

    private IRefillableModel? FreeSpin => _refillables.Get(REFILLABLE_TICKET_ID);

    /// <summary>
    /// A missing ticket item or refillable counts as 0.
    /// </summary>
    public bool IsGachaSpinAvailable => (FreeSpin?.CurrentAmount ?? 0) >= 1 || (PremiumTicket?.Quantity ?? 0) > 0;

    public void OpenPremiumChests(Action<IReadOnlyList<IReward>>? showChests, int gachaId)
    {
        var ticket = PremiumTicket;
        // Without a ticket there is nothing to pay with: no chest is drawn or granted.
        if (ticket == null || ticket.Quantity < 1 || _generator == null || _requests == null)
        {
            Debugger.LogWarning($"Gacha {gachaId}: no premium ticket to open a chest");
            return;
        }
        // One chest per ticket up to the limit: 3 tickets give 3 chests, 25 give 10.
        var k = (int)Math.Clamp(ticket.Quantity, 1, MaxChestsPerOpening);
        var (draws, rewards) = GetRewards(k, gachaId);
        // The draw may stop early, so everything below uses draws.Count instead of k. With 10
        // tickets and 7 draws, 7 chests are reported, 7 tickets are taken and 7 points are added.
        if (draws.Count == 0) return;
        _analytics.SendGachaChest(GachaChetType.Hero_gacha, draws.Count);
        _requests.SendGachaPremiumSpinRequest(gachaId, draws.Count, GetRewardViews(draws));
        ticket.RemoveAmount(draws.Count);
        _bonusSystem?.AddBonusPoints(draws.Count, gachaId);
        GiveRewardsToPlayer(rewards);
        showChests?.Invoke(rewards);
    }

    /// <summary>
    /// One chest, paid with the free spin while it holds one, else with a premium ticket. The free spin goes first: it
    /// refills only up to its cap, so a spin it holds is never kept back while tickets are spent.
    /// </summary>
    public void OpenOneChest(Action<IReadOnlyList<IReward>>? showChest, int gachaId)
    {
        if (_generator == null || _requests == null) return;
        var ticket = PremiumTicket;
        var free = FreeSpin;
        // Decided before the draw and used again for the payment, so the check and the charge
        // refer to the same source.
        var useFree = free is { CurrentAmount: >= 1 };
        // Without either ticket the opening is refused before it draws, so the counter and the points stay.
        if (!useFree && ticket is not { Quantity: >= 1 })
        {
            Debugger.LogWarning($"Gacha {gachaId}: no ticket and no free spin to open a chest");
            return;
        }
        var (draws, rewards) = GetRewards(1, gachaId);
        // Without a drawn reward the method leaves before points, request and payment, so the
        // player keeps the ticket or spin.
        if (draws.Count == 0) return;
        _bonusSystem?.AddBonusPoints(1, gachaId);
        _analytics.SendGachaChest(GachaChetType.Hero_gacha, 1);
        var views = GetRewardViews(draws);
        if (useFree)
        {
            // Exactly one chest was asked for and the empty case has returned, so views[0] exists.
            _requests.SendGachaFreeSpinRequest(gachaId, 1, views[0]);
            free!.TryConsume(1);
        }
        else
        {
            _requests.SendGachaPremiumSpinRequest(gachaId, 1, views);
            ticket!.RemoveAmount(1);
        }
        GiveRewardsToPlayer(rewards);
        showChest?.Invoke(rewards);
    }

    /// <summary>
    /// Draws up to n chests and stops at the first one without a reward. Both lists grow together,
    /// so draws[i] belongs to rewards[i], and only the first entry of a reward list counts.
    /// </summary>
    private (List<GachaDrawResult> Draws, List<IReward> Rewards) GetRewards(int n, int gachaId)
    {
        Debugger.Message($"Get rewards {n} {gachaId}");
        var draws = new List<GachaDrawResult>();
        var rewards = new List<IReward>();
        for (var i = 0; i < n; i++)
        {
            if (_generator!.GenerateReward(gachaId) is not { } draw || draw.Reward.Reward is not { Count: > 0 } list) break;
            draws.Add(draw);
            rewards.Add(list[0]);
            // Raised inside the loop, so ten chests add ten to a "gachaUse" requirement. Listeners
            // run before the rewards are granted and the ticket is taken.
            GachaSpinTaken?.Invoke(gachaId);
        }
        return (draws, rewards);
    }

    /// <summary>
    /// The server is told only the pool id and reward id of each chest, in the order of the draws.
    /// </summary>
    private static List<GachaRewardView> GetRewardViews(List<GachaDrawResult> draws) =>
        draws.Select(d => new GachaRewardView(d.Reward.PoolId, d.Reward.Id)).ToList();

    private void GiveRewardsToPlayer(IEnumerable<IReward> rewards)
    {
        foreach (var reward in rewards)
        {
            _rewardDataManager.GiveReward(reward, RewardReason);
            Debugger.Message($"Reward given: {reward.Type} {reward.Id} x{reward.Amount}");
        }
    }

    /// <summary>
    /// Gives an empty dictionary, not null, before Initialize and after CleanUp.
    /// </summary>
    public IReadOnlyDictionary<long, ProbabilityItemModel> GetAllRewardsProbabilities(int gachaId) =>
        _calculator?.GetAllRewardsProbabilities(gachaId) ?? new Dictionary<long, ProbabilityItemModel>();

    public IReadOnlyDictionary<int, float> GetGroupProbabilities(int gachaId) =>
        _calculator?.GetGroupProbabilities(gachaId) ?? new Dictionary<int, float>();

    /// <summary>
    /// Null covers two cases: the configuration is not in yet, which logs a warning, or the id is
    /// unknown, which does not.
    /// </summary>
    public IGachaConfigModel? GetGachaModel(int gachaId)
    {
        if (_loader?.GachaConfig == null)
        {
            Debugger.LogWarning("GachaDataLoader or GachaConfig is null");
            return null;
        }
        return _loader.GachaConfig.TryGetValue(gachaId, out var model) ? model : null;
    }

    public string GetPoolName(int groupId)
    {
        if (_loader?.GachaPoolsModels == null || !_loader.GachaPoolsModels.TryGetValue(groupId, out var pool)) return string.Empty;
        // Falls back to the untranslated name when there is no translation.
        return _localization.Translate(pool.Name ?? string.Empty) ?? pool.Name ?? string.Empty;
    }

    public int GetGachaTotalCount(long gachaId) => _loader?.GachaTotalCount.GetValueOrDefault(gachaId) ?? 0;

    /// <summary>
    /// A gacha that can't be found counts as not met.
    /// </summary>
    public bool CheckRequirementsGachaModel(int gachaId)
    {
        if (_loader?.GachaConfig == null)
        {
            Debugger.LogWarning("GachaDataLoader or GachaConfig is null");
            return false;
        }
        if (!_loader.GachaConfig.TryGetValue(gachaId, out var model))
        {
            Debugger.LogWarning($"Gacha model with id {gachaId} not found");
            return false;
        }
        return Hold(model);
    }

    /// <summary>
    /// An unknown gacha gives an empty list, whose Check returns true, whereas
    /// CheckRequirementsGachaModel returns false for the same id. Use that method to decide whether
    /// a gacha is open.
    /// </summary>
    public IRequirements GetRequirementsGachaModel(int gachaId) =>
        new RequirementList(GetGachaModel(gachaId) is { } model ? _requirements.For(model.Requirements).Items : []);

    /// <summary>
    /// The first gacha in table order whose requirements hold wins, so the row order decides when
    /// several are open.
    /// </summary>
    public bool TryGetActiveGachaModel(out IGachaConfigModel? gachaModel)
    {
        foreach (var (_, model) in _loader?.GachaConfig?.Ordered ?? [])
        {
            if (!Hold(model)) continue;
            gachaModel = model;
            return true;
        }
        gachaModel = null;
        return false;
    }

    private bool Hold(IGachaConfigModel model) => _requirements.For(model.Requirements).Check();

    private sealed class RequirementList(IReadOnlyList<IRequirement> items) : IRequirements
    {
        public IReadOnlyList<IRequirement> Items => items;

        /// <summary>
        /// Holds for an empty list, and stops at the first requirement that fails, so later ones
        /// are not checked.
        /// </summary>
        public bool Check() => items.All(r => r.Check());
    }
}
