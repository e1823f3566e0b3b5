/*
 * Pairs the stored level of a building with a live view that adds the upgrade timer, prices and
 * signals. A level set on the model raises its signal; the context, subscribed in its constructor,
 * copies the level and then raises OnUpdated. Setting a timer, its completion and a new duration
 * function raise OnUpdated as well. Prices, requirements and durations are read from the
 * description of the next level, and questions of permission go to the upgrade policy. The context
 * listens to a model and a timer that it does not own, so Dispose has to be called to detach it.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using observe.signal;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TimeSystem.Runtime;
using RewardItem = Orv.Reward.Model.Reward;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

/// <summary>The stored level of one building.</summary>
public sealed class StrategicBuildingModel : IDisposable
{
    private readonly Signal _updated = new();

    public StrategicBuildingModel(int buildingId) => BuildingId = buildingId;

    public int BuildingId { get; }
    public int CurrentLevel { get; private set; }
    public ISignal Updated => _updated;

    /// <summary>Raises the level; a lower or equal level changes nothing.</summary>
    public void SetNewLevel(int level)
    {
        // CurrentLevel starts at 0, so setting 0 or less raises no signal; going from 2 to 5 is
        // one step with one signal.
        if (level <= CurrentLevel) return;
        // The level is stored before the signal goes out, because the context's Update reads it
        // from the model inside the handler.
        CurrentLevel = level;
        _updated.dispatch();
    }

    public void Dispose() => _updated.release();
}

/// <summary>The runtime state of one building: level, upgrade timer, prices and signals.</summary>
public sealed class StrategicOutpostBuildingContext : IStrategicOutpostBuildingContext, IStrategicOutpostBuildingDetails, IDisposable
{
    private readonly StrategicBuildingModel _model;
    private readonly IStrategicOutpostUpgradePolicy _policy;
    private readonly IInventory? _inventory;
    private readonly Signal _onUpdated = new();
    private readonly Signal _onStartConstruction = new();
    private readonly Signal _onFinishConstruction = new();
    private readonly Signal _onInstantConstruction = new();
    private readonly Signal _enterFocus = new();
    private readonly Signal _exitFocus = new();
    /// <summary>
    /// Both fields hold Update, kept so that adding and removing a listener pass the same delegate;
    /// one serves the timer, the other the model.
    /// </summary>
    private readonly Action _update;
    private readonly Action _modelUpdated;
    private readonly IStrategicOutpostBuildingsMechanicModel? _owner;
    private Func<long, long>? _durationCalcFunc;
    private IReadOnlyList<Orv.Outpost.Abstractions.IStrategicBuildingDescription>? _levelRewards;

    public StrategicOutpostBuildingContext(StrategicBuildingModel model, IReadOnlyDictionary<int, Lib.StrategicBuildingDescription> descriptions,
        IStrategicOutpostUpgradePolicy policy, IInventory? inventory, IStrategicOutpostBuildingsMechanicModel? owner = null)
    {
        _owner = owner;
        _model = model;
        LevelDescriptions = descriptions;
        _policy = policy;
        _inventory = inventory;
        _update = Update;
        _modelUpdated = Update;
        // Max throws on an empty sequence, so a building without levels gets 0.
        MaxLevel = descriptions.Count == 0 ? 0 : descriptions.Keys.Max();
        _model.Updated.add(_modelUpdated);
        // The model's signal tells of later changes only, so the level already stored is copied
        // here.
        CurrentLevel = model.CurrentLevel;
    }

    public int BuildingId => _model.BuildingId;
    public int CurrentLevel { get; private set; }
    public int MaxLevel { get; }
    public IReadOnlyDictionary<int, Lib.StrategicBuildingDescription> LevelDescriptions { get; }
    /// <summary>
    /// Looks for exactly the following level, so a gap ends the upgrades: with levels 1, 2 and 4 at
    /// level 2 this is false and NextLevel stays 2, although MaxLevel is 4.
    /// </summary>
    public bool HasNextLevel => LevelDescriptions.ContainsKey(CurrentLevel + 1);
    public int NextLevel => HasNextLevel ? CurrentLevel + 1 : CurrentLevel;
    /// <summary>
    /// Null when the table has no row for the current level, as for an unbuilt building without a
    /// level 0 row; the members below then fall back to the next level or to an empty value.
    /// </summary>
    public Lib.StrategicBuildingDescription? CurrentDescription => LevelDescriptions.GetValueOrDefault(CurrentLevel);
    public Lib.StrategicBuildingDescription? NextDescription => HasNextLevel ? LevelDescriptions[CurrentLevel + 1] : null;
    public string Label => CurrentDescription?.Label ?? NextDescription?.Label ?? string.Empty;
    public BuildingType BuildingType => CurrentDescription?.BuildingType ?? NextDescription?.BuildingType ?? BuildingType.Unknown;

    /// <summary>The name key: a fixed key at some levels, otherwise "building_{id}_name".</summary>
    public string Name => BuildingTempNames.ResolveNameKey(BuildingId, CurrentLevel, Label, _hasText);

    /// <summary>
    /// While this is null, Name takes the fixed or standard key without checking that it has a
    /// text.
    /// </summary>
    private Func<string, bool>? _hasText;

    /// <summary>Installs the check whether a text key has a non-empty translation (see <see cref="Name"/>).</summary>
    public void SetTextLookup(Func<string, bool>? hasText) => _hasText = hasText;

    public IReadOnlyList<CostItemModel>? UpgradeCost => NextDescription?.Cost;
    public IReadOnlyList<RewardItem>? UpgradeReward => NextDescription?.Reward;
    public Orv.RequirementSystem.Abstractions.IRequirements? Requirements => NextDescription?.Requirements;

    /// <summary>The effective duration of the next upgrade, after the duration function if one is installed.</summary>
    public long UpgradeDurationMs
    {
        get
        {
            // Without a next level the configured value is 0, and an installed function is still
            // called with that 0.
            var configured = NextDescription?.BuildDurationMs ?? 0;
            return _durationCalcFunc != null ? _durationCalcFunc(configured) : configured;
        }
    }

    /// <summary>
    /// The duration as the table gives it; the function from SetDurationCalculateFunc is not
    /// applied, so this can differ from UpgradeDurationMs.
    /// </summary>
    public TimeSpan UpgradeDurationTimeSpan => NextDescription?.BuildDurationTimeSpan ?? TimeSpan.Zero;
    public OneShotTimer? Timer { get; private set; }

    /// <summary>
    /// A timer outranks the level: a level 3 building with a running timer is Constructing, and
    /// after the timer ends it stays ConstructionCompleted until SetTimer(null) clears it. Without
    /// a timer, level 0 alone separates NotConstructed from Constructed.
    /// </summary>
    public StrategicBuildingConstructionState ConstructionState =>
        Timer != null
            ? Timer.IsCompleted ? StrategicBuildingConstructionState.ConstructionCompleted : StrategicBuildingConstructionState.Constructing
            : CurrentLevel == 0 ? StrategicBuildingConstructionState.NotConstructed : StrategicBuildingConstructionState.Constructed;

    public string AssetName => CurrentDescription?.AssetName ?? string.Empty;
    public string NextAssetName => NextDescription?.AssetName ?? string.Empty;
    /// <summary>
    /// An unbuilt building shows the icon of the level it would get, or null if there is none; a
    /// built one never yields null, only an empty string.
    /// </summary>
    public string? IconName => CurrentLevel > 0 ? CurrentDescription?.IconName ?? string.Empty : NextDescription?.IconName;
    public IReadOnlyList<(int buildingId, int slot)> ChildIds => CurrentDescription?.ChildIds ?? new List<(int, int)>();

    public ISignal OnUpdated => _onUpdated;
    public ISignal OnStartConstruction => _onStartConstruction;
    public ISignal OnFinishConstruction => _onFinishConstruction;
    public ISignal OnInstantConstruction => _onInstantConstruction;
    public ISignal OnEnterFocus => _enterFocus;
    public ISignal OnExitFocus => _exitFocus;

    public bool CanCompleteConstruction => _policy.CanCompleteConstruction(BuildingId);
    public bool CanConstructWithResources => _policy.CanConstructWithResources(BuildingId);
    public bool CanCompleteWithResources => _policy.CanCompleteWithResources(BuildingId);
    public bool CanConstructInstantly => _policy.CanConstructInstantly(BuildingId);

    int IStrategicOutpostBuildingContext.Level => CurrentLevel;

    /// <summary>
    /// Sorted by level on the first read and then kept, since a dictionary promises no order;
    /// LevelDescriptions is set only in the constructor, so nothing here resets the list.
    /// </summary>
    IReadOnlyList<Orv.Outpost.Abstractions.IStrategicBuildingDescription> IStrategicOutpostBuildingContext.Descriptions =>
        _levelRewards ??= LevelDescriptions.Values.OrderBy(d => d.Level).ToList<Orv.Outpost.Abstractions.IStrategicBuildingDescription>();

    public IReadOnlyList<int> CurrentBonusIds => GetAllBonuses();

    /// <summary>Bonus ids granted by the levels reached so far.</summary>
    public List<int> GetAllBonuses()
    {
        // A new list is built on each call, and an id granted by two levels appears twice. At
        // level 2 the rewards of levels 1 and 2 count and those of level 3 do not.
        var ids = new List<int>();
        foreach (var (level, d) in LevelDescriptions)
        {
            if (level > CurrentLevel) continue;
            foreach (var r in d.Reward) if (r.Type == RewardTypeName.Bonus) ids.Add(r.Id);
        }
        return ids;
    }

    /// <summary>Not built yet, but the requirements of level 1 hold now.</summary>
    public bool IsUnlocked() => CurrentLevel == 0 && (LevelDescriptions.GetValueOrDefault(1)?.Requirements.Check() ?? false);

    /// <summary>
    /// The counterpart of IsUnlocked at level 0, where a missing level 1 row counts as locked;
    /// above level 0 both are false.
    /// </summary>
    public bool IsLocked() => CurrentLevel == 0 && !(LevelDescriptions.GetValueOrDefault(1)?.Requirements.Check() ?? false);

    public CantConstructReason GetCantConstructReason()
    {
        // Only the reason is wanted, so the yes or no answer of the policy is dropped.
        _policy.CanStartConstruction(BuildingId, out var reason);
        return reason;
    }

    public void SetTimer(OneShotTimer? timer)
    {
        // The old timer is detached before the swap, or its completion would still refresh this
        // context after another timer took its place. Passing null ends the construction state.
        Timer?.OnCompleted.remove(_update);
        Timer = timer;
        timer?.OnCompleted.addOnce(_update);
        _onUpdated.dispatch();
    }

    public void SetDurationCalculateFunc(Func<long, long>? function)
    {
        _durationCalcFunc = function;
        // UpgradeDurationMs and the instant price depend on the function, so listeners are told to
        // read them again.
        _onUpdated.dispatch();
    }

    /// <summary>Price of finishing the running upgrade now (remaining time rounded up to whole seconds).</summary>
    public ICostItem? CalculateSkipConstractionCost(IStrategicSpeedUpCalculator calculator)
    {
        // Without a timer the remaining time is 0, and the calculator is still asked for a price.
        // With Duration 60000 and ElapsedTime 58500, 1500 is left before rounding.
        var left = Timer == null ? 0 : Timer.Duration - Timer.ElapsedTime;
        return calculator.GetFinishCost(SpeedUpPricing.RoundUpToSeconds(left));
    }

    /// <summary>Price of building the next level at once: the held part of the price, then one currency item.</summary>
    public ICost? CalculateInstanteConstractionCost(IStrategicSpeedUpCalculator calculator)
    {
        // The price is split against the inventory: the calculator takes the items and the
        // effective duration, and hands back the held part beside the currency item.
        var items = new Orv.Cost.Abstractions.Cost(_inventory, UpgradeCost).Items;
        var premium = calculator.GetFinishCost(UpgradeDurationMs, items, out var held);
        // No currency price means no price at all; the held part is not returned alone.
        if (premium == null) return null;
        // Entries with a zero amount are left out, so the final price lists only what is really
        // taken.
        var list = held.Where(i => i.Amount > 0).ToList();
        list.Add(premium);
        return new Orv.Cost.Abstractions.Cost(list);
    }

    public bool CanUpgradeOnceChildrenFurniture() => _owner != null && CanUpgradeOnceChildrenFurniture(_owner);

    /// <summary>The furniture progress through the mechanic model that made this context; (0, 0) without one.</summary>
    public (int currentSum, int requiredSum) CalculateChildrenUpgradeProgress() =>
        _owner != null ? CalculateChildrenUpgradeProgress(_owner) : (0, 0);

    /// <summary>
    /// Levels of the required furniture: for each item that is built or may be built now, every level whose
    /// requirements hold counts towards the required sum, and towards the current sum once the item has reached it.
    /// </summary>
    public (int currentSum, int requiredSum) CalculateChildrenUpgradeProgress(IStrategicOutpostBuildingsMechanicModel mechanicModel)
    {
        // Furniture counts only once the building itself stands.
        if (CurrentLevel < 1) return (0, 0);
        var current = 0;
        var required = 0;
        foreach (var (childId, _) in ChildIds)
        {
            if (!mechanicModel.TryGetBuildingContextById(childId, out var child) || child == null
                || child.BuildingType != BuildingType.RequiredFurniture) continue;
            // Requirements belongs to the child's next level, so an unbuilt item counts only when
            // its first step is open, while a built one counts regardless.
            var counts = (child.HasNextLevel && (child.Requirements?.Check() ?? false)) || child.CurrentLevel > 0;
            if (!counts) continue;
            foreach (var (level, description) in child.LevelDescriptions)
            {
                // A level whose requirements fail adds to neither sum. A child at level 1 with
                // levels 1 to 3, of which 1 and 2 pass, adds 2 to required and 1 to current.
                if (!description.Requirements.Check()) continue;
                required++;
                if (child.CurrentLevel >= level) current++;
            }
        }
        return (current, required);
    }

    /// <summary>Whether at least one piece of this building's furniture can be upgraded now.</summary>
    public bool CanUpgradeOnceChildrenFurniture(IStrategicOutpostBuildingsMechanicModel mechanicModel)
    {
        if (CurrentLevel == 0) return false;
        // Accepts children of any type except Building, a wider choice than the progress sum
        // makes, and looks at the next level's requirements without asking the policy.
        foreach (var (childId, _) in ChildIds)
            if (mechanicModel.TryGetBuildingContextById(childId, out var child) && child != null && child.BuildingType != BuildingType.Building
                && child.HasNextLevel && (child.Requirements?.Check() ?? false)) return true;
        return false;
    }

    public void Update()
    {
        // The signal below goes out even when the level is unchanged, because a completed timer
        // also lands here and changes ConstructionState alone.
        if (_model.CurrentLevel != CurrentLevel) CurrentLevel = _model.CurrentLevel;
        _onUpdated.dispatch();
    }

    /// <summary>
    /// These methods only raise their signals; level and timer are changed through the model and
    /// SetTimer.
    /// </summary>
    public void StartConstruction() => _onStartConstruction.dispatch();
    public void InstantConstruction() => _onInstantConstruction.dispatch();
    public void FinishConstruction() => _onFinishConstruction.dispatch();
    public void EnterFocus() => _enterFocus.dispatch();
    public void ExitFocus() => _exitFocus.dispatch();

    public void Dispose()
    {
        // Detaching comes first, so that neither the timer nor the model can call Update on
        // released signals.
        Timer?.OnCompleted.remove(_update);
        _model.Updated.remove(_modelUpdated);
        _onUpdated.release();
        _onStartConstruction.release();
        _onFinishConstruction.release();
        _onInstantConstruction.release();
        _enterFocus.release();
        _exitFocus.release();
        // Cleared directly, since SetTimer would dispatch _onUpdated after its release.
        Timer = null;
    }
}
