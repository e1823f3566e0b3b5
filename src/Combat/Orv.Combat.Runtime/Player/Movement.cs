using System.Collections;
using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.Core.Runtime.Player.PlayerStates;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Player;

public enum JoystickType
{
    Primary = 0,
    Secondary = 1,
}

/// <summary>
/// The two on-screen joysticks of the street-mission HUD (a floating one that appears where the finger lands, a fixed
/// one for turrets) and the conversion of a joystick's screen direction into a direction on the ground as the gameplay
/// camera sees it.
/// </summary>
public sealed class JoystickAdapter : Component
{
    public const float EPSILON = 0.01f;

    private Joystick? _activeJoystick;
    private IGameplayCamera _gameplayCamera = null!;

    public Joystick? PrimaryJoystick { get; set; }
    public Joystick? SecondaryJoystick { get; set; }

    public void Inject(IGameplayCamera gameplayCamera)
    {
        _gameplayCamera = gameplayCamera;
        ActivateJoystick(JoystickType.Primary);
    }

    public Joystick? ActiveJoystick => _activeJoystick;

    public JoystickType ActiveJoystickType => ReferenceEquals(_activeJoystick, PrimaryJoystick) ? JoystickType.Primary : JoystickType.Secondary;

    public void ActivateJoystick(JoystickType type)
    {
        switch (type)
        {
            case JoystickType.Primary:
                PrimaryJoystick?.SceneObject.SetActive(true);
                SecondaryJoystick?.SceneObject.SetActive(false);
                _activeJoystick = PrimaryJoystick;
                break;
            case JoystickType.Secondary:
                SecondaryJoystick?.SceneObject.SetActive(true);
                PrimaryJoystick?.SceneObject.SetActive(false);
                _activeJoystick = SecondaryJoystick;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }

    /// <summary>The active joystick's direction turned onto the ground as the camera sees it (world x and z).</summary>
    public Vector2 GetInput() => ToWorld(_activeJoystick?.Direction ?? Vector2.Zero);

    /// <summary>
    /// A screen direction (x to the right, y up the screen) as a world direction on the ground: y along the camera's
    /// forward, x along its right, whatever the camera's tilt.
    /// </summary>
    public Vector2 ToWorld(Vector2 d)
    {
        var forward = _gameplayCamera.Camera.Transform.Forward;
        var f = new Vector2(forward.X, forward.Z);
        f = f.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(f);
        return new Vector2(f.X * d.Y + f.Y * d.X, f.Y * d.Y - f.X * d.X);
    }

    /// <summary>The unit direction on the ground while a finger deflects the stick more than <see cref="EPSILON"/>.</summary>
    public bool TryGetInput(out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (_activeJoystick is not { IsPressed: true }) return false;
        var input = GetInput();
        if (MathF.Abs(input.X) <= EPSILON && MathF.Abs(input.Y) <= EPSILON) return false;
        direction = Vector3.Normalize(new Vector3(input.X, 0f, input.Y));
        return true;
    }
}

/// <summary>
/// Walks the player on the navigation mesh from the joystick: each frame the stick (or, with no finger down, the
/// keyboard's axes, turned the same way by the camera) sets the agent's velocity, the player turns towards where it walks
/// or, while aiming, towards its target, and the speed takes the reload and firing factors. Anything may switch the
/// joystick off and on through deactivation requests: it is read only while none is held.
/// </summary>
public sealed class PlayerMoveController : Component, IService, IPlayerMoveController
{
    public const float MAX_PATH_WAIT_TIME = 0.3f;

    private JoystickAdapter _joystickAdapter = null!;
    private Vector3 _direction;
    private Vector3 _moveVector;
    private Player? _player;
    private float _currentBackSpeed;
    private float _currentMaxSpeed;
    private float _reloadSpeedCoefficient = 1f;
    private float _firingSlowdown = 1f;
    private double _firingSlowdownUntil = double.NegativeInfinity;
    private float _hAxis;
    private float _vAxis;
    private int _deactivationCounter;
    private Routine? _walk;

