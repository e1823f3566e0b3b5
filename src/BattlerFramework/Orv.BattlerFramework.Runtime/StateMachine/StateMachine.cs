/*
 * Drives what a character does in each frame. The machine must be started with Enter; after that
 * Update passes the frame to the current state object, and TransitionTo swaps that object and
 * tells the subscribers. Idle looks for a target and attacks or changes to Move, Move walks until
 * the target is in reach or close, and Attack lasts while an ability is being applied, then gives
 * way to Idle. The remaining states do nothing on update, so only a transition requested from
 * elsewhere ends them.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.Services;

namespace Orv.BattlerFramework.StateMachine
{
    public interface IBattleStateMachine
    {
        event Action<BattleObject>? OnStateChanged;
        bool IsRunning { get; }
        BattleObjectState CurrentState { get; }
        void TransitionTo(BattleObjectState state);
        void Enter();
        void Update(TimeSpan frameTime);
        void Exit();
    }

    /// <summary>
    /// The owner is passed to each call, so an implementation can serve many owners as long as it
    /// stores nothing about them.
    /// </summary>
    public interface IBattleState<in T>
    {
        void Enter(T owner);
        void Update(T owner, TimeSpan frameTime);
        void Exit(T owner);
    }
}

namespace Orv.BattlerFramework.StateMachine.Character
{
    /// <summary>
    /// The states of one character. The state objects are shared by every character of every battle and hold
    /// no data; the machine holds only its current state, its running flag and its event.
    /// </summary>
    public sealed class CharacterStateMachine : IBattleStateMachine
    {
        /// <summary>
        /// A state without an entry here, such as None, leaves the machine with no state object,
        /// and Update then does nothing.
        /// </summary>
        public static readonly IReadOnlyDictionary<BattleObjectState, IBattleState<BattleCharacter>> States =
            new Dictionary<BattleObjectState, IBattleState<BattleCharacter>>
            {
                [BattleObjectState.Idle] = new CharacterIdleState(),
                [BattleObjectState.Move] = new CharacterMoveState(),
                [BattleObjectState.Attack] = new CharacterAttackState(),
                [BattleObjectState.Stun] = new CharacterStunState(),
                [BattleObjectState.Dead] = new CharacterDeadState(),
                [BattleObjectState.Win] = new CharacterWinState(),
                [BattleObjectState.Lose] = new CharacterLoseState(),
            };

        private readonly BattleCharacter _character;
        private IBattleState<BattleCharacter>? _current;

        public CharacterStateMachine(BattleCharacter character) => _character = character;

        public event Action<BattleObject>? OnStateChanged;

        public bool IsRunning { get; private set; }
        public BattleObjectState CurrentState { get; private set; }

        /// <summary>
        /// Starts in Idle without raising OnStateChanged. IsRunning is set last, so an Update made
        /// during the state's own Enter would be ignored.
        /// </summary>
        public void Enter()
        {
            CurrentState = BattleObjectState.Idle;
            _current = States[BattleObjectState.Idle];
            _current.Enter(_character);
            IsRunning = true;
        }

        public void Update(TimeSpan frameTime)
        {
            if (IsRunning) _current?.Update(_character, frameTime);
        }

        /// <summary>
        /// Asking for the current state does nothing at all: no exit, no entry, no event. Otherwise
        /// the old state exits while CurrentState still names it, and the new one enters after the
        /// change. The event comes last, so handlers already read the new state.
        /// </summary>
        public void TransitionTo(BattleObjectState state)
        {
            if (state == CurrentState) return;
            _current?.Exit(_character);
            CurrentState = state;
            _current = States.TryGetValue(state, out var next) ? next : null;
            _current?.Enter(_character);
            OnStateChanged?.Invoke(_character);
        }

        /// <summary>
        /// Stops the machine without raising OnStateChanged; subscribers stay attached. Enter makes
        /// it run again, whereas TransitionTo alone would change the state but not resume updates.
        /// </summary>
        public void Exit()
        {
            _current?.Exit(_character);
            _current = null;
            CurrentState = BattleObjectState.None;
            IsRunning = false;
        }
    }

    /// <summary>
    /// Enter and Exit are empty and not virtual, so a derived state can override only Update.
    /// </summary>
    public abstract class CharacterStateBase : IBattleState<BattleCharacter>
    {
        public void Enter(BattleCharacter owner)
        {
        }

        public abstract void Update(BattleCharacter owner, TimeSpan frameTime);

        public void Exit(BattleCharacter owner)
        {
        }

        /// <summary>Frame time in seconds times the character's walking speed factor.</summary>
        protected static float StepTime(BattleCharacter owner, TimeSpan frameTime) => Durations.Seconds(frameTime) * owner.SpeedFactor();
    }

    public sealed class CharacterIdleState : CharacterStateBase
    {
        public override void Update(BattleCharacter owner, TimeSpan frameTime)
        {
            // A paused character keeps its last target and facing, because the return comes before
            // both are refreshed.
            if (owner.InPause) return;
            owner.TryGetAbility(AbilityType.Default, out var defaultAbility);
            owner.TryGetAbility(AbilityType.Ultra, out var ultra);
            var target = defaultAbility?.GetCurrentTarget();
            owner.MainTarget = target;
            if (target != null) owner.LookAt(target);
            // The ultra is tested before the missing-target check because it uses its own target:
            // it can fire when the default ability has none or does not exist.
            if (owner.IsAutoMode && ultra is { State: BattleAbilityState.Available } && ultra.IsTargetReachable(ultra.GetCurrentTarget()))
            {
                owner.TryApplyAbility(AbilityType.Ultra);
                return;
            }
            if (target == null) return;
            // A non-null target can only have come from defaultAbility, so the ability exists
            // here. If it is in reach but not available, the character waits in Idle instead of
            // walking closer.
            if (defaultAbility!.IsTargetReachable(target))
            {
                if (defaultAbility.State == BattleAbilityState.Available) owner.TryApplyAbility(AbilityType.Default);
                return;
            }
            owner.State = BattleObjectState.Move;
        }
    }

    public sealed class CharacterMoveState : CharacterStateBase
    {
        public override void Update(BattleCharacter owner, TimeSpan frameTime)
        {
            // The priority position comes before the pause check, so a character finishes this
            // walk even while paused, and does not look for targets on the way.
            if (owner.PriorityPosition is { } point)
            {
                if (System.Numerics.Vector3.Distance(owner.Position, point) > PathPlanner.GoalThreshold)
                {
                    owner.MoveToPriorityPosition(StepTime(owner, frameTime));
                    return;
                }
                // On arrival the point is cleared and the same frame goes on with the normal
                // checks; without this the walk would be considered again in each update.
                owner.ClearPriorityPosition();
            }
            if (owner.InPause)
            {
                owner.State = BattleObjectState.Idle;
                return;
            }
            if (!owner.TryGetAbility(AbilityType.Default, out var defaultAbility))
            {
                owner.MainTarget = null;
                return;
            }
            var target = defaultAbility.GetCurrentTarget();
            owner.MainTarget = target;
            // With no target, or no default ability above, the character stays in Move and
            // searches again on the next update.
            if (target == null) return;
            owner.LookAt(target);
            if (defaultAbility.IsTargetReachable(target))
            {
                if (defaultAbility.State == BattleAbilityState.Available) owner.TryApplyAbility(AbilityType.Default);
                owner.State = BattleObjectState.Idle;
                return;
            }
            owner.MoveToMainTarget(StepTime(owner, frameTime));
            // Measured after the step. Being this close ends the walk even if the ability cannot
            // reach yet; Idle then sends the character back to Move while the target is out of
            // reach.
            if (System.Numerics.Vector3.Distance(owner.Position, target.Position) < BattleServiceLocator.AttackSafeDistance)
            {
                owner.State = BattleObjectState.Idle;
            }
        }
    }

    public sealed class CharacterAttackState : CharacterStateBase
    {
        public override void Update(BattleCharacter owner, TimeSpan frameTime)
        {
            Ability.BattleAbility? inPlay = null;
            // The default ability is checked first, so it supplies the target if both are being
            // applied.
            if (owner.TryGetAbility(AbilityType.Default, out var defaultAbility) && defaultAbility.State == BattleAbilityState.Applying) inPlay = defaultAbility;
            else if (owner.TryGetAbility(AbilityType.Ultra, out var ultra) && ultra.State == BattleAbilityState.Applying) inPlay = ultra;
            // This is the only way out that the state takes by itself: once neither ability is
            // Applying, the next update returns to Idle.
            if (inPlay == null)
            {
                owner.State = BattleObjectState.Idle;
                return;
            }
            var target = inPlay.GetCurrentTarget();
            owner.MainTarget = target;
            if (target != null) owner.LookAt(target);
        }
    }

    /// <summary>
    /// No timer runs here, so the end of a stun has to be set from outside the state.
    /// </summary>
    public sealed class CharacterStunState : CharacterStateBase
    {
        public override void Update(BattleCharacter owner, TimeSpan frameTime)
        {
        }
    }

    /// <summary>
    /// Objects whose State is Dead no longer block paths in PathPlanner and fail the live filters
    /// of ObjectFilter.
    /// </summary>
    public sealed class CharacterDeadState : CharacterStateBase
    {
        public override void Update(BattleCharacter owner, TimeSpan frameTime)
        {
        }
    }

    public sealed class CharacterWinState : CharacterStateBase
    {
        public override void Update(BattleCharacter owner, TimeSpan frameTime)
        {
        }
    }

    public sealed class CharacterLoseState : CharacterStateBase
    {
        public override void Update(BattleCharacter owner, TimeSpan frameTime)
        {
        }
    }
}
