using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.CityLife.Abstractions;
using Orv.Core.Runtime.Player.AttackStates;
using Orv.Core.Runtime.Player.PlayerStates;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.StateMachine.Abstactions;

namespace Orv.Core.Runtime.Player.PlayerStates
{
    /// <summary>Standing: only marks the state.</summary>
    public sealed class IdleState : IState
    {
        public void Enter() { }
        public void Exit() { }
        public void Update() { }
    }

    /// <summary>Walking: only marks the state.</summary>
    public sealed class MoveState : IState
    {
        public void Enter() { }
        public void Exit() { }
        public void Update() { }
    }

    /// <summary>The two transfer pots of a jump.</summary>
    public readonly record struct TransferData(TransferPot From, TransferPot To);

    /// <summary>
    /// The jump between two transfer pots: the joystick is held off (one deactivation request) and the navigation agent is
    /// switched off while the player is moved 1.35 times the pots' distance over the pot's transfer time, after its delay.
    /// When the move ends the agent comes back on; an alive player gives the request back and stands idle.
    /// </summary>
    public sealed class TransferState : IPayloadedState<TransferData>
    {
        public const float JUMP_FACTOR = 1.35f;

        private readonly Player _player;
        private readonly PlayerAnimationController? _animationController;
        private readonly PlayerMoveController? _moveController;
        private readonly PlayerStateMachine _playerStateMachine;
        private readonly IAudioManager? _audio;
        private TransferData _transferData;
        private bool _holdsRequest;

        public TransferState(Player player, PlayerAnimationController? animationController, PlayerMoveController? moveController, PlayerStateMachine machine, IAudioManager? audio)
        {
            _player = player;
            _animationController = animationController;
            _moveController = moveController;
            _playerStateMachine = machine;
            _audio = audio;
        }

        public TransferData Data => _transferData;

        /// <summary>This state still holds its deactivation request of the movement controller.</summary>
        public bool HoldsRequest => _holdsRequest;

        public void Enter(TransferData payload)
        {
            _transferData = payload;
            _moveController?.RequestDeactivation();
            _holdsRequest = _moveController != null;
            _moveController?.DeactivateNavMeshAgent();
            var v = (payload.To.Position - payload.From.Position) * JUMP_FACTOR;
            var t = _player.Transform;
            var flat = v.Flat();
            if (flat.LengthSquared() > 1e-10f) t.Rotation = MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            _animationController?.PlayTransferAnimation(payload.From.TransferType);
            _player.SendJumpOver();
            _audio?.Play(SoundIds.JumpOver);
            t.MoveTo(t.Position + v, MathF.Max(payload.From.TransferTime, 0.01f))
                .SetDelay(payload.From.DelayMovementTime)
                .SetEase(Ease.InOutQuart)
                .SetLink(_player.SceneObject)
                .OnComplete(Completed);
        }

        private void Completed()
        {
            _moveController?.ActivateNavMeshAgent();
            if (_player.IsDead) return;
            GiveBack();
            _playerStateMachine.Enter<IdleState>();
        }

        /// <summary>Gives the deactivation request back if this state still holds it (a death during the jump keeps it until respawn).</summary>
        public void GiveBack()
        {
            if (!_holdsRequest) return;
            _holdsRequest = false;
            _moveController?.RequestActivation();
        }

        public void Exit() { }
        public void Update() { }
    }

    /// <summary>The player's death: the controller is stopped (one more deactivation request), the marker hidden, the death animation played.</summary>
    public sealed class DeathState : IState
    {
        private readonly Player _player;

        public DeathState(Player player) => _player = player;

        public void Enter()
        {
            _player.Movement?.DeactivateControllerAndStop();
            _player.PlayerWeaponTarget?.Hide();
            _player.PlayerAnimationController?.PlayDeathAnimation();
        }

        public void Exit() { }
        public void Update() { }
    }
}

namespace Orv.Core.Runtime.Player
{
    /// <summary>The movement machine: idle, move (switched by the movement controller), transfer and death.</summary>
    public sealed class PlayerStateMachine : StateMachineBase
    {
        public PlayerStateMachine(Player player, PlayerAnimationController? animationController, PlayerMoveController? moveController, IAudioManager? audio = null)
        {
            RegisterState(new IdleState());
            RegisterState(new MoveState());
            RegisterState(new TransferState(player, animationController, moveController, this, audio ?? player.Audio));
            RegisterState(new DeathState(player));
        }

        public IBaseState? ActiveState => _activeState;
    }

    /// <summary>The attack machine: idle (attacking switched off), find target, attack and kick. The player ticks it every frame.</summary>
    public sealed class AttackStateMachine : StateMachineBase
    {
        public AttackStateMachine(Player player, PlayerAnimationController? animationController, PlayerMoveController? moveController, KickAbility? kickAbility)
        {
            RegisterState(new IdleAttackState(player));
            RegisterState(new FindTargetState(this, player, animationController, kickAbility));
            RegisterState(new AttackState(player, animationController, this, kickAbility));
            RegisterState(new KickState(player, moveController, this, kickAbility));
        }

        public IBaseState? ActiveState => _activeState;

        public void Update() => _activeState?.Update();
    }
}

namespace Orv.Core.Runtime.Player.AttackStates
{
    /// <summary>Attacking switched off: no target, no aiming.</summary>
    public sealed class IdleAttackState : IState
    {
        private readonly Player _player;

        public IdleAttackState(Player player) => _player = player;

