namespace Orv.MissionSystem.Abstractions;

public interface IMapMissionObject
{
    long Id { get; }
    /// <summary>The object's name, already translated from its label.</summary>
    string Name => string.Empty;
    /// <summary>Template key of the object's item on the map HUD; empty gives no item.</summary>
    string IconPrefab => string.Empty;
    /// <summary>The requirements under which the object is shown on the map (none: always shown).</summary>
    Orv.RequirementSystem.Abstractions.IRequirements? Requirements => null;
    /// <summary>The map focuses the object and opens its mission window.</summary>
    void Focus();
    /// <summary>Raised by <see cref="Focus"/>: the object's scene view takes the focus.</summary>
    event Action? EnterFocus { add { } remove { } }
}

public interface IMapMissionsManager
{
    /// <summary>Finds a map object; logs "Map Mission Object {0} not found" and returns false when absent.</summary>
    bool TryGetMapMissionObject(long id, out IMapMissionObject? mapObject);
}
