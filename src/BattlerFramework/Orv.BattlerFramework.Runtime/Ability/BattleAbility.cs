/*
 * Runs one ability through its cycle and schedules, advances and applies the hits of its uses.
 * Apply or ForceApply makes HitDistributor build the list of HitTimingData; Update then counts
 * down the attack or the cooldown and hands the same scaled time to the distributor, which raises
 * the start and reach events. BattleAbility listens to the reach event itself and applies its
 * behaviour chains to the hit's target, while outside listeners get the same events through
 * forwarding accessors. Apply has no effect until ApplyBattleState has seen Running, and hits
 * advance only in the states Applying and Reloading. Listeners receive the live hit objects and
 * list, not copies.
 */
using System.Numerics;
using Orv.BattlerFramework.Ability.Behaviors;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.Services;

namespace Orv.BattlerFramework.Ability;

/// <summary>
/// The live form of one ability of one character: its cycle of cooldown, use and reload, the behaviour
/// chains its hits apply, and the distributor that schedules those hits.
/// </summary>
public sealed class BattleAbility : IBattleSkill
{
    public const float DefaultSpeedMultiplier = 1.0f;

    private readonly AbilityModel _model;
    private readonly TargetSelectorService _targetSelectorService;
    private readonly BattleBehaviorFactory _behaviorFactory;
    private readonly HitDistributor _hitDistributor;
    /// <summary>
    /// Holds the top link of each behaviour chain the factory built, stat changes as well as buffs,
    /// in the order of the model.
    /// </summary>
    private readonly List<BattleAbilityBehavior> _buffs = new();
    /// <summary>
    /// Marks the types that end in Used after one completed use instead of reloading; it has
    /// nothing to do with IDisposable.
    /// </summary>
    private readonly bool _isDisposable;
    private TimeSpan _currentCooldown;
    private TimeSpan _currentAttackDuration;
    private float _speedMultiplier = DefaultSpeedMultiplier;
    private bool _isRougeType;
    /// <summary>
    /// Chains by hit index, filled only for the two-hit split found by CheckIfRougeType; otherwise
    /// it stays empty and ApplyHit uses _buffs.
    /// </summary>
    private readonly Dictionary<int, List<BattleAbilityBehavior>> _rougeBuffsOrder = new();

    public BattleAbility(BattleObject owner, AbilityModel model, BattleServiceLocator locator)
    {
        Owner = owner;
        _model = model;
        Type = model.Type;
        _targetSelectorService = locator.Get<TargetSelectorService>();
        _behaviorFactory = locator.Get<BattleBehaviorFactory>();
        _hitDistributor = new HitDistributor(owner, model, _targetSelectorService);
        // Subscribed before any outside listener can be, so a hit's behaviours are applied by the
        // time other OnHitReach handlers run.
        _hitDistributor.OnHitReach += ApplyHit;
        foreach (var behaviourModel in model.Behaviors)
        {
            var chain = _behaviorFactory.Create(behaviourModel, model.Type, locator);
            // The factory can return null for a model; such a model is left out and the others
            // still apply.
            if (chain != null) _buffs.Add(chain);
        }
        _isDisposable = model.Type is AbilityType.SoloBuff or AbilityType.Civil or AbilityType.TeamBuff;
        // Has to follow the loop above, because the check reads the finished chains.
        CheckIfRougeType();
    }

    public event Action<HitTimingData>? OnHitStart { add => _hitDistributor.OnHitStart += value; remove => _hitDistributor.OnHitStart -= value; }
    public event Action<HitTimingData>? OnHitReach { add => _hitDistributor.OnHitReach += value; remove => _hitDistributor.OnHitReach -= value; }
    public event Action<IReadOnlyList<HitTimingData>>? OnHitsCreated { add => _hitDistributor.OnHitsCreated += value; remove => _hitDistributor.OnHitsCreated -= value; }
    public event Action<IReadOnlyList<HitTimingData>>? OnHitsUpdated { add => _hitDistributor.OnHitsUpdated += value; remove => _hitDistributor.OnHitsUpdated -= value; }

