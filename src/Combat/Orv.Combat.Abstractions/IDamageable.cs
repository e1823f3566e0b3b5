using System.Numerics;
using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>What dealt a hit.</summary>
public enum DamageSource
{
    Melee = 0,
    Gun = 1,
    Grenade = 2,
    Kick = 3,
    Wall = 4,
    God = 5,
}

/// <summary>One hit, passed by value from the thing that deals it to the thing that takes it.</summary>
public struct Damage
{
    /// <summary>Hit points the hit removes.</summary>
    public float HitPoints;

    /// <summary>Whether <see cref="Impact"/> applies.</summary>
    public bool EnableImpact;

    /// <summary>Knock-back strength of the hit.</summary>
    public float Impact;

    /// <summary>Knock-back given to the body when the hit kills.</summary>
    public float ImpactForRagdoll;

    /// <summary>Whether <see cref="Stun"/> applies.</summary>
    public bool EnableStun;

    /// <summary>Stun duration in seconds.</summary>
    public float Stun;

    /// <summary>A critical hit.</summary>
    public bool IsCrit;

    /// <summary>The hit kills outright, whatever health remains.</summary>
    public bool IsFatal;

    public DamageSource Source;

    /// <summary>The hit does not turn the victim's attention to <see cref="SourcePosition"/>.</summary>
    public bool WithoutTeleAgro;

    /// <summary>World position the hit came from; zero when the dealer does not set it.</summary>
    public Vector3 SourcePosition;
}

/// <summary>Something that takes damage and can die.</summary>
public interface IDamageable : ITeamMember
{
    /// <summary>The point shots fly to.</summary>
    Transform HitPoint { get; }

    /// <summary>The point used for distances, facing and target markers.</summary>
    Transform TargetPoint { get; }

    void ApplyDamage(Damage damage);

    /// <summary>Whether this many hit points would kill now.</summary>
    bool IsFatalDamage(float damage);

    bool IsDead { get; }

    float TargetIndicatorScale => 1f;

    event Action Died;
}
