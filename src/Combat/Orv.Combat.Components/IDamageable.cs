using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>
/// Whatever can be hit: the player, the classic enemies, the mobs, the bosses, vehicles and destroyable objects.
/// Every hit arrives as one <see cref="Damage"/> through <see cref="ApplyDamage"/>.
/// </summary>
public interface IDamageable : ITeamMember
{
    /// <summary>The point an attacker's shots fly to.</summary>
    Transform? HitPoint { get; }

    /// <summary>The point used for distances, facing and target markers.</summary>
    Transform? TargetPoint { get; }

    void ApplyDamage(Damage damage);

    /// <summary>Whether a hit of <paramref name="amount"/> hit points would kill now (dealers throw the body when it would).</summary>
    bool IsFatalDamage(float amount);

    bool IsDead { get; }

    /// <summary>Size of the target marker over this damageable.</summary>
    float TargetIndicatorScale => 1f;

    /// <summary>Raised once when the damageable dies (again only after it is revived).</summary>
    event Action Died;
}

/// <summary>Health as others may read it.</summary>
public interface IHealthReadonly
{
    float CurrentHealth { get; }
    float MaxHealth { get; }
}

/// <summary>A character's hit points.</summary>
public interface IHealth : IHealthReadonly
{
    bool IsDied { get; }

    /// <summary>Back to full health and alive.</summary>
    void Reset();

    /// <summary>Takes the hit as it is (no invincibility or resistance step).</summary>
    void ApplyDamage(ref Damage damage);
}

/// <summary>Changes the hits a weapon produces; a weapon applies the modifiers of its holder in ascending priority.</summary>
public interface IDamageModifier
{
    int ModifierPriority { get; }

    Damage ModifyDamage(Damage damage);
}

/// <summary>The health bar over a character, which its health keeps up to date.</summary>
public interface IHealthBar
{
    void UpdateHp(float currentHp, float maxHp);
}
