using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>An enemy of the street missions, with its scene object.</summary>
public interface IEnemy : IDamageable, ITeamMember
{
    SceneObject SceneObject { get; }

    Transform Transform => SceneObject.Transform;
}
