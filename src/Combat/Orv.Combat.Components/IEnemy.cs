using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>An enemy of the street missions, with its scene object.</summary>
public interface IEnemy : IDamageable, ITeamMember
{
    SceneObject SceneObject { get; }

    Transform Transform => SceneObject.Transform;
}

/// <summary>A classic enemy (bosses too): its agro tells the player's automatic reload to wait.</summary>
public interface IAgroEnemy : IEnemy
{
    bool IsAgro { get; }
}
