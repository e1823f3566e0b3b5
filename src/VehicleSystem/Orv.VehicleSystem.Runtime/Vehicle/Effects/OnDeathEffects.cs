using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.VehicleSystem.Runtime.Vehicle.Effects;

/// <summary>
/// Base of what changes a car when it dies: when the component starts it resets itself and listens to the car's
/// <see cref="Vehicle.Died"/>, playing then; it stops listening when destroyed. A car's effects play in the order in
/// which they started listening.
/// </summary>
public abstract class BaseVehicleOnDeathEffect : Component
{
    private Vehicle? _subscribed;

    /// <summary>The car; the <see cref="Vehicle"/> on this object or its nearest ancestor when not set.</summary>
    public Vehicle? Vehicle { get; set; }

    protected override void Start()
    {
        Reset();
        _subscribed = Vehicle;
        if (_subscribed != null) _subscribed.Died += Play;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Died -= Play;
        _subscribed = null;
    }

    public virtual void Reset() => Vehicle ??= GetComponentInParent<Vehicle>();

    public abstract void Play();
}

/// <summary>Switches an object (its own when not set) to <see cref="State"/> when the car dies, to the opposite on reset.</summary>
public sealed class VehicleOnDeathObjectActive : BaseVehicleOnDeathEffect
{
    public SceneObject? Target { get; set; }

    public bool State { get; set; }

    public override void Reset()
    {
        base.Reset();
        Target ??= SceneObject;
        Target.SetActive(!State);
    }

    public override void Play() => (Target ?? SceneObject).SetActive(State);
}

/// <summary>Moves the car and everything below it to <see cref="Layer"/> when it dies; a later reset puts the car's first layer back on all of it.</summary>
public sealed class VehicleOnDeathLayerSwitch : BaseVehicleOnDeathEffect
{
    private bool _initialized;
    private int _defaultLayer;

    public int Layer { get; set; }

    public override void Reset()
    {
        base.Reset();
        if (Vehicle == null) return;
        if (!_initialized)
        {
            _initialized = true;
            _defaultLayer = Vehicle.SceneObject.Layer;
        }
        else SetLayer(Vehicle.SceneObject, _defaultLayer);
    }

    public override void Play()
    {
        if (Vehicle != null) SetLayer(Vehicle.SceneObject, Layer);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (var i = 0; i < o.ChildCount; i++) SetLayer(o.GetChild(i), layer);
    }
}

/// <summary>Gives the car's body <see cref="Mass"/> when it dies; the normal mass is remembered once and restored on reset.</summary>
public sealed class VehicleOnDeathRigidbodyMass : BaseVehicleOnDeathEffect
{
    public float Mass { get; set; } = 1;

    /// <summary>Below 0 until remembered from the body.</summary>
    public float NormalMass { get; set; } = -1;

    public override void Reset()
    {
        base.Reset();
        if (Vehicle == null) return;
        if (NormalMass < 0) NormalMass = Vehicle.Rigidbody.Mass;
        Vehicle.Rigidbody.Mass = NormalMass;
    }

    public override void Play()
    {
        if (Vehicle != null) Vehicle.Rigidbody.Mass = Mass;
    }
}

/// <summary>
/// Changes the tyres' grip when the car dies: every listed wheel collider (every one below the car when none is listed)
/// gets <see cref="ForwardStiffness"/> and <see cref="SideStiffness"/>, the rest of its friction curves kept. The normal
/// stiffness values are remembered at the first reset and given back at later ones.
/// </summary>
public sealed class VehicleOnDeathWheelFriction : BaseVehicleOnDeathEffect
{
    private float[]? _normalForwardStiffness;
    private float[]? _normalSideStiffness;

    public float ForwardStiffness { get; set; }

    public float SideStiffness { get; set; }

    public List<WheelCollider> WheelColliders { get; } = [];

    public override void Reset()
    {
        base.Reset();
        if (WheelColliders.Count == 0 && Vehicle != null) WheelColliders.AddRange(Vehicle.GetComponentsInChildren<WheelCollider>(includeInactive: true));
        if (_normalForwardStiffness is { Length: > 0 } forward && _normalSideStiffness is { } side)
        {
            for (var i = 0; i < WheelColliders.Count && i < forward.Length; i++)
            {
                var w = WheelColliders[i];
                w.ForwardFriction = w.ForwardFriction with { Stiffness = forward[i] };
                w.SidewaysFriction = w.SidewaysFriction with { Stiffness = side[i] };
            }
            return;
        }
        _normalForwardStiffness = WheelColliders.Select(w => w.ForwardFriction.Stiffness).ToArray();
        _normalSideStiffness = WheelColliders.Select(w => w.SidewaysFriction.Stiffness).ToArray();
    }

    public override void Play()
    {
        foreach (var w in WheelColliders)
        {
            w.ForwardFriction = w.ForwardFriction with { Stiffness = ForwardStiffness };
            w.SidewaysFriction = w.SidewaysFriction with { Stiffness = SideStiffness };
        }
    }
}
