using Orv.Engine;

namespace Orv.Core.Runtime.Civil;

/// <summary>What a resident point is for.</summary>
public enum ResidentPointType
{
    Work = 0,
    Sleep = 1,
    Leisure = 2,
    /// <summary>Where a resident waiting to be welcomed in stands: on the pavement beside his home building, or by
    /// the spawn box for one without a home.</summary>
    Wait = 3,
}

/// <summary>The fixed ids of the two residents every outpost starts with.</summary>
public static class ResidentIds
{
    public const int ALEXA = 1;
    public const int DANIEL = 2;
}

/// <summary>
/// A place of the turf map where a resident works, sleeps or spends leisure time. A point may be reserved for one
/// resident (<see cref="AssignedResidentId"/>, −1 for anyone) and is occupied by one character at a time while it
/// stands there. A point of a building belongs to it; a leisure point of a building is offered only between its
/// level bounds.
/// </summary>
public sealed class ResidentPoint : Component
{
    public const int Anyone = -1;

    public ResidentPointType PointType { get; set; } = ResidentPointType.Leisure;
    /// <summary>Seconds a resident spends at the point.</summary>
    public float IdleDuration { get; set; } = 30f;
    /// <summary>Animator state played there.</summary>
    public string IdleAnimation { get; set; } = "Idle";
    /// <summary>The resident stands exactly on the point.</summary>
    public bool MatchPosition { get; set; }
    /// <summary>The resident takes the point's rotation.</summary>
    public bool MatchRotation { get; set; } = true;
    /// <summary>The outpost building the point belongs to; −1 for none.</summary>
    public int BuildingId { get; set; } = -1;
    /// <summary>Lowest building level at which a leisure point is offered.</summary>
    public int BuildingMinLevel { get; set; } = -1;
    /// <summary>Highest such level; −1 for no upper bound.</summary>
    public int BuildingMaxLevel { get; set; } = -1;
    /// <summary>The resident the point is reserved for; −1 for anyone.</summary>
    public int AssignedResidentId { get; set; } = Anyone;
    /// <summary>A prop the resident holds while there.</summary>
    public SceneObject? RightHandItem { get; set; }

    public bool IsOccupied { get; private set; }
    public SceneObject? CurrentOccupant { get; private set; }

    public bool CanResidentUse(int residentId) => AssignedResidentId == Anyone || AssignedResidentId == residentId;

    /// <summary>Takes the point for <paramref name="occupant"/>; false, changing nothing, while someone holds it.</summary>
    public bool TryOccupy(SceneObject occupant)
    {
        if (IsOccupied) return false;
        CurrentOccupant = occupant;
        IsOccupied = true;
        return true;
    }

    /// <summary>Frees the point when <paramref name="occupant"/> holds it, or always when it is null.</summary>
    public void Free(SceneObject? occupant)
    {
        if (occupant != null && !ReferenceEquals(occupant, CurrentOccupant)) return;
        CurrentOccupant = null;
        IsOccupied = false;
    }

    public void AssignToResident(int residentId) => AssignedResidentId = residentId;

    public void ReleaseFromResident() => AssignedResidentId = Anyone;

    private ResidentPointRoster _roster = null!;

    /// <summary>The point joins the turf map's roster, where the resident manager finds it.</summary>
    public void Inject(ResidentPointRoster roster)
    {
        _roster = roster;
        roster.Join(this);
    }

    protected override void OnDestroy() => _roster.Leave(this);
}

/// <summary>
/// The resident points of a world's turf map: one roster per world, in its container. A point joins when it gets its
/// services (inactive points too, as they are injected with their scene) and leaves when it is destroyed; the
/// resident manager sorts them as they come, so a point made after the manager started still counts.
/// </summary>
public sealed class ResidentPointRoster
{
    private readonly List<ResidentPoint> _points = new();

    /// <summary>The points in the order they joined, those of destroyed objects left out.</summary>
    public IReadOnlyList<ResidentPoint> Points
    {
        get
        {
            _points.RemoveAll(static p => !p.IsAttached);
            return _points;
        }
    }

    public event Action<ResidentPoint>? Joined;
    public event Action<ResidentPoint>? Left;

    public void Join(ResidentPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (_points.Contains(point)) return;
        _points.Add(point);
        Joined?.Invoke(point);
    }

    public void Leave(ResidentPoint point)
    {
        if (_points.Remove(point)) Left?.Invoke(point);
    }
}
