/*
 * Carries out ability effects on battle objects: instant stat changes, timed buffs, repeats, and
 * wrappers that wait for a condition or an event. Apply enters at the outermost behaviour and
 * passes inward through Child, while Update advances the instances that were handed to the target
 * with ApplyBuff. The objects in a chain act as templates: buffs, repeats and conditions clone
 * themselves for an application, whereas a stat change delivers itself and an event wrapper keeps
 * registrations. SetChild must have linked the chain before Apply is called. IsExpired marks an
 * instance as finished.
 */
using System.Numerics;
using Orv.BattlerFramework.Ability.Multipliers;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.Ability
{
    public interface IMultipliable
    {
        /// <summary>
        /// Both implementers hold a single multiplier, so a second call replaces the first.
        /// </summary>
        void AddMultiplier(BaseMultiplier multiplier);
    }

    public interface IParentBehaviour
    {
        Behaviors.BattleAbilityBehavior? Child { get; }
        /// <summary>
        /// Implementers also set themselves as the child's parent when they accept it;
        /// IBattleBehavior.IsDamageOverTime relies on that link.
        /// </summary>
        void SetChild(Behaviors.BattleAbilityBehavior child);
    }

    public interface ICancelable
    {
        /// <summary>
        /// Has to take back what the application did to its target, since condition wrappers call
        /// it when their condition stops holding.
        /// </summary>
        void Cancel();
    }
}

namespace Orv.BattlerFramework.Ability.Behaviors
{
    /// <summary>
    /// What a hit applies to its target. The behaviours of an ability's chain are built once; every buff
    /// application makes its own instance, so nothing of one application (remaining time, target, stat
    /// modifiers) is shared with another.
    /// </summary>
    public abstract class BattleAbilityBehavior : IBattleBehavior
    {
        protected BattleAbilityBehavior(BehaviorModel model, AbilityType abilityType)
        {
            Model = model;
            AbilityType = abilityType;
        }

        public BehaviorModel Model { get; }
        public bool IsExpired { get; protected set; }
        /// <summary>
        /// Cloning copies this link, so a live copy points at the template's wrapper and not at the
        /// wrapper's own per-target copy. Use it to learn the kind of wrapper, not to reach live
        /// state.
        /// </summary>
        public IParentBehaviour? Parent { get; private set; }
        public BattleObject? Source { get; protected set; }
        public AbilityType AbilityType { get; }

        public abstract void Apply(BattleObject source, BattleObject target, int hitIndex);

        public abstract void Update(TimeSpan frameTime);

        public void SetParent(IParentBehaviour? parent) => Parent = parent;

        /// <summary>
        /// Hero5Hit and HitIncreaser buffs have no arm here and report Other. The condition arm
        /// names the abstract bases, so new subclasses of them are covered without a change.
        /// </summary>
        BattleBehaviorKind IBattleBehavior.Kind => this switch
        {
            ChangeStatAbilityBehavior => BattleBehaviorKind.StatChange,
            StunAbilityBuffBehavior => BattleBehaviorKind.Stun,
            BlockStunAbilityBuffBehavior => BattleBehaviorKind.BlockStun,
            SpeedAbilityBuffBehavior => BattleBehaviorKind.Speed,
            OnFireAbilityBuffBehavior => BattleBehaviorKind.OnFire,
            SkullAbilityBuffBehavior => BattleBehaviorKind.Skull,
            OnBleedAbilityBuffBehavior => BattleBehaviorKind.Bleed,
            ModifyStatAbilityBuffBehavior => BattleBehaviorKind.ModifyStat,
            BattleAbilityDotBehavior => BattleBehaviorKind.DamageOverTime,
            BattleAbilityConditionBehavior or BattleAbilityEventBehavior => BattleBehaviorKind.Condition,
            _ => BattleBehaviorKind.Other,
        };

        IBattleUnit? IBattleBehavior.Source => Source;

        bool IBattleBehavior.IsDamageOverTime
        {
            get
            {
                // The walk starts at this object and climbs the parents, so both the repeat itself
                // and whatever it repeats answer true, for instance a stat change inside a Dot.
                for (BattleAbilityBehavior? b = this; b != null; b = b.Parent as BattleAbilityBehavior)
                {
                    if (b is BattleAbilityDotBehavior) return true;
                }
                return false;
            }
        }

