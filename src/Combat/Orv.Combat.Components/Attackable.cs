namespace Orv.Core.Abstractions;

/// <summary>An attacker: tutorial actions and scenario nodes switch its attacking and give it targets.</summary>
public interface IAttackable : ITeamMember
{
    /// <summary>Raised by the attacker when it attacks.</summary>
    event Action Attack;

    /// <summary>Whether it is attacking <paramref name="damageable"/> now.</summary>
    bool IsAttack(IDamageable damageable);

    /// <summary>Allows or forbids attacking.</summary>
    void SetAttackState(bool canAttack);

    /// <summary>Makes <paramref name="damageable"/> its target.</summary>
    void AttackTo(IDamageable damageable);
}