        public void Enter()
        {
            _player.PlayerWeaponTarget?.Hide();
            _player.CurrentTarget = null;
            _player.DisableAiming();
        }

        public void Exit() { }
        public void Update() { }
    }

    /// <summary>
    /// Looks for whom to fight, each frame: a reachable target imposed by the scenario, else an enemy within the kick's
    /// reach while the kick is ready, else the nearest target within the gun's range.
    /// </summary>
    public sealed class FindTargetState : IState
    {
        private readonly AttackStateMachine _attackStateMachine;
        private readonly Player _player;
        private readonly PlayerAnimationController? _playerAnimationController;
        private readonly KickAbility? _kickAbility;

        public FindTargetState(AttackStateMachine machine, Player player, PlayerAnimationController? animation, KickAbility? kickAbility)
        {
            _attackStateMachine = machine;
            _player = player;
            _playerAnimationController = animation;
            _kickAbility = kickAbility;
        }

        public void Enter()
        {
            _player.DisableAiming();
            _player.CurrentTarget = null;
        }

        public void Update()
        {
            if (_player.IsDead || _player.IsTransferring) return;
            if (_player.CanReachPriorityTarget())
            {
                var priority = _player.PriorityTarget!;
                if (ReferenceEquals(priority, _player.CurrentTarget)) return;
                _player.CurrentTarget = priority;
                _player.PlayerWeaponTarget?.SetTarget(priority);
                _attackStateMachine.Enter<AttackState>();
                return;
            }
            if (_kickAbility is { IsAvailable: true } && _player.TryToFindTarget(KickAbility.ACTIVATION_DISTANCE, checkWalls: true))
            {
                _attackStateMachine.Enter<KickState>();
                return;
            }
            if (_player.CurrentTarget != null) return;
            if (_player.TryToFindTarget()) _player.PlayerWeaponTarget?.SetTarget(_player.CurrentTarget!);
            if (_player.CurrentTarget == null)
            {
                _player.PlayerWeaponTarget?.Hide();
                _playerAnimationController?.StopAiming();
                return;
            }
            _attackStateMachine.Enter<AttackState>();
        }

        public void Exit() { }
    }

    /// <summary>Fights the current target: aims, shoots each frame, kicks an enemy that comes within reach.</summary>
    public sealed class AttackState : IState
    {
        private readonly Player _player;
        private readonly PlayerAnimationController? _animationController;
        private readonly AttackStateMachine _attackStateMachine;
        private readonly KickAbility? _kickAbility;

        public AttackState(Player player, PlayerAnimationController? animation, AttackStateMachine machine, KickAbility? kickAbility)
        {
            _player = player;
            _animationController = animation;
            _attackStateMachine = machine;
            _kickAbility = kickAbility;
        }

        public void Enter()
        {
            _animationController?.StartAiming();
            _player.EnableAiming();
            _player.StartAgro();
            _player.InvokeAttack();
            _player.PlayerWeaponView?.StartFirstShootCooldown();
        }

        public void Update()
        {
            if (_player.IsDead || _player.IsTransferring) return;
            if (_player.CanReachPriorityTarget())
            {
                if (ReferenceEquals(_player.PriorityTarget, _player.CurrentTarget)) _player.Shooting();
                else _attackStateMachine.Enter<FindTargetState>();
                return;
            }
            if (_kickAbility is { IsAvailable: true } && _player.TryToFindTarget(KickAbility.ACTIVATION_DISTANCE, checkWalls: true))
            {
                _attackStateMachine.Enter<KickState>();
                return;
            }
            if (_player.CurrentTarget != null)
            {
                _player.Shooting();
                return;
            }
            _attackStateMachine.Enter<FindTargetState>();
        }

        public void Exit() => _player.StopAgro();
    }

    /// <summary>
    /// The kick: the player stops (one deactivation request), turns to the target in 0.1 s and kicks; when the kick is done
    /// (its animation's finish, or its emergency end) the request goes back and the machine looks for a target again.
    /// </summary>
    public sealed class KickState : IState
    {
        private readonly Player _player;
        private readonly PlayerMoveController? _playerMoveController;
        private readonly AttackStateMachine _attackStateMachine;
        private readonly KickAbility? _kickAbility;
        private bool _isMovementDeactivated;

        public KickState(Player player, PlayerMoveController? moveController, AttackStateMachine machine, KickAbility? kickAbility)
        {
            _player = player;
            _playerMoveController = moveController;
            _attackStateMachine = machine;
            _kickAbility = kickAbility;
        }

        public bool IsMovementDeactivated => _isMovementDeactivated;

        public void Enter()
        {
            _player.DisableAiming();
            if (_playerMoveController != null)
            {
                _playerMoveController.RequestDeactivation();
                _isMovementDeactivated = true;
            }
            _player.LookToCurrentTarget(0.1f);
            _player.InvokeAttack();
            if (_kickAbility == null || _player.CurrentTarget == null)
            {
                Done();
                return;
            }
            _kickAbility.Kick(_player.CurrentTarget, Done);
        }

        private void Done()
        {
            ActivateMovementBack();
            _player.CurrentTarget = null;
            _player.SendKick();
            _attackStateMachine.Enter<FindTargetState>();
        }

        public void Exit()
        {
            ActivateMovementBack();
            _player.CurrentTarget = null;
        }

        public void ActivateMovementBack()
        {
            if (!_isMovementDeactivated) return;
            _isMovementDeactivated = false;
            _playerMoveController?.RequestActivation();
        }

        public void Update() { }
    }
}