    public AbilityType Type { get; }
    public BattleAbilityState State { get; private set; }
    public BattleObject Owner { get; }
    public AbilityModel Model => _model;
    public TargetSelectorModel TargetSelectorModel => _model.TargetSelector;
    public WeaponModel WeaponModel => _model.Weapon;
    public TimeSpan CurrentCooldown => _currentCooldown;
    public TimeSpan DefaultCooldown => _model.Cooldown;
    public TimeSpan CurrentAttackDuration => _currentAttackDuration;
    public float SpeedMultiplier => _speedMultiplier;
    public bool IsRougeType => _isRougeType;
    public IReadOnlyList<BattleAbilityBehavior> Behaviors => _buffs;
    public IReadOnlyList<HitTimingData> CurrentHits => _hitDistributor.Hits;
    IBattleUnit IBattleSkill.Owner => Owner;

    event Action<IBattleHit>? IBattleSkill.OnHitStart
    {
        // Interface handlers take IBattleHit, so the handler is wrapped through its Invoke to fit
        // the HitTimingData event; taking Invoke of a null handler would throw, hence the check.
        add { if (value != null) OnHitStart += value.Invoke; }
        remove { if (value != null) OnHitStart -= value.Invoke; }
    }

    event Action<IBattleHit>? IBattleSkill.OnHitReach
    {
        add { if (value != null) OnHitReach += value.Invoke; }
        remove { if (value != null) OnHitReach -= value.Invoke; }
    }

    event Action<IReadOnlyList<IBattleHit>>? IBattleSkill.OnHitsCreated
    {
        add { if (value != null) OnHitsCreated += value.Invoke; }
        remove { if (value != null) OnHitsCreated -= value.Invoke; }
    }

    /// <summary>
    /// Decides whether the two hits of a use apply different chains. That needs a hit count of
    /// exactly 2, one bare stat change and one stat change directly inside a wrapper. With the
    /// chains [stat change, dot(stat change)], hit 0 applies the first and hit 1 the second.
    /// </summary>
    private void CheckIfRougeType()
    {
        _isRougeType = false;
        if (_model.Weapon.HitCount != 2) return;
        var direct = false;
        var wrapped = false;
        foreach (var chain in _buffs)
        {
            if (chain is ChangeStatAbilityBehavior) direct = true;
            if (chain is IParentBehaviour { Child: ChangeStatAbilityBehavior }) wrapped = true;
        }
        if (!direct || !wrapped) return;
        _isRougeType = true;
        var first = new List<BattleAbilityBehavior>();
        var second = new List<BattleAbilityBehavior>();
        foreach (var chain in _buffs)
        {
            // Only dot chains go to the second hit. A stat change in another kind of wrapper stays
            // with the first, so the second list can be empty and hit 1 then applies nothing.
            if (chain is BattleAbilityDotBehavior) second.Add(chain);
            else first.Add(chain);
        }
        _rougeBuffsOrder[0] = first;
        _rougeBuffsOrder[1] = second;
    }

    /// <summary>
    /// Arms the ability when the battle starts running; other battle states are ignored. The
    /// default ability is ready at once, the others first wait out their full cooldown unless it is
    /// zero.
    /// </summary>
    public void ApplyBattleState(BattleState state)
    {
        if (state != BattleState.Running) return;
        _currentCooldown = Type == AbilityType.Default ? TimeSpan.Zero : _model.Cooldown;
        State = _currentCooldown == TimeSpan.Zero ? BattleAbilityState.Available : BattleAbilityState.Reloading;
    }

    public void Apply()
    {
        if (State != BattleAbilityState.Available) return;
        StartUse(null);
    }

    /// <summary>
    /// Starts a use whatever the state, even while reloading or already used. An empty list becomes
    /// null, which lets the selector choose; passed on as it is, it would make the modulo in
    /// Calculate divide by zero.
    /// </summary>
    public void ForceApply(IReadOnlyList<BattleObject>? targets) => StartUse(targets is { Count: > 0 } ? targets : null);

    private void StartUse(IReadOnlyList<BattleObject>? targets)
    {
        _currentAttackDuration = _model.Weapon.AttackDuration;
        _currentCooldown = _model.Cooldown;
        // Replaces the hits of the previous use, including those that have not landed yet.
        // OnHitsCreated is raised inside this call, so its listeners still see the old State.
        _hitDistributor.Calculate(targets);
        State = BattleAbilityState.Applying;
    }

    /// <summary>
    /// Breaks off a running use and restarts the full cooldown. A one-use ability interrupted here
    /// does not become Used, so it can be applied again.
    /// </summary>
    public void StopApply()
    {
        if (State != BattleAbilityState.Applying) return;
        _currentAttackDuration = TimeSpan.Zero;
        _currentCooldown = _model.Cooldown;
        _hitDistributor.ClearStartedHits();
        State = _currentCooldown == TimeSpan.Zero ? BattleAbilityState.Available : BattleAbilityState.Reloading;
    }