    public void Inject(JoystickAdapter joystickAdapter) => _joystickAdapter = joystickAdapter;

    public NavMeshAgent? NavMeshAgent { get; set; }
    public float MoveRotationSpeed { get; set; } = 270f;
    public float TargetRotationSpeed { get; set; } = 720f;
    public float BackSpeedSlowingPercent { get; set; }

    private NavMeshAgent? Agent => NavMeshAgent ??= GetComponent<NavMeshAgent>();
    private Player? ThePlayer => _player ??= GetComponent<Player>();

    public bool IsActive => _deactivationCounter < 1;
    public int DeactivationCount => _deactivationCounter;
    public float DefaultMaxSpeed => _currentMaxSpeed;
    public float CurrentSpeed => Agent?.Velocity.Length() ?? 0f;
    public Vector3 MoveDirection => Agent?.Velocity ?? Vector3.Zero;
    public bool IsMoving => ThePlayer?.IsMoving ?? false;
    public Vector3 Direction => _direction;
    public Vector3 MoveVector => _moveVector;
    public bool IsWalkingScripted => _walk is { IsRunning: true };

    /// <summary>Where the last scripted walk (<see cref="MoveTo"/>) was sent.</summary>
    public Vector3 WalkTarget { get; private set; }
    public float ReloadSpeedCoefficient
    {
        get => _reloadSpeedCoefficient;
        set => SetReloadSpeedCoefficient(value);
    }

    protected override void Start() => _player ??= GetComponent<Player>();

    public void RequestDeactivation() => _deactivationCounter++;

    /// <summary>Gives one deactivation request back; never below none held, so a stray activation cannot outlast a later deactivation.</summary>
    public void RequestActivation()
    {
        if (_deactivationCounter > 0) _deactivationCounter--;
    }

    public void DeactivateControllerAndStop()
    {
        RequestDeactivation();
        StopWalk();
        if (SceneObject.ActiveInHierarchy && Agent is { IsActiveAndEnabled: true } agent) agent.ResetPath();
        if (ThePlayer?.PlayerStateMachine is { } machine) machine.Enter<IdleState>();
    }

    public void ActivateNavMeshAgent()
    {
        if (Agent != null) Agent.Enabled = true;
    }

    public void DeactivateNavMeshAgent()
    {
        if (Agent != null) Agent.Enabled = false;
    }

    public void SetReloadSpeedCoefficient(float value)
    {
        _reloadSpeedCoefficient = value;
        SetSpeed(_currentMaxSpeed);
    }

    public void SetSpeed(float value)
    {
        if (Agent is not { } agent) return;
        var speed = value * _reloadSpeedCoefficient;
        if (World.Time.Time < _firingSlowdownUntil) speed *= _firingSlowdown;
        agent.Speed = speed;
    }

    public void UpdateSpeed(float value)
    {
        _currentMaxSpeed = value;
        _currentBackSpeed = value * (1f - BackSpeedSlowingPercent / 100f);
        SetSpeed(value);
    }

    public void SetFiringSlowdown(float factor, float duration)
    {
        _firingSlowdown = factor;
        _firingSlowdownUntil = World.Time.Time + duration;
    }

    public bool IsPathReady() => Agent is { HasPath: true, PathPending: false };

    public void TP_Player(Vector3 position, Quaternion rotation)
    {
        if (Agent is { IsActiveAndEnabled: true } agent) agent.Warp(position);
        else Transform.Position = position;
        Transform.Rotation = rotation;
    }

    public void TP_Player(Vector3 position) => TP_Player(position, MathEx.FromEulerDegrees(0f, 180f, 0f));

    public float GetDirectionVelocityAngle()
    {
        var velocity = MoveDirection;
        var forward = Transform.Forward;
        if (velocity.LengthSquared() < 1e-12f || forward.LengthSquared() < 1e-12f) return 0f;
        return MathEx.Angle(forward, velocity);
    }

    protected override void Update() => Step(World.Time.DeltaTime);

