using Orv.Engine;

namespace Orv.VehicleSystem.Runtime.Vehicle.Modules;

/// <summary>A part of a car's behaviour that its <see cref="Vehicle"/> runs once per physics step.</summary>
public interface IVehicleModule
{
    /// <summary>Run order: higher runs first.</summary>
    int Priority { get; }

    /// <summary>Once, when the car starts, in run order.</summary>
    void Init(Vehicle vehicle);

    /// <summary>Once per physics step while the car lives, with the step's length in seconds.</summary>
    void Execute(float deltaTime);

    /// <summary>The car died: let go of what the module holds (wheel torques).</summary>
    void OnDeath();
}

/// <summary>Base of the car's modules: stores its car at set-up; priority 0 unless a module says otherwise.</summary>
public abstract class BaseVehicleModule : Component, IVehicleModule
{
    protected Vehicle? _vehicle;

    public virtual int Priority => 0;

    /// <summary>The car, once set up.</summary>
    public Vehicle? Vehicle => _vehicle;

    public virtual void Init(Vehicle vehicle) => _vehicle = vehicle;

    public abstract void Execute(float deltaTime);

    public virtual void OnDeath()
    {
    }

    /// <summary>The car's suspension: the one set, else the first below the car.</summary>
    protected Suspension? FindSuspension(Suspension? set) => set ?? _vehicle?.GetComponentInChildren<Suspension>();
}