    public void Update(TimeSpan frameTime)
    {
        // The multiplier scales attack time, hit times and cooldown alike: at 0.5 a frame of 50 ms
        // counts as 25 ms. At the default value the frame time is passed on untouched.
        var scaled = _speedMultiplier == DefaultSpeedMultiplier ? frameTime : Durations.Multiply(frameTime, _speedMultiplier);
        switch (State)
        {
            case BattleAbilityState.Applying:
                _currentAttackDuration -= scaled;
                // Advanced before the end of the attack is checked, so hits due in the last frame
                // of the attack still fire.
                _hitDistributor.Update(scaled);
                if (_currentAttackDuration <= TimeSpan.Zero)
                {
                    _currentAttackDuration = TimeSpan.Zero;
                    _currentCooldown = _model.Cooldown;
                    // The cooldown starts in full here; the time by which the attack overran its
                    // last frame is not taken off it.
                    State = _isDisposable ? BattleAbilityState.Used
                        : _currentCooldown == TimeSpan.Zero ? BattleAbilityState.Available : BattleAbilityState.Reloading;
                }
                break;
            case BattleAbilityState.Reloading:
                _currentCooldown -= scaled;
                // Hits can outlast the attack, such as a slow projectile, and land during the
                // reload.
                _hitDistributor.Update(scaled);
                if (_currentCooldown <= TimeSpan.Zero)
                {
                    // The overshoot is dropped: with 100 ms left and frames of 33 ms the value
                    // runs 67, 34, 1, -32, so the ability is available after the fourth frame with
                    // a cooldown of 0.
                    _currentCooldown = TimeSpan.Zero;
                    State = BattleAbilityState.Available;
                }
                break;
        }
    }

    public BattleObject? GetCurrentTarget() => _targetSelectorService.GetCurrentTarget(Owner, _model.TargetSelector);

    public bool IsTargetReachable(BattleObject? target) => _targetSelectorService.IsTargetReachable(Owner, target, _model.TargetSelector);

    public void SetSpeedMultiplier(float value) => _speedMultiplier = value;

    public void ResetSpeedMultiplier() => _speedMultiplier = DefaultSpeedMultiplier;

    private void ApplyHit(HitTimingData hit)
    {
        // A hit without a target applies nothing.
        if (hit.Target == null) return;
        if (_isRougeType)
        {
            // Linked hits carry the index of the main hit they hang on, so they get the same
            // chains as that hit.
            if (!_rougeBuffsOrder.TryGetValue(hit.HitIndex, out var chains)) return;
            for (var i = 0; i < chains.Count; i++) chains[i].Apply(hit.Source, hit.Target, hit.HitIndex);
            return;
        }
        for (var i = 0; i < _buffs.Count; i++) _buffs[i].Apply(hit.Source, hit.Target, hit.HitIndex);
    }
}

/// <summary>One scheduled hit; its times count down every frame and go negative once passed.</summary>
public sealed class HitTimingData : IBattleHit
{
    public BattleObject Source;
    public BattleObject? Target;
    public List<HitTimingData> LinkedTargetData = new();
    public Vector3 TargetPosition;
    public TimeSpan StartTime;
    public TimeSpan ReachTime;
    public bool IsAdditional;
    public int HitIndex;

    public HitTimingData(BattleObject source, BattleObject? target, TimeSpan startTime, TimeSpan reachTime, int hitIndex)
    {
        Source = source;
        Target = target;
        // A snapshot taken when the hit is scheduled; it does not follow the target afterwards and
        // stays the zero vector without a target.
        if (target != null) TargetPosition = target.Position;
        StartTime = startTime;
        ReachTime = reachTime;
        HitIndex = hitIndex;
    }

    IBattleUnit? IBattleHit.Target => Target;
    IReadOnlyList<IBattleHit> IBattleHit.LinkedTargetData => LinkedTargetData;
    Vector3 IBattleHit.TargetPosition => TargetPosition;
    TimeSpan IBattleHit.StartTime => StartTime;
    TimeSpan IBattleHit.ReachTime => ReachTime;
    bool IBattleHit.IsAdditional => IsAdditional;
    int IBattleHit.HitIndex => HitIndex;

