using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Curve = Orv.Engine.Animation.Curve;

namespace Orv.VehicleSystem.Runtime.Vehicle.Input;

/// <summary>
/// The player's driving from one on-screen joystick (on the desktop also the mouse and W/A/S/D or the arrow keys). The
/// stick's sideways part steers, scaled by two curves (by the stick's sideways deflection and by the car's speed over its
/// top speed). A standing car drives forward, or backward when the stick points more than
/// <see cref="ForwardDirectionSwitchAngle"/> degrees from straight up (the angle scaled by the deflection), at full
/// throttle. A moving car drives with the stick's deflection while the stick points its way, and brakes with it when the
/// stick points against its motion: only a standing car changes direction. Released, the stick steers back to straight
/// (or toward <see cref="InertialStopSteering"/>'s point), the throttle fades and only then the brake builds. Outputs are
/// computed once per rendered frame; the tutorial mode outputs its fixed values instead.
/// </summary>
public sealed class JoystickToVehicleInputAdapter : Component, IVehicleInput
{
    private Joystick _joystick = null!;
    private bool _hasInertialStopSteering;
    private float _acceleration;
    private float _brake;
    private float _steering;

    public Vehicle? Vehicle { get; set; }

    /// <summary>Steering response by the stick's sideways deflection (0..1); straight when not set.</summary>
    public Curve? SteeringInputCurve { get; set; }

    /// <summary>Steering factor by speed over top speed; 1 when not set.</summary>
    public Curve? SteeringBySpeedInputCurve { get; set; }

    public float ForwardDirectionSwitchAngle { get; set; } = 120;

    public float SteeringInertialStopSpeed { get; set; } = 0.5f;

    public float AccelerationInertialStopSpeed { get; set; } = 0.5f;

    /// <summary>After release the car steers toward this controller's position.</summary>
    public IDirectionController? InertialStopSteering { get; set; }

    /// <summary>Squared speed below which the car counts as standing.</summary>
    public float ZeroVelocitySqrBorder { get; set; } = 1;

    public float TutorialAcceleration { get; set; } = 1;

    public float TutorialBrake { get; set; }

    public float TutorialSteering { get; set; }

    public bool IsTutorialActive { get; private set; }

    public float Acceleration => _acceleration;

    public float Brake => _brake;

    public float Steering => _steering;

    /// <summary>The scene's joystick.</summary>
    public void Inject(Joystick joystick) => _joystick = joystick;

    public void SetTutorialState(bool state) => IsTutorialActive = state;

    public void SetTutorialValues()
    {
        _acceleration = TutorialAcceleration;
        _brake = TutorialBrake;
        _steering = TutorialSteering;
    }

    protected override void Start()
    {
        Vehicle ??= GetComponent<Vehicle>();
        _hasInertialStopSteering = InertialStopSteering != null;
    }

    protected override void Update() => Drive(_joystick.IsPressed, _joystick.Direction, World.Time.DeltaTime);

    /// <summary>One frame of the adapter with the stick <paramref name="pressed"/> at <paramref name="direction"/>.</summary>
    public void Drive(bool pressed, Vector2 direction, float deltaTime)
    {
        if (IsTutorialActive)
        {
            SetTutorialValues();
            return;
        }
        if (Vehicle == null) return;
        var body = Vehicle.Rigidbody;
        if (!pressed)
        {
            InertialStop(body, deltaTime);
            return;
        }
        var m = direction.Length();
        var a = m > 1e-5f ? MathF.Acos(Math.Clamp(direction.Y / m, -1f, 1f)) * MathEx.Rad2Deg : 0f;
        var velocity = body.Velocity;
        var speedFraction = velocity.Length() / Vehicle.Stats.MaxSpeed;
        var bySpeed = SteeringBySpeedInputCurve?.Evaluate(speedFraction).X ?? 1f;
        var byInput = SteeringInputCurve?.Evaluate(MathF.Abs(direction.X)).X ?? 1f;
        _steering = direction.X * bySpeed * byInput;
        if (velocity.LengthSquared() < ZeroVelocitySqrBorder)
        {
            _acceleration = m * a < ForwardDirectionSwitchAngle ? 1 : -1;
            _brake = 0;
        }
        else if (Vector3.Dot(velocity, body.Transform.Forward) > 0)
        {
            if (a < ForwardDirectionSwitchAngle) (_acceleration, _brake) = (m, 0);
            else (_acceleration, _brake) = (0, m);
        }
        else
        {
            if (a > ForwardDirectionSwitchAngle) (_acceleration, _brake) = (-m, 0);
            else (_acceleration, _brake) = (0, m);
        }
    }

    private void InertialStop(Orv.Engine.Physics.RigidBody body, float t)
    {
        var target = 0f;
        if (_hasInertialStopSteering && InertialStopSteering != null)
        {
            var to = InertialStopSteering.Position - body.Position;
            if (to.LengthSquared() > 1e-10f) target = Vector3.Transform(Vector3.Normalize(to), Quaternion.Conjugate(body.Rotation)).X;
        }
        _steering = MathEx.MoveTowards(_steering, target, SteeringInertialStopSpeed * t);
        if (_acceleration != 0)
        {
            _brake = 0;
            _acceleration = MathEx.MoveTowards(_acceleration, 0, AccelerationInertialStopSpeed * t);
        }
        else _brake = MathEx.MoveTowards(_brake, 1, AccelerationInertialStopSpeed * t);
    }
}

/// <summary>Three fixed driving values (the tuning tools' test input).</summary>
public sealed class StaticVehicleInput : Component, IVehicleInput
{
    private float _acceleration;
    private float _brake;
    private float _steer;

    public float Acceleration => _acceleration;

    public float Brake => _brake;

    public float Steering => _steer;

    /// <summary>Replaces the three values, each kept within its range.</summary>
    public void Set(float acceleration, float brake, float steer)
    {
        _acceleration = Math.Clamp(acceleration, -1, 1);
        _brake = Math.Clamp(brake, 0, 1);
        _steer = Math.Clamp(steer, -1, 1);
    }
}
