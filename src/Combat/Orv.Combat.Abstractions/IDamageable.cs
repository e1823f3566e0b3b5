using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>Something that takes damage and can die.</summary>
public interface IDamageable : ITeamMember
{
    float HitPoint { get; }
    Transform TargetPoint { get; }
    void ApplyDamage(float damage);
    bool IsFatalDamage(float damage);
    bool IsDead { get; }
    event Action<IDamageable> Died;
    float TargetIndicatorScale => 1f;
}
