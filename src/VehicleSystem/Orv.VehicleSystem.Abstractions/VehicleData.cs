namespace Orv.VehicleSystem.Runtime.Vehicle
{
    /// <summary>
    /// A car's base figures: top speed (metres per second; the engine's torque curve, the steering and the drivers divide
    /// speeds by it), drive strength (the engine's), brake strength (the brake's) and starting health (hit points; the
    /// hit parts size their own health from it).
    /// </summary>
    public sealed record VehicleData(float MaxSpeed, float Acceleration, float BrakeAcceleration, float MaxHealth);

    /// <summary>
    /// A race's own copy of a car's <see cref="VehicleData"/>, which race logic may change (a chase slows the target, a
    /// rival is given a faster top speed). Made once per car and kept for the scene.
    /// </summary>
    public sealed class VehicleRaceStats
    {
        private float _maxSpeed;
        private float _acceleration;
        private float _brakeAcceleration;
        private float _maxHealth;

        public VehicleRaceStats(VehicleData data)
        {
            ArgumentNullException.ThrowIfNull(data);
            _maxSpeed = data.MaxSpeed;
            _acceleration = data.Acceleration;
            _brakeAcceleration = data.BrakeAcceleration;
            _maxHealth = data.MaxHealth;
        }

        public float MaxSpeed => _maxSpeed;

        public float Acceleration => _acceleration;

        public float BrakeAcceleration => _brakeAcceleration;

        public float MaxHealth => _maxHealth;

        public void SetMaxSpeed(float value) => _maxSpeed = value;

        public void SetAcceleration(float value) => _acceleration = value;

        public void SetBrakeAcceleration(float value) => _brakeAcceleration = value;

        public void SetMaxHealth(float value) => _maxHealth = value;
    }
}

namespace Orv.VehicleSystem.Runtime.Vehicle.Input
{
    /// <summary>
    /// The three values that drive a car, read by its modules every physics step: throttle (positive forward, negative
    /// backward, −1 to 1), brake pedal (0 to 1) and steering (−1 full left to 1 full right; positive turns the car
    /// clockwise seen from above). The player's joystick, an AI driver or a fixed input produce them.
    /// </summary>
    public interface IVehicleInput
    {
        float Acceleration { get; }

        float Brake { get; }

        float Steering { get; }
    }
}
