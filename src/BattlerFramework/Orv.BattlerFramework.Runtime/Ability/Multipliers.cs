/*
 * Computes the extra factors that scale a behaviour by battle circumstances such as held buffs,
 * living opponents, distance or chance. Calculate takes a running value and returns it with a
 * bonus added, mostly Value times a measured quantity, and reports through applied whether the
 * condition was met. SecondsWithoutDamageMultiplier has a clock of its own: it needs Apply to
 * start it, Update with the time of each frame, and Release to stop listening to its target. The
 * others measure the battle afresh at each call.
 */
using System.Numerics;
using Orv.BattlerFramework.Ability.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.Services;

namespace Orv.BattlerFramework.Ability
{
    /// <summary>A modifier a stat buff adds to a battle object; equal modifiers are interchangeable.</summary>
    public sealed record StatModifier(CharacterStatType StatType, float Value, bool IsAbsolute, bool IsVisible);
}

namespace Orv.BattlerFramework.Ability.Multipliers
{
    /// <summary>An extra factor of a behaviour: how often its condition is met, and what a factor becomes with its bonus.</summary>
    public abstract class BaseMultiplier
    {
        /// <summary>
        /// Distances and buff values up to this size count as zero when a multiplier decides
        /// whether it applied.
        /// </summary>
        public const float COMPARE_TOLERANCE = 0.00001f;

        protected BaseMultiplier(float value) => Value = value;

        /// <summary>
        /// The bonus per counted unit in the counting multipliers, or the whole bonus in those that
        /// add it once. A subclass may scale it in its constructor, so it can differ from the
        /// number passed in.
        /// </summary>
        public float Value;

        public virtual void Apply(BattleObject source, BattleObject target)
        {
        }

        public virtual void Update(TimeSpan frameTime)
        {
        }

        /// <summary>
        /// Returns a whole number, so fractional measures lose their fraction here; Calculate may
        /// work with the unrounded measure instead.
        /// </summary>
        public abstract int GetAmount(BattleObject source, BattleObject target);

        /// <summary>
        /// Bonuses are added to value, not multiplied into it: a value of 1 with a Value of 0.5 and
        /// an amount of 3 gives 2.5.
        /// </summary>
        public abstract float Calculate(BattleObject source, BattleObject target, float value, out bool applied);

        /// <summary>A multiplier of its own for a new buff application (stateless multipliers are shared).</summary>
        public virtual BaseMultiplier ForNewApplication() => this;

        /// <summary>Withdraws whatever the multiplier registered on its target.</summary>
        public virtual void Release()
        {
        }
    }

    /// <summary>Counts the entries of one buff class in the target's buff list.</summary>
    public sealed class HasBuffMultiplier<T> : BaseMultiplier where T : BattleAbilityBehavior
    {
        public HasBuffMultiplier(float value) : base(value)
        {
        }

        public override int GetAmount(BattleObject source, BattleObject target)
        {
            var count = 0;
            var buffs = target.Buffs;
            for (var i = 0; i < buffs.Count; i++)
            {
                // The type test also matches classes derived from T, and several entries of the
                // same class each count.
                if (buffs[i] is T) count++;
            }
            return count;
        }

        public override float Calculate(BattleObject source, BattleObject target, float value, out bool applied)
        {
            var amount = GetAmount(source, target);
            applied = amount > 0;
            return value + Value * amount;
        }
    }

    /// <summary>Counts the living objects of the teams opposite to the target's.</summary>
    public sealed class LiveTargetMultiplier : BaseMultiplier
    {
        public LiveTargetMultiplier(float value) : base(value)
        {
        }

        public override int GetAmount(BattleObject source, BattleObject target)
        {
            // Only characters have a team to find opponents through; any other target yields 0,
            // which leaves the value unchanged and applied false.
            if (target is not BattleCharacter character) return 0;
            var count = 0;
            var teams = character.Team.OppositeTeams;
            for (var t = 0; t < teams.Count; t++)
            {
                var items = teams[t].Items;
                for (var i = 0; i < items.Count; i++)
                {
                    // The state is read at the moment of the call, so the bonus shrinks as
                    // opponents die: with a Value of 0.1, going from three alive to two lowers it
                    // from 0.3 to 0.2.
                    if (items[i].State != BattleObjectState.Dead) count++;
                }
            }
            return count;
        }

        public override float Calculate(BattleObject source, BattleObject target, float value, out bool applied)
        {
            var amount = GetAmount(source, target);
            applied = amount > 0;
            return value + Value * amount;
        }
    }

    /// <summary>Counts the whole seconds since the holder last lost hit points.</summary>
    public sealed class SecondsWithoutDamageMultiplier : BaseMultiplier
    {
        private TimeSpan _lastDamageTime;
        /// <summary>
        /// The object whose event is currently subscribed, or null when there is none; Release
        /// needs it to unsubscribe from the right one.
        /// </summary>
        private BattleObject? _target;

        public SecondsWithoutDamageMultiplier(float value) : base(value)
        {
        }