        CharacterStatType IBattleBehavior.Stat => this switch
        {
            ChangeStatAbilityBehavior change => change.Stat,
            ModifyStatAbilityBuffBehavior modify => modify.Stat,
            _ => CharacterStatType.None,
        };

        /// <summary>
        /// Repeats, conditions and event wrappers carry no amount of their own and report 0.
        /// </summary>
        float IBattleBehavior.Value => this switch
        {
            ChangeStatAbilityBehavior change => change.Value,
            BattleAbilityBuffBehavior buff => buff.Value,
            _ => 0f,
        };

        AbilityDamageType IBattleBehavior.DamageType => this is ChangeStatAbilityBehavior change ? change.Damage : AbilityDamageType.None;

        bool IBattleBehavior.IsCrit => this is ChangeStatAbilityBehavior { IsCrit: true };

        TimeSpan IBattleBehavior.Duration => this is BattleAbilityBuffBehavior buff ? buff.Duration : TimeSpan.Zero;
    }

    /// <summary>Damage or heal: SourceValue (with its multiplier) times the user's stat, reduced by the target's defence.</summary>
    public sealed class ChangeStatAbilityBehavior : BattleAbilityBehavior, IMultipliable
    {
        private readonly StatChangeBehaviorModel _model;
        private readonly int _defenceK;
        private BaseMultiplier? _multiplier;

        public ChangeStatAbilityBehavior(StatChangeBehaviorModel model, AbilityType abilityType, int defenceK) : base(model, abilityType)
        {
            _model = model;
            _defenceK = defenceK;
            // An instant change has no lifetime, so it is expired from the start and its Update
            // has nothing to do.
            IsExpired = true;
        }

        /// <summary>The change of the latest application.</summary>
        public float Value { get; private set; }
        /// <summary>
        /// Set from the multiplier's out flag on each calculation, so it describes the latest
        /// application and not whether a multiplier is attached.
        /// </summary>
        public bool MultiplierApplied { get; private set; }
        public CharacterStatType Stat => _model.TargetStat;
        public AbilityDamageType Damage => _model.DamageType;
        /// <summary>
        /// A crit is a random multiplier that actually took effect; other multipliers that apply do
        /// not count as one.
        /// </summary>
        public bool IsCrit => MultiplierApplied && _multiplier is RandomMultiplier;
        public BaseMultiplier? Multiplier => _multiplier;

        public void AddMultiplier(BaseMultiplier multiplier) => _multiplier = multiplier;

        /// <summary>
        /// Multiplies the factor by the source's stat, reduces HP changes by defence, caps gains,
        /// then hands itself to the target. Value is written before ApplyBuff so that the target
        /// can read the result. A missing source or target stat ends the call with nothing
        /// delivered.
        /// </summary>
        public override void Apply(BattleObject source, BattleObject target, int hitIndex)
        {
            Source = source;
            float sourceStat;
            // When a unit changes its own stat by a share of that same stat, the share is taken
            // from the default value. With HP 400 of 1000 and a factor of 0.1 the base amount is
            // 100, not 40.
            if (ReferenceEquals(source, target) && _model.SourceStat == _model.TargetStat)
            {
                if (!source.TryGetDefaultStat(_model.SourceStat, out sourceStat)) return;
            }
            else if (!source.TryGetCurrentStat(_model.SourceStat, out sourceStat))
            {
                return;
            }
            if (!target.TryGetCurrentStat(_model.TargetStat, out var targetCurrent)) return;
            var factor = _model.SourceValue;
            if (_multiplier != null)
            {
                // The multiplier receives the model's untouched SourceValue each time, so repeated
                // applications do not compound.
                factor = _multiplier.Calculate(source, target, _model.SourceValue, out var applied);
                MultiplierApplied = applied;
            }
            else
            {
                MultiplierApplied = false;
            }
            var v = factor * sourceStat;
            // Damage is negative here. Factor -1.5 with a source stat of 200 gives -300; DEF 50
            // with a defence constant of 100 divides that by 1.5, leaving -200. A DEF of 0 leaves
            // the amount unreduced.
            if (_model.TargetStat == CharacterStatType.HP && target.TryGetCurrentStat(CharacterStatType.DEF, out var def))
            {
                v = v / (def / (float)_defenceK + 1f);
                // Halves round away from zero in both directions, so -2.5 becomes -3 and 2.5
                // becomes 3.
                v = (int)Math.Round((double)v, MidpointRounding.AwayFromZero);
            }
            // Healing stops at the default HP: 950 of 1000 with a heal of 80 yields 50. Negative
            // changes skip this, so damage is not limited to the HP that is left.
            if (v > 0 && target.TryGetDefaultStat(CharacterStatType.HP, out var maxHp) && targetCurrent + v > maxHp)
            {
                v = maxHp - targetCurrent;
            }
            Value = v;
            target.ApplyBuff(this, hitIndex);
        }