    /// <summary>One frame of joystick steering.</summary>
    public void Step(float dt)
    {
        if (!IsActive) return;
        var input = World.Input;
        Vector2 hv;
        if (input.GetPointer(MouseButton.Left))
        {
            hv = _joystickAdapter.GetInput();
        }
        else
        {
            var keys = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
            hv = keys == Vector2.Zero ? Vector2.Zero : _joystickAdapter.ToWorld(keys);
        }
        _hAxis = hv.X;
        _vAxis = hv.Y;
        _moveVector = new Vector3(_hAxis, 0f, _vAxis);
        var machine = ThePlayer?.PlayerStateMachine;
        if (_hAxis == 0f && _vAxis == 0f)
        {
            // A scripted walk steers the player itself: a joystick left alone does not stop it.
            if (!IsWalkingScripted && machine != null && machine.IsStateActive<MoveState>()) machine.Enter<IdleState>();
            AimingTurn(dt);
            return;
        }
        WalkingTurn(dt);
        _direction = _moveVector.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(_moveVector);
        if (Agent is { } agent) agent.Velocity = _direction * agent.Speed;
        if (machine != null && !machine.IsStateActive<MoveState>()) machine.Enter<MoveState>();
        var back = MathEx.Angle(Transform.Forward, _direction) > 90f;
        SetSpeed(back ? _currentBackSpeed : _currentMaxSpeed);
    }

    private bool AimingTurn(float dt)
    {
        var player = ThePlayer;
        if (player is not { AimingEnabled: true } || player.CurrentTarget?.TargetPoint is not { } point) return false;
        var d = (point.Position - Transform.Position).Flat();
        if (d.LengthSquared() < 1e-10f) return true;
        Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, MathEx.LookRotation(Vector3.Normalize(d)), TargetRotationSpeed * dt);
        return true;
    }

    private void WalkingTurn(float dt)
    {
        if (AimingTurn(dt)) return;
        if (ThePlayer?.IsAttacking == true) return;
        if (_moveVector.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, MathEx.LookRotation(Vector3.Normalize(_moveVector)), MoveRotationSpeed * dt);
    }

    /// <summary>A scripted walk to <paramref name="position"/>; <see cref="DeactivateControllerAndStop"/> ends it without the callback.</summary>
    public void MoveTo(Vector3 position, Action? onComplete)
    {
        StopWalk();
        WalkTarget = position;
        _walk = StartRoutine(Walk(position, onComplete));
    }

    private IEnumerator Walk(Vector3 position, Action? onComplete)
    {
        var agent = Agent;
        if (agent != null)
        {
            agent.IsStopped = false;
            agent.SetDestination(position);
        }
        ThePlayer?.PlayerStateMachine?.Enter<MoveState>();
        // The navigation system plans the request at its run after this frame; the routine may resume before that run,
        // so the wait gives it two frames at least: one long frame (a hitch, a screenshot saved) does not use it up unplanned.
        var wait = MAX_PATH_WAIT_TIME;
        var frames = 0;
        while (!IsPathReady() && (wait > 0f || frames < 2))
        {
            yield return null;
            wait -= World.Time.DeltaTime;
            frames++;
        }
        if (agent is not { HasPath: true }) Debugger.LogError("Player filed to fallow Path to " + position.ToString());
        while (agent is { HasPath: true } && agent.RemainingDistance > agent.StoppingDistance + 0.05f && agent.PathStatus != NavMeshPathStatus.PathInvalid)
        {
            var d = (agent.SteeringTarget - Transform.Position).Flat();
            if (d.LengthSquared() > 0.0001f)
                Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, MathEx.LookRotation(Vector3.Normalize(d)), TargetRotationSpeed * World.Time.DeltaTime);
            yield return null;
        }
        if (agent != null)
        {
            agent.ResetPath();
            agent.IsStopped = true;
        }
        ThePlayer?.PlayerStateMachine?.Enter<IdleState>();
        _walk = null;
        onComplete?.Invoke();
    }

    private void StopWalk()
    {
        if (_walk == null) return;
        _walk.Stop();
        _walk = null;
        if (Agent is { } agent) agent.IsStopped = false;
    }
}
