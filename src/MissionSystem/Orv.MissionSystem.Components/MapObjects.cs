using Orv.Engine;

namespace Orv.MissionSystem.Abstractions;

/// <summary>The scene objects of the turf map's mission objects.</summary>
public interface IMapObjectsManager
{
    SceneObject SceneObject { get; }
    bool TryGetObject(long mapObjectId, out SceneObject? mapObject);
}