    /// <summary>
    /// Entries are kept in chain order: UpdateLinkedTargets continues the timing from the last one.
    /// </summary>
    public void LinkAdditionalTarget(HitTimingData hit)
    {
        hit.IsAdditional = true;
        LinkedTargetData.Add(hit);
    }
}

/// <summary>Schedules the hits of each use, advances them with the battle clock and raises their events.</summary>
public sealed class HitDistributor
{
    private readonly TargetSelectorService _targetSelectorService;
    private readonly BattleObject _owner;
    private readonly AbilityModel _model;
    /// <summary>
    /// The main hits of the current use. Events pass this very list, and the next use clears it, so
    /// a listener that wants to keep the hits has to copy them.
    /// </summary>
    private readonly List<HitTimingData> _currentHitTimings = new();
    /// <summary>
    /// Scratch list the selector fills for Calculate and UpdateLinkedTargets; its content means
    /// nothing between those calls.
    /// </summary>
    private readonly List<BattleObject> _additional = new();

    public HitDistributor(BattleObject owner, AbilityModel model, TargetSelectorService targetSelectorService)
    {
        _owner = owner;
        _model = model;
        _targetSelectorService = targetSelectorService;
    }

    public event Action<HitTimingData>? OnHitStart;
    public event Action<HitTimingData>? OnHitReach;
    public event Action<IReadOnlyList<HitTimingData>>? OnHitsCreated;
    public event Action<IReadOnlyList<HitTimingData>>? OnHitsUpdated;

    public IReadOnlyList<HitTimingData> Hits => _currentHitTimings;

    /// <summary>
    /// Builds the main hits of one use and hangs the additional targets on the last of them. Given
    /// targets are taken in turn, so three hits on two targets go to 0, 1, 0. With random sorting
    /// the selector is asked again for each hit; otherwise one target is chosen once and shared.
    /// </summary>
    public void Calculate(IReadOnlyList<BattleObject>? targets)
    {
        _currentHitTimings.Clear();
        var weapon = _model.Weapon;
        var selector = _model.TargetSelector;
        BattleObject? single = null;
        var random = selector.SortType == AbilityTargetSortType.Random;
        if (targets == null && !random) single = _targetSelectorService.GetNonRandomAvailableTarget(_owner, selector);
        for (var i = 0; i < weapon.HitCount; i++)
        {
            var target = targets != null ? targets[i % targets.Count]
                : random ? _targetSelectorService.GetHonestAvailableTarget(_owner, selector)
                : single;
            // With a start time of 200 ms and an interval of 100 ms, hit 2 starts at 400 ms; a
            // target 5 units away at 10 units per second is reached 500 ms later, at 900 ms.
            var start = weapon.HitStartTime + weapon.HitIntervalTime * i;
            _currentHitTimings.Add(new HitTimingData(_owner, target, start, start + TravelTime(target), i));
        }
        if (selector.HasAdditionalTargets && _currentHitTimings.Count > 0)
        {
            var last = _currentHitTimings[^1];
            if (last.Target != null)
            {
                _targetSelectorService.FillAdditionalTargets(_owner, last.Target, selector, _additional);
                LinkHits(last, last, _additional, 0);
            }
        }
        OnHitsCreated?.Invoke(_currentHitTimings);
    }

    private TimeSpan TravelTime(BattleObject? target)
    {
        // The pattern also catches a missing speed, so null, zero and negative all give no travel
        // time and the hit starts and reaches in the same frame.
        if (target == null || _model.Weapon.ProjectileSpeed is not > 0f) return TimeSpan.Zero;
        // Measured once, at scheduling; later movement of either side does not change when the hit
        // lands.
        var seconds = Vector3.Distance(_owner.Position, target.Position) / _model.Weapon.ProjectileSpeed.Value;
        return Durations.FromSeconds(seconds);
    }

    /// <summary>Links HitCount hits on each target from <paramref name="from"/> on, each target chained after the previous one.</summary>
    private void LinkHits(HitTimingData main, HitTimingData previous, List<BattleObject> additionalTargets, int from)
    {
        for (var t = from; t < additionalTargets.Count; t++) previous = LinkTarget(main, previous, additionalTargets[t]);
    }