        public TimeSpan LastDamageTime => _lastDamageTime;

        public override void Apply(BattleObject source, BattleObject target)
        {
            _lastDamageTime = TimeSpan.Zero;
            // Drops any earlier subscription first, so that applying again neither hooks the same
            // target twice nor leaves the old one attached.
            Release();
            _target = target;
            target.OnBuffAdded += OnTargetBuffAdded;
        }

        public override void Update(TimeSpan frameTime) => _lastDamageTime += frameTime;

        private void OnTargetBuffAdded(BattleObject obj, BattleAbilityBehavior behaviour, int hitIndex)
        {
            // Damage arrives as a stat change on HP with a negative value. Healing, a change of
            // zero and changes to other stats let the clock run on.
            if (behaviour is ChangeStatAbilityBehavior { Stat: CharacterStatType.HP } change && change.Value < 0) _lastDamageTime = TimeSpan.Zero;
        }

        /// <summary>
        /// The cast cuts off the fraction: 2.9 seconds give 2, and during the first second the
        /// amount is 0, so nothing is applied.
        /// </summary>
        public override int GetAmount(BattleObject source, BattleObject target) => (int)_lastDamageTime.TotalSeconds;

        public override float Calculate(BattleObject source, BattleObject target, float value, out bool applied)
        {
            var amount = GetAmount(source, target);
            applied = amount > 0;
            return value + Value * amount;
        }

        /// <summary>
        /// The clock and subscription belong to one holder, so sharing an instance would let one
        /// application reset another's time. The copy starts at zero and listens to nothing until
        /// Apply.
        /// </summary>
        public override BaseMultiplier ForNewApplication() => new SecondsWithoutDamageMultiplier(Value);

        public override void Release()
        {
            if (_target != null) _target.OnBuffAdded -= OnTargetBuffAdded;
            // Clearing the target makes a repeated Release do nothing.
            _target = null;
        }
    }

    /// <summary>Per unit of distance between user and target.</summary>
    public sealed class DistanceToTargetMultiplier : BaseMultiplier
    {
        /// <summary>
        /// The distance at which the bonus reaches the full value given to the constructor. An
        /// extra value of 0.4 is stored as 0.004 per unit, so 50 units add 0.2 and 200 units add
        /// 0.8; there is no upper limit.
        /// </summary>
        public const float RatedDistance = 100f;

        public DistanceToTargetMultiplier(float extraValue) : base(extraValue / RatedDistance)
        {
        }

        public override int GetAmount(BattleObject source, BattleObject target) => (int)Vector3.Distance(source.Position, target.Position);

        public override float Calculate(BattleObject source, BattleObject target, float value, out bool applied)
        {
            var distance = Vector3.Distance(source.Position, target.Position);
            // Uses the exact distance, so at 0.5 units the multiplier applies although GetAmount
            // returns 0.
            applied = distance > COMPARE_TOLERANCE;
            return value + Value * distance;
        }
    }

    /// <summary>Adds its own value and the user's hit-increaser buff value.</summary>
    public sealed class HitIncreaserMultiplier : BaseMultiplier
    {
        public HitIncreaserMultiplier(float value) : base(value)
        {
        }

        /// <summary>
        /// The buff is looked up on the user, not the target, and counts as 0 when the user holds
        /// none.
        /// </summary>
        private static float IncreaserValue(BattleObject source, BattleObject target) =>
            source.TryGetBuff<HitIncreaserAbilityBuffBehavior>(out var buff) ? buff!.Calculate(source, target) : 0f;

        public override int GetAmount(BattleObject source, BattleObject target) => (int)IncreaserValue(source, target);

        public override float Calculate(BattleObject source, BattleObject target, float value, out bool applied)
        {
            var increaser = IncreaserValue(source, target);
            applied = MathF.Abs(increaser) > COMPARE_TOLERANCE;
            // Value is added even without a buff; applied speaks only for the buff's share.
            return value + Value + increaser;
        }
    }

    /// <summary>A random critical bonus: draws 0 to 15 of 0 to 99 add the value.</summary>
    public sealed class RandomMultiplier : BaseMultiplier
    {
        private readonly BattleServiceLocator _battleServiceLocator;
        private readonly int _randomValue;

        public RandomMultiplier(float value, BattleServiceLocator locator) : base(value)
        {
            _battleServiceLocator = locator;
            _randomValue = 15;
        }

        public override int GetAmount(BattleObject source, BattleObject target) => 1;

        public override float Calculate(BattleObject source, BattleObject target, float value, out bool applied)
        {
            // Each call takes a new draw, so two calls with the same arguments may differ; call it
            // once per decision and keep the result.
            var draw = _battleServiceLocator.Get<Services.Randomizer>().Next(100);
            // The comparison includes the limit itself, so 15 still succeeds and 16 fails, which
            // makes 16 winning draws out of 100.
            applied = draw <= _randomValue;
            return applied ? value + Value : value;
        }
    }
}