        public override void Update(TimeSpan frameTime)
        {
        }
    }

    /// <summary>Base of the timed buffs. The chain holds a template; each application holds its own copy.</summary>
    public abstract class BattleAbilityBuffBehavior : BattleAbilityBehavior, IMultipliable
    {
        protected BattleAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
            BuffModel = model;
        }

        /// <summary>
        /// Time left, counted down by Update. It is set from Duration when a copy is applied, so it
        /// says nothing on the template.
        /// </summary>
        public TimeSpan LifeTime { get; protected set; }
        public BuffBehaviorModel BuffModel { get; }
        public BaseMultiplier? Multiplier { get; private set; }
        public TimeSpan Duration => BuffModel.Duration;
        public float Value => BuffModel.Value;
        /// <summary>
        /// A duration of zero or less means the buff has no time limit; Update then never expires
        /// it.
        /// </summary>
        public bool IsTemporary => Duration > TimeSpan.Zero;

        public void AddMultiplier(BaseMultiplier multiplier) => Multiplier = multiplier;

        /// <summary>
        /// Sealed so that subclasses cannot skip the copying in ApplyNew; they vary the steps
        /// through Takes, PrepareCopy and ApplyCopy.
        /// </summary>
        public sealed override void Apply(BattleObject source, BattleObject target, int hitIndex) => ApplyNew(source, target, hitIndex);

        /// <summary>Applies a fresh copy of this buff to the target; null when the buff does not take.</summary>
        public BattleAbilityBuffBehavior? ApplyNew(BattleObject source, BattleObject target, int hitIndex)
        {
            if (!Takes(target)) return null;
            // The clone is shallow: it has the template's runtime class, which exact type checks
            // depend on, but still shares every object the template refers to.
            var instance = (BattleAbilityBuffBehavior)MemberwiseClone();
            // The multiplier is asked for a version for this application, so the copy does not
            // simply go on using the reference it was cloned with.
            instance.Multiplier = Multiplier?.ForNewApplication();
            // Must run before ApplyCopy, because until then a subclass's collections are still the
            // template's own.
            instance.PrepareCopy();
            instance.ApplyCopy(source, target, hitIndex);
            return instance;
        }

        /// <summary>
        /// Decides before anything is cloned, so a refused buff leaves no trace on the target.
        /// </summary>
        protected virtual bool Takes(BattleObject target) => true;

        /// <summary>Gives a copy its own per-application state.</summary>
        protected virtual void PrepareCopy()
        {
        }

        protected virtual void ApplyCopy(BattleObject source, BattleObject target, int hitIndex) => ApplyBase(source, target, hitIndex);

        /// <summary>
        /// Last step of an application: resets the copy's state and only then registers it, so the
        /// target receives a buff that is live and has its full time.
        /// </summary>
        protected void ApplyBase(BattleObject source, BattleObject target, int hitIndex)
        {
            IsExpired = false;
            Source = source;
            LifeTime = Duration;
            target.ApplyBuff(this, hitIndex);
        }