    /// <summary>Links HitCount hits on one target after the previous hit; returns the last of them (or the previous hit when there are none).</summary>
    private HitTimingData LinkTarget(HitTimingData main, HitTimingData previous, BattleObject target)
    {
        var weapon = _model.Weapon;
        var last = previous;
        for (var j = 0; j < weapon.HitCount; j++)
        {
            // Offsets count from the previous target's last hit. With two hits, a target interval
            // of 50 ms, a hit interval of 100 ms and a main start of 400 ms, the first target is
            // hit at 450 and 550 ms, the second at 600 and 700 ms.
            var offset = weapon.TargetIntervalTime + weapon.HitIntervalTime * j;
            // Start and reach move by the same offset, so a linked hit inherits the travel time of
            // the hit before it instead of measuring its own distance.
            var hit = new HitTimingData(_owner, target, previous.StartTime + offset, previous.ReachTime + offset, main.HitIndex);
            main.LinkAdditionalTarget(hit);
            last = hit;
        }
        return last;
    }

    /// <summary>Keeps only the hits whose start is still ahead; started hits go with their linked hits.</summary>
    public void ClearStartedHits() => _currentHitTimings.RemoveAll(hit => hit.StartTime <= TimeSpan.Zero);

    public void Update(TimeSpan frameTime)
    {
        if (_currentHitTimings.Count == 0) return;
        // Checked before advancing, so the list is emptied on an update after the last hit landed
        // and stays readable until then.
        if (AllReached())
        {
            _currentHitTimings.Clear();
            return;
        }
        for (var i = 0; i < _currentHitTimings.Count; i++)
        {
            var main = _currentHitTimings[i];
            // The main hit goes first because advancing it may rebuild its linked list, which the
            // inner loop then walks in its new form.
            Advance(main, frameTime, true);
            for (var j = 0; j < main.LinkedTargetData.Count; j++) Advance(main.LinkedTargetData[j], frameTime, false);
        }
    }

    private bool AllReached()
    {
        for (var i = 0; i < _currentHitTimings.Count; i++)
        {
            var main = _currentHitTimings[i];
            // Zero still counts as pending, since Advance fires a hit whose time is exactly zero
            // in the coming frame.
            if (main.ReachTime >= TimeSpan.Zero) return false;
            for (var j = 0; j < main.LinkedTargetData.Count; j++)
            {
                if (main.LinkedTargetData[j].ReachTime >= TimeSpan.Zero) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Fires a hit in the frame whose span, from zero up to but excluding the frame time, holds its
    /// remaining time, so each moment fires once. With frames of 50 ms, a start at 70 ms fires in
    /// the second frame and one at 100 ms in the third.
    /// </summary>
    private void Advance(HitTimingData hit, TimeSpan frameTime, bool isMain)
    {
        var starts = hit.StartTime >= TimeSpan.Zero && hit.StartTime < frameTime;
        var reaches = hit.ReachTime >= TimeSpan.Zero && hit.ReachTime < frameTime;
        // Times drop before the events are raised, so a handler of OnHitStart already reads a
        // negative StartTime.
        hit.StartTime -= frameTime;
        hit.ReachTime -= frameTime;
        // Links are refreshed before the events so that listeners see the current additional
        // targets. A hit that starts and reaches in different frames is refreshed at both moments.
        if ((starts || reaches) && isMain) UpdateLinkedTargets(hit);
        if (starts) OnHitStart?.Invoke(hit);
        if (reaches) OnHitReach?.Invoke(hit);
    }

    /// <summary>
    /// Matches the links of a main hit to the targets the selector finds now. If A and B are linked
    /// and the selector gives B and C, A's hits are removed, B's keep their times and C is chained
    /// after B's last hit.
    /// </summary>
    private void UpdateLinkedTargets(HitTimingData main)
    {
        if (!_model.TargetSelector.HasAdditionalTargets || main.Target == null) return;
        _targetSelectorService.FillAdditionalTargets(_owner, main.Target, _model.TargetSelector, _additional);
        var linked = main.LinkedTargetData;
        // Runs backwards so that a removal does not shift the entries still to be checked.
        for (var i = linked.Count - 1; i >= 0; i--)
        {
            if (!_additional.Contains(linked[i].Target!)) linked.RemoveAt(i);
        }
        // With no link left, new targets are timed from the main hit itself.
        var previous = linked.Count > 0 ? linked[^1] : main;
        for (var t = 0; t < _additional.Count; t++)
        {
            var target = _additional[t];
            var has = false;
            for (var i = 0; i < linked.Count && !has; i++) has = ReferenceEquals(linked[i].Target, target);
            if (!has) previous = LinkTarget(main, previous, target);
        }
        // Raised after each completed refresh, also when no link was added or removed.
        OnHitsUpdated?.Invoke(_currentHitTimings);
    }
}
