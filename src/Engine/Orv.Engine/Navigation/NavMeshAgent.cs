using System.Numerics;

namespace Orv.Engine.Navigation;

/// <summary>
/// Moves its object over the world's navigation mesh. <see cref="SetDestination"/> accepts a destination near the
/// mesh and asks for a path, which the navigation system computes at its next run (<see cref="PathPending"/> until
/// then); each frame the agent then steers towards the next corner (<see cref="SteeringTarget"/>), accelerating up to
/// <see cref="Speed"/>, braking to stop <see cref="StoppingDistance"/> short of the end, and turns its object
/// towards where it walks at <see cref="AngularSpeed"/>. Writing <see cref="Velocity"/> moves the agent by that
/// velocity in the next step instead (joystick control). Agents keep apart by their radii: of two touching
/// agents the one with the higher <see cref="AvoidancePriority"/> number gives way.
/// </summary>
public sealed class NavMeshAgent : Component
{
    internal readonly NavMeshPath PathData = new();
    internal int CornerIndex;
    internal bool PendingRequest;
    internal bool ManualVelocity;
    internal Vector3 Position;
    internal Vector3 LastWritten;
    private NavMeshSystem? _system;
    private Vector3 _velocity;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed of the object in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Metres per second squared, for speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    /// <summary>Brakes so as to stop at the stopping distance instead of running through it.</summary>
    public bool AutoBraking { get; set; } = true;

    public float Radius { get; set; } = 0.5f;

    /// <summary>0 (most important) to 99; of two touching agents the higher number gives way, equal numbers share.</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>The areas the agent may walk on (bit N for area N).</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>When true the agent turns its object towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While true the agent keeps its path but does not walk it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The destination of the current or pending path (on the mesh).</summary>
    public Vector3 Destination { get; private set; }

    public bool PathPending => PendingRequest;

    public bool HasPath => PathData.CornerList.Count > 0;

    public NavMeshPathStatus PathStatus { get; internal set; } = NavMeshPathStatus.PathComplete;

    public NavMeshPath Path => PathData;

    /// <summary>The corner the agent walks towards (its own position when it has no path).</summary>
    public Vector3 SteeringTarget => HasPath ? PathData.CornerList[Math.Min(CornerIndex, PathData.CornerList.Count - 1)] : Position;

    /// <summary>The distance left along the path; infinity while a first path is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return PendingRequest ? float.PositiveInfinity : 0f;
            var corners = PathData.CornerList;
            var i = Math.Min(CornerIndex, corners.Count - 1);
            var sum = Vector3.Distance(Position, corners[i]);
            for (var k = i + 1; k < corners.Count; k++) sum += Vector3.Distance(corners[k - 1], corners[k]);
            return sum;
        }
    }

    /// <summary>The agent's velocity; setting it moves the agent by it in the next step (e.g. from a joystick).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            ManualVelocity = true;
        }
    }

    /// <summary>The velocity the agent would like to have towards its steering target.</summary>
    public Vector3 DesiredVelocity { get; internal set; }

    /// <summary>True when the agent stands on the mesh.</summary>
    public bool IsOnNavMesh { get; internal set; }

    /// <summary>The agent's simulated position (its object's position after each step).</summary>
    public Vector3 NextPosition => Position;

    internal NavMeshSystem? System => _system;

    internal Vector3 RawVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. Refused (false) when the agent is off, not on the mesh, or the
    /// target has no mesh point near it; the path is then computed at the navigation system's next run.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || _system?.Mesh is not { } mesh || !IsOnNavMesh) return false;
        if (!mesh.SamplePosition(target, out var hit, _system.DestinationSnapDistance, AreaMask)) return false;
        Destination = hit.Position;
        PendingRequest = true;
        return true;
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> at once without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        if (_system?.Mesh is not { } mesh || !IsOnNavMesh) return false;
        return mesh.CalculatePath(Position, target, AreaMask, path, _system.DestinationSnapDistance) && path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Follows <paramref name="path"/> (copied); false when it is invalid or empty.</summary>
    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Status == NavMeshPathStatus.PathInvalid || path.CornerList.Count == 0 || !IsOnNavMesh) return false;
        PathData.CopyFrom(path);
        PathStatus = path.Status;
        Destination = path.CornerList[^1];
        CornerIndex = 0;
        PendingRequest = false;
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        PathData.CornerList.Clear();
        CornerIndex = 0;
        PendingRequest = false;
    }

    /// <summary>Puts the agent at the mesh point nearest to <paramref name="position"/> and drops its path; false when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        ManualVelocity = false;
        if (_system?.Mesh is { } mesh && mesh.SamplePosition(position, out var hit, _system.DestinationSnapDistance, AreaMask))
        {
            Place(hit.Position);
            IsOnNavMesh = true;
            return true;
        }
        Place(position);
        IsOnNavMesh = false;
        return false;
    }

    internal void Place(Vector3 position)
    {
        Position = position;
        Transform.Position = position;
        LastWritten = Transform.Position;
    }

    internal void AttachTo(NavMesh? mesh)
    {
        var p = Transform.Position;
        Position = p;
        LastWritten = p;
        if (mesh != null && mesh.SamplePosition(p, out var hit, _system!.DestinationSnapDistance, AreaMask))
        {
            Place(hit.Position);
            IsOnNavMesh = true;
        }
        else
        {
            IsOnNavMesh = false;
        }
    }

    protected internal override void OnEnable()
    {
        _system = NavMeshSystem.Of(World);
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        ResetPath();
        _velocity = Vector3.Zero;
        ManualVelocity = false;
        IsOnNavMesh = false;
    }
}
