using Orv.Engine;

namespace Orv.Core.Abstractions;

public interface IEnemy : IDamageable
{
    SceneObject SceneObject { get; }
    Transform Transform => SceneObject.Transform;
}
