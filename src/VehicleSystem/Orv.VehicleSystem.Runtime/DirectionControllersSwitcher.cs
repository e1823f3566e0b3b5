using Orv.Engine;
using Orv.Engine.Splines;
using Orv.VehicleSystem.Runtime.Vehicle.AI;

namespace Orv.VehicleSystem.Runtime;

/// <summary>A candidate of the switcher: a direction controller meant for target distances from <see cref="MinDistance"/> to <see cref="MaxDistance"/> inclusive.</summary>
public sealed record ControllerRow(BaseDirectionController Controller, float MinDistance, float MaxDistance)
{
    public bool Contains(float distance) => distance >= MinDistance && distance <= MaxDistance;
}

/// <summary>
/// Picks an AI car's direction controller by how far the car is behind its target: every <see cref="CheckInterval"/>
/// seconds the distance is measured (0 once the car has passed the target along <see cref="Path"/>, else the
/// straight-line distance); the car's current controller stays while its row holds the distance, otherwise the
/// first row that holds it is switched in: the one the switcher set before is disabled, the new one enabled and handed
/// to the car. A distance no row holds changes nothing; without a path the distance is always the straight one.
/// </summary>
public sealed class DirectionControllersSwitcher : Component
{
    private float _checkTimer;
    private BaseDirectionController? _currentController;

    public float CheckInterval { get; set; } = 1;

    /// <summary>The candidates, in priority order.</summary>
    public ControllerRow[] Controllers { get; set; } = [];

    public Transform? Target { get; set; }

    public AiCarController? Follower { get; set; }

    public SplinePath? Path { get; set; }

    public SplineProjector? Projector { get; set; }

    /// <summary>The controller the switcher set last.</summary>
    public BaseDirectionController? CurrentController => _currentController;

    /// <summary>The distance of the last check.</summary>
    public float LastDistance { get; private set; }

    public void ForceCheck() => Check();

    protected override void Update()
    {
        _checkTimer -= World.Time.DeltaTime;
        if (_checkTimer <= 0) Check();
    }

    public void Check()
    {
        _checkTimer = CheckInterval;
        if (Target == null || Follower == null) return;
        var targetPosition = Target.Position;
        var carPosition = Follower.Transform.Position;
        var d = System.Numerics.Vector3.Distance(targetPosition, carPosition);
        if (Path != null)
        {
            var t = PathMath.Project(Path, Projector, targetPosition);
            var c = PathMath.Project(Path, Projector, carPosition);
            if (PathMath.Compare(Path, t, c) < 0) d = 0;
        }
        LastDistance = d;
        if (Follower.DirectionController is { } current && TryGetRow(current, out var row) && row!.Contains(d)) return;
        foreach (var candidate in Controllers)
        {
            if (!candidate.Contains(d)) continue;
            Set(candidate.Controller);
            return;
        }
    }

    public bool TryGetRow(IDirectionController controller, out ControllerRow? row)
    {
        foreach (var r in Controllers)
        {
            if (!ReferenceEquals(r.Controller, controller)) continue;
            row = r;
            return true;
        }
        row = null;
        return false;
    }

    public void Set(BaseDirectionController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (_currentController != null) _currentController.Enabled = false;
        controller.Enabled = true;
        _currentController = controller;
        if (Follower != null) Follower.DirectionController = controller;
    }
}