        public override void Update(TimeSpan frameTime)
        {
            if (!IsTemporary) return;
            // With a duration of 3 s and frames of 1 s the buff expires on the third update;
            // reaching exactly zero counts as over.
            LifeTime -= frameTime;
            if (LifeTime <= TimeSpan.Zero) IsExpired = true;
        }
    }

    public sealed class StunAbilityBuffBehavior : BattleAbilityBuffBehavior
    {
        public StunAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
        }

        /// <summary>
        /// A target that holds a BlockStun buff refuses new stuns. A stun already running is not
        /// touched by this check.
        /// </summary>
        protected override bool Takes(BattleObject target) => !target.TryGetBuff<BlockStunAbilityBuffBehavior>(out _);
    }

    public sealed class BlockStunAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : BattleAbilityBuffBehavior(model, abilityType);

    public sealed class SpeedAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : BattleAbilityBuffBehavior(model, abilityType);

    public sealed class OnFireAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : BattleAbilityBuffBehavior(model, abilityType);

    public sealed class SkullAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : BattleAbilityBuffBehavior(model, abilityType);

    public sealed class OnBleedAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : BattleAbilityBuffBehavior(model, abilityType);

    public sealed class Hero5HitAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : BattleAbilityBuffBehavior(model, abilityType);

    public sealed class HitIncreaserAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType) : BattleAbilityBuffBehavior(model, abilityType)
    {
        /// <summary>
        /// Worked out on request rather than at application, so the multiplier sees the battle as
        /// it is at the time of the call.
        /// </summary>
        public float Calculate(BattleObject source, BattleObject target) =>
            Multiplier != null ? Multiplier.Calculate(source, target, BuffModel.Value, out _) : BuffModel.Value;
    }

    /// <summary>Stat modifiers on HP, DEF or ATK, removed again when the buff runs out or is cancelled.</summary>
    public sealed class ModifyStatAbilityBuffBehavior : BattleAbilityBuffBehavior, ICancelable
    {
        /// <summary>
        /// A base value no larger than this in magnitude counts as zero and creates no base
        /// modifier, which allows a buff made only of multiplier modifiers.
        /// </summary>
        public const float FloatThreshold = 0.0001f;

        private StatModifier? _baseModifier;
        /// <summary>
        /// One modifier per unit of the multiplier's amount, newest last. The objects are kept
        /// because removal needs the same ones that were added.
        /// </summary>
        private List<StatModifier> _extraModifiers = new();
        private BattleObject? _target;

        public ModifyStatAbilityBuffBehavior(BuffBehaviorModel model, AbilityType abilityType, CharacterStatType stat) : base(model, abilityType)
        {
            Stat = stat;
        }

        public CharacterStatType Stat { get; }
        public BattleObject? Target => _target;
        public int ExtraModifierCount => _extraModifiers.Count;

        protected override void PrepareCopy()
        {
            // The list is replaced, not cleared: clearing would empty the list still shared with
            // the template.
            _baseModifier = null;
            _extraModifiers = new List<StatModifier>();
            _target = null;
        }

        protected override void ApplyCopy(BattleObject source, BattleObject target, int hitIndex)
        {
            // Source and target are needed by AlignExtraModifiers, which returns early without
            // them, so they are set ahead of ApplyBase.
            Source = source;
            _target = target;
            if (MathF.Abs(BuffModel.Value) > FloatThreshold)
            {
                _baseModifier = new StatModifier(Stat, BuffModel.Value, BuffModel.IsAbsolute, !BuffModel.IsAbsolute);
                target.AddStatModifier(_baseModifier);
            }
            if (Multiplier != null)
            {
                // The multiplier is started before its amount is first read, so the extra
                // modifiers are in place when the buff is registered.
                Multiplier.Apply(source, target);
                AlignExtraModifiers();
            }
            ApplyBase(source, target, hitIndex);
        }

        /// <summary>
        /// Brings the number of extra modifiers in line with the multiplier's current amount. If
        /// the amount goes from 2 to 5, three are added; if it then drops to 1, four are removed
        /// from the end. An unchanged amount does nothing, so calling this each frame is fine.
        /// </summary>
        private void AlignExtraModifiers()
        {
            if (Multiplier == null || _target == null || Source == null) return;
            var n = Multiplier.GetAmount(Source, _target);
            while (_extraModifiers.Count > n)
            {
                var last = _extraModifiers[^1];
                _target.RemoveStatModifier(last);
                _extraModifiers.RemoveAt(_extraModifiers.Count - 1);
            }
            while (_extraModifiers.Count < n)
            {
                var modifier = new StatModifier(Stat, Multiplier.Value, false, true);
                _target.AddStatModifier(modifier);
                _extraModifiers.Add(modifier);
            }
        }

        public override void Update(TimeSpan frameTime)
        {
            // Keeps a finished buff from coming back: after Clear the list is empty, and aligning
            // again would put modifiers on the target once more.
            if (IsExpired) return;
            if (Multiplier != null)
            {
                // Runs for buffs without a time limit too, so their modifiers keep following the
                // multiplier.
                Multiplier.Update(frameTime);
                AlignExtraModifiers();
            }
            if (!IsTemporary) return;
            LifeTime -= frameTime;
            if (LifeTime > TimeSpan.Zero) return;
            Clear();
            IsExpired = true;
        }

        /// <summary>
        /// Takes every modifier back from the target and releases the multiplier. Field and list
        /// are emptied, so a second call, such as Cancel after the time ran out, does not remove a
        /// modifier twice.
        /// </summary>
        private void Clear()
        {
            if (_target != null)
            {
                if (_baseModifier != null) _target.RemoveStatModifier(_baseModifier);
                for (var i = 0; i < _extraModifiers.Count; i++) _target.RemoveStatModifier(_extraModifiers[i]);
            }
            _baseModifier = null;
            _extraModifiers.Clear();
            Multiplier?.Release();
        }

        public void Cancel()
        {
            Clear();
            IsExpired = true;
        }
    }

    /// <summary>Repeats its child: once at the hit, then once per interval, DotBehaviorCount times in all.</summary>
    public sealed class BattleAbilityDotBehavior : BattleAbilityBehavior, IParentBehaviour
    {
        /// <summary>
        /// The original count and interval stay fixed, and each application starts its own counters
        /// from them.
        /// </summary>
        private readonly int _originalAmount;
        private readonly TimeSpan _originalInterval;
        private int _currentAmount;
        private TimeSpan _currentInterval;
        private BattleObject? _target;
        private int _hitIndex;

        public BattleAbilityDotBehavior(BehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
            _originalAmount = model.DotBehaviorCount;
            _originalInterval = model.DotBehaviorInterval;
        }

        public BattleAbilityBehavior? Child { get; private set; }
        public int RemainingCount => _currentAmount;

        public void SetChild(BattleAbilityBehavior child)
        {
            Child = child;
            child.SetParent(this);
        }

        /// <summary>
        /// The clone lets several applications count down side by side. Child is not cloned: the
        /// copies share it, and a buff child makes its own copy whenever it is applied.
        /// </summary>
        public override void Apply(BattleObject source, BattleObject target, int hitIndex)
        {
            var instance = (BattleAbilityDotBehavior)MemberwiseClone();
            instance.Start(source, target, hitIndex);
        }

        private void Start(BattleObject source, BattleObject target, int hitIndex)
        {
            Source = source;
            _target = target;
            _hitIndex = hitIndex;
            _currentAmount = _originalAmount;
            _currentInterval = _originalInterval;
            // The first application happens right away and uses up one of the count. Count 3 with
            // an interval of 1 s applies at 0, 1 and 2 s; a count of 0 applies nothing.
            if (_currentAmount > 0)
            {
                _currentAmount--;
                Child?.Apply(source, target, hitIndex);
            }
            IsExpired = false;
            target.ApplyBuff(this, hitIndex);
        }

        public override void Update(TimeSpan frameTime)
        {
            if (IsExpired) return;
            _currentInterval -= frameTime;
            if (_currentInterval > TimeSpan.Zero) return;
            // The interval restarts in full, so an update applies the child at most once, however
            // long the frame was.
            _currentInterval = _originalInterval;
            if (_currentAmount > 0)
            {
                _currentAmount--;
                // Later ticks do not belong to a hit of the attack, so they pass -1 in place of
                // the hit index.
                if (Source != null && _target != null) Child?.Apply(Source, _target, -1);
                if (_currentAmount == 0) IsExpired = true;
            }
            else
            {
                // Reached when the hit used up the whole count: with a count of 1 the repeat stays
                // on the target for one interval, then expires without another application.
                IsExpired = true;
            }
        }
    }

    /// <summary>
    /// Applies its cancelable child while a condition on the target holds and cancels it when it stops
    /// holding. One wrapper per target: a later hit on the same target re-evaluates the one already held.
    /// </summary>
    public abstract class BattleAbilityConditionBehavior : BattleAbilityBehavior, IParentBehaviour
    {
        /// <summary>
        /// Filled by the template's Apply. Clones share this same dictionary, because
        /// MemberwiseClone copies only the reference.
        /// </summary>
        private readonly Dictionary<BattleObject, BattleAbilityConditionBehavior> _byTarget = new();
        private ICancelable? _cancelableChild;
        /// <summary>
        /// The live copy returned by ApplyNew, not the template in Child. Cancelling has to go to
        /// this one, since it holds the modifiers placed on the target.
        /// </summary>
        private BattleAbilityBuffBehavior? _appliedChild;
        private int _hitIndex;
        /// <summary>
        /// Result of the last check. Update compares against it so that it acts only when the
        /// condition changes.
        /// </summary>
        private bool _isConditionSuccess;

        protected BattleAbilityConditionBehavior(BehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
        }

        public BattleAbilityBehavior? Child { get; private set; }
        public BattleObject? Target { get; private set; }
        public bool ConditionHolds => _isConditionSuccess;

        public void SetChild(BattleAbilityBehavior child)
        {
            // The condition must be able to undo its child, so an instant change or a repeat is
            // refused. The wrapper is then expired with no Child, and Apply returns at once.
            if (child is not ICancelable cancelable || child is not BattleAbilityBuffBehavior)
            {
                IsExpired = true;
                return;
            }
            Child = child;
            _cancelableChild = cancelable;
            child.SetParent(this);
        }

        protected abstract bool IsConditionSuccess();

        /// <summary>
        /// The first hit on a target clones the wrapper and registers the clone. Later hits reuse
        /// that clone with the new source and hit index.
        /// </summary>
        public override void Apply(BattleObject source, BattleObject target, int hitIndex)
        {
            if (IsExpired || Child == null) return;
            if (_byTarget.TryGetValue(target, out var held))
            {
                held.Source = source;
                held._hitIndex = hitIndex;
                (held._appliedChild as ICancelable)?.Cancel();
                // The previous child was cancelled just above, so a repeated hit replaces its
                // modifiers instead of stacking a second set.
                held._appliedChild = null;
                held.Evaluate(applyWhenHolds: true);
                // The held wrapper was registered on the first hit, so the target is only notified
                // and ApplyBuff is not called again.
                target.NotifyBuffAdded(held, hitIndex);
                return;
            }
            var instance = (BattleAbilityConditionBehavior)MemberwiseClone();
            instance.Source = source;
            instance.Target = target;
            instance._hitIndex = hitIndex;
            // The clone starts without an applied child, so it can only cancel a copy that it
            // applied itself.
            instance._appliedChild = null;
            _byTarget[target] = instance;
            instance.Evaluate(applyWhenHolds: true);
            target.ApplyBuff(instance, hitIndex);
        }

        private void Evaluate(bool applyWhenHolds)
        {
            _isConditionSuccess = IsConditionSuccess();
            if (_isConditionSuccess && applyWhenHolds) ApplyChild();
        }

        private void ApplyChild()
        {
            if (Child is BattleAbilityBuffBehavior buff && Source != null && Target != null) _appliedChild = buff.ApplyNew(Source, Target, _hitIndex);
        }

        public override void Update(TimeSpan frameTime)
        {
            if (IsExpired) return;
            var holds = IsConditionSuccess();
            // Only a change matters. A child whose time runs out while the condition still holds
            // is not applied again until the condition has dropped and returned, or a new hit
            // arrives.
            if (holds == _isConditionSuccess) return;
            _isConditionSuccess = holds;
            if (holds)
            {
                ApplyChild();
            }
            else
            {
                (_appliedChild as ICancelable)?.Cancel();
                _appliedChild = null;
            }
        }
    }

    /// <summary>Holds while the target holds a buff of exactly the checked class.</summary>
    public sealed class HasBuffAbilityConditionBehavior : BattleAbilityConditionBehavior
    {
        private readonly Type? _buffToCheck;

        public HasBuffAbilityConditionBehavior(BehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
            // An id outside this table gives null, and the condition then never holds. Ids 201 to
            // 203 map to one class, so the check does not tell which stat is modified.
            _buffToCheck = model.RequirementBehaviorEntityId switch
            {
                1 => typeof(StunAbilityBuffBehavior),
                2 => typeof(BlockStunAbilityBuffBehavior),
                3 => typeof(SpeedAbilityBuffBehavior),
                4 => typeof(OnFireAbilityBuffBehavior),
                5 => typeof(SkullAbilityBuffBehavior),
                6 => typeof(OnBleedAbilityBuffBehavior),
                105 => typeof(Hero5HitAbilityBuffBehavior),
                201 or 202 or 203 => typeof(ModifyStatAbilityBuffBehavior),
                _ => null,
            };
        }

        protected override bool IsConditionSuccess()
        {
            if (_buffToCheck == null || Target == null) return false;
            var buffs = Target.Buffs;
            for (var i = 0; i < buffs.Count; i++)
            {
                // Compares runtime classes exactly, so a wrapper that merely contains such a buff
                // does not match.
                if (buffs[i].GetType() == _buffToCheck) return true;
            }
            return false;
        }
    }

    /// <summary>Compares the target's current stat, as a share of its default, with a threshold.</summary>
    public sealed class StatLevelAbilityConditionBehavior : BattleAbilityConditionBehavior
    {
        private readonly CharacterStatType _statToCheck;
        private readonly float _compareValue;
        private readonly string _compareOperator;

        public StatLevelAbilityConditionBehavior(BehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
            _statToCheck = (CharacterStatType)model.RequirementBehaviorEntityId;
            // The operand is a percentage: 30 becomes 0.3. The array must hold at least one
            // element, which BattleBehaviorFactory.Create checks before building this.
            _compareValue = model.RequirementBehaviorOperands[0] / 100f;
            _compareOperator = model.RequirementBehaviorOperator;
        }

        protected override bool IsConditionSuccess()
        {
            if (_statToCheck == CharacterStatType.None || Target == null) return false;
            if (!Target.TryGetDefaultStat(_statToCheck, out var baseValue) || !Target.TryGetCurrentStat(_statToCheck, out var current)) return false;
            // With 250 HP of a default 1000 the share is 0.25, so "lt" with an operand of 30
            // holds. A stat the target lacks, or an unknown operator, makes the condition fail.
            var r = current / baseValue;
            return _compareOperator switch
            {
                "gt" => r > _compareValue,
                "ge" => r >= _compareValue,
                "lt" => r < _compareValue,
                "le" => r <= _compareValue,
                "eq" => Approximately(r, _compareValue),
                "ne" => !Approximately(r, _compareValue),
                _ => false,
            };
        }

        /// <summary>
        /// The tolerance is a millionth of the larger magnitude. Because the comparison is strict,
        /// the small floor is what lets two zeros count as equal.
        /// </summary>
        public static bool Approximately(float a, float b) =>
            MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
    }

    /// <summary>Applies its child when an event happens near the target; never held in a buff list.</summary>
    public abstract class BattleAbilityEventBehavior : BattleAbilityBehavior, IParentBehaviour
    {
        protected BattleAbilityEventBehavior(BehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
        }

        public BattleAbilityBehavior? Child { get; private set; }

        public void SetChild(BattleAbilityBehavior child)
        {
            Child = child;
            child.SetParent(this);
        }

        /// <summary>
        /// Applying only registers interest. The child is applied later, when the subclass sees its
        /// event and calls Invoke.
        /// </summary>
        public override void Apply(BattleObject source, BattleObject target, int hitIndex)
        {
            if (IsExpired) return;
            Subscribe(source, target, hitIndex);
        }

        protected abstract void Subscribe(BattleObject source, BattleObject target, int hitIndex);

        protected void Invoke(BattleObject source, BattleObject target, int hitIndex) => Child?.Apply(source, target, hitIndex);

        public override void Update(TimeSpan frameTime)
        {
        }
    }

    /// <summary>
    /// Applies its child to the target whenever an enemy of the target dies within the distance. One
    /// registration per target: a later hit renews it, the target's own death withdraws it, and a dead
    /// enemy is no longer watched, so one death calls the child once.
    /// </summary>
    public sealed class EnemyDiedNearAbilityEventBehavior : BattleAbilityEventBehavior
    {
        /// <summary>
        /// Largest distance at which a death counts, in the units of Position. The constructor
        /// needs at least one operand.
        /// </summary>
        private readonly float _distance;
        private readonly Dictionary<BattleObject, Registration> _registrations = new();

        public EnemyDiedNearAbilityEventBehavior(BehaviorModel model, AbilityType abilityType) : base(model, abilityType)
        {
            _distance = model.RequirementBehaviorOperands[0];
        }

        public int RegistrationCount => _registrations.Count;

        protected override void Subscribe(BattleObject source, BattleObject target, int hitIndex)
        {
            if (target is not BattleCharacter character) return;
            // The earlier registration must drop its handlers first; otherwise both would react
            // and one death would apply the child twice.
            if (_registrations.TryGetValue(target, out var earlier)) earlier.Withdraw();
            var registration = new Registration(this, source, character, hitIndex);
            _registrations[target] = registration;
            registration.Watch();
        }

        private sealed class Registration
        {
            private readonly EnemyDiedNearAbilityEventBehavior _owner;
            private readonly BattleObject _source;
            private readonly BattleCharacter _target;
            private readonly int _hitIndex;
            private readonly List<BattleObject> _watched = new();
            /// <summary>
            /// One delegate object serves every subscription and its removal, so each added handler
            /// can be taken off again.
            /// </summary>
            private readonly Action<BattleObject> _onStateChanged;

            public Registration(EnemyDiedNearAbilityEventBehavior owner, BattleObject source, BattleCharacter target, int hitIndex)
            {
                _owner = owner;
                _source = source;
                _target = target;
                _hitIndex = hitIndex;
                _onStateChanged = OnStateChanged;
            }

            /// <summary>
            /// Follows the target and everyone in the opposing teams at this moment. Units that
            /// join later are not watched until another hit renews the registration.
            /// </summary>
            public void Watch()
            {
                _target.OnStateChanged += _onStateChanged;
                var teams = _target.Team.OppositeTeams;
                for (var t = 0; t < teams.Count; t++)
                {
                    var items = teams[t].Items;
                    for (var i = 0; i < items.Count; i++)
                    {
                        items[i].OnStateChanged += _onStateChanged;
                        _watched.Add(items[i]);
                    }
                }
            }

            /// <summary>
            /// Detaches from the target and from every enemy still watched. It runs both on renewal
            /// and on the target's death.
            /// </summary>
            public void Withdraw()
            {
                _target.OnStateChanged -= _onStateChanged;
                for (var i = 0; i < _watched.Count; i++) _watched[i].OnStateChanged -= _onStateChanged;
                _watched.Clear();
                // The entry is removed only if it is still this registration, so a withdrawn one
                // cannot delete its successor.
                if (_owner._registrations.TryGetValue(_target, out var current) && ReferenceEquals(current, this)) _owner._registrations.Remove(_target);
            }

            private void OnStateChanged(BattleObject obj)
            {
                if (obj.State != BattleObjectState.Dead) return;
                // The target's own death ends the registration without calling the child.
                if (ReferenceEquals(obj, _target))
                {
                    Withdraw();
                    return;
                }
                // The dead enemy is dropped before the child is applied, so further state changes
                // of that enemy no longer arrive here.
                obj.OnStateChanged -= _onStateChanged;
                _watched.Remove(obj);
                // Measured between the positions at the time of death, with the limit included: at
                // a distance of 5, an enemy exactly 5 away counts. The child gets the source and
                // hit index of the hit that registered.
                if (Vector3.Distance(obj.Position, _target.Position) <= _owner._distance) _owner.Invoke(_source, _target, _hitIndex);
            }
        }
    }
}
